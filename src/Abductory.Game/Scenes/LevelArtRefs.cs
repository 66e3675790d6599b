using Abductory.Engine.Core;
using Abductory.Engine.Rendering;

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
    public required GameObject root;
    /// <summary>The ring or pad drawn on the ground; its own material may be recoloured.</summary>
    public required MeshRenderer marker;
    /// <summary>Where a count label or icon floats above the zone.</summary>
    public required Transform labelAnchor;
    public float radius;
}

/// <summary>One conveyor: belt, machine, the two transfer zones and the stack anchors.</summary>
public sealed class ConveyorArt
{
    public required GameObject root;
    public required GameObject belt;
    /// <summary>Stripes material; scroll it with SetTextureOffset("_BaseMap", ...).</summary>
    public required MeshRenderer beltRenderer;
    public required GameObject machine;
    public required ZoneArt inputZone;
    public required ZoneArt outputZone;
    /// <summary>Signs over the pads: the item each takes or gives and what to do there.</summary>
    public required GameObject inputSign;
    public required GameObject outputSign;
    /// <summary>A bubble of the item the input pad wants, for when it refuses the carrier's load; starts hidden.</summary>
    public required GameObject inputWantBubble;
    public required Transform startPoint;
    public required Transform middlePoint;
    public required Transform endPoint;
    /// <summary>Holder that an item rides on along the belt.</summary>
    public required Transform movePoint;
    public required Transform inputStack;
    public required Transform outputStack;
}

/// <summary>The monster builder: platform, frame, one ghost per design and its delivery zones.</summary>
public sealed class BuilderArt
{
    public required GameObject root;
    public required GameObject platform;
    public required GameObject frame;
    /// <summary>Ghost objects, one per design; all start switched off.</summary>
    public GameObject[] ghosts = Array.Empty<GameObject>();
    /// <summary>The ghost renderers (Fill material with "_Fill"); each one's parent object is its ghost.</summary>
    public MeshRenderer[] ghostRenderers = Array.Empty<MeshRenderer>();
    public required ZoneArt bodyZone;
    public required ZoneArt headZone;
    public required ZoneArt metalZone;
    public required Transform monsterSpawn;
    public required Transform bodyLabel;
    public required Transform headLabel;
    public required Transform metalLabel;
    /// <summary>A point that the monster camera can start from, beside the builder.</summary>
    public required Transform cameraPoint;
}

/// <summary>A gate: two doors with closed and open markers.</summary>
public sealed class GateArt
{
    public required GameObject root;
    public required Transform leftDoor;
    public required Transform rightDoor;
    public required Transform startPosLDoor;
    public required Transform startPosRDoor;
    public required Transform endPosLDoor;
    public required Transform endPosRDoor;
}

/// <summary>The base's wall groups as they are built: intact walls and their ruins, ruin stages 1 to 4.</summary>
public sealed class BaseWalls
{
    public readonly List<GameObject>[] intact = { new(), new(), new(), new() };
    public readonly List<GameObject>[] ruined = { new(), new(), new(), new() };
}

/// <summary>The humans' base: barricade, four wall groups with their ruins, the main house and its gates.</summary>
public sealed class BaseArt
{
    public required GameObject root;
    public required GameObject barricade;
    public required GameObject ruinedBarricade;
    /// <summary>Intact wall groups of ruin stages 1 to 4 (index 0 to 3).</summary>
    public required List<GameObject>[] walls;
    /// <summary>Their ruined counterparts, switched off at the start.</summary>
    public required List<GameObject>[] ruinedWalls;
    public required GameObject mainHouse;
    /// <summary>Local height the main house sinks to at the collapse.</summary>
    public float houseYdown;
    public Transform[] basePoints = Array.Empty<Transform>();
    public Transform[] defenderSpots = Array.Empty<Transform>();
    public GateArt[] gates = Array.Empty<GateArt>();
    public required Transform humanExit;
    /// <summary>Where the base's health bar floats.</summary>
    public required Transform healthBarAnchor;
    /// <summary>Where hit effects play.</summary>
    public required Transform hitPoint;
}

/// <summary>The assistant monster station: platform, ghost, delivery zones and the advert pad.</summary>
public sealed class StationArt
{
    public required GameObject root;
    public required GameObject platform;
    public required GameObject ghost;
    public required MeshRenderer ghostRenderer;
    public required ZoneArt bodyZone;
    public required ZoneArt headZone;
    public required ZoneArt advertPad;
    public required Transform bodyLabel;
    public required Transform headLabel;
    /// <summary>Where the finished catching monster stands.</summary>
    public required Transform monsterPoint;
}

/// <summary>The metal-part area: the spot parts are thrown from and the container shown once unlocked.</summary>
public sealed class MetalAreaArt
{
    public required Transform source;
    /// <summary>A point the parts are thrown towards.</summary>
    public required Transform directionPoint;
    public required GameObject container;
}

/// <summary>What the level's art builders share while they work: the level, its colours, the root and the obstacles they collect.</summary>
public sealed class LevelArtSite
{
    public LevelArtSite(int sceneIndex, LevelPalette palette, GameObject root)
    {
        this.sceneIndex = sceneIndex;
        this.palette = palette;
        this.root = root;
    }

    public readonly int sceneIndex;
    public readonly LevelPalette palette;
    public readonly GameObject root;
    public readonly List<ObstacleBox> obstacles = new();
}

/// <summary>The first half of the level art, ground, paths and scenery, which the stations are then built onto.</summary>
public sealed class LevelArtField
{
    public required LevelArtSite site;
    public required MeshRenderer groundRenderer;
    public required GameObject paths;
    public required GameObject decoration;
}

/// <summary>Everything <see cref="LevelArt.Build"/> made, so scene builders never search by name.</summary>
public sealed class LevelArtRefs
{
    public required int sceneIndex;
    public required LevelPalette palette;
    public required GameObject root;
    public required GameObject ground;
    public required MeshRenderer groundRenderer;
    public required GameObject paths;
    public required GameObject decoration;
    public required ConveyorArt conveyor1;
    public required ConveyorArt conveyor2;
    public required ConveyorArt conveyor3;
    public required BuilderArt builder;
    public required ZoneArt trash;
    public required BaseArt humanBase;
    public required ZoneArt upgradePad;
    public required ZoneArt boosterSpeed;
    public required ZoneArt boosterCapacity;
    public required ZoneArt boosterShield;
    public required ZoneArt hirePad;
    public required StationArt station;
    public required MetalAreaArt metal;
    /// <summary>The first tutorial route: 12 points, the last at the upgrade pad.</summary>
    public required Transform[] tutorialPoints;
    /// <summary>Static boxes (buildings, machines, fences) for the navigation bake.</summary>
    public required List<ObstacleBox> obstacles;

    public ConveyorArt Conveyor(int number) => number switch { 1 => conveyor1, 2 => conveyor2, _ => conveyor3 };
}
