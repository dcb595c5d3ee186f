/*
 * Plays whole games on the play screen and checks what they leave behind. FlowWorld.AddSong writes
 * a chart and silent audio, OpenReady loads the screen and steps frames until the song panel
 * answers, and the test then starts a game through the manager. Tests that need a finished game
 * switch auto play on first, pump until the static state is END, and read the shared song result,
 * the stored preferences and the event log. The remaining tests feed the progress bar by hand,
 * check the locked panel, or pause the application.
 */
using Constant;
using Keyfall.Data;
using Keyfall.Platform.Storage;
using Keyfall.Tools;
using State = Keyfall.Gameplay.GamePlayManager.GameState;

namespace Keyfall.Tests.Gameplay.Flow;

// Alone: the play screen status, the song to play and the services are process-wide statics.
[Collection(ProcessStateCollection.Name)]
public sealed class FlowTests
{
    /// <summary>
    /// Start time and duration in ms. Three entries make each one a third of the song, so a full
    /// game passes stages 1, 2 and 3 in turn; the silent audio lasts 2.2 + 3.5 = 5.7 s.
    /// </summary>
    private static readonly (float t, float d)[] ThreeTaps = [(1000, 0), (1600, 0), (2200, 0)];

    [Fact]
    public void A_shipped_song_plays_through_on_auto_play_and_hands_over_a_full_result()
    {
        using var world = new FlowWorld();
        var song = world.AddSong("flow_a", ThreeTaps, highScore: 42);
        world.OpenReady(song);
        var manager = world.Manager;

        // The song panel under the faded overlay; shipped audio needs no download and is remembered for the home music.
        Assert.Equal("Song flow_a", manager.gamePlayInfoManager!.textSongName.text);
        Assert.Equal("Artist flow_a", manager.gamePlayInfoManager!.textAuthor.text);
        // Compares the end of the text, which leaves the wording of the label in front of the
        // number free.
        Assert.EndsWith(": 42", manager.gamePlayInfoManager!.textHighScore.text);
        Assert.True(manager.gamePlayInfoManager!.btnStart.activeSelf);
        Assert.False(manager.loadingProgress!.activeSelf);
        Assert.True(manager.loadFromAsset);
        Assert.Equal("flow_a", PlayerPrefs.GetString(PrefKey.BG_MUSIC_ID));
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKey.BG_MUSIC_PATH, -1));
        // The panel answers while the overlay is still fading, so the fade gets up to 60 more
        // frames, one second, to switch itself off.
        world.Pump(() => !manager.loading!.gameObject.activeSelf, 60);

        CheatManager.INSTANCE.autoPlay.Value = true;
        manager.StartNormalGame();
        Assert.Equal(State.RUNNING, FlowWorld.State);
        Assert.False(manager.gamePlayInfoManager!.btnStart.activeSelf);
        Assert.True(manager.tvScore.gameObject.activeSelf);
        // 600 frames are 10 s of game time, enough for the 5.7 s of audio.
        world.Pump(() => FlowWorld.State == State.END, 60 * 10);

        var result = SharedDataRuntime.songResult!;
        Assert.Equal(("flow_a", "Song flow_a", 3, 3, 1f, GameMode.NORMAL, true, -1, 1),
            (result.id, result.name, result.score, result.stars, result.progress, result.gameMode, result.isSongEnded, result.rankIndex, result.type));
        Assert.Equal(-1, manager.musicId);
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKey.THREE_STARS_COUNT, 0));
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKey.FIRST_TIME_PLAYING, 0));
        // Stage 2 brings in picture 2, and stage 3 has no picture of its own, so this one is still
        // showing at the end.
        Assert.True(manager.backgrounds[2].gameObject.activeSelf);

        var events = world.EventNames();
        // The order matters: the filter below keeps the log's own order and its repeats, so an
        // event sent twice or out of turn fails the comparison, while events not listed here are
        // ignored.
        string[] game = ["Song_Start_1", "XYZ_SongStart", "Song_Start_Normal", "Song_End_1_Star", "Song_End_2_Star", "Song_End_3_Star", "XYZ_SongEnd", "Song_End"];
        Assert.Equal(game, events.Where(game.Contains).ToArray());
    }

    /// <summary>
    /// Three stored stars open the speed-up mode and the two stored crowns light two of the three
    /// crown icons. The game itself then earns three crowns, which arrive in the result's stars
    /// field.
    /// </summary>
    [Fact]
    public void A_speed_up_game_earns_crowns_and_counts_three_of_them_as_three_stars()
    {
        using var world = new FlowWorld();
        var song = world.AddSong("flow_speed", ThreeTaps, stars: 3, crowns: 2);
        world.OpenReady(song);
        var info = world.Manager.gamePlayInfoManager!;

        // Crowns replace stars on the panel, and three stars unlock the speed-up look.
        Assert.Equal([true, true, false], info.listCrowns.Select(i => i.gameObject.activeSelf));
        Assert.All(info.listStars, i => Assert.False(i.gameObject.activeSelf));
        Assert.False(info.imageLockSpeedUp.gameObject.activeSelf);
        Assert.True(info.speedUpEcho1!.activeSelf);
        Assert.True(world.Manager.speedUpAvailable);

        CheatManager.INSTANCE.autoPlay.Value = true;
        world.Manager.StartSpeedUpGame();
        Assert.True(world.Manager.progressBar.crownsGroup!.activeSelf);
        Assert.False(world.Manager.progressBar.starsGroup!.activeSelf);
        world.Pump(() => FlowWorld.State == State.END, 60 * 10);

        var result = SharedDataRuntime.songResult!;
        Assert.Equal((GameMode.SPEED_UP, 3, 1f), (result.gameMode, result.stars, result.progress));
        // Crowns feed the same counter as stars, so a full speed-up game raises it just as a full
        // normal game does.
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKey.THREE_STARS_COUNT, 0));
        Assert.Contains("Song_Start_SpeedUp", world.EventNames());
    }

    /// <summary>
    /// Two stars are one short of the unlock: the lock shows, the echo effect is off, the button is
    /// tinted away from white, and the panel shows stars where an unlocked song shows crowns.
    /// </summary>
    [Fact]
    public void A_song_without_three_stars_keeps_the_locked_speed_up_look()
    {
        using var world = new FlowWorld();
        world.OpenReady(world.AddSong("flow_locked", ThreeTaps, stars: 2));
        var info = world.Manager.gamePlayInfoManager!;

        Assert.True(info.imageLockSpeedUp.gameObject.activeSelf);
        Assert.False(info.speedUpEcho1!.activeSelf);
        Assert.NotEqual(Keyfall.Platform.Rendering.Color.white, info.imageSpeedButton.color);
        Assert.Equal([true, true, false], info.listStars.Select(i => i.gameObject.activeSelf));
        Assert.False(world.Manager.speedUpAvailable);
    }

    /// <summary>
    /// With two entries the progress goes 1/2, then 2/2. Half the song is past the first third but
    /// short of the second, which gives 1; the last entry passes the two remaining thirds at once,
    /// which gives 3, so stage 2 is never reported.
    /// </summary>
    [Fact]
    public void Two_entries_light_the_first_star_then_jump_to_three_and_fade_one_background()
    {
        using var world = new FlowWorld();
        world.OpenReady(world.AddSong("flow_two", [(1000, 0), (1500, 0)]));
        var calls = new List<int>();
        var manager = world.Manager;
        // The manager's own handler is kept and called from the replacement; without it the
        // backgrounds checked at the end would not change. It has to be read before the
        // assignment, or the new handler would call itself.
        var forward = manager.progressBar.action!;
        manager.progressBar.action = count =>
        {
            calls.Add(count);
            forward(count);
        };
        CheatManager.INSTANCE.autoPlay.Value = true;
        manager.StartNormalGame();
        world.Pump(() => FlowWorld.State == State.END, 60 * 10);

        Assert.Equal([1, 3], calls);
        Assert.DoesNotContain("Song_End_2_Star", world.EventNames());
        // Stage 1 faded in over picture 0; stage 3 is past the board's three pictures and changes none.
        Assert.False(manager.backgrounds[0].gameObject.activeSelf);
        Assert.True(manager.backgrounds[1].gameObject.activeSelf);
        Assert.False(manager.backgrounds[2].gameObject.activeSelf);
    }

    /// <summary>
    /// The rows sit on both sides of each threshold: of 300 tiles, 99 light nothing and 100 light
    /// the first icon, 199 and 200 surround the second, 299 and 300 the third.
    /// </summary>
    [Theory]
    [InlineData(300, 99, 0)]
    [InlineData(300, 100, 1)]
    [InlineData(300, 199, 1)]
    [InlineData(300, 200, 2)]
    [InlineData(300, 299, 2)]
    [InlineData(300, 300, 3)]
    public void The_bar_lights_an_icon_at_each_third_of_the_tiles(int entries, int touched, int icons)
    {
        using var world = new FlowWorld();
        world.OpenReady(world.AddSong("flow_bar", ThreeTaps));
        var bar = world.Manager.progressBar;
        // Progress rises tile by tile, as in a game, so the bar crosses every threshold on the way
        // instead of jumping to the final value.
        for (var i = 1; i <= touched; i++) bar.Progress = (float)i / entries;
        world.Host.Step(2);

        Assert.Equal(icons, bar.StarCount);
        Assert.Equal((float)touched / entries, bar.foreground!.fillAmount);
        // The thumb travels in proportion to the tiles, so 100 of 300 puts it at a third of the
        // width. Three decimals absorb the float rounding of the two differently ordered
        // calculations.
        Assert.Equal(bar.width * touched / entries, bar.thumb!.localPosition.X, 3);
    }

    [Fact]
    public void Pausing_the_application_freezes_only_a_running_game_and_resume_restarts_it()
    {
        using var world = new FlowWorld();
        world.OpenReady(world.AddSong("flow_pause", ThreeTaps));
        var manager = world.Manager;

        // Paused before the game starts: nothing restarts on resume.
        world.Runtime.SetApplicationPaused(true);
        // Resuming has to leave PRE_START alone; a resume that restarted the game without checking
        // the state would start a song the player never asked for.
        world.Runtime.SetApplicationPaused(false);
        Assert.Equal(State.PRE_START, FlowWorld.State);

        manager.StartNormalGame();
        // Half a second of play, so that there is a moving clock and a sounding song to freeze.
        world.Host.Step(30);
        world.Runtime.SetApplicationPaused(true);
        Assert.Equal(State.PAUSING, FlowWorld.State);
        Assert.Equal(0f, Keyfall.Platform.Timing.Time.timeScale);
        // Read after the pause and compared exactly after 30 more frames, so even one frame of
        // drift fails.
        var clock = manager.currentDuration;
        world.Host.Step(30);
        Assert.Equal(clock, manager.currentDuration);
        Assert.False(world.Audio.IsPlaying(manager.musicId));

        // Back in the window the pause panel waits for the player; Resume counts 3-2-1, then the game runs.
        world.Runtime.SetApplicationPaused(false);
        // Half a second without input shows that regaining the window does not end the pause by
        // itself.
        world.Host.Step(30);
        Assert.Equal(State.PAUSING, FlowWorld.State);
        manager.pausePanel!.Resume();
        // 200 frames are about 3.3 s, a little more than a count of three seconds.
        world.Host.RunUntil(() => FlowWorld.State == State.RUNNING, 200);
        Assert.Equal(1f, Keyfall.Platform.Timing.Time.timeScale);
        Assert.True(world.Audio.IsPlaying(manager.musicId));
        // The music is sought to the board clock it left.
        Assert.InRange(world.Audio.GetPositionMs(manager.musicId), (int)clock - 1, (int)clock + 1);
    }
}
