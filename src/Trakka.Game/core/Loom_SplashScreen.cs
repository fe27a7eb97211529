using System.Collections;
using Trakka.Platform.Core;
using Trakka.Platform.UI;

namespace Trakka.Game.Core;

/// <summary>
/// The first screen: shows the publisher's logo, initialises the game, and moves on to
/// <see cref="NextScene"/> after <see cref="WaitTime"/> seconds, or 1.5 seconds after the start-up
/// ad has closed or failed to load, whichever restart came last. All waits are real time.
/// </summary>
public sealed class Loom_SplashScreen : Component
{
    /// <summary>Seconds the splash stays after the start-up ad has been dealt with.</summary>
    public const float AfterStartUpAdTime = 1.5f;

    /// <summary>The scene that follows the splash.</summary>
    public Scenes NextScene = Scenes.MainMenu;

    /// <summary>Seconds of real time before the splash moves on by itself.</summary>
    public float WaitTime = 3f;

    /// <summary>Where the brand logo is shown.</summary>
    public Image? BrandLogo;

    /// <summary>The way out has been taken; later reports and waits change nothing.</summary>
    public bool StartLoadNextScene;

    [NonSerialized] Routine? startGame;
    [NonSerialized] Loom_Initializer? initializer;
    [NonSerialized] GameManager? game;

    /// <inheritdoc/>
    protected override void Start()
    {
        if (BrandLogo != null)
            BrandLogo.Texture = LoomSettings.GetBrandLogo();

        var rate = Display.CurrentRefreshRate;
        if (rate.Denominator != 0 && rate.Numerator / rate.Denominator > 0)
            Application.TargetFrameRate = (int)(rate.Numerator / rate.Denominator);

        game = GameManager.Instance;
        game.StartScreen(InitializeController);

        if (game.IsSFXControllerAvailable())
            Loom_SFXController.Instance!.PlaySingleSFX(SoundType.GameSplash);

        initializer = Loom_Initializer.Instance;
        initializer?.OnInitComplete.AddListener(OverrideSceneLoad);
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        initializer?.OnInitComplete.RemoveListener(OverrideSceneLoad);
        game?.OnGameInitialized.Remove(InitializeController);
    }

    /// <summary>The game is ready: sound and settings into effect, the wait started, the player list completed and saved.</summary>
    public void InitializeController()
    {
        var manager = GameManager.Instance;
        manager.OnGameInitialized.Remove(InitializeController);
        if (manager.IsSFXControllerAvailable())
            Loom_SFXController.Instance!.Initialize();
        Loom_GameSettings.Instance?.LoadStoredValues();
        startGame = StartRoutine(StartGame(WaitTime));

        var save = SaveData.Instance!;
        var total = LoomSettings.GetTotalPlayers();
        if (save.PlayersData.Count == 0)
        {
            // A new save: the first vehicle owned, and the starter gift of gems.
            for (var i = 0; i < total; i++)
                save.PlayersData.Add(new PlayerData(isUnlocked: i == 0));
            save.Gems += LoomSettings.GetStarterGems();
        }
        while (save.PlayersData.Count < total)
            save.PlayersData.Add(new PlayerData(isUnlocked: false));
        Loom_SaveSystem.SaveProgress();
    }

    /// <summary>Waits <paramref name="time"/> seconds of real time, then leaves.</summary>
    public IEnumerator StartGame(float time)
    {
        yield return new WaitForRealSeconds(time);
        LoadNextScene();
    }

    /// <summary>The start-up ad has closed or failed: leave <see cref="AfterStartUpAdTime"/> seconds from now instead.</summary>
    public void OverrideSceneLoad()
    {
        if (IsDestroyed || StartLoadNextScene)
            return;
        if (startGame != null)
            StopRoutine(startGame);
        startGame = StartRoutine(StartGame(AfterStartUpAdTime));
    }

    /// <summary>Hands the change to <see cref="NextScene"/> to the fade system (once).</summary>
    public void LoadNextScene()
    {
        if (StartLoadNextScene)
            return;
        StartLoadNextScene = true;
        GameManager.Instance.SessionStartScene = Scenes.SplashScreen;
        var scene = NextScene.ToString();
        var fade = FadeSystem.Instance;
        if (fade != null)
            fade.LoadScene(scene);
        else
            SceneManager.LoadScene(scene);
    }
}
