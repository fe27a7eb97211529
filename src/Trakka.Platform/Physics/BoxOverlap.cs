using System.Numerics;

namespace Trakka.Platform.Physics;

/// <summary>Whether two oriented boxes overlap: the separating-axis test over their 15 candidate axes.</summary>
internal static class BoxOverlap
{
    /// <summary>The box of a box collider in world space: centre, unit axes and half extents.</summary>
    public static void WorldBox(BoxCollider box, out Vector3 center, out Quaternion rotation, out Vector3 half)
    {
        var t = box.Transform;
        rotation = t.Rotation;
        center = t.TransformPoint(box.Center);
        half = Vector3.Abs(box.Size * t.LossyScale) * 0.5f;
    }

    /// <summary>True when the two boxes share any volume (touching counts).</summary>
    public static bool Test(BoxCollider a, BoxCollider b)
    {
        WorldBox(a, out var ca, out var ra, out var ha);
        WorldBox(b, out var cb, out var rb, out var hb);
        // PERF: axes on the stack, no arrays: this runs for every racer inside a trigger, every step.
        var a0 = Vector3.Transform(Vector3.UnitX, ra);
        var a1 = Vector3.Transform(Vector3.UnitY, ra);
        var a2 = Vector3.Transform(Vector3.UnitZ, ra);
        var b0 = Vector3.Transform(Vector3.UnitX, rb);
        var b1 = Vector3.Transform(Vector3.UnitY, rb);
        var b2 = Vector3.Transform(Vector3.UnitZ, rb);
        var d = cb - ca;
        return !Separated(a0, d, a0, a1, a2, ha, b0, b1, b2, hb)
            && !Separated(a1, d, a0, a1, a2, ha, b0, b1, b2, hb)
            && !Separated(a2, d, a0, a1, a2, ha, b0, b1, b2, hb)
            && !Separated(b0, d, a0, a1, a2, ha, b0, b1, b2, hb)
            && !Separated(b1, d, a0, a1, a2, ha, b0, b1, b2, hb)
            && !Separated(b2, d, a0, a1, a2, ha, b0, b1, b2, hb)
            && !Separated(Vector3.Cross(a0, b0), d, a0, a1, a2, ha, b0, b1, b2, hb)
            && !Separated(Vector3.Cross(a0, b1), d, a0, a1, a2, ha, b0, b1, b2, hb)
            && !Separated(Vector3.Cross(a0, b2), d, a0, a1, a2, ha, b0, b1, b2, hb)
            && !Separated(Vector3.Cross(a1, b0), d, a0, a1, a2, ha, b0, b1, b2, hb)
            && !Separated(Vector3.Cross(a1, b1), d, a0, a1, a2, ha, b0, b1, b2, hb)
            && !Separated(Vector3.Cross(a1, b2), d, a0, a1, a2, ha, b0, b1, b2, hb)
            && !Separated(Vector3.Cross(a2, b0), d, a0, a1, a2, ha, b0, b1, b2, hb)
            && !Separated(Vector3.Cross(a2, b1), d, a0, a1, a2, ha, b0, b1, b2, hb)
            && !Separated(Vector3.Cross(a2, b2), d, a0, a1, a2, ha, b0, b1, b2, hb);
    }

    static bool Separated(Vector3 axis, Vector3 d, Vector3 a0, Vector3 a1, Vector3 a2, Vector3 ha, Vector3 b0, Vector3 b1, Vector3 b2, Vector3 hb)
    {
        // Parallel edges give a zero cross product: no separation along it.
        if (axis.LengthSquared() < 1e-10f)
            return false;
        var ra = ha.X * MathF.Abs(Vector3.Dot(a0, axis)) + ha.Y * MathF.Abs(Vector3.Dot(a1, axis)) + ha.Z * MathF.Abs(Vector3.Dot(a2, axis));
        var rb = hb.X * MathF.Abs(Vector3.Dot(b0, axis)) + hb.Y * MathF.Abs(Vector3.Dot(b1, axis)) + hb.Z * MathF.Abs(Vector3.Dot(b2, axis));
        return MathF.Abs(Vector3.Dot(d, axis)) > ra + rb;
    }
}
