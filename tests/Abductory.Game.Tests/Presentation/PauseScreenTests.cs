/*
 * Works the pause, settings and policy screens and an advert card in a headless host, with keys
 * sent through Press, the pointer through Input and clicks through UISystem.PressButton. A
 * ServiceScope is set up before each host that needs other services, and being declared first it
 * is also disposed last. With the doubles, a test changes the window's focus or settings on
 * doubles.Window and reads back there what the screens wrote. CheckBox holds the layout rules
 * shared by the three boxes, and uses IsUnder to pick out what belongs to a box.
 */
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.UI;
using Abductory.Game.Consent;
using Abductory.Game.Flow;
using Abductory.Game.Platform;
using Abductory.Game.Presentation;
using Abductory.Game.Tests.Flow;
using Abductory.Game.Tests.Platform;
using Abductory.Game.Tests.Production;

namespace Abductory.Game.Tests.Presentation;

/// <summary>The pause and settings screens and the privacy policy panel, driven by keys, buttons and the window.</summary>
public sealed class PauseScreenTests
{
    /// <summary>
    /// Holds the key for one step and releases it for another, so that two calls in a row are two
    /// separate presses. Each call therefore moves the host on by two steps.
    /// </summary>
    private static void Press(HeadlessHost host, KeyCode key)
    {
        Input.SetKey(key, true);
        host.Step();
        Input.SetKey(key, false);
        host.Step();
    }

    /// <summary>
    /// Null when no element has the focus, as after a pause that the window caused.
    /// </summary>
    private static string? Focus => UISystem.NavigationFocus?.gameObject.name;

    /// <summary>
    /// Looked up at each use, so it also finds the screen that exists after a change of scene.
    /// </summary>
    private static PauseScreen Pause => Runtime.FindObjectOfType<PauseScreen>()!;

    private static PrivacyPolicyPanel Policy => Runtime.FindObjectOfType<PrivacyPolicyPanel>()!;

    [Theory]
    [MemberData(nameof(HudLayoutTests.Shapes), MemberType = typeof(HudLayoutTests))]
    public void The_pause_settings_and_policy_screens_stand_whole_and_centred_in_every_window_shape(int width, int height)
    {
        using var scope = ServiceScope.Doubles(out _);
        using var host = HeadlessHost.Start(seed: 811);
        // The shape is set before the level opens, so its screens come up in this window size.
        Canvas.SetScreenShape(width, height);
        ProductionKit.OpenLevel(host);
        host.StepSeconds(0.5f);
        var shape = $"{width}x{height}";

        Press(host, KeyCode.Escape);
        CheckBox("PausePanel", $"{shape} pause");
        Assert.True(UISystem.PressButton("SettingsButton"));
        CheckBox("SettingsPanel", $"{shape} settings");
        // At full volume the knob stops short of the number it sets.
        var music = Pause.rows[(int)PauseScreen.Row.Music];
        var knob = music.transform.Find("Slider")!.Find("Knob")!.GetComponent<Image>()!;
        var percent = music.transform.Find("Value")!.GetComponent<Label>()!;
        Assert.Equal("100 %", percent.text);
        Assert.False(UISystem.Overlaps(knob.drawRect, percent.drawRect), $"{shape}: the knob {knob.drawRect} covers {percent.drawRect}");

        // The first Escape leaves the settings and the second the pause, which frees the HUD's
        // privacy button for the next press.
        Press(host, KeyCode.Escape);
        Press(host, KeyCode.Escape);
        Assert.True(UISystem.PressButton("PrivacyButton"));
        CheckBox("PolicyBox", $"{shape} privacy policy");
    }

    /// <summary>Fails unless the box is centred, wholly on the screen, its rows apart and its text readable.</summary>
    private static void CheckBox(string boxName, string where)
    {
        // Works from what is really drawn, so a box that exists but is hidden fails here.
        var drawn = new List<UIElement>();
        UISystem.CollectDrawList(drawn);
        var screen = Canvas.screenSize;
        var box = drawn.Find(e => e.gameObject.name == boxName);
        Assert.True(box is not null, $"{where}: {boxName} is not drawn");
        Assert.Equal(screen.X * 0.5f, box.drawRect.center.X, 1);
        Assert.Equal(screen.Y * 0.5f, box.drawRect.center.Y, 1);
        var rows = new List<UIElement>();
        foreach (var e in drawn)
        {
            // The box itself is passed over too, because IsUnder starts at the parent; its own
            // place is covered by the two centre checks above.
            if (!IsUnder(e.transform, box.transform))
            {
                continue;
            }
            var r = e.drawRect;
            Assert.True(r.xMin >= 0f && r.yMin >= 0f && r.xMax <= screen.X && r.yMax <= screen.Y, $"{where}: {e.gameObject.name} {r} leaves {screen}");
            Assert.True(r.xMin >= box.drawRect.xMin && r.xMax <= box.drawRect.xMax && r.yMin >= box.drawRect.yMin && r.yMax <= box.drawRect.yMax,
                $"{where}: {e.gameObject.name} {r} sticks out of {box.drawRect}");
            // Labels without text are exempt, as there is nothing to read.
            if (e is Label { text.Length: > 0 } label)
            {
                Assert.True(label.fontSize >= Label.MinReadableSize, $"{where}: '{label.text}' is {label.fontSize} px");
            }
            // Rows are buttons directly below the box. Parts deeper inside a row are left out,
            // since they overlap their own row by design.
            if (e.transform.parent == box.transform && e.GetComponent<Button>() is not null)
            {
                rows.Add(e);
            }
        }
        // With no rows the loops below would pass without comparing anything.
        Assert.NotEmpty(rows);
        for (var i = 0; i < rows.Count; i++)
        {
            // Starting after i compares each pair once and no row with itself: four rows make six
            // comparisons.
            for (var j = i + 1; j < rows.Count; j++)
            {
                Assert.False(UISystem.Overlaps(rows[i].drawRect, rows[j].drawRect),
                    $"{where}: {rows[i].gameObject.name} {rows[i].drawRect} overlaps {rows[j].gameObject.name}");
            }
        }
    }

    /// <summary>
    /// Climbs from the child's parent towards the root, so a transform is not under itself, and
    /// reaching a null parent means false.
    /// </summary>
    private static bool IsUnder(Transform child, Transform parent)
    {
        for (var t = child.parent; t is not null; t = t.parent)
        {
            if (t == parent)
            {
                return true;
            }
        }
        return false;
    }

    [Fact]
    public void Escape_holds_the_game_the_keys_change_settings_and_going_back_keeps_them()
    {
        using var scope = ServiceScope.Doubles(out var doubles);
        using var host = HeadlessHost.Start(seed: 812);
        var level = ProductionKit.OpenLevel(host);
        host.StepSeconds(0.5f);
        doubles.Window.MusicVolume = 0.7f;

        Press(host, KeyCode.Escape);
        Assert.True(Pause.IsOpen);
        Assert.Equal("ResumeButton", Focus);
        // Clock and carrier position are kept to show that two seconds of steps with a walking key
        // held change neither.
        var clock = Time.time;
        var carrier = level.carrier.transform.position;
        Input.SetKey(KeyCode.UpArrow, true);
        host.StepSeconds(2f);
        Input.SetKey(KeyCode.UpArrow, false);
        host.Step();
        Assert.Equal(clock, Time.time);
        Assert.Equal(carrier, level.carrier.transform.position);

        // A held arrow moves the focus once, and there is nothing above Resume.
        Assert.Equal("ResumeButton", Focus);
        Press(host, KeyCode.DownArrow);
        Assert.Equal("SettingsButton", Focus);
        Press(host, KeyCode.Return);
        Assert.True(Pause.IsSettingsOpen);
        Assert.Equal("SettingMusic", Focus);
        // Each press takes off a tenth: 0.7, then 0.6, then 0.5. The window's setting, the slider
        // and the printed percentage must all agree on it.
        Press(host, KeyCode.LeftArrow);
        Press(host, KeyCode.LeftArrow);
        Assert.Equal(0.5f, doubles.Window.MusicVolume, 3);
        Assert.Equal(0.5f, Pause.musicSlider.value, 3);
        Assert.Equal("50 %", Pause.musicPercent.text);

        // Four rows down from the music volume is the frame cap.
        for (var i = 0; i < 4; i++)
        {
            Press(host, KeyCode.DownArrow);
        }
        Assert.Equal("SettingFrameCap", Focus);
        // With vsync on, the row shows that instead of a number, so it is turned off before the
        // cap is stepped.
        doubles.Window.VSync = false;
        Press(host, KeyCode.RightArrow);
        Press(host, KeyCode.RightArrow);
        Assert.Equal(144, doubles.Window.FrameCap);
        Assert.Equal("\u2190 144 fps \u2192", Pause.values[(int)PauseScreen.Row.FrameCap].text);
        // The vsync row lies directly above the frame cap. Turning it on changes the text of the
        // row below as well.
        Press(host, KeyCode.UpArrow);
        Press(host, KeyCode.Return);
        Assert.True(doubles.Window.VSync);
        Assert.Equal("\u2190 with vsync \u2192", Pause.values[(int)PauseScreen.Row.FrameCap].text);
        // Changes reach the window at once but are not saved row by row; leaving the settings
        // makes the single save checked below.
        Assert.Equal(0, doubles.Window.Saves);

        Press(host, KeyCode.Escape);
        Assert.False(Pause.IsSettingsOpen);
        Assert.Equal(1, doubles.Window.Saves);
        // Going back puts the focus on the button that opened the settings, so the keys carry on
        // from there.
        Assert.Equal("SettingsButton", Focus);
        // Backspace closes the pause as Escape would.
        Press(host, KeyCode.Backspace);
        Assert.False(Pause.IsOpen);
        host.StepSeconds(0.5f);
        Assert.True(Time.time > clock);
        Assert.True(host.LogCapture.Contains("Paused."));
        Assert.True(host.LogCapture.Contains("Resumed."));
    }

    [Fact]
    public void The_mouse_sets_a_volume_on_its_track_and_toggles_a_setting_with_a_click()
    {
        using var scope = ServiceScope.Doubles(out var doubles);
        using var host = HeadlessHost.Start(seed: 813);
        ProductionKit.OpenLevel(host);
        host.StepSeconds(0.5f);
        Press(host, KeyCode.Escape);
        Assert.True(UISystem.PressButton("SettingsButton"));
        host.Step();

        // The rectangle is read after a step with the settings open. A point 30 % along its width
        // has to give a volume of 0.3.
        var track = Pause.effectsSlider.GetComponent<Image>()!.drawRect;
        var point = new Vector2(track.x + track.width * 0.3f, track.center.Y);
        // Press and release each get a step of their own, so the game sees both halves of the
        // click.
        Input.SetPointer(point, true);
        host.Step();
        Input.SetPointer(point, false);
        host.Step();
        Assert.Equal(0.3f, doubles.Window.EffectsVolume, 3);
        // Setting one volume must leave the other alone.
        Assert.Equal(1f, doubles.Window.MusicVolume, 3);

        // Checked with no step in between: the press itself changes both the setting and the text
        // of its row.
        Assert.True(UISystem.PressButton("SettingFocusPause"));
        Assert.False(doubles.Window.PauseOnFocusLoss);
        Assert.Equal("\u2190 Off \u2192", Pause.values[(int)PauseScreen.Row.FocusPause].text);
        Assert.True(UISystem.PressButton("SettingAntialias"));
        Assert.Equal("off", doubles.Window.Antialias);
        Assert.True(UISystem.PressButton("BackButton"));
        Assert.True(UISystem.PressButton("ResumeButton"));
        Assert.False(Pause.IsOpen);
        // The closed screen alone does not prove that the game goes on, so the pause flag is
        // checked as well.
        Assert.False(Time.paused);
    }

    [Fact]
    public void Losing_the_focus_pauses_once_and_not_when_the_player_turned_it_off()
    {
        using var scope = ServiceScope.Doubles(out var doubles);
        using var host = HeadlessHost.Start(seed: 814);
        ProductionKit.OpenLevel(host);
        host.StepSeconds(0.5f);

        doubles.Window.IsFocused = false;
        host.Step();
        Assert.True(Pause.IsOpen);
        // A pause opened with Escape puts the focus on Resume; one caused by the window leaves it
        // on nothing.
        Assert.Null(Focus);
        var lines = host.LogCapture.Lines.ConvertAll(line => line.Message);
        // IndexOf gives -1 for a missing line, so the loss of focus must be found first, and the
        // pause must be logged after it.
        Assert.True(lines.IndexOf("The window lost focus.") >= 0 && lines.IndexOf("Paused.") > lines.IndexOf("The window lost focus."));
        doubles.Window.IsFocused = true;
        // Getting the focus back does not resume the game; the player has to do that.
        host.Step();
        Assert.True(Pause.IsOpen);
        Assert.True(UISystem.PressButton("ResumeButton"));

        // The second loss of focus comes with the setting off, and half a second must pass without
        // a pause.
        doubles.Window.PauseOnFocusLoss = false;
        doubles.Window.IsFocused = false;
        host.StepSeconds(0.5f);
        Assert.False(Pause.IsOpen);
    }

    [Fact]
    public void An_advert_card_waits_under_the_pause_and_quitting_to_the_menu_leaves_one_pause_screen()
    {
        using var scope = new ServiceScope(new GameServiceSet { Adverts = new SimulatedAdNetwork() });
        using var host = HeadlessHost.Start(seed: 815);
        ProductionKit.OpenLevel(host);
        host.StepSeconds(0.5f);
        var card = Runtime.FindObjectOfType<AdScreen>()!;
        // A card of three seconds that has run for one, so roughly two are left when the pause
        // begins.
        card.OpenCard(EAdType.INTER, 3f);
        host.StepSeconds(1f);
        Press(host, KeyCode.Escape);
        // Read once the pause is up, so after five more seconds the value has to be exactly the
        // same.
        var left = card.SecondsLeft;
        host.StepSeconds(5f);
        Assert.True(card.IsCardOpen);
        Assert.Equal(left, card.SecondsLeft);
        Assert.True(UISystem.PressButton("ResumeButton"));
        // More than the time left, which shows that the count goes on after resuming and stops at
        // zero.
        host.StepSeconds(3f);
        Assert.Equal(0f, card.SecondsLeft);
        card.CloseCard();

        Press(host, KeyCode.Escape);
        Assert.True(UISystem.PressButton("QuitToMenuButton"));
        Assert.True(FlowKit.RunUntil(host, () => SceneManager.activeScene.buildIndex == LevelScenes.Menu, 5f));
        Assert.False(Time.paused);
        // Counted over all objects, because a search for one screen would return a single result
        // and hide a second.
        var screens = 0;
        foreach (var go in Runtime.AllObjects)
        {
            screens += go.GetComponent<PauseScreen>() is null ? 0 : 1;
        }
        Assert.Equal(1, screens);
        // The one screen left must still answer to Escape in the menu scene.
        Press(host, KeyCode.Escape);
        Assert.True(Pause.IsOpen);
    }

    [Fact]
    public void The_privacy_button_pages_through_the_shipped_policy_and_opens_the_file_from_its_panel()
    {
        using var scope = ServiceScope.Doubles(out var doubles);
        using var host = HeadlessHost.Start(seed: 816);
        ProductionKit.OpenLevel(host);
        host.StepSeconds(0.5f);

        Assert.True(UISystem.PressButton("PrivacyButton"));
        var policy = Policy;
        Assert.True(policy.IsOpen);
        // Opening the panel shows the text in the game and hands nothing to the viewer yet.
        Assert.Empty(doubles.Links.Opened);
        var shown = new List<string>();
        for (var page = 0; page < policy.PageCount; page++)
        {
            Assert.Equal($"Page {page + 1} of {policy.PageCount}", policy.pageLabel.text);
            foreach (var line in policy.lines)
            {
                shown.Add(line.text);
            }
            // Next is off on the last page and Previous on the first: with three pages, the middle
            // one has both.
            Assert.Equal(page < policy.PageCount - 1, policy.nextButton.interactable);
            Assert.Equal(page > 0, policy.previousButton.interactable);
            // The result is not asserted, because on the last page the button is not interactable
            // and the press has nothing to do.
            UISystem.PressButton("PolicyNextButton");
        }
        // A single page would meet the checks above without any paging having taken place.
        Assert.True(policy.PageCount > 1);
        // Joined with spaces, so a phrase that was wrapped over two lines can still be found.
        var text = string.Join(" ", shown);
        Assert.Contains("sends nothing anywhere", text);
        Assert.Contains("GameData.json", text);

        Assert.True(UISystem.PressButton("PolicyOpenButton"));
        Assert.Equal(new[] { GameLinks.PrivacyPolicy }, doubles.Links.Opened);
        Assert.Equal(PrivacyPolicyPanel.OpenedText, policy.status.text);

        // Escape closes the panel and does not pause the game behind it.
        Press(host, KeyCode.Escape);
        // One key press must act on the panel alone; passed on, it would open the pause as well.
        Assert.False(policy.IsOpen);
        Assert.False(Pause.IsOpen);
    }

    [Fact]
    public void Without_a_viewer_or_a_policy_file_the_panel_says_so_and_shows_the_short_version()
    {
        // No doubles here, so nothing records the link and the panel has to report that the policy
        // was not opened.
        using var scope = new ServiceScope(new GameServiceSet());
        using var host = HeadlessHost.Start(seed: 817);
        ProductionKit.OpenLevel(host);
        host.StepSeconds(0.5f);
        // Set before the button is pressed, and pointing to a file name in the host's data folder
        // that should not exist there.
        Policy.policyPath = Path.Combine(host.DataFolder, "NoSuchPolicy.txt");

        Assert.True(UISystem.PressButton("PrivacyButton"));
        // The missing file has to end in a logged warning and the short text, without an exception
        // reaching the runtime.
        Assert.Equal(0, Runtime.ExceptionCount);
        // Just the start and the end of the message are compared, which leaves the path and the
        // reason between them free.
        Assert.Contains(host.LogCapture.Lines, line => line.Level == LogLevel.Warning
            && line.Message.StartsWith("Privacy policy '", StringComparison.Ordinal)
            && line.Message.EndsWith("; showing the short version.", StringComparison.Ordinal));
        Assert.Equal(1, Policy.PageCount);
        Assert.Contains("sends nothing anywhere.", string.Join(" ", Array.ConvertAll(Policy.lines, l => l.text)));
        Assert.True(UISystem.PressButton("PolicyOpenButton"));
        Assert.Equal(PrivacyPolicyPanel.NotOpenedText, Policy.status.text);
        Assert.True(UISystem.PressButton("PolicyCloseButton"));
        Assert.False(Policy.IsOpen);
    }

    [Fact]
    public void The_policy_wraps_into_page_lines_keeping_every_word_in_order()
    {
        // The policy's address is a file URI, so LocalPath gives a path that can be read from
        // disk.
        var text = File.ReadAllText(new Uri(GameLinks.PrivacyPolicy).LocalPath);
        var lines = PrivacyPolicyPanel.Wrap(text);
        var words = new List<string>();
        foreach (var line in lines)
        {
            // A line may exceed the limit just when it has no space, because a single long word
            // cannot be broken.
            Assert.True(line.Length <= PrivacyPolicyPanel.LineLength || !line.Contains(' '), $"'{line}' is too long");
            words.AddRange(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        }
        // Both sides are reduced to their words, so a lost, doubled or moved word fails, while a
        // change in spacing or line breaks does not.
        Assert.Equal(text.Split((char[])[' ', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries), words);
        // A list entry still has to begin its own line and not be run on to the text before it.
        Assert.Contains(lines, line => line.StartsWith("- settings.json", StringComparison.Ordinal));
        Assert.Contains("", lines);
    }
}
