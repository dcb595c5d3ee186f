using Keyfall.Platform.Audio;
using Keyfall.Platform.Randomness;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Scenes;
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

    /// <summary>Milliseconds the audio is sought behind the board.</summary>
    public float antiDelayDuration = 145f;

    /// <summary>Drift of the audio behind the board per 60000 ms of song.</summary>
    public float antiLongDelayDuration = 95f;

    /// <summary>-23 ms once the song's audio came with the application.</summary>
    public float assetOffset;

    public Random randomBoy = SharedRandom.NewOwnGenerator();
    public int leftSide;
    public int rightSide;
    public int maxSide = 3;
    public int lastPos;

    public ParticleSystem? vfxPerfect;
    public ParticleSystem? vfxTextPerfect;

    protected INativeAudioPlayer NativeAudio => AudioSystem.Of(runtime).Player;

    /// <summary>Tweens of the screen must not outlive it: they would write into destroyed elements.</summary>
    protected override void OnDestroy() => Tweening.KillAll();
}
