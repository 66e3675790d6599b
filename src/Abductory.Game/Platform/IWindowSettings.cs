namespace Abductory.Game.Platform;

/// <summary>
/// The host's window and sound settings, as the pause and settings screens show and change them. The host keeps
/// them (and their file) and applies each change at once; the game only asks.
/// </summary>
public interface IWindowSettings
{
    /// <summary>Music volume, 0 to 1.</summary>
    float MusicVolume { get; set; }

    /// <summary>Sound effects volume, 0 to 1.</summary>
    float EffectsVolume { get; set; }

    /// <summary>The window covers the screen; setting it switches the window.</summary>
    bool Fullscreen { get; set; }

    bool VSync { get; set; }

    /// <summary>Frames per second without vsync.</summary>
    int FrameCap { get; set; }

    /// <summary>One of <see cref="WindowChoices.Antialias"/>.</summary>
    string Antialias { get; set; }

    /// <summary>No adverts from the next start on.</summary>
    bool NoAds { get; set; }

    bool PauseOnFocusLoss { get; set; }

    /// <summary>The game's window has the keyboard's focus.</summary>
    bool IsFocused { get; }

    /// <summary>Keeps the settings for the next start.</summary>
    void Save();
}

/// <summary>The values a settings screen offers where a setting is a choice of a few.</summary>
public static class WindowChoices
{
    public static readonly int[] FrameCaps = { 30, 60, 120, 144, 240 };

    public static readonly string[] Antialias = { "auto", "off", "2x", "4x", "filter" };
}
