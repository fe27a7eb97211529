/*
 * Tests the path of an analytics event from the game's calls to the collector: queued in memory
 * and in a file, posted in signed batches, then removed, kept or dropped according to the answer.
 * Most tests call UseAnalytics, script an answer with Http.On, initialize AnalyticsClient, add
 * events, and let Host run so that the answer is handled. The settings must be in place before
 * Initialize. Two tests differ: one starts the client through the mediation, another posts to a
 * real server over HTTP.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Trakka.Game.Ads;
using Trakka.Game.Core;
using Trakka.Game.Shared;
using Trakka.Platform.Foundation;
using Trakka.Platform.Kits.Analytics;
using Trakka.Platform.Services;
using Trakka.Records;
using Trakka.Tests.Ads;

namespace Trakka.Tests.Analytics;

public sealed class AnalyticsTests : MediationTest
{
    const string Collector = "https://collect.example";
    const string GameKey = "game-key-4102";
    const string Secret = "secret-key-5c1e9a";

    /// <summary>
    /// Registers a factory for the settings and then resets AnalyticsSettings, so that settings
    /// read earlier do not outlive the change. The keys go to index 0, the first platform named,
    /// and the tests initialize the client as "Android" to match. The small batch and queue limits
    /// some tests pass make the limits reachable with a few events.
    /// </summary>
    void UseAnalytics(string? collector = Collector, string gameKey = GameKey, string secret = Secret, int batch = 50, int maxQueued = 2000)
    {
        Resources.Register(AnalyticsSettings.ResourcePath, () =>
        {
            var settings = new AnalyticsSettings { CollectorUrl = collector, MaxBatchSize = batch, MaxQueuedEvents = maxQueued, SendInterval = 20f };
            settings.ResetPlatforms("Android", "iOS", "Android");
            settings.SetKeys(0, gameKey, secret);
            return settings;
        });
        AnalyticsSettings.ResetForTests();
    }

    /// <summary>
    /// Rebuilt from the recorded requests on each read, so a value taken before a Flush does not
    /// show what came after. Filtering on POST leaves out other traffic, such as downloads.
    /// </summary>
    List<SentRequest> Batches => [.. Http.Requests.Where(r => r.Method == "POST")];

    static JsonArray EventsOf(SentRequest batch) => (JsonArray)JsonNode.Parse(batch.BodyText)!["events"]!;

    string QueueFile => Path.Combine(DataDir, "analytics-queue.json");

    /// <summary>
    /// Looks through the log at all levels, since a secret could leak in an error message as easily
    /// as in a debug line.
    /// </summary>
    void AssertSecretNeverLogged() => Assert.DoesNotContain(Logged, e => e.Message.Contains(Secret, StringComparison.Ordinal));

    [Fact]
    public void The_three_level_events_reach_the_collector_with_their_values()
    {
        UseSettings([Networks.ADMOB]);
        Http.On("/analytics/batch", FakeAnswer.Ok());
        // The keys arrive here through the mediation's configuration, not through UseAnalytics. No
        // collector address is set either, which is why the batch is expected at CORE_URL.
        var config = GoogleConfig("[0]", ids =>
        {
            ids.GAGameKey = GameKey;
            ids.GASecretKey = Secret;
        });
        StartReady([config]);

        AdsManager.LevelStartEvent(3);
        AdsManager.LevelFailedEvent(3);
        AdsManager.LevelCompletedEvent(3);
        AnalyticsClient.Flush();
        Host.Run(2);

        var events = EventsOf(Assert.Single(Batches));
        Assert.Equal(3, events.Count);
        // The start event carries its level in the score and has one progression part. The failed
        // and completed events carry the level as a second part, "3", and the failed one has no
        // score.
        Assert.Equal(("Complete", "[\"Level_\"]", 3), ((string?)events[0]!["status"], events[0]!["progression"]!.ToJsonString(), (int?)events[0]!["score"]));
        Assert.Equal(("Fail", "[\"Level_\",\"3\"]"), ((string?)events[1]!["status"], events[1]!["progression"]!.ToJsonString()));
        Assert.Null(events[1]!["score"]);
        Assert.Equal(("Complete", "[\"Level_\",\"3\"]"), ((string?)events[2]!["status"], events[2]!["progression"]!.ToJsonString()));
        Assert.Equal(SharedConstants.CORE_URL + AnalyticsSettings.BatchPath, Batches[0].Url);
        AssertSecretNeverLogged();
    }

    [Fact]
    public async Task The_reference_server_stores_every_kind_of_event_the_game_sends_once()
    {
        using var server = Server.ServerHarness.WithSample();
        UseAnalytics(server.BaseUrl, Server.ServerHarness.SampleGameKey, Server.ServerHarness.SampleAnalyticsSecret);
        // Replaces the fake HTTP service with a real client, so the answer takes real time and not
        // game time. That is why the loop below steps the host until the queue is empty, for at
        // most 20 seconds, instead of running a fixed number of steps.
        Trakka.Platform.Services.Http.Service = new HttpClientService(TimeSpan.FromSeconds(20));
        AnalyticsClient.Initialize("Android");
        AnalyticsClient.NewDesignEvent("MainMenu");
        AnalyticsClient.NewDesignEvent("MainMenu_3", 2.5f);
        AnalyticsClient.NewProgressionEvent(ProgressionStatus.Complete, "Level_", score: 3);
        AnalyticsClient.NewProgressionEvent(ProgressionStatus.Fail, "Level_", "3");
        AnalyticsClient.NewResourceEvent(ResourceFlow.Source, "Coins", 100f, "Reward", "Daily");
        AnalyticsClient.NewAdEvent(AdAction.Clicked, AdType.Video, "TamberAd", "Dune Drift Rally");

        AnalyticsClient.Flush();
        Assert.True(SpinWait.SpinUntil(() =>
        {
            Host.Step();
            return AnalyticsClient.QueuedCount == 0;
        }, TimeSpan.FromSeconds(20)), "the batch never left the queue");

        // Six calls were made above, so 6 stored events mean that none was lost and none was
        // stored twice.
        Assert.Equal(6, await server.Store.CountEventsAsync(4102));
        Assert.Empty(Messages(LogLevel.Error));
        AssertSecretNeverLogged();
    }

    /// <summary>
    /// The visit is dropped, not held back: even after the mediation is ready and a flush is made,
    /// there is no request, no queued event and no log line for it.
    /// </summary>
    [Fact]
    public void A_scene_visit_before_the_mediation_is_ready_sends_nothing()
    {
        UseSettings([Networks.ADMOB]);
        UseAnalytics();
        Http.On("/analytics/batch", FakeAnswer.Ok());
        var medley = CreateMedley();
        AdsManager.SceneLoadEvent(Scenes.MainMenu);
        RunUntilReady(medley);
        AnalyticsClient.Flush();
        Host.RunSeconds(1f);

        Assert.Empty(Batches);
        Assert.Equal(0, AnalyticsClient.QueuedCount);
        Assert.Equal(0, CountLogged("Design Event"));
    }

    [Fact]
    public void A_batch_is_posted_as_signed_json_and_leaves_the_queue_once_accepted()
    {
        UseAnalytics();
        Http.On("/analytics/batch", FakeAnswer.Ok());
        AnalyticsClient.Initialize("Android");
        AnalyticsClient.NewDesignEvent("MainMenu");
        AnalyticsClient.NewAdEvent(AdAction.Show, AdType.Video, "TamberAd", "Game 101");
        AnalyticsClient.NewResourceEvent(ResourceFlow.Sink, "Coins", 250f, "Vehicle", "Car2");
        Assert.Equal(3, AnalyticsClient.QueuedCount);
        // The events are in the file before anything is sent, so a game that ends here loses none
        // of them.
        Assert.Equal(3, JsonNode.Parse(File.ReadAllText(QueueFile))!.AsArray().Count);

        AnalyticsClient.Flush();
        Host.Run(2);

        var batch = Assert.Single(Batches);
        Assert.Equal(Collector + "/analytics/batch", batch.Url);
        Assert.Equal("application/json", batch.Header("Content-Type"));
        Assert.Equal(GameKey, batch.Header(AnalyticsClient.GameKeyHeader));
        // The signature is the HMAC-SHA256 of the body bytes exactly as sent, keyed with the
        // secret in UTF-8 and written as lowercase hex. Parsing and rewriting the JSON first could
        // change the bytes and so the signature.
        var expected = Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(Secret), batch.Body!));
        Assert.Equal(expected, batch.Header(AnalyticsClient.SignatureHeader));

        var body = JsonNode.Parse(batch.BodyText)!;
        Assert.Equal(GameKey, (string?)body["game_key"]);
        var design = body["events"]![0]!;
        Assert.Equal(("design", "MainMenu", "android", 1), ((string?)design["category"], (string?)design["event_id"], (string?)design["platform"], (int?)design["session_num"]));
        Assert.Equal(32, ((string?)design["event_uuid"])!.Length);
        Assert.Equal(("Show", "Video", "TamberAd", "Game 101"), ((string?)body["events"]![1]!["action"], (string?)body["events"]![1]!["ad_type"],
            (string?)body["events"]![1]!["ad_sdk_name"], (string?)body["events"]![1]!["ad_placement"]));
        Assert.Equal(("Sink", 250.0), ((string?)body["events"]![2]!["flow"], (double?)body["events"]![2]!["amount"]));

        Assert.Equal(0, AnalyticsClient.QueuedCount);
        // An accepted batch leaves an empty array in the file; the file itself stays.
        Assert.Equal("[]", File.ReadAllText(QueueFile));
        Assert.DoesNotContain(Secret, batch.BodyText, StringComparison.Ordinal);
        AssertSecretNeverLogged();
    }

    [Fact]
    public void Unsent_events_survive_a_restart_and_are_sent_later()
    {
        UseAnalytics();
        Http.On("/analytics/batch", FakeAnswer.Offline);
        AnalyticsClient.Initialize("Android");
        AnalyticsClient.NewDesignEvent("MainMenu");
        AnalyticsClient.NewDesignEvent("LevelSelection");
        AnalyticsClient.Flush();
        Host.Run(2);
        // A second failed attempt keeps both events and adds no second warning, so a long time
        // offline does not fill the log.
        AnalyticsClient.Flush();
        Host.Run(2);
        Assert.Equal(2, AnalyticsClient.QueuedCount);
        Assert.Equal(1, CountLogged("Analytics: 2 events could not be sent", LogLevel.Warning));
        var ids = JsonNode.Parse(File.ReadAllText(QueueFile))!.AsArray().Select(e => (string?)e!["event_uuid"]).ToList();

        // The game ends; at the next start the collector is reachable again.
        Trakka.Platform.Kits.KitRuntime.ResetForTests();
        UseAnalytics();
        Http.On("/analytics/batch", FakeAnswer.Ok());
        AnalyticsClient.Initialize("Android");
        Assert.Equal(2, AnalyticsClient.QueuedCount);
        // No Flush is called here: events read back from the file are sent by the client on its
        // own.
        Host.Run(3);

        // The earlier offline attempts may be among the recorded requests too, so the last batch
        // is the one to check. It must carry the same event_uuid values in the same order, which
        // shows that the ids are stored with the events and not made anew for each send.
        var resent = EventsOf(Batches[^1]).Select(e => (string?)e!["event_uuid"]).ToList();
        Assert.Equal(ids, resent);
        Assert.Equal(0, AnalyticsClient.QueuedCount);
        AssertSecretNeverLogged();
    }

    /// <summary>
    /// A 400 or 401 would come back for the same batch again, so its event is dropped with an
    /// error. A 429 or 503 can pass, so the event stays queued and no error is logged.
    /// </summary>
    [Theory]
    [InlineData(400, false)]
    [InlineData(401, false)]
    [InlineData(429, true)]
    [InlineData(503, true)]
    public void A_batch_the_collector_refuses_is_dropped_and_a_busy_collector_is_tried_again(int status, bool kept)
    {
        UseAnalytics();
        Http.On("/analytics/batch", FakeAnswer.Status(status));
        AnalyticsClient.Initialize("Android");
        AnalyticsClient.NewDesignEvent("MainMenu");
        AnalyticsClient.Flush();
        Host.Run(2);

        Assert.Equal(kept ? 1 : 0, AnalyticsClient.QueuedCount);
        Assert.Equal(kept ? 0 : 1, CountLogged("Analytics: the collector refused a batch of 1 events", LogLevel.Error));
    }

    [Fact]
    public void A_full_batch_is_sent_at_once_and_the_queue_keeps_only_the_newest_events()
    {
        UseAnalytics(batch: 2, maxQueued: 3);
        Http.On("/analytics/batch", FakeAnswer.Offline);
        AnalyticsClient.Initialize("Android");
        AnalyticsClient.NewDesignEvent("A");
        Assert.Empty(Batches);
        // The second event fills the batch of 2, so a request goes out without a Flush.
        AnalyticsClient.NewDesignEvent("B");
        Assert.Single(Batches);
        Host.Run(2);
        // A and B are still queued because the collector is offline. Three more make 5 against a
        // limit of 3, so the two oldest go and C, D and E remain, in the file as well.
        foreach (var name in new[] { "C", "D", "E" })
            AnalyticsClient.NewDesignEvent(name);

        Assert.Equal(3, AnalyticsClient.QueuedCount);
        var kept = JsonNode.Parse(File.ReadAllText(QueueFile))!.AsArray().Select(e => (string?)e!["event_id"]);
        Assert.Equal(["C", "D", "E"], kept);
    }

    /// <summary>
    /// Each row spoils one thing: no address, an address on plain http, no game key, no secret. The
    /// event is then written to the log once, with no request made and no queue file created.
    /// </summary>
    [Theory]
    [InlineData(null, GameKey, Secret)]
    [InlineData("http://collect.example", GameKey, Secret)]
    [InlineData(Collector, "", Secret)]
    [InlineData(Collector, GameKey, "")]
    public void Without_a_usable_collector_or_keys_the_events_go_to_the_log_only(string? collector, string gameKey, string secret)
    {
        UseAnalytics(collector, gameKey, secret);
        AnalyticsClient.Initialize("Android");
        AnalyticsClient.NewDesignEvent("MainMenu");
        AnalyticsClient.Flush();
        Host.RunSeconds(1f);

        Assert.False(AnalyticsClient.IsSending);
        Assert.Empty(Http.Requests);
        Assert.Equal(1, CountLogged("Analytics event: {"));
        Assert.False(File.Exists(QueueFile));
        AssertSecretNeverLogged();
    }

    [Fact]
    public void Events_before_the_client_starts_are_dropped_and_a_damaged_queue_file_is_set_aside()
    {
        AnalyticsClient.NewDesignEvent("TooEarly");
        Assert.Equal(1, CountLogged("Analytics: a design event before the client started is dropped.", LogLevel.Warning));

        // The broken file has to be there before Initialize, which reads it. The client moves it
        // to a ".damaged" name, logs an error and starts with an empty queue instead of failing.
        File.WriteAllText(QueueFile, "{ broken");
        UseAnalytics();
        Http.On("/analytics/batch", FakeAnswer.Ok());
        AnalyticsClient.Initialize("Android");
        Assert.Equal(0, AnalyticsClient.QueuedCount);
        Assert.True(File.Exists(QueueFile + ".damaged"));
        Assert.Equal(1, CountLogged("is damaged", LogLevel.Error));
    }
}
