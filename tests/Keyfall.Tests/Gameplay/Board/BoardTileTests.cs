/*
 * Checks the parts beneath the judging: the choice of lanes, the score of a hold tile, the finger
 * that owns a tile and the rotation of the pool. The lane tests put a bare BaseGamePlay on a game
 * object and replace its random source; the others open the play screen without starting a game
 * and drive pooled tiles directly.
 */
using Keyfall.Gameplay;
using Keyfall.Platform.Scenes;

namespace Keyfall.Tests.Gameplay.Board;

// Alone: the play screen status and the song to play are process-wide statics.
[Collection(ProcessStateCollection.Name)]
public sealed class BoardTileTests
{
    /// <summary>Draws the given lanes in order, whatever the range asked.</summary>
    private sealed class ScriptedRandom(params int[] draws) : Random
    {
        private int next;

        /// <summary>
        /// Each lane choice may draw only once: a further draw would run past the end of the script
        /// and throw.
        /// </summary>
        public override int Next(int minValue, int maxValue) => draws[next++];
    }

    /// <summary>
    /// In the third case the draws 0, 1, 0 become 1, 0, 1 by avoiding repeats. The last draw, 1,
    /// would become 0, a fourth on lanes 0 and 1, so it goes to 3. In the last case 3, 2, 3 then
    /// fill the other half and the draw of 2 goes to 0.
    /// </summary>
    public static TheoryData<string, int[], int[]> LaneCases => new()
    {
        { "first draw of lane 0 becomes lane 1", [0], [1] },
        { "a repeated lane takes the other lane of its half", [2, 2], [2, 3] },
        { "a fourth tile in a row on one half moves to the other half", [0, 1, 0, 1], [1, 0, 1, 3] },
        { "after the move the new half counts from 1", [0, 1, 0, 1, 2, 3, 2], [1, 0, 1, 3, 2, 3, 0] },
    };

    [Theory]
    [MemberData(nameof(LaneCases))]
    public void Lane_choice_avoids_repeats_and_long_runs_on_one_half(string name, int[] draws, int[] lanes)
    {
        using var world = new BoardWorld();
        var board = new GameObject("board").AddComponent(new BaseGamePlay());
        board.randomBoy = new ScriptedRandom(draws);
        var got = draws.Select(_ => board.RandomNoDupVer2()).ToArray();
        Assert.True(lanes.SequenceEqual(got), $"{name}: {string.Join(",", got)}");
    }

    [Fact]
    public void Lane_choice_over_many_draws_never_repeats_a_lane_nor_puts_four_in_a_row_on_one_half()
    {
        using var world = new BoardWorld();
        var board = new GameObject("board").AddComponent(new BaseGamePlay());
        board.randomBoy = new Random(42);
        // No lane or half is -1, so the first draw passes the repeat check and starts a run of 1.
        var previous = -1;
        var run = 0;
        var previousHalf = -1;
        for (var i = 0; i < 20000; i++)
        {
            var lane = board.RandomNoDupVer2();
            Assert.InRange(lane, 0, 3);
            Assert.NotEqual(previous, lane);
            run = lane / 2 == previousHalf ? run + 1 : 1;
            Assert.True(run <= 3, $"draw {i}: {run} in a row on one half");
            previous = lane;
            previousHalf = lane / 2;
        }
    }

    /// <summary>
    /// The scores equal 1 plus 200 × held ms / 1000 / 48.6, rounded up: 500 ms is 100 units, 2.06
    /// steps, so 1 + 3 = 4. Holding past the tile's 1000 ms keeps adding, as the last row shows.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(500f, 4)]
    [InlineData(1000f, 6)]
    [InlineData(3000f, 14)]
    public void A_hold_tile_scores_one_plus_its_held_share_in_steps_of_48_6_units(float heldMs, int score)
    {
        using var world = new BoardWorld();
        world.Open(BoardWorld.Chart((0, 0)));
        var tile = NotePool.INSTANCE!.GetLongNote();
        tile.Setup(0f, 1000f, 1.19f, unitsPerMs: 2f);
        Assert.Equal(200f, tile.bgScaledHeight);
        Assert.Equal(200f, tile.BackgroundHeight(), 3);
        tile.touchedDurationS = heldMs / 1000f;
        Assert.Equal(score, tile.Score());
    }

    [Fact]
    public void A_tile_answers_only_to_the_finger_holding_it_and_set_up_clears_its_touch()
    {
        using var world = new BoardWorld();
        world.Open(BoardWorld.Chart((0, 0)));
        var tile = NotePool.INSTANCE!.GetLongNote();
        tile.Setup(0f, 1000f, 1f, 2f);
        tile.Touch(3, default);
        tile.Touch(4, default);
        Assert.Equal(3, tile.touchId);
        Assert.True(tile.blink.activeSelf);
        tile.TouchUp(4);
        Assert.True(tile.OnHold);
        tile.TouchUp(3);
        Assert.False(tile.OnHold);
        Assert.False(tile.blink.activeSelf);
        Assert.True(tile.Touched);
        // The pool hands the same objects out again, so Setup has to wipe the last touch; letting
        // go leaves Touched set.
        tile.Setup(10f, 1000f, 1f, 2f);
        Assert.False(tile.Touched);
        Assert.Equal(-1, tile.touchId);
    }

    [Fact]
    public void The_pool_hands_tiles_out_in_strict_rotation()
    {
        using var world = new BoardWorld();
        world.Open(BoardWorld.Chart((0, 0)));
        var pool = NotePool.INSTANCE!;
        var n = pool.shortNotePool.Count;
        // One more than two full rounds, to show the rotation wrapping twice and beginning again
        // at the first tile, although no tile is given back.
        var shorts = Enumerable.Range(0, (2 * n) + 1).Select(_ => pool.GetShortNote()).ToArray();
        Assert.Equal(pool.shortNotePool.Concat(pool.shortNotePool).Concat(pool.shortNotePool.Take(1)), shorts);
        var m = pool.longNotePool.Count;
        var longs = Enumerable.Range(0, m + 1).Select(_ => pool.GetLongNote()).ToArray();
        Assert.Equal(pool.longNotePool.Append(pool.longNotePool[0]), longs);
    }
}
