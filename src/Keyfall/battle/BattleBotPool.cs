using Keyfall.Data;
using Keyfall.Platform.Randomness;

namespace Keyfall.Battle;

/// <summary>
/// Makes up battle opponents: a nickname from three syllable lists, an avatar, and a win count and rate that only
/// the matchmaking card shows. Every draw comes from the shared generator, so a seeded run meets the same bots.
/// </summary>
public sealed class BattleBotPool : Component
{
    public const int MIN_AVATAR = 1;
    public const int MAX_AVATAR = 21;
    public const int MIN_WIN_RATE = 15;
    public const int MAX_WIN_RATE = 64;

    // "L" stands twice on purpose and the empty entries are real picks: a screen layout may replace the lists.
    public List<string> nameComponent1 =
    [
        "Ge", "Me", "Ta", "Bo", "Ke", "Ra", "Ne", "Mi", "L", "", "B", "C", "D", "F", "G", "H", "J", "K", "L", "M",
        "N", "P", "Q", "R", "S", "T", "V", "X", "Z", "W", "Pr", "Sh", "Zu", "Zh", "Ba",
    ];

    public List<string> nameComponent2 = ["oo", "ue", "as", "to", "ra", "me", "io", "so", "ia", "us", "ma", "a", "e", "i", "o", "u", "y", ""];

    public List<string> nameComponent3 =
    [
        "se", "matt", "lace", "fo", "cake", "end", "eo", "an", "at", "up", "ia", "ous", "ru", "ri", "lor", "ma", "ba", "la", "",
    ];

    /// <summary>One syllable of each list, in order, joined as they are: no capital, no trimming, no uniqueness.</summary>
    public string GetName() => Pick(nameComponent1) + Pick(nameComponent2) + Pick(nameComponent3);

    /// <summary>A fractional win count: 70 % under 50, 20 % from 50, 8 % from 100, 2 % from 150; callers truncate.</summary>
    public float GetWinCount()
    {
        var p = SharedRandom.Value();
        var k = SharedRandom.Range(15, 49);
        var baseCount = SharedRandom.Value() * k;
        if (p < 0.7f) return baseCount;
        if (p < 0.9f) return baseCount + 50f;
        if (p < 0.98f) return baseCount + 100f;
        return baseCount + 150f;
    }

    public int GetWinRate() => SharedRandom.Range(MIN_WIN_RATE, MAX_WIN_RATE);

    public int GetAvatar() => SharedRandom.Range(MIN_AVATAR, MAX_AVATAR);

    /// <summary>A complete new bot, its draws in the order name, avatar, win count, win rate.</summary>
    public BattleBotInfo GetAPlayer()
    {
        var name = GetName();
        var avatar = GetAvatar();
        var win = (int)GetWinCount();
        var winRate = GetWinRate();
        return new BattleBotInfo(name, avatar, win, winRate);
    }

    private static string Pick(List<string> syllables) => syllables.Count == 0 ? "" : syllables[SharedRandom.Range(0, syllables.Count - 1)];
}
