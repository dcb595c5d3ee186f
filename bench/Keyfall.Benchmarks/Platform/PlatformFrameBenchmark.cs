using Keyfall.Platform.Hosting;
using Keyfall.Platform.Rendering;
using Keyfall.Tools;

namespace Keyfall.Benchmarks.Platform;

/// <summary>
/// `platform-frame`: the reference scene stepped headless and drawn into the null back-end for 3600 frames after
/// warm-up; prints managed bytes allocated per frame, gen0 collections and the frame cost.
/// </summary>
internal static class PlatformFrameBenchmark
{
    private const int WarmUpFrames = 600;
    private const int MeasuredFrames = 3600;

    public static int Run()
    {
        ProcessState.ResetForTests();
        var host = new HeadlessHost();
        var graphics = new NullGraphics();
        SceneRenderer.Get(host.Runtime).Use(graphics);
        BenchScene.Build(host.Runtime, new Texture(1, 128, 192, "bench tile"));
        host.Step(WarmUpFrames);

        var gen0 = GC.CollectionCount(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        host.Step(MeasuredFrames);
        clock.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        gen0 = GC.CollectionCount(0) - gen0;

        var microsPerFrame = clock.Elapsed.TotalMilliseconds * 1000 / MeasuredFrames;
        Console.WriteLine($"frames={MeasuredFrames} draw_calls_per_frame={graphics.DrawCalls / (WarmUpFrames + MeasuredFrames)} us_per_frame={microsPerFrame:0.0}");
        Console.WriteLine($"alloc_bytes_per_frame={allocated / MeasuredFrames} gen0={gen0}");
        return 0;
    }
}
