using System.Collections;
using System.Globalization;
using Trakka.Game.Vehicles;
using Trakka.Platform.Audio;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Services;

namespace Trakka.Game.Race;

/// <summary>
/// The race rules of a race scene: takes the race parameters (from the hand-off or its own design
/// values), adapts them to the race type, spawns the player and the AI racers on the grid, names
/// them, runs the countdown and starts the race; owns the race state, pauses and resumes, applies
/// the rules during the race (knock-outs, eliminations, respawns) and closes the race when the
/// player finishes.
/// </summary>
public sealed partial class RaceManager : Component, IRaceRules
{
    /// <summary>The race manager of the running scene.</summary>
    public static RaceManager? instance;

    public AiDifficulty aiDifficulty = AiDifficulty.Custom;
    public RaceType _raceType = RaceType.Circuit;
    public RaceState _raceState = RaceState.StartingGrid;
    public PlayerSpawnPosition _playerSpawnPosition = PlayerSpawnPosition.Randomized;
    public AISpawnType _aiSpawnType = AISpawnType.Randomized;
    public TimerType timerType = TimerType.CountUp;
    public int totalLaps = 3;
    public int totalRacers = 4;
    public int playerStartRank = 4;
    public int countdownFrom = 3;
    public int currentCountdownTime;
    public float raceDistance;
    public float countdownDelay = 3f;
    public float countdownTimer = 1f;
    public float initialCheckpointTime = 10f;
    public float driftTimeLimit = 60f;
    public float eliminationTime = 30f;
    public float eliminationCounter;
    public float ghostAlpha = 0.3f;
    public float goldDriftPoints = 10000f;
    public float silverDriftPoints = 5000f;
    public float bronzeDriftPoints = 1000f;
    public Transform? pathContainer;
    public Transform? spawnpointContainer;
    public Transform? checkpointContainer;
    public Transform? timeTrialStartPoint;
    public GameObject? playerCar;
    public GameObject? playerPointer;
    public GameObject? opponentPointer;
    public GameObject? racerName;
    public GameObject? activeGhostCar;
    public List<GameObject> opponentCars = [];
    public List<Transform> spawnpoints = [];
    public List<RaceRewards> raceRewards = [];
    public List<string> opponentNamesList = [];
    public List<Statistics> eliminationList = [];
    public TextAsset? opponentNames;
    public TextReader? nameReader;
    public string playerName = "You";
    public bool startCountdown;
    public bool continueAfterFinish = true;
    public bool showRacerNames = true;
    public bool showRacerPointers = true;
    public bool showRaceInfoMessages = true;
    public bool forceWrongwayRespawn;
    public bool raceStarted;
    public bool raceCompleted;
    public bool loadRacePreferences;
    public bool allowDuplicateRacers;
    public bool assignAiRacerNames = true;
    public bool assignPlayerName = true;
    public bool enableGhostVehicle = true;

    /// <summary>The ghost copy is sent round in a time trial (the player's choice); the best laps are recorded either way.</summary>
    public bool showGhostVehicle = true;

    /// <summary>The time trial's best lap of the track and vehicle is kept in the data folder as a ghost and raced again.</summary>
    public bool keepGhosts = true;
    public bool useGhostMaterial;
    public bool enableReplay = true;
    public bool autoStartReplay;
    public bool showStartingGrid;
    public bool timeTrialAutoDrive = true;
    public bool timeLimit;

    /// <summary>The track's name in the content ("Harbour") and as the player reads it, for kept replays and ghosts (set by the scene).</summary>
    public string trackName = "";
    public string trackDisplayName = "";

    /// <summary>Seed of the race's chance (grid draw, names, AI behaviour): the same seed repeats a race.</summary>
    public int randomSeed;

    /// <summary>
    /// The AI drives the player's vehicle for the whole race (headless races and tests): the
    /// player's racer is handed to the AI at set-up and never taken back.
    /// </summary>
    public bool playerAutoPilot;

    /// <summary>With <see cref="playerAutoPilot"/>: the difficulty the AI drives the player's vehicle at (<see cref="AiDifficulty.Custom"/>: <see cref="aiDifficulty"/>).</summary>
    public AiDifficulty autoPilotDifficulty = AiDifficulty.Custom;

    /// <inheritdoc/>
    public bool IsDriftRace => _raceType == RaceType.Drift;

    /// <inheritdoc/>
    bool IRaceRules.IsRacing => _raceState == RaceState.Racing;

    /// <inheritdoc/>
    bool IRaceRules.HasStarted => raceStarted;

    /// <inheritdoc/>
    protected override void Awake()
    {
        instance = this;
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        // Clears the reference only if it still points here, so a manager that has since taken
        // over in its own Awake stays registered.
        if (instance == this)
            instance = null;
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        RaceRandom.Seed(randomSeed);
        if (!FindTrackContent())
            return;
        if (loadRacePreferences)
        {
            var loader = Objects.FindFirst<DataLoader>();
            if (loader != null)
                loader.LoadRacePreferences();
            else
                Log.Warning("Add a DataLoader component to your scene to load race preferences!");
        }
        AdaptToTwoPlayers();
        AdaptToRaceType();
        ConfigureNodes();
        SpawnRacers();
    }

    /// <summary>
    /// Looks the four track parts up in the scene, replacing any references set at design time, and
    /// returns false if one is absent.
    /// </summary>
    bool FindTrackContent()
    {
        pathContainer = Objects.FindFirst<WaypointCircuit>()?.Transform;
        spawnpointContainer = Objects.FindFirst<SpawnpointContainer>()?.Transform;
        checkpointContainer = Objects.FindFirst<CheckpointContainer>()?.Transform;
        timeTrialStartPoint = Objects.FindWithTag("TimeTrialStartPoint")?.Transform;
        // The tests run in order and stop at the first null, so one missing part is reported at a
        // time. The time trial start point is required for every race type.
        var missing = pathContainer == null ? "a racing line (WaypointCircuit)"
            : spawnpointContainer == null ? "a grid (SpawnpointContainer)"
            : checkpointContainer == null ? "a checkpoint container (CheckpointContainer)"
            : timeTrialStartPoint == null ? "an object tagged \"TimeTrialStartPoint\""
            : null;
        if (missing == null)
            return true;
        Log.Error($"The race scene has no {missing}: the race cannot be set up!");
        return false;
    }

    /// <summary>
    /// Forces the settings a race type depends on, overriding design or loaded values. It must run
    /// before SpawnRacers, which reads totalRacers, showStartingGrid and enableGhostVehicle.
    /// </summary>
    void AdaptToRaceType()
    {
        switch (_raceType)
        {
            case RaceType.Circuit:
                timerType = TimerType.CountUp;
                break;
            case RaceType.LapKnockout:
                // At least two racers are needed for a knock-out. The lap count follows from the
                // field: 4 racers give 3 laps, and a request for 1 racer becomes 2 racers and 1
                // lap.
                totalRacers = Math.Max(totalRacers, 2);
                totalLaps = totalRacers - 1;
                timerType = TimerType.CountUp;
                break;
            case RaceType.TimeTrial:
                enableReplay = false;
                showStartingGrid = false;
                timerType = TimerType.CountUp;
                totalRacers = 1;
                // Countdown ends at once in a time trial, so its BeforeCountdown music start would
                // not be reached. Moving the setting to AfterCountdown lets StartRace start the
                // music instead.
                if (SoundManager.instance is { musicStart: MusicStart.BeforeCountdown } sound)
                    sound.musicStart = MusicStart.AfterCountdown;
                break;
            case RaceType.SpeedTrap:
                break;
            case RaceType.Checkpoints:
                timerType = TimerType.CountDown;
                break;
            case RaceType.Elimination:
                totalRacers = Math.Max(totalRacers, 2);
                // Starts with a full interval, so the first elimination comes eliminationTime
                // seconds after the start signal rather than immediately.
                eliminationCounter = eliminationTime;
                timerType = TimerType.CountDown;
                break;
            case RaceType.Drift:
                timerType = timeLimit ? TimerType.CountDown : TimerType.CountUp;
                totalRacers = 1;
                showStartingGrid = false;
                break;
        }
    }

    void ConfigureNodes()
    {
        if (pathContainer == null)
            return;
        var nodes = new List<Transform>();
        pathContainer.GetDescendants(nodes);
        for (var i = 0; i < nodes.Count; i++)
            nodes[i].LookAt(nodes[(i + 1) % nodes.Count]);
        var distances = pathContainer.GetComponent<WaypointCircuit>()?.distances;
        raceDistance = distances is { Length: > 0 } ? distances[^1] : 0f;
    }

    void SpawnRacers()
    {
        if (playerCar == null)
        {
            Log.Error("Please add a player vehicle!");
            return;
        }
        spawnpoints.Clear();
        if (spawnpointContainer != null)
            spawnpointContainer.GetDescendants(spawnpoints);

        totalRacers = SetValue(totalRacers, spawnpoints.Count);
        playerStartRank = SetValue(playerStartRank, totalRacers);
        totalLaps = Math.Clamp(totalLaps, 1, 1000);
        var random = RaceRandom.Current;
        if (_playerSpawnPosition == PlayerSpawnPosition.Randomized)
            playerStartRank = random.Range(1, totalRacers);
        var secondSlot = SecondPlayerSlot();
        if (opponentCars.Count < totalRacers - (secondSlot >= 0 ? 2 : 1))
        {
            _aiSpawnType = AISpawnType.Randomized;
            allowDuplicateRacers = true;
        }

        for (var i = 0; i < totalRacers; i++)
        {
            var slot = spawnpoints[i];
            if (i == secondSlot)
            {
                SpawnSecondPlayer(slot);
                continue;
            }
            if (i != playerStartRank - 1)
            {
                if (opponentCars.Count == 0)
                    continue;
                var index = _aiSpawnType == AISpawnType.Order ? 0 : random.Range(0, opponentCars.Count);
                Objects.Instantiate(opponentCars[index], slot.Position, slot.Rotation);
                if (_aiSpawnType == AISpawnType.Order || !allowDuplicateRacers)
                    opponentCars.RemoveAt(index);
                continue;
            }

            var start = _raceType == RaceType.TimeTrial && timeTrialStartPoint != null ? timeTrialStartPoint : slot;
            var player = Objects.Instantiate(playerCar, start.Position, start.Rotation);
            if (secondSlot >= 0)
                SeatPlayer(player, PlayerSeat.First);
            if (_raceType == RaceType.TimeTrial)
            {
                player.AddComponent<TimeTrialConfig>();
                if (enableGhostVehicle)
                    player.AddComponent<GhostVehicle>();
            }
            if (_raceType == RaceType.Drift && player.GetComponent<DriftPointController>() == null)
                player.AddComponent<DriftPointController>();
        }

        RankManager.instance?.RefreshRacerCount();
        RaceUI.instance?.RefreshInRaceStandings();
        SetRacerPreferences();
        if (!showStartingGrid)
            StartRoutine(Countdown(countdownDelay));
        else
            CameraManager.instance?.ActivateStartingGridCamera();
    }

    void SetRacerPreferences()
    {
        if (opponentNamesList.Count == 0)
            LoadRacerNames();
        var random = RaceRandom.Current;
        foreach (var racer in Objects.FindAll<Statistics>())
        {
            var go = racer.GameObject;
            go.Name = ReplaceString(go.Name, "(Clone)");
            if (!racer.IsPlayer)
            {
                if (assignAiRacerNames && opponentNamesList.Count > 0)
                {
                    var index = random.Range(0, opponentNamesList.Count);
                    racer.racerDetails.racerName = opponentNamesList[index];
                    opponentNamesList.RemoveAt(index);
                }
                if (showRacerNames && racerName != null)
                {
                    var label = Objects.Instantiate(racerName).GetComponent<RacerName>();
                    if (label != null)
                    {
                        label.target = racer.Transform;
                        label.Initialize();
                    }
                }
                if (showRacerPointers && opponentPointer != null)
                    AttachPointer(opponentPointer, racer.Transform);
                racer.GetComponent<OpponentControl>()?.SetDifficulty(aiDifficulty);
            }
            else
            {
                if (assignPlayerName)
                    racer.racerDetails.racerName = racer.playerSeat == PlayerSeat.Second ? secondPlayerName : playerName;
                if (showRacerPointers && playerPointer != null)
                    AttachPointer(playerPointer, racer.Transform);
                if (playerAutoPilot)
                {
                    racer.AIMode();
                    racer.GetComponent<OpponentControl>()?.SetDifficulty(autoPilotDifficulty == AiDifficulty.Custom ? aiDifficulty : autoPilotDifficulty);
                }
            }
        }
    }

    /// <summary>
    /// Spawns a pointer from the template and binds it to the racer; a template without a
    /// RacerPointer is spawned but left unbound.
    /// </summary>
    static void AttachPointer(GameObject template, Transform racer)
    {
        var pointer = Objects.Instantiate(template).GetComponent<RacerPointer>();
        if (pointer != null)
            pointer.target = racer;
    }

    /// <summary>
    /// Appends each line of the "RacerNames" text as one name, unchanged. If the resource is
    /// missing the list stays empty, and AI racers keep their own names.
    /// </summary>
    void LoadRacerNames()
    {
        var text = Resources.Load<TextAsset>("RacerNames");
        if (text == null)
        {
            Log.Warning("Names not found! Please add a .txt file named 'RacerNames' with a list of names to /Resources folder.");
            return;
        }
        opponentNames = text;
        nameReader = new StringReader(text.Text);
        while (nameReader.ReadLine() is { } line)
            opponentNamesList.Add(line);
    }

    /// <summary>The countdown: "3", "2", "1" about a second apart after <paramref name="delay"/>, then "GO!" and the start.</summary>
    public IEnumerator Countdown(float delay)
    {
        if (_raceType == RaceType.TimeTrial)
            yield break;
        SwitchRaceState(RaceState.Racing);
        CameraManager.instance?.ActivatePlayerCamera();
        if (SoundManager.instance is { musicStart: MusicStart.BeforeCountdown } sound)
            sound.StartMusic();
        yield return new WaitForSeconds(delay);

        startCountdown = true;
        currentCountdownTime = countdownFrom + 1;
        while (startCountdown)
        {
            countdownTimer -= Time.DeltaTime;
            if (currentCountdownTime < 1)
            {
                startCountdown = false;
                RaceUI.SetCountDownTextOnAll("GO!");
                SoundManager.instance?.PlayDefaultSound(SoundManager.instance.defaultSounds.startRaceSound);
                StartRace();
                yield return new WaitForSeconds(1f);
                RaceUI.SetCountDownTextOnAll("");
                yield break;
            }
            if (countdownTimer < 0.01f)
            {
                var shown = currentCountdownTime;
                currentCountdownTime = shown - 1;
                countdownTimer = 1f;
                if (shown > 1)
                {
                    RaceUI.SetCountDownTextOnAll(currentCountdownTime.ToString(CultureInfo.InvariantCulture));
                    SoundManager.instance?.PlayDefaultSound(SoundManager.instance.defaultSounds.countdownSound);
                }
            }
            yield return null;
        }
    }

    /// <summary>The start signal: every racer can be driven, recording starts.</summary>
    public void StartRace()
    {
        var racers = Objects.FindAll<Statistics>();
        foreach (var racer in racers)
        {
            SetControllable(racer.GameObject, true);
            if (_raceType == RaceType.Elimination)
                eliminationList.Add(racer);
        }
        // Looks for the ReplayManager on this same object. Time trials do not get here, since
        // AdaptToRaceType turns enableReplay off.
        if (enableReplay && GetComponent<ReplayManager>() is { } replay)
            replay.GetRacersAndStartRecording([.. racers]);
        if (SoundManager.instance is { musicStart: MusicStart.AfterCountdown } sound)
            sound.StartMusic();
        // Set last, so the elimination timer cannot run before eliminationList is filled.
        raceStarted = true;
    }

    /// <summary>
    /// Handles both vehicle kinds; an object with neither controller is left as it is.
    /// </summary>
    internal static void SetControllable(GameObject vehicle, bool value)
    {
        if (vehicle.GetComponent<Car_Controller>() is { } car)
            car.controllable = value;
        if (vehicle.GetComponent<Motorbike_Controller>() is { } bike)
            bike.controllable = value;
    }

    /// <summary>Sets the race state and refreshes the HUD's panels.</summary>
    public void SwitchRaceState(RaceState state)
    {
        _raceState = state;
        foreach (var view in RaceUI.Views)
            view.UpdateUIPanels();
    }

    /// <summary>
    /// Who answers the player's pause key and button: the race's own pause unless a screen that
    /// runs the pause itself (a gameplay controller's pause menu) takes the request.
    /// </summary>
    [NonSerialized]
    public Action? pauseRequested;

    /// <summary>The player asked to pause or resume: <see cref="pauseRequested"/>, else <see cref="PauseRace"/>.</summary>
    public void RequestPause() => RequestPause(0);

    /// <summary>The driver in <paramref name="seat"/> asked to pause or resume (0: the one player); a pause of two players' race is theirs (<see cref="pausedBy"/>).</summary>
    public void RequestPause(int seat)
    {
        NotePauseBy(seat);
        if (pauseRequested != null)
            pauseRequested();
        else
            PauseRace();
    }

    /// <summary>Pauses or resumes the race (not on the grid, not after the finish).</summary>
    public void PauseRace()
    {
        if (raceCompleted || _raceState == RaceState.StartingGrid)
            return;
        if (_raceState != RaceState.Paused)
        {
            SwitchRaceState(RaceState.Paused);
            // Zero time scale stops game time, and with it the timers that subtract
            // Time.DeltaTime.
            Time.TimeScale = 0f;
            AudioListener.Volume = 0f;
        }
        else
        {
            SwitchRaceState(RaceState.Racing);
            Time.TimeScale = 1f;
            SoundManager.instance?.SetVolume();
        }
    }

    /// <summary>Takes the drivers off a vehicle and marks its racer finished.</summary>
    public void DisableRacerInput(GameObject vehicle)
    {
        // Components are disabled, not destroyed. The finished flag makes ProgressTracker report
        // 100 percent. The ghost and the automatic replay use this too, so the flag does not prove
        // that the line was crossed.
        if (vehicle.GetComponent<PlayerControl>() is { } player)
            player.Enabled = false;
        if (vehicle.GetComponent<OpponentControl>() is { } ai)
            ai.Enabled = false;
        if (vehicle.GetComponent<Statistics>() is { } stats)
            stats.finishedRace = true;
    }

    /// <summary>Puts every descendant of <paramref name="root"/> (not the root itself) on the named layer.</summary>
    public void ChangeLayer(Transform root, string layerName)
    {
        // A negative number means the layer name is unknown; the vehicle then keeps its current
        // layers.
        var layer = Layers.NameToLayer(layerName);
        if (layer < 0)
            return;
        SetLayerBelow(root, layer);
    }

    static void SetLayerBelow(Transform node, int layer)
    {
        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            child.GameObject.Layer = layer;
            SetLayerBelow(child, layer);
        }
    }

    /// <summary>The game's time text: minutes, seconds and hundredths, two digits each at least ("01:23:45").</summary>
    public static string FormatTime(float seconds)
    {
        // The text is built on the stack, so the returned string is the only allocation made here.
        Span<char> text = stackalloc char[FormattedTimeLength];
        return new string(text[..FormatTime(seconds, text)]);
    }

    /// <summary>Room for any time text of <see cref="FormatTime(float, Span{char})"/>.</summary>
    public const int FormattedTimeLength = 40;

    /// <summary>
    /// Writes the time text of <see cref="FormatTime(float)"/> into <paramref name="destination"/>
    /// (<see cref="FormattedTimeLength"/> characters are always enough) and returns its length.
    /// </summary>
    public static int FormatTime(float seconds, Span<char> destination)
    {
        // Fractions are cut, not rounded: 83.456 seconds gives 1, 23 and 45, so "01:23:45".
        // Minutes do not roll over into hours: 3700 seconds reads "61:40:00".
        var minutes = (int)MathF.Floor(seconds / 60f);
        var wholeSeconds = (int)seconds % 60;
        var hundredths = (int)(seconds * 100f) % 100;
        var n = TwoDigits(minutes, destination);
        destination[n++] = ':';
        n += TwoDigits(wholeSeconds, destination[n..]);
        destination[n++] = ':';
        return n + TwoDigits(hundredths, destination[n..]);
    }

    static int TwoDigits(int value, Span<char> destination)
    {
        // "00" is a minimum width: 7 becomes "07" and 123 stays "123". The written length is
        // returned because the caller places the next part after it.
        value.TryFormat(destination, out var written, "00", CultureInfo.InvariantCulture);
        return written;
    }

    /// <summary><paramref name="max"/> when <paramref name="value"/> is above it, else 1 when it is below 2, else the value.</summary>
    public static int SetValue(int value, int max) => value > max ? max : value < 2 ? 1 : value;

    /// <summary><paramref name="text"/> with every occurrence of <paramref name="part"/> removed.</summary>
    public static string ReplaceString(string text, string part) => part.Length == 0 ? text : text.Replace(part, "", StringComparison.Ordinal);
}
