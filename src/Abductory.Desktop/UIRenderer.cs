/*
 * Draws the engine's UI through raylib in two passes per frame over one shared list.
 * DrawWorldLabels fills the list and draws the world-space elements; DrawScreen then draws the
 * others, adds the open dropdown's rows and the focus ring, and empties the list. SetWindow has to
 * come first, since the 2D camera of both passes and the projection of world canvases use its
 * scale and offset. For each element, Place finds the rectangle and pixel size and DrawElement
 * picks the drawing method by type. Shapes are built from raylib primitives, while text goes
 * through the TextCache owned here.
 */
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Rendering;
using Abductory.Engine.UI;
using Raylib_cs;
using Color = Abductory.Engine.Core.Color;
using Image = Abductory.Engine.UI.Image;
using Rect = Abductory.Engine.UI.Rect;

namespace Abductory.Desktop;

/// <summary>
/// Draws the UI in the engine's screen space, which has the window's shape, scaled uniformly to the window.
/// World-space canvases are projected through the main camera and drawn flat at their place on the screen,
/// moved and faded as the engine's layout placed them clear of the screen UI.
/// </summary>
public sealed class UIRenderer : IDisposable
{
    /// <summary>
    /// Filled by DrawWorldLabels and emptied at the end of DrawScreen, so the two must run in that
    /// order within a frame. It grows past 512 if needed.
    /// </summary>
    private readonly List<UIElement> drawList = new(512);
    /// <summary>
    /// Scratch vertices for DrawStar, overwritten by each star: one centre plus eleven rim points,
    /// the last rim point repeating the first to close the outline.
    /// </summary>
    private readonly Vector2[] fan = new Vector2[12];
    /// <summary>
    /// Upper-case first letter by icon name, kept so that DrawIcon doesn't build a new string each
    /// time it draws the icon.
    /// </summary>
    private readonly Dictionary<string, string> iconLetters = new(StringComparer.Ordinal);

    /// <summary>
    /// Owned by this renderer and released in Dispose.
    /// </summary>
    public TextCache Text { get; } = new();

    /// <summary>Screen UI pixels to window pixels: window = UI * Scale + Offset.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>
    /// Window pixels left of and above the UI, being half of what the uniform scale leaves over on
    /// each axis.
    /// </summary>
    public Vector2 Offset { get; private set; }

    /// <summary>
    /// The last world canvas projected, with its result in the next three fields. Neighbouring
    /// elements of one canvas share a single projection; the canvas is the only key, so a moved
    /// camera goes unnoticed until DrawWorldLabels resets it.
    /// </summary>
    private Canvas? projectedCanvas;
    private bool projectedVisible;
    private Vector2 projectedOrigin;
    private float projectedScale;
    private int windowWidth;
    private int windowHeight;

    /// <summary>
    /// Takes the smaller of the two ratios so the whole UI fits, and centres the rest. A 1000 by
    /// 500 screen in a 500 by 300 window would give ratios 0.5 and 0.6, so Scale 0.5 and Offset (0,
    /// 25).
    /// </summary>
    public void SetWindow(int width, int height)
    {
        // A size of zero would make Scale zero, and WindowToReference divides by it.
        windowWidth = Math.Max(width, 1);
        windowHeight = Math.Max(height, 1);
        // The shape goes in before screenSize is read, so that the scale is worked out from the
        // size that belongs to this window.
        Canvas.SetScreenShape(windowWidth, windowHeight);
        var screen = Canvas.screenSize;
        Scale = MathF.Min(windowWidth / screen.X, windowHeight / screen.Y);
        Offset = new Vector2((windowWidth - screen.X * Scale) * 0.5f, (windowHeight - screen.Y * Scale) * 0.5f);
    }

    /// <summary>A window pixel in screen UI pixels (pointer input).</summary>
    public Vector2 WindowToReference(Vector2 window) => (window - Offset) / Scale;

    /// <summary>
    /// The world labels, which lie in the scene under every screen panel; <see cref="DrawScreen"/> draws the rest of
    /// this frame's list.
    /// </summary>
    public void DrawWorldLabels()
    {
        // The only collection of the frame; DrawScreen walks the same entries.
        UISystem.CollectDrawList(drawList);
        // Forces a fresh projection, because the camera or the canvas may have moved since the
        // last frame.
        projectedCanvas = null;
        var camera = new Camera2D { Offset = Offset, Target = Vector2.Zero, Rotation = 0f, Zoom = Scale };
        Raylib.BeginMode2D(camera);
        // The shapes don't share one winding: the arrow head runs counterclockwise on screen, the
        // star and the speaker cone clockwise. With culling on, one of the two kinds would vanish.
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < drawList.Count; i++)
        {
            var e = drawList[i];
            // An element without a canvas fails this pattern and is left to DrawScreen, whose test
            // is the exact opposite, so no element is drawn in both passes. Place runs only once
            // the pattern has matched.
            if (e.drawCanvas is not { renderMode: CanvasRenderMode.WorldSpace } || !Place(e, out var rect, out var pixel))
            {
                continue;
            }
            DrawElement(e, rect, pixel, e.drawAlpha);
        }
        Raylib.EndMode2D();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Draws in list order, then the dropdown rows and last the focus ring, so that these lie over
    /// the ordinary elements.
    /// </summary>
    public void DrawScreen()
    {
        var camera = new Camera2D { Offset = Offset, Target = Vector2.Zero, Rotation = 0f, Zoom = Scale };
        Raylib.BeginMode2D(camera);
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < drawList.Count; i++)
        {
            var e = drawList[i];
            if (e.drawCanvas is { renderMode: CanvasRenderMode.WorldSpace } || !Place(e, out var rect, out var pixel))
            {
                continue;
            }
            DrawElement(e, rect, pixel, e.drawAlpha);
        }
        // DrawDropdownList takes its row rectangles as screen UI pixels without going through
        // Place, which is why a dropdown on a world canvas is left out.
        if (UISystem.OpenDropdown is { } open && open.drawCanvas is { renderMode: CanvasRenderMode.ScreenSpace })
        {
            DrawDropdownList(open);
        }
        // The pattern also fails when there is no focus, no target graphic or no canvas, so none
        // of these needs its own null check.
        if (UISystem.NavigationFocus?.targetGraphic is { drawCanvas.renderMode: CanvasRenderMode.ScreenSpace } focus)
        {
            DrawFocusRing(focus);
        }
        // Ending the mode flushes the batch; culling must stay off until then.
        Raylib.EndMode2D();
        Rlgl.EnableBackfaceCulling();
        // Drops the references to this frame's elements; a second DrawScreen without a new
        // collection would find nothing in the list.
        drawList.Clear();
    }

    /// <summary>The element's rectangle in reference pixels and the size of one of its canvas pixels there.</summary>
    private bool Place(UIElement e, out Rect rect, out float pixel)
    {
        var canvas = e.drawCanvas;
        rect = e.drawRect;
        pixel = 1f;
        if (canvas is null || canvas.renderMode == CanvasRenderMode.ScreenSpace)
        {
            pixel = canvas?.screenScale ?? 1f;
            // With a screenScale of 0.5, a rectangle at x 100 and 200 wide becomes x 50 and 100
            // wide. The same factor leaves as pixel, so that fonts, corners and line widths shrink
            // along with the box.
            if (pixel < 1f)
            {
                rect = new Rect(rect.x * pixel, rect.y * pixel, rect.width * pixel, rect.height * pixel);
            }
            return true;
        }
        // Compares by canvas only, so a run of elements from one canvas costs one projection, and
        // a failed projection is remembered as well.
        if (canvas != projectedCanvas)
        {
            projectedCanvas = canvas;
            projectedVisible = Project(canvas, out projectedOrigin, out projectedScale);
        }
        if (!projectedVisible)
        {
            return false;
        }
        pixel = projectedScale;
        // With the origin at (300, 200) and a scale of 0.5, canvas point (10, 5) lands on (305,
        // 202.5).
        rect = new Rect(projectedOrigin.X + rect.x * pixel, projectedOrigin.Y + rect.y * pixel, rect.width * pixel, rect.height * pixel);
        return true;
    }

    // The panel faces the camera, so canvas pixels map to the screen by one scale and shift.
    private bool Project(Canvas canvas, out Vector2 origin, out float pixel)
    {
        origin = default;
        pixel = 0f;
        // Without a main camera no world label can be placed, and the caller skips the element.
        if (Camera.main is not { } cam)
        {
            return false;
        }
        // Two opposite corners of the root rectangle are enough to find the shift and the scale.
        var size = canvas.GetRootRect().size;
        var window = new Vector2(windowWidth, windowHeight);
        var a = cam.WorldToScreenPoint(canvas.CanvasToWorld(Vector2.Zero), window);
        var b = cam.WorldToScreenPoint(canvas.CanvasToWorld(size), window);
        // A corner at or behind the near plane has no usable screen position, and a width of zero
        // would break the division below. The panel is then hidden as a whole, not cut.
        if (a.Z <= cam.nearClipPlane || b.Z <= cam.nearClipPlane || size.X <= 0f)
        {
            return false;
        }
        var ra = WindowToReference(new Vector2(a.X, a.Y));
        var rb = WindowToReference(new Vector2(b.X, b.Y));
        // The shift is added after the conversion, so it counts in reference pixels and doesn't
        // depend on the window's size.
        origin = ra + canvas.screenShift;
        // A canvas 200 wide whose corners land at x 400 and 500 gets 0.5 reference pixels per
        // canvas pixel.
        pixel = (rb.X - ra.X) / size.X;
        // Also rejects a panel seen mirrored, where the scale comes out negative, and one too
        // small to see.
        return pixel > 1e-4f;
    }

    /// <summary>
    /// Dispatches on the element's type; a type without a case here draws nothing. The rectangle is
    /// already in reference pixels, while pixel converts sizes the element holds in canvas pixels,
    /// such as fonts and radii.
    /// </summary>
    private void DrawElement(UIElement e, Rect rect, float pixel, float alpha)
    {
        switch (e)
        {
            case Image image:
                DrawImage(image, rect, pixel, alpha);
                break;
            case Label label:
                // Screen text never shrinks below a readable size; world labels follow their distance.
                var world = e.drawCanvas is { renderMode: CanvasRenderMode.WorldSpace };
                var size = world ? label.fontSize * pixel : MathF.Max(label.fontSize * pixel, Label.MinReadableSize);
                // Text wider than its box shrinks to fit rather than running into its neighbours.
                var width = Text.Width(label.text, size, label.bold);
                if (width > rect.width && rect.width > 0f)
                {
                    // Text measuring 300 in a box of 200 goes from size 30 to 20. On the screen
                    // the readable minimum wins over the fit, so very long text can still
                    // overflow; world text has no such floor.
                    size = MathF.Max(size * rect.width / width, world ? 0f : Label.MinReadableSize);
                }
                Text.DrawAligned(label.text, rect, size, label.alignment, label.bold,
                    SceneRenderer.ToRaylib(label.color.WithAlpha(1f), alpha), label.outline,
                    SceneRenderer.ToRaylib(label.outlineColor, alpha));
                break;
            case Joystick stick:
                DrawJoystick(stick, pixel, alpha);
                break;
            case InputField field:
                DrawInputField(field, rect, pixel, alpha);
                break;
            case Dropdown dropdown:
                DrawDropdown(dropdown, rect, pixel, alpha);
                break;
        }
    }

    private void DrawImage(Image image, Rect rect, float pixel, float alpha)
    {
        // A pressed button shrinks about its centre: 100 wide at a pressedScale of 0.9 is drawn 90
        // wide, 5 in from each side. Only the local rectangle changes, not the element's own.
        if (image.GetComponent<Button>() is { isPressed: true } button)
        {
            var c = rect.center;
            var s = button.pressedScale;
            rect = new Rect(c.X - rect.width * s * 0.5f, c.Y - rect.height * s * 0.5f, rect.width * s, rect.height * s);
        }
        var color = SceneRenderer.ToRaylib(image.color.WithAlpha(1f), alpha);
        var fill = image.EffectiveFill;
        if (fill <= 0f)
        {
            return;
        }
        // A full image is drawn as a plain shape whatever its fill method, which spares the
        // clipping and lets a radial image show its real shape.
        var method = fill >= 1f ? FillMethod.None : image.fillMethod;
        if (method == FillMethod.Radial360)
        {
            DrawRadial(image, rect, fill, color, pixel);
            return;
        }
        if (method is FillMethod.Horizontal or FillMethod.Vertical)
        {
            var clipped = Clip(rect, method, image.fillOrigin, fill);
            // A rectangle can simply be drawn at the reduced size. Other shapes would be squashed
            // by that, so they are drawn whole and cut by the scissor below.
            if (image.shape is ImageShape.Rect or ImageShape.RoundedRect)
            {
                DrawShape(image, clipped, color, pixel);
                return;
            }
            BeginClip(clipped);
            DrawShape(image, rect, color, pixel);
            Raylib.EndScissorMode();
            return;
        }
        DrawShape(image, rect, color, pixel);
    }

    /// <summary>
    /// Origin 1 fills from the right or from the top, and any other value from the left or the
    /// bottom. A vertical fill of 0.25 on a box at y 100 with height 80 keeps the 20 pixels from y
    /// 160 down.
    /// </summary>
    private static Rect Clip(Rect r, FillMethod method, int origin, float fill)
    {
        if (method == FillMethod.Horizontal)
        {
            var w = r.width * fill;
            return origin == 1 ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
        }
        var h = r.height * fill;
        return origin == 1 ? new Rect(r.x, r.y, r.width, h) : new Rect(r.x, r.yMax - h, r.width, h);
    }

    /// <summary>
    /// The scissor works in window pixels and ignores the 2D camera, so Scale and Offset are
    /// applied by hand here. The caller ends the scissor mode.
    /// </summary>
    private void BeginClip(Rect r)
    {
        var x = (int)MathF.Floor(r.x * Scale + Offset.X);
        var y = (int)MathF.Floor(r.y * Scale + Offset.Y);
        var w = (int)MathF.Ceiling(r.width * Scale);
        var h = (int)MathF.Ceiling(r.height * Scale);
        Raylib.BeginScissorMode(x, y, Math.Max(w, 0), Math.Max(h, 0));
    }

    private void DrawRadial(Image image, Rect rect, float fill, Raylib_cs.Color color, float pixel)
    {
        var centre = rect.center;
        var radius = MathF.Min(rect.width, rect.height) * 0.5f;
        // Angles start at the right and grow clockwise on screen, so -90 is the top. Each step of
        // fillOrigin moves the start a quarter turn: 1 is right, 2 bottom, 3 left, and the mask
        // wraps larger values.
        var start = -90f + 90f * (image.fillOrigin & 3);
        var end = start + 360f * fill;
        // The segment count follows the arc's length to keep it equally smooth: a quarter gets 16
        // + 4 = 20.
        var segments = Math.Clamp((int)(64 * fill) + 4, 4, 72);
        // Every shape except Ring becomes a pie sector here, so a radial fill on a star or icon
        // shows a slice of a disc.
        if (image.shape == ImageShape.Ring)
        {
            // A thickness above the radius would give a negative inner radius; capped, the ring
            // closes into a disc.
            var t = MathF.Min(image.thickness * pixel, radius);
            Raylib.DrawRing(centre, radius - t, radius, start, end, segments, color);
        }
        else
        {
            Raylib.DrawCircleSector(centre, radius, start, end, segments, color);
        }
    }

    private void DrawShape(Image image, Rect rect, Raylib_cs.Color color, float pixel)
    {
        var r = new Rectangle(rect.x, rect.y, rect.width, rect.height);
        var centre = rect.center;
        // Round shapes use the shorter side, so in an oblong box they stay round and centred. The
        // arrow alone among the drawn pictures stretches to both sides.
        var half = MathF.Min(rect.width, rect.height) * 0.5f;
        switch (image.shape)
        {
            case ImageShape.Rect:
                Raylib.DrawRectangleRec(r, color);
                break;
            case ImageShape.RoundedRect:
                var smaller = MathF.Min(rect.width, rect.height);
                // Raylib takes roundness as a fraction of half the shorter side: a radius of 10 on
                // a shorter side of 40 is 10 * 2 / 40 = 0.5. An empty box would divide by zero,
                // hence the test.
                var roundness = smaller > 0f ? Mathf.Clamp01(image.cornerRadius * pixel * 2f / smaller) : 0f;
                Raylib.DrawRectangleRounded(r, roundness, 8, color);
                break;
            case ImageShape.Circle:
                Raylib.DrawCircleV(centre, half, color);
                break;
            case ImageShape.Ring:
                var t = MathF.Min(image.thickness * pixel, half);
                Raylib.DrawRing(centre, half - t, half, 0f, 360f, 48, color);
                break;
            case ImageShape.Arrow:
                DrawArrow(centre, rect.width, rect.height, image.rotation, color);
                break;
            case ImageShape.Hand:
                DrawHand(centre, half * 2f, image.rotation, color);
                break;
            case ImageShape.Star:
                DrawStar(centre, half, color);
                break;
            case ImageShape.Coin:
                DrawCoin(centre, half, color);
                break;
            case ImageShape.Icon:
                DrawIcon(image.icon, rect, color);
                break;
        }
    }

    /// <summary>
    /// The y axis points down, so positive degrees turn clockwise on screen: (1, 0) turned by 90
    /// becomes (0, 1), straight down.
    /// </summary>
    private static Vector2 Turn(Vector2 local, float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * Rotation.Deg2Rad);
        return new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos);
    }

    /// <summary>
    /// Points right at zero degrees. The shaft runs slightly past the base of the head, which
    /// starts at the centre, so no gap opens between them at any angle.
    /// </summary>
    private static void DrawArrow(Vector2 c, float w, float h, float degrees, Raylib_cs.Color color)
    {
        var tail = c + Turn(new Vector2(-0.5f * w, 0f), degrees);
        var neck = c + Turn(new Vector2(0.05f * w, 0f), degrees);
        Raylib.DrawLineEx(tail, neck, h * 0.34f, color);
        Raylib.DrawTriangle(c + Turn(new Vector2(0.5f * w, 0f), degrees), c + Turn(new Vector2(0f, -0.5f * h), degrees),
            c + Turn(new Vector2(0f, 0.5f * h), degrees), color);
    }

    private static void DrawHand(Vector2 c, float size, float degrees, Raylib_cs.Color color)
    {
        var outline = new Raylib_cs.Color((byte)40, (byte)40, (byte)48, color.A);
        // The whole enlarged dark silhouette is drawn before any coloured part. Outlining part by
        // part would leave dark edges across the joints inside the hand.
        for (var pass = 0; pass < 2; pass++)
        {
            var grow = pass == 0 ? size * 0.05f : 0f;
            var tint = pass == 0 ? outline : color;
            var palm = c + Turn(new Vector2(-0.18f * size, 0.1f * size), degrees);
            var tip = c + Turn(new Vector2(0.42f * size, -0.08f * size), degrees);
            var knuckle = c + Turn(new Vector2(-0.02f * size, -0.08f * size), degrees);
            var thumb = c + Turn(new Vector2(0.02f * size, 0.3f * size), degrees);
            Raylib.DrawCircleV(palm, 0.27f * size + grow, tint);
            // A line's thickness covers both its sides, so it grows by twice what a circle's
            // radius does. The tip's radius is half the finger's thickness, which rounds off the
            // end.
            Raylib.DrawLineEx(knuckle, tip, 0.15f * size + grow * 2f, tint);
            Raylib.DrawCircleV(tip, 0.075f * size + grow, tint);
            Raylib.DrawLineEx(palm, thumb, 0.13f * size + grow * 2f, tint);
            Raylib.DrawCircleV(thumb, 0.065f * size + grow, tint);
        }
    }

    private void DrawStar(Vector2 c, float radius, Raylib_cs.Color color)
    {
        fan[0] = c;
        for (var i = 0; i <= 10; i++)
        {
            // Ten steps of 36 degrees from the top, even ones on the outer radius and odd ones at
            // 0.45 of it. Step 10 is back at the top and closes the star.
            var angle = (-90f + i * 36f) * Rotation.Deg2Rad;
            var r = (i & 1) == 0 ? radius : radius * 0.45f;
            fan[i + 1] = c + new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }
        Raylib.DrawTriangleFan(fan, 12, color);
    }

    private static void DrawCoin(Vector2 c, float radius, Raylib_cs.Color color)
    {
        var dark = new Raylib_cs.Color((byte)(color.R * 0.7f), (byte)(color.G * 0.6f), (byte)(color.B * 0.4f), color.A);
        // Capped before the cast because a byte would wrap: 230 + 50 = 280 would turn into 24. The
        // dark tone only scales down and needs no cap.
        var light = new Raylib_cs.Color((byte)Math.Min(255, color.R + 50), (byte)Math.Min(255, color.G + 50), (byte)Math.Min(255, color.B + 60), color.A);
        // Painted from back to front: the dark disc stays visible as a rim around the smaller
        // face, then come the inner ring and the highlight at the upper left.
        Raylib.DrawCircleV(c, radius, dark);
        Raylib.DrawCircleV(c, radius * 0.84f, color);
        Raylib.DrawRing(c, radius * 0.56f, radius * 0.64f, 0f, 360f, 36, dark);
        Raylib.DrawCircleV(c + new Vector2(-radius * 0.3f, -radius * 0.3f), radius * 0.14f, light);
    }

    private void DrawIcon(string icon, Rect rect, Raylib_cs.Color color)
    {
        var half = MathF.Min(rect.width, rect.height) * 0.5f;
        // A drawn picture wins; a name DrawGlyph doesn't know falls back to a disc with its first
        // letter.
        if (DrawGlyph(icon, rect.center, half * 2f, color))
        {
            return;
        }
        Raylib.DrawCircleV(rect.center, half, color);
        // An empty name leaves the bare disc, since there is no first character to read below.
        if (icon.Length == 0)
        {
            return;
        }
        if (!iconLetters.TryGetValue(icon, out var letter))
        {
            letter = char.ToUpperInvariant(icon[0]).ToString();
            iconLetters[icon] = letter;
        }
        var ink = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, color.A);
        Text.DrawAligned(letter, rect, half * 1.2f, TextAlign.Center, true, ink);
    }

    // Pictures for the sound switches; "-off" adds a red slash. Returns false for names it does not draw.
    private static bool DrawGlyph(string icon, Vector2 c, float s, Raylib_cs.Color color)
    {
        var off = false;
        switch (icon)
        {
            case "music-off":
                off = true;
                // C# has no silent fall-through, so the jump reuses the plain picture while the
                // flag stays set for the slash at the end.
                goto case "music";
            case "music":
                var head1 = c + new Vector2(-0.2f * s, 0.24f * s);
                var head2 = c + new Vector2(0.22f * s, 0.16f * s);
                var top1 = new Vector2(head1.X + 0.1f * s, c.Y - 0.3f * s);
                var top2 = new Vector2(head2.X + 0.1f * s, c.Y - 0.38f * s);
                Raylib.DrawEllipse((int)head1.X, (int)head1.Y, 0.13f * s, 0.1f * s, color);
                Raylib.DrawEllipse((int)head2.X, (int)head2.Y, 0.13f * s, 0.1f * s, color);
                // The stems start at the height of the heads' centres and 0.1 s to the right,
                // inside the head's half-width of 0.13 s, so they join without a gap.
                Raylib.DrawLineEx(new Vector2(top1.X, head1.Y), top1, 0.06f * s, color);
                Raylib.DrawLineEx(new Vector2(top2.X, head2.Y), top2, 0.06f * s, color);
                Raylib.DrawLineEx(top1 + new Vector2(-0.03f * s, 0f), top2 + new Vector2(0.03f * s, 0f), 0.12f * s, color);
                break;
            case "sound-off":
                off = true;
                goto case "sound";
            case "sound":
                var x = c.X - 0.08f * s;
                Raylib.DrawRectangleRec(new Rectangle(x - 0.26f * s, c.Y - 0.12f * s, 0.14f * s, 0.24f * s), color);
                var a = new Vector2(x - 0.13f * s, c.Y - 0.12f * s);
                var b = new Vector2(x + 0.1f * s, c.Y - 0.34f * s);
                var d = new Vector2(x + 0.1f * s, c.Y + 0.34f * s);
                var e = new Vector2(x - 0.13f * s, c.Y + 0.12f * s);
                // The cone of the speaker is a four-sided shape, split along the line from a to d
                // into two triangles.
                Raylib.DrawTriangle(a, b, d, color);
                Raylib.DrawTriangle(a, d, e, color);
                // The sound waves are left out when off, as the slash takes their place.
                if (!off)
                {
                    var centre = new Vector2(x + 0.1f * s, c.Y);
                    Raylib.DrawRing(centre, 0.14f * s, 0.2f * s, -50f, 50f, 16, color);
                    Raylib.DrawRing(centre, 0.27f * s, 0.33f * s, -50f, 50f, 20, color);
                }
                break;
            default:
                return false;
        }
        if (off)
        {
            var red = new Raylib_cs.Color((byte)255, (byte)77, (byte)77, color.A);
            var from = c + new Vector2(-0.4f * s, -0.4f * s);
            var to = c + new Vector2(0.4f * s, 0.4f * s);
            // The wider dark stroke goes under the red one and shows as an edge of 0.03 s on each
            // side, which keeps the slash apart from the picture.
            Raylib.DrawLineEx(from, to, 0.16f * s, new Raylib_cs.Color((byte)30, (byte)30, (byte)40, color.A));
            Raylib.DrawLineEx(from, to, 0.1f * s, red);
        }
        return true;
    }

    private static void DrawJoystick(Joystick stick, float pixel, float alpha)
    {
        // A dynamic stick is visible only while it is dragged.
        if (stick.dynamic && !stick.isDragging)
        {
            return;
        }
        var baseColor = SceneRenderer.ToRaylib(stick.color.WithAlpha(1f), alpha);
        // Divides the base colour's alpha out again so that the handle doesn't inherit it: with an
        // alpha of 0.2 and a base alpha of 0.4 the handle fades by 0.5. The floor of 0.01 prevents
        // a division by zero.
        var handleColor = SceneRenderer.ToRaylib(stick.handleColor, MathF.Min(1f, alpha / MathF.Max(stick.color.a, 0.01f)));
        var centre = stick.basePosition;
        Raylib.DrawCircleV(centre, stick.handleRange * pixel, baseColor);
        Raylib.DrawRing(centre, stick.handleRange * pixel - 4f, stick.handleRange * pixel, 0f, 360f, 48,
            new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)(handleColor.A / 2)));
        Raylib.DrawCircleV(stick.handlePosition, stick.handleRadius * pixel, handleColor);
    }

    private void DrawInputField(InputField field, Rect rect, float pixel, float alpha)
    {
        var r = new Rectangle(rect.x, rect.y, rect.width, rect.height);
        // The floor of 1 keeps the roundness below finite for a box without width or height.
        var smaller = MathF.Max(MathF.Min(rect.width, rect.height), 1f);
        Raylib.DrawRectangleRounded(r, Mathf.Clamp01(20f * pixel / smaller), 8, SceneRenderer.ToRaylib(field.color.WithAlpha(1f), alpha));
        var padded = new Rect(rect.x + 14f * pixel, rect.y, rect.width - 28f * pixel, rect.height);
        var size = field.fontSize * pixel;
        var empty = field.text.Length == 0;
        var shown = empty ? field.placeholder : field.text;
        var ink = empty ? field.placeholderColor : field.textColor;
        Text.DrawAligned(shown, padded, size, field.alignment, false, SceneRenderer.ToRaylib(ink, alpha));
        // The caret blinks: shown for the first 0.55 of each second while the field has the focus.
        if (field.isFocused && (Raylib.GetTime() % 1.0) < 0.55)
        {
            var width = empty ? 0f : Text.Width(field.text, size, false);
            // Puts the caret at the text's right end. Centred text 60 wide in a padded box at x 14
            // and 200 wide ends at 14 + (200 + 60) / 2 = 144; an empty field has width 0, so its
            // caret sits in the middle.
            var x = field.alignment switch
            {
                TextAlign.Left => padded.x + width,
                TextAlign.Right => padded.xMax,
                _ => padded.x + (padded.width + width) * 0.5f,
            };
            Raylib.DrawRectangleRec(new Rectangle(x + 2f, rect.y + (rect.height - size) * 0.5f, MathF.Max(2f, 3f * pixel), size),
                SceneRenderer.ToRaylib(field.textColor, alpha));
        }
    }

    private void DrawDropdown(Dropdown dropdown, Rect rect, float pixel, float alpha)
    {
        var r = new Rectangle(rect.x, rect.y, rect.width, rect.height);
        var smaller = MathF.Max(MathF.Min(rect.width, rect.height), 1f);
        Raylib.DrawRectangleRounded(r, Mathf.Clamp01(16f * pixel / smaller), 8, SceneRenderer.ToRaylib(dropdown.color.WithAlpha(1f), alpha));
        var size = dropdown.fontSize * pixel;
        // Leaves a square as wide as the box is high free at the right, where the arrow is drawn.
        var text = new Rect(rect.x + 14f * pixel, rect.y, rect.width - rect.height - 14f * pixel, rect.height);
        var ink = SceneRenderer.ToRaylib(dropdown.textColor, alpha);
        Text.DrawAligned(dropdown.captionText, text, size, TextAlign.Left, false, ink);
        var cx = rect.xMax - rect.height * 0.5f;
        var cy = rect.center.Y;
        var s = rect.height * 0.16f;
        Raylib.DrawTriangle(new Vector2(cx - s, cy - s * 0.5f), new Vector2(cx, cy + s * 0.7f), new Vector2(cx + s, cy - s * 0.5f), ink);
    }

    // The keyboard's focus: a thick gold outline just outside the button.
    private static void DrawFocusRing(UIElement focus)
    {
        var rect = focus.drawRect;
        var r = new Rectangle(rect.x - 8f, rect.y - 8f, rect.width + 16f, rect.height + 16f);
        // The ring lies 8 outside the element, so its corner radius grows by 8 too and the curves
        // stay parallel: a radius of 20 becomes 28.
        var corner = focus is Image image ? image.cornerRadius + 8f : 8f;
        var smaller = MathF.Max(MathF.Min(r.Width, r.Height), 1f);
        Raylib.DrawRectangleRoundedLinesEx(r, Mathf.Clamp01(corner * 2f / smaller), 12, 7f, new Raylib_cs.Color(255, 196, 61, 255));
    }

    private void DrawDropdownList(Dropdown dropdown)
    {
        var alpha = dropdown.drawAlpha;
        // The rows are in screen UI pixels, so the pointer has to be converted before it can be
        // tested against them.
        var mouse = WindowToReference(Raylib.GetMousePosition());
        for (var i = 0; i < dropdown.options.Count; i++)
        {
            var row = dropdown.GetOptionRect(i);
            // The row under the pointer and the chosen one share the highlight, so two rows can be
            // lit at once.
            var back = row.Contains(mouse) || i == dropdown.value ? dropdown.highlightColor : dropdown.listColor;
            Raylib.DrawRectangleRec(new Rectangle(row.x, row.y, row.width, row.height), SceneRenderer.ToRaylib(back, alpha));
            var text = new Rect(row.x + 14f, row.y, row.width - 28f, row.height);
            Text.DrawAligned(dropdown.options[i], text, dropdown.fontSize, TextAlign.Left, false,
                SceneRenderer.ToRaylib(dropdown.textColor, alpha));
        }
    }

    public void Dispose() => Text.Dispose();
}
