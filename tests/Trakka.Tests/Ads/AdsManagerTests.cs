/*
 * Drives the static AdsManager as the game does and reads the effect from the log, the ad on
 * screen and the load counts. The result of ShowAds tells whether the placement is defined, not
 * whether an ad opened: it is true for refused and switched-off requests and false for a placement
 * missing from the settings. Settings come first in each test; StartReady then brings the
 * mediation up where a test needs it running.
 */
using Trakka.Game.Ads;
using Trakka.Game.Core;
using Trakka.Game.Shared;
using Trakka.Platform.Kits;
using Trakka.Platform.Kits.MobileAds;
using Trakka.Platform.Services;

namespace Trakka.Tests.Ads;

public sealed class AdsManagerTests : MediationTest
{
    [Fact]
    public void Everything_is_refused_until_the_mediation_is_ready_and_nothing_is_kept_for_later()
    {
        UseSettings([Networks.ADMOB]);
        Assert.True(AdsManager.ShowAds(PlacementNames.MainMenu));
        Assert.Equal(1, CountLogged("Medley: Instance Not Available !"));

        // The mediation now exists but no time has run, so it is not ready and the refusal changes
        // from the Medley message to the Loom one.
        var medley = CreateMedley();
        Assert.True(AdsManager.ShowAds(PlacementNames.MainMenu));
        AdsManager.ShowSpotlightVideo();
        AdsManager.SceneLoadEvent(Scenes.MainMenu);
        // One warning each for ShowAds, ShowSpotlightVideo and SceneLoadEvent.
        Assert.Equal(3, CountLogged("Loom: Instance Not Available !", LogLevel.Warning));
        Assert.False(AdsManager.IsRewardVideoAvailable());

        RunUntilReady(medley);
        Host.RunSeconds(1.5f);
        // Clears the ad that opens by itself at the start. Had the earlier MainMenu request been
        // kept, it would show in the five seconds that follow.
        CloseFullScreenAd();
        Host.RunSeconds(5f);
        Assert.Null(MobileAds.CurrentFullScreenAd);
        Assert.Equal(0, CountLogged("Show Advertisement Called"));
    }

    [Fact]
    public void Pausing_twice_asks_twice_and_the_second_finds_nothing_loaded()
    {
        UseSettings([Networks.ADMOB]);
        var medley = StartReady();
        RunUntil(medley.IsInterstitialAvailable, "no interstitial loaded");
        var unit = MobileAds.Behaviour.Unit(AdMobUnit(u => u.InterstitialId));
        var loads = unit.LoadCount;

        Assert.True(AdsManager.ShowAds(PlacementNames.PauseScreen));
        Assert.Equal(FullScreenAdKind.Interstitial, MobileAds.CurrentFullScreenAd?.Kind);
        // The first interstitial is still open; the second request is logged and answered with
        // true, but there is no ad left to show.
        Assert.True(AdsManager.ShowAds(PlacementNames.PauseScreen));

        Assert.Equal(2, CountLogged("Show Advertisement Called ----------> Placement Name : PauseScreen"));
        Assert.Equal(1, CountLogged("Cannot show ADMOB interstitial ad.", LogLevel.Warning));
        // The two requests together cause one further load, not two.
        Assert.Equal(loads + 1, unit.LoadCount);
    }

    [Theory]
    [InlineData(false, true, "Ads are turned off for this Project !")]
    [InlineData(true, false, "Ads are turned off for this Placement !")]
    public void A_switched_off_project_or_placement_shows_nothing_but_counts_as_defined(bool ads, bool use, string message)
    {
        UseSettings([Networks.ADMOB], loom: l => l.AdPlacement = [new AdPlacements(use, PlacementNames.LevelComplete)]);
        StartReady();
        // Switched off after the start, so the flag has to be read at each request and not just
        // once at start-up.
        LoomSettings.Instance.EnableAdvertisements = ads;

        Assert.True(AdsManager.ShowAds(PlacementNames.LevelComplete));
        Assert.Equal(1, CountLogged("Loom: " + message));
        Assert.Null(MobileAds.CurrentFullScreenAd);
    }

    [Fact]
    public void A_placement_missing_from_the_settings_is_reported_by_name()
    {
        UseSettings([Networks.ADMOB], loom: l => l.AdPlacement = [new AdPlacements(true, PlacementNames.MainMenu)]);
        // No mediation has been created, so the placement is looked up without one.
        Assert.False(AdsManager.ShowAds(PlacementNames.LoadingScreen));
        Assert.Equal(1, CountLogged("Loom: Placement not defined for LoadingScreen in LoomSettings !"));
    }

    [Fact]
    public void With_cross_promotion_off_the_spotlight_calls_do_and_log_nothing()
    {
        UseSettings([Networks.ADMOB], loom: l => l.EnableCrossPromo = false);
        StartReady();
        // Taken after the start, which may log lines of its own. Comparing totals catches a
        // message of whatever level or text.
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
        AdsManager.SceneLoadEvent(Scenes.MainMenu, 3);
        AdsManager.SceneLoadEvent(Scenes.GamePlay);
        AdsManager.LevelStartEvent(3);

        // A number given with a scene is joined to its name, and without one the name stands
        // alone. A level start instead keeps its number apart, as the event's value.
        Assert.Equal(1, CountLogged("GameAnalytics: Design Event -> Event Name : MainMenu_3"));
        Assert.Equal(1, CountLogged("GameAnalytics: Design Event -> Event Name : GamePlay"));
        Assert.Equal(1, CountLogged("GameAnalytics: Progression Event -> Event Name : Level_ | Value : 3"));
    }
}
