using Abductory.Engine.Core;
using Abductory.Engine.Platform;
using Abductory.Engine.UI;
using Abductory.Game.Consent;
using Abductory.Game.Platform;

namespace Abductory.Game.Presentation;

/// <summary>
/// Says in the game when a page could not be shown outside it: no browser to hand the link to, or a browser
/// opener that gave up. The line names the page so the player can still reach it.
/// </summary>
public class LinkNotice : Component
{
    /// <summary>Over the panels that open links, under the save notice.</summary>
    public const int SortingOrder = AdScreen.CardSortingOrder + 50;

    /// <summary>How long the line stays up.</summary>
    public const float ShowSeconds = 5f;

    public const string NoBrowserText = "No web browser opened. The page is at:";

    private static LinkNotice? current;

    public required Image panel;
    public required Label label;
    public required Label address;

    /// <summary>Seconds the line still stays up; 0 when hidden.</summary>
    public float timeLeft;

    private string lastUrl = "";
    private int failuresSeen;

    /// <summary>The notice of the running scene, if one has been placed.</summary>
    public static LinkNotice? Current => current is not null && current.gameObject.IsAlive ? current : null;

    /// <summary>Opens a page through the game's links and says so in the game when it could not.</summary>
    public static bool Open(string? url)
    {
        var notice = Current ?? Place();
        notice.lastUrl = url ?? "";
        notice.failuresSeen = Application.FailedLinkOpens;
        if (GameLinks.Open(url))
        {
            return true;
        }
        notice.Show();
        return false;
    }

    public static LinkNotice Place()
    {
        var canvas = UIFactory.CreateCanvas("LinkNoticeCanvas", SortingOrder);
        var strip = UIFactory.CreatePanel(canvas, "LinkNotice", new Color(0.07f, 0.09f, 0.18f, 0.94f),
            UIPlace.At(Anchor.Bottom, 0f, -170f, 900f, 120f), 28f);
        strip.raycastTarget = false;
        var text = UIFactory.CreateLabel(strip, "Text", NoBrowserText, 34f, Color.white, UIPlace.At(Anchor.Top, 0f, 12f, 860f, 48f),
            TextAlign.Center, true);
        var where = UIFactory.CreateLabel(strip, "Address", "", 30f, Color.FromHex("#FFD21F"),
            UIPlace.At(Anchor.Top, 0f, 64f, 860f, 44f));
        var notice = strip.gameObject.AddComponent(new LinkNotice
        {
            panel = strip,
            label = text,
            address = where,
            failuresSeen = Application.FailedLinkOpens,
        });
        notice.Hide();
        current = notice;
        return notice;
    }

    protected override void Update()
    {
        // A browser opener that started and then failed reports it from its own thread; the count is read here.
        var failures = Application.FailedLinkOpens;
        if (failures != failuresSeen)
        {
            failuresSeen = failures;
            if (lastUrl.Length > 0)
            {
                Show();
            }
        }
        if (timeLeft > 0f)
        {
            timeLeft -= Time.unscaledDeltaTime;
            if (timeLeft <= 0f)
            {
                Hide();
            }
        }
    }

    private void Show()
    {
        Log.Info($"No browser opened the link '{lastUrl}'.");
        address.text = lastUrl;
        timeLeft = ShowSeconds;
        panel.enabled = true;
        label.enabled = true;
        address.enabled = true;
    }

    private void Hide()
    {
        timeLeft = 0f;
        panel.enabled = false;
        label.enabled = false;
        address.enabled = false;
    }
}
