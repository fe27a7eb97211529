/*
 * Checks the computed shape of the circuits without loading a scene: first rules that hold for
 * each circuit in the catalog, then features that single circuits must offer. Build turns a layout
 * into its geometry once and shares the result through a static cache, so tests must only read it.
 * Most checks walk the samples of the centre line, take points across the road along a sample's
 * Right vector, and compare them with the terrain, barriers, brake zones or lamps. Distances run
 * from the start line around the closed lap, so a place just behind the line has a distance close
 * to the full length.
 */
using System.Numerics;
using Trakka.Content.Tracks;

namespace Trakka.Tests.Content;

public sealed class TrackGeometryTests
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test case, and an instance
    /// field would build the same circuit again every time.
    /// </summary>
    static readonly Dictionary<string, TrackGeometry> built = [];

    static TrackGeometry Build(TrackLayout layout)
    {
        // The geometry is built inside the lock, so two callers can never build the same circuit
        // twice. The key is the layout's name: two layouts with one name would share the first
        // one's geometry.
        lock (built)
        {
            if (!built.TryGetValue(layout.Name, out var geometry))
                built[layout.Name] = geometry = new TrackGeometry(layout);
            return geometry;
        }
    }

    /// <summary>
    /// The cases are names and not layouts, so the test runner can list each circuit as a case of
    /// its own. ByName turns a name back into the geometry and throws unless exactly one layout has
    /// it.
    /// </summary>
    public static TheoryData<string> TrackNames => [.. TrackCatalog.All.Select(t => t.Name)];

    static TrackGeometry ByName(string name) => Build(TrackCatalog.All.Single(t => t.Name == name));

    [Theory]
    [MemberData(nameof(TrackNames))]
    public void Every_circuit_has_a_raceable_shape(string name)
    {
        var g = ByName(name);
        Assert.InRange(g.Line.Length, 1000f, 3000f);
        Assert.InRange(g.Layout.RoadWidth, 10f, 14f);

        // No part of the circuit comes so close to another that their barriers would cross, but
        // where one passes over the other, high enough for a bridge.
        var line = g.Line;
        // Samples close along the road are naturally close on the ground, so this many are skipped
        // on either side. With barriers 10 m out and samples 2 m apart it is (20 + 30) / 2 = 25
        // samples.
        var reach = (int)MathF.Ceiling((2 * g.BarrierOffset + 30f) / line.Spacing);
        for (var a = 0; a < line.Count; a += 2)
        {
            // The upper bound leaves out the neighbours that lie behind sample a around the lap.
            // With 1000 samples, a reach of 25 and a = 100, b runs from 125 to below 1075, so the
            // line's indexer has to wrap past its end.
            for (var b = a + reach; b < line.Count - reach + a; b += 2)
            {
                var pa = line[a].Position;
                var pb = line[b].Position;
                var ground = Vector2.Distance(new Vector2(pa.X, pa.Z), new Vector2(pb.X, pb.Z));
                if (MathF.Abs(pa.Y - pb.Y) >= TrackGeometry.CrossingHeight)
                    continue;
                Assert.True(ground > 2 * g.BarrierOffset + 2f, $"{name}: samples {a} and {b} are only {ground:0.0} m apart");
            }
        }
    }

    [Theory]
    [MemberData(nameof(TrackNames))]
    public void Race_content_sits_on_the_road_in_driving_order(string name)
    {
        var g = ByName(name);
        Assert.True(g.RacingLine.Count >= 16);
        Assert.True(Vector3.Distance(g.RacingLine[0], g.Line[0].Position) < 1f);
        // The first gap sets the measure and the others may differ by 30 percent, so the nodes
        // have to be evenly spread without being exactly equidistant.
        var spacing = Vector3.Distance(g.RacingLine[0], g.RacingLine[1]);
        for (var i = 1; i < g.RacingLine.Count; i++)
            Assert.InRange(Vector3.Distance(g.RacingLine[i - 1], g.RacingLine[i]), spacing * 0.7f, spacing * 1.3f);

        // A full field of 20, two abreast, reaches some 96 m back from the line.
        Assert.Equal(TrackGeometry.GridSize, g.GridSlots.Count);
        foreach (var slot in g.GridSlots)
        {
            var nearest = g.Line.NearestIndex(slot.Position);
            // The line starts at distance 0, so a slot 30 m behind it on a 2000 m lap is nearest
            // to 1970 and gives 30. A slot wrongly placed 10 m past the line would give 1990 and
            // fail the upper bound.
            var distanceBehind = g.Line.Length - g.Line[nearest].Distance;
            // A racer's look-ahead point rests up to 25 m ahead of it and registers the line's
            // node within 10 m: from closer than 15 m the first lap would never count.
            Assert.InRange(distanceBehind, 15f, 110f);
            Assert.True(Vector3.Distance(slot.Position, g.Line[nearest].Position) < g.HalfRoad);
        }
        var trial = g.Line[g.Line.NearestIndex(g.TimeTrialStart.Position)];
        Assert.InRange(g.Line.Length - trial.Distance, 50f, 150f);

        Assert.Contains(g.Checkpoints, c => c.IsSpeedTrap);
        Assert.Contains(g.Checkpoints, c => !c.IsSpeedTrap);
        // A racer passing wide on the run-off still crosses the line and the checkpoints.
        Assert.All(g.Checkpoints.Select(c => c.Box).Append(g.FinishLine), box => Assert.True(box.Size.X >= 2f * g.BarrierOffset));
        Assert.NotEmpty(g.BrakeZones);
        Assert.All(g.BrakeZones, z => Assert.InRange(z.TargetSpeedKph, 40f, 300f));
        // Each zone is centred on the road, so one displaced sideways by more than 3 m is caught
        // even if its speed is right.
        Assert.All(g.BrakeZones, z => Assert.True(Vector3.Distance(z.Box.Pose.Position, g.Line[g.Line.NearestIndex(z.Box.Pose.Position)].Position) < 3f));
        Assert.NotEmpty(g.NitroTriggers);
        Assert.NotEmpty(g.CameraViewpoints);
    }

    [Theory]
    [MemberData(nameof(TrackNames))]
    public void The_terrain_stays_under_the_road_and_meets_it_at_the_edges(string name)
    {
        var g = ByName(name);
        for (var k = 0; k < g.Line.Count; k += 3)
        {
            // On a bridge the deck meets the road's edges, well above the land.
            if (g.OnBridge(k))
                continue;
            var s = g.Line[k];
            foreach (var offset in new[] { -g.HalfRoad, 0f, g.HalfRoad })
            {
                // Right tilts with the banking, so the point's height already includes the rise or
                // fall of a banked edge.
                var point = s.Position + s.Right * offset;
                var ground = g.Terrain.SampleHeight(point.X, point.Z);
                // Together the two checks leave a narrow band: under a road edge at 12.00 m the
                // ground must lie between 11.40 and 11.99 m.
                Assert.True(ground < point.Y - 0.01f, $"{name}: terrain pokes through the road at sample {k}, offset {offset}");
                Assert.True(ground > point.Y - 0.6f, $"{name}: a step of {point.Y - ground:0.00} m at the road edge at sample {k}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(TrackNames))]
    public void Every_tight_corner_lies_in_a_brake_zone_slow_enough_for_it(string name)
    {
        var g = ByName(name);
        for (var k = 0; k < g.Line.Count; k++)
        {
            var radius = g.Line.RadiusAt(k);
            if (radius > 80f)
                continue;
            var point = g.Line[k].Position;
            var zone = g.BrakeZones.FirstOrDefault(z => Inside(z.Box, point));
            // When no zone contains the point, FirstOrDefault gives an empty zone whose speed is
            // 0, which is what this check detects.
            Assert.True(zone.TargetSpeedKph > 0f, $"{name}: the {radius:0} m corner at {g.Line[k].Distance:0} m lies in no brake zone");
            // About 1.5 g at the corner's radius is what the cars hold at the limit.
            Assert.True(zone.TargetSpeedKph / 3.6f <= MathF.Sqrt(15f * radius) + 0.5f, $"{name}: {zone.TargetSpeedKph} km/h is too fast for the {radius:0} m corner at {g.Line[k].Distance:0} m");
        }
    }

    /// <summary>
    /// Turns the point into the box's own axes, where being inside means lying within half the size
    /// on each axis. The height gets an extra 0.5 m, so a road point slightly above or below a box
    /// still counts.
    /// </summary>
    static bool Inside(OrientedBox box, Vector3 point)
    {
        var local = Vector3.Transform(point - box.Pose.Position, Quaternion.Inverse(box.Pose.Rotation));
        return MathF.Abs(local.X) <= box.Size.X / 2f && MathF.Abs(local.Y) <= box.Size.Y / 2f + 0.5f && MathF.Abs(local.Z) <= box.Size.Z / 2f;
    }

    [Theory]
    [MemberData(nameof(TrackNames))]
    public void Barriers_stand_above_the_ground_beside_them(string name)
    {
        // On the outside of a banked turn the run-off lies well above the centre line: a wall
        // built from the centre line's height would be buried and let cars drive over it.
        var g = ByName(name);
        foreach (var box in g.BarrierBoxes)
        {
            var p = box.Pose.Position;
            // The pose is the middle of the box, so its top lies half a height above. The check
            // allows 0.35 m less than the full barrier height: a 1 m wall must still show 0.65 m.
            var top = p.Y + box.Size.Y / 2f;
            Assert.True(top - g.Terrain.SampleHeight(p.X, p.Z) >= g.Layout.BarrierHeight - 0.35f, $"{name}: the barrier at ({p.X:0}, {p.Z:0}) stands only {top - g.Terrain.SampleHeight(p.X, p.Z):0.00} m above the ground");
        }
    }

    [Fact]
    public void The_circuits_together_offer_hills_banking_and_a_hairpin()
    {
        var all = TrackCatalog.All.Select(Build).ToList();
        // Each of these needs just one circuit to satisfy it, and it may be a different circuit
        // each time. Changing a single layout can therefore take a feature away from the whole
        // set.
        Assert.Contains(all, g => g.Line.Samples.Max(s => s.Position.Y) - g.Line.Samples.Min(s => s.Position.Y) > 10f);
        Assert.Contains(all, g => g.Line.Samples.Max(s => MathF.Abs(s.Bank)) >= 10f);
        Assert.Contains(all, g => Enumerable.Range(0, g.Line.Count).Min(g.Line.RadiusAt) < 25f);
        // Names must be unique, because the cache and the theory cases both find circuits by name.
        Assert.Equal(all.Count, all.Select(g => g.Layout.Name).Distinct().Count());
    }

    [Fact]
    public void The_circuits_together_offer_a_long_climb_a_crossing_a_tunnel_a_jump_and_lamps()
    {
        var all = TrackCatalog.All.Select(Build).ToList();
        Assert.Contains(all, g => g.Line.Samples.Max(s => s.Position.Y) - g.Line.Samples.Min(s => s.Position.Y) >= 60f);
        Assert.Contains(all, g => g.HasBridges);
        Assert.Contains(all, g => g.TunnelMesh.TriangleCount > 0);
        Assert.Contains(all, g => g.Layout.Jumps.Count > 0);
        Assert.Contains(all, g => g.Lamps.Any(l => l.Kind == LampKind.Street));
        Assert.Contains(all, g => g.Lamps.Any(l => l.Kind == LampKind.Floodlight));
    }

    [Fact]
    public void Where_the_pass_crosses_itself_the_upper_road_runs_on_a_deck_high_over_the_lower()
    {
        var g = Build(TrackCatalog.GlacierPass);
        var line = g.Line;
        var bridge = Enumerable.Range(0, line.Count).Where(g.CrossesOver).ToList();
        // The number of samples times their spacing gives the length of the crossing: 50 samples 2
        // m apart make 100 m.
        Assert.InRange(bridge.Count * line.Spacing, 60f, 300f);
        Assert.True(g.BridgeDeck.TriangleCount > 0);
        // Counts the comparisons made with a road below. Without it the test would pass even if no
        // road ran under the deck.
        var under = 0;
        foreach (var k in bridge)
        {
            var s = line[k];
            foreach (var lateral in new[] { -g.BarrierOffset, 0f, g.BarrierOffset })
            {
                var p = s.Position + s.Right * lateral;
                // The deck, not the land, carries the road and its run-off.
                Assert.True(g.Terrain.SampleHeight(p.X, p.Z) < p.Y - TrackGeometry.DeckThickness + 0.2f, $"the land reaches the deck at sample {k}, {lateral:0} m across");
                // The road below passes with room for its traffic, walls and cameras.
                for (var j = 0; j < line.Count; j++)
                {
                    var q = line[j].Position;
                    // Samples on the bridge are skipped so that the deck is not compared with
                    // itself. OnBridge must therefore extend past CrossesOver by more than half a
                    // road width, or the approach would count as a road below with no clearance.
                    if (g.OnBridge(j) || Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(q.X, q.Z)) > g.HalfRoad)
                        continue;
                    under++;
                    Assert.True(p.Y - q.Y >= TrackGeometry.CrossingHeight, $"only {p.Y - q.Y:0.0} m between the deck at sample {k} and the road below at sample {j}");
                }
            }
        }
        Assert.True(under > 0, "Nothing passes under the bridge.");
    }

    [Fact]
    public void The_old_town_s_tunnel_is_roofed_and_lit_and_its_viewpoints_are_inside_it()
    {
        var g = Build(TrackCatalog.OldTown);
        var tunnel = g.Layout.Tunnels.Single();
        var (start, length) = g.Line.Stretch(tunnel);
        Assert.InRange(length, 120f, 400f);
        Assert.True(g.TunnelMesh.TriangleCount > 0);
        var inside = g.Lamps.Where(l => l.Kind == LampKind.Tunnel).ToList();
        // At least one lamp per 20 m of tunnel: 200 m of it needs 10.
        Assert.True(inside.Count >= length / 20f);
        Assert.All(inside, l => Assert.True(g.Line.Within(tunnel, l.Distance)));
        // Street lamps stand everywhere else, none under the roof.
        Assert.All(g.Lamps.Where(l => l.Kind == LampKind.Street), l => Assert.False(g.InTunnel(l.Distance)));
        // Lamps times spacing estimates the length of road that is lit. On a 2000 m lap with lamps
        // 30 m apart, more than 40 are needed; the remaining share leaves room for the tunnel.
        Assert.True(g.Lamps.Count(l => l.Kind == LampKind.Street) * g.Layout.Lamps!.Value.Spacing > g.Line.Length * 0.6f);
        foreach (var view in g.CameraViewpoints)
        {
            // The nearest road sample decides whether a viewpoint belongs to the tunnel. Those
            // elsewhere on the lap are free to stand high or wide.
            var s = g.Line[g.Line.NearestIndex(view.Position)];
            if (!g.InTunnel(s.Distance))
                continue;
            Assert.True(view.Position.Y < s.Position.Y + TrackGeometry.TunnelHeight, "a viewpoint above the tunnel's roof");
            // Both heights are set to 0, so this measures the distance on the ground alone; the
            // height was checked just above.
            Assert.True(Vector3.Distance(view.Position with { Y = 0f }, s.Position with { Y = 0f }) < g.BarrierOffset, "a viewpoint outside the tunnel's walls");
        }
        Assert.InRange(start, 0f, g.Line.Length);
    }

    [Fact]
    public void The_desert_s_crest_lifts_the_road_and_sand_lines_it_all_round()
    {
        var g = Build(TrackCatalog.Mirage);
        var jump = g.Layout.Jumps.Single();
        var top = g.Line.At(g.Line.PointDistance(jump.Point));
        var before = g.Line.At(top.Distance - jump.Length);
        // Compares the crest with the road one jump length before it. The range is wide because
        // the road's own slope adds to the rise or takes from it: a 2 m jump may show 1.4 to 3.2
        // m.
        Assert.InRange(top.Position.Y - before.Position.Y, jump.Height * 0.7f, jump.Height * 1.6f);
        // The flank is steep enough to throw a fast car: the road falls away faster than a car at 150 km/h drops.
        var flank = g.Line.At(top.Distance + jump.Length / 4f);
        // Forward.Y is the height gained per metre driven, so -0.08 means a fall of 8 cm in each
        // metre.
        Assert.True(flank.Forward.Y < -0.08f, $"the crest's far side falls at {flank.Forward.Y:0.000}");
        var sandy = 0;
        for (var k = 0; k < g.Line.Count; k++)
        {
            var s = g.Line[k];
            // Four metres beyond the kerb, which is clear of the road and of the kerb's own strip.
            var p = s.Position + s.Right * (g.HalfRoad + g.Layout.KerbWidth + 4f);
            if (g.Terrain.DominantLayerAt(p.X, p.Z) == 1)
                sandy++;
        }
        Assert.True(sandy > g.Line.Count * 0.9f, $"sand beside only {sandy} of {g.Line.Count} samples");
        // The drivers lift for it: at full speed a car flew 100 m and landed across the road.
        var takeOff = g.BrakeZones.FirstOrDefault(z => Inside(z.Box, g.Line.At(top.Distance - 5f).Position));
        // If no zone covers the road 5 m before the crest, the speed is 0 and misses the lower
        // bound, so this checks both that a zone exists and that its speed is sensible.
        Assert.InRange(takeOff.TargetSpeedKph, 100f, 155f);
    }

    [Fact]
    public void Banked_turns_raise_the_outside_edge()
    {
        var oval = Build(TrackCatalog.SunsetOval);
        // The sign of the bank depends on the direction of the turn, so the steepest sample is
        // chosen by its magnitude.
        var banked = oval.Line.Samples.OrderByDescending(s => MathF.Abs(s.Bank)).First();
        // A left-hand turn (negative curvature) is banked up on its right, outer, side.
        Assert.True(banked.Curvature < 0f);
        // A Right vector that points upwards means the right edge is the higher one. A rise of
        // 0.15 per metre across corresponds to a bank of nearly 9 degrees.
        Assert.True(banked.Right.Y > 0.15f);
    }
}
