/*
 * Checks which element receives a pointer press and when that press becomes a click. Some tests
 * play out a gesture through Input and host.Step(), while others call UISystem.PressButton, which
 * looks a button up by name and reports at once whether the press got through. Buttons made
 * through MakeButton or AddLog write their name into a shared list, so a test can see which
 * handlers ran and how often. The name lookup is compared with a plain walk over the world that
 * serves as the reference answer.
 */
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Rendering;
using Abductory.Engine.UI;

namespace Abductory.Engine.Tests.UI;

public sealed class UIPointerTests
{
    /// <summary>
    /// Centred on the 1920×1080 screen, the button covers x 810 to 1110 and y 480 to 600; tests
    /// that set the pointer by hand rely on this.
    /// </summary>
    private static Button MakeButton(Component parent, string name, List<string> clicks) =>
        AddLog(UIFactory.CreateButton(parent, name, "OK", UIPlace.Centered(300f, 120f), Color.green), clicks);

    private static Button AddLog(Button button, List<string> clicks)
    {
        // Read once here, so renaming the object later does not change what its clicks log.
        var name = button.name;
        button.onClick.AddListener(() => clicks.Add(name));
        return button;
    }

    // The lookup as a walk over the whole world: the first active match in world order, else the first inactive one.
    private static Button? FindByWalkingTheWorld(string name)
    {
        Button? inactive = null;
        foreach (var go in Runtime.AllObjects)
        {
            // An object with the right name but no Button does not end the search.
            if (go.name != name || go.GetComponent<Button>() is not { } button)
            {
                continue;
            }
            if (button.isActiveAndEnabled)
            {
                return button;
            }
            // Keeps the first inactive match only; the walk goes on because an active one further
            // along wins.
            inactive ??= button;
        }
        return inactive;
    }

    [Fact]
    public void Finding_a_button_by_name_agrees_with_a_walk_over_the_world_as_buttons_come_and_go()
    {
        using var host = HeadlessHost.Start();
        var clicks = new List<string>();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var other = UIFactory.CreateCanvas("Other", sortingOrder: 2);
        var buttons = new List<Button>();
        for (var i = 0; i < 6; i++)
        {
            // Gives four buttons named "Go" and two named "Stop", spread in turn over both
            // canvases, so duplicates exist within a canvas and across them.
            buttons.Add(MakeButton(i % 2 == 0 ? canvas : other, i < 4 ? "Go" : "Stop", clicks));
        }
        buttons[0].gameObject.SetActive(false);
        host.Step();

        // Compares instances, not names, so picking the wrong one of several equal names fails.
        // "Missing" covers the case where both sides give null.
        void Agree()
        {
            foreach (var name in new[] { "Go", "Stop", "Missing" })
            {
                Assert.Same(FindByWalkingTheWorld(name), UISystem.FindButton(name));
            }
        }

        Agree();
        // Disables the component while its object stays active, which must count as inactive just
        // like the switched-off object above.
        buttons[1].enabled = false;
        Agree();
        GameObject.Destroy(buttons[2].gameObject);
        Agree(); // still there until the frame ends
        host.Step();
        Agree();
        // The last active "Go" becomes a "Stop". The others are inactive, disabled or destroyed,
        // so the lookup has to fall back to an inactive one.
        buttons[3].gameObject.name = "Stop";
        Agree();
        // The copy is renamed after it was made, which gives "Go" an active button again.
        var copy = GameObject.Instantiate(buttons[4].gameObject, other.transform);
        copy.name = "Go";
        host.Step();
        Agree();
        // Only the component goes; the object named "Stop" stays in the world without a button.
        Component.Destroy(buttons[3].gameObject.GetComponent<Button>()!);
        host.Step();
        Agree();
        foreach (var b in buttons)
        {
            // The list still holds the button destroyed earlier, whose object can no longer be
            // switched off.
            if (GameObject.Exists(b.gameObject))
            {
                b.gameObject.SetActive(false);
            }
        }
        Agree();
        // Agree would also pass if both sides found nothing, so this makes sure there was
        // something to find. The copy is not in the list and is still active.
        Assert.NotNull(UISystem.FindButton("Go"));
    }

    /// <summary>
    /// The cover is either a later sibling in the same canvas or sits in a canvas with a higher
    /// sorting order.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_covering_group_takes_the_press_until_it_stops_blocking(bool coverInHigherCanvas)
    {
        using var host = HeadlessHost.Start();
        var clicks = new List<string>();
        var canvas = UIFactory.CreateCanvas("Canvas");
        MakeButton(canvas, "Play", clicks);
        var coverParent = coverInHigherCanvas ? UIFactory.CreateCanvas("Overlay", sortingOrder: 10) : canvas;
        var cover = UIFactory.CreateGroup(coverParent, "Cover", UIPlace.Fill());
        UIFactory.CreatePanel(cover, "Shade", Color.black.WithAlpha(0.5f));
        host.Step();

        // A half-transparent shade blocks as well as an opaque one, and a blocked press runs no
        // handler.
        Assert.False(UISystem.PressButton("Play"));
        Assert.Empty(clicks);

        // The shade stays where it is and merely lets presses through. No frame is stepped in
        // between, so the press must go by the current flag.
        cover.blocksRaycasts = false;
        Assert.True(UISystem.PressButton("Play"));
        Assert.Equal(new[] { "Play" }, clicks);
    }

    [Fact]
    public void A_lower_canvas_cannot_cover_a_higher_one()
    {
        using var host = HeadlessHost.Start();
        var clicks = new List<string>();
        var high = UIFactory.CreateCanvas("High", sortingOrder: 3);
        // Created after the higher canvas, so only the sorting order can put its shade underneath.
        var low = UIFactory.CreateCanvas("Low", sortingOrder: 1);
        MakeButton(high, "Play", clicks);
        UIFactory.CreatePanel(low, "Shade", Color.black);
        host.Step();

        Assert.True(UISystem.PressButton("Play"));
    }

    [Fact]
    public void A_non_interactable_group_disables_the_buttons_under_it()
    {
        using var host = HeadlessHost.Start();
        var clicks = new List<string>();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var group = UIFactory.CreateGroup(canvas, "Menu", UIPlace.Fill());
        var button = MakeButton(group, "Play", clicks);
        // Set on the group alone; the button must take it over from its parent.
        group.interactable = false;
        host.Step();

        Assert.False(button.IsInteractable());
        Assert.False(UISystem.PressButton("Play"));
        Assert.Empty(clicks);

        group.interactable = true;
        Assert.True(UISystem.PressButton("Play"));
        Assert.Single(clicks);
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_button()
    {
        using var host = HeadlessHost.Start();
        var clicks = new List<string>();
        var canvas = UIFactory.CreateCanvas("Canvas");
        AddLog(UIFactory.CreateButton(canvas, "Left", "L", new Rect(100f, 100f, 200f, 100f), Color.green), clicks);
        AddLog(UIFactory.CreateButton(canvas, "Right", "R", new Rect(400f, 100f, 200f, 100f), Color.green), clicks);
        host.Step();
        var left = new Vector2(200f, 150f);
        var right = new Vector2(500f, 150f);

        // The move gets a frame of its own with the pointer still down, so the release happens at
        // a place the pointer has already reached.
        void Gesture(Vector2 down, Vector2 up)
        {
            Input.SetPointer(down, true);
            host.Step();
            Input.SetPointer(up, true);
            host.Step();
            Input.SetPointer(up, false);
            host.Step();
        }

        Gesture(left, right);
        // The press starts on empty screen, and letting go over a button is not enough.
        Gesture(new Vector2(1000f, 800f), left);
        Assert.Empty(clicks);

        // Shows that the same gesture does click when it stays on one button.
        Gesture(right, right);
        Assert.Equal(new[] { "Right" }, clicks);
    }

    [Fact]
    public void A_button_press_does_not_reach_the_joystick_under_it()
    {
        using var host = HeadlessHost.Start();
        var clicks = new List<string>();
        var back = UIFactory.CreateCanvas("Controls", sortingOrder: 0);
        // Fills the screen, so the button's centre lies on the joystick too and only the canvas
        // order decides who gets the press.
        var stick = UIFactory.CreateJoystick(back, "Stick", UIPlace.Fill(), dynamic: true);
        var front = UIFactory.CreateCanvas("Hud", sortingOrder: 1);
        MakeButton(front, "Play", clicks);
        host.Step();

        Input.SetPointer(new Vector2(960f, 540f), true);
        host.Step();
        Assert.False(stick.isDragging);
        Assert.True(UISystem.IsPointerOverUI);
        Input.SetPointer(new Vector2(960f, 540f), false);
        host.Step();
        Assert.Single(clicks);

        // This point is outside the button. It shows that the joystick does react, so the earlier
        // check did not pass merely because it was dead.
        Input.SetPointer(new Vector2(200f, 900f), true);
        host.Step();
        Assert.True(stick.isDragging);
    }

    [Fact]
    public void A_failing_handler_is_reported_and_the_others_still_run()
    {
        using var host = HeadlessHost.Start();
        var clicks = new List<string>();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var button = UIFactory.CreateButton(canvas, "Play", "OK", UIPlace.Centered(300f, 120f), Color.green);
        // Added before the logging handler, so an exception that stopped the round would leave the
        // click list empty.
        button.onClick.AddListener(() => throw new InvalidOperationException("broken handler"));
        AddLog(button, clicks);
        host.Step();

        // The press counts as delivered even though a handler threw; the exception ends up in the
        // count and the log instead of reaching the caller.
        Assert.True(UISystem.PressButton("Play"));
        Assert.Single(clicks);
        Assert.Equal(1, Runtime.ExceptionCount);
        Assert.Contains(host.LogCapture.Lines, l => l.Message.Contains("broken handler", StringComparison.Ordinal));
    }

    [Fact]
    public void Copies_of_a_button_template_have_their_own_click_handlers()
    {
        using var host = HeadlessHost.Start();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var original = UIFactory.CreateButton(canvas, "Buy", "Buy", new Rect(0f, 0f, 200f, 100f), Color.green);
        var shared = 0;
        // Added before the copy is made, so the copy takes this handler along. Handlers added
        // afterwards belong to one button only.
        original.onClick.AddListener(() => shared++);
        var copy = GameObject.Instantiate(original.gameObject, canvas.transform).GetComponent<Button>()!;
        var copyOnly = 0;
        copy.onClick.AddListener(() => copyOnly++);

        original.Click();
        Assert.Equal((1, 0), (shared, copyOnly));
        copy.Click();
        // The copy's click runs the handler it took over and its own: shared goes from 1 to 2 and
        // copyOnly from 0 to 1.
        Assert.Equal((2, 1), (shared, copyOnly));
    }

    [Fact]
    public void A_button_on_a_world_canvas_is_pressed_where_the_camera_shows_it()
    {
        using var host = HeadlessHost.Start();
        var cam = GameObject.Create("Camera").AddComponent<Camera>();
        cam.transform.position = Vector3.Zero;
        var clicks = new List<string>();
        var canvas = UIFactory.CreateWorldCanvas("Sign", null, new Vector3(0f, 0f, 10f), new Vector2(400f, 200f));
        var button = AddLog(UIFactory.CreateButton(canvas, "Upgrade", "Up", new Rect(0f, 0f, 200f, 200f), Color.green), clicks);
        host.Step();

        // The left half of a panel centred in front of the camera lies left of the screen centre.
        Assert.True(UISystem.TryCanvasToScreen(canvas, button.targetGraphic!.GetScreenRect().center, out var onScreen));
        // 960 and 540 are the centre of the 1920×1080 screen. Only the side is checked across,
        // because the exact X depends on the camera's view.
        Assert.True(onScreen.X < 960f);
        Assert.Equal(540f, onScreen.Y, 1);
        Assert.True(UISystem.PressButton("Upgrade"));

        // Turned half round, the camera has the sign behind it, and the press must fail without a
        // frame in between.
        cam.transform.rotation = Rotation.Euler(0f, 180f, 0f);
        Assert.False(UISystem.PressButton("Upgrade"));
        Assert.Single(clicks);
    }
}
