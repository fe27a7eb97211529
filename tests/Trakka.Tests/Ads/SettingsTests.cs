/*
 * Checks what the getters of LoomSettings and MedleySettings answer, depending on the registered
 * settings asset, on configurations sent by a server and on built-in defaults. Most tests install
 * settings with UseSettings, change one thing through an override, SetMediationDataFromServer or
 * SetBuildTimeParameters, and read the outcome through the static getters. A server configuration
 * names a platform and fills that platform's slot. The settings are static state, so a test that
 * swaps the assets or the environment variable calls ResetForTests before it reads them.
 */
using Trakka.Content.Settings;
using Trakka.Game.Ads;
using Trakka.Game.Core;
using Trakka.Game.Shared;
using Trakka.Platform.Core;
using Trakka.Game.Consent;
using Trakka.Platform.Foundation;
using Trakka.Platform.Kits.Analytics;
using Trakka.Platform.Kits.Consent;
using Trakka.Platform.Kits.Video;
using Trakka.Platform.Kits.LevelPlay;
using Trakka.Platform.Rendering;
using Trakka.Platform.Services;
using Trakka.Records;

namespace Trakka.Tests.Ads;

public sealed class SettingsTests : MediationTest
{
    /// <summary>
    /// Registers plain text under both settings paths, so that a load finds an asset of the wrong
    /// type. The two resets must follow, because settings loaded earlier could otherwise go on
    /// answering and hide the replacement.
    /// </summary>
    static void WithoutAssets()
    {
        Resources.Register(LoomSettings.ResourcePath, static () => new TextAsset("not settings"));
        Resources.Register(MedleySettings.ResourcePath, static () => new TextAsset("not settings"));
        LoomSettings.ResetForTests();
        MedleySettings.ResetForTests();
    }

    [Fact]
    public void Without_a_kit_settings_asset_every_getter_answers_the_defaults()
    {
        WithoutAssets();
        Assert.Equal(10, LoomSettings.GetPlayableLevels());
        Assert.Equal(0.01f, LoomSettings.GetPauseTimeScale());
        Assert.Equal(1.5f, LoomSettings.GetFadeSpeed());
        Assert.Equal(3, LoomSettings.GetTotalPlayers());
        Assert.Equal(Stage.TESTING, LoomSettings.GetProjectStage());
        Assert.Null(LoomSettings.GetProjectInfo());
        Assert.Equal("Not Fetched", LoomSettings.GetRateUsURL());
        Assert.False(LoomSettings.IsAdvertisementsEnabled());
        Assert.Equal(Brands.Alvio, LoomSettings.GetBrand());

        // With no project info to copy, the shared project id has to end up as 0 and not fail on
        // the null.
        LoomSettings.OverrideSharedData();
        Assert.Equal(0, SharedUtils.ProjectID);
    }

    /// <summary>
    /// UDP becomes Google only in what OverrideSharedData hands to SharedUtils. MedleySettings
    /// still answers UDP, and for that platform its ad units are null, so callers have to expect a
    /// null there.
    /// </summary>
    [Fact]
    public void A_udp_build_is_a_google_build_for_the_shared_core_only()
    {
        UseSettings([Networks.ADMOB], loom: l => l.Platform = Platforms.UDP);
        LoomSettings.OverrideSharedData();

        Assert.Equal(Platforms.Google, SharedUtils.Platform);
        Assert.Equal(Platforms.UDP, MedleySettings.GetPlatform());
        Assert.Equal("UPD RateUs", LoomSettings.GetRateUsURL());
        Assert.Null(LoomSettings.GetMoreGamesURL());
        Assert.Null(MedleySettings.GetAdmobAdUnits());
    }

    /// <summary>
    /// The two entries differ in their Use flag: the first says false, the second true. Getting
    /// false back proves that the order decides and that a later enabled entry does not win. A name
    /// that is not in the list gives null.
    /// </summary>
    [Fact]
    public void The_first_of_two_placements_of_the_same_name_counts()
    {
        UseSettings([Networks.ADMOB], loom: l => l.AdPlacement =
            [new AdPlacements(false, PlacementNames.PauseScreen), new AdPlacements(true, PlacementNames.PauseScreen)]);
        Assert.False(LoomSettings.GetPlacementByName(PlacementNames.PauseScreen)!.Use);
        Assert.Null(LoomSettings.GetPlacementByName(PlacementNames.ModeSelection));
    }

    [Fact]
    public void The_shipped_settings_identify_this_game_and_the_signature_can_be_replaced_without_a_build()
    {
        LoomSettings.OverrideSharedData();
        Assert.Equal(GameSettings.ProjectId, SharedUtils.ProjectID);
        Assert.Equal(GameSettings.ShippedSignature, SharedUtils.Signature);
        Assert.Equal(ProjectCategory.Racing, SharedUtils.Category);
        // The shipped bundle identifier has to pass the validity rule of the shipped brand, so
        // changing one of them without the other fails here.
        Assert.True(SharedUtils.IsBundleIdValid(LoomSettings.GetProjectInfo()!.BundleIdentifier, LoomSettings.GetBrand()).IsValid);
        Assert.NotNull(LoomSettings.GetBrandLogo());
        Assert.Equal([Networks.ADMOB, Networks.IRONSOURCE], MedleySettings.GetNetworkPriority());
        Assert.True(ConsentPlatform.IsValidPublisherCode(MedleySettings.GetConsentPublisherCode()));

        // The spaces around the value are there to show that it is trimmed before use.
        Environment.SetEnvironmentVariable(LoomSettings.SignatureVariable, "  from-the-environment ");
        try
        {
            // The settings are reset after the variable is set, so that the signature is read
            // afresh with the variable in place.
            LoomSettings.ResetForTests();
            Assert.Equal("from-the-environment", LoomSettings.GetSignature());
        }
        finally
        {
            // An environment variable belongs to the whole process. It is removed even when an
            // assertion fails, because it would otherwise replace the signature in tests that run
            // later.
            Environment.SetEnvironmentVariable(LoomSettings.SignatureVariable, null);
        }
        // Neither the shipped signature nor the replacing one may turn up in a log message.
        Assert.DoesNotContain(Logged, e => e.Message.Contains(GameSettings.ShippedSignature, StringComparison.Ordinal)
            || e.Message.Contains("from-the-environment", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_registered_panel_template_and_settings_asset_loads()
    {
        // The panel paths are format strings completed with the orientation, so adding an
        // Orientation value without registering its panel and popup fails here.
        foreach (var orientation in Enum.GetValues<Orientation>())
        {
            var spotlight = Resources.Load<GameObject>(string.Format(Medley_TamberAds.SpotlightPanelPath, orientation));
            Assert.NotNull(spotlight?.GetComponent<Medley_SpotlightAd>());
            Assert.NotNull(spotlight!.GetComponent<VideoPlayer>());
            var popup = Resources.Load<GameObject>(string.Format(Medley_AppTracking.PrePopupPath, orientation));
            Assert.NotNull(popup?.GetComponent<Medley_PrePopup>());
        }
        Assert.NotNull(Resources.Load<AnalyticsSettings>(AnalyticsSettings.ResourcePath));
        Assert.IsType<Texture>(Resources.Load<Texture>(GameSettings.BrandLogoPath));
    }

    /// <summary>
    /// An empty key from the server overwrites the Google slot with an empty text, while the Amazon
    /// and Apple slots keep the keys they had, 1f4c02c71 and 1f4c02b3e. The last row shows
    /// trimming: "  abc123  " is stored as "abc123".
    /// </summary>
    [Theory]
    [InlineData("Google", "", "")]
    [InlineData("Amazon", "", "1f4c02c71")]
    [InlineData("Apple", "", "1f4c02b3e")]
    [InlineData("Google", "  abc123  ", "abc123")]
    public void An_empty_server_key_empties_the_google_key_only(string platform, string serverKey, string expected)
    {
        UseSettings([Networks.ADMOB]);
        var config = GoogleConfig("[0]", ids => ids.ISKey = serverKey);
        // Changing the platform afterwards sends otherwise identical data to another slot, so a
        // different outcome can only come from the platform.
        config.Platform = platform;
        MedleySettings.SetMediationDataFromServer([config]);

        var settings = MedleySettings.Instance!;
        var key = platform switch
        {
            "Google" => settings.MEDKEY_Google,
            "Amazon" => settings.MEDKEY_Amazon,
            _ => settings.MEDKEY_Apple,
        };
        Assert.Equal(expected, key);
    }

    [Fact]
    public void An_amazon_build_reads_the_google_ids_and_key_even_when_amazon_ids_were_sent()
    {
        UseSettings([Networks.ADMOB], loom: l => l.Platform = Platforms.Amazon);
        var google = GoogleConfig("[0]", ids => ids.AdmobInterstitialid = "google-interstitial");
        // The waterfall text "[1]" differs from the "[0]" of the Google configuration, so the
        // network priority read at the end reveals which of the two was used: "[1]" decodes to
        // IRONSOURCE.
        var amazon = GoogleConfig("[1]", ids =>
        {
            ids.ISKey = "amazon-key";
            ids.AdmobAppId = "amazon-app";
            ids.AdmobInterstitialid = "amazon-interstitial";
        });
        amazon.Platform = "Amazon";
        MedleySettings.SetMediationDataFromServer([google, amazon]);

        Assert.Equal("google-interstitial", MedleySettings.GetAdmobAdUnits()!.InterstitialId);
        // The Google getter answers with its own slot, although the build is for Amazon and
        // "amazon-key" was stored beside it.
        Assert.Equal("1f4c02a9d", MedleySettings.GetMediationKey_Google());
        Assert.Equal("amazon-key", MedleySettings.Instance!.MEDKEY_Amazon);
        // The waterfall and layout come from the configuration of the build's own platform.
        Assert.Equal([Networks.IRONSOURCE], MedleySettings.GetNetworkPriority());
    }

    [Theory]
    [InlineData("testing", true)]
    [InlineData("production", false)]
    [InlineData("staging", null)]
    public void Build_stages_set_the_three_switches_and_any_other_stage_leaves_them(string stage, bool? switches)
    {
        // The starting values are deliberately mixed: true, false, true. A stage that wrongly set
        // the three switches to one common value would show up whichever value it chose.
        UseSettings([Networks.ADMOB], medley: m =>
        {
            m.Logs = true;
            m.Validation = false;
            m.TestMode = true;
        });
        MedleySettings.SetBuildTimeParameters("sig", Brands.Gorsa, Platforms.Apple, stage);

        Assert.Equal("sig", MedleySettings.GetSignature());
        Assert.Equal(Brands.Gorsa, MedleySettings.GetBrand());
        Assert.Equal(Platforms.Apple, MedleySettings.GetPlatform());
        // A null in the test data means that the switches stay as they were, so each falls back to
        // its own starting value: "staging" expects true, false, true, while "testing" expects
        // three times true and "production" three times false.
        Assert.Equal((switches ?? true, switches ?? false, switches ?? true), (MedleySettings.GetLogs(), MedleySettings.GetValidation(), MedleySettings.GetTestMode()));
    }

    [Theory]
    [InlineData(0, "SMART", true)]
    [InlineData(4, "SMART", true)]
    [InlineData(1, "LARGE", false)]
    [InlineData(3, "BANNER", false)]
    public void A_server_banner_size_of_zero_gives_the_smart_adaptive_size(int size, string expected, bool adaptive)
    {
        UseSettings([Networks.ADMOB]);
        var config = GoogleConfig("[0]");
        config.ConfigData!.BannerSize = size;
        // Position 1 is the top edge. It is sent along to show that size and position both arrive
        // from the same configuration.
        config.ConfigData.BannerPosition = 1;
        MedleySettings.SetMediationDataFromServer([config]);

        var banner = MedleySettings.GetBannerSize();
        Assert.Equal(expected, banner.Description);
        Assert.Equal(adaptive, banner.IsAdaptive);
        Assert.Equal(BannerPosition.TOP, MedleySettings.GetBannerPosition());
    }

    [Fact]
    public void A_waterfall_text_that_does_not_decode_keeps_the_waterfall()
    {
        UseSettings([Networks.ADMOB, Networks.IRONSOURCE]);
        // One unknown name makes the whole text fail to decode. The known ADMOB in front of it is
        // not applied on its own, and both earlier networks stay in place.
        MedleySettings.SetMediationDataFromServer([GoogleConfig("[\"ADMOB\", \"NOPE\"]")]);
        Assert.Equal([Networks.ADMOB, Networks.IRONSOURCE], MedleySettings.GetNetworkPriority());
        // An empty array does decode, so it replaces the waterfall with an empty one. Unreadable
        // and empty texts must not be treated alike.
        MedleySettings.SetMediationDataFromServer([GoogleConfig("[]")]);
        Assert.Empty(MedleySettings.GetNetworkPriority());
    }

    [Fact]
    public void A_missing_mediation_asset_is_reported_at_every_read_and_works_as_an_empty_one()
    {
        WithoutAssets();
        Assert.Empty(MedleySettings.GetNetworkPriority());
        Assert.Null(MedleySettings.GetAdmobAdUnits());
        Assert.Equal(0.5f, MedleySettings.GetAdDelay());
        // Three getters were called, so the error has to be logged three times; reporting it just
        // at the first read would fail. Each call still returned something a caller can work with:
        // an empty list, null and 0.5.
        Assert.Equal(3, CountLogged("<b><color=#65BF89FF>Medley:</color></b> Medley: MedleySettings asset file does not exist. Please setup MedleySettings properly !", LogLevel.Error));
    }

    [Fact]
    public void The_analytics_keys_reach_their_platform_slot_and_the_secret_is_never_logged()
    {
        UseSettings([Networks.ADMOB]);
        var apple = GoogleConfig("[0]", ids =>
        {
            ids.GAGameKey = " apple-game ";
            ids.GASecretKey = "apple-secret-4f2a";
        });
        apple.Platform = "Apple";
        MedleySettings.SetMediationDataFromServer([apple]);

        var slots = AnalyticsSettings.Instance.Platforms;
        // Platform names repeat among the slots, so the Apple keys are checked by position: they
        // belong in slot 1, and slot 0 has to stay empty. The game key also loses the spaces it
        // was sent with.
        Assert.Equal(["Android", "iOS", "Android"], slots.Select(s => s.Platform));
        Assert.Equal(("apple-game", "apple-secret-4f2a"), (slots[1].GameKey, slots[1].SecretKey));
        Assert.Equal("", slots[0].GameKey);
        // The text form is checked too, because an object written into a log message would carry
        // the secret along with it.
        Assert.DoesNotContain("apple-secret", MedleySettings.Instance!.GameAnalyticsIDs_Apple!.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain(Logged, e => e.Message.Contains("apple-secret", StringComparison.Ordinal));
    }
}
