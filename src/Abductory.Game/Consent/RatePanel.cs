/*
 * Fades the rating invitation in and out on its canvas group and reports how it was dismissed.
 * ShowRatePanel makes the group visible and pressable; the three button handlers each hide it and
 * send their own number, 5, 0 or 1, to analytics. Without a canvas group, showing and hiding do
 * nothing, yet the answer is still sent.
 */
using Abductory.Engine.Core;
using Abductory.Engine.UI;
using Abductory.Game.Analytics;
using Abductory.Game.Presentation;

namespace Abductory.Game.Consent;

/// <summary>The one-time invitation to rate the game in the store; the answer goes to analytics.</summary>
public class RatePanel : Component
{
    public AnalyticsEventSender? analytics;

    public const float FadeSeconds = 0.5f;

    /// <summary>"rate_result" of the three buttons.</summary>
    public const int RatedResult = 5;
    public const int ClosedResult = 0;
    public const int DeclinedResult = 1;

    public required CanvasGroup canvasGroup;

    public void ShowRatePanel()
    {
        if (canvasGroup is null)
        {
            return;
        }
        canvasGroup.DOFade(1f, FadeSeconds);
        canvasGroup.blocksRaycasts = true;
        canvasGroup.interactable = true;
    }

    public void OpenStorePage()
    {
        LinkNotice.Open(GameLinks.StoreUrl);
        Hide();
        SendRate(RatedResult);
    }

    public void ClosePanel()
    {
        Hide();
        SendRate(ClosedResult);
    }

    public void ClosePanelNoRate()
    {
        Hide();
        SendRate(DeclinedResult);
    }

    private void Hide()
    {
        if (canvasGroup is null)
        {
            return;
        }
        canvasGroup.DOFade(0f, FadeSeconds);
        // Input goes off at once, not when the fade ends, so the half-second fade takes no second
        // press.
        canvasGroup.blocksRaycasts = false;
        canvasGroup.interactable = false;
    }

    private void SendRate(int result) => analytics?.SendEventRate(result);
}
