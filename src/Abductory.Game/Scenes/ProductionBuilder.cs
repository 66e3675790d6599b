/*
 * Assembles the human-processing chain of a level on top of art and services supplied by a
 * LevelContext. Build is the entry: it makes the item templates, the carrier with its beam, three
 * conveyors with their zones, the human spawner with its gates, and last the metal parts. The
 * conveyors form a chain through item kinds, since the bagged human that the first puts out is
 * what the other two take in. The order matters, because conveyors need the templates and the
 * carrier's progress indicator. Finished pieces are stored on the game manager, which is how they
 * are shared afterwards.
 */
using Abductory.Engine.Animation;
using Abductory.Engine.Core;
using Abductory.Engine.Effects;
using Abductory.Engine.Navigation;
using Abductory.Engine.Physics;
using Abductory.Engine.UI;
using Abductory.Game.Battle;
using Abductory.Game.Layout;
using Abductory.Game.Presentation;
using Abductory.Game.Production;
using Abductory.Game.Scenes.Models;

namespace Abductory.Game.Scenes;

/// <summary>Puts the production chain's components into a level (carrier, beam, conveyors, zones, humans).</summary>
public static partial class ProductionBuilder
{
    // Carrier tuning that the save file does not own.
    public const float PickUpDelay = 0.3f;
    public const float GunActiveTime = 1f;
    /// <summary>
    /// The capsule collider and the walker both use this radius, so the body that is touched and
    /// the body that is moved have the same width.
    /// </summary>
    public const float CarrierRadius = 0.9f;

    // Population.
    public const int HumanCount = 30;
    /// <summary>
    /// This goes to HumanRig.walkSpeed, not to the walker, whose own speed starts at zero.
    /// </summary>
    public const float HumanWalkSpeed = 3.5f;
    /// <summary>
    /// The spawner's start point is placed here. It also serves as the spawn base when the level
    /// has no human base with an exit.
    /// </summary>
    public static readonly Vector3 HumanSpawnCentre = new(-60f, 0f, 10f);

    public static void Build(LevelContext ctx)
    {
        var art = ctx.art;
        var manager = ctx.gameManager;

        // Nothing else of the humans' needs sorting out.
        Layers.IgnorePairs(Layers.HumanPairs);

        // The ItemKind given to a template becomes its CarriedItem.id, and the same set of kinds
        // tells the conveyor zones what they deal in, so a template and its consumer must use the
        // same one.
        manager.humanCarried = ItemTemplate("HumanCarriered", ItemKind.CapturedHuman, ItemModels.CapturedHuman);
        manager.humanInBag = ItemTemplate("HumanInBag", ItemKind.BaggedHuman, ItemModels.Sack);
        var bodyPart = ItemTemplate("BodyPart", ItemKind.BodyPart, ItemModels.BodyPart);
        var brain = ItemTemplate("Brain", ItemKind.Head, ItemModels.Brain);

        // The carrier has to come before the conveyors, because their zones copy its progressUI
        // and progressFill when they are made.
        manager.carrier = BuildCarrier(ctx);
        var carrier = manager.carrier;
        // Conveyor 1 turns captured humans into bagged ones. Conveyors 2 and 3 both take bagged
        // humans and give body parts and brains, so the player splits the bags between them.
        manager.Conveyor1 = BuildConveyor(ctx, art.conveyor1, manager.humanInBag, ItemKind.CapturedHuman, carrier);
        manager.Conveyor2 = BuildConveyor(ctx, art.conveyor2, bodyPart, ItemKind.BaggedHuman, carrier);
        manager.Conveyor3 = BuildConveyor(ctx, art.conveyor3, brain, ItemKind.BaggedHuman, carrier);

        var spawner = BuildHumans(art);
        manager.humanSpawner = spawner;
        // The carrier was built before the spawner existed, so this link is filled in afterwards.
        carrier.humansSpawner = spawner;
        MetalPartsBuilder.Build(ctx);
    }

    /// <summary>
    /// The model function builds its shapes under the template's transform and returns handles to
    /// the parts that CarriedItem needs. Passing it as a delegate lets the four item kinds share
    /// this setup.
    /// </summary>
    private static GameObject ItemTemplate(string name, int kind, Func<Transform, ItemHandles> model)
    {
        var template = GameObject.CreateTemplate(name);
        template.layer = Layers.Item;
        var handles = model(template.transform);
        var item = template.AddComponent<CarriedItem>();
        item.id = kind;
        item.upPoint = handles.upPoint;
        item.clothes.AddRange(handles.clothes);
        return template;
    }

    // ---- Carrier ----

    private static PlayerController BuildCarrier(LevelContext ctx)
    {
        // The player object already exists in the context; this method adds the model and
        // components to it instead of creating another.
        var player = ctx.player;
        var model = CarrierModel.Build(player.transform);

        var body = player.AddComponent<CapsuleCollider>();
        // Half the height puts the bottom of the capsule at the object's origin, so the origin is
        // at the feet.
        body.center = new Vector3(0f, CarrierModel.Height * 0.5f, 0f);
        body.radius = CarrierRadius;
        body.height = CarrierModel.Height;

        var walker = player.AddComponent<CharacterWalker>();
        walker.input = ctx.joystick;
        walker.radius = CarrierRadius;
        walker.height = CarrierModel.Height;
        walker.useArea = true;
        walker.areaMin = LevelLayout.GroundMin;
        walker.areaMax = LevelLayout.GroundMax;

        var animator = player.AddComponent<AnimationPlayer>();
        // The same two clip objects go to the animation player and to the controller's idle and
        // run fields. A second clip with an equal name would be a different object from the
        // registered one.
        var idle = new AnimationClip("idle", 2f, true);
        var run = new AnimationClip("run", 0.7f, true);
        animator.clips.Add(idle);
        animator.clips.Add(run);

        var counter = BuildCounter(model.counterAnchor);
        // humanRig is a layer mask and not a layer index: shifting 1 by the index sets that one
        // bit, so index 3 would give 8. The hand points for the gun and for carrying are both
        // passed in, while the arms start out aimed at the gun points.
        var pc = player.AddComponent(new PlayerController
        {
            animator = animator,
            gameManager = ctx.gameManager,
            hud = ctx.hud,
            juice = ctx.juice,
            analytics = ctx.analytics,
            idle = idle,
            run = run,
            wController = walker,
            PickUpGun = model.beam,
            gunStartLinePoint = model.beamStart.gameObject,
            gunEndLinePoint = model.beamEnd.gameObject,
            PointCarrierHuman = model.pointCarrierHuman,
            PointCarrier = model.pointCarrier,
            leftHand = Arm(model.leftArm, model.leftHandGun),
            rightHand = Arm(model.rightArm, model.rightHandGun),
            leftHandGun = model.leftHandGun,
            rightHandGun = model.rightHandGun,
            leftHandCarrier = model.leftHandCarrier,
            rightHandCarrier = model.rightHandCarrier,
            humanRig = 1 << Layers.Human,
            pickUpDelay = PickUpDelay,
            gunActiveTime = GunActiveTime,
            shield = model.shield,
            bonusCapacity = 1,
            // Overwritten by the save file; these only serve a level opened without one.
            movementSpeed = 8f,
            maxPickUpCount = 5,
            maxGunRadius = 1.2f,
            pickUpCountUI = counter.countUI,
            pickUpCountText = counter.countText,
            progressUI = counter.progressUI,
            progressFill = counter.progressFill,
        });
        // The carrier and the gun refer to each other. The gun takes the finished controller as
        // its carrier, so this side of the link can be set only after both exist.
        pc.gun = BuildGun(pc, player.transform);
        return pc;
    }

    private static LimbIK Arm(LimbHandles arm, Transform target)
    {
        var ik = arm.upper.gameObject.AddComponent<LimbIK>();
        ik.upper = arm.upper;
        ik.lower = arm.lower;
        ik.end = arm.hand;
        ik.target = target;
        // The arm starts with its IK off, so it follows the target only after something enables
        // the component.
        ik.enabled = false;
        return ik;
    }

    /// <summary>
    /// Groups the four references that the controller needs from the two floating canvases, so
    /// BuildCounter can return them together.
    /// </summary>
    private readonly record struct CarrierCounter(GameObject countUI, Label countText, GameObject progressUI, Image progressFill);

    // The counters hold no start or update of their own, so making them before the carrier changes no order that runs.
    private static CarrierCounter BuildCounter(Transform anchor)
    {
        var counter = UIFactory.CreateWorldCanvas("PickUpCount", anchor, Vector3.Zero, new Vector2(220f, 90f), 0.012f);
        UIFactory.CreatePanel(counter, "Back", new Color(0.07f, 0.09f, 0.18f, 0.7f), null, 40f).raycastTarget = false;
        var text = UIFactory.CreateLabel(counter, "Text", "0/0", 64f, Color.white, null, TextAlign.Center, true);
        text.outline = true;
        counter.gameObject.SetActive(false);

        // The progress ring is a canvas of its own, 1.1 above the count, so the two can be shown
        // and hidden separately. Both start hidden.
        var progress = UIFactory.CreateWorldCanvas("Progress", anchor, new Vector3(0f, 1.1f, 0f), new Vector2(120f, 120f), 0.012f);
        UIFactory.CreateImage(progress, "Ring", UIPlace.Fill(), new Color(1f, 1f, 1f, 0.35f), ImageShape.Ring).raycastTarget = false;
        var fill = UIFactory.CreateImage(progress, "Fill", UIPlace.Fill(), Color.FromHex("#3DD68C"), ImageShape.Circle);
        // The fill is drawn as a sector of the circle, so an amount of 0.25 shows a quarter turn
        // and the starting 0 shows nothing.
        fill.fillMethod = FillMethod.Radial360;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        progress.gameObject.SetActive(false);
        return new CarrierCounter(counter.gameObject, text, progress.gameObject, fill);
    }

    private static Gun BuildGun(PlayerController pc, Transform carrier)
    {
        // A box ahead of the carrier that grows with the beam radius.
        var go = GameObject.Create("Gun", carrier);
        go.layer = Layers.Trigger;
        // With the size below, the box reaches from 0.75 to 5.25 ahead of the carrier (3 plus or
        // minus 2.25) and from -0.5 to 2.5 in height. It therefore covers a human standing on the
        // ground.
        go.transform.localPosition = new Vector3(0f, 1f, 3f);
        var zone = go.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(2.5f, 3f, 4.5f);
        // The sparks hang on the carrier beside the zone, not under it, so a change to the zone's
        // transform does not move or stretch them.
        var particle = GameObject.Create("BeamParticle", carrier);
        particle.transform.localPosition = new Vector3(0f, 0.5f, 3f);
        // A puff of beam-green sparks at each catch, big enough to read from the follow camera.
        var sparks = particle.AddComponent<ParticleEffect>();
        sparks.burstCount = 14;
        // With no steady emission, sparks come from bursts alone, 14 at a time.
        sparks.emissionRate = 0f;
        sparks.duration = 0.2f;
        sparks.startSpeed = 4f;
        sparks.spread = 60f;
        sparks.startLifetime = 0.6f;
        sparks.startSize = 0.45f;
        sparks.endSize = 0.1f;
        sparks.gravity = -0.5f;
        sparks.color = Color.FromHex("#9DFF8A");
        // The end colour has zero alpha, so sparks fade out instead of vanishing at full strength.
        sparks.endColor = Color.FromHex("#66FF5A").WithAlpha(0f);
        // The zone answers only trigger contacts, so coming after its sparks changes nothing that runs.
        return go.AddComponent(new Gun { carrier = pc, beamParticle = sparks, particle = particle.transform });
    }

    // ---- Conveyors ----

    private static Conveyor BuildConveyor(LevelContext ctx, ConveyorArt art, GameObject outputTemplate, int inputKind,
        PlayerController carrier)
    {
        // The component goes on the art's root object and takes its stacks and path points from
        // the art, so the belt's route is decided by the model and not here.
        var conveyor = art.root.AddComponent(new Conveyor
        {
            gameManager = ctx.gameManager,
            jsonReader = ctx.jsonReader,
            juice = ctx.juice,
            beltRenderer = art.beltRenderer,
            outputTemplate = outputTemplate,
            pointGetStack = art.inputStack,
            pointSetStack = art.outputStack,
            startConveyorPoint = art.startPoint,
            middleConveyorPoint = art.middlePoint,
            endConveyorPoint = art.endPoint,
            pointConveyorMove = art.movePoint,
        });
        // Both zones get the conveyor's input kind as getID, and isGet tells them apart. The
        // output zone passes no bubble, so it gets no refusal display.
        Zone(art.inputZone, conveyor, true, inputKind, carrier, art.inputWantBubble);
        Zone(art.outputZone, conveyor, false, inputKind, carrier, null);
        return conveyor;
    }

    private static void Zone(ZoneArt art, Conveyor conveyor, bool isGet, int getID, PlayerController carrier, GameObject? wantBubble)
    {
        var root = art.root;
        ZoneVolume.Add(root, art.radius);

        // The ring pulses on its own node so the zone's volume never changes size.
        var pulse = GameObject.Create("Pulse", root.transform).transform;
        art.marker.transform.SetParent(pulse, true);

        // The game manager is read back from the conveyor, so the conveyor must have its own
        // before its zones are made.
        var zone = root.AddComponent(new TransferZone
        {
            isGet = isGet,
            getID = getID,
            myConveyor = conveyor,
            gameManager = conveyor.gameManager,
            scaleComponent = pulse,
            // The carrier's own indicator; its first entry binds the same objects again.
            progressUI = carrier.progressUI,
            progressFill = carrier.progressFill,
        });
        // Without a bubble no ZoneRefusal is added and zone.refusal is left unset.
        if (wantBubble is not null)
        {
            zone.refusal = root.AddComponent(new ZoneRefusal { ring = pulse, wantBubble = wantBubble });
        }
    }

    // ---- Humans ----

    private static HumanSpawner BuildHumans(LevelArtRefs art)
    {
        var go = GameObject.Create("HumansSpawner");
        var start = GameObject.Create("SpawnStartPoint", go.transform).transform;
        start.position = HumanSpawnCentre;
        // The rig comes out beside the template because its spawner does not exist yet; the link
        // is set below, once the spawner has been added.
        var template = HumanTemplate(out var rig);
        var spawner = go.AddComponent(new HumanSpawner
        {
            spawnStartPoint = start,
            spawnBase = art.humanBase?.humanExit ?? start,
            countH = HumanCount,
            humanTemplate = template,
        });
        // Every human the spawner copies keeps the way back to it.
        rig.spawner = spawner;
        // Added after the spawner so it starts right after it, before the humans it made.
        go.AddComponent(new CrowdScatter
        {
            spawner = spawner,
            min = LevelLayout.WanderMin,
            max = LevelLayout.WanderMax,
            keepClear = LevelLayout.PlayerSpawn,
            clearRadius = 8f,
        });

        // Without a human base, or with one that has no gate list, this is an empty array and the
        // loop does nothing. The humans then also use the start point as their base.
        var gates = art.humanBase?.gates ?? Array.Empty<GateArt>();
        for (var i = 0; i < gates.Length; i++)
        {
            BuildGate(gates[i]);
        }
        return spawner;
    }

    private static void BuildGate(GateArt art)
    {
        var root = art.root;
        root.layer = Layers.Trigger;
        var volume = root.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        // The box is 4 tall and its centre is 2 up, so it stands on the gate's origin and covers
        // heights 0 to 4. It reaches 4 to each side.
        volume.center = new Vector3(0f, 2f, 0f);
        volume.size = new Vector3(8f, 4f, 8f);
        root.AddComponent(new Gate
        {
            leftDoor = art.leftDoor,
            rightDoor = art.rightDoor,
            startPosLDoor = art.startPosLDoor,
            startPosRDoor = art.startPosRDoor,
            endPosLDoor = art.endPosLDoor,
            endPosRDoor = art.endPosRDoor,
            isPlayerCanOpen = true,
            isMonsterOpen = true,
            isEnemyOpen = true,
            isOpenWorker = true,
        });
    }

    /// <summary>
    /// Builds the one human that the spawner copies. What is set here, such as tag, layer, collider
    /// and clips, is therefore the starting state of the whole crowd.
    /// </summary>
    private static GameObject HumanTemplate(out HumanRig rig)
    {
        var template = GameObject.CreateTemplate("Human");
        template.tag = "HumanRig";
        template.layer = Layers.Human;
        var model = HumanModel.Build(template.transform);

        var body = template.AddComponent<CapsuleCollider>();
        body.center = new Vector3(0f, HumanModel.Height * 0.5f, 0f);
        body.radius = 0.4f;
        body.height = HumanModel.Height;
        var mover = template.AddComponent<CharacterWalker>();
        // Speed and turn speed start at zero, so the walker alone neither moves nor turns a new
        // human.
        mover.speed = 0f;
        mover.radius = 0.4f;
        mover.height = HumanModel.Height;
        mover.turnSpeed = 0f;
        template.AddComponent<NavAgent>();

        var animator = template.AddComponent<AnimationPlayer>();
        // The animation player must exist before this initialiser runs, since the Clip calls
        // register each clip with it. The fall clip is the one that does not loop, so it plays
        // through once.
        rig = template.AddComponent(new HumanRig
        {
            idle = Clip(animator, "idle", 2f, true),
            walk = Clip(animator, "walk", 0.9f, true),
            run = Clip(animator, "run", 0.6f, true),
            fall = Clip(animator, "fall", 0.8f, false),
            walkSpeed = HumanWalkSpeed,
            mainModel = model.mainModel,
            morphModel = model.morphModel,
        });
        rig.clothes.AddRange(model.clothes);
        return template;
    }

    /// <summary>
    /// Registers the clip and returns the same object, so the player's list and the rig's field
    /// cannot end up holding different clips.
    /// </summary>
    private static AnimationClip Clip(AnimationPlayer player, string name, float length, bool loop)
    {
        var clip = new AnimationClip(name, length, loop);
        player.clips.Add(clip);
        return clip;
    }
}
