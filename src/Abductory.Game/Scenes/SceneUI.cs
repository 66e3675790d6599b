using Abductory.Engine.Core;
using Abductory.Engine.UI;

namespace Abductory.Game.Scenes;

/// <summary>The look every scene's screen UI shares: colours, the curtain, panels with captions.</summary>
internal static class SceneUI
{
    public static readonly Color Curtain = Color.FromHex("#0B0F1F");
    public static readonly Color CurtainClear = Color.FromHex("#0B0F1F").WithAlpha(0f);
    public static readonly Color PanelDark = new(0.07f, 0.09f, 0.18f, 0.72f);
    public static readonly Color Accent = Color.FromHex("#FFC43D");
    public static readonly Color Play = Color.FromHex("#3DD68C");
    public static readonly Color Text = Color.white;

    /// <summary>
    /// A count that floats over a delivery zone: the item's picture beside "have/need", so the numbers say which
    /// item they count without a legend.
    /// </summary>
    public static Label CountLabel(string name, Transform anchor, string colour, int kind)
    {
        var canvas = UIFactory.CreateWorldCanvas(name, anchor, Vector3.Zero, new Vector2(300f, 100f), 0.014f);
        UIFactory.CreatePanel(canvas, "Back", new Color(0.07f, 0.09f, 0.18f, 0.75f), null, 40f).raycastTarget = false;
        ItemIcons.Create(canvas, kind, 76f, -100f, 0f);
        var label = UIFactory.CreateLabel(canvas, "Text", "0/0", 70f, Color.FromHex(colour), UIPlace.Fill(88f, 0f, 10f, 0f),
            TextAlign.Center, true);
        label.outline = true;
        return label;
    }

    /// <summary>A full-screen curtain, covering the screen at first; the scene's controller clears it.</summary>
    public static Image CreateCurtain(Canvas canvas)
    {
        var curtain = UIFactory.CreateImage(canvas, "Fade", UIPlace.Fill(), Curtain);
        return curtain;
    }
}
