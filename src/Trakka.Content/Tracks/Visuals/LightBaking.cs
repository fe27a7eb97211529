using System.Numerics;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Rendering;

namespace Trakka.Content.Tracks.Visuals;

/// <summary>
/// Bakes the sun and ambient light of a <see cref="TrackLook"/> into vertex colours, for meshes
/// drawn with an unlit material. Beyond the reach of shadows a lit surface and its baked copy look
/// the same (the sun does not move), and the unlit one costs the software renderer far less per
/// pixel: the far levels of detail of the terrain and the scenery, and the far ground, are baked.
/// </summary>
public static class LightBaking
{
    /// <summary>Direction the sunlight travels, as the sun of <see cref="TrackLook.Apply"/> shines.</summary>
    public static Vector3 SunDirection(TrackLook look) => Vector3.Transform(Vector3.UnitZ, Rotations.Euler(look.SunElevation, look.SunHeading, 0f));

    /// <summary>
    /// A copy of <paramref name="mesh"/> whose colours carry the light, times
    /// <paramref name="shade"/> (the average of a texture the copy is drawn without).
    /// </summary>
    public static Mesh Baked(Mesh mesh, TrackLook look, float shade = 1f)
    {
        var toSun = -SunDirection(look);
        var sun = new Vector3(look.SunColor.Rf, look.SunColor.Gf, look.SunColor.Bf) * look.SunIntensity;
        var ambient = new Vector3(look.Ambient.Rf, look.Ambient.Gf, look.Ambient.Bf);
        var source = mesh.Colors;
        var normals = mesh.Normals;
        var colors = new Color[mesh.Vertices.Length];
        for (var i = 0; i < colors.Length; i++)
        {
            var c = source.Length == colors.Length ? source[i] : Color.White;
            var n = normals.Length == colors.Length ? normals[i] : Vector3.UnitY;
            // The colour's opacity is the ambient occlusion baked into the model.
            var light = (ambient * c.Af + sun * MathF.Max(0f, Vector3.Dot(n, toSun))) * shade;
            colors[i] = new Color(Channel(c.R, light.X), Channel(c.G, light.Y), Channel(c.B, light.Z));
        }
        var baked = new Mesh(mesh.Name + " baked")
        {
            Vertices = mesh.Vertices,
            Normals = mesh.Normals,
            Uv = mesh.Uv,
            Colors = colors,
        };
        for (var s = 0; s < mesh.SubMeshCount; s++)
            baked.SetTriangles(mesh.GetTriangles(s), s);
        return baked;
    }

    static byte Channel(byte value, float light) => (byte)Math.Clamp(value * light, 0f, 255f);
}
