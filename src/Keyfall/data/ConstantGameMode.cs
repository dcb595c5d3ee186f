namespace Constant;

/// <summary>The kind of game the play screen runs.</summary>
public enum GameMode
{
    NORMAL = 0,
    SPEED_UP = 1,
    BATTLE = 2,
}

/// <summary>Kind of a shop row; the daily free reward is the only one.</summary>
public enum ShopItemType
{
    COIN = 0,
}
