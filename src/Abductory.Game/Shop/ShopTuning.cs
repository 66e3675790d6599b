using Abductory.Game.Production;

namespace Abductory.Game.Shop;

/// <summary>The shop's numbers: what each upgrade level costs and shows, and what hiring each worker costs.</summary>
public static class ShopTuning
{
    // Prices of the next level from each level. A level's chain earns about 10 per caught human, and the
    // first capacity level of the first level is free anyway.
    public static readonly int[] CapacityCosts = { 40, 45, 65, 90, 125, 170, 230, 300, 400, 520 };
    public static readonly int[] SpeedCosts = { 30, 50, 75, 110, 150, 200, 270, 360 };
    public static readonly int[] RadiusCosts = { 35, 55, 80, 115, 160, 215, 290, 380 };
    // What the speed and radius cards show at each level, as a share of the starting value.
    public static readonly int[] SpeedPercents = { 100, 112, 125, 137, 150, 162, 175, 187 };
    public static readonly int[] RadiusPercents = { 100, 108, 116, 125, 133, 141, 150, 158 };

    /// <summary>One hiring button's tuning: hire price, level price rule and the speed shown per level.</summary>
    public readonly record struct WorkerOffer(string title, string duty, string icon, int cost, float baseCost, float multiplier);

    public static readonly WorkerOffer[] Offers =
    {
        new("BAG LOADER", "Bags to the parts belts", "bag", 80, 60f, 1.3f),
        new("BODY LOADER", "Bodies to the builder", "body", 90, 80f, 1.3f),
        new("BRAIN LOADER", "Brains to the builder", "brain", 90, 90f, 1.3f),
        new("CATCHER", "Catches humans for you", "catch", 80, 100f, 1.3f),
    };

    // Long enough that no player's worker runs past the end of the list.
    private const int ShownWorkerLevels = 60;

    /// <summary>
    /// What a worker gets done at levels 1, 2, 3, ... as a share of level 1, worked out from what the workers are
    /// given: it carries its level in items at its level's walking speed, so a level that walks slower still
    /// moves more, and the card never reads as a step down.
    /// </summary>
    public static int[] WorkerSpeedPercents()
    {
        var first = Worker.SpeedForLevel(1);
        var percents = new int[ShownWorkerLevels];
        for (var level = 1; level <= ShownWorkerLevels; level++)
        {
            percents[level - 1] = (int)MathF.Round(100f * level * Worker.SpeedForLevel(level) / first);
        }
        return percents;
    }
}
