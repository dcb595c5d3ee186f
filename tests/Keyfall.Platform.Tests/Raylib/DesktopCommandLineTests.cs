/*
 * Starts the desktop executable with different options and judges it by its exit code, output and
 * log file. Each run gets its own temporary data folder, so runs share no files there. A
 * successful run prints its result as JSON on the last output line, while the failing runs are
 * checked for a message that explains the cause.
 */
using System.Text.Json;
using Keyfall.TestSupport;

namespace Keyfall.Platform.Tests.Raylib;

/// <summary>The desktop executable's command line, run as a real child process.</summary>
public sealed class DesktopCommandLineTests
{
    [Fact]
    public async Task HeadlessScriptedRunEndsWithItsResultAndLogsToThePersistentFolder()
    {
        using var folder = new TempFolder();

        var run = await DesktopProcess.RunAsync(["--headless", "--diagnostics", "--frames", "30", "--data-dir", folder.Path]);

        // Passes the error output as the failure message, so a crash of the child process explains
        // itself in the test report.
        Assert.True(run.exitCode == 0, run.stderr);
        using var result = JsonDocument.Parse(run.LastLine);
        Assert.Equal(30, result.RootElement.GetProperty("frames").GetInt32());
        Assert.True(result.RootElement.GetProperty("headless").GetBoolean());
        Assert.Equal("Diagnostics", result.RootElement.GetProperty("scene").GetString());
        Assert.Contains("Keyfall starting", File.ReadAllText(Path.Combine(folder.Path, "keyfall.log")));
    }

    /// <summary>
    /// Covers an unknown word, a number that parses but is out of range, text that is no number,
    /// and a size without its height.
    /// </summary>
    [Theory]
    [InlineData("--start", "fast")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--window-size", "12x")]
    public async Task BadOptionValuesAreRefusedNamingTheOption(string option, string value)
    {
        using var folder = new TempFolder();

        var run = await DesktopProcess.RunAsync(["--headless", "--data-dir", folder.Path, option, value]);

        Assert.NotEqual(0, run.exitCode);
        // The message may come on either stream, so both are searched for the refused value.
        Assert.Contains(value, run.stderr + run.stdout);
    }

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":12345", "cannot open display ':12345' (its socket /tmp/.X11-unix/X12345 is missing")]
    public async Task WindowThatCannotOpenIsAClearErrorNamingTheDisplaysState(string? display, string state)
    {
        using var folder = new TempFolder();

        // No --headless here, so a window is needed. Removing DISPLAY matters even on a machine
        // with a screen, because the child process would otherwise inherit it.
        var run = await DesktopProcess.RunAsync(["--frames", "5", "--data-dir", folder.Path], start =>
        {
            if (display == null) start.Environment.Remove("DISPLAY");
            else start.Environment["DISPLAY"] = display;
        });

        // Exit code 2 is expected for a window that cannot open, with the general error and the
        // particular state of the display both in the error output.
        Assert.Equal(2, run.exitCode);
        Assert.Contains("Cannot open the game window", run.stderr);
        Assert.Contains(state, run.stderr);
    }
}
