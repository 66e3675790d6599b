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

    public DirectionalLight light = null!;

    /// <summary>The level's static look: stations, base, pads, route points (built before anything else).</summary>
    public LevelArtRefs art = null!;
    public GameObject ground = null!;

    /// <summary>The carrier's root object at the spawn point (tag "Player"); production adds its parts.</summary>
    public GameObject player = null!;

    public GameManager gameManager = null!;
    public JsonReader jsonReader = null!;

    /// <summary>The run's event sender, which the loading scene made; none when a level opens on its own.</summary>
    public AnalyticsEventSender? analytics;

    /// <summary>The advert facade and the upgrade shop (the economy builder makes them).</summary>
    public AdsShow adsShow = null!;
    public UpgradeZone upgradeZone = null!;

    public Canvas hudCanvas = null!;
    public UIController hud = null!;
    public JuiceFx juice = null!;
    public Joystick joystick = null!;

    /// <summary>Shows the player during normal play; follows <see cref="player"/>.</summary>
    public Camera followCamera = null!;
    public CameraFollow followCameraFollow = null!;

    /// <summary>Follows the walking monster; switched off until the builder sends one.</summary>
    public GameObject monsterCamera = null!;
    public CameraFollow monsterCameraFollow = null!;

    /// <summary>Flight cameras for the assistant monster station and the metal-part area; off until used.</summary>
    public Camera stationCamera = null!;
    public Camera metalCamera = null!;

    public GameObject winParticle = null!;
    public GameObject tutorHandFirst = null!;

    /// <summary>The hired workers by assistant id (bag loader, bodies, brains, catcher), all switched off.</summary>
    public AssistentAI[] workers = Array.Empty<AssistentAI>();

    /// <summary>The assistant monster station's catching monster, switched off and waiting at home.</summary>
    public AssistentAI catchMonster = null!;
}
