using System.Diagnostics;
using Keyfall.Platform.Audio;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Raylib.Audio;
using Keyfall.Platform.Raylib.Fonts;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Scenes;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Keyfall.Platform.Raylib;

/// <summary>How the desktop host paces its frames.</summary>
public enum FramePacing
{
    Display,
    Double,
    Unlimited,
}

/// <summary>
/// The desktop host: a resizable window with the canvas letterboxed into it, running the runtime's frame loop
/// with the measured frame time. Each frame reads input once (mouse as finger 0, keys, typed characters),
/// runs <see cref="GameRuntime.RunFrame"/> with drawing going to <see cref="Graphics"/>, then presents.
/// Losing focus or being minimised pauses the application; F11 toggles fullscreen; Escape is the back key;
/// the window's close button ends <see cref="Run"/>. Raylib allows one window per process.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private readonly RaylibHostOptions options;
    private RaylibGraphics? graphics;
    private RaylibInput? input;
    private FontLibrary? fonts;
    private bool open;
    private volatile bool closeRequested;
    private bool inactive;
    private int windowedWidth;
    private int windowedHeight;
    private long lastFrameStamp;
    private int screensLoaded;

    public RaylibHost(GameRuntime runtime, RaylibHostOptions? options = null)
    {
        Runtime = runtime;
        this.options = options ?? new RaylibHostOptions();
        Status = runtime.GetService(static _ => new HostStatus());
    }

    public GameRuntime Runtime { get; }

    public HostStatus Status { get; }

    /// <summary>The window's graphics, which the runtime's <see cref="SceneRenderer"/> draws through once open.</summary>
    public RaylibGraphics Graphics => graphics ?? throw new InvalidOperationException("The window is not open yet.");

    /// <summary>Frames run by <see cref="Run"/> so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Opens the window and loads the fonts; throws <see cref="WindowOpenException"/> when no window can open.</summary>
    /// <summary>The runtime's audio, installed when the window opens.</summary>
    public AudioSystem Audio => audio ?? throw new InvalidOperationException("The window is not open yet.");

    private AudioSystem? audio;

    public void Open()
    {
        if (open) return;
        var problem = X11Display.Problem();
        if (problem != null) throw new WindowOpenException($"Cannot open the game window: {problem}.");
        RaylibLog.Install();
        // The atlases build on worker threads while the window opens.
        var pendingFonts = BeginFonts();
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow;
        // A minimised window would otherwise block inside EndDrawing, so the game would never hear it paused.
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady())
            throw new WindowOpenException($"Cannot open the game window: the graphics device did not initialise (see the log); {X11Display.State()}.");
        open = true;
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(90, 160);

        var refresh = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
        Status.RefreshRate = refresh > 0 ? refresh : 60;
        Status.TargetFps = options.TargetFps ?? Status.RefreshRate;
        Status.VSync = options.VSync;
        RL.SetTargetFPS(Status.TargetFps);

        fonts = FinishFonts(pendingFonts);
        if (fonts != null && options.WaitForFontsAfterFirstScreen) Runtime.Scenes.sceneLoaded += WaitForFontsAfterFirstScreen;
        graphics = new RaylibGraphics(fonts);
        SceneRenderer.Get(Runtime).Use(graphics);
        input = new RaylibInput(Runtime.InputQueue);
        input.fullscreenToggleRequested += ToggleFullscreen;
        // The device opens once per process; without one the game keeps time on a silent back-end.
        audio = AudioSystem.Install(Runtime, RaylibAudio.Open(AudioSystem.DefaultFolders(), () => Runtime.Clock.RealtimeSinceStartup));
        Log.Info($"Audio: {audio.DeviceState}.");
        Log.Info($"Window {RL.GetScreenWidth()}×{RL.GetScreenHeight()} open, {(Status.TargetFps > 0 ? $"{Status.TargetFps} fps cap" : "no frame cap")}, vsync {(options.VSync ? "on" : "off")}.");
    }

    /// <summary>
    /// Paces frames from now on: <see cref="FramePacing.Display"/> waits for the display at its refresh rate,
    /// <see cref="FramePacing.Double"/> runs at twice the refresh rate without waiting for it, and
    /// <see cref="FramePacing.Unlimited"/> as fast as the machine goes. The board's clock follows the frame time,
    /// so every mode keeps the same game time.
    /// </summary>
    public void SetFramePacing(FramePacing pacing)
    {
        if (!open) throw new InvalidOperationException("The window is not open yet.");
        var vsync = pacing == FramePacing.Display;
        if (vsync) RL.SetWindowState(ConfigFlags.VSyncHint);
        else RL.ClearWindowState(ConfigFlags.VSyncHint);
        Status.VSync = vsync;
        Status.TargetFps = pacing switch
        {
            FramePacing.Display => Status.RefreshRate,
            FramePacing.Double => 2 * Status.RefreshRate,
            _ => 0,
        };
        RL.SetTargetFPS(Status.TargetFps);
        Log.Info($"Frame pacing: {pacing.ToString().ToLowerInvariant()}, {(Status.TargetFps > 0 ? $"{Status.TargetFps} fps cap" : "no frame cap")}, vsync {(vsync ? "on" : "off")}.");
    }

    /// <summary>
    /// Runs frames until the window is closed, <see cref="RequestClose"/> is called, <paramref name="maxFrames"/>
    /// (when positive) ran or <paramref name="beforeFrame"/> returns false. That call comes between two frames,
    /// after the last one was shown, so it may take a screenshot.
    /// </summary>
    public int Run(int maxFrames = 0, Func<bool>? beforeFrame = null)
    {
        Open();
        var ran = 0;
        while (!closeRequested && !RL.WindowShouldClose())
        {
            if (maxFrames > 0 && ran >= maxFrames) break;
            if (beforeFrame != null && !beforeFrame()) break;
            RunFrame();
            ran++;
        }
        return ran;
    }

    /// <summary>Ends <see cref="Run"/> after the current frame (the game's quit); safe from any thread.</summary>
    public void RequestClose() => closeRequested = true;

    /// <summary>Writes the last presented frame to a PNG file; call between frames or after <see cref="Run"/>.</summary>
    public void SaveScreenshot(string path)
    {
        if (!open) throw new InvalidOperationException("The window is not open.");
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Read back after EndDrawing: inside a frame the screen reads black.
        var image = RL.LoadImageFromScreen();
        try
        {
            if (!RL.ExportImage(image, full)) throw new IOException($"Cannot write screenshot '{full}'.");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        Runtime.Scenes.sceneLoaded -= WaitForFontsAfterFirstScreen;
        audio?.Dispose();
        graphics?.Dispose();
        RL.CloseWindow();
    }

    private FontLibrary.PendingFonts? BeginFonts()
    {
        try
        {
            return FontLibrary.Begin(options.ResolvedFontFolder);
        }
        catch (IOException ex)
        {
            Log.Error($"{ex.Message} Text draws in raylib's built-in font, which has no accented letters.");
            return null;
        }
    }

    private FontLibrary? FinishFonts(FontLibrary.PendingFonts? pending)
    {
        if (pending == null) return null;
        try
        {
            var library = pending.Finish();
            Status.FontLoadMilliseconds = library.PlainLoadMilliseconds;
            Log.Info($"Fonts loaded from '{options.ResolvedFontFolder}' in {library.PlainLoadMilliseconds:F0} ms ({FontCoverage.Codepoints.Length} codepoints); large sizes follow.");
            if (options.WaitForFonts) library.WaitForSdf();
            Status.SdfFontLoadMilliseconds = library.SdfLoadMilliseconds;
            return library;
        }
        catch (IOException ex)
        {
            Log.Error($"{ex.Message} Text draws in raylib's built-in font, which has no accented letters.");
            return null;
        }
    }

    // The first load builds the first screen; any later one replaces it, by which time the fonts are long built.
    private void WaitForFontsAfterFirstScreen(Scene scene)
    {
        if (++screensLoaded < 2 || fonts!.SdfReady) return;
        fonts.WaitForSdf();
        Status.SdfFontLoadMilliseconds = fonts.SdfLoadMilliseconds;
    }

    private void RunFrame()
    {
        var now = Stopwatch.GetTimestamp();
        var frameSeconds = FrameCount == 0
            ? 1.0 / (Status.TargetFps > 0 ? Status.TargetFps : 60)
            : Stopwatch.GetElapsedTime(lastFrameStamp, now).TotalSeconds;
        lastFrameStamp = now;
        frameSeconds = Math.Min(frameSeconds, options.MaxFrameSeconds);

        if (fonts != null && Status.SdfFontLoadMilliseconds == 0)
        {
            fonts.Update();
            Status.SdfFontLoadMilliseconds = fonts.SdfLoadMilliseconds;
        }
        var focused = RL.IsWindowFocused();
        var active = focused && !RL.IsWindowMinimized();
        UpdateActivity(active);

        var width = RL.GetScreenWidth();
        var height = RL.GetScreenHeight();
        var letterbox = Letterbox.Fit(width, height);
        Status.WindowWidth = width;
        Status.WindowHeight = height;
        Status.Focused = focused;
        Status.Fullscreen = RL.IsWindowFullscreen();
        input!.Poll(letterbox, active);

        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        var dpi = RL.GetWindowScaleDPI().X;
        graphics!.BeginFrame(letterbox, dpi > 0 ? dpi : 1f);
        Status.CanvasScale = graphics.PixelsPerPoint;
        try
        {
            Runtime.RunFrame(frameSeconds);
        }
        finally
        {
            graphics.EndFrame();
            Status.WorkMilliseconds = Stopwatch.GetElapsedTime(now).TotalMilliseconds;
            RL.EndDrawing();
            FrameCount++;
        }
    }

    private void UpdateActivity(bool active)
    {
        if (active != inactive) return;
        inactive = !active;
        if (!options.PauseWhenInactive) return;
        if (inactive) input?.Forget();
        Runtime.SetApplicationPaused(inactive);
    }

    private void ToggleFullscreen()
    {
        if (!RL.IsWindowFullscreen())
        {
            windowedWidth = RL.GetScreenWidth();
            windowedHeight = RL.GetScreenHeight();
            var monitor = RL.GetCurrentMonitor();
            // Fullscreen keeps the window's size as the video mode, so take the monitor's size first.
            RL.SetWindowSize(RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
            RL.ToggleFullscreen();
        }
        else
        {
            RL.ToggleFullscreen();
            RL.SetWindowSize(windowedWidth, windowedHeight);
        }
    }
}
