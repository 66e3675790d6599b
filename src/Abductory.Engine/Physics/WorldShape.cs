/*
 * Holds a collider's world-space geometry in one struct for both kinds, together with the
 * axis-aligned box around it. The Box and Capsule factories fill the fields their kind uses and
 * leave the others at zero, so check kind before reading axes or end points. Translate shifts a
 * built shape without recomputing it.
 */
using System.Numerics;

namespace Abductory.Engine.Physics;

internal enum ShapeKind : byte
{
    Box,
    /// <summary>A segment with a radius; a sphere is a capsule whose ends coincide.</summary>
    Capsule,
}

/// <summary>A collider's shape placed in the world, recomputed only when its transform moves.</summary>
internal struct WorldShape
{
    public ShapeKind kind;
    public Vector3 center;
    public Vector3 axisX;
    public Vector3 axisY;
    public Vector3 axisZ;
    public Vector3 half;
    public Vector3 p0;
    public Vector3 p1;
    public float radius;
    public Vector3 min;
    public Vector3 max;

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var s = new WorldShape
        {
            kind = ShapeKind.Box,
            center = center,
            axisX = Vector3.Transform(Vector3.UnitX, rotation),
            axisY = Vector3.Transform(Vector3.UnitY, rotation),
            axisZ = Vector3.Transform(Vector3.UnitZ, rotation),
            half = Vector3.Abs(half),
        };
        // Each rotated axis adds its absolute share to the bounds: half (2, 1, 1) turned 45
        // degrees about Y reaches about 2.12 on X and Z, and 1 on Y.
        var reach = Vector3.Abs(s.axisX) * s.half.X + Vector3.Abs(s.axisY) * s.half.Y + Vector3.Abs(s.axisZ) * s.half.Z;
        s.min = center - reach;
        s.max = center + reach;
        return s;
    }

    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float radius)
    {
        // A negative radius counts as 0, otherwise min could end up above max.
        var r = MathF.Max(radius, 0f);
        return new WorldShape
        {
            kind = ShapeKind.Capsule,
            center = (p0 + p1) * 0.5f,
            p0 = p0,
            p1 = p1,
            radius = r,
            min = Vector3.Min(p0, p1) - new Vector3(r),
            max = Vector3.Max(p0, p1) + new Vector3(r),
        };
    }

    /// <summary>
    /// Axes, half and radius do not depend on position, so they stay as they are.
    /// </summary>
    public void Translate(Vector3 offset)
    {
        center += offset;
        p0 += offset;
        p1 += offset;
        min += offset;
        max += offset;
    }

    public readonly bool Finite =>
        float.IsFinite(min.X) && float.IsFinite(min.Y) && float.IsFinite(min.Z)
        && float.IsFinite(max.X) && float.IsFinite(max.Y) && float.IsFinite(max.Z);

    /// <summary>
    /// Touching bounds count as overlapping, and margin is the gap still accepted per axis: boxes
    /// 0.05 apart on X pass with margin 0.1.
    /// </summary>
    public readonly bool BoundsOverlap(in WorldShape other, float margin) =>
        min.X <= other.max.X + margin && max.X >= other.min.X - margin
        && min.Y <= other.max.Y + margin && max.Y >= other.min.Y - margin
        && min.Z <= other.max.Z + margin && max.Z >= other.min.Z - margin;
}
