using Abductory.Engine.Core;

namespace Abductory.Engine.Audio;

public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
}

/// <summary>
/// Mono sound samples, -1 to 1. The game's sounds are generated in code by the helpers below; every
/// generated sound fades in and out over a few milliseconds so it starts and ends without a click.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;
    private const float MaxSeconds = 30f;
    private const float EdgeSeconds = 0.005f;

    public readonly string name;
    public readonly int sampleRate;
    public readonly float[] samples;

    private AudioClip(string name, float[] samples, int sampleRate)
    {
        this.name = name;
        this.samples = samples;
        this.sampleRate = sampleRate;
    }

    /// <summary>Seconds of sound at normal pitch.</summary>
    public float length => samples.Length / (float)sampleRate;

    public static AudioClip FromSamples(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        if (sampleRate <= 0)
        {
            Log.Warning($"AudioClip '{name}': sample rate {sampleRate} is not usable; {DefaultSampleRate} taken.");
            sampleRate = DefaultSampleRate;
        }
        return new AudioClip(name, samples ?? Array.Empty<float>(), sampleRate);
    }

    /// <summary>A steady note of <paramref name="frequency"/> Hz.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float volume = 0.5f,
        Waveform waveform = Waveform.Sine) => Sweep(name, frequency, frequency, seconds, volume, waveform);

    /// <summary>A note gliding from <paramref name="startFrequency"/> to <paramref name="endFrequency"/> Hz.</summary>
    public static AudioClip Sweep(string name, float startFrequency, float endFrequency, float seconds,
        float volume = 0.5f, Waveform waveform = Waveform.Sine)
    {
        var data = new float[SampleCount(name, seconds)];
        var phase = 0.0;
        for (var i = 0; i < data.Length; i++)
        {
            var t = data.Length > 1 ? i / (float)(data.Length - 1) : 0f;
            var frequency = startFrequency + (endFrequency - startFrequency) * t;
            data[i] = volume * Wave(waveform, (float)phase);
            phase += frequency / DefaultSampleRate;
            phase -= Math.Floor(phase);
        }
        SoftenEdges(data);
        return new AudioClip(name, data, DefaultSampleRate);
    }

    /// <summary>White noise; the same seed gives the same sound (the game's random stream is left alone).</summary>
    public static AudioClip Noise(string name, float seconds, float volume = 0.5f, int seed = 1)
    {
        var data = new float[SampleCount(name, seconds)];
        var state = (uint)seed | 1u;
        for (var i = 0; i < data.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            data[i] = volume * (state / (float)uint.MaxValue * 2f - 1f);
        }
        SoftenEdges(data);
        return new AudioClip(name, data, DefaultSampleRate);
    }

    private static int SampleCount(string name, float seconds)
    {
        if (!(seconds >= 0f) || seconds > MaxSeconds)
        {
            Log.Warning($"AudioClip '{name}': length {seconds} s is out of range; clamped.");
            seconds = float.IsNaN(seconds) ? 0f : Mathf.Clamp(seconds, 0f, MaxSeconds);
        }
        return (int)(seconds * DefaultSampleRate);
    }

    // Phase in cycles, 0 to 1.
    private static float Wave(Waveform waveform, float phase) => waveform switch
    {
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Triangle => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase,
        Waveform.Saw => 2f * phase - 1f,
        _ => MathF.Sin(phase * MathF.Tau),
    };

    private static void SoftenEdges(float[] data)
    {
        var edge = Math.Min((int)(EdgeSeconds * DefaultSampleRate), data.Length / 2);
        for (var i = 0; i < edge; i++)
        {
            var gain = i / (float)edge;
            data[i] *= gain;
            data[data.Length - 1 - i] *= gain;
        }
    }

    public override string ToString() => name;
}
