using Abductory.Engine.Core;

namespace Abductory.Engine.Storage;

/// <summary>
/// Writes files on one thread of its own so a save never costs the frame its disk time. The main loop hands
/// over the finished text; only the newest text per file is kept while it waits, and each is written with
/// <see cref="SafeFile.WriteAllText"/>. Failures never reach the main loop as exceptions: they show as
/// <see cref="ProblemNotice"/> and as one log line per distinct error, logged on the main loop.
/// </summary>
public static class BackgroundWriter
{
    /// <summary>What the player sees while progress cannot be written: a headline and its reason.</summary>
    public const string NotSavingText = "Progress is not being saved";

    public const string NotSavingReason = "The save folder cannot be written.";

    /// <summary>One world's writer: its queue, its thread and what it has found.</summary>
    internal sealed class State
    {
        public int retryMilliseconds = 5000;
        public readonly object gate = new();
        public readonly Dictionary<string, string> pending = new(StringComparer.Ordinal);
        public readonly Queue<string> order = new();
        public readonly Dictionary<string, string> failed = new(StringComparer.Ordinal);
        public readonly HashSet<string> failingPaths = new(StringComparer.Ordinal);
        public readonly HashSet<string> loggedErrors = new(StringComparer.Ordinal);
        public readonly Queue<(LogLevel Level, string Message)> messages = new();
        public readonly List<string> writeNotes = new();
        public Thread? worker;
        public bool writing;
        public string? inFlightPath;
        public string? inFlightText;
        public volatile bool hasMessages;
        public volatile string? problemNotice;
        public TimeSpan sceneChangeBound = TimeSpan.FromSeconds(2);
        public TimeSpan quitBound = TimeSpan.FromSeconds(3);
        public volatile bool superseded;
    }

    // The writer thread enters its world, so these read the same state there as on the game's thread.
    private static State S => EngineWorld.Current.writer;

    /// <summary>A file whose write failed is tried again after this long, unless newer text arrives first.</summary>
    internal static int retryMilliseconds { get => S.retryMilliseconds; set => S.retryMilliseconds = value; }

    private static object Gate => S.gate;

    private static Dictionary<string, string> Pending => S.pending;

    // Files in the order they first became pending, so a file saved often never holds another one back.
    private static Queue<string> Order => S.order;

    private static Dictionary<string, string> Failed => S.failed;

    private static HashSet<string> FailingPaths => S.failingPaths;

    // Every error line logged since its file last wrote well: the same fault is not logged at each retry or save.
    private static HashSet<string> LoggedErrors => S.loggedErrors;

    private static Queue<(LogLevel Level, string Message)> Messages => S.messages;

    private static List<string> WriteNotes => S.writeNotes;

    private static Thread? worker { get => S.worker; set => S.worker = value; }

    private static bool writing { get => S.writing; set => S.writing = value; }

    // The file being written right now and its text; a read prefers this text to the file's, being newer.
    private static string? inFlightPath { get => S.inFlightPath; set => S.inFlightPath = value; }

    private static string? inFlightText { get => S.inFlightText; set => S.inFlightText = value; }

    private static bool hasMessages { get => S.hasMessages; set => S.hasMessages = value; }

    private static string? problemNotice { get => S.problemNotice; set => S.problemNotice = value; }

    /// <summary>Null while every file's last write succeeded; a short player-facing text while one is failing.</summary>
    public static string? ProblemNotice => problemNotice;

    /// <summary>Queues <paramref name="text"/> for <paramref name="path"/>, replacing text for it not yet written.</summary>
    public static void Submit(string path, string text)
    {
        lock (Gate)
        {
            if (!Pending.ContainsKey(path))
            {
                Order.Enqueue(path);
            }
            Pending[path] = text;
            Failed.Remove(path);
            if (worker is null)
            {
                // The writer serves the world that started it: its file hooks and its log lines are that world's.
                var world = EngineWorld.Current;
                worker = new Thread(() => Run(world)) { IsBackground = true, Name = "Abductory file writer" };
                worker.Start();
            }
            Monitor.PulseAll(Gate);
        }
    }

    /// <summary>How long a scene change waits for the writer before it goes on without it.</summary>
    public static TimeSpan SceneChangeBound => sceneChangeBound;

    /// <summary>How long quitting waits for the writer, and then for a last direct write.</summary>
    public static TimeSpan QuitBound => quitBound;

    internal static TimeSpan sceneChangeBound { get => S.sceneChangeBound; set => S.sceneChangeBound = value; }

    internal static TimeSpan quitBound { get => S.quitBound; set => S.quitBound = value; }

    // Set once the last direct write at quit has begun: a stuck write that wakes after it must not land its
    // older text over the newer one.
    private static bool superseded { get => S.superseded; set => S.superseded = value; }
    private static readonly Func<bool> StillWanted = () => !superseded;

    /// <summary>Blocks until everything submitted has been written or has failed; then logs what happened.</summary>
    public static void WaitIdle()
    {
        lock (Gate)
        {
            while (Pending.Count > 0 || writing)
            {
                Monitor.Wait(Gate);
            }
        }
        ReportProblems();
    }

    /// <summary>
    /// As <see cref="WaitIdle()"/>, but gives up after <paramref name="bound"/> with one log line; false then.
    /// Nothing is dropped: what was not written stays queued, and readers of the file still get it
    /// (<see cref="TryGetUnwritten"/>).
    /// </summary>
    public static bool WaitIdle(TimeSpan bound)
    {
        var idle = WaitFor(bound);
        ReportProblems();
        if (!idle)
        {
            Log.Warning($"The file writer is still busy after {bound.TotalSeconds:0.#} s; the game goes on and the newest "
                + $"text of {BusyFiles()} is written when the writer is free.");
        }
        return idle;
    }

    /// <summary>
    /// The last wait before the process exits. Files whose write failed are tried once more; if the writer does
    /// not finish within <see cref="QuitBound"/>, the newest text of every file not yet on disk is written
    /// directly, on a thread of its own so a hung disk cannot hold the exit for ever.
    /// </summary>
    public static void FinishForQuit() => FinishForQuit(QuitBound);

    internal static void FinishForQuit(TimeSpan bound)
    {
        lock (Gate)
        {
            foreach (var (failedPath, failedText) in Failed)
            {
                if (!Pending.ContainsKey(failedPath))
                {
                    Order.Enqueue(failedPath);
                }
                Pending[failedPath] = failedText;
            }
            Failed.Clear();
            Monitor.PulseAll(Gate);
        }
        if (WaitFor(bound))
        {
            ReportProblems();
            return;
        }
        ReportProblems();
        var newest = new List<(string Path, string Text)>();
        lock (Gate)
        {
            foreach (var (path, text) in Pending)
            {
                newest.Add((path, text));
            }
            if (inFlightPath is { } path2 && inFlightText is { } text2 && !Pending.ContainsKey(path2))
            {
                newest.Add((path2, text2));
            }
        }
        Log.Warning($"The file writer did not finish within {bound.TotalSeconds:0.#} s of quitting; writing the newest "
            + $"text of {newest.Count} file(s) directly.");
        superseded = true;
        var results = new string?[newest.Count];
        var world = EngineWorld.Current;
        var direct = new Thread(() =>
        {
            using var entered = world.Enter();
            for (var i = 0; i < newest.Count; i++)
            {
                try
                {
                    // Its own temporary name: the stuck write still holds the usual one.
                    SafeFile.WriteAllText(newest[i].Path, newest[i].Text, null, ".quit.tmp", null);
                    results[i] = null;
                }
                catch (Exception ex)
                {
                    results[i] = $"{ex.GetType().Name}: {ex.Message}";
                }
            }
        })
        { IsBackground = true, Name = "Abductory last write" };
        direct.Start();
        if (!direct.Join(bound))
        {
            Log.Error($"The last direct write did not finish within {bound.TotalSeconds:0.#} s either; the files on disk "
                + "may lag behind this run.");
            return;
        }
        for (var i = 0; i < newest.Count; i++)
        {
            if (results[i] is { } problem)
            {
                Log.Error($"{ErrorPrefix(newest[i].Path)}{problem} The file on disk is left as it was.");
            }
            else
            {
                Log.Info($"'{newest[i].Path}' was written directly at quit.");
            }
        }
    }

    /// <summary>
    /// The newest text handed over for <paramref name="path"/> that is not yet on disk (queued, being written,
    /// or refused by the disk and waiting for a retry). A reader prefers it to the file, which lags behind it.
    /// </summary>
    public static bool TryGetUnwritten(string path, out string text)
    {
        lock (Gate)
        {
            if (Pending.Count + Failed.Count == 0 && inFlightPath is null)
            {
                text = "";
                return false;
            }
            var full = Path.GetFullPath(path);
            foreach (var (key, value) in Pending)
            {
                if (SamePath(key, full))
                {
                    text = value;
                    return true;
                }
            }
            if (inFlightPath is { } flying && inFlightText is { } flyingText && SamePath(flying, full))
            {
                text = flyingText;
                return true;
            }
            foreach (var (key, value) in Failed)
            {
                if (SamePath(key, full))
                {
                    text = value;
                    return true;
                }
            }
        }
        text = "";
        return false;
    }

    /// <summary>A file written directly (not through the queue) is newer than what failed for it earlier.</summary>
    internal static void WrittenDirectly(string fullPath)
    {
        lock (Gate)
        {
            if (Failed.Count == 0)
            {
                return;
            }
            foreach (var key in Failed.Keys)
            {
                if (SamePath(key, fullPath))
                {
                    Failed.Remove(key);
                    return;
                }
            }
        }
    }

    private static bool SamePath(string submitted, string full) =>
        string.Equals(submitted, full, StringComparison.Ordinal)
        || string.Equals(Path.GetFullPath(submitted), full, StringComparison.Ordinal);

    private static bool WaitFor(TimeSpan bound)
    {
        var deadline = Environment.TickCount64 + (long)bound.TotalMilliseconds;
        lock (Gate)
        {
            while (Pending.Count > 0 || writing)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0 || (!Monitor.Wait(Gate, (int)Math.Min(left, int.MaxValue)) && Environment.TickCount64 >= deadline))
                {
                    return Pending.Count == 0 && !writing;
                }
            }
            return true;
        }
    }

    private static string BusyFiles()
    {
        lock (Gate)
        {
            var names = new List<string>();
            if (inFlightPath is { } flying)
            {
                names.Add($"'{Path.GetFileName(flying)}'");
            }
            foreach (var path in Pending.Keys)
            {
                var name = $"'{Path.GetFileName(path)}'";
                if (!names.Contains(name))
                {
                    names.Add(name);
                }
            }
            return names.Count == 0 ? "every file" : string.Join(", ", names);
        }
    }

    /// <summary>Logs on the caller's thread what the writer has found since the last call (once a frame).</summary>
    public static void ReportProblems()
    {
        if (!hasMessages)
        {
            return;
        }
        while (true)
        {
            (LogLevel Level, string Message) line;
            lock (Gate)
            {
                if (!Messages.TryDequeue(out line))
                {
                    hasMessages = false;
                    return;
                }
            }
            if (line.Level == LogLevel.Error)
            {
                Log.Error(line.Message);
            }
            else if (line.Level == LogLevel.Warning)
            {
                Log.Warning(line.Message);
            }
            else
            {
                Log.Info(line.Message);
            }
        }
    }

    /// <summary>Waits for the writer, then forgets failures and remembered errors (a fresh world).</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            // One hold of the lock: a retry cannot slip in between the wait and the clearing.
            while (Pending.Count > 0 || writing)
            {
                Monitor.Wait(Gate);
            }
            Failed.Clear();
            FailingPaths.Clear();
            LoggedErrors.Clear();
            superseded = false;
            Messages.Clear();
            hasMessages = false;
            problemNotice = null;
        }
    }

    private static void Run(EngineWorld world)
    {
        // The thread is the writer's own and lives as long as the world, so the scope never needs to end.
        _ = world.Enter();
        while (true)
        {
            string path;
            string text;
            lock (Gate)
            {
                while (Pending.Count == 0)
                {
                    if (Failed.Count > 0)
                    {
                        if (!Monitor.Wait(Gate, retryMilliseconds) && Pending.Count == 0)
                        {
                            foreach (var (failedPath, failedText) in Failed)
                            {
                                Pending[failedPath] = failedText;
                                Order.Enqueue(failedPath);
                            }
                            Failed.Clear();
                        }
                    }
                    else
                    {
                        Monitor.Wait(Gate);
                    }
                }
                path = Order.Dequeue();
                text = Pending[path];
                Pending.Remove(path);
                writing = true;
                inFlightPath = path;
                inFlightText = text;
            }

            Exception? failure = null;
            WriteNotes.Clear();
            try
            {
                SafeFile.WriteAllText(path, text, WriteNotes, ".tmp", StillWanted);
            }
            catch (Exception ex)
            {
                // Whatever the disk or the folder throws, the thread must live on and the game go on.
                failure = ex;
            }

            lock (Gate)
            {
                writing = false;
                inFlightPath = null;
                inFlightText = null;
                foreach (var note in WriteNotes)
                {
                    Queue(LogLevel.Warning, note);
                }
                if (failure is null)
                {
                    if (FailingPaths.Remove(path))
                    {
                        LoggedErrors.RemoveWhere(line => line.StartsWith(ErrorPrefix(path), StringComparison.Ordinal));
                        Queue(LogLevel.Info, $"'{path}' is being saved again.");
                    }
                }
                else
                {
                    FailingPaths.Add(path);
                    var message = $"{ErrorPrefix(path)}{failure.GetType().Name}: {failure.Message} "
                        + "The file on disk is left as it was; saving is tried again.";
                    if (LoggedErrors.Add(message))
                    {
                        Queue(LogLevel.Error, message);
                    }
                    if (!Pending.ContainsKey(path))
                    {
                        Failed[path] = text;
                    }
                }
                problemNotice = FailingPaths.Count > 0 ? NotSavingText : null;
                Monitor.PulseAll(Gate);
            }
        }
    }

    private static string ErrorPrefix(string path) => $"'{path}' could not be written: ";

    private static void Queue(LogLevel level, string message)
    {
        Messages.Enqueue((level, message));
        hasMessages = true;
    }
}
