using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Rendering;
using Abductory.Game.Layout;
using Abductory.Game.Scenes;
using Abductory.Game.Tests.Flow;

namespace Abductory.Game.Tests.Art;

/// <summary>Each level is its own place: its own painted ground, road and light, with nothing in the way.</summary>
public class LevelLookTests
{
    private static (HashSet<string> Colours, List<MeshRenderer> Renderers) GroundOf(int scene)
    {
        var refs = LevelArt.Build(scene);
        var renderers = new List<MeshRenderer>();
        refs.paths.GetComponentsInChildren(renderers);
        var colours = new HashSet<string>();
        foreach (var r in renderers)
        {
            var c = r.sharedMaterial.color;
            colours.Add($"{(int)(c.r * 255f + 0.5f)},{(int)(c.g * 255f + 0.5f)},{(int)(c.b * 255f + 0.5f)}");
        }
        return (colours, renderers);
    }

    /// <summary>Highest world point of a renderer's mesh inside the rectangle round (x, z), or null when none lies there.</summary>
    private static float? TopWithin(MeshRenderer r, Vector2 min, Vector2 max)
    {
        if (r.mesh is not { } mesh)
        {
            return null;
        }
        var world = r.transform.localToWorldMatrix;
        float? top = null;
        foreach (var v in mesh.vertices)
        {
            var p = Vector3.Transform(v, world);
            if (p.X >= min.X && p.X <= max.X && p.Z >= min.Y && p.Z <= max.Y)
            {
                top = MathF.Max(top ?? float.MinValue, p.Y);
            }
        }
        return top;
    }

    [Fact]
    public void Every_level_paints_a_ground_of_its_own_that_nothing_stands_up_from()
    {
        using var host = HeadlessHost.Start(seed: 41);
        var grounds = new List<HashSet<string>>();
        for (var scene = 1; scene <= 4; scene++)
        {
            var (colours, renderers) = GroundOf(scene);
            grounds.Add(colours);
            var painted = 0;
            foreach (var r in renderers)
            {
                if (r.mesh is null)
                {
                    continue;
                }
                painted++;
                // Paint in the field is never more than knee-high, and the carrier's start is clear of it.
                var inField = TopWithin(r, LevelLayout.WanderMin, LevelLayout.WanderMax);
                Assert.True(inField is null or < 0.9f, $"scene {scene}: {r.gameObject.name} reaches {inField} in the field");
                var spawn = new Vector2(LevelLayout.PlayerSpawn.X, LevelLayout.PlayerSpawn.Z);
                var atStart = TopWithin(r, spawn - new Vector2(5f), spawn + new Vector2(5f));
                Assert.True(atStart is null or < 0.1f, $"scene {scene}: {r.gameObject.name} stands at the carrier's start");
            }
            Assert.True(painted >= 3, $"scene {scene} paints only {painted} layers");
        }
        // Any two levels share few of their ground colours: a palette swap of one layout would share none and
        // differ in nothing else, one layout with the same paint would share all.
        for (var a = 0; a < 4; a++)
        {
            for (var b = a + 1; b < 4; b++)
            {
                var shared = new HashSet<string>(grounds[a]);
                shared.IntersectWith(grounds[b]);
                Assert.True(shared.Count * 2 < Math.Min(grounds[a].Count, grounds[b].Count),
                    $"levels {a + 1} and {b + 1} share {shared.Count} of {grounds[a].Count} and {grounds[b].Count} ground colours");
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_saved_level_opens_under_its_own_sun_and_haze(int level)
    {
        using var host = HeadlessHost.Start(seed: 43);
        FlowKit.PlantSave(host, root => FlowKit.Player(root)["CurrentLevel"] = level);
        Assert.True(FlowKit.StartGame(host));

        var palette = LevelArt.Palette(level);
        var light = DirectionalLight.current!;
        Assert.Equal(palette.sun, light.color);
        Assert.Equal(palette.fogStart, light.fogStart);
        Assert.Equal(palette.fog, light.fogColor);
        Assert.Equal(palette.sky, Camera.main!.backgroundColor);
        // The sun comes from the palette's bearing, not the default one every level had.
        var expected = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(palette.sunPitch, palette.sunYaw, 0f));
        Assert.True(Vector3.Dot(expected, light.direction) > 0.999f, $"sun points {light.direction}, expected {expected}");
    }
}
