namespace Abductory.Engine.Audio;

public enum AudioRequestKind
{
    Play,
    Stop,
    Pause,
    Resume,
    OneShot,
}

/// <summary>
/// Something the host's mixer should do. <see cref="volume"/> already includes the source's mute and the
/// one-shot's scale; the host multiplies in <see cref="AudioListener.masterVolume"/>.
/// </summary>
public readonly record struct AudioRequest(
    AudioRequestKind kind,
    int sourceId,
    AudioSource source,
    AudioClip? clip,
    float volume,
    float pitch,
    bool loop,
    int frame);
