using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Rendering;

namespace Abductory.Engine.UI;

/// <summary>
/// Lays out every enabled canvas, routes the pointer to the UI and hands the host its draw list.
/// The pointer goes to the canvas with the highest sorting order first and, inside a canvas, to the element
/// drawn last (later siblings and children cover earlier ones). The first element hit takes the press, even a
/// plain image; a press that lands on UI never reaches what is below. Elements hit only when active, with
/// <see cref="UIElement.raycastTarget"/> on and no canvas group above them that stops blocking raycasts.
/// Alpha plays no part: an invisible image still blocks.
/// </summary>
public sealed partial class UISystem : FrameSystem
{
    private struct Entry
    {
        public UIElement element;
        public Canvas canvas;
        public Rect rect;
        public float alpha;
        public bool raycast;
    }

    /// <summary>A world-space canvas lying over screen UI is drawn at this fraction of its alpha (a ghost of it only muddles the HUD).</summary>
    public const float CoveredClearance = 0f;

    // Screen UI larger than this share of the screen (dims, flashes, curtains) does not push world labels away.
    private const float BackdropShare = 0.4f;
    private const float BlockerAlpha = 0.05f;
    private const int PushTries = 4;

    private Entry[] entries = new Entry[128];
    private int entryCount;
    private readonly List<Canvas> sorted = new(16);
    private readonly List<Rect> blockers = new(64);
    private readonly List<Rect> placedLabels = new(32);

    private IPointerTarget? pressTarget;
    private Canvas? pressCanvas;
    private bool pressOnUI;
    private bool overUI;
    private InputField? focused;
    private Dropdown? openDropdown;

    public override FramePhase Phase => FramePhase.Input;

    /// <summary>The drop-down whose option list is showing; the host draws that list above everything.</summary>
    public static Dropdown? OpenDropdown => Runtime.TryGetSystem<UISystem>()?.openDropdown;

    /// <summary>
    /// The screen UI's pieces as the last layout placed them, in screen pixels: what a world label or a framed
    /// point of the scene has to keep clear of. Full-screen backdrops and the joystick are left out.
    /// </summary>
    public static IReadOnlyList<Rect> ScreenBlockers =>
        Runtime.TryGetSystem<UISystem>() is { } s ? s.blockers : Array.Empty<Rect>();

    /// <summary>The pointer is over a UI element or holding a press that started on one.</summary>
    public static bool IsPointerOverUI => Runtime.TryGetSystem<UISystem>() is { } s && (s.overUI || s.pressOnUI);

    public override void Tick(float deltaTime)
    {
        Layout();
        var pointer = Input.pointerPosition;

        if (pressTarget is not null && !IsLive(pressTarget))
        {
            pressTarget.PointerCancel();
            pressTarget = null;
        }
        if (focused is not null && !focused.isActiveAndEnabled)
        {
            focused = null;
        }
        if (openDropdown is not null && !openDropdown.isActiveAndEnabled)
        {
            openDropdown = null;
        }

        if (Input.pointerDown)
        {
            PointerDown(pointer);
        }
        else if (Input.pointerHeld && pressTarget is not null && pressCanvas is not null
            && TryScreenToCanvas(pressCanvas, pointer, out var held))
        {
            pressTarget.PointerHeld(held);
        }

        if (Input.pointerUp)
        {
            if (pressTarget is not null && pressCanvas is not null)
            {
                var target = pressTarget;
                var canvas = pressCanvas;
                pressTarget = null;
                pressCanvas = null;
                var hitIndex = HitTest(pointer, out _);
                var over = hitIndex >= 0 && ReferenceEquals(TargetOf(entries[hitIndex].element), target);
                TryScreenToCanvas(canvas, pointer, out var local);
                target.PointerUp(local, over);
            }
            pressOnUI = false;
        }

        focused?.ProcessTyping();
        overUI = HitTest(pointer, out _) >= 0;
        Navigate();
    }

    private void PointerDown(Vector2 pointer)
    {
        pressTarget = null;
        pressCanvas = null;

        // An open list takes the press wherever it lands.
        if (openDropdown is { } list && list.canvas is { } listCanvas)
        {
            StartPress(list, listCanvas, pointer);
            pressOnUI = true;
            return;
        }

        var hit = HitTest(pointer, out _);
        pressOnUI = hit >= 0;
        IPointerTarget? target = null;
        if (hit >= 0)
        {
            target = TargetOf(entries[hit].element);
            if (target is not null && !target.IsInteractable())
            {
                target = null;
            }
        }
        if (focused is not null && !ReferenceEquals(target, focused))
        {
            focused.Unfocus();
        }
        if (target is not null)
        {
            StartPress(target, entries[hit].canvas, pointer);
        }
    }

    private void StartPress(IPointerTarget target, Canvas canvas, Vector2 pointer)
    {
        pressTarget = target;
        pressCanvas = canvas;
        TryScreenToCanvas(canvas, pointer, out var local);
        target.PointerDown(local);
    }

    /// <summary>The control a hit on this element belongs to: the element, a button beside it, or an ancestor's.</summary>
    private static IPointerTarget? TargetOf(UIElement element)
    {
        for (var t = element.transform; t is not null; t = t.parent)
        {
            var go = t.gameObject;
            for (var i = 1; i < go.ComponentCount; i++)
            {
                if (go.GetComponentAt(i) is IPointerTarget target and Component c && c.isActiveAndEnabled)
                {
                    return target;
                }
            }
            if (go.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }
        return null;
    }

    private static bool IsLive(IPointerTarget target) => target is Component c && c.isActiveAndEnabled;

    /// <summary>Topmost element under a screen point, as an index into the layout, or −1.</summary>
    private int HitTest(Vector2 screenPoint, out Vector2 local)
    {
        local = default;
        Canvas? current = null;
        var inside = false;
        for (var i = entryCount - 1; i >= 0; i--)
        {
            ref var e = ref entries[i];
            if (!ReferenceEquals(e.canvas, current))
            {
                current = e.canvas;
                inside = TryScreenToCanvas(current, screenPoint, out local);
            }
            if (inside && e.raycast && e.element.raycastTarget && e.element.HitTest(local, e.rect))
            {
                return i;
            }
        }
        return -1;
    }

    // Layout: every enabled canvas in draw order, each tree depth-first.
    private void Layout()
    {
        sorted.Clear();
        var active = Canvas.EnabledList;
        for (var i = 0; i < active.Count; i++)
        {
            var c = active[i];
            if (!c.isActiveAndEnabled)
            {
                continue;
            }
            var at = sorted.Count;
            while (at > 0 && Canvas.Compare(sorted[at - 1], c) > 0)
            {
                at--;
            }
            sorted.Insert(at, c);
        }
        entryCount = 0;
        for (var i = 0; i < sorted.Count; i++)
        {
            var canvas = sorted[i];
            canvas.screenShift = Vector2.Zero;
            canvas.clearance = 1f;
            Walk(canvas.gameObject, canvas, canvas.GetRootRect(), 1f, true, true);
        }
        KeepWorldCanvasesClear();
    }

    /// <summary>
    /// World labels (counts over stations, bars over heads) move up off one another, in draw order, and fade
    /// where they still lie over the screen's own UI, so the HUD always reads.
    /// </summary>
    private void KeepWorldCanvasesClear()
    {
        blockers.Clear();
        placedLabels.Clear();
        var screen = Canvas.screenSize;
        var backdrop = screen.X * screen.Y * BackdropShare;
        for (var i = 0; i < entryCount; i++)
        {
            ref var e = ref entries[i];
            if (e.canvas.renderMode != CanvasRenderMode.ScreenSpace || e.alpha <= BlockerAlpha || e.element is Joystick)
            {
                continue;
            }
            var scale = e.canvas.screenScale;
            var onScreen = new Rect(e.rect.x * scale, e.rect.y * scale, e.rect.width * scale, e.rect.height * scale);
            if (onScreen.width * onScreen.height < backdrop)
            {
                blockers.Add(onScreen);
            }
        }
        // One projection for every label: the camera stands still while they are placed.
        var camera = Camera.main;
        var projection = camera is null ? default : new ScreenProjection(camera, screen);
        var start = 0;
        while (start < entryCount)
        {
            var canvas = entries[start].canvas;
            var end = start + 1;
            while (end < entryCount && ReferenceEquals(entries[end].canvas, canvas))
            {
                end++;
            }
            if (camera is not null && canvas.renderMode == CanvasRenderMode.WorldSpace
                && WorldCanvasScreenRect(canvas, projection, out var rect))
            {
                PlaceWorldCanvas(canvas, rect, start, end);
            }
            start = end;
        }
    }

    private void PlaceWorldCanvas(Canvas canvas, Rect rect, int start, int end)
    {
        var visible = false;
        for (var i = start; i < end && !visible; i++)
        {
            visible = entries[i].alpha > BlockerAlpha;
        }
        if (!visible)
        {
            return;
        }
        var shift = 0f;
        for (var pass = 0; pass < PushTries; pass++)
        {
            var moved = false;
            for (var k = 0; k < placedLabels.Count; k++)
            {
                var other = placedLabels[k];
                var at = new Rect(rect.x, rect.y - shift, rect.width, rect.height);
                if (Overlaps(at, other))
                {
                    shift += at.yMax - other.yMin;
                    moved = true;
                }
            }
            if (!moved)
            {
                break;
            }
        }
        var placed = new Rect(rect.x, rect.y - shift, rect.width, rect.height);
        canvas.screenShift = new Vector2(0f, -shift);
        var clearance = 1f;
        for (var k = 0; k < blockers.Count && clearance > CoveredClearance; k++)
        {
            if (Overlaps(placed, blockers[k]))
            {
                clearance = CoveredClearance;
            }
        }
        canvas.clearance = clearance;
        if (clearance >= 1f)
        {
            placedLabels.Add(placed);
            return;
        }
        for (var i = start; i < end; i++)
        {
            ref var e = ref entries[i];
            e.alpha *= clearance;
            e.element.drawAlpha = e.alpha;
        }
    }

    /// <summary>Where a world-space canvas shows on the screen before any push; false when it cannot be seen.</summary>
    public static bool WorldCanvasScreenRect(Canvas canvas, out Rect rect)
    {
        rect = default;
        return Camera.main is { } camera && WorldCanvasScreenRect(canvas, new ScreenProjection(camera, Canvas.screenSize), out rect);
    }

    /// <summary>The same, through the main camera's projection made once for many canvases.</summary>
    public static bool WorldCanvasScreenRect(Canvas canvas, in ScreenProjection projection, out Rect rect)
    {
        rect = default;
        var size = canvas.GetRootRect().size;
        if (!Project(canvas, projection, Vector2.Zero, out var a) || !Project(canvas, projection, size, out var b))
        {
            return false;
        }
        rect = Rect.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        return rect.width > 0f && rect.height > 0f;
    }

    /// <summary>True when two rectangles share some area (touching edges do not count).</summary>
    public static bool Overlaps(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    private void Walk(GameObject go, Canvas canvas, Rect parentRect, float alpha, bool raycast, bool isRoot)
    {
        // Sealed types tested directly: the generic lookups cost more than the layout itself.
        var rect = parentRect;
        var placed = isRoot;
        var count = go.ComponentCount;
        for (var i = 1; i < count; i++)
        {
            var component = go.GetComponentAt(i);
            if (component is CanvasGroup group)
            {
                if (group.enabled)
                {
                    alpha *= group.alpha;
                    raycast &= group.blocksRaycasts;
                }
            }
            else if (!placed && component is RectTransform rt && !rt.destroyed)
            {
                rect = rt.Layout(parentRect);
                placed = true;
            }
        }
        for (var i = 1; i < count; i++)
        {
            if (go.GetComponentAt(i) is UIElement { enabled: true } element && !element.destroyed)
            {
                if (entryCount == entries.Length)
                {
                    Array.Resize(ref entries, entryCount * 2);
                }
                var a = alpha * element.color.a;
                entries[entryCount++] = new Entry { element = element, canvas = canvas, rect = rect, alpha = a, raycast = raycast };
                element.drawRect = rect;
                element.drawAlpha = a;
                element.drawCanvas = canvas;
            }
        }
        var t = go.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            // Inactive subtrees are skipped; a nested canvas draws as a canvas of its own.
            if (child.activeSelf && !HasEnabledCanvas(child))
            {
                Walk(child, canvas, rect, alpha, raycast, false);
            }
        }
    }

    private static bool HasEnabledCanvas(GameObject go)
    {
        var count = go.ComponentCount;
        for (var i = 1; i < count; i++)
        {
            if (go.GetComponentAt(i) is Canvas canvas && !canvas.destroyed)
            {
                return canvas.enabled;
            }
        }
        return false;
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with every visible element in draw order: canvases by
    /// sorting order, then each tree depth-first, parents before children. Each element's
    /// <see cref="UIElement.drawRect"/>, <see cref="UIElement.drawAlpha"/> and <see cref="UIElement.drawCanvas"/>
    /// are fresh afterwards.
    /// </summary>
    public static void CollectDrawList(List<UIElement> into)
    {
        into.Clear();
        if (Runtime.TryGetSystem<UISystem>() is not { } system)
        {
            return;
        }
        system.Layout();
        for (var i = 0; i < system.entryCount; i++)
        {
            ref var e = ref system.entries[i];
            if (e.alpha > 0.001f)
            {
                into.Add(e.element);
            }
        }
    }

    /// <summary>Converts a screen pixel to a canvas's own pixels; false when the canvas cannot be seen.</summary>
    public static bool TryScreenToCanvas(Canvas canvas, Vector2 screenPoint, out Vector2 canvasPoint)
    {
        if (canvas.renderMode == CanvasRenderMode.ScreenSpace)
        {
            canvasPoint = screenPoint / canvas.screenScale;
            return true;
        }
        canvasPoint = default;
        var size = canvas.GetRootRect().size;
        if (!TryCanvasToScreen(canvas, Vector2.Zero, out var topLeft) || !TryCanvasToScreen(canvas, size, out var bottomRight))
        {
            return false;
        }
        var span = bottomRight - topLeft;
        if (MathF.Abs(span.X) < 1e-4f || MathF.Abs(span.Y) < 1e-4f)
        {
            return false;
        }
        // The panel lies in the camera's view plane, so the projection is a plain scale and shift.
        canvasPoint = (screenPoint - topLeft) / span * size;
        return true;
    }

    /// <summary>Where a canvas pixel shows on the screen; false when behind the camera or with no camera.</summary>
    public static bool TryCanvasToScreen(Canvas canvas, Vector2 canvasPoint, out Vector2 screenPoint)
    {
        if (canvas.renderMode == CanvasRenderMode.ScreenSpace)
        {
            screenPoint = canvasPoint * canvas.screenScale;
            return true;
        }
        if (!Project(canvas, canvasPoint, out screenPoint))
        {
            return false;
        }
        screenPoint += canvas.screenShift;
        return true;
    }

    private static bool Project(Canvas canvas, Vector2 canvasPoint, out Vector2 screenPoint)
    {
        screenPoint = default;
        return Camera.main is { } cam && Project(canvas, new ScreenProjection(cam, Canvas.screenSize), canvasPoint, out screenPoint);
    }

    private static bool Project(Canvas canvas, in ScreenProjection projection, Vector2 canvasPoint, out Vector2 screenPoint)
    {
        screenPoint = default;
        var p = projection.WorldToScreen(canvas.CanvasToWorld(canvasPoint));
        if (p.Z <= 0f)
        {
            return false;
        }
        screenPoint = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>False when a canvas group above (or on) this object turns interaction off.</summary>
    public static bool GroupsAllowInteraction(Transform from)
    {
        for (var t = from; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<CanvasGroup>() is { enabled: true, interactable: false })
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The button on the object of this name, preferring one that is active.</summary>
    public static Button? FindButton(string objectName)
    {
        // The first match in world order wins, an active one before any inactive one.
        Button? active = null;
        Button? inactive = null;
        var buttons = EngineWorld.Current.canvases.buttons;
        for (var i = buttons.Count - 1; i >= 0; i--)
        {
            var button = buttons[i];
            var go = button.gameObject;
            if (button.destroyed || go.destroyed || go.worldIndex < 0)
            {
                buttons[i] = buttons[^1];
                buttons.RemoveAt(buttons.Count - 1);
                continue;
            }
            if (go.name != objectName || !ReferenceEquals(go.GetComponent<Button>(), button))
            {
                continue;
            }
            if (button.isActiveAndEnabled)
            {
                if (active is null || go.worldIndex < active.gameObject.worldIndex)
                {
                    active = button;
                }
            }
            else if (inactive is null || go.worldIndex < inactive.gameObject.worldIndex)
            {
                inactive = button;
            }
        }
        return active ?? inactive;
    }

    /// <summary>
    /// Presses and releases the pointer at the centre of the named button through the normal routing (two frames
    /// are stepped), so anything covering it gets the press instead. True when that button's onClick fired.
    /// </summary>
    public static bool PressButton(string objectName)
    {
        var button = FindButton(objectName);
        if (button is null)
        {
            Log.Warning($"PressButton: no button named '{objectName}'.");
            return false;
        }
        if (!button.isActiveAndEnabled || button.targetGraphic is not { } graphic || graphic.canvas is not { } canvas)
        {
            return false;
        }
        var system = Runtime.System<UISystem>();
        system.Layout();
        if (!TryCanvasToScreen(canvas, graphic.drawRect.center, out var point))
        {
            return false;
        }
        if (Input.pointerHeld)
        {
            Input.SetPointer(Input.pointerPosition, false);
            Runtime.Step(HeadlessHost.FrameDelta);
        }
        var before = button.clickCount;
        Input.SetPointer(point, true);
        Runtime.Step(HeadlessHost.FrameDelta);
        Input.SetPointer(point, false);
        Runtime.Step(HeadlessHost.FrameDelta);
        return button.clickCount > before;
    }

    internal void SetFocus(InputField field)
    {
        if (focused is not null && !ReferenceEquals(focused, field))
        {
            focused.Unfocus();
        }
        focused = field;
    }

    internal void ClearFocus(InputField field)
    {
        if (ReferenceEquals(focused, field))
        {
            focused = null;
        }
    }

    internal void SetOpenDropdown(Dropdown dropdown)
    {
        if (openDropdown is not null && !ReferenceEquals(openDropdown, dropdown))
        {
            openDropdown.Hide();
        }
        openDropdown = dropdown;
    }

    internal void ClearOpenDropdown(Dropdown dropdown)
    {
        if (ReferenceEquals(openDropdown, dropdown))
        {
            openDropdown = null;
        }
    }

    public override void OnSceneUnloading()
    {
        pressTarget = null;
        pressCanvas = null;
        pressOnUI = false;
        focused = null;
        openDropdown = null;
        navigationFocus = null;
        navigating = false;
        entryCount = 0;
        Array.Clear(entries);
    }
}
