using Trakka.Game.Shared;
using Trakka.Platform.Core;
using Trakka.Platform.Kits.Analytics;
using Trakka.Platform.Kits.LevelPlay;
using Trakka.Platform.Kits.MobileAds;
using Trakka.Platform.Rendering;
using Trakka.Platform.Services;
using Trakka.Records;
using PlatformLog = Trakka.Platform.Foundation.Log;

namespace Trakka.Game.Core;

/// <summary>The unit ids of the five AdMob formats.</summary>
[Serializable]
public sealed class AdMobAdUnits
{
    public string? BannerId;
    public string? AppOpenId;
    public string? MrecId;
    public string? InterstitialId;
    public string? RewardedId;
}

/// <summary>The AdMob application id with its unit ids.</summary>
[Serializable]
public sealed class AdMobIDs
{
    public string? AppID;
    public AdMobAdUnits? AdUnits;

    public AdMobIDs()
    {
    }

    public AdMobIDs(string? appId) => AppID = appId;
}

/// <summary>The analytics keys of one platform. The secret key is never logged.</summary>
[Serializable]
public sealed class GameAnalyticsIDs
{
    public string? GameKey;
    public string? SecretKey;

    public GameAnalyticsIDs()
    {
    }

    public GameAnalyticsIDs(string? gameKey, string? secretKey)
    {
        GameKey = gameKey;
        SecretKey = secretKey;
    }

    /// <inheritdoc/>
    public override string ToString() => $"GameKey {GameKey}, SecretKey {(string.IsNullOrEmpty(SecretKey) ? "missing" : "set")}";
}

/// <summary>Identifiers of a further analytics service; declared for completeness, held by no settings field.</summary>
[Serializable]
public sealed class ByteBrewIDs
{
    public string? GameId;
    public string? SDKKey;
}

/// <summary>
/// The mediation's settings: per store platform the LevelPlay key, the AdMob ids, the analytics
/// keys, the waterfall and the banner layout, and the switches for test mode, logs and checks. A
/// design-time asset at <see cref="ResourcePath"/>; at mediation start most of it is replaced by the
/// server's configurations (in memory only). Adapters read it only through the static getters,
/// always for the platform the build is set to.
/// </summary>
public sealed class MedleySettings : SettingsAsset
{
    public const string MedleySettingsAssetName = "MedleySettings";

    /// <summary>Resource path of the settings asset.</summary>
    public const string ResourcePath = "TamberGames/Medley/" + MedleySettingsAssetName;

    public static string Medley_Version = "8.1";

    const string LogHead = "<b><color=#65BF89FF>Medley:</color></b> ";

    static MedleySettings? instance;
    static MedleySettings missingAsset = new();

    // Run time: the server's ids and configurations.
    public AdIds? Google_IDs;
    public AdIds? Amazon_IDs;
    public AdIds? Apple_IDs;
    public AdConfig config_Google = new();
    public AdConfig config_Apple = new();
    public AdConfig config_Amazon = new();

    // Design time.
    public bool enablePlugin;
    public string? UserSignature;
    public string? BundleIdentifier;
    public Brands Brand = Brands.Alvio;
    public Platforms Platform = Platforms.Google;
    public float AdDelay = 0.5f;
    public float TimerValue = 5f;
    public string? MEDKEY_Google;
    public string? MEDKEY_Amazon;
    public string? MEDKEY_Apple;
    public AdMobIDs? AdmobIDs_Google;
    public AdMobIDs? AdmobIDs_Amazon;
    public AdMobIDs? AdmobIDs_Apple;
    public string? FacebookAppId;
    public GameAnalyticsIDs? GameAnalyticsIDs_Google;
    public GameAnalyticsIDs? GameAnalyticsIDs_Amazon;
    public GameAnalyticsIDs? GameAnalyticsIDs_Apple;
    public List<Networks> NetworkPriority = [];
    public BannerSizes BannerSize = BannerSizes.SMART;
    public BannerPosition BannerPosition = BannerPosition.BOTTOM;
    public int BannerWidth = 360;
    public bool ChildDirected;
    public AdPosition MRECPosition = AdPosition.BottomLeft;
    public bool Logs;
    public bool Validation;
    public bool TestMode;
    public bool TestSuite;

    /// <summary>LevelPlay's published demo application key for Android builds (test mode).</summary>
    public string DemoKey_Android = LevelPlayKit.AndroidDemoAppKey;

    /// <summary>LevelPlay's published demo application key for iOS builds (test mode).</summary>
    public string DemoKey_iOS = LevelPlayKit.IosDemoAppKey;

    /// <summary>The consent platform's publisher code of this game (15 characters issued by the platform).</summary>
    public string? ConsentPublisherCode;

    /// <summary>
    /// The loaded asset. A read while there is no asset reports the missing asset and answers null;
    /// the getters then work on defaults (no ids, an empty waterfall).
    /// </summary>
    public static MedleySettings? Instance
    {
        get
        {
            if (instance != null)
                return instance;
            instance = Resources.Load<MedleySettings>(ResourcePath);
            if (instance == null)
                ShowError("Medley: MedleySettings asset file does not exist. Please setup MedleySettings properly !");
            return instance;
        }
        set => instance = value;
    }

    static MedleySettings Current => Instance ?? missingAsset;

    // ---- log functions ----------------------------------------------------------------------

    /// <summary>An error line with the mediation's head, whatever the log switches say.</summary>
    public static void ShowError(string message) => PlatformLog.Error(LogHead + message);

    /// <summary>A warning line with the mediation's head, whatever the log switches say.</summary>
    public static void ShowWarning(string message) => PlatformLog.Warning(LogHead + message);

    /// <summary>The editor's highlight colour of a folder: green when it exists, else white.</summary>
    public static Color GetHighlightColorForDirectory(string? path) => HighlightColor(path != null && Directory.Exists(path));

    /// <summary>The editor's highlight colour of a file: green when it exists, else white.</summary>
    public static Color GetHighlightColorForFile(string? path) => HighlightColor(path != null && File.Exists(path));

    // Hue 0.3, saturation 0.8, value 0.8.
    static Color HighlightColor(bool exists) => exists ? Color.FromFloats(0.288f, 0.8f, 0.16f) : Color.White;

    // ---- getters ------------------------------------------------------------------------------

    public static string? GetSignature() => Current.UserSignature;

    public static Brands GetBrand() => Current.Brand;

    public static Platforms GetPlatform() => Current.Platform;

    public static bool GetTestMode() => Current.TestMode;

    public static bool GetTestSuite() => Current.TestSuite;

    public static bool GetLogs() => Current.Logs;

    public static bool GetValidation() => Current.Validation;

    public static float GetAdTimer() => Current.TimerValue;

    public static float GetAdDelay() => Current.AdDelay;

    public static bool IsChildDirected() => Current.ChildDirected;

    /// <summary>The waterfall list itself (not a copy).</summary>
    public static List<Networks> GetNetworkPriority() => Current.NetworkPriority;

    public static string? GetMediationKey_Google() => Current.MEDKEY_Google;

    public static string? GetMediationKey_Apple() => Current.MEDKEY_Apple;

    public static string GetDemoKey_Android() => Current.DemoKey_Android;

    public static string GetDemoKey_iOS() => Current.DemoKey_iOS;

    public static string? GetConsentPublisherCode() => Current.ConsentPublisherCode;

    /// <summary>The AdMob record of the platform: Google's for Google and Amazon builds, Apple's for Apple builds, none for UDP.</summary>
    static AdMobIDs? AdMobRecord()
    {
        var settings = Current;
        return settings.Platform switch
        {
            Platforms.Google or Platforms.Amazon => settings.AdmobIDs_Google,
            Platforms.Apple => settings.AdmobIDs_Apple,
            _ => null,
        };
    }

    public static string? GetAdmobAppId() => AdMobRecord()?.AppID;

    /// <summary>The AdMob units of the platform (the settings' own record), or null.</summary>
    public static AdMobAdUnits? GetAdmobAdUnits() => AdMobRecord()?.AdUnits;

    /// <summary>The LevelPlay banner size; the smart size (and any value that names no size) is adaptive.</summary>
    public static LevelPlayBannerSize GetBannerSize()
    {
        switch (Current.BannerSize)
        {
            case BannerSizes.LARGE:
                return LevelPlayBannerSize.LARGE;
            case BannerSizes.RECTANGLE:
                return LevelPlayBannerSize.RECTANGLE;
            case BannerSizes.BANNER:
                return LevelPlayBannerSize.BANNER;
            default:
                var smart = LevelPlayBannerSize.SMART;
                smart.SetAdaptive(true);
                return smart;
        }
    }

    public static int GetBannerWidth() => Current.BannerWidth;

    public static BannerPosition GetBannerPosition() => Current.BannerPosition;

    public static AdPosition GetMRECBannerPosition() => Current.MRECPosition;

    /// <summary>The kit's advertisements switch.</summary>
    public static bool IsAdvertisementsEnabled() => LoomSettings.IsAdvertisementsEnabled();

    // ---- setters ------------------------------------------------------------------------------

    public static void SetBrand(Brands brand) => Current.Brand = brand;

    public static void SetPlatform(Platforms platform) => Current.Platform = platform;

    public static void SetLogs(bool logs) => Current.Logs = logs;

    public static void SetTestMode(bool testMode) => Current.TestMode = testMode;

    public static void SetValidation(bool validation) => Current.Validation = validation;

    /// <summary>Stores the timer value, only when <paramref name="platform"/> is the build's platform.</summary>
    public static void SetAdTimer(float timer, Platforms platform)
    {
        if (platform == Current.Platform)
            Current.TimerValue = timer;
    }

    /// <summary>Stores signature, brand and platform; the stage "testing" turns logs, validation and test mode on, "production" off.</summary>
    public static void SetBuildTimeParameters(string? signature, Brands brand, Platforms platform, string? buildStage)
    {
        var settings = Current;
        settings.UserSignature = signature;
        settings.Brand = brand;
        settings.Platform = platform;
        var on = buildStage switch
        {
            "testing" => true,
            "production" => false,
            _ => (bool?)null,
        };
        if (on is not { } value)
            return;
        settings.Logs = value;
        settings.Validation = value;
        settings.TestMode = value;
    }

    // ---- server import --------------------------------------------------------------------------

    /// <summary>Takes the server's configurations: each entry into the slot of its platform (a later one replaces an earlier), then the ids and values.</summary>
    public static void SetMediationDataFromServer(List<AdConfig>? adConfigs)
    {
        var settings = Current;
        settings.config_Google = new AdConfig();
        settings.config_Apple = new AdConfig();
        settings.config_Amazon = new AdConfig();
        foreach (var config in adConfigs ?? [])
        {
            switch (ConfigLookup.SlotOf(config))
            {
                case Platforms.Google:
                    settings.config_Google = config;
                    settings.Google_IDs = config.AdIds;
                    break;
                case Platforms.Apple:
                    settings.config_Apple = config;
                    settings.Apple_IDs = config.AdIds;
                    break;
                case Platforms.Amazon:
                    settings.config_Amazon = config;
                    settings.Amazon_IDs = config.AdIds;
                    break;
            }
        }
        SetMediationIDs();
    }

    /// <summary>Copies the server's ids into the keys, the AdMob records and the analytics slots, then the waterfall, banner and timer values.</summary>
    public static void SetMediationIDs()
    {
        var settings = Current;
        var analytics = AnalyticsSettings.Instance;
        // Slot 0 serves Google builds, slot 1 Apple builds, slot 2 Amazon builds.
        analytics.ResetPlatforms("Android", "iOS", "Android");
        analytics.UseBuildNumberFromApp = true;

        if (settings.Google_IDs is { } google)
        {
            if (google.ISKey != null)
                settings.MEDKEY_Google = google.ISKey.Trim();
            settings.AdmobIDs_Google = AdMobFrom(google) ?? settings.AdmobIDs_Google;
            settings.GameAnalyticsIDs_Google = AnalyticsFrom(google, analytics, 0) ?? settings.GameAnalyticsIDs_Google;
        }
        if (settings.Amazon_IDs is { } amazon)
        {
            if (!string.IsNullOrWhiteSpace(amazon.ISKey))
                settings.MEDKEY_Amazon = amazon.ISKey.Trim();
            settings.AdmobIDs_Amazon = AdMobFrom(amazon) ?? settings.AdmobIDs_Amazon;
            settings.GameAnalyticsIDs_Amazon = AnalyticsFrom(amazon, analytics, 2) ?? settings.GameAnalyticsIDs_Amazon;
        }
        if (settings.Apple_IDs is { } apple)
        {
            if (!string.IsNullOrWhiteSpace(apple.ISKey))
                settings.MEDKEY_Apple = apple.ISKey.Trim();
            settings.AdmobIDs_Apple = AdMobFrom(apple) ?? settings.AdmobIDs_Apple;
            settings.GameAnalyticsIDs_Apple = AnalyticsFrom(apple, analytics, 1) ?? settings.GameAnalyticsIDs_Apple;
        }
        SetNetworkPriority();
        SetBannerValues();
        SetTimerValue();
    }

    static AdMobIDs? AdMobFrom(AdIds ids)
    {
        if (string.IsNullOrEmpty(ids.AdmobAppId))
            return null;
        return new AdMobIDs(ids.AdmobAppId.Trim())
        {
            AdUnits = new AdMobAdUnits
            {
                AppOpenId = ids.AdmobAppOpenid,
                BannerId = ids.AdmobBannerId,
                MrecId = ids.AdmobMrecid,
                InterstitialId = ids.AdmobInterstitialid,
                RewardedId = ids.AdmobRewardedid,
            },
        };
    }

    static GameAnalyticsIDs? AnalyticsFrom(AdIds ids, AnalyticsSettings analytics, int slot)
    {
        if (string.IsNullOrEmpty(ids.GAGameKey) && string.IsNullOrEmpty(ids.GASecretKey))
            return null;
        var keys = new GameAnalyticsIDs((ids.GAGameKey ?? "").Trim(), (ids.GASecretKey ?? "").Trim());
        analytics.SetKeys(slot, keys.GameKey, keys.SecretKey);
        return keys;
    }

    /// <summary>The server configuration of the build's platform (none for UDP).</summary>
    static ConfigData? PlatformConfigData()
    {
        var settings = Current;
        return settings.Platform switch
        {
            Platforms.Google => settings.config_Google.ConfigData,
            Platforms.Apple => settings.config_Apple.ConfigData,
            Platforms.Amazon => settings.config_Amazon.ConfigData,
            _ => null,
        };
    }

    /// <summary>Takes the waterfall from the platform's configuration; a text that does not decode keeps the current one.</summary>
    public static void SetNetworkPriority()
    {
        if (PlatformConfigData() is { } data && ConfigLookup.TryDecodeNetworkPriority(data.NetworkPriority, out var networks))
            Current.NetworkPriority = networks;
    }

    /// <summary>Takes the banner size, banner edge and MREC anchor from the platform's configuration, as they are.</summary>
    public static void SetBannerValues()
    {
        if (PlatformConfigData() is not { } data)
            return;
        var settings = Current;
        settings.BannerSize = (BannerSizes)data.BannerSize;
        settings.BannerPosition = (BannerPosition)data.BannerPosition;
        settings.MRECPosition = (AdPosition)data.MRECPosition;
    }

    /// <summary>Takes the timer value from the platform's configuration.</summary>
    public static void SetTimerValue()
    {
        if (PlatformConfigData() is { } data)
            Current.TimerValue = data.AdTimer;
    }

    /// <summary>Forgets the loaded settings (tests).</summary>
    internal static void ResetForTests()
    {
        instance = null;
        missingAsset = new MedleySettings();
    }
}
