using System.Diagnostics;

namespace Keyfall.Battle;

/// <summary>The player's default battle nickname.</summary>
public static class NicknameUtil
{
    /// <summary>"Player" and a number from 0 to 9998, from a fresh generator seeded from the clock.</summary>
    public static string GetRandomNickname() => GetRandomNickname(new Random(unchecked((int)Stopwatch.GetTimestamp())));

    internal static string GetRandomNickname(Random random)
        => "Player" + random.Next(0, 9999).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
