/*
 * Runs the reference server over a scratch data folder and checks what its database holds and what
 * its HTTP endpoints answer. Tests start a ServerHarness, feed it through the sample import,
 * AddProject, FileImport or posted event batches, then look at the result through the store or
 * through Read, which sends the publisher key. Theories with a SQLite and a PostgreSQL row share
 * one set of expectations, so a change to one backend must keep the other's answers. The file
 * permission test stands apart: it opens ConfigStore on a folder without a server.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Trakka.ConfigServer;

namespace Trakka.Tests.Server;

/// <summary>What the server keeps, and how it answers from it: the same on SQLite and on PostgreSQL.</summary>
public sealed class StoreTests : EngineTest
{
    /// <summary>
    /// Stored as a hash by AddProject and sent in clear by Read, so both sides must use this same
    /// constant.
    /// </summary>
    const string PublisherKey = "publisher-key-4102";
    /// <summary>
    /// User ids in the form the read endpoint takes: 32 characters, where "alice" gets a 400.
    /// Letters rather than digits let a test send the id in upper case and see it folded back.
    /// </summary>
    const string Alice = "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa";
    const string Bob = "bbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbb";

    readonly HttpClient client = new();

    public override void Dispose()
    {
        client.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The import gives 4102 no publisher key here, so the project is saved a second time with the
    /// same record, signature and secret plus the key. The caller owns the returned server and must
    /// dispose it.
    /// </summary>
    static ServerHarness SampleWithPublisherKey(Backend backend)
    {
        var server = ServerHarness.WithSample(backend);
        server.AddProject(4102, ServerHarness.SampleSignature, Encoding.UTF8.GetString(ServerHarness.SampleRecord), ServerHarness.SampleAnalyticsSecret, PublisherKey);
        return server;
    }

    /// <summary>
    /// Sends one GET and parses the body on 200 alone; for another status the document is null, so
    /// callers must check the status before they use it. A null key leaves the header out
    /// altogether, which is a different case from a wrong key.
    /// </summary>
    async Task<(HttpStatusCode Status, JsonDocument? Body)> Read(ServerHarness server, string pathAndQuery, string? key = PublisherKey)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, server.BaseUrl + pathAndQuery);
        if (key != null)
            request.Headers.TryAddWithoutValidation(ReferenceServer.PublisherKeyHeader, key);
        using var response = await client.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        return (response.StatusCode, response.StatusCode == HttpStatusCode.OK ? JsonDocument.Parse(text) : null);
    }

    /// <summary>
    /// Noon UTC keeps an event well inside its UTC day: "2026-03-01" gives 1772366400, twelve hours
    /// from either midnight.
    /// </summary>
    static long Day(string day) => DateTimeOffset.Parse(day + "T12:00:00Z", System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeSeconds();

    [Theory]
    [InlineData(Backend.Sqlite)]
    [PostgresData]
    public async Task The_sample_folder_is_imported_on_the_first_start_and_served_from_the_database(Backend backend)
    {
        using var server = ServerHarness.WithSample(backend);

        // Imported is set because the harness database is new when the server starts; its one
        // project is 4102.
        Assert.NotNull(server.Server.Imported);
        Assert.Equal(1, server.Server.Imported!.Projects);
        var stored = await server.Store.GetProjectAsync(4102);
        // The record must come back byte for byte, not merely as equal JSON.
        Assert.Equal(ServerHarness.SampleRecord, stored!.Record);
        // The signature is kept as a hash and can just be matched, while the analytics secret
        // below has to be readable again as bytes.
        Assert.True(stored.Signature!.Matches(ServerHarness.SampleSignature));
        Assert.Equal(4102, await server.Store.FindProjectByGameKeyAsync(ServerHarness.SampleGameKey));
        Assert.Equal(Encoding.UTF8.GetBytes(ServerHarness.SampleAnalyticsSecret), await server.Store.GetAnalyticsKeyAsync(4102));
        Assert.Equal([4215, 4230], (await server.Store.GetCampaignsAsync(4102)).Select(c => c.CampaignProjectId));
    }

    [Theory]
    [InlineData(Backend.Sqlite)]
    [PostgresData]
    public async Task A_batch_sent_again_is_accepted_and_its_events_are_stored_once(Backend backend)
    {
        using var server = ServerHarness.WithSample(backend);
        var first = ReferenceServerTests.Event();
        var second = ReferenceServerTests.Event(category: "ad", extra: "\"action\":\"Show\",\"ad_type\":\"Video\",\"ad_sdk_name\":\"TamberAd\",\"ad_placement\":\"Dune Drift Rally\"");
        var batch = ReferenceServerTests.BatchOf(first, second);

        var answers = new List<string>();
        // Three posts: a new batch, the same batch again, then one known event beside a fresh one.
        // This relies on ReferenceServerTests.Event() giving a distinct event on each call;
        // otherwise the last post would count two duplicates.
        foreach (var body in new[] { batch, batch, ReferenceServerTests.BatchOf(first, ReferenceServerTests.Event()) })
        {
            using var response = await ReferenceServerTests.PostBatch(client, server.BaseUrl, body);
            // A repeated batch is answered with 202 like a new one; the duplicates show in the
            // body, not in the status.
            Assert.Equal(HttpStatusCode.Accepted, response.StatusCode);
            answers.Add(await response.Content.ReadAsStringAsync());
        }

        Assert.Equal(["{\"accepted\":2,\"duplicates\":0}", "{\"accepted\":0,\"duplicates\":2}", "{\"accepted\":1,\"duplicates\":1}"], answers);
        // The accepted counts add up to the stored rows: 2 + 0 + 1 = 3.
        Assert.Equal(3, await server.Store.CountEventsAsync(4102));
    }

    [Theory]
    [InlineData(Backend.Sqlite)]
    [PostgresData]
    public async Task The_publisher_reads_events_per_day_and_kind_and_a_users_latest_events(Backend backend)
    {
        using var server = SampleWithPublisherKey(backend);
        // The daily report names a design event by its event_id.
        string Design(string user, string day, string name) => ReferenceServerTests.Event(user: user, clientTs: Day(day), extra: $"\"event_id\":\"{name}\"");
        // A progression event is named by its status and parts joined with colons, so "Complete"
        // with ["Level_","3"] is reported as "Complete:Level_:3".
        string Level(string user, string day, string status) => ReferenceServerTests.Event(category: "progression", user: user, clientTs: Day(day), extra: $"\"status\":\"{status}\",\"progression\":[\"Level_\",\"3\"]");
        // Seven events: four on 1 March, two on 2 March and one in April, which the first query
        // must leave out and the second must include.
        var body = ReferenceServerTests.BatchOf(
            Design(Alice, "2026-03-01", "MainMenu"), Design(Bob, "2026-03-01", "MainMenu"), Design(Alice, "2026-03-01", "GamePlay"),
            Level(Alice, "2026-03-01", "Complete"), Design(Alice, "2026-03-02", "MainMenu"), Level(Bob, "2026-03-02", "Fail"),
            Design(Alice, "2026-04-15", "MainMenu"));
        using (var posted = await ReferenceServerTests.PostBatch(client, server.BaseUrl, body))
            Assert.Equal(HttpStatusCode.Accepted, posted.StatusCode);

        var (status, daily) = await Read(server, "/analytics/events/daily?pid=4102&from=2026-03-01&to=2026-03-31");
        Assert.Equal(HttpStatusCode.OK, status);
        // Rows are compared in order: by day, then category, then name. Counts run across users,
        // so MainMenu on 1 March is 2, one from Alice and one from Bob.
        Assert.Equal(
            ["2026-03-01 design GamePlay 1", "2026-03-01 design MainMenu 2", "2026-03-01 progression Complete:Level_:3 1",
             "2026-03-02 design MainMenu 1", "2026-03-02 progression Fail:Level_:3 1"],
            daily!.RootElement.GetProperty("days").EnumerateArray().Select(d => $"{d.GetProperty("day")} {d.GetProperty("category")} {d.GetProperty("name")} {d.GetProperty("events")}"));
        // The range starts on a day that has events, which shows that "from" is inclusive. The
        // category filter drops Bob's failed level of the same day.
        var (_, designOnly) = await Read(server, "/analytics/events/daily?pid=4102&from=2026-03-02&to=2026-04-30&category=design");
        Assert.Equal(["2026-03-02 MainMenu", "2026-04-15 MainMenu"], designOnly!.RootElement.GetProperty("days").EnumerateArray().Select(d => $"{d.GetProperty("day")} {d.GetProperty("name")}"));

        // The id is sent in upper case, yet must find the events stored in lower case and be
        // echoed in lower case.
        var (_, recent) = await Read(server, $"/analytics/users/{Alice.ToUpperInvariant()}/events?pid=4102&limit=3");
        var events = recent!.RootElement.GetProperty("events").EnumerateArray().ToList();
        Assert.Equal(Alice, recent.RootElement.GetProperty("user_id").GetString());
        // Newest first by client time, cut at the limit. Alice has five events, three of them on 1
        // March at the same second; one of those fills the third place, and which one is left
        // open.
        Assert.Equal([Day("2026-04-15"), Day("2026-03-02"), Day("2026-03-01")], events.Select(e => e.GetProperty("client_ts").GetInt64()));
        Assert.All(events, e => Assert.Equal(Alice, e.GetProperty("user_id").GetString()));
        // Kept as the game sent it, members and all.
        Assert.Equal("trakka-analytics 1.0", events[0].GetProperty("sdk_version").GetString());
    }

    /// <summary>
    /// Each row is one request and its status. A wrong or missing key, the project's own signature,
    /// an unknown project and a project without a publisher key all give the same 401. With the
    /// right key, malformed input gives 400: a missing or repeated pid, a date in another format, a
    /// reversed range, a range of two years, or a category outside the accepted ones. The limit
    /// rows pin both ends: 0 and 501 fail, 500 passes.
    /// </summary>
    [Theory]
    [InlineData("/analytics/events/daily?pid=4102", PublisherKey, HttpStatusCode.OK)]
    [InlineData("/analytics/events/daily?pid=4102", null, HttpStatusCode.Unauthorized)]
    [InlineData("/analytics/events/daily?pid=4102", "not-the-key", HttpStatusCode.Unauthorized)]
    [InlineData("/analytics/events/daily?pid=4102", ServerHarness.SampleSignature, HttpStatusCode.Unauthorized)]
    [InlineData("/analytics/events/daily?pid=9999", PublisherKey, HttpStatusCode.Unauthorized)]
    [InlineData("/analytics/events/daily?pid=5001", PublisherKey, HttpStatusCode.Unauthorized)]
    [InlineData("/analytics/events/daily", PublisherKey, HttpStatusCode.BadRequest)]
    [InlineData("/analytics/events/daily?pid=4102&pid=4102", PublisherKey, HttpStatusCode.BadRequest)]
    [InlineData("/analytics/events/daily?pid=4102&from=1.3.2026", PublisherKey, HttpStatusCode.BadRequest)]
    [InlineData("/analytics/events/daily?pid=4102&from=2026-03-02&to=2026-03-01", PublisherKey, HttpStatusCode.BadRequest)]
    [InlineData("/analytics/events/daily?pid=4102&from=2024-01-01&to=2026-01-01", PublisherKey, HttpStatusCode.BadRequest)]
    [InlineData("/analytics/events/daily?pid=4102&category=business", PublisherKey, HttpStatusCode.BadRequest)]
    [InlineData("/analytics/events/daily?pid=4102&category=design'%20OR%20'1'='1", PublisherKey, HttpStatusCode.BadRequest)]
    [InlineData("/analytics/users/" + Alice + "/events?pid=4102", PublisherKey, HttpStatusCode.OK)]
    [InlineData("/analytics/users/" + Alice + "/events?pid=4102&limit=500", PublisherKey, HttpStatusCode.OK)]
    [InlineData("/analytics/users/" + Alice + "/events?pid=4102", "not-the-key", HttpStatusCode.Unauthorized)]
    [InlineData("/analytics/users/" + Alice + "/events?pid=4102&limit=0", PublisherKey, HttpStatusCode.BadRequest)]
    [InlineData("/analytics/users/" + Alice + "/events?pid=4102&limit=501", PublisherKey, HttpStatusCode.BadRequest)]
    [InlineData("/analytics/users/alice/events?pid=4102", PublisherKey, HttpStatusCode.BadRequest)]
    [InlineData("/analytics/users/aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa'/events?pid=4102", PublisherKey, HttpStatusCode.BadRequest)]
    public async Task The_read_endpoints_answer_their_publisher_only(string pathAndQuery, string? key, HttpStatusCode expected)
    {
        using var server = SampleWithPublisherKey(Backend.Sqlite);
        // A project without a publisher key opens its analytics to nobody.
        server.AddProject(5001, "five", Encoding.UTF8.GetString(ServerHarness.SampleRecord));

        var (status, _) = await Read(server, pathAndQuery, key);

        Assert.Equal(expected, status);
    }

    [Theory]
    [InlineData(Backend.Sqlite)]
    [PostgresData]
    public async Task Import_carries_over_what_the_file_layout_held_once_and_reports_the_rest(Backend backend)
    {
        using var server = ServerHarness.Empty(backend);
        // DataDir is the test's own folder here, not the server's, so the old layout is seen by
        // the explicit import calls and not by the server's start.
        var old = Path.Combine(DataDir, "old");
        ServerHarness.CopyFolder(ServerHarness.SampleFolder, old);
        var folder = new DataFolder(old);
        var hash = File.ReadAllText(folder.AuthPath(4102));
        // A project whose record the game cannot read, one without its hash, one with a damaged hash.
        File.WriteAllText(folder.RecordPath(7001), "{ not a record");
        // 7001 borrows the valid hash of 4102, which leaves its record as the one thing wrong with
        // it.
        File.WriteAllText(folder.AuthPath(7001), hash);
        File.WriteAllText(folder.RecordPath(7002), "{}");
        File.WriteAllText(folder.RecordPath(7003), "{}");
        // This is valid JSON, but "hash" is a number where text is expected, so the damage lies in
        // the content and not in the syntax.
        File.WriteAllText(folder.AuthPath(7003), "{\"salt\": \"AAAA\", \"hash\": 12}");
        // The journal: two batches sharing an event, junk the earlier server kept, and a broken line.
        var shared = ReferenceServerTests.Event();
        Directory.CreateDirectory(Path.GetDirectoryName(folder.AnalyticsJournalPath(4102))!);
        File.WriteAllLines(folder.AnalyticsJournalPath(4102),
        [
            $$"""{"received":"2026-01-01T00:00:00Z","projectId":4102,"events":[{{shared}},{{ReferenceServerTests.Event()}}]}""",
            $$"""{"received":"2026-01-01T00:01:00Z","projectId":4102,"events":[{{shared}},{"category":"design"},"junk"]}""",
            "{\"received\": broken",
        ]);

        var first = await FileImport.RunAsync(folder, server.Store);
        // The second run over the same folder shows that an import can be repeated without adding
        // events.
        var again = await FileImport.RunAsync(folder, server.Store);

        // The projects are 4102 and 7001. Three well-formed events were read, two of them
        // distinct, hence 2 stored and 1 duplicate.
        Assert.Equal((2, 2L, 1L), (first.Projects, first.Events, first.Duplicates));
        // Projects are saved and counted again, while the three journal events are now all
        // duplicates.
        Assert.Equal((2, 0L, 3L), (again.Projects, again.Events, again.Duplicates));
        Assert.Equal(2, await server.Store.CountProjectsAsync());
        Assert.Equal(2, await server.Store.CountEventsAsync(4102));
        // An unreadable record is still stored unchanged and reported as a problem; a missing or
        // damaged hash keeps the project out.
        Assert.Equal(Encoding.UTF8.GetBytes("{ not a record"), (await server.Store.GetProjectAsync(7001))!.Record);
        Assert.Null(await server.Store.GetProjectAsync(7002));
        Assert.Null(await server.Store.GetProjectAsync(7003));
        // Assert.Collection wants exactly these five problems in this order: the journal's first,
        // then the projects by id. A new or reordered message breaks the test.
        Assert.Collection(first.Problems,
            p => Assert.Contains("line 3 is not JSON", p, StringComparison.Ordinal),
            p => Assert.Contains("2 events were not well formed", p, StringComparison.Ordinal),
            p => Assert.Contains("project 7001: its record is not one the game can read", p, StringComparison.Ordinal),
            p => Assert.Contains("project 7002 is left out: it has no signature hash", p, StringComparison.Ordinal),
            p => Assert.Contains("project 7003 is left out", p, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(Backend.Sqlite)]
    [PostgresData]
    public async Task Saving_a_project_again_keeps_the_keys_it_does_not_name_and_moves_its_game_keys(Backend backend)
    {
        using var server = ServerHarness.Empty(backend);
        var record = Encoding.UTF8.GetString(ServerHarness.SampleRecord);
        // The first save sets the signature and both optional keys, the starting point for the
        // next one.
        server.AddProject(4102, "first", record, "analytics-1", "publisher-1");
        // This save names neither the analytics secret nor the publisher key, so both must survive
        // while the signature is replaced. The renamed game key releases the sample key for
        // project 5001, so the order of these saves matters.
        server.AddProject(4102, "second", record.Replace("trakka-dev-game-key-4102", "key-b", StringComparison.Ordinal));
        server.AddProject(5001, "five", record);

        var project = (await server.Store.GetProjectAsync(4102))!;
        Assert.True(project.Signature!.Matches("second"));
        Assert.False(project.Signature.Matches("first"));
        Assert.True(project.PublisherKey!.Matches("publisher-1"));
        Assert.Equal(Encoding.UTF8.GetBytes("analytics-1"), await server.Store.GetAnalyticsKeyAsync(4102));
        // A project saved without an analytics secret from the start has none; it does not pick up
        // the one of 4102.
        Assert.Null(await server.Store.GetAnalyticsKeyAsync(5001));
        Assert.Equal(4102, await server.Store.FindProjectByGameKeyAsync("key-b"));
        // The released key now leads to 5001 and no longer to 4102.
        Assert.Equal(5001, await server.Store.FindProjectByGameKeyAsync(ServerHarness.SampleGameKey));
    }

    [Theory]
    [InlineData(Backend.Sqlite)]
    [PostgresData]
    public async Task Events_are_removed_once_they_are_older_than_the_kept_days(Backend backend)
    {
        using var server = ServerHarness.WithSample(backend);
        using (var posted = await ReferenceServerTests.PostBatch(client, server.BaseUrl, ReferenceServerTests.BatchOf(ReferenceServerTests.Event(), ReferenceServerTests.Event())))
            Assert.Equal(HttpStatusCode.Accepted, posted.StatusCode);

        // The cutoff is compared with the time of receipt. The events arrived moments ago, so a
        // cutoff one minute back removes none and one a minute ahead removes both; the minute
        // leaves room for a slow run.
        Assert.Equal(0, await server.Store.DeleteEventsReceivedBeforeAsync(DateTimeOffset.UtcNow.AddMinutes(-1)));
        Assert.Equal(2, await server.Store.DeleteEventsReceivedBeforeAsync(DateTimeOffset.UtcNow.AddMinutes(1)));
        Assert.Equal(0, await server.Store.CountEventsAsync(4102));
    }

    [Fact]
    public async Task The_database_file_is_readable_by_its_owner_only_even_when_it_was_not()
    {
        // Unix file modes are not supported on Windows, so the test ends there without checking
        // anything.
        if (OperatingSystem.IsWindows())
            return;
        var folder = Path.Combine(DataDir, "data");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, ConfigStore.SqliteFileName);
        var fresh = await ConfigStore.OpenAsync(folder, null);
        // A write makes SQLite put real content on disk before the modes are read.
        await fresh.SaveProjectAsync(new StoredProject(1, [1], SignatureHash.Create("x", SignatureHash.MinIterations), "secret"), [], []);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        // Files that SQLite may keep beside the database hold the same data, so they must not be
        // readable by group or others either.
        foreach (var file in Directory.GetFiles(folder))
            Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(file) & (UnixFileMode.GroupRead | UnixFileMode.OtherRead));

        // Pooled connections keep the file open. Clearing them makes the next OpenAsync start from
        // a closed database.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // Widens the mode from 600 to 644, so the check below passes only if opening an existing
        // file tightens it again.
        File.SetUnixFileMode(path, File.GetUnixFileMode(path) | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        _ = await ConfigStore.OpenAsync(folder, null);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    }
}
