/*
 * Exercises the home screen as a whole: its tabs, counters, rating prompt, back key and the way to
 * the play screen and back. The constructor fills the catalogue, each test sets any preferences or
 * totals it needs, and only then opens the screen, because arrival is when they are read.
 * HomeWorld delivers clicks and keys and finds elements by name. Calling Open again stands for
 * coming home, and static state such as the selected tab carries over between the visits.
 */
using Constant;
using Keyfall.Data;
using Keyfall.Gameplay;
using Keyfall.Home;
using Keyfall.Platform.Storage;
using Keyfall.Platform.UI;
using Keyfall.Services;

namespace Keyfall.Tests.Home;

// Alone: the catalogue and the home screen memory are process-wide statics.
[Collection(ProcessStateCollection.Name)]
public sealed class HomeScreenTests : IDisposable
{
    private readonly HomeWorld world = new();

    /// <summary>
    /// Adds one instrument song and twenty hot songs to the vocal rows. Twenty rows make the hot
    /// list long enough to scroll to song 12 and place it at the top of the view.
    /// </summary>
    public HomeScreenTests()
    {
        List<string> rows = [.. HomeWorld.VocalRows, "i1,Ode to Joy,beethoven,Beethoven,instrument_piano,u,2,0,100,84,1,1"];
        for (var i = 0; i < 20; i++) rows.Add($"h{i},Hot {i},grieg,Grieg,instrument_strings,u,3,0,100,84,1,0");
        world.Catalogue([.. rows]);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// A layer counts as shown when it is active, fully opaque and takes input, so one that is half
    /// faded or visible but dead to clicks does not pass.
    /// </summary>
    private static bool Shown(CanvasGroup layer) => layer.gameObject.activeSelf && layer.alpha == 1f && layer.blocksRaycasts;

    [Fact]
    public void The_first_arrival_shows_the_vocal_page_and_sends_Home_Open_once_per_process()
    {
        world.Open();
        var home = world.Home;

        Assert.True(home.tabVocal.isOn);
        Assert.True(Shown(home.vocalLayout));
        Assert.False(home.hotLayout.gameObject.activeSelf);
        Assert.NotNull(world.Find("row:v1/btPlay"));

        // The second arrival in the same process must not add another event, which is why the log
        // is checked after both.
        world.Open();
        Assert.Single(world.EventNames(), "Home_Open");
    }

    [Fact]
    public void A_row_play_button_opens_the_play_screen_and_coming_back_shows_the_same_tab_at_that_song()
    {
        world.Open();
        world.Click("tabHot");
        var hot = world.Find("hotLayout")!.GetComponent<HotSongListController>()!;
        // Row 12 has to be in view to be clicked. The offset is deliberately not the song's own:
        // 10 rows here against 12 after the return shows that the list is placed by the played
        // song and not by its old scroll position.
        hot.songList.ContentOffset = new System.Numerics.Vector2(0, HomeScreen.ROW_HEIGHT * 10);
        world.Host.Step();
        world.Click("row:h12/btPlay");

        Assert.Equal(GameSceneManager.GAME_PLAY, world.ActiveScene);
        Assert.Same(HomeWorld.Song("h12"), SharedDataRuntime.songToPlay);
        Assert.Equal(GameMode.NORMAL, GamePlayManager.gameMode);
        Assert.Equal(HomeUItState.Tab.HOT, HomeUItState.selectedTab);

        world.Open();
        // Looked up again because the screen was opened anew; the controller found earlier belongs
        // to the screen that was left.
        hot = world.Find("hotLayout")!.GetComponent<HotSongListController>()!;
        Assert.True(world.Home.tabHot.isOn);
        // The played song is the first row in view.
        Assert.Equal(HomeScreen.ROW_HEIGHT * 12, hot.songList.ContentOffset.Y);
        Assert.NotNull(world.Find("row:h12/btPlay"));
    }

    [Fact]
    public void The_battle_tab_takes_the_search_field_away_and_leaving_it_brings_the_field_back()
    {
        world.Open();
        var home = world.Home;
        // The battle tab sits past the window's edge: the bar is scrolled to it first, as a player drags it.
        home.tabScrollRect.horizontalNormalizedPosition = 1f;
        world.Click("tabBattle");

        Assert.True(Shown(home.battleLayout));
        // Both values matter: the field must be invisible and must also refuse input, or it could
        // still be typed into over the battle page.
        Assert.Equal(0f, home.searchInputField.alpha);
        Assert.False(home.searchInputField.interactable);
        Assert.NotNull(world.Find("battleLayout/battleContent"));

        home.tabScrollRect.horizontalNormalizedPosition = 0f;
        world.Click("tabInstrument");
        Assert.True(Shown(home.instrumentLayout));
        Assert.False(home.battleLayout.gameObject.activeSelf);
        Assert.Equal(1f, home.searchInputField.alpha);
        Assert.True(home.searchInputField.interactable);
    }

    /// <summary>
    /// The change from 90 to 150 is sampled at three moments. After 9 frames (0.15 s) the old value
    /// still stands, after 33 frames the text is somewhere between the two, and after 53 it has
    /// arrived.
    /// </summary>
    [Fact]
    public void Counters_show_the_stored_values_at_once_and_count_up_to_a_change_after_a_pause()
    {
        AppDataPresenter.totalCoins.Value = 90;
        AppDataPresenter.totalStars.Value = 7;
        world.Open();
        var diamonds = world.Find("tvDiamonds")!.GetComponent<Text>()!;
        Assert.Equal("90", diamonds.text);
        Assert.Equal("7", world.Find("tvStars")!.GetComponent<Text>()!.text);

        AppDataPresenter.IncreaseCoins(60, false);
        world.Host.Step(9);
        Assert.Equal("90", diamonds.text);
        world.Host.Step(24);
        var halfway = int.Parse(diamonds.text, System.Globalization.CultureInfo.InvariantCulture);
        // The range leaves out both 90 and 150, so a counter that has not started, or that jumps
        // straight to the end, fails.
        Assert.InRange(halfway, 91, 149);
        world.Host.Step(20);
        Assert.Equal("150", diamonds.text);
    }

    [Theory]
    // three-star games, remote switch, already shown before → opens now
    [InlineData(3, 1, 0, true)]
    [InlineData(2, 1, 0, false)]
    [InlineData(3, 0, 0, false)]
    [InlineData(5, 1, 1, false)]
    public void The_rating_prompt_opens_by_itself_once_after_three_three_star_games_while_the_switch_is_on(int games, int remoteSwitch, int alreadyShown, bool opens)
    {
        // All three values are stored before Open, since the prompt is decided on arrival.
        PlayerPrefs.SetInt(PrefKey.THREE_STARS_COUNT, games);
        PlayerPrefs.SetInt(FirebaseService.AUTO_SHOW_RATEUS_POPUP_KEY, remoteSwitch);
        PlayerPrefs.SetInt(PrefKey.ALREADY_AUTO_SHOW_RATE_POPUP, alreadyShown);
        world.Open();

        Assert.Equal(opens, Keyfall.Rewards.DialogManager.Instance!.rateUsLayout.gameObject.activeSelf);
        // The flag is 1 when the prompt opened now or had been shown before. In the rows with too
        // few games or the switch off it stays 0, so the prompt can still open on a later visit.
        Assert.Equal(opens || alreadyShown == 1 ? 1 : 0, PlayerPrefs.GetInt(PrefKey.ALREADY_AUTO_SHOW_RATE_POPUP, 0));
    }

    [Fact]
    public void The_back_key_leaves_the_settings_page_for_the_songs()
    {
        world.Open();
        var home = world.Home;
        world.Click("btnSettings");
        Assert.Equal(1f, home.settingLayout.alpha);
        Assert.Equal(0f, home.musicLayout.alpha);

        world.Press(Platform.Input.Key.Escape);
        Assert.Equal(0f, home.settingLayout.alpha);
        Assert.Equal(1f, home.musicLayout.alpha);
        // Opacity alone is not enough: the song layer must also take input again, or the list
        // would be seen but not clickable.
        Assert.True(home.musicLayout.blocksRaycasts);
    }

    [Fact]
    public void The_end_of_a_game_comes_home_while_there_is_no_finish_screen()
    {
        world.Open();
        world.Click("row:v1/btPlay");
        Assert.Equal(GameSceneManager.GAME_PLAY, world.ActiveScene);

        // Asks for the finish screen from within the play screen; the request ends on Home, so the
        // player is not left on a game that is over.
        GameSceneManager.OpenFinishGame();
        world.Host.Step();
        Assert.Equal(GameSceneManager.HOME, world.ActiveScene);
    }
}
