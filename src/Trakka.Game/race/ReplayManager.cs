using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Physics;

namespace Trakka.Game.Race;

/// <summary>What the replay recorder is doing.</summary>
public enum ReplayState
{
    Recording = 0,
    Playing = 1,
    NONE = 2,
}

/// <summary>
/// The race's replay: records every racer's state every physics step from the start signal to the
/// player's finish or knock-out, and plays the race back afterwards through the cinematic camera,
/// with pause, fast playback (vehicles placed directly, kinematic, so that they do not collide) and
/// an endless loop. The recording lives in memory for as long as the race scene.
/// </summary>
public sealed class ReplayManager : Component, IVehiclePlayback, IRaceReplay
{
    /// <summary>Recording slots the manager starts with.</summary>
    public const int DefaultSlots = 100;

    // The recording reserves room for a race driven at this average speed (m/s) plus a margin, so
    // that recording steps normally allocate nothing; a slower race grows a block at a time.
    const float ReserveSpeed = 25f;
    const float ReserveMarginSeconds = 60f;

    /// <summary>The replay manager of the running scene.</summary>
    public static ReplayManager? instance;

    public ReplayState replayState = ReplayState.NONE;

    /// <inheritdoc/>
    bool IRaceReplay.IsPlaying => replayState == ReplayState.Playing;
    public List<Racer> racers = CreateSlots(DefaultSlots);
    public int CurrentFrame;
    public int TotalFrames;
    public float ReplayPercent;
    public int PlaybackSpeed = 1;

    static List<Racer> CreateSlots(int count)
    {
        var slots = new List<Racer>(count);
        for (var i = 0; i < count; i++)
            slots.Add(new Racer());
        return slots;
    }

    /// <inheritdoc/>
    protected override void Awake() => instance = this;

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>Binds the racers to recording slots and starts recording.</summary>
    public void GetRacersAndStartRecording(Statistics[] racers)
    {
        if (this.racers.Count > racers.Length)
            this.racers.RemoveRange(racers.Length, this.racers.Count - racers.Length);
        var steps = ExpectedSteps();
        var count = Math.Min(racers.Length, this.racers.Count);
        for (var i = 0; i < count; i++)
        {
            var slot = this.racers[i];
            var vehicle = racers[i].GameObject;
            slot.racer = vehicle;
            slot.carController = vehicle.GetComponent<Car_Controller>();
            slot.motorbikeController = vehicle.GetComponent<Motorbike_Controller>();
            slot.motorbikeChassis = slot.motorbikeController?.chassis;
            slot.body = vehicle.GetComponent<Rigidbody>();
            slot.vehicleState.Clear();
            slot.vehicleState.Reserve(steps, withChassis: slot.motorbikeChassis != null);
        }
        replayState = ReplayState.Recording;
    }

    /// <summary>Physics steps the race will take, roughly: its whole distance at a modest average speed.</summary>
    static int ExpectedSteps()
    {
        var manager = RaceManager.instance;
        var distance = manager == null ? 0f : manager.raceDistance * Math.Max(manager.totalLaps, 1);
        var seconds = distance / ReserveSpeed + ReserveMarginSeconds;
        return (int)Math.Min(seconds / Time.FixedDeltaTime, 200_000f);
    }

    /// <summary>Stops recording; the frames recorded are those of the first slot.</summary>
    public void StopRecording()
    {
        replayState = ReplayState.NONE;
        TotalFrames = GetTotalFrames();
    }

    /// <summary>The number of states recorded in the first slot.</summary>
    public int GetTotalFrames() => racers.Count > 0 ? racers[0].vehicleState.Count : 0;

    /// <inheritdoc/>
    protected override void FixedUpdate()
    {
        if (replayState == ReplayState.Recording)
            Record();
        else if (replayState == ReplayState.Playing)
            Play();
    }

    void Record()
    {
        for (var i = 0; i < racers.Count; i++)
        {
            var slot = racers[i];
            if (!slot.racer.IsAlive() || slot.body == null)
                continue;
            if (slot.carController is { } car)
            {
                slot.vehicleState.Add(VehicleState.Of(slot.body, car.motorInput, car.brakeInput, car.handbrakeInput, car.steerInput));
            }
            else if (slot.motorbikeController is { } bike)
            {
                slot.vehicleState.Add(VehicleState.Of(slot.body, bike.motorInput, bike.brakeInput, 0f, bike.steerInput));
                if (slot.motorbikeChassis != null)
                    slot.vehicleState.AddChassis(slot.motorbikeChassis.LocalRotation);
            }
        }
    }

    void Play()
    {
        // The first frames of a pass always play at normal speed. Checked before the frame moves
        // on, so that this holds for every fast speed (checked after, 0 + 4 would skip it). Half
        // speed steps every frame already and stays (a jump back to the start keeps it).
        if (CurrentFrame < 3 && PlaybackSpeed != 1)
            AdjustPlaybackSpeed(1);
        CurrentFrame += PlaybackSpeed;
        if (racers.Count == 0)
            return;
        if (CurrentFrame >= racers[0].vehicleState.Count - 1)
            RestartReplay();
        for (var i = 0; i < racers.Count; i++)
        {
            var slot = racers[i];
            if (!slot.racer.IsAlive() || CurrentFrame >= slot.vehicleState.Count)
                continue;
            Apply(slot.racer, slot.body, slot.carController, slot.motorbikeController, slot.vehicleState[CurrentFrame], PlaybackSpeed == 1);
            if (slot.motorbikeChassis != null && CurrentFrame < slot.vehicleState.ChassisCount)
                slot.motorbikeChassis.LocalRotation = slot.vehicleState.Chassis(CurrentFrame);
        }
        ReplayPercent = TotalFrames > 0 ? Math.Clamp(CurrentFrame / (float)TotalFrames, 0f, 1f) : 0f;
    }

    /// <summary>
    /// Puts a vehicle into a recorded state: at normal speed the body is moved there by the physics
    /// (it stays dynamic and drawing blends the move), otherwise it is placed there and made
    /// kinematic; then its velocities and its controller's inputs follow the state.
    /// </summary>
    public static void Apply(GameObject vehicle, Rigidbody? body, Car_Controller? car, Motorbike_Controller? bike, in VehicleState state, bool normalSpeed)
    {
        if (body != null)
        {
            if (normalSpeed)
            {
                body.IsKinematic = false;
                body.MovePosition(state.Position);
                body.MoveRotation(state.Rotation);
            }
            else
            {
                body.IsKinematic = true;
                vehicle.Transform.SetPositionAndRotation(state.Position, state.Rotation);
            }
            body.Velocity = state.Velocity;
            body.AngularVelocity = state.AngularVelocity;
        }
        else
        {
            vehicle.Transform.SetPositionAndRotation(state.Position, state.Rotation);
        }
        if (car != null)
        {
            car.motorInput = state.Throttle;
            car.brakeInput = state.Brake;
            car.handbrakeInput = state.Handbrake;
            car.steerInput = state.Steer;
        }
        else if (bike != null)
        {
            bike.motorInput = state.Throttle;
            bike.brakeInput = state.Brake;
            bike.steerInput = state.Steer;
        }
    }

    /// <summary>Replay button: plays the recording through the cinematic camera, continuing where playback stands.</summary>
    public void ViewReplay()
    {
        if (TotalFrames < 1)
            return;
        CameraManager.instance?.ActivateCinematicCamera();
        DisableInputs();
        RaceManager.instance?.SwitchRaceState(RaceState.Replay);
        replayState = ReplayState.Playing;
        if (CurrentFrame <= 2)
            ResetRaceValues();
    }

    /// <summary>Playback at half speed: time runs at half its rate; a second press returns to normal.</summary>
    public const float SlowTimeScale = 0.5f;

    /// <summary>True while playback runs at half speed (normal frames, time at <see cref="SlowTimeScale"/>).</summary>
    public bool IsSlow => PlaybackSpeed == 1 && Time.TimeScale > 0f && Time.TimeScale < 1f;

    /// <summary>Half-speed button: plays every frame with time at half its rate; pressed again, normal speed.</summary>
    public void SlowPlayback()
    {
        if (IsSlow)
        {
            Time.TimeScale = 1f;
            return;
        }
        PlaybackSpeed = 1;
        Time.TimeScale = SlowTimeScale;
    }

    /// <summary>Normal-speed button: every frame, time at its own rate.</summary>
    public void NormalPlayback()
    {
        PlaybackSpeed = 1;
        Time.TimeScale = 1f;
    }

    /// <summary>Seconds the jump-back button goes back.</summary>
    public const float JumpBackSeconds = 10f;

    /// <summary>
    /// Goes <paramref name="seconds"/> back in the recording (not before its start) and puts every
    /// vehicle where it was then at once, also while paused; the skid marks of the time jumped over go.
    /// </summary>
    public void JumpBack(float seconds = JumpBackSeconds)
    {
        if (TotalFrames < 1)
            return;
        CurrentFrame = Math.Max(0, CurrentFrame - (int)MathF.Round(seconds / Time.FixedDeltaTime));
        ResetRaceValues();
        for (var i = 0; i < racers.Count; i++)
        {
            var slot = racers[i];
            if (!slot.racer.IsAlive() || CurrentFrame >= slot.vehicleState.Count)
                continue;
            // Placed, not moved: a move across ten seconds of track would sweep through everything between.
            Apply(slot.racer, slot.body, slot.carController, slot.motorbikeController, slot.vehicleState[CurrentFrame], normalSpeed: false);
            if (slot.motorbikeChassis != null && CurrentFrame < slot.vehicleState.ChassisCount)
                slot.motorbikeChassis.LocalRotation = slot.vehicleState.Chassis(CurrentFrame);
        }
        ReplayPercent = TotalFrames > 0 ? Math.Clamp(CurrentFrame / (float)TotalFrames, 0f, 1f) : 0f;
    }

    /// <summary>Pause button: stops playback and the game's time, or resumes both.</summary>
    public void PauseReplay()
    {
        if (PlaybackSpeed == 0)
        {
            PlaybackSpeed = 1;
            Time.TimeScale = 1f;
        }
        else
        {
            PlaybackSpeed = 0;
            Time.TimeScale = 0f;
        }
    }

    /// <summary>Back to the result screen; the vehicles go on replaying behind it.</summary>
    public void ExitReplay()
    {
        RaceManager.instance?.SwitchRaceState(RaceState.Complete);
        AdjustPlaybackSpeed(1);
    }

    /// <summary>Fast-playback button: plays <paramref name="speed"/> frames a step; the same speed again returns to normal.</summary>
    public void AdjustPlaybackSpeed(int speed)
    {
        PlaybackSpeed = PlaybackSpeed == speed ? 1 : speed;
        if (Time.TimeScale < 1f)
            Time.TimeScale = 1f;
    }

    /// <summary>The end of the recording: back to its start behind a fade from black.</summary>
    public void RestartReplay()
    {
        if (RaceUI.instance is { } hud)
            hud.StartRoutine(hud.ScreenFadeOut(0.3f));
        ResetRaceValues();
        CurrentFrame = 0;
    }

    /// <summary>Takes the drivers off every recorded vehicle.</summary>
    public void DisableInputs()
    {
        var manager = RaceManager.instance;
        if (manager == null)
            return;
        foreach (var slot in racers)
        {
            if (slot.racer.IsAlive())
                manager.DisableRacerInput(slot.racer);
        }
    }

    /// <summary>Clears what the race left on the track (the skid marks).</summary>
    public void ResetRaceValues() => Objects.FindFirst<Skidmark>()?.ClearSkidmarks();

    /// <inheritdoc/>
    public bool IsPlayingBack(GameObject vehicle)
    {
        if (replayState != ReplayState.Playing)
            return false;
        for (var i = 0; i < racers.Count; i++)
        {
            if (racers[i].racer == vehicle)
                return true;
        }
        return false;
    }

    /// <summary>Bytes the recording holds.</summary>
    public long RecordingBytes()
    {
        long bytes = 0;
        foreach (var slot in racers)
            bytes += slot.vehicleState.Bytes;
        return bytes;
    }

    // ---- kept replays ----------------------------------------------------------------------------

    /// <summary>The recording as a kept replay would hold it: each slot's vehicle, racer name and states, with <paramref name="info"/>.</summary>
    public ReplayRecording ToRecording(ReplayInfo info)
    {
        var kept = new List<ReplayRacer>(racers.Count);
        foreach (var slot in racers)
        {
            if (slot.vehicleState.Count == 0)
                continue;
            var stats = slot.racer.IsAlive() ? slot.racer.GetComponent<Statistics>() : null;
            kept.Add(new ReplayRacer(stats?.racerDetails.vehicleName ?? slot.vehicleName, stats?.racerDetails.racerName ?? slot.racerName,
                stats?.IsPlayer ?? slot.isPlayer, slot.vehicleState));
        }
        return new ReplayRecording(info with { StepSeconds = Time.FixedDeltaTime }, kept);
    }

    /// <summary>
    /// "Save replay": keeps the race's recording in the data folder, described by the race manager.
    /// The file is put together and written on a worker thread (the recording no longer changes once
    /// stopped); the task answers its path, or fails with the reason it could not be written.
    /// </summary>
    public Task<string> SaveReplay()
    {
        if (TotalFrames < 1 || replayState == ReplayState.Recording)
            return Task.FromException<string>(new InvalidOperationException("There is no finished recording to save."));
        var recording = ToRecording(RaceManager.instance?.DescribeRace() ?? new ReplayInfo { Recorded = DateTime.UtcNow });
        return Task.Run(() => ReplayLibrary.Save(recording));
    }

    /// <summary>
    /// Makes <paramref name="vehicles"/> (one per racer of <paramref name="recording"/>, in its
    /// order) play a kept recording: each is bound to a slot with its states, and playback starts
    /// from the beginning. The vehicles should have no drivers.
    /// </summary>
    public void PlayRecording(ReplayRecording recording, IReadOnlyList<GameObject> vehicles)
    {
        racers.Clear();
        for (var i = 0; i < recording.Racers.Count && i < vehicles.Count; i++)
        {
            var vehicle = vehicles[i];
            var kept = recording.Racers[i];
            var car = vehicle.GetComponent<Car_Controller>();
            var bike = vehicle.GetComponent<Motorbike_Controller>();
            racers.Add(new Racer
            {
                racer = vehicle,
                vehicleState = kept.States,
                carController = car,
                motorbikeController = bike,
                motorbikeChassis = bike?.chassis,
                body = vehicle.GetComponent<Rigidbody>(),
                vehicleName = kept.VehicleName,
                racerName = kept.RacerName,
                isPlayer = kept.IsPlayer,
            });
        }
        TotalFrames = GetTotalFrames();
        CurrentFrame = 0;
        PlaybackSpeed = 1;
        replayState = ReplayState.Playing;
        JumpBack(0f);
    }

    /// <summary>One recording slot.</summary>
    [Serializable]
    public sealed class Racer
    {
        public GameObject? racer;
        public VehicleStateRecording vehicleState = new();
        public Car_Controller? carController;
        public Motorbike_Controller? motorbikeController;
        public Transform? motorbikeChassis;

        /// <summary>The vehicle's physics body (found when the slot is bound).</summary>
        [NonSerialized]
        public Rigidbody? body;

        /// <summary>Of a kept replay's racer: the vehicle, name and player flag it was saved with.</summary>
        public string vehicleName = "";
        public string racerName = "";
        public bool isPlayer;
    }
}
