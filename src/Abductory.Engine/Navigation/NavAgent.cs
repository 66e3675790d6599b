using System.Numerics;
using Abductory.Engine.Core;

namespace Abductory.Engine.Navigation;

/// <summary>
/// Walks its object along a path on <see cref="NavGrid.current"/> (straight to the destination when the scene
/// has no grid), speeding up and braking with <see cref="acceleration"/> and turning to face where it goes.
/// The object keeps its height. Switching the component off stops it and leaves the object to other code.
/// <para>
/// End of path: <see cref="reachedEnd"/> is true when there is no path or the remaining distance is within
/// <see cref="stoppingDistance"/>. On arrival the agent stops and drops its path.
/// </para>
/// </summary>
public sealed class NavAgent : Component
{
    // Degrees; closer than this counts as facing the way already (a moving crowd would otherwise touch every
    // transform of every body each frame just to rewrite the same rotation).
    private const float FacingTolerance = 1e-3f;

    private List<Vector3> path = new(16);
    private int corner;
    private float tailLength;
    private float currentSpeed;
    private Vector3 simulated;
    private Vector3 requested;
    private NavSystem? system;
    internal int systemIndex = -1;

    /// <summary>Maximum speed, units per second.</summary>
    public float speed = 3.5f;

    /// <summary>Degrees per second the object turns towards its movement.</summary>
    public float angularSpeed = 360f;

    public float acceleration = 8f;

    public float stoppingDistance = 0.1f;

    /// <summary>Holds the agent still while true; the path is kept.</summary>
    public bool isStopped;

    /// <summary>When false the agent moves only <see cref="nextPosition"/>, not the object.</summary>
    public bool updatePosition = true;

    public bool updateRotation = true;

    /// <summary>
    /// A grid of the agent's own (say, baked wider for a bigger body); null walks on <see cref="NavGrid.current"/>.
    /// </summary>
    public NavGrid? grid;

    public Vector3 destination
    {
        get => requested;
        set => SetDestination(value);
    }

    public bool hasPath => path.Count > 0;

    /// <summary>Planning happens inside <see cref="SetDestination"/>, so a path is never pending.</summary>
    public bool pathPending => false;

    public Vector3 velocity { get; private set; }

    /// <summary>Where the agent is: the object's position, or its own when <see cref="updatePosition"/> is off.</summary>
    public Vector3 nextPosition => updatePosition ? transform.position : simulated;

    /// <summary>Ground distance left along the path; 0 without a path.</summary>
    public float remainingDistance
    {
        get
        {
            if (path.Count == 0)
            {
                return 0f;
            }
            return FlatDistance(nextPosition, path[corner]) + tailLength;
        }
    }

    public bool reachedEnd => !hasPath || remainingDistance <= stoppingDistance;

    /// <summary>The path's corner points, for drawing and tests.</summary>
    public IReadOnlyList<Vector3> pathCorners => path;

    /// <summary>Plans a path from where the agent stands; false (and no path) when the goal cannot be reached.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            Log.Warning($"NavAgent on '{name}': destination {target} is not a point, ignored");
            return false;
        }
        requested = target;
        var from = nextPosition;
        simulated = from;
        var walkOn = grid ?? NavGrid.current;
        if (walkOn is not null)
        {
            if (!walkOn.FindPath(from, target, path))
            {
                ClearPath();
                return false;
            }
        }
        else
        {
            path.Clear();
            path.Add(from);
            path.Add(new Vector3(target.X, from.Y, target.Z));
        }
        corner = path.Count > 1 ? 1 : 0;
        tailLength = 0f;
        for (var i = corner; i + 1 < path.Count; i++)
        {
            tailLength += FlatDistance(path[i], path[i + 1]);
        }
        return true;
    }

    public void ResetPath()
    {
        ClearPath();
        currentSpeed = 0f;
        velocity = Vector3.Zero;
    }

    /// <summary>Puts the agent at a point at once, dropping its path.</summary>
    public void Warp(Vector3 position)
    {
        simulated = position;
        if (updatePosition)
        {
            transform.position = position;
        }
        ResetPath();
    }

    protected internal override void OnEnable()
    {
        simulated = transform.position;
        system = Runtime.System<NavSystem>();
        system.Register(this);
    }

    protected internal override void OnDisable()
    {
        system?.Unregister(this);
        system = null;
        currentSpeed = 0f;
        velocity = Vector3.Zero;
    }

    protected internal override void OnInstantiated(Component source)
    {
        systemIndex = -1;
        system = null;
        ResetPath();
    }

    internal void Move(float deltaTime)
    {
        if (updatePosition)
        {
            simulated = transform.position;
        }
        if (isStopped || path.Count == 0)
        {
            currentSpeed = 0f;
            velocity = Vector3.Zero;
            return;
        }
        var toTravel = remainingDistance - stoppingDistance;
        if (toTravel <= 1e-4f)
        {
            ResetPath();
            return;
        }

        // Accelerate towards top speed, but never faster than can still brake by the stopping point.
        var top = MathF.Max(speed, 0f);
        if (acceleration > 0f)
        {
            currentSpeed = MathF.Min(Mathf.MoveTowards(currentSpeed, top, acceleration * deltaTime),
                MathF.Sqrt(2f * acceleration * toTravel));
        }
        else
        {
            currentSpeed = top;
        }
        var left = MathF.Min(currentSpeed * deltaTime, toTravel);
        var x = simulated.X;
        var z = simulated.Z;
        var heading = Vector2.Zero;
        while (left > 0f && corner < path.Count)
        {
            var target = path[corner];
            var ox = target.X - x;
            var oz = target.Z - z;
            var length = MathF.Sqrt(ox * ox + oz * oz);
            if (length > 1e-6f)
            {
                heading = new Vector2(ox, oz) / length;
            }
            if (length > left)
            {
                x += heading.X * left;
                z += heading.Y * left;
                break;
            }
            x = target.X;
            z = target.Z;
            left -= length;
            if (corner + 1 >= path.Count)
            {
                break;
            }
            tailLength = MathF.Max(0f, tailLength - FlatDistance(path[corner], path[corner + 1]));
            corner++;
        }

        simulated = new Vector3(x, simulated.Y, z);
        velocity = new Vector3(heading.X, 0f, heading.Y) * currentSpeed;
        if (updatePosition)
        {
            transform.position = simulated;
        }
        if (updateRotation && heading != Vector2.Zero)
        {
            TurnTowards(transform, Rotation.LookRotation(new Vector3(heading.X, 0f, heading.Y)),
                MathF.Max(angularSpeed, 0f) * deltaTime);
        }
        if (remainingDistance - stoppingDistance <= 1e-4f)
        {
            ResetPath();
        }
    }

    /// <summary>Turns by at most <paramref name="maxDegrees"/>; already facing that way, the object is left alone.</summary>
    internal static void TurnTowards(Transform t, Quaternion face, float maxDegrees)
    {
        var current = t.rotation;
        if (Rotation.Angle(current, face) < FacingTolerance)
        {
            return;
        }
        t.rotation = Rotation.RotateTowards(current, face, maxDegrees);
    }

    private void ClearPath()
    {
        path.Clear();
        corner = 0;
        tailLength = 0f;
    }

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        var dx = b.X - a.X;
        var dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
