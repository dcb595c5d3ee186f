namespace Keyfall.Platform.Audio;

/// <summary>
/// The two folders audio is read from: the resource store's root (its <c>Audio/</c> folder holds shipped songs)
/// and the persistent data folder (downloaded songs).
/// </summary>
public sealed record AudioFolders(string ResourceRoot, string PersistentFolder)
{
    /// <summary>The native audio player's folder, under the resource root and under the persistent folder alike.</summary>
    public const string AudioFolderName = "Audio";

    /// <summary>The path of a file the native player is asked for; throws <see cref="AudioLoadException"/> when the
    /// name would leave its folder.</summary>
    /// <summary>The full path of a music file and its header; an error names the file as the game asked for it.</summary>
    public (string path, AudioHeader header) OpenMusic(string fileName, AudioLocation where)
    {
        var path = ResolveMusic(fileName, where);
        if (!File.Exists(path)) throw new AudioLoadException(fileName, $"file not found at {path}", fileMissing: true);
        try
        {
            return (path, AudioHeader.ReadFile(path));
        }
        catch (AudioLoadException ex)
        {
            throw new AudioLoadException(fileName, ex.Message, ex);
        }
    }

    public string ResolveMusic(string fileName, AudioLocation where) => where switch
    {
        AudioLocation.Assets => ResolveInside(Path.Combine(ResourceRoot, AudioFolderName), fileName),
        AudioLocation.PersistentData => ResolveInside(PersistentFolder, fileName),
        _ => throw new ArgumentOutOfRangeException(nameof(where)),
    };

    /// <summary>The path of a clip relative to the resource root.</summary>
    public string ResolveClip(string path) => ResolveInside(ResourceRoot, path);

    /// <summary>Joins a relative name to a folder and checks that the result stays inside it.</summary>
    public static string ResolveInside(string folder, string relative)
    {
        if (string.IsNullOrWhiteSpace(relative) || Path.IsPathRooted(relative) || relative.Contains('\0'))
            throw new AudioLoadException(relative, "not a relative file name");
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal))
            throw new AudioLoadException(relative, $"the path leaves its folder {root}");
        return full;
    }
}
