/*
 * Checks the row that offers one free coin payout a day and, once that is taken, a payout for
 * watching an ad. World builds a screen with two such rows over the shared dialogs, so a claim in
 * one row can be seen to change the other through the daily state they share. Clicks go through
 * the host, and payouts and analytics events are then awaited by stepping or pumping. The last
 * test leaves the rows aside and checks the charge progress that the ring displays.
 */
using Keyfall.Data;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Storage;
using Keyfall.Platform.UI;
using Keyfall.Rewards;
using Keyfall.Tests.Services;
using Keyfall.Tools;
using Keyfall.UI;

namespace Keyfall.Tests.Rewards;

/// <summary>The free-coin row of the vocal list, two of them on one screen (the list may show it twice while scrolling).</summary>
// Alone: the ad charges and the daily reward are process-wide statics.
[Collection(ProcessStateCollection.Name)]
public sealed class FreeCoinRowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this and Dispose clear the static state on
    /// both sides of it.
    /// </summary>
    public FreeCoinRowTests() => ProcessState.ResetForTests();

    public void Dispose() => ProcessState.ResetForTests();

    /// <summary>
    /// Both rows are built inside the screen's own builder, ahead of the dialogs.
    /// </summary>
    private static DialogWorld World(ScriptedAdsSdk? ads = null, Action? before = null) => new(ui =>
    {
        // Stored values must be in place before Init, which sets the daily flag from them; the
        // rows are then built on that flag.
        before?.Invoke();
        DailyRewardCenter.Init();
        FreeCoinRow.Build(ScreenLayout.Node("rowA", ui, new RectF(24, 300, 1032, 200)));
        FreeCoinRow.Build(ScreenLayout.Node("rowB", ui, new RectF(24, 700, 1032, 200)));
    }, ads);

    /// <summary>
    /// Follows the gap between click and payout: the clicked row shows neither offer and the
    /// balance is unchanged, so a second tap has nothing to hit. After 0.3 s the 50 arrive and both
    /// rows show the ad offer, though only rowA was clicked.
    /// </summary>
    [Fact]
    public void The_free_coin_hides_at_once_pays_later_and_both_rows_turn_into_the_ad_offer()
    {
        using var world = World();
        Assert.True(world.IsVisible("rowA/freeRewardDaily"));
        Assert.Equal("+50", world.Find("rowA/freeRewardDaily/btnFreeCoin/btnFreeCoinText").GetComponent<Text>()!.text);
        var balance = AppDataPresenter.totalCoins.Value;

        world.Click("rowA/freeRewardDaily/btnFreeCoin");
        Assert.False(world.IsVisible("rowA/freeRewardAd"));
        Assert.False(world.IsVisible("rowA/freeRewardDaily"));
        Assert.Equal(balance, AppDataPresenter.totalCoins.Value);
        world.Seconds(0.3f);
        world.Host.Step(2);

        Assert.Equal(balance + 50, AppDataPresenter.totalCoins.Value);
        Assert.Equal("+50", world.Manager.textAddedCoins.text);
        Assert.True(world.IsVisible("rowA/freeRewardAd"));
        Assert.True(world.IsVisible("rowB/freeRewardAd"));
        Assert.False(world.IsVisible("rowB/freeRewardDaily"));
        world.Services.Pump(() => world.Services.EventNames().Contains("Daily_Free_Reward_Success"), 100);
    }

    [Fact]
    public void A_row_built_after_todays_claim_shows_the_ad_offer_straight_away()
    {
        // A claim stamp this large lies ahead of the clock, so the daily coin counts as taken
        // whatever day the test runs.
        using var world = World(before: () => PlayerPrefs.SetInt(DailyRewardCenter.RECEIVED_TIME_COIN, int.MaxValue));

        Assert.True(world.IsVisible("rowA/freeRewardAd"));
        Assert.False(world.IsVisible("rowA/freeRewardDaily"));
        Assert.Equal("+100", world.Find("rowA/freeRewardAd/btnAdReward/btnAdRewardText").GetComponent<Text>()!.text);
        Assert.Equal(1f, world.Find("rowA/freeRewardAd/chargeProgress").GetComponent<Image>()!.fillAmount);
    }

    /// <summary>
    /// Three clicks take the three outcomes in turn: earned and closed, closed without earning, and
    /// no ad loaded. Only the first pays.
    /// </summary>
    [Fact]
    public void A_watched_ad_pays_the_remote_amount_and_a_skipped_or_missing_one_pays_nothing()
    {
        var sdk = new ScriptedAdsSdk();
        using var world = World(sdk, () => PlayerPrefs.SetInt(DailyRewardCenter.RECEIVED_TIME_COIN, int.MaxValue));
        // Stored after the rows were built, so the payout has to use the amount as it stands at
        // the time of the ad and not one fixed at build time.
        PlayerPrefs.SetInt(Keyfall.Services.FirebaseService.DIAMONDS_AD_REWARDL_KEY, 120);
        var balance = AppDataPresenter.totalCoins.Value;

        var ad = sdk.FinishRewardedLoad();
        world.Host.Step();
        world.Click("rowA/freeRewardAd/btnAdReward");
        ad.RaiseEarned();
        ad.RaiseClosed();
        world.Services.Pump(() => AppDataPresenter.totalCoins.Value != balance, 100);
        Assert.Equal(balance + 120, AppDataPresenter.totalCoins.Value);
        Assert.Equal("+120", world.Manager.textAddedCoins.text);

        ad = sdk.FinishRewardedLoad();
        world.Host.Step();
        world.Click("rowA/freeRewardAd/btnAdReward");
        // Closing without RaiseEarned is what makes this a skip.
        ad.RaiseClosed();
        world.Services.Pump(() => world.Services.EventNames().Contains("Daily_Ad_Reward_Closed_isSkip"), 100);

        // The network has no ad now: the row says so through the shared error.
        world.Click("rowA/freeRewardAd/btnAdReward");
        world.Services.Pump(() => world.Manager.errorLayout.gameObject.activeSelf, 100);
        Assert.Equal(balance + 120, AppDataPresenter.totalCoins.Value);
        world.Services.Pump(() => world.Services.EventNames().Contains("Daily_Ad_Reward_Failed_NoAds"), 100);
        // Each click is logged whatever its outcome, while success is logged once, matching the
        // single payout of 120.
        Assert.Equal(3, world.Services.EventNames().Count(e => e == "Daily_Ad_Reward_Click"));
        Assert.Equal(1, world.Services.EventNames().Count(e => e == "Daily_Ad_Reward_Success"));
    }

    [Fact]
    public void The_charges_stay_full_and_the_ring_shows_the_refilling_one()
    {
        using var world = new DialogWorld();
        var now = Platform.Timing.Time.realtimeSinceStartup;
        Assert.Equal((1f, 1f), (AdInfo.AdCdProgress, AdInfo.AvailableAd));
        // Starting the countdown leaves the progress at 1.
        AdInfo.TriggerCountDown();
        Assert.Equal(1f, AdInfo.AdCdProgress);

        // Set by hand, as no operation of the game uses a charge.
        (AdInfo.adCharge1.lastTimeWatched, AdInfo.adCharge2.lastTimeWatched) = (now - 36f, now - 63f);
        // Of two refilling charges the further one is shown: 63 s gives 0.7, which fits a refill
        // of 90 s, where 36 s would give 0.4. The tolerance absorbs time passing during the test.
        Assert.Equal(0.7f, AdInfo.AdCdProgress, 0.01f);
        (AdInfo.adCharge1.lastTimeWatched, AdInfo.adCharge2.lastTimeWatched) = (now - 500f, now - 27f);
        // A charge watched 500 s ago is full again and is passed over, so the ring shows the
        // other: 27 / 90 = 0.3.
        Assert.Equal(0.3f, AdInfo.AdCdProgress, 0.01f);
    }

}
