/*
 * Assembles the menu's scenery from primitive shapes and small built meshes under a map transform
 * that the caller supplies. MenuScene calls Ground once, then Landmark and NamePlate for each
 * site, and hands the transforms it gets back to the camera framing. No state is kept between
 * calls; what ties the methods together is a ground height of 0.4, where Land's upper discs end
 * and to which trees, palms and landmark roots are lifted. Each miniature is therefore modelled
 * with its own y = 0 on the ground, and its builder reports its height back to Landmark. Fronts
 * and name plates lie towards negative Z, the side the menu camera looks from.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Rendering;
using Abductory.Engine.UI;
using Abductory.Game.Scenes.Models;

namespace Abductory.Game.Scenes;

/// <summary>
/// The menu's map: the sea, a green coast with the three Washington landmarks on either side of its river, and
/// a desert across the water with the Nile and the pyramids. Each landmark is a miniature with its own name plate.
/// </summary>
internal static class MenuMapArt
{
    /// <summary>
    /// Public because MenuScene uses it for both the camera background and the fog, so distant land
    /// fades into the same colour as the water.
    /// </summary>
    public const string Sea = "#3A86C8";
    private const string Shallows = "#62AEE6";
    private const string Beach = "#EAD9A0";
    private const string Grass = "#7BC86C";
    private const string GrassDark = "#5FAE55";
    private const string Sand = "#E8C872";
    private const string River = "#4A9BE0";
    private const string Marble = "#F4F1EA";
    private const string Stone = "#C9CED6";

    /// <summary>The ground of the map, under <paramref name="map"/>.</summary>
    public static void Ground(Transform map)
    {
        // The sea is the camera's clear colour: a plane under the whole view would cost a full screen of fill.
        // West coast: overlapping rounded shapes read as one ragged shore, a beach a step wider round each.
        Land(map, "West", new Vector3(-11f, 0f, 0f), new Vector3(18f, 1f, 15f), Grass);
        // This disc and the next overlap the first one and share its colour and top height, so no
        // seam shows between them.
        Land(map, "WestSouth", new Vector3(-6f, 0f, -4f), new Vector3(10f, 1f, 8f), Grass);
        Land(map, "WestNorth", new Vector3(-14f, 0f, 6f), new Vector3(10f, 1f, 7f), Grass);
        Land(map, "East", new Vector3(13f, 0f, 0f), new Vector3(14f, 1f, 15f), Sand);
        Land(map, "EastSouth", new Vector3(16f, 0f, -5f), new Vector3(9f, 1f, 7f), Sand);

        // The Potomac, south-east between the Pentagon and the city, and the Nile running north.
        Stream(map, "Potomac", stackalloc Vector3[] { new(-19f, 0f, 2.5f), new(-13f, 0f, -0.5f), new(-8f, 0f, -2f), new(-2.5f, 0f, -6.5f) },
            0.9f, River, null);
        // This river crosses sand, so it is given a bank colour; the Potomac runs through grass
        // and passes null to leave the banks out.
        Stream(map, "Nile", stackalloc Vector3[] { new(17f, 0f, 7.5f), new(16.2f, 0f, 3f), new(17.2f, 0f, -2f), new(16.4f, 0f, -8f) },
            0.8f, River, GrassDark);

        // Both materials are made before the loop so that the trees reuse them.
        var pine = ArtKit.Lit("#3F8F4A");
        var trunk = ArtKit.Lit("#7A5230");
        Span<Vector3> trees = stackalloc Vector3[]
        {
            new(-18f, 0f, -3f), new(-17f, 0f, -5.5f), new(-9.5f, 0f, -5.5f), new(-16.5f, 0f, 8f), new(-6.5f, 0f, 7f),
            new(-1.5f, 0f, 4f), new(-8f, 0f, 1.5f),
        };
        for (var i = 0; i < trees.Length; i++)
        {
            // The 0.4 lift equals the height of Land's upper disc; change one and the trees sink
            // or float.
            var tree = ArtKit.Node("Tree" + i, map, trees[i] + new Vector3(0f, 0.4f, 0f));
            ArtKit.Part("Trunk", tree, PrimitiveShape.Cylinder, new Vector3(0f, 0.2f, 0f), new Vector3(0.18f, 0.4f, 0.18f), trunk);
            ArtKit.Part("Crown", tree, PrimitiveShape.Cone, new Vector3(0f, 0.85f, 0f), new Vector3(0.8f, 1.1f, 0.8f), pine);
        }
        Span<Vector3> palms = stackalloc Vector3[] { new(15f, 0f, 5f), new(18.5f, 0f, 0f), new(15.2f, 0f, -4f), new(18.6f, 0f, -6f) };
        for (var i = 0; i < palms.Length; i++)
        {
            Palm(map, "Palm" + i, palms[i] + new Vector3(0f, 0.4f, 0f));
        }
    }

    private static void Land(Transform map, string name, Vector3 at, Vector3 size, string hex)
    {
        // The beach is 1 unit wider in total, so 0.5 shows on each side. It ends at y = 0.3, below
        // the 0.4 of the land, so where two discs overlap the land of one hides the beach of the
        // other and only the outer shore keeps its rim.
        ArtKit.Part(name + "Beach", map, PrimitiveShape.Cylinder, at + new Vector3(0f, 0.15f, 0f),
            new Vector3(size.X + 1f, 0.3f, size.Z + 1f), ArtKit.Lit(Beach));
        ArtKit.Part(name, map, PrimitiveShape.Cylinder, at + new Vector3(0f, 0.2f, 0f), new Vector3(size.X, 0.4f, size.Z), ArtKit.Lit(hex));
    }

    /// <summary>A river of straight reaches through <paramref name="points"/>, with green banks when given.</summary>
    private static void Stream(Transform map, string name, ReadOnlySpan<Vector3> points, float width, string hex, string? bank)
    {
        // Each pair of neighbouring points makes one reach, so four points give three; fewer than
        // two points draw nothing.
        for (var i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var flat = b - a;
            // The box's length runs along Z, so the yaw is measured from +Z with X as the first
            // argument. The Potomac's first reach goes (6, 0, -3), which gives about 116.6
            // degrees.
            var yaw = MathF.Atan2(flat.X, flat.Z) * Rotation.Rad2Deg;
            var mid = (a + b) * 0.5f;
            // The extra width carries each end half a width past its point, so neighbouring
            // reaches overlap at a bend instead of leaving a notch. That first reach is about 6.71
            // long and is drawn at 7.61.
            var length = flat.Length() + width;
            if (bank is not null)
            {
                // The bank is three widths across, leaving one width of green on each side of the
                // water. Its top is at 0.42 and the water's at 0.435, so the bank of one reach
                // can't cover the water of the next where they overlap at a bend.
                ArtKit.Part(name + "Bank" + i, map, PrimitiveShape.Cube, mid + new Vector3(0f, 0.41f, 0f),
                    new Vector3(width * 3f, 0.02f, length), ArtKit.Lit(bank), new Vector3(0f, yaw, 0f));
            }
            ArtKit.Part(name + i, map, PrimitiveShape.Cube, mid + new Vector3(0f, 0.42f, 0f), new Vector3(width, 0.03f, length),
                ArtKit.Lit(hex), new Vector3(0f, yaw, 0f));
        }
    }

    private static void Palm(Transform map, string name, Vector3 at)
    {
        var palm = ArtKit.Node(name, map, at);
        // The 8 degree lean moves the trunk's top to about x = 0.12, which is where the leaves are
        // centred.
        ArtKit.Part("Trunk", palm, PrimitiveShape.Cylinder, new Vector3(0.05f, 0.5f, 0f), new Vector3(0.14f, 1f, 0.14f),
            ArtKit.Lit("#9A6B3C"), new Vector3(0f, 0f, -8f));
        var leaf = ArtKit.Lit("#4FB548");
        for (var i = 0; i < 4; i++)
        {
            // The leaves differ only in yaw: 20, 110, 200 and 290 degrees.
            ArtKit.Part("Leaf" + i, palm, PrimitiveShape.Cone, new Vector3(0.12f, 1.05f, 0f), new Vector3(0.25f, 0.9f, 0.12f), leaf,
                new Vector3(0f, i * 90f + 20f, 70f));
        }
    }

    /// <summary>
    /// The landmark of place <paramref name="place"/> (0 Pentagon, 1 Capitol, 2 WhiteHouse, 3 Egypt) on the
    /// map at <paramref name="at"/>; returns a node at its top, which the framing keeps in view.
    /// </summary>
    public static Transform Landmark(Transform map, int place, Vector3 at)
    {
        // The index must follow the order of MenuScene's Sites and Places. Any value other than 0
        // to 2 builds the pyramids, so a further place needs its own arm in the switch.
        var root = ArtKit.Node("Landmark" + place, map, at + new Vector3(0f, 0.4f, 0f));
        var top = place switch
        {
            0 => Pentagon(root),
            1 => Capitol(root),
            2 => WhiteHouse(root),
            _ => Pyramids(root),
        };
        // The height is local to the raised root: the Capitol's 2.5 puts this node at 2.9 above
        // the map's zero.
        return ArtKit.Node("Top", root, new Vector3(0f, top, 0f));
    }

    /// <summary>
    /// Width in canvas units, which the scale turns into world units: 440 * 0.011 = 4.84.
    /// PlateHalfWidth is derived from both, giving 2.62, so the points MenuScene frames at the
    /// plate's ends follow a change to either.
    /// </summary>
    private const float PlateWidth = 440f;
    private const float PlateScale = 0.011f;

    /// <summary>Half a name plate's width in world units (plus a little for its rounded ends).</summary>
    public const float PlateHalfWidth = PlateWidth * PlateScale * 0.5f + 0.2f;

    /// <summary>A name plate in front of the landmark, facing the camera.</summary>
    public static Transform NamePlate(Transform map, string name, Vector3 at)
    {
        // The offset counts from the map's zero, not from the raised ground, and z = -2.6 brings
        // the plate to the camera's side of the landmark.
        var canvas = UIFactory.CreateWorldCanvas("NamePlate", map, at + new Vector3(0f, 0.6f, -2.6f), new Vector2(PlateWidth, 96f), PlateScale);
        UIFactory.CreatePanel(canvas, "Back", new Color(0.07f, 0.09f, 0.18f, 0.8f), null, 48f).raycastTarget = false;
        var label = UIFactory.CreateLabel(canvas, "Name", name, 60f, Color.white, UIPlace.Fill(), TextAlign.Center, true);
        label.raycastTarget = false;
        return canvas.transform;
    }

    private static float Pentagon(Transform root)
    {
        // Concentric five-sided rings with the lawn of the courtyard in the middle.
        Prism(root, "Outer", 2.0f, 0.55f, Stone);
        // The prisms are solid, with no holes cut. Each smaller one must be taller than the one
        // around it (0.55, 0.62, 0.66, 0.7), or it would vanish inside and the rings would be
        // lost.
        Prism(root, "Ring", 1.55f, 0.62f, "#AEB6C2");
        Prism(root, "Inner", 1.05f, 0.66f, "#DCE0E6");
        Prism(root, "Court", 0.55f, 0.7f, "#79C060");
        var lawn = ArtKit.Lit(GrassDark);
        ArtKit.Part("Lawn", root, PrimitiveShape.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(5.2f, 0.04f, 5.2f), lawn);
        return 0.8f;
    }

    private static void Prism(Transform root, string name, float radius, float height, string hex)
    {
        var b = new MeshBuilder();
        // Scale comes first, then the lift by half the height, so the lift itself isn't scaled and
        // the base rests on y = 0: the outer ring is raised 0.275 and spans 0 to 0.55. Five sides
        // turn the cylinder into a pentagon.
        b.Cylinder(Matrix4x4.CreateScale(radius * 2f, height, radius * 2f) * Matrix4x4.CreateTranslation(0f, height * 0.5f, 0f), 5);
        ArtKit.Mesh(name, root, b.ToMesh("Pentagon" + name), Vector3.Zero, ArtKit.Lit(hex));
    }

    private static float Capitol(Transform root)
    {
        var marble = ArtKit.Lit(Marble);
        var shade = ArtKit.Lit("#D8D2C4");
        ArtKit.Part("Plaza", root, PrimitiveShape.Cylinder, new Vector3(0f, 0.02f, -0.3f), new Vector3(4.6f, 0.04f, 3.2f), ArtKit.Lit(GrassDark));
        ArtKit.Box("Wings", root, new Vector3(0f, 0.35f, 0f), new Vector3(3.6f, 0.7f, 1.1f), marble);
        ArtKit.Box("WingRoof", root, new Vector3(0f, 0.74f, 0f), new Vector3(3.7f, 0.08f, 1.2f), shade);
        ArtKit.Box("Centre", root, new Vector3(0f, 0.5f, -0.1f), new Vector3(1.3f, 1.0f, 1.5f), marble);
        ArtKit.Box("Steps", root, new Vector3(0f, 0.15f, -1.05f), new Vector3(1.1f, 0.3f, 0.6f), shade);
        for (var i = 0; i < 4; i++)
        {
            ArtKit.Part("Column" + i, root, PrimitiveShape.Cylinder, new Vector3(-0.45f + i * 0.3f, 0.5f, -0.88f),
                new Vector3(0.12f, 0.8f, 0.12f), marble);
        }
        // The drum starts at 1.0, exactly the top of the centre block. The parts above are placed
        // by absolute heights too, so changing one means moving those over it and the returned
        // height.
        ArtKit.Part("Drum", root, PrimitiveShape.Cylinder, new Vector3(0f, 1.25f, -0.1f), new Vector3(1.05f, 0.5f, 1.05f), shade);
        ArtKit.Part("Dome", root, PrimitiveShape.Dome, new Vector3(0f, 1.48f, -0.1f), new Vector3(1.15f, 1.1f, 1.15f), marble);
        ArtKit.Part("Lantern", root, PrimitiveShape.Cylinder, new Vector3(0f, 2.1f, -0.1f), new Vector3(0.22f, 0.3f, 0.22f), marble);
        ArtKit.Part("Statue", root, PrimitiveShape.Cone, new Vector3(0f, 2.38f, -0.1f), new Vector3(0.14f, 0.28f, 0.14f), ArtKit.Lit("#6E7B8A"));
        return 2.5f;
    }

    private static float WhiteHouse(Transform root)
    {
        var white = ArtKit.Lit("#FBFBF8");
        var roof = ArtKit.Lit("#D5D9DF");
        ArtKit.Part("Lawn", root, PrimitiveShape.Cylinder, new Vector3(0f, 0.02f, -0.4f), new Vector3(4.4f, 0.04f, 3.4f), ArtKit.Lit(GrassDark));
        ArtKit.Part("Fountain", root, PrimitiveShape.Cylinder, new Vector3(0f, 0.06f, -1.6f), new Vector3(0.6f, 0.1f, 0.6f), ArtKit.Lit(Shallows));
        ArtKit.Box("House", root, new Vector3(0f, 0.45f, 0f), new Vector3(2.8f, 0.9f, 1.2f), white);
        ArtKit.Box("Roof", root, new Vector3(0f, 0.94f, 0f), new Vector3(2.9f, 0.1f, 1.3f), roof);
        ArtKit.Box("Portico", root, new Vector3(0f, 0.92f, -0.85f), new Vector3(1.1f, 0.12f, 0.55f), roof);
        // A triangular pediment: a box turned on its edge, half sunk into the roof.
        ArtKit.Box("Pediment", root, new Vector3(0f, 0.98f, -0.95f), new Vector3(0.62f, 0.62f, 0.2f), white, new Vector3(0f, 0f, 45f));
        for (var i = 0; i < 4; i++)
        {
            // The columns end at 0.88, slightly inside the portico slab, whose underside is at
            // 0.86, so no gap shows.
            ArtKit.Part("Column" + i, root, PrimitiveShape.Cylinder, new Vector3(-0.42f + i * 0.28f, 0.44f, -1.0f),
                new Vector3(0.11f, 0.88f, 0.11f), white);
        }
        var window = ArtKit.Lit("#5C6F86");
        for (var i = 0; i < 6; i++)
        {
            // Two groups of three, at -1.2 to -0.6 and 0.6 to 1.2, leave the middle of the wall
            // free for the portico, which reaches 0.55 to each side.
            var x = i < 3 ? -1.2f + i * 0.3f : 0.6f + (i - 3) * 0.3f;
            ArtKit.Box("Window" + i, root, new Vector3(x, 0.5f, -0.61f), new Vector3(0.14f, 0.28f, 0.02f), window);
        }
        ArtKit.Part("Pole", root, PrimitiveShape.Cylinder, new Vector3(0f, 1.4f, 0.2f), new Vector3(0.05f, 0.9f, 0.05f), roof);
        ArtKit.Box("Flag", root, new Vector3(0.22f, 1.7f, 0.2f), new Vector3(0.4f, 0.24f, 0.02f), ArtKit.Lit("#E8413C"));
        // Slightly thicker than the flag and set nearer the camera, so its front face stands clear
        // of the flag's instead of flickering against it.
        ArtKit.Box("Canton", root, new Vector3(0.11f, 1.76f, 0.19f), new Vector3(0.17f, 0.12f, 0.025f), ArtKit.Lit("#2F5BC8"));
        return 1.9f;
    }

    private static float Pyramids(Transform root)
    {
        var sun = ArtKit.Lit("#EACB7C");
        var shade = ArtKit.Lit("#D4A94F");
        Pyramid(root, "Great", new Vector3(0.3f, 0f, 0.6f), 2.6f, 2.2f, sun);
        Pyramid(root, "Middle", new Vector3(-1.6f, 0f, -0.4f), 2.0f, 1.7f, shade);
        Pyramid(root, "Small", new Vector3(1.9f, 0f, -1.0f), 1.3f, 1.1f, sun);
        ArtKit.Box("Obelisk", root, new Vector3(-0.4f, 0.6f, -1.6f), new Vector3(0.22f, 1.2f, 0.22f), ArtKit.Lit("#C99A45"));
        ArtKit.Part("ObeliskTip", root, PrimitiveShape.Pyramid, new Vector3(-0.4f, 1.3f, -1.6f), new Vector3(0.22f, 0.2f, 0.22f),
            ArtKit.Lit("#FFD45C"));
        // Just above the great pyramid's tip at 2.2, the highest point here.
        return 2.3f;
    }

    private static void Pyramid(Transform root, string name, Vector3 at, float width, float height, Material material)
    {
        // The position given is the middle of the base; raising the shape by half its height
        // stands it on the ground.
        ArtKit.Part(name, root, PrimitiveShape.Pyramid, at + new Vector3(0f, height * 0.5f, 0f), new Vector3(width, height, width),
            material, new Vector3(0f, 45f, 0f));
    }
}
