using Constant;
using Keyfall.Data;
using Keyfall.Gameplay;
using Keyfall.Platform.Audio;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Scenes;
using Keyfall.Platform.Storage;
using Keyfall.Platform.Tweens;
using Keyfall.Results;
using Keyfall.Services;
using Keyfall.Tests.Services;
using static Keyfall.Tests.Data.CatalogueTests;

namespace Keyfall.Tests.Results;

/// <summary>
/// The real "FinishGame" screen in a headless host over a five-song catalogue (three vocal, one of them priced at 500, an instrument and a hot song), with the store loaded, the house-ad
/// network running (rewarded ads pay after half a second), the sound effects recorded and stand-ins for the
/// screens it leaves to, so a test sees what the player, the preference store and the progress file see.
/// </summary>
internal sealed class FinishWorld : IDisposable
{
    public FinishWorld(Action<BuildSettings>? configure = null)
    {
        Services = new ServicesWorld(configure: settings =>
        {
            settings.ads.houseAds.rewardedCountdownSeconds = 0.5;
            configure?.Invoke(settings);
        });
        ResourceRoot = Directory.CreateDirectory(System.IO.Path.Combine(Services.Folder, "res")).FullName;
        WriteResources();
        ResourceStore.UseRoot(ResourceRoot);
        ResourceStore.UseGraphics(new NullGraphics());
        Audio = new RecordingAudio(SilentAudio.For(Runtime, new AudioFolders(ResourceRoot, Services.Folder)));
        AudioSystem.Install(Runtime, Audio);
        Runtime.MakeCurrent();
        Tweening.Configure(useSafeMode: true, autoKill: false, Platform.Tweens.AutoPlay.AutoPlaySequences);
        AppSettings.canPlaySound = true;
        Services.StartServices();
        Services.Pump(AppDataPresenter.InitSongData());

        var sounds = new GameObject("SoundManager");
        Runtime.Scenes.DontDestroyOnLoad(sounds);
        Sounds = sounds.AddComponent<SoundManager>();
        Sounds.LoadClips();

        FinishGameScreen.Register(Runtime.Scenes);
        // The screens the finish screen leaves to: empty scenes, so a test sees which one was asked for.
        Runtime.Scenes.Register(Keyfall.Home.GameSceneManager.HOME, _ => new GameObject("HomeStandIn"));
        Runtime.Scenes.Register(Keyfall.Home.GameSceneManager.GAME_PLAY, _ => new GameObject("GamePlayStandIn"));
        Runtime.Scenes.sceneLoaded += scene => Loaded.Add(scene.name);
        Host.Step();
    }

    public ServicesWorld Services { get; }
    public HeadlessHost Host => Services.Host;
    public GameRuntime Runtime => Services.Runtime;
    public string ResourceRoot { get; }
    public RecordingAudio Audio { get; }
    public SoundManager Sounds { get; }

    /// <summary>Every screen loaded since the world was made, in order.</summary>
    public List<string> Loaded { get; } = [];

    public FinishGameController Controller =>
        Runtime.Scenes.activeScene.Find("FinishGameController")!.GetComponent<FinishGameController>()!;

    public static int Balance => AppDataPresenter.totalCoins.Value;

    public static Song Song(string id) => AppDataPresenter.songList[id];

    /// <summary>A result as the play screen hands it over.</summary>
    public static GameSongResult Result(string id, int score, int stars, float progress, GameMode mode = GameMode.NORMAL, int perfect = 7, int type = 1)
        => new(id, "Title", score, stars, progress, mode, perfect, true, -1, type);

    /// <summary>Opens the finish screen on <paramref name="result"/> after a game of the song, as the play screen does.</summary>
    public void Open(GameSongResult result, GameMode mode = GameMode.NORMAL)
    {
        if (AppDataPresenter.songList.TryGetValue(result.id, out var song)) SharedDataRuntime.songToPlay = song;
        GamePlayManager.gameMode = mode;
        SharedDataRuntime.songResult = result;
        Runtime.Scenes.LoadScene(FinishGameScreen.NAME);
        Host.Step(2);
    }

    /// <summary>Opens the screen and waits until its count-ups have ended.</summary>
    public FinishGameController OpenSettled(GameSongResult result, GameMode mode = GameMode.NORMAL)
    {
        Open(result, mode);
        Pump(() => Controller.isSettled, 200);
        return Controller;
    }

    public void Pump(Func<bool> condition, int maxFrames = 2000) => Services.Pump(condition, maxFrames);

    /// <summary>The first component of that kind in the screen.</summary>
    public T Element<T>() where T : class
    {
        foreach (var root in Runtime.Scenes.activeScene.RootObjects)
            if (root.GetComponentInChildren<T>() is { } found) return found;
        throw new InvalidOperationException($"No {typeof(T).Name} in the screen.");
    }

    /// <summary>A tap on the element of that name, as a player's finger.</summary>
    public void Click(string name) => Host.Click(name);

    /// <summary>Watches a rewarded ad to its reward and closes it.</summary>
    public void WatchRewardedAd(string button)
    {
        Pump(() => AdMob.rewardedAd?.CanShowAd() == true);
        Click(button);
        Pump(() => AdMob.rewardedAdSkipped == false, 200);
        Click("CloseButton");
        Pump(() => Runtime.Scenes.survivors.Find(HouseAdPanel.AD_OBJECT_NAME) == null, 10);
    }

    /// <summary>Clip names of the effects started since <paramref name="from"/>.</summary>
    public List<string> SoundsFrom(int from) => [.. Audio.Voices.Skip(from).Select(v => System.IO.Path.GetFileName(v.Clip))];

    public List<string> EventNames() => Services.EventNames();

    private void WriteResources()
    {
        Directory.CreateDirectory(System.IO.Path.Combine(ResourceRoot, "Data"));
        File.WriteAllText(System.IO.Path.Combine(ResourceRoot, "Data", "SongData.csv"),
            string.Join("\n", SongHeader, SongRow("vocal_a", name: "Vocal A"), SongRow("vocal_b"), SongRow("vocal_c", price: 500), SongRow("instr_a", type: 2), SongRow("hot_a", type: 3)) + "\n");
        foreach (var clip in new[] { "tab", "click", "soundReward", "continueSound", "confetti", "resultBackground", "failBattlePlay", "openGamePlay", "crow", "sound321", "soundStart", "dead" })
            SilentWav.Write(ResourceRoot, $"Audio/Sfx/{clip}.wav", clip == "resultBackground" ? 6.0 : 1.0);
        var shipped = Home.StartupWorld.ShippedResources();
        Directory.CreateDirectory(System.IO.Path.Combine(ResourceRoot, "Images", "UI"));
        foreach (var picture in new[] { "Star-Active", "Star-White", "Crown-Active", "Crown-White" })
            File.Copy(System.IO.Path.Combine(shipped, "Images", "UI", picture + ".png"), System.IO.Path.Combine(ResourceRoot, "Images", "UI", picture + ".png"));
        var strings = System.IO.Path.Combine(ResourceRoot, "Localization");
        Directory.CreateDirectory(strings);
        foreach (var table in Directory.GetFiles(System.IO.Path.Combine(shipped, "Localization")))
            File.Copy(table, System.IO.Path.Combine(strings, System.IO.Path.GetFileName(table)));
    }

    public void Dispose()
    {
        Runtime.Scenes.LoadScene(Keyfall.Home.GameSceneManager.HOME);
        Host.Step();
        Audio.Dispose();
        Services.Dispose();
    }
}
