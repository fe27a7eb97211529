using Trakka.Platform.Rendering;

namespace Trakka.Content.Tracks.Visuals;

/// <summary>
/// Merges placed models into meshes per square of ground (<see cref="CellSize"/>), built things
/// apart from plants and rocks so that the latter can be hidden sooner with distance, each square
/// twice: with the models as they are and with their plainer far versions. A few draws per
/// square instead of one per piece, and the squares out of view still skipped.
/// </summary>
public static class SceneryChunks
{
    /// <summary>Edge of one square, in metres: small enough that the far versions take over close behind the camera's square.</summary>
    public const float CellSize = 100f;

    /// <summary>A merged square: near and far meshes, and whether it holds built things.</summary>
    public readonly record struct Chunk(Mesh Near, Mesh Far, bool Structures);

    /// <summary>The chunks of <paramref name="placed"/>.</summary>
    public static List<Chunk> Merge(IReadOnlyList<PlacedModel> placed)
    {
        var groups = new SortedDictionary<(int z, int x, bool structures), List<PlacedModel>>();
        foreach (var model in placed)
        {
            var key = ((int)MathF.Floor(model.Position.Z / CellSize), (int)MathF.Floor(model.Position.X / CellSize), model.IsStructure);
            if (!groups.TryGetValue(key, out var list))
                groups[key] = list = [];
            list.Add(model);
        }
        var chunks = new List<Chunk>();
        foreach (var ((z, x, structures), list) in groups)
        {
            var name = $"{(structures ? "Structures" : "Plants")} {x},{z}";
            var near = new MeshBuilder();
            var far = new MeshBuilder();
            foreach (var model in list)
            {
                if (near.VertexCount + model.Model.Vertices.Length > MeshChunks.MaxVertices)
                {
                    chunks.Add(new Chunk(near.ToMesh(name), far.ToMesh(name + " far"), structures));
                    near = new MeshBuilder();
                    far = new MeshBuilder();
                }
                var matrix = model.Matrix;
                near.AddMesh(model.Model, matrix, model.Tint);
                far.AddMesh(model.FarModel, matrix, model.Tint);
            }
            if (near.VertexCount > 0)
                chunks.Add(new Chunk(near.ToMesh(name), far.ToMesh(name + " far"), structures));
        }
        return chunks;
    }
}
