using Trakka.Game.Core;
using Trakka.Game.Analytics;
using Trakka.Game.Consent;
using Trakka.Game.Shared;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Kits.LevelPlay;
using Trakka.Records;

namespace Trakka.Game.Ads;

/// <summary>
/// The run-long ad mediation object. <see cref="Initialize"/> runs the consent gate first; when
/// consent handling reports finished, <see cref="StartMediation"/> starts AdMob, the cross-promotion
/// service, LevelPlay (only with a mediation key) and analytics, in that order. The core walks the
/// waterfall of the settings for every format and turns the networks' reports into process-wide
/// events. Screens never call it directly: they go through <see cref="AdsManager"/>. The adapters,
/// the consent coordinator, the cross-promotion service and the analytics sink are components on the
/// same object and live as long as it does.
/// </summary>
public sealed partial class Medley : SingletonPersistent<Medley>
{
    /// <summary>Name of the object that carries the mediation.</summary>
    public const string ObjectName = "Medley";

    /// <summary>Seconds of game time before a waterfall that ran out starts again from the top.</summary>
    public const float WaterfallRestartDelay = 15f;

    public string? MED_KEY;
    public bool ConsentState;
    public bool isInitiated;
    public bool isInitialized;
    public float adTimer;
    public Medley_PrivacyConsent? _Privacy;
    public Medley_AppTracking? _AppTracking;
    public Medley_IronSource? _IronSource;
    public Medley_AdMob? _AdMob;
    public Medley_TamberAds? _TamberAds;
    public Medley_GameAnalytics? _GameAnalytics;
    public int networkCounter;
    public int bannerPriorityIndex;
    public int interstitialPriorityIndex;
    public int rewardedPriorityIndex;
    public List<AdConfig>? adConfigs;
    public List<CampaignData>? campaignsData;

    public Medley_AdMob? AdMob
    {
        get => _AdMob;
        set => _AdMob = value;
    }

    public List<CampaignData>? CampaignsData
    {
        get => campaignsData;
        set => campaignsData = value;
    }

    public bool GetConsentState
    {
        get => ConsentState;
        set => ConsentState = value;
    }

    /// <summary>Creates the mediation object when the running game has none (the game manager calls this at start-up).</summary>
    public static Medley Create()
    {
        var existing = Instance ?? Objects.FindFirst<Medley>(includeInactive: true);
        if (existing.IsAlive())
            return existing;
        return new GameObject(ObjectName).AddComponent<Medley>();
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        Medley_PrivacyConsent.OnInitialized -= StartMediation;
    }

    static void Info(string message) => SharedUtils.Log(message, MessageSource.Medley, MessageTypes.Info);

    static void Warning(string message) => SharedUtils.Log(message, MessageSource.Medley, MessageTypes.Warning);

    // ---- start-up -----------------------------------------------------------------------------

    /// <summary>
    /// The boot flow's entry point, with the server's ad configurations and campaigns (either may be
    /// null). The first call starts the consent gate; later calls only replace the stored lists.
    /// </summary>
    public void Initialize(List<AdConfig>? config, List<CampaignData>? campaign)
    {
        Info("Initializing Medley plugin !");
        adConfigs = config;
        campaignsData = campaign;
        if (isInitiated || GetComponent<Medley_PrivacyConsent>() != null)
            return;
        Medley_PrivacyConsent.OnInitialized += StartMediation;
        _Privacy = GameObject.AddComponent<Medley_PrivacyConsent>();
        _Privacy.Initialize();
    }

    /// <summary>True once the networks have started and every waterfall network has reported ready.</summary>
    public bool IsInitialized() => isInitiated && isInitialized;

    /// <summary>Starts the networks; runs when consent handling has finished.</summary>
    public void StartMediation()
    {
        if (isInitiated)
            return;
        Medley_PrivacyConsent.OnInitialized -= StartMediation;
        Time.TimeScale = 1f;
        isInitiated = true;
        Info("Initializing Mediation !");
        if (adConfigs != null)
        {
            Info("Overriding data from server !");
            MedleySettings.SetMediationDataFromServer(adConfigs);
            MedleySettings.SetTestMode(SharedUtils.TestAds);
            MedleySettings.SetLogs(SharedUtils.EnableLogs);
        }
        else
        {
            Info("No data present on server. Reverting to default settings !");
            MedleySettings.SetTestMode(false);
            MedleySettings.SetLogs(false);
        }
        MedleySettings.SetValidation(false);
        SetMediationKeys();
        adTimer = MedleySettings.GetAdTimer();
        StartAppTracking();
    }

    void SetMediationKeys()
    {
        var testMode = MedleySettings.GetTestMode();
        MED_KEY = MedleySettings.GetPlatform() == Platforms.Apple
            ? testMode ? MedleySettings.GetDemoKey_iOS() : MedleySettings.GetMediationKey_Apple()
            : testMode ? MedleySettings.GetDemoKey_Android() : MedleySettings.GetMediationKey_Google();
        if (testMode && MedleySettings.GetTestSuite())
        {
            MedleySettings.SetValidation(true);
            LevelPlayKit.SetMetaData("is_test_suite", "enable");
        }
    }

    void StartAppTracking()
    {
        // The desktop build plays the Android part: there is no app-tracking authorisation to ask for.
        Info("Platform is Android. AppTracking behavior is not needed !");
        StartNetworks();
    }

    /// <summary>Continuation for platforms that ask for app-tracking authorisation: 0 not asked, 1 authorised, 2 denied, 3 restricted.</summary>
    public void OnAppTrackingComplete(int state)
    {
        Time.TimeScale = 1f;
        switch (state)
        {
            case 0:
                Info("User has not yet been asked for AppTracking !");
                break;
            case 1:
                Info("User authorized AppTracking !");
                break;
            case 2:
                Info("User denied AppTracking !");
                break;
            case 3:
                Info("User restricted AppTracking !");
                break;
        }
        StartNetworks();
    }

    void StartNetworks()
    {
        InitializeNetworks();
        InitializeMediation();
        InitializeAnalytics();
    }

    void InitializeNetworks()
    {
        Info("Initializing Networks !");
        if (GetComponent<Medley_AdMob>() == null)
        {
            _AdMob = GameObject.AddComponent<Medley_AdMob>();
            _AdMob.OnNetworkInitializeSuccess.AddListener(() =>
            {
                Info("AdMob Network Initialized !");
                NetworkInitialized();
            });
            _AdMob.Initialize();
        }
        if (GetComponent<Medley_TamberAds>() == null)
        {
            _TamberAds = GameObject.AddComponent<Medley_TamberAds>();
            _TamberAds.Initialize(campaignsData);
        }
    }

    void InitializeMediation()
    {
        SetGDPRConsentState();
        if (string.IsNullOrEmpty(MED_KEY))
        {
            Info("Mediation key is empty. Aborting initialization ! Please check if mediation keys exist on server.");
            return;
        }
        _IronSource = GameObject.AddComponent<Medley_IronSource>();
        _IronSource.OnNetworkInitializeSuccess.AddListener(() =>
        {
            Info("IronSource Network Initialized !");
            NetworkInitialized();
        });
        _IronSource.Initialize(MED_KEY);
    }

    /// <summary>Consent counts only when the stored state is 1 (or was never stored).</summary>
    internal void SetGDPRConsentState() =>
        ConsentState = !Preferences.HasKey(Medley_PrivacyConsent.ConsentStateKey) || Preferences.GetInt(Medley_PrivacyConsent.ConsentStateKey) == 1;

    void InitializeAnalytics()
    {
        Info("Initializing Analytics !");
        if (GetComponent<Medley_GameAnalytics>() != null)
            return;
        _GameAnalytics = GameObject.AddComponent<Medley_GameAnalytics>();
        _GameAnalytics.Initialize();
    }

    void NetworkInitialized()
    {
        networkCounter++;
        var count = MedleySettings.GetNetworkPriority().Count;
        if (networkCounter != count)
            return;
        Info($"All {count} netowrks have been initialized successfully !");
        isInitialized = true;
        OnNetworksInitializeEvent?.Invoke();
        RequestInterstitial(0);
        RequestRewarded(0);
    }

    // ---- consent --------------------------------------------------------------------------------

    /// <summary>True when the consent platform said that GDPR applies (false without a consent coordinator).</summary>
    public bool IsConsentRequired() => _Privacy.IsAlive() && _Privacy.IsConsentRequired();

    /// <summary>The IAB TCF consent string, or null without a consent coordinator.</summary>
    public string? GetTCFConsentString() => _Privacy.IsAlive() ? _Privacy.GetTCFString() : null;

    /// <summary>Shows the consent form again (the main menu's privacy button).</summary>
    public void ShowConsentDialogue()
    {
        if (_Privacy.IsAlive())
            _Privacy.ShowConsent();
    }

    // ---- app-open relays --------------------------------------------------------------------------

    public void AppOpenFailedToLoad() => OnAppOpenLoadFailedEvent?.Invoke();

    public void AppOpenClosed() => OnAppOpenClosedEvent?.Invoke();

    // ---- spotlight --------------------------------------------------------------------------------

    /// <summary>True when a spotlight is ready; otherwise asks the service to prepare one and answers false.</summary>
    public bool IsSpotlightAdAvailable()
    {
        if (!_TamberAds.IsAlive())
            return false;
        if (_TamberAds.IsSpotlightAdAvailable)
            return true;
        _TamberAds.RequestSpotlightAd();
        return false;
    }

    /// <summary>Shows a ready spotlight, otherwise asks the service to prepare one.</summary>
    public void ShowSpotlightAd()
    {
        if (!_TamberAds.IsAlive())
            return;
        if (_TamberAds.IsSpotlightAdAvailable)
            _TamberAds.ShowSpotlightAd();
        else
            _TamberAds.RequestSpotlightAd();
    }

    public void HideSpotlightAd()
    {
        if (_TamberAds.IsAlive())
            _TamberAds.HideSpotlightAd();
    }

    public void SpotlightAdLoaded() => OnSpotlightAdLoadSuccessEvent?.Invoke();

    public void SpotlightAdShown() => OnSpotlightAdShownEvent?.Invoke();

    public void SpotlightAdHidden() => OnSpotlightAdHideEvent?.Invoke();

    // ---- analytics ----------------------------------------------------------------------------------

    public void DesignEvent(string EventName)
    {
        if (_GameAnalytics.IsAlive())
            _GameAnalytics.DesignEvent(EventName);
    }

    public void ProgressionStart(string EventName, int Index)
    {
        if (_GameAnalytics.IsAlive())
            _GameAnalytics.ProgressionStart(EventName, Index);
    }

    public void ProgressionComplete(string EventName, int Index)
    {
        if (_GameAnalytics.IsAlive())
            _GameAnalytics.ProgressionComplete(EventName, Index);
    }

    public void ProgressionFail(string EventName, int Index)
    {
        if (_GameAnalytics.IsAlive())
            _GameAnalytics.ProgressionFail(EventName, Index);
    }

    public void ResourceAddedEvent(string Currency, float Amount, string ResourceType, string ItemId)
    {
        if (_GameAnalytics.IsAlive())
            _GameAnalytics.ResourceAddedEvent(Currency, Amount, ResourceType, ItemId);
    }

    public void ResourceSpentEvent(string Currency, float Amount, string ResourceType, string ItemId)
    {
        if (_GameAnalytics.IsAlive())
            _GameAnalytics.ResourceSpentEvent(Currency, Amount, ResourceType, ItemId);
    }

    public void TamberAdDisplayed(string appName)
    {
        if (_GameAnalytics.IsAlive())
            _GameAnalytics.TamberAdDisplayed(appName);
    }

    public void TamberAdClicked(string appName)
    {
        if (_GameAnalytics.IsAlive())
            _GameAnalytics.TamberAdClicked(appName);
    }

    /// <summary>Impression data of the mediation; not forwarded anywhere.</summary>
    public void IronsourceImpressionDataEvent(LevelPlayImpressionData impressionData)
    {
    }
}
