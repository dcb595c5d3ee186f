/*
 * Each round runs RunHost and then RunBare, and each opens its own window, warms up and returns
 * the seconds its measured frames took. The first RunHost also fills a RecordedFrame, which every
 * RunBare replays, so the host has to go first. Run adds up the seconds of each side and prints
 * the frame rates and their ratio. Without a display it returns 2 before touching raylib.
 */
using System.Diagnostics;
using System.Globalization;
using Keyfall.Benchmarks.Platform;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Raylib;
using Keyfall.Platform.Raylib.Fonts;
using Keyfall.Platform.Rendering;
using Keyfall.Tools;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Keyfall.Benchmarks.Draw;

/// <summary>
/// Frames per second of the desktop host running and drawing the platform's reference scene (64 sprites,
/// 12 changing labels, 8 tweens, 4 timed sequences), as a ratio to a bare raylib loop drawing the same quads
/// and text (recorded from one of the host's frames) in a window of the same size. Both are uncapped and
/// without vsync, in alternating rounds of one run. Needs a display (Xvfb).
/// </summary>
internal static unsafe class PlatformDrawBenchmark
{
    private const int Width = 540;
    private const int Height = 960;
    private const int WarmupFrames = 120;
    private const int MeasuredFrames = 2000;
    private const int Rounds = 4;

    public static int Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("platform-draw needs a display: run it under xvfb-run -a -s \"-screen 0 1920x1080x24\".");
            return 2;
        }
        using var folder = new TempFolder("keyfall-draw-bench-");
        var tilePath = folder["tile.png"];
        // The tile goes through a PNG file because both loops load their texture by path, each
        // within its own window.
        var tile = RL.GenImageGradientLinear(128, 128, 45, new Raylib_cs.Color(255, 160, 60, 255), new Raylib_cs.Color(90, 40, 200, 255));
        RL.ExportImage(tile, tilePath);
        RL.UnloadImage(tile);

        RecordedFrame? frame = null;
        double hostSeconds = 0, bareSeconds = 0;
        for (var round = 1; round <= Rounds; round++)
        {
            var host = RunHost(tilePath, ref frame);
            var bare = RunBare(tilePath, frame!);
            hostSeconds += host;
            bareSeconds += bare;
            Console.WriteLine(FormattableString.Invariant($"round {round}: host {MeasuredFrames / host:F0} fps, bare {MeasuredFrames / bare:F0} fps"));
        }
        // Total frames over total seconds, not the mean of the rounds' rates: two rounds of 2000
        // frames taking 2 s and 4 s give 667 fps, where averaging 1000 and 500 would give 750.
        var hostFps = Rounds * MeasuredFrames / hostSeconds;
        var bareFps = Rounds * MeasuredFrames / bareSeconds;
        Console.WriteLine(FormattableString.Invariant(
            $"quads={frame!.quads.Count} texts={frame.texts.Count} host_fps={hostFps:F0} bare_fps={bareFps:F0} host_ms={1000 / hostFps:F3} bare_ms={1000 / bareFps:F3}"));
        // Below 1 the host is slower than bare raylib; 0.800 means it reaches 80% of the bare
        // frame rate.
        Console.WriteLine(FormattableString.Invariant($"draw_ratio={hostFps / bareFps:F3}"));
        return 0;
    }

    /// <summary>Seconds for the measured frames of the host; the first round also records one frame's drawing.</summary>
    private static double RunHost(string tilePath, ref RecordedFrame? recorded)
    {
        ProcessState.ResetForTests();
        var runtime = new GameRuntime();
        // Disposed when the method returns, after the elapsed time has been read and before
        // RunBare opens its window.
        using var host = new RaylibHost(runtime, new RaylibHostOptions { Width = Width, Height = Height, VSync = false, TargetFps = 0, WaitForFonts = true });
        host.Open();
        BenchScene.Build(runtime, host.Graphics.LoadTexture(tilePath));
        host.Run(WarmupFrames);
        if (recorded == null)
        {
            // The recorder stands in for exactly one frame, after warm-up and before the clock
            // starts. Putting host.Graphics back afterwards keeps the cost of recording out of the
            // measured frames and stops the lists from growing.
            var recorder = new RecordedFrame(host.Graphics);
            SceneRenderer.Get(runtime).Use(recorder);
            host.Run(1);
            SceneRenderer.Get(runtime).Use(host.Graphics);
            recorded = recorder;
        }
        var clock = Stopwatch.StartNew();
        host.Run(MeasuredFrames);
        return clock.Elapsed.TotalSeconds;
    }

    /// <summary>Seconds for the measured frames of plain raylib calls drawing the recorded frame.</summary>
    private static double RunBare(string tilePath, RecordedFrame frame)
    {
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        RL.InitWindow(Width, Height, "bare raylib");
        RL.SetTargetFPS(0);
        // Recorded positions and sizes are multiplied by this to get window pixels: 540 / 1080 =
        // 0.5, so a quad 100 wide covers 50 pixels.
        var scale = Width / 1080f;
        var codepoints = FontCoverage.Codepoints;
        // Glyphs are rasterized at the pixel size of the first recorded text, so a size of 48
        // loads the font at 24. The 20 only applies when no text was recorded.
        var fontPixels = frame.texts.Count > 0 ? (int)MathF.Round(frame.texts[0].size * scale) : 20;
        var font = RL.LoadFontEx(Path.Combine(AppContext.BaseDirectory, "Assets", "Resources", "Fonts", FontLibrary.RegularFile), fontPixels, codepoints, codepoints.Length);
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var texture = RL.LoadTexture(tilePath);
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        var texts = new byte[frame.texts.Count][];
        // DrawTextEx takes a zero-terminated UTF-8 string, so the bytes are prepared here once and
        // encoding stays out of the timed loop.
        for (var i = 0; i < texts.Length; i++) texts[i] = System.Text.Encoding.UTF8.GetBytes(frame.texts[i].text + "\0");

        var clock = new Stopwatch();
        for (var n = 0; n < WarmupFrames + MeasuredFrames; n++)
        {
            // Starts after 120 untimed frames, leaving exactly MeasuredFrames under the clock, as
            // in the host's run.
            if (n == WarmupFrames) clock.Start();
            RL.BeginDrawing();
            RL.ClearBackground(ToRaylib(frame.background));
            foreach (var (source, destination, origin, rotation, tint) in frame.quads)
            {
                // Raylib puts the origin point at the destination's position, so the origin is
                // added first to keep destination.x and y as the unrotated corner. With x 100 and
                // origin 20, it is given 60 and origin 10, and the left edge lands on 50. The
                // source stays in texture pixels and is not scaled.
                RL.DrawTexturePro(
                    texture,
                    new Rectangle(source.x, source.y, source.width, source.height),
                    new Rectangle((destination.x + origin.X) * scale, (destination.y + origin.Y) * scale, destination.width * scale, destination.height * scale),
                    origin * scale,
                    rotation,
                    ToRaylib(tint));
            }
            foreach (var (rect, color) in frame.rects)
                RL.DrawRectangleRec(new Rectangle(rect.x * scale, rect.y * scale, rect.width * scale, rect.height * scale), ToRaylib(color));
            for (var i = 0; i < texts.Length; i++)
            {
                var (_, position, size, color) = frame.texts[i];
                // Pins the array so the garbage collector cannot move it while native code reads
                // the pointer.
                fixed (byte* text = texts[i])
                    RL.DrawTextEx(font, (sbyte*)text, position * scale, size * scale, 0, ToRaylib(color));
            }
            RL.EndDrawing();
        }
        // Read before the cleanup so unloading is not timed. The texture and font are released
        // before CloseWindow, which destroys the graphics context they belong to.
        var seconds = clock.Elapsed.TotalSeconds;
        RL.UnloadTexture(texture);
        RL.UnloadFont(font);
        RL.CloseWindow();
        return seconds;
    }

    /// <summary>
    /// Channels from 0 to 1 become bytes by truncation, so 0.5 turns into 127.
    /// </summary>
    private static Raylib_cs.Color ToRaylib(Keyfall.Platform.Rendering.Color c)
        => new((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)(c.a * 255));

    static PlatformDrawBenchmark() => CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
}
