using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.Logging.Console;

namespace Trakka.ConfigServer;

/// <summary>How to run the server.</summary>
/// <param name="DataDir">The data folder (see <see cref="DataFolder"/>).</param>
/// <param name="Port">The port; 0 picks a free one.</param>
/// <param name="Log">Where a line per request goes (method, path, status; never headers or queries), or null for none.</param>
internal sealed record ServerOptions(string DataDir, int Port, TextWriter? Log = null)
{
    /// <summary>A PostgreSQL connection string; null keeps the data in the SQLite file of the data folder.</summary>
    public string? Database { get; init; }

    /// <summary>The address to listen on: this machine only unless another is named.</summary>
    public IPAddress Listen { get; init; } = IPAddress.Loopback;

    /// <summary>A proxy or load balancer whose X-Forwarded-For names the client (the address the limits count by).</summary>
    public IPAddress? TrustedProxy { get; init; }

    /// <summary>Days an analytics event is kept after it arrived; 0 keeps them all.</summary>
    public int KeepDays { get; init; } = 90;

    /// <summary>The limits on slow signature checks; null for the defaults.</summary>
    public GateLimits? Gate { get; init; }
}

/// <summary>One request as the server first saw it.</summary>
internal readonly record struct ReceivedRequest(string Method, string Path);

/// <summary>
/// The reference configuration server:
/// <list type="bullet">
/// <item>GET /loom/project?pid=&amp;platform=&amp;version= with the header "signature": the project record (<see cref="ProjectQuery"/>);</item>
/// <item>GET /tamberads/video/{projectId}/{fileName}: a campaign video;</item>
/// <item>POST /analytics/batch: a signed batch of analytics events (<see cref="AnalyticsBatchCheck"/>);</item>
/// <item>GET /analytics/events/daily?pid=&amp;from=&amp;to=&amp;category= and GET /analytics/users/{userId}/events?pid=&amp;limit=,
/// with the header <see cref="PublisherKeyHeader"/>: the publisher's view of the events.</item>
/// </list>
/// Errors answer {"detail": "..."}. The data lives in a <see cref="ConfigStore"/>.
/// </summary>
internal sealed class ReferenceServer : IAsyncDisposable
{
    /// <summary>The header that carries the publisher's key on the read endpoints.</summary>
    public const string PublisherKeyHeader = "X-Trakka-Publisher-Key";

    /// <summary>Most events the recent-events endpoint answers with.</summary>
    public const int MaxRecentEvents = 500;

    /// <summary>Most days one daily query covers.</summary>
    public const int MaxDays = 366;

    const string Refused = "The project id or the signature is wrong.";
    const string TooMany = "Too many signature checks from this address; try again in a minute.";

    static readonly JsonSerializerOptions json = new() { DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull };

    readonly WebApplication app;
    readonly DataFolder data;
    readonly TextWriter? log;
    readonly CancellationTokenSource stopping = new();
    readonly int keepDays;
    readonly System.Collections.Concurrent.ConcurrentDictionary<int, (ProjectAccess Project, long LoadedAt)> projects = new();
    Task? retention;

    /// <summary>
    /// How long a project read from the database answers requests before it is read again, in
    /// milliseconds: a game's start then costs no database work at all, and a change made by another
    /// copy (or another process) is in force within this time. A change saved through this server's own
    /// store is in force at once.
    /// </summary>
    public const int ProjectCacheMilliseconds = 2000;

    ReferenceServer(WebApplication app, DataFolder data, ConfigStore store, ServerOptions options)
    {
        this.app = app;
        this.data = data;
        Store = store;
        log = options.Log;
        keepDays = options.KeepDays;
        Gate = new SignatureGate(options.Gate);
        store.ProjectSaved += id => projects.TryRemove(id, out _);
        if (options.TrustedProxy is { } proxy)
        {
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor };
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            forwarded.KnownProxies.Add(proxy);
            app.UseForwardedHeaders(forwarded);
        }
        app.Use(async (context, next) =>
        {
            RequestReceived?.Invoke(new ReceivedRequest(context.Request.Method, context.Request.Path.Value ?? ""));
            await next(context).ConfigureAwait(false);
            WriteLog($"{context.Request.Method} {context.Request.Path} {context.Response.StatusCode}");
        });
        app.MapGet("/loom/project", (Func<HttpContext, Task<IResult>>)GetProjectAsync);
        app.MapGet("/tamberads/video/{projectId}/{fileName}", (Func<string, string, IResult>)GetVideo);
        app.MapPost("/analytics/batch", (Func<HttpContext, Task<IResult>>)PostAnalyticsAsync);
        app.MapGet("/analytics/events/daily", (Func<HttpContext, Task<IResult>>)GetDailyAsync);
        app.MapGet("/analytics/users/{userId}/events", (Func<HttpContext, string, Task<IResult>>)GetUserEventsAsync);
    }

    /// <summary>The server's address, "http://HOST:PORT".</summary>
    public string BaseUrl { get; private set; } = "";

    /// <summary>Where the server keeps its data.</summary>
    public ConfigStore Store { get; }

    /// <summary>The signature checks.</summary>
    public SignatureGate Gate { get; }

    /// <summary>What the start imported from files of the earlier layout, or null when it imported nothing.</summary>
    public ImportReport? Imported { get; private set; }

    /// <summary>Raised for every request before it is answered (on a server thread).</summary>
    public event Action<ReceivedRequest>? RequestReceived;

    /// <summary>
    /// Starts a server; it answers until stopped or disposed. A new database over a data folder that
    /// holds projects in the earlier file layout starts with them imported.
    /// </summary>
    public static async Task<ReferenceServer> StartAsync(ServerOptions options, CancellationToken cancel = default)
    {
        var data = new DataFolder(options.DataDir);
        if (!Directory.Exists(data.Root))
            throw new DirectoryNotFoundException($"The data folder {data.Root} does not exist.");
        var store = await ConfigStore.OpenAsync(data.Root, options.Database, cancel).ConfigureAwait(false);
        ImportReport? imported = null;
        if (store.Created && data.FileProjectIds().Count > 0)
            imported = await FileImport.RunAsync(data, store, cancel).ConfigureAwait(false);

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(options.Listen, options.Port);
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = AnalyticsBatchCheck.MaxBodyBytes;
        });
        builder.Logging.ClearProviders();
        if (options.Log != null)
        {
            // The framework's own warnings and errors; standard output stays for the "listening:" line.
            builder.Logging.AddSimpleConsole(console => console.SingleLine = true);
            builder.Services.Configure<ConsoleLoggerOptions>(console => console.LogToStandardErrorThreshold = LogLevel.Trace);
            builder.Logging.SetMinimumLevel(LogLevel.Warning);
        }

        var server = new ReferenceServer(builder.Build(), data, store, options) { Imported = imported };
        if (imported != null)
        {
            server.WriteLog($"Imported {imported.Projects} projects and {imported.Events} analytics events from the files of {data.Root}.");
            foreach (var problem in imported.Problems)
                server.WriteLog("import: " + problem);
        }
        await server.app.StartAsync(cancel).ConfigureAwait(false);
        var address = server.app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            ?? throw new InvalidOperationException("The server did not report its address.");
        server.BaseUrl = address.TrimEnd('/');
        if (options.KeepDays > 0)
            server.retention = server.KeepEventsForAsync(server.stopping.Token);
        return server;
    }

    /// <summary>Completes when the server has stopped: on Ctrl+C, SIGTERM, <see cref="StopAsync"/>, or when <paramref name="stop"/> is cancelled.</summary>
    public Task WaitForShutdownAsync(CancellationToken stop = default) => app.WaitForShutdownAsync(stop);

    /// <summary>Stops answering.</summary>
    public Task StopAsync() => app.StopAsync();

    public async ValueTask DisposeAsync()
    {
        await stopping.CancelAsync().ConfigureAwait(false);
        if (retention != null)
            await retention.ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        Gate.Dispose();
        stopping.Dispose();
    }

    // Once at the start and then every hour: events older than the kept days go.
    async Task KeepEventsForAsync(CancellationToken stop)
    {
        using var hourly = new PeriodicTimer(TimeSpan.FromHours(1));
        try
        {
            do
            {
                try
                {
                    var removed = await Store.DeleteEventsReceivedBeforeAsync(DateTimeOffset.UtcNow.AddDays(-keepDays), stop).ConfigureAwait(false);
                    if (removed > 0)
                        WriteLog($"Removed {removed} analytics events received more than {keepDays} days ago.");
                }
                catch (System.Data.Common.DbException e)
                {
                    WriteLog("Old analytics events could not be removed: " + e.Message);
                }
            }
            while (await hourly.WaitForNextTickAsync(stop).ConfigureAwait(false));
        }
        catch (OperationCanceledException)
        {
        }
    }

    async Task<IResult> GetProjectAsync(HttpContext context)
    {
        if (!ProjectQuery.TryRead(context.Request.Query, out var query, out var error))
            return Error(StatusCodes.Status400BadRequest, error);
        var signatures = context.Request.Headers["signature"];
        if (signatures.Count != 1 || string.IsNullOrEmpty(signatures[0]))
            return Error(StatusCodes.Status401Unauthorized, "The signature header is missing.");

        var (answer, project) = await Gate.CheckAsync("signature", query!.ProjectId, signatures[0]!, context.Connection.RemoteIpAddress,
            cancel => ProjectAsync(query.ProjectId, cancel), static p => p.Signature, context.RequestAborted).ConfigureAwait(false);
        if (answer != GateAnswer.Passed)
            return Unpassed(context, answer);

        context.Response.Headers.CacheControl = "no-store";
        return Results.Bytes(project!.Record, "application/json; charset=utf-8");
    }

    /// <summary>The project as read at most <see cref="ProjectCacheMilliseconds"/> ago, or null when there is none.</summary>
    async Task<ProjectAccess?> ProjectAsync(int projectId, CancellationToken cancel)
    {
        var now = Environment.TickCount64;
        if (projects.TryGetValue(projectId, out var kept) && now - kept.LoadedAt < ProjectCacheMilliseconds)
            return kept.Project;
        var project = await Store.GetProjectAsync(projectId, cancel).ConfigureAwait(false);
        // Only projects that exist are kept: ids made up by a client take no room.
        if (project != null)
            projects[projectId] = (project, now);
        else
            projects.TryRemove(projectId, out _);
        return project;
    }

    IResult GetVideo(string projectId, string fileName)
    {
        // TryParseId allows a leading minus, so "-5" parses and has to be refused by the separate
        // range check. The file name check must come before VideoPath, which puts the name into
        // the path as it is.
        if (!ProjectQuery.TryParseId(projectId, out var id) || id < 0 || !VideoFiles.IsPlainFileName(fileName))
            return Error(StatusCodes.Status400BadRequest, "A video is asked for by a campaign's project id and a plain file name.");
        var path = data.VideoPath(id, fileName);
        if (!File.Exists(path))
            return Error(StatusCodes.Status404NotFound, "There is no such video.");
        // With range processing a player can seek or resume: a request for part of the file is
        // answered with that part and status 206.
        return Results.File(path, VideoFiles.ContentTypeOf(fileName), enableRangeProcessing: true);
    }

    async Task<IResult> PostAnalyticsAsync(HttpContext context)
    {
        var request = context.Request;
        var projectHeader = request.Headers[AnalyticsBatchCheck.ProjectHeader];
        var gameKeyHeader = request.Headers[AnalyticsBatchCheck.GameKeyHeader];
        var signatureHeader = request.Headers[AnalyticsBatchCheck.SignatureHeader];
        if ((projectHeader.Count == 0 && gameKeyHeader.Count == 0) || signatureHeader.Count != 1)
            return Error(StatusCodes.Status401Unauthorized, "The batch is not signed.");
        int projectId;
        string? gameKey = null;
        if (projectHeader.Count > 0)
        {
            if (projectHeader.Count != 1 || !ProjectQuery.TryParseId(projectHeader[0], out projectId))
                return Error(StatusCodes.Status400BadRequest, AnalyticsBatchCheck.ProjectHeader + " must be a decimal 32-bit number.");
        }
        else if (gameKeyHeader.Count != 1 || string.IsNullOrEmpty(gameKeyHeader[0])
            || await Store.FindProjectByGameKeyAsync(gameKeyHeader[0]!, context.RequestAborted).ConfigureAwait(false) is not { } found)
        {
            return Error(StatusCodes.Status401Unauthorized, "The batch's game key is unknown.");
        }
        else
        {
            projectId = found;
            gameKey = gameKeyHeader[0];
        }

        if (request.ContentLength > AnalyticsBatchCheck.MaxBodyBytes)
            return Error(StatusCodes.Status413PayloadTooLarge, "The batch is too large.");
        byte[] body;
        using (var buffer = new MemoryStream())
        {
            try
            {
                await request.Body.CopyToAsync(buffer, context.RequestAborted).ConfigureAwait(false);
            }
            catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
            {
                return Error(StatusCodes.Status413PayloadTooLarge, "The batch is too large.");
            }
            body = buffer.ToArray();
        }

        // The signature is checked before the body is read as JSON: unsigned input is never parsed.
        var key = await Store.GetAnalyticsKeyAsync(projectId, context.RequestAborted).ConfigureAwait(false);
        if (key is null || !AnalyticsBatchCheck.IsSigned(key, body, signatureHeader[0]))
            return Error(StatusCodes.Status401Unauthorized, "The batch's signature is wrong.");
        if (!AnalyticsBatchCheck.TryReadBatch(body, gameKey, out var events, out var problem))
            return Error(StatusCodes.Status400BadRequest, problem);
        var stored = await Store.InsertEventsAsync(projectId, events, context.RequestAborted).ConfigureAwait(false);
        // A batch sent again (its answer lost on the way) is accepted too: its events are stored once.
        return Results.Json(new Accepted(stored, events.Count - stored), statusCode: StatusCodes.Status202Accepted);
    }

    /// <summary>The project id of a read endpoint's query once the publisher's key is checked, or the error to answer.</summary>
    async Task<(int ProjectId, IResult? Error)> PublisherAsync(HttpContext context)
    {
        if (!ProjectQuery.TrySingle(context.Request.Query, "pid", out var pidText, out var error))
            return (0, Error(StatusCodes.Status400BadRequest, error));
        if (!ProjectQuery.TryParseId(pidText, out var projectId))
            return (0, Error(StatusCodes.Status400BadRequest, "pid must be a decimal 32-bit number."));
        var keys = context.Request.Headers[PublisherKeyHeader];
        if (keys.Count != 1 || string.IsNullOrEmpty(keys[0]))
            return (0, Error(StatusCodes.Status401Unauthorized, $"The {PublisherKeyHeader} header is missing."));
        var (answer, _) = await Gate.CheckAsync("publisher", projectId, keys[0]!, context.Connection.RemoteIpAddress,
            cancel => ProjectAsync(projectId, cancel), static p => p.PublisherKey, context.RequestAborted).ConfigureAwait(false);
        return answer == GateAnswer.Passed ? (projectId, null) : (0, Unpassed(context, answer));
    }

    async Task<IResult> GetDailyAsync(HttpContext context)
    {
        var query = context.Request.Query;
        if (!ProjectQuery.TryOptional(query, "from", out var fromText, out var error)
            || !ProjectQuery.TryOptional(query, "to", out var toText, out error)
            || !ProjectQuery.TryOptional(query, "category", out var category, out error))
            return Error(StatusCodes.Status400BadRequest, error);
        var today = DateOnly.FromDateTime(DateTime.UtcNow);
        if (!TryDay(toText, today, out var to) || !TryDay(fromText, to.AddDays(-29), out var from))
            return Error(StatusCodes.Status400BadRequest, "from and to are days written yyyy-MM-dd.");
        if (from > to || to.DayNumber - from.DayNumber >= MaxDays)
            return Error(StatusCodes.Status400BadRequest, $"from must not be after to, and one query covers at most {MaxDays} days.");
        if (category is not (null or "design" or "progression" or "resource" or "ad"))
            return Error(StatusCodes.Status400BadRequest, "category must be design, progression, resource or ad.");

        var (projectId, refused) = await PublisherAsync(context).ConfigureAwait(false);
        if (refused != null)
            return refused;
        var counts = await Store.EventsPerDayAsync(projectId, from, to, category, context.RequestAborted).ConfigureAwait(false);
        context.Response.Headers.CacheControl = "no-store";
        return Results.Json(new Daily(projectId, Day(from), Day(to), [.. counts.Select(c => new DailyRow(Day(c.Day), c.Category, c.Name, c.Events))]), json);
    }

    async Task<IResult> GetUserEventsAsync(HttpContext context, string userId)
    {
        if (userId.Length != 32 || !userId.All(Uri.IsHexDigit))
            return Error(StatusCodes.Status400BadRequest, "A user id is 32 hexadecimal digits.");
        if (!ProjectQuery.TryOptional(context.Request.Query, "limit", out var limitText, out var error))
            return Error(StatusCodes.Status400BadRequest, error);
        var limit = 100;
        if (limitText != null && (!int.TryParse(limitText, NumberStyles.None, CultureInfo.InvariantCulture, out limit) || limit is < 1 or > MaxRecentEvents))
            return Error(StatusCodes.Status400BadRequest, $"limit must be a number from 1 to {MaxRecentEvents}.");

        var (projectId, refused) = await PublisherAsync(context).ConfigureAwait(false);
        if (refused != null)
            return refused;
        var events = await Store.RecentEventsOfUserAsync(projectId, userId.ToLowerInvariant(), limit, context.RequestAborted).ConfigureAwait(false);
        // The events exactly as the game sent them, newest first.
        var body = new StringBuilder("{\"user_id\":").Append(JsonSerializer.Serialize(userId.ToLowerInvariant())).Append(",\"events\":[");
        body.AppendJoin(',', events).Append("]}");
        context.Response.Headers.CacheControl = "no-store";
        return Results.Text(body.ToString(), "application/json; charset=utf-8");
    }

    static bool TryDay(string? text, DateOnly fallback, out DateOnly day)
    {
        day = fallback;
        return text is null || DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day);
    }

    static string Day(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    static IResult Unpassed(HttpContext context, GateAnswer answer)
    {
        if (answer == GateAnswer.Refused)
            return Error(StatusCodes.Status401Unauthorized, Refused);
        context.Response.Headers.RetryAfter = "60";
        return Error(StatusCodes.Status429TooManyRequests, TooMany);
    }

    void WriteLog(string line)
    {
        if (log is null)
            return;
        // Requests finish on different threads and share this writer; the lock keeps each line
        // whole.
        lock (log)
            log.WriteLine(line);
    }

    static IResult Error(int status, string detail) => Results.Json(new Detail(detail), statusCode: status);

    /// <summary>
    /// The attribute fixes the name on the wire; without it the property would be written as
    /// "text".
    /// </summary>
    sealed record Detail([property: JsonPropertyName("detail")] string Text);

    sealed record Accepted([property: JsonPropertyName("accepted")] int Events, [property: JsonPropertyName("duplicates")] int Duplicates);

    sealed record DailyRow(
        [property: JsonPropertyName("day")] string Day,
        [property: JsonPropertyName("category")] string Category,
        [property: JsonPropertyName("name")] string Name,
        [property: JsonPropertyName("events")] long Events);

    sealed record Daily(
        [property: JsonPropertyName("pid")] int ProjectId,
        [property: JsonPropertyName("from")] string From,
        [property: JsonPropertyName("to")] string To,
        [property: JsonPropertyName("days")] List<DailyRow> Days);
}
