using Trakka.Game.Vehicles;
using Trakka.Platform.Audio;
using Trakka.Platform.Core;
using Trakka.Platform.Physics;
using Trakka.Platform.Rendering;

namespace Trakka.Game.Race;

/// <summary>
/// The time trial's ghost. On the player's vehicle it records every physics step of the lap under
/// way and keeps the best lap so far; after each lap the race sends a see-through copy of the
/// vehicle round the track, whose ghost component plays the best lap once and then removes the copy.
/// </summary>
public sealed class GhostVehicle : Component, IVehiclePlayback
{
    public VehicleStateRecording vehicleState = new();
    public VehicleStateRecording vehicleStateCache = new();
    public bool record;
    public bool play;
    public Car_Controller? carController;
    public Motorbike_Controller? motorbikeController;
    public Transform? motorbikeChassis;
    public int CurrentFrame;

    [NonSerialized]
    Rigidbody? body;

    /// <inheritdoc/>
    protected override void Awake()
    {
        carController = GetComponent<Car_Controller>();
        motorbikeController = GetComponent<Motorbike_Controller>();
        motorbikeChassis = motorbikeController?.chassis;
        body = GetComponent<Rigidbody>();
        CurrentFrame = 0;
    }

    /// <inheritdoc/>
    protected override void FixedUpdate()
    {
        if (record)
            Record();
        if (play)
            Play();
    }

    void Record()
    {
        if (body == null)
            return;
        if (carController is { } car)
        {
            vehicleState.Add(VehicleState.Of(body, car.motorInput, car.brakeInput, car.handbrakeInput, car.steerInput));
        }
        else if (motorbikeController is { } bike)
        {
            vehicleState.Add(VehicleState.Of(body, bike.motorInput, bike.brakeInput, 0f, bike.steerInput));
            if (motorbikeChassis != null)
                vehicleState.AddChassis(motorbikeChassis.LocalRotation);
        }
    }

    void Play()
    {
        CurrentFrame++;
        if (CurrentFrame >= vehicleState.Count - 1)
        {
            play = false;
            Objects.Destroy(GameObject);
            return;
        }
        ReplayManager.Apply(GameObject, body, carController, motorbikeController, vehicleState[CurrentFrame], normalSpeed: true);
        if (carController != null)
            carController.controllable = true;
        else if (motorbikeController != null)
            motorbikeController.controllable = true;
        if (motorbikeChassis != null && CurrentFrame < vehicleState.ChassisCount)
            motorbikeChassis.LocalRotation = vehicleState.Chassis(CurrentFrame);
    }

    /// <summary>Keeps the lap just recorded as the best so far (with its chassis rotations).</summary>
    public void CacheValues() => vehicleStateCache.CopyFrom(vehicleState);

    /// <summary>Puts the best lap back as the lap to play, when there is one.</summary>
    public void UseCachedValues()
    {
        if (vehicleStateCache.Count > 0)
            vehicleState.CopyFrom(vehicleStateCache);
    }

    /// <summary>Starts the next lap's recording. The ghost copy made from this vehicle keeps the previous one.</summary>
    public void ClearValues()
    {
        var reserve = vehicleState.Count + vehicleState.Count / 4;
        vehicleState = new VehicleStateRecording();
        vehicleState.Reserve(reserve, withChassis: motorbikeChassis != null);
    }

    /// <summary>Turns this copy into the ghost: it plays its states and takes no part in the race.</summary>
    public void StartGhost()
    {
        record = false;
        play = true;
        // The best lap is all a ghost needs; its own copy of the cache would only hold memory.
        vehicleStateCache = new VehicleStateRecording();
        var root = GameObject;
        foreach (var stats in root.GetComponentsInChildren<Statistics>(includeInactive: true))
            Objects.Destroy(stats);
        foreach (var tracker in root.GetComponentsInChildren<ProgressTracker>(includeInactive: true))
            Objects.Destroy(tracker);
        foreach (var source in root.GetComponentsInChildren<AudioSource>(includeInactive: true))
            source.Mute = true;
        foreach (var emitter in root.GetComponentsInChildren<ParticleEmitter>(includeInactive: true))
            emitter.GameObject.SetActive(false);
        foreach (var arrow in root.GetComponentsInChildren<WaypointArrow>(includeInactive: true))
            arrow.Enabled = false;
        foreach (var wheel in root.GetComponentsInChildren<Wheels>(includeInactive: true))
            wheel.Enabled = false;
        if (carController != null && carController.brakelightGroup != null)
        {
            Objects.Destroy(carController.brakelightGroup);
            carController.brakelightGroup = null;
        }
        if (motorbikeController != null && motorbikeController.brakelightGroup != null)
        {
            Objects.Destroy(motorbikeController.brakelightGroup);
            motorbikeController.brakelightGroup = null;
        }
    }

    /// <inheritdoc/>
    public bool IsPlayingBack(GameObject vehicle) => play && vehicle == GameObject;

    /// <summary>
    /// The ghost's see-through look for every renderer at and below <paramref name="root"/>: each
    /// material slot gets <paramref name="ghostMaterial"/> when one is given, otherwise a
    /// transparent copy of its own material at <paramref name="alpha"/> opacity (the vehicle's
    /// materials are shared with the other racers, so they are never changed in place).
    /// </summary>
    public static void ApplyGhostLook(Transform root, float alpha, Material? ghostMaterial)
    {
        var copies = new Dictionary<Material, Material>();
        foreach (var renderer in root.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var materials = renderer.Materials;
            var changed = new Material[materials.Length];
            for (var i = 0; i < materials.Length; i++)
            {
                var source = materials[i];
                if (ghostMaterial != null)
                {
                    changed[i] = ghostMaterial;
                    continue;
                }
                if (!copies.TryGetValue(source, out var copy))
                {
                    copy = new Material(source) { Transparent = true, Color = source.Color.WithAlpha(alpha) };
                    copies[source] = copy;
                }
                changed[i] = copy;
            }
            renderer.Materials = changed;
        }
    }
}
