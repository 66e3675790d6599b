using Abductory.Engine.Core;

namespace Abductory.Engine.Physics;

/// <summary>Layer masks are plain integers with bit N set for layer N.</summary>
public static class LayerMask
{
    public const int Everything = ~0;
    public const int Nothing = 0;

    public static int GetMask(params int[] layers)
    {
        var mask = 0;
        for (var i = 0; i < layers.Length; i++)
        {
            var layer = layers[i];
            if (layer is < 0 or > 31)
            {
                Log.Warning($"LayerMask: layer {layer} is outside 0 to 31; left out of the mask.");
                continue;
            }
            mask |= 1 << layer;
        }
        return mask;
    }

    public static int GetMask(params string[] names)
    {
        var mask = 0;
        for (var i = 0; i < names.Length; i++)
        {
            var layer = LayerNames.NameToLayer(names[i]);
            if (layer < 0)
            {
                Log.Warning($"LayerMask: no layer is called \"{names[i]}\"; left out of the mask.");
                continue;
            }
            mask |= 1 << layer;
        }
        return mask;
    }

    public static bool Contains(int mask, int layer) => layer is >= 0 and <= 31 && (mask & (1 << layer)) != 0;
}

/// <summary>
/// Names for layers, which the game defines once at start; layer 0 is "Default" until the game says otherwise.
/// </summary>
public static class LayerNames
{
    private static readonly string[] Names = CreateNames();

    private static string[] CreateNames()
    {
        var names = new string[32];
        Array.Fill(names, string.Empty);
        names[0] = "Default";
        return names;
    }

    /// <summary>Gives a layer its name; a layer outside 0 to 31 or an empty name is logged and ignored.</summary>
    public static void Define(int layer, string name)
    {
        if (layer is < 0 or > 31 || string.IsNullOrEmpty(name))
        {
            Log.Warning($"LayerNames: layer {layer} named \"{name}\" is not a layer 0 to 31 with a name; left unnamed.");
            return;
        }
        Names[layer] = name;
    }

    /// <summary>The layer of that name, or -1.</summary>
    public static int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }
        for (var i = 0; i < Names.Length; i++)
        {
            if (string.Equals(Names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The layer's name, or an empty string for an unnamed layer.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and <= 31 ? Names[layer] : string.Empty;
}
