/*
 * Runs the save and catalogue commands in child processes and judges them by exit code, standard
 * output, standard error and the files they leave. Each test lays out its input under a private
 * temporary folder, calls Tool one or more times, and then parses the printed JSON or compares
 * bytes on disk. The tests of refused imports share one pattern: import a good save, take a
 * snapshot of the data folder, try the bad import, and require the folder to be unchanged. Only
 * files carry state from one command to the next, so the order of the calls within a test matters.
 */
using System.Text.Json.Nodes;
using Keyfall.Data;
using Keyfall.Platform.Storage;
using static Keyfall.Tests.Data.CatalogueTests;

namespace Keyfall.Tests.Data;

/// <summary>The inspection tools, run as the developer runs them: a separate process per command.</summary>
public sealed class ToolsTests : IDisposable
{
    private readonly TempFolder folder = new("keyfall-tools-");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Import_writes_the_lists_and_show_prints_them_with_every_preference()
    {
        var dataDir = folder["data"];
        // The block closes the store before the child process starts, so the values are on disk
        // and the file is released. One value of each kind is written: integer, string and float.
        using (var prefs = new SqlitePreferenceStore(Path.Combine(dataDir, "prefs.db")))
        {
            prefs.SetInt(Constant.PrefKey.TOTAL_DIAMONDS, 245);
            prefs.SetString(Constant.PrefKey.NICKNAME, "Người chơi");
            prefs.SetFloat("volume", 0.5f);
        }
        var input = folder["save.json"];
        // The favourites stand in another order than the songs, and one id is not ASCII, so a list
        // that got sorted or badly encoded would show up in the comparison.
        File.WriteAllText(input, """
            {"songInfos": [{"songId": "s1", "stars": 3, "highScore": 1200, "isPurchase": true, "crowns": 2}, {"songId": "曲", "stars": 1, "highScore": 5, "isPurchase": false, "crowns": 0}],
             "themeInfos": [{"id": "BG-2", "isPurchase": true}],
             "favoriteIds": ["曲", "s1"]}
            """);

        var import = Tool("save", "import", "--data-dir", dataDir, input);
        var show = Tool("save", "show", "--data-dir", dataDir);

        Assert.Equal(0, import.Code);
        Assert.Equal(0, show.Code);
        var save = JsonNode.Parse(show.Output)!;
        // DeepEquals ignores the order of object members but not the order of array items. The
        // keys are the stored ones, such as key_total_diamonds, and not the names of the
        // constants.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse("""{"key_total_diamonds": 245, "NICKNAME": "Người chơi", "volume": 0.5}"""), save["prefs"]), show.Output);
        var expected = JsonNode.Parse(File.ReadAllText(input))!;
        foreach (var list in new[] { "songInfos", "themeInfos", "favoriteIds" })
        {
            Assert.True(JsonNode.DeepEquals(expected[list], save[list]), list + ": " + show.Output);
        }
        // The file is read once more through ListFileReader, so the check does not rest only on
        // import and show agreeing with each other.
        using var stream = File.OpenRead(Path.Combine(dataDir, "SongInfo"));
        Assert.Equal(["s1", "曲"], ListFileReader.ReadSongInfos(stream).Items.Select(s => s.songId));
    }

    /// <summary>
    /// The rows cover a misspelt member at the top level and inside a record, a missing or blank id
    /// (a single space counts as empty), a null record, a wrong value type and a repeated
    /// favourite. Positions count from 0, and a repeat names both places: in a, b, a it is [2]
    /// repeating [0].
    /// </summary>
    [Theory]
    [InlineData("{\"songInfos\":[{\"songID\":\"typo\",\"Stars\":3}]}", "songInfos[0]: unknown member 'songID'")]
    [InlineData("{\"songinfos\":[]}", "unknown member 'songinfos'")]
    [InlineData("{\"themeInfos\":[{\"id\":\"BG-2\",\"isPurchase\":true,\"price\":5}]}", "themeInfos[0]: unknown member 'price'")]
    [InlineData("{\"songInfos\":[{\"songId\":\"a\"},{\"stars\":3}]}", "songInfos[1] has an empty songId")]
    [InlineData("{\"songInfos\":[null]}", "songInfos[0] is null")]
    [InlineData("{\"themeInfos\":[{\"id\":\" \"}]}", "themeInfos[0] has an empty id")]
    [InlineData("{\"favoriteIds\":[\"a\",\"b\",\"a\"]}", "favoriteIds[2] repeats 'a' of favoriteIds[0]")]
    [InlineData("{\"favoriteIds\":[\"\"]}", "favoriteIds[0] is empty")]
    [InlineData("{\"songInfos\":[{\"songId\":\"a\",\"stars\":\"three\"}]}", "songInfos[0].stars")]
    public void Import_refuses_a_record_the_game_could_not_use_naming_it_and_leaves_the_saved_lists_alone(string json, string problem)
    {
        var dataDir = folder["data"];
        var good = folder["good.json"];
        File.WriteAllText(good, """{"songInfos": [{"songId": "kept", "stars": 2}], "themeInfos": [{"id": "BG-1"}], "favoriteIds": ["kept"]}""");
        // Without a good import first there would be no saved lists whose survival could be
        // checked.
        Assert.Equal(0, Tool("save", "import", "--data-dir", dataDir, good).Code);
        // The snapshot maps each file name to its full bytes. Comparing the names later also
        // catches an added file, such as a temporary one left behind, which comparing bytes alone
        // would miss.
        var before = Directory.GetFiles(dataDir).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);
        var bad = folder["bad.json"];
        File.WriteAllText(bad, json);

        var import = Tool("save", "import", "--data-dir", dataDir, bad);

        Assert.Equal(1, import.Code);
        Assert.Contains(problem, import.Errors);
        // Lines of a .NET stack trace begin with this text, so its absence shows that the failure
        // was reported as a message and not as an unhandled exception.
        Assert.DoesNotContain("   at ", import.Errors);
        Assert.Equal(before.Keys.Order(), Directory.GetFiles(dataDir).Select(Path.GetFileName).Order());
        foreach (var (name, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(dataDir, name)));
    }

    /// <summary>
    /// The first value selects the case in the switch below and must match its label exactly, since
    /// any other text falls to the default case. The second is the start of the expected problem,
    /// or null where show must succeed.
    /// </summary>
    public static TheoryData<string, string?> DamagedSaves => new()
    {
        { "a foreign ThemeInfo file", "ThemeInfo: cannot be read" },
        { "a zero-byte preferences.db", "preferences.db: not a SQLite database (0 bytes)" },
        { "a preferences.db of random bytes", "preferences.db: not a SQLite database" },
        { "a prefs table of another shape", "preferences.db: cannot be read as the preference store" },
        { "preferences.db is a folder", "preferences.db: a folder, not a file" },
        { "a NULL value", null },
    };

    [Theory]
    [MemberData(nameof(DamagedSaves))]
    public void Show_prints_what_it_can_read_and_names_what_it_cannot_with_exit_1(string damage, string? named)
    {
        var dataDir = folder["data"];
        var good = folder["good.json"];
        File.WriteAllText(good, """{"songInfos": [{"songId": "kept", "stars": 2}], "themeInfos": [{"id": "BG-1"}], "favoriteIds": ["kept"]}""");
        Assert.Equal(0, Tool("save", "import", "--data-dir", dataDir, good).Code);
        // The cases below need this path to be free after the import: CreateDirectory fails if a
        // file has the name, and CREATE TABLE fails if the table is already there.
        var db = Path.Combine(dataDir, "preferences.db");
        switch (damage)
        {
            case "a foreign ThemeInfo file":
                File.WriteAllText(Path.Combine(dataDir, "ThemeInfo"), "not a list");
                break;
            case "a zero-byte preferences.db":
                File.WriteAllBytes(db, []);
                break;
            case "a preferences.db of random bytes":
                // The bytes are the same on every run: the cast keeps the low eight bits, so i = 7
                // gives 259 and is stored as 3. They do not begin with the text that opens a
                // SQLite file.
                File.WriteAllBytes(db, [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 37))]);
                break;
            case "a prefs table of another shape":
                Sqlite(db, "CREATE TABLE prefs(name TEXT, amount INTEGER)");
                break;
            case "preferences.db is a folder":
                Directory.CreateDirectory(db);
                break;
            default:
                // The value column has no declared type, so SQLite keeps NULL as NULL and 245 as
                // an integer. NOT NULL is set on the key only, which makes a NULL value legal in
                // this table.
                Sqlite(db, "CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID; INSERT INTO prefs VALUES('StartSong', NULL), ('key_total_diamonds', 245)");
                break;
        }

        var show = Tool("save", "show", "--data-dir", dataDir);

        Assert.DoesNotContain("   at ", show.Errors);
        var save = JsonNode.Parse(show.Output)!;
        // No case damages the songs or the favourites, so both must be printed whatever else is
        // unreadable.
        Assert.Equal("kept", save["songInfos"]![0]!["songId"]!.GetValue<string>());
        Assert.Equal("kept", save["favoriteIds"]![0]!.GetValue<string>());
        if (named == null)
        {
            Assert.Equal(0, show.Code);
            Assert.True(JsonNode.DeepEquals(JsonNode.Parse("""{"StartSong": null, "key_total_diamonds": 245}"""), save["prefs"]), show.Output);
            return;
        }
        Assert.Equal(1, show.Code);
        Assert.Contains(named, show.Errors);
        // The problem is reported twice: on standard error for a person, and in the "unreadable"
        // array so that the printed JSON itself says that it is incomplete.
        Assert.Contains(save["unreadable"]!.AsArray(), p => p!.GetValue<string>().StartsWith(named, StringComparison.Ordinal));
        // The themes are lost only when their own file is damaged. A broken preference database
        // must not take them along.
        if (damage == "a foreign ThemeInfo file") Assert.Null(save["themeInfos"]);
        else Assert.Equal("BG-1", save["themeInfos"]![0]!["id"]!.GetValue<string>());
    }

    [Fact]
    public void Import_writes_no_list_when_one_of_them_cannot_be_written()
    {
        var dataDir = folder["data"];
        var good = folder["good.json"];
        // This save names no favourites, so that the name Favorite is still free for the folder
        // created below.
        File.WriteAllText(good, """{"songInfos": [{"songId": "kept", "stars": 2}], "themeInfos": [{"id": "BG-1"}]}""");
        Assert.Equal(0, Tool("save", "import", "--data-dir", dataDir, good).Code);
        var before = Directory.GetFiles(dataDir).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);
        // The favourites' place is taken by a folder: the songs and themes must not be written without them.
        Directory.CreateDirectory(Path.Combine(dataDir, "Favorite"));
        var next = folder["next.json"];
        File.WriteAllText(next, """{"songInfos": [{"songId": "new", "stars": 3}], "themeInfos": [{"id": "BG-2"}], "favoriteIds": ["new"]}""");

        var import = Tool("save", "import", "--data-dir", dataDir, next);

        Assert.Equal(1, import.Code);
        Assert.Contains("Favorite is a folder", import.Errors);
        Assert.Contains("nothing was written", import.Errors);
        // GetFiles does not list folders, so the Favorite folder made after the snapshot does not
        // disturb the comparison, while a leftover file would.
        Assert.Equal(before.Keys.Order(), Directory.GetFiles(dataDir).Select(Path.GetFileName).Order());
        foreach (var (name, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(dataDir, name)));
    }

    [Fact]
    public void Import_on_a_disk_that_fills_up_writes_no_list_and_says_so()
    {
        // A real small file system: 64 KiB, nearly full, so the songs fit and the themes do not.
        var disk = Directory.CreateDirectory(folder["disk"]).FullName;
        // The test is skipped, not failed, where mounting is not permitted. This stands before the
        // try block, so umount runs only after a mount that succeeded.
        if (Mount(disk) is { } reason) Assert.Skip(reason);
        try
        {
            var dataDir = Path.Combine(disk, "data");
            var good = folder["good.json"];
            File.WriteAllText(good, """{"songInfos": [{"songId": "kept", "stars": 2}], "themeInfos": [{"id": "BG-1"}]}""");
            Assert.Equal(0, Tool("save", "import", "--data-dir", dataDir, good).Code);
            var before = Directory.GetFiles(dataDir).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);
            var free = new DriveInfo(disk).AvailableFreeSpace;
            // Leaves about 12 KiB free: with 52 KiB available the filler takes 40 KiB. Math.Max
            // keeps the array length from going negative when less than 12 KiB is left.
            File.WriteAllBytes(Path.Combine(disk, "filler"), new byte[Math.Max(0, free - 12 * 1024)]);
            // Each id has 51 characters (6 + 4 + 1 + 40), so the 600 ids alone come to 30600, far
            // more than the 12288 bytes left free.
            var themes = string.Join(",", Enumerable.Range(0, 600).Select(i => $$"""{"id": "theme-{{i:D4}}-{{new string('t', 40)}}"}"""));
            // The input lies outside the small disk, so it takes none of the space being measured.
            var next = folder["next.json"];
            File.WriteAllText(next, $$"""{"songInfos": [{"songId": "new", "stars": 3}], "themeInfos": [{{themes}}]}""");

            var import = Tool("save", "import", "--data-dir", dataDir, next);

            Assert.Equal(1, import.Code);
            Assert.Contains("nothing was written", import.Errors);
            Assert.DoesNotContain("   at ", import.Errors);
            Assert.Equal(before.Keys.Order(), Directory.GetFiles(dataDir).Select(Path.GetFileName).Order());
            foreach (var (name, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(dataDir, name)));
        }
        finally
        {
            // Runs even when an assertion fails, and before Dispose, because a folder with a file
            // system still mounted on it cannot be deleted.
            ChildProcess.Run("umount", [disk]);
        }
    }

    // Null when a 64 KiB memory file system is mounted there; otherwise why not (mounting needs privileges).
    private static string? Mount(string at)
    {
        var (code, _, errors) = ChildProcess.Run("mount", ["-t", "tmpfs", "-o", "size=64k", "tmpfs", at]);
        return code == 0 ? null : $"A small file system cannot be mounted here to fill it up (mount: {errors.Trim()}).";
    }

    private static void Sqlite(string path, string sql)
    {
        // With pooling on, disposing the connection would keep the file open in this process while
        // the child process reads it.
        using var c = new Microsoft.Data.Sqlite.SqliteConnection(new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    [Fact]
    public void Catalogue_check_prints_song_and_theme_entities_by_their_field_names()
    {
        var songs = folder["SongData.csv"];
        // The table gives speed as a percentage: "150" must come out as gameSpeed 1.5.
        File.WriteAllText(songs, SongHeader + "\n" + SongRow("s1", type: 2, price: 30, speed: "150", isNew: 1) + "\n");
        var themes = folder["ThemeData.csv"];
        // The name is quoted because it holds a comma. Split at that comma, the row would have one
        // field too many and the later columns would shift.
        File.WriteAllText(themes, ThemeHeader + "\nBG-2,bg2,\"Night, late\",background,50,#000\n");

        var songCheck = Tool("catalogue", "check", songs);
        var themeCheck = Tool("catalogue", "check", themes);

        Assert.Equal((0, 0), (songCheck.Code, themeCheck.Code));
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse("""
            [{"id": "s1", "name": "Title", "authorId": "a-s1", "authorName": "Author s1", "instrumentId": "piano",
              "songUrl": "http://127.0.0.1/s1.mp3", "type": 2, "price": 30, "gameSpeed": 1.5, "bpm": 120,
              "gameVersion": "2", "isNew": 1, "songPicture": 1}]
            """), JsonNode.Parse(songCheck.Output)), songCheck.Output);
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse("""
            [{"id": "BG-2", "bgId": "bg2", "name": "Night, late", "type": "background", "price": 50, "fillColor": "#000"}]
            """), JsonNode.Parse(themeCheck.Output)), themeCheck.Output);
    }

    [Theory]
    [InlineData(SongHeader + "\na,n,ai,an,in,u,1,cheap,100,120,2,0\n", "line 2, column \"price\"")]
    [InlineData("id,bg_id,name,type,price\nA,b,n,note,5\n", "line 1, column \"longnote_fill_color\"")]
    [InlineData(SongHeader + "\na,n,ai,an,in,u,1,0,100,120,2,0\nb,\"Stray,ai,an,in,u,1,0,100,120,2,0\nc,n,ai,an,in,u,1,0,100,120,2,0\n", "line 3, column \"name\": a quote opens text that is never closed")]
    [InlineData("id,title\n1,x\n", "neither a song table")]
    public void Catalogue_check_fails_with_the_error_that_stops_the_load(string table, string expected)
    {
        var path = folder["table.csv"];
        File.WriteAllText(path, table);

        var check = Tool("catalogue", "check", path);

        Assert.NotEqual(0, check.Code);
        Assert.Contains(expected, check.Errors);
        // Nothing is printed on failure, not even the rows before the bad one, so a caller cannot
        // take part of a table for the whole.
        Assert.Equal("", check.Output);
    }

    private static (int Code, string Output, string Errors) Tool(params string[] args) => Keyfall.Tests.Tools.ToolProcess.Run(args);
}
