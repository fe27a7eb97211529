/*
 * Walks the consent flow through a simulated launch and compares what must agree afterwards: the
 * stored state, the mediation object's own view and the values handed to the networks. The
 * constructor places each test in a GDPR region with two networks, so a test for another region
 * changes the setting before it creates the mediation, which acts on it while loading. Time moves
 * only when a test advances the host: it waits for the form, presses a button, then runs until the
 * networks are ready. The last tests drive the tracking prompt, the region request and the consent
 * string directly, with no mediation object.
 */
using Trakka.Game.Ads;
using Trakka.Game.Consent;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Kits.Consent;
using Trakka.Platform.Kits.LevelPlay;
using Trakka.Platform.Kits.Tracking;
using Trakka.Records;
using Trakka.Tests.Ads;

namespace Trakka.Tests.Consent;

public sealed class ConsentTests : MediationTest
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this puts the static region setting back to the
    /// EEA even after a test that chose another one.
    /// </summary>
    public ConsentTests()
    {
        ConsentPlatform.Settings.Region = ConsentRegion.Eea;
        UseSettings([Networks.ADMOB, Networks.IRONSOURCE]);
    }

    /// <summary>
    /// Reads the store afresh at each use. The fallback of -1 keeps "nothing stored" apart from a
    /// stored 0, so a test that expects 0 also proves that a value was written.
    /// </summary>
    static int ConsentState => Preferences.GetInt(Medley_PrivacyConsent.ConsentStateKey, -1);

    /// <summary>
    /// Returns with the form open and unanswered, which is what lets callers use CurrentForm
    /// without a null check. The condition compares with true because CurrentForm is null until the
    /// form shows.
    /// </summary>
    Medley WaitForForm()
    {
        var medley = CreateMedley();
        RunUntil(() => ConsentPlatform.CurrentForm?.IsOpen == true, "the consent form never showed");
        return medley;
    }

    [Fact]
    public void A_first_launch_in_a_gdpr_region_asks_and_starts_the_networks_after_an_accepting_answer()
    {
        var medley = WaitForForm();
        // A 0 is stored while the form is still open, so the stored state alone cannot tell a
        // refusal from a missing answer. The checks after the wait show the difference: nothing
        // has started and consent is still required.
        Assert.Equal(0, ConsentState);
        Host.RunSeconds(5f);
        Assert.False(medley.isInitiated);
        Assert.True(medley.IsConsentRequired());

        Assert.True(ConsentPlatform.CurrentForm!.Press(ConsentPlatform.AcceptLabel));
        RunUntilReady(medley);

        Assert.Equal(1, ConsentState);
        Assert.True(medley.ConsentState);
        // This flag is the inverse of the consent: accepting passes "false" on, refusing passes
        // "true".
        Assert.Equal("false", LevelPlayKit.MetaData["do_not_sell"]);
        var tc = TcString.Decode(medley.GetTCFConsentString());
        Assert.True(tc!.HasPurposeConsent(1));
        Assert.Equal(1, CountLogged("Privacy consent has been initialized current status is: 1"));
    }

    [Fact]
    public void A_refusal_opens_the_gate_but_is_recorded_and_passed_on_as_no_consent()
    {
        var medley = WaitForForm();
        Assert.True(ConsentPlatform.CurrentForm!.Press(ConsentPlatform.RejectLabel));
        // The networks wait for an answer, not for a yes, so this must finish after a refusal too.
        RunUntilReady(medley);

        Assert.Equal(0, ConsentState);
        Assert.False(medley.ConsentState);
        Assert.False(LevelPlayKit.Consent);
        Assert.Equal("true", LevelPlayKit.MetaData["do_not_sell"]);
        Assert.False(TcString.Decode(medley.GetTCFConsentString())!.HasPurposeConsent(1));
        Assert.Equal("2~~dv.1.35.41", Preferences.GetString(ConsentPlatform.AdditionalConsentKey));
    }

    [Fact]
    public void Where_gdpr_does_not_apply_consent_is_recorded_without_a_form_and_networks_start_at_once()
    {
        ConsentPlatform.Settings.Region = ConsentRegion.Elsewhere;
        var shown = 0;
        // Subscribed before the mediation exists, so that a form shown at any moment of the launch
        // would be counted.
        ConsentPlatform.CmpDidShow += () => shown++;
        var medley = CreateMedley();
        RunUntilReady(medley);

        Assert.Equal(1, ConsentState);
        Assert.Equal(0, shown);
        Assert.False(medley.IsConsentRequired());
        // Empty rather than null: null is what the same call gives before the platform has been
        // initialized.
        Assert.Equal("", medley.GetTCFConsentString());
    }

    [Fact]
    public void A_consent_stored_by_an_earlier_launch_starts_the_networks_at_load_even_in_a_gdpr_region()
    {
        // The answer must be in the store before the mediation is created, as it decides at load
        // whether a form is needed.
        Preferences.SetInt(Medley_PrivacyConsent.ConsentStateKey, 1);
        Preferences.SetString(ConsentPlatform.TcStringKey, "stored-answer");
        var medley = CreateMedley();
        RunUntilReady(medley);
        Assert.Null(ConsentPlatform.CurrentForm);
        Assert.True(medley.ConsentState);
    }

    [Fact]
    public void Consent_is_not_required_before_the_platform_has_loaded()
    {
        var medley = Medley.Create();
        Assert.False(medley.IsConsentRequired());
        Assert.Null(medley.GetTCFConsentString());
        // Nothing is asserted about this call. It passes by returning without an exception while
        // there is no platform to show a form.
        medley.ShowConsentDialogue();

        medley.Initialize(null, null);
        // Initialize only begins the load, so the answer is still false here and turns true once
        // the host has run for a second. A false therefore means "not loaded yet" as well as "not
        // needed".
        Assert.False(medley.IsConsentRequired());
        Host.RunSeconds(1f);
        Assert.True(medley.IsConsentRequired());
    }

    [Fact]
    public void A_later_answer_updates_the_stored_state_and_reports_nothing_again()
    {
        var initialized = Count(h => Medley_InMobiChoice.OnInitialized += h);
        var medley = WaitForForm();
        ConsentPlatform.CurrentForm!.Press(ConsentPlatform.AcceptLabel);
        RunUntilReady(medley);

        medley.ShowConsentDialogue();
        Assert.True(ConsentPlatform.CurrentForm!.IsOpen);
        ConsentPlatform.CurrentForm.Press(ConsentPlatform.RejectLabel);
        Host.Step();

        // Two answers were given but the event came once: it marks the opening of the gate, not
        // each answer.
        Assert.Equal(1, initialized());
        Assert.Equal(0, ConsentState);
        // The networks keep the consent they started with until the next launch.
        Assert.True(medley.ConsentState);
    }

    [Fact]
    public void A_ccpa_answer_alone_records_its_choice_but_does_not_open_the_gate()
    {
        var medley = WaitForForm();
        var wrapper = medley._Privacy!.inMobiChoice!;

        // The two strings differ only in their third character: N stores 1 and Y stores 0. The
        // consent form stays unanswered throughout, so the gate must stay shut even while a 1 is
        // stored.
        Medley_InMobiChoice.HandleCcpaConsent("1YNN");
        Assert.Equal(1, ConsentState);
        Medley_InMobiChoice.HandleCcpaConsent("1YYN");
        Assert.Equal(0, ConsentState);
        Host.RunSeconds(2f);
        Assert.False(wrapper.initialized);
        Assert.False(medley.isInitiated);
    }

    [Fact]
    public void In_california_the_privacy_button_offers_the_opt_out_and_an_opt_out_is_kept_across_launches()
    {
        ConsentPlatform.Settings.Region = ConsentRegion.UsCalifornia;
        var medley = CreateMedley();
        RunUntilReady(medley);
        Assert.Equal(1, ConsentState);

        medley.ShowConsentDialogue();
        Assert.Contains(ConsentPlatform.OptOutLabel, ConsentPlatform.CurrentForm!.ButtonLabels);
        ConsentPlatform.CurrentForm.Press(ConsentPlatform.OptOutLabel);
        Assert.Equal(0, ConsentState);

        // The next launch: the platform loads again, GDPR does not apply, the opt-out stands.
        var wrapper = medley._Privacy!.inMobiChoice!;
        // Clearing the flag and handing over a load result replays a launch within the same
        // process, while the preferences keep their values as they would on a device.
        wrapper.initialized = false;
        wrapper.HandleLoaded(new PingResult(false, true, "loaded", "hidden"));
        // Without an earlier answer this path stores 1, as the first launch above did. A 0 here
        // means that the stored opt-out was respected.
        Assert.Equal(0, ConsentState);
    }

    [Fact]
    public void A_refusal_given_from_the_privacy_button_outside_gdpr_is_kept_at_the_next_launch()
    {
        ConsentPlatform.Settings.Region = ConsentRegion.Elsewhere;
        var medley = CreateMedley();
        RunUntilReady(medley);
        medley.ShowConsentDialogue();
        ConsentPlatform.CurrentForm!.Press(ConsentPlatform.RejectLabel);
        Assert.Equal(0, ConsentState);

        var wrapper = medley._Privacy!.inMobiChoice!;
        wrapper.initialized = false;
        wrapper.HandleLoaded(new PingResult(false, true, "loaded", "hidden"));
        Assert.Equal(0, ConsentState);
        // The refusal is kept and yet the gate opens again, so a kept 0 must not be mistaken for a
        // missing answer.
        Assert.True(wrapper.initialized);
    }

    [Fact]
    public void A_platform_that_cannot_load_keeps_every_network_waiting()
    {
        ConsentPlatform.Settings.LoadError = "The vendor list could not be fetched.";
        var medley = CreateMedley();
        Host.RunSeconds(5f);

        Assert.Equal(1, CountLogged("InMobi: Consent from faeiled to load. Error: The vendor list could not be fetched.", LogLevel.Error));
        Assert.False(medley.isInitiated);
        // The network's object does not even exist: a failed load stops the networks before they
        // are created, not merely before they start.
        Assert.Null(medley._AdMob);
    }

    [Fact]
    public void A_tracking_denial_is_asked_once_and_reported_at_every_later_launch_without_a_popup()
    {
        var answers = new List<int>();
        Medley_AppTracking.OnAuthorizationRequestCompleted += answers.Add;
        var tracking = new GameObject("Tracking").AddComponent<Medley_AppTracking>();
        tracking.Initialize();

        var popup = Objects.FindFirst<Medley_PrePopup>();
        Assert.NotNull(popup);
        // The game all but stands still while the popup is open, so anything timed by scaled time
        // hardly advances until it is answered.
        Assert.Equal(0.001f, Time.TimeScale);
        popup.Button.Click();
        Host.Step();
        // The 0 is written after the popup's button is pressed and before the system prompt has
        // its answer.
        Assert.Equal(0, Preferences.GetInt(Medley_AppTracking.AppTrackingKey, -1));
        Assert.True(TrackingAuthorization.CurrentPrompt!.Press(TrackingAuthorization.DenyLabel));
        Host.Step();
        Assert.Equal([2], answers);
        Assert.Null(Objects.FindFirst<Medley_PrePopup>());

        var nextLaunch = new GameObject("Tracking again").AddComponent<Medley_AppTracking>();
        nextLaunch.Initialize();
        // The second component plays the next launch. No step runs after Initialize, so the stored
        // denial, reported as 2, has to arrive within the call itself, through the handler that is
        // still subscribed.
        Assert.Equal([2, 2], answers);
        Assert.Equal(1, CountLogged("AppTracking already initialized. Skipping..."));
        Assert.Null(Objects.FindFirst<Medley_PrePopup>());
    }

    /// <summary>
    /// The key is case-sensitive: in capitals it counts as absent, and a valid object without the
    /// key means NotInEEA. A null body, text that is not JSON and a value that is not a boolean all
    /// give Unknown.
    /// </summary>
    [Theory]
    [InlineData("{\"is_request_in_eea_or_unknown\":true}", EEARegionStatus.InEEA)]
    [InlineData("{\"is_request_in_eea_or_unknown\":false,\"other\":1}", EEARegionStatus.NotInEEA)]
    [InlineData("{\"IS_REQUEST_IN_EEA_OR_UNKNOWN\":true}", EEARegionStatus.NotInEEA)]
    [InlineData("null", EEARegionStatus.Unknown)]
    [InlineData("<html>", EEARegionStatus.Unknown)]
    [InlineData("{\"is_request_in_eea_or_unknown\":\"yes\"}", EEARegionStatus.Unknown)]
    public void The_region_check_reads_its_one_key_and_falls_back_to_unknown(string body, EEARegionStatus expected)
    {
        Http.On(Medley_PrivacyConsent.RegionPath, FakeAnswer.Ok(body));
        var privacy = new GameObject("Privacy").AddComponent<Medley_PrivacyConsent>();
        // Starts from InEEA, so the rows that expect NotInEEA or Unknown pass only if the routine
        // writes the field.
        privacy.Region = EEARegionStatus.InEEA;
        privacy.StartRoutine(privacy.DetectRegionViaGoogleService());
        Host.Run(2);

        Assert.Equal(expected, privacy.Region);
        Assert.Equal(Medley_PrivacyConsent.DefaultRegionHost + Medley_PrivacyConsent.RegionPath, Assert.Single(Http.Requests).Url);
        Assert.Empty(Http.Requests[0].Headers);
    }

    [Fact]
    public void Without_network_the_region_stays_unknown_and_the_host_is_an_https_setting()
    {
        Http.On(Medley_PrivacyConsent.RegionPath, FakeAnswer.Offline);
        // Only the scheme and host of the setting are used: its own path is dropped and the region
        // path put in its place, as the requested URL below shows.
        Medley_PrivacyConsent.RegionServiceHost = "https://region.example/ignored/path";
        var privacy = new GameObject("Privacy").AddComponent<Medley_PrivacyConsent>();
        privacy.StartRoutine(privacy.DetectRegionViaGoogleService());
        Host.Run(2);

        Assert.Equal(EEARegionStatus.Unknown, privacy.Region);
        Assert.Equal("https://region.example/getconfig/pubvendors", Http.Requests[0].Url);
        Assert.Equal(1, CountLogged("Brisca: Region Status : Validate EEA region status via Google service error: Cannot connect"));
        Assert.Throws<ArgumentException>(() => Medley_PrivacyConsent.RegionServiceHost = "http://region.example");
    }

    [Fact]
    public void A_consent_string_reads_back_what_was_written()
    {
        var purposes = new bool[TcString.PurposeCount];
        purposes[0] = true;
        purposes[6] = true;
        // The list ends in two refusals, so its length has to be stored as well: a reader that
        // stopped at the last consent would return three entries instead of five.
        var vendors = new[] { true, false, true, false, false };
        var created = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        var text = new TcString(created, 300, 1, 1, "EN", 48, purposes, vendors).Encode();

        // The first six bits hold the format's version. Version 2 is 000010, which base64url
        // writes as C.
        Assert.StartsWith("C", text, StringComparison.Ordinal);
        Assert.DoesNotContain("=", text, StringComparison.Ordinal);
        var back = TcString.Decode(text)!;
        Assert.Equal((created, 300, 48, "EN"), (back.Created, back.CmpId, back.VendorListVersion, back.ConsentLanguage));
        Assert.Equal(purposes, back.PurposeConsents);
        Assert.Equal(vendors, back.VendorConsents);
        Assert.Null(TcString.Decode("not a consent string"));
        // Six characters carry 36 bits, too few for the version (6 bits) and the creation time (36
        // bits). Cut or foreign text must give null, not an exception.
        Assert.Null(TcString.Decode(text[..6]));
    }
}
