/*
 * Starts the desktop executable with a script file and checks its exit code, its standard error
 * and the JSON lines at the end of its output. Script writes the commands into the test's
 * temporary folder, and DesktopProcess runs the program on them. The exit codes expected are 0 for
 * a script that ran to its end, 2 for one that cannot be read or understood, and 4 for a waitfor
 * that ran out of frames.
 */
using System.Text.Json;
using Keyfall.TestSupport;

namespace Keyfall.Tests.Desktop;

/// <summary>The desktop executable's <c>--script</c> run, as a child process, the way a person checking a build runs it.</summary>
public sealed class ScriptRunTests : IDisposable
{
    private readonly TempFolder folder = new("keyfall-script-");

    public void Dispose() => folder.Dispose();

    private string Script(string text)
    {
        var path = folder["run.txt"];
        File.WriteAllText(path, text);
        return path;
    }

    [Theory]
    [InlineData("wait 10\n# then\nclick", "run.txt:3: 'click' wants 1 argument")]
    [InlineData("wait 10\npres ENTER", "run.txt:2: unknown command 'pres'")]
    [InlineData(null, "Cannot read the script")]
    public async Task A_script_that_cannot_run_stops_before_the_first_frame_naming_the_line(string? text, string error)
    {
        var path = text == null ? folder["missing.txt"] : Script(text);
        var data = folder["data"];

        var run = await DesktopProcess.RunAsync(["--headless", "--data-dir", data, "--script", path]);

        Assert.Equal(2, run.exitCode);
        Assert.Contains(error, run.stderr);
        Assert.Equal("", run.stdout);
        // The data folder's absence shows that the script is checked before any saved state is
        // opened.
        Assert.False(Directory.Exists(data), "nothing ran, so nothing was written");
    }

    [Fact]
    public async Task A_script_plays_the_play_screen_dumps_it_and_ends_with_exit_4_on_an_element_that_never_comes()
    {
        var path = Script(
            """
            # The ad network asks for consent on the first start, over the song panel.
            waitfor HouseAdConsent/Agree 100000
            click Agree
            waitfor btnStart
            click btnStart
            wait 30
            dump
            waitfor btNothingHere 5
            wait 100000
            """);

        var run = await DesktopProcess.RunAsync(["--headless", "--data-dir", folder.Path, "--song", "william_tell", "--autoplay", "--script", path]);

        Assert.True(run.exitCode == 4, run.stderr);
        Assert.Contains("Script line 8: waited 5 frames for 'btNothingHere'", run.stderr);
        var lines = run.stdout.TrimEnd().Split('\n');
        // The result is always the last line, so the dump, printed by the last command with
        // output, is the one before it.
        using var dump = JsonDocument.Parse(lines[^2]);
        Assert.Equal("GamePlay", dump.RootElement.GetProperty("scene").GetString());
        var paths = dump.RootElement.GetProperty("elements").EnumerateArray().Select(e => e.GetProperty("path").GetString()).ToList();
        // The start button is gone from the dump, which shows that the click took effect.
        Assert.DoesNotContain(paths, p => p!.EndsWith("/btnStart", StringComparison.Ordinal));
        using var result = JsonDocument.Parse(run.LastLine);
        var root = result.RootElement;
        Assert.Equal("GamePlay", root.GetProperty("scene").GetString());
        foreach (var counter in new[] { "coins", "stars", "crowns" }) Assert.True(root.GetProperty(counter).GetInt32() >= 0, counter);
        // The run stopped at the failed wait, not after the last command's 100000 frames (start-up's own frames
        // depend on the machine's speed, so only the wait's length bounds them).
        Assert.InRange(root.GetProperty("frames").GetInt32(), 40, 100000);
    }

    [Fact]
    public async Task A_windowed_script_takes_a_screenshot_between_frames_and_ends_after_its_last_command()
    {
        // A windowed run needs a display, so the test is skipped with the reason where there is
        // none.
        if (DesktopProcess.DisplayProblem() is { } problem) Assert.Skip(problem);
        var shot = folder["mid.png"];
        var path = Script($"wait 20\nshot {shot}\nwait 5\n");

        var run = await DesktopProcess.RunAsync(["--diagnostics", "--data-dir", folder.Path, "--script", path]);

        Assert.True(run.exitCode == 0, run.stderr);
        using var result = JsonDocument.Parse(run.LastLine);
        // The two waits make 20 + 5 = 25 frames, so taking the screenshot must not add a frame of
        // its own.
        Assert.Equal(25, result.RootElement.GetProperty("frames").GetInt32());
        Assert.False(result.RootElement.GetProperty("headless").GetBoolean());
        var png = PngImage.Load(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
    }
}
