using Keyfall.Platform.Audio;
using Keyfall.Platform.Randomness;
using Keyfall.Platform.Tweens;

namespace Keyfall.Gameplay;

/// <summary>
/// The board pieces every play screen shares: backgrounds, effects, the board camera, the miss marker and the
/// dead line, the audio compensation values and the lane-choice state. The screen builder sets the references.
/// </summary>
public partial class BaseGamePlay : Component
{
    /// <summary>Level factor applied to the audio and the board clock (API level 23 and higher), else 1.</summary>
    public static float musicSpeed = 1f;

    public Platform.Scenes.GameObject? autoPlayLine;

    /// <summary>Full-screen background pictures; picture 0 shows first and each new icon fades in the next.</summary>
    public List<SpriteRenderer> backgrounds = new();

    public ParticleSystem? particalBubble;
    public ParticleSystem? particalStar;
    public Camera cameraGamePlay = null!;

    /// <summary>Plays the song only for the alternative loader, which the device flow never uses.</summary>
    public AudioSource? audioGamePlay;

    public MissNote missNote = null!;
    public DeadLine deadLine = null!;

    /// <summary>The native audio player's id of the song; -1 while none is held.</summary>
    public int musicId = -1;

    /// <summary>
    /// What lies between the board and the mixer, in ms of board time: nothing measurable here (av-sync benchmark),
    /// because the audio back-end starts a stream at the moment it is asked to, on its own mixing clock.
    /// </summary>
    public float antiDelayDuration;

    /// <summary>Drift of the audio behind the board per 60000 ms of song: none here, the player keeps time with
    /// the board to under a millisecond a minute (audio-seek benchmark).</summary>
    public float antiLongDelayDuration;

    /// <summary>None here: the audio back-end already removes the MP3 encoder's delay from shipped and downloaded
    /// files alike.</summary>
    public float assetOffset;

    /// <summary>The player's offset in ms (<see cref="Data.AppSettings.playerOffset"/>): the music plays this much
    /// earlier against the board.</summary>
    public float playerOffsetMs;

    public Random randomBoy = SharedRandom.NewOwnGenerator();
    public int leftSide;
    public int rightSide;
    public int maxSide = 3;
    public int lastPos;

    public ParticleSystem? vfxPerfect;
    public ParticleSystem? vfxTextPerfect;

    protected INativeAudioPlayer NativeAudio => AudioSystem.Of(runtime).Player;

    /// <summary>Tweens of the screen must not outlive it (they would write into destroyed elements), nor its song
    /// (leaving mid-game, from the pause panel, would keep it playing).</summary>
    protected override void OnDestroy()
    {
        Tweening.KillAll();
        if (musicId == -1) return;
        NativeAudio.Release(musicId);
        musicId = -1;
    }
}
