using Keyfall.Data;
using Keyfall.Platform.Reactive;
using Keyfall.Platform.Tweens;
using Keyfall.Services;

namespace Keyfall.Home;

/// <summary>
/// The home screen's counters: diamonds, stars and crowns. Arriving shows the stored values at once; every later
/// change counts up (or down) to the new value after a short pause, so a reward is seen landing.
/// </summary>
public sealed class TopbarController : Component
{
    public const float COUNT_DELAY = 0.2f;
    public const float COUNT_DURATION = 0.5f;

    public GameObject? adsBtn;
    public Text? rewardAmount;
    public Text tvDiamonds = null!;
    public Text tvStars = null!;
    public Text tvCrowns = null!;
    public int oldDiamondsValueTemp;
    public int oldStarsValueTemp;
    public int oldCrownsValueTemp;
    public bool isFirstTimeDiamondsSub = true;
    public bool isFirstTimeStarsSub = true;
    public bool isFirstTimeCrownsSub = true;

    protected override void Start()
    {
        oldDiamondsValueTemp = AppDataPresenter.totalCoins.Value;
        oldStarsValueTemp = AppDataPresenter.totalStars.Value;
        oldCrownsValueTemp = AppDataPresenter.totalCrowns.Value;
        AppDataPresenter.totalCoins.SubscribeChanged(OnDiamonds).AddTo(this);
        AppDataPresenter.totalStars.SubscribeChanged(OnStars).AddTo(this);
        AppDataPresenter.totalCrowns.SubscribeChanged(OnCrowns).AddTo(this);
        if (rewardAmount != null) rewardAmount.text = "+" + FirebaseService.DiamondsAdReward.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void OnDiamonds(int value)
    {
        if (isFirstTimeDiamondsSub)
        {
            isFirstTimeDiamondsSub = false;
            tvDiamonds.SetNumber(value);
            return;
        }
        CountTo(tvDiamonds, oldDiamondsValueTemp, value, v => oldDiamondsValueTemp = v);
    }

    private void OnStars(int value)
    {
        if (isFirstTimeStarsSub)
        {
            isFirstTimeStarsSub = false;
            tvStars.SetNumber(value);
            return;
        }
        CountTo(tvStars, oldStarsValueTemp, value, v => oldStarsValueTemp = v);
    }

    private void OnCrowns(int value)
    {
        if (isFirstTimeCrownsSub)
        {
            isFirstTimeCrownsSub = false;
            tvCrowns.SetNumber(value);
            return;
        }
        CountTo(tvCrowns, oldCrownsValueTemp, value, v => oldCrownsValueTemp = v);
    }

    /// <summary>Counts the label from the shown value to the new one; when done the new value is the shown one.</summary>
    private static void CountTo(Text label, int from, int to, Action<int> completed)
    {
        var shown = from;
        Tweening.To(() => shown, v =>
            {
                shown = v;
                label.SetNumber(v);
            }, to, COUNT_DURATION)
            .SetDelay(COUNT_DELAY)
            .SetTarget(label)
            .OnComplete(() => completed(to))
            .Play();
    }
}
