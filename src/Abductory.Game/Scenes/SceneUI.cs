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

    /// <summary>A full-screen curtain, covering the screen at first; the scene's controller clears it.</summary>
    public static Image CreateCurtain(Canvas canvas)
    {
        var curtain = UIFactory.CreateImage(canvas, "Fade", UIPlace.Fill(), Curtain);
        return curtain;
    }
}
