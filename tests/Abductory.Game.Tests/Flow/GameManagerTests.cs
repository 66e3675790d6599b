/*
 * Runs the real game headless and checks what GameManager does to money, monster counts, collision
 * layers, cameras and conveyors. Each test starts its own seeded host, optionally plants an edited
 * save through FlowKit.PlantSave, and then calls FlowKit.StartGame, which steps frames until a
 * level scene with a GameManager is up. PlantSave has to come before StartGame, because the
 * opening scene reads the file. Without a planted save the game begins from the template, at level
 * 1. After that the tests call the manager directly and read the result from it, from the
 * UIController's label or from SaveFile.countToSave.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Physics;
using Abductory.Engine.UI;
using Abductory.Game.Battle;
using Abductory.Game.Flow;
using Abductory.Game.Presentation;

namespace Abductory.Game.Tests.Flow;

public sealed class GameManagerTests
{
    [Fact]
    public void Paying_more_than_the_player_has_leaves_zero_and_writes_nothing()
    {
        using var host = HeadlessHost.Start(seed: 21);
        FlowKit.PlantSave(host, root => FlowKit.Player(root)["Money"] = 30);
        Assert.True(FlowKit.StartGame(host));
        // SavePath waits for the background writer to go idle, so this text is the settled file
        // and not one still being written by the start.
        var before = File.ReadAllText(FlowKit.SavePath(host));

        // 50 asked from 30 would give -20; the manager must stop at 0, and the label must follow.
        SceneKit.The<GameManager>().MinusPlayerMoneyCount(50);

        Assert.Equal(0, SceneKit.The<GameManager>().playerMoney);
        Assert.Equal("0", SceneKit.The<UIController>().moneyLabel!.text);
        Assert.Equal(before, File.ReadAllText(FlowKit.SavePath(host)));
        // Equal file text alone could mean that a save was requested but not yet written, so the
        // request counter has to be 0 as well.
        Assert.Equal(0, SceneKit.The<SaveFile>().countToSave);
    }

    [Fact]
    public void Money_operations_show_plain_digits_and_ask_for_a_save()
    {
        using var host = HeadlessHost.Start(seed: 22);
        Assert.True(FlowKit.StartGame(host));
        var manager = SceneKit.The<GameManager>();
        // 12345, less the single unit MinusPlayerMoney takes, plus 5 gives 12349, shown without
        // separators. Each of the three calls adds one save request, hence the 3 below.
        manager.SetMoney(12345);
        manager.MinusPlayerMoney();
        manager.PlusMoney(5);
        Assert.Equal("12349", SceneKit.The<UIController>().moneyLabel!.text);
        Assert.Equal(3, SceneKit.The<SaveFile>().countToSave);
        // The single-unit payment has no floor: from 0 it goes to -1, unlike
        // MinusPlayerMoneyCount, which stops at 0.
        manager.SetMoney(0);
        manager.MinusPlayerMoney();
        Assert.Equal(-1, manager.playerMoney);
    }

    /// <summary>
    /// The samples sit on the edges of the bands: 100 is untouched, 99.5 down to 65 means one
    /// monster has fallen, 64.5 down to 32.5 means two, and 32 and 20 give 0 again.
    /// </summary>
    [Theory]
    [InlineData(100f, 0)]
    [InlineData(99.5f, 1)]
    [InlineData(65f, 1)]
    [InlineData(64.5f, 2)]
    [InlineData(32.5f, 2)]
    [InlineData(32f, 0)]
    [InlineData(20f, 0)]
    public void Saved_base_health_tells_how_many_monsters_have_fallen(float health, int expectedCount)
    {
        using var host = HeadlessHost.Start(seed: 23);
        Assert.True(FlowKit.StartGame(host));
        var manager = SceneKit.The<GameManager>();
        // The level's own builder and base are swapped for bare ones, so the count read below is
        // the one SetHumanBaseHealth leaves on this builder.
        manager.monsterBuilder = GameObject.Create("TestBuilder").AddComponent<MonsterBuilder>();
        manager.humanBase = GameObject.Create("TestBase").AddComponent<HumanBase>();

        manager.SetHumanBaseHealth(health);

        Assert.Equal(expectedCount, manager.monsterBuilder.monsterCount);
    }

    [Fact]
    public void Start_sets_frame_rate_collision_pairs_and_metal_parts_by_level()
    {
        using var host = HeadlessHost.Start(seed: 24);
        FlowKit.PlantSave(host, root => FlowKit.Player(root)["CurrentLevel"] = 2);
        Assert.True(FlowKit.StartGame(host));
        var manager = SceneKit.The<GameManager>();
        Assert.Equal(60, FrameSettings.targetFrameRate);
        Assert.True(Physics.GetIgnoreLayerCollision(8, 9));
        Assert.True(Physics.GetIgnoreLayerCollision(13, 10));
        Assert.False(Physics.GetIgnoreLayerCollision(6, 7));
        // At level 2 metal parts are open from the start; the next test shows that level 1 begins
        // with them closed.
        Assert.True(manager.isCanSpawnParts);
        Assert.Same(Runtime.FindObjectOfType<Joystick>()!.gameObject, manager.PlayerUIController);
    }

    [Fact]
    public void Level_one_opens_metal_parts_only_after_the_first_fallen_monster()
    {
        using var host = HeadlessHost.Start(seed: 25);
        Assert.True(FlowKit.StartGame(host));
        var manager = SceneKit.The<GameManager>();
        Assert.False(manager.isCanSpawnParts);
        // An argument of 2 leaves the parts closed and 1 opens them, so the order of these calls
        // matters: the flag must still be false before the second.
        manager.ActiveMonsterCheck(2);
        Assert.False(manager.isCanSpawnParts);
        manager.ActiveMonsterCheck(1);
        Assert.True(manager.isCanSpawnParts);
    }

    [Fact]
    public void The_win_sequence_hands_the_view_to_the_monster_camera_once()
    {
        using var host = HeadlessHost.Start(seed: 26);
        Assert.True(FlowKit.StartGame(host));
        var manager = SceneKit.The<GameManager>();
        var builder = GameObject.Create("TestBuilder").AddComponent<MonsterBuilder>();
        // StartWin switches to this camera and aims it at builder.Monster, so both must be set
        // before the call.
        builder.cameraMonster = Runtime.Find("MonsterCamera")!;
        builder.Monster = GameObject.Create("TestMonster");
        manager.monsterBuilder = builder;

        manager.StartWin();

        Assert.True(builder.cameraMonster.activeSelf);
        Assert.False(manager.PlayerCamera!.gameObject.activeSelf);
        Assert.False(manager.PlayerUIController!.activeSelf);
        Assert.Same(builder.Monster.transform, builder.cameraMonster.GetComponent<CameraFollow>()!.target);

        // A second call finds the joystick panel hidden and changes nothing.
        builder.cameraMonster.SetActive(false);
        manager.StartWin();
        Assert.False(builder.cameraMonster.activeSelf);
    }

    [Fact]
    public void Without_the_monster_button_the_view_always_goes_to_the_monster_and_the_flag_stays()
    {
        using var host = HeadlessHost.Start(seed: 27);
        Assert.True(FlowKit.StartGame(host));
        FlowKit.Step(host, 2);
        var manager = SceneKit.The<GameManager>();
        var builder = manager.monsterBuilder!;
        builder.Monster = GameObject.Create("TestMonster");
        SceneKit.The<UIController>().isActiveMonsterButton = false;

        // Two rounds are needed to tell this from a toggle: a toggling call would return the view
        // to the player or flip isCameraToMonster on one of them.
        for (var i = 0; i < 2; i++)
        {
            manager.SetCameraToMonster();
            Assert.True(builder.cameraMonster!.activeSelf);
            Assert.False(manager.isCameraToMonster);
        }

        // With the button available again and the flag raised by hand, SetChosenMonster(false) has
        // to lower it.
        SceneKit.The<UIController>().isActiveMonsterButton = true;
        manager.isCameraToMonster = true;
        manager.SetChosenMonster(false);
        Assert.False(manager.isCameraToMonster);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Restoring_an_unknown_conveyor_does_nothing(int conveyerID)
    {
        using var host = HeadlessHost.Start(seed: 28);
        Assert.True(FlowKit.StartGame(host));
        var manager = SceneKit.The<GameManager>();

        // 0 and 4 lie just outside the three conveyors, 1 to 3. The call must neither throw nor
        // place anything on a neighbouring conveyor, so all three are checked.
        manager.SpawnAtConveyor(conveyerID, 3, 2);

        foreach (var conveyor in new[] { manager.Conveyor1!, manager.Conveyor2!, manager.Conveyor3! })
        {
            Assert.Empty(conveyor.getStack);
            Assert.Empty(conveyor.setStack);
        }
    }
}
