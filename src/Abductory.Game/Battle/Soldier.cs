/*
 * Turns towards a player or monster in the trigger zone and fires on a reload timer while the base
 * has health left. The trigger callbacks record the target, set the contact flags and switch the
 * animation. Update reads those flags, turns the soldier and runs ShotTimer, which calls Fire when
 * the reload is done. Start has to find the animator before any clip can play. Turning, timing and
 * bullets are delegated to DefenderFire.
 */
using Abductory.Engine.Animation;
using Abductory.Engine.Core;
using Abductory.Engine.Effects;
using Abductory.Engine.Physics;

namespace Abductory.Game.Battle;

/// <summary>
/// An armed human by the base: fires at the carrier and at monsters inside its zone, one bullet per reload, while
/// the base still stands.
/// </summary>
public class Soldier : Component
{
    public const float DefaultSpeed = 1000f;
    private const float CrossFade = 0.25f;

    private AnimationPlayer? animator;
    public required AnimationClip idle;
    public required AnimationClip shoot;
    public Transform? player;
    public Transform? targetMonster;
    public required Transform gunSpawnPos;
    public required GameObject bullet;
    public float damping;
    internal bool isStartShoot;
    public int PlayerLayer;
    public int MonsterLayer;
    public float shootTime;
    public float reloadTime;
    public float speed = DefaultSpeed;
    public bool isPlayer;
    public bool isMonster;
    public required HumanBase humanBase;
    /// <summary>Flash at the muzzle, played with every bullet.</summary>
    public ParticleEffect? muzzleFlash;
    // The target's controller, looked up once per target instead of every frame.
    private DefenderFire.MonsterTarget monsterTarget;

    protected override void Start()
    {
        animator = GetComponentInChildren<AnimationPlayer>();
        Play(idle);
        BulletPool.Reserve(bullet, DefenderFire.ReservedBullets);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player"))
        {
            player = other.transform;
            isStartShoot = true;
            isPlayer = true;
            Play(shoot);
        }
        if (other.CompareTag("Monster"))
        {
            targetMonster = other.transform;
            isStartShoot = true;
            isMonster = true;
            Play(shoot);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        // Only a target that walks out ends a contact; a removed one is noticed as gone in the frame step.
        if (!other.gameObject.activeInHierarchy)
        {
            return;
        }
        if (other.CompareTag("Player"))
        {
            isStartShoot = false;
            isPlayer = false;
            Play(idle);
        }
        if (other.CompareTag("Monster"))
        {
            isStartShoot = false;
            isMonster = false;
            Play(idle);
        }
    }

    protected override void Update()
    {
        // Written as a negated comparison, so a NaN health also stops the fire.
        if (humanBase is null || !(humanBase.Health > 0f) || !isStartShoot)
        {
            return;
        }
        if (isPlayer && player is not null)
        {
            DefenderFire.Turn(transform, player.position, damping);
            ShotTimer();
        }
        if (!isMonster)
        {
            return;
        }
        var monster = LiveMonster;
        if (monster is null)
        {
            // The monster was removed without walking out, so no exit cleared the flag;
            // isStartShoot stays set, which lets fire at a player still in the zone go on.
            isMonster = false;
            if (!isPlayer)
            {
                Play(idle);
            }
            return;
        }
        // A dead monster that still exists keeps its contact but is neither turned to nor shot at.
        if (monster.isDead)
        {
            return;
        }
        DefenderFire.Turn(transform, targetMonster!.position, damping);
        ShotTimer();
    }

    private void ShotTimer()
    {
        // ReloadDone takes shootTime by reference, so the timer's progress is kept in this
        // component between frames.
        if (DefenderFire.ReloadDone(ref shootTime, reloadTime))
        {
            Fire();
        }
    }

    private void Fire()
    {
        // A monster contact takes precedence, so one call fires at most one bullet: with both
        // flags set, only the monster can be shot.
        if (isPlayer && !isMonster && player is not null)
        {
            DefenderFire.FireAt(gunSpawnPos, player.position, PlayerLayer, bullet, speed, muzzleFlash);
        }
        if (isMonster && LiveMonster is { isDead: false })
        {
            DefenderFire.FireAt(gunSpawnPos, targetMonster!.position, MonsterLayer, bullet, speed, muzzleFlash);
        }
    }

    private MonsterController? LiveMonster => monsterTarget.Live(targetMonster);

    private void Play(AnimationClip? clip)
    {
        // A contact arriving before Start has found the animator changes no animation, but its
        // flags are still set.
        if (clip is not null && animator is not null)
        {
            animator.Play(clip, CrossFade);
        }
    }
}
