/*
 * Follows one monster from its walk to the base through its blows to its death or its cheer. The
 * value of FirstMonster before BattleKit.Start decides the mode: left unset, the first monster
 * takes the view and strikes on a tap; set to 1, it strikes by itself. Tests step frames until
 * isAttacking, which marks arrival and not a blow, and then read the base's health and the
 * animation clip.
 */
using Abductory.Engine.Animation;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Storage;
using Abductory.Game.Battle;
using Abductory.Game.Presentation;
using Abductory.Game.Scenes;
using Abductory.Game.Tests.Flow;

namespace Abductory.Game.Tests.Battle;

public sealed class MonsterControllerTests
{
    /// <summary>
    /// Ten taps spread over 300 frames of walking must not be stored up: after arrival the monster
    /// stays idle for two seconds with the base at 100 until a new tap comes.
    /// </summary>
    [Fact]
    public void With_the_view_on_the_monster_taps_before_arrival_do_nothing_and_one_tap_after_gives_one_blow()
    {
        using var host = HeadlessHost.Start(seed: 71);
        BattleKit.Start(host);
        var humanBase = BattleKit.Base;
        // The very first monster takes the view.
        var monster = BattleKit.CompleteMonster();
        Assert.True(BattleKit.Manager.isCameraToMonster);

        for (var i = 0; i < 10; i++)
        {
            BattleKit.Tap(host);
            FlowKit.Step(host, 30);
        }
        Assert.False(monster.isAttacking);
        Assert.Equal(100f, humanBase.Health);

        Assert.True(FlowKit.RunUntil(host, () => monster.isAttacking, 60f));
        // Counted just before the blow, so the two extra humans below can be put down to that one
        // blow.
        var spawned = SceneKit.The<HumanSpawner>().spawnedHumans.Count;
        FlowKit.Step(host, 120);
        Assert.Equal(100f, humanBase.Health);
        Assert.True(monster.isStateIdle);
        Assert.True(BattleKit.Builder.UITutorAttack!.activeSelf);

        BattleKit.Tap(host);
        // Four seconds leave time for further blows, so exactly one BaseDamage shows that a tap is
        // used up by a single blow.
        FlowKit.Step(host, 240);

        Assert.Equal(100f - BattleBuilder.BaseDamage, humanBase.Health);
        Assert.Equal(spawned + 2, SceneKit.The<HumanSpawner>().spawnedHumans.Count);
        Assert.True(monster.isStateIdle);
    }

    [Fact]
    public void Without_the_view_a_monster_walks_to_its_base_point_and_strikes_blow_after_blow()
    {
        using var host = HeadlessHost.Start(seed: 72);
        PlayerPrefs.SetInt("FirstMonster", 1);
        BattleKit.Start(host);
        var monster = BattleKit.CompleteMonster();
        Assert.True(BattleKit.Manager.PlayerUIController!.activeSelf);
        Assert.True(SceneKit.The<UIController>().MonsterControlButton!.activeSelf);

        // A walk to the base of well under half a minute.
        Assert.True(FlowKit.RunUntil(host, () => monster.isAttacking, 30f));
        var at = monster.transform.position;
        var goal = monster.basePoint!.position;
        Assert.True(Vector2Distance(at, goal) < 1.5f);
        Assert.True(SceneKit.The<UIController>().tutorHandCameraMonster!.activeSelf);

        // Three clip lengths plus ten frames cover the extra frame between blows, and end before a
        // fourth blow lands.
        FlowKit.Step(host, (int)(BattleBuilder.AttackSeconds * 60f * 3f) + 10);
        // Each blow lands partway into its clip and the next starts the frame after the last one ends.
        Assert.Equal(100f - 3 * BattleBuilder.BaseDamage, BattleKit.Base.Health);
    }

    /// <summary>
    /// The bar appears with the first hit and disappears at death. Death happens once: a later
    /// PlayDead or SetDamage does not start the clip again.
    /// </summary>
    [Fact]
    public void Bullets_lower_health_show_the_bar_and_kill_once()
    {
        using var host = HeadlessHost.Start(seed: 73);
        PlayerPrefs.SetInt("FirstMonster", 1);
        BattleKit.Start(host);
        var monster = BattleKit.CompleteMonster();
        FlowKit.Step(host, 2);
        Assert.False(monster.HealthUI.activeSelf);

        monster.SetDamage();
        Assert.True(monster.HealthUI.activeSelf);
        Assert.Equal(1f - BattleBuilder.MonsterBulletDamage / BattleBuilder.MonsterHealth, monster.healthFill.fillAmount, 4);

        // Health of exactly one bullet's damage brings the next hit to 0, which already counts as
        // dead.
        monster.monsterHealth = BattleBuilder.MonsterBulletDamage;
        monster.SetDamage();
        Assert.True(monster.isDead);
        Assert.False(monster.HealthUI.activeSelf);
        FlowKit.Step(host, 20);
        var animator = monster.GetComponent<AnimationPlayer>()!;
        var time = animator.time;
        monster.PlayDead();
        monster.SetDamage();
        FlowKit.Step(host, 1);
        // A restarted clip would be back near 0 after one frame, so a time beyond the recorded one
        // shows that it simply ran on.
        Assert.True(animator.time > time);
        Assert.Same(monster.dead, animator.current);
    }

    /// <summary>
    /// The win overrides both states. A dying monster switches to the win clip, and its pending
    /// removal no longer takes place.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_monster_walking_or_dying_when_the_base_falls_cheers_at_once_and_stays(bool dying)
    {
        using var host = HeadlessHost.Start(seed: 74);
        PlayerPrefs.SetInt("FirstMonster", 1);
        BattleKit.Start(host);
        var monster = BattleKit.CompleteMonster();
        FlowKit.Step(host, 150);
        Assert.False(monster.isAttacking);
        if (dying)
        {
            monster.PlayDead();
            FlowKit.Step(host, 10);
        }

        BattleKit.Base.Health = 0f;
        FlowKit.Step(host, 2);

        Assert.True(monster.isWin);
        Assert.Same(monster.win, monster.GetComponent<AnimationPlayer>()!.current);
        Assert.False(SceneKit.The<UIController>().MonsterControlButton!.activeSelf);
        var at = monster.transform.position;
        // Waits half a second longer than a dead body lasts, so a removal still pending from
        // PlayDead would show here.
        FlowKit.Step(host, (int)(BattleBuilder.DeadSeconds * 60f) + 30);
        Assert.Equal(at, monster.transform.position);
        Assert.True(GameObject.Exists(monster.gameObject));
    }

    /// <summary>
    /// Measures on the ground plane, X and Z only, so a height difference between monster and base
    /// point does not count.
    /// </summary>
    private static float Vector2Distance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) =>
        System.Numerics.Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));
}
