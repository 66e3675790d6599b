/*
 * Checks how bodies gain velocity from forces, gravity and drag, and how they land, rest and
 * report collisions. The force tests use FloatingBody, which has no gravity and hangs clear of the
 * ground, so a velocity can be compared with a hand calculation. The landing tests drop shapes
 * onto the ground plane at height 0 or onto static boxes and give them enough steps to settle.
 * Expected values rest on a fixed step of 0.02 seconds.
 */
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Physics;

namespace Abductory.Engine.Tests.Physics;

using Physics = Abductory.Engine.Physics.Physics;

public class RigidbodyTests
{
    private static Rigidbody FloatingBody(float mass)
    {
        var go = GameObject.Create("Body");
        go.transform.position = new Vector3(0f, 10f, 0f);
        go.AddComponent<SphereCollider>();
        var body = go.AddComponent<Rigidbody>();
        body.mass = mass;
        body.useGravity = false;
        return body;
    }

    /// <summary>
    /// Force and Acceleration wait for the step, Impulse and VelocityChange act at once, and only
    /// Force and Impulse divide by mass. For mass 4, a force of 1000 gives 1000 / 4 * 0.02 = 5 and
    /// an impulse of 10 gives 2.5, while an acceleration of 100 gives 100 * 0.02 = 2.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 1f, 1000f, 0f, 20f)]
    [InlineData(ForceMode.Force, 4f, 1000f, 0f, 5f)]
    [InlineData(ForceMode.Impulse, 4f, 10f, 2.5f, 2.5f)]
    [InlineData(ForceMode.VelocityChange, 4f, 10f, 10f, 10f)]
    [InlineData(ForceMode.Acceleration, 4f, 100f, 0f, 2f)]
    public void Force_modes_change_velocity_by_the_right_amount_at_the_right_time(ForceMode mode, float mass,
        float force, float atOnce, float afterStep)
    {
        using var host = HeadlessHost.Start(seed: 20);
        var body = FloatingBody(mass);
        host.FixedStep();

        body.AddForce(new Vector3(force, 0f, 0f), mode);
        Assert.Equal(atOnce, body.velocity.X, 4);
        host.FixedStep();
        Assert.Equal(afterStep, body.velocity.X, 4);
        host.FixedStep();
        // A second step without a new force must leave the velocity alone, so a force is used up
        // by the step that applies it.
        Assert.Equal(afterStep, body.velocity.X, 4);
        // Two full steps of travel are expected even where the velocity was 0 before the first, so
        // a step updates velocity first and then moves by the new value: 20 * 2 * 0.02 = 0.8.
        Assert.Equal(afterStep * 2f * Time.FixedStep, body.transform.position.X, 4);
    }

    [Fact]
    public void Forces_added_in_one_step_add_up_and_bad_input_is_refused()
    {
        using var host = HeadlessHost.Start(seed: 21);
        var body = FloatingBody(2f);
        host.FixedStep();
        body.AddForce(new Vector3(100f, 0f, 0f));
        body.AddForce(new Vector3(0f, 0f, -50f));
        body.AddForce(new Vector3(float.NaN, 0f, 0f));
        host.FixedStep();
        // With mass 2 the sums are 100 / 2 * 0.02 = 1 and -50 / 2 * 0.02 = -0.5. The NaN force
        // must be dropped whole, or it would spoil the X value.
        Assert.Equal(new Vector3(1f, 0f, -0.5f), body.velocity);
        Assert.Contains(host.LogCapture.Lines, l => l.Message.Contains("not a finite number", StringComparison.Ordinal));

        body.mass = 0f;
        body.AddForce(new Vector3(1f, 0f, 0f), ForceMode.Impulse);
        // X was 1 and an impulse of 1 adds 1, so after a mass of 0 is assigned the body responds
        // as if its mass were 1.
        Assert.Equal(2f, body.velocity.X, 5);
    }

    [Fact]
    public void Gravity_and_drag_act_each_step_and_a_kinematic_body_stays_put()
    {
        using var host = HeadlessHost.Start(seed: 22);
        var body = FloatingBody(1f);
        body.useGravity = true;
        var still = FloatingBody(1f);
        still.isKinematic = true;
        still.AddForce(new Vector3(0f, 100f, 0f), ForceMode.Impulse);
        host.FixedStep(5);
        // Five steps make 0.1 seconds of gravity. Both bodies start at the same point, so the
        // exact value also requires that the kinematic one does not push the other.
        Assert.Equal(-9.81f * 0.1f, body.velocity.Y, 4);
        Assert.Equal(new Vector3(0f, 10f, 0f), still.transform.position);

        body.useGravity = false;
        body.velocity = new Vector3(10f, 0f, 0f);
        body.drag = 5f;
        host.FixedStep();
        // Drag takes a linear share per step: 10 * (1 - 5 * 0.02) = 9. An exponential decay would
        // give about 9.05 and fail.
        Assert.Equal(9f, body.velocity.X, 4);
    }

    /// <summary>
    /// The number is the height of the supporting surface; 0 means no table, only the ground plane.
    /// </summary>
    public static TheoryData<string, float> Supports() => new()
    {
        { "box", 0f }, { "sphere", 0f }, { "capsule", 0f },
        { "box", 2f }, { "sphere", 2f }, { "capsule", 2f },
    };

    [Theory]
    [MemberData(nameof(Supports))]
    public void A_falling_body_comes_to_rest_on_the_ground_or_on_a_static_box(string shape, float floor)
    {
        using var host = HeadlessHost.Start(seed: 23);
        if (floor > 0f)
        {
            // Centred at half its height, the table stands on the ground with its top exactly at
            // floor, and it is wide enough for the part to slide up to 1 unit without leaving it.
            PhysicsKit.Box("Table", new Vector3(0.3f, floor * 0.5f, -0.2f), new Vector3(3f, floor, 3f));
        }
        var go = GameObject.Create("Part");
        go.transform.position = new Vector3(0f, floor + 4f, 0f);
        Collider collider = shape switch
        {
            "box" => go.AddComponent<BoxCollider>(),
            "sphere" => go.AddComponent<SphereCollider>(),
            _ => go.AddComponent<CapsuleCollider>(),
        };
        var body = go.AddComponent<Rigidbody>();
        body.velocity = new Vector3(0.5f, 0f, 0f);

        host.FixedStep(150);
        var restingAt = go.transform.position;
        // Another second must not change the position at all, which separates true rest from slow
        // creeping.
        host.FixedStep(50);

        Assert.Equal(floor, collider.bounds.min.Y, 3);
        Assert.Equal(restingAt, go.transform.position);
        Assert.True(body.velocity.Length() < 1e-3f, $"still moving at {body.velocity}");
        Assert.InRange(restingAt.X, 0.01f, 1f); // it slid a little, then friction stopped it
    }

    [Fact]
    public void Landing_on_a_static_box_reports_one_collision_to_both_objects()
    {
        using var host = HeadlessHost.Start(seed: 24);
        var table = PhysicsKit.Box("Table", new Vector3(0f, 0.5f, 0f), new Vector3(4f, 1f, 4f));
        var tableLog = table.gameObject.AddComponent<ContactLog>();
        var part = PhysicsKit.Box("Part", new Vector3(0f, 3f, 0f), Vector3.One);
        part.gameObject.AddComponent<Rigidbody>();
        var partLog = part.gameObject.AddComponent<ContactLog>();

        host.FixedStep(100);

        Assert.Single(partLog.events, e => e.EndsWith("collide Table", StringComparison.Ordinal));
        Assert.Single(tableLog.events, e => e.EndsWith("collide Part", StringComparison.Ordinal));
        // One event on each side in total also rules out trigger callbacks and a repeated report
        // while the part lies on the table.
        Assert.Equal(2, partLog.events.Count + tableLog.events.Count);
        var hit = partLog.collisions[0];
        Assert.True(hit.normal.Y > 0.99f, $"normal {hit.normal} should point up at the part");
        Assert.True(hit.relativeVelocity.Y < -1f, $"relative velocity {hit.relativeVelocity} should be downward");
        // Each side receives its own normal, pointing towards the receiver: up for the part, down
        // for the table.
        Assert.True(tableLog.collisions[0].normal.Y < -0.99f);
    }

    [Fact]
    public void A_body_falls_through_where_the_ground_is_switched_off_and_ignores_blockers_on_ignored_layers()
    {
        using var host = HeadlessHost.Start(seed: 25);
        Physics.IgnoreLayerCollision(Layers.Item, Layers.Ground);
        // The box's top is at height 0, level with the ground plane, so the two supports can be
        // told apart only by switching one off.
        PhysicsKit.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f), Layers.Ground);
        var item = PhysicsKit.Sphere("Item", new Vector3(0f, 2f, 0f), 0.5f, Layers.Item);
        item.gameObject.AddComponent<Rigidbody>();
        var worker = PhysicsKit.Sphere("Other", new Vector3(3f, 2f, 0f), 0.5f, Layers.Worker);
        worker.gameObject.AddComponent<Rigidbody>();

        host.FixedStep(60);
        Assert.Equal(0f, item.bounds.min.Y, 3); // the plane still holds it
        Assert.Equal(0f, worker.bounds.min.Y, 3);

        Physics.groundEnabled = false;
        host.FixedStep(30);
        // In 0.6 seconds the item falls about 1.8 from its resting height of 0.5, to roughly -1.3.
        Assert.True(item.transform.position.Y < -1f);
        Assert.Equal(0f, worker.bounds.min.Y, 3); // the floor box holds the other one
    }
}
