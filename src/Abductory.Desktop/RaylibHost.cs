using System.Numerics;
using Abductory.Engine;
using Raylib_cs;

namespace Abductory.Desktop;

/// <summary>
/// The window: reads input, steps the world, draws it, pauses on Escape, toggles borderless fullscreen on F11
/// and Alt+Enter, and for timed runs (--frames) saves a screenshot after the last frame.
/// </summary>
public static class RaylibHost
{
    public static int Run(HostSession session)
    {
        var options = session.Options;
        var settings = HostSettings.Load(session.DataFolder);
        var timed = options.Frames > 0;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (settings.vsync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(settings.windowWidth, settings.windowHeight, "Abductory");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (no display?). Try --headless.");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(HostSettings.MinWidth, HostSettings.MinHeight);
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
        var paused = false;
        var fullscreenToggled = false;
        var wasFocused = false;
        RenderTexture2D shot = default;

        while (!Raylib.WindowShouldClose() && !Application.isQuitRequested && (!timed || stats.Frames < options.Frames))
        {
            var width = Raylib.GetRenderWidth();
            var height = Raylib.GetRenderHeight();
            ui.SetWindow(width, height);
            var lastFrame = timed && stats.Frames == options.Frames - 1;

            if (Raylib.IsKeyPressed(KeyboardKey.Escape))
            {
                paused = !paused;
            }
            var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
            if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
            {
                ToggleFullscreen(settings);
                fullscreenToggled = true;
            }
            else if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) && Raylib.IsWindowResized())
            {
                settings.windowWidth = Raylib.GetScreenWidth();
                settings.windowHeight = Raylib.GetScreenHeight();
            }
            var focused = Raylib.IsWindowFocused();
            wasFocused |= focused;
            // Timed runs never wait for focus: under a bare X server no window ever gets it.
            var focusPause = settings.pauseOnFocusLoss && !timed && wasFocused && !focused;
            appliedFps = ApplyFrameCap(settings, appliedFps);

            audio.SetPaused(paused || focusPause);
            stats.BeginUpdate();
            if (!paused && !focusPause)
            {
                HostInput.Read(ui);
                var delta = timed ? HeadlessHost.FrameDelta : MathF.Min(Raylib.GetFrameTime(), 0.1f);
                Runtime.Step(delta);
                audio.Update();
            }
            stats.EndUpdate();

            stats.BeginDraw();
            if (lastFrame && options.ScreenshotPath is { } path)
            {
                shot = EnsureTarget(shot, width, height);
                Raylib.BeginTextureMode(shot);
                DrawFrame(scene, ui, width, height);
                Raylib.EndTextureMode();
                SaveScreenshot(shot, path);
            }
            Raylib.BeginDrawing();
            DrawFrame(scene, ui, width, height);
            if (paused || focusPause)
            {
                DrawPaused(ui, width, height);
            }
            if (Application.isDebug)
            {
                Raylib.DrawFPS(10, 10);
            }
            Raylib.EndDrawing();
            stats.EndDraw();
            stats.EndFrame();
        }

        // A --fullscreen run is a one-off; only the keys change the remembered choice.
        if (fullscreenToggled)
        {
            settings.fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        }
        settings.Save(session.DataFolder);
        session.Finish(stats, withDraw: true);
        if (shot.Id != 0)
        {
            Raylib.UnloadRenderTexture(shot);
        }
        ui.Dispose();
        scene.Dispose();
        audio.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    private static bool drawFaultLogged;

    // A fault while drawing must not take the game (and its progress) down; it is logged once.
    private static void DrawFrame(SceneRenderer scene, UIRenderer ui, int width, int height)
    {
        try
        {
            scene.Draw(width, height);
            ui.Draw();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            if (!drawFaultLogged)
            {
                drawFaultLogged = true;
                Log.Error($"Drawing failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }
        }
    }

    private static void DrawPaused(UIRenderer ui, int width, int height)
    {
        Raylib.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(10, 14, 30, 150));
        var size = 120f * ui.Scale;
        var text = "Paused";
        var w = ui.Text.Width(text, size, true);
        ui.Text.Draw(text, new Vector2((width - w) * 0.5f, height * 0.5f - size), size, true, Raylib_cs.Color.White);
        var hint = "Press Escape to play";
        var hintSize = 44f * ui.Scale;
        var hw = ui.Text.Width(hint, hintSize, false);
        ui.Text.Draw(hint, new Vector2((width - hw) * 0.5f, height * 0.5f + hintSize * 0.4f), hintSize, false,
            new Raylib_cs.Color(230, 235, 255, 220));
    }

    private static void ToggleFullscreen(HostSettings settings)
    {
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            settings.windowWidth = Raylib.GetScreenWidth();
            settings.windowHeight = Raylib.GetScreenHeight();
        }
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>The game's frame rate when it set one, else vsync or the stored cap. Returns what is applied.</summary>
    private static int ApplyFrameCap(HostSettings settings, int applied)
    {
        var wanted = FrameSettings.targetFrameRate > 0 ? FrameSettings.targetFrameRate : settings.vsync ? 0 : settings.targetFps;
        if (wanted != applied)
        {
            Raylib.SetTargetFPS(wanted);
        }
        return wanted;
    }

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
        Raylib.ImageFlipVertical(ref image);
        if (Raylib.ExportImage(image, path))
        {
            Log.Info($"Screenshot saved to '{path}'.");
        }
        else
        {
            Log.Error($"Screenshot could not be saved to '{path}'.");
        }
        Raylib.UnloadImage(image);
    }
}
