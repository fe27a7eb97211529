using System.Collections;
using System.Globalization;
using Trakka.Game.Core;
using Trakka.Game.Vehicles;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Physics;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Game.Race;

/// <summary>
/// The race HUD: switches the panels with the race state (starting grid, racing, pause, fail,
/// results, replay), fills the racing panel every frame with the texts of the race type, lists
/// the standings, shows the countdown, race messages and the wrong-way warning, fills the result
/// lists, shows the rewards, drives the speedometer and runs the pause, restart and exit buttons
/// with a screen fade. Every panel, text and image is scene content; one that is not set is skipped.
/// </summary>
public sealed partial class RaceUI : Component, IDriftAnnouncer
{
    /// <summary>The yellow that marks the player in lists.</summary>
    public static readonly Color PlayerYellow = Color.FromFloats(1f, 0.92157f, 0.01569f);

    /// <summary>The HUD of the running scene (in a race of two players, the first player's view, which also holds the cards).</summary>
    public static RaceUI? instance;

    // Every HUD of the scene: the one HUD, or one per player's view.
    static readonly List<RaceUI> views = new(2);

    /// <summary>The scene's HUDs: the one HUD, or each player's view in a race of two players (the first is <see cref="instance"/>).</summary>
    public static IReadOnlyList<RaceUI> Views => views;

    /// <summary>
    /// The seat of the player this HUD shows, in a race of two players (<see cref="PlayerSeat"/>);
    /// 0: the one player's HUD. A HUD of seat 2 is a second view: it never becomes <see cref="instance"/>.
    /// Set before the HUD wakes.
    /// </summary>
    public int seat;

    /// <summary>In a race of two players: the text on the pause card that says who paused.</summary>
    public Text? pausedByText;

    public Statistics? player;
    public DriftPointController? driftpointcontroller;
    public GameObject? startingGridPanel;
    public List<RacerInfoUI> startingGrid = [];
    public GameObject? racePanel;
    public GameObject? pausePanel;
    public RacingUI racingUI = new();
    public DriftingUI driftUI = new();
    public VehicleUI vehicleUI = new();
    public GameObject? failRacePanel;
    public Text? failTitle;
    public Text? failReason;
    public GameObject? raceCompletePanel;
    public GameObject? nextButton;
    public GameObject? infoTextObj;
    public GameObject? raceResultsPanel;
    public GameObject? driftResultsPanel;
    public List<RacerInfoUI> raceResults = [];
    public DriftResults driftResults = new();
    public Rewards rewardTexts = new();
    public GameObject? replayPanel;
    public Image? progressBar;
    public Image? screenFade;
    public float fadeSpeed = 0.5f;
    public bool fadeOnStart = true;
    public bool fadeOnExit = true;
    public string menuScene = "Menu";
    public List<string> raceInfos = new(8);

    /// <summary>Every race message handed to the HUD, in the order given (headless runs read them); room for a race's messages from the start.</summary>
    public readonly List<string> raceInfoLog = new(64);

    /// <summary>The last countdown text (headless runs read it).</summary>
    public string countdownText = "";

    /// <summary>The finish text and the fail panel's title and reason as last written (headless runs read them).</summary>
    public string lastFinishedText = "", lastFailTitle = "", lastFailReason = "";

    /// <summary>The reward lines as written, "" for none (the career's result screen and headless runs read them).</summary>
    public string rewardCurrency = "", rewardVehicle = "", rewardTrack = "";

    [NonSerialized]
    Car_Controller? playerCar;
    Rigidbody? playerBody;

    [NonSerialized]
    Motorbike_Controller? playerBike;

    [NonSerialized]
    bool configuredForRace;

    [NonSerialized]
    bool leaving;

    [NonSerialized]
    Routine? driftStatusRoutine;

    [NonSerialized]
    bool lookedUp3DTexts;

    /// <inheritdoc/>
    protected override void Awake()
    {
        // The HUDs of an earlier scene that was dropped whole.
        views.RemoveAll(view => !view.IsAlive());
        if (seat <= PlayerSeat.First)
        {
            instance = this;
            views.Insert(0, this);
        }
        else
        {
            views.Add(this);
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        Loom_GameSettings.OnGameSettingsClosed.Remove(SettingsClosed);
        views.Remove(this);
        if (instance == this)
            instance = null;
    }

    /// <summary>The HUD that shows <paramref name="racer"/>: its player's view in a race of two players, else the one HUD (null without one).</summary>
    public static RaceUI? Of(Statistics racer)
    {
        for (var i = 0; i < views.Count; i++)
        {
            if (views[i].seat == racer.playerSeat)
                return views[i];
        }
        return instance;
    }

    /// <summary>Sets the countdown text on every HUD of the scene.</summary>
    public static void SetCountDownTextOnAll(string text)
    {
        for (var i = 0; i < views.Count; i++)
            views[i].SetCountDownText(text);
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        if (fadeOnStart && screenFade != null)
            StartRoutine(ScreenFadeOut(fadeSpeed));
        ClearTexts();
        ConfigureForRaceType();
        UpdateUIPanels();
        ReserveLines();
    }

    void ClearTexts()
    {
        foreach (var line in startingGrid)
        {
            Write(line.position, "");
            Write(line.name, "");
            Write(line.vehicleName, "");
        }
        for (var i = 0; i < racingUI.inRaceStandings.Count; i++)
            Write(racingUI.inRaceStandings[i].position, (i + 1).ToString(CultureInfo.InvariantCulture));
        foreach (var line in raceResults)
        {
            Write(line.position, "");
            Write(line.name, "");
            Write(line.vehicleName, "");
            Write(line.bestLapTime, "");
            Write(line.totalTime, "");
        }
        Write(racingUI.raceInfo, "");
        SetCountDownText("");
        Write(racingUI.finishedText, "");
        Write(rewardTexts.rewardCurrency, "");
        Write(rewardTexts.rewardVehicle, "");
        Write(rewardTexts.rewardTrack, "");
    }

    /// <summary>Shows the drift panels only in a drift race, with the medal thresholds. Runs again once the race type is final.</summary>
    void ConfigureForRaceType()
    {
        var manager = RaceManager.instance;
        if (manager == null)
            return;
        var drift = manager._raceType == RaceType.Drift;
        driftUI.driftPanel?.SetActive(drift);
        driftResultsPanel?.SetActive(drift);
        raceResultsPanel?.SetActive(!drift);
        if (drift)
        {
            Write(driftUI.goldPoints, Points(manager.goldDriftPoints));
            Write(driftUI.silverPoints, Points(manager.silverDriftPoints));
            Write(driftUI.bronzePoints, Points(manager.bronzeDriftPoints));
        }
    }

    /// <summary>Shows the panels of the current race state.</summary>
    public void UpdateUIPanels()
    {
        var state = RaceManager.instance?._raceState ?? RaceState.StartingGrid;
        startingGridPanel?.SetActive(state == RaceState.StartingGrid);
        racePanel?.SetActive(state == RaceState.Racing);
        pausePanel?.SetActive(state == RaceState.Paused);
        raceCompletePanel?.SetActive(state == RaceState.Complete);
        failRacePanel?.SetActive(state == RaceState.KnockedOut);
        replayPanel?.SetActive(state == RaceState.Replay);
        if (pausedByText != null)
            pausedByText.Value = state == RaceState.Paused && RaceManager.instance is { pausedBy.Length: > 0 } race ? race.pausedBy + " paused the race" : "";
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        MoveRaceInfoOn(Time.DeltaTime);
        if (player == null)
        {
            FindPlayer();
            return;
        }
        var manager = RaceManager.instance;
        if (manager != null)
        {
            FillRacingPanel(manager);
            switch (manager._raceState)
            {
                case RaceState.StartingGrid:
                    ShowStartingGrid();
                    break;
                case RaceState.Racing:
                    ShowInRaceStandings(manager);
                    WrongwayUI();
                    break;
                case RaceState.Complete:
                    if (manager._raceType == RaceType.Drift)
                        ShowDriftResults(manager);
                    else
                        ShowRaceResults(manager);
                    break;
                case RaceState.Replay:
                    if (progressBar != null && ReplayManager.instance != null)
                        progressBar.FillAmount = ReplayManager.instance.ReplayPercent;
                    break;
            }
        }
        Speedometer();
    }

    void FindPlayer()
    {
        var found = seat > 0 ? PlayerSeat.Find(seat)?.GameObject : Objects.FindWithTag("Player");
        var stats = found?.GetComponent<Statistics>();
        if (found == null || stats == null)
            return;
        player = stats;
        driftpointcontroller = found.GetComponent<DriftPointController>();
        playerCar = found.GetComponent<Car_Controller>();
        playerBike = found.GetComponent<Motorbike_Controller>();
        playerBody = found.GetComponent<Rigidbody>();
        if (!configuredForRace)
        {
            // The race manager may only now have taken the race type from the hand-off.
            configuredForRace = true;
            ConfigureForRaceType();
        }
    }

    /// <summary>Shows one standings line per racer (with two racers or more).</summary>
    public void RefreshInRaceStandings()
    {
        var ranking = RankManager.instance;
        if (ranking == null || ranking.totalRacers < 2)
            return;
        ShowLines(racingUI.inRaceStandings, ranking.totalRacers);
    }

    /// <summary>Sets the countdown text; its parent shows unless the text is empty.</summary>
    public void SetCountDownText(string text)
    {
        countdownText = text;
        Write(racingUI.countdown, text);
        racingUI.countdownParent?.SetActive(text.Length > 0);
    }

    /// <summary>Fills the fail panel.</summary>
    public void SetFailRace(string title, string reason)
    {
        Write(failTitle, lastFailTitle = title);
        Write(failReason, lastFailReason = reason);
    }

    // The race message on the message line: at full strength for its seconds, then fading out at
    // twice its strength per second; the waiting ones follow. PERF: kept in fields and moved on by
    // the HUD's frame, so that a message handed over in the physics step (a lap, a checkpoint)
    // allocates nothing.
    [NonSerialized]
    bool infoShowing;

    [NonSerialized]
    float infoSecondsLeft;

    [NonSerialized]
    float infoAlpha;

    /// <summary>
    /// Shows a race message for <paramref name="seconds"/>, then fades it out; a message given while
    /// another shows waits. Waiting messages come next, the most recent first, for 2 seconds in white.
    /// </summary>
    public void ShowRaceInfo(string text, float seconds, Color colour)
    {
        raceInfoLog.Add(text);
        var info = racingUI.raceInfo;
        if (info == null)
            return;
        if (info.Value.Length > 0)
        {
            raceInfos.Add(text);
            return;
        }
        PutRaceInfo(info, text, seconds, colour);
    }

    /// <summary>The race message as a routine: shows it (or queues it) and runs until the message line is clear.</summary>
    public IEnumerator RaceInfo(string text, float seconds, Color colour)
    {
        ShowRaceInfo(text, seconds, colour);
        while (infoShowing)
            yield return null;
    }

    void PutRaceInfo(Text info, string text, float seconds, Color colour)
    {
        info.Value = text;
        info.Color = colour.WithAlpha(1f);
        infoShowing = true;
        infoSecondsLeft = seconds;
        infoAlpha = 1f;
    }

    void MoveRaceInfoOn(float dt)
    {
        if (!infoShowing)
            return;
        var info = racingUI.raceInfo;
        if (info == null)
        {
            infoShowing = false;
            return;
        }
        if (infoSecondsLeft > 0f)
        {
            infoSecondsLeft -= dt;
            if (infoSecondsLeft > 0f)
                return;
        }
        infoAlpha = MathF.Max(0f, infoAlpha - 2f * dt);
        info.Alpha = infoAlpha;
        if (infoAlpha > 0f)
            return;
        info.Value = "";
        infoShowing = false;
        if (raceInfos.Count == 0)
            return;
        var next = raceInfos[^1];
        raceInfos.RemoveAt(raceInfos.Count - 1);
        PutRaceInfo(info, next, 2f, Color.White);
    }

    /// <summary>Starts a drift announcement, replacing the one showing.</summary>
    public void ShowDriftStatus(string text, Color colour)
    {
        if (driftStatusRoutine != null)
            StopRoutine(driftStatusRoutine);
        driftStatusRoutine = StartRoutine(ShowDriftRaceInfo(text, colour));
    }

    /// <summary>Shows a drift announcement for 2 seconds; announcements do not queue.</summary>
    public IEnumerator ShowDriftRaceInfo(string text, Color colour)
    {
        var status = driftUI.driftStatus;
        if (status == null)
            yield break;
        status.Value = text;
        status.Color = colour;
        yield return new WaitForSeconds(2f);
        status.Value = "";
    }

    /// <summary>Hides every element of the racing panel except the finish text.</summary>
    public void DisableRacePanelChildren()
    {
        if (racePanel == null)
            return;
        HideAllBut(racePanel.Transform, racingUI.finishedText?.Transform);
    }

    static void HideAllBut(Transform node, Transform? keep)
    {
        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child == keep)
                continue;
            if (keep != null && IsAncestor(child, keep))
                HideAllBut(child, keep);
            else
                child.GameObject.SetActive(false);
        }
    }

    static bool IsAncestor(Transform node, Transform of)
    {
        for (var t = of.Parent; t != null; t = t.Parent)
        {
            if (t == node)
                return true;
        }
        return false;
    }

    /// <summary>Writes the finish text.</summary>
    public void SetFinishedText(string text) => Write(racingUI.finishedText, lastFinishedText = text);

    /// <summary>Writes each non-empty reward text.</summary>
    public void SetRewardText(string currency, string vehicle, string track)
    {
        if (currency.Length > 0)
            Write(rewardTexts.rewardCurrency, rewardCurrency = "You won : " + currency + " Cr");
        if (vehicle.Length > 0)
            Write(rewardTexts.rewardVehicle, rewardVehicle = "You Unlocked : " + vehicle);
        if (track.Length > 0)
            Write(rewardTexts.rewardTrack, rewardTrack = "You Unlocked : " + track);
    }

    // ---- buttons ------------------------------------------------------------------------------------

    /// <summary>Starting grid button: starts the countdown after <paramref name="delay"/> seconds.</summary>
    public void StartCountDown(float delay)
    {
        if (RaceManager.instance is { } manager)
            manager.StartRoutine(manager.Countdown(delay));
    }

    /// <summary>Pauses or resumes the race.</summary>
    public void PauseResume()
    {
        if (RaceManager.instance is not { } race)
            return;
        // A view's own pause button speaks for its player.
        race.NotePauseBy(seat);
        race.PauseRace();
    }

    /// <summary>Pause menu button: opens the settings panel (music, effects, graphics) over the paused race.</summary>
    public void OpenSettings()
    {
        var settings = Loom_GameSettings.Instance;
        if (settings == null)
            return;
        Loom_GameSettings.OnGameSettingsClosed.Remove(SettingsClosed);
        Loom_GameSettings.OnGameSettingsClosed.Add(SettingsClosed);
        settings.OpenSettings(false);
    }

    /// <summary>Opens the controls screen over the pause card (the race stays paused).</summary>
    public void OpenControls() => Loom_ControlsScreen.Instance?.Open();

    // The panel puts the game's normal speed back when it closes: a race still paused stays stopped.
    void SettingsClosed()
    {
        Loom_GameSettings.OnGameSettingsClosed.Remove(SettingsClosed);
        if (RaceManager.instance is { _raceState: RaceState.Paused })
            Time.TimeScale = 0f;
    }

    /// <summary>Loads the race scene again (resuming a paused race first), through a fade when there is one.</summary>
    public void Restart() => Leave(SceneManager.ActiveScene.Name);

    /// <summary>Leaves for <see cref="menuScene"/>, resuming a paused race first, through a fade when there is one.</summary>
    public void Exit() => Leave(menuScene);

    void Leave(string scene)
    {
        if (leaving)
            return;
        if (!SceneManager.IsRegistered(scene))
        {
            Log.Error($"There is no scene '{scene}' to load: the race stays open.");
            return;
        }
        leaving = true;
        if (RaceManager.instance is { _raceState: RaceState.Paused })
            PauseResume();
        if (fadeOnExit && screenFade != null)
            StartRoutine(ScreenFadeIn(fadeSpeed * 2f, scene));
        else
            SceneManager.LoadScene(scene);
    }

    // ---- fades --------------------------------------------------------------------------------------

    // Fades run on real frame time: a replay paused at time scale 0 must still be able to fade away.
    // The step is bounded so that the long first frame of a scene does not swallow the fade.
    static float FadeStep => MathF.Min(Time.UnscaledDeltaTime, 0.05f);

    /// <summary>From black to clear at <paramref name="speed"/> opacity per second; only when no fade shows.</summary>
    public IEnumerator ScreenFadeOut(float speed)
    {
        var fade = screenFade;
        if (fade == null || fade.Alpha > 0f)
            yield break;
        // The opacity is counted here: the image keeps it in a byte, too coarse for small steps.
        var alpha = 1f;
        fade.Alpha = alpha;
        while (alpha > 0f)
        {
            yield return null;
            alpha = MathF.Max(0f, alpha - speed * FadeStep);
            fade.Alpha = alpha;
        }
    }

    /// <summary>From clear to black at <paramref name="speed"/> opacity per second, then loads <paramref name="scene"/>.</summary>
    public IEnumerator ScreenFadeIn(float speed, string scene)
    {
        var fade = screenFade;
        if (fade == null)
        {
            SceneManager.LoadScene(scene);
            yield break;
        }
        var alpha = 0f;
        fade.Alpha = alpha;
        while (alpha < 1f)
        {
            yield return null;
            alpha = MathF.Min(1f, alpha + speed * FadeStep);
            fade.Alpha = alpha;
        }
        SceneManager.LoadScene(scene);
    }

    static void Write(Text? text, string value)
    {
        if (text != null)
            text.Value = value;
    }

    static void Paint(Text? text, Color color)
    {
        if (text != null)
            text.Color = color;
    }

    static string Points(float value) => value.ToString("N0", CultureInfo.CurrentCulture);

    /// <summary>One line of a racer list.</summary>
    [Serializable]
    public sealed class RacerInfoUI
    {
        public Text? position;
        public Text? name;
        public Text? vehicleName;
        public Text? bestLapTime;
        public Text? totalTime;
    }

    /// <summary>The racing panel's texts.</summary>
    [Serializable]
    public sealed class RacingUI
    {
        public Text? rank;
        public Text? lap;
        public Text? currentLapTime;
        public Text? previousLapTime;
        public Text? bestLapTime;
        public Text? totalTime;
        public GameObject? countdownParent;
        public Text? countdown;
        public Text? raceInfo;
        public Text? finishedText;
        public List<RacerInfoUI> inRaceStandings = [];
        public Color playerColor = PlayerYellow;
        public Color normalColor = Color.White;
        public Text? wrongwayText;
        public GameObject? wrongWayUI;
    }

    /// <summary>The drift race's texts.</summary>
    [Serializable]
    public sealed class DriftingUI
    {
        public GameObject? driftPanel;
        public Text? totalDriftPoints;
        public Text? currentDriftPoints;
        public Text? driftMultiplier;
        public Text? driftStatus;
        public Text? goldPoints;
        public Text? silverPoints;
        public Text? bronzePoints;
    }

    /// <summary>The drift race's result texts and medals.</summary>
    [Serializable]
    public sealed class DriftResults
    {
        public Text? totalPoints;
        public Text? driftRaceTime;
        public Text? bestDrift;
        public Text? longestDrift;
        public Image? gold;
        public Image? silver;
        public Image? bronze;
    }

    /// <summary>The speedometer.</summary>
    [Serializable]
    public sealed class VehicleUI
    {
        public Text? currentSpeed;
        public Text? currentGear;
        public Image? nitroBar;
        public Text? speedText3D;
        public Text? gearText3D;
        public RectTransform? needle;
        public float minNeedleAngle = -20f;
        public float maxNeedleAngle = 220f;
        public float rotationMultiplier = 0.85f;
        public float needleRotation;
    }

    /// <summary>The reward texts of the result screen.</summary>
    [Serializable]
    public sealed class Rewards
    {
        public Text? rewardCurrency;
        public Text? rewardVehicle;
        public Text? rewardTrack;
    }
}
