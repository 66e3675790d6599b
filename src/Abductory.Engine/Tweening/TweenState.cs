/*
 * Holds the data behind a running tween: its reusable state, the key that tells which tween a new
 * one replaces, and the pooled completion callback. A Tween handle writes its settings straight
 * into the state, but only while the state is alive and its generation matches the handle's. A
 * callback that carries a value is taken from its pool by Get and returned by Release.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Abductory.Engine.Tweening;

internal enum TweenKind : byte
{
    Custom,
    Position,
    LocalPosition,
    PositionY,
    Rotation,
    LocalRotation,
    Scale,
    FieldOfView,
    MaterialFloat,
    MaterialColor,
}

/// <summary>One pooled tween. Its generation changes every time it ends, which retires old handles.</summary>
internal sealed class TweenState
{
    public readonly TweenSystem system;
    public int generation = 1;
    public bool alive;
    public bool started;
    public TweenKind kind;
    public object? target;
    public int channel;
    public string? property;
    public Action<object, float>? apply;
    public Vector4 from;
    /// <summary>
    /// A height or field of view sits in X; a colour fills X to W with r, g, b, a.
    /// </summary>
    public Vector4 to;
    public Quaternion fromRotation;
    public Quaternion toRotation;
    public float duration;
    public float delay;
    public float elapsed;
    /// <summary>
    /// SetLoops stores any negative count as -1, meaning endless.
    /// </summary>
    public int loops;
    public int pass;
    public LoopType loopType;
    public Ease ease;
    public Action? onComplete;
    /// <summary>
    /// Separate from onComplete, so a tween can hold both.
    /// </summary>
    public CompletionCallback? onCompleteWithState;

    public TweenState(TweenSystem system) => this.system = system;
}

/// <summary>Which running tween a new one replaces: same target object, same channel, same property name.</summary>
internal readonly struct TweenKey : IEquatable<TweenKey>
{
    private readonly object target;
    private readonly int channel;
    private readonly string? property;

    public TweenKey(object target, int channel, string? property)
    {
        this.target = target;
        this.channel = channel;
        this.property = property;
    }

    public bool Equals(TweenKey other) =>
        ReferenceEquals(target, other.target) && channel == other.channel
        && string.Equals(property, other.property, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is TweenKey other && Equals(other);

    /// <summary>
    /// The identity hash matches the reference comparison in Equals, whatever GetHashCode the
    /// target's type defines.
    /// </summary>
    public override int GetHashCode() =>
        HashCode.Combine(RuntimeHelpers.GetHashCode(target), channel, property is null ? 0 : property.GetHashCode(StringComparison.Ordinal));
}

/// <summary>A completion callback with its state, pooled per state type so OnComplete&lt;T&gt; does not allocate.</summary>
internal abstract class CompletionCallback
{
    public abstract void Invoke();

    public abstract void Release();
}

internal sealed class CompletionCallback<T> : CompletionCallback
{
    // One pool per thread: each world's tweens run on its own thread.
    [ThreadStatic]
    private static Stack<CompletionCallback<T>>? pool;

    /// <summary>
    /// Created on first use in each thread, because an initializer on a ThreadStatic field runs on
    /// one thread only.
    /// </summary>
    private static Stack<CompletionCallback<T>> Pool => pool ??= new();

    private Action<T>? action;
    private T value = default!;

    public static CompletionCallback<T> Get(Action<T> action, T value)
    {
        var callback = Pool.Count > 0 ? Pool.Pop() : new CompletionCallback<T>();
        callback.action = action;
        callback.value = value;
        return callback;
    }

    public override void Invoke() => action?.Invoke(value);

    /// <summary>
    /// Call once per Get: a second call would push the same instance twice and two tweens could
    /// share it. Clearing the fields keeps the pool from holding the caller's objects alive.
    /// </summary>
    public override void Release()
    {
        action = null;
        value = default!;
        Pool.Push(this);
    }
}
