namespace Abductory.Engine;

/// <summary>The ears of the scene; its static volume scales every sound the host plays.</summary>
public sealed class AudioListener : Component
{
    /// <summary>0 to 1.</summary>
    public static float masterVolume = 1f;
}
