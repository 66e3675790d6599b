/*
 * Draws the simulated network's banner and full-screen card, and reports the card's progress back
 * to that network. Create builds both canvases hidden under one object; OpenCard then starts a
 * countdown, Update runs it down, and CloseCard ends the card and tells the network. The network's
 * CountdownEnded call precedes CardClosed only when the countdown ran out. While a card is up the
 * time scale is 0, so all card timing uses unscaled time, and the scale found at opening is put
 * back on closing or destruction.
 */
using System.Globalization;
using Abductory.Engine.Core;
using Abductory.Engine.UI;

namespace Abductory.Game.Platform;

/// <summary>
/// What the simulated advert network puts on screen: the banner strip and the full-screen advert card. It
/// holds the game (time scale 0) while a card is up and counts down in real time.
/// </summary>
public sealed class AdScreen : Component
{
    /// <summary>
    /// Larger than the banner's order, so an open card covers the strip.
    /// </summary>
    public const int CardSortingOrder = 100;
    public const int BannerSortingOrder = 50;
    // The banner keeps clear of the joystick (bottom left) and the HUD's buttons (right side).
    public const float BannerWidth = 760f;
    public const float BannerHeight = 96f;

    private static readonly Color Night = Color.FromHex("#141A3D");
    private static readonly Color Alien = Color.FromHex("#66E05A");
    private static readonly Color Beam = Color.FromHex("#9DFF8A");

    private readonly SimulatedAdNetwork network;
    private readonly Canvas card;
    private readonly Canvas banner;
    private readonly RectTransform bannerStrip;
    private readonly Label title;
    private readonly Label caption;
    private readonly Label countdownText;
    private readonly Image countdownRing;
    private readonly Image closeImage;
    private readonly AdCardScene diorama;
    /// <summary>
    /// The full length of the current countdown, kept so that Update can turn the seconds left into
    /// a fraction for the ring.
    /// </summary>
    private float countdown;
    private float left;
    /// <summary>
    /// True only while the seconds run down. The card stays open after this turns false, waiting
    /// for its close button.
    /// </summary>
    private bool counting;
    private EAdType showing;
    /// <summary>
    /// The time scale to put back when the card goes; OpenCard never stores 0 here.
    /// </summary>
    private float heldTimeScale = 1f;

    /// <summary>
    /// Read from the canvas itself, so activating or deactivating the card's object is what opens
    /// or closes it, with no second flag to keep in step.
    /// </summary>
    public bool IsCardOpen => card.gameObject.activeSelf;

    /// <summary>The screen whose card is up, if any (the autopilot waits it out).</summary>
    public static AdScreen? Showing => openCard is not null && Exists(openCard) && openCard.IsCardOpen ? openCard : null;

    /// <summary>
    /// Kept in the current engine world instead of a static field, so one world's open card is not
    /// seen from another.
    /// </summary>
    private static AdScreen? openCard { get => EngineWorld.Current.Get<AdScreen>(); set => EngineWorld.Current.Set(value); }

    /// <summary>Seconds left on the open card's countdown.</summary>
    public float SecondsLeft => left;

    private AdScreen(SimulatedAdNetwork network, Banner banner, Card card)
    {
        this.network = network;
        this.banner = banner.canvas;
        bannerStrip = banner.strip;
        this.card = card.canvas;
        title = card.title;
        caption = card.caption;
        countdownText = card.countdownText;
        countdownRing = card.countdownRing;
        closeImage = card.closeImage;
        diorama = card.scene;
    }

    /// <summary>
    /// The card is built before the screen because the constructor needs its parts, and the close
    /// button gets its listener last because CloseCard needs the finished screen.
    /// </summary>
    public static AdScreen Create(SimulatedAdNetwork network)
    {
        var go = GameObject.Create("AdScreen");
        DontDestroyOnLoad(go);
        var card = BuildCard(go.transform);
        var screen = go.AddComponent(new AdScreen(network, BuildBanner(go.transform), card));
        card.close.onClick.AddListener(screen.CloseCard);
        return screen;
    }

    protected override void Update()
    {
        var real = Time.unscaledDeltaTime;
        // The network gets real and scaled seconds separately: under a card the scaled value is 0
        // while the real one goes on. Card state is read after this call, so a change made inside
        // it counts in the same frame.
        network.Advance(real, Time.deltaTime);
        if (IsCardOpen)
        {
            diorama.Turn(real);
        }
        if (!IsCardOpen || !counting)
        {
            return;
        }
        left = MathF.Max(0f, left - real);
        // With 4.2 of 5 seconds left the ring is 0.84 full and the text reads 5. A countdown of
        // zero length would divide by zero, hence the guard.
        countdownRing.fillAmount = countdown > 0f ? left / countdown : 0f;
        countdownText.SetNumber((long)MathF.Ceiling(left));
        if (left > 0f)
        {
            return;
        }
        // Cleared before the network is told, so CountdownEnded comes once per card; later frames
        // return early above.
        counting = false;
        countdownText.text = "";
        closeImage.color = SceneColours.Ready;
        caption.text = showing == EAdType.REWARDED ? "Reward earned! Close to collect" : "Thanks for watching";
        network.CountdownEnded();
    }

    /// <summary>
    /// Resets everything the previous card changed, since the same canvas serves each advert. The
    /// close button works from the start; its colour only shows whether the countdown is over.
    /// </summary>
    public void OpenCard(EAdType type, float seconds)
    {
        showing = type;
        countdown = seconds;
        left = seconds;
        counting = true;
        title.text = type == EAdType.REWARDED ? "REWARDED AD" : "AD BREAK";
        caption.text = type == EAdType.REWARDED ? "Watch to the end for your reward" : "The game goes on in a moment";
        closeImage.color = SceneColours.Waiting;
        countdownRing.fillAmount = 1f;
        countdownText.SetNumber((long)MathF.Ceiling(seconds));
        // A scale of 0.5 comes back as 0.5, but 0 is stored as 1, so closing the card always sets
        // time moving.
        heldTimeScale = Time.timeScale > 0f ? Time.timeScale : 1f;
        Time.timeScale = 0f;
        card.gameObject.SetActive(true);
        diorama.Show(true);
        openCard = this;
    }

    /// <summary>The close button: a rewarded card closed before its countdown ends earns nothing.</summary>
    public void CloseCard()
    {
        // A repeated call does nothing, so the network hears of each closing once.
        if (!IsCardOpen)
        {
            return;
        }
        // The card's state is cleared and time restored before the network is called, so a card
        // opened from within CardClosed is not undone by the lines here.
        card.gameObject.SetActive(false);
        diorama.Show(false);
        counting = false;
        openCard = null;
        Time.timeScale = heldTimeScale;
        network.CardClosed();
    }

    /// <summary>
    /// Moves the strip before showing it, so it does not appear at its former edge. Positive y
    /// points down, so 12 at the top and -12 at the bottom both leave a 12-unit margin inside the
    /// screen.
    /// </summary>
    public void SetBanner(bool show, EBannerPosition position)
    {
        var y = position == EBannerPosition.TOP_CENTER ? 12f : -12f;
        UIPlace.At(position == EBannerPosition.TOP_CENTER ? Anchor.Top : Anchor.Bottom, 0f, y, BannerWidth, BannerHeight)
            .ApplyTo(bannerStrip);
        banner.gameObject.SetActive(show);
    }

    protected override void OnDestroy()
    {
        // Never leave the world held behind a card that is gone.
        if (IsCardOpen)
        {
            Time.timeScale = heldTimeScale;
        }
        // Another screen may have registered its own card since, and that entry must stay.
        if (openCard == this)
        {
            openCard = null;
        }
    }

    // ---- Building ----

    private sealed class Banner
    {
        public required Canvas canvas;
        public required RectTransform strip;
    }

    /// <summary>
    /// Carries the parts that change at run time from BuildCard to the constructor; fixed
    /// decoration is left out.
    /// </summary>
    private sealed class Card
    {
        public required Canvas canvas;
        public required Label title;
        public required Label caption;
        public required Label countdownText;
        public required Image countdownRing;
        public required Image closeImage;
        public required Button close;
        public required AdCardScene scene;
    }

    private static Banner BuildBanner(Transform parent)
    {
        var banner = UIFactory.CreateCanvas("AdBanner", BannerSortingOrder, parent);
        var strip = UIFactory.CreatePanel(banner, "Strip", Night, UIPlace.At(Anchor.Bottom, 0f, -12f, BannerWidth, BannerHeight), 20f);
        // Never takes a press: the joystick may be grabbed anywhere in the lower screen.
        strip.raycastTarget = false;
        var head = UIFactory.CreateImage(strip, "Alien", UIPlace.At(Anchor.Left, 20f, 0f, 66f, 66f), Alien, ImageShape.Circle);
        head.raycastTarget = false;
        Quiet(UIFactory.CreateLabel(strip, "Text", "ABDUCTORY  —  build monsters!", 36f, Color.white,
            UIPlace.Fill(104f, 0f, 100f, 0f), TextAlign.Left, true));
        var tag = UIFactory.CreatePanel(strip, "AdTag", SceneColours.Tag, UIPlace.At(Anchor.Right, -16f, 0f, 70f, 44f), 10f);
        tag.raycastTarget = false;
        Quiet(UIFactory.CreateLabel(tag, "Label", "AD", 28f, Night, UIPlace.Fill(), TextAlign.Center, true));
        banner.gameObject.SetActive(false);
        return new Banner { canvas = banner, strip = strip.rectTransform };
    }

    /// <summary>
    /// Creation order matters: later siblings lie over earlier ones, so the press-catching back
    /// panel comes first and the close button last.
    /// </summary>
    private static Card BuildCard(Transform parent)
    {
        var card = UIFactory.CreateCanvas("AdCard", CardSortingOrder, parent);
        // The scene of the game under the card's frame; its camera draws only while the card is up.
        var scene = AdCardScene.Build(parent);
        // Clear, yet it takes every press, so nothing under the card can be touched.
        UIFactory.CreatePanel(card, "Back", Night.WithAlpha(0f));
        // The bands are 4000 wide so that they reach both sides of wide screens; the gap between
        // them leaves the scene visible.
        UIFactory.CreatePanel(card, "TopBand", Night, UIPlace.At(Anchor.Top, 0f, 0f, 4000f, 290f)).raycastTarget = false;
        UIFactory.CreatePanel(card, "BottomBand", Night, UIPlace.At(Anchor.Bottom, 0f, 0f, 4000f, 250f)).raycastTarget = false;

        var title = UIFactory.CreateLabel(card, "Title", "", 44f, SceneColours.Tag, UIPlace.At(Anchor.Top, 0f, 34f, 660f, 60f),
            TextAlign.Center, true);
        Quiet(UIFactory.CreateLabel(card, "Game", "ABDUCTORY", 112f, Alien, UIPlace.At(Anchor.Top, 0f, 100f, 660f, 150f),
            TextAlign.Center, true)).outline = true;
        Quiet(UIFactory.CreateLabel(card, "Pitch", "Catch them. Build monsters. Take the base!", 46f, Color.white,
            UIPlace.At(Anchor.Bottom, 0f, -150f, 1400f, 64f), TextAlign.Center, true)).outline = true;
        var caption = Quiet(UIFactory.CreateLabel(card, "Caption", "", 38f, Beam, UIPlace.At(Anchor.Bottom, 0f, -60f, 1400f, 56f),
            TextAlign.Center, true));
        Quiet(title);

        UIFactory.CreateImage(card, "CountdownTrack", UIPlace.At(Anchor.TopLeft, 50f, 60f, 150f, 150f), Color.FromHex("#3A4690"),
            ImageShape.Circle).raycastTarget = false;
        var countdownRing = UIFactory.CreateImage(card, "Countdown", UIPlace.At(Anchor.TopLeft, 50f, 60f, 150f, 150f), SceneColours.Tag,
            ImageShape.Circle);
        countdownRing.fillMethod = FillMethod.Radial360;
        countdownRing.raycastTarget = false;
        // Covers the middle of the 150-wide disc, leaving a rim of (150 - 116) / 2 = 17 that reads
        // as a ring.
        var inner = UIFactory.CreateImage(countdownRing, "Inner", UIPlace.Centered(116f, 116f), Night, ImageShape.Circle);
        inner.raycastTarget = false;
        var countdownText = Quiet(UIFactory.CreateLabel(inner, "Seconds", "", 64f, Color.white, UIPlace.Fill(), TextAlign.Center, true));

        // Keeps its raycast target, unlike the bands, labels and ring, so it can be pressed above
        // the back panel.
        var close = UIFactory.CreateButton(card, "AdCloseButton", "X", UIPlace.At(Anchor.TopRight, -50f, 60f, 130f, 130f),
            SceneColours.Waiting, 64f, null, 65f);
        var closeImage = close.gameObject.GetComponent<Image>()!;
        card.gameObject.SetActive(false);
        return new Card
        {
            canvas = card,
            title = title,
            caption = caption,
            countdownText = countdownText,
            countdownRing = countdownRing,
            closeImage = closeImage,
            close = close,
            scene = scene,
        };
    }

    /// <summary>
    /// Stops a label from taking presses and returns the same label, so the call can wrap its
    /// creation.
    /// </summary>
    private static Label Quiet(Label label)
    {
        label.raycastTarget = false;
        return label;
    }

    private static class SceneColours
    {
        public static readonly Color Tag = Color.FromHex("#FFC43D");
        public static readonly Color Waiting = Color.FromHex("#6B7194");
        public static readonly Color Ready = Color.FromHex("#3DD68C");
    }
}
