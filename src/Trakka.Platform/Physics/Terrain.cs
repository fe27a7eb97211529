using System.Numerics;
using Jitter2.Collision.Shapes;
using Trakka.Platform.Core;

namespace Trakka.Platform.Physics;

/// <summary>One texture layer of a terrain: the texture that marks the ground it covers.</summary>
public sealed class TerrainLayer : Asset
{
    /// <summary>The texture drawn for this layer (any asset: the renderer's textures are assets); it identifies the layer for surface tables.</summary>
    public Asset? Texture { get; set; }
}

/// <summary>
/// A terrain's data: a square grid of heights and a blend map of texture-layer weights per cell.
/// The terrain covers <see cref="Size"/>.X by <see cref="Size"/>.Z from its object's position
/// toward +X and +Z; heights are fractions (0..1) of <see cref="Size"/>.Y.
/// </summary>
public sealed class TerrainData : Asset
{
    float[,] heights = new float[2, 2];
    float[,,] alphamaps = new float[1, 1, 1];

    /// <summary>Width (X), height range (Y) and length (Z) in world units.</summary>
    public Vector3 Size { get; set; } = new(100f, 10f, 100f);

    /// <summary>Samples per side of the height grid (at least 2).</summary>
    public int HeightmapResolution => heights.GetLength(0);

    /// <summary>Columns of the blend map (along X).</summary>
    public int AlphamapWidth => alphamaps.GetLength(1);

    /// <summary>Rows of the blend map (along Z).</summary>
    public int AlphamapHeight => alphamaps.GetLength(0);

    /// <summary>Number of texture layers in the blend map.</summary>
    public int AlphamapLayers => alphamaps.GetLength(2);

    /// <summary>The texture layers, in blend-map order.</summary>
    public TerrainLayer[] TerrainLayers { get; set; } = [];

    /// <summary>Sets the height grid, [row (Z), column (X)], values 0..1 of <see cref="Size"/>.Y; the grid must be square, 2 or more per side.</summary>
    public void SetHeights(float[,] grid)
    {
        if (grid.GetLength(0) < 2 || grid.GetLength(0) != grid.GetLength(1))
            throw new ArgumentException("The height grid must be square with at least 2 samples per side.", nameof(grid));
        heights = (float[,])grid.Clone();
    }

    /// <summary>The normalised height at grid sample (row, column).</summary>
    public float GetHeightSample(int row, int column) => heights[row, column];

    /// <summary>Sets the blend map, [row (Z), column (X), layer], each weight 0..1.</summary>
    public void SetAlphamaps(float[,,] weights)
    {
        if (weights.GetLength(0) < 1 || weights.GetLength(1) < 1 || weights.GetLength(2) < 1)
            throw new ArgumentException("The blend map needs at least one cell and one layer.", nameof(weights));
        alphamaps = (float[,,])weights.Clone();
    }

    /// <summary>The weight of <paramref name="layer"/> at blend-map cell (row, column); 0 outside the map.</summary>
    public float GetAlphamapWeight(int row, int column, int layer)
    {
        if ((uint)row >= (uint)AlphamapHeight || (uint)column >= (uint)AlphamapWidth || (uint)layer >= (uint)AlphamapLayers)
            return 0f;
        return alphamaps[row, column, layer];
    }

    /// <summary>The world height (relative to the terrain's object) at local point (x, z), interpolated on the grid.</summary>
    public float GetInterpolatedHeight(float x, float z)
    {
        var n = HeightmapResolution - 1;
        var fx = Math.Clamp(x / Size.X * n, 0f, n);
        var fz = Math.Clamp(z / Size.Z * n, 0f, n);
        var c = Math.Min((int)fx, n - 1);
        var r = Math.Min((int)fz, n - 1);
        var tx = fx - c;
        var tz = fz - r;
        var h = heights[r, c] * (1 - tx) * (1 - tz) + heights[r, c + 1] * tx * (1 - tz) + heights[r + 1, c] * (1 - tx) * tz + heights[r + 1, c + 1] * tx * tz;
        return h * Size.Y;
    }
}

/// <summary>
/// A terrain in the scene: its data, placed at its object's position (no rotation). The first
/// active terrain is <see cref="ActiveTerrain"/>.
/// </summary>
public sealed class Terrain : Component
{
    static readonly List<Terrain> active = [];

    /// <summary>The terrain's heights, size and texture layers.</summary>
    public TerrainData? TerrainData;

    /// <summary>The first enabled terrain of the running world, or null.</summary>
    public static Terrain? ActiveTerrain => active.Count > 0 ? active[0] : null;

    /// <summary>Every enabled terrain.</summary>
    public static IReadOnlyList<Terrain> ActiveTerrains => active;

    /// <summary>The terrain's corner (its object's position).</summary>
    public Vector3 GetPosition() => Transform.Position;

    /// <summary>The world height of the terrain surface below a world point.</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        if (TerrainData == null)
            return Transform.Position.Y;
        var local = worldPosition - Transform.Position;
        return Transform.Position.Y + TerrainData.GetInterpolatedHeight(local.X, local.Z);
    }

    /// <inheritdoc/>
    protected override void OnEnable() => active.Add(this);

    /// <inheritdoc/>
    protected override void OnDisable() => active.Remove(this);
}

/// <summary>The collider of a terrain: its height grid as triangles. Uses the <see cref="Terrain"/> on the same object when no data is set.</summary>
public sealed class TerrainCollider : Collider
{
    TerrainData? terrainData;

    /// <summary>The data whose heights this collider follows.</summary>
    public TerrainData? TerrainData
    {
        get => terrainData ?? GetComponent<Terrain>()?.TerrainData;
        set
        {
            terrainData = value;
            Rebuild();
        }
    }

    bool[,]? collisionCells;

    /// <summary>
    /// Which cells of the height grid have a surface to collide with, indexed [row along z, column
    /// along x] like the heights (one less each way); null for all of them. Land that nothing can
    /// reach (beyond a circuit's barriers) can be left out: a smaller collision mesh is built and
    /// sorted faster, and ray queries have fewer triangles to pass. Cells past the array's bounds
    /// have no surface.
    /// </summary>
    public bool[,]? CollisionCells
    {
        get => collisionCells;
        set
        {
            collisionCells = value;
            Rebuild();
        }
    }

    internal override bool StaticOnly => true;

    internal override void CreateShapes(List<RigidBodyShape> shapes, in ShapeFrame frame)
    {
        var data = TerrainData;
        if (data == null)
            return;
        var n = data.HeightmapResolution;
        var vertices = new Vector3[n * n];
        for (var r = 0; r < n; r++)
        {
            for (var c = 0; c < n; c++)
                vertices[r * n + c] = new Vector3(c * data.Size.X / (n - 1), data.GetHeightSample(r, c) * data.Size.Y, r * data.Size.Z / (n - 1));
        }
        var cells = collisionCells;
        var indices = new int[(n - 1) * (n - 1) * 6];
        var k = 0;
        for (var r = 0; r < n - 1; r++)
        {
            for (var c = 0; c < n - 1; c++)
            {
                if (cells != null && (r >= cells.GetLength(0) || c >= cells.GetLength(1) || !cells[r, c]))
                    continue;
                var i00 = r * n + c;
                var i10 = i00 + 1;
                var i01 = i00 + n;
                var i11 = i01 + 1;
                // Counter-clockwise seen from above, so that the faces point up.
                indices[k++] = i00;
                indices[k++] = i01;
                indices[k++] = i10;
                indices[k++] = i10;
                indices[k++] = i01;
                indices[k++] = i11;
            }
        }
        MeshCollider.AddTriangles(this, shapes, vertices, k == indices.Length ? indices : indices[..k], frame);
    }
}
