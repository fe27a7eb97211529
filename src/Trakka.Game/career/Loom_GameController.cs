using System.Collections;
using System.Globalization;
using Trakka.Game.Ads;
using Trakka.Game.Core;
using Trakka.Game.Shared;
using Trakka.Platform.Core;
using Trakka.Platform.Rendering;
using Trakka.Platform.UI;
using Trakka.Records;

namespace Trakka.Game.Career;

/// <summary>
/// The kit's gameplay controller: switches on the level chosen in the menus (or the survival run
/// or the sandbox), places the players and items, runs the level timer and the objectives, decides
/// the end, plays the result sequence with its delays and ads, and pays the time-based rewards.
/// Gameplay code reports to it through <see cref="GameManager"/>; its in-level menus and the
/// navigation after a level are in the other part of this class.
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
    protected override void Awake()
    {
        var manager = Manager;
        manager.OnGameInitialized.Add(InitializeController);
        manager.InitializeGame();
    }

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

    /// <summary>The level timer, every second of game time.</summary>
    public void GameTimer()
    {
        var manager = Manager;
        var running = manager.CurrentGameState != GameState.GameLoose && manager.Objectives > 0;
        if (LevelTime >= 0 && running)
            LevelTime--;
        minutes = LevelTime / 60;
        seconds = LevelTime % 60;
        SetTimerText();
        if (LevelTime is >= 1 and <= 15)
        {
            if (Interface.TimerText != null)
                Interface.TimerText.Color = TimerRed;
            if (manager.IsSFXControllerAvailable())
                Loom_SFXController.Instance!.PlaySingleSFX(SoundType.CountDown);
        }
        if (LevelTime == 0 && running)
        {
            if (manager.CurrentGameMode == GameMode.SurvivalMode)
                manager.ObjectiveComplete();
            else if (manager.CurrentGameMode == GameMode.LevelMode)
                manager.GameLoose(0);
        }
    }

    void SetTimerText()
    {
        currentTime = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
        if (Interface.TimerText != null)
            Interface.TimerText.Value = currentTime;
    }

    /// <summary>An objective is done or the level is lost: count it, go on or end the level.</summary>
    public void CheckLevelStatus(int ReasonIndex)
    {
        var manager = Manager;
        switch (manager.CurrentGameMode)
        {
            case GameMode.LevelMode:
                break;
            case GameMode.SurvivalMode:
                CheckSurvivalStatus();
                return;
            default:
                return;
        }
        var objectives = CurrentObjectives();
        if (CompletedObjectives < TotalObjectives)
        {
            if (CompletedObjectives < objectives.Count)
                objectives[CompletedObjectives].OnObjectiveComplete.Invoke();
            CompletedObjectives++;
        }
        SoundType endSound;
        if (manager.CurrentGameState == GameState.GameLoose)
        {
            if (EnableReason)
                SetGameOverReason(ReasonIndex);
            endSound = SoundType.LevelFailed;
        }
        else if (manager.Objectives > 0)
        {
            NextObjective();
            return;
        }
        else
        {
            NextObjective();
            if (Level(currentLevel) is { EnableRewards: true })
                GiveRewards();
            endSound = SoundType.LevelComplete;
        }
        EndLevel(endSound);
    }

    /// <summary>
    /// A survival run counts its gates like a level's objectives and ends when they are all passed
    /// or its time has run out (a time-out counts as one gate): then its rewards are paid by the
    /// time left and the result shows. The run can be won, never lost.
    /// </summary>
    void CheckSurvivalStatus()
    {
        var objectives = SurvivalLevel.Objectives;
        if (CompletedObjectives < TotalObjectives)
        {
            if (CompletedObjectives < objectives.Count)
                objectives[CompletedObjectives].OnObjectiveComplete.Invoke();
            CompletedObjectives++;
        }
        var k = ObjectiveMarkerCount;
        if (k > 0 && k - 1 < objectives.Count)
            objectives[k - 1].ObjectiveMarker?.SetActive(false);
        if (Manager.Objectives > 0 && LevelTime > 0)
        {
            if (k < objectives.Count)
            {
                objectives[k].ObjectiveMarker?.SetActive(true);
                ObjectiveMarkerCount = k + 1;
            }
            return;
        }
        if (SurvivalLevel.EnableRewards)
            GiveRewards();
        EndLevel(SoundType.LevelComplete);
    }

    void NextObjective()
    {
        if (CurrentObjectives().Count > 0)
            ActivateObjective();
        else
            Warning("No Objectives have been defined in the inspector !");
    }

    void EndLevel(SoundType endSound)
    {
        var manager = Manager;
        if (manager.IsSFXControllerAvailable())
        {
            Loom_SFXController.Instance!.StopMusicLoop();
            Loom_SFXController.Instance.PlaySingleSFX(endSound);
        }
        StartRoutine(LevelStatusVerified());
    }

    /// <summary>Shows why the level was lost.</summary>
    public void SetGameOverReason(int i)
    {
        if (Reasons.Count > 0 && i >= 0 && i < Reasons.Count)
        {
            if (Interface.ReasonIcon != null)
            {
                Interface.ReasonIcon.Texture = Reasons[i].Icon;
                // A reason without an icon shows none rather than a blank square.
                Interface.ReasonIcon.Enabled = Reasons[i].Icon != null;
            }
            if (Interface.ReasonText != null)
                Interface.ReasonText.Value = Reasons[i].Reason;
            Interface.ReasonPanel?.SetActive(true);
        }
        else
        {
            Error("Game over reason for index " + i + " does not exist !");
        }
    }

    /// <summary>The result sequence: the delays, the result panel, its ads, then the pause speed.</summary>
    public IEnumerator LevelStatusVerified()
    {
        CancelInvokes();
        var manager = Manager;
        var ui = Interface;
        var lost = manager.CurrentGameState == GameState.GameLoose;
        PlacementNames placement;
        if (lost)
        {
            yield return new WaitForSeconds(GameLooseDelay);
            OnResultShown?.Invoke(false);
            ui.LevelFailed?.SetActive(true);
            AdsManager.LevelFailedEvent(currentLevel);
            yield return new WaitForSeconds(1f);
            placement = PlacementNames.LevelFailed;
        }
        else
        {
            UpdateLevel();
            yield return new WaitForSeconds(GameWinDelay);
            OnResultShown?.Invoke(true);
            (currentLevel == PlayableLevels ? ui.GameComplete : ui.LevelComplete)?.SetActive(true);
            AdsManager.LevelCompletedEvent(currentLevel);
            yield return new WaitForSeconds(1f);
            placement = PlacementNames.LevelComplete;
        }
        AdsManager.ShowAds(placement);
        switch (manager.CurrentGameMode)
        {
            case GameMode.LevelMode:
                ui.RewardsPanel?.SetActive(Level(currentLevel) is { EnableRewards: true } && !lost);
                break;
            case GameMode.SurvivalMode:
                ui.GameComplete?.SetActive(false);
                ui.LevelComplete?.SetActive(true);
                yield return new WaitForSeconds(1f);
                AdsManager.ShowAds(PlacementNames.LevelComplete);
                ui.RewardsPanel?.SetActive(SurvivalLevel.EnableRewards);
                break;
            default:
                ui.GameComplete?.SetActive(false);
                ui.LevelComplete?.SetActive(true);
                yield return new WaitForSeconds(1f);
                AdsManager.ShowAds(PlacementNames.LevelComplete);
                break;
        }
        yield return new WaitForSeconds(0.5f);
        Time.TimeScale = LoomSettings.GetPauseTimeScale();
    }

    /// <summary>Winning the level reached raises it by one; saves in any case.</summary>
    public void UpdateLevel()
    {
        var record = Record;
        if (currentLevel == record.Level)
            record.Level = currentLevel + 1;
        Loom_SaveSystem.SaveProgress();
    }

    /// <summary>Pays each reward entry of the level by the time left.</summary>
    public void GiveRewards()
    {
        var level = RewardLevel();
        if (level == null || level.LevelRewards.Count == 0)
        {
            Error(IsSurvivalMode() ? "No rewards have been defined in the inspector for Survival Level !" : "No rewards have been defined in the inspector for Level: " + currentLevel + " !");
            return;
        }
        for (var j = 0; j < level.LevelRewards.Count; j++)
        {
            Rewardamount = CalculateRewardAmount(j);
            if (j < Interface.RewardsText.Count)
                Interface.RewardsText[j].Value = Rewardamount.ToString(CultureInfo.InvariantCulture);
            SaveRewards(level.LevelRewards[j].RewardType, Rewardamount);
            Info("Reward # " + j + "-> " + Rewardamount + " " + level.LevelRewards[j].RewardType);
        }
    }

    /// <summary>The amount of reward entry <paramref name="j"/> for the share of time left.</summary>
    public int CalculateRewardAmount(int j)
    {
        var level = RewardLevel();
        if (level == null || j < 0 || j >= level.LevelRewards.Count)
            return reward;
        var total = level.Seconds + 60 * level.Minutes;
        TimePerct = total == 0 ? 0f : LevelTime / (float)total * 100f;
        var p = (int)TimePerct;
        foreach (var condition in level.LevelRewards[j].RewardConditions)
        {
            if (condition.MinMaxTime.X <= p && p <= condition.MinMaxTime.Y)
                reward = condition.RewardAmount;
        }
        return reward;
    }

    /// <summary>Adds coins to the save record (written with the save of the level's progress); gems are not paid.</summary>
    public void SaveRewards(CurrencyTypes RewardType, int amount)
    {
        if (RewardType == CurrencyTypes.Coins)
            Record.Coins += amount;
    }

    /// <summary>The level progress starts over at level 1.</summary>
    public void ResetLevel()
    {
        Record.Level = 1;
        Loom_SaveSystem.SaveProgress();
    }

    /// <summary>Adds 30 seconds to the time left.</summary>
    public void IncreaseTime() => LevelTime += 30;

    /// <summary>Reports one objective done.</summary>
    public void LevelComplete() => Manager.ObjectiveComplete();

    /// <summary>Switches the active character off.</summary>
    public void DeactivatePlayer(int PlayerIndex, bool isActive)
    {
        if (isActive && MainPlayer != null)
            MainPlayer.SetActive(false);
    }

    // ---- sandbox -------------------------------------------------------------------------------

    /// <summary>The sandbox: the day clock and the first task.</summary>
    public void ActivateSandboxMode()
    {
        var sandbox = SandboxLevel;
        sandbox.secondsPerSecond = 1440.0 / sandbox.GameplayMinutes;
        Interface.GameTimer?.SetActive(true);
        SandboxTimer();
        InvokeRepeating(SandboxTimer, 1f, 1f);
        ActivateSandboxTask();
    }

    /// <summary>One second of the day clock.</summary>
    public void SandboxTimer()
    {
        var s = SandboxLevel;
        s.totalGameSeconds += s.secondsPerSecond;
        s.seconds = s.totalGameSeconds;
        s.minutes = s.seconds / 60.0;
        s.hours = s.minutes / 60.0;
        s.days = s.hours / 24.0;
        s.months = s.days / 30.0;
        s.years = s.months / 12.0;
        s.GameTime = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", (long)s.hours % 24, (long)s.minutes % 60);
        if (Interface.TimerText != null)
            Interface.TimerText.Value = s.GameTime;
    }

    /// <summary>Switches the next task on (in order or at random) with its briefing.</summary>
    public void ActivateSandboxTask()
    {
        var tasks = SandboxLevel.TaskData;
        if (tasks.Count == 0)
            return;
        var manager = Manager;
        manager.SandboxLevel = SandboxLevel.TaskSequence == Sequences.Random
            ? Random.Shared.Next(1, tasks.Count + 1)
            : manager.SandboxLevel + 1 > tasks.Count ? 1 : manager.SandboxLevel + 1;
        currentSandboxLevel = manager.SandboxLevel;
        for (var i = 0; i < tasks.Count; i++)
            tasks[i].TaskObject?.SetActive(i + 1 == currentSandboxLevel);
        if (EnableSandboxBriefing)
            ShowBriefing(tasks[currentSandboxLevel - 1].TaskBrief);
    }

    /// <summary>The running sandbox task is done: the next one.</summary>
    public void TaskComplete()
    {
        if (Manager.CurrentGameMode == GameMode.SandboxMode)
            ActivateSandboxTask();
    }

    /// <summary>The sandbox day is over: the result, as a win.</summary>
    public void DayComplete()
    {
        var manager = Manager;
        if (manager.CurrentGameMode != GameMode.SandboxMode)
            return;
        if (manager.IsSFXControllerAvailable())
        {
            Loom_SFXController.Instance!.StopMusicLoop();
            Loom_SFXController.Instance.PlaySingleSFX(SoundType.LevelComplete);
        }
        StartRoutine(LevelStatusVerified());
    }

    // ---- players -------------------------------------------------------------------------------

    /// <summary>Makes player <paramref name="PlayerIndex"/> (from 1) the active one.</summary>
    public void SwitchPlayer(int PlayerIndex, bool DisableCurrentPlayer)
    {
        if (PlayerIndex >= 1 && PlayerIndex <= Players.Count)
        {
            if (MainPlayer != null && DisableCurrentPlayer)
                MainPlayer.SetActive(false);
            SwitchControls();
            ActivatePlayer(PlayerIndex);
        }
        else
        {
            Error("Player at index-> " + PlayerIndex + " does not exist !");
        }
    }

    /// <summary>Only the current player's controls show.</summary>
    public void SwitchControls()
    {
        foreach (var player in Players)
            SetControls(player, false);
        if (currentPlayer >= 1 && currentPlayer <= Players.Count)
        {
            Players[currentPlayer - 1].PlayerObject?.SetActive(true);
            SetControls(Players[currentPlayer - 1], true);
        }
    }

    /// <summary>Player <paramref name="PlayerIndex"/> (from 1) becomes the main player and is switched on.</summary>
    public void ActivatePlayer(int PlayerIndex)
    {
        if (PlayerIndex < 1 || PlayerIndex > Players.Count)
            return;
        MainPlayer = Players[PlayerIndex - 1].PlayerObject;
        MainPlayer?.SetActive(true);
    }

    /// <summary>Puts <paramref name="target"/> at the spawn point's position and rotation.</summary>
    public static void SetObjectPosition(GameObject? target, Transform? spawnPoint)
    {
        if (target == null || spawnPoint == null)
            return;
        target.Transform.SetPositionAndRotation(spawnPoint.Position, spawnPoint.Rotation);
    }

    static void SetControls(PlayerAttributesGameplay player, bool shown)
    {
        if (player.PlayerControls is not { } controls)
            return;
        controls.Opacity = shown ? 1f : 0f;
        controls.Interactable = shown;
        controls.ReceivesTouches = shown;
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
