using System.Collections;
using Keyfall.Data;
using Keyfall.Platform.Audio;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Timing;

namespace Keyfall.Services;

/// <summary>
/// The interface's and the result screens' sound effects on three sources: <see cref="audioShort"/> for short
/// effects, <see cref="audioLong"/> for the reward money and <see cref="audioCrow"/> for the crown. Every play is
/// dropped, not queued, while the sound switch is off; the two stops work whatever the switch says.
/// </summary>
public sealed class SoundManager : Component
{
    /// <summary>Folder of the effect clips in the resource store; each clip's file is named after its field.</summary>
    public const string CLIP_FOLDER = "Audio/Sfx/";

    /// <summary>How long the crown fades out when its screen closes.</summary>
    public const float CROW_FADE_SECONDS = 1f;

    public static SoundManager? INSTANCE;

    public AudioSource audioShort = null!;
    public AudioSource audioLong = null!;
    public AudioSource audioCrow = null!;

    public AudioClip? tab;
    public AudioClip? click;
    public AudioClip? soundReward;
    public AudioClip? continueSound;
    public AudioClip? confetti;
    public AudioClip? resultBackground;
    public AudioClip? failBattlePlay;
    public AudioClip? openGamePlay;
    public AudioClip? crow;
    public AudioClip? sound321;
    public AudioClip? soundStart;
    public AudioClip? dead;

    private Coroutine? crowFade;

    protected override void Awake()
    {
        INSTANCE = this;
        audioShort = gameObject.AddComponent<AudioSource>();
        audioLong = gameObject.AddComponent<AudioSource>();
        audioCrow = gameObject.AddComponent<AudioSource>();
    }

    protected override void OnDestroy()
    {
        if (INSTANCE == this) INSTANCE = null;
    }

    /// <summary>Loads the twelve clips from <paramref name="folder"/>; a clip that is missing stays silent and is logged.</summary>
    public void LoadClips(string folder = CLIP_FOLDER)
    {
        var audio = AudioSystem.Of(runtime);
        AudioClip? Load(string name)
        {
            try
            {
                return audio.LoadClip(folder + name);
            }
            catch (AudioLoadException ex)
            {
                Log.Warn($"Sound effect '{name}' is silent: {ex.Message}");
                return null;
            }
        }
        tab = Load(nameof(tab));
        click = Load(nameof(click));
        soundReward = Load(nameof(soundReward));
        continueSound = Load(nameof(continueSound));
        confetti = Load(nameof(confetti));
        resultBackground = Load(nameof(resultBackground));
        failBattlePlay = Load(nameof(failBattlePlay));
        openGamePlay = Load(nameof(openGamePlay));
        crow = Load(nameof(crow));
        sound321 = Load(nameof(sound321));
        soundStart = Load(nameof(soundStart));
        dead = Load(nameof(dead));
    }

    public void PlaySwitchTab() => PlayOn(audioShort, tab, 0.65f);

    public void PlayClick() => PlayOn(audioShort, click, 0.5f);

    /// <summary>The reward money; a second call while it still sounds is skipped, so quick payouts do not pile up.</summary>
    public void PlayMoney()
    {
        if (!AppSettings.canPlaySound || audioLong.isPlaying) return;
        PlayOn(audioLong, soundReward, 1f);
    }

    public void PlayContinue() => PlayOn(audioShort, continueSound, 1f);

    /// <summary>Cuts whatever <see cref="audioShort"/> plays, the count-down and any other effect alike.</summary>
    public void StopPlayContinue()
    {
        if (audioShort.isPlaying) audioShort.Stop();
    }

    public void PlayConfetti() => PlayOn(audioShort, confetti, 0.6f);

    public void PlayResultBackGround() => PlayOn(audioShort, resultBackground, 1f);

    /// <summary>Ends the result music when its screen closes; other effects on the same source play on.</summary>
    public void StopResultBackGround()
    {
        if (resultBackground != null) audioShort.StopOneShots(resultBackground);
    }

    public void PlayFailBattle() => PlayOn(audioShort, failBattlePlay, 1f);

    public void PlayOpenGamePlay() => PlayOn(audioShort, openGamePlay, 1f);

    /// <summary>The crown at full source volume, even right after a fade-out.</summary>
    public void PlayCrow()
    {
        if (!AppSettings.canPlaySound) return;
        // A fade still running would pull the new crown down with it.
        StopCoroutine(crowFade);
        crowFade = null;
        audioCrow.volume = 1f;
        PlayOn(audioCrow, crow, 0.7f);
    }

    /// <summary>Fades the crown out over a second when it is sounding.</summary>
    public void StopPlayCrow()
    {
        if (!audioCrow.isPlaying) return;
        StopCoroutine(crowFade);
        crowFade = StartCoroutine(FadeOut(audioCrow, CROW_FADE_SECONDS));
    }

    public void PlaySound321() => PlayOn(audioShort, sound321, 1f);

    public void PlaySoundStart() => PlayOn(audioShort, soundStart, 1f);

    public void PlaySoundDead() => PlayOn(audioShort, dead, 0.45f);

    private static void PlayOn(AudioSource source, AudioClip? clip, float volumeScale)
    {
        if (!AppSettings.canPlaySound || clip == null) return;
        source.PlayOneShot(clip, volumeScale);
    }

    private static IEnumerator FadeOut(AudioSource source, float seconds)
    {
        var start = source.volume;
        for (var elapsed = 0f; elapsed < seconds; elapsed += Time.deltaTime)
        {
            source.volume = start * (1f - elapsed / seconds);
            yield return null;
        }
        source.volume = 0f;
    }
}
