/*
 * Tests the on-screen joystick through simulated input. Each test builds a stick on a headless
 * host, sets pointer, key or gamepad state on Input, steps a frame so the stick sees it, and reads
 * the axes. Screen y grows downwards while the vertical axis grows upwards, so the pointer's y
 * offset changes sign on its way to the axis.
 */
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.UI;

namespace Abductory.Engine.Tests.UI;

public sealed class JoystickTests
{
    private static Joystick MakeStick(HeadlessHost host, bool dynamic)
    {
        var canvas = UIFactory.CreateCanvas("Controls");
        // The area spans x 100 to 500 and y 600 to 1000, with its centre at (300, 800). A handle
        // range of 100 means that 100 pixels of drag give a full axis.
        var stick = UIFactory.CreateJoystick(canvas, "Stick", new Rect(100f, 600f, 400f, 400f), handleRange: 100f, dynamic: dynamic);
        host.Step();
        return stick;
    }

    /// <summary>
    /// Setting the pointer alone changes nothing yet; the step delivers it. The first Hold after a
    /// release is the press, and later ones are drags.
    /// </summary>
    private static void Hold(HeadlessHost host, float x, float y)
    {
        Input.SetPointer(new Vector2(x, y), true);
        host.Step();
    }

    [Theory]
    [InlineData(false, 300f, 800f)]
    [InlineData(true, 1200f, 300f)]
    public void Dragging_gives_axes_from_the_press_point_with_up_as_forward(bool dynamic, float x, float y)
    {
        using var host = HeadlessHost.Start();
        var stick = MakeStick(host, dynamic);

        Hold(host, x, y);
        Assert.True(stick.isDragging);
        // 30 right and 50 up over a range of 100 give 0.3 and 0.5.
        Hold(host, x + 30f, y - 50f);
        Assert.Equal(0.3f, stick.Horizontal, 4);
        Assert.Equal(0.5f, stick.Vertical, 4);
        Assert.Equal(stick.Axes, stick.Direction);

        // 400 pixels down is clamped to the range, so the axis stops at -1 and the handle 100
        // pixels below its base.
        Hold(host, x, y + 400f);
        Assert.Equal(new Vector2(0f, -1f), stick.Axes);
        Assert.Equal(stick.basePosition + new Vector2(0f, 100f), stick.handlePosition);

        Input.SetPointer(new Vector2(x, y + 400f), false);
        host.Step();
        Assert.False(stick.isDragging);
        Assert.Equal(Vector2.Zero, stick.Axes);
    }

    [Fact]
    public void A_static_stick_ignores_presses_outside_its_area()
    {
        using var host = HeadlessHost.Start();
        var stick = MakeStick(host, dynamic: false);

        Hold(host, 1200f, 300f);
        // Had the press at x 1200 been taken, these 100 pixels would give a full axis.
        Hold(host, 1300f, 300f);
        Assert.False(stick.isDragging);
        Assert.Equal(Vector2.Zero, stick.Axes);
    }

    [Fact]
    public void Release_zeroes_the_axes_and_only_a_new_press_drags_again()
    {
        using var host = HeadlessHost.Start();
        var stick = MakeStick(host, dynamic: false);
        Hold(host, 300f, 800f);
        Hold(host, 400f, 800f);
        Assert.Equal(1f, stick.Horizontal, 4);

        stick.Release();
        Assert.False(stick.isDragging);
        Assert.Equal(Vector2.Zero, stick.Axes);
        // The pointer has stayed down since before Release, so this is no new press and must not
        // restart the drag.
        Hold(host, 250f, 800f);
        Assert.Equal(Vector2.Zero, stick.Axes);

        // One frame with the pointer up is what makes the next Hold a fresh press; from there, 50
        // pixels left gives -0.5.
        Input.SetPointer(new Vector2(250f, 800f), false);
        host.Step();
        Hold(host, 300f, 800f);
        Hold(host, 250f, 800f);
        Assert.True(stick.isDragging);
        Assert.Equal(-0.5f, stick.Horizontal, 4);
    }

    [Fact]
    public void Keyboard_and_gamepad_feed_the_same_axes_unless_turned_off()
    {
        using var host = HeadlessHost.Start();
        var stick = MakeStick(host, dynamic: true);
        IAxisInput axes = stick;

        Input.SetKey(KeyCode.W, true);
        host.Step();
        Assert.Equal(new Vector2(0f, 1f), axes.Axes);
        Assert.Equal(stick.basePosition + new Vector2(0f, -100f), stick.handlePosition);

        // A drag wins over the keys while it lasts.
        Hold(host, 800f, 500f);
        Hold(host, 750f, 500f);
        Assert.Equal(new Vector2(-0.5f, 0f), axes.Axes);
        stick.Release();
        // The pointer is still down and no frame has run, yet W, which is still held, counts again
        // at once.
        Assert.Equal(new Vector2(0f, 1f), axes.Axes);

        Input.SetKey(KeyCode.W, false);
        Input.gamepadStick = new Vector2(0.25f, -0.5f);
        host.Step();
        // Gamepad values pass through unchanged, with no flip of y as there is for the pointer.
        Assert.Equal(new Vector2(0.25f, -0.5f), axes.Axes);

        // Despite its name, the switch silences the gamepad as well, and it takes effect without a
        // step.
        stick.keyboardEnabled = false;
        Assert.Equal(Vector2.Zero, axes.Axes);
    }
}
