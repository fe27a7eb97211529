namespace Trakka.Platform.Kits.MobileAds;

/// <summary>
/// Stand-in for a mobile-ads kit on the desktop: start-up with a completion callback, the request
/// configuration, and the loading of banners, medium rectangles, interstitials, rewarded and
/// app-open ads, all drawn as in-window overlays. Fill and latency follow <see cref="Behaviour"/>;
/// units of the published test publisher (<see cref="TestPublisherPrefix"/>) always fill and show
/// as test ads. Every callback runs on the main thread, in the kit's frame system.
/// </summary>
public static class MobileAds
{
    /// <summary>Ad units of this publisher are the kit's published test units.</summary>
    public const string TestPublisherPrefix = "ca-app-pub-3940256099942544/";

    /// <summary>The network name shown on the kit's ads and in its response information.</summary>
    public const string NetworkName = "AdMob";

    static int creativeSequence;
    static int responseSequence;

    /// <summary>Fill, latency and timing of the kit; tests replace it.</summary>
    public static AdKitBehaviour Behaviour { get; set; } = new();

    /// <summary>The configuration every request is made with.</summary>
    public static RequestConfiguration RequestConfiguration { get; private set; } = new();

    /// <summary>True once the start-up has completed.</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>True between the start call and its completion.</summary>
    public static bool IsInitializing { get; private set; }

    /// <summary>The full-screen ad on screen, or null.</summary>
    public static FullScreenAdSurface? CurrentFullScreenAd { get; internal set; }

    /// <summary>Sets the configuration of later requests (the child-directed tag among others).</summary>
    public static void SetRequestConfiguration(RequestConfiguration configuration) =>
        RequestConfiguration = configuration ?? new RequestConfiguration();

    /// <summary>Starts the kit; <paramref name="onComplete"/> runs once it is ready (at once in a later frame when it already is).</summary>
    public static void Initialize(Action<InitializationStatus>? onComplete)
    {
        if (IsInitialized)
        {
            KitRuntime.NextFrame(() => onComplete?.Invoke(new InitializationStatus(true, "Already initialized.")));
            return;
        }
        IsInitializing = true;
        KitRuntime.After(Behaviour.InitializationLatency, Behaviour.LatencyOnGameTime, () =>
        {
            IsInitializing = false;
            IsInitialized = true;
            onComplete?.Invoke(new InitializationStatus(true, "Ready."));
        });
    }

    /// <summary>True for the published test units, which always fill.</summary>
    public static bool IsTestUnit(string? adUnitId) =>
        adUnitId != null && adUnitId.StartsWith(TestPublisherPrefix, StringComparison.Ordinal);

    internal static AdCreative NextCreative(string adUnitId) => AdCreative.For(creativeSequence++, IsTestUnit(adUnitId), NetworkName);

    internal static ResponseInfo NextResponse(string adUnitId) => new($"standin-{++responseSequence:D6}", adUnitId, "StandInMobileAdsAdapter");

    /// <summary>
    /// Decides one load of <paramref name="adUnitId"/> and calls <paramref name="completed"/> after the
    /// load latency with the response, or with the error. An empty unit id fails at once (in the next frame).
    /// </summary>
    internal static void Load(string? adUnitId, Action<ResponseInfo?, LoadAdError?> completed)
    {
        if (string.IsNullOrWhiteSpace(adUnitId))
        {
            KitRuntime.NextFrame(() => completed(null, new LoadAdError(1, "Invalid request: the ad unit id is empty.", null)));
            return;
        }
        var decision = Behaviour.DecideLoad(adUnitId, IsTestUnit(adUnitId));
        KitRuntime.After(decision.Latency, Behaviour.LatencyOnGameTime, () =>
        {
            var response = NextResponse(adUnitId);
            if (decision.Fill)
                completed(response, null);
            else
                completed(null, new LoadAdError(decision.ErrorCode, decision.ErrorMessage, response));
        });
    }

    /// <summary>Puts the kit back to its state before start-up (tests).</summary>
    internal static void ResetForTests()
    {
        Behaviour = new AdKitBehaviour();
        RequestConfiguration = new RequestConfiguration();
        IsInitialized = false;
        IsInitializing = false;
        CurrentFullScreenAd?.Dismiss();
        CurrentFullScreenAd = null;
        creativeSequence = 0;
        responseSequence = 0;
        BannerView.ResetForTests();
        AppStateEventNotifier.ResetForTests();
    }
}

/// <summary>How the kit's start-up ended.</summary>
public sealed record InitializationStatus(bool IsReady, string Description);

/// <summary>Whether ad requests are to be treated as directed at children.</summary>
public enum TagForChildDirectedTreatment
{
    Unspecified = -1,
    False = 0,
    True = 1,
}

/// <summary>The configuration every ad request is made with.</summary>
public sealed class RequestConfiguration
{
    /// <summary>Whether requests are child-directed; the stand-in serves only its family-safe house ads either way.</summary>
    public TagForChildDirectedTreatment TagForChildDirectedTreatment { get; set; } = TagForChildDirectedTreatment.Unspecified;
}
