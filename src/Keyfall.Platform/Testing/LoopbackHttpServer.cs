using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Keyfall.Platform.Testing;

/// <summary>How the loopback server answers one path.</summary>
/// <param name="Status">HTTP status code.</param>
/// <param name="Body">Bytes of the body.</param>
/// <param name="AnnounceLength">Sends Content-Length; otherwise the body ends when the connection closes.</param>
/// <param name="SendBytes">Sends only this many body bytes (an answer cut short); all when negative.</param>
/// <param name="Stall">Sends nothing at all and waits until the client gives up.</param>
/// <param name="HoldOpen">After what it sends, keeps the connection open until the client gives up.</param>
/// <param name="Chunked">Sends the body in chunked transfer encoding, its length unstated.</param>
/// <param name="Delay">Waits this long before answering.</param>
public sealed record HttpReply(int Status, byte[] Body, bool AnnounceLength = true, int SendBytes = -1, bool Stall = false,
    bool HoldOpen = false, bool Chunked = false, TimeSpan Delay = default)
{
    public static HttpReply Ok(byte[] body) => new(200, body);

    /// <summary>UTF-8 text (JSON, a page) with a status.</summary>
    public static HttpReply Text(string text, int status = 200) => new(status, Encoding.UTF8.GetBytes(text));
}

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 and a free port for tests and benchmarks, one connection per request, that
/// answers each path with the reply it was given (the query is ignored) and any other path with
/// <see cref="Fallback"/> (404 unless set). It counts requests and the clients that gave up waiting.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable, IAsyncDisposable
{
    private const int Piece = 16 * 1024;
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly ConcurrentDictionary<string, HttpReply> replies = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> paths = new();
    private readonly CancellationTokenSource stopping = new();
    private readonly Task accepting;
    private int clientsGaveUp;
    private int requestsReceived;
    private bool disposed;

    public LoopbackHttpServer()
    {
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Started here, so the first accept is pending before any test can stop the server.
        accepting = AcceptAll();
    }

    public int Port { get; }

    /// <summary>The answer to a path no <see cref="Serve"/> named.</summary>
    public HttpReply Fallback { get; set; } = HttpReply.Text("not here", 404);

    /// <summary>Clients that closed their connection while the server was stalling or holding them.</summary>
    public int ClientsGaveUp => Volatile.Read(ref clientsGaveUp);

    /// <summary>Requests read in full so far.</summary>
    public int RequestsReceived => Volatile.Read(ref requestsReceived);

    /// <summary>The paths asked for, in order of arrival.</summary>
    public IReadOnlyList<string> RequestedPaths => paths.ToArray();

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>Answers <paramref name="path"/> with <paramref name="reply"/> from now on; returns its address.</summary>
    public string Serve(string path, HttpReply reply)
    {
        replies[path] = reply;
        return Url(path);
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    public async ValueTask DisposeAsync()
    {
        if (disposed) return;
        disposed = true;
        await stopping.CancelAsync();
        listener.Stop();
        await accepting;
        stopping.Dispose();
    }

    private async Task AcceptAll()
    {
        try
        {
            while (true)
            {
                var client = await listener.AcceptTcpClientAsync(stopping.Token);
                _ = Task.Run(() => Answer(client));
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException or InvalidOperationException)
        {
            // Stopped, possibly before the first accept began.
        }
    }

    private async Task Answer(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var path = await ReadRequestPath(stream);
            paths.Enqueue(path);
            Interlocked.Increment(ref requestsReceived);
            var reply = replies.TryGetValue(path.Split('?')[0], out var found) ? found : Fallback;
            if (reply.Delay > TimeSpan.Zero) await Task.Delay(reply.Delay, stopping.Token);
            if (reply.Stall)
            {
                await WaitForClientToLeave(stream);
                return;
            }
            await stream.WriteAsync(Encoding.ASCII.GetBytes(Head(reply)), stopping.Token);
            var count = reply.SendBytes < 0 ? reply.Body.Length : Math.Min(reply.SendBytes, reply.Body.Length);
            // Sent in pieces so a client sees its progress move.
            for (var sent = 0; sent < count; sent += Piece)
            {
                var length = Math.Min(Piece, count - sent);
                if (reply.Chunked) await stream.WriteAsync(Encoding.ASCII.GetBytes(string.Create(CultureInfo.InvariantCulture, $"{length:X}\r\n")), stopping.Token);
                await stream.WriteAsync(reply.Body.AsMemory(sent, length), stopping.Token);
                if (reply.Chunked) await stream.WriteAsync("\r\n"u8.ToArray(), stopping.Token);
                await stream.FlushAsync(stopping.Token);
            }
            if (reply.Chunked && count == reply.Body.Length) await stream.WriteAsync("0\r\n\r\n"u8.ToArray(), stopping.Token);
            await stream.FlushAsync(stopping.Token);
            if (reply.HoldOpen) await WaitForClientToLeave(stream);
        }
        catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The client went away or the server is stopping.
        }
    }

    private static string Head(HttpReply reply)
    {
        var head = new StringBuilder(string.Create(CultureInfo.InvariantCulture, $"HTTP/1.1 {reply.Status} {(reply.Status == 200 ? "OK" : "Test")}\r\n"));
        if (reply.Chunked) head.Append("Transfer-Encoding: chunked\r\n");
        else if (reply.AnnounceLength) head.Append(CultureInfo.InvariantCulture, $"Content-Length: {reply.Body.Length}\r\n");
        head.Append("Content-Type: application/octet-stream\r\nConnection: close\r\n\r\n");
        return head.ToString();
    }

    // The client sends nothing more, so the read ends only when it closes the connection.
    private async Task WaitForClientToLeave(NetworkStream stream)
    {
        var buffer = new byte[1];
        if (await stream.ReadAsync(buffer, stopping.Token) == 0) Interlocked.Increment(ref clientsGaveUp);
    }

    private async Task<string> ReadRequestPath(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (head.Count > 8192 || await stream.ReadAsync(one, stopping.Token) == 0) throw new IOException("request ended early");
            head.Add(one[0]);
        }
        var parts = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n")[0].Split(' ');
        return parts.Length > 1 ? parts[1] : "/";
    }
}
