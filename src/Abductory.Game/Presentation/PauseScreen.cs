using System.Globalization;
using Abductory.Engine.Core;
using Abductory.Engine.Platform;
using Abductory.Engine.UI;
using Abductory.Game.Consent;
using Abductory.Game.Flow;
using Abductory.Game.Platform;

namespace Abductory.Game.Presentation;

/// <summary>
/// The pause screen (resume, settings, quit to the menu, quit) and the settings screen, over the held game.
/// Escape or Start opens it and goes back, Backspace or B goes back, the arrows or the stick move the focus,
/// left and right change the focused setting, Return or A presses. Losing the window's focus opens it too.
/// Every change goes to the host's settings at once; leaving the settings screen keeps them.
/// </summary>
public class PauseScreen : Component
{
    public enum Row
    {
        Music,
        Effects,
        Fullscreen,
        VSync,
        FrameCap,
        Antialias,
        Adverts,
        FocusPause,
    }

    private const float VolumeStep = 0.1f;
    private const float StickPush = 0.6f;

    private static readonly string[] FrameCapTexts = ArrowedFrameCaps();

    private static readonly string[] AntialiasTexts = Arrowed(WindowChoices.Antialias);

    private const string On = "\u2190 On \u2192";
    private const string Off = "\u2190 Off \u2192";
    private const string WithVSync = "\u2190 with vsync \u2192";
    private const string OffNextStart = "\u2190 Off (next start) \u2192";
    private const string OnNextStart = "\u2190 On (next start) \u2192";

    /// <summary>The dimmed cover with both screens; inactive while closed.</summary>
    public required GameObject root;
    public required GameObject pausePanel;
    public required GameObject settingsPanel;
    public required Button resumeButton;
    public required Button settingsButton;
    public required Button backButton;
    public required Slider musicSlider;
    public required Slider effectsSlider;
    public required Label musicPercent;
    public required Label effectsPercent;

    /// <summary>One button per setting row, in <see cref="Row"/> order.</summary>
    public Button[] rows = Array.Empty<Button>();

    /// <summary>The value caption of each row, in <see cref="Row"/> order (the volumes' percentages first).</summary>
    public Label[] values = Array.Empty<Label>();

    /// <summary>The privacy policy panel: Escape closes it rather than pausing.</summary>
    public PrivacyPolicyPanel? policy;

    private readonly string?[] percentTexts = new string?[101];
    private bool wasFocused;
    private bool stickPushed;

    public bool IsOpen => root.activeSelf;

    public bool IsSettingsOpen => IsOpen && settingsPanel.activeSelf;

    protected override void Awake()
    {
        root.SetActive(false);
        musicSlider.onValueChanged.AddListener(() => GameServices.Window.MusicVolume = musicSlider.value);
        effectsSlider.onValueChanged.AddListener(() => GameServices.Window.EffectsVolume = effectsSlider.value);
    }

    protected override void OnDestroy()
    {
        if (IsOpen)
        {
            Time.paused = false;
        }
    }

    protected override void Update()
    {
        var window = GameServices.Window;
        var focused = window.IsFocused;
        // Only a window that had the focus pauses when it loses it: under a bare X server none has it at first.
        if (window.PauseOnFocusLoss && wasFocused && !focused && !IsOpen)
        {
            Log.Info("The window lost focus.");
            Open(false);
        }
        wasFocused = focused;

        if (Input.GetKeyDown(KeyCode.Escape))
        {
            if (IsOpen)
            {
                Back();
            }
            else if (policy is { IsOpen: true })
            {
                policy.Close();
            }
            else
            {
                Open(true);
            }
            return;
        }
        if (Input.GetKeyDown(KeyCode.Backspace))
        {
            if (IsOpen)
            {
                Back();
            }
            else if (policy is { IsOpen: true })
            {
                policy.Close();
            }
            return;
        }
        if (IsSettingsOpen)
        {
            ChangeFocusedSetting();
            Refresh(window);
        }
    }

    /// <summary>Shows the pause screen and holds the game; <paramref name="fromKeys"/> shows the focus at once.</summary>
    public void Open(bool fromKeys)
    {
        if (IsOpen)
        {
            return;
        }
        root.SetActive(true);
        pausePanel.SetActive(true);
        settingsPanel.SetActive(false);
        Time.paused = true;
        if (fromKeys)
        {
            UISystem.FocusForKeys(resumeButton);
        }
        Log.Info("Paused.");
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }
        root.SetActive(false);
        Time.paused = false;
        Log.Info("Resumed.");
    }

    /// <summary>From the settings to the pause screen (keeping the settings), from the pause screen to the game.</summary>
    public void Back()
    {
        if (!IsSettingsOpen)
        {
            Close();
            return;
        }
        settingsPanel.SetActive(false);
        pausePanel.SetActive(true);
        GameServices.Window.Save();
        if (UISystem.IsNavigating)
        {
            UISystem.FocusForKeys(settingsButton);
        }
    }

    public void OpenSettings()
    {
        pausePanel.SetActive(false);
        settingsPanel.SetActive(true);
        var window = GameServices.Window;
        musicSlider.SetValueWithoutNotify(window.MusicVolume);
        effectsSlider.SetValueWithoutNotify(window.EffectsVolume);
        Refresh(window);
        if (UISystem.IsNavigating)
        {
            UISystem.FocusForKeys(rows[0]);
        }
    }

    public void QuitToMenu()
    {
        Log.Info("Quit to the menu.");
        SceneManager.LoadScene(LevelScenes.Menu);
        Close();
    }

    public void QuitGame()
    {
        Log.Info("Quit from the pause screen.");
        Application.Quit();
    }

    /// <summary>Moves a setting one step: a volume by a tenth, a choice to its neighbour, a switch over.</summary>
    public void Change(Row row, int direction)
    {
        var window = GameServices.Window;
        switch (row)
        {
            case Row.Music:
                window.MusicVolume = Step(window.MusicVolume, direction);
                musicSlider.SetValueWithoutNotify(window.MusicVolume);
                break;
            case Row.Effects:
                window.EffectsVolume = Step(window.EffectsVolume, direction);
                effectsSlider.SetValueWithoutNotify(window.EffectsVolume);
                break;
            case Row.Fullscreen:
                window.Fullscreen = !window.Fullscreen;
                break;
            case Row.VSync:
                window.VSync = !window.VSync;
                break;
            case Row.FrameCap:
                var caps = WindowChoices.FrameCaps;
                var at = Array.IndexOf(caps, window.FrameCap);
                window.FrameCap = caps[at < 0 ? 1 : Math.Clamp(at + direction, 0, caps.Length - 1)];
                break;
            case Row.Antialias:
                var choices = WindowChoices.Antialias;
                var choice = Math.Max(Array.IndexOf(choices, window.Antialias), 0);
                window.Antialias = choices[(choice + direction + choices.Length) % choices.Length];
                break;
            case Row.Adverts:
                window.NoAds = !window.NoAds;
                break;
            case Row.FocusPause:
                window.PauseOnFocusLoss = !window.PauseOnFocusLoss;
                break;
        }
        Refresh(window);
    }

    private static float Step(float volume, int direction) =>
        MathF.Round(Math.Clamp(volume + direction * VolumeStep, 0f, 1f) * 10f) / 10f;

    // Left and right change the row the keys are on; the stick counts once per push.
    private void ChangeFocusedSetting()
    {
        var stick = Input.gamepadStick.X;
        var pushed = MathF.Abs(stick) > StickPush;
        var pushedNow = pushed && !stickPushed;
        stickPushed = pushed;
        var direction = Input.GetKeyDown(KeyCode.RightArrow) || (pushedNow && stick > 0f) ? 1
            : Input.GetKeyDown(KeyCode.LeftArrow) || (pushedNow && stick < 0f) ? -1 : 0;
        if (direction == 0 || UISystem.NavigationFocus is not { } focus)
        {
            return;
        }
        var at = Array.IndexOf(rows, focus);
        if (at >= 0)
        {
            Change((Row)at, direction);
        }
    }

    private void Refresh(IWindowSettings window)
    {
        musicPercent.text = Percent(window.MusicVolume);
        effectsPercent.text = Percent(window.EffectsVolume);
        Show(Row.Fullscreen, window.Fullscreen ? On : Off);
        Show(Row.VSync, window.VSync ? On : Off);
        var cap = Array.IndexOf(WindowChoices.FrameCaps, window.FrameCap);
        Show(Row.FrameCap, window.VSync ? WithVSync : cap >= 0 ? FrameCapTexts[cap] : FrameCapTexts[1]);
        var aa = Array.IndexOf(WindowChoices.Antialias, window.Antialias);
        Show(Row.Antialias, AntialiasTexts[Math.Max(aa, 0)]);
        // The advert service is chosen at the start; a change says when it takes effect.
        var offNow = GameSetup.NoAds;
        Show(Row.Adverts, window.NoAds ? offNow ? Off : OffNextStart : offNow ? OnNextStart : On);
        Show(Row.FocusPause, window.PauseOnFocusLoss ? On : Off);
    }

    private void Show(Row row, string text)
    {
        if ((int)row < values.Length)
        {
            values[(int)row].text = text;
        }
    }

    private string Percent(float volume)
    {
        var key = Math.Clamp((int)MathF.Round(volume * 100f), 0, 100);
        return percentTexts[key] ??= key.ToString(CultureInfo.InvariantCulture) + " %";
    }

    private static string[] Arrowed(string[] choices)
    {
        var texts = new string[choices.Length];
        for (var i = 0; i < choices.Length; i++)
        {
            texts[i] = "\u2190 " + choices[i] + " \u2192";
        }
        return texts;
    }

    private static string[] ArrowedFrameCaps()
    {
        var caps = WindowChoices.FrameCaps;
        var texts = new string[caps.Length];
        for (var i = 0; i < caps.Length; i++)
        {
            texts[i] = "\u2190 " + caps[i].ToString(CultureInfo.InvariantCulture) + " fps \u2192";
        }
        return texts;
    }
}
