/*
 * Checks the number-valued player state: the diamond balance, the battle counters and the
 * first-game flag. Each test sets or changes a value through AppDataPresenter or start-up and then
 * compares the live value, the stored preference or both. The live totals are observable, so one
 * test also records what a subscriber hears.
 */
using Constant;
using Keyfall.Data;
using Keyfall.Platform.Storage;

namespace Keyfall.Tests.Data;

/// <summary>Diamonds, battle counters and the first-launch grant.</summary>
public sealed partial class AppDataPresenterTests
{
    /// <summary>
    /// On a first launch the balance becomes the larger of 90 and what is stored: nothing gives 90,
    /// and 120 stays 120 instead of growing to 210.
    /// </summary>
    [Theory]
    [InlineData(false, null, 90)] // first launch
    [InlineData(false, 120, 120)] // first launch with a higher stored balance
    [InlineData(true, 40, 40)] // a later launch keeps even a low balance
    public async Task The_first_launch_grants_90_diamonds_once(bool launchedBefore, int? storedBalance, int expected)
    {
        if (launchedBefore)
        {
            PlayerPrefs.SetInt(PrefKey.FIRST_TIME_PLAY, 1);
        }
        // Null leaves the key unwritten, which differs from storing a balance of 0.
        if (storedBalance is { } balance)
        {
            PlayerPrefs.SetInt(PrefKey.TOTAL_DIAMONDS, balance);
        }
        store.WriteSongTable(Catalogue);

        await store.StartAsync();

        Assert.Equal(expected, AppDataPresenter.totalCoins.Value);
        Assert.Equal(expected, PlayerPrefs.GetInt(PrefKey.TOTAL_DIAMONDS));
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKey.FIRST_TIME_PLAY));
    }

    // The pop-up itself is the dialogs' toast (Rewards tests); without a screen a payout shows nothing.
    [Theory]
    [InlineData(25, true, 125)]
    [InlineData(25, false, 125)]
    [InlineData(-150, true, -50)] // not clamped
    public void Diamonds_change_by_the_amount(int amount, bool showPopup, int expectedBalance)
    {
        AppDataPresenter.totalCoins.Value = 100;
        var heard = new List<int>();
        using var subscription = AppDataPresenter.totalCoins.SubscribeChanged(heard.Add);

        AppDataPresenter.IncreaseCoins(amount, showPopup);

        Assert.Equal(expectedBalance, PlayerPrefs.GetInt(PrefKey.TOTAL_DIAMONDS));
        // The first entry is the balance at the time of subscribing, the second the one change. An
        // amount of -150 on 100 gives -50, and the popup flag makes no difference to either.
        Assert.Equal([100, expectedBalance], heard);
    }

    [Fact]
    public void Battle_counters_and_the_first_game_flag_are_stored()
    {
        AppDataPresenter.IncreaseBattleMatchCount();
        AppDataPresenter.IncreaseBattleMatchCount();
        AppDataPresenter.IncreaseBattleWinCount();
        // The flag reads as first time until 1 is stored, and counting matches does not alter it.
        Assert.True(AppDataPresenter.IsFirstTimePlaying());

        AppDataPresenter.SetFirstTimePlaying(1);

        Assert.Equal((2, 2), (AppDataPresenter.totalBattleMatches.Value, PlayerPrefs.GetInt(PrefKey.BATTLE_MATCH_COUNT)));
        Assert.Equal(1, AppDataPresenter.GetWinBattleCount());
        Assert.False(AppDataPresenter.IsFirstTimePlaying());
    }
}
