using System.Text.Json;
using Keyfall.Platform.Net;

namespace Keyfall.Services;

/// <summary>One remote value as the SDK hands it out.</summary>
public readonly record struct RemoteValue(long LongValue);

/// <summary>What the SDK knows of its last fetch.</summary>
public sealed class RemoteConfigInfo
{
    /// <summary>UTC time of the last successful fetch; the Unix epoch before any.</summary>
    public DateTime FetchTime { get; internal set; } = DateTime.UnixEpoch;
}

/// <summary>Why a fetch of remote values failed.</summary>
public sealed class RemoteFetchException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Remote configuration: registered defaults, values fetched with one HTTP GET of a JSON object of integers,
/// made active by <see cref="ActivateAsync"/>. A value not fetched reads as its default, an unknown key as 0.
/// </summary>
public sealed class RemoteConfig
{
    /// <summary>Largest body accepted; the values fit in far less.</summary>
    public const int MaxBodyBytes = 64 * 1024;

    private readonly string? address;
    private readonly TimeSpan timeout;
    private readonly TimeProvider time;
    private readonly Lock gate = new();
    private Dictionary<string, long> defaults = new();
    private Dictionary<string, long> active = new();
    private Dictionary<string, long>? fetched;

    public RemoteConfig(string? address, TimeSpan timeout, TimeProvider time)
    {
        this.address = string.IsNullOrWhiteSpace(address) ? null : address;
        this.timeout = timeout;
        this.time = time;
    }

    public RemoteConfigInfo Info { get; } = new();

    /// <summary>Registers defaults; values are boxed integers (int or long).</summary>
    public Task SetDefaultsAsync(IDictionary<string, object> values)
    {
        var copy = new Dictionary<string, long>(values.Count);
        foreach (var (key, value) in values) copy[key] = Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
        lock (gate) defaults = copy;
        return Task.CompletedTask;
    }

    /// <summary>
    /// Asks the service for fresh values. Every call goes to the service whatever the expiry, since the game
    /// always passes zero. Fails with <see cref="RemoteFetchException"/> when no address is set, the request
    /// fails, or the body is not a JSON object of integers.
    /// </summary>
    public async Task FetchAsync(TimeSpan cacheExpiration)
    {
        _ = cacheExpiration;
        if (address == null) throw new RemoteFetchException("No remote-configuration address is set.");
        string body;
        try
        {
            body = await HttpFetcher.GetStringAsync(address, timeout, maxBytes: MaxBodyBytes).ConfigureAwait(false);
        }
        catch (HttpFetchException ex)
        {
            throw new RemoteFetchException($"Remote values not fetched ({ex.Kind}): {ex.Message}", ex);
        }
        var values = Parse(body);
        lock (gate)
        {
            fetched = values;
            Info.FetchTime = time.GetUtcNow().UtcDateTime;
        }
    }

    /// <summary>Makes the last fetched values active; true when there were any.</summary>
    public Task<bool> ActivateAsync()
    {
        lock (gate)
        {
            if (fetched == null) return Task.FromResult(false);
            active = fetched;
            fetched = null;
            return Task.FromResult(true);
        }
    }

    public RemoteValue GetValue(string key)
    {
        lock (gate)
        {
            if (active.TryGetValue(key, out var value)) return new RemoteValue(value);
            return new RemoteValue(defaults.GetValueOrDefault(key));
        }
    }

    internal static Dictionary<string, long> Parse(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new RemoteFetchException("Remote values must be a JSON object.");
            var values = new Dictionary<string, long>();
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt64(out var value))
                    throw new RemoteFetchException($"Remote value '{property.Name}' is not a 64-bit integer.");
                values[property.Name] = value;
            }
            return values;
        }
        catch (JsonException ex)
        {
            throw new RemoteFetchException($"Remote values are not valid JSON: {ex.Message}", ex);
        }
    }
}
