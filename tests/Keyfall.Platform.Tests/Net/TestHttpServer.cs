/*
 * Serves canned HTTP replies over raw sockets, so that tests can produce broken or stalled
 * responses on purpose. The constructor binds the port and starts AcceptAll, which hands each
 * connection to its own Serve task. Serve reads the request head, picks a reply by the first path
 * segment, writes it through Head and Body, and closes the connection. All waits share one stop
 * token, and DisposeAsync cancels it to end the accept loop and any stalled reply.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Keyfall.Platform.Tests.Net;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 and a free port, one request per connection. Routes:
/// <c>/bytes/N</c> (N bytes with their length), <c>/chunked/N</c> (N bytes, length unstated),
/// <c>/status/C</c>, <c>/text</c> (UTF-8 with a byte-order mark), <c>/hang</c> (never answers),
/// <c>/slow-body</c> (headers, a few bytes, then nothing), <c>/announce/N</c> (states N bytes, sends none),
/// <c>/short</c> (states 1000 bytes, sends 10 and closes).
/// </summary>
public sealed class TestHttpServer : IAsyncDisposable
{
    /// <summary>
    /// Port 0 asks the system for a free port. The number is known only after Start has bound the
    /// socket, so the constructor reads it afterwards.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Task accepting;

    public TestHttpServer()
    {
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Started here, so the first accept is pending before any test can stop the server.
        accepting = AcceptAll();
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>The byte at position <paramref name="i"/> of every generated body.</summary>
    public static byte BodyByte(int i) => (byte)(i * 7 % 251);

    private async Task AcceptAll()
    {
        try
        {
            while (true)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token);
                // Not awaited, so a connection stuck in /hang or /slow-body does not keep the next
                // one from being accepted.
                _ = Task.Run(() => Serve(client));
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException or InvalidOperationException)
        {
            // Stopped, possibly before the first accept began.
        }
    }

    private async Task Serve(TcpClient client)
    {
        // Closes the connection however the method ends. /short and /announce depend on this: the
        // close comes before the stated length has been sent.
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var path = await ReadRequestPath(stream);
            var segments = path.Split('?')[0].Trim('/').Split('/');
            // "/bytes/300000?x=1" loses its query and becomes "bytes" and "300000", so n is
            // 300000. A missing or unreadable number gives 0.
            var n = segments.Length > 1 && int.TryParse(segments[1], CultureInfo.InvariantCulture, out var value) ? value : 0;
            switch (segments[0])
            {
                case "bytes":
                    await Head(stream, 200, $"Content-Length: {n}");
                    await Body(stream, n, chunked: false);
                    break;
                case "chunked":
                    await Head(stream, 200, "Transfer-Encoding: chunked");
                    await Body(stream, n, chunked: true);
                    break;
                case "status":
                    // Here n is the status code itself, and the stated length of 5 matches the
                    // five bytes of "oops!".
                    await Head(stream, n, "Content-Length: 5");
                    await stream.WriteAsync("oops!"u8.ToArray(), stop.Token);
                    break;
                case "text":
                    byte[] text = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("Nguyễn: {\"ok\":1}")];
                    await Head(stream, 200, $"Content-Length: {text.Length}");
                    await stream.WriteAsync(text, stop.Token);
                    break;
                case "hang":
                    // Only the stop token ends this wait. The cancellation it throws is caught
                    // below, and the connection then closes.
                    await Task.Delay(Timeout.Infinite, stop.Token);
                    break;
                case "slow-body":
                    await Head(stream, 200, "Content-Length: 100");
                    await stream.WriteAsync(new byte[10], stop.Token);
                    await Task.Delay(Timeout.Infinite, stop.Token);
                    break;
                case "announce":
                    await Head(stream, 200, $"Content-Length: {n}");
                    break;
                case "short":
                    await Head(stream, 200, "Content-Length: 1000");
                    await stream.WriteAsync(new byte[10], stop.Token);
                    break;
                default:
                    await Head(stream, 404, "Content-Length: 0");
                    break;
            }
            await stream.FlushAsync(stop.Token);
        }
        catch (Exception ex) when (ex is IOException or OperationCanceledException or SocketException)
        {
            // The client went away or the server is stopping.
        }
    }

    /// <summary>
    /// Returns the second word of the request line, so "GET /text HTTP/1.1" gives "/text". A
    /// connection that closes early or sends something without a second word gives "/", which Serve
    /// answers with 404.
    /// </summary>
    private async Task<string> ReadRequestPath(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        // Reads one byte at a time to stop exactly at the blank line that ends the head. The
        // 8192-byte cap bounds a head that never ends.
        while (head.Count < 8192)
        {
            if (await stream.ReadAsync(one, stop.Token) == 0) break;
            head.Add(one[0]);
            if (head.Count >= 4 && head[^1] == '\n' && head[^2] == '\r' && head[^3] == '\n' && head[^4] == '\r') break;
        }
        var requestLine = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n")[0];
        var parts = requestLine.Split(' ');
        return parts.Length > 1 ? parts[1] : "/";
    }

    /// <summary>
    /// Writes the status line, the one header that frames the body, and "Connection: close", which
    /// tells the client not to reuse a connection that serves a single request.
    /// </summary>
    private Task Head(NetworkStream stream, int status, string header)
        => stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status} Test\r\n{header}\r\nConnection: close\r\n\r\n"), stop.Token).AsTask();

    private async Task Body(NetworkStream stream, int length, bool chunked)
    {
        const int piece = 8 * 1024;
        var buffer = new byte[piece];
        // Sends pieces of at most 8192 bytes: for 300,000 that is 36 full pieces (294,912 bytes)
        // and a last one of 5,088. A length of 0 skips the loop.
        for (var sent = 0; sent < length; sent += piece)
        {
            var count = Math.Min(piece, length - sent);
            // Uses the position in the whole body, not in the piece, so the pattern runs on across
            // piece borders.
            for (var i = 0; i < count; i++) buffer[i] = BodyByte(sent + i);
            // A chunk starts with its size in hexadecimal, so 8192 is written as 2000 and 5088 as
            // 13E0.
            if (chunked) await stream.WriteAsync(Encoding.ASCII.GetBytes($"{count:X}\r\n"), stop.Token);
            await stream.WriteAsync(buffer.AsMemory(0, count), stop.Token);
            if (chunked) await stream.WriteAsync("\r\n"u8.ToArray(), stop.Token);
            await stream.FlushAsync(stop.Token);
        }
        // The zero-size chunk marks the end of the body. Without it the client would take the
        // reply as cut off.
        if (chunked) await stream.WriteAsync("0\r\n\r\n"u8.ToArray(), stop.Token);
    }

    /// <summary>
    /// Cancelling first ends the pending accept and the endless delays. The token source is
    /// disposed last, because the accept loop reads its token until it has finished.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        listener.Stop();
        await accepting;
        stop.Dispose();
    }
}
