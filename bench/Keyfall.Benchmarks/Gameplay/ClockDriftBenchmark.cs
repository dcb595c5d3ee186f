using System.Globalization;
using Keyfall.Gameplay;

namespace Keyfall.Benchmarks.Gameplay;

/// <summary>
/// How far the board clock (<c>currentDuration</c>) and the camera height drift from an exact sum over a
/// five-minute song at 60, 144, 240, 500 and 1000 frames a second (the unlimited frame-rate mode) and at speed levels 0 and 2, in the real play screen;
/// beside each, the drift a single-precision running sum of the same steps would have had.
/// </summary>
internal static class ClockDriftBenchmark
{
    internal static int Run()
    {
        var worst = 0.0;
        var worstFloat = 0.0;
        foreach (var fps in new[] { 60, 144, 240, 500, 1000 })
        {
            foreach (var level in new[] { 0, 2 })
            {
                var (drift, floatDrift) = Measure(fps, level);
                worst = Math.Max(worst, drift);
                worstFloat = Math.Max(worstFloat, floatDrift);
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"worst drift of the game's clock or camera: {worst:F4} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"worst_drift_ms={worst:F4} worst_float_drift_ms={worstFloat:F3}"));
        return worst < 1.0 ? 0 : 1;
    }

    private static (double drift, double floatDrift) Measure(int fps, int level)
    {
        // Taps every 600 ms up to 5 minutes; the song runs until its last entry plus 3000 ms.
        using var board = new BenchBoard(entries: 495, frameSeconds: 1.0 / fps, tilesPerSecond: 1000f / 600f, holdEvery: 0);
        var host = board.Host;
        var manager = board.Manager;
        if (level == 0) manager.StartNormalGame();
        else manager.StartSpeedUpGame();
        var dt = host.FrameSeconds;
        var startHeight = (double)manager.transTemp.Y;
        var floatClock = 0f;
        var floatHeight = (float)startHeight;
        long clockFrames = 0;
        long cameraFrames = 0;
        while (BenchBoard.Running)
        {
            host.Step();
            if (!BenchBoard.Running) { clockFrames++; floatClock += (float)dt * 1000f * BaseGamePlay.musicSpeed; break; }
            clockFrames++;
            cameraFrames++;
            floatClock += (float)dt * 1000f * BaseGamePlay.musicSpeed;
            floatHeight += (float)dt * manager.camMoveSpeed;
        }
        // The smoothed frame time equals the fixed frame time, so the exact sums are products.
        var exactClock = clockFrames * dt * 1000.0 * BaseGamePlay.musicSpeed;
        var exactHeight = startHeight + (cameraFrames * dt * manager.camMoveSpeed);
        var msPerUnit = 1000.0 * BaseGamePlay.musicSpeed / manager.camMoveSpeed;
        var clockDrift = Math.Abs(manager.currentDuration - exactClock);
        var cameraDrift = Math.Abs(manager.transTemp.Y - exactHeight) * msPerUnit;
        var floatClockDrift = Math.Abs(floatClock - exactClock);
        var floatCameraDrift = Math.Abs(floatHeight - exactHeight) * msPerUnit;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{fps,3} fps, level {level}: {clockFrames} frames to {exactClock / 1000:F1} s of board clock; drift clock {clockDrift:F4} ms, camera {cameraDrift:F4} ms (as ms of board time); a float sum would drift clock {floatClockDrift:F3} ms, camera {floatCameraDrift:F3} ms"));
        return (Math.Max(clockDrift, cameraDrift), Math.Max(floatClockDrift, floatCameraDrift));
    }
}
