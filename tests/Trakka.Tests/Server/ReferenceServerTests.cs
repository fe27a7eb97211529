using System.Net;
using System.Net.Sockets;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Trakka.ConfigServer;

namespace Trakka.Tests.Server;

public sealed class ReferenceServerTests : EngineTest
{
    const string Valid = "pid=4102&platform=Google&version=0.1.0";

    readonly ServerHarness server = ServerHarness.WithSample();
    readonly HttpClient client = new();

    public override void Dispose()
    {
        client.Dispose();
        server.Dispose();
        base.Dispose();
    }

    async Task<HttpResponseMessage> GetProject(string query, string? signature = ServerHarness.SampleSignature)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, server.BaseUrl + "/loom/project?" + query);
        if (signature != null)
            request.Headers.TryAddWithoutValidation("signature", signature);
        return await client.SendAsync(request);
    }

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
        using var response = await GetProject(query);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.StartsWith("{\"detail\":", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(Valid, ServerHarness.SampleSignature, HttpStatusCode.OK)]
    [InlineData("pid=4102&platform=Apple&version=2.10.3-beta.1", ServerHarness.SampleSignature, HttpStatusCode.OK)]
    [InlineData(Valid, null, HttpStatusCode.Unauthorized)]
    [InlineData(Valid, "", HttpStatusCode.Unauthorized)]
    [InlineData(Valid, "trakka-dev-signature-4103", HttpStatusCode.Unauthorized)]
    [InlineData(Valid, "TRAKKA-DEV-SIGNATURE-4102", HttpStatusCode.Unauthorized)]
    [InlineData("pid=9999&platform=Google&version=0.1.0", ServerHarness.SampleSignature, HttpStatusCode.NotFound)]
    public async Task The_project_record_is_served_to_its_signature_only(string query, string? signature, HttpStatusCode expected)
    {
        using var response = await GetProject(query, signature);

        Assert.Equal(expected, response.StatusCode);
        if (expected == HttpStatusCode.OK)
        {
            Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
            Assert.Equal(File.ReadAllBytes(server.Data.RecordPath(4102)), await response.Content.ReadAsByteArrayAsync());
        }
        else
            Assert.DoesNotContain("ProjectConfig", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_project_without_a_usable_signature_hash_is_never_served()
    {
        server.AddProject(5001, "five", "{}");
        File.Delete(server.Data.AuthPath(5001));
        server.AddProject(5002, "five", "{}");
        File.WriteAllText(server.Data.AuthPath(5002), "{\"salt\": \"AAAA\", \"hash\": 12}");

        using var noHash = await GetProject("pid=5001&platform=Google&version=1.0", "five");
        using var damaged = await GetProject("pid=5002&platform=Google&version=1.0", "five");

        Assert.Equal(HttpStatusCode.Unauthorized, noHash.StatusCode);
        Assert.Equal(HttpStatusCode.InternalServerError, damaged.StatusCode);
    }

    static List<MethodBase> CallsIn(MethodInfo method)
    {
        // Every call or callvirt operand that resolves to a method; enough to see which comparison is used.
        var il = method.GetMethodBody()!.GetILAsByteArray()!;
        var calls = new List<MethodBase>();
        for (var i = 0; i + 4 < il.Length; i++)
        {
            if (il[i] is not (0x28 or 0x6F))
                continue;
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

        var stored = SignatureHash.Create("right", SignatureHash.MinIterations);
        var lastByteOff = (byte[])stored.Hash.Clone();
        lastByteOff[^1] ^= 1;
        Assert.True(stored.Matches("right"));
        Assert.False(new SignatureHash(stored.Salt, lastByteOff, stored.Iterations).Matches("right"));
        Assert.False(stored.Matches("righ"));
    }

    /// <summary>Sends the request line as written: HTTP clients tidy up paths that a hostile client would not.</summary>
    (int Status, string Body) RawGet(string path)
    {
        using var tcp = new TcpClient();
        tcp.Connect(IPAddress.Loopback, new Uri(server.BaseUrl).Port);
        using var stream = tcp.GetStream();
        stream.Write(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.Latin1);
        var answer = reader.ReadToEnd();
        var status = answer.Length >= 12 && int.TryParse(answer.AsSpan(9, 3), out var code) ? code : 0;
        return (status, answer);
    }

    [Fact]
    public async Task A_campaign_video_is_served_with_its_content_type()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(server.Data.VideoPath(4215, "x"))!);
        File.WriteAllBytes(server.Data.VideoPath(4215, "teaser.webm"), [1, 2, 3]);

        using var mp4 = await client.GetAsync(server.BaseUrl + "/tamberads/video/4215/spotlight.mp4");
        using var webm = await client.GetAsync(server.BaseUrl + "/tamberads/video/4215/teaser.webm");
        using var absent = await client.GetAsync(server.BaseUrl + "/tamberads/video/4215/missing.mp4");
        using var otherCampaign = await client.GetAsync(server.BaseUrl + "/tamberads/video/9999/spotlight.mp4");

        Assert.Equal(HttpStatusCode.OK, mp4.StatusCode);
        Assert.Equal("video/mp4", mp4.Content.Headers.ContentType?.MediaType);
        Assert.Equal(File.ReadAllBytes(Path.Combine(ServerHarness.SampleFolder, "videos", "4215", "spotlight.mp4")), await mp4.Content.ReadAsByteArrayAsync());
        Assert.Equal("video/webm", webm.Content.Headers.ContentType?.MediaType);
        Assert.Equal(HttpStatusCode.NotFound, absent.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, otherCampaign.StatusCode);
    }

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

        Assert.True(status is 400 or 404, $"{path} answered {status}");
        Assert.DoesNotContain("ProjectConfig", body, StringComparison.Ordinal);
        Assert.DoesNotContain("\"salt\"", body, StringComparison.Ordinal);
        Assert.DoesNotContain("root:", body, StringComparison.Ordinal);
    }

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
    }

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
    public async Task An_analytics_batch_is_kept_only_when_signed_with_the_project_key(Batch batch, HttpStatusCode expected)
    {
        var body = batch switch
        {
            Batch.EventsNotAnArray => "{\"events\": {\"category\": \"design\"}}",
            Batch.NotJson => "events=design",
            _ => "{\"events\":[{\"category\":\"design\",\"event_id\":\"Race:Won\"},{\"category\":\"progression\"}]}",
        };
        var key = Encoding.UTF8.GetBytes(batch == Batch.SignedWithAnotherKey ? "another-key" : ServerHarness.SampleAnalyticsSecret);
        var signature = AnalyticsBatchCheck.Sign(key, Encoding.UTF8.GetBytes(body));
        if (batch == Batch.UppercaseSignature)
            signature = signature.ToUpperInvariant();
        if (batch == Batch.BodyChangedAfterSigning)
            body = body.Replace("Won", "Lost", StringComparison.Ordinal);

        using var request = new HttpRequestMessage(HttpMethod.Post, server.BaseUrl + "/analytics/batch") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (batch is Batch.ByGameKey or Batch.UnknownGameKey)
            request.Headers.Add(AnalyticsBatchCheck.GameKeyHeader, batch == Batch.ByGameKey ? "trakka-dev-game-key-4102" : "someone-else");
        else if (batch != Batch.NoProject)
            request.Headers.Add(AnalyticsBatchCheck.ProjectHeader, batch switch { Batch.UnknownProject => "9999", Batch.ProjectNotANumber => "41O2", _ => "4102" });
        if (batch != Batch.NoSignature)
            request.Headers.Add(AnalyticsBatchCheck.SignatureHeader, signature);
        using var response = await client.SendAsync(request);

        Assert.Equal(expected, response.StatusCode);
        var journal = server.Data.AnalyticsJournalPath(4102);
        if (expected == HttpStatusCode.Accepted)
        {
            var line = Assert.Single(File.ReadAllLines(journal));
            using var kept = System.Text.Json.JsonDocument.Parse(line);
            Assert.Equal(4102, kept.RootElement.GetProperty("projectId").GetInt32());
            Assert.Equal(2, kept.RootElement.GetProperty("events").GetArrayLength());
        }
        else
            Assert.False(File.Exists(journal));
    }
}
