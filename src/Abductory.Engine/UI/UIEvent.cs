using Abductory.Engine.Core;

namespace Abductory.Engine.UI;

/// <summary>
/// A list of handlers called in the order they were added. A handler that throws is reported and the rest
/// still run; handlers may add or remove handlers while the event is being raised (the change applies next time).
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> listeners = new(2);
    private Action[] snapshot = Array.Empty<Action>();
    private readonly Component? owner;
    private readonly string label;
    private int depth;

    public UIEvent(Component? owner = null, string label = "UIEvent")
    {
        this.owner = owner;
        this.label = label;
    }

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        var count = listeners.Count;
        if (snapshot.Length < count)
        {
            snapshot = new Action[count];
        }
        // A handler that raises this same event again gets its own buffer.
        var buffer = depth == 0 ? snapshot : new Action[count];
        listeners.CopyTo(buffer);
        depth++;
        for (var i = 0; i < count; i++)
        {
            var listener = buffer[i];
            Array.Clear(buffer, i, 1);
            try
            {
                listener();
            }
            catch (Exception ex)
            {
                Runtime.Report(ex, owner, label);
            }
        }
        depth--;
    }

    /// <summary>A separate event with the same handlers, for a copied component.</summary>
    public UIEvent CopyFor(Component newOwner)
    {
        var copy = new UIEvent(newOwner, label);
        copy.listeners.AddRange(listeners);
        return copy;
    }
}

/// <summary>A <see cref="UIEvent"/> that passes a value to its handlers.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> listeners = new(2);
    private Action<T>[] snapshot = Array.Empty<Action<T>>();
    private readonly Component? owner;
    private readonly string label;
    private int depth;

    public UIEvent(Component? owner = null, string label = "UIEvent")
    {
        this.owner = owner;
        this.label = label;
    }

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        var count = listeners.Count;
        if (snapshot.Length < count)
        {
            snapshot = new Action<T>[count];
        }
        // A handler that raises this same event again gets its own buffer.
        var buffer = depth == 0 ? snapshot : new Action<T>[count];
        listeners.CopyTo(buffer);
        depth++;
        for (var i = 0; i < count; i++)
        {
            var listener = buffer[i];
            Array.Clear(buffer, i, 1);
            try
            {
                listener(value);
            }
            catch (Exception ex)
            {
                Runtime.Report(ex, owner, label);
            }
        }
        depth--;
    }

    public UIEvent<T> CopyFor(Component newOwner)
    {
        var copy = new UIEvent<T>(newOwner, label);
        copy.listeners.AddRange(listeners);
        return copy;
    }
}
