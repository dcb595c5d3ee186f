/*
 * Keeps the player's running totals in PlayerPrefs, with the diamonds, stars, crowns and battle
 * matches also held in memory. The Load methods copy stored numbers into memory, and the Increase
 * methods add to the memory copy and store the sum. Loading must therefore come first, or an
 * increase would overwrite the saved total with one counted from an unloaded value. Battle wins
 * and the two first-time flags are read from PlayerPrefs on each call.
 */
using Keyfall.Platform.Storage;

namespace Keyfall.Data;

public static partial class AppDataPresenter
{
    /// <summary>Adds diamonds (a negative amount takes them); the balance is not clamped, callers check prices first.</summary>
    public static void IncreaseCoins(int amount, bool showPopup)
    {
        var balance = totalCoins.Value + amount;
        PlayerPrefs.SetInt(Constant.PrefKey.TOTAL_DIAMONDS, balance);
        if (amount > 0 && showPopup)
        {
            // The current screen's toast; start-up and tools have none.
            Rewards.DialogManager.Instance?.ShowAddedDiamond(amount);
        }
        // Set after the toast call, so code reading the balance during that call still sees the
        // old one.
        totalCoins.Value = balance;
    }

    /// <summary>
    /// Takes the gain, not the new total: a song going from 1 to 3 stars passes 2.
    /// </summary>
    public static void IncreaseStars(int amount)
    {
        var stars = totalStars.Value + amount;
        PlayerPrefs.SetInt(Constant.PrefKey.TOTAL_STARS, stars);
        totalStars.Value = stars;
    }

    public static void IncreaseCrowns(int amount)
    {
        var crowns = totalCrowns.Value + amount;
        PlayerPrefs.SetInt(Constant.PrefKey.TOTAL_CROWNS, crowns);
        totalCrowns.Value = crowns;
    }

    public static void IncreaseBattleMatchCount()
    {
        totalBattleMatches.Value++;
        PlayerPrefs.SetInt(Constant.PrefKey.BATTLE_MATCH_COUNT, totalBattleMatches.Value);
    }

    public static void IncreaseBattleWinCount() => PlayerPrefs.SetInt(Constant.PrefKey.BATTLE_MATCH_WIN, GetWinBattleCount() + 1);

    public static int GetWinBattleCount() => PlayerPrefs.GetInt(Constant.PrefKey.BATTLE_MATCH_WIN, 0);

    /// <summary>
    /// Stays true until SetFirstTimePlaying stores a nonzero value; LoadDiamonds uses a separate
    /// key.
    /// </summary>
    public static bool IsFirstTimePlaying() => PlayerPrefs.GetInt(Constant.PrefKey.FIRST_TIME_PLAYING, 0) == 0;

    public static void SetFirstTimePlaying(int value) => PlayerPrefs.SetInt(Constant.PrefKey.FIRST_TIME_PLAYING, value);

    internal static bool IsFirstTime() => PlayerPrefs.GetInt(Constant.PrefKey.FIRST_TIME_PLAY, 0) == 0;

    /// <summary>On the first launch grants <see cref="DEFAULT_DIAMOND"/> unless the stored balance is already higher.</summary>
    internal static void LoadDiamonds()
    {
        if (IsFirstTime())
        {
            PlayerPrefs.SetInt(Constant.PrefKey.FIRST_TIME_PLAY, 1);
            // A lower balance is raised to the default, not added to it.
            if (PlayerPrefs.GetInt(Constant.PrefKey.TOTAL_DIAMONDS, 0) < DEFAULT_DIAMOND)
            {
                PlayerPrefs.SetInt(Constant.PrefKey.TOTAL_DIAMONDS, DEFAULT_DIAMOND);
            }
        }
        totalCoins.Value = PlayerPrefs.GetInt(Constant.PrefKey.TOTAL_DIAMONDS, 0);
    }

    internal static void LoadStars() => totalStars.Value = PlayerPrefs.GetInt(Constant.PrefKey.TOTAL_STARS, 0);

    internal static void LoadCrowns() => totalCrowns.Value = PlayerPrefs.GetInt(Constant.PrefKey.TOTAL_CROWNS, 0);

    internal static void LoadBattleCount() => totalBattleMatches.Value = PlayerPrefs.GetInt(Constant.PrefKey.BATTLE_MATCH_COUNT, 0);
}
