/*
 * Finds the song's audio and runs the loading overlay. LoadMusic tries the shipped file, then the
 * cached copy, then a download into the cache, and each success leaves an open player in musicId
 * before DoneDownload moves the game on. Failures end in ShowDownloadError, which makes a retry
 * possible. Once the game is initialised, HideLoading plays the overlay out and sets PRE_START on
 * the way, the state a start needs.
 */
using System.Collections;
using System.Numerics;
using Constant;
using Keyfall.Data;
using Keyfall.Platform.Audio;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Storage;
using Keyfall.Platform.Timing;
using Keyfall.Platform.Tweens;
using Keyfall.Rewards;
using Keyfall.Services;
using Keyfall.UI;
using PrefKey = Constant.PrefKey;

namespace Keyfall.Gameplay;

/// <summary>The song's audio (shipped, cached or downloaded) and the loading overlay over the screen until it is ready.</summary>
public sealed partial class GamePlayManager
{
    // The loading overlay, set by the screen builder.
    public AnimationPlayer? loading;
    /// <summary>
    /// Faded as a whole for a battle; the normal overlay fades its pieces one by one instead.
    /// </summary>
    public CanvasGroup? loadingCanvas;
    public Platform.Scenes.GameObject? loadingNormal;
    public Platform.Scenes.GameObject? loadingBattle;
    public Platform.Scenes.GameObject? loadingHint;
    public Image? hint;
    public Image? hintShadow;
    public Image? bgBubble;
    public Image? headphone;
    public Image? imgLoadingProgress;
    public Text? headphone_rc;
    public Text? textLoadingProgress;
    public ParticleSystem? snowLoading;
    public Platform.Scenes.GameObject? loadingProgress;
    public Text? textProgress;
    public Text? textMessage;
    public Platform.Scenes.GameObject? errorPanel;
    public Platform.Scenes.GameObject? btnHomeLeft;
    public Platform.Scenes.GameObject? btnRetry;
    public Platform.Scenes.GameObject? btnHomeMid;

    /// <summary>The sequence the overlay's animation state is called by.</summary>
    public const string LOADING_ANIMATION = "gameplay_loading";

    private IEnumerator LoadMusic()
    {
        // A retry after a matchmaking error finds the first attempt's audio still open: one song holds one player.
        if (musicId != -1)
        {
            NativeAudio.Release(musicId);
            musicId = -1;
        }
        loadFromAsset = false;
        var file = Tools.SongImporter.AudioFileName(songInfo.id);
        if (TryLoad(file, AudioLocation.Assets, out var shippedError))
        {
            isDownloadSuccess = true;
            loadFromAsset = true;
            PlayerPrefs.SetString(PrefKey.BG_MUSIC_ID, songInfo.id);
            // 0 records that the audio came from the shipped files; UseCachedAudio writes 1 for
            // the persistent folder.
            PlayerPrefs.SetInt(PrefKey.BG_MUSIC_PATH, 0);
            DoneDownload();
            yield break;
        }
        // A shipped file that is there but will not decode is a damaged installation, not a missing download.
        var failureKey = "err_fail_to_download_song";
        if (shippedError is { FileMissing: false })
        {
            Log.Error($"The shipped audio of '{songName}' cannot be decoded: {shippedError.Message}");
            // The cache and the download are still tried. The key only counts if they fail too,
            // and it then takes precedence over the download's own message.
            failureKey = "err_song_audio_damaged";
        }
        var cached = AudioFolders.AudioFolderName + "/" + file;
        // Without a combined path there is nothing to look up, delete or download to, so the
        // attempt ends here.
        if (!SafePath.TryCombine(PersistentFolder.Path, cached, out var path))
        {
            ShowDownloadError(Localization.Get(failureKey));
            yield break;
        }
        // At this point the flag only says that a cached file exists, not that it can be played.
        isDownloadSuccess = File.Exists(path);
        if (isDownloadSuccess)
        {
            if (TryLoad(cached, AudioLocation.PersistentData, out var cachedError))
            {
                UseCachedAudio();
                yield break;
            }
            // A cached copy that will not open would fail the same way for ever: it goes, and is fetched once more.
            Log.Warn($"Cached audio of '{songName}' cannot be opened ({cachedError?.Message}); it is deleted and downloaded again.");
            // The result is inverted on purpose: a deleted file means nothing is on disk, so false
            // leads on to the download. If the delete fails, the flag stays true and the attempt
            // stops with an error, as the bad file still occupies the path.
            isDownloadSuccess = !TryDeleteCached(path);
            if (isDownloadSuccess)
            {
                ShowDownloadError(Localization.Get(failureKey));
                yield break;
            }
        }
        string? downloadError = null;
        ShowDownloading();
        // Without a download manager this step is skipped; the flag is still false, so the code
        // falls through to the error at the end.
        if (DownloadManager.INSTANCE is { } downloads)
            yield return downloads.DownloadToLocal(songInfo.url, path, UpdateDownloadProgress, OnDownloaded, message => downloadError = message);
        AudioLoadException? downloadedError = null;
        // OnDownloaded has set the flag if the download succeeded. When it is false TryLoad is not
        // called, which is why downloadedError needs its null start value.
        if (isDownloadSuccess && TryLoad(cached, AudioLocation.PersistentData, out downloadedError))
        {
            UseCachedAudio();
            yield break;
        }
        if (isDownloadSuccess)
        {
            // Whole audio by its headers, yet the player's decoder refuses it: it must not stay in the cache either.
            Log.Warn($"Downloaded audio of '{songName}' cannot be opened ({downloadedError?.Message}); it is deleted.");
            // The outcome can be ignored: the error is shown either way, and a failed delete is
            // logged inside.
            TryDeleteCached(path);
        }
        // The downloader's own message is used only while the key is still the general one; a
        // damaged shipped file keeps its more exact text.
        ShowDownloadError(failureKey == "err_fail_to_download_song" && downloadError != null ? downloadError : Localization.Get(failureKey));
    }

    private void UseCachedAudio()
    {
        PlayerPrefs.SetString(PrefKey.BG_MUSIC_ID, songInfo.id);
        PlayerPrefs.SetInt(PrefKey.BG_MUSIC_PATH, 1);
        // Comes last because it starts the next stage, and the audio must already be open by then.
        DoneDownload();
    }

    private static bool TryDeleteCached(string path)
    {
        try
        {
            // File.Delete does not throw for a file that is already gone, so that counts as
            // deleted. Only I/O and access errors become false; other exceptions pass through to
            // the caller.
            File.Delete(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The cached audio '{path}' cannot be deleted: {ex.Message}");
            return false;
        }
    }

    private void OnDownloaded()
    {
        StartCoroutine(PostUpdateProgress(1f));
        isDownloadSuccess = true;
    }

    /// <summary>Opens the song's audio; false with the reason when the file is missing or will not decode.</summary>
    private bool TryLoad(string file, AudioLocation where, out AudioLoadException? error)
    {
        try
        {
            // If Load throws, the assignment never happens and musicId keeps its value, which is
            // -1 after the release at the top of LoadMusic.
            musicId = NativeAudio.Load(file, where);
            error = null;
            return true;
        }
        catch (AudioLoadException ex)
        {
            error = ex;
            return false;
        }
    }

    public void UpdateDownloadProgress(float progress) => StartCoroutine(PostUpdateProgress(progress));

    private IEnumerator PostUpdateProgress(float progress)
    {
        // The label is written one frame after the callback, so it is checked for null only after
        // the wait.
        yield return null;
        if (textProgress == null) yield break;
        // Expects progress from 0 to 1 and cuts the fraction off instead of rounding: 0.456 shows
        // "45 %", and 100 appears only at a full 1.
        textProgress.text = string.Concat(((int)(progress * 100)).ToString(System.Globalization.CultureInfo.InvariantCulture), " %");
    }

    public void ShowDownloading()
    {
        // A battle reports through battleLoadingController, so this overlay's widgets are left
        // alone.
        if (gameMode == GameMode.BATTLE) return;
        loadingProgress?.SetActive(true);
        textProgress?.gameObject.SetActive(true);
        if (textMessage != null) textMessage.text = "";
        // Clears the error panel a failed earlier attempt may have left open.
        errorPanel?.SetActive(false);
    }

    public void ShowDownloadError(string message)
    {
        // Cleared before the battle branch returns, so Reload works again in both modes.
        isDownloading = false;
        if (gameMode == GameMode.BATTLE)
        {
            battleLoadingController?.ShowError(Localization.Get("battle_match_no_internet"));
            return;
        }
        loadingProgress?.SetActive(false);
        textProgress?.gameObject.SetActive(false);
        if (textMessage != null) textMessage.text = message;
        errorPanel?.SetActive(true);
        btnHomeLeft?.SetActive(true);
        btnRetry?.SetActive(true);
    }

    public void HideLoading()
    {
        SoundManager.INSTANCE?.PlayOpenGamePlay();
        if (gameMode != GameMode.BATTLE)
        {
            StartCoroutine(PostHideLoading());
            return;
        }
        // The battle view gets its bots and song before its overlay starts to fade, and is started
        // only when the fade is over.
        gamePlayBattle?.SetInfo(battleBotInfos, songInfo);
        StartCoroutine(PostHideBattleLoading());
    }

    private IEnumerator PostHideLoading()
    {
        // The long fades start after 0.33 s and last 0.5 s. PRE_START is set 0.3 s into them, and
        // 0.2 s later the overlay is switched off just as they end. Changing one of these times
        // means changing the others, or the overlay vanishes while still visible.
        yield return new WaitForSeconds(0.33f);
        loading?.Play(LOADING_ANIMATION);
        FadeOut(hint, 0.5f);
        FadeOut(hintShadow, 0.5f);
        FadeOut(bgBubble, 0.5f);
        FadeOut(headphone, 0.5f);
        FadeOut(headphone_rc, 0.5f);
        FadeOut(textProgress, 0.1f);
        FadeOut(textLoadingProgress, 0.3f);
        FadeOut(imgLoadingProgress, 0.3f);
        snowLoading?.gameObject.SetActive(false);
        yield return new WaitForSeconds(0.3f);
        UpdateGameStatus(GameState.PRE_START);
        yield return new WaitForSeconds(0.2f);
        loadingProgress?.SetActive(false);
        loading?.gameObject.SetActive(false);
    }

    private IEnumerator PostHideBattleLoading()
    {
        yield return null;
        if (loadingCanvas != null)
            Tweening.To(() => loadingCanvas.alpha, a => loadingCanvas.alpha = a, 0f, 0.5f).Play();
        snowLoading?.gameObject.SetActive(false);
        yield return new WaitForSeconds(0.3f);
        // Set before gamePlayBattle is started, because StartGame refuses any other state. The 0.3
        // s and 0.2 s waits again add up to the 0.5 s fade.
        UpdateGameStatus(GameState.PRE_START);
        yield return new WaitForSeconds(0.2f);
        loadingCanvas?.gameObject.SetActive(false);
        gamePlayBattle?.StartGame();
    }

    /// <summary>Grows the hint from its layout scale to full size in about 0.2 s; preparation waits for it.</summary>
    private IEnumerator ScaleLoadingHint()
    {
        // Without a hint there is nothing to grow, and preparation goes on at once.
        if (loadingHint == null) yield break;
        var hintTransform = loadingHint.transform;
        var start = hintTransform.localScale;
        var end = new Vector3(1f, 1f, 0f);
        var p = 0f;
        while (p < 1f)
        {
            // Adds five times the frame time: at 0.016 s a frame that is 0.08, so 13 frames. The
            // cap at 1 makes the last step land exactly on the end scale.
            p = Math.Min(p + (5f * Time.smoothDeltaTime), 1f);
            hintTransform.localScale = start + ((end - start) * p);
            yield return null;
        }
    }

    /// <summary>
    /// The alternative loader through the screen's own audio source. The device flow never runs it: an audio source
    /// plays short clips, so it can give the source only a clip of the shipped file.
    /// </summary>
    public IEnumerator LoadMusicEditor()
    {
        AudioClip? clip = null;
        try
        {
            clip = AudioSystem.Of(runtime).LoadClip(Constant.Path.NATIVE_AUDIO_PATH + songInfo.id);
        }
        catch (Exception ex) when (ex is AudioLoadException or IOException)
        {
            Log.Info($"No shipped clip of '{songName}': {ex.Message}");
        }
        // Reached with null both when loading threw and when it returned no clip; either way the
        // attempt ends with the error panel.
        if (clip == null)
        {
            ShowDownloadError(Localization.Get("err_fail_to_download_song"));
            yield break;
        }
        // The clip goes to the audio source only; musicId is not set on this path.
        if (audioGamePlay != null) audioGamePlay.clip = clip;
        DoneDownload();
    }

    private static void FadeOut(Image? image, float duration)
    {
        // The overlay's parts are optional, so a missing one is skipped and the other fades still
        // run.
        if (image != null) image.DoAlpha(0f, duration).Play();
    }

    private static void FadeOut(Text? label, float duration)
    {
        // The label's alpha is tweened through its colour, and SetTarget ties the tween to the
        // label.
        if (label != null) Tweening.ToAlpha(() => label.color, c => label.color = c, 0f, duration).SetTarget(label).Play();
    }
}
