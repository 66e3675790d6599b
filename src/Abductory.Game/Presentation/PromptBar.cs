namespace Abductory.Game;

/// <summary>
/// Keeps the HUD's prompts readable: of all the prompts shown, only the newest that belongs to the current
/// view is seen, and none while the win panel is up. An older prompt comes back when the newer one is hidden.
/// </summary>
public class PromptBar : Component
{
    public readonly List<PromptCard> cards = new();
    public UIController hud = null!;
    public GameManager gameManager = null!;

    /// <summary>Makes a prompt object a card of the bar on the same canvas object.</summary>
    public static PromptCard Add(GameObject barOwner, GameObject prompt, PromptView view)
    {
        var card = prompt.AddComponent<PromptCard>();
        card.view = view;
        card.group = prompt.GetComponent<CanvasGroup>() ?? prompt.AddComponent<CanvasGroup>();
        card.group.blocksRaycasts = false;
        barOwner.GetComponent<PromptBar>()?.cards.Add(card);
        return card;
    }

    public PromptView CurrentView() => ViewOf(gameManager);

    /// <summary>The monster's view while its camera shows, otherwise the carrier's.</summary>
    public static PromptView ViewOf(GameManager? manager)
    {
        var camera = manager?._MonsterBuilder?.cameraMonster;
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
        for (var i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            if (card.gameObject.activeInHierarchy)
            {
                card.SetSeen(card == newest, Time.deltaTime);
            }
        }
    }
}
