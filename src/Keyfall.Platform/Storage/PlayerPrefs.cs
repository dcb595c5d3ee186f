using Keyfall.Platform.Hosting;

namespace Keyfall.Platform.Storage;

/// <summary>
/// The current runtime's preference store (see <see cref="PlatformStores"/>), as game code reads it. Start-up
/// installs the store with <see cref="Use"/>; tests install a <see cref="MemoryPreferenceStore"/> or a store on a
/// temporary file.
/// </summary>
public static class PlayerPrefs
{
    /// <summary>The installed store; throws when none was installed, so a missing set-up fails loudly instead of losing writes.</summary>
    public static IPreferenceStore Store => PlatformStores.Current.preferences ?? throw new InvalidOperationException(
        "No preference store is installed: call PlayerPrefs.Use(store) at start-up (a SqlitePreferenceStore in the persistent folder, or a MemoryPreferenceStore in tests).");

    /// <summary>True once a store was installed.</summary>
    public static bool HasStore => PlatformStores.Current.preferences != null;

    /// <summary>Installs the store every later call goes to; returns the one it replaces (not disposed).</summary>
    public static IPreferenceStore? Use(IPreferenceStore? preferenceStore)
    {
        var stores = PlatformStores.Current;
        var previous = stores.preferences;
        stores.preferences = preferenceStore;
        return previous;
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Every write is committed when it returns, so there is nothing left to flush; kept for callers that save explicitly.</summary>
    public static void Save() => _ = Store;
}
