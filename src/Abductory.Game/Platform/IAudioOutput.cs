namespace Abductory.Game.Platform;

/// <summary>The sound device the host plays the game's audio sources through.</summary>
public interface IAudioOutput
{
    /// <summary>A device is open and sounds are heard; false means the run is silent.</summary>
    bool IsAvailable { get; }
}
