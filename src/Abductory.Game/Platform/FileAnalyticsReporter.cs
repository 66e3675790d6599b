using System.Globalization;
using System.Text;
using System.Text.Json;
using Abductory.Engine.Core;

namespace Abductory.Game.Platform;

/// <summary>
/// The game's own analytics reporter: every event becomes one JSON line in a file in the data folder. Lines
/// are batched in memory and written by a background thread, so a slow or failing disk never holds up a
/// frame; the file rolls over to one older file when it reaches its cap. A failing write is logged once and
/// its lines are dropped.
/// </summary>
public sealed class FileAnalyticsReporter : IAnalyticsReporter, IDisposable
{
    public const string FileName = "analytics.jsonl";
    public const string OlderFileName = "analytics.1.jsonl";
    public const long DefaultMaxBytes = 2L * 1024 * 1024;
    public const int DefaultBatchSize = 32;

    // Batches waiting for the writer; beyond this the disk is hopelessly behind and new batches are dropped.
    private const int MaxQueuedBatches = 64;

    private const int StateOk = 0;
    private const int StateFailedUnlogged = 1;
    private const int StateFailedLogged = 2;

    private readonly string path;
    private readonly string olderPath;
    private readonly Func<DateTimeOffset> clock;
    private readonly long maxBytes;
    private readonly int batchSize;

    private readonly StringBuilder pending = new();
    private int pendingCount;

    private readonly object gate = new();
    private readonly Queue<string> batches = new();
    private readonly Thread writer;
    private bool isWriting;
    private bool closed;

    private long fileSize = -1;
    private int failureState;
    private string failureMessage = "";

    /// <param name="folder">The data folder the file lives in.</param>
    /// <param name="clock">The host's clock for the "time" of each line; the game itself never reads one.</param>
    public FileAnalyticsReporter(string folder, Func<DateTimeOffset> clock, long maxBytes = DefaultMaxBytes,
        int batchSize = DefaultBatchSize)
    {
        path = Path.Combine(folder, FileName);
        olderPath = Path.Combine(folder, OlderFileName);
        this.clock = clock;
        this.maxBytes = Math.Max(maxBytes, 1024);
        this.batchSize = Math.Max(batchSize, 1);
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "Analytics writer" };
        writer.Start();
    }

    public string FilePath => path;

    public void ReportEvent(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        LogFailureOnce();
        pending.Append(FormatLine(eventName, parameters)).Append('\n');
        pendingCount++;
        if (pendingCount >= batchSize)
        {
            HandOff();
        }
    }

    public void Flush()
    {
        LogFailureOnce();
        HandOff();
    }

    /// <summary>Blocks until every batch handed off so far is on disk (or dropped). For the quit and for tests.</summary>
    public void WaitForWrites()
    {
        lock (gate)
        {
            while (batches.Count > 0 || isWriting)
            {
                Monitor.Wait(gate);
            }
        }
        LogFailureOnce();
    }

    /// <summary>Writes what is still batched and stops the writer; later events are written at once.</summary>
    public void Dispose()
    {
        HandOff();
        lock (gate)
        {
            if (closed)
            {
                return;
            }
            closed = true;
            Monitor.PulseAll(gate);
        }
        writer.Join(TimeSpan.FromSeconds(5));
        LogFailureOnce();
    }

    private string FormatLine(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        using var buffer = new MemoryStream(256);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("name", eventName);
            json.WriteStartObject("parameters");
            for (var i = 0; i < parameters.Count; i++)
            {
                var (key, value) = parameters[i];
                switch (value)
                {
                    case int whole:
                        json.WriteNumber(key, whole);
                        break;
                    case string text:
                        json.WriteString(key, text);
                        break;
                    default:
                        json.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture));
                        break;
                }
            }
            json.WriteEndObject();
            json.WriteString("time", clock().UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            json.WriteNumber("game_time", MathF.Round(Time.time, 2));
            json.WriteNumber("level", GameServices.LevelPlaying);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private void HandOff()
    {
        if (pendingCount == 0)
        {
            return;
        }
        var batch = pending.ToString();
        pending.Clear();
        pendingCount = 0;
        lock (gate)
        {
            if (!closed)
            {
                if (batches.Count >= MaxQueuedBatches)
                {
                    NoteFailure("the disk is too far behind");
                    return;
                }
                batches.Enqueue(batch);
                Monitor.PulseAll(gate);
                return;
            }
        }
        // After the writer has stopped (the app is quitting) the line is written on the spot.
        WriteBatch(batch);
        LogFailureOnce();
    }

    private void WriteLoop()
    {
        while (true)
        {
            string batch;
            lock (gate)
            {
                while (batches.Count == 0 && !closed)
                {
                    Monitor.Wait(gate);
                }
                if (batches.Count == 0)
                {
                    Monitor.PulseAll(gate);
                    return;
                }
                batch = batches.Dequeue();
                isWriting = true;
            }
            WriteBatch(batch);
            lock (gate)
            {
                isWriting = false;
                Monitor.PulseAll(gate);
            }
        }
    }

    private void WriteBatch(string batch)
    {
        try
        {
            var bytes = Encoding.UTF8.GetBytes(batch);
            if (fileSize < 0)
            {
                fileSize = File.Exists(path) ? new FileInfo(path).Length : 0;
            }
            if (fileSize > 0 && fileSize + bytes.Length > maxBytes)
            {
                File.Move(path, olderPath, true);
                fileSize = 0;
            }
            using (var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read))
            {
                stream.Write(bytes, 0, bytes.Length);
            }
            fileSize += bytes.Length;
            // A disk that recovers may fail again later, and that is worth one more line.
            Interlocked.CompareExchange(ref failureState, StateOk, StateFailedLogged);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            fileSize = -1;
            NoteFailure(ex.Message);
        }
    }

    private void NoteFailure(string message)
    {
        if (Interlocked.CompareExchange(ref failureState, StateFailedUnlogged, StateOk) == StateOk)
        {
            Volatile.Write(ref failureMessage, message);
        }
    }

    // The engine's log belongs to the main thread, so the writer only notes a failure and this reports it.
    private void LogFailureOnce()
    {
        if (Interlocked.CompareExchange(ref failureState, StateFailedLogged, StateFailedUnlogged) == StateFailedUnlogged)
        {
            Log.Warning($"Analytics file '{path}' could not be written ({Volatile.Read(ref failureMessage)}); " +
                "those events are dropped.");
        }
    }
}
