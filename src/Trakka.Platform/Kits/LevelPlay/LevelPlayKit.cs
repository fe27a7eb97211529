using Trakka.Platform.Foundation;
using Trakka.Platform.UI;

namespace Trakka.Platform.Kits.LevelPlay;

/// <summary>
/// Stand-in for a mediation kit in the LevelPlay style on the desktop: consent flag and meta-data,
/// start with an application key, a banner at the top or bottom edge, interstitials loaded on
/// request, and rewarded videos that the kit keeps loaded by itself and reports as available or
/// unavailable. Fill and latency follow <see cref="Behaviour"/> (units "banner", "interstitial",
/// "rewarded"); the published demo keys always fill with test ads. Callbacks run on the main thread.
/// </summary>
public static class LevelPlayKit
{
    /// <summary>The kit's published demo application key for Android builds.</summary>
    public const string AndroidDemoAppKey = "5a1c93e0";

    /// <summary>The kit's published demo application key for iOS builds.</summary>
    public const string IosDemoAppKey = "5a1c93e7";

    /// <summary>The network name shown on the kit's ads and in their ad information.</summary>
    public const string NetworkName = "LevelPlay";

    /// <summary>Error code of a load or show before the kit has started.</summary>
    public const int NotInitializedCode = 508;

    /// <summary>Error code of a show with nothing loaded.</summary>
    public const int NoAdsToShowCode = 509;

    static readonly Dictionary<string, string> metaData = new(StringComparer.Ordinal);
    static int creativeSequence;
    static BannerAdSurface? banner;
    static bool bannerHidden;
    static int bannerGeneration;
    static bool rewardedLoading;
    static bool rewardedAvailable;
    static KitDialogSurface? testSuite;

    /// <summary>Fill, latency and timing of the kit; tests replace it.</summary>
    public static AdKitBehaviour Behaviour { get; set; } = new();

    /// <summary>Real seconds between a failed rewarded load and the kit's next try.</summary>
    public static float RewardedRetryDelay { get; set; } = 30f;

    /// <summary>True once the kit has started.</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>The application key the kit was started with.</summary>
    public static string? AppKey { get; private set; }

    /// <summary>The consent flag passed in, or null when none was.</summary>
    public static bool? Consent { get; private set; }

    /// <summary>True while the app is paused, as passed in by <see cref="OnApplicationPause"/>.</summary>
    public static bool IsPaused { get; private set; }

    /// <summary>True when the kit was asked to follow the network state.</summary>
    public static bool TracksNetworkState { get; private set; }

    /// <summary>True while an interstitial is loaded.</summary>
    public static bool IsInterstitialReady { get; private set; }

    /// <summary>The banner on screen or hidden, or null.</summary>
    public static BannerAdSurface? Banner => banner;

    /// <summary>The full-screen ad on screen, or null.</summary>
    public static FullScreenAdSurface? CurrentFullScreenAd { get; private set; }

    /// <summary>The meta-data passed in, by key.</summary>
    public static IReadOnlyDictionary<string, string> MetaData => metaData;

    static bool IsDemoKey => AppKey is AndroidDemoAppKey or IosDemoAppKey;

    // ---- events ---------------------------------------------------------------------------

    /// <summary>The kit has started.</summary>
    public static event Action? OnSdkInitializationCompleted;

    /// <summary>An impression's revenue data.</summary>
    public static event Action<LevelPlayImpressionData>? OnImpressionDataReady;

    /// <summary>A banner has loaded (and is displayed unless hidden).</summary>
    public static event Action<LevelPlayAdInfo>? BannerOnAdLoaded;

    /// <summary>A banner failed to load.</summary>
    public static event Action<LevelPlayError>? BannerOnAdLoadFailed;

    /// <summary>The player clicked the banner.</summary>
    public static event Action<LevelPlayAdInfo>? BannerOnAdClicked;

    /// <summary>A click on the banner presented its full-screen content.</summary>
    public static event Action<LevelPlayAdInfo>? BannerOnAdScreenPresented;

    /// <summary>That full-screen content was dismissed.</summary>
    public static event Action<LevelPlayAdInfo>? BannerOnAdScreenDismissed;

    /// <summary>An interstitial is loaded.</summary>
    public static event Action<LevelPlayAdInfo>? InterstitialOnAdReady;

    /// <summary>An interstitial failed to load.</summary>
    public static event Action<LevelPlayError>? InterstitialOnAdLoadFailed;

    /// <summary>An interstitial opened.</summary>
    public static event Action<LevelPlayAdInfo>? InterstitialOnAdOpened;

    /// <summary>An interstitial closed.</summary>
    public static event Action<LevelPlayAdInfo>? InterstitialOnAdClosed;

    /// <summary>An interstitial could not be shown.</summary>
    public static event Action<LevelPlayError, LevelPlayAdInfo?>? InterstitialOnAdShowFailed;

    /// <summary>The player clicked an interstitial.</summary>
    public static event Action<LevelPlayAdInfo>? InterstitialOnAdClicked;

    /// <summary>A rewarded video became available.</summary>
    public static event Action<LevelPlayAdInfo>? RewardedVideoOnAdAvailable;

    /// <summary>No rewarded video is available any more (a load failed, or the one available is being shown).</summary>
    public static event Action? RewardedVideoOnAdUnavailable;

    /// <summary>A rewarded video opened.</summary>
    public static event Action<LevelPlayAdInfo>? RewardedVideoOnAdOpened;

    /// <summary>A rewarded video closed.</summary>
    public static event Action<LevelPlayAdInfo>? RewardedVideoOnAdClosed;

    /// <summary>A rewarded video was watched to the end and pays its reward.</summary>
    public static event Action<LevelPlayPlacement, LevelPlayAdInfo>? RewardedVideoOnAdRewarded;

    /// <summary>A rewarded video could not be shown.</summary>
    public static event Action<LevelPlayError, LevelPlayAdInfo?>? RewardedVideoOnAdShowFailed;

    /// <summary>The player clicked a rewarded video.</summary>
    public static event Action<LevelPlayAdInfo>? RewardedVideoOnAdClicked;

    // ---- set-up ---------------------------------------------------------------------------

    /// <summary>Passes the player's consent to personalised ads.</summary>
    public static void SetConsent(bool consent) => Consent = consent;

    /// <summary>Passes one meta-data value (a later value for the same key replaces it).</summary>
    public static void SetMetaData(string key, string value)
    {
        if (!string.IsNullOrEmpty(key))
            metaData[key] = value ?? "";
    }

    /// <summary>Asks the kit to follow the network state.</summary>
    public static void ShouldTrackNetworkState(bool track) => TracksNetworkState = track;

    /// <summary>Writes the kit's integration check to the log.</summary>
    public static void ValidateIntegration()
    {
        Log.Info("LevelPlay integration check: "
            + $"app key {(string.IsNullOrEmpty(AppKey) ? "not set yet" : "set")}, "
            + $"consent {(Consent.HasValue ? (Consent.Value ? "given" : "refused") : "not passed")}, "
            + $"{metaData.Count} meta-data values, network state {(TracksNetworkState ? "followed" : "not followed")}.");
    }

    /// <summary>Starts the kit with <paramref name="appKey"/>; an empty key is refused.</summary>
    public static void Init(string? appKey)
    {
        if (string.IsNullOrWhiteSpace(appKey))
        {
            Log.Error("LevelPlay: start refused: the application key is empty.");
            return;
        }
        if (IsInitialized || AppKey != null)
            return;
        AppKey = appKey;
        KitRuntime.After(Behaviour.InitializationLatency, Behaviour.LatencyOnGameTime, () =>
        {
            IsInitialized = true;
            OnSdkInitializationCompleted?.Invoke();
            LoadRewarded();
        });
    }

    /// <summary>Passes the app's paused state; the desktop has nothing of the kit to stop meanwhile.</summary>
    public static void OnApplicationPause(bool paused) => IsPaused = paused;

    /// <summary>Opens the kit's test suite: a dialog with the state of the integration.</summary>
    public static void LaunchTestSuite()
    {
        testSuite?.Close();
        var text = $"Application key: {AppKey ?? "none"}{(IsDemoKey ? " (demo)" : "")}\n"
            + $"Started: {(IsInitialized ? "yes" : "no")}    Consent: {(Consent.HasValue ? (Consent.Value ? "given" : "refused") : "not passed")}\n"
            + $"Banner: {(banner == null ? "none" : banner.IsVisible ? "on screen" : "hidden")}    "
            + $"Interstitial: {(IsInterstitialReady ? "ready" : "not ready")}    Rewarded: {(IsRewardedVideoAvailable() ? "available" : "not available")}";
        testSuite = new KitDialogSurface("Mediation test suite", text, "", [new KitDialogButton("Close", true, static () => { })]);
        testSuite.Open();
    }

    /// <summary>The test suite's dialog while it is open.</summary>
    public static KitDialogSurface? TestSuite => testSuite?.IsOpen == true ? testSuite : null;

    // ---- banner ---------------------------------------------------------------------------

    /// <summary>Loads a banner of <paramref name="size"/> at <paramref name="position"/>; it is displayed when it has loaded.</summary>
    public static void LoadBanner(LevelPlayBannerSize? size, BannerPosition position)
    {
        var points = (size ?? LevelPlayBannerSize.BANNER).Points;
        var generation = ++bannerGeneration;
        if (!IsInitialized)
        {
            KitRuntime.NextFrame(() => BannerOnAdLoadFailed?.Invoke(NotStarted));
            return;
        }
        var decision = Behaviour.DecideLoad("banner", IsDemoKey);
        KitRuntime.After(decision.Latency, Behaviour.LatencyOnGameTime, () =>
        {
            if (generation != bannerGeneration)
                return;
            if (!decision.Fill)
            {
                BannerOnAdLoadFailed?.Invoke(new LevelPlayError(decision.ErrorCode, decision.ErrorMessage));
                return;
            }
            banner?.Hide();
            var info = NewAdInfo("banner");
            banner = new BannerAdSurface(points, position == BannerPosition.TOP ? ScreenAnchor.Top : ScreenAnchor.Bottom, NextCreative(),
                () => BannerClicked(info), () => Impression(info));
            if (!bannerHidden)
                banner.Show();
            BannerOnAdLoaded?.Invoke(info);
        });
    }

    /// <summary>Puts the banner on the screen.</summary>
    public static void DisplayBanner()
    {
        bannerHidden = false;
        banner?.Show();
    }

    /// <summary>Takes the banner off the screen.</summary>
    public static void HideBanner()
    {
        bannerHidden = true;
        banner?.Hide();
    }

    /// <summary>Ends the banner; a load still under way is dropped.</summary>
    public static void DestroyBanner()
    {
        bannerGeneration++;
        banner?.Hide();
        banner = null;
        bannerHidden = false;
    }

    static void BannerClicked(LevelPlayAdInfo info)
    {
        BannerOnAdClicked?.Invoke(info);
        BannerOnAdScreenPresented?.Invoke(info);
        BannerOnAdScreenDismissed?.Invoke(info);
    }

    // ---- interstitial ---------------------------------------------------------------------

    /// <summary>Loads an interstitial.</summary>
    public static void LoadInterstitial()
    {
        if (!IsInitialized)
        {
            KitRuntime.NextFrame(() => InterstitialOnAdLoadFailed?.Invoke(NotStarted));
            return;
        }
        var decision = Behaviour.DecideLoad("interstitial", IsDemoKey);
        KitRuntime.After(decision.Latency, Behaviour.LatencyOnGameTime, () =>
        {
            if (!decision.Fill)
            {
                IsInterstitialReady = false;
                InterstitialOnAdLoadFailed?.Invoke(new LevelPlayError(decision.ErrorCode, decision.ErrorMessage));
                return;
            }
            IsInterstitialReady = true;
            InterstitialOnAdReady?.Invoke(NewAdInfo("interstitial"));
        });
    }

    /// <summary>Shows the loaded interstitial.</summary>
    public static void ShowInterstitial()
    {
        var problem = ShowProblem(IsInterstitialReady, "interstitial");
        if (problem != null)
        {
            KitRuntime.NextFrame(() => InterstitialOnAdShowFailed?.Invoke(problem, null));
            return;
        }
        IsInterstitialReady = false;
        var info = NewAdInfo("interstitial");
        Open(FullScreenAdKind.Interstitial, new FullScreenAdCallbacks
        {
            Opened = () => InterstitialOnAdOpened?.Invoke(info),
            Impression = () => Impression(info),
            Clicked = () => InterstitialOnAdClicked?.Invoke(info),
            Closed = () => InterstitialOnAdClosed?.Invoke(info),
        });
    }

    // ---- rewarded -------------------------------------------------------------------------

    /// <summary>True while a rewarded video is loaded and can be shown.</summary>
    public static bool IsRewardedVideoAvailable() => rewardedAvailable;

    /// <summary>Shows the available rewarded video; it pays its reward only when watched to the end.</summary>
    public static void ShowRewardedVideo()
    {
        var problem = ShowProblem(rewardedAvailable, "rewarded");
        if (problem != null)
        {
            KitRuntime.NextFrame(() => RewardedVideoOnAdShowFailed?.Invoke(problem, null));
            return;
        }
        var info = NewAdInfo("rewarded");
        Open(FullScreenAdKind.Rewarded, new FullScreenAdCallbacks
        {
            Opened = () =>
            {
                RewardedVideoOnAdOpened?.Invoke(info);
                // The video on screen is used up: none is available until the kit has loaded the next.
                rewardedAvailable = false;
                RewardedVideoOnAdUnavailable?.Invoke();
            },
            Impression = () => Impression(info),
            Clicked = () => RewardedVideoOnAdClicked?.Invoke(info),
            RewardEarned = () => RewardedVideoOnAdRewarded?.Invoke(new LevelPlayPlacement("DefaultRewardedVideo", "Reward", 1), info),
            Closed = () =>
            {
                RewardedVideoOnAdClosed?.Invoke(info);
                LoadRewarded();
            },
        });
    }

    static void LoadRewarded()
    {
        if (rewardedLoading || rewardedAvailable || !IsInitialized)
            return;
        rewardedLoading = true;
        var decision = Behaviour.DecideLoad("rewarded", IsDemoKey);
        KitRuntime.After(decision.Latency, Behaviour.LatencyOnGameTime, () =>
        {
            rewardedLoading = false;
            if (!IsInitialized)
                return;
            if (decision.Fill)
            {
                rewardedAvailable = true;
                RewardedVideoOnAdAvailable?.Invoke(NewAdInfo("rewarded"));
                return;
            }
            RewardedVideoOnAdUnavailable?.Invoke();
            KitRuntime.After(RewardedRetryDelay, onGameTime: false, LoadRewarded);
        });
    }

    // ---- shared ---------------------------------------------------------------------------

    static LevelPlayError NotStarted => new(NotInitializedCode, "The kit has not been started.");

    static LevelPlayError? ShowProblem(bool loaded, string unit) =>
        !IsInitialized ? NotStarted
        : ModalQueue.IsBusy ? new LevelPlayError(NoAdsToShowCode, "Another full-screen ad or form is on screen.")
        : !loaded ? new LevelPlayError(NoAdsToShowCode, $"No {unit} ad to show.")
        : Behaviour.Unit(unit).FailToShow ? new LevelPlayError(NoAdsToShowCode, "The ad failed to render.")
        : null;

    static void Open(FullScreenAdKind kind, FullScreenAdCallbacks callbacks)
    {
        var closed = callbacks.Closed;
        FullScreenAdSurface? surface = null;
        callbacks.Closed = () =>
        {
            if (CurrentFullScreenAd == surface)
                CurrentFullScreenAd = null;
            closed?.Invoke();
        };
        surface = new FullScreenAdSurface(kind, NextCreative(), Behaviour.InterstitialCloseDelay, Behaviour.RewardedDuration, callbacks);
        CurrentFullScreenAd = surface;
        surface.Open();
    }

    static AdCreative NextCreative() => AdCreative.For(creativeSequence++, IsDemoKey, NetworkName);

    static LevelPlayAdInfo NewAdInfo(string adUnit) =>
        new(IsDemoKey ? "levelplay_demo" : "levelplay_house", "c3RhbmQtaW4tZWNwbQ", "ZZ", adUnit, adUnit + "_standin");

    static void Impression(LevelPlayAdInfo info) =>
        OnImpressionDataReady?.Invoke(new LevelPlayImpressionData(info.AdUnit, info.AdNetwork, Behaviour.PaidValueMicros / 1_000_000.0, info.Country));

    /// <summary>Puts the kit back to its state before start-up (tests).</summary>
    internal static void ResetForTests()
    {
        Behaviour = new AdKitBehaviour();
        RewardedRetryDelay = 30f;
        IsInitialized = false;
        AppKey = null;
        Consent = null;
        IsPaused = false;
        TracksNetworkState = false;
        IsInterstitialReady = false;
        metaData.Clear();
        creativeSequence = 0;
        banner?.Hide();
        banner = null;
        bannerHidden = false;
        bannerGeneration = 0;
        rewardedLoading = false;
        rewardedAvailable = false;
        CurrentFullScreenAd?.Dismiss();
        CurrentFullScreenAd = null;
        testSuite?.Close();
        testSuite = null;
        OnSdkInitializationCompleted = null;
        OnImpressionDataReady = null;
        BannerOnAdLoaded = null;
        BannerOnAdLoadFailed = null;
        BannerOnAdClicked = null;
        BannerOnAdScreenPresented = null;
        BannerOnAdScreenDismissed = null;
        InterstitialOnAdReady = null;
        InterstitialOnAdLoadFailed = null;
        InterstitialOnAdOpened = null;
        InterstitialOnAdClosed = null;
        InterstitialOnAdShowFailed = null;
        InterstitialOnAdClicked = null;
        RewardedVideoOnAdAvailable = null;
        RewardedVideoOnAdUnavailable = null;
        RewardedVideoOnAdOpened = null;
        RewardedVideoOnAdClosed = null;
        RewardedVideoOnAdRewarded = null;
        RewardedVideoOnAdShowFailed = null;
        RewardedVideoOnAdClicked = null;
    }
}
