using Abductory.Engine.Core;

namespace Abductory.Engine.Audio;

/// <summary>
/// Advances the playing state of every enabled source and collects what the host should play. The host
/// drains the requests after each frame. Requests nobody drained (headless) are dropped once a whole frame
/// has passed over them, at the audio step, so the list never grows; a request made between frames still
/// reaches a host that drains after the next one.
/// </summary>
public sealed class AudioSystem : FrameSystem
{
    /// <summary>More requests than this in one frame are dropped (with one log line).</summary>
    public const int MaxRequests = 256;
    private static readonly List<AudioRequest> NoRequests = new(0);

    private readonly List<AudioSource> sources = new(16);
    private readonly List<AudioRequest> requests = new(64);
    private bool overflowLogged;

    public override FramePhase Phase => FramePhase.Agents;

    public override int Order => 30;

    /// <summary>Requests not yet drained (read-only look; the host uses <see cref="DrainRequests"/>).</summary>
    public static IReadOnlyList<AudioRequest> Requests => Runtime.TryGetSystem<AudioSystem>()?.requests ?? NoRequests;

    /// <summary>Moves every pending request into <paramref name="into"/>, oldest first.</summary>
    public static void DrainRequests(List<AudioRequest> into)
    {
        var system = Runtime.TryGetSystem<AudioSystem>();
        if (system is null)
        {
            return;
        }
        into.AddRange(system.requests);
        system.requests.Clear();
        system.overflowLogged = false;
    }

    internal static void Push(AudioRequestKind kind, AudioSource source, AudioClip? clip, float volume)
    {
        var system = Runtime.System<AudioSystem>();
        if (system.requests.Count >= MaxRequests)
        {
            if (!system.overflowLogged)
            {
                system.overflowLogged = true;
                Log.Warning($"Audio: more than {MaxRequests} sound requests in a frame; the rest are dropped.");
            }
            return;
        }
        system.requests.Add(new AudioRequest(kind, source.id, source, clip, volume, source.pitch, source.loop, Time.frameCount));
    }

    internal void Add(AudioSource source)
    {
        if (!sources.Contains(source))
        {
            sources.Add(source);
        }
    }

    internal void Remove(AudioSource source) => sources.Remove(source);

    public override void Tick(float deltaTime)
    {
        DropStale();
        for (var i = 0; i < sources.Count; i++)
        {
            sources[i].Advance(deltaTime);
        }
    }

    // Requests are in frame order; the ones older than the previous frame were not drained by anyone.
    private void DropStale()
    {
        var frame = Time.frameCount - 1;
        var stale = 0;
        while (stale < requests.Count && requests[stale].frame < frame)
        {
            stale++;
        }
        if (stale > 0)
        {
            requests.RemoveRange(0, stale);
            overflowLogged = false;
        }
    }
}
