using System.Net;
using System.Net.Http.Headers;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;

namespace Trakka.Platform.Services;

/// <summary>How an HTTP request ended.</summary>
public enum HttpResult
{
    /// <summary>Still running.</summary>
    InProgress,

    /// <summary>A 2xx answer whose body was received (and written, for downloads).</summary>
    Success,

    /// <summary>No answer: the host could not be reached, the connection broke, or the request timed out.</summary>
    ConnectionError,

    /// <summary>The server answered with a status outside 2xx.</summary>
    ProtocolError,

    /// <summary>The answer arrived but its body could not be read, decoded or stored.</summary>
    DataProcessingError,
}

/// <summary>
/// One HTTP request (a GET, a download or a POST). It runs in the background; routines yield it
/// to wait for the end, and read <see cref="Result"/>, <see cref="Text"/> or <see cref="Data"/>
/// afterwards on the main thread.
/// </summary>
public sealed class HttpRequest : IYieldInstruction, IDisposable
{
    readonly CancellationTokenSource cancellation = new();
    volatile bool isDone;

    internal HttpRequest(string url, string? filePath)
    {
        Url = url;
        FilePath = filePath;
    }

    /// <summary>The requested URL.</summary>
    public string Url { get; }

    /// <summary>For downloads, the file the body is written to.</summary>
    public string? FilePath { get; }

    /// <summary>True once the request has ended.</summary>
    public bool IsDone => isDone;

    /// <summary>How the request ended (<see cref="HttpResult.InProgress"/> until it has).</summary>
    public HttpResult Result { get; private set; }

    /// <summary>The HTTP status code, or 0 when there was no answer.</summary>
    public int ResponseCode { get; private set; }

    /// <summary>What went wrong, or an empty text on success.</summary>
    public string Error { get; private set; } = "";

    /// <summary>The body (memory requests).</summary>
    public byte[]? Data { get; private set; }

    /// <summary>The body decoded as UTF-8 (memory requests), or an empty text.</summary>
    public string Text { get; private set; } = "";

    bool IYieldInstruction.KeepWaiting => !isDone;

    internal CancellationToken Token => cancellation.Token;

    internal void Finish(HttpResult result, int code, string error, byte[]? data = null, string? text = null)
    {
        Result = result;
        ResponseCode = code;
        Error = error;
        Data = data;
        Text = text ?? "";
        isDone = true;
    }

    /// <summary>Abandons the request if it is still running and releases it.</summary>
    public void Dispose()
    {
        if (!isDone)
        {
            cancellation.Cancel();
            Finish(HttpResult.ConnectionError, 0, "Request aborted");
        }
        cancellation.Dispose();
    }
}

/// <summary>
/// How far one request may go: how large its answer may be, and which addresses it may reach. The
/// address rule is checked on the first address and again on every redirect, so a redirect cannot
/// take a request anywhere its first address could not have gone.
/// </summary>
public sealed record HttpLimits
{
    /// <summary>Largest answer kept in memory when a request names no limit.</summary>
    public const long DefaultMaxMemoryBytes = 1 << 20;

    /// <summary>Largest download written to a file when a request names no limit.</summary>
    public const long DefaultMaxFileBytes = 64L << 20;

    /// <summary>The defaults: answers up to the default size for their kind, any http or https address.</summary>
    public static readonly HttpLimits Default = new();

    /// <summary>Most bytes the answer's body may have; null for the default of the request's kind.</summary>
    public long? MaxBytes { get; init; }

    /// <summary>Whether the request may go to an address (besides being http or https); null allows every one.</summary>
    public Func<Uri, bool>? AllowAddress { get; init; }

    internal long MaxBytesFor(bool toFile) => MaxBytes ?? (toFile ? DefaultMaxFileBytes : DefaultMaxMemoryBytes);
}

/// <summary>What sends HTTP requests; tests replace it.</summary>
public interface IHttpService
{
    /// <summary>Starts a GET whose body is kept in memory.</summary>
    HttpRequest Get(string url, string? headerName, string? headerValue);

    /// <summary>Starts a GET whose body is written to <paramref name="filePath"/> (replaced only when the whole body arrived).</summary>
    HttpRequest Download(string url, string filePath, string? headerName, string? headerValue);

    /// <summary>A GET kept in memory, within <paramref name="limits"/> (a service that has no limits of its own ignores them).</summary>
    HttpRequest Get(string url, string? headerName, string? headerValue, HttpLimits limits) => Get(url, headerName, headerValue);

    /// <summary>A GET written to a file, within <paramref name="limits"/> (a service that has no limits of its own ignores them).</summary>
    HttpRequest Download(string url, string filePath, string? headerName, string? headerValue, HttpLimits limits) =>
        Download(url, filePath, headerName, headerValue);

    /// <summary>
    /// Starts a POST of <paramref name="body"/> (sent as <paramref name="contentType"/>) with extra
    /// <paramref name="headers"/>; the answer's body is kept in memory. A service that cannot post
    /// answers a connection error.
    /// </summary>
    HttpRequest Post(string url, byte[] body, string contentType, IReadOnlyList<KeyValuePair<string, string>>? headers)
    {
        var request = new HttpRequest(url, null);
        request.Finish(HttpResult.ConnectionError, 0, "This HTTP service cannot send POST requests");
        return request;
    }
}

/// <summary>The HTTP service of the running game.</summary>
public static class Http
{
    /// <summary>The service in use; the default sends real requests.</summary>
    public static IHttpService Service { get; set; } = new HttpClientService();

    /// <summary>A GET with at most one extra header, body to memory (within the default limits when none are given).</summary>
    public static HttpRequest Get(string url, string? headerName = null, string? headerValue = null, HttpLimits? limits = null) =>
        Service.Get(url, headerName, headerValue, limits ?? HttpLimits.Default);

    /// <summary>A GET with at most one extra header, body to a file (within the default limits when none are given).</summary>
    public static HttpRequest Download(string url, string filePath, string? headerName = null, string? headerValue = null, HttpLimits? limits = null) =>
        Service.Download(url, filePath, headerName, headerValue, limits ?? HttpLimits.Default);

    /// <summary>A POST of <paramref name="body"/> with extra headers, answer to memory.</summary>
    public static HttpRequest Post(string url, byte[] body, string contentType, IReadOnlyList<KeyValuePair<string, string>>? headers = null) =>
        Service.Post(url, body, contentType, headers);
}

/// <summary>Sends requests with one shared <see cref="HttpClient"/>.</summary>
public sealed class HttpClientService : IHttpService
{
    readonly HttpClient client;

    /// <summary>Creates the service with a time-out per request.</summary>
    public HttpClientService(TimeSpan? timeout = null)
    {
        // Redirects are followed by hand, so that the custom headers (a signature, say) never
        // travel to a host other than the one they were meant for.
        client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false })
        {
            Timeout = timeout ?? TimeSpan.FromSeconds(30),
        };
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("TrakkaRacing", Application.Version));
    }

    /// <inheritdoc/>
    public HttpRequest Get(string url, string? headerName, string? headerValue) => Get(url, headerName, headerValue, HttpLimits.Default);

    /// <inheritdoc/>
    public HttpRequest Download(string url, string filePath, string? headerName, string? headerValue) =>
        Download(url, filePath, headerName, headerValue, HttpLimits.Default);

    /// <inheritdoc/>
    public HttpRequest Get(string url, string? headerName, string? headerValue, HttpLimits limits)
    {
        var request = new HttpRequest(url, null);
        _ = Run(request, HttpMethod.Get, OneHeader(headerName, headerValue), null, null, limits);
        return request;
    }

    /// <inheritdoc/>
    public HttpRequest Download(string url, string filePath, string? headerName, string? headerValue, HttpLimits limits)
    {
        var request = new HttpRequest(url, filePath);
        _ = Run(request, HttpMethod.Get, OneHeader(headerName, headerValue), null, null, limits);
        return request;
    }

    /// <inheritdoc/>
    public HttpRequest Post(string url, byte[] body, string contentType, IReadOnlyList<KeyValuePair<string, string>>? headers)
    {
        var request = new HttpRequest(url, null);
        _ = Run(request, HttpMethod.Post, headers ?? [], body, contentType, HttpLimits.Default);
        return request;
    }

    static KeyValuePair<string, string>[] OneHeader(string? name, string? value) =>
        string.IsNullOrEmpty(name) ? [] : [new(name, value ?? "")];

    const int MaxRedirects = 5;

    async Task Run(HttpRequest request, HttpMethod method, IReadOnlyList<KeyValuePair<string, string>> headers, byte[]? body, string? contentType, HttpLimits limits)
    {
        if (!Uri.TryCreate(request.Url, UriKind.Absolute, out var uri))
        {
            request.Finish(HttpResult.ConnectionError, 0, "Malformed URL");
            return;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            // A server's answer may hold any text where a link is expected; only web links are fetched.
            request.Finish(HttpResult.ConnectionError, 0, $"Unsupported URL scheme '{uri.Scheme}'");
            return;
        }
        if (limits.AllowAddress is { } allow && !allow(uri))
        {
            request.Finish(HttpResult.ConnectionError, 0, "The address is not allowed for this request: " + ServerOf(uri));
            return;
        }

        var origin = uri;
        for (var hop = 0; ; hop++)
        {
            HttpResponseMessage response;
            using (var message = new HttpRequestMessage(method, uri))
            {
                if (!TryAddHeaders(message, SameOrigin(origin, uri) ? headers : [], body, contentType))
                {
                    // Header text with line breaks could smuggle extra headers: refuse it outright.
                    request.Finish(HttpResult.ConnectionError, 0, "Invalid request header");
                    return;
                }
                try
                {
                    response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, request.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    request.Finish(HttpResult.ConnectionError, 0, request.Token.IsCancellationRequested ? "Request aborted" : "Request timeout");
                    return;
                }
                catch (HttpRequestException e)
                {
                    request.Finish(HttpResult.ConnectionError, 0, "Cannot connect to destination host: " + e.Message);
                    return;
                }
            }

            using (response)
            {
                var code = (int)response.StatusCode;
                if (code is >= 300 and < 400 && response.Headers.Location is { } location && method == HttpMethod.Get)
                {
                    var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                    if (hop >= MaxRedirects || (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps))
                    {
                        request.Finish(HttpResult.ProtocolError, code, $"HTTP/1.1 {code} too many or unsafe redirects");
                        return;
                    }
                    // Every hop passes the rule the first address passed: a redirect is no way round it.
                    if (limits.AllowAddress is { } allowNext && !allowNext(next))
                    {
                        request.Finish(HttpResult.ProtocolError, code, $"HTTP/1.1 {code} redirect to an address not allowed for this request: {ServerOf(next)}");
                        return;
                    }
                    uri = next;
                    continue;
                }
                if (!response.IsSuccessStatusCode)
                {
                    request.Finish(HttpResult.ProtocolError, code, $"HTTP/1.1 {code} {ReasonOf(response.StatusCode, response.ReasonPhrase)}");
                    return;
                }
                await ReadBody(request, response, code, limits.MaxBytesFor(request.FilePath != null)).ConfigureAwait(false);
                return;
            }
        }
    }

    static async Task ReadBody(HttpRequest request, HttpResponseMessage response, int code, long maxBytes)
    {
        // Whatever happens, a half-written file is gone before the request is seen to end.
        string? temporary = null;
        (HttpResult Result, string Error, byte[]? Data, string? Text) outcome;
        try
        {
            outcome = await ReadBodyInto(request, response, maxBytes, path => temporary = path).ConfigureAwait(false);
            if (outcome.Result == HttpResult.Success && request.FilePath != null)
            {
                File.Move(temporary!, request.FilePath, overwrite: true);
                temporary = null;
            }
        }
        catch (OperationCanceledException)
        {
            outcome = (HttpResult.ConnectionError, "Request aborted", null, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or HttpRequestException or System.Text.DecoderFallbackException)
        {
            outcome = (HttpResult.DataProcessingError, "Data processing error: " + e.Message, null, null);
        }
        if (temporary != null)
            TryDelete(temporary);
        if (outcome.Result == HttpResult.DataProcessingError && outcome.Error.Length == 0)
        {
            outcome.Error = $"Data processing error: the answer is larger than {maxBytes} bytes; it was stopped and discarded";
            Log.Warning($"{ServerOf(request.Url)}: {outcome.Error}.");
        }
        request.Finish(outcome.Result, code, outcome.Error, outcome.Data, outcome.Text);
    }

    /// <summary>
    /// Reads the body into the request's file (through a temporary file, reported to <paramref name="temporaryMade"/>)
    /// or into memory; a body past <paramref name="maxBytes"/> ends as a data processing error without an error text.
    /// </summary>
    static async Task<(HttpResult, string, byte[]?, string?)> ReadBodyInto(HttpRequest request, HttpResponseMessage response, long maxBytes, Action<string> temporaryMade)
    {
        const HttpResult tooLarge = HttpResult.DataProcessingError;
        // A declared length over the limit is refused before a byte is read; an undeclared or false
        // one is caught while reading, since nothing more than the limit is ever kept.
        if (response.Content.Headers.ContentLength > maxBytes)
            return (tooLarge, "", null, null);
        await using var body = await response.Content.ReadAsStreamAsync(request.Token).ConfigureAwait(false);
        if (request.FilePath != null)
        {
            var temporary = TemporaryPathBeside(request.FilePath);
            temporaryMade(temporary);
            await using var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16, useAsync: true);
            if (!await CopyAtMost(body, file, maxBytes, request.Token).ConfigureAwait(false))
                return (tooLarge, "", null, null);
            file.Flush(flushToDisk: true);
            return (HttpResult.Success, "", null, null);
        }
        using var memory = new MemoryStream();
        if (!await CopyAtMost(body, memory, maxBytes, request.Token).ConfigureAwait(false))
            return (tooLarge, "", null, null);
        var bytes = memory.ToArray();
        return (HttpResult.Success, "", bytes, new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes));
    }

    /// <summary>Copies <paramref name="from"/> into <paramref name="to"/>; false, having stopped, as soon as more than <paramref name="maxBytes"/> arrive.</summary>
    static async Task<bool> CopyAtMost(Stream from, Stream to, long maxBytes, CancellationToken cancel)
    {
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(1 << 16);
        try
        {
            long total = 0;
            int read;
            while ((read = await from.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
            {
                total += read;
                if (total > maxBytes)
                    return false;
                await to.WriteAsync(buffer.AsMemory(0, read), cancel).ConfigureAwait(false);
            }
            return true;
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    // Hidden, unique and beside the target, so the final rename stays on one file system.
    static string TemporaryPathBeside(string path)
    {
        var full = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(directory);
        return Path.Combine(directory, $".{Path.GetFileName(full)}.{Environment.ProcessId}.{Guid.NewGuid():N}.part");
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    static string ServerOf(string url) => Uri.TryCreate(url, UriKind.Absolute, out var uri) ? ServerOf(uri) : "(a malformed address)";

    // Scheme, host and port only: a query may carry a secret.
    static string ServerOf(Uri uri) => uri.GetComponents(UriComponents.SchemeAndServer, UriFormat.UriEscaped);

    static bool SameOrigin(Uri a, Uri b) =>
        string.Equals(a.Scheme, b.Scheme, StringComparison.OrdinalIgnoreCase)
        && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase)
        && a.Port == b.Port;

    static bool TryAddHeaders(HttpRequestMessage message, IReadOnlyList<KeyValuePair<string, string>> headers, byte[]? body, string? contentType)
    {
        foreach (var (name, value) in headers)
        {
            if (string.IsNullOrEmpty(name) || HasLineBreak(name) || HasLineBreak(value) || !message.Headers.TryAddWithoutValidation(name, value ?? ""))
                return false;
        }
        if (body == null)
            return true;
        if (HasLineBreak(contentType))
            return false;
        message.Content = new ByteArrayContent(body);
        return message.Content.Headers.TryAddWithoutValidation("Content-Type", string.IsNullOrEmpty(contentType) ? "application/octet-stream" : contentType);
    }

    static bool HasLineBreak(string? text) => text != null && text.AsSpan().IndexOfAny('\r', '\n') >= 0;

    static string ReasonOf(HttpStatusCode code, string? phrase) => string.IsNullOrEmpty(phrase) ? code.ToString() : phrase;
}
