namespace Abductory.Game.Scenes;

/// <summary>A static box that humans and monsters path around (navigation bakes these).</summary>
public readonly record struct ObstacleBox(Vector3 center, Vector3 size);

/// <summary>Sky, light and fog colours of one level, for the scene builder's camera and light.</summary>
public sealed class LevelPalette
{
    public string name = "";
    public Color sky;
    public Color ground;
    public Color path;
    /// <summary>The monsters' road across the field and the roads to the gates.</summary>
    public Color road;
    public Color ambient;
    public Color fog;
    /// <summary>Where the fog begins and where it hides everything: a hazy level begins it near.</summary>
    public float fogStart = 90f;
    public float fogEnd = 320f;
    public Color sun = new(1f, 0.97f, 0.9f);
    public float sunIntensity = 1f;
    /// <summary>The sun's height and bearing in degrees, which decide the faces that catch it.</summary>
    public float sunPitch = 50f;
    public float sunYaw = -30f;
    public Color baseMain;
    public Color baseTrim;
    public Color baseRoof;
}

/// <summary>A flat marker on the ground where something is delivered or stood on.</summary>
public sealed class ZoneArt
{
    public GameObject root = null!;
    /// <summary>The ring or pad drawn on the ground; its own material may be recoloured.</summary>
    public MeshRenderer marker = null!;
    /// <summary>Where a count label or icon floats above the zone.</summary>
    public Transform labelAnchor = null!;
    public float radius;
}

/// <summary>One conveyor: belt, machine, the two transfer zones and the stack anchors.</summary>
public sealed class ConveyorArt
{
    public GameObject root = null!;
    public GameObject belt = null!;
    /// <summary>Stripes material; scroll it with SetTextureOffset("_BaseMap", ...).</summary>
    public MeshRenderer beltRenderer = null!;
    public GameObject machine = null!;
    public ZoneArt inputZone = null!;
    public ZoneArt outputZone = null!;
    /// <summary>Signs over the pads: the item each takes or gives and what to do there.</summary>
    public GameObject inputSign = null!;
    public GameObject outputSign = null!;
    /// <summary>A bubble of the item the input pad wants, for when it refuses the carrier's load; starts hidden.</summary>
    public GameObject inputWantBubble = null!;
    public Transform startPoint = null!;
    public Transform middlePoint = null!;
    public Transform endPoint = null!;
    /// <summary>Holder that an item rides on along the belt.</summary>
    public Transform movePoint = null!;
    public Transform inputStack = null!;
    public Transform outputStack = null!;
}

/// <summary>The monster builder: platform, frame, one ghost per design and its delivery zones.</summary>
public sealed class BuilderArt
{
    public GameObject root = null!;
    public GameObject platform = null!;
    public GameObject frame = null!;
    /// <summary>Ghost objects, one per design; all start switched off.</summary>
    public GameObject[] ghosts = Array.Empty<GameObject>();
    /// <summary>The ghost renderers (Fill material with "_Fill"); each one's parent object is its ghost.</summary>
    public MeshRenderer[] ghostRenderers = Array.Empty<MeshRenderer>();
    public ZoneArt bodyZone = null!;
    public ZoneArt headZone = null!;
    public ZoneArt metalZone = null!;
    public Transform monsterSpawn = null!;
    public Transform bodyLabel = null!;
    public Transform headLabel = null!;
    public Transform metalLabel = null!;
    /// <summary>A point that the monster camera can start from, beside the builder.</summary>
    public Transform cameraPoint = null!;
}

/// <summary>A gate: two doors with closed and open markers.</summary>
public sealed class GateArt
{
    public GameObject root = null!;
    public Transform leftDoor = null!;
    public Transform rightDoor = null!;
    public Transform startPosLDoor = null!;
    public Transform startPosRDoor = null!;
    public Transform endPosLDoor = null!;
    public Transform endPosRDoor = null!;
}

/// <summary>The humans' base: barricade, four wall groups with their ruins, the main house and its gates.</summary>
public sealed class BaseArt
{
    public GameObject root = null!;
    public GameObject barricade = null!;
    public GameObject ruinedBarricade = null!;
    /// <summary>Intact wall groups of ruin stages 1 to 4 (index 0 to 3).</summary>
    public List<GameObject>[] walls = { new(), new(), new(), new() };
    /// <summary>Their ruined counterparts, switched off at the start.</summary>
    public List<GameObject>[] ruinedWalls = { new(), new(), new(), new() };
    public GameObject mainHouse = null!;
    /// <summary>Local height the main house sinks to at the collapse.</summary>
    public float houseYdown;
    public Transform[] basePoints = Array.Empty<Transform>();
    public Transform[] defenderSpots = Array.Empty<Transform>();
    public GateArt[] gates = Array.Empty<GateArt>();
    public Transform humanExit = null!;
    /// <summary>Where the base's health bar floats.</summary>
    public Transform healthBarAnchor = null!;
    /// <summary>Where hit effects play.</summary>
    public Transform hitPoint = null!;
}

/// <summary>The assistant monster station: platform, ghost, delivery zones and the advert pad.</summary>
public sealed class StationArt
{
    public GameObject root = null!;
    public GameObject platform = null!;
    public GameObject ghost = null!;
    public MeshRenderer ghostRenderer = null!;
    public ZoneArt bodyZone = null!;
    public ZoneArt headZone = null!;
    public ZoneArt advertPad = null!;
    public Transform bodyLabel = null!;
    public Transform headLabel = null!;
    /// <summary>Where the finished catching monster stands.</summary>
    public Transform monsterPoint = null!;
}

/// <summary>The metal-part area: the spot parts are thrown from and the container shown once unlocked.</summary>
public sealed class MetalAreaArt
{
    public Transform source = null!;
    /// <summary>A point the parts are thrown towards.</summary>
    public Transform directionPoint = null!;
    public GameObject container = null!;
}

/// <summary>Everything <see cref="LevelArt.Build"/> made, so scene builders never search by name.</summary>
public sealed class LevelArtRefs
{
    public int sceneIndex;
    public LevelPalette palette = null!;
    public GameObject root = null!;
    public GameObject ground = null!;
    public MeshRenderer groundRenderer = null!;
    public GameObject paths = null!;
    public GameObject decoration = null!;
    public ConveyorArt conveyor1 = null!;
    public ConveyorArt conveyor2 = null!;
    public ConveyorArt conveyor3 = null!;
    public BuilderArt builder = null!;
    public ZoneArt trash = null!;
    public BaseArt humanBase = null!;
    public ZoneArt upgradePad = null!;
    public ZoneArt boosterSpeed = null!;
    public ZoneArt boosterCapacity = null!;
    public ZoneArt boosterShield = null!;
    public ZoneArt hirePad = null!;
    public StationArt station = null!;
    public MetalAreaArt metal = null!;
    /// <summary>The first tutorial route: 12 points, the last at the upgrade pad.</summary>
    public Transform[] tutorialPoints = Array.Empty<Transform>();
    /// <summary>Static boxes (buildings, machines, fences) for the navigation bake.</summary>
    public List<ObstacleBox> obstacles = new();

    public ConveyorArt Conveyor(int number) => number switch { 1 => conveyor1, 2 => conveyor2, _ => conveyor3 };
}
