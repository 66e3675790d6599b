/*
 * Measures whether a game that was stopped at some frame can still win its level after a restart.
 * Run has two roles, chosen by Cases: the parent surveys one unbroken game for the level starts,
 * plans quit points from them, hands these in batches to child processes and reports; a child only
 * plays its batch through QuitRun. The two sides talk in colon-separated text, points on the
 * command line and outcomes on prefixed lines of standard output, so the encoders and decoders
 * must change together. Seed must be set before Run, because both the survey and the plan depend
 * on it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Game;
using Abductory.Game.Flow;

namespace Abductory.Bench;

/// <summary>
/// Quits the game at many points of its first three levels (every 250 frames through level 1, at random points
/// of levels 2 and 3), orderly and by a kill, each once more with prefs.json deleted, starts it again and lets
/// the autopilot play until the level rises. The cases run in child processes of this program, a few at once.
/// </summary>
public static class QuitSweepScenario
{
    public const string Name = "quitsweep";
    /// <summary>--seed: the first game's seed; each restart plays with its own.</summary>
    public static int Seed { get; set; } = 7;

    /// <summary>
    /// The first point is at frame 250, and the last lies before level 2 opens: a start at frame
    /// 1100 gives 250, 500, 750 and 1000.
    /// </summary>
    public const int Level1Step = 250;
    /// <summary>
    /// Drawn for level 2 and again for level 3, so 24 frames; Plan turns each frame into four quit
    /// points.
    /// </summary>
    public const int RandomPointsPerLevel = 12;
    /// <summary>A restart that has not won its level in this many frames (about eight minutes of play) is frozen.</summary>
    public const int MaxRecoveryFrames = 30_000;
    /// <summary>
    /// Bounds the survey, and also stands in as the start of a level the survey never reached.
    /// </summary>
    private const int SurveyFrames = 120_000;
    private const int CasesPerProcess = 6;
    /// <summary>
    /// Marks the result lines, so whatever else a child prints to standard output is skipped.
    /// </summary>
    private const string ResultPrefix = "QUITSWEEP ";

    /// <summary>Set by --cases: this process is a child that runs the given cases and prints their outcomes.</summary>
    public static string? Cases { get; set; }

    public static void Register(IDictionary<string, Func<JsonObject?>> scenarios) => scenarios[Name] = Run;

    public static JsonObject? Run()
    {
        // This test comes first so that a child never surveys or starts children of its own; its
        // null means there is no report.
        if (Cases is not null)
        {
            RunCases(Cases);
            return null;
        }
        var wall = Stopwatch.StartNew();
        var starts = Survey();
        Console.WriteLine($"quitsweep: seed {Seed} starts level 2 at frame {starts[1]}, level 3 at {starts[2]}, level 4 at {starts[3]}");
        var points = Plan(starts);
        Console.WriteLine($"quitsweep: {points.Count} quit points, {Math.Max(1, Environment.ProcessorCount - 1)} at once");
        var outcomes = RunInChildren(points);
        wall.Stop();
        return Report(points.Count, outcomes, wall.Elapsed);
    }

    // The frame each of levels 1 to 4 opens at in an unbroken game with the sweep's seed.
    private static int[] Survey()
    {
        // Index i holds the start of level i + 1. Index 0 stays 0, so level 1 counts from the
        // first frame, loading included.
        var starts = new int[4];
        var folder = Path.Combine(Path.GetTempPath(), "abductory-quitsweep-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Disposed when the try block is left, which is before the finally block deletes the
            // folder it was given.
            using var host = HeadlessHost.Start(folder, Seed);
            Log.ClearSinks();
            GameSetup.Autoplay = true;
            GameSetup.RegisterScenes();
            host.Load(LevelScenes.Loading);
            var next = 1;
            for (var frame = 0; frame < SurveyFrames && next < starts.Length; frame++)
            {
                Runtime.FindObjectOfType<SaveFile>(includeInactive: true)?.templateRead?.Wait();
                host.Step();
                // Level next + 1 counts as open only while a scene with build index 1 to 4 is
                // active, not as soon as the number changes.
                if (Runtime.FindObjectOfType<GameManager>(includeInactive: true) is { } manager && manager.CurrentLevel == next + 1
                    && SceneManager.activeScene.buildIndex is >= 1 and <= 4)
                {
                    starts[next++] = frame;
                }
            }
            // Keeps the starts from decreasing, which Plan's random ranges need: with level 3
            // never reached, both later entries are 120000 and Next(120000, 120000) returns 120000
            // instead of throwing.
            for (; next < starts.Length; next++)
            {
                starts[next] = SurveyFrames;
            }
        }
        finally
        {
            GameSetup.Autoplay = false;
            TryDelete(folder);
        }
        return starts;
    }

    /// <summary>
    /// The random draws come from one generator seeded with Seed, so the same seed and starts give
    /// the same plan. Adding or reordering a draw changes the points after it.
    /// </summary>
    private static List<QuitPoint> Plan(int[] starts)
    {
        var chance = new System.Random(Seed);
        var frames = new List<int>();
        for (var f = Level1Step; f < starts[1]; f += Level1Step)
        {
            frames.Add(f);
        }
        // Here level is an index into starts: 1 draws between the starts of levels 2 and 3, 2
        // between those of levels 3 and 4. The upper bound is exclusive.
        for (var level = 1; level <= 2; level++)
        {
            for (var i = 0; i < RandomPointsPerLevel; i++)
            {
                frames.Add(chance.Next(starts[level], starts[level + 1]));
            }
        }
        var points = new List<QuitPoint>(frames.Count * 4);
        foreach (var frame in frames)
        {
            // Drawn once per frame, outside the loop below, so the two kills differ only in
            // whether prefs.json is deleted. The range is 1 to 30 frames, and the next draw covers
            // the three QuitLoss values.
            var lost = chance.Next(1, 31);
            var loss = (QuitLoss)chance.Next(0, 3);
            foreach (var deletePrefs in new[] { false, true })
            {
                points.Add(new QuitPoint(Seed, frame, QuitKind.Orderly, deletePrefs));
                points.Add(new QuitPoint(Seed, frame, QuitKind.Kill, deletePrefs, lost, loss));
            }
        }
        return points;
    }

    /// <summary>
    /// Outcomes are gathered in the order the batches finish, not in plan order. 112 points make 18
    /// batches of six and one of four.
    /// </summary>
    private static List<QuitOutcome> RunInChildren(List<QuitPoint> points)
    {
        var outcomes = new List<QuitOutcome>(points.Count);
        var batches = new List<List<QuitPoint>>();
        for (var i = 0; i < points.Count; i += CasesPerProcess)
        {
            batches.Add(points.GetRange(i, Math.Min(CasesPerProcess, points.Count - i)));
        }
        var gate = new object();
        var done = 0;
        Parallel.ForEach(batches, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) }, batch =>
        {
            // Runs outside the lock, so children play side by side; the lock covers only the
            // shared list, the counter and the progress lines.
            var results = RunChild(batch);
            lock (gate)
            {
                outcomes.AddRange(results);
                done += batch.Count;
                foreach (var r in results)
                {
                    if (!r.Rose)
                    {
                        Console.WriteLine($"quitsweep: FROZEN {r}");
                    }
                }
                Console.WriteLine($"quitsweep: {done} of {points.Count} done");
            }
        });
        return outcomes;
    }

    /// <summary>
    /// Returns exactly one outcome per point of the batch, even when the child dies early, so that
    /// the report's totals add up.
    /// </summary>
    private static List<QuitOutcome> RunChild(List<QuitPoint> batch)
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Under the dotnet host the process path names the host and not this program, so the
        // assembly has to be its first argument.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            start.ArgumentList.Add(typeof(QuitSweepScenario).Assembly.Location);
        }
        start.ArgumentList.Add("--scenario");
        start.ArgumentList.Add(Name);
        start.ArgumentList.Add("--cases");
        start.ArgumentList.Add(Encode(batch));
        using var child = Process.Start(start)!;
        // Read alongside standard output: a child that filled the error pipe while nobody read it
        // would block, and the loop below would wait for it forever.
        var stderr = child.StandardError.ReadToEndAsync();
        var results = new List<QuitOutcome>(batch.Count);
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith(ResultPrefix, StringComparison.Ordinal))
            {
                results.Add(Decode(line[ResultPrefix.Length..]));
            }
        }
        child.WaitForExit();
        if (results.Count != batch.Count)
        {
            Console.WriteLine($"quitsweep: a child ended with {results.Count} of {batch.Count} results (exit {child.ExitCode}): {stderr.Result}");
            // A child prints outcomes in batch order, so the missing ones are the tail: with 2 of
            // 6 results, points 2 to 5 are entered as not risen and count as frozen.
            for (var i = results.Count; i < batch.Count; i++)
            {
                results.Add(new QuitOutcome(batch[i], 0, 0, 0, false));
            }
        }
        return results;
    }

    /// <summary>
    /// Prints each outcome as soon as its case ends, so the finished ones still reach the parent if
    /// a later case brings the process down.
    /// </summary>
    private static void RunCases(string cases)
    {
        foreach (var text in cases.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var point = DecodePoint(text);
            var folder = Path.Combine(Path.GetTempPath(), "abductory-quitsweep-" + Guid.NewGuid().ToString("N"));
            var outcome = QuitRun.Run(folder, point, MaxRecoveryFrames);
            Console.WriteLine(ResultPrefix + EncodeOutcome(outcome));
        }
    }

    private static JsonObject Report(int tried, List<QuitOutcome> outcomes, TimeSpan wall)
    {
        var won = 0;
        // Starts with 0 recovery frames, so the first win replaces it; if nothing was won, the
        // report shows 0 frames and a default point.
        var slowest = default(QuitOutcome);
        foreach (var o in outcomes)
        {
            won += o.Rose ? 1 : 0;
            if (o.Rose && o.RecoveryFrames > slowest.RecoveryFrames)
            {
                slowest = o;
            }
        }
        var seconds = slowest.RecoveryFrames * HeadlessHost.FrameDelta;
        // Frozen includes the cases whose child ended without a result.
        Console.WriteLine($"quitsweep: quit points tried {tried}, won {won}, frozen {tried - won}");
        Console.WriteLine($"quitsweep: slowest recovery {slowest.RecoveryFrames} frames ({seconds:F1} s of game time): {slowest}");
        Console.WriteLine($"quitsweep: {wall.TotalSeconds:F0} s of wall time");
        var frozen = new JsonArray();
        foreach (var o in outcomes)
        {
            if (!o.Rose)
            {
                frozen.Add(o.ToString());
            }
        }
        return new JsonObject
        {
            ["seed"] = Seed,
            ["quitPointsTried"] = tried,
            ["won"] = won,
            ["frozen"] = frozen,
            ["slowestRecoveryFrames"] = slowest.RecoveryFrames,
            ["slowestRecoverySeconds"] = Math.Round(seconds, 1),
            ["slowestRecovery"] = slowest.Point.ToString(),
            ["maxRecoveryFrames"] = MaxRecoveryFrames,
            ["wallSeconds"] = Math.Round(wall.TotalSeconds, 1),
        };
    }

    // ---- Cases on the command line and outcomes on standard output ----

    private static string Encode(List<QuitPoint> batch)
    {
        var parts = new string[batch.Count];
        for (var i = 0; i < batch.Count; i++)
        {
            var p = batch[i];
            // A kill at frame 250 that loses 12 frames of the save, with prefs deleted, becomes
            // 7:250:Kill:1:12:SaveOnly under seed 7.
            parts[i] = string.Join(':', p.Seed, p.Frame, p.Kind, p.DeletePrefs ? 1 : 0, p.LostFrames, p.Loss);
        }
        return string.Join(';', parts);
    }

    /// <summary>
    /// Reads only the first six fields, which lets Decode pass it a whole outcome line.
    /// </summary>
    private static QuitPoint DecodePoint(string text)
    {
        var f = text.Split(':');
        return new QuitPoint(Int(f[0]), Int(f[1]), Enum.Parse<QuitKind>(f[2]), f[3] == "1", Int(f[4]), Enum.Parse<QuitLoss>(f[5]));
    }

    /// <summary>
    /// The first six fields must keep the order Encode uses, since DecodePoint reads both forms;
    /// the outcome's own four follow as fields 6 to 9.
    /// </summary>
    private static string EncodeOutcome(QuitOutcome o)
    {
        var p = o.Point;
        return string.Join(':', p.Seed, p.Frame, p.Kind, p.DeletePrefs ? 1 : 0, p.LostFrames, p.Loss,
            o.LevelAtQuit, o.LevelAfter, o.RecoveryFrames, o.Rose ? 1 : 0);
    }

    private static QuitOutcome Decode(string text)
    {
        var point = DecodePoint(text);
        var f = text.Split(':');
        return new QuitOutcome(point, Int(f[6]), Int(f[7]), Int(f[8]), f[9] == "1");
    }

    private static int Int(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
