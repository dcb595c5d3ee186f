/*
 * Tests the chart commands on small JSON files in a temporary work folder that mirrors the
 * repository's layout. Some tests call CreateNoteCore on plain strings, others run a tool object
 * on the folder and read back what it wrote, and the last starts the command line as a child
 * process to see its exit code and error text. Expected files are compared as exact text, so
 * property order and spacing matter.
 */
using System.Text.Json;
using Keyfall.Tools;

namespace Keyfall.Tests.Tools;

public sealed class ChartToolTests : IDisposable
{
    private readonly TempFolder work = new("keyfall-charts-");

    public void Dispose() => work.Dispose();

    private void Write(string relative, string text)
    {
        // Creates the missing folders on the way, so a test can name any input path directly.
        var path = Path.Combine(work.Path, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private string Read(string relative) => File.ReadAllText(Path.Combine(work.Path, relative));

    /// <summary>
    /// Halves go to the even neighbour: 0.0025 s is 2.5 ms and becomes 2, while 0.0035 s is 3.5 ms
    /// and becomes 4.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 0.25f, 1200, 250)]
    [InlineData(0.0025f, 0.0035f, 2, 4)]
    [InlineData(0.0125f, 2.0025f, 12, 2002)] // halves to even on the float product, not on the widened double
    [InlineData(0f, 0f, 0, 0)]
    public void Raw_notes_in_seconds_become_whole_milliseconds(float time, float duration, int t, int d)
    {
        // The invariant culture keeps the decimal point; a machine that writes a comma would
        // produce broken JSON.
        var chart = CreateNote.CreateNoteCore($"{{\"notes\":[{{\"time\":{time.ToString(System.Globalization.CultureInfo.InvariantCulture)},\"duration\":{duration.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}]}}", 120);
        Assert.Equal($"{{\"bpm\":120,\"notes\":[{{\"t\":{t},\"d\":{d}}}]}}", chart);
    }

    /// <summary>
    /// Only -1 is replaced; zero is written as given.
    /// </summary>
    [Theory]
    [InlineData(-1f, "140")]
    [InlineData(0f, "0")]
    [InlineData(96.5f, "96.5")]
    public void The_tempo_is_140_for_minus_one_and_as_given_otherwise(float bpm, string written)
        => Assert.StartsWith($"{{\"bpm\":{written},", CreateNote.CreateNoteCore("{\"notes\":[]}", bpm));

    /// <summary>
    /// ThrowsAny accepts any exception type, so these cases fix only that no chart is returned.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("  \n ")]
    [InlineData("{\"notes\": [")]
    public void An_empty_or_unreadable_raw_list_is_an_error(string raw)
        => Assert.ThrowsAny<Exception>(() => CreateNote.CreateNoteCore(raw, 0));

    [Fact]
    public void Old_charts_convert_with_halves_to_even_and_the_summary_truncates_the_tempo()
    {
        const string old = "  {\"bpm\":127.6,\"notes\":[{\"timeMs\":12.5,\"durationMs\":13.5},{\"timeMs\":1000.49,\"durationMs\":0}]}\n";
        Write("Mp3JsonOld/a.json", old);
        // The two calls below do not share an input folder, so the same chart is placed in both.
        Write("Assets/Resources/Mp3_Json/a.json", old);
        var tool = new AddTimeToJson { names = "a", workFolder = work.Path };

        tool.DoEverything();
        tool.ShortenFloatToSaveFileSize();

        // The same tempo of 127.6 is cut to 127 in the summary but rounded to 128 in the shortened
        // chart.
        Assert.Equal("a_Vocal\t127\n", Read("Mp3JsonNew/Total.txt"));
        Assert.Equal(old.Trim(), Read("Mp3JsonNew/a_Vocal.json"));
        // 12.5 becomes 12 and 13.5 becomes 14, both even; 1000.49 simply rounds down.
        Assert.Equal("{\"b\":128,\"notes\":[{\"t\":12,\"d\":14},{\"t\":1000,\"d\":0}]}", Read("Mp3_JsonNew2/a.json"));
    }

    [Fact]
    public void Adding_the_lead_in_always_reads_the_shipped_chart_and_detection_splits_the_ids()
    {
        Write("Assets/Resources/Mp3_Json/early.json", "{\"b\":100,\"notes\":[{\"t\":500,\"d\":0},{\"t\":900,\"d\":700}]}");
        Write("Assets/Resources/Mp3_Json/late.json", "{\"b\":100,\"notes\":[{\"t\":2000,\"d\":0}]}");
        var tool = new AddTimeToJson { names = "early,late", workFolder = work.Path };

        tool.AddTimeToJsonFiles();
        var first = Read("Mp3JsonNewNew/early.json");
        // The second run must give the same result. Had it read its own output, the first entry
        // would stand at 4500 instead of 2500.
        tool.AddTimeToJsonFiles();
        tool.DetectOldSongsType();

        Assert.Equal("{\"b\":100,\"notes\":[{\"t\":2500,\"d\":0},{\"t\":2900,\"d\":700}]}", first);
        Assert.Equal(first, Read("Mp3JsonNewNew/early.json"));
        // Detection goes by the shipped charts, where "early" starts at 500 ms and "late" at 2000
        // ms. Both lists keep a comma after the last id.
        Assert.Equal("early,", Read("OutPut/ChangeList.txt"));
        Assert.Equal("late,", Read("OutPut/NoChangeList.txt"));
    }

    [Fact]
    public void A_failure_names_its_song_and_keeps_what_was_written_before_it()
    {
        Write("Mp3JsonRaw/one.json", "{\"notes\":[{\"time\":1,\"duration\":0}]}");
        // Splitting "one," gives "one" and an empty id, so the first song succeeds before the
        // second fails.
        var tool = new CreateNote { names = "one,", workFolder = work.Path };

        var error = Assert.Throws<ChartToolException>(tool.CreateFiles);

        Assert.Equal("", error.SongId); // the trailing comma's empty id has no input file
        Assert.True(File.Exists(work["Assets/Resources/Mp3_Json/one.json"]));
        // The tempo is 0 because the tool's own was left unset.
        Assert.Equal("{\"bpm\":0,\"notes\":[{\"t\":1000,\"d\":0}]}", Read("Assets/Resources/Mp3_Json/one.json"));
    }

    [Fact]
    public void A_chart_with_no_entries_stops_detection()
    {
        Write("Assets/Resources/Mp3_Json/empty.json", "{\"b\":100,\"notes\":[]}");
        var error = Assert.Throws<ChartToolException>(new AddTimeToJson { names = "empty", workFolder = work.Path }.DetectOldSongsType);
        Assert.Contains("empty", error.Message);
    }

    [Fact]
    public void Created_charts_read_back_as_game_charts()
    {
        // Reads the generated text with the game's parser, which shows that the property names
        // agree as well as the numbers.
        var chart = Keyfall.Gameplay.GameSong.FromJson(CreateNote.CreateNoteCore("{\"notes\":[{\"time\":0.5,\"duration\":1.25}]}", 90));
        Assert.Equal(500f, chart.notes[0].t);
        Assert.Equal(1250f, chart.notes[0].d);
        Assert.Equal(JsonValueKind.Object, JsonDocument.Parse(CreateNote.CreateNoteCore("{\"notes\":[]}", 1)).RootElement.ValueKind);
    }

    /// <summary>
    /// A row holds the command, its input folder, the malformed JSON and a part of the expected
    /// message. Messages count entries from 1 but give the index from 0, so the second is "entry 2
    /// (notes[1])". The add-time row starts from a value that fits an int, but 2147483000 + 2000
    /// exceeds the limit of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("create", "Mp3JsonRaw", "{\"notes\":null}", "raw note list: \"notes\" is missing or null")]
    [InlineData("create", "Mp3JsonRaw", "{\"notes\":[{\"time\":1,\"duration\":0},null]}", "entry 2 (notes[1]) is null")]
    [InlineData("create", "Mp3JsonRaw", "{\"notes\":[{\"time\":1e10,\"duration\":0}]}", "entry 1 (notes[0]) time: 1E+10 s is out of range")]
    [InlineData("create", "Mp3JsonRaw", "{\"notes\":[{\"time\":1,\"duration\":0},{\"time\":2,\"duration\":-1e12}]}", "entry 2 (notes[1]) duration")]
    [InlineData("create", "Mp3JsonRaw", "{\"notes\":[{\"time\":\"soon\",\"duration\":0}]}", "$.notes[0].time")]
    [InlineData("convert-old", "Mp3JsonOld", "{\"bpm\":1e10,\"notes\":[]}", "bpm: 10000000000 is out of range")]
    [InlineData("convert-old", "Mp3JsonOld", "{\"bpm\":120,\"notes\":null}", "\"notes\" is missing or null")]
    [InlineData("shrink", "Assets/Resources/Mp3_Json", "{\"bpm\":120,\"notes\":[{\"timeMs\":3e9,\"durationMs\":0}]}", "entry 1 (notes[0]) timeMs: 3000000000 is out of range")]
    [InlineData("shrink", "Assets/Resources/Mp3_Json", "{\"bpm\":120,\"notes\":[null]}", "entry 1 (notes[0]) is null")]
    [InlineData("add-time", "Assets/Resources/Mp3_Json", "{\"b\":1,\"notes\":[{\"t\":0,\"d\":0},{\"t\":2147483000,\"d\":0}]}", "entry 2 (notes[1]) t plus the 2000 ms lead-in")]
    [InlineData("detect-old", "Assets/Resources/Mp3_Json", "{\"b\":1,\"notes\":[null]}", "entry 1 (notes[0]) is null")]
    [InlineData("detect-old", "Assets/Resources/Mp3_Json", "{\"b\":1,\"notes\":null}", "\"notes\" is missing or null")]
    public void Every_chart_command_names_the_song_and_entry_of_malformed_input_and_exits_1_without_a_stack_trace(string command, string input, string json, string problem)
    {
        Write($"{input}/bad.json", json);

        // Runs in a process of its own, because the exit code and the error stream exist only
        // there.
        var run = ToolProcess.Run("chart", command, "--names", "bad", "--work", work.Path);

        Assert.Equal(1, run.Code);
        // Exactly one line of error text is allowed, which is how a stack trace would be caught.
        var line = Assert.Single(run.Errors.Trim().Split('\n'));
        Assert.StartsWith($"chart {command}: song 'bad': ", line);
        Assert.Contains(problem, line);
    }
}
