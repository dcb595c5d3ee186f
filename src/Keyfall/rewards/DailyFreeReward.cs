using System.Collections;
using System.Globalization;
using Constant;
using Keyfall.Platform.Reactive;
using Keyfall.Platform.Timing;
using Keyfall.Services;
using R3;

namespace Keyfall.Rewards;

/// <summary>
/// The free-coin row: the daily free diamonds until they are taken today, then the rewarded-ad offer in the same
/// place. A tap hides the free offer at once and pays 0.3 s later; a claim made by another row switches this one too.
/// </summary>
public sealed class DailyFreeReward : Component
{
    /// <summary>The state the ad offer slides in with after a claim.</summary>
    public const string SWITCH_TO_AD_REWARD = "SwitchToAdReward";

    public GameObject freeRewardAd = null!;
    public GameObject freeRewardDaily = null!;
    public AnimationPlayer animator = null!;
    public Text textDailyAmount = null!;
    public ShopItemType type = ShopItemType.COIN;
    public bool triggeredDaily;

    protected override void Awake()
    {
        if (type == ShopItemType.COIN) InitDailyCoin();
    }

    protected override void OnEnable()
    {
        // A recycled list row comes back showing whichever offer is right today.
        if (type != ShopItemType.COIN || triggeredDaily) return;
        if (DailyRewardCenter.ShouldShowDailyCoin())
        {
            freeRewardDaily.SetActive(true);
            freeRewardAd.SetActive(false);
        }
        else
        {
            HideDailyReward();
        }
    }

    protected override void Start()
    {
        if (type == ShopItemType.COIN) textDailyAmount.text = Amount();
    }

    public void InitDailyCoin()
    {
        textDailyAmount.text = Amount();
        if (!DailyRewardCenter.ShouldShowDailyCoin())
        {
            HideDailyReward();
            return;
        }
        // Only later changes count: the flag may not be set for today yet when the row is built.
        DailyRewardCenter.dailyCoinAvailable.AsObservable().Skip(1).DistinctUntilChanged().Subscribe(available =>
        {
            if (!available && !triggeredDaily) HideDailyReward();
        }).AddTo(this);
    }

    /// <summary>The tap on the free-coin offer.</summary>
    public void ClaimDaily()
    {
        freeRewardDaily.SetActive(false);
        if (type == ShopItemType.COIN) StartCoroutine(ClaimCoinLater());
    }

    public void ClaimCoin()
    {
        triggeredDaily = true;
        if (!DailyRewardCenter.ClaimDailyCoin()) return;
        StartCoroutine(PlayMoneySound(0.2f));
        FirebaseService.SendEvent("Daily_Free_Reward_Success");
        freeRewardAd.SetActive(true);
        animator.Play(SWITCH_TO_AD_REWARD);
    }

    public void HideDailyReward()
    {
        animator.Stop();
        freeRewardDaily.SetActive(false);
        freeRewardAd.transform.position = freeRewardDaily.transform.position;
        freeRewardAd.SetActive(true);
    }

    public IEnumerator PlayMoneySound(float delaySecond)
    {
        yield return new WaitForSeconds(delaySecond);
        SoundManager.INSTANCE?.PlayMoney();
    }

    private IEnumerator ClaimCoinLater()
    {
        yield return new WaitForSeconds(0.3f);
        ClaimCoin();
    }

    private static string Amount() => "+" + DailyRewardCenter.DAILY_FREE_COIN_REWARD.ToString(CultureInfo.InvariantCulture);
}
