/*
 * Runs SongImporter and the import command on real files in a temporary folder and inspects what
 * they leave in the data folder: catalogue rows, audio and chart. Inputs are synthesised by Song
 * and Id3 or taken from the repository, and Write puts them beside the data folder, not in it.
 * Rows, FilesInData and Snapshot read the result back, so a test can compare the folder before and
 * after a refusal or a removal.
 */
using System.Text;
using Keyfall.Data;
using Keyfall.Gameplay;
using Keyfall.Tools;
using Keyfall.Tools.Commands;

namespace Keyfall.Tests.Tools;

public sealed class SongImportTests : IDisposable
{
    private const int Rate = 8000;
    private readonly TempFolder root = new("keyfall-import-");
    private string Data => root["data"];

    public void Dispose() => root.Dispose();

    // Mono 8 kHz: a plucked tone on every beat at 120 bpm (or silence).
    private static byte[] Song(double seconds, bool silent = false)
    {
        // Each pluck lasts Rate / 5 = 1600 samples, or 0.2 s, well inside the 0.5 s between beats.
        // The last one starts more than 0.5 s before the end, so the index stays within the array.
        // When silent is true the outer loop does not run and the samples stay zero.
        var samples = new float[(int)(seconds * Rate)];
        for (var beat = 0.5; !silent && beat < seconds - 0.5; beat += 0.5)
            for (var i = 0; i < Rate / 5; i++)
                samples[(int)(beat * Rate) + i] = (float)(0.5 * Math.Exp(-i / (0.04 * Rate)) * Math.Sin(2 * Math.PI * 440 * i / Rate));
        return WavWriter.Pcm16(samples, 1, Rate);
    }

    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(root.Path, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Gives the header and the song rows, or an empty array while no catalogue exists, so it can
    /// be called before the first import.
    /// </summary>
    private string[] Rows() => File.Exists(Path.Combine(Data, SongImporter.CatalogueFileName))
        ? File.ReadAllLines(Path.Combine(Data, SongImporter.CatalogueFileName))
        : [];

    /// <summary>
    /// Lists files in subfolders too, as sorted relative paths, because the file system promises no
    /// order and the lists are compared element by element.
    /// </summary>
    private string[] FilesInData() => Directory.Exists(Data)
        ? Directory.GetFiles(Data, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(Data, p)).Order().ToArray()
        : [];

    [Fact]
    public void A_song_at_a_unicode_path_becomes_a_free_catalogue_row_with_a_playable_chart_and_its_audio()
    {
        var path = Write("Ünïcödé 歌 ♪.wav", Song(30));
        var stages = new List<string>();

        var song = new SongImporter(Data).Import(path, progress: (stage, _) => stages.Add(stage));

        Assert.Equal("Ünïcödé 歌 ♪", song.Title);
        Assert.Equal(120, song.Bpm);
        // The list must match exactly, so progress is reported once per stage, in the order of
        // Stages, and then once as done.
        Assert.Equal([.. SongImporter.Stages, "done"], stages);
        // A wav is kept byte for byte; only its name changes, to the song's id.
        Assert.Equal(File.ReadAllBytes(path), File.ReadAllBytes(Path.Combine(Data, "Audio", song.Id + ".wav")));
        var chart = GameSong.FromJson(File.ReadAllText(Path.Combine(Data, "temp_json", song.Id + ".json")));
        Assert.Empty(ChartCheck.Problems(chart));
        Assert.Equal(string.Join(',', SongDatabase.ColumnNames), Rows()[0]);
        Assert.Equal($"{song.Id},Ünïcödé 歌 ♪,,,,,1,0,100,120,1,0", Rows()[1]);
    }

    [Fact]
    public void Id3_tags_name_the_song_given_names_win_and_a_name_with_commas_stays_one_field()
    {
        var mp3 = File.ReadAllBytes(Path.Combine(RepositoryRoot.Find(), "Assets", "Resources", "Audio", "ode_to_joy.mp3"));
        // A comma and quotes in the title put the CSV writing to the test: the field is wrapped in
        // quotes and each inner quote is doubled.
        var path = Write("track01.mp3", [.. Id3("Joy, \"live\"", "Orchestra"), .. mp3]);
        var importer = new SongImporter(Data);

        var tagged = importer.Import(path);
        Assert.Equal(("Joy, \"live\"", "Orchestra", tagged.Id + ".mp3"), (tagged.Title, tagged.Author, tagged.AudioFile));
        Assert.Equal($"{tagged.Id},\"Joy, \"\"live\"\"\",,Orchestra,,,1,0,100,120,1,0", Rows()[1]);

        // The same file gets the same id again, so the second import replaces the row instead of
        // adding one: the catalogue still has two lines, the header and the song.
        var named = importer.Import(path, "My Joy", "Me");
        Assert.Equal((tagged.Id, "My Joy", "Me"), (named.Id, named.Title, named.Author));
        Assert.Equal(2, Rows().Length);
    }

    [Fact]
    public void An_ogg_is_named_by_its_vorbis_comments_and_kept_as_wav_the_game_player_opens()
    {
        // 20 s of plucks at 120 bpm, encoded by sox with TITLE and ARTIST comments.
        var ogg = Path.Combine(RepositoryRoot.Find(), "tests", "Keyfall.Tests", "Tools", "Fixtures", "pluck.ogg");

        var song = new SongImporter(Data).Import(ogg);

        Assert.Equal(("Plucked in Ogg", "Sox Band", 120, song.Id + ".wav"), (song.Title, song.Author, song.Bpm, song.AudioFile));
        var header = Keyfall.Platform.Audio.AudioHeader.ReadFile(Path.Combine(Data, "Audio", song.AudioFile));
        Assert.Equal(("wav", null), (header.Format, header.Damage));
        // Allows 100 ms either way around the 20 s of the source, since the length is read from
        // the converted file.
        Assert.InRange(header.DurationMs, 19_900, 20_100);
    }

    /// <summary>
    /// Builds an ID3v2.4 tag by hand. Sizes there carry seven bits per byte, so 200 is written as 1
    /// and 72. Only the two low bytes are filled, which limits a frame or the whole tag to 16383
    /// bytes.
    /// </summary>
    private static byte[] Id3(string title, string artist)
    {
        static byte[] Frame(string id, string text)
        {
            var body = Encoding.UTF8.GetBytes(text);
            // One more than the text, for the leading byte 3 that marks it as UTF-8. The title
            // used here has 11 bytes, so its size is 12 and the whole frame, with its ten-byte
            // header, takes 22.
            var size = body.Length + 1;
            return [.. Encoding.ASCII.GetBytes(id), 0, 0, (byte)(size >> 7), (byte)(size & 0x7F), 0, 0, 3, .. body];
        }
        byte[] frames = [.. Frame("TIT2", title), .. Frame("TPE1", artist)];
        return [.. "ID3"u8, 4, 0, 0, 0, 0, (byte)(frames.Length >> 7), (byte)(frames.Length & 0x7F), .. frames];
    }

    /// <summary>
    /// Null stands for a file that is not to be written at all. The truncated case keeps the first
    /// 4000 bytes, while the header still tells of 30 s of sound. The 30-minute case is silent too,
    /// yet its expected refusal speaks of the length and not of missing onsets.
    /// </summary>
    private static byte[]? BadFile(string what) => what switch
    {
        "0 bytes" => [],
        "not audio" => "not a song at all"u8.ToArray(),
        "truncated" => Song(30)[..4000],
        "silent" => Song(30, silent: true),
        "under 10 s" => Song(8),
        "30 minutes" => WavWriter.Pcm16(new float[30 * 60 * Rate], 1, Rate),
        _ => null,
    };

    // Every file of the data folder with a digest of its bytes.
    private List<string> Snapshot() =>
        FilesInData().Select(f => f + " " + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(Path.Combine(Data, f))))).ToList();

    [Theory]
    [InlineData("0 bytes", "empty.mp3", "empty (0 bytes)")]
    [InlineData("not audio", "notes.ogg", "not an audio file")]
    [InlineData("truncated", "cut.wav", "cut short")]
    [InlineData("silent", "quiet.wav", "no onsets")]
    [InlineData("under 10 s", "short.wav", "at least 10 s")]
    [InlineData("30 minutes", "long.wav", "30 minutes")]
    [InlineData("missing", "gone.mp3", "cannot be read")]
    public void Bad_files_are_refused_naming_the_file_and_leave_earlier_imports_as_they_were(string what, string name, string reason)
    {
        var bytes = BadFile(what);
        var importer = new SongImporter(Data);
        // A good import comes first, so the snapshot holds a catalogue, a chart and audio that a
        // refused import could harm.
        var earlier = importer.Import(Write("earlier.wav", Song(20)));
        var before = Snapshot();
        // The bad file goes into the root folder, outside the data folder, so writing it cannot
        // change the snapshot.
        var path = bytes == null ? Path.Combine(root.Path, name) : Write(name, bytes);

        var error = Assert.Throws<SongImportException>(() => importer.Import(path));

        // The message has to begin with the bare file name, not the full path, and then give the
        // reason.
        Assert.True(error.Message.StartsWith(name + ": ", StringComparison.Ordinal) && error.Message.Contains(reason, StringComparison.Ordinal), $"{what}: {error.Message}");
        Assert.Equal(before, Snapshot());
        Assert.Contains(earlier.Id, Rows()[1], StringComparison.Ordinal);
    }

    [Fact]
    public void The_tool_prints_the_song_or_the_refusal_and_removal_takes_every_file()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(0, ImportCommand.Run(Write("a.wav", Song(20)), Data, "A song", null, output, errors));
        Assert.Contains("\"title\": \"A song\"", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("100% done", errors.ToString(), StringComparison.Ordinal);

        // The writers are shared by both runs and keep the earlier text, so the checks look for a
        // part of it and not for the whole.
        Assert.Equal(1, ImportCommand.Run(Write("b.mp3", []), Data, null, null, output, errors));
        Assert.Contains("import: b.mp3: the file is empty", errors.ToString(), StringComparison.Ordinal);

        // The id is the first field and holds no comma, so a plain split is enough even though
        // titles may be quoted.
        var id = Rows()[1].Split(',')[0];
        Assert.True(new SongImporter(Data).Remove(id));
        // Removal deletes the audio and the chart but keeps the catalogue file, which is left with
        // its header line only.
        Assert.Equal([SongImporter.CatalogueFileName], FilesInData());
        Assert.Single(Rows());
    }
}
