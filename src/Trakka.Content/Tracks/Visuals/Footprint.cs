using System.Numerics;
using Trakka.Platform.Mathematics;

namespace Trakka.Content.Tracks.Visuals;

/// <summary>The ground a placed model covers: a turned rectangle on the ground plane.</summary>
public readonly record struct Footprint(Vector2 Center, Vector2 AxisX, Vector2 AxisZ, Vector2 HalfSize)
{
    /// <summary>The footprint of a model's local bounds placed at a position, turned by a yaw (degrees) and scaled.</summary>
    public static Footprint Of(Bounds local, Vector3 position, float yaw, float scale)
    {
        var turn = Rotations.Euler(0f, yaw, 0f);
        var x = Vector3.Transform(Vector3.UnitX, turn);
        var z = Vector3.Transform(Vector3.UnitZ, turn);
        var axisX = Vector2.Normalize(new Vector2(x.X, x.Z));
        var axisZ = Vector2.Normalize(new Vector2(z.X, z.Z));
        var offset = local.Center * scale;
        var center = new Vector2(position.X, position.Z) + axisX * offset.X + axisZ * offset.Z;
        return new Footprint(center, axisX, axisZ, new Vector2(local.Extents.X, local.Extents.Z) * scale);
    }

    /// <summary>The rectangle made smaller by <paramref name="margin"/> on every side (never below nothing).</summary>
    public Footprint Inset(float margin) => this with { HalfSize = Vector2.Max(Vector2.Zero, HalfSize - new Vector2(margin)) };

    /// <summary>Radius of the circle round the rectangle.</summary>
    public float Radius => HalfSize.Length();

    /// <summary>Corners, edge middles and the centre: where the ground under the footprint is sampled.</summary>
    public void SamplePoints(Span<Vector2> points)
    {
        var i = 0;
        for (var sx = -1; sx <= 1; sx++)
        {
            for (var sz = -1; sz <= 1; sz++)
                points[i++] = Center + AxisX * (HalfSize.X * sx) + AxisZ * (HalfSize.Y * sz);
        }
    }

    /// <summary>Number of points <see cref="SamplePoints"/> writes.</summary>
    public const int SampleCount = 9;

    /// <summary>True when the point lies inside the rectangle grown by <paramref name="margin"/>.</summary>
    public bool Contains(Vector2 point, float margin = 0f)
    {
        var d = point - Center;
        return MathF.Abs(Vector2.Dot(d, AxisX)) <= HalfSize.X + margin && MathF.Abs(Vector2.Dot(d, AxisZ)) <= HalfSize.Y + margin;
    }

    /// <summary>True when the two rectangles overlap (separating axis test).</summary>
    public bool Overlaps(in Footprint other)
    {
        if (Vector2.Distance(Center, other.Center) > Radius + other.Radius)
            return false;
        return !Separated(this, other, AxisX) && !Separated(this, other, AxisZ) && !Separated(this, other, other.AxisX) && !Separated(this, other, other.AxisZ);
    }

    static bool Separated(in Footprint a, in Footprint b, Vector2 axis)
    {
        var distance = MathF.Abs(Vector2.Dot(b.Center - a.Center, axis));
        return distance > a.Reach(axis) + b.Reach(axis);
    }

    float Reach(Vector2 axis) => HalfSize.X * MathF.Abs(Vector2.Dot(AxisX, axis)) + HalfSize.Y * MathF.Abs(Vector2.Dot(AxisZ, axis));
}
