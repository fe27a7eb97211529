/*
 * Keeps a picture as floats and turns it into bytes only at the end, in ToTexture, so that layers
 * drawn over each other do not pile up rounding errors. Line, Polyline, Disc and Ring measure how
 * far each nearby pixel's centre lies from the shape, turn that into a coverage of 0..1 and mix
 * the colour in by that share. FillVertical overwrites and Vignette scales what is already there,
 * so the order of calls is the order of the layers. The shapes clip their loops to the picture,
 * because Set and Blend index the array without checking.
 */
using System.Numerics;
using Trakka.Platform.Rendering;

namespace Trakka.Content.Career;

/// <summary>
/// Draws small pictures in memory (RGBA, top row first): gradients, anti-aliased thick lines,
/// discs and rings blended over what is there. For the career's generated pictures.
/// </summary>
public sealed class PixelCanvas
{
    /// <summary>
    /// Four floats a pixel (red, green, blue, alpha), row after row: pixel (x, y) starts at (y *
    /// Width + x) * 4. A new array is all zeros, hence transparent.
    /// </summary>
    readonly float[] rgba;

    /// <summary>A transparent picture.</summary>
    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        rgba = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Fills the picture with a vertical gradient.</summary>
    public void FillVertical(Color top, Color bottom)
    {
        for (var y = 0; y < Height; y++)
        {
            // Dividing by Height - 1 gives the last row exactly the bottom colour; a picture one
            // row high takes the top colour instead of dividing zero by zero.
            var c = top.Lerp(bottom, Height > 1 ? y / (float)(Height - 1) : 0f);
            for (var x = 0; x < Width; x++)
                Set(x, y, c, 1f);
        }
    }

    /// <summary>Darkens the corners (a soft vignette of <paramref name="strength"/> 0..1).</summary>
    public void Vignette(float strength)
    {
        var center = new Vector2(Width / 2f, Height / 2f);
        // Half the diagonal, so that the distance below is 1 at the top left corner.
        var reach = center.Length();
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var d = Vector2.Distance(new Vector2(x, y), center) / reach;
                // The square keeps the middle bright: at strength 0.5 a pixel halfway out keeps
                // 0.875 of its colour and the corner 0.5. Alpha stays as it is.
                var k = 1f - strength * d * d;
                var i = (y * Width + x) * 4;
                rgba[i] *= k;
                rgba[i + 1] *= k;
                rgba[i + 2] *= k;
            }
        }
    }

    /// <summary>A line of <paramref name="width"/> pixels with round ends.</summary>
    public void Line(Vector2 a, Vector2 b, float width, Color color)
    {
        var half = width / 2f;
        // The box reaches one pixel beyond the line's half width so that the soft edge is not cut
        // off.
        var minX = (int)MathF.Floor(MathF.Min(a.X, b.X) - half - 1f);
        var maxX = (int)MathF.Ceiling(MathF.Max(a.X, b.X) + half + 1f);
        var minY = (int)MathF.Floor(MathF.Min(a.Y, b.Y) - half - 1f);
        var maxY = (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + half + 1f);
        var ab = b - a;
        // The floor keeps the division finite when both ends coincide; t is then 0 and the line
        // becomes a round dot.
        var lengthSquared = MathF.Max(ab.LengthSquared(), 1e-6f);
        for (var y = Math.Max(0, minY); y <= Math.Min(Height - 1, maxY); y++)
        {
            for (var x = Math.Max(0, minX); x <= Math.Min(Width - 1, maxX); x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // The nearest point's place along the line, 0 at a and 1 at b. Clamping it
                // measures pixels past an end from that end, which rounds it.
                var t = Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f);
                var distance = Vector2.Distance(p, a + ab * t);
                Blend(x, y, color, Coverage(half - distance));
            }
        }
    }

    /// <summary>Consecutive lines through <paramref name="points"/>, closed back to the first when <paramref name="closed"/>.</summary>
    public void Polyline(IReadOnlyList<Vector2> points, float width, Color color, bool closed)
    {
        // Drawn into a mask first so that overlapping segments do not darken their joints.
        var mask = new float[Width * Height];
        var half = width / 2f;
        // Closing adds the segment from the last point to the first, through the modulo below. An
        // open list of one point, or an empty list, draws nothing.
        var count = closed ? points.Count : points.Count - 1;
        for (var s = 0; s < count; s++)
        {
            var a = points[s];
            var b = points[(s + 1) % points.Count];
            var ab = b - a;
            var lengthSquared = MathF.Max(ab.LengthSquared(), 1e-6f);
            var minX = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - half - 1f));
            var maxX = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + half + 1f));
            var minY = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - half - 1f));
            var maxY = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + half + 1f));
            for (var y = minY; y <= maxY; y++)
            {
                for (var x = minX; x <= maxX; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    var t = Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f);
                    var coverage = Coverage(half - Vector2.Distance(p, a + ab * t));
                    ref var m = ref mask[y * Width + x];
                    // The strongest coverage wins, so a joint is blended once: at half opacity it
                    // stays at 0.5, where two blends would give 0.75.
                    m = MathF.Max(m, coverage);
                }
            }
        }
        for (var i = 0; i < mask.Length; i++)
        {
            if (mask[i] > 0f)
                Blend(i % Width, i / Width, color, mask[i]);
        }
    }

    /// <summary>A filled disc.</summary>
    public void Disc(Vector2 center, float radius, Color color)
    {
        for (var y = Math.Max(0, (int)(center.Y - radius - 1)); y <= Math.Min(Height - 1, (int)(center.Y + radius + 1)); y++)
        {
            for (var x = Math.Max(0, (int)(center.X - radius - 1)); x <= Math.Min(Width - 1, (int)(center.X + radius + 1)); x++)
                Blend(x, y, color, Coverage(radius - Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), center)));
        }
    }

    /// <summary>A ring of <paramref name="width"/> pixels around <paramref name="center"/>.</summary>
    public void Ring(Vector2 center, float radius, float width, Color color)
    {
        var outer = radius + width / 2f;
        for (var y = Math.Max(0, (int)(center.Y - outer - 1)); y <= Math.Min(Height - 1, (int)(center.Y + outer + 1)); y++)
        {
            for (var x = Math.Max(0, (int)(center.X - outer - 1)); x <= Math.Min(Width - 1, (int)(center.X + outer + 1)); x++)
            {
                // Distance from the ring's middle line, inward or outward alike: radius 10 and
                // width 4 cover 8 to 12.
                var d = MathF.Abs(Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), center) - radius);
                Blend(x, y, color, Coverage(width / 2f - d));
            }
        }
    }

    /// <summary>A filled axis-aligned rectangle (whole pixels).</summary>
    public void Rectangle(int x, int y, int width, int height, Color color)
    {
        // The far edges are exclusive: x = -2 with width 5 fills columns 0 to 2.
        for (var py = Math.Max(0, y); py < Math.Min(Height, y + height); py++)
        {
            for (var px = Math.Max(0, x); px < Math.Min(Width, x + width); px++)
                Blend(px, py, color, 1f);
        }
    }

    /// <summary>The picture as a texture.</summary>
    public Texture ToTexture(string name)
    {
        var bytes = new byte[rgba.Length];
        // Clamping before the cast keeps values outside 0..1 from wrapping round to a wrong byte.
        for (var i = 0; i < rgba.Length; i++)
            bytes[i] = (byte)Math.Clamp((int)MathF.Round(rgba[i] * 255f), 0, 255);
        return new Texture(Width, Height, bytes) { Name = name, Repeat = false };
    }

    /// <summary>
    /// Takes the distance inside the edge, negative outside, and fades over one pixel: 0.5 on the
    /// edge, 0 from half a pixel outside, 1 from half a pixel inside.
    /// </summary>
    static float Coverage(float signedDistance) => Math.Clamp(signedDistance + 0.5f, 0f, 1f);

    /// <summary>
    /// Replaces all four channels, whatever was there before.
    /// </summary>
    void Set(int x, int y, Color c, float alpha)
    {
        var i = (y * Width + x) * 4;
        rgba[i] = c.Rf;
        rgba[i + 1] = c.Gf;
        rgba[i + 2] = c.Bf;
        rgba[i + 3] = alpha * c.Af;
    }

    /// <summary>
    /// Moves each colour channel towards the new colour by coverage times the colour's alpha, and
    /// alpha towards 1 by the same share: two layers of 0.5 give 0.75.
    /// </summary>
    void Blend(int x, int y, Color c, float coverage)
    {
        var a = coverage * c.Af;
        if (a <= 0f)
            return;
        var i = (y * Width + x) * 4;
        rgba[i] += (c.Rf - rgba[i]) * a;
        rgba[i + 1] += (c.Gf - rgba[i + 1]) * a;
        rgba[i + 2] += (c.Bf - rgba[i + 2]) * a;
        rgba[i + 3] += (1f - rgba[i + 3]) * a;
    }
}
