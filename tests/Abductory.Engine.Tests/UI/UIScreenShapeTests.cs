/*
 * Checks how canvases adapt to the window's shape and how world labels give way to each other and
 * to screen panels. The shape is set through a static call on Canvas, so tests that need a
 * particular one set it after starting their host. Label shifts and clearance are worked out
 * during host.Step(), and the alpha that follows from them is read after CollectDrawList. Rects
 * from GetScreenRect are in canvas units, so they need screenScale to become screen positions.
 */
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Rendering;
using Abductory.Engine.UI;

namespace Abductory.Engine.Tests.UI;

public sealed class UIScreenShapeTests
{
    /// <summary>
    /// Both sides are scaled by 1080 / the shorter side. For 1280×800 that is 1.35, which gives
    /// 1728×1080.
    /// </summary>
    [Theory]
    [InlineData(1280f, 720f, 1920f, 1080f)]
    [InlineData(1280f, 800f, 1728f, 1080f)]
    [InlineData(1024f, 768f, 1440f, 1080f)]
    [InlineData(960f, 960f, 1080f, 1080f)]
    [InlineData(720f, 1280f, 1080f, 1920f)]
    // Unusable sizes keep the reference screen.
    [InlineData(0f, 720f, 1920f, 1080f)]
    [InlineData(float.NaN, 720f, 1920f, 1080f)]
    [InlineData(1280f, float.PositiveInfinity, 1920f, 1080f)]
    public void The_screen_takes_the_windows_shape_with_a_short_side_of_1080(float width, float height, float x, float y)
    {
        using var host = HeadlessHost.Start();
        Canvas.SetScreenShape(width, height);
        Assert.Equal(new Vector2(x, y), Canvas.screenSize);

        // A corner piece follows the corner, whatever the shape.
        var canvas = UIFactory.CreateCanvas("Canvas");
        var corner = UIFactory.CreateImage(canvas, "Corner", UIPlace.At(Anchor.BottomRight, -20f, -30f, 100f, 50f), Color.red);
        // 120 is the margin of 20 plus the width of 100, and 80 is 30 plus 50. On a 1440×1080
        // screen the piece sits at (1320, 1000).
        Assert.Equal(new Rect(x - 120f, y - 80f, 100f, 50f), corner.GetScreenRect());
    }

    [Fact]
    public void A_canvas_wider_than_a_portrait_screen_is_drawn_smaller_and_still_takes_presses()
    {
        using var host = HeadlessHost.Start();
        Canvas.SetScreenShape(1080f, 1920f);
        var canvas = UIFactory.CreateCanvas("Shop");
        // The width is the tighter side: 1080 / 1640 is about 0.66, while 1920 / 1000 leaves room
        // to spare.
        canvas.fitSize = new Vector2(1640f, 1000f);
        var panel = UIFactory.CreatePanel(canvas, "Panel", Color.gray, UIPlace.Centered(1560f, 820f));
        var clicks = 0;
        var button = UIFactory.CreateButton(panel, "Buy", "BUY", UIPlace.At(Anchor.BottomRight, -20f, -20f, 200f, 100f), Color.green);
        button.onClick.AddListener(() => clicks++);
        host.Step();

        var scale = canvas.screenScale;
        Assert.Equal(1080f / 1640f, scale, 4);
        Assert.Equal(1640f, canvas.GetRootRect().width, 2);
        var onScreen = panel.GetScreenRect();
        // In canvas units the panel runs from 40 to 1600, beyond the 1080 screen; scaled, it runs
        // from about 26 to 1054.
        Assert.True(onScreen.xMin * scale >= 0f && onScreen.xMax * scale <= 1080f, $"panel {onScreen} leaves the screen");
        Assert.True(UISystem.PressButton("Buy"));
        Assert.Equal(1, clicks);

        // Back on a wide screen it is drawn at its own size.
        Canvas.SetScreenShape(1920f, 1080f);
        // 1920×1080 has room for more than the fit size, yet the scale stops at 1: a canvas is
        // shrunk to fit but not enlarged.
        Assert.Equal(1f, canvas.screenScale);
    }

    [Fact]
    public void World_labels_move_off_each_other_and_hide_under_screen_panels_but_not_under_a_backdrop()
    {
        using var host = HeadlessHost.Start();
        GameObject.Create("Camera").AddComponent<Camera>();
        var first = UIFactory.CreateWorldCanvas("First", null, new Vector3(0f, 0f, 10f), new Vector2(300f, 100f));
        UIFactory.CreatePanel(first, "Back", Color.gray);
        // Half a unit beside the first at the same depth, close enough for the two to overlap on
        // screen.
        var second = UIFactory.CreateWorldCanvas("Second", null, new Vector3(0.5f, 0f, 10f), new Vector2(300f, 100f));
        var secondBack = UIFactory.CreatePanel(second, "Back", Color.gray);
        var screen = UIFactory.CreateCanvas("Hud");
        var backdrop = UIFactory.CreatePanel(screen, "Dim", Color.black.WithAlpha(0.5f));
        host.Step();

        Assert.True(UISystem.WorldCanvasScreenRect(first, out var a));
        Assert.True(UISystem.WorldCanvasScreenRect(second, out var b));
        Assert.True(UISystem.Overlaps(a, b), "the fixture should start with the two labels on top of each other");
        // WorldCanvasScreenRect gives the place before any shift, so the shift is added by hand to
        // get where the label is drawn.
        var pushed = new Rect(b.x + second.screenShift.X, b.y + second.screenShift.Y, b.width, b.height);
        Assert.Equal(0f, first.screenShift.Y);
        Assert.True(second.screenShift.Y < 0f, "the later label should move up");
        Assert.False(UISystem.Overlaps(a, pushed), $"{a} and {pushed} still overlap");
        // The dim backdrop counts as no cover, so both labels stay at full clearance.
        Assert.Equal(1f, first.clearance);
        Assert.Equal(1f, second.clearance);

        // A panel over the first label's left end hides it; the second, with nothing left to avoid, keeps its place.
        backdrop.gameObject.SetActive(false);
        // The panel below ends at a.xMin + 12, so the second label has to start to the right of
        // that to stay uncovered.
        Assert.True(a.xMin + 12f < b.xMin, "the fixture's panel must miss the second label");
        UIFactory.CreatePanel(screen, "Coins", Color.gray, new Rect(a.xMin + 2f, a.center.Y - 10f, 10f, 20f));
        host.Step();
        Assert.Equal(UISystem.CoveredClearance, first.clearance);
        var list = new List<UIElement>();
        UISystem.CollectDrawList(list);
        // A hidden label takes up no room, so the second returns to its own place.
        Assert.Equal(Vector2.Zero, second.screenShift);
        Assert.Equal(1f, secondBack.drawAlpha);
        Assert.Equal(UISystem.CoveredClearance, first.GetComponentInChildren<Image>()!.drawAlpha, 4);
    }
}
