/*
 * Measures the automatic chart maker against hand-readable scores, song by song, and prints one
 * line per song and then the totals. For each id in the catalogue it parses the score, decodes the
 * audio, makes a chart from the samples, and compares tempo and tile times with the score. Match
 * pairs tiles with melody onsets and yields precision, recall, F-measure and timing offset.
 * Decoding and charting are timed apart, and the printing and matching fall outside both times.
 */
using System.Diagnostics;
using System.Globalization;
using Keyfall.Tools;
using Keyfall.Tools.Content;

namespace Keyfall.Benchmarks.Tools;

/// <summary>
/// The chart maker on the 24 songs we ship or serve, against what their scores say: the tempo estimate within
/// 2 % of the score's (half or double counts as wrong), the tiles against the melody's onsets (F-measure, each
/// tile matching at most one onset within ±50 ms), and the time to decode and chart a song, scaled to 3 minutes.
/// </summary>
public static class AutoChartBenchmark
{
    private const double WindowMs = 50;

    public static int Run()
    {
        var root = RepositoryRoot.Find();
        // Text after `#` is dropped and blank lines are skipped, so `abc # note` gives the id
        // `abc`. Each id names both a score file and an mp3.
        var ids = File.ReadAllLines(Path.Combine(root, "content-src", "catalogue.txt"))
            .Select(l => l.Split('#')[0].Trim()).Where(l => l.Length > 0).ToList();
        var inv = CultureInfo.InvariantCulture;
        int tempoHits = 0, songs = 0;
        double fSum = 0, decodeSeconds = 0, chartSeconds = 0, audioSeconds = 0;
        foreach (var id in ids)
        {
            var score = ScoreParser.Parse(id, File.ReadAllText(Path.Combine(root, "content-src", "songs", id + ".score")));
            var shipped = Path.Combine(root, "Assets", "Resources", "Audio", id + ".mp3");
            // A song found among the game's resources is used from there; otherwise it must be in
            // content/songs, or the read below throws and ends the run.
            var path = File.Exists(shipped) ? shipped : Path.Combine(root, "content", "songs", id + ".mp3");
            var clock = Stopwatch.StartNew();
            // The file read happens inside the timed span, so decode seconds include disk time.
            var audio = AudioDecoder.Decode(File.ReadAllBytes(path));
            var decoded = clock.Elapsed.TotalSeconds;
            clock.Restart();
            var chart = AutoChart.Make(audio.Samples, audio.SampleRate);
            var charted = clock.Elapsed.TotalSeconds;
            decodeSeconds += decoded;
            chartSeconds += charted;
            audioSeconds += audio.Seconds;

            // The error is relative to the score's tempo: for a score of 120, an estimate of 122
            // is off by 0.017 and passes, while 123 is off by 0.025 and misses.
            var error = Math.Abs(chart.Bpm - score.tempo) / score.tempo;
            var tempoOk = error <= 0.02;
            if (tempoOk) tempoHits++;
            // Beats become milliseconds, the unit of the tiles' times. Onsets more than one window
            // before the end of the lead-in are left out, so they do not lower recall, and notes
            // starting together count as one onset.
            var melody = score.Melody().Select(n => n.startBeat * score.SecondsPerBeat * 1000)
                .Where(ms => ms >= AutoChart.LeadInMs - WindowMs).Distinct().ToList();
            var (precision, recall, f, offset) = Match(chart.Notes.Select(n => (double)n.t).ToList(), melody);
            fSum += f;
            songs++;
            Console.WriteLine(string.Create(inv,
                $"{id,-18} tempo {chart.Bpm,6:0.0} / {score.tempo,3:0} {(tempoOk ? "ok " : "MISS")}  tiles {chart.Notes.Length,4} melody {melody.Count,4}  P {precision:0.00} R {recall:0.00} F {f:0.00}  offset {offset,5:0} ms  holds {chart.Notes.Count(n => n.d > 60000 / chart.Bpm)}"));
        }
        // Total work over total audio, times 180 seconds: 2 s of work on 600 s of audio gives 0.6.
        // Longer songs therefore weigh more here, whereas the mean F-measure weighs every song
        // alike.
        var perThreeMinutes = (decodeSeconds + chartSeconds) / audioSeconds * 180;
        Console.WriteLine(string.Create(inv,
            $"songs={songs} tempo_within_2pct={tempoHits} f_measure_mean={fSum / songs:0.000} seconds_per_3min_song={perThreeMinutes:0.00} decode_per_3min={decodeSeconds / audioSeconds * 180:0.00} chart_per_3min={chartSeconds / audioSeconds * 180:0.00}"));
        return 0;
    }

    // Greedy one-to-one matching in time order; offset is the mean signed distance of matched pairs.
    private static (double precision, double recall, double f, double offset) Match(List<double> tiles, List<double> onsets)
    {
        // Marks onsets already taken, so two tiles close together cannot both score on one onset.
        // Both lists must be in ascending order, because `j` only moves forward.
        var used = new bool[onsets.Count];
        var hits = 0;
        double offset = 0;
        var j = 0;
        foreach (var t in tiles)
        {
            while (j < onsets.Count && onsets[j] < t - WindowMs) j++;
            // Takes the earliest free onset in the window, not the nearest. Tiles at 1000 and 1030
            // with onsets at 1010 and 1040 pair in order: the second tile skips 1010 as used and
            // takes 1040, giving 2 hits and a mean offset of -10 ms.
            for (var k = j; k < onsets.Count && onsets[k] <= t + WindowMs; k++)
            {
                if (used[k]) continue;
                used[k] = true;
                hits++;
                // Tile minus onset, so a positive offset means the tiles come late.
                offset += t - onsets[k];
                break;
            }
        }
        // Empty lists and zero hits give 0 instead of a division by zero. With 8 hits, 10 tiles
        // and 16 onsets, precision is 0.8, recall 0.5 and F about 0.62.
        var precision = tiles.Count == 0 ? 0 : (double)hits / tiles.Count;
        var recall = onsets.Count == 0 ? 0 : (double)hits / onsets.Count;
        var f = precision + recall == 0 ? 0 : 2 * precision * recall / (precision + recall);
        return (precision, recall, f, hits == 0 ? 0 : offset / hits);
    }
}
