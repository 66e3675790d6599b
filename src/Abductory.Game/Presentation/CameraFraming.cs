using Abductory.Engine.Core;
using Abductory.Engine.Rendering;
using Abductory.Engine.UI;
using Abductory.Game.Production;
using Abductory.Game.Tutorial;

namespace Abductory.Game.Presentation;

/// <summary>
/// Keeps the place a guide's arrow leads to clear of the HUD. When the plain follow view would put that pad under
/// the banner, a button or a prompt, the view slides toward the pad, no further than it must, and only as far as
/// the carrier itself stays clear and on the screen.
/// </summary>
public class CameraFraming : Component
{
    /// <summary>Half the width of the ground kept clear around a pointed-at spot: the widest pad or ring.</summary>
    public const float PadRadius = 2.6f;

    /// <summary>Half the carrier's footprint and its height above the ground without a load.</summary>
    public const float CarrierRadius = 1.6f;
    public const float CarrierHeight = 3.2f;

    /// <summary>Shares of the way from the carrier to the pad the view may slide, smallest first.</summary>
    private static readonly float[] Slides = { 0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1f };

    /// <summary>World units the view may also slide across that way, either side.</summary>
    private static readonly float[] Sideways = { 0f, 1.5f, -1.5f, 3f, -3f, 4.5f, -4.5f, 6f, -6f };

    public required CameraFollow follow;
    public required Camera view;
    public required PlayerController carrier;
    public TutorialRoute? route;
    public TrashGuide? trash;
    public MetalGuide? metal;
    public PromptBar? prompts;

    /// <summary>The spot framed now, for whoever checks the view.</summary>
    public bool hasFocus;
    public Vector3 focus;

    protected override void LateUpdate()
    {
        hasFocus = TryFocus(out focus);
        if (!hasFocus || follow.target != carrier.transform || !view.isActiveAndEnabled)
        {
            follow.framingShift = Vector3.Zero;
            return;
        }
        var screen = Canvas.screenSize;
        var blockers = UISystem.ScreenBlockers;
        var toFocus = focus - carrier.transform.position;
        toFocus.Y = 0f;
        // Across the way to the pad too, so the carrier can pass a button at the far side.
        var across = new Vector3(-toFocus.Z, 0f, toFocus.X);
        across = across.LengthSquared() > 1e-6f ? Vector3.Normalize(across) : Vector3.UnitX;
        var prompt = prompts is not null && prompts.TrySeenRect(out var seen) ? seen : default;
        var plain = view.transform.position - (follow.target!.position + follow.offset);
        var projection = new Projection(view, screen);
        var look = new CarrierLook(carrier, projection);
        var bodyCovered = TryCarrierRect(projection, look, plain, out var plainBody) ? Covered(plainBody, screen, blockers, prompt) : 0f;
        var chosen = Vector3.Zero;
        var best = float.MaxValue;
        var fallback = Vector3.Zero;
        var leastCovered = float.MaxValue;
        for (var i = 0; i < Slides.Length; i++)
        {
            for (var j = 0; j < Sideways.Length; j++)
            {
                var shift = toFocus * Slides[i] + across * Sideways[j];
                var cost = shift.LengthSquared();
                if (cost >= best)
                {
                    continue;
                }
                // The camera only moves, never turns, so a view from the goal is the present view shifted.
                var fromGoal = view.transform.position - (follow.target!.position + follow.offset + shift);
                // The carrier may stay as covered as the plain view leaves it, no more; the prompt moves off it by itself.
                if (!TryCarrierRect(projection, look, fromGoal, out var body) || Covered(body, screen, blockers, prompt) > bodyCovered + 1f
                    || !TryGroundRect(projection, focus + fromGoal, PadRadius, 0f, out var pad))
                {
                    continue;
                }
                if (IsClear(pad, screen, blockers, default))
                {
                    chosen = shift;
                    best = cost;
                    continue;
                }
                // Where no view shows both clear (a narrow window, a pad far to the side), the least covered will do,
                // but only among views that show the whole pad: one still far off is left to the arrow.
                if (pad.xMin < 0f || pad.yMin < 0f || pad.xMax > screen.X || pad.yMax > screen.Y)
                {
                    continue;
                }
                var covered = Covered(pad, screen, blockers, default);
                if (best == float.MaxValue && covered < leastCovered)
                {
                    fallback = shift;
                    leastCovered = covered;
                }
            }
        }
        follow.framingShift = best < float.MaxValue ? chosen : fallback;
    }

    /// <summary>Where the arrow on the carrier points now: the next station of the first route, the trash or the metal.</summary>
    private bool TryFocus(out Vector3 at)
    {
        at = default;
        if (route is { playerTutorial.activeInHierarchy: true } r && r.currentTutorialPoint >= 0)
        {
            // The route's way points lie between stations: the pad worth showing is the station they lead to.
            var point = r.currentTutorialPoint;
            while (point < r.tutorialPoints.Count - 1 && TutorialRoute.IsWayPoint(point))
            {
                point++;
            }
            if (point < r.tutorialPoints.Count)
            {
                at = r.tutorialPoints[point].position;
                return true;
            }
        }
        if (trash is { TutorialArrow.activeInHierarchy: true, pointTrash: { } bin })
        {
            at = bin.position;
            return true;
        }
        if (metal is { playerTutorial.activeInHierarchy: true } m && m.currentTutorialPoint >= 0
            && m.currentTutorialPoint < m.tutorialPoints.Count)
        {
            at = m.tutorialPoints[m.currentTutorialPoint].position;
            return true;
        }
        return false;
    }

    /// <summary>
    /// True when the rectangle lies on the screen and under none of the screen UI's pieces; pieces inside
    /// <paramref name="own"/> (the asker's own) do not count.
    /// </summary>
    public static bool IsClear(Rect rect, Vector2 screen, IReadOnlyList<Rect> blockers, Rect own)
    {
        if (rect.xMin < 0f || rect.yMin < 0f || rect.xMax > screen.X || rect.yMax > screen.Y)
        {
            return false;
        }
        for (var i = 0; i < blockers.Count; i++)
        {
            var b = blockers[i];
            if (Inside(b, own))
            {
                continue;
            }
            if (UISystem.Overlaps(rect, b))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>How much of the rectangle is off the screen or under the screen UI, in square pixels.</summary>
    private static float Covered(Rect rect, Vector2 screen, IReadOnlyList<Rect> blockers, Rect own)
    {
        var onScreen = Overlap(rect, new Rect(0f, 0f, screen.X, screen.Y));
        var covered = rect.width * rect.height - onScreen;
        for (var i = 0; i < blockers.Count; i++)
        {
            if (!Inside(blockers[i], own))
            {
                covered += Overlap(rect, blockers[i]);
            }
        }
        return covered;
    }

    /// <summary>True when <paramref name="b"/> lies within <paramref name="own"/>; nothing lies within an empty one.</summary>
    public static bool Inside(Rect b, Rect own) => own.width > 0f && b.xMin >= own.xMin - 0.5f && b.yMin >= own.yMin - 0.5f
        && b.xMax <= own.xMax + 0.5f && b.yMax <= own.yMax + 0.5f;

    private static float Overlap(Rect a, Rect b) =>
        MathF.Max(0f, MathF.Min(a.xMax, b.xMax) - MathF.Max(a.xMin, b.xMin)) * MathF.Max(0f, MathF.Min(a.yMax, b.yMax) - MathF.Max(a.yMin, b.yMin));

    /// <summary>
    /// The carrier with its load on the screen, in screen UI pixels, for a view moved by
    /// <paramref name="fromGoal"/>: its footprint up to the top of the carried stack and its count label.
    /// </summary>
    public static bool TryCarrierRect(Camera view, PlayerController carrier, Vector3 fromGoal, Vector2 screen, out Rect rect)
    {
        var projection = new Projection(view, screen);
        return TryCarrierRect(projection, new CarrierLook(carrier, projection), fromGoal, out rect);
    }

    private static bool TryCarrierRect(in Projection projection, in CarrierLook look, Vector3 fromGoal, out Rect rect)
    {
        if (!TryGroundRect(projection, look.at + fromGoal, CarrierRadius, look.top - look.at.Y, out rect))
        {
            return false;
        }
        if (look.hasCounter)
        {
            // The label was placed by the present view; moved with the rest.
            var moved = projection.WorldToScreen(look.at + fromGoal) - look.atOnScreen;
            var counter = new Rect(look.counter.x + moved.X, look.counter.y + moved.Y, look.counter.width, look.counter.height);
            rect = Union(rect, counter);
        }
        return true;
    }

    /// <summary>The screen rectangle of an upright box on the ground, <paramref name="radius"/> wide each way.</summary>
    public static bool TryGroundRect(Camera view, Vector3 centre, float radius, float height, Vector2 screen, out Rect rect) =>
        TryGroundRect(new Projection(view, screen), centre, radius, height, out rect);

    private static bool TryGroundRect(in Projection projection, Vector3 centre, float radius, float height, out Rect rect)
    {
        rect = default;
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        for (var corner = 0; corner < 8; corner++)
        {
            var p = centre + new Vector3((corner & 1) == 0 ? -radius : radius, (corner & 4) == 0 ? 0f : height,
                (corner & 2) == 0 ? -radius : radius);
            var s = projection.WorldToScreen(p);
            if (s.Z <= projection.near)
            {
                return false;
            }
            xMin = MathF.Min(xMin, s.X);
            yMin = MathF.Min(yMin, s.Y);
            xMax = MathF.Max(xMax, s.X);
            yMax = MathF.Max(yMax, s.Y);
        }
        rect = new Rect(xMin, yMin, xMax - xMin, yMax - yMin);
        return true;
    }

    /// <summary>
    /// The camera's projection worked out once: a framing tries some eight hundred corners against a camera that
    /// stands still meanwhile.
    /// </summary>
    private readonly struct Projection
    {
        private readonly ScreenProjection screen;
        public readonly float near;

        public Projection(Camera camera, Vector2 screenSize)
        {
            screen = new ScreenProjection(camera, screenSize);
            near = camera.nearClipPlane;
        }

        public Vector3 WorldToScreen(Vector3 world) => screen.WorldToScreen(world);
    }

    /// <summary>What of the carrier does not change with the view tried: where it is, how tall its load stands, its count label.</summary>
    private readonly struct CarrierLook
    {
        public readonly Vector3 at;
        public readonly Vector3 atOnScreen;
        public readonly float top;
        public readonly bool hasCounter;
        public readonly Rect counter;

        public CarrierLook(PlayerController carrier, in Projection projection)
        {
            at = carrier.transform.position;
            var height = at.Y + CarrierHeight;
            height = Top(carrier.carriedHuman, height);
            height = Top(carrier.carriedInBag, height);
            height = Top(carrier.carriedPart, height);
            top = height;
            counter = default;
            hasCounter = carrier.pickUpCountUI is { activeInHierarchy: true } label && label.GetComponent<Canvas>() is { } canvas
                && UISystem.WorldCanvasScreenRect(canvas, out counter);
            atOnScreen = projection.WorldToScreen(at);
        }
    }

    private static float Top(List<GameObject> carried, float top)
    {
        for (var i = 0; i < carried.Count; i++)
        {
            if (carried[i] is { IsAlive: true, activeInHierarchy: true } item)
            {
                top = MathF.Max(top, item.transform.position.Y + 1f);
            }
        }
        return top;
    }

    private static Rect Union(Rect a, Rect b)
    {
        var xMin = MathF.Min(a.xMin, b.xMin);
        var yMin = MathF.Min(a.yMin, b.yMin);
        return new Rect(xMin, yMin, MathF.Max(a.xMax, b.xMax) - xMin, MathF.Max(a.yMax, b.yMax) - yMin);
    }
}
