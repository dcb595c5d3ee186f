/*
 * Plays whole songs in a headless child process and checks the result line, the saved totals and
 * the analytics log it leaves. Every run gets its data folder under the test's temporary folder,
 * so runs that share a folder within one test build on each other's coins, best scores and ad
 * state, and must follow one another. Events reads the log back in file order, and AssertInOrder
 * checks a sequence in it while allowing other events in between. CopyOfTheGame makes a private
 * copy of the build for the test that damages its content.
 */
using System.Text.Json;
using Keyfall.Services;
using Keyfall.TestSupport;

namespace Keyfall.Tests.Desktop;

/// <summary>The desktop's scripted run, as a person checking a build runs it: a real child process, headless.</summary>
public sealed class ScriptedRunTests : IDisposable
{
    // The shortest shipped song keeps the run short; the catalogue's first song is played when none is named.
    private const string Song = "william_tell";
    /// <summary>
    /// Has to stay equal to the first song of the shipped catalogue, because the run without a
    /// --song argument is expected to play it.
    /// </summary>
    private const string FirstSong = "amazing_grace";

    private readonly TempFolder folder = new("keyfall-run-");

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(Song, "normal", 0, "Song_Start_Normal")]
    [InlineData(Song, "speedup", 1, "Song_Start_SpeedUp")]
    [InlineData(null, "normal", 0, "Song_Start_Normal")]
    public async Task An_auto_played_song_goes_through_start_up_and_ends_with_three_icons_and_its_events_in_order(
        string? song, string start, int gameMode, string startEvent)
    {
        List<string> args = ["--headless", "--data-dir", folder.Path, "--autoplay", "--start", start];
        // A null song leaves the argument out altogether, which tests the program's own choice of
        // song.
        if (song != null) args.AddRange(["--song", song]);
        var played = song ?? FirstSong;

        var run = await DesktopProcess.RunAsync(args);

        Assert.True(run.exitCode == 0, run.stderr);
        using var line = JsonDocument.Parse(run.LastLine);
        var root = line.RootElement;
        var result = root.GetProperty("result");
        Assert.Equal(played, result.GetProperty("id").GetString());
        Assert.Equal(1f, result.GetProperty("progress").GetSingle());
        Assert.Equal(3, result.GetProperty("stars").GetInt32());
        Assert.True(result.GetProperty("isSongEnded").GetBoolean());
        Assert.Equal(gameMode, result.GetProperty("gameMode").GetInt32());
        Assert.Equal(-1, result.GetProperty("rankIndex").GetInt32());
        Assert.True(result.GetProperty("score").GetInt32() > 0);
        foreach (var key in new[] { "name", "perfect", "type" }) Assert.True(result.TryGetProperty(key, out _), key);
        // The shorter chart's last tile comes at 62.4 s; even at the fastest speed level that is this many 1/60 s frames.
        Assert.True(root.GetProperty("frames").GetInt32() > 62.4 * 60 / 1.4, "the whole song was played");
        Assert.True(root.TryGetProperty("alloc_bytes_per_frame", out _));
        Assert.True(root.TryGetProperty("gen0", out _));
        Assert.DoesNotContain("[error]", run.stdout);
        // The run ends on the finish screen, paid and saved: 90 diamonds of a first start and 54 for the song.
        Assert.Equal("FinishGame", root.GetProperty("scene").GetString());
        Assert.Equal(144, root.GetProperty("coins").GetInt32());
        var best = root.GetProperty("best");
        // The data folder is new, so the first result must also be the saved best. Crowns are
        // earned only in the speed-up game: 3 there and 0 in the normal one.
        Assert.Equal((result.GetProperty("score").GetInt32(), 3, gameMode == 1 ? 3 : 0),
            (best.GetProperty("highScore").GetInt32(), best.GetProperty("stars").GetInt32(), best.GetProperty("crowns").GetInt32()));
        Assert.Equal((3, gameMode == 1 ? 3 : 0), (root.GetProperty("stars").GetInt32(), root.GetProperty("crowns").GetInt32()));

        var events = Events();
        string[] expected =
        [
            "StartedGame", "First_Open", "XYZ_Init_FirebaseService",
            "Song_Start_1", "XYZ_SongStart", startEvent,
            "Song_End_1_Star", "Song_End_2_Star", "Song_End_3_Star",
            "XYZ_SongEnd", "Song_End", "Finish_Open",
        ];
        AssertInOrder(expected, events.Select(e => e.name).ToList());
        // Single fails on a second match as well as on none, so this also proves that the start
        // event was sent exactly once.
        Assert.Equal(played, events.Single(e => e.name == startEvent).value);
        Assert.Equal(played, events.Single(e => e.name == "Song_End").value);
        Assert.Single(events, e => e.name == "XYZ_SongStart");
    }

    [Fact]
    public async Task Three_games_in_one_data_folder_keep_the_best_values_and_close_the_ad_shown_between_them()
    {
        List<string> Args(bool autoplay) => ["--headless", "--data-dir", folder.Path, "--song", Song, "--start", "normal", .. autoplay ? ["--autoplay"] : Array.Empty<string>()];

        // Each run is awaited before the next starts, because all three read and write the same
        // data folder. The middle one runs without autoplay, so no tile is hit.
        var best = await RunAsync(Args(autoplay: true));
        var poor = await RunAsync(Args(autoplay: false));
        var again = await RunAsync(Args(autoplay: true));

        // The untouched game scores nothing and pays nothing, and the best values stand.
        Assert.Equal(0, poor.line.RootElement.GetProperty("result").GetProperty("score").GetInt32());
        var bestScore = best.line.RootElement.GetProperty("result").GetProperty("score").GetInt32();
        foreach (var run in new[] { best, poor, again })
        {
            var saved = run.line.RootElement.GetProperty("best");
            // The third run is held to the first run's score too, so an auto-played game must not
            // score higher when it is repeated.
            Assert.Equal((bestScore, 3), (saved.GetProperty("highScore").GetInt32(), saved.GetProperty("stars").GetInt32()));
            Assert.Equal("FinishGame", run.line.RootElement.GetProperty("scene").GetString());
        }
        // The first game ends with 90 + 54 = 144, the untouched one adds nothing, and the third
        // adds 54 to make 198.
        Assert.Equal([144, 144, 198], new[] { best, poor, again }.Select(r => r.line.RootElement.GetProperty("coins").GetInt32()));
        // Only the very first game goes without an interstitial; the third one's was shown and closed.
        Assert.Contains("Closing the ad", again.stderr);
        // The log is shared by the three runs, so this looks for the event in any of them; the
        // line above ties the closing to the third.
        Assert.Contains("OnAdClosed", Events().Select(e => e.name));
    }

    [Fact]
    public async Task A_script_plays_a_song_from_home_comes_home_and_plays_it_again_with_balance_and_best_carried_across()
    {
        var script = folder["loop.txt"];
        // The number after a waitfor is its limit in frames, and an element that does not appear
        // in time ends the run with an error. The limits of 9000 have to cover a whole song, which
        // is 150 seconds at 60 frames a second.
        File.WriteAllText(script, $"""
            # The first start asks for consent over the home screen.
            waitfor Agree 6000
            click Agree
            waitfor row:{FirstSong}/btPlay 1200
            click row:{FirstSong}/btPlay
            waitfor btnStart 6000
            click btnStart
            waitfor btnHome 9000
            wait 120
            click btnHome
            waitfor row:{FirstSong}/btPlay 1200
            wait 60
            dump
            click row:{FirstSong}/btPlay
            waitfor btnStart 6000
            click btnStart
            # The second game of a data folder is followed by an interstitial.
            waitfor CloseButton 9000
            click CloseButton
            waitfor btnHome 600
            wait 120
            """);

        var run = await DesktopProcess.RunAsync(["--headless", "--data-dir", folder.Path, "--autoplay", "--script", script]);

        Assert.True(run.exitCode == 0, run.stderr);
        var lines = run.stdout.TrimEnd().Split('\n');
        // Home after the first game: the new balance, and the list opened at the song just played.
        using (var home = JsonDocument.Parse(lines[^2]))
        {
            Assert.Equal("Home", home.RootElement.GetProperty("scene").GetString());
            var elements = home.RootElement.GetProperty("elements").EnumerateArray().ToList();
            Assert.Equal("144", elements.First(e => e.GetProperty("path").GetString()!.EndsWith("/tvDiamonds", StringComparison.Ordinal)).GetProperty("text").GetString());
            // Elements are dumped in list order, so the first path with a row in it tells which
            // song the list was opened at.
            var firstRow = elements.Select(e => e.GetProperty("path").GetString()!).First(p => p.Contains("/row:", StringComparison.Ordinal));
            Assert.Contains($"/row:{FirstSong}/", firstRow);
        }
        using var line = JsonDocument.Parse(run.LastLine);
        var root = line.RootElement;
        Assert.Equal("FinishGame", root.GetProperty("scene").GetString());
        Assert.Equal(90 + 54 + 54, root.GetProperty("coins").GetInt32());
        // Both games earn three stars on the same song, and the total still is 3 and not 6,
        // because it counts the best of each song.
        Assert.Equal(3, root.GetProperty("stars").GetInt32());
        var best = root.GetProperty("best");
        Assert.Equal((root.GetProperty("result").GetProperty("score").GetInt32(), 3), (best.GetProperty("highScore").GetInt32(), best.GetProperty("stars").GetInt32()));
        // One opening for each game shows that both reached the finish screen, the second after
        // its ad was closed.
        Assert.Equal(2, Events().Count(e => e.name == "Finish_Open"));
    }

    /// <summary>
    /// The parsed document is returned without being disposed, because the callers still read
    /// elements from it.
    /// </summary>
    private static async Task<(JsonDocument line, string stderr)> RunAsync(List<string> args)
    {
        var run = await DesktopProcess.RunAsync(args);
        Assert.True(run.exitCode == 0, run.stderr);
        return (JsonDocument.Parse(run.LastLine), run.stderr);
    }

    [Fact]
    public async Task An_unknown_song_is_refused_with_an_error_and_no_result()
    {
        var run = await DesktopProcess.RunAsync(["--headless", "--data-dir", folder.Path, "--song", "no_such_song", "--start", "normal"]);

        Assert.NotEqual(0, run.exitCode);
        // The message must name the song that was asked for, so that a mistyped argument can be
        // recognised.
        Assert.Contains("no_such_song", run.stderr);
    }

    [Fact]
    public async Task A_start_up_that_fails_ends_a_scripted_run_with_exit_code_3_and_the_reason_on_standard_error()
    {
        // The table is damaged in a copy, since the build folder itself is what the other tests
        // run.
        var game = CopyOfTheGame(folder["game"]);
        var table = Path.Combine(game, "Assets", "Resources", "Data", "SongData.csv");
        // Only the price is wrong in this row: "zero" stands where a number is needed. One bad row
        // at the end of the table must stop the whole start-up.
        File.AppendAllText(table, "broken_row,Title,ai,an,in,u,1,zero,100,120,2,0\n");

        var run = await DesktopProcess.RunAsync(["--headless", "--data-dir", folder["data"], "--frames", "3000"], executable: Path.Combine(game, "Keyfall.Desktop.dll"));

        Assert.Equal(3, run.exitCode);
        Assert.Contains("Start-up failed: The game's song or theme list is damaged", run.stderr);
        Assert.Contains("SongData, line", run.stderr);
        // The final result line carries a "frames" member, so its absence shows that no result was
        // printed.
        Assert.DoesNotContain("\"frames\"", run.stdout);
    }

    // The desktop build without its songs' audio (25 MB it does not need to fail at start-up), so its content can be damaged.
    private static string CopyOfTheGame(string target)
    {
        var build = Path.GetDirectoryName(DesktopProcess.ExecutablePath())!;
        foreach (var file in Directory.EnumerateFiles(build, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(build, file);
            var parts = relative.Split(Path.DirectorySeparatorChar);
            // Native libraries lie under runtimes/<platform>/, and only those for linux-x64 are
            // copied. The length check protects the read of parts[1] for a file whose path has a
            // single part.
            if (parts[0] == "runtimes" && parts.Length > 1 && parts[1] != "linux-x64") continue;
            // Sound effects are kept: a path under Audio is left out only when "Sfx" does not
            // occur anywhere in it.
            if (relative.StartsWith(Path.Combine("Assets", "Resources", "Audio"), StringComparison.Ordinal) && !relative.Contains("Sfx", StringComparison.Ordinal)) continue;
            var copy = Path.Combine(target, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            // File.Copy without the overwrite argument throws if the file exists, so the target
            // must be a new folder.
            File.Copy(file, copy);
        }
        return target;
    }

    /// <summary>
    /// Reads the log in the order it was written. A record with an "event" member gives its name
    /// and value, one with "customEvent" gives the name and a null value, and a record with neither
    /// is passed over.
    /// </summary>
    private List<(string name, string? value)> Events()
    {
        var list = new List<(string, string?)>();
        foreach (var doc in AnalyticsEventLog.ReadAll(folder["analytics/events.jsonl"]))
        {
            // The strings are taken out before the document is disposed, so the list stays usable
            // afterwards.
            using (doc)
            {
                var r = doc.RootElement;
                // A value that is not a string is returned as null, but the "value" member itself
                // has to be present, or GetProperty throws.
                if (r.TryGetProperty("event", out var e))
                    list.Add((e.GetString()!, r.GetProperty("value").ValueKind == JsonValueKind.String ? r.GetProperty("value").GetString() : null));
                else if (r.TryGetProperty("customEvent", out var c))
                    list.Add((c.GetString()!, null));
            }
        }
        return list;
    }

    /// <summary>
    /// Each search begins just after the previous match. Expecting A, C in A, B, C finds A at 0,
    /// searches from 1 and finds C at 2; expecting C, A fails, because the search for A begins at
    /// 3. A name listed twice must therefore occur twice.
    /// </summary>
    private static void AssertInOrder(string[] expected, List<string> actual)
    {
        var at = 0;
        foreach (var name in expected)
        {
            // The start may equal the list's length after a match on the last item. IndexOf
            // accepts that and returns -1.
            var found = actual.IndexOf(name, at);
            Assert.True(found >= 0, $"'{name}' missing or out of order in: {string.Join(", ", actual)}");
            at = found + 1;
        }
    }
}
