/*
 * Runs iterator methods as routines spread over frames. Start registers a handle with the current
 * world and its owner and runs the routine to its first yield; Tick later resumes each handle
 * whose wait is over. Advance does the stepping and stores what was yielded, which IsReady reads
 * on later frames. Stopping only empties the handle, and Tick takes dead handles out of both lists
 * at its end.
 */
using System.Collections;

namespace Abductory.Engine.Core;

/// <summary>Handle of a running routine; stopping a finished one does nothing.</summary>
public sealed class Coroutine
{
    internal Component? owner;
    /// <summary>
    /// The innermost iterator being stepped; null marks the handle as finished or stopped.
    /// </summary>
    internal IEnumerator? current;
    /// <summary>
    /// Outer iterators waiting for current to end, the nearest on top.
    /// </summary>
    internal Stack<IEnumerator>? nested;
    internal object? waitingOn;
    /// <summary>
    /// In Time.time units, and meaningful only while waitingOn is a WaitForSeconds.
    /// </summary>
    internal float resumeAt;
    /// <summary>
    /// Frame of the last step, which keeps Tick from stepping a routine twice in one frame.
    /// </summary>
    internal int lastStepFrame = -1;

    public bool IsRunning => current is not null;

    internal void Stop()
    {
        current = null;
        nested?.Clear();
        waitingOn = null;
    }
}

/// <summary>Wait this many seconds of game time.</summary>
public sealed class WaitForSeconds
{
    public readonly float seconds;

    public WaitForSeconds(float seconds) => this.seconds = seconds;
}

/// <summary>Wait until the condition is true (checked once per frame).</summary>
public sealed class WaitUntil
{
    public readonly Func<bool> condition;

    public WaitUntil(Func<bool> condition) => this.condition = condition;
}

/// <summary>Wait while the condition is true (checked once per frame).</summary>
public sealed class WaitWhile
{
    public readonly Func<bool> condition;

    public WaitWhile(Func<bool> condition) => this.condition = condition;
}

/// <summary>
/// Routines owned by components, resumed once per frame after Update. They end with their owner: when its
/// object is deactivated or destroyed.
/// </summary>
internal static class Coroutines
{
    internal sealed class State
    {
        public readonly List<Coroutine> running = new(64);
    }

    private static List<Coroutine> Running => EngineWorld.Current.coroutines.running;

    public static void Reset() => Running.Clear();

    public static int Count => Running.Count;

    public static Coroutine Start(Component owner, IEnumerator routine)
    {
        var handle = new Coroutine { owner = owner, current = routine };
        if (!owner.gameObject.activeInHierarchy || owner.destroyed)
        {
            Log.Warning($"Coroutine couldn't be started because '{owner.name}' is inactive.");
            // The caller still gets a handle, with IsRunning false, and none of the routine's code
            // has run.
            handle.current = null;
            return handle;
        }
        (owner.routines ??= new List<Coroutine>(2)).Add(handle);
        Running.Add(handle);
        // A routine runs to its first yield at once, like a call.
        Advance(handle);
        // Tick may still come in this frame. A routine started in frame 10 that yields null
        // therefore resumes in frame 11.
        handle.lastStepFrame = Time.frameCount;
        return handle;
    }

    public static void StopAll(Component owner)
    {
        var list = owner.routines;
        if (list is null)
        {
            return;
        }
        for (var i = 0; i < list.Count; i++)
        {
            list[i].Stop();
        }
        list.Clear();
    }

    public static void Tick()
    {
        var frame = Time.frameCount;
        var running = Running;
        // Taken before the loop, so routines started by other routines during this pass wait for
        // the next frame.
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var handle = running[i];
            if (handle.current is null || handle.lastStepFrame == frame)
            {
                continue;
            }
            if (!IsReady(handle))
            {
                continue;
            }
            handle.lastStepFrame = frame;
            Advance(handle);
        }
        // Closes the gaps in place and keeps the order: [A, dead, C] becomes [A, C], then one
        // entry is cut from the end. It runs to running.Count, so handles added during the pass
        // are kept.
        var write = 0;
        for (var i = 0; i < running.Count; i++)
        {
            var handle = running[i];
            if (handle.current is not null)
            {
                running[write++] = handle;
            }
            else
            {
                handle.owner?.routines?.Remove(handle);
            }
        }
        Running.RemoveRange(write, Running.Count - write);
    }

    private static bool IsReady(Coroutine handle)
    {
        switch (handle.waitingOn)
        {
            case null:
                return true;
            case WaitForSeconds:
                // The small tolerance stops float rounding from costing an extra frame: with
                // resumeAt 2, a time of 1.999995 is enough.
                return Time.time >= handle.resumeAt - 1e-5f;
            case WaitUntil until:
                return Evaluate(handle, until.condition, true);
            case WaitWhile whileCondition:
                return !Evaluate(handle, whileCondition.condition, false);
            case AsyncOperation operation:
                return operation.isDone;
            case Coroutine other:
                // Being stopped releases the waiter just as finishing does.
                return !other.IsRunning;
            default:
                return true;
        }
    }

    /// <summary>
    /// On an exception the handle is stopped and onFault is chosen so that IsReady returns true:
    /// true for WaitUntil, false for the negated WaitWhile. Advance then finds current null and
    /// does nothing.
    /// </summary>
    private static bool Evaluate(Coroutine handle, Func<bool> condition, bool onFault)
    {
        try
        {
            return condition();
        }
        catch (Exception ex)
        {
            Runtime.Report(ex, handle.owner, "Coroutine condition");
            handle.Stop();
            return onFault;
        }
    }

    private static void Advance(Coroutine handle)
    {
        while (handle.current is not null)
        {
            bool moved;
            try
            {
                moved = handle.current.MoveNext();
            }
            catch (Exception ex)
            {
                Runtime.Report(ex, handle.owner, "Coroutine");
                // Ends the whole chain, so an exception in an inner iterator also ends the outer
                // ones.
                handle.Stop();
                return;
            }
            if (!moved)
            {
                if (handle.nested is { Count: > 0 })
                {
                    // The outer iterator continues in the same frame; finishing an inner one costs
                    // no wait.
                    handle.current = handle.nested.Pop();
                    continue;
                }
                handle.Stop();
                return;
            }
            var yielded = handle.current.Current;
            if (yielded is IEnumerator inner)
            {
                (handle.nested ??= new Stack<IEnumerator>(2)).Push(handle.current);
                handle.current = inner;
                continue;
            }
            handle.waitingOn = yielded;
            if (yielded is WaitForSeconds wait)
            {
                // Counted from the moment of the yield: 0.5 seconds yielded at time 3 gives 3.5.
                handle.resumeAt = Time.time + wait.seconds;
            }
            return;
        }
    }
}
