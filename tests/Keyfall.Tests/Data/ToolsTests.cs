using System.Text.Json.Nodes;
using Keyfall.Data;
using Keyfall.Platform.Storage;
using static Keyfall.Tests.Data.CatalogueTests;

namespace Keyfall.Tests.Data;

/// <summary>The inspection tools, run as the developer runs them: a separate process per command.</summary>
public sealed class ToolsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("keyfall-tools-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Import_writes_the_lists_and_show_prints_them_with_every_preference()
    {
        var dataDir = Path.Combine(folder, "data");
        using (var prefs = new SqlitePreferenceStore(Path.Combine(dataDir, "prefs.db")))
        {
            prefs.SetInt(Constant.PrefKey.TOTAL_DIAMONDS, 245);
            prefs.SetString(Constant.PrefKey.NICKNAME, "Người chơi");
            prefs.SetFloat("volume", 0.5f);
        }
        var input = Path.Combine(folder, "save.json");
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
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse("""{"key_total_diamonds": 245, "NICKNAME": "Người chơi", "volume": 0.5}"""), save["prefs"]), show.Output);
        var expected = JsonNode.Parse(File.ReadAllText(input))!;
        foreach (var list in new[] { "songInfos", "themeInfos", "favoriteIds" })
        {
            Assert.True(JsonNode.DeepEquals(expected[list], save[list]), list + ": " + show.Output);
        }
        using var stream = File.OpenRead(Path.Combine(dataDir, "SongInfo"));
        Assert.Equal(["s1", "曲"], ListFileReader.ReadSongInfos(stream).Items.Select(s => s.songId));
    }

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
        var dataDir = Path.Combine(folder, "data");
        var good = Path.Combine(folder, "good.json");
        File.WriteAllText(good, """{"songInfos": [{"songId": "kept", "stars": 2}], "themeInfos": [{"id": "BG-1"}], "favoriteIds": ["kept"]}""");
        Assert.Equal(0, Tool("save", "import", "--data-dir", dataDir, good).Code);
        var before = Directory.GetFiles(dataDir).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);
        var bad = Path.Combine(folder, "bad.json");
        File.WriteAllText(bad, json);

        var import = Tool("save", "import", "--data-dir", dataDir, bad);

        Assert.Equal(1, import.Code);
        Assert.Contains(problem, import.Errors);
        Assert.DoesNotContain("   at ", import.Errors);
        Assert.Equal(before.Keys.Order(), Directory.GetFiles(dataDir).Select(Path.GetFileName).Order());
        foreach (var (name, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(dataDir, name)));
    }

    [Fact]
    public void Show_prints_a_foreign_list_file_as_an_empty_list_and_says_why()
    {
        var dataDir = Path.Combine(folder, "data");
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "ThemeInfo"), "not a list");

        var show = Tool("save", "show", "--data-dir", dataDir);

        Assert.Equal(0, show.Code);
        Assert.Empty(JsonNode.Parse(show.Output)!["themeInfos"]!.AsArray());
        Assert.Single(show.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), line => line.Contains("ThemeInfo"));
    }

    [Fact]
    public void Catalogue_check_prints_song_and_theme_entities_by_their_field_names()
    {
        var songs = Path.Combine(folder, "SongData.csv");
        File.WriteAllText(songs, SongHeader + "\n" + SongRow("s1", type: 2, price: 30, speed: "150", isNew: 1) + "\n");
        var themes = Path.Combine(folder, "ThemeData.csv");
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
        var path = Path.Combine(folder, "table.csv");
        File.WriteAllText(path, table);

        var check = Tool("catalogue", "check", path);

        Assert.NotEqual(0, check.Code);
        Assert.Contains(expected, check.Errors);
        Assert.Equal("", check.Output);
    }

    private static (int Code, string Output, string Errors) Tool(params string[] args) => Keyfall.Tests.Tools.ToolProcess.Run(args);
}
