namespace Abductory.Game.Scenes;

/// <summary>Puts the production chain's components into a level (carrier, beam, conveyors, zones, workers).</summary>
public static partial class ProductionBuilder
{
    public static void Build(LevelContext ctx)
    {
        // Filled in as the chain's components arrive.
    }
}
