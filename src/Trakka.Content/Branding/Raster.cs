using System.Numerics;
using Trakka.Platform.Rendering;

namespace Trakka.Content.Branding;

/// <summary>
/// A small painter for pictures made in code: shapes are given as signed distance functions (in
/// pixels, negative inside), so their edges come out anti-aliased at any size. Paint is composited
/// "over" what is there; the result is a texture with straight alpha.
/// </summary>
internal sealed class Raster
{
    readonly float[] premultiplied;

    public Raster(int width, int height)
    {
        Width = width;
        Height = height;
        premultiplied = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Paints the inside of <paramref name="distance"/> with <paramref name="paint"/>, looking only at pixels within <paramref name="bounds"/>.</summary>
    public void Fill(Func<Vector2, float> distance, Bounds2 bounds, Func<Vector2, Vector4> paint)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(bounds.Min.X) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(bounds.Min.Y) - 1);
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(bounds.Max.X) + 1);
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(bounds.Max.Y) + 1);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var coverage = Math.Clamp(0.5f - distance(p), 0f, 1f);
                if (coverage <= 0f)
                    continue;
                var c = paint(p);
                var a = c.W * coverage;
                var i = (y * Width + x) * 4;
                premultiplied[i] = c.X * a + premultiplied[i] * (1f - a);
                premultiplied[i + 1] = c.Y * a + premultiplied[i + 1] * (1f - a);
                premultiplied[i + 2] = c.Z * a + premultiplied[i + 2] * (1f - a);
                premultiplied[i + 3] = a + premultiplied[i + 3] * (1f - a);
            }
        }
    }

    /// <summary>Paints with one colour.</summary>
    public void Fill(Func<Vector2, float> distance, Bounds2 bounds, Color color) => Fill(distance, bounds, Solid(color));

    /// <summary>A texture of the picture (straight alpha, smooth, not repeating).</summary>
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

    public static Vector4 Rgba(Color color) => new(color.Rf, color.Gf, color.Bf, color.Af);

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
        return p => Vector4.Lerp(a, b, Math.Clamp((p.Y - y0) / MathF.Max(1f, y1 - y0), 0f, 1f));
    }

    // ---- distance functions (pixels) ------------------------------------------------------------

    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    public static float Ring(Vector2 p, Vector2 centre, float radius, float thickness) => MathF.Abs(Vector2.Distance(p, centre) - radius) - thickness / 2f;

    /// <summary>Distance to the segment <paramref name="a"/>–<paramref name="b"/>, less <paramref name="radius"/> (a stroke with round ends).</summary>
    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(Vector2.Dot(ba, ba), 1e-6f), 0f, 1f);
        return (pa - ba * h).Length() - radius;
    }

    /// <summary>A stroke along a polyline.</summary>
    public static float Stroke(Vector2 p, ReadOnlySpan<Vector2> points, float radius)
    {
        var d = float.MaxValue;
        for (var i = 0; i + 1 < points.Length; i++)
            d = MathF.Min(d, Capsule(p, points[i], points[i + 1], radius));
        return d;
    }

    /// <summary>Signed distance to a simple polygon (any winding).</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var sign = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                sign = -sign;
        }
        return sign * MathF.Sqrt(d);
    }

    /// <summary>A box of half size <paramref name="half"/> with corners rounded by <paramref name="radius"/>.</summary>
    public static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>Points along an elliptical arc from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/> (0 = right, 90 = down).</summary>
    public static IEnumerable<Vector2> Arc(Vector2 centre, Vector2 radius, float fromDegrees, float toDegrees, int segments = 24)
    {
        for (var i = 0; i <= segments; i++)
        {
            var a = float.DegreesToRadians(float.Lerp(fromDegrees, toDegrees, i / (float)segments));
            yield return centre + new Vector2(MathF.Cos(a) * radius.X, MathF.Sin(a) * radius.Y);
        }
    }
}

/// <summary>An axis-aligned box in pixels.</summary>
internal readonly record struct Bounds2(Vector2 Min, Vector2 Max)
{
    public static Bounds2 Around(Vector2 centre, float radius) => new(centre - new Vector2(radius), centre + new Vector2(radius));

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
