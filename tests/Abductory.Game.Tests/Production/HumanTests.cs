/*
 * Covers the humans of the level: how the spawner fills and tops up its list, where humans start
 * and wander, how a knocked-off human lands, and how the gate counts visitors. Most tests open a
 * seeded level, act on the spawner or place objects directly, step the host, and read positions
 * and flags. The field spans X from -125 to 0 and Z from -30 to 50, and the base lies beyond its
 * western edge. Two helpers at the end gather the navigation obstacles and check that a human
 * stands clear of them.
 */
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Navigation;
using Abductory.Engine.Physics;
using Abductory.Game.Battle;
using Abductory.Game.Flow;

namespace Abductory.Game.Tests.Production;

public class HumanTests
{
    [Fact]
    public void RemoveHumanPrunesAndTopsUpByAtMostOne()
    {
        using var host = HeadlessHost.Start(seed: 14);
        ProductionKit.OpenLevel(host);
        var spawner = SceneKit.The<HumanSpawner>();
        var list = spawner.spawnedHumans;
        Assert.Equal(spawner.countH, list.Count);
        // Entry 4 serves as a marker: once entries 0 to 2 are pruned it must sit at index 1, which
        // shows that the order is kept.
        var survivor = list[4];
        for (var i = 0; i < 3; i++)
        {
            GameObject.Destroy(list[i]);
        }
        host.Step();

        // With false the call prunes without replacing anyone, so the list is exactly three short.
        spawner.RemoveHuman(false);
        Assert.Equal(spawner.countH - 3, list.Count);
        Assert.Same(survivor, list[1]);

        // With true one human is added per call, however many are missing: the shortfall goes from
        // 3 to 2 and then to 1.
        spawner.RemoveHuman(true);
        Assert.Equal(spawner.countH - 2, list.Count);
        spawner.RemoveHuman(true);
        Assert.Equal(spawner.countH - 1, list.Count);

        // Reinforcements from the base ignore the target; topping up then stops.
        spawner.SpawnHumansAtBase();
        // One call adds two humans, so the list goes from one below the target to one above it.
        Assert.Equal(spawner.countH + 1, list.Count);
        // Above the target the same call neither adds a human nor removes the surplus.
        spawner.RemoveHuman(true);
        Assert.Equal(spawner.countH + 1, list.Count);
    }

    /// <summary>
    /// Placement is random, so the spread is checked for several seeds.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void FirstCrowdCoversTheFieldAndReachesTheCarrierSpawn(int seed)
    {
        using var host = HeadlessHost.Start(seed: seed);
        ProductionKit.OpenLevel(host);
        var crowd = SceneKit.The<HumanSpawner>().spawnedHumans;
        Assert.Equal(SceneKit.The<HumanSpawner>().countH, crowd.Count);
        int east = 0, west = 0, nearSpawn = 0;
        var spawn = Abductory.Game.Layout.LevelLayout.PlayerSpawn;
        foreach (var go in crowd)
        {
            var p = go.transform.position;
            // The bounds are the field's edges with one unit of tolerance.
            Assert.InRange(p.X, -126f, 1f);
            Assert.InRange(p.Z, -31f, 51f);
            // -62.5 is the middle of the field in X. Humans between -90 and -62.5 count towards
            // neither side.
            if (p.X > -62.5f)
            {
                east++;
            }
            else if (p.X < -90f)
            {
                west++;
            }
            // Distance is measured on the ground plane, so a difference in height cannot hide a
            // human who starts too close.
            var fromSpawn = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(spawn.X, spawn.Z));
            Assert.True(fromSpawn > 7f, $"a human starts {fromSpawn} from the carrier");
            if (fromSpawn < 25f)
            {
                nearSpawn++;
            }
            // Each one walks on from where it was put, not from the spawner's corner.
            var rig = go.GetComponent<HumanRig>()!;
            var corners = go.GetComponent<NavAgent>()!.pathCorners;
            // An agent may have no corners; if it has some, the first must lie near its own
            // position, or the path was planned from somewhere else.
            Assert.True(corners.Count == 0 || Vector2.Distance(new Vector2(corners[0].X, corners[0].Z), new Vector2(p.X, p.Z)) < 4f);
            Assert.Equal(rig.DestinationPoint, go.GetComponent<NavAgent>()!.destination);
        }
        Assert.True(east > crowd.Count / 2, $"{east} of {crowd.Count} in the east half");
        Assert.True(west > 0, "nobody in the far west");
        Assert.True(nearSpawn >= 3, $"{nearSpawn} near the carrier's spawn");
    }

    [Fact]
    public void KnockedOffHumanFallsInItsClothesThenWandersOn()
    {
        using var host = HeadlessHost.Start(seed: 18);
        ProductionKit.OpenLevel(host);
        var spawner = SceneKit.The<HumanSpawner>();
        var count = spawner.spawnedHumans.Count;
        // Spawned ten units up with clothes index 2, so both the fall and the chosen outfit can be
        // checked.
        spawner.SpawnHumanAfterShooting(new Vector3(-60f, 10f, 10f), 2);
        Assert.Equal(count + 1, spawner.spawnedHumans.Count);
        // The spawner appends, so the new human is the last entry.
        var rig = spawner.spawnedHumans[^1].GetComponent<HumanRig>()!;
        host.Step();
        // isMoveUp stays set during the fall and clears on landing, which is what the wait below
        // relies on.
        Assert.True(rig.isMoveUp);
        Assert.Equal(2, rig.idClothes);
        Assert.True(rig.clothes[2].activeSelf);
        Assert.True(rig.transform.position.Y > 5f, "It starts up in the air.");
        ProductionKit.Until(host, () => !rig.isMoveUp, 5f, "the human to land");
        Assert.True(rig.transform.position.Y < 0.5f);
        host.StepSeconds(1f);
        // Fails for a human who has reached the end of its path without the idle timer running,
        // since nothing would then send it on.
        Assert.False(rig.ai!.reachedEnd && !rig.isTimerIdleActive, "A landed human walks or pauses, never just stands.");
    }

    [Fact]
    public void WanderPointsStayInTheFieldAtTheSpawnHeight()
    {
        using var host = HeadlessHost.Start(seed: 15);
        ProductionKit.OpenLevel(host);
        var spawner = SceneKit.The<HumanSpawner>();
        // Raising the spawn point after the first crowd exists gives the later humans a height of
        // their own, 0.75, that can be recognised in their wander points.
        spawner.spawnStartPoint.position += new Vector3(0f, 0.75f, 0f);
        for (var i = 0; i < 20; i++)
        {
            spawner.SpawnHumans();
        }
        host.Step();
        var points = 0;
        foreach (var go in spawner.spawnedHumans)
        {
            var rig = go.GetComponent<HumanRig>()!;
            // The spawner's own order is replaced by a wander point at the human's start.
            var p = rig.DestinationPoint;
            Assert.InRange(p.X, -125f, 0f);
            Assert.InRange(p.Z, -30f, 50f);
            Assert.InRange(rig.idClothes, 0, rig.clothes.Count - 1);
            Assert.True(rig.clothes[rig.idClothes].activeSelf);
            points++;
            // points has already been raised for this human, so the condition first holds for
            // entry countH + 1, the first of the 20 added after the spawn point moved.
            if (points > spawner.countH)
            {
                Assert.Equal(0.75f, p.Y, 4);
            }
        }
        Assert.Equal(spawner.countH + 20, points);
    }

    [Fact]
    public void GateOpensForTheFirstAdmittedAndClosesOnlyAtZero()
    {
        using var host = HeadlessHost.Start(seed: 16);
        ProductionKit.OpenLevel(host);
        var gate = Runtime.FindObjectOfType<Gate>()!;
        // Humans are admitted and monsters refused, so the visitor's tag decides who raises the
        // count.
        gate.isEnemyOpen = true;
        gate.isMonsterOpen = false;
        // Door positions are stored as values here; leftDoor moves later, so its closed place
        // could not be read afterwards.
        var closedL = gate.leftDoor.position;
        var openL = gate.endPosLDoor.position;
        var far = gate.transform.position + new Vector3(0f, 0f, 60f);

        // Creates a bare tagged collider 60 units from the gate, so that it enters only when the
        // test moves it.
        GameObject Visitor(string tag)
        {
            var go = GameObject.Create("Visitor");
            go.tag = tag;
            go.AddComponent<SphereCollider>().radius = 0.5f;
            go.transform.position = far;
            return go;
        }

        var a = Visitor("HumanRig");
        var b = Visitor("HumanRig");
        var refused = Visitor("Monster");
        // The refused monster is inside from the start, yet the count stays 0 and the door stays
        // closed.
        refused.transform.position = gate.transform.position + new Vector3(0f, 1f, 0f);
        host.StepSeconds(0.3f);
        Assert.Equal(0, gate.countEntered);
        Assert.Equal(closedL, gate.leftDoor.position);

        a.transform.position = gate.transform.position + new Vector3(0f, 1f, 0f);
        b.transform.position = gate.transform.position + new Vector3(0.5f, 1f, 0f);
        host.StepSeconds(0.3f);
        Assert.Equal(2, gate.countEntered);
        Assert.True(Vector3.Distance(openL, gate.leftDoor.position) < 1e-3f);

        // One of two admitted visitors leaves: the count goes from 2 to 1 and the door must stay
        // open.
        a.transform.position = far;
        host.StepSeconds(0.3f);
        Assert.Equal(1, gate.countEntered);
        Assert.True(Vector3.Distance(openL, gate.leftDoor.position) < 1e-3f);

        // Anyone leaving counts, even one never admitted.
        refused.transform.position = far;
        host.StepSeconds(0.3f);
        // The monster's exit takes the count from 1 to 0 and closes the door, although b is still
        // inside.
        Assert.Equal(0, gate.countEntered);
        Assert.True(Vector3.Distance(closedL, gate.leftDoor.position) < 1e-3f);

        b.transform.position = far;
        host.StepSeconds(0.3f);
        // When b leaves as well the count stays at 0 and does not go negative, which would keep
        // the next visitor from bringing it to 1.
        Assert.Equal(0, gate.countEntered);
    }

    [Fact]
    public void WanderersWalkAroundObstaclesPauseAndStayInTheField()
    {
        using var host = HeadlessHost.Start(seed: 17);
        ProductionKit.OpenLevel(host);
        // The carrier waits outside the field so its beam takes nobody.
        ProductionKit.Teleport(SceneKit.The<GameManager>().carrier!, new Vector3(60f, 0f, -45f));
        var obstacles = Obstacles();
        Assert.NotEmpty(obstacles);
        // A copy of the list keeps index i on the same human in humans, starts and idled for the
        // whole run.
        var humans = SceneKit.The<HumanSpawner>().spawnedHumans.ToArray();
        var starts = Array.ConvertAll(humans, h => h.transform.position);
        var idled = new bool[humans.Length];

        // 2400 frames make 40 seconds. Checking every sixth frame gives 400 samples per human and
        // keeps the obstacle test affordable.
        for (var frame = 0; frame < 60 * 40; frame++)
        {
            host.Step();
            if (frame % 6 != 0)
            {
                continue;
            }
            for (var i = 0; i < humans.Length; i++)
            {
                var rig = humans[i].GetComponent<HumanRig>()!;
                var at = humans[i].transform.position;
                Assert.False(rig.isCarried);
                Assert.InRange(at.X, -125.5f, 0.5f);
                Assert.InRange(at.Z, -30.5f, 50.5f);
                AssertClearOf(obstacles, at, humans[i].name);
                // The flag stays set once a sample finds the human pausing with no velocity, so a
                // single pause during the run is enough.
                idled[i] |= rig.isTimerIdleActive && rig.ai!.velocity == Vector3.Zero;
            }
        }

        for (var i = 0; i < humans.Length; i++)
        {
            // Start and end are compared, not distance walked, so a human who happened to return
            // to its start would fail as well.
            Assert.True(Vector3.Distance(starts[i], humans[i].transform.position) > 3f, $"Human {i} never left its spot.");
        }
        // Legs run to ~15 s, so in 40 s nearly everyone has arrived somewhere and paused.
        Assert.True(Array.FindAll(idled, x => x).Length >= humans.Length * 3 / 4, "Too few humans paused at a point.");
    }

    [Fact]
    public void ReinforcementsFindTheGatesOutOfTheBase()
    {
        using var host = HeadlessHost.Start(seed: 18);
        ProductionKit.OpenLevel(host);
        var spawner = SceneKit.The<HumanSpawner>();
        var before = spawner.spawnedHumans.Count;
        for (var i = 0; i < 6; i++)
        {
            spawner.SpawnHumansAtBase();
        }
        // Six calls add two each, so the twelve newest entries are the reinforcements. GetRange
        // throws if there are fewer.
        var reinforcements = spawner.spawnedHumans.GetRange(before, 12);
        // Some start behind the barricade and must go round it through a gate.
        Assert.Contains(reinforcements, h => h.transform.position.X < -131f);
        var obstacles = Obstacles();
        foreach (var human in reinforcements)
        {
            AssertClearOf(obstacles, human.transform.position, human.name);
        }

        host.StepSeconds(30f);
        foreach (var human in reinforcements)
        {
            var at = human.transform.position;
            // Half a unit past the western edge at -125 is allowed; anyone further west has not
            // made it out of the base in 30 seconds.
            Assert.True(at.X > -125.5f, $"{human.name} is still at the base: {at}");
            AssertClearOf(obstacles, at, human.name);
        }
    }

    /// <summary>
    /// Collects obstacles from active objects, so deactivated ones do not block. The collider
    /// assertion ties each navigation obstacle to a physical box.
    /// </summary>
    private static List<NavObstacle> Obstacles()
    {
        var list = new List<NavObstacle>();
        foreach (var go in Runtime.AllObjects)
        {
            var marker = go.GetComponent<NavObstacleMarker>();
            if (marker is not null && go.activeInHierarchy)
            {
                Assert.NotNull(go.GetComponent<BoxCollider>());
                list.Add(marker.ToObstacle());
            }
        }
        return list;
    }

    private static void AssertClearOf(List<NavObstacle> obstacles, Vector3 at, string who)
    {
        var flat = new Vector2(at.X, at.Z);
        foreach (var o in obstacles)
        {
            // Demands a gap of a quarter unit from the obstacle's edge; merely being outside it is
            // not enough.
            Assert.True(o.DistanceTo(flat) > 0.25f, $"{who} stands in an obstacle at {at}");
        }
    }
}
