/*
 * Measures overlap between capsules and boxes and casts rays at them, working only on the shapes
 * passed in and keeping no state between calls. Penetration picks a routine by the two kinds:
 * capsules are reduced to the nearest points of their core segments, and two boxes are compared
 * along separating axes. Ray picks a slab test for boxes or a sphere-and-cylinder test for
 * capsules. RayHitsBounds is the cheap filter a caller runs before Ray. Box axes must be unit
 * length and perpendicular, since the conversions to and from box space are plain dot products and
 * sums.
 */
using System.Numerics;
using Abductory.Engine.Core;

namespace Abductory.Engine.Physics;

/// <summary>
/// Narrow phase: how deep two shapes overlap and along which direction, plus ray tests. Penetration is
/// positive when the shapes overlap and negative when apart (for two boxes it is a lower bound of the gap).
/// </summary>
internal static class ShapeMath
{
    /// <summary>
    /// Mostly compared with squared lengths, so a segment shorter than about 1e-5 is treated as a
    /// point.
    /// </summary>
    private const float Epsilon = 1e-10f;
    /// <summary>
    /// Each step keeps about 0.618 of the interval, so 28 steps narrow it to roughly 1.4 millionths
    /// of the segment.
    /// </summary>
    private const int SearchSteps = 28;
    /// <summary>
    /// About 0.618. Its square equals one minus itself, which is what lets the search reuse one of
    /// its two samples after every cut.
    /// </summary>
    private static readonly float GoldenRatio = (MathF.Sqrt(5f) - 1f) * 0.5f;

    /// <summary>Overlap depth of a into b; the normal points from b toward a (the way to push a out).</summary>
    public static float Penetration(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 point)
    {
        if (a.kind == ShapeKind.Capsule)
        {
            return b.kind == ShapeKind.Capsule
                ? CapsuleCapsule(a, b, out normal, out point)
                : CapsuleBox(a, b, out normal, out point);
        }
        if (b.kind == ShapeKind.Capsule)
        {
            // CapsuleBox wants the capsule first, so the arguments are swapped. Its normal then
            // points from a toward b and has to be flipped to keep the promise made to callers.
            var depth = CapsuleBox(b, a, out normal, out point);
            normal = -normal;
            return depth;
        }
        return BoxBox(a, b, out normal, out point);
    }

    private static float CapsuleCapsule(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 point)
    {
        // A capsule is every point within its radius of a core segment, so two of them overlap by
        // the radii less the gap between segments. With radii of 0.5 and segments 0.8 apart the
        // depth is 0.2. Equal end points make a sphere, which the segment routine accepts.
        ClosestSegmentSegment(a.p0, a.p1, b.p0, b.p1, out var onA, out var onB);
        var delta = onA - onB;
        var distance = delta.Length();
        // Crossing segments leave no direction to divide out, so the line between the centres is
        // used instead.
        normal = distance > 1e-6f ? delta / distance : Fallback(a.center - b.center);
        point = onB + normal * b.radius;
        return a.radius + b.radius - distance;
    }

    private static float CapsuleBox(in WorldShape capsule, in WorldShape box, out Vector3 normal, out Vector3 point)
    {
        // Once the segment point deepest in the box is known, the capsule acts as a sphere there.
        // With radius 0.5, a point 0.3 outside the box gives depth 0.2, and one 0.1 inside gives
        // 0.6 because its distance is negative.
        var t = DeepestAlong(capsule.p0, capsule.p1, box);
        var p = Vector3.Lerp(capsule.p0, capsule.p1, t);
        var distance = BoxSignedDistance(box, p, out normal, out point);
        return capsule.radius - distance;
    }

    /// <summary>
    /// The segment parameter closest to (or deepest inside) the box. The signed distance to a convex shape is
    /// convex along a line, so a golden-section search finds the minimum.
    /// </summary>
    private static float DeepestAlong(Vector3 p0, Vector3 p1, in WorldShape box)
    {
        if (Vector3.DistanceSquared(p0, p1) < Epsilon)
        {
            return 0f;
        }
        float lo = 0f, hi = 1f;
        var x1 = hi - GoldenRatio * (hi - lo);
        var x2 = lo + GoldenRatio * (hi - lo);
        var f1 = BoxSignedDistance(box, Vector3.Lerp(p0, p1, x1));
        var f2 = BoxSignedDistance(box, Vector3.Lerp(p0, p1, x2));
        for (var i = 0; i < SearchSteps; i++)
        {
            // The minimum lies on the side of the lower sample, so the far part is cut off. The
            // surviving sample becomes the other probe of the smaller interval, leaving one new
            // distance to compute per step.
            if (f1 <= f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - GoldenRatio * (hi - lo);
                f1 = BoxSignedDistance(box, Vector3.Lerp(p0, p1, x1));
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + GoldenRatio * (hi - lo);
                f2 = BoxSignedDistance(box, Vector3.Lerp(p0, p1, x2));
            }
        }
        var best = (lo + hi) * 0.5f;
        var fBest = BoxSignedDistance(box, Vector3.Lerp(p0, p1, best));
        // The ends are checked too: the search narrows toward an end but never reaches it exactly.
        var f0 = BoxSignedDistance(box, p0);
        var fEnd = BoxSignedDistance(box, p1);
        // On a tie the first end wins, so a capsule lying parallel to a face reports its contact
        // at p0, not at its middle.
        if (f0 <= fBest && f0 <= fEnd)
        {
            return 0f;
        }
        return fEnd < fBest ? 1f : best;
    }

    private static Vector3 ToLocal(in WorldShape box, Vector3 p)
    {
        var rel = p - box.center;
        return new Vector3(Vector3.Dot(rel, box.axisX), Vector3.Dot(rel, box.axisY), Vector3.Dot(rel, box.axisZ));
    }

    private static Vector3 ToWorld(in WorldShape box, Vector3 local) =>
        box.center + box.axisX * local.X + box.axisY * local.Y + box.axisZ * local.Z;

    public static float BoxSignedDistance(in WorldShape box, Vector3 p)
    {
        // Each component of q is how far the point lies past that pair of faces, negative when
        // between them. For half sizes of 1, local (2, 0, 0) gives q (1, -1, -1) and distance 1;
        // local (0.75, 0, 0) gives -0.25, the distance to the nearest face.
        var q = Vector3.Abs(ToLocal(box, p)) - box.half;
        var outside = Vector3.Max(q, Vector3.Zero).Length();
        return outside + MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
    }

    /// <summary>Signed distance to the box with the outward direction and the nearest surface point.</summary>
    public static float BoxSignedDistance(in WorldShape box, Vector3 p, out Vector3 normal, out Vector3 surface)
    {
        var local = ToLocal(box, p);
        var q = Vector3.Abs(local) - box.half;
        // The largest component marks the nearest face for a point inside; ties go to X, then Y.
        var axis = q.X >= q.Y && q.X >= q.Z ? 0 : q.Y >= q.Z ? 1 : 2;
        var faceNormal = FaceNormal(box, local, axis);
        if (q.X > 0f || q.Y > 0f || q.Z > 0f)
        {
            // Clamping gives the nearest point of the box, so beside an edge or corner the normal
            // runs diagonally, not along a face. The face normal steps in when the point is too
            // close to the surface for a usable direction.
            surface = ToWorld(box, Vector3.Clamp(local, -box.half, box.half));
            var diff = p - surface;
            var distance = diff.Length();
            normal = distance > 1e-7f ? diff / distance : faceNormal;
            return distance;
        }
        var depth = axis == 0 ? q.X : axis == 1 ? q.Y : q.Z;
        normal = faceNormal;
        // Depth is zero or negative here, so subtracting it moves the point outward onto the face.
        surface = p - normal * depth;
        return depth;
    }

    private static Vector3 FaceNormal(in WorldShape box, Vector3 local, int axis) => axis switch
    {
        0 => local.X < 0f ? -box.axisX : box.axisX,
        1 => local.Y < 0f ? -box.axisY : box.axisY,
        _ => local.Z < 0f ? -box.axisZ : box.axisZ,
    };

    private static float BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 point)
    {
        // Tries the three face directions of each box and the nine cross products of their edges,
        // keeping the axis of least overlap, which is the shortest way out. A negative overlap on
        // any axis proves the boxes apart; the search still goes on, so the widest gap found is
        // reported.
        var state = new SatState { best = float.MaxValue, axis = Vector3.UnitY, offset = b.center - a.center };
        TestAxis(ref state, a, b, a.axisX, false);
        TestAxis(ref state, a, b, a.axisY, false);
        TestAxis(ref state, a, b, a.axisZ, false);
        TestAxis(ref state, a, b, b.axisX, false);
        TestAxis(ref state, a, b, b.axisY, false);
        TestAxis(ref state, a, b, b.axisZ, false);
        TestAxis(ref state, a, b, Vector3.Cross(a.axisX, b.axisX), true);
        TestAxis(ref state, a, b, Vector3.Cross(a.axisX, b.axisY), true);
        TestAxis(ref state, a, b, Vector3.Cross(a.axisX, b.axisZ), true);
        TestAxis(ref state, a, b, Vector3.Cross(a.axisY, b.axisX), true);
        TestAxis(ref state, a, b, Vector3.Cross(a.axisY, b.axisY), true);
        TestAxis(ref state, a, b, Vector3.Cross(a.axisY, b.axisZ), true);
        TestAxis(ref state, a, b, Vector3.Cross(a.axisZ, b.axisX), true);
        TestAxis(ref state, a, b, Vector3.Cross(a.axisZ, b.axisY), true);
        TestAxis(ref state, a, b, Vector3.Cross(a.axisZ, b.axisZ), true);
        normal = state.axis;
        // Approximate contact point: midway through the overlap on the line through a's centre.
        point = a.center - normal * (state.reachA - state.depth * 0.5f);
        return state.depth;
    }

    private struct SatState
    {
        /// <summary>
        /// The score to beat, including the handicap given to edge axes; depth holds the plain
        /// overlap.
        /// </summary>
        public float best;
        public float depth;
        /// <summary>
        /// Reach of a along the winning axis, kept for placing the contact point: with reach 1 and
        /// depth 0.2 it lies 0.9 from a's centre toward b.
        /// </summary>
        public float reachA;
        public Vector3 axis;
        public Vector3 offset;
    }

    private static void TestAxis(ref SatState state, in WorldShape a, in WorldShape b, Vector3 axis, bool edge)
    {
        var length = axis.Length();
        // Parallel edges have a cross product near zero, which cannot be normalised and gives no
        // separating direction beyond those of the faces.
        if (length < 1e-5f)
        {
            return;
        }
        axis /= length;
        var reachA = Reach(a, axis);
        var reachB = Reach(b, axis);
        var distance = Vector3.Dot(state.offset, axis);
        // Reaches of 1 and 1 with centres 1.5 apart along the axis overlap by 0.5.
        var overlap = reachA + reachB - MathF.Abs(distance);
        // Faces win ties with edges, so resting boxes are pushed straight up.
        var score = edge ? overlap + 1e-3f : overlap;
        if (score < state.best)
        {
            state.best = score;
            state.depth = overlap;
            state.reachA = reachA;
            // A positive distance means b lies ahead along the axis, so the axis is reversed to
            // point from b toward a.
            state.axis = distance > 0f ? -axis : axis;
        }
    }

    /// <summary>
    /// Half the length of the box's shadow on a unit axis. A box with half sizes of 1 reaches about
    /// 1.414 along the diagonal between its X and Y axes.
    /// </summary>
    private static float Reach(in WorldShape box, Vector3 axis) =>
        box.half.X * MathF.Abs(Vector3.Dot(box.axisX, axis))
        + box.half.Y * MathF.Abs(Vector3.Dot(box.axisY, axis))
        + box.half.Z * MathF.Abs(Vector3.Dot(box.axisZ, axis));

    /// <summary>
    /// Finds the closest pair of points as fractions s and t along the two segments, both kept
    /// within 0 to 1. Segments too short to have a direction are handled first, because a and e are
    /// divisors below.
    /// </summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2,
        out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            s = 0f;
            t = 0f;
        }
        else if (a <= Epsilon)
        {
            s = 0f;
            t = Mathf.Clamp01(f / e);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Mathf.Clamp01(-c / a);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denominator = a * e - b * b;
                // Parallel segments have no single closest pair, so s starts at 0 and t is worked
                // out from it.
                s = denominator > Epsilon ? Mathf.Clamp01((b * f - c * e) / denominator) : 0f;
                // This t is best for the chosen s but may run past an end. It is then clamped and
                // s is solved again for that end; clamping t alone could leave a pair that is not
                // the closest.
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Mathf.Clamp01(-c / a);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Mathf.Clamp01((b - c) / a);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        // Guards the division below when both ends coincide, as in a sphere.
        if (lengthSquared < Epsilon)
        {
            return a;
        }
        return a + ab * Mathf.Clamp01(Vector3.Dot(p - a, ab) / lengthSquared);
    }

    private static Vector3 Fallback(Vector3 direction) =>
        direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.UnitY;

    /// <summary>
    /// Where a ray (unit direction) first enters the shape. A ray that starts inside the shape does not hit it.
    /// </summary>
    public static bool Ray(in WorldShape shape, Vector3 origin, Vector3 direction, float maxDistance,
        out float distance, out Vector3 normal)
    {
        // Distance and normal mean something only when the result is true; a miss may leave other
        // values in them.
        return shape.kind == ShapeKind.Box
            ? RayBox(shape, origin, direction, maxDistance, out distance, out normal)
            : RayCapsule(shape, origin, direction, maxDistance, out distance, out normal);
    }

    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 direction, float maxDistance,
        out float distance, out Vector3 normal)
    {
        // Works in the box's own frame, where each pair of faces is a slab along one axis. Turning
        // the ray does not change lengths, so the distances found are also world distances.
        var o = ToLocal(box, origin);
        var d = new Vector3(Vector3.Dot(direction, box.axisX), Vector3.Dot(direction, box.axisY),
            Vector3.Dot(direction, box.axisZ));
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var enterAxis = -1;
        for (var i = 0; i < 3; i++)
        {
            var oi = o[i];
            var di = d[i];
            var hi = box.half[i];
            // A ray parallel to the slab never crosses its faces: it misses if it starts outside
            // them, otherwise this slab sets no limit.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi)
                {
                    distance = 0f;
                    normal = default;
                    return false;
                }
                continue;
            }
            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            // A ray heading the negative way meets the high face first.
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }
            // The ray is inside the box only after entering the last slab and before leaving the
            // first. From local x = -3 along +X, with half size 1, it enters at 2 and leaves at 4,
            // and the normal is -X.
            if (t1 > enter)
            {
                enter = t1;
                enterAxis = i;
            }
            exit = MathF.Min(exit, t2);
        }
        distance = enter;
        normal = default;
        // A negative entry means the ray starts inside or the box lies behind it. Starting exactly
        // on a face and heading in gives 0, which counts as a hit.
        if (enterAxis < 0 || enter > exit || enter < 0f || enter > maxDistance)
        {
            return false;
        }
        var axis = enterAxis == 0 ? box.axisX : enterAxis == 1 ? box.axisY : box.axisZ;
        normal = d[enterAxis] > 0f ? -axis : axis;
        return true;
    }

    private static bool RayCapsule(in WorldShape capsule, Vector3 origin, Vector3 direction, float maxDistance,
        out float distance, out Vector3 normal)
    {
        distance = float.PositiveInfinity;
        normal = default;
        var r = capsule.radius;
        // Must come before the surface tests, since a ray starting inside could still meet the
        // front of an end sphere or report a false entry.
        if (Vector3.DistanceSquared(ClosestOnSegment(capsule.p0, capsule.p1, origin), origin) < r * r)
        {
            return false;
        }
        // The surface is two end spheres and a cylinder between them. Each test replaces distance
        // and normal only with a nearer hit, so the smallest of the three remains.
        RaySphere(capsule.p0, r, origin, direction, ref distance, ref normal);
        RaySphere(capsule.p1, r, origin, direction, ref distance, ref normal);
        var axis = capsule.p1 - capsule.p0;
        var length = axis.Length();
        if (length > 1e-6f)
        {
            var u = axis / length;
            var oc = origin - capsule.p0;
            // Removing the part along the axis turns the cylinder into a circle in a plane, giving
            // a quadratic in t. A ray along the axis leaves nothing to solve, and only the end
            // spheres can be hit.
            var dPerp = direction - u * Vector3.Dot(direction, u);
            var ocPerp = oc - u * Vector3.Dot(oc, u);
            var a = Vector3.Dot(dPerp, dPerp);
            if (a > 1e-12f)
            {
                var b = Vector3.Dot(ocPerp, dPerp);
                var c = Vector3.Dot(ocPerp, ocPerp) - r * r;
                var discriminant = b * b - a * c;
                if (discriminant >= 0f)
                {
                    var t = (-b - MathF.Sqrt(discriminant)) / a;
                    var along = Vector3.Dot(oc + direction * t, u);
                    // The cylinder solved above is endless, so a hit counts only between the two
                    // ends; past them the spheres give the surface.
                    if (t >= 0f && t < distance && along >= 0f && along <= length)
                    {
                        distance = t;
                        var hit = origin + direction * t;
                        normal = Vector3.Normalize(hit - (capsule.p0 + u * along));
                    }
                }
            }
        }
        return distance <= maxDistance;
    }

    private static void RaySphere(Vector3 center, float radius, Vector3 origin, Vector3 direction,
        ref float distance, ref Vector3 normal)
    {
        var oc = origin - center;
        // Relies on a unit direction, which makes the squared term's factor 1. A sphere of radius
        // 1 centred 5 ahead gives b = -5, c = 24 and a discriminant of 1, so the entry is at 4.
        var b = Vector3.Dot(oc, direction);
        var c = Vector3.Dot(oc, oc) - radius * radius;
        var discriminant = b * b - c;
        if (discriminant < 0f)
        {
            return;
        }
        var t = -b - MathF.Sqrt(discriminant);
        // Only the nearer root is used; when it is negative the sphere is behind the ray or around
        // its start.
        if (t >= 0f && t < distance)
        {
            distance = t;
            normal = radius > 0f ? (origin + direction * t - center) / radius : -direction;
        }
    }

    /// <summary>Slab test of a ray against an axis-aligned box; used to skip shapes cheaply.</summary>
    public static bool RayHitsBounds(Vector3 min, Vector3 max, Vector3 origin, Vector3 inverseDirection,
        float maxDistance)
    {
        // A zero direction component arrives as an infinite inverse, and an origin exactly on that
        // plane then yields zero times infinity, which is NaN.
        var t1 = (min - origin) * inverseDirection;
        var t2 = (max - origin) * inverseDirection;
        var lo = Vector3.Min(t1, t2);
        var hi = Vector3.Max(t1, t2);
        var enter = MathF.Max(MathF.Max(lo.X, lo.Y), lo.Z);
        var exit = MathF.Min(MathF.Min(hi.X, hi.Y), hi.Z);
        // A start inside the box passes, since exit is not negative. NaN in enter or exit also
        // passes, leaving the decision to the exact test instead of dropping a shape that may be
        // hit.
        return !(exit < 0f || enter > exit || enter > maxDistance) || float.IsNaN(enter) || float.IsNaN(exit);
    }
}
