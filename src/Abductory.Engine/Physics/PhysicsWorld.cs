using System.Numerics;
using Abductory.Engine.Core;

namespace Abductory.Engine.Physics;

/// <summary>
/// The physics step, run once per fixed step after every FixedUpdate: moves dynamic bodies and rests them on
/// the ground and on blocking colliders, then finds overlapping pairs through the grid and reports them.
/// <para>
/// Trigger rule: any two colliders of different owners overlap, at least one of them a trigger. A collider's
/// owner is the nearest rigidbody above it, else the nearest walker, else its own object, so the parts of
/// one body or one character never report each other. Contacts (collision enter) are solid pairs that touch
/// where at least one side moves with a dynamic body or a walker. Both sides hear about each pair; the
/// callbacks reach enabled components of active objects. A pair that ends because a collider was switched
/// off or destroyed exits at the next step.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld : FrameSystem
{
    private const float ContactSkin = 0.01f;
    private const int SolverIterations = 3;
    private const int WalkerIterations = 4;
    private const float GroundNormal = 0.7f;

    private readonly SpatialGrid grid = new();
    private readonly List<ColliderPair> enters = new(64);
    private readonly List<ColliderPair> stays = new(256);
    private readonly List<ColliderPair> exits = new(64);
    private readonly List<ContactEvent> contactEnters = new(32);
    private Collision? collision;
    private Collider[] colliders = new Collider[256];
    private Rigidbody[] bodies = new Rigidbody[64];
    private Collider[] candidates = new Collider[64];
    private readonly Stack<BodyRest> spareRests = new(64);
    private int reservedPairs;
    private PairSet triggersNow = new(256);
    private PairSet triggersBefore = new(256);
    private PairSet contactsNow = new(64);
    private PairSet contactsBefore = new(64);
    private int colliderCount;
    private int bodyCount;
    private int ownersVersion;
    private int nextPairId;
    private int queryStamp;
    private int bodyStamp;
    private int tickCount;
    private int refreshedFrame = -1;
    private int refreshedTick = -1;
    private bool warnedVelocity;

    public override FramePhase Phase => FramePhase.Physics;

    public int ColliderCount => colliderCount;

    public int BodyCount => bodyCount;

    /// <summary>Trigger pairs overlapping after the last step.</summary>
    public int TriggerPairCount => triggersBefore.Count;

    /// <summary>Solid contacts after the last step.</summary>
    public int ContactCount => contactsBefore.Count;

    public override void Tick(float deltaTime)
    {
        RefreshAll();
        StepBodies(deltaTime);
        FindPairs();
        (triggersBefore, triggersNow) = (triggersNow, triggersBefore);
        triggersNow.Clear();
        (contactsBefore, contactsNow) = (contactsNow, contactsBefore);
        contactsNow.Clear();
        Dispatch();
        tickCount++;
    }

    // ---- Registration -------------------------------------------------------------------------------

    /// <summary>
    /// Pair sets grow with the scene, not with the busiest moment of play: a few pairs per collider are reserved
    /// when it registers, so a crowd brushing together later does not resize them mid-game.
    /// </summary>
    private void ReservePairs(int count)
    {
        var wanted = count * 3;
        if (wanted <= reservedPairs)
        {
            return;
        }
        reservedPairs = wanted * 2;
        triggersNow.EnsureCapacity(reservedPairs);
        triggersBefore.EnsureCapacity(reservedPairs);
        enters.EnsureCapacity(reservedPairs);
        stays.EnsureCapacity(reservedPairs);
        exits.EnsureCapacity(reservedPairs);
    }

    internal void Register(Collider c)
    {
        if (IsRegistered(c))
        {
            return;
        }
        if (colliderCount == colliders.Length)
        {
            Array.Resize(ref colliders, colliderCount * 2);
        }
        c.world = this;
        c.worldIndex = colliderCount;
        colliders[colliderCount++] = c;
        ReservePairs(colliderCount);
        grid.Reserve(colliderCount);
        if (candidates.Length < colliders.Length)
        {
            // A wide query gathers every collider; the buffer never has to grow in play.
            candidates = new Collider[colliders.Length];
        }
        c.pairId = ++nextPairId;
        c.inGrid = false;
        c.oversized = false;
        c.shapeDirty = true;
        c.ownerStamp = -1;
        c.body = null;
        c.walker = null;
        c.owner = null;
        c.queryMark = 0;
        c.cachedTransform = c.transform;
        RefreshCollider(c);
    }

    internal void Unregister(Collider c)
    {
        if (!IsRegistered(c))
        {
            return;
        }
        grid.Remove(c);
        var index = c.worldIndex;
        var last = --colliderCount;
        var moved = colliders[last];
        colliders[index] = moved;
        moved.worldIndex = index;
        Array.Clear(colliders, last, 1);
        c.world = null;
        c.worldIndex = -1;
    }

    private bool IsRegistered(Collider c) =>
        ReferenceEquals(c.world, this) && c.worldIndex >= 0 && c.worldIndex < colliderCount
        && ReferenceEquals(colliders[c.worldIndex], c);

    internal void Register(Rigidbody b)
    {
        ownersVersion++;
        if (ReferenceEquals(b.world, this) && b.worldIndex >= 0 && b.worldIndex < bodyCount
            && ReferenceEquals(bodies[b.worldIndex], b))
        {
            return;
        }
        if (bodyCount == bodies.Length)
        {
            Array.Resize(ref bodies, bodyCount * 2);
        }
        // A copy made by Instantiate arrives holding its original's record; it gets its own. Records of bodies
        // that left are used again, so bullets and parts coming and going cost nothing.
        if (b.rest is null || !ReferenceEquals(b.rest.body, b))
        {
            b.rest = spareRests.Count > 0 ? spareRests.Pop() : new BodyRest();
            b.rest.body = b;
        }
        b.rest.Forget();
        b.world = this;
        b.worldIndex = bodyCount;
        b.ownColliderCount = 0;
        b.ownColliderStamp = 0;
        bodies[bodyCount++] = b;
    }

    internal void Unregister(Rigidbody b)
    {
        ownersVersion++;
        var index = b.worldIndex;
        if (!ReferenceEquals(b.world, this) || index < 0 || index >= bodyCount || !ReferenceEquals(bodies[index], b))
        {
            return;
        }
        var last = --bodyCount;
        var moved = bodies[last];
        bodies[index] = moved;
        moved.worldIndex = index;
        Array.Clear(bodies, last, 1);
        if (b.rest is { } rest && ReferenceEquals(rest.body, b))
        {
            rest.Release();
            spareRests.Push(rest);
        }
        b.rest = null;
        b.world = null;
        b.worldIndex = -1;
    }

    /// <summary>A body or walker appeared or went away: colliders look up their owner again.</summary>
    internal void OwnersChanged() => ownersVersion++;

    // ---- Keeping shapes current ---------------------------------------------------------------------

    private void RefreshAll()
    {
        for (var i = 0; i < colliderCount; i++)
        {
            RefreshCollider(colliders[i]);
        }
        refreshedFrame = Time.frameCount;
        refreshedTick = tickCount;
    }

    /// <summary>Walkers share one refresh per fixed step; blockers rarely move within a step.</summary>
    private void RefreshOncePerStep()
    {
        if (refreshedFrame != Time.frameCount || refreshedTick != tickCount)
        {
            RefreshAll();
        }
    }

    private void RefreshCollider(Collider c)
    {
        var t = c.cachedTransform!;
        var parent = t.parent;
        if (c.ownerStamp != ownersVersion || !ReferenceEquals(c.ownerParent, parent)
            || (parent is not null && !ReferenceEquals(c.ownerRoot, t.root)))
        {
            ResolveOwner(c, t);
        }
        c.passive = !c.isTrigger && !c.IsMover;
        c.pairLayer = c.Layer;
        if (c.shapeDirty || c.shapeVersion != t.version)
        {
            c.shape = c.ComputeShape(t);
            c.shapeStamp++;
            c.shapeVersion = t.version;
            c.shapeDirty = false;
            grid.Place(c);
        }
    }

    private void ResolveOwner(Collider c, Transform t)
    {
        c.ownerStamp = ownersVersion;
        c.ownerParent = t.parent;
        c.ownerRoot = t.root;
        var go = c.gameObject;
        c.body = go.GetComponentInParent<Rigidbody>();
        c.walker = go.GetComponentInParent<CharacterWalker>();
        c.owner = c.body?.gameObject ?? c.walker?.gameObject ?? go;
    }
}
