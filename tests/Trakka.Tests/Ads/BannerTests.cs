using Trakka.Game.Ads;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Kits;
using Trakka.Platform.Kits.LevelPlay;
using Trakka.Platform.Kits.MobileAds;
using Trakka.Platform.Rendering;
using Trakka.Records;

namespace Trakka.Tests.Ads;

public sealed class BannerTests : MediationTest
{
    /// <summary>
    /// An empty scene is enough: the tests need the scene change itself, not any content.
    /// </summary>
    public BannerTests() => SceneManager.Register("MainMenu", static () => { });

    [Fact]
    public void The_first_scene_change_requests_the_banner_and_it_shows_itself()
    {
        UseSettings([Networks.ADMOB, Networks.IRONSOURCE]);
        var medley = StartReady();
        Assert.Empty(BannerView.Live);
        var loaded = Count(h => Medley.OnBannerAdLoadSuccessEvent += h);
        var shown = Count(h => Medley.OnBannerAdShowEvent += h);

        SceneManager.LoadSceneNow("MainMenu");
        Host.RunSeconds(1f);

        var banner = Assert.Single(BannerView.Live);
        Assert.True(banner.IsShowing);
        Assert.Equal(AdPosition.Bottom, banner.Position);
        Assert.True(medley.IsBannerAdShowing());
        Assert.Equal((1, 1), (loaded(), shown()));

        // Showing a banner that is already on screen must add no log line, so the total is
        // compared before and after the call.
        var logged = Logged.Count;
        medley.ShowBanner();
        Assert.Equal(logged, Logged.Count);
    }

    [Fact]
    public void A_failed_first_banner_network_hands_over_to_the_next_at_the_configured_edge()
    {
        UseSettings([Networks.IRONSOURCE, Networks.ADMOB]);
        // With no fill, IronSource's load fails and the banner index moves from 0 to 1, which is
        // ADMOB in this waterfall. The configured position 1 maps to the top edge and must survive
        // the handover.
        LevelPlayKit.Behaviour.Unit("banner").Fill = false;
        var medley = StartReady([GoogleConfig("[\"IRONSOURCE\", \"ADMOB\"]", bannerPosition: 1)]);

        SceneManager.LoadSceneNow("MainMenu");
        Host.RunSeconds(2f);

        Assert.Equal(1, medley.bannerPriorityIndex);
        Assert.Null(LevelPlayKit.Banner);
        var banner = Assert.Single(BannerView.Live);
        Assert.Equal(AdPosition.Top, banner.Position);
        var canvas = new RecordingCanvas();
        var bounds = banner.Surface!.Bounds(canvas.Size);
        Assert.Equal(0f, bounds.Y);
        // A width of 360 centred on x = 640 puts the banner between x = 460 and x = 820.
        Assert.Equal(360f, bounds.Width);
        Assert.Equal(640f, bounds.Center.X);
    }

    [Fact]
    public void Hiding_the_rectangle_reports_hidden_even_when_none_was_ever_loaded()
    {
        UseSettings([Networks.ADMOB]);
        var medley = StartReady();
        var hidden = Count(h => Medley.OnMRECBannerAdHideEvent += h);
        medley.HideMRECBanner();
        Assert.Equal(1, hidden());
        Assert.False(medley.IsMRECBannerAvailable());
    }

    [Fact]
    public void A_rectangle_asked_for_twice_while_loading_is_loaded_once_and_shows_at_its_anchor()
    {
        UseSettings([Networks.ADMOB]);
        var medley = StartReady();
        var loaded = Count(h => Medley.OnMRECBannerAdLoadSuccessEvent += h);

        medley.ShowMRECBanner();
        // The second show and the direct request both arrive before any frame has run, while the
        // first load is pending. Together the three calls leave one warning and one refusal line,
        // and the unit's LoadCount stays at 1.
        medley.ShowMRECBanner();
        medley._AdMob!.RequestMRECBanner();
        Assert.Equal(1, CountLogged("Cannot show AdMob MREC banner ad.", LogLevel.Warning));
        Assert.Equal(1, CountLogged("AdMob: MREC request refused: another request is already in queue."));
        Host.RunSeconds(1f);

        var mrec = Assert.Single(BannerView.Live);
        Assert.True(mrec.IsShowing);
        Assert.Equal(1, loaded());
        Assert.Equal(1, MobileAds.Behaviour.Unit(AdMobUnit(u => u.MrecId)).LoadCount);
        // Bottom left, 300 x 250 points, clear of the window's edges.
        var bounds = mrec.Surface!.Bounds(new RecordingCanvas().Size);
        // The margin is 12 on both sides: y = 720 - 12 - 250 = 458, so the rectangle's lower edge
        // lies at 708.
        Assert.Equal(new Rect(12f, 720f - 12f - 250f, 300f, 250f), bounds);
    }

    [Fact]
    public void A_destroyed_banner_is_requested_again_at_the_same_position_when_shown()
    {
        UseSettings([Networks.ADMOB]);
        var medley = StartReady();
        SceneManager.LoadSceneNow("MainMenu");
        Host.RunSeconds(1f);
        var destroyed = Count(h => Medley.OnBannerAdDestroyEvent += h);

        medley.DestroyBanner();
        Assert.Empty(BannerView.Live);
        Assert.Equal(1, destroyed());
        // With no live banner there is nothing to show, so the call logs a warning and requests a
        // new one, which appears by itself once loaded.
        medley.ShowBanner();
        Assert.Equal(1, CountLogged("Cannot show ADMOB banner ad.", LogLevel.Warning));
        Host.RunSeconds(1f);
        Assert.True(Assert.Single(BannerView.Live).IsShowing);
    }

    [Fact]
    public void Hiding_the_banner_takes_both_networks_banners_off_the_screen()
    {
        UseSettings([Networks.IRONSOURCE]);
        var medley = StartReady();
        SceneManager.LoadSceneNow("MainMenu");
        Host.RunSeconds(1f);
        Assert.True(LevelPlayKit.Banner!.IsVisible);
        var hidden = Count(h => Medley.OnBannerAdHideEvent += h);

        medley.HideBanner();
        // Hiding keeps the kit's banner object and only takes it off the screen layers, whereas
        // DestroyBanner leaves no live banner behind.
        Assert.False(LevelPlayKit.Banner.IsVisible);
        Assert.False(medley.IsBannerAdShowing());
        Assert.Equal(1, hidden());
        Assert.DoesNotContain(LevelPlayKit.Banner, ScreenLayers.All.OfType<BannerAdSurface>());
    }
}
