using Abductory.Engine.Core;
using Abductory.Engine.Rendering;
using Abductory.Game.Layout;
using Abductory.Game.Production;
using Abductory.Game.Scenes.Models;

namespace Abductory.Game.Scenes;

/// <summary>
/// The procedural look of a level: ground, paths, scenery, stations and the humans' base, all placed from
/// <see cref="LevelLayout"/>. Scene builders wire components to the returned handles.
/// </summary>
public static partial class LevelArt
{
    /// <summary>Builds the art of level scene 1 (Pentagon), 2 (Capitol), 3 (WhiteHouse) or 4 (Egypt).</summary>
    public static LevelArtRefs Build(int sceneIndex) => BuildStations(BuildField(sceneIndex));

    /// <summary>The first half of <see cref="Build"/>: ground, paths, field cover and scenery.</summary>
    public static LevelArtField BuildField(int sceneIndex)
    {
        if (sceneIndex < 1 || sceneIndex > 4)
        {
            Log.Warning($"Level art for scene {sceneIndex} does not exist; Pentagon is built instead.");
            sceneIndex = 1;
        }
        var refs = new LevelArtSite(sceneIndex, Palette(sceneIndex), GameObject.Create("LevelArt"));
        var root = refs.root.transform;
        var (groundRenderer, paths) = BuildGround(refs, root);
        BuildFieldCover(root, refs.palette, sceneIndex);
        BuildLandmarks(root, sceneIndex);
        var decoration = BuildDecoration(refs, root, sceneIndex);
        return new LevelArtField { site = refs, groundRenderer = groundRenderer, paths = paths, decoration = decoration };
    }

    /// <summary>The second half of <see cref="Build"/>: the stations, pads and the humans' base.</summary>
    public static LevelArtRefs BuildStations(LevelArtField field)
    {
        var refs = field.site;
        var root = refs.root.transform;
        var sceneIndex = refs.sceneIndex;
        return new LevelArtRefs
        {
            sceneIndex = sceneIndex,
            palette = refs.palette,
            root = refs.root,
            ground = field.groundRenderer.gameObject,
            groundRenderer = field.groundRenderer,
            paths = field.paths,
            decoration = field.decoration,
            obstacles = refs.obstacles,
            conveyor1 = BuildConveyor(refs, root, 1, LevelLayout.Conveyor1Input, LevelLayout.Conveyor1Output, ItemKind.CapturedHuman, ItemKind.BaggedHuman, "#E8413C"),
            conveyor2 = BuildConveyor(refs, root, 2, LevelLayout.Conveyor2Input, LevelLayout.Conveyor2Output, ItemKind.BaggedHuman, ItemKind.BodyPart, "#FF8A2A"),
            conveyor3 = BuildConveyor(refs, root, 3, LevelLayout.Conveyor3Input, LevelLayout.Conveyor3Output, ItemKind.BaggedHuman, ItemKind.Head, "#2F7DE1"),
            builder = BuildBuilder(refs, root),
            trash = BuildTrash(refs, root),
            upgradePad = BuildPad(root, "UpgradePad", LevelLayout.UpgradePad, "#36B556", PadIcon.Upgrade, "UPGRADE"),
            boosterSpeed = BuildPad(root, "BoosterSpeed", LevelLayout.BoosterPadSpeed, "#FFC21A", PadIcon.Speed, "SPEED"),
            boosterCapacity = BuildPad(root, "BoosterCapacity", LevelLayout.BoosterPadCapacity, "#FF8A2A", PadIcon.Capacity, "CAPACITY"),
            boosterShield = BuildPad(root, "BoosterShield", LevelLayout.BoosterPadShield, "#3FC6F0", PadIcon.Shield, "SHIELD"),
            hirePad = BuildPad(root, "HirePad", LevelLayout.HirePad, "#9B51E0", PadIcon.Hire, "HIRE"),
            station = BuildStation(refs, root),
            metal = BuildMetalArea(refs, root),
            humanBase = BuildBase(refs, root, sceneIndex),
            tutorialPoints = BuildTutorialRoute(root),
        };
    }

    public static LevelPalette Palette(int sceneIndex) => sceneIndex switch
    {
        // A soft spring morning: low warm sun from the east, lilac shade, a pink haze.
        2 => new LevelPalette
        {
            name = "Capitol",
            sky = Color.FromHex("#9FD4F5"),
            ground = Color.FromHex("#6CC04E"),
            path = Color.FromHex("#E6E0D0"),
            road = Color.FromHex("#E9E4D6"),
            ambient = Color.FromHex("#9089A8"),
            fog = Color.FromHex("#F4DCE6"),
            fogStart = 55f,
            fogEnd = 260f,
            sun = Color.FromHex("#FFE6C4"),
            sunIntensity = 1.02f,
            sunPitch = 38f,
            sunYaw = -70f,
            baseMain = Color.FromHex("#F4F0E4"),
            baseTrim = Color.FromHex("#D8CBA6"),
            baseRoof = Color.FromHex("#7FA7C9"),
        },
        // Clear midday over a garden: a high white sun and crisp air.
        3 => new LevelPalette
        {
            name = "WhiteHouse",
            sky = Color.FromHex("#A2DBFF"),
            ground = Color.FromHex("#4FB43E"),
            path = Color.FromHex("#D8B49A"),
            road = Color.FromHex("#B8694C"),
            ambient = Color.FromHex("#8C96AC"),
            fog = Color.FromHex("#D2EEFF"),
            fogStart = 90f,
            fogEnd = 340f,
            sun = Color.FromHex("#FFFCF2"),
            sunIntensity = 1.04f,
            sunPitch = 62f,
            sunYaw = -20f,
            baseMain = Color.FromHex("#FCFCF8"),
            baseTrim = Color.FromHex("#C9D1DA"),
            baseRoof = Color.FromHex("#7E8C9C"),
        },
        // Afternoon heat: a golden sun from the west, warm shade and haze over the far sand.
        4 => new LevelPalette
        {
            name = "Egypt",
            // Pale sand under a clear sky; a saturated yellow ground washed the whole screen.
            sky = Color.FromHex("#9FD9F5"),
            ground = Color.FromHex("#E2CFA0"),
            path = Color.FromHex("#C4A574"),
            road = Color.FromHex("#B8935C"),
            ambient = Color.FromHex("#9C9488"),
            fog = Color.FromHex("#F0E2C4"),
            fogStart = 40f,
            fogEnd = 210f,
            sun = Color.FromHex("#FFE2A8"),
            sunIntensity = 1.06f,
            sunPitch = 44f,
            sunYaw = 60f,
            baseMain = Color.FromHex("#EDBE6A"),
            baseTrim = Color.FromHex("#C98E3D"),
            baseRoof = Color.FromHex("#FFD24A"),
        },
        // An overcast base: olive grass, concrete and tarmac under a cool grey-blue light.
        _ => new LevelPalette
        {
            name = "Pentagon",
            sky = Color.FromHex("#A9C4D8"),
            ground = Color.FromHex("#6F9440"),
            path = Color.FromHex("#B9BDB8"),
            road = Color.FromHex("#4E5560"),
            ambient = Color.FromHex("#8A96A8"),
            fog = Color.FromHex("#C4D2DE"),
            fogStart = 50f,
            fogEnd = 240f,
            sun = Color.FromHex("#E6EEFA"),
            sunIntensity = 0.96f,
            sunPitch = 55f,
            sunYaw = -30f,
            baseMain = Color.FromHex("#C4CAD2"),
            baseTrim = Color.FromHex("#8C96A2"),
            baseRoof = Color.FromHex("#5F6B7A"),
        },
    };

    /// <summary>Sets sky, sun, ambient and fog of a level on the scene's camera and light.</summary>
    public static void ApplyPalette(LevelPalette palette, Camera? camera, DirectionalLight? light)
    {
        if (camera is not null)
        {
            camera.backgroundColor = palette.sky;
        }
        if (light is not null)
        {
            light.ambient = palette.ambient;
            light.fogColor = palette.fog;
            light.fogStart = palette.fogStart;
            light.fogEnd = palette.fogEnd;
            light.color = palette.sun;
            light.intensity = palette.sunIntensity;
            light.transform.rotation = Rotation.Euler(palette.sunPitch, palette.sunYaw, 0f);
        }
    }

    private static Material Solid(Color c) => ArtKit.Lit(Hex(c));

    private static string Hex(Color c) =>
        "#" + ((int)(c.r * 255f + 0.5f)).ToString("X2") + ((int)(c.g * 255f + 0.5f)).ToString("X2") + ((int)(c.b * 255f + 0.5f)).ToString("X2");

    private static Color Shade(Color c, float k) => new(Math.Clamp(c.r * k, 0f, 1f), Math.Clamp(c.g * k, 0f, 1f), Math.Clamp(c.b * k, 0f, 1f));

    private static void Obstacle(LevelArtSite refs, Vector3 centre, Vector3 size) => refs.obstacles.Add(new ObstacleBox(centre, size));

    private static (MeshRenderer ground, GameObject paths) BuildGround(LevelArtSite refs, Transform root)
    {
        var p = refs.palette;
        var min = LevelLayout.GroundMin;
        var max = LevelLayout.GroundMax;
        var centre = new Vector3((min.X + max.X) * 0.5f, 0f, (min.Y + max.Y) * 0.5f);
        // Reaches well past the play area so the camera never sees the edge.
        var ground = ArtKit.Part("Ground", root, PrimitiveShape.Plane, centre, new Vector3(max.X - min.X + 260f, 1f, max.Y - min.Y + 240f), Solid(p.ground));
        var paths = ArtKit.Node("Paths", root, Vector3.Zero);
        var wMin = LevelLayout.WanderMin;
        var wMax = LevelLayout.WanderMax;
        ArtKit.Part("Field", paths, PrimitiveShape.Plane, new Vector3((wMin.X + wMax.X) * 0.5f, 0.01f, (wMin.Y + wMax.Y) * 0.5f),
            new Vector3(wMax.X - wMin.X, 1f, wMax.Y - wMin.Y), Solid(Shade(p.ground, 1.04f)));
        // The production yard east of the field, paved.
        var yard = Solid(p.path);
        ArtKit.Box("Yard", paths, new Vector3(31f, 0.01f, 10f), new Vector3(60f, 0.04f, 78f), yard);
        ArtKit.Box("YardEdge", paths, new Vector3(31f, 0.005f, 10f), new Vector3(61.5f, 0.03f, 79.5f), Solid(Shade(p.path, 0.8f)));
        var track = Solid(p.road);
        // The monsters' road across the field, and the lanes between the stations.
        ArtKit.Box("MonsterRoad", paths, new Vector3(-62f, 0.02f, 10f), new Vector3(126f, 0.04f, 5f), track);
        ArtKit.Box("BaseRoad", paths, new Vector3(-137f, 0.02f, 10f), new Vector3(22f, 0.04f, 7f), track);
        ArtKit.Box("GateRoadS", paths, new Vector3(-122f, 0.02f, -14f), new Vector3(20f, 0.04f, 4f), track);
        ArtKit.Box("GateRoadN", paths, new Vector3(-122f, 0.02f, 34f), new Vector3(20f, 0.04f, 4f), track);
        var lane = Solid(Shade(p.path, 1.1f));
        ArtKit.Box("LaneBuilder", paths, new Vector3(36f, 0.03f, 10f), new Vector3(8f, 0.04f, 3f), lane);
        ArtKit.Box("LanePads", paths, new Vector3(19f, 0.03f, -20f), new Vector3(36f, 0.04f, 3f), lane);
        ArtKit.Box("LaneStation", paths, new Vector3(42f, 0.03f, 29f), new Vector3(3f, 0.04f, 22f), lane);
        BuildLevelGround(paths, p, refs.sceneIndex);
        return (ground, paths.gameObject);
    }

    private static Transform[] BuildTutorialRoute(Transform root)
    {
        // Where the carrier starts, to conveyor 1's input, along its belt to its output, to conveyor 2's input,
        // along its belt to its output, to the builder, and at last to the upgrade pad. The points along a belt
        // stand just clear of it on the side the camera looks from, where players walk and where the arrow is not
        // hidden by the belt; a player on the far side passes them and the route counts them as passed.
        // Points 0, 2, 5, 6, 9 and 10 are the stations.
        var stops = new[]
        {
            LevelLayout.PlayerSpawn + new Vector3(-2f, 0f, 0f), new Vector3(-6f, 0f, 10f), LevelLayout.Conveyor1Input,
            BesideBelt(LevelLayout.Conveyor1Input, LevelLayout.Conveyor1Output, 0.3f),
            BesideBelt(LevelLayout.Conveyor1Input, LevelLayout.Conveyor1Output, 0.7f), LevelLayout.Conveyor1Output,
            LevelLayout.Conveyor2Input, BesideBelt(LevelLayout.Conveyor2Input, LevelLayout.Conveyor2Output, 0.3f),
            BesideBelt(LevelLayout.Conveyor2Input, LevelLayout.Conveyor2Output, 0.7f), LevelLayout.Conveyor2Output,
            LevelLayout.BuilderBodyZone, LevelLayout.UpgradePad,
        };
        var route = ArtKit.Node("TutorialRoute", root, Vector3.Zero);
        var points = new Transform[stops.Length];
        for (var i = 0; i < stops.Length; i++)
        {
            points[i] = ArtKit.Node("TutorialPoint" + i, route, stops[i]);
        }
        return points;
    }

    private const float BesideBeltDistance = 4.5f;

    private static Vector3 BesideBelt(Vector3 input, Vector3 output, float along) =>
        Vector3.Lerp(input, output, along) - new Vector3(0f, 0f, BesideBeltDistance);
}
