namespace Abductory.Game.Scenes;

/// <summary>
/// The trigger of a ground zone, shaped like the ring the player sees: a tall upright capsule, so the carrier
/// counts as inside exactly when its centre is over the ring, which is when half of it stands on the pad.
/// </summary>
public static class ZoneVolume
{
    /// <summary>Tall enough that the carrier's whole body lies between the capsule's round ends.</summary>
    public const float Height = 12f;

    public static CapsuleCollider Add(GameObject root, float ringRadius)
    {
        root.layer = Layers.Trigger;
        var volume = root.AddComponent<CapsuleCollider>();
        volume.isTrigger = true;
        volume.direction = 1;
        // Contact starts when the two capsules touch, so the carrier's own radius comes off the ring's.
        volume.radius = MathF.Max(0.2f, ringRadius - ProductionBuilder.CarrierRadius);
        volume.height = Height;
        volume.center = new Vector3(0f, 1f, 0f);
        return volume;
    }
}
