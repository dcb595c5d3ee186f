using System.Collections;
using Keyfall.Data;
using Keyfall.Platform.Audio;
using Keyfall.Platform.Storage;
using Keyfall.Platform.Timing;
using PrefKey = Constant.PrefKey;

namespace Keyfall.Services;

/// <summary>
/// The home screen's music: the song loaded last (or the catalogue's first), looped on the native audio player,
/// faded in to half volume and out to silence a hundredth per frame. A fade-in and a fade-out meet only through
/// <see cref="isPlaying"/>: the one started last decides, and the other ends at its next frame.
/// </summary>
public sealed class AudioBackgroundManager : Component
{
    /// <summary>The volume the music fades in to.</summary>
    public const float PLAY_VOLUME = 0.5f;

    /// <summary>The change of volume per frame of a fade.</summary>
    public const float VOLUME_STEP = 0.01f;

    public static AudioBackgroundManager? Instance;

    /// <summary>The music is meant to be playing: set when a fade-in starts, cleared when a fade-out starts.</summary>
    public bool isPlaying;

    /// <summary>The native audio player's id of the loaded music.</summary>
    public int musicId;

    /// <summary>The volume last given to the player.</summary>
    public float volumeTemp;

    // The player knows nothing of an id before the first load, so no call is made for it until then.
    private bool musicLoaded;

    private INativeAudioPlayer Player => AudioSystem.Of(runtime).Player;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Reloads the music of the song played last and fades it in when the music switch is on.</summary>
    public void SetMusic() => StartCoroutine(LoadAndPlay());

    public void PlayIfCan()
    {
        if (IsBackGroundMusicEnable()) Play(0);
    }

    public bool IsBackGroundMusicEnable() => AppSettings.canPlayMusic;

    /// <summary>Fades the music in after <paramref name="delay"/> seconds, unless it already is meant to play or the switch is off.</summary>
    public void Play(float delay)
    {
        if (isPlaying || !AppSettings.canPlayMusic) return;
        isPlaying = true;
        StartCoroutine(IncreaseVolumeAndPlay(delay, PLAY_VOLUME));
    }

    /// <summary>Fades the music out and pauses it at its start.</summary>
    public void Stop()
    {
        isPlaying = false;
        StartCoroutine(DecreaseVolumeAndStop());
    }

    public bool IsPlaying() => isPlaying;

    private IEnumerator LoadAndPlay()
    {
        yield return new WaitForSeconds(0.5f);
        if (musicLoaded)
        {
            try
            {
                Player.Release(musicId);
            }
            catch (Exception ex) when (ex is InvalidOperationException or IOException)
            {
                // The old music is gone either way.
            }
            musicLoaded = false;
        }

        var songId = PlayerPrefs.GetString(PrefKey.BG_MUSIC_ID, "");
        if (songId.Length == 0) songId = FirstSongId();
        var fileName = songId + ".mp3";
        try
        {
            musicId = Player.Load(fileName, AudioLocation.Assets);
        }
        catch (AudioLoadException)
        {
            // Not shipped: the downloaded copy, else the first song, which ships with the game. A failure here is not caught.
            var downloaded = AudioFolders.AudioFolderName + "/" + fileName;
            musicId = SafePath.TryCombine(PersistentFolder.Path, downloaded, out var file) && File.Exists(file)
                ? Player.Load(downloaded, AudioLocation.PersistentData)
                : Player.Load(FirstSongId() + ".mp3", AudioLocation.Assets);
        }
        musicLoaded = true;
        Player.SetLooping(musicId, true);
        PlayIfCan();
    }

    private IEnumerator IncreaseVolumeAndPlay(float delay, float target)
    {
        yield return new WaitForSeconds(delay);
        if (musicLoaded && !Player.IsPlaying(musicId)) Player.Play(musicId, 1f);
        while (volumeTemp < target && isPlaying)
        {
            // Held at the target: fifty float steps of 0.01 sum to just under 0.5, and a fifty-first would overshoot to 0.51.
            volumeTemp = Math.Min(volumeTemp + VOLUME_STEP, target);
            GiveVolume();
            yield return null;
        }
        if (isPlaying) GiveVolume();
    }

    private IEnumerator DecreaseVolumeAndStop()
    {
        while (volumeTemp > 0 && !isPlaying)
        {
            volumeTemp = Math.Max(volumeTemp - VOLUME_STEP, 0f);
            GiveVolume();
            yield return null;
        }
        if (isPlaying || !musicLoaded) yield break;
        // Paused at the start, so the next fade-in plays the music from its beginning.
        Player.Pause(musicId);
        Player.Seek(musicId, 0);
    }

    private void GiveVolume()
    {
        if (musicLoaded) Player.SetVolume(musicId, volumeTemp);
    }

    private static string FirstSongId()
        => (AppDataPresenter.songDataBase ?? throw new InvalidOperationException("The song catalogue is not loaded yet.")).GetFirst().id;
}
