namespace Keyfall.Rewards;

/// <summary>The content of the daily-reward layer: the four days of the series and the claim of today's.</summary>
public sealed class DailyRewardPopup : Component
{
    public DailyRewardItem[] items = [];

    /// <summary>The claim control, shown only while today's reward is still there.</summary>
    public Button btnClaim = null!;

    /// <summary>Shown instead of the claim: come back tomorrow, or the series is complete.</summary>
    public LocalizedText tvNotToday = null!;

    protected override void OnEnable() => RefreshLayout();

    /// <summary>The popup never opens by itself.</summary>
    public bool ShouldShowDailyReward() => false;

    public void ClaimReward()
    {
        DailyRewardCenter.ClaimReward();
        RefreshLayout();
    }

    public void RefreshLayout()
    {
        var day = DailyRewardCenter.GetDayOfReward();
        foreach (var item in items) item.SetState(day);
        var claimable = DailyRewardCenter.ShouldShowDailyReward();
        btnClaim.gameObject.SetActive(claimable);
        tvNotToday.gameObject.SetActive(!claimable);
        tvNotToday.key = day >= DailyRewardCenter.rewardAmount.Length ? "daily_reward_complete" : "daily_reward_come_back";
        tvNotToday.Refresh();
    }
}
