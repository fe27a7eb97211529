using System.Numerics;
using Trakka.Content.Audio;
using Trakka.Content.Tracks;
using Trakka.Content.Visuals;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Physics;
using Trakka.Platform.Rendering;

namespace Trakka.Content.TestTracks;

/// <summary>The objects of the test surface, for tests and tuning.</summary>
public sealed record TestSurface(GameObject Road, GameObject Grass, GameObject Sand, Terrain Terrain, GameObject Barrier, SurfaceManager Surfaces, Skidmark Skidmarks);

/// <summary>
/// Grounds for testing and tuning the vehicles: a large flat road, and a test surface with a
/// road strip, grass and sand fields, a terrain patch with two texture layers and a barrier, with
/// the surface table and the skid-mark mesh of a race scene.
/// </summary>
public static class TestGrounds
{
    /// <summary>Dry asphalt: full grip.</summary>
    public static readonly PhysicMaterial Road = new("Road", 1f, 1f);

    /// <summary>Grass: less grip.</summary>
    public static readonly PhysicMaterial Grass = new("Grass", 0.7f, 0.75f);

    /// <summary>Sand: the least grip.</summary>
    public static readonly PhysicMaterial Sand = new("Sand", 0.6f, 0.65f);

    /// <summary>Terrain layer texture of grass.</summary>
    public static readonly SurfaceTexture GrassTexture = new("GrassTexture", new Rgba(70, 140, 50));

    /// <summary>Terrain layer texture of a dirt track.</summary>
    public static readonly SurfaceTexture DirtTexture = new("DirtTexture", new Rgba(140, 105, 70));

    /// <summary>Where the barrier of the test surface stands (its near face, along +Z from the start).</summary>
    public const float BarrierDistance = 1500f;

    /// <summary>A flat road around the origin, <paramref name="length"/> metres along Z and <paramref name="width"/> along X, top at y = 0, on the ground layer.</summary>
    public static GameObject BuildFlatGround(float length = 12000f, float width = 600f)
    {
        GameLayers.Define();
        return Slab("FlatGround", Vector3.Zero, new Vector2(width, length), Road, new Rgba(80, 80, 85));
    }

    /// <summary>Builds the test surface around the origin (the road strip runs along +Z from z = −50).</summary>
    public static TestSurface BuildTestSurface()
    {
        GameLayers.Define();
        var road = Slab("Road", new Vector3(0f, 0f, 750f), new Vector2(20f, 1600f), Road, new Rgba(80, 80, 85));
        var grass = Slab("Grass", new Vector3(40f, 0f, 750f), new Vector2(60f, 1600f), Grass, new Rgba(70, 140, 50));
        var sand = Slab("Sand", new Vector3(-40f, 0f, 750f), new Vector2(60f, 1600f), Sand, new Rgba(210, 190, 130));

        var terrainObject = new GameObject("TerrainPatch") { Layer = GameLayers.Ground };
        terrainObject.Transform.Position = new Vector3(70f, 0f, 0f);
        var data = new TerrainData { Name = "TestTerrain", Size = new Vector3(100f, 2f, 100f), TerrainLayers = [new TerrainLayer { Name = "Grass", Texture = GrassTexture }, new TerrainLayer { Name = "Dirt", Texture = DirtTexture }] };
        var heights = new float[33, 33];
        for (var r = 0; r < 33; r++)
        {
            for (var c = 0; c < 33; c++)
                heights[r, c] = 0.05f * (1f + MathF.Sin(r * 0.4f) * MathF.Cos(c * 0.3f)) * MathF.Min(1f, MathF.Min(c, 32 - c) / 4f);
        }
        data.SetHeights(heights);
        var weights = new float[16, 16, 2];
        for (var r = 0; r < 16; r++)
        {
            for (var c = 0; c < 16; c++)
            {
                var dirt = c >= 8 ? 1f : 0f;
                weights[r, c, 0] = 1f - dirt;
                weights[r, c, 1] = dirt;
            }
        }
        data.SetAlphamaps(weights);
        var terrain = terrainObject.AddComponent<Terrain>();
        terrain.TerrainData = data;
        terrainObject.AddComponent<TerrainCollider>();

        var barrier = new GameObject("Barrier") { Layer = GameLayers.Ground };
        barrier.Transform.Position = new Vector3(0f, 1.5f, BarrierDistance + 0.5f);
        barrier.AddComponent<BoxCollider>().Size = new Vector3(20f, 3f, 1f);
        Look(barrier, new Vector3(20f, 3f, 1f), new Rgba(200, 40, 40));

        var smoke = EmitterTemplate("TyreSmoke");
        var dust = EmitterTemplate("Dust");
        var surfacesObject = new GameObject("SurfaceManager");
        var surfaces = surfacesObject.AddComponent<SurfaceManager>();
        surfaces.physicMaterialSurface =
        [
            new PhysicMaterialSurface { surfaceName = "Road", surfaceType = SurfaceType.OnRoad, physicMaterial = Road, skidParticle = smoke, skidSound = GeneratedSounds.Skid, allowSkidmark = true },
            new PhysicMaterialSurface { surfaceName = "Grass", surfaceType = SurfaceType.OffRoad, physicMaterial = Grass, skidParticle = dust, skidSound = GeneratedSounds.Skid, isPenaltySurface = true, drag = SurfaceDrag.Grass },
            new PhysicMaterialSurface { surfaceName = "Sand", surfaceType = SurfaceType.OffRoad, physicMaterial = Sand, skidParticle = dust, skidSound = GeneratedSounds.Skid, isPenaltySurface = true, drag = SurfaceDrag.Sand },
        ];
        surfaces.terrainSurfaceTypes =
        [
            new TerrainSurface { surfaceName = "Grass", surfaceType = SurfaceType.OffRoad, texture = GrassTexture, skidParticle = dust, skidSound = GeneratedSounds.Skid, isPenaltySurface = true, drag = SurfaceDrag.Grass },
            new TerrainSurface { surfaceName = "Dirt", surfaceType = SurfaceType.OffRoad, texture = DirtTexture, skidParticle = dust, skidSound = GeneratedSounds.Skid, allowSkidmark = true, drag = SurfaceDrag.Dirt },
        ];
        var skidmarks = new GameObject("Skidmarks").AddComponent<Skidmark>();
        return new TestSurface(road, grass, sand, terrain, barrier, surfaces, skidmarks);
    }

    static GameObject Slab(string name, Vector3 topCenter, Vector2 size, PhysicMaterial material, Rgba color)
    {
        var slab = new GameObject(name) { Layer = GameLayers.Ground };
        slab.Transform.Position = topCenter - new Vector3(0f, 0.5f, 0f);
        var box = slab.AddComponent<BoxCollider>();
        box.Size = new Vector3(size.X, 1f, size.Y);
        box.SharedMaterial = material;
        Look(slab, new Vector3(size.X, 1f, size.Y), color);
        return slab;
    }

    static void Look(GameObject owner, Vector3 size, Rgba color)
    {
        var look = new GameObject("Look", owner.Transform);
        look.Transform.LocalScale = size;
        var shape = look.AddComponent<PrimitiveShape>();
        shape.Kind = PrimitiveKind.Box;
        shape.Color = color;
    }

    static ParticleEmitter EmitterTemplate(string name)
    {
        var template = GameObject.CreateTemplate(name);
        var emitter = template.AddComponent<ParticleEmitter>();
        emitter.EmissionEnabled = false;
        return emitter;
    }
}
