namespace Abductory.Engine;

/// <summary>
/// Writes files on one thread of its own so a save never costs the frame its disk time. The main loop hands
/// over the finished text; only the newest text per file is kept while it waits, and each is written with
/// <see cref="SafeFile.WriteAllText"/>. Failures never reach the main loop as exceptions: they show as
/// <see cref="ProblemNotice"/> and as one log line per distinct error, logged on the main loop.
/// </summary>
public static class BackgroundWriter
{
    /// <summary>What the player sees while progress cannot be written.</summary>
    public const string NotSavingText = "Progress is not being saved: the save folder cannot be written.";

    internal sealed class State
    {
        /// <summary>A file whose write failed is tried again after this long, unless newer text arrives first.</summary>
        public int retryMilliseconds = 5000;
        public readonly object gate = new();
        public readonly Dictionary<string, string> pending = new(StringComparer.Ordinal);
        // Files in the order they first became pending, so a file saved often never holds another one back.
        public readonly Queue<string> order = new();
        public readonly Dictionary<string, string> failed = new(StringComparer.Ordinal);
        public readonly HashSet<string> failingPaths = new(StringComparer.Ordinal);
        // Every error line logged since its file last wrote well: the same fault is not logged at each retry or save.
        public readonly HashSet<string> loggedErrors = new(StringComparer.Ordinal);
        public readonly Queue<(LogLevel Level, string Message)> messages = new();
        public Thread? worker;
        public bool writing;
        public volatile bool hasMessages;
        public volatile string? problemNotice;
    }

    private static State S => EngineWorld.Current.writer;

    internal static int retryMilliseconds { get => S.retryMilliseconds; set => S.retryMilliseconds = value; }

    /// <summary>Null while every file's last write succeeded; a short player-facing text while one is failing.</summary>
    public static string? ProblemNotice => S.problemNotice;

    /// <summary>Queues <paramref name="text"/> for <paramref name="path"/>, replacing text for it not yet written.</summary>
    public static void Submit(string path, string text)
    {
        var s = S;
        lock (s.gate)
        {
            if (!s.pending.ContainsKey(path))
            {
                s.order.Enqueue(path);
            }
            s.pending[path] = text;
            s.failed.Remove(path);
            if (s.worker is null)
            {
                // The writer serves the world that started it: its file hooks and its log lines are that world's.
                var world = EngineWorld.Current;
                s.worker = new Thread(() => Run(world)) { IsBackground = true, Name = "Abductory file writer" };
                s.worker.Start();
            }
            Monitor.PulseAll(s.gate);
        }
    }

    /// <summary>Blocks until everything submitted has been written or has failed; then logs what happened.</summary>
    public static void WaitIdle()
    {
        var s = S;
        lock (s.gate)
        {
            while (s.pending.Count > 0 || s.writing)
            {
                Monitor.Wait(s.gate);
            }
        }
        ReportProblems();
    }

    /// <summary>Logs on the caller's thread what the writer has found since the last call (once a frame).</summary>
    public static void ReportProblems()
    {
        var s = S;
        if (!s.hasMessages)
        {
            return;
        }
        while (true)
        {
            (LogLevel Level, string Message) line;
            lock (s.gate)
            {
                if (!s.messages.TryDequeue(out line))
                {
                    s.hasMessages = false;
                    return;
                }
            }
            if (line.Level == LogLevel.Error)
            {
                Log.Error(line.Message);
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
        var s = S;
        lock (s.gate)
        {
            // One hold of the lock: a retry cannot slip in between the wait and the clearing.
            while (s.pending.Count > 0 || s.writing)
            {
                Monitor.Wait(s.gate);
            }
            s.failed.Clear();
            s.failingPaths.Clear();
            s.loggedErrors.Clear();
            s.messages.Clear();
            s.hasMessages = false;
            s.problemNotice = null;
        }
    }

    private static void Run(EngineWorld world)
    {
        // The thread is the writer's own and lives as long as the world, so the scope never needs to end.
        _ = world.Enter();
        var s = world.writer;
        while (true)
        {
            string path;
            string text;
            lock (s.gate)
            {
                while (s.pending.Count == 0)
                {
                    if (s.failed.Count > 0)
                    {
                        if (!Monitor.Wait(s.gate, s.retryMilliseconds) && s.pending.Count == 0)
                        {
                            foreach (var (failedPath, failedText) in s.failed)
                            {
                                s.pending[failedPath] = failedText;
                                s.order.Enqueue(failedPath);
                            }
                            s.failed.Clear();
                        }
                    }
                    else
                    {
                        Monitor.Wait(s.gate);
                    }
                }
                path = s.order.Dequeue();
                text = s.pending[path];
                s.pending.Remove(path);
                s.writing = true;
            }

            Exception? failure = null;
            try
            {
                SafeFile.WriteAllText(path, text);
            }
            catch (Exception ex)
            {
                // Whatever the disk or the folder throws, the thread must live on and the game go on.
                failure = ex;
            }

            lock (s.gate)
            {
                s.writing = false;
                if (failure is null)
                {
                    if (s.failingPaths.Remove(path))
                    {
                        s.loggedErrors.RemoveWhere(line => line.StartsWith(ErrorPrefix(path), StringComparison.Ordinal));
                        Queue(s, LogLevel.Info, $"'{path}' is being saved again.");
                    }
                }
                else
                {
                    s.failingPaths.Add(path);
                    var message = $"{ErrorPrefix(path)}{failure.GetType().Name}: {failure.Message} "
                        + "The file on disk is left as it was; saving is tried again.";
                    if (s.loggedErrors.Add(message))
                    {
                        Queue(s, LogLevel.Error, message);
                    }
                    if (!s.pending.ContainsKey(path))
                    {
                        s.failed[path] = text;
                    }
                }
                s.problemNotice = s.failingPaths.Count > 0 ? NotSavingText : null;
                Monitor.PulseAll(s.gate);
            }
        }
    }

    private static string ErrorPrefix(string path) => $"'{path}' could not be written: ";

    private static void Queue(State s, LogLevel level, string message)
    {
        s.messages.Enqueue((level, message));
        s.hasMessages = true;
    }
}
