using System.Globalization;
using Keyfall.Platform.Hosting;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Keyfall.Platform.Storage;

// Opening: the folder, the file, its shape, and what to do when any of them fails.
public sealed partial class SqlitePreferenceStore
{
    // SQLite result codes that mean the file itself is damaged or foreign (SQLITE_CORRUPT, SQLITE_NOTADB).
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private void Open(TimeProvider clock, Action<SqliteConnection>? afterOpen)
    {
        var folder = Path.GetDirectoryName(DatabasePath)!;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            GoInMemory(PreferenceStoreFaultKind.FolderNotWritable,
                $"The data folder '{folder}' cannot be made ({ex.Message}); preferences are kept in memory and not saved.");
            return;
        }
        if (Directory.Exists(DatabasePath))
        {
            GoInMemory(PreferenceStoreFaultKind.NotAFile, $"'{DatabasePath}' is a folder, not a file; preferences are kept in memory and not saved.");
            return;
        }
        try
        {
            if (File.Exists(DatabasePath) && new FileInfo(DatabasePath).Length == 0)
            {
                // SQLite would take an empty file for a new database and start over without a word.
                RecoveredCorruptFile = MoveAside(clock);
                Log.Warn($"Preference store '{DatabasePath}' was an empty file (0 bytes); it was moved to '{RecoveredCorruptFile}' and a new store was started.");
            }
            connection = OpenOrRecover(clock);
            var db = connection.Handle!;
            if (raw.sqlite3_db_readonly(db, "main") == 1)
            {
                GoInMemory(PreferenceStoreFaultKind.ReadOnly, $"'{DatabasePath}' is read-only; preferences are kept in memory and not saved.");
                return;
            }
            afterOpen?.Invoke(connection);
            Check(db, raw.sqlite3_prepare_v2(db, "INSERT INTO prefs(key, value) VALUES (?1, ?2) ON CONFLICT(key) DO UPDATE SET value = excluded.value", out upsert));
            Check(db, raw.sqlite3_prepare_v2(db, "DELETE FROM prefs WHERE key = ?1", out delete));
            // Writes never wait inside SQLite; a busy file is retried off the caller's thread.
            raw.sqlite3_busy_timeout(db, 0);
        }
        catch (SqliteException ex)
        {
            var kind = Classify(ex.SqliteErrorCode);
            if (kind == PreferenceStoreFaultKind.Other && IsFull(folder)) kind = PreferenceStoreFaultKind.NoSpace;
            GoInMemory(kind, $"'{DatabasePath}' cannot be opened ({Cause(kind)}: {ex.Message}); preferences are kept in memory and not saved.");
            ReadWhatCanBeRead();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            GoInMemory(PreferenceStoreFaultKind.Other, $"'{DatabasePath}' cannot be opened ({ex.Message}); preferences are kept in memory and not saved.");
        }
    }

    private SqliteConnection OpenOrRecover(TimeProvider clock)
    {
        try
        {
            return OpenAndLoad(SqliteOpenMode.ReadWriteCreate);
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            RecoveredCorruptFile = MoveAside(clock);
            Log.Warn($"Preference store '{DatabasePath}' could not be read ({ex.Message}); it was moved to '{RecoveredCorruptFile}' and a new store was started.");
            values.Clear();
            return OpenAndLoad(SqliteOpenMode.ReadWriteCreate);
        }
    }

    // A file the store cannot open for writing may still be readable: its values at least show.
    private void ReadWhatCanBeRead()
    {
        if (!File.Exists(DatabasePath)) return;
        try
        {
            using var readOnly = OpenAndLoad(SqliteOpenMode.ReadOnly);
        }
        catch (SqliteException)
        {
            values.Clear();
        }
    }

    private SqliteConnection OpenAndLoad(SqliteOpenMode mode)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            // Read-only, the file is taken as it is: no journal or lock file is needed beside it (the folder
            // may be full or read-only too).
            DataSource = mode == SqliteOpenMode.ReadOnly ? new Uri(DatabasePath).AbsoluteUri + "?immutable=1" : DatabasePath,
            Mode = mode,
            // Without pooling, Dispose really closes the file, so it can be moved or reopened at once.
            Pooling = false,
            // A lock another program holds is waited for this long at open, before the frame loop runs.
            DefaultTimeout = (int)LOCK_PATIENCE.TotalSeconds,
        };
        var opened = new SqliteConnection(builder.ToString());
        try
        {
            opened.Open();
            // Checked before anything is written, so a file moved aside keeps every byte it had.
            using (var check = opened.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                var verdict = check.ExecuteScalar() as string;
                if (verdict != "ok")
                    throw new SqliteException($"quick_check reported: {verdict}", SqliteCorrupt);
            }
            var hasTable = CheckShape(opened);
            if (mode != SqliteOpenMode.ReadOnly)
            {
                Execute(opened, "PRAGMA journal_mode = WAL");
                Execute(opened, "PRAGMA synchronous = FULL");
            }
            if (!hasTable)
            {
                if (mode == SqliteOpenMode.ReadOnly) return opened;
                Execute(opened, "CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID");
            }
            using var read = opened.CreateCommand();
            read.CommandText = "SELECT key, value FROM prefs";
            using var reader = read.ExecuteReader();
            while (reader.Read())
            {
                // A NULL value, or a NULL key, reads as absent.
                if (reader.IsDBNull(0) || reader.IsDBNull(1)) continue;
                var key = reader.GetString(0);
                object? value = reader.GetFieldType(1) switch
                {
                    var t when t == typeof(long) => ToInt(reader.GetInt64(1)),
                    var t when t == typeof(double) => (float)reader.GetDouble(1),
                    var t when t == typeof(string) => reader.GetString(1),
                    _ => null,
                };
                // A value of a type this store never writes (a blob) reads as absent.
                if (value != null) values[key] = value;
            }
            return opened;
        }
        catch
        {
            opened.Dispose();
            throw;
        }
    }

    /// <summary>
    /// True when the prefs table exists as this store makes it (a text key that is the primary key, and a value);
    /// false when there is none yet. A table of another shape counts as a damaged file.
    /// </summary>
    private static bool CheckShape(SqliteConnection on)
    {
        using var info = on.CreateCommand();
        info.CommandText = "PRAGMA table_info(prefs)";
        using var columns = info.ExecuteReader();
        var shape = new List<string>();
        while (columns.Read())
            shape.Add(string.Create(CultureInfo.InvariantCulture, $"{columns.GetString(1)}:{columns.GetInt64(5)}"));
        if (shape.Count == 0) return false;
        if (shape.Count == 2 && shape.Contains("key:1") && shape.Contains("value:0")) return true;
        throw new SqliteException($"the prefs table has the columns ({string.Join(", ", shape)}), not (key, value) with key as primary key", SqliteCorrupt);
    }

    // SQLite reports a disk that fills while it makes its journal files as an I/O error.
    private static bool IsFull(string folder)
    {
        try
        {
            return new DriveInfo(folder).AvailableFreeSpace < 64 * 1024;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    private static object? ToInt(long stored) => stored is >= int.MinValue and <= int.MaxValue ? (int)stored : null;

    private static void Execute(SqliteConnection on, string sql)
    {
        using var command = on.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static void Check(sqlite3 db, int rc)
    {
        if (rc != raw.SQLITE_OK) throw new SqliteException(raw.sqlite3_errmsg(db).utf8_to_string(), rc);
    }

    private string MoveAside(TimeProvider clock)
    {
        var stamp = clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{DatabasePath}.corrupt-{stamp}";
        for (var n = 2; File.Exists(target); n++) target = $"{DatabasePath}.corrupt-{stamp}-{n}";
        File.Move(DatabasePath, target);
        // The journal files belong to the damaged database; they move with it so the new store starts clean.
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(DatabasePath + suffix)) File.Move(DatabasePath + suffix, target + suffix, overwrite: true);
        }
        return target;
    }
}
