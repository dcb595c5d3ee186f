/*
 * Drives the board through its ways of input, the auto-play line, the lane keys, the mouse and the
 * keys of the song panel, and checks which tile hears a press, when, and what it scores. Each test
 * opens a BoardWorld on a small chart, queues input on the host and then steps frames, since a
 * press has no effect until a frame reads it. KeyOf and Lane find a tile's lane by comparing its X
 * with posBank, so the tests need not know where a chart puts its tiles. LaneKeys.keyMap and the
 * auto-play switch are set after the world is built and before the song starts.
 */
using Keyfall.Gameplay;
using Keyfall.Platform.Input;
using Keyfall.Platform.Scenes;
using Keyfall.Platform.UI;
using Keyfall.Tools;
using GameMode = Constant.GameMode;
using State = Keyfall.Gameplay.GamePlayManager.GameState;

namespace Keyfall.Tests.Gameplay.Board;

// Alone: the play screen status and the lane keys are process-wide statics.
[Collection(ProcessStateCollection.Name)]
public sealed class BoardInputTests
{
    [Fact]
    public void The_auto_play_line_plays_a_song_to_its_end_holding_hold_tiles_for_their_length()
    {
        // 4000 ms ahead at 150 ms apart is 27 tiles: the pool must hold more.
        using var world = new BoardWorld();
        CheatManager.INSTANCE.autoPlay.Value = true;
        // Dense enough to need tiles created while running, with four hold tiles of 800 ms at 120 bpm: 160 units,
        // held their whole length, score ceil((160 + 48.6) / 48.6) = 5 each.
        var entries = Enumerable.Range(0, 40).Select(i => (t: 200f + (i * 150f), d: i % 10 == 5 ? 800f : 0f)).ToArray();
        // Tiles 5, 15, 25 and 35 are holds. Tile 5 runs from 950 to 1750 ms, over the five taps
        // from 1100 to 1700 ms, so the line must keep one tile held while it taps others.
        world.Start(BoardWorld.Chart(entries));
        world.Host.RunUntil(() => BoardWorld.State != State.RUNNING, 2000);
        // The message spells out the board's state, because a song lost halfway would otherwise
        // only show that it did not reach END.
        Assert.True(BoardWorld.State == State.END, $"{BoardWorld.State} miss={world.Miss.gameObject.activeSelf} touched={world.Manager.noteTouchedCount} clock={world.Manager.currentDuration} next={world.Manager.noteToTouch?.time} {world.Manager.noteToTouch?.GetType().Name}");
        Assert.True(BoardWorld.SongEnded);
        Assert.Equal(40f, world.Manager.noteTouchedCount);
        Assert.Equal(1f, world.Bar.Progress);
        // 36 taps at one point and four full holds at five make 56; a hold let go early would
        // lower the sum.
        Assert.Equal(36 + (4 * 5), GamePlayManager.gamePlayScore);
    }

    [Theory]
    [InlineData(0f, 7)]
    [InlineData(800f, 49)]
    public void The_auto_play_line_lifts_its_finger_when_the_tile_has_been_held_long_enough(float duration, int heldFrames)
    {
        // A tap tile is held 0.1 s, a hold tile its length, counted in single precision: 0.1f and 0.8f lie a hair
        // above 6 and 48 frames of 1/60 s, so the finger lifts one frame after those.
        using var world = new BoardWorld();
        CheatManager.INSTANCE.autoPlay.Value = true;
        world.Start(BoardWorld.Chart((200, duration), (3000, 0)));
        // The line plays with a finger id of its own, and touchingNotes has an entry under that id
        // for as long as the finger is down on a tile.
        var finger = world.AutoPlay.fakeTouchId;
        world.Host.RunUntil(() => world.Manager.touchingNotes.ContainsKey(finger), 600);
        // RunUntil returns the frames it stepped, which is the time held. The second tile at 3000
        // ms is far enough off that the finger cannot be down on it before the first is released,
        // at about 1000 ms at the latest.
        var frames = world.Host.RunUntil(() => !world.Manager.touchingNotes.ContainsKey(finger), 600);
        Assert.Equal(heldFrames, frames);
    }

    [Fact]
    public void The_auto_play_line_stays_hidden_without_the_switch_and_the_song_is_lost()
    {
        using var world = new BoardWorld();
        // The first tile is left untouched, so the board must die by itself; this shows that the
        // wins in the tests above come from the switch.
        world.Start(BoardWorld.Chart((0, 0), (500, 0)));
        Assert.False(world.AutoPlay.gameObject.activeSelf);
        world.Host.RunUntil(() => BoardWorld.State != State.RUNNING, 600);
        Assert.Equal(State.DEAD, BoardWorld.State);
    }

    [Fact]
    public void A_lane_key_taps_the_lowest_untouched_tile_of_its_lane()
    {
        using var world = new BoardWorld();
        world.Start(BoardWorld.Chart((0, 0), (600, 0), (1200, 0)));
        world.Host.Step();
        var first = world.Untouched[0];
        var key = KeyOf(world, first);
        world.Host.KeyDown(key);
        world.Host.Step(2);
        Assert.True(first.Touched);
        // A tap tile is touched on the press but scores only on the release, so the score is
        // checked on both sides of KeyUp.
        Assert.Equal(0, GamePlayManager.gamePlayScore);
        world.Host.KeyUp(key);
        world.Host.Step(2);
        Assert.Equal(1, GamePlayManager.gamePlayScore);
        Assert.Equal(State.RUNNING, BoardWorld.State);
    }

    [Fact]
    public void Two_keys_held_down_hold_two_hold_tiles_at_once()
    {
        using var world = new BoardWorld();
        // The holds cover 0 to 1000 ms and 300 to 1300 ms, so they overlap long enough for both to
        // be held. The test relies on them lying in different lanes, as one key cannot hold both.
        world.Start(BoardWorld.Chart((0, 1000), (300, 1000), (3000, 0)));
        world.Host.Step();
        // Kept from before the presses, because a tile that has been touched no longer belongs to
        // the untouched ones.
        var tiles = world.Untouched;
        world.Host.KeyDown(KeyOf(world, tiles[0]));
        world.Host.Step(2);
        world.Host.KeyDown(KeyOf(world, tiles[1]));
        world.Host.Step(2);
        Assert.True(tiles[0].OnHold && tiles[1].OnHold);
        world.Host.KeyUp(KeyOf(world, tiles[0]));
        world.Host.KeyUp(KeyOf(world, tiles[1]));
        world.Host.Step(2);
        Assert.False(tiles[0].OnHold || tiles[1].OnHold);
        // Only a lower bound of one point for each tile: the holds are let go early, and the exact
        // score depends on how long they were held.
        Assert.True(GamePlayManager.gamePlayScore >= 2);
        Assert.Equal(State.RUNNING, BoardWorld.State);
    }

    [Fact]
    public void A_key_of_a_lane_without_a_tile_taps_at_the_next_tiles_height_which_is_a_miss()
    {
        using var world = new BoardWorld();
        world.Start(BoardWorld.Chart((0, 0), (600, 0)));
        world.Host.Step();
        var tiles = world.Untouched;
        // With the first tile out of the way, the tile at 600 ms is the next one, and it sets the
        // height at which the key of an empty lane taps.
        world.Tap(tiles[0]);
        // Two tiles fill at most two of the four lanes, so First always finds one. A lane is empty
        // when no tile lies within one unit of its X.
        var empty = Enumerable.Range(0, 4).First(lane =>
            tiles.All(t => MathF.Abs(t.transform.position.X - world.Manager.posBank[lane]) > 1f));
        world.Host.PressKey(LaneKeys.keyMap[empty]);
        world.Host.Step(3);
        Assert.Equal(State.DEAD, BoardWorld.State);
    }

    [Fact]
    public void The_key_map_can_be_replaced()
    {
        using var world = new BoardWorld();
        // The position in the array is the lane, so the four entries serve lanes 0 to 3. KeyOf
        // reads the same array and therefore presses the replaced key.
        LaneKeys.keyMap = [Key.A, Key.S, Key.L, Key.Digit1];
        world.Start(BoardWorld.Chart((0, 0), (600, 0)));
        world.Host.Step();
        var first = world.Untouched[0];
        world.Host.PressKey(KeyOf(world, first));
        world.Host.Step(3);
        Assert.True(first.Touched);
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("key")]
    public void A_press_read_in_a_frame_is_judged_in_that_frame(string input)
    {
        using var world = new BoardWorld();
        world.Start(BoardWorld.Chart((300, 0), (1200, 0)));
        world.Host.Step();
        var first = world.Untouched[0];
        // The mouse goes through the tile's place on the screen and the key through its lane; both
        // must take the same single frame.
        if (input == "mouse") world.Host.TouchDown(0, world.On(first));
        else world.Host.KeyDown(KeyOf(world, first));
        var frames = world.Host.RunUntil(() => first.Touched, 5);
        // The event is read at the start of the next frame and judged in its update: one frame, not two.
        Assert.Equal(1, frames);
    }

    [Fact]
    public void A_panel_over_the_board_takes_the_mouse_and_the_keys_and_no_tile_hears_them()
    {
        using var world = new BoardWorld();
        world.Start(BoardWorld.Chart((300, 0), (1200, 0)));
        world.Host.Step();
        var first = world.Untouched[0];
        var panel = new GameObject("Panel");
        panel.AddComponent<Canvas>().sortingOrder = 5000;
        // The high sorting order puts the canvas on top, and the box covers the whole reference
        // area with raycastTarget on, so it catches a pointer anywhere on the board.
        Keyfall.UI.ScreenLayout.Box("Cover", panel, new Keyfall.Platform.Rendering.RectF(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight), Keyfall.Platform.Rendering.Color.black).raycastTarget = true;
        world.Host.Step();
        world.Host.TouchDown(0, world.On(first));
        world.Host.KeyDown(KeyOf(world, first));
        world.Host.Step(2);
        // Both presses are released while the panel is still there, so that nothing is left held
        // when it goes.
        world.Host.TouchUp(0, world.On(first));
        world.Host.KeyUp(KeyOf(world, first));
        world.Host.Step(2);
        Assert.False(first.Touched);
        Assert.Equal(State.RUNNING, BoardWorld.State);

        panel.Destroy();
        world.Host.Step();
        // The same tile answers once the panel is gone, which shows that the panel blocked the
        // input and not a wrong position or key.
        world.Tap(first);
        Assert.True(first.Touched);
    }

    [Fact]
    public void A_lane_key_touches_a_hold_at_its_lower_edge_so_a_press_on_time_is_perfect_and_the_lane_lights_while_held()
    {
        // 1429 ms at 84 beats a minute fills the screen: its middle never enters the perfect band.
        using var world = new BoardWorld();
        world.Start(BoardWorld.Chart((1000, 1429), (4000, 0)), bpm: 84);
        world.Host.Step();
        var hold = world.Untouched[0];
        var light = world.Manager.laneKeys!.laneLights[Lane(world, hold)]!.gameObject;
        // Waits until the lower edge of the hold is under 0.4 of the screen height, measured from
        // the bottom. The edge is then in the perfect band, although the middle of the tile is
        // still far above it.
        world.Host.RunUntil(() => world.Camera.WorldToViewportPoint(new System.Numerics.Vector3(0f, hold.Bottom(), 0f)).Y < 0.4f, 200);
        Assert.False(light.activeSelf);
        world.Host.KeyDown(KeyOf(world, hold));
        world.Host.Step();
        Assert.True(hold.OnHold);
        Assert.Equal(1, world.Manager.perfectCount);
        Assert.True(light.activeSelf);
        world.Host.KeyUp(KeyOf(world, hold));
        world.Host.Step();
        Assert.False(light.activeSelf);
    }

    [Theory]
    [InlineData(Key.Enter, false, 0, GameMode.NORMAL)]
    [InlineData(Key.Space, false, 0, GameMode.NORMAL)]
    [InlineData(Key.Enter, true, 3, GameMode.SPEED_UP)]
    [InlineData(Key.Enter, true, 0, null)] // locked: the panel explains itself instead
    public void Keys_on_the_song_panel_press_its_start_buttons(Key key, bool withShift, int stars, GameMode? started)
    {
        using var world = new BoardWorld();
        // Open stops at the song panel in PRE_START, where Start would go on to a running board.
        world.Open(BoardWorld.Chart((600, 0), (1200, 0)), stars: stars);
        // Shift goes down first and is not released, so it is held when the other key is read.
        if (withShift) world.Host.KeyDown(Key.LeftShift);
        world.Host.PressKey(key);
        world.Host.Step(3);
        Assert.Equal(started == null ? State.PRE_START : State.RUNNING, BoardWorld.State);
        if (started is { } mode) Assert.Equal(mode, GamePlayManager.gameMode);
    }

    /// <summary>
    /// Gives -1 when no lane lies within one unit of the tile; used as an index, that throws and
    /// fails the test.
    /// </summary>
    private static int Lane(BoardWorld world, BaseNote tile)
        => Array.FindIndex(world.Manager.posBank, x => MathF.Abs(x - tile.transform.position.X) < 1f);

    /// <summary>
    /// The key is looked up at the time of the call, so a test that replaces keyMap must do so
    /// before it asks.
    /// </summary>
    private static Key KeyOf(BoardWorld world, BaseNote tile)
    {
        var lane = Array.FindIndex(world.Manager.posBank, x => MathF.Abs(x - tile.transform.position.X) < 1f);
        return LaneKeys.keyMap[lane];
    }
}
