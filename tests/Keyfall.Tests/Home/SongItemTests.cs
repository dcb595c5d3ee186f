/*
 * Checks the song rows of the home screen: what a row shows for a free, locked, crowned or
 * recycled song, and what its buttons do to the diamonds, the favourites, the saved progress and
 * the analytics log. The constructor only fills the catalogue; a test sets stars, crowns or
 * diamonds first where it needs them and then calls Open. Rows are found by their object name,
 * "row:" and the song id, which SongItemView sets when it binds a song. Results are read from the
 * view and from the static AppDataPresenter.
 */
using Keyfall.Data;
using Keyfall.Home;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.UI;
using Keyfall.Rewards;
using Keyfall.Services;
using Keyfall.Tests.Services;

namespace Keyfall.Tests.Home;

// Alone: the catalogue, the player totals and the ads are process-wide statics.
[Collection(ProcessStateCollection.Name)]
public sealed class SongItemTests : IDisposable
{
    private readonly HomeWorld world = new();

    public SongItemTests()
    {
        // v1 is marked new, v4 costs 30 diamonds, and i1 has an instrument key where i2 has none.
        // No song has type 3, which leaves the hot tab empty.
        world.Catalogue(
            "v1,Amazing Grace,trad,Traditional,,u,1,0,100,84,1,1",
            "v2,Scarborough Fair,trad,Traditional,,u,1,0,100,84,1,0",
            "v3,Greensleeves,trad,Traditional,,u,1,0,100,84,1,0",
            "v4,Shenandoah,trad,Traditional,,u,1,30,100,84,1,0",
            "i1,Ode to Joy,beethoven,Beethoven,instrument_piano,u,2,0,100,84,1,0",
            "i2,Minuet,bach,Bach,,u,2,0,100,84,1,0");
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Finds active rows only, so the tab that holds the song must be the one showing.
    /// </summary>
    private SongItemView Row(string id) => world.Find("row:" + id)!.GetComponent<SongItemView>()!;

    /// <summary>
    /// True when the object exists and is active along with its parents. It may still lie outside
    /// the screen, since Find does not look at positions.
    /// </summary>
    private bool Visible(string path) => world.Find(path) != null;

    [Fact]
    public void A_free_song_shows_play_and_its_stars_and_a_locked_one_its_price_and_two_ways_to_unlock()
    {
        // Set before the screen opens, so the row already has the stars when it is bound.
        HomeWorld.Song("v1").stars = 2;
        world.Open();

        var free = Row("v1");
        Assert.True(Visible("row:v1/btPlay"));
        Assert.False(Visible("row:v1/btPurchase") || Visible("row:v1/btPlayAds"));
        Assert.True(free.stars[0].gameObject.activeSelf);
        Assert.False(free.crowns[0].gameObject.activeSelf);
        // Two stars earned out of three: the first two sprites are lit and the third is the
        // default.
        Assert.Equal([free.activeStar, free.activeStar, free.defaultStar], free.stars.Select(s => s.sprite));
        Assert.True(free.labelNew.activeSelf);
        Assert.Equal("Traditional", free.tvAuthor.text);

        var locked = Row("v4");
        Assert.True(Visible("row:v4/btPurchase") && Visible("row:v4/btPlayAds"));
        Assert.False(Visible("row:v4/btPlay"));
        Assert.Equal("30", locked.tvPrice.text);
        // A locked song shows neither stars nor crowns, as its place for them is still taken by
        // the price.
        Assert.False(locked.stars[0].gameObject.activeSelf || locked.crowns[0].gameObject.activeSelf);
        Assert.False(locked.labelNew.activeSelf);
    }

    [Fact]
    public void Crowns_replace_stars_after_the_first_crown_and_an_instrument_song_shows_its_instrument()
    {
        // All three stars and one crown: the crowns must win, with one lit and two default.
        HomeWorld.Song("i1").stars = 3;
        HomeWorld.Song("i1").crowns = 1;
        world.Open();
        world.Click("tabInstrument");

        var row = Row("i1");
        Assert.False(row.stars[0].gameObject.activeSelf);
        Assert.Equal([row.activeCrown, row.defaultCrown, row.defaultCrown], row.crowns.Select(c => c.sprite));
        Assert.Equal("Piano", row.tvAuthor.text);
        // Without an instrument key the author's name stands.
        Assert.Equal("Bach", Row("i2").tvAuthor.text);

        // Another language: the instrument follows it at once, an author's name does not change.
        Keyfall.Rewards.Localization.SetLocalized("de", load: true);
        // The row is neither bound again nor given a frame, so the view itself must follow the
        // change of language. HomeWorld.Dispose sets English again for the tests that follow.
        Assert.Equal("Klavier", row.tvAuthor.text);
        Assert.Equal("Bach", Row("i2").tvAuthor.text);
    }

    [Fact]
    public void Buying_with_enough_diamonds_takes_the_price_and_turns_the_row_into_a_playable_one()
    {
        AppDataPresenter.totalCoins.Value = 50;
        world.Open();
        world.Click("row:v4/btPurchase");

        // 50 - 30 = 20.
        Assert.Equal(20, AppDataPresenter.totalCoins.Value);
        Assert.True(HomeWorld.Song("v4").isPurchased);
        Assert.True(Visible("row:v4/btPlay"));
        Assert.False(Visible("row:v4/btPurchase"));
        // Once bought, the row gets the stars of a song not yet played, all three in the default
        // look.
        Assert.Equal([Row("v4").defaultStar, Row("v4").defaultStar, Row("v4").defaultStar], Row("v4").stars.Select(s => s.sprite));
        Assert.Contains(("Song_Buy", "Song_Name", "Shenandoah"), world.Services.Events());
        // The purchase is written to disk at once, not at some later save.
        Assert.True(File.Exists(Constant.Path.SONG_INFO_FILE_PATH));
    }

    [Fact]
    public void Too_few_diamonds_open_the_whoops_notice_and_buy_nothing()
    {
        // Ten short of the price of 30.
        AppDataPresenter.totalCoins.Value = 20;
        world.Open();
        world.Click("row:v4/btPurchase");
        world.Host.Step(30);

        Assert.Equal(20, AppDataPresenter.totalCoins.Value);
        Assert.False(HomeWorld.Song("v4").isPurchased);
        Assert.True(Visible("row:v4/btPurchase"));
        Assert.True(DialogManager.Instance!.whoopsLayout.gameObject.activeSelf);
        Assert.DoesNotContain(world.EventNames(), e => e == "Song_Buy");
    }

    [Fact]
    public void A_purchase_whose_progress_file_cannot_be_written_changes_nothing_and_says_so()
    {
        AppDataPresenter.totalCoins.Value = 50;
        world.Open();
        // A folder where the progress file belongs: the write cannot replace it.
        var path = Constant.Path.SONG_INFO_FILE_PATH;
        // The bytes of an existing progress file are kept and put back in the finally block, so
        // the failure lasts only for the one click.
        var existed = File.Exists(path);
        var saved = existed ? File.ReadAllBytes(path) : null;
        if (existed) File.Delete(path);
        Directory.CreateDirectory(path);
        using var log = Log.Capture();
        try
        {
            world.Click("row:v4/btPurchase");
        }
        finally
        {
            // This delete takes only an empty folder, so it would throw if the game had written
            // something inside.
            Directory.Delete(path);
            if (saved != null) File.WriteAllBytes(path, saved);
        }

        // Diamonds, purchase flag and progress list must all match what is on disk, where the
        // purchase never arrived.
        Assert.Equal(50, AppDataPresenter.totalCoins.Value);
        Assert.False(HomeWorld.Song("v4").isPurchased);
        Assert.DoesNotContain(AppDataPresenter.songInfos, i => i.songId == "v4");
        Assert.True(Visible("row:v4/btPurchase"));
        Assert.Contains(log.Lines, l => l.StartsWith("[error] Purchase of v4 not saved", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_picture_shows_the_placeholder()
    {
        world.Open();

        var row = Row("v1");
        // Checked first, because two nulls would also pass as the same object below.
        Assert.NotNull(row.placeholderPicture);
        Assert.Same(row.placeholderPicture, row.imgSong.sprite);
    }

    [Fact]
    public void A_recycled_row_shows_only_the_look_of_its_last_bind()
    {
        world.Open();
        var row = Row("v1");

        // The one view is bound by hand to footer, song and footer again, so anything a bind
        // leaves switched on shows up in the next look.
        row.DisplayUpdateSongs();
        row.DisplaySong(0, HomeWorld.Song(AppDataPresenter.FREE_COIN_DAILY == "x" ? "v1" : "v2"));
        row.DisplayUpdateSongs();
        Assert.Equal(SongItemView.FOOTER_ROW_NAME, row.gameObject.name);
        Assert.Equal([false, true, false], Looks(row));

        // The free-diamond place is an ordinary list entry known only by its id; it has no play,
        // buy or favourite button.
        row.DisplaySong(3, new Song { id = AppDataPresenter.FREE_COIN_DAILY });
        Assert.Equal([false, false, true], Looks(row));
        Assert.False(row.btPlay.activeSelf || row.btPurchase.activeSelf || row.btFavorite.gameObject.activeSelf);

        row.DisplaySong(0, HomeWorld.Song("v4"));
        Assert.Equal([true, false, false], Looks(row));
        // The object is renamed with each bind, and the paths used by Find and Click depend on
        // that.
        Assert.Equal("row:v4", row.gameObject.name);
        Assert.True(row.btPurchase.activeSelf && row.btFavorite.gameObject.activeSelf);
    }

    /// <summary>
    /// In the order song, footer, free diamond; exactly one should be true after any bind.
    /// </summary>
    private static bool[] Looks(SongItemView row) => [row.songInfoContainer.activeSelf, row.tvUpdateSongs.activeSelf, row.freeCoinObject.activeSelf];

    [Fact]
    public void The_heart_saves_a_favourite_and_the_favourite_page_follows_changes_made_elsewhere()
    {
        world.Open();
        world.Click("row:v1/btFavorite");
        world.Click("row:v2/btFavorite");
        // The latest favourite comes first: v1 was marked before v2.
        Assert.Equal(["v2", "v1"], AppDataPresenter.favoriteIds);

        world.Home.tabScrollRect.horizontalNormalizedPosition = 1f;
        world.Click("tabFavorite");
        var favorites = world.Find("favoriteLayout")!.GetComponent<FavoriteSongListController>()!;
        Assert.Equal(["v2", "v1"], favorites.Songs.Select(s => s.id));
        Assert.Null(world.Find("tvNoFavorite"));

        // Both hearts are taken back on the favourite page itself, then the page is left and
        // opened again, and the same controller must now hold an empty list.
        world.Click("row:v2/btFavorite");
        world.Click("row:v1/btFavorite");
        world.Home.tabScrollRect.horizontalNormalizedPosition = 0f;
        world.Click("tabVocal");
        world.Home.tabScrollRect.horizontalNormalizedPosition = 1f;
        world.Click("tabFavorite");

        Assert.Empty(favorites.Songs);
        Assert.NotNull(world.Find("tvNoFavorite"));
        Assert.Empty(AppDataPresenter.favoriteIds);
    }

    [Fact]
    public void The_tab_lists_end_with_the_footer_and_the_vocal_list_holds_the_free_diamond_place_fourth()
    {
        world.Open();
        var vocal = world.Home.vocalLayout.GetComponent<VocalSongListController>()!;

        // The extra row is the footer. The free-diamond place needs no second one, being an entry
        // of vocalSongs itself.
        Assert.Equal(AppDataPresenter.vocalSongs.Count + 1, vocal.songList.RowCount);
        Assert.Equal(AppDataPresenter.FREE_COIN_DAILY, AppDataPresenter.vocalSongs[3].id);
        Assert.True(world.Find("row:FREE_COIN_DAILY/freeCoinObject")!.activeInHierarchy);
        Assert.NotNull(world.Find(SongItemView.FOOTER_ROW_NAME + "/tvUpdateSongs"));
        var text = world.Find(SongItemView.FOOTER_ROW_NAME + "/tvUpdateSongs")!.GetComponent<Text>()!;
        Assert.Equal("More songs coming soon!", text.text);
    }

    [Fact]
    public void A_tab_without_songs_shows_only_the_note_that_more_are_coming()
    {
        world.Open();
        world.Click("tabHot");

        var hot = world.Home.hotLayout.GetComponent<HotSongListController>()!;
        // No songs plus the footer make one row.
        Assert.Equal(1, hot.songList.RowCount);
        // The path starts at the tab's own layout because the footer row has the same name in the
        // other lists.
        Assert.True(world.Host.IsVisible("hotLayout/songList/Content/row:footer/tvUpdateSongs"));
    }

    [Fact]
    public void A_watched_video_unlocks_the_song_for_free_and_starts_it_and_without_a_video_the_error_shows()
    {
        var sdk = new ScriptedAdsSdk();
        // The scripted SDK has to be in place before Init, which leads to the first request for a
        // rewarded video; the pump waits for that request.
        AdMob.Reset(sdk);
        AdMob.Init();
        world.Services.Pump(() => sdk.rewardedLoads > 0, 20);
        // Far below the price of 30, so an unlock can only come from the video, and the 5 must
        // still be there at the end.
        AppDataPresenter.totalCoins.Value = 5;
        world.Open();

        // No video loaded yet: nothing is unlocked and the error dialog says so.
        world.Click("row:v4/btPlayAds");
        world.Services.Pump(() => DialogManager.Instance!.errorLayout.gameObject.activeSelf, 100);
        Assert.False(HomeWorld.Song("v4").isPurchased);
        // Escape closes the error dialog, and the frames let it go before the row is tapped again.
        world.Press(Platform.Input.Key.Escape);
        world.Host.Step(30);

        // Only now does the pending load succeed, so the second tap finds a video to show.
        var ad = sdk.FinishRewardedLoad();
        world.Host.Step();
        world.Click("row:v4/btPlayAds");
        // The reward is raised before the close, and the test then waits for the song to start by
        // itself, without a tap on play.
        ad.RaiseEarned();
        ad.RaiseClosed();
        world.Services.Pump(() => world.ActiveScene == GameSceneManager.GAME_PLAY, 100);

        Assert.True(HomeWorld.Song("v4").isPurchased);
        Assert.Equal(5, AppDataPresenter.totalCoins.Value);
        Assert.Same(HomeWorld.Song("v4"), SharedDataRuntime.songToPlay);
        var events = world.EventNames().Where(e => e.StartsWith("Song_", StringComparison.Ordinal));
        // The first tap logs a click and a failure. The second logs a click, then the purchase,
        // then the success, so Song_Buy also counts songs unlocked by video.
        Assert.Equal(["Song_WatchAds_Click", "Song_WatchAds_Failed", "Song_WatchAds_Click", "Song_Buy", "Song_WatchAds_Success"], events);
    }
}
