/*
 * Records analytics calls so that a test can ask what was reported and whether a flush followed.
 * ReportEvent appends an unflushed entry, Flush marks the waiting ones, and Named picks entries by
 * name in report order.
 */
using Abductory.Game.Platform;

namespace Abductory.Game.Tests.Platform;

/// <summary>Keeps every reported event, in order, and where the flushes fell.</summary>
internal sealed class RecordingAnalyticsReporter : IAnalyticsReporter
{
    public sealed record Event(string Name, KeyValuePair<string, object>[] Parameters, bool Flushed)
    {
        public object? this[string key]
        {
            get
            {
                foreach (var (name, value) in Parameters)
                {
                    if (name == key)
                    {
                        return value;
                    }
                }
                return null;
            }
        }
    }

    private readonly List<Event> events = new();

    public IReadOnlyList<Event> Events => events;

    public int FlushCount { get; private set; }

    public void ReportEvent(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        // Copied so that a caller reusing its list cannot change a recorded event.
        var copy = new KeyValuePair<string, object>[parameters.Count];
        for (var i = 0; i < copy.Length; i++)
        {
            copy[i] = parameters[i];
        }
        events.Add(new Event(eventName, copy, Flushed: false));
    }

    /// <summary>Marks every event reported so far as sent.</summary>
    public void Flush()
    {
        FlushCount++;
        // Flushed events are always at the front, so walking back from the end can stop at the
        // first one. Entries are immutable, so each is replaced by a changed copy.
        for (var i = events.Count - 1; i >= 0 && !events[i].Flushed; i--)
        {
            events[i] = events[i] with { Flushed = true };
        }
    }

    public List<Event> Named(string name) => events.FindAll(e => e.Name == name);
}
