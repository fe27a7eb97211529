/*
 * Two small state machines, one for the banner and one for the medium rectangle, run the same
 * cycle. A request takes its in-queue flag, destroys the view held before, builds a new one,
 * attaches its handlers and only then starts the load. The kit answers through the loaded or
 * load-failed handler, which releases the flag and reports to the listener lists. Show and hide
 * work on the view already held and never load one; destroy gives it up. The app-open code reads
 * the rectangle's showing flag and calls its hide and show methods, so that flag must follow what
 * is on screen.
 */
using Trakka.Game.Core;
using Trakka.Platform.Kits.MobileAds;

namespace Trakka.Game.Ads;

// The banner and the medium rectangle.
public sealed partial class Medley_AdMob
{
    // ---- banner -----------------------------------------------------------------------------------

    /// <summary>Loads a banner at the settings' edge; it shows itself when loaded.</summary>
    public void RequestBanner()
    {
        if (!LoomSettings.IsAdvertisementsEnabled() || isBannerRequestInQueue)
        {
            // When both reasons hold, the queue message wins, because the flag is tested first
            // here.
            Info(isBannerRequestInQueue ? "AdMob: Banner request refused: another request is already in queue." : "AdMob: Banner request refused: advertisements are switched off.");
            return;
        }
        // The unit is checked before anything is destroyed, so a refused request leaves the
        // present banner as it was.
        var unit = adUnits?.BannerId;
        if (string.IsNullOrEmpty(unit))
        {
            Error("Cannot show AdMob banner ad: AdUnit is empty");
            return;
        }
        isBannerRequestInQueue = true;
        bannerAd?.Destroy();
        Info("AdMob: Requesting Banner Ad");
        // The width comes from the settings and the adaptive size works out the height.
        // GetBannerPosition turns a setting of 2 into the bottom edge and any other value into the
        // top.
        var view = new BannerView(unit, AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(MedleySettings.GetBannerWidth()), GetBannerPosition());
        bannerAd = view;
        // The handlers use the local view and not the field, which a later request may have
        // pointed at another view. They are attached before LoadAd so that no outcome can be
        // missed.
        view.OnBannerAdLoaded += () =>
        {
            Info($"{prefix}Banner view loaded an ad with response : {view.GetResponseInfo()}");
            isBannerRequestInQueue = false;
            isBannerAdShowing = true;
            // Both flags are already up to date when the listeners run. Here load success comes
            // before show; the rectangle reports them the other way round.
            OnBannerLoadSuccessEvent.Invoke();
            OnBannerShowEvent.Invoke();
        };
        view.OnBannerAdLoadFailed += error =>
        {
            Warning("AdMob: Banner ad failed to load with error: " + error.GetMessage());
            // Released before the event, so a listener that asks for a new banner at once is not
            // refused as a duplicate.
            isBannerRequestInQueue = false;
            OnBannerLoadFailedEvent.Invoke();
        };
        RegisterViewLogs(view, "AdMob: Banner ad received a paid event.");
        view.LoadAd(CreateAdRequest());
    }

    /// <summary>
    /// Only writes logs and touches no state. Both formats share it, and only the paid message
    /// tells them apart, through the text passed in.
    /// </summary>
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

    /// <summary>
    /// Keeps the view, so ShowBanner can bring the same banner back without a new load. With no
    /// view held it returns early and raises no event.
    /// </summary>
    public void HideBanner()
    {
        if (bannerAd == null)
            return;
        isBannerAdShowing = false;
        Info("Hiding AdMob Banner Ad.");
        OnBannerHideEvent.Invoke();
        bannerAd.Hide();
    }

    /// <summary>
    /// Clears the field before the event, so listeners already find IsBannerAvailable false.
    /// Dropping the queue flag lets a new request through even when the destroyed view was still
    /// loading.
    /// </summary>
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
        // Taken before the load starts and released by either handler below; until then further
        // requests are refused.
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

    /// <summary>
    /// Lowers the showing flag before the event. ShowAppOpenAd calls this and has the rectangle
    /// shown again once its ad closes, which works because the view is kept.
    /// </summary>
    public void HideMRECBanner()
    {
        if (mrecBannerAd == null)
            return;
        isMRECAdShowing = false;
        Info("Hiding AdMob MREC Banner Ad.");
        OnMRECBannerHideEvent.Invoke();
        mrecBannerAd.Hide();
    }

    /// <summary>
    /// Gives up the view and releases the queue flag, so RequestMRECBanner can start afresh.
    /// Without a view it does nothing and raises no event.
    /// </summary>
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
}
