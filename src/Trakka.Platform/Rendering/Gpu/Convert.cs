using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace Trakka.Platform.Rendering.Gpu;

/// <summary>Conversions between our values and Raylib's.</summary>
internal static class Convert
{
    /// <summary>
    /// Our matrices use row vectors (p' = p × M); Raylib's use column vectors and store them so that
    /// a System.Numerics matrix passed as is reads transposed. Every matrix handed to Raylib goes
    /// through here.
    /// </summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 rowVectorMatrix) => Matrix4x4.Transpose(rowVectorMatrix);

    public static RlColor ToRaylib(Color c) => new(c.R, c.G, c.B, c.A);

    public static Raylib_cs.Rectangle ToRaylib(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    public static Vector3 ToVector3(Color c) => new(c.Rf, c.Gf, c.Bf);
}
