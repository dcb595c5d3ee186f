using System.Globalization;
using Keyfall.Data;
using Keyfall.Gameplay;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Tweens;
using GameState = Keyfall.Gameplay.GamePlayManager.GameState;

namespace Keyfall.Fixtures;

/// <summary>
/// The play screen as its tests and the benchmarks set it up: a resource folder holding the string tables, the
/// caller's charts and their silent audio, catalogue songs on those charts, and the screen opened on one. The caller
/// owns the host, the audio back-end and the rest of the process state.
/// </summary>
internal sealed class PlayScreenFixture
{
    private readonly GameRuntime runtime;

    /// <summary>Creates <paramref name="resourceRoot"/> with the shipped string tables and registers the screen.</summary>
    public PlayScreenFixture(GameRuntime runtime, string resourceRoot)
    {
        this.runtime = runtime;
        ResourceRoot = Directory.CreateDirectory(resourceRoot).FullName;
        CopyShipped("Localization");
        // The start-up screen's tween settings, which the play screen's components rely on.
        Tweening.Configure(useSafeMode: true, autoKill: false, Platform.Tweens.AutoPlay.AutoPlaySequences);
        GamePlayScreen.Register(runtime.Scenes);
    }

    public string ResourceRoot { get; }

    public GamePlayManager Manager => runtime.Scenes.activeScene.Find("GamePlayManager")!.GetComponent<GamePlayManager>()!;

    /// <summary>Whether the song panel answers: until the loading overlay has lifted it takes every touch.</summary>
    public bool SongPanelReady => GamePlayManager.gameStatus == GameState.PRE_START && Manager.loading?.gameObject.activeInHierarchy != true;

    /// <summary>Copies shipped resource folders ('/'-separated below Assets/Resources), their files only.</summary>
    public void CopyShipped(params string[] folders)
    {
        foreach (var folder in folders)
        {
            var to = Directory.CreateDirectory(Path.Combine(ResourceRoot, folder)).FullName;
            foreach (var file in Directory.EnumerateFiles(RepositoryRoot.Path("Assets/Resources/" + folder)))
                File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
        }
    }

    public void WriteChart(string id, string json)
    {
        var path = Path.Combine(ResourceRoot, "Mp3_Json", id + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    /// <summary>Writes a chart of (start, duration) entries in ms and returns a catalogue song on it, without audio.</summary>
    public Song AddSong(string id, IEnumerable<(float t, float d)> entries, int bpm = 120)
    {
        var notes = string.Join(",", entries.Select(e => string.Create(CultureInfo.InvariantCulture, $"{{\"t\":{e.t},\"d\":{e.d}}}")));
        WriteChart(id, "{\"b\":" + bpm.ToString(CultureInfo.InvariantCulture) + ",\"notes\":[" + notes + "]}");
        return new Song
        {
            id = id,
            name = "Song " + id,
            author = new Author("a", "Artist " + id),
            songUrl = "http://127.0.0.1:9/" + id + ".mp3",
            gameSpeed = 1f,
            bpm = bpm,
            type = 1,
        };
    }

    /// <summary>The path of a song's audio in the game's folder, which it creates; the player opens a WAV under this name too.</summary>
    public string AudioPath(string id) => Path.Combine(Directory.CreateDirectory(Path.Combine(ResourceRoot, "Audio")).FullName, id + ".mp3");

    /// <summary>Ships silence of this length as the song's audio.</summary>
    public void WriteSilence(string id, double seconds, int rate = 8000) => SilentWav.Write(ResourceRoot, "Audio/" + id + ".mp3", seconds, rate);

    /// <summary>Opens the screen on <paramref name="song"/> as a song row does; no frame has run yet.</summary>
    public void Load(Song song, Constant.GameMode mode = Constant.GameMode.NORMAL)
    {
        SharedDataRuntime.songToPlay = song;
        GamePlayManager.gameMode = mode;
        runtime.Scenes.LoadScene(GamePlayScreen.Name);
    }
}
