using System.Diagnostics;
using System.Globalization;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Raylib;
using Keyfall.Platform.Raylib.Fonts;
using Keyfall.Platform.Scenes;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Keyfall.Benchmarks.Draw;

/// <summary>
/// Frames per second of the desktop host drawing <see cref="DrawBenchScene"/>, as a ratio to a bare raylib
/// loop drawing the same quads and text in the same window size, both uncapped and without vsync, in
/// alternating rounds of one run. Needs a display (Xvfb).
/// </summary>
internal static unsafe class PlatformDrawBenchmark
{
    private const int Width = 540;
    private const int Height = 960;
    private const int WarmupFrames = 120;
    private const int MeasuredFrames = 2000;
    private const int Rounds = 3;

    public static int Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("platform-draw needs a display: run it under xvfb-run -a -s \"-screen 0 1920x1080x24\".");
            return 2;
        }
        var folder = Directory.CreateTempSubdirectory("keyfall-draw-bench");
        try
        {
            var tilePath = Path.Combine(folder.FullName, "tile.png");
            var tile = RL.GenImageGradientLinear(128, 128, 45, new Raylib_cs.Color(255, 160, 60, 255), new Raylib_cs.Color(90, 40, 200, 255));
            RL.ExportImage(tile, tilePath);
            RL.UnloadImage(tile);

            double hostFrames = 0, hostSeconds = 0, bareFrames = 0, bareSeconds = 0;
            for (var round = 1; round <= Rounds; round++)
            {
                var bare = RunBare(tilePath);
                var host = RunHost(tilePath);
                bareFrames += MeasuredFrames;
                bareSeconds += bare;
                hostFrames += MeasuredFrames;
                hostSeconds += host;
                Console.WriteLine(FormattableString.Invariant($"round {round}: bare {MeasuredFrames / bare:F0} fps, host {MeasuredFrames / host:F0} fps"));
            }
            var hostFps = hostFrames / hostSeconds;
            var bareFps = bareFrames / bareSeconds;
            Console.WriteLine(FormattableString.Invariant($"host_fps={hostFps:F0} bare_fps={bareFps:F0} host_ms={1000 / hostFps:F3} bare_ms={1000 / bareFps:F3}"));
            Console.WriteLine(FormattableString.Invariant($"draw_ratio={hostFps / bareFps:F3}"));
            return 0;
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>Seconds for the measured frames of the host drawing the scene.</summary>
    private static double RunHost(string tilePath)
    {
        var runtime = new GameRuntime();
        using var host = new RaylibHost(runtime, new RaylibHostOptions { Width = Width, Height = Height, VSync = false, TargetFps = 0, WaitForFonts = true });
        host.Open();
        var scene = new GameObject("Draw bench").AddComponent<DrawBenchScene>();
        scene.tile = host.Graphics.LoadTexture(tilePath);
        host.Run(WarmupFrames);
        var clock = Stopwatch.StartNew();
        host.Run(MeasuredFrames);
        return clock.Elapsed.TotalSeconds;
    }

    /// <summary>Seconds for the measured frames of plain raylib calls drawing the same picture.</summary>
    private static double RunBare(string tilePath)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        RL.InitWindow(Width, Height, "bare raylib");
        RL.SetTargetFPS(0);
        var codepoints = FontCoverage.Codepoints;
        var scale = Width / 1080f;
        var font = RL.LoadFontEx(Path.Combine(AppContext.BaseDirectory, "Assets", "Resources", "Fonts", FontLibrary.RegularFile), (int)(DrawBenchLayout.LabelSize * scale), codepoints, codepoints.Length);
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var texture = RL.LoadTexture(tilePath);
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        var labels = new byte[DrawBenchLayout.LabelCount][];
        for (var i = 0; i < labels.Length; i++) labels[i] = System.Text.Encoding.UTF8.GetBytes(DrawBenchLayout.Labels[i] + "\0");
        var background = new Raylib_cs.Color(20, 24, 40, 255);
        var source = new Rectangle(0, 0, texture.Width, texture.Height);

        double seconds = 0;
        var clock = new Stopwatch();
        for (var frame = 0; frame < WarmupFrames + MeasuredFrames; frame++)
        {
            if (frame == WarmupFrames) clock.Start();
            RL.BeginDrawing();
            RL.ClearBackground(background);
            for (var i = 0; i < DrawBenchLayout.SpriteCount; i++)
            {
                var at = DrawBenchLayout.SpritePosition(i, frame) * scale;
                RL.DrawTexturePro(texture, source, new Rectangle(at.X, at.Y, DrawBenchLayout.SpriteSize * scale, DrawBenchLayout.SpriteSize * scale), System.Numerics.Vector2.Zero, 0, Raylib_cs.Color.White);
            }
            for (var i = 0; i < labels.Length; i++)
            {
                fixed (byte* text = labels[i])
                    RL.DrawTextEx(font, (sbyte*)text, DrawBenchLayout.LabelPosition(i) * scale, DrawBenchLayout.LabelSize * scale, 0, Raylib_cs.Color.White);
            }
            RL.EndDrawing();
        }
        seconds = clock.Elapsed.TotalSeconds;
        RL.UnloadTexture(texture);
        RL.UnloadFont(font);
        RL.CloseWindow();
        return seconds;
    }

    static PlatformDrawBenchmark() => CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
}
