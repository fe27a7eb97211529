using System.Numerics;
using Trakka.Platform.Rendering;

namespace Trakka.Platform.UI;

/// <summary>The shapes of image fills: linear parts and radial pies cut into convex sectors.</summary>
internal static class FillGeometry
{
    /// <summary>Every radial sector is written as this many points (a three-point sector repeats its last point).</summary>
    public const int PointsPerSector = 4;

    /// <summary>Room for the four quarter sectors of a full turn.</summary>
    public const int MaxRadialPoints = 4 * PointsPerSector;

    /// <summary>Arc segments per quarter turn of a round fill.</summary>
    public const int RoundSegments = 12;

    /// <summary>Every round sector is written as its centre and <see cref="RoundSegments"/> + 1 arc points.</summary>
    public const int PointsPerRoundSector = RoundSegments + 2;

    /// <summary>Room for the four quarter sectors of a full round turn.</summary>
    public const int MaxRoundPoints = 4 * PointsPerRoundSector;

    /// <summary>The part of <paramref name="rect"/> a horizontal or vertical fill shows.</summary>
    public static Rect LinearPart(in Rect rect, bool horizontal, FillOrigin origin, float amount)
    {
        if (horizontal)
        {
            var width = rect.Width * amount;
            return origin == FillOrigin.Right
                ? new Rect(rect.Right - width, rect.Y, width, rect.Height)
                : new Rect(rect.X, rect.Y, width, rect.Height);
        }
        var height = rect.Height * amount;
        return origin == FillOrigin.Bottom
            ? new Rect(rect.X, rect.Bottom - height, rect.Width, height)
            : new Rect(rect.X, rect.Y, rect.Width, height);
    }

    /// <summary>The texture region that lands on <paramref name="part"/> when <paramref name="source"/> covers <paramref name="whole"/>.</summary>
    public static Rect MapSource(in Rect whole, in Rect part, in Rect source)
    {
        if (whole.Width <= 0f || whole.Height <= 0f)
            return source;
        var sx = source.Width / whole.Width;
        var sy = source.Height / whole.Height;
        return new Rect(source.X + (part.X - whole.X) * sx, source.Y + (part.Y - whole.Y) * sy, part.Width * sx, part.Height * sy);
    }

    /// <summary>
    /// Writes the convex sectors of a radial fill of <paramref name="amount"/> (0..1) into
    /// <paramref name="points"/> and answers how many, <see cref="PointsPerSector"/> points each
    /// (<see cref="PointsPerRoundSector"/> for a <paramref name="round"/> image). The sweep starts
    /// at the middle of the origin's edge; each sector covers at most a quarter turn, so it is
    /// always convex. A rectangle's sectors follow its edges (from one edge middle to the next is
    /// one of its quarters), with angles in its own proportions, so a fill of 0.25 covers exactly a
    /// quarter of it; a round image's sectors follow the ellipse inside the rectangle.
    /// </summary>
    public static int Sectors(in Rect rect, float amount, FillOrigin origin, bool clockwise, bool round, Span<Vector2> points)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f)
            return 0;
        var start = StartAngle(origin);
        var direction = clockwise ? 1f : -1f;
        var sweep = amount * 360f;
        var center = rect.Center;
        var half = rect.Size / 2f;
        var size = round ? PointsPerRoundSector : PointsPerSector;
        var count = 0;
        for (var k = 0; k < 4 && sweep > 1e-4f; k++)
        {
            var extent = MathF.Min(90f, sweep);
            var a0 = start + direction * 90f * k;
            var sector = points.Slice(count * size, size);
            sector[0] = center;
            if (round)
            {
                for (var i = 0; i <= RoundSegments; i++)
                {
                    var radians = (a0 + direction * extent * i / RoundSegments) * (MathF.PI / 180f);
                    sector[1 + i] = new Vector2(center.X + MathF.Sin(radians) * half.X, center.Y - MathF.Cos(radians) * half.Y);
                }
            }
            else
            {
                sector[1] = OnEdge(center, half, a0);
                // Past 45 degrees the sector takes in the rectangle's corner.
                sector[2] = OnEdge(center, half, extent > 45f ? a0 + direction * 45f : a0 + direction * extent);
                sector[3] = extent > 45f ? OnEdge(center, half, a0 + direction * extent) : sector[2];
            }
            count++;
            sweep -= extent;
        }
        return count;
    }

    static float StartAngle(FillOrigin origin) => origin switch
    {
        FillOrigin.Right => 90f,
        FillOrigin.Bottom => 180f,
        FillOrigin.Left => 270f,
        _ => 0f,
    };

    /// <summary>The point of the rectangle's edge in the direction <paramref name="degrees"/> clockwise from straight up, in the rectangle's own proportions.</summary>
    static Vector2 OnEdge(Vector2 center, Vector2 half, float degrees)
    {
        var radians = degrees * (MathF.PI / 180f);
        var dx = MathF.Sin(radians);
        var dy = -MathF.Cos(radians);
        var m = MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return new Vector2(center.X + dx / m * half.X, center.Y + dy / m * half.Y);
    }

    /// <summary>
    /// Draws the part of a texture inside a convex polygon as thin horizontal strips (the canvas has
    /// no textured polygons); used only for textured radial fills.
    /// </summary>
    public static void DrawTexturedPolygon(IScreenCanvas canvas, Texture texture, in Rect whole, in Rect source, ReadOnlySpan<Vector2> polygon, Color tint)
    {
        const float StripHeight = 2f;
        var top = float.MaxValue;
        var bottom = float.MinValue;
        for (var i = 0; i < polygon.Length; i++)
        {
            top = MathF.Min(top, polygon[i].Y);
            bottom = MathF.Max(bottom, polygon[i].Y);
        }
        for (var y = top; y < bottom; y += StripHeight)
        {
            var h = MathF.Min(StripHeight, bottom - y);
            if (!SpanAt(polygon, y + h / 2f, out var x0, out var x1) || x1 - x0 < 0.25f)
                continue;
            var strip = new Rect(x0, y, x1 - x0, h);
            canvas.DrawTexture(texture, strip, MapSource(whole, strip, source), tint);
        }
    }

    /// <summary>Where the horizontal line at <paramref name="y"/> crosses a convex polygon.</summary>
    static bool SpanAt(ReadOnlySpan<Vector2> polygon, float y, out float x0, out float x1)
    {
        x0 = float.MaxValue;
        x1 = float.MinValue;
        for (var i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            if ((y < a.Y && y < b.Y) || (y > a.Y && y > b.Y))
                continue;
            if (a.Y == b.Y)
            {
                x0 = MathF.Min(x0, MathF.Min(a.X, b.X));
                x1 = MathF.Max(x1, MathF.Max(a.X, b.X));
                continue;
            }
            var x = a.X + (b.X - a.X) * (y - a.Y) / (b.Y - a.Y);
            x0 = MathF.Min(x0, x);
            x1 = MathF.Max(x1, x);
        }
        return x1 >= x0;
    }

    /// <summary>The corners of <paramref name="rect"/> turned counter-clockwise on screen by <paramref name="degrees"/> about its pivot.</summary>
    public static void RotatedCorners(in Rect rect, Vector2 pivot, float degrees, Span<Vector2> corners)
    {
        var origin = new Vector2(rect.X + rect.Width * pivot.X, rect.Y + rect.Height * pivot.Y);
        var radians = degrees * (MathF.PI / 180f);
        var cos = MathF.Cos(radians);
        var sin = MathF.Sin(radians);
        corners[0] = Turn(new Vector2(rect.Left, rect.Top));
        corners[1] = Turn(new Vector2(rect.Right, rect.Top));
        corners[2] = Turn(new Vector2(rect.Right, rect.Bottom));
        corners[3] = Turn(new Vector2(rect.Left, rect.Bottom));

        // y points down, so a counter-clockwise turn on screen is a clockwise one in these coordinates.
        Vector2 Turn(Vector2 p)
        {
            var d = p - origin;
            return new Vector2(origin.X + d.X * cos + d.Y * sin, origin.Y - d.X * sin + d.Y * cos);
        }
    }
}
