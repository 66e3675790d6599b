/*
 * Covers the life of the monster station: unlocking with its camera flight, filling with four
 * bodies and four heads, the monster's working round, and the advert that sends a waiting monster
 * out again. StartLevel puts service doubles in place, plants a save if one is given, and only
 * then starts the game, so preferences and saves must be set up before it returns. Tests then
 * either call the station directly or move the carrier onto its zones and step the host. Results
 * are read from the station, the manager, PlayerPrefs, the written save and the advert double.
 */
using System.Text.Json.Nodes;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Storage;
using Abductory.Game.Adverts;
using Abductory.Game.Battle;
using Abductory.Game.Flow;
using Abductory.Game.Layout;
using Abductory.Game.Production;
using Abductory.Game.Scenes;
using Abductory.Game.Tests.Flow;
using Abductory.Game.Tests.Platform;

namespace Abductory.Game.Tests.Battle;

public sealed class StationTests
{
    /// <summary>
    /// Looked up on each use rather than kept, so after a restart within a test it gives the
    /// manager of the current scene.
    /// </summary>
    private static GameManager Manager => SceneKit.The<GameManager>();

    private static MonsterStation Station => Manager.CatchAssistantMonster!.GetComponent<MonsterStation>()!;

    /// <summary>
    /// The doubles must be in place and the save planted before the game starts, as both are meant
    /// to be found by the starting level. The caller owns the returned scope and disposes it.
    /// </summary>
    private static ServiceScope StartLevel(HeadlessHost host, out ServiceDoubles doubles, Action<JsonObject>? save = null)
    {
        var scope = ServiceScope.Doubles(out doubles);
        if (save is not null)
        {
            FlowKit.PlantSave(host, save);
        }
        Assert.True(FlowKit.StartGame(host));
        FlowKit.Step(host, 2);
        return scope;
    }

    /// <summary>
    /// The shader value that shows progress: parts delivered divided by the eight needed, from 0 to
    /// 1.
    /// </summary>
    private static float Fill(MonsterStation s) => s.targetRenderer.material.GetFloat("_Fill");

    [Fact]
    public void The_station_is_locked_until_unlocked_and_its_fly_over_allows_adverts_and_starts_the_boosters()
    {
        using var host = HeadlessHost.Start(seed: 501);
        using var scope = StartLevel(host, out _);
        Assert.False(Manager.CatchAssistantMonster!.activeSelf);
        var playerCamera = Manager.PlayerCamera!.gameObject;

        Manager.ActiveCatchMonster();
        var station = Station;
        Assert.True(Manager.CatchAssistantMonster.activeSelf);
        Assert.Equal(1, PlayerPrefs.GetInt("CathAssistant"));
        // The flight is sampled in three steps: by 1.1 seconds the station camera has taken over,
        // by 2.2 it has reached its view point, and by 5.2 the player has the view back.
        host.StepSeconds(1.1f);
        Assert.True(station.CameraView.gameObject.activeSelf);
        Assert.False(playerCamera.activeSelf);
        Assert.False(Manager.PlayerUIController!.activeSelf);
        host.StepSeconds(1.1f);
        Assert.True(System.Numerics.Vector3.Distance(BattleBuilder.StationViewPoint, station.CameraView.position) < 0.01f);
        // Adverts are still off while the camera is flying; they are allowed only when it hands
        // the view back.
        Assert.Equal(0, PlayerPrefs.GetInt("IsShowAds"));

        host.StepSeconds(3f);
        Assert.False(station.CameraView.gameObject.activeSelf);
        Assert.True(playerCamera.activeSelf);
        Assert.True(Manager.PlayerUIController.activeSelf);
        Assert.Equal(1, PlayerPrefs.GetInt("IsShowAds"));
        // The boosters' delay is waited out after the flight, with 0.1 seconds to spare.
        host.StepSeconds(BoosterTuning.DelayToShow + 0.1f);
        Assert.All(Manager.boosterControllers, b => Assert.True(b.boosterTrigger.gameObject.activeSelf));

        // Unlocking again flies nowhere.
        Manager.ActiveCatchMonster();
        host.StepSeconds(1.5f);
        Assert.False(station.CameraView.gameObject.activeSelf);
    }

    [Fact]
    public void Four_and_four_parts_build_the_monster_on_the_eighth_and_parts_beyond_the_need_are_ignored()
    {
        using var host = HeadlessHost.Start(seed: 502);
        using var scope = StartLevel(host, out _);
        Manager.ActiveCatchMonster();
        var station = Station;
        Assert.Equal("0/4", station.bodiesText.text);
        Assert.True(station.fillMonster.activeSelf && station.bodyTrigger.activeSelf && station.brainTrigger.activeSelf);

        // One body more than the need of four, so the fifth call must change neither the count nor
        // the text.
        for (var i = 0; i < 5; i++)
        {
            station.SetBodies();
        }
        Assert.Equal(4, station.bodyPartCount);
        Assert.Equal("4/4", station.bodiesText.text);
        // With bodies full and heads empty, only a head is wanted; a metal part is not wanted at
        // all.
        Assert.False(station.CheckNeedPart(ItemKind.BodyPart));
        Assert.True(station.CheckNeedPart(ItemKind.Head));
        Assert.False(station.CheckNeedPart(ItemKind.MetalPart));
        // Four of eight parts, so half full. The fifth body must not show here either, as it would
        // give 0.625.
        Assert.Equal(0.5f, Fill(station), 4);
        for (var i = 0; i < 3; i++)
        {
            station.SetHeads();
        }
        Assert.Equal(7f / 8f, Fill(station), 4);
        // Seven parts are not enough: no monster is registered until the last head arrives.
        Assert.Equal(0, station.activeID);

        station.SetHeads();

        Assert.Equal(1, station.activeID);
        Assert.True(station.isMonsterActive);
        // The counters and the fill go back to empty as soon as the monster is built, and the
        // zones close, so no parts for another one can be handed in.
        Assert.Equal("0/4", station.bodiesText.text);
        Assert.Equal("0/4", station.headsText.text);
        Assert.Equal(0f, Fill(station));
        Assert.False(station.fillMonster.activeSelf || station.bodyTrigger.activeSelf || station.brainTrigger.activeSelf);
        Assert.False(station.adsTrigger.activeSelf);
        Assert.Equal(1, Manager.GetAssistantActiveIDMonster());
        Assert.Equal(1, Manager.GetAssistantActiveIDMonsterInLevel());
    }

    [Fact]
    public void The_zones_take_only_the_parts_the_station_still_needs_from_the_carrier()
    {
        using var host = HeadlessHost.Start(seed: 503);
        using var scope = StartLevel(host, out _);
        Manager.ActiveCatchMonster();
        var station = Station;
        // One body short of the need, while the carrier brings three: one must be taken and two
        // must stay in its hands.
        station.bodyPartCount = 3;
        var carrier = Manager.carrier!;
        for (var i = 0; i < 3; i++)
        {
            carrier.SetToPointCarrierAfterConveyor(ItemKind.BodyPart, GameObject.Instantiate(Manager.Conveyor2!.outputTemplate));
        }
        FlowKit.Step(host, 2);

        carrier.transform.position = LevelLayout.StationBodyZone;
        // Three seconds leave time for more than the one part, so a zone that kept on taking would
        // be noticed.
        host.StepSeconds(3f);

        Assert.Equal(4, station.bodyPartCount);
        Assert.Equal(2, carrier.carriedPart.Count);
        Assert.False(carrier.progressUI.activeSelf);

        // A head zone never takes body parts.
        carrier.transform.position = LevelLayout.StationHeadZone;
        host.StepSeconds(2f);
        Assert.Equal(0, station.headPartsCount);
        Assert.Equal(2, carrier.carriedPart.Count);
    }

    /// <summary>
    /// The two saved numbers give three states: 1 and 1 is a monster at work, 1 and 0 is one
    /// waiting for an advert, and 0 and 0 is a station still being filled.
    /// </summary>
    public static TheoryData<int, int, bool, bool> SavedStates => new()
    {
        // activeID, isActiveInLevel, monster working, pad shown
        { 1, 1, true, false },
        { 1, 0, false, true },
        { 0, 0, false, false },
    };

    [Theory]
    [MemberData(nameof(SavedStates))]
    public void After_a_reload_a_working_monster_works_a_waiting_one_waits_and_a_filling_station_fills(int activeID,
        int isActiveInLevel, bool working, bool padShown)
    {
        using var host = HeadlessHost.Start(seed: 504);
        PlayerPrefs.SetInt("Tutorial", 3);
        // The station's saved state is planted before the level starts, so the level has to
        // restore it by itself without any unlocking call from the test.
        using var scope = StartLevel(host, out _, root =>
        {
            root["AssistentCathcMonster"] = new JsonObject { ["activeID"] = activeID, ["isActiveInLevel"] = isActiveInLevel };
        });
        var station = Station;

        Assert.True(Manager.CatchAssistantMonster!.activeSelf);
        Assert.Equal(activeID, station.activeID);
        Assert.Equal(working, station.isMonsterActive);
        Assert.Equal(padShown, station.adsTrigger.activeSelf);
        Assert.Equal(activeID == 0, station.fillMonster.activeSelf);
        Assert.Equal(activeID == 0, station.bodyTrigger.activeSelf);
        var monster = station.catchMonster.GetComponent<Worker>()!;
        Assert.Equal(activeID != 0, station.catchMonster.activeSelf);
        // Without a monster at work the worker is marked as waiting, and that includes the station
        // still filling, whose monster object is hidden.
        Assert.Equal(!working, monster.isWait);
        Assert.Equal(0, station.bodyPartCount);
        Assert.Equal("0/4", station.headsText.text);

        // Money is earned before the save is read back; the station's two numbers must still match
        // the state that was planted.
        for (var i = 0; i < 4; i++)
        {
            Manager.PlusMoney(1);
        }
        var saved = (JsonObject)FlowKit.ReadSave(host)["AssistentCathcMonster"]!;
        Assert.Equal(activeID, saved["activeID"]!.GetValue<int>());
        Assert.Equal(working ? 1 : 0, saved["isActiveInLevel"]!.GetValue<int>());
    }

    [Fact]
    public void The_advert_pad_opens_the_panel_every_time_and_watching_wakes_the_waiting_monster()
    {
        using var host = HeadlessHost.Start(seed: 505);
        PlayerPrefs.SetInt("Tutorial", 3);
        using var scope = StartLevel(host, out var doubles, root =>
        {
            root["AssistentCathcMonster"] = new JsonObject { ["activeID"] = 1, ["isActiveInLevel"] = 0 };
        });
        var station = Station;
        var carrier = Manager.carrier!;
        // Going back to the spawn point between visits makes the second arrival a new entry to the
        // pad, which must open the panel just as the first did.
        for (var visit = 0; visit < 2; visit++)
        {
            carrier.transform.position = LevelLayout.StationAdvertPad;
            FlowKit.Step(host, 3);
            Assert.True(station.canvasGroup!.blocksRaycasts);
            Assert.True(SceneKit.The<AdvertFacade>().IsPopUpOpen);
            station.ClosePanelAds();
            Assert.False(SceneKit.The<AdvertFacade>().IsPopUpOpen);
            carrier.transform.position = LevelLayout.PlayerSpawn;
            FlowKit.Step(host, 3);
        }

        // No rewarded advert: accepting changes nothing and the panel stays.
        doubles.Adverts.RewardedLoaded = false;
        station.OpenPanelAds();
        station.ShowReward();
        Assert.True(station.canvasGroup!.blocksRaycasts);
        Assert.False(station.isMonsterActive);
        Assert.Empty(doubles.Adverts.Rewarded);

        doubles.Adverts.RewardedLoaded = true;
        station.ShowReward();
        // Single also proves that the earlier refused try has not shown an advert after all.
        Assert.Equal("get_active_assistant_monster", Assert.Single(doubles.Adverts.Rewarded).placement);
        Assert.True(station.isMonsterActive);
        Assert.False(station.adsTrigger.activeSelf);
        Assert.False(station.canvasGroup.blocksRaycasts);
        Assert.False(SceneKit.The<AdvertFacade>().IsPopUpOpen);
    }

    /// <summary>
    /// The first row is the only one that shows the advert; each of the others changes a single
    /// condition, so either one alone is enough to stop it.
    /// </summary>
    [Theory]
    [InlineData(false, 1, true)]
    [InlineData(true, 1, false)]
    [InlineData(false, 0, false)]
    public void Closing_the_panel_shows_an_interstitial_only_when_adverts_are_allowed_and_not_in_isCreo(bool isCreo,
        int isShowAds, bool shown)
    {
        using var host = HeadlessHost.Start(seed: 506);
        PlayerPrefs.SetInt("IsShowAds", isShowAds);
        using var scope = StartLevel(host, out var doubles);
        // Set after the start because the facade is found in the running scene, and before the
        // panel closes, which is when the flag matters.
        SceneKit.The<AdvertFacade>().isCreo = isCreo;
        Manager.ActiveCatchMonster();

        Station.OpenPanelAds();
        Station.ClosePanelAds();

        Assert.Equal(shown, doubles.Adverts.Inters.Contains("close_panel_booster"));
    }

    [Fact]
    public void The_built_monster_works_its_rounds_comes_home_to_wait_and_an_advert_sends_it_out_again()
    {
        using var host = HeadlessHost.Start(seed: 507);
        using var scope = StartLevel(host, out var doubles);
        Manager.ActiveCatchMonster();
        var station = Station;
        var monster = station.catchMonster.GetComponent<Worker>()!;
        Assert.False(station.catchMonster.activeSelf);
        // Four rounds of one body and one head make eight parts, so the last head completes the
        // monster.
        for (var i = 0; i < 4; i++)
        {
            station.SetBodies();
            station.SetHeads();
        }
        Assert.True(station.catchMonster.activeSelf);
        Assert.False(monster.isWait);
        // Taken before any frame runs, so it is the exact spot to which the monster must return.
        var home = monster.transform.position;

        FlowKit.Step(host, 120);
        Assert.True(System.Numerics.Vector3.Distance(home, monster.transform.position) > 2f, "the monster never set out");
        // Both signs are awaited together: the pad is offered and the worker waits. The limit is
        // 300 seconds of game time, since a full round is long.
        Assert.True(FlowKit.RunUntil(host, () => station.adsTrigger.activeSelf && monster.isWait, 300f), "the monster never came home");
        Assert.False(station.isMonsterActive);
        Assert.Equal(0, Manager.GetAssistantActiveIDMonsterInLevel());
        Assert.True(System.Numerics.Vector3.Distance(home, monster.transform.position) < 0.01f);

        station.OpenPanelAds();
        station.ShowReward();
        Assert.True(station.isMonsterActive);
        Assert.False(monster.isWait);
        // The worker starts its round again from state 0 instead of carrying on from where it
        // ended.
        Assert.Equal(0, monster.state);
        Assert.False(station.adsTrigger.activeSelf);
    }

    [Fact]
    public void A_game_closed_during_the_introduction_flies_over_again_so_adverts_are_still_allowed()
    {
        using var host = HeadlessHost.Start(seed: 508);
        PlayerPrefs.SetInt("Tutorial", 3);
        // Unlocked is stored but IsShowAds is not set, which is how the preferences look when the
        // game closes before the flight ends.
        PlayerPrefs.SetInt("CathAssistant", 1);
        using var scope = StartLevel(host, out _);
        Assert.True(Station.isFlyingOver);
        host.StepSeconds(6.5f);
        Assert.Equal(1, PlayerPrefs.GetInt("IsShowAds"));

        // Once the introduction has ended, a restart leaves the view alone.
        Assert.True(FlowKit.StartGame(host));
        // After the restart IsShowAds is already 1, and Station finds the new scene's object,
        // which must not be flying.
        FlowKit.Step(host, 2);
        Assert.False(Station.isFlyingOver);
    }
}
