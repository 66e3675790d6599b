/*
 * Checks when the soldier and gun turret of a real level fire, whom they pick, and what their
 * bullets do. Tests start a headless host with a fixed seed, call DefenderKit.Keep to start the
 * battle with one defender left on, then put the carrier or a monster near it and step frames.
 * Keep has to run before anything is placed or tuned, because it is the call that starts the
 * level. Shots are recognised by a bullet close to the muzzle, so the tests look for them after
 * single frames.
 */
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Physics;
using Abductory.Game.Battle;
using Abductory.Game.Scenes;
using Abductory.Game.Tests.Flow;

namespace Abductory.Game.Tests.Battle;

public sealed class DefenderTests
{
    /// <summary>
    /// The gap is 65 frames: 64 frames of 1/64 s fill the one-second timer, and each cycle costs
    /// one frame more.
    /// </summary>
    [Fact]
    public void With_reload_one_and_the_player_alone_a_shot_comes_every_second_plus_a_frame()
    {
        using var host = HeadlessHost.Start(seed: 91);
        var go = DefenderKit.Keep(host, "Defender1");
        var soldier = go.GetComponent<Soldier>()!;
        soldier.reloadTime = 1f;
        DefenderKit.PlaceCarrier(go, 12f);

        // Frames of 1/64 s add up to exactly one second, so the count is not blurred by rounding.
        var shots = DefenderKit.ShotFrames(host, soldier.gunSpawnPos, 300, 1f / 64f);

        Assert.True(soldier.isPlayer);
        Assert.True(shots.Count >= 3, $"only {shots.Count} shots");
        // Only gaps between shots are compared, so the wait before the first shot does not enter
        // the check.
        for (var i = 1; i < shots.Count; i++)
        {
            Assert.Equal(65, shots[i] - shots[i - 1]);
        }
    }

    [Fact]
    public void Shoot_time_is_kept_when_the_player_leaves_so_a_return_draws_a_shot_sooner()
    {
        using var host = HeadlessHost.Start(seed: 92);
        var go = DefenderKit.Keep(host, "Defender1");
        var soldier = go.GetComponent<Soldier>()!;
        soldier.reloadTime = 1f;
        DefenderKit.PlaceCarrier(go, 12f);
        FlowKit.Step(host, 30);
        DefenderKit.PlaceCarrier(go, 80f);
        FlowKit.Step(host, 30);

        Assert.False(soldier.isPlayer);
        var kept = soldier.shootTime;
        // Thirty frames put roughly 0.5 s on the timer; the range leaves room for a few frames
        // around entering and leaving the zone.
        Assert.InRange(kept, 0.4f, 0.55f);
        FlowKit.Step(host, 60);
        // Exact equality: with nobody in the zone the timer stands still, it neither runs on nor
        // drains.
        Assert.Equal(kept, soldier.shootTime);

        DefenderKit.PlaceCarrier(go, 12f);
        var shots = DefenderKit.ShotFrames(host, soldier.gunSpawnPos, 61);
        Assert.NotEmpty(shots);
        // About half of the one-second reload is already on the timer, so the shot falls near
        // frame 30; a timer starting from zero would need about 60.
        Assert.InRange(shots[0], 25, 40);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ray_that_hits_nothing_fires_nothing_but_resets_the_timer(bool beyondReach)
    {
        using var host = HeadlessHost.Start(seed: 93);
        var go = DefenderKit.Keep(host, "Defender1");
        var soldier = go.GetComponent<Soldier>()!;
        soldier.reloadTime = 0.5f;
        if (beyondReach)
        {
            // A zone wider than the ray's reach, the carrier past the reach inside it.
            go.GetComponent<SphereCollider>()!.radius = 200f;
            DefenderKit.PlaceCarrier(go, DefenderFire.MaxRayLength + 10f);
        }
        else
        {
            // The mask holds only the worker layer's bit, so the ray ignores the carrier although
            // the zone still flags it.
            soldier.PlayerLayer = 1 << Layers.Worker;
            DefenderKit.PlaceCarrier(go, 12f);
        }

        var resets = 0;
        var shots = 0;
        var last = soldier.shootTime;
        for (var i = 0; i < 150; i++)
        {
            FlowKit.Step(host, 1);
            // The timer otherwise only grows or stands still, so a lower value than a frame ago
            // marks one reset.
            resets += soldier.shootTime < last ? 1 : 0;
            last = soldier.shootTime;
            shots += DefenderKit.FiredThisFrame(soldier.gunSpawnPos) ? 1 : 0;
        }

        Assert.True(soldier.isPlayer);
        Assert.Equal(0, shots);
        // 150 frames are about 2.5 s. A cycle of 0.5 s plus one frame is 31 frames, and 150 / 31
        // gives 4 full cycles; 30-frame cycles would give 5.
        Assert.InRange(resets, 4, 5);
    }

    [Fact]
    public void A_dead_monster_in_the_zone_draws_all_attention_until_its_object_is_gone()
    {
        using var host = HeadlessHost.Start(seed: 94);
        var go = DefenderKit.Keep(host, "Defender1");
        var soldier = go.GetComponent<Soldier>()!;
        soldier.reloadTime = 0.3f;
        // The offset of 6 along Z keeps the monster off the straight line from the defender to the
        // carrier.
        var monster = DefenderKit.MonsterAt(go.transform.position + new Vector3(14f, 0f, 6f));
        DefenderKit.PlaceCarrier(go, 12f);
        FlowKit.Step(host, 2);
        Assert.True(soldier.isPlayer && soldier.isMonster);

        // Both inside: the timer runs once for each.
        var before = soldier.shootTime;
        // Five frames at double speed add ten frame times. With the two frames before, that is at
        // most 14 / 60, about 0.23 s, still under the 0.3 s reload, so no reset falls into the
        // measurement.
        FlowKit.Step(host, 5);
        Assert.Equal(before + 10f * HeadlessHost.FrameDelta, soldier.shootTime, 3);
        // With a monster flagged, only the monster is fired upon.
        var hitsBefore = BattleKit.Manager.carrier!.bulletCastCount;
        var healthBefore = monster.monsterHealth;
        FlowKit.Step(host, 90);
        Assert.True(monster.monsterHealth < healthBefore);
        Assert.Equal(hitsBefore, BattleKit.Manager.carrier.bulletCastCount);

        monster.PlayDead();
        // The watch ends 20 frames before DeadSeconds is over, while the body still exists; the
        // carrier stands in the zone all that time and draws no shot.
        Assert.Empty(DefenderKit.ShotFrames(host, soldier.gunSpawnPos, (int)(BattleBuilder.DeadSeconds * 60f) - 20));

        Assert.True(FlowKit.RunUntil(host, () => !GameObject.Exists(monster.gameObject), 2f));
        Assert.NotEmpty(DefenderKit.ShotFrames(host, soldier.gunSpawnPos, 60));
        Assert.False(soldier.isMonster);
        Assert.True(soldier.isPlayer);
    }

    /// <summary>
    /// Both kinds of target stand close by, yet with the zone collider off neither flag is set and
    /// the timer stays at exactly 0.
    /// </summary>
    [Fact]
    public void A_destroyed_gun_never_reacts()
    {
        using var host = HeadlessHost.Start(seed: 95);
        var go = DefenderKit.Keep(host, "Gun3");
        var gun = go.GetComponent<GunTurret>()!;
        Assert.True(gun.isDestroyed);
        Assert.False(go.GetComponent<SphereCollider>()!.enabled);
        DefenderKit.MonsterAt(go.transform.position + new Vector3(10f, 0f, 0f));
        DefenderKit.PlaceCarrier(go, 8f);

        Assert.Empty(DefenderKit.ShotFrames(host, gun.gunSpawnPos, 240));
        Assert.False(gun.isPlayer || gun.isMonster);
        Assert.Equal(0f, gun.shootTime);
    }

    [Theory]
    [InlineData("Defender1", false)]
    [InlineData("Gun1", true)]
    public void After_the_base_falls_only_the_guns_keep_firing(string name, bool fires)
    {
        using var host = HeadlessHost.Start(seed: 96);
        var go = DefenderKit.Keep(host, name);
        BattleKit.Base.Health = 0f;
        // Defender1 carries a Soldier and Gun1 a GunTurret, so the muzzle comes from whichever
        // component is present.
        var muzzle = go.GetComponent<Soldier>()?.gunSpawnPos ?? go.GetComponent<GunTurret>()!.gunSpawnPos;
        DefenderKit.PlaceCarrier(go, 12f);

        var shots = DefenderKit.ShotFrames(host, muzzle, 300);

        Assert.Equal(fires, shots.Count > 0);
    }

    [Fact]
    public void Bullets_lower_a_monsters_health_per_hit()
    {
        using var host = HeadlessHost.Start(seed: 97);
        var go = DefenderKit.Keep(host, "Gun1");
        var gun = go.GetComponent<GunTurret>()!;
        gun.reloadTime = 0.4f;
        var monster = DefenderKit.MonsterAt(go.transform.position + new Vector3(15f, 0f, 0f));

        var shots = DefenderKit.ShotFrames(host, gun.gunSpawnPos, 150);
        // Switching the gun off first lets bullets in flight land during the wait without adding
        // shots that were not counted.
        gun.enabled = false;
        FlowKit.Step(host, 60);

        Assert.True(shots.Count >= 3);
        Assert.Equal(BattleBuilder.MonsterHealth - shots.Count * BattleBuilder.MonsterBulletDamage, monster.monsterHealth);
        Assert.True(monster.HealthUI.activeSelf);
    }

    [Fact]
    public void Every_third_bullet_on_the_carrier_knocks_its_top_human_off()
    {
        using var host = HeadlessHost.Start(seed: 98);
        var go = DefenderKit.Keep(host, "Defender1");
        var soldier = go.GetComponent<Soldier>()!;
        soldier.reloadTime = 0.3f;
        var carrier = BattleKit.Manager.carrier!;
        Production.ProductionKit.GiveHumans(carrier, 3);
        DefenderKit.PlaceCarrier(go, 12f);

        var shots = 0;
        var wasAtMuzzle = false;
        while (shots < 7)
        {
            FlowKit.Step(host, 1);
            var at = DefenderKit.FiredThisFrame(soldier.gunSpawnPos);
            // A bullet may stay at the muzzle for more than one frame, so only the change from
            // absent to present counts as a shot.
            shots += at && !wasAtMuzzle ? 1 : 0;
            wasAtMuzzle = at;
        }
        soldier.enabled = false;
        FlowKit.Step(host, 60);

        // Seven hits: the third and the sixth each take one of the three humans, and the seventh
        // leaves the hit count at 1.
        Assert.Single(carrier.carriedHuman);
        Assert.Equal(1, carrier.pickedUp);
        Assert.Equal(1, carrier.bulletCastCount);
    }
}
