using Keyfall.Battle;
using Keyfall.Data;
using Keyfall.Gameplay;
using Keyfall.Platform.Randomness;
using Keyfall.Platform.Scenes;
using Keyfall.Services;
using Keyfall.Tests.Gameplay.Flow;
using GameMode = Constant.GameMode;
using State = Keyfall.Gameplay.GamePlayManager.GameState;

namespace Keyfall.Tests.Battle;

/// <summary>
/// The play screen in battle mode over the test's own songs, with a seeded shared generator, a diamond balance of
/// the test's choosing and an empty "Home" screen to leave for.
/// </summary>
internal sealed class BattleWorld : IDisposable
{
    public const string HomeScreen = "Home";

    public BattleWorld(int seed = 1, int coins = 500)
    {
        Flow = new FlowWorld();
        SharedRandom.Seed(seed);
        AppDataPresenter.totalCoins.Value = coins;
        AppDataPresenter.totalBattleMatches.Value = 0;
        Flow.Runtime.Scenes.Register(HomeScreen, _ => new GameObject("HomeMarker"));
    }

    public FlowWorld Flow { get; }

    public GamePlayManager Manager => Flow.Manager;
    public BattleLoadingController Matchmaking => Manager.battleLoadingController!;
    public GamePlayBattle Race => Manager.gamePlayBattle!;
    public static State State => GamePlayManager.gameStatus;
    public string Scene => Flow.Runtime.Scenes.activeScene.name;
    public static int Fee => FirebaseService.BattleMatchFee;

    /// <summary>A song of taps every <paramref name="gapMs"/> from 1 s on, ending at <paramref name="lastMs"/>.</summary>
    public Song AddTapSong(string id, int lastMs, int gapMs = 500, bool shipped = true)
    {
        var entries = new List<(float t, float d)>();
        for (var t = 1000; t <= lastMs; t += gapMs) entries.Add((t, 0));
        return Flow.AddSong(id, [.. entries], shipped);
    }

    public void Open(Song song) => Flow.Open(song, GameMode.BATTLE);

    public int JoinedCards() => Matchmaking.bots.Count(card => card.IsJoined());

    /// <summary>Opens the battle and steps until the countdown has started the music.</summary>
    public void OpenRunning(Song song)
    {
        Open(song);
        Pump(() => State == State.RUNNING, 60 * 20);
    }

    public void Pump(Func<bool> condition, int maxFrames = 4000) => Flow.Pump(condition, maxFrames);

    public void Seconds(double seconds) => Flow.Host.Step((int)Math.Round(seconds * 60));

    public void Dispose()
    {
        Flow.Dispose();
    }
}
