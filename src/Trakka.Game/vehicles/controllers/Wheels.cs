using Trakka.Platform.Audio;
using Trakka.Platform.Core;
using Trakka.Platform.Physics;
using Trakka.Platform.Rendering;

namespace Trakka.Game.Vehicles;

/// <summary>
/// The surface component of one wheel: finds the ground under the wheel (by physic material, or
/// by the dominant terrain layer), looks it up in the scene's <see cref="SurfaceManager"/>, and each
/// frame emits dust or smoke, lays skid marks and sets the skid sound while <see cref="shouldEmit"/>
/// (written by the vehicle controller from wheel slip, and by off-road detection) holds.
/// </summary>
public sealed class Wheels : Component
{
    const string CloneSuffix = "(Clone)";
    const float OffRoadDustSpeed = 5f;
    const float SkidIntensity = 0.5f;

    public SurfaceManager? surfaceManager;
    public Asset? currentTexture;
    public PhysicMaterial? currentPhysicMaterial;
    public WheelCollider? wheelPhysics;
    public WheelHit wheelHit;
    public Skidmark? skidmarks;
    public int lastSkid = -1;
    public Terrain? terrain;
    public TerrainData? terrainData;
    public TerrainLayer[]? splatPrototypes;
    public AudioSource? skidAudioSource;
    public bool shouldEmit;
    public bool wheelOnPenaltySurface;
    public ParticleEmitter? particleToEmit;
    public bool useSkidmarks;
    public List<string> wheelParticleChildren = [];

    /// <summary>The grip scale of the surface under the wheel (given to the wheel simulation).</summary>
    public float surfaceGrip = 1f;

    /// <summary>The rolling drag of the surface under the wheel (the vehicle controller applies it).</summary>
    public float surfaceDrag;

    /// <summary>How the tyre bites on loose ground (off-road rows: grass, dirt, sand): the row's grip is scaled by it (1: as any tyre).</summary>
    public float looseSurfaceGrip = 1f;

    /// <summary>The share of loose ground's rolling drag the tyre feels (1: all of it; a rally tyre rides over it).</summary>
    public float looseSurfaceDrag = 1f;

    /// <summary>Sets up this wheel's simulation: spring and damper (the rest position stays), wheel mass, and damping rate 1.</summary>
    public void SetupWheelPhysics(float mass, float spring, float damper)
    {
        wheelPhysics ??= GetComponent<WheelCollider>();
        if (wheelPhysics == null)
            return;
        var suspension = wheelPhysics.SuspensionSpring;
        suspension.Spring = spring;
        suspension.Damper = damper;
        wheelPhysics.SuspensionSpring = suspension;
        wheelPhysics.Mass = mass;
        wheelPhysics.WheelDampingRate = 1f;
    }

    protected override void Start()
    {
        surfaceManager = Objects.FindFirst<SurfaceManager>();
        if (surfaceManager == null)
            return;

        wheelPhysics ??= GetComponent<WheelCollider>();
        skidmarks = Objects.FindFirst<Skidmark>();
        skidAudioSource = GetComponent<AudioSource>();
        if (skidAudioSource != null)
        {
            skidAudioSource.SpatialBlend = 1f;
            skidAudioSource.Loop = true;
        }

        foreach (var row in surfaceManager.terrainSurfaceTypes)
            CreateEmitter(row.skidParticle);
        foreach (var row in surfaceManager.physicMaterialSurface)
            CreateEmitter(row.skidParticle);

        var active = Terrain.ActiveTerrain;
        if (active != null)
        {
            terrain = active;
            terrainData = active.TerrainData;
            splatPrototypes = terrainData?.TerrainLayers;
        }
    }

    void CreateEmitter(ParticleEmitter? template)
    {
        if (template == null)
            return;
        var name = template.Name + CloneSuffix;
        if (wheelParticleChildren.Contains(name))
            return;
        var copy = Objects.Instantiate(template.GameObject, Transform.Position, System.Numerics.Quaternion.Identity);
        copy.Transform.SetParent(Transform, worldPositionStays: true);
        var emitter = copy.GetComponent<ParticleEmitter>();
        if (emitter != null)
            emitter.EmissionEnabled = false;
        wheelParticleChildren.Add(name);
    }

    protected override void Update()
    {
        if (surfaceManager == null)
            return;
        if (skidAudioSource != null && !skidAudioSource.IsPlaying)
            skidAudioSource.Play();
        if (wheelPhysics == null)
        {
            Emit();
            return;
        }

        wheelPhysics.GetGroundHit(out wheelHit);
        var collider = wheelHit.Collider;

        var material = collider?.SharedMaterial;
        if (collider != null && material != null)
        {
            currentPhysicMaterial = material;
            var name = MaterialName(material);
            var rows = surfaceManager.physicMaterialSurface;
            for (var i = 0; i < rows.Count; i++)
            {
                var row = rows[i];
                if (row.physicMaterial != null && row.physicMaterial.Name == name)
                    ApplySurface(row.surfaceType, row.skidParticle, row.skidSound, row.allowSkidmark, row.isPenaltySurface, row.grip, row.drag);
            }
        }

        if (terrain != null)
        {
            if (collider != null)
                currentTexture = collider is TerrainCollider || collider.GetComponent<Terrain>() != null ? DominantTexture() : null;
            var rows = surfaceManager.terrainSurfaceTypes;
            for (var i = 0; i < rows.Count; i++)
            {
                var row = rows[i];
                if (row.texture == currentTexture)
                    ApplySurface(row.surfaceType, row.skidParticle, row.skidSound, row.allowSkidmark, row.isPenaltySurface, row.grip, row.drag);
            }
        }

        Emit();
    }

    /// <summary>A material's name without the " (Instance)" of a per-collider copy.</summary>
    static string MaterialName(PhysicMaterial material)
    {
        var name = material.Name;
        return name.EndsWith(PhysicMaterial.InstanceSuffix, StringComparison.Ordinal)
            ? name[..^PhysicMaterial.InstanceSuffix.Length]
            : name;
    }

    void ApplySurface(SurfaceType type, ParticleEmitter? particle, AudioClip? sound, bool allowSkidmark, bool isPenaltySurface, float grip, float drag)
    {
        var loose = type == SurfaceType.OffRoad;
        surfaceGrip = loose ? grip * looseSurfaceGrip : grip;
        surfaceDrag = loose ? drag * looseSurfaceDrag : drag;
        if (wheelPhysics != null)
            wheelPhysics.GripScale = surfaceGrip;
        if (skidAudioSource != null && sound != null)
            skidAudioSource.Clip = sound;
        if (particle != null)
            particleToEmit = FindEmitter(particle.Name);
        if (type == SurfaceType.OffRoad && skidAudioSource != null && VehicleSpeed() > OffRoadDustSpeed)
        {
            shouldEmit = true;
            skidAudioSource.Volume = 0.5f;
        }
        useSkidmarks = allowSkidmark;
        wheelOnPenaltySurface = isPenaltySurface;
    }

    ParticleEmitter? FindEmitter(string templateName)
    {
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            var name = child.Name;
            if (name.Length == templateName.Length + CloneSuffix.Length && name.StartsWith(templateName, StringComparison.Ordinal) && name.EndsWith(CloneSuffix, StringComparison.Ordinal))
                return child.GetComponent<ParticleEmitter>();
        }
        return null;
    }

    float VehicleSpeed() => wheelPhysics?.AttachedRigidbody?.Velocity.Length() ?? 0f;

    /// <summary>The texture of the terrain layer with the largest weight under the wheel (layer 0 when all weights are 0).</summary>
    Asset? DominantTexture()
    {
        var active = Terrain.ActiveTerrain;
        var data = active?.TerrainData;
        if (active == null || data == null || data.TerrainLayers.Length == 0)
            return null;
        var origin = active.GetPosition();
        var position = Transform.Position;
        var column = (int)((position.X - origin.X) / data.Size.X * data.AlphamapWidth);
        var row = (int)((position.Z - origin.Z) / data.Size.Z * data.AlphamapHeight);
        var best = 0;
        var bestWeight = 0f;
        for (var layer = 0; layer < data.AlphamapLayers; layer++)
        {
            var weight = data.GetAlphamapWeight(row, column, layer);
            if (weight > bestWeight)
            {
                bestWeight = weight;
                best = layer;
            }
        }
        return best < data.TerrainLayers.Length ? data.TerrainLayers[best].Texture : null;
    }

    void Emit()
    {
        if (shouldEmit && wheelPhysics != null && wheelPhysics.IsGrounded)
        {
            particleToEmit?.Emit(1);
            if (skidmarks != null)
            {
                if (useSkidmarks)
                {
                    var velocity = wheelPhysics.AttachedRigidbody?.Velocity ?? System.Numerics.Vector3.Zero;
                    lastSkid = skidmarks.AddSkidMark(wheelHit.Point + velocity * Time.FixedDeltaTime, wheelHit.Normal, SkidIntensity, lastSkid);
                }
                else
                {
                    lastSkid = -1;
                }
            }
            if (skidAudioSource != null)
                skidAudioSource.Volume = MathF.Abs(wheelHit.SidewaysSlip) + MathF.Abs(wheelHit.ForwardSlip) + 0.5f;
        }
        else
        {
            lastSkid = -1;
            if (skidAudioSource != null)
                skidAudioSource.Volume -= Time.DeltaTime;
        }
    }
}
