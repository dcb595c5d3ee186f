using System.Diagnostics;
using System.Globalization;

namespace Keyfall.Benchmarks.Home;

/// <summary>
/// Types keywords into the home screen's search over a 10,000-song catalogue, one keystroke at a time, and times
/// each keystroke's whole search: filtering and ordering the catalogue, then binding the results list.
/// </summary>
internal static class HomeSearchBenchmark
{
    private const int Songs = 10_000;
    private const int Rounds = 40;
    private static readonly string[] Keywords = ["moon river", "Beethoven", "gold 1234", "zzz no match", "e"];

    public static int Run()
    {
        using var bench = new HomeBench(Songs);
        var search = bench.Home.searchController!;
        var times = new List<double>();
        var found = 0;
        var gen0 = GC.CollectionCount(0);
        var gen2 = GC.CollectionCount(2);
        for (var round = 0; round <= Rounds; round++)
        {
            foreach (var keyword in Keywords)
            {
                for (var length = 1; length <= keyword.Length; length++)
                {
                    var typed = keyword[..length];
                    var start = Stopwatch.GetTimestamp();
                    search.Search(typed);
                    var us = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
                    // The first round warms the JIT and the search's lower-cased catalogue up.
                    if (round > 0) times.Add(us);
                    found = Math.Max(found, search.tempList.Count);
                }
                search.Search("");
            }
        }
        gen0 = GC.CollectionCount(0) - gen0;
        gen2 = GC.CollectionCount(2) - gen2;
        times.Sort();
        var median = times[times.Count / 2];
        var p99 = times[(int)(times.Count * 0.99)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Songs} songs, {times.Count} keystrokes: search mean {times.Average():F1} µs, median {median:F1} µs, p99 {p99:F1} µs, max {times[^1]:F0} µs; largest result {found} songs; gen0 {gen0}, gen2 {gen2}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"keystroke_median_us={median:F1} keystroke_p99_us={p99:F1} keystroke_max_us={times[^1]:F0} gen0={gen0} gen2={gen2}"));
        return 0;
    }
}
