using Abductory.Engine.Core;
using Abductory.Engine.Storage;
using Abductory.Engine.UI;
using Abductory.Game.Platform;

namespace Abductory.Game.Presentation;

/// <summary>
/// A lasting two-line panel while progress cannot be written (a full disk, a folder that became read-only); it
/// goes away by itself once a save succeeds again. It has a canvas of its own above the advert banner and card,
/// and sits below the prompt row, between the booster column and the monster button, where no piece of the HUD
/// and no advert strip ever lies: the player must see it even while an advert plays.
/// </summary>
public class SaveNotice : Component
{
    /// <summary>Above every other screen canvas, the advert card included.</summary>
    public const int SortingOrder = AdScreen.CardSortingOrder + 100;

    public required Image panel;
    public required Label label;
    public required Label reason;

    private string? shown;

    /// <summary>Adds the panel to the scene, hidden until the writer reports a problem.</summary>
    public static SaveNotice Place()
    {
        var canvas = UIFactory.CreateCanvas("SaveNoticeCanvas", SortingOrder);
        var strip = UIFactory.CreatePanel(canvas, "SaveNotice", new Color(0.45f, 0.08f, 0.08f, 0.92f),
            UIPlace.At(Anchor.Top, 0f, 368f, 620f, 112f), 24f);
        strip.raycastTarget = false;
        var text = UIFactory.CreateLabel(strip, "Text", "", 34f, Color.white, UIPlace.At(Anchor.Top, 0f, 10f, 588f, 48f),
            TextAlign.Center, true);
        var why = UIFactory.CreateLabel(strip, "Reason", "", 28f, Color.white, UIPlace.At(Anchor.Top, 0f, 60f, 588f, 40f));
        var notice = strip.gameObject.AddComponent(new SaveNotice { panel = strip, label = text, reason = why });
        notice.Show(null);
        return notice;
    }

    protected override void Update()
    {
        var problem = BackgroundWriter.ProblemNotice;
        if (!ReferenceEquals(problem, shown))
        {
            Show(problem);
        }
    }

    private void Show(string? problem)
    {
        shown = problem;
        var visible = problem is not null;
        label.text = problem ?? "";
        reason.text = visible ? BackgroundWriter.NotSavingReason : "";
        label.enabled = visible;
        reason.enabled = visible;
        panel.enabled = visible;
    }
}
