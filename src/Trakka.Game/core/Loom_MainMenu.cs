using Trakka.Game.Ads;
using Trakka.Game.Shared;
using Trakka.Platform.Core;
using Trakka.Platform.Input;
using Trakka.Platform.Prompts;
using Trakka.Platform.Rewards;
using Trakka.Platform.Services;
using Trakka.Platform.UI;
using Trakka.Records;

namespace Trakka.Game.Core;

/// <summary>The main menu's screen elements.</summary>
[Serializable]
public sealed class MainMenu_UI
{
    public Text? moneyText;
    public GameObject? dailyRewardButton;
    public GameObject? LevelsButton;
    public GameObject? SurvivalButton;
    public GameObject? SandboxButton;

    /// <summary>The quit confirmation panel.</summary>
    public GameObject? ExitScreen;

    public GameObject? RateUs;
    public GameObject? Share;
    public GameObject? MoreGames;
    public GameObject? Reset;

    // Plain links of the screen layout.
    public GameObject? Facebook;
    public GameObject? Youtube;
    public GameObject? Instagram;
}

/// <summary>
/// The main menu, the hub after the splash: the coin balance, the three play modes, the settings
/// and the coin store, sharing, rating, the publisher's other games, the privacy dialogue, quitting
/// with a confirmation and, in the testing stage, a reset of all progress. Escape opens the quit
/// confirmation (and closes it again).
/// </summary>
public sealed class Loom_MainMenu : Component
{
    /// <summary>The sentence that follows the game's name in a share.</summary>
    public const string ShareSentence = "\n Get this game now , It is awesome !";

    public bool EnableLoadingScreen;
    public bool EnableLevelsMode;
    public Scenes LevelsModeScene = Scenes.GamePlay;
    public bool EnableSandboxMode;
    public Scenes SandboxModeScene = Scenes.GamePlay;
    public bool EnableSurvivalMode;
    public Scenes SurvivalModeScene = Scenes.GamePlay;
    public MainMenu_UI MainMenuUI = new();

    /// <summary>A scene change has begun: later play presses are ignored.</summary>
    public bool StartLoadNextScene;

    public Scenes CurrentScene = Scenes.MainMenu;

    /// <summary>The scene of a mode that has none of its own.</summary>
    public Scenes NextScene = Scenes.MainMenu;

    [NonSerialized] GameManager? game;
    [NonSerialized] bool initialized;
    [NonSerialized] int? shownCoins;
    [NonSerialized] bool spotlightUp;

    /// <summary>The main menu on screen, or null.</summary>
    public static Loom_MainMenu? Instance { get; private set; }

    /// <inheritdoc/>
    protected override void Awake()
    {
        Instance = this;
        game = GameManager.Instance;
        game.StartScreen(InitializeController);
        InitializeAds();
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        if (GameManager.Instance.IsSFXControllerAvailable())
        {
            Loom_SFXController.Instance!.ResumMusicLoop();
            Loom_SFXController.Instance.PlayMusicLoop(SoundType.MenusMusic);
        }
        AdsManager.SceneLoadEvent(CurrentScene);
        UpdateMoneyText();
        if (MainMenuUI.dailyRewardButton?.GetComponent<RectTransform>() is { } daily)
            Tween.Pulse(daily, 1.05f, 0.7f);
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        game?.OnGameInitialized.Remove(InitializeController);
        StopWaitingForSpotlight();
        AdsManager.HideSpotlightVideo();
        if (Instance == this)
            Instance = null;
    }

    /// <summary>The game is ready: the quit panel hidden, the modes' buttons and the store links shown as this build allows.</summary>
    public void InitializeController()
    {
        GameManager.Instance.OnGameInitialized.Remove(InitializeController);
        initialized = true;
        var ui = MainMenuUI;
        ui.ExitScreen?.SetActive(false);
        ui.LevelsButton?.SetActive(EnableLevelsMode);
        ui.SurvivalButton?.SetActive(EnableSurvivalMode);
        ui.SandboxButton?.SetActive(EnableSandboxMode);
        if (LoomSettings.GetPlatform() == Platforms.UDP)
        {
            ui.RateUs?.SetActive(false);
            ui.MoreGames?.SetActive(false);
            ui.Share?.SetActive(false);
        }
        if (LoomSettings.GetProjectStage() == Stage.PRODUCTION)
            ui.Reset?.SetActive(false);
    }

    /// <summary>
    /// The screen's ads: the main menu interstitial, the banner, the spotlight video. A spotlight
    /// that cannot show yet comes up as soon as it can, once, while the menu is on screen: on a first
    /// start the mediation starts only when the privacy form is answered, over a menu already up,
    /// and the first campaign's video is still on its way.
    /// </summary>
    public void InitializeAds()
    {
        AdsManager.ShowAds(PlacementNames.MainMenu);
        AdsManager.ShowBanner(PlacementNames.MainMenu);
        Medley.OnSpotlightAdShownEvent += SpotlightShown;
        AdsManager.ShowSpotlightVideo();
        if (spotlightUp)
            return;
        Medley.OnSpotlightAdLoadSuccessEvent += ShowSpotlightWhenReady;
        Medley.OnNetworksInitializeEvent += ShowSpotlightWhenReady;
    }

    void SpotlightShown()
    {
        spotlightUp = true;
        StopWaitingForSpotlight();
    }

    // The video on disk and the mediation ready (either may come first).
    void ShowSpotlightWhenReady()
    {
        if (Medley.Instance is not { } medley || !medley.IsInitialized() || medley._TamberAds is not { IsSpotlightAdAvailable: true })
            return;
        // Showing prepares the next campaign, which may report ready at once: stop listening first.
        StopWaitingForSpotlight();
        if (Instance == this && !StartLoadNextScene && !spotlightUp)
            AdsManager.ShowSpotlightVideo();
    }

    void StopWaitingForSpotlight()
    {
        Medley.OnSpotlightAdShownEvent -= SpotlightShown;
        Medley.OnSpotlightAdLoadSuccessEvent -= ShowSpotlightWhenReady;
        Medley.OnNetworksInitializeEvent -= ShowSpotlightWhenReady;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        // The store, the reward panels and purchases change the balance behind the menu's back.
        if (SaveData.Instance is { } record && record.Coins != shownCoins)
            UpdateMoneyText();
        if (!Input.GetKeyDown(Key.Escape) || UIInput.EscapeConsumed || ModalQueue.IsBusy || StartLoadNextScene)
            return;
        // The store has no key of its own: Escape closes it before it reaches the menu.
        if (Objects.FindFirst<ICoinStore>() is { IsOpen: true } store)
            store.CloseStore();
        else if (MainMenuUI.ExitScreen is { ActiveSelf: true })
            CloseExitScreen();
        else
            OpenExitScreen();
    }

    // ---- play modes ------------------------------------------------------------------------

    public void PlayLevelsMode() => StartMode(GameMode.LevelMode);

    public void PlaySurvivalMode() => StartMode(GameMode.SurvivalMode);

    public void PlaySandboxMode() => StartMode(GameMode.SandboxMode);

    void StartMode(GameMode mode)
    {
        if (StartLoadNextScene)
            return;
        ButtonPressed();
        StartLoadNextScene = true;
        var manager = GameManager.Instance;
        manager.SessionStartScene = CurrentScene;
        manager.CurrentGameMode = mode;
        LoadNextScene();
    }

    /// <summary>Leaves for the mode's scene, through the loading screen when <see cref="EnableLoadingScreen"/> is set.</summary>
    public void LoadNextScene()
    {
        var manager = GameManager.Instance;
        var target = manager.CurrentGameMode switch
        {
            GameMode.LevelMode => LevelsModeScene,
            GameMode.SurvivalMode => SurvivalModeScene,
            GameMode.SandboxMode => SandboxModeScene,
            _ => NextScene,
        };
        string scene;
        if (EnableLoadingScreen)
        {
            manager.NextSceneToLoad = target;
            scene = nameof(Scenes.LoadingScreen);
        }
        else
        {
            scene = target.ToString();
        }
        if (FadeSystem.Instance is { } fade)
            fade.LoadScene(scene);
        else
            SceneManager.LoadScene(scene);
    }

    // ---- panels ----------------------------------------------------------------------------

    public void OpenSettingsScreen()
    {
        ButtonPressed();
        Loom_GameSettings.Instance?.OpenSettings(false);
    }

    public void OpenGameStore()
    {
        ButtonPressed();
        if (Objects.FindFirst<ICoinStore>() is { IsActiveAndEnabled: true } store)
            store.OpenStore(false);
        else
            SharedUtils.ShowMessage_Loom("Loom_StoreManager is not present in the scene or it is disabled: OpenGameStore()");
    }

    public void OpenExitScreen()
    {
        ButtonPressed();
        MainMenuUI.ExitScreen?.SetActive(true);
    }

    public void CloseExitScreen()
    {
        ButtonPressed();
        MainMenuUI.ExitScreen?.SetActive(false);
    }

    /// <summary>Opens the daily reward calendar (the pulsing button).</summary>
    public void OpenDailyRewards()
    {
        ButtonPressed();
        DailyRewards.Instance?.Open();
    }

    /// <summary>Opens the timed gift.</summary>
    public void OpenTimedRewards()
    {
        ButtonPressed();
        TimedRewards.Instance?.Open();
    }

    public void ExitGame() => Application.Quit();

    // ---- sharing, rating, links ------------------------------------------------------------

    /// <summary>Shares the game's name and store page; a done share is thanked.</summary>
    public void ShareGame()
    {
        new ShareSheet()
            .SetText(Application.ProductName + ShareSentence)
            .AddLink(LoomSettings.GetRateUsURL())
            .SetCallback((result, _) =>
            {
                if (result == ShareResult.Done)
                    Dialogs.Show("Share Successfull", "Thank you for sharing our game.", "Ok");
            })
            .Show();
    }

    /// <summary>Asks for a rating the way the store platform does.</summary>
    public void RateGame()
    {
        switch (LoomSettings.GetPlatform())
        {
            case Platforms.Google:
            case Platforms.Apple:
                ReviewPrompt.Request(Application.ProductName, LoomSettings.GetRateUsURL());
                break;
            case Platforms.Amazon:
                Links.Open(LoomSettings.GetRateUsURL());
                break;
        }
    }

    public void OpenMoreGames()
    {
        ButtonPressed();
        Links.Open(LoomSettings.GetMoreGamesURL());
    }

    /// <summary>Opens one of the screen's plain links.</summary>
    public void OpenLink(string url)
    {
        ButtonPressed();
        Links.Open(url);
    }

    public void PrivacyDialogue() => Medley.Instance?.ShowConsentDialogue();

    // ---- testing ---------------------------------------------------------------------------

    /// <summary>Asks first, then resets all progress (the button of the testing stage).</summary>
    public void ConfirmResetGame()
    {
        ButtonPressed();
        Dialogs.Show("Reset all progress?", "Coins, vehicles, tracks, best times and the reward calendar start again from nothing. This cannot be undone.",
            "RESET", ResetGame, "CANCEL");
    }

    /// <summary>Drops the save record and its file and starts from a fresh record (and fresh reward calendars).</summary>
    public void ResetGame()
    {
        SaveData.Instance = null;
        Loom_SaveSystem.DeleteProgress();
        SaveData.Instance = new SaveData();
        Loom_SaveSystem.LoadProgress();
        DailyRewards.Instance?.ResetCalendar();
        TimedRewards.Instance?.ResetTimer();
        // The balance on screen would otherwise still show the coins that are gone.
        UpdateMoneyText();
    }

    // ---- texts and sounds ------------------------------------------------------------------

    /// <summary>Shows the coin balance as every screen writes coins (<see cref="CoinPurse.Text"/>).</summary>
    public void UpdateMoneyText()
    {
        if (SaveData.Instance is not { } record)
            return;
        shownCoins = record.Coins;
        if (MainMenuUI.moneyText != null)
            MainMenuUI.moneyText.Value = CoinPurse.Text(record.Coins);
    }

    /// <summary>The click sound.</summary>
    public void ButtonPressed()
    {
        if (GameManager.Instance.IsSFXControllerAvailable())
            Loom_SFXController.Instance!.PlaySingleSFX(SoundType.ButtonPressed);
    }

    /// <summary>True once the game-ready callback has run.</summary>
    public bool IsInitialized => initialized;
}
