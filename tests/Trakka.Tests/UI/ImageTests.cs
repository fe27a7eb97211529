/*
 * Checks how an image is filled, rounded, turned and faded by reading the recorded draw calls
 * instead of pixels. A test places an image, steps the host to lay it out, sets the fill and
 * compares the polygons or rectangles that Draw returns. Here one unit is one pixel and y grows
 * downward. Radial fills are judged mostly by area, for which ExpectedRadialArea gives the exact
 * share of a square.
 */
using System.Numerics;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Tests.UI;

public sealed class ImageTests : UITest
{
    /// <summary>
    /// With the default size the image spans 100 to 300 on both axes, so its centre is (200, 200).
    /// The corner radius is 0, which keeps the expected shapes free of curves.
    /// </summary>
    Image Square(float size = 200f)
    {
        var image = UIBuilder.Panel(RootTransform, "Timer", Color.White, 0f).At(AnchorPreset.TopLeft, new Vector2(100f, 100f), new Vector2(size, size));
        Host.Step();
        return image;
    }

    /// <summary>
    /// Origin and direction do not enter the expected area: a square looks the same from each edge
    /// middle, either way round. The amounts cover a sweep inside one eighth (0.1 is 36 degrees),
    /// one past the half turn (0.6 is 216) and one just short of full.
    /// </summary>
    [Theory]
    [InlineData(0.25f, FillOrigin.Top, true)]
    [InlineData(0.25f, FillOrigin.Left, false)]
    [InlineData(0.1f, FillOrigin.Bottom, true)]
    [InlineData(0.5f, FillOrigin.Right, true)]
    [InlineData(0.6f, FillOrigin.Top, false)]
    [InlineData(0.999f, FillOrigin.Top, true)]
    public void Radial_fill_covers_its_share_of_the_image(float amount, FillOrigin origin, bool clockwise)
    {
        var image = Square();
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;

        // Summed, because the fill may be drawn as more than one polygon.
        var area = Draw().Polygons.Sum(p => RecordingCanvas.Area(p.Points!));

        // Quarters of the turn are quarters of the area; between them the area follows the edge.
        var expected = ExpectedRadialArea(amount) * 200f * 200f;
        Assert.Equal(expected, area, 0);
    }

    [Fact]
    public void Radial_quarter_from_the_top_clockwise_is_the_top_right_quarter()
    {
        var image = Square();
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = FillOrigin.Top;
        // FillClockwise is left unset, so this also holds the default direction to clockwise.
        image.FillAmount = 0.25f;

        var polygon = Assert.Single(Draw().Polygons).Points!;
        Assert.Equal(200f * 200f / 4f, RecordingCanvas.Area(polygon), 1);
        // Right of the centre means x of at least 200, and above it means y of at most 200; the
        // 0.01 absorbs rounding.
        Assert.All(polygon, p => Assert.True(p.X >= 200f - 0.01f && p.Y <= 200f + 0.01f));
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.6f)]
    [InlineData(1f / 3f)]
    public void Round_image_fills_along_its_circle(float amount)
    {
        // A corner radius of 100 on a 200-unit square makes a circle of radius 100 about (200,
        // 200).
        var ring = UIBuilder.Panel(RootTransform, "Ring", Color.White, 100f).At(AnchorPreset.TopLeft, new Vector2(100f, 100f), new Vector2(200f, 200f));
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;
        ring.FillAmount = amount;
        Host.Step();

        var sectors = Draw().Polygons.Select(p => p.Points!).ToList();
        var area = sectors.Sum(RecordingCanvas.Area);
        // Twelve chords per quarter turn fall short of the arc by under 1.2 %.
        Assert.InRange(area, amount * MathF.PI * 100f * 100f * 0.985f, amount * MathF.PI * 100f * 100f);
        // No point may stick out of the circle. The lower bound of 0 admits the centre, where
        // sectors meet.
        Assert.All(sectors.SelectMany(p => p).Skip(1), p => Assert.InRange(Vector2.Distance(p, new Vector2(200f, 200f)), 0f, 100.01f));
    }

    [Fact]
    public void Empty_fill_draws_nothing_and_a_full_one_the_whole_image()
    {
        var image = Square();
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = 0f;
        Assert.Empty(Draw().Calls);

        image.FillAmount = 1f;
        // A full fill is drawn as one plain rectangle, not as a polygon that happens to cover
        // everything.
        var call = Assert.Single(Draw().Calls);
        Assert.Equal(("rect", new Rect(100f, 100f, 200f, 200f)), (call.Kind, call.Rect));

        // NaN compares false with every number, so a clamp made of comparisons alone would let it
        // through; it has to read back as 0.
        image.FillAmount = float.NaN;
        Assert.Equal(0f, image.FillAmount);
    }

    /// <summary>
    /// A quarter of 200 is 50. From the right the part starts at 100 + 200 - 50 = 250, and from the
    /// bottom y comes out the same way.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 100f, 100f, 50f, 200f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 250f, 100f, 50f, 200f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 100f, 250f, 200f, 50f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 100f, 100f, 200f, 50f)]
    public void Linear_fill_shows_the_part_from_its_origin(FillMethod method, FillOrigin origin, float x, float y, float width, float height)
    {
        var image = Square();
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = 0.25f;

        var call = Assert.Single(Draw().Calls);
        Assert.Equal(new Rect(x, y, width, height), call.Rect);
    }

    [Fact]
    public void Rounded_bar_fill_clips_the_whole_rounded_bar()
    {
        UIBuilder.Bar(RootTransform, out var fill, 0.5f).At(AnchorPreset.TopLeft, Vector2.Zero, new Vector2(300f, 16f));
        Host.Step();

        var bar = Draw().Calls.Single(c => c.Color == UITheme.Accent);
        Assert.Equal(new Rect(0f, 0f, 300f, 16f), bar.Rect);
        // The rectangle keeps its full 300 units and only the clip is halved, so the cut at 150 is
        // straight. Shrinking the rectangle instead would move the rounded right end along with
        // the fill.
        Assert.Equal(new Rect(0f, 0f, 150f, 16f), bar.Clip);
        Assert.Equal(8f, bar.Size);
        Assert.Equal(0.5f, fill.FillAmount);
    }

    [Fact]
    public void Turned_needle_draws_its_corners_about_the_pivot()
    {
        var needle = UIBuilder.Panel(RootTransform, "Needle", Color.White, 0f).At(AnchorPreset.TopLeft, new Vector2(100f, 100f), new Vector2(100f, 10f));
        // The pivot is the point held at (100, 100), so with the middle of the left edge there the
        // turned needle covers y from 0 to 100 and x from 95 to 105.
        needle.RectTransform.Pivot = new Vector2(0f, 0.5f);
        needle.RectTransform.Rotation = 90f;
        Host.Step();

        var corners = Assert.Single(Draw().Polygons).Points!;
        // A quarter turn counter-clockwise points the needle straight up from its pivot at (100, 100).
        Assert.Equal(100f, corners.Min(p => p.Y) + 100f, 2);
        Assert.Equal(100f, corners.Max(p => p.Y), 2);
        Assert.Equal(10f, corners.Max(p => p.X) - corners.Min(p => p.X), 2);
    }

    [Fact]
    public void Control_group_opacity_multiplies_down_and_hides_at_zero()
    {
        var panel = UIBuilder.Panel(RootTransform, "Panel", new Color(255, 255, 255, 200), 0f).At(AnchorPreset.Center, Vector2.Zero, new Vector2(100f, 100f));
        var inner = UIBuilder.Panel(panel.Transform, "Inner", Color.White, 0f);
        var outer = Root.GameObject.AddComponent<ControlGroup>();
        var middle = panel.GameObject.AddComponent<ControlGroup>();
        outer.Opacity = 0.5f;
        middle.Opacity = 0.5f;
        Host.Step();

        var calls = Draw().Calls;
        // The groups multiply to 0.25: the panel's 200 becomes 50, and the inner 255 becomes
        // 63.75, rounded up to 64. Sorting keeps the draw order out of the check.
        Assert.Equal([50, 64], calls.Select(c => (int)c.Color.A).Order());
        _ = inner;

        // Hiding the outermost group must silence everything below it, although the middle group
        // still has its own opacity.
        outer.SetVisible(false);
        Assert.Empty(Draw().Calls);
    }

    /// <summary>
    /// Returns the share of the square covered by a sweep that starts at an edge middle. For 0.25
    /// two whole eighths give 0.25; for 0.1 a single 36-degree step gives tan(36°) / 8, about
    /// 0.091. An amount of 0 skips the loop and gives 0.
    /// </summary>
    static float ExpectedRadialArea(float amount)
    {
        // Area of the pie over a unit square, angles in the square's proportions: a sweep of up to 45 degrees
        // from an edge middle toward a corner sweeps a triangle of area tan(angle)/8; from a corner
        // toward the next edge middle, the rest of that eighth.
        var degrees = amount * 360f;
        var area = 0f;
        for (var k = 0; degrees > 0f; k++, degrees -= 45f)
        {
            var step = MathF.Min(45f, degrees) * MathF.PI / 180f;
            // Even steps run from an edge middle to a corner and odd ones from a corner to the
            // next middle. A full step of 45 degrees gives 1/8 in both cases.
            area += k % 2 == 0 ? MathF.Tan(step) / 8f : (1f - MathF.Tan(MathF.PI / 4f - step)) / 8f;
        }
        return area;
    }
}
