/*
 * Follows the mediation from Initialize to ready: which settings or server lists it uses, how
 * consent holds it back, which key it starts with and when it reports ready. Tests register
 * settings, region and stored preferences first, then create the mediation and run frames.
 * Elsewhere-region tests pass straight through consent, while those in the Eea region wait for an
 * answer on the form unless one is already stored. StartReady is not used, since these tests look
 * at the stages it would skip over.
 */
using Trakka.Game.Core;
using Trakka.Game.Ads;
using Trakka.Game.Consent;
using Trakka.Platform.Foundation;
using Trakka.Platform.Kits.Consent;
using Trakka.Platform.Kits.LevelPlay;
using Trakka.Platform.Kits.MobileAds;
using Trakka.Records;

namespace Trakka.Tests.Ads;

public sealed class MediationStartTests : MediationTest
{
    [Fact]
    public void One_network_waterfall_is_ready_at_the_first_report_and_the_second_changes_nothing()
    {
        UseSettings([Networks.ADMOB]);
        var ready = Count(h => Medley.OnNetworksInitializeEvent += h);
        var medley = CreateMedley();
        RunUntilReady(medley);
        // Extra time after ready lets the second kit report as well. The counter reaches 2
        // although the waterfall holds one network, and the ready event and its log line must
        // still occur only once.
        Host.RunSeconds(2f);

        Assert.True(MobileAds.IsInitialized);
        Assert.True(LevelPlayKit.IsInitialized);
        Assert.Equal(2, medley.networkCounter);
        Assert.Equal(1, ready());
        Assert.Equal(1, CountLogged("All 1 netowrks have been initialized successfully !"));
    }

    [Fact]
    public void Two_network_waterfall_with_an_empty_key_never_becomes_ready()
    {
        // The empty key aborts the IronSource start, so its adapter stays null. Readiness needs
        // both networks here and is still missing after five seconds.
        UseSettings([Networks.ADMOB, Networks.IRONSOURCE], medley: m => m.MEDKEY_Google = "");
        var medley = CreateMedley();
        Host.RunSeconds(5f);

        Assert.False(medley.IsInitialized());
        Assert.Null(medley._IronSource);
        Assert.Equal(1, CountLogged("Mediation key is empty. Aborting initialization ! Please check if mediation keys exist on server."));
        Assert.False(AdsManager.IsMedleyAvailable());
    }

    [Fact]
    public void A_second_start_before_consent_replaces_the_lists_that_the_start_uses()
    {
        UseSettings([Networks.ADMOB]);
        // The Eea region keeps the start waiting on the form, which leaves room for a second
        // Initialize before any network is running.
        ConsentPlatform.Settings.Region = ConsentRegion.Eea;
        var medley = CreateMedley([GoogleConfig("[\"ADMOB\"]")], []);
        medley.Initialize([GoogleConfig("[1, 0]")], null);
        Host.RunSeconds(1f);
        Assert.False(medley.isInitiated);

        Assert.True(ConsentPlatform.CurrentForm!.Press(ConsentPlatform.AcceptLabel));
        RunUntilReady(medley);

        // The second call's "[1, 0]" wins over the first call's "[\"ADMOB\"]": 1 reads as
        // IRONSOURCE and 0 as ADMOB. Its null campaign list likewise leaves _TamberAds
        // uninitialized, and only one consent component exists despite two calls.
        Assert.Equal([Networks.IRONSOURCE, Networks.ADMOB], MedleySettings.GetNetworkPriority());
        Assert.False(medley._TamberAds!.isInitialized);
        Assert.Single(medley.GameObject.GetComponents<Medley_PrivacyConsent>());
    }

    /// <summary>
    /// Only a stored 1 means consent; 0 and an unexpected value such as 7 both count as refusal.
    /// The do_not_sell flag is the inverse, so consent gives "false".
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(7, false)]
    public void Stored_consent_state_decides_what_the_networks_are_told(int stored, bool consent)
    {
        UseSettings([Networks.ADMOB, Networks.IRONSOURCE]);
        // A player who answered before: GDPR applies, the answer is stored, the form does not come back.
        ConsentPlatform.Settings.Region = ConsentRegion.Eea;
        // The stored string keeps the form from opening, while the integer state beside it decides
        // what the networks are told. Both must exist before the mediation starts.
        Preferences.SetString(ConsentPlatform.TcStringKey, "stored-answer");
        Preferences.SetInt(Medley_PrivacyConsent.ConsentStateKey, stored);

        var medley = CreateMedley();
        RunUntilReady(medley);

        Assert.Null(ConsentPlatform.CurrentForm);
        Assert.Equal(consent, medley.ConsentState);
        Assert.Equal(consent, LevelPlayKit.Consent);
        Assert.Equal(consent ? "false" : "true", LevelPlayKit.MetaData["do_not_sell"]);
    }

    [Fact]
    public void A_consent_state_that_was_never_stored_counts_as_consent()
    {
        var medley = Medley.Create();
        // Deleting the key separates "never stored", which yields consent, from an explicit 0,
        // which yields refusal.
        Preferences.DeleteKey(Medley_PrivacyConsent.ConsentStateKey);
        medley.SetGDPRConsentState();
        Assert.True(medley.ConsentState);
        Preferences.SetInt(Medley_PrivacyConsent.ConsentStateKey, 0);
        medley.SetGDPRConsentState();
        Assert.False(medley.ConsentState);
    }

    [Theory]
    [InlineData(Platforms.Apple, LevelPlayKit.IosDemoAppKey)]
    [InlineData(Platforms.Google, LevelPlayKit.AndroidDemoAppKey)]
    [InlineData(Platforms.Amazon, LevelPlayKit.AndroidDemoAppKey)]
    public void Test_mode_starts_the_mediation_with_the_published_demo_key(Platforms platform, string demoKey)
    {
        UseSettings([Networks.ADMOB, Networks.IRONSOURCE], loom: l =>
        {
            l.Platform = platform;
            l.EnableTestAds = true;
        });
        var config = GoogleConfig("[0, 1]");
        // The server entry is given the same platform as the settings, so it describes the
        // platform being run. Amazon shares the Android demo key with Google.
        config.Platform = platform.ToString();
        var medley = CreateMedley([config]);
        RunUntilReady(medley);

        Assert.Equal(demoKey, medley.MED_KEY);
        Assert.Equal(demoKey, LevelPlayKit.AppKey);
        Assert.True(MedleySettings.GetTestMode());
    }

    [Fact]
    public void Without_server_data_the_design_settings_run_with_test_mode_and_logs_off()
    {
        // Test ads are switched on here, and UseSettings switches logs on, yet both read as off
        // after a start without server data. The key then comes from the design settings instead
        // of the demo keys.
        UseSettings([Networks.ADMOB, Networks.IRONSOURCE], loom: l => l.EnableTestAds = true);
        var medley = CreateMedley();
        RunUntilReady(medley);

        Assert.False(MedleySettings.GetTestMode());
        Assert.False(MedleySettings.GetLogs());
        Assert.Equal("1f4c02a9d", medley.MED_KEY);
        Assert.Equal(1, CountLogged("No data present on server. Reverting to default settings !"));
    }

    [Fact]
    public void No_network_starts_before_the_consent_gate_opens()
    {
        UseSettings([Networks.ADMOB, Networks.IRONSOURCE]);
        ConsentPlatform.Settings.Region = ConsentRegion.Eea;
        var medley = CreateMedley();
        // Ten seconds with the form unanswered is far longer than a normal start needs in these
        // tests, so an ungated network would have begun by now. Pressing accept is the only change
        // before the mediation becomes ready.
        Host.RunSeconds(10f);

        Assert.False(medley.isInitiated);
        Assert.False(MobileAds.IsInitialized || MobileAds.IsInitializing);
        Assert.Null(LevelPlayKit.AppKey);
        Assert.Null(medley._AdMob);

        ConsentPlatform.CurrentForm!.Press(ConsentPlatform.AcceptLabel);
        RunUntilReady(medley);
        Assert.True(medley.ConsentState);
    }

    [Fact]
    public void The_game_manager_creates_one_mediation_object()
    {
        var first = Medley.Create();
        var second = Medley.Create();
        // Create hands back the existing instance on the second call; the frame lets the object
        // settle before the search confirms there is just one.
        Host.Step();

        Assert.Same(first, second);
        Assert.Equal(Medley.ObjectName, first.GameObject.Name);
        Assert.True(first.GameObject.SurvivesSceneChanges);
        Assert.Single(Trakka.Platform.Core.Objects.FindAll<Medley>());
    }
}
