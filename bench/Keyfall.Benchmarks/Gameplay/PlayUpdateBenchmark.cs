using System.Diagnostics;
using System.Globalization;

namespace Keyfall.Benchmarks.Gameplay;

/// <summary>
/// Steps the real play screen headless at 1/60 s while the auto-play line plays a dense chart (20 tiles a second,
/// one in 20 a hold tile), and reports the cost of a running frame, the managed bytes it allocates and the
/// collections, after 120 running frames of warm-up; then the same chart density at 1,000 and 100,000 entries,
/// whose ratio of frame cost shows whether frame work grows with chart length; then the dense chart played on the
/// lane keys with auto-play off, in a speed-up game, and wearing a tile and background theme.
/// </summary>
internal static class PlayUpdateBenchmark
{
    private const int WarmUpFrames = 120;

    /// <summary>
    /// The same dense 3-minute chart in a battle: three bots score every tile crossing the scoring line (each
    /// with its own delay) until their life timers run out, while the player's panel follows the score.
    /// </summary>
    internal static int RunBattle()
    {
        Measure(1000, battle: true);
        var race = Measure(3600, battle: true);
        Print("battle, dense chart, 3 min (3,600 entries)", race);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame_mean_us={race.meanUs:F1} frame_p99_us={race.p99Us:F1} alloc_bytes_per_frame={race.bytesPerFrame:F2} gen0={race.gen0}"));
        return race.ended ? 0 : 1;
    }

    internal static int Run()
    {
        // A first pass warms the JIT up, so the figures below are of steady code.
        Measure(1000);
        var main = Measure(3600);
        Print("dense chart, 3 min (3,600 entries)", main);
        var small = Measure(1000);
        Print("1,000 entries", small);
        var large = Measure(100_000);
        Print("100,000 entries", large);
        // A player on the lane keys instead of the auto-play line.
        var keys = Measure(3600, autoPlay: false);
        Print("dense chart, 3 min, auto-play off, played on the lane keys", keys);
        var speedUp = Measure(3600, speedUp: true);
        Print("dense chart, 3 min, speed-up game", speedUp);
        // The tiles, start tile and stage backgrounds wearing a bought tile theme and background theme.
        var themed = Measure(3600, theme: ("ShortNote-3", "BG-4"));
        Print("dense chart, 3 min, tile theme ShortNote-3 and background BG-4", themed);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"growth: mean frame cost 100,000 / 1,000 entries = {large.meanUs / small.meanUs:F2} (median {large.medianUs / small.medianUs:F2})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame_mean_us={main.meanUs:F1} frame_p99_us={main.p99Us:F1} alloc_bytes_per_frame={main.bytesPerFrame:F2} gen0={main.gen0} growth_100k_over_1k={large.meanUs / small.meanUs:F2} themed_alloc_bytes_per_frame={themed.bytesPerFrame:F2} themed_frame_mean_us={themed.meanUs:F1} keys_alloc_bytes_per_frame={keys.bytesPerFrame:F2} speedup_alloc_bytes_per_frame={speedUp.bytesPerFrame:F2}"));
        return main.ended && small.ended && large.ended && themed.ended && keys.ended && speedUp.ended ? 0 : 1;
    }

    private static void Print(string name, Result r) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{name}: {r.frames} running frames, frame mean {r.meanUs:F1} µs, median {r.medianUs:F1} µs, p99 {r.p99Us:F1} µs, max {r.maxUs:F0} µs; {r.bytesPerFrame:F2} B/frame, gen0 {r.gen0}; touched {r.touched}/{r.total}, {(r.ended ? "song ended" : "did NOT end")}"));

    private static Result Measure(int entries, bool battle = false, (string note, string background)? theme = null, bool autoPlay = true, bool speedUp = false)
    {
        using var board = new BenchBoard(entries, 1.0 / 60.0, battle: battle, theme: theme);
        var host = board.Host;
        if (!autoPlay) Keyfall.Tools.CheatManager.INSTANCE.autoPlay.Value = false;
        var player = autoPlay ? null : new BenchPlayer(board);
        // A battle is already running: its countdown started the song.
        if (speedUp) board.Manager.StartSpeedUpGame();
        else if (!battle) board.Manager.StartNormalGame();
        for (var i = 0; i < WarmUpFrames; i++)
        {
            player?.Play();
            host.Step();
        }
        var limit = (int)(board.SongSeconds * 60) + 600;
        var times = new double[limit];
        var n = 0;
        var gen0 = GC.CollectionCount(0);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        while (BenchBoard.Running && n < limit)
        {
            player?.Play();
            var start = Stopwatch.GetTimestamp();
            host.Step();
            times[n++] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var collections = GC.CollectionCount(0) - gen0;
        var span = times.AsSpan(0, n);
        var mean = 0.0;
        foreach (var t in span) mean += t;
        mean /= Math.Max(1, n);
        var sorted = span.ToArray();
        Array.Sort(sorted);
        var result = Keyfall.Data.SharedDataRuntime.songResult;
        // A battle's result carries no star progress; the song ran out with every tile touched.
        var ended = battle ? result is { isSongEnded: true } && board.Manager.noteTouchedCount == board.Manager.totalNote : result is { isSongEnded: true, progress: 1f };
        return new Result(n, mean, sorted[n / 2], sorted[(int)(n * 0.99)], sorted[^1], (double)allocated / Math.Max(1, n), collections,
            (int)board.Manager.noteTouchedCount, board.Manager.totalNote, ended);
    }

    private readonly record struct Result(int frames, double meanUs, double medianUs, double p99Us, double maxUs, double bytesPerFrame, int gen0, int touched, int total, bool ended);
}
