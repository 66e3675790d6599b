using System.Diagnostics;
using System.Text.Json.Nodes;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Storage;

namespace Abductory.Desktop;

/// <summary>
/// Per-frame costs kept in preallocated rings (the newest frames win when a run is longer than the ring), and
/// the JSON report written at exit. The rings never hold more than ten minutes at 60 frames per second, so
/// what a run holds stays bounded however many frames it asks for.
/// </summary>
public sealed class FrameStats
{
    public const int MaxRecorded = 60 * 60 * 10;

    /// <summary>A frame slower than this is felt as a stutter at 60 frames per second, or more.</summary>
    public const float HitchMs = 33f;

    private readonly float[] updateMs;
    private readonly float[] drawMs;
    private readonly long[] allocatedAfter;
    private readonly Stopwatch wall = Stopwatch.StartNew();
    private long frameStart;
    private long firstLevelFrameEnd;
    private int firstLevelFrame = -1;
    private float firstLevelUpdateMs;
    private float firstLevelDrawMs;
    private bool coveredAtStart;
    private long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
    private int worstInPlay = -1;
    private float worstInPlayUpdateMs;
    private float worstInPlayDrawMs;
    private long worstInPlayAllocated;
    private int hitchesInPlay;
    private int coveredFrames;
    private double coveredMs;

    public int Frames { get; private set; }

    public FrameStats(int expectedFrames)
    {
        var capacity = expectedFrames > 0 ? Math.Min(expectedFrames, MaxRecorded) : MaxRecorded;
        updateMs = new float[capacity];
        drawMs = new float[capacity];
        allocatedAfter = new long[capacity];
    }

    public double WallSeconds => wall.Elapsed.TotalSeconds;

    public void BeginUpdate()
    {
        coveredAtStart = SceneManager.IsCovered;
        frameStart = Stopwatch.GetTimestamp();
    }

    public void EndUpdate() => updateMs[Frames % updateMs.Length] = Elapsed(frameStart);

    public void BeginDraw() => frameStart = Stopwatch.GetTimestamp();

    public void EndDraw() => drawMs[Frames % drawMs.Length] = Elapsed(frameStart);

    /// <summary>Closes the frame: call once per frame after update (and draw).</summary>
    public void EndFrame()
    {
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        allocatedAfter[Frames % allocatedAfter.Length] = allocated;
        // Play is a level's frames once its curtain is gone: a frame that began or ended under a scene change's
        // cover belongs to the transition.
        if (coveredAtStart || SceneManager.IsCovered)
        {
            coveredFrames++;
            var slot = Frames % updateMs.Length;
            coveredMs += updateMs[slot] + drawMs[slot];
        }
        else if (IsLevel(SceneManager.activeScene.buildIndex))
        {
            CountInPlay(allocated - allocatedBefore);
        }
        allocatedBefore = allocated;
        if (firstLevelFrame < 0 && IsLevel(SceneManager.activeScene.buildIndex))
        {
            firstLevelFrame = Frames;
            firstLevelFrameEnd = Stopwatch.GetTimestamp();
            firstLevelUpdateMs = updateMs[Frames % updateMs.Length];
            firstLevelDrawMs = drawMs[Frames % drawMs.Length];
        }
        Frames++;
    }

    private void CountInPlay(long allocatedBytes)
    {
        var slot = Frames % updateMs.Length;
        var update = updateMs[slot];
        var draw = drawMs[slot];
        if (update + draw > HitchMs)
        {
            hitchesInPlay++;
        }
        if (worstInPlay < 0 || update + draw > worstInPlayUpdateMs + worstInPlayDrawMs)
        {
            worstInPlay = Frames;
            worstInPlayUpdateMs = update;
            worstInPlayDrawMs = draw;
            worstInPlayAllocated = allocatedBytes;
        }
    }

    private static bool IsLevel(int buildIndex) => buildIndex >= 1 && buildIndex <= Game.Flow.LevelScenes.LevelSceneCount;

    /// <summary>
    /// When the first frame of a level ended: seconds after the process started (what a player waits from the
    /// launch, runtime start included) and as a Unix time, to compare with a launcher's clock; and what that
    /// frame cost, its level's wake and first draw.
    /// </summary>
    private JsonObject? FirstLevelFrame(bool withDraw)
    {
        if (firstLevelFrame < 0)
        {
            return null;
        }
        var ago = TimeSpan.FromSeconds((Stopwatch.GetTimestamp() - firstLevelFrameEnd) / (double)Stopwatch.Frequency);
        var at = DateTime.UtcNow - ago;
        using var process = Process.GetCurrentProcess();
        return new JsonObject
        {
            ["frame"] = firstLevelFrame,
            ["secondsAfterProcessStart"] = Math.Round((at - process.StartTime.ToUniversalTime()).TotalSeconds, 3),
            ["unixSeconds"] = Math.Round((at - DateTime.UnixEpoch).TotalSeconds, 3),
            ["updateMs"] = Math.Round(firstLevelUpdateMs, 3),
            ["drawMs"] = withDraw ? Math.Round(firstLevelDrawMs, 3) : null,
        };
    }

    private static float Elapsed(long since) =>
        (float)((Stopwatch.GetTimestamp() - since) * 1000.0 / Stopwatch.Frequency);

    /// <summary>Bytes allocated per frame over the second half of the recorded frames.</summary>
    public double AllocatedBytesPerFrame()
    {
        var recorded = Math.Min(Frames, allocatedAfter.Length);
        if (recorded < 2)
        {
            return 0;
        }
        var last = (Frames - 1) % allocatedAfter.Length;
        var span = recorded / 2;
        var first = (Frames - 1 - span) % allocatedAfter.Length;
        return (allocatedAfter[last] - allocatedAfter[first]) / (double)span;
    }

    public JsonObject BuildReport(bool withDraw, CodeWarmer? warmer = null)
    {
        var scene = SceneManager.activeScene;
        var seconds = WallSeconds;
        var report = new JsonObject
        {
            ["scene"] = scene.buildIndex,
            ["sceneName"] = scene.name,
            ["frames"] = Frames,
            ["simulatedSeconds"] = Math.Round(Time.time, 4),
            ["wallSeconds"] = Math.Round(seconds, 4),
            ["updateMs"] = Percentiles(updateMs),
        };
        if (withDraw)
        {
            report["drawMs"] = Percentiles(drawMs);
            report["fps"] = seconds > 0 ? Math.Round(Frames / seconds, 2) : 0;
        }
        report["allocatedBytesPerFrame"] = Math.Round(AllocatedBytesPerFrame(), 1);
        report["worstFrame"] = WorstFrame(withDraw);
        report["worstFrameInPlay"] = WorstFrameInPlay(withDraw);
        report["framesOver33MsInPlay"] = hitchesInPlay;
        // What scene changes cost the run: their loads, builds, wakes and curtain fades.
        report["sceneChanges"] = new JsonObject { ["frames"] = coveredFrames, ["ms"] = Math.Round(coveredMs, 1) };
        report["gcCollections"] = new JsonArray(GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        report["liveObjects"] = Runtime.LiveObjectCount;
        report["exceptions"] = Runtime.ExceptionCount;
        report["firstLevelFrame"] = FirstLevelFrame(withDraw);
        if (warmer is not null)
        {
            report["codeWarmer"] = warmer.Finished
                ? new JsonObject
                {
                    ["methods"] = warmer.Compiled,
                    ["refused"] = warmer.Refused,
                    ["milliseconds"] = Math.Round(warmer.Milliseconds, 1),
                }
                : new JsonObject { ["finished"] = false };
        }
        return report;
    }

    /// <summary>The recorded frame that took longest (update plus draw), with what it allocated: a hitch to find.</summary>
    private JsonObject WorstFrame(bool withDraw)
    {
        var recorded = Math.Min(Frames, drawMs.Length);
        var worst = -1;
        var worstMs = -1f;
        for (var k = Frames - recorded; k < Frames; k++)
        {
            var ms = updateMs[k % updateMs.Length] + (withDraw ? drawMs[k % drawMs.Length] : 0f);
            if (ms > worstMs)
            {
                worstMs = ms;
                worst = k;
            }
        }
        var report = new JsonObject { ["frame"] = worst };
        if (worst < 0)
        {
            return report;
        }
        var slot = worst % updateMs.Length;
        report["updateMs"] = Math.Round(updateMs[slot], 3);
        if (withDraw)
        {
            report["drawMs"] = Math.Round(drawMs[slot], 3);
        }
        // The first recorded frame has no frame before it to count from.
        if (worst > Frames - recorded)
        {
            report["allocatedBytes"] = allocatedAfter[slot] - allocatedAfter[(worst - 1) % allocatedAfter.Length];
        }
        return report;
    }

    /// <summary>
    /// The slowest frame of the whole run in a level, outside its build, wake and curtain fades: what a player
    /// feels as a hitch.
    /// </summary>
    private JsonObject WorstFrameInPlay(bool withDraw)
    {
        var report = new JsonObject { ["frame"] = worstInPlay };
        if (worstInPlay < 0)
        {
            return report;
        }
        report["updateMs"] = Math.Round(worstInPlayUpdateMs, 3);
        if (withDraw)
        {
            report["drawMs"] = Math.Round(worstInPlayDrawMs, 3);
        }
        report["allocatedBytes"] = worstInPlayAllocated;
        return report;
    }

    private JsonObject Percentiles(float[] ring)
    {
        var n = Math.Min(Frames, ring.Length);
        var sorted = new float[n];
        Array.Copy(ring, sorted, n);
        Array.Sort(sorted);
        return new JsonObject
        {
            ["p50"] = Math.Round(At(sorted, 0.50), 3),
            ["p99"] = Math.Round(At(sorted, 0.99), 3),
            ["max"] = Math.Round(n > 0 ? sorted[n - 1] : 0f, 3),
        };
    }

    private static double At(float[] sorted, double q)
    {
        if (sorted.Length == 0)
        {
            return 0;
        }
        var index = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }

    /// <summary>Writes the report; a failure is logged, never fatal.</summary>
    public void WriteReport(string path, bool withDraw, CodeWarmer? warmer = null)
    {
        try
        {
            var json = BuildReport(withDraw, warmer).ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
            SafeFile.WriteAllText(path, json);
            Log.Info($"Report written to '{path}'.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Report could not be written to '{path}': {ex.Message}");
        }
    }
}
