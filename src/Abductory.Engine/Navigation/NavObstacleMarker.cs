using System.Numerics;
using Abductory.Engine.Core;

namespace Abductory.Engine.Navigation;

/// <summary>
/// Marks an object as a static obstacle for <see cref="NavGrid.BakeFromScene"/>: a box in the object's local
/// space (only its X/Z footprint counts), placed by the object's position, rotation about Y and scale.
/// </summary>
public sealed class NavObstacleMarker : Component
{
    public Vector3 size = Vector3.One;
    public Vector3 center;

    /// <summary>The footprint in world space as the bake sees it now.</summary>
    public NavObstacle ToObstacle()
    {
        var t = transform;
        var worldCenter = t.TransformPoint(center);
        var scale = t.lossyScale;
        var half = new Vector2(MathF.Abs(size.X * scale.X), MathF.Abs(size.Z * scale.Z)) * 0.5f;
        var forward = t.forward;
        var yaw = forward.X * forward.X + forward.Z * forward.Z < 1e-8f
            ? 0f
            : MathF.Atan2(forward.X, forward.Z) * Rotation.Rad2Deg;
        return new NavObstacle(new Vector2(worldCenter.X, worldCenter.Z), half, yaw);
    }
}
