/*
 * Serves HTTP on a loopback port so that tests can exercise a client over a real socket. The
 * constructor picks a port, starts the listener and launches the accept loop, which hands each
 * request to a task of its own. Those tasks read the settable status, body and delay as they
 * answer, so a test can change the next response while the server runs. Dispose cancels, closes
 * the listener and waits for the loop to end.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Keyfall.Tests.Services;

/// <summary>A real HTTP server on 127.0.0.1 answering every GET with the current status, body and delay.</summary>
internal sealed class LocalHttpServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;

    public LocalHttpServer()
    {
        Port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        loop = Task.Run(Serve);
    }

    public int Port { get; }
    public string Url => $"http://127.0.0.1:{Port}/remote-config.json";

    public int Status { get; set; } = 200;
    public string Body { get; set; } = "{}";
    public TimeSpan Delay { get; set; } = TimeSpan.Zero;
    public int Requests;

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (HttpListenerException)
            {
                return;
            }
            // The answer is not awaited, so a delayed response does not hold up the accepting of
            // further requests.
            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        // Counted before the delay, so a request whose client gives up while waiting still counts.
        // Answers run concurrently, hence the interlocked increment.
        Interlocked.Increment(ref Requests);
        try
        {
            if (Delay > TimeSpan.Zero) await Task.Delay(Delay, stop.Token);
            var bytes = Encoding.UTF8.GetBytes(Body);
            context.Response.StatusCode = Status;
            context.Response.ContentType = "application/json";
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
        catch (Exception ex) when (ex is OperationCanceledException or HttpListenerException or ObjectDisposedException or IOException)
        {
            // The client gave up or the server is stopping.
        }
    }

    private static int FreePort()
    {
        // Port 0 makes the system choose a free port, and disposing the probe on return releases
        // it for the listener.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        // Cancelling comes first, so that the exception thrown by the pending accept when the
        // listener stops is recognised by the loop as an ordinary end.
        stop.Cancel();
        listener.Stop();
        listener.Close();
        try
        {
            loop.GetAwaiter().GetResult();
        }
        catch (Exception ex) when (ex is ObjectDisposedException or HttpListenerException)
        {
        }
    }
}
