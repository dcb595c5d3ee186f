using System.Text.Json;

namespace Keyfall.Tools.Content;

/// <summary>
/// Writes a song's chart from its melody: one entry per melody note the player hears, through the chart tool,
/// so times are seconds in and whole milliseconds out. Notes closer than the song's gap to the last kept one are
/// heard but not charted; the gap shrinks as the price rises, so dearer songs are denser.
/// </summary>
internal static class Charter
{
    public const int MinimumGapMs = 120;

    public static int GapFor(int price) => price switch
    {
        0 => 280,
        <= 60 => 220,
        <= 120 => 160,
        _ => MinimumGapMs,
    };

    /// <summary>The raw note list (seconds) the chart tool takes.</summary>
    public static string RawNotes(Score score)
    {
        var spb = score.SecondsPerBeat;
        var gap = GapFor(score.price) / 1000.0;
        var beatSeconds = 60.0 / score.tempo;
        var kept = new List<(double time, double duration)>();
        foreach (var n in score.Melody())
        {
            var time = n.startBeat * spb;
            var duration = n.lengthBeats * spb;
            if (kept.Count > 0 && time - kept[^1].time < gap - 1e-9) continue;
            // A note of one beat or less is a tap: keep its length just under a beat after rounding to whole
            // milliseconds, so the board's "at most one beat" rule reads it as a tap.
            if (duration <= beatSeconds + 1e-9) duration = Math.Min(duration, (Math.Floor(beatSeconds * 1000) - 1) / 1000);
            kept.Add((time, duration));
        }
        var notes = kept.Select(k => new { time = (float)k.time, duration = (float)k.duration });
        return JsonSerializer.Serialize(new { notes });
    }
}
