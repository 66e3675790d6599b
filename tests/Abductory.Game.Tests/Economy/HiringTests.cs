/*
 * Checks hiring and levelling of the shop's assistants: who is free, what a level costs, what the
 * card shows, and how adverts and the tutorial take part. Each test opens an EconomyLevel, puts
 * the card or save values in place, opens the shop on its pad and presses the real buttons by
 * name. The results are read from the card, the zone's hired flags, the worker object and the
 * player's money, which must all agree. Ids 0 to 2 are the workers and 3 is the catcher.
 */
using Abductory.Engine.Core;
using Abductory.Game.Presentation;
using Abductory.Game.Production;
using Abductory.Game.Shop;
using Abductory.Game.Tutorial;

namespace Abductory.Game.Tests.Economy;

public sealed class HiringTests
{
    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(1, 1, false)]
    [InlineData(1, 2, false)]
    [InlineData(1, 3, false)]
    [InlineData(2, 0, false)]
    public void Only_the_bag_loader_on_game_level_one_is_hired_for_nothing(int gameLevel, int id, bool free)
    {
        // No money is given, so a press can succeed only where the hire costs nothing; the paid
        // cases must leave level, worker and money as they were.
        using var game = new EconomyLevel(gameLevel);
        game.OpenShop();
        var button = game.Hire(id);
        Assert.Equal(free ? "FREE" : button.cost.ToString(), button.costText.text);

        game.Press("HireButton" + id);
        Assert.Equal(free ? 1 : 0, button.levelUpgrade);
        Assert.Equal(free, game.Worker(id).activeSelf);
        Assert.Equal(0, game.money);
        if (free)
        {
            Assert.Equal(1, game.zone.activeWorkerID[0]);
            Assert.Equal((1, 9f), game.Handed(id));
        }
    }

    [Fact]
    public void Level_prices_grow_geometrically_and_are_charged_without_their_fraction()
    {
        using var game = new EconomyLevel(2, 10_000);
        var button = game.Hire(1);
        // Price inputs are replaced with round numbers while the shop is still closed, so the
        // texts it shows are built from them.
        button.baseCost = 100f;
        button.multiplier = 1.3f;
        game.OpenShop();
        var press = "HireButton1";
        game.Press(press);
        // The first press is the hire itself and takes the card's cost, not a price grown from
        // baseCost; the three presses in the loop then buy levels 2 to 4.
        var paid = 10_000 - button.cost;
        Assert.Equal(paid, game.money);

        var shown = new List<string>();
        var charged = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            shown.Add(button.costText.text);
            var before = game.money;
            game.Press(press);
            charged.Add(before - game.money);
        }
        // The label rounds while the charge drops the fraction: 100 × 1.3³ = 219.7 is shown as 220
        // but takes 219.
        Assert.Equal(new[] { "130", "169", "220" }, shown);
        // 100 × 1.3² comes out a hair under 169 in single precision, so its whole part is 168.
        Assert.Equal(new[] { 130, 168, 219 }, charged);
        Assert.Equal(4, button.levelUpgrade);
        // At level 4 the worker carries four items and walks at 8.
        Assert.Equal((4, 8f), game.Handed(1));
    }

    [Fact]
    public void The_work_rate_a_card_shows_is_what_the_worker_carries_at_the_speed_it_walks()
    {
        using var game = new EconomyLevel(2, 10_000);
        var button = game.Hire(1);
        game.OpenShop();
        var first = Worker.SpeedForLevel(1);
        for (var i = 0; i < 3; i++)
        {
            game.Press("HireButton1");
            var handed = game.Handed(1);
            // The rate multiplies capacity, which equals the level, by speed relative to a level 1
            // worker. The speed is read from the worker itself, so a card that disagrees with the
            // worker fails.
            var shown = (int)MathF.Round(100f * button.levelUpgrade * handed.speed / first);
            Assert.Equal(shown + " %", button.percentText!.text);
        }
        Assert.Equal(3, button.levelUpgrade);
    }

    [Fact]
    public void Money_between_the_whole_price_and_the_full_price_shows_gray_yet_buys()
    {
        using var game = new EconomyLevel(2);
        var button = game.Hire(2);
        button.baseCost = 100f;
        button.multiplier = 1.3f;
        // The worker is marked as hired and put at level 3 without a purchase, which makes the
        // next price 100 × 1.3³ = 219.7.
        game.zone.activeWorkerID[2] = 1;
        game.zone.SetWorkerButtonLevel(2, 3);
        game.money = 219;
        game.OpenShop();

        // The next cost keeps its fraction, and the colour is judged against it: 219 is below
        // 219.7, so the button is gray. The press compares and charges the whole part, 219, which
        // leaves exactly nothing.
        Assert.Equal(HireButton.PriceOf(100f, 1.3f, 3), button.nextCost);
        Assert.Equal(button.gray, button.btnBuy.color);
        game.Press("HireButton2");
        Assert.Equal(4, button.levelUpgrade);
        Assert.Equal(0, game.money);
    }

    [Theory]
    [InlineData(1, "10 %")]
    [InlineData(2, "20 %")]
    [InlineData(3, "100 %")]
    [InlineData(4, "100 %")]
    [InlineData(7, "100 %")]
    public void The_speed_label_shows_the_entry_below_the_level_and_full_speed_from_the_list_length_on(int level, string text)
    {
        using var game = new EconomyLevel(2);
        var button = game.Hire(3);
        button.speedPercentUpgrades.Clear();
        // With three entries, level 1 reads index 0 (10) and level 2 reads index 1 (20). Level 3
        // already equals the list length and shows 100, so the last entry, 30, does not appear.
        button.speedPercentUpgrades.AddRange(new[] { 10, 20, 30 });
        // The flag comes before the level, as a hired catcher's card must show the hired block in
        // place of the buy block.
        game.zone.catcherActiveID = 1;
        game.zone.SetCatcherButtonLevel(level);
        game.OpenShop();

        Assert.Equal(text, button.percentText.text);
        Assert.Equal("LVL " + level, button.levelText.text);
        Assert.Equal(level.ToString(), button.capacityText.text);
        Assert.True(button.hired.activeSelf);
        Assert.False(button.buy.activeSelf);
        Assert.True(game.Worker(3).activeSelf);
    }

    [Theory]
    [InlineData(0, "get_assistant_upgrade_bag_loader", true)]
    [InlineData(1, "get_assistant_upgrade_loader_of_bodies", true)]
    [InlineData(2, "get_assistant_upgrade_loader_of_brains", false)]
    [InlineData(3, "get_assistant_upgrade_catcher_of_people", true)]
    public void A_reward_hires_without_charging_and_a_failed_advert_hires_nobody(int id, string placement, bool earned)
    {
        // The 30 coins are too few for any of the four, which the gray colour confirms, so only
        // the advert can bring the worker.
        using var game = new EconomyLevel(2, 30, rewardedLoaded: true);
        game.services.Adverts.RewardSucceeds = earned;
        game.OpenShop();
        Assert.Equal(game.Hire(id).gray, game.Hire(id).btnBuy.color);
        game.Press("HireAdsButton" + id);

        // The advert is requested under the assistant's own placement even when its reward then
        // fails.
        Assert.Equal(placement, Assert.Single(game.services.Adverts.Rewarded).placement);
        Assert.Equal(earned ? 1 : 0, game.Hire(id).levelUpgrade);
        Assert.Equal(earned, game.Worker(id).activeSelf);
        Assert.Equal(30, game.money);
        // The catcher's hired flag is a field of its own; the other three share an array indexed
        // by id.
        var flag = id == HireButton.CatcherID ? game.zone.catcherActiveID : game.zone.activeWorkerID[id];
        Assert.Equal(earned ? 1 : 0, flag);
    }

    [Fact]
    public void Hiring_at_the_upgrade_step_moves_the_pointer_to_the_player_tab()
    {
        // Money stays at zero: on game level 1 the bag loader is free, so this tutorial step can
        // be completed without any.
        using var game = new EconomyLevel(1, tutorial: TutorialStage.Upgrade);
        game.OpenShop();
        var hud = SceneKit.The<UIController>();
        Assert.True(game.Hire(0).tutor!.activeSelf);
        Assert.True(hud.textBuyUpgrades!.activeSelf);

        game.Press("HireButton0");
        Assert.False(game.Hire(0).tutor!.activeSelf);
        Assert.False(hud.textBuyUpgrades.activeSelf);
        Assert.True(hud.textBuyUpgradesPlayer!.activeSelf);
        Assert.True(hud.tutorUpgrade2!.activeSelf);
        // The second pointer stays up after the hire and goes away only once the player tab is
        // opened.
        game.PlayerTab();
        Assert.False(hud.tutorUpgrade2.activeSelf);
        Assert.Equal(0, Runtime.ExceptionCount);
    }
}
