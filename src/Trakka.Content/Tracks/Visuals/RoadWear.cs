using System.Numerics;
using Trakka.Platform.Rendering;

namespace Trakka.Content.Tracks.Visuals;

/// <summary>
/// The drawn road: the road of <see cref="TrackGeometry.Road"/> (edge paint, tarmac with its faint
/// patchwork, edge paint) with the wear of racing in its vertex colours: the two dark tyre tracks
/// of the racing line, rubbered in, a darker lane between them, and more rubber where cars brake
/// into the corners. The racing line swings to the outside before a corner, to the inside at its
/// apex and out again after it.
/// <para>
/// The tarmac's vertices across the road follow the line at each sample (the tyre tracks lie on
/// them exactly), so the wear costs a few vertices and nothing per pixel. The physics keeps the
/// plain road: the surface is the same plane.
/// </para>
/// </summary>
public static class RoadWear
{
    /// <summary>Half the distance between a car's left and right tyre tracks.</summary>
    const float TyreTrack = 0.8f;

    /// <summary>Half the width of a tyre track.</summary>
    const float TrackHalfWidth = 0.32f;

    /// <summary>The colour of the tarmac at its most worn, relative to its own.</summary>
    const float Rubber = 0.72f;

    /// <summary>Where the racing line lies across the road at every centre-line sample, in metres right of the centre.</summary>
    public static float[] LineOffsets(TrackGeometry geometry)
    {
        var line = geometry.Line;
        var count = line.Count;
        var curvature = new float[count];
        for (var k = 0; k < count; k++)
            curvature[k] = line[k].Curvature;
        // Into the apex over the corner itself, out toward the edge over the stretch before and after
        // it: a narrow smoothing of the curvature less a wide one.
        var apex = Smoothed(curvature, 16f / line.Spacing);
        var wide = Smoothed(curvature, 48f / line.Spacing);
        var room = MathF.Max(0f, geometry.HalfRoad - TyreTrack - TrackHalfWidth - 0.6f);
        var offsets = new float[count];
        for (var k = 0; k < count; k++)
            offsets[k] = Math.Clamp((apex[k] * 2.2f - wide[k] * 1.2f) * 400f, -room, room);
        return offsets;
    }

    /// <summary>How worn the tarmac is (0 clean, 1 fully rubbered) at <paramref name="across"/> metres right of the centre, with the racing line at <paramref name="line"/>.</summary>
    public static float WearAt(float across, float line, float braking)
    {
        var left = Bump(across - (line - TyreTrack), TrackHalfWidth);
        var right = Bump(across - (line + TyreTrack), TrackHalfWidth);
        var lane = Bump(across - line, TyreTrack * 2.4f) * 0.28f;
        return Math.Clamp((MathF.Max(left, right) * 0.8f + lane) * (0.75f + 0.5f * braking), 0f, 1f);
    }

    /// <summary>The road of <paramref name="geometry"/> with its wear, ready to be cut into squares.</summary>
    public static MeshData Build(TrackGeometry geometry)
    {
        var line = geometry.Line;
        var count = line.Count;
        var half = geometry.HalfRoad;
        var paint = TrackGeometry.EdgeLineWidth;
        var offsets = LineOffsets(geometry);
        var braking = Braking(geometry);
        var mesh = new MeshData();

        // Edge paint: a flat band on either side, with vertices of its own.
        foreach (var (from, to) in new[] { (-half, -half + paint), (half - paint, half) })
        {
            var first = mesh.VertexCount;
            for (var k = 0; k <= count; k++)
            {
                var s = line[k];
                var v = k * line.Spacing / 8f;
                mesh.Add(Across(s, from), s.Up, new Vector2(0f, v), TrackGeometry.EdgePaint);
                mesh.Add(Across(s, to), s.Up, new Vector2(1f, v), TrackGeometry.EdgePaint);
            }
            for (var k = 0; k < count; k++)
            {
                var l0 = first + k * 2;
                mesh.AddQuad(l0, l0 + 2, l0 + 3, l0 + 1);
            }
        }

        // The tarmac: columns at its edges and through the tyre tracks of the racing line.
        Span<float> relative = [-TyreTrack - 2.2f * TrackHalfWidth, -TyreTrack - TrackHalfWidth, -TyreTrack, -TyreTrack + TrackHalfWidth,
            0f, TyreTrack - TrackHalfWidth, TyreTrack, TyreTrack + TrackHalfWidth, TyreTrack + 2.2f * TrackHalfWidth];
        var columns = relative.Length + 2;
        var start = mesh.VertexCount;
        var inner = half - paint;
        for (var k = 0; k <= count; k++)
        {
            var index = k % count;
            var s = line[k];
            var v = k * line.Spacing / 8f;
            // A faint patchwork along the tarmac, so speed reads even on a straight.
            var tarmac = (k / 6) % 2 == 0 ? TrackGeometry.AsphaltLight : TrackGeometry.Asphalt;
            var previous = -inner;
            for (var j = 0; j < columns; j++)
            {
                var across = j == 0 ? -inner : j == columns - 1 ? inner : Math.Clamp(offsets[index] + relative[j - 1], previous, inner);
                previous = across;
                var wear = WearAt(across, offsets[index], braking[index]);
                mesh.Add(Across(s, across), s.Up, new Vector2((across + inner) / (2f * inner), v), Darker(tarmac, 1f - (1f - Rubber) * wear));
            }
        }
        for (var k = 0; k < count; k++)
        {
            for (var j = 0; j + 1 < columns; j++)
            {
                var a = start + k * columns + j;
                var b = a + columns;
                mesh.AddQuad(a, b, b + 1, a + 1);
            }
        }
        return mesh;
    }

    /// <summary>How hard cars brake at each sample, 0..1: rising over the 60 m before each brake zone's end.</summary>
    static float[] Braking(TrackGeometry geometry)
    {
        var line = geometry.Line;
        var braking = new float[line.Count];
        var reach = (int)MathF.Ceiling(60f / line.Spacing);
        foreach (var zone in geometry.BrakeZones)
        {
            var end = line.NearestIndex(zone.Box.Pose.Position);
            for (var d = 0; d <= reach; d++)
            {
                var k = ((end - d) % line.Count + line.Count) % line.Count;
                braking[k] = MathF.Max(braking[k], 1f - d / (float)reach);
            }
        }
        return braking;
    }

    static Vector3 Across(CenterSample s, float offset) => s.Position + s.Right * offset;

    static float Bump(float x, float halfWidth)
    {
        var t = x / halfWidth;
        return t * t >= 1f ? 0f : (1f - t * t) * (1f - t * t);
    }

    static Color Darker(Color c, float factor) => new((byte)(c.R * factor), (byte)(c.G * factor), (byte)(c.B * factor), c.A);

    /// <summary>A closed-loop box smoothing of <paramref name="values"/> over ±<paramref name="radius"/> samples, run twice (close to a Gaussian).</summary>
    static float[] Smoothed(float[] values, float radius)
    {
        var r = Math.Max(1, (int)radius);
        var result = values;
        for (var pass = 0; pass < 2; pass++)
        {
            var next = new float[result.Length];
            var n = result.Length;
            var sum = 0f;
            for (var d = -r; d <= r; d++)
                sum += result[((d % n) + n) % n];
            for (var k = 0; k < n; k++)
            {
                next[k] = sum / (2 * r + 1);
                sum += result[(k + r + 1) % n] - result[((k - r) % n + n) % n];
            }
            result = next;
        }
        return result;
    }
}
