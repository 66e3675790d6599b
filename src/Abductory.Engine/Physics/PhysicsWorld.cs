using System.Numerics;

namespace Abductory.Engine;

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
public sealed class PhysicsWorld : FrameSystem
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
    private readonly Collision collision = new();
    private Collider[] colliders = new Collider[256];
    private Rigidbody[] bodies = new Rigidbody[64];
    private Collider[] candidates = new Collider[64];
    private int reservedPairs;
    private HashSet<ColliderPair> triggersNow = new(256);
    private HashSet<ColliderPair> triggersBefore = new(256);
    private HashSet<ColliderPair> contactsNow = new(64);
    private HashSet<ColliderPair> contactsBefore = new(64);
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
        colliders[last] = null!;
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
        bodies[last] = null!;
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
        if (c.shapeDirty || c.shapeVersion != t.version)
        {
            c.shape = c.ComputeShape(t);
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

    // ---- Bodies -------------------------------------------------------------------------------------

    private void StepBodies(float dt)
    {
        if (bodyCount == 0)
        {
            return;
        }
        bodyStamp++;
        for (var i = 0; i < colliderCount; i++)
        {
            var c = colliders[i];
            if (c.body is { } b && ReferenceEquals(b.world, this))
            {
                AddOwnCollider(b, c);
            }
        }
        for (var i = 0; i < bodyCount; i++)
        {
            Integrate(bodies[i], dt);
        }
    }

    private void AddOwnCollider(Rigidbody b, Collider c)
    {
        if (b.ownColliderStamp != bodyStamp)
        {
            b.ownColliderStamp = bodyStamp;
            b.ownColliderCount = 0;
        }
        b.ownColliders ??= new Collider?[2];
        if (b.ownColliderCount == b.ownColliders.Length)
        {
            Array.Resize(ref b.ownColliders, b.ownColliderCount * 2);
        }
        b.ownColliders[b.ownColliderCount++] = c;
    }

    private void Integrate(Rigidbody b, float dt)
    {
        if (b.isKinematic)
        {
            b.pendingAcceleration = Vector3.Zero;
            return;
        }
        var v = b.velocity + b.pendingAcceleration * dt;
        b.pendingAcceleration = Vector3.Zero;
        if (b.useGravity)
        {
            v += Physics.gravity * dt;
        }
        if (b.drag > 0f)
        {
            v *= Mathf.Clamp01(1f - b.drag * dt);
        }
        if (!IsFinite(v))
        {
            if (!warnedVelocity)
            {
                warnedVelocity = true;
                Log.Warning($"Rigidbody on '{b.name}': velocity is not a finite number; stopped.");
            }
            v = Vector3.Zero;
        }
        var count = b.ownColliderStamp == bodyStamp ? b.ownColliderCount : 0;
        var delta = v * dt;
        b.impactVelocity = v;
        Resolve(b, count, ref delta, ref v);
        b.velocity = v;
        if (delta.LengthSquared() <= 1e-16f)
        {
            return;
        }
        var t = b.transform;
        t.position += delta;
        for (var k = 0; k < count; k++)
        {
            RefreshCollider(b.ownColliders![k]!);
        }
    }

    /// <summary>Pushes the body's planned move out of blockers and the ground, stopping speed into them.</summary>
    private void Resolve(Rigidbody b, int count, ref Vector3 delta, ref Vector3 v)
    {
        var own = b.ownColliders;
        var skin = new Vector3(ContactSkin);
        for (var iteration = 0; iteration < SolverIterations; iteration++)
        {
            var pushed = false;
            var lowest = float.PositiveInfinity;
            var anySolid = false;
            for (var k = 0; k < count; k++)
            {
                var c = own![k]!;
                if (c.isTrigger)
                {
                    continue;
                }
                anySolid = true;
                var s = c.shape;
                s.Translate(delta);
                var found = grid.Gather(s.min - skin, s.max + skin, ++queryStamp, ref candidates, colliders, colliderCount);
                var layer = c.Layer;
                for (var j = 0; j < found; j++)
                {
                    var o = candidates[j];
                    if (!o.IsBlocker || ReferenceEquals(o.owner, c.owner) || Physics.IsIgnored(layer, o.Layer)
                        || !s.BoundsOverlap(o.shape, 0f))
                    {
                        continue;
                    }
                    var depth = ShapeMath.Penetration(s, o.shape, out var normal, out _);
                    if (depth <= 1e-6f)
                    {
                        continue;
                    }
                    delta += normal * depth;
                    s.Translate(normal * depth);
                    Stop(ref v, normal, b.friction);
                    pushed = true;
                }
                lowest = MathF.Min(lowest, s.min.Y);
            }
            if (!anySolid)
            {
                lowest = b.transform.position.Y + delta.Y;
            }
            if (Physics.groundEnabled && lowest < 0f)
            {
                delta.Y -= lowest;
                Stop(ref v, Vector3.UnitY, b.friction);
                pushed = true;
            }
            if (!pushed)
            {
                break;
            }
        }
    }

    private static void Stop(ref Vector3 v, Vector3 normal, float friction)
    {
        var into = Vector3.Dot(v, normal);
        if (into >= 0f)
        {
            return;
        }
        v -= normal * into;
        var tangent = v - normal * Vector3.Dot(v, normal);
        var speed = tangent.Length();
        var loss = MathF.Max(friction, 0f) * -into;
        v -= speed <= loss ? tangent : tangent * (loss / speed);
    }

    // ---- Walkers ------------------------------------------------------------------------------------

    /// <summary>Slides a walker's capsule out of blockers; reports standing on top of one.</summary>
    internal void SlideWalker(CharacterWalker w, ref Vector3 position, ref float verticalSpeed, ref Vector3 momentum,
        ref bool grounded)
    {
        RefreshOncePerStep();
        var layer = w.gameObject.layer & 31;
        for (var iteration = 0; iteration < WalkerIterations; iteration++)
        {
            var s = w.ShapeAt(position);
            var found = grid.Gather(s.min, s.max, ++queryStamp, ref candidates, colliders, colliderCount);
            var pushed = false;
            for (var j = 0; j < found; j++)
            {
                var o = candidates[j];
                if (!o.IsBlocker || Physics.IsIgnored(layer, o.Layer) || !s.BoundsOverlap(o.shape, 0f))
                {
                    continue;
                }
                var depth = ShapeMath.Penetration(s, o.shape, out var normal, out _);
                if (depth <= 1e-6f)
                {
                    continue;
                }
                position += normal * depth;
                s.Translate(normal * depth);
                pushed = true;
                if (normal.Y > GroundNormal)
                {
                    grounded = true;
                }
                else if (normal.Y < -GroundNormal && verticalSpeed > 0f)
                {
                    verticalSpeed = 0f;
                }
                var into = Vector3.Dot(momentum, normal);
                if (into < 0f)
                {
                    momentum -= normal * into;
                }
            }
            if (!pushed)
            {
                break;
            }
        }
    }

    // ---- Pairs --------------------------------------------------------------------------------------

    private void FindPairs()
    {
        enters.Clear();
        stays.Clear();
        exits.Clear();
        contactEnters.Clear();
        foreach (var cell in grid.Cells.Values)
        {
            var items = cell.items;
            var n = cell.count;
            for (var i = 0; i < n - 1; i++)
            {
                var a = items[i];
                for (var j = i + 1; j < n; j++)
                {
                    var b = items[j];
                    // A pair sharing several cells is handled only in the first cell they share.
                    if (Math.Max(a.cellMinX, b.cellMinX) != cell.x || Math.Max(a.cellMinZ, b.cellMinZ) != cell.z)
                    {
                        continue;
                    }
                    TryPair(a, b);
                }
            }
        }
        var oversized = grid.Oversized;
        for (var k = 0; k < oversized.Count; k++)
        {
            var o = oversized[k];
            for (var i = 0; i < colliderCount; i++)
            {
                var c = colliders[i];
                if (ReferenceEquals(c, o) || (c.oversized && c.pairId < o.pairId))
                {
                    continue;
                }
                TryPair(o, c);
            }
        }
        foreach (var pair in triggersBefore)
        {
            if (!triggersNow.Contains(pair))
            {
                exits.Add(pair);
            }
        }
    }

    private void TryPair(Collider a, Collider b)
    {
        if (ReferenceEquals(a.owner, b.owner))
        {
            return;
        }
        var trigger = a.isTrigger || b.isTrigger;
        if (!trigger && !a.IsMover && !b.IsMover)
        {
            return;
        }
        if (Physics.IsIgnored(a.Layer, b.Layer))
        {
            return;
        }
        var margin = trigger ? 0f : ContactSkin;
        if (!a.shape.BoundsOverlap(b.shape, margin))
        {
            return;
        }
        var depth = ShapeMath.Penetration(a.shape, b.shape, out var normal, out var point);
        var pair = new ColliderPair(a, b);
        if (trigger)
        {
            if (depth <= 0f || !triggersNow.Add(pair))
            {
                return;
            }
            (triggersBefore.Contains(pair) ? stays : enters).Add(pair);
            return;
        }
        if (depth <= -ContactSkin || !contactsNow.Add(pair))
        {
            return;
        }
        if (!contactsBefore.Contains(pair))
        {
            contactEnters.Add(new ContactEvent(pair, ReferenceEquals(pair.a, a) ? normal : -normal, point));
        }
    }

    private void Dispatch()
    {
        for (var i = 0; i < exits.Count; i++)
        {
            var p = exits[i];
            SendTrigger(p.a, p.b, Hooks.OnTriggerExit);
            SendTrigger(p.b, p.a, Hooks.OnTriggerExit);
        }
        for (var i = 0; i < enters.Count; i++)
        {
            var p = enters[i];
            SendTrigger(p.a, p.b, Hooks.OnTriggerEnter);
            SendTrigger(p.b, p.a, Hooks.OnTriggerEnter);
        }
        for (var i = 0; i < stays.Count; i++)
        {
            var p = stays[i];
            SendTrigger(p.a, p.b, Hooks.OnTriggerStay);
            SendTrigger(p.b, p.a, Hooks.OnTriggerStay);
        }
        for (var i = 0; i < contactEnters.Count; i++)
        {
            var e = contactEnters[i];
            SendCollision(e.pair.a, e.pair.b, e.normal, e.point);
            SendCollision(e.pair.b, e.pair.a, -e.normal, e.point);
        }
    }

    /// <summary>Calls the hook on every enabled component of the receiver's object that overrides it.</summary>
    private static void SendTrigger(Collider receiver, Collider other, Hooks hook)
    {
        var go = receiver.gameObject;
        if (!go.activeInHierarchy)
        {
            return;
        }
        for (var i = 1; i < go.ComponentCount; i++)
        {
            var c = go.GetComponentAt(i);
            if ((c.hooks & hook) == 0 || !c.isActiveAndEnabled)
            {
                continue;
            }
            try
            {
                if (hook == Hooks.OnTriggerEnter)
                {
                    c.OnTriggerEnter(other);
                }
                else if (hook == Hooks.OnTriggerStay)
                {
                    c.OnTriggerStay(other);
                }
                else
                {
                    c.OnTriggerExit(other);
                }
            }
            catch (Exception ex)
            {
                Runtime.Report(ex, c, hook == Hooks.OnTriggerEnter ? "OnTriggerEnter"
                    : hook == Hooks.OnTriggerStay ? "OnTriggerStay" : "OnTriggerExit");
            }
        }
    }

    private void SendCollision(Collider receiver, Collider other, Vector3 normal, Vector3 point)
    {
        var go = receiver.gameObject;
        if (!go.activeInHierarchy)
        {
            return;
        }
        for (var i = 1; i < go.ComponentCount; i++)
        {
            var c = go.GetComponentAt(i);
            if ((c.hooks & Hooks.OnCollisionEnter) == 0 || !c.isActiveAndEnabled)
            {
                continue;
            }
            // Filled per call: a callback may have scribbled on the shared object.
            collision.collider = other;
            collision.normal = normal;
            collision.point = point;
            collision.relativeVelocity = VelocityOf(receiver) - VelocityOf(other);
            try
            {
                c.OnCollisionEnter(collision);
            }
            catch (Exception ex)
            {
                Runtime.Report(ex, c, "OnCollisionEnter");
            }
        }
    }

    private static Vector3 VelocityOf(Collider c)
    {
        if (c.body is { isKinematic: false } b)
        {
            return b.impactVelocity;
        }
        return c.walker?.velocity ?? Vector3.Zero;
    }

    // ---- Queries ------------------------------------------------------------------------------------

    internal int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask, bool includeTriggers)
    {
        RefreshAll();
        var query = WorldShape.Capsule(center, center, radius);
        var found = grid.Gather(query.min, query.max, ++queryStamp, ref candidates, colliders, colliderCount);
        var count = 0;
        for (var j = 0; j < found && count < results.Length; j++)
        {
            var c = candidates[j];
            if ((!includeTriggers && c.isTrigger) || (layerMask & (1 << c.Layer)) == 0
                || !query.BoundsOverlap(c.shape, 0f))
            {
                continue;
            }
            if (ShapeMath.Penetration(query, c.shape, out _, out _) >= 0f)
            {
                results[count++] = c;
            }
        }
        return count;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool includeTriggers,
        out RaycastHit hit)
    {
        RefreshAll();
        hit = default;
        var inverse = new Vector3(1f / direction.X, 1f / direction.Y, 1f / direction.Z);
        var best = maxDistance;
        var found = false;
        for (var i = 0; i < colliderCount; i++)
        {
            var c = colliders[i];
            if ((!includeTriggers && c.isTrigger) || (layerMask & (1 << c.Layer)) == 0
                || !ShapeMath.RayHitsBounds(c.shape.min, c.shape.max, origin, inverse, best))
            {
                continue;
            }
            if (ShapeMath.Ray(c.shape, origin, direction, best, out var distance, out var normal) && distance <= best)
            {
                best = distance;
                found = true;
                hit.collider = c;
                hit.distance = distance;
                hit.point = origin + direction * distance;
                hit.normal = normal;
            }
        }
        return found;
    }

    /// <summary>The registered colliders, for tests that check the grid against every pair.</summary>
    internal ReadOnlySpan<Collider> Colliders => colliders.AsSpan(0, colliderCount);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
