using System.Collections;
using Abductory.Engine.Core;
using Abductory.Engine.UI;

namespace Abductory.Game.Presentation;

/// <summary>Colour fades of full-screen curtains, run as routines of the component that owns the curtain.</summary>
public static class Fades
{
    public const float CurtainSeconds = 0.3f;

    /// <summary>Fades an offer panel in or out; only a shown panel takes presses.</summary>
    public static void Panel(CanvasGroup? group, bool show, float seconds)
    {
        if (group is null)
        {
            return;
        }
        group.DOFade(show ? 1f : 0f, seconds);
        group.blocksRaycasts = show;
        group.interactable = show;
    }

    /// <summary>
    /// Runs the image's colour to <paramref name="to"/> over the duration, then calls done; on the screen's own
    /// clock with <paramref name="realTime"/>, so it runs while the world is held.
    /// </summary>
    public static IEnumerator ColorTo(Image image, Color to, float duration, Action? done, bool realTime = false)
    {
        var from = image.color;
        var elapsed = 0f;
        SceneManager.BeginCover();
        try
        {
            while (elapsed < duration)
            {
                yield return null;
                elapsed += realTime ? Time.unscaledDeltaTime : Time.deltaTime;
                image.color = Color.Lerp(from, to, duration <= 0f ? 1f : elapsed / duration);
            }
        }
        finally
        {
            SceneManager.EndCover();
        }
        image.color = to;
        done?.Invoke();
    }
}
