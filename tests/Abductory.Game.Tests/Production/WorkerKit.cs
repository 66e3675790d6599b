using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Game.Battle;
using Abductory.Game.Flow;
using Abductory.Game.Production;

namespace Abductory.Game.Tests.Production;

/// <summary>Reaches the hired workers of a real level and switches them on as hiring does.</summary>
internal static class WorkerKit
{
    public const int BagLoader = 0;
    public const int BodyLoader = 1;
    public const int BrainLoader = 2;
    public const int PeopleCatcher = 3;

    public static Worker Worker(int id) => SceneKit.The<GameManager>().workers[id];

    /// <summary>Hands the worker its level and switches its object on; its start runs in the next frame.</summary>
    public static Worker Hire(HeadlessHost host, int id, int level = 1)
    {
        var worker = Worker(id);
        worker.SetUpgradeLevel(level);
        worker.gameObject.SetActive(true);
        host.Step();
        return worker;
    }

    /// <summary>Output items of the conveyor's own kind piled straight onto its output stack.</summary>
    public static void FillOutput(Conveyor conveyor, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var item = ItemPool.Get(conveyor.outputTemplate, conveyor.pointSetStack.position, Quaternion.Identity);
            item.transform.SetParent(conveyor.pointSetStack, true);
            item.transform.localRotation = Quaternion.Identity;
            item.transform.localPosition = new Vector3(0f, 0f, conveyor.lastPointUpSet);
            conveyor.lastPointUpSet += item.GetComponent<CarriedItem>()!.upPoint;
            conveyor.setStack.Add(item);
        }
    }

    /// <summary>Ground distance between two points.</summary>
    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>Every human of the spawner, claimed or not, destroyed at once and the list emptied.</summary>
    public static void ClearHumans()
    {
        var list = SceneKit.The<HumanSpawner>().spawnedHumans;
        foreach (var h in list)
        {
            GameObject.Destroy(h);
        }
        list.Clear();
    }
}
