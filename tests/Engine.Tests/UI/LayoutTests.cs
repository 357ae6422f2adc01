/*
 * Checks anchors, pivots, layout groups, size fitters and scrolling against rectangles worked out
 * by hand. Each test builds its own UiFixture, sets up rectangles under its canvas, runs a layout
 * pass or input frames, and compares the resulting ScreenRect values. Coordinates start at the
 * lower left with y pointing up, so a top edge is a position plus a height. Nearly all tests
 * switch the canvas to ConstantPixelSize, where one canvas unit is one screen pixel; the first
 * test covers scaling instead. Group and fitter results are read only after UpdateLayout or a
 * frame, since that pass writes the children's sizes and positions.
 */
using Wordvale.Engine.UI;

namespace Wordvale.Engine.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// Compares each component to within 0.01, because screen positions are products of a scale
    /// that the data rows give to five decimals. The message prints both rectangles, which a bare
    /// boolean assertion would not.
    /// </summary>
    private static void Near(Rect expected, Rect actual) =>
        Assert.True(
            MathF.Abs(expected.x - actual.x) < 1e-2f && MathF.Abs(expected.y - actual.y) < 1e-2f
            && MathF.Abs(expected.width - actual.width) < 1e-2f && MathF.Abs(expected.height - actual.height) < 1e-2f,
            $"expected {expected}, got {actual}");

    // A 200×100 panel pinned 10 units in from the upper-right corner, and a bar stretched
    // along the bottom with 20 units of margin and 50 units of height, at several screens.
    [Theory]
    [InlineData(1280, 720, 0f, 1f)]
    [InlineData(1920, 1080, 0f, 1.5f)]
    [InlineData(640, 720, 0f, 0.5f)]
    [InlineData(640, 720, 1f, 1f)]
    [InlineData(2560, 720, 0.5f, 1.41421f)]
    public void Anchored_rectangles_follow_the_screen_through_the_canvas_scale(int width, int height, float match, float scale)
    {
        using var ui = new UiFixture(width, height);
        ui.Canvas.MatchWidthOrHeight = match;
        // The match setting reaches the scale through the layout pass. The rows fit a scale of 1
        // at 1280×720: match 0 follows the width (1920/1280 = 1.5), match 1 the height, and 0.5
        // takes the geometric mean, so width factor 2 and height factor 1 give √2, not 1.5.
        ui.Ui.UpdateLayout();
        Assert.Equal(scale, ui.Canvas.Scale, 3);

        var panel = ui.Rect("panel", null, Vector2.One, Vector2.One, Vector2.One, new Vector2(200, 100), new Vector2(-10, -10));
        var bar = ui.Rect("bar", null, Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(-40, 50), new Vector2(0, 0));

        // The panel's pivot is its upper-right corner, so its left edge lies 10 + 200 = 210 units
        // from the right and its lower edge 110 from the top. At 1920×1080 and scale 1.5 that is x
        // = 1920 − 315 = 1605 and y = 1080 − 165 = 915.
        Near(new Rect(width - 210 * scale, height - 110 * scale, 200 * scale, 100 * scale), panel.ScreenRect);
        Near(new Rect(20 * scale, 0, width - 40 * scale, 50 * scale), bar.ScreenRect);
        // Rect is measured from the pivot in canvas units, so an upper-right pivot gives negative
        // minimums, and the same numbers hold for every scale.
        Near(new Rect(-200, -100, 200, 100), panel.Rect);
        // With stretched anchors SizeDelta is added to the anchored span, so −40 wide about a
        // centred pivot takes 20 units off each side. Vertically both anchors are 0, so 50 is the
        // full height.
        Assert.Equal(new Vector2(20, 0), bar.OffsetMin);
        Assert.Equal(new Vector2(-20, 50), bar.OffsetMax);
    }

    [Fact]
    public void Resizing_the_screen_moves_anchored_children_on_the_next_layout()
    {
        using var ui = new UiFixture(1280, 720);
        ui.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var corner = ui.Rect("corner", null, Vector2.One, Vector2.One, Vector2.One, new Vector2(100, 100), Vector2.Zero);
        var child = ui.Rect("child", corner, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Vector2(5, 5));
        // The corner box covers 1180–1280 by 620–720 and the child sits 5 units in from its lower
        // left. No explicit layout pass is needed for this first read.
        Near(new Rect(1185, 625, 10, 10), child.ScreenRect);

        Screen.Of(ui.Engine).Resize(800, 600);
        ui.Ui.UpdateLayout();

        // On the 800×600 screen the corner box starts at (700, 500). The child follows its parent,
        // while its own anchored position stays as it was set.
        Near(new Rect(705, 505, 10, 10), child.ScreenRect);
        Assert.Equal(new Vector2(5, 5), child.AnchoredPosition);
    }

    [Fact]
    public void Offsets_pivots_and_sizes_keep_the_other_values_consistent()
    {
        using var ui = new UiFixture();
        ui.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        // Centre (640, 360) and size 400×200 put the parent at x 440–840 and y 260–460, the base
        // for the screen rectangles below.
        var parent = ui.Box("parent", null, 640, 360, 400, 200);
        var rt = ui.Rect("r", parent, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);
        // SizeDelta is OffsetMax minus OffsetMin: (−30 − 10, −40 − 20). The anchored position is
        // OffsetMin plus the pivot's share of SizeDelta: 10 − 20 = −10 across and 20 − 30 = −10
        // up.
        Assert.Equal(new Vector2(-40, -60), rt.SizeDelta);
        Assert.Equal(new Vector2(-10, -10), rt.AnchoredPosition);
        Near(new Rect(450, 280, 360, 140), rt.ScreenRect);

        // Moving the pivot keeps the anchored position, so the rectangle shifts about it.
        rt.Pivot = Vector2.Zero;
        // The lower-left corner now carries the anchored position (−10, −10), measured from the
        // parent's corner at (440, 260). The size stays 360×140 because SizeDelta does not change.
        Near(new Rect(430, 250, 360, 140), rt.ScreenRect);

        // SetSize works whatever the anchors span; moving the transform moves the anchored position.
        rt.SetSize(RectAxis.Horizontal, 100);
        Assert.Equal(100, rt.Rect.width, 3);
        rt.LocalPosition += new Vector3(7, 0, 0);
        Assert.Equal(new Vector2(-3, -10), rt.AnchoredPosition);
    }

    [Fact]
    public void A_parent_placed_under_a_canvas_keeps_its_authored_anchored_position()
    {
        using var ui = new UiFixture();
        ui.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var detached = ui.Engine.CreateDetached("window", rect: true);
        var rt = detached.RectTransform!;
        // The layout is set while there is no parent to measure against, so the values must be
        // stored as given and not worked out again from the object's world position when it is
        // placed.
        rt.SetLayout(Vector2.One, Vector2.One, Vector2.One, new Vector2(300, 200), new Vector2(-20, -20));

        ui.Engine.Place(detached, ui.Canvas.Transform);

        Assert.Equal(new Vector2(-20, -20), rt.AnchoredPosition);
        // The upper-right corner is 20 units in from 1280×720, at (1260, 700), which leaves 960
        // and 500 after taking off the 300×200 size.
        Near(new Rect(960, 500, 300, 200), rt.ScreenRect);
    }

    [Fact]
    public void A_vertical_group_stacks_active_children_inside_padding_and_spacing()
    {
        using var ui = new UiFixture();
        ui.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var list = ui.Rect("list", null, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(300, 400), new Vector2(100, 100));
        var group = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectPadding { Left = 10, Right = 20, Top = 5, Bottom = 5 };
        group.Spacing = 4;
        group.ChildAlignment = TextAlignment.MiddleCenter;
        var a = ui.Box("a", list, 0, 0, 50, 30);
        // The height of 1000 would push the column far out of place if the inactive child were
        // counted, so the first two checks also prove that it is skipped.
        var hidden = ui.Box("hidden", list, 0, 0, 50, 1000);
        hidden.SceneObject.SetActive(false);
        var b = ui.Box("b", list, 0, 0, 80, 60);
        var ignored = ui.Box("ignored", list, 7, 7, 10, 10);
        // An ignored child takes no slot and is not moved: its centre stays 7 units from the
        // list's corner at 100, so its lower left is 100 + 7 − 5 = 102.
        ignored.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;

        // Sizes left alone: each child centred across, the block centred in the room left over.
        ui.Ui.UpdateLayout();
        // The inner top is 495 and the inner height 400 − 10 = 390. The block is 30 + 4 + 60 = 94
        // high, so 148 units stay free above and below it and its top lands at 347.
        var blockTop = 100 + 400 - 5 - (390 - 94) / 2f;
        Near(new Rect(110 + (270 - 50) / 2f, blockTop - 30, 50, 30), a.ScreenRect);
        Near(new Rect(110 + (270 - 80) / 2f, blockTop - 94, 80, 60), b.ScreenRect);
        Near(new Rect(102, 102, 10, 10), ignored.ScreenRect);

        // Controlled and expanded across: children fill the inner width, the column starts at the top.
        group.ChildControlWidth = true;
        group.ChildForceExpandWidth = true;
        group.ChildAlignment = TextAlignment.UpperLeft;
        ui.Ui.UpdateLayout();
        // From the inner top at 495 the first child ends at 465 and the second at 495 − 94 = 401.
        // Only the width is controlled, so the heights of 30 and 60 stay.
        Near(new Rect(110, 465, 270, 30), a.ScreenRect);
        Near(new Rect(110, 401, 270, 60), b.ScreenRect);

        // A child switched on joins the column at its sibling place.
        hidden.SceneObject.SetActive(true);
        ui.Ui.UpdateLayout();
        // The child slots in between its two siblings by hierarchy order, not at the end. Its
        // lower edge is far below the list's: a column that is too tall runs over and the children
        // are not shrunk.
        Near(new Rect(110, 465 - 4 - 1000, 270, 1000), hidden.ScreenRect);
        Near(new Rect(110, 465 - 1008 - 60, 270, 60), b.ScreenRect);
    }

    [Fact]
    public void A_horizontal_group_shares_spare_room_by_flexible_weight()
    {
        using var ui = new UiFixture();
        ui.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var row = ui.Rect("row", null, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(300, 50), Vector2.Zero);
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.ChildForceExpandHeight = true;
        // The box is 100 wide, but its LayoutElement asks for 60 and the group controls widths, so
        // 60 is used. The weight of 0 keeps it from taking spare room.
        var fixedWidth = ui.Box("fixed", row, 0, 0, 100, 10);
        var element = fixedWidth.SceneObject.AddComponent<LayoutElement>();
        element.PreferredWidth = 60;
        element.FlexibleWidth = 0;
        var one = ui.Box("one", row, 0, 0, 20, 10);
        one.SceneObject.AddComponent<LayoutElement>().FlexibleWidth = 1;
        var three = ui.Box("three", row, 0, 0, 20, 10);
        three.SceneObject.AddComponent<LayoutElement>().FlexibleWidth = 3;

        ui.Ui.UpdateLayout();

        // 300 − (60 + 20 + 20) = 200 spare: 50 and 150.
        Near(new Rect(0, 0, 60, 50), fixedWidth.ScreenRect);
        // Weights 1 and 3 split the spare room in quarters, on top of each child's own 20: 20 + 50
        // = 70 and 20 + 150 = 170, which fills the row up to 300. Forced expansion stretches the
        // heights from 10 to 50.
        Near(new Rect(60, 0, 70, 50), one.ScreenRect);
        Near(new Rect(130, 0, 170, 50), three.ScreenRect);
    }

    [Fact]
    public void A_size_fitter_grows_a_list_with_its_rows_and_the_scroll_area_keeps_it_in_bounds()
    {
        using var ui = new UiFixture();
        ui.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var viewport = ui.ImageBox("viewport", null, 640, 360, 200, 100).RectTransform;
        viewport.SceneObject.AddComponent<RectMask>();
        var scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        // Anchored across the viewport's top edge with its pivot there too, the content takes the
        // viewport's width and grows downwards when the fitter sets its height.
        var content = ui.Rect("content", viewport, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        content.SceneObject.AddComponent<VerticalLayoutGroup>();
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        for (var i = 0; i < 5; i++)
        {
            ui.Box("row" + i, content, 0, 0, 200, 40);
        }

        ui.Ui.UpdateLayout();
        // Five rows of 40 make 200, twice the viewport's 100. A vertical position of 1 means the
        // top of the content is showing.
        Assert.Equal(200, content.Rect.height, 3);
        Assert.Equal(1f, scroll.NormalizedPosition.y, 3);

        // Dragging up by far more than the content allows stops at the bottom.
        ui.Frame(new UiInput { PointerPosition = new Vector2(640, 360), HasPointer = true, PointerPressed = true, PointerHeld = true });
        // The pointer moves up 340 units while only 200 − 100 = 100 can scroll. The content's top
        // therefore stops 100 above the viewport's top edge at 410, at 510.
        ui.Frame(new UiInput { PointerPosition = new Vector2(640, 700), HasPointer = true, PointerHeld = true });
        ui.Frame(new UiInput { PointerPosition = new Vector2(640, 700), HasPointer = true, PointerReleased = true });
        Assert.Equal(0f, scroll.NormalizedPosition.y, 3);
        Assert.Equal(510, content.ScreenRect.YMax, 2);

        scroll.NormalizedPosition = new Vector2(0, 1);
        // Starting again from the top, one wheel step down moves the content up by 40 units. The
        // drag has to be released first, or the pointer would still hold the content.
        ui.Frame(new UiInput { PointerPosition = new Vector2(640, 360), HasPointer = true, Scroll = new Vector2(0, -1) });
        Assert.Equal(410 + 40, content.ScreenRect.YMax, 2);
    }

    [Fact]
    public void A_size_fitter_on_a_text_sizes_it_to_its_words()
    {
        using var ui = new UiFixture();
        ui.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var rt = ui.Rect("label", null, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), Vector2.Zero);
        var text = rt.SceneObject.AddComponent<Text>();
        text.FontSize = 10;
        text.Value = "1,250";
        var fitter = rt.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;

        ui.Ui.UpdateLayout();
        // Five characters of 5 units give 25. The height must follow the fitted width: at the
        // starting width of 10 the text would break into three lines and measure 37.5 instead of
        // 12.5.
        Assert.Equal(new Vector2(25, 12.5f), rt.Rect.Size);

        text.Value = "12,500\nwords";
        ui.Ui.UpdateLayout();
        // The width comes from the longest line, "12,500" with six characters, and the height from
        // two lines of 12.5.
        Assert.Equal(new Vector2(30, 25), rt.Rect.Size);
    }
}
