/*
 * Checks how a label wraps, cuts, sizes, aligns and paints its text. Tests make a label through
 * one helper, change its properties and then read the resulting lines or size, or draw into the
 * recording canvas and inspect the calls. The canvas gives characters a fixed width, so expected
 * line breaks can be counted by hand. The measure counter shows whether a layout was reused or
 * worked out again.
 */
using System.Numerics;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Tests.UI;

/// <summary>Text layout with the recording canvas' measure: 10 pixels per character at size 20.</summary>
public sealed class TextTests : UITest
{
    /// <summary>
    /// Line spacing of 1 makes a line exactly as high as the font size, so a 40-high box holds two
    /// lines at size 20. The step gives the label one frame before a test reads it.
    /// </summary>
    Text Label(string value, float width, float height, float size = 20f)
    {
        var label = UIBuilder.Label(RootTransform, value, size).At(AnchorPreset.TopLeft, new Vector2(100f, 50f), new Vector2(width, height));
        label.LineSpacing = 1f;
        Host.Step();
        return label;
    }

    [Fact]
    public void Wrapping_breaks_between_words_keeps_new_lines_and_splits_overlong_words()
    {
        // 120 pixels hold 12 characters. "Finish first" fits exactly, "the next track" would need
        // 14 and breaks before "track", and the long word is cut after its twelfth character.
        var label = Label("Finish first to unlock\nthe next track supercalifragilistic", 120f, 400f);
        label.Wrap = true;

        Assert.Equal(["Finish first", "to unlock", "the next", "track", "supercalifra", "gilistic"], label.Lines);
    }

    [Fact]
    public void Ellipsis_cuts_the_last_line_that_fits()
    {
        var label = Label("You need 500 coins to buy this item.", 130f, 40f);
        label.Wrap = true;
        label.Overflow = TextOverflow.Ellipsis;

        // Two lines of 20 fit the 40-high box; the second ends in "..." within 13 characters.
        Assert.Equal(["You need 500", "coins to b..."], label.Lines);

        label.Wrap = false;
        // Without wrapping there is one line, so the three dots leave room for 10 of the 13
        // characters: "You need 5".
        Assert.Equal(["You need 5..."], label.Lines);
        label.Value = "Short";
        Assert.Equal(["Short"], label.Lines);
    }

    [Fact]
    public void Auto_size_picks_the_largest_size_that_fits()
    {
        var label = Label("Position", 100f, 60f);
        label.AutoSize = true;
        label.MinSize = 8f;
        label.MaxSize = 40f;

        // 8 characters at half the size each fit 100 pixels up to size 25.
        Assert.Equal(25f, label.ShownSize, 1);
        label.Value = "Pos";
        // Three characters at size 40 take 60 of the 100 pixels and 40 of the 60 in height, so
        // MaxSize is now the limit, not the box.
        Assert.Equal(40f, label.ShownSize, 1);
    }

    /// <summary>
    /// Seven characters make the text 70 by 20, leaving 100 by 80 free in the 170 by 100 box at
    /// (100, 50). Centering adds half of that, bottom right adds it in full.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.TopLeft, 100f, 50f)]
    [InlineData(TextAlignment.Center, 100f + 50f, 50f + 40f)]
    [InlineData(TextAlignment.BottomRight, 100f + 100f, 50f + 80f)]
    public void Alignment_places_the_lines_in_the_box(TextAlignment alignment, float x, float y)
    {
        var label = Label("Lap 1/3", 170f, 100f);
        label.Alignment = alignment;

        var call = Draw().TextCall("Lap 1/3")!;
        Assert.Equal(new Vector2(x, y), call.Rect.Position);
    }

    [Fact]
    public void Shadow_and_outline_draw_under_the_text()
    {
        var label = Label("WRONG WAY!", 400f, 40f);
        label.ShadowColor = Color.Black;
        label.OutlineColor = UITheme.Danger;
        label.Color = Color.White;

        var calls = Draw().Texts.ToList();
        // One shadow, eight outline copies and the text itself. The recorded order is the paint
        // order, so the shadow must come first and the text last.
        Assert.Equal(1 + 8 + 1, calls.Count);
        Assert.Equal(Color.Black, calls[0].Color);
        Assert.Equal(Color.White, calls[^1].Color);
        // The 20-high text sits 10 below the top of its 40-high box at y = 50, and the shadow is
        // moved by a further 2 in both directions.
        Assert.Equal(new Vector2(102f, 62f), calls[0].Rect.Position);
    }

    [Fact]
    public void Unchanged_text_is_not_measured_again()
    {
        var label = Label("Best 01:02:03", 300f, 40f);
        label.Wrap = true;
        Draw();
        Draw();
        // Resets the counter after two draws have settled the layout, so only the third draw is
        // counted.
        Screen.Clear();
        Draw();
        Assert.Equal(0, Screen.Measures);

        // The new text has the same length as the old one, so comparing lengths would not be
        // enough to notice the change.
        label.Value = "Best 01:02:04";
        Draw();
        Assert.True(Screen.Measures > 0);
    }

    [Fact]
    public void Characters_set_in_place_are_read_drawn_and_replaced_like_a_value()
    {
        var label = Label("Lap 1/3", 300f, 40f);
        label.SetValue("Current 00:12:34");
        Draw();
        Assert.Equal("Current 00:12:34", label.Value);
        Assert.Equal(["Current 00:12:34"], label.Lines);

        // The same characters again are no change: nothing is measured anew.
        Screen.Clear();
        label.SetValue("Current 00:12:34");
        Draw();
        Assert.Equal(0, Screen.Measures);

        label.SetValue("Current 00:12:35");
        // No draw happens between the two writes, so this also checks that the later value wins
        // over characters not yet drawn.
        label.Value = "Lap 2/3";
        Assert.Equal("Lap 2/3", label.Value);
        label.SetValue("");
        Assert.Equal("", label.Value);
    }
}
