using System.Numerics;
using Abductory.Engine.Core;

namespace Abductory.Engine.UI;

/// <summary>
/// Something a canvas draws and the pointer can hit. The host reads <see cref="color"/>, the element's
/// rectangle and its effective alpha; subclasses add what to draw.
/// </summary>
public abstract class UIElement : Component
{
    private RectTransform? rect;

    public Color color = Color.white;

    /// <summary>False lets the pointer pass through this element to whatever is under it.</summary>
    public bool raycastTarget = true;

    /// <summary>The rectangle of the last <see cref="UISystem.CollectDrawList"/> (canvas pixels).</summary>
    public Rect drawRect { get; internal set; }

    /// <summary>The effective alpha of the last <see cref="UISystem.CollectDrawList"/>.</summary>
    public float drawAlpha { get; internal set; }

    /// <summary>The canvas of the last <see cref="UISystem.CollectDrawList"/>.</summary>
    public Canvas? drawCanvas { get; internal set; }

    /// <summary>The rect transform beside this element, added on first use if the builder forgot it.</summary>
    public RectTransform rectTransform
    {
        get
        {
            if (rect is null || !Exists(rect))
            {
                rect = gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
            }
            return rect;
        }
    }

    public Canvas? canvas => GetComponentInParent<Canvas>();

    public Rect GetScreenRect() => rectTransform.GetScreenRect();

    /// <summary>The colour's alpha times every canvas group's alpha up to the root.</summary>
    public float GetEffectiveAlpha()
    {
        var a = color.a;
        for (var t = transform; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<CanvasGroup>() is { } group)
            {
                a *= group.alpha;
            }
        }
        return a;
    }

    /// <summary>Whether a pointer at this point (canvas pixels) hits the element; rect is its laid-out rectangle.</summary>
    protected internal virtual bool HitTest(Vector2 point, Rect rect) => rect.Contains(point);
}
