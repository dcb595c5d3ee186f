using Keyfall.Gameplay;

namespace Keyfall.Data;

/// <summary>The hand-over between screens; each field keeps its value until the next hand-over replaces it.</summary>
public static class SharedDataRuntime
{
    public static Song? songToPlay;
    public static GameSongResult? songResult;
    public static List<BattleBotInfo>? battleBotInfos;
    public static GameSongInfo? songToTest;
    public static int bpmOverride = -1;

    /// <summary>Back to the state of a fresh process (tests).</summary>
    internal static void Reset()
    {
        songToPlay = null;
        songResult = null;
        battleBotInfos = null;
        songToTest = null;
        bpmOverride = -1;
    }
}
