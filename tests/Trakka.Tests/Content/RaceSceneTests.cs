/*
 * Loads the race scene without a display and checks that its object tree matches the geometry it
 * was built from. Tests go through LoadScene, which starts a race on one track and returns the
 * tracks manager, except the one that builds a small manager by hand to give it an index out of
 * range. Progress lives in a static save, so it is reset before and after each test, and a test
 * that needs a special save writes it before the scene loads. The longest test switches on each
 * circuit in turn and compares colliders, nodes, triggers and surfaces with that circuit's own
 * geometry.
 */
using System.Numerics;
using Trakka.Content.Scenes;
using Trakka.Content.Tracks;
using Trakka.Game.Career;
using Trakka.Game.Core;
using Trakka.Game.Race;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Physics;

namespace Trakka.Tests.Content;

/// <summary>The race scene's objects: every circuit under the tracks manager, each with its race content.</summary>
public sealed class RaceSceneTests : EngineTest
{
    public RaceSceneTests()
    {
        Loom_SaveSystem.ResetForTests();
        Host.FrameTime = HeadlessRace.FrameTime;
    }

    /// <summary>
    /// SaveData.Instance is static, so progress changed by a test would otherwise reach whichever
    /// test class runs next.
    /// </summary>
    public override void Dispose()
    {
        Loom_SaveSystem.ResetForTests();
        base.Dispose();
    }

    static TracksManager LoadScene(int track)
    {
        HeadlessRace.Load(new RaceRequest(track, RaceType.Circuit, 3, 1, "Hard", "Roadster", 1));
        return Objects.FindFirst<TracksManager>()!;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_tracks_manager_switches_on_the_chosen_track_only(int track)
    {
        var manager = LoadScene(track);
        Assert.Equal(TrackCatalog.All.Count, manager.tracksArray.Count);
        for (var i = 0; i < manager.tracksArray.Count; i++)
        {
            // Tests the hierarchy and not just the object's own switch, so the manager's root has
            // to be active as well.
            Assert.Equal(i == track, manager.tracksArray[i].ActiveInHierarchy);
            Assert.Same(manager.Transform, manager.tracksArray[i].Transform.Parent);
        }
        // The race found the chosen track's content.
        var line = Objects.FindFirst<WaypointCircuit>()!;
        Assert.Same(manager.tracksArray[track].Transform, line.Transform.Parent);
    }

    [Fact]
    public void A_track_index_out_of_range_races_the_first_track()
    {
        Loom_SaveSystem.LoadProgress();
        SaveData.Instance!.CurrentTrackIndex = 9;
        var root = new GameObject("Tracks");
        // The root is switched off before the manager is added, so that the manager wakes only at
        // SetActive(true) below, when its track list is in place. On an active root it would look
        // for track 9 in a list not yet set.
        root.SetActive(false);
        var tracks = new List<GameObject> { new("A", root.Transform), new("B", root.Transform) };
        // Both tracks start switched off, so an active first track can only be the manager's
        // doing.
        tracks.ForEach(t => t.SetActive(false));
        root.AddComponent<TracksManager>().tracksArray = tracks;
        root.SetActive(true);
        Assert.True(tracks[0].ActiveSelf);
        Assert.False(tracks[1].ActiveSelf);
        Assert.Contains(Messages(Trakka.Platform.Foundation.LogLevel.Error), m => m.StartsWith("There is no track 9", StringComparison.Ordinal));
    }

    [Fact]
    public void A_saved_level_index_past_the_tracks_levels_races_its_last_level()
    {
        Loom_SaveSystem.LoadProgress();
        // The largest int is the hardest case for a range check, since adding one to it overflows.
        // The list can be replaced only after LoadProgress, which provides the instance.
        SaveData.Instance!.TrackDataList = [new TrackData(true, int.MaxValue, 1)];

        LoadScene(0);

        Assert.Empty(Messages(Trakka.Platform.Foundation.LogLevel.Error));
        Assert.NotNull(RaceManager.instance);
        var levels = Trakka.Content.Career.CareerLevels.Tracks[0].Count;
        var track = SaveData.Instance.TrackDataList[0];
        // The bad index is written back as the last valid one, and the list of best laps has an
        // entry for each level: with 5 levels the pair would be (4, 5).
        Assert.Equal((levels - 1, levels), (track.currentLevelIndex, track.BestLapTimesList.Count));
    }

    [Fact]
    public void Every_track_has_its_race_content()
    {
        var manager = LoadScene(0);
        foreach (var root in manager.tracksArray)
        {
            // The circuits not raced are built when they are switched on.
            root.SetActive(true);
            var geometry = root.GetComponent<TrackContent>()!.Geometry!;
            var t = root.Transform;

            // Ground: road and kerbs as mesh colliders with their materials, the terrain with its layers, barriers.
            Assert.Equal("Road", t.Find("Road")!.GameObject.GetComponent<MeshCollider>()!.SharedMaterial!.Name);
            Assert.Equal("Kerb", t.Find("Kerbs")!.GameObject.GetComponent<MeshCollider>()!.SharedMaterial!.Name);
            var terrain = t.Find("Terrain")!.GameObject;
            Assert.Equal(GameLayers.Ground, terrain.Layer);
            Assert.Equal(3, terrain.GetComponent<TerrainCollider>()!.TerrainData!.AlphamapLayers);
            Assert.Equal(TerrainGrid.LayerNames, terrain.GetComponent<Terrain>()!.TerrainData!.TerrainLayers.Select(l => l.Name));
            // The land has a surface out past the barriers; the far hills are scenery only.
            var cells = terrain.GetComponent<TerrainCollider>()!.CollisionCells!;
            var corner = terrain.Transform.Position;
            var cellSize = geometry.Terrain.CellSize;
            foreach (var box in geometry.BarrierBoxes)
            {
                // Checks the barrier itself and the far end of the solid ground on both sides. One
                // cell is taken off the reach because a point is rounded down to its cell.
                foreach (var reach in new[] { 0f, TrackGeometry.SolidReach - cellSize })
                {
                    var side = Vector3.Normalize(Vector3.Transform(Vector3.UnitX, box.Pose.Rotation)) * reach;
                    foreach (var p in new[] { box.Pose.Position + side, box.Pose.Position - side })
                        Assert.True(cells[(int)((p.Z - corner.Z) / cellSize), (int)((p.X - corner.X) / cellSize)], $"no ground near the barrier at {p}");
                }
            }
            // The cast flattens the grid to count its solid cells. The upper bound is what shows
            // that the far hills carry no collision; the lower one catches terrain with hardly any
            // ground.
            Assert.InRange(cells.Cast<bool>().Count(solid => solid) / (double)cells.Length, 0.05, 0.6);
            // Checkpoints, brake zones and the finish line use box colliders too, but as triggers.
            // They are left out here so that the count can match the barriers exactly.
            var barriers = root.GetComponentsInChildren<BoxCollider>(includeInactive: true).Where(b => !b.IsTrigger).ToList();
            Assert.Equal(geometry.BarrierBoxes.Count, barriers.Count);
            Assert.All(barriers, b => Assert.Equal(GameLayers.Ground, b.GameObject.Layer));

            // The racing line: nodes 000, 001, ... in order under the circuit.
            var line = root.GetComponentInChildren<WaypointCircuit>(includeInactive: true)!;
            // One child per point of the racing line and nothing else: a stray object under the
            // circuit would be counted as a node.
            Assert.Equal(geometry.RacingLine.Count, line.Transform.ChildCount);
            for (var i = 0; i < line.Transform.ChildCount; i++)
                Assert.Equal(i.ToString("000", System.Globalization.CultureInfo.InvariantCulture), line.Transform.GetChild(i).GameObject.Name);

            Assert.True(root.GetComponentInChildren<SpawnpointContainer>(includeInactive: true)!.spawnpoints.Length >= 8);
            Assert.Equal("FinishLine", t.Find("FinishLine")!.GameObject.Tag);
            Assert.True(t.Find("FinishLine")!.GameObject.GetComponent<BoxCollider>()!.IsTrigger);
            Assert.Equal("TimeTrialStartPoint", t.Find("TimeTrialStartPoint")!.GameObject.Tag);

            var checkpoints = root.GetComponentInChildren<CheckpointContainer>(includeInactive: true)!.GameObject.GetComponentsInChildren<Checkpoint>(includeInactive: true);
            Assert.Contains(checkpoints, c => c.checkpointType == CheckpointType.TimeCheckpoint && c.timeToAdd > 0f);
            Assert.Contains(checkpoints, c => c.checkpointType == CheckpointType.Speedtrap);

            var zones = root.GetComponentsInChildren<Brakezone>(includeInactive: true);
            // Each zone of the geometry must become exactly one object, so a zone that is lost or
            // built twice fails here.
            Assert.Equal(geometry.BrakeZones.Count, zones.Length);
            Assert.All(zones, z => Assert.True(z.GameObject.GetComponent<BoxCollider>()!.IsTrigger));
            var nitro = t.Find("NitroTriggers")!;
            Assert.True(nitro.ChildCount > 0);
            for (var i = 0; i < nitro.ChildCount; i++)
                Assert.Equal("NitroTrigger", nitro.GetChild(i).GameObject.Tag);

            // Triggers sit where rays pass through them.
            Assert.All(root.GetComponentsInChildren<BoxCollider>(includeInactive: true).Where(b => b.IsTrigger), b => Assert.Equal(Layers.IgnoreRaycast, b.GameObject.Layer));

            var surfaces = root.GetComponentInChildren<SurfaceManager>(includeInactive: true)!;
            // Sequences are compared in order, so the order of the surfaces counts as well as
            // their values. The third value says whether a surface takes skid marks: the road
            // does, the kerb does not.
            Assert.Equal(
                [("Road", SurfaceType.OnRoad, true), ("Kerb", SurfaceType.OnRoad, false)],
                surfaces.physicMaterialSurface.Select(s => (s.surfaceName, s.surfaceType, s.allowSkidmark)));
            // Here the third value marks a penalty surface, which only the sand is. The order must
            // agree with the terrain's layers if surfaces are looked up by layer index.
            Assert.Equal(
                [("Grass", SurfaceType.OffRoad, false), ("Sand", SurfaceType.OffRoad, true), ("Dirt", SurfaceType.OffRoad, false)],
                surfaces.terrainSurfaceTypes.Select(s => (s.surfaceName, s.surfaceType, s.isPenaltySurface)));
        }
    }
}
