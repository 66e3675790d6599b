/*
 * Assembles the monster station on art the context already carries: the station component with its
 * labels and fly-over camera, two delivery zones, an advert pad, a burst effect and a modal panel.
 * BuildStation makes the component first, because the zones and the panel's buttons need a
 * reference to it, and then hands the panel back to it. The root is registered with the game
 * manager and switched off last. The catching monster, station camera and game manager must be in
 * the context beforehand.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Effects;
using Abductory.Engine.UI;
using Abductory.Game.Battle;
using Abductory.Game.Layout;
using Abductory.Game.Presentation;
using Abductory.Game.Production;

namespace Abductory.Game.Scenes;

public static partial class BattleBuilder
{
    // The station wants a full set of four body parts and four heads.
    public const int StationNeedBodies = 4;
    public const int StationNeedHeads = 4;

    /// <summary>Where the fly-over camera stops, looking down at the station and its zones.</summary>
    public static readonly Vector3 StationViewPoint = LevelLayout.Station + new Vector3(-18f, 20f, -16f);

    /// <summary>
    /// The assistant monster station, switched off until the game manager unlocks it. Call after the workers,
    /// whose catching monster it wakes.
    /// </summary>
    public static MonsterStation BuildStation(LevelContext ctx)
    {
        var art = ctx.art.station;
        var root = art.root;
        // The station has no start or update of its own, so its labels and fly-over rig may come first.
        var station = root.AddComponent(new MonsterStation
        {
            gameManager = ctx.gameManager,
            jsonReader = ctx.jsonReader,
            adsShow = ctx.adsShow,
            needBodyPartCount = StationNeedBodies,
            needHeadPartsCount = StationNeedHeads,
            fillMonster = art.ghost,
            catchMonster = ctx.catchMonster.gameObject,
            targetRenderer = art.ghostRenderer,
            bodiesText = SceneUI.CountLabel("StationBodyCount", art.bodyLabel, "#F08A7E", ItemKind.BodyPart),
            headsText = SceneUI.CountLabel("StationHeadCount", art.headLabel, "#FF8FB8", ItemKind.Head),
            bodyTrigger = art.bodyZone.root,
            brainTrigger = art.headZone.root,
            adsTrigger = art.advertPad.root,
            CameraView = FlyOverCamera(ctx),
            cameraViewRotation = Rotation.LookRotation(LevelLayout.Station - StationViewPoint),
        });
        // Both labels read from the same constants as the station's own needs above, so the shown
        // target of 4 and the real one change together.
        station.bodiesText.SetCount(0, StationNeedBodies);
        station.headsText.SetCount(0, StationNeedHeads);
        StationZone(art.bodyZone, station, ItemKind.BodyPart);
        StationZone(art.headZone, station, ItemKind.Head);
        AdvertPad(art.advertPad);

        var burst = GameObject.Create("MonsterBuildBurst", root.transform);
        burst.transform.localPosition = new Vector3(0f, 1.5f, 0f);
        var effect = burst.AddComponent<ParticleEffect>();
        effect.burstCount = 80;
        effect.startSpeed = 10f;
        effect.startSize = 0.7f;
        effect.spread = 80f;
        effect.gravity = 6f;
        effect.duration = 0.2f;
        // With no steady emission, the burst of 80 is all this effect has to show.
        effect.emissionRate = 0f;
        effect.color = Color.FromHex("#7CFF6B");
        station.MonsterBuildParticleSystem = effect;

        // Built after the station because its buttons call the station's methods; the station in
        // turn keeps the group, so the two refer to each other.
        var panel = AdvertPanel(station);
        station.canvasGroup = panel;
        station.modalPanel = panel.gameObject.AddComponent(new ModalPanel
        {
            canvas = panel.GetComponentInParent<Canvas>()!,
            dismiss = station.PutAwayPanelAds,
        });

        // Workers find the station through this object, by asking it for its IMonsterStation
        // component.
        ctx.gameManager.CatchAssistantMonster = root;
        // The panel's canvas and the camera's rig are created outside this root, so switching it
        // off does not cover them; each is hidden where it is built.
        root.SetActive(false);
        return station;
    }

    /// <summary>
    /// Ties a pad to one kind of part and gives it the same round trigger and sparkle as the
    /// monster builder's pads.
    /// </summary>
    private static void StationZone(ZoneArt art, MonsterStation station, int kind)
    {
        var root = art.root;
        var effect = DeliveryZone(art);
        root.AddComponent(new MonsterStationTrigger { getID = kind, monsterStation = station, beamParticle = effect });
    }

    private static void AdvertPad(ZoneArt art)
    {
        var root = art.root;
        ZoneVolume.Add(root, art.radius);
        root.AddComponent<MonsterStationAdvertPad>();
        // Switched off in its own right, so waking the station root does not bring the pad with
        // it.
        root.SetActive(false);
    }

    // The fly-over moves its camera to a fixed point of a rig placed so that point looks down at the station.
    private static Transform FlyOverCamera(LevelContext ctx)
    {
        var rig = GameObject.Create("StationCameraRig");
        // Rig position and local offset add up to StationViewPoint. Were FlyOverPoint (0, 10, 0),
        // the rig would stand 10 below the view point and the camera 10 above the rig. Changing
        // the rig alone would make the fly-over end in the wrong place.
        rig.transform.position = StationViewPoint - MonsterStation.FlyOverPoint;
        var camera = ctx.stationCamera.transform;
        camera.SetParent(rig.transform, false);
        camera.localPosition = MonsterStation.FlyOverPoint;
        // Set after parenting, as a world rotation. The direction works out as (18, -20, 16): down
        // and across to the station.
        camera.rotation = Rotation.LookRotation(LevelLayout.Station - StationViewPoint);
        camera.gameObject.SetActive(false);
        return camera;
    }

    private static CanvasGroup AdvertPanel(MonsterStation station)
    {
        var canvas = UIFactory.CreateCanvas("StationPanel", 2);
        var group = UIFactory.CreateGroup(canvas, "PanelCatchMonster", UIPlace.Fill());
        // Being transparent is not enough to hide the panel: it must also let taps through and
        // take no input. Whatever opens it has to change all three values.
        group.alpha = 0f;
        group.blocksRaycasts = false;
        group.interactable = false;
        UIFactory.CreatePanel(group, "Dim", new Color(0f, 0f, 0f, 0.5f));
        var panel = UIFactory.CreatePanel(group, "Panel", Color.FromHex("#26306B"), UIPlace.Centered(960f, 640f), 48f);
        UIFactory.CreateLabel(panel, "Title", "CATCHING MONSTER", 76f, Color.FromHex("#7CFF6B"),
            UIPlace.At(Anchor.Top, 0f, 40f, 920f, 100f), TextAlign.Center, true).outline = true;
        // Vertical offsets grow downward: this line is placed 60 above the panel's middle and the
        // next one 10 below it, while the button's -40 lifts it off the bottom edge.
        UIFactory.CreateLabel(panel, "Description", "Your monster is resting.", 46f, SceneUI.Text, UIPlace.Centered(920f, 60f, 0f, -60f));
        UIFactory.CreateLabel(panel, "Description2", "Wake it to catch humans for you!", 46f, SceneUI.Accent,
            UIPlace.Centered(920f, 60f, 0f, 10f), TextAlign.Center, true);
        var accept = UIFactory.CreateButton(panel, "ButtonWatchMonster", "WATCH AD", UIPlace.At(Anchor.Bottom, 0f, -40f, 460f, 120f),
            SceneUI.Play, 54f, null, 40f);
        accept.onClick.AddListener(station.ShowReward);
        var close = UIFactory.CreateButton(panel, "ButtonCloseMonster", "X", UIPlace.At(Anchor.TopRight, -24f, 24f, 90f, 90f),
            Color.FromHex("#E8413C"), 54f, null, 45f);
        close.onClick.AddListener(station.ClosePanelAds);
        return group;
    }
}
