/*
 * Builds the pause, settings and privacy policy screens in code and returns them through Ensure,
 * which reuses a pause screen that already exists. Both canvases are marked to survive scene
 * loads, so a later call can find them. Each builder follows one order: create the widgets under a
 * dimming panel, add the screen component with references to them, connect the buttons to its
 * methods, then hide the dimming panel. The policy panel is built before the pause screen, because
 * the pause screen keeps a reference to it.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Platform;
using Abductory.Engine.UI;
using Abductory.Game.Consent;
using Abductory.Game.Platform;
using Abductory.Game.Presentation;

namespace Abductory.Game.Scenes;

/// <summary>
/// The screens every scene shares and the run keeps: the pause and settings screens and the privacy policy
/// panel. Built once per run by the first scene; every later scene finds them. Their boxes fit the short side
/// of the screen (1080), so they stand whole and centred in any window shape.
/// </summary>
public static class PauseUI
{
    /// <summary>
    /// Both orders are offsets from the advert card's order, so they move with it. The pause canvas
    /// stays 20 above the policy canvas.
    /// </summary>
    public const int PauseSortingOrder = AdScreen.CardSortingOrder + 60;
    public const int PolicySortingOrder = AdScreen.CardSortingOrder + 40;

    private const float RowWidth = 840f;
    private const float BoxWidth = 960f;
    /// <summary>
    /// The title starts 24 down and is 110 tall, so it ends at 134 and leaves 16 free above the
    /// first row.
    /// </summary>
    private const float TitleRoom = 150f;
    /// <summary>
    /// The hint is 50 tall and sits 22 above the box's bottom edge, so it takes 72 of these 90
    /// units.
    /// </summary>
    private const float HintRoom = 90f;

    private static readonly Color Dim = new(10f / 255f, 14f / 255f, 30f / 255f, 0.67f);
    private static readonly Color Box = Color.FromHex("#26306B").WithAlpha(0.94f);
    private static readonly Color RowColor = new(20f / 255f, 26f / 255f, 60f / 255f, 0.9f);
    private static readonly Color Track = new(1f, 1f, 1f, 0.28f);
    private static readonly Color Muted = Color.FromHex("#5B6794");
    private static readonly Color Hint = new(210f / 255f, 218f / 255f, 1f, 0.86f);

    public readonly record struct Screens(PauseScreen pause, PrivacyPolicyPanel policy);

    /// <summary>The run's screens, built now if this is the first scene.</summary>
    public static Screens Ensure()
    {
        // Both halves of the test must hold: a PauseScreen is found and its policy is set. Taking
        // the policy from the pause screen, not from a second search, guarantees that the returned
        // pair belongs together.
        if (Runtime.FindObjectOfType<PauseScreen>(true) is { } pause && pause.policy is { } existing)
        {
            return new Screens(pause, existing);
        }
        // The policy must exist first: BuildPause stores it in PauseScreen.policy, which is where
        // the next Ensure call looks for it.
        var policy = BuildPolicy();
        return new Screens(BuildPause(policy), policy);
    }

    private static PauseScreen BuildPause(PrivacyPolicyPanel policy)
    {
        var canvas = UIFactory.CreateCanvas("PauseCanvas", PauseSortingOrder);
        GameObject.DontDestroyOnLoad(canvas.gameObject);
        // Both the pause and settings panels hang under this one object, so switching it hides or
        // shows the whole screen.
        var dim = UIFactory.CreatePanel(canvas, "PauseDim", Dim);

        var pause = Panel(dim, "PausePanel", "Paused", 4, 90f, 16f);
        var resume = RowButton(pause, "ResumeButton", "Resume", 0, 90f, 16f);
        var openSettings = RowButton(pause, "SettingsButton", "Settings", 1, 90f, 16f);
        var quitToMenu = RowButton(pause, "QuitToMenuButton", "Quit to menu", 2, 90f, 16f);
        var quit = RowButton(pause, "QuitButton", "Quit game", 3, 90f, 16f);

        const float height = 76f;
        const float gap = 10f;
        // Nine rows are the eight settings plus Back. They need 9 * 76 + 8 * 10 = 764 units, which
        // makes a box of 1004 and still fits a height of 1080; the pause panel's larger rows would
        // not.
        var settings = Panel(dim, "SettingsPanel", "Settings", 9, height, gap);
        // The order must follow PauseScreen.Row, because the index is cast to that enum below and
        // also indexes rows and values.
        var names = new[]
        {
            "Music volume", "Effects volume", "Fullscreen", "Vertical sync", "Frame cap", "Antialiasing", "Adverts",
            "Pause when unfocused",
        };
        var rows = new Button[names.Length];
        var values = new Label[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            var row = (PauseScreen.Row)i;
            rows[i] = SettingRow(settings, "Setting" + row, names[i], i, height, gap);
            // The two volume rows keep a null value label for now. Volume makes theirs further
            // down, 120 wide instead of 380, to leave space for the track.
            if (row is not (PauseScreen.Row.Music or PauseScreen.Row.Effects))
            {
                values[i] = Caption(rows[i], "Value", "", 36f, UIPlace.At(Anchor.Right, -30f, 0f, 380f, height), TextAlign.Right, true);
            }
        }
        var (musicSlider, musicPercent) = Volume(rows[(int)PauseScreen.Row.Music], height);
        var (effectsSlider, effectsPercent) = Volume(rows[(int)PauseScreen.Row.Effects], height);
        values[(int)PauseScreen.Row.Music] = musicPercent;
        values[(int)PauseScreen.Row.Effects] = effectsPercent;
        // Index 8 is the place after the eight settings. Another setting would have to move this
        // index and raise the panel's row count of 9 as well.
        var back = RowButton(settings, "BackButton", "Back", 8, height, gap);

        var screen = canvas.gameObject.AddComponent(new PauseScreen
        {
            root = dim.gameObject,
            policy = policy,
            pausePanel = pause.gameObject,
            resumeButton = resume,
            settingsButton = openSettings,
            settingsPanel = settings.gameObject,
            musicSlider = musicSlider,
            musicPercent = musicPercent,
            effectsSlider = effectsSlider,
            effectsPercent = effectsPercent,
            rows = rows,
            values = values,
            backButton = back,
        });
        // The listeners are methods of the screen component, so they can be attached only once it
        // exists.
        resume.onClick.AddListener(screen.Close);
        openSettings.onClick.AddListener(screen.OpenSettings);
        quitToMenu.onClick.AddListener(screen.QuitToMenu);
        quit.onClick.AddListener(screen.QuitGame);
        for (var i = 0; i < rows.Length; i++)
        {
            // This copy is needed because a for loop has one i shared by all its closures. A
            // lambda using i directly would see 8 at every click, while row is a new variable in
            // each pass.
            var row = (PauseScreen.Row)i;
            rows[i].onClick.AddListener(() => screen.Change(row, 1));
        }
        back.onClick.AddListener(screen.Back);
        // The component sits on the canvas object, which stays active; just the visible part below
        // it is switched off.
        dim.gameObject.SetActive(false);
        return screen;
    }

    // A box with a title on top, the rows below it and the keys' hint under them, centred on the screen.
    private static Image Panel(Image dim, string name, string title, int rows, float rowHeight, float gap)
    {
        // There is one gap fewer than there are rows. Four rows of 90 with gaps of 16 give 360 +
        // 48 = 408, so the box is 150 + 408 + 90 = 648 tall.
        var list = rows * rowHeight + (rows - 1) * gap;
        var box = UIFactory.CreatePanel(dim, name, Box, UIPlace.Centered(BoxWidth, TitleRoom + list + HintRoom), 48f);
        Caption(box, "Title", title, 84f, UIPlace.At(Anchor.Top, 0f, 24f, BoxWidth - 80f, 110f), TextAlign.Center, true)
            .color = SceneUI.Accent;
        Caption(box, "Hint", "\u2191\u2193 choose   \u2190\u2192 change   Enter / A select   Esc / B back", 30f,
            UIPlace.At(Anchor.Bottom, 0f, -22f, BoxWidth - 60f, 50f), TextAlign.Center, false).color = Hint;
        return box;
    }

    /// <summary>
    /// Rows are measured down from the box's top in steps of height plus gap. With 90 and 16, row 2
    /// starts at 150 + 2 * 106 = 362.
    /// </summary>
    private static UIPlace RowPlace(int index, float height, float gap) =>
        UIPlace.At(Anchor.Top, 0f, TitleRoom + index * (height + gap), RowWidth, height);

    private static Button RowButton(Image box, string name, string caption, int index, float height, float gap) =>
        UIFactory.CreateButton(box, name, caption, RowPlace(index, height, gap), RowColor, 42f, null, height * 0.4f);

    private static Button SettingRow(Image box, string name, string caption, int index, float height, float gap)
    {
        // The button's own caption stays empty, because the setting's name is a separate label at
        // the left and the right side is kept for a value or slider.
        var button = UIFactory.CreateButton(box, name, "", RowPlace(index, height, gap), RowColor, 40f, null, height * 0.4f);
        Caption(button, "Name", caption, 40f, UIPlace.At(Anchor.Left, 36f, 0f, 400f, height), TextAlign.Left, false);
        return button;
    }

    // The track sits between the row's name and its percentage, so the knob never covers the number.
    private static (Slider slider, Label percent) Volume(Button row, float height)
    {
        // The track runs from 440 to 660 in a row 840 wide, and the percentage starts at 840 - 30
        // - 120 = 690. A knob 44 wide centred on the track's far end reaches 682, so it stays
        // clear of the number.
        var track = UIFactory.CreatePanel(row, "Slider", Track, UIPlace.At(Anchor.Left, 440f, 0f, 220f, 20f), 10f);
        var fill = UIFactory.CreatePanel(track, "Fill", SceneUI.Play, UIPlace.Fill(), 10f);
        // The fill and the knob ignore the pointer, so a press on either lands on the track, which
        // carries the Slider.
        fill.raycastTarget = false;
        var knob = UIFactory.CreateImage(track, "Knob", UIPlace.At(Anchor.Left, 0f, 0f, 44f, 44f), Color.white, ImageShape.Circle);
        knob.raycastTarget = false;
        // With a central pivot, the handle's position means the middle of the knob and not one of
        // its edges.
        knob.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        var slider = track.gameObject.AddComponent<Slider>();
        slider.steps = 10;
        slider.fill = fill;
        slider.handle = knob.rectTransform;
        var percent = Caption(row, "Value", "", 36f, UIPlace.At(Anchor.Right, -30f, 0f, 120f, height), TextAlign.Right, true);
        return (slider, percent);
    }

    private static PrivacyPolicyPanel BuildPolicy()
    {
        const float width = 1000f;
        const float height = 1040f;
        const float lineHeight = 48f;
        var canvas = UIFactory.CreateCanvas("PolicyCanvas", PolicySortingOrder);
        GameObject.DontDestroyOnLoad(canvas.gameObject);
        var dim = UIFactory.CreatePanel(canvas, "PolicyDim", Dim);

        var box = UIFactory.CreatePanel(dim, "PolicyBox", Box, UIPlace.Centered(width, height), 48f);
        Caption(box, "PolicyTitle", "Privacy policy", 64f, UIPlace.At(Anchor.Top, 0f, 28f, width - 80f, 90f), TextAlign.Center, true)
            .color = SceneUI.Accent;
        // The page length comes from the panel, but the room for it is fixed here: lines start at
        // 130 and the status line at 710. Twelve lines end at 130 + 12 * 48 = 706; a thirteenth
        // would run into the status.
        var lines = new Label[PrivacyPolicyPanel.LinesPerPage];
        for (var i = 0; i < lines.Length; i++)
        {
            lines[i] = Caption(box, "PolicyLine" + (i + 1), "", 32f,
                UIPlace.At(Anchor.Top, 0f, 130f + i * lineHeight, width - 100f, lineHeight), TextAlign.Left, false);
        }
        var status = Caption(box, "PolicyStatus", "", 30f, UIPlace.At(Anchor.Top, 0f, 710f, width - 80f, 50f), TextAlign.Center, false);
        status.color = SceneUI.Accent;

        // Next comes first: the keys start on it, so Return pages on.
        var next = UIFactory.CreateButton(box, "PolicyNextButton", "NEXT", UIPlace.At(Anchor.Top, 330f, 770f, 240f, 90f),
            Muted, 40f, null, 36f);
        var previous = UIFactory.CreateButton(box, "PolicyPreviousButton", "BACK", UIPlace.At(Anchor.Top, -330f, 770f, 240f, 90f),
            Muted, 40f, null, 36f);
        var pageLabel = Caption(box, "PolicyPage", "", 34f, UIPlace.At(Anchor.Top, 0f, 770f, 380f, 90f), TextAlign.Center, false);
        // This button spans -450 to 0 from the box's middle and CLOSE spans 50 to 450, so they
        // stand 50 apart with equal margins in a box 1000 wide.
        var open = UIFactory.CreateButton(box, "PolicyOpenButton", "OPEN THE FILE", UIPlace.At(Anchor.Bottom, -225f, -40f, 450f, 110f),
            Color.FromHex("#4A5BD4"), 40f, null, 36f);
        var close = UIFactory.CreateButton(box, "PolicyCloseButton", "CLOSE", UIPlace.At(Anchor.Bottom, 250f, -40f, 400f, 110f),
            SceneUI.Play, 44f, null, 36f);
        // The policy's path is joined here but the file is not opened, so a missing file does not
        // stop the screen from being built.
        var panel = canvas.gameObject.AddComponent(new PrivacyPolicyPanel
        {
            root = dim.gameObject,
            policyPath = Path.Combine(Application.packagedDataPath, GameLinks.PrivacyPolicyFileName),
            lines = lines,
            status = status,
            nextButton = next,
            previousButton = previous,
            pageLabel = pageLabel,
            openButton = open,
        });
        next.onClick.AddListener(panel.NextPage);
        previous.onClick.AddListener(panel.PreviousPage);
        open.onClick.AddListener(panel.OpenFile);
        // The close button is not among the panel's fields; this listener is its link to the
        // panel.
        close.onClick.AddListener(panel.Close);
        dim.gameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Labels made here ignore the pointer, so a caption lying on a button does not swallow its
    /// clicks. The colour starts as SceneUI.Text, and callers that want another set it on the
    /// returned label.
    /// </summary>
    private static Label Caption(Component parent, string name, string text, float size, UIPlace place, TextAlign align, bool bold)
    {
        var label = UIFactory.CreateLabel(parent, name, text, size, SceneUI.Text, place, align, bold);
        label.raycastTarget = false;
        return label;
    }
}
