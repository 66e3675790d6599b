/*
 * Finds which colliders overlap or touch, compares that with the previous step's pairs and calls
 * the trigger and collision hooks. FindPairs walks the grid cells and then the oversized
 * colliders, and passes likely pairs to TryPair, which does the exact shape test and files the
 * result. Dispatch then reads the filed lists and tells both sides of each pair. Finding is kept
 * apart from telling, so no callback runs while the grid is being walked. Solid contacts are
 * reported only when they begin, while triggers also get stay and exit.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Abductory.Engine.Core;

namespace Abductory.Engine.Physics;

// Overlapping pairs found through the grid, sorted into enter, stay and exit, and told to both sides.
public sealed partial class PhysicsWorld
{
    // Compiled fully at once: its loops, compiled in the middle of a run, stalled a frame by 20-35 ms.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FindPairs()
    {
        // Only the result lists are emptied here. triggersNow and contactsNow must already be free
        // of the last step's pairs, because TryPair drops a pair that is already in them.
        enters.Clear();
        stays.Clear();
        exits.Clear();
        contactEnters.Clear();
        var ignored = Physics.IgnoreTable;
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
                    if (a.passive && b.passive)
                    {
                        continue;
                    }
                    // A pair sharing several cells is handled only in the first cell they share.
                    if (Math.Max(a.cellMinX, b.cellMinX) != cell.x || Math.Max(a.cellMinZ, b.cellMinZ) != cell.z)
                    {
                        // Cells 2 to 4 and 3 to 5 along an axis first meet in cell 3, so cell 4
                        // skips the pair. The sets would refuse the repeat too, but only after the
                        // costly shape test.
                        continue;
                    }
                    TryPair(a, b, ignored);
                }
            }
        }
        // Large colliders meet everything: the box test, the cheapest reject, goes first.
        var oversized = grid.Oversized;
        var skin = new Vector3(ContactSkin);
        for (var k = 0; k < oversized.Count; k++)
        {
            var o = oversized[k];
            var min = o.shape.min - skin;
            var max = o.shape.max + skin;
            for (var i = 0; i < colliderCount; i++)
            {
                var c = colliders[i];
                // Two oversized colliders would meet twice, once from each side; the id test keeps
                // the turn of the lower id, so 3 meets 8 but 8 skips 3.
                if (c.shape.max.X < min.X || c.shape.min.X > max.X || c.shape.max.Z < min.Z || c.shape.min.Z > max.Z
                    || c.shape.max.Y < min.Y || c.shape.min.Y > max.Y
                    || ReferenceEquals(c, o) || (c.oversized && c.pairId < o.pairId) || (o.passive && c.passive))
                {
                    continue;
                }
                TryPair(o, c, ignored);
            }
        }
        // This has to follow both searches, or a pair not yet found would be taken for one that
        // ended.
        for (var i = 0; i < triggersBefore.Count; i++)
        {
            var pair = triggersBefore[i];
            if (!triggersNow.Contains(pair))
            {
                exits.Add(pair);
            }
        }
    }

    private void TryPair(Collider a, Collider b, uint[] ignored)
    {
        if (ReferenceEquals(a.owner, b.owner))
        {
            return;
        }
        var trigger = a.isTrigger || b.isTrigger;
        // Two solids matter only if a dynamic body or an enabled walker carries one of them; a
        // trigger may pair with anything of another owner.
        if (!trigger && !a.IsMover && !b.IsMover)
        {
            return;
        }
        // Resolve leaves solid shapes just touching, with almost no overlap, so contacts are
        // accepted across a gap smaller than ContactSkin. Triggers need a real overlap.
        var margin = trigger ? 0f : ContactSkin;
        if (!a.shape.BoundsOverlap(b.shape, margin) || (ignored[a.pairLayer] & (1u << b.pairLayer)) != 0)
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
            // The normal points from b to a, but ColliderPair puts the lower id first. If a has id
            // 9 and b has id 4, the pair is swapped and the normal must be turned round.
            contactEnters.Add(new ContactEvent(pair, ReferenceEquals(pair.a, a) ? normal : -normal, point));
        }
    }

    private void Dispatch()
    {
        // Exits go first, so a receiver hears what it left before what it entered.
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
        // Only components on the collider's own object are called, not those of a rigidbody on a
        // parent. The enabled check is repeated for each component, because an earlier callback
        // may have switched off the rest.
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
            // A callback that throws is reported and the loop goes on, so the remaining components
            // and pairs are still told.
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
            // One shared object for the world's lifetime, made at its first contact.
            collision ??= new Collision { collider = other };
            collision.collider = other;
            collision.normal = normal;
            collision.point = point;
            // Worked out from the receiver's side, so the two sides of a contact get opposite
            // values.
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
            // Resolve has already taken the speed into the surface out of velocity; a body landing
            // at 5 downward still reports 5 here.
            return b.impactVelocity;
        }
        // Without a walker the velocity counts as zero, for kinematic bodies too.
        return c.walker?.velocity ?? Vector3.Zero;
    }
}
