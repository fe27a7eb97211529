/*
 * Exercises the engine's HTTP client over a real loopback socket instead of the fake answers. The
 * first test runs a small listener on a pool thread, which captures what arrives and answers,
 * while the test thread polls the request until it is done. The second checks that unacceptable
 * requests finish with an error on the request object instead of throwing.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Trakka.Platform.Services;

namespace Trakka.Tests.Analytics;

public sealed class HttpPostTests : EngineTest
{
    [Fact]
    public async Task A_post_sends_its_body_and_headers_and_reads_the_answer()
    {
        // Port 0 lets the system pick a free port. HttpListener needs a definite number in its
        // prefix, so the probe is closed again and its port reused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        using var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        byte[]? received = null;
        string? signature = null;
        string? contentType = null;
        var serve = Task.Run(async () =>
        {
            var context = await listener.GetContextAsync();
            using var memory = new MemoryStream();
            await context.Request.InputStream.CopyToAsync(memory);
            received = memory.ToArray();
            signature = context.Request.Headers["X-Trakka-Signature"];
            contentType = context.Request.ContentType;
            context.Response.StatusCode = 202;
            await context.Response.OutputStream.WriteAsync("{\"accepted\":1}"u8.ToArray());
            context.Response.Close();
        });

        var body = Encoding.UTF8.GetBytes("{\"events\":[]}");
        var request = Http.Post($"http://127.0.0.1:{port}/analytics/batch", body, "application/json", [new("X-Trakka-Signature", "abc123")]);
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(20)));
        // Awaiting the server task makes the captured values complete before they are compared,
        // and brings up an exception thrown on its thread.
        await serve.WaitAsync(TimeSpan.FromSeconds(5));

        Assert.Equal(HttpResult.Success, request.Result);
        Assert.Equal(202, request.ResponseCode);
        Assert.Equal("{\"accepted\":1}", request.Text);
        Assert.Equal(body, received);
        Assert.Equal("abc123", signature);
        Assert.Equal("application/json", contentType);
    }

    [Fact]
    public void A_post_with_a_line_break_in_a_header_or_a_non_web_address_is_refused()
    {
        // A CR LF inside a value would otherwise end the header and begin a second one.
        var broken = Http.Post("http://127.0.0.1:9/x", [], "application/json", [new("X-Trakka-Signature", "a\r\nX-Injected: 1")]);
        Assert.True(SpinWait.SpinUntil(() => broken.IsDone, TimeSpan.FromSeconds(5)));
        Assert.Equal("Invalid request header", broken.Error);

        var file = Http.Get("file:///etc/hostname");
        Assert.True(SpinWait.SpinUntil(() => file.IsDone, TimeSpan.FromSeconds(5)));
        Assert.Equal(HttpResult.ConnectionError, file.Result);
        Assert.Contains("scheme", file.Error, StringComparison.Ordinal);
    }
}
