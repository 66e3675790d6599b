/*
 * Parses the command line, picks one benchmark, runs it and writes its figures as JSON. Scenarios
 * in SelfTimed run their own loop and return figures, while those in Scenarios only build a world
 * that Measure then warms up, times and summarises. EngineScenario supplies such a world, filled
 * with moving objects that carry a Spinner. Options for other scenarios are stored in static
 * properties during parsing, so the whole command line is read before a scenario starts.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Physics;
using Abductory.Engine.Rendering;
using Abductory.Engine.Storage;
using Abductory.Engine.Tweening;

namespace Abductory.Bench;

/// <summary>
/// Frame-cost and allocation benchmarks on the headless host. Each scenario builds its world; the runner warms
/// it up, measures Runtime.Step frame by frame, prints a table and writes bench-results.json.
/// Usage: dotnet run -c Release --project bench/Abductory.Bench -- [--scenario NAME] [--frames N] [--out FILE] [--workers] [--boosters] [--seed N]
/// or -- --benchmarkdotnet (BenchmarkDotNet's run of a level frame with and without a save).
/// </summary>
public static class Program
{
    /// <summary>
    /// Applies to worlds timed by Measure; the self-timed scenarios have warm-ups of their own.
    /// </summary>
    private const int WarmupFrames = 300;

    /// <summary>Scenario name → world builder. The game adds its own here (a level played by the autopilot).</summary>
    public static readonly Dictionary<string, Action> Scenarios = new(StringComparer.Ordinal)
    {
        ["engine"] = EngineScenario.Build,
    };

    /// <summary>
    /// Scenarios that open their own world, drive it and print their own figures; each hands back the figures for
    /// bench-results.json, or null when it measured nothing.
    /// </summary>
    public static readonly Dictionary<string, Func<JsonObject?>> SelfTimed = new(StringComparer.Ordinal);

    /// <summary>
    /// Runs before Main first uses the tables, so the names are registered by the time one is
    /// looked up.
    /// </summary>
    static Program()
    {
        LevelScenario.Register(SelfTimed);
        AutoplayScenario.Register(SelfTimed);
        BattleScenario.Register(SelfTimed);
        QuitSweepScenario.Register(SelfTimed);
    }

    /// <summary>
    /// Returns 0 on success, 1 when a self-timed scenario measured nothing and 2 for an unknown
    /// scenario name. Bad options don't stop the run; they are reported on standard error and a
    /// default is used.
    /// </summary>
    public static int Main(string[] args)
    {
        var scenario = "engine";
        var frames = 1000;
        var output = "bench-results.json";
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard makes sure a value follows. An option given last without one falls
                // through to the default case and is reported as unknown; otherwise ++i consumes
                // the value so it isn't read as an option.
                case "--scenario" when i + 1 < args.Length:
                    scenario = args[++i];
                    break;
                case "--frames" when i + 1 < args.Length:
                    // A failed parse leaves 0 in frames and a small number leaves that number, so
                    // the default has to be put back: both "abc" and "5" end as 1000.
                    if (!int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out frames) || frames < 10)
                    {
                        Console.Error.WriteLine($"--frames expects a whole number of at least 10; using 1000.");
                        frames = 1000;
                    }
                    break;
                case "--workers":
                    LevelScenario.Workers = true;
                    break;
                case "--boosters":
                    LevelScenario.Boosters = true;
                    break;
                case "--benchmarkdotnet":
                    // Runs at once and returns, so options after this one are not read and no
                    // results file is written here.
                    LevelFrameBenchmarks.Run();
                    return 0;
                case "--out" when i + 1 < args.Length:
                    output = args[++i];
                    break;
                case "--seed" when i + 1 < args.Length:
                    // Parsed into a separate variable, so a bad value leaves the current seed as
                    // it was.
                    if (int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                    {
                        QuitSweepScenario.Seed = seed;
                    }
                    else
                    {
                        Console.Error.WriteLine($"--seed expects a whole number; using {QuitSweepScenario.Seed}.");
                    }
                    break;
                case "--cases" when i + 1 < args.Length:
                    QuitSweepScenario.Cases = args[++i];
                    break;
                default:
                    Console.Error.WriteLine($"Unknown option '{args[i]}' ignored.");
                    break;
            }
        }
        // Tested after the loop so that a --seed placed after --cases still counts. It also comes
        // before the scenario lookup, so --scenario has no effect in this mode.
        if (QuitSweepScenario.Cases is not null)
        {
            // A child of the quit sweep: its outcomes go to standard output, not to a results file.
            QuitSweepScenario.Run();
            return 0;
        }
        // Self-timed names are looked up first and would win over a world builder of the same
        // name. The frames value is not passed on to them.
        if (SelfTimed.TryGetValue(scenario, out var run))
        {
            if (run() is not { } figures)
            {
                return 1;
            }
            Write(output, scenario, figures);
            return 0;
        }
        if (!Scenarios.TryGetValue(scenario, out var build))
        {
            var known = string.Join(", ", Scenarios.Keys) + ", " + string.Join(", ", SelfTimed.Keys);
            Console.Error.WriteLine($"Unknown scenario '{scenario}'. Known: {known}.");
            return 2;
        }

        var result = Measure(scenario, build, frames);
        Print(result);
        Write(output, scenario, result.ToJson());
        return 0;
    }

    private static void Write(string output, string scenario, JsonObject figures)
    {
        // The file holds a single key, the scenario's name, with the figures beneath it.
        var file = new JsonObject { [scenario] = figures };
        SafeFile.WriteAllText(output, file.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
        Console.WriteLine($"Written to {Path.GetFullPath(output)}");
    }

    /// <summary>
    /// Builds the world, warms it up and times the given number of steps. Main guarantees at least
    /// 10 frames, which the average and the percentiles rely on not being zero.
    /// </summary>
    private static Result Measure(string name, Action build, int frames)
    {
        using var host = HeadlessHost.Start(seed: 1);
        PlayerPrefs.OpenInMemory();
        Runtime.BeginBatch();
        build();
        Runtime.EndBatch();
        // The warm-up runs before the collection and allocation counters are read, so building the
        // world and first-time costs are not charged to the measured frames.
        host.Step(WarmupFrames);

        var times = new double[frames];
        var gcBefore = GC.CollectionCount(0);
        // Read after the times array has been allocated, so that array is not counted as the
        // frames' allocation.
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            Runtime.Step(HeadlessHost.FrameDelta);
            times[i] = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var gen0 = GC.CollectionCount(0) - gcBefore;
        var exceptions = Runtime.ExceptionCount;
        var objects = Runtime.LiveObjectCount;

        // A copy is sorted so that times stays in frame order; the last element of the sorted copy
        // is the maximum.
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        return new Result(name, frames, objects, times.Average(), Percentile(sorted, 0.5), Percentile(sorted, 0.99),
            sorted[^1], allocated / (double)frames, gen0, exceptions);
    }

    /// <summary>
    /// Expects an ascending, non-empty array. With 1,000 times and q = 0.99 the rank is 990 and the
    /// index 989, which leaves ten slower frames above it.
    /// </summary>
    private static double Percentile(double[] sorted, double q) =>
        sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static void Print(Result r)
    {
        Console.WriteLine();
        // The column widths here must match those in the row below, or the table no longer lines
        // up.
        Console.WriteLine($"{"scenario",-10} {"objects",8} {"frames",7} {"mean ms",9} {"p50 ms",9} {"p99 ms",9} {"max ms",9} {"B/frame",9} {"gen0",5}");
        Console.WriteLine($"{r.Name,-10} {r.Objects,8} {r.Frames,7} {r.MeanMs,9:F4} {r.P50Ms,9:F4} {r.P99Ms,9:F4} {r.MaxMs,9:F4} {r.BytesPerFrame,9:F1} {r.Gen0,5}");
        if (r.Exceptions > 0)
        {
            Console.WriteLine($"warning: {r.Exceptions} exceptions were caught during the run.");
        }
    }

    private sealed record Result(string Name, int Frames, int Objects, double MeanMs, double P50Ms, double P99Ms, double MaxMs,
        double BytesPerFrame, int Gen0, int Exceptions)
    {
        /// <summary>
        /// Rounding happens only here and in the printed table; the record keeps full precision.
        /// </summary>
        public JsonObject ToJson() => new()
        {
            ["frames"] = Frames,
            ["objects"] = Objects,
            ["meanMs"] = Math.Round(MeanMs, 4),
            ["p50Ms"] = Math.Round(P50Ms, 4),
            ["p99Ms"] = Math.Round(P99Ms, 4),
            ["maxMs"] = Math.Round(MaxMs, 4),
            ["allocatedBytesPerFrame"] = Math.Round(BytesPerFrame, 1),
            ["gen0Collections"] = Gen0,
            ["exceptions"] = Exceptions,
        };
    }
}

/// <summary>
/// A thousand busy objects: each updates every frame, carries a trigger sphere that brushes its neighbours and
/// rides an endless back-and-forth tween.
/// </summary>
public static class EngineScenario
{
    public const int ObjectCount = 1000;

    public static void Build()
    {
        var camera = GameObject.Create("Camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 30f, -40f);
        for (var i = 0; i < ObjectCount; i++)
        {
            var go = GameObject.Create("Busy" + i.ToString(CultureInfo.InvariantCulture));
            // Lays the objects out 40 to a row, 1.5 apart, in 25 rows. The integer division gives
            // the row: i = 45 is column 5 of row 1, so x = 7.5 - 30 = -22.5 and z = 1.5 - 20 =
            // -18.5.
            var start = new Vector3(i % 40 * 1.5f - 30f, 0.5f, i / 40 * 1.5f - 20f);
            go.transform.position = start;
            go.AddComponent<Spinner>();
            var trigger = go.AddComponent<SphereCollider>();
            trigger.isTrigger = true;
            // At 0.6 a sphere is 1.2 wide, less than the 1.5 spacing, so neighbours don't touch at
            // the start. Contacts come from the movement below.
            trigger.radius = 0.6f;
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.shape = PrimitiveShape.Sphere;
            // Durations run from 1 s to 2.5 s in a cycle of seven, so neighbours in a row drift
            // out of step and keep meeting and parting. With equal durations they would move as
            // one block and the triggers would have little to do.
            go.transform.DOMove(start + new Vector3(1.5f, 0f, 0.75f), 1f + i % 7 * 0.25f).SetLoops(-1, LoopType.Yoyo);
        }
    }
}

/// <summary>Turns a little every frame and counts the neighbours it brushes, like a typical game component.</summary>
public sealed class Spinner : Component
{
    /// <summary>
    /// Rises on enter and falls on exit, so it is the current number of contacts as long as the two
    /// calls come in pairs.
    /// </summary>
    public int touching;

    /// <summary>
    /// Scaled by the frame time, so the turn per second stays the same at any frame rate: 1.5 per
    /// frame at 60 frames a second.
    /// </summary>
    protected internal override void Update() => transform.Rotate(new Vector3(0f, 90f * Time.deltaTime, 0f));

    protected internal override void OnTriggerEnter(Collider other) => touching++;

    protected internal override void OnTriggerExit(Collider other) => touching--;
}
