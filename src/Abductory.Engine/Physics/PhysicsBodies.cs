/*
 * Moves rigidbodies and walkers and pushes them out of blockers. StepBodies hands each collider to
 * its body, then Integrate turns the body's velocity into a planned move, which Resolve corrects,
 * for the ground plane too, before it reaches the transform. SlideWalker corrects a walker's
 * capsule in a similar loop but returns its results through ref parameters. Both searches
 * overwrite the same candidates buffer, so one result must be used up before the next search.
 * Dynamic bodies and walkers are not blockers, so they never push each other here.
 */
using System.Numerics;
using Abductory.Engine.Core;

namespace Abductory.Engine.Physics;

// Moving bodies: integrating rigidbodies, resting them on the ground and blockers, and sliding walkers.
public sealed partial class PhysicsWorld
{
    private void StepBodies(float dt)
    {
        if (bodyCount == 0)
        {
            return;
        }
        // The new stamp makes lists filled in earlier steps count as empty, so a collider that
        // changed body needs no removal from its old list.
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
        // Entries past ownColliderCount can be left over from an earlier step, so readers must
        // stop at the count.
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
            // Acceleration asked for while kinematic is dropped, or it would act when the body
            // turns dynamic.
            b.pendingAcceleration = Vector3.Zero;
            b.rest?.Forget();
            return;
        }
        // A body that received no collider this step still has an old stamp, and its old list must
        // not be used.
        var count = b.ownColliderStamp == bodyStamp ? b.ownColliderCount : 0;
        if (StillResting(b, count, dt))
        {
            return;
        }
        var velocityBefore = b.velocity;
        var pushedBefore = b.pendingAcceleration;
        var v = b.velocity + b.pendingAcceleration * dt;
        b.pendingAcceleration = Vector3.Zero;
        if (b.useGravity)
        {
            v += Physics.gravity * dt;
        }
        if (b.drag > 0f)
        {
            // The clamp keeps strong drag from reversing the motion: drag 60 at dt 0.02 gives 1 -
            // 1.2 = -0.2, taken as 0.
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
        var delta = v * dt;
        // Kept from before Resolve takes speed away, because collision callbacks report the speed
        // of impact.
        b.impactVelocity = v;
        searched = false;
        Resolve(b, count, ref delta, ref v);
        b.velocity = v;
        var t = b.transform;
        var moved = false;
        var local = Vector3.Zero;
        if (delta.LengthSquared() > 1e-16f)
        {
            // What the position setter would store; a move too small to change it is no move.
            var target = t.position + delta;
            local = t.parent is { } parent ? parent.InverseTransformPoint(target) : target;
            moved = !SameBits(local, t.localPosition);
        }
        if (!moved)
        {
            // Only a body that stayed put with no acceleration asked for is noted as resting; a
            // push that failed to move it forgets the rest instead.
            if (SameBits(pushedBefore, Vector3.Zero))
            {
                NoteRest(b, count, dt, velocityBefore);
            }
            else
            {
                b.rest?.Forget();
            }
            return;
        }
        t.localPosition = local;
        b.rest?.Forget();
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
        // Leaving one blocker can push the body into another, so passes repeat until one pushes
        // nothing or SolverIterations runs out.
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
                NoteSearch(s.min - skin, s.max + skin);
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
                    // Move and shape shift together, so the next candidate is tested against the
                    // corrected place and the same overlap is not pushed out twice.
                    delta += normal * depth;
                    s.Translate(normal * depth);
                    Stop(ref v, normal, b.friction);
                    pushed = true;
                }
                lowest = MathF.Min(lowest, s.min.Y);
            }
            if (!anySolid)
            {
                // Without a solid collider, the body's own position is what rests on the ground.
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
        // Negative means moving into the surface; a body already leaving it keeps its whole
        // velocity and feels no friction.
        var into = Vector3.Dot(v, normal);
        if (into >= 0f)
        {
            return;
        }
        v -= normal * into;
        var tangent = v - normal * Vector3.Dot(v, normal);
        var speed = tangent.Length();
        // Friction takes sliding speed in proportion to the speed stopped. With v (3, -4, 0),
        // normal up and friction 0.5, the slide of 3 loses 2 and leaves (1, 0, 0); friction 1
        // would lose 4, so the slide stops. A zero slide takes the same branch, which avoids
        // dividing by zero.
        var loss = MathF.Max(friction, 0f) * -into;
        v -= speed <= loss ? tangent : tangent * (loss / speed);
    }

    // ---- Walkers ------------------------------------------------------------------------------------

    /// <summary>Slides a walker's capsule out of blockers; reports standing on top of one.</summary>
    internal void SlideWalker(CharacterWalker w, ref Vector3 position, ref float verticalSpeed, ref Vector3 momentum,
        ref bool grounded)
    {
        // The search below reads stored shapes and grid cells, so they are refreshed first.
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
                // Grounded is only ever set here, so the caller must clear it beforehand. A steep
                // wall passes neither test and leaves both grounded and verticalSpeed alone.
                if (normal.Y > GroundNormal)
                {
                    grounded = true;
                }
                else if (normal.Y < -GroundNormal && verticalSpeed > 0f)
                {
                    verticalSpeed = 0f;
                }
                // Only the part into the surface goes, so the walker slides: momentum (3, 0, 4)
                // against normal (-1, 0, 0) becomes (0, 0, 4).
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

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
