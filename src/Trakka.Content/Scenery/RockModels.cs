using System.Numerics;
using Trakka.Platform.Rendering;

namespace Trakka.Content.Scenery;

/// <summary>
/// Rocks: lumpy icospheres, flat shaded, pressed flat where they meet the ground and sunk a little
/// into it. They are light grey; each circuit tints them to its own stone. Far versions have a
/// quarter of the faces.
/// </summary>
public static class RockModels
{
    static readonly Color Stone = new(196, 192, 186);

    /// <summary>Rock variants.</summary>
    public const int Variants = 4;

    /// <summary>A boulder, a slab, a tall stone or a cluster of three.</summary>
    public static Mesh Rock(int variant, ModelDetail detail = ModelDetail.Near)
    {
        var b = new MeshBuilder();
        var random = new Random(3000 + variant);
        var subdivisions = detail == ModelDetail.Near ? 1 : 0;
        switch (variant % Variants)
        {
            case 0:
                b.Blob(new Vector3(0f, 0.5f, 0f), new Vector3(1.7f, 1.3f, 1.4f), subdivisions, random, 0.22f, Stone, 0.08f, floor: -0.9f);
                break;
            case 1:
                b.Blob(new Vector3(0f, 0.2f, 0f), new Vector3(2.4f, 0.8f, 1.6f), subdivisions, random, 0.2f, Stone, 0.08f, floor: -0.5f);
                break;
            case 2:
                b.Blob(new Vector3(0f, 1.2f, 0f), new Vector3(1.1f, 2.2f, 1.0f), subdivisions, random, 0.18f, Stone, 0.08f, floor: -1.5f);
                break;
            default:
                b.Blob(new Vector3(0f, 0.4f, 0f), new Vector3(1.2f, 1.0f, 1.1f), 0, random, 0.2f, Stone, 0.08f, floor: -0.7f);
                b.Blob(new Vector3(1.5f, 0.2f, 0.6f), new Vector3(0.8f, 0.6f, 0.7f), 0, random, 0.2f, Stone, 0.08f, floor: -0.45f);
                b.Blob(new Vector3(-0.6f, 0.15f, 1.3f), new Vector3(0.6f, 0.45f, 0.6f), 0, random, 0.2f, Stone, 0.08f, floor: -0.35f);
                break;
        }
        return b.ToMesh(detail != ModelDetail.Near ? $"Rock {variant} {detail}" : $"Rock {variant}");
    }
}
