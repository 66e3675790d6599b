/*
 * Checks the tutorial's guides in a headless level: the arrow's turning rule, the main route's
 * points, the trash guide and the metal-parts guide. The first two tests call the arrow rule on a
 * bare object; the others start a battle, put the carrier straight on a point and step a frame or
 * more so that the guide notices it. Progress lives in PlayerPrefs under Tutorial, Point and
 * TutorialTrash, so a test that needs a later step writes them before the level starts or before
 * the guide is called.
 */
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Storage;
using Abductory.Game.Flow;
using Abductory.Game.Layout;
using Abductory.Game.Presentation;
using Abductory.Game.Production;
using Abductory.Game.Scenes;
using Abductory.Game.Tests.Battle;
using Abductory.Game.Tests.Flow;
using Abductory.Game.Tests.Platform;
using Abductory.Game.Tutorial;

namespace Abductory.Game.Tests.Economy;

public sealed class TutorialTests
{
    /// <summary>
    /// Found anew on each read, so it follows the scene after a test restarts the level.
    /// </summary>
    private static GameManager Manager => SceneKit.The<GameManager>();

    private static PlayerController Carrier => Manager.carrier!;

    /// <summary>
    /// The angle in degrees is twice the arc cosine of the dot product: 0.7071 gives 45, so 90. Abs
    /// is there because q and -q are the same rotation, and Min keeps a dot rounded just above 1
    /// from turning Acos into NaN.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f)) * 180f / MathF.PI;

    /// <summary>
    /// The limit itself is outside: 6.9 counts as reached, exactly 7 does not.
    /// </summary>
    [Theory]
    [InlineData(6.9f, true)]
    [InlineData(7.0f, false)]
    public void A_point_is_reached_below_seven_units(float distance, bool reached)
    {
        using var host = HeadlessHost.Start(seed: 601);
        var arrow = GameObject.Create("Arrow").transform;
        Assert.Equal(reached, TutorialArrowRule.Apply(arrow, new Vector3(0f, 0f, distance), 1f / 60f));
    }

    [Fact]
    public void The_arrow_turns_at_most_100_degrees_a_second_and_snaps_when_it_already_faces_its_point()
    {
        using var host = HeadlessHost.Start(seed: 602);
        var arrow = GameObject.Create("Arrow").transform;
        var target = new Vector3(50f, 3f, 0f);

        TutorialArrowRule.Apply(arrow, target, 1f / 30f);
        // The target lies well off the arrow's starting direction, so the cap decides: 100 / 30 is
        // about 3.33 degrees for this step.
        Assert.Equal(100f / 30f, AngleBetween(Quaternion.Identity, arrow.rotation), 2);

        // The target is 3 units up, yet the expected facing is level: height is left out of the
        // turn.
        var facing = Rotation.LookRotation(new Vector3(1f, 0f, 0f));
        // Puts the arrow a 0.00005 part of the way off its facing. The exact comparison below then
        // passes only if the arrow lands on the facing itself, not merely near it.
        arrow.rotation = Quaternion.Slerp(facing, Quaternion.Identity, 0.00005f);
        TutorialArrowRule.Apply(arrow, target, 1f / 30f);
        Assert.Equal(facing, arrow.rotation);
    }

    [Fact]
    public void The_route_starts_where_the_carrier_stands_with_the_catch_prompt_and_the_third_human_sends_the_arrow_on()
    {
        using var host = HeadlessHost.Start(seed: 603);
        using var scope = ServiceScope.Doubles(out _);
        BattleKit.Start(host);
        var guide = SceneKit.The<TutorialRoute>();
        Assert.Equal(12, guide.tutorialPoints.Count);
        // Points are counted from 0, so index 11 is the twelfth and last, the upgrade pad.
        Assert.True(Vector3.Distance(guide.tutorialPoints[11].position, LevelLayout.UpgradePad) < 0.01f);

        // The first point is reached where the carrier starts: the catch prompt is up at once and no arrow yet.
        Assert.False(guide.playerTutorial.activeSelf);
        Assert.True(SceneKit.The<UIController>().textTutorialCatch3Human!.activeSelf);
        Assert.Equal(1, guide.currentTutorialPoint);

        // Winds the route back to its first point, so that CloseTutorCatch has a step to make and
        // an arrow to raise.
        guide.currentTutorialPoint = 0;
        SceneKit.The<UIController>().CloseCatch3Human();
        guide.CloseTutorCatch();
        Assert.Equal(1, guide.currentTutorialPoint);
        Assert.True(guide.playerTutorial.activeSelf);
        Assert.False(SceneKit.The<UIController>().textTutorialCatch3Human!.activeSelf);
    }

    [Fact]
    public void Reaching_point_10_stores_11_so_a_restart_aims_at_the_upgrade_pad_where_the_prompt_closes()
    {
        using var host = HeadlessHost.Start(seed: 604);
        using var scope = ServiceScope.Doubles(out _);
        BattleKit.Start(host);
        var guide = SceneKit.The<TutorialRoute>();
        // Jumps to index 10 and stands the carrier on that point; the route then needs frames to
        // see the arrival and store the next index.
        guide.currentTutorialPoint = 10;
        Carrier.transform.position = guide.tutorialPoints[10].position;
        FlowKit.Step(host, 2);
        Assert.Equal(11, PlayerPrefs.GetInt("Point"));

        // Stage 2 is the upgrade step. It has to be stored before StartGame, so that the restarted
        // level comes up in that step.
        PlayerPrefs.SetInt("Tutorial", 2);
        Assert.True(FlowKit.StartGame(host));
        FlowKit.Step(host, 2);
        guide = SceneKit.The<TutorialRoute>();
        Assert.Equal(11, guide.currentTutorialPoint);
        SceneKit.The<UIController>().WalkToUpgrade();
        Assert.True(guide.playerTutorial.activeSelf);

        Carrier.transform.position = LevelLayout.UpgradePad;
        FlowKit.Step(host, 2);
        Assert.False(guide.playerTutorial.activeSelf);
        Assert.False(SceneKit.The<UIController>().textWalkToUpgrade!.activeSelf);
        // There is no point after the pad, so the index stays at 11 once it is reached.
        Assert.Equal(11, guide.currentTutorialPoint);
    }

    [Fact]
    public void A_restart_in_the_upgrade_step_with_the_route_left_on_a_belt_point_aims_at_the_pad_and_says_so()
    {
        using var host = HeadlessHost.Start(seed: 607);
        using var scope = ServiceScope.Doubles(out _);
        // An earlier run left the route on a point along conveyor 1.
        PlayerPrefs.SetInt("Tutorial", 2);
        // Point 4 does not fit stage 2, so the start has to replace it with 11 and store that as
        // well.
        PlayerPrefs.SetInt("Point", 4);
        BattleKit.Start(host);
        var guide = SceneKit.The<TutorialRoute>();
        var hud = SceneKit.The<UIController>();
        Assert.Equal(TutorialRoute.UpgradePoint, guide.currentTutorialPoint);
        Assert.Equal(11, PlayerPrefs.GetInt("Point"));
        Assert.True(hud.textWalkToUpgrade!.activeSelf);
        Assert.True(guide.playerTutorial.activeSelf);

        Carrier.transform.position = LevelLayout.UpgradePad;
        FlowKit.Step(host, 2);
        Assert.False(hud.textWalkToUpgrade.activeSelf);
        Assert.False(guide.playerTutorial.activeSelf);
    }

    [Fact]
    public void The_guides_arrows_give_way_to_the_trash_arrow_and_come_back_when_it_ends()
    {
        using var host = HeadlessHost.Start(seed: 608);
        using var scope = ServiceScope.Doubles(out _);
        PlayerPrefs.SetInt("Tutorial", 3);
        BattleKit.Start(host);
        var trash = SceneKit.The<TrashGuide>();
        var metal = Manager.tutorMetalSharp!;
        Manager.ActiveMetalPartTutorial();
        Assert.True(metal.playerTutorial.activeSelf);
        Assert.True(SceneKit.The<UIController>().textTakeMetalPart!.activeSelf);

        // The head keeps the carrier's hands full, since the trash guide cancels itself when they
        // are empty.
        Carrier.SetToPointCarrierAfterConveyor(ItemKind.Head, GameObject.Instantiate(Manager.Conveyor3!.outputTemplate));
        PlayerPrefs.SetInt("TutorialTrash", 1);
        trash.SetTutorial2();
        FlowKit.Step(host, 1);
        Assert.True(trash.TutorialArrow.activeSelf);
        Assert.False(metal.playerTutorial.activeSelf);

        Carrier.transform.position = LevelLayout.Trash + new Vector3(0f, 0f, 3f);
        FlowKit.Step(host, 2);
        Assert.False(trash.TutorialArrow.activeSelf);
        Assert.True(metal.playerTutorial.activeSelf);
    }

    /// <summary>
    /// TutorialTrash holds 0 when the guide is not running and may start, 1 while it runs and 2
    /// once the trash has been reached. Dropping everything takes it from 1 back to 0, so a later
    /// spare part can start it again.
    /// </summary>
    [Fact]
    public void Empty_hands_cancel_the_trash_guide_the_next_spare_part_starts_it_again_and_the_trash_ends_it()
    {
        using var host = HeadlessHost.Start(seed: 605);
        using var scope = ServiceScope.Doubles(out var doubles);
        BattleKit.Start(host);
        var trash = SceneKit.The<TrashGuide>();
        // The first monster needs no heads: a head at the builder's head zone is a spare part.
        var head = () => Carrier.SetToPointCarrierAfterConveyor(ItemKind.Head, GameObject.Instantiate(Manager.Conveyor3!.outputTemplate));
        Manager.monsterBuilder!.brainsTrigger!.SetActive(true);
        head();
        Carrier.transform.position = LevelLayout.BuilderHeadZone;
        FlowKit.Step(host, 3);
        Assert.Equal(1, PlayerPrefs.GetInt("TutorialTrash"));
        Assert.True(trash.IsRunning);
        Assert.True(trash.TutorialArrow.activeSelf);
        Assert.True(SceneKit.The<UIController>().textMoveToTrash!.activeSelf);
        Assert.Equal("07_walk_to_trash", doubles.Analytics.Named("tutorial")[^1]["step_name"]);

        Carrier.DropAllPart(LevelLayout.Trash);
        FlowKit.Step(host, 1);
        Assert.Equal(0, PlayerPrefs.GetInt("TutorialTrash"));
        Assert.False(trash.IsRunning);
        Assert.False(trash.TutorialArrow.activeSelf);

        // The carrier leaves the head zone first, so that the second visit is a fresh entry.
        Carrier.transform.position = LevelLayout.PlayerSpawn;
        FlowKit.Step(host, 3);
        head();
        Carrier.transform.position = LevelLayout.BuilderHeadZone;
        FlowKit.Step(host, 3);
        Assert.True(trash.IsRunning);
        Carrier.transform.position = LevelLayout.Trash + new Vector3(0f, 0f, 3f);
        FlowKit.Step(host, 2);
        Assert.Equal(2, PlayerPrefs.GetInt("TutorialTrash"));
        Assert.False(trash.TutorialArrow.activeSelf);
        Assert.False(SceneKit.The<UIController>().textMoveToTrash!.activeSelf);
    }

    [Fact]
    public void Reaching_the_last_of_three_metal_points_ends_the_tutorial_on_the_next_frame()
    {
        using var host = HeadlessHost.Start(seed: 606);
        using var scope = ServiceScope.Doubles(out var doubles);
        BattleKit.Start(host);
        var guide = Manager.tutorMetalSharp!;
        Assert.Same(Manager.GetComponent<MetalGuide>(), guide);
        Manager.ActiveMetalPartTutorial();
        // Nothing is stored for the tutorial yet, so the call is ignored; the same call works once
        // stage 3 is set.
        Assert.False(guide.isActive);

        PlayerPrefs.SetInt("Tutorial", 3);
        Manager.ActiveMetalPartTutorial();
        Assert.True(guide.isActive && guide.playerTutorial.activeSelf);

        Carrier.transform.position = TutorialBuilder.MetalPoints[0];
        FlowKit.Step(host, 1);
        Assert.Equal(1, guide.currentTutorialPoint);
        // Reaching the first point hides the arrow while the prompt stays; ActiveArrow then drops
        // the prompt, and the arrow is back by the next point.
        Assert.False(guide.playerTutorial.activeSelf);
        Assert.True(SceneKit.The<UIController>().textTakeMetalPart!.activeSelf);
        guide.ActiveArrow();
        Assert.False(SceneKit.The<UIController>().textTakeMetalPart!.activeSelf);
        Carrier.transform.position = TutorialBuilder.MetalPoints[1];
        FlowKit.Step(host, 1);
        Assert.True(guide.playerTutorial.activeSelf);
        Carrier.transform.position = TutorialBuilder.MetalPoints[2];
        FlowKit.Step(host, 1);
        // Index 3 is one past the last of the three points. The guide acts on it in the following
        // frame, so the stage is still 3 here and turns 4 one step later.
        Assert.Equal(3, guide.currentTutorialPoint);
        Assert.Equal(3, PlayerPrefs.GetInt("Tutorial"));

        FlowKit.Step(host, 1);
        Assert.Equal(4, PlayerPrefs.GetInt("Tutorial"));
        Assert.False(guide.isActive);
        Assert.Equal("09_drop_metal_parts", doubles.Analytics.Named("tutorial")[^1]["step_name"]);
    }
}
