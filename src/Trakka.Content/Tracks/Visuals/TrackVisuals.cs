using System.Numerics;
using Trakka.Platform.Core;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Rendering;

namespace Trakka.Content.Tracks.Visuals;

/// <summary>What <see cref="TrackVisuals.Build(PreparedTrackVisuals, Transform)"/> made, for the scene that asked for it.</summary>
public sealed record TrackVisualSet
{
    /// <summary>The object everything hangs under.</summary>
    public required Transform Root { get; init; }

    /// <summary>The sun.</summary>
    public required Light Sun { get; init; }

    /// <summary>The colours and light used.</summary>
    public required TrackLook Look { get; init; }

    /// <summary>The tarmac with its kerbs and chequered line, in squares.</summary>
    public required IReadOnlyList<MeshRenderer> Road { get; init; }

    /// <summary>The barrier walls.</summary>
    public required IReadOnlyList<MeshRenderer> Barriers { get; init; }

    /// <summary>The terrain grid's chunks.</summary>
    public required IReadOnlyList<MeshRenderer> Terrain { get; init; }

    /// <summary>The land beyond the grid.</summary>
    public required IReadOnlyList<MeshRenderer> FarGround { get; init; }

    /// <summary>The sea, on circuits that have one.</summary>
    public MeshRenderer? Sea { get; init; }

    /// <summary>The scenery and dressing, merged per square of ground.</summary>
    public required IReadOnlyList<MeshRenderer> Scenery { get; init; }

    /// <summary>Every model placed, as merged into <see cref="Scenery"/>.</summary>
    public required IReadOnlyList<PlacedModel> Placed { get; init; }

    /// <summary>The component that picks the levels of detail and leaves out far-away plants and rocks.</summary>
    public required DrawDistance DrawDistance { get; init; }

    /// <summary>The lamps' lights (none on a circuit without lamps or tunnels).</summary>
    public IReadOnlyList<LocalLight> Lamps { get; init; } = [];

    /// <summary>Every renderer made.</summary>
    public IEnumerable<MeshRenderer> All =>
        Road.Concat(Barriers).Concat(Scenery).Concat(Terrain).Concat(FarGround).Concat(Sea == null ? [] : [Sea]);
}

/// <summary>
/// The meshes and textures of a circuit's visuals, made by <see cref="TrackVisuals.Prepare"/> on any
/// thread, waiting to be put in the scene by <see cref="TrackVisuals.Build(PreparedTrackVisuals, Transform)"/>.
/// </summary>
public sealed class PreparedTrackVisuals
{
    internal PreparedTrackVisuals(TrackGeometry geometry)
    {
        Geometry = geometry;
        Look = TrackLook.For(geometry.Layout.Scenery);
    }

    /// <summary>The circuit.</summary>
    public TrackGeometry Geometry { get; }

    /// <summary>Its colours and light.</summary>
    public TrackLook Look { get; }

    internal List<Mesh> Road { get; init; } = [];
    internal List<Mesh> Barriers { get; init; } = [];
    internal List<PlacedModel> Placed { get; init; } = [];
    internal List<SceneryChunks.Chunk> Scenery { get; init; } = [];
    internal List<Mesh[]> Terrain { get; init; } = [];
    internal FarGround.Result Far { get; init; }
    internal Texture Asphalt { get; init; } = null!;
    internal Texture Grain { get; init; } = null!;
}

/// <summary>
/// Makes the visible circuit from its <see cref="TrackGeometry"/>: road, kerbs, start line and
/// barriers cut into squares; the scenery and dressing merged into a few meshes per square; the
/// terrain in chunks with the far ground (and sea) round it; the sky, fog and sun of the
/// circuit's style. It adds no colliders: the solid parts are the physics' own business.
/// <para>
/// The work is in two steps so that a loading scene can do the heavy one on a worker thread:
/// <see cref="Prepare"/> makes the meshes, <see cref="Build(PreparedTrackVisuals, Transform)"/> makes
/// the objects (main thread).
/// </para>
/// <para>
/// Draw cost is kept low for a software renderer, where a draw costs about as much as a hundred
/// triangles: few, large meshes (road and walls per 250 m square, scenery per 100 m square,
/// terrain per 128 m chunk); seven materials, shared by every renderer; nothing but the models'
/// shared meshes made per piece of scenery; levels of detail for the terrain and the scenery, the
/// far ones with their light baked in and drawn unlit; plants and rocks left out beyond
/// <see cref="PlantReach"/>; all these distances scaled by the quality level's draw distance; and
/// renderers made nearest-first (road, then walls and scenery, then terrain, then far ground),
/// the order they are drawn in, so that near surfaces hide far ones before they are shaded.
/// The road has no far level: its wear drawn only within 50 m (the road in 125 m squares, a plain
/// level beyond) was measured frame by frame in one race at no gain.
/// </para>
/// </summary>
public static class TrackVisuals
{
    /// <summary>Metres of road per repeat of the tarmac grain.</summary>
    public const float RoadGrainSize = 5f;

    /// <summary>Distance beyond which plants and rocks are not drawn, before the quality scale.</summary>
    public const float PlantReach = 460f;

    /// <summary>Distances from which scenery is drawn with its far models, its distant ones, and without plants, before the quality scale.</summary>
    static readonly float[] ScenerySwitches = [45f, 160f, PlantReach];

    /// <summary>Distances at which terrain chunks change to their next coarser level, before the quality scale.</summary>
    static readonly float[] TerrainSwitches = [40f, 140f];

    /// <summary>Builds the visuals of <paramref name="geometry"/> under <paramref name="parent"/>, and sets the scene's sky, fog and ambient light.</summary>
    public static TrackVisualSet Build(TrackGeometry geometry, Transform parent) => Build(Prepare(geometry), parent);

    /// <summary>Makes the meshes and textures of a circuit's visuals (any thread).</summary>
    public static PreparedTrackVisuals Prepare(TrackGeometry geometry)
    {
        ArgumentNullException.ThrowIfNull(geometry);
        var look = TrackLook.For(geometry.Layout.Scenery);
        var seed = geometry.Layout.Seed;
        var placed = SceneryLayout.Place(geometry, look);
        var grain = ProceduralTextures.Ground();
        var grainShade = ProceduralTextures.MeanShade(grain);
        var far = FarGround.Build(geometry.Terrain, look, TerrainMesher.VertexColors(geometry.Terrain, look, seed), seed);
        return new PreparedTrackVisuals(geometry)
        {
            Road = MeshChunks.Split(MeshChunks.Join(RoadWear.Build(geometry), geometry.Kerbs, geometry.StartLine), "Road", RoadGrainSize),
            Barriers = MeshChunks.Split(MeshChunks.Join(geometry.BarrierMesh, geometry.BridgeMesh, geometry.TunnelMesh), "Barriers"),
            Placed = placed,
            Scenery = [.. SceneryChunks.Merge(placed).Select(chunk => chunk with { Levels = BakeBeyondFirst(chunk.Levels, look, 1f) })],
            Terrain = [.. TerrainMesher.Build(geometry.Terrain, look, seed).Select(levels => BakeBeyondFirst(levels, look, grainShade))],
            Far = far with { Land = [.. far.Land.Select(mesh => LightBaking.Baked(mesh, look, grainShade))] },
            Asphalt = ProceduralTextures.Asphalt(),
            Grain = grain,
        };
    }

    /// <summary>Puts prepared visuals in the scene under <paramref name="parent"/> and sets the scene's sky, fog and ambient light (main thread).</summary>
    public static TrackVisualSet Build(PreparedTrackVisuals prepared, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(prepared);
        var look = prepared.Look;
        var root = new GameObject($"{prepared.Geometry.Layout.Name} visuals", parent).Transform;
        var sun = look.Apply(root);
        var drawDistance = root.GameObject.AddComponent<DrawDistance>();

        var road = new Material("Road") { MainTexture = prepared.Asphalt, Specular = 0.12f };
        var painted = new Material("Painted") { Specular = 0.22f };
        var ground = new Material("Ground") { MainTexture = prepared.Grain, Specular = 0.02f };
        var scenery = new Material("Scenery") { Specular = 0.06f };
        var groundFar = new Material("Ground, far") { Shading = MaterialShading.Unlit };
        var sceneryFar = new Material("Scenery, far") { Shading = MaterialShading.Unlit };

        var roadRenderers = Renderers(root, "Road", prepared.Road, road, castShadows: false);
        var barriers = Renderers(root, "Barriers", prepared.Barriers, painted, castShadows: true);

        var sceneryRenderers = new List<MeshRenderer>();
        var sceneryGroup = Group(root, "Scenery");
        foreach (var chunk in prepared.Scenery)
        {
            var renderer = Renderer(sceneryGroup, chunk.Levels[0], scenery, castShadows: true);
            // The far models' shadows: the same shapes in fewer sides, a third of the triangles.
            renderer.ShadowMesh = chunk.Levels[1];
            sceneryRenderers.Add(renderer);
            drawDistance.Add(renderer, chunk.Levels, ScenerySwitches, materials: [scenery, sceneryFar, sceneryFar, sceneryFar], shadowLevels: 1);
        }

        var terrainGroup = Group(root, "Terrain");
        var terrainRenderers = new List<MeshRenderer>(prepared.Terrain.Count);
        foreach (var levels in prepared.Terrain)
        {
            var renderer = Renderer(terrainGroup, levels[0], ground, castShadows: false);
            terrainRenderers.Add(renderer);
            drawDistance.Add(renderer, levels, TerrainSwitches, materials: [ground, groundFar, groundFar]);
        }
        var farRenderers = Renderers(root, "Far ground", prepared.Far.Land, groundFar, castShadows: false);
        var lamps = LampLights(root, prepared.Geometry);
        MeshRenderer? seaRenderer = null;
        if (prepared.Far.Sea != null)
        {
            var water = new Material("Sea") { Specular = 0.85f };
            seaRenderer = Renderer(Group(root, "Sea"), prepared.Far.Sea, water, castShadows: false);
        }

        return new TrackVisualSet
        {
            Root = root,
            Sun = sun,
            Look = look,
            Road = roadRenderers,
            Barriers = barriers,
            Terrain = terrainRenderers,
            FarGround = farRenderers,
            Sea = seaRenderer,
            Scenery = sceneryRenderers,
            Placed = prepared.Placed,
            DrawDistance = drawDistance,
            Lamps = lamps,
        };
    }

    /// <summary>
    /// The light of every lamp of the circuit: a street lamp's warm cone straight down onto the
    /// road, a floodlight's wide white beam aimed along it, a tunnel lamp's glow all round.
    /// </summary>
    static List<LocalLight> LampLights(Transform root, TrackGeometry geometry)
    {
        var group = Group(root, "Lamp lights");
        var lights = new List<LocalLight>(geometry.Lamps.Count);
        foreach (var lamp in geometry.Lamps)
        {
            var node = new GameObject($"{lamp.Kind} lamp at {lamp.Distance:0} m", group);
            node.Transform.Position = lamp.Light;
            var light = node.AddComponent<LocalLight>();
            switch (lamp.Kind)
            {
                case LampKind.Street:
                    (light.Color, light.Intensity, light.Range, light.SpotAngle) = (new Color(255, 196, 128), 1.5f, 24f, 130f);
                    break;
                case LampKind.Floodlight:
                    (light.Color, light.Intensity, light.Range, light.SpotAngle) = (new Color(230, 238, 255), 1.7f, 90f, 90f);
                    break;
                default:
                    (light.Color, light.Intensity, light.Range) = (new Color(255, 236, 200), 1.1f, 11f);
                    break;
            }
            if (light.SpotAngle > 0f && lamp.Aim != lamp.Light)
            {
                var direction = Vector3.Normalize(lamp.Aim - lamp.Light);
                node.Transform.Rotation = Rotations.LookRotation(direction, MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
            }
            lights.Add(light);
        }
        return lights;
    }

    /// <summary>The levels with every one but the nearest baked: shadows never reach that far.</summary>
    static Mesh[] BakeBeyondFirst(Mesh[] levels, TrackLook look, float shade)
    {
        var result = new Mesh[levels.Length];
        for (var i = 0; i < levels.Length; i++)
            result[i] = i == 0 ? levels[i] : LightBaking.Baked(levels[i], look, shade);
        return result;
    }

    static Transform Group(Transform root, string name) => new GameObject(name, root).Transform;

    static List<MeshRenderer> Renderers(Transform root, string name, List<Mesh> meshes, Material material, bool castShadows)
    {
        var group = Group(root, name);
        var renderers = new List<MeshRenderer>(meshes.Count);
        foreach (var mesh in meshes)
            renderers.Add(Renderer(group, mesh, material, castShadows));
        return renderers;
    }

    static MeshRenderer Renderer(Transform group, Mesh mesh, Material material, bool castShadows)
    {
        var renderer = new GameObject(mesh.Name, group).AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.CastShadows = castShadows;
        return renderer;
    }
}
