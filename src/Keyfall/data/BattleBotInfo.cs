namespace Keyfall.Data;

/// <summary>One generated battle opponent, shared by reference from matchmaking to the battle result screen.</summary>
public sealed class BattleBotInfo(string name, int avatar, int win, int winRate)
{
    public string name = name;
    public int avatar = avatar;
    public int win = win;
    public int winRate = winRate;
    public int perfect;
    public int score;
    public bool isDead;
    /// <summary>Finishing place, 0 = first; -1 until placed.</summary>
    public int rankIndex = -1;
}
