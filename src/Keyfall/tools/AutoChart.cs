namespace Keyfall.Tools;

/// <summary>
/// Makes a chart from a song's samples: tiles on the strongest onsets, snapped to the nearest eighth of the
/// tracked beat grid, holds where the sound lasts a beat or more without a new strong onset, and fewer tiles
/// where the music is quiet. Lanes are the game's to choose. Times follow the audio, whole milliseconds.
/// </summary>
public static class AutoChart
{
    public const double MinimumSongSeconds = 10;
    public const int MinimumGapMs = 120;
    public const int LeadInMs = 2000;

    /// <summary>Onset peaks weaker than this (in standard deviations of the envelope) are no tiles.</summary>
    private const double PeakThreshold = 0.6;

    /// <summary>A hold lasts while the sound stays within this many dB of its start.</summary>
    private const double SustainDropDb = 9;

    /// <summary>The chart and tempo of mono samples; throws <see cref="InvalidDataException"/> saying why when
    /// the song cannot be charted.</summary>
    public static AutoChartResult Make(float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        var seconds = (double)samples.Length / sampleRate;
        if (seconds < MinimumSongSeconds)
            throw new InvalidDataException($"the song lasts {seconds:0.0} s; a song needs at least {MinimumSongSeconds:0} s");
        var envelope = OnsetEnvelope.Of(samples, sampleRate);
        if (envelope.IsFlat || envelope.LoudnessDb.Max() < -60)
            throw new InvalidDataException("no onsets were found (the audio is silent or never changes)");
        var rough = BeatTracker.Tempo(envelope);
        var beats = BeatTracker.Track(envelope, rough);
        var bpm = BeatTracker.TempoOfBeats(beats, envelope.FramesPerSecond, rough);
        var grid = EighthGrid(beats, envelope, bpm);
        var candidates = Peaks(envelope);
        if (candidates.Count == 0 || grid.Count < 2)
            throw new InvalidDataException("no onsets were found (nothing in the audio starts clearly enough to be a tile)");
        var notes = Place(candidates, grid, envelope, bpm, seconds);
        if (notes.Count < 4)
            throw new InvalidDataException($"no onsets were found (only {notes.Count} tiles could be placed)");
        return new AutoChartResult(bpm, notes.ToArray());
    }

    // Beat frames and the midpoints between them, in seconds, reaching a period beyond both ends.
    private static List<double> EighthGrid(int[] beats, OnsetEnvelope envelope, double bpm)
    {
        var grid = new List<double>();
        if (beats.Length < 2) return grid;
        var period = 60 / bpm;
        var times = beats.Select(b => envelope.TimeOf(b)).ToList();
        for (var t = times[0] - period; t > 0; t -= period) times.Insert(0, t);
        var end = (envelope.Length - 1) / envelope.FramesPerSecond + envelope.FirstFrameSeconds;
        for (var t = times[^1] + period; t < end; t += period) times.Add(t);
        for (var i = 0; i < times.Count; i++)
        {
            grid.Add(times[i]);
            var next = i + 1 < times.Count ? times[i + 1] : times[i] + period;
            grid.Add((times[i] + next) / 2);
        }
        return grid;
    }

    private readonly record struct Onset(int frame, double strength);

    // Local maxima over ±50 ms that stand out of their surroundings.
    private static List<Onset> Peaks(OnsetEnvelope envelope)
    {
        var e = envelope.Strength;
        var peaks = new List<Onset>();
        const int radius = 5;
        for (var t = 1; t < e.Length - 1; t++)
        {
            if (e[t] < PeakThreshold) continue;
            var isPeak = true;
            double around = 0;
            var count = 0;
            for (var j = Math.Max(0, t - 3 * radius); j <= Math.Min(e.Length - 1, t + 3 * radius); j++)
            {
                if (Math.Abs(j - t) <= radius && (e[j] > e[t] || (e[j] == e[t] && j < t))) isPeak = false;
                around += e[j];
                count++;
            }
            if (isPeak && e[t] > around / count + 0.3) peaks.Add(new Onset(t, e[t]));
        }
        return peaks;
    }

    private static List<CreateNote.note> Place(List<Onset> candidates, List<double> grid, OnsetEnvelope envelope, double bpm, double seconds)
    {
        var beatMs = 60000 / bpm;
        var eighthMs = beatMs / 2;
        var level = LevelDb(envelope);
        var loud = Percentile(level, 0.95);
        // Strongest first: a tile takes its grid slot and keeps weaker onsets out of its spacing.
        var taken = new SortedDictionary<int, Onset>();
        foreach (var onset in candidates.OrderByDescending(c => c.strength))
        {
            var slot = NearestSlot(grid, envelope.TimeOf(onset.frame));
            var ms = grid[slot] * 1000;
            if (ms < LeadInMs || ms > seconds * 1000 - eighthMs) continue;
            var spacing = SlotsApart(level[onset.frame] - loud);
            var free = true;
            foreach (var other in taken.Keys)
            {
                var apart = Math.Abs(other - slot);
                if (apart < spacing || Math.Abs(grid[other] - grid[slot]) * 1000 < MinimumGapMs) free = false;
                if (!free) break;
            }
            if (free) taken[slot] = onset;
        }
        var slots = taken.Keys.ToList();
        var notes = new List<CreateNote.note>();
        for (var i = 0; i < slots.Count; i++)
        {
            var t = (int)Math.Round(grid[slots[i]] * 1000);
            var nextMs = i + 1 < slots.Count ? (int)Math.Round(grid[slots[i + 1]] * 1000) : (int)(seconds * 1000);
            var room = nextMs - t;
            var sustainMs = SustainMs(envelope, taken[slots[i]].frame, candidates, taken[slots[i]].strength);
            var d = sustainMs >= beatMs && room > beatMs
                ? Math.Min(room, (int)(Math.Round(sustainMs / eighthMs) * eighthMs))
                : (int)Math.Min(Math.Min(eighthMs, room), Math.Floor(beatMs) - 1);
            if (d <= beatMs && sustainMs >= beatMs) d = (int)Math.Floor(beatMs) - 1;
            notes.Add(new CreateNote.note { t = t, d = Math.Max(1, d) });
        }
        if (notes.Count > 0 && notes[0].t > Gameplay.ChartCheck.FIRST_ENTRY_LIMIT_MS)
            notes.Insert(0, new CreateNote.note { t = LeadTileMs(grid, notes[0].t), d = (int)Math.Min(eighthMs, Math.Floor(beatMs) - 1) });
        return notes;
    }

    // A tile in a long quiet opening, on the grid between the lead-in and the board's creation horizon.
    private static int LeadTileMs(List<double> grid, int firstMs)
    {
        var slot = grid.Select(g => (int)Math.Round(g * 1000))
            .Where(ms => ms >= LeadInMs && ms <= Gameplay.ChartCheck.FIRST_ENTRY_LIMIT_MS && firstMs - ms >= MinimumGapMs)
            .DefaultIfEmpty(3000).Max();
        return slot;
    }

    // Loud passages take a tile every eighth, quieter ones every beat, quiet ones every other beat.
    private static int SlotsApart(double levelDb) => levelDb > -12 ? 1 : levelDb > -22 ? 2 : 4;

    // The loudness of the two seconds around each frame (mean power, in dB).
    private static float[] LevelDb(OnsetEnvelope envelope)
    {
        var db = envelope.LoudnessDb;
        var prefix = new double[db.Length + 1];
        for (var i = 0; i < db.Length; i++) prefix[i + 1] = prefix[i] + Math.Pow(10, db[i] / 10);
        var level = new float[db.Length];
        var reach = (int)envelope.FramesPerSecond;
        for (var i = 0; i < db.Length; i++)
        {
            var from = Math.Max(0, i - reach);
            var to = Math.Min(db.Length, i + reach + 1);
            level[i] = (float)(10 * Math.Log10((prefix[to] - prefix[from]) / (to - from) + 1e-12));
        }
        return level;
    }

    // How long the sound after an onset stays near its start's loudness before it fades or a strong onset comes.
    private static double SustainMs(OnsetEnvelope envelope, int frame, List<Onset> candidates, double strength)
    {
        var db = envelope.LoudnessDb;
        var start = db[frame];
        for (var i = frame + 1; i < Math.Min(db.Length, frame + 6); i++) start = Math.Max(start, db[i]);
        var end = frame + 1;
        while (end < db.Length && db[end] >= start - SustainDropDb) end++;
        foreach (var c in candidates)
        {
            if (c.frame > frame + 2 && c.frame < end && c.strength >= 0.5 * strength)
            {
                end = c.frame;
                break;
            }
        }
        return (end - frame) * 1000 / envelope.FramesPerSecond;
    }

    private static int NearestSlot(List<double> grid, double seconds)
    {
        var index = grid.BinarySearch(seconds);
        if (index >= 0) return index;
        index = ~index;
        if (index == 0) return 0;
        if (index >= grid.Count) return grid.Count - 1;
        return seconds - grid[index - 1] <= grid[index] - seconds ? index - 1 : index;
    }

    private static double Percentile(float[] values, double share)
    {
        var sorted = (float[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)(share * (sorted.Length - 1)), 0, sorted.Length - 1)];
    }
}

/// <summary>A made chart: the tempo the beats keep and the entries (whole milliseconds).</summary>
public sealed record AutoChartResult(double Bpm, CreateNote.note[] Notes)
{
    /// <summary>The chart document the chart readers take.</summary>
    public string ToJson() => ChartJson.Write(new CreateNote.Songdata { bpm = (float)Math.Round(Bpm), notes = Notes });
}
