/*
 * Checks AdsManager, the static entry point through which the game asks for interstitials,
 * spotlight videos and analytics events. ShowAds answers whether the placement is defined, not
 * whether an ad appeared, so the tests expect true even when ads are off, paced out or not ready.
 * What really happened is read from the log counts and MobileAds.CurrentFullScreenAd. Settings go
 * in first with UseSettings; StartReady then brings the mediation up, except where a test is about
 * calls made before or without it.
 */
using Trakka.Game.Ads;
using Trakka.Game.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Kits;
using Trakka.Platform.Kits.MobileAds;
using Trakka.Records;

namespace Trakka.Tests.Ads;

public sealed class AdsManagerTests : MediationTest
{
    [Fact]
    public void Everything_is_refused_until_the_mediation_is_ready_and_nothing_is_kept_for_later()
    {
        UseSettings([Networks.ADMOB]);
        Assert.True(AdsManager.ShowAds(PlacementNames.MainMenu));
        Assert.Equal(1, CountLogged("Medley: Instance Not Available !"));

        var medley = CreateMedley();
        Assert.True(AdsManager.ShowAds(PlacementNames.MainMenu));
        AdsManager.ShowSpotlightVideo();
        AdsManager.SceneLoadEvent(Scenes.MainMenu);
        // One warning for each of the three calls just made. The earlier ShowAds, made before a
        // Medley existed, logged the other message instead.
        Assert.Equal(3, CountLogged("Loom: Instance Not Available !", LogLevel.Warning));
        Assert.False(AdsManager.IsRewardVideoAvailable());

        RunUntilReady(medley);
        Host.RunSeconds(1.5f);
        // Clears a cold-start app-open ad out of the way, so that an ad seen after the next 5 s
        // could only be an early request replayed late.
        CloseFullScreenAd();
        Host.RunSeconds(5f);
        Assert.Null(MobileAds.CurrentFullScreenAd);
        Assert.Equal(0, CountLogged("Show Advertisement Called"));
    }

    [Fact]
    public void Pausing_twice_asks_twice_and_the_second_finds_nothing_loaded()
    {
        // Without pacing (an interval of 0) every pause asks.
        UseSettings([Networks.ADMOB], loom: l => l.InterstitialInterval = 0f);
        var medley = StartReady();
        RunUntil(medley.IsInterstitialAvailable, "no interstitial loaded");
        var unit = MobileAds.Behaviour.Unit(AdMobUnit(u => u.InterstitialId));
        var loads = unit.LoadCount;

        Assert.True(AdsManager.ShowAds(PlacementNames.PauseScreen));
        Assert.Equal(FullScreenAdKind.Interstitial, MobileAds.CurrentFullScreenAd?.Kind);
        // The first interstitial is still open and used up, so this request passes the placement
        // check and answers true, yet finds nothing to show.
        Assert.True(AdsManager.ShowAds(PlacementNames.PauseScreen));

        Assert.Equal(2, CountLogged("Show Advertisement Called ----------> Placement Name : PauseScreen"));
        Assert.Equal(1, CountLogged("Cannot show ADMOB interstitial ad.", LogLevel.Warning));
        Assert.Equal(loads + 1, unit.LoadCount);
    }

    /// <summary>
    /// Leaving aside the wait for the load, the pauses fall at 10, 35, 55, 75 and 130 s. The first
    /// is inside the opening 30 s, the second shows an ad, the next two come 20 and 40 s after it,
    /// and the last comes 95 s after it, past the 90 s interval.
    /// </summary>
    [Fact]
    public void Pauses_get_no_interstitial_in_the_first_seconds_of_play_nor_sooner_than_the_interval_after_the_last()
    {
        UseSettings([Networks.ADMOB]);
        var medley = StartReady();
        Assert.Equal(LoomSettings.DefaultInterstitialInterval, LoomSettings.GetInterstitialInterval());
        int Asked() => CountLogged("Show Advertisement Called ----------> Placement Name : PauseScreen");
        // Closes whatever opened, so an ad left on screen cannot influence the next pause. The
        // answer is true even when pacing refuses the ad.
        void Pause(float afterSeconds)
        {
            Host.RunSeconds(afterSeconds);
            Assert.True(AdsManager.ShowAds(PlacementNames.PauseScreen));
            CloseFullScreenAd();
        }

        InterstitialPacing.PlayStarted();
        // With an ad already loaded, the refusal of the first pause can be due only to pacing.
        RunUntil(medley.IsInterstitialAvailable, "no interstitial loaded");
        Pause(10f);
        Assert.Equal(0, Asked());
        Assert.Equal(1, CountLogged("No interstitial on a pause in the first 30 s of play."));

        Pause(25f);
        Assert.Equal(1, Asked());
        Pause(20f);
        Pause(20f);
        Assert.Equal(1, Asked());
        Assert.Equal(2, CountLogged("at least 90 s apart."));

        // The interval counts from the ad that was shown, on real time.
        Pause(55f);
        // The two refused pauses did not restart the interval; had they done so, only 55 s would
        // have passed and the count would still be 1.
        Assert.Equal(2, Asked());
    }

    /// <summary>
    /// Zero is a valid interval, while -5 parses as a number but is rejected with a warning and the
    /// default stays. The null row leaves the key out, which gives a null interval in the record
    /// and changes nothing.
    /// </summary>
    [Theory]
    [InlineData("0", 0f, "Interstitials at least 0 s apart.", LogLevel.Info)]
    [InlineData("45.5", 45.5f, "Interstitials at least 45.5 s apart.", LogLevel.Info)]
    [InlineData("-5", LoomSettings.DefaultInterstitialInterval, "The project's interstitial interval -5 is not a number of seconds; 90 s stays.", LogLevel.Warning)]
    [InlineData(null, LoomSettings.DefaultInterstitialInterval, null, LogLevel.Info)]
    public void The_projects_record_may_set_the_interval_between_interstitials(string? value, float interval, string? message, LogLevel level)
    {
        UseSettings([Networks.ADMOB]);
        // Logging is switched on in the record because the Info rows are checked through the log.
        // The key's lower-case first letter still matches, as ProjectJson ignores letter case.
        var record = value == null
            ? "{\"ProjectConfig\": {\"IsShowAdsEnabled\": true, \"IsLogsEnabled\": true}}"
            : "{\"ProjectConfig\": {\"IsShowAdsEnabled\": true, \"IsLogsEnabled\": true, \"interstitialInterval\": " + value + "}}";
        Loom_Initializer.ApplyProject(ProjectJson.ParseProject(record));

        Assert.Equal(interval, LoomSettings.GetInterstitialInterval());
        if (message != null)
            Assert.Equal(1, CountLogged("Loom: " + message, level));
    }

    /// <summary>
    /// Each row turns off one switch and leaves the other on, so the message shows which of them
    /// stopped the ad.
    /// </summary>
    [Theory]
    [InlineData(false, true, "Ads are turned off for this Project !")]
    [InlineData(true, false, "Ads are turned off for this Placement !")]
    public void A_switched_off_project_or_placement_shows_nothing_but_counts_as_defined(bool ads, bool use, string message)
    {
        UseSettings([Networks.ADMOB], loom: l => l.AdPlacement = [new AdPlacements(use, PlacementNames.LevelComplete)]);
        StartReady();
        // Changed after the start, so the mediation comes up normally and the switch is seen to be
        // read at the time of the call.
        LoomSettings.Instance.EnableAdvertisements = ads;

        Assert.True(AdsManager.ShowAds(PlacementNames.LevelComplete));
        Assert.Equal(1, CountLogged("Loom: " + message));
        Assert.Null(MobileAds.CurrentFullScreenAd);
    }

    [Fact]
    public void A_placement_missing_from_the_settings_is_reported_by_name()
    {
        UseSettings([Networks.ADMOB], loom: l => l.AdPlacement = [new AdPlacements(true, PlacementNames.MainMenu)]);
        // No mediation is started here: a missing placement is recognised from the settings alone,
        // and this is the case that answers false.
        Assert.False(AdsManager.ShowAds(PlacementNames.LoadingScreen));
        Assert.Equal(1, CountLogged("Loom: Placement not defined for LoadingScreen in LoomSettings !"));
    }

    [Fact]
    public void With_cross_promotion_off_the_spotlight_calls_do_and_log_nothing()
    {
        UseSettings([Networks.ADMOB], loom: l => l.EnableCrossPromo = false);
        StartReady();
        // Taken after the start, which may log lines of its own, so that only the two spotlight
        // calls are measured.
        var logged = Logged.Count;
        AdsManager.ShowSpotlightVideo();
        AdsManager.HideSpotlightVideo();
        Assert.Equal(logged, Logged.Count);
    }

    [Fact]
    public void Screen_and_level_milestones_become_analytics_events()
    {
        UseSettings([Networks.ADMOB]);
        StartReady();
        // A number given with a scene is joined to its name by an underscore; without one the name
        // stands alone. A level start is a progression event instead, which carries its number as
        // a separate value.
        AdsManager.SceneLoadEvent(Scenes.MainMenu, 3);
        AdsManager.SceneLoadEvent(Scenes.GamePlay);
        AdsManager.LevelStartEvent(3);

        Assert.Equal(1, CountLogged("GameAnalytics: Design Event -> Event Name : MainMenu_3"));
        Assert.Equal(1, CountLogged("GameAnalytics: Design Event -> Event Name : GamePlay"));
        Assert.Equal(1, CountLogged("GameAnalytics: Progression Event -> Event Name : Level_ | Value : 3"));
    }
}
