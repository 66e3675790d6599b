using Abductory.Engine.Core;

namespace Abductory.Engine.Animation;

/// <summary>A moment of a clip that is announced to the object's receivers when playback crosses it.</summary>
public readonly record struct AnimationEvent(float time, string name);

/// <summary>
/// A named stretch of animation time with its events. Clips carry no pose: the renderer poses the procedural
/// models from the clip's name and time. Clips are shared data, so they are built once and never changed
/// while playing.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationEvent> events = new(2);

    public string name;
    public float length;
    public bool loop;

    public AnimationClip(string name, float length, bool loop = false)
    {
        this.name = name;
        this.length = length > 0f ? length : 0f;
        this.loop = loop;
    }

    public int EventCount => events.Count;

    public AnimationEvent GetEvent(int index) => events[index];

    /// <summary>Adds an event at <paramref name="time"/> seconds (clamped into the clip); events stay sorted.</summary>
    public AnimationClip AddEvent(float time, string eventName)
    {
        time = Mathf.Clamp(time, 0f, length);
        var at = events.Count;
        while (at > 0 && events[at - 1].time > time)
        {
            at--;
        }
        events.Insert(at, new AnimationEvent(time, eventName));
        return this;
    }

    public override string ToString() => name;
}
