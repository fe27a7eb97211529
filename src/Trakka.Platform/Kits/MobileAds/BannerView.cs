namespace Trakka.Platform.Kits.MobileAds;

/// <summary>
/// A banner or medium-rectangle view of the mobile-ads kit. Loading shows the ad as soon as it
/// has loaded (unless the view was hidden); <see cref="Show"/> and <see cref="Hide"/> put it on
/// and off the screen; <see cref="Destroy"/> ends it, after which late load results are dropped.
/// </summary>
public sealed class BannerView
{
    static readonly List<BannerView> live = [];

    readonly AdSize size;
    readonly AdPosition position;
    BannerAdSurface? surface;
    ResponseInfo? response;
    bool hidden;
    int loadGeneration;

    /// <summary>Creates a view for <paramref name="adUnitId"/> of <paramref name="size"/> at <paramref name="position"/>.</summary>
    public BannerView(string? adUnitId, AdSize size, AdPosition position)
    {
        AdUnitId = adUnitId ?? "";
        this.size = size ?? AdSize.Banner;
        this.position = position;
        live.Add(this);
    }

    /// <summary>The views that have not been destroyed, oldest first.</summary>
    public static IReadOnlyList<BannerView> Live => live;

    /// <summary>The ad unit.</summary>
    public string AdUnitId { get; }

    /// <summary>The view's size in points.</summary>
    public AdSize Size => size;

    /// <summary>Where the view sits.</summary>
    public AdPosition Position => position;

    /// <summary>True once <see cref="Destroy"/> ran.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The ad on screen (null before the first successful load).</summary>
    public BannerAdSurface? Surface => surface;

    /// <summary>True while an ad is on screen.</summary>
    public bool IsShowing => surface?.IsVisible == true;

    /// <summary>Raised when an ad has loaded (and is shown, unless hidden).</summary>
    public event Action? OnBannerAdLoaded;

    /// <summary>Raised when a load failed.</summary>
    public event Action<LoadAdError>? OnBannerAdLoadFailed;

    /// <summary>Raised after an impression with what it earned.</summary>
    public event Action<AdValue>? OnAdPaid;

    /// <summary>Raised when an ad was first seen.</summary>
    public event Action? OnAdImpressionRecorded;

    /// <summary>Raised when the player clicked the ad.</summary>
    public event Action? OnAdClicked;

    /// <summary>Raised when a click opened the ad's full-screen content.</summary>
    public event Action? OnAdFullScreenContentOpened;

    /// <summary>Raised when that full-screen content closed.</summary>
    public event Action? OnAdFullScreenContentClosed;

    /// <summary>Loads an ad into the view; a later load replaces the ad.</summary>
    public void LoadAd(AdRequest? request)
    {
        if (IsDestroyed)
            return;
        var generation = ++loadGeneration;
        MobileAds.Load(AdUnitId, (result, error) =>
        {
            if (IsDestroyed || generation != loadGeneration)
                return;
            if (error != null || result == null)
            {
                OnBannerAdLoadFailed?.Invoke(error ?? new LoadAdError(0, "Internal error.", null));
                return;
            }
            response = result;
            surface?.Hide();
            surface = new BannerAdSurface(size.Points, AnchorOf(position), MobileAds.NextCreative(AdUnitId), Clicked, Impression);
            if (!hidden)
                surface.Show();
            OnBannerAdLoaded?.Invoke();
        });
    }

    /// <summary>Puts the ad on the screen.</summary>
    public void Show()
    {
        if (IsDestroyed)
            return;
        hidden = false;
        surface?.Show();
    }

    /// <summary>Takes the ad off the screen.</summary>
    public void Hide()
    {
        if (IsDestroyed)
            return;
        hidden = true;
        surface?.Hide();
    }

    /// <summary>Ends the view.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
            return;
        IsDestroyed = true;
        surface?.Hide();
        surface = null;
        live.Remove(this);
    }

    /// <summary>The response that served the current ad.</summary>
    public ResponseInfo? GetResponseInfo() => response;

    void Impression()
    {
        OnAdImpressionRecorded?.Invoke();
        OnAdPaid?.Invoke(new AdValue(MobileAds.Behaviour.PaidValueMicros, MobileAds.Behaviour.Currency));
    }

    void Clicked()
    {
        // A click leaves for the advertiser's page on a phone; the stand-in opens nothing and comes straight back.
        OnAdClicked?.Invoke();
        OnAdFullScreenContentOpened?.Invoke();
        OnAdFullScreenContentClosed?.Invoke();
    }

    /// <summary>Where in the window a view at <paramref name="position"/> sits.</summary>
    public static ScreenAnchor AnchorOf(AdPosition position) => position switch
    {
        AdPosition.Top => ScreenAnchor.Top,
        AdPosition.TopLeft => ScreenAnchor.TopLeft,
        AdPosition.TopRight => ScreenAnchor.TopRight,
        AdPosition.BottomLeft => ScreenAnchor.BottomLeft,
        AdPosition.BottomRight => ScreenAnchor.BottomRight,
        AdPosition.Center => ScreenAnchor.Center,
        // Bottom, and a number that names no position.
        _ => ScreenAnchor.Bottom,
    };

    internal static void ResetForTests()
    {
        foreach (var view in live.ToArray())
            view.Destroy();
        live.Clear();
    }
}
