/*
 * Builds the two large ornaments of the field from separate primitive parts, in a style chosen by
 * the scene number. BuildLandmarks makes a node at each entry of Landmarks and calls one builder,
 * which places its parts relative to that node and sizes most of them from the entry's radius. The
 * same table feeds IsInLandmark, which the ground cover asks before planting, and IsPaintFree,
 * which the painted walks ask. Moving an entry therefore moves the ornament and its clearing
 * together.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Rendering;
using Abductory.Game.Scenes.Models;

namespace Abductory.Game.Scenes;

// One or two landmarks in the field that only their level has: helipads at the Pentagon, a reflecting pool at
// the Capitol, a garden with a fountain at the White House, an oasis in Egypt. All of them are flat or
// knee-high and none is an obstacle, so the wanderers keep walking across them.
public static partial class LevelArt
{
    /// <summary>Where the landmarks lie (centre, radius); the grass and flowers keep out of them.</summary>
    private static readonly (Vector3 centre, float radius)[] Landmarks =
    {
        (new Vector3(-33f, 0f, 22f), 5.5f),
        (new Vector3(-84f, 0f, -16f), 7.5f),
    };

    /// <summary>
    /// The scene picks the style and the loop index varies it: the second landmark gets a rotation
    /// value of 35 instead of 0, a garden without a fountain, or an oasis with one more block.
    /// Scenes other than 2, 3 and 4 get helipads.
    /// </summary>
    private static void BuildLandmarks(Transform levelRoot, int scene)
    {
        var root = ArtKit.Node("Landmarks", levelRoot, Vector3.Zero);
        for (var i = 0; i < Landmarks.Length; i++)
        {
            var (centre, radius) = Landmarks[i];
            var spot = ArtKit.Node("Landmark" + i, root, centre, i * 35f);
            switch (scene)
            {
                case 2:
                    ReflectingPool(spot, radius);
                    break;
                case 3:
                    Garden(spot, radius, i == 0);
                    break;
                case 4:
                    Oasis(spot, radius, i);
                    break;
                default:
                    Helipad(spot, radius);
                    break;
            }
        }
    }

    /// <summary>
    /// Measures on the ground only, ignoring height, and adds 0.8 to the radius so that plants with
    /// some width stay off the edge. The first landmark thus refuses points closer than 5.5 + 0.8 =
    /// 6.3.
    /// </summary>
    private static bool IsInLandmark(Vector3 at)
    {
        for (var i = 0; i < Landmarks.Length; i++)
        {
            var d = at - Landmarks[i].centre;
            var r = Landmarks[i].radius + 0.8f;
            if (d.X * d.X + d.Z * d.Z < r * r)
            {
                return true;
            }
        }
        return false;
    }

    private static void Helipad(Transform t, float radius)
    {
        var d = radius * 2f;
        // Layers are centred at rising heights, the pad at 0.03 and its markings at 0.07; surfaces
        // at one height would flicker through each other.
        ArtKit.Part("Pad", t, PrimitiveShape.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(d, 0.06f, d), ArtKit.Lit("#4A525E"));
        ArtKit.Part("Ring", t, PrimitiveShape.Torus, new Vector3(0f, 0.07f, 0f), new Vector3(d * 0.86f, 0.2f, d * 0.86f), ArtKit.Lit("#FFD21F"));
        var white = ArtKit.Lit("#F5F5F0");
        // The letter scales with the pad. Its legs have their inner edges at 0.34 h and the bar
        // reaches 0.35 h, so they overlap slightly and leave no gap.
        var h = radius * 0.75f;
        ArtKit.Box("HLeft", t, new Vector3(-h * 0.45f, 0.07f, 0f), new Vector3(h * 0.22f, 0.02f, h * 1.2f), white);
        ArtKit.Box("HRight", t, new Vector3(h * 0.45f, 0.07f, 0f), new Vector3(h * 0.22f, 0.02f, h * 1.2f), white);
        ArtKit.Box("HBar", t, new Vector3(0f, 0.07f, 0f), new Vector3(h * 0.7f, 0.02f, h * 0.22f), white);
        for (var k = 0; k < 4; k++)
        {
            // The half step puts the four lights at 45, 135, 225 and 315 degrees, on the pad's
            // edge.
            var a = MathF.Tau * (k + 0.5f) / 4f;
            ArtKit.Part("Light" + k, t, PrimitiveShape.Cylinder, new Vector3(MathF.Cos(a) * radius, 0.12f, MathF.Sin(a) * radius),
                new Vector3(0.5f, 0.24f, 0.5f), ArtKit.Unlit("#FF4D4D"));
        }
    }

    private static void ReflectingPool(Transform t, float radius)
    {
        var length = radius * 2.2f;
        var width = radius * 0.9f;
        // The rim is a solid slab under the water rather than a frame. Its top is at 0.16 and the
        // water's at 0.17, so raising the rim or lowering the water would hide the pool.
        ArtKit.Box("Rim", t, new Vector3(0f, 0.08f, 0f), new Vector3(length + 1.2f, 0.16f, width + 1.2f), ArtKit.Lit("#E9E4D6"));
        ArtKit.Box("Water", t, new Vector3(0f, 0.12f, 0f), new Vector3(length, 0.1f, width), ArtKit.Lit("#5FB8E8"));
        ArtKit.Box("Shine", t, new Vector3(-length * 0.2f, 0.18f, -width * 0.15f), new Vector3(length * 0.35f, 0.02f, width * 0.12f),
            ArtKit.Unlit("#BFE8FF"));
        // Cherry trees' fallen petals along the rim.
        var petals = ArtKit.Lit("#FFB7D5");
        for (var k = 0; k < 6; k++)
        {
            // Spreads six heaps evenly about the middle, from -2.5 to 2.5 steps, on alternating
            // long sides. They lie 1.4 beyond the water, while the rim ends at 0.6.
            var x = (k - 2.5f) * length / 5.5f;
            ArtKit.Part("Petals" + k, t, PrimitiveShape.Cylinder, new Vector3(x, 0.02f, (k % 2 == 0 ? 1f : -1f) * (width * 0.5f + 1.4f)),
                new Vector3(1.6f, 0.02f, 1.1f), petals);
        }
    }

    private static void Garden(Transform t, float radius, bool fountain)
    {
        var d = radius * 2f;
        // The rings nest by share of the diameter: hedge 1, bed 0.86, outer roses 0.7, inner roses
        // 0.45, which leaves the middle for the fountain or the tulips.
        ArtKit.Part("Hedge", t, PrimitiveShape.Torus, new Vector3(0f, 0.15f, 0f), new Vector3(d, 1.2f, d), ArtKit.Lit("#2E8A3A"));
        ArtKit.Part("Bed", t, PrimitiveShape.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(d * 0.86f, 0.06f, d * 0.86f), ArtKit.Lit("#7A4E2E"));
        ArtKit.Part("RosesOuter", t, PrimitiveShape.Torus, new Vector3(0f, 0.1f, 0f), new Vector3(d * 0.7f, 0.6f, d * 0.7f), ArtKit.Lit("#E8413C"));
        ArtKit.Part("RosesInner", t, PrimitiveShape.Torus, new Vector3(0f, 0.1f, 0f), new Vector3(d * 0.45f, 0.6f, d * 0.45f), ArtKit.Lit("#F5F5F0"));
        if (fountain)
        {
            // The fountain has fixed sizes, unlike the rings. At radius 5.5 the inner roses are
            // 4.95 across, leaving room for the 2.6 basin; a much smaller radius would make them
            // collide.
            ArtKit.Part("Basin", t, PrimitiveShape.Cylinder, new Vector3(0f, 0.2f, 0f), new Vector3(2.6f, 0.4f, 2.6f), ArtKit.Lit("#E9E4D6"));
            ArtKit.Part("Water", t, PrimitiveShape.Cylinder, new Vector3(0f, 0.42f, 0f), new Vector3(2.2f, 0.04f, 2.2f), ArtKit.Lit("#5FB8E8"));
            ArtKit.Part("Spout", t, PrimitiveShape.Cone, new Vector3(0f, 0.8f, 0f), new Vector3(0.5f, 0.8f, 0.5f), ArtKit.Glow("#D6F2FF", 0.7f));
        }
        else
        {
            ArtKit.Part("Tulips", t, PrimitiveShape.Cylinder, new Vector3(0f, 0.08f, 0f), new Vector3(d * 0.25f, 0.1f, d * 0.25f), ArtKit.Lit("#F7C531"));
        }
    }

    private static void Oasis(Transform t, float radius, int index)
    {
        // Shore, grass, water and shine shrink as they rise from 0.02 to 0.1, so each leaves a
        // border of the one beneath visible. Unequal width and depth make them ovals.
        ArtKit.Part("Shore", t, PrimitiveShape.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(radius * 2.1f, 0.04f, radius * 1.6f), ArtKit.Lit("#C7B27E"));
        ArtKit.Part("Grass", t, PrimitiveShape.Cylinder, new Vector3(0f, 0.04f, 0f), new Vector3(radius * 1.8f, 0.04f, radius * 1.35f), ArtKit.Lit("#6FBF5A"));
        ArtKit.Part("Water", t, PrimitiveShape.Cylinder, new Vector3(0.4f, 0.07f, 0f), new Vector3(radius * 1.3f, 0.04f, radius * 0.9f), ArtKit.Lit("#3FC6D8"));
        ArtKit.Part("Shine", t, PrimitiveShape.Cylinder, new Vector3(-0.6f, 0.1f, -0.5f), new Vector3(radius * 0.5f, 0.02f, radius * 0.2f), ArtKit.Unlit("#B8F2FA"));
        // Fallen sandstone blocks with carved marks on the far bank.
        var stone = ArtKit.Lit("#D9B77A");
        var carving = ArtKit.Lit("#9C7440");
        // Two blocks at the first oasis, three at the second, 1.9 apart in a row.
        for (var k = 0; k < 2 + index; k++)
        {
            // Each block has its own node, so the stone and its mark share one position and turn.
            var block = ArtKit.Node("Block" + k, t, new Vector3(-radius * 0.9f + k * 1.9f, 0f, radius * 0.75f), k * 23f);
            ArtKit.Box("Stone", block, new Vector3(0f, 0.25f, 0f), new Vector3(1.6f, 0.5f, 1.1f), stone);
            // Centred at 0.51 and 0.02 thick, the mark rests on the stone's top at 0.5; any lower
            // and it would sink into the stone.
            ArtKit.Box("Mark", block, new Vector3(0f, 0.51f, 0f), new Vector3(0.9f, 0.02f, 0.2f), carving);
        }
    }
}
