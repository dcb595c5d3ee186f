using Constant;
using Keyfall.Battle;
using Keyfall.Data;
using Keyfall.Platform.Reactive;
using Keyfall.Results;
using Keyfall.Services;

namespace Keyfall.Gameplay;

/// <summary>
/// The controller of the screen "GamePlay": takes the song handed over in <see cref="SharedDataRuntime.songToPlay"/>,
/// prepares chart and audio under the loading overlay, shows the song panel, runs one game and hands its result to
/// the finish screen. One file per duty; this one holds the fields, the process-wide statics and the frame loop.
/// </summary>
public sealed partial class GamePlayManager : BaseGamePlay
{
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

    public const float GAME_SPEED_LEVEL_0 = 1.0f;
    public const float GAME_SPEED_LEVEL_1 = 1.2f;
    public const float GAME_SPEED_LEVEL_2 = 1.3f;
    public const float GAME_SPEED_LEVEL_3 = 1.4f;
    public const int GAME_LEVEL_0 = 0;
    public const int GAME_LEVEL_1 = 1;
    public const int GAME_LEVEL_2 = 2;
    public const int GAME_LEVEL_3 = 3;
    public const int PROTECTION_SECOND = 5;

    // Process-wide: they survive screen loads.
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
    public static float minXSide = pos1 - halfNoteX;
    public static float maxXSide = pos4 + halfNoteX;

    // Song.
    public GameSongInfo songInfo = null!;
    public GameSong song = null!;

    /// <summary>The song's id, not its title.</summary>
    public string songName = "";

    // Clock and size. The board clock is summed in double precision: a float sum of frame times drifts by tens
    // of milliseconds over a long song, and tiles and audio would part.
    private double boardClockMs;

    /// <summary>The board clock in ms.</summary>
    public float currentDuration
    {
        get => (float)boardClockMs;
        set => boardClockMs = value;
    }

    public float songDuration;
    public float preCreateNotDuration = 4000f;
    public int totalNote;
    public float noteTouchedCount;
    public float minMs;
    public float unitsPerMs;
    public float camMoveSpeed;
    public int currentLevel;

    // Tiles.
    public LinkedList<GameSong.GameNote> waitedNotes = new();
    public LinkedList<BaseNote> currentListNote = new();
    public BaseNote? noteToTouch;
    public Dictionary<int, BaseNote> touchingNotes = new();
    public float lastTopY;
    public float[] posBank = [pos1, pos2, pos3, pos4];

    // Judgement.
    public int perfectCount;
    public float topPerfect = 0.48f;
    public float btmPerfect = 0.17f;
    public float topGreat = 0.55f;
    public float noteSpawnOffsetY = 32f;

    // Flags.
    public bool speedUpAvailable;
    public bool isProtectionOn;
    public bool isDownloading;
    public bool isDownloadSuccess;
    public bool loadFromAsset;
    public GameState previousState;

    // Battle.
    public List<BattleBotInfo> battleBotInfos = new();
    public int rankIndex = -1;

    public Action? missAction;

    /// <summary>Set in the layout as the background fade's duration in seconds; a rate (1 / seconds) from game set-up on.</summary>
    public float bgSwapDuration = 1f;

    // Screen parts, set by the screen builder.
    public GamePlayInfoManager? gamePlayInfoManager;
    public GameProgressBar progressBar = null!;
    public ScoreText tvScore = null!;
    public EndGameAds endGameAds = null!;
    public CanvasGroup? shield;
    public Text? textShield;
    public RectTransform? rectShield;
    public Platform.Scenes.GameObject? normalUI;

    // The battle parts, shown only in a battle.
    public BattleLoadingController? battleLoadingController;
    public GamePlayBattle? gamePlayBattle;

    public ThemeShopController? themeShopController;

    protected override void Awake()
    {
        AppSettings.effectEnable.Subscribe(ShowEffects).AddTo(this);
        AppSettings.playerOffset.Subscribe(ApplyPlayerOffset).AddTo(this);
        if (gameMode == GameMode.BATTLE)
        {
            loadingBattle?.SetActive(true);
            battleLoadingController?.SetListener(OnBattleDoneLoading, OnBattleNoInternet);
            if (gamePlayBattle != null) gamePlayBattle.gameObject.SetActive(true);
        }
        else
        {
            loadingNormal?.SetActive(true);
            normalUI?.SetActive(true);
        }
    }

    protected override void Start()
    {
        AudioBackgroundManager.Instance?.Stop();
        UpdateGameStatus(GameState.LOADING);
        CalculateNoteOffsetY();
        ResetCameraPosition();
        StartCoroutine(Init(false), nameof(Init));
    }

    protected override void Update()
    {
        if (gameStatus == GameState.RUNNING)
        {
            boardClockMs += runtime.Clock.SmoothDeltaTime * 1000.0 * musicSpeed;
            if (currentDuration > songDuration) EndGame(true);
            HandleCreateNote();
        }
        UpdateTouch();
        if (gameStatus == GameState.RUNNING && runtime.Input.GetKeyDown(Platform.Input.Key.Escape) && !IsBackKeyTaken())
        {
            // The press that paused must not also resume from the panel.
            runtime.Input.UseKeyDown(Platform.Input.Key.Escape);
            PauseGame();
        }
    }

    protected override void LateUpdate()
    {
        if (gameStatus == GameState.RUNNING) MoveCam();
    }

    /// <summary>A new offset moves the playing song at once, so a player can tune it by ear.</summary>
    private void ApplyPlayerOffset(int ms)
    {
        playerOffsetMs = ms;
        if (gameStatus == GameState.RUNNING && musicId != -1 && NativeAudio.IsPlaying(musicId)) SeekMusic(musicId, currentDuration);
    }

    public void UpdateGameStatus(GameState state) => gameStatus = state;

    /// <summary>The song's chart: a shipped one, or the chart maker's for an imported song.</summary>
    public GameSong GetSongFromJson() => Data.AppDataPresenter.IsImported(songName) ? GameSong.FromGenResource(songName) : GameSong.FromResource(songName);

    private void ShowEffects(bool on)
    {
        particalBubble?.gameObject.SetActive(on);
        particalStar?.gameObject.SetActive(on);
    }

    /// <summary>Back to the state of a fresh process (tests).</summary>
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
