using Trakka.Platform.Services;

namespace Trakka.Tests.Server;

/// <summary>Sends real requests and remembers each one, so a test can let them finish before the next frame.</summary>
internal sealed class RecordingHttp(IHttpService inner) : IHttpService
{
    public readonly List<(string Url, string? Header, string? Value, HttpRequest Request)> Sent = [];

    public HttpRequest Get(string url, string? headerName, string? headerValue) => Get(url, headerName, headerValue, HttpLimits.Default);

    public HttpRequest Get(string url, string? headerName, string? headerValue, HttpLimits limits)
    {
        var request = inner.Get(url, headerName, headerValue, limits);
        lock (Sent)
            Sent.Add((url, headerName, headerValue, request));
        return request;
    }

    public HttpRequest Download(string url, string filePath, string? headerName, string? headerValue) =>
        throw new InvalidOperationException("The project request never downloads.");

    /// <summary>Waits (real time) until every request sent so far has finished.</summary>
    public bool WaitForAll(TimeSpan timeout) => SpinWait.SpinUntil(() =>
    {
        lock (Sent)
            return Sent.TrueForAll(s => s.Request.IsDone);
    }, timeout);
}
