using System.Diagnostics;
using Constant;
using Keyfall.Data;
using Keyfall.Gameplay;
using Keyfall.Home;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Scenes;

namespace Keyfall.Desktop;

/// <summary>
/// Drives the desktop's own runs through the game: once start-up has finished it opens the play screen on the
/// chosen song (or, for a run that presses a start button, the catalogue's first), presses the chosen start button when the
/// song panel is ready, and measures what the running frames allocate. Everything else is left to the game.
/// </summary>
internal sealed class PlayDirector : IFrameSystem
{
    // Frames of warm-up (pools filling, first tiles, JIT) before allocations are counted.
    private const int WARM_UP_FRAMES = 120;

    private readonly GameRuntime runtime;
    private readonly LaunchOptions options;
    private readonly Action stop;
    private bool handedOver;
    private bool started;
    private bool firstPlayFrameLogged;
    private int runningFrames;
    private long previousBytes;
    private int previousGen0;
    private long measuredBytes;
    private int measuredGen0;

    public PlayDirector(GameRuntime runtime, LaunchOptions options, Action stop)
    {
        this.runtime = runtime;
        this.options = options;
        this.stop = stop;
    }

    /// <summary>After the game's systems and the renderer, so each frame is seen whole.</summary>
    public int Order => 2000;

    /// <summary>Running frames counted after the warm-up.</summary>
    public int measuredFrames { get; private set; }

    /// <summary>Managed bytes the main thread allocated per measured frame (from the end of one frame to the end of the next).</summary>
    public double allocBytesPerFrame => measuredFrames == 0 ? 0 : (double)measuredBytes / measuredFrames;

    /// <summary>Generation-0 collections during the measured frames.</summary>
    public int gen0 => measuredGen0;

    /// <summary>The finished game's result, once the play screen handed it over.</summary>
    public GameSongResult? result { get; private set; }

    /// <summary>Set when the run cannot go on (an unknown song, a song that cannot be prepared); the process exits with an error.</summary>
    public string? failure { get; private set; }

    public void Run(FrameStage stage)
    {
        if (stage == FrameStage.AfterLateUpdate) AfterLateUpdate();
        else if (stage == FrameStage.Draw) AfterDraw();
    }

    private void AfterLateUpdate()
    {
        var scene = runtime.Scenes.activeScene;
        if (!handedOver && scene.name == LoadingScreen.NAME && scene.Find("LoadingManager")?.GetComponent<LoadingManager>() is { introStarted: true })
        {
            handedOver = true;
            OpenPlayScreen();
            return;
        }
        if (scene.name != GameSceneManager.GAME_PLAY || started || options.Start == null) return;
        if (FindManager(scene) is not { } manager) return;
        if (manager.errorPanel is { activeInHierarchy: true })
        {
            // Nobody will press retry in a scripted run: the song could not be prepared, so the run ends with its reason.
            failure = $"The song could not be prepared: {manager.textMessage?.text}";
            Log.Error(failure);
            stop();
            return;
        }
        if (GamePlayManager.gameStatus != GamePlayManager.GameState.PRE_START) return;
        started = true;
        Log.Info($"Pressing the {options.Start} start button.");
        if (options.Start == "speedup") manager.StartSpeedUpGame();
        else manager.StartNormalGame();
    }

    private void OpenPlayScreen()
    {
        // A plain start goes home; a run told to press a start button plays the named song, or the first one.
        if (options.Song == null && options.Start == null && runtime.Scenes.IsRegistered(GameSceneManager.HOME)) return;
        Song? song;
        if (options.Song != null)
        {
            if (!AppDataPresenter.songList.TryGetValue(options.Song, out song))
            {
                failure = $"No catalogue song has the id '{options.Song}'.";
                Log.Error(failure);
                stop();
                return;
            }
        }
        else
        {
            if (AppDataPresenter.songList.Count == 0) return;
            song = AppDataPresenter.songList.GetAt(0).Value;
        }
        Log.Info($"Opening the play screen on '{song.id}'.");
        SharedDataRuntime.songToPlay = song;
        GamePlayManager.gameMode = GameMode.NORMAL;
        GameSceneManager.OpenGamePlay();
    }

    private void AfterDraw()
    {
        if (runtime.Scenes.activeScene.name != GameSceneManager.GAME_PLAY) return;
        if (!firstPlayFrameLogged)
        {
            firstPlayFrameLogged = true;
            var sinceStart = TimeProvider.System.GetUtcNow() - Process.GetCurrentProcess().StartTime.ToUniversalTime();
            Log.Info($"First frame of the play screen drawn {sinceStart.TotalMilliseconds:F0} ms after the process started.");
        }
        if (!started) return;
        // Only frames that ran in RUNNING count, each from the end of the frame before it.
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var collections = GC.CollectionCount(0);
        if (GamePlayManager.gameStatus == GamePlayManager.GameState.RUNNING)
        {
            runningFrames++;
            if (runningFrames > WARM_UP_FRAMES)
            {
                measuredFrames++;
                measuredBytes += bytes - previousBytes;
                measuredGen0 += collections - previousGen0;
            }
        }
        else if (GamePlayManager.gameStatus == GamePlayManager.GameState.END && result == null && SharedDataRuntime.songResult is { } ended)
        {
            result = ended;
            stop();
        }
        previousBytes = bytes;
        previousGen0 = collections;
    }

    private static GamePlayManager? FindManager(Scene scene)
    {
        foreach (var root in scene.RootObjects)
        {
            if (root.GetComponentInChildren<GamePlayManager>() is { } manager) return manager;
        }
        return null;
    }
}
