using Abductory.Engine.Core;

namespace Abductory.Engine.UI;

/// <summary>What an image draws inside its rectangle; the host has one drawing routine per shape.</summary>
public enum ImageShape
{
    Rect,
    RoundedRect,
    Circle,
    /// <summary>A circle outline; <see cref="Image.thickness"/> is the line width.</summary>
    Ring,
    /// <summary>Points along <see cref="Image.rotation"/> (0 = right, clockwise in degrees).</summary>
    Arrow,
    /// <summary>A pointing hand for tutorial hints.</summary>
    Hand,
    Star,
    Coin,
    /// <summary>A named picture from the host's icon set (<see cref="Image.icon"/>).</summary>
    Icon,
}

public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>
/// A coloured shape filling its rectangle. With a fill method, only <see cref="fillAmount"/> of it is drawn:
/// horizontal fills from the left (origin 0) or right (1), vertical from the bottom (0) or top (1), radial
/// clockwise from the top (origin 0), right (1), bottom (2) or left (3).
/// </summary>
public sealed class Image : UIElement
{
    public ImageShape shape = ImageShape.Rect;
    public float cornerRadius;
    public float fillAmount = 1f;
    public FillMethod fillMethod = FillMethod.None;
    public int fillOrigin;

    /// <summary>Line width in pixels for rings.</summary>
    public float thickness = 6f;

    /// <summary>Degrees clockwise, for arrows and hands.</summary>
    public float rotation;

    /// <summary>Icon name for <see cref="ImageShape.Icon"/>.</summary>
    public string icon = "";

    /// <summary>The fill amount the host should draw: 0 to 1, and 1 when no fill method is set.</summary>
    public float EffectiveFill => fillMethod == FillMethod.None ? 1f : Mathf.Clamp01(fillAmount);
}
