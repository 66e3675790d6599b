namespace Abductory.Game;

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
    public UIController hud = null!;
    public PlayerController? carrier;
    public Camera? carrierView;

    /// <summary>The seen prompt is at the top edge rather than the bottom one.</summary>
    public bool atTop;

    private PromptCard? placed;
    private bool placedAtTop;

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

    public static PromptView CurrentView()
    {
        var camera = GameManager.instance?._MonsterBuilder?.cameraMonster;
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

    /// <summary>Keeps the card at its edge while that stays clear, else takes the other edge if that one is clear.</summary>
    private void Place(PromptCard card, PromptView view)
    {
        var top = view == PromptView.Monster || carrier is null || carrierView is null || !carrierView.isActiveAndEnabled
            ? true
            : ChooseEdge(card);
        if ((placed == card && placedAtTop == top) || card.panel is null)
        {
            return;
        }
        placed = card;
        placedAtTop = top;
        atTop = top;
        var place = top ? UIPlace.At(Anchor.Top, 0f, TopGap, Width, Height) : UIPlace.At(Anchor.Bottom, 0f, -BottomGap, Width, Height);
        place.ApplyTo(card.panel.rectTransform);
    }

    private bool ChooseEdge(PromptCard card)
    {
        if (GetComponent<Canvas>() is not { } canvas)
        {
            return atTop;
        }
        var screen = Canvas.screenSize;
        var scale = canvas.screenScale;
        var size = canvas.GetRootRect().size;
        var x = (size.X - Width) * 0.5f;
        var bottom = new Rect(x * scale, (size.Y - BottomGap - Height) * scale, Width * scale, Height * scale);
        var topRect = new Rect(x * scale, TopGap * scale, Width * scale, Height * scale);
        var drawn = card.panel is { } e && card.group.alpha > 0f
            ? new Rect(e.drawRect.x * scale, e.drawRect.y * scale, e.drawRect.width * scale, e.drawRect.height * scale)
            : default;
        var blockers = UISystem.ScreenBlockers;
        var hasBody = CameraFraming.TryCarrierRect(carrierView!, carrier!, Vector3.Zero, screen, out var body);
        var current = atTop ? topRect : bottom;
        var other = atTop ? bottom : topRect;
        if (Clear(current, body, hasBody, screen, blockers, drawn))
        {
            return atTop;
        }
        return Clear(other, body, hasBody, screen, blockers, drawn) ? !atTop : atTop;
    }

    private static bool Clear(Rect slot, Rect body, bool hasBody, Vector2 screen, IReadOnlyList<Rect> blockers, Rect own) =>
        !(hasBody && UISystem.Overlaps(slot, body)) && CameraFraming.IsClear(slot, screen, blockers, own);
}
