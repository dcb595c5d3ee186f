namespace Keyfall.Gameplay;

/// <summary>The descriptor of the song to play, made from the catalogue's song when the play screen loads.</summary>
public sealed class GameSongInfo(
    string id, string name, string url, string author, string instrumentId,
    float speed, int bpm, int stars, int score, int crowns, int type)
{
    public string id = id;
    public string name = name;
    public string url = url;
    public string author = author;
    public string instrumentId = instrumentId;
    public float speed = speed;
    public int bpm = bpm;
    public int stars = stars;
    public int score = score;
    /// <summary>Neither filled nor read.</summary>
    public string mp3RawUrl = "";
    public int crowns = crowns;
    public int type = type;
}
