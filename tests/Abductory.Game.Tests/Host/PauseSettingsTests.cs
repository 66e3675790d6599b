/*
 * Checks the windowed desktop program from outside, through settings.json and log.txt in a temp
 * data folder. One test starts the program twice over the same folder and compares what was
 * applied and written back. The other moves the focus to a second X program and reads the order of
 * events from the log; it starts the game itself, because DesktopProcess.Run returns only after
 * the game has ended. FocusFactAttribute skips that test where the display or the tools are
 * missing.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Abductory.Game.Tests.Window;

namespace Abductory.Game.Tests.Host;

/// <summary>The desktop's own settings outlive the program, and losing the window's focus pauses the game.</summary>
[Collection(WindowCollection.Name)]
public sealed class PauseSettingsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "abductory-settings-" + Guid.NewGuid().ToString("N"));

    public PauseSettingsTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, true);

    private string SettingsPath => Path.Combine(folder, "settings.json");

    private string LogText => File.ReadAllText(Path.Combine(folder, "log.txt"));

    [WindowFact]
    public void Every_setting_is_applied_at_the_next_start_and_written_back_unchanged()
    {
        var chosen = new JsonObject
        {
            ["windowWidth"] = 900,
            ["windowHeight"] = 600,
            ["fullscreen"] = false,
            ["vsync"] = false,
            ["targetFps"] = 144,
            ["masterVolume"] = 1.0,
            ["musicVolume"] = 0.3,
            ["sfxVolume"] = 0.6,
            ["pauseOnFocusLoss"] = false,
            ["noAds"] = true,
        };
        File.WriteAllText(SettingsPath, chosen.ToJsonString());
        // This line names neither the window size nor the master volume; those are checked only
        // through the file written back.
        const string applied = "Settings applied: music 0.3, effects 0.6, fullscreen off, vsync off, frame cap 144, adverts off, "
            + "pause on focus loss off.";

        // The second start reads the file the first one wrote, so a value that drifts when saved
        // shows up, such as 0.3 becoming 0.30000001.
        for (var start = 1; start <= 2; start++)
        {
            var result = DesktopProcess.Run("--data-dir", folder, "--frames", "20", "--no-audio", "--verbose");
            Assert.True(result.ExitCode == 0, result.ToString());
            Assert.Contains(applied, result.StandardOutput);
            var written = (JsonObject)JsonNode.Parse(File.ReadAllText(SettingsPath))!;
            // Only the chosen keys are compared, so further keys in the written file do no harm.
            foreach (var (key, value) in chosen)
            {
                Assert.True(JsonNode.DeepEquals(value, written[key]), $"start {start}: {key} is {written[key]}");
            }
        }
    }

    [FocusFact]
    public void Losing_the_windows_focus_opens_the_pause_screen()
    {
        var game = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        game.ArgumentList.Add(DesktopProcess.AssemblyPath());
        // The frame count ends the game by itself, so the focus has to move before those 360
        // frames are over.
        foreach (var arg in new[] { "--data-dir", folder, "--frames", "360", "--no-audio" })
        {
            game.ArgumentList.Add(arg);
        }
        using var process = Process.Start(game)!;
        // The output is drained and dropped, since a full pipe could stall the game.
        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        Process? other = null;
        try
        {
            var window = WaitForWindow("Abductory");
            Tool("xdotool", "windowfocus", "--sync", window);
            // Gives the game time to notice that it has the focus before it is taken away.
            Thread.Sleep(500);
            other = Process.Start(new ProcessStartInfo("xmessage", "-geometry 200x50+0+0 elsewhere") { UseShellExecute = false });
            Tool("xdotool", "windowfocus", "--sync", WaitForWindow("xmessage"));
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not finish its frames");
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill(true);
            }
            // xmessage stays open until someone answers it, so it is ended here; other is still
            // null if the game's window never appeared.
            other?.Kill(true);
        }
        var log = LogText;
        Assert.Contains("The window lost focus.", log);
        // IndexOf gives -1 for missing text, and the focus line is known to be there, so a log
        // without 'Paused.' fails here too.
        Assert.True(log.IndexOf("Paused.", StringComparison.Ordinal) > log.IndexOf("The window lost focus.", StringComparison.Ordinal));
    }

    /// <summary>
    /// Polls up to 200 times, 100 ms apart, so for at least 20 seconds, and returns the first
    /// window id that xdotool prints. No output means no match yet.
    /// </summary>
    private static string WaitForWindow(string name)
    {
        for (var i = 0; i < 200; i++)
        {
            var found = Tool("xdotool", "search", "--name", name).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (found.Length > 0)
            {
                return found[0];
            }
            Thread.Sleep(100);
        }
        throw new InvalidOperationException($"no window named '{name}' appeared");
    }

    /// <summary>
    /// Ignores the exit code, so a search without a match comes back as empty text, which
    /// WaitForWindow relies on. Reading to the end before waiting keeps a full pipe from blocking
    /// the tool.
    /// </summary>
    private static string Tool(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using var tool = Process.Start(start)!;
        var output = tool.StandardOutput.ReadToEnd();
        tool.WaitForExit();
        return output;
    }
}

/// <summary>A window test that also moves the focus: needs a display, xdotool and a second X program.</summary>
public sealed class FocusFactAttribute : FactAttribute
{
    /// <summary>
    /// A test runs when Skip stays null. The platform and display are checked first, so PATH is
    /// searched only where an X display is set.
    /// </summary>
    public FocusFactAttribute()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No X display; run under xvfb-run to include focus tests.";
        }
        else if (!OnPath("xdotool") || !OnPath("xmessage"))
        {
            Skip = "xdotool and xmessage are needed to move the focus between windows.";
        }
    }

    private static bool OnPath(string program)
    {
        // An unset PATH becomes one empty entry, which the length check passes over, so the answer
        // is false.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, program)))
            {
                return true;
            }
        }
        return false;
    }
}
