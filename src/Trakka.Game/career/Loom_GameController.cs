using Trakka.Game.Ads;
using Trakka.Game.Core;
using Trakka.Game.Shared;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;

namespace Trakka.Game.Career;

/// <summary>
/// The kit's gameplay controller: switches on the level chosen in the menus (or the survival run
/// or the sandbox), places the players and items, runs the level timer and the objectives, decides
/// the end, plays the result sequence with its delays and ads, and pays the time-based rewards.
/// Gameplay code reports to it through <see cref="GameManager"/>; its in-level menus and the
/// navigation after a level are in Loom_GameController.Menus.cs, the timer and the end of a level
/// in .Outcome.cs, the sandbox in .Sandbox.cs and the characters in .Players.cs.
/// </summary>
public sealed partial class Loom_GameController : Component, ILevelController
{
    public Scenes PreviousScene = Scenes.LevelSelection;
    public Scenes NextScene = Scenes.GamePlay;
    public bool EnableLoadingScreen = true;

    /// <summary>The mode used when the scene is started directly.</summary>
    public GameMode ModeType = GameMode.LevelMode;

    /// <summary>The level used when the scene is started directly; afterwards the level in play.</summary>
    public int StartLevel = 1;

    public int currentLevel;
    public int currentSandboxLevel;
    public bool DebugStartPlayer;
    public int StartPlayer;

    /// <summary>Seconds left.</summary>
    public int LevelTime;

    public int TotalObjectives;
    public int CompletedObjectives;
    public GamePlayUI Interface = new();
    public bool DeactivateOnStart = true;
    public List<PlayerAttributesGameplay> Players = [];
    public bool EnableBriefing = true;
    public List<LevelData> Levels = [];
    public bool EnableSurvivalBriefing = true;
    public LevelData SurvivalLevel = new();
    public bool EnableSandboxBriefing = true;
    public SandboxData SandboxLevel = new();
    public bool EnableReason = true;
    public List<GameOverReason> Reasons = [];
    public float GameWinDelay = 1f;
    public float GameLooseDelay = 1f;
    public int PlayableLevels = 10;
    public int currentPlayer;
    public int minutes;
    public int seconds;
    public string currentTime = "";
    public int Rewardamount;
    public int reward;
    public float TimePerct;
    public int ObjectiveMarkerCount;
    public GameObject? MainPlayer;
    public Scenes CurrentScene = Scenes.GamePlay;
    public bool StartLoadNextScene;

    /// <summary>The frame-rate counter of the screen, shown in test builds (may be absent).</summary>
    public GameObject? FrameRateCounter;

    /// <summary>Raised when the result screen is about to show (after the end's delay), with whether the level was won.</summary>
    public event Action<bool>? OnResultShown;

    static readonly Color TimerRed = new(255, 0, 0);

    GameManager Manager => GameManager.Instance;

    /// <summary>True in every mode but the level mode.</summary>
    public bool IsSurvivalMode() => Manager.CurrentGameMode != GameMode.LevelMode;

    /// <inheritdoc/>
    protected override void Awake() => Manager.StartScreen(InitializeController);

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        Manager.OnGameInitialized.Remove(InitializeController);
        Loom_GameSettings.OnGameSettingsClosed.Remove(CloseSettings);
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        ResetLevel();
        if (Manager.IsSFXControllerAvailable())
            Loom_SFXController.Instance!.PlayMusicLoop(SoundType.GamePlayMusic);
        FrameRateCounter?.SetActive(LoomSettings.GetProjectStage() != Stage.PRODUCTION);
        AdsManager.SceneLoadEvent(CurrentScene);
    }

    /// <summary>The game is ready: set the scene, the level and the players up and start.</summary>
    public void InitializeController()
    {
        var manager = Manager;
        manager.OnGameInitialized.Remove(InitializeController);
        manager.InitializeGC();
        InitializeScene();
        InitializeLevel();
        InitializePlayers();
        SpawnPlayers();
        if (manager.SessionStartScene == Scenes.GamePlay)
            manager.CurrentGameMode = ModeType;
        switch (manager.CurrentGameMode)
        {
            case GameMode.SandboxMode:
                ActivateSandboxMode();
                break;
            case GameMode.SurvivalMode:
                ActivateSurvivalMode();
                break;
            default:
                SetupCurrentLevel();
                ActivateCurrentLevel();
                break;
        }
        AdsManager.LevelStartEvent(currentLevel);
    }

    /// <summary>Normal speed, a fresh level state, every panel hidden.</summary>
    public void InitializeScene()
    {
        Time.TimeScale = LoomSettings.GetDefaultTimeScale();
        Manager.CurrentGameState = GameState.None;
        CurrentScene = Scenes.GamePlay;
        PlayableLevels = LoomSettings.GetPlayableLevels();
        Trakka.Platform.Audio.AudioListener.Pause = false;
        var ui = Interface;
        foreach (var panel in new[] { ui.PauseScreen, ui.LevelBrief, ui.LevelFailed, ui.LevelComplete, ui.GameComplete, ui.RewardsPanel, ui.GameTimer, ui.ReasonPanel })
            panel?.SetActive(false);
    }

    /// <summary>Picks the level and the player from the way the scene was entered.</summary>
    public void InitializeLevel()
    {
        DebugStartPlayer = false;
        if (Levels.Count == 0)
        {
            Error("You have not defined any levels in the editor!");
            return;
        }
        foreach (var level in Levels)
            level.LevelObject?.SetActive(false);
        SurvivalLevel.LevelObject?.SetActive(false);

        var manager = Manager;
        switch (manager.SessionStartScene)
        {
            case Scenes.PlayerSelection:
                currentLevel = manager.CurrentLevel;
                currentPlayer = manager.CurrentPlayer;
                break;
            case Scenes.GamePlay:
                currentLevel = StartLevel;
                currentPlayer = PrimaryIndex(currentLevel) + 1;
                break;
            default:
                currentLevel = manager.CurrentLevel;
                currentPlayer = PrimaryIndex(currentLevel) + 1;
                break;
        }
        manager.CurrentLevel = currentLevel;
        StartLevel = currentLevel;
        StartPlayer = currentPlayer;
    }

    /// <summary>Every character off (when asked) with its controls hidden.</summary>
    public void InitializePlayers()
    {
        if (Players.Count == 0)
        {
            Error("No Players have been assigned in the inspector !");
            return;
        }
        foreach (var player in Players)
        {
            if (DeactivateOnStart)
                player.PlayerObject?.SetActive(false);
            SetControls(player, false);
        }
    }

    /// <summary>Puts the players of the mode at their spawn points.</summary>
    public void SpawnPlayers()
    {
        if (Players.Count == 0)
            return;
        if (currentPlayer > Players.Count)
        {
            Error("Player->" + currentPlayer + " has not been assigned in the inspector !");
            return;
        }
        var mode = Manager.CurrentGameMode;
        var primary = PrimaryIndex(currentLevel);
        if (primary >= 0 && primary < Players.Count && currentPlayer >= 1)
        {
            var spawn = mode == GameMode.SurvivalMode ? SurvivalLevel.PrimaryPlayer : Level(currentLevel)?.PrimaryPlayer;
            SetObjectPosition(Players[currentPlayer - 1].PlayerObject, spawn?.SpawnPoint);
            SwitchPlayer(currentPlayer, true);
        }
        switch (mode)
        {
            case GameMode.SurvivalMode:
                PlaceSecondaryPlayers(SurvivalLevel);
                break;
            case GameMode.SandboxMode:
                var index = SandboxLevel.PrimaryPlayer.PlayerIndex;
                if (index < 0 || index >= Players.Count)
                    Error("Player at Index-> " + index + " does not exist in Players array !");
                else
                    SetObjectPosition(Players[index].PlayerObject, SandboxLevel.PrimaryPlayer.SpawnPoint);
                break;
            default:
                if (Level(currentLevel) is { } level)
                    PlaceSecondaryPlayers(level);
                break;
        }
    }

    void PlaceSecondaryPlayers(LevelData level)
    {
        if (!level.EnableSecondaryPlayers)
            return;
        if (level.SecondaryPlayers.Count == 0)
        {
            Warning("You have not specified any secondary players for Level->" + currentLevel);
            return;
        }
        foreach (var spawn in level.SecondaryPlayers)
        {
            if (spawn.PlayerIndex == level.PrimaryPlayer.PlayerIndex)
                Error("Secondary player at Index->" + spawn.PlayerIndex + " already specified as primary !");
            else if (spawn.PlayerIndex < 0 || spawn.PlayerIndex >= Players.Count)
                Error("Player at Index->" + spawn.PlayerIndex + " has not been assigned in the inspector !");
            else
                SetObjectPosition(Players[spawn.PlayerIndex].PlayerObject, spawn.SpawnPoint);
        }
    }

    /// <summary>Hides the level's markers and places its items; reports what the level lacks.</summary>
    public void SetupCurrentLevel()
    {
        if (Level(currentLevel) is not { } level)
            return;
        if (level.Objectives.Count == 0)
            Error("No Objectives have been defined in the inspector !");
        for (var i = 0; i < level.Objectives.Count; i++)
        {
            level.Objectives[i].ObjectiveMarker?.SetActive(false);
            if (string.IsNullOrEmpty(level.Objectives[i].Instruction))
                Warning("Please write insctruction for Level->" + currentLevel + " Objective->" + (i + 1) + " in the inspector !");
        }
        foreach (var item in level.Items)
            SetObjectPosition(item.Item, item.SpawnPoint);
        if (level.EnableRewards && level.LevelRewards.Count == 0)
            Error("No Rewards have been defined in the inspector !");
    }

    /// <summary>Switches the level on, counts its objectives, starts its timer and its first objective.</summary>
    public void ActivateCurrentLevel()
    {
        for (var i = 0; i < Levels.Count; i++)
        {
            var level = Levels[i];
            if (i + 1 == currentLevel)
                level.LevelObject?.SetActive(true);
            else if (level.LevelObject != null)
                Objects.Destroy(level.LevelObject);
            if (level.PrimaryPlayer.SpawnPoint != null)
                Objects.Destroy(level.PrimaryPlayer.SpawnPoint.GameObject);
        }
        if (Level(currentLevel) is not { } current)
            return;
        TotalObjectives = current.Objectives.Count;
        CompletedObjectives = 0;
        Manager.Objectives = TotalObjectives;
        StartTimer(current);
        if (current.Objectives.Count > 0)
            ActivateObjective();
    }

    /// <summary>The survival run: its level on, its timer running, its briefing shown.</summary>
    public void ActivateSurvivalMode()
    {
        EnableReason = false;
        ObjectiveHolder()?.SetActive(false);
        TotalObjectives = SurvivalLevel.Objectives.Count;
        CompletedObjectives = 0;
        Manager.Objectives = TotalObjectives;
        StartTimer(SurvivalLevel);
        foreach (var level in Levels)
        {
            if (level.LevelObject != null)
                Objects.Destroy(level.LevelObject);
        }
        SurvivalLevel.LevelObject?.SetActive(true);
        foreach (var item in SurvivalLevel.Items)
            SetObjectPosition(item.Item, item.SpawnPoint);
        // The run's gates show one at a time, like a level's objectives.
        foreach (var objective in SurvivalLevel.Objectives)
            objective.ObjectiveMarker?.SetActive(false);
        ObjectiveMarkerCount = 0;
        if (SurvivalLevel.Objectives.Count > 0 && SurvivalLevel.Objectives[0].ObjectiveMarker is { } first)
        {
            first.SetActive(true);
            ObjectiveMarkerCount = 1;
        }
        if (EnableSurvivalBriefing)
            ShowBriefing(SurvivalLevel.LevelBrief);
    }

    void StartTimer(LevelData level)
    {
        LevelTime = level.Seconds + 60 * level.Minutes;
        if (level.EnableTimer)
        {
            Interface.GameTimer?.SetActive(true);
            minutes = level.Minutes;
            seconds = level.Seconds;
            SetTimerText();
            GameTimer();
            InvokeRepeating(GameTimer, 1f, 1f);
        }
        else
        {
            Interface.GameTimer?.SetActive(false);
        }
    }

    /// <summary>Hides the marker of the objective done and shows the next one with its instruction.</summary>
    public void ActivateObjective()
    {
        var objectives = CurrentObjectives();
        var k = ObjectiveMarkerCount;
        if (k > 0)
        {
            if (k - 1 < objectives.Count)
                objectives[k - 1].ObjectiveMarker?.SetActive(false);
            if (k >= objectives.Count)
                return;
        }
        if (k >= objectives.Count)
            return;
        objectives[k].ObjectiveMarker?.SetActive(true);
        ObjectiveInstruction();
    }

    /// <summary>Shows the current objective's instruction (and the briefing before the first one).</summary>
    public void ObjectiveInstruction()
    {
        var objectives = CurrentObjectives();
        var k = ObjectiveMarkerCount;
        if (k < objectives.Count && Interface.ObjectiveText != null)
            Interface.ObjectiveText.Value = objectives[k].Instruction;
        ObjectiveMarkerCount = k + 1;
        if (EnableBriefing && CompletedObjectives == 0)
            ShowBriefing(Level(currentLevel)?.LevelBrief ?? "");
    }

    void ShowBriefing(string brief)
    {
        if (Interface.BriefingText != null)
            Interface.BriefingText.Value = brief;
        Interface.LevelBrief?.SetActive(true);
        Time.TimeScale = LoomSettings.GetPauseTimeScale();
        Manager.CurrentGameState = GameState.GamePaused;
    }

    // ---- helpers -------------------------------------------------------------------------------

    /// <summary>
    /// The element that holds the objective text: its panel, or the text itself when it sits
    /// directly on a canvas or on the controller's own objects (which must stay on).
    /// </summary>
    GameObject? ObjectiveHolder()
    {
        if (Interface.ObjectiveText is not { } text)
            return null;
        var parent = text.Transform.Parent;
        var panel = parent != null && parent.GetComponent<Canvas>() == null && parent != Transform && !Transform.IsChildOf(parent);
        return panel ? parent!.GameObject : text.GameObject;
    }

    LevelData? Level(int number) => number >= 1 && number <= Levels.Count ? Levels[number - 1] : null;

    int PrimaryIndex(int number) => Level(number)?.PrimaryPlayer.PlayerIndex ?? -1;

    LevelData? RewardLevel() => IsSurvivalMode() ? SurvivalLevel : Level(currentLevel);

    List<ObjectivesInfo> CurrentObjectives() =>
        Manager.CurrentGameMode == GameMode.SurvivalMode ? SurvivalLevel.Objectives : Level(currentLevel)?.Objectives ?? [];

    static void Error(string message) => SharedUtils.Log(message, MessageSource.Loom, MessageTypes.Error);

    static void Warning(string message) => SharedUtils.Log(message, MessageSource.Loom, MessageTypes.Warning);

    static void Info(string message) => SharedUtils.Log(message, MessageSource.Loom, MessageTypes.Info);

    static SaveData Record => SaveData.Instance ?? throw new InvalidOperationException("The save record is not loaded yet.");
}
