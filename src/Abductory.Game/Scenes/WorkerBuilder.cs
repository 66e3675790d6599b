using Abductory.Engine.Animation;
using Abductory.Engine.Core;
using Abductory.Engine.Navigation;
using Abductory.Engine.Physics;
using Abductory.Engine.Platform;
using Abductory.Engine.UI;
using Abductory.Game.Layout;
using Abductory.Game.Presentation;
using Abductory.Game.Production;
using Abductory.Game.Scenes.Models;

namespace Abductory.Game.Scenes;

/// <summary>
/// Puts the four hired workers and the catching monster into a level, all switched off: hiring (or the
/// assistant monster station) switches an object on, which starts its worker. Call after the production and
/// battle builders, whose conveyors, zones and builder the workers serve.
/// </summary>
public static class WorkerBuilder
{
    public const int BagLoader = 0;
    public const int BodyLoader = 1;
    public const int BrainLoader = 2;
    public const int PeopleCatcher = 3;
    public const int WorkerCount = 4;

    // A worker hired at level 1 carries one item and walks at the level-1 speed until the hiring says otherwise.
    public const int StartLevel = 1;
    public const float BodyRadius = 0.7f;
    // About the figure's own width: the navigation grid keeps paths 0.6 from walls, so a wider body would rub them.
    public const float MonsterBodyRadius = 0.9f;
    public const float CatcherSight = 7f;
    public const float MonsterSight = 12f;
    public const float WalkClipSeconds = 0.8f;

    /// <summary>"ABDUCTORY_WORKERS" in a --debug run: ids to switch on at once ("0,3", "all", "monster").</summary>
    public const string DebugVariable = "ABDUCTORY_WORKERS";
    private const float DebugCameraZoom = 0.5f;

    // Where each worker stands when it is switched on: beside the stack it serves, off the carrier's routes.
    private static readonly Vector3[] Homes =
    {
        new(24f, 0f, 3f), new(34f, 0f, 21f), new(34f, 0f, -1f), new(0f, 0f, 17f),
    };

    /// <summary>The catching monster waits in front of the station, facing the field.</summary>
    public static readonly Vector3 MonsterHome = LevelLayout.Station + new Vector3(0f, 0f, -6.5f);

    public static void Build(LevelContext ctx)
    {
        var manager = ctx.gameManager;
        var art = ctx.art;
        var carrier = ctx.carrier;
        var builder = manager.monsterBuilder;
        var spacing = new List<WorkerSpacing>(WorkerCount + 1);

        var bag = BuildWorker(ctx, BagLoader, spacing);
        bag.isTwoConveyors = true;
        bag.partID = ItemKind.BaggedHuman;
        bag.myConveyor = manager.Conveyor1;
        bag.setPoints.Add(Point("BagPoint2", art.conveyor2.inputZone, new Vector3(-1.5f, 0f, -1.5f)));
        bag.setPoints.Add(Point("BagPoint3", art.conveyor3.inputZone, new Vector3(-1.5f, 0f, 1.5f)));

        var bodies = BuildWorker(ctx, BodyLoader, spacing);
        bodies.partID = ItemKind.BodyPart;
        bodies.myConveyor = ConveyorYielding(ctx, ItemKind.BodyPart);
        bodies.monsterBuilder = builder;
        bodies.setPoints.Add(Point("BodyPoint", art.builder.bodyZone, new Vector3(-1f, 0f, 1.2f)));

        var brains = BuildWorker(ctx, BrainLoader, spacing);
        brains.partID = ItemKind.Head;
        brains.myConveyor = ConveyorYielding(ctx, ItemKind.Head);
        brains.monsterBuilder = builder;
        brains.setPoints.Add(Point("BrainPoint", art.builder.headZone, new Vector3(-1f, 0f, -1.2f)));

        var catcher = BuildWorker(ctx, PeopleCatcher, spacing);
        catcher.isCatchAI = true;
        catcher.setPoints.Add(Point("CatchPoint", art.conveyor1.inputZone, new Vector3(-1.2f, 0f, 1.5f)));

        var monster = Figure(ctx, "AssistantCatchMonster", WorkerModels.Monster, MonsterHome, 180f, true, spacing);
        monster.isCatchAI = true;
        monster.isMonster = true;
        monster.setPoints.Add(Point("MonsterCatchPoint", art.conveyor1.inputZone, new Vector3(-1.2f, 0f, -1.5f)));
        // The station releases it; until then it waits at home.
        monster.state = 3;
        monster.isWait = true;

        for (var i = 0; i < spacing.Count; i++)
        {
            spacing[i].others = spacing;
            spacing[i].carrier = carrier.transform;
            spacing[i].carrierRadius = ProductionBuilder.CarrierRadius;
        }

        ctx.workers = new[] { bag, bodies, brains, catcher };
        ctx.catchMonster = monster;
        manager.workers.Clear();
        manager.workers.AddRange(ctx.workers);
        DebugSwitch(ctx);
    }

    private static Worker BuildWorker(LevelContext ctx, int id, List<WorkerSpacing> spacing)
    {
        var look = WorkerModels.Looks[id];
        var worker = Figure(ctx, look.name, look, Homes[id], 0f, id == PeopleCatcher, spacing);
        worker.SetUpgrade(StartLevel, Worker.SpeedForLevel(StartLevel));
        return worker;
    }

    private static Worker Figure(LevelContext ctx, string name, in WorkerLook look, Vector3 home, float yaw, bool catcher,
        List<WorkerSpacing> spacing)
    {
        var go = GameObject.Create(name);
        go.tag = catcher ? "AICatch" : "Assistent";
        go.layer = Layers.Worker;
        go.transform.position = home;
        go.transform.rotation = Rotation.Euler(0f, yaw, 0f);
        var figure = WorkerModels.Build(go.transform, look);
        var isMonster = look.scale >= WorkerModels.MonsterScale;
        var radius = isMonster ? MonsterBodyRadius : BodyRadius;

        // Solid, so the carrier slides round it; the catchers also see humans walk into a wider volume.
        var body = go.AddComponent<CapsuleCollider>();
        body.center = new Vector3(0f, figure.height * 0.5f, 0f);
        body.radius = radius;
        body.height = figure.height;
        if (catcher)
        {
            var sight = go.AddComponent<SphereCollider>();
            sight.isTrigger = true;
            sight.center = new Vector3(0f, 1f, 0f);
            sight.radius = isMonster ? MonsterSight : CatcherSight;
        }

        var agent = go.AddComponent<NavAgent>();
        agent.angularSpeed = 540f;
        agent.acceleration = 20f;

        var animator = go.AddComponent<AnimationPlayer>();
        var idle = new AnimationClip("idle", 2f, true);
        var walk = new AnimationClip("walk", WalkClipSeconds, true);
        animator.clips.Add(idle);
        animator.clips.Add(walk);
        var pose = ProceduralPose.AddTo(go, figure.limbs, isMonster ? PoseStyle.Heavy : PoseStyle.Walker, figure.height);

        var ai = go.AddComponent(new Worker
        {
            animator = animator,
            gameManager = ctx.gameManager,
            idle = idle,
            walk = walk,
            ai = agent,
            PointCarrier = figure.pointCarrier,
        });
        ai.leftHand = Arm(figure.limbs.leftArm, figure.leftHandCarrier);
        ai.rightHand = Arm(figure.limbs.rightArm, figure.rightHandCarrier);
        pose.leftArmIK = ai.leftHand;
        pose.rightArmIK = ai.rightHand;
        ai.walkSpeed = Worker.SpeedForLevel(StartLevel);
        if (catcher)
        {
            ai.pickUpCountText = Counter(figure.counterAnchor);
        }
        // Room for a full column without growing lists in play.
        ai.carried.EnsureCapacity(Worker.MonsterCapacity);
        ai.carriedHuman.EnsureCapacity(Worker.MonsterCapacity);
        figure.pointCarrier.EnsureChildCapacity(Worker.MonsterCapacity);

        var space = go.AddComponent<WorkerSpacing>();
        space.radius = radius;
        spacing.Add(space);

        go.SetActive(false);
        return ai;
    }

    private static LimbIK Arm(LimbHandles arm, Transform target)
    {
        var ik = arm.upper.gameObject.AddComponent<LimbIK>();
        ik.upper = arm.upper;
        ik.lower = arm.lower;
        ik.end = arm.hand;
        ik.target = target;
        ik.enabled = false;
        return ik;
    }

    private static Label Counter(Transform anchor)
    {
        var counter = UIFactory.CreateWorldCanvas("PickUpCount", anchor, Vector3.Zero, new Vector2(200f, 80f), 0.012f);
        UIFactory.CreatePanel(counter, "Back", new Color(0.07f, 0.09f, 0.18f, 0.7f), null, 36f).raycastTarget = false;
        var text = UIFactory.CreateLabel(counter, "Text", "0/0", 58f, Color.white, null, TextAlign.Center, true);
        text.outline = true;
        return text;
    }

    /// <summary>A delivery point inside a zone, so the worker finds the zone's conveyor through it.</summary>
    private static Transform Point(string name, ZoneArt zone, Vector3 offset) => ArtKit.Node(name, zone.root.transform, offset);

    private static Conveyor ConveyorYielding(LevelContext ctx, int kind)
    {
        var conveyors = new[] { ctx.conveyor2, ctx.conveyor3, ctx.conveyor1 };
        foreach (var c in conveyors)
        {
            if (c?.outputTemplate?.GetComponent<CarriedItem>()?.id == kind)
            {
                return c;
            }
        }
        Log.Warning($"No conveyor yields item kind {kind}; its loader waits for nothing.");
        return ctx.conveyor2;
    }

    // A --debug run can switch workers on for a look without the shop; the first one named gets the camera.
    private static void DebugSwitch(LevelContext ctx)
    {
        if (!Application.isDebug)
        {
            return;
        }
        var wanted = Environment.GetEnvironmentVariable(DebugVariable);
        if (string.IsNullOrWhiteSpace(wanted))
        {
            return;
        }
        Transform? first = null;
        foreach (var part in wanted.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (part == "monster")
            {
                ctx.catchMonster.isWait = false;
                ctx.catchMonster.state = 0;
                ctx.catchMonster.gameObject.SetActive(true);
                first ??= ctx.catchMonster.transform;
                continue;
            }
            for (var id = 0; id < WorkerCount; id++)
            {
                if (part == "all" || part == id.ToString(System.Globalization.CultureInfo.InvariantCulture))
                {
                    ctx.workers[id].SetUpgradeLevel(3);
                    ctx.workers[id].gameObject.SetActive(true);
                    first ??= ctx.workers[id].transform;
                }
            }
        }
        if (first is not null)
        {
            // Closer than in play, so the worker fills the view.
            ctx.followCameraFollow.target = first;
            ctx.followCameraFollow.offset = LevelLayout.FollowCameraOffset * DebugCameraZoom;
        }
    }
}
