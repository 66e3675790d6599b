using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Navigation;

namespace Abductory.Engine.Physics;

/// <summary>
/// Moves its object from two axes at <see cref="speed"/>, once per fixed step: axis X along world X, axis Y
/// along world Z (or along the yaw of <see cref="viewRelative"/>). Falls under <see cref="gravity"/>, stands on
/// the ground and on blocking colliders, slides along them, and turns toward where it walks. The body is a
/// capsule of <see cref="radius"/> and <see cref="height"/> standing on the object's position (its feet).
/// After each step it tells an <see cref="IWalkerListener"/> on the same object the velocity it applied.
/// </summary>
public sealed class CharacterWalker : Component
{
    private const float GroundedMomentumLoss = 8f;

    public float speed = 5f;
    /// <summary>Where the axes come from; when null, <see cref="axes"/> is used.</summary>
    public IAxisInput? input;
    public Vector2 axes;
    /// <summary>Vertical acceleration (negative falls).</summary>
    public float gravity = -9.81f;
    public float radius = 0.5f;
    public float height = 2f;
    /// <summary>Degrees per second the walker turns toward its movement.</summary>
    public float turnSpeed = 720f;
    /// <summary>When set, "forward" is this transform's forward flattened onto the ground (a camera).</summary>
    public Transform? viewRelative;
    /// <summary>Keeps the walker inside the rectangle areaMin..areaMax (X and Z).</summary>
    public bool useArea;
    public Vector2 areaMin;
    public Vector2 areaMax;
    /// <summary>Velocity from outside pushes; fades while grounded.</summary>
    public Vector3 momentum;

    private IWalkerListener? listener;
    // The object's component list as it was when no listener was found there.
    private int listenerMissingAt = -1;
    private float verticalSpeed;

    public bool isGrounded { get; private set; }

    /// <summary>The velocity applied in the last step: movement plus momentum; zero when standing still.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>Adds a push that carries the walker on (up to fall again, or sideways).</summary>
    public void AddImpulse(Vector3 change)
    {
        if (!float.IsFinite(change.X) || !float.IsFinite(change.Y) || !float.IsFinite(change.Z))
        {
            Log.Warning($"CharacterWalker on '{name}': ignored a push that is not a finite number.");
            return;
        }
        momentum += Mathf.Flat(change);
        verticalSpeed += change.Y;
        if (change.Y > 0f)
        {
            isGrounded = false;
        }
    }

    protected internal override void Awake() => FindListener();

    private void FindListener()
    {
        listener = GetComponent<IWalkerListener>();
        listenerMissingAt = listener is null ? gameObject.componentsVersion : -1;
    }

    protected internal override void OnEnable() => Runtime.System<PhysicsWorld>().OwnersChanged();

    protected internal override void OnDisable() => Runtime.TryGetSystem<PhysicsWorld>()?.OwnersChanged();

    protected internal override void FixedUpdate()
    {
        var dt = Time.fixedDeltaTime;
        var move = MoveVelocity();
        verticalSpeed += gravity * dt;
        var t = transform;
        var start = t.position;
        var position = start + (move + momentum + new Vector3(0f, verticalSpeed, 0f)) * dt;

        var grounded = false;
        Runtime.System<PhysicsWorld>().SlideWalker(this, ref position, ref verticalSpeed, ref momentum, ref grounded);
        if (Physics.groundEnabled && position.Y <= 0f)
        {
            position.Y = 0f;
            grounded = true;
        }
        if (grounded)
        {
            if (verticalSpeed < 0f)
            {
                verticalSpeed = 0f;
            }
            momentum *= Mathf.Clamp01(1f - GroundedMomentumLoss * dt);
            if (momentum.LengthSquared() < 1e-6f)
            {
                momentum = Vector3.Zero;
            }
        }
        if (useArea)
        {
            position.X = Mathf.Clamp(position.X, MathF.Min(areaMin.X, areaMax.X), MathF.Max(areaMin.X, areaMax.X));
            position.Z = Mathf.Clamp(position.Z, MathF.Min(areaMin.Y, areaMax.Y), MathF.Max(areaMin.Y, areaMax.Y));
        }
        if (position != start)
        {
            t.position = position;
        }
        if (move.LengthSquared() > 1e-8f && turnSpeed > 0f)
        {
            NavAgent.TurnTowards(t, Rotation.LookRotation(move), turnSpeed * dt);
        }
        isGrounded = grounded;
        velocity = move + momentum + new Vector3(0f, verticalSpeed, 0f);
        Report();
    }

    private Vector3 MoveVelocity()
    {
        var a = input?.Axes ?? axes;
        if (!float.IsFinite(a.X) || !float.IsFinite(a.Y))
        {
            a = Vector2.Zero;
        }
        if (a.LengthSquared() > 1f)
        {
            a = Vector2.Normalize(a);
        }
        var forward = Vector3.UnitZ;
        var right = Vector3.UnitX;
        if (viewRelative is not null)
        {
            var flat = Mathf.Flat(viewRelative.forward);
            if (flat.LengthSquared() > 1e-8f)
            {
                forward = Vector3.Normalize(flat);
                right = new Vector3(forward.Z, 0f, -forward.X);
            }
        }
        return (right * a.X + forward * a.Y) * MathF.Max(speed, 0f);
    }

    private void Report()
    {
        if (listener is null && listenerMissingAt != gameObject.componentsVersion)
        {
            FindListener();
        }
        if (listener is null)
        {
            return;
        }
        try
        {
            listener.OnWalkerVelocity(velocity);
        }
        catch (Exception ex)
        {
            Runtime.Report(ex, listener as Component ?? this, "OnWalkerVelocity");
        }
    }

    /// <summary>The walker's capsule with its feet at the given point.</summary>
    internal WorldShape ShapeAt(Vector3 feet)
    {
        var r = MathF.Max(radius, 0.01f);
        var top = MathF.Max(height - r, r);
        return WorldShape.Capsule(feet + new Vector3(0f, r, 0f), feet + new Vector3(0f, top, 0f), r);
    }
}
