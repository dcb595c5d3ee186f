using Constant;
using Keyfall.Data;
using Keyfall.Platform.Storage;
using Keyfall.Tests.Services;
using static Keyfall.Tests.Data.CatalogueTests;

namespace Keyfall.Tests.Data;

[Collection("ProcessState")]
public sealed class AppDataPresenterTests : IDisposable
{
    private readonly StoreFixture store = new();

    // Four vocal songs, an instrument song that is also new, a hot song, a song of no category,
    // and an id repeated later in the table.
    private static readonly string Catalogue = string.Join("\n",
        SongHeader,
        SongRow("v1"),
        SongRow("v2", price: 40),
        SongRow("dup", type: 1, name: "First"),
        SongRow("i1", type: 2, isNew: 1),
        SongRow("v3"),
        SongRow("h1", type: 3),
        SongRow("x1", type: 9),
        SongRow("v4"),
        SongRow("dup", type: 1, name: "Second")) + "\n";

    private const string Themes = ThemeHeader + "\nShortNote-1,,Classic,note,0,#fff\nShortNote-2,,Neon,note,200,#0ff\nBG-1,bg1,Plain,background,0,\nBG-2,bg2,Night,background,50,\nX,,Odd,other,1,\n";

    public void Dispose() => store.Dispose();

    [Theory]
    [InlineData(false, null, 90)] // first launch
    [InlineData(false, 120, 120)] // first launch with a higher stored balance
    [InlineData(true, 40, 40)] // a later launch keeps even a low balance
    public async Task The_first_launch_grants_90_diamonds_once(bool launchedBefore, int? storedBalance, int expected)
    {
        if (launchedBefore)
        {
            PlayerPrefs.SetInt(PrefKey.FIRST_TIME_PLAY, 1);
        }
        if (storedBalance is { } balance)
        {
            PlayerPrefs.SetInt(PrefKey.TOTAL_DIAMONDS, balance);
        }
        store.WriteSongTable(Catalogue);

        await store.StartAsync();

        Assert.Equal(expected, AppDataPresenter.totalCoins.Value);
        Assert.Equal(expected, PlayerPrefs.GetInt(PrefKey.TOTAL_DIAMONDS));
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKey.FIRST_TIME_PLAY));
    }

    [Fact]
    public async Task Start_up_merges_the_catalogue_with_saved_progress_and_splits_the_tabs()
    {
        WriteSongInfos(
            new SongInfo { songId = "v2", stars = 2, highScore = 900, isPurchase = true, crowns = 1 },
            new SongInfo { songId = "v2", stars = 3, highScore = 1 }, // a later record of the same id is not used
            new SongInfo { songId = "gone", stars = 3 });
        using (var stream = File.Create(StoreFixture.FavoriteFile))
        {
            ListFileWriter.WriteStrings(stream, ["i1", "v3"], 4, 2);
        }
        PlayerPrefs.SetInt(PrefKey.TOTAL_STARS, 7);
        PlayerPrefs.SetInt(PrefKey.TOTAL_CROWNS, 2);
        PlayerPrefs.SetInt(PrefKey.BATTLE_MATCH_COUNT, 5);
        store.WriteSongTable(Catalogue);

        await store.StartAsync();

        Assert.Equal(["v1", "v2", "dup", "i1", "v3", "h1", "x1", "v4"], AppDataPresenter.songList.Keys);
        Assert.Equal("Second", AppDataPresenter.songList["dup"].name); // a repeated id replaces the song in its first place
        Assert.Equal(["v1", "v2", "dup", AppDataPresenter.FREE_COIN_DAILY, "v3", "v4"], AppDataPresenter.vocalSongs.Select(s => s.id));
        Assert.Equal(["i1"], AppDataPresenter.instrumentSongs.Select(s => s.id));
        Assert.Same(AppDataPresenter.instrumentSongs[0], Assert.Single(AppDataPresenter.newSongs));
        Assert.Equal(["h1"], AppDataPresenter.hotSongs.Select(s => s.id));
        Assert.False(AppDataPresenter.songList.ContainsKey(AppDataPresenter.FREE_COIN_DAILY));

        var v2 = AppDataPresenter.songList["v2"];
        Assert.Equal((2, 900, true, 1), (v2.stars, v2.highScore, v2.isPurchased, v2.crowns));
        Assert.Equal(["i1", "v3"], AppDataPresenter.songList.Values.Where(s => s.isFavorite).Select(s => s.id));
        Assert.Equal((7, 2, 5), (AppDataPresenter.totalStars.Value, AppDataPresenter.totalCrowns.Value, AppDataPresenter.totalBattleMatches.Value));
    }

    [Fact]
    public async Task Finished_games_keep_the_best_result_and_count_new_stars_and_crowns()
    {
        await StartWithCatalogue();

        // (old high score, old stars, old crowns) come from the song, as the finish screen passes them.
        Finish("v1", score: 500, stars: 2, crowns: 0);
        Finish("v1", score: 300, stars: 3, crowns: 1);
        Finish("v1", score: 800, stars: 1, crowns: 0);

        var song = AppDataPresenter.songList["v1"];
        Assert.Equal((800, 3, 1), (song.highScore, song.stars, song.crowns));
        Assert.Equal((3, 1), (AppDataPresenter.totalStars.Value, AppDataPresenter.totalCrowns.Value));
        Assert.Equal((3, 1), (PlayerPrefs.GetInt(PrefKey.TOTAL_STARS), PlayerPrefs.GetInt(PrefKey.TOTAL_CROWNS)));
        var saved = Assert.Single(ReadSongInfos());
        Assert.Equal(("v1", 3, 800, false, 1), (saved.songId, saved.stars, saved.highScore, saved.isPurchase, saved.crowns));
    }

    [Theory]
    [InlineData(true, 100)]
    [InlineData(false, 60)]
    public async Task Unlocking_a_song_marks_it_purchased_and_only_diamonds_cost_its_price(bool buyWithAds, int expectedBalance)
    {
        PlayerPrefs.SetInt(PrefKey.FIRST_TIME_PLAY, 1);
        PlayerPrefs.SetInt(PrefKey.TOTAL_DIAMONDS, 100);
        await StartWithCatalogue();
        var song = AppDataPresenter.songList["v2"];
        Assert.True(song.PurchaseRequire());

        AppDataPresenter.Purchased(song, buyWithAds);

        Assert.True(song.AbleToPlay());
        Assert.Equal(expectedBalance, AppDataPresenter.totalCoins.Value);
        Assert.Equal(expectedBalance, PlayerPrefs.GetInt(PrefKey.TOTAL_DIAMONDS));
        var saved = Assert.Single(ReadSongInfos());
        Assert.Equal(("v2", true, 0, 0), (saved.songId, saved.isPurchase, saved.stars, saved.highScore));
    }

    [Fact]
    public async Task Favourites_go_to_the_front_once_and_every_change_rewrites_the_file()
    {
        using var services = new ServicesWorld();
        services.StartServices();
        PlayerPrefs.Use(store.Prefs);
        await StartWithCatalogue();
        var before = services.Events().Count;

        AppDataPresenter.SetFavorite("v1", true);
        AppDataPresenter.SetFavorite("v3", true);
        File.Delete(StoreFixture.FavoriteFile);
        AppDataPresenter.SetFavorite("v1", true); // already a favourite: unchanged, still written
        Assert.Equal(["v3", "v1"], ReadFavorites());

        AppDataPresenter.SetFavorite("v3", false);

        Assert.Equal(["v1"], ReadFavorites());
        Assert.Equal(["v1"], AppDataPresenter.favoriteIds);
        Assert.False(AppDataPresenter.songList["v3"].isFavorite);
        Assert.True(AppDataPresenter.songList["v1"].isFavorite);
        Assert.Equal(Enumerable.Repeat(("Add_Song_Favorite", (string?)"Song_Name", (string?)"Title"), 3), services.Events().Skip(before));
    }

    [Fact]
    public async Task A_theme_costs_its_price_once_and_a_short_balance_buys_nothing()
    {
        PlayerPrefs.SetInt(PrefKey.FIRST_TIME_PLAY, 1);
        PlayerPrefs.SetInt(PrefKey.TOTAL_DIAMONDS, 120);
        await StartWithCatalogue();
        Assert.Equal(["ShortNote-1", "ShortNote-2"], AppDataPresenter.noteThemes.Select(t => t.id));
        Assert.Equal(["BG-1", "BG-2"], AppDataPresenter.backgroundThemes.Select(t => t.id));

        Assert.False(AppDataPresenter.Purchase(AppDataPresenter.themeList["ShortNote-2"]));
        Assert.False(File.Exists(StoreFixture.ThemeInfoFile));

        Assert.True(AppDataPresenter.Purchase(AppDataPresenter.themeList["BG-2"]));

        Assert.Equal(70, AppDataPresenter.totalCoins.Value);
        Assert.Equal(70, PlayerPrefs.GetInt(PrefKey.TOTAL_DIAMONDS));
        Assert.True(AppDataPresenter.IsThemePurchased("BG-2"));
        Assert.False(AppDataPresenter.IsThemePurchased("ShortNote-2"));
        using var stream = File.OpenRead(StoreFixture.ThemeInfoFile);
        var saved = Assert.Single(ListFileReader.ReadThemeInfos(stream).Items);
        Assert.Equal(("BG-2", true), (saved.id, saved.isPurchase));
    }

    [Fact]
    public async Task A_theme_purchase_that_cannot_be_saved_returns_false_and_takes_nothing()
    {
        PlayerPrefs.SetInt(PrefKey.FIRST_TIME_PLAY, 1);
        PlayerPrefs.SetInt(PrefKey.TOTAL_DIAMONDS, 120);
        await StartWithCatalogue();
        Directory.CreateDirectory(StoreFixture.ThemeInfoFile); // a folder where the file goes: the move fails

        Assert.False(AppDataPresenter.Purchase(AppDataPresenter.themeList["BG-2"]));

        Assert.Equal(120, AppDataPresenter.totalCoins.Value);
        Assert.False(AppDataPresenter.IsThemePurchased("BG-2"));
        Assert.False(AppDataPresenter.themeList["BG-2"].isPurchased);
        Assert.Single(store.LogLines, line => line.Contains("BG-2"));
    }

    public static TheoryData<string, byte[]> UnreadableFiles() => new()
    {
        { "not a stream of this format", "{\"songs\":[]}"u8.ToArray() },
        { "empty file", [] },
        { "cut short", ValidSongInfoBytes()[..60] },
        { "a list of another class", ThemeInfoBytes() },
        { "a list of texts", StringsBytes() },
        { "an array claiming 500,000,000 empty slots", HugeSongInfoBytes() },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public async Task An_unreadable_or_foreign_progress_file_is_an_empty_list_and_one_log_line(string kind, byte[] bytes)
    {
        File.WriteAllBytes(StoreFixture.SongInfoFile, bytes);

        await StartWithCatalogue();

        Assert.True(AppDataPresenter.songInfos.Count == 0, kind);
        Assert.All(AppDataPresenter.songList.Values, s => Assert.Equal(0, s.stars));
        Assert.Single(store.LogLines, line => line.Contains(StoreFixture.SongInfoFile));
    }

    [Fact]
    public async Task Missing_files_and_a_folder_in_a_file_s_place_are_empty_lists_without_a_log_line()
    {
        Directory.CreateDirectory(StoreFixture.FavoriteFile);

        await StartWithCatalogue();

        Assert.Empty(AppDataPresenter.songInfos);
        Assert.Empty(AppDataPresenter.themeInfos);
        Assert.Empty(AppDataPresenter.favoriteIds);
        Assert.DoesNotContain(store.LogLines, line => line.Contains(StoreFixture.SongInfoFile) || line.Contains(StoreFixture.ThemeInfoFile));
        // File.Exists is false for a folder, so it reads as missing.
        Assert.DoesNotContain(store.LogLines, line => line.Contains(StoreFixture.FavoriteFile));
    }

    [Fact]
    public async Task A_stale_tail_after_the_end_record_is_ignored()
    {
        var bytes = ValidSongInfoBytes();
        File.WriteAllBytes(StoreFixture.SongInfoFile, [.. bytes, .. ThemeInfoBytes(), 0xFF, 0x00, 0x13]);

        await StartWithCatalogue();

        Assert.Equal(["v1", "v3"], AppDataPresenter.songInfos.Select(s => s.songId));
        Assert.Equal(3, AppDataPresenter.songList["v3"].stars);
    }

    [Fact]
    public async Task Writes_replace_the_file_whole_and_leave_no_temporary_file()
    {
        File.WriteAllBytes(StoreFixture.SongInfoFile, [.. ValidSongInfoBytes(), .. new byte[4096]]);
        await StartWithCatalogue();

        Finish("v4", score: 10, stars: 1, crowns: 0);

        Assert.Equal(["v1", "v3", "v4"], ReadSongInfos().Select(s => s.songId));
        var folder = System.IO.Path.GetDirectoryName(StoreFixture.SongInfoFile)!;
        Assert.DoesNotContain(Directory.GetFiles(folder), f => f.EndsWith(".tmp", StringComparison.Ordinal));
        // The old file's long tail is gone: the new file is exactly what the writer produced.
        var expected = new MemoryStream();
        ListFileWriter.WriteSongInfos(expected, AppDataPresenter.songInfos, AppDataPresenter.songInfos.Capacity, 2 + 1); // the file's change counter, plus one added record
        Assert.Equal(expected.ToArray(), File.ReadAllBytes(StoreFixture.SongInfoFile));
    }

    // The pop-up itself is the dialogs' toast (Rewards tests); without a screen a payout shows nothing.
    [Theory]
    [InlineData(25, true, 125)]
    [InlineData(25, false, 125)]
    [InlineData(-150, true, -50)] // not clamped
    public void Diamonds_change_by_the_amount(int amount, bool showPopup, int expectedBalance)
    {
        AppDataPresenter.totalCoins.Value = 100;
        var heard = new List<int>();
        using var subscription = AppDataPresenter.totalCoins.SubscribeChanged(heard.Add);

        AppDataPresenter.IncreaseCoins(amount, showPopup);

        Assert.Equal(expectedBalance, PlayerPrefs.GetInt(PrefKey.TOTAL_DIAMONDS));
        Assert.Equal([100, expectedBalance], heard);
    }

    [Fact]
    public void Battle_counters_and_the_first_game_flag_are_stored()
    {
        AppDataPresenter.IncreaseBattleMatchCount();
        AppDataPresenter.IncreaseBattleMatchCount();
        AppDataPresenter.IncreaseBattleWinCount();
        Assert.True(AppDataPresenter.IsFirstTimePlaying());

        AppDataPresenter.SetFirstTimePlaying(1);

        Assert.Equal((2, 2), (AppDataPresenter.totalBattleMatches.Value, PlayerPrefs.GetInt(PrefKey.BATTLE_MATCH_COUNT)));
        Assert.Equal(1, AppDataPresenter.GetWinBattleCount());
        Assert.False(AppDataPresenter.IsFirstTimePlaying());
    }

    [Fact]
    public void Theme_ids_default_then_announce_and_store_a_choice()
    {
        Assert.Equal(("ShortNote-1", "BG-1"), (AppDataPresenter.noteThemeId, AppDataPresenter.backgroundThemeId));
        var heard = new List<string>();
        using var subscription = AppDataPresenter.backgroundTheme.Subscribe(heard.Add);

        AppDataPresenter.backgroundThemeId = "BG-2";
        AppDataPresenter.noteThemeId = "ShortNote-3";

        Assert.Equal(["BG-1", "BG-2"], heard);
        Assert.Equal("ShortNote-3", AppDataPresenter.noteTheme.Value);
        Assert.Equal(("ShortNote-3", "BG-2"), (PlayerPrefs.GetString(PrefKey.NOTE_THEME_ID), PlayerPrefs.GetString(PrefKey.BACKGROUND_THEME_ID)));
    }

    private async Task StartWithCatalogue()
    {
        store.WriteSongTable(Catalogue);
        store.WriteThemeTable(Themes);
        await store.StartAsync();
    }

    private static void Finish(string id, int score, int stars, int crowns)
    {
        var song = AppDataPresenter.songList[id];
        AppDataPresenter.SetSongInfo(id, song.highScore, song.stars, song.crowns, score, stars, crowns);
    }

    private static void WriteSongInfos(params SongInfo[] infos)
    {
        using var stream = File.Create(StoreFixture.SongInfoFile);
        ListFileWriter.WriteSongInfos(stream, infos, infos.Length, infos.Length);
    }

    private static List<SongInfo> ReadSongInfos()
    {
        using var stream = File.OpenRead(StoreFixture.SongInfoFile);
        return ListFileReader.ReadSongInfos(stream).Items;
    }

    private static List<string> ReadFavorites()
    {
        using var stream = File.OpenRead(StoreFixture.FavoriteFile);
        return ListFileReader.ReadStrings(stream).Items;
    }

    private static byte[] ValidSongInfoBytes()
    {
        var stream = new MemoryStream();
        ListFileWriter.WriteSongInfos(stream, [new SongInfo { songId = "v1", stars = 1 }, new SongInfo { songId = "v3", stars = 3 }], 4, 2);
        return stream.ToArray();
    }

    private static byte[] HugeSongInfoBytes()
    {
        var stream = new MemoryStream();
        ListFileWriter.WriteSongInfos(stream, [new SongInfo { songId = "v1", stars = 1 }], 500_000_000, 1);
        return stream.ToArray();
    }

    private static byte[] ThemeInfoBytes()
    {
        var stream = new MemoryStream();
        ListFileWriter.WriteThemeInfos(stream, [new ThemeInfo { id = "v1", isPurchase = true }], 1, 1);
        return stream.ToArray();
    }

    private static byte[] StringsBytes()
    {
        var stream = new MemoryStream();
        ListFileWriter.WriteStrings(stream, ["v1"], 1, 1);
        return stream.ToArray();
    }
}
