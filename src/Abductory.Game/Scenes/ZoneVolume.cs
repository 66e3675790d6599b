using Abductory.Engine.Core;
using Abductory.Engine.Physics;
using Abductory.Game.Scenes.Models;

namespace Abductory.Game.Scenes;

/// <summary>
/// The trigger of a ground zone, shaped like the ring the player sees: a tall upright capsule that takes the
/// carrier once a third of its saucer's width lies over the ring, so a saucer plainly over the rim counts.
/// </summary>
public static class ZoneVolume
{
    /// <summary>Tall enough that the carrier's whole body lies between the capsule's round ends.</summary>
    public const float Height = 12f;

    /// <summary>How much of the saucer's width must lie over the ring before the zone takes the carrier.</summary>
    public const float OverlapShare = 1f / 3f;

    /// <summary>The farthest the carrier's centre may be from the ring's centre and still be on the zone.</summary>
    public static float Reach(float ringRadius) =>
        ringRadius + CarrierModel.SaucerRadius - 2f * CarrierModel.SaucerRadius * OverlapShare;

    public static CapsuleCollider Add(GameObject root, float ringRadius)
    {
        root.layer = Layers.Trigger;
        var volume = root.AddComponent<CapsuleCollider>();
        volume.isTrigger = true;
        volume.direction = 1;
        // Contact starts when the two capsules touch, so the carrier's body radius comes off the reach.
        volume.radius = MathF.Max(0.2f, Reach(ringRadius) - ProductionBuilder.CarrierRadius);
        volume.height = Height;
        volume.center = new Vector3(0f, 1f, 0f);
        return volume;
    }
}
