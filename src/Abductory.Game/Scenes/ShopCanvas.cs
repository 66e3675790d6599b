/*
 * Builds the upgrade shop's canvas with two tab bodies, one of hiring cards and one of player
 * upgrade cards, and returns the pieces as a Shop record. Setup takes two steps: Build runs first,
 * the upgrade zone is made from its result, and Connect then gives that zone to the modal panel
 * and the cards. The tabs and the close button call the HUD, while the price and advert buttons
 * call the component on their own card. The tab bodies fill the same area, so one has to be hidden
 * while the other is shown. The canvas is returned hidden.
 */
using Abductory.Engine.Core;
using Abductory.Engine.UI;
using Abductory.Game.Presentation;
using Abductory.Game.Shop;

namespace Abductory.Game.Scenes;

/// <summary>
/// The upgrade shop's screen: a canvas above the HUD with the staff tab (four hiring cards) and the player
/// tab (capacity, speed and radius cards), the tab buttons and the close button.
/// </summary>
internal static class ShopCanvas
{
    private static readonly Color Panel = Color.FromHex("#26306B");
    private static readonly Color Card = Color.FromHex("#1B2250");
    private static readonly Color Tab = Color.FromHex("#3A4690");
    private static readonly Color Advert = Color.FromHex("#8E5CFF");
    private static readonly Color Close = Color.FromHex("#FF5A5A");
    private static readonly Color Muted = Color.FromHex("#AEB6E0");

    /// <summary>The shop's pieces the upgrade zone is made with.</summary>
    public sealed record Shop(GameObject canvas, ModalPanel modal, GameObject panelStaff, GameObject panelUpgrade,
        List<HireButton> hireCards, HireButton catcherCard, UpgradeButton capacity, UpgradeButton playerSpeed, UpgradeButton beamRadius);

    /// <summary>
    /// The returned cards have no upgradeZone and the modal has no dismiss action yet, so Connect
    /// must run before the shop is used.
    /// </summary>
    public static Shop Build(LevelContext ctx)
    {
        var hud = ctx.hud;
        var canvas = UIFactory.CreateCanvas("CanvasUpgrade");
        // The shop's three cards need a wide screen; a narrower one shows them smaller rather than cut off.
        canvas.fitSize = new Vector2(1640f, 1000f);
        var modal = canvas.gameObject.AddComponent(new ModalPanel { canvas = canvas });

        UIFactory.CreatePanel(canvas, "Dim", new Color(0f, 0f, 0f, 0.55f));
        // Against the fit size of 1640 by 1000, this panel leaves 40 free at each side. Of the 180
        // left in height, the shift of 30 makes 60 on one side and 120 on the other.
        var panel = UIFactory.CreatePanel(canvas, "ShopPanel", Panel, UIPlace.Centered(1560f, 820f, 0f, 30f), 48f);

        var staffTab = UIFactory.CreateButton(panel, "TabStaff", "STAFF", UIPlace.At(Anchor.Top, -210f, 30f, 380f, 100f), Tab, 48f,
            null, 30f);
        staffTab.onClick.AddListener(hud.OpenStaff);
        var playerTab = UIFactory.CreateButton(panel, "TabPlayer", "PLAYER", UIPlace.At(Anchor.Top, 210f, 30f, 380f, 100f), Tab,
            48f, null, 30f);
        playerTab.onClick.AddListener(hud.OpenUpgrade);
        var close = UIFactory.CreateButton(panel, "CloseShopButton", "X", UIPlace.At(Anchor.TopRight, -30f, 30f, 100f, 100f),
            Close, 56f, null, 50f);
        close.onClick.AddListener(hud.ClosePanelUpgrade);

        // StaffPanel fills this list in worker id order. The catcher's card is returned separately
        // and is not in the list.
        var hireCards = new List<HireButton>();
        var panelStaff = StaffPanel(ctx, panel, hireCards, out var catcherCard).gameObject;
        var panelUpgrade = PlayerPanel(ctx, panel, out var capacity, out var playerSpeed, out var beamRadius).gameObject;
        // The staff tab's body stays active, so it is the one seen when the canvas is first shown.
        panelUpgrade.SetActive(false);
        canvas.gameObject.SetActive(false);
        return new Shop(canvas.gameObject, modal, panelStaff, panelUpgrade, hireCards, catcherCard, capacity, playerSpeed, beamRadius);
    }

    /// <summary>Hands the shop's panel and cards the zone made from them.</summary>
    public static void Connect(Shop shop, UpgradeZone zone)
    {
        // The zone needs the shop's pieces to be made and the cards need the zone, so this half of
        // the links waits until both exist.
        shop.modal.dismiss = zone.PutAway;
        zone.modalPanel = shop.modal;
        for (var i = 0; i < shop.hireCards.Count; i++)
        {
            shop.hireCards[i].upgradeZone = zone;
        }
        // The catcher's card is not in hireCards, so the loop above does not reach it.
        shop.catcherCard.upgradeZone = zone;
        shop.capacity.upgradeZone = zone;
        shop.playerSpeed.upgradeZone = zone;
        shop.beamRadius.upgradeZone = zone;
    }

    // The tab's body below the tab buttons, with a bar under its own tab so the open tab reads at a glance.
    private static RectTransform TabBody(Image panel, string name, float tabX)
    {
        // The body fills the whole panel, so positions inside it are measured from the same edges
        // as the tab buttons.
        var body = UIFactory.CreateObject(panel, name, UIPlace.Fill(0f, 0f, 0f, 0f));
        // The tab buttons end at 30 + 100 = 130, so the bar lies 4 below them. tabX must equal the
        // x of the matching button, -210 for staff and 210 for player, or the bar would mark the
        // wrong place.
        UIFactory.CreatePanel(body, "OpenTabMark", SceneUI.Accent, UIPlace.At(Anchor.Top, tabX, 134f, 300f, 10f), 5f)
            .raycastTarget = false;
        return body;
    }

    // ---- Staff ----

    private static RectTransform StaffPanel(LevelContext ctx, Image panel, List<HireButton> hireCards, out HireButton catcherCard)
    {
        var body = TabBody(panel, "PanelStaff", -210f);
        // The catcher's card is the last of the row.
        var offers = ShopTuning.Offers;
        // The worker id is also the index into the offers, so the table needs at least CatcherID +
        // 1 entries; a shorter one would throw here or at the catcher's card.
        for (var id = 0; id < HireButton.CatcherID; id++)
        {
            hireCards.Add(HireCard(ctx, body, id, offers[id], CardX(id)));
        }
        catcherCard = HireCard(ctx, body, HireButton.CatcherID, offers[HireButton.CatcherID], CardX(HireButton.CatcherID));
        return body;
    }

    /// <summary>
    /// Centres a row of four cards: ids 0 to 3 give -555, -185, 185 and 555. Cards 340 wide at a
    /// step of 370 leave gaps of 30, and the outer edges at 725 stay inside the panel's half width
    /// of 780. The 1.5 is the middle of 0 to 3 and would change with the number of cards.
    /// </summary>
    private static float CardX(int id) => (id - 1.5f) * 370f;

    private static HireButton HireCard(LevelContext ctx, RectTransform body, int id, ShopTuning.WorkerOffer offer, float x)
    {
        // The card starts at 170, below the tab bar, and ends at 810 in a panel 820 tall, so it
        // has 10 units to spare.
        var card = UIFactory.CreatePanel(body, "HireCard" + id, Card, UIPlace.At(Anchor.Top, x, 170f, 340f, 640f), 36f);
        UIFactory.CreateLabel(card, "Title", offer.title, 38f, SceneUI.Accent, UIPlace.At(Anchor.Top, 0f, 20f, 320f, 50f),
            TextAlign.Center, true);
        Portrait(card, offer.icon, WorkerColour(id));

        // Buy and Hired are two faces of the card in the same spot. Buy starts visible and Hired
        // hidden, and HireButton gets both objects so that it can switch them.
        var buy = UIFactory.CreateObject(card, "Buy", UIPlace.At(Anchor.Top, 0f, 250f, 320f, 170f));
        UIFactory.CreateLabel(buy, "Duty", offer.duty, 28f, Muted, UIPlace.At(Anchor.Top, 0f, 10f, 320f, 40f));
        UIFactory.CreateLabel(buy, "Hire", "HIRE", 48f, SceneUI.Text, UIPlace.At(Anchor.Top, 0f, 70f, 320f, 60f),
            TextAlign.Center, true);

        var hired = UIFactory.CreateObject(card, "Hired", UIPlace.At(Anchor.Top, 0f, 250f, 320f, 170f));
        var levelText = UIFactory.CreateLabel(hired, "Level", "LVL 1", 44f, SceneUI.Text, UIPlace.At(Anchor.Top, 0f, 6f, 320f, 54f),
            TextAlign.Center, true);
        // The caption is right-aligned and ends at -60 + 90 = 30 from the card's middle, while its
        // number is left-aligned from 100 - 60 = 40. The pair thus reads as one line with a gap of
        // 10.
        UIFactory.CreateLabel(hired, "CarriesCaption", "Carries", 30f, Muted, UIPlace.At(Anchor.Top, -60f, 66f, 180f, 44f),
            TextAlign.Right);
        var capacityText = UIFactory.CreateLabel(hired, "Carries", "1", 36f, SceneUI.Text, UIPlace.At(Anchor.Top, 100f, 66f, 120f, 44f),
            TextAlign.Left, true);
        UIFactory.CreateLabel(hired, "SpeedCaption", "Work rate", 30f, Muted, UIPlace.At(Anchor.Top, -60f, 114f, 180f, 44f),
            TextAlign.Right);
        var percentText = UIFactory.CreateLabel(hired, "Speed", "100 %", 36f, SceneUI.Text,
            UIPlace.At(Anchor.Top, 100f, 114f, 120f, 44f), TextAlign.Left, true);
        hired.gameObject.SetActive(false);

        // Measured up from the card's bottom, the advert button covers 20 to 104 and the price
        // button 120 to 220, so they never overlap when both are shown.
        var price = PriceButton(card, "HireButton" + id, -120f, out var costText);
        var advert = AdvertButton(card, "HireAdsButton" + id, -20f);
        // The exclamation mark on the Image lookup just silences the compiler's null warning. It
        // relies on the button's object carrying an Image, which is not checked here.
        var ui = card.gameObject.AddComponent(new HireButton
        {
            gameManager = ctx.gameManager,
            hud = ctx.hud,
            adsShow = ctx.adsShow,
            jsonReader = ctx.jsonReader,
            analytics = ctx.analytics,
            workerID = id,
            isAssistantCatch = id == HireButton.CatcherID,
            cost = offer.cost,
            baseCost = offer.baseCost,
            multiplier = offer.multiplier,
            buy = buy.gameObject,
            hired = hired.gameObject,
            levelText = levelText,
            capacityText = capacityText,
            percentText = percentText,
            costText = costText,
            btnBuy = price.gameObject.GetComponent<Image>()!,
            btnAds = advert.gameObject,
        });
        // AddRange copies the numbers into the card's own list, so a change to one card's list
        // does not reach another's.
        ui.speedPercentUpgrades.AddRange(ShopTuning.WorkerSpeedPercents());
        // One button serves both for hiring and for later upgrades; the card component decides
        // which of the two a press means.
        price.onClick.AddListener(ui.BuyOrUpgradeWorker);
        advert.onClick.AddListener(ui.ShowRewardUpgradeByAds);

        // Just the first worker's card gets the tutorial hand; the others leave tutor unset.
        if (id == 0)
        {
            ui.tutor = Hand(card, "TutorHire");
        }
        return ui;
    }

    // ---- Player ----

    private static RectTransform PlayerPanel(LevelContext ctx, Image panel, out UpgradeButton capacity, out UpgradeButton playerSpeed,
        out UpgradeButton beamRadius)
    {
        var body = TabBody(panel, "PanelUpgrade", 210f);
        // Capacity passes null for percents because its stat is a plain count, while speed and
        // beam show percentages. Cards 440 wide at -470, 0 and 470 leave gaps of 30.
        capacity = UpgradeCard(ctx, body, UpgradeButton.CapacityID, "CAPACITY", "capacity", -470f, ShopTuning.CapacityCosts, null);
        playerSpeed = UpgradeCard(ctx, body, UpgradeButton.SpeedID, "SPEED", "speed", 0f, ShopTuning.SpeedCosts,
            ShopTuning.SpeedPercents);
        beamRadius = UpgradeCard(ctx, body, UpgradeButton.RadiusID, "BEAM", "beam", 470f, ShopTuning.RadiusCosts,
            ShopTuning.RadiusPercents);
        return body;
    }

    /// <summary>
    /// Builds one player upgrade card. The kind picks the caption and the purchase method, and
    /// whether percents is null picks which text field the stat label fills and whether a percent
    /// sign is drawn.
    /// </summary>
    private static UpgradeButton UpgradeCard(LevelContext ctx, RectTransform body, int kind, string title, string icon, float x,
        int[] costs, int[]? percents)
    {
        var card = UIFactory.CreatePanel(body, "UpgradeCard" + title, Card, UIPlace.At(Anchor.Top, x, 170f, 440f, 640f), 36f);
        UIFactory.CreateLabel(card, "Title", title, 44f, SceneUI.Accent, UIPlace.At(Anchor.Top, 0f, 16f, 420f, 56f),
            TextAlign.Center, true);
        Portrait(card, icon, Color.FromHex("#3DD6C6"));

        var levelText = UIFactory.CreateLabel(card, "Level", "LVL 1", 44f, SceneUI.Text,
            UIPlace.At(Anchor.Top, 0f, 250f, 420f, 54f), TextAlign.Center, true);
        // The last arm catches any kind other than capacity and speed, so a new kind would get the
        // beam's caption until it has an arm of its own. The purchase switch below works the same
        // way.
        var caption = kind switch
        {
            UpgradeButton.CapacityID => "Carries",
            UpgradeButton.SpeedID => "Walk speed",
            _ => "Beam reach",
        };
        UIFactory.CreateLabel(card, "StatCaption", caption, 30f, Muted, UIPlace.At(Anchor.Top, -70f, 312f, 220f, 44f),
            TextAlign.Right);
        // The number's box spans 50 to 150 from the middle and the percent sign's box starts at
        // 185 - 25 = 160, so three digits and the sign stay apart.
        var stat = UIFactory.CreateLabel(card, "Stat", "", 36f, SceneUI.Text, UIPlace.At(Anchor.Top, 100f, 312f, 100f, 44f),
            TextAlign.Left, true);
        if (percents is not null)
        {
            // The stat is a plain share of the starting value; the sign reads after it, as "112 %".
            UIFactory.CreateLabel(card, "StatUnit", "%", 36f, SceneUI.Text, UIPlace.At(Anchor.Top, 185f, 312f, 50f, 44f),
                TextAlign.Left, true);
        }

        // Both buttons hang under this one object, so hiding it takes them away together. It fills
        // the card, so their offsets from the bottom mean the same as on a hire card.
        var buy = UIFactory.CreateObject(card, "Buy", UIPlace.Fill());
        var price = PriceButton(buy, "UpgradeButton" + title, -120f, out var costText);
        var advert = AdvertButton(buy, "UpgradeAdsButton" + title, -20f);

        // The MAX plate has the price button's exact place and size, so it takes that button's
        // spot once it is shown in place of the Buy object. It starts hidden.
        var max = UIFactory.CreatePanel(card, "Max", SceneUI.Accent, UIPlace.At(Anchor.Bottom, 0f, -120f, 300f, 100f), 30f);
        UIFactory.CreateLabel(max, "Label", "MAX", 60f, Color.FromHex("#26306B"), UIPlace.Fill(), TextAlign.Center, true);
        max.gameObject.SetActive(false);

        // Exactly one of capacityText and percentText is set and the other is null, depending on
        // percents. Code that writes the stat has to allow for that.
        var button = card.gameObject.AddComponent(new UpgradeButton
        {
            gameManager = ctx.gameManager,
            hud = ctx.hud,
            adsShow = ctx.adsShow,
            jsonReader = ctx.jsonReader,
            analytics = ctx.analytics,
            UpgradeID = kind,
            levelText = levelText,
            capacityText = percents is null ? stat : null,
            percentText = percents is null ? null : stat,
            costText = costText,
            btnBuy = price.gameObject.GetComponent<Image>()!,
            btnAds = advert.gameObject,
            buy = buy.gameObject,
            max = max.gameObject,
        });
        button.costs.AddRange(costs);
        if (percents is not null)
        {
            button.percentTexts.AddRange(percents);
        }
        // The switch picks the method once, while the card is built, so a press goes straight to
        // it without testing the kind again.
        price.onClick.AddListener(kind switch
        {
            UpgradeButton.CapacityID => button.BuyCapacity,
            UpgradeButton.SpeedID => button.BuyPlayerSpeed,
            _ => button.BuyBeamRadius,
        });
        advert.onClick.AddListener(button.ShowRewardUpgrade);
        return button;
    }

    // ---- Shared pieces ----

    // A small picture of what the card buys, drawn from the UI's shapes.
    private static void Portrait(Image card, string icon, Color colour)
    {
        // The pointer passes through the portrait and, by way of Shape, through the figures drawn
        // on it.
        var disc = UIFactory.CreateImage(card, "Portrait", UIPlace.At(Anchor.Top, 0f, 80f, 160f, 160f), colour, ImageShape.Circle);
        disc.raycastTarget = false;
        var ink = Color.FromHex("#1B2250");
        // Names other than the three below fall through to the worker figure, which is how the
        // hire cards get theirs. A misspelt upgrade icon would also show a worker and raise no
        // error.
        switch (icon)
        {
            case "capacity":
                for (var i = 0; i < 3; i++)
                {
                    // Positive y points down, so the crates stack from the bottom: 34, -2 and -38.
                    // At 30 tall and 36 apart, they leave gaps of 6.
                    Shape(disc, "Crate" + i, UIPlace.Centered(84f, 30f, 0f, 34f - i * 36f), Color.white, ImageShape.RoundedRect);
                }
                break;
            case "speed":
                Shape(disc, "ArrowA", UIPlace.Centered(70f, 70f, -22f, 0f), Color.white, ImageShape.Arrow);
                Shape(disc, "ArrowB", UIPlace.Centered(70f, 70f, 26f, 0f), Color.white, ImageShape.Arrow);
                break;
            case "beam":
                var ring = Shape(disc, "Reach", UIPlace.Centered(120f, 120f), Color.white, ImageShape.Ring);
                ring.thickness = 10f;
                Shape(disc, "Core", UIPlace.Centered(44f, 44f), Color.white, ImageShape.Circle);
                break;
            default:
                // A worker: head with eyes over a body, in its own cap colour.
                Shape(disc, "Body", UIPlace.Centered(76f, 60f, 0f, 44f), Color.white, ImageShape.RoundedRect);
                var head = Shape(disc, "Head", UIPlace.Centered(86f, 80f, 0f, -18f), Color.FromHex("#3FD6C6"), ImageShape.Circle);
                // The eyes are children of the head, so their offsets count from its centre and
                // they move with it.
                Shape(head, "EyeL", UIPlace.Centered(16f, 24f, -16f, 2f), ink, ImageShape.Circle);
                Shape(head, "EyeR", UIPlace.Centered(16f, 24f, 16f, 2f), ink, ImageShape.Circle);
                Shape(disc, "Cap", UIPlace.Centered(80f, 22f, 0f, -56f), ink, ImageShape.RoundedRect);
                break;
        }
    }

    private static Image Shape(Component parent, string name, UIPlace place, Color colour, ImageShape shape)
    {
        var image = UIFactory.CreateImage(parent, name, place, colour, shape);
        image.cornerRadius = 10f;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>
    /// Makes the button with an empty caption, because the coin and the price are children of their
    /// own. The price label is handed back so that the card component can rewrite it.
    /// </summary>
    private static Button PriceButton(Component parent, string name, float y, out Label costText)
    {
        var button = UIFactory.CreateButton(parent, name, "", UIPlace.At(Anchor.Bottom, 0f, y, 300f, 100f), SceneUI.Play, 40f,
            null, 30f);
        UIFactory.CreateImage(button, "Coin", UIPlace.At(Anchor.Left, 26f, 0f, 62f, 62f), SceneUI.Accent, ImageShape.Coin)
            .raycastTarget = false;
        // The coin ends at 26 + 62 = 88, so the left inset of 96 keeps the centred price 8 clear
        // of it.
        costText = UIFactory.CreateLabel(button, "Cost", "0", 54f, SceneUI.Text, UIPlace.Fill(96f, 0f, 16f, 0f), TextAlign.Center,
            true);
        costText.outline = true;
        return button;
    }

    private static Button AdvertButton(Component parent, string name, float y)
    {
        var button = UIFactory.CreateButton(parent, name, "", UIPlace.At(Anchor.Bottom, 0f, y, 300f, 84f), Advert, 34f, null, 26f);
        var play = UIFactory.CreateImage(button, "Play", UIPlace.At(Anchor.Left, 24f, 0f, 44f, 44f), Color.white, ImageShape.Arrow);
        play.raycastTarget = false;
        UIFactory.CreateLabel(button, "Label", "FREE (AD)", 36f, SceneUI.Text, UIPlace.Fill(70f, 0f, 10f, 0f), TextAlign.Center, true);
        // The button starts hidden. Its object is passed to the card as btnAds, so the card
        // component has what it needs to show it.
        button.gameObject.SetActive(false);
        return button;
    }

    /// <summary>
    /// The hand lies across the price and advert buttons, covering 50 to 170 from the middle and 40
    /// to 160 up from the card's bottom. It must ignore the pointer, or it would block the very
    /// button it points at. It starts hidden and is returned as an object to be switched on.
    /// </summary>
    private static GameObject Hand(Image card, string name)
    {
        var hand = UIFactory.CreateImage(card, name, UIPlace.At(Anchor.Bottom, 110f, -40f, 120f, 120f), Color.white, ImageShape.Hand);
        hand.rotation = 300f;
        hand.raycastTarget = false;
        hand.gameObject.SetActive(false);
        return hand.gameObject;
    }

    // Matches each worker figure's colour, so a card and its worker read as one.
    private static Color WorkerColour(int id) => id switch
    {
        0 => Color.FromHex("#FF8A2A"),
        1 => Color.FromHex("#E0475B"),
        2 => Color.FromHex("#FF5FA2"),
        _ => Color.FromHex("#3FC6F0"),
    };
}
