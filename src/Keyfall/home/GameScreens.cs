using Keyfall.Battle;
using Keyfall.Gameplay;
using Keyfall.Results;

namespace Keyfall.Home;

/// <summary>Every screen of the game, registered by name; the start-up screen is the one to load first.</summary>
public static class GameScreens
{
    public static void Register(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(LoadingScreen.NAME, LoadingScreen.Build);
        HomeScreen.Register(scenes);
        GamePlayScreen.Register(scenes);
        FinishGameScreen.Register(scenes);
        BattleFinishGameScreen.Register(scenes);
    }
}
