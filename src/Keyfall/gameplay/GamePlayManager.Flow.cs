/*
 * Takes a game from preparation to its finish scene. Init reads the chart and loads the audio;
 * DoneDownload then leads to InitGame, in a battle only after the bots are in and
 * OnBattleDoneLoading is called. One of the three start methods sets mode and level before
 * StartGame, which lets the board run and has PostStartGame bring in the music. EndGame ranks a
 * battle, stores the result in SharedDataRuntime, releases the audio and opens the finish scene.
 */
using System.Collections;
using Constant;
using Keyfall.Data;
using Keyfall.Home;
using Keyfall.Platform.Hosting;
using Keyfall.Rewards;
using Keyfall.Services;

namespace Keyfall.Gameplay;

/// <summary>Preparation, the start operations and the end of a game.</summary>
public sealed partial class GamePlayManager
{
    private IEnumerator Init(bool retry)
    {
        isDownloadSuccess = false;
        // Blocks Reload until this attempt is over. DoneDownload and ShowDownloadError both clear
        // it, so a new exit from preparation must go through one of them or retry stays dead.
        isDownloading = true;
        if (gameMode == GameMode.BATTLE)
        {
            if (retry) battleLoadingController?.ClearBotInfo();
            battleLoadingController?.Init();
        }
        else if (!retry)
        {
            yield return ScaleLoadingHint();
        }
        // Must come before LoadMusic, which builds the audio file's name from songInfo.id.
        if (!InitSong())
        {
            ShowDownloadError(Localization.Get("err_fail_to_parse_song"));
            yield break;
        }
        FirebaseService.SendStartSong(songInfo.name);
        yield return LoadMusic();
    }

    /// <summary>Builds the song descriptor and reads the chart; false on any error, including a chart the scheduler cannot play.</summary>
    public bool InitSong()
    {
        try
        {
            songInfo = SharedDataRuntime.songToPlay!.ToGameSongInfo();
            // Holds the song's id, not its title, so the logs and events that use songName carry
            // the id.
            songName = songInfo.id;
            song = GetSongFromJson();
            var problems = ChartCheck.Problems(song);
            if (problems.Count > 0)
            {
                Log.Warn($"Chart of '{songName}' refused: {string.Join("; ", problems)}");
                return false;
            }
            if (gameMode != GameMode.BATTLE)
            {
                speedUpAvailable = songInfo.stars == 3;
                gamePlayInfoManager?.ShowSongInfo(songInfo);
            }
            return true;
        }
        catch (Exception ex)
        {
            // Read with ?. because a missing songToPlay can be the very error being reported.
            Log.Warn($"Song '{SharedDataRuntime.songToPlay?.id}' cannot be prepared: {ex.Message}");
            return false;
        }
    }

    public void DoneDownload()
    {
        isDownloadSuccess = true;
        isDownloading = false;
        if (gameMode == GameMode.BATTLE) battleLoadingController?.AddBot();
        else InitGame();
    }

    public void OnBattleDoneLoading()
    {
        // The bots must be taken over before InitGame, since HideLoading passes battleBotInfos on
        // to the battle view.
        if (battleLoadingController != null) battleBotInfos = battleLoadingController.GetBotInfos();
        InitGame();
    }

    public void InitGame()
    {
        // Replaces the duration with its reciprocal, so 0.5 becomes 2. A second call would turn it
        // back, so InitGame must run once per screen.
        bgSwapDuration = 1f / bgSwapDuration;
        missAction = ReportDeadLineMiss;
        deadLine.SetAction(missAction);
        if (gameMode == GameMode.BATTLE)
            gamePlayBattle?.SetAction(ChangeBackground, OnBotDead, OnPlayerDead);
        else progressBar.action = OnStarChanged;
        gamePlayScore = 0;
        // The status is not PRE_START yet on return: the hiding coroutine sets it a moment later,
        // and StartGame ignores calls until then.
        HideLoading();
    }

    private void ReportDeadLineMiss() => CheckMiss(new System.Numerics.Vector2(transTemp.X, transTemp.Y), true);

    public void StartNormalGame()
    {
        FirebaseService.SendEvent("XYZ_SongStart");
        FirebaseService.SendEvent("Song_Start_Normal", "Song_Name", songName);
        gameMode = GameMode.NORMAL;
        SetupGameLevel(GAME_LEVEL_0);
        StartGame();
    }

    /// <summary>Starts at level 2 whatever the stars: the song panel only shows the locked look.</summary>
    public void StartSpeedUpGame()
    {
        FirebaseService.SendEvent("XYZ_SongStart");
        FirebaseService.SendEvent("Song_Start_SpeedUp", "Song_Name", songName);
        gameMode = GameMode.SPEED_UP;
        progressBar.SwitchToCrownIcon();
        SetupGameLevel(GAME_LEVEL_2);
        StartGame();
    }

    public void StartBattleGame(int gameLevel)
    {
        FirebaseService.SendEvent("XYZ_SongStart");
        gameMode = GameMode.BATTLE;
        SetupGameLevel(gameLevel);
        StartGame();
        // The cast binds before the division, so both steps drop the fraction: 95999.7 ms becomes
        // 95999, then 95 seconds.
        gamePlayBattle?.SetBotMaxLife((int)songDuration / 1000);
    }

    public void StartGame()
    {
        // Makes a repeated start harmless: once PostStartGame has set RUNNING, another call
        // changes nothing.
        if (gameStatus != GameState.PRE_START) return;
        currentDuration = 0f;
        CalculateSpeed();
        StartInitNote();
        if (gameMode != GameMode.BATTLE)
        {
            progressBar.StartGame(currentLevel);
            themeShopController?.OnGameStart();
            gamePlayInfoManager?.StartGame(currentLevel);
            tvScore.gameObject.SetActive(true);
        }
        StartCoroutine(PostStartGame(), nameof(PostStartGame));
    }

    private IEnumerator PostStartGame()
    {
        // RUNNING comes first because the board clock only advances in that state, and the wait
        // below depends on it advancing.
        UpdateGameStatus(GameState.RUNNING);
        yield return null;
        // The music joins the board where the board stands, one or two frames in; a player's offset behind the
        // board waits until the board is that far on.
        while (gameStatus == GameState.RUNNING && MusicPositionAt(currentDuration) < 0) yield return null;
        // The run can end or be paused during the wait; starting the music then would play it over
        // a stopped board.
        if (gameStatus != GameState.RUNNING) yield break;
        SeekMusic(musicId, currentDuration);
        PlayMusic();
    }

    public void EndGame(bool isSongEnded)
    {
        var songEnded = isSongEnded || battleBotInfos.TrueForAll(static bot => bot.isDead);
        // Must precede the result below, which stores rankIndex.
        if (gameMode == GameMode.BATTLE) CalculateBotsRank();
        FirebaseService.SendEvent("XYZ_SongEnd");
        FirebaseService.SendEvent("Song_End", "Song_Name", songName);
        UpdateGameStatus(GameState.END);
        SharedDataRuntime.songResult = new GameSongResult(
            songInfo.id, songInfo.name, gamePlayScore, progressBar.StarCount, progressBar.Progress, gameMode,
            perfectCount, songEnded, rankIndex, songInfo.type);
        NativeAudio.Release(musicId);
        // Marks the released player as gone, so the handle is not released a second time.
        musicId = -1;
        if (AppDataPresenter.IsFirstTimePlaying())
        {
            AppDataPresenter.SetFirstTimePlaying(1);
            LoadFinishScene();
        }
        else
        {
            // The finish scene is passed as both callbacks, so it opens whichever of the two the
            // ad service calls.
            AdMob.ShowInterstitial(LoadFinishScene, LoadFinishScene);
        }
    }

    /// <summary>The continue offer was declined or timed out.</summary>
    public void EndGameByDying() => EndGame(false);

    public void LoadFinishScene()
    {
        if (gameMode != GameMode.BATTLE)
        {
            GameSceneManager.OpenFinishGame();
            return;
        }
        SharedDataRuntime.battleBotInfos = battleBotInfos;
        GameSceneManager.OpenBattleFinishGame();
    }

    /// <summary>Places the participants still in by score, above everyone already out; equal scores share the better place.</summary>
    public void CalculateBotsRank()
    {
        // A rankIndex of -1 means still in, and places count from 0. IndexOf finds the first match
        // in the descending list: a player with 70 against live bots with 90 and 70 gives 90, 70,
        // 70, so places 1, 0 and 1.
        var scores = new List<int>(battleBotInfos.Count + 1);
        if (rankIndex == -1) scores.Add(gamePlayScore);
        foreach (var bot in battleBotInfos)
            if (!bot.isDead) scores.Add(bot.score);
        scores.Sort(static (a, b) => b.CompareTo(a));
        foreach (var bot in battleBotInfos)
            if (bot.rankIndex == -1) bot.rankIndex = scores.IndexOf(bot.score);
        if (rankIndex == -1) rankIndex = scores.IndexOf(gamePlayScore);
    }

    public void OnBotDead(int pos, int rankIndex)
    {
        // A place set here is final: CalculateBotsRank only fills places that are still -1 and
        // leaves a dead bot's score out.
        battleBotInfos[pos].rankIndex = rankIndex;
        battleBotInfos[pos].isDead = true;
    }

    public void OnPlayerDead(int rankIndex) => this.rankIndex = rankIndex;

    /// <summary>
    /// The empty text is not seen in a battle, where ShowDownloadError shows its own no-internet
    /// message.
    /// </summary>
    public void OnBattleNoInternet() => ShowDownloadError("");

    public void BackToHome() => GameSceneManager.OpenHome();

    /// <summary>The retry button: preparation again, unless a download still runs.</summary>
    public void Reload()
    {
        if (isDownloading) return;
        StartCoroutine(Init(true), nameof(Init));
    }

    public void EndSong() => EndGame(true);

    public void EndGameBySongEnd() => EndGame(true);

    public void ResumeGame()
    {
        // No seek is needed after a death: MoveCameraToLastNote has already set the clock and the
        // audio to the same board time.
        UpdateGameStatus(GameState.RUNNING);
        PlayMusic();
    }

    public void PreparingNextLevel()
    {
        // Lets StartGame accept the next level; it resets the board clock itself.
        UpdateGameStatus(GameState.PRE_START);
        ResetCameraPosition();
        PauseMusic();
        SeekMusic(musicId, 0f);
    }
}
