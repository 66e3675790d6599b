using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Rendering;

namespace Abductory.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Covers the 1920×1080 reference screen.</summary>
    ScreenSpace,

    /// <summary>A flat panel in the world (bars, labels over heads) that turns to face the main camera.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a UI tree. A screen-space canvas covers <see cref="screenSize"/>: the reference screen's short
/// side, stretched along the other axis to the window's shape, so corners anchor to the window's corners in any
/// shape and text keeps the same size against the window's shorter side. Canvases draw in <see cref="sortingOrder"/> (higher on top) and the one on top gets
/// the pointer first. A world-space canvas's pixel size is its own <see cref="RectTransform.sizeDelta"/>; its
/// pivot sits at the object's position and each UI pixel is <see cref="worldScale"/> world units.
/// </summary>
public sealed class Canvas : Component
{
    internal sealed class State
    {
        public readonly List<Canvas> enabled = new(16);
        public int registryGeneration = -1;
        public int registrations;
        public Vector2 screen = RectTransform.ReferenceResolution;
        // Every button ever attached to a world object; the gone ones are dropped as lookups meet them.
        public readonly List<Button> buttons = new(64);
    }

    private static State S => EngineWorld.Current.canvases;

    private static List<Canvas> Enabled => S.enabled;

    private static Vector2 screen { get => S.screen; set => S.screen = value; }

    public CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpace;
    public int sortingOrder;

    /// <summary>World units per UI pixel (world space only).</summary>
    public float worldScale = 0.01f;

    /// <summary>
    /// The least room a screen-space canvas's layout needs (zero: any). On a smaller screen it lays out at this
    /// size along the short axis and is drawn scaled down by <see cref="screenScale"/>, so a wide panel stays whole.
    /// </summary>
    public Vector2 fitSize;

    /// <summary>Screen pixels per canvas pixel: 1, or less while the screen is smaller than <see cref="fitSize"/>.</summary>
    public float screenScale =>
        renderMode != CanvasRenderMode.ScreenSpace || fitSize.X <= 0f || fitSize.Y <= 0f
            ? 1f
            : MathF.Min(1f, MathF.Min(screen.X / fitSize.X, screen.Y / fitSize.Y));

    /// <summary>
    /// How clear of the screen's UI a world-space canvas was drawn at the last layout: 1 in the open, lower while
    /// it lies over screen UI (see <see cref="UISystem"/>). Its elements' alpha is multiplied by it.
    /// </summary>
    public float clearance { get; internal set; } = 1f;

    /// <summary>How far (screen pixels) the last layout pushed a world-space canvas to keep it off another.</summary>
    public Vector2 screenShift { get; internal set; }

    /// <summary>Order of enabling; breaks ties between equal sorting orders (the later one on top).</summary>
    internal int registration;

    /// <summary>Enabled canvases, in enabling order (see <see cref="UISystem.CollectDrawList"/> for draw order).</summary>
    public static IReadOnlyList<Canvas> Active
    {
        get
        {
            SyncRegistry();
            return Enabled;
        }
    }

    internal static List<Canvas> EnabledList
    {
        get
        {
            SyncRegistry();
            return Enabled;
        }
    }

    // A world reset drops objects without disabling them; forget their canvases the first time we look.
    private static void SyncRegistry()
    {
        var s = S;
        if (s.registryGeneration != Runtime.Generation)
        {
            s.enabled.Clear();
            s.registryGeneration = Runtime.Generation;
        }
    }

    protected internal override void OnEnable()
    {
        SyncRegistry();
        registration = ++S.registrations;
        Enabled.Add(this);
        Runtime.System<UISystem>();
    }

    protected internal override void OnDisable()
    {
        SyncRegistry();
        Enabled.Remove(this);
    }

    /// <summary>The size of the screen in UI pixels; every screen-space canvas covers it.</summary>
    public static Vector2 screenSize => screen;

    /// <summary>
    /// Fits the screen to a window of this shape: the shorter side is the reference screen's shorter side (1080)
    /// and the longer one follows the window. Bad sizes keep the reference screen.
    /// </summary>
    public static void SetScreenShape(float width, float height)
    {
        var reference = RectTransform.ReferenceResolution;
        if (!(width >= 1f) || !(height >= 1f) || float.IsInfinity(width) || float.IsInfinity(height))
        {
            screen = reference;
            return;
        }
        var shortSide = MathF.Min(reference.X, reference.Y);
        var scale = shortSide / MathF.Min(width, height);
        screen = new Vector2(MathF.Round(width * scale), MathF.Round(height * scale));
    }

    /// <summary>The canvas's own rectangle: the screen, or (0,0)–size for world space.</summary>
    public Rect GetRootRect()
    {
        if (renderMode == CanvasRenderMode.ScreenSpace)
        {
            var scale = screenScale;
            return new Rect(0f, 0f, screen.X / scale, screen.Y / scale);
        }
        var size = gameObject.GetComponent<RectTransform>()?.sizeDelta ?? new Vector2(100f, 100f);
        return new Rect(0f, 0f, size.X, size.Y);
    }

    /// <summary>
    /// Where a pixel of a world-space canvas is in the world. The panel lies in the camera's view plane (so it
    /// always faces the main camera); without a camera it uses the object's own axes.
    /// </summary>
    public Vector3 CanvasToWorld(Vector2 canvasPixel)
    {
        var size = GetRootRect().size;
        var pivot = gameObject.GetComponent<RectTransform>()?.pivot ?? new Vector2(0.5f, 0.5f);
        var cam = Camera.main;
        var frame = cam is null ? transform : cam.transform;
        var dx = (canvasPixel.X - size.X * pivot.X) * worldScale;
        var dy = (canvasPixel.Y - size.Y * pivot.Y) * worldScale;
        return transform.position + frame.right * dx - frame.up * dy;
    }

    /// <summary>The sort key: sorting order, then enabling order.</summary>
    internal static int Compare(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.registration.CompareTo(b.registration);
}
