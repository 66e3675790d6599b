/*
 * Drives a headless game level step by step to check how conveyor zones move cargo between a
 * carrier and a conveyor. Each test starts its own host from a seed, opens a level through
 * ProductionKit, loads the carrier, teleports it onto a zone and then steps frames while watching
 * counts, timers and the progress display. The carrier must be loaded and placed before stepping,
 * since the assertions read state that changes only as the host advances.
 */
using System.Numerics;
using Abductory.Engine.Hosting;
using Abductory.Game.Production;

namespace Abductory.Game.Tests.Production;

public class ZoneTests
{
    [Fact]
    public void InputZoneUnloadsOneHumanPerDelayTopFirst()
    {
        using var host = HeadlessHost.Start(seed: 11);
        var level = ProductionKit.OpenLevel(host);
        var carrier = level.carrier;
        carrier.pickUpDelay = 0.5f;
        ProductionKit.GiveHumans(carrier, 4);
        // A copy taken before unloading, because carriedHuman shrinks as the zone works. With four
        // carried, column[before - 1] is column[3], the last one added, so the first transfer must
        // remove exactly that one.
        var column = carrier.carriedHuman.ToArray();
        var zone = level.Zone(level.conveyor1, isGet: true);
        ProductionKit.Teleport(carrier, zone.transform.position);

        var frames = new List<int>();
        var fills = new List<float>();
        var peak = 0f;
        // The frame cap stops the loop if transfers stall. Four transfers at about 31 frames each
        // need roughly 124 frames, well under 200.
        for (var frame = 0; frame < 200 && frames.Count < 4; frame++)
        {
            var before = carrier.carriedHuman.Count;
            host.Step();
            if (carrier.carriedHuman.Count < before)
            {
                frames.Add(frame);
                Assert.DoesNotContain(column[before - 1], carrier.carriedHuman);
                // Stores the highest fill seen during the wait that just ended, then clears it so
                // that the next wait is measured on its own.
                fills.Add(peak);
                peak = 0f;
            }
            else if (carrier.progressUI.activeSelf)
            {
                peak = MathF.Max(peak, carrier.progressFill.fillAmount);
            }
        }
        Assert.Equal(4, frames.Count);
        Assert.Equal(0.5f, zone.maxtime);
        // Starts at the second transfer, so only gaps between transfers are measured and the time
        // taken to arrive does not count. A 0.5 second delay is 30 frames at 60 frames a second.
        for (var i = 1; i < 4; i++)
        {
            // A full delay of frames, then the transfer frame.
            Assert.InRange(frames[i] - frames[i - 1], 30, 32);
        }
        Assert.All(fills, f => Assert.InRange(f, 0.9f, 1.01f));
        host.Step(2);
        Assert.False(carrier.progressUI.activeSelf);
    }

    [Fact]
    public void InputZoneOfAnotherKindNeverMovesAnything()
    {
        using var host = HeadlessHost.Start(seed: 14);
        var level = ProductionKit.OpenLevel(host);
        var carrier = level.carrier;
        ProductionKit.GiveHumans(carrier, 3);
        ProductionKit.GiveCargo(carrier, ItemKind.BodyPart, 1);
        var zone = level.Zone(level.conveyor1, isGet: true);
        zone.getID = ItemKind.BodyPart;
        ProductionKit.Teleport(carrier, zone.transform.position);
        host.StepSeconds(2f);
        // Three humans and one body part make four. Two seconds of stepping must leave that total,
        // the conveyor's input stack and the zone's timer untouched.
        Assert.Equal(4, carrier.pickedUp);
        Assert.Empty(level.conveyor1.getStack);
        Assert.Equal(0f, zone.dropTimer);
    }

    [Fact]
    public void OutputZoneWaitsWhileFullAndRestartsAfterLeaving()
    {
        using var host = HeadlessHost.Start(seed: 12);
        var level = ProductionKit.OpenLevel(host, root =>
            ((System.Text.Json.Nodes.JsonObject)root["Conveyers"]!["Conveyer_1"]!)["SetPointCount"] = 6);
        var carrier = level.carrier;
        // One slot below the maximum stays free, which lets the timer start; the single human
        // given later fills it mid-count.
        ProductionKit.GiveHumans(carrier, carrier.maxPickUpCount - 1);
        var zone = level.Zone(level.conveyor1, isGet: false);
        ProductionKit.Teleport(carrier, zone.transform.position);

        ProductionKit.Until(host, () => zone.dropTimer > 0.1f, 1f, "the zone's timer to run");
        // Full in the middle of a count: everything holds still.
        ProductionKit.GiveHumans(carrier, 1);
        // Lets the zone run once with the carrier full before its timer and fill are recorded as
        // the values that must hold.
        host.Step();
        var timer = zone.dropTimer;
        var fill = carrier.progressFill.fillAmount;
        Assert.True(timer > 0f);
        host.StepSeconds(1f);
        // Exact equality is intended: a paused timer neither advances nor resets, so the float
        // must be unchanged after a whole second.
        Assert.Equal(timer, zone.dropTimer);
        Assert.Equal(fill, carrier.progressFill.fillAmount);
        Assert.True(carrier.progressUI.activeSelf);
        Assert.Equal(6, level.conveyor1.setStack.Count);

        // A slot frees: the timer goes on from where it stood.
        carrier.DropHumanRigToConveyor(level.conveyor1);
        host.Step();
        Assert.True(zone.dropTimer > timer);

        ProductionKit.Teleport(carrier, zone.transform.position + new Vector3(0f, 0f, -12f));
        ProductionKit.Until(host, () => zone.dropTimer == 0f, 0.5f, "leaving to reset the timer");
        Assert.False(carrier.progressUI.activeSelf);
    }

    [Fact]
    public void BaggedHumansGoIntoTheSecondConveyorAndTheArmsLetGo()
    {
        using var host = HeadlessHost.Start(seed: 13);
        var level = ProductionKit.OpenLevel(host);
        var carrier = level.carrier;
        ProductionKit.GiveCargo(carrier, ItemKind.BaggedHuman, 2);
        host.Step();
        Assert.True(carrier.isCarrierPart);
        Assert.Same(carrier.leftHandCarrier, carrier.leftHand.target);
        Assert.True(carrier.leftHand.enabled);

        // The arms are checked in the carrying pose first, so the later assertions prove a change
        // of state and not merely the starting pose.
        ProductionKit.Teleport(carrier, level.Zone(level.conveyor2, isGet: true).transform.position);
        ProductionKit.Until(host, () => carrier.carriedInBag.Count == 0, 2f, "the bags to be unloaded");
        host.Step();
        Assert.False(carrier.isCarrierPart);
        Assert.Same(carrier.leftHandGun, carrier.leftHand.target);
        Assert.Equal(0f, carrier.lastPointUp, 4);
        ProductionKit.Until(host, () => level.conveyor2.setStack.Count == 2, 5f, "two body parts");
    }
}
