using Keyfall.Data;
using Keyfall.Platform.Reactive;
using Keyfall.Platform.Storage;
using Keyfall.Services;

namespace Keyfall.Rewards;

/// <summary>
/// The two calendar-day rewards: the daily free coin (50 diamonds once a local day) and the four-day series
/// (20, 40, 60, 80, at most one a day, never reset). Each claim stores the local midnight of its day in Unix
/// seconds; a stamp that is today or later (also after the clock was set back) refuses a second claim.
/// </summary>
public static class DailyRewardCenter
{
    public const string RECEIVED_TIME = "daily_reward_received_time";
    public const string RECEIVED_TIME_COIN = "reward_received_time_coin";
    public const string RECEIVED_DAY = "daily_reward_received_day";
    public const int DAILY_FREE_COIN_REWARD = 50;

    public static readonly int[] rewardAmount = [20, 40, 60, 80];

    /// <summary>Whether the free coin can be taken today, as of the last <see cref="Init"/> or claim.</summary>
    public static ObservableValue<bool> dailyCoinAvailable = new(false);

    private static TimeProvider clock = TimeProvider.System;

    private static int receivedTime
    {
        get => PlayerPrefs.GetInt(RECEIVED_TIME, 0);
        set => PlayerPrefs.SetInt(RECEIVED_TIME, value);
    }

    private static int receivedTimeCoin
    {
        get => PlayerPrefs.GetInt(RECEIVED_TIME_COIN, 0);
        set => PlayerPrefs.SetInt(RECEIVED_TIME_COIN, value);
    }

    private static int receivedDay
    {
        get => PlayerPrefs.GetInt(RECEIVED_DAY, 0);
        set => PlayerPrefs.SetInt(RECEIVED_DAY, value);
    }

    /// <summary>Called when the home screen is created.</summary>
    public static void Init() => dailyCoinAvailable.Value = ShouldShowDailyCoin();

    public static bool ShouldShowDailyCoin() => !TodayOrFuture(FromSecond(receivedTimeCoin));

    /// <summary>Pays the free coin once a day; true when it paid.</summary>
    public static bool ClaimDailyCoin()
    {
        if (!ShouldShowDailyCoin()) return false;
        receivedTimeCoin = TodayStamp();
        dailyCoinAvailable.Value = false;
        AppDataPresenter.IncreaseCoins(DAILY_FREE_COIN_REWARD, true);
        return true;
    }

    public static bool ShouldShowDailyReward()
    {
        if (TodayOrFuture(FromSecond(receivedTime))) return false;
        return receivedDay < rewardAmount.Length;
    }

    /// <summary>Pays the next reward of the series, at most once a day.</summary>
    public static void ClaimReward()
    {
        if (!ShouldShowDailyReward()) return;
        receivedTime = TodayStamp();
        var day = receivedDay;
        AppDataPresenter.IncreaseCoins(rewardAmount[day], true);
        receivedDay = day + 1;
        SoundManager.INSTANCE?.PlayMoney();
    }

    /// <summary>Series rewards taken so far, 0 to 4: the index of the next one.</summary>
    public static int GetDayOfReward() => receivedDay;

    public static int GetRewardAmount(int day) => rewardAmount[day];

    /// <summary>A stored stamp as a local date and time.</summary>
    public static DateTimeOffset FromSecond(long second)
        => TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeSeconds(second), clock.LocalTimeZone);

    /// <summary>True when <paramref name="date"/> is at or after today's local midnight.</summary>
    public static bool TodayOrFuture(DateTimeOffset date) => date >= TodayMidnight();

    private static DateTimeOffset TodayMidnight()
    {
        var zone = clock.LocalTimeZone;
        var today = clock.GetLocalNow().Date;
        return new DateTimeOffset(today, zone.GetUtcOffset(today));
    }

    private static int TodayStamp() => (int)TodayMidnight().ToUnixTimeSeconds();

    /// <summary>Fresh state and the clock to judge days by (tests pass a fake one).</summary>
    internal static void Reset(TimeProvider? time = null)
    {
        clock = time ?? TimeProvider.System;
        dailyCoinAvailable = new ObservableValue<bool>(false);
    }
}
