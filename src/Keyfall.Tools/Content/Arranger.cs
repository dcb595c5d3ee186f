/*
 * Arranges a score as MIDI bytes. ToMidi adds the melody track first, then accompaniment and bass
 * if the score has chords, then drums if it wants them, and has MidiWriter write the lot.
 * Accompany turns one chord into notes in the score's style, and Drum lays a beat over the whole
 * length. Times are in beats from the start of the score.
 */
namespace Keyfall.Tools.Content;

/// <summary>Turns a score into MIDI tracks: the melody as written, an accompaniment and a bass from the chords, drums when asked.</summary>
internal static class Arranger
{
    // Leaves room for the reverb to ring out after the last note.
    public const double TailBeats = 4;

    public static byte[] ToMidi(Score score)
    {
        var midi = new MidiWriter();
        var melody = midi.AddTrack(0, score.melodyProgram);
        // Sounding 95% of the written length leaves a gap, so a repeated pitch is released before
        // it is struck again.
        foreach (var n in score.Melody()) melody.Add(n.startBeat, n.lengthBeats * 0.95, n.pitch, 100);

        var chords = score.Chords();
        if (chords.Count > 0)
        {
            var accompaniment = midi.AddTrack(1, score.accompanimentProgram);
            var bass = midi.AddTrack(2, score.bassProgram);
            foreach (var c in chords)
            {
                Accompany(accompaniment, c, score.style, score.beatsPerBar);
                bass.Add(c.startBeat, c.lengthBeats * 0.9, 36 + c.root, 85);
            }
        }
        // Channel 9, counted from zero, is the percussion channel in General MIDI, where the pitch
        // picks the instrument.
        if (score.drums) Drum(midi.AddTrack(9, 0), score.LengthBeats, score.beatsPerBar);
        return midi.Write(score.tempo, score.LengthBeats + TailBeats);
    }

    /// <summary>
    /// Folds the chord into pitches 50 to 61 and sorts them, so the styles can index from low to
    /// high. C major (root 0, intervals 0, 4, 7) gives 48, 52, 55; 48 is lifted to 60, leaving 52,
    /// 55, 60. The 1e-9 in the loops keeps rounding in the length from adding a note at the chord's
    /// end.
    /// </summary>
    private static void Accompany(MidiWriter.Track track, ScoreChord chord, string style, int beatsPerBar)
    {
        // Chord tones around middle C, below the melody.
        var tones = chord.intervals.Select(i => 48 + ((chord.root + i) % 12)).Select(p => p < 50 ? p + 12 : p).Order().ToArray();
        switch (style)
        {
            case "arpeggio":
                {
                    var step = 0.5;
                    var k = 0;
                    for (var b = 0.0; b < chord.lengthBeats - 1e-9; b += step, k++)
                        track.Add(chord.startBeat + b, step, tones[k % tones.Length], 62);
                    break;
                }
            case "waltz":
                {
                    for (var b = 0.0; b < chord.lengthBeats - 1e-9; b += 1)
                    {
                        // Measured from the start of the score, so a chord that enters mid-bar
                        // still rests on the bar line: in 3/4, one starting on beat 1 skips beat
                        // 3.
                        var first = ((chord.startBeat + b) % beatsPerBar) < 1e-6;
                        if (first) continue; // the bass takes the downbeat
                        foreach (var p in tones) track.Add(chord.startBeat + b, 0.8, p, 55);
                    }
                    break;
                }
            case "alberti":
                {
                    // Low, high, middle, high. The Min below lets a two-note chord play 0, 1, 1, 1
                    // instead of running off the array.
                    int[] order = [0, 2, 1, 2];
                    var k = 0;
                    for (var b = 0.0; b < chord.lengthBeats - 1e-9; b += 0.5, k++)
                        track.Add(chord.startBeat + b, 0.5, tones[Math.Min(order[k % 4], tones.Length - 1)], 58);
                    break;
                }
            case "pulse":
                {
                    for (var b = 0.0; b < chord.lengthBeats - 1e-9; b += 1)
                        foreach (var p in tones) track.Add(chord.startBeat + b, 0.7, p, 52);
                    break;
                }
            default:
                // Any unlisted style also ends here, as one held chord.
                foreach (var p in tones) track.Add(chord.startBeat, chord.lengthBeats * 0.95, p, 50);
                break;
        }
    }

    private static void Drum(MidiWriter.Track track, double lengthBeats, int beatsPerBar)
    {
        const int kick = 36, snare = 38, hat = 42;
        for (var b = 0.0; b < lengthBeats - 1e-9; b += 0.5)
        {
            // Counting restarts with the bar, so 3/4 goes kick, snare, kick and then kick again on
            // the next downbeat. Half beats match neither test and get the hat alone.
            var inBar = b % beatsPerBar;
            track.Add(b, 0.25, hat, 50);
            if (Math.Abs(inBar % 2) < 1e-6) track.Add(b, 0.25, kick, 90);
            else if (Math.Abs((inBar % 2) - 1) < 1e-6) track.Add(b, 0.25, snare, 75);
        }
    }
}
