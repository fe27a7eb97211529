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

    /// <summary>True when the forward probe meets another racer (not one on the ignore-collision layer).</summary>
    public static bool SlipstreamAhead(Transform vehicle, float rayHeight, float rayLength, int ignoreCollisionLayer)
    {
        var origin = vehicle.Position + vehicle.Up * rayHeight;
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
        foreach (var contact in collision.Contacts)
            player.PlayClip(clips[crashPicker.Next(clips.Count)], contact.Point, volume, 1f);
    }
}
