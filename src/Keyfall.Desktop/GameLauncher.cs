using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Keyfall.Data;
using Keyfall.Gameplay;
using Keyfall.Home;
using Keyfall.Platform.Audio;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Randomness;
using Keyfall.Platform.Raylib;
using Keyfall.Platform.Raylib.Diagnostics;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Scripting;
using Keyfall.Platform.Storage;
using Keyfall.Services;
using Keyfall.Tools;

namespace Keyfall.Desktop;

/// <summary>
/// Picks the host, opens the game's start-up screen (or the diagnostics screen) and runs. A scripted run (one that
/// presses a start button, plays a battle or an input script, or is bounded in frames) ends with its result as one
/// line of JSON on standard output. Exit codes: 0 done, 2 a command line, script or window that cannot run, 3 a
/// song or battle that cannot be prepared, 4 an element the script waited for or clicked that never came.
/// </summary>
internal static class GameLauncher
{
    /// <summary>The preference store's file in the persistent folder.</summary>
    public const string PREFERENCES_FILE = "preferences.db";

    /// <summary>The exit code of a command line or script that cannot run.</summary>
    private const int BadInputExitCode = 2;

    public static int Run(LaunchOptions options)
    {
        InputScript? script = null;
        if (options.Script != null)
        {
            // A mistake anywhere in the script stops the run before its first frame.
            try
            {
                script = InputScript.Parse(File.ReadAllText(options.Script), options.Script);
            }
            catch (Exception ex) when (ex is ScriptException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine(ex is ScriptException ? ex.Message : $"Cannot read the script '{options.Script}': {ex.Message}");
                return BadInputExitCode;
            }
        }
        if (options.DataDir != null) PersistentFolder.Use(options.DataDir);
        // Made here if missing; a folder that cannot be made is logged, and the game then runs without saving.
        var dataFolder = PersistentFolder.Path;
        try
        {
            Log.OpenFile(Path.Combine(dataFolder, "keyfall.log"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot write the log in '{dataFolder}': {ex.Message}");
        }
        if (options.DeliverReminders) return DeliverReminders(options);
        Log.Info($"Keyfall starting; persistent folder '{dataFolder}'.");
        LocalNotifications.UseLaunchIntent(options.FromNotification);

        // Never throws for its file: a store that cannot write keeps its values in memory and the screens say so.
        using var preferences = new SqlitePreferenceStore(Path.Combine(dataFolder, PREFERENCES_FILE));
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
            var outcome = options.Headless ? RunHeadless(runtime, options, script) : RunWindow(runtime, options, script);
            if (outcome.director.Failure != null) return 3;
            if (options.IsScripted) Console.Out.WriteLine(ResultLine(outcome, runtime.Scenes.activeScene.name));
            return outcome.player?.Failure != null ? ScriptPlayer.ElementMissingExitCode : 0;
        }
        catch (WindowOpenException ex)
        {
            Log.Error(ex.Message);
            return BadInputExitCode;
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
    /// run's own facts: "headless", "screenshot", "scene", the player's "coins", "stars" and "crowns", the played
    /// song's "best" values as the progress file holds them (null without a result or a saved record), then "bots"
    /// after a battle}.
    /// </summary>
    private static string ResultLine(RunResult outcome, string scene)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            if (outcome.director.Result is { } r)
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
            w.WriteNumber("alloc_bytes_per_frame", Math.Round(outcome.director.AllocBytesPerFrame, 2));
            w.WriteNumber("gen0", outcome.director.Gen0);
            w.WriteBoolean("headless", outcome.headless);
            if (outcome.screenshot != null) w.WriteString("screenshot", outcome.screenshot);
            else w.WriteNull("screenshot");
            w.WriteString("scene", scene);
            w.WriteNumber("coins", AppDataPresenter.totalCoins.Value);
            w.WriteNumber("stars", AppDataPresenter.totalStars.Value);
            w.WriteNumber("crowns", AppDataPresenter.totalCrowns.Value);
            if (outcome.director.Result is { gameMode: not Constant.GameMode.BATTLE } played && AppDataPresenter.ReadSavedSongInfo(played.id) is { } best)
            {
                w.WriteStartObject("best");
                w.WriteNumber(nameof(best.highScore), best.highScore);
                w.WriteNumber(nameof(best.stars), best.stars);
                w.WriteNumber(nameof(best.crowns), best.crowns);
                w.WriteEndObject();
            }
            else
            {
                w.WriteNull("best");
            }
            if (outcome.director.Bots is { } bots)
            {
                w.WriteStartArray("bots");
                foreach (var bot in bots)
                {
                    w.WriteStartObject();
                    w.WriteString(nameof(bot.name), bot.name);
                    w.WriteNumber(nameof(bot.score), bot.score);
                    w.WriteNumber(nameof(bot.perfect), bot.perfect);
                    w.WriteBoolean(nameof(bot.isDead), bot.isDead);
                    w.WriteNumber(nameof(bot.rankIndex), bot.rankIndex);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static RunResult RunHeadless(GameRuntime runtime, LaunchOptions options, InputScript? script)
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
        var player = script == null ? null : new ScriptPlayer(runtime, script, Console.Out.WriteLine, saveScreenshot: null);
        // Fixed 1/60 s frames back to back: the worker threads of start-up get no wait, only their own cores.
        var ran = 0;
        var pace = System.Diagnostics.Stopwatch.StartNew();
        while (!stop && (options.Frames is not { } limit || ran < limit))
        {
            if (player != null && !player.BeforeFrame()) break;
            // A running song keeps time on the game clock alone, so it plays at full speed; everything else a script
            // waits for (start-up, downloads, ads) happens on worker threads that need real time.
            if (player is { IsWaiting: true } && GamePlayManager.gameStatus != GamePlayManager.GameState.RUNNING)
                KeepRealTime(pace);
            pace.Restart();
            host.Step();
            ran++;
        }
        return new RunResult(ran, null, true, director, player);
    }

    /// <summary>
    /// A headless script's <c>waitfor</c> frames last 1/60 s of real time each, as in a window: what it waits for
    /// (start-up, a download) runs on worker threads, which back-to-back frames would leave behind.
    /// </summary>
    private static void KeepRealTime(System.Diagnostics.Stopwatch sinceLastFrame)
    {
        var left = TimeSpan.FromSeconds(1.0 / 60.0) - sinceLastFrame.Elapsed;
#pragma warning disable RS0030 // the host's own pacing, between frames, not game code
        if (left > TimeSpan.Zero) Thread.Sleep(left);
#pragma warning restore RS0030
    }

    private static RunResult RunWindow(GameRuntime runtime, LaunchOptions options, InputScript? script)
    {
        // A run that reports (a script, a bound, a screenshot) goes on while another window has the focus: with no
        // window manager (Xvfb) the focus never comes back, and a paused start-up would wait for ever.
        var reporting = options.IsScripted || options.Screenshot != null;
        // The game's first screen shows at once; the diagnostics screen, its only one, waits so its frame graph shows
        // no upload of the large fonts.
        var hostOptions = new RaylibHostOptions
        {
            WaitForFonts = reporting && options.Diagnostics,
            WaitForFontsAfterFirstScreen = reporting && !options.Diagnostics,
            PauseWhenInactive = !reporting,
        };
        if (options.WindowSize is var (width, height)) hostOptions = hostOptions with { Width = width, Height = height };
        using var host = new RaylibHost(runtime, hostOptions);
        host.Open();
        ResourceStore.UseGraphics(host.Graphics);
        Screen.UseRefreshRateSource(() => host.Status.RefreshRate);
        // The player's frame-rate mode, applied whenever it is set (start-up reads the stored one).
        using var pacing = AppSettings.frameRate.Subscribe(mode => host.SetFramePacing(mode switch
        {
            AppSettings.FRAME_RATE_DOUBLE => FramePacing.Double,
            AppSettings.FRAME_RATE_UNLIMITED => FramePacing.Unlimited,
            _ => FramePacing.Display,
        }));
        ConnectDiagnostics(runtime, host.Audio);
        var director = new PlayDirector(runtime, options, host.RequestClose);
        runtime.AddSystem(director);
        // Ctrl-C or a kill ends the loop like the close button, so the window and the log close cleanly.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, signal => StopHost(signal, host));
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, signal => StopHost(signal, host));
        var player = script == null ? null : new ScriptPlayer(runtime, script, Console.Out.WriteLine, host.SaveScreenshot);
        var ran = host.Run(options.Frames ?? 0, player == null ? null : player.BeforeFrame);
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
        return new RunResult(ran, screenshot, false, director, player);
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

    private sealed record RunResult(int frames, string? screenshot, bool headless, PlayDirector director, ScriptPlayer? player);
}
