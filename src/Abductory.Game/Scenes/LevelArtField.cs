/*
 * Scatters low plants and stones over the rectangle the wanderers use. BuildFieldCover splits it
 * into chunks, gives Scatter one empty MeshBuilder per colour for each chunk, then turns the
 * filled builders into meshes under a node at the chunk's centre. Scatter runs Grid once per kind
 * of cover; Grid proposes jittered points, drops those IsCoverFree refuses and hands the rest,
 * with four hash values, to a shape method. The running index passes by reference through all of
 * this, so changing the order or number of chunks or grids rearranges the field.
 */
using Abductory.Engine.Core;
using Abductory.Game.Layout;
using Abductory.Game.Scenes.Models;

namespace Abductory.Game.Scenes;

// Ground cover in the field: grass patches, tufts, flower clusters and pebbles (sand, dry grass and stones in
// Egypt). All flat or ankle-high and never an obstacle, so the wanderers walk straight through. Baked into one
// mesh per colour per chunk: a few dozen draws for the whole field, and chunks off screen are culled.
public static partial class LevelArt
{
    /// <summary>
    /// Eight chunks of seven colours make at most 56 meshes; more chunks would cull more tightly
    /// but cost more draws.
    /// </summary>
    private const int FieldChunksX = 4;
    private const int FieldChunksZ = 2;

    /// <summary>
    /// The values index both the colours and the builders in BuildFieldCover, so a new member needs
    /// a colour at the same position in that array.
    /// </summary>
    private enum Cover
    {
        PatchDark,
        PatchLight,
        Tuft,
        FlowerA,
        FlowerB,
        FlowerC,
        Pebble,
    }

    private static void BuildFieldCover(Transform levelRoot, LevelPalette p, int scene)
    {
        var root = ArtKit.Node("FieldCover", levelRoot, Vector3.Zero);
        var desert = scene == 4;
        var colours = new[]
        {
            Hex(Shade(p.ground, desert ? 0.93f : 0.94f)),
            Hex(Shade(p.ground, desert ? 1.06f : 1.1f)),
            desert ? "#A8A449" : Hex(Shade(p.ground, 0.78f)),
            desert ? "#3FAE4A" : "#FFFFFF",
            desert ? "#C98E3D" : "#FFD21F",
            desert ? "#E0B36A" : "#FF6FB0",
            desert ? "#B88A4E" : "#AEB6C0",
        };
        // The bounds are two-dimensional: their Y is the world's Z.
        var min = LevelLayout.WanderMin;
        var max = LevelLayout.WanderMax;
        var chunkW = (max.X - min.X) / FieldChunksX;
        var chunkD = (max.Y - min.Y) / FieldChunksZ;
        var builders = new MeshBuilder[colours.Length];
        var index = 0;
        for (var cx = 0; cx < FieldChunksX; cx++)
        {
            for (var cz = 0; cz < FieldChunksZ; cz++)
            {
                for (var k = 0; k < builders.Length; k++)
                {
                    // Fresh builders for each chunk; kept ones would bake the previous chunk's
                    // shapes again, round the wrong centre.
                    builders[k] = new MeshBuilder();
                }
                var lo = new Vector2(min.X + cx * chunkW, min.Y + cz * chunkD);
                var centre = new Vector3(lo.X + chunkW * 0.5f, 0f, lo.Y + chunkD * 0.5f);
                Scatter(builders, lo, chunkW, chunkD, centre, scene, ref index);
                var chunk = ArtKit.Node("Chunk" + cx + "_" + cz, root, centre);
                for (var k = 0; k < builders.Length; k++)
                {
                    // A colour that placed nothing in this chunk gets no mesh and so costs no
                    // draw.
                    if (builders[k].TriangleCount > 0)
                    {
                        ArtKit.Mesh(((Cover)k).ToString(), chunk, builders[k].ToMesh("Field" + (Cover)k), Vector3.Zero, ArtKit.Lit(colours[k]));
                    }
                }
            }
        }
    }

    /// <summary>Fills one chunk; positions are relative to <paramref name="centre"/>.</summary>
    private static void Scatter(MeshBuilder[] b, Vector2 lo, float width, float depth, Vector3 centre, int scene, ref int index)
    {
        // Patches first, on a coarse grid; tufts, flowers and pebbles on finer ones.
        Grid(lo, width, depth, 8f, scene, 100, ref index, (at, h) =>
        {
            // Each hash value settles one thing: X whether the cell is used, Y the shade, Z the
            // radius (1.2 to 3 for a hash from 0 to 1) and W the outline. Subtracting the centre
            // matters because the chunk's node already stands there.
            if (h.X < 0.55f)
            {
                Patch(b[h.Y < 0.5f ? (int)Cover.PatchDark : (int)Cover.PatchLight], at - centre, 1.2f + h.Z * 1.8f, h.W);
            }
        });
        Grid(lo, width, depth, 3.5f, scene, 200, ref index, (at, h) =>
        {
            if (h.X < 0.5f)
            {
                // A hash below 1 gives three to five blades; 0.5, for instance, gives 3 + (int)1.5
                // = 4.
                Tuft(b[(int)Cover.Tuft], at - centre, h.Y, 3 + (int)(h.Z * 3f));
            }
        });
        Grid(lo, width, depth, 9f, scene, 300, ref index, (at, h) =>
        {
            if (h.X < (scene == 4 ? 0.2f : 0.42f))
            {
                // FlowerB doubles as the colour of the hearts, so its own blossoms get none: they
                // would not show. The leaves share the builder of the tufts.
                var colour = h.Y < 0.4f ? Cover.FlowerA : h.Y < 0.7f ? Cover.FlowerB : Cover.FlowerC;
                Flowers(b[(int)Cover.Tuft], b[(int)colour], colour == Cover.FlowerB ? null : b[(int)Cover.FlowerB], at - centre, h.Z, scene == 4);
            }
        });
        Grid(lo, width, depth, 10f, scene, 400, ref index, (at, h) =>
        {
            if (h.X < 0.35f)
            {
                Pebbles(b[(int)Cover.Pebble], at - centre, h.Y, 1 + (int)(h.Z * 3f));
            }
        });
    }

    /// <summary>A jittered grid over the rectangle, skipping the monsters' road and the metal hatch.</summary>
    private static void Grid(Vector2 lo, float width, float depth, float step, int scene, int salt, ref int index,
        Action<Vector3, Vector4> place)
    {
        for (var x = lo.X + step * 0.5f; x < lo.X + width; x += step)
        {
            for (var z = lo.Y + step * 0.5f; z < lo.Y + depth; z += step)
            {
                // Counted before the test below, so a refused cell still uses up its number and a
                // moved landmark does not reshuffle the cells after it.
                index++;
                // Each cell reads six consecutive hashes, s to s + 5, so the index advances by
                // six; a smaller factor would let neighbouring cells share values. The salt sets
                // the layers far apart.
                var s = salt * 7919 + index * 6;
                // With a hash from 0 to 1 the point moves at most 0.45 of a step from the middle
                // of its cell, so neighbours never coincide. It may cross the chunk's border but
                // stays in this chunk's mesh.
                var at = new Vector3(x + (Hash(scene, s) - 0.5f) * step * 0.9f, 0f, z + (Hash(scene, s + 1) - 0.5f) * step * 0.9f);
                if (!IsCoverFree(at))
                {
                    continue;
                }
                place(at, new Vector4(Hash(scene, s + 2), Hash(scene, s + 3), Hash(scene, s + 4), Hash(scene, s + 5)));
            }
        }
    }

    private static bool IsCoverFree(Vector3 at)
    {
        var min = LevelLayout.WanderMin;
        var max = LevelLayout.WanderMax;
        // Keeps a rim of 2 units bare, so wide patches reach less far past the edge.
        if (at.X < min.X + 2f || at.X > max.X - 2f || at.Z < min.Y + 2f || at.Z > max.Y - 2f)
        {
            return false;
        }
        // Leaves a strip 4.5 units to either side of the monsters' line, along the whole length of
        // the field.
        if (MathF.Abs(at.Z - LevelLayout.MonsterSpawn.Z) < 4.5f)
        {
            return false;
        }
        var hatch = at - LevelLayout.MetalSource;
        // Compares squared distances on the ground: 16 is a radius of 4 round the hatch, and a
        // point exactly on it is refused.
        return hatch.X * hatch.X + hatch.Z * hatch.Z > 16f && !IsInLandmark(at);
    }

    /// <summary>A flat irregular blob of grass, a hair above the field.</summary>
    private static void Patch(MeshBuilder b, Vector3 at, float radius, float seed)
    {
        const int Sides = 14;
        var centre = at + new Vector3(0f, 0.03f, 0f);
        var below = centre - Vector3.UnitY;
        // Width is multiplied and depth divided by the same factor, so a patch becomes longer or
        // broader while its area stays the same.
        var stretch = 0.7f + seed * 0.6f;
        Span<Vector3> ring = stackalloc Vector3[Sides];
        for (var i = 0; i < Sides; i++)
        {
            var a = MathF.Tau * i / Sides;
            // Three shallow lobes: the sine takes the radius from 0.7 to 1 times the given one,
            // and the seed turns the lobes so patches differ.
            var r = radius * (0.85f + 0.15f * MathF.Sin(a * 3f + seed * 17f));
            ring[i] = centre + new Vector3(MathF.Cos(a) * r * stretch, 0f, MathF.Sin(a) * r / stretch);
        }
        for (var i = 0; i < Sides; i++)
        {
            b.Triangle(centre, ring[i], ring[(i + 1) % Sides], below);
        }
    }

    /// <summary>A few thin leaning blades round a point.</summary>
    private static void Tuft(MeshBuilder b, Vector3 at, float seed, int blades)
    {
        for (var i = 0; i < blades; i++)
        {
            // The seed shifts the whole ring of blades by a part of one gap, keeping them evenly
            // spaced.
            var a = MathF.Tau * (i + seed) / blades;
            var height = 0.55f + 0.35f * MathF.Abs(MathF.Sin(seed * 31f + i * 1.7f));
            var offset = new Vector3(MathF.Cos(a) * 0.18f, height * 0.5f, MathF.Sin(a) * 0.18f);
            // The order counts: scale, then lean, then move. The two turns tip the blade's top
            // outwards, away from the middle, by up to 0.35 radians; leaning after the move would
            // swing the blade round the chunk's centre.
            var m = Matrix4x4.CreateScale(0.22f, height, 0.12f)
                * Matrix4x4.CreateRotationZ(MathF.Cos(a) * -0.35f) * Matrix4x4.CreateRotationX(MathF.Sin(a) * 0.35f)
                * Matrix4x4.CreateTranslation(at + offset);
            b.Pyramid(m);
        }
    }

    /// <summary>A cluster of round blossoms on a leafy base, yellow hearts on the pale ones (small cacti in the desert).</summary>
    private static void Flowers(MeshBuilder leaves, MeshBuilder petals, MeshBuilder? hearts, Vector3 at, float seed, bool desert)
    {
        // Three to six plants for a seed below 1: 0.5 gives 3 + 2 = 5.
        var count = 3 + (int)(seed * 4f);
        for (var i = 0; i < count; i++)
        {
            var a = MathF.Tau * i / count + seed * 5f;
            // The remainder spreads the distances between 0.4 and 1.1 without further hashes. With
            // seed 0.5 the first three plants lie at 0.75, about 1.01 and about 0.57.
            var r = 0.4f + 0.7f * ((i * 0.37f + seed) % 1f);
            var spot = at + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            if (desert)
            {
                // Cacti use only the petals builder, and stand 0.5 to 0.9 tall; leaves and hearts
                // are left untouched.
                var tall = 0.5f + 0.4f * ((i * 0.61f + seed) % 1f);
                petals.Capsule(Matrix4x4.CreateScale(0.28f, tall * 0.5f, 0.28f) * Matrix4x4.CreateTranslation(spot + new Vector3(0f, tall * 0.5f, 0f)), 1f, 6);
                continue;
            }
            leaves.Pyramid(Matrix4x4.CreateScale(0.4f, 0.5f, 0.4f) * Matrix4x4.CreateTranslation(spot + new Vector3(0f, 0.25f, 0f)));
            petals.Sphere(Matrix4x4.CreateScale(0.55f, 0.3f, 0.55f) * Matrix4x4.CreateTranslation(spot + new Vector3(0f, 0.58f, 0f)), 3, 6);
            hearts?.Sphere(Matrix4x4.CreateScale(0.22f, 0.16f, 0.22f) * Matrix4x4.CreateTranslation(spot + new Vector3(0f, 0.7f, 0f)), 2, 5);
        }
    }

    private static void Pebbles(MeshBuilder b, Vector3 at, float seed, int count)
    {
        for (var i = 0; i < count; i++)
        {
            // Successive pebbles turn by 0.31 of a circle and lie 0.6 further out each time, so
            // the first sits on the point itself and a third lies 1.2 away.
            var a = MathF.Tau * (seed + i * 0.31f);
            var size = 0.35f + 0.45f * ((seed * 7f + i * 0.43f) % 1f);
            var spot = at + new Vector3(MathF.Cos(a) * i * 0.6f, size * 0.2f, MathF.Sin(a) * i * 0.6f);
            b.Sphere(Matrix4x4.CreateScale(size, size * 0.5f, size * 0.8f) * Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(spot), 3, 6);
        }
    }
}
