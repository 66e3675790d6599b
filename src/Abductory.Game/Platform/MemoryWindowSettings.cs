namespace Abductory.Game.Platform;

/// <summary>
/// Settings kept for this run only, in a run without a window (headless, tests): every change is remembered
/// and nothing is applied. Tests set <see cref="IsFocused"/> to play a window losing its focus.
/// </summary>
public sealed class MemoryWindowSettings : IWindowSettings
{
    public float MusicVolume { get; set; } = 1f;

    public float EffectsVolume { get; set; } = 1f;

    public bool Fullscreen { get; set; }

    public bool VSync { get; set; } = true;

    public int FrameCap { get; set; } = 60;

    public string Antialias { get; set; } = WindowChoices.Antialias[0];

    public bool NoAds { get; set; }

    public bool PauseOnFocusLoss { get; set; } = true;

    public bool IsFocused { get; set; } = true;

    /// <summary>How often the settings were kept.</summary>
    public int Saves { get; private set; }

    public void Save() => Saves++;
}
