using System.Numerics;

namespace Trakka.Platform.Rendering;

/// <summary>
/// The painter for pictures made in code: icons, logos, the career's pictures. A shape is a signed
/// distance function (<see cref="Shapes"/>): for a point it answers how far the point lies outside
/// the shape (negative inside), so edges come out smoothed over one pixel at any size. Paint is
/// laid "over" what is there, in the order painted; <see cref="Erase"/> cuts a shape out. Points
/// and distances are in the painter's units: pixels (y downward) for <c>new Painter(w, h)</c>, the
/// unit square (0..1) for <see cref="Icon"/>. The result is a texture with straight alpha.
/// </summary>
public sealed class Painter
{
    readonly float[] premultiplied;
    readonly float pixelsPerUnit;

    /// <summary>A transparent picture of <paramref name="width"/> × <paramref name="height"/> pixels, painted in pixels.</summary>
    public Painter(int width, int height)
        : this(width, height, 1f)
    {
    }

    Painter(int width, int height, float pixelsPerUnit)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        this.pixelsPerUnit = pixelsPerUnit;
        premultiplied = new float[width * height * 4];
    }

    /// <summary>A transparent square icon of <paramref name="size"/> pixels, painted in the unit square (0..1, y downward).</summary>
    public static Painter Icon(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 4);
        return new Painter(size, size, size);
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The whole picture, in the painter's units.</summary>
    public Bounds2 Everywhere => new(Vector2.Zero, new Vector2(Width, Height) / pixelsPerUnit);

    /// <summary>Lays <paramref name="shape"/> in <paramref name="color"/> over the picture.</summary>
    public Painter Fill(Func<Vector2, float> shape, Color color) => Fill(shape, Everywhere, Solid(color));

    /// <summary>Lays <paramref name="shape"/> in <paramref name="color"/> over the picture, looking only at the pixels within <paramref name="bounds"/>.</summary>
    public Painter Fill(Func<Vector2, float> shape, Bounds2 bounds, Color color) => Fill(shape, bounds, Solid(color));

    /// <summary>Lays <paramref name="shape"/> over the picture in the colour <paramref name="paint"/> gives each point, looking only at the pixels within <paramref name="bounds"/>.</summary>
    public Painter Fill(Func<Vector2, float> shape, Bounds2 bounds, Func<Vector2, Vector4> paint)
    {
        ArgumentNullException.ThrowIfNull(shape);
        ArgumentNullException.ThrowIfNull(paint);
        ForEachPixel(shape, bounds, (i, p, coverage) =>
        {
            var c = paint(p);
            var a = c.W * coverage;
            premultiplied[i] = c.X * a + premultiplied[i] * (1f - a);
            premultiplied[i + 1] = c.Y * a + premultiplied[i + 1] * (1f - a);
            premultiplied[i + 2] = c.Z * a + premultiplied[i + 2] * (1f - a);
            premultiplied[i + 3] = a + premultiplied[i + 3] * (1f - a);
        });
        return this;
    }

    /// <summary>Cuts <paramref name="shape"/> out of what has been painted.</summary>
    public Painter Erase(Func<Vector2, float> shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        ForEachPixel(shape, Everywhere, (i, _, coverage) =>
        {
            var keep = 1f - coverage;
            for (var k = 0; k < 4; k++)
                premultiplied[i + k] *= keep;
        });
        return this;
    }

    void ForEachPixel(Func<Vector2, float> shape, Bounds2 bounds, Action<int, Vector2, float> apply)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(bounds.Min.X * pixelsPerUnit) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(bounds.Min.Y * pixelsPerUnit) - 1);
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(bounds.Max.X * pixelsPerUnit) + 1);
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(bounds.Max.Y * pixelsPerUnit) + 1);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) / pixelsPerUnit;
                var coverage = Math.Clamp(0.5f - shape(p) * pixelsPerUnit, 0f, 1f);
                if (coverage > 0f)
                    apply((y * Width + x) * 4, p, coverage);
            }
        }
    }

    // ---- the shapes pictures are most often made of ---------------------------------------------

    /// <summary>Fills the picture with a vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public Painter FillVertical(Color top, Color bottom)
    {
        var all = Everywhere;
        var half = 0.5f / pixelsPerUnit;
        return Fill(static _ => float.NegativeInfinity, all, Vertical(top, bottom, half, all.Max.Y - half));
    }

    /// <summary>Darkens the corners (a soft vignette of <paramref name="strength"/> 0..1).</summary>
    public Painter Vignette(float strength)
    {
        var center = new Vector2(Width / 2f, Height / 2f);
        var reach = center.Length();
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var d = Vector2.Distance(new Vector2(x, y), center) / reach;
                var k = 1f - strength * d * d;
                var i = (y * Width + x) * 4;
                premultiplied[i] *= k;
                premultiplied[i + 1] *= k;
                premultiplied[i + 2] *= k;
            }
        }
        return this;
    }

    /// <summary>A line of <paramref name="width"/> with round ends.</summary>
    public Painter Line(Vector2 a, Vector2 b, float width, Color color) =>
        Fill(Shapes.Line(a, b, width), Bounds2.Of([a, b], width / 2f), color);

    /// <summary>Consecutive lines through <paramref name="points"/>, closed back to the first when <paramref name="closed"/>; their joints are painted once.</summary>
    public Painter Polyline(IReadOnlyList<Vector2> points, float width, Color color, bool closed)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0)
            return this;
        Vector2[] path = closed ? [.. points, points[0]] : [.. points];
        var radius = width / 2f;
        return Fill(p => Shapes.Stroke(p, path, radius), Bounds2.Of(path, radius), color);
    }

    /// <summary>A filled disc.</summary>
    public Painter Disc(Vector2 center, float radius, Color color) =>
        Fill(Shapes.Circle(center, radius), Bounds2.Around(center, radius), color);

    /// <summary>A ring of <paramref name="width"/> round <paramref name="center"/>.</summary>
    public Painter Ring(Vector2 center, float radius, float width, Color color) =>
        Fill(Shapes.Ring(center, radius, width), Bounds2.Around(center, radius + width / 2f), color);

    /// <summary>A filled axis-aligned rectangle (whole pixels in a picture painted in pixels).</summary>
    public Painter Rectangle(float x, float y, float width, float height, Color color)
    {
        var size = new Vector2(width, height);
        var min = new Vector2(x, y);
        return Fill(Shapes.Box(min + size / 2f, size), new Bounds2(min, min + size), color);
    }

    /// <summary>The picture as a texture (straight alpha, smooth, not repeating; white where painted white, so an image's colour tints it).</summary>
    public Texture ToTexture(string name)
    {
        var pixels = new byte[Width * Height * 4];
        for (var i = 0; i < Width * Height; i++)
        {
            var a = premultiplied[i * 4 + 3];
            var inverse = a > 1e-6f ? 1f / a : 0f;
            pixels[i * 4] = Byte(premultiplied[i * 4] * inverse);
            pixels[i * 4 + 1] = Byte(premultiplied[i * 4 + 1] * inverse);
            pixels[i * 4 + 2] = Byte(premultiplied[i * 4 + 2] * inverse);
            pixels[i * 4 + 3] = Byte(a);
        }
        return new Texture(Width, Height, pixels) { Name = name, Smooth = true, Repeat = false };
    }

    static byte Byte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);

    // ---- paints ---------------------------------------------------------------------------------

    /// <summary>A colour as red, green, blue and alpha, 0..1.</summary>
    public static Vector4 Rgba(Color color) => new(color.Rf, color.Gf, color.Bf, color.Af);

    /// <summary>One colour everywhere.</summary>
    public static Func<Vector2, Vector4> Solid(Color color)
    {
        var c = Rgba(color);
        return _ => c;
    }

    /// <summary>A vertical gradient from <paramref name="top"/> at <paramref name="y0"/> to <paramref name="bottom"/> at <paramref name="y1"/>.</summary>
    public static Func<Vector2, Vector4> Vertical(Color top, Color bottom, float y0, float y1)
    {
        var a = Rgba(top);
        var b = Rgba(bottom);
        return p => Vector4.Lerp(a, b, Math.Clamp((p.Y - y0) / MathF.Max(1e-6f, y1 - y0), 0f, 1f));
    }

    /// <summary>The star every rating widget uses, white.</summary>
    public static Texture StarIcon => star ??= Icon(64).Fill(Shapes.Star(new Vector2(0.5f, 0.53f), 0.48f, 0.2f), Color.White).ToTexture("Star");

    static Texture? star;
}

/// <summary>An axis-aligned box in a painter's units.</summary>
public readonly record struct Bounds2(Vector2 Min, Vector2 Max)
{
    /// <summary>The square of half side <paramref name="radius"/> round <paramref name="centre"/>.</summary>
    public static Bounds2 Around(Vector2 centre, float radius) => new(centre - new Vector2(radius), centre + new Vector2(radius));

    /// <summary>The box round <paramref name="points"/>, widened by <paramref name="margin"/>.</summary>
    public static Bounds2 Of(ReadOnlySpan<Vector2> points, float margin)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new Bounds2(min - new Vector2(margin), max + new Vector2(margin));
    }
}
