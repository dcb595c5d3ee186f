using Keyfall.Data;
using Keyfall.Home;
using Keyfall.Platform.Audio;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Input;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Scenes;
using Keyfall.Platform.Storage;
using Keyfall.Platform.Tweens;
using Keyfall.Services;
using Keyfall.Tests.Services;

namespace Keyfall.Tests.Home;

/// <summary>
/// The real "Home" screen in a headless host at 1/60 s over a catalogue of the test's own songs, with the analytics
/// log on, the shipped strings, and a stand-in play screen that only records that it was opened.
/// </summary>
internal sealed class HomeWorld : IDisposable
{
    public const string Header = "id,name,author_id,author_name,instrument,song_url,type,price,game_speed,bpm,game_version,is_new";

    /// <summary>Four songs of the vocal list, v1 to v4; the last costs 30 diamonds.</summary>
    public static readonly string[] VocalRows =
    [
        "v1,Amazing Grace,trad,Traditional,,u,1,0,100,84,1,0",
        "v2,Scarborough Fair,trad,Traditional,,u,1,0,100,84,1,0",
        "v3,Greensleeves,trad,Traditional,,u,1,0,100,84,1,0",
        "v4,Shenandoah,trad,Traditional,,u,1,30,100,84,1,0",
    ];

    public HomeWorld()
    {
        Services = new ServicesWorld();
        ResourceRoot = Directory.CreateDirectory(Path.Combine(Services.Folder, "res")).FullName;
        var strings = Path.Combine(RepositoryRoot.Find(), "Assets", "Resources", "Localization");
        Directory.CreateDirectory(Path.Combine(ResourceRoot, "Localization"));
        foreach (var file in Directory.EnumerateFiles(strings)) File.Copy(file, Path.Combine(ResourceRoot, "Localization", Path.GetFileName(file)));
        // The placeholder stands in for a missing song picture, so the screen needs it.
        Directory.CreateDirectory(Path.Combine(ResourceRoot, "Images", "UI"));
        File.Copy(Path.Combine(strings, "..", "Images", "UI", "Song-Placeholder.png"), Path.Combine(ResourceRoot, "Images", "UI", "Song-Placeholder.png"));
        ResourceStore.UseRoot(ResourceRoot);
        ResourceStore.UseGraphics(new NullGraphics());
        Runtime.MakeCurrent();
        Tweening.Configure(useSafeMode: true, autoKill: false, AutoPlay.AutoPlaySequences);
        // The interface sounds, recorded: a tab change is heard once.
        var sfx = Path.Combine(strings, "..", "Audio", "Sfx");
        Directory.CreateDirectory(Path.Combine(ResourceRoot, "Audio", "Sfx"));
        foreach (var file in Directory.EnumerateFiles(sfx)) File.Copy(file, Path.Combine(ResourceRoot, "Audio", "Sfx", Path.GetFileName(file)));
        Audio = new RecordingAudio(SilentAudio.For(Runtime, new AudioFolders(ResourceRoot, Services.Folder)));
        AudioSystem.Install(Runtime, Audio);
        AppSettings.LoadSettings();
        var sounds = new GameObject("SoundManager");
        sounds.AddComponent<DontDestroyMe>();
        sounds.AddComponent<SoundManager>().LoadClips();
        HomeScreen.Register(Runtime.Scenes);
        Runtime.Scenes.Register(GameSceneManager.GAME_PLAY, _ => new GameObject("PlayScreenStandIn"));
        Services.StartServices();
    }

    public ServicesWorld Services { get; }
    public HeadlessHost Host => Services.Host;
    public GameRuntime Runtime => Services.Runtime;
    public string ResourceRoot { get; }
    public RecordingAudio Audio { get; }

    /// <summary>How many times the interface sound of that clip ("tab", "click") was started.</summary>
    public int Heard(string clip) => Audio.Voices.Count(v => v.Clip == SoundManager.CLIP_FOLDER + clip);

    public string ActiveScene => Runtime.Scenes.activeScene.name;

    public HomeController Home => Find("HomeController")!.GetComponent<HomeController>()!;

    /// <summary>Builds the catalogue from song-table rows (after the header), as the start-up does.</summary>
    public void Catalogue(params string[] rows)
    {
        AppDataPresenter.songList.Clear();
        AppDataPresenter.CreateSongDatabase(Header + "\n" + string.Join("\n", rows) + "\n");
        AppDataPresenter.LoadSongs();
        AppDataPresenter.SplitSongs();
    }

    public static Song Song(string id) => AppDataPresenter.songList[id];

    public void Open()
    {
        Runtime.Scenes.LoadScene(GameSceneManager.HOME);
        Host.Step(3);
    }

    /// <summary>The first active object whose path ends with <paramref name="name"/> ("btPlay", "row:a/btPlay"), shown or not.</summary>
    public GameObject? Find(string name)
    {
        foreach (var root in Runtime.Scenes.activeScene.RootObjects)
            if (Find(root, "", name) is { } found) return found;
        return null;
    }

    /// <summary>Taps the centre of the named element, as a player's finger would, and lets the screen answer.</summary>
    public void Click(string name) => Host.Click(name);

    public void Press(Key key)
    {
        Host.PressKey(key);
        Host.Step(2);
    }

    public List<string> EventNames() => Services.EventNames();

    private static GameObject? Find(GameObject go, string parentPath, string name)
    {
        if (!go.activeInHierarchy) return null;
        var path = parentPath.Length == 0 ? go.name : parentPath + "/" + go.name;
        if (path == name || path.EndsWith("/" + name, StringComparison.Ordinal)) return go;
        foreach (var child in go.Children)
            if (Find(child, path, name) is { } found) return found;
        return null;
    }

    public void Dispose()
    {
        // The language is the localisation package's, which outlives this world.
        Keyfall.Rewards.Localization.SetLocalized("en", load: true);
        Audio.Dispose();
        Services.Dispose();
    }
}
