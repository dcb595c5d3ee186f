namespace Keyfall.Tools.Content;

/// <summary>One song as written in content-src/songs: its catalogue values, its sections and the order they play in.</summary>
internal sealed class Score
{
    public string id = "";
    public string title = "";
    public string author = "";
    public string authorId = "";
    public int type = 1;
    public string instrument = "";
    public int price;
    public int speed = 100;
    public bool isNew;
    public bool shipped = true;
    public double tempo = 120;
    public int beatsPerBar = 4;
    public int melodyProgram;
    public int accompanimentProgram = 48;
    public int bassProgram = 32;
    public string style = "block";
    public bool drums;
    public int transpose;
    public readonly Dictionary<string, Section> sections = new(StringComparer.Ordinal);
    public readonly List<string> form = new();

    /// <summary>Melody notes of the whole song in beats from its start, in order.</summary>
    public List<ScoreNote> Melody() => Played(s => s.melody, (n, offset) => n with { startBeat = n.startBeat + offset });

    /// <summary>Chords of the whole song in beats from its start, in order.</summary>
    public List<ScoreChord> Chords() => Played(s => s.chords, (c, offset) => c with { startBeat = c.startBeat + offset });

    /// <summary>The sections' events in the order of the form, each moved to where its section plays.</summary>
    private List<T> Played<T>(Func<Section, List<T>> events, Func<T, double, T> moved)
    {
        var all = new List<T>();
        double offset = 0;
        foreach (var name in form)
        {
            var section = sections[name];
            foreach (var e in events(section)) all.Add(moved(e, offset));
            offset += section.LengthBeats;
        }
        return all;
    }

    public double LengthBeats => form.Sum(f => sections[f].LengthBeats);

    public double SecondsPerBeat => 60.0 / tempo;
}

internal sealed class Section(string name)
{
    public string name = name;
    public readonly List<ScoreNote> melody = new();
    public readonly List<ScoreChord> chords = new();
    public double melodyBeats;
    public double chordBeats;

    public double LengthBeats => Math.Max(melodyBeats, chordBeats);
}

/// <summary>A melody note: MIDI pitch, start and length in beats.</summary>
internal readonly record struct ScoreNote(int pitch, double startBeat, double lengthBeats);

/// <summary>A chord: root pitch class, the intervals above it, start and length in beats.</summary>
internal readonly record struct ScoreChord(int root, int[] intervals, double startBeat, double lengthBeats);
