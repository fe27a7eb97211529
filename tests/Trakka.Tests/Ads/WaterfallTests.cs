/*
 * Tests how a Medley walks its waterfall of ad networks: which network serves an interstitial or
 * rewarded ad, when a failed load moves on, and what closing or finishing an ad sets off. A test
 * calls UseSettings with the network order, scripts the simulated kits (Fill, close delay,
 * duration), then starts the medley and advances time through Host. Fill has to be set before the
 * start, because the first loads happen on the way to being ready. Results are read from the
 * priority indexes, the LoadCount of an ad unit and the log.
 */
using Trakka.Game.Ads;
using Trakka.Game.Core;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Kits;
using Trakka.Platform.Kits.LevelPlay;
using Trakka.Platform.Kits.MobileAds;
using Trakka.Records;

namespace Trakka.Tests.Ads;

public sealed class WaterfallTests : MediationTest
{
    /// <summary>
    /// The list given to UseSettings is the order of the waterfall: ADMOB is index 0, IRONSOURCE
    /// index 1. ADMOB has no fill, so its failure moves the index from 0 to 1, and the show must
    /// open on the LevelPlay kit.
    /// </summary>
    [Fact]
    public void A_failed_first_network_hands_the_interstitial_to_the_next()
    {
        UseSettings([Networks.ADMOB, Networks.IRONSOURCE]);
        MobileAds.Behaviour.Unit(AdMobUnit(u => u.InterstitialId)).Fill = false;
        var medley = StartReady();

        Assert.Equal(1, medley.interstitialPriorityIndex);
        Assert.True(medley.IsInterstitialAvailable());
        Assert.True(CountLogged("Checking availability of interstitial for network: IRONSOURCE") > 0);
        Assert.Equal(1, CountLogged("ADMOB Interstitial Ad Failed to load !"));

        medley.ShowInterstitial();
        Host.RunSeconds(1f);
        Assert.Equal(FullScreenAdKind.Interstitial, LevelPlayKit.CurrentFullScreenAd?.Kind);
    }

    [Fact]
    public void After_the_last_network_fails_the_waterfall_waits_fifteen_seconds_of_game_time()
    {
        UseSettings([Networks.ADMOB, Networks.IRONSOURCE]);
        var admob = MobileAds.Behaviour.Unit(AdMobUnit(u => u.InterstitialId));
        admob.Fill = false;
        LevelPlayKit.Behaviour.Unit("interstitial").Fill = false;
        var medley = CreateMedley();
        RunUntilReady(medley);
        // Both networks have failed by now. The index stays on the last position, 1, during the
        // wait instead of jumping back to 0 at once.
        Host.RunSeconds(2f);
        Assert.Equal(1, admob.LoadCount);
        Assert.Equal(1, medley.interstitialPriorityIndex);

        // Paused: the wait stands still however long the pause lasts.
        Time.TimeScale = 0f;
        Host.RunSeconds(40f);
        Assert.Equal(1, admob.LoadCount);

        // About 2 seconds ran before the pause and 11 run after it, 13 of the 15, so nothing is
        // loaded yet. The next 4 make 17, and ADMOB gets its second load.
        Time.TimeScale = 1f;
        Host.RunSeconds(11f);
        Assert.Equal(1, admob.LoadCount);
        Host.RunSeconds(4f);
        Assert.Equal(2, admob.LoadCount);
    }

    [Fact]
    public void With_advertisements_switched_off_an_interstitial_is_neither_shown_nor_requested()
    {
        UseSettings([Networks.ADMOB]);
        var medley = StartReady();
        // An ad has to be loaded first; otherwise the show could fail for want of an ad and prove
        // nothing about the switch.
        RunUntil(medley.IsInterstitialAvailable, "no interstitial loaded");
        var loads = MobileAds.Behaviour.Unit(AdMobUnit(u => u.InterstitialId)).LoadCount;

        LoomSettings.Instance.EnableAdvertisements = false;
        medley.ShowInterstitial();
        Host.RunSeconds(1f);

        Assert.Null(MobileAds.CurrentFullScreenAd);
        Assert.Equal(loads, MobileAds.Behaviour.Unit(AdMobUnit(u => u.InterstitialId)).LoadCount);
        Assert.Equal(1, CountLogged("Cannot show ADMOB interstitial ad: advertisements are switched off", LogLevel.Warning));
    }

    [Fact]
    public void A_closed_interstitial_loads_the_next_from_the_same_position()
    {
        UseSettings([Networks.ADMOB, Networks.IRONSOURCE]);
        MobileAds.Behaviour.InterstitialCloseDelay = 2f;
        var medley = StartReady();
        RunUntil(medley.IsInterstitialAvailable, "no interstitial loaded");
        var closed = Count(h => Medley.OnInterstitialAdClosedEvent += h);

        medley.ShowInterstitial();
        var ad = MobileAds.CurrentFullScreenAd!;
        // With a close delay of 2 seconds, a press at 0 seconds is refused and one at 2.5 is
        // accepted. The second after that gives the next load time to finish.
        Assert.False(ad.PressClose());
        Host.RunSeconds(2.5f);
        Assert.True(ad.PressClose());
        Host.RunSeconds(1f);

        Assert.Equal(1, closed());
        Assert.Equal(0, medley.interstitialPriorityIndex);
        Assert.True(medley.IsInterstitialAvailable());
    }

    [Fact]
    public void A_rewarded_ad_pays_only_when_watched_to_the_end()
    {
        UseSettings([Networks.ADMOB]);
        MobileAds.Behaviour.RewardedDuration = 6f;
        var medley = StartReady();
        RunUntil(medley.IsRewardedVideoAvailable, "no rewarded ad loaded");
        var paid = Count(h => Medley.OnRewardedVideoCompleteEvent += h);
        var rewardedUnit = MobileAds.Behaviour.Unit(AdMobUnit(u => u.RewardedId));

        medley.ShowRewardedVideo();
        // Three of the six seconds are watched, so the close is accepted but pays nothing.
        Host.RunSeconds(3f);
        Assert.True(MobileAds.CurrentFullScreenAd!.PressClose());
        Host.RunSeconds(2f);
        Assert.Equal(0, paid());
        Assert.Equal(0, medley.rewardedPriorityIndex);
        // Closing early loads nothing: the next show finds no ad and asks for one.
        Assert.Equal(1, rewardedUnit.LoadCount);
        medley.ShowRewardedVideo();
        Assert.Equal(1, CountLogged("Cannot show ADMOB rewarded ad.", LogLevel.Warning));
        Assert.Equal(2, rewardedUnit.LoadCount);

        RunUntil(medley.IsRewardedVideoAvailable, "no second rewarded ad");
        medley.ShowRewardedVideo();
        // 6.5 seconds pass the duration of 6, so the reward is paid while the ad is still open.
        // Closing it then adds no second payment but does load the next ad, which is the third
        // load.
        Host.RunSeconds(6.5f);
        Assert.Equal(1, paid());
        Assert.True(MobileAds.CurrentFullScreenAd!.RewardEarned);
        CloseFullScreenAd();
        Assert.Equal(1, paid());
        Assert.Equal(3, rewardedUnit.LoadCount);
    }

    [Fact]
    public void An_empty_waterfall_answers_nothing_and_requests_nothing()
    {
        UseSettings([]);
        var medley = CreateMedley();
        Host.RunSeconds(3f);
        Assert.False(medley.IsInitialized());

        Assert.False(medley.IsInterstitialAvailable());
        Assert.False(medley.IsRewardedVideoAvailable());
        medley.ShowInterstitial();
        medley.ShowRewardedVideo();
        Assert.Equal(0, CountLogged("Showing Interstitial for network"));

        medley.RequestInterstitial(0);
        // Sixteen seconds outlast the fifteen-second wait, so a request that was merely postponed
        // would show up in the log too.
        Host.RunSeconds(16f);
        Assert.Equal(0, CountLogged("Requesting interstitial for network"));
    }

    /// <summary>
    /// A new request must replace the listeners of the one before it. If they piled up, the two
    /// extra requests would raise the count above 1 and one load result would be handled several
    /// times.
    /// </summary>
    [Fact]
    public void A_listener_from_an_earlier_request_never_fires()
    {
        UseSettings([Networks.ADMOB, Networks.IRONSOURCE]);
        var medley = StartReady();
        var admob = medley._AdMob!;
        Assert.Equal(1, admob.OnInterstitialLoadFailedEvent.Count);
        medley.RequestInterstitial(0);
        medley.RequestInterstitial(0);
        Assert.Equal(1, admob.OnInterstitialLoadFailedEvent.Count);
        Assert.Equal(1, admob.OnInterstitialLoadSuccessEvent.Count);
    }
}
