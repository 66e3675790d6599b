/*
 * Checks particle effects and audio sources on a headless host, where each step is a sixtieth of a
 * second of game time and no sound device is needed. Effect tests build through MakeEffect and
 * then compare particle counts, ages and velocities with the configured rates and lifetimes. Audio
 * tests follow isPlaying over game time and read the requests that sources leave in AudioSystem
 * for a host to drain. The last test needs no host, since generated clips are plain sample data.
 */
using System.Numerics;
using Abductory.Engine.Audio;
using Abductory.Engine.Core;
using Abductory.Engine.Effects;
using Abductory.Engine.Hosting;

namespace Abductory.Engine.Tests.Motion;

public sealed class EffectsAudioTests
{
    /// <summary>
    /// The caller's setup runs between BeginBatch and EndBatch, so settings read on waking, such as
    /// playOnEnable, are already in place. The object is turned 90 degrees about X, so a cone that
    /// ignored the rotation would fail the direction check.
    /// </summary>
    private static ParticleEffect MakeEffect(Action<ParticleEffect> setup)
    {
        // Built the way a scene builds it: fields are set before the effect wakes.
        Runtime.BeginBatch();
        var go = GameObject.Create("sparks");
        go.transform.rotation = Rotation.Euler(90f, 0f, 0f);
        var effect = go.AddComponent<ParticleEffect>();
        setup(effect);
        Runtime.EndBatch();
        return effect;
    }

    [Fact]
    public void Burst_spawns_at_once_in_the_cone_and_dies_after_its_lifetime()
    {
        using var host = HeadlessHost.Start(seed: 1);
        var effect = MakeEffect(e =>
        {
            e.burstCount = 12;
            e.emissionRate = 0f;
            e.duration = 0.2f;
            e.startLifetime = 0.5f;
            e.spread = 20f;
            e.startSpeed = 3f;
        });
        host.Step();
        // Being listed as active does not mean emitting: the effect is registered after the first
        // frame but holds no particles until Play.
        Assert.Contains(effect, ParticleEffect.Active);
        Assert.Equal(0, effect.ParticleCount);

        effect.Play();
        // The burst appears inside Play itself, before any further frame.
        Assert.Equal(12, effect.ParticleCount);
        // The cone is around the object's up, which the rotation turned to +Z.
        var axis = effect.transform.up;
        for (var i = 0; i < effect.ParticleCount; i++)
        {
            var v = effect.GetParticle(i).velocity;
            Assert.Equal(3f, v.Length(), 3);
            // A unit vector within 20 degrees of the axis has a dot product of at least cos 20°;
            // the small margin absorbs float error.
            Assert.True(Vector3.Dot(Vector3.Normalize(v), axis) >= MathF.Cos(20f * Rotation.Deg2Rad) - 1e-4f);
        }

        host.Step(15);
        Assert.Equal(12, effect.ParticleCount);
        var p = effect.GetParticle(0);
        // Fifteen frames are 0.25 s, half the lifetime, so the size must lie strictly between its
        // start and end values.
        Assert.InRange(p.age, 0.24f, 0.26f);
        Assert.True(p.size < effect.startSize && p.size > effect.endSize);
        host.Step(16);
        // After 31 frames the particles are about 0.52 s old, past their 0.5 s. The 0.2 s duration
        // is over as well, so the effect is no longer alive.
        Assert.Equal(0, effect.ParticleCount);
        Assert.False(effect.IsAlive);
    }

    [Fact]
    public void Looping_emission_keeps_its_rate_within_the_buffer()
    {
        using var host = HeadlessHost.Start(seed: 2);
        var effect = MakeEffect(e =>
        {
            e.loop = true;
            e.emissionRate = 30f;
            e.startLifetime = 10f;
            e.maxParticles = 100;
            e.playOnEnable = true;
        });
        host.Step(60);
        Assert.True(effect.isPlaying);
        // Thirty per second for one second gives 30, with one either way for where the first and
        // last emission fall.
        Assert.InRange(effect.ParticleCount, 29, 31);

        host.Step(600);
        // Eleven seconds at this rate with a 10 s lifetime would keep about 300 alive, so the
        // buffer size of 100 is what limits the count.
        Assert.Equal(100, effect.ParticleCount);

        effect.Stop();
        Assert.False(effect.isPlaying);
        // Stop ends emission but leaves the living particles; switching the object off below
        // clears them and takes the effect off the active list.
        Assert.True(effect.IsAlive);
        effect.gameObject.SetActive(false);
        Assert.Equal(0, effect.ParticleCount);
        Assert.DoesNotContain(effect, ParticleEffect.Active);
    }

    [Fact]
    public void Non_looping_emission_ends_after_its_duration()
    {
        using var host = HeadlessHost.Start(seed: 3);
        var effect = MakeEffect(e =>
        {
            e.duration = 0.5f;
            e.emissionRate = 20f;
            e.startLifetime = 5f;
        });
        host.Step();
        effect.Play();
        // Two seconds is well past the 0.5 s duration but short of the 5 s lifetime, so the
        // roughly 10 particles emitted (0.5 s at 20 per second) are all still there.
        host.Step(120);
        Assert.False(effect.isPlaying);
        Assert.InRange(effect.ParticleCount, 9, 11);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void Source_stops_playing_after_the_clip_length_of_game_time(float pitch)
    {
        using var host = HeadlessHost.Start(seed: 4);
        var source = GameObject.Create("speaker").AddComponent<AudioSource>();
        source.clip = AudioClip.Tone("beep", 440f, 0.5f);
        source.pitch = pitch;
        host.Step();
        source.Play();
        Assert.True(source.isPlaying);

        // Pitch shortens or stretches the playing time: the 0.5 s clip takes 30 frames at pitch 1,
        // 15 at pitch 2 and 60 at pitch 0.5.
        var frames = (int)MathF.Round(0.5f / pitch * 60f);
        host.Step(frames - 1);
        Assert.True(source.isPlaying);
        // Two steps pass the end by one frame, leaving room for rounding.
        host.Step(2);
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void Looping_source_keeps_playing_and_one_shots_count_as_playing()
    {
        using var host = HeadlessHost.Start(seed: 5);
        var source = GameObject.Create("speaker").AddComponent<AudioSource>();
        source.clip = AudioClip.Sweep("hum", 100f, 200f, 0.25f);
        source.loop = true;
        host.Step();
        source.Play();
        // Two seconds are eight passes of the 0.25 s clip; the time must wrap instead of growing.
        host.Step(120);
        Assert.True(source.isPlaying);
        Assert.InRange(source.time, 0f, 0.25f);
        source.Stop();
        Assert.False(source.isPlaying);

        source.PlayOneShot(AudioClip.Noise("pop", 0.1f), 0.5f);
        Assert.True(source.isPlaying);
        // A one-shot plays beside the source's own clip and does not replace it.
        Assert.Equal("hum", source.clip.name);
        // Seven frames are about 0.117 s, just past the 0.1 s one-shot.
        host.Step(7);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Requests_reach_the_host_and_undrained_ones_do_not_pile_up()
    {
        using var host = HeadlessHost.Start(seed: 6);
        var source = GameObject.Create("speaker").AddComponent<AudioSource>();
        source.clip = AudioClip.Tone("beep", 440f, 1f);
        source.volume = 0.8f;
        var shot = AudioClip.Tone("ping", 880f, 0.1f);
        host.Step();

        source.Play();
        source.PlayOneShot(shot, 0.5f);
        // Requests made between frames must survive the next step, or a host that drains after
        // stepping would miss them.
        host.Step();
        var drained = new List<AudioRequest>();
        AudioSystem.DrainRequests(drained);
        Assert.Equal(2, drained.Count);
        Assert.Equal(AudioRequestKind.Play, drained[0].kind);
        Assert.Equal(source.id, drained[0].sourceId);
        Assert.Equal(0.8f, drained[0].volume);
        Assert.Equal(AudioRequestKind.OneShot, drained[1].kind);
        Assert.Same(shot, drained[1].clip);
        // A one-shot's own volume scales the source's: 0.5 × 0.8 = 0.4.
        Assert.Equal(0.4f, drained[1].volume, 5);
        Assert.Empty(AudioSystem.Requests);

        // Headless nobody drains: after the next frame the old requests are gone.
        source.mute = true;
        source.Play();
        host.Step();
        Assert.Single(AudioSystem.Requests);
        // A muted source still sends its request, with volume zero.
        Assert.Equal(0f, AudioSystem.Requests[0].volume);
        host.Step();
        Assert.Empty(AudioSystem.Requests);

        for (var i = 0; i < AudioSystem.MaxRequests + 10; i++)
        {
            source.PlayOneShot(shot);
        }
        // The ten requests over the limit are dropped, and the whole overflow logs one warning,
        // not one per request.
        Assert.Equal(AudioSystem.MaxRequests, AudioSystem.Requests.Count);
        Assert.Single(host.LogCapture.Lines, l => l.Level == LogLevel.Warning);

        // Switching the object off stops its sound.
        host.Step(2);
        // The two steps above have emptied the full list, so the stop request has room. The
        // one-second beep is still running at this point and has something to stop.
        source.gameObject.SetActive(false);
        Assert.False(source.isPlaying);
        Assert.Equal(AudioRequestKind.Stop, AudioSystem.Requests[^1].kind);
    }

    [Fact]
    public void Generated_clips_have_the_asked_length_and_stay_in_range()
    {
        var tone = AudioClip.Tone("a", 440f, 0.25f, 0.5f, Waveform.Square);
        Assert.Equal(0.25f, tone.length, 3);
        Assert.All(tone.samples, s => Assert.InRange(s, -0.5f, 0.5f));
        // The wave starts from silence even though it is square; the next check shows that it
        // still reaches its full level of 0.5.
        Assert.Equal(0f, tone.samples[0]);
        Assert.Contains(tone.samples, s => s == 0.5f);

        var noise = AudioClip.Noise("n", 0.1f, 0.3f);
        // Noise is repeatable: the same arguments give the same samples.
        Assert.Equal(noise.samples, AudioClip.Noise("n", 0.1f, 0.3f).samples);
        Assert.All(noise.samples, s => Assert.InRange(s, -0.3f, 0.3f));

        var raw = AudioClip.FromSamples("raw", new float[22050], 22050);
        // 22050 samples at 22050 per second last exactly one second.
        Assert.Equal(1f, raw.length);
    }
}
