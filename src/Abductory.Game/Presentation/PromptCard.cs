using Abductory.Engine.Core;
using Abductory.Engine.UI;

namespace Abductory.Game.Presentation;

/// <summary>Which view a prompt means something in.</summary>
public enum PromptView
{
    /// <summary>Following the carrier: walking, catching, delivering.</summary>
    Carrier,
    /// <summary>Following the walking monster, where a tap strikes.</summary>
    Monster,
    /// <summary>Either view.</summary>
    Any,
}

/// <summary>
/// A prompt on the HUD's prompt bar. Whoever owns the prompt still shows and hides its object; the bar only
/// decides whether it is seen, through the card's canvas group.
/// </summary>
public class PromptCard : Component
{
    /// <summary>A new prompt fades in this fast; the one it replaces goes at once, so two never overlap.</summary>
    public const float FadeInSeconds = 0.15f;

    private static int shownCount;

    public PromptView view;
    public CanvasGroup? group;
    /// <summary>The prompt's backing panel, moved by the bar between the screen's edges.</summary>
    public UIElement? panel;
    /// <summary>When set, the prompt is seen only while this holds: a hint that means nothing before its moment.</summary>
    public Func<bool>? onlyWhen;

    /// <summary>Order in which prompts were shown: the newest one in the view is the one seen.</summary>
    internal int shownStamp;
    internal bool isSeen;

    protected override void OnEnable()
    {
        shownStamp = Interlocked.Increment(ref shownCount);
        // Unseen until the bar picks it, so a prompt never flashes up in the wrong view for a frame.
        isSeen = false;
        if (group is not null)
        {
            group.alpha = 0f;
        }
    }

    internal void SetSeen(bool seen, float deltaTime)
    {
        isSeen = seen;
        if (group is not null)
        {
            group.alpha = seen ? MathF.Min(1f, group.alpha + deltaTime / FadeInSeconds) : 0f;
        }
    }

    public bool Fits(PromptView current) => (view == PromptView.Any || view == current) && (onlyWhen is null || onlyWhen());
}
