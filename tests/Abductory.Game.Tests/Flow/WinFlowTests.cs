using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Storage;
using Abductory.Engine.UI;
using Abductory.Game.Adverts;
using Abductory.Game.Autoplay;
using Abductory.Game.Flow;
using Abductory.Game.Platform;
using Abductory.Game.Presentation;
using Abductory.Game.Tests.Platform;

namespace Abductory.Game.Tests.Flow;

/// <summary>From a won level through its advert break and the menu into the next level, with simulated adverts.</summary>
public sealed class WinFlowTests
{
    // Far beyond any real quiet start, so the finishing advert is paced out.
    private const float NeverQuiet = 86_400f;

    private static bool LevelOpen(int index) => SceneManager.activeScene.buildIndex == index && SceneKit.Find<GameManager>() is not null;

    private static bool ShowedFinishAdvert(HeadlessHost host) =>
        host.LogCapture.Lines.Exists(l => l.Message.StartsWith("Advert: interstitial 'finish_level'", StringComparison.Ordinal));

    /// <summary>A level one won, with an interstitial loaded, or paced out, for the moment the win button is pressed.</summary>
    private static HeadlessHost WonLevel(SimulatedAdNetwork network, int seed)
    {
        var host = HeadlessHost.Start(seed: seed);
        Assert.True(FlowKit.StartGame(host));
        PlayerPrefs.SetInt(PrefKeys.IsShowAds, 1);
        // The boosters' pop-up would hold the interstitial back.
        SceneKit.The<AdvertFacade>().isCircleActive = false;
        host.StepSeconds(AdTimings.FirstLoadSeconds + 0.5f);
        SceneKit.The<UIController>().SetWin();
        host.Step(2);
        return host;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_player_presses_through_the_win_panel_any_advert_and_the_menu_into_level_2(bool advertDue)
    {
        var network = new SimulatedAdNetwork(advertDue ? AdPacing.Unpaced() : new AdPacing { QuietStartSeconds = NeverQuiet });
        using var scope = new ServiceScope(new GameServiceSet { Adverts = network });
        using var host = WonLevel(network, seed: 41);

        Assert.True(UISystem.PressButton("WinButton"));
        if (advertDue)
        {
            Assert.True(network.IsShowing, "no advert card after the win button");
            Assert.True(ShowedFinishAdvert(host));
            // The level waits behind the card; the leaving curtain takes a second press.
            host.StepSeconds(AdTimings.InterCountdown + 1f);
            Assert.True(LevelOpen(1));
            Assert.False(UISystem.PressButton("WinButton"));
            Assert.True(UISystem.PressButton("AdCloseButton"));
        }
        else
        {
            Assert.False(network.IsShowing);
        }
        Assert.True(FlowKit.RunUntil(host, () => SceneManager.activeScene.buildIndex == LevelScenes.Menu, 2f), "the menu never opened");
        Assert.Equal(advertDue ? 1 : 0, network.InterstitialsShown);
        Assert.Equal(1f, Time.timeScale);

        host.StepSeconds(0.5f);
        Assert.True(UISystem.PressButton("PlayButton"));
        Assert.True(FlowKit.RunUntil(host, () => LevelOpen(2), 2f), "level 2 never opened");
        Assert.Equal(2, SceneKit.The<GameManager>().CurrentLevel);
    }

    [Fact]
    public void The_autopilot_closes_the_finishing_advert_before_it_presses_on_into_level_2()
    {
        var network = new SimulatedAdNetwork(AdPacing.Unpaced());
        using var scope = new ServiceScope(new GameServiceSet { Adverts = network });
        using var host = WonLevel(network, seed: 43);
        GameSetup.Autoplay = true;
        try
        {
            Autopilot.Ensure();
            Assert.True(FlowKit.RunUntil(host, () => LevelOpen(2), 20f), "the autopilot never reached level 2");
            Assert.True(ShowedFinishAdvert(host));
            Assert.False(network.IsShowing);
            Assert.Equal(1f, Time.timeScale);
        }
        finally
        {
            GameSetup.Autoplay = false;
        }
    }
}
