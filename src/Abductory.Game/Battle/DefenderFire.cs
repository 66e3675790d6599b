using Abductory.Engine.Core;
using Abductory.Engine.Effects;
using Abductory.Engine.Physics;

namespace Abductory.Game.Battle;

/// <summary>What the armed humans and the guns share: damped turning, the aiming ray and the shot itself.</summary>
internal static class DefenderFire
{
    public const float AimHeight = 3f;
    public const float MaxRayLength = 150f;
    // Enough for every gun of a level firing its fastest while each bullet lives its full time.
    public const int ReservedBullets = 32;

    /// <summary>Advances the reload by the frame; true once it is done, which starts the next one.</summary>
    public static bool ReloadDone(ref float shootTime, float reloadTime)
    {
        if (shootTime < reloadTime)
        {
            shootTime += Time.deltaTime;
            return false;
        }
        shootTime = 0f;
        return true;
    }

    /// <summary>A monster target's controller, found once per target object while that object lives.</summary>
    public struct MonsterTarget
    {
        private Transform? seenFor;
        private MonsterController? controller;

        public MonsterController? Live(Transform? monster)
        {
            if (monster is null || !GameObject.Exists(monster.gameObject))
            {
                return null;
            }
            if (!ReferenceEquals(seenFor, monster))
            {
                seenFor = monster;
                controller = monster.gameObject.GetComponent<MonsterController>();
            }
            return controller;
        }
    }

    /// <summary>Turns along the ground toward the target by the frame's share of the damping.</summary>
    public static void Turn(Transform self, Vector3 target, float damping)
    {
        var look = target - self.position;
        look.Y = 0f;
        if (look.LengthSquared() < 1e-8f)
        {
            return;
        }
        var goal = Rotation.LookRotation(look);
        self.rotation = Quaternion.Slerp(self.rotation, goal, Mathf.Clamp01(Time.deltaTime * damping));
    }

    /// <summary>Aims a ray at the point above the target on the mask; a hit gets one bullet, a miss gets nothing.</summary>
    public static void FireAt(Transform muzzle, Vector3 target, int layerMask, GameObject bullet, float speed, ParticleEffect? flash)
    {
        var origin = muzzle.position;
        var direction = target + new Vector3(0f, AimHeight, 0f) - origin;
        if (direction.LengthSquared() < 1e-8f)
        {
            return;
        }
        // Bodies of monsters are triggers, so the ray must see triggers.
        if (Physics.Raycast(origin, direction, out var hit, MaxRayLength, layerMask, true))
        {
            ShootAt(origin, hit.point, bullet, speed, flash);
        }
    }

    private static void ShootAt(Vector3 origin, Vector3 point, GameObject bullet, float speed, ParticleEffect? flash)
    {
        if (bullet is null)
        {
            return;
        }
        var copy = BulletPool.Get(bullet, origin, Quaternion.Identity);
        var t = copy.transform;
        var facing = point - origin;
        if (facing.LengthSquared() > 1e-8f)
        {
            t.rotation = Rotation.LookRotation(facing);
        }
        copy.GetComponent<Rigidbody>()?.AddForce(t.forward * speed, ForceMode.Force);
        flash?.Play();
    }
}
