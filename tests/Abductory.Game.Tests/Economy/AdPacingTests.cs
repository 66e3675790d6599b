/*
 * Measures the waits between interstitials by playing a level and closing the shop, which is the
 * moment an interstitial may come. World wires a paced SimulatedAdNetwork into a headless level;
 * OpenShop walks the carrier onto the pad, and CloseShop presses the button and reports whether an
 * advert came. The first test goes through the waits in order, so each step depends on the play
 * time spent before it. The second switches pacing off and checks that the shop stays closed after
 * its advert.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Storage;
using Abductory.Engine.UI;
using Abductory.Game.Adverts;
using Abductory.Game.Flow;
using Abductory.Game.Layout;
using Abductory.Game.Platform;
using Abductory.Game.Presentation;
using Abductory.Game.Shop;
using Abductory.Game.Tests.Platform;
using Abductory.Game.Tests.Production;

namespace Abductory.Game.Tests.Economy;

/// <summary>The simulated network paces interstitials over a real level, closed through the shop as a player closes it.</summary>
public sealed class AdPacingTests
{
    // Fixture values that match none of the real ones.
    private const float QuietStart = 25f;
    /// <summary>
    /// Longer than the rest after a rewarded advert, so the two waits can be told apart by their
    /// length.
    /// </summary>
    private const float Gap = 55f;
    private const float AfterRewarded = 33f;

    private sealed class World : IDisposable
    {
        private readonly ServiceScope scope;
        public readonly SimulatedAdNetwork network;
        public readonly HeadlessHost host;
        public readonly LevelHandles level;

        /// <summary>
        /// The order matters: the network goes into the service scope before the host starts, so
        /// the game runs with this network from its first frame.
        /// </summary>
        public World(AdPacing pacing)
        {
            network = new SimulatedAdNetwork(pacing);
            scope = new ServiceScope(new GameServiceSet { Adverts = network });
            host = HeadlessHost.Start(seed: 23);
            level = ProductionKit.OpenLevel(host, root =>
            {
                Flow.FlowKit.Player(root)["Money"] = 0;
                PlayerPrefs.SetInt(PrefKeys.IsShowAds, 1);
            });
            // The boosters' pop-up would open panels of its own.
            SceneKit.The<AdvertFacade>().isCircleActive = false;
        }

        public AdScreen screen => Runtime.FindObjectOfType<AdScreen>()!;

        public void OpenShop()
        {
            // The carrier is first put 14 units off the pad, so that the move back counts as a new
            // entry even if it was already standing there.
            ProductionKit.Teleport(level.carrier, LevelLayout.UpgradePad + new System.Numerics.Vector3(0f, 0f, 14f));
            host.Step(2);
            ProductionKit.Teleport(level.carrier, LevelLayout.UpgradePad);
            ProductionKit.Until(host, () => SceneKit.The<UpgradeZone>().IsOpen, 1f, "the shop to open on its pad");
            host.Step(2);
        }

        /// <summary>Closes the shop with its button; true when an interstitial came, which is then watched out.</summary>
        public bool CloseShop()
        {
            // Remembered before the press, as the interstitial counter is the only sign of whether
            // this closing brought an advert.
            var before = network.InterstitialsShown;
            Assert.True(UISystem.PressButton("CloseShopButton"));
            Assert.False(SceneKit.The<UpgradeZone>().IsOpen);
            if (network.InterstitialsShown == before)
            {
                Assert.False(screen.IsCardOpen);
                return false;
            }
            // The close button is pressed only once the countdown is over, with 0.1 seconds to
            // spare.
            host.StepSeconds(AdTimings.InterCountdown + 0.1f);
            Assert.True(UISystem.PressButton("AdCloseButton"));
            return true;
        }

        public void Play(float seconds) => host.StepSeconds(seconds);

        /// <summary>
        /// The host goes first, so the game is shut down while its services are still in place.
        /// </summary>
        public void Dispose()
        {
            host.Dispose();
            scope.Dispose();
        }
    }

    [Fact]
    public void Interstitials_wait_out_the_quiet_start_the_gap_and_the_rest_after_a_rewarded_advert_counted_in_play()
    {
        using var world = new World(new AdPacing { QuietStartSeconds = QuietStart, InterGapSeconds = Gap, AfterRewardedSeconds = AfterRewarded });

        world.OpenShop();
        Assert.False(world.CloseShop(), "an interstitial in the quiet start");
        world.Play(QuietStart);
        world.OpenShop();
        Assert.True(world.CloseShop(), "no interstitial after the quiet start");

        world.OpenShop();
        Assert.False(world.CloseShop(), "two interstitials back to back");
        // 50 of the 55 seconds: still too early. The 5 seconds played after the refusal complete
        // the gap, so from there on only the rewarded advert can hold an interstitial back.
        world.Play(Gap - 5f);
        world.OpenShop();
        Assert.False(world.CloseShop(), "an interstitial before the gap ran out");
        world.Play(5f);

        // A rewarded advert held open longer than the rest: card time is not play, so the rest still runs after it.
        world.OpenShop();
        Assert.True(UISystem.PressButton("TabPlayer"));
        world.host.Step(2);
        Assert.True(UISystem.PressButton("UpgradeAdsButtonSPEED"), "the speed upgrade's advert button is not offered");
        Assert.True(world.screen.IsCardOpen);
        // 43 seconds with the card open, longer than the rest of 33. If card time counted as play,
        // the closing below would already bring an interstitial.
        world.Play(AfterRewarded + 10f);
        Assert.True(UISystem.PressButton("AdCloseButton"));
        Assert.Equal(1, world.network.RewardedShown);
        Assert.False(world.CloseShop(), "an interstitial right after a rewarded advert");
        // 28 seconds of play fall short of 33; the 5 that follow make up the difference.
        world.Play(AfterRewarded - 5f);
        world.OpenShop();
        Assert.False(world.CloseShop(), "an interstitial before the rest after the rewarded advert ran out");
        world.Play(5f);
        world.OpenShop();
        Assert.True(world.CloseShop(), "no interstitial once every wait was over");
        // One after the quiet start and one at the very end; each refused closing left the count
        // alone.
        Assert.Equal(2, world.network.InterstitialsShown);
    }

    [Fact]
    public void At_960_by_960_the_shop_closed_with_its_button_stays_closed_after_its_interstitial()
    {
        Canvas.SetScreenShape(960f, 960f);
        try
        {
            using var world = new World(AdPacing.Unpaced());
            // Even with no pacing, an advert has to load before the shop's closing can show it.
            world.Play(AdTimings.FirstLoadSeconds);
            world.OpenShop();
            Assert.True(world.CloseShop());
            // Three seconds of play, so that a shop opened again late would be caught as well.
            world.Play(3f);
            Assert.False(SceneKit.The<UpgradeZone>().IsOpen, "the shop came back after its interstitial");
            Assert.False(ModalPanel.AnyOpen);
            // The game must also be running again, at full speed and with no panel left open.
            Assert.Equal(1f, Time.timeScale);
        }
        finally
        {
            // The screen shape is static and would outlast this test, so it is put back even when
            // an assertion fails.
            Canvas.SetScreenShape(1920f, 1080f);
        }
    }
}
