/*
 * Plays the home screen by keyboard and mouse wheel and checks which tab, row, button or dialog
 * answers. The constructor fills the catalogue and opens the screen, in that order, so a test
 * starts on the vocal tab with no row highlighted. Keys go through HomeWorld.Press, which steps
 * two frames so that the screen has answered before the assertion. The highlight is read from
 * HomeKeyboard, and its effects from the scene, the dialogs and the static player data.
 */
using Keyfall.Data;
using Keyfall.Home;
using Keyfall.Platform.Input;
using Keyfall.Rewards;

namespace Keyfall.Tests.Home;

// Alone: the catalogue and the home screen memory are process-wide statics.
[Collection(ProcessStateCollection.Name)]
public sealed class KeyboardTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so the world is fresh each time and Dispose ends
    /// it.
    /// </summary>
    private readonly HomeWorld world = new();

    public KeyboardTests()
    {
        // With the free-diamond place at index 3, the vocal rows are v1, v2 and v3 at 0 to 2 and
        // the locked v4 at 4. The piano song goes to the instrument tab.
        world.Catalogue([.. HomeWorld.VocalRows, "i1,Ode to Joy,beethoven,Beethoven,instrument_piano,u,2,0,100,84,1,0"]);
        world.Open();
    }

    public void Dispose() => world.Dispose();

    private HomeKeyboard Keyboard => world.Home.keyboard!;

    [Fact]
    public void Left_and_right_walk_the_tabs_in_the_order_the_bar_shows_them()
    {
        world.Press(Key.Right);
        Assert.Equal(HomeUItState.Tab.INSTRUMENT, world.Home.GetCurrentTab());
        world.Press(Key.Right);
        Assert.Equal(HomeUItState.Tab.HOT, world.Home.GetCurrentTab());
        world.Press(Key.Left);
        world.Press(Key.Left);
        // The third Left is one more than the way back from HOT needs: the walk stops at the first
        // tab and does not wrap round.
        world.Press(Key.Left);
        Assert.Equal(HomeUItState.Tab.VOCAL, world.Home.GetCurrentTab());
    }

    [Fact]
    public void Enter_first_shows_the_highlight_and_on_the_battle_tab_starts_a_battle()
    {
        world.Press(Key.Enter);
        // With no highlight yet, Enter only shows it on row 0; the scene has to stay the same.
        Assert.Equal(0, Keyboard.highlightedRow);
        Assert.Equal(Keyfall.Home.GameSceneManager.HOME, world.ActiveScene);

        AppDataPresenter.totalCoins.Value = 100;
        for (var i = 0; i < 4; i++) world.Press(Key.Right);
        Assert.Equal(HomeUItState.Tab.BATTLE, world.Home.GetCurrentTab());
        world.Press(Key.Enter);

        Assert.Equal(GameSceneManager.GAME_PLAY, world.ActiveScene);
        Assert.Equal(Constant.GameMode.BATTLE, Keyfall.Gameplay.GamePlayManager.gameMode);
    }

    [Fact]
    public void Down_moves_the_highlight_past_the_free_diamond_row_and_enter_plays_the_highlighted_song()
    {
        // The first Down only brings the highlight to row 0, so three presses end on row 2, which
        // is v3.
        world.Press(Key.Down);
        world.Press(Key.Down);
        world.Press(Key.Down);
        Assert.Equal(2, Keyboard.highlightedRow);
        Assert.True(world.Find("row:v3/songInfoContainer/highlight")!.activeSelf);

        // Row 3 is the free-diamond place: the highlight goes on to the locked song after it.
        world.Press(Key.Down);
        Assert.Equal(4, Keyboard.highlightedRow);
        // Going up skips row 3 as well, from 4 straight to 2.
        world.Press(Key.Up);
        Assert.Equal(2, Keyboard.highlightedRow);

        world.Press(Key.Enter);
        Assert.Equal(GameSceneManager.GAME_PLAY, world.ActiveScene);
        Assert.Same(HomeWorld.Song("v3"), SharedDataRuntime.songToPlay);
    }

    [Fact]
    public void Enter_on_a_locked_song_opens_its_buy_choice_and_enter_again_buys_it()
    {
        AppDataPresenter.totalCoins.Value = 100;
        // Four presses visit rows 0, 1, 2 and 4, the last being v4 at 30 diamonds.
        for (var i = 0; i < 4; i++) world.Press(Key.Down);
        world.Press(Key.Enter);
        Assert.Equal(HomeKeyboard.Part.BUY, Keyboard.choice);
        Assert.True(world.Find("row:v4/btPurchase/highlight")!.activeSelf);

        world.Press(Key.Right);
        Assert.Equal(HomeKeyboard.Part.VIDEO, Keyboard.choice);
        // Back to BUY first, so that Escape is tried from the choice that Enter opened.
        world.Press(Key.Left);
        // Escape leaves the choice, not the screen.
        world.Press(Key.Escape);
        Assert.Equal(HomeKeyboard.Part.ROW, Keyboard.choice);
        Assert.False(DialogManager.Instance!.exitLayout.gameObject.activeSelf);

        // The first Enter opens the choice again and the second confirms BUY: 100 - 30 = 70.
        world.Press(Key.Enter);
        world.Press(Key.Enter);
        Assert.Equal(70, AppDataPresenter.totalCoins.Value);
        Assert.True(world.Find("row:v4/btPlay") != null);
    }

    [Fact]
    public void Ctrl_F_puts_typing_into_the_search_and_enter_goes_to_the_results()
    {
        // Control is held across the press of F and let go before the typing, so the letters
        // arrive as plain text.
        world.Host.KeyDown(Key.LeftControl);
        world.Press(Key.F);
        world.Host.KeyUp(Key.LeftControl);
        world.Host.Type("shen");
        world.Host.Step(2);
        Assert.Equal("shen", world.Home.searchController!.searchField.text);

        world.Press(Key.Enter);
        Assert.False(world.Home.searchController.searchField.isFocused);
        // Only Shenandoah matches "shen", so v4, at row 4 of the vocal list, is row 0 of the
        // results.
        Assert.Equal(0, Keyboard.highlightedRow);
        Assert.True(world.Find("row:v4/songInfoContainer/highlight")!.activeSelf);
    }

    [Fact]
    public void Escape_in_the_search_field_ends_the_edit_and_then_asks_whether_to_leave()
    {
        world.Click("searchInputField");
        Assert.True(world.Home.searchController!.searchField.isFocused);

        // Escape undoes one layer at a time: the first press ends the edit, the second opens the
        // exit dialog and the third closes it.
        world.Press(Key.Escape);
        Assert.False(world.Home.searchController.searchField.isFocused);
        Assert.False(DialogManager.Instance!.exitLayout.gameObject.activeSelf);

        world.Press(Key.Escape);
        Assert.True(DialogManager.Instance.exitLayout.gameObject.activeSelf);
        world.Press(Key.Escape);
        // Half a second of frames lets the dialog finish closing before it is checked.
        world.Host.Step(30);
        Assert.False(DialogManager.Instance.exitLayout.gameObject.activeSelf);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_list_under_the_pointer()
    {
        var rows = new List<string>();
        for (var i = 0; i < 40; i++) rows.Add($"s{i},Song {i},x,Band,,u,1,0,100,84,1,0");
        world.Catalogue([.. rows]);
        // The constructor opened the screen with the small catalogue, so it is loaded again to
        // show the 40 songs, enough to scroll.
        world.Open();
        var list = world.Home.vocalLayout.GetComponent<VocalSongListController>()!.songList;
        var rect = Platform.UI.RectTransform.Of(list.gameObject).canvasRect;
        var over = new System.Numerics.Vector2(rect.x + 100, rect.y + 100);

        var bar = world.Home.vocalLayout.GetComponent<VocalSongListController>()!.scrollBar!;
        // A negative wheel step moves down the list, by the scroll sensitivity for each step.
        world.Runtime.InputQueue.Push(InputEvent.Wheel(over, -2f));
        world.Host.Step();
        Assert.Equal(2 * list.scrollRect.scrollSensitivity, list.ContentOffset.Y);
        // The scroll bar shows for a second after the list moved, then fades out over the next.
        Assert.Equal(1f, bar.alpha);
        // About 1.5 s after the scroll the bar is halfway through its fade, hence about 0.5; 40
        // more frames take it past 2 s and to 0.
        world.Host.Step(90);
        Assert.InRange(bar.alpha, 0.4f, 0.6f);
        world.Host.Step(40);
        Assert.Equal(0f, bar.alpha);
        // Five steps up are more than the two scrolled down, so the offset must stop at 0 and not
        // go negative.
        world.Runtime.InputQueue.Push(InputEvent.Wheel(over, 5f));
        world.Host.Step();
        Assert.Equal(0f, list.ContentOffset.Y);

        // A finger dragged up the list shows what lies below it, and no row's button takes the drag as a tap.
        world.Host.Drag(world.Find("row:s2/songInfoContainer")!, new System.Numerics.Vector2(0, -600), frames: 20);
        Assert.InRange(list.ContentOffset.Y, 500f, 2000f);
        Assert.Equal(Keyfall.Home.GameSceneManager.HOME, world.ActiveScene);
    }
}
