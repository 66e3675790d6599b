using Abductory.Game.Platform;

namespace Abductory.Desktop;

/// <summary>
/// The game's view of the host's settings: each change lands in <see cref="HostSettings"/> and, once a window
/// is attached, is applied to it at once. A run without a window only remembers the changes.
/// </summary>
public sealed class DesktopWindowSettings : IWindowSettings
{
    private readonly HostSettings settings;
    private readonly string folder;
    private Func<bool>? isFullscreen;
    private Action? toggleFullscreen;
    private Action? applyVolumes;
    private Action<bool>? applyVSync;

    public DesktopWindowSettings(HostSettings settings, string folder)
    {
        this.settings = settings;
        this.folder = folder;
    }

    /// <summary>The window's ways to carry out a change; the window loop calls it once it is open.</summary>
    public void Attach(Func<bool> fullscreenNow, Action toggle, Action volumes, Action<bool> vsync)
    {
        isFullscreen = fullscreenNow;
        toggleFullscreen = toggle;
        applyVolumes = volumes;
        applyVSync = vsync;
    }

    public float MusicVolume
    {
        get => settings.musicVolume;
        set
        {
            settings.musicVolume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
            applyVolumes?.Invoke();
        }
    }

    public float EffectsVolume
    {
        get => settings.sfxVolume;
        set
        {
            settings.sfxVolume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
            applyVolumes?.Invoke();
        }
    }

    public bool Fullscreen
    {
        get => isFullscreen?.Invoke() ?? settings.fullscreen;
        set
        {
            if (value != Fullscreen)
            {
                toggleFullscreen?.Invoke();
            }
        }
    }

    public bool VSync
    {
        get => settings.vsync;
        set
        {
            if (value == settings.vsync)
            {
                return;
            }
            settings.vsync = value;
            applyVSync?.Invoke(value);
        }
    }

    public int FrameCap
    {
        get => settings.targetFps;
        set => settings.targetFps = Math.Clamp(value, 15, 1000);
    }

    public string Antialias
    {
        get => settings.antialias;
        set => settings.antialias = Array.IndexOf(WindowChoices.Antialias, value) >= 0 ? value : HostSettings.AntialiasAuto;
    }

    public bool NoAds
    {
        get => settings.noAds;
        set => settings.noAds = value;
    }

    public bool PauseOnFocusLoss
    {
        get => settings.pauseOnFocusLoss;
        set => settings.pauseOnFocusLoss = value;
    }

    /// <summary>Set by the window loop every frame; a run without a window always has the focus.</summary>
    public bool IsFocused { get; set; } = true;

    public void Save() => settings.Save(folder);
}
