/*
 * Checks how start-up joins the song table with the saved files and preferences, and how theme
 * choices are kept. The first test writes its saved data before StartAsync, which reads it and
 * fills the static lists of AppDataPresenter. The second needs no start-up and works on the theme
 * ids directly.
 */
using Constant;
using Keyfall.Data;
using Keyfall.Platform.Storage;

namespace Keyfall.Tests.Data;

/// <summary>The catalogue merged with saved progress into the tabs, and the chosen theme ids.</summary>
public sealed partial class AppDataPresenterTests
{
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

        // "gone" has saved progress but no catalogue entry, so it yields no song.
        Assert.Equal(["v1", "v2", "dup", "i1", "v3", "h1", "x1", "v4"], AppDataPresenter.songList.Keys);
        Assert.Equal("Second", AppDataPresenter.songList["dup"].name); // a repeated id replaces the song in its first place
        // The daily free-coin entry takes the fourth place in the vocal tab. It is an item of that
        // tab alone, and a lookup in songList does not find it, as checked below.
        Assert.Equal(["v1", "v2", "dup", AppDataPresenter.FREE_COIN_DAILY, "v3", "v4"], AppDataPresenter.vocalSongs.Select(s => s.id));
        Assert.Equal(["i1"], AppDataPresenter.instrumentSongs.Select(s => s.id));
        // The tabs share one Song object, so a change made through one tab shows in the other.
        Assert.Same(AppDataPresenter.instrumentSongs[0], Assert.Single(AppDataPresenter.newSongs));
        Assert.Equal(["h1"], AppDataPresenter.hotSongs.Select(s => s.id));
        Assert.False(AppDataPresenter.songList.ContainsKey(AppDataPresenter.FREE_COIN_DAILY));

        var v2 = AppDataPresenter.songList["v2"];
        // These are the values of the first v2 record; the later one, with 3 stars and a score of
        // 1, changes nothing.
        Assert.Equal((2, 900, true, 1), (v2.stars, v2.highScore, v2.isPurchased, v2.crowns));
        Assert.Equal(["i1", "v3"], AppDataPresenter.songList.Values.Where(s => s.isFavorite).Select(s => s.id));
        Assert.Equal((7, 2, 5), (AppDataPresenter.totalStars.Value, AppDataPresenter.totalCrowns.Value, AppDataPresenter.totalBattleMatches.Value));
    }

    [Fact]
    public void Theme_ids_default_then_announce_and_store_a_choice()
    {
        Assert.Equal(("ShortNote-1", "BG-1"), (AppDataPresenter.noteThemeId, AppDataPresenter.backgroundThemeId));
        var heard = new List<string>();
        using var subscription = AppDataPresenter.backgroundTheme.Subscribe(heard.Add);

        AppDataPresenter.backgroundThemeId = "BG-2";
        AppDataPresenter.noteThemeId = "ShortNote-3";

        // Subscribing delivers the current value at once, which is why the default comes before
        // the choice.
        Assert.Equal(["BG-1", "BG-2"], heard);
        Assert.Equal("ShortNote-3", AppDataPresenter.noteTheme.Value);
        // The setters write through to the preferences, so no separate save is needed.
        Assert.Equal(("ShortNote-3", "BG-2"), (PlayerPrefs.GetString(PrefKey.NOTE_THEME_ID), PlayerPrefs.GetString(PrefKey.BACKGROUND_THEME_ID)));
    }
}
