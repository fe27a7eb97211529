/*
 * Exercises the HTTP client's size limits and address rule against real loopback servers. Each
 * test starts a LoopbackHttp that answers from a function of the path, sends one request through
 * the shared client field and waits in Finished until it is done. It then checks the result kind,
 * the error text and, where it matters, the files on disk or the number of requests the servers
 * saw. Those counts prove that a refused address was not contacted, which the client's own result
 * could not show.
 */
using Trakka.Platform.Foundation;
using Trakka.Platform.Services;

namespace Trakka.Tests.Platform;

public sealed class HttpLimitsTests : EngineTest
{
    const long Cap = 1000;

    readonly HttpClientService http = new(TimeSpan.FromSeconds(20));

    /// <summary>
    /// Blocks the test until the request is done. The 20-second ceiling turns a request that hangs
    /// into a failed assertion instead of a stuck test run.
    /// </summary>
    static HttpRequest Finished(HttpRequest request)
    {
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(20)), "the request did not finish");
        return request;
    }

    string Folder => Path.Combine(DataDir, "downloads");

    /// <summary>
    /// The limit is inclusive: 1000 bytes pass and 1001 do not. With a declared length the excess
    /// is known from the headers; without one it shows only as the bytes arrive, so both forms are
    /// tried for memory and for file downloads.
    /// </summary>
    [Theory]
    [InlineData(false, 1000, true, true)]
    [InlineData(false, 1001, true, false)]
    [InlineData(false, 1000, false, true)]
    [InlineData(false, 5000, false, false)]
    [InlineData(true, 1000, false, true)]
    [InlineData(true, 1001, true, false)]
    [InlineData(true, 1001, false, false)]
    [InlineData(true, 400_000_000, true, false)]
    [InlineData(true, 400_000_000, false, false)]
    public void An_answer_past_its_limit_is_stopped_and_discarded_and_the_old_file_is_kept(bool toFile, long size, bool declared, bool kept)
    {
        using var server = new LoopbackHttp(_ => new LoopbackAnswer(200, size, declared));
        var target = Path.Combine(Folder, "video.mp4");
        Directory.CreateDirectory(Folder);
        // An older file is put in place first, so the test can tell a replaced file from one left
        // alone.
        File.WriteAllText(target, "the old video");
        var limits = new HttpLimits { MaxBytes = Cap };

        var request = Finished(toFile
            ? http.Download(server.BaseUrl + "/video.mp4", target, null, null, limits)
            : http.Get(server.BaseUrl + "/record", null, null, limits));

        if (kept)
        {
            Assert.Equal(HttpResult.Success, request.Result);
            // The old text is 13 bytes long, so a file of 1000 bytes shows that the download
            // really took its place.
            Assert.Equal(size, toFile ? new FileInfo(target).Length : request.Data!.Length);
        }
        else
        {
            Assert.Equal(HttpResult.DataProcessingError, request.Result);
            Assert.Contains("larger than 1000 bytes", request.Error, StringComparison.Ordinal);
            Assert.Equal("the old video", File.ReadAllText(target));
            Assert.Null(request.Data);
            Assert.Single(Messages(LogLevel.Warning), m => m.Contains("stopped and discarded", StringComparison.Ordinal));
        }
        // Nothing half-written stays beside the file, whatever happened.
        Assert.Equal([target], Directory.GetFiles(Folder));
    }

    [Fact]
    public void Without_a_limit_of_their_own_answers_get_the_default_of_their_kind()
    {
        // One byte over the default is the smallest answer that must be refused when the caller
        // passes no limits.
        using var server = new LoopbackHttp(path => new LoopbackAnswer(200, HttpLimits.DefaultMaxMemoryBytes + 1));

        var request = Finished(http.Get(server.BaseUrl + "/big", null, null));

        Assert.Equal(HttpResult.DataProcessingError, request.Result);
        Assert.Contains($"larger than {HttpLimits.DefaultMaxMemoryBytes} bytes", request.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Pairs a Location value with whether it should be followed. The {other} mark stands for the
    /// second server's port, which is known only once that server runs. Two rows use hosts that
    /// merely contain a loopback name, to show that the match is on the whole host.
    /// </summary>
    public static TheoryData<string, bool> Redirects => new()
    {
        { "/next", true },
        { "http://localhost:{other}/next", true },
        { "http://127.0.0.1:{other}/next", true },
        { "http://evil.localhost:{other}/next", false },
        { "http://127.0.0.1.example.org:{other}/next", false },
        { "ftp://127.0.0.1:{other}/next", false },
    };

    [Theory]
    [MemberData(nameof(Redirects))]
    public void Every_redirect_passes_the_rule_of_the_first_address(string location, bool followed)
    {
        using var other = new LoopbackHttp(_ => LoopbackAnswer.Text("from elsewhere"));
        using var first = new LoopbackHttp(path => path == "/next" ? LoopbackAnswer.Text("from here") : LoopbackAnswer.Redirect(location.Replace("{other}", other.Port.ToString(), StringComparison.Ordinal)));
        // The rule of the project request: https anywhere, plain http to literal loopback names only.
        var limits = new HttpLimits
        {
            AllowAddress = uri => uri.Scheme == Uri.UriSchemeHttps || uri.Host is "localhost" or "127.0.0.1",
        };

        var request = Finished(http.Get(first.BaseUrl + "/start", "signature", "s3cret", limits));

        Assert.Equal(followed ? HttpResult.Success : HttpResult.ProtocolError, request.Result);
        // A followed redirect lands once on /next, on the first server for the relative address
        // and on the other for the absolute ones, so the two counts are added.
        Assert.Equal(followed, first.Hits("/next") + other.Hits("/next") == 1);
        if (!followed)
        {
            Assert.Equal(0, other.Requests);
            // The caller still sees the redirect's own status when it is not followed.
            Assert.Equal(302, request.ResponseCode);
            Assert.DoesNotContain("s3cret", request.Error, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_first_address_outside_the_rule_is_never_asked()
    {
        using var server = new LoopbackHttp(_ => LoopbackAnswer.Text("{}"));

        var request = Finished(http.Get(server.BaseUrl + "/x", null, null, new HttpLimits { AllowAddress = _ => false }));

        // This is a ConnectionError, unlike the ProtocolError of a refused redirect, because no
        // answer was received at all.
        Assert.Equal(HttpResult.ConnectionError, request.Result);
        Assert.Equal(0, server.Requests);
    }
}
