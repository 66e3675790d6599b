namespace Abductory.Game.Scenes;

/// <summary>
/// The developer's panel at the left edge, below the booster pop-up's timer and above the tutorial hand, clear of
/// the money counter and the prompts.
/// Only a --debug run has it at all; F1 shows and hides it.
/// </summary>
internal static class LevelAdmin
{
    public const int SortingOrder = 8;

    private const float Width = 440f;
    private const float RowHeight = 72f;
    private const float FieldHeight = 58f;
    private static readonly Color FieldColor = Color.FromHex("#F2F4FF");
    private static readonly Color SetColor = Color.FromHex("#4A5BD4");

    public static ADMINPanel? Build(LevelContext ctx)
    {
        if (!Application.isDebug)
        {
            return null;
        }
        var canvas = UIFactory.CreateCanvas("AdminCanvas", SortingOrder);
        var admin = canvas.gameObject.AddComponent<ADMINPanel>();
        admin.gameManager = ctx.gameManager;
        admin.jsonReader = ctx.jsonReader;
        admin.hud = ctx.hud;
        var panel = UIFactory.CreatePanel(canvas, "AdminPanel", new Color(0.05f, 0.06f, 0.14f, 0.9f),
            UIPlace.At(Anchor.TopLeft, 20f, 200f, Width, 590f), 28f);
        admin.panel = panel.gameObject;
        Text(panel, "AdminTitle", "ADMIN  (F1)", 40f, SceneUI.Accent, UIPlace.At(Anchor.Top, 0f, 14f, Width - 40f, 56f), true);

        admin._money = Row(panel, 0, "Money", "SetMoneyButton", InputField.ContentType.IntegerNumber, admin.SetMoney);
        admin._capacity = Row(panel, 1, "Capacity", "SetCapacityButton", InputField.ContentType.IntegerNumber, admin.SetCapacity);
        admin._speed = Row(panel, 2, "Speed", "SetSpeedButton", InputField.ContentType.Standard, admin.SetSpeed);
        admin._gunR = Row(panel, 3, "Beam", "SetGunRadiusButton", InputField.ContentType.Standard, admin.SetGunRadius);
        admin._monsterID = Row(panel, 4, "Monster", "BuildMonsterButton", InputField.ContentType.IntegerNumber, admin.BuilMonster,
            "BUILD");

        var y = RowY(5);
        Text(panel, "LevelCaption", "Level", 26f, SceneUI.Text, UIPlace.At(Anchor.TopLeft, 20f, y, 115f, FieldHeight), false);
        admin._dropDown = UIFactory.CreateDropdown(panel, "LevelDropdown", UIPlace.At(Anchor.TopLeft, 140f, y + 2f, 200f, FieldHeight - 4f),
            LevelScene.Names, 0, 22f);
        admin._dropDown.color = FieldColor;
        admin._dropDown.itemHeight = 56f;
        UIFactory.CreateButton(panel, "LoadSceneButton", "GO", UIPlace.At(Anchor.TopLeft, 350f, y, 70f, FieldHeight), SceneUI.Play, 30f,
            null, 20f).onClick.AddListener(admin.LoadScene);

        var toggle = UIFactory.CreateButton(panel, "PromptToggleButton", "", UIPlace.At(Anchor.TopLeft, 20f, RowY(6) + 6f,
            Width - 40f, FieldHeight), SetColor, 30f, null, 20f);
        toggle.onClick.AddListener(admin.HideShowText);
        admin.hideBtn = Text(toggle, "HideBtn", "HIDE PROMPTS", 30f, SceneUI.Text, UIPlace.Fill(), true);
        admin.showBtn = Text(toggle, "ShowBtn", "SHOW PROMPTS", 30f, SceneUI.Text, UIPlace.Fill(), true);
        admin.showBtn.SetActive(false);

        panel.gameObject.SetActive(false);
        return admin;
    }

    private static float RowY(int row) => 84f + row * RowHeight;

    private static InputField Row(Image panel, int row, string caption, string buttonName, InputField.ContentType type,
        Action action, string buttonText = "SET")
    {
        var y = RowY(row);
        Text(panel, caption + "Caption", caption, 26f, SceneUI.Text, UIPlace.At(Anchor.TopLeft, 20f, y, 115f, FieldHeight), false);
        var field = UIFactory.CreateInputField(panel, caption + "Field", UIPlace.At(Anchor.TopLeft, 140f, y, 160f, FieldHeight), "", type, 30f);
        field.color = FieldColor;
        field.characterLimit = 12;
        UIFactory.CreateButton(panel, buttonName, buttonText, UIPlace.At(Anchor.TopLeft, 310f, y, 110f, FieldHeight), SetColor,
            buttonText.Length > 3 ? 24f : 30f, null, 20f).onClick.AddListener(action);
        return field;
    }

    private static GameObject Text(Component parent, string name, string text, float size, Color color, UIPlace place, bool bold)
    {
        var label = UIFactory.CreateLabel(parent, name, text, size, color, place, bold ? TextAlign.Center : TextAlign.Left, bold);
        label.raycastTarget = false;
        return label.gameObject;
    }
}
