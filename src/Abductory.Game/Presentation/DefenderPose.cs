/*
 * Drives a body, gun and two arms procedurally from the clip an animation player is on. The rest
 * rotations are captured once at start, and each late update then blends between a slanted hold
 * and a level aim, adds recoil while the flash plays, and writes every part as rest times offset.
 * Nothing accumulates between frames except the breathing clock and the kick timer.
 */
using Abductory.Engine.Animation;
using Abductory.Engine.Core;
using Abductory.Engine.Effects;

namespace Abductory.Game.Presentation;

/// <summary>
/// Poses an armed human from its animation player: "idle" holds the rifle slanted across the chest, "shoot" brings
/// it to the shoulder, and every muzzle flash kicks it back a little.
/// </summary>
public sealed class DefenderPose : Component
{
    private const float PortArms = -40f;
    private const float KickDegrees = 12f;
    private const float KickSeconds = 0.12f;

    public AnimationPlayer? player;
    public Transform? body;
    public Transform? gun;
    public Transform? armL;
    public Transform? armR;
    public ParticleEffect? flash;

    /// <summary>
    /// Taken from the parts as they stand at start, so they must be in their rest pose by then.
    /// </summary>
    private Quaternion bodyRest, gunRest, armLRest, armRRest;
    private float ownTime;
    private float kick;

    protected override void Start()
    {
        player ??= GetComponent<AnimationPlayer>();
        bodyRest = body?.localRotation ?? Quaternion.Identity;
        gunRest = gun?.localRotation ?? Quaternion.Identity;
        armLRest = armL?.localRotation ?? Quaternion.Identity;
        armRRest = armR?.localRotation ?? Quaternion.Identity;
    }

    protected override void LateUpdate()
    {
        var dt = Time.deltaTime;
        ownTime += dt;
        var aiming = AimWeight();
        // The timer has to run out before it restarts, so a flash that keeps playing gives
        // repeated kicks, not one held at full strength.
        if (flash is not null && flash.isPlaying && kick <= 0f)
        {
            kick = KickSeconds;
        }
        var recoil = 0f;
        if (kick > 0f)
        {
            // Falls linearly with the time left: 0.06 s remaining gives 6 degrees.
            recoil = KickDegrees * (kick / KickSeconds);
            kick -= dt;
            if (!(flash?.isPlaying ?? false) && kick <= 0f)
            {
                kick = 0f;
            }
        }
        var breath = MathF.Sin(MathF.Tau * 0.5f * ownTime);
        var slant = PortArms * (1f - aiming);
        Set(body, bodyRest, 4f * aiming + breath * (1f - aiming), 0f);
        Set(gun, gunRest, slant - recoil, 30f * (1f - aiming));
        Set(armL, armLRest, slant * 0.6f - recoil * 0.5f, 0f);
        Set(armR, armRRest, slant * 0.4f - recoil * 0.5f, 0f);
    }

    // 1 while shooting, 0 while idle, blended across the player's cross-fade.
    private float AimWeight()
    {
        if (player?.current is not { } current)
        {
            return 0f;
        }
        var now = current.name == "shoot" ? 1f : 0f;
        // A quarter of the way from idle to shoot gives 0.25, which leaves the gun slanted by -30
        // degrees.
        if (player.previous is { } previous && player.blend < 0.999f)
        {
            var before = previous.name == "shoot" ? 1f : 0f;
            return before + (now - before) * Mathf.Clamp01(player.blend);
        }
        return now;
    }

    private static void Set(Transform? t, Quaternion rest, float pitch, float yaw)
    {
        if (t is not null)
        {
            // Multiplying on the right turns the part about its own rest axes.
            t.localRotation = rest * Rotation.Euler(pitch, yaw, 0f);
        }
    }
}
