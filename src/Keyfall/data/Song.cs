using Keyfall.Gameplay;

namespace Keyfall.Data;

/// <summary>
/// A catalogue song merged with the player's progress on it. The store makes one per catalogue row
/// and every list holds the same object, so a change is seen everywhere at once.
/// </summary>
public sealed class Song
{
    public string id = "";
    public string name = "";
    public string songUrl = "";
    public Author author = new("", "");
    public string instrumentId = "";
    /// <summary>1 vocal, 2 instrument, 3 hot.</summary>
    public int type;
    /// <summary>Diamonds; 0 = free.</summary>
    public int price;
    public float gameSpeed;
    public int bpm;
    public bool isFavorite;
    public int stars;
    public int highScore;
    public bool isPurchased;
    public string gameVersion = "";
    public bool isNew;
    public int songPicture;
    public int crowns;

    public bool AbleToPlay() => price == 0 || isPurchased;

    public bool PurchaseRequire() => price > 0 && !isPurchased;

    public GameSongInfo ToGameSongInfo() =>
        new(id, name, songUrl, author.name, instrumentId, gameSpeed, bpm, stars, highScore, crowns, type);
}
