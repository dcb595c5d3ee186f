using System.Collections;
using System.Globalization;
using Keyfall.Data;
using Keyfall.Platform.Timing;
using Keyfall.Services;

namespace Keyfall.Rewards;

/// <summary>A button that plays a rewarded ad and pays the remote "Diamonds_ad_reward" amount for it.</summary>
public sealed class AdButton : Component
{
    public Image circleWhite = null!;
    public Text availableText = null!;
    public Text textAmount = null!;

    protected override void OnEnable()
    {
        textAmount.text = "+" + FirebaseService.DiamondsAdReward.ToString(CultureInfo.InvariantCulture);
        RefreshButton();
    }

    public void RefreshButton()
    {
        circleWhite.fillAmount = AdInfo.AdCdProgress;
        availableText.text = "1";
    }

    /// <summary>The tap.</summary>
    public void OnClick()
    {
        FirebaseService.SendEvent("OnUserClickReward");
        AdMob.ShowRewardedAd(OnWatched, HandleNoAds, null);
    }

    public void HandleNoAds() => DialogManager.Instance?.ShowNoAdsError();

    public IEnumerator PlayMoneySound(float delaySecond)
    {
        yield return new WaitForSeconds(delaySecond);
        SoundManager.INSTANCE?.PlayMoney();
    }

    private void OnWatched()
    {
        FirebaseService.SendEvent("OnUserEarnedReward");
        AppDataPresenter.IncreaseCoins(FirebaseService.DiamondsAdReward, true);
        // The button may have gone with its screen while the ad played.
        if (isActiveAndEnabled) StartCoroutine(PlayMoneySound(0.2f));
    }
}
