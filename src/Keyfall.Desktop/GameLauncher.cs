using System.Runtime.InteropServices;
using System.Text.Json;
using Keyfall.Platform.Audio;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Raylib;
using Keyfall.Platform.Raylib.Diagnostics;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Storage;

namespace Keyfall.Desktop;

/// <summary>Picks the host, opens the first scene and runs; a scripted run ends with its result as JSON on standard output.</summary>
internal static class GameLauncher
{
    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    public static int Run(LaunchOptions options)
    {
        if (options.DataDir != null) PersistentFolder.Use(options.DataDir);
        var dataFolder = options.DataDir ?? PersistentFolder.DefaultPath();
        try
        {
            dataFolder = PersistentFolder.Path;
            Log.OpenFile(Path.Combine(dataFolder, "keyfall.log"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot write the log in '{dataFolder}': {ex.Message}");
        }
        Log.Info($"Keyfall starting; persistent folder '{dataFolder}'.");

        var runtime = new GameRuntime();
        DiagnosticsScene.Register(runtime.Scenes);
        // The diagnostics screen stays the first screen until the game's own start-up screen exists.
        var firstScene = DiagnosticsScene.Name;
        // Built at the end of the first frame; its objects join the next one.
        runtime.Scenes.LoadScene(firstScene);

        try
        {
            var result = options.Headless ? RunHeadless(runtime, options) : RunWindow(runtime, options);
            if (options.IsScripted)
                Console.Out.WriteLine(JsonSerializer.Serialize(result with { scene = runtime.Scenes.activeScene.name }, Json));
            return 0;
        }
        catch (WindowOpenException ex)
        {
            Log.Error(ex.Message);
            return 2;
        }
        finally
        {
            Log.CloseFile();
        }
    }

    private static RunResult RunHeadless(GameRuntime runtime, LaunchOptions options)
    {
        SceneRenderer.Get(runtime).Use(new NullGraphics());
        if (options.Screenshot != null) Log.Warn("--screenshot needs a window; a headless run writes none.");
        var host = new HeadlessHost(1.0 / 60.0, runtime);
        var stop = false;
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop = true;
        };
        var ran = 0;
        while (!stop && (options.Frames is not { } limit || ran < limit))
        {
            host.Step();
            ran++;
        }
        return new RunResult(ran, null, true, null);
    }

    private static RunResult RunWindow(GameRuntime runtime, LaunchOptions options)
    {
        var hostOptions = new RaylibHostOptions { WaitForFonts = options.IsScripted || options.Screenshot != null };
        if (options.WindowSize is var (width, height)) hostOptions = hostOptions with { Width = width, Height = height };
        using var host = new RaylibHost(runtime, hostOptions);
        host.Open();
        ConnectDiagnostics(runtime, host.Audio);
        // Ctrl-C or a kill ends the loop like the close button, so the window and the log close cleanly.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, signal => StopHost(signal, host));
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, signal => StopHost(signal, host));
        var ran = host.Run(options.Frames ?? 0);
        Log.Info($"Window closing after {ran} frames.");
        string? screenshot = null;
        if (options.Screenshot != null)
        {
            try
            {
                host.SaveScreenshot(options.Screenshot);
                screenshot = Path.GetFullPath(options.Screenshot);
                Log.Info($"Screenshot written to '{screenshot}'.");
            }
            catch (IOException ex)
            {
                Log.Error(ex.Message);
            }
        }
        return new RunResult(ran, screenshot, false, null);
    }

    /// <summary>The diagnostics screen shows the device's state and plays the game's click on Space.</summary>
    private static void ConnectDiagnostics(GameRuntime runtime, AudioSystem audio)
    {
        var hooks = DiagnosticsHooks.Of(runtime);
        hooks.AudioDevice = new AudioDeviceInfo(audio);
        try
        {
            var click = audio.LoadClip("Audio/Sfx/click.wav");
            hooks.PlayClick = () => audio.Sounds.PlayClip(click, 1f, loop: false);
        }
        catch (AudioLoadException ex)
        {
            Log.Warn($"Diagnostics click not loaded: {ex.Message}");
        }
    }

    private sealed class AudioDeviceInfo(AudioSystem audio) : IAudioDeviceInfo
    {
        public string State => audio.DeviceState;
    }

    private static void StopHost(PosixSignalContext signal, RaylibHost host)
    {
        signal.Cancel = true;
        host.RequestClose();
    }

    private sealed record RunResult(int frames, string? screenshot, bool headless, string? scene);
}
