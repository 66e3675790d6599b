/*
 * Joins, for each entry of a fixed table, one controller to a field pad, a display button and an
 * offer panel. Build walks the table: the pad and button are made and left inactive, the panel is
 * made transparent, and the controller then receives references to them. Back references, panel
 * clicks and the modal component follow, because they need the finished controller. Each
 * controller is then appended to the lists of the game manager and the advert component. The level
 * context must already hold the pad art, the display canvas, the game manager and the advert
 * component.
 */
using Abductory.Engine.Core;
using Abductory.Engine.UI;
using Abductory.Game.Adverts;
using Abductory.Game.Presentation;

namespace Abductory.Game.Scenes;

/// <summary>The level's three boosters: a pad in the field, a button on the display and an offer panel each.</summary>
public static class BoosterBuilder
{
    /// <summary>
    /// The name goes into object names, the caption onto the button and the panel title, and the
    /// placement becomes the controller's event name. An empty glyph is meaningful: it selects a
    /// drawn ring instead of text.
    /// </summary>
    private sealed record Kind(BoosterType type, string name, string caption, string glyph, string description, string colour,
        string placement);

    /// <summary>
    /// The order is a contract. An entry's index picks its pad in Build and its slot on the
    /// display, and DebugStage indexes the resulting controller list by the numeric value of
    /// BoosterType, so the order must agree with that enum too.
    /// </summary>
    private static readonly Kind[] Kinds =
    {
        new(BoosterType.speed, "Speed", "SPEED", "x2", "Walk twice as fast", "#FFC21A", "get_booster_speed"),
        new(BoosterType.capacity, "Capacity", "CAPACITY", "x3", "Carry three times as much", "#FF8A2A", "get_booster_capacity"),
        new(BoosterType.shield, "Shield", "SHIELD", "", "A shield around your saucer", "#3FC6F0", "get_booster_shield"),
    };

    public static void Build(LevelContext ctx)
    {
        var root = GameObject.Create("Boosters");
        var panels = UIFactory.CreateCanvas("BoosterPanels", 2);
        // Runs parallel to Kinds and is read with the same index, so a new kind needs its pad here
        // at the same position or the loop runs out of range.
        ZoneArt[] pads = { ctx.art.boosterSpeed, ctx.art.boosterCapacity, ctx.art.boosterShield };
        for (var i = 0; i < Kinds.Length; i++)
        {
            var kind = Kinds[i];
            var holder = GameObject.Create("Booster" + kind.name, root.transform);
            // The pad and the button sleep until their controller offers them, so they are made first; the panel's
            // buttons and its place among the panels are set just after the controller, below.
            var pad = Pad(pads[i]);
            var button = HudButton(ctx.hudCanvas, kind, i);
            var panel = BuildPanel(panels, kind);
            var controller = holder.AddComponent(new BoosterController
            {
                type = kind.type,
                gameManager = ctx.gameManager,
                adsShow = ctx.adsShow,
                eventName = kind.placement,
                boosterDelayToShow = BoosterTuning.DelayToShow,
                boosterDelayToHide = BoosterTuning.DelayToHide,
                boosterDelayToReshow = BoosterTuning.DelayToReshow,
                startTimeCount = BoosterController.MinMinutes,
                boosterTrigger = pad,
                buttonBooster = button,
                canvasGroup = panel.group,
                timeText = panel.time,
            });
            // Pad, button and controller refer to each other, so this half of the link can only be
            // made once the controller exists. The button's click listener was registered earlier,
            // but the button is still inactive here.
            pad.boosterController = controller;
            button.boosterController = controller;
            ConnectPanel(panels, panel, controller);
            ctx.gameManager.boosterControllers.Add(controller);
            ctx.adsShow.boosterControllers.Add(controller);
        }
    }

    private static BoosterTrigger Pad(ZoneArt art)
    {
        var root = art.root;
        // The volume and the trigger go on the art's own root, so deactivating that one object
        // hides the drawing and switches off the pad together. The returned component can still be
        // wired while its object is inactive.
        ZoneVolume.Add(root, art.radius);
        var pad = root.AddComponent<BoosterTrigger>();
        root.SetActive(false);
        return pad;
    }

    private static BoosterButton HudButton(Canvas canvas, Kind kind, int index)
    {
        var colour = Color.FromHex(kind.colour);
        // The index sets the height: slots fall at -85, 105 and 295, and a step of 190 against a
        // side of 170 leaves a gap of 20.
        var button = UIFactory.CreateButton(canvas, "ButtonBooster" + kind.name, "",
            UIPlace.At(Anchor.Left, 40f, -85f + index * 190f, 170f, 170f), colour, 40f, null, 85f);
        Glyph(button, kind, 90f, -14f, Color.white);
        UIFactory.CreateLabel(button, "Caption", kind.caption, 28f, SceneUI.Text,
            UIPlace.At(Anchor.Bottom, 0f, -18f, 170f, 36f), TextAlign.Center, true).outline = true;

        var badge = UIFactory.CreatePanel(button, "AdImage", Color.FromHex("#E8413C"), UIPlace.At(Anchor.TopRight, 14f, -14f, 74f, 50f), 16f);
        // The badge overlaps the button, so it must not take the pointer or clicks on that corner
        // would miss the button.
        badge.raycastTarget = false;
        UIFactory.CreateLabel(badge, "Text", "AD", 30f, Color.white, UIPlace.Fill(), TextAlign.Center, true);

        // The sideways offsets form a chain: the timer's 150 equals its own width, and the alert's
        // 410 is that 150 plus the alert's width of 260. Widening the timer means moving the alert
        // as well.
        var timer = UIFactory.CreateLabel(button, "TimerText", "2:00", 44f, Color.white,
            UIPlace.At(Anchor.Right, 150f, 0f, 150f, 70f), TextAlign.Left, true);
        timer.outline = true;
        var alert = UIFactory.CreatePanel(button, "TextWithTimerAlert", SceneUI.PanelDark,
            UIPlace.At(Anchor.Right, 410f, 0f, 260f, 60f), 24f);
        alert.raycastTarget = false;
        UIFactory.CreateLabel(alert, "Text", "Ending soon!", 34f, Color.FromHex("#FF6B6B"), UIPlace.Fill(), TextAlign.Center, true);

        var booster = button.gameObject.AddComponent(new BoosterButton
        {
            timerText = timer,
            timerBlinkTime = BoosterTuning.BlinkSeconds,
            timerBlinkColor = Color.FromHex("#FF4D4D"),
            textWithTimerAlert = alert.gameObject,
            adImage = badge.gameObject,
        });
        button.onClick.AddListener(booster.OpenBoosterPanel);
        // Timer and alert are switched off separately from the button, so waking the button later
        // does not reveal them. The advert badge keeps its active state and appears together with
        // the button.
        timer.gameObject.SetActive(false);
        alert.gameObject.SetActive(false);
        button.gameObject.SetActive(false);
        return booster;
    }

    // The booster's mark: its multiplier, or a bubble for the shield.
    private static void Glyph(Component parent, Kind kind, float size, float y, Color colour)
    {
        if (kind.glyph.Length > 0)
        {
            // Everything scales from size: 90 gives text of 67.5 in a box 126 wide and 90 high,
            // while the ring below would be 72 across and 10.8 thick.
            UIFactory.CreateLabel(parent, "Glyph", kind.glyph, size * 0.75f, colour, UIPlace.Centered(size * 1.4f, size, 0f, y),
                TextAlign.Center, true).outline = true;
            return;
        }
        var ring = UIFactory.CreateImage(parent, "Glyph", UIPlace.Centered(size * 0.8f, size * 0.8f, 0f, y), colour, ImageShape.Ring);
        ring.thickness = size * 0.12f;
        ring.raycastTarget = false;
    }

    /// <summary>
    /// Carries the pieces out of BuildPanel, since the controller needs the group and label at
    /// creation and the two buttons can only be wired afterwards.
    /// </summary>
    private sealed record OfferPanel(CanvasGroup group, Label time, Button accept, Button close);

    private static OfferPanel BuildPanel(Canvas canvas, Kind kind)
    {
        var group = UIFactory.CreateGroup(canvas, "PanelBooster" + kind.name, UIPlace.Fill());
        // Unlike the pad and the button, the panel stays active and is hidden through its group.
        // Transparency alone is not enough: the group would still catch the pointer over the whole
        // canvas.
        group.alpha = 0f;
        group.blocksRaycasts = false;
        group.interactable = false;
        // Created before the box so that the box is drawn over it.
        UIFactory.CreatePanel(group, "Dim", new Color(0f, 0f, 0f, 0.5f));
        var panel = UIFactory.CreatePanel(group, "Panel", Color.FromHex("#26306B"), UIPlace.Centered(900f, 640f), 48f);
        UIFactory.CreateLabel(panel, "Title", kind.caption + " BOOSTER", 62f, Color.FromHex(kind.colour),
            UIPlace.At(Anchor.Top, 0f, 44f, 720f, 100f), TextAlign.Center, true).outline = true;
        var icon = UIFactory.CreateImage(panel, "Icon", UIPlace.Centered(150f, 150f, 0f, -80f), Color.FromHex(kind.colour),
            ImageShape.Circle);
        icon.raycastTarget = false;
        Glyph(icon, kind, 110f, 0f, Color.white);
        UIFactory.CreateLabel(panel, "Description", kind.description, 44f, SceneUI.Text, UIPlace.Centered(860f, 60f, 0f, 40f));
        var time = UIFactory.CreateLabel(panel, "TimeText", "2 minutes", 56f, SceneUI.Accent, UIPlace.Centered(860f, 70f, 0f, 110f),
            TextAlign.Center, true);
        var accept = UIFactory.CreateButton(panel, "ButtonWatch" + kind.name, "WATCH AD", UIPlace.At(Anchor.Bottom, 0f, -40f, 460f, 120f),
            SceneUI.Play, 54f, null, 40f);
        var close = UIFactory.CreateButton(panel, "ButtonClose" + kind.name, "X", UIPlace.At(Anchor.TopRight, -24f, 24f, 90f, 90f),
            Color.FromHex("#E8413C"), 54f, null, 45f);
        return new OfferPanel(group, time, accept, close);
    }

    private static void ConnectPanel(Canvas canvas, OfferPanel panel, BoosterController controller)
    {
        panel.accept.onClick.AddListener(controller.ShowRewardBooster);
        panel.close.onClick.AddListener(controller.ClosePanelBooster);
        // The modal component sits on the panel's own object and is stored in the controller so
        // each can reach the other. Its dismissal runs PutAwayPanel, a different path from the
        // close button's ClosePanelBooster.
        controller.modalPanel = panel.group.gameObject.AddComponent(new ModalPanel { canvas = canvas, dismiss = controller.PutAwayPanel });
    }
}
