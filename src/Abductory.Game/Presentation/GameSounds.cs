using Abductory.Engine.Audio;

namespace Abductory.Game.Presentation;

/// <summary>
/// The game's sounds, made in code the first time they are asked for and shared by every scene after. A fixed
/// seed picks the tune's notes, so every start sounds the same; the game's own random stream is left alone.
/// Every world on every thread shares them; the first clip made is the one all keep.
/// </summary>
public static class GameSounds
{
    public const int SampleRate = 22050;

    /// <summary>Seconds of the music loop: eight bars of four beats at 120 beats a minute.</summary>
    public const float MusicSeconds = 16f;

    private const int TuneSeed = 20240611;
    private const float Beat = 0.5f;

    private static AudioClip? conveyorDrop;
    private static AudioClip? reward;
    private static AudioClip? monsterAttack;
    private static AudioClip? music;
    private static AudioClip? conveyorHum;
    private static AudioClip? beam;

    /// <summary>An item lands on a conveyor or the builder: a short wooden plop.</summary>
    public static AudioClip ConveyorDrop => LazyInitializer.EnsureInitialized(ref conveyorDrop, MakeConveyorDrop);

    /// <summary>A bright rising arpeggio.</summary>
    public static AudioClip Reward => LazyInitializer.EnsureInitialized(ref reward, MakeReward);

    /// <summary>A heavy blow: a falling thump with a crunch of noise.</summary>
    public static AudioClip MonsterAttack => LazyInitializer.EnsureInitialized(ref monsterAttack, MakeMonsterAttack);

    /// <summary>The cheerful looping tune.</summary>
    public static AudioClip Music => LazyInitializer.EnsureInitialized(ref music, MakeMusic);

    /// <summary>A soft machine hum that loops without a seam.</summary>
    public static AudioClip ConveyorHum => LazyInitializer.EnsureInitialized(ref conveyorHum, MakeHum);

    /// <summary>The beam's wobbling whine, looping without a seam.</summary>
    public static AudioClip Beam => LazyInitializer.EnsureInitialized(ref beam, MakeBeam);

    private static AudioClip MakeConveyorDrop()
    {
        var data = new float[(int)(0.14f * SampleRate)];
        var noise = new Noise(7);
        var phase = 0f;
        for (var i = 0; i < data.Length; i++)
        {
            var t = i / (float)SampleRate;
            var frequency = 420f * MathF.Exp(-t * 14f) + 140f;
            phase += frequency / SampleRate;
            var body = MathF.Sin(phase * MathF.Tau);
            var click = t < 0.01f ? noise.Next() * (1f - t / 0.01f) : 0f;
            data[i] = (body * 0.55f + click * 0.25f) * Decay(t, 0.003f, 22f);
        }
        return AudioClip.FromSamples("conveyer", data, SampleRate);
    }

    private static AudioClip MakeReward()
    {
        float[] notes = { Note(72), Note(76), Note(79), Note(84) };
        const float step = 0.075f;
        var data = new float[(int)((step * notes.Length + 0.3f) * SampleRate)];
        for (var n = 0; n < notes.Length; n++)
        {
            var start = (int)(n * step * SampleRate);
            var length = n == notes.Length - 1 ? 0.38f : 0.16f;
            AddNote(data, start, length, notes[n], 0.32f, Voice.Bell, 12f);
        }
        return AudioClip.FromSamples("reward", data, SampleRate);
    }

    private static AudioClip MakeMonsterAttack()
    {
        var data = new float[(int)(0.32f * SampleRate)];
        var noise = new Noise(11);
        var phase = 0f;
        var low = 0f;
        for (var i = 0; i < data.Length; i++)
        {
            var t = i / (float)SampleRate;
            var frequency = 150f * MathF.Exp(-t * 9f) + 38f;
            phase += frequency / SampleRate;
            var thump = MathF.Sin(phase * MathF.Tau);
            // Noise through a one-pole low pass: a dull crunch rather than a hiss.
            low += (noise.Next() - low) * 0.18f;
            data[i] = (thump * 0.75f * Decay(t, 0.002f, 11f)) + (low * 0.9f * Decay(t, 0.001f, 26f));
        }
        return AudioClip.FromSamples("monsterAttack", data, SampleRate);
    }

    // C major, a bar each: C, G, Am, F, twice. The melody walks the chord tones and their neighbours.
    private static readonly int[][] Chords =
    {
        new[] { 60, 64, 67 }, new[] { 55, 59, 62 }, new[] { 57, 60, 64 }, new[] { 53, 57, 60 },
    };

    private static AudioClip MakeMusic()
    {
        var data = new float[(int)(MusicSeconds * SampleRate)];
        var rng = new Noise(TuneSeed);
        const int bars = 8;
        for (var bar = 0; bar < bars; bar++)
        {
            var chord = Chords[bar % Chords.Length];
            var barStart = bar * 4 * Beat;
            // Bass: root on every beat, the fifth on the off-beats.
            for (var beat = 0; beat < 4; beat++)
            {
                var root = chord[0] - 24;
                AddNote(data, At(barStart + beat * Beat), Beat * 0.45f, Note(root), 0.16f, Voice.Bass, 6f);
                AddNote(data, At(barStart + beat * Beat + Beat * 0.5f), Beat * 0.3f, Note(root + 7), 0.09f, Voice.Bass, 8f);
                AddKick(data, At(barStart + beat * Beat), beat % 2 == 0 ? 0.22f : 0.12f);
            }
            // Chord stabs on the off-beats.
            for (var beat = 0; beat < 4; beat++)
            {
                for (var c = 0; c < chord.Length; c++)
                {
                    AddNote(data, At(barStart + beat * Beat + Beat * 0.5f), 0.12f, Note(chord[c]), 0.035f, Voice.Square, 18f);
                }
            }
            // Lead: eighth notes from the chord and the pentatonic steps around it, with a few rests.
            var last = chord[2] + 12;
            for (var eighth = 0; eighth < 8; eighth++)
            {
                if (eighth > 0 && rng.Below(6) == 0)
                {
                    continue;
                }
                var pick = rng.Below(4);
                var pitch = pick < 3 ? chord[pick] + 12 : last + (rng.Below(2) == 0 ? 2 : -3);
                // Keep the line near where it was: a cheerful tune hops, it does not leap.
                while (pitch - last > 7)
                {
                    pitch -= 12;
                }
                while (last - pitch > 7)
                {
                    pitch += 12;
                }
                last = Math.Clamp(pitch, 64, 84);
                var held = eighth == 7 || rng.Below(4) == 0 ? Beat * 0.9f : Beat * 0.42f;
                AddNote(data, At(barStart + eighth * Beat * 0.5f), held, Note(last), 0.12f, Voice.Lead, 5f);
            }
        }
        // Notes ringing past the end have wrapped onto the start, so the loop has no seam.
        return AudioClip.FromSamples("music", data, SampleRate);
    }

    private static AudioClip MakeHum()
    {
        // Whole numbers of cycles in one second, so the end meets the start.
        var data = new float[SampleRate];
        for (var i = 0; i < data.Length; i++)
        {
            var t = i / (float)SampleRate;
            var tremolo = 0.8f + 0.2f * MathF.Sin(t * 4f * MathF.Tau);
            data[i] = tremolo * (0.5f * MathF.Sin(t * 55f * MathF.Tau) + 0.3f * MathF.Sin(t * 110f * MathF.Tau)
                + 0.08f * MathF.Sin(t * 165f * MathF.Tau));
        }
        return AudioClip.FromSamples("conveyorHum", data, SampleRate);
    }

    private static AudioClip MakeBeam()
    {
        // 660 Hz wobbling by 6 Hz: the wobble's phase sums to nothing over a second, so the loop is seamless.
        var data = new float[SampleRate];
        for (var i = 0; i < data.Length; i++)
        {
            var t = i / (float)SampleRate;
            var wobble = 30f / 6f * (1f - MathF.Cos(t * 6f * MathF.Tau));
            var phase = t * 660f + wobble;
            var shimmer = 0.75f + 0.25f * MathF.Sin(t * 3f * MathF.Tau);
            data[i] = shimmer * (0.5f * MathF.Sin(phase * MathF.Tau) + 0.2f * MathF.Sin(phase * 2f * MathF.Tau));
        }
        return AudioClip.FromSamples("beam", data, SampleRate);
    }

    private enum Voice
    {
        Lead,
        Bass,
        Square,
        Bell,
    }

    private static int At(float seconds) => (int)(seconds * SampleRate);

    private static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>A fast attack and an exponential fall.</summary>
    private static float Decay(float t, float attack, float fall) =>
        (t < attack ? t / attack : 1f) * MathF.Exp(-(t - MathF.Min(t, attack)) * fall);

    /// <summary>Adds a note; what rings past the end of the buffer wraps to its start (the tune loops).</summary>
    private static void AddNote(float[] data, int start, float seconds, float frequency, float volume, Voice voice, float fall)
    {
        var count = (int)(seconds * SampleRate);
        var release = Math.Min(count / 4, (int)(0.02f * SampleRate));
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var phase = t * frequency;
            phase -= MathF.Floor(phase);
            var wave = voice switch
            {
                Voice.Bass => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase,
                Voice.Square => phase < 0.5f ? 1f : -1f,
                Voice.Bell => MathF.Sin(phase * MathF.Tau) + 0.3f * MathF.Sin(phase * 3f * MathF.Tau),
                _ => 0.7f * MathF.Sin(phase * MathF.Tau) + 0.3f * (phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase),
            };
            var gain = volume * Decay(t, 0.004f, fall * 0.2f);
            if (i > count - release)
            {
                gain *= (count - i) / (float)release;
            }
            data[(start + i) % data.Length] += wave * gain;
        }
    }

    private static void AddKick(float[] data, int start, float volume)
    {
        var count = (int)(0.12f * SampleRate);
        var phase = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            phase += (110f * MathF.Exp(-t * 30f) + 45f) / SampleRate;
            data[(start + i) % data.Length] += MathF.Sin(phase * MathF.Tau) * volume * Decay(t, 0.001f, 30f);
        }
    }

    /// <summary>A small xorshift stream of its own, seeded once.</summary>
    private struct Noise(int seed)
    {
        private uint state = (uint)seed | 1u;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (float)uint.MaxValue * 2f - 1f;
        }

        public int Below(int n) => (int)((Next() * 0.5f + 0.5f) * n * 0.99999f);
    }
}
