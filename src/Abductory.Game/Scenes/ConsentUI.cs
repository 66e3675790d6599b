/*
 * Builds a consent panel in two languages, a rating invitation and a privacy button, and returns
 * the component that runs each. The builders share colours and the Caption helper but no changing
 * state, so none depends on another having run. Consent is hidden by deactivating its dim backdrop
 * while the canvas stays active, whereas the rating panel stays active inside a transparent group.
 * Consent and privacy both receive the policy address and an optional policy panel.
 */
using Abductory.Engine.Core;
using Abductory.Engine.UI;
using Abductory.Game.Analytics;
using Abductory.Game.Consent;
using Abductory.Game.Flow;

namespace Abductory.Game.Scenes;

/// <summary>The screens the player meets outside the game itself: consent, the rate invitation, the privacy link.</summary>
internal static class ConsentUI
{
    /// <summary>
    /// Higher than the rate canvas at 6 and the booster panels' canvas at 2, so consent lies on top
    /// when several are open.
    /// </summary>
    public const int ConsentSortingOrder = 20;
    public const int RateSortingOrder = 6;

    private static readonly Color PanelColor = Color.FromHex("#26306B");
    private static readonly Color Muted = Color.FromHex("#5B6794");
    private static readonly Color LinkColor = Color.FromHex("#4A5BD4");

    /// <summary>
    /// Each entry becomes one label on its own row, so line breaks are chosen here by hand and a
    /// sentence must fit the row's width.
    /// </summary>
    private static readonly string[] EnglishText =
    {
        "We and our advertising partners use data from this device",
        "to show adverts and to learn how the game is played.",
        "By pressing Accept you agree to this use of your data.",
        "Our privacy policy tells you how we handle it.",
    };

    private static readonly string[] RussianText =
    {
        "Мы и наши рекламные партнёры используем данные этого",
        "устройства, чтобы показывать рекламу и улучшать игру.",
        "Нажимая «Принять», вы соглашаетесь с такой обработкой данных.",
        "Подробнее — в нашей политике конфиденциальности.",
    };

    /// <summary>
    /// The consent panel of the loading scene. Its canvas outlives the scene, so a player who has not answered
    /// yet still sees it over the level.
    /// </summary>
    public static ConsentPanel BuildConsent(StartLevelDelay loader, PrivacyPolicyPanel? policy = null)
    {
        var canvas = UIFactory.CreateCanvas("GDPRCanvas", ConsentSortingOrder);
        // A narrow window shows the whole notice smaller rather than cut at its sides.
        canvas.fitSize = new Vector2(1480f, 840f);
        // Keeping the canvas object keeps everything below it, including the ConsentPanel
        // component added to it further down.
        GameObject.DontDestroyOnLoad(canvas.gameObject);

        // Serves as backdrop and as switch: box, buttons and texts are all its descendants, so
        // activating or deactivating this object governs the whole notice.
        var dim = UIFactory.CreatePanel(canvas, "GDPRPanel", new Color(0f, 0f, 0f, 0.6f));
        // The canvas fit size of 1480 by 840 is this box plus 40 on every side; enlarge both
        // together.
        var panel = UIFactory.CreatePanel(dim, "GDPRBox", PanelColor, UIPlace.Centered(1400f, 760f), 48f);
        // Both buttons are made without text because the wording depends on the language.
        // ConsentText repeats their anchors and offsets for the captions, so moving a button means
        // moving its caption there too.
        var link = UIFactory.CreateButton(panel, "PolicyButton", "", UIPlace.At(Anchor.Bottom, -270f, -60f, 640f, 110f),
            LinkColor, 40f, null, 36f);
        var accept = UIFactory.CreateButton(panel, "AcceptButton", "", UIPlace.At(Anchor.Bottom, 360f, -60f, 460f, 110f),
            SceneUI.Play, 40f, null, 36f);

        // The texts come last so their captions lie over the buttons.
        var en = ConsentText(panel, "en", "Your privacy", EnglishText, "PRIVACY POLICY", "ACCEPT");
        var ru = ConsentText(panel, "ru", "Ваша конфиденциальность", RussianText, "ПОЛИТИКА КОНФИДЕНЦИАЛЬНОСТИ",
            "ПРИНЯТЬ");
        // Both language groups are handed over inactive, so the notice has no wording until one of
        // them is activated.
        var gdpr = canvas.gameObject.AddComponent(new ConsentPanel
        {
            startLevelDelay = loader,
            gdprURL = GameLinks.PrivacyPolicy,
            policyPanel = policy,
            en = en,
            ru = ru,
            gdprPanel = dim.gameObject,
        });
        link.onClick.AddListener(gdpr.ShowPolicy);
        accept.onClick.AddListener(gdpr.AcceptButton);
        dim.gameObject.SetActive(false);
        return gdpr;
    }

    private static GameObject ConsentText(Image panel, string name, string title, string[] lines, string policy, string accept)
    {
        // Fills the box, so the captions' offsets are measured from the same edges as the
        // buttons'.
        var root = UIFactory.CreateObject(panel, name, UIPlace.Fill());
        Caption(root, "GDPRTitle", title, 72f, SceneUI.Accent, UIPlace.At(Anchor.Top, 0f, 50f, 1300f, 100f), true);
        for (var i = 0; i < lines.Length; i++)
        {
            // Rows start at 200, 270, 340 and 410 for four lines; more lines would run down toward
            // the buttons.
            Caption(root, "GDPRLine" + (i + 1), lines[i], 40f, SceneUI.Text, UIPlace.At(Anchor.Top, 0f, 200f + i * 70f, 1320f, 60f),
                false);
        }
        // Long captions are shrunk to fit the button: "PRIVACY POLICY" has 14 characters and gets
        // 38, the Russian caption has 27 and gets 29.
        var policySize = policy.Length > 20 ? 29f : 38f;
        Caption(root, "PolicyCaption", policy, policySize, SceneUI.Text, UIPlace.At(Anchor.Bottom, -270f, -60f, 620f, 110f), true);
        Caption(root, "AcceptCaption", accept, 48f, SceneUI.Text, UIPlace.At(Anchor.Bottom, 360f, -60f, 440f, 110f), true);
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    /// <summary>The rate invitation, invisible and letting the pointer through until shown.</summary>
    public static RatePanel BuildRate(AnalyticsEventSender? analytics)
    {
        var canvas = UIFactory.CreateCanvas("RateCanvas", RateSortingOrder);
        // The box of 1000 by 660 plus 40 on every side.
        canvas.fitSize = new Vector2(1080f, 740f);
        var group = UIFactory.CreateGroup(canvas, "RatePanel", UIPlace.Fill());
        group.alpha = 0f;
        group.blocksRaycasts = false;
        group.interactable = false;
        // Created before the buttons because their listeners are bound to its methods as they are
        // made.
        var rate = canvas.gameObject.AddComponent(new RatePanel { analytics = analytics, canvasGroup = group });

        UIFactory.CreatePanel(group, "RateDim", new Color(0f, 0f, 0f, 0.55f));
        var panel = UIFactory.CreatePanel(group, "RateBox", PanelColor, UIPlace.Centered(1000f, 660f), 48f);
        Caption(panel, "RateTitle", "Enjoying Abductory?", 72f, SceneUI.Accent, UIPlace.At(Anchor.Top, 0f, 50f, 900f, 100f), true);
        for (var i = 0; i < 5; i++)
        {
            // Offsets run -260, -130, 0, 130, 260, centred on the third star. The stars are
            // decoration and ignore the pointer; only the buttons respond.
            UIFactory.CreateImage(panel, "RateStar" + (i + 1), UIPlace.Centered(110f, 110f, (i - 2) * 130f, -90f), SceneUI.Accent,
                ImageShape.Star).raycastTarget = false;
        }
        Caption(panel, "RateText", "Give us five stars in the store: it helps a lot!", 40f, SceneUI.Text,
            UIPlace.Centered(920f, 60f, 0f, 40f), false);
        UIFactory.CreateButton(panel, "RateButton", "RATE", UIPlace.At(Anchor.Bottom, 210f, -50f, 400f, 120f), SceneUI.Play,
            56f, null, 40f).onClick.AddListener(rate.OpenStorePage);
        // Declining and closing with the X call different methods, so RatePanel can tell a refusal
        // from a dismissal.
        UIFactory.CreateButton(panel, "NoRateButton", "NO, THANKS", UIPlace.At(Anchor.Bottom, -210f, -50f, 400f, 120f), Muted,
            44f, null, 40f).onClick.AddListener(rate.ClosePanelNoRate);
        UIFactory.CreateButton(panel, "CloseRateButton", "X", UIPlace.At(Anchor.TopRight, -24f, 24f, 90f, 90f), Muted, 48f,
            null, 45f).onClick.AddListener(rate.ClosePanel);
        return rate;
    }

    /// <summary>A small link under the sound switches.</summary>
    public static PrivacyButton BuildPrivacy(Canvas hud, PrivacyPolicyPanel? policy = null)
    {
        var button = UIFactory.CreateButton(hud, "PrivacyButton", "Privacy", UIPlace.At(Anchor.TopRight, -40f, 170f, 260f, 64f),
            SceneUI.PanelDark, 32f, null, 32f);
        // No click listener is attached here; the component receives the button itself along with
        // the address and the optional panel.
        return button.gameObject.AddComponent(new PrivacyButton
        {
            privacyButton = button,
            PrivacyLink = GameLinks.PrivacyPolicy,
            policyPanel = policy,
        });
    }

    /// <summary>
    /// Captions ignore the pointer. The consent captions lie over their buttons and would otherwise
    /// swallow the clicks meant for them.
    /// </summary>
    private static void Caption(Component parent, string name, string text, float size, Color color, UIPlace place, bool bold) =>
        UIFactory.CreateLabel(parent, name, text, size, color, place, TextAlign.Center, bold).raycastTarget = false;
}
