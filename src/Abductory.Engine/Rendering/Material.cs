using System.Numerics;
using Abductory.Engine.Core;

namespace Abductory.Engine.Rendering;

/// <summary>How the host shades a material.</summary>
public enum ShaderKind
{
    /// <summary>Directional light, ambient and fog.</summary>
    Lit,
    /// <summary>Flat colour, no light (glows, beams, markers).</summary>
    Unlit,
    /// <summary>A ghost that is solid up to the "_Fill" fraction of its height and see-through above.</summary>
    Fill,
    /// <summary>Lit, with stripes that scroll with the "_BaseMap" texture offset (belts).</summary>
    Stripes,
}

/// <summary>
/// Colour and named parameters read by the host. Shared by every renderer that uses it; ask a renderer for
/// its own <see cref="MeshRenderer.material"/> to change one object alone.
/// </summary>
public sealed class Material
{
    private const int MaxParameters = 8;
    private readonly string?[] floatNames = new string?[MaxParameters];
    private readonly float[] floatValues = new float[MaxParameters];
    private readonly string?[] offsetNames = new string?[MaxParameters];
    private readonly Vector2[] offsetValues = new Vector2[MaxParameters];

    public string name;
    public ShaderKind shader;
    public Color color;
    /// <summary>Second colour: the stripes of a belt, the see-through part of a ghost.</summary>
    public Color secondaryColor = new(0.2f, 0.2f, 0.2f);
    public float emission;

    public Material(string name, Color color, ShaderKind shader = ShaderKind.Lit)
    {
        this.name = name;
        this.color = color;
        this.shader = shader;
    }

    public Material Clone()
    {
        var copy = new Material(name, color, shader) { secondaryColor = secondaryColor, emission = emission };
        Array.Copy(floatNames, copy.floatNames, MaxParameters);
        Array.Copy(floatValues, copy.floatValues, MaxParameters);
        Array.Copy(offsetNames, copy.offsetNames, MaxParameters);
        Array.Copy(offsetValues, copy.offsetValues, MaxParameters);
        return copy;
    }

    public void SetFloat(string property, float value) => floatValues[Slot(floatNames, property)] = value;

    public float GetFloat(string property)
    {
        var i = Find(floatNames, property);
        return i < 0 ? 0f : floatValues[i];
    }

    public bool HasFloat(string property) => Find(floatNames, property) >= 0;

    public void SetTextureOffset(string property, Vector2 offset) => offsetValues[Slot(offsetNames, property)] = offset;

    public Vector2 GetTextureOffset(string property)
    {
        var i = Find(offsetNames, property);
        return i < 0 ? Vector2.Zero : offsetValues[i];
    }

    private static int Find(string?[] names, string property)
    {
        for (var i = 0; i < names.Length; i++)
        {
            if (names[i] is { } n && string.Equals(n, property, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    private static int Slot(string?[] names, string property)
    {
        var i = Find(names, property);
        if (i >= 0)
        {
            return i;
        }
        for (var j = 0; j < names.Length; j++)
        {
            if (names[j] is null)
            {
                names[j] = property;
                return j;
            }
        }
        throw new InvalidOperationException($"Material '{property}': too many parameters.");
    }
}
