/*
 * Checks how the AdMob side of the mediation handles app-open ads, and which ad units and request
 * tag it ends up with, against simulated units whose filling can be set and whose loads are
 * counted. A test calls UseSettings before the Medley is created, and makes a unit fail before
 * that point too, so that the very first load meets the condition. Host.RunSeconds then moves time
 * on for loads and retries, and LeaveAndReturn plays the return to the foreground. Results are
 * read from MobileAds.CurrentFullScreenAd, the mediation's own flags, counted events and the log.
 */
using Trakka.Game.Ads;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Kits;
using Trakka.Platform.Kits.MobileAds;
using Trakka.Records;

namespace Trakka.Tests.Ads;

public sealed class AdMobTests : MediationTest
{
    /// <summary>
    /// xUnit builds the class anew for each test, so the scene is registered before a test loads
    /// it. Its callback is empty because only the change of scene matters.
    /// </summary>
    public AdMobTests() => SceneManager.Register("MainMenu", static () => { });

    [Fact]
    public void An_app_open_ad_loaded_before_the_first_scene_change_is_shown_at_once()
    {
        UseSettings([Networks.ADMOB]);
        var medley = CreateMedley();
        RunUntil(() => MobileAds.CurrentFullScreenAd != null, "no app-open ad at cold start");

        Assert.Equal(FullScreenAdKind.AppOpen, MobileAds.CurrentFullScreenAd!.Kind);
        Assert.True(medley._AdMob!.appOpenShownAtfirstStart);
        // Attached once the ad is already open, so the count of 1 can come only from the close
        // that follows.
        var closed = Count(h => Medley.OnAppOpenClosedEvent += h);
        CloseFullScreenAd();
        Assert.Equal(1, closed());
    }

    [Fact]
    public void An_app_open_ad_loaded_after_the_first_scene_change_waits_for_the_return_to_the_foreground()
    {
        UseSettings([Networks.ADMOB]);
        var medley = CreateMedley();
        RunUntilReady(medley);
        SceneManager.LoadSceneNow("MainMenu");
        Host.RunSeconds(2f);
        Assert.Null(MobileAds.CurrentFullScreenAd);
        // Shows that the ad did load and is being held back; without this the null above could
        // just mean that nothing had arrived.
        Assert.True(medley._AdMob!.IsAppOpenAdAvailable);

        LeaveAndReturn();
        Assert.Equal(FullScreenAdKind.AppOpen, MobileAds.CurrentFullScreenAd?.Kind);
    }

    [Fact]
    public void Started_after_the_game_left_its_first_scene_the_app_open_ad_waits_and_the_banner_is_asked_for_at_once()
    {
        // The privacy form answered on the main menu: the splash and its change to the menu are behind.
        SceneManager.Register("SplashScreen", static () => { });
        // Both scene changes happen before the Medley exists, so it has to find out that the first
        // scene is over instead of seeing the change happen.
        SceneManager.LoadSceneNow("SplashScreen");
        SceneManager.LoadSceneNow("MainMenu");
        UseSettings([Networks.ADMOB]);
        var medley = CreateMedley();
        RunUntilReady(medley);
        Host.RunSeconds(2f);

        Assert.Null(MobileAds.CurrentFullScreenAd);
        Assert.True(medley._AdMob!.IsAppOpenAdAvailable);
        Assert.Equal(1, CountLogged("Medley: AdMob: First App Open ad disabled due to scene change event."));
        Assert.True(medley.IsBannerAdShowing());
        LeaveAndReturn();
        Assert.Equal(FullScreenAdKind.AppOpen, MobileAds.CurrentFullScreenAd?.Kind);
    }

    [Fact]
    public void An_expired_app_open_ad_is_not_shown_and_a_new_one_is_loaded()
    {
        UseSettings([Networks.ADMOB]);
        var medley = CreateMedley();
        RunUntilReady(medley);
        SceneManager.LoadSceneNow("MainMenu");
        Host.RunSeconds(2f);
        var unit = MobileAds.Behaviour.Unit(AdMobUnit(u => u.AppOpenId));
        Assert.Equal(1, unit.LoadCount);

        // Loaded 61 minutes ago.
        medley._AdMob!.appOpenExpireTime = DateTime.Now.AddMinutes(-1);
        // Moving the expiry one minute into the past makes the loaded ad stale without running an
        // hour of time. The return to the foreground must then replace it, not show it.
        LeaveAndReturn();
        Host.RunSeconds(1f);

        Assert.Null(MobileAds.CurrentFullScreenAd);
        // One load at the start plus one for the replacement. The new ad is available but stays
        // unshown until a later return.
        Assert.Equal(2, unit.LoadCount);
        Assert.True(medley._AdMob.IsAppOpenAdAvailable);
    }

    [Fact]
    public void The_rectangle_and_the_banner_step_aside_for_an_app_open_ad_and_come_back_once()
    {
        UseSettings([Networks.ADMOB]);
        var medley = CreateMedley();
        RunUntilReady(medley);
        SceneManager.LoadSceneNow("MainMenu");
        medley.ShowMRECBanner();
        Host.RunSeconds(2f);
        var admob = medley._AdMob!;
        Assert.True(admob.isMRECAdShowing);
        Assert.True(medley.IsBannerAdShowing());

        LeaveAndReturn();
        Assert.Equal(FullScreenAdKind.AppOpen, MobileAds.CurrentFullScreenAd?.Kind);
        Assert.False(admob.isMRECAdShowing);
        Assert.False(medley.IsBannerAdShowing());
        // The views are checked as well as the flags, since a flag could say hidden while its view
        // stayed on screen.
        Assert.All(BannerView.Live, v => Assert.False(v.IsShowing));

        CloseFullScreenAd();
        Assert.True(admob.isMRECAdShowing);
        Assert.True(medley.IsBannerAdShowing());
        Assert.All(BannerView.Live, v => Assert.True(v.IsShowing));

        // The game hides the rectangle; a later app-open ad must not bring it back.
        medley.HideMRECBanner();
        // The first app-open ad is used up, so time is needed for the next one to load; the
        // availability check makes sure that the second return really has an ad to show.
        Host.RunSeconds(11f);
        Assert.True(admob.IsAppOpenAdAvailable);
        LeaveAndReturn();
        Assert.Equal(FullScreenAdKind.AppOpen, MobileAds.CurrentFullScreenAd?.Kind);
        CloseFullScreenAd();
        // Only what was visible when the ad opened comes back: the banner does, while the
        // rectangle, restored once before, stays hidden.
        Assert.False(admob.isMRECAdShowing);
        Assert.True(medley.IsBannerAdShowing());
    }

    [Fact]
    public void A_failing_app_open_load_is_reported_and_retried_every_fifteen_seconds_of_game_time()
    {
        UseSettings([Networks.ADMOB]);
        MobileAds.Behaviour.Unit(AdMobUnit(u => u.AppOpenId)).Fill = false;
        var failed = Count(h => Medley.OnAppOpenLoadFailedEvent += h);
        CreateMedley();

        // The checks fall at 2, 14, 18 and 33 s. A first failure within 2 s puts the second
        // between 15 and 17 s and the third between 30 and 32 s, so the counts read 1, 1, 2 and 3.
        Host.RunSeconds(2f);
        Assert.Equal(1, failed());
        Host.RunSeconds(12f);
        Assert.Equal(1, failed());
        Host.RunSeconds(4f);
        Assert.Equal(2, failed());
        Host.RunSeconds(15f);
        Assert.Equal(3, failed());
        Assert.Equal(3, CountLogged("App open ad failed to load an ad with error:", LogLevel.Error));
    }

    [Fact]
    public void An_empty_app_open_unit_is_reported_so_that_the_start_does_not_wait_for_it()
    {
        UseSettings([Networks.ADMOB], medley: m => m.AdmobIDs_Google!.AdUnits!.AppOpenId = "");
        var failed = Count(h => Medley.OnAppOpenLoadFailedEvent += h);
        CreateMedley();
        Host.RunSeconds(2f);

        // A missing unit id arrives through the same event as a failed load, so a listener waiting
        // for the outcome needs no separate case.
        Assert.Equal(1, failed());
        Assert.Equal(1, CountLogged("Cannot show AdMob AppOpen ad: AdUnit is empty", LogLevel.Error));
        Assert.Null(MobileAds.CurrentFullScreenAd);
    }

    [Theory]
    [InlineData(Platforms.Google, true)]
    [InlineData(Platforms.Amazon, false)]
    public void Test_mode_puts_the_published_test_units_in_place_on_google_and_apple_builds_only(Platforms platform, bool replaced)
    {
        UseSettings([Networks.ADMOB], loom: l =>
        {
            l.Platform = platform;
            l.EnableTestAds = true;
        });
        var medley = StartReady([GoogleConfig("[0]")]);

        var units = medley._AdMob!.adUnits!;
        Assert.Equal(replaced ? Medley_AdMob.TestInterstitialId_Google : "ca-app-pub-4102416800000000/1400410204", units.InterstitialId);
        Assert.Equal(replaced, MobileAds.IsTestUnit(units.BannerId));
        // In test mode the rectangle takes the banner's test unit, so both ids are equal;
        // otherwise it keeps its own configured id.
        Assert.Equal(replaced ? units.BannerId : "ca-app-pub-4102416800000000/1300410203", units.MrecId);
    }

    /// <summary>
    /// The false row matters as much as the true one: the tag must be set to False explicitly, not
    /// merely left alone when the setting is off.
    /// </summary>
    [Theory]
    [InlineData(true, TagForChildDirectedTreatment.True)]
    [InlineData(false, TagForChildDirectedTreatment.False)]
    public void The_child_directed_tag_is_always_set(bool childDirected, TagForChildDirectedTreatment tag)
    {
        UseSettings([Networks.ADMOB], medley: m => m.ChildDirected = childDirected);
        StartReady();
        Assert.Equal(tag, MobileAds.RequestConfiguration.TagForChildDirectedTreatment);
    }
}
