namespace Abductory.Game;

/// <summary>Sits beside an object's own sound (a conveyor's hum, the beam) and silences it when effects are off.</summary>
public class ShoundObjectContoller : Component
{
    public AudioSource audioSource = null!;
    public AudioController audioController = null!;

    protected override void Start()
    {
        var controller = audioController;
        if (controller is not null && audioSource is not null)
        {
            audioSource.enabled = controller.IsShound;
        }
    }
}
