using System.Numerics;
using Trakka.Platform.Rendering;

namespace Trakka.Content.Scenery;

/// <summary>
/// Broadleaf trees, pines and cacti: trunks of a few flat sides under faceted crowns, about a
/// hundred triangles each so that a forest of them stays cheap. Origins sit on the ground; trunks
/// reach half a metre below it, so a tree on a slope never shows air under its foot. The far
/// versions keep the outline and colours with a quarter of the triangles; distant pines and cacti
/// are a single cone or column.
/// </summary>
public static class PlantModels
{
    static readonly Color Bark = new(104, 74, 50);
    static readonly Color DarkBark = new(84, 62, 46);

    /// <summary>Broadleaf tree variants.</summary>
    public const int TreeVariants = 4;

    /// <summary>Pine variants.</summary>
    public const int PineVariants = 4;

    /// <summary>Cactus variants.</summary>
    public const int CactusVariants = 4;

    /// <summary>A broadleaf tree: round, twin-crowned, poplar or wide oak.</summary>
    public static Mesh Tree(int variant, ModelDetail detail = ModelDetail.Near)
    {
        var far = detail != ModelDetail.Near;
        var b = new MeshBuilder();
        var random = new Random(1000 + variant);
        var subdivisions = detail == ModelDetail.Near ? 1 : 0;
        var sides = far ? 3 : 5;
        switch (variant % TreeVariants)
        {
            case 0:
                b.Prism(new Vector3(0f, -0.5f, 0f), 0.26f, 0.16f, 3.4f, sides, Bark, topCap: false);
                b.Blob(new Vector3(0f, 4.1f, 0f), new Vector3(2.3f, 2.0f, 2.3f), subdivisions, random, 0.16f, new Color(66, 130, 54));
                break;
            case 1:
                b.Prism(new Vector3(0f, -0.5f, 0f), 0.24f, 0.15f, 3.2f, sides, Bark, topCap: false);
                b.Blob(new Vector3(0f, 3.7f, 0f), new Vector3(1.9f, 1.7f, 1.9f), subdivisions, random, 0.18f, new Color(80, 142, 60));
                if (!far)
                    b.Blob(new Vector3(0.7f, 5.0f, 0.3f), new Vector3(1.3f, 1.2f, 1.3f), 0, random, 0.15f, new Color(92, 152, 64));
                break;
            case 2:
                b.Prism(new Vector3(0f, -0.5f, 0f), 0.22f, 0.14f, 2.6f, sides, Bark, topCap: false);
                b.Blob(new Vector3(0f, 4.9f, 0f), new Vector3(1.3f, 3.4f, 1.3f), subdivisions, random, 0.14f, new Color(50, 112, 52));
                break;
            default:
                b.Prism(new Vector3(0f, -0.5f, 0f), 0.36f, 0.24f, 3.0f, sides + 1, DarkBark, topCap: false);
                if (!far)
                    b.Prism(new Vector3(0f, 2.0f, 0f), new Vector3(1.1f, 3.2f, 0.2f), 0.16f, 0.1f, 4, DarkBark);
                b.Blob(new Vector3(-0.4f, 3.9f, 0f), new Vector3(2.2f, 1.5f, 2.0f), subdivisions, random, 0.2f, new Color(112, 150, 58));
                b.Blob(new Vector3(1.5f, 4.1f, 0.4f), new Vector3(1.5f, 1.2f, 1.5f), 0, random, 0.15f, new Color(124, 158, 62));
                break;
        }
        return b.ToMesh(detail != ModelDetail.Near ? $"Tree {variant} {detail}" : $"Tree {variant}");
    }

    /// <summary>Copse variants.</summary>
    public const int CopseVariants = 3;

    /// <summary>
    /// A copse of broadleaf trees as seen from far away: one low faceted mound of canopy standing
    /// on the ground (single trees that far off read as diamonds on sticks).
    /// </summary>
    public static Mesh Copse(int variant)
    {
        var random = new Random(1500 + variant);
        Color[] greens = [new(66, 126, 54), new(82, 138, 60), new(58, 112, 52)];
        return new MeshBuilder()
            .Blob(new Vector3(0f, 1.6f, 0f), new Vector3(4.2f + variant, 3.2f, 3.6f), 0, random, 0.22f, greens[variant % greens.Length], 0.1f, floor: -2f)
            .ToMesh($"Copse {variant}");
    }

    /// <summary>A pine: a short trunk under stacked, slightly turned cones.</summary>
    public static Mesh Pine(int variant, ModelDetail detail = ModelDetail.Near)
    {
        var far = detail != ModelDetail.Near;
        var b = new MeshBuilder();
        var (tiers, width, tierHeight, color) = (variant % PineVariants) switch
        {
            0 => (3, 2.4f, 2.4f, new Color(40, 96, 60)),
            1 => (4, 2.7f, 2.6f, new Color(34, 86, 56)),
            2 => (4, 1.8f, 2.5f, new Color(46, 104, 62)),
            _ => (3, 2.1f, 2.0f, new Color(52, 98, 80)),
        };
        // Far away the trunk is lost under the branches.
        if (detail != ModelDetail.Distant)
            b.Prism(new Vector3(0f, -0.5f, 0f), 0.24f, 0.14f, 2.2f, far ? 3 : 5, DarkBark, topCap: false);
        var y = 1.2f;
        var top = y;
        for (var t = 0; t < tiers; t++)
        {
            var radius = width * (1f - 0.24f * t);
            var height = tierHeight * (1f - 0.08f * t);
            top = y + height;
            if (!far)
            {
                // No caps under the tiers: the cameras look at them from above or from afar.
                b.Prism(new Vector3(0f, y, 0f), radius, 0f, height, 7, LowPoly.Shade(color, 1f + 0.07f * t), turn: t * 25f + variant * 11f);
            }
            y += tierHeight * (0.62f - 0.05f * t / (float)tiers);
        }
        // From afar the tiers merge into one cone, and nobody sees under it.
        if (detail == ModelDetail.Far)
            b.Prism(new Vector3(0f, 1.2f, 0f), width, 0f, top - 1.2f, 5, color, turn: variant * 11f);
        else if (detail == ModelDetail.Distant)
            b.Prism(new Vector3(0f, -0.3f, 0f), width, 0f, top + 0.3f, 4, color, turn: variant * 11f);
        return b.ToMesh(detail != ModelDetail.Near ? $"Pine {variant} {detail}" : $"Pine {variant}");
    }

    /// <summary>A pine under snow: the pine's tiers with a white cap over the upper part of each.</summary>
    public static Mesh SnowPine(int variant, ModelDetail detail = ModelDetail.Near)
    {
        var b = new MeshBuilder();
        var snow = new Color(236, 240, 246);
        var (tiers, width, tierHeight, color) = (variant % PineVariants) switch
        {
            0 => (3, 2.3f, 2.4f, new Color(34, 76, 56)),
            1 => (4, 2.6f, 2.6f, new Color(30, 70, 52)),
            2 => (4, 1.8f, 2.5f, new Color(40, 84, 60)),
            _ => (3, 2.0f, 2.0f, new Color(44, 80, 70)),
        };
        if (detail == ModelDetail.Distant)
        {
            b.Prism(new Vector3(0f, -0.3f, 0f), width, 0f, tiers * tierHeight * 0.75f + 1.5f, 4, LowPoly.Shade(snow, 0.92f), turn: variant * 11f);
            return b.ToMesh($"Snow pine {variant} {detail}");
        }
        var far = detail == ModelDetail.Far;
        b.Prism(new Vector3(0f, -0.5f, 0f), 0.24f, 0.14f, 2.2f, far ? 3 : 5, DarkBark, topCap: false);
        var y = 1.2f;
        for (var t = 0; t < tiers; t++)
        {
            var radius = width * (1f - 0.24f * t);
            var height = tierHeight * (1f - 0.08f * t);
            var sides = far ? 4 : 7;
            var turn = t * 25f + variant * 11f;
            b.Prism(new Vector3(0f, y, 0f), radius, 0f, height, sides, LowPoly.Shade(color, 1f + 0.07f * t), turn: turn);
            // The snow: a cone a touch wider than the tier over its top 60 %.
            b.Prism(new Vector3(0f, y + height * 0.4f + 0.05f, 0f), radius * 0.62f, 0f, height * 0.6f, sides, snow, turn: turn);
            y += tierHeight * (0.62f - 0.05f * t / (float)tiers);
        }
        return b.ToMesh(far ? $"Snow pine {variant} {detail}" : $"Snow pine {variant}");
    }

    /// <summary>A cactus: a ribbed column with arms, or a low barrel.</summary>
    public static Mesh Cactus(int variant, ModelDetail detail = ModelDetail.Near)
    {
        var b = new MeshBuilder();
        var green = new Color(78, 128, 70);
        var light = new Color(96, 146, 78);
        var sides = detail switch { ModelDetail.Near => 6, ModelDetail.Far => 4, _ => 3 };
        switch (variant % CactusVariants)
        {
            case 0:
                Column(b, Vector3.Zero, 0.36f, 4.2f, green, sides);
                Arm(b, new Vector3(0f, 1.6f, 0f), 1f, 1.6f, green, sides - 1);
                Arm(b, new Vector3(0f, 2.3f, 0f), -1f, 1.2f, light, sides - 1);
                break;
            case 1:
                Column(b, Vector3.Zero, 0.32f, 3.4f, light, sides);
                Arm(b, new Vector3(0f, 1.4f, 0f), -1f, 1.3f, green, sides - 1);
                break;
            case 2:
                Column(b, Vector3.Zero, 0.3f, 2.6f, green, sides);
                break;
            default:
                var random = new Random(2100 + variant);
                b.Blob(new Vector3(0f, 0.35f, 0f), new Vector3(0.55f, 0.6f, 0.55f), 0, random, 0.08f, light, floor: -0.6f);
                b.Blob(new Vector3(0.8f, 0.25f, 0.3f), new Vector3(0.38f, 0.42f, 0.38f), 0, random, 0.08f, green, floor: -0.5f);
                b.Block(new Vector3(-0.1f, 0.88f, -0.1f), new Vector3(0.1f, 1.0f, 0.1f), new Color(236, 120, 150));
                break;
        }
        return b.ToMesh(detail != ModelDetail.Near ? $"Cactus {variant} {detail}" : $"Cactus {variant}");
    }

    static void Column(MeshBuilder b, Vector3 foot, float radius, float height, Color color, int sides)
    {
        b.Prism(foot - Vector3.UnitY * 0.5f, radius, radius, height - 0.2f, sides, color, topCap: false);
        b.Prism(foot + Vector3.UnitY * (height - 0.7f), radius, radius * 0.45f, 0.5f, sides, color);
    }

    static void Arm(MeshBuilder b, Vector3 start, float side, float rise, Color color, int sides)
    {
        var elbow = start + new Vector3(side * 0.85f, 0.3f, 0f);
        b.Prism(start, elbow, 0.22f, 0.22f, sides, color, topCap: false);
        b.Prism(elbow - Vector3.UnitY * 0.15f, 0.22f, 0.12f, rise, sides, color);
    }
}
