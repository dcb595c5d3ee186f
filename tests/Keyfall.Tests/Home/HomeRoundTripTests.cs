/*
 * Takes one song through the built executable in a single run: agree to the prompt, buy, play, and
 * return home. A script file in a temporary folder gives the player's steps, and the process runs
 * headless with auto play so the song finishes unaided. The checks read the JSON it prints: a dump
 * of the home screen for the return, and a closing summary for the game's result.
 */
using System.Text.Json;
using Keyfall.TestSupport;

namespace Keyfall.Tests.Home;

/// <summary>The whole road of one song through the desktop executable, driven by a script as a player would go.</summary>
public sealed class HomeRoundTripTests : IDisposable
{
    private readonly TempFolder folder = new("keyfall-home-trip-");

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task A_bought_song_played_to_its_end_comes_back_to_the_same_tab_scrolled_to_it()
    {
        var script = folder["trip.txt"];
        File.WriteAllText(script, """
            waitfor HouseAdConsent/Agree 900
            click Agree
            waitfor tabVocal
            wait 10
            # Sakura sits low in the vocal list and costs 60 of the first 90 diamonds.
            wheel -10
            wait 5
            click row:sakura/btPurchase
            click row:sakura/btPlay
            waitfor btnStart 900
            click btnStart
            waitfor btnHome 20000
            click btnHome
            waitfor tabVocal
            wait 10
            dump
            """);

        // The data folder is a new one inside the temporary folder, so the run starts with no
        // stored consent, purchases or scores.
        var run = await DesktopProcess.RunAsync(["--headless", "--autoplay", "--data-dir", folder["data"], "--script", script]);

        Assert.True(run.exitCode == 0, $"exit {run.exitCode}: {run.stderr}{run.stdout}");
        var lines = run.stdout.TrimEnd().Split('\n');
        // The dump is the script's last command, so it is the line before the last; the last line
        // is the summary parsed further down.
        using var dump = JsonDocument.Parse(lines[^2]);
        Assert.Equal("Home", dump.RootElement.GetProperty("scene").GetString());
        var shown = dump.RootElement.GetProperty("elements").EnumerateArray().Select(e => e.GetProperty("path").GetString()!).ToList();
        Assert.Contains(shown, p => p.EndsWith("vocalLayout/songList/Content/row:sakura/btPlay", StringComparison.Ordinal));
        // The dump lists what is shown, so the absence of this song, higher in the list, proves
        // that the list came back scrolled and not at its top.
        Assert.DoesNotContain(shown, p => p.EndsWith("row:amazing_grace/btPlay", StringComparison.Ordinal));
        using var result = JsonDocument.Parse(run.LastLine);
        Assert.Equal("sakura", result.RootElement.GetProperty("result").GetProperty("id").GetString());
        Assert.Equal(3, result.RootElement.GetProperty("stars").GetInt32());
    }
}
