/*
 * Synthesises songs whose note times are known, lets AutoChart.Make chart them and compares the
 * tiles with those times. Beats supplies start times, Song renders them as samples, and Playable
 * checks the rules that any accepted chart must keep before a test looks at its own concern. Times
 * are in seconds on the audio side and in milliseconds in the chart.
 */
using Keyfall.Gameplay;
using Keyfall.Tools;

namespace Keyfall.Tests.Tools;

public class AutoChartTests
{
    private const int Rate = 22050;

    /// <summary>A plucked note (a decaying tone) at each start, with an optional sustained note.</summary>
    private static float[] Song(double seconds, IEnumerable<double> plucks, double amplitude = 0.5, (double from, double to)? sustain = null)
    {
        var x = new float[(int)(seconds * Rate)];
        var pitch = 0;
        foreach (var start in plucks)
        {
            // Steps through five semitones from 440 Hz to about 554 Hz and starts over, so
            // neighbouring plucks differ in pitch.
            var f = 440 * Math.Pow(2, (pitch++ % 5) / 12.0);
            var first = (int)(start * Rate);
            // A pluck lasts a quarter of a second at most and is cut at the end of the song.
            // Samples are added, so close plucks overlap.
            for (var i = 0; i < Rate / 4 && first + i < x.Length; i++)
                x[first + i] += (float)(amplitude * Math.Exp(-i / (0.04 * Rate)) * Math.Sin(2 * Math.PI * f * i / Rate));
        }
        // The pattern does not match null, so songs without a sustained note skip this block.
        if (sustain is var (from, to))
        {
            // Unlike the plucks, this loop is not bounded by the array, so the sustained note must
            // end within the song.
            for (var i = (int)(from * Rate); i < (int)(to * Rate); i++)
            {
                // Ramps up over 10 ms, so that the tone does not begin with a jump.
                var attack = Math.Min(1, (i - from * Rate) / (0.01 * Rate));
                x[i] += (float)(0.5 * attack * Math.Sin(2 * Math.PI * 660 * i / Rate));
            }
        }
        return x;
    }

    private static IEnumerable<double> Beats(double bpm, double from, double to)
    {
        // The end is exclusive: 120 bpm from 0.5 to 2 yields 0.5, 1.0 and 1.5.
        for (var t = from; t < to; t += 60 / bpm) yield return t;
    }

    private static GameSong Playable(AutoChartResult chart)
    {
        // Goes through the JSON text, so the rules are checked on what the game would read and not
        // on the result object.
        var song = GameSong.FromJson(chart.ToJson());
        Assert.Empty(ChartCheck.Problems(song));
        Assert.InRange(song.notes[0].t, AutoChart.LeadInMs, ChartCheck.FIRST_ENTRY_LIMIT_MS);
        for (var i = 1; i < song.notes.Length; i++)
        {
            Assert.True(song.notes[i].t - song.notes[i - 1].t >= AutoChart.MinimumGapMs, $"entries {i - 1} and {i} are closer than 120 ms");
            Assert.True(song.notes[i - 1].t + song.notes[i - 1].d <= song.notes[i].t, $"entry {i - 1} lasts into entry {i}");
        }
        return song;
    }

    [Theory]
    [InlineData(100)]
    [InlineData(132)]
    [InlineData(90)]
    public void Steady_beats_give_their_tempo_and_tiles_on_them(double bpm)
    {
        var beats = Beats(bpm, 0.5, 29.5).ToList();
        var chart = AutoChart.Make(Song(30, beats), Rate);

        Assert.InRange(chart.Bpm, bpm * 0.98, bpm * 1.02);
        var song = Playable(chart);
        foreach (var n in song.notes)
            Assert.Contains(beats, b => Math.Abs(b * 1000 - n.t) <= 50);
        // Every beat after the lead-in is charted.
        Assert.InRange(song.notes.Length, beats.Count(b => b * 1000 >= AutoChart.LeadInMs) - 2, beats.Count);
    }

    [Fact]
    public void A_note_held_over_two_beats_becomes_a_hold_and_short_notes_stay_taps()
    {
        // 120 bpm plucks, then a tone from 12 s to 13.5 s with no pluck under it.
        var plucks = Beats(120, 0.5, 29.5).Where(t => t < 11.9 || t > 13.9).ToList();
        var chart = AutoChart.Make(Song(30, plucks, sustain: (12, 13.5)), Rate);

        var song = Playable(chart);
        // Single also proves that no other tile is longer than 500 ms. The tone lasts 1500 ms, and
        // the range below allows for an imprecise end.
        var hold = Assert.Single(song.notes, n => n.d > 500);
        Assert.InRange(hold.t, 11950, 12050);
        Assert.InRange(hold.d, 1000, 1900);
        Assert.All(song.notes.Where(n => n != hold), n => Assert.True(n.d < 500));
    }

    [Fact]
    public void Quiet_passages_get_fewer_tiles_than_loud_ones()
    {
        // Eighths at 120 bpm throughout; the second half 30 dB quieter.
        var loud = Beats(240, 0.5, 20).ToList();
        // 240 starts a minute are the eighths of 120 bpm.
        var quiet = Beats(240, 20, 39.5).ToList();
        var x = Song(40, loud);
        // 30 dB down is a factor of 10^-1.5, about 0.032, so the amplitude is near 0.016.
        var soft = Song(40, quiet, amplitude: 0.5 * Math.Pow(10, -30 / 20.0));
        for (var i = 0; i < x.Length; i++) x[i] += soft[i];

        var song = Playable(AutoChart.Make(x, Rate));

        // Both windows are 15 s long and begin 4 s into their half, which keeps the chart's
        // lead-in and the change of loudness out of the counts.
        var first = song.notes.Count(n => n.t >= 4000 && n.t < 19000);
        var second = song.notes.Count(n => n.t >= 24000 && n.t < 39000);
        Assert.True(second * 2 <= first, $"{first} tiles in the loud 15 s, {second} in the quiet 15 s");
        Assert.True(second > 0, "the quiet half still has tiles");
    }

    [Fact]
    public void A_long_quiet_opening_still_starts_the_chart_within_the_board_horizon()
    {
        var chart = AutoChart.Make(Song(30, Beats(100, 9, 29)), Rate);

        var song = Playable(chart);
        // Playable has already checked that the first entry comes early enough; from the second
        // on, tiles may start only with the music at 9 s, less 50 ms.
        Assert.True(song.notes[1].t >= 8950, "the music's own tiles start with it");
    }

    public static TheoryData<string, float[], string> Refused => new()
    {
        { "shorter than 10 s", Song(8, Beats(120, 0.5, 7.5)), "at least 10 s" },
        { "silent", new float[Rate * 20], "no onsets" },
        { "one unchanging tone", Enumerable.Range(0, Rate * 20).Select(i => (float)(0.5 * Math.Sin(2 * Math.PI * 440 * i / Rate))).ToArray(), "no onsets" },
        { "a single pluck", Song(20, [5.0]), "no onsets" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Songs_that_cannot_be_charted_are_refused_saying_why(string what, float[] samples, string message)
    {
        var error = Assert.Throws<InvalidDataException>(() => AutoChart.Make(samples, Rate));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        // The label only names the case in the test list.
        Assert.False(string.IsNullOrEmpty(what));
    }
}
