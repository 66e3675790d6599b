/*
 * Exercises the guards that turn an endless headless run into a HeadlessRunException with a
 * readable message. Each test starts its own HeadlessHost and disposes it at the end, so budgets
 * and stall settings do not carry over. Three tests cover loops that keep returning to the host: a
 * wait, repeated steps and a staged load. The last covers a frame that does not return, which
 * Spinner produces and the OnStall callback ends.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;

namespace Abductory.Engine.Tests.Hosting;

/// <summary>A game that spins must fail its run with a message that says what was awaited, never hang it.</summary>
public sealed class HeadlessHostTests
{
    private sealed class Spinner : Component
    {
        /// <summary>
        /// Volatile because Update holds the stepping thread while it spins, so the release has to
        /// come from another thread and the loop must see it.
        /// </summary>
        private volatile bool released;
        public int updates;

        public void Release() => released = true;

        protected internal override void Update()
        {
            updates++;
            while (!released)
            {
                Thread.Sleep(1);
            }
        }
    }

    private static IEnumerable<object?> EndlessStages()
    {
        while (true)
        {
            yield return null;
        }
    }

    [Fact]
    public void AWaitReturnsTheFramesItTookAndAWaitThatNeverEndsFailsNamingWhatItWaitedFor()
    {
        using var host = HeadlessHost.Start();
        // A condition that already holds costs no frames.
        Assert.Equal(0, host.WaitFor(static () => true, 1f, "nothing"));
        var start = Time.frameCount;
        Assert.Equal(10, host.WaitFor(() => Time.frameCount - start >= 10, 1f, "ten frames"));

        var failure = Assert.Throws<HeadlessRunException>(() => host.WaitFor(static () => false, 1f, "the door to open"));
        // One second of game time at 60 frames a second gives the 60 frames in the message.
        Assert.Equal("Gave up waiting for the door to open: not there after 60 frames (1.0 s of game time).", failure.Message);
    }

    [Fact]
    public void PastItsFrameBudgetEveryStepFailsWithAMessage()
    {
        using var host = HeadlessHost.Start();
        host.FrameBudget = 25;
        // A test loop whose exit never comes.
        void StepForever()
        {
            while (true)
            {
                host.Step();
            }
        }
        var failure = Assert.Throws<HeadlessRunException>(StepForever);
        Assert.StartsWith("This host has run its whole budget of 25 frames", failure.Message);
        // The failing step is not counted: 25 frames run and the next call throws.
        Assert.Equal(25, host.FramesRun);
        Assert.Throws<HeadlessRunException>(() => host.StepSeconds(1f));
    }

    [Fact]
    public void AStagedSceneThatNeverFinishesBuildingFailsItsLoad()
    {
        using var host = HeadlessHost.Start();
        SceneManager.RegisterStaged(3, "Endless", EndlessStages);
        var failure = Assert.Throws<HeadlessRunException>(() => host.Load(3));
        Assert.Equal($"Scene 3 ('Endless') was still building after {HeadlessHost.LoadFrameBudget} frames.", failure.Message);
    }

    [Fact]
    public void AFrameThatNeverReturnsIsReportedFromOutsideAndItsStepFailsWithTheReport()
    {
        using var host = HeadlessHost.Start();
        var spinner = GameObject.Create("Spinner").AddComponent<Spinner>();
        string? reported = null;
        host.StallLimit = TimeSpan.FromMilliseconds(300);
        // Stands in for ending the process: the frame is let go, as nothing else could.
        host.OnStall = message =>
        {
            reported = message;
            spinner.Release();
        };

        // The frame hangs until the 300 ms limit passes and OnStall releases it; only then can
        // Step throw.
        var failure = Assert.Throws<HeadlessRunException>(() => host.Step());
        Assert.Equal(reported, failure.Message);
        Assert.StartsWith("Frame 1 of a headless run", failure.Message);
        Assert.Contains("loops without end", failure.Message);

        // The next frame returns at once and nothing is reported.
        reported = null;
        host.Step();
        Assert.Null(reported);
        // One update from the stalled frame and one from the next, so the stalled frame is not run
        // again.
        Assert.Equal(2, spinner.updates);
    }
}
