using Trakka.Platform.Core;
using Trakka.Platform.Rendering;

namespace Trakka.Content.Scenery;

/// <summary>How closely a model is seen.</summary>
public enum ModelDetail
{
    /// <summary>Close by: every facet.</summary>
    Near,

    /// <summary>Some way off: the outline with a quarter of the faces.</summary>
    Far,

    /// <summary>Far away: a few faces in the right colours.</summary>
    Distant,
}

/// <summary>
/// The shared meshes of every scenery kind and variant at each <see cref="ModelDetail"/>, made on
/// first use (with their ambient occlusion baked, in a window) and kept for the life of the game. Track builders copy these into the chunk meshes
/// they draw; nobody draws or changes them directly.
/// </summary>
public static class SceneryModels
{
    static readonly Dictionary<(SceneryKind, int, ModelDetail), Mesh> made = [];
    static readonly HashSet<Mesh> shaded = new(ReferenceEqualityComparer.Instance);

    /// <summary>Number of variants of a kind (a placed piece's variant is taken modulo this).</summary>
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
        SceneryKind.TownHouse => TownModels.HouseVariants,
        SceneryKind.SnowPine => PlantModels.PineVariants,
        _ => 1,
    };

    /// <summary>True for built structures, which stay visible as far as the camera sees; plants and rocks fade out sooner.</summary>
    public static bool IsStructure(SceneryKind kind) =>
        kind is SceneryKind.Grandstand or SceneryKind.Building or SceneryKind.Container or SceneryKind.Tent or SceneryKind.TownHouse;

    /// <summary>The shared mesh of a kind and variant at a level of detail.</summary>
    public static Mesh Get(SceneryKind kind, int variant, ModelDetail detail = ModelDetail.Near)
    {
        var key = (kind, Wrap(kind, variant), detail);
        lock (made)
        {
            if (!made.TryGetValue(key, out var mesh))
            {
                mesh = Make(kind, key.Item2, detail);
                // Far models are shared by several levels: shade each mesh once.
                if (!shaded.Contains(mesh))
                {
                    // Baked in a window only: headless runs draw nothing.
                    if (!Application.IsHeadless)
                        new AmbientOcclusion { Reach = Math.Clamp(mesh.Bounds.Size.Y * 0.25f, 0.4f, 2.5f), Ground = 0f }.Bake(mesh);
                    shaded.Add(mesh);
                }
                made[key] = mesh;
            }
            return mesh;
        }
    }

    /// <summary>The meshes of a kind and variant at every level of detail, nearest first.</summary>
    public static Mesh[] Levels(SceneryKind kind, int variant) =>
        [Get(kind, variant), Get(kind, variant, ModelDetail.Far), Get(kind, variant, ModelDetail.Distant)];

    static int Wrap(SceneryKind kind, int variant)
    {
        var count = VariantCount(kind);
        return ((variant % count) + count) % count;
    }

    static Mesh Make(SceneryKind kind, int variant, ModelDetail detail) => kind switch
    {
        // An octahedron reads as a diamond, not a crown or a boulder, at any distance: broadleaf
        // trees and rocks keep their far shape to the horizon.
        SceneryKind.Tree => detail == ModelDetail.Distant ? Get(kind, variant, ModelDetail.Far) : PlantModels.Tree(variant, detail),
        SceneryKind.Pine => PlantModels.Pine(variant, detail),
        SceneryKind.Cactus => PlantModels.Cactus(variant, detail),
        SceneryKind.Rock => detail == ModelDetail.Distant ? Get(kind, variant, ModelDetail.Far) : RockModels.Rock(variant, detail),
        // Built things are plain enough already; their far and distant meshes are shared.
        SceneryKind.Grandstand => StructureModels.Grandstand(variant, detail),
        SceneryKind.Building => detail != ModelDetail.Near ? Get(kind, variant) : StructureModels.Building(variant),
        SceneryKind.Container => detail == ModelDetail.Distant ? Get(kind, variant, ModelDetail.Far) : StructureModels.Container(variant, detail),
        SceneryKind.Tent => detail == ModelDetail.Distant ? Get(kind, variant, ModelDetail.Far) : StructureModels.Tent(variant, detail),
        SceneryKind.TownHouse => detail == ModelDetail.Distant ? Get(kind, variant, ModelDetail.Far) : TownModels.House(variant, detail),
        SceneryKind.SnowPine => PlantModels.SnowPine(variant, detail),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "No model for this kind of scenery."),
    };
}
