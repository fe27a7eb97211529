using System.Numerics;
using Trakka.Platform.Core;

namespace Trakka.Platform.Rendering;

/// <summary>A value picked at random between two limits (both equal for a constant).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    /// <summary>A constant.</summary>
    public static implicit operator FloatRange(float value) => new(value, value);

    /// <summary>The value at <paramref name="t"/> (0..1) between the limits.</summary>
    public float At(float t) => Min + (Max - Min) * t;
}

/// <summary>Where particles live once emitted.</summary>
public enum ParticleSpace
{
    /// <summary>They move with the emitter (flames on an exhaust).</summary>
    Local,

    /// <summary>They stay where they were emitted (tyre smoke, dust).</summary>
    World,
}

/// <summary>
/// A cloud of small camera-facing quads: smoke, dust, sparks, flames. Particles are emitted by
/// <see cref="Emit"/>, or continuously while <see cref="EmissionEnabled"/> at
/// <see cref="RateOverTime"/> per second and <see cref="RateOverDistance"/> per unit moved, from a
/// cone around the object's forward axis. Each lives <see cref="StartLifetime"/> seconds of game
/// time, falls with <see cref="GravityModifier"/>, slows with <see cref="Drag"/>, and blends from
/// <see cref="StartColor"/> to <see cref="EndColor"/> and from its start size to
/// <see cref="EndSizeMultiplier"/> times it.
/// <para>
/// The simulation runs on the CPU every frame (after <c>Update</c>) in an array made once for
/// <see cref="MaxParticles"/>: it allocates nothing per frame. The quality level's particle budget
/// caps how many of those may live at once.
/// </para>
/// </summary>
public sealed class ParticleEmitter : Component, IPresentationOnly
{
    /// <summary>One live particle (positions in the emitter's space for <see cref="ParticleSpace.Local"/>).</summary>
    internal struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public float Spin;
    }

    static readonly List<ParticleEmitter> active = [];

    [NonSerialized]
    Particle[] particles = [];

    [NonSerialized]
    int count;

    [NonSerialized]
    float timeCarry;

    [NonSerialized]
    float distanceCarry;

    [NonSerialized]
    Vector3 lastPosition;

    [NonSerialized]
    bool hasLastPosition;

    [NonSerialized]
    uint random = 0x9E3779B9u;

    /// <summary>Most particles alive at once (before the quality level's budget).</summary>
    public int MaxParticles { get; set; } = 200;

    /// <summary>Continuous emission (by time and by distance) is on.</summary>
    public bool EmissionEnabled { get; set; } = true;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Particles per unit the emitter moves while emitting.</summary>
    public float RateOverDistance { get; set; }

    /// <summary>Seconds a particle lives.</summary>
    public FloatRange StartLifetime { get; set; } = new(1f, 1f);

    /// <summary>Speed at emission, units per second.</summary>
    public FloatRange StartSpeed { get; set; } = new(1f, 2f);

    /// <summary>Size (quad side) at emission.</summary>
    public FloatRange StartSize { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float EndSizeMultiplier { get; set; } = 1f;

    /// <summary>Colour at emission.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the end of life (fade out with a low opacity).</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Share of gravity (9.81 m/s² down) that pulls the particles.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of speed lost per second (0: none).</summary>
    public float Drag { get; set; }

    /// <summary>Half-angle in degrees of the cone the particles leave in (0: straight along forward, 180: all around).</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Radius of the disc the particles start from.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Local or world simulation.</summary>
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.Local;

    /// <summary>How the particles mix with the picture.</summary>
    public MaterialBlend Blend { get; set; } = MaterialBlend.Alpha;

    /// <summary>The particle picture (null: a soft round spot).</summary>
    public Texture? Texture { get; set; }

    /// <summary>Seed of the emitter's random numbers (set before the first emission for repeatable clouds).</summary>
    public uint Seed
    {
        get => random;
        set => random = value == 0 ? 1u : value;
    }

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => count;

    /// <summary>True while any particle is alive or emission is on.</summary>
    public bool IsAlive => count > 0 || EmissionEnabled;

    /// <summary>The most particles that may live now: <see cref="MaxParticles"/> times the quality level's budget.</summary>
    public int Capacity => Math.Max(MaxParticles > 0 ? 1 : 0, (int)MathF.Round(MaxParticles * QualitySettings.Current.ParticleBudget));

    internal static List<ParticleEmitter> Active => active;

    internal ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Switches continuous emission on.</summary>
    public void Play() => EmissionEnabled = true;

    /// <summary>Switches continuous emission off; live particles finish their lives.</summary>
    public void Stop() => EmissionEnabled = false;

    /// <summary>Removes every live particle.</summary>
    public void Clear() => count = 0;

    /// <summary>Particles asked for with <see cref="Emit"/> since creation (whether or not there was room for them).</summary>
    public long EmittedCount { get; private set; }

    /// <summary>Emits <paramref name="count"/> particles at once (fewer when the emitter is full).</summary>
    public void Emit(int count)
    {
        if (count <= 0)
            return;
        EmittedCount += count;
        // A host that presents nothing never moves or draws particles: none are kept (their room
        // would be made in the middle of a race, at the first skid).
        if (!Application.Presents)
            return;
        EnsureStorage();
        var capacity = Math.Min(Capacity, particles.Length);
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        for (var i = 0; i < count && this.count < capacity; i++)
            Spawn(position, rotation, Vector3.Zero);
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (!active.Contains(this))
            active.Add(this);
        hasLastPosition = false;
    }

    /// <inheritdoc/>
    protected override void OnDisable() => active.Remove(this);

    /// <inheritdoc/>
    protected override void OnDestroy() => active.Remove(this);

    /// <inheritdoc/>
    protected override void LateUpdate() => Simulate(Time.DeltaTime);

    /// <summary>Advances the particles by <paramref name="dt"/> seconds and emits what is due (the frame does this).</summary>
    internal void Simulate(float dt)
    {
        EnsureStorage();
        if (dt > 0f)
            Advance(dt);
        if (!EmissionEnabled)
        {
            hasLastPosition = false;
            timeCarry = 0f;
            distanceCarry = 0f;
            return;
        }
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        var due = 0;
        if (RateOverTime > 0f && dt > 0f)
        {
            timeCarry += RateOverTime * dt;
            due += (int)timeCarry;
            timeCarry -= (int)timeCarry;
        }
        var moved = Vector3.Zero;
        if (hasLastPosition)
        {
            moved = position - lastPosition;
            if (RateOverDistance > 0f)
            {
                distanceCarry += RateOverDistance * moved.Length();
                due += (int)distanceCarry;
                distanceCarry -= (int)distanceCarry;
            }
        }
        lastPosition = position;
        hasLastPosition = true;
        var capacity = Math.Min(Capacity, particles.Length);
        for (var i = 0; i < due && count < capacity; i++)
        {
            // Spread the particles of one frame along the path moved, so fast emitters leave a trail, not clumps.
            var back = due > 1 ? moved * (1f - (i + 1f) / due) : Vector3.Zero;
            Spawn(position, rotation, back);
        }
    }

    void Advance(float dt)
    {
        // PERF: an idle emitter (most wheels' smoke and dust) does not ask for its pose.
        if (count == 0)
            return;
        var gravity = new Vector3(0f, -9.81f * GravityModifier, 0f);
        if (SimulationSpace == ParticleSpace.Local && GravityModifier != 0f)
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        var damping = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        var i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * damping;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    void Spawn(Vector3 position, Quaternion rotation, Vector3 offset)
    {
        var angle = Math.Clamp(ConeAngle, 0f, 180f) * MathF.PI / 180f;
        // A direction in the cone: uniform in the cosine of the angle from the axis, uniform around it.
        var cosTheta = 1f - Next() * (1f - MathF.Cos(angle));
        var sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - cosTheta * cosTheta));
        var phi = Next() * MathF.Tau;
        var local = new Vector3(sinTheta * MathF.Cos(phi), sinTheta * MathF.Sin(phi), cosTheta);
        var start = Vector3.Zero;
        if (ShapeRadius > 0f)
        {
            var r = ShapeRadius * MathF.Sqrt(Next());
            var a = Next() * MathF.Tau;
            start = new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), 0f);
        }
        var speed = StartSpeed.At(Next());
        ref var p = ref particles[count++];
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-3f, StartLifetime.At(Next()));
        p.Size = StartSize.At(Next());
        p.Spin = Next();
        if (SimulationSpace == ParticleSpace.Local)
        {
            p.Position = start + Vector3.Transform(-offset, Quaternion.Inverse(rotation));
            p.Velocity = local * speed;
        }
        else
        {
            p.Position = position - offset + Vector3.Transform(start, rotation);
            p.Velocity = Vector3.Transform(local, rotation) * speed;
        }
    }

    /// <summary>Colour and size of a particle now.</summary>
    internal void Evaluate(in Particle p, out Color color, out float size)
    {
        var t = p.Age / p.Lifetime;
        color = StartColor.Lerp(EndColor, t);
        size = p.Size * (1f + (EndSizeMultiplier - 1f) * t);
    }

    void EnsureStorage()
    {
        var wanted = Math.Max(0, MaxParticles);
        if (particles.Length == wanted)
            return;
        var grown = new Particle[wanted];
        count = Math.Min(count, wanted);
        Array.Copy(particles, grown, count);
        particles = grown;
    }

    float Next()
    {
        // xorshift32: cheap, allocation-free and repeatable from the seed.
        var x = random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        random = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
