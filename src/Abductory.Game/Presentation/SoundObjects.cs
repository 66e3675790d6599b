using Abductory.Engine.Audio;
using Abductory.Engine.Core;

namespace Abductory.Game.Presentation;

/// <summary>Sits beside an object's own sound (a conveyor's hum, the beam) and silences it when effects are off.</summary>
public class SoundObjects : Component
{
    public required AudioSource audioSource;
    public required AudioController audioController;

    protected override void Start() => audioSource.enabled = audioController.IsSound;
}
