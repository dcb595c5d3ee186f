/*
 * Follows the player's progress through AppDataPresenter: finished games, unlocked songs,
 * favourites and bought themes. Each test starts the store with the catalogue, makes its changes,
 * and compares the live objects with what was saved. Tests that spend diamonds set the
 * first-launch flag and the balance before start-up, so that the grant of 90 does not interfere.
 * The favourites test also runs the services, because it counts analytics events.
 */
using Constant;
using Keyfall.Data;
using Keyfall.Platform.Storage;
using Keyfall.Tests.Services;

namespace Keyfall.Tests.Data;

/// <summary>Finished games, purchases of songs and themes, favourites.</summary>
public sealed partial class AppDataPresenterTests
{
    [Fact]
    public async Task Finished_games_keep_the_best_result_and_count_new_stars_and_crowns()
    {
        await StartWithCatalogue();

        // (old high score, old stars, old crowns) come from the song, as the finish screen passes them.
        Finish("v1", score: 500, stars: 2, crowns: 0);
        Finish("v1", score: 300, stars: 3, crowns: 1);
        Finish("v1", score: 800, stars: 1, crowns: 0);

        var song = AppDataPresenter.songList["v1"];
        // The best of each value is kept on its own: the score from the third game, stars and
        // crown from the second.
        Assert.Equal((800, 3, 1), (song.highScore, song.stars, song.crowns));
        // Totals grow by the improvement alone. The three games add 2, 1 and 0 stars, which makes
        // 3 and not the 6 earned in all; the crown counts once.
        Assert.Equal((3, 1), (AppDataPresenter.totalStars.Value, AppDataPresenter.totalCrowns.Value));
        Assert.Equal((3, 1), (PlayerPrefs.GetInt(PrefKey.TOTAL_STARS), PlayerPrefs.GetInt(PrefKey.TOTAL_CROWNS)));
        var saved = Assert.Single(ReadSongInfos());
        Assert.Equal(("v1", 3, 800, false, 1), (saved.songId, saved.stars, saved.highScore, saved.isPurchase, saved.crowns));
    }

    /// <summary>
    /// The song costs 40 diamonds: 100 falls to 60 when paid for and stays at 100 when unlocked by
    /// an ad.
    /// </summary>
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
        // A song that was never played gets a record on purchase, with no stars and no score.
        var saved = Assert.Single(ReadSongInfos());
        Assert.Equal(("v2", true, 0, 0), (saved.songId, saved.isPurchase, saved.stars, saved.highScore));
    }

    [Fact]
    public async Task Favourites_go_to_the_front_once_and_every_change_rewrites_the_file()
    {
        using var services = new ServicesWorld();
        services.StartServices();
        // The services' host gets the store's preferences and tables.
        PlayerPrefs.Use(store.Prefs);
        ResourceStore.UseRoot(store.ResourcesFolder);
        await StartWithCatalogue();
        // Start-up may log events of its own, so the check at the end skips the ones counted here.
        var before = services.Events().Count;

        AppDataPresenter.SetFavorite("v1", true);
        AppDataPresenter.SetFavorite("v3", true);
        // With the file gone, the read below can succeed only if the repeated call writes it
        // again.
        File.Delete(StoreFixture.FavoriteFile);
        AppDataPresenter.SetFavorite("v1", true); // already a favourite: unchanged, still written
        // v3 was added last and stands first. Setting v1 again neither moves nor doubles it.
        Assert.Equal(["v3", "v1"], ReadFavorites());

        AppDataPresenter.SetFavorite("v3", false);

        Assert.Equal(["v1"], ReadFavorites());
        Assert.Equal(["v1"], AppDataPresenter.favoriteIds);
        Assert.False(AppDataPresenter.songList["v3"].isFavorite);
        Assert.True(AppDataPresenter.songList["v1"].isFavorite);
        // The three calls with true each log an event, the repeated one included; the removal logs
        // none.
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

        // 120 diamonds do not cover this theme. The refusal comes before any saving, so no theme
        // file appears.
        Assert.False(AppDataPresenter.Purchase(AppDataPresenter.themeList["ShortNote-2"]));
        Assert.False(File.Exists(StoreFixture.ThemeInfoFile));

        Assert.True(AppDataPresenter.Purchase(AppDataPresenter.themeList["BG-2"]));

        // BG-2 costs 50, so 120 becomes 70 in the live total and in the preferences.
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
        // Placed after start-up, so loading is not affected and the purchase is the step that
        // fails.
        Directory.CreateDirectory(StoreFixture.ThemeInfoFile); // a folder where the file goes: the move fails

        Assert.False(AppDataPresenter.Purchase(AppDataPresenter.themeList["BG-2"]));

        // A failed save must leave the balance, the list of owned themes and the theme's own flag
        // as they were; otherwise the player would pay for, or own, something that is not stored.
        Assert.Equal(120, AppDataPresenter.totalCoins.Value);
        Assert.False(AppDataPresenter.IsThemePurchased("BG-2"));
        Assert.False(AppDataPresenter.themeList["BG-2"].isPurchased);
        Assert.Single(store.LogLines, line => line.Contains("BG-2"));
    }
}
