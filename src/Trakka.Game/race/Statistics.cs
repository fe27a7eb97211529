using System.Globalization;
using Trakka.Game.Core;
using Trakka.Game.Shared;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Physics;
using Trakka.Platform.Rendering;

namespace Trakka.Game.Race;

/// <summary>A racer's names.</summary>
[Serializable]
public sealed class RacerDetails
{
    /// <summary>Name shown in the standings and labels; given by the race manager.</summary>
    public string racerName = "";

    /// <summary>Name of the vehicle (design time).</summary>
    public string vehicleName = "";
}

/// <summary>
/// A racer's race record: follows the racing line node by node, counts laps and checkpoints, runs
/// the lap timer, notices driving the wrong way and lying on the roof (and asks for a respawn), and
/// finishes the racer. The player's finish hands over to the race end.
/// </summary>
public sealed class Statistics : Component, IRacerRecord, ITriggerListener
{
    public RacerDetails racerDetails = new();
    public int rank;
    public int lap;
    public int checkpoint;
    public float lapTimeCounter;
    public float totalTimeCounter;
    public float prevLapCounter;
    public float bestLapCounter;

    // The running total when the current lap began.
    float lapStartedAt;
    public float registerDistance = 10f;
    public float reviveTimer;
    public float wrongwayTimer;
    public Transform? lastPassedNode;
    public Transform? target;
    public int currentNodeNumber;
    public List<Transform> path = [];
    public List<bool> passednodes = [];
    public List<Transform> checkpoints = [];
    public List<bool> passedcheckpoints = [];
    public bool finishedRace;
    public bool knockedOut;
    public bool goingWrongway;
    public bool passedAllNodes;
    public bool infiniteLaps;
    public float speedRecord;

    /// <summary>Times this racer was put back on the track.</summary>
    public int respawns;

    /// <summary>The seat of a human racer in a race of two players (1 or 2, <see cref="PlayerSeat"/>); 0 otherwise.</summary>
    public int playerSeat;

    /// <inheritdoc/>
    Transform? IRacerRecord.LastPassedNode => lastPassedNode;

    /// <inheritdoc/>
    Transform? IRacerRecord.Target => target;

    /// <inheritdoc/>
    bool IRacerRecord.FinishedRace => finishedRace;

    /// <inheritdoc/>
    bool IRacerRecord.KnockedOut => knockedOut;

    /// <inheritdoc/>
    bool IRacerRecord.GoingWrongWay => goingWrongway;

    /// <summary>The place this racer took at the finish line, from 1 (in a drift race its medal class); 0 while it races, and for a racer stopped or knocked out.</summary>
    public int finishPosition;

    [NonSerialized]
    Rigidbody? body;

    [NonSerialized]
    Car_Controller? car;

    [NonSerialized]
    Motorbike_Controller? bike;

    // PERF: the time texts are made when read, not every frame or lap, and kept while their
    // counter stays the same, so a race with nobody reading them builds no strings.
    [NonSerialized]
    readonly TimeText lapTimeText = new();

    [NonSerialized]
    readonly TimeText totalTimeText = new();

    [NonSerialized]
    readonly TimeText prevLapText = new();

    [NonSerialized]
    readonly TimeText bestLapText = new();

    /// <summary>The lap timer as time text.</summary>
    public string currentLapTime => lapTimeText.For(lapTimeCounter);

    /// <summary>The race time as time text.</summary>
    public string totalRaceTime => totalTimeText.For(totalTimeCounter);

    /// <summary>The last completed lap as time text (empty before the first).</summary>
    public string prevLapTime => lap > 1 ? prevLapText.For(prevLapCounter) : "";

    /// <summary>The best lap as time text (empty before the first).</summary>
    public string bestLapTime => bestLapCounter != 0f ? bestLapText.For(bestLapCounter) : "";

    /// <summary>The unit the speed-trap figures are shown in: the player's choice, "km/h" or "mph".</summary>
    public static string SpeedUnitText => SpeedDisplay.Label();

    /// <summary>True when this racer's vehicle measures its speed in km/h (else mph).</summary>
    bool MeasuresInKph =>
        (bike ?? GetComponent<Motorbike_Controller>()) is { } motorbike ? motorbike._speedUnit == Motorbike_Controller.SpeedUnit.KPH
        : (car ?? GetComponent<Car_Controller>()) is { _speedUnit: Car_Controller.SpeedUnit.KPH };

    /// <summary>A speed of this racer's vehicle (in its own unit) in the unit the player chose.</summary>
    public float ShownSpeed(float vehicleSpeed) => SpeedDisplay.Convert(vehicleSpeed, MeasuresInKph, SpeedDisplay.Unit);

    /// <summary>True for the player's racer.</summary>
    public bool IsPlayer => CompareTag("Player");

    /// <summary>A time text kept for the value it was made for.</summary>
    sealed class TimeText
    {
        string text = "";
        float madeFor = float.NaN;

        public string For(float value)
        {
            if (value != madeFor)
            {
                text = RaceManager.FormatTime(value);
                madeFor = value;
            }
            return text;
        }
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        var manager = RaceManager.instance;
        if (manager == null)
        {
            Enabled = false;
            return;
        }
        body = GetComponent<Rigidbody>();
        car = GetComponent<Car_Controller>();
        bike = GetComponent<Motorbike_Controller>();

        path.Clear();
        if (manager.pathContainer != null)
            manager.pathContainer.GetDescendants(path);
        passednodes.Clear();
        for (var i = 0; i < path.Count; i++)
            passednodes.Add(false);

        checkpoints.Clear();
        if (manager.checkpointContainer != null)
        {
            var wanted = manager._raceType switch
            {
                RaceType.SpeedTrap => CheckpointType.Speedtrap,
                RaceType.Checkpoints => CheckpointType.TimeCheckpoint,
                _ => (CheckpointType?)null,
            };
            if (wanted != null)
            {
                foreach (var found in manager.checkpointContainer.GameObject.GetComponentsInChildren<Checkpoint>())
                {
                    if (found.Transform != manager.checkpointContainer && found.checkpointType == wanted)
                        checkpoints.Add(found.Transform);
                }
            }
        }
        passedcheckpoints.Clear();
        for (var i = 0; i < checkpoints.Count; i++)
            passedcheckpoints.Add(false);

        lap = 1;
        lapTimeCounter = manager._raceType switch
        {
            RaceType.Drift when manager.timeLimit => manager.driftTimeLimit,
            RaceType.Elimination => manager.eliminationTime,
            RaceType.Checkpoints => manager.initialCheckpointTime,
            _ => 0f,
        };
        infiniteLaps = manager._raceType == RaceType.TimeTrial;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        var manager = RaceManager.instance;
        if (manager == null)
            return;
        // Race time is simulated time: a slow frame that drops part of its backlog of physics
        // steps moves the cars less than its length, and the clocks with them.
        var dt = Time.SimulatedDeltaTime;
        RegisterNodes();
        CheckWrongWay(dt);
        CheckRespawn(manager, dt);
    }

    /// <inheritdoc/>
    protected override void FixedUpdate()
    {
        // The timers run with the physics steps, so that a lap ends (in the step's trigger report)
        // with the time of exactly the steps it took.
        if (RaceManager.instance is { } manager)
            RunTimers(manager, Time.FixedDeltaTime);
    }

    void RegisterNodes()
    {
        if (path.Count == 0 || !target.IsAlive())
            return;
        var node = path[currentNodeNumber];
        if (!node.IsAlive())
            return;
        if (System.Numerics.Vector3.Distance(target.Position, node.Position) <= registerDistance)
        {
            passednodes[currentNodeNumber] = true;
            lastPassedNode = path[currentNodeNumber == 0 ? path.Count - 1 : currentNodeNumber - 1];
            currentNodeNumber = currentNodeNumber + 1 >= path.Count ? 0 : currentNodeNumber + 1;
        }
        passedAllNodes = passednodes[^1];
    }

    void RunTimers(RaceManager manager, float dt)
    {
        if (!manager.raceStarted || knockedOut || finishedRace)
            return;
        if (manager.timerType == TimerType.CountUp)
        {
            lapTimeCounter += dt;
        }
        else
        {
            lapTimeCounter -= dt;
            if (lapTimeCounter <= 0f)
            {
                if (manager._raceType == RaceType.Checkpoints)
                {
                    knockedOut = true;
                    manager.KnockoutRacer(this);
                }
                else if (manager._raceType == RaceType.Drift)
                {
                    FinishRace();
                }
            }
        }
        totalTimeCounter += dt;
    }

    void CheckWrongWay(float dt)
    {
        goingWrongway = wrongwayTimer >= 1f;
        if (!target.IsAlive())
            return;
        // Plain difference of the two yaw angles, as the wrong-way rule has always measured it:
        // headings either side of north (350 against 10) differ by 340 and are not flagged.
        var a = MathF.Abs(Transform.EulerAngles.Y - target.EulerAngles.Y);
        var moving = body != null && body.Velocity.Length() >= 5f;
        if (a >= 120f && a <= 230f && moving)
            wrongwayTimer += dt;
        else
            wrongwayTimer = 0f;
    }

    void CheckRespawn(RaceManager manager, float dt)
    {
        if (finishedRace && knockedOut)
            return;
        var angles = Transform.LocalEulerAngles;
        var roll = angles.Z;
        var pitch = angles.X;
        // Standing on its nose or tail (a bike ridden into a wall can stay so, wheels turning) is
        // as stuck as lying on the roof.
        var onEnd = pitch > OnEndPitch && pitch < 360f - OnEndPitch;
        var inTrouble = (roll > 80f && roll < 280f) || onEnd || (manager.forceWrongwayRespawn && goingWrongway) || HasFallenOffTheTrack();
        if (!inTrouble)
        {
            reviveTimer = 0f;
            return;
        }
        reviveTimer += dt;
        if (reviveTimer >= 5f)
        {
            if (lastPassedNode != null)
                manager.RespawnRacer(Transform, lastPassedNode, 3f);
            reviveTimer = 0f;
        }
    }

    // Pitched further than this, nose up or down, a racer is on end. Steep roads, crests and jumps
    // stay well inside it.
    const float OnEndPitch = 70f;

    // A racer that has left the circuit's world (over a barrier, where the land beyond has no
    // ground to stop it) falls for ever, fast enough never to count as stuck and seldom upside
    // down: well below the node it last passed, it is in trouble like an overturned racer.
    const float FallenBelowLastNode = 20f;

    bool HasFallenOffTheTrack() =>
        lastPassedNode != null && Transform.Position.Y < lastPassedNode.Position.Y - FallenBelowLastNode;

    /// <inheritdoc/>
    void ITriggerListener.OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("FinishLine") || other.CompareTag("Finish"))
        {
            if (passedAllNodes)
                NewLap();
        }
        var found = other.GetComponent<Checkpoint>();
        if (found == null)
            return;
        var index = checkpoints.IndexOf(found.Transform);
        if (index < 0 || passedcheckpoints[index])
            return;
        passedcheckpoints[index] = true;
        RegisterCheckpoint(found.checkpointType, found.timeToAdd);
    }

    /// <summary>A lap is complete: the finish line was crossed after every node of the line.</summary>
    public void NewLap()
    {
        var manager = RaceManager.instance;
        if (finishedRace || knockedOut || manager == null)
            return;
        // The lap timer counts down in the time-limited races (it holds the time left), so there
        // the lap's own duration is read from the running total instead.
        prevLapCounter = manager.timerType == TimerType.CountDown ? totalTimeCounter - lapStartedAt : lapTimeCounter;
        lapStartedAt = totalTimeCounter;
        CheckForBestTime();

        for (var i = 0; i < passednodes.Count; i++)
            passednodes[i] = false;
        for (var i = 0; i < passedcheckpoints.Count; i++)
            passedcheckpoints[i] = false;
        passedAllNodes = false;
        lap++;

        if (!infiniteLaps)
        {
            if (lap == manager.totalLaps && manager.showRaceInfoMessages && IsPlayer)
                RaceUI.Of(this)?.ShowRaceInfo("Final Lap!", 2f, Color.White);
            if (lap > manager.totalLaps && !knockedOut && !finishedRace)
                FinishRace();
        }

        if (manager.timerType != TimerType.CountDown)
            lapTimeCounter = 0f;

        var ranking = RankManager.instance;
        if (manager._raceType == RaceType.LapKnockout && ranking != null && rank == ranking.currentRacers - 1)
            manager.KnockoutRacer(manager.GetLastPlace());
    }

    /// <summary>Counts a passed checkpoint: time back at a time checkpoint, the speed at a speed trap.</summary>
    public void RegisterCheckpoint(CheckpointType type, float timeToAdd)
    {
        var manager = RaceManager.instance;
        if (finishedRace || knockedOut || manager == null)
            return;
        if (type == CheckpointType.TimeCheckpoint)
        {
            checkpoint++;
            lapTimeCounter += timeToAdd;
            if (IsPlayer)
            {
                SoundManager.instance?.PlayDefaultSound(SoundManager.instance.defaultSounds.checkpointSound);
                if (manager.showRaceInfoMessages)
                    RaceUI.Of(this)?.ShowRaceInfo("+ " + RaceManager.FormatTime(timeToAdd), 1f, Color.White);
            }
        }
        else if (manager._raceType == RaceType.SpeedTrap)
        {
            var speed = bike != null ? bike.currentSpeed : car != null ? car.currentSpeed : 0f;
            speedRecord += speed;
            if (IsPlayer)
            {
                SoundManager.instance?.PlayDefaultSound(SoundManager.instance.defaultSounds.speedTrapSound);
                if (manager.showRaceInfoMessages)
                    RaceUI.Of(this)?.ShowRaceInfo("+ " + ShownSpeed(speed).ToString("0", CultureInfo.InvariantCulture) + " " + SpeedUnitText, 1f, Color.White);
            }
        }
    }

    /// <summary>Ends this racer's race (once). The player's finish ends the race.</summary>
    public void FinishRace()
    {
        if (finishedRace)
            return;
        finishedRace = true;
        var manager = RaceManager.instance;
        if (manager == null)
            return;
        // The place is taken at the line, not read from the ranking, which is written only twice a
        // second: every racer who finished before is ahead, every racer still racing behind.
        if (!knockedOut)
        {
            var place = manager.TakeFinishPosition();
            // A drift race's place is its medal class.
            if (manager._raceType == RaceType.Drift)
                rank = RankManager.MedalClass(GetComponent<DriftPointController>()?.totalDriftPoints ?? 0f, manager);
            else
                rank = place;
            finishPosition = rank;
        }
        if (IsPlayer)
            manager.PlayerFinished(this);
        if (manager.continueAfterFinish)
            AIMode();
        else
            manager.DisableRacerInput(GameObject);
    }

    /// <summary>The AI drives this vehicle (when it has a human driver to take over from).</summary>
    public void AIMode()
    {
        var player = GetComponent<PlayerControl>();
        if (player == null)
            return;
        player.Enabled = false;
        var ai = GetComponent<OpponentControl>() ?? GameObject.AddComponent<OpponentControl>();
        ai.Enabled = true;
    }

    /// <summary>The human drives this vehicle again (unless the race runs the player on the AI throughout).</summary>
    public void PlayerMode()
    {
        if (RaceManager.instance is { playerAutoPilot: true } && IsPlayer)
            return;
        var ai = GetComponent<OpponentControl>();
        if (ai == null)
            return;
        ai.Enabled = false;
        var player = GetComponent<PlayerControl>() ?? GameObject.AddComponent<PlayerControl>();
        player.Enabled = true;
    }

    /// <summary>Keeps the best lap after a completed lap, and the player's best lap of the level.</summary>
    public void CheckForBestTime()
    {
        if (bestLapCounter == 0f)
        {
            bestLapCounter = prevLapCounter;
            GhostVehicleLogic(firstLap: true, newBest: false);
        }
        else if (prevLapCounter < bestLapCounter)
        {
            bestLapCounter = prevLapCounter;
            GhostVehicleLogic(firstLap: false, newBest: true);
        }
        else if (prevLapCounter > bestLapCounter)
        {
            GhostVehicleLogic(firstLap: false, newBest: false);
        }

        if (!IsPlayer || RaceManager.instance is { countsForCareer: false })
            return;
        var record = SaveData.Instance;
        var trackIndex = record?.CurrentTrackIndex ?? -1;
        if (record == null || trackIndex < 0 || trackIndex >= record.TrackDataList.Count)
            return;
        var track = record.TrackDataList[trackIndex];
        var level = track.currentLevelIndex;
        if (level < 0 || level >= track.BestLapTimesList.Count)
            return;
        var stored = track.BestLapTimesList[level];
        if (stored <= 0f || bestLapCounter < stored)
        {
            track.BestLapTimesList[level] = bestLapCounter;
            Loom_SaveSystem.SaveProgress();
        }
        LogBestLap(stored, bestLapCounter);
    }

    /// <summary>Logs the stored best lap and the racer's, seven spaces apart, formatted on the stack (a lap ends in the physics step).</summary>
    static void LogBestLap(float stored, float best)
    {
        Span<char> line = stackalloc char[64];
        stored.TryFormat(line, out var length, provider: CultureInfo.InvariantCulture);
        "       ".CopyTo(line[length..]);
        length += 7;
        best.TryFormat(line[length..], out var written, provider: CultureInfo.InvariantCulture);
        Log.Info(line[..(length + written)]);
    }

    /// <summary>After a lap: the ghost takes the best lap so far and starts round again.</summary>
    void GhostVehicleLogic(bool firstLap, bool newBest)
    {
        var ghost = GetComponent<GhostVehicle>();
        var manager = RaceManager.instance;
        if (ghost == null || manager == null)
            return;
        // The best so far may be a lap kept from an earlier race, which this race's first or best lap
        // must beat to take its place.
        if ((firstLap || newBest) && ghost.Beats(prevLapCounter))
            ghost.CacheValues(prevLapCounter);
        else
            ghost.UseCachedValues();
        if (manager.showGhostVehicle)
            manager.CreateGhostVehicle(GameObject);
        ghost.ClearValues();
    }
}
