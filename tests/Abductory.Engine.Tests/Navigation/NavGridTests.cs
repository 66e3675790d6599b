/*
 * Checks the grid that NavGrid bakes from obstacles and the paths it finds: round walls, straight
 * over open ground, refused when sealed off, and redirected when the goal is blocked. Most tests
 * bake a small ground through Field and call FindPath, which fills a list owned by the caller and
 * returns whether the goal could be served. One test bakes from markers in a scene instead, which
 * also sets the shared NavGrid.current. The last counts allocated bytes from a grid's very first
 * query.
 */
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Navigation;

namespace Abductory.Engine.Tests.Navigation;

[Collection(AllocationCounts.Name)]
public sealed class NavGridTests
{
    // 20 x 20 ground in half-unit cells, agents 0.3 wide.
    private static NavGrid Field(params NavObstacle[] obstacles) =>
        NavGrid.Bake(new Vector2(-10f, -10f), new Vector2(10f, 10f), 0.5f, obstacles, 0.3f);

    // Stands across the straight line between the two sides, with room to walk round both ends.
    private static readonly NavObstacle Wall = new(new Vector2(0f, 0f), new Vector2(0.5f, 6f));

    /// <summary>
    /// Adds up the legs between neighbouring points; a path of one point or none has length 0.
    /// </summary>
    private static float Length(List<Vector3> path)
    {
        var total = 0f;
        for (var i = 1; i < path.Count; i++)
        {
            total += Vector3.Distance(path[i - 1], path[i]);
        }
        return total;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(35f)]
    public void PathGoesAroundAWallAndNeverThroughIt(float yaw)
    {
        using var host = HeadlessHost.Start(seed: 1);
        // The same wall turned by yaw, so the bake is also tried with edges that don't line up
        // with the cells.
        var wall = new NavObstacle(Wall.center, Wall.halfExtents, yaw);
        var grid = Field(wall);
        var from = new Vector3(-5f, 0f, 0.2f);
        var to = new Vector3(5f, 0f, -0.3f);
        var path = new List<Vector3>();

        Assert.True(grid.FindPath(from, to, path));

        // The path begins and ends at the exact points asked for, not at the centres of their
        // cells.
        Assert.Equal(from, path[0]);
        Assert.Equal(to, path[^1]);
        Assert.True(path.Count >= 3);
        // The straight line is about 10 long, and the extra unit rules out a path that merely
        // wobbles instead of going round an end.
        Assert.True(Length(path) > Vector3.Distance(from, to) + 1f);
        for (var i = 0; i < path.Count; i++)
        {
            Assert.True(wall.DistanceTo(new Vector2(path[i].X, path[i].Z)) > 0.25f, $"corner {path[i]} hugs the wall");
        }
        // Sample every leg: the walk itself stays clear of the wall, not only its corners.
        for (var i = 1; i < path.Count; i++)
        {
            // Steps of 0.02 put the samples 0.2 apart on a leg 10 long, well under the wall's
            // thickness of 1.
            for (var t = 0f; t <= 1f; t += 0.02f)
            {
                var p = Vector3.Lerp(path[i - 1], path[i], t);
                Assert.True(wall.DistanceTo(new Vector2(p.X, p.Z)) > 0f, $"leg {i} crosses the wall at {p}");
            }
        }
    }

    [Fact]
    public void OpenFieldPathIsOneStraightLeg()
    {
        using var host = HeadlessHost.Start(seed: 2);
        // Covers 6 to 8 in both X and Z. The walk ends at Z 3.7, so the block is on the grid but
        // not in the way.
        var grid = Field(new NavObstacle(new Vector2(7f, 7f), new Vector2(1f, 1f)));
        var path = new List<Vector3>();

        Assert.True(grid.FindPath(new Vector3(-8f, 1f, -6f), new Vector3(6f, 1f, 3.7f), path));

        Assert.Equal(new[] { new Vector3(-8f, 1f, -6f), new Vector3(6f, 1f, 3.7f) }, path);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SealedOffGoalIsUnreachable(bool diagonalSteps)
    {
        using var host = HeadlessHost.Start(seed: 3);
        // The wall is 24 long on a ground of 20, so it cuts the field in two; the staircase does
        // the same along the diagonal.
        var grid = diagonalSteps ? Staircase() : Field(new NavObstacle(Vector2.Zero, new Vector2(0.5f, 12f)));
        var from = diagonalSteps ? new Vector3(7.5f, 0f, 1.5f) : new Vector3(-5f, 0f, 0f);
        var across = diagonalSteps ? new Vector3(1.5f, 0f, 7.5f) : new Vector3(5f, 0f, 0f);
        var sameSide = diagonalSteps ? new Vector3(9.5f, 0f, 0.5f) : new Vector3(-5f, 0f, 8f);
        // Starts with a stale point, so that the empty list below proves a failed search clears
        // what the caller passed in.
        var path = new List<Vector3> { Vector3.One };

        Assert.False(grid.FindPath(from, across, path));
        Assert.Empty(path);
        // The same start still reaches a goal on its own side, so the refusal came from the
        // barrier and not from a bad start.
        Assert.True(grid.FindPath(from, sameSide, path));
    }

    // Blocked cells that touch only at their corners: a wall as long as nobody squeezes between corners.
    private static NavGrid Staircase()
    {
        var steps = new NavObstacle[10];
        for (var i = 0; i < steps.Length; i++)
        {
            // Sits in the middle of cell (i, i) and, with an agent radius of 0, blocks that cell
            // alone. A step from (1.5, 0.5) to (0.5, 1.5) would pass between blocked cells (0, 0)
            // and (1, 1), and that is the step the search must refuse.
            steps[i] = new NavObstacle(new Vector2(i + 0.5f, i + 0.5f), new Vector2(0.2f, 0.2f));
        }
        return NavGrid.Bake(Vector2.Zero, new Vector2(10f, 10f), 1f, steps, 0f);
    }

    [Fact]
    public void BlockedGoalLeadsToTheNearestWalkableCell()
    {
        using var host = HeadlessHost.Start(seed: 4);
        var grid = Field(Wall);
        var path = new List<Vector3>();
        var inside = new Vector3(0.1f, 0f, 0f);

        Assert.False(grid.IsWalkable(inside));
        Assert.True(grid.FindPath(new Vector3(-5f, 0f, 0f), inside, path));

        var end = path[^1];
        Assert.True(grid.IsWalkable(end));
        Assert.Equal(grid.ClosestWalkable(inside), end);
        // The wall's face is 0.4 from the point and the agent's radius adds 0.3, so the nearest
        // free ground is about 0.7 away; the rest of the range allows for the cell size.
        Assert.InRange(Vector3.Distance(end, inside), 0.5f, 1.5f);
    }

    [Fact]
    public void SceneMarkersBakeLikeTheirObstacles()
    {
        using var host = HeadlessHost.Start(seed: 5);
        var block = GameObject.Create("Block");
        block.transform.position = new Vector3(3f, 0f, 2f);
        block.transform.rotation = Rotation.Euler(0f, 90f, 0f);
        block.transform.localScale = new Vector3(2f, 1f, 1f);
        var marker = block.AddComponent<NavObstacleMarker>();
        marker.size = new Vector3(1f, 1f, 4f);
        var hidden = GameObject.Create("Hidden");
        // Left at the origin, where it would block X and Z from -2 to 2 if inactive objects were
        // baked.
        hidden.AddComponent<NavObstacleMarker>().size = new Vector3(4f, 1f, 4f);
        hidden.SetActive(false);

        var grid = NavGrid.BakeFromScene(new Vector2(-10f, -10f), new Vector2(10f, 10f), 0.25f, 0f);

        Assert.Same(grid, NavGrid.current);
        // Turned a quarter: the 4-long local Z side lies along world X, the 2-wide scaled X side along Z.
        Assert.False(grid.IsWalkable(new Vector3(4.8f, 0f, 2f)));
        Assert.False(grid.IsWalkable(new Vector3(3f, 0f, 2.8f)));
        Assert.True(grid.IsWalkable(new Vector3(3f, 0f, 3.4f)));
        Assert.True(grid.IsWalkable(new Vector3(5.4f, 0f, 2f)));
        // Walkable only because the hidden marker was skipped.
        Assert.True(grid.IsWalkable(Vector3.Zero));

        SceneManager.Register(0, "Next", () => { });
        // Loading a scene drops the shared grid, so agents can't go on using one baked for the
        // scene before.
        SceneManager.LoadSceneImmediate(0);
        Assert.Null(NavGrid.current);
    }

    [Fact]
    public void EvenAGridsFirstQueriesAllocateNothing()
    {
        using var host = HeadlessHost.Start(seed: 6);
        var grid = Field(Wall, new NavObstacle(new Vector2(-4f, 4f), new Vector2(2f, 0.5f), 20f));
        // Room for 64 points up front, so the list itself doesn't grow while bytes are counted.
        var path = new List<Vector3>(64);
        var goals = new[]
        {
            new Vector3(5f, 0f, 0f), new Vector3(0f, 0f, 0f), new Vector3(-6f, 0f, 8f), new Vector3(30f, 0f, -30f),
        };
        var from = new Vector3(-6f, 0f, -1f);
        // The search's buffers come with the bake: not even a grid's first query may allocate (it comes in play).
        var before = GC.GetAllocatedBytesForCurrentThread();
        var found = 0;
        for (var round = 0; round < 20; round++)
        {
            for (var i = 0; i < goals.Length; i++)
            {
                found += grid.FindPath(from, goals[i], path) ? 1 : 0;
                grid.ClosestWalkable(goals[i]);
            }
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // 20 rounds of 4 goals. The goal inside the wall and the one outside the ground count as
        // found too, since the search falls back to a walkable cell.
        Assert.Equal(80, found);
        Assert.Equal(0, allocated);
    }
}
