using Keyfall.Platform.Hosting;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Keyfall.Platform.Storage;

/// <summary>
/// The preference store in one SQLite file: table <c>prefs(key TEXT PRIMARY KEY, value)</c>, where the value's
/// SQLite type (INTEGER, REAL, TEXT) is the preference's type. WAL journal with synchronous FULL and one
/// autocommit statement per write, so every write is on disk when the call returns and survives the process
/// being killed. Reads come from a copy in memory loaded at open. A file that is not a readable database, holds
/// a <c>prefs</c> table of another shape, or is empty is moved aside as <c>&lt;name&gt;.corrupt-&lt;yyyyMMdd-HHmmss&gt;</c>
/// and a new one is started. A store that cannot write (a read-only file or folder, a full disk, a folder at its
/// path, a lock another program holds for over <see cref="LOCK_PATIENCE"/>) keeps working in memory and reports
/// its <see cref="Fault"/>; it never throws for its file. Safe to use from any thread.
/// </summary>
public sealed partial class SqlitePreferenceStore : IPreferenceStore, IPreferenceStoreHealth, IDisposable
{
    /// <summary>How long a lock held by another program is waited for, at open and for a write (off the caller's thread).</summary>
    public static readonly TimeSpan LOCK_PATIENCE = TimeSpan.FromSeconds(2);

    private readonly Lock gate = new();
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly List<PendingWrite> pending = [];
    private SqliteConnection? connection;
    private sqlite3_stmt? upsert;
    private sqlite3_stmt? delete;
    private bool retrying;
    private Task? retry;
    private bool disposed;

    /// <summary>Opens or creates the store; the folder is created when missing. Never throws for the file's faults.</summary>
    /// <param name="databasePath">The SQLite file.</param>
    /// <param name="timeProvider">Clock for the name of a moved-aside corrupt file; the system clock by default.</param>
    public SqlitePreferenceStore(string databasePath, TimeProvider? timeProvider = null)
        : this(databasePath, timeProvider, afterOpen: null)
    {
    }

    /// <param name="databasePath">The SQLite file.</param>
    /// <param name="timeProvider">Clock for the name of a moved-aside corrupt file; the system clock by default.</param>
    /// <param name="afterOpen">Runs on the opened connection; tests make a file read-only or full with it (root writes any file).</param>
    internal SqlitePreferenceStore(string databasePath, TimeProvider? timeProvider, Action<SqliteConnection>? afterOpen)
    {
        ArgumentException.ThrowIfNullOrEmpty(databasePath);
        DatabasePath = Path.GetFullPath(databasePath);
        Open(timeProvider ?? TimeProvider.System, afterOpen);
    }

    /// <summary>Full path of the database file.</summary>
    public string DatabasePath { get; }

    /// <summary>Where a damaged file found at open was moved, or null when the file was sound.</summary>
    public string? RecoveredCorruptFile { get; private set; }

    /// <summary>Null while writes reach the file; otherwise why the store keeps its values in memory only.</summary>
    public PreferenceStoreFault? Fault { get; private set; }

    /// <summary>Raised once, on the thread that met it, when the store falls back to memory.</summary>
    public event Action<PreferenceStoreFault>? Faulted;

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);

    public void SetInt(string key, int value) => Write(new PendingWrite(key, value));

    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    public void SetString(string key, string value)
        => Write(new PendingWrite(key, value ?? throw new ArgumentNullException(nameof(value))));

    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);

    public void SetFloat(string key, float value) => Write(new PendingWrite(key, value));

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
        Write(new PendingWrite(key, null));
    }

    public void DeleteAll() => Write(new PendingWrite(null, null));

    /// <summary>
    /// Closes the file. Writes still waiting for another program's lock get the rest of their
    /// <see cref="LOCK_PATIENCE"/> first (the game is closing, so no frame waits); what still cannot be written is
    /// logged as lost.
    /// </summary>
    public void Dispose()
    {
        Task? waiting;
        lock (gate) waiting = retry;
        waiting?.GetAwaiter().GetResult();
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            CloseConnection();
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

    /// <summary>One change: a value for a key, a key's deletion (no value) or the deletion of every key (no key).</summary>
    private readonly record struct PendingWrite(string? Key, object? Value);

    // Memory first, so the game always reads what it wrote; then the file, unless earlier writes still wait for a lock.
    private void Write(PendingWrite change)
    {
        PreferenceStoreFault? fault = null;
        lock (gate)
        {
            ThrowIfDisposed();
            if (change.Key == null) values.Clear();
            else if (change.Value == null) values.Remove(change.Key);
            else values[change.Key] = change.Value;
            if (connection == null) return;
            if (pending.Count > 0)
            {
                pending.Add(change);
                return;
            }
            var rc = Apply(change);
            if (rc == raw.SQLITE_DONE) return;
            if (rc is raw.SQLITE_BUSY or raw.SQLITE_LOCKED)
            {
                // Another program holds the write lock: the frame loop does not wait for it.
                pending.Add(change);
                StartRetrying();
                return;
            }
            fault = FailWrites(rc);
        }
        if (fault != null) Faulted?.Invoke(fault);
    }

    // Retries the waiting writes in order, off the caller's thread, for at most LOCK_PATIENCE.
    private void StartRetrying()
    {
        if (retrying) return;
        retrying = true;
        retry = Task.Run(async () =>
        {
            var waited = System.Diagnostics.Stopwatch.StartNew();
            PreferenceStoreFault? fault = null;
            while (true)
            {
                await Task.Delay(25).ConfigureAwait(false);
                lock (gate)
                {
                    if (disposed || connection == null)
                    {
                        pending.Clear();
                        break;
                    }
                    var rc = raw.SQLITE_DONE;
                    while (pending.Count > 0 && (rc = Apply(pending[0])) == raw.SQLITE_DONE) pending.RemoveAt(0);
                    if (pending.Count == 0) break;
                    if (rc is not (raw.SQLITE_BUSY or raw.SQLITE_LOCKED))
                    {
                        fault = FailWrites(rc);
                        break;
                    }
                    if (waited.Elapsed >= LOCK_PATIENCE)
                    {
                        fault = GoInMemory(PreferenceStoreFaultKind.Locked,
                            $"'{DatabasePath}' is locked by another program; writes waited {waited.Elapsed.TotalSeconds:0.#} s, so preferences are kept in memory and not saved.");
                        break;
                    }
                }
            }
            lock (gate) retrying = false;
            if (fault != null) Faulted?.Invoke(fault);
        });
    }

    // One statement, no busy wait: SQLite answers BUSY at once when another connection writes.
    private int Apply(PendingWrite change)
    {
        var db = connection!.Handle!;
        if (change.Key == null) return raw.sqlite3_exec(db, "DELETE FROM prefs") == raw.SQLITE_OK ? raw.SQLITE_DONE : raw.sqlite3_errcode(db);
        var statement = change.Value == null ? delete! : upsert!;
        raw.sqlite3_bind_text(statement, 1, change.Key);
        switch (change.Value)
        {
            case int i:
                raw.sqlite3_bind_int64(statement, 2, i);
                break;
            // A float is stored as the double that holds it exactly, so it reads back bit for bit.
            case float f:
                raw.sqlite3_bind_double(statement, 2, f);
                break;
            case string s:
                raw.sqlite3_bind_text(statement, 2, s);
                break;
        }
        var rc = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        raw.sqlite3_clear_bindings(statement);
        return rc;
    }

    private PreferenceStoreFault FailWrites(int rc)
    {
        var message = raw.sqlite3_errmsg(connection!.Handle!).utf8_to_string();
        var kind = Classify(rc);
        if (kind == PreferenceStoreFaultKind.Other && IsFull(Path.GetDirectoryName(DatabasePath)!)) kind = PreferenceStoreFaultKind.NoSpace;
        return GoInMemory(kind, $"'{DatabasePath}' cannot be written ({Cause(kind)}: {message}); preferences are kept in memory and not saved.");
    }

    /// <summary>Stops using the file: values stay readable and writable in memory. Returns the fault, logged.</summary>
    private PreferenceStoreFault GoInMemory(PreferenceStoreFaultKind kind, string message)
    {
        CloseConnection();
        pending.Clear();
        var fault = new PreferenceStoreFault(kind, message);
        Fault ??= fault;
        Log.Error(message);
        return Fault;
    }

    private void CloseConnection()
    {
        upsert?.Dispose();
        delete?.Dispose();
        connection?.Dispose();
        (upsert, delete, connection) = (null, null, null);
    }

    private static PreferenceStoreFaultKind Classify(int rc) => (rc & 0xFF) switch
    {
        raw.SQLITE_READONLY or raw.SQLITE_PERM or raw.SQLITE_AUTH => PreferenceStoreFaultKind.ReadOnly,
        raw.SQLITE_FULL => PreferenceStoreFaultKind.NoSpace,
        raw.SQLITE_BUSY or raw.SQLITE_LOCKED => PreferenceStoreFaultKind.Locked,
        raw.SQLITE_CANTOPEN => PreferenceStoreFaultKind.FolderNotWritable,
        _ => PreferenceStoreFaultKind.Other,
    };

    private static string Cause(PreferenceStoreFaultKind kind) => kind switch
    {
        PreferenceStoreFaultKind.ReadOnly => "read-only",
        PreferenceStoreFaultKind.NoSpace => "no space left",
        PreferenceStoreFaultKind.NotAFile => "not a file",
        PreferenceStoreFaultKind.Locked => "locked",
        PreferenceStoreFaultKind.FolderNotWritable => "its folder cannot be written",
        _ => "database error",
    };

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);
}
