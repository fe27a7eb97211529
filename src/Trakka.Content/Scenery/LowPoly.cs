using System.Numerics;
using Trakka.Platform.Rendering;

namespace Trakka.Content.Scenery;

/// <summary>
/// Flat-shaded parts for the low-poly look: every face gets its own vertices and its own normal,
/// so the light picks out the facets, and its own colour, so a crown or a rock can vary a little
/// from face to face. Faces are wound toward a hint direction (usually away from the part's
/// centre), which keeps them outward whatever order the corners were listed in.
/// </summary>
public static class LowPoly
{
    /// <summary>Texture coordinate of every low-poly vertex (the scenery material has no picture).</summary>
    static readonly Vector2 NoUv = new(0.5f, 0.5f);

    /// <summary>Adds one flat triangle facing the side of <paramref name="facing"/>.</summary>
    public static MeshBuilder FlatTriangle(this MeshBuilder builder, Vector3 a, Vector3 b, Vector3 c, Vector3 facing, Color color)
    {
        var normal = Vector3.Cross(b - a, c - a);
        if (normal.LengthSquared() < 1e-12f)
            return builder;
        if (Vector3.Dot(normal, facing) < 0f)
        {
            (b, c) = (c, b);
            normal = -normal;
        }
        normal = Vector3.Normalize(normal);
        var i = builder.AddVertex(a, normal, NoUv, color);
        builder.AddVertex(b, normal, NoUv, color);
        builder.AddVertex(c, normal, NoUv, color);
        return builder.AddTriangle(i, i + 1, i + 2);
    }

    /// <summary>Adds a flat quad (corners in order round it) facing the side of <paramref name="facing"/>.</summary>
    public static MeshBuilder FlatQuad(this MeshBuilder builder, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing, Color color)
    {
        var normal = Vector3.Cross(b - a, c - a) + Vector3.Cross(c - a, d - a);
        if (normal.LengthSquared() < 1e-12f)
            return builder;
        if (Vector3.Dot(normal, facing) < 0f)
        {
            (b, d) = (d, b);
            normal = -normal;
        }
        normal = Vector3.Normalize(normal);
        var i = builder.AddVertex(a, normal, NoUv, color);
        builder.AddVertex(b, normal, NoUv, color);
        builder.AddVertex(c, normal, NoUv, color);
        builder.AddVertex(d, normal, NoUv, color);
        builder.AddTriangle(i, i + 1, i + 2);
        return builder.AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>
    /// Adds an axis-aligned block from <paramref name="min"/> to <paramref name="max"/>, turned by
    /// <paramref name="yaw"/> degrees about the vertical through <paramref name="pivot"/>. The bottom is left
    /// out unless asked for (it stands on something).
    /// </summary>
    public static MeshBuilder Block(this MeshBuilder builder, Vector3 min, Vector3 max, Color color, bool bottom = false, float yaw = 0f, Vector3 pivot = default)
    {
        return Block(builder, min, max, color, color, bottom, yaw, pivot);
    }

    /// <summary>A block whose top has its own colour (a roof, a seat, a lid).</summary>
    public static MeshBuilder Block(this MeshBuilder builder, Vector3 min, Vector3 max, Color sides, Color top, bool bottom = false, float yaw = 0f, Vector3 pivot = default)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        Vector3 P(float x, float y, float z) => pivot + Vector3.Transform(new Vector3(x, y, z) - pivot, turn);
        var center = P((min.X + max.X) / 2f, (min.Y + max.Y) / 2f, (min.Z + max.Z) / 2f);
        var c000 = P(min.X, min.Y, min.Z);
        var c100 = P(max.X, min.Y, min.Z);
        var c010 = P(min.X, max.Y, min.Z);
        var c110 = P(max.X, max.Y, min.Z);
        var c001 = P(min.X, min.Y, max.Z);
        var c101 = P(max.X, min.Y, max.Z);
        var c011 = P(min.X, max.Y, max.Z);
        var c111 = P(max.X, max.Y, max.Z);
        builder.FlatQuad(c010, c110, c111, c011, c010 + c111 - 2f * center, top);
        builder.FlatQuad(c000, c100, c110, c010, c000 + c110 - 2f * center, sides);
        builder.FlatQuad(c001, c101, c111, c011, c001 + c111 - 2f * center, sides);
        builder.FlatQuad(c000, c001, c011, c010, c000 + c011 - 2f * center, sides);
        builder.FlatQuad(c100, c101, c111, c110, c100 + c111 - 2f * center, sides);
        if (bottom)
            builder.FlatQuad(c000, c100, c101, c001, c000 + c101 - 2f * center, sides);
        return builder;
    }

    /// <summary>
    /// Adds an upright prism or frustum with <paramref name="sides"/> faces round it, from
    /// <paramref name="bottomRadius"/> at <paramref name="bottom"/> to <paramref name="topRadius"/>
    /// <paramref name="height"/> higher (0: a cone). <paramref name="turn"/> rotates the corners (degrees)
    /// so stacked parts do not line up.
    /// </summary>
    public static MeshBuilder Prism(this MeshBuilder builder, Vector3 bottom, float bottomRadius, float topRadius, float height, int sides, Color color,
        float turn = 0f, bool bottomCap = false, bool topCap = true, Color? capColor = null)
    {
        return Prism(builder, bottom, bottom + Vector3.UnitY * height, bottomRadius, topRadius, sides, color, turn, bottomCap, topCap, capColor);
    }

    /// <summary>A prism or frustum between two points (for branches and arms that lean).</summary>
    public static MeshBuilder Prism(this MeshBuilder builder, Vector3 bottom, Vector3 top, float bottomRadius, float topRadius, int sides, Color color,
        float turn = 0f, bool bottomCap = false, bool topCap = true, Color? capColor = null)
    {
        sides = Math.Max(3, sides);
        var axis = top - bottom;
        if (axis.LengthSquared() < 1e-10f)
            return builder;
        var up = Vector3.Normalize(axis);
        var side = MathF.Abs(up.Y) < 0.95f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(side, up));
        var v = Vector3.Cross(up, u);
        var middle = (bottom + top) / 2f;
        Span<Vector3> low = stackalloc Vector3[sides];
        Span<Vector3> high = stackalloc Vector3[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = (turn + i * 360f / sides) * MathF.PI / 180f;
            var direction = u * MathF.Cos(a) + v * MathF.Sin(a);
            low[i] = bottom + direction * bottomRadius;
            high[i] = top + direction * topRadius;
        }
        for (var i = 0; i < sides; i++)
        {
            var j = (i + 1) % sides;
            var outward = (low[i] + low[j] + high[i] + high[j]) / 4f - middle;
            outward -= up * Vector3.Dot(outward, up) * 0.5f;
            if (topRadius <= 1e-4f)
                builder.FlatTriangle(low[i], low[j], top, outward, color);
            else if (bottomRadius <= 1e-4f)
                builder.FlatTriangle(high[i], high[j], bottom, outward, color);
            else
                builder.FlatQuad(low[i], low[j], high[j], high[i], outward, color);
        }
        var cap = capColor ?? color;
        if (topCap && topRadius > 1e-4f)
            Fan(builder, high, top, up, cap);
        if (bottomCap && bottomRadius > 1e-4f)
            Fan(builder, low, bottom, -up, cap);
        return builder;
    }

    /// <summary>
    /// Adds a lumpy ball: an icosahedron subdivided <paramref name="subdivisions"/> times (20, 80 or 320
    /// faces), its corners pushed in and out by up to <paramref name="roughness"/> of the radius and
    /// stretched to <paramref name="radii"/>; each face's colour strays from <paramref name="color"/> by up
    /// to <paramref name="colorJitter"/> (0..1). Corners below <paramref name="floor"/> (relative to the
    /// centre) are pressed flat onto it, so a rock can sit on the ground.
    /// </summary>
    public static MeshBuilder Blob(this MeshBuilder builder, Vector3 center, Vector3 radii, int subdivisions, Random random, float roughness, Color color,
        float colorJitter = 0.06f, float floor = float.NegativeInfinity)
    {
        var (points, faces) = Icosphere(Math.Clamp(subdivisions, 0, 2));
        for (var i = 0; i < points.Count; i++)
        {
            var push = 1f + roughness * ((float)random.NextDouble() * 2f - 1f);
            var p = points[i] * push * radii;
            if (p.Y < floor)
                p.Y = floor + (p.Y - floor) * 0.08f;
            points[i] = p;
        }
        foreach (var (a, b, c) in faces)
        {
            var shade = 1f + colorJitter * ((float)random.NextDouble() * 2f - 1f);
            var pa = center + points[a];
            var pb = center + points[b];
            var pc = center + points[c];
            builder.FlatTriangle(pa, pb, pc, (pa + pb + pc) / 3f - center, Shade(color, shade));
        }
        return builder;
    }

    /// <summary>The colour scaled in brightness (1: unchanged).</summary>
    public static Color Shade(Color color, float factor) => new(
        (byte)Math.Clamp(color.R * factor, 0f, 255f),
        (byte)Math.Clamp(color.G * factor, 0f, 255f),
        (byte)Math.Clamp(color.B * factor, 0f, 255f),
        color.A);

    static void Fan(MeshBuilder builder, ReadOnlySpan<Vector3> ring, Vector3 center, Vector3 normal, Color color)
    {
        for (var i = 0; i < ring.Length; i++)
            builder.FlatTriangle(center, ring[i], ring[(i + 1) % ring.Length], normal, color);
    }

    static (List<Vector3> points, List<(int, int, int)> faces) Icosphere(int subdivisions)
    {
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        var points = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (var i = 0; i < points.Count; i++)
            points[i] = Vector3.Normalize(points[i]);
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11),
            (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9),
            (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (var s = 0; s < subdivisions; s++)
        {
            var middles = new Dictionary<(int, int), int>();
            int Middle(int a, int b)
            {
                var key = a < b ? (a, b) : (b, a);
                if (!middles.TryGetValue(key, out var index))
                {
                    index = points.Count;
                    points.Add(Vector3.Normalize(points[a] + points[b]));
                    middles[key] = index;
                }
                return index;
            }
            var finer = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                var ab = Middle(a, b);
                var bc = Middle(b, c);
                var ca = Middle(c, a);
                finer.Add((a, ab, ca));
                finer.Add((b, bc, ab));
                finer.Add((c, ca, bc));
                finer.Add((ab, bc, ca));
            }
            faces = finer;
        }
        return (points, faces);
    }
}
