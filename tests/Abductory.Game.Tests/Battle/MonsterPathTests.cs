/*
 * Plays a headless battle on each of four levels and proves that a monster's body stays clear of
 * the stations, both on the path it plans and on the ground it covers. StationFootprints first
 * turns each station's meshes into flat rectangles. The test then runs three checks against that
 * list: the agent's planned corners, a second path asked of the same grid, and the real walk frame
 * by frame. All three end in AssertClear, which compares the body radius with the distance from
 * SegmentToBox. The geometry works on the ground plane only, so height plays no part.
 */
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Physics;
using Abductory.Engine.Rendering;
using Abductory.Game.Battle;
using Abductory.Game.Tests.Flow;

namespace Abductory.Game.Tests.Battle;

public sealed class MonsterPathTests
{
    // Every station's art: what a monster must walk round, pads and plinths included.
    private static readonly string[] Stations =
    {
        "Conveyor1", "Conveyor2", "Conveyor3", "MonsterBuilder", "Trash", "UpgradePad", "BoosterSpeed",
        "BoosterCapacity", "BoosterShield", "HirePad", "AssistantStation", "MetalPartContainer", "MetalSource",
    };

    /// <summary>
    /// An axis-aligned rectangle on the ground, in world units. The Y of min and max holds world Z,
    /// as Flat maps it.
    /// </summary>
    private readonly record struct Footprint(string name, Vector2 min, Vector2 max);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_monster_walks_from_the_builder_to_the_base_without_touching_any_station(int level)
    {
        using var host = HeadlessHost.Start(seed: 91);
        FlowKit.PlantSave(host, root => FlowKit.Player(root)["CurrentLevel"] = level);
        BattleKit.Start(host);
        Assert.Equal(level, SceneManager.activeScene.buildIndex);
        var footprints = StationFootprints();

        var monster = BattleKit.CompleteMonster();
        var agent = monster.ai!;
        var radius = monster.GetComponent<CapsuleCollider>()!.radius;
        // The corners can be read only once the agent has a path, so the test runs the game until
        // then, for 10 seconds at most.
        Assert.True(FlowKit.RunUntil(host, () => agent.hasPath, 10f));
        // Copied into a list of its own, because corners[0] is used again below as the start of
        // the second path.
        var corners = new List<Vector3>(agent.pathCorners);
        var goal = monster.basePoint!.position;
        AssertRouteClear(footprints, corners, goal, radius, "planned path");

        // Later monsters strike from the second base point, over the same grid.
        Assert.NotNull(agent.grid);
        var second = new List<Vector3>();
        Assert.True(agent.grid!.FindPath(corners[0], BattleKit.Builder.basePoint2!.position, second));
        AssertRouteClear(footprints, second, BattleKit.Builder.basePoint2.position, radius, "path to the second base point");

        // And where it really goes, frame by frame, until it strikes (or the defenders fell it first).
        var previous = monster.transform.position;
        // The cap of 3000 frames ends the loop when the monster gets stuck; the assertion after
        // the loop then reports it.
        for (var frame = 0; frame < 3000 && !monster.isAttacking && !monster.isDead; frame++)
        {
            FlowKit.Step(host, 1);
            var now = monster.transform.position;
            // Checks the whole stretch between two frames rather than the new position alone, so a
            // long step cannot jump over a thin station unseen.
            AssertClear(footprints, previous, now, radius, $"walk, frame {frame}");
            previous = now;
        }
        Assert.True(monster.isAttacking || monster.isDead, "the monster never got to the base");
        if (monster.isAttacking)
        {
            // A monster felled on the way has no arrival to check, so the distance to the goal
            // counts only for one that is attacking.
            Assert.True(Vector2.Distance(Flat(monster.transform.position), Flat(goal)) < 1.5f);
        }
    }

    private static void AssertRouteClear(List<Footprint> footprints, List<Vector3> corners, Vector3 goal, float radius, string what)
    {
        // A path may stop up to 1 unit short of the base point, measured on the ground. An empty
        // corner list throws here, so the method needs at least one corner.
        Assert.True(Vector2.Distance(Flat(corners[^1]), Flat(goal)) < 1f, $"{what} ends at {corners[^1]}, base point {goal}");
        for (var i = 0; i + 1 < corners.Count; i++)
        {
            AssertClear(footprints, corners[i], corners[i + 1], radius, what);
        }
    }

    private static void AssertClear(List<Footprint> footprints, Vector3 a, Vector3 b, float radius, string what)
    {
        for (var f = 0; f < footprints.Count; f++)
        {
            var d = SegmentToBox(Flat(a), Flat(b), footprints[f].min, footprints[f].max);
            // Touching is allowed: a distance equal to the radius passes, and a stretch that
            // enters the rectangle has distance 0 and fails for any positive radius.
            Assert.True(d >= radius, $"{what}: {a} -> {b} comes {d:0.00} from {footprints[f].name} (body radius {radius})");
        }
    }

    /// <summary>Ground rectangles round each mesh a station draws, wherever it stands.</summary>
    private static List<Footprint> StationFootprints()
    {
        var footprints = new List<Footprint>();
        var renderers = new List<MeshRenderer>();
        foreach (var name in Stations)
        {
            var root = Runtime.Find(name);
            Assert.NotNull(root);
            // One list serves all the stations, so it is emptied before each search to keep one
            // station's meshes from being recorded under the next one's name.
            renderers.Clear();
            root!.GetComponentsInChildren(renderers, true);
            Assert.NotEmpty(renderers);
            foreach (var renderer in renderers)
            {
                // Meshes that belong to a monster are left out even when they hang below a
                // station, since a monster is not an obstacle of its own path.
                if (renderer.GetComponentInParent<MonsterController>() is not null)
                {
                    continue;
                }
                var (min, max) = GroundBounds(renderer);
                footprints.Add(new Footprint($"{name}/{renderer.gameObject.name}", min, max));
            }
        }
        return footprints;
    }

    private static (Vector2 min, Vector2 max) GroundBounds(MeshRenderer renderer)
    {
        var world = renderer.transform.localToWorldMatrix;
        // Starts inside out, with min at the largest float and max at the smallest, so the first
        // point sets both whatever its sign.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        if (renderer.mesh is { } mesh)
        {
            foreach (var v in mesh.vertices)
            {
                // Each vertex is moved to world space before the rectangle grows, so a turned or
                // scaled station still gets bounds that hold its whole mesh.
                Grow(Vector3.Transform(v, world), ref min, ref max);
            }
        }
        else
        {
            // Built-in shapes fill the unit cube round their origin.
            for (var c = 0; c < 8; c++)
            {
                // The three low bits of c choose the side on each axis: c = 5, binary 101, gives
                // (0.5, -0.5, 0.5).
                var corner = new Vector3((c & 1) - 0.5f, ((c >> 1) & 1) - 0.5f, ((c >> 2) & 1) - 0.5f);
                Grow(Vector3.Transform(corner, world), ref min, ref max);
            }
        }
        return (min, max);
    }

    private static void Grow(Vector3 p, ref Vector2 min, ref Vector2 max)
    {
        min = Vector2.Min(min, Flat(p));
        max = Vector2.Max(max, Flat(p));
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    /// <summary>
    /// Shortest distance from segment to rectangle, 0 when they meet. When they are apart, the
    /// nearest pair always includes an end of the segment or a corner of the rectangle, so two end
    /// distances and four corner distances are enough.
    /// </summary>
    private static float SegmentToBox(Vector2 a, Vector2 b, Vector2 min, Vector2 max)
    {
        if (SegmentCrossesBox(a, b, min, max))
        {
            return 0f;
        }
        var best = MathF.Min(PointToBox(a, min, max), PointToBox(b, min, max));
        Span<Vector2> corners = stackalloc Vector2[] { min, new(max.X, min.Y), max, new(min.X, max.Y) };
        foreach (var c in corners)
        {
            best = MathF.Min(best, PointToSegment(c, a, b));
        }
        return best;
    }

    /// <summary>
    /// Narrows the stretch t0..t1 of the segment that lies between the box's sides, one axis at a
    /// time. From (0,0) to (4,0) with a box from (1,-1) to (2,1), X leaves 0.25..0.5 and Y leaves
    /// it unchanged, so they cross.
    /// </summary>
    private static bool SegmentCrossesBox(Vector2 a, Vector2 b, Vector2 min, Vector2 max)
    {
        var t0 = 0f;
        var t1 = 1f;
        var d = b - a;
        for (var axis = 0; axis < 2; axis++)
        {
            var start = axis == 0 ? a.X : a.Y;
            var step = axis == 0 ? d.X : d.Y;
            var lo = axis == 0 ? min.X : min.Y;
            var hi = axis == 0 ? max.X : max.Y;
            // A segment parallel to this axis's sides would divide by zero below; it is either
            // between them all along or misses the box.
            if (MathF.Abs(step) < 1e-9f)
            {
                if (start < lo || start > hi)
                {
                    return false;
                }
                continue;
            }
            var u0 = (lo - start) / step;
            var u1 = (hi - start) / step;
            // A segment running backwards meets hi before lo, so the smaller of the two is the
            // entry and the larger the exit.
            t0 = MathF.Max(t0, MathF.Min(u0, u1));
            t1 = MathF.Min(t1, MathF.Max(u0, u1));
            if (t0 > t1)
            {
                return false;
            }
        }
        return true;
    }

    private static float PointToBox(Vector2 p, Vector2 min, Vector2 max) =>
        Vector2.Distance(p, Vector2.Clamp(p, min, max));

    private static float PointToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var d = b - a;
        var length = d.LengthSquared();
        // A monster that stood still for a frame gives a segment of no length; t = 0 then measures
        // to the point a instead of dividing by zero.
        var t = length < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, d) / length, 0f, 1f);
        return Vector2.Distance(p, a + d * t);
    }
}
