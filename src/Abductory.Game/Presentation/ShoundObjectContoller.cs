namespace Abductory.Game;

/// <summary>Sits beside an object's own sound (a conveyor's hum, the beam) and silences it when effects are off.</summary>
public class ShoundObjectContoller : Component
{
    public required AudioSource audioSource;
    public required AudioController audioController;

    protected override void Start() => audioSource.enabled = audioController.IsShound;
}
