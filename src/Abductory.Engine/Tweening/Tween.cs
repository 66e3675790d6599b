namespace Abductory.Engine.Tweening;

/// <summary>
/// Handle of a running tween. It remembers the generation of the pooled state it was given, so once that
/// tween ends every call on the handle does nothing, even after the state is reused. default(Tween) is inert.
/// </summary>
public readonly struct Tween
{
    private readonly TweenState? state;
    private readonly int generation;

    internal Tween(TweenState state)
    {
        this.state = state;
        generation = state.generation;
    }

    private TweenState? Live => state is not null && state.generation == generation && state.alive ? state : null;

    public bool IsActive() => Live is not null;

    /// <summary>Runs once when the tween reaches its end (or is completed); replaces an earlier callback.</summary>
    public Tween OnComplete(Action action)
    {
        if (Live is { } s)
        {
            s.onComplete = action;
        }
        return this;
    }

    /// <summary>Allocation-free callback: pass a static lambda and the value it needs.</summary>
    public Tween OnComplete<T>(Action<T> action, T value)
    {
        if (Live is { } s)
        {
            s.onCompleteWithState?.Release();
            s.onCompleteWithState = CompletionCallback<T>.Get(action, value);
        }
        return this;
    }

    /// <summary>Number of passes (-1 for endless); Yoyo runs every other pass backwards.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } s)
        {
            s.loops = loops < 0 ? -1 : loops;
            s.loopType = type;
        }
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        if (Live is { } s)
        {
            s.ease = ease;
        }
        return this;
    }

    /// <summary>Seconds of game time before the tween starts; the start value is read when it does.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { started: false } s)
        {
            s.delay = seconds > 0f ? seconds : 0f;
        }
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to the end first.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } s)
        {
            if (complete)
            {
                s.system.CompleteNow(s);
            }
            else
            {
                s.system.End(s);
            }
        }
    }

    /// <summary>Jumps to the end value and runs the completion callback.</summary>
    public void Complete() => Kill(true);
}
