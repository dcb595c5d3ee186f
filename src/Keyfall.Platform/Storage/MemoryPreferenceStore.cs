/*
 * Holds preferences in one dictionary guarded by one lock; typed reads and writes go through Get
 * and Set, which check the key before locking.
 */
namespace Keyfall.Platform.Storage;

/// <summary>A preference store that lives only in memory, for tests and tools. Safe to use from any thread.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Lock gate = new();
    /// <summary>
    /// Boxed values keep their own type, which Get tests on reading.
    /// </summary>
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);

    public void SetInt(string key, int value) => Set(key, value);

    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    /// <summary>
    /// A stored null would make HasKey true while GetString still returned its default, so null is
    /// refused.
    /// </summary>
    public void SetString(string key, string value) => Set(key, value ?? throw new ArgumentNullException(nameof(value)));

    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);

    public void SetFloat(string key, float value) => Set(key, value);

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) values.Remove(key);
    }

    public void DeleteAll()
    {
        lock (gate) values.Clear();
    }

    private T Get<T>(string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        // The type test comes after the lookup: after SetInt("a", 1), GetFloat("a", 2f) finds an
        // int and returns 2.
        lock (gate) return values.TryGetValue(key, out var v) && v is T typed ? typed : defaultValue;
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Replaces the old value whatever its type, so a key holds one type at a time.
        lock (gate) values[key] = value;
    }
}
