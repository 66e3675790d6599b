using Abductory.Engine.Core;

namespace Abductory.Engine.Animation;

/// <summary>
/// Plays one clip at a time with a short cross-fade from the one before, and announces the clip's timed
/// events to every <see cref="IAnimationEventReceiver"/> on the same object. A looping clip wraps and fires
/// its events again each pass; a non-looping clip stops at its length, fires the events up to and including
/// the length once, and then reports <see cref="isFinished"/>.
/// </summary>
public sealed class AnimationPlayer : Component
{
    /// <summary>Clips this player knows by name, for <see cref="Play(string, float, bool)"/>.</summary>
    public List<AnimationClip> clips = new();

    /// <summary>Playback rate of the clip; not reset by Play. Negative counts as zero.</summary>
    public float speed = 1f;

    private List<IAnimationEventReceiver>? receivers;
    private float fadeDuration;
    private bool atPassStart;
    private int playSerial;
    internal int systemIndex = -1;

    public AnimationClip? current { get; private set; }

    /// <summary>Seconds into the current clip (wraps for looping clips).</summary>
    public float time { get; private set; }

    /// <summary>The clip being faded out, while the cross-fade lasts; null otherwise.</summary>
    public AnimationClip? previous { get; private set; }

    public float previousTime { get; private set; }

    /// <summary>Weight of the current clip: rises from 0 to 1 over the cross-fade.</summary>
    public float blend { get; private set; } = 1f;

    /// <summary>A non-looping clip reached its end.</summary>
    public bool isFinished { get; private set; }

    /// <summary>Position in the current pass, 0 to 1.</summary>
    public float normalizedTime => current is { length: > 0f } c ? time / c.length : 0f;

    public bool IsPlaying(AnimationClip? clip) => clip is not null && ReferenceEquals(current, clip);

    public bool IsPlaying(string clipName) => current is { } c && c.name == clipName;

    /// <summary>
    /// Switches to <paramref name="clip"/>, fading over <paramref name="crossFade"/> seconds. Asking for the clip
    /// already playing changes nothing unless <paramref name="restart"/> is set.
    /// </summary>
    public void Play(AnimationClip clip, float crossFade = 0.25f, bool restart = false)
    {
        if (clip is null)
        {
            Log.Warning($"AnimationPlayer on '{name}': Play without a clip.");
            return;
        }
        if (ReferenceEquals(clip, current) && !restart)
        {
            return;
        }
        if (current is not null && crossFade > 0f)
        {
            previous = current;
            previousTime = time;
            fadeDuration = crossFade;
            blend = 0f;
        }
        else
        {
            previous = null;
            blend = 1f;
        }
        current = clip;
        time = 0f;
        isFinished = false;
        atPassStart = true;
        playSerial++;
    }

    /// <summary>Plays a clip of <see cref="clips"/> by name; an unknown name is logged and ignored.</summary>
    public void Play(string clipName, float crossFade = 0.25f, bool restart = false)
    {
        for (var i = 0; i < clips.Count; i++)
        {
            if (clips[i] is { } clip && clip.name == clipName)
            {
                Play(clip, crossFade, restart);
                return;
            }
        }
        Log.Warning($"AnimationPlayer on '{name}' has no clip named '{clipName}'.");
    }

    public void Stop()
    {
        current = null;
        previous = null;
        time = 0f;
        blend = 1f;
        isFinished = false;
        playSerial++;
    }

    /// <summary>Looks for event receivers again (after components were added at run time).</summary>
    public void RefreshReceivers()
    {
        // Built here, never shared: a copied player must not keep the template's receivers.
        receivers ??= new List<IAnimationEventReceiver>(2);
        receivers.Clear();
        var go = gameObject;
        for (var i = 0; i < go.ComponentCount; i++)
        {
            if (go.GetComponentAt(i) is IAnimationEventReceiver receiver)
            {
                receivers.Add(receiver);
            }
        }
    }

    protected internal override void OnEnable()
    {
        RefreshReceivers();
        Runtime.System<AnimationSystem>().Add(this);
    }

    protected internal override void OnDisable() => Runtime.TryGetSystem<AnimationSystem>()?.Remove(this);

    internal void Advance(float deltaTime)
    {
        AdvanceFade(deltaTime);
        var clip = current;
        if (clip is null || isFinished)
        {
            return;
        }
        var serial = playSerial;
        var from = time;
        var to = time + deltaTime * (speed > 0f ? speed : 0f);
        if (clip.length <= 0f)
        {
            Fire(clip, 0f, 0f, atPassStart);
            atPassStart = false;
            if (serial == playSerial && !clip.loop)
            {
                isFinished = true;
            }
            return;
        }
        if (!clip.loop)
        {
            var ends = to >= clip.length;
            time = ends ? clip.length : to;
            Fire(clip, from, time, atPassStart);
            atPassStart = false;
            if (ends && serial == playSerial)
            {
                isFinished = true;
            }
            return;
        }
        if (to >= clip.length)
        {
            // A huge step over a short clip would wrap many times; its events fire for at most a few passes.
            var wraps = 0;
            while (to >= clip.length)
            {
                time = clip.length;
                Fire(clip, from, clip.length, atPassStart);
                if (serial != playSerial)
                {
                    return;
                }
                to -= clip.length;
                from = 0f;
                atPassStart = true;
                if (++wraps == 4)
                {
                    to %= clip.length;
                }
            }
        }
        time = to;
        Fire(clip, from, to, atPassStart);
        if (serial == playSerial)
        {
            atPassStart = false;
        }
    }

    private void AdvanceFade(float deltaTime)
    {
        if (previous is null)
        {
            return;
        }
        blend = fadeDuration > 0f ? blend + deltaTime / fadeDuration : 1f;
        if (blend >= 1f)
        {
            blend = 1f;
            previous = null;
            return;
        }
        var t = previousTime + deltaTime * (speed > 0f ? speed : 0f);
        previousTime = previous.length <= 0f ? 0f : previous.loop ? t % previous.length : MathF.Min(t, previous.length);
    }

    // Events in (from, to]; at the start of a pass, [from, to].
    private void Fire(AnimationClip clip, float from, float to, bool includeFrom)
    {
        var serial = playSerial;
        for (var i = 0; i < clip.EventCount; i++)
        {
            var e = clip.GetEvent(i);
            if (e.time > to)
            {
                return;
            }
            if (e.time > from || (includeFrom && e.time >= from))
            {
                Dispatch(e.name);
                if (serial != playSerial || !isActiveAndEnabled)
                {
                    return;
                }
            }
        }
    }

    private void Dispatch(string eventName)
    {
        if (receivers is null)
        {
            return;
        }
        for (var i = 0; i < receivers.Count; i++)
        {
            var receiver = receivers[i];
            var component = receiver as Component;
            if (component is not null && !Exists(component))
            {
                continue;
            }
            try
            {
                receiver.OnAnimationEvent(eventName);
            }
            catch (Exception ex)
            {
                Runtime.Report(ex, component ?? this, "OnAnimationEvent");
            }
        }
    }
}
