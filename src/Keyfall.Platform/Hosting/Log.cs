using Keyfall.Platform.Storage;

namespace Keyfall.Platform.Hosting;

/// <summary>
/// The debug log: free-form lines to standard error and, once <see cref="OpenFile"/> was called, to a file.
/// Each line is one append of its own, so games sharing a folder keep every line; the file is rotated at
/// <see cref="ROTATE_AT_BYTES"/>, keeping three old files. Safe to call from any thread.
/// </summary>
public static class Log
{
    /// <summary>Size from which the log file is renamed to <c>.1</c> (three old files are kept).</summary>
    public const long ROTATE_AT_BYTES = 1024 * 1024;

    private static readonly Lock Gate = new();
    private static AppendOnlyFile? file;

    /// <summary>Also receives every line (tests and the diagnostics screen listen here).</summary>
    public static event Action<string>? LineWritten;

    /// <summary>
    /// Appends lines to this file from now on. A last line an earlier run left unfinished (killed or out of
    /// space mid-line) is cut off first and counted in the log.
    /// </summary>
    /// <exception cref="IOException">The file or its folder cannot be made or trimmed.</exception>
    public static void OpenFile(string path)
    {
        var opened = new AppendOnlyFile(path, ROTATE_AT_BYTES);
        Directory.CreateDirectory(Path.GetDirectoryName(opened.Path)!);
        var cut = opened.CutUnfinishedLastLine();
        lock (Gate) file = opened;
        if (cut > 0) Warn($"'{opened.Path}' ended in an unfinished line of {cut} bytes from an earlier run; it was cut off.");
    }

    public static void CloseFile()
    {
        lock (Gate) file = null;
    }

    /// <summary>Collects every line written from now until disposed, from any thread (tests read what was logged).</summary>
    public static LogCapture Capture() => new();

    public static void Info(string message) => Write("info", message);

    public static void Warn(string message) => Write("warn", message);

    public static void Error(string message) => Write("error", message);

    private static void Write(string level, string message)
    {
        var line = $"[{level}] {message}";
        lock (Gate)
        {
            Console.Error.WriteLine(line);
            try
            {
                file?.Append(System.Text.Encoding.UTF8.GetBytes(line + "\n"));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A full disk must not stop the game; standard error still has the line.
            }
        }
        LineWritten?.Invoke(line);
    }
}

/// <summary>Lines written to the log while it is open; safe against writers on other threads.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<string> lines = new();

    internal LogCapture() => Log.LineWritten += Add;

    /// <summary>A copy of the lines so far.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines) return lines.ToArray();
        }
    }

    public void Dispose() => Log.LineWritten -= Add;

    private void Add(string line)
    {
        lock (lines) lines.Add(line);
    }
}
