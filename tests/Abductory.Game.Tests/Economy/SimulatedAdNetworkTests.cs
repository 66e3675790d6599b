/*
 * Runs the desktop's simulated advert network inside a headless level and checks loading times,
 * what a card pays when it is closed, and where the banner lies. Each test builds a World, which
 * registers the network as the game's advert service, starts the level and collects the network's
 * events in two lists. The tests then step the host, so loading and countdowns advance with its
 * frames, and press buttons by name. A test that needs a card to pay has to wait in Loaded first,
 * because a request with nothing loaded is answered no.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.UI;
using Abductory.Game.Adverts;
using Abductory.Game.Flow;
using Abductory.Game.Platform;
using Abductory.Game.Shop;
using Abductory.Game.Tests.Platform;

namespace Abductory.Game.Tests.Economy;

/// <summary>The desktop's own advert network, over a real level, its card pressed like any button.</summary>
public sealed class SimulatedAdNetworkTests
{
    private sealed class World : IDisposable
    {
        private readonly ServiceScope scope;
        // Unpaced: these tests are about the cards; the pacing has its own.
        public readonly SimulatedAdNetwork network = new(AdPacing.Unpaced());
        public readonly RecordingAnalyticsReporter analytics = new();
        public readonly HeadlessHost host;
        public readonly List<AdInfo> started = new();
        /// <summary>
        /// An advert enters started when its card opens, but enters shown only once it has been
        /// watched out, so a card closed early leaves the two lists with different counts.
        /// </summary>
        public readonly List<AdInfo> shown = new();

        public World()
        {
            // The scope comes before the host so that the level starts with this network and
            // reporter already registered.
            scope = new ServiceScope(new GameServiceSet { Adverts = network, Analytics = analytics });
            host = HeadlessHost.Start(seed: 4);
            Assert.True(Flow.FlowKit.StartGame(host));
            network.OnAdStarted += started.Add;
            network.OnAdShown += shown.Add;
        }

        public AdScreen screen => Runtime.FindObjectOfType<AdScreen>()!;

        public void Loaded() => Assert.True(host.RunUntil(() => network.HasLoadedAd(EAdType.REWARDED), AdTimings.FirstLoadSeconds + 1f));

        /// <summary>Presses the speed upgrade's advert button, holds the card open this long, then closes it.</summary>
        public void WatchSpeedAdvert(float seconds)
        {
            Assert.True(UISystem.PressButton("UpgradeAdsButtonSPEED"), "the speed upgrade's advert button is not offered");
            Assert.True(screen.IsCardOpen);
            host.StepSeconds(seconds);
            Assert.True(UISystem.PressButton("AdCloseButton"));
            Assert.False(screen.IsCardOpen);
        }

        public void Dispose()
        {
            // The host goes first, so the level shuts down while its services are still
            // registered.
            host.Dispose();
            scope.Dispose();
        }
    }

    [Fact]
    public void Adverts_load_a_few_seconds_after_start_and_again_a_while_after_each_show()
    {
        using var world = new World();
        Assert.True(world.host.RunUntil(world.network.Ready, AdTimings.ReadySeconds + 0.1f));
        // Ready says only that the network is up; the first adverts arrive later, at
        // FirstLoadSeconds.
        Assert.False(world.network.HasLoadedAd(EAdType.INTER));
        world.Loaded();
        Assert.InRange(world.network.Clock, AdTimings.FirstLoadSeconds, AdTimings.FirstLoadSeconds + 0.1f);
        Assert.True(world.network.HasLoadedAd(EAdType.INTER));
        Assert.False(world.network.HasLoadedAd(EAdType.BANNER));

        world.network.ShowInter(AdvertPlacements.FinishLevel);
        Assert.False(world.network.HasLoadedAd(EAdType.INTER));
        world.host.StepSeconds(AdTimings.InterCountdown + 0.1f);
        Assert.True(UISystem.PressButton("AdCloseButton"));
        // The reload is timed from the close. Were it counted from the show, the gap measured here
        // would be short by the whole countdown and miss the 0.1 second tolerance.
        var closedAt = world.network.Clock;
        Assert.True(world.host.RunUntil(() => world.network.HasLoadedAd(EAdType.INTER), AdTimings.InterReloadSeconds + 1f));
        Assert.InRange(world.network.Clock - closedAt, AdTimings.InterReloadSeconds - 0.1f, AdTimings.InterReloadSeconds + 0.1f);
    }

    /// <summary>
    /// One second is an early close and pays nothing; a tenth past RewardedCountdown is a full
    /// watch and pays.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(AdTimings.RewardedCountdown + 0.1f, true)]
    public void A_rewarded_card_pays_only_when_closed_after_its_countdown_and_the_game_waits_under_it(float watched, bool earned)
    {
        using var world = new World();
        world.Loaded();
        var answers = new List<bool>();
        var gameTime = Time.time;
        world.network.ShowRewarded(null, answers.Add, AdvertPlacements.PlayerUpgrade);

        Assert.True(world.screen.IsCardOpen);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal("get_player_upgrade", Assert.Single(world.started).Placement);
        world.host.StepSeconds(watched);
        // Time scale is 0 while the card is open, so game time stands still although the host
        // steps; the card's own countdown has to run on regardless.
        Assert.Equal(gameTime, Time.time);
        Assert.Empty(answers);
        // After 1 second, RewardedCountdown - 1 must be left; past the end the counter stays at 0
        // instead of going negative.
        var left = earned ? 0f : AdTimings.RewardedCountdown - watched;
        Assert.InRange(world.screen.SecondsLeft, left - 0.05f, left + 0.05f);

        Assert.True(UISystem.PressButton("AdCloseButton"));
        Assert.Equal(new[] { earned }, answers);
        Assert.Equal(earned ? 1 : 0, world.shown.Count);
        Assert.False(world.screen.IsCardOpen);
        Assert.Equal(1f, Time.timeScale);
        // A few more frames show that the game clock runs again and that the closed card does not
        // answer twice.
        world.host.Step(3);
        Assert.True(Time.time > gameTime);
        Assert.Single(answers);
    }

    [Fact]
    public void A_rewarded_request_with_nothing_loaded_answers_no_at_once()
    {
        using var world = new World();
        var answers = new List<bool>();
        // No frame is stepped after this call, so the answer has to come from inside it.
        world.network.ShowRewarded(null, answers.Add, AdvertPlacements.BagLoader);
        Assert.Equal(new[] { false }, answers);
        Assert.False(world.screen.IsCardOpen);
        Assert.Empty(world.started);
    }

    [Fact]
    public void A_player_upgrade_bought_with_the_card_arrives_when_the_card_is_watched_out()
    {
        using var world = new World();
        world.Loaded();
        var zone = SceneKit.The<UpgradeZone>();
        var manager = SceneKit.The<GameManager>();
        zone.OpenPanel();
        zone.OpenUpgrade();
        world.host.Step(2);
        Assert.True(UISystem.PressButton("UpgradeAdsButtonSPEED"));
        // Opening the card grants nothing; the level comes with the close, which raises the speed
        // from 8 to 9.
        Assert.Equal(0, zone.playerSpeed.level);
        world.host.StepSeconds(AdTimings.RewardedCountdown + 0.1f);
        Assert.True(UISystem.PressButton("AdCloseButton"));
        Assert.Equal(1, zone.playerSpeed.level);
        Assert.Equal(9f, manager.carrier!.movementSpeed);
    }

    [Fact]
    public void After_a_rewarded_card_watched_out_the_next_one_closed_early_pays_nothing()
    {
        using var world = new World();
        world.Loaded();
        var zone = SceneKit.The<UpgradeZone>();
        var carrier = SceneKit.The<GameManager>().carrier!;
        zone.OpenPanel();
        world.host.Step(2);
        Assert.True(UISystem.PressButton("TabPlayer"));
        world.host.Step(2);

        world.WatchSpeedAdvert(AdTimings.RewardedCountdown + 0.1f);
        Assert.Equal(1, zone.playerSpeed.level);

        // The next advert loads a while later; the player tab shows its button again when opened anew.
        world.host.WaitFor(() => world.network.HasLoadedAd(EAdType.REWARDED), AdTimings.RewardedReloadSeconds + 1f,
            "the next rewarded advert to load");
        Assert.True(UISystem.PressButton("TabStaff"));
        Assert.True(UISystem.PressButton("TabPlayer"));
        world.host.Step(2);
        world.WatchSpeedAdvert(1f);

        Assert.Equal(1, zone.playerSpeed.level);
        Assert.Equal(9f, carrier.movementSpeed);
        // Both cards started but only the first was watched out, so one show and one purchase are
        // reported. A reward carried over from the first card would add a second purchase.
        Assert.Single(world.shown);
        Assert.Equal(2, world.started.Count);
        var reported = Assert.Single(world.analytics.Named("buy_upgrade_player"));
        Assert.Equal(1, reported["speed"]);
    }

    [Fact]
    public void The_banner_is_a_strip_at_the_bottom_centre_clear_of_the_joystick_and_the_hud_buttons()
    {
        using var world = new World();
        Assert.True(world.host.RunUntil(() => Runtime.Find("AdBanner") is { activeSelf: true }, AdvertFacade.BannerDelay + 1f));
        world.host.Step();
        var strip = Runtime.Find("Strip")!.GetComponent<Image>()!.drawRect;
        // The screen is 1920 by 1080 with y growing downwards, so 960 is the middle and a yMax
        // near 1080 is the bottom edge.
        Assert.InRange(strip.center.X, 959f, 961f);
        Assert.True(strip.yMax <= 1080f && strip.yMax > 1000f);
        var joystick = Runtime.FindObjectOfType<Joystick>()!.rectTransform.GetScreenRect();
        var monster = Runtime.Find("MonsterControllButton")!.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.False(Overlap(strip, joystick), $"banner {strip} covers the joystick {joystick}");
        Assert.False(Overlap(strip, monster), $"banner {strip} covers the monster button {monster}");
        Assert.False(Runtime.Find("Strip")!.GetComponent<Image>()!.raycastTarget);
    }

    /// <summary>
    /// Strict comparisons let rectangles share an edge: with a.xMax and b.xMin both 100, 100 &lt;
    /// 100 is false and they do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;
}
