namespace Keyfall.Tools;

/// <summary>
/// Tempo by autocorrelation of the onset envelope, weighted by a prior that prefers 80–160 beats a minute, and
/// beats by dynamic programming over the envelope (each beat scores its onset strength plus the best earlier
/// beat, penalised by how far their distance strays from the tempo's period, as Ellis 2007 describes).
/// </summary>
public static class BeatTracker
{
    public const double MinimumBpm = 40;
    public const double MaximumBpm = 240;

    /// <summary>How strongly a beat keeps to the period (the "tightness" of the method).</summary>
    private const double Tightness = 100;

    /// <summary>The tempo the envelope's self-similarity and the prior agree on, in beats a minute.</summary>
    public static double Tempo(OnsetEnvelope envelope)
    {
        var e = envelope.Strength;
        var fps = envelope.FramesPerSecond;
        var minLag = (int)Math.Floor(60 * fps / MaximumBpm);
        var maxLag = Math.Min(e.Length - 1, (int)Math.Ceiling(60 * fps / MinimumBpm));
        if (maxLag <= minLag + 2) return 120;
        var scores = new double[maxLag + 2];
        for (var lag = minLag; lag <= maxLag + 1 && lag < e.Length; lag++)
        {
            double sum = 0;
            for (var t = 0; t + lag < e.Length; t++) sum += e[t] * e[t + lag];
            scores[lag] = sum / (e.Length - lag);
        }
        var best = minLag + 1;
        var bestScore = double.MinValue;
        for (var lag = minLag + 1; lag <= maxLag; lag++)
        {
            var weighted = scores[lag] * Prior(60 * fps / lag);
            if (weighted > bestScore && scores[lag] >= scores[lag - 1] && scores[lag] >= scores[lag + 1])
            {
                bestScore = weighted;
                best = lag;
            }
        }
        // The peak between frames, from the parabola through it and its neighbours.
        var (a, b, c) = (scores[best - 1], scores[best], scores[best + 1]);
        var denominator = a - 2 * b + c;
        var shift = Math.Abs(denominator) < 1e-12 ? 0 : Math.Clamp(0.5 * (a - c) / denominator, -0.5, 0.5);
        return 60 * fps / (best + shift);
    }

    /// <summary>1 inside 80–160 beats a minute, falling off by octaves outside.</summary>
    public static double Prior(double bpm)
    {
        var octaves = bpm < 80 ? Math.Log2(80 / bpm) : bpm > 160 ? Math.Log2(bpm / 160) : 0;
        return Math.Exp(-0.5 * (octaves / 0.4) * (octaves / 0.4));
    }

    /// <summary>The beat frames, in order, for a tempo near <paramref name="bpm"/>.</summary>
    public static int[] Track(OnsetEnvelope envelope, double bpm)
    {
        var period = 60 * envelope.FramesPerSecond / bpm;
        var local = Smooth(envelope.Strength, period / 32);
        var n = local.Length;
        if (n == 0) return [];
        var score = new double[n];
        var back = new int[n];
        var near = (int)Math.Round(period / 2);
        var far = (int)Math.Round(period * 2);
        for (var t = 0; t < n; t++)
        {
            var best = 0.0;
            back[t] = -1;
            for (var tau = t - far; tau <= t - near; tau++)
            {
                if (tau < 0) continue;
                var stray = Math.Log((t - tau) / period);
                var candidate = score[tau] - Tightness * stray * stray;
                if (back[t] < 0 || candidate > best)
                {
                    best = candidate;
                    back[t] = tau;
                }
            }
            score[t] = local[t] + (back[t] < 0 ? 0 : Math.Max(0, best));
            if (best <= 0) back[t] = -1;
        }
        // The last beat: the best-scoring frame of the final period.
        var last = n - 1;
        for (var t = Math.Max(0, n - (int)Math.Ceiling(period)); t < n; t++)
            if (score[t] > score[last]) last = t;
        var beats = new List<int>();
        for (var t = last; t >= 0; t = back[t]) beats.Add(t);
        beats.Reverse();
        return TrimQuiet(beats, local);
    }

    /// <summary>The tempo the beats themselves keep: the slope of a line through them.</summary>
    public static double TempoOfBeats(IReadOnlyList<int> beats, double framesPerSecond, double fallback)
    {
        if (beats.Count < 4) return fallback;
        double sx = 0, sy = 0, sxx = 0, sxy = 0;
        for (var i = 0; i < beats.Count; i++)
        {
            sx += i;
            sy += beats[i];
            sxx += (double)i * i;
            sxy += (double)i * beats[i];
        }
        var count = beats.Count;
        var slope = (count * sxy - sx * sy) / (count * sxx - sx * sx);
        return slope > 0 ? 60 * framesPerSecond / slope : fallback;
    }

    // Beats in the silence before the music and after it follow only the chain, not the song.
    private static int[] TrimQuiet(List<int> beats, double[] local)
    {
        if (beats.Count == 0) return [];
        var strengths = beats.Select(b => local[b]).OrderBy(v => v).ToArray();
        var floor = 0.5 * strengths[strengths.Length / 2];
        var first = beats.FindIndex(b => local[b] > floor);
        var lastIndex = beats.FindLastIndex(b => local[b] > floor);
        return first < 0 ? [] : beats.GetRange(first, lastIndex - first + 1).ToArray();
    }

    private static double[] Smooth(float[] x, double sigma)
    {
        var radius = Math.Max(1, (int)Math.Ceiling(3 * sigma));
        var kernel = new double[2 * radius + 1];
        for (var i = -radius; i <= radius; i++) kernel[i + radius] = Math.Exp(-0.5 * i * i / Math.Max(0.25, sigma * sigma));
        var total = kernel.Sum();
        var result = new double[x.Length];
        for (var t = 0; t < x.Length; t++)
        {
            double sum = 0;
            for (var i = -radius; i <= radius; i++)
            {
                var j = t + i;
                if (j >= 0 && j < x.Length) sum += x[j] * kernel[i + radius];
            }
            result[t] = sum / total;
        }
        return result;
    }
}
