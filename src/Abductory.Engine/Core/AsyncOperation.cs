namespace Abductory.Engine.Core;

/// <summary>
/// Work that finishes later. Background work completes on the main loop: the world polls pending operations
/// once per frame, so completion handlers always run on the game's thread.
/// </summary>
public class AsyncOperation
{
    internal sealed class State
    {
        public readonly List<AsyncOperation> pending = new();
    }

    private static List<AsyncOperation> Pending => EngineWorld.Current.asyncOperations.pending;
    private Action<AsyncOperation>? completedHandlers;

    public bool isDone { get; private set; }

    public float progress => isDone ? 1f : 0f;

    /// <summary>Runs on the main loop when the operation finishes (at once if it already has).</summary>
    public event Action<AsyncOperation> completed
    {
        add
        {
            if (isDone)
            {
                value(this);
                return;
            }
            completedHandlers += value;
        }
        remove => completedHandlers -= value;
    }

    protected void Track() => Pending.Add(this);

    /// <summary>Polled on the main loop; return true once finished (results already stored).</summary>
    protected virtual bool Poll() => true;

    protected void Finish()
    {
        if (isDone)
        {
            return;
        }
        isDone = true;
        var handlers = completedHandlers;
        completedHandlers = null;
        if (handlers is null)
        {
            return;
        }
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<AsyncOperation>)handler)(this);
            }
            catch (Exception ex)
            {
                Runtime.Report(ex, handler.Target as Component, "Async completion");
            }
        }
    }

    internal static void PollPending()
    {
        for (var i = 0; i < Pending.Count; i++)
        {
            var operation = Pending[i];
            if (operation.Poll())
            {
                Pending.RemoveAt(i--);
                operation.Finish();
            }
        }
    }

    internal static void ResetPending() => Pending.Clear();

    public static int PendingCount => Pending.Count;
}

/// <summary>The text of a file read in the background.</summary>
public sealed class FileReadOperation : AsyncOperation
{
    private readonly Task<string> task;

    internal FileReadOperation(Task<string> task)
    {
        this.task = task;
        Track();
    }

    public string? text { get; private set; }

    public string? error { get; private set; }

    protected override bool Poll()
    {
        if (!task.IsCompleted)
        {
            return false;
        }
        if (task.IsCompletedSuccessfully)
        {
            text = task.Result;
        }
        else
        {
            error = task.Exception?.GetBaseException().Message ?? "cancelled";
        }
        return true;
    }

    private static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Blocks until the background read ends (tests and shutdown only); false if it was still running after ten
    /// seconds, when a stuck disk should not hang the caller.
    /// </summary>
    public bool Wait()
    {
        try
        {
            if (task.Wait(WaitLimit))
            {
                return true;
            }
            Log.Warning($"A background file read was still running after {WaitLimit.TotalSeconds:F0} s; stopped waiting.");
            return false;
        }
        catch (AggregateException)
        {
            // Reported through error when polled.
            return true;
        }
    }
}
