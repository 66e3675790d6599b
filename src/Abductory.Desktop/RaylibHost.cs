/*
 * Runs the game in a Raylib window, or shows a short message window when the game cannot start.
 * Run opens the window, builds the renderers and audio, then repeats one order per frame: window
 * changes, input, one Runtime.Step, audio, drawing. Drawing takes one of two paths, multisampled
 * off-screen or direct with an optional edge filter, and both end in DrawFrame for the world,
 * labels and screen UI. After the loop the settings are saved and the graphics resources released
 * before the window closes.
 */
using System.Globalization;
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Platform;
using Raylib_cs;

namespace Abductory.Desktop;

/// <summary>
/// The window: reads input, steps the world, draws it, toggles borderless fullscreen on F11
/// and Alt+Enter, and for timed runs (--frames) saves a screenshot after the last frame.
/// </summary>
public static class RaylibHost
{
    public static int Run(HostSession session)
    {
        var options = session.Options;
        var settings = session.Settings;
        var timed = options.Frames > 0;

        RaylibLog.Install();
        // Antialiasing is drawn off-screen (MsaaTarget): the window itself never asks for samples.
        var flags = ConfigFlags.ResizableWindow;
        if (settings.vsync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        // Raylib reads these flags while it creates the window, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(flags);
        RaylibLog.OpeningWindow = true;
        Raylib.InitWindow(settings.windowWidth, settings.windowHeight, "Abductory");
        RaylibLog.OpeningWindow = false;
        if (!Raylib.IsWindowReady())
        {
            Log.Error($"The window could not be opened. {HostDisplay.HeadlessHint}");
            return Program.ExitCannotStart;
        }
        // Raylib closes the window on Escape by default; clearing the exit key leaves that key to
        // the game.
        Raylib.SetExitKey(KeyboardKey.Null);
        GameIcon.ApplyToWindow();
        Raylib.SetWindowMinSize(HostSettings.MinWidth, HostSettings.MinHeight);
        // The -2 stands in for a cap already applied, so that this first call sets the real one.
        var appliedFps = ApplyFrameCap(settings, -2);
        if (options.Fullscreen || settings.fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }
        Runtime.SceneLoaded += index => Raylib.SetWindowTitle("Abductory — " + SceneManager.NameOf(index));

        var stats = new FrameStats(options.Frames);
        var audio = new HostAudio(!options.NoAudio, settings);
        var scene = new SceneRenderer();
        var ui = new UIRenderer();
        var antialias = new MsaaTarget();
        EdgeFilter? edges = null;
        // Set by the keys and by the callback below, so a change from either place is remembered
        // at exit.
        var fullscreenToggled = false;
        // Hands the session four callbacks: is the window fullscreen, toggle it, refresh the
        // volumes, and switch vsync. They act on the live window, so they are attached only once
        // it is open.
        session.Window.Attach(
            static () => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode),
            () =>
            {
                ToggleFullscreen(settings);
                fullscreenToggled = true;
            },
            audio.RefreshVolumes,
            static on =>
            {
                if (on)
                {
                    Raylib.SetWindowState(ConfigFlags.VSyncHint);
                }
                else
                {
                    Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                }
            });
        Log.Info(Applied(settings, options));
        // An Id of 0 means no screenshot target has been made yet; the cleanup after the loop
        // relies on this.
        RenderTexture2D shot = default;

        while (!Raylib.WindowShouldClose() && !Application.isQuitRequested && (!timed || stats.Frames < options.Frames))
        {
            var width = Raylib.GetRenderWidth();
            var height = Raylib.GetRenderHeight();
            ui.SetWindow(width, height);
            // Frames are counted from zero, so a run of 60 takes its screenshot while the count is
            // 59.
            var lastFrame = timed && stats.Frames == options.Frames - 1;

            HostInput.BeginFrame();
            var alt = HostInput.IsDownOrTapped(KeyboardKey.LeftAlt) || HostInput.IsDownOrTapped(KeyboardKey.RightAlt);
            // Counts presses rather than asking whether a key is down, so holding F11 does not
            // flicker. Two presses within one frame toggle twice and end where they began.
            var toggles = HostInput.Presses(KeyboardKey.F11) + (alt ? HostInput.Presses(KeyboardKey.Enter) : 0);
            for (var i = toggles; i > 0; i--)
            {
                ToggleFullscreen(settings);
                fullscreenToggled = true;
                Log.Info("Fullscreen toggled.");
            }
            // Only a resize of the ordinary window is remembered. In borderless mode, or in a
            // frame where the keys just toggled it, the size may be the monitor's and would
            // overwrite the size to return to.
            if (toggles == 0 && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) && Raylib.IsWindowResized())
            {
                settings.windowWidth = Raylib.GetScreenWidth();
                settings.windowHeight = Raylib.GetScreenHeight();
            }
            // The game's pause screen opens when the window loses the focus.
            session.Window.IsFocused = Raylib.IsWindowFocused();
            // Checked each frame because vsync, the stored cap and the game's own frame rate can
            // change during play.
            appliedFps = ApplyFrameCap(settings, appliedFps);

            stats.BeginUpdate();
            HostInput.Read(ui);
            // Timed runs advance by a fixed step, so their game time does not depend on the
            // machine's speed. Otherwise the real frame time is used, up to 0.1 seconds: after a
            // half-second stall the world moves on by 0.1 and not by 0.5.
            var delta = timed ? HeadlessHost.FrameDelta : MathF.Min(Raylib.GetFrameTime(), 0.1f);
            Runtime.Step(delta);
            audio.SetPaused(Time.paused);
            if (!Time.paused)
            {
                audio.Update();
            }
            stats.EndUpdate();

            stats.BeginDraw();
            antialias.Choose(settings.antialias);
            var wantsShot = lastFrame && options.ScreenshotPath is not null;
            // When the multisampled target is available the whole frame, UI included, is drawn
            // into it once and then resolved to wherever it is needed. If Begin returns false, the
            // frame is drawn directly in the branch below.
            if (antialias.Begin(width, height))
            {
                DrawFrame(scene, ui, null, width, height);
                MsaaTarget.End();
                if (wantsShot)
                {
                    shot = EnsureTarget(shot, width, height);
                    // A second resolve of the finished frame fills the screenshot, so nothing is
                    // drawn again.
                    antialias.Resolve(shot.Id);
                    SaveScreenshot(shot, options.ScreenshotPath!);
                }
                Raylib.BeginDrawing();
                // Framebuffer 0 is the window itself, so this must come after BeginDrawing.
                antialias.Resolve(0);
            }
            else
            {
                // Stays null unless the world really went into the filter's target; DrawFrame then
                // draws the world itself instead of presenting the filtered one.
                EdgeFilter? filtered = null;
                if (antialias.EdgeFilter)
                {
                    // Made on first use and kept for later frames, so a run that never chooses
                    // this filter never pays for it.
                    edges ??= new EdgeFilter();
                    if (edges.Begin(width, height))
                    {
                        DrawWorld(scene, width, height);
                        EdgeFilter.End();
                        filtered = edges;
                    }
                }
                // There is no finished off-screen frame to copy on this path, so the screenshot
                // frame is drawn twice, once into the target and once into the window.
                if (wantsShot)
                {
                    shot = EnsureTarget(shot, width, height);
                    Raylib.BeginTextureMode(shot);
                    DrawFrame(scene, ui, filtered, width, height);
                    Raylib.EndTextureMode();
                    SaveScreenshot(shot, options.ScreenshotPath!);
                }
                Raylib.BeginDrawing();
                DrawFrame(scene, ui, filtered, width, height);
            }
            // Drawn after the screenshot is taken, so the counter appears in the window only.
            if (Application.isDebug)
            {
                Raylib.DrawFPS(10, 10);
            }
            // EndDrawing also swaps the buffers and waits out the frame cap, so the measured draw
            // time includes that wait.
            Raylib.EndDrawing();
            stats.EndDraw();
            stats.EndFrame();
        }

        // A --fullscreen run is a one-off; only the keys change the remembered choice.
        if (fullscreenToggled)
        {
            // Asks the live window, so it has to run before CloseWindow, and before Save for the
            // answer to be stored.
            settings.fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        }
        settings.Save(session.DataFolder);
        session.Finish(stats, withDraw: true);
        // A render texture belongs to the window's graphics context, so it is released while that
        // still exists.
        if (shot.Id != 0)
        {
            Raylib.UnloadRenderTexture(shot);
        }
        antialias.Dispose();
        edges?.Dispose();
        ui.Dispose();
        scene.Dispose();
        audio.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Compared with Raylib's clock, which starts at InitWindow; timed runs count frames instead.
    /// </summary>
    private const double ProblemSeconds = 8;

    /// <summary>
    /// A window that says why the game cannot start, until a key or a click, the window is closed, a few seconds
    /// pass, or (in a timed run) its frames are done.
    /// </summary>
    public static void ShowProblem(HostOptions options, string problem)
    {
        RaylibLog.Install();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        RaylibLog.OpeningWindow = true;
        Raylib.InitWindow(HostSettings.DefaultWidth, HostSettings.DefaultHeight, "Abductory");
        RaylibLog.OpeningWindow = false;
        if (!Raylib.IsWindowReady())
        {
            return;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(30);
        var ui = new UIRenderer();
        RenderTexture2D shot = default;
        var timed = options.Frames > 0;
        var frames = 0;
        // The first pass ignores keys and clicks, so the message is drawn at least once before
        // input can dismiss it.
        while (!Raylib.WindowShouldClose()
               && (timed ? frames < options.Frames : Raylib.GetTime() < ProblemSeconds)
               && (frames == 0 || (Raylib.GetKeyPressed() == 0 && !Raylib.IsMouseButtonPressed(MouseButton.Left))))
        {
            var width = Raylib.GetRenderWidth();
            var height = Raylib.GetRenderHeight();
            ui.SetWindow(width, height);
            if (timed && frames == options.Frames - 1 && options.ScreenshotPath is { } path)
            {
                shot = EnsureTarget(shot, width, height);
                Raylib.BeginTextureMode(shot);
                DrawProblem(ui, problem, width, height);
                Raylib.EndTextureMode();
                SaveScreenshot(shot, path);
            }
            Raylib.BeginDrawing();
            DrawProblem(ui, problem, width, height);
            Raylib.EndDrawing();
            frames++;
        }
        if (shot.Id != 0)
        {
            Raylib.UnloadRenderTexture(shot);
        }
        ui.Dispose();
        Raylib.CloseWindow();
    }

    private static void DrawProblem(UIRenderer ui, string problem, int width, int height)
    {
        Raylib.ClearBackground(new Raylib_cs.Color(10, 14, 30, 255));
        // Both margins are 8% of the width: a window 1000 pixels wide leaves 840 for the text. The
        // height y then moves down past each block, with DrawWrapped returning where the next may
        // start.
        var margin = width * 0.08f;
        var y = height * 0.3f;
        var titleSize = 84f * ui.Scale;
        ui.Text.Draw("Abductory cannot start", new Vector2(margin, y), titleSize, true, Raylib_cs.Color.White);
        y += titleSize * 1.6f;
        var size = 44f * ui.Scale;
        y = DrawWrapped(ui, problem, margin, y, width - 2 * margin, size, new Raylib_cs.Color(255, 210, 120, 255));
        y += size;
        DrawWrapped(ui, "Choose another folder with --data-dir DIR. Press any key to close.", margin, y,
            width - 2 * margin, size * 0.8f, new Raylib_cs.Color(230, 235, 255, 220));
    }

    // Greedy word wrap; a word wider than the line (a long path) gets a line of its own.
    private static float DrawWrapped(UIRenderer ui, string text, float x, float y, float maxWidth, float size,
        Raylib_cs.Color colour)
    {
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            // The check for an empty line keeps an overlong first word from drawing a blank line
            // before itself.
            if (line.Length > 0 && ui.Text.Width(candidate, size, false) > maxWidth)
            {
                ui.Text.Draw(line, new Vector2(x, y), size, false, colour);
                y += size * 1.3f;
                line = word;
            }
            else
            {
                line = candidate;
            }
        }
        // The loop draws a line only when the next word does not fit, so the last one is still
        // waiting here. Empty text draws nothing and returns y unchanged.
        if (line.Length > 0)
        {
            ui.Text.Draw(line, new Vector2(x, y), size, false, colour);
            y += size * 1.3f;
        }
        return y;
    }

    /// <summary>
    /// Shared by DrawFrame and DrawWorld and never reset, so one fault silences the log for later
    /// ones, even different ones; a fault that repeats each frame would otherwise flood it.
    /// </summary>
    private static bool drawFaultLogged;

    // A fault while drawing must not take the game (and its progress) down; it is logged once.
    private static void DrawFrame(SceneRenderer scene, UIRenderer ui, EdgeFilter? filteredWorld, int width, int height)
    {
        // Catching here, and not in Run, lets the caller still close its texture mode or drawing
        // pass. The steps after the fault are skipped for this frame, and the next frame tries
        // them all again.
        try
        {
            if (filteredWorld is not null)
            {
                filteredWorld.Present();
            }
            else
            {
                scene.Draw(width, height);
            }
            ui.DrawWorldLabels();
            // Over the labels, so a guiding arrow never hides under a station's count.
            scene.DrawOnTop();
            ui.DrawScreen();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            LogDrawFault(ex);
        }
    }

    /// <summary>
    /// Draws only the world, for the edge filter's target. It catches its own faults so that
    /// EdgeFilter.End still runs.
    /// </summary>
    private static void DrawWorld(SceneRenderer scene, int width, int height)
    {
        try
        {
            scene.Draw(width, height);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            LogDrawFault(ex);
        }
    }

    private static void LogDrawFault(Exception ex)
    {
        if (!drawFaultLogged)
        {
            drawFaultLogged = true;
            Log.Error($"Drawing failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
        }
    }

    private static void ToggleFullscreen(HostSettings settings)
    {
        // Must run before the toggle: once borderless, the screen size is the monitor's, and the
        // window's own size could no longer be read.
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            settings.windowWidth = Raylib.GetScreenWidth();
            settings.windowHeight = Raylib.GetScreenHeight();
        }
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>
    /// With vsync the game's own frame rate (when it set one) caps it too; without, the player's stored cap rules.
    /// Returns what is applied.
    /// </summary>
    private static int ApplyFrameCap(HostSettings settings, int applied)
    {
        // A game frame rate of -1 becomes 0, which Raylib takes as no cap, leaving the pace to
        // vsync. With vsync on, the stored cap is not used.
        var wanted = settings.vsync ? Math.Max(FrameSettings.targetFrameRate, 0) : settings.targetFps;
        if (wanted != applied)
        {
            Raylib.SetTargetFPS(wanted);
        }
        return wanted;
    }

    /// <summary>One line naming every remembered setting as this start applies it.</summary>
    private static string Applied(HostSettings s, HostOptions options) => string.Create(CultureInfo.InvariantCulture,
        $"Settings applied: music {s.musicVolume:0.0}, effects {s.sfxVolume:0.0}, fullscreen {OnOff(s.fullscreen || options.Fullscreen)}, "
        + $"vsync {OnOff(s.vsync)}, frame cap {s.targetFps}, adverts {OnOff(!(s.noAds || options.NoAds))}, "
        + $"pause on focus loss {OnOff(s.pauseOnFocusLoss)}.");

    private static string OnOff(bool on) => on ? "on" : "off";

    /// <summary>
    /// Reuses the target if its size still fits, and otherwise replaces it. The caller must keep
    /// the returned value, because the one passed in may have been unloaded.
    /// </summary>
    private static RenderTexture2D EnsureTarget(RenderTexture2D target, int width, int height)
    {
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height)
        {
            return target;
        }
        if (target.Id != 0)
        {
            Raylib.UnloadRenderTexture(target);
        }
        return Raylib.LoadRenderTexture(width, height);
    }

    private static void SaveScreenshot(RenderTexture2D target, string path)
    {
        try
        {
            // Taking the full path first gives a bare file name such as shot.png a folder too, the
            // current one. A failure here is logged and the run goes on without a screenshot.
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Screenshot folder for '{path}' cannot be made: {ex.Message}");
            return;
        }
        var image = Raylib.LoadImageFromTexture(target.Texture);
        // OpenGL stores render textures bottom row first, so without the flip the saved picture
        // would be upside down.
        Raylib.ImageFlipVertical(ref image);
        if (Raylib.ExportImage(image, path))
        {
            Log.Info($"Screenshot saved to '{path}'.");
        }
        else
        {
            Log.Error($"Screenshot could not be saved to '{path}'.");
        }
        // The image is a copy in unmanaged memory that the garbage collector does not free, so it
        // is released whether or not the export worked.
        Raylib.UnloadImage(image);
    }
}
