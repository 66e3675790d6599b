using Abductory.Engine.Animation;
using Abductory.Engine.Core;
using Abductory.Engine.Effects;
using Abductory.Engine.Physics;
using Abductory.Engine.Rendering;
using Abductory.Game.Battle;
using Abductory.Game.Presentation;
using Abductory.Game.Production;
using Abductory.Game.Scenes.Models;

namespace Abductory.Game.Scenes;

/// <summary>Arms the humans' base: soldiers on firing steps behind the barricade, guns at its flanks, and their bullet.</summary>
public static class DefendersBuilder
{
    // Soldiers reach the west third of the field, where the humans run out and the metal parts land.
    public const float SoldierZoneRadius = 40f;
    public const float SoldierReload = 1.5f;
    public const float SoldierDamping = 4f;
    public const float GunZoneRadius = 36f;
    public const float GunReload = 2f;
    public const float GunDamping = 2.5f;
    /// <summary>Height of the step a soldier stands on, so its shots clear the barricade.</summary>
    public const float StepHeight = 1.3f;
    public const float SoldierScale = 1.25f;

    // The plain force of a shot over one physics step, against this mass, gives a quick but visible bullet.
    public const float BulletMass = 0.5f;
    public const float BulletRadius = 0.3f;
    public const float BulletLife = 2.5f;

    // North of the monsters' road, one by the barricade and one out toward the metal hatch; the broken one beyond.
    public static readonly Vector3[] GunSpots = { new(-125f, 0f, 24f), new(-113f, 0f, 26f) };
    public static readonly Vector3[] DestroyedGunSpots = { new(-106f, 0f, 42f) };

    public static void Build(LevelContext ctx)
    {
        var humanBase = ctx.humanBase;
        var art = ctx.art.humanBase;
        IgnoreBulletLayers();
        var bullet = BulletTemplate();
        var playerMask = 1 << Layers.Player;
        var monsterMask = 1 << Layers.Monster;
        var root = GameObject.Create("Defenders");
        for (var i = 0; i < art.defenderSpots.Length; i++)
        {
            var soldier = Soldier(root.transform, "Defender" + (i + 1), art.defenderSpots[i].position, bullet, humanBase);
            soldier.PlayerLayer = playerMask;
            soldier.MonsterLayer = monsterMask;
        }
        for (var i = 0; i < GunSpots.Length + DestroyedGunSpots.Length; i++)
        {
            var destroyed = i >= GunSpots.Length;
            var at = destroyed ? DestroyedGunSpots[i - GunSpots.Length] : GunSpots[i];
            var gun = Gun(root.transform, "Gun" + (i + 1), at, bullet, destroyed);
            gun.PlayerLayer = playerMask;
            gun.MonsterLayer = monsterMask;
        }
    }

    private static void IgnoreBulletLayers()
    {
        Layers.IgnorePairs(Layers.BulletPairs);
    }

    private static GameObject BulletTemplate()
    {
        var template = GameObject.CreateTemplate("Bullet");
        template.tag = "Missile";
        template.layer = Layers.Bullet;
        var model = BulletModel.Build(template.transform);
        // Thin and long: a tracer rather than a shell.
        model.root.transform.localScale = new Vector3(0.55f, 0.55f, 1f);
        template.AddComponent<SphereCollider>().radius = BulletRadius;
        var body = template.AddComponent<Rigidbody>();
        body.mass = BulletMass;
        body.useGravity = false;
        body.friction = 0f;
        template.AddComponent<DefenderBullet>().lifeTime = BulletLife;
        return template;
    }

    private static Soldier Soldier(Transform parent, string name, Vector3 at, GameObject bullet, HumanBase humanBase)
    {
        var go = GameObject.Create(name, parent);
        go.layer = Layers.Trigger;
        go.transform.position = at;
        // Facing the field.
        go.transform.rotation = Rotation.Euler(0f, 90f, 0f);
        Zone(go, SoldierZoneRadius);
        ArtKit.Part("Step", go.transform, PrimitiveShape.Cylinder, new Vector3(0f, StepHeight * 0.5f, 0f), new Vector3(1.5f, StepHeight, 1.5f),
            ArtKit.Lit("#8A6A44"));
        var figure = GameObject.Create("Soldier", go.transform);
        figure.transform.localPosition = new Vector3(0f, StepHeight, 0f);
        figure.transform.localScale = new Vector3(SoldierScale, SoldierScale, SoldierScale);
        var model = DefenderModel.Build(figure.transform);
        var animator = figure.AddComponent<AnimationPlayer>();
        var idle = new AnimationClip("idle", 2f, true);
        var shoot = new AnimationClip("shoot", 1f, true);
        animator.clips.Add(idle);
        animator.clips.Add(shoot);
        var flash = MuzzleFlash(model.muzzle);
        var pose = figure.AddComponent<DefenderPose>();
        pose.player = animator;
        pose.body = model.limbs.body;
        pose.gun = model.gun.transform;
        pose.armL = model.limbs.leftArm.upper;
        pose.armR = model.limbs.rightArm.upper;
        pose.flash = flash;

        return go.AddComponent(new Soldier
        {
            idle = idle,
            shoot = shoot,
            gunSpawnPos = model.muzzle,
            bullet = bullet,
            damping = SoldierDamping,
            reloadTime = SoldierReload,
            muzzleFlash = flash,
            humanBase = humanBase,
        });
    }

    private static GunTurret Gun(Transform parent, string name, Vector3 at, GameObject bullet, bool destroyed)
    {
        var go = GameObject.Create(name, parent);
        go.layer = Layers.Trigger;
        go.transform.position = at;
        go.transform.rotation = Rotation.Euler(0f, 90f, 0f);
        Zone(go, GunZoneRadius);
        var model = GunTurretModel.Build(go.transform, destroyed);
        var gun = go.AddComponent(new GunTurret
        {
            isDestroyed = destroyed,
            gunSpawnPos = model.muzzle,
            bullet = bullet,
            damping = GunDamping,
            reloadTime = GunReload,
        });
        // The flash comes after its gun, which plays it, so each shot's burst starts the same frame.
        gun.muzzleFlash = destroyed ? null : MuzzleFlash(model.muzzle);
        return gun;
    }

    private static void Zone(GameObject go, float radius)
    {
        var zone = go.AddComponent<SphereCollider>();
        zone.isTrigger = true;
        zone.radius = radius;
    }

    private static ParticleEffect MuzzleFlash(Transform muzzle)
    {
        var go = GameObject.Create("MuzzleFlash", muzzle);
        // Particles leave along the node's up axis: turned to point out of the barrel.
        go.transform.localRotation = Rotation.Euler(90f, 0f, 0f);
        var flash = go.AddComponent<ParticleEffect>();
        flash.burstCount = 10;
        flash.emissionRate = 0f;
        flash.duration = 0.08f;
        flash.startSpeed = 5f;
        flash.spread = 28f;
        flash.startLifetime = 0.14f;
        flash.startSize = 0.9f;
        flash.endSize = 0.25f;
        flash.gravity = 0f;
        flash.color = Color.FromHex("#FFF4B0");
        flash.endColor = Color.FromHex("#FF7A1A").WithAlpha(0f);
        flash.maxParticles = 20;
        return flash;
    }
}
