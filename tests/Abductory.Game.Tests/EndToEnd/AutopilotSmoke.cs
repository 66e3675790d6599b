/*
 * Runs the autopilot for a fixed stretch and prints a snapshot of the game at intervals, as a
 * trace to read when play stalls; beyond a successful start it asserts nothing about progress.
 */
using Abductory.Engine;
using Abductory.Game.Tests.Flow;
using Xunit.Abstractions;

namespace Abductory.Game.Tests.EndToEnd;

public sealed class AutopilotSmoke
{
    private readonly ITestOutputHelper output;

    public AutopilotSmoke(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void Smoke()
    {
        using var host = HeadlessHost.Start(seed: 7);
        GameSetup.Autoplay = true;
        try
        {
            Assert.True(FlowKit.StartGame(host));
            // Takes 40 samples, 600 frames apart, which is 10 seconds each at 60 frames per
            // second; the label shows the time after the step, so the first line reads t=10.
            for (var s = 0; s < 400; s += 10)
            {
                FlowKit.Step(host, 600);
                var m = GameManager.instance!;
                var pc = m._PlayerController;
                var b = m._MonsterBuilder;
                output.WriteLine($"t={s + 10} pos={pc.transform.position} h={pc._carrieredHuman.Count} bag={pc._carrieredInBag.Count} part={pc._carrieredPart.Count} c1={m.Conveyor1.getStak.Count}/{m.Conveyor1.setStak.Count} c2={m.Conveyor2.getStak.Count}/{m.Conveyor2.setStak.Count} c3={m.Conveyor3.getStak.Count}/{m.Conveyor3.setStak.Count} b={b.bodyesPartCount}/{b.headPartsCount} mc={b.monsterCount} hp={m._HumanBase.Health} tgt={Autopilot.instance?.CurrentTarget} cam={m.isCameraToMonster}");
            }
        }
        finally
        {
            GameSetup.Autoplay = false;
        }
    }
}
