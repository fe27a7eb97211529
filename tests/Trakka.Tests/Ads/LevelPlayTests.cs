/*
 * Checks the mediation's IronSource side through the state it leaves in LevelPlayKit: audience
 * metadata, full-screen ads, the rewarded waterfall and the pause flag. Each test sets its options
 * before StartReady, because the metadata and ad behaviour are in use from the start. Simulated
 * frames then move delays and video playback forward.
 */
using Trakka.Game.Ads;
using Trakka.Platform.Core;
using Trakka.Platform.Kits;
using Trakka.Platform.Kits.LevelPlay;
using Trakka.Records;

namespace Trakka.Tests.Ads;

public sealed class LevelPlayTests : MediationTest
{
    /// <summary>
    /// Keys that all carry the same lowercase "true" or "false". The content rating and the Pangle
    /// key use other value formats and are asserted separately.
    /// </summary>
    static readonly string[] ChildFlags =
    [
        "is_child_directed", "is_deviceid_optout", "Google_Family_Self_Certified_SDKS", "AdColony_COPPA", "AdColony_APP_Child_Directed",
        "AppLovin_AgeRestrictedUser", "AdMob_TFCD", "AdMob_TFUA", "Meta_Mixed_Audience", "Vungle_coppa", "Mintegral_COPPA", "UnityAds_coppa",
    ];

    [Theory]
    [InlineData(true, "true", "MAX_AD_CONTENT_RATING_G", "1")]
    [InlineData(false, "false", "MAX_AD_CONTENT_RATING_T", "0")]
    public void The_audience_flags_follow_the_child_directed_setting(bool childDirected, string flag, string rating, string pangle)
    {
        UseSettings([Networks.IRONSOURCE], medley: m => m.ChildDirected = childDirected);
        StartReady();

        var meta = LevelPlayKit.MetaData;
        Assert.All(ChildFlags, key => Assert.Equal(flag, meta[key]));
        Assert.Equal(rating, meta["AdMob_MaxContentRating"]);
        Assert.Equal(pangle, meta["Pangle_COPPA"]);
        Assert.Equal("ALL", meta["Facebook_IS_CacheFlag"]);
        Assert.True(LevelPlayKit.TracksNetworkState);
    }

    [Fact]
    public void An_interstitial_asked_for_while_the_game_is_paused_shows_after_the_delay_in_real_time()
    {
        UseSettings([Networks.IRONSOURCE]);
        var medley = StartReady();
        RunUntil(medley.IsInterstitialAvailable, "no interstitial loaded");

        // A time scale of zero stops scaled time, so a delay counted in it would never end. The ad
        // is still absent after 0.4 seconds and present after 0.6, which places the real-time
        // delay between the two.
        Time.TimeScale = 0f;
        medley.ShowInterstitial();
        Assert.Equal(1, CountLogged("Showing IronSource Interstitial Ad."));
        Host.RunSeconds(0.4f);
        Assert.Null(LevelPlayKit.CurrentFullScreenAd);
        Host.RunSeconds(0.2f);
        Assert.Equal(FullScreenAdKind.Interstitial, LevelPlayKit.CurrentFullScreenAd?.Kind);
        // Showing uses up the loaded ad, so availability is already false while it is on screen.
        Assert.False(medley._IronSource!.IsInterstitialAvailable);
    }

    [Fact]
    public void A_rewarded_video_used_up_by_its_show_moves_the_rewarded_waterfall_on()
    {
        UseSettings([Networks.IRONSOURCE, Networks.ADMOB]);
        LevelPlayKit.Behaviour.RewardedDuration = 2f;
        var medley = StartReady();
        RunUntil(medley.IsRewardedVideoAvailable, "no rewarded video available");
        var failed = Count(h => Medley.OnRewardedVideoLoadFailedEvent += h);
        var paid = Count(h => Medley.OnRewardedVideoCompleteEvent += h);

        medley.ShowRewardedVideo();
        // One frame after the show the used-up video is reported as a failed load, and the
        // rewarded index moves from 0 to 1, making ADMOB next.
        Host.Step();
        Assert.Equal(1, failed());
        Assert.Equal(1, medley.rewardedPriorityIndex);

        // Running 2.5 seconds passes the 2-second video, so the reward is paid before the ad is
        // closed.
        Host.RunSeconds(2.5f);
        Assert.Equal(1, paid());
        CloseFullScreenAd();
    }

    [Fact]
    public void The_adapter_passes_the_pause_to_the_kit_once_started()
    {
        UseSettings([Networks.IRONSOURCE]);
        StartReady();
        // The focus change reaches the kit only when a frame runs, hence a Step after each switch.
        Host.Devices.HasFocus = false;
        Host.Step();
        Assert.True(LevelPlayKit.IsPaused);
        Host.Devices.HasFocus = true;
        Host.Step();
        Assert.False(LevelPlayKit.IsPaused);
    }
}
