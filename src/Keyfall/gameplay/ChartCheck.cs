using System.Globalization;

namespace Keyfall.Gameplay;

/// <summary>
/// The invariants the scheduler relies on: at least one entry, entries in ascending order of start
/// (it takes them strictly in array order, so an entry out of order is created late), and a first
/// entry within the first 4000 ms (the tile creation horizon), and no negative time or duration (the board
/// would place a tile below its start or a hold shorter than nothing). The play screen refuses to start a
/// chart that breaks them; the chart tools report the same problems.
/// </summary>
public static class ChartCheck
{
    public const float FIRST_ENTRY_LIMIT_MS = 4000f;

    /// <summary>The broken invariants, empty for a playable chart.</summary>
    public static IReadOnlyList<string> Problems(GameSong chart)
    {
        ArgumentNullException.ThrowIfNull(chart);
        var notes = chart.notes;
        if (notes is null || notes.Length == 0)
        {
            return ["the chart has no entries"];
        }
        var problems = new List<string>();
        // Written as negations so that a NaN time counts as a problem too.
        if (!(notes[0].t <= FIRST_ENTRY_LIMIT_MS))
        {
            problems.Add(string.Create(CultureInfo.InvariantCulture, $"the first entry starts at {notes[0].t} ms, after {FIRST_ENTRY_LIMIT_MS} ms"));
        }
        for (var i = 0; i < notes.Length; i++)
        {
            if (!(notes[i].t >= 0f) && !float.IsNaN(notes[i].t))
            {
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"entry {i} starts at {notes[i].t} ms, before 0"));
                break;
            }
        }
        for (var i = 0; i < notes.Length; i++)
        {
            if (!(notes[i].d >= 0f))
            {
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"entry {i} lasts {notes[i].d} ms; a duration cannot be negative"));
                break;
            }
        }
        for (var i = 1; i < notes.Length; i++)
        {
            if (!(notes[i].t >= notes[i - 1].t))
            {
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"entry {i} starts at {notes[i].t} ms, before entry {i - 1} at {notes[i - 1].t} ms"));
                break;
            }
        }
        return problems;
    }

    public static bool IsPlayable(GameSong chart) => Problems(chart).Count == 0;
}
