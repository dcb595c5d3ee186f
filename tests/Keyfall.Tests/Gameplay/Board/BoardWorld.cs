using System.Numerics;
using Keyfall.Data;
using Keyfall.Gameplay;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Physics2D;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Scenes;
using Keyfall.Platform.UI;
using Keyfall.Services;
using Keyfall.Tests.Services;
using Keyfall.Tools;

namespace Keyfall.Tests.Gameplay.Board;

/// <summary>
/// A play board in a headless host at 1/60 s: the board camera (200 units high, 112.5 wide), a pool of tap and hold
/// tiles, the dead line at the bottom of the view, the auto-play line, the miss marker, the continue offer and the
/// controller, over a fresh process state. Tap tiles are 40 units high, with their bottom edge at the object's origin.
/// </summary>
internal sealed class BoardWorld : IDisposable
{
    public const float ShortHeight = 40f;
    public const float HalfView = 100f;

    private static readonly Texture White = new(0, 1, 1, "white");
    private static readonly Sprite Bottom = new(White, new RectF(0, 0, 1, 1), new Vector2(0.5f, 0f), 1f);

    public BoardWorld(int shortTiles = 24, int longTiles = 12, Action<BuildSettings>? configure = null, ScriptedAdsSdk? ads = null)
    {
        GamePlayManager.ResetStatics();
        SharedDataRuntime.Reset();
        CheatManager.Reset();
        LaneKeys.keyMap = LaneKeys.DefaultKeys();
        Services = new ServicesWorld(configure: configure);
        if (ads != null) AdMob.Reset(ads);

        var cameraObject = new GameObject("Board Camera");
        cameraObject.transform.localPosition = new Vector3(0f, 0f, -10f);
        Camera = cameraObject.AddComponent(new Camera { orthographicSize = HalfView });

        var dead = new GameObject("Dead Line", cameraObject);
        dead.transform.localPosition = new Vector3(0f, -HalfView + 1f, 10f);
        dead.AddComponent(new BoxCollider2D { isTrigger = true, size = new Vector2(120f, 2f) });
        DeadLine = dead.AddComponent<DeadLine>();

        var line = new GameObject("Auto-play Line", cameraObject);
        line.AddComponent(new BoxCollider2D { isTrigger = true, size = new Vector2(120f, 1f) });

        var miss = new GameObject("Miss Marker");
        var missBg = miss.AddComponent(new SpriteRenderer { sprite = Bottom, size = new Vector2(28.4f, 0.01f) });
        Miss = miss.AddComponent(new MissNote { bg = missBg });
        miss.SetActive(false);

        var pool = new NotePool();
        for (var i = 0; i < shortTiles; i++) pool.shortNotePool.Add(BuildShort(i));
        for (var i = 0; i < longTiles; i++) pool.longNotePool.Add(BuildLong(i));
        new GameObject("Pool").AddComponent(pool);

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = new GameObject("Continue", canvas);
        var group = panel.AddComponent<CanvasGroup>();
        var ring = new GameObject("Ring", panel).AddComponent<Image>();
        var button = RectTransform.Of(new GameObject("Continue Button", panel));
        Offer = panel.AddComponent(new EndGameAds
        {
            choiceTimeMs = 3000f,
            buttonFadeInDuration = 0.25f,
            progress = ring,
            canvasGroup = group,
            ads = button,
        });
        panel.SetActive(false);

        var score = new GameObject("Score", canvas);
        var label = score.AddComponent<Text>();

        var controller = new GameObject("GamePlay");
        Bar = controller.AddComponent<GameProgressBar>();
        Manager = controller.AddComponent(new GamePlayManager
        {
            cameraGamePlay = Camera,
            autoPlayLine = line,
            deadLine = DeadLine,
            missNote = Miss,
            endGameAds = Offer,
            progressBar = Bar,
            tvScore = score.AddComponent(new ScoreText { text = label }),
        });
        AutoPlay = line.AddComponent(new AutoPlay { gamePlayManager = Manager });
        Keys = controller.AddComponent(new LaneKeys { gamePlayManager = Manager });
        Host.Step();
    }

    public ServicesWorld Services { get; }
    public HeadlessHost Host => Services.Host;
    public Camera Camera { get; }
    public DeadLine DeadLine { get; }
    public MissNote Miss { get; }
    public EndGameAds Offer { get; }
    public GameProgressBar Bar { get; }
    public GamePlayManager Manager { get; }
    public AutoPlay AutoPlay { get; }
    public LaneKeys Keys { get; }

    public static GamePlayManager.GameState State => GamePlayManager.gameStatus;

    /// <summary>A chart of (start, duration) pairs in ms.</summary>
    public static GameSong Chart(params (float t, float d)[] entries)
        => new() { notes = [.. entries.Select(e => new GameSong.GameNote { t = e.t, d = e.d })] };

    /// <summary>Starts a normal game on the chart at tempo <paramref name="bpm"/> and song speed <paramref name="speed"/>; no frame has run yet.</summary>
    public void Start(GameSong chart, int bpm = 120, float speed = 1f, int seed = 1)
    {
        Manager.songInfo = new GameSongInfo("test", "Test Song", "", "Nobody", "piano", speed, bpm, 0, 0, 0, 1);
        Manager.song = chart;
        Manager.songName = "test";
        Manager.randomBoy = new Random(seed);
        Manager.InitGame();
        // The loading overlay's fade ends by setting PRE_START.
        Host.RunUntil(() => State == GamePlayManager.GameState.PRE_START, 120);
        Manager.StartNormalGame();
    }

    /// <summary>The tiles created so far and not yet touched, lowest first.</summary>
    public List<BaseNote> Untouched => [.. Manager.currentListNote];

    /// <summary>The screen point <paramref name="up"/> units above a tile's bottom edge, in its lane.</summary>
    public Vector2 On(BaseNote note, float up = 10f)
    {
        var p = note.transform.position;
        var s = Camera.WorldToScreenPoint(new Vector3(p.X, note.Bottom() + up, 0f));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The screen point of a world point.</summary>
    public Vector2 Screen(float x, float y)
    {
        var s = Camera.WorldToScreenPoint(new Vector3(x, y, 0f));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Presses a finger; it is judged in the next frame.</summary>
    public void Down(Vector2 at, int finger = 0)
    {
        Host.TouchDown(finger, at);
        Host.Step();
    }

    public void Up(int finger = 0)
    {
        Host.TouchUp(finger, default);
        Host.Step();
    }

    public void Tap(BaseNote note, int finger = 0)
    {
        Down(On(note), finger);
        Up(finger);
    }

    /// <summary>Steps whole seconds of frames.</summary>
    public void Seconds(float seconds) => Host.Step((int)MathF.Round(seconds * 60f));

    public List<string> Events() => Services.EventNames();

    private static ShortNote BuildShort(int i)
    {
        var go = new GameObject($"Short {i}");
        go.transform.localPosition = new Vector3(0f, -100000f, 0f);
        go.AddComponent(new BoxCollider2D { size = new Vector2(28.4f, ShortHeight), offset = new Vector2(0f, ShortHeight / 2f) });
        var bg = new GameObject("bg", go).AddComponent(new SpriteRenderer { sprite = Bottom, size = new Vector2(28.4f, ShortHeight) });
        return go.AddComponent(new ShortNote { bg = bg });
    }

    private static LongNote BuildLong(int i)
    {
        var go = new GameObject($"Long {i}");
        go.transform.localPosition = new Vector3(0f, -100000f, 0f);
        go.AddComponent(new BoxCollider2D { size = new Vector2(28.4f, 96f), offset = new Vector2(0f, 48f) });
        var body = new GameObject("bg", go);
        body.transform.localScale = new Vector3(1f, 20f, 1f);
        var bg = body.AddComponent(new SpriteRenderer { sprite = Bottom, size = new Vector2(28.4f, 4.8f) });
        var line = new GameObject("line", go).AddComponent(new SpriteRenderer { sprite = Bottom, size = new Vector2(1f, 0.01f) });
        var header = new GameObject("header", go);
        var headerBG = new GameObject("headerBG", header).AddComponent(new SpriteRenderer { sprite = Bottom, size = new Vector2(28.4f, 8.8f) });
        var tail = new GameObject("tail", go).AddComponent(new SpriteRenderer { sprite = Bottom, size = new Vector2(28.4f, 4.8f) });
        var blink = new GameObject("blink", go);
        return go.AddComponent(new LongNote { bg = bg, line = line, header = header, headerBG = headerBG, tail = tail, blink = blink });
    }

    public void Dispose()
    {
        CheatManager.Reset();
        LaneKeys.keyMap = LaneKeys.DefaultKeys();
        GamePlayManager.ResetStatics();
        Services.Dispose();
    }
}
