/*
 * Drives real workers through a running level and checks where items and humans end up. Each test
 * opens level 1 with a fixed seed, arranges stacks, humans or builder counts, switches a worker
 * on, then steps frames until a state is reached. Setup comes before the switch-on, because Hire
 * and Release both step one frame in which the worker can already act. The private helpers at the
 * end find the catching monster, release a worker, place a motionless human and stand in for the
 * monster's station.
 */
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Navigation;
using Abductory.Engine.Storage;
using Abductory.Game.Battle;
using Abductory.Game.Flow;
using Abductory.Game.Production;

namespace Abductory.Game.Tests.Production;

/// <summary>The hired workers in a real level: carriers, catchers and the catching monster.</summary>
public class WorkerTests
{
    /// <summary>
    /// The preference has to be written before the level loads. A test that needs conveyor 3 closed
    /// calls ProductionKit.OpenLevel directly instead.
    /// </summary>
    private static LevelHandles Open(HeadlessHost host)
    {
        // The head line is open, so conveyor 3 and the builder's head zone run.
        PlayerPrefs.SetInt(PrefKeys.FirstMonster, 2);
        return ProductionKit.OpenLevel(host);
    }

    /// <summary>
    /// Looks at the input stack only. An item that has moved on to the belt or been turned into a
    /// part no longer counts, so callers check soon after a delivery.
    /// </summary>
    private static bool Holds(Conveyor conveyor, GameObject item) => conveyor.getStack.Contains(item);

    [Fact]
    public void BagLoaderTakesTheTopOfTheStackAndServesTheTwoConveyorsInTurn()
    {
        using var host = HeadlessHost.Start(seed: 3);
        var level = Open(host);
        var c1 = level.conveyor1;
        WorkerKit.FillOutput(c1, 7);
        // A copy, because the loader takes items out of setStack itself. With seven bags and a
        // capacity of three, the first trip takes indices 6, 5, 4 and the second 3, 2, 1, leaving
        // index 0 behind.
        var stack = new List<GameObject>(c1.setStack);
        var loader = WorkerKit.Hire(host, WorkerKit.BagLoader, 3);

        ProductionKit.Until(host, () => loader.isCarrier, 20f, "the bag loader picks up");
        Assert.Equal(new[] { stack[6], stack[5], stack[4] }, loader.carried);
        Assert.Equal(stack.GetRange(0, 4), c1.setStack);

        ProductionKit.Until(host, () => !loader.isCarrier, 30f, "the first delivery");
        // isCarrier drops before the bags have settled, so a short wait comes before the input
        // stack is checked.
        host.StepSeconds(0.4f);
        Assert.All(new[] { stack[6], stack[5], stack[4] }, item => Assert.True(Holds(level.conveyor2, item)));
        Assert.Empty(loader.carried);
        Assert.Equal(0f, loader.lastPointUp);

        ProductionKit.Until(host, () => loader.isCarrier, 30f, "the second pick-up");
        Assert.Equal(new[] { stack[3], stack[2], stack[1] }, loader.carried);
        ProductionKit.Until(host, () => !loader.isCarrier, 30f, "the second delivery");
        host.StepSeconds(0.4f);
        Assert.All(new[] { stack[3], stack[2], stack[1] }, item => Assert.True(Holds(level.conveyor3, item)));
        // The turn has gone round: after one load for conveyor 2 and one for conveyor 3, the index
        // is back at the first.
        Assert.Equal(0, loader.idConveyor);
    }

    [Fact]
    public void BagLoaderServesOnlyConveyorTwoWhileTheHeadLineIsClosed()
    {
        using var host = HeadlessHost.Start(seed: 3);
        var level = ProductionKit.OpenLevel(host);
        Assert.False(level.conveyor3.gameObject.activeInHierarchy);
        WorkerKit.FillOutput(level.conveyor1, 2);
        var stack = new List<GameObject>(level.conveyor1.setStack);
        var loader = WorkerKit.Hire(host, WorkerKit.BagLoader, 1);
        // Two trips are needed to prove the rule. At capacity 1 the second bag is the one that
        // would go to conveyor 3 if the loader still took turns.
        for (var trip = 0; trip < 2; trip++)
        {
            ProductionKit.Until(host, () => loader.isCarrier, 20f, "a pick-up");
            ProductionKit.Until(host, () => !loader.isCarrier, 30f, "a delivery");
        }
        host.StepSeconds(0.4f);
        // Each bag is on conveyor 2's input stack or belt, or already turned into a part there.
        Assert.All(stack, item => Assert.True(Holds(level.conveyor2, item)
            || item.transform.parent == level.conveyor2.pointConveyorMove || !ItemPool.Exists(item)));
        // The input stack and the belt are both checked, since a bag delivered to conveyor 3 could
        // be on either.
        Assert.Empty(level.conveyor3.getStack);
        Assert.Equal(0, level.conveyor3.pointConveyorMove.childCount);
    }

    [Fact]
    public void BodyLoaderWaitsWhileTheBuilderIsFullAndThenUnloadsItsWholeLoad()
    {
        using var host = HeadlessHost.Start(seed: 3);
        var level = Open(host);
        var builder = level.manager.monsterBuilder!;
        var need = builder.needBodyCount[builder.costID];
        var conveyor = level.conveyor2;
        WorkerKit.FillOutput(conveyor, 6);
        var loader = WorkerKit.Worker(WorkerKit.BodyLoader);

        // Empty-handed with nothing needed: it stays where it stands and leaves the stack alone.
        builder.bodyPartCount = need;
        // The count was filled before this call because Hire steps a frame, and a loader that saw
        // a need would set off for the stack at once.
        WorkerKit.Hire(host, WorkerKit.BodyLoader, 3);
        var standing = loader.transform.position;
        host.StepSeconds(3f);
        Assert.Equal(standing, loader.transform.position);
        Assert.Equal(6, conveyor.setStack.Count);
        Assert.True(loader.isIdle);

        // Needed again: it fetches three; the builder fills up while it walks, so it waits at the builder's point.
        builder.bodyPartCount = 0;
        ProductionKit.Until(host, () => loader.isCarrier, 20f, "the loader picks up");
        // Filled only after the pick-up; any earlier and the loader would have stayed empty-handed
        // as in the first part of the test.
        builder.bodyPartCount = need;
        var point = loader.setPoints[0].position;
        ProductionKit.Until(host, () => loader.isIdle, 30f, "the loader waits at the builder");
        Assert.True(Vector3.Distance(loader.transform.position, point) <= Worker.BuilderArrival);
        host.StepSeconds(2f);
        // Copied while the loader still holds the parts, since carried is emptied on unloading and
        // the items are checked afterwards.
        var load = new List<GameObject>(loader.carried);
        Assert.Equal(3, load.Count);
        Assert.True(loader.isCarrier);

        // One more part needed: the whole load goes, and the builder keeps only what it needs.
        var monsters = builder.monsterCount;
        // Three parts arrive where one is missing. All three must leave the pool's live items, yet
        // monsterCount may rise by only one, so the two surplus parts are used up without building
        // anything more.
        builder.bodyPartCount = need - 1;
        host.StepSeconds(0.5f);
        Assert.Empty(loader.carried);
        Assert.All(load, item => Assert.False(ItemPool.Exists(item)));
        Assert.Equal(monsters + 1, builder.monsterCount);
        Assert.False(loader.isCarrier);
    }

    [Fact]
    public void CarrierWhoseStackIsEmptiedOnTheWayStopsWhereItIs()
    {
        using var host = HeadlessHost.Start(seed: 3);
        var level = Open(host);
        var c1 = level.conveyor1;
        WorkerKit.FillOutput(c1, 2);
        var loader = WorkerKit.Hire(host, WorkerKit.BagLoader, 3);
        // Long enough for the loader to set off, short enough that it has not reached the stack;
        // the two assertions below confirm it is under way.
        host.StepSeconds(0.3f);
        Assert.Equal(1, loader.state);
        Assert.False(loader.ai.isStopped);

        // The player takes everything.
        foreach (var item in c1.setStack)
        {
            ItemPool.Release(item);
        }
        // Cleared after the loop, as a list cannot be changed while it is being enumerated. The
        // stack height is reset with it, because the next item would otherwise be placed at the
        // old height.
        c1.setStack.Clear();
        c1.lastPointUpSet = 0f;
        // One frame for the loader to notice the empty stack. The position is recorded after it,
        // so the later comparison shows that it does not drift on.
        host.Step();
        var stoppedAt = loader.transform.position;
        host.StepSeconds(1f);
        Assert.Equal(0, loader.state);
        Assert.True(loader.ai.isStopped);
        Assert.Equal(stoppedAt, loader.transform.position);
        Assert.False(loader.isCarrier);
    }

    [Fact]
    public void CatcherStandsWithoutFreeHumansAndDeliversWhatItHoldsOnceTheFieldIsEmpty()
    {
        using var host = HeadlessHost.Start(seed: 3);
        var level = Open(host);
        var catcher = WorkerKit.Hire(host, WorkerKit.PeopleCatcher, 3);
        // Two out of a capacity of three: the catcher still has room, so it goes on looking for
        // humans rather than leaving to unload.
        ProductionKit.Until(host, () => catcher.pickedUp == 2, 60f, "two humans caught");

        // Every human is somebody else's: nobody to chase.
        foreach (var h in SceneKit.The<HumanSpawner>().spawnedHumans)
        {
            if (GameObject.Exists(h))
            {
                // The humans stay in the spawner's list and are only marked as taken. That is the
                // difference from the empty list further down: here the catcher waits with its
                // load, there it delivers.
                h.GetComponent<HumanRig>()!.isCarried = true;
            }
        }
        host.StepSeconds(0.5f);
        var standing = catcher.transform.position;
        host.StepSeconds(2f);
        Assert.Equal(standing, catcher.transform.position);
        Assert.True(catcher.ai.isStopped);
        Assert.Equal(2, catcher.pickedUp);

        // Nobody left at all: it takes what it holds to conveyor 1.
        var held = new List<GameObject>(catcher.carriedHuman);
        // The held humans were copied first, because carriedHuman is emptied on unloading and the
        // same objects must then turn up on conveyor 1.
        WorkerKit.ClearHumans();
        ProductionKit.Until(host, () => catcher.pickedUp == 0, 30f, "the catcher unloads");
        host.StepSeconds(0.4f);
        Assert.All(held, h => Assert.True(Holds(level.conveyor1, h)));
        Assert.Empty(catcher.carriedHuman);
        Assert.Equal(0f, catcher.lastPointUpHuman);
        Assert.Equal("0/3", catcher.pickUpCountText!.text);
    }

    [Fact]
    public void CatcherKeepsAHumanTheBeamClaimedUntilItIsGoneThenSearchesAgain()
    {
        using var host = HeadlessHost.Start(seed: 3);
        var level = Open(host);
        var catcher = WorkerKit.Worker(WorkerKit.PeopleCatcher);
        // Catcher and its first target alone on the east side, everyone else far west.
        var humans = SceneKit.The<HumanSpawner>().spawnedHumans;
        // Starts at 1 to leave the first human for the catcher. The others are spread out so they
        // do not share a spot: index 13 goes to x = -107, z = -7.
        for (var i = 1; i < humans.Count; i++)
        {
            humans[i].GetComponent<NavAgent>()!.Warp(new Vector3(-110f + i % 10, 0f, -20f + i));
        }
        var target = humans[0];
        // With its agent off the target can be positioned directly and does not walk away before
        // the catcher has chosen it.
        target.GetComponent<NavAgent>()!.enabled = false;
        target.transform.position = catcher.transform.position + new Vector3(-12f, 0f, 0f);
        WorkerKit.Hire(host, WorkerKit.PeopleCatcher, 3);
        host.Step();
        Assert.Same(target, catcher.CurrentHuman);

        // The player's beam claims it, as the gun does.
        var rig = target.GetComponent<HumanRig>()!;
        rig.isCarried = true;
        rig.SetCarrier();
        level.carrier.Carry(target.transform, ItemKind.CapturedHuman);
        // The two waits bracket the end of the pull: after 0.9 seconds the claimed human is still
        // the catcher's target, and after 1.2 seconds in total it is gone and another has been
        // chosen.
        host.StepSeconds(0.9f);
        Assert.Same(target, catcher.CurrentHuman);
        Assert.Equal(0, catcher.pickedUp);

        host.StepSeconds(0.3f);
        // Gone from the field: parked by the spawner for a later top-up.
        Assert.False(target.activeInHierarchy);
        Assert.DoesNotContain(target, SceneKit.The<HumanSpawner>().spawnedHumans);
        Assert.NotNull(catcher.CurrentHuman);
        Assert.NotSame(target, catcher.CurrentHuman);
        // The new target must be a free human; one already claimed by somebody else would not do.
        Assert.False(catcher.CurrentHuman!.GetComponent<HumanRig>()!.isCarried);
    }

    [Theory]
    [InlineData(false, -0.5f, true)]
    [InlineData(false, 0.5f, false)]
    [InlineData(true, -0.5f, true)]
    [InlineData(true, 0.5f, false)]
    public void CatcherClaimsOnlyWithinItsReach(bool monster, float beyondReach, bool claimed)
    {
        using var host = HeadlessHost.Start(seed: 3);
        Open(host);
        var catcher = monster ? CatchMonster() : WorkerKit.Worker(WorkerKit.PeopleCatcher);
        WorkerKit.ClearHumans();
        host.Step();
        var reach = monster ? Worker.MonsterReach : Worker.Reach;
        // Negative values of beyondReach put the human inside the reach and positive ones outside:
        // -0.5 gives a distance of reach - 0.5, which is claimed, and 0.5 gives reach + 0.5, which
        // is not.
        var human = PlaceHuman(catcher.transform.position + new Vector3(0f, 0f, -(reach + beyondReach)));
        var placedAt = human.transform.position;
        // Two frames: one to find it (by sight or search), one to decide. A caught one leaves the spot at once,
        // as its object serves the spawner's top-up somewhere else.
        Release(host, catcher);
        host.Step();
        Assert.Equal(claimed ? 1 : 0, catcher.pickedUp);
        Assert.Equal(claimed ? 1 : 0, catcher.carriedHuman.Count);
        // Having moved more than one unit serves as evidence of the catch, because the human is
        // placed with its agent off and would otherwise stay where it was put.
        Assert.Equal(claimed, WorkerKit.Flat(human.transform.position, placedAt) > 1f);
        var rig = human.GetComponent<HumanRig>()!;
        // Caught or not, the object is an ordinary free human in the spawner's list.
        Assert.False(rig.isCarried);
        Assert.True(human.activeInHierarchy && rig.mainModel.activeSelf && !rig.morphModel.activeSelf);
        Assert.Contains(human, SceneKit.The<HumanSpawner>().spawnedHumans);
        if (claimed)
        {
            Assert.True(rig.ai!.enabled);
        }
        else
        {
            // Out of reach does not mean unnoticed: the human is still chosen as the target, only
            // not yet claimed.
            Assert.Same(human, catcher.CurrentHuman);
        }
    }

    [Fact]
    public void AHumanWalkingIntoTheCatchersSightBecomesOnlyItsTarget()
    {
        using var host = HeadlessHost.Start(seed: 3);
        Open(host);
        var catcher = WorkerKit.Worker(WorkerKit.PeopleCatcher);
        WorkerKit.ClearHumans();
        var far = PlaceHuman(catcher.transform.position + new Vector3(-30f, 0f, 0f));
        WorkerKit.Hire(host, WorkerKit.PeopleCatcher, 3);
        host.Step();
        Assert.Same(far, catcher.CurrentHuman);

        // At 1.5 units beyond the reach the human can be seen but not claimed. It has to replace
        // the target 30 units away, so sight overrides a choice already made.
        var near = PlaceHuman(catcher.transform.position + new Vector3(0f, 0f, -(Worker.Reach + 1.5f)));
        host.Step(2);
        Assert.Same(near, catcher.CurrentHuman);
        Assert.False(near.GetComponent<HumanRig>()!.isCarried);
        Assert.Equal(0, catcher.pickedUp);
    }

    [Fact]
    public void CatchingMonsterCountsEmptyDeliveriesAndAfterTwoGoesHomeAndWaits()
    {
        using var host = HeadlessHost.Start(seed: 3);
        var level = Open(host);
        // Takes the station's place in the manager before the monster is released, so the
        // monster's calls land on this recorder.
        var station = GameObject.Create("StationStandIn").AddComponent<StationStandIn>();
        level.manager.CatchAssistantMonster = station.gameObject;
        // Starts as true so that the later false can only come from the monster's run.
        station.isMonsterActive = true;
        var monster = CatchMonster();
        // Home is wherever the monster stands in the scene, so position and rotation are read
        // before it is switched on.
        var home = monster.transform.position;
        var homeRotation = monster.transform.rotation;
        WorkerKit.ClearHumans();
        Release(host, monster);
        Assert.Equal(Worker.MonsterCapacity, monster.maxPickUpCount);
        Assert.Equal(Worker.MonsterSpeed, monster.ai.speed);
        Assert.Equal(Worker.MonsterReach, monster.distanceMag);

        // State 3 is the way home. By then the monster has already reset its catch counter, told
        // the station it is no longer active and asked for the pad once, but isWait stays false
        // until it arrives.
        ProductionKit.Until(host, () => monster.state == 3, 60f, "the monster heads home");
        Assert.Equal(0, monster.countCatch);
        Assert.Equal(1, station.padShown);
        Assert.False(station.isMonsterActive);
        Assert.False(monster.isWait);

        ProductionKit.Until(host, () => monster.isWait, 60f, "the monster waits at home");
        Assert.Equal(home, monster.transform.position);
        Assert.True(Rotation.Angle(homeRotation, monster.transform.rotation) < 0.01f);
        Assert.True(monster.ai.isStopped);
        host.StepSeconds(2f);
        Assert.Equal(home, monster.transform.position);
        // Waiting keeps state 3, so isWait is what tells arrival from travel. The unchanged pad
        // count shows that the request is not repeated each frame.
        Assert.Equal(3, monster.state);
        Assert.Equal(1, station.padShown);
    }

    [Fact]
    public void WorkersAndTheCarrierKeepOutOfEachOtherAndOutOfTheStations()
    {
        using var host = HeadlessHost.Start(seed: 9);
        var level = Open(host);
        for (var id = 0; id < 4; id++)
        {
            WorkerKit.Hire(host, id, 3);
        }
        WorkerKit.FillOutput(level.conveyor1, 6);
        var workers = SceneKit.The<GameManager>().workers;
        var grid = NavGrid.current!;
        var carrier = level.carrier;
        // Holds the smallest gap seen between any two bodies in any frame; a negative value is the
        // depth of an overlap.
        var worst = float.MaxValue;
        var frames = (int)(60f / HeadlessHost.FrameDelta);
        for (var i = 0; i < frames; i++)
        {
            // The player keeps running into the worker nearest to it.
            var chased = workers[0].transform.position;
            // A linear search for the worker nearest to the player, repeated each frame because
            // everyone moves and the nearest one changes.
            for (var w = 1; w < workers.Count; w++)
            {
                var p = workers[w].transform.position;
                if (WorkerKit.Flat(p, carrier.transform.position) < WorkerKit.Flat(chased, carrier.transform.position))
                {
                    chased = p;
                }
            }
            var to = chased - carrier.transform.position;
            // Normalizing a zero vector would give NaN, so the stick is released when the two are
            // closer than about 0.01 units (1e-4 is the squared length).
            Input.gamepadStick = to.LengthSquared() > 1e-4f ? Vector2.Normalize(new Vector2(to.X, to.Z)) : Vector2.Zero;
            host.Step();
            for (var a = 0; a < workers.Count; a++)
            {
                var pa = workers[a].transform.position;
                Assert.True(grid.IsWalkable(pa), $"{workers[a].name} stands inside a station at {pa} (frame {i}).");
                // The sum is the least distance allowed between the two centres, 1.6 units. A
                // distance of 1.58 gives -0.02 and passes the final check, while 1.5 gives -0.1
                // and fails it.
                worst = MathF.Min(worst, WorkerKit.Flat(pa, carrier.transform.position) - (0.7f + 0.9f));
                // Starting at a + 1 compares each pair once and never a worker with itself, whose
                // distance of zero would look like a full overlap.
                for (var b = a + 1; b < workers.Count; b++)
                {
                    worst = MathF.Min(worst, WorkerKit.Flat(pa, workers[b].transform.position) - 1.4f);
                }
            }
        }
        // The stick is static state rather than part of this host, so it is let go before the last
        // assertion, which may throw.
        Input.gamepadStick = Vector2.Zero;
        Assert.True(worst > -0.05f, $"Bodies overlapped by {-worst:F2}.");
    }

    /// <summary>
    /// Capacity equals the level, but speed does not rise steadily with it: level 2 is slower than
    /// level 1, and level 5 only matches level 1 again.
    /// </summary>
    [Theory]
    [InlineData(1, 9f)]
    [InlineData(2, 6f)]
    [InlineData(4, 8f)]
    [InlineData(5, 9f)]
    public void AnUpgradeLevelSetsCapacityAndSpeed(int level, float speed)
    {
        using var host = HeadlessHost.Start(seed: 3);
        Open(host);
        var catcher = WorkerKit.Hire(host, WorkerKit.PeopleCatcher, level);
        Assert.Equal(level, catcher.maxCapacity);
        Assert.Equal(level, catcher.maxPickUpCount);
        Assert.Equal(speed, catcher.walkSpeed);
        Assert.Equal(speed, catcher.ai.speed);
        Assert.Equal("0/" + level, catcher.pickUpCountText!.text);
    }

    /// <summary>
    /// Found by name, which works even while the object is still switched off.
    /// </summary>
    private static Worker CatchMonster() =>
        Runtime.Find("AssistantCatchMonster")!.GetComponent<Worker>()!;

    /// <summary>Switches a worker on ready to work, as hiring or the station does.</summary>
    private static void Release(HeadlessHost host, Worker worker)
    {
        // State and wait flag are set before the object is switched on, because the step below
        // already runs the worker. The monster comes from the scene with isWait set and would
        // otherwise stay put. Unlike WorkerKit.Hire, no upgrade level is applied here.
        worker.state = 0;
        worker.isWait = false;
        worker.gameObject.SetActive(true);
        host.Step();
    }

    /// <summary>A human that stands where it is put, in the spawner's list.</summary>
    private static GameObject PlaceHuman(Vector3 at)
    {
        var spawner = SceneKit.The<HumanSpawner>();
        var human = GameObject.Instantiate(spawner.humanTemplate, spawner.transform);
        // Only X and Z are taken from the requested point; the height is always ground level, 0.
        human.transform.position = new Vector3(at.X, 0f, at.Z);
        human.GetComponent<NavAgent>()!.enabled = false;
        // Workers look for humans in this list, so one that was only instantiated would not be
        // found.
        spawner.spawnedHumans.Add(human);
        return human;
    }

    /// <summary>Records what the catching monster asks of its station.</summary>
    private sealed class StationStandIn : Component, IMonsterStation
    {
        /// <summary>
        /// Counts the requests to show the pad, so a test can tell one request from several; calls
        /// with false leave it unchanged.
        /// </summary>
        public int padShown;

        public bool isMonsterActive { get; set; }

        public void SetTriggerActive(bool isActive)
        {
            if (isActive)
            {
                padShown++;
            }
        }
    }
}
