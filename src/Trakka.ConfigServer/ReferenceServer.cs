using System.Net;
using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Logging.Console;

namespace Trakka.ConfigServer;

/// <summary>How to run the server.</summary>
/// <param name="DataDir">The data folder (see <see cref="DataFolder"/>).</param>
/// <param name="Port">The loopback port; 0 picks a free one.</param>
/// <param name="Log">Where a line per request goes (method, path, status; never headers), or null for none.</param>
internal sealed record ServerOptions(string DataDir, int Port, TextWriter? Log = null);

/// <summary>One request as the server first saw it.</summary>
internal readonly record struct ReceivedRequest(string Method, string Path);

/// <summary>
/// The reference configuration server, on 127.0.0.1 only:
/// <list type="bullet">
/// <item>GET /loom/project?pid=&amp;platform=&amp;version= with the header "signature": the project record (<see cref="ProjectQuery"/>);</item>
/// <item>GET /tamberads/video/{projectId}/{fileName}: a campaign video;</item>
/// <item>POST /analytics/batch: a signed batch of analytics events (<see cref="AnalyticsBatchCheck"/>).</item>
/// </list>
/// Errors answer {"detail": "..."}.
/// </summary>
internal sealed class ReferenceServer : IAsyncDisposable
{
    readonly WebApplication app;
    readonly DataFolder data;
    readonly AnalyticsJournal journal;
    readonly TextWriter? log;

    ReferenceServer(WebApplication app, DataFolder data, TextWriter? log)
    {
        this.app = app;
        this.data = data;
        this.log = log;
        journal = new AnalyticsJournal(data);
        app.Use(async (context, next) =>
        {
            RequestReceived?.Invoke(new ReceivedRequest(context.Request.Method, context.Request.Path.Value ?? ""));
            await next(context).ConfigureAwait(false);
            WriteLog($"{context.Request.Method} {context.Request.Path} {context.Response.StatusCode}");
        });
        app.MapGet("/loom/project", (Func<HttpContext, Task<IResult>>)GetProjectAsync);
        app.MapGet("/tamberads/video/{projectId}/{fileName}", (Func<string, string, IResult>)GetVideo);
        app.MapPost("/analytics/batch", (Func<HttpContext, Task<IResult>>)PostAnalyticsAsync);
    }

    /// <summary>The server's address, "http://127.0.0.1:PORT".</summary>
    public string BaseUrl { get; private set; } = "";

    /// <summary>Raised for every request before it is answered (on a server thread).</summary>
    public event Action<ReceivedRequest>? RequestReceived;

    /// <summary>Starts a server; it answers until stopped or disposed.</summary>
    public static async Task<ReferenceServer> StartAsync(ServerOptions options, CancellationToken cancel = default)
    {
        var data = new DataFolder(options.DataDir);
        if (!Directory.Exists(data.Root))
            throw new DirectoryNotFoundException($"The data folder {data.Root} does not exist.");
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Loopback, options.Port);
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

        var server = new ReferenceServer(builder.Build(), data, options.Log);
        await server.app.StartAsync(cancel).ConfigureAwait(false);
        var address = server.app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            ?? throw new InvalidOperationException("The server did not report its address.");
        server.BaseUrl = address.TrimEnd('/');
        return server;
    }

    /// <summary>Completes when the server has stopped: on Ctrl+C, SIGTERM, <see cref="StopAsync"/>, or when <paramref name="stop"/> is cancelled.</summary>
    public Task WaitForShutdownAsync(CancellationToken stop = default) => app.WaitForShutdownAsync(stop);

    /// <summary>Stops answering.</summary>
    public Task StopAsync() => app.StopAsync();

    public async ValueTask DisposeAsync() => await app.DisposeAsync().ConfigureAwait(false);

    async Task<IResult> GetProjectAsync(HttpContext context)
    {
        if (!ProjectQuery.TryRead(context.Request.Query, out var query, out var error))
            return Error(StatusCodes.Status400BadRequest, error);
        var signatures = context.Request.Headers["signature"];
        if (signatures.Count != 1 || string.IsNullOrEmpty(signatures[0]))
            return Error(StatusCodes.Status401Unauthorized, "The signature header is missing.");

        var record = await data.ReadRecordAsync(query!.ProjectId, context.RequestAborted).ConfigureAwait(false);
        if (record is null)
            return Error(StatusCodes.Status404NotFound, "There is no project with this id.");
        SignatureHash? hash;
        try
        {
            hash = data.ReadSignatureHash(query.ProjectId);
        }
        catch (InvalidDataException e)
        {
            WriteLog(e.Message);
            return Error(StatusCodes.Status500InternalServerError, "The project's signature cannot be checked.");
        }
        if (hash is null)
            WriteLog($"Project {query.ProjectId} has no signature on file; every request for it is refused.");
        if (hash is null || !hash.Matches(signatures[0]!))
            return Error(StatusCodes.Status401Unauthorized, "The signature is wrong.");

        context.Response.Headers.CacheControl = "no-store";
        return Results.Bytes(record, "application/json; charset=utf-8");
    }

    IResult GetVideo(string projectId, string fileName)
    {
        if (!ProjectQuery.TryParseId(projectId, out var id) || id < 0 || !VideoFiles.IsPlainFileName(fileName))
            return Error(StatusCodes.Status400BadRequest, "A video is asked for by a campaign's project id and a plain file name.");
        var path = data.VideoPath(id, fileName);
        if (!File.Exists(path))
            return Error(StatusCodes.Status404NotFound, "There is no such video.");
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
        if (projectHeader.Count > 0)
        {
            if (projectHeader.Count != 1 || !ProjectQuery.TryParseId(projectHeader[0], out projectId))
                return Error(StatusCodes.Status400BadRequest, AnalyticsBatchCheck.ProjectHeader + " must be a decimal 32-bit number.");
        }
        else if (gameKeyHeader.Count != 1 || data.FindProjectByGameKey(gameKeyHeader[0]) is not { } found)
        {
            return Error(StatusCodes.Status401Unauthorized, "The batch's game key is unknown.");
        }
        else
        {
            projectId = found;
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
        var key = data.ReadAnalyticsKey(projectId);
        if (key is null || !AnalyticsBatchCheck.IsSigned(key, body, signatureHeader[0]))
            return Error(StatusCodes.Status401Unauthorized, "The batch's signature is wrong.");
        if (!AnalyticsBatchCheck.TryReadEvents(body, out var document))
            return Error(StatusCodes.Status400BadRequest, "The batch must be a JSON object with an \"events\" array.");
        using (document)
        {
            var events = document!.RootElement.GetProperty("events");
            await journal.AppendAsync(projectId, events, context.RequestAborted).ConfigureAwait(false);
            return Results.Json(new Accepted(events.GetArrayLength()), statusCode: StatusCodes.Status202Accepted);
        }
    }

    void WriteLog(string line)
    {
        if (log is null)
            return;
        lock (log)
            log.WriteLine(line);
    }

    static IResult Error(int status, string detail) => Results.Json(new Detail(detail), statusCode: status);

    sealed record Detail([property: JsonPropertyName("detail")] string Text);

    sealed record Accepted([property: JsonPropertyName("accepted")] int Events);
}
