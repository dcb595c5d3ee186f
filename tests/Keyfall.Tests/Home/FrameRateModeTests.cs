/*
 * Runs the desktop executable once per stored frame-rate mode and checks the pacing line it logs.
 * The mode is written to a preference database in a temporary folder, the process is started on
 * that folder, and the answer is read from its error output. No headless flag is passed, so a
 * display is needed and the test is skipped without one.
 */
using Keyfall.Data;
using Keyfall.Platform.Storage;
using Keyfall.Services;
using Keyfall.TestSupport;
using PrefKey = Constant.PrefKey;

namespace Keyfall.Tests.Home;

/// <summary>The stored frame-rate mode paces the desktop window from start-up on.</summary>
public sealed class FrameRateModeTests : IDisposable
{
    private readonly TempFolder folder = new("keyfall-pacing-");

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(AppSettings.FRAME_RATE_DISPLAY, "Frame pacing: display, 60 fps cap, vsync on.")]
    [InlineData(AppSettings.FRAME_RATE_DOUBLE, "Frame pacing: double, 120 fps cap, vsync off.")]
    [InlineData(AppSettings.FRAME_RATE_UNLIMITED, "Frame pacing: unlimited, no frame cap, vsync off.")]
    [InlineData("turbo", "Frame pacing: display, 60 fps cap, vsync on.")]
    public async Task The_window_takes_the_stored_mode_and_an_unknown_one_falls_back_to_the_display(string stored, string logged)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Skip("No DISPLAY: render tests need an X display (run under xvfb-run -a -s \"-screen 0 1920x1080x24\").");
        // The store is closed before the process starts, so the values are written and the
        // database is free when the other process opens it.
        using (var prefs = new SqlitePreferenceStore(folder["preferences.db"]))
        {
            prefs.SetInt(HouseAdNetwork.CONSENT_KEY, 1);
            prefs.SetString(PrefKey.FRAME_RATE_MODE, stored);
        }

        var run = await DesktopProcess.RunAsync(["--frames", "240", "--data-dir", folder.Path]);

        Assert.True(run.exitCode == 0, run.stderr);
        // Xvfb reports no refresh rate, so the display counts as 60 Hz; the mode read at start-up is the last one set.
        var lines = run.stderr.Split('\n').Where(l => l.Contains("Frame pacing:", StringComparison.Ordinal)).ToList();
        // Earlier pacing lines may show a mode that was since replaced, so the last one counts.
        // TrimEnd removes a carriage return left by the split.
        Assert.EndsWith(logged, lines[^1].TrimEnd());
    }
}
