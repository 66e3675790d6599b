using Abductory.Engine.Core;
using Abductory.Game.Layout;
using Abductory.Game.Scenes.Models;

namespace Abductory.Game.Scenes;

// What each level paints on its ground, so that the field and the yard read as that place and not as the
// same lawn in another colour: tarmac, concrete walks and roundels at the Pentagon, mown stripes and marble
// walks at the Capitol, a chequered lawn, brick and flower beds at the White House, ripples and sandstone
// slabs in Egypt. Everything is flat or ankle-high, never an obstacle, and baked into one mesh per colour.
public static partial class LevelArt
{
    // Between the field (0.01) and the ground cover (0.03), and above the road (0.04).
    private const float PaintHeight = 0.02f;
    private const float RoadPaintHeight = 0.05f;
    private const float RoadZ = 10f;
    private const float RoadHalfWidth = 2.5f;

    /// <summary>Flat layers of one colour each, baked into a mesh apiece when the level is done.</summary>
    private sealed class PaintLayers
    {
        private readonly List<(string name, string hex, MeshBuilder mesh)> layers = new();

        public MeshBuilder this[string name, string hex]
        {
            get
            {
                for (var i = 0; i < layers.Count; i++)
                {
                    if (layers[i].name == name)
                    {
                        return layers[i].mesh;
                    }
                }
                var mesh = new MeshBuilder();
                layers.Add((name, hex, mesh));
                return mesh;
            }
        }

        public void Bake(Transform parent, string prefix)
        {
            for (var i = 0; i < layers.Count; i++)
            {
                var (name, hex, mesh) = layers[i];
                if (mesh.TriangleCount > 0)
                {
                    ArtKit.Mesh(prefix + name, parent, mesh.ToMesh(prefix + name), Vector3.Zero, ArtKit.Lit(hex));
                }
            }
        }
    }

    /// <summary>A flat rectangle centred on (x, z), turned by <paramref name="yaw"/> degrees.</summary>
    private static void Flat(MeshBuilder b, float x, float z, float width, float depth, float y = PaintHeight, float yaw = 0f) =>
        b.Plane(Matrix4x4.CreateScale(width, 1f, depth) * Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f)
            * Matrix4x4.CreateTranslation(x, y, z));

    /// <summary>A flat disc (a fan of <paramref name="sides"/> triangles).</summary>
    private static void Disc(MeshBuilder b, float x, float z, float radius, float y = PaintHeight, int sides = 20)
    {
        var centre = new Vector3(x, y, z);
        var below = centre - Vector3.UnitY;
        for (var i = 0; i < sides; i++)
        {
            var a0 = MathF.Tau * i / sides;
            var a1 = MathF.Tau * (i + 1) / sides;
            b.Triangle(centre, centre + new Vector3(MathF.Cos(a0) * radius, 0f, MathF.Sin(a0) * radius),
                centre + new Vector3(MathF.Cos(a1) * radius, 0f, MathF.Sin(a1) * radius), below);
        }
    }

    /// <summary>A flat five-pointed star.</summary>
    private static void Star(MeshBuilder b, float x, float z, float radius, float y)
    {
        var centre = new Vector3(x, y, z);
        var below = centre - Vector3.UnitY;
        for (var i = 0; i < 10; i++)
        {
            var a0 = MathF.Tau * i / 10f + MathF.PI * 0.5f;
            var a1 = MathF.Tau * (i + 1) / 10f + MathF.PI * 0.5f;
            var r0 = i % 2 == 0 ? radius : radius * 0.4f;
            var r1 = i % 2 == 0 ? radius * 0.4f : radius;
            b.Triangle(centre, centre + new Vector3(MathF.Cos(a0) * r0, 0f, MathF.Sin(a0) * r0),
                centre + new Vector3(MathF.Cos(a1) * r1, 0f, MathF.Sin(a1) * r1), below);
        }
    }

    private static void BuildLevelGround(Transform paths, LevelPalette p, int scene)
    {
        var layers = new PaintLayers();
        switch (scene)
        {
            case 2:
                CapitolGround(layers, p);
                break;
            case 3:
                WhiteHouseGround(layers, p);
                break;
            case 4:
                EgyptGround(layers, p);
                break;
            default:
                PentagonGround(layers, p);
                break;
        }
        layers.Bake(paths, p.name);
    }

    private static float FieldMinX => LevelLayout.WanderMin.X;
    private static float FieldMaxX => LevelLayout.WanderMax.X;
    private static float FieldMinZ => LevelLayout.WanderMin.Y;
    private static float FieldMaxZ => LevelLayout.WanderMax.Y;

    /// <summary>Whether a painted walk may cross (x, z): not over the landmarks or the metal hatch.</summary>
    private static bool IsPaintFree(float x, float z, float margin)
    {
        for (var i = 0; i < Landmarks.Length; i++)
        {
            var d = new Vector2(x - Landmarks[i].centre.X, z - Landmarks[i].centre.Z);
            var r = Landmarks[i].radius + margin;
            if (d.LengthSquared() < r * r)
            {
                return false;
            }
        }
        var hatch = new Vector2(x - LevelLayout.MetalSource.X, z - LevelLayout.MetalSource.Z);
        return hatch.LengthSquared() > (4f + margin) * (4f + margin);
    }

    /// <summary>A walk along Z at <paramref name="x"/>, broken where it would cross a landmark or the road.</summary>
    private static void WalkNorthSouth(MeshBuilder b, float x, float width, float step = 2f)
    {
        for (var z = FieldMinZ + step * 0.5f; z < FieldMaxZ; z += step)
        {
            if (MathF.Abs(z - RoadZ) > RoadHalfWidth + step * 0.5f && IsPaintFree(x, z, width))
            {
                Flat(b, x, z, width, step + 0.02f);
            }
        }
    }

    // Olive grass crossed by concrete walks, tarmac with a dashed yellow line, and white-star roundels.
    private static void PentagonGround(PaintLayers l, LevelPalette p)
    {
        var concrete = l["Concrete", "#B4B8B2"];
        var seams = l["Seams", "#8F948E"];
        var yellow = l["Yellow", "#F2C230"];
        var white = l["White", "#F4F4EE"];
        var roundel = l["Roundel", "#2F4A7A"];
        for (var x = -104f; x < -4f; x += 28f)
        {
            WalkNorthSouth(concrete, x, 3.2f);
            for (var z = FieldMinZ + 4f; z < FieldMaxZ; z += 4f)
            {
                if (MathF.Abs(z - RoadZ) > RoadHalfWidth + 2f && IsPaintFree(x, z, 3.2f))
                {
                    Flat(seams, x, z, 3.2f, 0.12f, PaintHeight + 0.004f);
                }
            }
        }
        for (var x = FieldMinX + 2f; x < FieldMaxX - 1f; x += 6f)
        {
            Flat(yellow, x, RoadZ, 3f, 0.35f, RoadPaintHeight);
        }
        Flat(white, (FieldMinX + FieldMaxX) * 0.5f, RoadZ - RoadHalfWidth + 0.4f, FieldMaxX - FieldMinX, 0.22f, RoadPaintHeight);
        Flat(white, (FieldMinX + FieldMaxX) * 0.5f, RoadZ + RoadHalfWidth - 0.4f, FieldMaxX - FieldMinX, 0.22f, RoadPaintHeight);
        var stars = new[] { new Vector2(-14f, 30f), new Vector2(-62f, -14f), new Vector2(-90f, 34f) };
        for (var i = 0; i < stars.Length; i++)
        {
            Disc(roundel, stars[i].X, stars[i].Y, 4.2f, PaintHeight + 0.002f);
            Star(white, stars[i].X, stars[i].Y, 3.5f, PaintHeight + 0.006f);
        }
        // The yard is a concrete apron laid in panels with a hazard line round it.
        YardGrid(seams, 6f, 0.14f);
        HazardEdge(yellow, l["HazardDark", "#3A3D42"]);
    }

    // Wide mown stripes, white marble walks with round beds where they cross, and marble tiles in the yard.
    private static void CapitolGround(PaintLayers l, LevelPalette p)
    {
        var dark = l["StripeDark", Hex(Shade(p.ground, 0.9f))];
        var light = l["StripeLight", Hex(Shade(p.ground, 1.08f))];
        var marble = l["Marble", "#F1EEE6"];
        var kerb = l["Kerb", "#C8C0AE"];
        var roses = l["Roses", "#E0477A"];
        var soil = l["Soil", "#8A5B3A"];
        const float Stripe = 5f;
        var index = 0;
        for (var z = FieldMinZ + Stripe * 0.5f; z < FieldMaxZ; z += Stripe, index++)
        {
            if (MathF.Abs(z - RoadZ) < RoadHalfWidth + 1f)
            {
                continue;
            }
            Flat(index % 2 == 0 ? dark : light, (FieldMinX + FieldMaxX) * 0.5f, z, FieldMaxX - FieldMinX - 2f, Stripe, PaintHeight - 0.004f);
        }
        for (var x = -100f; x < 0f; x += 40f)
        {
            WalkNorthSouth(kerb, x, 3.6f);
            WalkNorthSouth(marble, x, 2.8f);
            foreach (var z in new[] { 30f, -12f })
            {
                if (IsPaintFree(x, z, 3f))
                {
                    Disc(kerb, x, z, 3.4f, PaintHeight + 0.006f);
                    Disc(soil, x, z, 2.6f, PaintHeight + 0.01f);
                    Disc(roses, x, z, 1.6f, PaintHeight + 0.014f);
                }
            }
        }
        Flat(kerb, (FieldMinX + FieldMaxX) * 0.5f, RoadZ - RoadHalfWidth + 0.3f, FieldMaxX - FieldMinX, 0.5f, RoadPaintHeight);
        Flat(kerb, (FieldMinX + FieldMaxX) * 0.5f, RoadZ + RoadHalfWidth - 0.3f, FieldMaxX - FieldMinX, 0.5f, RoadPaintHeight);
        YardChequer(l["Tile", "#DAD3C2"], 6f);
        YardGrid(kerb, 6f, 0.1f);
    }

    // A chequered lawn, red-brick road with its courses, and tulip beds along the road.
    private static void WhiteHouseGround(PaintLayers l, LevelPalette p)
    {
        var dark = l["CheckDark", Hex(Shade(p.ground, 0.9f))];
        var light = l["CheckLight", Hex(Shade(p.ground, 1.08f))];
        var joints = l["Joints", "#8E4A36"];
        var soil = l["Soil", "#7A4E2E"];
        var hedge = l["Hedge", "#2E8A3A"];
        string[] tulips = { "#E8413C", "#FFFFFF", "#3B6FD8" };
        const float Square = 8f;
        for (var x = FieldMinX + Square * 0.5f; x < FieldMaxX; x += Square)
        {
            for (var z = FieldMinZ + Square * 0.5f; z < FieldMaxZ; z += Square)
            {
                if (MathF.Abs(z - RoadZ) < RoadHalfWidth + Square * 0.5f)
                {
                    continue;
                }
                var even = ((int)((x - FieldMinX) / Square) + (int)((z - FieldMinZ) / Square)) % 2 == 0;
                Flat(even ? dark : light, x, z, Square, Square, PaintHeight - 0.004f);
            }
        }
        for (var x = FieldMinX + 1.5f; x < FieldMaxX; x += 2.4f)
        {
            Flat(joints, x, RoadZ, 0.14f, RoadHalfWidth * 2f, RoadPaintHeight);
        }
        Flat(joints, (FieldMinX + FieldMaxX) * 0.5f, RoadZ, FieldMaxX - FieldMinX, 0.14f, RoadPaintHeight);
        // Beds either side of the road: a low hedge round soil and a row of tulips in the flag's colours.
        var bed = 0;
        for (var x = -112f; x < -4f; x += 18f, bed++)
        {
            // The carrier starts on the road; a bed under it would read as something in its way.
            if (MathF.Abs(x - LevelLayout.PlayerSpawn.X) < 8f)
            {
                continue;
            }
            foreach (var side in new[] { -1f, 1f })
            {
                var z = RoadZ + side * (RoadHalfWidth + 2.4f);
                hedge.Box(Matrix4x4.CreateScale(7.4f, 0.5f, 2.4f) * Matrix4x4.CreateTranslation(x, 0.25f, z));
                soil.Box(Matrix4x4.CreateScale(6.6f, 0.52f, 1.6f) * Matrix4x4.CreateTranslation(x, 0.27f, z));
                var flower = l["Tulip" + (bed % 3), tulips[bed % 3]];
                for (var k = 0; k < 6; k++)
                {
                    flower.Sphere(Matrix4x4.CreateScale(0.6f, 0.5f, 0.6f) * Matrix4x4.CreateTranslation(x - 2.6f + k * 1.04f, 0.6f, z), 3, 6);
                }
            }
        }
        YardGrid(joints, 3f, 0.1f);
    }

    // Wind ripples across the sand, a road of sandstone slabs, and the yard laid in staggered blocks.
    private static void EgyptGround(PaintLayers l, LevelPalette p)
    {
        var ridge = l["Ridge", Hex(Shade(p.ground, 1.07f))];
        var hollow = l["Hollow", Hex(Shade(p.ground, 0.9f))];
        var slabA = l["SlabA", "#D9B77A"];
        var slabB = l["SlabB", "#C7A062"];
        const float Step = 2.5f;
        for (var z = FieldMinZ + 3f; z < FieldMaxZ - 2f; z += 4.5f)
        {
            if (MathF.Abs(z - RoadZ) < RoadHalfWidth + 2.5f)
            {
                continue;
            }
            for (var x = FieldMinX + 2f; x < FieldMaxX - 2f; x += Step)
            {
                var wave = MathF.Sin(x * 0.11f + z * 0.7f) * 1.2f;
                var next = MathF.Sin((x + Step) * 0.11f + z * 0.7f) * 1.2f;
                var yaw = -MathF.Atan2(next - wave, Step) * 180f / MathF.PI;
                Flat(ridge, x + Step * 0.5f, z + (wave + next) * 0.5f, Step + 0.3f, 0.45f, PaintHeight, yaw);
                Flat(hollow, x + Step * 0.5f, z + (wave + next) * 0.5f + 0.55f, Step + 0.3f, 0.35f, PaintHeight, yaw);
            }
        }
        var slab = 0;
        for (var x = FieldMinX + 1.5f; x < FieldMaxX; x += 3f, slab++)
        {
            Flat(slab % 2 == 0 ? slabA : slabB, x, RoadZ - 1.25f, 2.9f, 2.4f, RoadPaintHeight);
            Flat(slab % 2 == 0 ? slabB : slabA, x + 1.5f, RoadZ + 1.25f, 2.9f, 2.4f, RoadPaintHeight);
        }
        YardChequer(slabA, 5f, true);
    }

    private const float YardMinX = 1f;
    private const float YardMaxX = 61f;
    private const float YardMinZ = -29f;
    private const float YardMaxZ = 49f;

    /// <summary>Panel seams across the yard every <paramref name="cell"/> units.</summary>
    private static void YardGrid(MeshBuilder b, float cell, float width)
    {
        const float Y = 0.045f;
        for (var x = YardMinX + cell; x < YardMaxX; x += cell)
        {
            Flat(b, x, (YardMinZ + YardMaxZ) * 0.5f, width, YardMaxZ - YardMinZ, Y);
        }
        for (var z = YardMinZ + cell; z < YardMaxZ; z += cell)
        {
            Flat(b, (YardMinX + YardMaxX) * 0.5f, z, YardMaxX - YardMinX, width, Y);
        }
    }

    /// <summary>Every other tile of the yard in a second tone, or staggered rows of blocks with joints between.</summary>
    private static void YardChequer(MeshBuilder b, float cell, bool staggered = false)
    {
        const float Y = 0.043f;
        var row = 0;
        for (var z = YardMinZ + cell * 0.5f; z < YardMaxZ; z += cell, row++)
        {
            var shift = staggered ? (row % 2) * cell * 0.5f : 0f;
            var column = 0;
            for (var x = YardMinX + cell * 0.5f + shift; x < YardMaxX - cell * 0.25f; x += cell, column++)
            {
                // Staggered blocks are all laid, a little smaller than their cell, so the joints show between them.
                if (staggered || (row + column) % 2 == 0)
                {
                    Flat(b, x, z, cell * (staggered ? 0.93f : 1f), cell * (staggered ? 0.9f : 1f), Y);
                }
            }
        }
    }

    /// <summary>Yellow and black hazard bands round the yard's edge.</summary>
    private static void HazardEdge(MeshBuilder yellow, MeshBuilder dark)
    {
        const float Y = 0.046f;
        const float Band = 1.6f;
        var index = 0;
        for (var z = YardMinZ + Band * 0.5f; z < YardMaxZ; z += Band, index++)
        {
            Flat(index % 2 == 0 ? yellow : dark, YardMinX + 0.5f, z, 1f, Band, Y);
        }
        index = 0;
        for (var x = YardMinX + Band * 0.5f; x < YardMaxX; x += Band, index++)
        {
            Flat(index % 2 == 0 ? yellow : dark, x, YardMinZ + 0.5f, Band, 1f, Y);
            Flat(index % 2 == 0 ? dark : yellow, x, YardMaxZ - 0.5f, Band, 1f, Y);
        }
    }
}
