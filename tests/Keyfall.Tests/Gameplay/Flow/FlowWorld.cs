using System.Globalization;
using System.Numerics;
using Keyfall.Data;
using Keyfall.Gameplay;
using Keyfall.Platform.Audio;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Storage;
using Keyfall.Platform.Tweens;
using Keyfall.Tests.Services;
using GameMode = Constant.GameMode;

namespace Keyfall.Tests.Gameplay.Flow;

/// <summary>
/// The real "GamePlay" screen in a headless host at 1/60 s over a resource folder of the test's own charts and
/// audio (silent, keeping time), with the analytics log on, so a test sees what a player and the events file see.
/// </summary>
internal sealed class FlowWorld : IDisposable
{
    public FlowWorld()
    {
        Services = new ServicesWorld();
        ResourceRoot = Directory.CreateDirectory(Path.Combine(Services.Folder, "res")).FullName;
        CopyFolder(Path.Combine(RepositoryRoot.Find(), "Assets", "Resources", "Localization"), Path.Combine(ResourceRoot, "Localization"));
        ResourceStore.UseRoot(ResourceRoot);
        ResourceStore.UseGraphics(new NullGraphics());
        Audio = new RecordingAudio(SilentAudio.For(Runtime, new AudioFolders(ResourceRoot, Services.Folder)));
        AudioSystem.Install(Runtime, Audio);
        Runtime.MakeCurrent();
        // The start-up screen's tween settings, which the play screen's components rely on.
        Tweening.Configure(useSafeMode: true, autoKill: false, Platform.Tweens.AutoPlay.AutoPlaySequences);
        GamePlayScreen.Register(Runtime.Scenes);
        Services.StartServices();
    }

    public ServicesWorld Services { get; }
    public HeadlessHost Host => Services.Host;
    public GameRuntime Runtime => Services.Runtime;
    public string ResourceRoot { get; }
    public RecordingAudio Audio { get; }

    public GamePlayManager Manager => Runtime.Scenes.activeScene.Find("GamePlayManager")!.GetComponent<GamePlayManager>()!;

    public static GamePlayManager.GameState State => GamePlayManager.gameStatus;

    /// <summary>A catalogue song with a chart of the given entries (ms) and, when <paramref name="shipped"/>, audio in the game's folder.</summary>
    public Song AddSong(string id, (float t, float d)[] entries, bool shipped = true, int bpm = 120, int stars = 0, int crowns = 0, int highScore = 0)
    {
        var notes = string.Join(",", entries.Select(e => string.Create(CultureInfo.InvariantCulture, $"{{\"t\":{e.t},\"d\":{e.d}}}")));
        WriteChart(id, "{\"b\":" + bpm.ToString(CultureInfo.InvariantCulture) + ",\"notes\":[" + notes + "]}");
        var end = entries.Length == 0 ? 0 : entries.Max(e => e.t + e.d);
        if (shipped) AudioFixture.WriteWav(ResourceRoot, "Audio/" + id + ".mp3", (end / 1000.0) + 3.5);
        return new Song
        {
            id = id,
            name = "Song " + id,
            author = new Author("a", "Artist " + id),
            songUrl = "http://127.0.0.1:9/" + id + ".mp3",
            gameSpeed = 1f,
            bpm = bpm,
            stars = stars,
            crowns = crowns,
            highScore = highScore,
            type = 1,
        };
    }

    public void WriteChart(string id, string json)
    {
        var path = Path.Combine(ResourceRoot, "Mp3_Json", id + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    /// <summary>Opens the play screen on <paramref name="song"/> as a song row does.</summary>
    public void Open(Song song, GameMode mode = GameMode.NORMAL)
    {
        SharedDataRuntime.songToPlay = song;
        GamePlayManager.gameMode = mode;
        Runtime.Scenes.LoadScene(GamePlayScreen.Name);
        Host.Step(2);
    }

    /// <summary>Opens the screen and waits until the song panel answers.</summary>
    public void OpenReady(Song song, GameMode mode = GameMode.NORMAL)
    {
        Open(song, mode);
        // Until the loading overlay has lifted it takes every touch, as it does from a player.
        Pump(() => State == GamePlayManager.GameState.PRE_START && Manager.loading?.gameObject.activeInHierarchy != true, 600);
    }

    /// <summary>Steps frames (letting worker threads run in between) until the condition holds.</summary>
    public void Pump(Func<bool> condition, int maxFrames = 4000) => Services.Pump(condition, maxFrames);

    /// <summary>Taps the screen point that shows world point <paramref name="world"/> and lifts after <paramref name="holdFrames"/>.</summary>
    public void TapWorld(Vector2 world, int fingerId = 0, int holdFrames = 1)
    {
        var screen = Manager.cameraGamePlay.WorldToScreenPoint(new Vector3(world, 0f));
        Host.TouchDown(fingerId, new Vector2(screen.X, screen.Y));
        Host.Step(holdFrames);
        Host.TouchUp(fingerId, new Vector2(screen.X, screen.Y));
        Host.Step();
    }

    public List<string> EventNames() => Services.EventNames();

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    public void Dispose()
    {
        Audio.Dispose();
        Services.Dispose();
    }
}
