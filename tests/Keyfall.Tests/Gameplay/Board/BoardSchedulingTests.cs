using Keyfall.Gameplay;

namespace Keyfall.Tests.Gameplay.Board;

// Alone: the play screen status and the song to play are process-wide statics.
[Collection(ProcessStateCollection.Name)]
public sealed class BoardSchedulingTests
{
    [Fact]
    public void The_first_4000_ms_become_tiles_at_start_placed_by_their_time_and_tap_or_hold_by_the_tempo()
    {
        using var world = new BoardWorld();
        // At 120 bpm a beat is 500 ms: 500 is still a tap tile, 501 a hold tile.
        world.Start(BoardWorld.Chart((0, 0), (1000, 500), (2000, 501), (4000, 0), (4001, 0)));
        var tiles = world.Untouched;
        Assert.Equal(4, tiles.Count);
        Assert.Equal([typeof(ShortNote), typeof(ShortNote), typeof(LongNote), typeof(ShortNote)], tiles.Select(t => t.GetType()));
        var y0 = world.Manager.noteSpawnOffsetY;
        var moveSpeed = GamePlayManager.moveSpeed;
        Assert.Equal(1.19f, moveSpeed, 5);
        foreach (var tile in tiles) Assert.Equal(y0 + (0.2f * moveSpeed * tile.time), tile.transform.position.Y, 2);
        Assert.Same(tiles[0], world.Manager.noteToTouch);
        Assert.Equal(tiles[0].Bottom(), world.Manager.lastTopY);
        Assert.Equal(4001f + 3000f, world.Manager.songDuration);
        Assert.Equal(5, world.Manager.totalNote);
        Assert.NotEqual(0, world.Manager.posBank.ToList().IndexOf(tiles[0].transform.position.X));
    }

    [Fact]
    public void Entries_due_in_one_frame_are_created_one_per_frame_each_by_its_own_frame()
    {
        using var world = new BoardWorld();
        world.Start(BoardWorld.Chart((0, 0), (4100, 0), (4100, 0), (4100, 0)));
        var board = world.Manager;
        // Up to the frame before the one whose clock makes them due.
        world.Host.RunUntil(() => board.currentDuration + (1000f / 60f) + board.preCreateNotDuration > 4100f, 20);
        var created = new List<(BaseNote tile, float clock, float camera)>();
        for (var frame = 0; frame < 3; frame++)
        {
            var before = board.waitedNotes.Count;
            var camera = board.cameraGamePlay.transform.position.Y;
            world.Host.Step();
            Assert.Equal(before - 1, board.waitedNotes.Count);
            created.Add((board.currentListNote.Last!.Value, board.currentDuration, camera));
        }
        // Each tile sits (t - clock) / 5 × moveSpeed above the camera of the frame that created it.
        foreach (var (tile, clock, camera) in created)
            Assert.Equal(((4100f - clock) / 5f * GamePlayManager.moveSpeed) + camera, tile.transform.position.Y, 2);
        // The camera steps after the tiles are made, so each lies one frame's camera step below the board rule.
        var rule = world.Manager.noteSpawnOffsetY + (0.2f * GamePlayManager.moveSpeed * 4100f);
        var oneStep = 0.2f * GamePlayManager.moveSpeed * (1000f / 60f);
        foreach (var (tile, _, _) in created) Assert.Equal(rule - oneStep, tile.transform.position.Y, 1);
    }

    public static TheoryData<int, int, float, float, float> LevelCases => new()
    {
        // api level, speed level, musicSpeed, musicSpeedForLowAndroid, camera speed for song speed 1
        { 34, 0, 1f, 1f, 1.19f * 200f },
        { 34, 2, 1.3f, 1f, 1.19f * 1.3f * 200f * 1.3f },
        { 22, 2, 1f, 1.3f, 1.19f * 1.3f * 200f },
        { 34, 3, 1.4f, 1f, 1.19f * 1.4f * 200f * 1.4f },
        { 34, 7, 1f, 1f, 1.19f * 200f },
    };

    [Theory]
    [MemberData(nameof(LevelCases))]
    public void Speed_levels_speed_up_the_audio_from_api_23_and_only_the_board_below_it(int api, int level, float music, float lowAndroid, float camera)
    {
        using var world = new BoardWorld();
        world.Services.Settings.device.apiLevel = api;
        world.Open(BoardWorld.Chart((0, 0)));
        var board = world.Manager;
        board.songInfo = new GameSongInfo("t", "t", "", "", "", 1f, 120, 0, 0, 0, 1);
        board.SetupGameLevel(level);
        board.CalculateSpeed();
        Assert.Equal(level, board.currentLevel);
        Assert.Equal(music, BaseGamePlay.musicSpeed, 5);
        Assert.Equal(lowAndroid, GamePlayManager.musicSpeedForLowAndroid, 5);
        Assert.Equal(camera, board.camMoveSpeed, 3);
        // Hold tiles are drawn longer only where the board alone runs faster.
        Assert.Equal(2f * lowAndroid, board.unitsPerMs, 5);
    }

    [Fact]
    public void The_camera_keeps_pace_with_the_clock_and_the_game_ends_once_the_clock_passes_the_song()
    {
        using var world = new BoardWorld();
        CheatOn();
        world.Start(BoardWorld.Chart((500, 0), (1000, 0)));
        var board = world.Manager;
        world.Host.RunUntil(() => BoardWorld.State == GamePlayManager.GameState.END, 400);
        Assert.True(board.currentDuration > 4000f && board.currentDuration < 4000f + 20f, $"ended at {board.currentDuration}");
        // The frame that ended the game stepped the clock but no longer the camera.
        var climbed = board.transTemp.Y - board.noteSpawnOffsetY;
        Assert.Equal(0.2f * GamePlayManager.moveSpeed * (board.currentDuration - (1000f / 60f)), climbed, 1);
        Assert.Equal(2, GamePlayManager.gamePlayScore);
    }

    private static void CheatOn() => Keyfall.Tools.CheatManager.INSTANCE.autoPlay.Value = true;
}
