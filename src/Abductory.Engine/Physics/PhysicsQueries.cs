/*
 * Answers two questions about the world's colliders: which ones a sphere touches, and which one a
 * ray meets first. Both refresh the shapes first, then skip layers outside the mask and, unless
 * asked for, triggers. The sphere query takes its candidates from the grid while the ray query
 * walks the whole collider array; both leave the exact test to ShapeMath.
 */
using System.Numerics;

namespace Abductory.Engine.Physics;

// Sphere-overlap and ray queries by layer mask, against shapes refreshed first.
public sealed partial class PhysicsWorld
{
    internal int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask, bool includeTriggers)
    {
        RefreshAll();
        var query = WorldShape.Capsule(center, center, radius);
        var found = grid.Gather(query.min, query.max, ++queryStamp, ref candidates, colliders, colliderCount);
        var count = 0;
        // Stops once the buffer is full: the count stays within its length and further overlaps go
        // unreported.
        for (var j = 0; j < found && count < results.Length; j++)
        {
            var c = candidates[j];
            if ((!includeTriggers && c.isTrigger) || (layerMask & (1 << c.Layer)) == 0
                || !query.BoundsOverlap(c.shape, 0f))
            {
                continue;
            }
            // Zero depth passes, so a shape that only touches the sphere is included.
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
        // Shrinks to the nearest hit so far, so shapes beyond it fail the bounds test early; at
        // equal distances the later collider wins.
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
}
