/*
 * Drives input fields and a dropdown the way a player would, by feeding the static Input and
 * stepping a headless host, then compares their text, state and events. Input set by a test is
 * seen only when the next host.Step() runs, so the order of setting and stepping is part of what
 * is tested. Tap and Type wrap the two common sequences, and listeners that append to a list show
 * how often an event fired as well as its value.
 */
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.UI;

namespace Abductory.Engine.Tests.UI;

public sealed class UIControlsTests
{
    /// <summary>
    /// Spends one frame with the pointer down and one with it up. Setting both before a single step
    /// would leave only the release to be seen.
    /// </summary>
    private static void Tap(HeadlessHost host, Vector2 point)
    {
        Input.SetPointer(point, true);
        host.Step();
        Input.SetPointer(point, false);
        host.Step();
    }

    /// <summary>
    /// Queues the whole string before one step, so the field handles it as one edit.
    /// </summary>
    private static void Type(HeadlessHost host, string chars)
    {
        foreach (var c in chars)
        {
            Input.AddTyped(c);
        }
        host.Step();
    }

    /// <summary>
    /// In the integer case the leading minus stays while the letter, the later minus and the point
    /// go; in the decimal case only the first point survives.
    /// </summary>
    [Theory]
    [InlineData(InputField.ContentType.IntegerNumber, "-12a3-4.5", "-12345")]
    [InlineData(InputField.ContentType.DecimalNumber, "1.2.3x", "1.23")]
    [InlineData(InputField.ContentType.Standard, "Ab 1!", "Ab 1!")]
    public void Input_field_keeps_only_what_its_content_type_allows(InputField.ContentType type, string typed, string expected)
    {
        using var host = HeadlessHost.Start();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var field = UIFactory.CreateInputField(canvas, "Amount", new Rect(100f, 100f, 400f, 80f), "", type);
        var changes = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        host.Step();

        // Typing without focus must be lost, not kept for later: after the tap the same string is
        // typed again and must appear only once.
        Type(host, typed);
        Assert.Equal("", field.text);

        Tap(host, new Vector2(300f, 140f));
        Assert.True(field.isFocused);
        Type(host, typed);

        Assert.Equal(expected, field.text);
        // One frame of typing gives one notification, with the filtered text.
        Assert.Equal(new[] { expected }, changes);
    }

    [Fact]
    public void Input_field_edits_end_on_return_or_a_press_elsewhere()
    {
        using var host = HeadlessHost.Start();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var field = UIFactory.CreateInputField(canvas, "Name", new Rect(100f, 100f, 400f, 80f), "ab");
        field.characterLimit = 4;
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        host.Step();

        Tap(host, new Vector2(300f, 140f));
        // The field starts with "ab" and has a limit of 4, so only "c" and "d" still fit.
        Type(host, "cdef");
        Assert.Equal("abcd", field.text);
        Input.SetKey(KeyCode.Backspace, true);
        host.Step();
        Input.SetKey(KeyCode.Backspace, false);
        // Backspace is let go before this step, so the frame that ends the edit does not also
        // delete.
        Input.SetKey(KeyCode.Return, true);
        host.Step();
        Input.SetKey(KeyCode.Return, false);
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "abc" }, ended);

        Tap(host, new Vector2(300f, 140f));
        Tap(host, new Vector2(1500f, 900f));
        Assert.False(field.isFocused);
        // The second edit ends with its text unchanged and is still reported.
        Assert.Equal(new[] { "abc", "abc" }, ended);
    }

    [Fact]
    public void Dropdown_opens_on_a_click_and_an_option_click_chooses_it_once()
    {
        using var host = HeadlessHost.Start();
        var canvas = UIFactory.CreateCanvas("Canvas");
        // Lies where the dropdown's list will unfold, to show whether a click on an option falls
        // through.
        var behind = UIFactory.CreateButton(canvas, "Behind", "", new Rect(100f, 150f, 300f, 300f), Color.gray);
        var dropdown = UIFactory.CreateDropdown(canvas, "Quality", new Rect(100f, 100f, 300f, 50f), new[] { "Low", "Mid", "High" });
        var picked = new List<int>();
        dropdown.onValueChanged.AddListener(picked.Add);
        host.Step();

        Tap(host, new Vector2(250f, 125f));
        Assert.True(dropdown.isOpen);
        Assert.Same(dropdown, UISystem.OpenDropdown);
        // Options start at the caption's bottom edge, 150, and are 50 tall, so option 2 starts at
        // 150 + 2 × 50 = 250.
        Assert.Equal(new Rect(100f, 250f, 300f, 50f), dropdown.GetOptionRect(2));

        Tap(host, dropdown.GetOptionRect(2).center);
        Assert.False(dropdown.isOpen);
        Assert.Equal(2, dropdown.value);
        Assert.Equal("High", dropdown.captionText);
        Assert.Equal(new[] { 2 }, picked);
        // The open list covered the button below it.
        Assert.Equal(0, behind.clickCount);

        // Open again and press outside: it closes and nothing changes.
        Tap(host, new Vector2(250f, 125f));
        Tap(host, new Vector2(1500f, 900f));
        Assert.False(dropdown.isOpen);
        Assert.Equal(new[] { 2 }, picked);
    }
}
