using System.Net;
using System.Net.Http.Headers;
using Trakka.Platform.Core;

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

/// <summary>What sends HTTP requests; tests replace it.</summary>
public interface IHttpService
{
    /// <summary>Starts a GET whose body is kept in memory.</summary>
    HttpRequest Get(string url, string? headerName, string? headerValue);

    /// <summary>Starts a GET whose body is written to <paramref name="filePath"/> (replaced only when the whole body arrived).</summary>
    HttpRequest Download(string url, string filePath, string? headerName, string? headerValue);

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

    /// <summary>A GET with at most one extra header, body to memory.</summary>
    public static HttpRequest Get(string url, string? headerName = null, string? headerValue = null) =>
        Service.Get(url, headerName, headerValue);

    /// <summary>A GET with at most one extra header, body to a file.</summary>
    public static HttpRequest Download(string url, string filePath, string? headerName = null, string? headerValue = null) =>
        Service.Download(url, filePath, headerName, headerValue);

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
    public HttpRequest Get(string url, string? headerName, string? headerValue)
    {
        var request = new HttpRequest(url, null);
        _ = Run(request, HttpMethod.Get, OneHeader(headerName, headerValue), null, null);
        return request;
    }

    /// <inheritdoc/>
    public HttpRequest Download(string url, string filePath, string? headerName, string? headerValue)
    {
        var request = new HttpRequest(url, filePath);
        _ = Run(request, HttpMethod.Get, OneHeader(headerName, headerValue), null, null);
        return request;
    }

    /// <inheritdoc/>
    public HttpRequest Post(string url, byte[] body, string contentType, IReadOnlyList<KeyValuePair<string, string>>? headers)
    {
        var request = new HttpRequest(url, null);
        _ = Run(request, HttpMethod.Post, headers ?? [], body, contentType);
        return request;
    }

    static KeyValuePair<string, string>[] OneHeader(string? name, string? value) =>
        string.IsNullOrEmpty(name) ? [] : [new(name, value ?? "")];

    const int MaxRedirects = 5;

    async Task Run(HttpRequest request, HttpMethod method, IReadOnlyList<KeyValuePair<string, string>> headers, byte[]? body, string? contentType)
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
                    uri = next;
                    continue;
                }
                if (!response.IsSuccessStatusCode)
                {
                    request.Finish(HttpResult.ProtocolError, code, $"HTTP/1.1 {code} {ReasonOf(response.StatusCode, response.ReasonPhrase)}");
                    return;
                }
                await ReadBody(request, response, code).ConfigureAwait(false);
                return;
            }
        }
    }

    static async Task ReadBody(HttpRequest request, HttpResponseMessage response, int code)
    {
        try
        {
            var bytes = await response.Content.ReadAsByteArrayAsync(request.Token).ConfigureAwait(false);
            if (request.FilePath != null)
            {
                AtomicFile.WriteAllBytes(request.FilePath, bytes);
                request.Finish(HttpResult.Success, code, "");
            }
            else
            {
                var text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
                request.Finish(HttpResult.Success, code, "", bytes, text);
            }
        }
        catch (OperationCanceledException)
        {
            request.Finish(HttpResult.ConnectionError, code, "Request aborted");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or HttpRequestException or System.Text.DecoderFallbackException)
        {
            request.Finish(HttpResult.DataProcessingError, code, "Data processing error: " + e.Message);
        }
    }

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
