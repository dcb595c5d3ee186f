/*
 * Holds the in-memory and the SQLite preference stores to one contract, then checks what only the
 * database file can promise: committed writes, a format other programs can read, and recovery from
 * corruption. Tests of the shared contract take the kind of store as a parameter and run once for
 * each. Database stores go into a list that is disposed before the temp folder that contains their
 * file. The last class covers the static facade, which passes calls to the store installed in the
 * current runtime.
 */
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Storage;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;

namespace Keyfall.Platform.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Some tests dispose a store themselves and leave it in this list, so disposing a store twice
    /// must do no harm.
    /// </summary>
    private readonly List<IDisposable> opened = [];

    public static TheoryData<string> Kinds => ["memory", "sqlite"];

    /// <summary>
    /// The "prefs" subfolder does not exist at first, so opening a database store has to create it.
    /// </summary>
    private string DatabasePath => Path.Combine(folder.Path, "prefs", "prefs.db");

    private IPreferenceStore Open(string kind)
    {
        if (kind == "memory") return new MemoryPreferenceStore();
        var store = new SqlitePreferenceStore(DatabasePath);
        opened.Add(store);
        return store;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Absent_keys_and_keys_of_another_type_read_as_the_default(string kind)
    {
        var store = Open(kind);
        store.SetString("nickname", "7");
        store.SetFloat("volume", 0.5f);
        store.SetInt("avatar", 3);

        Assert.Equal(1, store.GetInt("key_background_music", 1));
        Assert.Equal(0, store.GetInt("never"));
        Assert.Equal("ShortNote-1", store.GetString("NOTE_THEME_ID", "ShortNote-1"));
        Assert.Equal("", store.GetString("never"));
        Assert.Equal(0f, store.GetFloat("never"));
        Assert.False(store.HasKey("never"));

        // No conversion between types: a text "7" is not the int 7.
        Assert.Equal(-1, store.GetInt("nickname", -1));
        // A stored float is not truncated to an int, nor is an int widened to a float or turned
        // into text. The caller's default comes back instead, although HasKey still reports the
        // key as present.
        Assert.Equal(-1, store.GetInt("volume", -1));
        Assert.Equal("none", store.GetString("avatar", "none"));
        Assert.Equal(-1f, store.GetFloat("avatar", -1f));
        Assert.True(store.HasKey("nickname"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Written_values_read_back_exactly_and_overwrite_earlier_ones(string kind)
    {
        var store = Open(kind);
        store.SetInt("key_total_diamonds", 5);
        store.SetInt("key_total_diamonds", int.MinValue);
        store.SetFloat("offset", 0.1f);
        // The smallest positive float is the first to be lost to rounding or to a trip through
        // short text. SQLite keeps a REAL as a 64-bit double, which holds every float exactly.
        store.SetFloat("tiny", float.Epsilon);
        // Both key and value carry quotes, and the key would end a string literal and start a new
        // statement if it were pasted into SQL. They have to travel as data.
        store.SetString("x'); DROP TABLE prefs; --", "Nguyễn \"quoted\" 'single' \n line");
        // An empty text is a stored value: the key exists, and reading it returns "" rather than
        // the caller's default.
        store.SetString("empty", "");
        store.SetString("avatar", "now a text");

        Assert.Equal(int.MinValue, store.GetInt("key_total_diamonds"));
        Assert.Equal(0.1f, store.GetFloat("offset"));
        Assert.Equal(float.Epsilon, store.GetFloat("tiny"));
        Assert.Equal("Nguyễn \"quoted\" 'single' \n line", store.GetString("x'); DROP TABLE prefs; --"));
        Assert.True(store.HasKey("empty"));
        Assert.Equal("", store.GetString("empty", "default"));
        Assert.Equal("now a text", store.GetString("avatar"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Deleting_a_key_or_all_keys_brings_back_the_defaults(string kind)
    {
        var store = Open(kind);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetString("c", "3");

        store.DeleteKey("a");
        // Deleting an absent key is allowed and leaves the other keys alone.
        store.DeleteKey("missing");
        Assert.False(store.HasKey("a"));
        Assert.Equal(9, store.GetInt("a", 9));
        Assert.Equal(2, store.GetInt("b"));

        store.DeleteAll();
        Assert.False(store.HasKey("b"));
        Assert.False(store.HasKey("c"));
        // Clearing removes the entries but not the ability to store, so the same instance must
        // accept new writes.
        store.SetInt("b", 4);
        Assert.Equal(4, store.GetInt("b"));
    }

    [Fact]
    public void Every_write_is_committed_when_the_call_returns_and_survives_reopening()
    {
        var first = new SqlitePreferenceStore(DatabasePath);
        opened.Add(first);
        first.SetInt("key_total_diamonds", 120);
        first.SetString("NICKNAME", "Lan");
        first.SetFloat("offset", -12.25f);
        first.SetInt("gone", 1);
        // A deletion must be committed at once like any other write; the second connection checks
        // that this key is gone.
        first.DeleteKey("gone");

        // A second connection sees only committed data: while the first store is still open (as if the process
        // were killed now) every write must already be there.
        using (var second = new SqlitePreferenceStore(DatabasePath))
        {
            Assert.Equal(120, second.GetInt("key_total_diamonds"));
            Assert.Equal("Lan", second.GetString("NICKNAME"));
            Assert.Equal(-12.25f, second.GetFloat("offset"));
            Assert.False(second.HasKey("gone"));
        }

        first.Dispose();
        using var reopened = new SqlitePreferenceStore(DatabasePath);
        Assert.Equal(120, reopened.GetInt("key_total_diamonds"));

        // Without pooling, disposing this connection really closes the file instead of parking the
        // handle for reuse.
        using var raw = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        raw.Open();
        using var mode = raw.CreateCommand();
        mode.CommandText = "PRAGMA journal_mode";
        // WAL mode is recorded in the database file itself, so a plain connection that sets
        // nothing still reports it.
        Assert.Equal("wal", mode.ExecuteScalar());
    }

    [Fact]
    public void Another_process_reads_the_values_from_the_file()
    {
        const string cli = "/usr/bin/sqlite3";
        if (!File.Exists(cli)) Assert.Skip("The sqlite3 command-line shell is not installed (Debian package sqlite3).");
        var store = new SqlitePreferenceStore(DatabasePath);
        opened.Add(store);
        store.SetInt("key_game_music", 0);
        store.SetString("bg_music_id", "12");
        store.SetFloat("offset", 1.5f);

        // The store is still open while the shell reads, so the values must be visible to another
        // process without a shutdown. typeof shows that each setter keeps its own storage class,
        // and ORDER BY fixes the row order for the comparison.
        var (code, output, errors) = ChildProcess.Run(cli, ["-readonly", DatabasePath, "SELECT key, typeof(value), value FROM prefs ORDER BY key"]);

        Assert.True(code == 0, errors);
        Assert.Equal(["bg_music_id|text|12", "key_game_music|integer|0", "offset|real|1.5"], output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    public static TheoryData<string> Corruptions => ["garbage", "damaged pages"];

    [Theory]
    [MemberData(nameof(Corruptions))]
    public void A_corrupt_file_is_moved_aside_and_a_new_store_started(string corruption)
    {
        // Garbage fails as soon as the file is recognised as no database. The damaged file keeps a
        // valid header and schema, so its fault only shows when the table's pages are read.
        if (corruption == "garbage")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(DatabasePath)!);
            File.WriteAllText(DatabasePath, "this is not a database, but it is long enough to look like a header of one at least");
        }
        else
        {
            using (var healthy = new SqlitePreferenceStore(DatabasePath))
            {
                // 200 values of 40 characters are 8000 bytes before keys and overhead, too much
                // for one page of 4096, so there are later pages to damage.
                for (var i = 0; i < 200; i++) healthy.SetString($"key{i}", new string('v', 40));
            }
            // Read only after the healthy store is disposed, so the damage goes into a file that
            // no store holds open.
            var bytes = File.ReadAllBytes(DatabasePath);
            // Page 1 keeps the header and the schema; the table's pages after it are overwritten.
            for (var i = 4096 + 16; i < bytes.Length; i++) bytes[i] = 0xA5;
            File.WriteAllBytes(DatabasePath, bytes);
        }
        // Kept to prove that recovery moves the file aside byte for byte instead of repairing or
        // truncating it.
        var damaged = File.ReadAllBytes(DatabasePath);
        var lines = new List<string>();
        void Listen(string line)
        {
            // The event is static, so lines may arrive from other threads and other tests. Hence
            // the lock, and a check that searches for one matching line instead of counting them.
            lock (lines) lines.Add(line);
        }
        Log.LineWritten += Listen;
        SqlitePreferenceStore store;
        try
        {
            // The fixed clock makes the time stamp in the moved file's name predictable.
            store = new SqlitePreferenceStore(DatabasePath, new FakeTimeProvider(new DateTimeOffset(2026, 12, 31, 23, 59, 58, TimeSpan.Zero)));
        }
        finally
        {
            // Runs even when opening throws, because a handler left on the static event would go
            // on collecting lines from later tests.
            Log.LineWritten -= Listen;
        }
        opened.Add(store);

        var aside = DatabasePath + ".corrupt-20261231-235958";
        Assert.Equal(aside, store.RecoveredCorruptFile);
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        lock (lines) Assert.Contains(lines, line => line.Contains(aside, StringComparison.Ordinal));
        Assert.False(store.HasKey("key0"));
        store.SetInt("key_total_diamonds", 7);
        store.Dispose();
        using var reopened = new SqlitePreferenceStore(DatabasePath);
        // The replacement is a healthy database, so opening it again must not report or trigger
        // another recovery.
        Assert.Null(reopened.RecoveredCorruptFile);
        Assert.Equal(7, reopened.GetInt("key_total_diamonds"));
    }

    public void Dispose()
    {
        // Stores close their database before the folder that holds it is disposed.
        foreach (var store in opened) store.Dispose();
        folder.Dispose();
    }
}

public sealed class PlayerPrefsTests
{
    // A runtime of the test's own starts without a store, and the one installed below is its own.
    private readonly GameRuntime runtime = new();

    [Fact]
    public void The_facade_refuses_to_run_without_a_store_and_forwards_to_the_installed_one()
    {
        // Must come before the store is installed: a read without one throws rather than returning
        // the default, and the message names the call that is missing.
        var error = Assert.Throws<InvalidOperationException>(() => PlayerPrefs.GetInt("key_total_diamonds"));
        Assert.Contains("PlayerPrefs.Use", error.Message, StringComparison.Ordinal);

        var store = new MemoryPreferenceStore();
        PlayerPrefs.Use(store);
        PlayerPrefs.SetInt("AVATAR_ID", 4);
        PlayerPrefs.SetString("NICKNAME", "Mai");
        PlayerPrefs.SetFloat("offset", 2.5f);

        Assert.Same(store, PlayerPrefs.Store);
        // Reads from the store directly, which proves that the facade's write arrived there and
        // was not kept in the facade.
        Assert.Equal(4, store.GetInt("AVATAR_ID"));
        Assert.Equal("Mai", PlayerPrefs.GetString("NICKNAME"));
        Assert.Equal(2.5f, PlayerPrefs.GetFloat("offset"));
        Assert.Equal(1, PlayerPrefs.GetInt("key_game_haptic", 1));
        PlayerPrefs.DeleteKey("AVATAR_ID");
        Assert.False(PlayerPrefs.HasKey("AVATAR_ID"));
        PlayerPrefs.DeleteAll();
        Assert.False(store.HasKey("NICKNAME"));
        // The installed store belongs to the current runtime's stores, not to a static field
        // shared by every runtime.
        Assert.Same(store, runtime.Stores.preferences);
    }
}
