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
    private static int lastBlockFrames;
    private static bool attached;

    /// <summary>Set to hear every mixed block; null for none.</summary>
    internal static volatile IMixListener? listener;

    internal static long FramesMixed => Interlocked.Read(ref framesMixed);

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

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Process(void* buffer, uint frames)
    {
        if (Interlocked.Read(ref firstMixAt) == 0) Interlocked.CompareExchange(ref firstMixAt, Stopwatch.GetTimestamp(), 0);
        var first = Interlocked.Add(ref framesMixed, frames) - frames;
        Volatile.Write(ref lastBlockFrames, (int)frames);
        listener?.OnMix(new ReadOnlySpan<float>(buffer, (int)frames * Channels), first);
    }
}
