/*
 * Plays the game unattended on a headless host and sorts the measured frames into tallies by what
 * happened in them. Run turns autoplay on, loads the starting scene and steps the runtime frame by
 * frame, reading time and allocated bytes around the step alone. A frame that began during a level
 * load or build goes to the build tallies, one that logged a save to the save tally, and the rest
 * count as plain. The tallies become both the console lines and the returned figures.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Storage;
using Abductory.Game;
using Abductory.Game.Flow;

namespace Abductory.Bench;

/// <summary>
/// An hour of the autopilot playing from a fresh start, levels won and new ones built on the way. Frames are
/// told apart as level builds, save writes and plain play, so a steady leak shows apart from the known costs.
/// </summary>
public static class AutoplayScenario
{
    public const string Name = "autoplay";
    private const int Frames = 60 * 60 * 60;
    /// <summary>
    /// The first 3,600 frames are left out of the later-build, save and plain tallies; only the
    /// tally of builds includes them.
    /// </summary>
    private const int WarmupFrames = 60 * 60;

    public static void Register(IDictionary<string, Func<JsonObject?>> scenarios) => scenarios[Name] = Run;

    public static JsonObject Run()
    {
        using var host = HeadlessHost.Start(seed: 1);
        // Clearing comes first, as a counter added before it would be removed with the other
        // sinks.
        Log.ClearSinks();
        var saves = new SaveCounter();
        Log.AddSink(saves);
        GameSetup.Autoplay = true;
        host.Load(GameSetup.RegisterScenes());

        var builds = new Tally();
        // The first build also compiles the code it runs; the later ones show what a player meets.
        var laterBuilds = new Tally();
        var worstBuild = "";
        var saving = new Tally();
        var plain = new Tally();
        var plainAllocating = 0;
        for (var i = 0; i < Frames; i++)
        {
            // Read before the step, because the step itself may finish the load and clear these
            // flags, and the frame that did the work would then pass for plain play.
            var building = SceneManager.IsLoadPending || SceneManager.IsBuilding;
            // The counter only grows, so comparing it with this value after the step tells whether
            // a save was logged in between.
            var savesBefore = saves.count;
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            var collectionsBefore = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
            var start = Stopwatch.GetTimestamp();
            Runtime.Step(HeadlessHost.FrameDelta);
            var ms = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            // Level builds are counted from the first frame: the first level is built like every other.
            if (building)
            {
                builds.Add(ms, bytes);
                if (i >= WarmupFrames)
                {
                    laterBuilds.Add(ms, bytes);
                    // Add has already raised worstMs, so equality is how a new worst shows. With a
                    // worst of 8 ms, a 12 ms frame makes it 12, and 12 >= 12 holds; a plain >
                    // could not be true here. On a tie the later frame is named.
                    if (ms >= laterBuilds.worstMs)
                    {
                        worstBuild = $"{SceneManager.activeScene.name} at frame {i}, {bytes / 1e6:F2} MB, "
                            + $"{GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2) - collectionsBefore} collections";
                    }
                }
                // Build frames stop here, so one that also saved counts as a build and doesn't
                // enter the save figures.
                continue;
            }
            if (i < WarmupFrames)
            {
                continue;
            }
            if (saves.count != savesBefore)
            {
                saving.Add(ms, bytes);
                continue;
            }
            plain.Add(ms, bytes);
            // Counted separately from the byte total, so a few large allocations can be told from
            // a small one in many frames.
            if (bytes > 0)
            {
                plainAllocating++;
            }
        }
        BackgroundWriter.WaitIdle();
        // Reported as level 0 when no GameManager is found at the end.
        var level = Runtime.FindObjectOfType<GameManager>(includeInactive: true)?.CurrentLevel ?? 0;
        Console.WriteLine($"autoplay: {Frames} frames ({Frames / 216000.0:F1} h of play), reached level {level}");
        Console.WriteLine($"autoplay: level builds: {builds.frames} frames, worst {builds.worstMs:F1} ms, "
            + $"most in one frame {builds.worstBytes / 1e6:F2} MB, {builds.bytes / 1e6:F1} MB in all");
        Console.WriteLine($"autoplay: builds after the first minute: {laterBuilds.frames} frames, worst {laterBuilds.worstMs:F1} ms, "
            + $"most in one frame {laterBuilds.worstBytes / 1e6:F2} MB; the worst: {worstBuild}");
        // Max keeps the divisor at 1 or more, so a run without saves prints 0 B instead of
        // dividing by zero.
        Console.WriteLine($"autoplay: save frames: {saving.frames}, {saving.bytes / (double)Math.Max(saving.frames, 1):F0} B each");
        Console.WriteLine($"autoplay: plain frames after the first minute: {plain.frames}, "
            + $"{plain.bytes / (double)Math.Max(plain.frames, 1):F2} B/frame ({plain.bytes / 1e6:F2} MB), "
            + $"{plainAllocating} of them allocated, the largest {plain.worstBytes} B; worst {plain.worstMs:F2} ms");
        return new JsonObject
        {
            ["frames"] = Frames,
            ["levelReached"] = level,
            ["builds"] = builds.ToJson(),
            ["laterBuilds"] = laterBuilds.ToJson(),
            ["worstLaterBuild"] = worstBuild,
            ["saveFrames"] = saving.ToJson(),
            ["plainFrames"] = plain.ToJson(),
            ["plainFramesAllocating"] = plainAllocating,
            ["exceptions"] = Runtime.ExceptionCount,
        };
    }

    /// <summary>
    /// Running totals and peaks for one kind of frame. The worst time and the worst bytes are kept
    /// apart and may come from different frames.
    /// </summary>
    private sealed class Tally
    {
        public int frames;
        public long bytes;
        public long worstBytes;
        public double worstMs;

        public void Add(double ms, long allocated)
        {
            frames++;
            bytes += allocated;
            worstBytes = Math.Max(worstBytes, allocated);
            worstMs = Math.Max(worstMs, ms);
        }

        public JsonObject ToJson() => new()
        {
            ["frames"] = frames,
            ["bytes"] = bytes,
            ["bytesPerFrame"] = Math.Round(bytes / (double)Math.Max(frames, 1), 2),
            ["worstBytes"] = worstBytes,
            ["worstMs"] = Math.Round(worstMs, 3),
        };
    }
}
