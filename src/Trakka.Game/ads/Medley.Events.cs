namespace Trakka.Game.Ads;

// The mediation's process-wide events. Field-like events add and remove subscribers with a
// compare-and-swap of the delegate list, so subscribing from another thread loses no subscriber;
// they are raised on the main thread only.
public sealed partial class Medley
{
    /// <summary>The last waterfall network has reported ready (once).</summary>
    public static event Action? OnNetworksInitializeEvent;

    /// <summary>Never raised; kept for subscribers.</summary>
#pragma warning disable CS0067, CS0414
    public static event Action? OnNetworksInitializeFailEvent;
#pragma warning restore CS0067, CS0414

    /// <summary>An app-open request was refused, a load failed (also on every retry) or a show failed.</summary>
    public static event Action? OnAppOpenLoadFailedEvent;

    /// <summary>An app-open ad was closed.</summary>
    public static event Action? OnAppOpenClosedEvent;

    public static event Action? OnBannerAdLoadSuccessEvent;
    public static event Action? OnBannerAdLoadFailedEvent;
    public static event Action? OnBannerAdShowEvent;
    public static event Action? OnBannerAdHideEvent;
    public static event Action? OnBannerAdDestroyEvent;

    public static event Action? OnMRECBannerAdLoadSuccessEvent;
    public static event Action? OnMRECBannerAdLoadFailedEvent;
    public static event Action? OnMRECBannerAdShowEvent;
    public static event Action? OnMRECBannerAdHideEvent;
    public static event Action? OnMRECBannerAdDestroyEvent;

    public static event Action? OnInterstitialAdLoadSuccessEvent;
    public static event Action? OnInterstitialAdLoadFailedEvent;
    public static event Action? OnInterstitialAdShownEvent;
    public static event Action? OnInterstitialAdClosedEvent;

    public static event Action? OnRewardedVideoLoadSuccessEvent;
    public static event Action? OnRewardedVideoLoadFailedEvent;
    public static event Action? OnRewardedVideoOpenEvent;

    /// <summary>The reward payout signal: the network reported that the player earned the reward.</summary>
    public static event Action? OnRewardedVideoCompleteEvent;

    public static event Action? OnSpotlightAdLoadSuccessEvent;
    public static event Action? OnSpotlightAdShownEvent;
    public static event Action? OnSpotlightAdHideEvent;

    /// <summary>Drops every subscriber (tests).</summary>
    internal static void ResetEventsForTests()
    {
        OnNetworksInitializeEvent = null;
        OnNetworksInitializeFailEvent = null;
        OnAppOpenLoadFailedEvent = null;
        OnAppOpenClosedEvent = null;
        OnBannerAdLoadSuccessEvent = null;
        OnBannerAdLoadFailedEvent = null;
        OnBannerAdShowEvent = null;
        OnBannerAdHideEvent = null;
        OnBannerAdDestroyEvent = null;
        OnMRECBannerAdLoadSuccessEvent = null;
        OnMRECBannerAdLoadFailedEvent = null;
        OnMRECBannerAdShowEvent = null;
        OnMRECBannerAdHideEvent = null;
        OnMRECBannerAdDestroyEvent = null;
        OnInterstitialAdLoadSuccessEvent = null;
        OnInterstitialAdLoadFailedEvent = null;
        OnInterstitialAdShownEvent = null;
        OnInterstitialAdClosedEvent = null;
        OnRewardedVideoLoadSuccessEvent = null;
        OnRewardedVideoLoadFailedEvent = null;
        OnRewardedVideoOpenEvent = null;
        OnRewardedVideoCompleteEvent = null;
        OnSpotlightAdLoadSuccessEvent = null;
        OnSpotlightAdShownEvent = null;
        OnSpotlightAdHideEvent = null;
    }
}
