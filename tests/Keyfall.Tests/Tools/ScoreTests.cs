/*
 * Checks the path from score text to playable chart. Song wraps a body in a fixed header, and
 * ScoreParser turns the text into notes or throws a FormatException that names the line. Chart
 * goes on from there: it passes the parsed notes through Charter.RawNotes and
 * CreateNote.CreateNoteCore and reads start and length in milliseconds back from the JSON.
 */
using System.Text.Json;
using Keyfall.Tools.Content;

namespace Keyfall.Tests.Tools;

public class ScoreTests
{
    private static string Song(string meter, string body, int price = 0, double tempo = 120) => $"""
        title = Test
        tempo = {tempo}
        meter = {meter}
        price = {price}
        {body}
        form = A
        """;

    [Fact]
    public void Notes_rests_accidentals_dots_and_triplets_have_their_pitch_and_length()
    {
        // Replace turns the three Et4q marks into E4et, triplet eighths of a third of a beat. The
        // bar then adds up to 1 + 0.75 + 0.25 + 1 + 3 × 1/3 = 4 beats, as the meter demands.
        var score = ScoreParser.Parse("t", Song("4", "[A]\nm: C4q D#4e. Bb3s r4q Et4q Et4q Et4q\n".Replace("Et4q", "E4et")));
        var notes = score.Melody();
        Assert.Equal([60, 63, 58, 64, 64, 64], notes.Select(n => n.pitch));
        Assert.Equal([0, 1, 1.75, 3, 3.333333333, 3.666666667], notes.Select(n => Math.Round(n.startBeat, 9)));
        Assert.Equal(0.75, notes[1].lengthBeats);
    }

    [Theory]
    [InlineData("[A]\nm: C4q C4q C4q\n", "line 6", "'C4q C4q C4q' lasts 3 beats, not 4")]
    [InlineData("[A]\nm: C4w\nc: C:h\n", "line 7", "chords bar 'C:h' lasts 2 beats")]
    [InlineData("[A]\nm: H4w\n", "line 6", "'H4w' has no pitch")]
    [InlineData("[A]\nm: C4w\nc: Cxyz:w\n", "line 7", "unknown quality 'xyz'")]
    [InlineData("m: C4w\n", "line 5", "before the first [section]")]
    public void A_slip_is_named_with_its_line(string body, string line, string message)
    {
        var error = Assert.Throws<FormatException>(() => ScoreParser.Parse("t", Song("4", body)));
        Assert.Contains(line, error.Message);
        Assert.Contains(message, error.Message);
    }

    private static (int t, int d)[] Chart(string melody, int price, double tempo)
    {
        var score = ScoreParser.Parse("t", Song("4", "[A]\nm: " + melody + "\n", price, tempo));
        var json = Keyfall.Tools.CreateNote.CreateNoteCore(Charter.RawNotes(score), (float)tempo);
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.GetProperty("notes").EnumerateArray().Select(n => (n.GetProperty("t").GetInt32(), n.GetProperty("d").GetInt32())).ToArray();
    }

    [Theory]
    [InlineData(0, 280)]
    [InlineData(200, Charter.MinimumGapMs)]
    public void Fast_notes_are_thinned_to_the_gap_of_the_price(int price, int gap)
    {
        // Sixteen sixteenths at tempo 140 lie 60000 / 140 / 4, about 107 ms, apart, which is
        // closer than either gap allows.
        var chart = Chart("C4s D4s E4s F4s G4s A4s B4s C5s C4s D4s E4s F4s G4s A4s B4s C5s", price, 140);
        var gaps = chart.Zip(chart.Skip(1), (a, b) => b.t - a.t).ToArray();
        Assert.All(gaps, g => Assert.True(g >= gap, $"gap {g} ms under {gap} ms"));
        // Thinning can only overshoot the gap by less than one sixteenth, and 110 is just above
        // those 107 ms. For a gap of 280 the next kept note is three sixteenths on, at about 321
        // ms, which is under 390.
        Assert.True(gaps.Min() < gap + 110, "the chart keeps as many notes as the gap allows");
    }

    [Theory]
    [InlineData(97)]
    [InlineData(120)]
    [InlineData(132)]
    public void A_one_beat_note_is_a_tap_and_a_longer_one_a_hold(double tempo)
    {
        var chart = Chart("C4q D4h. ", 0, tempo);
        var beatMs = 60000.0 / Math.Round(tempo);
        Assert.True(chart[0].d <= beatMs, $"{chart[0].d} ms is longer than a beat of {beatMs} ms");
        Assert.True(chart[1].d > beatMs);
        // The second note starts one beat in, rounded to a whole millisecond: at tempo 97 that is
        // 618.56, so 619.
        Assert.Equal((int)Math.Round(60000 / tempo), chart[1].t);
    }
}
