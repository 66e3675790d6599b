/*
 * Plays purchases through the shop's buttons and compares the recorded analytics events, names and
 * values in order, with literal expectations. Player upgrades report under one event name and
 * assistants under another, and both carry the level just reached plus the game level. Starting
 * levels are written into the save before the level opens, prices are read before the press, and
 * level and money are checked after it. The last test covers the attempts that gain nothing and
 * must stay silent.
 */
using Abductory.Game.Shop;

namespace Abductory.Game.Tests.Economy;

/// <summary>Every level bought, won by an advert or hired reaches analytics, sent from the shop's own buttons.</summary>
public sealed class PurchaseReportTests
{
    private static object[] Flat(Platform.RecordingAnalyticsReporter.Event sent)
    {
        // Lays the key and value pairs out in one row so they can be compared with the attribute's
        // array: capacity = 3 and level_count = 1 become "capacity", 3, "level_count", 1. The
        // order of the parameters therefore counts as well.
        var flat = new object[sent.Parameters.Length * 2];
        for (var i = 0; i < sent.Parameters.Length; i++)
        {
            flat[2 * i] = sent.Parameters[i].Key;
            flat[2 * i + 1] = sent.Parameters[i].Value;
        }
        return flat;
    }

    /// <summary>
    /// Indexed by upgrade kind, so the order has to follow the UpgradeButton ids.
    /// </summary>
    private static readonly string[] UpgradeSections = { "Capacity", "Speed", "Radius" };

    // Game level, upgrade kind, its saved level, money, rewarded advert loaded, what is sent.
    [Theory]
    [InlineData(1, UpgradeButton.CapacityID, 2, 500, false, new object[] { "capacity", 3, "level_count", 1 })]
    [InlineData(2, UpgradeButton.SpeedID, 0, 500, false, new object[] { "speed", 1, "level_count", 2 })]
    [InlineData(3, UpgradeButton.RadiusID, 4, 500, false, new object[] { "beam_radius", 5, "level_count", 3 })]
    [InlineData(4, UpgradeButton.CapacityID, 1, 0, true, new object[] { "capacity", 2, "level_count", 4 })]
    [InlineData(2, UpgradeButton.RadiusID, 3, 0, true, new object[] { "beam_radius", 4, "level_count", 2 })]
    public void A_player_upgrade_bought_or_won_by_an_advert_reports_its_new_level(int gameLevel, int kind, int saved, int money,
        bool byAdvert, object[] expected)
    {
        using var game = new EconomyLevel(gameLevel, money, rewardedLoaded: byAdvert,
            edit: root => root["Upgrade"]![UpgradeSections[kind]]!["Level"] = saved);
        var button = game.Upgrade(kind);
        // The list is indexed by the current level, so costs[saved] is the price of reaching saved
        // + 1. With a saved level of 2 the third entry is paid and level 3 reported.
        var price = button.costs[saved];
        game.OpenShop();
        game.PlayerTab();

        game.Press(byAdvert ? EconomyLevel.UpgradeAdsButtonName(kind) : EconomyLevel.UpgradeButtonName(kind));

        // Single also rules out a second event for the same press.
        var sent = Assert.Single(game.services.Analytics.Named("buy_upgrade_player"));
        Assert.Equal(expected, Flat(sent));
        Assert.False(sent.Flushed);
        Assert.Equal(saved + 1, button.level);
        // An upgrade won by an advert leaves the money alone; a bought one takes exactly the
        // listed price.
        Assert.Equal(byAdvert ? money : money - price, game.money);
    }

    // Game level, assistant id, its saved level, money, rewarded advert loaded, what is sent.
    [Theory]
    [InlineData(1, 0, 0, 0, false, new object[] { "assistant_name", "bag_loader", "upgrade_level", 1, "level_count", 1 })]
    [InlineData(2, 1, 2, 5000, false, new object[] { "assistant_name", "loader_of_bodies", "upgrade_level", 3, "level_count", 2 })]
    [InlineData(3, 2, 0, 0, true, new object[] { "assistant_name", "loader_of_brains", "upgrade_level", 1, "level_count", 3 })]
    [InlineData(4, HireButton.CatcherID, 1, 0, true,
        new object[] { "assistant_name", "catcher_of_people", "upgrade_level", 2, "level_count", 4 })]
    [InlineData(2, HireButton.CatcherID, 0, 5000, false,
        new object[] { "assistant_name", "catcher_of_people", "upgrade_level", 1, "level_count", 2 })]
    public void A_hire_or_an_assistant_level_bought_or_won_by_an_advert_reports_the_new_level(int gameLevel, int id, int saved,
        int money, bool byAdvert, object[] expected)
    {
        using var game = new EconomyLevel(gameLevel, money, rewardedLoaded: byAdvert, edit: root =>
        {
            // Worker ids count from 0 but their save keys from 1, so id 1 lives in Assistent_2.
            // The catcher has a section of its own and always uses Assistent_1 there.
            var entry = id == HireButton.CatcherID
                ? root["AssistentCathc"]!["Assistent_1"]!
                : root["Assistent"]!["Assistent_" + (id + 1)]!;
            // The hired flag is kept in step with the level: a level above zero belongs to a hired
            // assistant.
            entry["activeID"] = saved > 0 ? 1 : 0;
            entry["levelUpgrde"] = saved;
        });
        game.OpenShop();
        var button = game.Hire(id);
        // Read before the press, since a purchase moves the card on to its next price. For the
        // free bag loader it has to be 0, as that case starts with no money.
        var price = button.ChargeNow;

        game.Press((byAdvert ? "HireAdsButton" : "HireButton") + id);

        var sent = Assert.Single(game.services.Analytics.Named("buy_upgrade_assistant"));
        Assert.Equal(expected, Flat(sent));
        Assert.False(sent.Flushed);
        Assert.Equal(saved + 1, button.levelUpgrade);
        Assert.Equal(byAdvert ? money : money - price, game.money);
        Assert.True(game.Worker(id).activeSelf);
    }

    [Fact]
    public void Nothing_is_reported_when_nothing_was_gained()
    {
        using var game = new EconomyLevel(2, 10, rewardedLoaded: true, edit: root => root["Upgrade"]!["Speed"]!["Level"] = 0);
        game.services.Adverts.RewardSucceeds = false;
        var radius = game.Upgrade(UpgradeButton.RadiusID);
        // The last index of the price list is the highest level, so nothing is left to buy for the
        // radius.
        radius.level = radius.costs.Count - 1;
        game.OpenShop();

        // Too poor, an advert that fails, and the highest level.
        game.Press("HireButton2");
        game.Press("HireAdsButton3");
        game.PlayerTab();
        game.Press(EconomyLevel.UpgradeButtonName(UpgradeButton.SpeedID));
        game.Press(EconomyLevel.UpgradeAdsButtonName(UpgradeButton.SpeedID));
        // The purchase method is called directly here, without going through a button, and must
        // refuse by itself at the highest level.
        radius.BuyBeamRadius();

        // One advert for the catcher and one for speed were really shown, so the empty reports
        // below come from failed rewards and not from presses that did nothing.
        Assert.Equal(2, game.services.Adverts.Rewarded.Count);
        Assert.Empty(game.services.Analytics.Named("buy_upgrade_player"));
        Assert.Empty(game.services.Analytics.Named("buy_upgrade_assistant"));
        Assert.Equal(10, game.money);
    }
}
