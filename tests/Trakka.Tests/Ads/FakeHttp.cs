using System.Text;
using Trakka.Platform.Services;

namespace Trakka.Tests.Ads;

/// <summary>One request the fake service received.</summary>
public sealed record SentRequest(string Method, string Url, string? FilePath, IReadOnlyList<KeyValuePair<string, string>> Headers, byte[]? Body)
{
    public string? Header(string name) => Headers.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;

    public string BodyText => Body == null ? "" : Encoding.UTF8.GetString(Body);
}

/// <summary>What the fake answers to one request.</summary>
public sealed record FakeAnswer(HttpResult Result, int Code, string Text = "", byte[]? FileBytes = null, string Error = "")
{
    public static FakeAnswer Ok(string text = "") => new(HttpResult.Success, 200, text);

    public static FakeAnswer File(byte[] bytes) => new(HttpResult.Success, 200, FileBytes: bytes);

    public static FakeAnswer Status(int code) => new(HttpResult.ProtocolError, code, Error: $"HTTP/1.1 {code}");

    public static readonly FakeAnswer Offline = new(HttpResult.ConnectionError, 0, Error: "Cannot connect to destination host");
}

/// <summary>
/// An HTTP service that answers from a table instead of the network, at once: each request is
/// recorded, and the answer comes from the first route whose text the URL contains (404 without one).
/// A download whose answer fails still writes its bytes, as a broken connection would leave them.
/// </summary>
public sealed class FakeHttp : IHttpService
{
    readonly List<(string part, Func<SentRequest, FakeAnswer> answer)> routes = [];

    public List<SentRequest> Requests { get; } = [];

    public FakeHttp On(string urlPart, FakeAnswer answer) => On(urlPart, _ => answer);

    public FakeHttp On(string urlPart, Func<SentRequest, FakeAnswer> answer)
    {
        routes.Insert(0, (urlPart, answer));
        return this;
    }

    public HttpRequest Get(string url, string? headerName, string? headerValue) =>
        Answer(new SentRequest("GET", url, null, OneHeader(headerName, headerValue), null));

    public HttpRequest Download(string url, string filePath, string? headerName, string? headerValue) =>
        Answer(new SentRequest("GET", url, filePath, OneHeader(headerName, headerValue), null));

    public HttpRequest Post(string url, byte[] body, string contentType, IReadOnlyList<KeyValuePair<string, string>>? headers) =>
        Answer(new SentRequest("POST", url, null, [.. headers ?? [], new("Content-Type", contentType)], body));

    static KeyValuePair<string, string>[] OneHeader(string? name, string? value) => name == null ? [] : [new(name, value ?? "")];

    HttpRequest Answer(SentRequest sent)
    {
        Requests.Add(sent);
        var answer = routes.FirstOrDefault(r => sent.Url.Contains(r.part, StringComparison.Ordinal)).answer?.Invoke(sent) ?? FakeAnswer.Status(404);
        var request = new HttpRequest(sent.Url, sent.FilePath);
        if (sent.FilePath != null && answer.FileBytes != null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(sent.FilePath)!);
            System.IO.File.WriteAllBytes(sent.FilePath, answer.FileBytes);
        }
        var bytes = Encoding.UTF8.GetBytes(answer.Text);
        request.Finish(answer.Result, answer.Code, answer.Error, sent.FilePath == null ? bytes : null, sent.FilePath == null ? answer.Text : null);
        return request;
    }
}
