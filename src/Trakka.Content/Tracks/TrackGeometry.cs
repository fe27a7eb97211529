using System.Numerics;
using Trakka.Content.Scenery;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Rendering;

namespace Trakka.Content.Tracks;

/// <summary>A position and rotation in the world.</summary>
public readonly record struct Pose(Vector3 Position, Quaternion Rotation);

/// <summary>A box in the world: its centre pose and full size.</summary>
public readonly record struct OrientedBox(Pose Pose, Vector3 Size);

/// <summary>A brake zone: where the AI slows to <see cref="TargetSpeedKph"/> before a slow corner.</summary>
public readonly record struct BrakeZoneVolume(OrientedBox Box, float TargetSpeedKph, float CornerRadius);

/// <summary>A checkpoint volume across the road.</summary>
public readonly record struct CheckpointVolume(OrientedBox Box, bool IsSpeedTrap, float Distance);

/// <summary>One piece of scenery.</summary>
public readonly record struct SceneryPiece(SceneryKind Kind, Vector3 Position, float Yaw, float Scale, int Variant);

/// <summary>The terrain around a circuit: a height grid with one layer-weight set per cell.</summary>
public sealed class TerrainGrid
{
    /// <summary>Names of the texture layers, in layer order.</summary>
    public static readonly string[] LayerNames = ["Grass", "Sand", "Dirt"];

    /// <summary>Creates an empty grid.</summary>
    public TerrainGrid(Vector3 origin, float cellSize, int columns, int rows)
    {
        Origin = origin;
        CellSize = cellSize;
        Columns = columns;
        Rows = rows;
        Heights = new float[(columns + 1) * (rows + 1)];
        Weights = new float[columns * rows * LayerNames.Length];
        Solid = new bool[columns * rows];
    }

    /// <summary>World position of the grid's corner (x, z) at height 0.</summary>
    public Vector3 Origin { get; }

    /// <summary>Edge length of one cell.</summary>
    public float CellSize { get; }

    /// <summary>Cells along x.</summary>
    public int Columns { get; }

    /// <summary>Cells along z.</summary>
    public int Rows { get; }

    /// <summary>Heights of the (columns + 1) × (rows + 1) grid points, row by row along z.</summary>
    public float[] Heights { get; }

    /// <summary>Layer weights of each cell (cell-major, then layer), each set summing to 1.</summary>
    public float[] Weights { get; }

    /// <summary>Cells (row-major) with a surface to collide with: the land within reach of the circuit.</summary>
    public bool[] Solid { get; }

    /// <summary>Size of the grid on x.</summary>
    public float Width => Columns * CellSize;

    /// <summary>Size of the grid on z.</summary>
    public float Length => Rows * CellSize;

    /// <summary>Height of grid point (column, row).</summary>
    public float HeightAt(int column, int row) => Heights[row * (Columns + 1) + column];

    /// <summary>Interpolated height at a world point (clamped to the grid).</summary>
    public float SampleHeight(float x, float z)
    {
        var fx = Math.Clamp((x - Origin.X) / CellSize, 0f, Columns - 1e-4f);
        var fz = Math.Clamp((z - Origin.Z) / CellSize, 0f, Rows - 1e-4f);
        var c = (int)fx;
        var r = (int)fz;
        var tx = fx - c;
        var tz = fz - r;
        var h00 = HeightAt(c, r);
        var h10 = HeightAt(c + 1, r);
        var h01 = HeightAt(c, r + 1);
        var h11 = HeightAt(c + 1, r + 1);
        return GameMath.LerpUnclamped(GameMath.LerpUnclamped(h00, h10, tx), GameMath.LerpUnclamped(h01, h11, tx), tz);
    }

    /// <summary>The dominant layer of the cell under a world point.</summary>
    public int DominantLayerAt(float x, float z)
    {
        var c = Math.Clamp((int)((x - Origin.X) / CellSize), 0, Columns - 1);
        var r = Math.Clamp((int)((z - Origin.Z) / CellSize), 0, Rows - 1);
        var baseIndex = (r * Columns + c) * LayerNames.Length;
        var best = 0;
        for (var layer = 1; layer < LayerNames.Length; layer++)
        {
            if (Weights[baseIndex + layer] > Weights[baseIndex + best])
                best = layer;
        }
        return best;
    }
}

/// <summary>
/// Everything generated from a <see cref="TrackLayout"/>: the visible and solid parts of the
/// circuit (road ribbon with painted edges, kerbs, barriers, terrain with layers) and the race
/// content placed on it (racing-line nodes, grid slots, finish line, time-trial start, checkpoints,
/// speed traps, brake zones, nitro triggers, camera viewpoints and scenery). Pure data: the race
/// scene turns it into objects.
/// </summary>
public sealed partial class TrackGeometry
{
    // Painted edge line width and the small gaps that keep surfaces from fighting for depth.
    internal const float EdgeLineWidth = 0.35f;
    const float KerbRise = 0.07f;
    const float TerrainBelowRoad = 0.12f;
    const float BankEaseOut = 6f;
    const float RacingLineSpacing = 12f;
    const float CornerKerbRadius = 160f;
    // What the AI asks of its vehicles: about 1.1 g sideways and 0.9 g braking, well inside what
    // the cars and bikes can do (1.6 g and more), and the fastest car's top speed with nitro.
    const float DesignLateralGrip = 13f;
    const float DesignBraking = 9f;
    const float DesignTopSpeed = 88f;
    // Brake-zone target speeds in m/s (each about 15 % below the one before), the shortest stretch
    // of one target speed, and the boxes a zone is made of: short enough to follow a bend, and
    // overlapping so that a racer is always inside one.
    static readonly float[] ZoneBands = [80f, 68f, 58f, 49f, 42f, 36f, 30f, 26f, 22f, 19f, 16f, 14f];
    const float MinimumZone = 24f;
    const float ZonePiece = 20f;
    const float ZoneOverlap = 3f;

    /// <summary>Builds the geometry of a layout.</summary>
    public TrackGeometry(TrackLayout layout)
    {
        Layout = layout;
        Line = new CenterLine(layout);
        HalfRoad = layout.RoadWidth / 2f;
        BarrierOffset = HalfRoad + layout.KerbWidth + layout.RunoffWidth;
        FindCrossings();
        BuildRoad();
        BuildKerbs();
        BuildStartLine();
        BuildBarriers();
        BuildTerrain();
        BuildBridges();
        BuildTunnels();
        PlaceRaceContent();
        PlaceLamps();
        PlaceScenery();
    }

    /// <summary>The design.</summary>
    public TrackLayout Layout { get; }

    /// <summary>The centre line.</summary>
    public CenterLine Line { get; }

    /// <summary>Half the road width.</summary>
    public float HalfRoad { get; }

    /// <summary>Distance from the centre line to the inner face of the barriers.</summary>
    public float BarrierOffset { get; }

    /// <summary>The tarmac with painted edge lines.</summary>
    public MeshData Road { get; } = new();

    /// <summary>Red and white kerbs in the corners.</summary>
    public MeshData Kerbs { get; } = new();

    /// <summary>The chequered start and finish line painted on the road.</summary>
    public MeshData StartLine { get; } = new();

    /// <summary>The barrier walls (visual).</summary>
    public MeshData BarrierMesh { get; } = new();

    /// <summary>The barrier walls as solid boxes, overlapping at their joints.</summary>
    public List<OrientedBox> BarrierBoxes { get; } = [];

    /// <summary>The terrain.</summary>
    public TerrainGrid Terrain { get; private set; } = null!;

    /// <summary>Racing-line node positions in driving order, node 0 at the finish line.</summary>
    public List<Vector3> RacingLine { get; } = [];

    /// <summary>Slots on the starting grid: a field of 20 racers at most.</summary>
    public const int GridSize = 20;

    /// <summary>Grid slots, pole position first, behind the finish line, two abreast.</summary>
    public List<Pose> GridSlots { get; } = [];

    /// <summary>The finish-line trigger volume.</summary>
    public OrientedBox FinishLine { get; private set; }

    /// <summary>Where a time trial starts, before the finish line.</summary>
    public Pose TimeTrialStart { get; private set; }

    /// <summary>Time checkpoints and speed traps, in driving order.</summary>
    public List<CheckpointVolume> Checkpoints { get; } = [];

    /// <summary>Brake zones before slow corners.</summary>
    public List<BrakeZoneVolume> BrakeZones { get; } = [];

    /// <summary>Nitro trigger volumes at the start of long straights.</summary>
    public List<OrientedBox> NitroTriggers { get; } = [];

    /// <summary>Camera viewpoints beside the track for the cinematic camera, in driving order.</summary>
    public List<Pose> CameraViewpoints { get; } = [];

    /// <summary>Scenery beside the track.</summary>
    public List<SceneryPiece> Scenery { get; } = [];

    /// <summary>Sample indices whose side of the road has a kerb (bit 0: left, bit 1: right).</summary>
    public byte[] KerbSides { get; private set; } = [];

    // ---- road -------------------------------------------------------------------------------

    internal static readonly Color Asphalt = new(64, 66, 72);
    internal static readonly Color AsphaltLight = new(72, 74, 80);
    internal static readonly Color EdgePaint = new(236, 236, 230);
    static readonly Color KerbRed = new(206, 38, 38);
    static readonly Color KerbWhite = new(240, 240, 240);

    Vector3 Across(CenterSample s, float offset, float lift = 0f) => s.Position + s.Right * offset + s.Up * lift;

    void BuildRoad()
    {
        // Bands across the road: edge paint, tarmac, edge paint; each band has its own vertices so
        // its colour stays flat.
        float[] edges = [-HalfRoad, -HalfRoad + EdgeLineWidth, HalfRoad - EdgeLineWidth, HalfRoad];
        Color[] colors = [EdgePaint, Asphalt, EdgePaint];
        var count = Line.Count;
        for (var band = 0; band < 3; band++)
        {
            var first = Road.VertexCount;
            for (var k = 0; k <= count; k++)
            {
                var s = Line[k];
                var v = k * Line.Spacing / 8f;
                // A faint patchwork along the tarmac, so speed reads even on a straight.
                var color = band == 1 && (k / 6) % 2 == 0 ? AsphaltLight : colors[band];
                Road.Add(Across(s, edges[band]), s.Up, new Vector2(0, v), color);
                Road.Add(Across(s, edges[band + 1]), s.Up, new Vector2(1, v), color);
            }
            for (var k = 0; k < count; k++)
            {
                var l0 = first + k * 2;
                Road.AddQuad(l0, l0 + 2, l0 + 3, l0 + 1);
            }
        }
    }

    void BuildKerbs()
    {
        var count = Line.Count;
        KerbSides = new byte[count];
        for (var k = 0; k < count; k++)
        {
            var radius = Line.RadiusAt(k);
            if (radius > CornerKerbRadius)
                continue;
            // Inside of the corner always; the outside too where the corner is tight.
            var turningRight = Line[k].Curvature > 0f;
            var inside = turningRight ? 2 : 1;
            var outside = turningRight ? 1 : 2;
            KerbSides[k] |= (byte)inside;
            if (radius < 70f)
                KerbSides[k] |= (byte)outside;
        }
        // Close one-sample gaps so kerbs run in unbroken strips.
        var closed = (byte[])KerbSides.Clone();
        for (var k = 0; k < count; k++)
            closed[k] |= (byte)(KerbSides[(k - 1 + count) % count] & KerbSides[(k + 1) % count]);
        KerbSides = closed;

        var width = Layout.KerbWidth;
        for (var side = 0; side < 2; side++)
        {
            var sign = side == 0 ? -1f : 1f;
            var mask = (byte)(side == 0 ? 1 : 2);
            for (var k = 0; k < count; k++)
            {
                if ((KerbSides[k] & mask) == 0)
                    continue;
                var a = Line[k];
                var b = Line[k + 1];
                var color = k % 2 == 0 ? KerbRed : KerbWhite;
                var innerA = Across(a, sign * HalfRoad, 0.005f);
                var innerB = Across(b, sign * HalfRoad, 0.005f);
                var outerA = Across(a, sign * (HalfRoad + width), KerbRise);
                var outerB = Across(b, sign * (HalfRoad + width), KerbRise);
                // Winding so the face points up on both sides of the road.
                if (side == 0)
                    Kerbs.AddFlatQuad(outerA, outerB, innerB, innerA, color);
                else
                    Kerbs.AddFlatQuad(innerA, innerB, outerB, outerA, color);
                // The kerb's outer lip down to the run-off.
                var lipA = Across(a, sign * (HalfRoad + width), -0.02f);
                var lipB = Across(b, sign * (HalfRoad + width), -0.02f);
                if (side == 0)
                    Kerbs.AddFlatQuad(lipA, lipB, outerB, outerA, KerbWhite);
                else
                    Kerbs.AddFlatQuad(outerA, outerB, lipB, lipA, KerbWhite);
            }
        }
    }

    void BuildStartLine()
    {
        // Two rows of chequers, 1 m each, on the finish line (sample 0).
        var s = Line[0];
        const int squares = 12;
        var size = Layout.RoadWidth / squares;
        for (var row = 0; row < 2; row++)
        {
            for (var i = 0; i < squares; i++)
            {
                var color = (i + row) % 2 == 0 ? Color.White : new Color(24, 24, 24);
                var x0 = -HalfRoad + i * size;
                var x1 = x0 + size;
                var z0 = (row - 1) * 1f;
                var z1 = z0 + 1f;
                var lift = s.Up * 0.012f;
                StartLine.AddFlatQuad(
                    s.Position + s.Right * x0 + s.Forward * z0 + lift,
                    s.Position + s.Right * x0 + s.Forward * z1 + lift,
                    s.Position + s.Right * x1 + s.Forward * z1 + lift,
                    s.Position + s.Right * x1 + s.Forward * z0 + lift,
                    color);
            }
        }
    }

    // ---- barriers ---------------------------------------------------------------------------

    static readonly Color BarrierWhite = new(226, 228, 232);
    static readonly Color BarrierRed = new(190, 40, 44);
    static readonly Color BarrierTop = new(150, 152, 158);
    static readonly Color ConcreteLight = new(176, 174, 168);
    static readonly Color ConcreteDark = new(150, 148, 142);

    void BuildBarriers()
    {
        const float thickness = 0.8f;
        const int segmentSamples = 4;
        var height = Layout.BarrierHeight;
        var count = Line.Count;
        for (var side = 0; side < 2; side++)
        {
            var sign = side == 0 ? -1f : 1f;
            // The wall stands on the run-off, which on a banked turn lies well above or below the
            // centre line, and reaches 0.3 m into it. It is drawn in stripes of two samples: the
            // face toward the road one quad per stripe, the top and the back as unbroken strips.
            var up = Vector3.UnitY * (height + 0.3f);
            int topFirst = -1, backFirst = -1, topPrevious = -1, backPrevious = -1;
            var footPrevious = Vector3.Zero;
            // Every second sample, and the first again at the end to close the lap (after a short
            // stripe when the number of samples is odd).
            for (var k = 0; ; k = Math.Min(k + 2, count))
            {
                var last = k == count;
                var s = Line[last ? 0 : k];
                var foot = OnRunoff(s, sign * BarrierOffset, -0.3f);
                var back = OnRunoff(s, sign * (BarrierOffset + thickness), -0.3f);
                var outward = Vector3.Normalize(new Vector3(s.Forward.Z, 0f, -s.Forward.X)) * sign;
                int top, rear;
                if (last)
                {
                    (top, rear) = (topFirst, backFirst);
                }
                else
                {
                    top = BarrierMesh.Add(foot + up, Vector3.UnitY, new Vector2(0f, k), BarrierTop);
                    BarrierMesh.Add(back + up, Vector3.UnitY, new Vector2(1f, k), BarrierTop);
                    rear = BarrierMesh.Add(back, outward, new Vector2(0f, k), BarrierTop);
                    BarrierMesh.Add(back + up, outward, new Vector2(1f, k), BarrierTop);
                    if (topFirst < 0)
                        (topFirst, backFirst) = (top, rear);
                }
                if (topPrevious >= 0)
                {
                    FacingQuad(BarrierMesh, topPrevious, topPrevious + 1, top + 1, top, Vector3.UnitY);
                    FacingQuad(BarrierMesh, backPrevious, backPrevious + 1, rear + 1, rear, outward);
                    var even = ((k - 1) / 2) % 2 == 0;
                    var stripe = Layout.Barriers == BarrierStyle.Concrete ? (even ? ConcreteLight : ConcreteDark) : even ? BarrierWhite : BarrierRed;
                    var toRoad = -outward;
                    var i = BarrierMesh.Add(footPrevious, toRoad, new Vector2(0f, 0f), stripe);
                    BarrierMesh.Add(footPrevious + up, toRoad, new Vector2(0f, 1f), stripe);
                    BarrierMesh.Add(foot + up, toRoad, new Vector2(1f, 1f), stripe);
                    BarrierMesh.Add(foot, toRoad, new Vector2(1f, 0f), stripe);
                    FacingQuad(BarrierMesh, i, i + 1, i + 2, i + 3, -outward);
                }
                if (last)
                    break;
                topPrevious = top;
                backPrevious = rear;
                footPrevious = foot;
            }
            for (var k = 0; k < count; k += segmentSamples)
            {
                var sa = Line[k];
                var sb = Line[k + segmentSamples];
                var a = OnRunoff(sa, sign * (BarrierOffset + thickness / 2f), 0f);
                var b = OnRunoff(sb, sign * (BarrierOffset + thickness / 2f), 0f);
                var direction = b - a;
                var length = direction.Length();
                if (length < 1e-3f)
                    continue;
                // The box reaches from below the lower end's ground to the wall's height above the higher end.
                var groundA = RunoffHeight(sa, sign * BarrierOffset);
                var groundB = RunoffHeight(sb, sign * BarrierOffset);
                var bottom = MathF.Min(groundA, groundB) - 0.6f;
                var top = MathF.Max(groundA, groundB) + height;
                var center = (a + b) / 2f;
                center.Y = (bottom + top) / 2f;
                var rotation = Rotations.LookRotation(new Vector3(direction.X, 0f, direction.Z), Vector3.UnitY);
                // Overlap the joints by a metre so nothing slips between two boxes on the outside of a bend.
                BarrierBoxes.Add(new OrientedBox(new Pose(center, rotation), new Vector3(thickness, top - bottom, length + 1f)));
            }
        }
    }

    /// <summary>Adds the quad a-b-c-d of existing vertices, wound to face the side of <paramref name="facing"/>.</summary>
    static void FacingQuad(MeshData mesh, int a, int b, int c, int d, Vector3 facing)
    {
        var p = mesh.Positions;
        if (Vector3.Dot(Vector3.Cross(p[b] - p[a], p[c] - p[a]), facing) >= 0f)
            mesh.AddQuad(a, b, c, d);
        else
            mesh.AddQuad(a, d, c, b);
    }

    /// <summary>
    /// Height of the ground <paramref name="lateral"/> metres beside a sample (positive: right), up
    /// to where the hills begin: the road's own plane (banked) across the road and kerbs, then level
    /// with the road's edge and falling gently toward the barrier, so the run-off continues the road.
    /// </summary>
    float RunoffHeight(CenterSample s, float lateral)
    {
        var flatLength = MathF.Max(0.2f, MathF.Sqrt(s.Right.X * s.Right.X + s.Right.Z * s.Right.Z));
        var slope = s.Right.Y / flatLength;
        var edge = HalfRoad + Layout.KerbWidth;
        var height = s.Position.Y + Math.Clamp(lateral, -edge, edge) * slope - TerrainBelowRoad - MathF.Max(0f, MathF.Abs(lateral) - HalfRoad) * 0.012f;
        // Where the bank falls away from the road, its slope eases out over a few metres past the
        // kerb instead of stopping dead: a 4 m grid cannot follow a sharp fold, and across one it
        // would rise through the kerb.
        var outward = MathF.Sign(lateral) * slope;
        var beyond = MathF.Abs(lateral) - edge;
        if (beyond > 0f && outward < 0f)
        {
            var eased = MathF.Min(beyond, BankEaseOut);
            height += outward * (eased - eased * eased / (2f * BankEaseOut));
        }
        return height;
    }

    /// <summary>A point beside the line on the ground plane, <paramref name="lift"/> above the run-off there.</summary>
    Vector3 OnRunoff(CenterSample s, float lateral, float lift)
    {
        var point = FlatAcross(s, lateral);
        point.Y = RunoffHeight(s, lateral) + lift;
        return point;
    }

    /// <summary>A point beside the line on the ground plane (ignoring the bank), at the line's height.</summary>
    static Vector3 FlatAcross(CenterSample s, float offset)
    {
        var flatRight = Vector3.Normalize(new Vector3(s.Forward.Z, 0f, -s.Forward.X));
        return s.Position + flatRight * offset;
    }

    // ---- terrain ----------------------------------------------------------------------------

    /// <summary>
    /// How far past the barriers the land has a collision surface. Nothing drives further out, and
    /// a vehicle thrown over a barrier lands well inside it; the land beyond is scenery only.
    /// </summary>
    public const float SolidReach = 40f;

    void BuildTerrain()
    {
        const float cellSize = 4f;
        const float margin = 120f;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var s in Line.Samples)
        {
            min = Vector3.Min(min, s.Position);
            max = Vector3.Max(max, s.Position);
        }
        var origin = new Vector3(MathF.Floor((min.X - margin) / cellSize) * cellSize, 0f, MathF.Floor((min.Z - margin) / cellSize) * cellSize);
        var columns = (int)MathF.Ceiling((max.X + margin - origin.X) / cellSize);
        var rows = (int)MathF.Ceiling((max.Z + margin - origin.Z) / cellSize);
        var terrain = new TerrainGrid(origin, cellSize, columns, rows);
        // The land follows the roads on the ground: a bridge's deck stands above it.
        var index = new SampleGrid(Line, 24f, OnGround);
        var random = new Random(Layout.Seed);
        var phases = new float[6];
        for (var i = 0; i < phases.Length; i++)
            phases[i] = (float)(random.NextDouble() * MathF.Tau);

        var flatReach = BarrierOffset + 6f;
        for (var r = 0; r <= rows; r++)
        {
            for (var c = 0; c <= columns; c++)
            {
                var x = origin.X + c * cellSize;
                var z = origin.Z + r * cellSize;
                var (nearest, lateral) = index.Nearest(new Vector3(x, 0f, z));
                var s = Line[nearest];
                var distance = MathF.Abs(lateral);
                // The road's plane where the point lies: beside the sample, and along the road by
                // up to half a sample's spacing, which on a steep grade is a tenth of a metre.
                var flatForward = Vector3.Normalize(new Vector3(s.Forward.X, 0f, s.Forward.Z));
                var along = (x - s.Position.X) * flatForward.X + (z - s.Position.Z) * flatForward.Z;
                var grade = s.Forward.Y / MathF.Max(0.2f, MathF.Sqrt(s.Forward.X * s.Forward.X + s.Forward.Z * s.Forward.Z));
                var plane = RunoffHeight(s, lateral) + Math.Clamp(along, -Line.Spacing, Line.Spacing) * grade;
                var hills = Hills(x, z, phases) * Layout.HillHeight;
                var blend = GameMath.SmoothStep(0f, 1f, (distance - flatReach) / 70f);
                // Away from the circuit the land rolls; beside the barriers it rises in a soft bank.
                var height = GameMath.LerpUnclamped(plane, MathF.Max(plane, s.Position.Y + hills), blend);
                terrain.Heights[r * (columns + 1) + c] = height;
            }
        }

        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                var x = origin.X + (c + 0.5f) * cellSize;
                var z = origin.Z + (r + 0.5f) * cellSize;
                var (nearest, lateral) = index.Nearest(new Vector3(x, 0f, z));
                var s = Line[nearest];
                var distance = MathF.Abs(lateral);
                var baseIndex = (r * columns + c) * TerrainGrid.LayerNames.Length;
                var outside = s.Curvature > 0f ? lateral < 0f : lateral > 0f;
                var tight = Line.RadiusAt(nearest) < 120f;
                terrain.Solid[r * columns + c] = distance < BarrierOffset + SolidReach;
                var runoff = distance > HalfRoad && distance < BarrierOffset + 1f;
                if (runoff && (Layout.SandRunoff || (tight && outside)))
                {
                    terrain.Weights[baseIndex + 1] = 1f;
                }
                else if (distance >= BarrierOffset + 1f && distance < BarrierOffset + 5f)
                {
                    terrain.Weights[baseIndex + 2] = 1f;
                }
                else
                {
                    terrain.Weights[baseIndex] = 1f;
                }
            }
        }
        ShapeGroundUnderBridges(terrain, flatReach);
        Terrain = terrain;
    }

    static float Hills(float x, float z, float[] phase) =>
        0.55f * MathF.Sin(x / 97f + phase[0]) * MathF.Cos(z / 83f + phase[1])
        + 0.3f * MathF.Sin((x + z) / 51f + phase[2])
        + 0.15f * MathF.Sin(x / 23f + phase[3]) * MathF.Sin(z / 29f + phase[4])
        + 0.35f;

    // ---- race content -------------------------------------------------------------------------

    void PlaceRaceContent()
    {
        var length = Line.Length;
        var nodeCount = Math.Max(16, (int)MathF.Round(length / RacingLineSpacing));
        for (var i = 0; i < nodeCount; i++)
        {
            var s = Line.At(i * length / nodeCount);
            RacingLine.Add(s.Position + s.Up * 0.5f);
        }

        var finish = Line[0];
        FinishLine = BarrierToBarrierBox(finish, depth: 1.5f);
        for (var slot = 0; slot < GridSize; slot++)
        {
            var row = slot / 2;
            var column = slot % 2;
            // Pole position 16 m behind the line: a racer's look-ahead point (20 m past its
            // tracker, which rests up to 5 m ahead of it) must start within the 10 m that
            // registers the line's node, or the racer's first lap never counts (from a pole 10 m
            // back it could sit 10.6 m past the node and miss it).
            var back = 16f + row * 9f + column * 4.5f;
            var s = Line.At(length - back);
            var lateral = (column == 0 ? -1f : 1f) * Layout.RoadWidth / 4f;
            GridSlots.Add(new Pose(s.Position + s.Right * lateral + s.Up * 0.6f, FacingForward(s)));
        }
        var trialStart = Line.At(length - 90f);
        TimeTrialStart = new Pose(trialStart.Position + trialStart.Up * 0.6f, FacingForward(trialStart));

        var straights = FindStraights();
        foreach (var fraction in new[] { 0.27f, 0.52f, 0.77f })
        {
            var s = Line.At(length * fraction);
            Checkpoints.Add(new CheckpointVolume(BarrierToBarrierBox(s), IsSpeedTrap: false, s.Distance));
        }
        foreach (var straight in straights.OrderByDescending(st => st.length).Take(2))
        {
            var s = Line.At(straight.start + straight.length * 0.7f);
            Checkpoints.Add(new CheckpointVolume(BarrierToBarrierBox(s), IsSpeedTrap: true, s.Distance));
        }
        Checkpoints.Sort((a, b) => a.Distance.CompareTo(b.Distance));

        foreach (var straight in straights.Where(st => st.length >= 160f))
        {
            var s = Line.At(straight.start + 15f);
            NitroTriggers.Add(CrossRoadBox(s, depth: 6f));
        }

        PlaceBrakeZones();

        for (var d = 40f; d < length; d += 140f)
        {
            var side = ((int)(d / 140f)) % 2 == 0 ? 1f : -1f;
            if (Viewpoint(d, side) is { } view)
                CameraViewpoints.Add(view);
        }
    }

    OrientedBox CrossRoadBox(CenterSample s, float depth = 2f) =>
        new(new Pose(s.Position + s.Up * 2f, FacingForward(s)), new Vector3(Layout.RoadWidth + 2 * Layout.KerbWidth + 4f, 4f, depth));

    // A line every racer crosses: from barrier to barrier, so that one passing wide on the
    // run-off (overtaking on the outside) still crosses it.
    OrientedBox BarrierToBarrierBox(CenterSample s, float depth = 2f) =>
        new(new Pose(s.Position + s.Up * 2f, FacingForward(s)), new Vector3(2f * BarrierOffset, 4f, depth));

    static Quaternion FacingForward(CenterSample s) => Rotations.LookRotation(s.Forward, s.Up);

    List<(float start, float length)> FindStraights()
    {
        // Runs of samples with a radius above 350 m, joined round the lap.
        var count = Line.Count;
        var straight = new bool[count];
        for (var k = 0; k < count; k++)
            straight[k] = Line.RadiusAt(k) > 350f;
        var startIndex = Array.FindIndex(straight, v => !v);
        if (startIndex < 0)
            return [(0f, Line.Length)];
        var result = new List<(float start, float length)>();
        var runStart = -1;
        for (var i = 1; i <= count; i++)
        {
            var k = (startIndex + i) % count;
            if (straight[k] && runStart < 0)
                runStart = startIndex + i;
            if ((!straight[k] || i == count) && runStart >= 0)
            {
                var runLength = (startIndex + i - runStart) * Line.Spacing;
                result.Add((runStart * Line.Spacing % Line.Length, runLength));
                runStart = -1;
            }
        }
        return result;
    }

    /// <summary>
    /// The speed (m/s) the AI may carry at each sample of the centre line: what the corner allows
    /// (with the bank's help where it leans into the turn), then lowered so that every corner is
    /// reached braking no harder than the design deceleration.
    /// </summary>
    float[] SafeSpeeds()
    {
        var count = Line.Count;
        var ds = Line.Spacing;
        var safe = new float[count];
        for (var k = 0; k < count; k++)
        {
            var s = Line[k];
            var grip = DesignLateralGrip;
            if (MathF.Sign(s.Bank) == MathF.Sign(s.Curvature))
                grip += 9.81f * MathF.Sin(MathF.Abs(s.Bank) * MathF.PI / 180f);
            safe[k] = MathF.Min(DesignTopSpeed, MathF.Sqrt(grip * Line.RadiusAt(k)));
        }
        // Over a crest that jumps the drivers lift: at full speed a car flies a hundred metres,
        // and one that leaves the road turning lands across it.
        foreach (var jump in Layout.Jumps)
        {
            var top = Line.PointDistance(jump.Point);
            for (var d = top - jump.Length / 2f; d <= top + jump.Length / 4f; d += ds)
            {
                var k = ((int)MathF.Round(d / ds) % count + count) % count;
                safe[k] = MathF.Min(safe[k], JumpSpeed);
            }
        }
        for (var pass = 0; pass < 2; pass++)
        {
            for (var step = count - 1; step >= 0; step--)
            {
                var next = safe[(step + 1) % count];
                safe[step] = MathF.Min(safe[step], MathF.Sqrt(next * next + 2f * DesignBraking * ds));
            }
        }
        return safe;
    }

    // The speed (m/s, 150 km/h) at which the drivers take a crest that jumps.
    const float JumpSpeed = 42f;

    // The top speed the pace profile assumes: about what the vehicles hold on a straight.
    const float PaceTopSpeed = 50f;

    // Time (s) at the design speeds from the line's start to each sample; one more entry than samples.
    float[] paceTimes = [];

    void BuildPaceProfile(float[] safe)
    {
        paceTimes = new float[safe.Length + 1];
        for (var k = 0; k < safe.Length; k++)
            paceTimes[k + 1] = paceTimes[k] + Line.Spacing / MathF.Min(safe[k], PaceTopSpeed);
    }

    /// <summary>
    /// The share of a lap's time the stretch from <paramref name="from"/> to <paramref name="to"/>
    /// metres along the line takes (wrapping round the start), by the speeds the corners and
    /// straights allow: a twisty stretch takes a larger share than its length.
    /// </summary>
    public float PaceShare(float from, float to)
    {
        var length = Line.Length;
        var span = to - from;
        span -= MathF.Floor(span / length) * length;
        var start = from - MathF.Floor(from / length) * length;
        var end = start + span;
        var lap = paceTimes[^1];
        var time = end <= length ? PaceTimeAt(end) - PaceTimeAt(start) : lap - PaceTimeAt(start) + PaceTimeAt(end - length);
        return time / lap;
    }

    float PaceTimeAt(float distance)
    {
        var position = Math.Clamp(distance / Line.Spacing, 0f, paceTimes.Length - 1);
        var below = Math.Min((int)position, paceTimes.Length - 2);
        return paceTimes[below] + (paceTimes[below + 1] - paceTimes[below]) * (position - below);
    }

    void PlaceBrakeZones()
    {
        // Where the safe speed is below the fastest cars' top speed, the line is cut into zones of
        // one target speed each, stepping down toward a corner and up again after it.
        var count = Line.Count;
        var ds = Line.Spacing;
        var safe = SafeSpeeds();
        BuildPaceProfile(safe);

        // Look a little ahead and behind: a sample takes the lowest safe speed within a few metres.
        var reach = (int)MathF.Ceiling(6f / ds);
        var band = new int[count];
        for (var k = 0; k < count; k++)
        {
            var lowest = safe[k];
            for (var d = -reach; d <= reach; d++)
                lowest = MathF.Min(lowest, safe[((k + d) % count + count) % count]);
            band[k] = BandOf(lowest);
        }

        // Runs of equal bands round the lap, starting where no zone is needed; runs shorter than a
        // zone's minimum join the slower of their neighbours until every run is long enough.
        var first = Array.FindIndex(band, b => b < 0);
        if (first < 0)
            first = Array.IndexOf(safe, safe.Max());
        var runs = new List<(int band, int start, int length)>();
        for (var i = 0; i < count; i++)
        {
            var k = (first + i) % count;
            if (runs.Count > 0 && runs[^1].band == band[k])
                runs[^1] = (runs[^1].band, runs[^1].start, runs[^1].length + 1);
            else
                runs.Add((band[k], first + i, 1));
        }
        var minimum = (int)MathF.Ceiling(MinimumZone / ds);
        while (runs.Count > 1)
        {
            var shortest = -1;
            for (var i = 0; i < runs.Count; i++)
            {
                if (runs[i].length < minimum && (shortest < 0 || runs[i].length < runs[shortest].length))
                    shortest = i;
            }
            if (shortest < 0)
                break;
            var previous = (shortest - 1 + runs.Count) % runs.Count;
            var next = (shortest + 1) % runs.Count;
            // Join the slower neighbour (a higher band index is slower; no zone counts as fastest).
            var into = runs[previous].band >= runs[next].band ? previous : next;
            var slower = Math.Max(runs[shortest].band, runs[into].band);
            var from = into == previous ? previous : shortest;
            var merged = (slower, runs[from].start, runs[shortest].length + runs[into].length);
            var low = Math.Min(shortest, into);
            var high = Math.Max(shortest, into);
            if (high - low == 1)
            {
                runs[low] = merged;
                runs.RemoveAt(high);
            }
            else
            {
                // The first and last runs meet across the lap's start.
                runs[high] = (slower, runs[high].start, runs[high].length + runs[low].length);
                runs.RemoveAt(low);
            }
            for (var i = runs.Count - 1; i > 0; i--)
            {
                if (runs[i].band == runs[i - 1].band)
                {
                    runs[i - 1] = (runs[i].band, runs[i - 1].start, runs[i - 1].length + runs[i].length);
                    runs.RemoveAt(i);
                }
            }
        }

        foreach (var run in runs)
        {
            if (run.band >= 0)
                AddZone(run.start, run.start + run.length - 1, run.band);
        }
    }

    /// <summary>The target speed band of a safe speed: the highest band speed at or below it, or −1 for none needed.</summary>
    static int BandOf(float safe)
    {
        if (safe >= ZoneBands[0])
            return -1;
        for (var i = 0; i < ZoneBands.Length; i++)
        {
            if (ZoneBands[i] <= safe)
                return i;
        }
        return ZoneBands.Length - 1;
    }

    /// <summary>A zone from one sample to another, as boxes of at most <see cref="ZonePiece"/> metres that follow the bends and overlap a little.</summary>
    void AddZone(int fromSample, int toSample, int band)
    {
        var start = fromSample * Line.Spacing;
        var end = (toSample + 1) * Line.Spacing;
        var pieces = Math.Max(1, (int)MathF.Ceiling((end - start) / ZonePiece));
        var pieceLength = (end - start) / pieces;
        for (var i = 0; i < pieces; i++)
        {
            var a = start + i * pieceLength;
            var middle = Line.At(a + pieceLength / 2f);
            var minRadius = float.PositiveInfinity;
            for (var d = a; d <= a + pieceLength; d += Line.Spacing)
                minRadius = MathF.Min(minRadius, Line.RadiusAt((int)MathF.Round(d / Line.Spacing)));
            var box = new OrientedBox(new Pose(middle.Position + middle.Up * 2f, FacingForward(middle)),
                new Vector3(Layout.RoadWidth + 2 * Layout.KerbWidth + 6f, 4f, pieceLength + ZoneOverlap));
            BrakeZones.Add(new BrakeZoneVolume(box, MathF.Round(ZoneBands[band] * 3.6f), minRadius));
        }
    }

    // ---- scenery ------------------------------------------------------------------------------

    void PlaceScenery()
    {
        var random = new Random(Layout.Seed * 7919 + 17);
        var index = new SampleGrid(Line, 24f);
        var terrain = Terrain;
        var clearance = BarrierOffset + 7f;

        // Grandstands along the main straight, facing the road.
        for (var i = 0; i < 3; i++)
        {
            var s = Line.At(Line.Length - 30f - i * 26f);
            var position = FlatAcross(s, -(BarrierOffset + 9f));
            position.Y = terrain.SampleHeight(position.X, position.Z);
            var yaw = MathF.Atan2(s.Right.X, s.Right.Z) * Rotations.Rad2Deg;
            Scenery.Add(new SceneryPiece(SceneryKind.Grandstand, position, yaw, 1f, i));
        }

        PlaceRows();

        var (primary, secondary) = Layout.Scenery switch
        {
            TrackScenery.Forest => (SceneryKind.Pine, SceneryKind.Rock),
            TrackScenery.Canyon => (SceneryKind.Rock, SceneryKind.Cactus),
            TrackScenery.Harbour => (SceneryKind.Tree, SceneryKind.Container),
            TrackScenery.Town => (SceneryKind.TownHouse, SceneryKind.Tree),
            TrackScenery.Alpine => (SceneryKind.SnowPine, SceneryKind.Rock),
            TrackScenery.Desert => (SceneryKind.Cactus, SceneryKind.Rock),
            TrackScenery.Stadium => (SceneryKind.Tree, SceneryKind.Tent),
            _ => (SceneryKind.Tree, SceneryKind.Tent),
        };
        var target = Layout.Scenery switch
        {
            TrackScenery.Forest or TrackScenery.Alpine => 900,
            TrackScenery.Desert => 360,
            _ => 520,
        };
        var attempts = 0;
        var placed = 0;
        while (placed < target && attempts++ < target * 20)
        {
            var x = terrain.Origin.X + (float)random.NextDouble() * terrain.Width;
            var z = terrain.Origin.Z + (float)random.NextDouble() * terrain.Length;
            var (_, lateral) = index.Nearest(new Vector3(x, 0, z));
            var distance = MathF.Abs(lateral);
            if (distance < clearance)
                continue;
            // Denser close to the track, thinning out toward the edge of the world.
            if (random.NextDouble() > 1.2 - distance / 180.0)
                continue;
            var kind = random.NextDouble() < 0.8 ? primary : secondary;
            if (Layout.Scenery == TrackScenery.Harbour && distance > 70f && random.NextDouble() < 0.35)
                kind = SceneryKind.Building;
            var position = new Vector3(x, terrain.SampleHeight(x, z), z);
            var yaw = (float)random.NextDouble() * 360f;
            // A town's houses stand square to each other, in blocks.
            if (kind == SceneryKind.TownHouse)
                yaw = MathF.Round(yaw / 90f) * 90f;
            Scenery.Add(new SceneryPiece(kind, position, yaw, 0.75f + (float)random.NextDouble() * 0.6f, random.Next(4)));
            placed++;
        }
    }
}
