/*
 * Checks that a pause stops the clock and the music, that only a resume followed by the full count
 * restarts them, and that leaving from the pause panel drops the game without a result. Each test
 * starts the chart, runs ten frames and pauses; key presses and clicks are given a few frames to
 * act before the asserts. The time scale must be back at 1 in the end, whichever way the pause is
 * left.
 */
using Keyfall.Data;
using Keyfall.Home;
using Keyfall.Platform.Audio;
using Keyfall.Platform.Input;
using State = Keyfall.Gameplay.GamePlayManager.GameState;

namespace Keyfall.Tests.Gameplay.Board;

/// <summary>The desktop's pause: Escape or the window losing focus, the pause panel, its count and its choices.</summary>
// Alone: the play screen status and the services are process-wide statics.
[Collection(ProcessStateCollection.Name)]
public sealed class BoardPauseTests
{
    /// <summary>
    /// After ten frames no tile is due yet, and the entry at 6000 ms is still too far ahead to have
    /// become a tile, so exactly two tiles are on the board during the pause.
    /// </summary>
    private static readonly (float t, float d)[] Chart = BoardWorld.Chart((400, 0), (1000, 0), (6000, 0));

    [Theory]
    [InlineData("escape", "enter")]
    [InlineData("focus", "escape")]
    [InlineData("escape", "click")]
    public void A_pause_freezes_the_board_until_the_player_resumes_and_a_3_2_1_count_has_run(string how, string resume)
    {
        using var world = new BoardWorld();
        var player = AudioSystem.Of(world.Host.Runtime).Player;
        world.Start(Chart);
        world.Host.Step(10);
        var pause = world.Manager.pausePanel!;
        if (how == "escape") world.Host.PressKey(Key.Escape);
        else world.Host.Runtime.SetApplicationPaused(true);
        world.Host.Step(2);
        Assert.Equal(State.PAUSING, BoardWorld.State);
        Assert.True(pause.panel.activeSelf);
        Assert.False(player.IsPlaying(world.Manager.musicId));
        // Getting the focus back must not resume by itself: the two seconds below still find the
        // board paused and its clock unmoved.
        if (how == "focus") world.Host.Runtime.SetApplicationPaused(false);
        var clock = world.Manager.currentDuration;
        world.Seconds(2f);
        Assert.Equal(State.PAUSING, BoardWorld.State);
        Assert.Equal(clock, world.Manager.currentDuration);

        switch (resume)
        {
            case "enter": world.Host.PressKey(Key.Enter); break;
            case "escape": world.Host.PressKey(Key.Escape); break;
            default: world.Host.Click("btResume"); break;
        }
        world.Host.Step(2);
        Assert.False(pause.panel.activeSelf);
        Assert.Equal("3", pause.textCount.text);
        // A touch on the next tile during the count does not start the game under it.
        world.Tap(world.Untouched[0]);
        Assert.Equal(2, world.Untouched.Count);
        Assert.Equal(State.PAUSING, BoardWorld.State);
        // Two frames after the resume and two for the tap have already passed, so each one-second
        // step ends a few frames past a change of the number, not right on it.
        world.Seconds(1f);
        Assert.Equal("2", pause.textCount.text);
        world.Seconds(1f);
        Assert.Equal("1", pause.textCount.text);
        Assert.Equal(State.PAUSING, BoardWorld.State);
        world.Seconds(1f);
        Assert.Equal(State.RUNNING, BoardWorld.State);
        Assert.False(pause.isShown);
        Assert.True(player.IsPlaying(world.Manager.musicId));
        Assert.Equal(1f, Keyfall.Platform.Timing.Time.timeScale);
    }

    [Theory]
    [InlineData("retry", GameSceneManager.GAME_PLAY)]
    [InlineData("home", GameSceneManager.HOME)]
    public void Retry_and_home_leave_the_game_without_paying_or_recording_it(string choice, string screen)
    {
        using var world = new BoardWorld();
        // An empty home screen is enough for the scene change to go through.
        world.Host.Runtime.Scenes.Register(GameSceneManager.HOME, _ => { });
        world.Start(Chart);
        world.Host.Step(10);
        // Kept before leaving, since a retry opens the play screen again and world.Manager may
        // then be another board.
        var music = world.Manager.musicId;
        world.Host.PressKey(Key.Escape);
        world.Host.Step(2);
        var coins = AppDataPresenter.totalCoins.Value;
        world.Host.Click(choice == "retry" ? "btRetry" : "btHome");
        world.Host.Step(3);
        Assert.Equal(screen, world.Host.Runtime.Scenes.activeScene.name);
        Assert.Null(SharedDataRuntime.songResult);
        Assert.DoesNotContain("Song_End", world.Events());
        Assert.Equal(coins, AppDataPresenter.totalCoins.Value);
        Assert.False(AudioSystem.Of(world.Host.Runtime).Player.IsPlaying(music));
        Assert.Equal(1f, Keyfall.Platform.Timing.Time.timeScale);
    }
}
