using System.Globalization;
using System.Numerics;
using Abductory.Engine.Core;

namespace Abductory.Engine.UI;

/// <summary>
/// A one-line text box. A press on it gives it the keyboard; typed characters are appended (those the content
/// type does not allow are dropped), Backspace removes the last one, Return or a press elsewhere ends the edit.
/// The host draws the box in <see cref="UIElement.color"/>, then <see cref="text"/> (or the placeholder when
/// empty) in <see cref="textColor"/>, with a caret while focused.
/// </summary>
public sealed class InputField : UIElement, IPointerTarget
{
    public enum ContentType
    {
        Standard,
        IntegerNumber,
        DecimalNumber,
    }

    private string value = "";

    /// <summary>Most characters kept; 0 for no limit.</summary>
    public int characterLimit;
    public ContentType contentType = ContentType.Standard;
    public bool interactable = true;
    public string placeholder = "";
    public float fontSize = 32f;
    public Color textColor = Color.black;
    public Color placeholderColor = new(0.5f, 0.5f, 0.5f, 0.8f);
    public TextAlign alignment = TextAlign.Left;

    public UIEvent<string> onValueChanged;
    public UIEvent<string> onEndEdit;

    public InputField()
    {
        onValueChanged = new UIEvent<string>(this, "onValueChanged");
        onEndEdit = new UIEvent<string>(this, "onEndEdit");
    }

    public bool isFocused { get; private set; }

    /// <summary>Setting it from code trims it to the limit and does not raise <see cref="onValueChanged"/>.</summary>
    public string text
    {
        get => value;
        set
        {
            var next = value ?? "";
            if (characterLimit > 0 && next.Length > characterLimit)
            {
                next = next[..characterLimit];
            }
            this.value = next;
        }
    }

    /// <summary>The text as an integer; the fallback when empty or unreadable.</summary>
    public int GetInt(int fallback = 0) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : fallback;

    public float GetFloat(float fallback = 0f) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : fallback;

    public void Focus()
    {
        if (isFocused || !isActiveAndEnabled)
        {
            return;
        }
        isFocused = true;
        Runtime.System<UISystem>().SetFocus(this);
    }

    /// <summary>Ends the edit: drops the keyboard and raises <see cref="onEndEdit"/>.</summary>
    public void Unfocus()
    {
        if (!isFocused)
        {
            return;
        }
        isFocused = false;
        Runtime.TryGetSystem<UISystem>()?.ClearFocus(this);
        onEndEdit.Invoke(value);
    }

    /// <summary>Whether a character may go at the end of the current text.</summary>
    public bool Accepts(char c)
    {
        if (char.IsControl(c) || (characterLimit > 0 && value.Length >= characterLimit))
        {
            return false;
        }
        return contentType switch
        {
            ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && value.Length == 0),
            ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && value.Length == 0)
                || (c == '.' && !value.Contains('.', StringComparison.Ordinal)),
            _ => true,
        };
    }

    /// <summary>Applies this frame's typing; called by <see cref="UISystem"/> while focused.</summary>
    internal void ProcessTyping()
    {
        var changed = false;
        for (var i = 0; i < Input.typedLength; i++)
        {
            var c = Input.TypedAt(i);
            if (Accepts(c))
            {
                value += c;
                changed = true;
            }
        }
        if (Input.GetKeyDown(KeyCode.Backspace) && value.Length > 0)
        {
            value = value[..^1];
            changed = true;
        }
        if (changed)
        {
            onValueChanged.Invoke(value);
        }
        if (Input.GetKeyDown(KeyCode.Return))
        {
            Unfocus();
        }
    }

    protected internal override void OnDisable()
    {
        if (isFocused)
        {
            isFocused = false;
            Runtime.TryGetSystem<UISystem>()?.ClearFocus(this);
        }
    }

    protected internal override void OnInstantiated(Component source)
    {
        onValueChanged = onValueChanged.CopyFor(this);
        onEndEdit = onEndEdit.CopyFor(this);
        isFocused = false;
    }

    bool IPointerTarget.IsInteractable() => interactable && UISystem.GroupsAllowInteraction(transform);

    void IPointerTarget.PointerDown(Vector2 point) => Focus();

    void IPointerTarget.PointerHeld(Vector2 point) { }

    void IPointerTarget.PointerUp(Vector2 point, bool over) { }

    void IPointerTarget.PointerCancel() { }
}
