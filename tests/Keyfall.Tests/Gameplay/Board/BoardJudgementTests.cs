/*
 * Checks how the board judges touches: what scores, what is forgiven, what ends the run, and how
 * hold tiles are held and let go. Each test builds its own BoardWorld, starts a chart and sends
 * fingers with Down and Up, which each step the host one frame, or Tap, which does both, so the
 * asserts see a touch already judged. Results are read from the manager's fields and from the
 * static score and state. Untouched copies the board's list at each call, so a test that needs a
 * tile after touching it keeps the tile or the earlier list.
 */
using System.Numerics;
using Keyfall.Gameplay;
using State = Keyfall.Gameplay.GamePlayManager.GameState;

namespace Keyfall.Tests.Gameplay.Board;

// Alone: the play screen status and the song to play are process-wide statics.
[Collection(ProcessStateCollection.Name)]
public sealed class BoardJudgementTests
{
    // Three taps 600 ms apart and a 1000 ms hold: all created at start, all on screen.
    private static readonly (float t, float d)[] Small = BoardWorld.Chart((0, 0), (600, 0), (1200, 0), (1800, 1000));

    [Fact]
    public void A_tap_scores_when_the_finger_lifts_and_records_the_tile_bottom()
    {
        using var world = new BoardWorld();
        world.Start(Small);
        var first = world.Untouched[0];
        world.Down(world.On(first));
        Assert.True(first.Touched);
        Assert.Equal(0, GamePlayManager.gamePlayScore);
        Assert.Equal(first.Bottom(), world.Manager.lastTopY);
        // The touched tile has left the board's list, so index 0 is now the second tile. One of
        // four tiles touched gives the 0.25 below.
        Assert.Same(world.Untouched[0], world.Manager.noteToTouch);
        Assert.Equal(0.25f, world.Bar.Progress);
        world.Up();
        Assert.Equal(1, GamePlayManager.gamePlayScore);
        Assert.Equal("1", world.Manager.tvScore.text!.text);
    }

    [Fact]
    public void Tapping_a_touched_tile_or_a_later_tile_in_the_next_tiles_lane_changes_nothing()
    {
        using var world = new BoardWorld();
        world.Start(Small);
        var tiles = world.Untouched;
        world.Tap(tiles[0]);
        world.Tap(tiles[0]);
        // Lanes differ from run to run, so there may be no later tile in the lane of tiles[1];
        // then only the repeated tap is checked.
        var sameLane = tiles.Skip(2).FirstOrDefault(t => t.transform.position.X == tiles[1].transform.position.X);
        if (sameLane != null) world.Tap(sameLane);
        Assert.Equal(State.RUNNING, BoardWorld.State);
        Assert.Equal(1f, world.Manager.noteTouchedCount);
        Assert.Equal(1, GamePlayManager.gamePlayScore);
        Assert.Same(tiles[1], world.Manager.noteToTouch);
    }

    public static TheoryData<string, float, bool> WrongTaps => new()
    {
        // where the tap lands, as units above the last touched tile's bottom; whether the run ends
        { "another lane above the last touched tile", 60f, true },
        { "another lane below the last touched tile", -5f, false },
    };

    [Theory]
    [MemberData(nameof(WrongTaps))]
    public void A_wrong_tap_ends_the_run_only_above_the_last_touched_tile_in_another_lane(string name, float up, bool ends)
    {
        using var world = new BoardWorld();
        world.Start(Small);
        var tiles = world.Untouched;
        world.Tap(tiles[0]);
        var next = tiles[1];
        // The tap on tiles[0] set lastTopY to that tile's bottom, so the offset is measured from
        // there. The lane must not be the next tile's, where a wrong tap is forgiven.
        var lane = OtherLane(world.Manager, next);
        world.Down(world.Screen(lane, world.Manager.lastTopY + up));
        Assert.True(ends == (BoardWorld.State == State.DEAD), $"{name}: {BoardWorld.State}");
        Assert.Equal(ends, world.Miss.gameObject.activeSelf);
    }

    [Fact]
    public void Wrong_taps_in_the_next_tiles_lane_or_outside_the_board_are_forgiven()
    {
        using var world = new BoardWorld();
        world.Start(Small);
        var next = world.Untouched[0];
        var x = next.transform.position.X;
        // Three fingers, because none is lifted: the first lands at the tile's side edge and 150
        // units up, the second 30 units below its bottom, the third beyond the board's side.
        world.Down(world.Screen(x + GamePlayManager.halfNoteX, next.Bottom() + 150f), 1);
        world.Down(world.Screen(x, next.Bottom() - 30f), 2);
        world.Down(world.Screen(GamePlayManager.maxXSide + 0.5f, next.Bottom() + 100f), 3);
        Assert.Equal(State.RUNNING, BoardWorld.State);
    }

    [Theory]
    [InlineData(0.17f, true)]
    [InlineData(0.48f, true)]
    [InlineData(0.169f, false)]
    [InlineData(0.481f, false)]
    public void A_tap_between_17_and_48_percent_of_the_screen_height_is_perfect(float height, bool perfect)
    {
        using var world = new BoardWorld();
        world.Start(Small);
        var tile = world.Untouched[0];
        var view = world.Camera.viewBounds;
        var y = view.min.Y + (height * view.size.Y);
        // The tile is moved so that its origin lies 20 units below the wanted height. The tap then
        // hits the tile, and only the height on the screen decides; 0.17 of 1920 is 326.4.
        tile.transform.position = tile.transform.position with { Y = y - 20f };
        world.Down(new Vector2(world.On(tile).X, height * 1920f));
        Assert.True(tile.Touched);
        Assert.Equal(perfect ? 1 : 0, world.Manager.perfectCount);
        Assert.Equal(0, GamePlayManager.gamePlayScore);
    }

    [Fact]
    public void A_hold_grows_under_the_finger_scores_by_held_time_and_records_the_tile_top()
    {
        using var world = new BoardWorld();
        world.Start(BoardWorld.Chart((0, 1000), (2000, 1000), (4000, 0)));
        var tiles = world.Untouched;
        var first = (LongNote)tiles[0];
        var second = (LongNote)tiles[1];
        world.Down(world.On(first), 1);
        // Height() is the world Y of the tile's top, not a length, as the next assert shows. A tap
        // tile records its bottom instead.
        Assert.Equal(first.Height(), world.Manager.lastTopY);
        Assert.Equal(first.Bottom() + 200f, first.Height(), 2);
        var header = first.header.transform.localPosition.Y;
        world.Seconds(0.5f);
        // The cap climbs at the camera's speed, so it stays where the finger is.
        Assert.Equal(world.Manager.camMoveSpeed * 0.5f, first.header.transform.localPosition.Y - header, 0);
        Assert.True(first.tail.gameObject.activeSelf && first.blink.activeSelf);
        world.Host.Step(30);
        // Finger 1 still holds the first tile, so two holds overlap here and each must be scored
        // by its own finger's release.
        world.Down(world.On(second), 2);
        world.Up(1);
        var firstScore = GamePlayManager.gamePlayScore;
        Assert.InRange(firstScore, 6, 7);
        world.Seconds(0.5f);
        world.Up(2);
        // The second tile was held for 31 frames, about 517 ms, which earns 4, the same as 500 ms
        // on a tile of this length.
        Assert.Equal(firstScore + 4, GamePlayManager.gamePlayScore);
    }

    [Fact]
    public void Pausing_the_application_releases_a_held_hold_tile()
    {
        using var world = new BoardWorld();
        world.Start(BoardWorld.Chart((0, 1000), (3000, 0)));
        var hold = (LongNote)world.Untouched[0];
        world.Down(world.On(hold), 1);
        world.Seconds(0.3f);
        Assert.True(hold.OnHold);
        // No frame is stepped before the asserts, so the release must happen inside the pause call
        // itself.
        world.Host.Runtime.SetApplicationPaused(true);
        Assert.False(hold.OnHold);
        Assert.False(hold.blink.activeSelf);
        Assert.Equal(State.PAUSING, BoardWorld.State);
    }

    [Fact]
    public void Progress_reaches_one_with_the_last_tile()
    {
        using var world = new BoardWorld();
        world.Start(Small);
        foreach (var tile in world.Untouched) world.Tap(tile, 1);
        Assert.Equal(1f, world.Bar.Progress);
        Assert.Null(world.Manager.noteToTouch);
        // Three taps give 3, and the hold, let go after about a frame, adds 1 or 2.
        Assert.InRange(GamePlayManager.gamePlayScore, 4, 5);
    }

    internal static float OtherLane(GamePlayManager board, BaseNote next)
    {
        var x = next.transform.position.X;
        // Lanes within 20 units of the tile count as its own. First throws if posBank has no other
        // lane.
        return board.posBank.First(p => MathF.Abs(p - x) > 20f);
    }
}
