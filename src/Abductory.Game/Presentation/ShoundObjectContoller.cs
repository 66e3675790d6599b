namespace Abductory.Game;

/// <summary>Sits beside an object's own sound (a conveyor's hum, the beam) and silences it when effects are off.</summary>
public class ShoundObjectContoller : Component
{
    public AudioSource audioSource = null!;

    protected override void Start()
    {
        var controller = AudioController.Live;
        if (controller is not null && audioSource is not null)
        {
            audioSource.enabled = controller.IsShound;
        }
    }
}
