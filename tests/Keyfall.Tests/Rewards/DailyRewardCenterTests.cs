using Keyfall.Data;
using Keyfall.Platform.Storage;
using Keyfall.Rewards;
using Keyfall.Tools;

namespace Keyfall.Tests.Rewards;

/// <summary>The daily rewards on a fake clock in a zone seven hours east of UTC, so local and UTC days differ.</summary>
// Alone: the daily reward and its clock are process-wide statics.
[Collection(ProcessStateCollection.Name)]
public sealed class DailyRewardCenterTests : IDisposable
{
    private static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Test+07", TimeSpan.FromHours(7), "Test+07", "Test+07");
    private readonly SettableClock clock = new();
    public DailyRewardCenterTests()
    {
        At(1, 9, 0);
        ProcessState.ResetForTests(clock);
        PlayerPrefs.Use(new MemoryPreferenceStore());
    }

    public void Dispose() => ProcessState.ResetForTests();

    [Fact]
    public void A_fresh_install_offers_both_and_the_first_series_claim_pays_20()
    {
        Assert.True(DailyRewardCenter.ShouldShowDailyCoin());
        Assert.True(DailyRewardCenter.ShouldShowDailyReward());

        DailyRewardCenter.ClaimReward();

        Assert.Equal(20, AppDataPresenter.totalCoins.Value);
        Assert.Equal(1, PlayerPrefs.GetInt(DailyRewardCenter.RECEIVED_DAY));
        // The stamp is the local midnight of the claim's day.
        Assert.Equal(new DateTimeOffset(2027, 1, 1, 0, 0, 0, TimeSpan.FromHours(7)).ToUnixTimeSeconds(), PlayerPrefs.GetInt(DailyRewardCenter.RECEIVED_TIME));
    }

    [Fact]
    public void The_series_pays_once_a_day_on_any_later_days_and_ends_after_four()
    {
        var paid = new List<int>();
        foreach (var day in new[] { 1, 1, 2, 5, 5, 9, 10, 30 })
        {
            At(day, 12, 0);
            var before = AppDataPresenter.totalCoins.Value;
            DailyRewardCenter.ClaimReward();
            paid.Add(AppDataPresenter.totalCoins.Value - before);
        }

        Assert.Equal([20, 0, 40, 60, 0, 80, 0, 0], paid);
        Assert.Equal(4, DailyRewardCenter.GetDayOfReward());
        Assert.False(DailyRewardCenter.ShouldShowDailyReward());
    }

    [Fact]
    public void The_free_coin_taken_at_23_59_is_offered_again_at_00_01_and_never_twice_a_day()
    {
        At(1, 23, 59);
        DailyRewardCenter.Init();
        Assert.True(DailyRewardCenter.dailyCoinAvailable.Value);
        Assert.True(DailyRewardCenter.ClaimDailyCoin());
        Assert.False(DailyRewardCenter.dailyCoinAvailable.Value);
        Assert.False(DailyRewardCenter.ClaimDailyCoin());

        At(2, 0, 1);
        // The flag follows the day only when the home screen is built again.
        Assert.False(DailyRewardCenter.dailyCoinAvailable.Value);
        DailyRewardCenter.Init();
        Assert.True(DailyRewardCenter.dailyCoinAvailable.Value);
        Assert.True(DailyRewardCenter.ClaimDailyCoin());

        Assert.Equal(100, AppDataPresenter.totalCoins.Value);
    }

    [Fact]
    public void A_clock_set_back_offers_nothing_until_the_stored_day_has_passed()
    {
        At(5, 10, 0);
        Assert.True(DailyRewardCenter.ClaimDailyCoin());
        DailyRewardCenter.ClaimReward();

        var offered = new List<(bool coin, bool series)>();
        foreach (var day in new[] { 3, 4, 5, 6 })
        {
            At(day, 10, 0);
            offered.Add((DailyRewardCenter.ShouldShowDailyCoin(), DailyRewardCenter.ShouldShowDailyReward()));
            DailyRewardCenter.ClaimDailyCoin();
            DailyRewardCenter.ClaimReward();
        }

        Assert.Equal([(false, false), (false, false), (false, false), (true, true)], offered);
        // Day 5 paid 50 + 20; day 6 paid 50 + 40; the set-back days paid nothing.
        Assert.Equal(160, AppDataPresenter.totalCoins.Value);
    }

    /// <summary>Sets the clock to a local time in January 2027.</summary>
    private void At(int day, int hour, int minute)
        => clock.now = new DateTimeOffset(2027, 1, day, hour, minute, 0, TimeSpan.FromHours(7));

    /// <summary>A device clock the player may also set back.</summary>
    private sealed class SettableClock : TimeProvider
    {
        public DateTimeOffset now;

        public override TimeZoneInfo LocalTimeZone => Zone;

        public override DateTimeOffset GetUtcNow() => now.ToUniversalTime();
    }
}
