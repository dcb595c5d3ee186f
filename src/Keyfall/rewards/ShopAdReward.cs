/*
 * Runs a shop row that trades a rewarded ad for diamonds, and does nothing on start, tap or
 * refresh unless its type is COIN. Claim passes three callbacks to AdMob.ShowRewardedAd: ClaimCoin
 * pays out, OnNoAds reports that no ad could be shown, and OnAdsClosed records a skipped one.
 * Refresh copies the ad charge from AdInfo to the row and has to be called again whenever that may
 * have changed.
 */
using System.Collections;
using System.Globalization;
using Constant;
using Keyfall.Data;
using Keyfall.Platform.Net;
using Keyfall.Platform.Timing;
using Keyfall.Services;

namespace Keyfall.Rewards;

/// <summary>The daily ad-reward row: diamonds for a rewarded ad, with its own analytics events.</summary>
public sealed class ShopAdReward : Component
{
    public Text textAmount = null!;
    public Text textCharge = null!;
    public Image chargeProgress = null!;
    public ShopItemType type = ShopItemType.COIN;

    /// <summary>The last charge progress read.</summary>
    public float floatTemp;

    protected override void Start()
    {
        if (type != ShopItemType.COIN) return;
        textAmount.text = "+" + FirebaseService.DiamondsAdReward.ToString(CultureInfo.InvariantCulture);
        Refresh();
    }

    /// <summary>The tap.</summary>
    public void Claim()
    {
        // At least one whole charge is needed; a value below 1 ends the tap before any event is
        // sent.
        if (type != ShopItemType.COIN || AdInfo.AvailableAd < 1f) return;
        FirebaseService.SendEvent("Daily_Ad_Reward_Click");
        // Without a network the ad is still asked for; the no-ads path then runs.
        if (!NetworkReachability.IsReachable) FirebaseService.SendEvent("Daily_Ad_Reward_Click_No_Internet");
        // AdMob reports whether the reward was earned, while OnAdsClosed expects whether the ad
        // was skipped, hence the negation. After an earned reward the close therefore sends
        // nothing.
        AdMob.ShowRewardedAd(ClaimCoin, OnNoAds, earned => OnAdsClosed(!earned));
    }

    public void ClaimCoin()
    {
        // Coroutines need an active object. If the row is hidden by the time the reward arrives,
        // only the sound is dropped and the payout below still happens.
        if (isActiveAndEnabled) StartCoroutine(PlayMoneySound(0.2f));
        AdInfo.TriggerCountDown();
        AppDataPresenter.IncreaseCoins(FirebaseService.DiamondsAdReward, true);
        FirebaseService.SendEvent("Daily_Ad_Reward_Success");
    }

    public void OnNoAds()
    {
        FirebaseService.SendEvent("Daily_Ad_Reward_Failed_NoAds");
        DialogManager.Instance?.ShowNoAdsError();
    }

    public void OnAdsClosed(bool isSkip)
    {
        if (isSkip) FirebaseService.SendEvent("Daily_Ad_Reward_Closed_isSkip");
    }

    public void Refresh()
    {
        if (type != ShopItemType.COIN) return;
        floatTemp = AdInfo.AdCdProgress;
        // The count text is rewritten only when the progress differs from the bar's current fill,
        // which keeps repeated calls cheap.
        if (chargeProgress.fillAmount == floatTemp) return;
        chargeProgress.fillAmount = floatTemp;
        textCharge.text = AdInfo.AvailableAd.ToString(CultureInfo.InvariantCulture);
    }

    public IEnumerator PlayMoneySound(float delaySecond)
    {
        yield return new WaitForSeconds(delaySecond);
        SoundManager.INSTANCE?.PlayMoney();
    }
}
