using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Storage;
using Abductory.Game.Flow;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Abductory.Bench;

/// <summary>
/// BenchmarkDotNet's view of one level frame with and without a full save, for its memory diagnoser's
/// bytes per frame. The belts are left idle, so a plain frame never saves; the save frame adds the four
/// requests that write the file, captured on the main loop and handed to the background writer.
/// Run: dotnet run -c Release --project bench/Abductory.Bench -- --benchmarkdotnet
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBenchmarks
{
    private HeadlessHost? host;
    private SaveFile? reader;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Start(seed: 1);
        Log.ClearSinks();
        if (!LevelScenario.OpenLevel(host))
        {
            throw new InvalidOperationException("The level's save never loaded.");
        }
        reader = Runtime.FindObjectOfType<SaveFile>(includeInactive: true)!;
        for (; frame < 600; frame++)
        {
            LevelScenario.Steer(frame);
            host.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BackgroundWriter.WaitIdle();
        host?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void PlainFrame()
    {
        LevelScenario.Steer(frame++);
        Runtime.Step(HeadlessHost.FrameDelta);
    }

    [Benchmark]
    public void SaveFrame()
    {
        var save = reader ?? throw new InvalidOperationException("The level is not open; GlobalSetup has not run.");
        LevelScenario.Steer(frame++);
        for (var i = 0; i < 4; i++)
        {
            save.SaveData();
        }
        Runtime.Step(HeadlessHost.FrameDelta);
    }

    /// <summary>In this process (the game's world is static), short runs: figures in a minute or two.</summary>
    public static void Run()
    {
        var config = DefaultConfig.Instance
            .AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance))
            .WithOptions(ConfigOptions.DisableOptimizationsValidator);
        BenchmarkRunner.Run<LevelFrameBenchmarks>(config);
    }
}
