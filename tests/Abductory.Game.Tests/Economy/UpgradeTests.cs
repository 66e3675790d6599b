/*
 * Tests the shop's upgrades: what a level costs, what it changes on the carrier or the workers,
 * and how the tutorial's upgrade step holds the shop open. Each test builds an EconomyLevel with a
 * game level and, where needed, money, a tutorial stage or a loaded advert. Most then open the
 * shop and the player tab, press buttons by name, and compare the button's level and labels, the
 * money and the carrier. Test price lists go in before the shop opens, so that the opening refresh
 * shows them.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Storage;
using Abductory.Game.Flow;
using Abductory.Game.Presentation;
using Abductory.Game.Production;
using Abductory.Game.Shop;
using Abductory.Game.Tutorial;

namespace Abductory.Game.Tests.Economy;

public sealed class UpgradeTests
{
    private const string Capacity = "UpgradeButtonCAPACITY";

    [Theory]
    [InlineData(1, "FREE", true)]
    [InlineData(2, "40", false)]
    [InlineData(3, "40", false)]
    public void The_first_capacity_level_is_free_on_game_level_one_only(int gameLevel, string shown, bool boughtWithNothing)
    {
        // No money is given, so the first level can be bought only where it is free.
        using var game = new EconomyLevel(gameLevel);
        var startCapacity = game.carrier.maxPickUpCount;
        game.OpenShop();
        game.PlayerTab();
        var button = game.zone.capacityControl;

        Assert.Equal(shown, button.costText.text);
        game.Press(Capacity);
        Assert.Equal(boughtWithNothing ? 1 : 0, button.level);
        Assert.Equal(startCapacity + (boughtWithNothing ? 1 : 0), game.carrier.maxPickUpCount);
        Assert.Equal(0, game.money);
    }

    [Fact]
    public void A_listed_price_of_zero_reads_free_after_a_refresh()
    {
        using var game = new EconomyLevel(2);
        game.OpenShop();
        game.PlayerTab();
        var speed = game.zone.playerSpeed;
        // costs is indexed by the level being left, so entry 2 is the price shown at level 2. The
        // label counts from 1, hence LVL 3.
        speed.costs[2] = 0;
        speed.level = 2;
        // Fields set directly do not touch the labels; CheckState redraws them.
        speed.CheckState();
        Assert.Equal("FREE", speed.costText.text);
        Assert.Equal("LVL 3", speed.levelText.text);
    }

    // Prices unlike each other and unlike the scene's, so a charge of the wrong level's price shows.
    private static readonly int[] Fixture = { 47, 83, 131, 212 };

    private static void UseFixturePrices(UpgradeButton button)
    {
        button.costs.Clear();
        button.costs.AddRange(Fixture);
    }

    /// <summary>
    /// The first price is 47: 46 is one short, 47 leaves 0, and 130 leaves 83.
    /// </summary>
    [Theory]
    [InlineData(46, false)]
    [InlineData(47, true)]
    [InlineData(130, true)]
    public void Money_equal_to_the_price_is_enough_and_turns_the_button_green(int money, bool buys)
    {
        using var game = new EconomyLevel(2, money);
        var speed = game.zone.playerSpeed;
        UseFixturePrices(speed);
        game.OpenShop();
        game.PlayerTab();
        Assert.Equal(buys ? speed.green : speed.gray, speed.btnBuy.color);

        game.Press("UpgradeButtonSPEED");
        Assert.Equal(buys ? 1 : 0, speed.level);
        Assert.Equal(buys ? money - Fixture[0] : money, game.money);
        Assert.Equal(buys ? 9f : 8f, game.carrier.movementSpeed);
    }

    [Theory]
    [InlineData(UpgradeButton.CapacityID)]
    [InlineData(UpgradeButton.SpeedID)]
    [InlineData(UpgradeButton.RadiusID)]
    public void Each_purchase_charges_the_price_of_the_level_it_leaves_as_the_button_showed_it(int kind)
    {
        using var game = new EconomyLevel(2, 1000);
        var button = game.Upgrade(kind);
        UseFixturePrices(button);
        game.OpenShop();
        game.PlayerTab();

        var shown = new List<string>();
        var charged = new List<int>();
        // Ends when the buy button disappears at the top level; the count bounds the loop if it
        // never does.
        while (EconomyLevel.Shown(EconomyLevel.UpgradeButtonName(kind)) && charged.Count < Fixture.Length)
        {
            shown.Add(button.costText.text);
            // The charge is taken from the money itself, so it can be held against the price shown
            // just before.
            var before = game.money;
            game.Press(EconomyLevel.UpgradeButtonName(kind));
            charged.Add(before - game.money);
        }
        // Four prices allow three purchases: the top level is the count less one, so 212 is
        // neither shown nor charged, and 1000 - 261 = 739 is left.
        Assert.Equal(new[] { "47", "83", "131" }, shown);
        Assert.Equal(new[] { 47, 83, 131 }, charged);
        Assert.Equal(3, button.level);
        Assert.Equal(1000 - 47 - 83 - 131, game.money);
    }

    [Theory]
    [InlineData(UpgradeButton.CapacityID)]
    [InlineData(UpgradeButton.SpeedID)]
    [InlineData(UpgradeButton.RadiusID)]
    public void Three_prices_stop_at_level_two_and_neither_purchase_nor_reward_goes_further(int kind)
    {
        using var game = new EconomyLevel(2, 1000, rewardedLoaded: true);
        var button = game.Upgrade(kind);
        button.costs.Clear();
        // With three prices the top level is 2, so 13 and 29 are paid, 71 is not, and 958 remains.
        button.costs.AddRange(new[] { 13, 29, 71 });
        game.OpenShop();
        game.PlayerTab();

        for (var i = 0; i < 3; i++)
        {
            if (EconomyLevel.Shown(EconomyLevel.UpgradeButtonName(kind)))
            {
                game.Press(EconomyLevel.UpgradeButtonName(kind));
            }
        }
        Assert.Equal(2, button.level);
        Assert.Equal("LVL 3", button.levelText.text);
        Assert.True(button.max.activeSelf);
        Assert.False(button.buy.activeSelf);
        Assert.Equal(1000 - 13 - 29, game.money);

        var capacity = game.carrier.maxPickUpCount;
        var speed = game.carrier.movementSpeed;
        var radius = game.carrier.maxGunRadius;
        // Calls the purchase methods directly, past the hidden button, to check that they stop at
        // the top level themselves.
        button.BuyCapacity();
        button.BuyPlayerSpeed();
        button.BuyBeamRadius();
        button.ShowRewardUpgrade();
        // The advert is still requested once, but its reward adds no level.
        Assert.Single(game.services.Adverts.Rewarded);
        Assert.Equal(2, button.level);
        Assert.Equal(1000 - 13 - 29, game.money);
        Assert.Equal((capacity, speed, radius), (game.carrier.maxPickUpCount, game.carrier.movementSpeed, game.carrier.maxGunRadius));
    }

    /// <summary>
    /// With no prices there is no level to leave: level 0 is already the top, max is shown and the
    /// label reads LVL 1.
    /// </summary>
    [Fact]
    public void An_empty_price_list_counts_as_the_highest_level()
    {
        using var game = new EconomyLevel(1, 1000, rewardedLoaded: true);
        foreach (var button in new[] { game.zone.capacityControl, game.zone.playerSpeed, game.zone.beamRadius })
        {
            button.costs.Clear();
        }
        game.OpenShop();
        game.PlayerTab();

        foreach (var button in new[] { game.zone.capacityControl, game.zone.playerSpeed, game.zone.beamRadius })
        {
            button.BuyCapacity();
            button.BuyPlayerSpeed();
            button.BuyBeamRadius();
            button.ShowRewardUpgrade();
            Assert.Equal(0, button.level);
            Assert.True(button.max.activeSelf);
            Assert.Equal("LVL 1", button.levelText.text);
        }
        // Reading a price from an empty list would throw, so the exception count matters here as
        // well as the money.
        Assert.Equal(0, Runtime.ExceptionCount);
        Assert.Equal(1000, game.money);
    }

    [Fact]
    public void Speed_bought_during_the_speed_booster_doubles_the_new_base_speed()
    {
        using var game = new EconomyLevel(2, 100);
        // movementSpeed keeps the base speed and wController.speed the boosted one: buying moves
        // the base from 8 to 9, and the factor of 2 makes 18. SetSpeed(true) then returns the
        // controller to the base.
        game.carrier.SetSpeedBooster(game.carrier.movementSpeed * PlayerController.SpeedBoosterFactor);
        game.OpenShop();
        game.PlayerTab();
        game.Press("UpgradeButtonSPEED");

        Assert.Equal(9f, game.carrier.movementSpeed);
        Assert.Equal(18f, game.carrier.wController.speed);
        game.carrier.SetSpeed(true);
        Assert.Equal(9f, game.carrier.wController.speed);
    }

    [Fact]
    public void Ten_beam_radius_levels_add_a_tenth_each_in_single_precision_and_resize_the_beam_at_once()
    {
        using var game = new EconomyLevel(2);
        var radius = game.zone.beamRadius;
        radius.costs.Clear();
        // Eleven entries give ten levels, and a price of 0 lets them be bought without money.
        radius.costs.AddRange(new int[11]);
        game.OpenShop();
        game.PlayerTab();

        var expected = game.carrier.maxGunRadius;
        for (var i = 0; i < 10; i++)
        {
            game.Press("UpgradeButtonBEAM");
            // Adds 0.1f step by step, as the exact comparison requires; start + 10 * 0.1f could
            // round differently in the last digits.
            expected += 0.1f;
            Assert.Equal(expected, game.carrier.maxGunRadius);
            Assert.Equal(expected, game.carrier.gun!.transform.localScale.X);
        }
        Assert.Equal(10, radius.level);
    }

    [Fact]
    public void Opening_the_player_tab_refreshes_the_capacity_colour_only_and_the_other_two_fully()
    {
        using var game = new EconomyLevel(2);
        game.OpenShop();
        game.PlayerTab();
        // Leaving the player tab makes the next PlayerTab a real opening, which is what triggers
        // the refresh.
        game.Press("TabStaff");
        var buttons = new[] { game.zone.capacityControl, game.zone.playerSpeed, game.zone.beamRadius };
        foreach (var button in buttons)
        {
            button.costText.text = "stale";
            button.levelText.text = "stale";
        }
        // With 1000 the capacity button can be afforded, so a fresh colour shows as green although
        // its texts stay stale.
        game.money = 1000;
        game.PlayerTab();

        Assert.Equal("stale", game.zone.capacityControl.costText.text);
        Assert.Equal(game.zone.capacityControl.green, game.zone.capacityControl.btnBuy.color);
        Assert.Equal((ShopTuning.SpeedCosts[0].ToString(), "LVL 1"),
            (game.zone.playerSpeed.costText.text, game.zone.playerSpeed.levelText.text));
        Assert.Equal((ShopTuning.RadiusCosts[0].ToString(), "LVL 1"),
            (game.zone.beamRadius.costText.text, game.zone.beamRadius.levelText.text));
    }

    [Fact]
    public void At_the_upgrade_step_the_shop_stays_open_until_the_first_capacity_level_closes_it()
    {
        using var game = new EconomyLevel(1, tutorial: TutorialStage.Upgrade);
        game.OpenShop();
        game.Press("CloseShopButton");
        // The close button has no effect while the step's capacity level can still be gained.
        Assert.True(game.zone.IsOpen);

        game.PlayerTab();
        game.Press(Capacity);
        Assert.False(game.zone.IsOpen);
        Assert.Equal(TutorialStage.MetalParts, PlayerPrefs.GetInt(PrefKeys.Tutorial));
        Assert.False(SceneKit.The<UIController>().textBuyUpgradesPlayer!.activeSelf);
    }

    // The free level was taken before the step began, and the next one cannot be paid for.
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(0, true, true)]
    [InlineData(60, false, true)]
    public void At_the_upgrade_step_the_shop_stays_open_only_while_a_capacity_level_can_be_gained(int money, bool rewarded,
        bool staysOpen)
    {
        // Level 1 is set both in the data the level is built from and on the live button, so the
        // two agree that the free level is gone.
        using var game = new EconomyLevel(1, money, TutorialStage.Upgrade, rewarded,
            edit: root => root["Upgrade"]!["Capacity"]!["Level"] = 1);
        game.zone.capacityControl.level = 1;
        game.OpenShop();
        // With no money and no advert nothing can be gained, so the shop closes; an advert, or 60
        // for the next level, keeps it open.
        game.Press("CloseShopButton");
        Assert.Equal(staysOpen, game.zone.IsOpen);
        Assert.Equal(TutorialStage.Upgrade, PlayerPrefs.GetInt(PrefKeys.Tutorial));
    }

    [Fact]
    public void A_capacity_level_won_by_an_advert_at_the_upgrade_step_ends_the_step_like_a_purchase()
    {
        using var game = new EconomyLevel(1, 0, TutorialStage.Upgrade, rewardedLoaded: true);
        // Level 1 puts the free level behind, and with no money the advert is the only way up.
        game.zone.capacityControl.level = 1;
        var capacity = game.carrier.maxPickUpCount;
        game.OpenShop();
        game.PlayerTab();
        game.Press(EconomyLevel.UpgradeAdsButtonName(UpgradeButton.CapacityID));

        Assert.Equal(2, game.zone.capacityControl.level);
        Assert.Equal(capacity + 1, game.carrier.maxPickUpCount);
        Assert.Equal(TutorialStage.MetalParts, PlayerPrefs.GetInt(PrefKeys.Tutorial));
        Assert.False(game.zone.IsOpen);
        Assert.Equal("get_player_upgrade", Assert.Single(game.services.Adverts.Rewarded).placement);
    }

    [Fact]
    public void A_rewarded_advert_that_fails_grants_no_level()
    {
        using var game = new EconomyLevel(2, 0, rewardedLoaded: true);
        game.services.Adverts.RewardSucceeds = false;
        game.OpenShop();
        game.PlayerTab();
        Assert.True(EconomyLevel.Shown(EconomyLevel.UpgradeAdsButtonName(UpgradeButton.SpeedID)));
        game.Press(EconomyLevel.UpgradeAdsButtonName(UpgradeButton.SpeedID));

        Assert.Equal(0, game.zone.playerSpeed.level);
        Assert.Equal(8f, game.carrier.movementSpeed);
        Assert.Single(game.services.Adverts.Rewarded);
    }

    /// <summary>
    /// From level 2 the speed is level + 4, so 2 gives 6 and 5 gives 9; level 1 walks at 9 too, and
    /// level 0 does the same. The number carried equals the level, even at 0.
    /// </summary>
    [Theory]
    [InlineData(1, 9f)]
    [InlineData(2, 6f)]
    [InlineData(3, 7f)]
    [InlineData(4, 8f)]
    [InlineData(5, 9f)]
    [InlineData(0, 9f)]
    public void A_worker_walks_at_the_speed_of_its_level_and_carries_as_many_items(int level, float speed)
    {
        using var game = new EconomyLevel(2);
        for (var id = 0; id < 3; id++)
        {
            game.zone.SetWorkerUpgrade(id, level, level);
            Assert.Equal((level, speed), game.Handed(id));
        }
        // The catcher is set through its own method but must follow the same table as workers 0 to
        // 2.
        game.zone.SetCatcherUpgrade(level, level);
        Assert.Equal((level, speed), game.Handed(HireButton.CatcherID));
    }
}
