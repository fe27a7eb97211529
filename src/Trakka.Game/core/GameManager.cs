using Trakka.Game.Ads;
using Trakka.Game.Shared;
using Trakka.Platform.Core;

namespace Trakka.Game.Core;

/// <summary>A screen controller's "the game is ready" callback.</summary>
public delegate void onGameInitialized();

/// <summary>
/// The game state that crosses scene changes (mode, level, player, the scene to load next, the
/// running level's state) and the game's one-time start-up. A plain object, created on the first
/// read of <see cref="Instance"/> and kept for the whole run.
/// <para>
/// Screen start-up contract: a screen controller, when created, adds its <c>InitializeController</c>
/// to <see cref="OnGameInitialized"/> and calls <see cref="InitializeGame"/> (both in
/// <see cref="StartScreen"/>); the first thing its <c>InitializeController</c> does is remove
/// itself from the list. Each controller is thereby
/// initialised once per scene, always after the save record has been loaded.
/// </para>
/// </summary>
public sealed class GameManager
{
    /// <summary>Tag of the object that carries the gameplay scene's level controller.</summary>
    public const string GameControllerTag = "GameController";

    /// <summary>Controllers waiting for the game to be ready; they run in the order they were added.</summary>
    public readonly List<onGameInitialized> OnGameInitialized = [];

    /// <summary>Level number of the kit's level mode, from 1.</summary>
    public int CurrentLevel = 1;

    /// <summary>Number of the current sandbox task, from 1 once a task runs.</summary>
    public int SandboxLevel;

    /// <summary>The chosen player, from 1.</summary>
    public int CurrentPlayer = 1;

    /// <summary>Objectives still open in the running level.</summary>
    public int Objectives = 1;

    /// <summary>The scene the current scene was entered from; <see cref="Scenes.GamePlay"/> at gameplay start means "started directly".</summary>
    public Scenes SessionStartScene = Scenes.GamePlay;

    /// <summary>The scene the loading screen loads next.</summary>
    public Scenes NextSceneToLoad = Scenes.SplashScreen;

    /// <summary>Mode of the next or running gameplay.</summary>
    public GameMode CurrentGameMode = GameMode.LevelMode;

    /// <summary>State of the running level.</summary>
    public GameState CurrentGameState = GameState.None;

    ILevelController? GC;

    static GameManager? instance;

    GameManager()
    {
    }

    /// <summary>The one game manager; the first read creates it and runs the start-up.</summary>
    public static GameManager Instance
    {
        get
        {
            if (instance != null)
                return instance;
            // Stored before the start-up runs, so that anything it wakes may read the instance.
            instance = new GameManager();
            instance.StartUp();
            return instance;
        }
    }

    void StartUp()
    {
        // First, so that the save key sees the project id.
        LoomSettings.OverrideSharedData();
        new GameObject(FadeSystem.ObjectName).AddComponent<FadeSystem>();
        Medley.Create();
    }

    /// <summary>
    /// A screen controller's start: <paramref name="initializeController"/> joins
    /// <see cref="OnGameInitialized"/> and the game initialises, which runs it once the save record
    /// is loaded.
    /// </summary>
    public void StartScreen(onGameInitialized initializeController)
    {
        OnGameInitialized.Add(initializeController);
        InitializeGame();
    }

    /// <summary>Loads the save record the first time, then runs every <see cref="OnGameInitialized"/> callback.</summary>
    public void InitializeGame()
    {
        LoadSaveRecord();
        if (OnGameInitialized.Count == 0)
            return;
        // A copy: callbacks remove themselves while the list is being walked.
        foreach (var callback in OnGameInitialized.ToArray())
            callback();
    }

    /// <summary>
    /// Loads the save record once per run: the kit settings' project identity is pushed first (the
    /// save key is derived from the project id), then the save file is read. Every way into the
    /// game that touches the save comes through here (the game's start-up, a race scene started
    /// without the menus, the headless race), so that all of them read and write the one save
    /// under the same key.
    /// </summary>
    public static SaveData LoadSaveRecord()
    {
        if (SaveData.Instance != null)
            return SaveData.Instance;
        LoomSettings.OverrideSharedData();
        SaveData.Instance = new SaveData();
        Loom_SaveSystem.LoadProgress();
        return SaveData.Instance;
    }

    /// <summary>True when the audio controller exists in the running game.</summary>
    public bool IsSFXControllerAvailable() => Loom_SFXController.Instance != null;

    /// <summary>Keeps the level controller of the object tagged <see cref="GameControllerTag"/> (the level controller calls this when it initialises).</summary>
    public void InitializeGC()
    {
        GC = Objects.FindWithTag(GameControllerTag)?.GetComponent<ILevelController>();
        if (GC == null)
            SharedUtils.Log($"No level controller on an object tagged {GameControllerTag} !", MessageSource.Loom, MessageTypes.Error);
    }

    /// <summary>One objective of the level is done: counts it and lets the level controller check the level.</summary>
    public void ObjectiveComplete()
    {
        if (Objectives < 0)
            return;
        if (Objectives > 0)
            Objectives--;
        Controller()?.CheckLevelStatus(0);
    }

    /// <summary>The level is lost for <paramref name="reasonIndex"/>; a second report of the loss is refused.</summary>
    public void GameLoose(int reasonIndex)
    {
        if (CurrentGameState == GameState.GameLoose)
        {
            SharedUtils.Log("Game loose is being called multiple times !", MessageSource.Loom, MessageTypes.Warning);
            return;
        }
        CurrentGameState = GameState.GameLoose;
        Controller()?.CheckLevelStatus(reasonIndex);
    }

    /// <summary>The running sandbox task is done.</summary>
    public void TaskComplete() => Controller()?.TaskComplete();

    /// <summary>The level is won; a second report of the win is refused.</summary>
    public void DayComplete()
    {
        if (CurrentGameState == GameState.GameWin)
        {
            SharedUtils.Log("Day Complete is being called multiple times !", MessageSource.Loom, MessageTypes.Warning);
            return;
        }
        CurrentGameState = GameState.GameWin;
        Controller()?.DayComplete();
    }

    /// <summary>Switches the controlled player <paramref name="index"/> on or off.</summary>
    public void SwitchPlayer(int index, bool active) => Controller()?.SwitchPlayer(index, active);

    public void PauseTimer() => CurrentGameState = GameState.GamePaused;

    public void ResumeTimer() => CurrentGameState = GameState.GameResumed;

    // Gameplay reports outside a gameplay scene (no controller registered) are a caller's mistake:
    // they are named in the log instead of crashing the frame.
    ILevelController? Controller()
    {
        if (GC is Component component && !component.IsAlive())
            GC = null;
        if (GC == null)
            SharedUtils.Log("No level controller is registered: the report is ignored. Call InitializeGC() first.", MessageSource.Loom, MessageTypes.Error);
        return GC;
    }

    /// <summary>Forgets the game manager (tests; the next read creates a new one).</summary>
    internal static void ResetForTests() => instance = null;
}
