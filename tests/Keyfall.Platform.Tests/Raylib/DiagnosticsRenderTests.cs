/*
 * Runs the desktop executable in a real window and examines the pixels of the screenshot it
 * leaves. Each case gives a window size with the scale and offsets that should centre the 1080 by
 * 1920 canvas in it. CanvasView uses them to turn canvas points into image pixels, so the same
 * layout constants are checked at every window size. Shapes are probed at single points with a
 * colour tolerance, and text is detected by the share of bright pixels in a rectangle.
 */
using System.Text.Json;
using Keyfall.Platform.Raylib.Diagnostics;
using Keyfall.Platform.Rendering;
using Keyfall.TestSupport;

namespace Keyfall.Platform.Tests.Raylib;

/// <summary>The desktop executable draws the diagnostics screen in a real window and leaves a screenshot.</summary>
public sealed class DiagnosticsRenderTests
{
    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920, and the spare space is split
    /// evenly. For 720 by 960 the canvas takes 540 by 960, leaving (720 − 540) / 2 = 90 on the
    /// left. For 540 by 1200 it leaves (1200 − 960) / 2 = 120 at the top.
    /// </summary>
    public static TheoryData<string?, int, int, float, float, float> Windows => new()
    {
        // window size option, expected window width and height, canvas scale, offset x, offset y
        { null, 540, 960, 0.5f, 0, 0 },
        { "720x960", 720, 960, 0.5f, 90, 0 },
        { "540x1200", 540, 1200, 0.5f, 0, 120 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public async Task ScreenshotShowsShapesAndTextWhereTheLetterboxedCanvasPutsThem(string? windowSize, int width, int height, float scale, float offsetX, float offsetY)
    {
        // Without a usable display the case is skipped with the reason, not failed.
        if (DesktopProcess.DisplayProblem() is { } problem) Assert.Skip(problem);
        using var folder = new TempFolder();
        // The shots folder is not created here, so the executable has to make it before saving.
        var shot = Path.Combine(folder.Path, "shots", "diagnostics.png");
        var args = new List<string> { "--diagnostics", "--frames", "120", "--screenshot", shot, "--data-dir", folder.Path };
        if (windowSize != null) args.AddRange(["--window-size", windowSize]);

        var run = await DesktopProcess.RunAsync(args);

        Assert.True(run.exitCode == 0, run.stderr);
        using (var result = JsonDocument.Parse(run.LastLine))
        {
            Assert.Equal(120, result.RootElement.GetProperty("frames").GetInt32());
            Assert.Equal(shot, result.RootElement.GetProperty("screenshot").GetString());
        }
        var png = PngImage.Load(shot);
        // Checked before any pixel, since the scale and offsets hold only for this image size.
        Assert.Equal((width, height), (png.Width, png.Height));
        var view = new CanvasView(png, scale, offsetX, offsetY);

        view.AssertFilled(DiagnosticsLayout.Marker, DiagnosticsLayout.MarkerColor);
        view.AssertFilled(DiagnosticsLayout.CornerMarker, DiagnosticsLayout.CornerMarkerColor);
        // Clipping: the red fill reaches 200 points past the clip on every side, yet shows only inside it.
        var clip = DiagnosticsLayout.Clip;
        // Canvas y grows downwards, so yMax is the bottom edge and this point lies just inside the
        // bottom-left corner.
        view.AssertColor(new(clip.x + 8, clip.yMax - 8), DiagnosticsLayout.ClipFillColor);
        view.AssertColor(new(clip.x - 10, clip.y + 90), DiagnosticsLayout.Background);
        view.AssertColor(new(clip.x + 100, clip.y - 10), DiagnosticsLayout.Background);
        view.AssertColor(new(clip.x + 100, clip.yMax + 10), DiagnosticsLayout.Background);
        // Ring: its band is drawn, its hole shows the quarter disc only in the top-right quadrant.
        var ring = DiagnosticsLayout.RingCenter;
        // Halfway between the inner and outer radius, straight above the centre, so the probe lies
        // in the middle of the band.
        view.AssertColor(ring + new System.Numerics.Vector2(0, -(DiagnosticsLayout.RingInner + DiagnosticsLayout.RingOuter) / 2), DiagnosticsLayout.RingColor);
        view.AssertColor(ring + new System.Numerics.Vector2(20, -20), DiagnosticsLayout.OutlineColor);
        view.AssertColor(ring + new System.Numerics.Vector2(-20, 20), DiagnosticsLayout.Background);

        // Each script sample line carries text; the gaps between lines do not.
        for (var i = 0; i < DiagnosticsScreen.Samples.Length; i++)
        {
            // Starts 250 points in from the left of the samples area. At scale 0.5 the strip is
            // about 350 by 20 pixels, so the 0.04 limit asks for more than roughly 280 bright
            // ones.
            var line = new RectF(DiagnosticsLayout.Samples.x + 250, DiagnosticsLayout.Samples.y + (i * DiagnosticsLayout.LineHeight), 700, 40);
            Assert.True(view.BrightShare(line) > 0.04, $"sample line {i} ({DiagnosticsScreen.Samples[i].label}) has almost no text");
        }
        Assert.True(view.BrightShare(DiagnosticsLayout.SizeRamp) > 0.05, "the size ramp drew no text");
        Assert.True(view.BrightShare(new RectF(60, 50, 600, 80)) > 0.08, "the title drew no text");
        // A strip that must stay empty: a single bright pixel in it fails the test.
        Assert.Equal(0, view.BrightShare(new RectF(60, 585, 960, 40)));
        // The frame-time graph: steady 60 fps bars reach just past its 16.7 ms line, not the top.
        var graph = DiagnosticsLayout.FrameGraph;
        // Three quarters of the way across the graph, a point near the bottom must lie in a bar
        // and one 40 points below the top must still show the bare panel.
        view.AssertColor(new(graph.x + (graph.width * 0.75f), graph.yMax - 20), DiagnosticsLayout.GraphBarColor);
        view.AssertColor(new(graph.x + (graph.width * 0.75f), graph.y + 40), DiagnosticsLayout.GraphPanelColor);

        // Bars outside the canvas stay black.
        if (offsetX > 0) Assert.Equal((0, 0, 0), Rgb(png[(int)(offsetX / 2), height / 2]));
        if (offsetY > 0) Assert.Equal((0, 0, 0), Rgb(png[width / 2, height - (int)(offsetY / 2)]));
    }

    private static (int, int, int) Rgb((byte r, byte g, byte b) p) => (p.r, p.g, p.b);

    /// <summary>
    /// Reads the screenshot in canvas coordinates. With scale 0.5 and offset x 90, canvas point
    /// (100, 200) becomes pixel (140, 100), and fractions are cut off.
    /// </summary>
    private sealed class CanvasView(PngImage png, float scale, float offsetX, float offsetY)
    {
        public (byte r, byte g, byte b) At(System.Numerics.Vector2 canvas)
            => png[(int)(offsetX + (canvas.X * scale)), (int)(offsetY + (canvas.Y * scale))];

        public void AssertColor(System.Numerics.Vector2 canvas, Color expected)
        {
            var (r, g, b) = At(canvas);
            var want = (r: (int)MathF.Round(expected.r * 255), g: (int)MathF.Round(expected.g * 255), b: (int)MathF.Round(expected.b * 255));
            // Colour parts run from 0 to 1 and pixels from 0 to 255. A part of 0.5 becomes 128,
            // and readings from 116 to 140 pass, which allows for small rendering differences.
            var close = Math.Abs(r - want.r) <= 12 && Math.Abs(g - want.g) <= 12 && Math.Abs(b - want.b) <= 12;
            Assert.True(close, $"canvas {canvas}: expected {want}, found ({r}, {g}, {b})");
        }

        /// <summary>The rectangle's inside has the colour and the band just outside it does not.</summary>
        public void AssertFilled(RectF rect, Color color)
        {
            // Eight points are four pixels at scale 0.5, which keeps the probes clear of blended
            // pixels on the edge itself.
            const float inset = 8, outset = 8;
            AssertColor(new(rect.x + inset, rect.y + inset), color);
            AssertColor(new(rect.xMax - inset, rect.yMax - inset), color);
            AssertColor(new(rect.x + (rect.width / 2), rect.y + (rect.height / 2)), color);
            // A side is probed only if the point outside it is still on the canvas. A rectangle
            // against the canvas edge has no neighbour there, only a black bar or the end of the
            // image.
            if (rect.x - outset > 0) AssertNot(new(rect.x - outset, rect.y + (rect.height / 2)), color);
            if (rect.y - outset > 0) AssertNot(new(rect.x + (rect.width / 2), rect.y - outset), color);
            if (rect.xMax + outset < 1080) AssertNot(new(rect.xMax + outset, rect.y + (rect.height / 2)), color);
            if (rect.yMax + outset < 1920) AssertNot(new(rect.x + (rect.width / 2), rect.yMax + outset), color);
        }

        private void AssertNot(System.Numerics.Vector2 canvas, Color color)
        {
            var (r, g, b) = At(canvas);
            // All three channels must be close to count as the same colour, so a clear difference
            // in one is enough to pass.
            var same = Math.Abs(r - (color.r * 255)) <= 12 && Math.Abs(g - (color.g * 255)) <= 12 && Math.Abs(b - (color.b * 255)) <= 12;
            Assert.False(same, $"canvas {canvas} has the colour just outside its rectangle");
        }

        /// <summary>Share of pixels in a canvas rectangle much brighter than the background (text pixels).</summary>
        public double BrightShare(RectF rect)
        {
            int bright = 0, total = 0;
            // The right and bottom limits are exclusive. The title rectangle (60, 50, 600, 80) at
            // scale 0.5 without offset covers x 30 to 329 and y 25 to 64, which is 12,000 pixels.
            for (var y = (int)(offsetY + (rect.y * scale)); y < (int)(offsetY + (rect.yMax * scale)); y++)
                for (var x = (int)(offsetX + (rect.x * scale)); x < (int)(offsetX + (rect.xMax * scale)); x++)
                {
                    var (r, g, b) = png[x, y];
                    total++;
                    // The sum runs up to 765, so 330 means an average of 110 per channel.
                    if (r + g + b > 330) bright++;
                }
            // A rectangle too small to cover a pixel gives 0 instead of the NaN that 0 / 0 would
            // produce.
            return total == 0 ? 0 : (double)bright / total;
        }
    }
}
