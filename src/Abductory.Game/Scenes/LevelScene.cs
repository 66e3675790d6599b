using Abductory.Engine.Core;
using Abductory.Engine.Effects;
using Abductory.Engine.Rendering;
using Abductory.Game.Analytics;
using Abductory.Game.Flow;
using Abductory.Game.Layout;
using Abductory.Game.Platform;
using Abductory.Game.Presentation;

namespace Abductory.Game.Scenes;

/// <summary>
/// Builds one of the four level scenes: the flow objects (manager, save reader, HUD, cameras, light), then
/// hands the context to the production and battle builders.
/// </summary>
public static class LevelScene
{
    public static readonly string[] Names = { "Pentagon", "Capitol", "WhiteHouse", "Egypt" };

    public static string NameOf(int sceneIndex) => Names[sceneIndex - 1];

    public static LevelContext Build(int sceneIndex)
    {
        var ctx = new LevelContext(sceneIndex, NameOf(sceneIndex));
        foreach (var _ in Stages(ctx))
        {
        }
        return ctx;
    }

    /// <summary>
    /// The same build spread over frames, so no one frame stalls: the screen shows the curtain the level's
    /// fade-in starts from until the level wakes.
    /// </summary>
    public static IEnumerable<object?> BuildInStages(int sceneIndex)
    {
        SceneManager.coverWhileBuilding = SceneUI.Curtain;
        return Stages(new LevelContext(sceneIndex, NameOf(sceneIndex)));
    }

    private static IEnumerable<object?> Stages(LevelContext ctx)
    {
        var sceneIndex = ctx.sceneIndex;
        BuildLight(ctx);
        var field = LevelArt.BuildField(sceneIndex);
        yield return null;
        ctx.art = LevelArt.BuildStations(field);
        yield return null;
        ctx.ground = ctx.art.ground;
        LevelObstacles.Build(ctx.art);

        ctx.player = GameObject.Create("Player");
        ctx.player.tag = "Player";
        ctx.player.layer = Layers.Player;
        ctx.player.transform.position = LevelLayout.PlayerSpawn;
        PadGlow.BindAll(ctx.art.root, ctx.player.transform);

        ctx.analytics = GameServices.RunLong<AnalyticsEventSender>();
        var managerObject = GameObject.Create("GameManager");
        ctx.gameManager = managerObject.AddComponent<GameManager>();
        ctx.gameManager.analytics = ctx.analytics;
        GameServices.Playing(ctx.gameManager);
        // The scene's own level until the save is loaded; a level that must first copy the template starts
        // its hooks with it, and the template starts on level 1.
        ctx.gameManager.CurrentLevel = 1;
        var readerObject = GameObject.Create("JsonReader");
        ctx.jsonReader = readerObject.AddComponent<SaveFile>();
        ctx.jsonReader.gameManager = ctx.gameManager;
        ctx.jsonReader.analytics = ctx.analytics;
        ctx.gameManager.saveFile = ctx.jsonReader;

        LevelHud.Build(ctx);
        BuildCameras(ctx);

        BuildWinParticle(ctx);

        var manager = ctx.gameManager;
        manager.PlayerCamera = ctx.followCamera.transform;
        manager.PlayerUIController = ctx.joystick.gameObject;
        manager.WinParticle = ctx.winParticle;
        manager.tutorHandFirst = ctx.tutorHandFirst;
        manager.isCreo = GameSetup.NoAds;

        // A frame's share each: the first level of a run also compiles the code it builds with.
        yield return null;
        ProductionBuilder.Build(ctx);
        yield return null;
        BattleBuilder.Build(ctx);
        yield return null;
        WorkerBuilder.Build(ctx);
        EconomyBuilder.Build(ctx);
        BoosterBuilder.Build(ctx);
        yield return null;
        BattleBuilder.BuildStation(ctx);
        TutorialBuilder.Build(ctx);
        DebugStage.AttachIfAsked(ctx);
        LevelSound.Build(ctx);
        ConsentUI.BuildRate(ctx.analytics);
        ConsentUI.BuildPrivacy(ctx.hudCanvas, PauseUI.Ensure().policy);
        LevelAdmin.Build(ctx);
        // Waking every object and running its start is a frame's work of its own.
        yield return null;
    }

    private static void BuildLight(LevelContext ctx)
    {
        var sun = GameObject.Create("Light");
        sun.transform.rotation = Rotation.Euler(50f, -30f, 0f);
        ctx.light = sun.AddComponent<DirectionalLight>();
    }

    private static void BuildWinParticle(LevelContext ctx)
    {
        // Confetti over the fallen base, where the view stands when the level is won.
        ctx.winParticle = GameObject.Create("WinParticle");
        ctx.winParticle.transform.position = LevelLayout.HumanBase + new Vector3(0f, 14f, 0f);
        var confetti = ctx.winParticle.AddComponent<ParticleEffect>();
        confetti.playOnEnable = true;
        confetti.loop = true;
        confetti.burstCount = 120;
        confetti.emissionRate = 60f;
        confetti.startSpeed = 16f;
        confetti.gravity = 0.5f;
        confetti.spread = 70f;
        confetti.startLifetime = 2.5f;
        confetti.startSize = 0.9f;
        confetti.endSize = 0.4f;
        confetti.color = SceneUI.Accent;
        confetti.endColor = Color.FromHex("#FF5FA2").WithAlpha(0f);
        confetti.maxParticles = 400;
        ctx.winParticle.SetActive(false);
    }

    private static void BuildCameras(LevelContext ctx)
    {
        var follow = GameObject.Create("PlayerCamera");
        follow.transform.position = LevelLayout.PlayerSpawn + LevelLayout.FollowCameraOffset;
        follow.transform.rotation = Rotation.Euler(LevelLayout.FollowCameraPitch, 0f, 0f);
        ctx.followCamera = follow.AddComponent<Camera>();
        ctx.followCamera.fieldOfView = 50f;
        ctx.followCameraFollow = follow.AddComponent<CameraFollow>();
        ctx.followCameraFollow.target = ctx.player.transform;
        ctx.followCameraFollow.offset = LevelLayout.FollowCameraOffset;
        ctx.followCameraFollow.magnitude = 1f;

        var monster = GameObject.Create("MonsterCamera");
        monster.transform.position = LevelLayout.MonsterSpawn + LevelLayout.MonsterCameraOffset;
        monster.transform.rotation = Rotation.LookRotation(-LevelLayout.MonsterCameraOffset);
        var monsterCamera = monster.AddComponent<Camera>();
        monsterCamera.fieldOfView = 55f;
        monsterCamera.depth = 1f;
        ctx.monsterCameraFollow = monster.AddComponent<CameraFollow>();
        ctx.monsterCameraFollow.offset = LevelLayout.MonsterCameraOffset;
        // The collapse shakes the view by up to a unit either way.
        ctx.monsterCameraFollow.magnitude = 1f;
        ctx.monsterCamera = monster;
        monster.SetActive(false);

        ctx.stationCamera = IntroductionCamera("StationCamera", LevelLayout.Station);
        ctx.metalCamera = IntroductionCamera("MetalCamera", LevelLayout.MetalContainer);

        var palette = ctx.art.palette;
        LevelArt.ApplyPalette(palette, ctx.followCamera, ctx.light);
        LevelArt.ApplyPalette(palette, monsterCamera, null);
        LevelArt.ApplyPalette(palette, ctx.stationCamera, null);
        LevelArt.ApplyPalette(palette, ctx.metalCamera, null);
    }

    private static Camera IntroductionCamera(string name, Vector3 lookAt)
    {
        var go = GameObject.Create(name);
        var offset = new Vector3(-14f, 16f, -16f);
        go.transform.position = lookAt + offset;
        go.transform.rotation = Rotation.LookRotation(-offset);
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        camera.depth = 2f;
        go.SetActive(false);
        return camera;
    }
}
