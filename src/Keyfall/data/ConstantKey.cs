using Keyfall.Data;

namespace Constant;

/// <summary>Ad-unit identifiers of the two placements, supplied with the build.</summary>
public static class Key
{
    public static readonly string AD_ID_INTERSTITIAL = BuildSettings.Current.ads.interstitialUnit;
    public static readonly string AD_ID_REWARD = BuildSettings.Current.ads.rewardedUnit;
}
