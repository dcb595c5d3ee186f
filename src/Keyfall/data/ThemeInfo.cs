namespace Keyfall.Data;

/// <summary>The saved purchase of one theme.</summary>
public sealed class ThemeInfo
{
    public string id = "";
    public bool isPurchase;
}
