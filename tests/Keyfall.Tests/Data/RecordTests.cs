/*
 * Checks the plain data records and the rules set on them: how chart JSON becomes a GameSong,
 * which broken charts ChartCheck reports, when a Song can be played or must be bought, and how a
 * Song turns into the play screen's descriptor. Each test builds its own objects in memory and
 * compares whole tuples, so a failure shows all the fields at once. The chart check is driven by
 * Charts(), which pairs start times with a piece of the expected report, or with null for a chart
 * that must pass.
 */
using System.Text.Json;
using Constant;
using Keyfall.Data;
using Keyfall.Gameplay;

namespace Keyfall.Tests.Data;

public sealed class RecordTests
{
    [Fact]
    public void A_chart_reads_by_exact_field_names_without_rounding()
    {
        // The unknown key "extra" and the capital "T" have to be passed over: if names matched
        // without regard to case, "T": 9 would replace 1500.75. The exponent forms 2e3 and 1E1
        // must read as 2000 and 10. The fractions used are exact in binary, so comparing floats
        // for equality is sound here.
        var chart = GameSong.FromJson("""{"b": 96.5, "extra": [1, 2], "notes": [{"t": 12.25, "d": 0}, {"t": 1500.75, "d": 625.5, "T": 9}, {"t": 2e3, "d": 1E1}]}""");

        Assert.Equal(96.5f, chart.bpm);
        Assert.Equal([(12.25f, 0f), (1500.75f, 625.5f), (2000f, 10f)], chart.notes.Select(n => (n.timeMs, n.durationMs)));
    }

    [Theory]
    [InlineData("""{"notes": [{"t": 10, "d": 5}]}""", 0f, 1)] // no tempo: it comes from the descriptor
    [InlineData("""{"b": 120}""", 120f, 0)]
    [InlineData("""{"b": 120, "notes": null}""", 120f, 0)]
    [InlineData("""{"B": 120, "Notes": [{"t": 1}]}""", 0f, 0)] // keys are case-sensitive
    public void Missing_keys_leave_their_defaults(string json, float tempo, int entries)
    {
        var chart = GameSong.FromJson(json);

        // Reading Length also proves that notes is an array and not null, even in the row where
        // the JSON says null.
        Assert.Equal((tempo, entries), (chart.b, chart.notes.Length));
    }

    /// <summary>
    /// ThrowsAny accepts subclasses, which matters because System.Text.Json throws a derived type
    /// for malformed text. The literal null is valid JSON, so FromJson has to refuse it as well and
    /// not hand back a null chart.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("""{"b": "fast"}""")]
    [InlineData("null")]
    public void Text_that_is_no_chart_document_is_an_error(string json) =>
        Assert.ThrowsAny<JsonException>(() => GameSong.FromJson(json));

    /// <summary>
    /// Entry numbers in the expected texts count from 0. The first two rows fix the edges: equal
    /// neighbours (500, 500) are in order, and a first entry at 4000 passes while 4000.5 does not.
    /// For 100, 300, 200 the report names entry 2, the one that falls back.
    /// </summary>
    public static TheoryData<string, float[], float, string?> Charts() => new()
    {
        { "playable", [0, 500, 500, 900], 0, null },
        { "first entry at the limit", [4000, 4100], 0, null },
        { "no entries", [], 0, "no entries" },
        { "first entry too late", [4000.5f, 4100], 0, "first entry" },
        { "out of order", [100, 300, 200, 400], 0, "entry 2" },
        { "not a number", [100, float.NaN], 0, "entry 1" },
        { "a negative time", [-5, 100], 0, "entry 0 starts at -5 ms" },
        { "a negative duration", [0, 100], -20, "entry 1 lasts -20 ms" },
        { "a duration that is not a number", [0, 100], float.NaN, "entry 1 lasts NaN ms" },
    };

    [Theory]
    [MemberData(nameof(Charts))]
    public void The_chart_check_names_each_broken_invariant(string name, float[] times, float lastDuration, string? problem)
    {
        // Only the last entry gets lastDuration and the others get 0, so -20 with times [0, 100]
        // must be reported for entry 1.
        var chart = new GameSong { notes = times.Select((t, i) => new GameSong.GameNote { t = t, d = i == times.Length - 1 ? lastDuration : 0 }).ToArray() };

        var problems = ChartCheck.Problems(chart);

        if (problem is null)
        {
            Assert.True(problems.Count == 0, name);
            Assert.True(ChartCheck.IsPlayable(chart));
        }
        else
        {
            // One matching report is enough, so a chart may break other rules at the same time.
            Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
            Assert.False(ChartCheck.IsPlayable(chart));
        }
    }

    /// <summary>
    /// The two answers are not opposites: at a price of -5 the song is neither playable nor in need
    /// of a purchase.
    /// </summary>
    [Theory]
    [InlineData(0, false, true, false)]
    [InlineData(0, true, true, false)]
    [InlineData(30, false, false, true)]
    [InlineData(30, true, true, false)]
    [InlineData(-5, false, false, false)]
    public void A_song_is_playable_when_free_or_bought(int price, bool purchased, bool playable, bool needsPurchase)
    {
        var song = new Song { price = price, isPurchased = purchased };

        Assert.Equal((playable, needsPurchase), (song.AbleToPlay(), song.PurchaseRequire()));
    }

    [Fact]
    public void A_song_becomes_the_play_screen_descriptor()
    {
        var song = new Song
        {
            id = "s9",
            name = "Canon",
            songUrl = "http://127.0.0.1/s9.mp3",
            author = new Author("a1", "Pachelbel"),
            instrumentId = "inst_piano",
            type = 2,
            gameSpeed = 1.25f,
            bpm = 88,
            stars = 2,
            highScore = 4321,
            crowns = 1,
        };

        var info = song.ToGameSongInfo();

        Assert.Equal(
            ("s9", "Canon", "http://127.0.0.1/s9.mp3", "Pachelbel", "inst_piano", 1.25f, 88, 2, 4321, 1, 2, ""),
            (info.id, info.name, info.url, info.author, info.instrumentId, info.speed, info.bpm, info.stars, info.score, info.crowns, info.type, info.mp3RawUrl));
    }

    [Fact]
    public void New_records_start_empty_unplaced_and_alive()
    {
        var bot = new BattleBotInfo("Player123", 7, 12, 55);
        var song = new Song();
        var result = new GameSongResult("s1", "Canon", 900, 3, 0.5f, GameMode.SPEED_UP, 4, true, -1, 1);

        // The rank index starts at -1, because 0 would already be a place in a zero-based ranking.
        Assert.Equal(("Player123", 7, 12, 55, 0, 0, false, -1), (bot.name, bot.avatar, bot.win, bot.winRate, bot.perfect, bot.score, bot.isDead, bot.rankIndex));
        Assert.Equal(("", "", "", 0, false), (song.id, song.author.name, song.gameVersion, song.price, song.isPurchased));
        Assert.Equal((3, GameMode.SPEED_UP, -1, 0.5f), (result.stars, result.gameMode, result.rankIndex, result.progress));
    }
}
