using Trakka.Platform.Core;
using Trakka.Platform.Rendering;

namespace Trakka.Content.Visuals;

/// <summary>
/// Ambient occlusion baked into the vertex colours of the models (see <see cref="AmbientOcclusion"/>),
/// in a window only: headless runs (races, tests) draw nothing and skip the work.
/// </summary>
public static class ModelShading
{
    /// <summary>Reach of the occlusion on vehicle bodies: wheel arches, grilles, the cockpit and the sills darken.</summary>
    public const float VehicleReach = 0.55f;

    /// <summary>
    /// Shades <paramref name="mesh"/> where it hides its own sky within <paramref name="reach"/>
    /// metres, and where a <paramref name="ground"/> at that local height comes close.
    /// </summary>
    public static void Occlude(Mesh mesh, float reach, float? ground = null)
    {
        if (Application.IsHeadless)
            return;
        new AmbientOcclusion { Reach = reach, Ground = ground }.Bake(mesh);
    }

    /// <summary>As <see cref="Occlude(Mesh, float, float?)"/> for a renderer's mesh, leaving its see-through parts (glass) as they are.</summary>
    public static void Occlude(MeshRenderer renderer, float reach, float? ground = null)
    {
        if (Application.IsHeadless || renderer.Mesh is not { } mesh)
            return;
        var opaque = new List<int>();
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var material = renderer.Materials[Math.Min(s, renderer.Materials.Length - 1)];
            if (material is { Transparent: false })
                opaque.Add(s);
        }
        new AmbientOcclusion { Reach = reach, Ground = ground }.Bake(mesh, opaque);
    }
}
