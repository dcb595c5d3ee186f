using Constant;

namespace Keyfall.Gameplay;

/// <summary>The outcome of one game, handed from the play screen to the finish screens.</summary>
public sealed class GameSongResult(
    string id, string name, int score, int stars, float progress, GameMode gameMode,
    int perfect, bool isSongEnded, int rankIndex, int type)
{
    public string id = id;
    public string name = name;
    public int score = score;
    /// <summary>Stars in a normal game, crowns in a speed-up game, 0 in battle.</summary>
    public int stars = stars;
    /// <summary>Touched tiles over the chart's entries, 0..1 (0 in battle).</summary>
    public float progress = progress;
    public GameMode gameMode = gameMode;
    public int perfect = perfect;
    public bool isSongEnded = isSongEnded;
    /// <summary>Finishing place in a battle, 0 = first; -1 outside battle.</summary>
    public int rankIndex = rankIndex;
    public int type = type;
}
