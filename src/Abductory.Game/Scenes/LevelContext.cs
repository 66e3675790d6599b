using System.Runtime.CompilerServices;
using Abductory.Engine.Core;
using Abductory.Engine.Rendering;
using Abductory.Engine.UI;
using Abductory.Game.Adverts;
using Abductory.Game.Analytics;
using Abductory.Game.Battle;
using Abductory.Game.Flow;
using Abductory.Game.Presentation;
using Abductory.Game.Production;
using Abductory.Game.Shop;

namespace Abductory.Game.Scenes;

/// <summary>
/// What a level's builders share: the flow objects built first, then filled in by the production and battle
/// builders. Builders reach each other's objects through here, never by searching names.
/// </summary>
public sealed class LevelContext
{
    public LevelContext(int sceneIndex, string sceneName)
    {
        this.sceneIndex = sceneIndex;
        this.sceneName = sceneName;
    }

    public readonly int sceneIndex;
    public readonly string sceneName;

    public DirectionalLight light { get => Built(lightValue); set => lightValue = value; }
    private DirectionalLight? lightValue;

    /// <summary>The level's static look: stations, base, pads, route points (built before anything else).</summary>
    public LevelArtRefs art { get => Built(artValue); set => artValue = value; }
    private LevelArtRefs? artValue;
    public GameObject ground { get => Built(groundValue); set => groundValue = value; }
    private GameObject? groundValue;

    /// <summary>The carrier's root object at the spawn point (tag "Player"); production adds its parts.</summary>
    public GameObject player { get => Built(playerValue); set => playerValue = value; }
    private GameObject? playerValue;

    public GameManager gameManager { get => Built(gameManagerValue); set => gameManagerValue = value; }
    private GameManager? gameManagerValue;
    public SaveFile jsonReader { get => Built(jsonReaderValue); set => jsonReaderValue = value; }
    private SaveFile? jsonReaderValue;

    /// <summary>The run's event sender, which the loading scene made; none when a level opens on its own.</summary>
    public AnalyticsEventSender? analytics;

    /// <summary>The advert facade and the upgrade shop (the economy builder makes them).</summary>
    public AdvertFacade adsShow { get => Built(adsShowValue); set => adsShowValue = value; }
    private AdvertFacade? adsShowValue;
    public UpgradeZone upgradeZone { get => Built(upgradeZoneValue); set => upgradeZoneValue = value; }
    private UpgradeZone? upgradeZoneValue;

    public Canvas hudCanvas { get => Built(hudCanvasValue); set => hudCanvasValue = value; }
    private Canvas? hudCanvasValue;
    public UIController hud { get => Built(hudValue); set => hudValue = value; }
    private UIController? hudValue;
    public JuiceFx juice { get => Built(juiceValue); set => juiceValue = value; }
    private JuiceFx? juiceValue;
    public Joystick joystick { get => Built(joystickValue); set => joystickValue = value; }
    private Joystick? joystickValue;

    /// <summary>Shows the player during normal play; follows <see cref="player"/>.</summary>
    public Camera followCamera { get => Built(followCameraValue); set => followCameraValue = value; }
    private Camera? followCameraValue;
    public CameraFollow followCameraFollow { get => Built(followCameraFollowValue); set => followCameraFollowValue = value; }
    private CameraFollow? followCameraFollowValue;

    /// <summary>Follows the walking monster; switched off until the builder sends one.</summary>
    public GameObject monsterCamera { get => Built(monsterCameraValue); set => monsterCameraValue = value; }
    private GameObject? monsterCameraValue;
    public CameraFollow monsterCameraFollow { get => Built(monsterCameraFollowValue); set => monsterCameraFollowValue = value; }
    private CameraFollow? monsterCameraFollowValue;

    /// <summary>Flight cameras for the assistant monster station and the metal-part area; off until used.</summary>
    public Camera stationCamera { get => Built(stationCameraValue); set => stationCameraValue = value; }
    private Camera? stationCameraValue;
    public Camera metalCamera { get => Built(metalCameraValue); set => metalCameraValue = value; }
    private Camera? metalCameraValue;

    public GameObject winParticle { get => Built(winParticleValue); set => winParticleValue = value; }
    private GameObject? winParticleValue;
    public GameObject tutorHandFirst { get => Built(tutorHandFirstValue); set => tutorHandFirstValue = value; }
    private GameObject? tutorHandFirstValue;

    /// <summary>The hired workers by assistant id (bag loader, bodies, brains, catcher), all switched off.</summary>
    public Worker[] workers = Array.Empty<Worker>();

    /// <summary>The assistant monster station's catching monster, switched off and waiting at home.</summary>
    public Worker catchMonster { get => Built(catchMonsterValue); set => catchMonsterValue = value; }
    private Worker? catchMonsterValue;

    // What the production and battle builders hand the manager, read back by the builders after them.
    public PlayerController carrier => Built(gameManager.carrier);
    public Conveyor conveyor1 => Built(gameManager.Conveyor1);
    public Conveyor conveyor2 => Built(gameManager.Conveyor2);
    public Conveyor conveyor3 => Built(gameManager.Conveyor3);
    public HumanSpawner humansSpawner => Built(gameManager.humanSpawner);
    public MetalParts metalParts => Built(gameManager.metalParts);
    public HumanBase humanBase => Built(gameManager.humanBase);

    // Builders run in a fixed order; reading a piece before its builder made it is a fault of that order.
    private static T Built<T>(T? value, [CallerMemberName] string piece = "") where T : class =>
        value ?? throw new InvalidOperationException($"The level's {piece} is read before the builder that makes it has run.");
}
