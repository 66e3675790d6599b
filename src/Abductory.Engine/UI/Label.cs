namespace Abductory.Engine;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>
/// One line of text, vertically centred in its rectangle and aligned horizontally by <see cref="alignment"/>.
/// <see cref="textVersion"/> changes only when the text does, so the host can cache its measurements. Labels
/// let the pointer through unless <see cref="UIElement.raycastTarget"/> is turned on.
/// </summary>
public sealed class Label : UIElement
{
    private string value = "";
    private long lastNumber;
    private bool hasNumber;

    public float fontSize = 32f;
    public TextAlign alignment = TextAlign.Center;
    public bool bold;
    public bool outline;
    public Color outlineColor = Color.black;

    public Label() => raycastTarget = false;

    public int textVersion { get; private set; }

    public string text
    {
        get => value;
        set
        {
            var next = value ?? "";
            if (string.Equals(this.value, next, StringComparison.Ordinal))
            {
                return;
            }
            this.value = next;
            hasNumber = false;
            textVersion++;
        }
    }

    /// <summary>Shows a whole number; formats (and allocates) only when the number changes.</summary>
    public void SetNumber(long number)
    {
        if (hasNumber && number == lastNumber)
        {
            return;
        }
        text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        lastNumber = number;
        hasNumber = true;
    }
}
