/*
 * Checks how CharacterWalker moves and what it tells its listeners, one fixed step at a time:
 * walking, sliding along walls, rounding obstacles, falling, following a camera's yaw and staying
 * inside an area. MakeWalker builds a walker with a VelocityLog beside it, and the tests steer it
 * through walker.axes or an IAxisInput, then run steps and compare positions with reported
 * velocities. Expected distances rest on a fixed step of 0.02 s and a default test speed of 4,
 * which makes 0.08 units a step.
 */
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Physics;

namespace Abductory.Engine.Tests.Physics;

public class CharacterWalkerTests
{
    private sealed class VelocityLog : Component, IWalkerListener
    {
        /// <summary>
        /// One entry per fixed step in order, so the last entry is the velocity of the latest step.
        /// </summary>
        public readonly List<Vector3> reports = new();

        public void OnWalkerVelocity(Vector3 velocity) => reports.Add(velocity);
    }

    private sealed class Stick : IAxisInput
    {
        public Vector2 Axes { get; set; }
    }

    private static (CharacterWalker Walker, VelocityLog Log) MakeWalker(Vector3 position, float speed = 4f)
    {
        var go = GameObject.Create("Carrier");
        go.transform.position = position;
        var walker = go.AddComponent<CharacterWalker>();
        walker.speed = speed;
        var log = go.AddComponent<VelocityLog>();
        return (walker, log);
    }

    [Fact]
    public void Reports_once_per_physics_step_zero_while_idle_and_the_movement_while_walking()
    {
        using var host = HeadlessHost.Start(seed: 30);
        var (walker, log) = MakeWalker(Vector3.Zero);
        var stick = new Stick();
        walker.input = stick;

        host.Step(30); // 30 frames of 1/60 s hold 25 fixed steps
        Assert.Equal(25, log.reports.Count);
        // Allows rounding noise only: the squared bound means a length under about 0.00001.
        Assert.All(log.reports, v => Assert.True(v.LengthSquared() < 9.9999994e-11f, $"idle reported {v}"));
        Assert.True(walker.isGrounded);
        Assert.Equal(Vector3.Zero, walker.transform.position);

        stick.Axes = new Vector2(0f, 1f);
        // Forgets the idle steps, so the count and the velocities below belong to the walk alone.
        log.reports.Clear();
        host.FixedStep(50);
        Assert.Equal(50, log.reports.Count);
        Assert.All(log.reports, v => Assert.Equal(new Vector3(0f, 0f, 4f), v));
        // 50 steps of 0.02 s make one second, which at speed 4 is 4 units.
        Assert.Equal(4f, walker.transform.position.Z, 3);
        Assert.Equal(walker.velocity, log.reports[^1]);
        Assert.True(Vector3.Dot(walker.transform.forward, Vector3.UnitZ) > 0.999f);

        stick.Axes = Vector2.Zero;
        host.FixedStep();
        // A single step after the stick is released the report is exactly zero, so the walker
        // stops without easing out.
        Assert.Equal(Vector3.Zero, log.reports[^1]);
    }

    [Fact]
    public void A_listener_added_after_the_walker_woke_hears_the_next_steps()
    {
        using var host = HeadlessHost.Start(seed: 37);
        var go = GameObject.Create("LateListener");
        var walker = go.AddComponent<CharacterWalker>();
        walker.speed = 3f;
        walker.axes = new Vector2(1f, 0f);
        host.FixedStep(3);

        var first = go.AddComponent<VelocityLog>();
        host.FixedStep(2);
        // The three steps before the listener was added are not replayed; it hears only the two
        // that followed.
        Assert.Equal(2, first.reports.Count);
        Assert.Equal(new Vector3(3f, 0f, 0f), first.reports[^1]);
    }

    [Fact]
    public void Slides_along_a_wall_keeping_the_motion_along_it()
    {
        using var host = HeadlessHost.Start(seed: 31);
        // A long wall whose face is at x = 2.
        var wall = PhysicsKit.Box("Wall", new Vector3(2.5f, 1f, 0f), new Vector3(1f, 4f, 40f));
        var (walker, log) = MakeWalker(Vector3.Zero);
        walker.axes = new Vector2(1f, 1f); // diagonal, normalised to speed 4
        // Keeps the walker from turning, so only its movement is tested.
        walker.turnSpeed = 0f;

        host.FixedStep(100);

        var p = walker.transform.position;
        Assert.Equal(1.5f, p.X, 2); // pressed against the wall by its radius
        // The share of the speed along the wall, 4 * 0.707, over 2 seconds: about 5.66.
        var along = 4f * MathF.Sqrt(0.5f) * 2f;
        // Contact may cost a little of the motion along the wall, but must hardly add to it.
        Assert.InRange(p.Z, along - 0.05f, along + 0.01f);
        Assert.Equal(0f, p.Y, 4);
        Assert.Equal(100, log.reports.Count);
        var diagonal = 4f * MathF.Sqrt(0.5f);
        // Listeners hear the velocity the walker was steered to, both parts about 2.83, although
        // the wall takes away the part in X.
        Assert.True(Vector3.Distance(new Vector3(diagonal, 0f, diagonal), log.reports[^1]) < 1e-4f,
            $"reported {log.reports[^1]}");
        // The walker must not push the wall.
        Assert.Equal(Vector3.UnitX * 2.5f + Vector3.UnitY, wall.transform.position);
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("turned box")]
    public void Walks_around_round_and_turned_obstacles_without_entering_them(string kind)
    {
        using var host = HeadlessHost.Start(seed: 32);
        // Each post stands 0.2 to the side of the walker's line, so the contact has a sideways
        // part to slide along instead of being met head on.
        Collider post = kind switch
        {
            "sphere" => PhysicsKit.Sphere("Post", new Vector3(0.2f, 0.5f, 3f), 1f),
            "capsule" => PhysicsKit.Make<CapsuleCollider>("Post", new Vector3(0.2f, 1f, 3f)),
            _ => PhysicsKit.Box("Post", new Vector3(0.2f, 1f, 3f), new Vector3(1.5f, 2f, 1.5f)),
        };
        if (kind == "turned box")
        {
            post.transform.rotation = Rotation.Euler(0f, 30f, 0f);
        }
        var (walker, _) = MakeWalker(Vector3.Zero);
        walker.axes = new Vector2(0f, 1f);
        // Taken once, and only after the turn above, because the post doesn't move during the
        // walk.
        var shape = post.ComputeShape(post.transform);
        var minGap = float.MaxValue;

        for (var i = 0; i < 150; i++)
        {
            host.FixedStep();
            var capsule = walker.ShapeAt(walker.transform.position);
            // Penetration is negative while the shapes are apart, so its negation is the gap, and
            // a gap below 0 means the walker has sunk in.
            minGap = MathF.Min(minGap, -ShapeMath.Penetration(capsule, shape, out _, out _));
        }

        Assert.True(minGap > -0.02f, $"walker sank {-minGap} into the {kind}");
        // Unhindered, 150 steps would reach Z 12; passing 6 shows it got well beyond the post at Z
        // 3.
        Assert.True(walker.transform.position.Z > 6f, $"walker stuck at {walker.transform.position}");
    }

    [Fact]
    public void Falls_until_it_stands_on_a_box_then_walks_off_and_lands_on_the_ground()
    {
        using var host = HeadlessHost.Start(seed: 33);
        PhysicsKit.Box("Crate", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f));
        var (walker, log) = MakeWalker(new Vector3(0f, 3f, 0f));

        host.FixedStep();
        Assert.False(walker.isGrounded);
        Assert.True(log.reports[^1].Y < 0f, "a falling walker reports its fall");
        host.FixedStep(60);
        Assert.True(walker.isGrounded);
        // The crate's top is at 0.5 + 0.5 = 1, and the walker's position is at its feet.
        Assert.Equal(1f, walker.transform.position.Y, 2);
        Assert.Equal(Vector3.Zero, log.reports[^1]);

        walker.axes = new Vector2(1f, 0f);
        // 60 steps cover up to 4.8 units, far enough to leave the crate's edge at X 1 and land.
        host.FixedStep(60);
        Assert.True(walker.isGrounded);
        Assert.Equal(0f, walker.transform.position.Y);
        Assert.True(walker.transform.position.X > 2f);
    }

    [Fact]
    public void Follows_the_view_yaw_and_stays_inside_its_area()
    {
        using var host = HeadlessHost.Start(seed: 34);
        var camera = GameObject.Create("Camera").transform;
        camera.rotation = Rotation.Euler(50f, 90f, 0f); // looking down toward +X
        var (walker, log) = MakeWalker(Vector3.Zero);
        walker.viewRelative = camera;
        walker.axes = new Vector2(0f, 1f);
        walker.useArea = true;
        walker.areaMin = new Vector2(-1f, -1f);
        walker.areaMax = new Vector2(2f, 1f);

        host.FixedStep(10);
        // Forward on the stick becomes +X at the full speed of 4: the camera's yaw turns the
        // movement, while its pitch of 50 degrees doesn't slow it.
        Assert.Equal(4f, log.reports[^1].X, 4);
        Assert.Equal(0f, log.reports[^1].Z, 4);
        host.FixedStep(40);
        // 50 steps would reach X 4 on open ground, but areaMax holds the walker at X 2.
        Assert.True(Vector3.Distance(new Vector3(2f, 0f, 0f), walker.transform.position) < 1e-5f);
    }
}
