/*
 * Runs whole battles in a child process started with --battle and judges them from the last line
 * of standard output, the preference database and the analytics log. All three tests launch
 * through DesktopProcess and pass a data folder of their own, so a run starts from what the test
 * put there, or from nothing. The stored values are read after the process has ended. One test
 * covers a won and a lost battle, one a balance too small to enter, and one the repeatability of a
 * seed.
 */
using System.Text.Json;
using Keyfall.Platform.Storage;
using Keyfall.Services;
using Keyfall.TestSupport;
using PrefKey = Constant.PrefKey;

namespace Keyfall.Tests.Battle;

/// <summary>The desktop's scripted battle, as a person checking a build runs it: a real child process, headless, seeded.</summary>
public sealed class BattleScriptedRunTests : IDisposable
{
    private const int Seed = 5;

    private readonly TempFolder folder = new("keyfall-battle-run-");

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(true, 0, true, "Win_Battle")]
    [InlineData(false, 3, false, "Lose_Battle")]
    public async Task A_seeded_battle_runs_from_start_up_to_the_result_screen_and_pays_by_its_place(
        bool autoplay, int place, bool songEnded, string outcomeEvent)
    {
        // The invariant culture keeps the seed's digits the same whatever the machine's locale is.
        List<string> args = ["--headless", "--data-dir", folder.Path, "--battle", "--seed", Seed.ToString(System.Globalization.CultureInfo.InvariantCulture)];
        if (autoplay) args.Add("--autoplay");

        var run = await DesktopProcess.RunAsync(args);

        Assert.True(run.exitCode == 0, run.stderr);
        using var line = JsonDocument.Parse(run.LastLine);
        var root = line.RootElement;
        Assert.Equal("BattleFinishGame", root.GetProperty("scene").GetString());
        var result = root.GetProperty("result");
        // Places count from zero among four racers: 0 is ahead of all three bots, 3 is behind
        // them. The song ends in the won run but not in the lost one.
        Assert.Equal((2, place, songEnded), (result.GetProperty("gameMode").GetInt32(), result.GetProperty("rankIndex").GetInt32(), result.GetProperty("isSongEnded").GetBoolean()));
        var bots = root.GetProperty("bots").EnumerateArray().ToList();
        Assert.Equal(3, bots.Count);
        foreach (var bot in bots)
        {
            Assert.InRange(bot.GetProperty("rankIndex").GetInt32(), 0, 3);
            Assert.InRange(bot.GetProperty("perfect").GetInt32(), 0, bot.GetProperty("score").GetInt32());
            Assert.True(bot.TryGetProperty("name", out _));
            // Out after every bot, or out first with every bot still in.
            Assert.Equal(autoplay, bot.GetProperty("isDead").GetBoolean());
        }

        // A first start holds 90 diamonds; the fee went at matchmaking and the reward came on the result screen.
        var expectedCoins = 90 - FirebaseService.BATTLE_MATCH_FEE + (autoplay ? FirebaseService.BATTLE_MATCH_REWARD : 0);
        Assert.Equal(expectedCoins, root.GetProperty("coins").GetInt32());
        using (var prefs = new SqlitePreferenceStore(folder["preferences.db"]))
        {
            // The default of -1 turns a missing key into a failure. The win counter below defaults
            // to 0 instead, so a lost run passes whether the key was written or not.
            Assert.Equal(expectedCoins, prefs.GetInt(PrefKey.TOTAL_DIAMONDS, -1));
            Assert.Equal(1, prefs.GetInt(PrefKey.BATTLE_MATCH_COUNT, -1));
            Assert.Equal(autoplay ? 1 : 0, prefs.GetInt(PrefKey.BATTLE_MATCH_WIN, 0));
        }

        // Log records without an "event" property become null here and are dropped.
        var events = AnalyticsEventLog.ReadAll(folder["analytics/events.jsonl"])
            .Select(doc => doc.RootElement.TryGetProperty("event", out var e) ? e.GetString() : null)
            .Where(name => name != null).ToList();
        string[] expected = ["Play_Battle_Click", "Play_Battle_Success", "XYZ_SongStart", "XYZ_SongEnd", outcomeEvent];
        // Other events may come in between, but these five must appear once each and in this
        // order, since a repeat would lengthen the filtered list.
        Assert.Equal(expected, events.Where(e => expected.Contains(e)));
    }

    [Fact]
    public async Task With_too_few_diamonds_the_run_stays_home_once_the_whoops_notice_shows()
    {
        using (var prefs = new SqlitePreferenceStore(folder["preferences.db"]))
        {
            // Marking the first launch as done keeps start-up from granting 90 diamonds, which
            // would lift the balance above the fee.
            prefs.SetInt(PrefKey.FIRST_TIME_PLAY, 1);
            prefs.SetInt(PrefKey.TOTAL_DIAMONDS, FirebaseService.BATTLE_MATCH_FEE - 1);
        }

        var run = await DesktopProcess.RunAsync(["--headless", "--data-dir", folder.Path, "--battle", "--seed", "5"]);

        Assert.True(run.exitCode == 0, run.stderr);
        Assert.Contains("the whoops notice shows", run.stderr);
        using var line = JsonDocument.Parse(run.LastLine);
        var root = line.RootElement;
        Assert.Equal("Home", root.GetProperty("scene").GetString());
        // A run without a battle still writes "result", as null, but leaves "bots" out altogether.
        Assert.Equal(JsonValueKind.Null, root.GetProperty("result").ValueKind);
        Assert.Equal(FirebaseService.BATTLE_MATCH_FEE - 1, root.GetProperty("coins").GetInt32());
        Assert.False(root.TryGetProperty("bots", out _));
        using var stored = new SqlitePreferenceStore(folder["preferences.db"]);
        Assert.Equal(0, stored.GetInt(PrefKey.BATTLE_MATCH_COUNT, 0));
    }

    [Fact]
    public async Task The_same_seed_meets_the_same_bots_on_the_same_song()
    {
        // Returns the song id and the bots' raw JSON as one string, so the comparison covers all
        // bot fields, their order and their number formatting. The text is copied out before the
        // document is disposed.
        static async Task<string> Run(string folder)
        {
            var run = await DesktopProcess.RunAsync(["--headless", "--data-dir", folder, "--battle", "--seed", "11"]);
            Assert.True(run.exitCode == 0, run.stderr);
            using var line = JsonDocument.Parse(run.LastLine);
            var root = line.RootElement;
            return root.GetProperty("result").GetProperty("id").GetString() + " " + root.GetProperty("bots").GetRawText();
        }

        // The second run needs an untouched folder: the first has already changed the balance and
        // the match count in its own.
        using var second = new TempFolder("keyfall-battle-run-");
        Assert.Equal(await Run(folder.Path), await Run(second.Path));
    }
}
