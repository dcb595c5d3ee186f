using System.Net;
using System.Text;

namespace Keyfall.Platform.Net;

/// <summary>
/// HTTP GET for downloads and remote values, through one shared <see cref="HttpClient"/> (one connection pool
/// for the process). Only absolute http and https addresses are fetched. The time-out covers the whole
/// exchange, headers and body. Every failure is an <see cref="HttpFetchException"/> with its
/// <see cref="HttpFetchError"/>; a caller's cancellation is one too (<see cref="HttpFetchError.Cancelled"/>).
/// </summary>
public static class HttpFetcher
{
    /// <summary>The largest answer accepted unless the caller says otherwise: 512 MiB.</summary>
    public const long DefaultMaxBytes = 512L * 1024 * 1024;

    private const int ChunkBytes = 64 * 1024;

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        // Lets DNS changes take effect in a long session.
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = DecompressionMethods.None,
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 5,
    })
    {
        // Each call sets its own time-out with a token.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>
    /// The body of <paramref name="url"/>. When the server states the length, <paramref name="progress"/> hears
    /// the share received (0 to 1) as bytes arrive; it always hears exactly 1 once the whole body is in.
    /// </summary>
    public static Task<byte[]> GetBytesAsync(string url, TimeSpan timeout, IProgress<float>? progress = null,
        CancellationToken ct = default, long maxBytes = DefaultMaxBytes)
        => FetchAsync(url, timeout, ct, maxBytes, (body, length, address, limit, token) => ReadBody(body, length, url, address, limit, progress, token));

    /// <summary>
    /// Streams the body of <paramref name="url"/> into <paramref name="destination"/> and returns its length. A body
    /// that ends before its stated length is <see cref="HttpFetchError.ConnectionFailed"/>; a write that fails
    /// (a full disk) is <see cref="HttpFetchError.WriteFailed"/>. Progress as in <see cref="GetBytesAsync"/>.
    /// </summary>
    public static Task<long> GetToStreamAsync(string url, Stream destination, TimeSpan timeout, IProgress<float>? progress = null,
        CancellationToken ct = default, long maxBytes = DefaultMaxBytes)
    {
        ArgumentNullException.ThrowIfNull(destination);
        return FetchAsync(url, timeout, ct, maxBytes, (body, length, address, limit, token) => CopyBody(body, length, destination, url, address, limit, progress, token));
    }

    private static async Task<T> FetchAsync<T>(string url, TimeSpan timeout, CancellationToken ct, long maxBytes,
        Func<Stream, long?, Uri, long, CancellationToken, Task<T>> read)
    {
        var address = Validate(url);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        // One array holds the answer, which bounds it however large a limit the caller gives.
        maxBytes = Math.Min(maxBytes, Array.MaxLength);
        if (timeout <= TimeSpan.Zero && timeout != Timeout.InfiniteTimeSpan)
            throw new ArgumentOutOfRangeException(nameof(timeout), timeout, "The time-out must be positive.");

        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(ct);
        if (timeout != Timeout.InfiniteTimeSpan) deadline.CancelAfter(timeout);
        var token = deadline.Token;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                var status = (int)response.StatusCode;
                throw new HttpFetchException(HttpFetchError.HttpStatus, url,
                    $"GET {Describe(address)} failed: HTTP {status} {response.ReasonPhrase}", status);
            }
            var length = response.Content.Headers.ContentLength;
            if (length > maxBytes) throw TooLarge(url, address, maxBytes);
            await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            return await read(body, length, address, maxBytes, token).ConfigureAwait(false);
        }
        catch (OperationCanceledException ex) when (ct.IsCancellationRequested)
        {
            throw new HttpFetchException(HttpFetchError.Cancelled, url, $"GET {Describe(address)} was cancelled.", null, ex);
        }
        catch (OperationCanceledException ex)
        {
            throw new HttpFetchException(HttpFetchError.Timeout, url,
                $"GET {Describe(address)} timed out after {timeout.TotalSeconds:0.###} s.", null, ex);
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException)
        {
            throw new HttpFetchException(HttpFetchError.ConnectionFailed, url, $"GET {Describe(address)} failed: {ex.Message}", null, ex);
        }
    }

    /// <summary>The body of <paramref name="url"/> as UTF-8 text (a byte-order mark is dropped); see <see cref="GetBytesAsync"/>.</summary>
    public static async Task<string> GetStringAsync(string url, TimeSpan timeout, IProgress<float>? progress = null,
        CancellationToken ct = default, long maxBytes = DefaultMaxBytes)
    {
        var bytes = await GetBytesAsync(url, timeout, progress, ct, maxBytes).ConfigureAwait(false);
        var text = bytes.AsSpan();
        if (text.StartsWith("\uFEFF"u8)) text = text[3..];
        return Encoding.UTF8.GetString(text);
    }

    /// <summary>True when <paramref name="url"/> is an absolute http or https address.</summary>
    public static bool IsFetchable(string? url)
        => Uri.TryCreate(url, UriKind.Absolute, out var address)
            && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps);

    private static async Task<byte[]> ReadBody(Stream body, long? length, string url, Uri address, long maxBytes,
        IProgress<float>? progress, CancellationToken token)
    {
        if (length is { } known)
        {
            var buffer = GC.AllocateUninitializedArray<byte>((int)known);
            var filled = 0;
            progress?.Report(0f);
            while (filled < buffer.Length)
            {
                var n = await body.ReadAsync(buffer.AsMemory(filled, Math.Min(ChunkBytes, buffer.Length - filled)), token).ConfigureAwait(false);
                if (n == 0)
                    throw new HttpFetchException(HttpFetchError.ConnectionFailed, url,
                        $"GET {Describe(address)} failed: the answer ended after {filled} of {known} bytes.");
                filled += n;
                if (filled < buffer.Length) progress?.Report((float)((double)filled / known));
            }
            // A server that sends more than it announced is cut off at the announced length by the handler.
            progress?.Report(1f);
            return buffer;
        }

        using var collected = new MemoryStream();
        var chunk = new byte[ChunkBytes];
        while (true)
        {
            var n = await body.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) break;
            if (collected.Length + n > maxBytes) throw TooLarge(url, address, maxBytes);
            collected.Write(chunk, 0, n);
        }
        progress?.Report(1f);
        return collected.ToArray();
    }

    private static async Task<long> CopyBody(Stream body, long? length, Stream destination, string url, Uri address, long maxBytes,
        IProgress<float>? progress, CancellationToken token)
    {
        var chunk = new byte[ChunkBytes];
        long copied = 0;
        if (length != null) progress?.Report(0f);
        while (true)
        {
            var n = await body.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) break;
            if (copied + n > maxBytes) throw TooLarge(url, address, maxBytes);
            try
            {
                await destination.WriteAsync(chunk.AsMemory(0, n), token).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                throw new HttpFetchException(HttpFetchError.WriteFailed, url, $"GET {Describe(address)}: the answer could not be stored: {ex.Message}", null, ex);
            }
            copied += n;
            if (length is { } announced && copied < announced) progress?.Report((float)((double)copied / announced));
        }
        if (length is { } known && copied < known)
            throw new HttpFetchException(HttpFetchError.ConnectionFailed, url, $"GET {Describe(address)} failed: the answer ended after {copied} of {known} bytes.");
        progress?.Report(1f);
        return copied;
    }

    private static Uri Validate(string url)
    {
        if (url == null || !Uri.TryCreate(url, UriKind.Absolute, out var address)
            || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            throw new HttpFetchException(HttpFetchError.InvalidAddress, url ?? "",
                $"'{Redact(url)}' is not an http or https address.");
        }
        return address;
    }

    private static HttpFetchException TooLarge(string url, Uri address, long maxBytes)
        => new(HttpFetchError.TooLarge, url, $"GET {Describe(address)} failed: the answer is larger than {maxBytes} bytes.");

    // Query strings and user names may hold keys; messages end up in logs, so they show neither.
    private static string Describe(Uri address)
        => address.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped)
            + (address.Query.Length > 1 ? "?…" : "");

    private static string Redact(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "";
        var query = url.IndexOf('?', StringComparison.Ordinal);
        return query < 0 ? url : url[..query] + "?…";
    }
}
