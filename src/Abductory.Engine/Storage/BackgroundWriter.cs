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

    /// <summary>A file whose write failed is tried again after this long, unless newer text arrives first.</summary>
    internal static int retryMilliseconds = 5000;

    private static readonly object Gate = new();
    private static readonly Dictionary<string, string> Pending = new(StringComparer.Ordinal);
    // Files in the order they first became pending, so a file saved often never holds another one back.
    private static readonly Queue<string> Order = new();
    private static readonly Dictionary<string, string> Failed = new(StringComparer.Ordinal);
    private static readonly HashSet<string> FailingPaths = new(StringComparer.Ordinal);
    // Every error line logged since its file last wrote well: the same fault is not logged at each retry or save.
    private static readonly HashSet<string> LoggedErrors = new(StringComparer.Ordinal);
    private static readonly Queue<(LogLevel Level, string Message)> Messages = new();
    private static Thread? worker;
    private static bool writing;
    private static volatile bool hasMessages;
    private static volatile string? problemNotice;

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
                worker = new Thread(Run) { IsBackground = true, Name = "Abductory file writer" };
                worker.Start();
            }
            Monitor.PulseAll(Gate);
        }
    }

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
            Messages.Clear();
            hasMessages = false;
            problemNotice = null;
        }
    }

    private static void Run()
    {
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

            lock (Gate)
            {
                writing = false;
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
