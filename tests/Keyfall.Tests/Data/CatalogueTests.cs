/*
 * Checks how AppDataPresenter turns the text of the song and theme tables into databases. Good
 * tables are parsed and their entities compared field by field, including values that are worked
 * out, such as the game speed and the picture number. Broken tables must raise a
 * CatalogueException that names the table, the file line and the column, so that whoever edits the
 * table can find the mistake. The headers and SongRow are internal because other tests build their
 * tables from them.
 */
using Keyfall.Data;

namespace Keyfall.Tests.Data;

// Alone: the catalogue databases are process-wide statics.
[Collection(ProcessStateCollection.Name)]
public sealed class CatalogueTests
{
    /// <summary>
    /// SongRow writes its fields in this order, so the two must change together.
    /// </summary>
    internal const string SongHeader = "id,name,author_id,author_name,instrument,song_url,type,price,game_speed,bpm,game_version,is_new";

    /// <summary>
    /// The speed is text so that a test can supply a malformed number. The name goes in unquoted,
    /// so a caller that wants a comma or line feed in it has to add the quotes.
    /// </summary>
    internal static string SongRow(string id, int type = 1, int price = 0, string speed = "100", int isNew = 0, string name = "Title") =>
        $"{id},{name},a-{id},Author {id},piano,http://127.0.0.1/{id}.mp3,{type},{price},{speed},120,2,{isNew}";

    [Fact]
    public void A_song_row_fills_every_field()
    {
        AppDataPresenter.CreateSongDatabase(SongHeader + "\n" + "s1,\"Ode, to \"\"Joy\"\"\",a7,Ludwig,inst_piano,http://x/s1.mp3,2,30,150,96,1.2,1\n");

        var song = Assert.Single(AppDataPresenter.songDataBase!.GetAll());
        // The last value, songPicture, has no column: it comes from the row's position and is 1
        // for the first row. The speed column holds 150 and becomes 1.5.
        Assert.Equal(
            ("s1", "Ode, to \"Joy\"", "a7", "Ludwig", "inst_piano", "http://x/s1.mp3", 2, 30, 1.5f, 96, "1.2", 1, 1),
            (song.id, song.name, song.authorId, song.authorName, song.instrumentId, song.songUrl, song.type, song.price, song.gameSpeed, song.bpm, song.gameVersion, song.isNew, song.songPicture));
        Assert.Same(song, AppDataPresenter.songDataBase.GetFirst());
    }

    [Fact]
    public void Columns_in_another_order_with_extra_columns_give_the_same_entities()
    {
        AppDataPresenter.CreateSongDatabase(SongHeader + "\n" + SongRow("a", speed: "100") + "\n" + SongRow("b", type: 3, price: 5, speed: "125", isNew: 1) + "\n");
        var canonical = AppDataPresenter.songDataBase!.GetAll();

        // The same two songs with the columns moved, an unknown column in front and CR LF line
        // ends. Columns must be found by their header name, not their position.
        var shuffled = "extra,is_new,bpm,game_speed,price,type,song_url,instrument,author_name,author_id,name,id,game_version\n"
            + "x,0,120,100,0,1,http://127.0.0.1/a.mp3,piano,Author a,a-a,Title,a,2\r\n"
            + "y,1,120,125,5,3,http://127.0.0.1/b.mp3,piano,Author b,a-b,Title,b,2\r\n";
        AppDataPresenter.CreateSongDatabase(shuffled);

        // Strict comparison of the whole entities, so a field filled from the wrong column shows
        // up even if no other test looks at it.
        Assert.Equivalent(canonical, AppDataPresenter.songDataBase!.GetAll(), strict: true);
        Assert.Equal(1.0f, canonical[0].gameSpeed);
        Assert.Equal(1.25f, canonical[1].gameSpeed);
    }

    /// <summary>
    /// The field is divided by 100, so 95 gives 0.95. Spaces around the number and a leading plus
    /// sign are accepted.
    /// </summary>
    [Theory]
    [InlineData("150", 1.5f)]
    [InlineData("100", 1.0f)]
    [InlineData(" 95 ", 0.95f)]
    [InlineData("+200", 2.0f)]
    public void Game_speed_is_an_integer_in_hundredths(string field, float expected)
    {
        AppDataPresenter.CreateSongDatabase(SongHeader + "\n" + SongRow("a", speed: field));

        Assert.Equal(expected, AppDataPresenter.songDataBase!.GetFirst().gameSpeed);
    }

    [Fact]
    public void Pictures_run_1_to_66_and_start_again()
    {
        var rows = Enumerable.Range(1, 70).Select(i => SongRow("s" + i));
        AppDataPresenter.CreateSongDatabase(SongHeader + "\n" + string.Join("\n", rows) + "\n");

        var pictures = AppDataPresenter.songDataBase!.GetAll().Select(s => s.songPicture).ToArray();
        // Row 66 gets picture 66, row 67 starts again at 1, and row 70 ends at 4.
        Assert.Equal([.. Enumerable.Range(1, 66), 1, 2, 3, 4], pictures);
    }

    // Lines are the file's: the header is line 1, and a quoted line feed makes its row two lines long.
    public static TheoryData<string, string, int, string> BrokenSongTables() => new()
    {
        { "missing column", SongHeader.Replace(",bpm", "") + "\n" + "a,n,ai,an,in,u,1,0,100,2,0", 1, "bpm" },
        { "column named twice", SongHeader + ",name\n" + SongRow("a") + ",again", 1, "name" },
        { "short row", SongHeader + "\n" + SongRow("a") + "\n" + "b,Title,ai,an,in,u,1,0,100", 3, "bpm" },
        { "text in an integer column", SongHeader + "\n" + SongRow("a") + "\n" + SongRow("b") + "\n" + "c,n,ai,an,in,u,1,12a,100,120,2,0", 4, "price" },
        { "integer out of range", SongHeader + "\n" + "a,n,ai,an,in,u,99999999999,0,100,120,2,0", 2, "type" },
        { "decimal game speed", SongHeader + "\n" + SongRow("a", speed: "1.5"), 2, "game_speed" },
        { "game speed of 0", SongHeader + "\n" + SongRow("a") + "\n" + SongRow("b", speed: "0"), 3, "game_speed" },
        { "negative game speed", SongHeader + "\n" + SongRow("a", speed: "-100"), 2, "game_speed" },
        { "empty middle line", SongHeader + "\n" + SongRow("a") + "\n\n" + SongRow("b"), 3, "name" },
        { "after a two-line title", SongHeader + "\n" + SongRow("a", name: "\"Two\nlines\"") + "\n" + SongRow("b", price: -1).Replace(",-1,", ",x,"), 4, "price" },
        { "a stray quote", SongHeader + "\n" + SongRow("a") + "\n" + SongRow("b", name: "Dad\"s song") + "\n" + SongRow("c") + "\n" + SongRow("d"), 3, "name" },
        { "a stray quote in the last field", SongHeader + "\n" + SongRow("a") + "\n" + SongRow("b") + "\"", 3, "is_new" },
    };

    [Theory]
    [MemberData(nameof(BrokenSongTables))]
    public void A_broken_song_table_stops_with_its_table_file_line_and_column(string rule, string text, int line, string column)
    {
        var error = Assert.Throws<CatalogueException>(() => AppDataPresenter.CreateSongDatabase(text));

        // Compared as one tuple inside Assert.True so that a failure can show the rule's name and
        // the full message.
        Assert.True((SongDatabase.TABLE, line, column) == (error.Table, error.Line, error.Column), $"{rule}: {error.Message}");
        Assert.Contains($"line {line}, column \"{column}\"", error.Message);
        // An unclosed quote swallows the rest of the table into one field, and the message must
        // not repeat all of that.
        Assert.True(error.Message.Length < 200, $"{rule}: the message holds no runaway text: {error.Message}");
    }

    internal const string ThemeHeader = "id,bg_id,name,type,price,longnote_fill_color";

    [Fact]
    public void Theme_rows_parse_in_any_column_order()
    {
        AppDataPresenter.CreateThemeDatabase("price,longnote_fill_color,type,name,bg_id,id\n0,#FFFFFF,note,Classic,,ShortNote-1\n150,,background,Night,bg_night,BG-2\n");

        var themes = AppDataPresenter.themeDataBase!.GetAll();
        // Empty bg_id and longnote_fill_color fields are accepted and arrive as empty strings, not
        // null.
        Assert.Equal(
            [("ShortNote-1", "", "Classic", "note", 0, "#FFFFFF"), ("BG-2", "bg_night", "Night", "background", 150, "")],
            themes.Select(t => (t.id, t.bgId, t.name, t.type, t.price, t.fillColor)));
    }

    [Theory]
    [InlineData("id,bg_id,name,type,longnote_fill_color\nA,b,n,note,c", 1, "price")]
    [InlineData(ThemeHeader + "\nA,b,n,note,free,c", 2, "price")]
    [InlineData(ThemeHeader + "\nA,b,n,note,5", 2, "longnote_fill_color")]
    [InlineData(ThemeHeader + "\nA,b,n,note,5,#fff\nB,b,\"Night, late,note,5,#000\n", 3, "name")]
    public void A_broken_theme_table_stops_with_its_table_line_and_column(string text, int line, string column)
    {
        var error = Assert.Throws<CatalogueException>(() => AppDataPresenter.CreateThemeDatabase(text));

        Assert.Equal((ThemeDatabase.TABLE, line, column), (error.Table, error.Line, error.Column));
    }
}
