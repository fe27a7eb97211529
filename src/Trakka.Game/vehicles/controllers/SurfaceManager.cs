using Trakka.Platform.Audio;
using Trakka.Platform.Core;
using Trakka.Platform.Physics;
using Trakka.Platform.Rendering;

namespace Trakka.Game.Vehicles;

/// <summary>Whether a surface is part of the track or beside it.</summary>
public enum SurfaceType
{
    OnRoad = 0,
    OffRoad = 1,
}

/// <summary>A surface recognised by the terrain texture under the wheel.</summary>
[Serializable]
public sealed class TerrainSurface
{
    public string surfaceName = "";
    public SurfaceType surfaceType;
    public Asset? texture;
    public ParticleEmitter? skidParticle;
    public AudioClip? skidSound;
    public bool allowSkidmark;
    public bool isPenaltySurface;

    /// <summary>Scale on the grip the ground's material gives (1: as the material).</summary>
    public float grip = 1f;

    /// <summary>Rolling drag of the surface: force per newton of wheel load per metre per second of speed (0 on a road).</summary>
    public float drag;
}

/// <summary>A surface recognised by the physic material of the collider under the wheel.</summary>
[Serializable]
public sealed class PhysicMaterialSurface
{
    public string surfaceName = "";
    public SurfaceType surfaceType;
    public PhysicMaterial? physicMaterial;
    public ParticleEmitter? skidParticle;
    public AudioClip? skidSound;
    public bool allowSkidmark;
    public bool isPenaltySurface;

    /// <summary>Scale on the grip the ground's material gives (1: as the material).</summary>
    public float grip = 1f;

    /// <summary>Rolling drag of the surface: force per newton of wheel load per metre per second of speed (0 on a road).</summary>
    public float drag;
}

/// <summary>The scene's table of ground surfaces: what each one does to a wheel's smoke, sound and marks.</summary>
public sealed class SurfaceManager : Component
{
    public List<TerrainSurface> terrainSurfaceTypes = [];
    public List<PhysicMaterialSurface> physicMaterialSurface = [];
}
