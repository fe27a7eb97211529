using System.Numerics;
using Trakka.Platform.Rendering;

namespace Trakka.Content.Tracks;

/// <summary>Triangles with per-vertex normals, texture coordinates and colours, built on the CPU.</summary>
public sealed class MeshData
{
    /// <summary>Vertex positions.</summary>
    public List<Vector3> Positions { get; } = [];

    /// <summary>Vertex normals (unit length).</summary>
    public List<Vector3> Normals { get; } = [];

    /// <summary>Texture coordinates.</summary>
    public List<Vector2> Uvs { get; } = [];

    /// <summary>Vertex colours.</summary>
    public List<Color> Colors { get; } = [];

    /// <summary>Triangle corner indices, three per triangle; a triangle (a, b, c) faces the side that Cross(b − a, c − a) points to.</summary>
    public List<int> Indices { get; } = [];

    /// <summary>Number of vertices.</summary>
    public int VertexCount => Positions.Count;

    /// <summary>Number of triangles.</summary>
    public int TriangleCount => Indices.Count / 3;

    /// <summary>Adds a vertex and answers its index.</summary>
    public int Add(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        Positions.Add(position);
        Normals.Add(normal);
        Uvs.Add(uv);
        Colors.Add(color);
        return Positions.Count - 1;
    }

    /// <summary>Adds the two triangles of the quad a-b-c-d (corners in order round the quad).</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
        Indices.Add(a);
        Indices.Add(c);
        Indices.Add(d);
    }

    /// <summary>Adds a flat-shaded quad from four corners (in order round it) with one colour.</summary>
    public void AddFlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        var ia = Add(a, normal, new Vector2(0, 0), color);
        var ib = Add(b, normal, new Vector2(1, 0), color);
        var ic = Add(c, normal, new Vector2(1, 1), color);
        var id = Add(d, normal, new Vector2(0, 1), color);
        AddQuad(ia, ib, ic, id);
    }
}
