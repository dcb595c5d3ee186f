namespace Keyfall.Platform.Hosting;

/// <summary>
/// The debug log: free-form lines to standard error and, once <see cref="OpenFile"/> was called, to a file.
/// Safe to call from any thread.
/// </summary>
public static class Log
{
    private static readonly Lock Gate = new();
    private static StreamWriter? file;

    /// <summary>Also receives every line (tests and the diagnostics screen listen here).</summary>
    public static event Action<string>? LineWritten;

    /// <summary>Appends lines to this file from now on.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
        }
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
                file?.WriteLine(line);
            }
            catch (IOException)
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
