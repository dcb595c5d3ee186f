/*
 * Renders a fixed table of effects to WAV files, one after another. For each entry, Build feeds
 * the notes to a MidiWriter with a single track, saves the MIDI in a temporary folder, and has
 * fluidsynth and then sox produce the final file. Every run renders and overwrites all of them,
 * with no check for unchanged ones. The temporary folder is removed even when a program fails, and
 * that failure ends the run.
 */
namespace Keyfall.Tools.Content;

/// <summary>
/// The game's twelve sound effects, each a few notes on a General MIDI patch, rendered by fluidsynth
/// into short mono WAV files in Audio/Sfx/.
/// </summary>
internal sealed class SoundEffects(string repositoryRoot, TextWriter output)
{
    /// <summary>
    /// Note times and tailBeats are in beats of the effect's own tempo. At tempo 60 a beat is one
    /// second, so the three notes of sound321 fall at 0, 1 and 2 seconds. The name becomes the file
    /// name.
    /// </summary>
    private sealed record Effect(string name, double tempo, int program, int channel, (double beat, double length, int pitch, int velocity)[] notes, double tailBeats = 1);

    // GM programs (0-based): 8 celesta, 9 glockenspiel, 11 vibraphone, 13 xylophone, 46 harp, 56 trumpet,
    // 57 trombone, 88 new age pad, 115 woodblock, 126 applause; channel 9 is percussion.
    private static readonly Effect[] Effects =
    [
        new("click", 120, 115, 0, [(0, 0.1, 76, 100)], 0.4),
        new("tab", 120, 13, 0, [(0, 0.15, 84, 90)], 0.5),
        new("soundReward", 160, 9, 0, [(0, 0.5, 72, 100), (0.5, 0.5, 76, 100), (1, 0.5, 79, 100), (1.5, 1.5, 84, 110)], 1.5),
        new("continueSound", 150, 46, 0, [(0, 0.25, 60, 90), (0.25, 0.25, 64, 90), (0.5, 0.25, 67, 90), (0.75, 0.25, 72, 95), (1, 1.5, 76, 100)], 1.5),
        new("confetti", 180, 8, 0, [(0, 0.3, 84, 100), (0.3, 0.3, 88, 100), (0.6, 0.3, 91, 100), (0.9, 0.3, 96, 105), (1.2, 1.2, 100, 110)], 1.5),
        new("resultBackground", 80, 88, 0, [(0, 4, 60, 70), (0, 4, 64, 60), (0, 4, 67, 60), (4, 4, 57, 70), (4, 4, 60, 60), (4, 4, 64, 60)], 0.5),
        new("failBattlePlay", 90, 57, 0, [(0, 0.6, 58, 100), (0.6, 0.6, 57, 100), (1.2, 0.6, 56, 100), (1.8, 1.6, 55, 100)], 1),
        new("openGamePlay", 200, 11, 0, [(0, 0.25, 67, 90), (0.25, 0.25, 72, 90), (0.5, 0.25, 76, 90), (0.75, 1, 79, 100)], 1),
        new("crow", 120, 126, 0, [(0, 3, 60, 120)], 0.5),
        new("sound321", 60, 80, 0, [(0, 0.15, 76, 100), (1, 0.15, 76, 100), (2, 0.15, 76, 100)], 0.5),
        new("soundStart", 120, 80, 0, [(0, 0.5, 88, 110)], 1),
        new("dead", 100, 0, 0, [(0, 1.5, 36, 120), (0, 1.5, 37, 110), (0, 1.5, 43, 110), (0, 1.5, 48, 100)], 1),
    ];

    public static IEnumerable<string> Names => Effects.Select(e => e.name);

    public void Build()
    {
        var folder = Path.Combine(repositoryRoot, "Assets", "Resources", "Audio", "Sfx");
        Directory.CreateDirectory(folder);
        var temp = Directory.CreateTempSubdirectory("keyfall-sfx-").FullName;
        try
        {
            foreach (var e in Effects)
            {
                var midi = new MidiWriter();
                var track = midi.AddTrack(e.channel, e.program);
                // The latest end of any note, not the end of the last one listed, since notes may
                // overlap or share a start.
                var end = 0.0;
                foreach (var n in e.notes)
                {
                    track.Add(n.beat, n.length, n.pitch, n.velocity);
                    end = Math.Max(end, n.beat + n.length);
                }
                var mid = Path.Combine(temp, e.name + ".mid");
                // The tail gives notes time to ring out before the track ends: resultBackground
                // ends at beat 8 and gets 8.5 beats, 6.375 seconds at tempo 80.
                File.WriteAllBytes(mid, midi.Write(e.tempo, end + e.tailBeats));
                var raw = Path.Combine(temp, e.name + ".raw.wav");
                // Uses Run directly, because RenderMidi would apply its own gain and keep 44.1
                // kHz. In the sox step, 'silence' trims from the start of the sound, so the sound
                // is reversed, trimmed and reversed back to cut its end. The gain comes last, so
                // it measures the peak of the mixed and resampled sound.
                ExternalTools.Run("fluidsynth", "-n", "-i", "-q", "-r", "44100", "-F", raw, ExternalTools.SoundFont, mid);
                // Mono, trimmed of the silence fluidsynth leaves at the end, peaking at -3 dBFS so overlaps do not clip.
                ExternalTools.Run("sox", "-D", raw, Path.Combine(folder, e.name + ".wav"), "remix", "-", "rate", "22050", "reverse", "silence", "1", "0.01", "-60d", "reverse", "gain", "-n", "-3");
                output.WriteLine($"sfx {e.name}");
            }
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }
}
