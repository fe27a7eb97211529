using Trakka.Platform.Audio;
using Trakka.Platform.Core;
using Trakka.Platform.Mathematics;
using Trakka.Platform.Physics;
using Trakka.Platform.Rendering;

namespace Trakka.Game.Vehicles;

/// <summary>The parts of the drive train that the car and the motorbike share.</summary>
public static class VehicleSystems
{
    static readonly Random crashPicker = new();

    /// <summary>Relative speed (m/s) from which a contact makes a crash sound.</summary>
    public const float MinimumImpactSpeed = 5f;

    /// <summary>Up-shift thresholds: entry i is top speed × i / gears, the last one top speed + 60.</summary>
    public static float[] BuildGears(int numberOfGears, float topSpeed)
    {
        var gears = new float[Math.Max(numberOfGears, 1)];
        for (var i = 0; i < gears.Length; i++)
            gears[i] = topSpeed * i / gears.Length;
        gears[^1] = topSpeed + 60f;
        return gears;
    }

    /// <summary>The displayed speed: a whole number, halves to even (2.5 shows 2, 3.5 shows 4).</summary>
    public static float DisplaySpeed(float speedInUnit) => MathF.Round(speedInUnit, MidpointRounding.ToEven);

    /// <summary>
    /// The speed over the ground, as the speedometer shows it: the body's velocity without its
    /// vertical part (a car settling onto its wheels on the grid, or landing, makes no speed).
    /// </summary>
    public static float GroundSpeed(Rigidbody body, float factor)
    {
        var velocity = body.Velocity;
        return DisplaySpeed(MathF.Sqrt(velocity.X * velocity.X + velocity.Z * velocity.Z) * factor);
    }

    /// <summary>One gear change at most up and one down; the index stays inside the table.</summary>
    public static void ShiftGears(ref int currentGear, float[] gearSpeeds, float currentSpeed, bool rollingForward)
    {
        if (gearSpeeds.Length == 0)
            return;
        currentGear = Math.Clamp(currentGear, 0, gearSpeeds.Length - 1);
        if (currentSpeed >= gearSpeeds[currentGear] && rollingForward && currentGear < gearSpeeds.Length - 1)
            currentGear++;
        if (currentGear > 0 && currentSpeed < gearSpeeds[currentGear - 1])
            currentGear--;
    }

    /// <summary>Engine pitch follows the speed within the gear, volume the throttle, each by at most 0.05 per frame.</summary>
    public static void EngineSound(AudioSource? source, float pitchMultiplier, float currentSpeed, float[] gearSpeeds, int currentGear, float motorInput)
    {
        if (source == null || gearSpeeds.Length == 0)
            return;
        var gearTop = gearSpeeds[Math.Clamp(currentGear, 0, gearSpeeds.Length - 1)];
        var targetPitch = pitchMultiplier * ((gearTop > 0f ? currentSpeed / gearTop : 0f) + 1f);
        source.Pitch = GameMath.MoveTowards(source.Pitch, targetPitch, 0.05f);
        source.Volume = GameMath.MoveTowards(source.Volume, MathF.Abs(motorInput) + 0.75f, 0.05f);
    }

    /// <summary>
    /// The rolling drag of soft ground: per wheel, its surface's drag × the load on it, times the
    /// vehicle's velocity, against it. It acts through the centre of mass, so that a car with two
    /// wheels on the grass is slowed, not turned round.
    /// </summary>
    public static void SurfaceDrag(Rigidbody body, List<WheelCollider> wheels, List<Wheels> surfaces)
    {
        var drag = 0f;
        var count = Math.Min(wheels.Count, surfaces.Count);
        for (var i = 0; i < count; i++)
        {
            var perLoad = surfaces[i].surfaceDrag;
            if (perLoad > 0f && wheels[i].GetGroundHit(out var hit))
                drag += perLoad * hit.Force;
        }
        if (drag > 0f)
            body.AddForce(-body.Velocity * drag);
    }

    /// <summary>True when the forward probe meets another racer (not one on the ignore-collision layer).</summary>
    public static bool SlipstreamAhead(Transform vehicle, Rigidbody? body, float rayHeight, float rayLength, int ignoreCollisionLayer)
    {
        var origin = vehicle.Position + vehicle.Up * rayHeight;
        // PERF: only a racer ahead counts, and a racer is a moving body: with none along the ray
        // it is not cast.
        if (!Physics.MovingBodyAlong(origin, vehicle.Forward, rayLength, body))
            return false;
        if (!Physics.Raycast(origin, vehicle.Forward, out var hit, rayLength, Layers.DefaultRaycastMask) || hit.Collider == null)
            return false;
        if (hit.Collider.GameObject.Layer == ignoreCollisionLayer)
            return false;
        return hit.Collider.Transform.Root.GameObject.GetComponent<IRacerRecord>() != null;
    }

    /// <summary>The tank, sound and flames of one nitro step; the caller sets the top speed and pushes the body.</summary>
    public static void NitroTank(bool burning, bool usingNitro, ref float nitroCapacity, float depletionRate, float regenerationRate, float t,
        AudioSource? source, List<ParticleEmitter> flames)
    {
        var blend = MathF.Min(2f * t, 1f);
        if (burning)
        {
            nitroCapacity = GameMath.MoveTowards(nitroCapacity, 0f, depletionRate * t);
            if (source != null)
            {
                if (!source.IsPlaying)
                    source.Play();
                source.Volume = GameMath.Lerp(source.Volume, 1f, blend);
                source.Pitch = GameMath.Lerp(source.Pitch, 1.5f, blend);
            }
            for (var i = 0; i < flames.Count; i++)
                flames[i].Emit(1);
            return;
        }
        if (source != null)
        {
            source.Volume = GameMath.Lerp(source.Volume, 0f, blend);
            source.Pitch = GameMath.Lerp(source.Pitch, 1f, blend);
        }
        if (!usingNitro && regenerationRate > 0f)
            nitroCapacity = GameMath.MoveTowards(nitroCapacity, 1f, regenerationRate * t);
    }

    /// <summary>The nitro flame emitters: the emitters of the nitro group's children, with emission off.</summary>
    public static void CollectNitroFlames(GameObject? nitroGroup, List<ParticleEmitter> flames)
    {
        flames.Clear();
        if (nitroGroup == null)
            return;
        nitroGroup.SetActive(true);
        var t = nitroGroup.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var emitter = t.GetChild(i).GameObject.GetComponent<ParticleEmitter>();
            if (emitter == null)
                continue;
            emitter.EmissionEnabled = false;
            flames.Add(emitter);
        }
    }

    /// <summary>Gives a looping, fully 3D source its clip (minimum distance 3) and starts or stops it.</summary>
    public static void PrepareLoop(AudioSource? source, AudioClip? clip, bool play)
    {
        if (source == null)
            return;
        source.Clip = clip;
        source.Loop = true;
        source.SpatialBlend = 1f;
        source.MinDistance = 3f;
        if (play)
            source.Play();
        else
            source.Stop();
    }

    /// <summary>Appends one wheel's visual node, simulation and surface component to the controller's lists (skipped when either part is missing).</summary>
    public static void AddWheel(Transform? node, WheelCollider? physics, List<Transform> nodes, List<WheelCollider> simulations, List<Wheels> surfaces)
    {
        if (node == null || physics == null)
            return;
        nodes.Add(node);
        simulations.Add(physics);
        var wheels = physics.GetComponent<Wheels>();
        if (wheels != null)
            surfaces.Add(wheels);
    }

    /// <summary>
    /// Turns the body's velocity with the body's yaw change since the last step by <paramref name="share"/>
    /// of it, while every wheel touches ground and the change is under 10°.
    /// </summary>
    public static void SteerHelper(Rigidbody rigid, Transform vehicle, List<WheelCollider> wheels, ref float currentRotation, float share)
    {
        for (var i = 0; i < wheels.Count; i++)
        {
            wheels[i].GetGroundHit(out var hit);
            if (hit.Normal.LengthSquared() < 1e-10f)
                return;
        }
        var yaw = vehicle.EulerAngles.Y;
        if (MathF.Abs(currentRotation - yaw) < 10f)
            rigid.Velocity = System.Numerics.Vector3.Transform(rigid.Velocity, Rotations.AngleAxis((yaw - currentRotation) * share, System.Numerics.Vector3.UnitY));
        currentRotation = yaw;
    }

    /// <summary>Holds the body's speed at <paramref name="limit"/> (display units).</summary>
    public static void LimitSpeed(Rigidbody rigid, float limit, float speedFactor)
    {
        var velocity = rigid.Velocity;
        var length = velocity.Length();
        var direction = length > 1e-5f ? velocity / length : System.Numerics.Vector3.Zero;
        rigid.Velocity = direction * (limit / speedFactor);
    }

    /// <summary>
    /// One nitro step: while asked for, with fuel and throttle, the top speed rises to
    /// <paramref name="nitroTopSpeed"/>, the tank drains, the body gets <paramref name="strength"/> m/s² forward,
    /// the sound swells and every flame emits; otherwise the top speed returns to
    /// <paramref name="topSpeedCache"/>, the sound fades and, once released, the tank refills.
    /// </summary>
    public static void Nitro(Rigidbody rigid, Transform vehicle, bool usingNitro, float motorInput, ref float topSpeed, float nitroTopSpeed, float topSpeedCache,
        ref float nitroCapacity, float strength, float depletionRate, float regenerationRate, float t, AudioSource? source, List<ParticleEmitter> flames)
    {
        var burning = usingNitro && nitroCapacity > 0f && motorInput > 0f;
        if (burning)
        {
            topSpeed = nitroTopSpeed;
            rigid.AddForce(vehicle.Forward * strength, ForceMode.Acceleration);
        }
        else
        {
            topSpeed = topSpeedCache;
        }
        NitroTank(burning, usingNitro, ref nitroCapacity, depletionRate, regenerationRate, t, source, flames);
    }

    /// <summary>The crash volume for a vehicle at <paramref name="currentSpeed"/> (display units).</summary>
    public static float CrashVolume(float currentSpeed) => Math.Clamp((currentSpeed - 5f) / 95f, 0f, 1f);

    /// <summary>Plays a random crash clip at every contact point, when the impact is hard enough and a sound player exists.</summary>
    public static void PlayCrashSounds(Collision collision, float currentSpeed, List<AudioClip> clips, IPositionalSoundPlayer? player)
    {
        if (collision.RelativeVelocity.Length() < MinimumImpactSpeed)
            return;
        if (player == null || player is Component { IsDestroyed: true } || clips.Count == 0)
            return;
        var volume = CrashVolume(currentSpeed);
        var contacts = collision.Contacts;
        for (var i = 0; i < contacts.Count; i++)
            player.PlayClip(clips[crashPicker.Next(clips.Count)], contacts[i].Point, volume, 1f);
    }
}
