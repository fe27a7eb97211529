using Trakka.Content.Settings;
using Trakka.Game.Ads;
using Trakka.Game.Consent;
using Trakka.Game.Core;
using Trakka.Game.Shared;
using Trakka.Platform.Foundation;
using Trakka.Platform.Kits;
using Trakka.Platform.Kits.Consent;
using Trakka.Platform.Kits.LevelPlay;
using Trakka.Platform.Kits.MobileAds;
using Trakka.Platform.Services;
using Trakka.Records;

namespace Trakka.Tests.Ads;

/// <summary>
/// An engine test with the mediation's world at rest: the kit stand-ins, the mediation's events,
/// settings and singletons reset; the HTTP service replaced by <see cref="Http"/>; the shipped
/// settings registered. Helpers build a settings pair and start the mediation up to a chosen point.
/// </summary>
public abstract class MediationTest : EngineTest
{
    readonly IHttpService realHttp = Trakka.Platform.Services.Http.Service;
    readonly ILinkOpener realLinks = Links.Opener;

    protected MediationTest()
    {
        ResetStatics();
        SettingsCatalog.Register();
        Trakka.Platform.Services.Http.Service = Http;
        Links.Opener = LinkOpener;
        // Tests start past consent unless they are about it.
        ConsentPlatform.Settings.Region = ConsentRegion.Elsewhere;
    }

    /// <summary>The fake network.</summary>
    protected FakeHttp Http { get; } = new();

    /// <summary>The links the game asked to open.</summary>
    protected RecordingLinkOpener LinkOpener { get; } = new();

    static void ResetStatics()
    {
        KitRuntime.ResetForTests();
        SharedUtils.ResetForTests();
        LoomSettings.ResetForTests();
        MedleySettings.ResetForTests();
        Medley.ResetForTests();
        Medley.ResetEventsForTests();
        Medley_PrivacyConsent.ResetForTests();
        Medley_InMobiChoice.ResetForTests();
        Medley_AppTracking.ResetForTests();
    }

    public override void Dispose()
    {
        ResetStatics();
        SettingsCatalog.Register();
        Trakka.Platform.Services.Http.Service = realHttp;
        Links.Opener = realLinks;
        base.Dispose();
    }

    /// <summary>
    /// Registers kit and mediation settings for this test: advertisements on, logs on, test ads off, the waterfall
    /// given, the shipped ids, and whatever <paramref name="loom"/> and <paramref name="medley"/> change.
    /// </summary>
    protected void UseSettings(Networks[] waterfall, Action<LoomSettings>? loom = null, Action<MedleySettings>? medley = null)
    {
        Resources.Register(LoomSettings.ResourcePath, () =>
        {
            var settings = GameSettings.CreateLoomSettings();
            settings.EnableAdvertisements = true;
            settings.EnableLogs = true;
            // Test units always fill: tests that want failures run outside test mode.
            settings.EnableTestAds = false;
            loom?.Invoke(settings);
            return settings;
        });
        Resources.Register(MedleySettings.ResourcePath, () =>
        {
            var settings = MediationSettings.CreateMedleySettings();
            settings.NetworkPriority = [.. waterfall];
            medley?.Invoke(settings);
            return settings;
        });
        LoomSettings.ResetForTests();
        MedleySettings.ResetForTests();
        LoomSettings.OverrideSharedData();
    }

    /// <summary>Creates the mediation object and starts it without server data (design-time settings, test mode off).</summary>
    protected Medley CreateMedley(List<AdConfig>? configs = null, List<CampaignData>? campaigns = null)
    {
        var medley = Medley.Create();
        medley.Initialize(configs, campaigns);
        return medley;
    }

    /// <summary>Runs frames until the mediation reports ready (fails the test otherwise).</summary>
    protected void RunUntilReady(Medley medley) => Assert.True(Host.RunUntil(medley.IsInitialized, 600), "the mediation never became ready");

    /// <summary>Starts the mediation without server data, waits until it is ready, and closes the cold-start app-open ad.</summary>
    protected Medley StartReady(List<AdConfig>? configs = null, List<CampaignData>? campaigns = null)
    {
        var medley = CreateMedley(configs, campaigns);
        RunUntilReady(medley);
        Host.RunSeconds(1.5f);
        CloseFullScreenAd();
        return medley;
    }

    /// <summary>Closes whatever full-screen ad is on screen, as the player would.</summary>
    protected void CloseFullScreenAd()
    {
        MobileAds.CurrentFullScreenAd?.PressClose();
        LevelPlayKit.CurrentFullScreenAd?.PressClose();
        Host.Step();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (fails the test after a minute of frames).</summary>
    protected void RunUntil(Func<bool> condition, string what) => Assert.True(Host.RunUntil(condition, 3600), what);

    /// <summary>The window loses the focus and gets it back (the app goes to the background and returns).</summary>
    protected void LeaveAndReturn()
    {
        Host.Devices.HasFocus = false;
        Host.Step();
        Host.Devices.HasFocus = true;
        Host.Step();
    }

    /// <summary>A server configuration for the Google platform with the shipped ids and the given waterfall.</summary>
    protected static AdConfig GoogleConfig(string waterfall, Action<AdIds>? ids = null, int bannerPosition = 2, int mrecPosition = 4)
    {
        var adIds = new AdIds
        {
            ISKey = "1f4c02a9d",
            AdmobAppId = "ca-app-pub-4102416800000000~2710052804",
            AdmobAppOpenid = "ca-app-pub-4102416800000000/1200410202",
            AdmobBannerId = "ca-app-pub-4102416800000000/1100410201",
            AdmobMrecid = "ca-app-pub-4102416800000000/1300410203",
            AdmobInterstitialid = "ca-app-pub-4102416800000000/1400410204",
            AdmobRewardedid = "ca-app-pub-4102416800000000/1500410205",
        };
        ids?.Invoke(adIds);
        return new AdConfig
        {
            Platform = "Google",
            AdIds = adIds,
            ConfigData = new ConfigData { AdTimer = 5, NetworkPriority = waterfall, BannerSize = 4, BannerPosition = bannerPosition, MRECPosition = mrecPosition },
        };
    }

    /// <summary>The AdMob unit id the mediation uses for a format of the running platform.</summary>
    protected static string AdMobUnit(Func<AdMobAdUnits, string?> pick) => pick(MedleySettings.GetAdmobAdUnits()!)!;

    /// <summary>Lines logged at <paramref name="level"/> that contain <paramref name="text"/>.</summary>
    protected int CountLogged(string text, LogLevel level = LogLevel.Info) => Messages(level).Count(m => m.Contains(text, StringComparison.Ordinal));

    /// <summary>Counts the raisings of a static event while the test runs.</summary>
    protected static Func<int> Count(Action<Action> subscribe)
    {
        var count = 0;
        subscribe(() => count++);
        return () => count;
    }
}

/// <summary>Keeps the links the game opened instead of opening them.</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    public List<Uri> Opened { get; } = [];

    public bool Open(Uri uri)
    {
        Opened.Add(uri);
        return true;
    }
}
