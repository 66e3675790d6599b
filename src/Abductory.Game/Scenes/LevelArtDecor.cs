/*
 * Builds a level's scenery by walking a fixed grid, with BuildDecoration as the entry point. Each
 * grid cell gets hash values from the scene number and a running index; these decide whether it
 * stays empty, where its item sits and which builder shapes it. IsSceneryFree rejects positions
 * that fall on ground used for play before a node is created. Builders such as Pine or Rock only
 * add shapes in the item's local space, while BuildDecoration registers the matching obstacles
 * through refs. Fence and Obelisk are placed from the field bounds instead of the grid, and
 * register their own obstacles.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Rendering;
using Abductory.Game.Layout;
using Abductory.Game.Scenes.Models;

namespace Abductory.Game.Scenes;

// Scenery outside the play spaces: trees, rocks and bushes (palms and sandstone in Egypt) and the fences
// along the field's long edges.
public static partial class LevelArt
{
    /// <summary>
    /// Sets both the grid spacing and the jitter. An item moves by up to 40% of the step on each
    /// axis, so with hash values from 0 to 1 it stays within 4 units of its grid point and
    /// neighbouring columns remain at least 2 apart.
    /// </summary>
    private const float DecorStep = 10f;

    private static GameObject BuildDecoration(LevelArtSite refs, Transform levelRoot, int scene)
    {
        var root = ArtKit.Node("Decoration", levelRoot, Vector3.Zero);
        var desert = scene == 4;
        var index = 0;
        for (var x = -215f; x <= 110f; x += DecorStep)
        {
            for (var z = -95f; z <= 115f; z += DecorStep)
            {
                // Counted before the skip below, so a cell's number depends only on its place in
                // the grid. Changing the bounds or the step renumbers cells and so reshuffles the
                // scenery. Offsets 0 to 4 on index * 5 give each cell five hash inputs that its
                // neighbours' offsets don't reuse.
                index++;
                var at = new Vector3(x + (Hash(scene, index * 5) - 0.5f) * DecorStep * 0.8f, 0f,
                    z + (Hash(scene, index * 5 + 1) - 0.5f) * DecorStep * 0.8f);
                if (Hash(scene, index * 5 + 2) < 0.35f || !IsSceneryFree(at))
                {
                    continue;
                }
                // One value picks the family: below 0.55 a tree, below 0.8 a rock, otherwise a
                // bush. Outside the desert, trees split again at 0.3, so RoundTree only receives
                // values from 0.3 up to 0.55.
                var kind = Hash(scene, index * 5 + 3);
                var size = 0.8f + Hash(scene, index * 5 + 4) * 0.6f;
                var item = ArtKit.Node("Decor" + index, root, at, Hash(scene, index * 7) * 360f);
                item.localScale = new Vector3(size, size, size);
                if (kind < 0.55f)
                {
                    if (desert)
                    {
                        Palm(item);
                    }
                    else if (kind < 0.3f)
                    {
                        Pine(item);
                    }
                    else
                    {
                        RoundTree(item, kind);
                    }
                    // The footprint follows the item's scale but the height stays 4, centred at 2
                    // so that the box starts at the ground. At size 1 it is 1.2 wide, close to the
                    // trunk rather than the crown.
                    Obstacle(refs, at + new Vector3(0f, 2f, 0f), new Vector3(1.2f * size, 4f, 1.2f * size));
                }
                else if (kind < 0.8f)
                {
                    Rock(item, desert);
                    Obstacle(refs, at + new Vector3(0f, 0.8f, 0f), new Vector3(2.4f * size, 1.6f, 2f * size));
                }
                else
                {
                    Bush(item, desert);
                }
            }
        }
        // The field bounds are two-dimensional: their Y is the world Z axis here.
        var wMin = LevelLayout.WanderMin;
        var wMax = LevelLayout.WanderMax;
        // Starts 1 unit inside the west edge and, being 3 shorter than the field, ends 2 units
        // before the east edge.
        Fence(refs, root, "FenceNorth", new Vector3(wMin.X + 1f, 0f, wMax.Y + 1.5f), wMax.X - wMin.X - 3f, desert);
        Fence(refs, root, "FenceSouth", new Vector3(wMin.X + 1f, 0f, wMin.Y - 1.5f), wMax.X - wMin.X - 3f, desert);
        if (desert)
        {
            // Obelisks stand guard along both edges of the field, where the wanderers turn back.
            for (var x = wMin.X + 15f; x < wMax.X - 5f; x += 30f)
            {
                Obelisk(refs, root, new Vector3(x, 0f, wMax.Y + 5f));
                // Shifted by half the 30-unit spacing, so the southern row stands opposite the
                // gaps in the northern one.
                Obelisk(refs, root, new Vector3(x + 15f, 0f, wMin.Y - 5f));
            }
        }
        return root.gameObject;
    }

    /// <summary>
    /// Stacks the parts without gaps: plinth from 0 to 0.8, shaft to 9.8, tip to 11.1. The obstacle
    /// covers the plinth's full footprint but only the lowest 2 units.
    /// </summary>
    private static void Obelisk(LevelArtSite refs, Transform parent, Vector3 at)
    {
        var t = ArtKit.Node("Obelisk", parent, at);
        var stone = ArtKit.Lit("#E3C48A");
        ArtKit.Box("Plinth", t, new Vector3(0f, 0.4f, 0f), new Vector3(3f, 0.8f, 3f), ArtKit.Lit("#C9A468"));
        ArtKit.Box("Shaft", t, new Vector3(0f, 5.3f, 0f), new Vector3(1.5f, 9f, 1.5f), stone);
        ArtKit.Part("Tip", t, PrimitiveShape.Pyramid, new Vector3(0f, 10.45f, 0f), new Vector3(1.5f, 1.3f, 1.5f), ArtKit.Lit("#FFD24A"));
        var glyph = ArtKit.Lit("#9C7440");
        for (var k = 0; k < 3; k++)
        {
            // The shaft's face lies at z = -0.75, so a glyph 0.04 thick centred at -0.76 stands
            // out by 0.03 instead of being hidden inside the stone.
            ArtKit.Box("Glyph" + k, t, new Vector3(0f, 3.2f + k * 2.2f, -0.76f), new Vector3(0.6f, 0.9f, 0.04f), glyph);
        }
        Obstacle(refs, at + new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f));
    }

    /// <summary>Scenery keeps off the field, the production yard, the base compound and the roads between them.</summary>
    public static bool IsSceneryFree(Vector3 at)
    {
        var wMin = LevelLayout.WanderMin;
        var wMax = LevelLayout.WanderMax;
        if (at.X > wMin.X - 4f && at.X < wMax.X + 4f && at.Z > wMin.Y - 4f && at.Z < wMax.Y + 4f)
        {
            return false;
        }
        if (at.X > -4f && at.X < 66f && at.Z > -34f && at.Z < 54f)
        {
            return false;
        }
        // Reaches 2 units past the field's west edge, overlapping the first rectangle's 4-unit
        // margin, so no strip between compound and field is left open.
        return !(at.X > CompoundBack - 5f && at.X < wMin.X + 2f && at.Z > CompoundSouth - 5f && at.Z < CompoundNorth + 5f);
    }

    /// <summary>
    /// Each cone starts below the tip of the one beneath, for example Mid at 2.5 while Low ends at
    /// 3.7, which closes the silhouette.
    /// </summary>
    private static void Pine(Transform t)
    {
        ArtKit.Part("Trunk", t, PrimitiveShape.Cylinder, new Vector3(0f, 0.8f, 0f), new Vector3(0.5f, 1.6f, 0.5f), ArtKit.Lit("#8A5A2B"));
        ArtKit.Part("Low", t, PrimitiveShape.Cone, new Vector3(0f, 2.4f, 0f), new Vector3(3.2f, 2.6f, 3.2f), ArtKit.Lit("#2E9E4F"));
        ArtKit.Part("Mid", t, PrimitiveShape.Cone, new Vector3(0f, 3.6f, 0f), new Vector3(2.5f, 2.2f, 2.5f), ArtKit.Lit("#36B556"));
        ArtKit.Part("Top", t, PrimitiveShape.Cone, new Vector3(0f, 4.7f, 0f), new Vector3(1.7f, 1.8f, 1.7f), ArtKit.Lit("#48C966"));
    }

    /// <summary>
    /// Reuses the caller's kind for variety: below 0.42 the leaves are the darker green, and above
    /// 0.5 an apple is added, so apples appear only on lighter trees.
    /// </summary>
    private static void RoundTree(Transform t, float kind)
    {
        ArtKit.Part("Trunk", t, PrimitiveShape.Cylinder, new Vector3(0f, 1f, 0f), new Vector3(0.55f, 2f, 0.55f), ArtKit.Lit("#8A5A2B"));
        var leaves = ArtKit.Lit(kind < 0.42f ? "#5CC24A" : "#8ED14B");
        ArtKit.Part("Crown", t, PrimitiveShape.Sphere, new Vector3(0f, 3f, 0f), new Vector3(3f, 2.7f, 3f), leaves);
        ArtKit.Part("Puff", t, PrimitiveShape.Sphere, new Vector3(0.9f, 2.5f, 0.4f), new Vector3(1.7f, 1.5f, 1.7f), leaves);
        if (kind > 0.5f)
        {
            ArtKit.Part("Apple", t, PrimitiveShape.Sphere, new Vector3(-0.8f, 3.2f, 1.2f), new Vector3(0.35f, 0.35f, 0.35f), ArtKit.Lit("#E8413C"));
        }
    }

    private static void Palm(Transform t)
    {
        var bark = ArtKit.Lit("#B07A3E");
        for (var i = 0; i < 4; i++)
        {
            // Segments are 1.1 tall but rise by 1.05, so they overlap slightly. Each shifts 0.12
            // along x and narrows by 0.05, giving a leaning, tapering trunk whose top meets the
            // fronds near x = 0.45.
            ArtKit.Part("Trunk" + i, t, PrimitiveShape.Cylinder, new Vector3(i * 0.12f, 0.55f + i * 1.05f, 0f), new Vector3(0.5f - i * 0.05f, 1.1f, 0.5f - i * 0.05f), bark, new Vector3(0f, 0f, -4f));
        }
        var frond = ArtKit.Lit("#3DB54A");
        for (var i = 0; i < 6; i++)
        {
            var a = i * 60f;
            var leaf = ArtKit.Node("Frond" + i, t, new Vector3(0.45f, 4.3f, 0f), a);
            // The yaw sits on the parent node, so the same offset and 25-degree droop work for all
            // six directions. Moving the 2.4-long leaf out by 1.2 keeps its inner end near the
            // crown.
            ArtKit.Box("Leaf", leaf, new Vector3(0f, -0.3f, 1.2f), new Vector3(0.7f, 0.08f, 2.4f), frond, new Vector3(25f, 0f, 0f));
        }
        ArtKit.Part("Coconuts", t, PrimitiveShape.Sphere, new Vector3(0.45f, 4.0f, 0f), new Vector3(0.6f, 0.5f, 0.6f), ArtKit.Lit("#6B4426"));
    }

    private static void Rock(Transform t, bool desert)
    {
        var a = ArtKit.Lit(desert ? "#D9A04E" : "#9AA3AD");
        var b = ArtKit.Lit(desert ? "#C98E3D" : "#B8C2CC");
        ArtKit.Part("Stone", t, PrimitiveShape.Sphere, new Vector3(0f, 0.5f, 0f), new Vector3(2.4f, 1.5f, 2f), a, new Vector3(0f, 0f, 8f));
        ArtKit.Part("Pebble", t, PrimitiveShape.Sphere, new Vector3(1.2f, 0.3f, 0.6f), new Vector3(1f, 0.7f, 0.9f), b);
    }

    /// <summary>
    /// Neither variant has an obstacle registered by the caller, unlike trees and rocks.
    /// </summary>
    private static void Bush(Transform t, bool desert)
    {
        if (desert)
        {
            var cactus = ArtKit.Lit("#2FA84F");
            ArtKit.Capsule("Cactus", t, new Vector3(0f, 1.2f, 0f), new Vector3(0.6f, 1.2f, 0.6f), cactus);
            ArtKit.Capsule("ArmL", t, new Vector3(-0.5f, 1.4f, 0f), new Vector3(0.35f, 0.45f, 0.35f), cactus);
            ArtKit.Capsule("ArmR", t, new Vector3(0.5f, 1.7f, 0f), new Vector3(0.35f, 0.4f, 0.35f), cactus);
            return;
        }
        ArtKit.Part("Bush", t, PrimitiveShape.Sphere, new Vector3(0f, 0.5f, 0f), new Vector3(1.8f, 1.2f, 1.6f), ArtKit.Lit("#3FAE4A"));
        ArtKit.Part("FlowerA", t, PrimitiveShape.Sphere, new Vector3(0.4f, 1.05f, 0.3f), new Vector3(0.3f, 0.3f, 0.3f), ArtKit.Lit("#FF6FB0"));
        ArtKit.Part("FlowerB", t, PrimitiveShape.Sphere, new Vector3(-0.5f, 0.95f, -0.2f), new Vector3(0.3f, 0.3f, 0.3f), ArtKit.Lit("#FFD21F"));
    }

    /// <summary>A picket fence (a mud-brick wall in the desert) running east from <paramref name="start"/>.</summary>
    private static void Fence(LevelArtSite refs, Transform parent, string name, Vector3 start, float length, bool desert)
    {
        var fence = ArtKit.Node(name, parent, start);
        if (desert)
        {
            ArtKit.Box("Wall", fence, new Vector3(length * 0.5f, 0.5f, 0f), new Vector3(length, 1f, 0.6f), ArtKit.Lit("#D9A04E"));
        }
        else
        {
            var wood = ArtKit.Lit("#FFF6E6");
            ArtKit.Box("RailTop", fence, new Vector3(length * 0.5f, 0.8f, 0f), new Vector3(length, 0.15f, 0.1f), wood);
            ArtKit.Box("RailLow", fence, new Vector3(length * 0.5f, 0.35f, 0f), new Vector3(length, 0.15f, 0.1f), wood);
            // Rounds down, so the gaps are 2.5 or slightly wider and the last picket lands exactly
            // on the fence's end. A length of 99 gives 39 gaps of about 2.54 and 40 pickets. The
            // length must be at least 2.5, because the count is used as a divisor.
            var posts = (int)(length / 2.5f);
            for (var i = 0; i <= posts; i++)
            {
                ArtKit.Box("Picket" + i, fence, new Vector3(i * length / posts, 0.55f, 0f), new Vector3(0.22f, 1.1f, 0.16f), wood);
            }
        }
        // Both styles share one box, equal to the desert wall, so the picket fence blocks as a
        // solid strip despite its gaps.
        Obstacle(refs, start + new Vector3(length * 0.5f, 0.5f, 0f), new Vector3(length, 1f, 0.6f));
    }
}
