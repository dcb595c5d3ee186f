/*
 * Tests the screen that closes a battle: who wins, what is paid, how the bots are listed and where
 * the back key and battle button lead. Open puts a song result and the bots into
 * SharedDataRuntime, loads the scene and returns its controller, whose texts, sprites and flags
 * the tests then read. The constructor prepares a FlowWorld with silent sound files, a registered
 * home screen and 100 coins, the baseline for the coin checks. Dispose hands the cleanup to that
 * world.
 */
using Keyfall.Battle;
using Keyfall.Data;
using Keyfall.Gameplay;
using Keyfall.Platform.Input;
using Keyfall.Platform.Scenes;
using Keyfall.Platform.Storage;
using Keyfall.Rewards;
using Keyfall.Services;
using Keyfall.Tests.Gameplay.Flow;
using GameMode = Constant.GameMode;

namespace Keyfall.Tests.Battle;

// Alone: the battle result and the player totals are process-wide statics.
[Collection(ProcessStateCollection.Name)]
public sealed class BattleFinishGameTests : IDisposable
{
    private static readonly string[] Sounds = ["soundReward", "failBattlePlay", "confetti", "crow", "resultBackground"];

    private readonly FlowWorld world = new();

    public BattleFinishGameTests()
    {
        // The files have to exist before LoadClips runs below, or the played sounds could not be
        // checked by name.
        foreach (var name in Sounds) SilentWav.Write(world.ResourceRoot, $"Audio/Sfx/{name}.wav", 0.3);
        AppSettings.canPlaySound = true;
        var sounds = new GameObject("SoundManager");
        sounds.AddComponent<Keyfall.Home.DontDestroyMe>();
        sounds.AddComponent<SoundManager>().LoadClips();
        BattleFinishGameScreen.Register(world.Runtime.Scenes);
        world.Runtime.Scenes.Register(BattleWorld.HomeScreen, _ => new GameObject("HomeMarker"));
        AppDataPresenter.totalCoins.Value = 100;
        world.Host.Step();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The statics are filled before LoadScene because the screen takes its result from them.
    /// rankIndex counts from zero, so 0 is first place; score 321 and 17 perfects are the fixed
    /// values the tests look for.
    /// </summary>
    private BattleFinishGameController Open(bool isSongEnded, int rankIndex, params BattleBotInfo[] bots)
    {
        SharedDataRuntime.songResult = new GameSongResult("s", "Song", 321, 0, 0f, GameMode.BATTLE, 17, isSongEnded, rankIndex, 1);
        SharedDataRuntime.battleBotInfos = [.. bots];
        world.Runtime.Scenes.LoadScene(BattleFinishGameScreen.Name);
        world.Host.Step(2);
        return world.Runtime.Scenes.activeScene.Find("BattleFinishGameController")!.GetComponent<BattleFinishGameController>()!;
    }

    /// <summary>
    /// perfect is half the score by integer division, so the default 10 gives 5. The three
    /// constructor numbers are avatar, wins and win rate.
    /// </summary>
    private static BattleBotInfo Bot(string name, int rankIndex, bool isDead, int score = 10)
        => new(name, 3, 5, 40) { rankIndex = rankIndex, isDead = isDead, score = score, perfect = score / 2 };

    private List<string> SoundsPlayed() => [.. world.Audio.Voices.Select(v => Path.GetFileNameWithoutExtension(v.Clip))];

    /// <summary>
    /// The rows show that a win needs both conditions: a finished song in second place still loses,
    /// and so does dropping out in fourth.
    /// </summary>
    [Theory]
    [InlineData(true, 0, true)]
    [InlineData(true, 1, false)]
    [InlineData(false, 3, false)]
    public void Only_the_song_end_in_first_place_wins_and_pays_the_reward_once(bool isSongEnded, int rankIndex, bool win)
    {
        var screen = Open(isSongEnded, rankIndex, Bot("a", 3, true), Bot("b", 2, true), Bot("c", 1, true));
        // Waiting for the analytics event marks the point where the outcome has been handled; the
        // wait is capped at 300 steps.
        world.Pump(() => world.Services.EventNames().Contains(win ? "Win_Battle" : "Lose_Battle"), 300);

        Assert.Equal(win, screen.isWin);
        var reward = FirebaseService.BattleMatchReward;
        var fee = FirebaseService.BattleMatchFee;
        Assert.Equal(win ? "+" + reward : "-" + fee, screen.textReward.text);
        // A loss shows the fee in the reward text but leaves the total at 100, since matchmaking
        // already charged it when the match began.
        Assert.Equal(win ? 100 + reward : 100, AppDataPresenter.totalCoins.Value);
        Assert.Equal(win ? 1 : 0, AppDataPresenter.GetWinBattleCount());
        Assert.Equal(win ? "1" : "0", screen.textWins!.text);
        Assert.Same(win ? screen.winSprite : screen.loseSprite, screen.imgResult.sprite);
        Assert.Same(screen.rankSprites[rankIndex], screen.imageRank.sprite);
        Assert.Equal("17", screen.textPerfect.text);
        Assert.DoesNotContain(win ? "Lose_Battle" : "Win_Battle", world.Services.EventNames());
        Assert.Equal(win, screen.confetti1!.isPlaying);
        string[] expected = win ? ["soundReward", "confetti", "crow", "resultBackground"] : ["failBattlePlay"];
        // The comparison is ordered and complete, so an extra sound, a missing one or a changed
        // sequence fails.
        Assert.Equal(expected, SoundsPlayed());

        // The score counts up after a short delay.
        Assert.Equal("0", screen.textScore.text);
        world.Host.Step(80);
        Assert.Equal("321", screen.textScore.text);
        // The total is read again after the count-up to prove that later frames do not pay the
        // reward a second time.
        Assert.Equal(win ? 100 + reward : 100, AppDataPresenter.totalCoins.Value);
    }

    [Fact]
    public void A_reward_of_zero_shows_no_plus_sign_and_no_money_sound()
    {
        // The reward is stored before Open, so the screen already finds 0 when it builds its text
        // and picks its sounds.
        PlayerPrefs.SetInt(FirebaseService.BATTLE_MATCH_REWARD_KEY, 0);
        var screen = Open(true, 0, Bot("a", 3, true), Bot("b", 2, true), Bot("c", 1, true));
        Assert.Equal("0", screen.textReward.text);
        Assert.DoesNotContain("soundReward", SoundsPlayed());
    }

    /// <summary>
    /// Columns are: whether the song ended, the bots in match order, the expected names from top to
    /// bottom, and the label key of each row, with null for a hidden label.
    /// </summary>
    public static TheoryData<bool, BattleBotInfo[], string[], string?[]> Rows => new()
    {
        // Song over, every bot out: rows by place, all defeated.
        { true, [Bot("third", 1, true), Bot("fourth", 3, true), Bot("second", 2, true)], ["third", "second", "fourth"], ["defeat", "defeat", "defeat"] },
        // The player out first: three bots in, the tied pair keeps match order and no label shows.
        { false, [Bot("low", 2, false, 4), Bot("tieA", 0, false), Bot("tieB", 0, false)], ["tieA", "tieB", "low"], [null, null, null] },
        // The player out with one bot left: that bot is the victor.
        { false, [Bot("out1", 3, true), Bot("left", 0, false), Bot("out2", 2, true)], ["left", "out2", "out1"], ["victory", "defeat", "defeat"] },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Bot_rows_are_sorted_by_place_and_labelled_by_how_their_match_ended(bool isSongEnded, BattleBotInfo[] bots, string[] names, string?[] labels)
    {
        var screen = Open(isSongEnded, isSongEnded ? 0 : 1, bots);
        Assert.Equal(names, screen.botsResult.Select(row => row.textName.text));
        for (var i = 0; i < 3; i++)
        {
            var row = screen.botsResult[i];
            // Rows are sorted while the bots keep match order, so they are paired by name. Single
            // throws on a repeated name, so names must be unique within a case.
            var bot = bots.Single(b => b.name == names[i]);
            Assert.Same(screen.rankSprites[bot.rankIndex], row.imageRank.sprite);
            Assert.Equal(bot.score.ToString(System.Globalization.CultureInfo.InvariantCulture), row.textScoreValue.text);
            Assert.Equal(labels[i] != null, row.imageLabel.gameObject.activeSelf);
            if (labels[i] is { } key)
            {
                Assert.Equal(Keyfall.Rewards.Localization.Get(key), row.textLabel.text);
                // Text and sprite are checked against the same key, so a row cannot read "victory"
                // over the defeat picture.
                Assert.Same(key == "victory" ? row.spriteLabelVictory : row.spriteLabelDefeat, row.imageLabel.sprite);
            }
        }
    }

    [Fact]
    public void The_back_key_closes_an_open_dialog_first_and_otherwise_goes_home()
    {
        Open(false, 3, Bot("a", 0, false), Bot("b", 0, false), Bot("c", 0, false));
        DialogManager.Instance!.ShowWhoops();
        world.Host.Step(30);
        // The first press is used up by the open dialog, and the 30 steps let it close. Only the
        // second press, with nothing open, reaches the screen and leaves for home.
        world.Host.PressKey(Key.Escape);
        world.Host.Step(30);
        Assert.Equal(BattleFinishGameScreen.Name, world.Runtime.Scenes.activeScene.name);
        Assert.False(DialogManager.Instance!.HasOpenDialog);

        world.Host.PressKey(Key.Escape);
        world.Host.Step(2);
        Assert.Equal(BattleWorld.HomeScreen, world.Runtime.Scenes.activeScene.name);
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(100, true)]
    public void The_battle_button_starts_another_battle_or_shows_the_whoops_notice_over_this_screen(int coins, bool starts)
    {
        // The song list is a process-wide static. It is emptied first so that b1 is the only song
        // a new battle can pick, and emptied again in the finally block even when an assertion
        // fails.
        AppDataPresenter.songList.Clear();
        AppDataPresenter.songList.Add("b1", world.AddSong("b1", [(1000, 0)]));
        try
        {
            Open(false, 3, Bot("a", 0, false), Bot("b", 0, false), Bot("c", 0, false));
            // Coins are set after Open, so the button has to judge the balance at the moment of
            // the click: 5 is too little for another battle, 100 is enough.
            AppDataPresenter.totalCoins.Value = coins;
            world.Host.Click("btnBattle");
            world.Host.Step(30);

            Assert.Equal(starts ? GamePlayScreen.Name : BattleFinishGameScreen.Name, world.Runtime.Scenes.activeScene.name);
            if (!starts) Assert.True(DialogManager.Instance!.whoopsLayout.gameObject.activeSelf);
        }
        finally
        {
            AppDataPresenter.songList.Clear();
        }
    }

    /// <summary>
    /// The index counts from zero, so 0 reads as 1st and 3 as 4th. The value -1, used for a place
    /// not yet taken, falls to "th" instead of failing.
    /// </summary>
    [Theory]
    [InlineData(0, "st")]
    [InlineData(1, "nd")]
    [InlineData(2, "rd")]
    [InlineData(3, "th")]
    [InlineData(-1, "th")]
    public void Places_read_as_ordinals(int rankIndex, string suffix) => Assert.Equal(suffix, BattleFinishGameController.GetSubRankText(rankIndex));
}
