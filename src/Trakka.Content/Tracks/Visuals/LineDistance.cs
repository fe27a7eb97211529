using System.Numerics;

namespace Trakka.Content.Tracks.Visuals;

/// <summary>
/// Distance on the ground from any point to the nearest part of a circuit's centre line, through
/// a bucket grid over the samples (building time only).
/// </summary>
public sealed class LineDistance
{
    const float BucketSize = 20f;
    readonly CenterLine line;
    readonly Dictionary<(int, int), List<int>> buckets = [];

    /// <summary>Indexes the samples of <paramref name="line"/>.</summary>
    public LineDistance(CenterLine line)
    {
        this.line = line;
        for (var k = 0; k < line.Count; k++)
        {
            var key = Key(line[k].Position.X, line[k].Position.Z);
            if (!buckets.TryGetValue(key, out var list))
                buckets[key] = list = [];
            list.Add(k);
        }
    }

    /// <summary>Ground distance from (x, z) to the nearest sample, and that sample's index.</summary>
    public (float distance, int index) Nearest(float x, float z)
    {
        var (cx, cz) = Key(x, z);
        var best = -1;
        var bestSquared = float.MaxValue;
        for (var ring = 0; ring < 200; ring++)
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
                        if (d < bestSquared)
                        {
                            bestSquared = d;
                            best = k;
                        }
                    }
                }
            }
            // Anything in a further ring is at least ring buckets away.
            if (best >= 0 && MathF.Sqrt(bestSquared) <= ring * BucketSize)
                break;
        }
        if (best < 0)
        {
            best = line.NearestIndex(new Vector3(x, 0f, z));
            var p = line[best].Position;
            bestSquared = (p.X - x) * (p.X - x) + (p.Z - z) * (p.Z - z);
        }
        return (MathF.Sqrt(bestSquared), best);
    }

    /// <summary>Ground distance from (x, z) to the nearest sample.</summary>
    public float To(Vector2 point) => Nearest(point.X, point.Y).distance;

    static (int, int) Key(float x, float z) => ((int)MathF.Floor(x / BucketSize), (int)MathF.Floor(z / BucketSize));
}
