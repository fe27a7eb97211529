/*
 * Drives recording, playback and ghosts through the real components, step by step. The constructor
 * adds a replay manager and three cameras; Vehicle makes racers that glide at a fixed speed, so
 * where they should be after any number of steps is known. Replay tests go from Record to
 * ViewReplay or PlayRecording and then count frames. Ghost tests start from TimeTrialPlayer, end
 * laps with Lap and look at the race manager's active ghost. Kept ghosts also go through files,
 * which are read only after FinishKeeping.
 */
using System.Numerics;
using Trakka.Game.Race;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Physics;
using Trakka.Platform.Rendering;
using Trakka.Tests.Hud;

namespace Trakka.Tests.Replay;

/// <summary>
/// Replay and ghost on hand-made vehicles: a body without gravity that glides at the speed the
/// test gives it, a car controller that never runs (the recorders read and write its inputs), a
/// painted body part and a brake light. One physics step per frame.
/// </summary>
public sealed class ReplayTests : HudTest
{
    readonly ReplayManager replay;
    readonly CameraManager cameras;

    public ReplayTests()
    {
        // With a frame as long as a physics step, each Host.Step is one step, and the tests can
        // count steps as recorded states.
        Host.FrameTime = Time.DefaultFixedDeltaTime;
        replay = Manager.GameObject.AddComponent<ReplayManager>();
        var camerasObject = new GameObject("CameraManager");
        // The object stays inactive until its cameras are set, so the manager does not become
        // active without them.
        camerasObject.SetActive(false);
        cameras = camerasObject.AddComponent<CameraManager>();
        cameras.startingGridCamera = new GameObject("StartingGridCamera").AddComponent<Camera>();
        cameras.playerCamera = new GameObject("PlayerCamera").AddComponent<Camera>();
        cameras.cinematicCamera = new GameObject("CinematicCamera").AddComponent<Camera>();
        camerasObject.SetActive(true);
        cameras.ActivateStartingGridCamera();
    }

    /// <summary>
    /// Makes a racer that keeps its velocity: gravity and both drags are off, so at 20 m/s it moves
    /// 0.4 m each 0.02 s step.
    /// </summary>
    Statistics Vehicle(string name, Vector3 position, Vector3 velocity, bool player = false)
    {
        var stats = AddRacer(name, 0.5f, player);
        var go = stats.GameObject;
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.2f, 4f);
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Drag = 0f;
        body.AngularDrag = 0f;
        body.Mass = 1200f;
        body.Velocity = velocity;
        var car = go.AddComponent<Car_Controller>();
        // The disabled controller leaves the inputs below as they are, so a recording can be
        // checked against 0.75 and -0.5.
        car.Enabled = false;
        car.motorInput = 0.75f;
        car.steerInput = -0.5f;
        var paint = new GameObject("Body", go.Transform);
        paint.AddComponent<MeshRenderer>().Material = new Material("Paint", new Color(200, 30, 30));
        car.brakelightGroup = new GameObject("Brake lights", go.Transform);
        // The player's driver writes its (here untouched) controls into the car every frame.
        if (player)
            go.AddComponent<PlayerControl>();
        return stats;
    }

    /// <summary>
    /// Records one state per racer for each step, so the number of steps is the length of the
    /// replay in frames.
    /// </summary>
    void Record(Statistics[] racers, int steps)
    {
        replay.GetRacersAndStartRecording(racers);
        for (var i = 0; i < steps; i++)
            Host.Step();
        replay.StopRecording();
    }

    [Fact]
    public void Viewing_the_replay_with_nothing_recorded_does_nothing()
    {
        Vehicle("You", Vector3.Zero, Vector3.Zero, player: true);
        Settle();
        Switch(RaceState.Complete);
        replay.ViewReplay();

        // With no frames to play, the request must leave the race state, the camera and the result
        // panel as they were.
        Assert.Equal((RaceState.Complete, ReplayState.NONE, cameras.startingGridCamera), (Manager._raceState, replay.replayState, cameras.ActiveCamera));
        Assert.True(Hud.raceCompletePanel!.ActiveSelf);
    }

    [Fact]
    public void Recording_keeps_one_state_per_racer_and_step_until_stopped()
    {
        var a = Vehicle("A", new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, 20f), player: true);
        var b = Vehicle("B", new Vector3(5f, 1f, 0f), new Vector3(3f, 0f, 10f));
        Settle();
        var positions = new List<Vector3>();
        replay.GetRacersAndStartRecording([a, b]);
        for (var i = 0; i < 30; i++)
        {
            // The position is noted before the step and must equal the state of the same index, so
            // a state holds where the vehicle stood as the step began.
            positions.Add(b.Transform.Position);
            Host.Step();
        }
        replay.StopRecording();
        // The vehicles glide on for half a second after the stop; a recorder still running would
        // push the count past 30.
        Host.RunSeconds(0.5f);

        Assert.Equal(2, replay.racers.Count);
        Assert.Equal(30, replay.TotalFrames);
        Assert.All(replay.racers, r => Assert.Equal(30, r.vehicleState.Count));
        var states = replay.racers[1].vehicleState;
        for (var i = 0; i < 30; i++)
            Assert.Equal(positions[i], states[i].Position);
        var last = states[29];
        Assert.Equal(3f, last.Velocity.X, 2);
        Assert.Equal(10f, last.Velocity.Z, 2);
        Assert.Equal((0.75f, -0.5f), (last.Throttle, last.Steer), new ToleranceComparer(0.01f));
        Assert.True(Quaternion.Dot(last.Rotation, b.Transform.Rotation) > 0.99999f);
    }

    [Fact]
    public void The_replay_plays_through_the_cinematic_camera_without_drivers_and_loops_behind_a_fade()
    {
        var a = Vehicle("You", new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, 20f), player: true);
        Settle();
        Record([a], 40);
        var start = replay.racers[0].vehicleState[0].Position;
        // Three more seconds at 20 m/s carry the vehicle some 60 m past the recorded stretch, so
        // being near the start later can only come from the replay.
        Host.RunSeconds(3f);
        Switch(RaceState.Complete);

        replay.ViewReplay();
        Assert.Equal((RaceState.Replay, ReplayState.Playing, cameras.cinematicCamera), (Manager._raceState, replay.replayState, cameras.ActiveCamera));
        // An enabled driver would write its own controls into the car each frame, over the
        // recorded ones.
        Assert.False(a.GetComponent<PlayerControl>()!.Enabled);
        Assert.True(Hud.replayPanel!.ActiveSelf);

        Host.Step();
        Host.Step();
        Assert.Equal(2, replay.CurrentFrame);
        // The share played is the current frame over the number recorded: 2 of 40.
        Assert.Equal(2f / 40f, replay.ReplayPercent, 4);
        for (var i = 0; i < 36; i++)
            Host.Step();
        // 2 + 36 = 38. The next step would reach 39, the last index of 40 states, and that is
        // where the replay loops.
        Assert.Equal(38, replay.CurrentFrame);
        Host.Step();
        // The last state is not played: the replay starts again from the beginning behind black.
        Assert.Equal(0, replay.CurrentFrame);
        Assert.Equal(1f, Hud.screenFade!.Alpha, 2);
        Host.Step();
        Host.Step();
        // Two steps into the new pass the vehicle is about 0.8 m from the start, so 2 m leaves
        // some room while still ruling out the far end.
        Assert.True(Vector3.Distance(start, a.Transform.Position) < 2f, $"back at {a.Transform.Position}, the start was {start}");
    }

    [Fact]
    public void Fast_playback_places_the_vehicles_kinematically_the_same_speed_again_returns_to_normal_and_pause_stops_time()
    {
        var a = Vehicle("You", new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, 20f), player: true);
        Settle();
        Record([a], 100);
        replay.ViewReplay();
        var body = a.GetComponent<Rigidbody>()!;
        // These steps go past the opening frames, in which a faster speed is put back to normal.
        for (var i = 0; i < 5; i++)
            Host.Step();

        replay.AdjustPlaybackSpeed(2);
        var before = replay.CurrentFrame;
        Host.Step();
        // At speed 2 each step moves on two frames, and the body is kinematic because it is placed
        // from the states instead of moved by its velocity.
        Assert.Equal(before + 2, replay.CurrentFrame);
        Assert.True(body.IsKinematic);
        Assert.Equal(replay.racers[0].vehicleState[replay.CurrentFrame].Position.Z, a.Transform.Position.Z, 0);

        // Asking for the speed already set switches it off: back to 1, with the body in the hands
        // of physics again.
        replay.AdjustPlaybackSpeed(2);
        Host.Step();
        Assert.Equal(1, replay.PlaybackSpeed);
        Assert.False(body.IsKinematic);

        replay.PauseReplay();
        // Pausing sets both the playback speed and the global time scale to 0, and a second call
        // restores both.
        Assert.Equal((0, 0f), (replay.PlaybackSpeed, Time.TimeScale));
        replay.PauseReplay();
        Assert.Equal((1, 1f), (replay.PlaybackSpeed, Time.TimeScale));

        replay.ExitReplay();
        // Leaving the view changes the race state only; the replay itself goes on playing.
        Assert.Equal((RaceState.Complete, ReplayState.Playing), (Manager._raceState, replay.replayState));
    }

    [Fact]
    public void The_first_three_frames_of_every_pass_play_at_normal_speed()
    {
        var a = Vehicle("You", new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, 20f), player: true);
        Settle();
        Record([a], 20);
        replay.ViewReplay();
        // During the opening frames each step puts the speed back to 1, so the request has to be
        // made again before every step. The one made at frame 3 is the first to hold, and the next
        // step goes to 3 + 4 = 7.
        replay.AdjustPlaybackSpeed(4);

        Host.Step();
        Assert.Equal((1, 1), (replay.CurrentFrame, replay.PlaybackSpeed));
        replay.AdjustPlaybackSpeed(4);
        Host.Step();
        Assert.Equal((2, 1), (replay.CurrentFrame, replay.PlaybackSpeed));
        replay.AdjustPlaybackSpeed(4);
        Host.Step();
        Assert.Equal((3, 1), (replay.CurrentFrame, replay.PlaybackSpeed));
        replay.AdjustPlaybackSpeed(4);
        Host.Step();
        Assert.Equal((7, 4), (replay.CurrentFrame, replay.PlaybackSpeed));
    }

    [Fact]
    public void Jumping_back_places_every_vehicle_ten_seconds_earlier_at_once_even_paused_and_half_speed_halves_time()
    {
        var a = Vehicle("You", new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, 20f), player: true);
        var b = Vehicle("Other", new Vector3(4f, 1f, 0f), new Vector3(0f, 0f, 25f));
        Settle();
        // 900 states are 18 s, enough to play 700 frames and still have some left for the slow
        // part.
        Record([a, b], 900);
        replay.ViewReplay();
        for (var i = 0; i < 700; i++)
            Host.Step();
        replay.PauseReplay();

        replay.JumpBack();
        // Ten seconds at 50 states a second are 500 frames, so frame 700 becomes 200. The vehicles
        // must be there at once, since no step runs while time is paused.
        Assert.Equal(700 - 500, replay.CurrentFrame);
        Assert.Equal(replay.racers[0].vehicleState[200].Position, a.Transform.Position);
        Assert.Equal(replay.racers[1].vehicleState[200].Position, b.Transform.Position);
        replay.JumpBack();
        // A second jump from 200 would give -300 and stops at the first frame.
        Assert.Equal(0, replay.CurrentFrame);

        replay.PauseReplay();
        replay.SlowPlayback();
        Assert.Equal((1, ReplayManager.SlowTimeScale, true), (replay.PlaybackSpeed, Time.TimeScale, replay.IsSlow));
        // Half the steps in the same real time; the start of the pass does not undo it.
        Host.RunSeconds(1f);
        // One real second at half speed runs about 25 steps from frame 0; the range allows one
        // either way.
        Assert.InRange(replay.CurrentFrame, 24, 26);
        Assert.True(replay.IsSlow);
        // The same call switches slow playback off again.
        replay.SlowPlayback();
        Assert.Equal((1, 1f), (replay.PlaybackSpeed, Time.TimeScale));
        replay.AdjustPlaybackSpeed(4);
        replay.NormalPlayback();
        Assert.Equal((1, 1f), (replay.PlaybackSpeed, Time.TimeScale));
    }

    [Fact]
    public void A_kept_replay_plays_on_fresh_vehicles_from_its_start_as_it_was_recorded()
    {
        var a = Vehicle("You", new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, 20f), player: true);
        Settle();
        Record([a], 120);
        // The recording goes through the file's bytes and back, so what plays below is what a
        // saved replay would hold.
        var kept = ReplayFile.Read(ReplayFile.Write(replay.ToRecording(Manager.DescribeRace())), withStates: true);
        // The copy stands 50 m to the side and at rest, so its later positions can only come from
        // the recording.
        var copy = Vehicle("Copy", new Vector3(50f, 1f, 0f), Vector3.Zero);

        replay.PlayRecording(new ReplayRecording(kept.Info!, kept.Racers!), [copy.GameObject]);
        // The vehicle is put at the first state by the call itself, before any step has run.
        Assert.Equal(kept.Racers![0].States[0].Position, copy.Transform.Position);
        for (var i = 0; i < 60; i++)
            Host.Step();

        Assert.Equal((ReplayState.Playing, 120, 60), (replay.replayState, replay.TotalFrames, replay.CurrentFrame));
        // Physics moves the vehicle between states, so the positions are compared after rounding
        // to whole metres.
        Assert.Equal(kept.Racers[0].States[60].Position.Z, copy.Transform.Position.Z, 0);
        Assert.Equal(("Hatchback", "You", true), (kept.Racers[0].VehicleName, kept.Racers[0].RacerName, kept.Racers[0].IsPlayer));
    }

    [Fact]
    public void A_second_view_continues_where_playback_stands()
    {
        var a = Vehicle("You", new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, 20f), player: true);
        Settle();
        Record([a], 60);
        replay.ViewReplay();
        for (var i = 0; i < 10; i++)
            Host.Step();
        replay.ExitReplay();
        Host.Step();
        replay.ViewReplay();

        // Ten steps, then one more after leaving the view: playback ran on to frame 11, and
        // viewing again does not rewind it.
        Assert.Equal(11, replay.CurrentFrame);
        Assert.Equal(RaceState.Replay, Manager._raceState);
    }

    /// <summary>Drives one timed lap of <paramref name="steps"/> steps lasting <paramref name="seconds"/>, then crosses the line.</summary>
    void Lap(Statistics player, int steps, float seconds)
    {
        // The steps decide how many states the lap has, and the seconds alone decide whether it is
        // the best; setting the counter by hand keeps the two independent.
        for (var i = 0; i < steps; i++)
            Host.Step();
        player.lapTimeCounter = seconds;
        player.NewLap();
    }

    /// <summary>
    /// Sets the race type before the racer is made and starts recording only after settling, so the
    /// first lap's states match the steps that Lap runs.
    /// </summary>
    Statistics TimeTrialPlayer()
    {
        Manager._raceType = RaceType.TimeTrial;
        var player = Vehicle("You", new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, 20f), player: true);
        var recorder = player.GameObject.AddComponent<GhostVehicle>();
        Settle();
        recorder.record = true;
        return player;
    }

    [Fact]
    public void A_lap_half_a_second_slower_than_the_best_sends_the_ghost_round_the_best_lap_again()
    {
        var player = TimeTrialPlayer();
        var recorder = player.GetComponent<GhostVehicle>()!;
        // Noted before the lap, as this is where a ghost of the best lap has to start.
        var bestLapStart = player.Transform.Position;
        Lap(player, 50, 30f);
        var first = Manager.activeGhostCar!.GetComponent<GhostVehicle>()!;
        Assert.Equal(50, first.vehicleState.Count);

        // The slower lap has 60 steps against 50, so the number of states tells which lap a ghost
        // was given.
        Lap(player, 60, 30.5f);
        // One step lets the old ghost's destruction take effect before it is checked.
        Host.Step();

        var second = Manager.activeGhostCar!.GetComponent<GhostVehicle>()!;
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        Assert.Equal(50, second.vehicleState.Count);
        Assert.Equal(bestLapStart, second.vehicleState[0].Position);
        // The recorder starts the next lap empty; a new best lap would replace the cache.
        Assert.InRange(recorder.vehicleState.Count, 0, 2);
        // The cache still holds the best lap's 50 states after the slower lap, and the next ghost
        // is made from it.
        Assert.Equal(50, recorder.vehicleStateCache.Count);
    }

    [Fact]
    public void The_ghost_is_a_see_through_copy_on_the_ignore_collision_layer_out_of_the_race()
    {
        var player = TimeTrialPlayer();
        Lap(player, 20, 30f);
        Host.Step();

        var ghost = Manager.activeGhostCar!;
        Assert.Equal(("Ghost", GameObject.Untagged), (ghost.Name, ghost.Tag));
        Assert.Null(ghost.GetComponent<Statistics>());
        Assert.Null(ghost.GetComponent<ProgressTracker>());
        // The brake light group was set on the player's car, so the copy has to lose it.
        Assert.Null(ghost.GetComponent<Car_Controller>()!.brakelightGroup);
        Assert.Equal(GameLayers.IgnoreCollision, ghost.Transform.Find("Body")!.GameObject.Layer);
        var look = ghost.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!.Material!;
        Assert.True(look.Transparent);
        // The ghost is drawn at 0.3 opacity with a material of its own.
        Assert.Equal(0.3f, look.Color.Af, 2);
        // The player's own paint is shared with other racers and stays as it was.
        var paint = player.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!.Material!;
        Assert.False(paint.Transparent);
        Assert.Equal(1f, paint.Color.Af);
        // Had the copy kept the player's tag, a search by tag could find the ghost instead of the
        // player.
        Assert.Same(player, Objects.FindWithTag("Player")!.GetComponent<Statistics>());
    }

    [Fact]
    public void A_ghost_with_fewer_states_than_the_next_lap_needs_vanishes_before_the_lap_ends()
    {
        var player = TimeTrialPlayer();
        Lap(player, 30, 30f);
        var ghost = Manager.activeGhostCar!;
        var body = ghost.GetComponent<Rigidbody>()!;
        for (var i = 0; i < 10; i++)
            Host.Step();
        // It follows the recorded lap: ten steps in, it is where the player was ten steps into it.
        Assert.Equal(ghost.GetComponent<GhostVehicle>()!.vehicleState[10].Position.Z, ghost.Transform.Position.Z, 0);
        // The ghost is carried along by physics, not placed kinematically, hence the comparison in
        // whole metres above.
        Assert.False(body.IsKinematic);

        // 10 + 20 = 30 steps use up the 30 states. The ghost is then destroyed while the player's
        // lap is still running.
        for (var i = 0; i < 20; i++)
            Host.Step();
        Assert.True(ghost.IsDestroyed);
        Assert.False(player.finishedRace);
    }

    /// <summary>A time trial on the track "Harbour" with a fresh player and recorder, as a new race starts it: the kept ghost read and sent off at the line.</summary>
    (Statistics Player, GhostVehicle Recorder) KeptGhostTrial()
    {
        Manager.trackName = "Harbour";
        var player = TimeTrialPlayer();
        var recorder = player.GetComponent<GhostVehicle>()!;
        recorder.record = false;
        Manager.LoadKeptGhost(recorder);
        Manager.SendKeptGhost(recorder);
        recorder.record = true;
        return (player, recorder);
    }

    /// <summary>
    /// Reads the kept lap from the library by track and vehicle, so the tests check the stored file
    /// and not what the recorder holds in memory.
    /// </summary>
    static ReplayRecording? Kept() => GhostLibrary.Load("Harbour", "Hatchback");

    [Fact]
    public void The_best_lap_is_kept_across_races_raced_from_the_line_and_replaced_only_when_beaten()
    {
        var (first, recorder) = KeptGhostTrial();
        Assert.Null(Manager.activeGhostCar);
        var firstLapStart = first.Transform.Position;
        Lap(first, 50, 30f);
        Host.Step();
        // The kept lap is read only after this call, here and in the tests below.
        recorder.FinishKeeping();
        Assert.Equal((30f, 50), (Kept()!.Info.PlayerTime, Kept()!.Racers[0].States.Count));

        // The next race: a new player and recorder; the kept lap sets off with the player at the line.
        Objects.Destroy(first.GameObject);
        Objects.Destroy(Manager.activeGhostCar!);
        Host.Step();
        (var player, recorder) = KeptGhostTrial();
        var ghost = Manager.activeGhostCar!.GetComponent<GhostVehicle>()!;
        Assert.Equal(50, ghost.vehicleState.Count);
        // The lap from the file starts exactly where the first player set off, not where the new
        // one stands.
        Assert.Equal(firstLapStart, ghost.vehicleState[0].Position);

        // Slower than the kept lap: the ghost goes round the kept lap again, and the file stays.
        Lap(player, 60, 31f);
        Host.Step();
        recorder.FinishKeeping();
        Assert.Equal(50, Manager.activeGhostCar!.GetComponent<GhostVehicle>()!.vehicleState.Count);
        // 31 s does not beat 30 s, so the file keeps its time.
        Assert.Equal(30f, Kept()!.Info.PlayerTime);

        // Faster: it takes the kept lap's place, in the race and in the data folder.
        var lapStates = recorder.vehicleState.Count + 40;
        Lap(player, 40, 29.5f);
        Host.Step();
        recorder.FinishKeeping();
        Assert.Equal(lapStates, Manager.activeGhostCar!.GetComponent<GhostVehicle>()!.vehicleState.Count);
        Assert.Equal((29.5f, lapStates), (Kept()!.Info.PlayerTime, Kept()!.Racers[0].States.Count));
    }

    [Fact]
    public void With_ghosts_switched_off_no_copy_is_raced_but_the_best_lap_is_still_kept()
    {
        // Set before the trial starts, so it holds both for the kept ghost at the line and for the
        // copy made when a lap ends.
        Manager.showGhostVehicle = false;
        var (player, recorder) = KeptGhostTrial();
        Lap(player, 50, 30f);
        Host.Step();
        recorder.FinishKeeping();

        Assert.Null(Manager.activeGhostCar);
        Assert.Equal(30f, Kept()!.Info.PlayerTime);
    }

    [Fact]
    public void A_damaged_kept_ghost_is_set_aside_and_the_trial_runs_without_it()
    {
        var path = GhostLibrary.PathOf("Harbour", "Hatchback");
        // No lap has been kept yet, so the folder is made here before the damaged file is put in
        // the ghost's place.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "TRKREPLY and then nothing a ghost is made of");

        var (player, recorder) = KeptGhostTrial();

        Assert.Null(Manager.activeGhostCar);
        // Loading the ghost moves the damaged file out of the way, which leaves its path free for
        // the next kept lap.
        Assert.True(File.Exists(path + Trakka.Platform.Foundation.StoredFile.DamagedSuffix));
        Assert.Contains(Messages(Trakka.Platform.Foundation.LogLevel.Error), m => m.Contains("ghost file", StringComparison.Ordinal));
        Lap(player, 20, 30f);
        Host.Step();
        recorder.FinishKeeping();
        // The new lap is stored and reads back, so the earlier damage does not stop keeping.
        Assert.Equal(30f, Kept()!.Info.PlayerTime);
    }

    /// <summary>
    /// Compares a pair of inputs item by item, each within the tolerance: 0.745 passes for 0.75 at
    /// 0.01, while 0.73 does not.
    /// </summary>
    sealed class ToleranceComparer(float tolerance) : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) x, (float, float) y) => MathF.Abs(x.Item1 - y.Item1) <= tolerance && MathF.Abs(x.Item2 - y.Item2) <= tolerance;

        /// <summary>
        /// Pairs that count as equal may differ in their bits, and equal values must have equal
        /// hashes; one constant for all of them keeps that rule.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
