using System.Numerics;
using Abductory.Engine.Core;

namespace Abductory.Engine.Rendering;

/// <summary>A perspective camera. The active camera with the highest depth draws the scene.</summary>
public sealed class Camera : Component
{
    internal sealed class State
    {
        public readonly List<Camera> enabled = new(8);
    }

    private static List<Camera> Enabled => EngineWorld.Current.cameras.enabled;

    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 600f;
    public float depth;
    public Color backgroundColor = new(0.55f, 0.78f, 0.95f);

    /// <summary>The camera that draws: the enabled one with the highest depth (the later one on a tie).</summary>
    public static Camera? main
    {
        get
        {
            Camera? best = null;
            var enabled = Enabled;
            for (var i = 0; i < enabled.Count; i++)
            {
                var c = enabled[i];
                if (best is null || c.depth >= best.depth)
                {
                    best = c;
                }
            }
            return best;
        }
    }

    protected internal override void OnEnable() => Enabled.Add(this);

    protected internal override void OnDisable() => Enabled.Remove(this);

    /// <summary>Row-vector view matrix in the engine's left-handed frame.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var rigid = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            Matrix4x4.Invert(rigid, out var view);
            return view;
        }
    }

    /// <summary>
    /// Projects a world point to screen pixels (origin top-left) for a screen of the given size. Z of the result
    /// is the distance along the view; negative when the point is behind the camera.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var local = Vector3.Transform(world, ViewMatrix);
        if (local.Z <= 1e-5f)
        {
            return new Vector3(-1e5f, -1e5f, local.Z);
        }
        var tanHalf = MathF.Tan(fieldOfView * Rotation.Deg2Rad * 0.5f);
        var aspect = screenSize.X / screenSize.Y;
        var ndcX = local.X / (local.Z * tanHalf * aspect);
        var ndcY = local.Y / (local.Z * tanHalf);
        return new Vector3((ndcX * 0.5f + 0.5f) * screenSize.X, (0.5f - ndcY * 0.5f) * screenSize.Y, local.Z);
    }

    /// <summary>The ray from the camera through a screen pixel (origin top-left).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel, Vector2 screenSize)
    {
        var tanHalf = MathF.Tan(fieldOfView * Rotation.Deg2Rad * 0.5f);
        var aspect = screenSize.X / screenSize.Y;
        var ndcX = pixel.X / screenSize.X * 2f - 1f;
        var ndcY = 1f - pixel.Y / screenSize.Y * 2f;
        var local = new Vector3(ndcX * tanHalf * aspect, ndcY * tanHalf, 1f);
        return (transform.position, Vector3.Normalize(transform.TransformDirection(local)));
    }

    internal static void ResetRegistry() => Enabled.Clear();
}
