/*
 * Builds the battle tab alone on a canvas and checks its labels and its start button. The
 * constructor sets the record first, then loads a scene that builds the tab, and steps two frames
 * before a test looks at it. The tests then change the shared totals, the language or the
 * catalogue and read the result from the labels or the active scene. Those values are static, so
 * Dispose resets them for the tests that follow.
 */
using Keyfall.Battle;
using Keyfall.Data;
using Keyfall.Gameplay;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Scenes;
using Keyfall.Platform.Storage;
using Keyfall.Platform.UI;
using Keyfall.Tests.Gameplay.Flow;
using Keyfall.UI;
using PrefKey = Constant.PrefKey;
using Strings = Keyfall.Rewards.Localization;

namespace Keyfall.Tests.Battle;

// Alone: the catalogue, the player totals and the services are process-wide statics.
[Collection(ProcessStateCollection.Name)]
public sealed class BattleTabTests : IDisposable
{
    private readonly FlowWorld world = new();
    private BattleLayoutController tab = null!;

    public BattleTabTests()
    {
        // Two wins in three matches give 66.7 percent, shown as 67%. The record must be in place
        // before the scene builds the tab.
        PlayerPrefs.SetInt(PrefKey.BATTLE_MATCH_WIN, 2);
        AppDataPresenter.totalBattleMatches.Value = 3;
        world.Runtime.Scenes.Register("Tab", _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            tab = BattleTabLayout.Build(ScreenLayout.Node("battleContent", canvas, new RectF(0, 448, 1080, 1472)));
        });
        world.Runtime.Scenes.LoadScene("Tab");
        world.Host.Step(2);
    }

    public void Dispose()
    {
        Strings.SetLocalized("en", true);
        AppDataPresenter.totalBattleMatches.Value = 0;
        AppDataPresenter.totalCoins.Value = 0;
        AppDataPresenter.songList.Clear();
        world.Dispose();
    }

    [Fact]
    public void The_tab_shows_fee_reward_and_record_and_follows_new_matches_and_the_language()
    {
        Assert.Equal(Strings.Get("match_fee_") + " -20", tab.textMatchFee.text);
        Assert.Equal(Strings.Get("win_reward_") + " +60", tab.textMatchReward.text);
        Assert.Equal(("3", "2", "67%"), (tab.tvMatches.text, tab.tvWin.text, tab.tvWinPercent.text));

        AppDataPresenter.IncreaseBattleMatchCount();
        // A fourth match makes it 2 of 4, or 50%. No frame is stepped in between, so the labels
        // must follow the counter at once.
        Assert.Equal(("4", "2", "50%"), (tab.tvMatches.text, tab.tvWin.text, tab.tvWinPercent.text));

        var english = tab.textMatchFee.text;
        Strings.SetLocalized("fr", true);
        // Unlike the counters, the new language is given a frame to reach the labels.
        world.Host.Step();
        // Guards against a French text equal to the English one, which would let the next check
        // pass without any change.
        Assert.NotEqual(english, tab.textMatchFee.text);
        Assert.Equal(Strings.Get("match_fee_") + " -20", tab.textMatchFee.text);
        Assert.Equal(Strings.Get("win_reward_") + " +60", tab.textMatchReward.text);
    }

    [Fact]
    public void The_start_button_enters_a_battle_on_a_song_of_the_catalogue()
    {
        var song = world.AddSong("tab_song", [(1000, 0)]);
        AppDataPresenter.songList.Add(song.id, song);
        // Exactly the fee, the smallest balance that still gets in. With one song in the
        // catalogue, the draw can give no other.
        AppDataPresenter.totalCoins.Value = 20;
        world.Host.Click("btStartBattle");
        world.Host.Step(2);

        Assert.Equal(GamePlayScreen.Name, world.Runtime.Scenes.activeScene.name);
        Assert.Same(song, SharedDataRuntime.songToPlay);
        Assert.Equal(Constant.GameMode.BATTLE, GamePlayManager.gameMode);
    }
}
