using Trakka.Game.Core;
using Trakka.Platform.Kits.MobileAds;

namespace Trakka.Game.Ads;

// The app-open ads: one at cold start, one at each return to the foreground.
public sealed partial class Medley_AdMob
{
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
}
