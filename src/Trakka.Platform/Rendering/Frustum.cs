using System.Numerics;
using Trakka.Platform.Mathematics;

namespace Trakka.Platform.Rendering;

/// <summary>The six planes of a view volume, for culling boxes that cannot be seen.</summary>
internal readonly struct Frustum
{
    readonly Vector4 left, right, bottom, top, near, far;

    /// <summary>The planes of a view × projection matrix (row-vector convention, clip depth −1..1).</summary>
    public Frustum(in Matrix4x4 m)
    {
        // Gribb and Hartmann: each plane is a sum or difference of two columns of the row-vector matrix.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = c4 + c1;
        right = c4 - c1;
        bottom = c4 + c2;
        top = c4 - c2;
        near = c4 + c3;
        far = c4 - c3;
    }

    /// <summary>False only when the box is wholly outside one of the planes.</summary>
    public bool Intersects(in Bounds box) =>
        Inside(left, box) && Inside(right, box) && Inside(bottom, box) && Inside(top, box) && Inside(near, box) && Inside(far, box);

    static bool Inside(Vector4 plane, in Bounds box)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        var reach = MathF.Abs(n.X) * box.Extents.X + MathF.Abs(n.Y) * box.Extents.Y + MathF.Abs(n.Z) * box.Extents.Z;
        return Vector3.Dot(n, box.Center) + plane.W + reach >= 0f;
    }
}
