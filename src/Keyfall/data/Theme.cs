namespace Keyfall.Data;

/// <summary>A theme as the shop sees it: its catalogue row and whether the player owns it.</summary>
public sealed class Theme
{
    public string id = "";
    public string bgId = "";
    public string name = "";
    public string type = "";
    public int price;
    public bool isPurchased;
    public string fillColor = "";
}
