/*
 * Plays one battle through the real executable and checks what it prints. The test writes a
 * preference store and a script into a temporary folder, runs the child process against them, and
 * then reads two JSON lines from the end of standard output: the screen dump and the closing
 * result. The store is closed before the child starts, because both work on the same database
 * file.
 */
using System.Text.Json;
using Keyfall.Platform.Storage;
using Keyfall.Services;
using Keyfall.TestSupport;

namespace Keyfall.Tests.Battle;

/// <summary>A battle through the desktop executable, driven by a script as a player goes: tab, match, result, home.</summary>
public sealed class BattleRoundTripTests : IDisposable
{
    private readonly TempFolder folder = new("keyfall-battle-trip-");

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task A_battle_won_from_the_tab_comes_home_to_the_tab_with_one_match_and_one_win()
    {
        // The consent card is answered beforehand; start-up takes as many frames as the machine's load makes it.
        var data = Directory.CreateDirectory(folder["data"]).FullName;
        using (var prefs = new SqlitePreferenceStore(Path.Combine(data, "preferences.db")))
            prefs.SetInt(HouseAdNetwork.CONSENT_KEY, 1);
        var script = folder["trip.txt"];
        File.WriteAllText(script, """
            waitfor tabVocal 20000
            wait 10
            # The battle tab sits past the bar's right edge.
            drag 900 240 100 240 20
            wait 20
            click tabBattle
            click btStartBattle
            waitfor btnBattle 20000
            wait 90
            click btnHome
            waitfor btStartBattle 900
            wait 10
            dump
            """);

        var run = await DesktopProcess.RunAsync(["--headless", "--autoplay", "--seed", "5", "--data-dir", data, "--script", script]);

        Assert.True(run.exitCode == 0, run.stderr);
        var lines = run.stdout.TrimEnd().Split('\n');
        // The script ends with dump, so its JSON is the line just before the final result line.
        // TrimEnd matters here: a trailing newline would add an empty element and shift the index.
        using var dump = JsonDocument.Parse(lines[^2]);
        Assert.Equal("Home", dump.RootElement.GetProperty("scene").GetString());
        // A repeated path would throw here, and Single below fails unless exactly one element has
        // the given ending.
        var texts = dump.RootElement.GetProperty("elements").EnumerateArray()
            .ToDictionary(e => e.GetProperty("path").GetString()!, e => e.GetProperty("text").GetString(), StringComparer.Ordinal);
        Assert.Equal("1", texts.Single(t => t.Key.EndsWith("/tvMatches", StringComparison.Ordinal)).Value);
        Assert.Equal("1", texts.Single(t => t.Key.EndsWith("/tvWin", StringComparison.Ordinal)).Value);
        Assert.Equal("100%", texts.Single(t => t.Key.EndsWith("/tvWinPercent", StringComparison.Ordinal)).Value);
        using var result = JsonDocument.Parse(run.LastLine);
        // 90 starting diamonds, less the fee of 20, plus the reward of 60, make 130.
        Assert.Equal(90 - 20 + 60, result.RootElement.GetProperty("coins").GetInt32());
    }
}
