/*
 * Builds the level's whole screen-space interface in one pass and wires it to the game objects
 * that drive it. Build creates the HUD canvas, puts a UIController and a PromptBar on it, then
 * makes the widgets and stores them in fields of that controller or of the LevelContext. Small
 * helpers make the repeated pieces: prompts, pointing hands, the effect pools and the win panel,
 * which has a canvas of its own. The class keeps no state, so later control lies with the
 * controller, the manager and the effects component. Pieces that appear only at certain moments
 * are built here switched off.
 */
using Abductory.Engine.Core;
using Abductory.Engine.UI;
using Abductory.Game.Presentation;

namespace Abductory.Game.Scenes;

/// <summary>The level's screen: money, joystick, monster-view button, tutorial prompts, win panel, curtain.</summary>
internal static class LevelHud
{
    /// <summary>
    /// Must run after LevelScene has set the manager and the save file, because the getters of
    /// ctx.gameManager and ctx.jsonReader throw while they are null. It must also run before
    /// LevelScene hands ctx.joystick and ctx.tutorHandFirst to the manager. Only ctx.analytics may
    /// be null here, when the level opens on its own.
    /// </summary>
    public static void Build(LevelContext ctx)
    {
        var canvas = UIFactory.CreateCanvas("HUD");
        ctx.hudCanvas = canvas;
        var hud = canvas.gameObject.AddComponent(new UIController
        {
            gameManager = ctx.gameManager,
            jsonReader = ctx.jsonReader,
            analytics = ctx.analytics,
        });
        ctx.hud = hud;
        // Closes the loop: the controller already holds the manager, and now the manager can reach
        // the controller.
        ctx.gameManager.uiController = hud;
        // Sits on the canvas object itself, the same object Prompt passes to PromptBar.Add, so it
        // is added before the first prompt is made.
        var prompts = canvas.gameObject.AddComponent<PromptBar>();
        prompts.hud = hud;
        prompts.gameManager = ctx.gameManager;

        // Money counter at the top centre.
        var moneyPanel = UIFactory.CreatePanel(canvas, "MoneyPanel", SceneUI.PanelDark,
            UIPlace.At(Anchor.Top, 0f, 24f, 380f, 110f), 40f);
        var moneyCoin = UIFactory.CreateImage(moneyPanel, "Coin", UIPlace.At(Anchor.Left, 22f, 0f, 76f, 76f), SceneUI.Accent,
            ImageShape.Coin);
        moneyCoin.raycastTarget = false;
        // The left inset of 110 keeps the digits off the coin, which starts at 22 and is 76 wide,
        // so ends at 98 and leaves a gap of 12.
        hud.moneyLabel = UIFactory.CreateLabel(moneyPanel, "MoneyText", "0", 72f, SceneUI.Text,
            UIPlace.Fill(110f, 0f, 24f, 0f), TextAlign.Left, true);

        // The level number, top left, clear of the money counter.
        var levelPanel = UIFactory.CreatePanel(canvas, "LevelPanel", SceneUI.PanelDark, UIPlace.At(Anchor.TopLeft, 32f, 24f, 260f, 90f), 36f);
        levelPanel.raycastTarget = false;
        hud.levelNumber = UIFactory.CreateLabel(levelPanel, "LevelText", "LEVEL 1", 50f, SceneUI.Accent, null, TextAlign.Center, true);

        ctx.joystick = UIFactory.CreateJoystick(canvas, "Joystick", UIPlace.At(Anchor.BottomLeft, 150f, -110f, 260f, 260f),
            110f, true);
        // Below the top bar, whatever the window's shape.
        ctx.joystick.activeArea = new Rect(0f, 300f, 100000f, 100000f);

        // Above the strike hint at the bottom centre, which a narrow screen brings under it.
        var monsterButton = UIFactory.CreateButton(canvas, "MonsterControllButton", "",
            UIPlace.At(Anchor.BottomRight, -40f, -380f, 190f, 190f), Color.FromHex("#8E5CFF"), 40f, null, 95f);
        UIFactory.CreateImage(monsterButton, "Eye", UIPlace.Centered(110f, 110f), Color.white, ImageShape.Icon).icon =
            "camera";
        UIFactory.CreateLabel(monsterButton, "Caption", "MONSTER", 30f, SceneUI.Text,
            UIPlace.At(Anchor.Bottom, 0f, 44f, 220f, 40f), TextAlign.Center, true);
        monsterButton.onClick.AddListener(hud.ChooseMonster);
        hud.MonsterControlButton = monsterButton.gameObject;
        hud.MonsterControlButton.SetActive(false);
        hud.tutorHandCameraMonster = Hand(canvas, "TutorHandCameraMonster", UIPlace.At(Anchor.BottomRight, -220f, -350f, 130f, 130f), 20f);
        // True while the button's object is still switched off, so this flag does not mirror the
        // button's visibility.
        hud.isActiveMonsterButton = true;

        hud.textTutorialCatch3Human = Prompt(canvas, hud, "TextTutorialChatch3Human", "Catch 3 humans with your beam");
        hud.textWalkToConveyor1 = Prompt(canvas, hud, "TextWalkToConveyer1", "Carry them to the bagging belt");
        hud.textDropAllToConveyor1 = Prompt(canvas, hud, "TextDropAllToConveyer1", "Stand in the zone to drop them all");
        hud.textGetAllFromConveyor1 = Prompt(canvas, hud, "TextGetAllFromConveyer1", "Pick up the bagged humans");
        hud.textWalkToConveyor2 = Prompt(canvas, hud, "TextWalkToConveyer2", "Take the bags to the parts belt");
        hud.textDropAllToConveyor2 = Prompt(canvas, hud, "TextDropAllToConveyer2", "Drop all the bags on the belt");
        hud.textGetAllFromConveyor2 = Prompt(canvas, hud, "TextGetAllFromConveyer2", "Pick up the body parts");
        hud.textWalkToMonster = Prompt(canvas, hud, "TextWalkToMonster", "Bring the parts to the monster builder");
        hud.textWalkToUpgrade = Prompt(canvas, hud, "TextWalkToUpgrade", "Walk to the upgrade pad");
        hud.textBuyUpgrades = Prompt(canvas, hud, "TextBuyUpgrades", "Hire an assistant");
        hud.textBuyUpgradesPlayer = Prompt(canvas, hud, "TextBuyUpgradesPlayer", "Now buy an upgrade for yourself");
        hud.textMoveToTrash = Prompt(canvas, hud, "TextMoveToTrash", "Throw the spare parts in the trash");
        hud.textTakeMetalPart = Prompt(canvas, hud, "TextTakeMetallPart", "Collect the metal parts");
        hud.tutorUpgrade2 = Hand(canvas, "TutorUpgrade2", UIPlace.At(Anchor.Center, 260f, -160f, 130f, 130f), 200f);

        // Kept on the context rather than the controller, because LevelScene passes this hand on
        // to the manager.
        ctx.tutorHandFirst = Hand(canvas, "TutorHandFirst", UIPlace.At(Anchor.BottomLeft, 230f, -150f, 140f, 140f), 300f);

        // Needs the money counter and the prompt bar made above: the effects component holds
        // references to the counter's coin and label and to the bar.
        ctx.juice = BuildJuice(canvas, moneyCoin.rectTransform, hud.moneyLabel, prompts);
        hud.WinPanel = BuildWinPanel(hud);

        // Over the HUD as the level opens; leaving the level raises it over every panel too.
        hud.fadeImage = SceneUI.CreateCurtain(UIFactory.CreateCanvas("CurtainCanvas"));
        // The HUD takes presses as it fades in; only the curtain that leaves the level holds them.
        hud.fadeImage.raycastTarget = false;
        // The same SceneUI.Curtain covers the screen while LevelScene.BuildInStages runs. Keep the
        // two equal, or the change from that cover to this curtain will show.
        hud.fadeIn = SceneUI.Curtain;
        hud.fadeOut = SceneUI.CurtainClear;
        SaveNotice.Place();
    }

    /// <summary>
    /// Pool sizes: BuildJuice makes exactly this many pieces up front and hands them all to
    /// JuiceFx.
    /// </summary>
    private const int Floaters = 8;
    private const int FlyingCoins = 12;

    /// <summary>The pooled pieces of the play effects: floating amounts, flying coins and the blow's flash.</summary>
    private static JuiceFx BuildJuice(Canvas canvas, RectTransform moneyCoin, Label moneyText, PromptBar prompts)
    {
        var floaters = new List<Label>(Floaters);
        var coins = new List<Image>(FlyingCoins);
        var root = GameObject.Create("Juice");
        for (var i = 0; i < Floaters; i++)
        {
            // Floaters stand in world space under the "Juice" root, while the coins and the flash
            // below belong to the HUD canvas.
            var floater = UIFactory.CreateWorldCanvas("Floater" + i, root.transform, Vector3.Zero, new Vector2(240f, 110f), 0.02f, 2);
            var label = UIFactory.CreateLabel(floater, "Amount", "+0", 84f, SceneUI.Accent, null, TextAlign.Center, true);
            label.outline = true;
            label.outlineColor = Color.FromHex("#5A3A00");
            // The canvas object is switched off, but the list keeps its label. Showing a floater
            // therefore means switching on the label's parent, not the label's own object.
            floater.gameObject.SetActive(false);
            floaters.Add(label);
        }
        for (var i = 0; i < FlyingCoins; i++)
        {
            var coin = UIFactory.CreateImage(canvas, "FlyingCoin" + i, UIPlace.At(Anchor.TopLeft, 0f, 0f, 56f, 56f), SceneUI.Accent,
                ImageShape.Coin);
            coin.raycastTarget = false;
            coin.gameObject.SetActive(false);
            coins.Add(coin);
        }
        // Starts both switched off and fully transparent, so it shows only once its object is
        // active and its alpha has been raised.
        var flash = UIFactory.CreateImage(canvas, "BlowFlash", UIPlace.Fill(), Color.white.WithAlpha(0f));
        flash.raycastTarget = false;
        flash.gameObject.SetActive(false);
        var fx = canvas.gameObject.AddComponent(new JuiceFx
        {
            prompts = prompts,
            moneyCoin = moneyCoin,
            moneyText = moneyText,
            flash = flash,
        });
        // Copies the references into the component's own lists, so later changes to the local
        // lists would not reach it.
        fx.floaters.AddRange(floaters);
        fx.coins.AddRange(coins);
        return fx;
    }

    /// <summary>
    /// Returns the dimming panel, not the canvas. The box, stars and button are its descendants, so
    /// switching that one object shows or hides them together.
    /// </summary>
    private static GameObject BuildWinPanel(UIController hud)
    {
        var canvas = UIFactory.CreateCanvas("WinCanvas", 3);
        var dim = UIFactory.CreatePanel(canvas, "WinPanel", new Color(0f, 0f, 0f, 0.55f));
        // Never put away: it is the level's last panel.
        dim.gameObject.AddComponent(new ModalPanel { canvas = canvas });
        var panel = UIFactory.CreatePanel(dim, "Panel", Color.FromHex("#26306B"), UIPlace.Centered(900f, 700f), 48f);
        UIFactory.CreateLabel(panel, "Title", "LEVEL COMPLETE!", 84f, SceneUI.Accent,
            UIPlace.At(Anchor.Top, 0f, 50f, 860f, 110f), TextAlign.Center, true).outline = true;
        for (var i = 0; i < 3; i++)
        {
            var size = i == 1 ? 170f : 130f;
            // The middle star is 170 wide at (0, -70); its neighbours are 130 wide at (-190, -50)
            // and (190, -50). Half widths of 85 and 65 against a spacing of 190 leave 40 between
            // them.
            UIFactory.CreateImage(panel, "Star" + (i + 1), UIPlace.Centered(size, size, (i - 1) * 190f, -50f + (i == 1 ? -20f : 0f)),
                SceneUI.Accent, ImageShape.Star).raycastTarget = false;
        }
        UIFactory.CreateLabel(panel, "Subtitle", "The humans' base has fallen", 42f, SceneUI.Text,
            UIPlace.Centered(860f, 60f, 0f, 90f));
        var button = UIFactory.CreateButton(panel, "WinButton", "CONTINUE", UIPlace.At(Anchor.Bottom, 0f, -45f, 460f, 130f),
            SceneUI.Play, 60f, null, 40f);
        button.onClick.AddListener(hud.OpenMenu);
        dim.gameObject.SetActive(false);
        return dim.gameObject;
    }

    private static GameObject Prompt(Canvas canvas, UIController hud, string name, string text)
    {
        // Every prompt gets this same place, so two shown together would cover each other.
        // Vertical offsets grow downwards, hence the negated gap to lift the panel off the bottom
        // edge.
        var panel = UIFactory.CreatePanel(canvas, name, SceneUI.PanelDark,
            UIPlace.At(Anchor.Bottom, 0f, -PromptBar.BottomGap, PromptBar.Width, PromptBar.Height), 30f);
        panel.raycastTarget = false;
        panel.gameObject.AddComponent(new TextHide { hud = hud });
        var label = UIFactory.CreateLabel(panel, "Text", text, 48f, SceneUI.Text, UIPlace.Fill(24f, 0f, 24f, 0f),
            TextAlign.Center, true);
        label.gameObject.AddComponent(new TextHide { hud = hud });
        // Each prompt made here is registered under PromptView.Carrier; one for another view would
        // need that passed in.
        PromptBar.Add(canvas.gameObject, panel.gameObject, PromptView.Carrier);
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    private static GameObject Hand(Canvas canvas, string name, UIPlace place, float rotation)
    {
        var hand = UIFactory.CreateImage(canvas, name, place, Color.white, ImageShape.Hand);
        hand.rotation = rotation;
        // The hand points at controls, so it must not take the press meant for what lies under it.
        hand.raycastTarget = false;
        hand.gameObject.SetActive(false);
        return hand.gameObject;
    }
}
