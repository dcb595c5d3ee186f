using Keyfall.Home;
using Keyfall.Platform.Storage;
using Keyfall.Services;
using Keyfall.TestSupport;

namespace Keyfall.Tests.Home;

/// <summary>The start-up screen drawn in a real window by the desktop executable.</summary>
public sealed class StartupRenderTests : IDisposable
{
    private readonly TempFolder folder = new("keyfall-render-");

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task When_start_up_ends_the_full_bar_is_drawn_across_its_whole_width()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Skip("No DISPLAY: render tests need an X display (run under xvfb-run -a -s \"-screen 0 1920x1080x24\").");
        // The ad network's consent form covers the first start; answer it beforehand.
        using (var prefs = new SqlitePreferenceStore(folder["preferences.db"]))
            prefs.SetInt(HouseAdNetwork.CONSENT_KEY, 1);
        var shot = folder["startup.png"];

        // An unknown song stops the run in the frame start-up hands over, so the last frame is the full bar
        // however fast the machine ran the steps.
        var run = await DesktopProcess.RunAsync(["--song", "no_such_song", "--screenshot", shot, "--data-dir", folder.Path]);

        Assert.True(run.stderr.Contains("no_such_song", StringComparison.Ordinal), $"exit {run.exitCode}: {run.stderr}");
        var png = PngImage.Load(shot);
        // The default 540 × 960 window shows the canvas at half scale.
        var bar = LoadingScreen.BarCanvasRect;
        var y = (int)((bar.y + (bar.height / 2)) / 2);
        var fill = LoadingScreen.BarFill;
        foreach (var x in new[] { bar.x + 10, bar.x + (bar.width / 2), bar.xMax - 10 })
        {
            var pixel = png[(int)(x / 2), y];
            Assert.True(
                Math.Abs(pixel.r - (fill.r * 255)) < 12 && Math.Abs(pixel.g - (fill.g * 255)) < 12 && Math.Abs(pixel.b - (fill.b * 255)) < 12,
                $"the bar at x = {x} is {pixel}, not its fill colour");
        }
        var below = png[(int)((bar.x + 10) / 2), y + 20];
        Assert.True(below.r + below.g + below.b < 200, $"the fill runs outside the bar: {below}");
    }
}
