/*
 * Checks HTTP downloads against a loopback server, and the network-reachability answer against its
 * setting and environment variable. xUnit builds a new test class instance for each case, so the
 * constructor gives every download case its own server with all routes registered, and
 * DisposeAsync shuts it down afterwards. The success tests compare bodies, progress and decoded
 * text, while the failure tests provoke one cause at a time and inspect the kind, status, address
 * or message of the HttpFetchException. The second class changes a process-wide environment
 * variable, so it belongs to a named collection and puts the old value back.
 */
using System.Net;
using System.Net.Sockets;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Net;
using Keyfall.Platform.Tests.Storage;

namespace Keyfall.Platform.Tests.Net;

public sealed class HttpFetcherTests : IAsyncLifetime
{
    /// <summary>
    /// Time limit for cases where time must not decide the outcome. Cases that do expect a time-out
    /// use 300 ms instead.
    /// </summary>
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(10);
    private readonly LoopbackHttpServer server = new();

    public HttpFetcherTests()
    {
        // The number in the path is also the body length.
        // A_download_returns_the_body_and_reports_progress_up_to_one parses it back out, so path
        // and length must change together.
        server.Serve("/bytes/300000", HttpReply.Ok(Generated(300_000)));
        server.Serve("/chunked/300000", HttpReply.Ok(Generated(300_000)) with { Chunked = true });
        server.Serve("/bytes/0", HttpReply.Ok([]));
        // The first three bytes are the UTF-8 byte-order mark. The non-ASCII letter in the text
        // makes decoding with the wrong encoding show up as well.
        server.Serve("/text", HttpReply.Ok([0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes("Nguyễn: {\"ok\":1}")]));
        foreach (var status in new[] { 403, 404, 500 }) server.Serve($"/status/{status}", HttpReply.Text("oops!", status));
        server.Serve("/hang", HttpReply.Ok([]) with { Stall = true });
        server.Serve("/slow-body", new HttpReply(200, new byte[100], SendBytes: 10, HoldOpen: true));
        server.Serve("/announce/2000000", new HttpReply(200, new byte[2_000_000], SendBytes: 0));
        // States 1000 bytes but sends 10 without holding the connection open, unlike /slow-body.
        // That difference is what separates a broken connection from a time-out in Failures.
        server.Serve("/short", new HttpReply(200, new byte[1000], SendBytes: 10));
    }

    /// <summary>The byte at position <paramref name="i"/> of every generated body.</summary>
    private static byte BodyByte(int i) => (byte)(i * 7 % 251);

    /// <summary>
    /// The pattern repeats only every 251 bytes, which divides no power-of-two buffer size, so a
    /// block that is lost, doubled or swapped gives wrong bytes. For example, position 36 holds 252
    /// % 251 = 1.
    /// </summary>
    private static byte[] Generated(int length)
    {
        var body = new byte[length];
        for (var i = 0; i < length; i++) body[i] = BodyByte(i);
        return body;
    }

    /// <summary>Records reports as they are made (Progress&lt;T&gt; would post them and lose their order).</summary>
    private sealed class Recorder : IProgress<float>
    {
        public List<float> Values { get; } = [];

        public void Report(float value)
        {
            // Locked because reports may arrive on a thread other than the test's. The test reads
            // Values only after the awaited download has ended.
            lock (Values) Values.Add(value);
        }
    }

    [Theory]
    [InlineData("/bytes/300000", true)]
    [InlineData("/chunked/300000", false)]
    [InlineData("/bytes/0", true)]
    public async Task A_download_returns_the_body_and_reports_progress_up_to_one(string path, bool lengthKnown)
    {
        var progress = new Recorder();
        var body = await HttpFetcher.GetBytesAsync(server.Url(path), Generous, progress, TestContext.Current.CancellationToken);

        // "/bytes/300000" splits into "", "bytes" and "300000", so the length is at index 2.
        var expected = int.Parse(path.Split('/')[2], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(expected, body.Length);
        for (var i = 0; i < body.Length; i++)
        {
            if (body[i] != BodyByte(i)) Assert.Fail($"Byte {i} is {body[i]}, expected {BodyByte(i)}.");
        }
        Assert.Equal(1f, progress.Values[^1]);
        // Exactly one report equals 1, so completion is not announced twice, even for the empty
        // body.
        Assert.Single(progress.Values, 1f);
        Assert.All(progress.Values, v => Assert.InRange(v, 0f, 1f));
        // Equal to its own sorted copy means that progress never goes backwards.
        Assert.Equal(progress.Values.Order(), progress.Values);
        if (lengthKnown)
        {
            // With a stated length the first report is 0, and a body that is not empty must give
            // at least one value in between. An empty body has nothing in between, hence the check
            // on expected. Without a length no fraction can be worked out, so the final 1 is the
            // only report.
            Assert.Equal(0f, progress.Values[0]);
            if (expected > 0) Assert.Contains(progress.Values, v => v is > 0f and < 1f);
        }
        else
        {
            Assert.Equal([1f], progress.Values);
        }
    }

    [Fact]
    public async Task Text_is_decoded_as_utf8_without_its_byte_order_mark()
        => Assert.Equal("Nguyễn: {\"ok\":1}", await HttpFetcher.GetStringAsync(server.Url("/text"), Generous, ct: TestContext.Current.CancellationToken));

    /// <summary>
    /// Columns: path, time limit in milliseconds, largest body accepted, expected kind, expected
    /// status. The two TooLarge rows reach the limit differently: /announce sends no body byte, so
    /// only its stated 2,000,000 can exceed the limit, while the chunked reply states no length and
    /// has to be caught as its bytes pass 100,000. The status is null unless the kind is
    /// HttpStatus.
    /// </summary>
    public static TheoryData<string, int, long, HttpFetchError, int?> Failures => new()
    {
        { "/status/404", 10_000, HttpFetcher.DefaultMaxBytes, HttpFetchError.HttpStatus, 404 },
        { "/status/500", 10_000, HttpFetcher.DefaultMaxBytes, HttpFetchError.HttpStatus, 500 },
        { "/hang", 300, HttpFetcher.DefaultMaxBytes, HttpFetchError.Timeout, null },
        // The time-out covers the body too, not only the headers.
        { "/slow-body", 300, HttpFetcher.DefaultMaxBytes, HttpFetchError.Timeout, null },
        { "/announce/2000000", 10_000, 1_000_000, HttpFetchError.TooLarge, null },
        { "/chunked/300000", 10_000, 100_000, HttpFetchError.TooLarge, null },
        { "/short", 10_000, HttpFetcher.DefaultMaxBytes, HttpFetchError.ConnectionFailed, null },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task Failures_are_reported_by_kind_and_name_the_address(string path, int timeoutMs, long maxBytes, HttpFetchError kind, int? status)
    {
        var url = server.Url(path);
        var error = await Assert.ThrowsAsync<HttpFetchException>(() => HttpFetcher.GetBytesAsync(
            url, TimeSpan.FromMilliseconds(timeoutMs), null, TestContext.Current.CancellationToken, maxBytes));

        Assert.Equal(kind, error.Kind);
        Assert.Equal(status, error.StatusCode);
        Assert.Equal(url, error.Url);
        Assert.Contains(url, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_closed_port_is_a_connection_failure()
    {
        // Port 0 lets the system choose a free port. Stopping the listener then leaves a port
        // number on which nothing listens, so the connection is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        var error = await Assert.ThrowsAsync<HttpFetchException>(() => HttpFetcher.GetBytesAsync(
            $"http://127.0.0.1:{port}/song.mp3", Generous, ct: TestContext.Current.CancellationToken));
        Assert.Equal(HttpFetchError.ConnectionFailed, error.Kind);
        Assert.Contains($"127.0.0.1:{port}/song.mp3", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Cancelling_is_told_apart_from_a_time_out()
    {
        // Linked to the test's own token, so aborting the test run also ends the request. The 100
        // ms cancellation comes long before the ten-second limit, which leaves cancellation as the
        // only expected cause.
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
        cancel.CancelAfter(100);
        var error = await Assert.ThrowsAsync<HttpFetchException>(() => HttpFetcher.GetBytesAsync(server.Url("/hang"), Generous, ct: cancel.Token));
        Assert.Equal(HttpFetchError.Cancelled, error.Kind);
    }

    [Fact]
    public async Task Messages_leave_out_the_query_which_may_carry_keys()
    {
        var error = await Assert.ThrowsAsync<HttpFetchException>(() => HttpFetcher.GetStringAsync(
            server.Url("/status/403?token=s3cr3t"), Generous, ct: TestContext.Current.CancellationToken));
        // The address up to the query must still be in the message, so dropping the whole address
        // would not pass.
        Assert.Contains(server.Url("/status/403"), error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("s3cr3t", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/song.mp3")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/Audio/12.mp3")]
    [InlineData("not an address")]
    [InlineData("")]
    public async Task Only_http_and_https_addresses_are_fetched(string url)
    {
        // On Unix, .NET can parse a path such as "/Audio/12.mp3" as an absolute file address, so
        // the scheme has to be checked as well as the form. IsFetchable must agree with what
        // GetBytesAsync refuses.
        var error = await Assert.ThrowsAsync<HttpFetchException>(() => HttpFetcher.GetBytesAsync(url, Generous, ct: TestContext.Current.CancellationToken));
        Assert.Equal(HttpFetchError.InvalidAddress, error.Kind);
        Assert.False(HttpFetcher.IsFetchable(url));
    }

    public ValueTask InitializeAsync() => ValueTask.CompletedTask;

    /// <summary>
    /// xUnit awaits this after each case, including failed ones, which also releases replies that
    /// are still stalled or held open.
    /// </summary>
    public ValueTask DisposeAsync() => server.DisposeAsync();
}

// Alone: it changes KEYFALL_NETWORK, which every runtime's answer reads.
[Collection(StorageStaticsCollection.Name)]
public sealed class NetworkReachabilityTests : IDisposable
{
    private readonly GameRuntime runtime = new();
    /// <summary>
    /// Read in a field initializer, so it is captured before the test body overwrites the variable.
    /// </summary>
    private readonly string? environment = Environment.GetEnvironmentVariable(NetworkReachability.EnvironmentVariable);

    [Theory]
    [InlineData(true, "off", true)]
    [InlineData(false, "on", false)]
    [InlineData(null, "on", true)]
    [InlineData(null, "OFF", false)]
    public void The_setting_and_then_the_environment_force_the_answer(bool? setting, string variable, bool expected)
    {
        // The rows show the precedence: a setting of true beats "off" and false beats "on". Only a
        // null setting lets the variable decide, and "OFF" shows that its case does not matter.
        Environment.SetEnvironmentVariable(NetworkReachability.EnvironmentVariable, variable);
        NetworkReachability.Override = setting;
        Assert.Equal(expected, NetworkReachability.IsReachable);
        // The static Override must end up in the stores of the runtime created for this test.
        Assert.Equal(setting, runtime.Stores.networkOverride);
    }

    public void Dispose()
    {
        // A null value removes the variable, so one that was unset before the test is unset again.
        Environment.SetEnvironmentVariable(NetworkReachability.EnvironmentVariable, environment);
    }
}
