using Keyfall.Data;
using Keyfall.Platform.Audio;
using State = Keyfall.Gameplay.GamePlayManager.GameState;

namespace Keyfall.Tests.Gameplay.Board;

/// <summary>The music against the board clock wherever the play screen positions it, with the player's offset.</summary>
// Alone: the play screen status and the song to play are process-wide statics.
[Collection(ProcessStateCollection.Name)]
public sealed class BoardSyncTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(80)]
    [InlineData(-80)]
    public void Start_resume_and_continue_put_the_music_the_players_offset_ahead_of_the_board(int offset)
    {
        using var world = new BoardWorld();
        AppSettings.PlayerOffsetMs = offset;
        var player = AudioSystem.Of(world.Host.Runtime).Player;
        world.Start(BoardWorld.Chart((1500, 0), (2100, 0), (2700, 0)));
        var id = world.Manager.musicId;
        // One frame after RUNNING, or, for an offset behind the board, once the board is that far on.
        var wait = world.Host.RunUntil(() => player.IsPlaying(id), 20);
        Assert.Equal(offset < 0 ? 5 : 1, wait);
        Lead(world, player, id, offset);

        world.Seconds(0.5f);
        world.Host.Runtime.SetApplicationPaused(true);
        world.Seconds(0.5f);
        world.Host.Runtime.SetApplicationPaused(false);
        world.Manager.pausePanel!.Resume();
        world.Host.RunUntil(() => BoardWorld.State == State.RUNNING, 200);
        world.Host.Step(3);
        Lead(world, player, id, offset);

        // Nobody touches the first tile: it reaches the dead line; the continue is granted; touching it resumes.
        world.Host.RunUntil(() => BoardWorld.State == State.DEAD, 600);
        world.Host.RunUntil(() => world.Offer.isShow, 200);
        world.Offer.Watched();
        world.Host.Step();
        world.Tap(world.Manager.noteToTouch!);
        Assert.Equal(State.RUNNING, BoardWorld.State);
        Lead(world, player, id, offset);
    }

    [Fact]
    public void A_new_offset_moves_the_playing_music_at_once()
    {
        using var world = new BoardWorld();
        var player = AudioSystem.Of(world.Host.Runtime).Player;
        world.Start(BoardWorld.Chart((3000, 0), (3600, 0)));
        world.Seconds(0.5f);
        AppSettings.PlayerOffsetMs = 40;
        Lead(world, player, world.Manager.musicId, 40);
        AppSettings.PlayerOffsetMs = 9000;
        Assert.Equal(AppSettings.MAX_PLAYER_OFFSET_MS, AppSettings.PlayerOffsetMs);
    }

    /// <summary>The music's position less the board clock, within the one-millisecond truncation of a seek.</summary>
    private static void Lead(BoardWorld world, INativeAudioPlayer player, int id, int offset)
    {
        Assert.True(player.IsPlaying(id));
        Assert.InRange(player.GetPositionMs(id) - world.Manager.currentDuration, offset - 1.01, offset + 0.01);
    }
}
