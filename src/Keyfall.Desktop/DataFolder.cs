namespace Keyfall.Desktop;

/// <summary>
/// The persistent folder: <c>--data-dir</c>, else <c>$XDG_DATA_HOME/keyfall</c>, else <c>~/.local/share/keyfall</c>.
/// </summary>
internal static class DataFolder
{
    public static string Resolve(string? dataDir)
    {
        if (!string.IsNullOrEmpty(dataDir)) return Path.GetFullPath(dataDir);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // XDG says a relative value is to be ignored.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "keyfall");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "keyfall");
    }
}
