using System.Runtime.InteropServices;
using System.Text;

namespace Keyfall.Platform.Storage;

/// <summary>
/// Replaces a file so that a reader, or the next start after a kill or power cut, finds the old content or the
/// new one and never a torn mix: the bytes go to a temporary file in the same folder, are flushed to disk, and
/// the temporary file is renamed over the old one (an atomic step on one file system). The folder is created
/// when missing. On failure the old file is left untouched and the temporary file is removed. A kill between
/// the two steps leaves the temporary file behind: each later write into the folder removes such files that
/// are older than <see cref="STALE_AFTER"/> (a younger one may belong to a write still running elsewhere).
/// </summary>
public static partial class AtomicFile
{
    /// <summary>Age from which a temporary file of this class is taken for a leftover of a killed write.</summary>
    public static readonly TimeSpan STALE_AFTER = TimeSpan.FromHours(1);

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = TempPathFor(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        Commit(temp, path);
    }

    /// <summary>
    /// A new hidden temporary file's path beside <paramref name="path"/> (its folder is created), for a caller that
    /// writes the content itself and then calls <see cref="Commit"/>.
    /// </summary>
    public static string TempPathFor(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}{TempSuffix}");
    }

    /// <summary>
    /// Moves a complete, flushed temporary file from <see cref="TempPathFor"/> over <paramref name="path"/> and
    /// makes the rename durable; on failure the temporary file is removed. Stale leftovers in the folder go too.
    /// </summary>
    public static void Commit(string temp, string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        try
        {
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        SyncFolder(folder);
        RemoveStaleTemps(folder, TimeProvider.System);
    }

    /// <summary>
    /// Deletes the temporary files this class names (<c>.name.&lt;32 hex digits&gt;.tmp</c>) in
    /// <paramref name="folder"/> whose last write is older than <see cref="STALE_AFTER"/>; returns how many.
    /// Files of other names are never touched.
    /// </summary>
    public static int RemoveStaleTemps(string folder, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        var removed = 0;
        var cutoff = clock.GetUtcNow().UtcDateTime - STALE_AFTER;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, ".*" + TempSuffix))
            {
                if (!IsOurTempName(Path.GetFileName(file)) || File.GetLastWriteTimeUtc(file) >= cutoff) continue;
                if (TryDelete(file)) removed++;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Clearing leftovers is housekeeping; the write itself already succeeded.
        }
        return removed;
    }

    private const string TempSuffix = ".tmp";

    // "." + a name of at least one character + "." + 32 hex digits + ".tmp".
    private static bool IsOurTempName(string name)
    {
        const int hex = 32;
        if (name.Length < 1 + 1 + 1 + hex + TempSuffix.Length || name[0] != '.' || !name.EndsWith(TempSuffix, StringComparison.Ordinal)) return false;
        var id = name.AsSpan(name.Length - TempSuffix.Length - hex, hex);
        return name[name.Length - TempSuffix.Length - hex - 1] == '.' && id.IndexOfAnyExcept("0123456789abcdef") < 0;
    }

    /// <summary>Writes text as UTF-8 without a byte-order mark.</summary>
    public static void WriteAllText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));
    }

    private static bool TryDelete(string temp)
    {
        try
        {
            File.Delete(temp);
            return true;
        }
        catch (IOException)
        {
            // Nothing more can be done; the name is unique and hidden, so it never shadows a real file.
        }
        catch (UnauthorizedAccessException)
        {
        }
        return false;
    }

    // The rename is only durable once the folder's entry is on disk too; .NET offers no way to fsync a folder.
    private static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return;
        var fd = open(folder, 0 /* O_RDONLY */);
        if (fd < 0) return;
        _ = fsync(fd);
        _ = close(fd);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
