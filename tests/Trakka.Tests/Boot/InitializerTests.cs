/*
 * Runs the initializer from its request for the project record to the settings and mediation that
 * result from it. Most tests point the kit at a local server with UseServer, start the game
 * manager and initializer with StartInitializer, and advance simulated time with Run. Run waits
 * for real requests before each frame, so that retries fall at predictable simulated times. The
 * last two tests need no server: one applies a record directly and the other uses canned answers.
 */
using Trakka.Game.Ads;
using Trakka.Game.Consent;
using Trakka.Game.Core;
using Trakka.Game.Shared;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Services;
using Trakka.Records;
using Trakka.Tests.Ads;
using Trakka.Tests.Server;

namespace Trakka.Tests.Boot;

/// <summary>The initializer against the reference configuration server on this machine.</summary>
public sealed class InitializerTests : BootTest
{
    const string Signature = "initializer-test-signature";

    /// <summary>
    /// Wraps a real HTTP client and keeps a list of what was sent, so attempts can be counted even
    /// when no server receives them.
    /// </summary>
    readonly RecordingHttp http = new(new HttpClientService(TimeSpan.FromSeconds(10)));
    /// <summary>
    /// Field initialisers run before the base constructor, so this holds the version from before
    /// any set-up.
    /// </summary>
    readonly string previousVersion = Application.Version;

    public InitializerTests()
    {
        // A quarter-second frame lets a test run through 20-second retries quickly.
        Host.FrameTime = 0.25f;
        Application.Version = "0.1.0";
    }

    public override void Dispose()
    {
        // The version is static and would otherwise carry over into later tests.
        Application.Version = previousVersion;
        base.Dispose();
    }

    /// <summary>
    /// Must run before StartInitializer, because the initializer reads the address, project id and
    /// signature when it sends its request.
    /// </summary>
    void UseServer(ServerHarness server, int projectId, string signature)
    {
        Trakka.Platform.Services.Http.Service = http;
        SharedConstants.CORE_URL = server.BaseUrl;
        UseSettings([Networks.ADMOB], loom: s =>
        {
            s.ProjectID = projectId;
            s.UserSignature = signature;
        });
    }

    Loom_Initializer StartInitializer()
    {
        // The game manager comes first so that the mediation object exists by the time the
        // initializer has an answer for it.
        _ = GameManager.Instance;
        return new GameObject("Initializer").AddComponent<Loom_Initializer>();
    }

    /// <summary>Runs frames for <paramref name="seconds"/>; every request sent finishes before the next frame.</summary>
    void Run(float seconds)
    {
        // Rounds up to whole frames: at a quarter second each, 1 second is 4 frames and 45 seconds
        // are 180.
        for (var i = 0; i < (int)MathF.Ceiling(seconds / Host.FrameTime); i++)
        {
            // Requests take real time while frames are simulated. Without this wait, many
            // simulated seconds could pass before an answer arrives, and the retry counts would
            // depend on the machine.
            Assert.True(http.WaitForAll(TimeSpan.FromSeconds(20)), "a request did not finish");
            Host.Step();
        }
    }

    void AssertNeverLogged(string secret)
    {
        // The lock is held for the whole search, so the list cannot change under it while another
        // thread logs.
        lock (Logged)
            Assert.DoesNotContain(Logged, e => e.Message.Contains(secret, StringComparison.Ordinal));
    }

    [Fact]
    public void A_fetched_record_is_applied_to_the_kit_settings_and_starts_the_mediation_with_its_data()
    {
        using var server = ServerHarness.WithSample();
        UseServer(server, 4102, ServerHarness.SampleSignature);
        // Empties the placements first, so the match further down can only come from the fetched
        // record.
        LoomSettings.OverridePlacements([]);

        var initializer = StartInitializer();
        Run(1f);

        var record = initializer.project;
        Assert.NotNull(record.ProjectConfig);
        Assert.Equal(record.ProjectConfig.IsShowAdsEnabled, LoomSettings.IsAdvertisementsEnabled());
        Assert.Equal(record.ProjectConfig.IsShowCrossPromoEnabled, LoomSettings.IsCrossPromoEnabled());
        Assert.Equal(
            record.AdPlacements!.Select(p => (p.IsEnabled, p.PlacementName)),
            LoomSettings.Instance.AdPlacement.Select(p => (p.Use, (string?)p.PlacementName.ToString())));
        var medley = Medley.Instance!;
        Assert.Same(record.AdConfigs, medley.adConfigs);
        Assert.Same(record.CampaignsData, medley.campaignsData);
        Assert.NotNull(medley.GetComponent<Medley_PrivacyConsent>());
        Assert.Contains("Loom: Overriding Ad placements.", Messages(LogLevel.Info));

        // Longer than two retry periods of 20 seconds: after a success no further request may be
        // sent.
        Run(45f);
        Assert.Equal(1, server.Count(SharedConstants.GET_PROJECT));
        AssertNeverLogged(ServerHarness.SampleSignature);
    }

    public enum Failure
    {
        WrongSignature,
        UnknownProject,
        BrokenRecord,
        NothingListening,
    }

    [Theory]
    [InlineData(Failure.WrongSignature)]
    [InlineData(Failure.UnknownProject)]
    [InlineData(Failure.BrokenRecord)]
    [InlineData(Failure.NothingListening)]
    public void A_failed_request_starts_the_mediation_on_the_built_in_settings_and_is_tried_again_every_20_seconds(Failure failure)
    {
        using var server = ServerHarness.Empty();
        server.AddProject(4102, Signature, File.ReadAllText(Path.Combine(ServerHarness.SampleFolder, "projects", "4102.json")));
        // The signature is accepted but the body is not valid JSON, so this case fails while
        // reading the answer and not at the server.
        server.AddProject(7001, Signature, "{ \"ProjectConfig\": [ broken");
        var (id, signature) = failure switch
        {
            Failure.WrongSignature => (4102, "not-the-signature"),
            Failure.UnknownProject => (9999, Signature),
            Failure.BrokenRecord => (7001, Signature),
            _ => (4102, Signature),
        };
        if (failure == Failure.NothingListening)
        {
            // Disposed at the end of this block, so the address stays configured while nothing
            // listens on it any more.
            using var gone = ServerHarness.Empty();
            UseServer(gone, id, signature);
        }
        else
        {
            UseServer(server, id, signature);
        }
        // A copy, so the later comparison would notice changes made to the live list.
        var designPlacements = LoomSettings.Instance.AdPlacement.ToList();

        var initializer = StartInitializer();
        Run(1f);

        // The project object exists even after a failure. Its missing ProjectConfig is what shows
        // that nothing was applied.
        Assert.Null(initializer.project.ProjectConfig);
        var medley = Medley.Instance!;
        Assert.Null(medley.adConfigs);
        // The consent component is the sign that the mediation started, here without server data.
        Assert.NotNull(medley.GetComponent<Medley_PrivacyConsent>());
        Assert.Equal(designPlacements, LoomSettings.Instance.AdPlacement);
        Assert.StartsWith("Loom: Failed to fetch project data from server: ", Assert.Single(Messages(LogLevel.Error)), StringComparison.Ordinal);

        // This ends at 20 simulated seconds, still with one request. The next 2 seconds pass the
        // retry point and bring the second.
        Run(19f);
        Assert.Single(http.Sent);
        Run(2f);
        Assert.Equal(2, http.Sent.Count);
        // When nothing listens, the requests went to the address of the disposed server, so this
        // one counts 0 although the recorder counts 2.
        Assert.Equal(failure == Failure.NothingListening ? 0 : 2, server.Count(SharedConstants.GET_PROJECT));
        AssertNeverLogged(signature);
    }

    [Fact]
    public void Without_a_project_id_no_request_is_made_and_neither_the_mediation_nor_the_start_up_report_starts()
    {
        using var server = ServerHarness.WithSample();
        UseServer(server, -1, Signature);
        var reports = 0;

        var initializer = StartInitializer();
        initializer.OnInitComplete.AddListener(() => reports++);
        Run(45f);
        // Raises the ad event that would lead to a start-up report had the initializer started the
        // mediation.
        Medley.Instance!.AppOpenClosed();

        Assert.Empty(http.Sent);
        Assert.Equal(0, server.Count(SharedConstants.GET_PROJECT));
        Assert.Null(Medley.Instance.GetComponent<Medley_PrivacyConsent>());
        Assert.Equal(0, reports);
        Assert.Equal(["Loom: Project Id hasn't been assigned. Please sync this project !"], Messages(LogLevel.Error));
    }

    [Fact]
    public void Server_placements_replace_the_kit_list_in_order_and_an_unknown_name_counts_as_the_main_menu()
    {
        UseSettings([Networks.ADMOB]);
        // Leaves out the ad configs and campaigns on purpose, which gives the two errors expected
        // at the end. The placements are still applied.
        var record = new Project
        {
            ProjectConfig = new ProjectConfig { IsShowAdsEnabled = true, IsLogsEnabled = true },
            AdPlacements =
            [
                new AdPlacement { PlacementName = "LevelSelection", IsEnabled = false },
                new AdPlacement { PlacementName = "Foo", IsEnabled = true },
            ],
        };

        Loom_Initializer.ApplyProject(record);

        // "LevelSelection" keeps its place and its disabled state. "Foo" matches no placement name
        // and becomes MainMenu, still enabled.
        Assert.Equal(
            [(false, PlacementNames.LevelSelection), (true, PlacementNames.MainMenu)],
            LoomSettings.Instance.AdPlacement.Select(p => (p.Use, p.PlacementName)));
        Assert.Equal(
        [
            $"Loom: No ad configs found for project id: {GameSettingsId} and platform: Google",
            $"Loom: No campaigns found for project id: {GameSettingsId} and platform: Google",
        ], Messages(LogLevel.Error));
    }

    static int GameSettingsId => Trakka.Content.Settings.GameSettings.ProjectId;

    [Fact]
    public void After_a_failed_and_a_successful_attempt_each_start_up_ad_report_is_passed_on_once()
    {
        var answers = 0;
        // The first request gets status 500 and each later one a valid record, so answers also
        // counts the attempts.
        Http.On(SharedConstants.GET_PROJECT, _ => answers++ == 0 ? FakeAnswer.Status(500) : FakeAnswer.Ok("{ \"ProjectConfig\": { \"IsShowAdsEnabled\": true } }"));
        UseSettings([Networks.ADMOB]);
        var reports = 0;

        var initializer = StartInitializer();
        initializer.OnInitComplete.AddListener(() => reports++);
        // Enough for the failed first attempt and the retry 20 seconds later, with no time for a
        // third.
        Run(22f);
        Assert.Equal(2, answers);

        Medley.Instance!.AppOpenClosed();
        // Both attempts started the mediation. If each had added its own listener, one ad event
        // would be reported twice.
        Assert.Equal(1, reports);
        Medley.Instance.AppOpenFailedToLoad();
        Assert.Equal(2, reports);
    }
}
