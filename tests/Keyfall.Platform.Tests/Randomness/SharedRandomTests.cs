/*
 * Checks that the process-wide random generator repeats itself from a seed and keeps to its
 * ranges. Each test seeds it first, which makes the draws deterministic, and Dispose resets it so
 * that no seed leaks into the next test. The collection turns off parallel runs, because a draw
 * from another test would shift the sequence.
 */
using Keyfall.Platform.Randomness;

namespace Keyfall.Platform.Tests.Randomness;

/// <summary>The generator is process-wide: its tests run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedRandomCollection
{
    public const string Name = "SharedRandom";
}

[Collection(SharedRandomCollection.Name)]
public sealed class SharedRandomTests : IDisposable
{
    public void Dispose() => SharedRandom.Reset();

    [Fact]
    public void A_seed_repeats_every_draw_and_every_generator_handed_out()
    {
        static (int[] ints, float[] floats, int own) Run()
        {
            SharedRandom.Seed(1234);
            // ToArray makes the draws happen here. Left lazy, they would run only when compared,
            // after the second Seed, and out of order.
            var ints = Enumerable.Range(0, 20).Select(_ => SharedRandom.Range(0, 1000)).ToArray();
            var floats = Enumerable.Range(0, 20).Select(_ => SharedRandom.Range(0.4f, 0.9f)).ToArray();
            return (ints, floats, SharedRandom.NewOwnGenerator().Next());
        }

        var first = Run();
        var second = Run();
        Assert.Equal(first.ints, second.ints);
        Assert.Equal(first.floats, second.floats);
        Assert.Equal(first.own, second.own);
        Assert.Equal(1234, SharedRandom.CurrentSeed);

        // Two generators of one seeded run differ from each other, so the lanes and the nickname are not in lockstep.
        SharedRandom.Seed(1234);
        Assert.NotEqual(SharedRandom.NewOwnGenerator().Next(), SharedRandom.NewOwnGenerator().Next());
    }

    [Theory]
    [InlineData(1, 4)]
    [InlineData(0, 2)]
    [InlineData(-3, -3)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    public void Integer_draws_cover_both_ends_of_their_range_and_nothing_outside(int min, int max)
    {
        SharedRandom.Seed(5);
        // Both ends are inclusive, so 1 to 4 has four possible values and −3 to −3 just one. The
        // last row would overflow if the upper end were simply raised by one to make it exclusive.
        // The fixed seed keeps 400 draws from passing or failing by chance.
        var seen = Enumerable.Range(0, 400).Select(_ => SharedRandom.Range(min, max)).ToHashSet();
        Assert.Contains(min, seen);
        Assert.Contains(max, seen);
        Assert.All(seen, v => Assert.InRange(v, min, max));
    }

    [Fact]
    public void Float_draws_stay_inside_their_closed_range_and_an_empty_integer_range_is_refused()
    {
        SharedRandom.Seed(9);
        for (var i = 0; i < 2000; i++) Assert.InRange(SharedRandom.Range(0.4f, 0.9f), 0.4f, 0.9f);
        // Only a minimum above the maximum is refused, since equal ends are a valid range.
        Assert.Throws<ArgumentOutOfRangeException>(() => SharedRandom.Range(3, 2));
    }
}
