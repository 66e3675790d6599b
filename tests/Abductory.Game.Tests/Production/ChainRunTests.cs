/*
 * Drives the whole production chain through simulated gamepad input: catch humans, feed conveyor
 * 1, collect bags, feed conveyor 2, collect body parts. The walking helpers set the stick while
 * the host runs frames, and the test then waits on the carrier's lists before it moves to the next
 * stop. The order of stops matters, because conveyor 2 takes what conveyor 1 puts out. At the end
 * the money is checked twice, first in the running level and then in the save after another scene
 * is loaded.
 */
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Game.Battle;
using Abductory.Game.Production;
using Abductory.Game.Tests.Flow;

namespace Abductory.Game.Tests.Production;

/// <summary>The chain played with the stick alone, from the spawn to body parts on the carrier.</summary>
public class ChainRunTests
{
    /// <summary>
    /// Steering happens inside the condition passed to RunUntil, so the stick is aimed afresh at
    /// every evaluation. A true stopEarly ends the walk as a success even far from the target;
    /// running out of maxSeconds fails the test.
    /// </summary>
    private static void WalkTo(HeadlessHost host, PlayerController carrier, Vector3 target, float within, float maxSeconds,
        Func<bool>? stopEarly = null)
    {
        var ok = host.RunUntil(() =>
        {
            var d = target - carrier.transform.position;
            // Height is dropped so that a target above or below the carrier's feet can still be
            // reached on the ground plane.
            d.Y = 0f;
            if (d.Length() <= within || (stopEarly is not null && stopEarly()))
            {
                Input.gamepadStick = Vector2.Zero;
                return true;
            }
            // The distance check above must come first: normalizing a zero vector gives NaN, which
            // would go straight into the stick.
            d = Vector3.Normalize(d);
            Input.gamepadStick = new Vector2(d.X, d.Z);
            return false;
        }, maxSeconds);
        // After a timeout the stick still holds its last direction, so it is released here before
        // the assertion.
        Input.gamepadStick = Vector2.Zero;
        Assert.True(ok, $"The carrier never reached {target}; it stands at {carrier.transform.position}.");
    }

    private static void Route(HeadlessHost host, PlayerController carrier, params Vector3[] points)
    {
        foreach (var p in points)
        {
            WalkTo(host, carrier, p, 0.8f, 20f);
        }
    }

    /// <summary>
    /// Returns a position, not the human, so the target does not follow a human who walks on. Null
    /// means that nobody in the spawner's list is free.
    /// </summary>
    private static Vector3? NearestFreeHuman(Vector3 from)
    {
        Vector3? best = null;
        var bestDistance = float.MaxValue;
        foreach (var go in SceneKit.The<HumanSpawner>().spawnedHumans)
        {
            // Existence is tested first, so a destroyed entry is skipped before its rig is read.
            if (!GameObject.Exists(go) || go.GetComponent<HumanRig>()!.isCarried)
            {
                continue;
            }
            var d = Vector3.DistanceSquared(go.transform.position, from);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = go.transform.position;
            }
        }
        return best;
    }

    [Fact]
    public void StickAloneRunsTheChainToBodyPartsAndTheMoneyIsSaved()
    {
        using var host = HeadlessHost.Start(seed: 17);
        var level = ProductionKit.OpenLevel(host);
        var carrier = level.carrier;
        var capacity = carrier.maxPickUpCount;
        var startMoney = level.manager.playerMoney;
        var c1In = level.Zone(level.conveyor1, true).transform.position;
        var c1Out = level.Zone(level.conveyor1, false).transform.position;
        var c2In = level.Zone(level.conveyor2, true).transform.position;
        var c2Out = level.Zone(level.conveyor2, false).transform.position;

        // Catch a full load.
        for (var tries = 0; tries < 20 && carrier.pickedUp < capacity; tries++)
        {
            var human = NearestFreeHuman(carrier.transform.position);
            Assert.NotNull(human);
            // Humans met on the way are caught too; stop as soon as the load is full.
            WalkTo(host, carrier, human!.Value, 1.5f, 20f, () => carrier.pickedUp >= capacity);
            // A short wait at the spot before the load is counted again and the next human is
            // chosen.
            host.StepSeconds(0.3f);
        }
        Assert.Equal(capacity, carrier.pickedUp);
        Assert.True(carrier.isGunActive);
        // pickedUp reaches capacity before the pulls are over; carriedHuman fills as they end, so
        // the list is awaited separately.
        ProductionKit.Until(host, () => carrier.carriedHuman.Count == capacity, 2f, "the pulls to end");

        // Conveyor 1: drop them all, then wait at the output for the bags.
        Route(host, carrier, c1In);
        ProductionKit.Until(host, () => carrier.carriedHuman.Count == 0, 10f, "conveyor 1 to take every human");
        // Waypoints 7 units off in Z lead from input to output instead of a straight line between
        // them.
        Route(host, carrier, c1In + new Vector3(2f, 0f, -7f), c1Out + new Vector3(0f, 0f, -7f), c1Out);
        ProductionKit.Until(host, () => carrier.carriedInBag.Count == capacity, 15f, "the bags");

        // Conveyor 2: drop the bags, then take the body parts.
        Route(host, carrier, c1Out + new Vector3(0f, 0f, 8f), c2In + new Vector3(2f, 0f, -8f), c2In);
        ProductionKit.Until(host, () => carrier.carriedInBag.Count == 0, 10f, "conveyor 2 to take every bag");
        Route(host, carrier, c2In + new Vector3(2f, 0f, -8f), c2Out + new Vector3(0f, 0f, -8f), c2Out);
        ProductionKit.Until(host, () => carrier.carriedPart.Count == capacity, 15f, "the body parts");

        Assert.All(carrier.carriedPart, p => Assert.Equal(ItemKind.BodyPart, p.GetComponent<CarriedItem>()!.id));
        // Each item pays twice, once as a human on conveyor 1 and once as a bag on conveyor 2; a
        // load of 5 earns 10 times MoneyPerItem.
        Assert.Equal(startMoney + 2 * capacity * Conveyor.MoneyPerItem, level.manager.playerMoney);
        Assert.Equal(0, Runtime.ExceptionCount);

        // Leaving the level writes what the throttle held back.
        host.Load(5);
        Assert.Equal(startMoney + 2 * capacity * Conveyor.MoneyPerItem, FlowKit.Money(host));
    }
}
