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
public sealed class Medley_AdMob : Component
{
    public const string prefix = "AdMob: ";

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
    public AdMobAdUnits? adUnits;
    AppOpenAd? appOpenAd;
    public DateTime appOpenExpireTime;
    public bool appOpenShownAtfirstStart;
    public bool isAppOpenRequestInQueue;
    public readonly AdListenerList OnAppOpenAdLoadFailedEvent = new();
    public readonly AdListenerList OnAppOpenAdClosedEvent = new();
    public readonly AdListenerList OnMRECBannerShowEvent = new();
    public readonly AdListenerList OnMRECBannerHideEvent = new();
    public readonly AdListenerList OnMRECBannerDestroyEvent = new();
    public readonly AdListenerList OnMRECBannerLoadSuccessEvent = new();
    public readonly AdListenerList OnMRECBannerLoadFailedEvent = new();
    BannerView? mrecBannerAd;
    public bool isMRECRequestInQueue;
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
        if (MedleySettings.GetTestMode())
            SetTestIds();
        MobileAds.SetRequestConfiguration(new RequestConfiguration
        {
            TagForChildDirectedTreatment = MedleySettings.IsChildDirected() ? TagForChildDirectedTreatment.True : TagForChildDirectedTreatment.False,
        });
        MobileAds.Initialize(_ => OnInitComplete());
        if (subscribed)
            return;
        subscribed = true;
        AppStateEventNotifier.AppStateChanged += OnAppStateChanged;
        SceneManager.SceneLoaded += OnSceneChanged;
    }

    /// <summary>In test mode, puts the kit's test units into the settings' own record (Google and Apple builds only).</summary>
    public void SetTestIds()
    {
        if (adUnits == null)
            return;
        switch (MedleySettings.GetPlatform())
        {
            case Platforms.Google:
                adUnits.BannerId = TestBannerId_Google;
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

    void OnAppStateChanged(AppState state)
    {
        Info($"{prefix}App State: {state}");
        if (state == AppState.Foreground)
            ShowAppOpenAd();
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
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

    void Later(float seconds, Action action)
    {
        if (!IsDestroyed && GameObject.ActiveInHierarchy)
            StartRoutine(After(seconds, action));
    }

    // ---- app-open -------------------------------------------------------------------------------

    /// <summary>Loads an app-open ad; a failure is reported to the core and retried after 15 seconds of game time.</summary>
    public void RequestAppOpenAd()
    {
        if (!LoomSettings.IsAdvertisementsEnabled())
        {
            Core?.AppOpenFailedToLoad();
            Warning("AdMob: App Open ad request refused: advertisements are switched off.");
            return;
        }
        var unit = adUnits?.AppOpenId;
        if (string.IsNullOrEmpty(unit))
        {
            Core?.AppOpenFailedToLoad();
            Error("Cannot show AdMob AppOpen ad: AdUnit is empty");
            return;
        }
        if (isAppOpenRequestInQueue)
        {
            Warning("AdMob: Cannot show App Open ad, another request is already in queue.");
            return;
        }
        isAppOpenRequestInQueue = true;
        appOpenAd?.Destroy();
        appOpenAd = null;
        Info("AdMob: Requesting App Open ad.");
        AppOpenAd.Load(unit, CreateAdRequest(), (ad, error) =>
        {
            if (IsDestroyed)
                return;
            if (ad != null && error == null)
            {
                Info($"{prefix}App open ad loaded with response : {ad.GetResponseInfo()}");
                appOpenAd = ad;
                isAppOpenRequestInQueue = false;
                appOpenExpireTime = DateTime.Now + APPOPEN_TIMEOUT;
                RegisterAppOpenCallbacks(ad);
                if (!appOpenShownAtfirstStart)
                {
                    Info("AdMob: Showing App Open ad at first open");
                    ShowAppOpenAd();
                    appOpenShownAtfirstStart = true;
                }
                return;
            }
            if (error != null)
                Error($"App open ad failed to load an ad with error: {error}");
            else
                Error("AdMob: Unexpected error: App open ad load event fired with  null ad and null error.");
            isAppOpenRequestInQueue = false;
            Core?.AppOpenFailedToLoad();
            Later(15f, RequestAppOpenAd);
        });
    }

    /// <summary>Shows the held app-open ad, hiding the banner and the medium rectangle for as long as it is up; without one, asks for one.</summary>
    public void ShowAppOpenAd()
    {
        if (!LoomSettings.IsAdvertisementsEnabled())
        {
            Warning("AdMob: App Open ad show refused: advertisements are switched off.");
            return;
        }
        if (!IsAppOpenAdAvailable)
        {
            RequestAppOpenAd();
            return;
        }
        if (isMRECAdShowing)
        {
            HideMRECBanner();
            OnAppOpenAdClosedEvent.RemoveListener(ShowMRECAfterAppOpen);
            OnAppOpenAdClosedEvent.AddListener(ShowMRECAfterAppOpen);
        }
        var core = Core;
        if (core != null && core.IsBannerAdShowing())
        {
            core.HideBanner();
            OnAppOpenAdClosedEvent.RemoveListener(ShowBannerAfterAppOpen);
            OnAppOpenAdClosedEvent.AddListener(ShowBannerAfterAppOpen);
        }
        appOpenAd!.Show();
    }

    // The re-show listeners remove themselves: they bring back what this app-open ad hid, and must
    // not put a banner or a rectangle back on screen after a later app-open ad, when the game itself
    // may have hidden it meanwhile (a rectangle left over from the loading screen in the middle of a race).
    void ShowMRECAfterAppOpen()
    {
        OnAppOpenAdClosedEvent.RemoveListener(ShowMRECAfterAppOpen);
        ShowMRECBanner();
    }

    void ShowBannerAfterAppOpen()
    {
        OnAppOpenAdClosedEvent.RemoveListener(ShowBannerAfterAppOpen);
        Core?.ShowBanner();
    }

    void RegisterAppOpenCallbacks(AppOpenAd ad)
    {
        ad.OnAdPaid += value => Info($"{"AdMob: App open ad received a paid event."} (currency: {value.CurrencyCode}, value: {value.Value}");
        ad.OnAdImpressionRecorded += () => Info("AdMob: App open ad recorded an impression.");
        ad.OnAdClicked += () => Info("AdMob: App open ad recorded a click.");
        ad.OnAdFullScreenContentOpened += () => Info("AdMob: App open ad opened.");
        ad.OnAdFullScreenContentClosed += () =>
        {
            if (IsDestroyed)
                return;
            Info("AdMob: App open ad closed.");
            OnAppOpenAdClosedEvent.Invoke();
            Core?.AppOpenClosed();
            Later(10f, RequestAppOpenAd);
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            if (IsDestroyed)
                return;
            Core?.AppOpenFailedToLoad();
            OnAppOpenAdLoadFailedEvent.Invoke();
            Warning("AdMob: App open ad failed to open full screen content with error: " + error.GetMessage());
        };
    }

    // ---- banner -----------------------------------------------------------------------------------

    /// <summary>Loads a banner at the settings' edge; it shows itself when loaded.</summary>
    public void RequestBanner()
    {
        if (!LoomSettings.IsAdvertisementsEnabled() || isBannerRequestInQueue)
        {
            Info(isBannerRequestInQueue ? "AdMob: Banner request refused: another request is already in queue." : "AdMob: Banner request refused: advertisements are switched off.");
            return;
        }
        var unit = adUnits?.BannerId;
        if (string.IsNullOrEmpty(unit))
        {
            Error("Cannot show AdMob banner ad: AdUnit is empty");
            return;
        }
        isBannerRequestInQueue = true;
        bannerAd?.Destroy();
        Info("AdMob: Requesting Banner Ad");
        var view = new BannerView(unit, AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(MedleySettings.GetBannerWidth()), GetBannerPosition());
        bannerAd = view;
        view.OnBannerAdLoaded += () =>
        {
            Info($"{prefix}Banner view loaded an ad with response : {view.GetResponseInfo()}");
            isBannerRequestInQueue = false;
            isBannerAdShowing = true;
            OnBannerLoadSuccessEvent.Invoke();
            OnBannerShowEvent.Invoke();
        };
        view.OnBannerAdLoadFailed += error =>
        {
            Warning("AdMob: Banner ad failed to load with error: " + error.GetMessage());
            isBannerRequestInQueue = false;
            OnBannerLoadFailedEvent.Invoke();
        };
        RegisterViewLogs(view, "AdMob: Banner ad received a paid event.");
        view.LoadAd(CreateAdRequest());
    }

    static void RegisterViewLogs(BannerView view, string paidHead)
    {
        view.OnAdPaid += value => Info($"{paidHead} (currency: {value.CurrencyCode}, value: {value.Value}");
        view.OnAdImpressionRecorded += () => Info("AdMob: Banner view recorded an impression.");
        view.OnAdClicked += () => Info("AdMob: Banner view was clicked.");
        view.OnAdFullScreenContentOpened += () => Info("AdMob: Banner view full screen content opened.");
        view.OnAdFullScreenContentClosed += () => Info("AdMob: Banner view full screen content closed.");
    }

    public void ShowBanner()
    {
        Info("Showing AdMob Banner Ad.");
        isBannerAdShowing = true;
        OnBannerShowEvent.Invoke();
        bannerAd?.Show();
    }

    public void HideBanner()
    {
        if (bannerAd == null)
            return;
        isBannerAdShowing = false;
        Info("Hiding AdMob Banner Ad.");
        OnBannerHideEvent.Invoke();
        bannerAd.Hide();
    }

    public void DestroyBanner()
    {
        if (bannerAd == null)
            return;
        Info("Destroying AdMob Banner Ad.");
        bannerAd.Destroy();
        bannerAd = null;
        OnBannerDestroyEvent.Invoke();
        isBannerRequestInQueue = false;
        isBannerAdShowing = false;
    }

    // ---- medium rectangle -----------------------------------------------------------------------

    /// <summary>Loads a medium rectangle at the settings' anchor; it shows itself when loaded.</summary>
    public void RequestMRECBanner()
    {
        if (!LoomSettings.IsAdvertisementsEnabled() || isMRECRequestInQueue)
        {
            Info(isMRECRequestInQueue ? "AdMob: MREC request refused: another request is already in queue." : "AdMob: MREC request refused: advertisements are switched off.");
            return;
        }
        var unit = adUnits?.MrecId;
        if (string.IsNullOrEmpty(unit))
        {
            Error("Cannot show AdMob MREC ad: AdUnit is empty");
            return;
        }
        isMRECRequestInQueue = true;
        mrecBannerAd?.Destroy();
        Info("AdMob: Requesting MREC Banner Ad");
        var view = new BannerView(unit, AdSize.MediumRectangle, MedleySettings.GetMRECBannerPosition());
        mrecBannerAd = view;
        view.OnBannerAdLoaded += () =>
        {
            Info($"{prefix}Banner view loaded an ad with response : {view.GetResponseInfo()}");
            isMRECRequestInQueue = false;
            isMRECAdShowing = true;
            OnMRECBannerShowEvent.Invoke();
            OnMRECBannerLoadSuccessEvent.Invoke();
        };
        view.OnBannerAdLoadFailed += error =>
        {
            Warning("AdMob: MREC Banner ad failed to load with error: " + error.GetMessage());
            isMRECRequestInQueue = false;
            OnMRECBannerLoadFailedEvent.Invoke();
        };
        RegisterViewLogs(view, "AdMob: MREC Banner ad received a paid event.");
        view.LoadAd(CreateAdRequest());
    }

    public void ShowMRECBanner()
    {
        Info("Showing AdMob MREC Banner Ad.");
        isMRECAdShowing = true;
        OnMRECBannerShowEvent.Invoke();
        mrecBannerAd?.Show();
    }

    public void HideMRECBanner()
    {
        if (mrecBannerAd == null)
            return;
        isMRECAdShowing = false;
        Info("Hiding AdMob MREC Banner Ad.");
        OnMRECBannerHideEvent.Invoke();
        mrecBannerAd.Hide();
    }

    public void DestroyMRECBanner()
    {
        if (mrecBannerAd == null)
            return;
        Info("Destroying AdMob MREC Banner Ad.");
        mrecBannerAd.Destroy();
        OnMRECBannerDestroyEvent.Invoke();
        isMRECRequestInQueue = false;
        mrecBannerAd = null;
    }

    // ---- interstitial -----------------------------------------------------------------------------

    /// <summary>Loads an interstitial.</summary>
    public void RequestInterstitial()
    {
        if (!LoomSettings.IsAdvertisementsEnabled() || isInterstitialRequestInQueue)
        {
            Info(isInterstitialRequestInQueue ? "AdMob: Interstitial request refused: another request is already in queue." : "AdMob: Interstitial request refused: advertisements are switched off.");
            return;
        }
        var unit = adUnits?.InterstitialId;
        if (string.IsNullOrEmpty(unit))
        {
            Error("Cannot show AdMob Interstitial ad: AdUnit is empty");
            return;
        }
        isInterstitialRequestInQueue = true;
        interstitialAd?.Destroy();
        interstitialAd = null;
        Info("AdMob: Requesting Interstitial Ad");
        InterstitialAd.Load(unit, CreateAdRequest(), (ad, error) =>
        {
            if (IsDestroyed)
                return;
            isInterstitialRequestInQueue = false;
            if (ad != null && error == null)
            {
                Info($"{prefix}Interstitial ad loaded with response : {ad.GetResponseInfo()}");
                interstitialAd = ad;
                OnInterstitialLoadSuccessEvent.Invoke();
                RegisterFullScreenCallbacks(ad, "Interstitial", OnInterstitialCloseEvent, () =>
                {
                    if (interstitialAd == ad)
                        interstitialAd = null;
                });
                return;
            }
            if (error != null)
                Error("AdMob: Interstitial ad failed to load an ad with error : " + error);
            else
                Error("AdMob: Unexpected error: Interstitial load event fired with null ad and null error.");
            OnInterstitialLoadFailedEvent.Invoke();
        });
    }

    // Interstitials and rewarded ads report the same callbacks; only the format's name differs in the logs.
    void RegisterFullScreenCallbacks(FullScreenAd ad, string format, AdListenerList closed, Action forget)
    {
        ad.OnAdPaid += value => Info($"{prefix}{format} ad paid ({value.Value} {value.CurrencyCode}).");
        ad.OnAdImpressionRecorded += () => Info($"AdMob: {format} ad recorded an impression.");
        ad.OnAdClicked += () => Info($"AdMob: {format} ad was clicked.");
        ad.OnAdFullScreenContentOpened += () => Info($"AdMob: {format} ad full screen content opened.");
        ad.OnAdFullScreenContentClosed += () =>
        {
            Info($"AdMob: {format} ad full screen content closed.");
            closed.Invoke();
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            // An ad that failed to show no longer counts as available.
            ad.Destroy();
            forget();
            Info($"{prefix}{format} ad failed to open full screen content with error : {error}");
        };
    }

    public void ShowInterstitial()
    {
        Info("AdMob: Showing Interstitial Ad.");
        OnInterstitialShowEvent.Invoke();
        interstitialAd?.Show();
    }

    // ---- rewarded -----------------------------------------------------------------------------------

    /// <summary>Loads a rewarded ad (whatever the advertisements switch says).</summary>
    public void RequestRewarded()
    {
        var unit = adUnits?.RewardedId;
        if (string.IsNullOrEmpty(unit))
        {
            Error("Cannot show AdMob Rewarded ad: AdUnit is empty");
            return;
        }
        if (isrewardedRequestInQueue)
        {
            Info("AdMob: Cannot show Rewarded ad, another request is already in queue.");
            return;
        }
        isrewardedRequestInQueue = true;
        rewardedAd?.Destroy();
        rewardedAd = null;
        Info("AdMob: Requesting Rewarded Ad");
        RewardedAd.Load(unit, CreateAdRequest(), (ad, error) =>
        {
            if (IsDestroyed)
                return;
            isrewardedRequestInQueue = false;
            if (ad != null && error == null)
            {
                Info($"{prefix}Rewarded ad loaded with response : {ad.GetResponseInfo()}");
                rewardedAd = ad;
                OnRewardedLoadSuccessEvent.Invoke();
                RegisterFullScreenCallbacks(ad, "Rewarded", OnRewardedCloseEvent, () =>
                {
                    if (rewardedAd == ad)
                        rewardedAd = null;
                });
                return;
            }
            if (error != null)
                Error("AdMob: Rewarded ad failed to load an ad with error : " + error.GetMessage());
            else
                Error("AdMob: Unexpected error: Rewarded load event fired with null ad and null error.");
            OnRewardedLoadFailedEvent.Invoke();
        });
    }

    /// <summary>Shows the rewarded ad; the reward is reported only when the kit says it was earned.</summary>
    public void ShowRewarded()
    {
        Info("AdMob: Showing Rewarded Ad.");
        OnRewardedShowEvent.Invoke();
        rewardedAd?.Show(reward =>
        {
            Info($"Rewarded ad granted a reward: {reward.Amount} {reward.Type}");
            OnRewardedCompleteEvent.Invoke();
        });
    }
}
