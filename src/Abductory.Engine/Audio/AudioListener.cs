using Abductory.Engine.Core;

namespace Abductory.Engine.Audio;

/// <summary>The ears of the scene; its static volume scales every sound the host plays.</summary>
public sealed class AudioListener : Component
{
    internal sealed class State
    {
        public float masterVolume = 1f;
    }

    /// <summary>0 to 1.</summary>
    public static float masterVolume { get => EngineWorld.Current.listener.masterVolume; set => EngineWorld.Current.listener.masterVolume = value; }
}
