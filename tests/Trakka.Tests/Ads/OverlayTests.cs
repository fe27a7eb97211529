using System.Numerics;
using Trakka.Platform.Foundation;
using Trakka.Platform.Input;
using Trakka.Platform.Kits;
using Trakka.Platform.Kits.Consent;
using Trakka.Platform.Kits.LevelPlay;
using Trakka.Platform.Kits.MobileAds;
using Trakka.Platform.Rendering;

namespace Trakka.Tests.Ads;

/// <summary>What the kit stand-ins draw over the game, checked on a recording canvas.</summary>
public sealed class OverlayTests : MediationTest
{
    readonly RecordingCanvas canvas = new();

    /// <summary>
    /// Sets the close delay before showing, so that the countdown starts from three. One simulated
    /// second has to be enough for the load callback; if it were not, the Show call would throw
    /// here on a null ad. Tests get the surface MobileAds reports as current, because that is where
    /// IsOpen is read.
    /// </summary>
    FullScreenAdSurface ShowInterstitial(string unit)
    {
        MobileAds.Behaviour.InterstitialCloseDelay = 3f;
        InterstitialAd? loaded = null;
        InterstitialAd.Load(unit, new AdRequest(), (ad, _) => loaded = ad);
        Host.RunSeconds(1f);
        loaded!.Show();
        return MobileAds.CurrentFullScreenAd!;
    }

    /// <summary>
    /// Presses and releases in two separate steps, since a button that acts on release has to see
    /// the press in an earlier frame. The mouse stays at the position with no button held, so the
    /// next click starts from a released state.
    /// </summary>
    void Click(Vector2 position)
    {
        Host.Devices.MousePosition = position;
        Host.Devices.MouseDown.Add(MouseButton.Left);
        Host.Step();
        Host.Devices.MouseDown.Clear();
        Host.Step();
    }

    [Fact]
    public void An_interstitial_is_labelled_counts_down_and_then_offers_its_close_button()
    {
        var ad = ShowInterstitial("ca-app-pub-3940256099942544/1033173712");

        canvas.DrawAll();
        Assert.Contains("Advertisement", canvas.Texts);
        Assert.Contains("Test ad", canvas.Texts);
        Assert.Contains("Test Ad", canvas.Texts);
        // No step has run since Show, so the full delay is left and the countdown reads 3.
        Assert.Contains("3", canvas.Texts);
        // The close button is recognised by its two strokes, recorded as calls of kind "line".
        // None may appear while the countdown runs.
        Assert.DoesNotContain(canvas.Calls, c => c.Kind == "line");
        Assert.Equal(new Rect(0f, 0f, 1280f, 720f), canvas.Filled.First());

        // Escape does nothing during the countdown.
        Host.Devices.KeysDown.Add(Key.Escape);
        Host.Step();
        Host.Devices.KeysDown.Clear();
        Assert.True(ad.IsOpen);

        // One step has passed already, so three more seconds carry the countdown past its end.
        Host.RunSeconds(3f);
        canvas.DrawAll();
        Assert.Equal(2, canvas.Calls.Count(c => c.Kind == "line"));
        Click(new Vector2(1280f - 44f, 40f));
        Assert.False(ad.IsOpen);
        // IsOpen alone would not tell whether the closed surface has also left the list of screen
        // layers.
        Assert.Empty(ScreenLayers.All.OfType<FullScreenAdSurface>());
    }

    [Theory]
    [InlineData(1280f, 720f)]
    [InlineData(800f, 600f)]
    public void A_forms_long_title_shrinks_to_stay_inside_its_card(float width, float height)
    {
        Host.Devices.ScreenSize = new System.Numerics.Vector2(width, height);
        var title = "\u201CTrakka Racing\u201D would like to send you notifications";
        var form = new KitDialogSurface(title, "Notifications may include alerts, sounds and icon badges.", "",
            [new KitDialogButton("Don't Allow", false, () => { }), new KitDialogButton("Allow", true, () => { })]);
        form.Open();
        Host.Step();

        // The shared canvas keeps its default size, so each case needs one that matches the window
        // set above.
        var screen = new RecordingCanvas(width, height);
        screen.DrawAll();
        // The card is picked by its width: narrower than the window, which passes over a
        // full-window fill, and wider than 300, which passes over small fills.
        var card = screen.Filled.First(r => r.Width < width && r.Width > 300f);
        var drawn = screen.TextRect(title);
        // The title has to end at least 16 units before the card's right edge, so text that runs
        // into that margin fails although it is still on the card.
        Assert.True(drawn.Right <= card.Right - 16f, $"the title ends at {drawn.Right}, the card at {card.Right}");
        form.Close();
    }

    /// <summary>
    /// The unit id carries another publisher number than the ids in the neighbouring tests; with it
    /// the "Advertisement" label stays and the "Test ad" label goes. A click in the middle of the
    /// window is reported once and leaves the ad open.
    /// </summary>
    [Fact]
    public void A_house_ad_is_not_labelled_as_a_test_ad_and_a_click_on_its_card_is_reported()
    {
        var clicked = 0;
        InterstitialAd? loaded = null;
        InterstitialAd.Load("ca-app-pub-4102416800000000/1400410204", new AdRequest(), (ad, _) => loaded = ad);
        Host.RunSeconds(1f);
        loaded!.OnAdClicked += () => clicked++;
        loaded.Show();

        canvas.DrawAll();
        Assert.Contains("Advertisement", canvas.Texts);
        Assert.DoesNotContain("Test ad", canvas.Texts);
        Click(new Vector2(640f, 360f));
        Assert.Equal(1, clicked);
        Assert.True(MobileAds.CurrentFullScreenAd!.IsOpen);
    }

    [Fact]
    public void A_rewarded_ad_shows_its_progress_and_pays_only_at_the_end()
    {
        MobileAds.Behaviour.RewardedDuration = 4f;
        RewardedAd? loaded = null;
        RewardedAd.Load("ca-app-pub-3940256099942544/5224354917", new AdRequest(), (ad, _) => loaded = ad);
        Host.RunSeconds(1f);
        var rewards = new List<Reward>();
        loaded!.Show(rewards.Add);

        Host.RunSeconds(1f);
        canvas.DrawAll();
        // One of the four seconds has run, which leaves 3. The text is matched by its beginning
        // only, so whatever follows the number is free to change.
        Assert.Contains(canvas.Texts, t => t.StartsWith("Reward in 3 s", StringComparison.Ordinal));
        Assert.Empty(rewards);

        // 1 + 3.2 = 4.2 seconds, a little over the duration of four, so rounding in the summed
        // steps cannot leave the reward just short.
        Host.RunSeconds(3.2f);
        canvas.DrawAll();
        Assert.Contains("Reward earned", canvas.Texts);
        // Comparing the whole list also proves that the reward was paid once and not again on a
        // later frame.
        Assert.Equal([RewardedAd.StandardReward], rewards);
        Assert.True(MobileAds.CurrentFullScreenAd!.PressClose());
    }

    [Fact]
    public void An_app_open_ad_is_left_through_its_continue_bar()
    {
        AppOpenAd? loaded = null;
        AppOpenAd.Load("ca-app-pub-3940256099942544/9257395921", new AdRequest(), (ad, _) => loaded = ad);
        Host.RunSeconds(1f);
        var closed = 0;
        loaded!.OnAdFullScreenContentClosed += () => closed++;
        loaded.Show();

        canvas.DrawAll();
        Assert.Contains("Continue to app  >", canvas.Texts);
        Click(new Vector2(640f, 700f));
        Assert.Equal(1, closed);
        // One showing uses the ad up: after closing, the same object cannot be shown again.
        Assert.False(loaded.CanShowAd());
    }

    [Fact]
    public void Banner_strips_sit_on_their_edge_and_rectangles_at_their_anchor_in_any_window()
    {
        var bottom = new BannerView("ca-app-pub-3940256099942544/6300978111", AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(360), AdPosition.Bottom);
        var topRight = new BannerView("ca-app-pub-3940256099942544/6300978111", AdSize.MediumRectangle, AdPosition.TopRight);
        bottom.LoadAd(new AdRequest());
        topRight.LoadAd(new AdRequest());
        Host.RunSeconds(1f);

        // The strip is centred on the bottom edge: x = (1280 - 360) / 2 = 460 and y = 720 - 54 =
        // 666. A window twice as large doubles the strip as well, so x = (2560 - 720) / 2 = 920.
        // The rectangle keeps 12 units from the top and right edges, at x = 968.
        Assert.Equal(new Rect(460f, 720f - 54f, 360f, 54f), bottom.Surface!.Bounds(new Vector2(1280f, 720f)));
        Assert.Equal(new Rect(920f, 1440f - 108f, 720f, 108f), bottom.Surface.Bounds(new Vector2(2560f, 1440f)));
        Assert.Equal(new Rect(1280f - 12f - 300f, 12f, 300f, 250f), topRight.Surface!.Bounds(new Vector2(1280f, 720f)));

        canvas.DrawAll();
        Assert.Equal(2, canvas.Texts.Count(t => t == "Advertisement"));
        Assert.Equal(2, canvas.Texts.Count(t => t == "Test ad"));
        Assert.Contains("360x54", canvas.Texts);

        bottom.Hide();
        // The count falls to one only because DrawAll starts a new recording; added to the
        // previous one, the labels would come to three.
        canvas.DrawAll();
        Assert.Equal(1, canvas.Texts.Count(t => t == "Advertisement"));
        bottom.Destroy();
        topRight.Destroy();
        Assert.Empty(ScreenLayers.All);
    }

    [Fact]
    public void A_mediation_banner_of_a_house_key_is_drawn_at_the_bottom_edge()
    {
        LevelPlayKit.Init("1f4c02a9d");
        Host.RunSeconds(1f);
        var size = LevelPlayBannerSize.BANNER;
        // The adaptive flag and the container width of 360 turn the standard size into the same
        // 360 by 54 strip that the other kit's banner gets.
        size.SetAdaptive(true);
        size.SetBannerContainerParams(360, LevelPlayBannerSize.GetMaximalAdaptiveHeight(360));
        LevelPlayKit.LoadBanner(size, BannerPosition.BOTTOM);
        Host.RunSeconds(1f);

        Assert.Equal(new Rect(460f, 666f, 360f, 54f), LevelPlayKit.Banner!.Bounds(new Vector2(1280f, 720f)));
        canvas.DrawAll();
        Assert.Contains("Advertisement", canvas.Texts);
        Assert.DoesNotContain("Test ad", canvas.Texts);
    }

    [Fact]
    public void The_consent_form_explains_itself_and_answers_with_the_clicked_button()
    {
        ConsentPlatform.Settings.Region = ConsentRegion.Eea;
        TCData? answer = null;
        ConsentPlatform.CmpDidReceiveIABVendorConsent += data => answer = data;
        ConsentPlatform.Startup("p-TrkR4102Cmp01", false);
        Host.RunSeconds(1f);
        Assert.True(KitRuntime.IsFullScreenSurfaceShowing);

        canvas.DrawAll();
        Assert.Contains("We value your privacy", canvas.Texts);
        Assert.Contains(ConsentPlatform.AcceptLabel, canvas.Texts);
        Assert.Contains(ConsentPlatform.RejectLabel, canvas.Texts);
        // The title has 21 characters and so counts as one of the three; at least two more long
        // texts have to explain the choice.
        Assert.True(canvas.Texts.Count(t => t.Length > 20) >= 3);
        // The button is found through its drawn label, so the click does not depend on the form's
        // layout.
        var accept = canvas.TextRect(ConsentPlatform.AcceptLabel);

        Click(accept.Center);
        Assert.NotNull(answer);
        Assert.True(answer.HasPurposeOneConsent);
        Assert.False(KitRuntime.IsFullScreenSurfaceShowing);
        Assert.NotEmpty(ConsentPlatform.GetTCString());
        // Saving first means the key is looked for in the file on disk and not just in memory.
        Preferences.Save();
        Assert.Contains(ConsentPlatform.TcStringKey, File.ReadAllText(Preferences.FilePath), StringComparison.Ordinal);
    }

    [Fact]
    public void Escape_on_the_consent_form_answers_with_a_refusal()
    {
        ConsentPlatform.Settings.Region = ConsentRegion.Eea;
        TCData? answer = null;
        ConsentPlatform.CmpDidReceiveIABVendorConsent += data => answer = data;
        ConsentPlatform.Startup("p-TrkR4102Cmp01", false);
        Host.RunSeconds(1f);

        Host.Devices.KeysDown.Add(Key.Escape);
        Host.Step();
        Host.Devices.KeysDown.Clear();
        // Escape must produce an answer that refuses. A missing answer would fail as well, by
        // throwing on the null.
        Assert.False(answer!.HasPurposeOneConsent);
    }

    [Fact]
    public void A_start_with_a_code_the_platform_does_not_know_reports_an_error()
    {
        string? error = null;
        ConsentPlatform.CmpDidError += e => error = e;
        ConsentPlatform.Startup("short", false);
        Host.RunSeconds(1f);
        Assert.Equal("The publisher code is not valid.", error);
        Assert.False(ConsentPlatform.IsLoaded);
    }
}
