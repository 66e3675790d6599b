/*
 * Follows the human base as its health falls: walls swapped for ruins, monsters killed at
 * thresholds, the win, and what the save holds afterwards. Tests write PlayerPrefs or plant a save
 * before BattleKit.Start, since the level takes its state from them as it starts. They then set a
 * health and a damage and call SetDamage2, or SetDamage for the scene event's variant. Health, the
 * stage objects and healthCount are checked right after the call, while removals and the collapse
 * need frames to pass.
 */
using Abductory.Engine.Animation;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Storage;
using Abductory.Game.Presentation;
using Abductory.Game.Tests.Flow;

namespace Abductory.Game.Tests.Battle;

public sealed class HumanBaseTests
{
    /// <summary>
    /// The limit is strict: 80 - 5 = 75 ruins the barricade and the first walls, while 81 - 5 = 76
    /// leaves them whole. The second walls stand in both cases.
    /// </summary>
    [Theory]
    [InlineData(80f, 5f, true)]
    [InlineData(81f, 5f, false)]
    public void The_barricade_and_first_walls_fall_below_76_and_not_at_76(float start, float damage, bool ruined)
    {
        using var host = HeadlessHost.Start(seed: 61);
        PlayerPrefs.SetInt("FirstMonster", 1);
        BattleKit.Start(host);
        var humanBase = BattleKit.Base;
        humanBase.SetHealthStart(start);
        humanBase.damage = damage;

        humanBase.SetDamage2();

        Assert.Equal(start - damage, humanBase.Health);
        Assert.Equal(!ruined, humanBase.barricade!.activeSelf);
        Assert.Equal(ruined, humanBase.ruinedBarricade!.activeSelf);
        Assert.Equal(ruined, BattleKit.Ruined(humanBase.wall1, humanBase.ruinedWall1));
        Assert.True(humanBase.wall2[0].activeSelf);
        Assert.True(humanBase.HealthUI2!.activeSelf);
        Assert.Equal((start - damage) / 100f, humanBase.healthFill2!.fillAmount, 4);
        // The blow's health is written at once.
        Assert.Equal(start - damage, FlowKit.Player(FlowKit.ReadSave(host))["HumanBaseHealth"]!.GetValue<float>());
    }

    /// <summary>
    /// One blow can pass several stages. From 70 to 30 healthCount goes from 0 to 2, yet only the
    /// newest monster dies, and the older one is still there after the body is removed.
    /// </summary>
    [Fact]
    public void A_blow_from_70_to_30_kills_the_last_monster_once_and_counts_two()
    {
        using var host = HeadlessHost.Start(seed: 62);
        PlayerPrefs.SetInt("FirstMonster", 1);
        BattleKit.Start(host);
        var humanBase = BattleKit.Base;
        var first = BattleKit.CompleteMonster();
        var last = BattleKit.CompleteMonster();
        humanBase.SetHealthStart(70f);
        // At 70 the base is already below the 76 limit of the first walls, but that stage does not
        // add to healthCount.
        Assert.Equal(0, humanBase.healthCount);
        humanBase.damage = 40f;

        humanBase.SetDamage2();

        Assert.Equal(30f, humanBase.Health);
        Assert.Equal(2, humanBase.healthCount);
        Assert.True(last.isDead);
        Assert.False(first.isDead);
        Assert.True(BattleKit.Ruined(humanBase.wall3, humanBase.ruinedWall3));
        Assert.True(humanBase.wall4[0].activeSelf);
        FlowKit.Step(host, 10);
        // A clip time above zero shows that the death animation is really advancing, not merely
        // flagged.
        var deathTime = last.GetComponent<AnimationPlayer>()!.time;
        Assert.True(deathTime > 0f);
        Assert.True(FlowKit.RunUntil(host, () => !GameObject.Exists(last.gameObject), 3f));
        Assert.True(GameObject.Exists(first.gameObject));
    }

    /// <summary>
    /// Two blows of 5 take the base from 10 to 5, where the view moves to the monster and the
    /// player's controls vanish, and then to 0, where the house sinks.
    /// </summary>
    [Fact]
    public void The_win_starts_at_five_and_the_collapse_at_zero_opens_the_win_panel_three_seconds_later()
    {
        using var host = HeadlessHost.Start(seed: 63);
        PlayerPrefs.SetInt("FirstMonster", 1);
        BattleKit.Start(host);
        var manager = BattleKit.Manager;
        var humanBase = BattleKit.Base;
        var monster = BattleKit.CompleteMonster();
        monster.monsterHealth = 20f;
        humanBase.SetHealthStart(10f);
        humanBase.damage = 5f;
        // The local position before the collapse is the reference for checking that the house has
        // sunk.
        var house = humanBase.mainHouse!.transform.localPosition;

        humanBase.SetDamage2();
        Assert.Equal(5f, humanBase.Health);
        Assert.True(humanBase.isDontCameraChange);
        Assert.False(manager.PlayerUIController!.activeSelf);
        Assert.True(BattleKit.Builder.cameraMonster!.activeSelf);

        humanBase.SetDamage2();
        Assert.Equal(0f, humanBase.Health);
        var shake = BattleKit.Builder.cameraMonster.GetComponent<CameraFollow>()!;
        Assert.True(shake.isShake);
        Assert.False(humanBase.HealthUI2!.activeSelf);
        var panel = SceneKit.The<UIController>().WinPanel!;

        // The panel is bracketed around three seconds: still closed after about 2.9 s, open 12
        // frames (0.2 s) later, when the house has also reached houseYdown and the shaking has
        // stopped.
        FlowKit.Step(host, (int)(2.9f * 60f));
        Assert.False(panel.activeSelf);
        Assert.True(humanBase.mainHouse.transform.localPosition.Y < house.Y);
        FlowKit.Step(host, 12);
        Assert.True(panel.activeSelf);
        Assert.False(shake.isShake);
        Assert.Equal(humanBase.houseYdown, humanBase.mainHouse.transform.localPosition.Y, 3);
        Assert.True(monster.isWin);

        var player = FlowKit.Player(FlowKit.ReadSave(host));
        // The save already describes the next level, with a full base and level 2, while the base
        // in memory stays at 0 until a new level is loaded.
        Assert.Equal(100, player["HumanBaseHealth"]!.GetValue<int>());
        Assert.Equal(2, player["CurrentLevel"]!.GetValue<int>());

        // A blow on the fallen base only shows its bar and takes nothing; a second win panel call changes nothing.
        humanBase.SetDamage2();
        SceneKit.The<UIController>().SetWin();
        Assert.Equal(2, manager.CurrentLevel);
        Assert.Equal(0f, humanBase.Health);
        Assert.True(humanBase.HealthUI2.activeSelf);
        Assert.Equal(100, FlowKit.Player(FlowKit.ReadSave(host))["HumanBaseHealth"]!.GetValue<int>());
    }

    /// <summary>
    /// Restoring applies the ruins of the stages already passed and sets healthCount to 1, so the
    /// threshold behind that count is spent and does not strike a monster built later.
    /// </summary>
    [Fact]
    public void A_base_restored_at_60_shows_stages_one_and_two_and_kills_nothing()
    {
        using var host = HeadlessHost.Start(seed: 64);
        FlowKit.PlantSave(host, root => FlowKit.Player(root)["HumanBaseHealth"] = 60);
        BattleKit.Start(host);
        // Read straight after the start, so the later check shows that restoring left the saved 60
        // as it was.
        var before = File.ReadAllText(FlowKit.SavePath(host));
        var humanBase = BattleKit.Base;

        Assert.Equal(60f, humanBase.Health);
        Assert.Equal(1, humanBase.healthCount);
        Assert.False(humanBase.barricade!.activeSelf);
        Assert.True(BattleKit.Ruined(humanBase.wall1, humanBase.ruinedWall1));
        Assert.True(BattleKit.Ruined(humanBase.wall2, humanBase.ruinedWall2));
        Assert.True(humanBase.wall3[0].activeSelf);
        Assert.True(humanBase.HealthUI!.activeSelf);
        Assert.Equal(0.6f, humanBase.healthFill!.fillAmount, 4);

        // A monster built after the restore lives on until the next threshold.
        var monster = BattleKit.CompleteMonster();
        FlowKit.Step(host, 30);
        Assert.False(monster.isDead);
        Assert.Equal(60f, humanBase.Health);
        Assert.Contains("\"HumanBaseHealth\":60", before.Replace(" ", ""));
    }

    /// <summary>
    /// The fall from 66 to 16 crosses the range between 60 and 30 in which SetDamage2 raises
    /// healthCount and kills. SetDamage takes the health and ruins the walls, but leaves
    /// healthCount at 0, the monster alive and the camera free.
    /// </summary>
    [Fact]
    public void The_scene_event_entry_point_ruins_and_wins_but_never_kills_or_locks_the_camera()
    {
        using var host = HeadlessHost.Start(seed: 65);
        PlayerPrefs.SetInt("FirstMonster", 1);
        BattleKit.Start(host);
        var humanBase = BattleKit.Base;
        var monster = BattleKit.CompleteMonster();
        humanBase.SetHealthStart(66f);
        humanBase.damage = 50f;

        humanBase.SetDamage();

        Assert.Equal(16f, humanBase.Health);
        Assert.False(monster.isDead);
        Assert.Equal(0, humanBase.healthCount);
        Assert.False(humanBase.isDontCameraChange);
        Assert.True(BattleKit.Ruined(humanBase.wall4, humanBase.ruinedWall4));
    }
}
