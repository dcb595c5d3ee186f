using Keyfall.Platform.Randomness;

namespace Keyfall.Battle;

/// <summary>The player's default battle nickname.</summary>
public static class NicknameUtil
{
    /// <summary>"Player" and a number from 0 to 9998, from a fresh generator of its own (seeded from the clock unless the run is seeded).</summary>
    public static string GetRandomNickname() => GetRandomNickname(SharedRandom.NewOwnGenerator());

    internal static string GetRandomNickname(Random random)
        => "Player" + random.Next(0, 9999).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
