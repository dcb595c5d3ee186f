/*
 * Turns the catalogue's scores into the files the game loads. Build first has LoadScores parse and
 * check every score, then runs BuildSong on each, and writes the song table last from the same
 * list, in catalogue order. BuildSong writes the chart on every run, but renders audio only when
 * the MP3 is missing or older than its score: Arranger gives the MIDI, and ExternalTools makes the
 * WAV and then the MP3. MIDI and WAV live in a temporary folder that Build removes even on
 * failure.
 */
using System.Globalization;
using System.Text;

namespace Keyfall.Tools.Content;

/// <summary>
/// Builds every song of content-src/catalogue.txt: MIDI from the score, audio through fluidsynth and lame,
/// the chart from the melody through the chart tool, and the song table. Unchanged scores are not rendered again.
/// </summary>
internal sealed class SongBuilder(string repositoryRoot, TextWriter output)
{
    public const double MinimumSeconds = 60;
    public const double MaximumSeconds = 150;
    public const string ServerAddress = "http://127.0.0.1:8750/songs/";

    private string Resources => Path.Combine(repositoryRoot, "Assets", "Resources");

    public void Build()
    {
        // All scores are read before anything is written, so a mistake in one leaves the existing
        // charts, audio and table as they were.
        var scores = LoadScores();
        var temp = Directory.CreateTempSubdirectory("keyfall-content-").FullName;
        try
        {
            foreach (var score in scores) BuildSong(score, temp);
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
        Directory.CreateDirectory(Path.Combine(Resources, "Data"));
        File.WriteAllText(Path.Combine(Resources, "Data", "SongData.csv"), SongTable(scores));
        output.WriteLine($"songs: {scores.Count} ({scores.Count(s => s.shipped)} shipped)");
    }

    public List<Score> LoadScores()
    {
        var source = Path.Combine(repositoryRoot, "content-src");
        // Here '#' starts a comment wherever it stands in the line, unlike in a score.
        var ids = File.ReadAllLines(Path.Combine(source, "catalogue.txt"))
            .Select(l => l.Split('#')[0].Trim()).Where(l => l.Length > 0).ToList();
        var scores = new List<Score>();
        foreach (var id in ids)
        {
            var score = ScoreParser.Parse(id, File.ReadAllText(Path.Combine(source, "songs", id + ".score")));
            // The limits apply to the song with its closing tail. Without a tail, 120 beats at
            // tempo 120 would last exactly 60 seconds, the shortest allowed.
            var seconds = (score.LengthBeats + Arranger.TailBeats) * score.SecondsPerBeat;
            if (seconds < MinimumSeconds || seconds > MaximumSeconds)
                throw new FormatException($"{id}.score lasts {seconds:0.0} s; songs last {MinimumSeconds} to {MaximumSeconds} s");
            scores.Add(score);
        }
        return scores;
    }

    private void BuildSong(Score score, string temp)
    {
        var scorePath = Path.Combine(repositoryRoot, "content-src", "songs", score.id + ".score");
        // Shipped songs go into the game's resources, the others into content/songs outside
        // Assets. The chart goes into the resources for both.
        var mp3 = score.shipped
            ? Path.Combine(Resources, "Audio", score.id + ".mp3")
            : Path.Combine(repositoryRoot, "content", "songs", score.id + ".mp3");
        var chart = Path.Combine(Resources, "Mp3_Json", score.id + ".json");

        Directory.CreateDirectory(Path.GetDirectoryName(chart)!);
        var raw = Charter.RawNotes(score);
        File.WriteAllText(chart, CreateNote.CreateNoteCore(raw, (float)Math.Round(score.tempo, MidpointRounding.ToEven)));

        // Only the score file's time counts. After a change to the arrangement, the sound font or
        // the encoder settings, delete the MP3 to have it rendered again.
        if (File.Exists(mp3) && File.GetLastWriteTimeUtc(mp3) >= File.GetLastWriteTimeUtc(scorePath))
        {
            output.WriteLine($"{score.id}: audio up to date");
            return;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(mp3)!);
        var mid = Path.Combine(temp, score.id + ".mid");
        var wav = Path.Combine(temp, score.id + ".wav");
        File.WriteAllBytes(mid, Arranger.ToMidi(score));
        ExternalTools.RenderMidi(mid, wav, temp);
        ExternalTools.EncodeMp3(wav, mp3);
        // The time reported leaves out the tail that LoadScores counts.
        output.WriteLine($"{score.id}: {score.LengthBeats * score.SecondsPerBeat:0.0} s rendered");
    }

    /// <summary>
    /// One row per score, its fields in the order of the header, so a new column needs a change in
    /// both places. The tempo is rounded half to even, as for the chart: 92.5 gives 92 in both.
    /// </summary>
    public static string SongTable(IReadOnlyList<Score> scores)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder("id,name,author_id,author_name,instrument,song_url,type,price,game_speed,bpm,game_version,is_new\n");
        foreach (var s in scores)
        {
            sb.Append(s.id).Append(',')
              .Append(Quote(s.title)).Append(',')
              .Append(s.authorId).Append(',')
              .Append(Quote(s.author)).Append(',')
              .Append(s.instrument).Append(',')
              .Append(ServerAddress).Append(s.id).Append(".mp3,")
              .Append(s.type.ToString(inv)).Append(',')
              .Append(s.price.ToString(inv)).Append(',')
              .Append(s.speed.ToString(inv)).Append(',')
              .Append(((int)Math.Round(s.tempo, MidpointRounding.ToEven)).ToString(inv)).Append(',')
              .Append("1,")
              .Append(s.isNew ? '1' : '0').Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Quotes a field only when it holds a comma, quote or line break, and doubles inner quotes:
    /// Hey, "You" becomes "Hey, ""You""".
    /// </summary>
    private static string Quote(string text)
        => text.IndexOfAny([',', '"', '\n']) >= 0 ? "\"" + text.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"" : text;
}
