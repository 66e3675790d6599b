using System.Diagnostics;
using Abductory.Engine.Core;
using Abductory.Engine.Storage;

namespace Abductory.Engine.Tests.Storage;

/// <summary>Temporary folders and the hostile things a data folder can hold.</summary>
internal static class StorageKit
{
    public static string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "abductory-storage-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    public static void DeleteFolder(string folder)
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>True for anything at the name: a file, a folder, a pipe, a link (even one to nothing).</summary>
    public static bool Occupied(string path) =>
        File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;

    /// <summary>Puts something that is not a good file at <paramref name="path"/>.</summary>
    public static void Plant(string kind, string path)
    {
        switch (kind)
        {
            case "junk":
                File.WriteAllText(path, "{ not json");
                break;
            case "empty":
                File.WriteAllText(path, "");
                break;
            case "oversized":
                // Well-formed, so only the size can refuse it.
                File.WriteAllText(path, "{\"Tutorial\": 1, \"pad\": \"" + new string('a', (int)SafeFile.MaxReadBytes) + "\"}");
                break;
            case "fifo":
                MakeFifo(path);
                break;
            case "link to fifo":
                MakeFifo(path + ".pipe");
                File.CreateSymbolicLink(path, path + ".pipe");
                break;
            case "link to endless":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "dangling link":
                File.CreateSymbolicLink(path, path + ".nowhere");
                break;
            default:
                // Anything else is the file's text.
                File.WriteAllText(path, kind);
                break;
        }
    }

    private static void MakeFifo(string path)
    {
        using var process = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false })!;
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }

    /// <summary>Runs a read that must never block; fails the test instead of hanging it.</summary>
    public static T Bounded<T>(Func<T> read)
    {
        // The read runs on a pool thread in the test's own world, so its log lines reach the test's capture.
        var world = EngineWorld.Current;
        var task = Task.Run(() =>
        {
            using var entered = world.Enter();
            return read();
        });
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), "the read blocked");
        return task.Result;
    }
}
