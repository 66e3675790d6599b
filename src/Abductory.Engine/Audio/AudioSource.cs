using Abductory.Engine.Core;

namespace Abductory.Engine.Audio;

/// <summary>
/// Plays a clip through the host. Playing state advances with game time, so it is known headless: a clip
/// that does not loop stops playing once length / pitch seconds of game time have passed. The host is told
/// what to do through <see cref="AudioSystem"/>'s requests.
/// </summary>
public sealed class AudioSource : Component
{
    private const float MinPitch = 0.01f;
    internal sealed class State
    {
        public int lastId;
    }

    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    /// <summary>Play the clip whenever the source is enabled. Off unless asked for.</summary>
    public bool playOnAwake;
    public bool mute;

    /// <summary>Music is mixed at the player's music volume; everything else at the effects volume.</summary>
    public bool isMusic;

    private int sourceId;
    private bool playing;
    private bool paused;
    private float oneShotLeft;

    /// <summary>Seconds into the clip.</summary>
    public float time { get; set; }

    /// <summary>Playing the clip (not paused) or a one-shot is still sounding.</summary>
    public bool isPlaying => (playing && !paused) || oneShotLeft > 0f;

    /// <summary>Stable number the host keys its voices by.</summary>
    public int id => sourceId != 0 ? sourceId : sourceId = ++EngineWorld.Current.audioSources.lastId;

    public void Play()
    {
        if (!CanPlay(clip, "Play"))
        {
            return;
        }
        playing = true;
        paused = false;
        time = 0f;
        AudioSystem.Push(AudioRequestKind.Play, this, clip, EffectiveVolume(1f));
    }

    public void Stop()
    {
        if (!playing && !paused && oneShotLeft <= 0f)
        {
            return;
        }
        playing = false;
        paused = false;
        oneShotLeft = 0f;
        time = 0f;
        AudioSystem.Push(AudioRequestKind.Stop, this, clip, 0f);
    }

    public void Pause()
    {
        if (playing && !paused)
        {
            paused = true;
            AudioSystem.Push(AudioRequestKind.Pause, this, clip, 0f);
        }
    }

    public void UnPause()
    {
        if (paused)
        {
            paused = false;
            AudioSystem.Push(AudioRequestKind.Resume, this, clip, EffectiveVolume(1f));
        }
    }

    /// <summary>Plays a clip over whatever this source is doing; it does not change <see cref="clip"/>.</summary>
    public void PlayOneShot(AudioClip shot, float volumeScale = 1f)
    {
        if (!CanPlay(shot, "PlayOneShot"))
        {
            return;
        }
        oneShotLeft = MathF.Max(oneShotLeft, shot.length / MathF.Max(pitch, MinPitch));
        AudioSystem.Push(AudioRequestKind.OneShot, this, shot, EffectiveVolume(volumeScale));
    }

    protected internal override void OnEnable()
    {
        Runtime.System<AudioSystem>().Add(this);
        if (playOnAwake && clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        Stop();
        Runtime.TryGetSystem<AudioSystem>()?.Remove(this);
    }

    protected internal override void OnInstantiated(Component source)
    {
        // A copy is a new voice.
        sourceId = 0;
    }

    internal void Advance(float deltaTime)
    {
        if (oneShotLeft > 0f)
        {
            oneShotLeft -= deltaTime;
        }
        if (!playing || paused || clip is null)
        {
            return;
        }
        time += deltaTime * MathF.Max(pitch, MinPitch);
        var length = clip.length;
        if (time < length)
        {
            return;
        }
        if (loop && length > 0f)
        {
            time %= length;
        }
        else
        {
            playing = false;
            time = 0f;
        }
    }

    private bool CanPlay(AudioClip? wanted, string call)
    {
        if (wanted is null)
        {
            Log.Warning($"AudioSource on '{name}': {call} without a clip.");
            return false;
        }
        if (!isActiveAndEnabled)
        {
            Log.Warning($"AudioSource on '{name}': {call} while disabled is ignored.");
            return false;
        }
        return true;
    }

    private float EffectiveVolume(float scale) => mute ? 0f : Mathf.Clamp01(volume) * scale;
}
