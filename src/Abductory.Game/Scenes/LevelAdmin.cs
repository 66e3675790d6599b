/*
 * Builds the debug panel for a level and wires it to an AdminPanel component that does the work.
 * Build lays out five value rows through Row, then a level chooser and a prompt switch, all placed
 * by RowY. The component is created once the fields exist, because it holds them, and the buttons
 * get their listeners only after that, because they call it. Outside a debug run nothing is
 * created and the result is null, so callers must allow for that.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Platform;
using Abductory.Engine.UI;
using Abductory.Game.Admin;

namespace Abductory.Game.Scenes;

/// <summary>
/// The developer's panel at the left edge, below the booster pop-up's timer and above the tutorial hand, clear of
/// the money counter and the prompts.
/// Only a --debug run has it at all; F1 shows and hides it.
/// </summary>
internal static class LevelAdmin
{
    public const int SortingOrder = 8;

    /// <summary>
    /// Columns must fit this width: caption 20 to 135, field 140 to 300, button 310 to 420, which
    /// leaves 20 at the right edge.
    /// </summary>
    private const float Width = 440f;
    private const float RowHeight = 72f;
    private const float FieldHeight = 58f;
    private static readonly Color FieldColor = Color.FromHex("#F2F4FF");
    private static readonly Color SetColor = Color.FromHex("#4A5BD4");

    public static AdminPanel? Build(LevelContext ctx)
    {
        if (!Application.isDebug)
        {
            return null;
        }
        var canvas = UIFactory.CreateCanvas("AdminCanvas", SortingOrder);
        var panel = UIFactory.CreatePanel(canvas, "AdminPanel", new Color(0.05f, 0.06f, 0.14f, 0.9f),
            UIPlace.At(Anchor.TopLeft, 20f, 200f, Width, 590f), 28f);
        Text(panel, "AdminTitle", "ADMIN  (F1)", 40f, SceneUI.Accent, UIPlace.At(Anchor.Top, 0f, 14f, Width - 40f, 56f), true);

        // Money, capacity and monster take whole numbers. Speed and beam use the Standard type, so
        // the field itself does not limit them to integers.
        var money = Row(panel, 0, "Money", "SetMoneyButton", InputField.ContentType.IntegerNumber);
        var capacity = Row(panel, 1, "Capacity", "SetCapacityButton", InputField.ContentType.IntegerNumber);
        var speed = Row(panel, 2, "Speed", "SetSpeedButton", InputField.ContentType.Standard);
        var gunRadius = Row(panel, 3, "Beam", "SetGunRadiusButton", InputField.ContentType.Standard);
        var monster = Row(panel, 4, "Monster", "BuildMonsterButton", InputField.ContentType.IntegerNumber, "BUILD");

        // Row 5 is laid out by hand because it holds a dropdown and a narrower button instead of a
        // text field.
        var y = RowY(5);
        Text(panel, "LevelCaption", "Level", 26f, SceneUI.Text, UIPlace.At(Anchor.TopLeft, 20f, y, 115f, FieldHeight), false);
        var dropDown = UIFactory.CreateDropdown(panel, "LevelDropdown", UIPlace.At(Anchor.TopLeft, 140f, y + 2f, 200f, FieldHeight - 4f),
            LevelScene.Names, 0, 22f);
        dropDown.color = FieldColor;
        dropDown.itemHeight = 56f;
        var load = UIFactory.CreateButton(panel, "LoadSceneButton", "GO", UIPlace.At(Anchor.TopLeft, 350f, y, 70f, FieldHeight),
            SceneUI.Play, 30f, null, 20f);

        // Row 6 starts at 516 and the button at 522, so it ends at 580, just inside the panel's
        // height of 590.
        var toggle = UIFactory.CreateButton(panel, "PromptToggleButton", "", UIPlace.At(Anchor.TopLeft, 20f, RowY(6) + 6f,
            Width - 40f, FieldHeight), SetColor, 30f, null, 20f);
        var hideBtn = Text(toggle, "HideBtn", "HIDE PROMPTS", 30f, SceneUI.Text, UIPlace.Fill(), true);
        // Both captions fill the same button and only one may be active at a time; prompts start
        // visible, so HIDE is the one shown first.
        var showBtn = Text(toggle, "ShowBtn", "SHOW PROMPTS", 30f, SceneUI.Text, UIPlace.Fill(), true);
        showBtn.SetActive(false);

        // The component sits on the canvas and not on the panel, so switching the panel off leaves
        // the component's own object active.
        var admin = canvas.gameObject.AddComponent(new AdminPanel
        {
            gameManager = ctx.gameManager,
            jsonReader = ctx.jsonReader,
            hud = ctx.hud,
            panel = panel.gameObject,
            moneyField = money.field,
            capacityControl = capacity.field,
            speedField = speed.field,
            beamRadiusField = gunRadius.field,
            monsterField = monster.field,
            levelDropdown = dropDown,
            hideBtn = hideBtn,
            showBtn = showBtn,
        });
        money.button.onClick.AddListener(admin.SetMoney);
        capacity.button.onClick.AddListener(admin.SetCapacity);
        speed.button.onClick.AddListener(admin.SetSpeed);
        gunRadius.button.onClick.AddListener(admin.SetGunRadius);
        monster.button.onClick.AddListener(admin.BuildMonster);
        load.onClick.AddListener(admin.LoadScene);
        toggle.onClick.AddListener(admin.HideShowText);

        // Hidden last, so the panel starts closed with everything already wired.
        panel.gameObject.SetActive(false);
        return admin;
    }

    /// <summary>
    /// The first 84 units are left for the title; row 0 is at 84, row 1 at 156 and row 5 at 444.
    /// </summary>
    private static float RowY(int row) => 84f + row * RowHeight;

    /// <summary>
    /// Object names come from the caption, as in "MoneyCaption" and "MoneyField", while the
    /// button's name is passed in whole.
    /// </summary>
    private static (InputField field, Button button) Row(Image panel, int row, string caption, string buttonName,
        InputField.ContentType type, string buttonText = "SET")
    {
        var y = RowY(row);
        Text(panel, caption + "Caption", caption, 26f, SceneUI.Text, UIPlace.At(Anchor.TopLeft, 20f, y, 115f, FieldHeight), false);
        var field = UIFactory.CreateInputField(panel, caption + "Field", UIPlace.At(Anchor.TopLeft, 140f, y, 160f, FieldHeight), "", type, 30f);
        field.color = FieldColor;
        field.characterLimit = 12;
        // Text longer than three letters, such as BUILD, gets the smaller size to fit the 110-wide
        // button.
        var button = UIFactory.CreateButton(panel, buttonName, buttonText, UIPlace.At(Anchor.TopLeft, 310f, y, 110f, FieldHeight),
            SetColor, buttonText.Length > 3 ? 24f : 30f, null, 20f);
        return (field, button);
    }

    /// <summary>
    /// Bold also means centred, and plain means left-aligned. The object is returned rather than
    /// the label so that callers can switch it on and off.
    /// </summary>
    private static GameObject Text(Component parent, string name, string text, float size, Color color, UIPlace place, bool bold)
    {
        var label = UIFactory.CreateLabel(parent, name, text, size, color, place, bold ? TextAlign.Center : TextAlign.Left, bold);
        label.raycastTarget = false;
        return label.gameObject;
    }
}
