using System.Numerics;
using Abductory.Engine.Core;

namespace Abductory.Engine.UI;

/// <summary>
/// A closed box showing the chosen option; a click opens a list of every option right below it (each
/// <see cref="itemHeight"/> pixels tall, see <see cref="GetOptionRect"/>), and a click on an option chooses it.
/// While open, the list takes the next press wherever it lands: a press outside only closes it.
/// </summary>
public sealed class Dropdown : UIElement, IPointerTarget
{
    private int selected;
    private int pressedOption = -1;
    private bool pressStartedOpen;

    public List<string> options = new();
    public bool interactable = true;
    public float fontSize = 32f;
    public Color textColor = Color.black;
    public Color listColor = Color.white;
    public Color highlightColor = new(0.8f, 0.88f, 1f);

    /// <summary>Height of one option row; 0 uses the box's own height.</summary>
    public float itemHeight;

    public UIEvent<int> onValueChanged;

    public Dropdown() => onValueChanged = new UIEvent<int>(this, "onValueChanged");

    public bool isOpen { get; private set; }

    /// <summary>The chosen index. Setting a different one raises <see cref="onValueChanged"/>.</summary>
    public int value
    {
        get => selected;
        set
        {
            var next = Clamp(value);
            if (next == selected)
            {
                return;
            }
            selected = next;
            onValueChanged.Invoke(selected);
        }
    }

    public void SetValueWithoutNotify(int index) => selected = Clamp(index);

    public string captionText => selected >= 0 && selected < options.Count ? options[selected] : "";

    private int Clamp(int index) => options.Count == 0 ? 0 : Mathf.Clamp(index, 0, options.Count - 1);

    public void Show()
    {
        if (isOpen || !isActiveAndEnabled || options.Count == 0)
        {
            return;
        }
        isOpen = true;
        Runtime.System<UISystem>().SetOpenDropdown(this);
    }

    public void Hide()
    {
        if (!isOpen)
        {
            return;
        }
        isOpen = false;
        Runtime.TryGetSystem<UISystem>()?.ClearOpenDropdown(this);
    }

    /// <summary>Row <paramref name="index"/> of the open list, in canvas pixels.</summary>
    public Rect GetOptionRect(int index)
    {
        var box = GetScreenRect();
        var h = itemHeight > 0f ? itemHeight : box.height;
        return new Rect(box.x, box.yMax + index * h, box.width, h);
    }

    /// <summary>The option row under a point, or −1.</summary>
    public int OptionAt(Vector2 point)
    {
        for (var i = 0; i < options.Count; i++)
        {
            if (GetOptionRect(i).Contains(point))
            {
                return i;
            }
        }
        return -1;
    }

    protected internal override void OnDisable() => Hide();

    protected internal override void OnInstantiated(Component source)
    {
        onValueChanged = onValueChanged.CopyFor(this);
        isOpen = false;
    }

    bool IPointerTarget.IsInteractable() => interactable && UISystem.GroupsAllowInteraction(transform);

    void IPointerTarget.PointerDown(Vector2 point)
    {
        pressStartedOpen = isOpen;
        pressedOption = isOpen ? OptionAt(point) : -1;
    }

    void IPointerTarget.PointerHeld(Vector2 point) { }

    void IPointerTarget.PointerUp(Vector2 point, bool over)
    {
        if (!pressStartedOpen)
        {
            if (over)
            {
                Show();
            }
            return;
        }
        var chosen = pressedOption >= 0 && OptionAt(point) == pressedOption ? pressedOption : -1;
        pressedOption = -1;
        Hide();
        if (chosen >= 0)
        {
            value = chosen;
        }
    }

    void IPointerTarget.PointerCancel() => pressedOption = -1;
}
