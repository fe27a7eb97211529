/*
 * Forwards each banner call to the adapter of one network in the priority list and turns that
 * adapter's reports into the static banner events. RequestBanner stores the position it tries in
 * bannerPriorityIndex; the availability, show and destroy methods read that field, so they act on
 * the position last tried. Listeners are attached before the adapter is called. A failed load
 * re-enters RequestBanner one position further, until the list runs out and a delayed restart
 * begins at 0. The medium rectangle uses no position and goes straight to the AdMob adapter.
 */
using Trakka.Game.Core;
using Trakka.Platform.Core;
using Trakka.Records;

namespace Trakka.Game.Ads;

// The banner (over the waterfall, like the full-screen formats) and the medium rectangle (AdMob
// only). Both show themselves as soon as they have loaded.
public sealed partial class Medley
{
    /// <summary>Starts loading a banner at waterfall position <paramref name="priorityIndex"/>.</summary>
    public void RequestBanner(int priorityIndex)
    {
        // Checked on every entry, retries and delayed restarts included, so switching
        // advertisements off ends a running chain at its next attempt.
        if (!LoomSettings.IsAdvertisementsEnabled())
        {
            Warning("Banner request refused: advertisements are switched off in the kit settings.");
            return;
        }
        // Only the lower end is clamped (-1 becomes 0). An index past the list must stay as it is,
        // because that is how the end of the waterfall is recognised.
        var p = Math.Max(0, priorityIndex);
        if (NetworkAt(p) is not { } network)
        {
            // With two networks, p = 2 lands here: nothing is requested until
            // WaterfallRestartDelay has passed. bannerPriorityIndex keeps the last valid position,
            // 1 in this case. An empty list comes back here after each delay.
            RestartLater(() => RequestBanner(0));
            return;
        }
        bannerPriorityIndex = p;
        Info($"Requesting Banner for network: {network}");
        var shown = () =>
        {
            Info($"{network} Banner Ad Displayed !");
            OnBannerAdShowEvent?.Invoke();
        };
        var loaded = () =>
        {
            Info($"{network} Banner Ad Loaded !");
            OnBannerAdLoadSuccessEvent?.Invoke();
        };
        // Steps on from the captured p, not from bannerPriorityIndex, which another request may
        // have moved. With two networks, a failure at 0 requests 1 and a failure at 1 requests 2,
        // which starts the wait. The failure event is raised for each failed network, before the
        // next one is asked.
        var failed = () =>
        {
            Info($"{network} Banner Ad Failed to load !");
            OnBannerAdLoadFailedEvent?.Invoke();
            RequestBanner(p + 1);
        };
        switch (network)
        {
            case Networks.ADMOB:
                if (!_AdMob.IsAlive())
                    return;
                // Reattach empties the list first, so repeated requests do not stack listeners and
                // raise an event several times. Attaching comes before the request so that a
                // report made during the call reaches these closures.
                Reattach(_AdMob.OnBannerShowEvent, shown);
                Reattach(_AdMob.OnBannerLoadSuccessEvent, loaded);
                Reattach(_AdMob.OnBannerLoadFailedEvent, failed);
                _AdMob.RequestBanner();
                break;
            case Networks.IRONSOURCE:
                // This adapter is only created when there is a mediation key, so the field can
                // still be null here.
                if (!_IronSource.IsAlive())
                    return;
                Reattach(_IronSource.OnBannerShowEvent, shown);
                Reattach(_IronSource.OnBannerLoadSuccess, loaded);
                Reattach(_IronSource.OnBannerLoadFailed, failed);
                _IronSource.RequestBanner();
                break;
            default:
                Warning($"Invalid network value ({network}) for banner ad.");
                break;
        }
    }

    /// <summary>True when the network at the banner position holds a banner.</summary>
    public bool IsBannerAvailable()
    {
        // The position is 0 until a request moves it, so the first network in the list is the one
        // checked before then.
        if (NetworkAt(bannerPriorityIndex) is not { } network)
            return false;
        Info($"Checking availability of banner for network: {network}");
        switch (network)
        {
            case Networks.IRONSOURCE:
                return _IronSource.IsAlive() && _IronSource.IsBannerAvailable;
            case Networks.ADMOB:
                return _AdMob.IsAlive() && _AdMob.IsBannerAvailable();
            default:
                Warning($"Invalid network value ({network}) for banner ad.");
                return false;
        }
    }

    /// <summary>True when either network shows its banner, whatever the waterfall position.</summary>
    public bool IsBannerAdShowing() =>
        (_AdMob.IsAlive() && _AdMob.isBannerAdShowing) || (_IronSource.IsAlive() && _IronSource.isBannerAdShowing);

    /// <summary>Puts the banner of the current position on screen, or asks for one.</summary>
    public void ShowBanner()
    {
        // Looks at both networks, so a banner left over from another position also prevents a
        // second one.
        if (IsBannerAdShowing())
            return;
        if (NetworkAt(bannerPriorityIndex) is not { } network)
            return;
        Info($"Showing Banner for network: {network}");
        if (!LoomSettings.IsAdvertisementsEnabled())
        {
            Warning($"Cannot show {network} banner ad: advertisements are switched off in the kit settings.");
            return;
        }
        // Must precede the availability check, which answers false for such a network and would
        // lead to a new request. It also lets the final else mean IronSource.
        if (network is not (Networks.ADMOB or Networks.IRONSOURCE))
        {
            Warning($"Invalid network value ({network}) for banner ad.");
            return;
        }
        if (!IsBannerAvailable())
        {
            Warning($"Cannot show {network} banner ad.");
            // Resumes at the current position instead of 0; failures move on from there.
            RequestBanner(bannerPriorityIndex);
            return;
        }
        // The null-forgiving operators rely on IsBannerAvailable, which is true only if this
        // network's adapter is alive.
        if (network == Networks.ADMOB)
            _AdMob!.ShowBanner();
        else
            _IronSource!.ShowBanner();
    }

    /// <summary>Takes the banner of both networks off the screen.</summary>
    public void HideBanner()
    {
        // Both adapters are told to hide, because the visible banner may belong to a position the
        // waterfall has since left.
        if (_AdMob.IsAlive())
        {
            Reattach(_AdMob.OnBannerHideEvent, static () =>
            {
                Info("AdMob Banner Ad Hidden !");
                OnBannerAdHideEvent?.Invoke();
            });
            _AdMob.HideBanner();
        }
        if (_IronSource.IsAlive())
        {
            Reattach(_IronSource.OnBannerHideEvent, static () =>
            {
                Info("IronSource Banner Ad Hidden !");
                OnBannerAdHideEvent?.Invoke();
            });
            _IronSource.HideBanner();
        }
    }

    /// <summary>Destroys the banner of the current position.</summary>
    public void DestroyBanner()
    {
        if (NetworkAt(bannerPriorityIndex) is not { } network)
            return;
        Info($"Destroying Banner for network: {network}");
        // Captures the network, so a late report still logs the right name after the position has
        // moved.
        var destroyed = () =>
        {
            Info($"{network} Banner Ad Destroyed !");
            OnBannerAdDestroyEvent?.Invoke();
        };
        switch (network)
        {
            case Networks.ADMOB:
                if (!_AdMob.IsAlive())
                    return;
                Reattach(_AdMob.OnBannerDestroyEvent, destroyed);
                _AdMob.DestroyBanner();
                break;
            case Networks.IRONSOURCE:
                if (!_IronSource.IsAlive())
                    return;
                Reattach(_IronSource.OnBannerDestroyEvent, destroyed);
                _IronSource.DestroyBanner();
                break;
            default:
                Warning($"Invalid network value ({network}) for banner ad.");
                break;
        }
    }

    /// <summary>Starts loading the medium rectangle from AdMob; it shows itself when loaded. Failures are not retried.</summary>
    public void RequestMRECBanner()
    {
        Info("Requesting MREC Banner for AdMob.");
        if (!_AdMob.IsAlive())
            return;
        Reattach(_AdMob.OnMRECBannerShowEvent, static () =>
        {
            Info("AdMob MREC Banner Ad Displayed !");
            OnMRECBannerAdShowEvent?.Invoke();
        });
        Reattach(_AdMob.OnMRECBannerLoadSuccessEvent, static () =>
        {
            Info("AdMob MREC Banner Ad Loaded !");
            OnMRECBannerAdLoadSuccessEvent?.Invoke();
        });
        Reattach(_AdMob.OnMRECBannerLoadFailedEvent, static () =>
        {
            Info("AdMob MREC Banner Ad Failed to load !");
            OnMRECBannerAdLoadFailedEvent?.Invoke();
        });
        _AdMob.RequestMRECBanner();
    }

    /// <summary>True when AdMob holds a medium-rectangle view.</summary>
    public bool IsMRECBannerAvailable() => _AdMob.IsAlive() && _AdMob.IsMRECBannerAvailable();

    /// <summary>Puts the medium rectangle on screen, or asks for one (it then shows when loaded).</summary>
    public void ShowMRECBanner()
    {
        // Tested before availability so that the fallback request below is not started either.
        if (!LoomSettings.IsAdvertisementsEnabled())
        {
            Warning("Cannot show AdMob MREC banner ad: advertisements are switched off in the kit settings.");
            return;
        }
        if (!IsMRECBannerAvailable())
        {
            Warning("Cannot show AdMob MREC banner ad.");
            RequestMRECBanner();
            return;
        }
        _AdMob!.ShowMRECBanner();
    }

    /// <summary>Reports the medium rectangle hidden (also when none was shown) and hides it.</summary>
    public void HideMRECBanner()
    {
        // Raised here directly, not from an adapter report as for the banner, so subscribers run
        // before the adapter is asked to hide anything.
        OnMRECBannerAdHideEvent?.Invoke();
        if (_AdMob.IsAlive())
            _AdMob.HideMRECBanner();
    }

    /// <summary>Reports the medium rectangle destroyed and destroys it.</summary>
    public void DestroyMRECBanner()
    {
        // Subscribers run before the view is destroyed; without a live adapter, raising the event
        // is all that happens.
        OnMRECBannerAdDestroyEvent?.Invoke();
        if (_AdMob.IsAlive())
            _AdMob.DestroyMRECBanner();
    }
}
