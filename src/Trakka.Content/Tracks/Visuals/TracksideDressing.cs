using System.Numerics;
using Trakka.Content.Scenery;
using Trakka.Platform.Rendering;

namespace Trakka.Content.Tracks.Visuals;

/// <summary>
/// Dressing made from the circuit itself: a gantry over the start and finish line, the pit
/// building along the main straight (across from the grandstands), a billboard on the outside
/// of each braking zone facing the cars that brake there, and marshal posts round the lap.
/// </summary>
internal static class TracksideDressing
{
    const float GantryHeight = 7.6f;
    const float PitLength = 48f;
    const int MostBillboards = 8;
    const float MarshalSpacing = 330f;

    /// <summary>The dressing of a circuit (heights are set later, on the ground).</summary>
    internal static IEnumerable<PlacedModel> Place(TrackGeometry geometry, SampleGrid lines, float allowed)
    {
        var line = geometry.Line;
        var finish = line[0];
        var span = 2f * (geometry.BarrierOffset + 2.2f);
        yield return new PlacedModel(null, Gantry(span), finish.Position, Heading(finish.Forward), 1f, Color.White, spansTrack: true);

        var pit = Shared("Pit building", () => DressingModels.PitBuilding(PitLength));
        var pitSample = line.At(line.Length - 45f);
        var pitPosition = Across(pitSample, allowed + 7.5f);
        var pitModel = new PlacedModel(null, pit, pitPosition, Heading(-Flat(pitSample.Right)), 1f, Color.White);
        if (SceneryLayout.MinimumDistance(lines, pitModel.Footprint) >= allowed)
            yield return pitModel;

        var billboards = new List<Vector3>();
        foreach (var zone in geometry.BrakeZones.Take(MostBillboards))
        {
            var center = line.NearestIndex(zone.Box.Pose.Position);
            var start = line[center - (int)(zone.Box.Size.Z / 2f / line.Spacing)];
            var corner = line[center + (int)((zone.Box.Size.Z / 2f + 20f) / line.Spacing)];
            // The outside of the corner: left of a right-hand turn.
            var outside = corner.Curvature > 0f ? -1f : 1f;
            var towardRoad = -outside * Flat(start.Right);
            var facing = Vector3.Normalize(-Flat(start.Forward) + towardRoad * 0.8f);
            var variant = billboards.Count;
            var board = new PlacedModel(null, Billboard(variant), Across(start, outside * (allowed + 2f)), Heading(facing), 1f, Color.White);
            for (var push = 0; push < 3 && SceneryLayout.MinimumDistance(lines, board.Footprint) < allowed; push++)
                board = board with { Position = board.Position - towardRoad * 1.5f };
            if (SceneryLayout.MinimumDistance(lines, board.Footprint) < allowed)
                continue;
            billboards.Add(board.Position);
            yield return board;
        }

        var post = Shared("Marshal post", DressingModels.MarshalPost);
        var side = 1f;
        for (var d = MarshalSpacing / 2f; d < line.Length - 120f; d += MarshalSpacing)
        {
            var s = line.At(d);
            side = -side;
            var position = Across(s, side * (allowed + 2.2f));
            if (billboards.Any(b => Vector3.Distance(b, position) < 40f))
                continue;
            var model = new PlacedModel(null, post, position, Heading(-side * Flat(s.Right)), 1f, Color.White);
            if (SceneryLayout.MinimumDistance(lines, model.Footprint) >= allowed)
                yield return model;
        }
    }

    /// <summary>The street lamps and floodlight towers, turned toward the road they light (the tunnels' lamps are part of the tunnels).</summary>
    internal static IEnumerable<PlacedModel> Lamps(TrackGeometry geometry)
    {
        foreach (var lamp in geometry.Lamps)
        {
            var model = lamp.Kind switch
            {
                LampKind.Street => Shared("Street lamp", () => TownModels.StreetLamp(TrackGeometry.StreetLampHeight, TrackGeometry.StreetLampReach)),
                LampKind.Floodlight => Shared("Floodlight tower", () => TownModels.Floodlight(TrackGeometry.FloodlightHeight)),
                _ => null,
            };
            if (model == null)
                continue;
            var toward = lamp.Aim - lamp.Foot;
            yield return new PlacedModel(null, model, lamp.Foot, Heading(toward with { Y = 0f }), 1f, Color.White, spansTrack: true);
        }
    }

    /// <summary>Heading (degrees, 0 along +Z, positive toward +X) of a ground direction.</summary>
    public static float Heading(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;

    static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));

    static Vector3 Across(CenterSample s, float lateral) => s.Position + Flat(s.Right) * lateral;

    // Made once and shared between builds, like the scenery models.
    static readonly Dictionary<string, Mesh> made = [];

    static Mesh Shared(string key, Func<Mesh> make)
    {
        lock (made)
        {
            if (!made.TryGetValue(key, out var mesh))
                made[key] = mesh = make();
            return mesh;
        }
    }

    static Mesh Gantry(float span)
    {
        var rounded = MathF.Round(span * 10f) / 10f;
        return Shared($"Gantry {rounded}", () => DressingModels.Gantry(rounded, GantryHeight));
    }

    static Mesh Billboard(int variant)
    {
        var key = variant % DressingModels.BillboardVariants;
        return Shared($"Billboard {key}", () => DressingModels.Billboard(key));
    }
}
