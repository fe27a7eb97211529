namespace Trakka.Platform.Rendering;

/// <summary>A part of a sub-mesh small enough for 16-bit indices.</summary>
internal sealed class MeshChunk
{
    /// <summary>Mesh vertex index of each chunk vertex; null when the chunk uses the mesh's vertices as they are.</summary>
    public int[]? VertexMap;

    /// <summary>Number of chunk vertices.</summary>
    public int VertexCount;

    /// <summary>Index triples into the chunk's vertices.</summary>
    public ushort[] Indices = [];
}

/// <summary>
/// Splits sub-meshes for the GPU, whose index buffers are 16-bit: a sub-mesh of a mesh with at most
/// <see cref="MaxVertices"/> vertices is one chunk over all the vertices; a bigger one is cut into
/// chunks of whole triangles, each with its own copy of the vertices it uses.
/// </summary>
internal static class MeshChunker
{
    /// <summary>Vertices a 16-bit index can reach.</summary>
    public const int MaxVertices = 65536;

    /// <summary>The chunks of sub-mesh <paramref name="subMesh"/>.</summary>
    public static List<MeshChunk> Split(Mesh mesh, int subMesh, int maxVertices = MaxVertices)
    {
        var triangles = mesh.GetTriangles(subMesh);
        var vertexCount = mesh.Vertices.Length;
        var chunks = new List<MeshChunk>();
        if (triangles.Length == 0)
            return chunks;
        if (vertexCount <= maxVertices)
        {
            var indices = new ushort[triangles.Length];
            for (var i = 0; i < triangles.Length; i++)
                indices[i] = (ushort)triangles[i];
            chunks.Add(new MeshChunk { VertexCount = vertexCount, Indices = indices });
            return chunks;
        }

        var remap = new int[vertexCount];
        var stamp = new int[vertexCount];
        var generation = 1;
        var map = new List<int>();
        var chunkIndices = new List<ushort>();
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            var needed = 0;
            for (var k = 0; k < 3; k++)
            {
                if (stamp[triangles[t + k]] != generation)
                    needed++;
            }
            if (map.Count + needed > maxVertices)
            {
                chunks.Add(new MeshChunk { VertexMap = [.. map], VertexCount = map.Count, Indices = [.. chunkIndices] });
                map.Clear();
                chunkIndices.Clear();
                generation++;
            }
            for (var k = 0; k < 3; k++)
            {
                var v = triangles[t + k];
                if (stamp[v] != generation)
                {
                    stamp[v] = generation;
                    remap[v] = map.Count;
                    map.Add(v);
                }
                chunkIndices.Add((ushort)remap[v]);
            }
        }
        if (chunkIndices.Count > 0)
            chunks.Add(new MeshChunk { VertexMap = [.. map], VertexCount = map.Count, Indices = [.. chunkIndices] });
        return chunks;
    }
}
