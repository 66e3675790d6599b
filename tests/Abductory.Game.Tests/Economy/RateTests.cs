/*
 * Covers the rating panel: where its link leads, what each of its buttons reports, and when it may
 * appear. Levels are opened from a planted save, the GameManager is asked to show the panel, and
 * the host is stepped through the fade before the alpha is read. Whether it was already shown is
 * remembered in the "RatePanel" preference, which outlives a level reload.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Storage;
using Abductory.Engine.UI;
using Abductory.Game.Analytics;
using Abductory.Game.Consent;
using Abductory.Game.Flow;
using Abductory.Game.Tests.Flow;
using Abductory.Game.Tests.Platform;

namespace Abductory.Game.Tests.Economy;

public sealed class RateTests
{
    /// <summary>
    /// Looked up on every use, because OpenLevel replaces the scene and a kept reference would
    /// point at the old panel.
    /// </summary>
    private static RatePanel Panel => Runtime.FindObjectOfType<RatePanel>()!;

    private static void OpenLevel(HeadlessHost host, int level)
    {
        FlowKit.PlantSave(host, root => FlowKit.Player(root)["CurrentLevel"] = level);
        GameSetup.RegisterScenes();
        // The run's analytics sender, as the loading scene leaves it.
        if (SceneKit.Analytics is null)
        {
            GameObject.Create("AnalyticsEventSender").AddComponent<AnalyticsEventSender>();
        }
        // The same scene is loaded for every game level asked for; the level number comes from the
        // planted save, which the assert below confirms.
        host.Load(2);
        host.StepSeconds(0.5f);
        Assert.Equal(level, SceneKit.The<GameManager>().CurrentLevel);
    }

    [Fact]
    public void The_rating_link_is_the_games_own_page()
    {
        Assert.Equal(GameLinks.GamePage, GameLinks.StoreUrl);
        Assert.True(GameLinks.IsWebLink(GameLinks.StoreUrl));
        Assert.DoesNotContain("play.google.com", GameLinks.StoreUrl);
        Assert.DoesNotContain("hl=ru", GameLinks.StoreUrl);
    }

    [Theory]
    [InlineData("RateButton", 5, true)]
    [InlineData("CloseRateButton", 0, false)]
    [InlineData("NoRateButton", 1, false)]
    public void Each_button_closes_the_panel_and_sends_its_answer(string button, int result, bool opensStore)
    {
        using var scope = ServiceScope.Doubles(out var doubles);
        using var host = HeadlessHost.Start(seed: 611);
        OpenLevel(host, 2);
        var group = Panel.canvasGroup;
        Assert.Equal(0f, group.alpha);
        // Hidden, the panel lets every press through to the game.
        Assert.False(UISystem.PressButton(button));

        // On game level 2 this call with 1 opens the panel. It takes input at once, before the
        // fade has finished, and sets the preference.
        SceneKit.The<GameManager>().ActiveMonsterCheck(1);
        Assert.True(group.blocksRaycasts);
        host.StepSeconds(RatePanel.FadeSeconds);
        Assert.Equal(1f, group.alpha, 3);
        Assert.Equal(1, PlayerPrefs.GetInt("RatePanel"));

        Assert.True(UISystem.PressButton(button));
        var sent = Assert.Single(doubles.Analytics.Named("panel_rate"));
        Assert.Equal(result, sent["rate_result"]);
        // Only the rate button opens the store page; the other two must leave the list of opened
        // links empty.
        Assert.Equal(opensStore ? new[] { GameLinks.StoreUrl } : Array.Empty<string>(), doubles.Links.Opened);
        // Input is released as soon as the answer is given, while the panel is still fading out.
        Assert.False(group.blocksRaycasts);
        host.StepSeconds(RatePanel.FadeSeconds);
        Assert.Equal(0f, group.alpha, 3);
        Assert.True(UISystem.PressButton("MusicButton"));
    }

    [Fact]
    public void The_panel_shows_once_per_install_and_only_in_level_two()
    {
        using var scope = ServiceScope.Doubles(out _);
        using var host = HeadlessHost.Start(seed: 612);
        // On game level 3 the same trigger must neither show the panel nor use up its one showing,
        // so the preference stays 0.
        OpenLevel(host, 3);
        SceneKit.The<GameManager>().ActiveMonsterCheck(1);
        host.StepSeconds(RatePanel.FadeSeconds);
        Assert.Equal(0f, Panel.canvasGroup.alpha);
        Assert.Equal(0, PlayerPrefs.GetInt("RatePanel"));

        OpenLevel(host, 2);
        SceneKit.The<GameManager>().OpenRatePanel();
        // Closed without an answer, the panel still counts as shown, and the next monster does not
        // bring it back.
        Panel.ClosePanel();
        host.StepSeconds(RatePanel.FadeSeconds);
        SceneKit.The<GameManager>().ActiveMonsterCheck(2);
        host.StepSeconds(RatePanel.FadeSeconds);
        Assert.Equal(0f, Panel.canvasGroup.alpha);

        // A fresh scene holds a new panel, so only the stored preference can keep it closed here.
        OpenLevel(host, 2);
        SceneKit.The<GameManager>().OpenRatePanel();
        host.StepSeconds(RatePanel.FadeSeconds);
        Assert.Equal(0f, Panel.canvasGroup.alpha);
        Assert.False(Panel.canvasGroup.blocksRaycasts);
    }
}
