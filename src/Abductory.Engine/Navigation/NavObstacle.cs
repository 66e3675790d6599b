using System.Numerics;
using Abductory.Engine.Core;

namespace Abductory.Engine.Navigation;

/// <summary>A blocked rectangle on the ground: centre and half extents on X/Z, turned by yaw degrees about Y.</summary>
public readonly struct NavObstacle
{
    public readonly Vector2 center;
    public readonly Vector2 halfExtents;
    public readonly float yaw;

    public NavObstacle(Vector2 center, Vector2 halfExtents, float yaw = 0f)
    {
        this.center = center;
        this.halfExtents = new Vector2(MathF.Abs(halfExtents.X), MathF.Abs(halfExtents.Y));
        this.yaw = yaw;
    }

    /// <summary>Ground distance from a point to the rectangle; 0 inside.</summary>
    public float DistanceTo(Vector2 point)
    {
        var (sin, cos) = MathF.SinCos(yaw * Rotation.Deg2Rad);
        var dx = point.X - center.X;
        var dz = point.Y - center.Y;
        // Into the rectangle's own axes (inverse of the engine's yaw).
        var localX = dx * cos - dz * sin;
        var localZ = dx * sin + dz * cos;
        var outX = MathF.Max(MathF.Abs(localX) - halfExtents.X, 0f);
        var outZ = MathF.Max(MathF.Abs(localZ) - halfExtents.Y, 0f);
        return MathF.Sqrt(outX * outX + outZ * outZ);
    }

    /// <summary>Half size of the world-axis box around the turned rectangle.</summary>
    public Vector2 AxisAlignedHalfExtents()
    {
        var (sin, cos) = MathF.SinCos(yaw * Rotation.Deg2Rad);
        sin = MathF.Abs(sin);
        cos = MathF.Abs(cos);
        return new Vector2(halfExtents.X * cos + halfExtents.Y * sin, halfExtents.X * sin + halfExtents.Y * cos);
    }
}
