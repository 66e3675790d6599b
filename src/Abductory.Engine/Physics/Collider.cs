using System.Numerics;
using Abductory.Engine.Core;

namespace Abductory.Engine.Physics;

/// <summary>
/// Base of every collider shape. Solid colliders block bodies and walkers; triggers only report overlaps.
/// The shape follows the object's position, rotation and scale. Colliders join the physics world while
/// they are enabled on an active object.
/// </summary>
public abstract class Collider : Component
{
    public bool isTrigger;

    // World state; a copy made by Instantiate carries stale values until its own OnEnable resets them.
    internal PhysicsWorld? world;
    internal int worldIndex = -1;
    internal int pairId;
    internal WorldShape shape;
    internal int shapeVersion = -1;
    // Counts the shape's recomputations, so whoever kept a copy of it knows it moved.
    internal int shapeStamp;
    internal bool shapeDirty = true;
    internal Transform? cachedTransform;

    // Who this collider belongs to: the nearest rigidbody above it, else the nearest walker, else its object.
    internal Rigidbody? body;
    internal CharacterWalker? walker;
    internal GameObject? owner;
    internal int ownerStamp = -1;
    internal Transform? ownerParent;
    internal Transform? ownerRoot;

    // Broad-phase bookkeeping.
    internal bool inGrid;
    internal bool oversized;
    internal int cellMinX;
    internal int cellMinZ;
    internal int cellMaxX;
    internal int cellMaxZ;
    internal int queryMark;
    // Neither a trigger nor moved by the physics: two such never make a pair. Set at each refresh.
    internal bool passive;
    // The object's layer as of the step's last refresh; the pair loops read it for every pair they meet.
    internal int pairLayer;

    /// <summary>The rigidbody this collider moves with (its own object's or the nearest parent's).</summary>
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();

    /// <summary>The world-space box around the shape.</summary>
    public Bounds bounds
    {
        get
        {
            var current = ComputeShape(transform);
            return Bounds.FromMinMax(current.min, current.max);
        }
    }

    /// <summary>Moves with a dynamic body or a walker, so its solid contacts are reported.</summary>
    internal bool IsMover => body is { isKinematic: false } || walker is { enabled: true };

    /// <summary>Blocks bodies and walkers: solid and not carried by anything the physics moves.</summary>
    internal bool IsBlocker => !isTrigger && (body is null || body.isKinematic) && walker is null;

    internal int Layer => gameObject.layer & 31;

    internal abstract WorldShape ComputeShape(Transform t);

    /// <summary>Shape parameters changed; the world shape is rebuilt at the next query or step.</summary>
    protected void MarkShapeDirty() => shapeDirty = true;

    protected internal override void OnEnable() => Runtime.System<PhysicsWorld>().Register(this);

    protected internal override void OnDisable() => world?.Unregister(this);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    internal static float AxisOf(Vector3 v, int axis) => axis == 0 ? v.X : axis == 2 ? v.Z : v.Y;
}
