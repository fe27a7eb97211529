using System.Numerics;

namespace Trakka.Platform.Rendering;

/// <summary>
/// Bakes ambient occlusion into a mesh's vertex colours: each vertex's opacity becomes the share
/// of the light from all around that reaches it, lowered by the part of the sky above its face that
/// the mesh itself (and, when given, a flat ground under it) hides within <see cref="Reach"/>. The
/// lit shader scales the ambient light of opaque materials by it (the sun has the shadow map), so
/// recesses, wheel arches, the feet of walls and the undersides of overhangs come out darker where
/// the sun does not reach them, which shapes flat-shaded models for no cost at draw time. A mesh
/// drawn with a see-through material keeps its opacity: leave its sub-meshes out of the bake.
/// <para>
/// Rays go out over the hemisphere round each vertex normal, in a fixed cosine-weighted pattern,
/// through a grid of the mesh's triangles; a hit counts less the farther away it is. Any thread;
/// the vertices are shared out over the processor's cores.
/// </para>
/// </summary>
public sealed class AmbientOcclusion
{
    /// <summary>Farthest a surface may be to shade a vertex, in the mesh's units.</summary>
    public float Reach { get; init; } = 1f;

    /// <summary>How much of the ambient light a vertex whose whole sky is hidden loses: 0 none, 1 all.</summary>
    public float Strength { get; init; } = 0.7f;

    /// <summary>Height of a ground plane under the model (local space), or null for none.</summary>
    public float? Ground { get; init; }

    /// <summary>Rays per vertex.</summary>
    public int Rays { get; init; } = 16;

    /// <summary>
    /// Writes the occlusion into the opacity of <paramref name="mesh"/>'s vertex colours (white where
    /// it has none) and marks it modified: of every vertex, or with <paramref name="subMeshes"/>, of
    /// the vertices of those sub-meshes only. Every triangle hides the sky.
    /// </summary>
    public void Bake(Mesh mesh, IReadOnlyCollection<int>? subMeshes = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var vertices = mesh.Vertices;
        if (vertices.Length == 0 || Strength <= 0f || Reach <= 0f)
            return;
        var normals = mesh.Normals;
        var colors = mesh.Colors.Length == vertices.Length ? mesh.Colors : Filled(vertices.Length);
        var triangles = new List<int>();
        for (var s = 0; s < mesh.SubMeshCount; s++)
            triangles.AddRange(mesh.GetTriangles(s));
        var baked = new bool[vertices.Length];
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            if (subMeshes != null && !subMeshes.Contains(s))
                continue;
            foreach (var v in mesh.GetTriangles(s))
                baked[v] = true;
        }
        var grid = new TriangleGrid(vertices, [.. triangles], Reach);
        var directions = Hemisphere(Math.Max(4, Rays));
        // Vertices shade independently: spread them over the cores, each worker with its own marks.
        Parallel.For(0, vertices.Length, () => new int[grid.TriangleCount + 1], (i, _, marks) =>
        {
            if (!baked[i])
                return marks;
            var n = normals.Length == vertices.Length && normals[i].LengthSquared() > 1e-8f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
            var open = Openness(grid, marks, vertices[i], n, directions);
            var shade = 1f - Strength * (1f - open);
            var c = colors[i];
            colors[i] = new Color(c.R, c.G, c.B, (byte)(255f * shade + 0.5f));
            return marks;
        }, _ => { });
        mesh.Colors = colors;
    }

    /// <summary>The share of the sky round <paramref name="n"/> that nothing within reach hides, 0..1.</summary>
    float Openness(TriangleGrid grid, int[] marks, Vector3 p, Vector3 n, Vector3[] directions)
    {
        // A frame round the normal for the fixed pattern of directions.
        var helper = MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var tangent = Vector3.Normalize(Vector3.Cross(helper, n));
        var bitangent = Vector3.Cross(n, tangent);
        // Start a little off the face, so that the face and its neighbours in the plane are not hit.
        var origin = p + n * (Reach * 0.01f);
        var hidden = 0f;
        foreach (var d in directions)
        {
            var direction = tangent * d.X + bitangent * d.Z + n * d.Y;
            var distance = grid.Nearest(marks, origin, direction, Reach);
            if (Ground is { } ground && direction.Y < -1e-4f)
            {
                var toGround = (ground - origin.Y) / direction.Y;
                if (toGround >= 0f && toGround < distance)
                    distance = toGround;
            }
            if (distance < Reach)
            {
                var near = 1f - distance / Reach;
                hidden += near * near * 0.5f + near * 0.5f;
            }
        }
        return 1f - hidden / directions.Length;
    }

    static Color[] Filled(int count)
    {
        var colors = new Color[count];
        Array.Fill(colors, Color.White);
        return colors;
    }

    /// <summary>Directions over the upper hemisphere (+Y up), cosine-weighted: a golden-angle spiral.</summary>
    static Vector3[] Hemisphere(int count)
    {
        var result = new Vector3[count];
        var golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (var i = 0; i < count; i++)
        {
            var r = MathF.Sqrt((i + 0.5f) / count);
            var (sin, cos) = MathF.SinCos(i * golden);
            result[i] = new Vector3(r * cos, MathF.Sqrt(MathF.Max(0f, 1f - r * r)), r * sin);
        }
        return result;
    }

    /// <summary>Triangles sorted into cubes of the reach's size, for short rays.</summary>
    sealed class TriangleGrid
    {
        readonly Vector3[] vertices;
        readonly int[] triangles;
        readonly Dictionary<(int, int, int), List<int>> cells = [];
        readonly float size;

        public TriangleGrid(Vector3[] vertices, int[] triangles, float cellSize)
        {
            this.vertices = vertices;
            this.triangles = triangles;
            size = cellSize;
            TriangleCount = triangles.Length / 3;
            for (var t = 0; t + 2 < triangles.Length; t += 3)
            {
                var a = vertices[triangles[t]];
                var b = vertices[triangles[t + 1]];
                var c = vertices[triangles[t + 2]];
                var min = Cell(Vector3.Min(a, Vector3.Min(b, c)));
                var max = Cell(Vector3.Max(a, Vector3.Max(b, c)));
                for (var x = min.x; x <= max.x; x++)
                    for (var y = min.y; y <= max.y; y++)
                        for (var z = min.z; z <= max.z; z++)
                        {
                            if (!cells.TryGetValue((x, y, z), out var list))
                                cells[(x, y, z)] = list = [];
                            list.Add(t / 3);
                        }
            }
        }

        public int TriangleCount { get; }

        (int x, int y, int z) Cell(Vector3 p) => ((int)MathF.Floor(p.X / size), (int)MathF.Floor(p.Y / size), (int)MathF.Floor(p.Z / size));

        /// <summary>
        /// Distance to the nearest triangle along the ray within <paramref name="reach"/>, either side
        /// facing; <paramref name="reach"/> when none. <paramref name="marks"/> (one slot per triangle,
        /// and the last for the query's number) keeps a triangle in several cells from being tested twice.
        /// </summary>
        public float Nearest(int[] marks, Vector3 origin, Vector3 direction, float reach)
        {
            var stamp = ++marks[TriangleCount];
            var best = reach;
            // The ray is no longer than a cell: the cells round its two ends hold every triangle it can meet.
            var min = Cell(Vector3.Min(origin, origin + direction * reach));
            var max = Cell(Vector3.Max(origin, origin + direction * reach));
            for (var x = min.x; x <= max.x; x++)
                for (var y = min.y; y <= max.y; y++)
                    for (var z = min.z; z <= max.z; z++)
                    {
                        if (!cells.TryGetValue((x, y, z), out var list))
                            continue;
                        foreach (var t in list)
                        {
                            if (marks[t] == stamp)
                                continue;
                            marks[t] = stamp;
                            var i = t * 3;
                            if (Hit(origin, direction, vertices[triangles[i]], vertices[triangles[i + 1]], vertices[triangles[i + 2]], out var distance) && distance < best)
                                best = distance;
                        }
                    }
            return best;
        }

        /// <summary>Möller–Trumbore ray and triangle test, both sides.</summary>
        static bool Hit(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, Vector3 c, out float distance)
        {
            distance = 0f;
            var ab = b - a;
            var ac = c - a;
            var p = Vector3.Cross(direction, ac);
            var det = Vector3.Dot(ab, p);
            if (MathF.Abs(det) < 1e-10f)
                return false;
            var inverse = 1f / det;
            var s = origin - a;
            var u = Vector3.Dot(s, p) * inverse;
            if (u < 0f || u > 1f)
                return false;
            var q = Vector3.Cross(s, ab);
            var v = Vector3.Dot(direction, q) * inverse;
            if (v < 0f || u + v > 1f)
                return false;
            distance = Vector3.Dot(ac, q) * inverse;
            // A surface the ray starts on counts: a wall's foot lies on the floor it stands on.
            return distance >= 0f;
        }
    }
}
