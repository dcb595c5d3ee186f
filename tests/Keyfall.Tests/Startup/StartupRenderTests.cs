/*
 * Runs the desktop program for 40 frames on a prepared data folder, has it save a screenshot, and
 * compares two pixels of the loading bar, one near each end. The temporary folder holds the
 * preferences and the picture, and is deleted after the test.
 */
using Keyfall.Home;
using Keyfall.Platform.Storage;
using Keyfall.Services;

namespace Keyfall.Tests.Startup;

/// <summary>The start-up screen drawn in a real window by the desktop executable.</summary>
public sealed class StartupRenderTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("keyfall-render-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task Part_way_through_start_up_the_bar_is_filled_from_the_left_and_the_rest_is_still_dark()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Skip("No DISPLAY: render tests need an X display (run under xvfb-run -a -s \"-screen 0 1920x1080x24\").");
        // The ad network's consent form covers the first start; answer it beforehand.
        using (var prefs = new SqlitePreferenceStore(Path.Combine(folder, "preferences.db")))
            prefs.SetInt(HouseAdNetwork.CONSENT_KEY, 1);
        var shot = Path.Combine(folder, "startup.png");

        // The preference store is disposed by now, so the child opens a database that nothing here
        // still holds.
        var run = await DesktopRun.RunAsync(["--frames", "40", "--screenshot", shot, "--data-dir", folder]);

        Assert.True(run.exitCode == 0, run.stderr);
        var png = PngImage.Load(shot);
        // The default 540 × 960 window shows the canvas at half scale.
        var bar = LoadingScreen.BarCanvasRect;
        // Canvas coordinates are halved to get window pixels; the samples lie on the bar's middle
        // line, 20 canvas units inside either end.
        var y = (int)((bar.y + (bar.height / 2)) / 2);
        var filled = png[(int)((bar.x + 20) / 2), y];
        var ahead = png[(int)((bar.xMax - 20) / 2), y];
        var fill = LoadingScreen.BarFill;
        Assert.InRange(filled.r, (fill.r * 255) - 12, (fill.r * 255) + 12);
        Assert.InRange(filled.g, (fill.g * 255) - 12, (fill.g * 255) + 12);
        Assert.InRange(filled.b, (fill.b * 255) - 12, (fill.b * 255) + 12);
        // Sums the three channels, whose maximum is 765, so only a dark pixel passes.
        Assert.True(ahead.r + ahead.g + ahead.b < 200, $"the bar's end is already lit: {ahead}");
    }
}
