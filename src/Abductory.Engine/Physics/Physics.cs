using System.Numerics;
using Abductory.Engine.Core;

namespace Abductory.Engine.Physics;

/// <summary>
/// World-wide physics settings and queries. The ground is an endless plane at y = 0 that bodies and walkers
/// rest on; it is not a collider, so queries never return it.
/// </summary>
public static class Physics
{
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    internal sealed class State
    {
        public readonly uint[] ignoreMasks = new uint[32];
        public Vector3 gravity = DefaultGravity;
        public bool groundEnabled = true;
    }

    private static State S => EngineWorld.Current.physics;

    private static uint[] IgnoreMasks => S.ignoreMasks;

    /// <summary>The world's table of ignored layers, one mask per layer, for loops that test many pairs at once.</summary>
    internal static uint[] IgnoreTable => S.ignoreMasks;

    public static Vector3 gravity { get => S.gravity; set => S.gravity = value; }

    public static bool groundEnabled { get => S.groundEnabled; set => S.groundEnabled = value; }

    /// <summary>Back to the defaults: gravity, the ground, every layer pair colliding.</summary>
    public static void ResetSettings()
    {
        gravity = DefaultGravity;
        groundEnabled = true;
        Array.Clear(IgnoreMasks);
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (layer1 is < 0 or > 31 || layer2 is < 0 or > 31)
        {
            Log.Warning($"Physics.IgnoreLayerCollision: layers {layer1} and {layer2} must be 0 to 31; nothing changed.");
            return;
        }
        if (ignore)
        {
            IgnoreMasks[layer1] |= 1u << layer2;
            IgnoreMasks[layer2] |= 1u << layer1;
        }
        else
        {
            IgnoreMasks[layer1] &= ~(1u << layer2);
            IgnoreMasks[layer2] &= ~(1u << layer1);
        }
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        layer1 is >= 0 and <= 31 && layer2 is >= 0 and <= 31 && IsIgnored(layer1, layer2);

    internal static bool IsIgnored(int layer1, int layer2) => (IgnoreMasks[layer1 & 31] & (1u << (layer2 & 31))) != 0;

    /// <summary>
    /// Fills <paramref name="results"/> with the colliders touching the sphere on the mask's layers and returns
    /// how many it wrote (never more than the array holds).
    /// </summary>
    public static int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = ~0,
        bool includeTriggers = true)
    {
        if (results is null || !(radius >= 0f) || !float.IsFinite(radius) || !Finite(center))
        {
            Log.Warning($"Physics.OverlapSphere: bad query (centre {center}, radius {radius}); nothing found.");
            return 0;
        }
        return Runtime.System<PhysicsWorld>().OverlapSphere(center, radius, results, layerMask, includeTriggers);
    }

    /// <summary>The nearest collider on the mask's layers that the ray enters within the distance.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool includeTriggers = false)
    {
        hit = default;
        var lengthSquared = direction.LengthSquared();
        if (!Finite(origin) || !float.IsFinite(lengthSquared) || lengthSquared < 1e-12f || !(maxDistance >= 0f))
        {
            Log.Warning($"Physics.Raycast: bad ray (origin {origin}, direction {direction}); nothing hit.");
            return false;
        }
        return Runtime.System<PhysicsWorld>().Raycast(origin, direction / MathF.Sqrt(lengthSquared), maxDistance,
            layerMask, includeTriggers, out hit);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0) => Raycast(origin, direction, out _, maxDistance, layerMask);

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
