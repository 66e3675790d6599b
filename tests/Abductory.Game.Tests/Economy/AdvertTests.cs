/*
 * Runs the advert facade inside a live level made by EconomyLevel and checks what reaches the
 * recording advert and analytics doubles. Each test builds its own level, sets flags or timers on
 * the facade, advances game time through the host, and then compares recorded interstitials,
 * banners, events or listener counts. The pop-up tests replace the level's boosters with
 * PanelBooster objects, which write to one shared list and raise the facade's IsPopUpOpen flag.
 * That flag links the two sides: while it is up the countdown stands still, and the test has to
 * lower it again.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Platform;
using Abductory.Game.Adverts;
using Abductory.Game.Flow;
using Abductory.Game.Platform;
using Abductory.Game.Presentation;
using Abductory.Game.Shop;

namespace Abductory.Game.Tests.Economy;

public sealed class AdvertTests
{
    /// <summary>A booster whose offer panel, once opened, stays open until the test closes it.</summary>
    private sealed class PanelBooster(string eventName, List<string> opened) : IBoosterOffer
    {
        public string eventName { get; } = eventName;

        /// <summary>
        /// Raises IsPopUpOpen itself, because the facade's countdown pauses on that flag. Without
        /// it the timer would run on and the next booster would open on top of this one.
        /// </summary>
        public void OpenPanelBooster()
        {
            opened.Add(eventName);
            SceneKit.The<AdvertFacade>().IsPopUpOpen = true;
        }
    }

    /// <summary>
    /// The returned list is the one that all three boosters write to, so it keeps growing while the
    /// game steps. Tests read both the number and the order of openings from it.
    /// </summary>
    private static List<string> ThreeBoosters(AdvertFacade ads, float period)
    {
        var opened = new List<string>();
        ads.timeToShowPopUp = period;
        // Stand-ins instead of the level's own boosters, so the test sees every opening.
        ads.boosterControllers.Clear();
        ads.boosterControllers.Add(new PanelBooster("speed", opened));
        ads.boosterControllers.Add(new PanelBooster("capacity", opened));
        ads.boosterControllers.Add(new PanelBooster("shield", opened));
        ads.isCircleActive = true;
        return opened;
    }

    [Fact]
    public void In_creo_mode_nothing_counts_as_loaded_no_interstitial_shows_and_the_banner_still_comes_after_two_seconds()
    {
        // A rewarded advert is loaded and adverts are allowed, so the refusals below can come only
        // from noAds, which the facade reports as isCreo.
        using var game = new EconomyLevel(2, rewardedLoaded: true, noAds: true, isShowAds: 1);
        var ads = game.ads;
        Assert.True(ads.isCreo);
        Assert.False(ads.isAdsLoad(EAdType.REWARDED));
        Assert.False(ads.isAdsLoad(EAdType.INTER));
        // No banner has been asked for yet, so the one found at the end must come from the delay
        // and not from the level's start.
        Assert.Empty(game.services.Adverts.Banners);

        game.OpenShop();
        Assert.False(EconomyLevel.Shown("HireAdsButton1"));
        game.PlayerTab();
        Assert.False(EconomyLevel.Shown(EconomyLevel.UpgradeAdsButtonName(UpgradeButton.SpeedID)));
        game.Press("CloseShopButton");
        // Closing the shop is an interstitial call site too, so the empty list below covers two
        // refused requests: the one from the button and this direct one.
        ads.ShowInterstitialAd(AdvertPlacements.FinishLevel);
        Assert.Empty(game.services.Adverts.Inters);

        Assert.True(game.host.RunUntil(() => game.services.Adverts.BannerShown, 3f));
        // The delay counts from wokeAt, not from the start of this wait. The margins leave room
        // for float rounding below and for whole frames above.
        Assert.InRange(Time.time - game.wokeAt, AdvertFacade.BannerDelay - 0.01f, AdvertFacade.BannerDelay + 0.1f);
        Assert.Equal(EBannerPosition.BOTTOM_CENTER, Assert.Single(game.services.Adverts.Banners).position);
    }

    /// <summary>
    /// Closing the shop asks for an interstitial in both cases. With 0 nothing is recorded, with 1
    /// exactly one placement is, while the rewarded callback runs once either way.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Interstitials_wait_for_adverts_to_be_allowed_while_rewarded_adverts_always_work(int isShowAds, bool shown)
    {
        using var game = new EconomyLevel(2, rewardedLoaded: true, isShowAds: isShowAds);
        game.OpenShop();
        game.Press("CloseShopButton");
        Assert.Equal(shown ? new[] { "close_panel_upgrade" } : Array.Empty<string>(), game.services.Adverts.Inters.ToArray());

        var rewarded = 0;
        // No frame is stepped before the check, so the reward callback has to run before this call
        // returns.
        game.ads.ShowRewardedAd(AdvertPlacements.PlayerUpgrade, () => rewarded++, null);
        Assert.Equal(1, rewarded);
    }

    [Fact]
    public void No_interstitial_shows_over_an_open_pop_up()
    {
        using var game = new EconomyLevel(2, isShowAds: 1);
        // The same call is made with the flag up and then down. Only the second placement is
        // recorded, so the flag blocks the first request, and that request is dropped, not
        // replayed by the next one.
        game.ads.IsPopUpOpen = true;
        game.ads.ShowInterstitialAd(AdvertPlacements.ClosePanelBooster);
        game.ads.IsPopUpOpen = false;
        game.ads.ShowInterstitialAd(AdvertPlacements.DropItemToContainer);
        // The spelling of the placement is the recorded value, so it has to match letter for
        // letter.
        Assert.Equal(new[] { "drop_item_to_conteiner" }, game.services.Adverts.Inters);
    }

    [Fact]
    public void The_pop_up_opens_the_boosters_in_turn_and_waits_a_whole_period_after_each_panel_closes()
    {
        using var game = new EconomyLevel(2);
        var ads = game.ads;
        var opened = ThreeBoosters(ads, 10f);

        // Four rounds over three boosters make the turn wrap around: the fourth round opens
        // "speed" again.
        for (var round = 0; round < 4; round++)
        {
            // In the first round nothing has closed yet, so this is the moment the circle was
            // switched on. Later it is the moment the flag was lowered, which is where a full
            // period of 10 seconds must start.
            var closedAt = Time.time;
            Assert.True(game.host.RunUntil(() => opened.Count == round + 1, 12f));
            Assert.InRange(Time.time - closedAt, 10f, 10.1f);
            // The panel stays open a while; the timer stands still meanwhile.
            game.host.StepSeconds(3f);
            Assert.Equal(round + 1, opened.Count);
            // Zero after three seconds with the panel open shows two things: the timer was reset
            // on opening, and it has not moved since.
            Assert.Equal(0f, ads.PopUpTimer);
            ads.IsPopUpOpen = false;
        }
        Assert.Equal(new[] { "speed", "capacity", "shield", "speed" }, opened);
        Assert.True(ads.circleTimer!.gameObject.activeSelf);
    }

    [Fact]
    public void A_panel_opened_halfway_pauses_the_countdown_which_resumes_where_it_stood()
    {
        using var game = new EconomyLevel(2);
        var ads = game.ads;
        var opened = ThreeBoosters(ads, 10f);
        game.host.StepSeconds(5f);
        var fill = ads.circleTimer!.fillAmount;
        // Five of ten seconds have passed, so the fill is near 0.5 whether the circle fills or
        // empties.
        Assert.InRange(fill, 0.45f, 0.55f);

        ads.IsPopUpOpen = true;
        // Twenty seconds is twice the period, so a countdown that ran on behind the panel would
        // have opened a booster by now.
        game.host.StepSeconds(20f);
        Assert.Empty(opened);
        Assert.Equal(fill, ads.circleTimer.fillAmount);

        ads.IsPopUpOpen = false;
        var resumed = Time.time;
        Assert.True(game.host.RunUntil(() => opened.Count == 1, 10f));
        // Five of the ten seconds were used before the pause, so about five remain. A countdown
        // that started over would need ten and miss this range.
        Assert.InRange(Time.time - resumed, 4.9f, 5.2f);
    }

    [Fact]
    public void Without_boosters_the_pop_up_opens_nothing()
    {
        using var game = new EconomyLevel(2);
        game.ads.boosterControllers.Clear();
        game.ads.timeToShowPopUp = 1f;
        game.ads.isCircleActive = true;
        // Five periods of one second pass, so the timer has time to run out with an empty list. A
        // failed pick would show in the exception count.
        game.host.StepSeconds(5f);
        Assert.Equal(0, Runtime.ExceptionCount);
        Assert.False(game.ads.IsPopUpOpen);
    }

    [Fact]
    public void Adverts_allowed_at_start_start_the_pop_up_by_themselves()
    {
        // Nothing here sets isCircleActive by hand, so it has to follow from the show-adverts
        // setting.
        using var game = new EconomyLevel(2, isShowAds: 1);
        Assert.True(game.ads.isCircleActive);
    }

    [Fact]
    public void The_last_rewarded_placement_that_names_a_booster_is_remembered()
    {
        using var game = new EconomyLevel(2, rewardedLoaded: true);
        var ads = game.ads;
        var opened = new List<string>();
        // Two separate boosters share one event name, so Assert.Same can tell by reference which
        // was kept. The one added later wins.
        var first = new PanelBooster("get_speed_booster", opened);
        var second = new PanelBooster("get_speed_booster", opened);
        ads.boosterControllers.Add(first);
        ads.boosterControllers.Add(new PanelBooster("get_shield_booster", opened));
        ads.boosterControllers.Add(second);

        ads.ShowRewardedAd("get_speed_booster", () => { }, null);
        Assert.Same(second, ads.LastBooster);
        // This placement names none of the boosters added above, so the remembered one must stay
        // and not be reset to null.
        ads.ShowRewardedAd(AdvertPlacements.PlayerUpgrade, () => { }, null);
        Assert.Same(second, ads.LastBooster);
    }

    [Fact]
    public void Every_request_and_every_advert_event_becomes_an_advert_record()
    {
        using var game = new EconomyLevel(3, rewardedLoaded: true, isShowAds: 1);
        game.services.Network.Current = NetworkReachability.ReachableViaLocalAreaNetwork;
        game.ads.ShowRewardedAd(AdvertPlacements.PlayerUpgrade, () => { }, null);
        game.ads.ShowInterstitialAd(AdvertPlacements.FinishLevel);

        var analytics = game.services.Analytics;
        var requests = analytics.Named(AdvertFacade.RequestEvent);
        Assert.Equal(2, requests.Count);
        // The level count of 3 comes from the level the test starts, and the connection is
        // expected to be 1 with the local network set above.
        Assert.Equal(("REWARDED", "get_player_upgrade", "available", 1, 3),
            ((string)requests[0]["ad_type"]!, (string)requests[0]["placement"]!, (string)requests[0]["result"]!,
                (int)requests[0]["connection"]!, (int)requests[0]["level_count"]!));
        Assert.Equal("INTER", requests[1]["ad_type"]);
        // Each of the two adverts gives one request, one start and one watch record, so every
        // event name is expected twice.
        Assert.Equal(2, analytics.Named(AdvertFacade.StartedEvent).Count);
        Assert.Equal(2, analytics.Named(AdvertFacade.WatchEvent).Count);
        // The order of the keys is checked as well as their values.
        Assert.Equal(new[] { "ad_type", "placement", "result", "connection", "level_count" },
            Array.ConvertAll(requests[0].Parameters, p => p.Key));
    }

    [Fact]
    public void The_facade_listens_while_its_scene_lives_and_lets_go_when_it_ends()
    {
        using var game = new EconomyLevel(2);
        Assert.Equal((1, 1), (game.services.Adverts.StartedListeners, game.services.Adverts.ShownListeners));
        game.host.Load(LevelScenes.Menu);
        // The counts are read only after two frames, so that the change of scene can take effect
        // and the old facade can drop its listeners.
        game.host.Step(2);
        Assert.Equal((0, 0), (game.services.Adverts.StartedListeners, game.services.Adverts.ShownListeners));
    }

    [Theory]
    [InlineData("close_panel_upgrade")]
    [InlineData("finish_level")]
    [InlineData("drop_item_to_conteiner")]
    public void Each_interstitial_call_site_asks_for_its_own_placement(string placement)
    {
        using var game = new EconomyLevel(2, isShowAds: 1);
        // Each case goes through a real action of the game instead of calling the facade. The
        // default branch serves the container drop, so a new InlineData row without its own case
        // would run that route and fail on the placement.
        switch (placement)
        {
            case "close_panel_upgrade":
                game.OpenShop();
                game.Press("CloseShopButton");
                break;
            case "finish_level":
                SceneKit.The<UIController>().OpenMenu();
                break;
            default:
                // The carrier gets its humans before it is moved, so it has something to drop when
                // it reaches the conveyor input.
                Production.ProductionKit.GiveHumans(game.carrier, 2);
                Production.ProductionKit.Teleport(game.carrier, Layout.LevelLayout.Conveyor1Input);
                game.host.Step(3);
                break;
        }
        Assert.Equal(new[] { placement }, game.services.Adverts.Inters);
    }
}
