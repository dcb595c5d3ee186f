using System.Numerics;

namespace Keyfall.Tools;

/// <summary>
/// What the chart maker reads from a song's samples, one value per 10 ms frame: the onset strength (spectral
/// flux of the log-magnitude spectrogram, its slow trend removed, in standard deviations) and the loudness (dB).
/// </summary>
public sealed class OnsetEnvelope
{
    private const double LogGain = 10;
    private const double TopHz = 10000;

    /// <summary>Flux that varies less than this is rounding noise of an unchanging sound, not onsets.</summary>
    private const double FlatDeviation = 0.2;

    private OnsetEnvelope(float[] strength, float[] loudnessDb, double framesPerSecond, double firstFrameSeconds)
    {
        Strength = strength;
        LoudnessDb = loudnessDb;
        FramesPerSecond = framesPerSecond;
        FirstFrameSeconds = firstFrameSeconds;
    }

    /// <summary>Onset strength per frame; 0 where nothing starts.</summary>
    public float[] Strength { get; }

    /// <summary>Frame loudness in dB of full scale (−120 for digital silence).</summary>
    public float[] LoudnessDb { get; }

    public double FramesPerSecond { get; }

    /// <summary>The time of frame 0's centre.</summary>
    public double FirstFrameSeconds { get; }

    public int Length => Strength.Length;

    public double TimeOf(double frame) => FirstFrameSeconds + frame / FramesPerSecond;

    public int FrameAt(double seconds) => (int)Math.Round((seconds - FirstFrameSeconds) * FramesPerSecond);

    /// <summary>True when the flux never rose: silence, or a sound that never changes.</summary>
    public bool IsFlat { get; private set; }

    /// <summary>The envelope of mono samples at <paramref name="sampleRate"/>.</summary>
    public static OnsetEnvelope Of(float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        if (sampleRate >= 32000)
        {
            samples = Halve(samples);
            sampleRate /= 2;
        }
        const int size = 1024;
        var hop = (int)Math.Round(sampleRate / 100.0);
        var frames = samples.Length < size ? 0 : 1 + (samples.Length - size) / hop;
        var bins = size / 2;
        // Bins above 10 kHz carry little of a note's start and much of its noise.
        var topBin = Math.Min(bins, (int)(TopHz * size / sampleRate));
        var window = new FftSharp.Windows.Hanning().Create(size);
        var buffer = new Complex[size];
        var previous = new float[topBin];
        var current = new float[topBin];
        var flux = new float[frames];
        var loudness = new float[frames];
        for (var f = 0; f < frames; f++)
        {
            var start = f * hop;
            double energy = 0;
            for (var i = 0; i < size; i++)
            {
                var s = samples[start + i];
                energy += s * s;
                buffer[i] = new Complex(s * window[i], 0);
            }
            loudness[f] = (float)(10 * Math.Log10(energy / size + 1e-12));
            FftSharp.FFT.Forward(buffer);
            double rise = 0;
            for (var k = 1; k < topBin; k++)
            {
                current[k] = (float)Math.Log(1 + LogGain * buffer[k].Magnitude);
                // Compared with the loudest neighbour of the frame before, so a sliding pitch is no new note.
                var before = Math.Max(previous[k], Math.Max(previous[k - 1], k + 1 < topBin ? previous[k + 1] : 0));
                if (f > 0 && current[k] > before) rise += current[k] - before;
            }
            flux[f] = (float)rise;
            (previous, current) = (current, previous);
        }
        var strength = Detrend(flux, 50);
        var envelope = new OnsetEnvelope(strength, loudness, (double)sampleRate / hop, size / 2.0 / sampleRate);
        envelope.IsFlat = !Normalise(strength);
        return envelope;
    }

    // Halves the rate: the mean of each pair is low-pass enough for onset strength.
    private static float[] Halve(float[] x)
    {
        var result = new float[x.Length / 2];
        for (var i = 0; i < result.Length; i++) result[i] = 0.5f * (x[2 * i] + x[2 * i + 1]);
        return result;
    }

    // Subtracts a moving mean (half-width in frames) and keeps what rises above it.
    private static float[] Detrend(float[] x, int halfWidth)
    {
        var result = new float[x.Length];
        var prefix = new double[x.Length + 1];
        for (var i = 0; i < x.Length; i++) prefix[i + 1] = prefix[i] + x[i];
        for (var i = 0; i < x.Length; i++)
        {
            var lo = Math.Max(0, i - halfWidth);
            var hi = Math.Min(x.Length, i + halfWidth + 1);
            var mean = (prefix[hi] - prefix[lo]) / (hi - lo);
            result[i] = (float)Math.Max(0, x[i] - mean);
        }
        return result;
    }

    // Scales to unit standard deviation; false when there is nothing to scale.
    private static bool Normalise(float[] x)
    {
        if (x.Length == 0) return false;
        double sum = 0, squares = 0;
        foreach (var v in x)
        {
            sum += v;
            squares += v * v;
        }
        var mean = sum / x.Length;
        var deviation = Math.Sqrt(Math.Max(0, squares / x.Length - mean * mean));
        if (deviation < FlatDeviation) return false;
        for (var i = 0; i < x.Length; i++) x[i] = (float)(x[i] / deviation);
        return true;
    }
}
