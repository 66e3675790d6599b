using Abductory.Engine.Core;

namespace Abductory.Engine.UI;

/// <summary>
/// Settings for a whole UI subtree: opacity multiplies down the chain, a group that does not block raycasts
/// lets the pointer through everything under it, and a non-interactable group disables the controls under it.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}
