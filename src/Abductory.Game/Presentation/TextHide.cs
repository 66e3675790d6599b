namespace Abductory.Game;

/// <summary>Sits on a prompt object and blanks its text and image while prompts are hidden.</summary>
public class TextHide : Component
{
    public UIController hud = null!;

    protected override void OnEnable()
    {
        var show = hud is not { isCreoHideTutorText: true };
        var label = GetComponent<Label>();
        if (label is not null)
        {
            label.enabled = show;
        }
        var image = GetComponent<Image>();
        if (image is not null)
        {
            image.enabled = show;
        }
    }
}
