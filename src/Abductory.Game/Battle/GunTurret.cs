using Abductory.Engine.Core;
using Abductory.Engine.Effects;
using Abductory.Engine.Physics;

namespace Abductory.Game.Battle;

/// <summary>
/// A stand-alone gun by the base: the armed human's targeting without animation, firing on after the base has
/// fallen. A gun set as destroyed never detects nor fires.
/// </summary>
public class GunTurret : Component
{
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
    public float speed = Soldier.DefaultSpeed;
    public bool isPlayer;
    public bool isMonster;
    public bool isDestroyed;
    /// <summary>Flash at the muzzle, played with every bullet.</summary>
    public ParticleEffect? muzzleFlash;
    // The target's controller, looked up once per target instead of every frame.
    private DefenderFire.MonsterTarget monsterTarget;

    protected override void Start()
    {
        if (isDestroyed)
        {
            var colliders = new List<Collider>();
            gameObject.GetComponents(colliders);
            for (var i = 0; i < colliders.Count; i++)
            {
                colliders[i].enabled = false;
            }
            return;
        }
        BulletPool.Reserve(bullet, DefenderFire.ReservedBullets);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isDestroyed)
        {
            return;
        }
        if (other.CompareTag("Player"))
        {
            player = other.transform;
            isStartShoot = true;
            isPlayer = true;
        }
        if (other.CompareTag("Monster"))
        {
            targetMonster = other.transform;
            isStartShoot = true;
            isMonster = true;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        // Only a target that walks out ends a contact; a removed one is noticed as gone in the frame step.
        if (isDestroyed || !other.gameObject.activeInHierarchy)
        {
            return;
        }
        if (other.CompareTag("Player"))
        {
            isStartShoot = false;
            isPlayer = false;
        }
        if (other.CompareTag("Monster"))
        {
            isStartShoot = false;
            isMonster = false;
        }
    }

    protected override void Update()
    {
        if (isDestroyed || !isStartShoot)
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
            isMonster = false;
            return;
        }
        if (monster.isDead)
        {
            return;
        }
        DefenderFire.Turn(transform, targetMonster!.position, damping);
        ShotTimer();
    }

    private void ShotTimer()
    {
        if (DefenderFire.ReloadDone(ref shootTime, reloadTime))
        {
            Fire();
        }
    }

    private void Fire()
    {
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
}
