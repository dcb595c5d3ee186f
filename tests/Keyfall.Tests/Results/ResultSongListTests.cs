using Constant;
using Keyfall.Data;
using Keyfall.Home;
using Keyfall.Results;
using Keyfall.Rewards;
using static Keyfall.Tests.Results.FinishWorld;

namespace Keyfall.Tests.Results;

// Alone: the result and the catalogue are process-wide statics.
[Collection(ProcessStateCollection.Name)]
public sealed class ResultSongListTests
{
    private const string FREE = "FREE_COIN_DAILY";

    public static TheoryData<string, int, string[], int> Suggestions => new()
    {
        // played song, its type, the rows in order, the row index the played song has in its own list
        { "vocal_b", 1, ["vocal_a", "vocal_b", "vocal_c", FREE, "instr_a"], 1 },
        { "instr_a", 2, ["instr_a", "vocal_a", "vocal_b", "vocal_c", FREE], 0 },
        { "hot_a", 3, ["hot_a", "vocal_a", "vocal_b", "vocal_c", FREE], 0 },
        { "vocal_a", 7, ["hot_a", "vocal_a", "vocal_b", "vocal_c", FREE], -1 },
    };

    [Theory]
    [MemberData(nameof(Suggestions))]
    public void The_played_songs_list_comes_first_and_opens_two_rows_past_it(string id, int type, string[] rows, int index)
    {
        using var world = new FinishWorld();

        world.OpenSettled(Result(id, score: 10, stars: 1, progress: 0.3f, type: type));

        var list = world.Element<ResultSongListController>();
        Assert.Equal(rows, list.recommendSongs.Select(s => s.id));
        var view = list.listView;
        Assert.Equal(rows.Length, view.RowCount);
        // The row after the played one stands at the top (row 1 when the song is not in its list).
        var expected = Math.Clamp(HomeScreen.ROW_HEIGHT * (index + 1), 0f, view.ContentHeight - view.ViewportHeight);
        Assert.Equal(expected, view.ContentOffset.Y, 0.01f);
    }

    [Fact]
    public void A_suggestion_row_plays_its_song_in_normal_mode_and_a_locked_one_it_cannot_afford_opens_the_whoops_notice()
    {
        using var world = new FinishWorld();
        world.OpenSettled(Result("vocal_a", score: 10, stars: 1, progress: 0.3f, GameMode.SPEED_UP, type: 1), GameMode.SPEED_UP);

        // Rows show their songs as on Home: a free song's play button, a priced one's buy button.
        Assert.True(world.Host.IsVisible("row:vocal_c/btPurchase"));
        world.Click("row:vocal_c/btPurchase");
        var dialogs = DialogManager.Instance!;
        world.Pump(() => dialogs.whoopsLayout.gameObject.activeSelf, 30);
        Assert.False(Song("vocal_c").isPurchased);
        Assert.Equal(90 + 18, Balance);
        world.Host.PressKey(Platform.Input.Key.Escape);
        world.Pump(() => !dialogs.whoopsLayout.gameObject.activeSelf, 60);

        world.Click("row:vocal_b/btPlay");

        Assert.Equal(GameSceneManager.GAME_PLAY, world.Loaded[^1]);
        Assert.Same(Song("vocal_b"), SharedDataRuntime.songToPlay);
        Assert.Equal(GameMode.NORMAL, Keyfall.Gameplay.GamePlayManager.gameMode);
    }

    [Fact]
    public void The_scroll_bar_ignores_the_opening_scroll_then_shows_a_second_after_a_drag_and_fades_out_in_the_next()
    {
        using var world = new FinishWorld();
        world.OpenSettled(Result("instr_a", score: 10, stars: 1, progress: 0.3f, type: 2));
        var list = world.Element<ResultSongListController>();
        Assert.Equal(0f, list.scrollBar!.alpha);

        world.Host.Drag(list.listView.gameObject, new System.Numerics.Vector2(0, -200), frames: 6);
        // The list glides on after the finger lifts; the bar counts from its last movement.
        var offset = list.listView.ContentOffset;
        world.Pump(() =>
        {
            var moved = list.listView.ContentOffset != offset;
            offset = list.listView.ContentOffset;
            return !moved;
        }, 600);
        Assert.Equal(1f, list.scrollBar.alpha);
        world.Host.Step(30);
        Assert.Equal(1f, list.scrollBar.alpha);
        world.Host.Step(60);
        Assert.InRange(list.scrollBar.alpha, 0.3f, 0.7f);
        world.Host.Step(60);
        Assert.Equal(0f, list.scrollBar.alpha);
    }
}
