using System.Numerics;
using Trakka.Content.Audio;
using Trakka.Content.Visuals;
using Trakka.Game.Race;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Physics;
using Trakka.Platform.Rendering;

namespace Trakka.Content.Tracks;

/// <summary>
/// On a track's root: the generated geometry the track was built from, so that the visible parts
/// (road, kerbs, start line, barriers, terrain, scenery) can be drawn from it, and the race timing
/// design values of the track.
/// </summary>
public sealed class TrackContent : Component
{
    /// <summary>The track's geometry (meshes, terrain, race content, scenery).</summary>
    public TrackGeometry? Geometry;

    /// <summary>Lap timer at the start of a checkpoints race: enough to reach the first time checkpoint.</summary>
    public float InitialCheckpointTime = 10f;
}

/// <summary>
/// Turns a circuit's geometry into the objects of a race scene, all under one root that starts
/// switched off (the tracks manager switches on the chosen track): the road and kerbs as static
/// mesh colliders, the terrain with its texture layers, barriers as static boxes, the racing line,
/// the grid, the finish line, the time-trial start, time checkpoints and speed traps, brake zones,
/// nitro triggers, camera viewpoints and the surface table.
/// </summary>
public static class TrackBuilder
{
    /// <summary>Dry asphalt: full grip.</summary>
    public static readonly PhysicMaterial Road = new("Road", 1f, 1f);

    /// <summary>Painted kerbs: a touch less grip than the road.</summary>
    public static readonly PhysicMaterial Kerb = new("Kerb", 0.9f, 0.95f);

    /// <summary>The terrain: grass-like grip.</summary>
    public static readonly PhysicMaterial Ground = new("Grass", 0.7f, 0.75f);

    /// <summary>Barriers: cars slide along them rather than stick.</summary>
    public static readonly PhysicMaterial Barrier = new("Barrier", 0.2f, 0.2f);

    /// <summary>Terrain layer textures, in the terrain's layer order (grass, sand, dirt).</summary>
    public static readonly SurfaceTexture[] LayerTextures =
    [
        new("GrassTexture", new Rgba(74, 138, 52)),
        new("SandTexture", new Rgba(214, 192, 134)),
        new("DirtTexture", new Rgba(132, 100, 68)),
    ];

    // A time checkpoint gives the time the track's pace lap takes to the next one (the lap shared
    // out by the corners' and straights' speeds), a quarter more and two seconds: a clean lap
    // banks time, a lap with a stop or a long excursion does not.
    const float CheckpointMargin = 1.25f;
    const float CheckpointSpare = 2f;

    // What a start from the back of the grid costs over a flying run: the grid's length and the launch.
    const float GridBack = 57f;
    const float StandingStart = 5f;

    /// <summary>Builds a track's objects (switched off) from its geometry.</summary>
    public static GameObject Build(TrackGeometry geometry)
    {
        var root = new GameObject(RootName(geometry.Layout.Name));
        root.SetActive(false);
        Fill(root, geometry);
        return root;
    }

    /// <summary>
    /// The root of the circuit <paramref name="name"/>, switched off and empty: the first time it is
    /// switched on it builds the circuit under it as <see cref="Build"/> does, from the geometry
    /// <paramref name="geometry"/> gives then.
    /// </summary>
    public static GameObject BuildWhenSwitchedOn(string name, Func<TrackGeometry> geometry)
    {
        var root = new GameObject(RootName(name));
        root.SetActive(false);
        root.AddComponent<BuildOnWake>().Geometry = geometry;
        return root;
    }

    static string RootName(string layoutName) => "Track " + layoutName;

    /// <summary>Builds the circuit under its root the first time the root is switched on.</summary>
    sealed class BuildOnWake : Component
    {
        [NonSerialized]
        public Func<TrackGeometry>? Geometry;

        protected override void Awake()
        {
            if (Geometry is { } geometry)
            {
                Geometry = null;
                Fill(GameObject, geometry());
            }
            Objects.Destroy(this);
        }
    }

    static void Fill(GameObject root, TrackGeometry geometry)
    {
        GameLayers.Define();
        var content = root.AddComponent<TrackContent>();
        content.Geometry = geometry;

        MeshPart(root, "Road", geometry.Road, Road);
        MeshPart(root, "Kerbs", geometry.Kerbs, Kerb);
        // A bridge's deck drives like the road: the run-off on it is concrete.
        if (geometry.BridgeDeck.TriangleCount > 0)
            MeshPart(root, "Bridge Decks", geometry.BridgeDeck, Road);
        BuildTerrain(root, geometry.Terrain);
        BuildBarriers(root, geometry);
        BuildRacingLine(root, geometry);
        BuildGrid(root, geometry);

        var finish = Trigger(root, "FinishLine", geometry.FinishLine);
        finish.Tag = "FinishLine";
        var trial = Node(root, "TimeTrialStartPoint", geometry.TimeTrialStart);
        trial.Tag = "TimeTrialStartPoint";

        content.InitialCheckpointTime = BuildCheckpoints(root, geometry);
        var zones = Node(root, "BrakeZones", default);
        for (var i = 0; i < geometry.BrakeZones.Count; i++)
        {
            var zone = geometry.BrakeZones[i];
            Trigger(zones, "BrakeZone " + (i + 1), zone.Box).AddComponent<Brakezone>().targetSpeed = zone.TargetSpeedKph;
        }
        var nitro = Node(root, "NitroTriggers", default);
        for (var i = 0; i < geometry.NitroTriggers.Count; i++)
            Trigger(nitro, "NitroTrigger " + (i + 1), geometry.NitroTriggers[i]).Tag = "NitroTrigger";
        var views = Node(root, "CameraViewpoints", default);
        for (var i = 0; i < geometry.CameraViewpoints.Count; i++)
            Node(views, "Viewpoint " + (i + 1), geometry.CameraViewpoints[i]);
        BuildSurfaces(root);
    }

    static GameObject Node(GameObject parent, string name, Pose pose)
    {
        var node = new GameObject(name, parent.Transform);
        node.Transform.SetPositionAndRotation(pose.Position, pose.Rotation == default ? Quaternion.Identity : pose.Rotation);
        return node;
    }

    static void MeshPart(GameObject root, string name, MeshData mesh, PhysicMaterial material)
    {
        var part = new GameObject(name, root.Transform) { Layer = GameLayers.Ground };
        var collider = part.AddComponent<MeshCollider>();
        collider.SharedMaterial = material;
        collider.Mesh = new CollisionMesh([.. mesh.Positions], [.. mesh.Indices]) { Name = name };
    }

    static GameObject Trigger(GameObject parent, string name, OrientedBox box)
    {
        // Triggers sit on the layer rays skip, which also meets racers that pass through the others.
        var trigger = Node(parent, name, box.Pose);
        trigger.Layer = Layers.IgnoreRaycast;
        var collider = trigger.AddComponent<BoxCollider>();
        collider.Size = box.Size;
        collider.IsTrigger = true;
        return trigger;
    }

    static void BuildTerrain(GameObject root, TerrainGrid grid)
    {
        // The terrain grid becomes a square of whole cells with the same spacing; cells beyond the
        // designed area repeat its edge.
        var cells = Math.Max(grid.Columns, grid.Rows);
        var n = cells + 1;
        var low = float.MaxValue;
        var high = float.MinValue;
        foreach (var h in grid.Heights)
        {
            low = MathF.Min(low, h);
            high = MathF.Max(high, h);
        }
        var range = MathF.Max(high - low, 0.01f);
        var heights = new float[n, n];
        for (var r = 0; r < n; r++)
        {
            for (var c = 0; c < n; c++)
                heights[r, c] = (grid.HeightAt(Math.Min(c, grid.Columns), Math.Min(r, grid.Rows)) - low) / range;
        }
        var layers = TerrainGrid.LayerNames.Length;
        var weights = new float[cells, cells, layers];
        for (var r = 0; r < cells; r++)
        {
            for (var c = 0; c < cells; c++)
            {
                var cell = (Math.Min(r, grid.Rows - 1) * grid.Columns + Math.Min(c, grid.Columns - 1)) * layers;
                for (var l = 0; l < layers; l++)
                    weights[r, c, l] = grid.Weights[cell + l];
            }
        }
        var data = new TerrainData
        {
            Name = "Terrain",
            Size = new Vector3(cells * grid.CellSize, range, cells * grid.CellSize),
            TerrainLayers = [.. TerrainGrid.LayerNames.Select((name, i) => new TerrainLayer { Name = name, Texture = LayerTextures[i] })],
        };
        data.SetHeights(heights);
        data.SetAlphamaps(weights);

        var terrainObject = new GameObject("Terrain", root.Transform) { Layer = GameLayers.Ground };
        terrainObject.Transform.Position = new Vector3(grid.Origin.X, low, grid.Origin.Z);
        terrainObject.AddComponent<Terrain>().TerrainData = data;
        var solid = new bool[cells, cells];
        for (var r = 0; r < grid.Rows; r++)
        {
            for (var c = 0; c < grid.Columns; c++)
                solid[r, c] = grid.Solid[r * grid.Columns + c];
        }
        var collider = terrainObject.AddComponent<TerrainCollider>();
        collider.SharedMaterial = Ground;
        collider.CollisionCells = solid;
    }

    static void BuildBarriers(GameObject root, TrackGeometry geometry)
    {
        // On the ground layer, so that racers passing through the others still meet them.
        var barriers = Node(root, "Barriers", default);
        for (var i = 0; i < geometry.BarrierBoxes.Count; i++)
        {
            var box = geometry.BarrierBoxes[i];
            var node = Node(barriers, "Barrier " + (i + 1), box.Pose);
            node.Layer = GameLayers.Ground;
            var collider = node.AddComponent<BoxCollider>();
            collider.Size = box.Size;
            collider.SharedMaterial = Barrier;
        }
    }

    static void BuildRacingLine(GameObject root, TrackGeometry geometry)
    {
        var line = new GameObject("RacingLine", root.Transform);
        var nodes = new Transform[geometry.RacingLine.Count];
        for (var i = 0; i < nodes.Length; i++)
        {
            var node = new GameObject(i.ToString("000", System.Globalization.CultureInfo.InvariantCulture), line.Transform);
            node.Transform.Position = geometry.RacingLine[i];
            nodes[i] = node.Transform;
        }
        line.AddComponent<WaypointCircuit>().waypointList.items = nodes;
    }

    static void BuildGrid(GameObject root, TrackGeometry geometry)
    {
        var grid = new GameObject("Grid", root.Transform);
        var slots = new Transform[geometry.GridSlots.Count];
        for (var i = 0; i < slots.Length; i++)
            slots[i] = Node(grid, "Slot " + (i + 1), geometry.GridSlots[i]).Transform;
        grid.AddComponent<SpawnpointContainer>().spawnpoints = slots;
    }

    /// <summary>Builds the checkpoints and answers the lap timer a checkpoints race starts with.</summary>
    static float BuildCheckpoints(GameObject root, TrackGeometry geometry)
    {
        var container = new GameObject("Checkpoints", root.Transform);
        container.AddComponent<CheckpointContainer>();
        var length = geometry.Line.Length;
        var timed = geometry.Checkpoints.Where(c => !c.IsSpeedTrap).OrderBy(c => c.Distance).ToList();
        var number = 0;
        foreach (var volume in geometry.Checkpoints)
        {
            number++;
            var node = Trigger(container, (volume.IsSpeedTrap ? "SpeedTrap " : "Checkpoint ") + number, volume.Box);
            var checkpoint = node.AddComponent<Checkpoint>();
            checkpoint.checkpointType = volume.IsSpeedTrap ? CheckpointType.Speedtrap : CheckpointType.TimeCheckpoint;
            if (volume.IsSpeedTrap)
                continue;
            // Each time checkpoint gives the time to reach the next one (round the lap to the first).
            var index = timed.IndexOf(volume);
            var next = timed[(index + 1) % timed.Count];
            checkpoint.timeToAdd = CheckpointTime(geometry, volume.Distance, next.Distance == volume.Distance ? volume.Distance + length : next.Distance, 0f);
        }
        // From the back of the grid to the first time checkpoint.
        var first = timed.Count > 0 ? timed[0].Distance : length;
        return CheckpointTime(geometry, length - GridBack, first, StandingStart);
    }

    /// <summary>The seconds a checkpoints race gives for the stretch from <paramref name="from"/> to <paramref name="to"/> metres along the line, at the track's pace.</summary>
    static float CheckpointTime(TrackGeometry geometry, float from, float to, float extra) =>
        MathF.Round(geometry.Layout.PaceLap * geometry.PaceShare(from, to) * CheckpointMargin + CheckpointSpare + extra);

    static void BuildSurfaces(GameObject root)
    {
        var smoke = EmitterTemplate("TyreSmoke");
        var dust = EmitterTemplate("Dust");
        var surfaces = new GameObject("SurfaceManager", root.Transform).AddComponent<SurfaceManager>();
        surfaces.physicMaterialSurface =
        [
            new PhysicMaterialSurface { surfaceName = "Road", surfaceType = SurfaceType.OnRoad, physicMaterial = Road, skidParticle = smoke, skidSound = GeneratedSounds.Skid, allowSkidmark = true },
            new PhysicMaterialSurface { surfaceName = "Kerb", surfaceType = SurfaceType.OnRoad, physicMaterial = Kerb, skidParticle = smoke, skidSound = GeneratedSounds.Skid },
        ];
        surfaces.terrainSurfaceTypes =
        [
            new TerrainSurface { surfaceName = "Grass", surfaceType = SurfaceType.OffRoad, texture = LayerTextures[0], skidParticle = dust, skidSound = GeneratedSounds.Skid, drag = SurfaceDrag.Grass },
            // Sand also grips less than the terrain's grass-like material.
            new TerrainSurface { surfaceName = "Sand", surfaceType = SurfaceType.OffRoad, texture = LayerTextures[1], skidParticle = dust, skidSound = GeneratedSounds.Skid, isPenaltySurface = true, drag = SurfaceDrag.Sand, grip = 0.85f },
            new TerrainSurface { surfaceName = "Dirt", surfaceType = SurfaceType.OffRoad, texture = LayerTextures[2], skidParticle = dust, skidSound = GeneratedSounds.Skid, drag = SurfaceDrag.Dirt },
        ];
    }

    static ParticleEmitter EmitterTemplate(string name)
    {
        var template = GameObject.CreateTemplate(name);
        var emitter = template.AddComponent<ParticleEmitter>();
        emitter.EmissionEnabled = false;
        return emitter;
    }
}
