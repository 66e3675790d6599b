// Shell: behaviour pending.
namespace Abductory.Game;

/// <summary>Sits on a prompt object and blanks its text and image while prompts are hidden.</summary>
public class TextHide : Component
{
}
