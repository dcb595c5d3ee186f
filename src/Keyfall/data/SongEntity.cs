namespace Keyfall.Data;

/// <summary>One row of the song catalogue.</summary>
public sealed class SongEntity
{
    public string id = "";
    public string name = "";
    public string authorId = "";
    public string authorName = "";
    public string instrumentId = "";
    public string songUrl = "";
    public int type;
    public int price;
    public float gameSpeed;
    public int bpm;
    public string gameVersion = "";
    public int isNew;
    /// <summary>Picture 1..66, by the row's place in the table.</summary>
    public int songPicture;
}
