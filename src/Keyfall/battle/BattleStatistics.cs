using System.Globalization;

namespace Keyfall.Battle;

/// <summary>The player's win percentage as the battle tab and the player's card show it.</summary>
public static class BattleStatistics
{
    /// <summary>"0%" without matches; otherwise wins × 100 / matches rounded half away from zero, as "67%".</summary>
    public static string WinPercent(int totalMatches, int winBattle)
    {
        if (totalMatches <= 0) return "0%";
        var percent = Math.Round(winBattle * 100.0 / totalMatches, MidpointRounding.AwayFromZero);
        return string.Format(CultureInfo.InvariantCulture, "{0}%", (long)percent);
    }
}
