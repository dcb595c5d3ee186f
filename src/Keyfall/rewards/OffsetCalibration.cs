namespace Keyfall.Rewards;

/// <summary>
/// The audio-offset calibration: a click every <see cref="BeatMs"/> (100 beats a minute) and the player's presses
/// on the beat. Each press is measured against its nearest beat; after <see cref="PressCount"/> presses the median
/// of those within <see cref="OutlierMs"/> of a beat is the proposed offset (positive: the player hears the song late).
/// </summary>
public sealed class OffsetCalibration
{
    public const double BeatMs = 600.0;
    public const int PressCount = 16;
    public const double OutlierMs = 150.0;

    private readonly double startMs;
    private readonly double[] offsets = new double[PressCount];
    private readonly double[] sorted = new double[PressCount];

    /// <param name="startMs">When the first beat sounds.</param>
    public OffsetCalibration(double startMs) => this.startMs = startMs;

    /// <summary>Presses measured so far.</summary>
    public int count { get; private set; }

    public bool isDone => count >= PressCount;

    /// <summary>The offset of press <paramref name="index"/> from its beat, in ms (negative: early).</summary>
    public double OffsetOf(int index) => offsets[index];

    /// <summary>When beat <paramref name="beat"/> (0 first) sounds.</summary>
    public double BeatTime(int beat) => startMs + (beat * BeatMs);

    /// <summary>Measures a press at <paramref name="timeMs"/>; ignored once enough were taken.</summary>
    public void Press(double timeMs)
    {
        if (isDone) return;
        var sinceStart = timeMs - startMs;
        var nearest = Math.Round(sinceStart / BeatMs);
        offsets[count++] = sinceStart - (nearest * BeatMs);
    }

    /// <summary>The median offset of the presses near a beat, rounded to whole ms; null while too few or none near.</summary>
    public int? Proposal()
    {
        if (!isDone) return null;
        var near = 0;
        for (var i = 0; i < PressCount; i++)
            if (Math.Abs(offsets[i]) <= OutlierMs) sorted[near++] = offsets[i];
        if (near == 0) return null;
        Array.Sort(sorted, 0, near);
        var median = near % 2 == 1 ? sorted[near / 2] : (sorted[(near / 2) - 1] + sorted[near / 2]) / 2;
        return (int)Math.Round(median, MidpointRounding.AwayFromZero);
    }
}
