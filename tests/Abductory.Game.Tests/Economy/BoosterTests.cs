/*
 * Drives the speed, capacity and shield boosters through a headless game: offer, panel, advert,
 * countdown, expiry, win, save and resume. The service doubles stand in for the advert network and
 * record each placement, so a test can set whether an advert is loaded or succeeds and then read
 * what was shown. Preferences and planted saves must be in place before StartGame, because the
 * level reads them as it starts. Time passes only when the host is stepped, which lets the tests
 * land just before or just after a delay.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Physics;
using Abductory.Engine.Storage;
using Abductory.Game.Adverts;
using Abductory.Game.Battle;
using Abductory.Game.Flow;
using Abductory.Game.Layout;
using Abductory.Game.Presentation;
using Abductory.Game.Tests.Flow;
using Abductory.Game.Tests.Platform;

namespace Abductory.Game.Tests.Economy;

public sealed class BoosterTests
{
    private static GameManager Manager => SceneKit.The<GameManager>();

    /// <summary>
    /// Relies on boosterControllers being ordered like the BoosterType values, since the enum value
    /// is the index.
    /// </summary>
    private static BoosterController Booster(BoosterType type) => Manager.boosterControllers[(int)type];

    /// <summary>A level 1 with the doubles installed; adverts allowed unless told otherwise.</summary>
    private static ServiceScope StartLevel(HeadlessHost host, out ServiceDoubles doubles, bool adsAllowed = true)
    {
        // The preference is written before StartGame because the offer routines start with the
        // level only if adverts are allowed by then. The caller must dispose the returned scope,
        // which holds the doubles in place; the two steps let the new level settle before the
        // first assert.
        var scope = ServiceScope.Doubles(out doubles);
        if (adsAllowed)
        {
            PlayerPrefs.SetInt("IsShowAds", 1);
        }
        Assert.True(FlowKit.StartGame(host));
        FlowKit.Step(host, 2);
        return scope;
    }

    /// <summary>
    /// An offer needs both the button and the pad. A running booster keeps its button but hides its
    /// pad, so it does not count as offered.
    /// </summary>
    private static bool Offered(BoosterController b) => b.buttonBooster.gameObject.activeSelf && b.boosterTrigger.gameObject.activeSelf;

    /// <summary>
    /// Reads whether the panel takes input rather than how visible it is; tests that care about
    /// visibility check alpha themselves.
    /// </summary>
    private static bool PanelOpen(BoosterController b) => b.canvasGroup.blocksRaycasts;

    /// <summary>
    /// Rounding comes before the split into minutes and seconds, so 59.6 becomes 60 and shows 1:00,
    /// not 0:60. Halves go up: 14.5 shows 0:15, where rounding to even would give 0:14. Minutes are
    /// not padded, as the 10:00 row shows.
    /// </summary>
    [Theory]
    [InlineData(59.6f, "1:00")]
    [InlineData(75.4f, "1:15")]
    [InlineData(0.4f, "0:00")]
    [InlineData(119.7f, "2:00")]
    [InlineData(60.4f, "1:00")]
    [InlineData(14.5f, "0:15")]
    [InlineData(600f, "10:00")]
    public void The_countdown_rounds_the_time_left_to_whole_seconds_before_it_splits_it(float left, string shown)
    {
        using var host = HeadlessHost.Start(seed: 401);
        using var scope = StartLevel(host, out _);
        var button = Booster(BoosterType.speed).buttonBooster;
        // Starts the booster directly, without panel or advert, at the default two minutes. The
        // timer counts up towards timeToActive, so the time left is their difference; for the 600
        // second row the timer is therefore set to about -480.
        Booster(BoosterType.speed).ActiveBooster();

        // One frame of 1/60 s brings the countdown to exactly the time left.
        button.timer = button.timeToActive - left - HeadlessHost.FrameDelta;
        FlowKit.Step(host, 1);

        Assert.Equal(shown, button.timerText.text);
        Assert.Equal(shown, BoosterButton.CountdownText(left));
    }

    [Fact]
    public void An_offer_shows_pad_and_button_then_rests_then_comes_back()
    {
        using var host = HeadlessHost.Start(seed: 402);
        using var scope = StartLevel(host, out _);
        var booster = Booster(BoosterType.capacity);
        Assert.False(Offered(booster));

        // The extra 0.1 s carries through the whole test: each later wait is exactly one delay
        // long, so every check falls 0.1 s after the change it looks for.
        host.StepSeconds(BoosterTuning.DelayToShow + 0.1f);
        Assert.True(Offered(booster));
        Assert.True(booster.buttonBooster.adImage.activeSelf);

        host.StepSeconds(BoosterTuning.DelayToHide);
        Assert.False(Offered(booster));
        host.StepSeconds(BoosterTuning.DelayToReshow);
        Assert.True(Offered(booster));
    }

    [Fact]
    public void Without_a_loaded_rewarded_advert_nothing_is_offered_and_accepting_leaves_the_panel_open()
    {
        using var host = HeadlessHost.Start(seed: 403);
        using var scope = StartLevel(host, out var doubles);
        // With no rewarded advert loaded the offer routine holds back, even two seconds past its
        // normal delay.
        doubles.Adverts.RewardedLoaded = false;
        var booster = Booster(BoosterType.speed);
        host.StepSeconds(BoosterTuning.DelayToShow + 2f);
        Assert.False(Offered(booster));

        // The panel is opened directly, since no pad is showing. Accepting then finds no advert,
        // so nothing is recorded as shown, no booster starts, and both the panel and the facade's
        // pop-up flag stay as they were.
        booster.OpenPanelBooster();
        host.StepSeconds(0.6f);
        booster.ShowRewardBooster();
        host.StepSeconds(0.6f);

        Assert.True(PanelOpen(booster));
        Assert.Equal(1f, booster.canvasGroup.alpha);
        Assert.Equal("2 minutes", booster.timeText.text);
        Assert.True(SceneKit.The<AdvertFacade>().IsPopUpOpen);
        Assert.Empty(doubles.Adverts.Rewarded);
        Assert.False(booster.IsBoosterActive);

        // Once an advert has loaded the waiting offer appears.
        booster.ClosePanelBooster();
        doubles.Adverts.RewardedLoaded = true;
        host.StepSeconds(BoosterTuning.DelayToShow + 0.1f);
        Assert.True(Offered(booster));
    }

    /// <summary>
    /// Two minutes are added only while the count is below 12. From 2 it climbs 4, 6, 8, 10, 12 and
    /// then stays. From 11 it goes to 13 and stays there, so the limit stops further growth but
    /// does not clamp the value to 12.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 4, 6, 8, 10, 12, 12, 12 })]
    [InlineData(11, new[] { 13, 13, 13 })]
    public void Declined_offers_lengthen_the_next_by_two_minutes_up_to_the_limit(int start, int[] after)
    {
        using var host = HeadlessHost.Start(seed: 404);
        using var scope = StartLevel(host, out var doubles);
        var booster = Booster(BoosterType.shield);
        booster.startTimeCount = start;
        foreach (var expected in after)
        {
            booster.OpenPanelBooster();
            booster.ClosePanelBooster();
            // Closing the panel starts a new wait, and the next offer must be up before the
            // following round opens the panel again.
            host.StepSeconds(BoosterTuning.DelayToShow + 0.1f);
            Assert.Equal(expected, booster.startTimeCount);
            Assert.True(Offered(booster));
        }
        // Each decline shows one interstitial under this placement, so the count equals the number
        // of rounds.
        Assert.Equal(after.Length, doubles.Adverts.Inters.Count(p => p == "close_panel_booster"));
        booster.OpenPanelBooster();
        Assert.Equal(after[^1] + " minutes", booster.timeText.text);
    }

    /// <summary>
    /// Each row checks all three bonuses, so a booster that also granted another one's effect would
    /// fail. Speed doubles, capacity triples and the shield switches on.
    /// </summary>
    [Theory]
    [InlineData(BoosterType.speed)]
    [InlineData(BoosterType.capacity)]
    [InlineData(BoosterType.shield)]
    public void Watching_the_advert_runs_the_booster_with_its_bonus_and_time_up_takes_it_away(BoosterType type)
    {
        using var host = HeadlessHost.Start(seed: 405);
        using var scope = StartLevel(host, out var doubles);
        // The base values are read before anything runs. The carrier's movementSpeed stays the
        // base, while wController.speed is the speed in effect and the one the booster changes.
        var carrier = Manager.carrier!;
        var speed = carrier.movementSpeed;
        var capacity = carrier.Capacity;
        var booster = Booster(type);
        // Four minutes differ from the default two, so the countdown proves that the offered
        // duration is used. After two frames about 239.97 s are left, which still rounds to 4:00.
        booster.startTimeCount = 4;

        booster.OpenPanelBooster();
        booster.ShowRewardBooster();
        FlowKit.Step(host, 2);

        Assert.True(booster.IsBoosterActive);
        Assert.Equal(booster.eventName, Assert.Single(doubles.Adverts.Rewarded).placement);
        Assert.Contains(host.LogCapture.Lines, l => l is { Level: LogLevel.Info, Message: "SHOW REWARD BOOSTER" });
        Assert.False(PanelOpen(booster));
        Assert.False(SceneKit.The<AdvertFacade>().IsPopUpOpen);
        Assert.True(booster.buttonBooster.gameObject.activeSelf);
        Assert.False(booster.boosterTrigger.gameObject.activeSelf);
        Assert.False(booster.buttonBooster.adImage.activeSelf);
        Assert.Equal("4:00", booster.buttonBooster.timerText.text);
        Assert.Equal(type == BoosterType.speed ? speed * 2f : speed, carrier.wController.speed);
        Assert.Equal(type == BoosterType.capacity ? capacity * 3 : capacity, carrier.Capacity);
        Assert.Equal(type == BoosterType.shield, carrier.shield.activeSelf);

        // The two frames already stepped and the extra 0.1 s put this just past the end of the 240
        // s.
        host.StepSeconds(4 * 60f + 0.1f);

        Assert.False(booster.IsBoosterActive);
        Assert.Equal(speed, carrier.wController.speed);
        Assert.Equal(capacity, carrier.Capacity);
        Assert.False(carrier.shield.activeSelf);
        // Running a booster to its end sets the next offer back to the minimum, not to the four
        // minutes just used.
        Assert.Equal(BoosterController.MinMinutes, booster.startTimeCount);
        // Pad and button stay hidden after the end until the normal delay has passed and a new
        // offer appears with its advert icon.
        Assert.False(booster.buttonBooster.gameObject.activeSelf);
        host.StepSeconds(BoosterTuning.DelayToShow + 0.1f);
        Assert.True(Offered(booster));
        Assert.True(booster.buttonBooster.adImage.activeSelf);
    }

    [Fact]
    public void An_advert_that_fails_grants_nothing_and_keeps_pad_and_button_as_they_were()
    {
        using var host = HeadlessHost.Start(seed: 406);
        using var scope = StartLevel(host, out var doubles);
        // The advert is loaded, so the offer appears as usual; only the reward is withheld once it
        // has been shown.
        doubles.Adverts.RewardSucceeds = false;
        var booster = Booster(BoosterType.speed);
        host.StepSeconds(BoosterTuning.DelayToShow + 0.1f);
        Assert.True(Offered(booster));

        booster.OpenPanelBooster();
        booster.ShowRewardBooster();
        host.StepSeconds(BoosterTuning.DelayToHide + 1f);

        Assert.False(booster.IsBoosterActive);
        Assert.Equal(Manager.carrier!.movementSpeed, Manager.carrier.wController.speed);
        // Opening the panel stopped the offer routine, so nothing hides them.
        Assert.True(Offered(booster));
    }

    [Fact]
    public void The_last_15_seconds_blink_with_the_alert_and_a_restart_stops_the_old_blinking()
    {
        using var host = HeadlessHost.Start(seed: 407);
        using var scope = StartLevel(host, out _);
        var booster = Booster(BoosterType.capacity);
        var button = booster.buttonBooster;
        booster.ActiveBooster();
        // Leaves 16 s on the countdown. Half a second later 15.5 s remain and nothing blinks; one
        // more second leaves 14.5 s, which is inside the last 15.
        button.timer = button.timeToActive - 16f;

        host.StepSeconds(0.5f);
        Assert.Null(button.timerBlink);
        Assert.False(button.textWithTimerAlert.activeSelf);
        host.StepSeconds(1f);
        Assert.NotNull(button.timerBlink);
        Assert.True(button.textWithTimerAlert.activeSelf);
        // Halfway through a blink the text colour is away from white; at the start or end of one
        // it could be white and the check would prove nothing.
        host.StepSeconds(BoosterTuning.BlinkSeconds * 0.5f);
        Assert.NotEqual(Color.white, button.timerText.color);

        // Accepting again while it runs restarts at the full duration; its first frame ends the blinking.
        booster.OpenPanelBooster();
        booster.ShowRewardBooster();
        // The timer is reset as soon as the reward arrives, before any frame runs, but the blink
        // and the alert text are cleared by the button's next update. That is why these checks are
        // split by one step.
        Assert.Equal(0f, button.timer);
        FlowKit.Step(host, 1);
        Assert.Null(button.timerBlink);
        Assert.False(button.textWithTimerAlert.activeSelf);
        Assert.Equal(Color.white, button.timerText.color);
        Assert.Equal("2:00", button.timerText.text);
    }

    [Fact]
    public void The_pad_opens_the_offer_for_the_carrier_only()
    {
        using var host = HeadlessHost.Start(seed: 408);
        using var scope = StartLevel(host, out _);
        var booster = Booster(BoosterType.shield);
        // The pad must be showing first, because a hidden pad would react to nobody and the
        // stranger's check would pass for the wrong reason.
        host.StepSeconds(BoosterTuning.DelayToShow + 0.1f);
        Assert.True(Offered(booster));

        // A trigger with another tag is put on the pad, so contact alone is shown not to open the
        // panel.
        var stranger = GameObject.Create("Stranger");
        stranger.tag = "HumanRig";
        stranger.AddComponent<SphereCollider>().isTrigger = true;
        stranger.transform.position = LevelLayout.BoosterPadShield + new Vector3(0f, 0.5f, 0f);
        FlowKit.Step(host, 3);
        Assert.False(PanelOpen(booster));

        // Moving the transform is enough; the steps that follow let the physics report the contact
        // to the pad.
        Manager.carrier!.transform.position = LevelLayout.BoosterPadShield;
        FlowKit.Step(host, 3);
        Assert.True(PanelOpen(booster));
        Assert.Equal("2 minutes", booster.timeText.text);
    }

    [Fact]
    public void The_win_closes_every_booster_and_nothing_is_offered_after_it()
    {
        using var host = HeadlessHost.Start(seed: 409);
        using var scope = StartLevel(host, out _);
        host.StepSeconds(BoosterTuning.DelayToShow + 0.1f);
        // The win meets the three boosters in different states: speed with its panel open,
        // capacity merely offered and shield running.
        var speed = Booster(BoosterType.speed);
        speed.OpenPanelBooster();
        Booster(BoosterType.shield).ActiveBooster();

        // The facade's periodic pop-up is its own affair; only the boosters' own offers are watched here.
        SceneKit.The<AdvertFacade>().isCircleActive = false;
        Manager.StartWin();
        // Long enough for an offer routine that had survived the win to hide its offer and bring
        // it back, so the checks below would catch it.
        host.StepSeconds(BoosterTuning.DelayToHide + BoosterTuning.DelayToReshow + 1f);

        foreach (var booster in Manager.boosterControllers)
        {
            Assert.False(booster.buttonBooster.gameObject.activeSelf);
            Assert.False(booster.boosterTrigger.gameObject.activeSelf);
            Assert.False(PanelOpen(booster));
            Assert.Equal(0f, booster.canvasGroup.alpha);
        }
        Assert.False(SceneKit.The<AdvertFacade>().IsPopUpOpen);
        // The running shield is still running, to be carried into the next level.
        Assert.True(Booster(BoosterType.shield).IsBoosterActive);
    }

    [Fact]
    public void Boosters_start_only_when_adverts_become_allowed_and_never_in_isCreo_mode()
    {
        using var host = HeadlessHost.Start(seed: 410);
        using var scope = StartLevel(host, out _, adsAllowed: false);
        host.StepSeconds(BoosterTuning.DelayToShow + 1f);
        Assert.DoesNotContain(Manager.boosterControllers, Offered);

        // In this mode both ways in are blocked: starting the offer routines and activating a
        // booster directly.
        Manager.isCreo = true;
        Manager.StartBoosterControllersFirst();
        Manager.SetActiveBooster(0, 120f, 10f);
        host.StepSeconds(BoosterTuning.DelayToShow + 1f);
        Assert.DoesNotContain(Manager.boosterControllers, Offered);
        Assert.False(Booster(BoosterType.speed).IsBoosterActive);

        // This test never sets the IsShowAds preference, so it is the direct call, with isCreo off
        // again, that starts the offers here.
        Manager.isCreo = false;
        Manager.StartBoosterControllersFirst();
        host.StepSeconds(BoosterTuning.DelayToShow + 0.1f);
        Assert.All(Manager.boosterControllers, b => Assert.True(Offered(b)));
    }
}

/// <summary>
/// Covers what boosters read from the save at start-up and what they write to it after a win. Saves
/// are planted before StartGame, which loads them.
/// </summary>
public sealed class BoosterSaveTests
{
    /// <summary>
    /// Looked up on every use, so after a second StartGame it gives the new level's manager and not
    /// the one from the level before.
    /// </summary>
    private static GameManager Manager => SceneKit.The<GameManager>();

    /// <summary>
    /// Only values below two are raised: 0 and 1 become 2, while 2 and 7 come through unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    [InlineData(7, 7)]
    public void A_saved_offer_duration_below_two_minutes_becomes_two_at_start_up(int saved, int expected)
    {
        using var host = HeadlessHost.Start(seed: 420);
        using var scope = ServiceScope.Doubles(out _);
        FlowKit.PlantSave(host, root => root["Boosters"]!["Capacity"]!["StartTimeCount"] = saved);
        Assert.True(FlowKit.StartGame(host));
        FlowKit.Step(host, 2);

        Assert.Equal(expected, Manager.boosterControllers[(int)BoosterType.capacity].startTimeCount);
    }

    // Only 1 means running; the first row shows the planted save does start one.
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(7, false)]
    [InlineData(300, false)]
    public void Only_a_saved_running_flag_of_one_starts_a_booster_when_the_level_loads(int flag, bool runs)
    {
        using var host = HeadlessHost.Start(seed: 422);
        using var scope = ServiceScope.Doubles(out _);
        PlayerPrefs.SetInt("IsShowAds", 1);
        FlowKit.PlantSave(host, root =>
        {
            // Sends the game to the scene with build index 2, which is checked after the start, so
            // the flag is read by a level other than the first.
            FlowKit.Player(root)["CurrentLevel"] = 2;
            foreach (var key in new[] { "Speed", "Capacity", "Shield" })
            {
                var saved = (JsonObject)root["Boosters"]![key]!;
                saved["ActiveID"] = flag;
                // A timer of 20 out of 180 leaves 160 s, so a booster that does start cannot run
                // out within the two steps before the checks.
                saved["EndTime"] = 180f;
                saved["Timer"] = 20f;
            }
        });
        Assert.True(FlowKit.StartGame(host));
        FlowKit.Step(host, 2);
        Assert.Equal(2, SceneManager.activeScene.buildIndex);

        var carrier = Manager.carrier!;
        foreach (var booster in Manager.boosterControllers)
        {
            Assert.Equal(runs, booster.IsBoosterActive);
            // True only for a running booster, which shows its button without its pad. When
            // nothing runs, the two frames are too short for an offer, so the expression is false.
            Assert.Equal(runs, booster.buttonBooster.gameObject.activeSelf && !booster.boosterTrigger.gameObject.activeSelf);
        }
        Assert.Equal(runs ? 2f * carrier.movementSpeed : carrier.movementSpeed, carrier.wController.speed);
        Assert.Equal(runs, carrier.shield.activeSelf);
    }

    [Fact]
    public void A_booster_running_at_the_win_goes_on_in_the_next_level_with_the_time_it_had_left()
    {
        using var host = HeadlessHost.Start(seed: 421);
        using var scope = ServiceScope.Doubles(out _);
        PlayerPrefs.SetInt("IsShowAds", 1);
        Assert.True(FlowKit.StartGame(host));
        FlowKit.Step(host, 2);
        var shield = Manager.boosterControllers[(int)BoosterType.shield];
        var speed = Manager.boosterControllers[(int)BoosterType.speed];
        shield.startTimeCount = 4;
        shield.OpenPanelBooster();
        shield.ShowRewardBooster();
        // Speed is given a longer offer but never started. The save must keep this 8 while its
        // running flag and end time stay 0.
        speed.startTimeCount = 8;
        host.StepSeconds(30f);
        // Taken just before the win. The saved timer must match it although two more seconds pass,
        // so the countdown has to stand still once the level is won.
        var elapsed = shield.buttonBooster.timer;

        Manager.StartWin();
        host.StepSeconds(2f);
        SceneKit.The<UIController>().SetWin();

        var saved = (JsonObject)FlowKit.ReadSave(host)["Boosters"]!;
        Assert.Equal(1, saved["Shield"]!["ActiveID"]!.GetValue<int>());
        Assert.Equal(240f, saved["Shield"]!["EndTime"]!.GetValue<float>());
        Assert.Equal(elapsed, saved["Shield"]!["Timer"]!.GetValue<float>(), 3);
        Assert.Equal(0, saved["Speed"]!["ActiveID"]!.GetValue<int>());
        Assert.Equal(0, saved["Speed"]!["EndTime"]!.GetValue<float>());
        Assert.Equal(8, saved["Speed"]!["StartTimeCount"]!.GetValue<int>());

        Assert.True(FlowKit.StartGame(host));
        // Only one step, so that the resumed timer is still within 0.1 s of the saved one.
        FlowKit.Step(host, 1);
        Assert.Equal(2, SceneManager.activeScene.buildIndex);
        var resumed = Manager.boosterControllers[(int)BoosterType.shield];
        Assert.True(resumed.IsBoosterActive);
        Assert.Equal(240f, resumed.buttonBooster.timeToActive);
        Assert.InRange(resumed.buttonBooster.timer, elapsed, elapsed + 0.1f);
        Assert.True(Manager.carrier!.shield.activeSelf);
        Assert.True(resumed.buttonBooster.gameObject.activeSelf);
        Assert.False(resumed.boosterTrigger.gameObject.activeSelf);
        // Of the 240 s about 30 are used, which leaves 210 s, or 3:30.
        Assert.Equal("3:30", resumed.buttonBooster.timerText.text);
        Assert.Equal(8, Manager.boosterControllers[(int)BoosterType.speed].startTimeCount);
    }
}

/// <summary>
/// Lets the autopilot play with adverts allowed and checks that it handles booster offers both
/// ways. Autoplay is static, so it is set before StartGame and reset in a finally block.
/// </summary>
public sealed class BoosterAutopilotTests
{
    [Fact]
    public void The_autopilot_takes_one_offer_declines_the_next_and_wakes_the_catching_monster()
    {
        using var host = HeadlessHost.Start(seed: 430);
        using var scope = ServiceScope.Doubles(out var doubles);
        PlayerPrefs.SetInt("IsShowAds", 1);
        PlayerPrefs.SetInt("Tutorial", 4);
        PlayerPrefs.SetInt("CathAssistant", 1);
        // The station is planted as owned but not active in the level, so the monster wakes only
        // if the pilot asks for it. The recorded placement shows that this went through a rewarded
        // advert.
        FlowKit.PlantSave(host, root => root["AssistentCathcMonster"] = new JsonObject { ["activeID"] = 1, ["isActiveInLevel"] = 0 });
        GameSetup.Autoplay = true;
        try
        {
            Assert.True(FlowKit.StartGame(host));
            var station = SceneKit.The<GameManager>().CatchAssistantMonster!.GetComponent<MonsterStation>()!;
            Assert.True(FlowKit.RunUntil(host, () => station.isMonsterActive, 60f), "the monster was never woken");
            Assert.Contains(doubles.Adverts.Rewarded, r => r.placement == "get_active_assistant_monster");

            var pilot = SceneKit.Pilot!;
            // Waits for one accepted and one declined offer, in either order, for up to 60 s of
            // game time. The booster taken must still be running at the end.
            Assert.True(FlowKit.RunUntil(host, () => pilot.boostersTaken >= 1 && pilot.boostersDeclined >= 1, 60f));
            // The last press lands a frame or two later.
            FlowKit.Step(host, 10);
            Assert.Contains("close_panel_booster", doubles.Adverts.Inters);
            Assert.False(SceneKit.The<AdvertFacade>().IsPopUpOpen);
            Assert.Contains(SceneKit.The<GameManager>().boosterControllers, b => b.IsBoosterActive);
        }
        finally
        {
            GameSetup.Autoplay = false;
        }
    }
}
