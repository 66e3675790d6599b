/*
 * Checks which overlaps produce trigger callbacks, on which object, and at which fixed step. Each
 * test places colliders, attaches a ContactLog, advances whole steps and compares time-stamped
 * text, so adding or removing a step shifts every later stamp by 0.02. Two tests also ask the
 * PhysicsWorld for its pair or collider count, to see that nothing is left behind when objects go
 * away. ThrowsOnEnter provides the failing callback for the test of error handling.
 */
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Physics;

namespace Abductory.Engine.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void Enter_stay_and_exit_each_arrive_once_per_transition_on_both_objects()
    {
        using var host = HeadlessHost.Start(seed: 1);
        var zone = PhysicsKit.Box("Zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        var zoneLog = zone.gameObject.AddComponent<ContactLog>();
        var ball = PhysicsKit.Sphere("Ball", new Vector3(5f, 0f, 0f), 0.5f);
        var ballLog = ball.gameObject.AddComponent<ContactLog>();

        // The first two steps have no overlap and must log nothing, so the first entry carries the
        // time of the third step, 0.06.
        host.FixedStep(2);
        ball.transform.position = new Vector3(1.2f, 0f, 0f); // overlaps the zone's face by 0.3
        host.FixedStep(3);
        ball.transform.position = new Vector3(1.6f, 0f, 0f); // just clear of it
        host.FixedStep(2);
        ball.transform.position = Vector3.Zero;
        host.FixedStep();

        // Both logs must agree except for the name of the other object. There is no entry at 0.14,
        // the second step out of the zone, because an exit is reported once and separation is
        // otherwise silent.
        string[] expected(string other) => new[]
        {
            $"0.06 enter {other}", $"0.08 stay {other}", $"0.10 stay {other}", $"0.12 exit {other}",
            $"0.16 enter {other}",
        };
        Assert.Equal(expected("Ball"), zoneLog.events);
        Assert.Equal(expected("Zone"), ballLog.events);
    }

    [Fact]
    public void A_trigger_wider_than_the_grid_reports_only_what_overlaps_it_on_every_axis()
    {
        using var host = HeadlessHost.Start(seed: 3);
        var field = PhysicsKit.Box("Field", Vector3.Zero, new Vector3(300f, 1f, 300f), trigger: true);
        var fieldLog = field.gameObject.AddComponent<ContactLog>();
        PhysicsKit.Sphere("Inside", new Vector3(-120f, 0f, 90f), 0.5f);
        var above = PhysicsKit.Sphere("Above", new Vector3(40f, 3f, 40f), 0.5f);
        // The field ends at 150 and this sphere begins at 150.5, so it stays outside on X although
        // it matches on Y and Z.
        PhysicsKit.Sphere("Beyond", new Vector3(151f, 0f, 0f), 0.5f);
        host.FixedStep();
        above.transform.position = new Vector3(40f, 0.8f, 40f); // its bottom dips into the top face
        host.FixedStep();
        // The field's top is at 0.5: the sphere's bottom goes from 2.5 to 0.3 and now to 0.7,
        // which gives one enter and one exit.
        above.transform.position = new Vector3(40f, 1.2f, 40f);
        host.FixedStep();

        // Order within a step is part of the check: enters and exits come before the stays of
        // pairs that continue.
        Assert.Equal(new[] { "0.02 enter Inside", "0.04 enter Above", "0.04 stay Inside", "0.06 exit Above", "0.06 stay Inside" },
            fieldLog.events);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("disable collider")]
    [InlineData("destroy")]
    public void A_collider_that_goes_away_while_inside_exits_once(string how)
    {
        using var host = HeadlessHost.Start(seed: 2);
        var zone = PhysicsKit.Box("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        var zoneLog = zone.gameObject.AddComponent<ContactLog>();
        var ball = PhysicsKit.Sphere("Ball", Vector3.Zero, 0.5f);
        var ballLog = ball.gameObject.AddComponent<ContactLog>();
        host.FixedStep(2);

        switch (how)
        {
            case "deactivate":
                ball.gameObject.SetActive(false);
                break;
            case "disable collider":
                ball.enabled = false;
                break;
            default:
                GameObject.Destroy(ball.gameObject);
                break;
        }
        host.FixedStep(4);

        // A destroyed object leaves at the end of its frame, so it still stays for that frame's step.
        var expected = how == "destroy"
            ? new[] { "0.02 enter Ball", "0.04 stay Ball", "0.06 stay Ball", "0.08 exit Ball" }
            : new[] { "0.02 enter Ball", "0.04 stay Ball", "0.06 exit Ball" };
        Assert.Equal(expected, zoneLog.events);
        // The ball's own log hears the exit only while it is still active and enabled.
        var ballHearsExit = how == "disable collider";
        Assert.Equal(ballHearsExit ? 1 : 0, ballLog.Count("exit"));
        // The pair itself must be forgotten, not just reported as left; a kept pair could not
        // produce a fresh enter below.
        Assert.Equal(0, Runtime.System<PhysicsWorld>().TriggerPairCount);

        if (how == "deactivate")
        {
            ball.gameObject.SetActive(true);
            host.FixedStep();
            // Six steps have passed, so this is the seventh, at 0.14. Coming back counts as a new
            // enter, although the ball never moved.
            Assert.Equal("0.14 enter Ball", zoneLog.events[^1]);
        }
    }

    [Fact]
    public void Parts_of_one_body_never_trigger_each_other_and_solid_statics_only_meet_triggers()
    {
        using var host = HeadlessHost.Start(seed: 3);
        var root = PhysicsKit.Sphere("Carrier", Vector3.Zero, 1f);
        // Gravity is turned off so the carrier stays at the origin for all three steps.
        root.gameObject.AddComponent<CharacterWalker>().gravity = 0f;
        var rootLog = root.gameObject.AddComponent<ContactLog>();
        var beam = PhysicsKit.Sphere("Beam", Vector3.Zero, 2f, trigger: true);
        // The beam encloses the carrier, so only their belonging to one body can keep both logs
        // empty.
        beam.transform.SetParent(root.transform, false);
        var beamLog = beam.gameObject.AddComponent<ContactLog>();
        // Two solid statics that overlap report nothing; a static trigger and a static wall do.
        var wallA = PhysicsKit.Box("WallA", new Vector3(10f, 0f, 0f), Vector3.One);
        var wallALog = wallA.gameObject.AddComponent<ContactLog>();
        PhysicsKit.Box("WallB", new Vector3(10.6f, 0f, 0f), Vector3.One);
        // The pad covers 9 to 10 and overlaps WallA, which starts at 9.5, but not WallB, which
        // starts at 10.1. WallA and WallB overlap by 0.4 and must still report nothing.
        PhysicsKit.Box("Pad", new Vector3(9.5f, 0f, 0f), Vector3.One, trigger: true);

        host.FixedStep(3);

        Assert.Empty(rootLog.events);
        Assert.Empty(beamLog.events);
        Assert.Equal(new[] { "0.02 enter Pad", "0.04 stay Pad", "0.06 stay Pad" }, wallALog.events);
    }

    [Fact]
    public void Callbacks_skip_disabled_components_and_a_throwing_one_does_not_stop_the_rest()
    {
        using var host = HeadlessHost.Start(seed: 4);
        var zone = PhysicsKit.Box("Zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        // Added before the two logs, so that heard receiving its event shows that the exception
        // did not end the delivery.
        zone.gameObject.AddComponent<ThrowsOnEnter>();
        var quiet = zone.gameObject.AddComponent<ContactLog>();
        quiet.enabled = false;
        var heard = zone.gameObject.AddComponent<ContactLog>();
        PhysicsKit.Sphere("Ball", Vector3.Zero, 0.5f);

        host.FixedStep();

        Assert.Empty(quiet.events);
        Assert.Equal(new[] { "0.02 enter Ball" }, heard.events);
        // The exception is caught, counted once and logged with callback, component type and
        // object name; it does not reach the test.
        Assert.Equal(1, Runtime.ExceptionCount);
        Assert.Contains(host.LogCapture.Lines, l => l.Message.Contains("OnTriggerEnter of ThrowsOnEnter on 'Zone'", StringComparison.Ordinal));
    }

    [Fact]
    public void Copies_of_templates_and_of_live_objects_join_the_world_on_their_own()
    {
        using var host = HeadlessHost.Start(seed: 5);
        var zone = PhysicsKit.Box("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        var log = zone.gameObject.AddComponent<ContactLog>();
        var template = GameObject.CreateTemplate("Part");
        template.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        // Without gravity the copies stay where they are put, so only the moves and switches below
        // change the overlaps.
        template.AddComponent<Rigidbody>().useGravity = false;

        var first = GameObject.Instantiate(template, new Vector3(0.5f, 0f, 0f), Quaternion.Identity);
        host.FixedStep();
        // Copies the live object, not the template. The two 0.5 wide boxes are a unit apart, so
        // they do not touch each other.
        var second = GameObject.Instantiate(first, new Vector3(-0.5f, 0f, 0f), Quaternion.Identity);
        // Renamed before the next step, because the log reads the name when the callback arrives.
        second.name = "Second";
        host.FixedStep();
        first.SetActive(false);
        host.FixedStep();
        second.transform.position = new Vector3(10f, 0f, 0f);
        host.FixedStep();

        Assert.Equal(new[]
        {
            "0.02 enter Part(Clone)",
            "0.04 enter Second", "0.04 stay Part(Clone)",
            "0.06 exit Part(Clone)", "0.06 stay Second",
            "0.08 exit Second",
        }, log.events);
        // The zone and the copy far away; the switched-off copy has left.
        Assert.Equal(2, Runtime.System<PhysicsWorld>().ColliderCount);
    }

    /// <summary>
    /// The type name is part of the log text that the test above looks for, so renaming one means
    /// changing the other.
    /// </summary>
    private sealed class ThrowsOnEnter : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
