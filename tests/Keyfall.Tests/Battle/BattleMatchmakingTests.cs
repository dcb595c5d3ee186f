/*
 * Tests the waiting phase before a battle: opponents arriving, the fee, leaving, loading faults,
 * retrying and what the cards show. A BattleWorld opens a song, then the tests step frames and
 * read the matchmaking overlay, the manager and the player totals. Three events each bring one
 * opponent, the audio being ready and two random delays; the third completes the match, and after
 * a short pause the fee is taken and the match counted. A fault before that point leads to the
 * error panel with the totals untouched.
 */
using Keyfall.Battle;
using Keyfall.Data;
using Keyfall.Platform.Input;
using Keyfall.Platform.Net;
using Keyfall.Platform.Randomness;
using State = Keyfall.Gameplay.GamePlayManager.GameState;
using Strings = Keyfall.Rewards.Localization;

namespace Keyfall.Tests.Battle;

// Alone: the play screen status, the player totals and the picture caches are process-wide statics.
[Collection(ProcessStateCollection.Name)]
public sealed class BattleMatchmakingTests
{
    [Fact]
    public void Cards_fill_on_the_audio_and_both_timers_and_the_fee_is_charged_only_after_the_pause()
    {
        using var world = new BattleWorld(seed: 21, coins: 100);
        var song = world.AddTapSong("mm_fill", 8000);
        // The two arrival delays are the match's first shared draws.
        SharedRandom.Seed(21);
        // Drawing in the same order from the same seed predicts both delays, and reseeding below
        // hands the match the same numbers. The third card comes with the longer one: delays of 2
        // and 5 seconds put it near frame 300.
        var later = Math.Max(SharedRandom.Range(1, 4), SharedRandom.Range(3, 6));
        SharedRandom.Seed(21);
        world.Open(song);
        var matchmaking = world.Matchmaking;

        // Shipped audio is ready at once and brings the first opponent; the others still wait on their placeholders.
        Assert.Equal(1, world.JoinedCards());
        Assert.True(matchmaking.bots[0].infoPanel.activeSelf);
        Assert.True(matchmaking.bots[2].loadingPanel!.activeSelf);
        Assert.False(matchmaking.bots[2].infoPanel.activeSelf);
        Assert.Equal("00:00", matchmaking.textCountDown.text);
        world.Seconds(1);
        Assert.Equal("00:01", matchmaking.textCountDown.text);
        // Moving the clock changes only the display. 75.4 seconds show as 01:15 with the fraction
        // dropped, and the arrival check below still expects the third card at its predicted time.
        matchmaking.currentTimeFloat = 75.4f;
        world.Flow.Host.Step();
        Assert.Equal("01:15", matchmaking.textCountDown.text);

        // The count includes frames already run, 60 of them from Seconds(1), so that it can be
        // compared with the delay measured from opening. The window of two frames either way
        // absorbs rounding at the edges.
        var frames = 62;
        while (world.JoinedCards() < 3 && frames < 60 * 8)
        {
            world.Flow.Host.Step();
            frames++;
        }
        Assert.InRange(frames, (later * 60) - 2, (later * 60) + 2);
        Assert.True(matchmaking.isDoneLoading);
        Assert.False(matchmaking.waitingObject.activeSelf);

        // The pause lasts about a second and a half: at 1.45 seconds nothing has been charged, and
        // a tenth of a second later both the fee and the match count have moved together.
        world.Seconds(1.45);
        Assert.Equal((100, 0), (AppDataPresenter.totalCoins.Value, AppDataPresenter.totalBattleMatches.Value));
        world.Seconds(0.1);
        Assert.Equal((100 - BattleWorld.Fee, 1), (AppDataPresenter.totalCoins.Value, AppDataPresenter.totalBattleMatches.Value));
        // The match's bots are the cards' bots, in card order, and the same records the race will fill.
        Assert.Equal(matchmaking.bots.Select(card => card.GetBotInfo()), world.Manager.battleBotInfos);
    }

    /// <summary>
    /// Before the third card the key goes home with no fee and no match counted. After it the scene
    /// stays, and one fee and one match are recorded.
    /// </summary>
    [Theory]
    [InlineData(false, "Home", 0, 0)]
    [InlineData(true, "GamePlay", 1, 1)]
    public void The_back_key_leaves_for_free_until_the_third_card_and_is_ignored_after(bool afterCompletion, string scene, int fees, int matches)
    {
        using var world = new BattleWorld(coins: 100);
        world.Open(world.AddTapSong("mm_back", 8000));
        if (afterCompletion) world.Pump(() => world.Matchmaking.isDoneLoading, 60 * 8);
        world.Flow.Host.PressKey(Key.Escape);
        // Two seconds outlast the pause before the fee, so a charge still pending when the key was
        // pressed would show up in the totals.
        world.Seconds(2);

        Assert.Equal(scene, world.Scene);
        Assert.Equal((100 - (fees * BattleWorld.Fee), matches), (AppDataPresenter.totalCoins.Value, AppDataPresenter.totalBattleMatches.Value));
    }

    [Fact]
    public void A_song_not_shipped_is_downloaded_behind_the_overlay_and_its_arrival_brings_an_opponent()
    {
        using var server = new LoopbackHttpServer();
        using var world = new BattleWorld(coins: 100);
        var song = world.AddTapSong("mm_remote", 8000, shipped: false);
        SilentWav.Write(world.Flow.ResourceRoot, "served.wav", 11);
        // The body is a generated silent wav served under an mp3 path. The check near the end
        // expects it on disk under the song's id, in the Audio folder.
        song.songUrl = server.Serve("/mm_remote.mp3", HttpReply.Ok(File.ReadAllBytes(Path.Combine(world.Flow.ResourceRoot, "served.wav"))));
        world.Open(song);

        world.Pump(() => world.Manager.isDownloadSuccess, 60 * 5);
        // Exactly one request shows that the overlay and the play screen do not each fetch the
        // song.
        Assert.Equal(1, server.RequestsReceived);
        // The battle overlay shows no download progress of its own, and the error panel stays away.
        Assert.False(world.Manager.loadingProgress!.activeInHierarchy);
        Assert.False(world.Matchmaking.errorObject.activeSelf);
        world.Pump(() => BattleWorld.State == State.RUNNING, 60 * 20);
        Assert.True(File.Exists(Path.Combine(world.Flow.Services.Folder, "Audio", "mm_remote.mp3")));
        Assert.Equal((100 - BattleWorld.Fee, 1), (AppDataPresenter.totalCoins.Value, AppDataPresenter.totalBattleMatches.Value));
    }

    /// <summary>
    /// The two connection faults differ only in timing: one is set before the screen opens, the
    /// other straight after. BrokenChart and AudioNotDownloadable leave the connection alone and
    /// spoil the song itself.
    /// </summary>
    public enum Fault
    {
        NoConnectionAtStart,
        ConnectionLostBeforeABot,
        BrokenChart,
        AudioNotDownloadable,
    }

    [Theory]
    [InlineData(Fault.NoConnectionAtStart)]
    [InlineData(Fault.ConnectionLostBeforeABot)]
    [InlineData(Fault.BrokenChart)]
    [InlineData(Fault.AudioNotDownloadable)]
    public void Any_loading_fault_ends_on_the_error_panel_and_costs_nothing(Fault fault)
    {
        using var world = new BattleWorld(coins: 100);
        var song = world.AddTapSong("mm_fault", 8000, shipped: fault != Fault.AudioNotDownloadable);
        // The JSON stops in the middle of a note, so it cannot be parsed even though the file
        // exists.
        if (fault == Fault.BrokenChart) world.Flow.Play.WriteChart("mm_fault", "{\"b\":120,\"notes\":[{\"t\":");
        if (fault == Fault.NoConnectionAtStart) NetworkReachability.Override = false;
        world.Open(song);
        if (fault == Fault.ConnectionLostBeforeABot) NetworkReachability.Override = false;
        var matchmaking = world.Matchmaking;
        world.Pump(() => matchmaking.errorObject.activeSelf, 60 * 10);

        // All four faults show the same message, the broken chart included, so the text does not
        // tell which one happened.
        Assert.Equal(Strings.Get("battle_match_no_internet"), matchmaking.textError.text);
        Assert.Equal("", matchmaking.textCountDown.text);
        Assert.False(matchmaking.waitingObject.activeSelf);
        // A second error changes nothing, and no timer brings a bot any more.
        matchmaking.ShowError("another");
        var joined = world.JoinedCards();
        // Eight seconds are longer than either arrival delay can be, so a timer left running after
        // the error would have added a card by then.
        world.Seconds(8);
        Assert.Equal(Strings.Get("battle_match_no_internet"), matchmaking.textError.text);
        Assert.Equal(joined, world.JoinedCards());
        Assert.False(matchmaking.isDoneLoading);
        Assert.Equal((100, 0), (AppDataPresenter.totalCoins.Value, AppDataPresenter.totalBattleMatches.Value));
    }

    [Fact]
    public void A_retry_after_the_connection_returns_clears_the_cards_and_matches_again()
    {
        using var world = new BattleWorld(coins: 100);
        world.Open(world.AddTapSong("mm_retry", 8000));
        NetworkReachability.Override = false;
        world.Pump(() => world.Matchmaking.errorObject.activeSelf, 60 * 10);
        // The first opponent came with the audio, before the connection was cut, so there is a
        // record here for the retry to replace.
        var before = world.Matchmaking.bots[0].GetBotInfo();
        Assert.NotNull(before);
        var firstAudio = world.Manager.musicId;

        NetworkReachability.Override = true;
        world.Flow.Host.Click("BtnRetry");
        Assert.False(world.Matchmaking.errorObject.activeSelf);
        Assert.True(world.Matchmaking.waitingObject.activeSelf);
        Assert.NotSame(before, world.Matchmaking.bots[0].GetBotInfo());
        // The audio opened again replaces the first attempt's, which is released.
        Assert.NotEqual(firstAudio, world.Manager.musicId);
        // An id that has been released makes the duration query throw, which is how the test sees
        // that the first attempt's audio was not kept open.
        Assert.ThrowsAny<Exception>(() => world.Flow.Audio.GetDurationMs(firstAudio));
        world.Pump(() => BattleWorld.State == State.RUNNING, 60 * 20);
        Assert.Equal((100 - BattleWorld.Fee, 1), (AppDataPresenter.totalCoins.Value, AppDataPresenter.totalBattleMatches.Value));
    }

    /// <summary>
    /// Halves decide two rows: 1 of 8 is 12.5 and shows 13%, 1 of 200 is 0.5 and shows 1%, where
    /// rounding to even would give 12 and 0. Zero or negative match counts give 0% without
    /// dividing.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "0%")]
    [InlineData(-1, 0, "0%")]
    [InlineData(3, 2, "67%")]
    [InlineData(200, 1, "1%")]
    [InlineData(300, 1, "0%")]
    [InlineData(8, 1, "13%")]
    [InlineData(4, 4, "100%")]
    public void The_win_percentage_rounds_halves_away_from_zero(int matches, int wins, string shown)
    {
        Assert.Equal(shown, BattleStatistics.WinPercent(matches, wins));
    }

    [Fact]
    public void The_players_card_shows_their_avatar_nickname_and_record_and_a_bot_without_a_picture_shows_avatar_1()
    {
        using var world = new BattleWorld();
        Keyfall.Platform.Storage.PlayerPrefs.SetString(Constant.PrefKey.NICKNAME, "Tester");
        Keyfall.Platform.Storage.PlayerPrefs.SetInt(Constant.PrefKey.BATTLE_MATCH_WIN, 2);
        AppDataPresenter.totalBattleMatches.Value = 3;
        var one = Keyfall.Platform.Rendering.Sprite.Create(new Keyfall.Platform.Rendering.Texture(1, 8, 8, "1"), "1");
        var seven = Keyfall.Platform.Rendering.Sprite.Create(new Keyfall.Platform.Rendering.Texture(2, 8, 8, "7"), "7");
        // The cache is keyed by the avatar number as text. Only 1 and 7 are given pictures here,
        // which makes the fallback below visible.
        CachingResources.avatarSprites["1"] = one;
        CachingResources.avatarSprites["7"] = seven;
        AppSettings.AvatarId = 7;
        world.Open(world.AddTapSong("mm_card", 8000));
        var card = world.Flow.Host.Find("PlayerCard")!.GetComponent<BattlePlayer>()!;
        Assert.Equal(("Tester", "2", "67%"), (card.textName.text, card.textWinValue.text, card.textWinRateValue.text));
        Assert.Same(seven, card.imageAvatar.sprite);

        var bot = world.Matchmaking.bots[1];
        // Avatar 99 has no entry in the cache, so the card takes the picture of avatar 1 while
        // name, wins and rate still come from the bot.
        bot.SetBotInfo(new BattleBotInfo("Zulor", 99, 42, 15));
        Assert.Equal(("Zulor", "42", "15%"), (bot.textName.text, bot.textWinValue.text, bot.textWinRateValue.text));
        Assert.Same(one, bot.imageAvatar.sprite);
    }
}
