using System.Numerics;
using Trakka.Platform.Rendering;

namespace Trakka.Content.Tracks.Visuals;

/// <summary>
/// Turns a <see cref="TerrainGrid"/> into meshes, one per square of
/// <see cref="ChunkCells"/> × <see cref="ChunkCells"/> cells, so that each stays far under the 16-bit
/// vertex limit and the camera can skip the squares it does not see, at three levels of detail.
/// At the nearest level every grid point keeps its height exactly. Each cell is cut along the diagonal whose ends lie lower, which keeps the
/// surface under the road where the banked road plane meets the level run-off.
/// <para>
/// Colours blend the layers (grass, sand, dirt) by the weights of the cells round each grid
/// point, with patches of a second grass colour, grain, bare rock on steep slopes and, where the
/// look has them, rock bands on high ground.
/// </para>
/// </summary>
public static class TerrainMesher
{
    /// <summary>Cells along each side of one chunk.</summary>
    public const int ChunkCells = 32;

    /// <summary>Metres of ground per repeat of the grain texture.</summary>
    public const float GrainSize = 6f;

    /// <summary>
    /// Height of the drawn surface at a world point (clamped to the grid): the plane of the
    /// triangle the point lies in, which is what things standing on the terrain must sit on.
    /// </summary>
    public static float SurfaceHeight(TerrainGrid terrain, float x, float z)
    {
        var fx = Math.Clamp((x - terrain.Origin.X) / terrain.CellSize, 0f, terrain.Columns - 1e-4f);
        var fz = Math.Clamp((z - terrain.Origin.Z) / terrain.CellSize, 0f, terrain.Rows - 1e-4f);
        var c = (int)fx;
        var r = (int)fz;
        var tx = fx - c;
        var tz = fz - r;
        var h00 = terrain.HeightAt(c, r);
        var h10 = terrain.HeightAt(c + 1, r);
        var h01 = terrain.HeightAt(c, r + 1);
        var h11 = terrain.HeightAt(c + 1, r + 1);
        if (CutsMainDiagonal(h00, h10, h01, h11))
        {
            return tz > tx
                ? h00 + (h11 - h01) * tx + (h01 - h00) * tz
                : h00 + (h10 - h00) * tx + (h11 - h10) * tz;
        }
        return tx + tz < 1f
            ? h00 + (h10 - h00) * tx + (h01 - h00) * tz
            : h11 + (h01 - h11) * (1f - tx) + (h10 - h11) * (1f - tz);
    }

    /// <summary>Grid steps of the levels of detail: every point, every second, every fourth.</summary>
    public static readonly int[] LevelSteps = [1, 2, 4];

    /// <summary>
    /// The terrain's chunks, row by row, each at every level of <see cref="LevelSteps"/>. Level 0
    /// has every grid point at its own height. The coarser levels take, at each of their points, the
    /// lowest height round it, so that seen from afar the ground never rises through the road; every
    /// chunk has a skirt hanging from its edges that hides the cracks between neighbours drawn at
    /// different levels.
    /// </summary>
    public static List<Mesh[]> Build(TerrainGrid terrain, TrackLook look, int seed)
    {
        var colors = VertexColors(terrain, look, seed);
        var lowered = new float[LevelSteps.Length][];
        for (var level = 0; level < LevelSteps.Length; level++)
            lowered[level] = level == 0 ? terrain.Heights : Lowered(terrain, LevelSteps[level]);
        var chunks = new List<Mesh[]>();
        for (var r0 = 0; r0 < terrain.Rows; r0 += ChunkCells)
        {
            for (var c0 = 0; c0 < terrain.Columns; c0 += ChunkCells)
            {
                var levels = new Mesh[LevelSteps.Length];
                for (var level = 0; level < levels.Length; level++)
                {
                    levels[level] = Chunk(terrain, lowered[level], colors, c0, r0,
                        Math.Min(ChunkCells, terrain.Columns - c0), Math.Min(ChunkCells, terrain.Rows - r0), LevelSteps[level]);
                }
                chunks.Add(levels);
            }
        }
        return chunks;
    }

    /// <summary>The grid point's colour (row by row, like the heights), for the far ground to continue.</summary>
    public static Color[] VertexColors(TerrainGrid terrain, TrackLook look, int seed)
    {
        var stride = terrain.Columns + 1;
        var colors = new Color[stride * (terrain.Rows + 1)];
        var layers = TerrainGrid.LayerNames.Length;
        Span<float> weights = stackalloc float[layers];
        for (var r = 0; r <= terrain.Rows; r++)
        {
            for (var c = 0; c <= terrain.Columns; c++)
            {
                weights.Clear();
                var cells = 0;
                var kept = 0;
                for (var dr = -1; dr <= 0; dr++)
                {
                    for (var dc = -1; dc <= 0; dc++)
                    {
                        var cc = c + dc;
                        var cr = r + dr;
                        if (cc < 0 || cr < 0 || cc >= terrain.Columns || cr >= terrain.Rows)
                            continue;
                        var baseIndex = (cr * terrain.Columns + cc) * layers;
                        for (var l = 0; l < layers; l++)
                            weights[l] += terrain.Weights[baseIndex + l];
                        cells++;
                        if (terrain.Solid[cr * terrain.Columns + cc])
                            kept++;
                    }
                }
                for (var l = 0; l < layers; l++)
                    weights[l] /= Math.Max(1, cells);
                var x = terrain.Origin.X + c * terrain.CellSize;
                var z = terrain.Origin.Z + r * terrain.CellSize;
                var h = terrain.HeightAt(c, r);
                var dx = terrain.HeightAt(Math.Min(c + 1, terrain.Columns), r) - terrain.HeightAt(Math.Max(c - 1, 0), r);
                var dz = terrain.HeightAt(c, Math.Min(r + 1, terrain.Rows)) - terrain.HeightAt(c, Math.Max(r - 1, 0));
                var slope = MathF.Sqrt(dx * dx + dz * dz) / (2f * terrain.CellSize);
                var mown = look.MownGrass ? kept / (float)Math.Max(1, cells) * MownStripe(x, terrain.CellSize) : 0f;
                colors[r * stride + c] = GroundColor(look, x, z, h, slope, weights[0], weights[1], weights[2], seed, mown);
            }
        }
        return colors;
    }

    /// <summary>Width of one mown stripe of the grass by the track, in metres.</summary>
    public const float StripeWidth = 8f;

    /// <summary>
    /// The mown stripes at a grid point: +1 on a light stripe, −1 on a dark one, in bands
    /// <see cref="StripeWidth"/> wide along the z axis. The grid's colours blend across the cell
    /// at either side of a band's edge.
    /// </summary>
    public static float MownStripe(float x, float cellSize)
    {
        var cellsPerStripe = Math.Max(1, (int)MathF.Round(StripeWidth / cellSize));
        var column = (int)MathF.Round(x / cellSize);
        return ((column % (2 * cellsPerStripe)) + 2 * cellsPerStripe) % (2 * cellsPerStripe) < cellsPerStripe ? 1f : -1f;
    }

    /// <summary>
    /// The colour of the ground at a point, from its layer weights, height and slope; <paramref name="mown"/>
    /// (−1..1) lightens or darkens the grass in stripes, as the grass by the track is cut.
    /// </summary>
    public static Color GroundColor(TrackLook look, float x, float z, float height, float slope, float grass, float sand, float dirt, int seed, float mown = 0f)
    {
        var patch = Ramp.Smooth(0.35f, 0.75f, Noise.Fractal(x / 45f, z / 45f, seed, 2));
        var grassColor = Mix(look.Grass, look.GrassPatch, patch);
        grassColor = Scale(grassColor, 1f + 0.11f * mown);
        var color = Add(Add(Scale(grassColor, grass), Scale(look.Sand, sand)), Scale(look.Dirt, dirt));
        if (look.Strata.Length > 0)
        {
            // Layered rock on high ground: bands about 3 m thick, wavering a little.
            var wobble = (Noise.Value(x / 60f, z / 60f, seed + 7) - 0.5f) * 4f;
            var band = (int)MathF.Floor((height + wobble) / 3f);
            var rock = look.Strata[((band % look.Strata.Length) + look.Strata.Length) % look.Strata.Length];
            color = Mix(color, rock, Ramp.Smooth(5f, 11f, height + wobble) * grass);
        }
        color = Mix(color, look.Cliff, Ramp.Smooth(0.32f, 0.7f, slope) * (1f - sand));
        var grain = 0.94f + 0.12f * Noise.Value(x / 9f, z / 9f, seed + 3);
        return LowPolyShade(color, grain);
    }

    static bool CutsMainDiagonal(float h00, float h10, float h01, float h11) => h00 + h11 <= h10 + h01;

    /// <summary>Heights where each grid point holds the lowest height within half a coarse step of it.</summary>
    static float[] Lowered(TerrainGrid terrain, int step)
    {
        var stride = terrain.Columns + 1;
        var result = new float[terrain.Heights.Length];
        var reach = step / 2;
        for (var r = 0; r <= terrain.Rows; r++)
        {
            for (var c = 0; c <= terrain.Columns; c++)
            {
                var lowest = float.MaxValue;
                for (var dr = -reach; dr <= reach; dr++)
                {
                    for (var dc = -reach; dc <= reach; dc++)
                        lowest = MathF.Min(lowest, terrain.HeightAt(Math.Clamp(c + dc, 0, terrain.Columns), Math.Clamp(r + dr, 0, terrain.Rows)));
                }
                result[r * stride + c] = lowest;
            }
        }
        return result;
    }

    static Mesh Chunk(TerrainGrid terrain, float[] heights, Color[] colors, int c0, int r0, int columns, int rows, int step)
    {
        // Grid points of this chunk at this level: every step-th, and always the far edges.
        var cs = Samples(c0, columns, step);
        var rs = Samples(r0, rows, step);
        var stride = terrain.Columns + 1;
        var width = cs.Count;
        var vertices = new List<Vector3>(width * rs.Count + 4 * (width + rs.Count));
        var normals = new List<Vector3>(vertices.Capacity);
        var uvs = new List<Vector2>(vertices.Capacity);
        var vertexColors = new List<Color>(vertices.Capacity);
        var triangles = new List<int>(6 * width * rs.Count);
        foreach (var r in rs)
        {
            foreach (var c in cs)
            {
                var p = new Vector3(terrain.Origin.X + c * terrain.CellSize, heights[r * stride + c], terrain.Origin.Z + r * terrain.CellSize);
                Add(p, Normal(terrain, heights, c, r, step), colors[r * stride + c]);
            }
        }
        for (var j = 0; j + 1 < rs.Count; j++)
        {
            for (var i = 0; i + 1 < width; i++)
            {
                var i00 = j * width + i;
                var i10 = i00 + 1;
                var i01 = i00 + width;
                var i11 = i01 + 1;
                // Corners run +Z then +X round the cell, which faces up.
                if (CutsMainDiagonal(vertices[i00].Y, vertices[i10].Y, vertices[i01].Y, vertices[i11].Y))
                    triangles.AddRange([i00, i01, i11, i00, i11, i10]);
                else
                    triangles.AddRange([i00, i01, i10, i10, i01, i11]);
            }
        }
        // Skirts: a strip down from each edge, facing out.
        var depth = 0.6f + 0.5f * step;
        Skirt(Enumerable.Range(0, width).Select(i => i), -Vector3.UnitZ);
        Skirt(Enumerable.Range(0, width).Select(i => (rs.Count - 1) * width + i), Vector3.UnitZ);
        Skirt(Enumerable.Range(0, rs.Count).Select(j => j * width), -Vector3.UnitX);
        Skirt(Enumerable.Range(0, rs.Count).Select(j => j * width + width - 1), Vector3.UnitX);

        var mesh = new Mesh($"Terrain {c0 / ChunkCells},{r0 / ChunkCells} step {step}")
        {
            Vertices = [.. vertices],
            Normals = [.. normals],
            Uv = [.. uvs],
            Colors = [.. vertexColors],
        };
        mesh.Triangles = [.. triangles];
        return mesh;

        int Add(Vector3 p, Vector3 normal, Color color)
        {
            vertices.Add(p);
            normals.Add(normal);
            uvs.Add(new Vector2(p.X / GrainSize, p.Z / GrainSize));
            vertexColors.Add(color);
            return vertices.Count - 1;
        }

        void Skirt(IEnumerable<int> edge, Vector3 outward)
        {
            var previous = -1;
            var previousLow = -1;
            foreach (var top in edge)
            {
                var low = Add(vertices[top] - Vector3.UnitY * depth, normals[top], vertexColors[top]);
                if (previous >= 0)
                {
                    var face = Vector3.Cross(vertices[top] - vertices[previous], vertices[low] - vertices[previous]);
                    if (Vector3.Dot(face, outward) >= 0f)
                        triangles.AddRange([previous, top, low, previous, low, previousLow]);
                    else
                        triangles.AddRange([previous, low, top, previous, previousLow, low]);
                }
                previous = top;
                previousLow = low;
            }
        }
    }

    static List<int> Samples(int first, int count, int step)
    {
        var list = new List<int>(count / step + 2);
        for (var i = 0; i < count; i += step)
            list.Add(first + i);
        list.Add(first + count);
        return list;
    }

    /// <summary>The surface normal at a grid point from the heights a step to each side.</summary>
    static Vector3 Normal(TerrainGrid terrain, float[] heights, int c, int r, int step)
    {
        var stride = terrain.Columns + 1;
        var left = Math.Max(c - step, 0);
        var right = Math.Min(c + step, terrain.Columns);
        var down = Math.Max(r - step, 0);
        var upRow = Math.Min(r + step, terrain.Rows);
        var dx = (heights[r * stride + right] - heights[r * stride + left]) / ((right - left) * terrain.CellSize);
        var dz = (heights[upRow * stride + c] - heights[down * stride + c]) / ((upRow - down) * terrain.CellSize);
        return Vector3.Normalize(new Vector3(-dx, 1f, -dz));
    }

    static Color Mix(Color a, Color b, float t) => a.Lerp(b, Math.Clamp(t, 0f, 1f));

    static Color Scale(Color c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f));

    static Color Add(Color a, Color b) => new((byte)Math.Min(255, a.R + b.R), (byte)Math.Min(255, a.G + b.G), (byte)Math.Min(255, a.B + b.B));

    static Color LowPolyShade(Color c, float f) => Scenery.LowPoly.Shade(c, f);
}
