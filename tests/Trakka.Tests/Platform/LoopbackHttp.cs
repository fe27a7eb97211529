using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Trakka.Tests.Platform;

/// <summary>
/// What <see cref="LoopbackHttp"/> answers to one request: a status, extra headers, and a body of
/// <see cref="BodyBytes"/> bytes made on the fly (the same byte repeated, or <see cref="Body"/>), sent
/// with its length declared or in chunks. The server stops sending when the client hangs up.
/// </summary>
internal sealed record LoopbackAnswer(int Status, long BodyBytes = 0, bool DeclareLength = true, byte[]? Body = null, params string[] Headers)
{
    public static LoopbackAnswer Text(string text) => new(200, Body: Encoding.UTF8.GetBytes(text));

    public static LoopbackAnswer Redirect(string location) => new(302, Headers: "Location: " + location);
}

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 for the client's tests: it answers every request from a
/// function of its path and counts the requests by path. Written on raw sockets so that an answer can
/// be as large, as undeclared or as wrong as a test needs without the server holding it.
/// </summary>
internal sealed class LoopbackHttp : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly Func<string, LoopbackAnswer> answer;
    readonly CancellationTokenSource stop = new();
    readonly Dictionary<string, int> hits = [];

    public LoopbackHttp(Func<string, LoopbackAnswer> answer)
    {
        this.answer = answer;
        listener.Start();
        _ = AcceptLoop();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>"http://127.0.0.1:PORT".</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}";

    /// <summary>Requests seen, over every path.</summary>
    public int Requests
    {
        get
        {
            lock (hits)
                return hits.Values.Sum();
        }
    }

    /// <summary>Requests seen for <paramref name="path"/> (the query left out).</summary>
    public int Hits(string path)
    {
        lock (hits)
            return hits.GetValueOrDefault(path);
    }

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Serve(client);
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = await ReadHead(stream);
                if (head == null)
                    return;
                var target = head.Split(' ')[1];
                var path = target.Split('?')[0];
                lock (hits)
                    hits[path] = hits.GetValueOrDefault(path) + 1;
                var reply = answer(path);
                var length = reply.Body?.LongLength ?? reply.BodyBytes;
                var lines = new StringBuilder($"HTTP/1.1 {reply.Status} {(HttpStatusCode)reply.Status}\r\nConnection: close\r\n");
                foreach (var header in reply.Headers)
                    lines.Append(header).Append("\r\n");
                lines.Append(reply.DeclareLength ? $"Content-Length: {length}\r\n" : "Transfer-Encoding: chunked\r\n").Append("\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(lines.ToString()), stop.Token);
                await WriteBody(stream, reply, length);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client hung up (as a client that stops at its limit does), or the server stopped.
            }
        }
    }

    async Task WriteBody(NetworkStream stream, LoopbackAnswer reply, long length)
    {
        var chunk = new byte[1 << 16];
        if (reply.Body == null)
            Array.Fill(chunk, (byte)'0');
        for (long sent = 0; sent < length;)
        {
            var size = (int)Math.Min(chunk.Length, length - sent);
            var bytes = reply.Body == null ? chunk.AsMemory(0, size) : reply.Body.AsMemory((int)sent, size);
            if (!reply.DeclareLength)
                await stream.WriteAsync(Encoding.ASCII.GetBytes($"{size:x}\r\n"), stop.Token);
            await stream.WriteAsync(bytes, stop.Token);
            if (!reply.DeclareLength)
                await stream.WriteAsync("\r\n"u8.ToArray(), stop.Token);
            sent += size;
        }
        if (!reply.DeclareLength)
            await stream.WriteAsync("0\r\n\r\n"u8.ToArray(), stop.Token);
    }

    async Task<string?> ReadHead(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < 16384)
        {
            if (await stream.ReadAsync(one, stop.Token) == 0)
                return null;
            head.Add(one[0]);
            if (head.Count >= 4 && head[^1] == '\n' && head[^2] == '\r' && head[^3] == '\n' && head[^4] == '\r')
                return Encoding.ASCII.GetString([.. head]);
        }
        return null;
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        stop.Dispose();
    }
}
