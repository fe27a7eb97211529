using Trakka.Content.Scenery;
using Trakka.Platform.Rendering;

namespace Trakka.Content.Tracks.Visuals;

/// <summary>
/// Merges placed models into one mesh per square of ground (<see cref="CellSize"/>), each square
/// once per level of detail: near, far and distant (<see cref="ModelDetail"/>), and a last level
/// for the horizon that keeps only the built things. Each draw costs the software renderer about
/// as much as a hundred triangles, so a square holds everything in it, and the squares out of view
/// are still skipped.
/// </summary>
public static class SceneryChunks
{
    /// <summary>Edge of one square, in metres.</summary>
    public const float CellSize = 100f;

    /// <summary>Levels of each chunk: one per <see cref="ModelDetail"/>, then the horizon.</summary>
    public const int LevelCount = 4;

    /// <summary>A merged square: its meshes by level.</summary>
    public readonly record struct Chunk(Mesh[] Levels);

    /// <summary>The chunks of <paramref name="placed"/>.</summary>
    public static List<Chunk> Merge(IReadOnlyList<PlacedModel> placed)
    {
        var groups = new SortedDictionary<(int z, int x), List<PlacedModel>>();
        foreach (var model in placed)
        {
            var key = ((int)MathF.Floor(model.Position.Z / CellSize), (int)MathF.Floor(model.Position.X / CellSize));
            if (!groups.TryGetValue(key, out var list))
                groups[key] = list = [];
            list.Add(model);
        }
        var chunks = new List<Chunk>();
        foreach (var ((z, x), list) in groups)
        {
            var name = $"Scenery {x},{z}";
            var builders = NewBuilders();
            foreach (var model in list)
            {
                if (builders[0].VertexCount + model.Model.Vertices.Length > MeshChunks.MaxVertices)
                {
                    chunks.Add(Finish(builders, name));
                    builders = NewBuilders();
                }
                var matrix = model.Matrix;
                for (var level = 0; level < LevelCount; level++)
                {
                    var horizon = level == LevelCount - 1;
                    if (horizon && !model.IsStructure)
                        continue;
                    builders[level].AddMesh(model.At(horizon ? ModelDetail.Distant : (ModelDetail)level), matrix, model.Tint);
                }
            }
            if (builders[0].VertexCount > 0)
                chunks.Add(Finish(builders, name));
        }
        return chunks;
    }

    static MeshBuilder[] NewBuilders()
    {
        var builders = new MeshBuilder[LevelCount];
        for (var i = 0; i < builders.Length; i++)
            builders[i] = new MeshBuilder();
        return builders;
    }

    static Chunk Finish(MeshBuilder[] builders, string name)
    {
        var levels = new Mesh[LevelCount];
        for (var i = 0; i < levels.Length; i++)
            levels[i] = builders[i].ToMesh($"{name} level {i}");
        return new Chunk(levels);
    }
}
