using Abductory.Engine.Core;
using Abductory.Engine.Rendering;
using Abductory.Engine.UI;
using Abductory.Game.Flow;
using Abductory.Game.Production;

namespace Abductory.Game.Presentation;

/// <summary>
/// Keeps the HUD's prompts readable: of all the prompts shown, only the newest that belongs to the current
/// view is seen, and none while the win panel is up. An older prompt comes back when the newer one is hidden.
/// Following the carrier, the prompt sits at the bottom edge above the banner, clear of the carrier and its load;
/// where the carrier or another piece of the HUD is in the way it moves to the top edge, under the top bar.
/// </summary>
public class PromptBar : Component
{
    public const float Width = 1000f;
    public const float Height = 88f;
    /// <summary>From the bottom edge: over the banner with a gap.</summary>
    public const float BottomGap = 120f;
    /// <summary>From the top edge: under the level, money and sound buttons.</summary>
    public const float TopGap = 260f;

    public readonly List<PromptCard> cards = new();
    public UIController? hud;
    public GameManager? gameManager;
    public PlayerController? carrier;
    public Camera? carrierView;

    /// <summary>The seen prompt is at the top edge rather than the bottom one.</summary>
    public bool atTop;

    /// <summary>The narrowest the bar gets to pass between buttons at the sides; its text shrinks to fit.</summary>
    public const float MinWidth = 620f;
    private const float SideGap = 16f;

    private PromptCard? placed;
    private Rect placedSlot;

    /// <summary>Makes a prompt object a card of the bar on the same canvas object.</summary>
    public static PromptCard Add(GameObject barOwner, GameObject prompt, PromptView view)
    {
        var card = prompt.AddComponent<PromptCard>();
        card.view = view;
        card.group = prompt.GetComponent<CanvasGroup>() ?? prompt.AddComponent<CanvasGroup>();
        card.group.blocksRaycasts = false;
        card.panel = prompt.GetComponent<UIElement>();
        barOwner.GetComponent<PromptBar>()?.cards.Add(card);
        return card;
    }

    public PromptView CurrentView() => ViewOf(gameManager);

    /// <summary>The monster's view while its camera shows, otherwise the carrier's.</summary>
    public static PromptView ViewOf(GameManager? manager)
    {
        var camera = manager?.monsterBuilder?.cameraMonster;
        return camera is not null && camera.activeInHierarchy ? PromptView.Monster : PromptView.Carrier;
    }

    /// <summary>The card that is seen now, or null.</summary>
    public PromptCard? Seen()
    {
        for (var i = 0; i < cards.Count; i++)
        {
            if (cards[i].isSeen && cards[i].gameObject.activeInHierarchy)
            {
                return cards[i];
            }
        }
        return null;
    }

    protected override void LateUpdate()
    {
        var view = CurrentView();
        var winUp = hud is not null && hud.WinPanel is not null && hud.WinPanel.activeSelf;
        PromptCard? newest = null;
        for (var i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            if (winUp || !card.gameObject.activeInHierarchy || !card.Fits(view))
            {
                continue;
            }
            if (newest is null || card.shownStamp > newest.shownStamp)
            {
                newest = card;
            }
        }
        // A strike hint has its own place, by what it points at.
        if (newest is not null && newest.view != PromptView.Monster)
        {
            Place(newest, view);
        }
        for (var i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            if (card.gameObject.activeInHierarchy)
            {
                card.SetSeen(card == newest, Time.deltaTime);
            }
        }
    }

    /// <summary>Where the seen prompt is drawn, in screen pixels; false when none is seen.</summary>
    public bool TrySeenRect(out Rect rect)
    {
        rect = default;
        if (Seen() is not { panel: { } panel } || GetComponent<Canvas>() is not { } canvas)
        {
            return false;
        }
        rect = Scaled(panel.drawRect, canvas.screenScale);
        return true;
    }

    /// <summary>
    /// Keeps the card at its edge while it fits there, else moves it to the other edge; at either edge it narrows,
    /// down to <see cref="MinWidth"/>, to pass between pieces of the HUD at the sides.
    /// </summary>
    private void Place(PromptCard card, PromptView view)
    {
        if (card.panel is null || GetComponent<Canvas>() is not { } canvas)
        {
            return;
        }
        var scale = canvas.screenScale;
        var size = canvas.GetRootRect().size;
        Rect slot;
        if (view == PromptView.Monster || carrier is null || carrierView is null || !carrierView.isActiveAndEnabled)
        {
            atTop = true;
            slot = Row(size, true, null);
        }
        else
        {
            var screen = Canvas.screenSize;
            var drawn = card.group is { alpha: > 0f } && card.panel is { } panel ? Scaled(panel.drawRect, scale) : default;
            var hasBody = CameraFraming.TryCarrierRect(carrierView, carrier, Vector3.Zero, screen, out var body);
            if (!TryFit(size, scale, atTop, drawn, hasBody, body, out slot))
            {
                if (TryFit(size, scale, !atTop, drawn, hasBody, body, out slot))
                {
                    atTop = !atTop;
                }
                else
                {
                    slot = Row(size, atTop, null);
                }
            }
        }
        if (placed == card && MathF.Abs(slot.x - placedSlot.x) < 0.5f && MathF.Abs(slot.y - placedSlot.y) < 0.5f
            && MathF.Abs(slot.width - placedSlot.width) < 0.5f)
        {
            return;
        }
        placed = card;
        placedSlot = slot;
        UIPlace.At(Anchor.TopLeft, slot.x, slot.y, slot.width, slot.height).ApplyTo(card.panel.rectTransform);
    }

    /// <summary>The prompt's row at an edge, in canvas pixels, narrowed to <paramref name="span"/> when given.</summary>
    private static Rect Row(Vector2 canvasSize, bool top, (float left, float right)? span)
    {
        var y = top ? TopGap : canvasSize.Y - BottomGap - Height;
        var (left, right) = span ?? ((canvasSize.X - Width) * 0.5f, (canvasSize.X + Width) * 0.5f);
        return new Rect(left, y, right - left, Height);
    }

    private static bool TryFit(Vector2 canvasSize, float scale, bool top, Rect own, bool hasBody, Rect body, out Rect slot)
    {
        var full = Row(canvasSize, top, null);
        var centre = canvasSize.X * 0.5f;
        var left = full.xMin;
        var right = full.xMax;
        var blockers = UISystem.ScreenBlockers;
        for (var i = 0; i <= blockers.Count; i++)
        {
            Rect b;
            if (i == blockers.Count)
            {
                if (!hasBody)
                {
                    break;
                }
                b = body;
            }
            else
            {
                b = blockers[i];
                if (CameraFraming.Inside(b, own))
                {
                    continue;
                }
            }
            b = Scaled(b, 1f / scale);
            if (b.yMax <= full.yMin || b.yMin >= full.yMax || b.xMax <= left || b.xMin >= right)
            {
                continue;
            }
            if (b.center.X < centre)
            {
                left = MathF.Max(left, b.xMax + SideGap);
            }
            else
            {
                right = MathF.Min(right, b.xMin - SideGap);
            }
        }
        slot = Row(canvasSize, top, (left, right));
        // Never narrowed past the middle: the prompt stays a bar across the screen, not a tag in a corner.
        return right - left >= MinWidth && left < centre && right > centre;
    }

    private static Rect Scaled(Rect r, float scale) => new(r.x * scale, r.y * scale, r.width * scale, r.height * scale);
}
