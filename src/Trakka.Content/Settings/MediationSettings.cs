using Trakka.Game.Core;
using Trakka.Game.Shared;
using Trakka.Platform.Kits.Analytics;
using Trakka.Platform.Kits.LevelPlay;
using Trakka.Platform.Kits.MobileAds;
using Trakka.Records;

namespace Trakka.Content.Settings;

/// <summary>
/// The mediation settings this game ships with, for runs without the server's configurations: its
/// own AdMob and LevelPlay ids and a two-network waterfall. The analytics keys are not shipped; they
/// come with the server's configurations.
/// </summary>
public static class MediationSettings
{
    const string AdMobPublisher = "ca-app-pub-4102416800000000";

    /// <summary>The consent platform's publisher code of this game.</summary>
    public const string ConsentPublisherCode = "p-TrkR4102Cmp01";

    public static MedleySettings CreateMedleySettings() => new()
    {
        enablePlugin = true,
        BundleIdentifier = GameSettings.BundleIdentifier,
        Brand = Brands.Alvio,
        Platform = Platforms.Google,
        AdDelay = 0.5f,
        TimerValue = 5f,
        MEDKEY_Google = "1f4c02a9d",
        MEDKEY_Amazon = "1f4c02c71",
        MEDKEY_Apple = "1f4c02b3e",
        AdmobIDs_Google = AdMob("2710052804", 1),
        AdmobIDs_Amazon = AdMob("2710052804", 1),
        AdmobIDs_Apple = AdMob("9318830152", 2),
        NetworkPriority = [Networks.ADMOB, Networks.IRONSOURCE],
        BannerSize = BannerSizes.SMART,
        BannerPosition = BannerPosition.BOTTOM,
        BannerWidth = 360,
        ChildDirected = false,
        MRECPosition = AdPosition.BottomLeft,
        Logs = true,
        Validation = false,
        TestMode = false,
        TestSuite = false,
        ConsentPublisherCode = ConsentPublisherCode,
    };

    static AdMobIDs AdMob(string app, int platform) => new($"{AdMobPublisher}~{app}")
    {
        AdUnits = new AdMobAdUnits
        {
            BannerId = $"{AdMobPublisher}/{platform}100410201",
            AppOpenId = $"{AdMobPublisher}/{platform}200410202",
            MrecId = $"{AdMobPublisher}/{platform}300410203",
            InterstitialId = $"{AdMobPublisher}/{platform}400410204",
            RewardedId = $"{AdMobPublisher}/{platform}500410205",
        },
    };

    /// <summary>The analytics client's settings: batches go to the game's own server, the core server (its collector path is fixed).</summary>
    public static AnalyticsSettings CreateAnalyticsSettings()
    {
        var settings = new AnalyticsSettings
        {
            CollectorUrl = SharedConstants.CORE_URL,
            MaxBatchSize = 50,
            SendInterval = 20f,
            MaxQueuedEvents = 2000,
            UseBuildNumberFromApp = true,
        };
        settings.ResetPlatforms("Android", "iOS", "Android");
        return settings;
    }
}
