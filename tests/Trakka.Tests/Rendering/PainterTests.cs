/*
 * Paints small textures and reads single pixels back to check coverage, blending and erasing. Each
 * test chains calls on a Painter, whose later shapes act on what the earlier ones left, and ends
 * with ToTexture; At then picks a pixel out of the result.
 */
using System.Numerics;
using Trakka.Platform.Rendering;

namespace Trakka.Tests.Rendering;

public sealed class PainterTests
{
    static (byte R, byte G, byte B, byte A) At(Texture texture, int x, int y)
    {
        // Pixels lie row by row, four bytes each: in a texture 32 wide, pixel (26, 16) starts at
        // (16 * 32 + 26) * 4 = 2152.
        var i = (y * texture.Width + x) * 4;
        var p = texture.Pixels!;
        return (p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    [Fact]
    public void A_shape_on_a_transparent_ground_keeps_its_colour_at_the_edge_and_paint_lies_over_what_is_there()
    {
        // The pixel (26, 16) has its centre on the disc's edge: half covered.
        var edge = new Painter(32, 32).Disc(new Vector2(16.5f, 16.5f), 10f, new Color(255, 0, 0)).ToTexture("Edge");
        // The half-covered pixel stays pure red; only its opacity falls, to about 128. Mixing with
        // the empty ground's colour would leave a dark rim.
        Assert.Equal((255, 0, 0), (At(edge, 26, 16).R, At(edge, 26, 16).G, At(edge, 26, 16).B));
        Assert.InRange(At(edge, 26, 16).A, 120, 136);
        Assert.Equal(0, At(edge, 0, 0).A);

        // The circle's radius of 100 covers the whole 4 by 4 picture, so blue at half opacity over
        // solid red gives about 127 of each, still fully opaque.
        var over = new Painter(4, 4).Rectangle(0, 0, 4, 4, new Color(255, 0, 0))
            .Fill(Shapes.Circle(new Vector2(2f), 100f), new Color(0, 0, 255).WithAlpha(0.5f))
            .ToTexture("Over");
        var (r, g, b, a) = At(over, 1, 1);
        Assert.InRange(r, 126, 129);
        Assert.Equal(0, g);
        Assert.InRange(b, 126, 129);
        Assert.Equal(255, a);
    }

    [Fact]
    public void An_icon_paints_in_the_unit_square_and_an_erased_shape_leaves_a_hole()
    {
        var icon = Painter.Icon(20)
            .Fill(Shapes.Circle(new Vector2(0.5f), 0.4f), Color.White)
            .Erase(Shapes.Circle(new Vector2(0.5f), 0.15f))
            .ToTexture("Ring");

        // Pixel centres divided by 20 give the icon's coordinates: (10, 10) is 0.04 from the
        // middle, inside the hole of 0.15; (4, 10) is 0.28 away, in the ring; the corner is 0.67
        // away, outside.
        Assert.Equal(0, At(icon, 10, 10).A);
        Assert.Equal((255, 255, 255, 255), At(icon, 4, 10));
        Assert.Equal(0, At(icon, 0, 0).A);
    }

    [Fact]
    public void A_closed_polyline_paints_its_corners_once()
    {
        // Half-transparent ink shows up double painting: a corner covered twice would reach an
        // opacity of about 0.75 instead of 0.5.
        var ink = new Color(0, 0, 0).WithAlpha(0.5f);
        var square = new Painter(40, 40)
            .Polyline([new Vector2(10.5f, 10.5f), new Vector2(30.5f, 10.5f), new Vector2(30.5f, 30.5f), new Vector2(10.5f, 30.5f)], 3f, ink, closed: true)
            .ToTexture("Square");

        // A corner, where two segments meet (and where the line closes), is as dark as a side.
        Assert.Equal(At(square, 20, 10).A, At(square, 10, 10).A);
        Assert.Equal(At(square, 20, 10).A, At(square, 30, 30).A);
        Assert.Equal(0, At(square, 20, 20).A);
    }
}
