using Trakka.Game.Vehicles;
using Trakka.Platform.Audio;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Physics;
using Trakka.Platform.Rendering;

namespace Trakka.Game.Race;

/// <summary>
/// The time trial's ghost. On the player's vehicle it records every physics step of the lap under
/// way and keeps the best lap so far; after each lap the race sends a see-through copy of the
/// vehicle round the track, whose ghost component plays the best lap once and then removes the copy.
/// The best lap of the track and vehicle kept from earlier races (<see cref="GhostLibrary"/>) is
/// the best so far from the start, and a lap that beats it is kept in its place.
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

    /// <summary>The time of the lap in <see cref="vehicleStateCache"/> (0 while it has none).</summary>
    public float cachedLapTime;

    [NonSerialized]
    Rigidbody? body;

    // A lap cached since the last one kept in the data folder, and the writing of the one before.
    [NonSerialized]
    bool keepPending;

    [NonSerialized]
    Task? keeping;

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

    /// <summary>True when a lap of <paramref name="lapTime"/> seconds is better than the best so far (or there is none).</summary>
    public bool Beats(float lapTime) => vehicleStateCache.Count == 0 || cachedLapTime <= 0f || lapTime < cachedLapTime;

    /// <summary>Keeps the lap just recorded, driven in <paramref name="lapTime"/>, as the best so far, and in the data folder.</summary>
    public void CacheValues(float lapTime)
    {
        CacheValues();
        cachedLapTime = lapTime;
        keepPending = true;
    }

    /// <summary>Takes a ghost kept from earlier races as the best lap so far.</summary>
    public void UseKeptLap(ReplayRecording kept)
    {
        vehicleStateCache.CopyFrom(kept.Racers[0].States);
        cachedLapTime = kept.Info.PlayerTime;
        keepPending = false;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (keepPending && keeping is not { IsCompleted: false })
            KeepBestLap();
    }

    // Written on a worker thread from a copy made here, out of the physics step: the cache changes
    // again only a lap later.
    void KeepBestLap()
    {
        keepPending = false;
        var manager = RaceManager.instance;
        var stats = GetComponent<Statistics>();
        if (manager is not { keepGhosts: true, trackName.Length: > 0, playerAutoPilot: false } || stats is not { IsPlayer: true } || vehicleStateCache.Count < 2)
            return;
        var lap = new VehicleStateRecording();
        lap.CopyFrom(vehicleStateCache);
        var (track, trackName, vehicle, racer, time) = (manager.trackName, manager.trackDisplayName, stats.racerDetails.vehicleName, stats.racerDetails.racerName, cachedLapTime);
        keeping = Task.Run(() =>
        {
            try
            {
                GhostLibrary.Save(track, trackName, vehicle, racer, lap, time);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The best lap could not be kept as a ghost: {e.Message}");
            }
        });
    }

    /// <summary>Waits for a ghost being written to the data folder (tests, and leaving the race).</summary>
    public void FinishKeeping() => keeping?.Wait();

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
        // A copy made at the start line (the kept ghost) still carries the flying start: off at once,
        // before it could start the race a second time.
        foreach (var start in root.GetComponentsInChildren<TimeTrialConfig>(includeInactive: true))
        {
            start.Enabled = false;
            Objects.Destroy(start);
        }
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
