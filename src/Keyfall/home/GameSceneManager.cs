using Constant;
using Keyfall.Data;
using Keyfall.Gameplay;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Randomness;
using Keyfall.Rewards;
using Keyfall.Services;

namespace Keyfall.Home;

/// <summary>
/// Switches between the game's screens by name. A screen that this build does not have yet is logged and the
/// current screen stays, so a caller never breaks the frame loop by asking for it.
/// </summary>
public static class GameSceneManager
{
    public const string HOME = "Home";
    public const string GAME_PLAY = "GamePlay";
    public const string FINISH_GAME = "FinishGame";
    public const string BATTLE_FINISH_GAME = "BattleFinishGame";

    public static void OpenHome() => Load(HOME);

    public static void OpenGamePlay() => Load(GAME_PLAY);

    /// <summary>The finish screen; while this build has none, the player comes back home.</summary>
    public static void OpenFinishGame()
    {
        if (!Load(FINISH_GAME)) OpenHome();
    }

    public static void OpenBattleFinishGame() => Load(BATTLE_FINISH_GAME);

    /// <summary>
    /// A battle: refused with the whoops notice when the diamonds are below the fee (the fee itself is charged when
    /// matchmaking completes); otherwise a song drawn uniformly from the whole catalogue, locked or not, in battle mode.
    /// </summary>
    public static void OpenPlayBattle()
    {
        if (AppDataPresenter.totalCoins.Value < FirebaseService.BattleMatchFee)
        {
            DialogManager.Instance?.ShowWhoops();
            return;
        }
        var songs = AppDataPresenter.songList;
        if (songs.Count == 0)
        {
            Log.Warn("No catalogue song to battle on.");
            return;
        }
        SharedDataRuntime.songToPlay = songs.GetAt(SharedRandom.Range(0, songs.Count - 1)).Value;
        GamePlayManager.gameMode = GameMode.BATTLE;
        FirebaseService.SendEvent("Play_Battle_Click");
        OpenGamePlay();
    }

    /// <summary>True when the screen was asked for; false when it does not exist and the current screen stays.</summary>
    internal static bool Load(string screenName)
    {
        var scenes = GameRuntime.Current.Scenes;
        if (!scenes.IsRegistered(screenName))
        {
            Log.Warn($"Screen '{screenName}' does not exist yet; staying on '{scenes.activeScene.name}'.");
            return false;
        }
        scenes.LoadScene(screenName);
        return true;
    }
}
