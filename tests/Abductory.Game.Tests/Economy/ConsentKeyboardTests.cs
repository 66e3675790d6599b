/*
 * Plays the consent notice, the menu and the rate panel with key presses alone and follows the
 * focus by button name. While a screen covers the level the keys move that focus and the carrier
 * stays put; once the screen is gone the focus disappears and the same keys steer again. Service
 * doubles record links, consent and analytics, so the effect of each press can be read back.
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

/// <summary>Screens that cover the game answer the arrow keys and Return; the open level does not.</summary>
public sealed class ConsentKeyboardTests
{
    /// <summary>
    /// Holds the key for one frame and releases it for another, so that two calls in a row count as
    /// two separate presses.
    /// </summary>
    private static void Press(HeadlessHost host, KeyCode key)
    {
        Input.SetKey(key, true);
        host.Step();
        Input.SetKey(key, false);
        host.Step();
    }

    /// <summary>
    /// Null while nothing has the focus.
    /// </summary>
    private static string? Focus => UISystem.NavigationFocus?.gameObject.name;

    [Fact]
    public void The_arrows_move_between_the_consent_buttons_and_Return_accepts_while_the_carrier_stands_still()
    {
        using var scope = ServiceScope.Doubles(out var doubles);
        using var host = HeadlessHost.Start(seed: 631);
        FlowKit.PlantSave(host, _ => { });
        GameSetup.RegisterScenes();
        host.Load(0);
        // The loading scene moves on to level 1 by itself, and the consent notice stays up over
        // it.
        Assert.True(FlowKit.RunUntil(host, () => SceneManager.activeScene.buildIndex == 1, 10f));
        host.StepSeconds(0.5f);
        // A player on the mouse never sees a focus; the first key shows it.
        Assert.False(UISystem.IsNavigating);
        Assert.Null(Focus);

        // The first arrow only puts the focus on the first button; the next one moves it. At the
        // last button a further press stays there and does not wrap round.
        Press(host, KeyCode.RightArrow);
        Assert.True(UISystem.IsNavigating);
        Assert.Equal("PolicyButton", Focus);
        Press(host, KeyCode.RightArrow);
        Assert.Equal("AcceptButton", Focus);
        Press(host, KeyCode.RightArrow);
        Assert.Equal("AcceptButton", Focus);
        Press(host, KeyCode.LeftArrow);
        Assert.Equal("PolicyButton", Focus);

        var carrier = SceneKit.The<GameManager>().carrier!.transform;
        var start = carrier.position;
        Input.SetKey(KeyCode.UpArrow, true);
        host.StepSeconds(0.5f);
        Input.SetKey(KeyCode.UpArrow, false);
        host.Step();
        Assert.Equal(start, carrier.position);

        // The policy opens over the notice with the keys on its first button; Escape takes it away again.
        Press(host, KeyCode.Return);
        var policy = Runtime.FindObjectOfType<PrivacyPolicyPanel>()!;
        Assert.True(policy.IsOpen);
        Assert.Equal("PolicyNextButton", Focus);
        Press(host, KeyCode.Return);
        Assert.Equal(1, policy.Page);
        // Escape closes only the policy and returns the focus to the button that opened it.
        // Reading the policy has opened no link.
        Press(host, KeyCode.Escape);
        Assert.False(policy.IsOpen);
        Assert.Empty(doubles.Links.Opened);
        Assert.Equal("PolicyButton", Focus);
        Press(host, KeyCode.RightArrow);
        Press(host, KeyCode.Return);
        Assert.True(doubles.Consent.HasUserConsent);
        Assert.False(UISystem.IsNavigating);

        // With nothing covering the level, the arrows steer again.
        Input.SetKey(KeyCode.UpArrow, true);
        host.StepSeconds(0.5f);
        Input.SetKey(KeyCode.UpArrow, false);
        Assert.NotEqual(start, carrier.position);
    }

    [Fact]
    public void Return_presses_the_menus_play_button_and_the_rate_panel_answers_the_keys()
    {
        using var scope = ServiceScope.Doubles(out var doubles);
        using var host = HeadlessHost.Start(seed: 632);
        PlayerPrefs.SetInt("GDPR", 1);
        FlowKit.PlantSave(host, root => FlowKit.Player(root)["CurrentLevel"] = 2);
        GameSetup.RegisterScenes();
        GameObject.Create("AnalyticsEventSender").AddComponent<AnalyticsEventSender>();
        host.Load(5);
        host.StepSeconds(0.5f);
        // The first Return merely shows the focus on the play button; the second one presses it
        // and loads the level planted in the save.
        Press(host, KeyCode.Return);
        Assert.Equal("PlayButton", Focus);
        Press(host, KeyCode.Return);
        Assert.True(FlowKit.RunUntil(host, () => SceneManager.activeScene.buildIndex == 2, 5f));
        host.StepSeconds(0.5f);
        Assert.False(UISystem.IsNavigating);

        SceneKit.The<GameManager>().OpenRatePanel();
        host.StepSeconds(0.1f);
        Press(host, KeyCode.DownArrow);
        Assert.True(UISystem.IsNavigating);
        // The first focus may be any of the panel's three buttons. From each of them, left and
        // then down must end on NoRateButton.
        var first = Focus;
        Assert.Contains(first, new[] { "RateButton", "NoRateButton", "CloseRateButton" });
        Press(host, KeyCode.LeftArrow);
        Press(host, KeyCode.DownArrow);
        Assert.Equal("NoRateButton", Focus);
        Press(host, KeyCode.Return);
        Assert.Equal(1, Assert.Single(doubles.Analytics.Named("panel_rate"))["rate_result"]);
        Assert.False(UISystem.IsNavigating);
    }
}
