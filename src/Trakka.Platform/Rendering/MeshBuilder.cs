using System.Numerics;

namespace Trakka.Platform.Rendering;

/// <summary>
/// Builds low-poly meshes from primitives: boxes, cylinders, spheres, capsules, grids, ribbons and
/// profiles swept along a path. Parts are added with a placement and a vertex colour and end up in
/// one mesh (one draw per material), e.g. a car body from a few boxes. Every face is wound so that
/// it faces outward (see <see cref="Mesh"/>). The static shortcuts make a single primitive.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> positions = [];
    readonly List<Vector3> normals = [];
    readonly List<Vector2> uvs = [];
    readonly List<Color> colors = [];
    readonly List<List<int>> subMeshes = [[]];
    int subMesh;

    /// <summary>Vertices added so far.</summary>
    public int VertexCount => positions.Count;

    /// <summary>Sends the following parts to sub-mesh <paramref name="index"/> (drawn with material <paramref name="index"/>).</summary>
    public MeshBuilder SubMesh(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        while (subMeshes.Count <= index)
            subMeshes.Add([]);
        subMesh = index;
        return this;
    }

    // ---- shortcuts ----------------------------------------------------------------------------

    /// <summary>A box of <paramref name="size"/> centred on the origin.</summary>
    public static Mesh Box(Vector3 size, Color? color = null) =>
        new MeshBuilder().AddBox(Vector3.Zero, size, Quaternion.Identity, color ?? Color.White).ToMesh("Box");

    /// <summary>An upright cylinder centred on the origin.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16, Color? color = null) =>
        new MeshBuilder().AddCylinder(Vector3.Zero, radius, height, Quaternion.Identity, color ?? Color.White, segments).ToMesh("Cylinder");

    /// <summary>A sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius, int segments = 16, int rings = 10, Color? color = null) =>
        new MeshBuilder().AddSphere(Vector3.Zero, radius, color ?? Color.White, segments, rings).ToMesh("Sphere");

    /// <summary>An upright capsule centred on the origin, <paramref name="height"/> tall in all.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 16, Color? color = null) =>
        new MeshBuilder().AddCapsule(Vector3.Zero, radius, height, Quaternion.Identity, color ?? Color.White, segments).ToMesh("Capsule");

    /// <summary>A flat grid facing up, centred on the origin, with the texture repeated <paramref name="uvScale"/> times.</summary>
    public static Mesh Plane(float width, float depth, int cellsX = 1, int cellsZ = 1, float uvScale = 1f, Color? color = null) =>
        new MeshBuilder().AddGrid(Vector3.Zero, width, depth, cellsX, cellsZ, color ?? Color.White, uvScale).ToMesh("Plane");

    // ---- parts --------------------------------------------------------------------------------

    /// <summary>Adds a box with flat faces.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Quaternion rotation, Color color)
    {
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes spanning the face, scaled to the half size.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            AddQuad(
                Place(c - du - dv, center, rotation), Place(c + du - dv, center, rotation),
                Place(c + du + dv, center, rotation), Place(c - du + dv, center, rotation),
                Vector3.Transform(n, rotation), color,
                new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0));
        }
        return this;
    }

    /// <summary>Adds a cylinder along the rotated Y axis, with caps.</summary>
    public MeshBuilder AddCylinder(Vector3 center, float radius, float height, Quaternion rotation, Color color, int segments = 16, bool caps = true)
    {
        segments = Math.Max(3, segments);
        var half = height * 0.5f;
        var ring = positions.Count;
        for (var i = 0; i <= segments; i++)
        {
            var a = i * MathF.Tau / segments;
            var n = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var worldN = Vector3.Transform(n, rotation);
            AddVertex(Place(n * radius + new Vector3(0, -half, 0), center, rotation), worldN, new Vector2(i / (float)segments, 1f), color);
            AddVertex(Place(n * radius + new Vector3(0, half, 0), center, rotation), worldN, new Vector2(i / (float)segments, 0f), color);
        }
        for (var i = 0; i < segments; i++)
        {
            var b0 = ring + i * 2;
            AddQuadIndices(b0, b0 + 2, b0 + 3, b0 + 1, Vector3.Transform(SideNormal(i + 0.5f, segments), rotation));
        }
        if (caps)
        {
            AddDisc(center, rotation, radius, half, Vector3.UnitY, segments, color);
            AddDisc(center, rotation, radius, -half, -Vector3.UnitY, segments, color);
        }
        return this;
    }

    /// <summary>Adds a sphere.</summary>
    public MeshBuilder AddSphere(Vector3 center, float radius, Color color, int segments = 16, int rings = 10)
    {
        Span<float> offsets = stackalloc float[Math.Max(2, rings) + 1];
        for (var r = 0; r < offsets.Length; r++)
            offsets[r] = 0f;
        return AddLathe(center, Quaternion.Identity, radius, offsets, Math.Max(3, segments), Math.Max(2, rings), splitAt: -1, color);
    }

    /// <summary>Adds a capsule along the rotated Y axis; <paramref name="height"/> includes both caps.</summary>
    public MeshBuilder AddCapsule(Vector3 center, float radius, float height, Quaternion rotation, Color color, int segments = 16)
    {
        var rings = 8;
        var body = MathF.Max(0f, height - 2f * radius) * 0.5f;
        Span<float> offsets = stackalloc float[rings + 2];
        for (var r = 0; r < offsets.Length; r++)
            offsets[r] = r <= rings / 2 ? body : -body;
        return AddLathe(center, rotation, radius, offsets, Math.Max(3, segments), rings, splitAt: rings / 2, color);
    }

    /// <summary>Adds a flat grid facing up, cells × cells quads, texture repeated <paramref name="uvScale"/> times over it.</summary>
    public MeshBuilder AddGrid(Vector3 center, float width, float depth, int cellsX, int cellsZ, Color color, float uvScale = 1f)
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        var start = positions.Count;
        for (var z = 0; z <= cellsZ; z++)
        {
            for (var x = 0; x <= cellsX; x++)
            {
                var u = x / (float)cellsX;
                var v = z / (float)cellsZ;
                AddVertex(center + new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v) * uvScale, color);
            }
        }
        var stride = cellsX + 1;
        for (var z = 0; z < cellsZ; z++)
        {
            for (var x = 0; x < cellsX; x++)
            {
                var i = start + z * stride + x;
                AddQuadIndices(i, i + 1, i + 1 + stride, i + stride, Vector3.UnitY);
            }
        }
        return this;
    }

    /// <summary>
    /// Adds a flat strip along <paramref name="path"/> (a road), <paramref name="halfWidth"/> to each side,
    /// facing up. The texture runs across the strip (u 0..1) and along it (v, one repeat per
    /// <paramref name="uvLength"/> units). A closed path joins its end to its start.
    /// </summary>
    public MeshBuilder AddRibbon(ReadOnlySpan<Vector3> path, float halfWidth, Color color, bool closed = false, float uvLength = 10f)
    {
        ReadOnlySpan<Vector2> profile = [new Vector2(halfWidth, 0f), new Vector2(-halfWidth, 0f)];
        return AddSweep(path, profile, color, closed, closedProfile: false, uvLength);
    }

    /// <summary>
    /// Sweeps a cross-section along <paramref name="path"/>: each profile point (x to the right of the
    /// path, y up) becomes a line along the path; each profile edge a band with its own flat normal.
    /// Give the profile counter-clockwise as seen looking along the path (x right, y up), so that the
    /// bands face outward: a kerb, a barrier, a wall.
    /// </summary>
    public MeshBuilder AddSweep(ReadOnlySpan<Vector3> path, ReadOnlySpan<Vector2> profile, Color color, bool closed = false, bool closedProfile = false, float uvLength = 10f)
    {
        if (path.Length < 2 || profile.Length < 2)
            return this;
        var rings = closed ? path.Length + 1 : path.Length;
        var edges = closedProfile ? profile.Length : profile.Length - 1;
        var distance = 0f;
        Span<Vector3> rights = path.Length <= 1024 ? stackalloc Vector3[path.Length] : new Vector3[path.Length];
        Span<Vector3> ups = path.Length <= 1024 ? stackalloc Vector3[path.Length] : new Vector3[path.Length];
        for (var i = 0; i < path.Length; i++)
        {
            var prev = i > 0 ? path[i - 1] : closed ? path[^1] : path[i];
            var next = i < path.Length - 1 ? path[i + 1] : closed ? path[0] : path[i];
            var tangent = next - prev;
            tangent.Y = 0f;
            if (tangent.LengthSquared() < 1e-12f)
                tangent = Vector3.UnitZ;
            tangent = Vector3.Normalize(tangent);
            rights[i] = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, tangent));
            ups[i] = Vector3.UnitY;
        }
        var profileLength = 0f;
        for (var e = 0; e < edges; e++)
            profileLength += Vector2.Distance(profile[e], profile[(e + 1) % profile.Length]);
        profileLength = MathF.Max(profileLength, 1e-6f);

        var along = 0f;
        for (var e = 0; e < edges; e++)
        {
            var p0 = profile[e];
            var p1 = profile[(e + 1) % profile.Length];
            var d = p1 - p0;
            var outward2 = new Vector2(d.Y, -d.X);
            var u0 = along / profileLength;
            along += d.Length();
            var u1 = along / profileLength;
            var start = positions.Count;
            distance = 0f;
            for (var r = 0; r < rings; r++)
            {
                var i = r % path.Length;
                if (r > 0)
                    distance += Vector3.Distance(path[(r - 1) % path.Length], path[i]);
                var n = GameNormalize(rights[i] * outward2.X + ups[i] * outward2.Y);
                var v = distance / MathF.Max(uvLength, 1e-6f);
                AddVertex(path[i] + rights[i] * p0.X + ups[i] * p0.Y, n, new Vector2(u0, v), color);
                AddVertex(path[i] + rights[i] * p1.X + ups[i] * p1.Y, n, new Vector2(u1, v), color);
            }
            for (var r = 0; r < rings - 1; r++)
            {
                var a = start + r * 2;
                var n = normals[a];
                AddQuadIndices(a, a + 1, a + 3, a + 2, n);
            }
        }
        return this;
    }

    /// <summary>Adds a copy of <paramref name="mesh"/> placed by <paramref name="matrix"/> (row-vector convention), tinted.</summary>
    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4 matrix, Color? tint = null)
    {
        var start = positions.Count;
        var vertices = mesh.Vertices;
        Matrix4x4.Invert(matrix, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (var i = 0; i < vertices.Length; i++)
        {
            var n = mesh.Normals.Length == vertices.Length ? GameNormalize(Vector3.TransformNormal(mesh.Normals[i], normalMatrix)) : Vector3.UnitY;
            var c = mesh.Colors.Length == vertices.Length ? mesh.Colors[i] : Color.White;
            if (tint is { } t)
                c *= t;
            AddVertex(Vector3.Transform(vertices[i], matrix), n, mesh.Uv.Length == vertices.Length ? mesh.Uv[i] : Vector2.Zero, c);
        }
        // A mirroring placement turns the winding inside out; swap two corners to keep faces outward.
        var mirrored = matrix.GetDeterminant() < 0f;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var target = subMeshes[subMesh];
            var tris = mesh.GetTriangles(s);
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                target.Add(start + tris[i]);
                target.Add(start + (mirrored ? tris[i + 2] : tris[i + 1]));
                target.Add(start + (mirrored ? tris[i + 1] : tris[i + 2]));
            }
        }
        return this;
    }

    /// <summary>Adds one vertex and returns its index (for hand-made shapes with <see cref="AddTriangle"/>).</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colors.Add(color);
        return positions.Count - 1;
    }

    /// <summary>Adds a triangle of three vertex indices, as given.</summary>
    public MeshBuilder AddTriangle(int a, int b, int c)
    {
        var list = subMeshes[subMesh];
        list.Add(a);
        list.Add(b);
        list.Add(c);
        return this;
    }

    /// <summary>Adds a flat quad of four corners in order around its edge, wound to face <paramref name="normal"/>.</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color,
        Vector2 uvA = default, Vector2 uvB = default, Vector2 uvC = default, Vector2 uvD = default)
    {
        var i = AddVertex(a, normal, uvA, color);
        AddVertex(b, normal, uvB, color);
        AddVertex(c, normal, uvC, color);
        AddVertex(d, normal, uvD, color);
        AddQuadIndices(i, i + 1, i + 2, i + 3, normal);
        return this;
    }

    /// <summary>The mesh of everything added.</summary>
    public Mesh ToMesh(string name = "")
    {
        var mesh = new Mesh(name)
        {
            Vertices = [.. positions],
            Normals = [.. normals],
            Uv = [.. uvs],
            Colors = [.. colors],
        };
        for (var s = 0; s < subMeshes.Count; s++)
            mesh.SetTriangles([.. subMeshes[s]], s);
        return mesh;
    }

    // ---- helpers ------------------------------------------------------------------------------

    void AddQuadIndices(int a, int b, int c, int d, Vector3 facing)
    {
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (Vector3.Dot(face, facing) >= 0f)
        {
            AddTriangle(a, b, c);
            AddTriangle(a, c, d);
        }
        else
        {
            AddTriangle(a, c, b);
            AddTriangle(a, d, c);
        }
    }

    void AddDisc(Vector3 center, Quaternion rotation, float radius, float y, Vector3 normal, int segments, Color color)
    {
        var n = Vector3.Transform(normal, rotation);
        var middle = AddVertex(Place(new Vector3(0, y, 0), center, rotation), n, new Vector2(0.5f, 0.5f), color);
        var first = positions.Count;
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.Tau / segments;
            var local = new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
            AddVertex(Place(local, center, rotation), n, new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f), color);
        }
        for (var i = 0; i < segments; i++)
        {
            var a = first + i;
            var b = first + (i + 1) % segments;
            var face = Vector3.Cross(positions[a] - positions[middle], positions[b] - positions[middle]);
            if (Vector3.Dot(face, n) >= 0f)
                AddTriangle(middle, a, b);
            else
                AddTriangle(middle, b, a);
        }
    }

    /// <summary>
    /// A surface of revolution around the rotated Y axis: ring r sits at polar angle π·r/rings on a
    /// sphere, shifted up by <paramref name="offsets"/>[row]. With a <paramref name="splitAt"/> ring
    /// the equator is doubled, giving a capsule's straight band.
    /// </summary>
    MeshBuilder AddLathe(Vector3 center, Quaternion rotation, float radius, ReadOnlySpan<float> offsets, int segments, int rings, int splitAt, Color color)
    {
        var start = positions.Count;
        var rows = 0;
        for (var r = 0; r <= rings; r++)
        {
            var copies = r == splitAt ? 2 : 1;
            for (var copy = 0; copy < copies; copy++)
            {
                var theta = r * MathF.PI / rings;
                var y = MathF.Cos(theta);
                var s = MathF.Sin(theta);
                var offset = offsets[Math.Min(rows, offsets.Length - 1)];
                for (var i = 0; i <= segments; i++)
                {
                    var a = i * MathF.Tau / segments;
                    var n = new Vector3(s * MathF.Cos(a), y, s * MathF.Sin(a));
                    AddVertex(Place(n * radius + new Vector3(0, offset, 0), center, rotation), Vector3.Transform(n, rotation),
                        new Vector2(i / (float)segments, r / (float)rings), color);
                }
                rows++;
            }
        }
        var stride = segments + 1;
        for (var row = 0; row < rows - 1; row++)
        {
            for (var i = 0; i < segments; i++)
            {
                var a = start + row * stride + i;
                var facing = normals[a] + normals[a + 1] + normals[a + stride] + normals[a + stride + 1];
                if (Vector3.Distance(positions[a], positions[a + 1]) < 1e-7f)
                {
                    // The pole: one triangle instead of a quad with a zero-length edge.
                    var face = Vector3.Cross(positions[a + stride] - positions[a], positions[a + stride + 1] - positions[a]);
                    if (Vector3.Dot(face, facing) >= 0f)
                        AddTriangle(a, a + stride, a + stride + 1);
                    else
                        AddTriangle(a, a + stride + 1, a + stride);
                    continue;
                }
                if (Vector3.Distance(positions[a + stride], positions[a + stride + 1]) < 1e-7f)
                {
                    var face = Vector3.Cross(positions[a + 1] - positions[a], positions[a + stride] - positions[a]);
                    if (Vector3.Dot(face, facing) >= 0f)
                        AddTriangle(a, a + 1, a + stride);
                    else
                        AddTriangle(a, a + stride, a + 1);
                    continue;
                }
                AddQuadIndices(a, a + 1, a + stride + 1, a + stride, facing);
            }
        }
        return this;
    }

    static Vector3 SideNormal(float i, int segments)
    {
        var a = i * MathF.Tau / segments;
        return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
    }

    static Vector3 Place(Vector3 local, Vector3 center, Quaternion rotation) => center + Vector3.Transform(local, rotation);

    static Vector3 GameNormalize(Vector3 v) => v.LengthSquared() > 1e-20f ? Vector3.Normalize(v) : Vector3.UnitY;
}
