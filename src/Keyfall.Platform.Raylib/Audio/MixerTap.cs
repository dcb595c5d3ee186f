using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;

namespace Keyfall.Platform.Raylib.Audio;

/// <summary>Receives every block raylib's mixer produces, on the audio thread.</summary>
internal interface IMixListener
{
    /// <param name="samples">Interleaved stereo floats of this block.</param>
    /// <param name="firstFrame">Index of the block's first frame since the tap was attached.</param>
    void OnMix(ReadOnlySpan<float> samples, long firstFrame);
}

/// <summary>
/// A processor on raylib's mixed output: counts the frames it mixes (to learn the device rate, which raylib does
/// not report) and lets a listener see what is mixed (the audio benchmark finds its marker clicks there).
/// </summary>
internal static unsafe class MixerTap
{
    private const int Channels = 2;
    private static readonly int[] StandardRates = [22050, 32000, 44100, 48000, 88200, 96000, 192000];
    private static long framesMixed;
    private static long firstMixAt;
    private static long lastMixAt;
    private static readonly Lock TimelineGate = new();
    private static long nominalAt;
    private static double nominalPeriod;
    private static int lastBlockFrames;
    private static bool attached;

    /// <summary>Set to hear every mixed block; null for none.</summary>
    internal static volatile IMixListener? listener;

    internal static long FramesMixed => Interlocked.Read(ref framesMixed);

    /// <summary>
    /// Where the mixer's blocks fall on the stopwatch, with the audio thread's wake-up jitter smoothed out: the stamp
    /// of the latest block on that even timeline and the period between blocks, in stopwatch ticks. Zeros before the
    /// mixer has run a few blocks.
    /// </summary>
    internal static (long block, double period) Timeline()
    {
        lock (TimelineGate) return (nominalAt, nominalPeriod);
    }

    /// <summary>The stamp of the latest block as the audio thread made it (not smoothed).</summary>
    internal static long LastBlockAt => Interlocked.Read(ref lastMixAt);

    /// <summary>Milliseconds of device time one mixing block lasts (18.75 at 48 kHz with PulseAudio); 20 until the
    /// mixer has run.</summary>
    internal static double BlockMs
    {
        get
        {
            var frames = Volatile.Read(ref lastBlockFrames);
            return frames > 0 ? frames * 1000.0 / (MeasuredRate ?? 48000) : 20;
        }
    }

    /// <summary>The mixer's frame rate once it has run for a second, snapped to a standard rate.</summary>
    internal static int? MeasuredRate
    {
        get
        {
            var start = Interlocked.Read(ref firstMixAt);
            var frames = FramesMixed;
            if (start == 0) return null;
            var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            if (seconds < 1) return null;
            var rate = frames / seconds;
            foreach (var r in StandardRates)
            {
                if (Math.Abs(rate - r) < r * 0.02) return r;
            }
            return (int)Math.Round(rate);
        }
    }

    internal static void Attach()
    {
        if (attached) return;
        Interlocked.Exchange(ref framesMixed, 0);
        Interlocked.Exchange(ref firstMixAt, 0);
        Interlocked.Exchange(ref lastMixAt, 0);
        lock (TimelineGate) (nominalAt, nominalPeriod) = (0, 0);
        AttachAudioMixedProcessor(&Process);
        attached = true;
    }

    internal static void Detach()
    {
        if (!attached) return;
        DetachAudioMixedProcessor(&Process);
        attached = false;
        listener = null;
    }

    /// <summary>Moves the even timeline a tenth of the way toward each block's stamp; a stall starts it again.</summary>
    private static void Follow(long previous, long now)
    {
        lock (TimelineGate)
        {
            if (previous == 0) return;
            if (nominalPeriod == 0)
            {
                nominalPeriod = now - previous;
                nominalAt = now;
                return;
            }
            var predicted = nominalAt + nominalPeriod;
            var error = now - predicted;
            if (Math.Abs(error) > nominalPeriod)
            {
                nominalAt = now;
                return;
            }
            nominalPeriod += (now - previous - nominalPeriod) * 0.02;
            nominalAt = (long)(predicted + (error * 0.1));
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Process(void* buffer, uint frames)
    {
        var now = Stopwatch.GetTimestamp();
        if (Interlocked.Read(ref firstMixAt) == 0) Interlocked.CompareExchange(ref firstMixAt, now, 0);
        // The timeline moves before the stamp does: whoever sees the new stamp then reads the new timeline too.
        Follow(Interlocked.Read(ref lastMixAt), now);
        Interlocked.Exchange(ref lastMixAt, now);
        var first = Interlocked.Add(ref framesMixed, frames) - frames;
        Volatile.Write(ref lastBlockFrames, (int)frames);
        listener?.OnMix(new ReadOnlySpan<float>(buffer, (int)frames * Channels), first);
    }
}
