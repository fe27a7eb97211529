using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Trakka.ConfigServer;

/// <summary>
/// The server's own bench: a server on loopback over a scratch database (a new SQLite file, or a
/// schema of its own in the PostgreSQL database given) with one project whose signature hash has the
/// default iterations, driven by concurrent clients in this process. It prints one figure a line as
/// "name: value unit" and ends with the latency budget: a flood of wrong signatures must not push the
/// signed requests' p99 past <see cref="FloodP99BudgetMs"/>.
/// </summary>
internal static class ServerBench
{
    /// <summary>The p99 latency, in milliseconds, that signed project requests keep beside a flood of wrong signatures.</summary>
    public const double FloodP99BudgetMs = 50;

    const int ProjectId = 4102;
    const string Signature = "bench-signature-4102";
    const string AnalyticsSecret = "bench-analytics-secret-4102";
    const string Query = "/loom/project?pid=4102&platform=Google&version=1.0.0";

    sealed record Phase(double RequestsPerSecond, double P50Ms, double P99Ms, long Failures, long FloodAnswers, Dictionary<int, long> FloodStatuses);

    public static async Task<int> RunAsync(string? database, TimeSpan duration, int clients, TextWriter output, CancellationToken cancel)
    {
        var folder = Path.Combine(Path.GetTempPath(), "trakka-server-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        await using var scratch = database is null ? null : await ScratchSchema.CreateAsync(database, cancel).ConfigureAwait(false);
        try
        {
            await using var server = await ReferenceServer.StartAsync(new ServerOptions(folder, 0) { Database = scratch?.ConnectionString }, cancel).ConfigureAwait(false);
            var record = File.ReadAllBytes(BenchRecordPath() ?? throw new FileNotFoundException("The sample project record is not beside the server."));
            var (campaigns, gameKeys, _) = ProjectFacts.Of(record);
            await server.Store.SaveProjectAsync(new StoredProject(ProjectId, record, SignatureHash.Create(Signature), AnalyticsSecret), campaigns, gameKeys, cancel).ConfigureAwait(false);

            output.WriteLine($"server_store: {(server.Store.Kind == StoreKind.Sqlite ? "SQLite" : "PostgreSQL")}");
            output.WriteLine($"server_clients: {clients}");
            output.WriteLine($"server_seconds_per_phase: {duration.TotalSeconds.ToString("0", CultureInfo.InvariantCulture)}");

            // Warm up: the first signed request runs the slow check once, and the code gets compiled.
            _ = await ProjectLoadAsync(server.BaseUrl, clients, TimeSpan.FromSeconds(2), 0, cancel).ConfigureAwait(false);

            var alone = await ProjectLoadAsync(server.BaseUrl, clients, duration, 0, cancel).ConfigureAwait(false);
            Print(output, "project", alone);
            var flood = await ProjectLoadAsync(server.BaseUrl, clients, duration, 1, cancel).ConfigureAwait(false);
            Print(output, "project_beside_flood_one_address", flood);
            var spread = await ProjectLoadAsync(server.BaseUrl, clients, duration, 200, cancel).ConfigureAwait(false);
            Print(output, "project_beside_flood_200_addresses", spread);
            output.WriteLine($"server_slow_signature_checks: {server.Gate.SlowChecks}");

            var before = await server.Store.CountEventsAsync(ProjectId, cancel).ConfigureAwait(false);
            var (stored, seconds) = await AnalyticsLoadAsync(server.BaseUrl, clients, duration, cancel).ConfigureAwait(false);
            var counted = await server.Store.CountEventsAsync(ProjectId, cancel).ConfigureAwait(false) - before;
            output.WriteLine($"analytics_events_stored_per_s: {(stored / seconds).ToString("0", CultureInfo.InvariantCulture)} events/s");
            output.WriteLine($"analytics_events_in_database: {counted} events (answered as stored: {stored})");

            var worst = Math.Max(flood.P99Ms, spread.P99Ms);
            var kept = worst <= FloodP99BudgetMs && flood.Failures == 0 && spread.Failures == 0 && counted == stored;
            output.WriteLine($"budget_flood_p99_under_{FloodP99BudgetMs.ToString("0", CultureInfo.InvariantCulture)}_ms: {(kept ? "kept" : "MISSED")} ({worst.ToString("0.0", CultureInfo.InvariantCulture)} ms)");
            return kept ? 0 : 1;
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    static void Print(TextWriter output, string name, Phase phase)
    {
        static string Ms(double value) => value.ToString("0.00", CultureInfo.InvariantCulture);
        output.WriteLine($"{name}_requests_per_s: {phase.RequestsPerSecond.ToString("0", CultureInfo.InvariantCulture)} requests/s");
        output.WriteLine($"{name}_p50: {Ms(phase.P50Ms)} ms");
        output.WriteLine($"{name}_p99: {Ms(phase.P99Ms)} ms");
        output.WriteLine($"{name}_failed: {phase.Failures} requests");
        if (phase.FloodAnswers > 0)
        {
            var statuses = string.Join(", ", phase.FloodStatuses.OrderBy(s => s.Key).Select(s => $"{s.Key}: {s.Value}"));
            output.WriteLine($"{name}_wrong_signatures_answered: {phase.FloodAnswers} requests ({statuses})");
        }
    }

    /// <summary>
    /// <paramref name="clients"/> clients ask for the project with its signature, one request after another,
    /// for <paramref name="duration"/>; beside them, unless <paramref name="floodAddresses"/> is 0, as many
    /// clients send wrong signatures from that many loopback addresses (127.0.0.2 up).
    /// </summary>
    static async Task<Phase> ProjectLoadAsync(string baseUrl, int clients, TimeSpan duration, int floodAddresses, CancellationToken cancel)
    {
        using var good = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = TimeSpan.FromMinutes(5) });
        var floodClients = Enumerable.Range(0, floodAddresses).Select(i => FromAddress(IPAddress.Parse($"127.0.{2 + i / 250}.{2 + i % 250}"))).ToList();
        var latencies = new List<double>[clients];
        long failures = 0, floodAnswers = 0;
        var statuses = new System.Collections.Concurrent.ConcurrentDictionary<int, long>();
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        stop.CancelAfter(duration);
        var clock = Stopwatch.StartNew();

        var goodTasks = Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            var mine = latencies[c] = new List<double>(1 << 16);
            while (!stop.IsCancellationRequested)
            {
                var started = Stopwatch.GetTimestamp();
                try
                {
                    using var request = new HttpRequestMessage(HttpMethod.Get, baseUrl + Query);
                    request.Headers.TryAddWithoutValidation("signature", Signature);
                    using var response = await good.SendAsync(request, CancellationToken.None).ConfigureAwait(false);
                    await response.Content.ReadAsByteArrayAsync(CancellationToken.None).ConfigureAwait(false);
                    if (response.StatusCode != HttpStatusCode.OK)
                        Interlocked.Increment(ref failures);
                }
                catch (HttpRequestException)
                {
                    Interlocked.Increment(ref failures);
                }
                mine.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
        })).ToArray();

        // As many flooding clients as signed ones, spread over the flood's addresses.
        var floodTasks = floodAddresses == 0 ? [] : Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            var client = floodClients[c % floodClients.Count];
            var wrong = 0;
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    using var request = new HttpRequestMessage(HttpMethod.Get, baseUrl + Query);
                    request.Headers.TryAddWithoutValidation("signature", "wrong-" + c + "-" + wrong++);
                    using var response = await client.SendAsync(request, stop.Token).ConfigureAwait(false);
                    statuses.AddOrUpdate((int)response.StatusCode, 1, static (_, n) => n + 1);
                    Interlocked.Increment(ref floodAnswers);
                }
                catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
                {
                }
            }
        })).ToArray();

        await Task.WhenAll(goodTasks).ConfigureAwait(false);
        var seconds = clock.Elapsed.TotalSeconds;
        await Task.WhenAll(floodTasks).ConfigureAwait(false);
        foreach (var client in floodClients)
            client.Dispose();

        var all = latencies.SelectMany(static l => l).Order().ToArray();
        return new Phase(all.Length / seconds, Percentile(all, 0.50), Percentile(all, 0.99), failures, floodAnswers, new Dictionary<int, long>(statuses));
    }

    /// <summary>A client whose connections leave from <paramref name="local"/> (a loopback address other than 127.0.0.1 stands for another machine).</summary>
    internal static HttpClient FromAddress(IPAddress local) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, cancel) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                socket.Bind(new IPEndPoint(local, 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancel).ConfigureAwait(false);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    });

    /// <summary><paramref name="clients"/> clients post signed batches of 50 new events for <paramref name="duration"/>.</summary>
    static async Task<(long Stored, double Seconds)> AnalyticsLoadAsync(string baseUrl, int clients, TimeSpan duration, CancellationToken cancel)
    {
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients });
        var key = Encoding.UTF8.GetBytes(AnalyticsSecret);
        long stored = 0;
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        stop.CancelAfter(duration);
        var clock = Stopwatch.StartNew();
        var tasks = Enumerable.Range(0, clients).Select(_ => Task.Run(async () =>
        {
            var user = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            var session = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            while (!stop.IsCancellationRequested)
            {
                var body = Encoding.UTF8.GetBytes(Batch(user, session));
                using var request = new HttpRequestMessage(HttpMethod.Post, baseUrl + "/analytics/batch") { Content = new ByteArrayContent(body) };
                request.Content.Headers.TryAddWithoutValidation("Content-Type", "application/json");
                request.Headers.TryAddWithoutValidation(AnalyticsBatchCheck.GameKeyHeader, "trakka-dev-game-key-4102");
                request.Headers.TryAddWithoutValidation(AnalyticsBatchCheck.SignatureHeader, AnalyticsBatchCheck.Sign(key, body));
                try
                {
                    using var response = await http.SendAsync(request, CancellationToken.None).ConfigureAwait(false);
                    if (response.StatusCode == HttpStatusCode.Accepted)
                        Interlocked.Add(ref stored, AnalyticsBatchCheck.MaxEvents);
                }
                catch (HttpRequestException)
                {
                }
            }
        })).ToArray();
        await Task.WhenAll(tasks).ConfigureAwait(false);
        return (stored, clock.Elapsed.TotalSeconds);
    }

    static string Batch(string user, string session)
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var events = Enumerable.Range(0, AnalyticsBatchCheck.MaxEvents).Select(i =>
            $$"""{"event_uuid":"{{Guid.NewGuid():N}}","category":"design","client_ts":{{now}},"session_id":"{{session}}","session_num":1,"user_id":"{{user}}","build":"0.1.0","platform":"android","sdk_version":"trakka-analytics 1.0","event_id":"MainMenu_{{i % 5}}"}""");
        return $$"""{"game_key":"trakka-dev-game-key-4102","sdk_version":"trakka-analytics 1.0","sent_at":{{now}},"events":[{{string.Join(',', events)}}]}""";
    }

    static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    // The sample record, from the source tree (the bench runs from a build of it).
    static string? BenchRecordPath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "src", "Trakka.ConfigServer", "sample", "projects", "4102.json");
            if (File.Exists(path))
                return path;
            var beside = Path.Combine(dir.FullName, "sample", "projects", "4102.json");
            if (File.Exists(beside))
                return beside;
        }
        return null;
    }
}
