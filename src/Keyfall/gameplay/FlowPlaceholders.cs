/*
 * Holds the play screen's shared state and its frame loop. Update advances the board clock while
 * the status is RUNNING, ends the song once the clock passes songDuration and creates notes;
 * LateUpdate then moves the camera. A game has to pass through InitGame, which sets PRE_START,
 * before StartGame will accept it and hand over to the PostStartGame coroutine. Status, mode,
 * score and speeds are static, so they outlive a screen instance until ResetStatics clears them.
 */
using Constant;
using Keyfall.Platform.Audio;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Scenes;
using Keyfall.Platform.Tweens;
using Keyfall.Platform.UI;

namespace Keyfall.Gameplay;

// Declarations of the play screen's flow that the board is built against until the flow's own files arrive.

public partial class BaseGamePlay : Component
{
    public static float musicSpeed = 1f;

    public GameObject? autoPlayLine;
    public ParticleSystem? particalBubble;
    public ParticleSystem? particalStar;
    public Camera cameraGamePlay = null!;
    public MissNote missNote = null!;
    public DeadLine deadLine = null!;
    /// <summary>
    /// Handle of the open audio player; -1 means none is open, and code that releases the player
    /// must set it back to -1.
    /// </summary>
    public int musicId = -1;
    public float antiDelayDuration = 145f;
    public float antiLongDelayDuration = 95f;
    public float assetOffset;
    public Random randomBoy = new(Environment.TickCount);
    public int leftSide;
    public int rightSide;
    public int maxSide = 3;
    public int lastPos;
    public ParticleSystem? vfxPerfect;
    public ParticleSystem? vfxTextPerfect;

    protected INativeAudioPlayer NativeAudio => AudioSystem.Of(runtime).Player;

    /// <summary>
    /// Tweens hold getters and setters on this screen's images and labels, so they are stopped when
    /// the screen goes. KillAll takes no target and is not limited to this screen's tweens.
    /// </summary>
    protected override void OnDestroy() => Tweening.KillAll();
}

public sealed partial class GamePlayManager : BaseGamePlay
{
    /// <summary>
    /// Only RUNNING moves the clock and the camera. A miss goes through MISSING to DEAD within one
    /// CheckMiss call, and a granted continue leads to PAUSING.
    /// </summary>
    public enum GameState
    {
        LOADING = 0,
        PRE_START = 1,
        PAUSING = 2,
        BACKGROUND = 3,
        RUNNING = 4,
        MISSING = 5,
        ADS_CHOICE = 6,
        DEAD = 7,
        END = 8,
    }

    public const int GAME_LEVEL_0 = 0;
    public const int GAME_LEVEL_1 = 1;
    public const int GAME_LEVEL_2 = 2;
    public const int GAME_LEVEL_3 = 3;
    public const float GAME_SPEED_LEVEL_0 = 1.0f;
    public const float GAME_SPEED_LEVEL_1 = 1.2f;
    public const float GAME_SPEED_LEVEL_2 = 1.3f;
    public const float GAME_SPEED_LEVEL_3 = 1.4f;
    public const int PROTECTION_SECOND = 5;

    public static GameState gameStatus = GameState.LOADING;
    public static GameMode gameMode = GameMode.NORMAL;
    public static int gamePlayScore;
    public static float moveSpeed = 1f;
    public static float musicSpeedForLowAndroid = 1f;
    public static float halfNoteX = 14.2f;
    public static float pos1 = -42.25f;
    public static float pos2 = -14.1f;
    public static float pos3 = 14.15f;
    public static float pos4 = 42.5f;
    /// <summary>
    /// Static initialisers run from top to bottom, so halfNoteX, pos1 and pos4 must stay declared
    /// above. The edges come to -42.25 - 14.2 = -56.45 and 42.5 + 14.2 = 56.7, and later changes to
    /// those fields do not reach them.
    /// </summary>
    public static float minXSide = pos1 - halfNoteX;
    public static float maxXSide = pos4 + halfNoteX;

    public GameSongInfo songInfo = null!;
    public GameSong song = null!;
    public string songName = "";

    /// <summary>
    /// Kept as a double because the clock sums many small frame steps: near 200000 ms a float can
    /// only step by about 0.016 ms, and the rounding would add up. Readers get the float through
    /// currentDuration.
    /// </summary>
    private double boardClockMs;

    public float currentDuration
    {
        get => (float)boardClockMs;
        set => boardClockMs = value;
    }

    /// <summary>
    /// In milliseconds, like the board clock it is compared with.
    /// </summary>
    public float songDuration;
    public float preCreateNotDuration = 4000f;
    public int totalNote;
    public float noteTouchedCount;
    public float minMs;
    public float unitsPerMs;
    /// <summary>
    /// Board units per second at musicSpeed 1. The death glide turns height into time by dividing
    /// by camMoveSpeed / 1000 / musicSpeed: at 60 and speed 1, a height of 600 is 10000 ms.
    /// </summary>
    public float camMoveSpeed;
    public int currentLevel;

    public LinkedList<GameSong.GameNote> waitedNotes = new();
    public LinkedList<BaseNote> currentListNote = new();
    public BaseNote? noteToTouch;
    public Dictionary<int, BaseNote> touchingNotes = new();
    public float lastTopY;
    public float[] posBank = [pos1, pos2, pos3, pos4];

    public int perfectCount;
    public float topPerfect = 0.48f;
    public float btmPerfect = 0.17f;
    public float topGreat = 0.55f;
    public float noteSpawnOffsetY = 32f;

    public bool isProtectionOn;
    public Action? missAction;

    public GameProgressBar progressBar = null!;
    public ScoreText tvScore = null!;
    public EndGameAds endGameAds = null!;
    public CanvasGroup? shield;
    public Text? textShield;
    public RectTransform? rectShield;
    public Component? gamePlayBattle;

    protected override void Start()
    {
        UpdateGameStatus(GameState.LOADING);
        CalculateNoteOffsetY();
        ResetCameraPosition();
    }

    protected override void Update()
    {
        if (gameStatus == GameState.RUNNING)
        {
            // Seconds become milliseconds of song time, scaled by the music's speed: a 0.016 s
            // frame at speed 1.3 adds 20.8 ms.
            boardClockMs += runtime.Clock.SmoothDeltaTime * 1000.0 * musicSpeed;
            if (currentDuration > songDuration) EndGame(true);
            HandleCreateNote();
        }
        UpdateTouch();
    }

    protected override void LateUpdate()
    {
        // Tested again here because Update may have ended the game earlier in the same frame.
        if (gameStatus == GameState.RUNNING) MoveCam();
    }

    public void UpdateGameStatus(GameState state) => gameStatus = state;

    public void InitGame()
    {
        missAction = () => CheckMiss(new System.Numerics.Vector2(transTemp.X, transTemp.Y), true);
        deadLine.SetAction(missAction);
        gamePlayScore = 0;
        UpdateGameStatus(GameState.PRE_START);
    }

    public void StartNormalGame()
    {
        gameMode = GameMode.NORMAL;
        SetupGameLevel(0);
        StartGame();
    }

    public void StartGame()
    {
        if (gameStatus != GameState.PRE_START) return;
        currentDuration = 0;
        CalculateSpeed();
        StartInitNote();
        StartCoroutine(PostStartGame());
    }

    private System.Collections.IEnumerator PostStartGame()
    {
        UpdateGameStatus(GameState.RUNNING);
        yield return null;
        PlayMusic();
    }

    public void EndGame(bool isSongEnded)
    {
        lastEndSongEnded = isSongEnded;
        UpdateGameStatus(GameState.END);
    }

    /// <summary>
    /// Null until EndGame has run, which tells "not ended" apart from "ended by dying".
    /// </summary>
    internal bool? lastEndSongEnded;

    public void EndGameByDying() => EndGame(false);

    internal static void ResetStatics()
    {
        gameStatus = GameState.LOADING;
        gameMode = GameMode.NORMAL;
        gamePlayScore = 0;
        moveSpeed = 1f;
        musicSpeedForLowAndroid = 1f;
        musicSpeed = 1f;
    }
}

public sealed class GameProgressBar : Component
{
    public float Progress { get; set; }
}

public sealed class ScoreText : Component
{
    public Text? text;

    public void UpdateScore(int value) => text?.SetNumber(value);
}
