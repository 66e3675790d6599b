/*
 * Supplies physics tests with ready-made colliders and with a component that turns contact
 * callbacks into comparable text. Box and Sphere go through Make and then set their own
 * dimensions, so a test gets a live object from one call. A test attaches ContactLog to an object,
 * advances the host with FixedStep and compares the events list, which keeps the order in which
 * the callbacks arrived.
 */
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Physics;

namespace Abductory.Engine.Tests.Physics;

/// <summary>Writes down every contact callback its object receives, tagged with the fixed step.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<string> events = new();
    public readonly List<Collision> collisions = new();

    protected internal override void OnTriggerEnter(Collider other) => events.Add($"{Time.fixedTime:0.00} enter {other.name}");

    protected internal override void OnTriggerStay(Collider other) => events.Add($"{Time.fixedTime:0.00} stay {other.name}");

    protected internal override void OnTriggerExit(Collider other) => events.Add($"{Time.fixedTime:0.00} exit {other.name}");

    protected internal override void OnCollisionEnter(Collision collision)
    {
        events.Add($"{Time.fixedTime:0.00} collide {collision.collider.name}");
        // Stores a separate copy, so what a test reads later does not depend on the instance
        // handed to the callback.
        collisions.Add(new Collision
        {
            collider = collision.collider,
            normal = collision.normal,
            point = collision.point,
            relativeVelocity = collision.relativeVelocity,
        });
    }

    /// <summary>
    /// Finds the kind as a word between spaces: "enter" matches "0.02 enter Ball" because a space
    /// follows the time stamp and another precedes the name.
    /// </summary>
    public int Count(string kind)
    {
        var n = 0;
        foreach (var e in events)
        {
            if (e.Contains(" " + kind + " ", StringComparison.Ordinal))
            {
                n++;
            }
        }
        return n;
    }
}

internal static class PhysicsKit
{
    /// <summary>One frame that runs exactly one fixed step.</summary>
    public static void FixedStep(this HeadlessHost host, int steps = 1) => host.Step(steps, Time.FixedStep);

    public static T Make<T>(string name, Vector3 position, int layer = 0, bool trigger = false) where T : Collider, new()
    {
        var go = GameObject.Create(name);
        // Layer and position are in place before the collider is added; the trigger flag has to
        // follow, as it belongs to the collider.
        go.layer = layer;
        go.transform.position = position;
        var c = go.AddComponent<T>();
        c.isTrigger = trigger;
        return c;
    }

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var c = Make<BoxCollider>(name, position, layer, trigger);
        c.size = size;
        return c;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0, bool trigger = false)
    {
        var c = Make<SphereCollider>(name, position, layer, trigger);
        c.radius = radius;
        return c;
    }
}
