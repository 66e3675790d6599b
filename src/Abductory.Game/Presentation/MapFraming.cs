using Abductory.Engine.Core;
using Abductory.Engine.Rendering;
using Abductory.Engine.UI;

namespace Abductory.Game.Presentation;

/// <summary>
/// Keeps a set of points in the open part of the screen: below one piece of screen UI, above another and inside
/// the side margins, whatever the window's shape. The camera keeps its pitch and backs off (and slides) until
/// every point fits; it looks again only when the screen's shape changes.
/// </summary>
public sealed class MapFraming : Component
{
    public Camera? camera;
    public List<Transform> keepInView = new();
    /// <summary>The points stay below this rectangle's bottom edge.</summary>
    public RectTransform? above;
    /// <summary>The points stay above this rectangle's top edge.</summary>
    public RectTransform? below;
    /// <summary>UI pixels kept free round the open area.</summary>
    public float margin = 40f;
    public float pitch = 50f;
    public Vector3 focus;

    private Vector2 framedFor;

    protected override void LateUpdate()
    {
        if (Canvas.screenSize != framedFor)
        {
            Frame();
        }
    }

    /// <summary>The part of the screen (UI pixels, origin top-left) the points must stay in.</summary>
    public Rect OpenArea()
    {
        var screen = Canvas.screenSize;
        var top = above is null ? margin : above.GetScreenRect().yMax + margin;
        var bottom = below is null ? screen.Y - margin : below.GetScreenRect().yMin - margin;
        if (bottom - top < screen.Y * 0.2f)
        {
            // UI that leaves almost no room: use the middle of the screen rather than an empty band.
            top = screen.Y * 0.4f;
            bottom = screen.Y * 0.6f;
        }
        return Rect.FromMinMax(margin, top, screen.X - margin, bottom);
    }

    public void Frame()
    {
        framedFor = Canvas.screenSize;
        if (camera is not { } view || keepInView.Count == 0)
        {
            return;
        }
        var area = OpenArea();
        var t = view.transform;
        t.rotation = Rotation.Euler(pitch, 0f, 0f);
        var forward = t.forward;
        var up = t.up;
        var right = t.right;
        var tanHalf = MathF.Tan(view.fieldOfView * Rotation.Deg2Rad * 0.5f);
        var centre = focus;
        var distance = 40f;
        for (var pass = 0; pass < 4; pass++)
        {
            distance = SmallestFittingDistance(view, centre, forward, area);
            t.position = centre - forward * distance;
            var box = ProjectedBox(view);
            // Slide so the points' box sits in the middle of the open area.
            var worldPerPixel = 2f * distance * tanHalf / framedFor.Y;
            var dx = (box.center.X - area.center.X) * worldPerPixel;
            var dy = (box.center.Y - area.center.Y) * worldPerPixel;
            centre += right * dx - up * dy;
        }
        t.position = centre - forward * distance;
        // Perspective makes the slide inexact: back off until every point is inside.
        for (var guard = 0; guard < 40 && !Inside(ProjectedBox(view), area); guard++)
        {
            distance *= 1.04f;
            t.position = centre - forward * distance;
        }
    }

    private float SmallestFittingDistance(Camera view, Vector3 centre, Vector3 forward, Rect area)
    {
        var near = 2f;
        var far = 600f;
        for (var i = 0; i < 24; i++)
        {
            var mid = (near + far) * 0.5f;
            view.transform.position = centre - forward * mid;
            var box = ProjectedBox(view);
            if (box.width <= area.width && box.height <= area.height && box.width >= 0f)
            {
                far = mid;
            }
            else
            {
                near = mid;
            }
        }
        return far;
    }

    private Rect ProjectedBox(Camera view)
    {
        var screen = framedFor;
        var xMin = float.MaxValue;
        var yMin = float.MaxValue;
        var xMax = float.MinValue;
        var yMax = float.MinValue;
        for (var i = 0; i < keepInView.Count; i++)
        {
            var p = view.WorldToScreenPoint(keepInView[i].position, screen);
            if (p.Z <= 0f)
            {
                // Behind the camera: report a box that never fits.
                return new Rect(0f, 0f, float.MaxValue, float.MaxValue);
            }
            xMin = MathF.Min(xMin, p.X);
            yMin = MathF.Min(yMin, p.Y);
            xMax = MathF.Max(xMax, p.X);
            yMax = MathF.Max(yMax, p.Y);
        }
        return Rect.FromMinMax(xMin, yMin, xMax, yMax);
    }

    private static bool Inside(Rect box, Rect area) =>
        box.xMin >= area.xMin && box.xMax <= area.xMax && box.yMin >= area.yMin && box.yMax <= area.yMax;
}
