using Trakka.Platform.UI;

namespace Trakka.Platform.Kits.MobileAds;

/// <summary>
/// A loaded full-screen ad of the mobile-ads kit. It can be shown once; showing it opens a
/// <see cref="FullScreenAdSurface"/> over the game and reports opened, impression, paid, click and
/// closed, or failed when it cannot be shown (already shown, destroyed, another full-screen ad on
/// screen, or a unit set to fail).
/// </summary>
public abstract class FullScreenAd
{
    readonly ResponseInfo response;
    readonly FullScreenAdKind kind;
    bool shown;

    private protected FullScreenAd(string adUnitId, ResponseInfo response, FullScreenAdKind kind)
    {
        AdUnitId = adUnitId;
        this.response = response;
        this.kind = kind;
    }

    /// <summary>The ad unit.</summary>
    public string AdUnitId { get; }

    /// <summary>True once <see cref="Destroy"/> ran.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The surface while the ad is on screen.</summary>
    public FullScreenAdSurface? Surface { get; private set; }

    /// <summary>Raised after the impression with what it earned.</summary>
    public event Action<AdValue>? OnAdPaid;

    /// <summary>Raised when the ad was seen.</summary>
    public event Action? OnAdImpressionRecorded;

    /// <summary>Raised when the player clicked the ad.</summary>
    public event Action? OnAdClicked;

    /// <summary>Raised when the ad opened.</summary>
    public event Action? OnAdFullScreenContentOpened;

    /// <summary>Raised when the ad closed.</summary>
    public event Action? OnAdFullScreenContentClosed;

    /// <summary>Raised when the ad could not be shown.</summary>
    public event Action<AdError>? OnAdFullScreenContentFailed;

    /// <summary>True while the ad can be shown: loaded, not shown yet, not destroyed.</summary>
    public bool CanShowAd() => !IsDestroyed && !shown;

    /// <summary>The response that served the ad.</summary>
    public ResponseInfo GetResponseInfo() => response;

    /// <summary>Forgets the ad: it can no longer be shown. An ad already on screen stays there until the player closes it.</summary>
    public void Destroy() => IsDestroyed = true;

    private protected void ShowAd(Action? rewardEarned)
    {
        var (code, problem) = IsDestroyed ? (1, "The ad has been destroyed.")
            : shown ? (1, "The ad has already been shown.")
            : ModalQueue.IsBusy ? (4, "Another full-screen ad or form is on screen.")
            : MobileAds.Behaviour.Unit(AdUnitId).FailToShow ? (0, "The ad failed to render.")
            : (0, null);
        if (problem != null)
        {
            KitRuntime.NextFrame(() => OnAdFullScreenContentFailed?.Invoke(new AdError(code, problem)));
            return;
        }
        shown = true;
        var behaviour = MobileAds.Behaviour;
        var closeDelay = kind == FullScreenAdKind.AppOpen ? behaviour.AppOpenCloseDelay : behaviour.InterstitialCloseDelay;
        var callbacks = new FullScreenAdCallbacks
        {
            Opened = () => OnAdFullScreenContentOpened?.Invoke(),
            Impression = () =>
            {
                OnAdImpressionRecorded?.Invoke();
                OnAdPaid?.Invoke(new AdValue(behaviour.PaidValueMicros, behaviour.Currency));
            },
            Clicked = () => OnAdClicked?.Invoke(),
            RewardEarned = rewardEarned,
            Closed = () =>
            {
                if (MobileAds.CurrentFullScreenAd == Surface)
                    MobileAds.CurrentFullScreenAd = null;
                OnAdFullScreenContentClosed?.Invoke();
            },
        };
        Surface = new FullScreenAdSurface(kind, MobileAds.NextCreative(AdUnitId), closeDelay, behaviour.RewardedDuration, callbacks);
        MobileAds.CurrentFullScreenAd = Surface;
        Surface.Open();
    }

    private protected static void LoadAs<T>(string? adUnitId, Func<string, ResponseInfo, T> make, Action<T?, LoadAdError?>? completed) where T : FullScreenAd =>
        MobileAds.Load(adUnitId, (response, error) =>
        {
            if (error != null || response == null)
                completed?.Invoke(null, error ?? new LoadAdError(0, "Internal error.", null));
            else
                completed?.Invoke(make(adUnitId!, response), null);
        });
}

/// <summary>An interstitial: a full-screen ad that can be closed after a short countdown.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    InterstitialAd(string adUnitId, ResponseInfo response)
        : base(adUnitId, response, FullScreenAdKind.Interstitial)
    {
    }

    /// <summary>Loads an interstitial; <paramref name="completed"/> gets the ad or the error.</summary>
    public static void Load(string? adUnitId, AdRequest? request, Action<InterstitialAd?, LoadAdError?>? completed) =>
        LoadAs(adUnitId, static (unit, response) => new InterstitialAd(unit, response), completed);

    /// <summary>Shows the ad.</summary>
    public void Show() => ShowAd(null);
}

/// <summary>A rewarded ad: it pays its reward only when watched to the end.</summary>
public sealed class RewardedAd : FullScreenAd
{
    /// <summary>What every rewarded ad of the stand-in pays.</summary>
    public static readonly Reward StandardReward = new(1, "Reward");

    RewardedAd(string adUnitId, ResponseInfo response)
        : base(adUnitId, response, FullScreenAdKind.Rewarded)
    {
    }

    /// <summary>Loads a rewarded ad; <paramref name="completed"/> gets the ad or the error.</summary>
    public static void Load(string? adUnitId, AdRequest? request, Action<RewardedAd?, LoadAdError?>? completed) =>
        LoadAs(adUnitId, static (unit, response) => new RewardedAd(unit, response), completed);

    /// <summary>Shows the ad; <paramref name="userRewardEarned"/> runs when it has been watched to the end.</summary>
    public void Show(Action<Reward>? userRewardEarned) => ShowAd(() => userRewardEarned?.Invoke(StandardReward));
}

/// <summary>An app-open ad: a full-screen ad shown when the app starts or returns to the foreground.</summary>
public sealed class AppOpenAd : FullScreenAd
{
    AppOpenAd(string adUnitId, ResponseInfo response)
        : base(adUnitId, response, FullScreenAdKind.AppOpen)
    {
    }

    /// <summary>Loads an app-open ad; <paramref name="completed"/> gets the ad or the error.</summary>
    public static void Load(string? adUnitId, AdRequest? request, Action<AppOpenAd?, LoadAdError?>? completed) =>
        LoadAs(adUnitId, static (unit, response) => new AppOpenAd(unit, response), completed);

    /// <summary>Shows the ad.</summary>
    public void Show() => ShowAd(null);
}
