using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Keyfall.Data;
using Keyfall.Gameplay;
using Keyfall.Platform.Audio;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Storage;
using Keyfall.Platform.Tweens;
using Keyfall.Tools;

namespace Keyfall.Benchmarks.Gameplay;

/// <summary>
/// The real play screen in a headless host over a temporary resource folder holding one generated chart and a
/// silent audio file of the song's length (or the caller's own audio and back-end), with auto-play on, ready at its
/// song panel.
/// </summary>
internal sealed class BenchBoard : IDisposable
{
    private readonly string folder;
    private readonly bool battle;

    /// <param name="entries">Chart entries, <paramref name="tilesPerSecond"/> apart from 500 ms on.</param>
    /// <param name="frameSeconds">The headless host's fixed frame time.</param>
    /// <param name="tilesPerSecond">How dense the chart is.</param>
    /// <param name="holdEvery">Every this many entries one is a 300 ms hold; 0 for none.</param>
    /// <param name="battle">Open a battle and wait for its race to run.</param>
    /// <param name="writeAudio">Writes the song's audio file (given its path without extension) and returns its file name; silence by default.</param>
    /// <param name="audio">The audio back-end, on the resource and data folders; a silent one by default.</param>
    /// <param name="theme">A shipped note theme and background theme applied before the screen opens, with the theme catalogue and pictures.</param>
    /// <param name="window">Opens a desktop window on the runtime (which then brings its own audio) and returns how to run one
    /// frame in it; every frame then runs there instead of headless.</param>
    public BenchBoard(int entries, double frameSeconds, float tilesPerSecond = 20f, int holdEvery = 20, bool battle = false,
        Func<string, string>? writeAudio = null, Func<AudioFolders, IAudioBackend>? audio = null, (string note, string background)? theme = null,
        Func<GameRuntime, Action>? window = null)
    {
        folder = Directory.CreateTempSubdirectory("keyfall-board-bench-").FullName;
        var resources = Directory.CreateDirectory(Path.Combine(folder, "res")).FullName;
        var data = Directory.CreateDirectory(Path.Combine(folder, "data")).FullName;
        var repo = RepositoryRoot.Find();
        CopyFolder(Path.Combine(repo, "Assets", "Resources", "Localization"), Path.Combine(resources, "Localization"));
        CopyFolder(Path.Combine(repo, "Assets", "Resources", "Images", "V2", "Note"), Path.Combine(resources, "Images", "V2", "Note"));
        if (theme != null)
        {
            foreach (var pictures in new[] { "ThemeResouces", "Backgrounds" })
                CopyFolder(Path.Combine(repo, "Assets", "Resources", "Images", pictures), Path.Combine(resources, "Images", pictures));
            CopyFolder(Path.Combine(repo, "Assets", "Resources", "Data"), Path.Combine(resources, "Data"));
        }

        var step = 1000f / tilesPerSecond;
        var chart = new StringBuilder("{\"b\":120,\"notes\":[");
        for (var i = 0; i < entries; i++)
        {
            if (i > 0) chart.Append(',');
            var d = holdEvery > 0 && i % holdEvery == holdEvery - 1 ? 300 : 0;
            chart.Append(CultureInfo.InvariantCulture, $"{{\"t\":{500f + (i * step)},\"d\":{d}}}");
        }
        chart.Append("]}");
        Directory.CreateDirectory(Path.Combine(resources, "Mp3_Json"));
        File.WriteAllText(Path.Combine(resources, "Mp3_Json", "bench.json"), chart.ToString());
        SongSeconds = (500 + (entries * step) + 4000) / 1000.0;
        var audioPath = Path.Combine(resources, "Audio", "bench");
        Directory.CreateDirectory(Path.GetDirectoryName(audioPath)!);
        if (writeAudio != null) File.Move(writeAudio(audioPath), audioPath + ".mp3", overwrite: true);
        else WriteSilence(audioPath + ".mp3", SongSeconds);

        // A fresh process: the folders and store chosen below go to the host made next.
        ProcessState.ResetForTests();
        PersistentFolder.Use(data);
        PlayerPrefs.Use(new MemoryPreferenceStore());
        ResourceStore.UseRoot(resources);
        ResourceStore.UseGraphics(new NullGraphics());
        Host = new HeadlessHost(frameSeconds);
        var folders = new AudioFolders(resources, data);
        if (window != null) windowFrame = window(Host.Runtime);
        else AudioSystem.Install(Host.Runtime, audio != null ? audio(folders) : SilentAudio.For(Host.Runtime, folders));
        Tweening.Configure(useSafeMode: true, autoKill: false, global::Keyfall.Platform.Tweens.AutoPlay.AutoPlaySequences);
        CheatManager.INSTANCE.autoPlay.Value = true;
        GamePlayScreen.Register(Host.Runtime.Scenes);
        if (theme is var (note, background))
        {
            var catalogue = AppDataPresenter.InitThemeData();
            while (!catalogue.IsCompleted) Thread.Sleep(1);
            AppDataPresenter.noteThemeId = note;
            AppDataPresenter.backgroundThemeId = background;
        }
        SharedDataRuntime.songToPlay = new Song
        {
            id = "bench",
            name = "Bench",
            author = new Author("a", "Bench"),
            gameSpeed = 1f,
            bpm = 120,
            type = 1,
        };
        this.battle = battle;
        if (battle)
        {
            // Matchmaking wants a connection; the bots come within six seconds, then the countdown starts the race.
            global::Keyfall.Platform.Net.NetworkReachability.Override = true;
            global::Keyfall.Platform.Randomness.SharedRandom.Seed(1);
            GamePlayManager.gameMode = global::Constant.GameMode.BATTLE;
        }
        Reload();
    }

    private readonly Action? windowFrame;

    public HeadlessHost Host { get; }
    public GamePlayManager Manager { get; private set; } = null!;
    public double SongSeconds { get; }

    public static bool Running => GamePlayManager.gameStatus == GamePlayManager.GameState.RUNNING;

    /// <summary>Loads the play screen afresh and waits for its song panel (or, in a battle, for the race).</summary>
    public void Reload()
    {
        GamePlayManager.gameStatus = GamePlayManager.GameState.LOADING;
        Host.Runtime.Scenes.LoadScene(GamePlayScreen.Name);
        Step();
        var ready = battle ? GamePlayManager.GameState.RUNNING : GamePlayManager.GameState.PRE_START;
        for (var i = 0; GamePlayManager.gameStatus != ready; i++)
        {
            if (i > (battle ? 60 * 30 : 2000)) throw new TimeoutException($"The play screen did not reach {ready}.");
            Step();
        }
        // The loading overlay lifts 0.2 s after the song panel is ready.
        if (!battle) Step(30);
        Manager = Host.Runtime.Scenes.activeScene.Find("GamePlayManager")!.GetComponent<GamePlayManager>()!;
    }

    /// <summary>Runs frames: headless at the fixed frame time, or in the window at its own pace.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            if (windowFrame != null) windowFrame();
            else Host.Step();
        }
    }

    public void Dispose()
    {
        ProcessState.ResetForTests();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>A WAV of silence, 100 frames a second: its length is all the silent audio reads.</summary>
    private static void WriteSilence(string path, double seconds)
    {
        const int rate = 100;
        var frames = (int)Math.Ceiling(seconds * rate);
        var bytes = new byte[44 + frames];
        "RIFF"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), rate);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 8);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), frames);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
    }

}
