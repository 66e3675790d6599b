/*
 * Runs the player's carrier through catching, stacking and unloading, missile hits, tutorial
 * prompts, its run clip and collisions with machines. Each test starts a host with a fixed seed,
 * opens a level, loads the carrier through ProductionKit or by putting a human in its beam, then
 * steps time and reads the state. Two counts must be kept apart: pickedUp includes a human still
 * being pulled in, while carriedHuman holds the ones that have arrived. They agree again once the
 * pulls have ended.
 */
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Navigation;
using Abductory.Engine.Physics;
using Abductory.Game.Battle;
using Abductory.Game.Presentation;
using Abductory.Game.Production;
using Abductory.Game.Tests.Flow;

namespace Abductory.Game.Tests.Production;

public class CarrierTests
{
    /// <summary>
    /// Gives the first spawned human that still exists, is not claimed and still hangs under the
    /// spawner. The pattern also rejects an object without a HumanRig. A caller that needs two
    /// different humans passes the first as the exception; with none left it throws, so the test
    /// stops here and not on a null later.
    /// </summary>
    private static HumanRig FreeHuman(HumanRig? except = null)
    {
        foreach (var h in SceneKit.The<HumanSpawner>().spawnedHumans)
        {
            var rig = h.GetComponent<HumanRig>();
            if (GameObject.Exists(h) && rig is { isCarried: false } && rig != except && !IsHeld(h))
            {
                return rig;
            }
        }
        throw new InvalidOperationException("No free human left.");
    }

    /// <summary>
    /// Wandering humans are children of the spawner, so another parent means something has taken
    /// hold of this one.
    /// </summary>
    private static bool IsHeld(GameObject h) => h.transform.parent != SceneKit.The<HumanSpawner>().transform;

    /// <summary>
    /// One unit below the gun is within the beam's reach; the catch itself happens in the frames
    /// stepped afterwards.
    /// </summary>
    private static void IntoBeam(PlayerController carrier, HumanRig human) =>
        human.transform.position = carrier.gun!.transform.position - new Vector3(0f, 1f, 0f);

    [Fact]
    public void HumanInFlightCountsAtOnceAndConveyorOffersNothing()
    {
        using var host = HeadlessHost.Start(seed: 2);
        var level = ProductionKit.OpenLevel(host, root =>
        {
            // Ten slots let nine humans ride with exactly one place left for the catch. The count
            // of three below gives conveyor 1 an output pile that would shrink if a bag were
            // taken.
            ProductionKit.SetCapacity(root, 10);
            ((System.Text.Json.Nodes.JsonObject)root["Conveyers"]!["Conveyer_1"]!)["SetPointCount"] = 3;
        });
        var carrier = level.carrier;
        ProductionKit.GiveHumans(carrier, 9);
        // Stand in conveyor 1's output zone with a human on its way in.
        var output = level.Zone(level.conveyor1, isGet: false);
        ProductionKit.Teleport(carrier, output.transform.position);
        IntoBeam(carrier, FreeHuman());
        ProductionKit.Until(host, () => carrier.pickedUp == 10, 0.5f, "the caught human to count");

        // The tenth human is counted and shown while only nine are in the column, so its slot is
        // already spoken for.
        Assert.Equal("10/10", carrier.pickUpCountText.text);
        Assert.Equal(9, carrier.carriedHuman.Count);
        Assert.False(carrier.isCanGet());
        // The carrier stands in the output zone all this time, yet the three bags must stay where
        // they are because it is full.
        host.StepSeconds(0.8f);
        Assert.Equal(3, level.conveyor1.setStack.Count);
        Assert.Empty(carrier.carriedInBag);

        // By now the pull has ended: the human joins the column and pickedUp stays at 10, so
        // arriving does not count it twice.
        host.StepSeconds(0.5f);
        Assert.Equal(10, carrier.carriedHuman.Count);
        Assert.Equal(10, carrier.pickedUp);
        Assert.Equal(3, level.conveyor1.setStack.Count);
    }

    [Fact]
    public void CaughtHumansComeBackAsTheNextWanderersWithoutNewObjects()
    {
        using var host = HeadlessHost.Start(seed: 4);
        var level = ProductionKit.OpenLevel(host, root => ProductionKit.SetCapacity(root, 10));
        var carrier = level.carrier;
        var spawner = SceneKit.The<HumanSpawner>();
        var template = spawner.humanTemplate.transform;
        host.StepSeconds(0.5f);
        var population = spawner.spawnedHumans.Count;
        // Several rounds let anything left over from one catch and return show up in the next.
        for (var round = 0; round < 4; round++)
        {
            var caught = FreeHuman();
            IntoBeam(carrier, caught);
            // Others wandering by may be caught too; all of them are unloaded below.
            ProductionKit.Until(host, () => !caught.gameObject.activeSelf, 3f, "the caught human to be pulled in");
            Assert.DoesNotContain(caught.gameObject, spawner.spawnedHumans);
            // Only humans that have arrived can be unloaded, so a pull still running here would
            // leave one aboard and the field one short.
            ProductionKit.Until(host, () => carrier.carriedHuman.Count == carrier.pickedUp, 3f, "every pull to end");

            // Unloading tops the field up: the caught human's own object walks out again, as the template made it.
            while (carrier.carriedHuman.Count > 0)
            {
                carrier.DropHumanRigToConveyor(level.conveyor1);
            }
            Assert.Equal(population, spawner.spawnedHumans.Count);
            Assert.Contains(caught.gameObject, spawner.spawnedHumans);
            Assert.True(caught.gameObject.activeSelf);
            Assert.False(caught.isCarried);
            // Parent and scale are checked because riding on the carrier may change both, and a
            // reused human has to look newly made.
            Assert.Same(spawner.transform, caught.transform.parent);
            Assert.Equal(template.localScale, caught.transform.localScale);
            // Counted again after a wait, so that a surplus human appearing late would be noticed.
            host.StepSeconds(1.5f);
            Assert.Equal(population, ProductionKit.LiveHumans());
        }
    }

    [Fact]
    public void ClaimedHumansAreNeverTakenAndOneSlotTakesOneOfTwo()
    {
        using var host = HeadlessHost.Start(seed: 3);
        var level = ProductionKit.OpenLevel(host);
        var carrier = level.carrier;

        var claimed = FreeHuman();
        // Set by hand to mark the human as already claimed; the beam must then pass over it
        // although it stands right inside.
        claimed.isCarried = true;
        IntoBeam(carrier, claimed);
        host.StepSeconds(0.3f);
        Assert.Equal(0, carrier.pickedUp);
        Assert.False(IsHeld(claimed.gameObject));

        // Leaves exactly one free slot for the two humans put into the beam next.
        ProductionKit.GiveHumans(carrier, carrier.maxPickUpCount - 1);
        var first = FreeHuman();
        IntoBeam(carrier, first);
        // No frame has run since the first was placed, so it is not marked as carried yet and has
        // to be excluded by hand.
        var second = FreeHuman(first);
        Assert.NotSame(first, second);
        IntoBeam(carrier, second);
        host.StepSeconds(0.3f);

        Assert.Equal(carrier.maxPickUpCount, carrier.pickedUp);
        // Exactly one of the two may be claimed; both or neither fails.
        Assert.True(first.isCarried ^ second.isCarried);
        var loser = first.isCarried ? second : first;
        Assert.True(GameObject.Exists(loser.gameObject));
        Assert.False(IsHeld(loser.gameObject));
        // Gives the winner time to arrive, after which the column must be full and hold no extra
        // human.
        host.StepSeconds(1.2f);
        Assert.Equal(carrier.maxPickUpCount, carrier.carriedHuman.Count);
    }

    /// <summary>
    /// Each third hit knocks one human off and starts the count again: 6 hits on 3 humans knock off
    /// 2 and leave the count at 0. An empty carrier counts the same way, so 4 hits with nobody
    /// aboard leave 1.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 0, 2)]
    [InlineData(2, 3, 1, 0)]
    [InlineData(3, 6, 2, 0)]
    [InlineData(0, 4, 0, 1)]
    public void EveryThirdMissileHitKnocksTheTopHumanOff(int humans, int hits, int knocked, int countAfter)
    {
        using var host = HeadlessHost.Start(seed: 4);
        var level = ProductionKit.OpenLevel(host);
        var carrier = level.carrier;
        ProductionKit.GiveHumans(carrier, humans);
        // The column's last entry is its top. The -1 for an empty carrier is never compared,
        // because that row knocks nobody off.
        var top = humans > 0 ? carrier.carriedHuman[^1].GetComponent<CarriedItem>()!.clothID : -1;
        var population = SceneKit.The<HumanSpawner>().spawnedHumans.Count;

        for (var i = 0; i < hits; i++)
        {
            var bullet = GameObject.Create("Bullet");
            bullet.tag = "Missile";
            bullet.layer = Layers.Bullet;
            bullet.AddComponent<SphereCollider>().radius = 0.3f;
            var body = bullet.AddComponent<Rigidbody>();
            body.useGravity = false;
            bullet.transform.position = carrier.transform.position + new Vector3(0f, 1.2f, 0f);
            // Long enough for the contact to register. The bullet is then destroyed and a frame
            // stepped, so that each pass of the loop gives one hit.
            host.StepSeconds(0.05f);
            GameObject.Destroy(bullet);
            host.Step();
        }
        host.StepSeconds(0.4f);

        Assert.Equal(humans - knocked, carrier.carriedHuman.Count);
        Assert.Equal(humans - knocked, carrier.pickedUp);
        Assert.Equal(countAfter, carrier.bulletCastCount);
        var spawner = SceneKit.The<HumanSpawner>();
        // A human knocked off rejoins the spawner's list, so the growth of that list must equal
        // the number knocked off.
        var back = spawner.spawnedHumans.Count - population;
        Assert.Equal(knocked, back);
        // With a single human back, the last list entry is surely the one from the top of the
        // column.
        if (knocked == 1)
        {
            // Back in the world wearing what it wore on the carrier.
            var returned = spawner.spawnedHumans[^1].GetComponent<HumanRig>()!;
            Assert.Equal(top, returned.idClothes);
        }
    }

    [Fact]
    public void DropPartGivesTheBottomMatchAndRestacksAtOnce()
    {
        using var host = HeadlessHost.Start(seed: 5);
        var level = ProductionKit.OpenLevel(host);
        var carrier = level.carrier;
        // Two body parts with a head between them show which one is given: taking the upper would
        // leave a different list from taking the bottom.
        ProductionKit.GiveCargo(carrier, ItemKind.BodyPart, 1);
        ProductionKit.GiveCargo(carrier, ItemKind.Head, 1);
        ProductionKit.GiveCargo(carrier, ItemKind.BodyPart, 1);
        host.StepSeconds(0.5f);
        var bottom = carrier.carriedPart[0];
        var head = carrier.carriedPart[1];
        var upper = carrier.carriedPart[2];
        var builder = GameObject.Create("Builder").AddComponent<MonsterBuilder>();

        // Nothing of this kind is aboard, so the call must leave both the column and the count
        // alone.
        carrier.DropPart(ItemKind.MetalPart, builder, Vector3.Zero);
        Assert.Equal(3, carrier.carriedPart.Count);
        Assert.Equal(3, carrier.pickedUp);

        carrier.DropPart(ItemKind.BodyPart, builder, new Vector3(40f, 0f, 15f));
        // Checked before any frame is stepped, so the list, count and heights must be right as
        // soon as DropPart returns.
        Assert.Equal(new[] { head, upper }, carrier.carriedPart);
        Assert.Equal(2, carrier.pickedUp);
        // The head drops to height 0, the upper part sits on it at the head's upPoint, and
        // lastPointUp is the sum of both, where the next item would go.
        var headUp = head.GetComponent<CarriedItem>()!.upPoint;
        Assert.Equal(0f, head.transform.localPosition.Y, 4);
        Assert.Equal(headUp, upper.transform.localPosition.Y, 4);
        Assert.Equal(headUp + upper.GetComponent<CarriedItem>()!.upPoint, carrier.lastPointUp, 4);
        // The given part has left the carrier but lives on for a moment; half a second later it is
        // destroyed.
        Assert.Null(bottom.transform.parent);

        host.StepSeconds(0.5f);
        Assert.False(GameObject.Exists(bottom));
        Assert.True(carrier.isCarrierPart);

        // Dumping forgets the bags' share of the height too: the next item sits at the bottom.
        ProductionKit.GiveCargo(carrier, ItemKind.BaggedHuman, 2);
        carrier.DropAllPart(Vector3.Zero);
        // Two parts and two bags were counted; dumping removes the parts only, so the bags still
        // fill two slots.
        Assert.Equal(2, carrier.pickedUp);
        Assert.False(carrier.isCarrierPart);
        Assert.Equal(0f, carrier.lastPointUp);
        ProductionKit.GiveCargo(carrier, ItemKind.Head, 1);
        host.StepSeconds(0.5f);
        Assert.Equal(0f, carrier.carriedPart[0].transform.localPosition.Y, 4);
    }

    /// <summary>
    /// A small collider on the human layer that stays where it is put. A wandering human would not
    /// keep the exact distance these tests need.
    /// </summary>
    private static GameObject HumanLayerMarker(Vector3 at)
    {
        var marker = GameObject.Create("Marker");
        marker.layer = Layers.Human;
        marker.AddComponent<SphereCollider>().radius = 0.05f;
        marker.transform.position = at;
        return marker;
    }

    /// <summary>
    /// The limit is seven times the radius: 7.0 for radius 1.0, so 6.8 lights the beam and 7.3 does
    /// not; for 1.1 it is 7.7, so 7.5 is in reach.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 6.8f, true)]
    [InlineData(1.0f, 7.3f, false)]
    [InlineData(1.1f, 7.5f, true)] // an upgrade from 1.0 reaches 7.7 at once
    public void BeamSwitchesOnWithinSevenRadii(float radius, float distance, bool on)
    {
        using var host = HeadlessHost.Start(seed: 7);
        var level = ProductionKit.OpenLevel(host, root => FlowKit.Player(root)["PickUpRadius"] = 1.0f);
        var carrier = level.carrier;
        // East of the field, where nobody wanders.
        ProductionKit.Teleport(carrier, new Vector3(30f, 0f, -25f));
        var farEnd = carrier.gunEndLinePoint.transform.localPosition;
        carrier.maxGunRadius = radius;
        carrier.gun!.SetRadius(radius);
        // Waiting longer than gunActiveTime lets a beam lit at the start go out, so that the
        // marker alone decides the result below.
        host.StepSeconds(carrier.gunActiveTime + 0.2f);
        Assert.False(carrier.isGunActive);
        Assert.Equal(new Vector3(radius), carrier.gun!.transform.localScale);
        Assert.Equal(new Vector3(radius), carrier.gun!.particle.localScale);
        // The radius scales the gun and its particles, but the line's end point must keep its
        // local position.
        Assert.Equal(farEnd, carrier.gunEndLinePoint.transform.localPosition);

        HumanLayerMarker(carrier.transform.position + new Vector3(distance, 0f, 0f));
        host.Step(2);
        Assert.Equal(on, carrier.isGunActive);
        Assert.Equal(on, carrier.PickUpGun.activeSelf);
    }

    [Fact]
    public void FullCarrierLetsTheBeamGoOutBesideHumans()
    {
        using var host = HeadlessHost.Start(seed: 8);
        var level = ProductionKit.OpenLevel(host);
        var carrier = level.carrier;
        ProductionKit.Teleport(carrier, new Vector3(30f, 0f, -25f));
        HumanLayerMarker(carrier.transform.position + new Vector3(1f, 0f, 0f));
        host.Step(2);
        // Shows that the marker does light the beam while there is room, which gives the later
        // check its meaning.
        Assert.True(carrier.isGunActive);

        ProductionKit.GiveHumans(carrier, carrier.maxPickUpCount);
        // The marker is still one unit away, so only the full load can explain the beam going out.
        host.StepSeconds(carrier.gunActiveTime + 0.2f);
        Assert.False(carrier.isGunActive);
        Assert.False(carrier.PickUpGun.activeSelf);
        // A second look, in case the beam comes on again beside the marker.
        host.StepSeconds(0.5f);
        Assert.False(carrier.PickUpGun.activeSelf);
    }

    [Fact]
    public void TutorialCounterShowsZeroAtStartAndHidesAtZeroLater()
    {
        using var host = HeadlessHost.Start(seed: 9);
        var level = ProductionKit.OpenLevel(host, root => ProductionKit.SetCapacity(root, 7), tutorial: 0);
        var carrier = level.carrier;
        host.Step(2);
        // Zero is shown here because nothing has been caught yet in the tutorial; after the drop
        // below the count is zero again, and this time the counter hides.
        Assert.True(carrier.pickUpCountUI.activeSelf);
        Assert.Equal("0/7", carrier.pickUpCountText.text);
        ProductionKit.GiveHumans(carrier, 1);
        Assert.Equal("1/7", carrier.pickUpCountText.text);
        carrier.DropHumanRigToConveyor(level.conveyor1);
        Assert.False(carrier.pickUpCountUI.activeSelf);
    }

    [Fact]
    public void ColumnsAndStacksGrowUpwardByEachItemsHeight()
    {
        using var host = HeadlessHost.Start(seed: 10);
        // The settings put three items on each of conveyor 2's piles. With three humans and three
        // bags aboard, within the ten slots, all four piles hold three.
        var level = ProductionKit.OpenLevel(host, root =>
        {
            ProductionKit.SetCapacity(root, 10);
            var block = (System.Text.Json.Nodes.JsonObject)root["Conveyers"]!["Conveyer_2"]!;
            block["GetPointCount"] = 3;
            block["SetPointCount"] = 3;
        });
        var carrier = level.carrier;
        ProductionKit.GiveHumans(carrier, 3);
        ProductionKit.GiveCargo(carrier, ItemKind.BaggedHuman, 3);
        host.StepSeconds(0.5f);
        var piles = new[] { level.conveyor2.getStack, level.conveyor2.setStack, carrier.carriedHuman, carrier.carriedInBag };
        foreach (var pile in piles)
        {
            Assert.Equal(3, pile.Count);
            for (var i = 1; i < pile.Count; i++)
            {
                // Each item must sit straight above the one below, raised by that lower item's
                // upPoint and not by its own; sideways drift fails too.
                var rise = pile[i].transform.position - pile[i - 1].transform.position;
                var up = pile[i - 1].GetComponent<CarriedItem>()!.upPoint;
                Assert.True(MathF.Abs(rise.Y - up) < 1e-3f && MathF.Abs(rise.X) < 1e-3f && MathF.Abs(rise.Z) < 1e-3f,
                    $"Item {i} of a pile sits {rise} above the one below (height {up}).");
            }
        }
    }

    /// <summary>
    /// The same step is tried at different stages, since a prompt belongs to one of them: the third
    /// catch prompts at stage 0 but not at 1, and the last delivery at 2 but not at 0.
    /// </summary>
    [Theory]
    [InlineData(0, "catch third human", "WalkToConveyer1", true)]
    [InlineData(1, "catch third human", "WalkToConveyer1", false)]
    [InlineData(0, "unload last human", "GetAllFromConveyer1", true)]
    [InlineData(0, "take third bag", "WalkToConveyer2", true)]
    [InlineData(0, "take third body part", "WalkToMonster", true)]
    [InlineData(0, "unload last bag", "GetAllFromConveyer2", true)]
    [InlineData(2, "deliver last part", "WalkToUpgrade", true)]
    [InlineData(0, "deliver last part", "WalkToUpgrade", false)]
    public void TutorialPromptsFollowTheCount(int stage, string step, string prompt, bool shown)
    {
        using var host = HeadlessHost.Start(seed: 11);
        var level = ProductionKit.OpenLevel(host, tutorial: stage);
        var carrier = level.carrier;
        var hud = SceneKit.The<UIController>();
        var text = prompt switch
        {
            "WalkToConveyer1" => hud.textWalkToConveyor1,
            "GetAllFromConveyer1" => hud.textGetAllFromConveyor1,
            "WalkToConveyer2" => hud.textWalkToConveyor2,
            "WalkToMonster" => hud.textWalkToMonster,
            "GetAllFromConveyer2" => hud.textGetAllFromConveyor2,
            _ => hud.textWalkToUpgrade,
        };
        // Switched off first, so that only the step under test can turn it on, whatever the
        // opening of the level has shown.
        text!.SetActive(false);
        switch (step)
        {
            case "catch third human":
                ProductionKit.GiveHumans(carrier, 2);
                // The third human goes aboard through Carry itself, without waiting for a pull by
                // the beam.
                carrier.Carry(FreeHuman().transform, ItemKind.CapturedHuman);
                break;
            case "unload last human":
                ProductionKit.GiveHumans(carrier, 2);
                carrier.DropHumanRigToConveyor(level.conveyor1);
                // One human is still aboard, so the prompt has to wait for the next drop.
                Assert.False(text.activeSelf);
                carrier.DropHumanRigToConveyor(level.conveyor1);
                break;
            case "take third bag":
                ProductionKit.GiveCargo(carrier, ItemKind.BaggedHuman, 2);
                Assert.False(text.activeSelf);
                ProductionKit.GiveCargo(carrier, ItemKind.BaggedHuman, 1);
                break;
            case "take third body part":
                ProductionKit.GiveCargo(carrier, ItemKind.BodyPart, 3);
                break;
            case "unload last bag":
                ProductionKit.GiveCargo(carrier, ItemKind.BaggedHuman, 2);
                carrier.DropInBagToConveyor(level.conveyor2);
                Assert.False(text.activeSelf);
                carrier.DropInBagToConveyor(level.conveyor2);
                break;
            // Covers "deliver last part": the first of two heads must not bring up the prompt, the
            // second decides it.
            default:
                ProductionKit.GiveCargo(carrier, ItemKind.Head, 2);
                var builder = GameObject.Create("Builder").AddComponent<MonsterBuilder>();
                carrier.DropPart(ItemKind.Head, builder, Vector3.Zero);
                Assert.False(text.activeSelf);
                carrier.DropPart(ItemKind.Head, builder, Vector3.Zero);
                break;
        }
        Assert.Equal(shown, text.activeSelf);
    }

    [Fact]
    public void RunClipComesBackAfterEveryStop()
    {
        using var host = HeadlessHost.Start(seed: 6);
        var level = ProductionKit.OpenLevel(host);
        var carrier = level.carrier;
        // Keys and the pad give the very same velocity each time the carrier sets off in one direction.
        for (var round = 0; round < 2; round++)
        {
            Input.gamepadStick = new Vector2(0f, 1f);
            host.StepSeconds(0.3f);
            Assert.Same(carrier.run, carrier.animator.current);
            // The clip's rate follows the movement speed: at speed 7 it plays at its normal rate,
            // and faster in proportion above that.
            Assert.Equal(carrier.wController.speed / 7f, carrier.animator.speed, 3);
            Input.gamepadStick = Vector2.Zero;
            host.StepSeconds(0.3f);
            Assert.Same(carrier.idle, carrier.animator.current);
            // Standing still must also reset the rate, or the idle clip would keep the running
            // pace.
            Assert.Equal(1f, carrier.animator.speed);
        }
    }

    [Theory]
    [InlineData(18f, 16f, 0f, -1f)] // onto conveyor 1's belt from the north
    [InlineData(18f, -12f, 0f, 1f)] // onto conveyor 3's belt from the south
    [InlineData(36f, 10f, 1f, 0f)] // into the monster builder from its lane
    public void MachinesStopTheCarrier(float x, float z, float axisX, float axisZ)
    {
        using var host = HeadlessHost.Start(seed: 5);
        var level = ProductionKit.OpenLevel(host);
        var carrier = level.carrier;
        var start = new Vector3(x, 0f, z);
        ProductionKit.Teleport(carrier, start);
        var footprints = new List<NavObstacle>();
        // The footprints are gathered from the markers before the carrier moves and serve as the
        // machines' outlines in the final check.
        foreach (var go in Runtime.AllObjects)
        {
            if (go.GetComponent<NavObstacleMarker>() is { } marker)
            {
                footprints.Add(marker.ToObstacle());
            }
        }

        Input.gamepadStick = new Vector2(axisX, axisZ);
        host.StepSeconds(3f);

        // Three seconds at full speed would carry it 24 units on; the machine holds it at its edge.
        var at = carrier.transform.position;
        var travelled = Vector3.Distance(start, at);
        // The lower bound shows that the carrier did set off, the upper one that something stopped
        // it well before 24 units.
        Assert.InRange(travelled, 1f, 12f);
        var flat = new Vector2(at.X, at.Z);
        foreach (var o in footprints)
        {
            // Measured on the ground plane from the carrier's centre, so it must keep its own
            // radius away from each footprint, with 0.1 allowed for contact.
            Assert.True(o.DistanceTo(flat) > Scenes.ProductionBuilder.CarrierRadius - 0.1f, $"The carrier went into a machine at {at}");
        }
    }
}
