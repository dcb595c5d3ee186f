using System.Runtime.InteropServices;

namespace Keyfall.Platform.Storage;

/// <summary>
/// A file of records (lines) that several processes may append to at once, such as the debug log or the
/// analytics events. Each record goes out in one <c>write</c> on a descriptor opened with <c>O_APPEND</c>, so
/// the kernel places it at the end of the file as it is then: two games on one folder never overwrite each
/// other's lines, as seeking to the end and then writing did. A file that reaches its size limit is renamed to
/// <c>name.1</c> (older ones to <c>.2</c>, <c>.3</c>, the oldest dropped) under a lock on its folder.
/// A record cut short by a full disk is closed off with a line break before the next one, so only the cut
/// record is lost; <see cref="CutUnfinishedLastLine"/> removes such a record at start.
/// </summary>
public sealed partial class AppendOnlyFile
{
    private readonly Lock gate = new();
    private bool lastRecordCut;

    /// <param name="path">The file; its folder is created when missing.</param>
    /// <param name="rotateAtBytes">Size from which the file is renamed aside before the next record.</param>
    /// <param name="keepOld">Renamed files kept (<c>.1</c> is the newest).</param>
    public AppendOnlyFile(string path, long rotateAtBytes, int keepOld = 3)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(rotateAtBytes);
        ArgumentOutOfRangeException.ThrowIfNegative(keepOld);
        Path = System.IO.Path.GetFullPath(path);
        RotateAtBytes = rotateAtBytes;
        KeepOld = keepOld;
    }

    public string Path { get; }

    public long RotateAtBytes { get; }

    public int KeepOld { get; }

    /// <summary>
    /// Appends one record (its line break included) in one write. Throws <see cref="IOException"/> when the
    /// record could not be written whole (a full disk, a read-only folder).
    /// </summary>
    public void Append(ReadOnlySpan<byte> record)
    {
        if (record.IsEmpty) return;
        lock (gate)
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            RotateIfFull(record.Length);
            var fd = OpenForAppend(Path);
            try
            {
                if (lastRecordCut)
                {
                    WriteAll(fd, "\n"u8);
                    lastRecordCut = false;
                }
                var written = WriteAll(fd, record);
                if (written < record.Length)
                {
                    lastRecordCut = written > 0;
                    throw new IOException($"Only {written} of {record.Length} bytes could be appended to '{Path}': {Marshal.GetLastPInvokeErrorMessage()}");
                }
            }
            finally
            {
                _ = close(fd);
            }
        }
    }

    /// <summary>
    /// Removes a last line that has no line break (a record a kill or a full disk cut short), so the next record
    /// starts a line of its own. Returns the bytes removed (0 when the file ends cleanly or does not exist).
    /// </summary>
    public long CutUnfinishedLastLine()
    {
        lock (gate)
        {
            if (!File.Exists(Path)) return 0;
            using var folderLock = FolderLock.Take(System.IO.Path.GetDirectoryName(Path)!);
            using var file = new FileStream(Path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            var length = file.Length;
            if (length == 0) return 0;
            var chunk = new byte[Math.Min(length, 64 * 1024)];
            var end = length;
            while (end > 0)
            {
                var start = Math.Max(0, end - chunk.Length);
                var count = (int)(end - start);
                file.Position = start;
                file.ReadExactly(chunk, 0, count);
                var lastBreak = chunk.AsSpan(0, count).LastIndexOf((byte)'\n');
                if (lastBreak >= 0)
                {
                    var keep = start + lastBreak + 1;
                    if (keep == length) return 0;
                    file.SetLength(keep);
                    return length - keep;
                }
                end = start;
            }
            file.SetLength(0);
            return length;
        }
    }

    private void RotateIfFull(int incoming)
    {
        if (!Full(incoming)) return;
        using var folderLock = FolderLock.Take(System.IO.Path.GetDirectoryName(Path)!);
        // Another process may have rotated while this one waited for the lock.
        if (!Full(incoming)) return;
        if (KeepOld == 0)
        {
            File.Delete(Path);
            return;
        }
        File.Delete(Old(KeepOld));
        for (var n = KeepOld - 1; n >= 1; n--)
        {
            if (File.Exists(Old(n))) File.Move(Old(n), Old(n + 1), overwrite: true);
        }
        File.Move(Path, Old(1), overwrite: true);
    }

    private bool Full(int incoming)
    {
        var info = new FileInfo(Path);
        // A file never rotates away empty: one record larger than the limit still gets written.
        return info.Exists && info.Length > 0 && info.Length + incoming > RotateAtBytes;
    }

    private string Old(int n) => $"{Path}.{n}";

    private static int OpenForAppend(string path)
    {
        // The flags under open(2)'s own names.
#pragma warning disable IDE1006
        const int O_WRONLY = 0x1, O_CREAT = 0x40, O_APPEND = 0x400, O_CLOEXEC = 0x80000;
#pragma warning restore IDE1006
        var fd = open(path, O_WRONLY | O_CREAT | O_APPEND | O_CLOEXEC, 0x1A4 /* 0644 */);
        if (fd < 0) throw new IOException($"Cannot open '{path}' for appending: {Marshal.GetLastPInvokeErrorMessage()}");
        return fd;
    }

    private static unsafe int WriteAll(int fd, ReadOnlySpan<byte> bytes)
    {
        var done = 0;
        fixed (byte* start = bytes)
        {
            while (done < bytes.Length)
            {
                var n = write(fd, start + done, bytes.Length - done);
                if (n < 0 && Marshal.GetLastPInvokeError() == 4 /* EINTR */) continue;
                if (n <= 0) break;
                done += (int)n;
            }
        }
        return done;
    }

    /// <summary>An exclusive lock on a folder, shared by every process that rotates or trims files in it.</summary>
    private readonly struct FolderLock : IDisposable
    {
        private readonly int fd;

        private FolderLock(int fd) => this.fd = fd;

        public static FolderLock Take(string folder)
        {
            var fd = open(folder, 0x10000 /* O_RDONLY | O_DIRECTORY */ | 0x80000 /* O_CLOEXEC */, 0);
            if (fd < 0) return new FolderLock(-1);
            while (flock(fd, 2 /* LOCK_EX */) != 0 && Marshal.GetLastPInvokeError() == 4 /* EINTR */)
            {
            }
            return new FolderLock(fd);
        }

        public void Dispose()
        {
            if (fd >= 0) _ = close(fd);
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags, int mode);

    [LibraryImport("libc", SetLastError = true)]
    private static unsafe partial nint write(int fd, byte* buffer, nint count);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int flock(int fd, int operation);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
