/*
 * Supplies the tunable numbers and switches of ads, rating popups, reminders and battles, so that
 * a remotely set value can replace a built-in one. A key string ties the steps together: it names
 * the default registered with remote configuration, the value to cache, and the PlayerPrefs entry
 * that a getter looks up. The ad switches take another path: their three keys are registered but
 * left out of the cached list, and EnableAds answers from the isAdEnabled field. A new cached
 * value therefore needs a key, a default, an entry in both tables and a getter.
 */
using Keyfall.Platform.Storage;

namespace Keyfall.Services;

/// <summary>The remote values: key, built-in default and getter of each. Getters read the cache at every call.</summary>
public static partial class FirebaseService
{
    /// <summary>
    /// The strings are the contract, odd spelling included: the same text is looked up in remote
    /// configuration and in PlayerPrefs. Changing one would leave a value already cached under the
    /// old text unread, and the getter would fall back to its default.
    /// </summary>
    public const string TIME_BETWEEN_INTERTIAL_KEY = "Time_between_intertial";
    public const string TIME_DELAY_INTERTIAL_AFTER_REWARD_KEY = "Time_delay_intertial_after_reward";
    /// <summary>
    /// The text says "delay_request_ad" where the constant says REQUEST_AD_INTERVAL, so search for
    /// both when tracing this value.
    /// </summary>
    public const string TIME_REQUEST_AD_INTERVAL_KEY = "Time_delay_request_ad";
    public const string DIAMONDS_AD_REWARDL_KEY = "Diamonds_ad_reward";
    public const string AUTO_SHOW_RATEUS_POPUP_KEY = "Auto_Show_RateUs_Popup";
    public const string SHOW_RATEUS_CHEAT_POPUP_KEY = "Show_RateUs_cheat_Popup";
    /// <summary>
    /// The three ad switches are registered with defaults 1, 0 and 0. They are absent from
    /// CachedKeys, so code that walks that list does not touch them.
    /// </summary>
    public const string ENABLE_ADS_KEY = "Enable_Ads";
    public const string ENABLE_ADS_1_0_GB_KEY = "Enable_Ads_1_0_GB";
    public const string ENABLE_ADS_1_5_GB_KEY = "Enable_Ads_1_5_GB";
    /// <summary>
    /// The number in a reminder key is its slot, not its value: slot 4 defaults to 5.
    /// </summary>
    public const string TIME_REMIND_NOTIFICATION_1_KEY = "Time_Remind_notification_1";
    public const string TIME_REMIND_NOTIFICATION_2_KEY = "Time_Remind_notification_2";
    public const string TIME_REMIND_NOTIFICATION_3_KEY = "Time_Remind_notification_3";
    public const string TIME_REMIND_NOTIFICATION_4_KEY = "Time_Remind_notification_4";
    public const string TIME_REMIND_NOTIFICATION_5_KEY = "Time_Remind_notification_5";
    public const string TIME_REMIND_NOTIFICATION_6_KEY = "Time_Remind_notification_6";
    public const string TIME_REMIND_NOTIFICATION_7_KEY = "Time_Remind_notification_7";
    public const string BATTLE_MATCH_FEE_KEY = "Battle_Match_Fee";
    public const string BATTLE_MATCH_REWARD_KEY = "Battle_Match_Reward";

    /// <summary>
    /// A default here serves twice, in DefaultValues and as the getter's fallback, so changing the
    /// constant keeps both in step.
    /// </summary>
    public const int TIME_BETWEEN_INTERTIAL = 120;
    public const int TIME_DELAY_INTERTIAL_AFTER_REWARD = 150;
    public const int TIME_REQUEST_AD_INTERVAL = 150;
    public const int DIAMONDS_AD_REWARD = 100;
    /// <summary>
    /// Switches are held as integers, 0 for off and 1 for on, because they are read with GetInt.
    /// </summary>
    public const int AUTO_SHOW_RATEUS_POPUP = 0;
    public const int SHOW_RATEUS_CHEAT_POPUP = 0;
    public const int ENABLE_ADS = 1;
    public const int TIME_REMIND_NOTIFICATION_1 = 1;
    public const int TIME_REMIND_NOTIFICATION_2 = 2;
    public const int TIME_REMIND_NOTIFICATION_3 = 3;
    /// <summary>
    /// From slot 3 on the defaults rise by two (3, 5, 7, 9, 11), so slot and value part here.
    /// </summary>
    public const int TIME_REMIND_NOTIFICATION_4 = 5;
    public const int TIME_REMIND_NOTIFICATION_5 = 7;
    public const int TIME_REMIND_NOTIFICATION_6 = 9;
    public const int TIME_REMIND_NOTIFICATION_7 = 11;
    public const int BATTLE_MATCH_FEE = 20;
    public const int BATTLE_MATCH_REWARD = 60;

    /// <summary>The fifteen values cached as fetched, in the order they are settled.</summary>
    private static readonly string[] CachedKeys =
    [
        TIME_BETWEEN_INTERTIAL_KEY, TIME_DELAY_INTERTIAL_AFTER_REWARD_KEY, TIME_REQUEST_AD_INTERVAL_KEY,
        DIAMONDS_AD_REWARDL_KEY, AUTO_SHOW_RATEUS_POPUP_KEY, SHOW_RATEUS_CHEAT_POPUP_KEY,
        TIME_REMIND_NOTIFICATION_1_KEY, TIME_REMIND_NOTIFICATION_2_KEY, TIME_REMIND_NOTIFICATION_3_KEY,
        TIME_REMIND_NOTIFICATION_4_KEY, TIME_REMIND_NOTIFICATION_5_KEY, TIME_REMIND_NOTIFICATION_6_KEY,
        TIME_REMIND_NOTIFICATION_7_KEY, BATTLE_MATCH_FEE_KEY, BATTLE_MATCH_REWARD_KEY,
    ];

    /// <summary>The eighteen defaults registered with remote configuration.</summary>
    internal static Dictionary<string, object> DefaultValues() => new()
    {
        [TIME_BETWEEN_INTERTIAL_KEY] = TIME_BETWEEN_INTERTIAL,
        [TIME_DELAY_INTERTIAL_AFTER_REWARD_KEY] = TIME_DELAY_INTERTIAL_AFTER_REWARD,
        [TIME_REQUEST_AD_INTERVAL_KEY] = TIME_REQUEST_AD_INTERVAL,
        [DIAMONDS_AD_REWARDL_KEY] = DIAMONDS_AD_REWARD,
        [AUTO_SHOW_RATEUS_POPUP_KEY] = AUTO_SHOW_RATEUS_POPUP,
        [SHOW_RATEUS_CHEAT_POPUP_KEY] = SHOW_RATEUS_CHEAT_POPUP,
        [ENABLE_ADS_KEY] = ENABLE_ADS,
        [ENABLE_ADS_1_0_GB_KEY] = 0,
        [ENABLE_ADS_1_5_GB_KEY] = 0,
        [TIME_REMIND_NOTIFICATION_1_KEY] = TIME_REMIND_NOTIFICATION_1,
        [TIME_REMIND_NOTIFICATION_2_KEY] = TIME_REMIND_NOTIFICATION_2,
        [TIME_REMIND_NOTIFICATION_3_KEY] = TIME_REMIND_NOTIFICATION_3,
        [TIME_REMIND_NOTIFICATION_4_KEY] = TIME_REMIND_NOTIFICATION_4,
        [TIME_REMIND_NOTIFICATION_5_KEY] = TIME_REMIND_NOTIFICATION_5,
        [TIME_REMIND_NOTIFICATION_6_KEY] = TIME_REMIND_NOTIFICATION_6,
        [TIME_REMIND_NOTIFICATION_7_KEY] = TIME_REMIND_NOTIFICATION_7,
        [BATTLE_MATCH_FEE_KEY] = BATTLE_MATCH_FEE,
        [BATTLE_MATCH_REWARD_KEY] = BATTLE_MATCH_REWARD,
    };

    /// <summary>
    /// With nothing cached this gives 120; with 90 cached it gives 90. The number is passed on as
    /// stored, without a range check, so a cached 0 reaches the caller as 0.
    /// </summary>
    public static int TimeBetweenIntertial => PlayerPrefs.GetInt(TIME_BETWEEN_INTERTIAL_KEY, TIME_BETWEEN_INTERTIAL);
    public static int TimeDelayIntertialAfterReward => PlayerPrefs.GetInt(TIME_DELAY_INTERTIAL_AFTER_REWARD_KEY, TIME_DELAY_INTERTIAL_AFTER_REWARD);
    public static int DiamondsAdReward => PlayerPrefs.GetInt(DIAMONDS_AD_REWARDL_KEY, DIAMONDS_AD_REWARD);
    /// <summary>
    /// Only exactly 1 turns the popup on; a cached 2 or -1 reads as off, as does the default 0.
    /// </summary>
    public static bool AutoShowRatePopup => PlayerPrefs.GetInt(AUTO_SHOW_RATEUS_POPUP_KEY, AUTO_SHOW_RATEUS_POPUP) == 1;
    public static bool ShowCheatRateUs => PlayerPrefs.GetInt(SHOW_RATEUS_CHEAT_POPUP_KEY, SHOW_RATEUS_CHEAT_POPUP) == 1;
    /// <summary>
    /// Reads a field rather than PlayerPrefs, so editing the cached entries does not change this
    /// answer.
    /// </summary>
    public static bool EnableAds => isAdEnabled;
    /// <summary>
    /// The reminder getters are independent of one another: the defaults ascend, but nothing here
    /// keeps cached values in ascending order.
    /// </summary>
    public static int TimeRemindNotification1 => PlayerPrefs.GetInt(TIME_REMIND_NOTIFICATION_1_KEY, TIME_REMIND_NOTIFICATION_1);
    public static int TimeRemindNotification2 => PlayerPrefs.GetInt(TIME_REMIND_NOTIFICATION_2_KEY, TIME_REMIND_NOTIFICATION_2);
    public static int TimeRemindNotification3 => PlayerPrefs.GetInt(TIME_REMIND_NOTIFICATION_3_KEY, TIME_REMIND_NOTIFICATION_3);
    public static int TimeRemindNotification4 => PlayerPrefs.GetInt(TIME_REMIND_NOTIFICATION_4_KEY, TIME_REMIND_NOTIFICATION_4);
    public static int TimeRemindNotification5 => PlayerPrefs.GetInt(TIME_REMIND_NOTIFICATION_5_KEY, TIME_REMIND_NOTIFICATION_5);
    public static int TimeRemindNotification6 => PlayerPrefs.GetInt(TIME_REMIND_NOTIFICATION_6_KEY, TIME_REMIND_NOTIFICATION_6);
    public static int TimeRemindNotification7 => PlayerPrefs.GetInt(TIME_REMIND_NOTIFICATION_7_KEY, TIME_REMIND_NOTIFICATION_7);
    /// <summary>
    /// Fee and reward fall back separately: with a fee of 50 cached and no reward, callers see 50
    /// and 60.
    /// </summary>
    public static int BattleMatchFee => PlayerPrefs.GetInt(BATTLE_MATCH_FEE_KEY, BATTLE_MATCH_FEE);
    public static int BattleMatchReward => PlayerPrefs.GetInt(BATTLE_MATCH_REWARD_KEY, BATTLE_MATCH_REWARD);
}
