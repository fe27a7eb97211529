using Trakka.Content.Tracks;
using Trakka.Platform.Rendering;

namespace Trakka.Content.Scenery;

/// <summary>
/// The shared meshes of every scenery kind and variant, near and far, made on first use and kept
/// for the life of the game. Track builders copy these into the chunk meshes they draw; nobody draws or
/// changes them directly.
/// </summary>
public static class SceneryModels
{
    static readonly Dictionary<(SceneryKind, int, bool), Mesh> made = [];

    /// <summary>Number of variants of a kind (a spec's variant is taken modulo this).</summary>
    public static int VariantCount(SceneryKind kind) => kind switch
    {
        SceneryKind.Tree => PlantModels.TreeVariants,
        SceneryKind.Pine => PlantModels.PineVariants,
        SceneryKind.Cactus => PlantModels.CactusVariants,
        SceneryKind.Rock => RockModels.Variants,
        SceneryKind.Grandstand => StructureModels.GrandstandVariants,
        SceneryKind.Building => StructureModels.BuildingVariants,
        SceneryKind.Container => StructureModels.ContainerVariants,
        SceneryKind.Tent => StructureModels.TentVariants,
        _ => 1,
    };

    /// <summary>True for built structures, which stay visible as far as the camera sees; plants and rocks fade out sooner.</summary>
    public static bool IsStructure(SceneryKind kind) =>
        kind is SceneryKind.Grandstand or SceneryKind.Building or SceneryKind.Container or SceneryKind.Tent;

    /// <summary>The shared mesh of a kind and variant; <paramref name="far"/> asks for the plainer one drawn at a distance.</summary>
    public static Mesh Get(SceneryKind kind, int variant, bool far = false)
    {
        var key = (kind, Wrap(kind, variant), far);
        lock (made)
        {
            if (!made.TryGetValue(key, out var mesh))
                made[key] = mesh = Make(kind, key.Item2, far);
            return mesh;
        }
    }

    static int Wrap(SceneryKind kind, int variant)
    {
        var count = VariantCount(kind);
        return ((variant % count) + count) % count;
    }

    static Mesh Make(SceneryKind kind, int variant, bool far) => kind switch
    {
        SceneryKind.Tree => PlantModels.Tree(variant, far),
        SceneryKind.Pine => PlantModels.Pine(variant, far),
        SceneryKind.Cactus => PlantModels.Cactus(variant, far),
        SceneryKind.Rock => RockModels.Rock(variant, far),
        SceneryKind.Grandstand => StructureModels.Grandstand(variant, far),
        SceneryKind.Building => far ? Get(kind, variant) : StructureModels.Building(variant),
        SceneryKind.Container => StructureModels.Container(variant, far),
        SceneryKind.Tent => StructureModels.Tent(variant, far),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "No model for this kind of scenery."),
    };
}
