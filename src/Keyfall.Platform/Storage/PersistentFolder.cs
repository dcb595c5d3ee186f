using Keyfall.Platform.Hosting;

namespace Keyfall.Platform.Storage;

/// <summary>
/// The folder that holds everything the player owns (preferences, list files, downloaded audio, logs).
/// By default <c>$XDG_DATA_HOME/keyfall</c>, or <c>~/.local/share/keyfall</c> when that variable is unset,
/// empty or not absolute (as the XDG base-directory rules say). <c>--data-dir</c> and tests choose another
/// with <see cref="Use"/>, for the current runtime (see <see cref="PlatformStores"/>). The folder is created on first use. The path never ends with a separator, so
/// <c>PersistentFolder.Path + "/SongInfo"</c> names a file inside it.
/// </summary>
public static class PersistentFolder
{
    /// <summary>
    /// Full path of the folder; created when it does not exist yet. A folder that cannot be made (a file in its
    /// place, no permission) is logged once and its path still returned: each reader and writer then meets the
    /// fault in its own file operation and handles it, and the game runs without saving.
    /// </summary>
    public static string Path
    {
        get
        {
            var stores = PlatformStores.Current;
            lock (stores.folderGate)
            {
                var path = stores.chosenFolder ?? DefaultPath();
                if (stores.ensuredFolder != path)
                {
                    try
                    {
                        Directory.CreateDirectory(path);
                        stores.ensuredFolder = path;
                    }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                    {
                        if (stores.failedFolder != path) Log.Error($"The data folder '{path}' cannot be made: {ex.Message}");
                        stores.failedFolder = path;
                    }
                }
                return path;
            }
        }
    }

    /// <summary>Uses <paramref name="directory"/> from now on (relative paths are taken from the working folder).</summary>
    public static void Use(string directory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(directory);
        var stores = PlatformStores.Current;
        lock (stores.folderGate) stores.chosenFolder = Normalise(directory);
    }

    /// <summary>Goes back to the default folder.</summary>
    public static void UseDefault()
    {
        var stores = PlatformStores.Current;
        lock (stores.folderGate) stores.chosenFolder = null;
    }

    /// <summary>The folder used when none was chosen.</summary>
    public static string DefaultPath()
    {
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) || !System.IO.Path.IsPathRooted(dataHome))
            dataHome = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Normalise(System.IO.Path.Combine(dataHome, "keyfall"));
    }

    private static string Normalise(string directory)
        => System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(directory));
}
