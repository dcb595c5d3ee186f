using System.Diagnostics;

namespace Keyfall.Platform.Randomness;

/// <summary>
/// The one uniform generator behind the game's draws. Integer draws cover inclusive ranges and float draws
/// [a, b] with both ends possible. Unseeded it starts from the clock; <see cref="Seed"/> makes every later draw,
/// and every generator handed out by <see cref="NewOwnGenerator"/>, repeat from run to run.
/// </summary>
public static class SharedRandom
{
    // Float draws are multiples of 2^-24 in [0, 1], so both 0 and 1 can come out, as the game's rules want.
    private const int FLOAT_STEPS = 1 << 24;

    private static Random generator = new(ClockSeed());
    private static int? seed;
    private static int derived;

    /// <summary>The seed given with <see cref="Seed"/>, or null while the generator runs from the clock.</summary>
    public static int? CurrentSeed => seed;

    /// <summary>Restarts the generator from <paramref name="value"/>; the generators handed out later derive from it too.</summary>
    public static void Seed(int value)
    {
        seed = value;
        derived = 0;
        generator = new Random(value);
    }

    /// <summary>A uniform integer from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static int Range(int min, int max)
    {
        if (max < min) throw new ArgumentOutOfRangeException(nameof(max), $"Range {min}..{max} is empty.");
        return (int)generator.NextInt64(min, (long)max + 1);
    }

    /// <summary>A uniform value in [0, 1], both ends possible.</summary>
    public static float Value() => generator.Next(0, FLOAT_STEPS + 1) / (float)FLOAT_STEPS;

    /// <summary>A uniform value in [<paramref name="min"/>, <paramref name="max"/>], both ends possible.</summary>
    public static float Range(float min, float max) => min + ((max - min) * Value());

    /// <summary>
    /// A generator of the caller's own (the lane choice, the default nickname): seeded from the clock, or, once a
    /// seed was given, from that seed and the number of generators handed out before, so a seeded run repeats whole.
    /// </summary>
    public static Random NewOwnGenerator()
    {
        if (seed is not { } value) return new Random(ClockSeed());
        derived++;
        return new Random(unchecked((value * 7919) + derived));
    }

    /// <summary>Back to an unseeded generator from the clock (tests).</summary>
    public static void Reset()
    {
        seed = null;
        derived = 0;
        generator = new Random(ClockSeed());
    }

    private static int ClockSeed() => unchecked((int)Stopwatch.GetTimestamp());
}
