/*
 * Checks where widgets end up in window pixels. Each test builds a small tree, steps the host once
 * so that layout runs, and compares ScreenRect with figures worked out by hand. The first three
 * set the window size and so bring in the canvas scale, which is the smaller of width / 1280 and
 * height / 720. The others keep the default window, where a unit is a pixel, and cover scaling,
 * rows, columns, grids and wrapped text.
 */
using System.Numerics;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Tests.UI;

public sealed class LayoutTests : UITest
{
    /// <summary>
    /// The smaller ratio wins: 2560 by 1080 gives min(2, 1.5) = 1.5, and 1024 by 768 gives min(0.8,
    /// 1.07) = 0.8.
    /// </summary>
    [Theory]
    [InlineData(1280f, 720f, 1f)]
    [InlineData(1920f, 1080f, 1.5f)]
    [InlineData(2560f, 1080f, 1.5f)]
    [InlineData(1024f, 768f, 0.8f)]
    public void Corner_anchored_widget_keeps_its_margin_scaled(float width, float height, float scale)
    {
        SetScreen(width, height);
        // Offsets run from the anchored corner with y downward, so a negative x moves in from the
        // right and a negative y up from the bottom.
        var badge = UIBuilder.Panel(RootTransform, "Coins").At(AnchorPreset.TopRight, new Vector2(-20f, 20f), new Vector2(100f, 50f));
        var back = UIBuilder.Panel(RootTransform, "Back").At(AnchorPreset.BottomLeft, new Vector2(30f, -30f), new Vector2(80f, 80f));
        Host.Step();

        Assert.Equal(scale, Root.ScaleFactor, 3);
        // The left edge lies margin plus width from the right: 20 + 100 = 120 units. At 1920 by
        // 1080 that is 1920 - 180 = 1740.
        AssertRect(new Rect(width - 120f * scale, 20f * scale, 100f * scale, 50f * scale), badge.RectTransform.ScreenRect);
        AssertRect(new Rect(30f * scale, height - 110f * scale, 80f * scale, 80f * scale), back.RectTransform.ScreenRect);
    }

    [Theory]
    [InlineData(1280f, 720f)]
    [InlineData(1920f, 1080f)]
    [InlineData(1000f, 1000f)]
    public void Stretched_panel_fills_the_window_and_a_top_bar_spans_its_width(float width, float height)
    {
        SetScreen(width, height);
        // Without a call to At, a panel stretches over its whole parent.
        var backdrop = UIBuilder.Panel(RootTransform, "Backdrop");
        // On a stretched axis the size is added to the parent's, so -40 leaves 20 units free on
        // each side. In the 1000 by 1000 window the scale is 0.78125 and the bar is 968.75 pixels
        // wide, starting at 15.625.
        var bar = UIBuilder.Panel(RootTransform, "Bar").At(AnchorPreset.StretchTop, new Vector2(0f, 0f), new Vector2(-40f, 80f));
        Host.Step();

        var scale = MathF.Min(width / 1280f, height / 720f);
        AssertRect(new Rect(0f, 0f, width, height), backdrop.RectTransform.ScreenRect);
        AssertRect(new Rect(20f * scale, 0f, width - 40f * scale, 80f * scale), bar.RectTransform.ScreenRect);
    }

    [Fact]
    public void Centred_widget_stays_centred_and_children_anchor_inside_it()
    {
        SetScreen(1920f, 1080f);
        var panel = UIBuilder.Panel(RootTransform, "Panel").At(AnchorPreset.Center, new Vector2(0f, -40f), new Vector2(400f, 300f));
        var close = UIBuilder.Panel(panel.Transform, "Close").At(AnchorPreset.TopRight, new Vector2(-10f, 10f), new Vector2(40f, 40f));
        Host.Step();

        // At scale 1.5 the panel is 600 by 450 and sits 60 pixels above the middle, so its corner
        // is at (660, 255).
        AssertRect(new Rect(960f - 300f, 540f - 60f - 225f, 600f, 450f), panel.RectTransform.ScreenRect);
        // Measured from the panel's right edge at 1260: 15 of margin and 60 of width put the left
        // side at 1185, and the top is 255 + 15 = 270.
        AssertRect(new Rect(960f + 300f - 75f, 540f - 285f + 15f, 60f, 60f), close.RectTransform.ScreenRect);
    }

    [Fact]
    public void Scale_grows_a_widget_and_its_children_about_the_pivot()
    {
        var button = UIBuilder.Button(RootTransform, "Play").At(AnchorPreset.Center, Vector2.Zero, new Vector2(200f, 50f));
        var label = button.GetComponentInChildren<Text>()!;
        button.RectTransform.Scale = new Vector2(2f);
        Host.Step();

        // Unscaled, the button spans 540 to 740 by 335 to 385. Doubling about its centre at (640,
        // 360) moves each edge out by as much again.
        AssertRect(new Rect(440f, 310f, 400f, 100f), button.RectTransform.ScreenRect);
        // The label is stretched with 12-unit side margins, which scale too.
        AssertRect(new Rect(464f, 310f, 352f, 100f), label.RectTransform.ScreenRect);
        Assert.Equal(2f, label.RectTransform.PixelsPerUnit.Y, 3);
    }

    [Fact]
    public void Vertical_layout_stacks_children_and_the_fitter_grows_the_content()
    {
        var list = UIBuilder.Node(RootTransform, "List");
        // The height starts at 0 because the fitter is to set it from the rows.
        list.Place(AnchorPreset.TopLeft, new Vector2(100f, 50f), new Vector2(300f, 0f));
        var column = list.GameObject.AddComponent<VerticalLayout>();
        column.Padding = new Padding(10f, 20f, 10f, 20f);
        column.Spacing = 5f;
        list.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // A size of -1 leaves that axis to the layout. ToArray is needed because Select is lazy:
        // without it no row would exist when the host steps.
        var rows = Enumerable.Range(0, 3).Select(i => UIBuilder.Panel(list.Transform, $"Row {i}").Sized(-1f, 40f)).ToArray();
        var hidden = UIBuilder.Panel(list.Transform, "Hidden").Sized(-1f, 40f);
        // An inactive child takes neither height nor spacing; if it did, the list would be 215
        // high instead of 170.
        hidden.GameObject.SetActive(false);
        Host.Step();

        Assert.Equal(20f + 3 * 40f + 2 * 5f + 20f, list.ScreenRect.Height, 3);
        for (var i = 0; i < 3; i++)
            AssertRect(new Rect(110f, 70f + i * 45f, 280f, 40f), rows[i].RectTransform.ScreenRect);
    }

    [Fact]
    public void Row_with_expand_shares_the_extra_width_by_flexible_weights()
    {
        var row = UIBuilder.Node(RootTransform, "Row");
        row.Place(AnchorPreset.TopLeft, Vector2.Zero, new Vector2(610f, 50f));
        var layout = row.GameObject.AddComponent<HorizontalLayout>();
        layout.Spacing = 10f;
        layout.Expand = true;
        var a = UIBuilder.Panel(row.Transform, "A").Sized(100f, -1f);
        var b = UIBuilder.Panel(row.Transform, "B").Sized(100f, -1f);
        // A keeps the weight it has by default, which must act as 1 for the extra width to split
        // one to two.
        b.GetComponent<LayoutElement>()!.FlexibleWidth = 2f;
        Host.Step();

        // 610 − 200 − 10 = 400 extra: one third to A, two thirds to B.
        Assert.Equal(100f + 400f / 3f, a.RectTransform.ScreenRect.Width, 2);
        Assert.Equal(100f + 800f / 3f, b.RectTransform.ScreenRect.Width, 2);
        // The widths are about 233.33 and 366.67; with the gap of 10 they fill the 610 exactly.
        Assert.Equal(a.RectTransform.ScreenRect.Right + 10f, b.RectTransform.ScreenRect.X, 2);
        Assert.Equal(50f, b.RectTransform.ScreenRect.Height, 3);
    }

    [Fact]
    public void Row_too_narrow_for_its_children_shrinks_them_alike()
    {
        var row = UIBuilder.Node(RootTransform, "Row");
        row.Place(AnchorPreset.TopLeft, new Vector2(100f, 100f), new Vector2(310f, 50f));
        row.GameObject.AddComponent<HorizontalLayout>().Spacing = 10f;
        var a = UIBuilder.Button(row.Transform, "Garage");
        var b = UIBuilder.Button(row.Transform, "Credits");
        Host.Step();

        // Two 260-wide buttons in 300 units left after the gap: 150 each.
        Assert.Equal(150f, a.RectTransform.ScreenRect.Width, 2);
        // The second button starts after the row's left edge, one button and the gap: 100 + 150 +
        // 10 = 260. Its right side then meets the row's end at 410.
        Assert.Equal(260f, b.RectTransform.ScreenRect.X, 2);
        Assert.Equal(410f, b.RectTransform.ScreenRect.Right, 2);
    }

    [Fact]
    public void Grid_fits_as_many_columns_as_the_width_allows()
    {
        var grid = UIBuilder.Node(RootTransform, "Grid");
        grid.Place(AnchorPreset.TopLeft, Vector2.Zero, new Vector2(650f, 0f));
        var layout = grid.GameObject.AddComponent<GridLayout>();
        // Three cells need 3 * 200 + 2 * 20 = 640 units and a fourth would need 860, so the fourth
        // cell opens the second row at y = 100 + 10.
        layout.CellSize = new Vector2(200f, 100f);
        layout.Spacing = new Vector2(20f, 10f);
        grid.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var cells = Enumerable.Range(0, 7).Select(i => UIBuilder.Panel(grid.Transform, $"Cell {i}")).ToArray();
        Host.Step();

        // 650 wide holds three 200-wide cells with 20 between them; 7 cells make 3 rows.
        AssertRect(new Rect(440f, 0f, 200f, 100f), cells[2].RectTransform.ScreenRect);
        AssertRect(new Rect(0f, 110f, 200f, 100f), cells[3].RectTransform.ScreenRect);
        Assert.Equal(3 * 100f + 2 * 10f, grid.ScreenRect.Height, 3);
    }

    [Fact]
    public void Wrapped_labels_in_a_column_take_the_height_of_their_lines()
    {
        var list = UIBuilder.Node(RootTransform, "List");
        list.Place(AnchorPreset.TopLeft, Vector2.Zero, new Vector2(150f, 0f));
        list.GameObject.AddComponent<VerticalLayout>().Spacing = 0f;
        // Left at its defaults, the fitter must still take the height from the content.
        list.GameObject.AddComponent<ContentSizeFitter>();
        var label = UIBuilder.Label(list.Transform, "one two three four five six", 20f);
        label.Wrap = true;
        label.LineSpacing = 1f;
        Host.Step();

        // 10 pixels per character, 15 to a line: "one two three four" (18) does not fit.
        Assert.Equal(["one two three", "four five six"], label.Lines);
        // Two lines of 20 units at line spacing 1.
        Assert.Equal(40f, list.ScreenRect.Height, 3);
    }

    /// <summary>
    /// Compares to two decimals, as scaling leaves small float errors that an exact comparison of
    /// Rect would reject.
    /// </summary>
    static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
