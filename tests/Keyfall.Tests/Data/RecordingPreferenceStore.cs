/*
 * Wraps a MemoryPreferenceStore so that a test can assert on the exact sequence of writes. Each
 * set or delete first adds a line to Writes and then goes on to the inner store, so later reads
 * see its effect, while reads pass straight through and leave no line.
 */
using Keyfall.Platform.Storage;

namespace Keyfall.Tests.Data;

/// <summary>A memory store that remembers every write, to show which operations write and which do not.</summary>
internal sealed class RecordingPreferenceStore : IPreferenceStore
{
    private readonly MemoryPreferenceStore inner = new();

    /// <summary>
    /// Lines stand in call order, and setting a key to the value it already holds still adds one.
    /// </summary>
    public List<string> Writes { get; } = new();

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

    public void SetInt(string key, int value)
    {
        Writes.Add($"{key}={value}");
        inner.SetInt(key, value);
    }

    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

    public void SetString(string key, string value)
    {
        Writes.Add($"{key}={value}");
        inner.SetString(key, value);
    }

    public float GetFloat(string key, float defaultValue = 0) => inner.GetFloat(key, defaultValue);

    public void SetFloat(string key, float value)
    {
        // The number is formatted with the current culture, so its decimal sign follows the
        // process settings.
        Writes.Add($"{key}={value}");
        inner.SetFloat(key, value);
    }

    public bool HasKey(string key) => inner.HasKey(key);

    public void DeleteKey(string key)
    {
        Writes.Add($"-{key}");
        inner.DeleteKey(key);
    }

    public void DeleteAll()
    {
        Writes.Add("-*");
        inner.DeleteAll();
    }
}
