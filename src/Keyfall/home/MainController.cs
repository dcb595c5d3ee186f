namespace Keyfall.Home;

/// <summary>Base of the screen controllers that song rows report failures to.</summary>
public abstract class MainController : Component
{
    /// <summary>A song could not be bought for lack of diamonds.</summary>
    public abstract void HandleNotEnoughCoins();

    /// <summary>A rewarded advertisement could not be shown.</summary>
    public abstract void HandleNoAds();
}
