/*
 * Builds the level's production row out of primitive shapes: conveyors, the monster builder,
 * trash, round pads, the assistant station and the metal area. A typical builder makes a root
 * node, hangs shapes and zones below it, and returns an art object of references, so that later
 * code can drive the parts directly. Solid things are also passed to Obstacle together with the
 * shared LevelArtSite, while pads and rings stay walkable. Layout positions serve both as local
 * positions under the level root and as world positions, and the two agree only while that root is
 * unmoved, unturned and unscaled. Several parts are switched off once built and wait for other
 * code to show them.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Rendering;
using Abductory.Engine.UI;
using Abductory.Game.Layout;
using Abductory.Game.Presentation;
using Abductory.Game.Scenes.Models;

namespace Abductory.Game.Scenes;

// The production row: conveyors, the monster builder, trash, pads, the assistant monster station, metal parts.
public static partial class LevelArt
{
    /// <summary>
    /// Frame, rails, rollers, belt and belt points are placed relative to this height, but the legs
    /// (0.6 tall) and the machine's tunnel panels (from 1.1 up) use fixed numbers, so a new value
    /// means moving those as well.
    /// </summary>
    private const float BeltHeight = 1.1f;

    /// <summary>
    /// Picks the white symbol that BuildPad models on a pad. Advert has no case of its own there
    /// and is drawn by the default branch, so a new value needs its own case or it shows the advert
    /// screen.
    /// </summary>
    private enum PadIcon
    {
        Upgrade,
        Speed,
        Capacity,
        Shield,
        Hire,
        Advert,
    }

    /// <summary>A zone: a glowing ring on the ground and a label point above it.</summary>
    private static ZoneArt Zone(Transform parent, string name, Vector3 position, float radius, string hex)
    {
        // The position comes in world space and is turned into the parent's space, so a zone lands
        // on its layout spot even under a turned root such as the builder's.
        var root = ArtKit.Node(name, parent, parent.InverseTransformPoint(position));
        var marker = ArtKit.Ring("Ring", root, radius, hex);
        // The ring and the glow's reach come from the same radius, so resizing a zone keeps them
        // together. The glow colour is the zone's own, moved 35% towards white.
        PadGlow.Attach(root.gameObject, marker, ZoneVolume.Reach(radius), Color.Lerp(Color.FromHex(hex), Color.white, 0.35f).WithAlpha(0.7f));
        return new ZoneArt
        {
            root = root.gameObject,
            marker = marker,
            labelAnchor = ArtKit.Node("LabelAnchor", root, new Vector3(0f, 3.2f, 0f)),
            radius = radius,
        };
    }

    /// <summary>
    /// Centres the conveyor between its two pads with the belt along X. The numbers in takes and
    /// gives are item kinds for the signs and the bubble only; nothing here moves or converts
    /// items.
    /// </summary>
    private static ConveyorArt BuildConveyor(LevelArtSite refs, Transform levelRoot, int number, Vector3 input, Vector3 output,
        int takes, int gives, string colour)
    {
        var name = "Conveyor" + number;
        var mid = (input + output) * 0.5f;
        var root = ArtKit.Node(name, levelRoot, mid);
        var half = LevelLayout.ConveyorBeltLength * 0.5f;
        var metal = ArtKit.Lit("#5E6670");
        var accent = ArtKit.Lit(colour);

        // A dark plinth outlines the whole conveyor from above; frame, legs and the belt (stripes scroll along it).
        ArtKit.Box("Plinth", root, new Vector3(0f, 0.06f, 0f), new Vector3(LevelLayout.ConveyorBeltLength + 1.4f, 0.12f, 3.4f), ArtKit.Lit("#2A2E38"));
        // Spans heights 0.5 to 1.0, so the legs, which end at 0.6, reach into it and the belt lies
        // on top.
        ArtKit.Box("Frame", root, new Vector3(0f, BeltHeight - 0.35f, 0f), new Vector3(LevelLayout.ConveyorBeltLength + 0.6f, 0.5f, 2.6f), metal);
        // The inner face is at z 1.1, exactly the edge of the 2.2 wide belt, so a wider belt would
        // cut into the rails.
        ArtKit.Box("RailN", root, new Vector3(0f, BeltHeight + 0.05f, 1.2f), new Vector3(LevelLayout.ConveyorBeltLength + 0.6f, 0.3f, 0.2f), accent);
        ArtKit.Box("RailS", root, new Vector3(0f, BeltHeight + 0.05f, -1.2f), new Vector3(LevelLayout.ConveyorBeltLength + 0.6f, 0.3f, 0.2f), accent);
        for (var i = 0; i < 4; i++)
        {
            // Four legs leave three gaps, hence the division by 3: i = 0 stands at -half and i = 3
            // at +half.
            var x = -half + i * (LevelLayout.ConveyorBeltLength / 3f);
            ArtKit.Box("LegN" + i, root, new Vector3(x, 0.3f, 1f), new Vector3(0.3f, 0.6f, 0.3f), metal);
            ArtKit.Box("LegS" + i, root, new Vector3(x, 0.3f, -1f), new Vector3(0.3f, 0.6f, 0.3f), metal);
        }
        // Cylinders stand upright, so a quarter turn about X lays the roller across the belt.
        ArtKit.Part("RollerW", root, PrimitiveShape.Cylinder, new Vector3(-half, BeltHeight - 0.1f, 0f), new Vector3(0.4f, 2.3f, 0.4f), ArtKit.Lit("#30343C"), new Vector3(90f, 0f, 0f));
        ArtKit.Part("RollerE", root, PrimitiveShape.Cylinder, new Vector3(half, BeltHeight - 0.1f, 0f), new Vector3(0.4f, 2.3f, 0.4f), ArtKit.Lit("#30343C"), new Vector3(90f, 0f, 0f));
        var belt = ArtKit.Box("Belt", root, new Vector3(0f, BeltHeight - 0.05f, 0f), new Vector3(LevelLayout.ConveyorBeltLength, 0.12f, 2.2f), ArtKit.Belt("#3A3F4F", "#FFD21F"));

        var machine = BuildMachine(root, number, colour);

        // The start and end points sit 0.6 in from the belt's ends, so an item riding between them
        // doesn't hang over a roller.
        var startPoint = StackPoint("StartPoint", root, new Vector3(-half + 0.6f, BeltHeight, 0f));
        var middlePoint = StackPoint("MiddlePoint", root, new Vector3(0f, BeltHeight, 0f));
        var endPoint = StackPoint("EndPoint", root, new Vector3(half - 0.6f, BeltHeight, 0f));
        // Zone expects world positions, so the pads are passed as given and not relative to the
        // root at their midpoint.
        var inputZone = Zone(root, "InputZone", input, 2.6f, "#3CFF7A");
        var outputZone = Zone(root, "OutputZone", output, 2.6f, "#FFD21F");
        var art = new ConveyorArt
        {
            root = root.gameObject,
            belt = belt.gameObject,
            beltRenderer = belt,
            machine = machine.gameObject,
            startPoint = startPoint,
            middlePoint = middlePoint,
            endPoint = endPoint,
            inputZone = inputZone,
            outputZone = outputZone,
            // Signs stand beside the pads on their open sides, clear of the carrier's own labels when it stands on one.
            inputSign = PadSign(inputZone, takes, "DROP", "#3CFF7A", -1f),
            outputSign = PadSign(outputZone, gives, "TAKE", "#FFD21F", 1f),
            inputWantBubble = WantBubble(inputZone, takes, -1f),
            movePoint = StackPoint("MovePoint", root, startPoint.localPosition),
            inputStack = Pallet(root, "InputStack", new Vector3(-half + 0.8f, 0f, -2.6f)),
            outputStack = Pallet(root, "OutputStack", new Vector3(half - 0.8f, 0f, -2.6f)),
        };
        // The low box covers the frame's length. Its centre is at half its height, 1 of 2, so that
        // it rests on the ground; the box after it does the same for the taller and wider machine.
        Obstacle(refs, mid + new Vector3(0f, 1f, 0f), new Vector3(LevelLayout.ConveyorBeltLength + 0.6f, 2f, 2.8f));
        Obstacle(refs, mid + new Vector3(0f, 2f, 0f), new Vector3(4.2f, 4f, 3.8f));
        return art;
    }

    /// <summary>A point whose local Z axis points up, the way stacks and belt items stand.</summary>
    private static Transform StackPoint(string name, Transform parent, Vector3 local)
    {
        // Turning -90 degrees about X swings local Z up to world Y. Code that stacks or carries
        // items from this point must therefore raise them along Z, not Y.
        var t = ArtKit.Node(name, parent, local);
        t.localRotation = Rotation.Euler(-90f, 0f, 0f);
        return t;
    }

    /// <summary>
    /// Builds a pallet and returns the point on its deck where a stack begins. That point hangs on
    /// the given parent, not on the pallet's holder, so moving the holder later would leave the
    /// stack behind.
    /// </summary>
    private static Transform Pallet(Transform parent, string name, Vector3 local)
    {
        var wood = ArtKit.Lit("#C08A4A");
        var holder = ArtKit.Node(name + "Pallet", parent, local);
        ArtKit.Box("Deck", holder, new Vector3(0f, 0.2f, 0f), new Vector3(1.6f, 0.12f, 1.6f), wood);
        ArtKit.Box("Skid", holder, new Vector3(0f, 0.07f, 0f), new Vector3(1.4f, 0.14f, 0.3f), ArtKit.Lit("#8C5A28"));
        // The deck is centred at 0.2 and 0.12 thick, so its top is at 0.26, the height added here.
        return StackPoint(name, parent, local + new Vector3(0f, 0.26f, 0f));
    }

    /// <summary>
    /// The machine over the belt's middle: a housing in the conveyor's colour on a dark plinth, dark corner
    /// posts that outline it from above, a hazard band over each tunnel, a hopper, vents, a chimney and a lamp.
    /// </summary>
    private static Transform BuildMachine(Transform conveyor, int number, string colour)
    {
        var m = ArtKit.Node("Machine", conveyor, new Vector3(0f, 0f, 0f));
        var accent = Color.FromHex(colour);
        var body = ArtKit.Lit(colour);
        var deep = Solid(Shade(accent, 0.62f));
        var dark = ArtKit.Lit("#2A2E38");
        var steel = ArtKit.Lit("#9AA3AD");
        ArtKit.Box("Plinth", m, new Vector3(0f, 0.12f, 0f), new Vector3(5f, 0.24f, 4.6f), dark);
        // The two housings leave the middle open from z -1.05 to 1.05, and the roof's underside is
        // at 2.3, so items on the belt at 1.1 pass through with about 1.2 of headroom.
        ArtKit.Box("HousingN", m, new Vector3(0f, 1.9f, 1.45f), new Vector3(4f, 3.8f, 0.8f), body);
        ArtKit.Box("HousingS", m, new Vector3(0f, 1.9f, -1.45f), new Vector3(4f, 3.8f, 0.8f), body);
        ArtKit.Box("Roof", m, new Vector3(0f, 3.1f, 0f), new Vector3(4f, 1.6f, 3.7f), body);
        ArtKit.Box("RoofCap", m, new Vector3(0f, 3.95f, 0f), new Vector3(4.3f, 0.18f, 4f), deep);
        for (var i = 0; i < 4; i++)
        {
            // The bits of i choose the corner: odd or even picks the X side, the lower or upper
            // half picks the Z side. For example, i = 2 gives x = -2 and z = 1.85.
            var x = i % 2 == 0 ? -2f : 2f;
            var z = i < 2 ? -1.85f : 1.85f;
            ArtKit.Box("Corner" + i, m, new Vector3(x, 1.95f, z), new Vector3(0.3f, 3.9f, 0.3f), dark);
        }
        var hazard = ArtKit.Lit("#FFD21F");
        // Runs for -1 and 1 only, which gives the west and east mouths and serves as the sign of
        // their X offset.
        for (var side = -1; side <= 1; side += 2)
        {
            // Offsets grow from panel to band to stripe (2.01, 2.03, 2.06) so that each layer
            // stands proud of the one behind. Equal offsets would put faces in one plane, where
            // they flicker.
            ArtKit.Box("Tunnel" + side, m, new Vector3(side * 2.01f, 1.55f, 0f), new Vector3(0.05f, 0.9f, 2.2f), ArtKit.Lit("#15171D"));
            ArtKit.Box("Hazard" + side, m, new Vector3(side * 2.03f, 2.2f, 0f), new Vector3(0.06f, 0.3f, 2.6f), hazard);
            for (var k = 0; k < 4; k++)
            {
                ArtKit.Box("HazardStripe" + side + k, m, new Vector3(side * 2.06f, 2.2f, -0.98f + k * 0.65f), new Vector3(0.03f, 0.3f, 0.26f), dark, new Vector3(35f, 0f, 0f));
            }
        }
        // Top: a hopper on the west, vents and a chimney on the east.
        ArtKit.Part("Hopper", m, PrimitiveShape.Cone, new Vector3(-0.8f, 4.6f, 0f), new Vector3(1.9f, 1.2f, 1.9f), steel, new Vector3(180f, 0f, 0f));
        // The hopper is a cone turned point down, 1.2 high around 4.6, so its wide mouth is at
        // 5.2, where this rim sits.
        ArtKit.Part("HopperRim", m, PrimitiveShape.Torus, new Vector3(-0.8f, 5.2f, 0f), new Vector3(1.95f, 0.6f, 1.95f), deep);
        for (var k = 0; k < 3; k++)
        {
            ArtKit.Box("Vent" + k, m, new Vector3(0.75f + k * 0.45f, 4.1f, -0.9f), new Vector3(0.25f, 0.12f, 1.3f), dark);
        }
        ArtKit.Part("Chimney", m, PrimitiveShape.Cylinder, new Vector3(1.2f, 4.6f, 0.9f), new Vector3(0.55f, 1.4f, 0.55f), ArtKit.Lit("#5E6670"));
        ArtKit.Part("ChimneyCap", m, PrimitiveShape.Cylinder, new Vector3(1.2f, 5.35f, 0.9f), new Vector3(0.75f, 0.15f, 0.75f), dark);
        // Numbers 1 and 2 have their own lamp colour and any other number gets the third, the same
        // fallback that LevelArtRefs.Conveyor uses.
        ArtKit.Part("Lamp", m, PrimitiveShape.Sphere, new Vector3(1.5f, 4.25f, 0.1f), new Vector3(0.5f, 0.5f, 0.5f), ArtKit.Unlit(number == 1 ? "#FF4D4D" : number == 2 ? "#FFB02E" : "#4DC3FF"));
        // Number plate on the west face, facing the field: white marks on a dark panel.
        ArtKit.Box("Plate", m, new Vector3(-2.03f, 3.1f, 0f), new Vector3(0.05f, 1.1f, 0.3f + number * 0.45f), dark);
        var white = ArtKit.Lit("#FFFFFF");
        for (var i = 0; i < number; i++)
        {
            // Centres the marks on the plate whatever their count: two stand at -0.225 and 0.225,
            // three at -0.45, 0 and 0.45. The plate widens by the same 0.45 per mark, so the
            // margin stays equal.
            ArtKit.Box("Mark" + i, m, new Vector3(-2.06f, 3.1f, (i - (number - 1) * 0.5f) * 0.45f), new Vector3(0.05f, 0.8f, 0.2f), white);
        }
        return m;
    }

    /// <summary>
    /// Builds the platform, the scaffold, a ghost for each design and three delivery zones. The
    /// root is turned, so zones, spawn and camera point are converted from world positions into its
    /// space.
    /// </summary>
    private static BuilderArt BuildBuilder(LevelArtSite refs, Transform levelRoot)
    {
        var root = ArtKit.Node("MonsterBuilder", levelRoot, LevelLayout.Builder, -90f);
        var steel = ArtKit.Lit("#5E6670");
        var yellow = ArtKit.Lit("#FFC21A");
        var platform = ArtKit.Node("Platform", root, Vector3.Zero);
        ArtKit.Part("Plinth", platform, PrimitiveShape.Cylinder, new Vector3(0f, 0.08f, 0f), new Vector3(11f, 0.16f, 11f), ArtKit.Lit("#2A2E38"));
        ArtKit.Part("Base", platform, PrimitiveShape.Cylinder, new Vector3(0f, 0.25f, 0f), new Vector3(10f, 0.5f, 10f), steel);
        ArtKit.Part("Top", platform, PrimitiveShape.Cylinder, new Vector3(0f, 0.52f, 0f), new Vector3(9f, 0.06f, 9f), ArtKit.Lit("#7B3FE4"));
        ArtKit.Part("Glow", platform, PrimitiveShape.Torus, new Vector3(0f, 0.56f, 0f), new Vector3(8.2f, 0.3f, 8.2f), ArtKit.Unlit("#4DF2FF"));

        // A scaffold: four posts, cross beams and a hoist hook above the ghost.
        var frame = ArtKit.Node("Frame", root, Vector3.Zero);
        for (var i = 0; i < 4; i++)
        {
            var x = i % 2 == 0 ? -4.3f : 4.3f;
            var z = i < 2 ? -4.3f : 4.3f;
            ArtKit.Box("Post" + i, frame, new Vector3(x, 4f, z), new Vector3(0.5f, 8f, 0.5f), yellow);
            ArtKit.Box("Foot" + i, frame, new Vector3(x, 0.3f, z), new Vector3(1f, 0.6f, 1f), steel);
        }
        // The posts stand 8.6 apart and are 0.5 thick, so 9.1 brings each beam flush with their
        // outer faces.
        ArtKit.Box("BeamN", frame, new Vector3(0f, 8f, 4.3f), new Vector3(9.1f, 0.5f, 0.5f), steel);
        ArtKit.Box("BeamS", frame, new Vector3(0f, 8f, -4.3f), new Vector3(9.1f, 0.5f, 0.5f), steel);
        ArtKit.Box("BeamE", frame, new Vector3(4.3f, 8f, 0f), new Vector3(0.5f, 0.5f, 9.1f), steel);
        ArtKit.Box("BeamW", frame, new Vector3(-4.3f, 8f, 0f), new Vector3(0.5f, 0.5f, 9.1f), steel);
        ArtKit.Box("Hoist", frame, new Vector3(0f, 7.6f, 0f), new Vector3(1.2f, 0.6f, 1.2f), yellow);
        ArtKit.Part("Cable", frame, PrimitiveShape.Cylinder, new Vector3(0f, 7f, 0f), new Vector3(0.08f, 1.2f, 0.08f), ArtKit.Lit("#20232C"));

        // The platform's top disc ends at 0.55, so the ghosts stand on it and not in it.
        var ghosts = ArtKit.Node("Ghosts", root, new Vector3(0f, 0.55f, 0f));
        // Both arrays are indexed by design number, so ghosts[d] and ghostRenderers[d] belong
        // together and must keep the same order.
        var ghostObjects = new GameObject[MonsterModels.DesignCount];
        var ghostRenderers = new MeshRenderer[MonsterModels.DesignCount];
        for (var d = 0; d < MonsterModels.DesignCount; d++)
        {
            var (ghost, renderer) = MonsterModels.BuildGhost(ghosts, d, ArtKit.Ghost(MonsterModels.DesignColours[d], "#9FE8FF"));
            // The ghosts share one spot, so with more than one switched on they would overlap.
            // None shows until other code picks a design.
            ghost.SetActive(false);
            ghostObjects[d] = ghost;
            ghostRenderers[d] = renderer;
        }
        var bodyZone = Zone(root, "BodyZone", LevelLayout.BuilderBodyZone, 2.2f, "#F08A7E");
        var headZone = Zone(root, "HeadZone", LevelLayout.BuilderHeadZone, 2.2f, "#FF8FB8");
        var metalZone = Zone(root, "MetalZone", LevelLayout.BuilderMetalZone, 2.2f, "#B8C2CC");
        ZoneIcon(bodyZone, ItemModels.BodyPart);
        ZoneIcon(headZone, ItemModels.Brain);
        ZoneIcon(metalZone, ItemModels.MetalPart);
        // The three labels are the zones' own anchors and not copies, so moving a label also moves
        // its zone's anchor.
        var art = new BuilderArt
        {
            root = root.gameObject,
            platform = platform.gameObject,
            frame = frame.gameObject,
            ghosts = ghostObjects,
            ghostRenderers = ghostRenderers,
            bodyZone = bodyZone,
            headZone = headZone,
            metalZone = metalZone,
            bodyLabel = bodyZone.labelAnchor,
            headLabel = headZone.labelAnchor,
            metalLabel = metalZone.labelAnchor,
            monsterSpawn = ArtKit.Node("MonsterSpawn", root, root.InverseTransformPoint(LevelLayout.MonsterSpawn)),
            cameraPoint = ArtKit.Node("CameraPoint", root, root.InverseTransformPoint(LevelLayout.Builder + LevelLayout.MonsterCameraOffset)),
        };
        // Given in world axes: the offset and size don't turn with the root. A change to the
        // root's angle or position needs a matching change here.
        Obstacle(refs, LevelLayout.Builder + new Vector3(1f, 4f, 0f), new Vector3(8f, 8f, 10f));
        return art;
    }

    /// <summary>A board over a conveyor's pad: the item it takes or gives and the word for what to do there.</summary>
    private static GameObject PadSign(ZoneArt zone, int kind, string verb, string hex, float side)
    {
        var sign = UIFactory.CreateWorldCanvas("Sign", zone.root.transform, SignPlace(zone, side, 1.2f), new Vector2(300f, 112f), 0.014f);
        var back = UIFactory.CreatePanel(sign, "Back", new Color(0.07f, 0.09f, 0.18f, 0.82f), null, 44f);
        back.raycastTarget = false;
        var edge = UIFactory.CreateImage(sign, "Edge", UIPlace.At(Anchor.Bottom, 0f, 0f, 220f, 10f), Color.FromHex(hex), ImageShape.RoundedRect);
        // Half the bar's height of 10, which rounds its ends fully.
        edge.cornerRadius = 5f;
        edge.raycastTarget = false;
        // The icon takes the left of the board and the text's left inset of 112 keeps the word
        // clear of it. Enlarge one and the other has to give way.
        ItemIcons.Create(sign, kind, 88f, -92f, -2f);
        var label = UIFactory.CreateLabel(sign, "Verb", verb, 54f, Color.FromHex(hex), UIPlace.Fill(112f, 0f, 14f, 8f), TextAlign.Center, true);
        label.outline = true;
        return sign.gameObject;
    }

    /// <summary>A name board on the camera's side of a pad, so the pad says what it does before it is stepped on.</summary>
    private static void PadCaption(ZoneArt zone, string caption, string hex)
    {
        // The offset is local to the pad: with the pad radius of 2.2 the board stands 3.3 out
        // along -Z. Under a turned parent that direction turns too, so it may no longer face the
        // camera.
        var sign = UIFactory.CreateWorldCanvas("Caption", zone.root.transform, new Vector3(0f, 0.9f, -(zone.radius + 1.1f)),
            new Vector2(320f, 84f), 0.014f);
        var back = UIFactory.CreatePanel(sign, "Back", new Color(0.07f, 0.09f, 0.18f, 0.82f), null, 36f);
        // Backing, edge and text all ignore raycasts, so the board can't catch pointer input meant
        // for something else.
        back.raycastTarget = false;
        var edge = UIFactory.CreateImage(sign, "Edge", UIPlace.At(Anchor.Bottom, 0f, 0f, 240f, 8f), Color.FromHex(hex), ImageShape.RoundedRect);
        edge.cornerRadius = 4f;
        edge.raycastTarget = false;
        var label = UIFactory.CreateLabel(sign, "Text", caption, 46f, Color.white, UIPlace.Fill(10f, 0f, 10f, 6f), TextAlign.Center, true);
        label.outline = true;
        label.raycastTarget = false;
    }

    /// <summary>
    /// Shared by signs and want bubbles so that both line up at one side of the pad. Side is -1 for
    /// west or 1 for east; a conveyor pad of radius 2.6 puts them 4.2 from its centre.
    /// </summary>
    private static Vector3 SignPlace(ZoneArt zone, float side, float height) => new(side * (zone.radius + 1.6f), height, 0f);

    /// <summary>A red bubble with the wanted item, over the sign, for a pad that refuses what the carrier holds.</summary>
    private static GameObject WantBubble(ZoneArt zone, int kind, float side)
    {
        // Uses the sign's side but height 3.4 where the sign has 1.2, so both can be seen at once.
        var bubble = UIFactory.CreateWorldCanvas("WantBubble", zone.root.transform, SignPlace(zone, side, 3.4f), new Vector2(150f, 150f), 0.014f);
        UIFactory.CreateImage(bubble, "Back", UIPlace.Fill(), Color.white, ImageShape.Circle).raycastTarget = false;
        var ring = UIFactory.CreateImage(bubble, "Ring", UIPlace.Fill(), Color.FromHex("#FF3B3B"), ImageShape.Ring);
        ring.thickness = 12f;
        ring.raycastTarget = false;
        ItemIcons.Create(bubble, kind, 96f);
        // Hidden after its contents are made; switching the returned object on shows the circle,
        // ring and icon together.
        bubble.gameObject.SetActive(false);
        return bubble.gameObject;
    }

    /// <summary>A small model of the accepted item floating over a zone, so the zone reads at a glance.</summary>
    private static void ZoneIcon(ZoneArt zone, Func<Transform, ItemHandles> item)
    {
        // Floats at 2.6, below the label anchor at 3.2, so a count doesn't cover the model.
        var holder = ArtKit.Node("Icon", zone.root.transform, new Vector3(0f, 2.6f, 0f));
        // The same turn as in StackPoint, so the model stands here as it does on a stack.
        holder.localRotation = Rotation.Euler(-90f, 0f, 0f);
        holder.localScale = new Vector3(2f, 2f, 2f);
        // The item builder adds its shapes below the holder, which passes its turn and double size
        // on to them.
        item(holder);
    }

    private static ZoneArt BuildTrash(LevelArtSite refs, Transform levelRoot)
    {
        var zone = Zone(levelRoot, "Trash", LevelLayout.Trash, 2.4f, "#FF4D4D");
        // The bin is 2.4 wide, so at 3.6 its near side just touches the edge of the 2.4 ring and
        // leaves the ring free to stand on.
        var bin = ArtKit.Node("Bin", zone.root.transform, new Vector3(3.6f, 0f, 0f));
        var green = ArtKit.Lit("#2FA84F");
        ArtKit.Box("Plinth", bin, new Vector3(0f, 0.08f, 0f), new Vector3(3.1f, 0.16f, 3.9f), ArtKit.Lit("#2A2E38"));
        ArtKit.Box("Body", bin, new Vector3(0f, 1.1f, 0f), new Vector3(2.4f, 2.2f, 3.2f), green);
        ArtKit.Box("Lid", bin, new Vector3(-0.2f, 2.3f, 0f), new Vector3(2.6f, 0.2f, 3.4f), ArtKit.Lit("#1F7A38"), new Vector3(0f, 0f, 12f));
        ArtKit.Box("Stripe", bin, new Vector3(-1.21f, 1.1f, 0f), new Vector3(0.04f, 0.4f, 3.2f), ArtKit.Lit("#FFD21F"));
        // Repeats the bin's 3.6 offset in world space, so the two numbers must change together or
        // the blocked area leaves the visible bin.
        Obstacle(refs, LevelLayout.Trash + new Vector3(3.6f, 1.2f, 0f), new Vector3(2.6f, 2.4f, 3.4f));
        return zone;
    }

    /// <summary>
    /// The white disc in BuildPad is 4.4 across, twice this radius, but as its own number. Change
    /// both, or the pad looks larger or smaller than the zone it reports.
    /// </summary>
    private const float PadRadius = 2.2f;

    /// <summary>
    /// Builds a round pad as a ZoneArt, with a solid disc in place of Zone's ring. The position is
    /// in world space, so the parent may be turned, as it is for the station's advert pad. Without
    /// a caption the pad gets no name board.
    /// </summary>
    private static ZoneArt BuildPad(Transform levelRoot, string name, Vector3 position, string colour, PadIcon icon, string? caption = null)
    {
        var root = ArtKit.Node(name, levelRoot, levelRoot.InverseTransformPoint(position));
        ArtKit.Part("Plinth", root, PrimitiveShape.Cylinder, new Vector3(0f, 0.05f, 0f), new Vector3(5f, 0.1f, 5f), ArtKit.Lit("#2A2E38"));
        var disc = ArtKit.Part("Pad", root, PrimitiveShape.Cylinder, new Vector3(0f, 0.1f, 0f), new Vector3(4.4f, 0.2f, 4.4f), ArtKit.Lit("#FAFAFA"));
        // Spans 0.19 to 0.23 and so rises 0.03 above the white disc, which stays visible as a rim
        // 0.3 wide.
        var face = ArtKit.Part("Face", root, PrimitiveShape.Cylinder, new Vector3(0f, 0.21f, 0f), new Vector3(3.8f, 0.04f, 3.8f), ArtKit.Lit(colour));
        // The glow drives the coloured face while the zone's marker is the white disc, so
        // recolouring the marker changes only the rim and doesn't compete with the glow.
        PadGlow.Attach(root.gameObject, face, ZoneVolume.Reach(PadRadius), Color.Lerp(Color.FromHex(colour), Color.white, 0.45f));
        var zone = new ZoneArt
        {
            root = root.gameObject,
            marker = disc,
            radius = PadRadius,
            labelAnchor = ArtKit.Node("LabelAnchor", root, new Vector3(0f, 3.4f, 0f)),
        };
        if (caption is not null)
        {
            PadCaption(zone, caption, colour);
        }
        var sign = ArtKit.Node("Icon", root, new Vector3(0f, 0.25f, 0f));
        var white = ArtKit.Lit("#FFFFFF");
        switch (icon)
        {
            case PadIcon.Upgrade:
                // The shaft ends at z 0.1 and the head begins at -0.05, so they overlap and the
                // arrow shows no gap.
                ArtKit.Box("Shaft", sign, new Vector3(0f, 0.05f, -0.45f), new Vector3(0.6f, 0.1f, 1.1f), white);
                ArtKit.Mesh("Head", sign, ArrowHead, new Vector3(0f, 0.05f, 0.45f), white);
                break;
            case PadIcon.Speed:
                // Two chevrons pointing ahead: fast forward.
                for (var k = 0; k < 2; k++)
                {
                    var z = -0.45f + k * 0.8f;
                    // The two arms turn 45 degrees in opposite ways, so their +Z ends meet near x
                    // = 0 and form a point aimed along +Z.
                    ArtKit.Box("ChevronL" + k, sign, new Vector3(-0.32f, 0.05f, z), new Vector3(0.32f, 0.1f, 1f), white, new Vector3(0f, 45f, 0f));
                    ArtKit.Box("ChevronR" + k, sign, new Vector3(0.32f, 0.05f, z), new Vector3(0.32f, 0.1f, 1f), white, new Vector3(0f, -45f, 0f));
                }
                break;
            case PadIcon.Capacity:
                for (var i = 0; i < 3; i++)
                {
                    // Boxes 0.4 high at steps of 0.45 leave a thin gap between them, and each is
                    // 0.2 narrower than the one below: 1.1, 0.9, 0.7.
                    ArtKit.Box("Box" + i, sign, new Vector3(0f, 0.25f + i * 0.45f, 0f), new Vector3(1.1f - i * 0.2f, 0.4f, 1.1f - i * 0.2f), white);
                }
                break;
            case PadIcon.Shield:
                ArtKit.Part("Dome", sign, PrimitiveShape.Dome, Vector3.Zero, new Vector3(1.6f, 1.4f, 1.6f), ArtKit.Glow("#FFFFFF", 0.6f));
                break;
            case PadIcon.Hire:
                ArtKit.Capsule("Body", sign, new Vector3(0f, 0.45f, 0f), new Vector3(0.6f, 0.35f, 0.6f), white);
                ArtKit.Part("Head", sign, PrimitiveShape.Sphere, new Vector3(0f, 1.1f, 0f), new Vector3(0.5f, 0.5f, 0.5f), white);
                break;
            default:
                ArtKit.Box("Screen", sign, new Vector3(0f, 0.6f, 0f), new Vector3(1.4f, 1f, 0.15f), white);
                // The cone's tip points up by default; -90 degrees about Z swings it to +X, which
                // makes a play triangle on the screen's -Z face.
                ArtKit.Part("Play", sign, PrimitiveShape.Cone, new Vector3(0f, 0.6f, -0.1f), new Vector3(0.5f, 0.5f, 0.1f), ArtKit.Lit("#E8413C"), new Vector3(0f, 0f, -90f));
                break;
        }
        return zone;
    }

    /// <summary>
    /// Null until the first arrow is needed, then kept for the life of the program. Pads share this
    /// one mesh, so changing it would alter all their arrows.
    /// </summary>
    private static Mesh? arrowHead;

    /// <summary>A flat triangle pointing along +Z, 1.5 wide and 1 long, for pad arrows.</summary>
    private static Mesh ArrowHead
    {
        get
        {
            if (arrowHead is null)
            {
                var b = new MeshBuilder();
                var tip = new Vector3(0f, 0f, 0.5f);
                var left = new Vector3(-0.75f, 0f, -0.5f);
                var right = new Vector3(0.75f, 0f, -0.5f);
                var up = new Vector3(0f, 0.1f, 0f);
                // The top face, followed by two triangles for each of the three sides. There is no
                // underside, since the arrow lies flat on its pad. The last argument of each call
                // is a point on the inner side of that face; keep it there if the corners move.
                b.Triangle(tip + up, left + up, right + up, Vector3.Zero);
                b.Triangle(tip, left, left + up, new Vector3(0.2f, 0.05f, -0.2f));
                b.Triangle(tip, left + up, tip + up, new Vector3(0.2f, 0.05f, -0.2f));
                b.Triangle(tip, right, right + up, new Vector3(-0.2f, 0.05f, -0.2f));
                b.Triangle(tip, right + up, tip + up, new Vector3(-0.2f, 0.05f, -0.2f));
                b.Triangle(left, right, right + up, new Vector3(0f, 0.05f, 0.2f));
                b.Triangle(left, right + up, left + up, new Vector3(0f, 0.05f, 0.2f));
                arrowHead = b.ToMesh("ArrowHead");
            }
            return arrowHead;
        }
    }

    /// <summary>
    /// Works like BuildBuilder on a smaller scale: a turned root, world positions converted by Zone
    /// and BuildPad, and labels that are the zones' own anchors. It has one ghost of a fixed
    /// design, which isn't switched off here.
    /// </summary>
    private static StationArt BuildStation(LevelArtSite refs, Transform levelRoot)
    {
        var root = ArtKit.Node("AssistantStation", levelRoot, LevelLayout.Station, -90f);
        var platform = ArtKit.Node("Platform", root, Vector3.Zero);
        ArtKit.Part("Plinth", platform, PrimitiveShape.Cylinder, new Vector3(0f, 0.07f, 0f), new Vector3(8.9f, 0.14f, 8.9f), ArtKit.Lit("#2A2E38"));
        ArtKit.Part("Base", platform, PrimitiveShape.Cylinder, new Vector3(0f, 0.2f, 0f), new Vector3(8f, 0.4f, 8f), ArtKit.Lit("#5E6670"));
        ArtKit.Part("Top", platform, PrimitiveShape.Cylinder, new Vector3(0f, 0.42f, 0f), new Vector3(7.2f, 0.05f, 7.2f), ArtKit.Lit("#36B556"));
        ArtKit.Part("Glow", platform, PrimitiveShape.Torus, new Vector3(0f, 0.46f, 0f), new Vector3(6.6f, 0.3f, 6.6f), ArtKit.Unlit("#7CFF6B"));
        for (var i = 0; i < 4; i++)
        {
            // The half step puts the pylons at 45, 135, 225 and 315 degrees, between the
            // platform's axes. The first stands at about x = z = 2.55, inside the base's radius of
            // 4.
            var a = MathF.Tau * (i + 0.5f) / 4f;
            ArtKit.Part("Pylon" + i, platform, PrimitiveShape.Cylinder, new Vector3(MathF.Cos(a) * 3.6f, 1.5f, MathF.Sin(a) * 3.6f), new Vector3(0.35f, 3f, 0.35f), ArtKit.Lit("#FFC21A"));
            ArtKit.Part("PylonLamp" + i, platform, PrimitiveShape.Sphere, new Vector3(MathF.Cos(a) * 3.6f, 3.1f, MathF.Sin(a) * 3.6f), new Vector3(0.5f, 0.5f, 0.5f), ArtKit.Unlit("#7CFF6B"));
        }
        // The holder shrinks the ghost to 0.8, but monsterPoint, at the same place, has no scale.
        // A monster put there has to bring its own size to match the ghost.
        var holder = ArtKit.Node("GhostHolder", root, new Vector3(0f, 0.45f, 0f));
        holder.localScale = new Vector3(0.8f, 0.8f, 0.8f);
        var (ghost, renderer) = MonsterModels.BuildGhost(holder, 1, ArtKit.Ghost("#36B556", "#9FE8FF"));
        var bodyZone = Zone(root, "BodyZone", LevelLayout.StationBodyZone, 2.2f, "#F08A7E");
        var headZone = Zone(root, "HeadZone", LevelLayout.StationHeadZone, 2.2f, "#FF8FB8");
        var art = new StationArt
        {
            root = root.gameObject,
            platform = platform.gameObject,
            ghost = ghost,
            ghostRenderer = renderer,
            bodyZone = bodyZone,
            headZone = headZone,
            advertPad = BuildPad(root, "AdvertPad", LevelLayout.StationAdvertPad, "#FF4DA6", PadIcon.Advert),
            monsterPoint = ArtKit.Node("MonsterPoint", root, new Vector3(0f, 0.45f, 0f)),
            bodyLabel = bodyZone.labelAnchor,
            headLabel = headZone.labelAnchor,
        };
        ZoneIcon(art.bodyZone, ItemModels.BodyPart);
        ZoneIcon(art.headZone, ItemModels.Brain);
        // Also in world axes. The square is a little narrower than the 8 wide base, so the
        // platform's rim sticks out past it at the middle of each side.
        Obstacle(refs, LevelLayout.Station + new Vector3(0f, 1.5f, 0f), new Vector3(7.5f, 3f, 7.5f));
        return art;
    }

    private static MetalAreaArt BuildMetalArea(LevelArtSite refs, Transform levelRoot)
    {
        // The throwing spot is a hatch in the field: flat, so it never blocks the wanderers.
        var source = ArtKit.Node("MetalSource", levelRoot, LevelLayout.MetalSource);
        ArtKit.Part("Hatch", source, PrimitiveShape.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(2.4f, 0.06f, 2.4f), ArtKit.Lit("#5E6670"));
        ArtKit.Part("HatchRim", source, PrimitiveShape.Torus, new Vector3(0f, 0.06f, 0f), new Vector3(2.6f, 0.3f, 2.6f), ArtKit.Lit("#FFC21A"));
        // A child of the source, so it moves along with it. The throw direction is the line from
        // source to this point: 8 along X and 4 up.
        var direction = ArtKit.Node("DirectionPoint", source, new Vector3(8f, 4f, 0f));

        var container = GameObject.Create("MetalPartContainer", levelRoot);
        container.transform.localPosition = LevelLayout.MetalContainer;
        var c = container.transform;
        ArtKit.Box("Crate", c, new Vector3(0f, 0.9f, 0f), new Vector3(3.4f, 1.8f, 2.4f), ArtKit.Lit("#8C96A2"));
        ArtKit.Box("Band", c, new Vector3(0f, 0.9f, 0f), new Vector3(3.5f, 0.3f, 2.5f), ArtKit.Lit("#FFC21A"));
        for (var i = 0; i < 4; i++)
        {
            // Odd pieces sit 0.12 higher and on the other side of the middle line: z is -0.3 for i
            // = 0 and 0.3 for i = 1. The crate's top is at 1.8, so the pieces lie on it as a loose
            // heap.
            var holder = ArtKit.Node("Scrap" + i, c, new Vector3(-1f + i * 0.65f, 1.8f + (i % 2) * 0.12f, (i % 2 - 0.5f) * 0.6f));
            holder.localRotation = Rotation.Euler(-70f + i * 15f, i * 40f, 0f);
            ItemModels.MetalPart(holder);
        }
        // Switching off the parent hides the crate, band and scrap in one step, and switching it
        // on again shows them all.
        container.SetActive(false);
        return new MetalAreaArt { source = source, directionPoint = direction, container = container };
    }
}
