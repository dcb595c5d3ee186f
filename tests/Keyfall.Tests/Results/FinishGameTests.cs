/*
 * Exercises the result screen shown after a game: the diamonds it pays, the labels that count up,
 * the stars or crowns, the stored best, rewarded ads, the favourite switch and the ways out. Each
 * screen test builds its own FinishWorld, opens the screen with a Result, and uses OpenSettled or
 * a pump on isSettled where it needs final label values. The balance before a game is 90, so the
 * expected figures are 90 plus the game's reward plus whatever watched ads add. Result, Song and
 * Balance come from FinishWorld through the static using.
 */
using Constant;
using Keyfall.Data;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Storage;
using Keyfall.Platform.UI;
using Keyfall.Results;
using static Keyfall.Tests.Results.FinishWorld;

namespace Keyfall.Tests.Results;

// Alone: the result, the player totals and the ads are process-wide statics.
[Collection(ProcessStateCollection.Name)]
public sealed class FinishGameTests
{
    /// <summary>
    /// The reward is progress × 60, cut to a whole number and capped: 0.899 gives 53.94 and so 53,
    /// while 1 gives 60 and is held at 54. The rows 1/60 and 0.9 lie right on a step, where a
    /// product that came out slightly low would cost a diamond.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.01f, 0)]
    [InlineData(1f / 60f, 1)]
    [InlineData(0.5f, 30)]
    [InlineData(0.899f, 53)]
    [InlineData(0.9f, 54)]
    [InlineData(1f, 54)]
    public void The_reward_is_one_diamond_per_sixtieth_of_the_tiles_up_to_54(float progress, int diamonds)
        => Assert.Equal(diamonds, FinishGameController.CalculateReward(progress));

    [Fact]
    public void A_three_star_new_best_pays_once_counts_up_celebrates_and_keeps_the_best()
    {
        using var world = new FinishWorld();
        // Taken before the screen opens, so that SoundsFrom can later list just the sounds started
        // from then on.
        var sounds = world.Audio.Voices.Count;
        // Open rather than OpenSettled, because the labels have to be read before they start to
        // count.
        world.Open(Result("vocal_a", score: 120, stars: 3, progress: 1f));
        var screen = world.Controller;

        // The balance label starts at the balance before the game, and the score at 0, then both count up.
        Assert.Equal("90", screen.textTotalDiamonds.text);
        Assert.Equal("0", screen.textScore.text);
        Assert.Equal("+54", screen.textReward.text);
        // The full 90 + 54 is stored while the label still shows 90: payment does not wait for the
        // animation, so leaving early costs the player nothing.
        Assert.Equal(144, PlayerPrefs.GetInt(PrefKey.TOTAL_DIAMONDS, 0));
        var seen = new HashSet<string>();
        // The condition runs before each frame, so it doubles as a sampler of the label on the way
        // up.
        world.Pump(() =>
        {
            seen.Add(screen.textTotalDiamonds.text);
            return screen.isSettled;
        }, 200);
        Assert.Equal(("144", "120", "7"), (screen.textTotalDiamonds.text, screen.textScore.text, screen.textPerfect.text));
        // The first and last values alone would make two entries; more than three proves there
        // were steps in between.
        Assert.True(seen.Count > 3, "the balance counted up through values between 90 and 144");
        Assert.Equal(144, Balance);

        Assert.Equal("Vocal A", screen.textSongName.text);
        Assert.True(screen.groupStars.activeSelf);
        Assert.False(screen.groupCrowns.activeSelf);
        // Three stars earned means that each icon in the row carries the lit sprite.
        Assert.All(screen.groupStars.Children, icon => Assert.Same(screen.activeStar, icon.GetComponent<Image>()!.sprite));
        Assert.True(screen.newBestObject.activeSelf);
        Assert.True(screen.confettiDrop!.isPlaying);
        // A three-star result offers to double the reward in the place of replay; the two buttons
        // are not shown together.
        Assert.True(screen.btnDoubleReward.activeSelf);
        Assert.False(screen.btnReplay.activeSelf);
        Assert.Equal(["soundReward", "confetti", "crow", "resultBackground"], world.SoundsFrom(sounds));

        var saved = AppDataPresenter.ReadSavedSongInfo("vocal_a")!;
        // A normal game earns stars, so the crowns stay at 0.
        Assert.Equal((120, 3, 0), (saved.highScore, saved.stars, saved.crowns));
        Assert.Equal(3, AppDataPresenter.totalStars.Value);
        Assert.Contains(world.Services.Events(), e => e == ("Finish_Open", "Song_Name", "Vocal A"));
    }

    /// <summary>
    /// Rows with a previous best start from 3 stars and 1 crown, which the test stores beforehand.
    /// Icons count as stars in NORMAL and as crowns in SPEED_UP. In the fourth row a score of 90
    /// beats 80 and 2 crowns beat 1, while the 3 stars stay; in the second an equal score of 80 is
    /// no new best, and 1 star does not lower the stored 3.
    /// </summary>
    public static TheoryData<GameMode, int, int, int, bool, int, int, int> BestValues => new()
    {
        // mode, stars or crowns earned, previous best score, game score, new best?, stored score, stars, crowns
        { GameMode.NORMAL, 2, 0, 50, true, 50, 2, 0 },
        { GameMode.NORMAL, 1, 80, 80, false, 80, 3, 1 },
        { GameMode.NORMAL, 3, 80, 40, false, 80, 3, 1 },
        { GameMode.SPEED_UP, 2, 80, 90, true, 90, 3, 2 },
        { GameMode.SPEED_UP, 0, 80, 10, false, 80, 3, 1 },
    };

    [Theory]
    [MemberData(nameof(BestValues))]
    public void Only_a_higher_score_is_a_new_best_and_every_stored_value_keeps_the_higher_one(
        GameMode mode, int icons, int previousBest, int score, bool newBest, int storedScore, int storedStars, int storedCrowns)
    {
        using var world = new FinishWorld();
        // A previous best of 0 stands for a song without saved progress, so nothing is stored for
        // it.
        if (previousBest > 0) AppDataPresenter.SetSongInfo("vocal_b", 0, 0, 0, previousBest, 3, 1);

        var screen = world.OpenSettled(Result("vocal_b", score, icons, progress: 0.5f, mode), mode);

        Assert.Equal(newBest, screen.newBestObject.activeSelf);
        Assert.Equal(newBest, screen.confetti1!.isPlaying);
        var row = mode == GameMode.SPEED_UP ? screen.groupCrowns : screen.groupStars;
        var earned = mode == GameMode.SPEED_UP ? screen.activeCrown : screen.activeStar;
        Assert.True(row.activeSelf);
        // Icons light up from the left: 2 earned gives lit, lit, unlit. Comparing the whole row
        // also catches a wrong position, not just a wrong count.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < icons), row.Children.Select(icon => icon.GetComponent<Image>()!.sprite == earned));
        Assert.Equal(icons == 3, screen.btnDoubleReward.activeSelf);
        Assert.Equal(icons != 3, screen.btnReplay.activeSelf);
        var saved = AppDataPresenter.ReadSavedSongInfo("vocal_b")!;
        // Checked twice, in the saved progress and in the loaded song, since other screens would
        // show stale values if only one of them were updated.
        Assert.Equal((storedScore, storedStars, storedCrowns), (saved.highScore, saved.stars, saved.crowns));
        Assert.Equal((storedScore, storedStars, storedCrowns), (Song("vocal_b").highScore, Song("vocal_b").stars, Song("vocal_b").crowns));
    }

    [Fact]
    public void A_game_below_a_sixtieth_of_the_tiles_shows_plus_zero_without_the_money_sound()
    {
        using var world = new FinishWorld();
        var sounds = world.Audio.Voices.Count;

        // 0.01 × 60 is 0.6, which is cut to 0, so nothing is added to the balance of 90.
        var screen = world.OpenSettled(Result("vocal_c", score: 0, stars: 0, progress: 0.01f));

        Assert.Equal("+0", screen.textReward.text);
        Assert.Equal(90, Balance);
        Assert.Equal("90", screen.textTotalDiamonds.text);
        Assert.DoesNotContain("soundReward", world.SoundsFrom(sounds));
        Assert.False(screen.newBestObject.activeSelf);
    }

    [Fact]
    public void Doubling_a_54_diamond_reward_pays_54_more_counts_the_label_to_108_and_offers_replay()
    {
        using var world = new FinishWorld();
        // 0.95 × 60 is 57, held at the cap of 54, so the balance settles at 144 before the ad.
        var screen = world.OpenSettled(Result("vocal_a", score: 100, stars: 3, progress: 0.95f));
        Assert.Equal(144, Balance);

        var rewards = new List<string>();
        world.WatchRewardedAd("btnDoubleReward");
        world.Pump(() =>
        {
            rewards.Add(screen.textReward.text);
            return screen.isSettled;
        }, 200);

        // 90 + 54 for the game + 54 for the ad. The reward label shows the sum of both payments,
        // 108.
        Assert.Equal(198, Balance);
        Assert.Equal("198", screen.textTotalDiamonds.text);
        Assert.Equal("+108", screen.textReward.text);
        // AsSpan(1) skips the leading plus sign, which leaves the number.
        var shown = rewards.Select(r => int.Parse(r.AsSpan(1), System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(shown.Order(), shown);
        // A value strictly between the ends proves that the label counted up rather than jumped.
        Assert.Contains(shown, r => r is > 54 and < 108);
        Assert.False(screen.btnDoubleReward.activeSelf);
        Assert.True(screen.btnReplay.activeSelf);
    }

    [Fact]
    public void Each_watched_ad_for_more_diamonds_pays_again_and_the_button_stays()
    {
        using var world = new FinishWorld();
        var screen = world.OpenSettled(Result("vocal_a", score: 10, stars: 1, progress: 0.5f));
        Assert.Equal(120, Balance);

        world.WatchRewardedAd("btnGetMoreDiamond");
        world.WatchRewardedAd("btnGetMoreDiamond");
        world.Pump(() => screen.isSettled, 100);

        // 90 + 30 for the game, then 100 for each of the two ads. The reward label stays at +30
        // because these diamonds are not part of the game's reward.
        Assert.Equal(320, Balance);
        Assert.Equal("320", screen.textTotalDiamonds.text);
        Assert.Equal("+30", screen.textReward.text);
        var events = world.EventNames();
        Assert.Equal(2, events.Count(e => e == "OnUserClickReward"));
        Assert.Equal(2, events.Count(e => e == "OnUserEarnedReward"));
    }

    [Fact]
    public void Without_an_ad_the_error_dialog_opens_nothing_is_paid_and_the_back_key_closes_it_before_going_home()
    {
        // With fill switched off the ad network has no ad to give, which leads both reward buttons
        // to the error dialog.
        using var world = new FinishWorld(settings => settings.ads.houseAds.fill = false);
        var screen = world.OpenSettled(Result("vocal_a", score: 10, stars: 3, progress: 0.5f));
        var dialogs = Keyfall.Rewards.DialogManager.Instance!;

        // The second round also shows that closing the dialog leaves the screen usable and that it
        // can open again.
        foreach (var button in new[] { "btnGetMoreDiamond", "btnDoubleReward" })
        {
            world.Click(button);
            world.Pump(() => dialogs.errorLayout.alpha >= 1f, 60);
            Assert.Equal(120, Balance);
            Assert.Equal("+30", screen.textReward.text);
            Assert.True(screen.btnDoubleReward.activeSelf);
            Assert.False(screen.btnReplay.activeSelf);

            // With the dialog open the back key closes only the dialog; the scene check after it
            // would catch a key press that was handled twice.
            world.Host.PressKey(Platform.Input.Key.Escape);
            world.Pump(() => !dialogs.errorLayout.gameObject.activeSelf, 60);
            Assert.Equal(FinishGameScreen.NAME, world.Runtime.Scenes.activeScene.name);
        }
        world.Host.PressKey(Platform.Input.Key.Escape);
        world.Host.Step(2);
        Assert.Equal("Home", world.Runtime.Scenes.activeScene.name);
    }

    [Fact]
    public void The_favourite_switch_starts_at_the_songs_state_silently_and_saves_each_change()
    {
        using var world = new FinishWorld();
        // Set before the screen opens, so the switch has to start in the on position.
        AppDataPresenter.SetFavorite("vocal_b", true);
        var screen = world.OpenSettled(Result("vocal_b", score: 10, stars: 1, progress: 0.2f));
        Assert.True(screen.btnFavorite.isOn);

        world.Click("btnFavorite");
        Assert.False(Song("vocal_b").isFavorite);
        Assert.Empty(AppDataPresenter.favoriteIds);
        world.Click("btnFavorite");

        Assert.Equal(["vocal_b"], AppDataPresenter.favoriteIds);
        // Two clicks, two events: a third would mean that setting the switch to its starting state
        // had been taken for a change by the player.
        Assert.Equal(2, world.EventNames().Count(e => e == "Add_Song_Favorite"));
    }

    /// <summary>
    /// The other button is pressed last in each case, so the test also shows that the first choice
    /// wins and that a later press of either button loads nothing more.
    /// </summary>
    [Theory]
    [InlineData("btnReplay", "GamePlay")]
    [InlineData("btnHome", "Home")]
    public void Replay_and_home_load_their_screen_once_even_when_pressed_twice_in_a_frame(string button, string screenName)
    {
        using var world = new FinishWorld();
        var song = Song("vocal_c");
        var sounds = world.Audio.Voices.Count;
        world.OpenSettled(Result("vocal_c", score: 10, stars: 1, progress: 0.2f, GameMode.SPEED_UP), GameMode.SPEED_UP);
        // Starts the crowd sound by hand, so there is something to fade when the screen is left.
        world.Sounds.PlayCrow();
        var loadsBefore = world.Loaded.Count;

        if (button == "btnReplay")
        {
            world.Controller.OnReplayClicked();
            world.Controller.OnReplayClicked();
            world.Controller.OnHomeClicked();
        }
        else
        {
            world.Controller.OnHomeClicked();
            world.Controller.OnHomeClicked();
            world.Controller.OnReplayClicked();
        }
        world.Host.Step(2);

        Assert.Equal([screenName], world.Loaded.Skip(loadsBefore));
        // Replay keeps the song and the mode of the game just played.
        Assert.Same(song, SharedDataRuntime.songToPlay);
        Assert.Equal(GameMode.SPEED_UP, Keyfall.Gameplay.GamePlayManager.gameMode);
        Assert.False(world.Sounds.audioShort.isPlaying, "the result music stopped");
        // The crowd is given 70 frames to fade, whereas the result music has to be silent right
        // after the change of screen.
        world.Host.Step(70);
        Assert.False(world.Sounds.audioCrow.isPlaying, "the crowd faded out");
    }

    [Fact]
    public void The_buttons_are_reachable_by_a_finger()
    {
        using var world = new FinishWorld();
        world.OpenSettled(Result("vocal_c", score: 10, stars: 1, progress: 0.2f));

        // Goes through world.Click, unlike the replay test above, which calls the controller's
        // handlers directly.
        world.Click("btnReplay");

        Assert.Equal("GamePlay", world.Loaded[^1]);
    }

    [Fact]
    public void The_back_key_that_closes_an_ad_stays_and_the_next_one_goes_home()
    {
        using var world = new FinishWorld();
        world.OpenSettled(Result("vocal_a", score: 10, stars: 1, progress: 0.2f));
        // rewardedAd may still be null while the ad loads, and comparing with true counts that as
        // not ready. Clicking earlier would find no ad to show.
        world.Pump(() => Keyfall.Services.AdMob.rewardedAd?.CanShowAd() == true);
        world.Click("btnGetMoreDiamond");
        Assert.True(Keyfall.Services.AdMob.isAdOnScreen);

        // The ad takes this key press; if the result screen reacted to it as well, the scene would
        // already be Home here.
        world.Host.PressKey(Platform.Input.Key.Escape);
        world.Host.Step(2);
        Assert.False(Keyfall.Services.AdMob.isAdOnScreen);
        Assert.Equal(FinishGameScreen.NAME, world.Runtime.Scenes.activeScene.name);

        world.Host.PressKey(Platform.Input.Key.Escape);
        world.Host.Step(2);
        Assert.Equal("Home", world.Runtime.Scenes.activeScene.name);
    }

    [Fact]
    public void A_song_no_longer_in_the_catalogue_is_paid_and_logged_and_its_song_parts_skipped()
    {
        using var world = new FinishWorld();
        using var log = Log.Capture();

        var screen = world.OpenSettled(Result("removed_song", score: 70, stars: 2, progress: 0.5f));

        Assert.Equal(120, Balance);
        // With no song to name, the label keeps the text "Title", and the Finish_Open event below
        // carries the same text.
        Assert.Equal("Title", screen.textSongName.text);
        Assert.False(screen.btnFavorite.gameObject.activeSelf);
        Assert.False(screen.newBestObject.activeSelf);
        // No progress entry is created for an id the catalogue does not know, although the game
        // itself is paid: 90 + 30.
        Assert.Null(AppDataPresenter.ReadSavedSongInfo("removed_song"));
        Assert.Contains(log.Lines, line => line.Contains("removed_song", StringComparison.Ordinal));
        Assert.Contains(world.Services.Events(), e => e == ("Finish_Open", "Song_Name", "Title"));
    }

    [Fact]
    public void A_progress_file_that_cannot_be_written_keeps_the_paid_diamonds_and_is_logged()
    {
        using var world = new FinishWorld();
        using var log = Log.Capture();
        // A folder where the progress file belongs: the file cannot be replaced.
        Directory.CreateDirectory(Constant.Path.SONG_INFO_FILE_PATH);

        var screen = world.OpenSettled(Result("vocal_a", score: 90, stars: 3, progress: 1f));

        // The diamonds are kept in the preferences and not in the progress file, so the failed
        // save leaves the 90 + 54 intact.
        Assert.Equal(144, PlayerPrefs.GetInt(PrefKey.TOTAL_DIAMONDS, 0));
        Assert.Equal("144", screen.textTotalDiamonds.text);
        // The double-reward button showing proves that the screen went on to its end after the
        // failed save.
        Assert.True(screen.btnDoubleReward.activeSelf);
        Assert.Contains(log.Lines, line => line.Contains("could not be saved", StringComparison.Ordinal));
    }
}
