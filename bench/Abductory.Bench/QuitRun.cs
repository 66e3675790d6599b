using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Platform;
using Abductory.Engine.Storage;
using Abductory.Game;
using Abductory.Game.Flow;

namespace Abductory.Bench;

/// <summary>How a game ends before it is started again.</summary>
public enum QuitKind
{
    /// <summary>The player quits: the quit hooks run and the writer finishes.</summary>
    Orderly,

    /// <summary>The process dies between two frames: no quit hooks, and the writer's last texts never land.</summary>
    Kill,
}

/// <summary>One quit point: where the first game stops, how, and what is lost with it.</summary>
public readonly record struct QuitPoint(int Seed, int Frame, QuitKind Kind, bool DeletePrefs, int LostFrames = 0,
    QuitLoss Loss = QuitLoss.Both)
{
    public override string ToString() =>
        $"seed {Seed}, frame {Frame}, {Kind}{(Kind == QuitKind.Kill ? $" ({Loss}, last {LostFrames} frames unwritten)" : "")}"
        + (DeletePrefs ? ", prefs.json deleted" : "");
}

/// <summary>Which files a kill leaves as they were before its last frames.</summary>
public enum QuitLoss
{
    Both,
    SaveOnly,
    PrefsOnly,
}

/// <summary>What the restart did.</summary>
public readonly record struct QuitOutcome(QuitPoint Point, int LevelAtQuit, int LevelAfter, int RecoveryFrames, bool Rose)
{
    public override string ToString() =>
        $"{Point}: level {LevelAtQuit} at the quit, {(Rose ? $"level {LevelAfter} after {RecoveryFrames} frames" : $"still level {LevelAfter} after {RecoveryFrames} frames")}";
}

/// <summary>
/// Plays a fresh game with the autopilot up to a frame, quits there, starts the game again in the same folder
/// and lets the autopilot play until the level rises.
/// </summary>
public static class QuitRun
{
    private static readonly string[] ProgressFiles =
    {
        SaveFile.SaveFileName, SaveFile.SaveFileName + ".bak", PlayerPrefs.FileName, PlayerPrefs.FileName + ".bak",
    };

    /// <summary>Plays a fresh game to a quit point and quits; returns the level the save then holds.</summary>
    public static int PlayAndQuit(string folder, QuitPoint point)
    {
        using var host = Open(folder, point.Seed);
        var snapshotAt = point.Kind == QuitKind.Kill ? Math.Max(point.Frame - point.LostFrames, 0) : -1;
        Dictionary<string, byte[]?>? snapshot = null;
        for (var frame = 0; frame < point.Frame; frame++)
        {
            if (frame == snapshotAt)
            {
                snapshot = Snapshot(folder);
            }
            Step(host);
        }
        if (point.Kind == QuitKind.Orderly)
        {
            Application.NotifyQuitting();
        }
        else
        {
            // What the writer had not written yet is lost; the quit hooks never run.
            BackgroundWriter.WaitIdle();
            Restore(folder, snapshot ?? Snapshot(folder), point.Loss);
        }
        if (point.DeletePrefs)
        {
            File.Delete(Path.Combine(folder, PlayerPrefs.FileName));
            File.Delete(Path.Combine(folder, PlayerPrefs.FileName + ".bak"));
        }
        return StoredLevel(folder);
    }

    /// <summary>Starts the game again and plays until the level rises above <paramref name="levelAtQuit"/>.</summary>
    public static QuitOutcome Recover(string folder, QuitPoint point, int levelAtQuit, int maxFrames)
    {
        using var host = Open(folder, point.Seed + 1000);
        var frames = 0;
        var level = 0;
        while (frames < maxFrames)
        {
            Step(host);
            frames++;
            // The level on disk: a won level counts once the win panel has stored it.
            if (Runtime.FindObjectOfType<GameManager>(includeInactive: true) is { } manager && SceneManager.activeScene.buildIndex is >= 1 and <= 4)
            {
                level = manager.CurrentLevel;
            }
            if (level > levelAtQuit && StoredLevel(folder) > levelAtQuit)
            {
                return new QuitOutcome(point, levelAtQuit, level, frames, true);
            }
        }
        return new QuitOutcome(point, levelAtQuit, Math.Max(level, StoredLevel(folder)), frames, false);
    }

    /// <summary>The whole sequence in one folder, which is deleted afterwards.</summary>
    public static QuitOutcome Run(string folder, QuitPoint point, int maxRecoveryFrames)
    {
        try
        {
            var level = PlayAndQuit(folder, point);
            return Recover(folder, point, level, maxRecoveryFrames);
        }
        finally
        {
            GameSetup.Autoplay = false;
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

    private static HeadlessHost Open(string folder, int seed)
    {
        var host = HeadlessHost.Start(folder, seed);
        GameSetup.Autoplay = true;
        GameSetup.RegisterScenes();
        host.Load(LevelScenes.Loading);
        return host;
    }

    private static void Step(HeadlessHost host)
    {
        // Headless frames outrun the disk; the game waits for the template however many frames it takes.
        Runtime.FindObjectOfType<SaveFile>(includeInactive: true)?.templateRead?.Wait();
        host.Step();
    }

    private static int StoredLevel(string folder)
    {
        BackgroundWriter.WaitIdle();
        try
        {
            var text = File.ReadAllText(Path.Combine(folder, SaveFile.SaveFileName));
            return System.Text.Json.Nodes.JsonNode.Parse(text)?["Player"]?["CurrentLevel"]?.GetValue<int>() ?? 0;
        }
        catch (Exception ex) when (ex is IOException or System.Text.Json.JsonException or InvalidOperationException)
        {
            return 0;
        }
    }

    private static Dictionary<string, byte[]?> Snapshot(string folder)
    {
        BackgroundWriter.WaitIdle();
        var files = new Dictionary<string, byte[]?>(StringComparer.Ordinal);
        foreach (var name in ProgressFiles)
        {
            var path = Path.Combine(folder, name);
            files[name] = File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        return files;
    }

    private static void Restore(string folder, Dictionary<string, byte[]?> snapshot, QuitLoss loss)
    {
        foreach (var (name, bytes) in snapshot)
        {
            var isSave = name.StartsWith(SaveFile.SaveFileName, StringComparison.Ordinal);
            if ((loss == QuitLoss.SaveOnly && !isSave) || (loss == QuitLoss.PrefsOnly && isSave))
            {
                continue;
            }
            var path = Path.Combine(folder, name);
            if (bytes is null)
            {
                File.Delete(path);
            }
            else
            {
                File.WriteAllBytes(path, bytes);
            }
        }
    }
}
