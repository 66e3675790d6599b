/*
 * Drives timed changes to transforms, cameras, materials and custom values. Begin takes a pooled
 * state and enters it in the running list and the key map; its caller then fills in the values.
 * Tick hands live states to Advance, which uses up the delay, captures the start value, works out
 * pass and progress, and sends an eased fraction to Apply. Ending has two stages: End marks a
 * state dead and frees its key at once, and Compact later takes it off the list and pools it. The
 * ticking flag holds compaction back while Tick walks the list.
 */
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Rendering;

namespace Abductory.Engine.Tweening;

/// <summary>
/// Runs every tween once a frame on game time, after routines. States are pooled; a new tween on the same
/// target and channel replaces the running one; a tween whose target was destroyed ends without its callback.
/// Everything is dropped when the scene is replaced.
/// </summary>
public sealed class TweenSystem : FrameSystem
{
    // Channels of the built-in tweens; callers of To() are free to use zero and up.
    internal const int PositionChannel = -1;
    internal const int RotationChannel = -2;
    internal const int ScaleChannel = -3;
    internal const int FieldOfViewChannel = -4;
    internal const int MaterialFloatChannel = -5;
    internal const int MaterialColorChannel = -6;

    private const int PrewarmedStates = 64;

    /// <summary>
    /// Holds live states in start order, plus ended ones until the next compaction, so readers must
    /// check alive.
    /// </summary>
    private readonly List<TweenState> running = new(PrewarmedStates);
    private readonly Stack<TweenState> pool = new(PrewarmedStates);
    /// <summary>
    /// Maps each target, channel and property to its one live tween. End removes the entry at once,
    /// which is why ActiveCount reads this and not the running list.
    /// </summary>
    private readonly Dictionary<TweenKey, TweenState> byKey = new(PrewarmedStates);
    /// <summary>
    /// True while Tick walks the running list. Kills and scene unloads made from callbacks then
    /// leave compaction to Tick, as shifting entries would make the loop skip some.
    /// </summary>
    private bool ticking;

    public TweenSystem()
    {
        // Made ahead: the busiest moment of a level, not its first minute, decides how many run at once.
        for (var i = 0; i < PrewarmedStates; i++)
        {
            pool.Push(new TweenState(this));
        }
    }

    public override FramePhase Phase => FramePhase.Tweens;

    /// <summary>Tweens still running.</summary>
    public int ActiveCount => byKey.Count;

    internal int PooledCount => pool.Count;

    /// <summary>
    /// A float tween for any target: <paramref name="apply"/> (best a static lambda) receives the target and
    /// the value each frame. Same target and channel replaces the running tween.
    /// </summary>
    public static Tween To(object target, int channel, float from, float to, float duration, Action<object, float> apply)
    {
        if (target is null || apply is null)
        {
            Log.Warning("Tween skipped: no target or no apply callback.");
            return default;
        }
        // Begin resets the shared fields but not the callback or the values, so these must be set
        // before the next Tick reads them. A float travels in X alone.
        var s = Runtime.System<TweenSystem>().Begin(target, channel, null, TweenKind.Custom, duration);
        s.apply = apply;
        s.from = new Vector4(from, 0f, 0f, 0f);
        s.to = new Vector4(to, 0f, 0f, 0f);
        return new Tween(s);
    }

    /// <summary>Ends every tween on the target; with <paramref name="complete"/> each jumps to its end first.</summary>
    public static void Kill(object target, bool complete = false)
    {
        if (target is not null)
        {
            Runtime.TryGetSystem<TweenSystem>()?.KillTarget(target, complete);
        }
    }

    /// <summary>True while some tween runs on the target.</summary>
    public static bool IsTweening(object target)
    {
        var system = Runtime.TryGetSystem<TweenSystem>();
        if (system is null || target is null)
        {
            return false;
        }
        // Scans the list because the map can't be searched by target alone. A tween still waiting
        // out its delay counts as running.
        for (var i = 0; i < system.running.Count; i++)
        {
            var s = system.running[i];
            if (s.alive && ReferenceEquals(s.target, target))
            {
                return true;
            }
        }
        return false;
    }

    internal TweenState Begin(object target, int channel, string? property, TweenKind kind, float duration)
    {
        // The property is part of the key, so two properties of one material can tween side by
        // side on the same channel.
        var key = new TweenKey(target, channel, property);
        if (byKey.TryGetValue(key, out var old))
        {
            // The replaced tween stops where it is, without its callback. Its state stays in the
            // running list until compaction, so the Pop below can't hand back the same object.
            End(old);
        }
        var s = pool.Count > 0 ? pool.Pop() : new TweenState(this);
        s.alive = true;
        s.started = false;
        s.kind = kind;
        s.target = target;
        s.channel = channel;
        s.property = property;
        // Zero, negative and NaN durations all become 0, which Advance treats as finished on the
        // first step unless the tween loops forever.
        s.duration = duration > 0f ? duration : 0f;
        s.delay = 0f;
        s.elapsed = 0f;
        s.loops = 1;
        s.pass = 0;
        s.loopType = LoopType.Restart;
        s.ease = Ease.OutQuad;
        byKey[key] = s;
        running.Add(s);
        return s;
    }

    public override void Tick(float deltaTime)
    {
        ticking = true;
        try
        {
            // Tweens started by a callback during this pass wait for the next frame.
            var count = running.Count;
            // The list can only grow during the pass, so the index stays valid; a state ended by
            // an earlier callback is skipped by the alive check.
            for (var i = 0; i < count; i++)
            {
                var s = running[i];
                if (s.alive)
                {
                    Advance(s, deltaTime);
                }
            }
        }
        finally
        {
            // Runs even if an apply callback throws, so the flag can't stay set and block later
            // compactions.
            ticking = false;
            Compact();
        }
    }

    public override void OnSceneUnloading()
    {
        for (var i = 0; i < running.Count; i++)
        {
            if (running[i].alive)
            {
                End(running[i]);
            }
        }
        if (!ticking)
        {
            Compact();
        }
    }

    private void Advance(TweenState s, float deltaTime)
    {
        // Checked before the delay, so a tween whose target is gone ends even while it is still
        // waiting.
        if (!TargetAlive(s.target))
        {
            End(s);
            return;
        }
        if (s.delay > 0f)
        {
            s.delay -= deltaTime;
            if (s.delay > 0f)
            {
                return;
            }
            // Time left over from the delay goes into the tween: with 0.1 s of delay left and a
            // 0.25 s frame, delay becomes -0.15 and the tween advances by 0.15 s.
            deltaTime = -s.delay;
            s.delay = 0f;
        }
        if (!s.started)
        {
            // Read only once the delay is over, so the tween starts from where the target is then,
            // not where it was at creation.
            Capture(s);
        }
        s.elapsed += deltaTime;
        if (s.elapsed >= s.duration)
        {
            if (s.loops >= 0)
            {
                // A loop count of 0 plays one pass; a negative count never reaches this branch and
                // repeats forever.
                var passes = s.loops < 1 ? 1 : s.loops;
                var passesLeft = passes - 1 - s.pass;
                // One long frame may cover several passes. With duration 1, 3 loops and 2.5 s
                // elapsed, whole is 2 and passesLeft is 2, so the third pass goes on at 0.5 s; at
                // 3.2 s whole is 3 and the tween completes. Capping at passes before the cast
                // keeps a huge ratio within int range.
                var whole = s.duration > 0f ? (int)MathF.Min(s.elapsed / s.duration, passes) : passes;
                if (whole > passesLeft)
                {
                    CompleteNow(s);
                    return;
                }
                s.pass += whole;
                s.elapsed -= whole * s.duration;
            }
            else if (s.duration > 0f)
            {
                var whole = (int)(s.elapsed / s.duration);
                // The mask keeps the endless counter from going negative and leaves its lowest bit
                // alone, so a yoyo keeps its direction when the count wraps.
                s.pass = (s.pass + whole) & 0x3FFFFFFF;
                s.elapsed -= whole * s.duration;
            }
            else
            {
                // An endless tween of zero length has no progress to divide, so it writes its end
                // value each frame until something ends it.
                Apply(s, 1f);
                return;
            }
        }
        var raw = s.duration > 0f ? s.elapsed / s.duration : 1f;
        // A backward pass mirrors time before easing: a quarter of the way in, the curve is read
        // at 0.75, so the forward motion is retraced exactly.
        Apply(s, EaseCurves.Evaluate(s.ease, Forward(s) ? raw : 1f - raw));
    }

    private static bool Forward(TweenState s) => s.loopType == LoopType.Restart || (s.pass & 1) == 0;

    /// <summary>Jumps to the end value, ends the tween and runs its callback.</summary>
    internal void CompleteNow(TweenState s)
    {
        if (!s.alive)
        {
            return;
        }
        if (!TargetAlive(s.target))
        {
            End(s);
            return;
        }
        if (!s.started)
        {
            Capture(s);
        }
        // A finite yoyo with an even number of passes ends back where it started.
        var endsAtStart = s.loopType == LoopType.Yoyo && s.loops > 1 && (s.loops & 1) == 0;
        // Skips the ease curve, so the end value is exact. A yoyo of 2 loops finishes at its start
        // and one of 3 at its end; an endless one completed by hand also takes the end value.
        Apply(s, endsAtStart ? 0f : 1f);
        var action = s.onComplete;
        var withState = s.onCompleteWithState;
        var owner = s.target as Component;
        // The callbacks are taken off first because End would release the one with state. End then
        // runs before they are invoked, so a callback can start a new tween on the same key
        // without it being ended here.
        s.onComplete = null;
        s.onCompleteWithState = null;
        End(s);
        try
        {
            action?.Invoke();
            withState?.Invoke();
        }
        catch (Exception ex)
        {
            Runtime.Report(ex, owner, "OnComplete");
        }
        finally
        {
            withState?.Release();
        }
    }

    /// <summary>Stops the tween without its callback; the state returns to the pool at the next compaction.</summary>
    internal void End(TweenState s)
    {
        if (!s.alive)
        {
            return;
        }
        s.alive = false;
        // Marks this run as over, so anyone who noted the earlier number can tell it from a later
        // run of the same pooled state.
        s.generation++;
        if (s.target is not null)
        {
            // The key is built from fields cleared below, so the map entry must go first.
            var key = new TweenKey(s.target, s.channel, s.property);
            if (byKey.TryGetValue(key, out var mapped) && ReferenceEquals(mapped, s))
            {
                byKey.Remove(key);
            }
        }
        s.onCompleteWithState?.Release();
        s.onCompleteWithState = null;
        s.onComplete = null;
        s.apply = null;
        s.target = null;
        s.property = null;
    }

    private void KillTarget(object target, bool complete)
    {
        // The count is fixed up front, so a tween that a completion callback starts on the same
        // target survives, and one that restarts itself can't keep this loop going.
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var s = running[i];
            if (!s.alive || !ReferenceEquals(s.target, target))
            {
                continue;
            }
            if (complete)
            {
                CompleteNow(s);
            }
            else
            {
                End(s);
            }
        }
        if (!ticking)
        {
            Compact();
        }
    }

    private void Compact()
    {
        // Slides live states down in order and pools the rest: live A, dead B, live C becomes A,
        // C, with B pooled. Pooling only here keeps a state from being reused while its old list
        // entry remains.
        var write = 0;
        for (var i = 0; i < running.Count; i++)
        {
            var s = running[i];
            if (s.alive)
            {
                running[write++] = s;
            }
            else
            {
                pool.Push(s);
            }
        }
        running.RemoveRange(write, running.Count - write);
    }

    /// <summary>
    /// A destroyed component or game object can still be referenced, so a null test is not enough.
    /// Other targets, such as materials, count as alive until End clears the reference.
    /// </summary>
    private static bool TargetAlive(object? target) => target switch
    {
        null => false,
        Component c => Component.Exists(c),
        GameObject g => g.IsAlive,
        _ => true,
    };

    private static void Capture(TweenState s)
    {
        s.started = true;
        switch (s.kind)
        {
            case TweenKind.Position:
                s.from = Widen(((Transform)s.target!).position);
                break;
            case TweenKind.LocalPosition:
                s.from = Widen(((Transform)s.target!).localPosition);
                break;
            case TweenKind.PositionY:
                s.from = new Vector4(((Transform)s.target!).position.Y, 0f, 0f, 0f);
                break;
            case TweenKind.Rotation:
                s.fromRotation = ((Transform)s.target!).rotation;
                break;
            case TweenKind.LocalRotation:
                s.fromRotation = ((Transform)s.target!).localRotation;
                break;
            case TweenKind.Scale:
                s.from = Widen(((Transform)s.target!).localScale);
                break;
            case TweenKind.FieldOfView:
                s.from = new Vector4(((Camera)s.target!).fieldOfView, 0f, 0f, 0f);
                break;
            case TweenKind.MaterialFloat:
                s.from = new Vector4(((Material)s.target!).GetFloat(s.property!), 0f, 0f, 0f);
                break;
            case TweenKind.MaterialColor:
                {
                    var c = ((Material)s.target!).color;
                    s.from = new Vector4(c.r, c.g, c.b, c.a);
                    break;
                }
            case TweenKind.Custom:
                // The caller gave the start value.
                break;
        }
    }

    private static void Apply(TweenState s, float t)
    {
        var target = s.target!;
        switch (s.kind)
        {
            case TweenKind.Position:
                ((Transform)target).position = Narrow(Lerp(s.from, s.to, t));
                break;
            case TweenKind.LocalPosition:
                ((Transform)target).localPosition = Narrow(Lerp(s.from, s.to, t));
                break;
            case TweenKind.PositionY:
                {
                    var transform = (Transform)target;
                    // Reads the current position each frame and replaces only Y, so other code can
                    // move the target along X and Z meanwhile.
                    var p = transform.position;
                    p.Y = Lerp(s.from, s.to, t).X;
                    transform.position = p;
                    break;
                }
            case TweenKind.Rotation:
                ((Transform)target).rotation = Slerp(s.fromRotation, s.toRotation, t);
                break;
            case TweenKind.LocalRotation:
                ((Transform)target).localRotation = Slerp(s.fromRotation, s.toRotation, t);
                break;
            case TweenKind.Scale:
                ((Transform)target).localScale = Narrow(Lerp(s.from, s.to, t));
                break;
            case TweenKind.FieldOfView:
                ((Camera)target).fieldOfView = Lerp(s.from, s.to, t).X;
                break;
            case TweenKind.MaterialFloat:
                ((Material)target).SetFloat(s.property!, Lerp(s.from, s.to, t).X);
                break;
            case TweenKind.MaterialColor:
                {
                    var v = Lerp(s.from, s.to, t);
                    ((Material)target).color = new Color(v.X, v.Y, v.Z, v.W);
                    break;
                }
            case TweenKind.Custom:
                s.apply!(target, Lerp(s.from, s.to, t).X);
                break;
        }
    }

    // Exact at both ends, so a finished tween leaves precisely its end value.
    private static Vector4 Lerp(Vector4 a, Vector4 b, float t) => t == 0f ? a : t == 1f ? b : a + (b - a) * t;

    private static Quaternion Slerp(Quaternion a, Quaternion b, float t) =>
        t == 0f ? a : t == 1f ? b : Quaternion.Slerp(a, b, t);

    /// <summary>
    /// Pads with a zero W so vectors, colours and single floats share the same from and to fields;
    /// Narrow drops it again.
    /// </summary>
    internal static Vector4 Widen(Vector3 v) => new(v, 0f);

    private static Vector3 Narrow(Vector4 v) => new(v.X, v.Y, v.Z);
}
