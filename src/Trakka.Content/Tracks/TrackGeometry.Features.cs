using System.Numerics;
using Trakka.Content.Scenery;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Rendering;

namespace Trakka.Content.Tracks;

/// <summary>A lamp that lights the road: where it stands, where its light is, and the point of the road it lights.</summary>
public readonly record struct TrackLampPost(LampKind Kind, Vector3 Foot, Vector3 Light, Vector3 Aim, float Distance);

// Bridges where the lap crosses over itself, tunnels, lamps and the rows of houses and stands.
public sealed partial class TrackGeometry
{
    /// <summary>
    /// How far a road must pass above another part of the lap where the two cross: room under the
    /// deck for the lower road's traffic, its walls and the chase camera.
    /// </summary>
    public const float CrossingHeight = 7f;

    /// <summary>Thickness of a bridge's deck.</summary>
    public const float DeckThickness = 1.2f;

    /// <summary>Height of a tunnel's ceiling above the road.</summary>
    public const float TunnelHeight = 7.5f;

    // A bridge's deck runs this far past the last sample that passes over the other road, onto the
    // ground there (a touch above it).
    const float BridgeApproach = 4f;
    const float DeckLift = 0.03f;
    const float PillarSpacing = 18f;
    /// <summary>Height of a street lamp's light above the road, and how far its arm reaches over it.</summary>
    public const float StreetLampHeight = 8.5f, StreetLampReach = 3.2f;

    /// <summary>Height of a floodlight tower's mast.</summary>
    public const float FloodlightHeight = 26f;
    const float TunnelLampSpacing = 14f;

    static readonly Color Concrete = new(168, 166, 160);
    static readonly Color ConcreteShade = new(128, 126, 122);
    static readonly Color TunnelWall = new(196, 192, 180);
    static readonly Color TunnelCeiling = new(92, 94, 98);
    static readonly Color PortalBand = new(222, 168, 40);
    static readonly Color TunnelLamp = new(255, 240, 200);

    bool[] onBridge = [];
    bool[] overpass = [];

    /// <summary>True for a sample whose road is carried on a bridge's deck.</summary>
    public bool OnBridge(int sample) => onBridge[Wrap(sample)];

    /// <summary>True for a sample whose road passes over another part of the lap: the bridge's span, without the ends of the deck, which rest on the ground.</summary>
    public bool CrossesOver(int sample) => overpass[Wrap(sample)];

    /// <summary>True for a sample whose road lies on the ground (the ends of a bridge's deck do).</summary>
    public bool OnGround(int sample) => !CrossesOver(sample);

    int Wrap(int sample) => ((sample % onBridge.Length) + onBridge.Length) % onBridge.Length;

    /// <summary>True when some part of the lap is carried over another.</summary>
    public bool HasBridges => Array.IndexOf(onBridge, true) >= 0;

    /// <summary>The bridges' decks (barrier to barrier, with their sides and undersides) and pillars.</summary>
    public MeshData BridgeMesh { get; } = new();

    /// <summary>The top of every bridge's deck, barrier to barrier: the ground a racer drives on off the road.</summary>
    public MeshData BridgeDeck { get; } = new();

    /// <summary>The tunnels' walls, ceilings and portals.</summary>
    public MeshData TunnelMesh { get; } = new();

    /// <summary>The lamps that light the road: street lamps, floodlights and the tunnels' ceiling lights.</summary>
    public List<TrackLampPost> Lamps { get; } = [];

    /// <summary>True when <paramref name="distance"/> along the lap lies in a tunnel (or within <paramref name="margin"/> metres of one).</summary>
    public bool InTunnel(float distance, float margin = 0f)
    {
        foreach (var tunnel in Layout.Tunnels)
        {
            if (Line.Within(tunnel, distance, margin))
                return true;
        }
        return false;
    }

    // ---- crossings ----------------------------------------------------------------------------

    /// <summary>
    /// Finds where the lap passes over itself: samples whose walls would meet those of a part of
    /// the lap far along it, with the height between them for a bridge. The higher road is on a
    /// bridge there, and for <see cref="BridgeApproach"/> metres on either side.
    /// </summary>
    void FindCrossings()
    {
        var count = Line.Count;
        onBridge = new bool[count];
        overpass = new bool[count];
        var near = 2f * BarrierOffset + 4f;
        var skip = (int)MathF.Ceiling((2f * BarrierOffset + 30f) / Line.Spacing);
        var over = overpass;
        for (var a = 0; a < count; a++)
        {
            var pa = Line[a].Position;
            for (var b = a + skip; b < count - skip + a && b < count; b++)
            {
                var pb = Line[b].Position;
                var dx = pa.X - pb.X;
                var dz = pa.Z - pb.Z;
                // The higher the bridge, the further it reaches: the land under it then falls no
                // steeper than one in one from the deck to the road below.
                var rise = MathF.Abs(pa.Y - pb.Y);
                var reach = near + MathF.Max(0f, rise - CrossingHeight);
                if (dx * dx + dz * dz > reach * reach || rise < CrossingHeight)
                    continue;
                over[pa.Y > pb.Y ? a : b] = true;
            }
        }
        var approach = (int)MathF.Ceiling(BridgeApproach / Line.Spacing);
        for (var k = 0; k < count; k++)
        {
            if (!over[k])
                continue;
            for (var d = -approach; d <= approach; d++)
                onBridge[((k + d) % count + count) % count] = true;
        }
    }

    /// <summary>
    /// Under a bridge the land is shaped from the roads on the ground round it: smoothed between
    /// them, and kept below the deck.
    /// </summary>
    void ShapeGroundUnderBridges(TerrainGrid terrain, float flatReach)
    {
        if (!HasBridges)
            return;
        var bridges = new SampleGrid(Line, 24f, k => overpass[k]);
        var ground = new SampleGrid(Line, 24f, OnGround);
        var columns = terrain.Columns + 1;
        var rows = terrain.Rows + 1;
        var cap = new float[columns * rows];
        var free = new bool[columns * rows];
        var zone = BarrierOffset + 40f;
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                var i = r * columns + c;
                cap[i] = float.MaxValue;
                var x = terrain.Origin.X + c * terrain.CellSize;
                var z = terrain.Origin.Z + r * terrain.CellSize;
                var (bridge, toBridge) = bridges.Closest(x, z);
                if (toBridge > zone)
                    continue;
                var (_, toGround) = ground.Closest(x, z);
                free[i] = toGround > flatReach;
                // Under the deck (nearer to it than to any road on the ground): below its underside.
                if (toBridge < BarrierOffset + 3f && toBridge < toGround)
                    cap[i] = RunoffHeight(Line[bridge], 0f) - DeckThickness - 0.6f;
            }
        }
        var heights = terrain.Heights;
        for (var i = 0; i < heights.Length; i++)
            heights[i] = MathF.Min(heights[i], cap[i]);
        var next = (float[])heights.Clone();
        for (var pass = 0; pass < 120; pass++)
        {
            for (var r = 1; r < rows - 1; r++)
            {
                for (var c = 1; c < columns - 1; c++)
                {
                    var i = r * columns + c;
                    if (!free[i])
                        continue;
                    var mean = (heights[i - 1] + heights[i + 1] + heights[i - columns] + heights[i + columns]) * 0.25f;
                    next[i] = MathF.Min(mean, cap[i]);
                }
            }
            Array.Copy(next, heights, heights.Length);
        }
    }

    /// <summary>The decks of the bridges, barrier to barrier, and their pillars down to the ground beside the road below.</summary>
    void BuildBridges()
    {
        foreach (var (first, length) in BridgeRuns())
        {
            // The roads the bridge passes over: every sample on the ground well away along the lap.
            var middle = (first + length / 2) * Line.Spacing;
            var below = new SampleGrid(Line, 24f, k => OnGround(k) && LapGap(k * Line.Spacing, middle) > length * Line.Spacing / 2f + 40f);
            var sinceLast = PillarSpacing / 2f;
            for (var i = 0; i < length; i++)
            {
                var a = Line[first + i];
                var b = Line[first + i + 1];
                Deck(a, b, startCap: i == 0, endCap: i == length - 1);
                sinceLast += Line.Spacing;
                if (sinceLast < PillarSpacing)
                    continue;
                sinceLast = 0f;
                foreach (var side in new[] { -1f, 1f })
                {
                    var lateral = side * (BarrierOffset - 1.5f);
                    var foot = FlatAcross(a, lateral);
                    // Never on the road below, its run-off or its walls.
                    if (below.Closest(foot.X, foot.Z).distance < BarrierOffset + 2.5f)
                        continue;
                    var top = RunoffHeight(a, lateral) + DeckLift - DeckThickness;
                    var bottom = Terrain.SampleHeight(foot.X, foot.Z) - 0.5f;
                    if (top - bottom > 1f)
                        Pillar(foot with { Y = bottom }, top - bottom, a.Forward);
                }
            }
        }
    }

    /// <summary>The runs of samples on a bridge: the first sample of each and how many there are.</summary>
    List<(int First, int Length)> BridgeRuns()
    {
        var runs = new List<(int, int)>();
        var count = Line.Count;
        var start = Array.FindIndex(onBridge, b => !b);
        if (start < 0)
            return runs;
        var runStart = -1;
        for (var i = 1; i <= count; i++)
        {
            var k = start + i;
            var on = onBridge[k % count];
            if (on && runStart < 0)
                runStart = k;
            if (!on && runStart >= 0)
            {
                runs.Add((runStart % count, k - runStart));
                runStart = -1;
            }
        }
        return runs;
    }

    /// <summary>The distance between two points of the lap, the shorter way round.</summary>
    float LapGap(float a, float b)
    {
        var gap = MathF.Abs(a - b) % Line.Length;
        return MathF.Min(gap, Line.Length - gap);
    }

    /// <summary>One stretch of deck between two samples: the top in three bands (run-off, road, run-off), the underside, the sides and, at the ends, the end faces.</summary>
    void Deck(CenterSample a, CenterSample b, bool startCap, bool endCap)
    {
        var edge = BarrierOffset + 0.8f;
        float[] across = [-edge, -(HalfRoad + Layout.KerbWidth), HalfRoad + Layout.KerbWidth, edge];
        for (var band = 0; band < across.Length - 1; band++)
        {
            var (l, r) = (across[band], across[band + 1]);
            var tl = OnRunoff(a, l, DeckLift);
            var tr = OnRunoff(a, r, DeckLift);
            var tl2 = OnRunoff(b, l, DeckLift);
            var tr2 = OnRunoff(b, r, DeckLift);
            // Facing up: left to right across, then forward.
            BridgeDeck.AddFlatQuad(tl, tl2, tr2, tr, Concrete);
            BridgeMesh.AddFlatQuad(tl, tl2, tr2, tr, Concrete);
        }
        var down = Vector3.UnitY * DeckThickness;
        var la = OnRunoff(a, -edge, DeckLift);
        var ra = OnRunoff(a, edge, DeckLift);
        var lb = OnRunoff(b, -edge, DeckLift);
        var rb = OnRunoff(b, edge, DeckLift);
        BridgeMesh.AddFlatQuad(la - down, ra - down, rb - down, lb - down, ConcreteShade);
        BridgeMesh.AddFlatQuad(la - down, lb - down, lb, la, ConcreteShade);
        BridgeMesh.AddFlatQuad(ra - down, ra, rb, rb - down, ConcreteShade);
        if (startCap)
            BridgeMesh.AddFlatQuad(la - down, la, ra, ra - down, ConcreteShade);
        if (endCap)
            BridgeMesh.AddFlatQuad(lb - down, rb - down, rb, lb, ConcreteShade);
    }

    void Pillar(Vector3 foot, float height, Vector3 forward)
    {
        var f = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z)) * 0.8f;
        var r = new Vector3(f.Z, 0f, -f.X);
        var up = Vector3.UnitY * height;
        Vector3[] corners = [foot - f - r, foot + f - r, foot + f + r, foot - f + r];
        for (var i = 0; i < 4; i++)
        {
            var p = corners[i];
            var q = corners[(i + 1) % 4];
            BridgeMesh.AddFlatQuad(p, p + up, q + up, q, i % 2 == 0 ? Concrete : ConcreteShade);
        }
    }

    // ---- tunnels ------------------------------------------------------------------------------

    /// <summary>Walls up to a ceiling over each tunnel's stretch, portals at its ends, and strip lights along the ceiling.</summary>
    void BuildTunnels()
    {
        foreach (var tunnel in Layout.Tunnels)
        {
            var (start, length) = Line.Stretch(tunnel);
            var first = (int)MathF.Round(start / Line.Spacing);
            var samples = Math.Max(1, (int)MathF.Round(length / Line.Spacing));
            var wall = BarrierOffset + 0.05f;
            var outer = BarrierOffset + 1.6f;
            for (var i = 0; i < samples; i++)
            {
                var a = Line[first + i];
                var b = Line[first + i + 1];
                var roofA = a.Position.Y + TunnelHeight;
                var roofB = b.Position.Y + TunnelHeight;
                foreach (var side in new[] { -1f, 1f })
                {
                    var fa = OnRunoff(a, side * wall, -0.3f);
                    var fb = OnRunoff(b, side * wall, -0.3f);
                    var ta = fa with { Y = roofA };
                    var tb = fb with { Y = roofB };
                    // The inner face toward the road; the outer face away from it.
                    if (side < 0f)
                        TunnelMesh.AddFlatQuad(fa, ta, tb, fb, TunnelWall);
                    else
                        TunnelMesh.AddFlatQuad(fa, fb, tb, ta, TunnelWall);
                    var oa = FlatAcross(a, side * outer) with { Y = fa.Y };
                    var ob = FlatAcross(b, side * outer) with { Y = fb.Y };
                    var oat = oa with { Y = roofA + 1f };
                    var obt = ob with { Y = roofB + 1f };
                    if (side < 0f)
                        TunnelMesh.AddFlatQuad(oa, ob, obt, oat, ConcreteShade);
                    else
                        TunnelMesh.AddFlatQuad(oa, oat, obt, ob, ConcreteShade);
                }
                var la = FlatAcross(a, -outer);
                var ra = FlatAcross(a, outer);
                var lb = FlatAcross(b, -outer);
                var rb = FlatAcross(b, outer);
                // The ceiling, seen from below, and the roof above it.
                TunnelMesh.AddFlatQuad(la with { Y = roofA }, ra with { Y = roofA }, rb with { Y = roofB }, lb with { Y = roofB }, TunnelCeiling);
                TunnelMesh.AddFlatQuad(la with { Y = roofA + 1f }, lb with { Y = roofB + 1f }, rb with { Y = roofB + 1f }, ra with { Y = roofA + 1f }, ConcreteShade);
            }
            Portal(Line[first], facing: -1f, outer);
            Portal(Line[first + samples], facing: 1f, outer);
            for (var d = TunnelLampSpacing / 2f; d < length; d += TunnelLampSpacing)
            {
                var s = Line.At(start + d);
                var light = s.Position + Vector3.UnitY * (TunnelHeight - 0.3f);
                Lamps.Add(new TrackLampPost(LampKind.Tunnel, light, light, s.Position, s.Distance));
                // The lamp itself: a bright panel under the ceiling, along the road.
                var along = Vector3.Normalize(new Vector3(s.Forward.X, 0f, s.Forward.Z));
                var side = new Vector3(along.Z, 0f, -along.X) * 0.35f;
                var c = s.Position + Vector3.UnitY * (TunnelHeight - 0.02f);
                TunnelMesh.AddFlatQuad(c - along * 1.2f - side, c - along * 1.2f + side, c + along * 1.2f + side, c + along * 1.2f - side, TunnelLamp);
            }
        }
    }

    /// <summary>A portal: the face of the tunnel's end over its mouth, with a painted band; <paramref name="facing"/> −1 faces the traffic coming in.</summary>
    void Portal(CenterSample s, float facing, float outer)
    {
        var roof = s.Position.Y + TunnelHeight;
        var l = FlatAcross(s, -outer - 2f);
        var r = FlatAcross(s, outer + 2f);
        var forward = Vector3.Normalize(new Vector3(s.Forward.X, 0f, s.Forward.Z)) * (0.02f * facing);
        var (bottom, top) = (roof - 0.4f, roof + 2.6f);
        var bl = l with { Y = bottom } + forward;
        var br = r with { Y = bottom } + forward;
        var tl = l with { Y = top } + forward;
        var tr = r with { Y = top } + forward;
        var bandTop = bottom + 0.8f;
        if (facing < 0f)
        {
            TunnelMesh.AddFlatQuad(bl, tl, tr, br, ConcreteShade);
            TunnelMesh.AddFlatQuad(bl + forward, bl with { Y = bandTop } + forward, br with { Y = bandTop } + forward, br + forward, PortalBand);
        }
        else
        {
            TunnelMesh.AddFlatQuad(bl, br, tr, tl, ConcreteShade);
            TunnelMesh.AddFlatQuad(bl + forward, br + forward, br with { Y = bandTop } + forward, bl with { Y = bandTop } + forward, PortalBand);
        }
    }

    // ---- lamps --------------------------------------------------------------------------------

    /// <summary>Street lamps behind the walls, leaning over the road, or floodlight towers, as the layout asks.</summary>
    void PlaceLamps()
    {
        if (Layout.Lamps is not { } lamps || lamps.Spacing <= 0f)
            return;
        var lines = new SampleGrid(Line, 20f);
        var side = 1f;
        for (var d = lamps.Spacing / 2f; d < Line.Length - lamps.Spacing / 3f; d += lamps.Spacing)
        {
            side = -side;
            if (InTunnel(d, 10f))
                continue;
            var s = Line.At(d);
            if (OnBridge((int)MathF.Round(d / Line.Spacing)))
                continue;
            var (lateral, height, reach) = lamps.Kind == LampKind.Floodlight
                ? (BarrierOffset + 9f, FloodlightHeight, 0f)
                : (BarrierOffset + SceneryLayoutMargin + 0.6f, StreetLampHeight, StreetLampReach);
            var foot = FlatAcross(s, side * lateral);
            // Behind this road's wall and clear of every other part of the lap.
            if (lines.Closest(foot.X, foot.Z).distance < lateral - 0.5f)
                continue;
            foot.Y = Terrain.SampleHeight(foot.X, foot.Z);
            var light = FlatAcross(s, side * (lateral - reach)) with { Y = s.Position.Y + height };
            var aim = lamps.Kind == LampKind.Floodlight ? Line.At(d + 25f).Position : FlatAcross(s, side * (lateral - reach)) with { Y = s.Position.Y };
            Lamps.Add(new TrackLampPost(lamps.Kind, foot, light, aim, d));
        }
    }

    // Scenery keeps this far behind the barrier's face (as the visuals place it).
    const float SceneryLayoutMargin = 1.2f;

    // ---- rows of houses and stands ------------------------------------------------------------

    /// <summary>A town's streets lined with houses facing the road; a stadium's straights lined with stands.</summary>
    void PlaceRows()
    {
        var (kind, spacing, depth, side) = Layout.Scenery switch
        {
            TrackScenery.Town => (SceneryKind.TownHouse, 11f, 6.5f, 0f),
            TrackScenery.Stadium => (SceneryKind.Grandstand, 26f, 9f, -1f),
            _ => (SceneryKind.Tree, 0f, 0f, 0f),
        };
        if (spacing <= 0f)
            return;
        var variant = 0;
        var lines = new SampleGrid(Line, 20f);
        var lateral = BarrierOffset + SceneryLayoutMargin + depth;
        for (var d = 60f; d < Line.Length - 140f; d += spacing)
        {
            var k = (int)MathF.Round(d / Line.Spacing);
            if (InTunnel(d, 12f) || OnBridge(k) || (kind == SceneryKind.Grandstand && Line.RadiusAt(k) < 300f))
                continue;
            var s = Line[k];
            foreach (var sign in side == 0f ? new[] { -1f, 1f } : [side])
            {
                // Not on the inside of a bend, where the row would crowd into itself, nor where
                // another street runs close behind, nor in front of a camera viewpoint.
                var inside = MathF.Sign(s.Curvature) == sign;
                if (inside && Line.RadiusAt(k) < 100f)
                    continue;
                var position = FlatAcross(s, sign * lateral);
                if (lines.Closest(position.X, position.Z).distance < lateral - 0.5f || NearAViewpoint(position, 20f))
                    continue;
                position.Y = Terrain.SampleHeight(position.X, position.Z);
                // Facing the road: the model's front (+Z) turned toward the centre line.
                var toward = -sign * Vector3.Normalize(new Vector3(s.Right.X, 0f, s.Right.Z));
                var yaw = MathF.Atan2(toward.X, toward.Z) * Rotations.Rad2Deg;
                Scenery.Add(new SceneryPiece(kind, position, yaw, 1f, variant++));
            }
        }
    }

    bool NearAViewpoint(Vector3 position, float distance)
    {
        foreach (var view in CameraViewpoints)
        {
            var dx = view.Position.X - position.X;
            var dz = view.Position.Z - position.Z;
            if (dx * dx + dz * dz < distance * distance)
                return true;
        }
        return false;
    }

    // ---- viewpoints ---------------------------------------------------------------------------

    /// <summary>
    /// A cinematic viewpoint for the stretch at <paramref name="distance"/>: beside the road behind
    /// the wall, looking up the road; in a tunnel, under its ceiling by the wall.
    /// </summary>
    Pose? Viewpoint(float distance, float side)
    {
        var s = Line.At(distance);
        var ahead = Line.At(distance + 30f).Position;
        Vector3 eye;
        if (InTunnel(distance, 4f))
        {
            if (!InTunnel(distance + 30f))
                return null;
            eye = FlatAcross(s, side * (HalfRoad + 1f)) + Vector3.UnitY * (TunnelHeight - 1.5f);
        }
        else if (InTunnel(distance + 30f, 4f))
        {
            return null;
        }
        else
        {
            eye = FlatAcross(s, side * (BarrierOffset + 6f)) + Vector3.UnitY * 5f;
        }
        return new Pose(eye, Rotations.LookRotation(ahead - eye, Vector3.UnitY));
    }
}
