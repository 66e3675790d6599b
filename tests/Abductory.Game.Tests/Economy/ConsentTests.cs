/*
 * Checks when the consent panel appears, how it holds the level until accepted, and which links
 * may leave the game. Most tests open the loading scene with a planted save, press buttons by name
 * through the UI system, and read consent and opened links from the service doubles. The link
 * rules are tested at two levels: through the panel with a recording opener, and through the
 * system opener with a handler that collects addresses instead of opening them. Acceptance is kept
 * in the GDPR preference, which decides whether the panel shows on a later load.
 */
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Platform;
using Abductory.Engine.Storage;
using Abductory.Engine.UI;
using Abductory.Game.Battle;
using Abductory.Game.Consent;
using Abductory.Game.Flow;
using Abductory.Game.Platform;
using Abductory.Game.Presentation;
using Abductory.Game.Tests.Flow;
using Abductory.Game.Tests.Platform;
using Abductory.Game.Tests.Production;

namespace Abductory.Game.Tests.Economy;

public sealed class ConsentTests
{
    private static ConsentPanel Consent => Runtime.FindObjectOfType<ConsentPanel>()!;

    /// <summary>
    /// Plants an unedited save and registers the scenes before loading, so the game starts from its
    /// loading scene with known progress.
    /// </summary>
    private static void OpenLoading(HeadlessHost host)
    {
        FlowKit.PlantSave(host, _ => { });
        GameSetup.RegisterScenes();
        host.Load(0);
    }

    [Theory]
    [InlineData("Russian", true)]
    [InlineData("Ukrainian", false)]
    [InlineData("English", false)]
    public void The_panel_speaks_Russian_only_to_a_Russian_system(string language, bool russian)
    {
        using var scope = ServiceScope.Doubles(out var doubles);
        // The language is set before the scene loads, because the panel has already chosen its
        // text when it is first checked. The Ukrainian row shows that every language but Russian
        // gets the English text.
        doubles.Language.Name = language;
        using var host = HeadlessHost.Start(seed: 601);
        OpenLoading(host);
        Assert.True(Consent.gdprPanel.activeSelf);
        Assert.Equal(russian, Consent.ru.activeSelf);
        Assert.Equal(!russian, Consent.en.activeSelf);
    }

    [Fact]
    public void The_panel_stays_over_the_level_until_accepted_and_the_policy_link_leaves_it_open()
    {
        using var scope = ServiceScope.Doubles(out var doubles);
        using var host = HeadlessHost.Start(seed: 602);
        OpenLoading(host);
        // The panel comes from the loading scene and must still be there after the change to level
        // 1.
        Assert.True(FlowKit.RunUntil(host, () => SceneManager.activeScene.buildIndex == 1 && SceneKit.Find<GameManager>() is not null, 10f));
        host.StepSeconds(0.5f);
        var consent = Consent;
        Assert.True(consent.gdprPanel.activeInHierarchy);
        // The panel takes every press until it is answered.
        Assert.False(UISystem.PressButton("MusicButton"));
        // The level holds still beneath it: the stick moves nothing and a human at the beam is not caught, but
        // the first step's prompt is already there for when the panel goes.
        var carrier = SceneKit.The<GameManager>().carrier!;
        var start = carrier.transform.position;
        // A human is put beside the carrier and the stick is pushed over. A level that was not
        // held would move the carrier, so an unchanged position and nothing picked up show that it
        // is.
        SceneKit.The<HumanSpawner>().spawnedHumans[0].transform.position = start + new Vector3(1f, 0f, 1f);
        Input.gamepadStick = new Vector2(1f, 0f);
        host.StepSeconds(1f);
        Input.gamepadStick = Vector2.Zero;
        Assert.True(consent.IsHoldingPlay);
        Assert.Equal(start, carrier.transform.position);
        Assert.Equal(0, carrier.pickedUp);
        Assert.True(SceneKit.The<UIController>().textTutorialCatch3Human!.activeSelf);

        Assert.True(UISystem.PressButton("PolicyButton"));
        Assert.True(consent.policyPanel!.IsOpen);
        // The open policy covers the notice beneath it, so the accept button cannot be pressed
        // until the policy is closed.
        Assert.False(UISystem.PressButton("AcceptButton"));
        Assert.True(UISystem.PressButton("PolicyOpenButton"));
        Assert.Equal(new[] { GameLinks.PrivacyPolicy }, doubles.Links.Opened);
        Assert.True(UISystem.PressButton("PolicyCloseButton"));
        Assert.True(consent.gdprPanel.activeSelf);
        Assert.False(doubles.Consent.HasUserConsent);
        Assert.Equal(0, PlayerPrefs.GetInt("GDPR"));

        // Accepting does everything at once: it hides the panel, passes consent to the service,
        // stores the preference and releases the level.
        Assert.True(UISystem.PressButton("AcceptButton"));
        Assert.False(consent.gdprPanel.activeSelf);
        Assert.True(doubles.Consent.HasUserConsent);
        Assert.Equal(1, PlayerPrefs.GetInt("GDPR"));
        Assert.True(host.LogCapture.Contains("GDPR: the advert SDK's user consent is set to true."));
        Assert.False(consent.IsHoldingPlay);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(UISystem.PressButton("MusicButton"));
        Input.gamepadStick = new Vector2(1f, 0f);
        host.StepSeconds(0.5f);
        Input.gamepadStick = Vector2.Zero;
        Assert.NotEqual(start, carrier.transform.position);
    }

    [Fact]
    public void Consent_is_asked_once_for_good_and_again_after_every_preference_is_cleared()
    {
        using var scope = ServiceScope.Doubles(out _);
        using var host = HeadlessHost.Start(seed: 603);
        OpenLoading(host);
        Consent.AcceptButton();

        host.Load(0);
        Assert.False(Consent.gdprPanel.activeSelf);
        // Only one panel, however often the loading scene opens.
        var panels = new List<ConsentPanel>();
        foreach (var go in Runtime.AllObjects)
        {
            // Components that no longer exist are skipped, so only live panels are counted after
            // the second load.
            if (go.GetComponent<ConsentPanel>() is { } g && Component.Exists(g))
            {
                panels.Add(g);
            }
        }
        Assert.Single(panels);

        PlayerPrefs.DeleteAll();
        FlowKit.PlantSave(host, _ => { });
        host.Load(0);
        Assert.True(Consent.gdprPanel.activeSelf);
    }

    /// <summary>
    /// The scheme decides: http and https pass, every other scheme is refused, and so is an address
    /// without one. A refusal is logged with the address, and the panel stays open either way.
    /// </summary>
    [Theory]
    [InlineData("https://abductory.example/privacy", true)]
    [InlineData("http://abductory.example/privacy", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://abductory.example/privacy", false)]
    [InlineData("abductory.example/privacy", false)]
    [InlineData("", false)]
    public void Only_web_links_reach_the_link_opener(string url, bool opened)
    {
        using var scope = ServiceScope.Doubles(out var doubles);
        using var host = HeadlessHost.Start(seed: 604);
        OpenLoading(host);
        Consent.gdprURL = url;
        Consent.OpenURL();
        Assert.Equal(opened, doubles.Links.Opened.Count == 1);
        Assert.Equal(!opened, host.LogCapture.Contains($"Link refused: '{url}' is not an http or https address."));
        Assert.True(Consent.gdprPanel.activeSelf);
    }

    [Fact]
    public void The_privacy_link_opens_the_policy_shipped_with_the_game_and_no_other_local_file()
    {
        var policy = new Uri(GameLinks.PrivacyPolicy);
        Assert.True(policy.IsFile);
        var text = File.ReadAllText(policy.LocalPath);
        Assert.Contains("sends nothing anywhere", text);
        Assert.Contains("GameData.json", text);

        var handed = new List<string>();
        using var host = HeadlessHost.Start(seed: 607);
        // Collects whatever would be handed to the platform, so the test opens nothing and can see
        // that refused addresses never get that far.
        Application.openUrlHandler = handed.Add;
        var packaged = Path.GetFullPath(Application.packagedDataPath);
        // Two ways to miss the rule for local files: one address climbs out of the packaged
        // folder, the other stays inside but names a file that is not there.
        var climbing = new Uri(Path.Combine(packaged, "..", "Abductory.Game.dll")).AbsoluteUri;
        var missing = new Uri(Path.Combine(packaged, "NoSuchPolicy.txt")).AbsoluteUri;
        foreach (var refused in new[] { climbing, missing, "file:///etc/passwd" })
        {
            // Asked at both levels, because code may call Application.OpenURL without going
            // through GameLinks.
            Assert.False(GameLinks.Open(refused), refused);
            Assert.False(Application.OpenURL(refused), refused);
        }
        Assert.Empty(handed);
        Assert.True(new SystemLinkOpener().Open(GameLinks.PrivacyPolicy));
        Assert.Equal(new[] { policy.AbsoluteUri }, handed);
    }

    [Fact]
    public void The_system_opener_refuses_what_is_not_http_or_https_too()
    {
        var handed = new List<string>();
        using var host = HeadlessHost.Start(seed: 605);
        Application.openUrlHandler = handed.Add;
        // Used without the consent panel, so the refusal here comes from the opener itself or from
        // what it calls.
        var opener = new SystemLinkOpener();
        Assert.False(opener.Open("file:///etc/passwd"));
        Assert.False(opener.Open(""));
        Assert.True(opener.Open(GameLinks.PrivacyPolicy));
        Assert.Equal(new[] { GameLinks.PrivacyPolicy }, handed);
    }

    [Fact]
    public void The_privacy_button_shows_the_policy_whose_panel_opens_its_link_and_without_one_offers_none()
    {
        using var scope = ServiceScope.Doubles(out var doubles);
        using var host = HeadlessHost.Start(seed: 606);
        ProductionKit.OpenLevel(host);
        host.StepSeconds(0.5f);
        Assert.True(UISystem.PressButton("PrivacyButton"));
        // The button only shows the policy; a link is opened by the policy panel's own button.
        Assert.Empty(doubles.Links.Opened);
        Assert.True(UISystem.PressButton("PolicyOpenButton"));
        Assert.Equal(new[] { GameLinks.PrivacyPolicy }, doubles.Links.Opened);
        Assert.True(UISystem.PressButton("PolicyCloseButton"));

        var privacy = Runtime.FindObjectOfType<PrivacyButton>()!;
        host.LogCapture.Clear();
        // Without a link the policy can still be read, but its open button is hidden.
        foreach (var empty in new[] { "", null })
        {
            privacy.PrivacyLink = empty!;
            Assert.True(UISystem.PressButton("PrivacyButton"));
            Assert.True(privacy.policyPanel!.IsOpen);
            Assert.False(privacy.policyPanel.openButton.gameObject.activeSelf);
            Assert.True(UISystem.PressButton("PolicyCloseButton"));
        }
        // Still the single link opened before the loop. The log is empty too, so the missing link
        // was never tried and refused.
        Assert.Single(doubles.Links.Opened);
        Assert.Empty(host.LogCapture.Lines);
    }
}
