/*
 * Runs the ProjectRequest routine frame by frame and checks what it sends, logs and hands to its
 * callback. Start launches the routine on an Owner component and collects each callback in
 * finished; Run then steps frames, waiting for real HTTP requests in between. Most tests talk to a
 * server on this machine through RecordingHttp, which keeps what was sent. The HTTP service,
 * application version, frame time and shared constants are set up by the constructor, and Dispose
 * puts the service, version and constants back. Several tests also check that the signature stays
 * out of the log.
 */
using Trakka.Game.Shared;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Services;
using Trakka.Records;
using Trakka.Tests.Platform;
using Trakka.Tests.Shared;

namespace Trakka.Tests.Server;

public sealed class ProjectRequestTests : SharedTest
{
    /// <summary>
    /// Distinctive text, so a search of the log cannot match it by accident.
    /// </summary>
    const string Signature = "s3cret-Signature-for-tests";

    /// <summary>
    /// Exists only to own the routine, which needs a component to run on.
    /// </summary>
    sealed class Owner : Component
    {
    }

    readonly IHttpService previousHttp = Http.Service;
    readonly string previousVersion = Application.Version;
    /// <summary>
    /// Wraps a real client, so requests truly go over the network stack, and records each one in
    /// Sent.
    /// </summary>
    readonly RecordingHttp http = new(new HttpClientService(TimeSpan.FromSeconds(10)));
    readonly List<(Project Project, bool Fetched)> finished = [];
    readonly Owner owner;

    public ProjectRequestTests()
    {
        // CORE_URL is static and tests overwrite it, so it is reset both here and in Dispose.
        SharedConstants.ResetForTests();
        Http.Service = http;
        Application.Version = "0.1.0";
        // Frames longer than Time.MaxFrameDeltaTime (1/3 s) count as that long; a quarter second stays exact.
        Host.FrameTime = 0.25f;
        owner = new GameObject("Initializer").AddComponent<Owner>();
    }

    public override void Dispose()
    {
        Http.Service = previousHttp;
        Application.Version = previousVersion;
        SharedConstants.ResetForTests();
        base.Dispose();
    }

    void Start(ProjectRequestSettings settings, float delay = 0f) =>
        owner.StartRoutine(ProjectRequest.Run(owner, settings, delay, (project, fetched) => finished.Add((project, fetched))));

    /// <summary>Runs frames for <paramref name="seconds"/> of real time; every request sent finishes before the next frame.</summary>
    void Run(float seconds)
    {
        // One second at a quarter second a frame is 4 frames, and 45 seconds is 180. The small
        // subtraction stops a quotient rounded just above a whole number from adding a frame.
        var frames = (int)MathF.Ceiling(seconds / Host.FrameTime - 1e-4f);
        for (var i = 0; i < frames; i++)
        {
            // Network time and frame time are separate, so without this wait the frames could run
            // out before an answer arrives. The limit is twice the client's 10 second timeout,
            // which lets a request that times out still finish.
            Assert.True(http.WaitForAll(TimeSpan.FromSeconds(20)), "a request did not finish");
            Host.Step();
        }
    }

    void AssertSignatureNeverLogged(string signature)
    {
        // The lock keeps the list from changing while it is searched.
        lock (Logged)
            Assert.DoesNotContain(Logged, e => e.Message.Contains(signature, StringComparison.Ordinal));
    }

    /// <summary>The address of a server that has stopped: nothing listens there any more.</summary>
    static string GoneServerUrl()
    {
        // The address is read before the using disposes the server, so the caller gets a
        // well-formed address with a closed port.
        using var gone = ServerHarness.Empty();
        return gone.BaseUrl;
    }

    [Fact]
    public void The_sample_project_is_fetched_from_the_reference_server_once()
    {
        using var server = ServerHarness.WithSample();
        SharedConstants.CORE_URL = server.BaseUrl;
        Start(new ProjectRequestSettings(4102, ServerHarness.SampleSignature, Platforms.Google));

        Run(1f);

        var (project, fetched) = Assert.Single(finished);
        Assert.True(fetched);
        Assert.NotNull(project.ProjectConfig);
        Assert.True(project.ProjectConfig.IsTestAdsEnabled);
        Assert.Equal(8, project.AdPlacements?.Count);
        Assert.Equal("MainMenu", project.AdPlacements![0].PlacementName);
        var google = Assert.Single(project.AdConfigs!);
        Assert.Equal("Google", google.Platform);
        Assert.Equal("[0,1]", google.ConfigData?.NetworkPriority);
        Assert.All(project.CampaignsData!, c => Assert.StartsWith("http://127.0.0.1:5080/tamberads/video/", c.VideoURL, StringComparison.Ordinal));
        Assert.Contains("Loom: Project record fetched from server for Project ID: 4102 - Platform: Google", Messages(LogLevel.Info));
        Assert.Empty(Messages(LogLevel.Error));

        var sent = Assert.Single(http.Sent);
        Assert.Equal(server.BaseUrl + "/loom/project?pid=4102&platform=Google&version=0.1.0", sent.Url);
        // The signature travels as a header and is absent from the address checked above.
        Assert.Equal(("signature", ServerHarness.SampleSignature), (sent.Header, sent.Value));

        // Longer than two 20 second retry waits, so a routine that kept going after success would
        // send again.
        Run(45f);
        Assert.Equal(1, server.Count("/loom/project"));
        Assert.Single(finished);
        AssertSignatureNeverLogged(ServerHarness.SampleSignature);
    }

    public enum Failure
    {
        WrongSignature,
        UnknownProject,
        BrokenRecord,
        NothingListening,
    }

    /// <summary>
    /// An unknown project gets the same 401 as a wrong signature.
    /// </summary>
    [Theory]
    [InlineData(Failure.WrongSignature, "401")]
    [InlineData(Failure.UnknownProject, "401")]
    [InlineData(Failure.BrokenRecord, "Project record is not valid")]
    [InlineData(Failure.NothingListening, "Cannot connect")]
    public void A_failed_request_hands_over_an_empty_project_and_is_tried_again_every_20_seconds(Failure failure, string reason)
    {
        using var server = ServerHarness.Empty();
        // Project 4102 is a good record and 7001 a broken one, both under the right signature.
        // Each case below therefore goes wrong in one way only.
        server.AddProject(4102, Signature, File.ReadAllText(Path.Combine(ServerHarness.SampleFolder, "projects", "4102.json")));
        server.AddProject(7001, Signature, "{ \"ProjectConfig\": { this is not JSON");
        SharedConstants.CORE_URL = failure == Failure.NothingListening ? GoneServerUrl() : server.BaseUrl;
        var settings = failure switch
        {
            Failure.WrongSignature => new ProjectRequestSettings(4102, "not-the-signature", Platforms.Google),
            Failure.UnknownProject => new ProjectRequestSettings(9999, Signature, Platforms.Google),
            Failure.BrokenRecord => new ProjectRequestSettings(7001, Signature, Platforms.Google),
            _ => new ProjectRequestSettings(4102, Signature, Platforms.Google),
        };
        Start(settings);

        Run(1f);
        var (project, fetched) = Assert.Single(finished);
        Assert.False(fetched);
        Assert.True(project is { ProjectConfig: null, AdPlacements: null, AdConfigs: null, CampaignsData: null });
        var error = Assert.Single(Messages(LogLevel.Error));
        Assert.StartsWith("Loom: Failed to fetch project data from server: ", error, StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);

        // This reaches 20 seconds in all, when the first retry is not yet sent. At 22 seconds
        // there are two requests and at 42 seconds three, each with its own callback.
        Run(19f);
        Assert.Single(http.Sent);
        Run(2f);
        Assert.Equal(2, http.Sent.Count);
        Assert.Equal(2, finished.Count);
        Run(20f);
        Assert.Equal(3, http.Sent.Count);
        // Reported once as an error; the retries that fail again go to the log file at debug level, counted.
        Assert.Single(Messages(LogLevel.Error));
        var retries = Messages(LogLevel.Debug);
        Assert.Equal(2, retries.Count);
        Assert.All(retries, line => Assert.Contains(reason, line, StringComparison.Ordinal));
        Assert.StartsWith("Loom: Failed to fetch project data from server (retry 1): ", retries[0], StringComparison.Ordinal);
        Assert.StartsWith("Loom: Failed to fetch project data from server (retry 2): ", retries[1], StringComparison.Ordinal);
        // With nothing listening, the requests went to the stopped server's address, so this one
        // counts none.
        Assert.Equal(failure == Failure.NothingListening ? 0 : 3, server.Count("/loom/project"));
        AssertSignatureNeverLogged(settings.Signature);
    }

    [Fact]
    public void An_unassigned_project_id_makes_no_request_and_never_calls_back()
    {
        using var server = ServerHarness.WithSample();
        SharedConstants.CORE_URL = server.BaseUrl;
        // The delay changes nothing for an unassigned id: 45 seconds cover it and two retry waits,
        // yet the error appears once.
        Start(new ProjectRequestSettings(-1, Signature, Platforms.Google), delay: 2f);

        Run(45f);

        Assert.Empty(http.Sent);
        Assert.Equal(0, server.Count("/loom/project"));
        Assert.Empty(finished);
        Assert.Equal(["Loom: Project Id hasn't been assigned. Please sync this project !"], Messages(LogLevel.Error));
    }

    /// <summary>
    /// A public name, a name that merely begins like the loopback address, and an address on a
    /// private network. The second would pass a check that only compared the start of the text.
    /// </summary>
    [Theory]
    [InlineData("http://config.example.org")]
    [InlineData("http://127.0.0.1.example.org:5080")]
    [InlineData("http://192.168.1.20:5080")]
    public void A_plain_http_server_off_this_machine_never_gets_the_signature(string coreUrl)
    {
        Start(new ProjectRequestSettings(4102, Signature, Platforms.Google) { CoreUrlOverride = coreUrl });

        // Covers the first attempt and the retry after 20 seconds, which gives the two failed
        // callbacks below. Both are refused before anything reaches the HTTP service.
        Run(22f);

        Assert.Empty(http.Sent);
        Assert.Equal([false, false], finished.Select(f => f.Fetched));
        Assert.All(Messages(LogLevel.Error), e =>
        {
            Assert.StartsWith("Loom: Failed to fetch project data from server: The server address is not secure", e, StringComparison.Ordinal);
            Assert.Contains(new Uri(coreUrl).Host, e, StringComparison.Ordinal);
        });
        AssertSignatureNeverLogged(Signature);
    }

    /// <summary>
    /// An empty reason marks the case that must succeed: a redirect that stays on this machine. The
    /// {other} mark is replaced by the second server's port, known only at run time.
    /// </summary>
    [Theory]
    [InlineData("redirect to http://evil.localhost:{other}/loom/project", "redirect to an address not allowed")]
    [InlineData("redirect to http://localhost:{other}/loom/project", "")]
    [InlineData("2 MiB of record", "larger than 1048576 bytes")]
    public void A_server_can_neither_redirect_the_request_off_the_safe_addresses_nor_flood_it(string answer, string reason)
    {
        var record = File.ReadAllText(Path.Combine(ServerHarness.SampleFolder, "projects", "4102.json"));
        using var other = new LoopbackHttp(_ => LoopbackAnswer.Text(record));
        // The flood is 2 << 20, or 2097152 bytes, twice the limit of 1048576. Its length is not
        // declared, so the client can only notice by counting what arrives.
        using var first = new LoopbackHttp(_ => answer.StartsWith("redirect to ", StringComparison.Ordinal)
            ? LoopbackAnswer.Redirect(answer["redirect to ".Length..].Replace("{other}", other.Port.ToString(), StringComparison.Ordinal))
            : new LoopbackAnswer(200, 2 << 20, DeclareLength: false));
        Start(new ProjectRequestSettings(4102, Signature, Platforms.Google) { CoreUrlOverride = first.BaseUrl });

        Run(1f);

        var (_, fetched) = Assert.Single(finished);
        Assert.Equal(reason.Length == 0, fetched);
        if (!fetched)
        {
            Assert.Contains(reason, Assert.Single(Messages(LogLevel.Error)), StringComparison.Ordinal);
            // The second server would have answered with a good record, so a count of zero shows
            // that the forbidden redirect was not followed.
            Assert.Equal(0, other.Requests);
        }
        AssertSignatureNeverLogged(Signature);
    }

    /// <summary>A server whose error texts echo what it was sent.</summary>
    sealed class EchoingHttp : IHttpService
    {
        public HttpRequest Get(string url, string? headerName, string? headerValue)
        {
            var request = new HttpRequest(url, null);
            // The request is already finished when Get returns, so there is no network wait in
            // this test.
            request.Finish(HttpResult.ProtocolError, 403, $"HTTP/1.1 403 Forbidden: {headerName} '{headerValue}' is not known");
            return request;
        }

        /// <summary>
        /// A project request has no reason to download a file, so a call here fails loudly.
        /// </summary>
        public HttpRequest Download(string url, string filePath, string? headerName, string? headerValue) => throw new InvalidOperationException();
    }

    [Fact]
    public void An_error_text_that_echoes_the_signature_is_logged_without_it()
    {
        Http.Service = new EchoingHttp();
        var settings = new ProjectRequestSettings(4102, Signature, Platforms.Google);
        Start(settings);

        // Host.Run steps the frames directly, since the recording client that Run waits on is not
        // in use.
        Host.Run(2);

        // Only the header's value is masked; its name and the rest of the server's text stay
        // readable.
        Assert.Equal(["Loom: Failed to fetch project data from server: HTTP/1.1 403 Forbidden: signature '***' is not known"], Messages(LogLevel.Error));
        Assert.DoesNotContain(Signature, settings.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_query_values_are_escaped()
    {
        // Left as it is, the & would end the version early and add a parameter x to the query.
        // Escaped, the space becomes %20, & becomes %26 and = becomes %3D.
        Application.Version = "1.0 beta&x=1";
        // The id -42 is written out as it stands: only Run, not BuildUrl, is shown to turn away
        // the unassigned id -1.
        var url = ProjectRequest.BuildUrl("https://core.example.org", new ProjectRequestSettings(-42, Signature, Platforms.Amazon));
        Assert.Equal("https://core.example.org/loom/project?pid=-42&platform=Amazon&version=1.0%20beta%26x%3D1", url);
    }
}
