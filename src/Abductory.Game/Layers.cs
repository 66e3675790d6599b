using Abductory.Engine.Physics;
using Abductory.Game.Production;

namespace Abductory.Game;

/// <summary>
/// The physics layers the game's objects sit on, and every pair of them that passes through each other. The
/// builders put objects on these layers; the pairs are switched off where the level is built and started.
/// </summary>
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
    public const int LooseMetal = 13;
    // Kept in the collision table for scenes that place objects there; nothing of ours sits on them yet.
    public const int Reserved14 = 14;
    public const int Reserved15 = 15;

    /// <summary>Monsters, items, loose metal and triggers that pass through each other, switched off at level start.</summary>
    public static readonly int[] LevelPairs =
    {
        Monster, Item,
        Monster, LooseMetal,
        Item, Item,
        Item, LooseMetal,
        Reserved14, LooseMetal,
        Reserved14, Monster,
        Monster, Reserved15,
        LooseMetal, Reserved15,
        LooseMetal, LooseMetal,
        Trigger, LooseMetal,
    };

    /// <summary>Bullets fly through zones, each other, the people of the base and anything lying on the ground.</summary>
    public static readonly int[] BulletPairs =
    {
        Bullet, Trigger,
        Bullet, Bullet,
        Bullet, Human,
        Bullet, Item,
        Bullet, LooseMetal,
    };

    /// <summary>Humans walk through each other.</summary>
    public static readonly int[] HumanPairs = { Human, Human };

    private static readonly (int Layer, string Name)[] Names =
    {
        (Default, "Default"), (Ground, "Ground"), (Player, "Player"), (Human, "Human"), (Monster, "Monster"),
        (Item, "Item"), (Trigger, "Trigger"), (Bullet, "Bullet"), (Worker, "Worker"), (LooseMetal, "LooseMetal"),
        (Reserved14, "Reserved14"), (Reserved15, "Reserved15"),
    };

    /// <summary>Names the layers for lookups by name.</summary>
    public static void DefineNames()
    {
        for (var i = 0; i < Names.Length; i++)
        {
            LayerNames.Define(Names[i].Layer, Names[i].Name);
        }
    }

    /// <summary>Switches collisions off between each pair of a flat list of layer pairs.</summary>
    public static void IgnorePairs(int[] pairs)
    {
        for (var i = 0; i + 1 < pairs.Length; i += 2)
        {
            Physics.IgnoreLayerCollision(pairs[i], pairs[i + 1]);
        }
    }
}
