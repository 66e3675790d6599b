namespace Abductory.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Where log lines go.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The debug log. Lines go to every sink; a failing sink is dropped, never fatal.</summary>
public static class Log
{
    internal sealed class State
    {
        public readonly List<ILogSink> sinks = new();
    }

    private static List<ILogSink> Sinks => EngineWorld.Current.log.sinks;

    public static void AddSink(ILogSink sink)
    {
        lock (Sinks)
        {
            Sinks.Add(sink);
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Sinks)
        {
            Sinks.Remove(sink);
        }
    }

    public static void ClearSinks()
    {
        lock (Sinks)
        {
            foreach (var sink in Sinks)
            {
                (sink as IDisposable)?.Dispose();
            }
            Sinks.Clear();
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    private static void Write(LogLevel level, string message)
    {
        // Lines may come from a background thread too (the save writer); sinks see one line at a time.
        var sinks = Sinks;
        lock (sinks)
        {
            for (var i = 0; i < sinks.Count; i++)
            {
                try
                {
                    sinks[i].Write(level, message);
                }
                catch (IOException)
                {
                    sinks.RemoveAt(i--);
                }
            }
        }
    }
}

/// <summary>Writes lines at or above <see cref="MinimumLevel"/> to the console: information to standard
/// output, warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public ConsoleLogSink(LogLevel minimumLevel = LogLevel.Info) => MinimumLevel = minimumLevel;

    public LogLevel MinimumLevel { get; }

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
        {
            return;
        }
        if (level == LogLevel.Info)
        {
            Console.Out.WriteLine(message);
        }
        else
        {
            Console.Error.WriteLine($"{(level == LogLevel.Warning ? "warning" : "error")}: {message}");
        }
    }
}

/// <summary>
/// Writes lines to a file as they come. The previous run's log is kept as NAME.old; when the file grows past
/// <see cref="MaxBytes"/> it becomes NAME.old in turn and a new file is begun, so the two stay bounded.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 4 * 1024 * 1024;

    private readonly string path;
    private FileStream stream;
    private StreamWriter writer;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        this.path = path;
        MaxBytes = Math.Max(maxBytes, 1024);
        (stream, writer) = Begin();
    }

    public long MaxBytes { get; }

    public void Write(LogLevel level, string message)
    {
        if (stream.Length >= MaxBytes)
        {
            writer.Dispose();
            (stream, writer) = Begin();
            writer.WriteLine($"(log continued; the earlier lines of this run are in {Path.GetFileName(path)}.old)");
        }
        writer.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
    }

    private (FileStream, StreamWriter) Begin()
    {
        if (File.Exists(path))
        {
            File.Move(path, path + ".old", true);
        }
        var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        return (file, new StreamWriter(file) { AutoFlush = true });
    }

    public void Dispose() => writer.Dispose();
}

/// <summary>Keeps every line in memory so tests can read the log word for word.</summary>
public sealed class CaptureLogSink : ILogSink
{
    public readonly List<(LogLevel Level, string Message)> Lines = new();

    public void Write(LogLevel level, string message) => Lines.Add((level, message));

    public bool Contains(string message)
    {
        foreach (var line in Lines)
        {
            if (line.Message == message)
            {
                return true;
            }
        }
        return false;
    }

    public int Count(string message)
    {
        var n = 0;
        foreach (var line in Lines)
        {
            if (line.Message == message)
            {
                n++;
            }
        }
        return n;
    }

    public void Clear() => Lines.Clear();
}
