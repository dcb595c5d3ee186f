namespace Keyfall.Data;

/// <summary>One row of the theme catalogue.</summary>
public sealed class ThemeEntity
{
    public string id = "";
    public string bgId = "";
    public string name = "";
    public string type = "";
    public int price;
    public string fillColor = "";
}
