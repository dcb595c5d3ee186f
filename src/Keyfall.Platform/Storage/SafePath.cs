namespace Keyfall.Platform.Storage;

/// <summary>Joins a folder with a name that comes from outside (an id, a resource path) without letting it leave the folder.</summary>
public static class SafePath
{
    /// <summary>
    /// The full path of <paramref name="relativeName"/> inside <paramref name="folder"/>. Throws
    /// <see cref="ArgumentException"/> when the name is empty, rooted, holds a NUL, or resolves outside the folder
    /// or to the folder itself (through "..", for example). "a/../b" is fine: it stays inside.
    /// Symbolic links are not resolved.
    /// </summary>
    public static string Combine(string folder, string relativeName)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(relativeName);
        if (relativeName.Length == 0 || relativeName.Contains('\0') || Path.IsPathRooted(relativeName))
            throw Refused(folder, relativeName);

        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var full = Path.GetFullPath(Path.Combine(root, relativeName));
        var prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal) || full.Length == prefix.Length)
            throw Refused(folder, relativeName);
        return full;
    }

    /// <summary>Like <see cref="Combine"/>, without throwing.</summary>
    public static bool TryCombine(string folder, string relativeName, out string fullPath)
    {
        try
        {
            fullPath = Combine(folder, relativeName);
            return true;
        }
        catch (ArgumentException)
        {
            fullPath = "";
            return false;
        }
    }

    private static ArgumentException Refused(string folder, string relativeName)
        => new($"'{relativeName.Replace("\0", "\\0", StringComparison.Ordinal)}' is not a name inside '{folder}'.", nameof(relativeName));
}
