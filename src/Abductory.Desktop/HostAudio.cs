using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Abductory.Engine.Audio;
using Abductory.Engine.Core;
using Raylib_cs;

namespace Abductory.Desktop;

/// <summary>
/// The sound device and the game's voices. Opened once; where none exists the game runs silent after a single
/// log line. Each clip becomes one raylib sound, and each source and one-shot plays through an alias of it so the
/// same clip can sound from many places at once.
/// </summary>
public sealed unsafe partial class HostAudio : IDisposable
{
    private const int OneShotVoicesPerClip = 4;

    private sealed class Voice
    {
        public Sound sound;
        public AudioClip? clip;
        public bool loop;
        public bool music;
        public bool playing;
        public bool paused;
        /// <summary>What the game asked for, before the player's volumes.</summary>
        public float volume;
    }

    private sealed class ClipSounds
    {
        public Sound source;
        public readonly Sound[] shots = new Sound[OneShotVoicesPerClip];
        public int nextShot;
    }

    private readonly Dictionary<AudioClip, ClipSounds> clips = new();
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<AudioRequest> requests = new(64);
    private readonly HostSettings settings;
    private bool hostPaused;

    public bool Ready { get; }

    public HostAudio(bool enabled, HostSettings settings)
    {
        this.settings = settings;
        if (!enabled)
        {
            return;
        }
        QuietSoundLibrary();
        RaylibLog.WarningsAsInfo = true;
        Raylib.InitAudioDevice();
        RaylibLog.WarningsAsInfo = false;
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready)
        {
            Log.Warning("No sound device found; the game runs silent.");
            return;
        }
        Raylib.SetMasterVolume(Mathf.Clamp01(settings.masterVolume));
    }

    // Without a sound card the ALSA library prints some thirty lines of its own straight to standard error
    // while the device is looked for. They go to the log file instead, and only as plain lines.
    private static void QuietSoundLibrary()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            _ = snd_lib_error_set_handler(&OnSoundLibraryError);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA here: nothing of it can speak up either.
        }
    }

    // The real handler is variadic; the trailing arguments are left unread, which the C calling convention allows.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnSoundLibraryError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            Log.Info($"ALSA: {new string(function)}: {new string(format)} ({new string(file)}:{line}, error {error})");
        }
        catch (Exception)
        {
            // Nothing may leave a native callback.
        }
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    /// <summary>Plays, stops, pauses and resumes what the game asked for since the last call.</summary>
    public void Update()
    {
        if (!Ready)
        {
            return;
        }
        requests.Clear();
        AudioSystem.DrainRequests(requests);
        for (var i = 0; i < requests.Count; i++)
        {
            Apply(requests[i]);
        }
        requests.Clear();
        // Raylib sounds do not loop by themselves: start a looping voice again when it runs out.
        foreach (var (_, voice) in voices)
        {
            if (voice.loop && voice.playing && !voice.paused && !hostPaused && !Raylib.IsSoundPlaying(voice.sound))
            {
                Raylib.PlaySound(voice.sound);
            }
        }
    }

    /// <summary>Holds every voice while the host is paused, and lets them go on after.</summary>
    /// <summary>Takes the player's volumes at once, for the voices already sounding too.</summary>
    public void RefreshVolumes()
    {
        if (!Ready)
        {
            return;
        }
        foreach (var (_, voice) in voices)
        {
            if (voice.clip is not null)
            {
                Raylib.SetSoundVolume(voice.sound, Mix(voice.volume, voice.music));
            }
        }
    }

    private float Mix(float volume, bool music) =>
        Mathf.Clamp01(volume * AudioListener.masterVolume * (music ? settings.musicVolume : settings.sfxVolume));

    public void SetPaused(bool paused)
    {
        if (!Ready || paused == hostPaused)
        {
            return;
        }
        hostPaused = paused;
        foreach (var (_, voice) in voices)
        {
            if (voice.playing && !voice.paused)
            {
                if (paused)
                {
                    Raylib.PauseSound(voice.sound);
                }
                else
                {
                    Raylib.ResumeSound(voice.sound);
                }
            }
        }
    }

    private void Apply(in AudioRequest r)
    {
        var volume = Mix(r.volume, r.source.isMusic);
        var pitch = Math.Clamp(r.pitch, 0.1f, 4f);
        switch (r.kind)
        {
            case AudioRequestKind.Play when r.clip is not null:
                var voice = VoiceFor(r.sourceId, r.clip);
                Raylib.StopSound(voice.sound);
                Raylib.SetSoundVolume(voice.sound, volume);
                Raylib.SetSoundPitch(voice.sound, pitch);
                Raylib.PlaySound(voice.sound);
                voice.loop = r.loop;
                voice.music = r.source.isMusic;
                voice.volume = r.volume;
                voice.playing = true;
                voice.paused = false;
                break;
            case AudioRequestKind.Stop:
                if (voices.TryGetValue(r.sourceId, out var stopped))
                {
                    Raylib.StopSound(stopped.sound);
                    stopped.playing = false;
                    stopped.paused = false;
                }
                break;
            case AudioRequestKind.Pause:
                if (voices.TryGetValue(r.sourceId, out var held) && held.playing)
                {
                    Raylib.PauseSound(held.sound);
                    held.paused = true;
                }
                break;
            case AudioRequestKind.Resume:
                if (voices.TryGetValue(r.sourceId, out var resumed) && resumed.paused)
                {
                    Raylib.SetSoundVolume(resumed.sound, volume);
                    Raylib.ResumeSound(resumed.sound);
                    resumed.paused = false;
                }
                break;
            case AudioRequestKind.OneShot when r.clip is not null:
                var sounds = SoundsFor(r.clip);
                var shot = sounds.shots[sounds.nextShot];
                sounds.nextShot = (sounds.nextShot + 1) % OneShotVoicesPerClip;
                Raylib.SetSoundVolume(shot, volume);
                Raylib.SetSoundPitch(shot, pitch);
                Raylib.PlaySound(shot);
                break;
        }
    }

    private Voice VoiceFor(int sourceId, AudioClip clip)
    {
        if (!voices.TryGetValue(sourceId, out var voice))
        {
            voice = new Voice();
            voices[sourceId] = voice;
        }
        if (voice.clip != clip)
        {
            if (voice.clip is not null)
            {
                Raylib.StopSound(voice.sound);
                Raylib.UnloadSoundAlias(voice.sound);
            }
            voice.sound = Raylib.LoadSoundAlias(SoundsFor(clip).source);
            voice.clip = clip;
        }
        return voice;
    }

    private unsafe ClipSounds SoundsFor(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var sounds))
        {
            return sounds;
        }
        sounds = new ClipSounds();
        fixed (float* data = clip.samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples.Length,
                SampleRate = (uint)clip.sampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            // Raylib copies the samples into its own buffer here.
            sounds.source = Raylib.LoadSoundFromWave(wave);
        }
        for (var i = 0; i < OneShotVoicesPerClip; i++)
        {
            sounds.shots[i] = Raylib.LoadSoundAlias(sounds.source);
        }
        clips[clip] = sounds;
        return sounds;
    }

    public void Dispose()
    {
        if (!Ready)
        {
            return;
        }
        foreach (var (_, voice) in voices)
        {
            if (voice.clip is not null)
            {
                Raylib.StopSound(voice.sound);
                Raylib.UnloadSoundAlias(voice.sound);
            }
        }
        voices.Clear();
        foreach (var (_, sounds) in clips)
        {
            foreach (var shot in sounds.shots)
            {
                Raylib.UnloadSoundAlias(shot);
            }
            Raylib.UnloadSound(sounds.source);
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
