/*
 * Tests the generator of computer opponents: the ranges of their fields, the weighting of win
 * counts, how names are built and whether a seed repeats the bots. The pool draws from
 * SharedRandom, so every test seeds it before drawing, and Dispose resets the process state to
 * keep that seed from reaching later tests.
 */
using Keyfall.Battle;
using Keyfall.Platform.Randomness;
using Keyfall.Tools;

namespace Keyfall.Tests.Battle;

// Alone: the shared random generator is one for the process.
[Collection(ProcessStateCollection.Name)]
public sealed class BattleBotPoolTests : IDisposable
{
    public void Dispose() => ProcessState.ResetForTests();

    [Fact]
    public void Generated_bots_stay_inside_their_ranges_and_start_alive_and_unplaced()
    {
        SharedRandom.Seed(11);
        var pool = new BattleBotPool();
        var bots = Enumerable.Range(0, 5000).Select(_ => pool.GetAPlayer()).ToList();

        Assert.All(bots, bot =>
        {
            Assert.InRange(bot.name.Length, 0, 8);
            Assert.InRange(bot.avatar, 1, 21);
            Assert.InRange(bot.win, 0, 199);
            Assert.InRange(bot.winRate, 15, 64);
            Assert.Equal((0, 0, false, -1), (bot.score, bot.perfect, bot.isDead, bot.rankIndex));
        });
        // Every avatar and both ends of the win rate come up.
        Assert.Equal(21, bots.Select(b => b.avatar).Distinct().Count());
        // The win rate has 50 possible values, so 5000 bots make it practically certain that both
        // 15 and 64 appear.
        Assert.Contains(bots, b => b.winRate == 15);
        Assert.Contains(bots, b => b.winRate == 64);
    }

    [Fact]
    public void Win_counts_fall_in_their_four_bands_at_seventy_twenty_eight_and_two_percent()
    {
        SharedRandom.Seed(3);
        var pool = new BattleBotPool();
        const int draws = 40000;
        var bands = new int[4];
        // Bands are 50 wins wide: 49 falls in band 0, 50 in band 1, and 150 or more in band 3,
        // where Math.Min keeps the index inside the array.
        for (var i = 0; i < draws; i++) bands[Math.Min((int)pool.GetWinCount() / 50, 3)]++;

        double[] expected = [0.70, 0.20, 0.08, 0.02];
        // Over 40000 draws a share near 0.70 has a standard deviation of about 0.0023, so a margin
        // of 0.012 leaves some five deviations.
        for (var band = 0; band < 4; band++) Assert.InRange(bands[band] / (double)draws, expected[band] - 0.012, expected[band] + 0.012);
    }

    [Fact]
    public void A_name_joins_one_syllable_of_each_list_in_order_and_empty_entries_are_real_picks()
    {
        SharedRandom.Seed(1);
        var pool = new BattleBotPool { nameComponent1 = ["", "Zu"], nameComponent2 = ["o", ""], nameComponent3 = ["", "lor"] };
        var names = Enumerable.Range(0, 400).Select(_ => pool.GetName()).ToHashSet();
        // Two entries in each of three lists give eight combinations. Ordinal order puts capitals
        // before small letters, hence "Zuolor" before "lor".
        Assert.Equal(["", "Zu", "Zulor", "Zuo", "Zuolor", "lor", "o", "olor"], names.Order(StringComparer.Ordinal));

        // With the default lists "L" is two of the 35 first syllables.
        var defaults = new BattleBotPool();
        Assert.Equal(35, defaults.nameComponent1.Count);
        Assert.Equal(2, defaults.nameComponent1.Count(s => s == "L"));
        Assert.Equal((18, 19), (defaults.nameComponent2.Count, defaults.nameComponent3.Count));
    }

    [Fact]
    public void The_same_seed_meets_the_same_bots()
    {
        static string Bots()
        {
            SharedRandom.Seed(77);
            var pool = new BattleBotPool();
            return string.Join("|", Enumerable.Range(0, 3).Select(_ => pool.GetAPlayer()).Select(b => $"{b.name},{b.avatar},{b.win},{b.winRate}"));
        }

        Assert.Equal(Bots(), Bots());
    }
}
