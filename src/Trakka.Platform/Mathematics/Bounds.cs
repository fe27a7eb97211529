using System.Numerics;

namespace Trakka.Platform.Mathematics;

/// <summary>An axis-aligned box given by its centre and half size.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    /// <summary>Full size along each axis.</summary>
    public Vector3 Size => Extents * 2f;

    /// <summary>The corner with the smallest coordinates.</summary>
    public Vector3 Min => Center - Extents;

    /// <summary>The corner with the largest coordinates.</summary>
    public Vector3 Max => Center + Extents;

    /// <summary>A box from its two extreme corners.</summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    /// <summary>The smallest box holding this one and <paramref name="point"/>.</summary>
    public Bounds Encapsulate(Vector3 point) => FromMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    /// <summary>The smallest box holding both boxes.</summary>
    public Bounds Encapsulate(Bounds other) => FromMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>True when the point is inside or on the box.</summary>
    public bool Contains(Vector3 point) =>
        point.X >= Center.X - Extents.X && point.X <= Center.X + Extents.X &&
        point.Y >= Center.Y - Extents.Y && point.Y <= Center.Y + Extents.Y &&
        point.Z >= Center.Z - Extents.Z && point.Z <= Center.Z + Extents.Z;

    /// <summary>The distance from <paramref name="point"/> to the nearest point of the box (0 inside it).</summary>
    public float DistanceTo(Vector3 point)
    {
        var outside = Vector3.Max(Vector3.Abs(point - Center) - Extents, Vector3.Zero);
        return outside.Length();
    }

    /// <summary>True when the boxes overlap or touch.</summary>
    public bool Intersects(Bounds other)
    {
        var a = Min;
        var b = Max;
        var c = other.Min;
        var d = other.Max;
        return a.X <= d.X && b.X >= c.X && a.Y <= d.Y && b.Y >= c.Y && a.Z <= d.Z && b.Z >= c.Z;
    }

    /// <summary>The box around this box after <paramref name="matrix"/> (row-vector convention, as <see cref="Core.Transform.LocalToWorldMatrix"/>).</summary>
    public Bounds Transformed(in Matrix4x4 matrix)
    {
        // Arvo's method: the new half size is the old one through the absolute linear part.
        var center = Vector3.Transform(Center, matrix);
        var e = Extents;
        var extents = new Vector3(
            MathF.Abs(matrix.M11) * e.X + MathF.Abs(matrix.M21) * e.Y + MathF.Abs(matrix.M31) * e.Z,
            MathF.Abs(matrix.M12) * e.X + MathF.Abs(matrix.M22) * e.Y + MathF.Abs(matrix.M32) * e.Z,
            MathF.Abs(matrix.M13) * e.X + MathF.Abs(matrix.M23) * e.Y + MathF.Abs(matrix.M33) * e.Z);
        return new Bounds(center, extents);
    }
}
