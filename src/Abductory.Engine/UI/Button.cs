using System.Numerics;
using Abductory.Engine.Core;

namespace Abductory.Engine.UI;

/// <summary>
/// Makes the UI element on the same object clickable: <see cref="onClick"/> fires when a press that started on
/// the button is released over it. While held, the host draws the element scaled by <see cref="pressedScale"/>;
/// when not interactable (itself or through a canvas group) it draws it dimmed.
/// </summary>
public sealed class Button : Component, IPointerTarget
{
    public bool interactable = true;
    public float pressedScale = 0.92f;
    public UIEvent onClick;

    public Button() => onClick = new UIEvent(this, "onClick");

    /// <summary>Held down right now by a press that started on it.</summary>
    public bool isPressed { get; private set; }

    /// <summary>Clicks so far; lets tests tell whether a press got through.</summary>
    public int clickCount { get; private set; }

    /// <summary>The element that is the button's hit area and picture.</summary>
    public UIElement? targetGraphic => gameObject.GetComponent<UIElement>();

    /// <summary>Interactable itself and not disabled by a canvas group above it.</summary>
    public bool IsInteractable() => interactable && UISystem.GroupsAllowInteraction(transform);

    // Checked at Start: builders may add the picture after the button.
    protected internal override void Start()
    {
        if (targetGraphic is null)
        {
            Log.Warning($"Button '{name}' has no image or label to click on; it will never be pressed.");
        }
    }

    protected internal override void OnDisable() => isPressed = false;

    protected internal override void OnInstantiated(Component source) => onClick = onClick.CopyFor(this);

    internal override void OnJoinedWorld() => EngineWorld.Current.canvases.buttons.Add(this);

    /// <summary>Clicks it from code, as if pressed and released.</summary>
    public void Click()
    {
        clickCount++;
        onClick.Invoke();
    }

    bool IPointerTarget.IsInteractable() => IsInteractable();

    void IPointerTarget.PointerDown(Vector2 point) => isPressed = true;

    void IPointerTarget.PointerHeld(Vector2 point) { }

    void IPointerTarget.PointerUp(Vector2 point, bool over)
    {
        isPressed = false;
        if (over && IsInteractable() && isActiveAndEnabled)
        {
            Click();
        }
    }

    void IPointerTarget.PointerCancel() => isPressed = false;
}
