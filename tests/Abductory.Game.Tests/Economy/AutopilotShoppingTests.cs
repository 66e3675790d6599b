/*
 * Runs the upgrade step of the tutorial with the autopilot on and an empty purse, and checks that
 * the pilot gets the capacity level by sitting through an advert card of the simulated network.
 * The level, its upgrade zone and the card run together in one headless host, which is stepped
 * until the tutorial preference moves on. Autoplay is static state shared with other tests, so it
 * is reset in a finally block even when an assert throws.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Storage;
using Abductory.Game.Flow;
using Abductory.Game.Platform;
using Abductory.Game.Shop;
using Abductory.Game.Tests.Platform;
using Abductory.Game.Tests.Production;
using Abductory.Game.Tutorial;

namespace Abductory.Game.Tests.Economy;

public sealed class AutopilotShoppingTests
{
    [Fact]
    public void Stuck_at_the_upgrade_step_without_money_the_autopilot_watches_an_advert_card_out_for_the_capacity_level()
    {
        var network = new SimulatedAdNetwork();
        using var scope = new ServiceScope(new GameServiceSet { Adverts = network });
        using var host = HeadlessHost.Start(seed: 21);
        GameSetup.Autoplay = true;
        try
        {
            // The free capacity level was taken before the step; the next one cannot be paid for.
            var level = ProductionKit.OpenLevel(host, root => root["Upgrade"]!["Capacity"]!["Level"] = 1, TutorialStage.Upgrade);
            var zone = SceneKit.The<UpgradeZone>();
            zone.RevealPad();
            var capacity = level.carrier.maxPickUpCount;

            var sawCard = false;
            var closedEarly = false;
            var done = host.RunUntil(() =>
            {
                if (AdScreen.Showing is { } card)
                {
                    sawCard = true;
                    // Latches once a card is seen closed with time still on its countdown, so one
                    // early dismissal in any frame fails the test.
                    closedEarly |= card.SecondsLeft > 0f && !card.IsCardOpen;
                }
                return PlayerPrefs.GetInt(PrefKeys.Tutorial) == TutorialStage.MetalParts;
            }, 120f);

            Assert.True(done, "the upgrade step never ended");
            Assert.True(sawCard, "no advert card was shown");
            Assert.False(closedEarly);
            Assert.Equal(1, zone.activeWorkerID[0]);
            Assert.Equal(2, zone.capacityControl.level);
            Assert.Equal(capacity + 1, level.carrier.maxPickUpCount);
            Assert.Equal(0, level.manager.playerMoney);
            host.Step(5);
            Assert.False(zone.IsOpen);
            Assert.Equal(1f, Time.timeScale);
        }
        finally
        {
            GameSetup.Autoplay = false;
        }
    }
}
