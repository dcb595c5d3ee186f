using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Keyfall.Tests.Downloads;

/// <summary>How the test server answers one path.</summary>
/// <param name="Status">HTTP status code.</param>
/// <param name="Body">Bytes of the body.</param>
/// <param name="AnnounceLength">Sends Content-Length; otherwise the body ends when the connection closes.</param>
/// <param name="SendBytes">Sends only this many body bytes and closes (an answer cut short); all when negative.</param>
/// <param name="Stall">Sends nothing and waits until the client gives up.</param>
internal sealed record Reply(int Status, byte[] Body, bool AnnounceLength = true, int SendBytes = -1, bool Stall = false)
{
    public static Reply Ok(byte[] body) => new(200, body);
}

/// <summary>A small HTTP/1.1 server on 127.0.0.1 that answers each path as told, one connection per request.</summary>
internal sealed class LocalHttpServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly ConcurrentDictionary<string, Reply> replies = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource stopping = new();
    private readonly Task accepting;
    private int clientsGaveUp;
    private int requestsReceived;

    public LocalHttpServer()
    {
        listener.Start();
        accepting = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>Clients that closed their connection while the server was stalling them.</summary>
    public int ClientsGaveUp => Volatile.Read(ref clientsGaveUp);

    /// <summary>Requests read in full so far.</summary>
    public int RequestsReceived => Volatile.Read(ref requestsReceived);

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public string Serve(string path, Reply reply)
    {
        replies[path] = reply;
        return Url(path);
    }

    public void Dispose()
    {
        stopping.Cancel();
        listener.Stop();
        try
        {
            accepting.GetAwaiter().GetResult();
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException or OperationCanceledException)
        {
        }
        stopping.Dispose();
    }

    private async Task AcceptLoop()
    {
        while (!stopping.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stopping.Token);
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException or OperationCanceledException)
            {
                return;
            }
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var path = await ReadRequestPath(stream);
            Interlocked.Increment(ref requestsReceived);
            if (!replies.TryGetValue(path, out var reply)) reply = new Reply(404, "not here"u8.ToArray());
            if (reply.Stall)
            {
                // The client sends nothing more, so the read ends only when it closes the connection.
                var buffer = new byte[1];
                if (await stream.ReadAsync(buffer, stopping.Token) == 0) Interlocked.Increment(ref clientsGaveUp);
                return;
            }
            var head = new StringBuilder($"HTTP/1.1 {reply.Status} {(reply.Status == 200 ? "OK" : "Error")}\r\n");
            if (reply.AnnounceLength) head.Append($"Content-Length: {reply.Body.Length}\r\n");
            head.Append("Content-Type: application/octet-stream\r\nConnection: close\r\n\r\n");
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), stopping.Token);
            var count = reply.SendBytes < 0 ? reply.Body.Length : reply.SendBytes;
            // Sent in pieces so a client sees its progress move.
            for (var sent = 0; sent < count; sent += 16 * 1024)
            {
                await stream.WriteAsync(reply.Body.AsMemory(sent, Math.Min(16 * 1024, count - sent)), stopping.Token);
                await stream.FlushAsync(stopping.Token);
            }
        }
        catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
    }

    private static async Task<string> ReadRequestPath(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (await stream.ReadAsync(one) == 0) throw new IOException("request ended early");
            head.Add(one[0]);
        }
        var requestLine = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n")[0];
        return requestLine.Split(' ')[1];
    }
}
