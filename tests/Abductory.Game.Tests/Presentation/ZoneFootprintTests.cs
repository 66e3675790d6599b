/*
 * Measures how far out the conveyor and monster builder zones take the carrier. The test gathers
 * the zones with their centres and ring radii, then stands the carrier at two distances on eight
 * sides of each: the nearer point must be inside, the farther one outside. Sides where the carrier
 * cannot stand are skipped, but three must remain for a zone to pass.
 */
using System.Numerics;
using Abductory.Engine.Hosting;
using Abductory.Game.Battle;
using Abductory.Game.Layout;
using Abductory.Game.Production;
using Abductory.Game.Scenes.Models;
using Abductory.Game.Tests.Production;

namespace Abductory.Game.Tests.Presentation;

public class ZoneFootprintTests
{
    // Ring radius of each zone kind as the art draws it.
    private const float ConveyorRing = 2.6f;
    private const float BuilderRing = 2.2f;

    [Fact]
    public void EveryZoneTakesTheCarrierOnceAThirdOfItsSaucerIsOverTheRingAndNotBeyond()
    {
        using var host = HeadlessHost.Start(seed: 21);
        var level = ProductionKit.OpenLevel(host);
        var carrier = level.carrier;
        var zones = new List<(string name, Func<bool> inside, Vector3 centre, float ring)>();
        foreach (var conveyor in new[] { level.conveyor1, level.conveyor2, level.conveyor3 })
        {
            conveyor.gameObject.SetActive(true);
            foreach (var isGet in new[] { true, false })
            {
                var zone = level.Zone(conveyor, isGet);
                // The lambda reads isEnter when it is called, after the carrier has moved, while
                // the centre is taken once here.
                zones.Add((conveyor.name + (isGet ? " input" : " output"), () => zone.isEnter, zone.transform.position, ConveyorRing));
            }
        }
        var builderZones = new List<MonsterBuilderTrigger>();
        level.manager.monsterBuilder!.gameObject.GetComponentsInChildren(builderZones, true);
        foreach (var zone in builderZones)
        {
            if (!zone.isTrash)
            {
                zone.gameObject.SetActive(true);
                zones.Add((zone.name, () => zone.isEnter, zone.transform.position, BuilderRing));
            }
        }
        // Three conveyors with two zones each give six, so the builder must add at least two.
        Assert.True(zones.Count >= 8);

        foreach (var (name, inside, centre, ring) in zones)
        {
            var tried = 0;
            for (var k = 0; k < 8; k++)
            {
                var angle = k * MathF.Tau / 8f;
                var direction = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
                // The saucer's centre outside the ring with a third of its width over it, then only a sliver over
                // it; a side a machine blocks is skipped.
                var saucer = CarrierModel.SaucerRadius;
                // With saucer radius r, the width is 2r. This centre leaves 2r/3 + 0.05 of it over
                // the ring, just above a third; the next one leaves 0.4r, a fifth.
                var thirdOn = StandAt(host, carrier, centre + direction * (ring + saucer / 3f - 0.05f), inside);
                var sliver = StandAt(host, carrier, centre + direction * (ring + saucer * 0.6f), inside);
                if (thirdOn is null || sliver is null)
                {
                    continue;
                }
                tried++;
                Assert.True(thirdOn, $"{name}: a third of the saucer over the ring at {direction} did nothing");
                Assert.False(sliver, $"{name}: took the carrier with a sliver of its saucer over the ring at {direction}");
            }
            Assert.True(tried >= 3, $"{name}: only {tried} free sides");
        }
    }

    /// <summary>Whether the zone holds the carrier standing at the point; null when the carrier cannot stand there.</summary>
    private static bool? StandAt(HeadlessHost host, PlayerController carrier, Vector3 point, Func<bool> inside)
    {
        // Going back to the spawn point first makes the carrier enter the zone afresh, so that an
        // earlier point cannot decide the answer.
        ProductionKit.Teleport(carrier, LevelLayout.PlayerSpawn);
        host.Step(2);
        ProductionKit.Teleport(carrier, point);
        host.Step(2);
        // A machine in the way pushes the carrier off the point, so a shift of 0.05 or more means
        // the side is blocked.
        return Vector3.Distance(carrier.transform.position, point) < 0.05f ? inside() : null;
    }
}
