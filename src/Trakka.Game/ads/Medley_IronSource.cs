/*
 * Bridges the kit's static events to listener lists and a few state flags. Initialize sets the
 * flags and meta-data, subscribes the handlers and starts the kit last, so settings and handlers
 * are in place before it can answer. Request methods only start a load; the matching handler later
 * updates the flags and then raises the event. Banners show themselves on loading, interstitials
 * wait for a show call, and rewarded availability is asked of the kit directly. OnDestroy detaches
 * what Initialize attached.
 */
using System.Collections;
using Trakka.Game.Core;
using Trakka.Game.Shared;
using Trakka.Platform.Core;
using Trakka.Platform.Kits;
using Trakka.Platform.Kits.LevelPlay;

namespace Trakka.Game.Ads;

/// <summary>
/// Drives the LevelPlay mediation kit for the mediation core: passes consent and child-audience
/// flags as meta-data, starts the kit with the application key, loads and shows banners and
/// interstitials on request and shows the rewarded videos the kit keeps loaded by itself. Every
/// outcome is reported through the listener lists the core attaches to. Created only with a key.
/// </summary>
public sealed class Medley_IronSource : Component
{
    /// <summary>
    /// Becomes true only in SdkInitializationCompleted, not when Initialize returns. Until then
    /// pause changes are not passed to the kit.
    /// </summary>
    public bool isInitialized;
    public readonly AdListenerList OnNetworkInitializeSuccess = new();
    /// <summary>
    /// Set by RequestBanner and cleared when the kit reports loaded or failed; while it is set,
    /// further requests are refused.
    /// </summary>
    public bool isBannerRequestInQueue;
    /// <summary>
    /// A loaded banner exists. Hiding leaves this true; a failed load or DestroyBanner makes it
    /// false.
    /// </summary>
    public bool isBannerAvailable;
    public bool isBannerAdShowing;
    public readonly AdListenerList OnBannerShowEvent = new();
    public readonly AdListenerList OnBannerHideEvent = new();
    public readonly AdListenerList OnBannerDestroyEvent = new();
    public readonly AdListenerList OnBannerLoadSuccess = new();
    public readonly AdListenerList OnBannerLoadFailed = new();
    public bool isInterstitialRequestInQueue;
    /// <summary>
    /// True from the ready event until the ad opens or a later load fails, so one load counts for
    /// one showing.
    /// </summary>
    public bool isInterstitialAvailable;
    public readonly AdListenerList OnInterstitialShowEvent = new();
    public readonly AdListenerList OnInterstitialCloseEvent = new();
    public readonly AdListenerList OnInterstitialLoadSuccessEvent = new();
    public readonly AdListenerList OnInterstitialLoadFailedEvent = new();
    public bool isRewardedRequestInQueue;
    public readonly AdListenerList OnRewardedShowEvent = new();
    public readonly AdListenerList OnRewardedCloseEvent = new();
    public readonly AdListenerList OnRewardedCompleteEvent = new();
    public readonly AdListenerList OnRewardedLoadSuccessEvent = new();
    public readonly AdListenerList OnRewardedLoadFailedEvent = new();
    /// <summary>
    /// Seconds of real time, used by both delayed request routines. It is read when a routine
    /// starts running, so a later change does not affect a wait already begun.
    /// </summary>
    public float requestDelay = 5f;

    /// <summary>
    /// Keeps a second Initialize from attaching the ad handlers twice, which would report each
    /// outcome twice.
    /// </summary>
    bool adsSubscribed;
    bool pauseSubscribed;

    public bool IsBannerAvailable => isBannerAvailable;

    public bool IsInterstitialAvailable => isInterstitialAvailable;

    static void Info(string message) => SharedUtils.Log(message, MessageSource.Medley, MessageTypes.Info);

    /// <summary>
    /// Builds the common log text. A null info is allowed and leaves the brackets empty, as in
    /// "Banner Ad Loaded: Network '()' eCPM '()' Country '()'".
    /// </summary>
    static string Describe(string head, LevelPlayAdInfo? info) =>
        $"{head}Network '({info?.AdNetwork})' eCPM '({info?.EncryptedCpm})' Country '({info?.Country})'";

    // ---- start-up -----------------------------------------------------------------------------

    /// <summary>Passes consent and audience flags to the kit and starts it with <paramref name="key"/>.</summary>
    public void Initialize(string key)
    {
        Info("Initializing IronSource with key: " + key);
        // Attached before Init below, so the completion cannot be missed.
        LevelPlayKit.OnSdkInitializationCompleted += SdkInitializationCompleted;
        LevelPlayKit.OnImpressionDataReady += ImpressionDataReady;
        Info("Initialization delegates subscribed.");

        // The shared core is asked first, then a core on the same object, and without either the
        // answer is false. Only a missing value falls through: a false from the first source is
        // final.
        var consent = Medley.Instance?.ConsentState ?? GetComponent<Medley>()?.ConsentState ?? false;
        LevelPlayKit.SetConsent(consent);
        // The inverse of consent: consent true sends "false", consent false sends "true".
        LevelPlayKit.SetMetaData("do_not_sell", consent ? "false" : "true");

        // One audience setting feeds the whole block below. Most keys take it as "true" or
        // "false", but two need their own form: a child-directed game sends rating G and "1" for
        // Pangle_COPPA, any other game sends rating T and "0". A new network's key belongs here,
        // ahead of Init.
        var child = MedleySettings.IsChildDirected() ? "true" : "false";
        LevelPlayKit.SetMetaData("is_child_directed", child);
        LevelPlayKit.SetMetaData("is_deviceid_optout", child);
        LevelPlayKit.SetMetaData("Google_Family_Self_Certified_SDKS", child);
        LevelPlayKit.SetMetaData("AdColony_COPPA", child);
        LevelPlayKit.SetMetaData("AdColony_APP_Child_Directed", child);
        LevelPlayKit.SetMetaData("AppLovin_AgeRestrictedUser", child);
        LevelPlayKit.SetMetaData("AdMob_TFCD", child);
        LevelPlayKit.SetMetaData("AdMob_TFUA", child);
        LevelPlayKit.SetMetaData("AdMob_MaxContentRating", MedleySettings.IsChildDirected() ? "MAX_AD_CONTENT_RATING_G" : "MAX_AD_CONTENT_RATING_T");
        LevelPlayKit.SetMetaData("Meta_Mixed_Audience", child);
        LevelPlayKit.SetMetaData("Vungle_coppa", child);
        LevelPlayKit.SetMetaData("Mintegral_COPPA", child);
        LevelPlayKit.SetMetaData("Pangle_COPPA", MedleySettings.IsChildDirected() ? "1" : "0");
        LevelPlayKit.SetMetaData("UnityAds_coppa", child);
        LevelPlayKit.SetMetaData("Facebook_IS_CacheFlag", "ALL");

        LevelPlayKit.ShouldTrackNetworkState(true);
        if (MedleySettings.GetValidation())
            LevelPlayKit.ValidateIntegration();
        SubscribeAdEvents();
        // Has its own guard for the same reason as the ad events: a repeated Initialize must not
        // forward each pause twice.
        if (!pauseSubscribed)
        {
            pauseSubscribed = true;
            AppLifecycle.PauseChanged += OnApplicationPause;
        }
        // Must stay last, after the consent, the meta-data and the subscriptions.
        LevelPlayKit.Init(key);
    }

    /// <summary>
    /// Detaches itself, so one Initialize reports the network ready once. The flag is raised before
    /// the event, so listeners already see the kit as initialized. The test suite opens only when
    /// test mode and the suite setting are both on.
    /// </summary>
    void SdkInitializationCompleted()
    {
        Info("SDK initialization successful !");
        isInitialized = true;
        LevelPlayKit.OnSdkInitializationCompleted -= SdkInitializationCompleted;
        if (MedleySettings.GetTestMode() && MedleySettings.GetTestSuite())
            LevelPlayKit.LaunchTestSuite();
        OnNetworkInitializeSuccess.Invoke();
    }

    static void ImpressionDataReady(LevelPlayImpressionData data)
    {
        // Impression data is received and not used.
    }

    /// <summary>
    /// The subscription is made before the kit has finished starting, so early pause changes arrive
    /// here and are dropped.
    /// </summary>
    void OnApplicationPause(bool paused)
    {
        if (isInitialized)
            LevelPlayKit.OnApplicationPause(paused);
    }

    /// <summary>
    /// Each handler added here needs its matching removal in OnDestroy; keep the two lists in step.
    /// </summary>
    void SubscribeAdEvents()
    {
        if (adsSubscribed)
            return;
        adsSubscribed = true;
        LevelPlayKit.BannerOnAdLoaded += BannerLoaded;
        LevelPlayKit.BannerOnAdScreenPresented += BannerPresented;
        LevelPlayKit.BannerOnAdLoadFailed += BannerLoadFailed;
        LevelPlayKit.InterstitialOnAdReady += InterstitialReady;
        LevelPlayKit.InterstitialOnAdLoadFailed += InterstitialLoadFailed;
        LevelPlayKit.InterstitialOnAdOpened += InterstitialOpened;
        LevelPlayKit.InterstitialOnAdClosed += InterstitialClosed;
        LevelPlayKit.RewardedVideoOnAdAvailable += RewardedAvailable;
        LevelPlayKit.RewardedVideoOnAdOpened += RewardedOpened;
        LevelPlayKit.RewardedVideoOnAdUnavailable += RewardedUnavailable;
        LevelPlayKit.RewardedVideoOnAdRewarded += RewardedEarned;
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        // The kit's events are static and outlive this component, so a handler left attached would
        // keep it in memory and still be called. Removing a handler that was never added does
        // nothing, so this also holds when Initialize never ran.
        LevelPlayKit.OnSdkInitializationCompleted -= SdkInitializationCompleted;
        LevelPlayKit.OnImpressionDataReady -= ImpressionDataReady;
        AppLifecycle.PauseChanged -= OnApplicationPause;
        LevelPlayKit.BannerOnAdLoaded -= BannerLoaded;
        LevelPlayKit.BannerOnAdScreenPresented -= BannerPresented;
        LevelPlayKit.BannerOnAdLoadFailed -= BannerLoadFailed;
        LevelPlayKit.InterstitialOnAdReady -= InterstitialReady;
        LevelPlayKit.InterstitialOnAdLoadFailed -= InterstitialLoadFailed;
        LevelPlayKit.InterstitialOnAdOpened -= InterstitialOpened;
        LevelPlayKit.InterstitialOnAdClosed -= InterstitialClosed;
        LevelPlayKit.RewardedVideoOnAdAvailable -= RewardedAvailable;
        LevelPlayKit.RewardedVideoOnAdOpened -= RewardedOpened;
        LevelPlayKit.RewardedVideoOnAdUnavailable -= RewardedUnavailable;
        LevelPlayKit.RewardedVideoOnAdRewarded -= RewardedEarned;
    }

    // ---- banner -----------------------------------------------------------------------------------

    public void RequestBanner()
    {
        if (isBannerRequestInQueue)
        {
            Info("Request to load IronSource Banner Ad already in queue.");
            return;
        }
        var size = LevelPlayBannerSize.BANNER;
        // The width from the settings fixes the container, and the kit gives the greatest adaptive
        // height for that width.
        var width = MedleySettings.GetBannerWidth();
        size.SetAdaptive(true);
        size.SetBannerContainerParams(width, LevelPlayBannerSize.GetMaximalAdaptiveHeight(width));
        // Set before the kit is called. Set afterwards, it could overwrite the release made by a
        // handler that answered during the call, and later requests would be refused.
        isBannerRequestInQueue = true;
        Info("Requesting IronSource Banner Ad.");
        LevelPlayKit.LoadBanner(size, MedleySettings.GetBannerPosition());
    }

    /// <summary>
    /// Shows the banner as soon as it is loaded. ShowBanner raises the show event itself, so
    /// listeners hear of the showing before the load success.
    /// </summary>
    void BannerLoaded(LevelPlayAdInfo info)
    {
        Info(Describe("Banner Ad Loaded: ", info));
        isBannerRequestInQueue = false;
        isBannerAvailable = true;
        ShowBanner();
        isBannerAdShowing = true;
        OnBannerLoadSuccess.Invoke();
    }

    static void BannerPresented(LevelPlayAdInfo info) => Info(Describe("Banner Ad Presented: ", info));

    /// <summary>
    /// All three flags are lowered before the event, so a listener may request another banner
    /// straight away.
    /// </summary>
    void BannerLoadFailed(LevelPlayError error)
    {
        isBannerRequestInQueue = false;
        isBannerAvailable = false;
        isBannerAdShowing = false;
        OnBannerLoadFailed.Invoke();
        Info("Banner Failed to load: " + error.GetDescription());
    }

    /// <summary>
    /// Raises the event and sets the flag before the kit displays anything. It loads nothing, so it
    /// is meant for a banner that is already loaded.
    /// </summary>
    public void ShowBanner()
    {
        Info("Showing IronSource Banner Ad.");
        OnBannerShowEvent.Invoke();
        isBannerAdShowing = true;
        LevelPlayKit.DisplayBanner();
    }

    /// <summary>
    /// Leaves isBannerAvailable as it is, so the loaded banner can be shown again without a new
    /// request.
    /// </summary>
    public void HideBanner()
    {
        Info("Hiding IronSource Banner Ad.");
        OnBannerHideEvent.Invoke();
        isBannerAdShowing = false;
        LevelPlayKit.HideBanner();
    }

    /// <summary>
    /// Unlike hiding, this also ends availability, and a new banner needs RequestBanner. The flags
    /// are down before listeners are told.
    /// </summary>
    public void DestroyBanner()
    {
        Info("Destroying IronSource Banner Ad.");
        isBannerAvailable = false;
        isBannerAdShowing = false;
        OnBannerDestroyEvent.Invoke();
        LevelPlayKit.DestroyBanner();
    }

    /// <summary>Waits <see cref="requestDelay"/> seconds of real time, then requests a banner.</summary>
    public IEnumerator RequestBannerDelayed()
    {
        // The queue check in RequestBanner runs after the wait, so a request made in the meantime
        // and still loading turns this one into a logged refusal.
        yield return new WaitForRealSeconds(requestDelay);
        RequestBanner();
    }

    // ---- interstitial -----------------------------------------------------------------------------

    public void RequestInterstitial()
    {
        if (isInterstitialRequestInQueue)
        {
            Info("Request to load IronSource Interstitial Ad already in queue.");
            return;
        }
        // Released by InterstitialReady or InterstitialLoadFailed, whichever the kit raises.
        isInterstitialRequestInQueue = true;
        Info("Requesting IronSource Interstitial Ad.");
        LevelPlayKit.LoadInterstitial();
    }

    void InterstitialReady(LevelPlayAdInfo info)
    {
        Info(Describe("IronSource Interstitial Ad Ready: ", info));
        isInterstitialRequestInQueue = false;
        isInterstitialAvailable = true;
        OnInterstitialLoadSuccessEvent.Invoke();
    }

    /// <summary>
    /// Clears the queue flag before the event, so a listener can start RequestInterstitialDelayed
    /// or a direct request in answer.
    /// </summary>
    void InterstitialLoadFailed(LevelPlayError error)
    {
        isInterstitialRequestInQueue = false;
        isInterstitialAvailable = false;
        OnInterstitialLoadFailedEvent.Invoke();
        Info($"IronSource Interstitial Ad Failed to Load: Error Code '({error.GetCode()})' Description '({error.GetDescription()})");
    }

    /// <summary>
    /// The ad is used up once it opens, so availability ends here and not at closing. The show
    /// event is raised here too, when the ad is really on screen, and not when ShowInterstitial is
    /// called.
    /// </summary>
    void InterstitialOpened(LevelPlayAdInfo info)
    {
        Info(Describe("IronSource Interstitial Ad Opened: ", info));
        isInterstitialAvailable = false;
        OnInterstitialShowEvent.Invoke();
    }

    /// <summary>
    /// Only reports the closing; loading the next interstitial is left to whoever listens.
    /// </summary>
    void InterstitialClosed(LevelPlayAdInfo info)
    {
        Info(Describe("IronSource Interstitial Ad Closed: ", info));
        OnInterstitialCloseEvent.Invoke();
    }

    /// <summary>Shows the interstitial after the settings' delay in real time (so also while the game is paused).</summary>
    public void ShowInterstitial()
    {
        // The delay needs a running routine, so on an inactive object the call ends here without
        // an event.
        if (!GameObject.ActiveInHierarchy)
            return;
        StartRoutine(ShowInterstitialDelayed(MedleySettings.GetAdDelay()));
    }

    static IEnumerator ShowInterstitialDelayed(float delay)
    {
        // Written before the wait, so the log line precedes the ad by the whole delay.
        Info("Showing IronSource Interstitial Ad.");
        yield return new WaitForRealSeconds(delay);
        LevelPlayKit.ShowInterstitial();
    }

    /// <summary>Waits <see cref="requestDelay"/> seconds of real time, then requests an interstitial.</summary>
    public IEnumerator RequestInterstitialDelayed()
    {
        yield return new WaitForRealSeconds(requestDelay);
        RequestInterstitial();
    }

    // ---- rewarded -----------------------------------------------------------------------------------

    /// <summary>True when the kit has a rewarded video to show.</summary>
    public bool IsRewardedAvailable() => LevelPlayKit.IsRewardedVideoAvailable();

    /// <summary>
    /// No request method leads here: the kit raises this by itself when a video becomes available.
    /// </summary>
    void RewardedAvailable(LevelPlayAdInfo info)
    {
        Info(Describe("IronSource Rewarded Ad Ready: ", info));
        isRewardedRequestInQueue = false;
        OnRewardedLoadSuccessEvent.Invoke();
    }

    void RewardedOpened(LevelPlayAdInfo info)
    {
        Info(Describe("IronSource Rewarded Ad Opened: ", info));
        OnRewardedShowEvent.Invoke();
    }

    /// <summary>
    /// A video that is no longer available is reported as a failed load, the nearest outcome the
    /// listener lists offer.
    /// </summary>
    void RewardedUnavailable()
    {
        Info("IronSource Rewarded Ad is not available at the moment.");
        isRewardedRequestInQueue = false;
        OnRewardedLoadFailedEvent.Invoke();
    }

    /// <summary>
    /// The only place that reports an earned reward. The placement is not read, so listeners learn
    /// that a reward was earned but not which one.
    /// </summary>
    void RewardedEarned(LevelPlayPlacement placement, LevelPlayAdInfo info)
    {
        Info(Describe("IronSource Rewarded Ad Completed: ", info));
        OnRewardedCompleteEvent.Invoke();
    }

    /// <summary>
    /// Asks the kit at the moment of the call and not a stored flag. With no video ready it returns
    /// without a log line or an event, so callers that need an answer should check
    /// IsRewardedAvailable first.
    /// </summary>
    public void ShowRewardedVideo()
    {
        if (!LevelPlayKit.IsRewardedVideoAvailable())
            return;
        Info("Showing IronSource Rewarded Video.");
        LevelPlayKit.ShowRewardedVideo();
    }
}
