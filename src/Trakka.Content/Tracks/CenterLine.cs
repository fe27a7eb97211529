using System.Numerics;

namespace Trakka.Content.Tracks;

/// <summary>One sample of a circuit's centre line, with the road's frame there.</summary>
public readonly record struct CenterSample(
    Vector3 Position,
    Vector3 Forward,
    Vector3 Right,
    Vector3 Up,
    float Distance,
    float Curvature,
    float Bank);

/// <summary>
/// The smooth closed centre line of a circuit: a Catmull-Rom curve through the control points,
/// resampled at an even spacing along its length. Each sample carries the road's frame: forward
/// along the line, right across the road (tilted by the bank), up out of the road surface, and
/// the signed curvature on the ground plane (positive: turning right).
/// </summary>
public sealed class CenterLine
{
    readonly CenterSample[] samples;

    /// <summary>Builds the line of a layout with samples about <paramref name="spacing"/> metres apart.</summary>
    public CenterLine(TrackLayout layout, float spacing = 2f)
    {
        var points = layout.ScaledPoints.ToArray();
        var banks = layout.ControlPoints.Select(p => p.Bank).ToArray();
        if (points.Length < 4)
            throw new ArgumentException($"Track {layout.Name} needs at least 4 control points.", nameof(layout));

        // Dense pass: positions and banks along the curve, then cumulative length.
        const int perSegment = 64;
        var n = points.Length;
        var dense = new List<(Vector3 position, float bank)>(n * perSegment + 1);
        for (var i = 0; i < n; i++)
        {
            var p0 = points[(i - 1 + n) % n];
            var p1 = points[i];
            var p2 = points[(i + 1) % n];
            var p3 = points[(i + 2) % n];
            for (var s = 0; s < perSegment; s++)
            {
                var t = s / (float)perSegment;
                var bank = SmoothBank(banks[i], banks[(i + 1) % n], t);
                dense.Add((CatmullRom(p0, p1, p2, p3, t), bank));
            }
        }
        dense.Add(dense[0]);
        var cumulative = new float[dense.Count];
        for (var i = 1; i < dense.Count; i++)
            cumulative[i] = cumulative[i - 1] + Vector3.Distance(dense[i - 1].position, dense[i].position);
        Length = cumulative[^1];
        pointDistances = new float[n];
        for (var i = 0; i < n; i++)
            pointDistances[i] = cumulative[i * perSegment];

        var count = Math.Max(8, (int)MathF.Round(Length / spacing));
        Spacing = Length / count;
        var positions = new Vector3[count];
        var sampleBanks = new float[count];
        var j = 0;
        for (var k = 0; k < count; k++)
        {
            var d = k * Spacing;
            while (j < cumulative.Length - 2 && cumulative[j + 1] < d)
                j++;
            var span = cumulative[j + 1] - cumulative[j];
            var f = span > 1e-6f ? (d - cumulative[j]) / span : 0f;
            positions[k] = Vector3.Lerp(dense[j].position, dense[j + 1].position, f);
            sampleBanks[k] = dense[j].bank + (dense[j + 1].bank - dense[j].bank) * f;
        }
        foreach (var jump in layout.Jumps)
            AddCrest(positions, jump);

        samples = new CenterSample[count];
        for (var k = 0; k < count; k++)
        {
            var previous = positions[(k - 1 + count) % count];
            var next = positions[(k + 1) % count];
            var forward = Vector3.Normalize(next - previous);
            var flat = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
            var flatRight = new Vector3(flat.Z, 0f, -flat.X);
            // Bank: positive raises the left edge (the outside of a right-hand turn), i.e. turns
            // the right axis down about forward; a positive angle about forward would raise it.
            var bankRotation = Quaternion.CreateFromAxisAngle(forward, -sampleBanks[k] * MathF.PI / 180f);
            var right = Vector3.Normalize(Vector3.Transform(Vector3.Normalize(flatRight - forward * Vector3.Dot(flatRight, forward)), bankRotation));
            var up = Vector3.Normalize(Vector3.Cross(forward, right));
            samples[k] = new CenterSample(positions[k], forward, right, up, k * Spacing, 0f, sampleBanks[k]);
        }
        for (var k = 0; k < count; k++)
            samples[k] = samples[k] with { Curvature = GroundCurvature(k) };
    }

    readonly float[] pointDistances;

    /// <summary>Distance along the lap of control point <paramref name="index"/> (wrapping).</summary>
    public float PointDistance(int index) => pointDistances[((index % pointDistances.Length) + pointDistances.Length) % pointDistances.Length];

    /// <summary>Where a stretch starts along the lap and how long it is, going forward round the lap.</summary>
    public (float Start, float Length) Stretch(TrackStretch stretch)
    {
        var start = PointDistance(stretch.From);
        var length = PointDistance(stretch.To) - start;
        if (length <= 0f)
            length += Length;
        return (start, length);
    }

    /// <summary>True when <paramref name="distance"/> (wrapping) lies within the stretch.</summary>
    public bool Within(TrackStretch stretch, float distance, float margin = 0f)
    {
        var (start, length) = Stretch(stretch);
        var along = distance - (start - margin);
        along -= MathF.Floor(along / Length) * Length;
        return along <= length + 2f * margin;
    }

    /// <summary>Raises the road in a smooth crest (a raised cosine) round a jump's control point.</summary>
    void AddCrest(Vector3[] positions, TrackJump jump)
    {
        var top = PointDistance(jump.Point);
        for (var k = 0; k < positions.Length; k++)
        {
            var offset = k * Spacing - top;
            offset -= MathF.Round(offset / Length) * Length;
            if (MathF.Abs(offset) < jump.Length / 2f)
                positions[k].Y += jump.Height * 0.5f * (1f + MathF.Cos(MathF.Tau * offset / jump.Length));
        }
    }

    /// <summary>Length of one lap along the centre line, in metres.</summary>
    public float Length { get; }

    /// <summary>Distance between neighbouring samples.</summary>
    public float Spacing { get; }

    /// <summary>The samples in driving order; sample 0 lies on the start line.</summary>
    public IReadOnlyList<CenterSample> Samples => samples;

    /// <summary>Number of samples.</summary>
    public int Count => samples.Length;

    /// <summary>The sample at index <paramref name="index"/>, wrapping round the lap.</summary>
    public CenterSample this[int index] => samples[((index % samples.Length) + samples.Length) % samples.Length];

    /// <summary>The sample nearest to <paramref name="distance"/> metres along the lap (wrapping).</summary>
    public CenterSample At(float distance) => this[(int)MathF.Round(distance / Spacing)];

    /// <summary>Index of the sample nearest to a point on the ground plane (brute force: content building only).</summary>
    public int NearestIndex(Vector3 point, Func<int, bool>? include = null)
    {
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var k = 0; k < samples.Length; k++)
        {
            if (include != null && !include(k))
                continue;
            var dx = samples[k].Position.X - point.X;
            var dz = samples[k].Position.Z - point.Z;
            var d = dx * dx + dz * dz;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = k;
            }
        }
        return best;
    }

    /// <summary>Turn radius on the ground at each sample (infinite on a straight).</summary>
    public float RadiusAt(int index)
    {
        var curvature = MathF.Abs(this[index].Curvature);
        return curvature < 1e-5f ? float.PositiveInfinity : 1f / curvature;
    }

    float GroundCurvature(int k)
    {
        // Heading change over ±3 samples, per metre: robust against sampling noise.
        const int reach = 3;
        var a = this[k - reach].Forward;
        var b = this[k + reach].Forward;
        var headingA = MathF.Atan2(a.X, a.Z);
        var headingB = MathF.Atan2(b.X, b.Z);
        var delta = headingB - headingA;
        while (delta > MathF.PI)
            delta -= 2f * MathF.PI;
        while (delta < -MathF.PI)
            delta += 2f * MathF.PI;
        return delta / (2 * reach * Spacing);
    }

    static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
    }

    static float SmoothBank(float a, float b, float t)
    {
        var s = t * t * (3f - 2f * t);
        return a + (b - a) * s;
    }
}
