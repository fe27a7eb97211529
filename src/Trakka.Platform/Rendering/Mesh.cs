using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Mathematics;

namespace Trakka.Platform.Rendering;

/// <summary>
/// Triangle geometry in memory: vertex positions with optional normals, texture coordinates and
/// colours, and one index list per sub-mesh (a renderer draws sub-mesh <c>i</c> with its material
/// <c>i</c>). Front faces are those whose normal (v1 − v0) × (v2 − v0) points at the viewer, the same
/// rule the physics uses for mesh colliders.
/// <para>
/// The mesh keeps the arrays it is given (no copy): fill them, assign them, and after changing an
/// assigned array in place call <see cref="MarkModified"/>. The renderer uploads the data the next
/// time it draws the mesh; meshes of more than 65,536 vertices are split into chunks on upload.
/// Meshes may be built on any thread; only the renderer touches the GPU.
/// </para>
/// </summary>
public sealed class Mesh : Asset
{
    Vector3[] vertices = [];
    Vector3[] normals = [];
    Vector2[] uv = [];
    Color[] colors = [];
    int[][] subMeshes = [[]];
    Bounds bounds;
    int version;

    /// <summary>Creates an empty mesh.</summary>
    public Mesh(string name = "")
    {
        Name = name;
    }

    /// <summary>Vertex positions in the mesh's local space.</summary>
    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            vertices = value ?? [];
            RecalculateBounds();
            MarkModified();
        }
    }

    /// <summary>One normal per vertex, or empty (the renderer then lights the mesh as facing up).</summary>
    public Vector3[] Normals
    {
        get => normals;
        set
        {
            normals = value ?? [];
            MarkModified();
        }
    }

    /// <summary>One texture coordinate per vertex, or empty.</summary>
    public Vector2[] Uv
    {
        get => uv;
        set
        {
            uv = value ?? [];
            MarkModified();
        }
    }

    /// <summary>One colour per vertex (multiplied with the material colour), or empty for white.</summary>
    public Color[] Colors
    {
        get => colors;
        set
        {
            colors = value ?? [];
            MarkModified();
        }
    }

    /// <summary>The index triples of sub-mesh 0.</summary>
    public int[] Triangles
    {
        get => subMeshes[0];
        set => SetTriangles(value, 0);
    }

    /// <summary>Number of sub-meshes (at least 1). Growing it adds empty index lists.</summary>
    public int SubMeshCount
    {
        get => subMeshes.Length;
        set
        {
            if (value < 1)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A mesh has at least one sub-mesh.");
            var old = subMeshes;
            subMeshes = new int[value][];
            for (var i = 0; i < value; i++)
                subMeshes[i] = i < old.Length ? old[i] : [];
            MarkModified();
        }
    }

    /// <summary>The index triples of a sub-mesh.</summary>
    public int[] GetTriangles(int subMesh) => subMeshes[subMesh];

    /// <summary>Replaces the index triples of a sub-mesh (its length must be a multiple of 3).</summary>
    public void SetTriangles(int[] triangles, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"Triangle indices come in threes; got {triangles.Length}.", nameof(triangles));
        if (subMesh >= subMeshes.Length)
            SubMeshCount = subMesh + 1;
        subMeshes[subMesh] = triangles;
        MarkModified();
    }

    /// <summary>True for meshes that change often (skid marks): the renderer updates their buffers in place.</summary>
    public bool IsDynamic { get; private set; }

    /// <summary>Marks the mesh as changing often.</summary>
    public void MarkDynamic() => IsDynamic = true;

    /// <summary>The box around the vertices, in local space.</summary>
    public Bounds Bounds
    {
        get => bounds;
        set => bounds = value;
    }

    /// <summary>Increments on every change; the renderer compares it with what it uploaded.</summary>
    public int Version => Volatile.Read(ref version);

    /// <summary>Total number of indices over all sub-meshes.</summary>
    public int IndexCount
    {
        get
        {
            var count = 0;
            foreach (var list in subMeshes)
                count += list.Length;
            return count;
        }
    }

    /// <summary>Tells the renderer that the arrays changed in place.</summary>
    public void MarkModified() => Interlocked.Increment(ref version);

    /// <summary>Empties the mesh.</summary>
    public void Clear()
    {
        vertices = [];
        normals = [];
        uv = [];
        colors = [];
        subMeshes = [[]];
        bounds = default;
        MarkModified();
    }

    /// <summary>Recomputes <see cref="Bounds"/> from the vertices.</summary>
    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            bounds = default;
            return;
        }
        var min = vertices[0];
        var max = vertices[0];
        for (var i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Recomputes smooth normals from the triangles (area-weighted face normals summed per vertex).</summary>
    public void RecalculateNormals()
    {
        var result = normals.Length == vertices.Length ? normals : new Vector3[vertices.Length];
        Array.Clear(result);
        foreach (var list in subMeshes)
        {
            for (var i = 0; i + 2 < list.Length; i += 3)
            {
                int a = list[i], b = list[i + 1], c = list[i + 2];
                if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length)
                    continue;
                var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                result[a] += face;
                result[b] += face;
                result[c] += face;
            }
        }
        for (var i = 0; i < result.Length; i++)
            result[i] = result[i].LengthSquared() > 1e-20f ? Vector3.Normalize(result[i]) : Vector3.UnitY;
        normals = result;
        MarkModified();
    }

    /// <summary>
    /// Checks that the mesh can be drawn: the per-vertex arrays are empty or as long as the
    /// vertices, and every index names a vertex. Returns null when it can, else what is wrong.
    /// </summary>
    public string? Validate()
    {
        var count = vertices.Length;
        if (normals.Length != 0 && normals.Length != count)
            return $"{normals.Length} normals for {count} vertices";
        if (uv.Length != 0 && uv.Length != count)
            return $"{uv.Length} texture coordinates for {count} vertices";
        if (colors.Length != 0 && colors.Length != count)
            return $"{colors.Length} colours for {count} vertices";
        for (var s = 0; s < subMeshes.Length; s++)
        {
            var list = subMeshes[s];
            for (var i = 0; i < list.Length; i++)
            {
                if ((uint)list[i] >= (uint)count)
                    return $"sub-mesh {s} index {i} is {list[i]}, outside 0..{count - 1}";
            }
        }
        return null;
    }

    /// <summary>The renderer's uploaded copy (owned by the renderer).</summary>
    internal object? GpuHandle { get; set; }
}
