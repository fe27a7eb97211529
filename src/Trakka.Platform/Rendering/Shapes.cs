using System.Numerics;

namespace Trakka.Platform.Rendering;

/// <summary>
/// Signed distance functions for the <see cref="Painter"/>: how far a point lies outside a shape
/// (negative inside), in the painter's units. The first ones make a shape to paint; the ones that
/// take the point first answer for one point, for shapes put together in code.
/// </summary>
public static class Shapes
{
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

    // ---- distances at one point -----------------------------------------------------------------

    /// <summary>Distance to a disc.</summary>
    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    /// <summary>Distance to a ring of <paramref name="thickness"/> round <paramref name="radius"/>.</summary>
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
