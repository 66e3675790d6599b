/*
 * Checks the effects of JuiceFx in a headless level: the floating amount and coins after an
 * earning, the squash, pop and flash, and that repeating them neither allocates nor adds objects.
 * Each test opens its own seeded host and level, steps the frames by hand and reads the state of
 * the effects between steps. The allocation test runs the same burst in its warm-up and in its
 * measured loop, so what is measured is the steady state.
 */
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Tweening;
using Abductory.Game.Presentation;
using Abductory.Game.Tests.Production;

namespace Abductory.Game.Tests.Presentation;

/// <summary>
/// xUnit does not run test classes of the same collection in parallel with one another.
/// </summary>
[Collection(AllocationCounts.Name)]
public class JuiceTests
{
    [Fact]
    public void MoneyEarnedOnTheBeltFloatsItsAmountAndFliesCoinsThatBounceTheCounter()
    {
        using var host = HeadlessHost.Start(seed: 51);
        var level = ProductionKit.OpenLevel(host);
        var fx = SceneKit.The<JuiceFx>();
        var carrier = level.carrier;
        ProductionKit.GiveHumans(carrier, 1);
        ProductionKit.Teleport(carrier, level.Zone(level.conveyor1, isGet: true).transform.position);
        // Read before any step runs, so the wait below ends at the first payment.
        var money = level.manager.playerMoney;
        ProductionKit.Until(host, () => level.manager.playerMoney > money, 5f, "the belt to earn");

        host.Step();
        Assert.Equal(1, fx.busyFloaters);
        var floater = fx.floaters.Find(l => l.gameObject.activeInHierarchy)!;
        Assert.Equal("+5", floater.text);
        Assert.True(Vector3.Distance(floater.transform.parent!.position, level.conveyor1.middleConveyorPoint.position) < 3f);
        Assert.Equal(JuiceFx.CoinsPerEarning, fx.busyCoins);

        // The bounce may start and end within the 90 frames, so it is sampled after each step;
        // afterwards just the settled state is left to check.
        var bounced = false;
        for (var i = 0; i < 90; i++)
        {
            host.Step();
            bounced |= fx.isBouncing;
        }
        Assert.True(bounced);
        Assert.Equal(0, fx.busyCoins);
        Assert.Equal(0, fx.busyFloaters);
        // The counter is back at its resting size, so the bounce has left nothing behind.
        Assert.Equal(72f, fx.moneyText.fontSize);
    }

    [Fact]
    public void ACatchSquashesTheCarrierAStackPopsAndABlowFlashesOnlyInTheMonsterView()
    {
        using var host = HeadlessHost.Start(seed: 53);
        var level = ProductionKit.OpenLevel(host);
        var fx = SceneKit.The<JuiceFx>();
        var model = level.carrier.transform.Find("Model")!;
        var item = level.conveyor1.pointSetStack;

        SceneKit.The<JuiceFx>().Squash(level.carrier.transform);
        JuiceFx.Pop(item);
        // Three steps land in the middle of both effects; 0.6 seconds later both scales must be 1
        // again to three decimals.
        host.Step(3);
        Assert.True(model.localScale.Y < 0.95f && model.localScale.X > 1.05f, $"carrier not squashed: {model.localScale}");
        Assert.True(item.localScale.X > 1.05f, $"stack did not pop: {item.localScale}");
        host.StepSeconds(0.6f);
        Assert.Equal(1f, model.localScale.Y, 3);
        Assert.Equal(1f, item.localScale.X, 3);

        // The same call is made on both sides of the camera switch: before it there must be no
        // flash, after it the flash object must be active.
        SceneKit.The<JuiceFx>().Blow();
        Assert.False(fx.isFlashing);
        level.manager.monsterBuilder!.SetCameraToMonster(true);
        host.Step();
        SceneKit.The<JuiceFx>().Blow();
        host.Step();
        Assert.True(fx.isFlashing && fx.flash.gameObject.activeSelf);
        host.StepSeconds(0.3f);
        Assert.False(fx.flash.gameObject.activeSelf);
    }

    [Fact]
    public void EffectsReuseTheirPiecesAndAllocateNothingWhilePlaying()
    {
        using var host = HeadlessHost.Start(seed: 52);
        var level = ProductionKit.OpenLevel(host);
        var fx = SceneKit.The<JuiceFx>();
        var item = level.conveyor1.pointSetStack;
        var point = level.conveyor1.middleConveyorPoint.position;
        // Taken before the warm-up, so pieces added by the warm-up would show in the last
        // comparison too.
        var objectsBefore = CountObjects();

        // Fires on frames 0, 4, 8 and so on, which makes 30 bursts in the 120 warm-up frames and
        // 60 in the 240 measured ones.
        void Burst(int frame)
        {
            if (frame % 4 == 0)
            {
                SceneKit.The<JuiceFx>().Earned(point, 5);
                JuiceFx.Pop(item);
                SceneKit.The<JuiceFx>().Squash(level.carrier.transform);
                SceneKit.The<JuiceFx>().Blow();
            }
        }

        // Warm up: every pool, string and tween state touched once.
        for (var i = 0; i < 120; i++)
        {
            Burst(i);
            host.Step();
        }
        // Then the effects alone, their own step and the tweens they run, frame after frame.
        var tweens = Runtime.System<TweenSystem>();
        // The counter covers this thread alone. The loop steps the effects and the tweens directly
        // instead of the host, so the rest of the game adds no bytes to the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 240; i++)
        {
            Burst(i);
            fx.Step(1f / 60f);
            tweens.Tick(1f / 60f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(objectsBefore, CountObjects());
        // Far more earnings than pieces: the oldest pieces were taken over, not added to.
        Assert.InRange(fx.busyFloaters, 1, fx.floaters.Count);
    }

    /// <summary>Objects under the HUD and under the floaters' root, where the effects keep their pieces.</summary>
    private static int CountObjects()
    {
        // Idle and playing pieces must both be counted, or the total would change with what
        // happens to be on screen; hence the true passed to both searches.
        var fx = SceneKit.The<JuiceFx>();
        var all = new List<Transform>();
        fx.gameObject.GetComponentsInChildren(all, true);
        var count = all.Count;
        // Two parents up from a floater's label is the root that holds the floaters. The first
        // count is kept aside because the list is used again here.
        fx.floaters[0].transform.parent!.parent!.gameObject.GetComponentsInChildren(all, true);
        return count + all.Count;
    }
}
