/*
 * Checks where UI elements land, in which order they are drawn, and that a settled UI costs no
 * memory per frame. Positions are in screen units with the origin at the top left and Y growing
 * downwards, on a 1920×1080 screen. Layout is read in two ways, by asking an element directly and
 * from the values CollectDrawList leaves on it, and the two must agree. The allocation tests do
 * their first-time work before they read the thread's byte counter, then expect a difference of
 * exactly zero.
 */
using System.Numerics;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.UI;

namespace Abductory.Engine.Tests.UI;

/// <summary>
/// xUnit does not run tests of one collection side by side, so classes that share this name take
/// turns.
/// </summary>
[Collection(AllocationCounts.Name)]
public sealed class UILayoutTests
{
    /// <summary>
    /// The size is the parent size times the anchor span, plus sizeDelta. The position is the
    /// parent origin plus the anchor point at the pivot's share of the span, plus anchoredPosition,
    /// minus pivot times size. First case across: the width is 400 × 1 − 40 = 360, and x is 100 +
    /// 0.5 × 400 − 10 − 0.5 × 360 = 110.
    /// </summary>
    [Theory]
    // Stretched with margins left 10, top 20, right 30, bottom 40 inside a 400×300 parent at (100,50).
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -10f, -10f, -40f, -60f, 110f, 70f, 360f, 240f)]
    // Fixed 80×40, centred.
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 80f, 40f, 260f, 180f, 80f, 40f)]
    // Fixed 80×40 at the bottom-right corner, pulled in by 5 px each way.
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -5f, -5f, 80f, 40f, 415f, 305f, 80f, 40f)]
    // Top strip: stretched across, 60 tall, hanging from the top edge.
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 0f, 0f, 60f, 100f, 50f, 400f, 60f)]
    public void Child_rect_follows_anchors_pivot_and_size(float minX, float minY, float maxX, float maxY,
        float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        using var host = HeadlessHost.Start();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var parent = UIFactory.CreatePanel(canvas, "Parent", Color.gray, new Rect(100f, 50f, 400f, 300f));
        // Fill is only a starting value; the five assignments below replace the whole placement.
        var child = UIFactory.CreateImage(parent, "Child", UIPlace.Fill(), Color.red);
        var rt = child.rectTransform;
        rt.anchorMin = new Vector2(minX, minY);
        rt.anchorMax = new Vector2(maxX, maxY);
        rt.pivot = new Vector2(pivotX, pivotY);
        rt.anchoredPosition = new Vector2(posX, posY);
        rt.sizeDelta = new Vector2(sizeX, sizeY);

        var expected = new Rect(x, y, w, h);
        // Checking the parent first keeps a misplaced parent from looking like a fault in the
        // child's arithmetic.
        Assert.Equal(new Rect(100f, 50f, 400f, 300f), parent.GetScreenRect());
        Assert.Equal(expected, child.GetScreenRect());

        // The draw pass lays out top-down and must agree with the per-element walk up.
        var list = new List<UIElement>();
        UISystem.CollectDrawList(list);
        Assert.Equal(expected, child.drawRect);
    }

    [Fact]
    public void Placement_helpers_match_their_description()
    {
        using var host = HeadlessHost.Start();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var fill = UIFactory.CreatePanel(canvas, "Fill", Color.gray, UIPlace.Fill(10f, 20f, 30f, 40f));
        var corner = UIFactory.CreateImage(canvas, "Corner", UIPlace.At(Anchor.BottomRight, -20f, -30f, 100f, 50f), Color.red);
        var centre = UIFactory.CreateImage(canvas, "Centre", UIPlace.Centered(200f, 100f), Color.red);

        // Fill leaves 1920 − 10 − 30 by 1080 − 20 − 40. The corner offsets are negative because
        // they point inwards: 1920 − 20 − 100 = 1800 and 1080 − 30 − 50 = 1000. The centred one
        // starts at (1920 − 200) / 2 = 860.
        Assert.Equal(new Rect(10f, 20f, 1880f, 1020f), fill.GetScreenRect());
        Assert.Equal(new Rect(1800f, 1000f, 100f, 50f), corner.GetScreenRect());
        Assert.Equal(new Rect(860f, 490f, 200f, 100f), centre.GetScreenRect());
    }

    [Fact]
    public void Draw_list_orders_canvases_then_hierarchy_and_leaves_out_hidden_elements()
    {
        using var host = HeadlessHost.Start();
        // The canvases are created in the reverse of their sorting order, so creation order alone
        // would give the wrong list.
        var top = UIFactory.CreateCanvas("Top", sortingOrder: 5);
        var bottom = UIFactory.CreateCanvas("Bottom", sortingOrder: -1);
        var a = UIFactory.CreatePanel(top, "A", Color.white);
        var a1 = UIFactory.CreateLabel(a, "A1", "x", 20f, Color.black);
        var b = UIFactory.CreatePanel(top, "B", Color.white);
        var under = UIFactory.CreatePanel(bottom, "Under", Color.white);
        var hiddenGroup = UIFactory.CreateGroup(top, "Faded", UIPlace.Fill());
        // Zero alpha on a group drops the elements under it, just as an inactive object drops out.
        hiddenGroup.alpha = 0f;
        UIFactory.CreatePanel(hiddenGroup, "InFaded", Color.white);
        var off = UIFactory.CreatePanel(top, "Off", Color.white);
        off.gameObject.SetActive(false);
        var halfGroup = UIFactory.CreateGroup(top, "Half", UIPlace.Fill());
        halfGroup.alpha = 0.5f;
        var halfImage = UIFactory.CreatePanel(halfGroup, "HalfImage", Color.white.WithAlpha(0.5f));

        var list = new List<UIElement>();
        UISystem.CollectDrawList(list);

        // Lowest canvas first, then parent before child and sibling after sibling. The groups
        // themselves have no entry.
        Assert.Equal(new UIElement[] { under, a, a1, b, halfImage }, list);
        // The group's 0.5 times the image's own 0.5 gives 0.25. drawAlpha is only read after
        // CollectDrawList, which sets it.
        Assert.Equal(0.25f, halfImage.drawAlpha, 4);
        Assert.Equal(0.25f, halfImage.GetEffectiveAlpha(), 4);
        Assert.Same(top, halfImage.drawCanvas);
    }

    [Fact]
    public void Setting_the_same_label_text_changes_nothing_and_allocates_nothing()
    {
        using var host = HeadlessHost.Start();
        var label = UIFactory.CreateLabel(UIFactory.CreateCanvas("Canvas"), "Money", "0", 40f, Color.white);
        // Formats 125 before the measurement, and the version is read afterwards, so the loop
        // below only repeats a value already shown.
        label.SetNumber(125);
        var version = label.textVersion;
        var same = "125";

        // The counter covers this thread alone, which is enough because the label calls run on it
        // directly.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            label.text = same;
            label.SetNumber(125);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(version, label.textVersion);
        Assert.Equal("125", label.text);
        // A real change must still get through after all the skipped ones.
        label.SetNumber(126);
        Assert.Equal("126", label.text);
    }

    [Fact]
    public void A_counter_going_up_and_down_formats_each_value_once()
    {
        using var host = HeadlessHost.Start();
        var label = UIFactory.CreateLabel(UIFactory.CreateCanvas("Canvas"), "Count", "", 40f, Color.white);
        // Makes the texts "0/10" to "10/10" ahead of time; the shown text and its version stay as
        // they were.
        label.PrepareCounts(10);
        Assert.Equal("", label.text);
        Assert.Equal(0, label.textVersion);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Goes up and down three times, so a cache of just the latest value would have to format
        // again. The last call is for 0, hence "0/10" below.
        for (var round = 0; round < 3; round++)
        {
            for (var have = 0; have <= 10; have++)
            {
                label.SetCount(have, 10);
            }
            for (var have = 10; have >= 0; have--)
            {
                label.SetCount(have, 10);
            }
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal("0/10", label.text);
        label.SetCount(4, 10);
        Assert.Equal("4/10", label.text);
        // A capacity it was not prepared for is simply formatted.
        label.SetCount(4, 30);
        Assert.Equal("4/30", label.text);
        // Text set directly must not keep a later count from being shown.
        label.text = "free";
        label.SetCount(4, 10);
        Assert.Equal("4/10", label.text);
    }

    [Fact]
    public void Routing_a_steady_ui_allocates_nothing_per_frame()
    {
        using var host = HeadlessHost.Start();
        var canvas = UIFactory.CreateCanvas("Canvas");
        UIFactory.CreateJoystick(canvas, "Stick", UIPlace.At(Anchor.BottomLeft, 100f, -100f, 300f, 300f), dynamic: true);
        for (var i = 0; i < 5; i++)
        {
            UIFactory.CreateButton(canvas, "Button" + i, "Go", UIPlace.At(Anchor.TopRight, -20f, 20f + i * 130f, 300f, 120f), Color.green);
        }
        // The first CollectDrawList call falls inside the measured loop, so the list gets its room
        // here; growing there would count as an allocation.
        var list = new List<UIElement>(64);
        Input.SetPointer(new Vector2(400f, 700f), true);
        // Ten frames with the pointer already down get first-use work done before counting starts.
        host.Step(10);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++)
        {
            // The pointer stays down and moves one unit a frame, so routing has a changing
            // position to handle while the UI itself stays the same.
            Input.SetPointer(new Vector2(400f + i, 700f), true);
            host.Step();
            UISystem.CollectDrawList(list);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
