using System.Numerics;

namespace Trakka.Content.Tracks;

/// <summary>A bucket grid over the centre-line samples for nearest-sample queries while building (content building only).</summary>
internal sealed class SampleGrid
{
    // Rings searched around a query's bucket before falling back to a search of every sample.
    const int MaxRings = 64;

    readonly CenterLine line;
    readonly float cell;
    // PERF: the buckets are one dense array over the samples' extent (the samples of bucket b are
    // order[start[b]..start[b + 1]] in sample order), and a ring is walked along its edge only: a
    // terrain point far from the circuit used to probe every bucket inside its ring, ring after
    // ring, through a dictionary.
    readonly int minX, minZ, columns, rows;
    readonly int[] start;
    readonly int[] order;
    readonly Vector2[] positions;
    readonly Func<int, bool>? include;

    /// <summary>A grid over every sample, or over those <paramref name="include"/> accepts.</summary>
    public SampleGrid(CenterLine line, float cell, Func<int, bool>? include = null)
    {
        this.line = line;
        this.cell = cell;
        this.include = include;
        positions = new Vector2[line.Count];
        int loX = int.MaxValue, loZ = int.MaxValue, hiX = int.MinValue, hiZ = int.MinValue;
        for (var k = 0; k < line.Count; k++)
        {
            var p = line[k].Position;
            positions[k] = new Vector2(p.X, p.Z);
            var (x, z) = Key(p.X, p.Z);
            loX = Math.Min(loX, x);
            loZ = Math.Min(loZ, z);
            hiX = Math.Max(hiX, x);
            hiZ = Math.Max(hiZ, z);
        }
        if (line.Count == 0)
            loX = loZ = hiX = hiZ = 0;
        minX = loX;
        minZ = loZ;
        columns = hiX - loX + 1;
        rows = hiZ - loZ + 1;
        start = new int[columns * rows + 1];
        var taken = 0;
        for (var k = 0; k < line.Count; k++)
        {
            if (include != null && !include(k))
                continue;
            start[Bucket(k) + 1]++;
            taken++;
        }
        order = new int[taken];
        for (var b = 0; b < columns * rows; b++)
            start[b + 1] += start[b];
        var fill = start[..^1];
        for (var k = 0; k < line.Count; k++)
        {
            if (include == null || include(k))
                order[fill[Bucket(k)]++] = k;
        }
    }

    (int x, int z) Key(float x, float z) => ((int)MathF.Floor(x / cell), (int)MathF.Floor(z / cell));

    int Bucket(int sample)
    {
        var (x, z) = Key(positions[sample].X, positions[sample].Y);
        return (z - minZ) * columns + (x - minX);
    }

    /// <summary>The nearest sample and the signed sideways distance from it (positive: to its right).</summary>
    public (int index, float lateral) Nearest(Vector3 point)
    {
        var (best, _) = Find(point.X, point.Z);
        var s = line[best];
        var flatRight = Vector3.Normalize(new Vector3(s.Forward.Z, 0f, -s.Forward.X));
        var lateral = Vector3.Dot(new Vector3(point.X - s.Position.X, 0f, point.Z - s.Position.Z), flatRight);
        return (best, lateral);
    }

    /// <summary>The nearest sample to (x, z) on the ground, and the ground distance to it.</summary>
    public (int index, float distance) Closest(float x, float z)
    {
        var (best, squared) = Find(x, z);
        return (best, MathF.Sqrt(squared));
    }

    (int index, float squared) Find(float x, float z)
    {
        var (cx, cz) = Key(x, z);
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var ring = 0; ring < MaxRings; ring++)
        {
            // The ring's buckets in rows of x, each row in z order: its two end columns whole, the
            // columns between them at their two ends only.
            for (var dx = -ring; dx <= ring; dx++)
            {
                var step = dx == -ring || dx == ring ? 1 : Math.Max(2 * ring, 1);
                for (var dz = -ring; dz <= ring; dz += step)
                    Search(cx + dx, cz + dz, x, z, ref best, ref bestDistance);
            }
            // Anything in a further ring lies at least this many buckets away.
            if (best >= 0 && MathF.Sqrt(bestDistance) < ring * cell)
                break;
        }
        if (best < 0)
        {
            best = line.NearestIndex(new Vector3(x, 0f, z), include);
            var p = line[best].Position;
            bestDistance = (p.X - x) * (p.X - x) + (p.Z - z) * (p.Z - z);
        }
        return (best, bestDistance);
    }

    void Search(int bucketX, int bucketZ, float x, float z, ref int best, ref float bestDistance)
    {
        var column = bucketX - minX;
        var row = bucketZ - minZ;
        if ((uint)column >= (uint)columns || (uint)row >= (uint)rows)
            return;
        var b = row * columns + column;
        for (var i = start[b]; i < start[b + 1]; i++)
        {
            var k = order[i];
            var p = positions[k];
            var d = (p.X - x) * (p.X - x) + (p.Y - z) * (p.Y - z);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = k;
            }
        }
    }
}
