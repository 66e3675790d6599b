namespace Abductory.Engine.Core;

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
        public Action<FileStream, int>? fileWriteFault;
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
/// <see cref="MaxBytes"/> it becomes NAME.old in turn and a new file is begun, so the two stay bounded. A line
/// the disk refuses (it is full) is cut back out whole and counted; once writing works again, one line says how
/// many were lost, and the log goes on.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 4 * 1024 * 1024;

    /// <summary>Test seam: runs before each line's bytes go to the file, with the bytes about to be written.</summary>
    internal static Action<FileStream, int>? writeFault { get => EngineWorld.Current.log.fileWriteFault; set => EngineWorld.Current.log.fileWriteFault = value; }

    private static readonly System.Text.Encoding Utf8 = new System.Text.UTF8Encoding(false);

    private readonly string path;
    private FileStream stream;
    private byte[] buffer = new byte[512];
    private long lost;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        this.path = path;
        MaxBytes = Math.Max(maxBytes, 1024);
        stream = Begin();
    }

    public long MaxBytes { get; }

    /// <summary>Lines the disk refused and that are not yet reported in the file.</summary>
    public long LostLines => lost;

    public void Write(LogLevel level, string message)
    {
        if (stream.Length >= MaxBytes)
        {
            RollOver();
        }
        if (lost > 0)
        {
            if (!TryWriteLine($"({lost} log line{(lost == 1 ? "" : "s")} lost: the disk refused them)"))
            {
                lost++;
                return;
            }
            lost = 0;
        }
        if (!TryWriteLine(level == LogLevel.Info ? message : $"[{level}] {message}"))
        {
            lost++;
        }
    }

    private bool TryWriteLine(string line)
    {
        var needed = Utf8.GetMaxByteCount(line.Length + Environment.NewLine.Length);
        if (buffer.Length < needed)
        {
            buffer = new byte[Math.Max(needed, buffer.Length * 2)];
        }
        var length = Utf8.GetBytes(line, 0, line.Length, buffer, 0);
        length += Utf8.GetBytes(Environment.NewLine, 0, Environment.NewLine.Length, buffer, length);
        var start = stream.Position;
        try
        {
            writeFault?.Invoke(stream, length);
            stream.Write(buffer, 0, length);
            return true;
        }
        catch (IOException)
        {
            // Part of the line may have reached the file: cut it back so the log never holds half a line.
            try
            {
                stream.SetLength(start);
                stream.Position = start;
            }
            catch (IOException)
            {
                // The next good line starts where the disk left off; nothing more can be done here.
            }
            return false;
        }
    }

    private void RollOver()
    {
        try
        {
            stream.Dispose();
            stream = Begin();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // No new file: keep writing the old one, past its cap, rather than lose the log.
            stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
            return;
        }
        TryWriteLine($"(log continued; the earlier lines of this run are in {Path.GetFileName(path)}.old)");
    }

    private FileStream Begin()
    {
        if (File.Exists(path))
        {
            File.Move(path, path + ".old", true);
        }
        // Unbuffered: each line reaches the file as it is written, and a refused one is known at once.
        return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
    }

    public void Dispose() => stream.Dispose();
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
