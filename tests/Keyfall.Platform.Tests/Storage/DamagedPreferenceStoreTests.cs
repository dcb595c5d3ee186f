/*
 * Damages or blocks a SQLite preference file in many ways and checks how the store copes. Files of
 * the wrong shape are moved aside and replaced, unwritable ones leave the store running in memory
 * with a recorded fault, and locks held by another connection are waited out up to a limit. The
 * tests prepare the file through connections of their own, open the store, change values, and then
 * read the file again to see what was really saved. A fixed clock makes the timestamp in file
 * names predictable.
 */
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Storage;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;
using Kind = Keyfall.Platform.Storage.PreferenceStoreFaultKind;

namespace Keyfall.Platform.Tests.Storage;

/// <summary>
/// Every way the preference file can be damaged or unusable: the store never throws and never spins, tells what
/// happened in a message naming the file (or the folder) and the cause, keeps the game's values in memory, and
/// loses nothing that was saved.
/// </summary>
public sealed class DamagedPreferenceStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Stores to dispose after the test. Some tests dispose a store themselves in order to reopen
    /// the file, so a second Dispose has to do no harm.
    /// </summary>
    private readonly List<IDisposable> opened = [];
    private readonly FakeTimeProvider clock = new(new DateTimeOffset(2026, 12, 25, 16, 20, 0, TimeSpan.Zero));

    private string Db => Path.Combine(folder.Path, "preferences.db");

    public void Dispose()
    {
        // Stores go first, so that they have let go of their files when the folder is deleted.
        foreach (var d in opened) d.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// The afterOpen hook receives the store's own connection, which lets a test put limits on that
    /// connection alone.
    /// </summary>
    private SqlitePreferenceStore Open(string path, Action<SqliteConnection>? afterOpen = null)
    {
        var store = new SqlitePreferenceStore(path, clock, afterOpen);
        opened.Add(store);
        return store;
    }

    private static void Sql(string path, string sql)
    {
        // Pooling is off so that disposing really closes the file; a pooled connection could keep
        // it open while the store works on it.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static void SavedGame(string path)
    {
        // Disposed before returning, so the three values are in the file by the time a test
        // damages or locks it.
        using var store = new SqlitePreferenceStore(path);
        store.SetInt("TOTAL_DIAMONDS", 340);
        store.SetInt("StartSong", 12);
        store.SetString("NICKNAME", "Player4821");
    }

    public static TheoryData<string> MovedAside => ["a zero-byte file", "a prefs table with other columns", "a prefs table without its primary key"];

    [Theory]
    [MemberData(nameof(MovedAside))]
    public void A_file_of_the_wrong_shape_is_moved_aside_with_a_timestamp_logged_and_a_new_store_started(string damage)
    {
        switch (damage)
        {
            case "a zero-byte file":
                File.WriteAllBytes(Db, []);
                break;
            case "a prefs table with other columns":
                Sql(Db, "CREATE TABLE prefs(name TEXT, amount INTEGER, note TEXT); INSERT INTO prefs VALUES('TOTAL_DIAMONDS', 340, 'kept')");
                break;
            // Covers the table without a primary key; a new label without its own case would end
            // up here too.
            default:
                Sql(Db, "CREATE TABLE prefs(key, value); INSERT INTO prefs VALUES('TOTAL_DIAMONDS', 340)");
                break;
        }
        // Taken before the store opens, as the reference for the copy that is moved aside.
        var before = File.ReadAllBytes(Db);
        using var log = Log.Capture();

        var store = Open(Db);
        store.SetInt("avatar", 3);

        Assert.Null(store.Fault);
        // The suffix is the fake clock's time, 16:20:00 on 25 December 2026.
        Assert.Equal(Db + ".corrupt-20261225-162000", store.RecoveredCorruptFile);
        // Nothing saved is lost: the old file is there byte for byte.
        Assert.Equal(before, File.ReadAllBytes(store.RecoveredCorruptFile!));
        Assert.Single(log.Lines, l => l.Contains(Db, StringComparison.Ordinal) && l.Contains("moved to", StringComparison.Ordinal));
        store.Dispose();
        // Reading through a second store shows that the replacement file was really written, and
        // not just held in memory.
        Assert.Equal(3, Open(Db).GetInt("avatar"));
    }

    [Fact]
    public void A_null_value_reads_as_absent_and_the_other_values_stay()
    {
        SavedGame(Db);
        // The row stays in the table with a null value, which the store has to treat like a
        // missing key: HasKey is false and GetInt gives 0. A later SetInt must still be able to
        // replace that row.
        Sql(Db, "UPDATE prefs SET value = NULL WHERE key = 'StartSong'");

        var store = Open(Db);

        Assert.Null(store.Fault);
        Assert.False(store.HasKey("StartSong"));
        Assert.Equal(0, store.GetInt("StartSong"));
        Assert.Equal(340, store.GetInt("TOTAL_DIAMONDS"));
        store.SetInt("StartSong", 13);
        store.Dispose();
        Assert.Equal(13, Open(Db).GetInt("StartSong"));
    }

    /// <summary>
    /// Each row gives the damage, the fault kind expected and a piece of text the message must
    /// contain. The first two make the path itself unusable; the other two start from a good file
    /// with saved values.
    /// </summary>
    public static TheoryData<string, Kind, string> Unwritable => new()
    {
        { "preferences.db is a folder", Kind.NotAFile, "is a folder" },
        { "the data folder is a file", Kind.FolderNotWritable, "data folder" },
        { "a read-only file", Kind.ReadOnly, "read-only" },
        { "a disk that fills up", Kind.NoSpace, "no space" },
    };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void A_store_that_cannot_write_runs_in_memory_and_says_why_naming_the_file(string damage, Kind kind, string cause)
    {
        var path = Db;
        Action<SqliteConnection>? afterOpen = null;
        switch (damage)
        {
            case "preferences.db is a folder":
                // Creating a folder inside it turns the database path itself into a folder that is
                // not empty.
                Directory.CreateDirectory(Path.Combine(Db, "inside"));
                break;
            case "the data folder is a file":
                File.WriteAllText(Path.Combine(folder.Path, "data"), "a file");
                // The parent of this path is a plain file, so no database can be created there.
                path = Path.Combine(folder.Path, "data", "preferences.db");
                break;
            case "a read-only file":
                SavedGame(Db);
                // SQLite then refuses writes on this connection while reads go on working,
                // whatever the file's permissions are.
                afterOpen = c => Exec(c, "PRAGMA query_only = ON");
                break;
            default:
                SavedGame(Db);
                // The file may grow no further: the next page it needs is refused as on a full disk.
                afterOpen = c => Exec(c, "PRAGMA max_page_count = " + (new FileInfo(Db).Length / 4096 + 1));
                break;
        }
        using var log = Log.Capture();
        var faults = new List<PreferenceStoreFault>();

        var store = Open(path, afterOpen);
        // Subscribed once the store is open, so a fault raised during opening is not in the list.
        // That is why the list is compared only in the two cases that fail later, on a write.
        store.Faulted += faults.Add;
        store.SetString("NICKNAME", new string('n', 20_000));
        store.SetInt("TOTAL_DIAMONDS", 400);

        Assert.Equal(kind, store.Fault?.Kind);
        Assert.Contains(cause, store.Fault!.Message, StringComparison.Ordinal);
        Assert.Contains(damage == "the data folder is a file" ? Path.Combine(folder.Path, "data") : Db, store.Fault.Message, StringComparison.Ordinal);
        // Several writes are made, but the fault may be logged as an error only once.
        Assert.Single(log.Lines, l => l.StartsWith("[error]", StringComparison.Ordinal) && l.Contains(cause, StringComparison.Ordinal));
        // The game goes on with its values in memory.
        Assert.Equal(400, store.GetInt("TOTAL_DIAMONDS"));
        Assert.Equal(20_000, store.GetString("NICKNAME").Length);
        store.DeleteKey("TOTAL_DIAMONDS");
        Assert.False(store.HasKey("TOTAL_DIAMONDS"));
        if (damage is "a read-only file" or "a disk that fills up")
        {
            Assert.Equal([store.Fault], faults);
            // What was saved before the fault is still in the file.
            store.Dispose();
            var reopened = Open(Db);
            // Still 340 and not 400: the refused changes lived in memory only and did not touch
            // the earlier values.
            Assert.Equal(340, reopened.GetInt("TOTAL_DIAMONDS"));
            Assert.Equal("Player4821", reopened.GetString("NICKNAME"));
        }
        else
        {
            // For the two path cases, the folder or file standing in the way must not have been
            // removed.
            Assert.True(Directory.Exists(Db) || File.Exists(Path.Combine(folder.Path, "data")));
        }
    }

    [Fact]
    public void A_write_meeting_another_program_s_lock_returns_at_once_and_lands_when_the_lock_goes()
    {
        SavedGame(Db);
        var store = Open(Db);
        using var other = Locker();

        // The lock is held on this same thread until the Dispose below, so a SetInt that waited
        // for it could not be released by this test.
        store.SetInt("TOTAL_DIAMONDS", 401);
        Assert.Equal(401, store.GetInt("TOTAL_DIAMONDS"));
        other.Dispose();
        // The write lands in the background, so the file is polled for up to about two seconds,
        // 200 rounds of 10 ms, and the loop ends as soon as the value is there.
        for (var i = 0; i < 200 && Saved("TOTAL_DIAMONDS") != 401; i++) Thread.Sleep(10);

        Assert.Equal(401, Saved("TOTAL_DIAMONDS"));
        Assert.Null(store.Fault);
    }

    [Fact]
    public async Task Closing_while_another_program_holds_the_lock_briefly_still_saves_the_waiting_writes()
    {
        SavedGame(Db);
        // Built directly and not through the helper, because disposing it is the very step under
        // test.
        var store = new SqlitePreferenceStore(Db, clock, afterOpen: null);
        var other = Locker();
        store.SetInt("TOTAL_DIAMONDS", 403);
        var release = Task.Run(async () =>
        {
            // The lock goes 300 ms later from another task, while Dispose below is expected to be
            // waiting for it.
            await Task.Delay(300);
            other.Dispose();
        }, TestContext.Current.CancellationToken);

        store.Dispose();
        // Brings out any exception from the task and makes sure the lock is gone before the file
        // is read.
        await release;

        Assert.Equal(403, Saved("TOTAL_DIAMONDS"));
    }

    [Fact]
    public void A_lock_held_past_the_patience_puts_the_store_in_memory_with_a_notice_and_the_file_keeps_its_values()
    {
        SavedGame(Db);
        var store = Open(Db);
        using var other = Locker();
        var faulted = new ManualResetEventSlim();
        // Attached before the first write, so the signal cannot be missed.
        store.Faulted += _ => faulted.Set();

        store.SetInt("TOTAL_DIAMONDS", 402);
        store.SetInt("StartSong", 13);

        // The 20 seconds are only an upper bound; the wait ends as soon as the store reports the
        // fault.
        Assert.True(faulted.Wait(TimeSpan.FromSeconds(20), TestContext.Current.CancellationToken), "the store never gave up on the lock");
        Assert.Equal(Kind.Locked, store.Fault!.Kind);
        Assert.Contains(Db, store.Fault.Message, StringComparison.Ordinal);
        Assert.Equal(402, store.GetInt("TOTAL_DIAMONDS"));
        other.Dispose();
        // The lock is gone by now, yet the file still has the old value: the change stays in
        // memory after the store has given up.
        Assert.Equal(340, Saved("TOTAL_DIAMONDS"));
    }

    // Another program's write lock on the file, as `sqlite3 preferences.db "BEGIN IMMEDIATE"` holds it.
    private SqliteConnection Locker()
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Db, Pooling = false }.ToString());
        c.Open();
        // IMMEDIATE takes the write lock at once, without waiting for a first write. Others can
        // still read, and disposing the connection rolls the empty transaction back and frees the
        // lock.
        Exec(c, "BEGIN IMMEDIATE");
        return c;
    }

    /// <summary>
    /// Reads the file through a separate read-only connection, so it sees what has been committed
    /// and not what a store holds in memory.
    /// </summary>
    private int? Saved(string key)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Db, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var command = c.CreateCommand();
        command.CommandText = "SELECT value FROM prefs WHERE key = $k";
        command.Parameters.AddWithValue("$k", key);
        // SQLite integers arrive as long. A missing row or a null value is not a long, so both
        // give null.
        return command.ExecuteScalar() is long v ? (int)v : null;
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
