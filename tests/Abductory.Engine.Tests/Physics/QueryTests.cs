/*
 * Checks overlap and ray queries, the table of ignored layer pairs and the lookup of layer names.
 * The filtering tests share the row of shapes from BuildRow, whose positions fix the expected
 * names and distances, so moving one shape changes several cases. Physics and LayerNames are
 * called through static members, so each test first starts a HeadlessHost and disposes it at the
 * end. Refused input is checked through the host's captured log.
 */
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Physics;

namespace Abductory.Engine.Tests.Physics;

using Physics = Abductory.Engine.Physics.Physics;

public class QueryTests
{
    private static void BuildRow()
    {
        // Along +X: a human at 2, a trigger at 4, a monster at 6, a 45°-turned crate at 10.
        PhysicsKit.Sphere("Human", new Vector3(2f, 0f, 0f), 0.5f, Layers.Human);
        PhysicsKit.Box("Zone", new Vector3(4f, 0f, 0f), Vector3.One, Layers.Trigger, trigger: true);
        PhysicsKit.Make<CapsuleCollider>("Monster", new Vector3(6f, 0f, 0f), Layers.Monster);
        var crate = PhysicsKit.Box("Crate", new Vector3(10f, 0f, 0f), new Vector3(2f, 2f, 2f));
        crate.transform.rotation = Rotation.Euler(0f, 45f, 0f);
    }

    /// <summary>
    /// At x = 4 a radius of 3 covers 1 to 7, which takes in all but the crate. A radius of 1.4
    /// covers 2.6 to 5.4, just missing the human, which ends at 2.5, and the monster, which starts
    /// at 5.5. Mask 1 is layer 0 alone, where the crate is.
    /// </summary>
    [Theory]
    [InlineData(4f, 3f, ~0, true, "Human,Zone,Monster")]
    [InlineData(4f, 3f, ~0, false, "Human,Monster")]
    [InlineData(4f, 3f, 1 << Layers.Monster, true, "Monster")]
    [InlineData(4f, 3f, (1 << Layers.Human) | (1 << Layers.Trigger), true, "Human,Zone")]
    [InlineData(4f, 1.4f, ~0, true, "Zone")]
    // The crate's corner reaches x = 10 - 1.414; a ball at 8.4 touches it only because it is turned.
    [InlineData(8.4f, 0.25f, 1, true, "Crate")]
    // Inside the turned crate's bounding box, yet outside the crate itself.
    [InlineData(9.1f, 0.1f, 1, true, "")]
    public void OverlapSphere_filters_by_layer_and_triggers_and_tests_the_true_shape(float x, float radius,
        int mask, bool triggers, string expected)
    {
        using var host = HeadlessHost.Start(seed: 10);
        BuildRow();
        host.Step();
        var results = new Collider[8];
        // Only the 9.1 case is moved to z = 0.9. Seen from the crate's centre it is then 0.9 off
        // on both axes: within the bounding box, which reaches 1.414, but 0.9 + 0.9 = 1.8 exceeds
        // 1.414, leaving it about 0.27 from the turned face, more than the radius of 0.1.
        var count = Physics.OverlapSphere(new Vector3(x, 0f, 0.9f * (x > 9f ? 1f : 0f)), radius, results, mask, triggers);
        // Both sides are sorted, so the test does not depend on the order in which the query fills
        // the array.
        var names = results.Take(count).Select(c => c.name).Order().ToArray();
        Assert.Equal(expected.Split(',', StringSplitOptions.RemoveEmptyEntries).Order().ToArray(), names);
    }

    [Fact]
    public void OverlapSphere_sees_a_move_made_since_the_last_step_and_stops_at_the_array_length()
    {
        using var host = HeadlessHost.Start(seed: 11);
        var a = PhysicsKit.Sphere("A", new Vector3(50f, 0f, 0f), 0.5f);
        PhysicsKit.Sphere("B", Vector3.Zero, 0.5f);
        PhysicsKit.Sphere("C", new Vector3(0.5f, 0f, 0f), 0.5f);
        host.FixedStep();
        // No step runs between this move and the queries. A result of 3 therefore needs A's new
        // position, because B and C alone would give 2.
        a.transform.position = new Vector3(-0.5f, 0f, 0f);

        var three = new Collider[3];
        Assert.Equal(3, Physics.OverlapSphere(Vector3.Zero, 1f, three));
        // Three colliders overlap but the array holds one, so the returned count is the number
        // stored, not the number found.
        var one = new Collider[1];
        Assert.Equal(1, Physics.OverlapSphere(Vector3.Zero, 1f, one));
    }

    /// <summary>
    /// Distances are centre minus reach: 2 - 0.5 for the human, 6 - 0.5 for the monster, 4 - 0.5
    /// for the zone and 10 - 1.414 for the crate's corner. The last ray ends at 5, short of the
    /// monster at 5.5.
    /// </summary>
    [Theory]
    [InlineData(~0, false, float.PositiveInfinity, "Human", 1.5f)]
    [InlineData(~(1 << Layers.Human), false, float.PositiveInfinity, "Monster", 5.5f)]
    [InlineData(~(1 << Layers.Human), true, float.PositiveInfinity, "Zone", 3.5f)]
    [InlineData(1, false, float.PositiveInfinity, "Crate", 8.585786f)]
    [InlineData(1 << Layers.Monster, false, 5f, "", 0f)]
    public void Raycast_returns_the_nearest_hit_on_the_mask(int mask, bool triggers, float maxDistance,
        string expected, float distance)
    {
        using var host = HeadlessHost.Start(seed: 12);
        BuildRow();
        host.Step();

        // The direction is three units long on purpose for the check: the human must still be
        // reported at 1.5, so distance is in world units and not in multiples of the direction.
        var hit = Physics.Raycast(Vector3.Zero, new Vector3(3f, 0f, 0f), out var info, maxDistance, mask, triggers);

        Assert.Equal(expected != "", hit);
        if (hit)
        {
            Assert.Equal(expected, info.collider.name);
            Assert.Equal(distance, info.distance, 3);
            Assert.Equal(new Vector3(info.distance, 0f, 0f), info.point);
            // The limit is -0.7 because the ray meets the crate at its 45° edge, where a face
            // normal has an X of about -0.707.
            Assert.True(info.normal.X < -0.7f, $"normal {info.normal} should face the ray");
        }
    }

    [Fact]
    public void A_ray_from_inside_a_collider_does_not_hit_it_and_a_capsule_is_hit_on_its_rounded_end()
    {
        using var host = HeadlessHost.Start(seed: 13);
        var lying = PhysicsKit.Make<CapsuleCollider>("Lying", new Vector3(0f, 0f, 10f));
        lying.direction = 2; // along Z: ends at z = 9 and 11
        PhysicsKit.Box("Around", Vector3.Zero, new Vector3(2f, 2f, 2f));

        // The ray starts at the centre of Around and must pass out through its face at z = 1
        // without a hit, reaching the capsule at 9.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Lying", hit.collider.name);
        Assert.Equal(9f, hit.distance, 3);
        // This ray starts inside the capsule and runs at z = 10, far from Around, which ends at z
        // = 1, so nothing is left to hit.
        Assert.False(Physics.Raycast(new Vector3(0f, 0f, 10f), Vector3.UnitX, out _));
    }

    [Fact]
    public void Ignored_layer_pairs_report_no_triggers_until_allowed_again()
    {
        using var host = HeadlessHost.Start(seed: 14);
        Physics.IgnoreLayerCollision(Layers.Monster, Layers.Item);
        // Asked with the layers swapped, since the setting belongs to the pair and not to an
        // order.
        Assert.True(Physics.GetIgnoreLayerCollision(Layers.Item, Layers.Monster));
        var zone = PhysicsKit.Box("Zone", Vector3.Zero, new Vector3(2f, 2f, 2f), Layers.Monster, trigger: true);
        var log = zone.gameObject.AddComponent<ContactLog>();
        PhysicsKit.Sphere("Part", Vector3.Zero, 0.5f, Layers.Item);
        PhysicsKit.Sphere("Human", Vector3.Zero, 0.5f, Layers.Human);

        host.FixedStep();
        Assert.Equal(new[] { "0.02 enter Human" }, log.events);

        Physics.IgnoreLayerCollision(Layers.Item, Layers.Monster, false);
        host.FixedStep();
        Assert.Equal(new[] { "0.02 enter Human", "0.04 enter Part", "0.04 stay Human" }, log.events);

        // Ignoring a pair that already overlaps ends the contact: the next step reports an exit
        // although neither object moved.
        Physics.IgnoreLayerCollision(Layers.Human, Layers.Monster);
        host.FixedStep();
        Assert.Equal("0.06 exit Human", log.events[3]);

        Physics.IgnoreLayerCollision(40, 1);
        Assert.Contains(host.LogCapture.Lines, l => l.Message.StartsWith("Physics.IgnoreLayerCollision", StringComparison.Ordinal));
    }

    [Fact]
    public void Layer_settings_start_fresh_with_each_world()
    {
        // The block form disposes the first host before the second starts; a using declaration
        // would keep it alive to the end of the method.
        using (HeadlessHost.Start(seed: 15))
        {
            Physics.IgnoreLayerCollision(3, 4);
            Physics.groundEnabled = false;
        }
        using var host = HeadlessHost.Start(seed: 16);
        Assert.False(Physics.GetIgnoreLayerCollision(3, 4));
        Assert.True(Physics.groundEnabled);
    }

    [Fact]
    public void Layers_the_game_names_are_found_by_name_and_bad_names_are_refused()
    {
        using var host = HeadlessHost.Start(seed: 17);
        LayerNames.Define(Layers.Player, "Player");
        LayerNames.Define(Layers.Human, "Human");
        LayerNames.Define(Layers.Worker, "Worker");
        LayerNames.Define(40, "Beyond");
        LayerNames.Define(Layers.Item, "");
        Assert.Equal(LayerMask.GetMask(Layers.Player, Layers.Human), LayerMask.GetMask("Player", "Human"));
        Assert.Equal(Layers.Worker, LayerNames.NameToLayer("Worker"));
        Assert.Equal("Worker", LayerNames.LayerToName(Layers.Worker));
        // Default resolves to 0 without being defined here, while Beyond gives -1 like a name
        // never seen, because layer 40 was refused.
        Assert.Equal(0, LayerNames.NameToLayer("Default"));
        Assert.Equal(-1, LayerNames.NameToLayer("Nope"));
        Assert.Equal(-1, LayerNames.NameToLayer("Beyond"));
        Assert.Equal(string.Empty, LayerNames.LayerToName(Layers.Item));
        Assert.Equal(2, host.LogCapture.Lines.Count(l => l.Message.StartsWith("LayerNames:", StringComparison.Ordinal)));
    }
}
