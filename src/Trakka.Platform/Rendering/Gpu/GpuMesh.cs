/*
 * Copies a mesh's vertices and triangles into GPU buffers and keeps that copy in step with the
 * mesh. The constructor uploads everything through MeshChunker, which may split a sub-mesh into
 * several chunks, and records the version and layout it saw. After a change, TryUpdate rewrites
 * the buffers of a dynamic mesh in place; when it returns false, a new object has to be built. The
 * buffers live until Free is called.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Trakka.Platform.Rendering.Gpu;

/// <summary>The uploaded copy of a <see cref="Rendering.Mesh"/>: per sub-mesh, one Raylib mesh per chunk.</summary>
internal sealed class GpuMesh : IGpuResource
{
    readonly List<RlMesh>[] parts;
    /// <summary>
    /// True where the sub-mesh is one chunk in the mesh's own vertex order; only then can the
    /// mesh's arrays be written straight over its buffers.
    /// </summary>
    readonly bool[] direct;
    /// <summary>
    /// Reused between updates, so it is allocated again only when a sub-mesh needs more indices
    /// than it holds.
    /// </summary>
    ushort[] indexScratch = [];

    public GpuMesh(Rendering.Mesh mesh)
    {
        parts = new List<RlMesh>[mesh.SubMeshCount];
        direct = new bool[mesh.SubMeshCount];
        Upload(mesh);
        Version = mesh.Version;
        Layout = LayoutOf(mesh);
    }

    public int Version { get; private set; }

    /// <summary>Vertex count and triangle counts: an update in place needs the same layout.</summary>
    (int vertices, int indices, int subMeshes) Layout { get; set; }

    /// <summary>
    /// False after a failed validation, when the part lists stay empty, and after Free.
    /// </summary>
    public bool Valid { get; private set; }

    public int SubMeshCount => parts.Length;

    public List<RlMesh> Parts(int subMesh) => parts[subMesh];

    /// <summary>
    /// Positions and every sub-mesh's triangles in one buffer, for a pass that draws all the
    /// sub-meshes alike (the shadow map); null when the mesh has one sub-mesh, changes or is too big.
    /// </summary>
    public RlMesh? Whole { get; private set; }

    /// <summary>Brings the GPU copy up to date; false when it must be rebuilt (layout changed).</summary>
    public bool TryUpdate(Rendering.Mesh mesh)
    {
        if (mesh.Version == Version)
            return true;
        if (!mesh.IsDynamic || LayoutOf(mesh) != Layout || mesh.SubMeshCount != parts.Length)
            return false;
        for (var s = 0; s < parts.Length; s++)
        {
            // A split or remapped sub-mesh would have to be chunked again. A mesh that was invalid
            // when uploaded also ends here, since its lists are empty, and so gets a rebuild.
            if (!direct[s] || parts[s].Count != 1)
                return false;
        }
        // Taken over before validation, so a broken version is checked once and not on each call;
        // the buffers keep their earlier data meanwhile.
        Version = mesh.Version;
        if (mesh.Validate() != null)
            return true;
        var vertexCount = mesh.Vertices.Length;
        for (var s = 0; s < parts.Length; s++)
        {
            var rl = parts[s][0];
            // The numbers are Raylib's buffer slots: 0 positions, 1 texture coordinates, 2
            // normals, 3 colours, 6 indices. An optional array that does not match the vertex
            // count is skipped, which leaves its buffer as it was.
            Raylib.UpdateMeshBuffer<Vector3>(rl, 0, mesh.Vertices, 0);
            if (mesh.Uv.Length == vertexCount)
                Raylib.UpdateMeshBuffer<Vector2>(rl, 1, mesh.Uv, 0);
            if (mesh.Normals.Length == vertexCount)
                Raylib.UpdateMeshBuffer<Vector3>(rl, 2, mesh.Normals, 0);
            if (mesh.Colors.Length == vertexCount)
                Raylib.UpdateMeshBuffer<byte>(rl, 3, MemoryMarshal.AsBytes(mesh.Colors.AsSpan()), 0);
            var triangles = mesh.GetTriangles(s);
            if (indexScratch.Length < triangles.Length)
                indexScratch = new ushort[triangles.Length];
            for (var i = 0; i < triangles.Length; i++)
                indexScratch[i] = (ushort)triangles[i];
            // The scratch array may be longer than this sub-mesh's triangles, so only the filled
            // part is sent.
            Raylib.UpdateMeshBuffer<ushort>(rl, 6, indexScratch.AsSpan(0, triangles.Length), 0);
        }
        return true;
    }

    void Upload(Rendering.Mesh mesh)
    {
        for (var s = 0; s < parts.Length; s++)
            parts[s] = [];
        var problem = mesh.Validate();
        if (problem != null)
        {
            Foundation.Log.Error($"Mesh '{mesh.Name}' cannot be drawn: {problem}.");
            return;
        }
        for (var s = 0; s < parts.Length; s++)
        {
            var chunks = MeshChunker.Split(mesh, s);
            direct[s] = chunks.Count == 1 && chunks[0].VertexMap == null;
            foreach (var chunk in chunks)
                parts[s].Add(Build(mesh, chunk));
        }
        // TryUpdate does not write this buffer, hence no dynamic meshes; the vertex limit is there
        // for the 16-bit indices.
        if (parts.Length > 1 && !mesh.IsDynamic && mesh.Vertices.Length <= MeshChunker.MaxVertices)
            Whole = BuildWhole(mesh);
        Valid = true;
    }

    /// <summary>
    /// Appends the sub-meshes' triangles one after another; the indices need no offset because all
    /// refer to the same vertex array.
    /// </summary>
    static RlMesh BuildWhole(Rendering.Mesh mesh)
    {
        var rl = new RlMesh(mesh.Vertices.Length, mesh.IndexCount / 3);
        rl.AllocVertices();
        rl.AllocIndices();
        mesh.Vertices.CopyTo(rl.VerticesAs<Vector3>());
        var indices = rl.IndicesAs<ushort>();
        var at = 0;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            foreach (var index in mesh.GetTriangles(s))
                indices[at++] = (ushort)index;
        }
        Raylib.UploadMesh(ref rl, false);
        return rl;
    }

    static RlMesh Build(Rendering.Mesh mesh, MeshChunk chunk)
    {
        var rl = new RlMesh(chunk.VertexCount, chunk.Indices.Length / 3);
        rl.AllocVertices();
        rl.AllocNormals();
        rl.AllocTexCoords();
        rl.AllocColors();
        rl.AllocIndices();
        var positions = rl.VerticesAs<Vector3>();
        var normals = rl.NormalsAs<Vector3>();
        var uvs = rl.TexCoordsAs<Vector2>();
        var colors = rl.ColorsAs<byte>();
        // An array counts as present only at the full vertex count; otherwise each vertex gets an
        // upward normal, zero texture coordinates or white.
        var hasNormals = mesh.Normals.Length == mesh.Vertices.Length;
        var hasUv = mesh.Uv.Length == mesh.Vertices.Length;
        var hasColors = mesh.Colors.Length == mesh.Vertices.Length;
        for (var i = 0; i < chunk.VertexCount; i++)
        {
            // Without a map, chunk vertex i is mesh vertex i.
            var v = chunk.VertexMap?[i] ?? i;
            positions[i] = mesh.Vertices[v];
            normals[i] = hasNormals ? mesh.Normals[v] : Vector3.UnitY;
            uvs[i] = hasUv ? mesh.Uv[v] : Vector2.Zero;
            var c = hasColors ? mesh.Colors[v] : Color.White;
            colors[i * 4] = c.R;
            colors[i * 4 + 1] = c.G;
            colors[i * 4 + 2] = c.B;
            colors[i * 4 + 3] = c.A;
        }
        chunk.Indices.CopyTo(rl.IndicesAs<ushort>());
        Raylib.UploadMesh(ref rl, mesh.IsDynamic);
        return rl;
    }

    static (int, int, int) LayoutOf(Rendering.Mesh mesh) => (mesh.Vertices.Length, mesh.IndexCount, mesh.SubMeshCount);

    /// <summary>
    /// Emptying the lists and Whole means that a second call unloads nothing.
    /// </summary>
    public void Free()
    {
        foreach (var list in parts)
        {
            if (list == null)
                continue;
            foreach (var rl in list)
                Raylib.UnloadMesh(rl);
            list.Clear();
        }
        if (Whole is { } whole)
            Raylib.UnloadMesh(whole);
        Whole = null;
        Valid = false;
    }
}
