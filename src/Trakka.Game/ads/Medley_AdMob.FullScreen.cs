/*
 * Loads and shows the two full-screen formats, each held in one field with one in-queue flag. A
 * request drops the ad held before and starts a load; the load callback stores the new ad, tells
 * the listeners and hands it to RegisterFullScreenCallbacks, which both formats share. Closing an
 * ad only raises its close event: the next load starts when a request method is called again. A
 * reward travels by its own callback, apart from closing.
 */
using Trakka.Game.Core;
using Trakka.Platform.Kits.MobileAds;

namespace Trakka.Game.Ads;

// The interstitial and the rewarded ad.
public sealed partial class Medley_AdMob
{
    // ---- interstitial -----------------------------------------------------------------------------

    /// <summary>Loads an interstitial.</summary>
    public void RequestInterstitial()
    {
        if (!LoomSettings.IsAdvertisementsEnabled() || isInterstitialRequestInQueue)
        {
            Info(isInterstitialRequestInQueue ? "AdMob: Interstitial request refused: another request is already in queue." : "AdMob: Interstitial request refused: advertisements are switched off.");
            return;
        }
        var unit = adUnits?.InterstitialId;
        if (string.IsNullOrEmpty(unit))
        {
            Error("Cannot show AdMob Interstitial ad: AdUnit is empty");
            return;
        }
        // Set before the load and released first thing in its callback, so one interstitial load
        // runs at a time.
        isInterstitialRequestInQueue = true;
        // The old ad is destroyed and forgotten before the load, so IsInterstitialAvailable is
        // false until the new one arrives.
        interstitialAd?.Destroy();
        interstitialAd = null;
        Info("AdMob: Requesting Interstitial Ad");
        InterstitialAd.Load(unit, CreateAdRequest(), (ad, error) =>
        {
            // The load may finish after this component is destroyed; the result is then dropped
            // without reaching the listeners.
            if (IsDestroyed)
                return;
            isInterstitialRequestInQueue = false;
            // Success needs both an ad and no error. Any other pairing ends in the failure event
            // below, with a separate message when both are null.
            if (ad != null && error == null)
            {
                Info($"{prefix}Interstitial ad loaded with response : {ad.GetResponseInfo()}");
                interstitialAd = ad;
                OnInterstitialLoadSuccessEvent.Invoke();
                RegisterFullScreenCallbacks(ad, "Interstitial", OnInterstitialCloseEvent, () =>
                {
                    // Forgets the ad only while it is still the one held. If ad A reports a
                    // failure after ad B has taken the field, B stays.
                    if (interstitialAd == ad)
                        interstitialAd = null;
                });
                return;
            }
            if (error != null)
                Error("AdMob: Interstitial ad failed to load an ad with error : " + error);
            else
                Error("AdMob: Unexpected error: Interstitial load event fired with null ad and null error.");
            OnInterstitialLoadFailedEvent.Invoke();
        });
    }

    // Interstitials and rewarded ads report the same callbacks; only the format's name differs in the logs.
    void RegisterFullScreenCallbacks(FullScreenAd ad, string format, AdListenerList closed, Action forget)
    {
        // These handlers belong to this one ad, so each newly loaded ad must be registered again.
        ad.OnAdPaid += value => Info($"{prefix}{format} ad paid ({value.Value} {value.CurrencyCode}).");
        ad.OnAdImpressionRecorded += () => Info($"AdMob: {format} ad recorded an impression.");
        ad.OnAdClicked += () => Info($"AdMob: {format} ad was clicked.");
        ad.OnAdFullScreenContentOpened += () => Info($"AdMob: {format} ad full screen content opened.");
        ad.OnAdFullScreenContentClosed += () =>
        {
            Info($"AdMob: {format} ad full screen content closed.");
            // The ad stays in its field after closing. From then on availability depends on its
            // CanShowAd, and the next request destroys it.
            closed.Invoke();
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            // An ad that failed to show no longer counts as available.
            ad.Destroy();
            // The caller supplies this action because the method does not know which field holds
            // the ad.
            forget();
            Info($"{prefix}{format} ad failed to open full screen content with error : {error}");
        };
    }

    /// <summary>
    /// The event is raised before the kit is asked to show, so it announces the attempt. The kit's
    /// own opened callback only writes a log line.
    /// </summary>
    public void ShowInterstitial()
    {
        Info("AdMob: Showing Interstitial Ad.");
        OnInterstitialShowEvent.Invoke();
        interstitialAd?.Show();
    }

    // ---- rewarded -----------------------------------------------------------------------------------

    /// <summary>Loads a rewarded ad (whatever the advertisements switch says).</summary>
    public void RequestRewarded()
    {
        var unit = adUnits?.RewardedId;
        if (string.IsNullOrEmpty(unit))
        {
            Error("Cannot show AdMob Rewarded ad: AdUnit is empty");
            return;
        }
        // Unlike the interstitial, this checks the unit before the queue, so an empty unit is
        // logged as an error even while a load is running.
        if (isrewardedRequestInQueue)
        {
            Info("AdMob: Cannot show Rewarded ad, another request is already in queue.");
            return;
        }
        isrewardedRequestInQueue = true;
        rewardedAd?.Destroy();
        rewardedAd = null;
        Info("AdMob: Requesting Rewarded Ad");
        RewardedAd.Load(unit, CreateAdRequest(), (ad, error) =>
        {
            // Same rule as for the interstitial: a result that arrives after destruction is
            // ignored.
            if (IsDestroyed)
                return;
            isrewardedRequestInQueue = false;
            if (ad != null && error == null)
            {
                Info($"{prefix}Rewarded ad loaded with response : {ad.GetResponseInfo()}");
                rewardedAd = ad;
                OnRewardedLoadSuccessEvent.Invoke();
                RegisterFullScreenCallbacks(ad, "Rewarded", OnRewardedCloseEvent, () =>
                {
                    // The identity test protects a newer rewarded ad from a late failure of an
                    // older one.
                    if (rewardedAd == ad)
                        rewardedAd = null;
                });
                return;
            }
            if (error != null)
                Error("AdMob: Rewarded ad failed to load an ad with error : " + error.GetMessage());
            else
                Error("AdMob: Unexpected error: Rewarded load event fired with null ad and null error.");
            OnRewardedLoadFailedEvent.Invoke();
        });
    }

    /// <summary>Shows the rewarded ad; the reward is reported only when the kit says it was earned.</summary>
    public void ShowRewarded()
    {
        Info("AdMob: Showing Rewarded Ad.");
        OnRewardedShowEvent.Invoke();
        // Completion is raised only inside this callback, while OnRewardedCloseEvent comes from
        // the ad closing. A listener must not take the close event as proof of a reward.
        rewardedAd?.Show(reward =>
        {
            Info($"Rewarded ad granted a reward: {reward.Amount} {reward.Type}");
            OnRewardedCompleteEvent.Invoke();
        });
    }
}
