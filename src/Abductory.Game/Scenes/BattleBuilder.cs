namespace Abductory.Game.Scenes;

/// <summary>Puts the battle's components into a level (builder, monsters, base, defenders, station, humans).</summary>
public static partial class BattleBuilder
{
    public static void Build(LevelContext ctx)
    {
        // Filled in as its components arrive.
    }
}
