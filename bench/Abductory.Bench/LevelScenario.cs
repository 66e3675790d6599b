/*
 * Measures a busy level frame by frame and supplies the helpers other benchmarks use to open and
 * drive one. Run opens the level, switches on the optional workers and boosters, warms up through
 * Drive, then times the runtime's step while Feed keeps the belts supplied and Steer turns the
 * stick. Results go into arrays indexed by frame, which are split into save and plain frames
 * before they are sorted. SaveCounter listens to the log to tell the two kinds apart. Workers and
 * Boosters must be set before Run is called.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json.Nodes;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Storage;
using Abductory.Game;
using Abductory.Game.Battle;
using Abductory.Game.Flow;
using Abductory.Game.Production;

namespace Abductory.Bench;

/// <summary>
/// A level in full swing: the whole population wandering, the carrier running circles with the stick, and all
/// three conveyors kept busy (inputs topped up, outputs carried off). Reports game-and-engine time and managed
/// allocation per frame.
/// </summary>
public static class LevelScenario
{
    public const string Name = "level";

    /// <summary>--workers: the four hired workers run the chain too (level 3 each).</summary>
    public static bool Workers { get; set; }

    /// <summary>--boosters: all three boosters count down and the station's catching monster works its rounds.</summary>
    public static bool Boosters { get; set; }

    public static void Register(IDictionary<string, Func<JsonObject?>> scenarios) => scenarios[Name] = Run;

    public static JsonObject? Run()
    {
        const int warmup = 900;
        const int frames = 3600;
        using var host = HeadlessHost.Start(seed: 1);
        // The host's capture sink keeps every line; a game run has no such list, so it stays out of the figures.
        Log.ClearSinks();
        // Added after ClearSinks, which would otherwise remove it and leave no frame marked as a
        // save.
        var saves = new SaveCounter();
        Log.AddSink(saves);
        if (!OpenLevel(host))
        {
            Console.WriteLine("level: the save never loaded; nothing measured.");
            return null;
        }
        var manager = Runtime.FindObjectOfType<GameManager>(includeInactive: true)!;
        var conveyors = new[] { manager.Conveyor1!, manager.Conveyor2!, manager.Conveyor3! };
        // Paired with the conveyors by index in Feed, so both arrays must keep the same order and
        // length.
        var inputs = new[] { manager.humanCarried!, manager.humanInBag!, manager.humanInBag! };
        var workers = manager.workers;
        if (Workers)
        {
            for (var i = 0; i < workers.Count; i++)
            {
                workers[i].SetUpgradeLevel(3);
                workers[i].gameObject.SetActive(true);
            }
        }
        // Sized by the worker list even when workers are off; the counts then simply stay at zero.
        var workerBusy = new int[workers.Count];
        if (Boosters)
        {
            foreach (var booster in manager.boosterControllers)
            {
                booster.startTimeCount = 13;
                booster.ActiveBooster();
            }
            PlayerPrefs.SetInt("CathAssistant", 1);
            manager.ActiveCatchMonster();
            var station = manager.CatchAssistantMonster!.GetComponent<MonsterStation>()!;
            // Hands the station one body and one head per round, up to the number of body parts it
            // asks for.
            for (var i = 0; i < station.needBodyPartCount; i++)
            {
                station.SetBodies();
                station.SetHeads();
            }
        }

        // Lets the belts and the population settle before recording. The measured loop starts
        // again from frame 0, so the stick's angle jumps back once and a feeding frame comes
        // first.
        for (var i = 0; i < warmup; i++)
        {
            Drive(host, conveyors, inputs, i);
        }

        // The arrays are allocated before the loop, so storing a result adds nothing to the bytes
        // being measured.
        var frameTimes = new double[frames];
        var frameBytes = new long[frames];
        var saveFrames = new bool[frames];
        var busyFrames = 0;
        var watch = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            // Feeding the belts stands in for the carrier and workers; it is kept outside the measured step.
            Feed(conveyors, inputs, i);
            Steer(i);
            var savesBefore = saves.count;
            // The byte counter is read just outside the watch on both sides, so reading it is not
            // part of the timed span.
            var before = GC.GetAllocatedBytesForCurrentThread();
            // The runtime's own step: the test host's Step also waits for the writer, which a game frame never does.
            watch.Restart();
            Runtime.Step(HeadlessHost.FrameDelta);
            watch.Stop();
            frameBytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            // True when at least one save was logged during this step; several saves in one step
            // still make one save frame.
            saveFrames[i] = saves.count != savesBefore;
            frameTimes[i] = watch.Elapsed.TotalMilliseconds;
            // Workers is part of the loop condition, so the check is skipped altogether when they
            // are off. This runs after the measurements are stored and doesn't affect them.
            for (var w = 0; Workers && w < workers.Count; w++)
            {
                // Any one sign is enough: moving, marked as a carrier, or holding something. A
                // worker who stands still with a load therefore counts as busy.
                if (workers[w].ai.velocity != Vector3.Zero || workers[w].isCarrier || workers[w].pickedUp > 0)
                {
                    workerBusy[w]++;
                }
            }
            // All three belts must have at least one child on them at once; two full belts and an
            // empty one don't count.
            if (conveyors[0].pointConveyorMove.childCount > 0 && conveyors[1].pointConveyorMove.childCount > 0
                && conveyors[2].pointConveyorMove.childCount > 0)
            {
                busyFrames++;
            }
        }
        // The stick is static state, so it is centred again rather than left pointing where the
        // last frame put it.
        Input.gamepadStick = Vector2.Zero;
        // Waits for outstanding writes outside the timed loop, before the host is disposed at the
        // end of the method.
        BackgroundWriter.WaitIdle();

        // This split must come before frameTimes is sorted, because saveFrames[i] describes
        // frameTimes[i] only while both are in frame order.
        var saveTimes = new List<double>(frames);
        var plainTimes = new List<double>(frames);
        for (var i = 0; i < frames; i++)
        {
            (saveFrames[i] ? saveTimes : plainTimes).Add(frameTimes[i]);
        }
        Array.Sort(frameTimes);
        double total = 0;
        long bytes = 0;
        long saveBytes = 0;
        var saving = 0;
        var quiet = 0;
        var otherAllocating = 0;
        long otherLargest = 0;
        for (var i = 0; i < frames; i++)
        {
            total += frameTimes[i];
            bytes += frameBytes[i];
            // Quiet frames are counted over the whole run, save frames included, whereas
            // otherAllocating below looks only at frames without a save.
            if (frameBytes[i] == 0)
            {
                quiet++;
            }
            if (saveFrames[i])
            {
                saving++;
                saveBytes += frameBytes[i];
            }
            else if (frameBytes[i] > 0)
            {
                otherAllocating++;
                otherLargest = Math.Max(otherLargest, frameBytes[i]);
            }
        }
        // Counts as zero humans when no spawner is found.
        var humans = Runtime.FindObjectOfType<HumanSpawner>(includeInactive: true)?.spawnedHumans.Count ?? 0;
        Console.WriteLine($"level: {frames} frames, {humans} humans, all three belts busy in {100.0 * busyFrames / frames:F0}% of frames");
        Console.WriteLine($"level: mean {total / frames:F4} ms/frame, median {frameTimes[frames / 2]:F4}, p99 {frameTimes[frames * 99 / 100]:F4}");
        Console.WriteLine($"level: {bytes / (double)frames:F1} B/frame on average; {100.0 * quiet / frames:F1}% of frames allocate nothing");
        if (Workers)
        {
            var busy = new string[workers.Count];
            for (var w = 0; w < workers.Count; w++)
            {
                busy[w] = $"{workers[w].name} {100.0 * workerBusy[w] / frames:F0}%";
            }
            Console.WriteLine($"level: four workers on, walking or loaded in: {string.Join(", ", busy)}");
        }
        var other = frames - saving;
        Console.WriteLine($"level: {saving} frames wrote the save file, {saveBytes / (double)Math.Max(saving, 1):F0} B each; "
            + $"the other {other} frames {(bytes - saveBytes) / (double)Math.Max(other, 1):F1} B/frame");
        Console.WriteLine($"level: {otherAllocating} of those other frames allocated anything, the largest {otherLargest} B");
        PrintSplit("save frames ", saveTimes);
        PrintSplit("plain frames", plainTimes);
        // Percentile can't take an empty list, since its clamp would get an upper bound of -1 and
        // throw. Both kinds of frame must have occurred for a comparison.
        if (saveTimes.Count > 0 && plainTimes.Count > 0)
        {
            // Differences between the two groups' percentiles, not percentiles of a per-frame
            // difference, so the value can be negative if plain frames were slower.
            Console.WriteLine($"level: a save frame costs {Percentile(saveTimes, 0.5) - Percentile(plainTimes, 0.5):F4} ms more at p50, "
                + $"{Percentile(saveTimes, 0.99) - Percentile(plainTimes, 0.99):F4} ms more at p99");
        }
        var figures = new JsonObject
        {
            ["frames"] = frames,
            ["humans"] = humans,
            ["beltsBusyPercent"] = Math.Round(100.0 * busyFrames / frames, 1),
            ["meanMs"] = Math.Round(total / frames, 4),
            ["p50Ms"] = Math.Round(frameTimes[frames / 2], 4),
            ["p99Ms"] = Math.Round(frameTimes[frames * 99 / 100], 4),
            ["allocatedBytesPerFrame"] = Math.Round(bytes / (double)frames, 1),
            ["quietFramesPercent"] = Math.Round(100.0 * quiet / frames, 1),
            ["saveFrames"] = saving,
            ["bytesPerSaveFrame"] = Math.Round(saveBytes / (double)Math.Max(saving, 1), 0),
            ["bytesPerOtherFrame"] = Math.Round((bytes - saveBytes) / (double)Math.Max(other, 1), 1),
            ["otherFramesAllocating"] = otherAllocating,
            ["otherLargestBytes"] = otherLargest,
            ["exceptions"] = Runtime.ExceptionCount,
        };
        if (Workers)
        {
            var busy = new JsonObject();
            for (var w = 0; w < workers.Count; w++)
            {
                // Keyed by the worker's name; two workers with the same name would share one
                // entry, holding the later one's figure.
                busy[workers[w].name] = Math.Round(100.0 * workerBusy[w] / frames, 1);
            }
            figures["workersBusyPercent"] = busy;
        }
        return figures;
    }

    private static void PrintSplit(string what, List<double> times)
    {
        // Returns early because the percentiles below need at least one time.
        if (times.Count == 0)
        {
            Console.WriteLine($"level: {what}: none");
            return;
        }
        Console.WriteLine($"level: {what}: {times.Count,5} frames, p50 {Percentile(times, 0.5):F4} ms, p99 {Percentile(times, 0.99):F4} ms, "
            + $"max {Percentile(times, 1.0):F4} ms");
    }

    /// <summary>Nearest-rank percentile; sorts the list in place.</summary>
    private static double Percentile(List<double> times, double q)
    {
        times.Sort();
        // The rank is rounded up and then made zero-based. For five times and q = 0.5, 2.5 becomes
        // rank 3 and index 2, the middle one; q = 1.0 gives the last, which is the maximum. The
        // clamp covers q = 0, where the index would be -1.
        return times[Math.Clamp((int)Math.Ceiling(q * times.Count) - 1, 0, times.Count - 1)];
    }

    /// <summary>Opens level 1 for a player past the tutorial; false if its save never loaded.</summary>
    internal static bool OpenLevel(HeadlessHost host)
    {
        // Set before the scene is loaded, so the level's objects find them in place when they
        // start.
        PlayerPrefs.SetInt("Tutorial", 4);
        // A player past the first monster: the head line is open.
        PlayerPrefs.SetInt("FirstMonster", 2);
        GameSetup.RegisterScenes();
        host.Load(1);
        // Steps the host until a SaveFile reports itself loaded or the limit of 10 runs out.
        // Callers must check the result before they look up level objects.
        return host.RunUntil(() => Runtime.FindObjectOfType<SaveFile>(includeInactive: true) is { isLoaded: true }, 10f);
    }

    private static void Drive(HeadlessHost host, Conveyor[] conveyors, GameObject[] inputs, int frame)
    {
        // Same order as in the measured loop: items and stick first, so that the step that follows
        // already sees them.
        Feed(conveyors, inputs, frame);
        Steer(frame);
        host.Step();
    }

    // The carrier runs a wide circle round the field's east side.
    internal static void Steer(int frame)
    {
        // A hundredth of a radian per frame closes a circle in about 628 frames. Cosine and sine
        // together give a stick vector of length 1, so the push is full in all directions.
        var a = frame * 0.01f;
        Input.gamepadStick = new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    internal static void Feed(Conveyor[] conveyors, GameObject[] inputs, int frame)
    {
        // An item lands on the input stack 0.3 s after it is dropped; feeding twice a second never floods it.
        var dropNow = frame % 30 == 0;
        for (var i = 0; i < conveyors.Length; i++)
        {
            var c = conveyors[i];
            // Tops up only on a feeding frame and only when fewer than two items wait, so a belt
            // that has stalled isn't piled higher.
            if (dropNow && c.getStack.Count < 2)
            {
                var item = ItemPool.Get(inputs[i], c.pointGetStack.position + new Vector3(0f, 3f, 0f), Quaternion.Identity);
                c.DropToConveyorStack(item);
            }
            // Checked every frame but takes at most one item per belt. A stack of 7 goes to 6, 5
            // and then 4 over three frames, and stays there until more output arrives.
            if (c.setStack.Count > 4)
            {
                var last = c.setStack.Count - 1;
                var top = c.setStack[last];
                // The stack's top height drops by the removed item's own height. Without this the
                // recorded top would keep climbing as items are taken off, and no longer match the
                // stack.
                c.lastPointUpSet -= top.GetComponent<CarriedItem>()!.upPoint;
                c.setStack.RemoveAt(last);
                // Goes back to the pool that Get draws from, once the stack no longer refers to
                // it.
                ItemPool.Release(top);
            }
        }
    }
}

/// <summary>Counts the save file's "saved" lines, so frames that wrote it can be told apart.</summary>
internal sealed class SaveCounter : ILogSink
{
    public int count;

    public void Write(LogLevel level, string message)
    {
        // Depends on the exact start of the save's log line. If that text changes, the count stays
        // at zero and save frames are reported as plain ones.
        if (message.StartsWith("------------INFO SAVED", StringComparison.Ordinal))
        {
            count++;
        }
    }
}
