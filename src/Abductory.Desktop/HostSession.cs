using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Platform;
using Abductory.Engine.Storage;
using Abductory.Game;
using Abductory.Game.Platform;

namespace Abductory.Desktop;

/// <summary>
/// Everything both loops share: logging, the data folder, preferences, settings, the seed, the scene registry,
/// and the orderly exit (the game saves, preferences are written, the report goes out). The data folder must
/// already have been checked (<see cref="Application.TryUseDataFolder"/>).
/// </summary>
public sealed class HostSession : IDisposable
{
    public const string LogFileName = "log.txt";

    public HostOptions Options { get; }

    public string DataFolder { get; }

    public HostSettings Settings { get; }

    /// <summary>The settings as the game's pause and settings screens reach them.</summary>
    public DesktopWindowSettings Window { get; }

    /// <summary>Compiles the game while the first screens show (see <see cref="CodeWarmer"/>).</summary>
    public CodeWarmer Warmer { get; }

    private HostSession(HostOptions options, string dataFolder, HostSettings settings, DesktopWindowSettings window,
        CodeWarmer warmer)
    {
        Options = options;
        DataFolder = dataFolder;
        Settings = settings;
        Window = window;
        Warmer = warmer;
    }

    /// <summary>The console shows warnings and errors only, unless --verbose; the log file gets every line.</summary>
    public static void StartConsoleLog(HostOptions options)
    {
        Log.ClearSinks();
        Log.AddSink(new ConsoleLogSink(options.Verbose ? LogLevel.Info : LogLevel.Warning));
    }

    public static HostSession Start(HostOptions options)
    {
        // First, so it has the most time before the first level is built.
        var warmer = CodeWarmer.Start(typeof(GameSetup).Assembly, typeof(Runtime).Assembly, typeof(HostSession).Assembly);
        var folder = Application.persistentDataPath;
        try
        {
            Log.AddSink(new FileLogSink(Path.Combine(folder, LogFileName)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"No log file in '{folder}': {ex.Message}");
        }
        // First line of the log, so a player's log says which build wrote it.
        Log.Info(BuildInfo.Banner);
        var seed = options.Seed ?? Environment.TickCount;
        Runtime.Reset(seed);
        PlayerPrefs.Open(folder);
        Application.isDebug = options.Debug;
        // Read first: the player's "adverts off" setting counts like --no-ads.
        var settings = HostSettings.Load(folder);
        var noAds = options.NoAds || settings.noAds;
        var window = new DesktopWindowSettings(settings, folder);
        GameServices.Install(DesktopServices.For(options, noAds, window));
        GameSetup.Autoplay = options.Autoplay;
        GameSetup.NoAds = noAds;
        Log.Info($"Abductory starting (seed {seed}, data '{folder}').");

        var first = GameSetup.RegisterScenes();
        if (first < 0 || options.Demo)
        {
            DemoScene.Register();
            first = DemoScene.BuildIndex;
        }
        SceneManager.LoadScene(first);
        return new HostSession(options, folder, settings, window, warmer);
    }

    /// <summary>The game saves, preferences are written, and the report (if asked for) is written.</summary>
    public void Finish(FrameStats stats, bool withDraw)
    {
        // Preferences go with the game's last save, inside the quit's bounded wait.
        Application.NotifyQuitting();
        if (Options.ReportPath is { } report)
        {
            stats.WriteReport(report, withDraw, Warmer);
        }
        Log.Info($"Abductory stopped after {stats.Frames} frames.");
    }

    public void Dispose() => Log.ClearSinks();
}
