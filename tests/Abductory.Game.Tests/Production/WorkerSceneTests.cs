/*
 * Loads each level scene from a planted save and inspects its workers without stepping a frame, so
 * it sees the wiring as the scene builds it. Each worker is checked through the manager's list by
 * its WorkerKit index, and its target points are resolved to the conveyors they belong to. The
 * catching monster is looked up by name instead.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Game.Flow;
using Abductory.Game.Production;
using Abductory.Game.Tests.Flow;

namespace Abductory.Game.Tests.Production;

/// <summary>Every level scene holds the four workers, switched off and set up as the worker table says.</summary>
public class WorkerSceneTests
{
    public static TheoryData<int> Levels => new() { 1, 2, 3, 4 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryLevelHasTheFourWorkersSwitchedOffAndWired(int buildIndex)
    {
        using var host = HeadlessHost.Start(seed: 3);
        FlowKit.PlantSave(host, _ => { });
        GameSetup.RegisterScenes();
        SceneManager.LoadSceneImmediate(buildIndex);
        var manager = SceneKit.The<GameManager>();
        var workers = manager.workers;
        Assert.Equal(4, workers.Count);
        Assert.All(workers, w => Assert.False(w.gameObject.activeSelf));

        // Climbs from a target point to the transfer zone above it and returns that zone's
        // conveyor; a point outside any zone fails here.
        static Conveyor Serves(Transform point) => point.gameObject.GetComponentInParent<TransferZone>()!.myConveyor;
        var bag = workers[WorkerKit.BagLoader];
        Assert.True(bag.isTwoConveyors && !bag.isCatchAI);
        Assert.Equal((ItemKind.BaggedHuman, manager.Conveyor1), (bag.partID, bag.myConveyor));
        // Order matters as well as content: index 0 must lead to conveyor 2 and index 1 to
        // conveyor 3, because the loader serves them in turn.
        Assert.Equal(new[] { manager.Conveyor2, manager.Conveyor3 }, bag.setPoints.ConvertAll(Serves));

        var bodies = workers[WorkerKit.BodyLoader];
        var brains = workers[WorkerKit.BrainLoader];
        Assert.Equal(ItemKind.BodyPart, bodies.myConveyor!.outputTemplate.GetComponent<CarriedItem>()!.id);
        Assert.Equal(ItemKind.Head, brains.myConveyor!.outputTemplate.GetComponent<CarriedItem>()!.id);
        Assert.Equal((ItemKind.BodyPart, ItemKind.Head), (bodies.partID, brains.partID));
        Assert.All(new[] { bodies, brains }, w => Assert.Same(manager.monsterBuilder, w.monsterBuilder));

        var catcher = workers[WorkerKit.PeopleCatcher];
        Assert.True(catcher.isCatchAI && !catcher.isMonster);
        Assert.Same(manager.Conveyor1, Serves(catcher.setPoints[0]));
        Assert.Equal("AICatch", catcher.gameObject.tag);
        // GetRange(0, 3) covers the three loaders, ids 0 to 2, and leaves out the catcher at id 3,
        // which has its own tag.
        Assert.All(workers.GetRange(0, 3), w => Assert.Equal("Assistent", w.gameObject.tag));

        var monster = Runtime.Find("AssistantCatchMonster")!.GetComponent<Worker>()!;
        Assert.True(monster.isCatchAI && monster.isMonster && monster.isWait);
        Assert.False(monster.gameObject.activeSelf);
        Assert.Same(manager.Conveyor1, Serves(monster.setPoints[0]));
    }
}
