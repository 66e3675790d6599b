using System.Numerics;
using Abductory.Engine.Core;

namespace Abductory.Engine.UI;

/// <summary>
/// Where a UI object sits inside its parent's rectangle. All values are in UI pixels with the origin at the
/// top-left and Y pointing down: anchor (0,0) is the parent's top-left corner, (1,1) its bottom-right, and a
/// positive <see cref="anchoredPosition"/>.Y moves the object down.
/// <para>
/// The anchors pick a region of the parent (a point when min equals max); <see cref="sizeDelta"/> is added to
/// that region's size, and the <see cref="pivot"/> point of the result lands on the region's pivot point moved
/// by <see cref="anchoredPosition"/>. A stretched child with zero size delta fills its parent exactly.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>The reference screen the UI is designed for; <see cref="Canvas.screenSize"/> is what a canvas covers.</summary>
    public static readonly Vector2 ReferenceResolution = new(1920f, 1080f);

    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>
    /// The rectangle in its canvas's pixels: screen pixels for a screen-space canvas, the canvas's own pixels
    /// (0,0 to its size) for a world-space one.
    /// </summary>
    public Rect GetScreenRect()
    {
        if (gameObject.GetComponent<Canvas>() is { } canvas)
        {
            return canvas.GetRootRect();
        }
        var parent = ParentRect();
        return parent is null ? Layout(new Rect(0f, 0f, Canvas.screenSize.X, Canvas.screenSize.Y)) : Layout(parent.GetScreenRect());
    }

    /// <summary>This rectangle placed inside a parent rectangle.</summary>
    public Rect Layout(Rect parent)
    {
        var regionMinX = parent.x + anchorMin.X * parent.width;
        var regionMaxX = parent.x + anchorMax.X * parent.width;
        var regionMinY = parent.y + anchorMin.Y * parent.height;
        var regionMaxY = parent.y + anchorMax.Y * parent.height;
        var width = regionMaxX - regionMinX + sizeDelta.X;
        var height = regionMaxY - regionMinY + sizeDelta.Y;
        var pivotX = regionMinX + (regionMaxX - regionMinX) * pivot.X + anchoredPosition.X;
        var pivotY = regionMinY + (regionMaxY - regionMinY) * pivot.Y + anchoredPosition.Y;
        return new Rect(pivotX - width * pivot.X, pivotY - height * pivot.Y, width, height);
    }

    /// <summary>The nearest ancestor's rect transform; null when this is a root.</summary>
    public RectTransform? ParentRect()
    {
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<RectTransform>() is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public void Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
    }

    /// <summary>A fixed size at one anchor point of the parent; the pivot follows the anchor.</summary>
    public void Place(Vector2 anchor, Vector2 offset, Vector2 size)
    {
        anchorMin = anchorMax = pivot = anchor;
        anchoredPosition = offset;
        sizeDelta = size;
    }
}
