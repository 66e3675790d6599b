/*
 * Checks clip playback with its timed events and cross fades, and the two-bone limb solver, by
 * stepping a headless host and reading the results. Game time advances by a sixtieth of a second
 * per step, so times in seconds turn into exact frame counts. Make builds an animated object whose
 * EventLog records each event with its frame, and MakeArm builds a shoulder, elbow and hand with a
 * separate target. The host must be started before either helper is called, because objects and
 * components live in its runtime.
 */
using System.Numerics;
using Abductory.Engine.Animation;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;

namespace Abductory.Engine.Tests.Motion;

public sealed class AnimationTests
{
    private sealed class EventLog : Component, IAnimationEventReceiver
    {
        /// <summary>
        /// The frame is kept beside the name so that tests can check when an event fired as well as
        /// how often.
        /// </summary>
        public readonly List<(string Name, int Frame)> Events = new();

        public void OnAnimationEvent(string eventName) => Events.Add((eventName, Time.frameCount));
    }

    private static (AnimationPlayer Player, EventLog Log) Make()
    {
        var go = GameObject.Create("animated");
        // The log is added before the player so that it is already there when the player arrives.
        // A receiver added later is followed by RefreshReceivers, as in the faulty receiver test.
        var log = go.AddComponent<EventLog>();
        return (go.AddComponent<AnimationPlayer>(), log);
    }

    [Theory]
    [InlineData(1f, 30)]
    [InlineData(2f, 15)]
    public void Looping_event_fires_once_per_pass_at_its_time(float speed, int framesToEvent)
    {
        using var host = HeadlessHost.Start(seed: 1);
        var (player, log) = Make();
        // The event sits at 0.5 s of clip time, so speed 1 reaches it in 30 frames and speed 2 in
        // 15.
        var clip = new AnimationClip("Walk", 1f, loop: true).AddEvent(0.5f, "Step");
        player.Play(clip);
        player.speed = speed;
        var playedAt = Time.frameCount;

        // Stopping one frame short proves the event is not early; the single step after it proves
        // it is not late.
        host.Step(framesToEvent - 1);
        Assert.Empty(log.Events);
        host.Step();
        Assert.Single(log.Events);
        Assert.Equal(("Step", playedAt + framesToEvent), log.Events[0]);

        // Three more seconds of clip time: three more passes, three more steps.
        host.Step((int)(180 / speed) + 1);
        // At speed 1 the events fall on frames 30, 90, 150 and 210 and 211 frames have run; at
        // speed 2 they fall on 15, 45, 75 and 105 of 106. The extra frame leaves room for
        // rounding.
        Assert.Equal(4, log.Events.Count);
        for (var i = 1; i < log.Events.Count; i++)
        {
            Assert.InRange(log.Events[i].Frame - log.Events[i - 1].Frame, (int)(60 / speed) - 1, (int)(60 / speed) + 1);
        }
        Assert.InRange(player.time, 0f, 1f);
    }

    [Fact]
    public void Events_at_the_start_and_end_of_a_loop_fire_on_every_wrap()
    {
        using var host = HeadlessHost.Start(seed: 2);
        var (player, log) = Make();
        player.Play(new AnimationClip("Spin", 0.5f, loop: true).AddEvent(0f, "Begin").AddEvent(0.5f, "Wrap"));
        host.Step(60);
        // One second covers two passes of 0.5 s. Begin fires at 0, 0.5 and 1.0 s, while Wrap has
        // no firing at the start and so comes to two.
        Assert.Equal(3, log.Events.FindAll(e => e.Name == "Begin").Count);
        Assert.Equal(2, log.Events.FindAll(e => e.Name == "Wrap").Count);
    }

    [Fact]
    public void Non_looping_clip_stops_at_its_end_and_fires_end_events_once()
    {
        using var host = HeadlessHost.Start(seed: 3);
        var (player, log) = Make();
        var die = new AnimationClip("Die", 0.4f).AddEvent(0.2f, "Fall").AddEvent(0.4f, "Dead");
        player.Play(die, crossFade: 0f);

        // Twenty frames are 0.33 s, past Fall at 0.2 s but short of the end at 0.4 s.
        host.Step(20);
        Assert.False(player.isFinished);
        host.Step(40);

        Assert.True(player.isFinished);
        // Compared without tolerance: the time must be held at the clip's length, not at the frame
        // time that overshot it.
        Assert.Equal(0.4f, player.time);
        Assert.Equal(1f, player.normalizedTime);
        Assert.Equal(new[] { "Fall", "Dead" }, log.Events.ConvertAll(e => e.Name));
        // A finished clip still counts as the one playing, which is why a plain Play of it below
        // has no effect.
        Assert.True(player.IsPlaying(die));

        // Playing it again does nothing unless asked to restart.
        player.Play(die);
        host.Step(30);
        Assert.Equal(2, log.Events.Count);
        player.Play(die, restart: true);
        Assert.False(player.isFinished);
        // Half a second is enough for the restarted 0.4 s clip to fire both events again, taking
        // the count from two to four.
        host.Step(30);
        Assert.Equal(4, log.Events.Count);
    }

    [Fact]
    public void Cross_fade_weight_rises_from_zero_to_one_over_a_quarter_second()
    {
        using var host = HeadlessHost.Start(seed: 4);
        var (player, _) = Make();
        var idle = new AnimationClip("Idle", 2f, loop: true);
        var run = new AnimationClip("Run", 0.6f, loop: true);
        player.clips.Add(idle);
        player.clips.Add(run);
        player.Play("Idle");
        // With no earlier clip to fade from, the first one starts at full weight.
        Assert.Equal(1f, player.blend);
        host.Step(30);

        player.Play("Run");
        Assert.Same(run, player.current);
        // The outgoing clip is kept as previous for as long as the fade lasts.
        Assert.Same(idle, player.previous);
        Assert.Equal(0f, player.blend);
        Assert.Equal(0f, player.time);

        var last = 0f;
        for (var frame = 1; frame <= 14; frame++)
        {
            host.Step();
            Assert.True(player.blend > last);
            // A quarter second is 15 frames, so the weight grows by a fifteenth per frame: 1/15
            // after the first, 14/15 after the last one in this loop.
            Assert.Equal(frame / 15f, player.blend, 3);
            last = player.blend;
        }
        Assert.Same(idle, player.previous);
        // The fifteenth frame ends the fade: the weight is exactly one and the outgoing clip is
        // let go.
        host.Step();
        Assert.Equal(1f, player.blend);
        Assert.Null(player.previous);

        // Asking for the running clip keeps its time; an unknown name is logged and ignored.
        var time = player.time;
        player.Play("Run");
        player.Play("Fly");
        Assert.Equal(time, player.time);
        Assert.Same(run, player.current);
        Assert.True(host.LogCapture.Contains("AnimationPlayer on 'animated' has no clip named 'Fly'."));
    }

    [Fact]
    public void Disabled_player_stands_still_and_a_faulty_receiver_is_isolated()
    {
        using var host = HeadlessHost.Start(seed: 5);
        var (player, log) = Make();
        var thrower = player.gameObject.AddComponent<ThrowingReceiver>();
        // The thrower joined after the player, so the receivers are gathered again before anything
        // plays.
        player.RefreshReceivers();
        player.Play(new AnimationClip("Hit", 1f, loop: true).AddEvent(0.1f, "Blow"));
        // Ten frames are about 0.17 s, past the event at 0.1 s and well inside the first pass, so
        // each receiver is called once. The thrown exception is counted by the runtime and does
        // not keep the log from its event.
        host.Step(10);
        Assert.Single(log.Events);
        Assert.Equal(1, thrower.calls);
        Assert.Equal(1, Runtime.ExceptionCount);

        player.enabled = false;
        var time = player.time;
        host.Step(60);
        Assert.Equal(time, player.time);
        player.enabled = true;
        // Clip time is still near 0.17 s of 1 s here, so one more frame raises it without a wrap
        // that would spoil the comparison.
        host.Step();
        Assert.True(player.time > time);
    }

    private sealed class ThrowingReceiver : Component, IAnimationEventReceiver
    {
        public int calls;

        public void OnAnimationEvent(string eventName)
        {
            // Counted before the throw, so that the call shows even though it fails.
            calls++;
            throw new InvalidOperationException("bad handler");
        }
    }

    [Theory]
    [InlineData(0.6f, 0.3f, 0.2f)]
    [InlineData(-0.2f, -0.5f, 0.4f)]
    [InlineData(0f, 0.9f, 0f)]
    public void Limb_ik_puts_the_hand_on_a_reachable_target(float x, float y, float z)
    {
        using var host = HeadlessHost.Start(seed: 6);
        // The goals lie 0.7, about 0.67 and 0.9 from the shoulder, all within the arm's reach of
        // 1. The last is straight up, at a right angle to the arm's rest direction.
        var (ik, hand) = MakeArm(new Vector3(x, y, z));
        host.Step();
        Assert.True(Vector3.Distance(hand.position, new Vector3(x, y, z)) < 1e-3f);
        // Bones keep their lengths.
        Assert.Equal(0.5f, Vector3.Distance(ik.upper!.position, ik.lower!.position), 3);
        Assert.Equal(0.5f, Vector3.Distance(ik.lower.position, hand.position), 3);
    }

    [Fact]
    public void Limb_ik_stretches_toward_a_far_target_and_rests_when_disabled()
    {
        using var host = HeadlessHost.Start(seed: 7);
        var (ik, hand) = MakeArm(new Vector3(0f, 0f, 3f));
        host.Step();
        // The target is 3 away and the arm reaches 1, so the hand ends one unit along the line
        // toward it.
        Assert.True(Vector3.Distance(hand.position, new Vector3(0f, 0f, 1f)) < 1e-2f);

        ik.enabled = false;
        // This goal is 0.8 away and reachable, so a solver that still ran would visibly move the
        // hand.
        ik.target!.position = new Vector3(0f, -0.8f, 0f);
        host.Step();
        Assert.True(Vector3.Distance(hand.position, new Vector3(0f, 0f, 1f)) < 1e-2f);
    }

    /// <summary>
    /// Builds a straight arm along X from two bones of 0.5 each, with the solver on the body. The
    /// target is not a child of the body, so posing the arm cannot move the goal.
    /// </summary>
    private static (LimbIK Ik, Transform Hand) MakeArm(Vector3 goal)
    {
        var body = GameObject.Create("body");
        var shoulder = GameObject.Create("shoulder", body.transform).transform;
        var elbow = GameObject.Create("elbow", shoulder).transform;
        elbow.localPosition = new Vector3(0.5f, 0f, 0f);
        var hand = GameObject.Create("hand", elbow).transform;
        hand.localPosition = new Vector3(0.5f, 0f, 0f);
        var target = GameObject.Create("target").transform;
        target.position = goal;
        var ik = body.AddComponent<LimbIK>();
        ik.upper = shoulder;
        ik.lower = elbow;
        ik.end = hand;
        ik.target = target;
        return (ik, hand);
    }
}
