/*
 * Runs the config server in process and checks its answers over HTTP: project records, campaign
 * videos and analytics batches, with wrong signatures, malformed input and paths that leave the
 * served folder among the cases. xUnit builds a new instance for each test case, so each starts
 * with its own sample server and client, and what one case stores or uses up in the gate doesn't
 * reach the next. The HTTP tests build a request, send it and compare the answer, and some also
 * read the server's own state, such as the gate's count of slow checks or the number of stored
 * events. Two tests send no request: one inspects compiled comparison methods, the other compares
 * header names across the client, the server and the documents.
 */
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Trakka.ConfigServer;

namespace Trakka.Tests.Server;

public sealed class ReferenceServerTests : EngineTest
{
    /// <summary>
    /// A query that passes each check, so a test using it varies only the signature. It must stay a
    /// constant because attributes take it as an argument.
    /// </summary>
    const string Valid = "pid=4102&platform=Google&version=0.1.0";

    readonly ServerHarness server = ServerHarness.WithSample();
    readonly HttpClient client = new();

    /// <summary>
    /// The client goes first, so its pooled connections are closed before the server shuts down.
    /// </summary>
    public override void Dispose()
    {
        client.Dispose();
        server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Sends the sample signature unless told otherwise. Null leaves the header out, while an empty
    /// string goes through the branch that adds it, which gives the tests two ways of being
    /// unsigned.
    /// </summary>
    async Task<HttpResponseMessage> GetProject(string query, string? signature = ServerHarness.SampleSignature)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, server.BaseUrl + "/loom/project?" + query);
        // Skips the client's own header validation, so odd values reach the server and the refusal
        // under test is the server's.
        if (signature != null)
            request.Headers.TryAddWithoutValidation("signature", signature);
        // The await keeps the request alive until the answer is in; returning the task directly
        // would dispose the request while it is still being sent.
        return await client.SendAsync(request);
    }

    /// <summary>
    /// Several cases look valid to a lenient parser: %2B is a plus sign, %20 a space, and %D9%A4
    /// the Arabic-Indic digit four, which char.IsDigit accepts. 4294967296 is 2^32, one more than
    /// an unsigned 32-bit number holds. A platform of 0 would pass a plain enum parse, and 1.2%0A
    /// ends in a newline, which a regular expression ending in $ lets through.
    /// </summary>
    [Theory]
    [InlineData("platform=Google&version=0.1.0")]
    [InlineData("pid=&platform=Google&version=0.1.0")]
    [InlineData("pid=41o2&platform=Google&version=0.1.0")]
    [InlineData("pid=4102.0&platform=Google&version=0.1.0")]
    [InlineData("pid=%2B4102&platform=Google&version=0.1.0")]
    [InlineData("pid=%204102&platform=Google&version=0.1.0")]
    [InlineData("pid=%D9%A4102&platform=Google&version=0.1.0")]
    [InlineData("pid=4294967296&platform=Google&version=0.1.0")]
    [InlineData("pid=4102&pid=4102&platform=Google&version=0.1.0")]
    [InlineData("pid=4102&version=0.1.0")]
    [InlineData("pid=4102&platform=google&version=0.1.0")]
    [InlineData("pid=4102&platform=0&version=0.1.0")]
    [InlineData("pid=4102&platform=Windows&version=0.1.0")]
    [InlineData("pid=4102&platform=Google")]
    [InlineData("pid=4102&platform=Google&version=")]
    [InlineData("pid=4102&platform=Google&version=latest")]
    [InlineData("pid=4102&platform=Google&version=1..2")]
    [InlineData("pid=4102&platform=Google&version=1.2%0A")]
    [InlineData("pid=4102&platform=Google&version=1.2.3.4.5")]
    public async Task A_malformed_project_query_is_answered_400(string query)
    {
        // The right signature goes along by default, so the 400 can only come from the query.
        using var response = await GetProject(query);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.StartsWith("{\"detail\":", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each 401 row changes one thing from a request that passes, apart from the last, where both
    /// the id and the signature are wrong. The row differing only in letter case shows that
    /// signatures are case-sensitive, and the 2.10.3-beta.1 row that a version may carry a suffix.
    /// </summary>
    [Theory]
    [InlineData(Valid, ServerHarness.SampleSignature, HttpStatusCode.OK)]
    [InlineData("pid=4102&platform=Apple&version=2.10.3-beta.1", ServerHarness.SampleSignature, HttpStatusCode.OK)]
    [InlineData(Valid, null, HttpStatusCode.Unauthorized)]
    [InlineData(Valid, "", HttpStatusCode.Unauthorized)]
    [InlineData(Valid, "trakka-dev-signature-4103", HttpStatusCode.Unauthorized)]
    [InlineData(Valid, "TRAKKA-DEV-SIGNATURE-4102", HttpStatusCode.Unauthorized)]
    [InlineData("pid=9999&platform=Google&version=0.1.0", ServerHarness.SampleSignature, HttpStatusCode.Unauthorized)]
    [InlineData("pid=9999&platform=Google&version=0.1.0", "trakka-dev-signature-4103", HttpStatusCode.Unauthorized)]
    public async Task The_project_record_is_served_to_its_signature_only(string query, string? signature, HttpStatusCode expected)
    {
        using var response = await GetProject(query, signature);

        Assert.Equal(expected, response.StatusCode);
        var body = await response.Content.ReadAsStringAsync();
        if (expected == HttpStatusCode.OK)
        {
            Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
            // Compares bytes, not parsed JSON, so a server that reformats or re-encodes the record
            // fails here.
            Assert.Equal(ServerHarness.SampleRecord, await response.Content.ReadAsByteArrayAsync());
        }
        else if (!string.IsNullOrEmpty(signature))
        {
            // An unknown id and a wrong signature get the same answer: it tells nobody which ids exist.
            Assert.Equal("{\"detail\":\"The project id or the signature is wrong.\"}", body);
        }
        // Covers the unsigned cases too, whose exact body isn't pinned above: no refusal may carry
        // any of the record.
        Assert.True(expected == HttpStatusCode.OK || !body.Contains("ProjectConfig", StringComparison.Ordinal));
    }

    /// <summary>
    /// Guards the shortcut that lets a passed signature skip the slow hash: what is remembered must
    /// not outlive the stored hash it was checked against.
    /// </summary>
    [Fact]
    public async Task A_remembered_signature_stops_passing_once_the_project_has_a_new_one()
    {
        // This request has to pass before the project changes, as it is what makes the server
        // remember the old signature.
        using (var before = await GetProject(Valid))
            Assert.Equal(HttpStatusCode.OK, before.StatusCode);
        // Stores the same record under the same id, so the signature alone differs between the two
        // requests that follow.
        server.AddProject(4102, "the-new-signature", System.Text.Encoding.UTF8.GetString(ServerHarness.SampleRecord), ServerHarness.SampleAnalyticsSecret);

        using var old = await GetProject(Valid);
        using var renewed = await GetProject(Valid, "the-new-signature");

        Assert.Equal(HttpStatusCode.Unauthorized, old.StatusCode);
        Assert.Equal(HttpStatusCode.OK, renewed.StatusCode);
    }

    /// <summary>
    /// If an unknown id were refused without hashing, the quicker answer would reveal which ids
    /// exist. The gate's counter stands in for timing, which would make the test flaky.
    /// </summary>
    [Fact]
    public async Task An_unknown_project_costs_the_same_slow_check_as_a_wrong_signature()
    {
        var before = server.Server.Gate.SlowChecks;
        using var wrong = await GetProject(Valid, "not-it");
        var afterWrong = server.Server.Gate.SlowChecks;
        using var unknown = await GetProject("pid=9999&platform=Google&version=0.1.0", "not-it");

        // Differences are compared, not totals, so checks made before the test can't upset the
        // result.
        Assert.Equal(1, afterWrong - before);
        Assert.Equal(1, server.Server.Gate.SlowChecks - afterWrong);
        Assert.Equal(await wrong.Content.ReadAsStringAsync(), await unknown.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// One request of a sequence: from which loopback address (1 is 127.0.0.1, 2 is 127.0.0.2), for which
    /// project, with which signature, and the answer expected; ✓ marks the right signature.
    /// </summary>
    public static TheoryData<string> SignatureSequences => new()
    {
        // The right signature is checked slowly once, then remembered.
        "1 4102 ✓ 200 | 1 4102 ✓ 200 | 1 4102 ✓ 200 | slow 1",
        // Three slow checks a minute per address: the fourth wrong one is refused without being checked...
        "1 4102 a 401 | 1 4102 b 401 | 1 4102 c 401 | 1 4102 d 429 | slow 3",
        // ...an unknown id counts the same, and another address has an allowance of its own...
        "1 9999 a 401 | 1 4102 b 401 | 1 9999 c 401 | 1 9999 d 429 | 2 9999 e 401 | slow 4",
        // ...and a remembered signature still passes from an address that is out of turns.
        "1 4102 ✓ 200 | 1 4102 a 401 | 1 4102 b 401 | 1 4102 c 429 | 1 4102 ✓ 200 | slow 3",
    };

    /// <summary>
    /// Each row is a list of steps split by " | ", and the last one gives the slow checks expected
    /// in total. In the third row address 1 spends its three turns on a, b and c, d is refused
    /// unchecked, and address 2 adds one: slow 4. In the fourth the right signature, a and b take
    /// the three turns, c gets 429, and the repeated right signature costs nothing: slow 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(SignatureSequences))]
    public async Task Wrong_signatures_are_limited_per_address_and_a_passed_signature_stays_cheap(string sequence)
    {
        // Uses a server of its own with small limits. The one-hour period can't run out while a
        // sequence is being sent, so a slow machine doesn't change the result.
        using var limited = ServerHarness.WithSample(gate: new GateLimits(ChecksPerAddress: 3, Period: TimeSpan.FromHours(1)));
        // Sends from a second loopback address, so the server sees another caller although both
        // run on one machine.
        using var other = Trakka.ConfigServer.ServerBench.FromAddress(IPAddress.Parse("127.0.0.2"));
        var steps = sequence.Split(" | ");
        foreach (var step in steps[..^1])
        {
            // The list pattern matches exactly four parts, so a mistyped row throws with its text
            // instead of being half read.
            var (from, pid, signature, status) = step.Split(' ') is [var a, var b, var c, var d] ? (a, b, c, int.Parse(d)) : throw new FormatException(step);
            using var request = new HttpRequestMessage(HttpMethod.Get, $"{limited.BaseUrl}/loom/project?pid={pid}&platform=Google&version=1.0");
            request.Headers.TryAddWithoutValidation("signature", signature == "✓" ? ServerHarness.SampleSignature : signature);
            using var response = await (from == "1" ? client : other).SendAsync(request);

            // Assert.True is used for its message: it names the step that failed, which a bare
            // status comparison would not.
            Assert.True(status == (int)response.StatusCode, $"{step}: answered {(int)response.StatusCode}");
            if (status == 429)
                Assert.Equal("60", response.Headers.RetryAfter?.ToString());
        }
        // Statuses alone can't show whether a 200 came from memory or from a new hash; this total
        // can.
        Assert.Equal(int.Parse(steps[^1]["slow ".Length..]), limited.Server.Gate.SlowChecks);
    }

    /// <summary>
    /// Lists the methods that a method's own body calls directly. Calls made inside a helper or a
    /// lambda are not followed, so moving the comparison into one would make the test below fail.
    /// </summary>
    static List<MethodBase> CallsIn(MethodInfo method)
    {
        // Every call or callvirt operand that resolves to a method; enough to see which comparison is used.
        var il = method.GetMethodBody()!.GetILAsByteArray()!;
        var calls = new List<MethodBase>();
        // Tries each byte offset instead of decoding instructions, so operand bytes that happen to
        // look like an opcode are tried as well. The bound leaves room for the four-byte token
        // after the opcode.
        for (var i = 0; i + 4 < il.Length; i++)
        {
            if (il[i] is not (0x28 or 0x6F))
                continue;
            // A false hit usually yields a token that is no method of this module. ResolveMethod
            // then throws an ArgumentException, and the scan moves on to the next byte.
            try
            {
                if (method.Module.ResolveMethod(BitConverter.ToInt32(il, i + 1)) is { } target)
                    calls.Add(target);
            }
            catch (ArgumentException)
            {
            }
        }
        return calls;
    }

    /// <summary>
    /// Timing can't be measured reliably in a unit test, so the compiled code is inspected:
    /// FixedTimeEquals must be called, and comparisons that may stop at the first difference must
    /// not. The second half checks that the result is right as well.
    /// </summary>
    [Fact]
    public void Signatures_and_batch_signatures_are_compared_in_constant_time()
    {
        var matches = typeof(SignatureHash).GetMethod(nameof(SignatureHash.Matches))!;
        var isSigned = typeof(AnalyticsBatchCheck).GetMethod(nameof(AnalyticsBatchCheck.IsSigned))!;
        foreach (var method in new[] { matches, isSigned })
        {
            var calls = CallsIn(method);
            Assert.Contains(calls, m => m.DeclaringType == typeof(CryptographicOperations) && m.Name == nameof(CryptographicOperations.FixedTimeEquals));
            Assert.DoesNotContain(calls, m => m.Name is "SequenceEqual" or "Equals" or "op_Equality");
        }

        // The lowest iteration count allowed keeps the hashing quick.
        var stored = SignatureHash.Create("right", SignatureHash.MinIterations);
        // Cloned so that the stored hash stays intact for the checks on it below.
        var lastByteOff = (byte[])stored.Hash.Clone();
        // Flips a single bit in the last byte, which a comparison that stops short of the end
        // would miss.
        lastByteOff[^1] ^= 1;
        Assert.True(stored.Matches("right"));
        Assert.False(new SignatureHash(stored.Salt, lastByteOff, stored.Iterations).Matches("right"));
        Assert.False(stored.Matches("righ"));
    }

    /// <summary>
    /// The client and the server each declare the header names themselves, so nothing at compile
    /// time keeps them equal. This test does, and holds both documents to the same names.
    /// </summary>
    [Fact]
    public void The_readme_and_the_wire_format_name_the_headers_the_game_sends()
    {
        // The sample folder lies three levels below the root, so moving it breaks this path.
        var root = Path.GetFullPath(Path.Combine(ServerHarness.SampleFolder, "..", "..", ".."));
        Assert.Equal(Trakka.Platform.Kits.Analytics.AnalyticsClient.GameKeyHeader, AnalyticsBatchCheck.GameKeyHeader);
        Assert.Equal(Trakka.Platform.Kits.Analytics.AnalyticsClient.SignatureHeader, AnalyticsBatchCheck.SignatureHeader);
        foreach (var document in new[] { "README.md", Path.Combine("docs", "analytics.md") })
        {
            var text = File.ReadAllText(Path.Combine(root, document));
            Assert.Contains(AnalyticsBatchCheck.GameKeyHeader, text, StringComparison.Ordinal);
            Assert.Contains(AnalyticsBatchCheck.SignatureHeader, text, StringComparison.Ordinal);
        }
    }

    /// <summary>Sends the request line as written: HTTP clients tidy up paths that a hostile client would not.</summary>
    (int Status, string Body) RawGet(string path)
    {
        using var tcp = new TcpClient();
        tcp.Connect(IPAddress.Loopback, new Uri(server.BaseUrl).Port);
        using var stream = tcp.GetStream();
        // Connection: close matters: ReadToEnd below returns only when the server closes the
        // connection, and a kept-alive one would hold it up.
        stream.Write(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n"));
        // Latin-1 maps each byte to one character, so a binary answer can be searched as text
        // without losing anything.
        using var reader = new StreamReader(stream, Encoding.Latin1);
        var answer = reader.ReadToEnd();
        // In "HTTP/1.1 404" the code takes up characters 9 to 11, hence the minimum length of 12.
        // An answer that is shorter or has no number there gives 0, which matches no status a
        // caller expects.
        var status = answer.Length >= 12 && int.TryParse(answer.AsSpan(9, 3), out var code) ? code : 0;
        // The second value is the whole answer, status line and headers included, so the callers'
        // searches cover those too.
        return (status, answer);
    }

    [Fact]
    public async Task A_campaign_video_is_served_with_its_content_type()
    {
        // The file name "x" is a dummy: only the folder part of the path is used, and it must
        // exist before the write below.
        Directory.CreateDirectory(Path.GetDirectoryName(server.Data.VideoPath(4215, "x"))!);
        // Three arbitrary bytes are enough: the type expected below has to follow from the file
        // name, as the content is no video.
        File.WriteAllBytes(server.Data.VideoPath(4215, "teaser.webm"), [1, 2, 3]);

        using var mp4 = await client.GetAsync(server.BaseUrl + "/tamberads/video/4215/spotlight.mp4");
        using var webm = await client.GetAsync(server.BaseUrl + "/tamberads/video/4215/teaser.webm");
        using var absent = await client.GetAsync(server.BaseUrl + "/tamberads/video/4215/missing.mp4");
        // The same file name under another campaign must not fall back to the folder of 4215.
        using var otherCampaign = await client.GetAsync(server.BaseUrl + "/tamberads/video/9999/spotlight.mp4");

        Assert.Equal(HttpStatusCode.OK, mp4.StatusCode);
        Assert.Equal("video/mp4", mp4.Content.Headers.ContentType?.MediaType);
        Assert.Equal(File.ReadAllBytes(Path.Combine(ServerHarness.SampleFolder, "videos", "4215", "spotlight.mp4")), await mp4.Content.ReadAsByteArrayAsync());
        Assert.Equal("video/webm", webm.Content.Headers.ContentType?.MediaType);
        Assert.Equal(HttpStatusCode.NotFound, absent.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, otherCampaign.StatusCode);
    }

    /// <summary>
    /// The paths climb out with plain, encoded and backslash separators (%2F is a slash, %5C a
    /// backslash, %2E a dot), and also try an absolute path, a hidden file, a NUL byte and a
    /// negative id. They go through RawGet because HttpClient would collapse the ../ parts before
    /// sending.
    /// </summary>
    [Theory]
    [InlineData("/tamberads/video/4215/..%2F..%2Fprojects%2F4102.json")]
    [InlineData("/tamberads/video/4215/%2E%2E%2F%2E%2E%2Fprojects%2F4102.auth.json")]
    [InlineData("/tamberads/video/4215/..%5C..%5Cprojects%5C4102.json")]
    [InlineData("/tamberads/video/4215/../../projects/4102.json")]
    [InlineData("/tamberads/video/..%2Fprojects/4102.json")]
    [InlineData("/tamberads/video/4215/%2Fetc%2Fpasswd")]
    [InlineData("/tamberads/video/4215/.hidden")]
    [InlineData("/tamberads/video/4215/spotlight.mp4%00.json")]
    [InlineData("/tamberads/video/-1/spotlight.mp4")]
    public void The_video_route_serves_nothing_outside_the_campaign_folder(string path)
    {
        var (status, body) = RawGet(path);

        // Both statuses count as a refusal, since a bad path may be rejected as malformed or
        // simply not found.
        Assert.True(status is 400 or 404, $"{path} answered {status}");
        // The three strings mark what must not leak: a project record, a stored signature hash and
        // a Unix password file.
        Assert.DoesNotContain("ProjectConfig", body, StringComparison.Ordinal);
        Assert.DoesNotContain("\"salt\"", body, StringComparison.Ordinal);
        Assert.DoesNotContain("root:", body, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each value stands for one batch the test below builds. WellSigned and ByGameKey are accepted
    /// and differ only in the header that names the project; the others each break one rule.
    /// </summary>
    public enum Batch
    {
        WellSigned,
        SignedWithAnotherKey,
        UppercaseSignature,
        NoSignature,
        NoProject,
        UnknownProject,
        BodyChangedAfterSigning,
        ProjectNotANumber,
        EventsNotAnArray,
        NotJson,
        ByGameKey,
        UnknownGameKey,
        GameKeyOfAnotherProjectInTheBody,
        Junk,
        NoEvents,
        FiftyOneEvents,
        FiveHundredEvents,
        UuidNotHex,
        UnknownCategory,
        ProgressionWithoutLevels,
        TimestampNotANumber,
        OversizedEvent,
    }

    /// <summary>An event as the game's analytics client writes it.</summary>
    internal static string Event(string category = "design", string? uuid = null, long? clientTs = null, string user = "0123456789abcdef0123456789abcdef", string extra = "\"event_id\":\"MainMenu\"") =>
        $$"""{"event_uuid":"{{uuid ?? Guid.NewGuid().ToString("N")}}","category":"{{category}}","client_ts":{{clientTs ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds()}},"session_id":"fedcba9876543210fedcba9876543210","session_num":3,"user_id":"{{user}}","build":"0.1.0","platform":"android","sdk_version":"trakka-analytics 1.0",{{extra}}}""";

    /// <summary>
    /// Called without events it yields an empty array, which is still valid JSON; the NoEvents case
    /// depends on that.
    /// </summary>
    internal static string BatchOf(params string[] events) => $$"""{"game_key":"{{ServerHarness.SampleGameKey}}","sdk_version":"trakka-analytics 1.0","sent_at":1767225600,"events":[{{string.Join(',', events)}}]}""";

    /// <summary>
    /// Signs the same UTF-8 bytes that StringContent puts on the wire; another encoding on either
    /// side would break the signature for non-ASCII text. A null game key leaves out that header,
    /// and another key gives a signature the project doesn't accept.
    /// </summary>
    internal static async Task<HttpResponseMessage> PostBatch(HttpClient client, string baseUrl, string body, string? gameKey = ServerHarness.SampleGameKey, string key = ServerHarness.SampleAnalyticsSecret)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, baseUrl + "/analytics/batch") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (gameKey != null)
            request.Headers.Add(AnalyticsBatchCheck.GameKeyHeader, gameKey);
        request.Headers.Add(AnalyticsBatchCheck.SignatureHeader, AnalyticsBatchCheck.Sign(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(body)));
        return await client.SendAsync(request);
    }

    /// <summary>
    /// Bodies that are malformed are still signed correctly, so their 400 is owed to the content,
    /// while the 401 rows fail on the signature or on naming the project.
    /// </summary>
    [Theory]
    [InlineData(Batch.WellSigned, HttpStatusCode.Accepted)]
    [InlineData(Batch.SignedWithAnotherKey, HttpStatusCode.Unauthorized)]
    [InlineData(Batch.UppercaseSignature, HttpStatusCode.Unauthorized)]
    [InlineData(Batch.NoSignature, HttpStatusCode.Unauthorized)]
    [InlineData(Batch.NoProject, HttpStatusCode.Unauthorized)]
    [InlineData(Batch.UnknownProject, HttpStatusCode.Unauthorized)]
    [InlineData(Batch.BodyChangedAfterSigning, HttpStatusCode.Unauthorized)]
    [InlineData(Batch.ProjectNotANumber, HttpStatusCode.BadRequest)]
    [InlineData(Batch.EventsNotAnArray, HttpStatusCode.BadRequest)]
    [InlineData(Batch.NotJson, HttpStatusCode.BadRequest)]
    [InlineData(Batch.ByGameKey, HttpStatusCode.Accepted)]
    [InlineData(Batch.UnknownGameKey, HttpStatusCode.Unauthorized)]
    [InlineData(Batch.GameKeyOfAnotherProjectInTheBody, HttpStatusCode.BadRequest)]
    [InlineData(Batch.Junk, HttpStatusCode.BadRequest)]
    [InlineData(Batch.NoEvents, HttpStatusCode.BadRequest)]
    [InlineData(Batch.FiftyOneEvents, HttpStatusCode.BadRequest)]
    [InlineData(Batch.FiveHundredEvents, HttpStatusCode.BadRequest)]
    [InlineData(Batch.UuidNotHex, HttpStatusCode.BadRequest)]
    [InlineData(Batch.UnknownCategory, HttpStatusCode.BadRequest)]
    [InlineData(Batch.ProgressionWithoutLevels, HttpStatusCode.BadRequest)]
    [InlineData(Batch.TimestampNotANumber, HttpStatusCode.BadRequest)]
    [InlineData(Batch.OversizedEvent, HttpStatusCode.BadRequest)]
    public async Task An_analytics_batch_is_kept_only_when_signed_with_the_project_key_and_well_formed(Batch batch, HttpStatusCode expected)
    {
        // The default body holds two valid events, the count expected after an accepted batch. The
        // bad uuid has the right length of 32, so only its characters are wrong. The timestamp
        // case turns "client_ts":N into "client_ts":"soon","x":N, which stays valid JSON.
        var body = batch switch
        {
            Batch.EventsNotAnArray => "{\"events\": {\"category\": \"design\"}}",
            Batch.NotJson => "events=design",
            Batch.GameKeyOfAnotherProjectInTheBody => BatchOf(Event()).Replace(ServerHarness.SampleGameKey, "someone-else", StringComparison.Ordinal),
            Batch.Junk => "{\"events\":[{\"x\":1},\"junk\",[]]}",
            Batch.NoEvents => BatchOf(),
            Batch.FiftyOneEvents => BatchOf([.. Enumerable.Range(0, 51).Select(_ => Event())]),
            Batch.FiveHundredEvents => BatchOf([.. Enumerable.Range(0, 500).Select(_ => Event())]),
            Batch.UuidNotHex => BatchOf(Event(uuid: "not-a-uuid-at-all-but-32-chars!!")),
            Batch.UnknownCategory => BatchOf(Event(category: "business")),
            Batch.ProgressionWithoutLevels => BatchOf(Event(category: "progression", extra: "\"status\":\"Complete\",\"progression\":[]")),
            Batch.TimestampNotANumber => BatchOf(Event().Replace("\"client_ts\":", "\"client_ts\":\"soon\",\"x\":", StringComparison.Ordinal)),
            Batch.OversizedEvent => BatchOf(Event(extra: $"\"event_id\":\"MainMenu\",\"note\":\"{new string('x', 5000)}\"")),
            _ => BatchOf(Event(extra: "\"event_id\":\"Race:Won\""), Event(category: "progression", extra: "\"status\":\"Complete\",\"progression\":[\"Level_\",\"3\"]")),
        };
        var key = Encoding.UTF8.GetBytes(batch == Batch.SignedWithAnotherKey ? "another-key" : ServerHarness.SampleAnalyticsSecret);
        // Taken after the body is final, so a swapped game key is covered by the signature and
        // gets 400 rather than 401.
        var signature = AnalyticsBatchCheck.Sign(key, Encoding.UTF8.GetBytes(body));
        if (batch == Batch.UppercaseSignature)
            signature = signature.ToUpperInvariant();
        // Has to come after signing: the signature then belongs to the text with "Won", while
        // "Lost" is sent.
        if (batch == Batch.BodyChangedAfterSigning)
            body = body.Replace("Won", "Lost", StringComparison.Ordinal);

        using var request = new HttpRequestMessage(HttpMethod.Post, server.BaseUrl + "/analytics/batch") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        // The listed cases name the project by its number, the rest by game key, and NoProject by
        // neither. "41O2" has the letter O in place of a zero.
        if (batch is Batch.WellSigned or Batch.SignedWithAnotherKey or Batch.UppercaseSignature or Batch.NoSignature or Batch.BodyChangedAfterSigning
            or Batch.UnknownProject or Batch.ProjectNotANumber or Batch.EventsNotAnArray or Batch.NotJson)
            request.Headers.Add(AnalyticsBatchCheck.ProjectHeader, batch switch { Batch.UnknownProject => "9999", Batch.ProjectNotANumber => "41O2", _ => "4102" });
        else if (batch != Batch.NoProject)
            request.Headers.Add(AnalyticsBatchCheck.GameKeyHeader, batch == Batch.UnknownGameKey ? "someone-else" : ServerHarness.SampleGameKey);
        if (batch != Batch.NoSignature)
            request.Headers.Add(AnalyticsBatchCheck.SignatureHeader, signature);
        using var response = await client.SendAsync(request);

        Assert.Equal(expected, response.StatusCode);
        // Zero after each refusal shows that nothing is stored in part: the batch of 51 valid
        // events must not leave its first 50 behind.
        Assert.Equal(expected == HttpStatusCode.Accepted ? 2 : 0, await server.Store.CountEventsAsync(4102));
        if (expected == HttpStatusCode.BadRequest)
            Assert.StartsWith("{\"detail\":", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }
}
