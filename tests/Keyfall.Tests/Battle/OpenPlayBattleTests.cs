/*
 * Checks the gate in front of a battle: GameSceneManager.OpenPlayBattle compares the balance with
 * the fee, draws a song, sets the mode and changes the scene. The constructor starts the services
 * and registers two scenes that hold just a marker object, so the active scene's name tells
 * whether a battle was entered. The catalogue is filled with a free, a locked and a bought song
 * after the start scene has loaded.
 */
using Keyfall.Data;
using Keyfall.Gameplay;
using Keyfall.Home;
using Keyfall.Platform.Randomness;
using Keyfall.Platform.Scenes;
using Keyfall.Services;
using Keyfall.Tests.Services;
using GameMode = Constant.GameMode;

namespace Keyfall.Tests.Battle;

// Alone: the catalogue, the player totals and the song to play are process-wide statics.
[Collection(ProcessStateCollection.Name)]
public sealed class OpenPlayBattleTests : IDisposable
{
    private readonly ServicesWorld world = new();

    public OpenPlayBattleTests()
    {
        world.Runtime.MakeCurrent();
        world.StartServices();
        foreach (var name in new[] { "Start", GameSceneManager.GAME_PLAY })
            world.Runtime.Scenes.Register(name, _ => new GameObject(name + " object"));
        world.Runtime.Scenes.LoadScene("Start");
        world.Host.Step();
        AppDataPresenter.songList.Clear();
        foreach (var (id, price) in new[] { ("free", 0), ("locked", 300), ("bought", 150) })
            AppDataPresenter.songList.Add(id, new Song { id = id, price = price, isPurchased = id == "bought" });
    }

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(-1, "Start")]
    [InlineData(0, "GamePlay")]
    [InlineData(1, "GamePlay")]
    public void Only_a_balance_below_the_fee_is_refused_and_the_fee_is_not_taken_here(int aboveFee, string screen)
    {
        // One diamond short stays on "Start"; a balance equal to the fee is enough.
        var balance = FirebaseService.BattleMatchFee + aboveFee;
        AppDataPresenter.totalCoins.Value = balance;
        GameSceneManager.OpenPlayBattle();
        world.Host.Step();

        Assert.Equal(screen, world.Runtime.Scenes.activeScene.name);
        Assert.Equal(balance, AppDataPresenter.totalCoins.Value);
        var started = screen == "GamePlay";
        // A refusal must leave no trace: no song chosen, and the mode still NORMAL.
        Assert.Equal(started, SharedDataRuntime.songToPlay != null);
        Assert.Equal(started ? GameMode.BATTLE : GameMode.NORMAL, GamePlayManager.gameMode);
        // The click event may reach the log some frames later, so it is awaited for up to 300
        // frames.
        if (started) world.Pump(() => world.EventNames().Contains("Play_Battle_Click"), 300);
        else Assert.DoesNotContain("Play_Battle_Click", world.EventNames());
    }

    [Fact]
    public void The_song_is_drawn_uniformly_from_the_whole_catalogue_locked_songs_included()
    {
        // The fixed seed makes the counts the same on each run.
        SharedRandom.Seed(4);
        AppDataPresenter.totalCoins.Value = 10_000;
        var counts = new Dictionary<string, int>();
        for (var i = 0; i < 600; i++)
        {
            GameSceneManager.OpenPlayBattle();
            var id = SharedDataRuntime.songToPlay!.id;
            counts[id] = counts.GetValueOrDefault(id) + 1;
        }
        Assert.Equal(3, counts.Count);
        // 600 draws over three songs average 200 each. The standard deviation is about 11.5, so a
        // band of 50 either way is wide for a uniform draw yet rules out a clear bias.
        Assert.All(counts.Values, n => Assert.InRange(n, 150, 250));
    }
}
