using System.Numerics;
using Keyfall.Data;
using Keyfall.Gameplay;
using Keyfall.Platform.Audio;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Storage;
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
        Play = new PlayScreenFixture(Runtime, Path.Combine(Services.Folder, "res"));
        ResourceStore.UseRoot(ResourceRoot);
        ResourceStore.UseGraphics(new NullGraphics());
        Audio = new RecordingAudio(SilentAudio.For(Runtime, new AudioFolders(ResourceRoot, Services.Folder)));
        AudioSystem.Install(Runtime, Audio);
        Runtime.MakeCurrent();
        Services.StartServices();
    }

    public ServicesWorld Services { get; }
    public HeadlessHost Host => Services.Host;
    public GameRuntime Runtime => Services.Runtime;
    public PlayScreenFixture Play { get; }
    public string ResourceRoot => Play.ResourceRoot;
    public RecordingAudio Audio { get; }

    public GamePlayManager Manager => Play.Manager;

    public static GamePlayManager.GameState State => GamePlayManager.gameStatus;

    /// <summary>A catalogue song with a chart of the given entries (ms) and, when <paramref name="shipped"/>, audio in the game's folder.</summary>
    public Song AddSong(string id, (float t, float d)[] entries, bool shipped = true, int bpm = 120, int stars = 0, int crowns = 0, int highScore = 0)
    {
        var song = Play.AddSong(id, entries, bpm);
        var end = entries.Length == 0 ? 0 : entries.Max(e => e.t + e.d);
        if (shipped) Play.WriteSilence(id, (end / 1000.0) + 3.5);
        song.stars = stars;
        song.crowns = crowns;
        song.highScore = highScore;
        return song;
    }

    /// <summary>Opens the play screen on <paramref name="song"/> as a song row does.</summary>
    public void Open(Song song, GameMode mode = GameMode.NORMAL)
    {
        Play.Load(song, mode);
        Host.Step(2);
    }

    /// <summary>Opens the screen and waits until the song panel answers.</summary>
    public void OpenReady(Song song, GameMode mode = GameMode.NORMAL)
    {
        Open(song, mode);
        Pump(() => Play.SongPanelReady, 600);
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

    public void Dispose()
    {
        Audio.Dispose();
        Services.Dispose();
    }
}
