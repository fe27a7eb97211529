using System.Collections;
using Trakka.Game.Core;
using Trakka.Platform.Core;
using Trakka.Records;

namespace Trakka.Game.Ads;

// Interstitials and rewarded videos over the waterfall: the network at each position is asked in
// turn; a failed load moves on to the next position at once; past the end the machine waits 15
// seconds of game time and starts again from the top. After a show the next ad is loaded from the
// same position. Only one core listener is attached to each adapter list at a time.
public sealed partial class Medley
{
    /// <summary>The network at waterfall position <paramref name="position"/>, or null past the list.</summary>
    static Networks? NetworkAt(int position)
    {
        var priority = MedleySettings.GetNetworkPriority();
        return position >= 0 && position < priority.Count ? priority[position] : null;
    }

    static void Reattach(AdListenerList list, Action listener)
    {
        list.RemoveAllListeners();
        list.AddListener(listener);
    }

    void RestartLater(Action restart) => StartRoutine(WaitThen(restart));

    static IEnumerator WaitThen(Action action)
    {
        yield return new WaitForSeconds(WaterfallRestartDelay);
        action();
    }

    /// <summary>Starts loading an interstitial at waterfall position <paramref name="priorityIndex"/>.</summary>
    public void RequestInterstitial(int priorityIndex)
    {
        var p = Math.Max(0, priorityIndex);
        if (NetworkAt(p) is not { } network)
        {
            RestartLater(() => RequestInterstitial(0));
            return;
        }
        interstitialPriorityIndex = p;
        Info($"Requesting interstitial for network: {network}");
        var shown = () =>
        {
            Info($"{network} Interstitial Ad Displayed !");
            InterstitialPacing.Shown();
            OnInterstitialAdShownEvent?.Invoke();
        };
        var loaded = () =>
        {
            Info($"{network} Interstitial Ad Loaded !");
            OnInterstitialAdLoadSuccessEvent?.Invoke();
        };
        var failed = () =>
        {
            Info($"{network} Interstitial Ad Failed to load !");
            OnInterstitialAdLoadFailedEvent?.Invoke();
            RequestInterstitial(p + 1);
        };
        switch (network)
        {
            case Networks.ADMOB:
                if (!_AdMob.IsAlive())
                    return;
                Reattach(_AdMob.OnInterstitialShowEvent, shown);
                Reattach(_AdMob.OnInterstitialLoadSuccessEvent, loaded);
                Reattach(_AdMob.OnInterstitialLoadFailedEvent, failed);
                _AdMob.RequestInterstitial();
                break;
            case Networks.IRONSOURCE:
                if (!_IronSource.IsAlive())
                    return;
                Reattach(_IronSource.OnInterstitialShowEvent, shown);
                Reattach(_IronSource.OnInterstitialLoadSuccessEvent, loaded);
                Reattach(_IronSource.OnInterstitialLoadFailedEvent, failed);
                _IronSource.RequestInterstitial();
                break;
            default:
                Warning($"Invalid network value ({network}) for interstitial ad.");
                break;
        }
    }

    /// <summary>Starts loading a rewarded video at waterfall position <paramref name="priorityIndex"/>.</summary>
    public void RequestRewarded(int priorityIndex)
    {
        var p = Math.Max(0, priorityIndex);
        if (NetworkAt(p) is not { } network)
        {
            RestartLater(() => RequestRewarded(0));
            return;
        }
        rewardedPriorityIndex = p;
        Info($"Requesting rewarded for network: {network}");
        var shown = () =>
        {
            Info($"{network} rewarded Ad Displayed !");
            OnRewardedVideoOpenEvent?.Invoke();
        };
        var loaded = () =>
        {
            Info($"{network} rewarded Ad Loaded !");
            OnRewardedVideoLoadSuccessEvent?.Invoke();
        };
        var failed = () =>
        {
            Info($"{network} rewarded Ad Failed to load !");
            OnRewardedVideoLoadFailedEvent?.Invoke();
            RequestRewarded(p + 1);
        };
        switch (network)
        {
            case Networks.ADMOB:
                if (!_AdMob.IsAlive())
                    return;
                Reattach(_AdMob.OnRewardedShowEvent, shown);
                Reattach(_AdMob.OnRewardedLoadSuccessEvent, loaded);
                Reattach(_AdMob.OnRewardedLoadFailedEvent, failed);
                _AdMob.RequestRewarded();
                break;
            case Networks.IRONSOURCE:
                if (!_IronSource.IsAlive())
                    return;
                Reattach(_IronSource.OnRewardedShowEvent, shown);
                Reattach(_IronSource.OnRewardedLoadSuccessEvent, loaded);
                Reattach(_IronSource.OnRewardedLoadFailedEvent, failed);
                // The mediation keeps a rewarded video loaded by itself: nothing to request, only to report.
                if (_IronSource.IsRewardedAvailable())
                    OnRewardedVideoLoadSuccessEvent?.Invoke();
                break;
            default:
                Warning($"Invalid network value ({network}) for rewarded ad.");
                break;
        }
    }

    /// <summary>True when the network at the interstitial position holds an interstitial that can be shown.</summary>
    public bool IsInterstitialAvailable()
    {
        if (NetworkAt(interstitialPriorityIndex) is not { } network)
            return false;
        Info($"Checking availability of interstitial for network: {network}");
        switch (network)
        {
            case Networks.IRONSOURCE:
                return _IronSource.IsAlive() && _IronSource.IsInterstitialAvailable;
            case Networks.ADMOB:
                return _AdMob.IsAlive() && _AdMob.IsInterstitialAvailable();
            default:
                Warning($"Invalid network value ({network}) for interstitial ad.");
                return false;
        }
    }

    /// <summary>True when the network at the rewarded position holds a rewarded video that can be shown.</summary>
    public bool IsRewardedVideoAvailable()
    {
        if (NetworkAt(rewardedPriorityIndex) is not { } network)
            return false;
        Info($"Checking availability of rewarded for network: {network}");
        switch (network)
        {
            case Networks.IRONSOURCE:
                return _IronSource.IsAlive() && _IronSource.IsRewardedAvailable();
            case Networks.ADMOB:
                return _AdMob.IsAlive() && _AdMob.IsRewardedAvailable();
            default:
                Warning($"Invalid network value ({network}) for rewarded ad.");
                return false;
        }
    }

    /// <summary>Shows the loaded interstitial, or asks for one for next time.</summary>
    public void ShowInterstitial()
    {
        if (NetworkAt(interstitialPriorityIndex) is not { } network)
            return;
        Info($"Showing Interstitial for network: {network}");
        if (!LoomSettings.IsAdvertisementsEnabled())
        {
            Warning($"Cannot show {network} interstitial ad: advertisements are switched off in the kit settings.");
            return;
        }
        if (network is not (Networks.ADMOB or Networks.IRONSOURCE))
        {
            Warning($"Invalid network value ({network}) for interstitial ad.");
            return;
        }
        if (!IsInterstitialAvailable())
        {
            Warning($"Cannot show {network} interstitial ad.");
            RequestInterstitial(interstitialPriorityIndex);
            return;
        }
        var closed = () =>
        {
            Info($"{network} Interstitial Ad Closed !");
            RequestInterstitial(interstitialPriorityIndex);
            OnInterstitialAdClosedEvent?.Invoke();
        };
        if (network == Networks.ADMOB)
        {
            Reattach(_AdMob!.OnInterstitialCloseEvent, closed);
            _AdMob.ShowInterstitial();
        }
        else
        {
            Reattach(_IronSource!.OnInterstitialCloseEvent, closed);
            _IronSource.ShowInterstitial();
        }
    }

    /// <summary>Shows the loaded rewarded video, or asks for one for next time. The reward is paid on <see cref="OnRewardedVideoCompleteEvent"/>.</summary>
    public void ShowRewardedVideo()
    {
        if (NetworkAt(rewardedPriorityIndex) is not { } network)
            return;
        Info($"Showing rewarded for network: {network}");
        if (network is not (Networks.ADMOB or Networks.IRONSOURCE))
        {
            Warning($"Invalid network value ({network}) for rewarded ad: nothing is shown.");
            return;
        }
        if (!IsRewardedVideoAvailable())
        {
            Warning($"Cannot show {network} rewarded ad.");
            RequestRewarded(rewardedPriorityIndex);
            return;
        }
        var earned = () =>
        {
            Info($"{network} Rewarded Ad complete !");
            RequestRewarded(rewardedPriorityIndex);
            OnRewardedVideoCompleteEvent?.Invoke();
        };
        if (network == Networks.ADMOB)
        {
            Reattach(_AdMob!.OnRewardedCompleteEvent, earned);
            _AdMob.ShowRewarded();
        }
        else
        {
            Reattach(_IronSource!.OnRewardedCompleteEvent, earned);
            _IronSource.ShowRewardedVideo();
        }
    }
}
