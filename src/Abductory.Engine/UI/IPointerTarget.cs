using System.Numerics;

namespace Abductory.Engine.UI;

/// <summary>
/// A control that takes a press routed by <see cref="UISystem"/>. Points are in the canvas's pixels. Between
/// down and up the same target gets every held frame, wherever the pointer goes.
/// </summary>
internal interface IPointerTarget
{
    /// <summary>False swallows the press without acting on it.</summary>
    bool IsInteractable();

    void PointerDown(Vector2 point);

    void PointerHeld(Vector2 point);

    /// <summary><paramref name="over"/>: the release happened over this same target.</summary>
    void PointerUp(Vector2 point, bool over);

    /// <summary>The press ended without a release (the target was disabled or taken away).</summary>
    void PointerCancel();
}
