using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Keyfall.Home;
using Keyfall.Platform.Audio;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Randomness;
using Keyfall.Platform.Raylib;
using Keyfall.Platform.Raylib.Diagnostics;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Storage;
using Keyfall.Services;
using Keyfall.Tools;

namespace Keyfall.Desktop;

/// <summary>
/// Picks the host, opens the game's start-up screen (or the diagnostics screen) and runs. A scripted run (one that
/// presses a start button or is bounded in frames) ends with its result as one line of JSON on standard output.
/// </summary>
internal static class GameLauncher
{
    /// <summary>The preference store's file in the persistent folder.</summary>
    public const string PREFERENCES_FILE = "preferences.db";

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
        if (options.DeliverReminders) return DeliverReminders(options);
        Log.Info($"Keyfall starting; persistent folder '{dataFolder}'.");
        LocalNotifications.UseLaunchIntent(options.FromNotification);

        using var preferences = new SqlitePreferenceStore(Path.Combine(PersistentFolder.Path, PREFERENCES_FILE));
        PlayerPrefs.Use(preferences);
        if (options.Autoplay) CheatManager.INSTANCE.autoPlay.Value = true;
        if (options.Seed is { } seed) SharedRandom.Seed(seed);

        var runtime = new GameRuntime();
        DiagnosticsScene.Register(runtime.Scenes);
        GameScreens.Register(runtime.Scenes);
        // Built at the end of the first frame; its objects join the next one.
        runtime.Scenes.LoadScene(options.Diagnostics ? DiagnosticsScene.Name : LoadingScreen.NAME);

        try
        {
            var outcome = options.Headless ? RunHeadless(runtime, options) : RunWindow(runtime, options);
            if (outcome.director.failure != null) return 3;
            if (options.IsScripted) Console.Out.WriteLine(ResultLine(outcome, runtime.Scenes.activeScene.name));
            return 0;
        }
        catch (WindowOpenException ex)
        {
            Log.Error(ex.Message);
            return 2;
        }
        finally
        {
            PlayerPrefs.Use(null);
            Log.CloseFile();
        }
    }

    /// <summary>Shows the due reminders; a click on one starts this same game with the same persistent folder.</summary>
    private static int DeliverReminders(LaunchOptions options)
    {
        try
        {
            List<string> game = [Environment.ProcessPath ?? "Keyfall.Desktop"];
            // Started as "dotnet Keyfall.Desktop.dll": the host needs the game's assembly first.
            if (Path.GetFileNameWithoutExtension(game[0]) == "dotnet") game.Add(typeof(GameLauncher).Assembly.Location);
            if (options.DataDir != null) game.AddRange(["--data-dir", PersistentFolder.Path]);
            return ReminderDelivery.RunAsync(new ReminderDeliveryOptions { gameCommand = game }).GetAwaiter().GetResult();
        }
        finally
        {
            Log.CloseFile();
        }
    }

    /// <summary>
    /// {"result": {every field of the game's result, or null}, "frames", "alloc_bytes_per_frame", "gen0", then the
    /// run's own facts: "headless", "screenshot", "scene"}.
    /// </summary>
    private static string ResultLine(RunResult outcome, string scene)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            if (outcome.director.result is { } r)
            {
                w.WriteStartObject("result");
                w.WriteString(nameof(r.id), r.id);
                w.WriteString(nameof(r.name), r.name);
                w.WriteNumber(nameof(r.score), r.score);
                w.WriteNumber(nameof(r.stars), r.stars);
                w.WriteNumber(nameof(r.progress), r.progress);
                w.WriteNumber(nameof(r.gameMode), (int)r.gameMode);
                w.WriteNumber(nameof(r.perfect), r.perfect);
                w.WriteBoolean(nameof(r.isSongEnded), r.isSongEnded);
                w.WriteNumber(nameof(r.rankIndex), r.rankIndex);
                w.WriteNumber(nameof(r.type), r.type);
                w.WriteEndObject();
            }
            else
            {
                w.WriteNull("result");
            }
            w.WriteNumber("frames", outcome.frames);
            w.WriteNumber("alloc_bytes_per_frame", Math.Round(outcome.director.allocBytesPerFrame, 2));
            w.WriteNumber("gen0", outcome.director.gen0);
            w.WriteBoolean("headless", outcome.headless);
            if (outcome.screenshot != null) w.WriteString("screenshot", outcome.screenshot);
            else w.WriteNull("screenshot");
            w.WriteString("scene", scene);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static RunResult RunHeadless(GameRuntime runtime, LaunchOptions options)
    {
        var graphics = new NullGraphics();
        SceneRenderer.Get(runtime).Use(graphics);
        ResourceStore.UseGraphics(graphics);
        if (options.Screenshot != null) Log.Warn("--screenshot needs a window; a headless run writes none.");
        var host = new HeadlessHost(1.0 / 60.0, runtime);
        var stop = false;
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop = true;
        };
        var director = new PlayDirector(runtime, options, () => stop = true);
        runtime.AddSystem(director);
        // Fixed 1/60 s frames back to back: the worker threads of start-up get no wait, only their own cores.
        var ran = 0;
        while (!stop && (options.Frames is not { } limit || ran < limit))
        {
            host.Step();
            ran++;
        }
        return new RunResult(ran, null, true, director);
    }

    private static RunResult RunWindow(GameRuntime runtime, LaunchOptions options)
    {
        var hostOptions = new RaylibHostOptions { WaitForFonts = options.IsScripted || options.Screenshot != null };
        if (options.WindowSize is var (width, height)) hostOptions = hostOptions with { Width = width, Height = height };
        using var host = new RaylibHost(runtime, hostOptions);
        host.Open();
        ResourceStore.UseGraphics(host.Graphics);
        Screen.UseRefreshRateSource(() => host.Status.TargetFps);
        ConnectDiagnostics(runtime, host.Audio);
        var director = new PlayDirector(runtime, options, host.RequestClose);
        runtime.AddSystem(director);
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
        return new RunResult(ran, screenshot, false, director);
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

    private sealed record RunResult(int frames, string? screenshot, bool headless, PlayDirector director);
}
