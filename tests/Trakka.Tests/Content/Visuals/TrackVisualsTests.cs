/*
 * Checks the visuals made for the tracks in the catalogue: placed scenery, terrain, barriers, sky
 * and draw distance. The theories run once per track name; they take prepared data from a static
 * cache through `Prepared`, and those that need a scene turn it into a new set with `Build`. They
 * then measure meshes and footprints against the track geometry, so a failure names the track and
 * usually the spot. The facts at the end cover what does not vary by track: global render
 * settings, switching of detail levels and the winding of the models.
 */
using System.Numerics;
using Trakka.Content.Scenery;
using Trakka.Content.Tracks;
using Trakka.Content.Tracks.Visuals;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;

namespace Trakka.Tests.Content.Visuals;

public sealed class TrackVisualsTests : EngineTest
{
    /// <summary>
    /// Filled on first use and shared by the tests of this class, so a test that changed a prepared
    /// entry would change what later tests see.
    /// </summary>
    static readonly Dictionary<string, PreparedTrackVisuals> prepared = [];

    public static TheoryData<string> TrackNames => [.. TrackCatalog.All.Select(t => t.Name)];

    static PreparedTrackVisuals Prepared(string name)
    {
        // Held during the preparation too, so two callers asking for one track cannot both prepare
        // it; a caller wanting another track waits as well.
        lock (prepared)
        {
            // `Single` throws when no track, or more than one, has the name, and nothing is stored
            // in that case.
            if (!prepared.TryGetValue(name, out var visuals))
                prepared[name] = visuals = TrackVisuals.Prepare(new TrackGeometry(TrackCatalog.All.Single(t => t.Name == name)));
            return visuals;
        }
    }

    /// <summary>
    /// The prepared data is shared, but each call hangs its set under a new game object, so one
    /// test can build several tracks.
    /// </summary>
    TrackVisualSet Build(string name) => TrackVisuals.Build(Prepared(name), new GameObject("Track").Transform);

    /// <summary>Every mesh a renderer of the set can draw, over all its levels of detail.</summary>
    static IEnumerable<Mesh> AllMeshes(TrackVisualSet set, PreparedTrackVisuals source) =>
        set.All.Select(r => r.Mesh!)
            .Concat(source.Terrain.SelectMany(levels => levels))
            .Concat(source.Scenery.SelectMany(chunk => chunk.Levels))
            .Distinct();

    [Theory]
    [MemberData(nameof(TrackNames))]
    public void Scenery_is_drawn_from_shared_models_merged_into_a_few_chunks(string name)
    {
        var set = Build(name);
        var geometry = Prepared(name).Geometry;

        // Pieces with a null kind are not from the scenery models and are left out, which is what
        // lets the loop below read `Kind!.Value`.
        var scenery = set.Placed.Where(p => p.Kind != null).ToList();
        // Up to a tenth of the planned pieces may be missing: of 200, 180 placed is enough and 179
        // is not.
        Assert.True(scenery.Count >= geometry.Scenery.Count * 0.9, $"Only {scenery.Count} of {geometry.Scenery.Count} pieces of scenery were placed.");
        foreach (var piece in scenery)
        {
            var kind = piece.Kind!.Value;
            // The whole list of levels has to match one variant, in order; a match on a single
            // level is not enough.
            Assert.Contains(Enumerable.Range(0, SceneryModels.VariantCount(kind)), v => SceneryModels.Levels(kind, v).SequenceEqual(piece.Levels));
        }
        // Sharing is measured by counting distinct meshes. The limit is one mesh per kind, variant
        // and detail level, plus 12 for pieces that have no kind: with 10 variants in all and 3
        // levels, 42 meshes would pass.
        var models = set.Placed.SelectMany(p => p.Levels).Distinct().Count();
        var kinds = Enum.GetValues<SceneryKind>().Sum(SceneryModels.VariantCount) * Enum.GetValues<ModelDetail>().Length;
        Assert.True(models <= kinds + 12, $"{models} distinct model meshes for {set.Placed.Count} pieces.");
        // The division is whole-number, so 43 placed pieces allow at most 10 chunks, and with
        // fewer than four pieces no count can pass.
        Assert.InRange(set.Scenery.Count, 1, set.Placed.Count / 4);
        // A handful of materials in all, however many renderers.
        Assert.InRange(set.All.SelectMany(r => r.Materials).Distinct().Count(), 4, 7);
    }

    [Theory]
    [MemberData(nameof(TrackNames))]
    public void Every_mesh_is_valid_and_under_the_16_bit_vertex_limit(string name)
    {
        var set = Build(name);
        foreach (var mesh in AllMeshes(set, Prepared(name)))
        {
            Assert.Null(mesh.Validate());
            // 65536 vertices use the indices 0 to 65535, the full range of 16 bits.
            Assert.True(mesh.Vertices.Length <= 65536, $"{mesh.Name} has {mesh.Vertices.Length} vertices.");
        }
        // A mesh without vertices would meet the limit above and draw nothing, so the terrain on
        // show is also required to have some.
        Assert.All(set.Terrain, r => Assert.NotEmpty(r.Mesh!.Vertices));
    }

    [Theory]
    [MemberData(nameof(TrackNames))]
    public void No_scenery_stands_on_the_track_or_in_the_barriers(string name)
    {
        var set = Build(name);
        var geometry = Prepared(name).Geometry;
        var line = geometry.Line;
        // The clearance reaches 0.8 m past the barrier's offset; the test for barrier gaps probes
        // halfway into that, at 0.4 m.
        var wallBack = geometry.BarrierOffset + 0.8f;
        // Pieces that span the track have to cross the line, so the distance rule cannot hold for
        // them.
        foreach (var piece in set.Placed.Where(p => !p.SpansTrack))
        {
            var footprint = piece.Footprint;
            // The steps -1, 0 and 1 on both axes give nine points: four corners, four edge middles
            // and the centre. A long piece whose corners are clear can still reach the track with
            // the middle of a side.
            for (var sx = -1; sx <= 1; sx++)
            {
                for (var sz = -1; sz <= 1; sz++)
                {
                    // Footprints are flat, with Y holding the world's Z. With a half size of (3,
                    // 1), sx = 1 and sz = -1 give the centre plus 3 along AxisX and minus 1 along
                    // AxisZ.
                    var p = footprint.Center + footprint.AxisX * (footprint.HalfSize.X * sx) + footprint.AxisZ * (footprint.HalfSize.Y * sz);
                    var nearest = line[line.NearestIndex(new Vector3(p.X, 0f, p.Y))].Position;
                    var distance = Vector2.Distance(p, new Vector2(nearest.X, nearest.Z));
                    Assert.True(distance > wallBack, $"{name}: {piece.Model.Name} at {piece.Position} reaches {distance:0.0} m from the centre line.");
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(TrackNames))]
    public void Scenery_stands_on_the_ground_and_built_things_do_not_overlap(string name)
    {
        var set = Build(name);
        var terrain = Prepared(name).Geometry.Terrain;
        foreach (var piece in set.Placed.Where(p => !p.SpansTrack))
        {
            var matrix = piece.Matrix;
            // Each vertex goes through the piece's matrix before the minimum is taken, because a
            // turned or scaled model may have another lowest point than the untransformed one.
            var lowest = piece.Model.Vertices.Min(v => Vector3.Transform(v, matrix).Y);
            var footprint = piece.Footprint;
            // A container stacked on another stands on the one below.
            var below = set.Placed.FirstOrDefault(p => p.Kind == SceneryKind.Container && p.Position.Y < piece.Position.Y - 1f
                && Vector2.Distance(p.Footprint.Center, footprint.Center) < 0.5f);
            // When nothing matches, `FirstOrDefault` gives a default value whose `Levels` is null,
            // so that member tells whether a container was found.
            if (below.Levels != null)
            {
                // The foot has to meet the top of the lower container within 5 cm: were containers
                // 2.5 m high, one at height 1.0 would need the next to start between 3.45 and
                // 3.55.
                Assert.InRange(lowest - (below.Position.Y + StructureModels.ContainerSize.Y), -0.05f, 0.05f);
                continue;
            }
            // On a slope a broad piece could rest on its centre and hang free at a corner, so it
            // is held to the lowest ground under its corners and centre. Other pieces are held to
            // the ground at their position.
            var wide = piece.IsStructure || piece.Kind == SceneryKind.Rock;
            var ground = wide
                ? Corners(footprint).Append(footprint.Center).Min(p => TerrainMesher.SurfaceHeight(terrain, p.X, p.Y))
                : TerrainMesher.SurfaceHeight(terrain, piece.Position.X, piece.Position.Z);
            // Touching the ground is not enough; the foot must be sunk 10 cm. With the ground at
            // 3.00 the lowest vertex may be at 2.90 at most.
            Assert.True(lowest <= ground - 0.1f, $"{name}: {piece.Model.Name} at {piece.Position} floats, its foot {lowest - ground:0.00} m from the ground.");
        }

        // Stacked containers share a footprint; anything else built stands alone, or touches at its edges.
        var built = set.Placed.Where(p => p.IsStructure && !p.SpansTrack).ToList();
        // Starting j at i + 1 compares each pair once and keeps a piece from being compared with
        // itself.
        for (var i = 0; i < built.Count; i++)
        {
            for (var j = i + 1; j < built.Count; j++)
            {
                // Footprints ignore height, so a stacked container would count as overlapping the
                // one below; a height difference over 2 m takes such pairs out.
                if (MathF.Abs(built[i].Position.Y - built[j].Position.Y) > 2f)
                    continue;
                // Both footprints are inset before the comparison, so neighbours that only meet
                // along an edge pass.
                Assert.False(built[i].Footprint.Inset(SceneryLayout.Touching).Overlaps(built[j].Footprint.Inset(SceneryLayout.Touching)), $"{name}: {built[i].Model.Name} at {built[i].Position} overlaps {built[j].Model.Name} at {built[j].Position}.");
            }
        }
    }

    [Theory]
    [MemberData(nameof(TrackNames))]
    public void Terrain_keeps_the_grid_heights_and_stays_under_the_road(string name)
    {
        var source = Prepared(name);
        var terrain = source.Geometry.Terrain;
        var covered = new HashSet<(int, int)>();
        foreach (var levels in source.Terrain)
        {
            // Only the first level is read, as it is the one that has to hold every grid point for
            // the count below.
            foreach (var v in levels[0].Vertices)
            {
                // Turns a world position back into a grid index: with the origin at -100 and cells
                // of 4, x = -92 gives 2. Rounding matters because a result of 1.9999 would be cut
                // to 1.
                var c = (int)MathF.Round((v.X - terrain.Origin.X) / terrain.CellSize);
                var r = (int)MathF.Round((v.Z - terrain.Origin.Z) / terrain.CellSize);
                var grid = terrain.HeightAt(c, r);
                // Skirts hang straight down from the edge; everything else is a grid point at its height.
                if (MathF.Abs(v.Y - grid) < 1e-4f)
                    covered.Add((c, r));
                else
                    Assert.True(v.Y < grid - 0.5f, $"{name}: terrain vertex at ({c}, {r}) is {v.Y}, the grid says {grid}.");
            }
        }
        // A row of n cells has n + 1 points, so 10 by 20 cells need 11 * 21 = 231. The set counts
        // a point once even when neighbouring pieces of terrain both hold it.
        Assert.Equal((terrain.Columns + 1) * (terrain.Rows + 1), covered.Count);

        // Nowhere close enough to the road or kerbs for the two to fight over depth, at their
        // corners or across them.
        var geometry = source.Geometry;
        foreach (var surface in new[] { geometry.Road, geometry.Kerbs })
        {
            // Three indices in a row make one triangle.
            for (var t = 0; t < surface.Indices.Count; t += 3)
            {
                var a = surface.Positions[surface.Indices[t]];
                var b = surface.Positions[surface.Indices[t + 1]];
                var c = surface.Positions[surface.Indices[t + 2]];
                // Seven points per triangle: corners, edge middles and centroid. Ground could rise
                // through the middle of a triangle whose corners are clear. For a road point at
                // 5.00 the terrain must be below 4.97.
                foreach (var p in new[] { a, b, c, (a + b) / 2f, (b + c) / 2f, (a + c) / 2f, (a + b + c) / 3f })
                    Assert.True(TerrainMesher.SurfaceHeight(terrain, p.X, p.Z) < p.Y - 0.03f, $"{name}: the terrain comes within 3 cm of the road at {p}.");
            }
        }
    }

    [Theory]
    [MemberData(nameof(TrackNames))]
    public void Barriers_stand_in_the_ground_at_full_height(string name)
    {
        var geometry = Prepared(name).Geometry;
        var terrain = geometry.Terrain;
        // The loop below would pass on a mesh without vertices, so that case is ruled out first.
        Assert.NotEmpty(geometry.BarrierMesh.Positions);
        var height = geometry.Layout.BarrierHeight;
        foreach (var v in geometry.BarrierMesh.Positions)
        {
            // On a bridge the wall stands on the deck.
            if (geometry.OnBridge(geometry.Line.NearestIndex(v)))
                continue;
            var ground = TerrainMesher.SurfaceHeight(terrain, v.X, v.Z);
            // A vertex belongs either to the buried foot or to the upper part. With a height of 1
            // m, -0.2 and 0.9 above the ground pass, while 0.5 fails.
            Assert.True(v.Y < ground || v.Y > ground + height * 0.8f,
                $"{name}: a barrier vertex at {v} is {v.Y - ground:0.00} m above the ground: the wall floats or sinks.");
        }
    }

    [Theory]
    [MemberData(nameof(TrackNames))]
    public void Barriers_run_unbroken_round_the_lap_on_both_sides(string name)
    {
        var geometry = Prepared(name).Geometry;
        var mesh = geometry.BarrierMesh;
        // Upward-facing triangles of the wall, seen from above. The wall is unbroken where a point
        // along its middle lies in one of them.
        var tops = new List<(Vector2 a, Vector2 b, Vector2 c)>();
        for (var t = 0; t < mesh.Indices.Count; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var b = mesh.Positions[mesh.Indices[t + 1]];
            var c = mesh.Positions[mesh.Indices[t + 2]];
            // The Y of the cross product is positive when the triangle faces up: (0,0,0), (0,0,1),
            // (1,0,0) gives 1 and is kept. An upright face gives 0 and is dropped.
            if (Vector3.Cross(b - a, c - a).Y > 0f)
                tops.Add((new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), new Vector2(c.X, c.Z)));
        }
        var line = geometry.Line;
        // The last round reads `line[line.Count]`, so the indexer has to accept that index for the
        // lap to be closed.
        for (var k = 0; k < line.Count; k++)
        {
            var s = Vector3.Lerp(line[k].Position, line[k + 1].Position, 0.5f);
            var forward = line[k + 1].Position - line[k].Position;
            // Turns the direction a quarter to the right in plan: heading along +Z, (0, 1), gives
            // (1, 0), which is +X.
            var right = Vector2.Normalize(new Vector2(forward.Z, -forward.X));
            foreach (var side in new[] { -1f, 1f })
            {
                // Inside a bend tighter than the barrier's offset the wall folds over itself.
                var inside = MathF.Sign(line[k].Curvature) == side;
                // With an offset of 10 m, bends with a radius under 13 m are skipped on their
                // inner side. A straight has sign 0, which equals neither side, so both of its
                // walls are checked.
                if (inside && line.RadiusAt(k) < geometry.BarrierOffset + 3f)
                    continue;
                var p = new Vector2(s.X, s.Z) + right * side * (geometry.BarrierOffset + 0.4f);
                Assert.True(tops.Any(t => Inside(p, t)), $"{name}: a gap in the {(side < 0 ? "left" : "right")} barrier between samples {k} and {k + 1}.");
            }
        }
    }

    [Fact]
    public void Each_style_has_its_own_sky_and_only_the_harbour_has_a_sea()
    {
        var harbour = Build(TrackCatalog.Harbour.Name);
        // Building a track writes to the global render settings, so the harbour's colours are read
        // before the reset and the canyon build replace them.
        var harbourSky = (RenderSettings.SkyTopColor, RenderSettings.FogColor);
        Assert.True(RenderSettings.Fog);
        Assert.NotNull(harbour.Sea);
        var terrain = Prepared(TrackCatalog.Harbour.Name).Geometry.Terrain;
        // The height of the first vertex stands for the whole sea.
        var seaLevel = harbour.Sea!.Mesh!.Vertices[0].Y;
        for (var c = 0; c <= terrain.Columns; c++)
            Assert.True(terrain.HeightAt(c, 0) > seaLevel + 1f, "The sea comes up over the land at the quay.");

        RenderSettings.Reset();
        var canyon = Build(TrackCatalog.Canyon.Name);
        Assert.Null(canyon.Sea);
        Assert.NotEqual(harbourSky, (RenderSettings.SkyTopColor, RenderSettings.FogColor));
        // This test does not remove the harbour set, yet the main light has to be the sun of the
        // track built last.
        Assert.Same(canyon.Sun, Light.Main);
        // A low, warm sun in the canyon.
        Assert.True(canyon.Sun.Direction.Y > -0.5f && canyon.Sun.Color.R > canyon.Sun.Color.B);
    }

    [Fact]
    public void Draw_distance_picks_the_level_by_distance_and_quality_and_hides_what_is_out_of_reach()
    {
        var near = MeshBuilder.Box(Vector3.One);
        var far = MeshBuilder.Box(Vector3.One * 0.5f);
        var renderer = new GameObject("Box").AddComponent<MeshRenderer>();
        renderer.Mesh = near;
        var lit = new Material("Lit");
        var unlit = new Material("Unlit") { Shading = MaterialShading.Unlit };
        renderer.Material = lit;
        var distance = new GameObject("Distance").AddComponent<DrawDistance>();
        // Two meshes need one switching distance: the first up to 100 m, the second from there to
        // the reach of 300 m, nothing beyond. Materials pair with the meshes by position.
        distance.Add(renderer, [near, far], [100f], reach: 300f, materials: [lit, unlit]);
        // The quality level is global, so it is put back in the `finally` block even when an
        // assertion fails.
        var before = QualitySettings.CurrentLevel;
        try
        {
            QualitySettings.SetQualityLevel(QualitySettings.HighestLevel);
            distance.Apply(new Vector3(0f, 0f, 50f));
            Assert.Same(near, renderer.Mesh);
            distance.Apply(new Vector3(0f, 0f, 150f));
            Assert.Same(far, renderer.Mesh);
            Assert.Same(unlit, renderer.Material);
            distance.Apply(new Vector3(0f, 0f, 400f));
            // Out of reach, the renderer is given a mesh without vertices and stays enabled.
            Assert.Empty(renderer.Mesh!.Vertices);
            Assert.True(renderer.Enabled, "Hiding must not switch the renderer off: that would reorder the drawing.");

            // A lower quality level draws less far.
            QualitySettings.SetQualityLevel(0);
            // 200 m is within the reach at the highest level, so an empty mesh here shows that the
            // lowest level shortens it. The step to 40 m then shows that a hidden renderer gets
            // mesh and material back.
            distance.Apply(new Vector3(0f, 0f, 200f));
            Assert.Empty(renderer.Mesh!.Vertices);
            distance.Apply(new Vector3(0f, 0f, 40f));
            Assert.Same(near, renderer.Mesh);
            Assert.Same(lit, renderer.Material);
        }
        finally
        {
            QualitySettings.SetQualityLevel(before);
        }
    }

    [Fact]
    public void Every_scenery_and_dressing_model_faces_outward_with_normals_that_agree()
    {
        var models = new List<Mesh>();
        foreach (var kind in Enum.GetValues<SceneryKind>())
        {
            for (var variant = 0; variant < SceneryModels.VariantCount(kind); variant++)
            {
                var levels = SceneryModels.Levels(kind, variant);
                // A second request has to return equal levels; the test for shared models depends
                // on this when it looks up a placed piece's meshes again.
                Assert.Equal(levels, SceneryModels.Levels(kind, variant));
                Assert.True(levels[^1].Triangles.Length <= levels[0].Triangles.Length, $"{levels[^1].Name} is not plainer than {levels[0].Name}.");
                models.AddRange(levels);
            }
        }
        models.Add(DressingModels.Gantry(44f, 7.6f));
        models.Add(DressingModels.MarshalPost());
        models.Add(DressingModels.PitBuilding(48f));
        models.AddRange(Enumerable.Range(0, DressingModels.BillboardVariants).Select(DressingModels.Billboard));
        models.AddRange(Enumerable.Range(0, DressingModels.BoatVariants).Select(DressingModels.Boat));
        foreach (var mesh in models)
        {
            Assert.Null(mesh.Validate());
            var v = mesh.Vertices;
            var t = mesh.Triangles;
            // Without triangles the loop below would check nothing and pass.
            Assert.NotEmpty(t);
            for (var i = 0; i < t.Length; i += 3)
            {
                // The cross product follows the order of the corners, and only its sign against
                // the first corner's normal counts. A triangle with no area gives zero and fails
                // too.
                var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
                Assert.True(Vector3.Dot(face, mesh.Normals[t[i]]) > 0f, $"{mesh.Name} triangle {i / 3} faces against its normal.");
            }
        }
    }

    /// <summary>
    /// A point is outside when it lies left of one edge and right of another. For (0,0), (4,0),
    /// (0,4) the point (1,1) gives 4, 8, 4 and is inside, while (5,1) gives 4 and -8 and is
    /// outside. Either winding works, and a point on an edge counts as inside.
    /// </summary>
    static bool Inside(Vector2 p, (Vector2 a, Vector2 b, Vector2 c) t)
    {
        static float Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        var d1 = Side(p, t.a, t.b);
        var d2 = Side(p, t.b, t.c);
        var d3 = Side(p, t.c, t.a);
        return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
    }

    /// <summary>
    /// The step of 2 skips zero, leaving the four corners only.
    /// </summary>
    static IEnumerable<Vector2> Corners(Footprint f)
    {
        for (var sx = -1; sx <= 1; sx += 2)
        {
            for (var sz = -1; sz <= 1; sz += 2)
                yield return f.Center + f.AxisX * (f.HalfSize.X * sx) + f.AxisZ * (f.HalfSize.Y * sz);
        }
    }
}
