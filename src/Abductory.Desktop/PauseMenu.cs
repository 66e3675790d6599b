/*
 * Runs a small state machine with three screens: closed, pause and settings. Update reads the
 * input once per frame and turns it into a focus move, a value change (Change) or a press (Press),
 * with the mouse handled last by Pointer. Draw paints the same rows from the same rectangles that
 * Pointer tests, so what is seen and what is clicked stay together. Values are edited directly in
 * the shared HostSettings, and fullscreen and volume go through callbacks given by the host. The
 * settings are written to disk when Back leaves the settings screen.
 */
using System.Globalization;
using System.Numerics;
using Abductory.Engine;
using Abductory.Game;
using Raylib_cs;

namespace Abductory.Desktop;

/// <summary>
/// The pause screen (resume, settings, quit to the menu, quit) and the settings screen, drawn over the frozen game.
/// Keyboard, gamepad and mouse all drive it: arrows or the stick move the focus, left and right change a value,
/// Enter or A presses, Escape or B goes back. Every change lands in the host's settings at once.
/// </summary>
public sealed class PauseMenu
{
    /// <summary>
    /// Kept in ascending order because Change steps through it by index. Index 1 (60) is also the
    /// fallback for a cap that is not listed.
    /// </summary>
    public static readonly int[] FrameCaps = { 30, 60, 120, 144, 240 };

    /// <summary>
    /// Left and right cycle through these in this order, and the row shows the text exactly as it
    /// is stored.
    /// </summary>
    private static readonly string[] AntialiasChoices =
    {
        HostSettings.AntialiasAuto, HostSettings.AntialiasOff, HostSettings.Antialias2x, HostSettings.Antialias4x, HostSettings.AntialiasFilter,
    };

    /// <summary>
    /// How far an axis must be pushed, out of 1, before it counts as a move.
    /// </summary>
    private const float StickThreshold = 0.6f;
    private const float VolumeStep = 0.1f;
    private const float RowWidth = 820f;
    private const float RowHeight = 76f;
    private const float RowGap = 12f;

    private enum Screen
    {
        Closed,
        Pause,
        Settings,
    }

    /// <summary>
    /// Both screens share this list. A new row needs a place in PauseRows or SettingsRows, a case
    /// in Press or Change, and a caption or a case in DrawRow.
    /// </summary>
    private enum Row
    {
        Resume,
        OpenSettings,
        QuitToMenu,
        Quit,
        Music,
        Effects,
        Fullscreen,
        VSync,
        FrameCap,
        Antialias,
        Adverts,
        FocusPause,
        Back,
    }

    /// <summary>
    /// The array order is the order on screen, and focus is an index into it, so Resume is what
    /// Open focuses.
    /// </summary>
    private static readonly Row[] PauseRows = { Row.Resume, Row.OpenSettings, Row.QuitToMenu, Row.Quit };

    private static readonly Row[] SettingsRows =
    {
        Row.Music, Row.Effects, Row.Fullscreen, Row.VSync, Row.FrameCap, Row.Antialias, Row.Adverts, Row.FocusPause, Row.Back,
    };

    private readonly HostSettings settings;
    private readonly Action toggleFullscreen;
    private readonly Action applyVolumes;
    private readonly Func<bool> isFullscreen;
    /// <summary>
    /// These two caches keep Draw from building the same strings again every frame.
    /// </summary>
    private readonly Dictionary<int, string> percentTexts = new();
    private readonly Dictionary<string, string> arrowed = new(StringComparer.Ordinal);
    private Screen screen;
    /// <summary>
    /// An index into the current screen's rows. The screens have 4 and 9 rows, so it must be set
    /// again whenever the screen changes.
    /// </summary>
    private int focus;
    /// <summary>
    /// True while the stick stays pushed after its move was taken.
    /// </summary>
    private bool stickHeld;
    private Vector2 lastMouse;
    /// <summary>
    /// False until Pointer has recorded a first mouse position since the menu opened.
    /// </summary>
    private bool pointerSettled;

    public PauseMenu(HostSettings settings, Action toggleFullscreen, Func<bool> isFullscreen, Action applyVolumes)
    {
        // The same object is kept, not a copy, so the host sees each change without being told.
        this.settings = settings;
        this.toggleFullscreen = toggleFullscreen;
        this.isFullscreen = isFullscreen;
        this.applyVolumes = applyVolumes;
    }

    public bool IsOpen => screen != Screen.Closed;

    /// <summary>Shows the pause screen (Escape, Start, or the window losing focus).</summary>
    public void Open()
    {
        // An open menu is left alone, so losing the window's focus while in the settings does not
        // throw the player back to the pause screen.
        if (screen != Screen.Closed)
        {
            return;
        }
        screen = Screen.Pause;
        focus = 0;
        pointerSettled = false;
        Log.Info("Paused.");
    }

    /// <summary>
    /// Does nothing when already closed. Saving is not done here but in Back, on the way out of the
    /// settings.
    /// </summary>
    public void Close()
    {
        if (screen == Screen.Closed)
        {
            return;
        }
        screen = Screen.Closed;
        Log.Info("Resumed.");
    }

    private Row[] Rows => screen == Screen.Settings ? SettingsRows : PauseRows;

    /// <summary>Reads this frame's keys, buttons and pointer. Call after <see cref="HostInput.BeginFrame"/>.</summary>
    public void Update(UIRenderer ui)
    {
        // Escape and the pad's Start button are merged: they open a closed menu and go back in an
        // open one.
        var escapes = HostInput.Presses(KeyboardKey.Escape) + (Pad(GamepadButton.MiddleRight) ? 1 : 0);
        if (screen == Screen.Closed)
        {
            if (escapes > 0)
            {
                Open();
            }
            // Returning here keeps the press that opened the menu from also closing it or choosing
            // a row in the same frame.
            return;
        }
        if (escapes > 0 || HostInput.WasPressed(KeyboardKey.Backspace) || Pad(GamepadButton.RightFaceRight))
        {
            Back();
            // Going back wins over any other input of the frame, since the rows may now belong to
            // another screen.
            return;
        }
        var rows = Rows;
        var (up, down, left, right) = Directions();
        if (up)
        {
            // Adding the length before the remainder keeps the result from going negative: up from
            // row 0 of 4 gives (0 + 3) % 4 = 3, the last row.
            focus = (focus + rows.Length - 1) % rows.Length;
        }
        if (down)
        {
            focus = (focus + 1) % rows.Length;
        }
        if (left || right)
        {
            // Right wins if both are pressed. Rows without a value, such as Resume, have no case
            // in Change and ignore this.
            Change(rows[focus], right ? 1 : -1);
        }
        // Alt+Enter is the fullscreen key, not a choice.
        var alt = HostInput.IsDownOrTapped(KeyboardKey.LeftAlt) || HostInput.IsDownOrTapped(KeyboardKey.RightAlt);
        // Alt blocks both Enter keys but not Space or the pad's A button.
        if ((!alt && (HostInput.WasPressed(KeyboardKey.Enter) || HostInput.WasPressed(KeyboardKey.KpEnter)))
            || HostInput.WasPressed(KeyboardKey.Space) || Pad(GamepadButton.RightFaceDown))
        {
            Press(rows[focus]);
            // Press may have switched screens, so the rows read above must not be passed on to
            // Pointer.
            return;
        }
        Pointer(ui, rows);
    }

    /// <summary>
    /// Goes up one level: from the settings to the pause screen, and from there back to the game.
    /// </summary>
    private void Back()
    {
        if (screen == Screen.Settings)
        {
            screen = Screen.Pause;
            // Puts the focus back on the row the player came in by, index 1, rather than at the
            // top.
            focus = Array.IndexOf(PauseRows, Row.OpenSettings);
            settings.Save(Application.persistentDataPath);
            return;
        }
        Close();
    }

    /// <summary>
    /// Merges the arrow keys, WASD, the pad's direction buttons and the left stick into one answer
    /// for the frame.
    /// </summary>
    private (bool up, bool down, bool left, bool right) Directions()
    {
        var up = HostInput.Presses(KeyboardKey.Up) + HostInput.Presses(KeyboardKey.W) > 0 || Pad(GamepadButton.LeftFaceUp);
        var down = HostInput.Presses(KeyboardKey.Down) + HostInput.Presses(KeyboardKey.S) > 0 || Pad(GamepadButton.LeftFaceDown);
        var left = HostInput.Presses(KeyboardKey.Left) + HostInput.Presses(KeyboardKey.A) > 0 || Pad(GamepadButton.LeftFaceLeft);
        var right = HostInput.Presses(KeyboardKey.Right) + HostInput.Presses(KeyboardKey.D) > 0 || Pad(GamepadButton.LeftFaceRight);
        if (Raylib.IsGamepadAvailable(0))
        {
            // The stick moves one row per push, not one per frame.
            var x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            var y = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            var pushed = MathF.Abs(x) > StickThreshold || MathF.Abs(y) > StickThreshold;
            if (pushed && !stickHeld)
            {
                // A slanted push counts as one direction, the larger axis, with ties going to
                // vertical. For example x = 0.7 and y = -0.8 gives up, as negative y is upward.
                if (MathF.Abs(y) >= MathF.Abs(x))
                {
                    up |= y < 0f;
                    down |= y > 0f;
                }
                else
                {
                    left |= x < 0f;
                    right |= x > 0f;
                }
            }
            // Both axes must come back within the threshold before the stick can move the focus
            // again.
            stickHeld = pushed;
        }
        return (up, down, left, right);
    }

    /// <summary>
    /// Reads the first gamepad, and is true just in the frame the button goes down.
    /// </summary>
    private static bool Pad(GamepadButton button) => Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonPressed(0, button);

    /// <summary>
    /// Carries out a row for Enter, Space, the A button or a click.
    /// </summary>
    private void Press(Row row)
    {
        switch (row)
        {
            case Row.Resume:
                Close();
                break;
            case Row.OpenSettings:
                screen = Screen.Settings;
                focus = 0;
                break;
            case Row.QuitToMenu:
                Log.Info("Quit to the menu.");
                SceneManager.LoadScene(LevelScenes.Menu);
                Close();
                break;
            case Row.Quit:
                Log.Info("Quit from the pause screen.");
                // The screen is not changed here, so the menu stays up until the application ends.
                Application.Quit();
                break;
            case Row.Back:
                Back();
                break;
            default:
                // Pressing a value row is the same as stepping it right once: a switch flips, a
                // list moves on, and a volume rises by a tenth.
                Change(row, 1);
                break;
        }
    }

    /// <summary>
    /// The direction is 1 or -1. On/off rows ignore it and flip either way.
    /// </summary>
    private void Change(Row row, int direction)
    {
        switch (row)
        {
            case Row.Music:
                settings.musicVolume = Step(settings.musicVolume, direction);
                applyVolumes();
                break;
            case Row.Effects:
                settings.sfxVolume = Step(settings.sfxVolume, direction);
                applyVolumes();
                break;
            case Row.Fullscreen:
                // The host does the switch, and DrawRow asks isFullscreen for the result instead
                // of reading the settings.
                toggleFullscreen();
                break;
            case Row.VSync:
                settings.vsync = !settings.vsync;
                // The window is told at once, so no restart is needed for this one.
                if (settings.vsync)
                {
                    Raylib.SetWindowState(ConfigFlags.VSyncHint);
                }
                else
                {
                    Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                }
                break;
            case Row.FrameCap:
                var at = Array.IndexOf(FrameCaps, settings.targetFps);
                // The ends hold instead of wrapping: 240 stays at 240 when stepped right. A cap
                // from the settings file that is not listed, such as 75, becomes 60 whichever way
                // it is stepped.
                at = at < 0 ? 1 : Math.Clamp(at + direction, 0, FrameCaps.Length - 1);
                settings.targetFps = FrameCaps[at];
                break;
            case Row.Antialias:
                var choice = Array.IndexOf(AntialiasChoices, settings.antialias);
                // This list wraps: left from "auto" gives (0 - 1 + 5) % 5 = 4, "filter". An
                // unknown name is treated as "auto".
                settings.antialias = AntialiasChoices[(Math.Max(choice, 0) + direction + AntialiasChoices.Length) % AntialiasChoices.Length];
                break;
            case Row.Adverts:
                settings.noAds = !settings.noAds;
                break;
            case Row.FocusPause:
                settings.pauseOnFocusLoss = !settings.pauseOnFocusLoss;
                break;
        }
    }

    /// <summary>
    /// Rounding to tenths stops float error from building up over many steps and brings odd values
    /// onto the grid: 0.72 stepped up is 0.82, stored as 0.8. The clamp holds 0 and 1 at the ends.
    /// </summary>
    private static float Step(float volume, int direction) =>
        MathF.Round(Math.Clamp(volume + direction * VolumeStep, 0f, 1f) * 10f) / 10f;

    // The mouse focuses what it moves over; a click presses it, and a click on a slider's track sets its value.
    private void Pointer(UIRenderer ui, Row[] rows)
    {
        // The row rectangles are in reference pixels, so the mouse must be converted before it is
        // compared with them.
        var mouse = ui.WindowToReference(Raylib.GetMousePosition());
        // Where the pointer rested when the menu opened is no choice of the player's.
        var moved = pointerSettled && Vector2.DistanceSquared(mouse, lastMouse) > 1f;
        pointerSettled = true;
        // Updated on every call, so movement is measured since the previous one and must exceed
        // one reference pixel to count.
        lastMouse = mouse;
        var clicked = Raylib.IsMouseButtonPressed(MouseButton.Left);
        // A mouse at rest must not take the focus back from the keyboard or the pad.
        if (!moved && !clicked)
        {
            return;
        }
        for (var i = 0; i < rows.Length; i++)
        {
            var rect = RowRect(i, rows.Length);
            if (!rect.Contains(mouse))
            {
                // The gaps between rows belong to none of them, so the focus stays where it was
                // there.
                continue;
            }
            focus = i;
            if (!clicked)
            {
                return;
            }
            if (rows[i] is Row.Music or Row.Effects)
            {
                var track = TrackRect(rect);
                // Snaps to tenths like Step. The track starts at x = 960 and is 262.4 wide, so a
                // click at x = 1100 gives 0.53 and is stored as 0.5. Past either end the clamp
                // gives 0 or 1.
                var value = MathF.Round(Math.Clamp((mouse.X - track.x) / track.width, 0f, 1f) * 10f) / 10f;
                if (rows[i] == Row.Music)
                {
                    settings.musicVolume = value;
                }
                else
                {
                    settings.sfxVolume = value;
                }
                applyVolumes();
                return;
            }
            Press(rows[i]);
            return;
        }
    }

    // ---- Drawing, in reference pixels (1920×1080) placed like the game's UI ----

    private static Engine.Rect RowRect(int index, int count)
    {
        // Centres the column, then moves it down 40 to leave room for the title. Four rows take 4
        // × 76 + 3 × 12 = 340, so the first starts at (1080 - 340) / 2 + 40 = 410 and the second
        // at 498. Nine rows take 780 and start at 190.
        var total = count * RowHeight + (count - 1) * RowGap;
        var top = (RectTransform.ReferenceResolution.Y - total) * 0.5f + 40f;
        return new Engine.Rect((RectTransform.ReferenceResolution.X - RowWidth) * 0.5f, top + index * (RowHeight + RowGap), RowWidth,
            RowHeight);
    }

    /// <summary>
    /// Starts at the row's middle and covers 32% of its width, leaving the right end free for the
    /// percentage. Pointer and DrawRow both use it, so the clickable track matches the drawn one.
    /// </summary>
    private static Engine.Rect TrackRect(Engine.Rect row) => new(row.x + row.width * 0.5f, row.y + row.height * 0.5f - 10f,
        row.width * 0.32f, 20f);

    public void Draw(UIRenderer ui, int width, int height)
    {
        if (screen == Screen.Closed)
        {
            return;
        }
        // The dimming is drawn before the camera starts because it covers the whole window in
        // window pixels.
        Raylib.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(10, 14, 30, 170));
        // From here to EndMode2D, coordinates are reference pixels, which the camera scales and
        // shifts to match the game's UI.
        var camera = new Camera2D { Offset = ui.Offset, Target = Vector2.Zero, Rotation = 0f, Zoom = ui.Scale };
        Raylib.BeginMode2D(camera);
        var rows = Rows;
        var first = RowRect(0, rows.Length);
        var last = RowRect(rows.Length - 1, rows.Length);
        // The panel begins 150 above the first row to hold the title and ends 80 below the last,
        // which fits the 50-high hint line placed 16 under it.
        var panel = new Rectangle(first.x - 60f, first.y - 150f, RowWidth + 120f, last.yMax - first.y + 230f);
        Raylib.DrawRectangleRounded(panel, 0.08f, 8, new Raylib_cs.Color(38, 48, 107, 240));
        var title = screen == Screen.Settings ? "Settings" : "Paused";
        ui.Text.DrawAligned(title, new Engine.Rect(panel.X, first.y - 135f, panel.Width, 110f), 84f, TextAlign.Center, true,
            new Raylib_cs.Color(255, 196, 61, 255));
        for (var i = 0; i < rows.Length; i++)
        {
            DrawRow(ui, rows[i], RowRect(i, rows.Length), i == focus);
        }
        ui.Text.DrawAligned("\u2191\u2193 choose   \u2190\u2192 change   Enter / A select   Esc / B back",
            new Engine.Rect(panel.X, last.yMax + 16f, panel.Width, 50f), 30f, TextAlign.Center, false,
            new Raylib_cs.Color(210, 218, 255, 220));
        Raylib.EndMode2D();
    }

    private void DrawRow(UIRenderer ui, Row row, Engine.Rect rect, bool focused)
    {
        var r = new Rectangle(rect.x, rect.y, rect.width, rect.height);
        var fill = focused ? new Raylib_cs.Color(74, 91, 212, 255) : new Raylib_cs.Color(20, 26, 60, 230);
        Raylib.DrawRectangleRounded(r, 0.4f, 8, fill);
        if (focused)
        {
            Raylib.DrawRectangleRoundedLinesEx(r, 0.4f, 8, 5f, new Raylib_cs.Color(255, 196, 61, 255));
        }
        var white = Raylib_cs.Color.White;
        // The name takes the left half and the value the right half, each kept 36 from the row's
        // outer edge.
        var label = new Engine.Rect(rect.x + 36f, rect.y, rect.width * 0.5f - 36f, rect.height);
        var value = new Engine.Rect(rect.x + rect.width * 0.5f, rect.y, rect.width * 0.5f - 36f, rect.height);
        switch (row)
        {
            case Row.Music:
            case Row.Effects:
                var volume = row == Row.Music ? settings.musicVolume : settings.sfxVolume;
                ui.Text.DrawAligned(row == Row.Music ? "Music volume" : "Effects volume", label, 40f, TextAlign.Left, false, white);
                var track = TrackRect(rect);
                Raylib.DrawRectangleRounded(new Rectangle(track.x, track.y, track.width, track.height), 1f, 8,
                    new Raylib_cs.Color(255, 255, 255, 70));
                Raylib.DrawRectangleRounded(new Rectangle(track.x, track.y, track.width * volume, track.height), 1f, 8,
                    new Raylib_cs.Color(61, 214, 140, 255));
                // The knob is centred on the end of the filled part, so at volume 0 it sits on the
                // track's left end.
                Raylib.DrawCircleV(new Vector2(track.x + track.width * volume, track.center.Y), 20f, white);
                ui.Text.DrawAligned(Percent(volume), value, 38f, TextAlign.Right, true, white);
                break;
            case Row.Fullscreen:
                Setting(ui, label, value, "Fullscreen", isFullscreen() ? "On" : "Off");
                break;
            case Row.VSync:
                Setting(ui, label, value, "Vertical sync", settings.vsync ? "On" : "Off");
                break;
            case Row.FrameCap:
                // The cap is used when vsync is off, so its number is hidden while vsync is on,
                // though it can still be stepped.
                Setting(ui, label, value, "Frame cap", settings.vsync ? "with vsync" : FpsText(settings.targetFps));
                break;
            case Row.Antialias:
                Setting(ui, label, value, "Antialiasing", settings.antialias);
                break;
            case Row.Adverts:
                // The advert service is chosen at the start; a change shows when it takes effect.
                var offNow = Game.GameSetup.NoAds;
                // Compares the stored choice with the one this run started with. For example, a
                // run started with adverts off by option while the setting allows them shows "On
                // (next start)".
                Setting(ui, label, value, "Adverts", settings.noAds ? offNow ? "Off" : "Off (next start)" : offNow ? "On (next start)" : "On");
                break;
            case Row.FocusPause:
                Setting(ui, label, value, "Pause when unfocused", settings.pauseOnFocusLoss ? "On" : "Off");
                break;
            default:
                // The button rows have no value, so their caption is centred across the whole row.
                ui.Text.DrawAligned(Caption(row), rect, 42f, TextAlign.Center, true, white);
                break;
        }
    }

    private void Setting(UIRenderer ui, Engine.Rect label, Engine.Rect value, string name, string state)
    {
        // Keyed by the state text alone, so rows showing "On" share one entry.
        if (!arrowed.TryGetValue(state, out var shown))
        {
            shown = "\u2190 " + state + " \u2192";
            arrowed[state] = shown;
        }
        ui.Text.DrawAligned(name, label, 40f, TextAlign.Left, false, Raylib_cs.Color.White);
        ui.Text.DrawAligned(shown, value, 38f, TextAlign.Right, true, Raylib_cs.Color.White);
    }

    /// <summary>
    /// Back falls through to the last arm, and so would a new button row without a case of its own.
    /// </summary>
    private static string Caption(Row row) => row switch
    {
        Row.Resume => "Resume",
        Row.OpenSettings => "Settings",
        Row.QuitToMenu => "Quit to menu",
        Row.Quit => "Quit game",
        _ => "Back",
    };

    /// <summary>
    /// The listed caps use constant strings, so drawing them each frame allocates nothing. Keep
    /// them in step with FrameCaps; other values, such as 75, are still formatted correctly.
    /// </summary>
    private static string FpsText(int fps) => fps switch
    {
        30 => "30 fps",
        60 => "60 fps",
        120 => "120 fps",
        144 => "144 fps",
        240 => "240 fps",
        _ => fps.ToString(CultureInfo.InvariantCulture) + " fps",
    };

    private string Percent(float volume)
    {
        // Rounds instead of cutting off, so a product just under a whole number is not shown one
        // percent low. The whole number is the cache key.
        var key = (int)MathF.Round(volume * 100f);
        if (!percentTexts.TryGetValue(key, out var text))
        {
            text = key.ToString(CultureInfo.InvariantCulture) + " %";
            percentTexts[key] = text;
        }
        return text;
    }
}
