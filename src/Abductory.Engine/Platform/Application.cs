using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using Abductory.Engine.Core;
using Abductory.Engine.Storage;

namespace Abductory.Engine.Platform;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaLocalAreaNetwork,
}

/// <summary>Where files live, what the machine offers, and leaving the game.</summary>
public static class Application
{
    private const string UnnamedProduct = "Game";

    // Set once at start for the whole process, before any world reads a path.
    private static string productFolder = "";
    private static string dataDirVariable = "";

    internal sealed class State
    {
        public string? dataFolder;
        public string? packagedFolder;
        public bool isQuitRequested;
        public bool isDebug;
        public NetworkReachability? reachabilityOverride;
        public Action<string>? openUrlHandler;
        public Action? quitting;
    }

    private static State S => EngineWorld.Current.application;

    private static string? dataFolder { get => S.dataFolder; set => S.dataFolder = value; }

    private static string? packagedFolder { get => S.packagedFolder; set => S.packagedFolder = value; }

    /// <summary>The per-user folder where saves, preferences and logs live.</summary>
    public static string persistentDataPath => dataFolder ??= Ensure(DefaultDataFolder());

    /// <summary>Read-only data shipped next to the executable.</summary>
    public static string packagedDataPath
    {
        get => packagedFolder ??= Path.Combine(AppContext.BaseDirectory, "Content");
        set => packagedFolder = value;
    }

    public static bool isQuitRequested { get => S.isQuitRequested; private set => S.isQuitRequested = value; }

    /// <summary>Debug build features (admin panel, debug keys) are on.</summary>
    public static bool isDebug { get => S.isDebug; set => S.isDebug = value; }

    /// <summary>Overrides the network answer (tests and offline play).</summary>
    public static NetworkReachability? reachabilityOverride { get => S.reachabilityOverride; set => S.reachabilityOverride = value; }

    /// <summary>Every link opened (tests read it instead of a browser starting).</summary>
    public static Action<string>? openUrlHandler { get => S.openUrlHandler; set => S.openUrlHandler = value; }

    /// <summary>
    /// The game's name for its folder under the per-user data folder, and the environment variable that moves that
    /// folder. Set once at start, before anything is read or saved.
    /// </summary>
    public static void Identify(string productName, string dataDirEnvironmentVariable)
    {
        productFolder = productName;
        dataDirVariable = dataDirEnvironmentVariable;
    }

    public static void SetDataFolder(string? folder)
    {
        dataFolder = string.IsNullOrWhiteSpace(folder) ? null : Path.GetFullPath(folder);
        if (dataFolder is not null)
        {
            Directory.CreateDirectory(dataFolder);
        }
    }

    public static void ResetState()
    {
        isQuitRequested = false;
        S.quitting = null;
        reachabilityOverride = null;
        openUrlHandler = null;
    }

    /// <summary>
    /// Makes <paramref name="folder"/> (or, when null, the folder the environment or the system gives) the data
    /// folder, creating it if needed. Returns null when it can be used, else one line saying what is wrong, and
    /// then nothing is changed.
    /// </summary>
    public static string? TryUseDataFolder(string? folder)
    {
        string path;
        try
        {
            path = string.IsNullOrWhiteSpace(folder) ? DefaultDataFolder() : Path.GetFullPath(folder);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"The data folder '{folder}' is not a usable path: {ex.Message}";
        }
        var problem = DataFolderProblem(path);
        if (problem is null)
        {
            dataFolder = path;
        }
        return problem;
    }

    private static string? DataFolderProblem(string path)
    {
        if (File.Exists(path))
        {
            return $"The data folder '{path}' is a file, not a folder.";
        }
        var existing = Path.GetDirectoryName(path);
        while (existing is not null && !Directory.Exists(existing) && !File.Exists(existing))
        {
            existing = Path.GetDirectoryName(existing);
        }
        if (existing is not null && File.Exists(existing))
        {
            return $"The data folder '{path}' lies under '{existing}', which is a file.";
        }
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (UnauthorizedAccessException)
        {
            return $"The data folder '{path}' cannot be created: '{existing}' cannot be written.";
        }
        catch (IOException ex)
        {
            return $"The data folder '{path}' cannot be created: {ex.Message}";
        }
        // A folder that exists but refuses new files would let the whole run play and keep nothing of it.
        return SafeFile.CanCreateFilesIn(path) ? null : $"The data folder '{path}' exists but cannot be written.";
    }

    private static string DefaultDataFolder()
    {
        var fromEnvironment = dataDirVariable.Length > 0 ? Environment.GetEnvironmentVariable(dataDirVariable) : null;
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return Path.GetFullPath(fromEnvironment);
        }
        string root;
        if (OperatingSystem.IsWindows())
        {
            root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        }
        else if (OperatingSystem.IsMacOS())
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            root = string.IsNullOrEmpty(home) ? "" : Path.Combine(home, "Library", "Application Support");
        }
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        }
        if (string.IsNullOrEmpty(root))
        {
            var fallback = Path.Combine(AppContext.BaseDirectory, "UserData");
            Log.Warning($"No per-user data folder on this machine; using '{fallback}'.");
            return fallback;
        }
        if (productFolder.Length == 0)
        {
            Log.Warning($"The game never named its data folder; using '{UnnamedProduct}'.");
            return Path.Combine(root, UnnamedProduct);
        }
        return Path.Combine(root, productFolder);
    }

    private static string Ensure(string folder)
    {
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>The UI language's English name ("English", "German", ...).</summary>
    public static string systemLanguage
    {
        get
        {
            var culture = CultureInfo.CurrentUICulture;
            while (!culture.IsNeutralCulture && culture.Parent != CultureInfo.InvariantCulture)
            {
                culture = culture.Parent;
            }
            return culture == CultureInfo.InvariantCulture ? "English" : culture.EnglishName;
        }
    }

    public static NetworkReachability internetReachability
    {
        get
        {
            if (reachabilityOverride is { } forced)
            {
                return forced;
            }
            try
            {
                return NetworkInterface.GetIsNetworkAvailable()
                    ? NetworkReachability.ReachableViaLocalAreaNetwork
                    : NetworkReachability.NotReachable;
            }
            catch (NetworkInformationException)
            {
                return NetworkReachability.NotReachable;
            }
        }
    }

    private static int failedLinkOpens;

    /// <summary>How many browser openers started by <see cref="OpenURL"/> have since exited with a failure.</summary>
    public static int FailedLinkOpens => Volatile.Read(ref failedLinkOpens);

    private static void OnLinkOpenerExited(object? sender, EventArgs e)
    {
        if (sender is not Process process)
        {
            return;
        }
        try
        {
            if (process.ExitCode != 0)
            {
                Interlocked.Increment(ref failedLinkOpens);
            }
        }
        catch (InvalidOperationException)
        {
        }
        finally
        {
            process.Dispose();
        }
    }

    /// <summary>
    /// A file: link to a file that exists inside the packaged data (a document the game ships, such as its
    /// privacy policy). Links that climb out of that folder are not.
    /// </summary>
    public static bool IsPackagedFileLink(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !uri.IsFile)
        {
            return false;
        }
        var root = Path.GetFullPath(packagedDataPath);
        var rootWithSeparator = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(uri.LocalPath);
        return full.StartsWith(rootWithSeparator, StringComparison.Ordinal) && File.Exists(full);
    }

    /// <summary>
    /// Opens an http or https link in the system browser, or a shipped file of the packaged data in the system's
    /// viewer, started without a shell. Anything else is refused.
    /// </summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && !IsPackagedFileLink(url)))
        {
            Log.Warning($"Refused to open '{url}': only http and https links and the game's own files are opened.");
            return false;
        }
        var link = uri.AbsoluteUri;
        if (openUrlHandler is { } handler)
        {
            handler(link);
            return true;
        }
        try
        {
            var start = new ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows())
            {
                start.FileName = "rundll32.exe";
                start.ArgumentList.Add("url.dll,FileProtocolHandler");
            }
            else
            {
                start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            }
            start.ArgumentList.Add(link);
            var process = Process.Start(start);
            if (process is null)
            {
                return false;
            }
            // The opener gives up on its own when no browser is set up; its exit code says so later.
            process.EnableRaisingEvents = true;
            process.Exited += OnLinkOpenerExited;
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error($"Could not open '{link}': {ex.Message}");
            return false;
        }
    }

    /// <summary>
    /// Reads a file of the packaged data in the background; completes on the main loop. Paths that would leave
    /// the packaged folder fail.
    /// </summary>
    public static FileReadOperation ReadPackagedFileAsync(string relativePath)
    {
        var root = Path.GetFullPath(packagedDataPath);
        var full = Path.GetFullPath(Path.Combine(root, relativePath));
        var rootWithSeparator = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSeparator, StringComparison.Ordinal))
        {
            return new FileReadOperation(Task.FromException<string>(
                new UnauthorizedAccessException($"'{relativePath}' is outside the packaged data.")));
        }
        return new FileReadOperation(File.ReadAllTextAsync(full));
    }

    public static void Quit() => isQuitRequested = true;

    /// <summary>Raised once when the game is about to exit (quit, window closed, end of a timed run).</summary>
    public static event Action? quitting
    {
        add => S.quitting += value;
        remove => S.quitting -= value;
    }

    /// <summary>
    /// The host calls this once before it exits; handlers save what must be saved, then preferences are handed
    /// over and the writer is given a bounded time to put everything on disk.
    /// </summary>
    public static void NotifyQuitting()
    {
        var handlers = S.quitting;
        S.quitting = null;
        if (handlers is not null)
        {
            foreach (var handler in handlers.GetInvocationList())
            {
                try
                {
                    ((Action)handler)();
                }
                catch (Exception ex)
                {
                    Runtime.Report(ex, handler.Target as Component, "Quit handler");
                }
            }
        }
        PlayerPrefs.SubmitForQuit();
        BackgroundWriter.FinishForQuit();
    }

    internal static void ClearQuit() => isQuitRequested = false;
}
