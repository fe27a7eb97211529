using System.Collections;
using Trakka.Game.Ads;
using Trakka.Game.Shared;
using Trakka.Platform.Core;
using Trakka.Platform.UI;

namespace Trakka.Game.Core;

/// <summary>Which indicator the loading screen shows.</summary>
public enum LoadingTypes
{
    Bar = 0,
    Icon = 1,
}

/// <summary>
/// The loading screen: loads the scene named by <see cref="GameManager.NextSceneToLoad"/> in the
/// background behind a progress bar (or a spinning icon) and the medium-rectangle ad, waits
/// <see cref="DelayTime"/> once the load is ready, then hands the switch to the fade system. The bar
/// and the wait follow real time, so the screen leaves at any game time scale (also 0).
/// </summary>
public sealed class Loom_LoadingScreen : Component
{
    /// <summary>Degrees per second the loading icon turns.</summary>
    const float IconTurnSpeed = 300f;

    /// <summary>Seconds of real time between a finished load and the switch.</summary>
    public float DelayTime = 3f;

    public LoadingTypes LoadingType = LoadingTypes.Bar;

    /// <summary>The bar (shown for <see cref="LoadingTypes.Bar"/>).</summary>
    public GameObject? LoadingBar;

    /// <summary>The bar's fill, 0 to 1.</summary>
    public Image? LoadingBarFill;

    /// <summary>Optional: the percentage shown beside the bar.</summary>
    public Text? LoadingPercent;

    /// <summary>The spinning icon (shown for <see cref="LoadingTypes.Icon"/>).</summary>
    public GameObject? LoadingIcon;

    /// <summary>The load in progress.</summary>
    [NonSerialized] public SceneLoadOperation? Async;

    /// <summary>The switch has been started.</summary>
    public bool LevelLoadComplete;

    /// <summary>Smoothed load progress.</summary>
    public float progress = -1f;

    [NonSerialized] float fill;
    [NonSerialized] bool failureShown;

    /// <inheritdoc/>
    protected override void Start()
    {
        InitializeController();
        StartRoutine(StartLevelLoad());
        InitializeAds();
    }

    /// <summary>Shows the indicator of <see cref="LoadingType"/> with an empty bar.</summary>
    public void InitializeController()
    {
        LoadingBar?.SetActive(false);
        LoadingIcon?.SetActive(false);
        SetFill(0f);
        if (LoadingType == LoadingTypes.Bar)
            LoadingBar?.SetActive(true);
        else
            LoadingIcon?.SetActive(true);
    }

    /// <summary>Starts the background load of the next scene, held back from switching.</summary>
    public IEnumerator StartLevelLoad()
    {
        Async = SceneManager.LoadSceneAsync(GameManager.Instance.NextSceneToLoad.ToString());
        Async.AllowSceneActivation = false;
        yield break;
    }

    /// <summary>Shows the loading screen's ad.</summary>
    public void InitializeAds() => AdsManager.ShowMRECBanner();

    /// <inheritdoc/>
    protected override void Update()
    {
        if (LoadingIcon != null && LoadingIcon.ActiveSelf && LoadingIcon.GetComponent<RectTransform>() is { } icon)
            icon.Rotation -= IconTurnSpeed * Time.UnscaledDeltaTime;

        if (Async == null)
            return;
        if (Async.Error != null)
        {
            ReportFailure(Async);
            return;
        }
        if (Async.IsDone)
            return;

        var t = Time.UnscaledDeltaTime;
        var load = Async.Progress;
        progress += (load - progress) * Math.Clamp(t, 0f, 1f);
        if (fill < 0.8f)
        {
            SetFill(Math.Clamp(progress, 0f, 1f));
            return;
        }
        if (fill < 1f)
            SetFill(fill + (1f - fill) * Math.Clamp(5f * t, 0f, 1f));
        if (fill >= 0.98f && load >= 0.9f && !LevelLoadComplete)
        {
            LevelLoadComplete = true;
            StartRoutine(ActivateLevel());
        }
    }

    /// <summary>Waits <see cref="DelayTime"/>, then lets the fade system switch to the loaded scene.</summary>
    public IEnumerator ActivateLevel()
    {
        yield return new WaitForRealSeconds(DelayTime);
        var game = GameManager.Instance;
        if (game.NextSceneToLoad == Scenes.GamePlay && game.IsSFXControllerAvailable())
            Loom_SFXController.Instance!.CrossFadeMusicLoop(SoundType.GamePlayMusic);
        AdsManager.HideMRECBanner();
        var load = Async!;
        var fade = FadeSystem.Instance;
        if (fade != null)
            fade.LoadSceneAsync(load);
        else
            load.AllowSceneActivation = true;
    }

    /// <summary>How full the bar is, 0 to 1.</summary>
    public float Fill => fill;

    void SetFill(float amount)
    {
        fill = amount;
        if (LoadingBarFill != null)
            LoadingBarFill.FillAmount = amount;
        if (LoadingPercent != null)
            LoadingPercent.Value = Percent(amount);
    }

    // PERF: the read-out changes at most a hundred times per load; the texts are made once.
    static readonly string[] percents = MakePercents();

    static string[] MakePercents()
    {
        var texts = new string[101];
        for (var i = 0; i <= 100; i++)
            texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        return texts;
    }

    static string Percent(float amount) => percents[Math.Clamp((int)(amount * 100f), 0, 100)];

    // A scene that cannot be loaded must not leave the player on this screen for ever.
    void ReportFailure(SceneLoadOperation load)
    {
        if (failureShown)
            return;
        failureShown = true;
        var game = GameManager.Instance;
        var back = game.SessionStartScene == game.NextSceneToLoad ? Scenes.SplashScreen : game.SessionStartScene;
        SharedUtils.Log($"The scene {load.SceneName} could not be loaded: {load.Error!.Message}", MessageSource.Loom, MessageTypes.Error);
        AdsManager.HideMRECBanner();
        Dialogs.Show("Loading failed", $"The game could not load {load.SceneName}.", "Back", () => FadeSystem.Instance?.LoadScene(back.ToString()));
    }
}
