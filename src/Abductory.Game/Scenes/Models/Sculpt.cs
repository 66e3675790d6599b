using Abductory.Engine.Core;
using Abductory.Engine.Rendering;
using Abductory.Game.Battle;

namespace Abductory.Game.Scenes.Models;

/// <summary>How a sculpted shape is painted: a colour, lit or glowing, and whether its underside goes darker.</summary>
public readonly record struct Tone(string hex, ShaderKind kind, bool darkUnder)
{
    /// <summary>Lit, with the faces that look down a shade darker.</summary>
    public static Tone Shaded(string hex) => new(hex, ShaderKind.Lit, true);

    /// <summary>Lit in one colour all round (small details, metal).</summary>
    public static Tone Flat(string hex) => new(hex, ShaderKind.Lit, false);

    /// <summary>Unlit: eyes and teeth stay bright in any light.</summary>
    public static Tone Bright(string hex) => new(hex, ShaderKind.Unlit, false);
}

/// <summary>
/// One rigid piece of a figure (a torso, a head, a forearm) modelled from several shapes and drawn as one mesh per
/// colour, so a creature gets rounded, overlapping forms without one draw per shape. A piece is built once per
/// name and its meshes are shared by every later figure that asks for the same name.
/// </summary>
public sealed class Sculpt
{
    private sealed record Piece(Tone tone, Mesh mesh);

    private static readonly Dictionary<string, Piece[]> Built = new();
    private static readonly Lock Gate = new();

    /// <summary>Faces turned further down than this (cosine against straight down) take the darker shade.</summary>
    private const float UnderCosine = 0.3f;

    /// <summary>How much darker an underside is.</summary>
    private const float UnderShade = 0.78f;

    private readonly string name;
    private readonly Transform pivot;
    private readonly Piece[]? cached;
    private readonly List<(Tone tone, MeshBuilder builder)> tones = new();
    private readonly MeshBuilder? scratch;

    public Sculpt(string name, Transform pivot)
    {
        this.name = name;
        this.pivot = pivot;
        lock (Gate)
        {
            Built.TryGetValue(name, out cached);
        }
        // A piece built before takes its meshes from the first one and skips the modelling.
        scratch = cached is null ? new MeshBuilder() : null;
    }

    public Sculpt Ball(Tone tone, Vector3 at, Vector3 size, Vector3 euler = default, int rings = 5, int sides = 10)
    {
        if (scratch is not null)
        {
            scratch.Sphere(Place(at, size, euler), rings, sides);
            Take(scratch, tone);
        }
        return this;
    }

    public Sculpt Dome(Tone tone, Vector3 at, Vector3 size, Vector3 euler = default)
    {
        if (scratch is not null)
        {
            scratch.Dome(Place(at, size, euler), 3, 10);
            Take(scratch, tone);
        }
        return this;
    }

    public Sculpt Box(Tone tone, Vector3 at, Vector3 size, Vector3 euler = default)
    {
        if (scratch is not null)
        {
            scratch.Box(Place(at, size, euler));
            Take(scratch, tone);
        }
        return this;
    }

    /// <summary>A ring of <paramref name="sides"/> corners, a unit across and tall before <paramref name="size"/>.</summary>
    public Sculpt Cylinder(Tone tone, Vector3 at, Vector3 size, Vector3 euler = default, int sides = 10)
    {
        if (scratch is not null)
        {
            scratch.Cylinder(Place(at, size, euler), sides);
            Take(scratch, tone);
        }
        return this;
    }

    public Sculpt Cone(Tone tone, Vector3 at, Vector3 size, Vector3 euler = default, int sides = 6)
    {
        if (scratch is not null)
        {
            scratch.Cone(Place(at, size, euler), sides);
            Take(scratch, tone);
        }
        return this;
    }

    /// <summary>A curled point (horn, tusk, claw) growing from <paramref name="at"/> along the turned Y axis.</summary>
    public Sculpt Horn(Tone tone, Vector3 at, float length, float radius, float bendDegrees, Vector3 euler)
    {
        if (scratch is not null)
        {
            scratch.Horn(Place(at, Vector3.One, euler), length, radius, bendDegrees * Rotation.Deg2Rad);
            Take(scratch, tone);
        }
        return this;
    }

    /// <summary>A limb hanging from <paramref name="at"/>: round at both ends, thick to thin (or thin to thick).</summary>
    public Sculpt Limb(Tone tone, Vector3 at, float topRadius, float bottomRadius, float length, Vector3 euler = default)
    {
        if (scratch is not null)
        {
            scratch.RoundedCone(Place(at, Vector3.One, euler), topRadius, bottomRadius, length, 10);
            Take(scratch, tone);
        }
        return this;
    }

    /// <summary>Draws the piece under its pivot: one renderer per colour and shade. Returns the first (the main colour).</summary>
    public MeshRenderer? Finish()
    {
        var pieces = cached ?? Store();
        MeshRenderer? first = null;
        for (var i = 0; i < pieces.Length; i++)
        {
            var piece = pieces[i];
            var material = piece.tone.kind == ShaderKind.Unlit ? ArtKit.Unlit(piece.tone.hex) : ArtKit.Lit(piece.tone.hex);
            var renderer = ArtKit.Mesh(piece.mesh.name, pivot, piece.mesh, Vector3.Zero, material);
            first ??= renderer;
        }
        return first;
    }

    private Piece[] Store()
    {
        var pieces = new List<Piece>(tones.Count);
        for (var i = 0; i < tones.Count; i++)
        {
            var (tone, builder) = tones[i];
            if (builder.TriangleCount > 0)
            {
                pieces.Add(new Piece(tone, builder.ToMesh(name + " " + tone.hex)));
            }
        }
        var stored = pieces.ToArray();
        lock (Gate)
        {
            // Another world may have finished the same piece meanwhile: everyone keeps the first.
            if (!Built.TryAdd(name, stored))
            {
                stored = Built[name];
            }
        }
        return stored;
    }

    private static Matrix4x4 Place(Vector3 at, Vector3 size, Vector3 euler) =>
        Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(Rotation.Euler(euler)) * Matrix4x4.CreateTranslation(at);

    private void Take(MeshBuilder shapes, Tone tone)
    {
        var top = Builder(tone);
        var under = tone.darkUnder ? Builder(new Tone(Darker(tone.hex), tone.kind, false)) : top;
        shapes.SplitInto(top, under, UnderCosine);
    }

    private MeshBuilder Builder(Tone tone)
    {
        for (var i = 0; i < tones.Count; i++)
        {
            if (tones[i].tone.hex == tone.hex && tones[i].tone.kind == tone.kind)
            {
                return tones[i].builder;
            }
        }
        var builder = new MeshBuilder();
        tones.Add((tone, builder));
        return builder;
    }

    private static string Darker(string hex)
    {
        var c = Color.FromHex(hex);
        // A touch of blue in the shade, as a sky-lit underside has.
        return "#" + Byte(c.r * UnderShade) + Byte(c.g * UnderShade) + Byte(c.b * UnderShade + 0.04f);
    }

    private static string Byte(float v) => ((int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f)).ToString("X2", System.Globalization.CultureInfo.InvariantCulture);
}
