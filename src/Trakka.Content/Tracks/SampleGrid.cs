using System.Numerics;

namespace Trakka.Content.Tracks;

/// <summary>A bucket grid over the centre-line samples for nearest-sample queries while building (content building only).</summary>
internal sealed class SampleGrid
{
    readonly CenterLine line;
    readonly float cell;
    readonly Dictionary<(int, int), List<int>> buckets = [];

    public SampleGrid(CenterLine line, float cell)
    {
        this.line = line;
        this.cell = cell;
        for (var k = 0; k < line.Count; k++)
        {
            var key = Key(line[k].Position);
            if (!buckets.TryGetValue(key, out var list))
                buckets[key] = list = [];
            list.Add(k);
        }
    }

    (int, int) Key(Vector3 p) => ((int)MathF.Floor(p.X / cell), (int)MathF.Floor(p.Z / cell));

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
        var (cx, cz) = Key(new Vector3(x, 0f, z));
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var ring = 0; ring < 64; ring++)
        {
            for (var dx = -ring; dx <= ring; dx++)
            {
                for (var dz = -ring; dz <= ring; dz++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != ring || !buckets.TryGetValue((cx + dx, cz + dz), out var list))
                        continue;
                    foreach (var k in list)
                    {
                        var p = line[k].Position;
                        var d = (p.X - x) * (p.X - x) + (p.Z - z) * (p.Z - z);
                        if (d < bestDistance)
                        {
                            bestDistance = d;
                            best = k;
                        }
                    }
                }
            }
            // Anything in a further ring lies at least this many buckets away.
            if (best >= 0 && MathF.Sqrt(bestDistance) < ring * cell)
                break;
        }
        if (best < 0)
        {
            best = line.NearestIndex(new Vector3(x, 0f, z));
            var p = line[best].Position;
            bestDistance = (p.X - x) * (p.X - x) + (p.Z - z) * (p.Z - z);
        }
        return (best, bestDistance);
    }
}
