/*
 * Tests the battle while it is played: the countdown, bots scoring and dropping out, pausing, and
 * the final places. Most tests run a whole play screen in a BattleWorld, step time forward and
 * compare the bot records in battleBotInfos with the panels drawn from them; the last two call the
 * life and ranking calculations on bare objects. Bots can be forced out through SetLifeTime and
 * given tiles through NoteHit, which only start timers, so time must pass before the effect is
 * read. Places count from zero, and -1 means not placed yet.
 */
using Keyfall.Battle;
using Keyfall.Data;
using Keyfall.Gameplay;
using Keyfall.Platform.Randomness;
using Keyfall.Tools;
using State = Keyfall.Gameplay.GamePlayManager.GameState;

namespace Keyfall.Tests.Battle;

// Alone: the play screen status and the shared random generator are process-wide.
[Collection(ProcessStateCollection.Name)]
public sealed class BattleRaceTests
{
    [Fact]
    public void The_countdown_shows_three_two_one_and_go_and_the_music_starts_on_go()
    {
        using var world = new BattleWorld();
        foreach (var name in new[] { "sound321", "soundStart" }) SilentWav.Write(world.Flow.ResourceRoot, $"Audio/Sfx/{name}.wav", 0.3);
        AppSettings.canPlaySound = true;
        var sounds = new Keyfall.Platform.Scenes.GameObject("SoundManager");
        sounds.AddComponent<Keyfall.Home.DontDestroyMe>();
        sounds.AddComponent<Keyfall.Services.SoundManager>().LoadClips();
        world.Open(world.AddTapSong("race_count", 20000));
        var race = world.Race;
        // The race object becoming active marks the start of the countdown, and the times below
        // are measured from here.
        world.Pump(() => race.battleAutoPlay.gameObject.activeSelf, 60 * 12);
        Assert.Equal(("Song race_count", "Artist race_count"), (race.songName.text, race.songAuthor.text));
        Assert.Contains("Play_Battle_Success", world.Flow.EventNames());

        // The extra 0.55 seconds puts every later check near the middle of a one-second step, away
        // from the frames where the picture changes.
        world.Seconds(0.55);
        Assert.Equal([true, false, false, false], Shown(race));
        world.Seconds(1);
        Assert.Equal([false, true, false, false], Shown(race));
        world.Seconds(1);
        Assert.Equal([false, false, true, false], Shown(race));
        Assert.Equal(State.PRE_START, BattleWorld.State);
        world.Seconds(1);
        Assert.Equal([false, false, false, true], Shown(race));
        Assert.Equal(State.RUNNING, BattleWorld.State);
        Assert.True(race.infoPanel.gameObject.activeSelf);
        world.Seconds(1);
        Assert.Equal([false, false, false, false], Shown(race));
        Assert.False(race.infoPanel.gameObject.activeSelf);
        Assert.Equal(1f, race.imageSecond3.color.a, 2);
        string[] heard = ["sound321", "sound321", "sound321", "soundStart"];
        // Other voices, such as the music, are filtered out. Order and repeats are kept, so three
        // count sounds must come before the start sound.
        Assert.Equal(heard, world.Flow.Audio.Voices.Select(v => Path.GetFileNameWithoutExtension(v.Clip)).Where(heard.Contains));
    }

    /// <summary>
    /// The order matches the countdown, so a single true moving from left to right means that one
    /// picture at a time is visible.
    /// </summary>
    private static bool[] Shown(GamePlayBattle race)
        => [.. new[] { race.imageSecond3, race.imageSecond2, race.imageSecond1, race.imageStart }.Select(i => i.gameObject.activeSelf)];

    [Fact]
    public void Bots_dropping_out_take_the_last_free_places_and_the_banner_shows_while_play_goes_on()
    {
        using var world = new BattleWorld();
        // Nobody taps in this test, so auto-play is what keeps the player in while the bots are
        // removed.
        CheatManager.INSTANCE.autoPlay.Value = true;
        world.OpenRunning(world.AddTapSong("race_out", 40000));
        var race = world.Race;
        var bots = world.Manager.battleBotInfos;

        // Bots go out in the order 2, 0, 1 and take places 3, 2 and 1 in turn. Listed by bot index
        // that reads 2, 1, 3, and place 0 is left for the player.
        foreach (var pos in new[] { 2, 0, 1 })
        {
            // Checked before each removal, this shows that one or two bots being out is not enough
            // for the banner.
            Assert.False(race.imageVictory.gameObject.activeSelf);
            race.SetLifeTime(pos, 0);
            world.Seconds(0.05);
        }
        Assert.Equal([2, 1, 3], bots.Select(b => b.rankIndex));
        Assert.All(bots, b => Assert.True(b.isDead));
        Assert.All(race.bots, panel => Assert.True(panel.imageDead.activeSelf && panel.imageRank.gameObject.activeSelf));
        Assert.Same(race.rankSprites[3], race.bots[2].imageRank.sprite);
        Assert.True(race.imageVictory.gameObject.activeSelf);
        Assert.True(race.IsAllBotsDead());

        // Play goes on; the bots' own timers still fire later and change nothing.
        var clock = world.Manager.currentDuration;
        world.Seconds(5);
        Assert.Equal(State.RUNNING, BattleWorld.State);
        Assert.True(world.Manager.currentDuration > clock);
        Assert.Equal([2, 1, 3], bots.Select(b => b.rankIndex));

        // Out after every bot: first place, and the match counts as completed.
        CheatManager.INSTANCE.autoPlay.Value = false;
        world.Pump(() => BattleWorld.State == State.END, 60 * 10);
        var result = SharedDataRuntime.songResult!;
        Assert.Equal((0, true), (result.rankIndex, result.isSongEnded));
        Assert.Same(bots, SharedDataRuntime.battleBotInfos);
        Assert.False(world.Manager.endGameAds.gameObject.activeSelf);
    }

    [Fact]
    public void A_player_out_first_takes_fourth_place_with_no_continue_offer_and_the_tied_bots_share_first()
    {
        using var world = new BattleWorld();
        world.OpenRunning(world.AddTapSong("race_first_out", 40000));
        // The flag gathers every frame up to the end, so an offer that opened and closed again in
        // between would still be caught.
        var offered = false;
        world.Pump(() =>
        {
            offered |= world.Manager.endGameAds.gameObject.activeSelf;
            return BattleWorld.State == State.END;
        }, 60 * 12);

        Assert.False(offered);
        var result = SharedDataRuntime.songResult!;
        // Place 3 is fourth and last: all three bots were still in when the player went out.
        Assert.Equal((3, false), (result.rankIndex, result.isSongEnded));
        var bots = world.Manager.battleBotInfos;
        Assert.All(bots, b => Assert.False(b.isDead));
        // Every living bot scored the same tiles, so all three share first place.
        Assert.Single(bots.Select(b => b.score).Distinct());
        Assert.Equal([0, 0, 0], bots.Select(b => b.rankIndex));
        Assert.True(world.Race.playerInfo.imageDead.activeSelf);
        Assert.Same(world.Race.rankSprites[3], world.Race.playerInfo.imageRank.sprite);
    }

    [Fact]
    public void Tiles_crossing_the_line_score_for_living_bots_after_a_short_delay()
    {
        using var world = new BattleWorld();
        world.Open(world.AddTapSong("race_score", 40000));
        var race = world.Race;
        // During the countdown the board stands still, so only these calls score.
        world.Pump(() => race.battleAutoPlay.gameObject.activeSelf, 60 * 12);
        var bots = world.Manager.battleBotInfos;

        race.NoteHit(true);
        Assert.All(bots, b => Assert.Equal(0, b.score));
        // Points land roughly 0.3 seconds after the tile, so the score is still 0 right after the
        // call and 1 once 0.32 seconds have passed.
        world.Seconds(0.32);
        Assert.All(bots, b => Assert.Equal(1, b.score));
        Assert.All(race.bots, panel => Assert.Equal("1", panel.textScore.text));

        // Eight hold tiles for three bots give 24 samples, enough for both the lowest and the
        // highest award to be expected among them.
        var increments = new List<int>();
        for (var hold = 0; hold < 8; hold++)
        {
            var before = bots.Select(b => b.score).ToArray();
            race.NoteHit(false);
            world.Seconds(0.32);
            increments.AddRange(bots.Select((b, i) => b.score - before[i]));
        }
        Assert.All(increments, points => Assert.InRange(points, 2, GamePlayScreen.LongNoteMaxScore - 1));
        Assert.Contains(2, increments);
        Assert.Contains(GamePlayScreen.LongNoteMaxScore - 1, increments);
        // There have been nine tiles, one tap and eight holds, and a tile adds at most one
        // perfect, so the count lies between 1 and 9.
        Assert.All(bots, b => Assert.InRange(b.perfect, 1, 9));

        // An eliminated bot scores no more and its panel keeps what it showed.
        race.SetLifeTime(1, 0);
        world.Seconds(0.05);
        // Score and panel text are captured together, since either one moving after the
        // elimination would be wrong. Bot 0 stays in and serves as the comparison.
        var frozen = (bots[1].score, race.bots[1].textScore.text);
        race.NoteHit(true);
        world.Seconds(0.32);
        Assert.Equal(frozen, (bots[1].score, race.bots[1].textScore.text));
        Assert.Equal(bots[0].score.ToString(System.Globalization.CultureInfo.InvariantCulture), race.bots[0].textScore.text);
    }

    [Fact]
    public void While_the_game_is_in_the_background_no_bot_drops_out_and_no_score_lands()
    {
        using var world = new BattleWorld();
        CheatManager.INSTANCE.autoPlay.Value = true;
        world.OpenRunning(world.AddTapSong("race_pause", 40000));
        var race = world.Race;
        var bot = world.Manager.battleBotInfos[0];
        // Two timers are now pending, a life of one second and the points of the tile below. The
        // three seconds in the background are long enough for both to run out if they were not
        // held.
        race.SetLifeTime(0, 1);
        var score = bot.score;
        race.NoteHit(true);

        world.Flow.Runtime.SetApplicationPaused(true);
        world.Seconds(3);
        Assert.False(bot.isDead);
        Assert.Equal(score, bot.score);

        // Back in the window, the pause panel waits for the player; its count runs before the game does.
        world.Flow.Runtime.SetApplicationPaused(false);
        world.Seconds(1);
        Assert.False(bot.isDead);
        world.Flow.Host.Click("btResume");
        // Three seconds cover the resume count, and 1.1 more exceed the one-second life. The
        // delayed points land before that life ends, so the bot finishes with a higher score and
        // out.
        world.Seconds(3 + 1.1);
        Assert.True(bot.isDead);
        Assert.True(bot.score > score);
    }

    [Fact]
    public void On_the_board_a_tap_tile_crossing_the_scoring_line_is_worth_one_and_a_hold_tile_two_to_five()
    {
        using var world = new BattleWorld();
        CheatManager.INSTANCE.autoPlay.Value = true;
        // A long song keeps every bot alive for the two tiles: the shortest life is 40 % of a tenth of it.
        world.OpenRunning(world.Flow.AddSong("race_line", [(1000, 0), (3000, 900), (200000, 0)]));
        var bots = world.Manager.battleBotInfos;

        world.Pump(() => bots.All(b => b.score >= 1), 60 * 6);
        Assert.All(bots, b => Assert.Equal(1, b.score));
        world.Pump(() => bots.All(b => b.score >= 3), 60 * 6);
        // The extra second gives any further points from the hold tile time to arrive before the
        // upper limit is checked.
        world.Seconds(1);
        Assert.All(bots, b => Assert.InRange(b.score, 1 + 2, 1 + GamePlayScreen.LongNoteMaxScore - 1));
        Assert.All(bots, b => Assert.False(b.isDead));
    }

    [Fact]
    public void A_song_under_three_seconds_gives_every_bot_a_life_of_zero()
    {
        using var world = new BattleWorld();
        world.OpenRunning(world.AddTapSong("race_short", 40000));
        // Even the largest share, 45 percent of 2 seconds, is only 0.9, less than one whole
        // second, and the life comes out as 0. All the bots then drop out within two steps and the
        // banner appears.
        world.Race.SetBotMaxLife(2);
        Assert.Equal(0, world.Race.botMaxLifeSecond);
        world.Flow.Host.Step(2);
        Assert.All(world.Manager.battleBotInfos, b => Assert.True(b.isDead));
        Assert.True(world.Race.imageVictory.gameObject.activeSelf);
    }

    [Fact]
    public void The_longest_life_is_ten_to_forty_five_percent_of_the_song_with_no_quarter_step()
    {
        SharedRandom.Seed(8);
        try
        {
            // The object is created without a scene because the calculation needs only the song
            // length and the shared generator, which the finally block resets afterwards.
            var race = new GamePlayBattle();
            var lives = Enumerable.Range(0, 3000).Select(_ => race.GetBotMaxLifeDuration(200)).ToHashSet();
            // For 200 seconds, steps of 5 percent from 10 to 45 would give 20, 30 and so on up to
            // 90. The missing 50 is the 25 percent step.
            Assert.Equal([20, 30, 40, 60, 70, 80, 90], lives.Order());
            Assert.Equal(0, race.GetBotMaxLifeDuration(2));
        }
        finally
        {
            ProcessState.ResetForTests();
        }
    }

    // Bot entries: score, and the place already taken when out (-1 while still in).
    [Theory]
    [InlineData(-1, 50, new[] { 30, 50, 10 }, new[] { -1, -1, -1 }, 0, new[] { 2, 0, 3 })]
    [InlineData(3, 40, new[] { 20, 20, 5 }, new[] { -1, -1, -1 }, 3, new[] { 0, 0, 2 })]
    [InlineData(-1, 9, new[] { 9, 12, 9 }, new[] { -1, -1, -1 }, 1, new[] { 1, 0, 1 })]
    [InlineData(1, 4, new[] { 7, 3, 2 }, new[] { -1, 3, 2 }, 1, new[] { 0, 3, 2 })]
    [InlineData(-1, 0, new[] { 7, 3, 2 }, new[] { 1, 3, 2 }, 0, new[] { 1, 3, 2 })]
    public void Participants_still_in_are_placed_by_score_above_those_out_and_ties_share_the_better_place(
        int playerPlace, int playerScore, int[] botScores, int[] outPlaces, int expectedPlayer, int[] expectedBots)
    {
        // The player has no record among the bots: their place is in the manager and their score
        // in a static, so both are set apart from the list.
        var manager = new GamePlayManager { rankIndex = playerPlace };
        GamePlayManager.gamePlayScore = playerScore;
        for (var i = 0; i < botScores.Length; i++)
            manager.battleBotInfos.Add(new BattleBotInfo("b" + i, 1, 0, 20) { score = botScores[i], rankIndex = outPlaces[i], isDead = outPlaces[i] >= 0 });
        try
        {
            // A participant still in gets the number of others still in with a higher score. With
            // a player at 50 and bots at 30, 50 and 10, the two at 50 share place 0, 30 gets 2 and
            // 10 gets 3. Those already out keep their place, so in the last row the player is
            // first with 0 points against bots with more.
            manager.CalculateBotsRank();
        }
        finally
        {
            // The reset clears the static score before the assertions run; the places checked
            // below live in the local manager and its bot records.
            ProcessState.ResetForTests();
        }
        Assert.Equal(expectedPlayer, manager.rankIndex);
        Assert.Equal(expectedBots, manager.battleBotInfos.Select(b => b.rankIndex));
    }
}
