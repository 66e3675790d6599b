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
    private static readonly List<ILogSink> Sinks = new();

    public static void AddSink(ILogSink sink) => Sinks.Add(sink);

    public static void RemoveSink(ILogSink sink) => Sinks.Remove(sink);

    public static void ClearSinks()
    {
        foreach (var sink in Sinks)
        {
            (sink as IDisposable)?.Dispose();
        }
        Sinks.Clear();
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    private static void Write(LogLevel level, string message)
    {
        for (var i = 0; i < Sinks.Count; i++)
        {
            try
            {
                Sinks[i].Write(level, message);
            }
            catch (IOException)
            {
                Sinks.RemoveAt(i--);
            }
        }
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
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

/// <summary>Appends lines to a file; the previous run's log is kept as NAME.old.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;

    public FileLogSink(string path)
    {
        if (File.Exists(path))
        {
            File.Move(path, path + ".old", true);
        }
        writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read))
        {
            AutoFlush = true,
        };
    }

    public void Write(LogLevel level, string message) =>
        writer.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");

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
