using Abductory.Engine.Core;

namespace Abductory.Engine.UI;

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
    private const int ShownCountsKept = 32;

    /// <summary>The smallest screen text (UI pixels; the screen's short side is 1080) that still reads on a phone-sized window.</summary>
    public const float MinReadableSize = 28f;

    private string value = "";
    private long lastNumber;
    private bool hasNumber;
    private ShownCount[]? shownCounts;
    private int shownCountsNext;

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

    /// <summary>
    /// Shows "have/of", as a counter does. A counter moves back and forth over the same few values, so the texts
    /// it has shown are kept and reused: after its first round trip it never formats again.
    /// </summary>
    public void SetCount(int have, int of) => text = CountText(have, of);

    /// <summary>Formats the counts from 0 to <paramref name="of"/> ahead (while a level opens), leaving the text as it is.</summary>
    public void PrepareCounts(int of)
    {
        for (var have = Math.Min(of, ShownCountsKept - 1); have >= 0; have--)
        {
            CountText(have, of);
        }
    }

    private string CountText(int have, int of)
    {
        shownCounts ??= new ShownCount[ShownCountsKept];
        for (var i = 0; i < shownCounts.Length; i++)
        {
            var kept = shownCounts[i];
            if (kept.text is not null && kept.have == have && kept.of == of)
            {
                return kept.text;
            }
        }
        var made = have.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/"
            + of.ToString(System.Globalization.CultureInfo.InvariantCulture);
        shownCounts[shownCountsNext] = new ShownCount(have, of, made);
        shownCountsNext = (shownCountsNext + 1) % ShownCountsKept;
        return made;
    }

    private readonly record struct ShownCount(int have, int of, string? text);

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
