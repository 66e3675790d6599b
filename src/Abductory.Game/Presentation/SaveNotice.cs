namespace Abductory.Game;

/// <summary>
/// A small lasting strip at the bottom of the screen while progress cannot be written (a full disk, a folder
/// that became read-only); it goes away by itself once a save succeeds again.
/// </summary>
public class SaveNotice : Component
{
    public Image panel = null!;
    public Label label = null!;

    private string? shown;

    /// <summary>Adds the strip to a screen canvas, hidden until the writer reports a problem.</summary>
    public static SaveNotice Place(Canvas canvas)
    {
        var strip = UIFactory.CreatePanel(canvas, "SaveNotice", new Color(0.45f, 0.08f, 0.08f, 0.85f),
            UIPlace.At(Anchor.Bottom, 0f, -12f, 1100f, 56f), 20f);
        strip.raycastTarget = false;
        var text = UIFactory.CreateLabel(strip, "Text", "", 30f, Color.white, UIPlace.Fill(16f, 0f, 16f, 0f));
        var notice = strip.gameObject.AddComponent<SaveNotice>();
        notice.panel = strip;
        notice.label = text;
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
        label.text = problem ?? "";
        label.enabled = problem is not null;
        panel.enabled = problem is not null;
    }
}
