using System.Numerics;
using Abductory.Engine.Core;

namespace Abductory.Engine.Physics;

// Resting bodies: a body whose step changed nothing skips its searches until something it met or could meet changes.
public sealed partial class PhysicsWorld
{
    // The box every search of the body's last resolve fell within.
    private Vector3 searchedMin;
    private Vector3 searchedMax;
    private bool searched;

    private void NoteSearch(Vector3 min, Vector3 max)
    {
        if (!searched)
        {
            searchedMin = min;
            searchedMax = max;
            searched = true;
            return;
        }
        searchedMin = Vector3.Min(searchedMin, min);
        searchedMax = Vector3.Max(searchedMax, max);
    }

    /// <summary>True when the body's last step would come out the same again: nothing it was worked out from has changed.</summary>
    private bool StillResting(Rigidbody b, int count, float dt)
    {
        var rest = b.rest;
        if (rest is null || !rest.active)
        {
            return false;
        }
        if (!SameBits(b.velocity, rest.velocity) || !SameBits(b.pendingAcceleration, Vector3.Zero)
            || b.useGravity != rest.useGravity || !SameBits(b.drag, rest.drag) || !SameBits(b.friction, rest.friction)
            || !SameBits(dt, rest.deltaTime) || !SameBits(Physics.gravity, rest.gravity)
            || Physics.groundEnabled != rest.groundEnabled || b.transform.version != rest.transformVersion
            || ownersVersion != rest.ownersVersion || count != rest.ownCount)
        {
            return false;
        }
        var ignored = Physics.IgnoreTable;
        var own = b.ownColliders!;
        for (var k = 0; k < count; k++)
        {
            var c = own[k]!;
            if (!ReferenceEquals(c, rest.own[k]) || c.shapeStamp != rest.ownShape[k] || c.isTrigger != rest.ownTrigger[k]
                || ignored[c.pairLayer] != rest.ownIgnore[k])
            {
                return false;
            }
        }
        if (!grid.Unchanged(rest.minX, rest.minZ, rest.maxX, rest.maxZ, rest.gridStamp, rest.presentCells))
        {
            return false;
        }
        for (var i = 0; i < rest.neighbourCount; i++)
        {
            ref var n = ref rest.neighbours[i];
            var c = n.collider;
            if ((n.blocks && c.shapeStamp != n.shapeStamp) || c.pairLayer != n.layer || c.isTrigger != n.isTrigger
                || c.IsBlocker != n.blocker || !ReferenceEquals(c.owner, n.owner))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Keeps what a step that left the body as it was had to work with. Only a body that met the same speed it
    /// started with, and searched a narrow box cell by cell, is kept: anything else may come out otherwise.
    /// </summary>
    private void NoteRest(Rigidbody b, int count, float dt, Vector3 velocityBefore)
    {
        if (b.rest is not { } rest)
        {
            return;
        }
        rest.active = false;
        if (!SameBits(velocityBefore, b.velocity))
        {
            return;
        }
        if (searched && !grid.WalksCells(searchedMin, searchedMax))
        {
            return;
        }
        rest.velocity = b.velocity;
        rest.gravity = Physics.gravity;
        rest.deltaTime = dt;
        rest.drag = b.drag;
        rest.friction = b.friction;
        rest.useGravity = b.useGravity;
        rest.groundEnabled = Physics.groundEnabled;
        rest.transformVersion = b.transform.version;
        rest.ownersVersion = ownersVersion;
        if (rest.own.Length < count)
        {
            return;
        }
        var ignored = Physics.IgnoreTable;
        var own = b.ownColliders;
        for (var k = 0; k < count; k++)
        {
            var c = own![k]!;
            rest.own[k] = c;
            rest.ownShape[k] = c.shapeStamp;
            rest.ownTrigger[k] = c.isTrigger;
            rest.ownIgnore[k] = ignored[c.pairLayer];
        }
        rest.ownCount = count;
        rest.gridStamp = grid.ChangeStamp;
        rest.neighbourCount = 0;
        if (searched)
        {
            SpatialGrid.CellRange(searchedMin, searchedMax, out rest.minX, out rest.minZ, out rest.maxX, out rest.maxZ);
            rest.presentCells = grid.CountCells(rest.minX, rest.minZ, rest.maxX, rest.maxZ);
            var found = grid.Gather(searchedMin, searchedMax, ++queryStamp, ref candidates, colliders, colliderCount);
            if (found > rest.neighbours.Length)
            {
                // A crowd is left to the full search; keeping it would cost what it saves.
                return;
            }
            for (var j = 0; j < found; j++)
            {
                var c = candidates[j];
                // Only a blocker the body does not own, on a layer one of its solid colliders meets, is ever looked at
                // closely; the others count only if that changes.
                var blocks = false;
                if (c.IsBlocker)
                {
                    for (var k = 0; k < count && !blocks; k++)
                    {
                        var mine = own![k]!;
                        blocks = !mine.isTrigger && !ReferenceEquals(c.owner, mine.owner)
                            && (ignored[mine.pairLayer] & (1u << c.pairLayer)) == 0;
                    }
                }
                rest.neighbours[j] = new BodyRest.Neighbour
                {
                    collider = c,
                    owner = c.owner,
                    shapeStamp = c.shapeStamp,
                    layer = c.pairLayer,
                    isTrigger = c.isTrigger,
                    blocker = c.IsBlocker,
                    blocks = blocks,
                };
            }
            rest.neighbourCount = found;
        }
        else
        {
            // Nothing solid of its own: only the ground and its own place count.
            rest.minX = rest.minZ = 1;
            rest.maxX = rest.maxZ = 0;
            rest.presentCells = 0;
        }
        rest.active = true;
    }

    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static bool SameBits(Vector3 a, Vector3 b) => SameBits(a.X, b.X) && SameBits(a.Y, b.Y) && SameBits(a.Z, b.Z);
}
