using Trakka.Game.Ads;
using Trakka.Game.Core;
using Trakka.Game.Shared;
using Trakka.Platform.Core;
using Trakka.Records;

namespace Trakka.Game.Career;

// The in-level menus (pause, briefing, settings during play) and the way out of a level.
public sealed partial class Loom_GameController
{
    /// <summary>Raised when the game is paused and when it resumes (true: paused), for the race to pause with it.</summary>
    public event Action<bool>? OnPauseChanged;

    /// <summary>True while the pause screen shows.</summary>
    public bool IsPaused => Interface.PauseScreen is { ActiveSelf: true };

    /// <summary>The click sound.</summary>
    public void ButtonPressedSFX() => KitAudio.ButtonPressed();

    /// <summary>Pauses the game behind the pause screen.</summary>
    public void PauseGame()
    {
        ButtonPressedSFX();
        AdsManager.ShowAds(PlacementNames.PauseScreen);
        AdsManager.ShowBanner(PlacementNames.PauseScreen);
        Manager.CurrentGameState = GameState.GamePaused;
        Interface.PauseScreen?.SetActive(true);
        if (Manager.IsSFXControllerAvailable())
            Loom_SFXController.Instance!.PauseMusicLoop();
        Time.TimeScale = LoomSettings.GetPauseTimeScale();
        OnPauseChanged?.Invoke(true);
    }

    /// <summary>Leaves the pause screen.</summary>
    public void ResumeGame()
    {
        Time.TimeScale = LoomSettings.GetDefaultTimeScale();
        ButtonPressedSFX();
        Manager.CurrentGameState = GameState.GameResumed;
        if (Manager.IsSFXControllerAvailable())
            Loom_SFXController.Instance!.ResumMusicLoop();
        Interface.PauseScreen?.SetActive(false);
        OnPauseChanged?.Invoke(false);
    }

    /// <summary>
    /// The player's pause key: pauses, or resumes from the pause screen. Nothing while another
    /// screen holds the game (briefing, settings, results).
    /// </summary>
    public void TogglePause()
    {
        if (IsPaused)
            ResumeGame();
        else if (Manager.CurrentGameState != GameState.GamePaused && !Showing(Interface.LevelBrief) && !Showing(Interface.LevelComplete)
            && !Showing(Interface.LevelFailed) && !Showing(Interface.GameComplete))
            PauseGame();
    }

    static bool Showing(GameObject? screen) => screen is { ActiveSelf: true };

    /// <summary>Closes the briefing and starts the play.</summary>
    public void HideLevelBrief()
    {
        Time.TimeScale = LoomSettings.GetDefaultTimeScale();
        ButtonPressedSFX();
        Manager.CurrentGameState = GameState.GameResumed;
        Interface.LevelBrief?.SetActive(false);
        InterstitialPacing.PlayStarted();
    }

    /// <summary>Opens the settings panel over the game, which slows to the pause speed.</summary>
    public void OpenSettings()
    {
        ButtonPressedSFX();
        var settings = Loom_GameSettings.Instance;
        if (settings == null || !settings.IsActiveAndEnabled)
        {
            SharedUtils.ShowMessage_Loom("Loom_GameSettings is not present in the scene or it is disabled: OpenSettings()");
            return;
        }
        if (Manager.IsSFXControllerAvailable())
            Loom_SFXController.Instance!.PauseMusicLoop();
        Manager.CurrentGameState = GameState.GamePaused;
        // One registration per opening; it goes again when the panel closes or this scene ends.
        Loom_GameSettings.OnGameSettingsClosed.Remove(CloseSettings);
        Loom_GameSettings.OnGameSettingsClosed.Add(CloseSettings);
        settings.OpenSettings(true);
    }

    /// <summary>The settings panel has closed: the game goes on (the panel has put the normal speed back).</summary>
    public void CloseSettings()
    {
        Loom_GameSettings.OnGameSettingsClosed.Remove(CloseSettings);
        if (Manager.IsSFXControllerAvailable())
            Loom_SFXController.Instance!.ResumMusicLoop();
        Manager.CurrentGameState = GameState.GameResumed;
        // The game runs again, so the pause screen it was opened from goes too.
        if (IsPaused)
        {
            Interface.PauseScreen!.SetActive(false);
            OnPauseChanged?.Invoke(false);
        }
    }

    /// <summary>Plays the level again.</summary>
    public void LoadCurrentLevel()
    {
        if (!BeginLeaving())
            return;
        if (EnableLoadingScreen)
            KitNavigation.Go(CurrentScene, throughLoadingScreen: true);
        else
            KitNavigation.Load(SceneManager.ActiveScene.Name);
    }

    /// <summary>Plays the level again.</summary>
    public void ReplayCurrentLevel() => LoadCurrentLevel();

    /// <summary>Goes on after a level: the next level, or back when there is none.</summary>
    public void LoadNextLevel()
    {
        if (!BeginLeaving())
            return;
        var manager = Manager;
        manager.SessionStartScene = Scenes.LoadingScreen;
        switch (manager.CurrentGameMode)
        {
            case GameMode.LevelMode when currentLevel != PlayableLevels:
                manager.CurrentLevel++;
                Go(NextScene);
                break;
            case GameMode.SandboxMode:
                Go(NextScene);
                break;
            default:
                Go(PreviousScene);
                break;
        }
    }

    /// <summary>Back to the scene the level was entered from.</summary>
    public void LoadPreviousLevel()
    {
        if (!BeginLeaving())
            return;
        Go(PreviousScene);
    }

    /// <summary>Result screen: the chosen track moves on to its next level, then back to the garage.</summary>
    public void PlayNextLevel()
    {
        if (StartLoadNextScene)
            return;
        AdvanceTrackLevel();
        LoadPreviousLevel();
    }

    /// <summary>Result screen: the same as <see cref="PlayNextLevel"/>, so the garage opens on the next level either way.</summary>
    public void GotoMainMenu() => PlayNextLevel();

    /// <summary>Number of levels of each track (a track's last level stays where it is).</summary>
    public Func<int, int>? TrackLevelCount;

    /// <summary>
    /// Moves the current track's level on by one and saves. On the track's last level the index
    /// stays: it must remain a level of the track, and the last level is the one just raced.
    /// </summary>
    void AdvanceTrackLevel()
    {
        var record = Record;
        var index = record.CurrentTrackIndex;
        if (index < 0 || index >= record.TrackDataList.Count)
            return;
        var track = record.TrackDataList[index];
        var count = TrackLevelCount?.Invoke(index) ?? int.MaxValue;
        if (track.currentLevelIndex + 1 < count)
            track.currentLevelIndex++;
        Loom_SaveSystem.SaveProgress();
    }

    bool BeginLeaving()
    {
        if (StartLoadNextScene)
            return false;
        StopAllRoutines();
        Time.TimeScale = LoomSettings.GetDefaultTimeScale();
        ButtonPressedSFX();
        StartLoadNextScene = true;
        return true;
    }

    void Go(Scenes scene) => KitNavigation.Go(scene, EnableLoadingScreen);
}
