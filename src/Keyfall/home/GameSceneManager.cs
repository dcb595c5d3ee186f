using Keyfall.Platform.Hosting;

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

    /// <summary>The battle result screen; while this build has none, the player comes back home.</summary>
    public static void OpenBattleFinishGame()
    {
        if (!Load(BATTLE_FINISH_GAME)) OpenHome();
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
