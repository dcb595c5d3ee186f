using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Storage;

namespace Keyfall.Services;

/// <summary>
/// <c>notifications.json</c> in the persistent folder: the channels and the scheduled reminders. The game and the
/// delivery command change it from two processes, so every change is a read-change-write under a lock file, and
/// every write replaces the file atomically.
/// </summary>
internal static class NotificationStore
{
    public const string FileName = "notifications.json";

    // Long enough to outlast the other process's own read-change-write, short enough never to hang a start.
    private static readonly TimeSpan LockPatience = TimeSpan.FromSeconds(5);

    internal static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        RespectNullableAnnotations = true,
    };

    public static string FilePath => Path.Combine(PersistentFolder.Path, FileName);

    /// <summary>
    /// The schedule as stored; a missing file is an empty schedule. An unreadable one is moved aside with a
    /// timestamp and a log line, and the schedule starts empty.
    /// </summary>
    public static NotificationSchedule Read(TimeProvider clock)
    {
        using var held = Lock();
        return ReadUnlocked(FilePath, clock);
    }

    /// <summary>Reads, changes and writes the schedule as one step no other process can split.</summary>
    public static NotificationSchedule Update(TimeProvider clock, Func<NotificationSchedule, NotificationSchedule> change)
    {
        using var held = Lock();
        var path = FilePath;
        var changed = change(ReadUnlocked(path, clock));
        AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(changed, Json));
        return changed;
    }

    /// <summary>Parses a stored schedule; throws <see cref="InvalidDataException"/> when it is not one.</summary>
    public static NotificationSchedule Parse(byte[] content)
    {
        NotificationSchedule? schedule;
        try
        {
            schedule = JsonSerializer.Deserialize<NotificationSchedule>(content, Json);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException(ex.Message, ex);
        }
        if (schedule == null || schedule.channels.Contains(null!) || schedule.notifications.Contains(null!)
            || schedule.notifications.Any(n => n.notification == null))
            throw new InvalidDataException("The file holds no channel and reminder lists.");
        return schedule;
    }

    private static NotificationSchedule ReadUnlocked(string path, TimeProvider clock)
    {
        byte[] content;
        try
        {
            content = File.ReadAllBytes(path);
        }
        catch (FileNotFoundException)
        {
            return new NotificationSchedule();
        }
        catch (DirectoryNotFoundException)
        {
            return new NotificationSchedule();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return StartAnew(path, clock, ex.Message);
        }
        try
        {
            return Parse(content);
        }
        catch (InvalidDataException ex)
        {
            return StartAnew(path, clock, ex.Message);
        }
    }

    // When even the move fails, the failure goes to the caller: nothing would be written either.
    private static NotificationSchedule StartAnew(string path, TimeProvider clock, string reason)
    {
        var aside = MoveAside(path, clock);
        Log.Warn($"The reminder schedule '{path}' was unreadable ({reason}); moved to '{aside}', starting anew.");
        return new NotificationSchedule();
    }

    private static string MoveAside(string path, TimeProvider clock)
    {
        var stamp = clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
        File.Move(path, target);
        return target;
    }

    // An advisory lock the other process honours (FileShare.None takes an exclusive flock on Linux).
    private static FileStream Lock()
    {
        var path = Path.Combine(PersistentFolder.Path, "." + FileName + ".lock");
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (waited.Elapsed < LockPatience && File.Exists(path))
            {
                // The reminder process holds the lock for a few milliseconds; the wait is bounded by LockPatience.
#pragma warning disable RS0030
                Thread.Sleep(10);
#pragma warning restore RS0030
            }
        }
    }
}
