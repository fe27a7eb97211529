/*
 * Loads the ads showcase scene with a format name in an environment variable, then inspects the
 * full-screen ad, banner, consent form, tracking prompt or spotlight panel that comes up. Each
 * test goes through Start, which sets the variable before the scene load and then runs a few
 * frames so the surface can open. Stored player answers have to be written to Preferences before
 * Start, since they influence what the scene shows. The variable belongs to the whole process, so
 * its earlier value is kept in a field and put back in Dispose.
 */
using System.Numerics;
using Trakka.Content.Showcases;
using Trakka.Game.Ads;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Kits;
using Trakka.Platform.Kits.Consent;
using Trakka.Platform.Kits.MobileAds;
using Trakka.Platform.Kits.Tracking;
using Trakka.Platform.Rendering;

namespace Trakka.Tests.Ads;

/// <summary>The showcase scene brings up the surface its environment names, headless (the window test looks at the pictures).</summary>
public sealed class AdsShowcaseTests : MediationTest
{
    /// <summary>
    /// Read in a field initializer, so the value is captured before any test calls Start. It is
    /// null when the variable was not set, and passing null back in Dispose removes the variable
    /// again.
    /// </summary>
    readonly string? previous = Environment.GetEnvironmentVariable(AdsShowcaseScene.FormatVariable);

    public AdsShowcaseTests() => AdsShowcaseScene.Register();

    /// <summary>
    /// A null format deletes the variable, which is how the case without any format is produced.
    /// The ten frames give the surface time to appear before the assertions look for it.
    /// </summary>
    void Start(string? format)
    {
        Environment.SetEnvironmentVariable(AdsShowcaseScene.FormatVariable, format);
        SceneManager.LoadSceneNow(AdsShowcaseScene.Name);
        Host.Run(10);
    }

    /// <summary>
    /// " Rewarded " shows that case and surrounding spaces are ignored. A missing format and an
    /// unknown one both end in an interstitial, but only the unknown one, "skyscraper", logs a
    /// warning that names the variable.
    /// </summary>
    [Theory]
    [InlineData("interstitial", FullScreenAdKind.Interstitial)]
    [InlineData(" Rewarded ", FullScreenAdKind.Rewarded)]
    [InlineData("appopen", FullScreenAdKind.AppOpen)]
    [InlineData(null, FullScreenAdKind.Interstitial)]
    [InlineData("skyscraper", FullScreenAdKind.Interstitial)]
    public void Full_screen_formats_open_a_test_ad_of_their_kind(string? format, FullScreenAdKind kind)
    {
        Start(format);

        var ad = MobileAds.CurrentFullScreenAd;
        Assert.NotNull(ad);
        Assert.Equal(kind, ad.Kind);
        Assert.True(ad.IsOpen && ad.Creative.IsTest);
        Assert.Equal(format == "skyscraper" ? 1 : 0, Messages(LogLevel.Warning).Count(m => m.Contains(AdsShowcaseScene.FormatVariable, StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("banner-top", ScreenAnchor.Top, 320f, 50f)]
    [InlineData("banner-bottom", ScreenAnchor.Bottom, 320f, 50f)]
    [InlineData("mrec", ScreenAnchor.BottomLeft, 300f, 250f)]
    public void Banner_formats_show_one_test_banner_at_its_place(string format, ScreenAnchor anchor, float width, float height)
    {
        Start(format);

        var banner = Assert.Single(ScreenLayers.All.OfType<BannerAdSurface>());
        Assert.True(banner.IsVisible && banner.Creative.IsTest);
        Assert.Equal(anchor, banner.Anchor);
        Assert.Equal(new Vector2(width, height), banner.SizeInPoints);
        Assert.Null(MobileAds.CurrentFullScreenAd);

        // Loading the scene again replaces the banner instead of adding a second one.
        SceneManager.LoadSceneNow(AdsShowcaseScene.Name);
        // The frames let the reload settle before counting: a banner left over from the first load
        // would make two and fail Assert.Single.
        Host.Run(10);
        Assert.Single(ScreenLayers.All.OfType<BannerAdSurface>());
    }

    [Theory]
    [InlineData("consent", ConsentPlatform.RejectLabel, ConsentPlatform.AcceptLabel)]
    [InlineData("ccpa", ConsentPlatform.OptOutLabel, ConsentPlatform.ContinueLabel)]
    public void Consent_formats_show_their_form_even_when_the_player_has_answered_before(string format, string refuse, string accept)
    {
        // Both answers are stored before the scene loads, so a form that opens here has been shown
        // in spite of them.
        Preferences.SetString(ConsentPlatform.TcStringKey, "CQAnsweredBefore");
        Preferences.SetString(ConsentPlatform.UsPrivacyKey, "1YNN");

        Start(format);

        var form = ConsentPlatform.CurrentForm;
        Assert.NotNull(form);
        Assert.True(form.IsOpen);
        Assert.Equal([refuse, accept], form.ButtonLabels);
        Assert.Empty(Messages(LogLevel.Error));
    }

    [Fact]
    public void The_tracking_format_asks_a_player_who_has_not_answered()
    {
        Start("tracking");

        var prompt = TrackingAuthorization.CurrentPrompt;
        Assert.NotNull(prompt);
        Assert.Equal([TrackingAuthorization.DenyLabel, TrackingAuthorization.AllowLabel], prompt.ButtonLabels);
    }

    [Fact]
    public void The_tracking_format_says_why_there_is_no_prompt_for_a_player_who_answered_before()
    {
        // With a stored Denied the scene can open no prompt, so it has to explain itself in a
        // warning, and the stored status must come through unchanged.
        Preferences.SetInt(TrackingAuthorization.StatusKey, (int)TrackingAuthorizationStatus.Denied);

        Start("tracking");

        Assert.Null(TrackingAuthorization.CurrentPrompt);
        Assert.Contains(Messages(LogLevel.Warning), m => m.Contains("answered before (Denied)", StringComparison.Ordinal));
        Assert.Equal(TrackingAuthorizationStatus.Denied, TrackingAuthorization.Status);
    }

    [Fact]
    public void The_spotlight_format_shows_the_sample_campaign_on_its_title_card()
    {
        Start("spotlight");

        var panel = Assert.Single(ScreenLayers.All.OfType<Medley_SpotlightAd>());
        Assert.Equal(AdsShowcaseScene.SampleCampaign.ProjectName, panel.GameTitle);
        // The title card is checked while the player counts as playing, and videoTexture stays
        // null at that point, so code reading the texture has to cope with its absence.
        Assert.True(panel.videoPlayer!.IsPlaying && panel.videoPlayer.ShowsTitleCard);
        Assert.Null(panel.videoTexture);
    }

    public override void Dispose()
    {
        // Restored before the base class cleans up; otherwise a format set here would leak into
        // later tests in the same process.
        Environment.SetEnvironmentVariable(AdsShowcaseScene.FormatVariable, previous);
        base.Dispose();
    }
}
