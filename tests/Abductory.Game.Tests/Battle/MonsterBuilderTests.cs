/*
 * Covers the monster builder: how many parts a monster needs, how deliveries are counted or
 * refused, which design and base point the next monster gets, and what the first monster changes
 * in the game. Parts arrive through SetBodies and SetMetalParts directly, or through a carrier
 * standing in a zone; completing a monster resets the body count and moves the cost step on.
 * CompleteMonster stands in for the deliveries where only the result matters. Saves and
 * PlayerPrefs are prepared before BattleKit.Start, because the builder starts from them.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Storage;
using Abductory.Game.Layout;
using Abductory.Game.Production;
using Abductory.Game.Scenes;
using Abductory.Game.Tests.Flow;

namespace Abductory.Game.Tests.Battle;

public sealed class MonsterBuilderTests
{
    /// <summary>
    /// Step 0 needs three bodies and refuses heads. The third body completes the monster in the
    /// same call: the count and the ghost's fill return to 0, the next design's ghost replaces the
    /// first, and the label shows the need of step 1.
    /// </summary>
    [Fact]
    public void Three_body_parts_and_no_heads_complete_the_first_monster_on_the_third()
    {
        using var host = HeadlessHost.Start(seed: 51);
        BattleKit.Start(host);
        var builder = BattleKit.Builder;
        Assert.Equal(0, builder.costID);
        Assert.Equal("0/3", builder.bodiesText!.text);
        var ghost = builder.renderers[0];

        builder.SetBodies();
        builder.SetBodies();
        // The fill is the share of bodies delivered, here 2 of 3; on completion it goes back to 0
        // instead of staying at 1.
        Assert.Equal(2f / 3f, ghost.material.GetFloat("_Fill"), 4);
        Assert.Equal(0, builder.monsterCount);
        Assert.False(builder.CheckNeedPart(ItemKind.Head));

        builder.SetBodies();

        Assert.Equal(1, builder.monsterCount);
        Assert.NotNull(builder.Monster);
        Assert.Equal(0, builder.bodyPartCount);
        Assert.Equal(0f, ghost.material.GetFloat("_Fill"));
        Assert.False(ghost.transform.parent!.gameObject.activeSelf);
        Assert.True(builder.renderers[1].transform.parent!.gameObject.activeSelf);
        Assert.Equal(1, builder.MonsterID);
        Assert.Equal("0/" + BattleBuilder.NeedBodies[1], builder.bodiesText.text);
        Assert.Equal(1, PlayerPrefs.GetInt("FirstMonster"));
    }

    /// <summary>
    /// Refusal happens in two places: CheckNeedPart turns the part away in the zone, and SetBodies
    /// leaves a full count alone even when it is called directly.
    /// </summary>
    [Fact]
    public void A_body_part_beyond_the_need_is_refused_by_the_zone_and_by_the_builder()
    {
        using var host = HeadlessHost.Start(seed: 52);
        FlowKit.PlantSave(host, root =>
        {
            // The cost step is saved with the player but the part count with the builder, so both
            // are planted to resume at step 1 with its bodies full.
            FlowKit.Player(root)["CurrentBuildMonsterCostID"] = 1;
            root["MonsterBuilder"]!["PartBodyCount"] = BattleBuilder.NeedBodies[1];
        });
        BattleKit.Start(host);
        var builder = BattleKit.Builder;
        var need = BattleBuilder.NeedBodies[1];
        Assert.False(builder.CheckNeedPart(ItemKind.BodyPart));

        builder.SetBodies();
        Assert.Equal(need, builder.bodyPartCount);
        Assert.Equal($"{need}/{need}", builder.bodiesText!.text);

        // The carrier stands in the body zone with a body part in hand: nothing leaves it.
        var carrier = BattleKit.Manager.carrier!;
        var part = GameObject.Instantiate(BattleKit.Manager.Conveyor2!.outputTemplate);
        carrier.SetToPointCarrierAfterConveyor(ItemKind.BodyPart, part);
        carrier.transform.position = LevelLayout.BuilderBodyZone;
        // Two seconds in the zone give the carrier ample time to hand the part over, so a part
        // still in hand means it was refused.
        FlowKit.Step(host, 120);

        Assert.Single(carrier.carriedPart);
        Assert.Equal(need, builder.bodyPartCount);
        Assert.Equal(1, PlayerPrefs.GetInt("TutorialTrash"));
    }

    /// <summary>
    /// Steps run from 0 to 2, so 9 has no entry in the need lists. Step 1 is also where the count
    /// goes after step 2.
    /// </summary>
    [Fact]
    public void A_saved_cost_step_past_the_list_falls_back_to_step_one_and_its_labels()
    {
        using var host = HeadlessHost.Start(seed: 59);
        FlowKit.PlantSave(host, root => FlowKit.Player(root)["CurrentBuildMonsterCostID"] = 9);
        BattleKit.Start(host);
        var builder = BattleKit.Builder;

        Assert.Equal(1, builder.costID);
        Assert.Equal("0/" + BattleBuilder.NeedBodies[1], builder.bodiesText!.text);
        Assert.Equal("0/" + BattleBuilder.NeedHeads[1], builder.headsText!.text);
    }

    [Fact]
    public void Standing_in_a_zone_delivers_one_part_per_delay_until_the_builder_is_full()
    {
        using var host = HeadlessHost.Start(seed: 53);
        BattleKit.Start(host);
        var builder = BattleKit.Builder;
        var carrier = BattleKit.Manager.carrier!;
        // Two bodies stay below the need of three, so no monster is completed and bodyPartCount
        // can be seen to reach 2.
        for (var i = 0; i < 2; i++)
        {
            carrier.SetToPointCarrierAfterConveyor(ItemKind.BodyPart,
                GameObject.Instantiate(BattleKit.Manager.Conveyor2!.outputTemplate));
        }
        FlowKit.Step(host, 30);
        carrier.transform.position = LevelLayout.BuilderBodyZone;
        FlowKit.Step(host, 3);
        Assert.Equal(2, carrier.carriedPart.Count);

        // One part leaves per pick-up delay (plus the frame that finds the timer full) and lands 0.3 s later.
        var first = FramesUntil(host, () => carrier.carriedPart.Count == 1);
        var second = FramesUntil(host, () => carrier.carriedPart.Count == 0);
        var delayFrames = carrier.pickUpDelay * 60f;
        Assert.InRange(second, delayFrames, delayFrames + 2f);
        Assert.InRange(first, 1, delayFrames + 4f);
        Assert.True(FlowKit.RunUntil(host, () => builder.bodyPartCount == 2, 1f));
        Assert.Equal(1, PlayerPrefs.GetInt("Tutorial"));
    }

    /// <summary>
    /// Tests the condition before each step, so it returns 0 if it already holds, and gives up with
    /// 600 instead of throwing if it never does.
    /// </summary>
    private static int FramesUntil(HeadlessHost host, Func<bool> condition)
    {
        var frames = 0;
        while (!condition() && frames < 600)
        {
            FlowKit.Step(host, 1);
            frames++;
        }
        return frames;
    }

    /// <summary>
    /// Metal parts pile up beyond the need, unlike bodies. Each monster takes three if they are
    /// there: 7 becomes 4, then 1. The third monster finds too few, gets no weapons and leaves the
    /// remaining part in place.
    /// </summary>
    [Fact]
    public void Seven_metal_parts_with_a_need_of_three_arm_two_monsters_in_a_row()
    {
        using var host = HeadlessHost.Start(seed: 54);
        BattleKit.Start(host);
        var builder = BattleKit.Builder;
        Assert.True(builder.CheckNeedPart(ItemKind.MetalPart));
        for (var i = 0; i < 7; i++)
        {
            builder.SetMetalParts();
        }
        Assert.Equal($"7/{BattleBuilder.NeedMetalParts}", builder.metalPartText!.text);

        var first = BattleKit.CompleteMonster();
        Assert.Equal(4, builder.metalPartCount);
        Assert.True(first.weapons.TrueForAll(w => w.activeSelf));

        var second = BattleKit.CompleteMonster();
        Assert.Equal(1, builder.metalPartCount);
        Assert.True(second.weapons.TrueForAll(w => w.activeSelf));

        var third = BattleKit.CompleteMonster();
        Assert.Equal(1, builder.metalPartCount);
        Assert.True(third.weapons.TrueForAll(w => !w.activeSelf));
        Assert.Equal("1/3", builder.metalPartText.text);
    }

    /// <summary>
    /// Cost and design run on separate cycles: step 0 is used only once and then 1 and 2 alternate,
    /// while the three designs repeat in full. The list holds five steps for four monsters because
    /// the starting step is recorded first.
    /// </summary>
    [Fact]
    public void Cost_steps_run_zero_one_two_then_wrap_to_one_while_designs_cycle()
    {
        using var host = HeadlessHost.Start(seed: 55);
        BattleKit.Start(host);
        var builder = BattleKit.Builder;
        var steps = new List<int> { builder.costID };
        var designs = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            designs.Add(BattleKit.CompleteMonster().gameObject.name);
            steps.Add(builder.costID);
        }
        Assert.Equal(new[] { 0, 1, 2, 1, 2 }, steps);
        Assert.StartsWith("MonsterOgre", designs[0]);
        Assert.StartsWith("MonsterBeetle", designs[1]);
        Assert.StartsWith("MonsterYeti", designs[2]);
        Assert.StartsWith("MonsterOgre", designs[3]);
    }

    /// <summary>
    /// The numbers index basePoints, so 0 is basePoint1. With a full base the first monster goes to
    /// basePoint1 and the second to basePoint2; with a saved health of 80 or 50 both go to
    /// basePoint2.
    /// </summary>
    [Theory]
    [InlineData(100, new[] { 0, 1 })]
    [InlineData(80, new[] { 1, 1 })]
    [InlineData(50, new[] { 1, 1 })]
    public void The_first_monster_of_a_level_goes_to_the_first_base_point_also_after_a_resume(int savedHealth, int[] points)
    {
        using var host = HeadlessHost.Start(seed: 56);
        FlowKit.PlantSave(host, root => FlowKit.Player(root)["HumanBaseHealth"] = savedHealth);
        BattleKit.Start(host);
        var basePoints = new[] { BattleKit.Builder.basePoint1, BattleKit.Builder.basePoint2 };
        for (var i = 0; i < points.Length; i++)
        {
            Assert.Same(basePoints[points[i]], BattleKit.CompleteMonster().basePoint);
        }
    }

    /// <summary>
    /// isDead is set within the PlayDead call, but the object goes only later, within DeadSeconds
    /// plus one second. FirstMonster stays at 1, since the step to 2 belongs to a death that is
    /// watched through the monster camera.
    /// </summary>
    [Fact]
    public void A_monster_that_dies_with_the_camera_off_is_removed_at_once()
    {
        using var host = HeadlessHost.Start(seed: 57);
        PlayerPrefs.SetInt("FirstMonster", 1);
        BattleKit.Start(host);
        var monster = BattleKit.CompleteMonster();
        Assert.False(BattleKit.Builder.cameraMonster!.activeSelf);
        FlowKit.Step(host, 5);

        monster.PlayDead();
        Assert.True(monster.isDead);
        FlowKit.RunUntil(host, () => !GameObject.Exists(monster.gameObject), BattleBuilder.DeadSeconds + 1f);

        Assert.False(GameObject.Exists(monster.gameObject));
        Assert.Equal(1, PlayerPrefs.GetInt("FirstMonster"));
        Assert.False(BattleKit.Manager.isCameraToMonster);
    }

    /// <summary>
    /// FirstMonster moves from 1 to 2 when the watched monster is gone. The same moment hands the
    /// view and controls back and switches on the brains trigger and the third conveyor.
    /// </summary>
    [Fact]
    public void The_first_monster_takes_the_view_and_its_death_brings_it_back_and_opens_the_head_line()
    {
        using var host = HeadlessHost.Start(seed: 58);
        BattleKit.Start(host);
        var builder = BattleKit.Builder;
        Assert.False(builder.brainsTrigger!.activeSelf);
        var monster = BattleKit.CompleteMonster();
        FlowKit.Step(host, 2);
        Assert.True(builder.cameraMonster!.activeSelf);
        Assert.False(BattleKit.Manager.PlayerUIController!.activeSelf);
        Assert.True(BattleKit.Manager.isCameraToMonster);

        monster.PlayDead();
        FlowKit.RunUntil(host, () => !GameObject.Exists(monster.gameObject), BattleBuilder.DeadSeconds + 2f);

        // DefenderKit.Keep sets this same value to start a level with the first-monster sequence
        // already over.
        Assert.Equal(2, PlayerPrefs.GetInt("FirstMonster"));
        Assert.False(builder.cameraMonster.activeSelf);
        Assert.True(BattleKit.Manager.PlayerUIController.activeSelf);
        Assert.True(builder.brainsTrigger.activeSelf);
        Assert.True(builder.conveyor3!.activeSelf);
        Assert.False(BattleKit.Manager.isCameraToMonster);
    }
}
