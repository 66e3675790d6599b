/*
 * Starts the desktop program under bad conditions and checks its exit code, its console streams
 * and the files it leaves in a temp folder. A missing display, an OpenGL that is too old and an
 * unusable data folder must end in exit code 1 with a message on standard error, while an
 * unreadable settings file must still let the game run to exit code 0. Two further tests check
 * which lines reach the console and which only the log. UnwritableFolder supplies the folders for
 * the permission cases, and Dispose lifts its locks before it deletes.
 */
using System.Text.Json.Nodes;
using Abductory.Game.Tests.Window;

namespace Abductory.Game.Tests.Host;

/// <summary>
/// A start on a hostile machine: no display, a data folder that cannot be used, a damaged settings file. Each
/// ends in one clear line and an exit code, or in a game that runs; never in a crash.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StartTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "abductory-start-" + Guid.NewGuid().ToString("N"));

    public StartTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        if (!OperatingSystem.IsWindows())
        {
            // Nothing can be removed from a folder without write permission, so each one gets it
            // back before the delete. Windows has no such modes, and SetUnixFileMode throws there.
            foreach (var dir in Directory.GetDirectories(folder, "*", SearchOption.AllDirectories))
            {
                File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// A null makes DesktopProcess.Run remove DISPLAY altogether, while ':987' names a display that
    /// no server should be answering; each has its own message.
    /// </summary>
    [Theory]
    [InlineData(null, "No display found: DISPLAY is not set.")]
    [InlineData(":987", "No display found: cannot open the X display ':987'.")]
    public void WithoutADisplayAWindowRunSaysSoAndExitsNonZero(string? display, string message)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            // An early return counts as a pass in the test report, not as a skip.
            return;
        }
        // WAYLAND_DISPLAY goes as well, so that a Wayland session on the test machine does not
        // reach the program.
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null };
        var result = DesktopProcess.Run(environment, "--data-dir", Path.Combine(folder, "data"), "--frames", "30");

        // 1, not a signal's code: the program stopped itself before the window library could crash it.
        Assert.True(result.ExitCode == 1, result.ToString());
        // The whole stream is compared, so a stack trace or any second line after the message
        // fails the test.
        Assert.Equal($"error: {message} Run with --headless to play without a window.", result.StandardError.Trim());
        Assert.Equal("", result.StandardOutput);
    }

    [WindowFact]
    public void AWindowWithoutAUsableOpenGlSaysSoAndExitsNonZero()
    {
        // Mesa then offers an OpenGL older than the window asks for, so no context can be made.
        var environment = new Dictionary<string, string?> { ["MESA_GL_VERSION_OVERRIDE"] = "2.1", ["MESA_GLSL_VERSION_OVERRIDE"] = "120" };
        var result = DesktopProcess.Run(environment, "--data-dir", Path.Combine(folder, "data"), "--frames", "30", "--no-audio");

        Assert.True(result.ExitCode == 1, result.ToString());
        // Only the start of the window library's message is fixed; what follows 'GLFW: Error: ' is
        // left open.
        Assert.Contains("error: The window could not be opened (GLFW: Error: ", result.StandardError);
        Assert.Contains("Run with --headless to play without a window.", result.StandardError);
    }

    /// <summary>
    /// Ways in which a data folder can be unusable. The test's switch turns each into the folder to
    /// ask for and the blocker, the path the message may name as the obstacle.
    /// </summary>
    public enum FolderFault
    {
        IsAFile,
        LiesUnderAFile,
        ParentNotWritable,
        /// <summary>
        /// The same obstacle as IsAFile, but the path arrives through ABDUCTORY_DATA_DIR instead of
        /// --data-dir, and the message must be the same.
        /// </summary>
        FromTheEnvironmentIsAFile,
        ExistsButNotWritable,
    }

    /// <summary>
    /// In each expected line {0} becomes the data folder and {1} the blocker; a line without {1}
    /// simply ignores the blocker.
    /// </summary>
    [Theory]
    [InlineData(FolderFault.IsAFile, "The data folder '{0}' is a file, not a folder.")]
    [InlineData(FolderFault.LiesUnderAFile, "The data folder '{0}' lies under '{1}', which is a file.")]
    [InlineData(FolderFault.ParentNotWritable, "The data folder '{0}' cannot be created: '{1}' cannot be written.")]
    [InlineData(FolderFault.FromTheEnvironmentIsAFile, "The data folder '{0}' is a file, not a folder.")]
    [InlineData(FolderFault.ExistsButNotWritable, "The data folder '{0}' exists but cannot be written.")]
    public void AnUnusableDataFolderIsOneLineAndANonZeroExit(FolderFault fault, string line)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        // Written in every case and read again at the end, to show that the program left an
        // existing file alone.
        var file = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(file, "keep me");
        string data, blocker;
        switch (fault)
        {
            // The path runs through the file by way of a missing folder 'a'; the message must name
            // the file, not 'a'.
            case FolderFault.LiesUnderAFile:
                (data, blocker) = (Path.Combine(file, "a", "Abductory"), file);
                break;
            case FolderFault.ParentNotWritable:
                blocker = UnwritableFolder();
                // A fresh name, because the blocker may be the machine's own /sys and the folder
                // must not exist beforehand.
                data = Path.Combine(blocker, "Abductory-" + Guid.NewGuid().ToString("N"));
                break;
            case FolderFault.ExistsButNotWritable:
                (data, blocker) = (UnwritableFolder(), "");
                break;
            // Covers IsAFile and FromTheEnvironmentIsAFile, which differ only in how the path is
            // handed over below.
            default:
                (data, blocker) = (file, file);
                break;
        }
        var environment = new Dictionary<string, string?>();
        var args = new List<string> { "--headless", "--frames", "30" };
        // No --data-dir is passed here, so the variable alone names the folder. Run removes an
        // inherited value first and then sets this one.
        if (fault == FolderFault.FromTheEnvironmentIsAFile)
        {
            environment["ABDUCTORY_DATA_DIR"] = data;
        }
        else
        {
            args.AddRange(["--data-dir", data]);
        }

        var result = DesktopProcess.Run(environment, args.ToArray());

        Assert.True(result.ExitCode == 1, result.ToString());
        Assert.Equal("error: " + string.Format(line, data, blocker), result.StandardError.Trim());
        Assert.Equal("keep me", File.ReadAllText(file));
        if (fault == FolderFault.ExistsButNotWritable)
        {
            // This folder was there before the run, so its absence cannot be asked for; instead no
            // JSON file may have been written into it.
            Assert.Empty(Directory.GetFileSystemEntries(data, "*.json"));
        }
        else
        {
            // Directory.Exists is also false for a plain file, so this holds for the cases where
            // the path is the file itself.
            Assert.False(Directory.Exists(data));
        }
    }

    [WindowFact]
    public void AWindowRunShowsTheDataFolderProblemInTheWindow()
    {
        var file = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(file, "");
        var shot = Path.Combine(folder, "problem.png");
        var result = DesktopProcess.Run("--data-dir", file, "--no-audio", "--frames", "10", "--screenshot", shot);

        // Showing the problem in a window must not change the outcome: still exit code 1 and the
        // same single line.
        Assert.True(result.ExitCode == 1, result.ToString());
        Assert.Equal($"error: The data folder '{file}' is a file, not a folder.", result.StandardError.Trim());
        var picture = PngReader.Read(File.ReadAllBytes(shot));
        // The corner pixel stands for the background, so this works only while the message stays
        // clear of the corner.
        var background = picture.At(0, 0);
        var text = 0;
        // Samples every second pixel both ways, a quarter of the picture; at 800 by 600 that would
        // be 120,000 samples, of which more than 500 must differ.
        for (var y = 0; y < picture.Height; y += 2)
        {
            for (var x = 0; x < picture.Width; x += 2)
            {
                text += picture.At(x, y) == background ? 0 : 1;
            }
        }
        Assert.True(text > 500, $"only {text} sampled pixels differ from the background: no message drawn");
    }

    /// <summary>
    /// Each row gives the file's text and whether a good backup lies beside it. The texts are an
    /// object with a duplicate key, a key with half a surrogate pair, an array instead of an
    /// object, and an object cut off midway.
    /// </summary>
    [Theory]
    [InlineData("{\"windowWidth\": 800, \"windowWidth\": 900}", false)]
    [InlineData("{\"windowWidth\": 800, \"windowWidth\": 900}", true)]
    [InlineData("{\"\\ud800\": 1, \"vsync\": false}", false)]
    [InlineData("[1, 2, 3]", true)]
    [InlineData("{\"windowWidth\": ", false)]
    public void ASettingsFileThatCannotBeReadIsSetAsideAndTheGameStarts(string text, bool goodBackup)
    {
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), text);
        if (goodBackup)
        {
            File.WriteAllText(Path.Combine(data, "settings.json.bak"), "{\"windowWidth\": 1024, \"windowHeight\": 600}");
        }
        var report = Path.Combine(folder, "report.json");

        var result = DesktopProcess.Run("--headless", "--data-dir", data, "--frames", "30", "--report", report);

        Assert.True(result.ExitCode == 0, result.ToString());
        // The unreadable text must survive word for word under the new name.
        Assert.Equal(text, File.ReadAllText(Path.Combine(data, "settings.json.corrupt")));
        Assert.Contains("error: Settings: 'settings.json' is unreadable (", result.StandardError);
        Assert.Contains("; kept as 'settings.json.corrupt'.", result.StandardError);
        // Comparing with goodBackup tests both ways: without a backup the message must not claim a
        // restore.
        Assert.Equal(goodBackup, result.StandardError.Contains("restored from the last good copy 'settings.json.bak'"));
        // The frame count in the report shows that the game really ran its 30 frames and did not
        // just exit with 0.
        Assert.Equal(30, JsonNode.Parse(File.ReadAllText(report))!["frames"]!.GetValue<int>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheConsoleShowsPlainLinesOnlyWhenVerboseWhileTheLogFileKeepsThemAll(bool verbose)
    {
        var data = Path.Combine(folder, "data");
        string[] args = verbose
            ? ["--headless", "--data-dir", data, "--frames", "30", "--verbose"]
            : ["--headless", "--data-dir", data, "--frames", "30"];

        var result = DesktopProcess.Run(args);

        Assert.True(result.ExitCode == 0, result.ToString());
        var log = File.ReadAllText(Path.Combine(data, "log.txt"));
        Assert.Contains("Abductory starting", log);
        // Logged in the first frame; the load itself waits on a background read that may outlast 30 unpaced frames.
        Assert.Contains("FILE NO EXIST---First Start", log);
        if (verbose)
        {
            Assert.Contains("Abductory starting", result.StandardOutput);
            Assert.Contains("FILE NO EXIST---First Start", result.StandardOutput);
        }
        else
        {
            // Without --verbose a clean headless run prints nothing at all here, so one stray line
            // is enough to fail.
            Assert.Equal("", result.StandardOutput);
        }
    }

    [WindowFact]
    public void AWindowRunKeepsTheConsoleToWarningsAndErrors()
    {
        var data = Path.Combine(folder, "data");
        // Audio is left on, unlike in the other window runs, so the ALSA check below has something
        // to guard against.
        var result = DesktopProcess.Run("--data-dir", data, "--frames", "30");

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Equal("", result.StandardOutput);
        var lines = result.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Passes on an empty list too, so a run without warnings is fine.
        Assert.All(lines, l => Assert.Matches("^(warning|error): ", l));
        Assert.DoesNotContain("ALSA", result.StandardError);
        Assert.DoesNotContain("Initializing raylib", result.StandardError);
        // The library's line has to turn up in the log, which shows that it was redirected there
        // and not just silenced.
        Assert.Contains("raylib: Initializing raylib", File.ReadAllText(Path.Combine(data, "log.txt")));
    }

    /// <summary>A folder this process cannot create folders in: a read-only one, or (as root, who may write
    /// anywhere) the kernel's /sys.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private string UnwritableFolder()
    {
        var locked = Path.Combine(folder, "locked");
        Directory.CreateDirectory(locked);
        // Read and execute without write: the folder can be listed and entered, but nothing can be
        // added to it.
        File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        var probe = Path.Combine(locked, "probe");
        try
        {
            // Tries the lock out, because permission bits do not stop root. If the probe can be
            // created the lock is useless, so the probe is removed and /sys is used instead;
            // otherwise the exception leads to the locked folder.
            Directory.CreateDirectory(probe);
            Directory.Delete(probe);
            return "/sys";
        }
        catch (UnauthorizedAccessException)
        {
            return locked;
        }
    }
}
