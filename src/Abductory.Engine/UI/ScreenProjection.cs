using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Rendering;

namespace Abductory.Engine.UI;

/// <summary>
/// A camera's world-to-screen projection worked out once, for code that projects many points while the camera
/// stands still. The arithmetic is <see cref="Camera.WorldToScreenPoint"/>'s own, step for step, so the pixels agree.
/// </summary>
public readonly struct ScreenProjection
{
    private readonly Matrix4x4 viewMatrix;
    private readonly float tanHalf;
    private readonly float aspect;
    private readonly Vector2 screen;

    public ScreenProjection(Camera camera, Vector2 screen)
    {
        viewMatrix = camera.ViewMatrix;
        tanHalf = MathF.Tan(camera.fieldOfView * Rotation.Deg2Rad * 0.5f);
        aspect = screen.X / screen.Y;
        this.screen = screen;
    }

    public Vector3 WorldToScreen(Vector3 world)
    {
        var local = Vector3.Transform(world, viewMatrix);
        if (local.Z <= 1e-5f)
        {
            return new Vector3(-1e5f, -1e5f, local.Z);
        }
        var ndcX = local.X / (local.Z * tanHalf * aspect);
        var ndcY = local.Y / (local.Z * tanHalf);
        return new Vector3((ndcX * 0.5f + 0.5f) * screen.X, (0.5f - ndcY * 0.5f) * screen.Y, local.Z);
    }
}
