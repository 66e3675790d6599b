/*
 * Checks the geometry behind the monster figures: how sculpted pieces split, shade and share their
 * meshes, where a curved horn ends, how the designs differ in proportion and carry weapons, and
 * how the builder's ghosts reuse baked meshes. Sizes come from baking a whole figure into one mesh
 * and measuring its bounding box, while renderer counts come from walking the hierarchy, with or
 * without inactive objects. Mesh sharing is compared by reference, so an equal but separately
 * built mesh fails.
 */
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Rendering;
using Abductory.Game.Scenes;
using Abductory.Game.Scenes.Models;

namespace Abductory.Game.Tests.Art;

public class MonsterModelTests
{
    [Fact]
    public void A_sculpted_piece_darkens_only_its_underside_and_the_next_figure_shares_its_meshes()
    {
        using var host = HeadlessHost.Start(seed: 5);
        // The piece cache lives for the whole run: a name of its own keeps this test apart from the others.
        var name = "fixture piece " + Guid.NewGuid().ToString("N");
        var first = GameObject.Create("First").transform;
        var second = GameObject.Create("Second").transform;
        // Both calls pass the same name, which is what lets the second pivot receive the meshes
        // made for the first.
        MeshRenderer[] Sculpted(Transform pivot)
        {
            new Sculpt(name, pivot)
                .Ball(Tone.Shaded("#3A6C9E"), new Vector3(0f, 1f, 0f), new Vector3(2f, 1.5f, 2f))
                .Horn(Tone.Bright("#F0E0C0"), new Vector3(0f, 1.6f, 0f), 1f, 0.2f, 60f, default)
                .Finish();
            return Renderers(pivot.gameObject).ToArray();
        }

        var renderers = Sculpted(first);
        // The ball gives two renderers, an upper part in its own colour and a darker underside,
        // and the horn gives one.
        Assert.Equal(3, renderers.Length);
        var top = Assert.Single(renderers, r => r.sharedMaterial.color == Color.FromHex("#3A6C9E"));
        var horn = Assert.Single(renderers, r => r.sharedMaterial.shader == ShaderKind.Unlit);
        // The underside's colour is derived, so it is found by elimination rather than by a fixed
        // value.
        var under = Assert.Single(renderers, r => r != top && r != horn);
        // The two limits overlap by 0.02 around -0.3, so a normal lying right on the split passes
        // on either side despite rounding.
        Assert.All(top.mesh!.normals, n => Assert.True(n.Y > -0.31f, $"an upper face looks down at {n}"));
        Assert.All(under.mesh!.normals, n => Assert.True(n.Y < -0.29f, $"an underside face looks at {n}"));
        var light = top.sharedMaterial.color;
        var dark = under.sharedMaterial.color;
        Assert.True(dark.r < light.r && dark.g < light.g && dark.b < light.b, $"underside {dark} is not darker than {light}");
        Assert.All(renderers, r => Assert.Same(first, r.transform.parent));

        var again = Sculpted(second);
        Assert.Equal(renderers.Length, again.Length);
        for (var i = 0; i < renderers.Length; i++)
        {
            // Comparing by index also requires both figures to list their renderers in the same
            // order.
            Assert.Same(renderers[i].mesh, again[i].mesh);
            Assert.Same(renderers[i].sharedMaterial, again[i].sharedMaterial);
        }
    }

    [Fact]
    public void A_curled_horn_ends_in_a_point_where_its_arc_ends()
    {
        var builder = new MeshBuilder();
        // The arguments are length 2, thickness 0.3 and a bend of a quarter turn; arc radius is
        // length over angle, 2 / (π/2) = 4/π, about 1.27.
        builder.Horn(Matrix4x4.Identity, 2f, 0.3f, MathF.PI * 0.5f);
        var mesh = builder.ToMesh("Horn");
        // A quarter turn of length 2 ends at radius 4/π up and the same forward.
        var end = new Vector3(0f, 4f / MathF.PI, 4f / MathF.PI);
        var tipFound = false;
        for (var i = 0; i < mesh.vertices.Length; i++)
        {
            var v = mesh.vertices[i];
            tipFound |= Vector3.Distance(v, end) < 1e-3f;
            // The bend lies in the YZ plane, so X stays within the thickness of 0.3, and the extra
            // 0.01 absorbs rounding.
            Assert.True(v.Y > -0.31f && v.Z > -0.31f && MathF.Abs(v.X) < 0.31f, $"vertex {v} strays off the horn");
        }
        Assert.True(tipFound, "no vertex at the end of the arc");
        Assert.True(mesh.triangles.Length > 0);
    }

    [Fact]
    public void Each_design_stands_apart_and_arms_its_shoulders_and_both_fists()
    {
        using var host = HeadlessHost.Start(seed: 9);
        var sizes = new Vector3[MonsterModels.DesignCount];
        for (var d = 0; d < MonsterModels.DesignCount; d++)
        {
            var model = MonsterModels.Build(GameObject.Create("Monster" + d).transform, d);
            // Taken before any weapon is switched on, so the comparison of designs further down
            // uses bare bodies.
            sizes[d] = Extent(model.limbs.root);
            Assert.True(sizes[d].Y > 3.5f && sizes[d].Y < model.height + 0.5f, $"design {d} is {sizes[d].Y} tall for {model.height}");

            // This count skips inactive objects, so it must rise once the weapons are activated.
            var unarmed = RendererCount(model.limbs.root);
            for (var i = 0; i < model.weapons.Count; i++)
            {
                model.weapons[i].SetActive(true);
                Assert.NotEmpty(Renderers(model.weapons[i]));
            }
            Assert.True(RendererCount(model.limbs.root) > unarmed);
            Assert.Contains(model.weapons, w => IsUnder(w.transform, model.limbs.leftArm.lower));
            Assert.Contains(model.weapons, w => IsUnder(w.transform, model.limbs.rightArm.lower));
            // A shoulder weapon must hang directly from the body, whereas a fist weapon may sit at
            // any depth below the lower arm.
            Assert.Contains(model.weapons, w => w.transform.parent == model.limbs.body);
            var armedSize = Extent(model.limbs.root);
            Assert.True(armedSize.X >= sizes[d].X, $"design {d} armed is narrower than bare");
        }
        // Three silhouettes, not one body in three colours: proportions differ between every pair.
        for (var a = 0; a < sizes.Length; a++)
        {
            for (var b = a + 1; b < sizes.Length; b++)
            {
                // Dividing by height removes scale: a figure 4 wide, 2 deep and 5 tall gives (0.8,
                // 0.4), and so does one twice as large, so mere resizing would not count as a
                // different shape.
                var shapeA = new Vector2(sizes[a].X / sizes[a].Y, sizes[a].Z / sizes[a].Y);
                var shapeB = new Vector2(sizes[b].X / sizes[b].Y, sizes[b].Z / sizes[b].Y);
                Assert.True(Vector2.Distance(shapeA, shapeB) > 0.05f, $"designs {a} and {b} share proportions {shapeA} and {shapeB}");
            }
        }
    }

    [Fact]
    public void The_builder_ghosts_of_two_level_loads_share_one_baked_mesh_per_design()
    {
        // Declared outside the first host's scope so the mesh references outlive it and can be
        // compared under the second host.
        Mesh?[] first;
        using (var host = HeadlessHost.Start(seed: 2))
        {
            var refs = LevelArt.Build(1);
            first = Array.ConvertAll(refs.builder.ghostRenderers, r => r.mesh);
        }
        using (var host = HeadlessHost.Start(seed: 3))
        {
            var refs = LevelArt.Build(3);
            for (var d = 0; d < MonsterModels.DesignCount; d++)
            {
                var mesh = refs.builder.ghostRenderers[d].mesh;
                Assert.NotNull(mesh);
                Assert.NotEmpty(mesh.triangles);
                Assert.Same(first[d], mesh);
            }
        }
    }

    /// <summary>
    /// Returns the size of the box round all baked vertices. With no vertices the result is
    /// negative infinity on each axis, which fails the height check instead of passing unnoticed.
    /// </summary>
    private static Vector3 Extent(Transform root)
    {
        var baker = new MeshBuilder();
        baker.Bake(root);
        var mesh = baker.ToMesh("Extent");
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in mesh.vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return max - min;
    }

    private static int RendererCount(Transform root)
    {
        var all = new List<MeshRenderer>();
        root.gameObject.GetComponentsInChildren(all);
        return all.Count;
    }

    /// <summary>
    /// Includes inactive objects, unlike the count above, so pieces are found whether or not they
    /// are switched on.
    /// </summary>
    private static List<MeshRenderer> Renderers(GameObject owner)
    {
        var all = new List<MeshRenderer>();
        owner.GetComponentsInChildren(all, includeInactive: true);
        return all;
    }

    /// <summary>
    /// Climbs from the parent, so a node is not under itself, and running out of parents means
    /// false.
    /// </summary>
    private static bool IsUnder(Transform node, Transform ancestor)
    {
        for (var t = node.parent; t is not null; t = t.parent)
        {
            if (t == ancestor)
            {
                return true;
            }
        }
        return false;
    }
}
