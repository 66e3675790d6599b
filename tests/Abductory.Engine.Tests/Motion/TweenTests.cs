/*
 * Checks tween timing, end values, replacement, looping, pooling and cleanup by stepping a
 * headless host at 60 frames a second. Each test starts a tween through an extension method or
 * TweenSystem.To, steps past chosen moments, then reads the target, the handle and a completion
 * counter. A handle stays usable after its tween ends but no longer affects anything, even when
 * the pooled state behind it serves another tween. Tweens are told apart by target and property,
 * so starting a second one on the same pair ends the first.
 */
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Rendering;
using Abductory.Engine.Tweening;
using Abductory.Engine.UI;

namespace Abductory.Engine.Tests.Motion;

public sealed class TweenTests
{
    private sealed class Holder
    {
        public float value;
        public int done;
    }

    private static Transform Make(string name) => GameObject.Create(name).transform;

    [Fact]
    public void Completes_once_with_the_exact_end_value()
    {
        using var host = HeadlessHost.Start(seed: 1);
        var t = Make("mover");
        var target = new Vector3(0.1f, 2.3f, -7.7f);
        var completed = 0;
        var tween = t.DOMove(target, 0.5f).SetEase(Ease.InOutSine).OnComplete(() => completed++);

        host.Step(24);
        Assert.Equal(0, completed);
        Assert.True(tween.IsActive());
        Assert.NotEqual(target, t.position);
        // After 24 of 30 frames the InOutSine curve is at about 0.90, which puts Y near 2.08.
        Assert.True(t.position.Y > 1f && t.position.Y < 2.3f);

        host.Step(8);
        Assert.Equal(1, completed);
        // Exact equality on purpose: the last frame must write the end value itself, not a result
        // of interpolation that is merely close.
        Assert.Equal(target, t.position);
        Assert.False(tween.IsActive());

        // Another half second shows that the callback does not run again and the target stays put.
        host.Step(30);
        Assert.Equal(1, completed);
        Assert.Equal(target, t.position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_stops_where_it_is_or_jumps_to_the_end(bool complete)
    {
        using var host = HeadlessHost.Start(seed: 2);
        var t = Make("scaler");
        var completed = 0;
        var tween = t.DOScale(3f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        host.Step(30);
        // Half of the linear second is over, so the scale is about 2 on its way from 1 to 3.
        var halfway = t.localScale;

        // Without completion the tween freezes at the current value and its callback does not run;
        // with completion the target jumps to 3 and the callback runs once.
        tween.Kill(complete);
        host.Step(90);

        Assert.False(tween.IsActive());
        Assert.Equal(complete ? 1 : 0, completed);
        Assert.Equal(complete ? new Vector3(3f) : halfway, t.localScale);
        // A second kill on the ended tween changes nothing.
        tween.Kill(true);
        Assert.Equal(complete ? 1 : 0, completed);
    }

    [Fact]
    public void New_tween_on_the_same_property_replaces_the_running_one()
    {
        using var host = HeadlessHost.Start(seed: 3);
        var t = Make("mover");
        var firstDone = 0;
        var secondDone = 0;
        var first = t.DOMove(new Vector3(10f, 0f, 0f), 1f).OnComplete(() => firstDone++);
        var scale = t.DOScale(2f, 1f);
        host.Step(15);
        // A world move and a local move share one channel, so this ends the first tween without
        // its callback. The scale tween has its own channel and goes on.
        var second = t.DOLocalMove(new Vector3(0f, 5f, 0f), 0.5f).OnComplete(() => secondDone++);

        Assert.False(first.IsActive());
        Assert.True(scale.IsActive());
        host.Step(120);

        Assert.Equal(0, firstDone);
        Assert.Equal(1, secondDone);
        Assert.Equal(new Vector3(0f, 5f, 0f), t.position);
        Assert.Equal(new Vector3(2f), t.localScale);
        Assert.False(second.IsActive());

        // Each named material parameter is its own channel.
        var material = new Material("m", Color.white);
        material.DOFloat(1f, "_Fill", 0.2f);
        material.DOFloat(4f, "_Glow", 0.2f);
        material.DOColor(Color.red, 0.2f);
        // Twenty frames are 0.33 s, past all three 0.2 s tweens. Had the parameters shared a
        // channel, one of the floats would have stopped short of its end value.
        host.Step(20);
        Assert.Equal(1f, material.GetFloat("_Fill"));
        Assert.Equal(4f, material.GetFloat("_Glow"));
        Assert.Equal(Color.red, material.color);
    }

    [Fact]
    public void Endless_yoyo_goes_back_and_forth_and_never_completes()
    {
        using var host = HeadlessHost.Start(seed: 4);
        var t = Make("bobber");
        var completed = 0;
        var tween = t.DOLocalMove(new Vector3(0f, 1f, 0f), 0.5f).SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed++);

        var turns = 0;
        var previous = 0f;
        var rising = true;
        var highest = 0f;
        for (var frame = 0; frame < 300; frame++)
        {
            host.Step();
            var y = t.localPosition.Y;
            // The margin covers float error; a real overshoot at either end would still fail.
            Assert.InRange(y, -1e-4f, 1f + 1e-4f);
            highest = MathF.Max(highest, y);
            // Equal samples are skipped, so a frame that stands still at a peak is not taken for a
            // change of direction.
            if (y != previous && (y > previous) != rising)
            {
                rising = y > previous;
                turns++;
            }
            previous = y;
        }

        // Five seconds of half-second passes: nine turning points.
        Assert.InRange(turns, 8, 10);
        // Guards against a motion that turns often enough but covers a small part of the distance.
        Assert.True(highest > 0.95f);
        Assert.True(tween.IsActive());
        Assert.Equal(0, completed);
    }

    [Fact]
    public void Finite_yoyo_with_even_passes_ends_at_the_start()
    {
        using var host = HeadlessHost.Start(seed: 5);
        var t = Make("pulse");
        var completed = 0;
        t.DOScale(2f, 0.2f).SetLoops(2, LoopType.Yoyo).OnComplete(() => completed++);
        host.Step(60);
        // The first pass goes from 1 to 2 and the second back to 1. The callback runs once for the
        // whole tween, not once per pass.
        Assert.Equal(Vector3.One, t.localScale);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Destroyed_target_ends_silently()
    {
        using var host = HeadlessHost.Start(seed: 6);
        var go = GameObject.Create("doomed");
        var completed = 0;
        var tween = go.transform.DOMove(Vector3.One, 0.5f).OnComplete(() => completed++);
        host.Step(5);
        // Five frames in, the 0.5 s tween is still running, so the system has to notice that its
        // target is gone.
        GameObject.Destroy(go);
        host.Step(60);

        Assert.False(tween.IsActive());
        Assert.Equal(0, completed);
        Assert.Equal(0, Runtime.ExceptionCount);
        // The tween must also be removed from the active set, not merely go quiet.
        Assert.Equal(0, Runtime.System<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void Stale_handle_cannot_touch_the_tween_that_reused_its_state()
    {
        using var host = HeadlessHost.Start(seed: 7);
        var system = Runtime.System<TweenSystem>();
        // Taken before any tween starts, as the baseline for following one state out of the pool
        // and back.
        var idle = system.PooledCount;
        var old = Make("a").DOScale(2f, 0.1f);
        host.Step(10);
        Assert.False(old.IsActive());
        // The count is back at the baseline, so the tween borrowed a pooled state; a newly created
        // one would have left the pool larger by one.
        Assert.Equal(idle, system.PooledCount);

        // The pool hands out the state returned last: the new tween runs on the old one's state.
        var b = Make("b");
        var completed = 0;
        var fresh = b.DOScale(5f, 0.2f).OnComplete(() => completed++);
        Assert.Equal(idle - 1, system.PooledCount);

        old.Kill();
        old.Complete();
        // If these calls got through, the fresh tween would wait three seconds, loop without end
        // or add 100 to the counter. A final count of exactly one rules all of that out.
        old.SetLoops(-1).SetDelay(3f).OnComplete(() => completed += 100);
        Assert.True(fresh.IsActive());
        Assert.Equal(Vector3.One, b.localScale);

        host.Step(20);
        Assert.Equal(1, completed);
        Assert.Equal(new Vector3(5f), b.localScale);
        // A default handle belongs to no tween: it reads as inactive and killing it is harmless.
        Assert.False(default(Tween).IsActive());
        default(Tween).Kill(true);
    }

    [Fact]
    public void Generic_float_tween_with_state_callback_delay_and_isolated_fault()
    {
        using var host = HeadlessHost.Start(seed: 8);
        var holder = new Holder { value = -1f };
        // The start value 2 differs from the holder's -1, so it shows whether the tween writes
        // anything during its delay.
        var tween = TweenSystem.To(holder, 0, 2f, 10f, 0.25f, static (target, v) => ((Holder)target).value = v)
            .SetDelay(0.5f)
            .OnComplete(static h => h.done++, holder);

        host.Step(25);
        // At 25 of the 30 delay frames the holder is untouched: the start value is not written
        // early.
        Assert.Equal(-1f, holder.value);
        host.Step(5);
        // Thirty frames end the delay, so the value has moved into the tween's range.
        Assert.InRange(holder.value, 2f, 10f);
        Assert.True(tween.IsActive());
        // Fifty frames in all are 0.83 s, past the 0.5 s delay plus 0.25 s of running.
        host.Step(20);
        Assert.Equal(10f, holder.value);
        Assert.Equal(1, holder.done);

        // A throwing callback is reported and the next tween still runs.
        var other = new Holder();
        TweenSystem.To(holder, 0, 0f, 1f, 0.1f, static (target, v) => ((Holder)target).value = v)
            .OnComplete(() => throw new InvalidOperationException("callback broke"));
        // This tween outlasts the faulty one by 0.1 s, so it has to keep running after the
        // exception to reach 3.
        TweenSystem.To(other, 0, 0f, 3f, 0.2f, static (target, v) => ((Holder)target).value = v);
        host.Step(30);
        Assert.Equal(1, Runtime.ExceptionCount);
        Assert.Contains(host.LogCapture.Lines, l => l.Message.StartsWith("OnComplete of ?", StringComparison.Ordinal) && l.Message.Contains("callback broke", StringComparison.Ordinal));
        Assert.Equal(3f, other.value);
    }

    [Fact]
    public void Rotate_takes_the_short_way_round()
    {
        using var host = HeadlessHost.Start(seed: 9);
        var t = Make("turner");
        t.rotation = Rotation.Euler(0f, 350f, 0f);
        t.DORotate(new Vector3(0f, 10f, 0f), 1f).SetEase(Ease.Linear);
        host.Step(30);
        // From 350 to 10 degrees the short way is 20 degrees through zero, so halfway is no
        // rotation. The long way would be near 180 degrees here.
        Assert.True(Rotation.Angle(t.rotation, Quaternion.Identity) < 1f);
        host.Step(31);
        Assert.True(Rotation.Angle(t.rotation, Rotation.Euler(0f, 10f, 0f)) < 1e-2f);
    }

    [Fact]
    public void Kill_by_target_and_scene_change_drop_tweens()
    {
        using var host = HeadlessHost.Start(seed: 10);
        var kept = GameObject.Create("kept");
        // The object must outlive the scene change, so that its tween ends because of the load and
        // not because the target was destroyed.
        GameObject.DontDestroyOnLoad(kept);
        var move = kept.transform.DOMove(Vector3.One * 4f, 1f);
        var scale = kept.transform.DOScale(4f, 1f);
        // Killing by target ends the tweens on both of its channels at once.
        kept.transform.DOKill();
        Assert.False(move.IsActive() || scale.IsActive());

        var completed = 0;
        kept.transform.DOMove(Vector3.One * 4f, 1f).OnComplete(() => completed++);
        SceneManager.Register(7, "motion-empty", () => { });
        SceneManager.LoadScene(7);
        // Twice the tween's length, so a tween that survived the load would have finished and run
        // its callback.
        host.Step(120);

        Assert.True(kept.IsAlive);
        Assert.Equal(0, completed);
        Assert.Equal(0, Runtime.System<TweenSystem>().ActiveCount);
        // The position stays short of 4, so the load drops the tween where it was and does not
        // complete it.
        Assert.True(kept.transform.position.X < 4f);
    }
}
