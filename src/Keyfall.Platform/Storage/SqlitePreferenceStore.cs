using System.Globalization;
using Keyfall.Platform.Hosting;
using Microsoft.Data.Sqlite;

namespace Keyfall.Platform.Storage;

/// <summary>
/// The preference store in one SQLite file: table <c>prefs(key TEXT PRIMARY KEY, value)</c>, where the value's
/// SQLite type (INTEGER, REAL, TEXT) is the preference's type. WAL journal with synchronous FULL and one
/// autocommit statement per write, so every write is on disk when the call returns and survives the process
/// being killed. Reads come from a copy in memory loaded at open. A file that is not a readable database is
/// moved aside as <c>&lt;name&gt;.corrupt-&lt;yyyyMMdd-HHmmss&gt;</c> and a new one is started. Safe to use from any thread.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    // SQLite result codes that mean the file itself is damaged or foreign (SQLITE_CORRUPT, SQLITE_NOTADB).
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly Lock gate = new();
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly SqliteConnection connection;
    private readonly SqliteCommand upsert;
    private readonly SqliteParameter upsertKey;
    private readonly SqliteParameter upsertValue;
    private readonly SqliteCommand delete;
    private readonly SqliteParameter deleteKey;
    private bool disposed;

    /// <summary>Opens or creates the store; the folder is created when missing.</summary>
    /// <param name="databasePath">The SQLite file.</param>
    /// <param name="timeProvider">Clock for the name of a moved-aside corrupt file; the system clock by default.</param>
    public SqlitePreferenceStore(string databasePath, TimeProvider? timeProvider = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(databasePath);
        DatabasePath = Path.GetFullPath(databasePath);
        Directory.CreateDirectory(Path.GetDirectoryName(DatabasePath)!);

        connection = OpenOrRecover(timeProvider ?? TimeProvider.System);

        upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO prefs(key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        upsertValue = upsert.Parameters.Add("$value", SqliteType.Text);
        upsert.Prepare();

        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        deleteKey = delete.Parameters.Add("$key", SqliteType.Text);
        delete.Prepare();
    }

    /// <summary>Full path of the database file.</summary>
    public string DatabasePath { get; }

    /// <summary>Where a corrupt file found at open was moved, or null when the file was sound.</summary>
    public string? RecoveredCorruptFile { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);

    public void SetInt(string key, int value) => Set(key, value, SqliteType.Integer);

    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    public void SetString(string key, string value)
        => Set(key, value ?? throw new ArgumentNullException(nameof(value)), SqliteType.Text);

    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);

    public void SetFloat(string key, float value) => Set(key, value, SqliteType.Real);

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            return values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            deleteKey.Value = key;
            delete.ExecuteNonQuery();
            values.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            ThrowIfDisposed();
            using var command = connection.CreateCommand();
            command.CommandText = "DELETE FROM prefs";
            command.ExecuteNonQuery();
            values.Clear();
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            upsert.Dispose();
            delete.Dispose();
            connection.Dispose();
        }
    }

    private T Get<T>(string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            return values.TryGetValue(key, out var v) && v is T typed ? typed : defaultValue;
        }
    }

    private void Set(string key, object value, SqliteType type)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            upsertKey.Value = key;
            upsertValue.SqliteType = type;
            // A float is stored as the double that holds it exactly, so it reads back bit for bit.
            upsertValue.Value = value is float f ? (double)f : value;
            upsert.ExecuteNonQuery();
            values[key] = value;
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    private SqliteConnection OpenOrRecover(TimeProvider clock)
    {
        try
        {
            return OpenAndLoad();
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            RecoveredCorruptFile = MoveAside(clock);
            Log.Warn($"Preference store '{DatabasePath}' could not be read ({ex.Message}); it was moved to '{RecoveredCorruptFile}' and a new store was started.");
            values.Clear();
            return OpenAndLoad();
        }
    }

    private SqliteConnection OpenAndLoad()
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Without pooling, Dispose really closes the file, so it can be moved or reopened at once.
            Pooling = false,
        };
        var opened = new SqliteConnection(builder.ToString());
        try
        {
            opened.Open();
            Execute(opened, "PRAGMA journal_mode = WAL");
            Execute(opened, "PRAGMA synchronous = FULL");
            using (var check = opened.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                var verdict = check.ExecuteScalar() as string;
                if (verdict != "ok")
                    throw new SqliteException($"quick_check reported: {verdict}", SqliteCorrupt);
            }
            Execute(opened, "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID");
            using var read = opened.CreateCommand();
            read.CommandText = "SELECT key, value FROM prefs";
            using var reader = read.ExecuteReader();
            while (reader.Read())
            {
                var key = reader.GetString(0);
                object? value = reader.GetFieldType(1) switch
                {
                    var t when t == typeof(long) => ToInt(reader.GetInt64(1)),
                    var t when t == typeof(double) => (float)reader.GetDouble(1),
                    var t when t == typeof(string) => reader.GetString(1),
                    _ => null,
                };
                // A value of a type this store never writes (a blob, a null) reads as absent.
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

    private static object? ToInt(long stored) => stored is >= int.MinValue and <= int.MaxValue ? (int)stored : null;

    private static void Execute(SqliteConnection on, string sql)
    {
        using var command = on.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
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
