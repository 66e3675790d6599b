/*
 * Checks how a conveyor moves items from its input stack (getStack) through a one-second timer to
 * its output stack (setStack), and how the output is handed to a worker or the player. Stacks are
 * filled either by dropping carried humans or by planting counts in the save before the level
 * opens. The tests also follow the money, the order of items and the stacking heights, which must
 * all agree with the stack counts.
 */
using System.Text.Json.Nodes;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Game.Flow;
using Abductory.Game.Production;

namespace Abductory.Game.Tests.Production;

public class ConveyorTests
{
    /// <summary>
    /// Takes the place of a worker and records what it is handed in the order received, so both
    /// amount and order can be compared.
    /// </summary>
    private sealed class FakeWorker : IWorkerCarrier
    {
        public int room;
        public readonly List<GameObject> taken = new();

        public int maxCapacity => room;

        public void SetToPointCarrierAfterConveyor(int id, GameObject go)
        {
            // This runs inside the conveyor's own call, so a wrong item kind fails the test at the
            // moment of handing over.
            Assert.Equal(ItemKind.BaggedHuman, id);
            taken.Add(go);
        }
    }

    /// <summary>
    /// Overwrites the saved stack sizes of one conveyor; get is the input side and set the output
    /// side. The block must already exist in the save, or the cast result is null and the
    /// assignment throws.
    /// </summary>
    private static void PlantStacks(JsonObject root, int conveyor, int get, int set)
    {
        var block = (JsonObject)root["Conveyers"]!["Conveyer_" + conveyor]!;
        block["GetPointCount"] = get;
        block["SetPointCount"] = set;
    }

    [Fact]
    public void FiveHumansRideOnePerSecondTopFirstForFiveMoneyEach()
    {
        using var host = HeadlessHost.Start(seed: 6);
        var level = ProductionKit.OpenLevel(host);
        var carrier = level.carrier;
        var conveyor = level.conveyor1;
        ProductionKit.GiveHumans(carrier, 5);
        var money = level.manager.playerMoney;
        for (var i = 0; i < 5; i++)
        {
            carrier.DropHumanRigToConveyor(conveyor);
        }
        // The carrier's count drops at once, while the humans still need time to reach the stack,
        // hence the wait that follows.
        Assert.Equal(0, carrier.pickedUp);
        ProductionKit.Until(host, () => conveyor.getStack.Count == 5, 0.5f, "five humans on the input stack");
        // Copied before the belt starts taking humans, as the live stack shrinks from here on.
        var stacked = conveyor.getStack.ToArray();

        var left = new List<(int frame, GameObject item)>();
        var frame = 0;
        while (left.Count < 5 && frame < 600)
        {
            var before = conveyor.getStack.Count;
            // The top is read before the step, because afterwards the item has already left the
            // list. The limit of 600 frames keeps a stalled belt from looping forever.
            var top = before > 0 ? conveyor.getStack[^1] : null;
            host.Step();
            frame++;
            if (conveyor.getStack.Count < before)
            {
                left.Add((frame, top!));
            }
        }
        Assert.Equal(5, left.Count);
        for (var i = 0; i < 5; i++)
        {
            // The last human stacked leaves first: for i = 0 the expected item is stacked[4], for
            // i = 4 it is stacked[0].
            Assert.Same(stacked[4 - i], left[i].item);
        }
        for (var i = 1; i < 5; i++)
        {
            // Frame counts are turned into seconds; the range leaves room for the interval being
            // rounded to whole frames.
            var gap = (left[i].frame - left[i - 1].frame) * HeadlessHost.FrameDelta;
            Assert.InRange(gap, 0.95f, 1.1f);
        }
        ProductionKit.Until(host, () => conveyor.setStack.Count == 5, 4f, "five bags on the output stack");
        // Five conversions at five money each make 25.
        Assert.Equal(money + 25, level.manager.playerMoney);
        Assert.All(conveyor.setStack, bag => Assert.Equal(ItemKind.BaggedHuman, bag.GetComponent<CarriedItem>()!.id));
        // The height offset for the next input item must return to zero with the stack, or later
        // humans would be stacked in mid-air.
        Assert.Equal(0f, conveyor.lastPointUpGet, 4);
    }

    [Fact]
    public void TimerKeepsItsValueWhileTheStackIsEmpty()
    {
        using var host = HeadlessHost.Start(seed: 7);
        var level = ProductionKit.OpenLevel(host);
        var conveyor = level.conveyor1;
        // A part-way value is planted so that both counting on and resetting would show after a
        // second with an empty stack.
        conveyor.getTimer = 0.6f;
        host.StepSeconds(1f);
        Assert.Equal(0.6f, conveyor.getTimer);

        // With the timer already at a full second, the human should leave within two frames of
        // landing rather than wait another second.
        conveyor.getTimer = 1f;
        ProductionKit.GiveHumans(level.carrier, 1);
        level.carrier.DropHumanRigToConveyor(conveyor);
        ProductionKit.Until(host, () => conveyor.getStack.Count == 1, 0.5f, "the human to land");
        host.Step(2);
        Assert.Empty(conveyor.getStack);
    }

    /// <summary>
    /// With room for 5, a stack of 3 is given whole in stack order (0, 1, 2). A stack of 8 gives
    /// its top five from the top down (7, 6, 5, 4, 3) and keeps three.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 0)]
    [InlineData(8, 5, 3)]
    public void DropToAIGivesAllBottomFirstOrItsRoomFromTheTop(int stack, int taken, int left)
    {
        using var host = HeadlessHost.Start(seed: 8);
        var level = ProductionKit.OpenLevel(host, root => PlantStacks(root, 1, 0, stack));
        var conveyor = level.conveyor1;
        var before = conveyor.setStack.ToArray();
        var worker = new FakeWorker { room = 5 };

        conveyor.DropToWorker(worker);

        Assert.Equal(taken, worker.taken.Count);
        Assert.Equal(left, conveyor.setStack.Count);
        var expected = stack <= 5 ? before : before.Reverse().Take(taken).ToArray();
        Assert.Equal(expected, worker.taken);
        var up = before[0].GetComponent<CarriedItem>()!.upPoint;
        // The output height must match what is left: three remaining bags give 3 * up, an emptied
        // stack gives 0.
        Assert.Equal(left * up, conveyor.lastPointUpSet, 4);
    }

    [Fact]
    public void SavedStacksAreRebuiltFromTheLoadTemplateAndSurviveARestart()
    {
        // Both hosts use this folder, so the second one reads the save the first one wrote.
        var folder = Flow.FlowKit.NewFolder();
        try
        {
            // The first host is disposed before the second starts, which makes this a real restart
            // and not two hosts over one save.
            using (var host = HeadlessHost.Start(folder, seed: 9))
            {
                var level = ProductionKit.OpenLevel(host, root => PlantStacks(root, 2, 2, 4));
                var conveyor = level.conveyor2;
                Assert.Equal(2, conveyor.getStack.Count);
                Assert.Equal(4, conveyor.setStack.Count);
                Assert.All(conveyor.getStack, i => Assert.Equal(ItemKind.BaggedHuman, i.GetComponent<CarriedItem>()!.id));
                Assert.All(conveyor.setStack, i => Assert.Equal(ItemKind.BodyPart, i.GetComponent<CarriedItem>()!.id));
                // Take one off the output and leave the level; the counts must follow.
                conveyor.DropToPlayer(level.carrier);
                host.Load(5);
            }
            using (var again = HeadlessHost.Start(folder, seed: 10))
            {
                // The second run loads the level directly and plants nothing, so the count comes
                // from the save: 4 planted minus 1 taken leaves 3.
                GameSetup.RegisterScenes();
                again.Load(1);
                var conveyor = SceneKit.The<GameManager>().Conveyor2!;
                Assert.Equal(3, conveyor.setStack.Count);
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
