/*
 * Proves that a busy scene of tweens, animation, particles and audio allocates no managed memory
 * per frame once it has settled. Twenty objects each carry looping tweens, an animation player, an
 * effect, a sound source and a Rearm component that starts new tweens every frame. The test first
 * steps the host long enough for the scene to settle, then compares the thread's allocation
 * counter before and after a second run. Closing checks confirm that the scene was really working
 * during that time.
 */
using System.Numerics;
using Abductory.Engine.Animation;
using Abductory.Engine.Audio;
using Abductory.Engine.Core;
using Abductory.Engine.Effects;
using Abductory.Engine.Hosting;
using Abductory.Engine.Tweening;

namespace Abductory.Engine.Tests.Motion;

/// <summary>
/// Tests that share a collection do not run in parallel with one another, which keeps allocation
/// measurements from overlapping.
/// </summary>
[Collection(AllocationCounts.Name)]
public sealed class MotionAllocationTests
{
    private sealed class Holder
    {
        public float value;
        public int done;
    }

    // Starts a fresh tween every frame on the same property, the way a hover pulse re-arms itself.
    private sealed class Rearm : Component, IAnimationEventReceiver
    {
        public readonly Holder holder = new();
        public AudioClip? shot;
        public int events;

        protected internal override void Update()
        {
            // The callback is static and gets the holder as state, so no closure is created per
            // call. A capturing lambda here would allocate every frame and fail the test.
            transform.DOScale(1.5f, 0.3f).OnComplete(static h => h.done++, holder);
            TweenSystem.To(holder, 1, 0f, 1f, 0.2f, static (target, v) => ((Holder)target).value = v);
            // Every tenth frame adds a one-shot, so the audio request path is measured along with
            // the tweens.
            if (Time.frameCount % 10 == 0 && shot is not null)
            {
                GetComponent<AudioSource>()!.PlayOneShot(shot);
            }
        }

        public void OnAnimationEvent(string eventName) => events++;
    }

    [Fact]
    public void Steady_motion_allocates_nothing_per_frame()
    {
        using var host = HeadlessHost.Start(seed: 1);
        var walk = new AnimationClip("Walk", 0.7f, loop: true).AddEvent(0.2f, "Step").AddEvent(0.55f, "Step");
        var hum = AudioClip.Tone("hum", 220f, 0.4f);
        var shot = AudioClip.Tone("tick", 1000f, 0.05f);
        var rearms = new List<Rearm>();
        // Batching delays waking until the fields are set, so playOnEnable and playOnAwake take
        // effect.
        Runtime.BeginBatch();
        for (var i = 0; i < 20; i++)
        {
            var go = GameObject.Create("thing" + i);
            go.transform.DOMove(new Vector3(i, 2f, 0f), 0.5f).SetLoops(-1, LoopType.Yoyo);
            go.transform.DORotate(new Vector3(0f, 180f, 0f), 0.8f).SetLoops(-1, LoopType.Restart);
            var player = go.AddComponent<AnimationPlayer>();
            player.clips.Add(walk);
            var effect = go.AddComponent<ParticleEffect>();
            effect.loop = true;
            effect.emissionRate = 40f;
            effect.startLifetime = 0.5f;
            effect.gravity = 1f;
            effect.playOnEnable = true;
            var source = go.AddComponent<AudioSource>();
            source.clip = hum;
            source.loop = true;
            source.playOnAwake = true;
            var rearm = go.AddComponent<Rearm>();
            rearm.shot = shot;
            rearms.Add(rearm);
        }
        Runtime.EndBatch();
        for (var i = 0; i < rearms.Count; i++)
        {
            rearms[i].GetComponent<AnimationPlayer>()!.Play("Walk");
        }

        // Five seconds of warm-up let pools and buffers grow and code paths compile, so those
        // one-time costs fall outside the measurement.
        host.Step(300);
        // The counter covers the calling thread alone, so work on other threads does not disturb
        // the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Zero allocation would mean little in an idle scene. Ten seconds of a 0.7 s clip with two
        // events give about 28 events, and 40 particles per second living 0.5 s keep about 20
        // alive.
        Assert.True(rearms[0].events > 10);
        Assert.True(ParticleEffect.Active[0].ParticleCount > 10);
        Assert.Equal(0, Runtime.ExceptionCount);
    }
}
