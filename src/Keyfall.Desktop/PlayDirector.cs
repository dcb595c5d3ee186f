using System.Diagnostics;
using System.Numerics;
using Constant;
using Keyfall.Battle;
using Keyfall.Data;
using Keyfall.Gameplay;
using Keyfall.Home;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Input;
using Keyfall.Platform.Scenes;
using Keyfall.Platform.UI;
using Keyfall.Results;
using Keyfall.Rewards;
using Keyfall.Services;

namespace Keyfall.Desktop;

/// <summary>
/// Drives the desktop's own runs through the game: once start-up has finished it opens the play screen on the
/// chosen song (or, for a run that presses a start button, the catalogue's first), presses the chosen start button
/// when the song panel is ready, and measures what the running frames allocate. A normal or speed-up game ends the run
/// on the finish screen once its set-up and count-ups are over; an interstitial shown on the way is closed as soon
/// as it offers its close button, as a player would. A battle run starts a battle from Home and ends on the battle
/// result screen, or on Home once the whoops notice shows. Everything else is left to the game.
/// </summary>
internal sealed class PlayDirector : IFrameSystem
{
    // Frames of warm-up (pools filling, first tiles, JIT) before allocations are counted.
    private const int WARM_UP_FRAMES = 120;

    // Frames the finish screen stays settled, with no ad over it, before the run ends.
    private const int SETTLED_FRAMES = 30;

    // A finger of its own, so the tap on an ad's close button never mixes with the mouse or the lane keys.
    private const int AD_CLOSE_FINGER = 9;

    private readonly GameRuntime runtime;
    private readonly LaunchOptions options;
    private readonly Action stop;
    private bool handedOver;
    private bool started;
    private bool firstPlayFrameLogged;
    private bool firstHomeFrameLogged;
    private int runningFrames;
    private long previousBytes;
    private int previousGen0;
    private long measuredBytes;
    private int measuredGen0;
    private Vector2? adCloseTapAt;
    private int settledFrames;

    public PlayDirector(GameRuntime runtime, LaunchOptions options, Action stop)
    {
        this.runtime = runtime;
        this.options = options;
        this.stop = stop;
    }

    /// <summary>After the game's systems and the renderer, so each frame is seen whole.</summary>
    public int Order => 2000;

    /// <summary>Running frames counted after the warm-up.</summary>
    public int MeasuredFrames { get; private set; }

    /// <summary>Managed bytes the main thread allocated per measured frame (from the end of one frame to the end of the next).</summary>
    public double AllocBytesPerFrame => MeasuredFrames == 0 ? 0 : (double)measuredBytes / MeasuredFrames;

    /// <summary>Generation-0 collections during the measured frames.</summary>
    public int Gen0 => measuredGen0;

    /// <summary>The finished game's result, once the play screen handed it over.</summary>
    public GameSongResult? Result { get; private set; }

    /// <summary>The match's bots as the battle result screen shows them, once a battle run has ended there.</summary>
    public List<BattleBotInfo>? Bots { get; private set; }

    /// <summary>Set when the run cannot go on (an unknown song, a song that cannot be prepared); the process exits with an error.</summary>
    public string? Failure { get; private set; }

    public void Run(FrameStage stage)
    {
        if (stage == FrameStage.AfterLateUpdate) AfterLateUpdate();
        else if (stage == FrameStage.Draw) AfterDraw();
    }

    private void AfterLateUpdate()
    {
        CloseOfferedAd();
        var scene = runtime.Scenes.activeScene;
        if (Failure == null && options.IsScripted && scene.name == LoadingScreen.NAME
            && scene.Find("LoadingManager")?.GetComponent<LoadingManager>() is { startupFailure: { } reason })
        {
            // Nobody will press Quit in a scripted run: it ends with the reason the panel shows.
            Failure = $"Start-up failed: {reason}";
            Log.Error(Failure);
            stop();
            return;
        }
        if (!handedOver && scene.name == LoadingScreen.NAME && scene.Find("LoadingManager")?.GetComponent<LoadingManager>() is { introStarted: true })
        {
            handedOver = true;
            if (!options.Battle) OpenPlayScreen();
            return;
        }
        if (options.Battle)
        {
            DriveBattle(scene);
            return;
        }
        if (scene.name != GameSceneManager.GAME_PLAY || started || options.Start == null) return;
        if (FindManager(scene) is not { } manager) return;
        if (manager.errorPanel is { activeInHierarchy: true })
        {
            // Nobody will press retry in a scripted run: the song could not be prepared, so the run ends with its reason.
            Failure = $"The song could not be prepared: {manager.textMessage?.text}";
            Log.Error(Failure);
            stop();
            return;
        }
        if (GamePlayManager.gameStatus != GamePlayManager.GameState.PRE_START) return;
        started = true;
        Log.Info($"Pressing the {options.Start} start button.");
        if (options.Start == "speedup") manager.StartSpeedUpGame();
        else manager.StartNormalGame();
    }

    /// <summary>Presses the battle tab's start button once Home shows it, then waits for the result screen or the whoops notice.</summary>
    private void DriveBattle(Scene scene)
    {
        if (!handedOver) return;
        if (!started)
        {
            if (StartBattle(scene)) started = true;
            return;
        }
        if (scene.name == GameSceneManager.GAME_PLAY && GamePlayManager.gameStatus == GamePlayManager.GameState.LOADING
            && FindManager(scene)?.battleLoadingController is { } matchmaking && matchmaking.errorObject.activeInHierarchy)
        {
            // Nobody will press retry in a scripted run.
            Failure = $"The battle could not be prepared: {matchmaking.textError.text}";
            Log.Error(Failure);
            stop();
            return;
        }
        if (scene.name == GameSceneManager.BATTLE_FINISH_GAME
            && scene.Find("BattleFinishGameController")?.GetComponent<BattleFinishGameController>() is { isSettled: true })
        {
            Result = SharedDataRuntime.songResult;
            Bots = SharedDataRuntime.battleBotInfos;
            stop();
            return;
        }
        if (scene.name != GameSceneManager.GAME_PLAY && DialogManager.Instance is { } dialogs
            && dialogs.whoopsLayout.gameObject.activeInHierarchy && dialogs.whoopsLayout.alpha >= 1f)
        {
            Log.Info("Too few diamonds for a battle: the whoops notice shows.");
            stop();
        }
    }

    /// <summary>True once the battle was asked for: by the battle tab's start button, or directly while the game has no home screen.</summary>
    private bool StartBattle(Scene scene)
    {
        if (runtime.Scenes.IsRegistered(GameSceneManager.HOME))
        {
            if (scene.name != GameSceneManager.HOME) return false;
            var tab = FindComponent<BattleLayoutController>(scene);
            if (tab == null || FindComponent<HomeController>(scene) is not { } home) return false;
            // The battle tab first, as a player goes to its button; the button one frame later.
            if (!home.tabBattle.isOn)
            {
                home.tabBattle.isOn = true;
                return false;
            }
            Log.Info("Pressing the battle tab's start button.");
            tab.StartBattle();
            return true;
        }
        if (scene.name != LoadingScreen.NAME) return false;
        Log.Info("Starting a battle.");
        GameSceneManager.OpenPlayBattle();
        return true;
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
                Failure = $"No catalogue song has the id '{options.Song}'.";
                Log.Error(Failure);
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

    private static double SinceStart()
        => (TimeProvider.System.GetUtcNow() - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;

    private void AfterDraw()
    {
        StopOnSettledFinishScreen();
        if (!firstHomeFrameLogged && runtime.Scenes.activeScene.name == GameSceneManager.HOME)
        {
            firstHomeFrameLogged = true;
            Log.Info($"First frame of the home screen drawn {SinceStart():F0} ms after the process started.");
        }
        if (runtime.Scenes.activeScene.name != GameSceneManager.GAME_PLAY) return;
        if (!firstPlayFrameLogged)
        {
            firstPlayFrameLogged = true;
            Log.Info($"First frame of the play screen drawn {SinceStart():F0} ms after the process started.");
        }
        if (!started)
        {
            // A script plays on past the end of a game it started by its own taps; the result line still reports it.
            if (options.Script != null && GamePlayManager.gameStatus == GamePlayManager.GameState.END && SharedDataRuntime.songResult is { } played)
                Result = played;
            return;
        }
        // Only frames that ran in RUNNING count, each from the end of the frame before it.
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var collections = GC.CollectionCount(0);
        if (GamePlayManager.gameStatus == GamePlayManager.GameState.RUNNING)
        {
            runningFrames++;
            if (runningFrames > WARM_UP_FRAMES)
            {
                MeasuredFrames++;
                measuredBytes += bytes - previousBytes;
                measuredGen0 += collections - previousGen0;
            }
        }
        else if (GamePlayManager.gameStatus == GamePlayManager.GameState.END && Result == null && SharedDataRuntime.songResult is { } ended)
        {
            // A battle goes on to its result screen, a script to its last command, the other games to the finish screen.
            Result = ended;
        }
        previousBytes = bytes;
        previousGen0 = collections;
    }

    /// <summary>The finish screen has paid, saved and ended its count-ups, and no ad has covered it for a while.</summary>
    private void StopOnSettledFinishScreen()
    {
        if (options.Script != null || Result == null || runtime.Scenes.activeScene.name != GameSceneManager.FINISH_GAME) return;
        var settled = runtime.Scenes.activeScene.Find("FinishGameController")?.GetComponent<FinishGameController>() is { isSettled: true };
        settledFrames = settled && AdPanel() == null && !AdMob.isShowingAd ? settledFrames + 1 : 0;
        if (settledFrames >= SETTLED_FRAMES) stop();
    }

    /// <summary>Taps an ad's close button once it is offered: down in one frame, up in the next. A script does its own taps.</summary>
    private void CloseOfferedAd()
    {
        if (options.Script != null) return;
        if (adCloseTapAt is { } lift)
        {
            runtime.InputQueue.Push(InputEvent.TouchUp(AD_CLOSE_FINGER, lift));
            adCloseTapAt = null;
            return;
        }
        if (AdPanel()?.FindChild("CloseButton") is not { activeInHierarchy: true } close) return;
        var rect = RectTransform.Of(close).canvasRect;
        var centre = new Vector2(rect.x + (rect.width / 2), rect.y + (rect.height / 2));
        Log.Info("Closing the ad as its close button is offered.");
        runtime.InputQueue.Push(InputEvent.TouchDown(AD_CLOSE_FINGER, centre));
        adCloseTapAt = centre;
    }

    // An interstitial or rewarded ad; the consent form is the player's own question and is left alone.
    private GameObject? AdPanel() => runtime.Scenes.survivors.Find(HouseAdPanel.AD_OBJECT_NAME);

    private static GamePlayManager? FindManager(Scene scene) => FindComponent<GamePlayManager>(scene);

    // An indexed walk: a foreach over the read-only list would box its enumerator every frame it runs.
    private static T? FindComponent<T>(Scene scene) where T : class
    {
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].GetComponentInChildren<T>() is { } found) return found;
        }
        return null;
    }
}
