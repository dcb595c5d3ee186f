using Keyfall.Data;
using Keyfall.Gameplay;
using Keyfall.Platform.Audio;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Storage;
using Keyfall.Tools;

namespace Keyfall.Benchmarks.Gameplay;

/// <summary>
/// The real play screen in a headless host over a temporary resource folder holding one generated chart and a
/// silent audio file of the song's length (or the caller's own audio and back-end), with auto-play on, ready at its
/// song panel.
/// </summary>
internal sealed class BenchBoard : IDisposable
{
    private readonly TempFolder folder = new("keyfall-board-bench-");
    private readonly PlayScreenFixture play;
    private readonly Song song;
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
        var resources = Directory.CreateDirectory(folder["res"]).FullName;
        var data = Directory.CreateDirectory(folder["data"]).FullName;
        // A fresh process: the folders and store chosen below go to the host made next.
        ProcessState.ResetForTests();
        PersistentFolder.Use(data);
        PlayerPrefs.Use(new MemoryPreferenceStore());
        ResourceStore.UseRoot(resources);
        ResourceStore.UseGraphics(new NullGraphics());
        Host = new HeadlessHost(frameSeconds);
        play = new PlayScreenFixture(Host.Runtime, resources);
        play.CopyShipped("Images/V2/Note");
        if (theme != null) play.CopyShipped("Images/ThemeResouces", "Images/Backgrounds", "Data");

        var step = 1000f / tilesPerSecond;
        var chart = new (float t, float d)[entries];
        for (var i = 0; i < entries; i++) chart[i] = (500f + (i * step), holdEvery > 0 && i % holdEvery == holdEvery - 1 ? 300 : 0);
        song = play.AddSong("bench", chart);
        SongSeconds = (500 + (entries * step) + 4000) / 1000.0;
        var audioPath = play.AudioPath("bench");
        if (writeAudio != null) File.Move(writeAudio(Path.ChangeExtension(audioPath, null)), audioPath, overwrite: true);
        // 100 frames a second: the length is all the silent audio reads, and a long chart's file stays small.
        else play.WriteSilence("bench", SongSeconds, rate: 100);

        var folders = new AudioFolders(resources, data);
        if (window != null) windowFrame = window(Host.Runtime);
        else AudioSystem.Install(Host.Runtime, audio != null ? audio(folders) : SilentAudio.For(Host.Runtime, folders));
        CheatManager.INSTANCE.autoPlay.Value = true;
        if (theme is var (note, background))
        {
            var catalogue = AppDataPresenter.InitThemeData();
            while (!catalogue.IsCompleted) Thread.Sleep(1);
            AppDataPresenter.noteThemeId = note;
            AppDataPresenter.backgroundThemeId = background;
        }
        this.battle = battle;
        if (battle)
        {
            // Matchmaking wants a connection; the bots come within six seconds, then the countdown starts the race.
            global::Keyfall.Platform.Net.NetworkReachability.Override = true;
            global::Keyfall.Platform.Randomness.SharedRandom.Seed(1);
        }
        Reload();
    }

    private readonly Action? windowFrame;

    public HeadlessHost Host { get; }
    public GamePlayManager Manager => play.Manager;
    public double SongSeconds { get; }

    public static bool Running => GamePlayManager.gameStatus == GamePlayManager.GameState.RUNNING;

    /// <summary>Loads the play screen afresh and waits for its song panel (or, in a battle, for the race).</summary>
    public void Reload()
    {
        play.Load(song, battle ? global::Constant.GameMode.BATTLE : global::Constant.GameMode.NORMAL);
        Step();
        for (var i = 0; battle ? !Running : !play.SongPanelReady; i++)
        {
            if (i > (battle ? 60 * 30 : 2000)) throw new TimeoutException("The play screen did not reach " + (battle ? "its race." : "its song panel."));
            Step();
        }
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
        folder.Dispose();
    }
}
