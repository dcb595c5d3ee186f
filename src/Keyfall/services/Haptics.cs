using Keyfall.Platform.Hosting;

namespace Keyfall.Services;

/// <summary>One recorded vibration pulse.</summary>
public readonly record struct HapticPulse(long milliseconds, int amplitude, double realtime);

/// <summary>
/// One-shot vibrations. A desktop cannot vibrate, so each pulse is recorded (length, amplitude, real time),
/// readable by tests and shown by the diagnostics screen. A pulse never cancels one already running.
/// </summary>
public static class Haptics
{
    /// <summary>Most pulses kept; older ones are dropped so a long session cannot grow the list.</summary>
    public const int Capacity = 256;

    private static readonly Lock Gate = new();
    private static readonly Queue<HapticPulse> Recent = new(Capacity);
    private static long total;

    /// <summary>Raised on the caller's thread after each pulse.</summary>
    public static event Action<HapticPulse>? pulsed;

    /// <summary>Pulses since start-up.</summary>
    public static long totalPulses
    {
        get
        {
            lock (Gate) return total;
        }
    }

    /// <summary>A one-shot vibration of <paramref name="milliseconds"/> at <paramref name="amplitude"/> (1..255).</summary>
    public static void Vibrate(long milliseconds, int amplitude)
    {
        if (milliseconds <= 0) return;
        amplitude = Math.Clamp(amplitude, 1, 255);
        var now = GameRuntime.HasCurrent ? GameRuntime.Current.Clock.RealtimeSinceStartup : 0;
        var pulse = new HapticPulse(milliseconds, amplitude, now);
        lock (Gate)
        {
            if (Recent.Count == Capacity) Recent.Dequeue();
            Recent.Enqueue(pulse);
            total++;
        }
        pulsed?.Invoke(pulse);
    }

    /// <summary>The most recent pulses, oldest first.</summary>
    public static HapticPulse[] RecentPulses()
    {
        lock (Gate) return Recent.ToArray();
    }

    internal static void Reset()
    {
        lock (Gate)
        {
            Recent.Clear();
            total = 0;
        }
        pulsed = null;
    }
}
