using Abductory.Engine.Core;
using Abductory.Engine.UI;

namespace Abductory.Game.Presentation;

/// <summary>Sits on a prompt object and blanks its text and image while prompts are hidden.</summary>
public class TextHide : Component
{
    public required UIController hud;

    protected override void OnEnable()
    {
        var show = !hud.isCreoHideTutorText;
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
