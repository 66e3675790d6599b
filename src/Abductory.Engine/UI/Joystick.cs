using System.Numerics;
using Abductory.Engine.Core;

namespace Abductory.Engine.UI;

/// <summary>
/// The on-screen stick. A press inside its rectangle (or, when <see cref="dynamic"/>, anywhere in
/// <see cref="activeArea"/>) starts a drag; the axes are the pointer's offset from the press point divided by
/// <see cref="handleRange"/>, kept inside the unit circle, with Y positive when the pointer moves up the screen.
/// When no drag is going on, the keyboard and the gamepad stick feed the same <see cref="Axes"/>.
/// The host draws a base circle of radius <see cref="handleRange"/> at <see cref="basePosition"/> and a handle of
/// <see cref="handleRadius"/> at <see cref="handlePosition"/> (both canvas pixels).
/// </summary>
public sealed class Joystick : UIElement, IAxisInput, IPointerTarget
{
    private Vector2 pressPoint;
    private Vector2 dragAxes;

    public float handleRange = 100f;
    public float handleRadius = 45f;
    public Color handleColor = new(1f, 1f, 1f, 0.85f);

    /// <summary>Offsets shorter than this fraction of the range read as zero.</summary>
    public float deadZone;

    /// <summary>The stick appears where the finger lands inside <see cref="activeArea"/>.</summary>
    public bool dynamic;

    /// <summary>Where a dynamic stick may be grabbed (canvas pixels); empty means its own rectangle.</summary>
    public Rect activeArea = new(0f, 0f, 1920f, 1080f);

    public bool keyboardEnabled = true;
    public bool interactable = true;

    public bool isDragging { get; private set; }

    public Vector2 Axes => isDragging ? dragAxes : !keyboardEnabled ? Vector2.Zero
        : UISystem.IsNavigating ? StickOnly() : Input.movementAxes;

    // While a covering screen takes the arrow keys, only the stick steers.
    private static Vector2 StickOnly()
    {
        var v = Input.gamepadStick;
        var length = v.Length();
        return length > 1f ? v / length : v;
    }

    public float Horizontal => Axes.X;

    public float Vertical => Axes.Y;

    public Vector2 Direction => Axes;

    /// <summary>Centre of the base: the press point of a dynamic drag, else the centre of the rectangle.</summary>
    public Vector2 basePosition => isDragging && dynamic ? pressPoint : GetScreenRect().center;

    /// <summary>Centre of the handle: the base moved by the axes (screen Y down).</summary>
    public Vector2 handlePosition
    {
        get
        {
            var a = Axes;
            return basePosition + new Vector2(a.X, -a.Y) * handleRange;
        }
    }

    /// <summary>As if the finger were lifted: axes go to zero and only a new press drags again.</summary>
    public void Release()
    {
        isDragging = false;
        dragAxes = Vector2.Zero;
    }

    protected internal override bool HitTest(Vector2 point, Rect rect) =>
        dynamic && activeArea.width > 0f && activeArea.height > 0f ? activeArea.Contains(point) : rect.Contains(point);

    protected internal override void OnDisable() => Release();

    bool IPointerTarget.IsInteractable() => interactable && UISystem.GroupsAllowInteraction(transform);

    void IPointerTarget.PointerDown(Vector2 point)
    {
        pressPoint = point;
        dragAxes = Vector2.Zero;
        isDragging = true;
    }

    void IPointerTarget.PointerHeld(Vector2 point)
    {
        if (!isDragging)
        {
            return;
        }
        var range = handleRange > 1e-3f ? handleRange : 1f;
        var offset = (point - pressPoint) / range;
        var axes = new Vector2(offset.X, -offset.Y);
        var length = axes.Length();
        if (length > 1f)
        {
            axes /= length;
        }
        else if (length < deadZone)
        {
            axes = Vector2.Zero;
        }
        dragAxes = axes;
    }

    void IPointerTarget.PointerUp(Vector2 point, bool over) => Release();

    void IPointerTarget.PointerCancel() => Release();
}
