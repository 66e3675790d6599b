using System.Numerics;
using Abductory.Engine.Core;

namespace Abductory.Engine.UI;

/// <summary>
/// A horizontal value from 0 to 1 set by pressing or dragging along the UI element on the same object (its
/// track). <see cref="fill"/> shows the value as a horizontal fill and <see cref="handle"/> is moved to it;
/// with <see cref="steps"/> above zero the value snaps to that many equal steps.
/// </summary>
public sealed class Slider : Component, IPointerTarget
{
    public bool interactable = true;
    public int steps;
    public Image? fill;
    public RectTransform? handle;
    public UIEvent onValueChanged;

    private float current;

    public Slider() => onValueChanged = new UIEvent(this, "onValueChanged");

    public float value
    {
        get => current;
        set
        {
            var next = Snap(value);
            if (next == current)
            {
                return;
            }
            current = next;
            Show();
            onValueChanged.Invoke();
        }
    }

    /// <summary>Sets the value and its picture without telling the listeners (the owner already knows it).</summary>
    public void SetValueWithoutNotify(float next)
    {
        current = Snap(next);
        Show();
    }

    protected internal override void Awake() => Show();

    protected internal override void OnInstantiated(Component source) => onValueChanged = onValueChanged.CopyFor(this);

    private float Snap(float raw)
    {
        var clamped = float.IsFinite(raw) ? Mathf.Clamp01(raw) : 0f;
        return steps > 0 ? MathF.Round(clamped * steps) / steps : clamped;
    }

    private void Show()
    {
        if (fill is not null)
        {
            fill.fillMethod = FillMethod.Horizontal;
            fill.fillAmount = current;
        }
        if (handle is not null)
        {
            handle.anchorMin = new Vector2(current, handle.anchorMin.Y);
            handle.anchorMax = new Vector2(current, handle.anchorMax.Y);
        }
    }

    private void SetFrom(Vector2 point)
    {
        if (gameObject.GetComponent<UIElement>() is not { } track || track.drawRect.width <= 0f)
        {
            return;
        }
        var rect = track.drawRect;
        value = (point.X - rect.x) / rect.width;
    }

    bool IPointerTarget.IsInteractable() => interactable && UISystem.GroupsAllowInteraction(transform);

    void IPointerTarget.PointerDown(Vector2 point) => SetFrom(point);

    void IPointerTarget.PointerHeld(Vector2 point) => SetFrom(point);

    void IPointerTarget.PointerUp(Vector2 point, bool over) { }

    void IPointerTarget.PointerCancel() { }
}
