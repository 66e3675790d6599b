/*
 * Covers the metal parts area from its opening to the pickup of single parts. Levels are opened
 * from a planted save and tutorial stage, monsters are built and ended to trigger the opening, and
 * blows to the base or direct calls throw parts. The tests then check the introductory camera
 * flight, the random size and spread of throws, how parts land, the cap on loose parts and how the
 * carrier picks them up. Durations are given as frame counts at 60 per second.
 */
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Physics;
using Abductory.Engine.Storage;
using Abductory.Game.Layout;
using Abductory.Game.Production;
using Abductory.Game.Tests.Battle;
using Abductory.Game.Tests.Flow;

namespace Abductory.Game.Tests.Production;

public sealed class MetalPartsTests
{
    /// <summary>
    /// Looked up in the scene on each access, so it must not be used before a level is open.
    /// </summary>
    private static MetalParts Source => SceneKit.The<MetalParts>();

    /// <summary>A level opened through the loading scene at a tutorial stage, the monster view never taking over.</summary>
    private static void Open(HeadlessHost host, int level, int tutorial)
    {
        // The save and the preferences must be in place before BattleKit.Start, as the level reads
        // its state while opening.
        FlowKit.PlantSave(host, root => FlowKit.Player(root)["CurrentLevel"] = level);
        PlayerPrefs.SetInt("FirstMonster", 2);
        PlayerPrefs.SetInt("Tutorial", tutorial);
        BattleKit.Start(host);
        // Guards the setup: were the planted level ignored, the level rules below would be tested
        // on the wrong level.
        Assert.Equal(level, BattleKit.Manager.CurrentLevel);
    }

    /// <summary>Builds monsters one by one and ends each one's life, as the base's stage thresholds do.</summary>
    private static void BuildAndEnd(int monsters)
    {
        // Each monster is ended before the next is built, so the rules see one death at a time.
        for (var i = 0; i < monsters; i++)
        {
            var monster = BattleKit.CompleteMonster();
            BattleKit.Builder.SetDeadMonster(monster.gameObject);
        }
    }

    /// <summary>
    /// Level 1 opens the area at the second death and from tutorial stage 3 on; level 2 opens it at
    /// the first. The throw and the camera flight belong to level 1 at stage 3 alone, as the row
    /// with stage 4 opens without them.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 1, false, 0, false)]
    [InlineData(1, 3, 2, true, MetalParts.TutorialThrowCount, true)]
    [InlineData(1, 2, 2, false, 0, false)]
    [InlineData(1, 4, 2, true, 0, false)]
    [InlineData(2, 3, 1, true, 0, false)]
    [InlineData(2, 4, 1, true, 0, false)]
    public void A_monster_death_opens_the_area_by_the_level_rules(int level, int tutorial, int monsters, bool opens, int thrown,
        bool flight)
    {
        using var host = HeadlessHost.Start(seed: 101);
        Open(host, level, tutorial);
        var manager = BattleKit.Manager;
        // The camera object is fetched once, since its active state is followed through the whole
        // flight.
        var flightCamera = Source.myFirstCamera.gameObject;
        Assert.False(Source.MetalPartContainer.activeSelf);

        BuildAndEnd(monsters);

        Assert.Equal(opens, Source.MetalPartContainer.activeSelf);
        Assert.Equal(thrown, Source.LooseCount);
        // 2.1 seconds are 126 frames, enough for the flight camera to have replaced the player's
        // camera and interface.
        FlowKit.Step(host, (int)(2.1f * 60f));
        Assert.Equal(flight, flightCamera.activeSelf);
        Assert.Equal(!flight, manager.PlayerCamera!.gameObject.activeSelf);
        Assert.Equal(!flight, manager.PlayerUIController!.activeSelf);
        if (!flight)
        {
            return;
        }
        // Held over the metal area, then back where the player's view was.
        FlowKit.Step(host, 90);
        Assert.Equal(new Vector3(162f, 49.88f, 67.68f), flightCamera.transform.localPosition);
        // The view narrows to 40 degrees over the area and must be back at 60 after the flight, or
        // the next use would start zoomed in.
        Assert.Equal(40f, Source.myFirstCamera.fieldOfView, 3);
        // 126 + 90 + 120 frames make 336, about 5.6 seconds, by which time the player's view has
        // returned.
        FlowKit.Step(host, 120);
        Assert.False(flightCamera.activeSelf);
        Assert.True(manager.PlayerCamera.gameObject.activeSelf);
        Assert.True(manager.PlayerUIController.activeSelf);
        Assert.Equal(60f, Source.myFirstCamera.fieldOfView, 3);
    }

    [Fact]
    public void A_third_monster_at_the_metal_stage_does_not_repeat_the_introduction()
    {
        using var host = HeadlessHost.Start(seed: 102);
        Open(host, 1, 3);
        BuildAndEnd(2);
        // Six seconds outlast the first introduction, so a camera found active later would belong
        // to a second one.
        FlowKit.Step(host, 6 * 60);
        Assert.False(Source.myFirstCamera.gameObject.activeSelf);

        BattleKit.CompleteMonster();
        // Asks for the opening directly, with the third monster still alive, to show that a
        // repeated request starts nothing.
        Source.SetActiveContainer();
        FlowKit.Step(host, (int)(2.5f * 60f));

        // An unchanged count shows that the introductory throw did not happen twice.
        Assert.Equal(MetalParts.TutorialThrowCount, Source.LooseCount);
        Assert.False(Source.myFirstCamera.gameObject.activeSelf);
        Assert.True(BattleKit.Manager.PlayerCamera!.gameObject.activeSelf);
    }

    [Fact]
    public void Each_blow_throws_three_to_six_parts_but_none_before_spawning_is_allowed()
    {
        using var host = HeadlessHost.Start(seed: 103);
        Open(host, 1, 4);
        // The cap is lifted far out of reach; otherwise discarded old parts would falsify the
        // differences counted below.
        Source.maxLooseParts = 1000;
        BattleKit.Base.SetDamage2();
        // A blow before any monster has ended throws nothing on level 1.
        Assert.Equal(0, Source.LooseCount);

        // On level 1 the first monster's end allows it.
        BuildAndEnd(1);
        Assert.True(BattleKit.Manager.isCanSpawnParts);
        BattleKit.Base.SetDamage2();
        var first = Source.LooseCount;
        // The upper constant is exclusive, so the largest throw is one below it.
        Assert.InRange(first, MetalParts.MinThrow, MetalParts.MaxThrowExclusive - 1);

        var seen = new HashSet<int>();
        for (var i = 0; i < 40; i++)
        {
            var before = Source.LooseCount;
            Source.SpawnParts();
            // The growth of the count is the size of this throw.
            seen.Add(Source.LooseCount - before);
        }
        // Both ends of the range must turn up within the 40 throws, which a range shifted by one
        // would fail.
        Assert.Equal(new[] { 3, 4, 5, 6 }, seen.OrderBy(n => n));
    }

    [Fact]
    public void Thrown_parts_spread_sideways_by_chance_then_land_and_rest_in_the_field()
    {
        using var host = HeadlessHost.Start(seed: 104);
        Open(host, 2, 4);
        Source.SpawnParts();
        Source.SpawnParts();
        var parts = Source.Loose.ToList();
        // Exactly one physics step, so that the velocity still shows the bare push before gravity
        // and landing change the picture.
        host.Step(1, Time.fixedDeltaTime);

        var forward = Source.DirectionPoint.forward;
        // Force times step time is the speed gained in one step by a body of mass 1.
        var push = Source.force * Time.fixedDeltaTime;
        var sideways = new List<float>();
        foreach (var part in parts)
        {
            var v = part.GetComponent<Rigidbody>()!.velocity;
            // Drag takes a sliver off in the same step.
            Assert.InRange(v.X, forward.X * push * 0.98f, forward.X * push);
            // The random sideways share reaches at most half of the forward push in either
            // direction.
            Assert.InRange(v.Z, -0.5f * push, 0.5f * push);
            sideways.Add(v.Z);
        }
        // The forward axis has no Z here: any sideways speed comes from the random spread.
        Assert.Equal(0f, forward.Z, 3);
        // The largest possible span is one full push; a fifth of it is enough to rule out a common
        // fixed direction.
        Assert.True(sideways.Max() - sideways.Min() > 0.2f * push);

        FlowKit.Step(host, 4 * 60);
        foreach (var part in parts)
        {
            var p = part.transform.position;
            Assert.InRange(p.Y, -0.01f, 0.8f);
            Assert.True(part.GetComponent<Rigidbody>()!.velocity.Length() < 0.05f, "still moving");
            // Lying flat, as a tumbling plate ends up.
            Assert.True(Vector3.Dot(part.transform.forward, Vector3.UnitY) > 0.99f, "not lying flat");
            Assert.InRange(p.X, LevelLayout.WanderMin.X, LevelLayout.WanderMax.X);
            // The limits are two-dimensional, so their Y holds the Z of the world.
            Assert.InRange(p.Z, LevelLayout.WanderMin.Y, LevelLayout.WanderMax.Y);
        }
    }

    [Fact]
    public void Loose_parts_are_capped_and_the_oldest_goes_first()
    {
        using var host = HeadlessHost.Start(seed: 105);
        Open(host, 2, 4);
        Source.maxLooseParts = 10;
        Source.SpawnParts();
        FlowKit.Step(host, 3 * 60);
        // Positions are stored, not objects, because a discarded part may be recycled and turn up
        // elsewhere.
        var landed = Source.Loose.Select(p => p.transform.position).ToList();
        for (var i = 0; i < 5; i++)
        {
            Source.SpawnParts();
        }

        // Five batches hold at least ten, so only the newest are left and nothing lies where the first batch landed.
        Assert.Equal(10, Source.LooseCount);
        var mouth = Source.DirectionPoint.position;
        // No frame has run since the last throws, so the new parts are still at the mouth. A part
        // anywhere else would be a survivor of the first batch.
        Assert.All(Source.Loose, p => Assert.True(Vector3.Distance(p.transform.position, mouth) < 0.01f));
        // Searches all live objects and not just the Loose list, so a part dropped from the list
        // but left lying visibly in the scene is found as well.
        Assert.DoesNotContain(Runtime.AllObjects, go => go.activeInHierarchy && go.GetComponent<CarriedItem>() is { id: ItemKind.MetalPart }
            && landed.Any(at => Vector3.Distance(at, go.transform.position) < 0.01f));
    }

    [Fact]
    public void A_carrier_with_two_free_slots_takes_two_of_five_parts_once_each_and_the_rest_when_room_frees()
    {
        using var host = HeadlessHost.Start(seed: 106);
        var level = ProductionKit.OpenLevel(host, root => ProductionKit.SetCapacity(root, 5));
        var carrier = level.carrier;
        // Three humans in a column of five leave two free slots.
        ProductionKit.GiveHumans(carrier, 3);
        var spot = new Vector3(-40f, 0f, 20f);
        var parts = new List<GameObject>();
        for (var i = 0; i < 5; i++)
        {
            // The five parts lie 0.8 apart from -1.6 to 1.6 around the spot, close enough for the
            // carrier to sense them together.
            parts.Add(ItemPool.Get(Source.metalPartTemplate, spot + new Vector3(i * 0.8f - 1.6f, 0.3f, 1f), Quaternion.Identity));
        }
        FlowKit.Step(host, 30);
        ProductionKit.Teleport(carrier, spot);

        // A single frame must fill both slots and stop there, although more parts are in reach.
        FlowKit.Step(host, 1);
        Assert.Equal(2, carrier.carriedPart.Count);
        Assert.Equal(5, carrier.pickedUp);
        var lying = parts.Where(p => !carrier.carriedPart.Contains(p)).ToList();
        Assert.Equal(3, lying.Count);
        // Parts left behind must stay untouched: without a parent and with body and collider on,
        // they can still be picked up later.
        Assert.All(lying, p =>
        {
            Assert.Null(p.transform.parent);
            Assert.True(p.GetComponent<Rigidbody>()!.enabled);
            Assert.True(p.GetComponent<BoxCollider>()!.enabled);
        });

        // Taken parts ride inside the sensor's radius; neither steady frames nor several physics steps in one frame take them again.
        FlowKit.Step(host, 60);
        // One long frame of 0.1 seconds holds several physics steps, each of which could report
        // the same part again.
        host.Step(1, 0.1f);
        // Counting distinct parts separates a part taken twice from two parts taken once.
        Assert.Equal(2, carrier.carriedPart.Distinct().Count());
        Assert.Equal(2, carrier.carriedPart.Count);

        // Handing over the three humans frees exactly the slots needed for the three parts still
        // lying there.
        for (var i = 0; i < 3; i++)
        {
            carrier.DropHumanRigToConveyor(level.conveyor1);
        }
        FlowKit.Step(host, 2);
        Assert.Equal(5, carrier.carriedPart.Count);
        Assert.Equal(5, carrier.carriedPart.Distinct().Count());
        Assert.Equal(5, carrier.pickedUp);
        // Carried parts have their colliders off, which keeps the sensor from finding them again.
        Assert.All(parts, p => Assert.False(p.GetComponent<BoxCollider>()!.enabled));
    }
}
