/*
 * Drives NavAgent through a headless host and checks how an object walks from frame to frame:
 * reaching a goal with or without a baked grid, holding still, refusing an unreachable goal and
 * walking without allocating. Each test starts a host, sets NavGrid.current where it needs a grid,
 * creates an agent through Walker, gives it a destination and then steps frames. The grid has to
 * be in place before SetDestination, because that call already answers whether a path exists.
 * Obstacles and grids are laid out in Vector2, whose Y is world Z.
 */
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Navigation;

namespace Abductory.Engine.Tests.Navigation;

[Collection(AllocationCounts.Name)]
public sealed class NavAgentTests
{
    /// <summary>
    /// Covers X -0.5 to 0.5 and Z -4 to 4, so it stands across the walk from (-4, 0) to (4, 0.5)
    /// with open ground past both ends.
    /// </summary>
    private static readonly NavObstacle Wall = new(new Vector2(0f, 0f), new Vector2(0.5f, 4f));

    private static NavAgent Walker(Vector3 at)
    {
        var go = GameObject.Create("Walker");
        go.transform.position = at;
        return go.AddComponent<NavAgent>();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WalksToItsDestinationAndReportsTheEnd(bool withGrid)
    {
        using var host = HeadlessHost.Start(seed: 11);
        if (withGrid)
        {
            NavGrid.current = NavGrid.Bake(new Vector2(-10f, -10f), new Vector2(10f, 10f), 0.5f, new[] { Wall }, 0.3f);
        }
        var agent = Walker(new Vector3(-4f, 0.75f, 0f));
        agent.stoppingDistance = 0.05f;
        var goal = new Vector3(4f, 0f, 0.5f);

        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.hasPath);
        Assert.False(agent.reachedEnd);
        // The straight line is sqrt(64 + 0.25), about 8.02, so this bound holds for the direct
        // walk and for the longer way round the wall.
        Assert.True(agent.remainingDistance >= 8f);

        var topSpeed = 0f;
        for (var frame = 0; frame < 300; frame++)
        {
            host.Step();
            var p = agent.transform.position;
            // The goal lies at Y 0, yet the agent keeps its own height: it is moved in X and Z
            // only.
            Assert.Equal(0.75f, p.Y);
            if (withGrid)
            {
                Assert.True(Wall.DistanceTo(new Vector2(p.X, p.Z)) > 0f, $"walked into the wall at {p}");
            }
            topSpeed = MathF.Max(topSpeed, agent.velocity.Length());
        }

        Assert.True(agent.reachedEnd);
        Assert.False(agent.hasPath);
        Assert.Equal(0f, agent.remainingDistance);
        Assert.Equal(Vector3.Zero, agent.velocity);
        // Measured on the ground plane, since the agent ends 0.75 above the goal.
        Assert.InRange(Vector2.Distance(new Vector2(agent.transform.position.X, agent.transform.position.Z),
            new Vector2(goal.X, goal.Z)), 0f, agent.stoppingDistance + 1e-3f);
        Assert.InRange(topSpeed, 3f, agent.speed + 1e-4f);
        // Facing its last heading (+X-ish).
        Assert.True(agent.transform.forward.X > 0.5f);
        Assert.Equal(0, Runtime.ExceptionCount);
    }

    [Theory]
    [InlineData("stopped")]
    [InlineData("disabled")]
    public void HeldAgentStaysWhereItIs(string how)
    {
        using var host = HeadlessHost.Start(seed: 12);
        var agent = Walker(Vector3.Zero);
        agent.SetDestination(new Vector3(0f, 0f, 6f));
        host.Step(10);
        var held = agent.transform.position;
        Assert.True(held.Z > 0f);

        if (how == "stopped")
        {
            agent.isStopped = true;
        }
        else
        {
            agent.enabled = false;
        }
        host.Step(60);

        // Exact equality: a held agent may not drift at all, and it keeps its path so that it can
        // resume.
        Assert.Equal(held, agent.transform.position);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.True(agent.hasPath);
        if (how == "disabled")
        {
            // Switched off, the object belongs to whoever moves it.
            agent.transform.position = new Vector3(2f, 0f, 0f);
            host.Step(5);
            Assert.Equal(new Vector3(2f, 0f, 0f), agent.transform.position);
        }

        agent.isStopped = false;
        agent.enabled = true;
        host.Step(5);
        Assert.NotEqual(held, agent.transform.position);
    }

    [Fact]
    public void UnreachableDestinationLeavesNoPath()
    {
        using var host = HeadlessHost.Start(seed: 13);
        // Reaches from Z -20 to 20 on a grid that ends at -10 and 10, so there is no end to walk
        // round.
        var split = new NavObstacle(Vector2.Zero, new Vector2(0.5f, 20f));
        NavGrid.current = NavGrid.Bake(new Vector2(-10f, -10f), new Vector2(10f, 10f), 0.5f, new[] { split }, 0.3f);
        var agent = Walker(new Vector3(-4f, 0f, 0f));

        Assert.False(agent.SetDestination(new Vector3(4f, 0f, 0f)));
        Assert.False(agent.hasPath);
        // With no path there is nothing left to walk, so reachedEnd is true here too;
        // SetDestination's result tells the two cases apart.
        Assert.True(agent.reachedEnd);
        host.Step(30);
        Assert.Equal(new Vector3(-4f, 0f, 0f), agent.transform.position);
    }

    [Fact]
    public void WalkingAgentsAllocateNothingPerFrame()
    {
        using var host = HeadlessHost.Start(seed: 14);
        NavGrid.current = NavGrid.Bake(new Vector2(-20f, -20f), new Vector2(20f, 20f), 0.5f, new[] { Wall }, 0.3f);
        var agents = new NavAgent[8];
        for (var i = 0; i < agents.Length; i++)
        {
            agents[i] = Walker(new Vector3(-15f + i, 0f, -15f));
            // At speed 1 the 150 frames of 1/60 s cover about 2.5 units of walks at least 34 long,
            // so no agent arrives while bytes are being counted.
            agents[i].speed = 1f;
            agents[i].SetDestination(new Vector3(15f - i, 0f, 15f));
        }
        host.Step(30);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        for (var i = 0; i < agents.Length; i++)
        {
            Assert.True(agents[i].hasPath);
        }
        Assert.Equal(0, allocated);
    }
}
