using System.Numerics;
using Trakka.Content.Scenery;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Rendering;

namespace Trakka.Content.Tracks.Visuals;

/// <summary>
/// One shared model placed in the world: a kind of scenery, or dressing (no kind), with its
/// meshes by level of detail (<see cref="ModelDetail"/>; one alone serves at every distance).
/// Only the start gantry and the lamps that lean over the road <see cref="SpansTrack"/>.
/// </summary>
public readonly record struct PlacedModel(SceneryKind? Kind, Mesh[] Levels, Vector3 Position, float Yaw, float Scale, Color Tint, bool SpansTrack = false)
{
    /// <summary>A model with one mesh for every distance.</summary>
    public PlacedModel(SceneryKind? kind, Mesh model, Vector3 position, float yaw, float scale, Color tint, bool spansTrack = false)
        : this(kind, [model], position, yaw, scale, tint, spansTrack)
    {
    }

    /// <summary>The mesh seen close by.</summary>
    public Mesh Model => Levels[0];

    /// <summary>The mesh at a level of detail.</summary>
    public Mesh At(ModelDetail detail) => Levels[Math.Min((int)detail, Levels.Length - 1)];

    /// <summary>True for built things (drawn as far as the camera sees); false for plants and rocks.</summary>
    public bool IsStructure => Kind is not { } kind || SceneryModels.IsStructure(kind);

    /// <summary>The model-to-world matrix (row-vector convention).</summary>
    public Matrix4x4 Matrix =>
        Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(0f, Yaw, 0f)) * Matrix4x4.CreateTranslation(Position);

    /// <summary>The ground the model covers.</summary>
    public Footprint Footprint => Footprint.Of(Model.Bounds, Position, Yaw, Scale);
}

/// <summary>
/// Where the scenery of a circuit goes, as drawn: the geometry's <see cref="SceneryPiece"/> list
/// made presentable, with the look's extra trees away from the track and the track-side
/// dressing. Everything stays behind the barriers (a piece too close moves out or shrinks, or is
/// left out); built things do not overlap, beyond touching at their edges (one that lands on
/// another slides along a little), and plants do not grow through them; nothing but the start
/// gantry stands close in front of a camera viewpoint; each piece sits on the drawn terrain with
/// no gap under it; containers and buildings line up square with each other as on a quay, and
/// some containers are stacked two high.
/// </summary>
public static class SceneryLayout
{
    /// <summary>Free ground kept between the barrier's road face and any scenery: the wall itself and a little air.</summary>
    public const float BarrierMargin = 1.2f;

    /// <summary>How far built things may reach into each other at their edges: stands along a bend meet at their back corners.</summary>
    public const float Touching = 1f;

    /// <summary>Extra trees of a look stand at least this far from the centre line, where the woods can be thick.</summary>
    public const float InfillDistance = 55f;

    const float ViewpointClearance = 12f;

    /// <summary>The placed models of a circuit, dressing first.</summary>
    public static List<PlacedModel> Place(TrackGeometry geometry, TrackLook look)
    {
        var terrain = geometry.Terrain;
        var lines = new SampleGrid(geometry.Line, 20f);
        var allowed = geometry.BarrierOffset + BarrierMargin;
        var placed = new List<PlacedModel>();
        var occupied = new List<Footprint>();

        foreach (var model in TracksideDressing.Place(geometry, lines, allowed).Concat(TracksideDressing.Lamps(geometry)))
        {
            var footprint = model.Footprint;
            if (Overlaps(occupied, footprint) || (!model.SpansTrack && NearViewpoint(geometry, footprint)))
                continue;
            occupied.Add(footprint);
            placed.Add(model with { Position = OnGround(terrain, model.Position, footprint, model.IsStructure) });
        }

        // Structures first, so plants give way to them and not the other way round.
        var order = geometry.Scenery.Concat(Infill(geometry, look, lines))
            .Select((piece, index) => (piece, index))
            .OrderBy(e => SceneryModels.IsStructure(e.piece.Kind) ? 0 : 1)
            .ThenBy(e => e.index);
        foreach (var (piece, index) in order)
        {
            var kind = piece.Kind;
            var variant = piece.Variant;
            var levels = SceneryModels.Levels(kind, variant);
            var model = levels[0];
            var (yaw, scale) = Presented(piece, index, look);
            var tint = Tint(kind, look, index);
            var position = piece.Position;
            var footprint = Footprint.Of(model.Bounds, position, yaw, scale);
            var clearance = MinimumDistance(lines, footprint);
            if (clearance < allowed)
            {
                if (SceneryModels.IsStructure(kind))
                {
                    // Move it straight away from the road by what it lacks.
                    var (nearest, _) = lines.Closest(footprint.Center.X, footprint.Center.Y);
                    var from = geometry.Line[nearest].Position;
                    var away = new Vector2(footprint.Center.X - from.X, footprint.Center.Y - from.Z);
                    if (away.LengthSquared() < 1e-4f)
                        continue;
                    away = Vector2.Normalize(away) * (allowed - clearance + 0.5f);
                    position += new Vector3(away.X, 0f, away.Y);
                }
                else
                {
                    var spare = lines.Closest(footprint.Center.X, footprint.Center.Y).distance - allowed;
                    var shrunk = scale * spare / MathF.Max(0.1f, footprint.Radius);
                    if (shrunk < scale * 0.6f)
                        continue;
                    scale = shrunk;
                }
                footprint = Footprint.Of(model.Bounds, position, yaw, scale);
                if (MinimumDistance(lines, footprint) < allowed)
                    continue;
            }
            if (SceneryModels.IsStructure(kind))
            {
                // Slide it sideways a little when it lands on another (stands along a bend close up).
                if (Overlaps(occupied, footprint) && !Slid(lines, allowed, occupied, model, yaw, scale, ref position, ref footprint))
                    continue;
                occupied.Add(footprint);
            }
            else if (Crowded(occupied, footprint.Center, footprint.Radius * 0.3f) || NearViewpoint(geometry, footprint))
            {
                continue;
            }
            var ground = OnGround(terrain, position, footprint, SceneryModels.IsStructure(kind) || kind == SceneryKind.Rock);
            placed.Add(new PlacedModel(kind, levels, ground, yaw, scale, tint));

            if (kind == SceneryKind.Container && Noise.Hash(index, 5, geometry.Layout.Seed) % 100 < 35)
            {
                var upper = variant + 1 + index % 3;
                var lift = new Vector3(0f, StructureModels.ContainerSize.Y + 0.3f, 0f);
                placed.Add(new PlacedModel(kind, SceneryModels.Levels(kind, upper), ground + lift, yaw + (index % 2 == 0 ? 0f : 180f), 1f, Color.White));
            }
        }
        return placed;
    }

    static bool Slid(SampleGrid lines, float allowed, List<Footprint> occupied, Mesh model, float yaw, float scale, ref Vector3 position, ref Footprint footprint)
    {
        var axis = new Vector3(footprint.AxisX.X, 0f, footprint.AxisX.Y);
        foreach (var shift in new[] { 2f, -2f, 4f, -4f, 6f, -6f })
        {
            var moved = position + axis * shift;
            var candidate = Footprint.Of(model.Bounds, moved, yaw, scale);
            if (!Overlaps(occupied, candidate) && MinimumDistance(lines, candidate) >= allowed)
            {
                position = moved;
                footprint = candidate;
                return true;
            }
        }
        return false;
    }

    /// <summary>The look's extra trees, scattered over the terrain away from the track.</summary>
    static IEnumerable<SceneryPiece> Infill(TrackGeometry geometry, TrackLook look, SampleGrid lines)
    {
        if (look.FarTrees is not { } kind || look.InfillTrees == 0)
            yield break;
        var terrain = geometry.Terrain;
        var random = new Random(geometry.Layout.Seed * 131 + 3);
        for (int made = 0, tries = 0; made < look.InfillTrees && tries < look.InfillTrees * 20; tries++)
        {
            var x = terrain.Origin.X + (float)random.NextDouble() * terrain.Width;
            var z = terrain.Origin.Z + (float)random.NextDouble() * terrain.Length;
            if (lines.Closest(x, z).distance < InfillDistance)
                continue;
            made++;
            yield return new SceneryPiece(kind, new Vector3(x, 0f, z), (float)random.NextDouble() * 360f, 0.8f + (float)random.NextDouble() * 0.6f, random.Next(4));
        }
    }

    /// <summary>The smallest ground distance from the centre line to any sampled point of the footprint.</summary>
    internal static float MinimumDistance(SampleGrid lines, in Footprint footprint)
    {
        Span<Vector2> points = stackalloc Vector2[Footprint.SampleCount];
        footprint.SamplePoints(points);
        var least = float.MaxValue;
        foreach (var p in points)
            least = MathF.Min(least, lines.Closest(p.X, p.Y).distance);
        return least;
    }

    /// <summary>
    /// Where a model stands: on the drawn surface under its origin (plants, whose trunks reach below
    /// it), or at the lowest ground under its footprint (built things, whose walls carry on below
    /// their origin, and rocks, which are flat underneath), so nothing hangs in the air.
    /// </summary>
    static Vector3 OnGround(TerrainGrid terrain, Vector3 position, in Footprint footprint, bool wide)
    {
        if (!wide)
            return position with { Y = TerrainMesher.SurfaceHeight(terrain, position.X, position.Z) };
        Span<Vector2> points = stackalloc Vector2[Footprint.SampleCount];
        footprint.SamplePoints(points);
        var lowest = float.MaxValue;
        foreach (var p in points)
            lowest = MathF.Min(lowest, TerrainMesher.SurfaceHeight(terrain, p.X, p.Y));
        return position with { Y = lowest };
    }

    static (float yaw, float scale) Presented(SceneryPiece piece, int index, TrackLook look)
    {
        switch (piece.Kind)
        {
            case SceneryKind.Container:
            case SceneryKind.Building:
                // Square to each other, as on a quay; containers come in one size.
                var square = MathF.Round(piece.Yaw / 90f) * 90f + (Noise.Hash(index, 1, 0) % 7 - 3);
                return (square, piece.Kind == SceneryKind.Container ? 1f : 0.9f + (piece.Scale - 0.75f) * 0.35f);
            case SceneryKind.Grandstand:
            case SceneryKind.TownHouse:
                return (piece.Yaw, 1f);
            case SceneryKind.Tent:
                return (piece.Yaw, 0.9f + (piece.Scale - 0.75f) * 0.3f);
            case SceneryKind.Rock:
                return (piece.Yaw, piece.Scale * look.RockScale);
            default:
                return (piece.Yaw, piece.Scale);
        }
    }

    static Color Tint(SceneryKind kind, TrackLook look, int index)
    {
        var shade = 0.86f + 0.14f * (Noise.Hash(index, 2, 0) % 100 / 100f);
        return kind switch
        {
            SceneryKind.Rock => LowPoly.Shade(look.RockTint, shade),
            SceneryKind.Tree or SceneryKind.Pine or SceneryKind.SnowPine or SceneryKind.Cactus => LowPoly.Shade(Color.White, shade),
            _ => Color.White,
        };
    }

    static bool Overlaps(List<Footprint> occupied, in Footprint footprint)
    {
        var inner = footprint.Inset(Touching);
        foreach (var other in occupied)
        {
            if (other.Inset(Touching).Overlaps(inner))
                return true;
        }
        return false;
    }

    static bool Crowded(List<Footprint> occupied, Vector2 point, float margin)
    {
        foreach (var other in occupied)
        {
            if (other.Contains(point, margin))
                return true;
        }
        return false;
    }

    static bool NearViewpoint(TrackGeometry geometry, in Footprint footprint)
    {
        foreach (var view in geometry.CameraViewpoints)
        {
            if (Vector2.Distance(new Vector2(view.Position.X, view.Position.Z), footprint.Center) < ViewpointClearance + footprint.Radius)
                return true;
        }
        return false;
    }
}
