using System.Text;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Rendering;

namespace Keyfall.Platform.Storage;

/// <summary>
/// Texts and pictures shipped with the game, by path relative to <see cref="Root"/> and without extension
/// ("Data/SongData", "Mp3_Json/12", "Images/V2/Note/ShortNote-1"). Paths use '/' and are checked to stay
/// inside the root. Texts are read as UTF-8 (a byte-order mark is dropped). Pictures are PNGs loaded through
/// the graphics back-end installed with <see cref="UseGraphics"/>, on the main thread, once per path. Root, back-end
/// and cache are the current runtime's (see <see cref="PlatformStores"/>).
/// </summary>
public static class ResourceStore
{
    /// <summary>Extensions a text resource may have, in the order they are looked for.</summary>
    public static readonly IReadOnlyList<string> TextExtensions = [".json", ".csv", ".txt", ".bytes"];

    /// <summary>Extensions a picture resource may have.</summary>
    public static readonly IReadOnlyList<string> PictureExtensions = [".png"];

    /// <summary>The resource folder: <c>Assets/Resources</c> next to the running binaries unless <see cref="UseRoot"/> chose another.</summary>
    public static string Root
    {
        get
        {
            var stores = PlatformStores.Current;
            lock (stores.resourceGate) return stores.resourceRoot ??= DefaultRoot();
        }
    }

    /// <summary>The folder used when none was chosen.</summary>
    public static string DefaultRoot() => Path.Combine(AppContext.BaseDirectory, "Assets", "Resources");

    /// <summary>Reads resources from <paramref name="directory"/> from now on; forgets the pictures cached so far.</summary>
    public static void UseRoot(string directory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(directory);
        var stores = PlatformStores.Current;
        lock (stores.resourceGate)
        {
            stores.resourceRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(directory));
            stores.sprites.Clear();
        }
    }

    /// <summary>Installs the back-end that turns picture files into textures; forgets the pictures cached so far.</summary>
    public static void UseGraphics(IGraphics? backEnd)
    {
        var stores = PlatformStores.Current;
        lock (stores.resourceGate)
        {
            stores.graphics = backEnd;
            stores.sprites.Clear();
        }
    }

    /// <summary>The text of the resource at <paramref name="pathWithoutExtension"/>; throws <see cref="ResourceNotFoundException"/> when there is none.</summary>
    public static string LoadText(string pathWithoutExtension)
        => TryLoadText(pathWithoutExtension, out var text)
            ? text
            : throw new ResourceNotFoundException(pathWithoutExtension, Root, "text");

    /// <summary>Reads a text resource; false when there is none. A file that exists but cannot be read still throws.</summary>
    public static bool TryLoadText(string path, out string text)
    {
        var file = FindWithExtensions(path, TextExtensions);
        if (file == null)
        {
            text = "";
            return false;
        }
        text = DecodeText(File.ReadAllBytes(file));
        return true;
    }

    /// <summary>True when a resource of any extension exists at the path.</summary>
    public static bool Exists(string path) => FindFile(path) != null;

    /// <summary>
    /// The full path of the resource at <paramref name="pathWithoutExtension"/>, whatever its extension (text
    /// extensions first, then pictures, then any other in ordinal order), or null. A path that names a file
    /// with its extension is found too.
    /// </summary>
    public static string? FindFile(string pathWithoutExtension)
    {
        var known = FindWithExtensions(pathWithoutExtension, TextExtensions) ?? FindWithExtensions(pathWithoutExtension, PictureExtensions);
        if (known != null) return known;
        var full = Resolve(pathWithoutExtension);
        if (File.Exists(full)) return full;
        var folder = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(folder)) return null;
        var name = Path.GetFileName(full);
        string? best = null;
        foreach (var candidate in Directory.EnumerateFiles(folder))
        {
            if (!string.Equals(Path.GetFileNameWithoutExtension(candidate), name, StringComparison.Ordinal)) continue;
            if (best == null || string.CompareOrdinal(candidate, best) < 0) best = candidate;
        }
        return best;
    }

    /// <summary>
    /// The picture at <paramref name="pathWithoutExtension"/> as a sprite of the whole texture, named after the
    /// file ("Images/Songs/12" gives "12"). Loaded once and cached. Throws <see cref="ResourceNotFoundException"/>
    /// when missing and <see cref="IOException"/> naming the file when it cannot be read.
    /// </summary>
    public static Sprite LoadSprite(string pathWithoutExtension)
        => TryLoadSprite(pathWithoutExtension)
            ?? throw new ResourceNotFoundException(pathWithoutExtension, Root, "picture");

    /// <summary>Like <see cref="LoadSprite"/>, but null when no picture exists at the path; an unreadable picture still throws.</summary>
    public static Sprite? TryLoadSprite(string pathWithoutExtension)
    {
        var key = pathWithoutExtension ?? throw new ArgumentNullException(nameof(pathWithoutExtension));
        var stores = PlatformStores.Current;
        IGraphics? graphics;
        lock (stores.resourceGate)
        {
            if (stores.sprites.TryGetValue(key, out var cached)) return cached;
            graphics = stores.graphics;
        }
        var file = FindWithExtensions(pathWithoutExtension, PictureExtensions);
        if (file == null) return null;
        var backEnd = graphics ?? throw new InvalidOperationException(
            $"Cannot load picture '{pathWithoutExtension}': no graphics back-end is installed (ResourceStore.UseGraphics).");
        Texture texture;
        try
        {
            texture = backEnd.LoadTexture(file);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            throw new IOException($"Picture resource '{pathWithoutExtension}' ({file}) cannot be read: {ex.Message}", ex);
        }
        var sprite = Sprite.Create(texture, Path.GetFileNameWithoutExtension(file));
        lock (stores.resourceGate)
        {
            // Another caller may have loaded it meanwhile; keep the first so every holder shares one sprite.
            if (stores.sprites.TryGetValue(key, out var raced))
            {
                backEnd.UnloadTexture(texture);
                return raced;
            }
            stores.sprites[key] = sprite;
        }
        return sprite;
    }

    /// <summary>The full path of a resource path inside the root; throws <see cref="ArgumentException"/> when it would leave it.</summary>
    public static string Resolve(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return SafePath.Combine(Root, path);
    }

    /// <summary>Text from bytes as the store decodes it: UTF-8, byte-order mark dropped.</summary>
    internal static string DecodeText(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        return Encoding.UTF8.GetString(bytes);
    }

    private static string? FindWithExtensions(string pathWithoutExtension, IReadOnlyList<string> extensions)
    {
        var full = Resolve(pathWithoutExtension);
        foreach (var extension in extensions)
        {
            if (File.Exists(full + extension)) return full + extension;
        }
        // A path given with its extension ("Data/SongData.csv") names the file itself.
        return extensions.Contains(Path.GetExtension(full), StringComparer.OrdinalIgnoreCase) && File.Exists(full) ? full : null;
    }
}
