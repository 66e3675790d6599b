/*
 * Runs level 1 for 180 simulated seconds with all four workers hired at level 2 and no player
 * input. It samples money and delivered parts at the two-minute mark and again at the end, so a
 * chain that starts well but stalls later fails too. The parts total is built by watching the
 * builder's two counters frame by frame.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Storage;
using Abductory.Game.Flow;

namespace Abductory.Game.Tests.Production;

/// <summary>Four hired workers keep the chain running while the player stands still.</summary>
public class WorkerIdleTests
{
    [Fact]
    public void WithAllFourHiredTheChainEarnsAndFeedsTheBuilderForThreeMinutes()
    {
        using var host = HeadlessHost.Start(seed: 5);
        // Must be set before the level opens, as it opens the head line that conveyor 3 and the
        // head parts depend on.
        PlayerPrefs.SetInt(PrefKeys.FirstMonster, 2);
        var level = ProductionKit.OpenLevel(host);
        var builder = level.manager.monsterBuilder!;
        for (var id = 0; id < 4; id++)
        {
            WorkerKit.Hire(host, id, 2);
        }
        var startMoney = level.manager.playerMoney;
        var carrierAt = level.carrier.transform.position;
        var parts = 0;
        var lastBodies = builder.bodyPartCount;
        var lastHeads = builder.headPartsCount;
        var moneyAtTwoMinutes = 0;
        var partsAtTwoMinutes = 0;
        var frames = (int)(180f / HeadlessHost.FrameDelta);
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            // Parts arrive one at a time; a built monster resets both counts.
            if (builder.bodyPartCount > lastBodies)
            {
                parts += builder.bodyPartCount - lastBodies;
            }
            if (builder.headPartsCount > lastHeads)
            {
                parts += builder.headPartsCount - lastHeads;
            }
            // The baselines follow the counters down as well as up: after a reset from 5 to 0
            // nothing is added, and the next part, 0 to 1, counts as one.
            lastBodies = builder.bodyPartCount;
            lastHeads = builder.headPartsCount;
            // Both sides are integers, so this matches in exactly one frame and the sample is
            // taken once, after that frame's parts were added.
            if (i == (int)(120f / HeadlessHost.FrameDelta))
            {
                moneyAtTwoMinutes = level.manager.playerMoney;
                partsAtTwoMinutes = parts;
            }
        }
        Assert.True(WorkerKit.Flat(carrierAt, level.carrier.transform.position) < 1.5f, "The carrier was moved.");
        Assert.True(moneyAtTwoMinutes > startMoney, $"No money in the first two minutes ({startMoney} → {moneyAtTwoMinutes}).");
        Assert.True(level.manager.playerMoney > moneyAtTwoMinutes, $"Money stopped rising in the last minute at {moneyAtTwoMinutes}.");
        Assert.True(parts > partsAtTwoMinutes && partsAtTwoMinutes > 0,
            $"The builder received {partsAtTwoMinutes} parts in two minutes and {parts} in three.");
        Assert.DoesNotContain(host.LogCapture.Lines, l => l.Level == LogLevel.Error);
    }
}
