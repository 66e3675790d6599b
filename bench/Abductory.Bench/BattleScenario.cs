/*
 * Measures a level while a monster is held under fire and metal parts are thrown. Run opens the
 * level, HoldMonster builds and pins the target, and a warm-up loop then fills the belts and the
 * ground before anything is recorded. The measured loop borrows Feed and Steer from LevelScenario,
 * adds its own Throw, and stores time, bytes and a save flag per frame in parallel arrays. The
 * totals are worked out only after the loop, and hits are derived from the health the monster
 * lost.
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
/// The level scenario with the fight around the base added: a monster stands in front of the base under the
/// fire of every defender, and the base throws a batch of metal parts twice a second until the cap keeps the
/// oldest going. Reports the same figures as the level scenario, plus how much was fired and lying.
/// </summary>
public static class BattleScenario
{
    public const string Name = "battle";

    public static void Register(IDictionary<string, Func<JsonObject?>> scenarios) => scenarios[Name] = Run;

    public static JsonObject? Run()
    {
        const int warmup = 1200;
        const int frames = 3600;
        using var host = HeadlessHost.Start(seed: 1);
        Log.ClearSinks();
        var saves = new SaveCounter();
        Log.AddSink(saves);
        // Both preferences are written before the scene loads, the same values
        // LevelScenario.OpenLevel uses.
        PlayerPrefs.SetInt("Tutorial", 4);
        PlayerPrefs.SetInt("FirstMonster", 2);
        GameSetup.RegisterScenes();
        host.Load(1);
        if (!host.RunUntil(() => Runtime.FindObjectOfType<SaveFile>(includeInactive: true) is { isLoaded: true }, 10f))
        {
            Console.WriteLine("battle: the save never loaded; nothing measured.");
            // A null result makes the runner exit with code 1 and write no results file.
            return null;
        }
        var manager = Runtime.FindObjectOfType<GameManager>(includeInactive: true)!;
        manager.isCanSpawnParts = true;
        var conveyors = new[] { manager.Conveyor1!, manager.Conveyor2!, manager.Conveyor3! };
        // Matched to the conveyors by index: the first belt is fed humanCarried, the second and
        // third humanInBag.
        var inputs = new[] { manager.humanCarried!, manager.humanInBag!, manager.humanInBag! };
        var target = HoldMonster(manager);
        var source = Runtime.FindObjectOfType<MetalParts>(includeInactive: true)!;

        for (var i = 0; i < warmup; i++)
        {
            LevelScenario.Feed(conveyors, inputs, i);
            LevelScenario.Steer(i);
            Throw(source, i);
            host.Step();
        }

        var frameTimes = new double[frames];
        var frameBytes = new long[frames];
        var saveFrames = new bool[frames];
        var watch = new Stopwatch();
        // Taken after the warm-up, so bullets that landed during it are not counted.
        var healthBefore = target.monsterHealth;
        // Starts at the largest int so that the first frame's count replaces it.
        var lyingMin = int.MaxValue;
        for (var i = 0; i < frames; i++)
        {
            // Feeding and steering come before the byte counter is read and the watch restarts, so
            // their cost stays out of the figures.
            LevelScenario.Feed(conveyors, inputs, i);
            LevelScenario.Steer(i);
            var savesBefore = saves.count;
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            // A throw is part of the frame it happens in, as a blow's is.
            Throw(source, i);
            host.Step();
            watch.Stop();
            frameBytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            saveFrames[i] = saves.count != savesBefore;
            frameTimes[i] = watch.Elapsed.TotalMilliseconds;
            lyingMin = Math.Min(lyingMin, source.Loose.Count);
        }
        Input.gamepadStick = Vector2.Zero;
        // Health lost stands for bullets, which rests on a bullet taking one point. A fall from
        // 1,000,000 to 999,400 reads as 600 hits, or 10 a second over a 60-second run.
        var hits = (int)MathF.Round(healthBefore - target.monsterHealth);

        // Sorting breaks the match by index with frameBytes and saveFrames. From here on
        // frameTimes serves only for the sum and the percentiles, where order by frame doesn't
        // matter.
        Array.Sort(frameTimes);
        double total = 0;
        long bytes = 0;
        long saveBytes = 0;
        var saving = 0;
        var quiet = 0;
        for (var i = 0; i < frames; i++)
        {
            total += frameTimes[i];
            bytes += frameBytes[i];
            quiet += frameBytes[i] == 0 ? 1 : 0;
            if (saveFrames[i])
            {
                saving++;
                saveBytes += frameBytes[i];
            }
        }
        var seconds = frames * HeadlessHost.FrameDelta;
        Console.WriteLine($"battle: {frames} frames, {hits} bullets hit the monster ({hits / seconds:F1}/s), "
            + $"{lyingMin} to {source.maxLooseParts} metal parts lying, {Runtime.LiveObjectCount} objects");
        // With 3,600 sorted times the median is read at index 1800 and p99 at 3600 * 99 / 100 =
        // 3564, which leaves 35 slower frames above it.
        Console.WriteLine($"battle: mean {total / frames:F4} ms/frame, median {frameTimes[frames / 2]:F4}, p99 {frameTimes[frames * 99 / 100]:F4}");
        Console.WriteLine($"battle: {bytes / (double)frames:F1} B/frame on average; {100.0 * quiet / frames:F1}% of frames allocate nothing");
        var other = frames - saving;
        // Bytes of the other frames are the total less the save frames' bytes. Both divisors are
        // held at 1 or more in case one kind of frame is absent.
        Console.WriteLine($"battle: {saving} frames wrote the save file, {saveBytes / (double)Math.Max(saving, 1):F0} B each; "
            + $"the other {other} frames {(bytes - saveBytes) / (double)Math.Max(other, 1):F1} B/frame");
        return new JsonObject
        {
            ["frames"] = frames,
            ["bulletHits"] = hits,
            ["hitsPerSecond"] = Math.Round(hits / seconds, 1),
            ["fewestLooseParts"] = lyingMin,
            ["maxLooseParts"] = source.maxLooseParts,
            ["objects"] = Runtime.LiveObjectCount,
            ["meanMs"] = Math.Round(total / frames, 4),
            ["p50Ms"] = Math.Round(frameTimes[frames / 2], 4),
            ["p99Ms"] = Math.Round(frameTimes[frames * 99 / 100], 4),
            ["allocatedBytesPerFrame"] = Math.Round(bytes / (double)frames, 1),
            ["quietFramesPercent"] = Math.Round(100.0 * quiet / frames, 1),
            ["saveFrames"] = saving,
            ["bytesPerSaveFrame"] = Math.Round(saveBytes / (double)Math.Max(saving, 1), 0),
            ["bytesPerOtherFrame"] = Math.Round((bytes - saveBytes) / (double)Math.Max(other, 1), 1),
            ["exceptions"] = Runtime.ExceptionCount,
        };
    }

    // A built monster held in front of the barricade; it neither walks nor strikes, and outlasts the run.
    private static MonsterController HoldMonster(GameManager manager)
    {
        var builder = manager.monsterBuilder!;
        var count = builder.monsterCount;
        // Parts are added until the builder's monster count changes, which marks a finished
        // monster. The guard ends the loop after 50 parts, so a builder that never completes one
        // can't hang the run.
        for (var guard = 0; guard < 50 && builder.monsterCount == count; guard++)
        {
            // Asks again before each part, so the order of bodies and heads follows what the
            // builder needs at that moment.
            if (builder.CheckNeedPart(ItemKind.BodyPart))
            {
                builder.SetBodies();
            }
            else
            {
                builder.SetHeads();
            }
        }
        var monster = builder.Monster!.GetComponent<MonsterController>()!;
        // Cheering keeps it from striking; it still counts every bullet.
        monster.isWin = true;
        // With the agent off, nothing of its steering moves the monster from the position set
        // below.
        if (monster.ai is { } agent)
        {
            agent.enabled = false;
        }
        // Large enough to outlast the run, yet small enough that a float still holds whole numbers
        // exactly, so single points of damage are not lost to rounding.
        monster.monsterHealth = 1e6f;
        monster.transform.position = new Vector3(-118f, 0f, 10f);
        return monster;
    }

    /// <summary>
    /// Acts on frames 0, 30, 60 and so on: 40 batches in the warm-up's 1,200 frames and 120 in the
    /// measured 3,600.
    /// </summary>
    private static void Throw(MetalParts source, int frame)
    {
        if (frame % 30 == 0)
        {
            source.SpawnParts();
        }
    }
}
