using System.Numerics;
using Keyfall.Data;
using Keyfall.Gameplay;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Rendering;
using Keyfall.Services;
using Keyfall.Tests.Gameplay.Flow;
using Keyfall.Tests.Services;

namespace Keyfall.Tests.Gameplay.Board;

/// <summary>
/// The real "GamePlay" screen in a headless host at 1/60 s, opened on a song of the test's own chart, with the
/// lane keys on. A game starts with the normal start button; taps go through the input queue.
/// </summary>
internal sealed class BoardWorld : IDisposable
{
    private readonly FlowWorld flow;
    private int songs;

    /// <param name="ads">An ad network of the test's own, started in place of the built-in one.</param>
    public BoardWorld(ScriptedAdsSdk? ads = null)
    {
        flow = new FlowWorld();
        // The tile pictures set where a tile's body starts (their pivot is at the bottom edge).
        flow.Play.CopyShipped("Images/V2/Note");
        if (ads == null) return;
        AdMob.Reset(ads);
        AdMob.Init();
        Services.Pump(() => ads.rewardedLoads > 0, 20);
    }

    public ServicesWorld Services => flow.Services;
    public HeadlessHost Host => flow.Host;
    public GamePlayManager Manager => flow.Manager;
    public Camera Camera => Manager.cameraGamePlay;
    public MissNote Miss => Manager.missNote;
    public EndGameAds Offer => Manager.endGameAds;
    public GameProgressBar Bar => Manager.progressBar;
    public AutoPlay AutoPlay => Manager.autoPlayLine!.GetComponent<AutoPlay>()!;

    public static GamePlayManager.GameState State => GamePlayManager.gameStatus;

    /// <summary>Whether the last game's result says the song ran out.</summary>
    public static bool SongEnded => SharedDataRuntime.songResult!.isSongEnded;

    /// <summary>A chart of (start, duration) pairs in ms.</summary>
    public static (float t, float d)[] Chart(params (float t, float d)[] entries) => entries;

    /// <summary>Opens the screen on a song of this chart and presses the normal start button; no running frame has passed yet.</summary>
    public void Start((float t, float d)[] chart, int bpm = 120)
    {
        Open(chart, bpm);
        Manager.StartNormalGame();
    }

    /// <summary>Opens the screen on a song of this chart and waits for the song panel.</summary>
    public void Open((float t, float d)[] chart, int bpm = 120, int stars = 0)
    {
        var song = flow.AddSong("board" + songs++, chart, bpm: bpm, stars: stars);
        flow.OpenReady(song);
    }

    /// <summary>The tiles created so far and not yet touched, lowest first.</summary>
    public List<BaseNote> Untouched => [.. Manager.currentListNote];

    /// <summary>The screen point <paramref name="up"/> units above a tile's bottom edge, in its lane.</summary>
    public Vector2 On(BaseNote note, float up = 10f) => Screen(note.transform.position.X, note.Bottom() + up);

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

    public void Dispose()
    {
        flow.Dispose();
    }
}
