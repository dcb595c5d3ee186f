/*
 * Turns the text of one score into a Score, or throws a FormatException that names the score.
 * Parse walks the lines once and sends each to SetValue, ParseMelody or ParseChords; note lines go
 * to the section opened last. Each section keeps two running beat counts, one for melody and one
 * for chords, which give every event its start and let CheckBar measure a bar. Because bars are
 * checked and transposed as they are read, meter and transpose must stand above the notes they
 * apply to. Validate runs once all lines are in.
 */
using System.Globalization;

namespace Keyfall.Tools.Content;

/// <summary>
/// Reads the score format of content-src/songs/*.score:
/// <code>
/// title = Ode to Joy          (key = value lines give the catalogue values)
/// [A]                         (a section)
/// m: E4q E4q F4q G4q | G4h r4h   (melody: pitch + octave + length; r = rest)
/// c: C:w | G:h C:h            (chords: name : length)
/// form = A A B A              (the order the sections play in)
/// </code>
/// Lengths: w h q e s (4, 2, 1, 1/2, 1/4 beats), a trailing '.' adds half, 't' takes two thirds (triplets).
/// Bars ('|') are only for reading; '#' starts a comment.
/// </summary>
internal static class ScoreParser
{
    private static readonly Dictionary<char, int> PitchClass = new()
    {
        ['C'] = 0,
        ['D'] = 2,
        ['E'] = 4,
        ['F'] = 5,
        ['G'] = 7,
        ['A'] = 9,
        ['B'] = 11,
    };

    /// <summary>
    /// Semitones above the root, keyed by what follows the root in a chord name; the empty key is
    /// the plain major triad.
    /// </summary>
    private static readonly Dictionary<string, int[]> Qualities = new(StringComparer.Ordinal)
    {
        [""] = [0, 4, 7],
        ["m"] = [0, 3, 7],
        ["7"] = [0, 4, 7, 10],
        ["m7"] = [0, 3, 7, 10],
        ["maj7"] = [0, 4, 7, 11],
        ["dim"] = [0, 3, 6],
        ["aug"] = [0, 4, 8],
        ["sus4"] = [0, 5, 7],
        ["6"] = [0, 4, 7, 9],
        ["m6"] = [0, 3, 7, 9],
    };

    public static Score Parse(string id, string text)
    {
        var score = new Score { id = id };
        // The section that 'm:' and 'c:' lines add to. Several such lines in one section continue
        // each other, since the beat counts live in the section.
        Section? current = null;
        var lineNumber = 0;
        foreach (var rawLine in text.Split('\n'))
        {
            lineNumber++;
            var line = StripComment(rawLine).Trim();
            if (line.Length == 0) continue;
            try
            {
                if (line.StartsWith('[') && line.EndsWith(']'))
                {
                    var name = line[1..^1].Trim();
                    current = new Section(name);
                    // A repeated section name replaces the earlier section, so only the last one
                    // plays.
                    score.sections[name] = current;
                }
                else if (line.StartsWith("m:", StringComparison.Ordinal))
                {
                    // Require runs before the parse callback does, so current is not null when the
                    // callback uses it.
                    foreach (var bar in Bars(line[2..]))
                        CheckBar(score, Require(current), "melody", bar, () => ParseMelody(current!, bar, score.transpose), s => s.melodyBeats);
                }
                else if (line.StartsWith("c:", StringComparison.Ordinal))
                {
                    foreach (var bar in Bars(line[2..]))
                        CheckBar(score, Require(current), "chords", bar, () => ParseChords(current!, bar), s => s.chordBeats);
                }
                else
                {
                    // The split is at the first '=', so a value may hold further ones.
                    var eq = line.IndexOf('=');
                    if (eq < 0) throw new FormatException("expected 'key = value', a [section], 'm:' or 'c:'");
                    SetValue(score, line[..eq].Trim(), line[(eq + 1)..].Trim());
                }
            }
            catch (FormatException ex)
            {
                // Helpers throw with the bare reason and this adds the score and line. A number
                // that int.Parse or double.Parse finds malformed is reported the same way.
                throw new FormatException($"{id}.score line {lineNumber}: {ex.Message}", ex);
            }
        }
        // Runs after the loop because the form may be given above the sections it names.
        Validate(score);
        return score;
    }

    private static Section Require(Section? section) => section ?? throw new FormatException("notes before the first [section]");

    private static string StripComment(string line)
    {
        // In 'F#4q # intro' the first '#' follows a letter and is kept, while the second follows a
        // space and starts the comment. The same rule applies to values, so 'title = Etude #3'
        // gives 'Etude'.
        var hash = line.IndexOf('#');
        // A sharp sign inside a note (F#4) is not a comment: comments start with '#' at a word start.
        while (hash >= 0 && hash > 0 && !char.IsWhiteSpace(line[hash - 1])) hash = line.IndexOf('#', hash + 1);
        return hash >= 0 ? line[..hash] : line;
    }

    /// <summary>
    /// Numbers are read in the invariant culture, so '92.5' means the same on every machine. The
    /// flags are true for '1' or 'yes' and false for any other text. A repeated key overwrites its
    /// value, except form, which grows with each line.
    /// </summary>
    private static void SetValue(Score s, string key, string value)
    {
        var inv = CultureInfo.InvariantCulture;
        switch (key)
        {
            case "title": s.title = value; break;
            case "author": s.author = value; break;
            case "author_id": s.authorId = value; break;
            case "type": s.type = int.Parse(value, inv); break;
            case "instrument": s.instrument = value; break;
            case "price": s.price = int.Parse(value, inv); break;
            case "speed": s.speed = int.Parse(value, inv); break;
            case "new": s.isNew = value is "1" or "yes"; break;
            case "shipped": s.shipped = value is "1" or "yes"; break;
            case "tempo": s.tempo = double.Parse(value, inv); break;
            case "meter": s.beatsPerBar = int.Parse(value, inv); break;
            case "melody_program": s.melodyProgram = int.Parse(value, inv); break;
            case "accompaniment_program": s.accompanimentProgram = int.Parse(value, inv); break;
            case "bass_program": s.bassProgram = int.Parse(value, inv); break;
            case "style": s.style = value; break;
            case "drums": s.drums = value is "1" or "yes"; break;
            case "transpose": s.transpose = int.Parse(value, inv); break;
            case "form": s.form.AddRange(value.Split(' ', StringSplitOptions.RemoveEmptyEntries)); break;
            default: throw new FormatException($"unknown key '{key}'");
        }
    }

    private static void ParseMelody(Section section, string text, int transpose)
    {
        foreach (var token in Tokens(text))
        {
            // Pitch -1 marks a rest. A written note cannot reach it, as the lowest, Cb0, is 11.
            var (pitch, lengthText) = token[0] == 'r' ? (-1, RestLength(token)) : ReadPitch(token);
            var length = ReadLength(lengthText, token);
            if (pitch >= 0) section.melody.Add(new ScoreNote(pitch + transpose, section.melodyBeats, length));
            // Rests advance the count too, which leaves the silence before the next note: 'E4q r4q
            // G4q' starts its notes at beats 0 and 2.
            section.melodyBeats += length;
        }
    }

    private static void ParseChords(Section section, string text)
    {
        foreach (var token in Tokens(text))
        {
            var colon = token.IndexOf(':');
            // A colon at position 0 is refused as well, so name has at least one character when
            // its root is read below.
            if (colon <= 0) throw new FormatException($"chord '{token}' needs 'name:length'");
            var name = token[..colon];
            var length = ReadLength(token[(colon + 1)..], token);
            if (name == "r")
            {
                section.chordBeats += length;
                continue;
            }
            if (!PitchClass.TryGetValue(name[0], out var root)) throw new FormatException($"chord '{token}' has no root");
            var rest = name[1..];
            if (rest.StartsWith('#')) { root++; rest = rest[1..]; }
            else if (rest.StartsWith('b')) { root--; rest = rest[1..]; }
            if (!Qualities.TryGetValue(rest, out var intervals)) throw new FormatException($"chord '{token}' has an unknown quality '{rest}'");
            // Brings the root back into 0 to 11 after a sharp or flat: Cb goes from -1 to 11, B#
            // from 12 to 0.
            section.chords.Add(new ScoreChord((root + 12) % 12, intervals, section.chordBeats, length));
            section.chordBeats += length;
        }
    }

    // A rest may carry an octave digit like a note (r4q), which means nothing.
    private static string RestLength(string token) => token.Length > 1 && char.IsDigit(token[1]) ? token[2..] : token[1..];

    /// <summary>
    /// Empty bars are dropped, so a leading, trailing or doubled '|' does not count as a bar of
    /// zero beats.
    /// </summary>
    private static string[] Bars(string text) => text.Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>Every bar must fill the meter, so a slip in one bar is named where it is.</summary>
    private static void CheckBar(Score score, Section section, string what, string bar, Action parse, Func<Section, double> beats)
    {
        // The bar's length is how far parsing it moves the section's beat count, so beats must
        // read the same count that parse advances.
        var before = beats(section);
        parse();
        var length = beats(section) - before;
        // The tolerance absorbs the rounding of triplets, whose lengths are not exact in binary.
        if (Math.Abs(length - score.beatsPerBar) > 1e-6)
            throw new FormatException($"[{section.name}] {what} bar '{bar}' lasts {length} beats, not {score.beatsPerBar}");
    }

    private static IEnumerable<string> Tokens(string text)
        => text.Split([' ', '\t', '|'], StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Gives the MIDI pitch and the length text left over. C4 is (4 + 1) * 12 + 0 = 60, and 'F#4q'
    /// gives 66 and 'q'. The octave is a single digit, 0 to 9.
    /// </summary>
    private static (int pitch, string rest) ReadPitch(string token)
    {
        if (!PitchClass.TryGetValue(token[0], out var pc)) throw new FormatException($"note '{token}' has no pitch");
        var i = 1;
        if (i < token.Length && token[i] == '#') { pc++; i++; }
        else if (i < token.Length && token[i] == 'b') { pc--; i++; }
        if (i >= token.Length || !char.IsDigit(token[i])) throw new FormatException($"note '{token}' has no octave");
        var octave = token[i] - '0';
        return (((octave + 1) * 12) + pc, token[(i + 1)..]);
    }

    private static double ReadLength(string text, string token)
    {
        if (text.Length == 0) throw new FormatException($"'{token}' has no length");
        double beats = text[0] switch
        {
            'w' => 4,
            'h' => 2,
            'q' => 1,
            'e' => 0.5,
            's' => 0.25,
            _ => throw new FormatException($"'{token}' has an unknown length '{text}'"),
        };
        // Marks apply from left to right, each to the result so far: 'q.' is 1.5 beats, 'qt' two
        // thirds, 'h.' 3.
        foreach (var mark in text[1..])
        {
            beats = mark switch
            {
                '.' => beats * 1.5,
                't' => beats * 2 / 3,
                _ => throw new FormatException($"'{token}' has an unknown length mark '{mark}'"),
            };
        }
        return beats;
    }

    /// <summary>
    /// Checks only what needs the whole score, so its messages carry no line number. Sections
    /// outside the form are not compared.
    /// </summary>
    private static void Validate(Score s)
    {
        if (s.title.Length == 0) throw new FormatException($"{s.id}.score has no title");
        if (s.form.Count == 0) throw new FormatException($"{s.id}.score has no form");
        foreach (var name in s.form)
        {
            if (!s.sections.TryGetValue(name, out var section)) throw new FormatException($"{s.id}.score: the form names a missing section [{name}]");
            // Unequal parts would drift, because the next section starts after the longer one. A
            // section without chords passes, whatever its melody lasts.
            if (section.chords.Count > 0 && Math.Abs(section.melodyBeats - section.chordBeats) > 1e-6)
                throw new FormatException($"{s.id}.score: section [{name}] has {section.melodyBeats} beats of melody but {section.chordBeats} of chords");
        }
    }
}
