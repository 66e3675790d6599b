using System.Numerics;
using Abductory.Engine.Core;

namespace Abductory.Engine.Rendering;

/// <summary>The scene's sun: its transform's forward is the light direction. Also carries ambient and fog.</summary>
public sealed class DirectionalLight : Component
{
    public Color color = new(1f, 0.97f, 0.9f);
    public float intensity = 1f;
    public Color ambient = new(0.45f, 0.48f, 0.55f);
    public Color fogColor = new(0.7f, 0.85f, 0.95f);
    /// <summary>Distance at which fog starts and where it is complete.</summary>
    public float fogStart = 90f;
    public float fogEnd = 320f;

    internal sealed class State
    {
        public DirectionalLight? current;
    }

    public static DirectionalLight? current { get => EngineWorld.Current.lights.current; private set => EngineWorld.Current.lights.current = value; }

    public Vector3 direction => transform.forward;

    protected internal override void OnEnable() => current = this;

    protected internal override void OnDisable()
    {
        if (current == this)
        {
            current = null;
        }
    }

    internal static void ResetRegistry() => current = null;
}
