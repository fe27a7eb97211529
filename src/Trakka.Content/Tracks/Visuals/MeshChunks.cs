using System.Numerics;
using Trakka.Platform.Rendering;

namespace Trakka.Content.Tracks.Visuals;

/// <summary>
/// Cuts big static geometry into meshes per square of the ground, so that the renderer can skip
/// the squares outside the view and each mesh stays under <see cref="MaxVertices"/>.
/// </summary>
public static class MeshChunks
{
    /// <summary>Edge of one square, in metres: a draw costs the software renderer about as much as a hundred triangles, so squares are large.</summary>
    public const float CellSize = 250f;

    /// <summary>Most vertices in one chunk mesh (under the renderer's 16-bit index limit).</summary>
    public const int MaxVertices = 60000;

    /// <summary>
    /// The triangles of <paramref name="data"/>, sorted into squares by their centres, one mesh per
    /// square (more when a square would pass <see cref="MaxVertices"/>). With <paramref name="worldUvScale"/>
    /// above 0 the texture coordinates are replaced by the ground position divided by it, so that a
    /// tiling texture keeps one size everywhere. <paramref name="region"/> replaces the squares by
    /// another way of sorting triangles by their centres.
    /// </summary>
    public static List<Mesh> Split(MeshData data, string name, float worldUvScale = 0f, Func<Vector3, (int, int)>? region = null)
    {
        region ??= Cell;
        var cells = new Dictionary<(int, int), List<int>>();
        var positions = data.Positions;
        var indices = data.Indices;
        for (var t = 0; t + 2 < indices.Count; t += 3)
        {
            var center = (positions[indices[t]] + positions[indices[t + 1]] + positions[indices[t + 2]]) / 3f;
            var key = region(center);
            if (!cells.TryGetValue(key, out var list))
                cells[key] = list = [];
            list.Add(t);
        }

        var meshes = new List<Mesh>();
        var remap = new Dictionary<int, int>();
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        foreach (var (key, list) in cells.OrderBy(c => c.Key.Item2).ThenBy(c => c.Key.Item1))
        {
            foreach (var t in list)
            {
                if (vertices.Count + 3 > MaxVertices)
                    Flush(key);
                for (var k = 0; k < 3; k++)
                {
                    var index = indices[t + k];
                    if (!remap.TryGetValue(index, out var local))
                    {
                        local = vertices.Count;
                        remap[index] = local;
                        var p = positions[index];
                        vertices.Add(p);
                        normals.Add(data.Normals[index]);
                        uvs.Add(worldUvScale > 0f ? new Vector2(p.X / worldUvScale, p.Z / worldUvScale) : data.Uvs[index]);
                        colors.Add(data.Colors[index]);
                    }
                    triangles.Add(local);
                }
            }
            Flush(key);
        }
        return meshes;

        void Flush((int x, int z) key)
        {
            if (triangles.Count == 0)
                return;
            var mesh = new Mesh($"{name} {key.x},{key.z}")
            {
                Vertices = [.. vertices],
                Normals = [.. normals],
                Uv = [.. uvs],
                Colors = [.. colors],
            };
            mesh.Triangles = [.. triangles];
            meshes.Add(mesh);
            remap.Clear();
            vertices.Clear();
            normals.Clear();
            uvs.Clear();
            colors.Clear();
            triangles.Clear();
        }
    }

    /// <summary>All the parts in one, in order.</summary>
    public static MeshData Join(params MeshData[] parts)
    {
        var joined = new MeshData();
        foreach (var part in parts)
        {
            var offset = joined.VertexCount;
            joined.Positions.AddRange(part.Positions);
            joined.Normals.AddRange(part.Normals);
            joined.Uvs.AddRange(part.Uvs);
            joined.Colors.AddRange(part.Colors);
            foreach (var index in part.Indices)
                joined.Indices.Add(index + offset);
        }
        return joined;
    }

    /// <summary>The square a ground point falls in.</summary>
    public static (int x, int z) Cell(Vector3 point) => ((int)MathF.Floor(point.X / CellSize), (int)MathF.Floor(point.Z / CellSize));
}
