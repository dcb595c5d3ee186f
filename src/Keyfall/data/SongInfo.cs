namespace Keyfall.Data;

/// <summary>The saved progress of one song; exists once a song was finished or unlocked.</summary>
public sealed class SongInfo
{
    public string songId = "";
    public int stars;
    public int highScore;
    public bool isPurchase;
    public int crowns;
}
