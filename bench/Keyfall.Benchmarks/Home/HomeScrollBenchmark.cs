using System.Diagnostics;
using System.Globalization;
using Keyfall.Home;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Input;
using Keyfall.Platform.UI;

namespace Keyfall.Benchmarks.Home;

/// <summary>
/// Scrolls the home screen's vocal list of a 10,000-song catalogue with the mouse wheel, one notch a frame (rows
/// come into sight and are rebound almost every frame), after a warm-up pass; reports a frame's cost (input,
/// updates, the list's rebinding and the screen-element walk of drawing) and the managed bytes it allocates.
/// </summary>
internal static class HomeScrollBenchmark
{
    private const int Songs = 10_000;
    private const int WarmUpFrames = 600;
    private const int MeasuredFrames = 6_000;

    public static int Run()
    {
        using var bench = new HomeBench(Songs);
        var host = bench.Host;
        var list = bench.Home.vocalLayout.GetComponent<VocalSongListController>()!.songList;
        var rect = RectTransform.Of(list.gameObject).canvasRect;
        var over = new System.Numerics.Vector2(rect.x + (rect.width / 2), rect.y + (rect.height / 2));

        // Down and back up once: the JIT, the row views and every row name are made.
        for (var i = 0; i < WarmUpFrames; i++) Turn(host, over, i < WarmUpFrames / 2 ? -1f : 1f);
        var times = new double[MeasuredFrames];
        var gen0 = GC.CollectionCount(0);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            Turn(host, over, -1f);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var collections = GC.CollectionCount(0) - gen0;
        var travelled = list.ContentOffset.Y;
        Array.Sort(times);
        var mean = times.Average();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Songs} songs, {MeasuredFrames} frames scrolling {travelled / HomeScreen.ROW_HEIGHT:F0} rows with {list.RowViewCount} row views: frame mean {mean:F1} µs, median {times[MeasuredFrames / 2]:F1} µs, p99 {times[(int)(MeasuredFrames * 0.99)]:F1} µs, max {times[^1]:F0} µs; {(double)allocated / MeasuredFrames:F2} B/frame, gen0 {collections}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame_mean_us={mean:F1} frame_p99_us={times[(int)(MeasuredFrames * 0.99)]:F1} alloc_bytes_per_frame={(double)allocated / MeasuredFrames:F2} gen0={collections}"));
        return travelled > 0 ? 0 : 1;
    }

    private static void Turn(HeadlessHost host, System.Numerics.Vector2 at, float notches)
    {
        host.Runtime.InputQueue.Push(InputEvent.Wheel(at, notches));
        host.Step();
    }
}
