namespace Abductory.Game.Platform;

/// <summary>One answer for the whole run: no device in headless runs, whatever a test asks for.</summary>
public sealed class FixedAudioOutput(bool isAvailable = false) : IAudioOutput
{
    public bool IsAvailable { get; set; } = isAvailable;
}
