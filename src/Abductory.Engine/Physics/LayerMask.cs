namespace Abductory.Engine;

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
            var layer = Layers.NameToLayer(names[i]);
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

/// <summary>The layers the game's objects sit on.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Ground = 3;
    public const int Player = 6;
    public const int Human = 7;
    public const int Monster = 8;
    public const int Item = 9;
    public const int Trigger = 10;
    public const int Bullet = 11;
    public const int Worker = 12;

    private static readonly (string Name, int Layer)[] Names =
    {
        ("Default", Default), ("Ground", Ground), ("Player", Player), ("Human", Human), ("Monster", Monster),
        ("Item", Item), ("Trigger", Trigger), ("Bullet", Bullet), ("Worker", Worker),
    };

    /// <summary>The layer of that name, or -1.</summary>
    public static int NameToLayer(string? name)
    {
        for (var i = 0; i < Names.Length; i++)
        {
            if (string.Equals(Names[i].Name, name, StringComparison.Ordinal))
            {
                return Names[i].Layer;
            }
        }
        return -1;
    }

    /// <summary>The layer's name, or an empty string for an unnamed layer.</summary>
    public static string LayerToName(int layer)
    {
        for (var i = 0; i < Names.Length; i++)
        {
            if (Names[i].Layer == layer)
            {
                return Names[i].Name;
            }
        }
        return string.Empty;
    }
}
