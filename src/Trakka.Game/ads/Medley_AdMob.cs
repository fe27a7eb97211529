using System.Collections;
using Trakka.Game.Core;
using Trakka.Game.Shared;
using Trakka.Platform.Core;
using Trakka.Platform.Kits.MobileAds;
using Trakka.Records;

namespace Trakka.Game.Ads;

/// <summary>
/// Drives the mobile-ads kit (AdMob) for the mediation core: banner, medium-rectangle, interstitial
/// and rewarded ads on the core's request, and on its own initiative app-open ads, one at cold start
/// (before the first scene change) and one at each return to the foreground. Every outcome is
/// reported through the listener lists the core attaches to.
/// </summary>
public sealed partial class Medley_AdMob : Component
{
    public const string prefix = "AdMob: ";

    /// <summary>
    /// Added to the moment of loading to give appOpenExpireTime: an ad loaded at 14:00 stops
    /// counting as available at 15:00, and the next attempt to show it starts a new load instead.
    /// </summary>
    public static readonly TimeSpan APPOPEN_TIMEOUT = TimeSpan.FromHours(1);

    // The kit's published test units, used in test mode.
    public const string TestBannerId_Google = "ca-app-pub-3940256099942544/6300978111";
    public const string TestAppOpenId_Google = "ca-app-pub-3940256099942544/9257395921";
    public const string TestInterstitialId_Google = "ca-app-pub-3940256099942544/1033173712";
    public const string TestRewardedId_Google = "ca-app-pub-3940256099942544/5224354917";
    public const string TestBannerId_Apple = "ca-app-pub-3940256099942544/2934735716";
    public const string TestAppOpenId_Apple = "ca-app-pub-3940256099942544/5575463023";
    public const string TestInterstitialId_Apple = "ca-app-pub-3940256099942544/4411468910";
    public const string TestRewardedId_Apple = "ca-app-pub-3940256099942544/1712485313";

    public readonly AdListenerList OnNetworkInitializeSuccess = new();
    /// <summary>
    /// Null until Initialize runs. The requests read it with a null check, so one made too early
    /// ends in the same branch as an empty unit id.
    /// </summary>
    public AdMobAdUnits? adUnits;
    AppOpenAd? appOpenAd;
    /// <summary>
    /// Written when a load succeeds. It has no meaning while appOpenAd is null, which is why
    /// IsAppOpenAdAvailable checks the ad first.
    /// </summary>
    public DateTime appOpenExpireTime;
    /// <summary>
    /// Turns true when the first loaded ad has been handled or when the first scene loads,
    /// whichever comes first. From then on a loaded ad is kept until the app returns to the
    /// foreground.
    /// </summary>
    public bool appOpenShownAtfirstStart;
    /// <summary>
    /// True from the start of a load until its callback, so that two app-open loads never overlap.
    /// The other formats keep a flag of their own for the same purpose.
    /// </summary>
    public bool isAppOpenRequestInQueue;
    /// <summary>
    /// Raised when a loaded ad fails to open on screen. A load that fails is reported to the core
    /// through AppOpenFailedToLoad and does not raise this list.
    /// </summary>
    public readonly AdListenerList OnAppOpenAdLoadFailedEvent = new();
    /// <summary>
    /// Besides the outside listeners, this list carries the one-shot listeners that ShowAppOpenAd
    /// adds to bring back what it hid.
    /// </summary>
    public readonly AdListenerList OnAppOpenAdClosedEvent = new();
    public readonly AdListenerList OnMRECBannerShowEvent = new();
    public readonly AdListenerList OnMRECBannerHideEvent = new();
    public readonly AdListenerList OnMRECBannerDestroyEvent = new();
    public readonly AdListenerList OnMRECBannerLoadSuccessEvent = new();
    public readonly AdListenerList OnMRECBannerLoadFailedEvent = new();
    /// <summary>
    /// Held from the moment a request creates the view, before its ad has arrived, so
    /// IsMRECBannerAvailable is already true during the load. bannerAd works the same way.
    /// </summary>
    BannerView? mrecBannerAd;
    public bool isMRECRequestInQueue;
    /// <summary>
    /// ShowAppOpenAd reads this to decide whether the rectangle has to be hidden and brought back
    /// afterwards.
    /// </summary>
    public bool isMRECAdShowing;
    public readonly AdListenerList OnBannerShowEvent = new();
    public readonly AdListenerList OnBannerHideEvent = new();
    public readonly AdListenerList OnBannerDestroyEvent = new();
    public readonly AdListenerList OnBannerLoadSuccessEvent = new();
    public readonly AdListenerList OnBannerLoadFailedEvent = new();
    BannerView? bannerAd;
    public bool isBannerRequestInQueue;
    public bool isBannerAdShowing;
    public readonly AdListenerList OnInterstitialShowEvent = new();
    public readonly AdListenerList OnInterstitialCloseEvent = new();
    public readonly AdListenerList OnInterstitialLoadSuccessEvent = new();
    public readonly AdListenerList OnInterstitialLoadFailedEvent = new();
    /// <summary>
    /// Unlike the banner views, this stays null during a load, because the kit hands over the ad
    /// object only in the load callback. The rewarded and app-open ads behave alike.
    /// </summary>
    InterstitialAd? interstitialAd;
    public bool isInterstitialRequestInQueue;
    public readonly AdListenerList OnRewardedShowEvent = new();
    public readonly AdListenerList OnRewardedCloseEvent = new();
    public readonly AdListenerList OnRewardedCompleteEvent = new();
    public readonly AdListenerList OnRewardedLoadSuccessEvent = new();
    public readonly AdListenerList OnRewardedLoadFailedEvent = new();
    RewardedAd? rewardedAd;
    public bool isrewardedRequestInQueue;

    bool subscribed;
    bool firstSceneChangeHandled;

    /// <summary>
    /// Looked up afresh at each use, first on this object and then as the shared instance. It can
    /// be null, so callers must keep their null checks.
    /// </summary>
    Medley? Core => GetComponent<Medley>() ?? Medley.Instance;

    static void Info(string message) => SharedUtils.Log(message, MessageSource.Medley, MessageTypes.Info);

    static void Warning(string message) => SharedUtils.Log(message, MessageSource.Medley, MessageTypes.Warning);

    static void Error(string message) => SharedUtils.Log(message, MessageSource.Medley, MessageTypes.Error);

    /// <summary>True while an app-open ad is held, can be shown and has not expired.</summary>
    public bool IsAppOpenAdAvailable => appOpenAd != null && appOpenAd.CanShowAd() && DateTime.Now < appOpenExpireTime;

    /// <summary>True while a banner view is held.</summary>
    public bool IsBannerAvailable() => bannerAd != null;

    /// <summary>True while a medium-rectangle view is held.</summary>
    public bool IsMRECBannerAvailable() => mrecBannerAd != null;

    /// <summary>True while an interstitial is held and can be shown.</summary>
    public bool IsInterstitialAvailable() => interstitialAd != null && interstitialAd.CanShowAd();

    /// <summary>True while a rewarded ad is held and can be shown.</summary>
    public bool IsRewardedAvailable() => rewardedAd != null && rewardedAd.CanShowAd();

    /// <summary>A plain ad request; every load uses a fresh one.</summary>
    public AdRequest CreateAdRequest() => new();

    /// <summary>The banner's edge: bottom when the settings say 2, otherwise top.</summary>
    public AdPosition GetBannerPosition() => (int)MedleySettings.GetBannerPosition() == 2 ? AdPosition.Bottom : AdPosition.Top;

    // ---- start-up -----------------------------------------------------------------------------

    /// <summary>Starts the kit; its completion reports the network ready and asks for the first app-open ad.</summary>
    public void Initialize()
    {
        // The kit runs in the engine's frame loop, so its callbacks arrive on the main thread, and
        // the desktop has no app to pause while a full-screen ad shows.
        adUnits = MedleySettings.GetAdmobAdUnits();
        // The units must be fetched before this, because SetTestIds writes into adUnits and
        // returns when it is null.
        if (MedleySettings.GetTestMode())
            SetTestIds();
        // Set before the kit starts, so the child-directed tag is in place before the first ad
        // request goes out.
        MobileAds.SetRequestConfiguration(new RequestConfiguration
        {
            TagForChildDirectedTreatment = MedleySettings.IsChildDirected() ? TagForChildDirectedTreatment.True : TagForChildDirectedTreatment.False,
        });
        MobileAds.Initialize(_ => OnInitComplete());
        if (subscribed)
            return;
        // A second Initialize refreshes the units and configuration but must not subscribe again,
        // or each return to the foreground would call ShowAppOpenAd twice. It also keeps
        // OnSceneChanged a one-time step after that handler has removed itself.
        subscribed = true;
        AppStateEventNotifier.AppStateChanged += OnAppStateChanged;
        SceneManager.SceneLoaded += OnSceneChanged;
    }

    /// <summary>In test mode, puts the kit's test units into the settings' own record (Google and Apple builds only).</summary>
    public void SetTestIds()
    {
        if (adUnits == null)
            return;
        // On a platform with no case here the units from the settings stay as they are, even in
        // test mode.
        switch (MedleySettings.GetPlatform())
        {
            case Platforms.Google:
                adUnits.BannerId = TestBannerId_Google;
                // The rectangle is a banner view of another size, so it shares the banner's test
                // unit; the size comes from RequestMRECBanner.
                adUnits.MrecId = TestBannerId_Google;
                adUnits.AppOpenId = TestAppOpenId_Google;
                adUnits.InterstitialId = TestInterstitialId_Google;
                adUnits.RewardedId = TestRewardedId_Google;
                break;
            case Platforms.Apple:
                adUnits.BannerId = TestBannerId_Apple;
                adUnits.MrecId = TestBannerId_Apple;
                adUnits.AppOpenId = TestAppOpenId_Apple;
                adUnits.InterstitialId = TestInterstitialId_Apple;
                adUnits.RewardedId = TestRewardedId_Apple;
                break;
        }
    }

    void OnInitComplete()
    {
        if (IsDestroyed)
            return;
        Info("AdMob: Initialization complete.");
        OnNetworkInitializeSuccess.Invoke();
        // Started after the game had already left its first scene (a privacy form answered on the
        // main menu): that first change has come and gone, and with it the cold-start chance, so an
        // app-open ad does not come up over the menu later; the banner gets its first request now.
        if (!firstSceneChangeHandled && SceneManager.ScenesLoaded > 1)
            OnSceneChanged(SceneManager.ActiveScene);
        if (GameObject.ActiveInHierarchy)
            StartRoutine(NextFrame(RequestAppOpenAd));
    }

    void OnSceneChanged(Scene scene)
    {
        SceneManager.SceneLoaded -= OnSceneChanged;
        if (firstSceneChangeHandled)
            return;
        firstSceneChangeHandled = true;
        Info("AdMob: First App Open ad disabled due to scene change event.");
        appOpenShownAtfirstStart = true;
        Core?.RequestBanner(0);
    }

    /// <summary>
    /// A return to the foreground either shows the held ad or, without a usable one, only starts a
    /// load. Once the cold-start chance is gone, an ad loaded that way waits for the next return.
    /// </summary>
    void OnAppStateChanged(AppState state)
    {
        Info($"{prefix}App State: {state}");
        if (state == AppState.Foreground)
            ShowAppOpenAd();
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        // Both events are static and would otherwise keep calling a destroyed component. Removing
        // a handler that is no longer subscribed does nothing, so this also works after
        // OnSceneChanged has removed itself or if Initialize never ran.
        AppStateEventNotifier.AppStateChanged -= OnAppStateChanged;
        SceneManager.SceneLoaded -= OnSceneChanged;
    }

    static IEnumerator NextFrame(Action action)
    {
        yield return null;
        action();
    }

    static IEnumerator After(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    /// <summary>
    /// Runs the action after a delay in game time. If the object is destroyed or inactive at the
    /// time of the call, the action is dropped, not postponed.
    /// </summary>
    void Later(float seconds, Action action)
    {
        if (!IsDestroyed && GameObject.ActiveInHierarchy)
            StartRoutine(After(seconds, action));
    }

}
