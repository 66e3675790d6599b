using System.Numerics;
using Abductory.Engine.Core;

namespace Abductory.Engine.UI;

/// <summary>Nine points of a parent rectangle, plus filling it.</summary>
public enum Anchor
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
    Stretch,
}

/// <summary>
/// Where a new UI object goes inside its parent, in one value. <see cref="At"/>: a fixed size whose matching
/// corner/edge/centre sits on that point of the parent, moved by the offset (Y down, so an object at the
/// bottom moves up with a negative Y). <see cref="Fill"/>: the parent's rectangle inset by margins.
/// A <see cref="Rect"/> converts to a placement from the parent's top-left corner.
/// </summary>
public readonly record struct UIPlace(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
{
    public static UIPlace At(Anchor anchor, Vector2 offset, Vector2 size)
    {
        if (anchor == Anchor.Stretch)
        {
            return new UIPlace(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), offset, size);
        }
        var point = AnchorPoint(anchor);
        return new UIPlace(point, point, point, offset, size);
    }

    public static UIPlace At(Anchor anchor, float x, float y, float width, float height) =>
        At(anchor, new Vector2(x, y), new Vector2(width, height));

    /// <summary>A fixed size centred in the parent.</summary>
    public static UIPlace Centered(float width, float height, float x = 0f, float y = 0f) =>
        At(Anchor.Center, new Vector2(x, y), new Vector2(width, height));

    public static UIPlace Fill(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f) =>
        new(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f),
            new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f), new Vector2(-(left + right), -(top + bottom)));

    public static implicit operator UIPlace(Rect rect) => new(Vector2.Zero, Vector2.Zero, Vector2.Zero, rect.position, rect.size);

    public static Vector2 AnchorPoint(Anchor anchor) => anchor switch
    {
        Anchor.TopLeft => new Vector2(0f, 0f),
        Anchor.Top => new Vector2(0.5f, 0f),
        Anchor.TopRight => new Vector2(1f, 0f),
        Anchor.Left => new Vector2(0f, 0.5f),
        Anchor.Right => new Vector2(1f, 0.5f),
        Anchor.BottomLeft => new Vector2(0f, 1f),
        Anchor.Bottom => new Vector2(0.5f, 1f),
        Anchor.BottomRight => new Vector2(1f, 1f),
        _ => new Vector2(0.5f, 0.5f),
    };

    public void ApplyTo(RectTransform rt)
    {
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
    }
}

/// <summary>Short builders for UI trees in code. Every object gets a <see cref="RectTransform"/>.</summary>
public static class UIFactory
{
    public static Canvas CreateCanvas(string name, int sortingOrder = 0, Transform? parent = null)
    {
        var go = GameObject.Create(name, parent);
        go.AddComponent<RectTransform>().Stretch();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A panel in the world of <paramref name="size"/> UI pixels, centred on its object, facing the camera.</summary>
    public static Canvas CreateWorldCanvas(string name, Transform? parent, Vector3 localPosition, Vector2 size,
        float worldScale = 0.01f, int sortingOrder = 0)
    {
        var go = GameObject.Create(name, parent);
        go.transform.localPosition = localPosition;
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        canvas.worldScale = worldScale;
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An empty UI object, for grouping.</summary>
    public static RectTransform CreateObject(Component parent, string name, UIPlace place)
    {
        var go = GameObject.Create(name, parent.transform);
        var rt = go.AddComponent<RectTransform>();
        place.ApplyTo(rt);
        return rt;
    }

    public static CanvasGroup CreateGroup(Component parent, string name, UIPlace place)
    {
        var rt = CreateObject(parent, name, place);
        return rt.gameObject.AddComponent<CanvasGroup>();
    }

    public static Image CreateImage(Component parent, string name, UIPlace place, Color color,
        ImageShape shape = ImageShape.Rect)
    {
        var rt = CreateObject(parent, name, place);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        image.shape = shape;
        return image;
    }

    /// <summary>A rounded background that blocks the pointer; fills the parent unless placed.</summary>
    public static Image CreatePanel(Component parent, string name, Color color, UIPlace? place = null, float cornerRadius = 0f)
    {
        var image = CreateImage(parent, name, place ?? UIPlace.Fill(), color,
            cornerRadius > 0f ? ImageShape.RoundedRect : ImageShape.Rect);
        image.cornerRadius = cornerRadius;
        return image;
    }

    public static Label CreateLabel(Component parent, string name, string text, float fontSize, Color color,
        UIPlace? place = null, TextAlign alignment = TextAlign.Center, bool bold = false)
    {
        var rt = CreateObject(parent, name, place ?? UIPlace.Fill());
        var label = rt.gameObject.AddComponent<Label>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        label.bold = bold;
        return label;
    }

    /// <summary>A rounded image with a centred caption (child "Label") and a <see cref="Button"/>.</summary>
    public static Button CreateButton(Component parent, string name, string text, UIPlace place, Color color,
        float fontSize = 40f, Color? textColor = null, float cornerRadius = 16f)
    {
        var image = CreatePanel(parent, name, color, place, cornerRadius);
        if (text.Length > 0)
        {
            CreateLabel(image, "Label", text, fontSize, textColor ?? Color.white, UIPlace.Fill(), TextAlign.Center, true);
        }
        return image.gameObject.AddComponent<Button>();
    }

    /// <summary>
    /// A progress bar: a background image with a fill image (returned) stretched over it. Set
    /// <see cref="Image.fillAmount"/> on the result.
    /// </summary>
    public static Image CreateBar(Component parent, string name, UIPlace place, Color background, Color fill,
        FillMethod method = FillMethod.Horizontal, float cornerRadius = 0f)
    {
        var back = CreatePanel(parent, name, background, place, cornerRadius);
        back.raycastTarget = false;
        var bar = CreatePanel(back, "Fill", fill, UIPlace.Fill(), cornerRadius);
        bar.raycastTarget = false;
        bar.fillMethod = method;
        return bar;
    }

    public static InputField CreateInputField(Component parent, string name, UIPlace place, string text = "",
        InputField.ContentType contentType = InputField.ContentType.Standard, float fontSize = 32f)
    {
        var rt = CreateObject(parent, name, place);
        var field = rt.gameObject.AddComponent<InputField>();
        field.contentType = contentType;
        field.fontSize = fontSize;
        field.text = text;
        return field;
    }

    public static Dropdown CreateDropdown(Component parent, string name, UIPlace place, IReadOnlyList<string> options,
        int value = 0, float fontSize = 32f)
    {
        var rt = CreateObject(parent, name, place);
        var dropdown = rt.gameObject.AddComponent<Dropdown>();
        for (var i = 0; i < options.Count; i++)
        {
            dropdown.options.Add(options[i]);
        }
        dropdown.fontSize = fontSize;
        dropdown.SetValueWithoutNotify(value);
        return dropdown;
    }

    /// <summary>An on-screen stick; a dynamic one can be grabbed anywhere in <see cref="Joystick.activeArea"/>.</summary>
    public static Joystick CreateJoystick(Component parent, string name, UIPlace place, float handleRange = 100f,
        bool dynamic = false)
    {
        var rt = CreateObject(parent, name, place);
        var stick = rt.gameObject.AddComponent<Joystick>();
        stick.color = new Color(1f, 1f, 1f, 0.35f);
        stick.handleRange = handleRange;
        stick.dynamic = dynamic;
        return stick;
    }
}
