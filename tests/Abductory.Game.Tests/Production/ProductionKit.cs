using System.Numerics;
using System.Text.Json.Nodes;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Storage;
using Abductory.Game.Battle;
using Abductory.Game.Flow;
using Abductory.Game.Production;
using Abductory.Game.Tests.Flow;

namespace Abductory.Game.Tests.Production;

/// <summary>Opens level scene 1 from a planted save and reaches into its production chain.</summary>
internal static class ProductionKit
{
    /// <summary>Level 1 with the save edited first; the tutorial is past its first stage unless asked.</summary>
    public static LevelHandles OpenLevel(HeadlessHost host, Action<JsonObject>? edit = null, int tutorial = 4)
    {
        GameSetup.RegisterScenes();
        FlowKit.PlantSave(host, root => edit?.Invoke(root));
        PlayerPrefs.SetInt("Tutorial", tutorial);
        host.Load(1);
        host.Step();
        var manager = SceneKit.Find<GameManager>() ?? throw new InvalidOperationException("Level 1 has no game manager.");
        return new LevelHandles(manager);
    }

    public static void SetCapacity(JsonObject root, int capacity) => FlowKit.Player(root)["MaxGetCount"] = capacity;

    /// <summary>Puts the carrier at a point at once (the walker stays where it is told).</summary>
    public static void Teleport(PlayerController carrier, Vector3 point)
    {
        carrier.transform.position = point;
    }

    /// <summary>Steps until the condition holds; fails the test, naming what it waited for, if it never does.</summary>
    public static void Until(HeadlessHost host, Func<bool> condition, float maxSeconds, string what) =>
        host.WaitFor(condition, maxSeconds, what);

    /// <summary>Live, uncaught humans of the spawner.</summary>
    public static int LiveHumans()
    {
        var spawner = SceneKit.The<HumanSpawner>();
        var count = 0;
        foreach (var h in spawner.spawnedHumans)
        {
            if (GameObject.Exists(h))
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>A fresh captured-human item placed straight onto the carrier's column, as a finished pull leaves it.</summary>
    public static void GiveHumans(PlayerController carrier, int count)
    {
        for (var i = 0; i < count; i++)
        {
            carrier.InstantiateCarrier(ItemKind.CapturedHuman, i % 3);
            carrier.pickedUp++;
        }
        carrier.CheckPickUpCount();
    }

    /// <summary>Output items of a kind handed to the carrier as a conveyor would.</summary>
    public static void GiveCargo(PlayerController carrier, int kind, int count)
    {
        var template = kind switch
        {
            ItemKind.BaggedHuman => SceneKit.The<GameManager>().Conveyor1!.outputTemplate,
            ItemKind.BodyPart => SceneKit.The<GameManager>().Conveyor2!.outputTemplate,
            _ => SceneKit.The<GameManager>().Conveyor3!.outputTemplate,
        };
        for (var i = 0; i < count; i++)
        {
            var item = GameObject.Instantiate(template, carrier.transform.position, Quaternion.Identity);
            carrier.SetToPointCarrierAfterConveyor(kind, item);
        }
    }
}

internal sealed class LevelHandles
{
    public LevelHandles(GameManager manager)
    {
        this.manager = manager;
        carrier = manager.carrier!;
        conveyor1 = manager.Conveyor1!;
        conveyor2 = manager.Conveyor2!;
        conveyor3 = manager.Conveyor3!;
    }

    public readonly GameManager manager;
    public readonly PlayerController carrier;
    public readonly Conveyor conveyor1;
    public readonly Conveyor conveyor2;
    public readonly Conveyor conveyor3;

    public TransferZone Zone(Conveyor conveyor, bool isGet)
    {
        var list = new List<TransferZone>();
        conveyor.gameObject.GetComponentsInChildren(list, true);
        return list.Find(z => z.isGet == isGet) ?? throw new InvalidOperationException("Zone missing.");
    }
}
