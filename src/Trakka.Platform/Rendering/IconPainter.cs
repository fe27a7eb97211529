using System.Numerics;

namespace Trakka.Platform.Rendering;

/// <summary>
/// Paints small flat icons into a square texture from signed distances: a shape is a function
/// that answers, for a point in the icon's unit square (0..1, y downward), how far it lies outside
/// the shape in units (negative inside). Edges are smoothed over one pixel. Shapes are laid over
/// one another in the order painted; <see cref="Erase"/> cuts a shape out of what is there.
/// </summary>
public sealed class IconPainter
{
    readonly int size;
    readonly float[] coverage;
    readonly Vector4[] colour;

    /// <summary>A transparent icon of <paramref name="size"/> × <paramref name="size"/> pixels.</summary>
    public IconPainter(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 4);
        this.size = size;
        coverage = new float[size * size];
        colour = new Vector4[size * size];
    }

    /// <summary>Lays <paramref name="shape"/> in <paramref name="color"/> over the icon.</summary>
    public IconPainter Fill(Func<Vector2, float> shape, Color color)
    {
        var paint = new Vector4(color.Rf, color.Gf, color.Bf, color.Af);
        ForEachPixel(shape, (i, amount) =>
        {
            var a = amount * paint.W;
            var below = coverage[i];
            var total = a + below * (1f - a);
            if (total <= 0f)
                return;
            colour[i] = (paint * a + colour[i] * below * (1f - a)) / total;
            coverage[i] = total;
        });
        return this;
    }

    /// <summary>Cuts <paramref name="shape"/> out of what has been painted.</summary>
    public IconPainter Erase(Func<Vector2, float> shape)
    {
        ForEachPixel(shape, (i, amount) => coverage[i] *= 1f - amount);
        return this;
    }

    void ForEachPixel(Func<Vector2, float> shape, Action<int, float> apply)
    {
        var pixel = 1f / size;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = shape(new Vector2((x + 0.5f) * pixel, (y + 0.5f) * pixel));
                var amount = Math.Clamp(0.5f - d / pixel, 0f, 1f);
                if (amount > 0f)
                    apply(y * size + x, amount);
            }
        }
    }

    /// <summary>The icon as a texture (white where painted white, so an image's colour tints it).</summary>
    public Texture ToTexture(string name)
    {
        var pixels = new byte[size * size * 4];
        for (var i = 0; i < coverage.Length; i++)
        {
            pixels[i * 4] = (byte)(Math.Clamp(colour[i].X, 0f, 1f) * 255f + 0.5f);
            pixels[i * 4 + 1] = (byte)(Math.Clamp(colour[i].Y, 0f, 1f) * 255f + 0.5f);
            pixels[i * 4 + 2] = (byte)(Math.Clamp(colour[i].Z, 0f, 1f) * 255f + 0.5f);
            pixels[i * 4 + 3] = (byte)(Math.Clamp(coverage[i], 0f, 1f) * 255f + 0.5f);
        }
        return new Texture(size, size, pixels) { Name = name, Repeat = false };
    }

    // ---- shapes (distances in the unit square) ----------------------------------------------

    /// <summary>A disc.</summary>
    public static Func<Vector2, float> Circle(Vector2 centre, float radius) => p => Vector2.Distance(p, centre) - radius;

    /// <summary>A ring of <paramref name="width"/> round <paramref name="radius"/>.</summary>
    public static Func<Vector2, float> Ring(Vector2 centre, float radius, float width) => p => MathF.Abs(Vector2.Distance(p, centre) - radius) - width / 2f;

    /// <summary>A box with rounded corners.</summary>
    public static Func<Vector2, float> Box(Vector2 centre, Vector2 size, float cornerRadius = 0f) => p =>
    {
        var q = Vector2.Abs(p - centre) - size / 2f + new Vector2(cornerRadius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - cornerRadius;
    };

    /// <summary>A stroke from <paramref name="a"/> to <paramref name="b"/> with round ends.</summary>
    public static Func<Vector2, float> Line(Vector2 a, Vector2 b, float width) => p =>
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - width / 2f;
    };

    /// <summary>A filled polygon (any winding, simple outline).</summary>
    public static Func<Vector2, float> Polygon(params Vector2[] points) => p =>
    {
        var distance = float.MaxValue;
        var inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[j];
            var b = points[i];
            var ab = b - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
            distance = MathF.Min(distance, Vector2.Distance(p, a + ab * t));
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X))
                inside = !inside;
        }
        return inside ? -distance : distance;
    };

    /// <summary>A five-pointed star, point up.</summary>
    public static Func<Vector2, float> Star(Vector2 centre, float outerRadius, float innerRadius)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = -MathF.PI / 2f + i * MathF.PI / 5f;
            var r = i % 2 == 0 ? outerRadius : innerRadius;
            points[i] = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }
        return Polygon(points);
    }

    /// <summary>Where both shapes are.</summary>
    public static Func<Vector2, float> Intersect(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Max(a(p), b(p));

    /// <summary>Where either shape is.</summary>
    public static Func<Vector2, float> Union(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Min(a(p), b(p));

    /// <summary>The star every rating widget uses, white.</summary>
    public static Texture StarIcon => star ??= new IconPainter(64).Fill(Star(new Vector2(0.5f, 0.53f), 0.48f, 0.2f), Color.White).ToTexture("Star");

    static Texture? star;
}
