/*
 * Drives the shared dialog layers through a headless host and checks fading, stacking, button and
 * Enter handling, the ad offer, the daily rewards popup, caption shrinking and the coin toast. A
 * test opens a DialogWorld, calls the manager it exposes, then steps frames at 1/60 s, because
 * fades move only as frames pass. Waits are counted in frames for fades, while ad payouts and
 * logged events arrive later and are pumped for until a condition holds. Balances are compared
 * with a value read or set earlier in the same test, so what the player starts with does not
 * matter.
 */
using Keyfall.Data;
using Keyfall.Platform.Input;
using Keyfall.Platform.Storage;
using Keyfall.Rewards;
using Keyfall.Tests.Services;

namespace Keyfall.Tests.Rewards;

// Alone: the dialogs, the daily reward and the player totals are process-wide statics.
[Collection(ProcessStateCollection.Name)]
public sealed class DialogManagerTests
{
    /// <summary>
    /// A full fade of 500 ms is 30 frames at 1/60 s. Starting at alpha 0.5 leaves half the
    /// distance, so it takes 15 frames and not 30: speed is constant, duration is not.
    /// </summary>
    [Theory]
    [InlineData(0f, 30)]
    [InlineData(0.5f, 15)]
    public void A_fade_in_covers_the_remaining_distance_in_proportion_and_a_fade_out_closes_the_layer(float startAlpha, int frames)
    {
        using var world = new DialogWorld();
        var manager = world.Manager;
        manager.fadeTimeMs = 500f;
        var layer = manager.errorLayout;
        layer.alpha = startAlpha;

        // The call's own frame counts as the first step.
        manager.Show(layer);
        // For the 30-frame case, the call's own step and these 28 make 29, one short of opaque,
        // and the next step completes the fade. For 15 frames the same sum is 1 + 13 + 1.
        world.Host.Step(frames - 2);
        Assert.True(layer.alpha < 1f);
        world.Host.Step();
        Assert.Equal(1f, layer.alpha);

        // Fading out from full alpha takes the whole 30 frames again. After the call and 28 steps
        // the layer is still active, and it is deactivated only once its alpha has reached 0, so
        // it never vanishes while partly visible.
        manager.Hide(layer);
        world.Host.Step(28);
        Assert.True(layer.gameObject.activeSelf);
        world.Host.Step(2);
        Assert.False(layer.gameObject.activeSelf);
        Assert.Equal(0f, layer.alpha);
    }

    /// <summary>
    /// CloseDialog closes one layer per call and returns whether it had one to close, so a caller
    /// can tell when the back key is still free for something else.
    /// </summary>
    [Fact]
    public void The_back_key_closes_the_top_most_layer_first_and_leaves_the_toast_and_daily_rewards_alone()
    {
        using var world = new DialogWorld();
        var manager = world.Manager;
        manager.ShowExit();
        manager.ShowNoAdsError();
        manager.ShowAddedDiamond(5);
        manager.Show(manager.dailyRewardLayout);
        world.Host.Step(30);

        // Half a second in, the toast and the daily rewards are also open, yet the error layer is
        // the one that goes. The exit question beneath it has to survive this call.
        Assert.True(manager.CloseDialog());
        world.Host.Step(30);
        Assert.False(manager.errorLayout.gameObject.activeSelf);
        Assert.True(manager.exitLayout.gameObject.activeSelf);

        Assert.True(manager.CloseDialog());
        world.Host.Step(30);
        Assert.False(manager.exitLayout.gameObject.activeSelf);

        // With the error and exit layers gone the answer is false, although the daily rewards are
        // still on screen. They do not count as something the back key can close.
        Assert.False(manager.CloseDialog());
        Assert.True(manager.dailyRewardLayout.gameObject.activeSelf);
    }

    /// <summary>
    /// One error layer serves several causes, so each Show call has to replace the text left by the
    /// one before. The layer is hidden between the two messages, then closed through its own button
    /// to prove that the button is wired.
    /// </summary>
    [Fact]
    public void The_error_layer_shows_the_message_of_its_cause_and_its_button_closes_it()
    {
        using var world = new DialogWorld();
        var manager = world.Manager;

        manager.ShowNotEnoughCoinError();
        world.Host.Step(30);
        Assert.Equal("Not enough diamonds, and no more videos today. Come back tomorrow!", manager.errorMsg.text);
        manager.HideError();
        world.Host.Step(30);
        manager.ShowNoAdsError();
        world.Host.Step(30);
        Assert.Equal("No video is available right now. Please try again later.", manager.errorMsg.text);

        world.Click("errorLayout/Card/btnOk");
        world.Host.Step(30);
        Assert.False(manager.errorLayout.gameObject.activeSelf);
    }

    /// <summary>
    /// Quitting only raises quitRequested, so the test process survives and can count the requests.
    /// </summary>
    [Fact]
    public void The_exit_question_quits_on_its_confirm_or_on_Enter_and_stays_in_the_game_on_keep_playing()
    {
        using var world = new DialogWorld();
        var manager = world.Manager;
        var quits = 0;
        Keyfall.Services.Application.quitRequested += () => quits++;

        manager.ShowExit();
        world.Host.Step(30);
        world.Click("exitLayout/Card/btnKeepPlaying");
        world.Host.Step(30);
        Assert.Equal(0, quits);
        Assert.False(manager.exitLayout.gameObject.activeSelf);

        // The question is opened a second time because keeping on playing closed it. Confirming
        // does not close it, which is why Enter can still reach its default button below and bring
        // the count to 2.
        manager.ShowExit();
        world.Host.Step(30);
        world.Click("exitLayout/Card/btnExit");
        Assert.Equal(1, quits);

        world.Host.PressKey(Key.Enter);
        world.Host.Step(2);
        Assert.Equal(2, quits);
    }

    /// <summary>
    /// Two layers with default buttons are stacked. If Enter reached both, the hidden exit question
    /// would quit the game, so the quit count must stay 0 while the whoops notice closes.
    /// </summary>
    [Fact]
    public void Enter_presses_the_default_button_of_the_top_most_layer_only()
    {
        using var world = new DialogWorld();
        var manager = world.Manager;
        var quits = 0;
        Keyfall.Services.Application.quitRequested += () => quits++;
        manager.ShowExit();
        manager.ShowWhoops();
        world.Host.Step(30);

        world.Host.PressKey(Key.Enter);
        // The frames cover the key press being read as well as the whole fade-out.
        world.Host.Step(31);

        Assert.False(manager.whoopsLayout.gameObject.activeSelf);
        Assert.True(manager.exitLayout.gameObject.activeSelf);
        Assert.Equal(0, quits);
        Assert.True(manager.HasOpenDialog);
    }

    /// <summary>
    /// Uses a scripted ad network, so the test decides when an ad is loaded, earned and closed. The
    /// first click has a loaded ad and pays 100; the second has none and leads to the error layer
    /// with the balance unchanged.
    /// </summary>
    [Fact]
    public void The_whoops_notice_offers_diamonds_for_an_ad_and_says_so_when_there_is_none()
    {
        var sdk = new ScriptedAdsSdk();
        using var world = new DialogWorld(ads: sdk);
        var manager = world.Manager;
        var balance = AppDataPresenter.totalCoins.Value;
        manager.ShowWhoops();
        world.Host.Step(30);
        Assert.Equal("+100", world.Find("whoopsLayout/Card/btnAdReward/textAmount").GetComponent<Platform.UI.Text>()!.text);

        // The finished load needs a frame to reach the game before the button is pressed. The
        // reward is earned first and the ad closed after it, and the payout shows up later still,
        // hence the pump.
        var ad = sdk.FinishRewardedLoad();
        world.Host.Step();
        world.Click("whoopsLayout/Card/btnAdReward");
        ad.RaiseEarned();
        ad.RaiseClosed();
        world.Services.Pump(() => AppDataPresenter.totalCoins.Value == balance + 100, 100);
        Assert.Equal("+100", manager.textAddedCoins.text);

        world.Click("whoopsLayout/Card/btnAdReward");
        world.Services.Pump(() => manager.errorLayout.gameObject.activeSelf, 100);
        // The event log fills with a delay, so the earned event is awaited before clicks are
        // counted. Both clicks are logged, including the one that found no ad.
        world.Services.Pump(() => world.Services.EventNames().Contains("OnUserEarnedReward"), 100);
        Assert.Equal(2, world.Services.EventNames().Count(e => e == "OnUserClickReward"));
        Assert.Equal(balance + 100, AppDataPresenter.totalCoins.Value);
    }

    /// <summary>
    /// Two days are stored as received and no claim time is set, so day 3 is open for claiming and
    /// pays 60. The states are read from the popup's items, in day order.
    /// </summary>
    [Fact]
    public void The_daily_rewards_show_each_days_state_claim_todays_once_and_follow_the_language()
    {
        using var world = new DialogWorld();
        PlayerPrefs.SetInt(DailyRewardCenter.RECEIVED_DAY, 2);
        var manager = world.Manager;
        var popup = manager.dailyRewardPopup;
        var balance = AppDataPresenter.totalCoins.Value;
        manager.OpenDailyReward();
        world.Host.Step(30);

        Assert.Equal(["bgClaimed", "bgClaimed", "bgToday", "bgFuture"], popup.items.Select(Shown));
        Assert.Equal("Day 1", popup.items[0].txtDay.text);
        world.Host.PressKey(Key.Enter);
        world.Host.Step(2);
        // The second Enter must pay nothing: the balance check below expects exactly one payout of
        // 60.
        world.Host.PressKey(Key.Enter);
        world.Host.Step(2);

        Assert.Equal(balance + 60, AppDataPresenter.totalCoins.Value);
        // Day 4 now carries the today background although it cannot be claimed yet. The hidden
        // claim button and the notice to come back tomorrow are what tell the player so.
        Assert.Equal(["bgClaimed", "bgClaimed", "bgClaimed", "bgToday"], popup.items.Select(Shown));
        Assert.False(popup.btnClaim.gameObject.activeSelf);
        Assert.Equal("Come back tomorrow for your next reward!", popup.tvNotToday.label.text);

        // The popup is still open here, so its texts must follow a language change without being
        // reopened.
        Keyfall.Rewards.Localization.SetLocalized("de", load: true);
        Assert.Equal("Tag 4", popup.items[3].txtDay.text);
        // The back key leaves the daily rewards to their own close button.
        Assert.False(manager.CloseDialog());
        world.Click("dailyRewardLayout/Card/btnClose");
        world.Host.Step(30);
        Assert.False(manager.dailyRewardLayout.gameObject.activeSelf);

        // Tests the backgrounds in a fixed order and names the first active one; "none" makes an
        // item with no background fail the comparison readably.
        static string Shown(DailyRewardItem item)
            => item.bgClaimed.activeSelf ? "bgClaimed" : item.bgToday.activeSelf ? "bgToday" : item.bgFuture.activeSelf ? "bgFuture" : "none";
    }

    /// <summary>
    /// The caption's designed size is 52. The Russian text must shrink it enough to fit the
    /// button's width, but not below the MinShrink share of 52.
    /// </summary>
    [Fact]
    public void A_translation_too_long_for_its_button_is_drawn_smaller_and_grows_back_with_a_shorter_one()
    {
        using var world = new DialogWorld();
        var caption = world.Find("exitLayout/Card/btnKeepPlaying/btnKeepPlayingText").GetComponent<Platform.UI.Text>()!;
        Assert.Equal(52f, caption.fontSize);

        Keyfall.Rewards.Localization.SetLocalized("ru", load: true);
        Assert.Equal("Продолжить игру", caption.text);
        Assert.InRange(caption.fontSize, 52f * LocalizedText.MinShrink, 51.9f);
        Assert.True(caption.preferredWidth <= caption.rectTransform.rect.width);

        // Returning to exactly 52 shows that fitting starts from the designed size; if it started
        // from the shrunken one, captions would get smaller with each language change.
        Keyfall.Rewards.Localization.SetLocalized("en", load: true);
        Assert.Equal(52f, caption.fontSize);
    }

    /// <summary>
    /// The balance changes in all three cases, from 100 to 120 or 80. Only a positive amount with
    /// the popup requested brings up the toast.
    /// </summary>
    [Theory]
    [InlineData(20, true, "+20")]
    [InlineData(20, false, null)]
    [InlineData(-20, true, null)] // a charge shows nothing
    public void A_payout_shows_the_toast_which_fades_out_after_its_delay(int amount, bool showPopup, string? shown)
    {
        using var world = new DialogWorld();
        var manager = world.Manager;
        AppDataPresenter.totalCoins.Value = 100;

        AppDataPresenter.IncreaseCoins(amount, showPopup);

        Assert.Equal(100 + amount, AppDataPresenter.totalCoins.Value);
        var toast = manager.addedCoinsLayout;
        Assert.Equal(shown != null, toast.gameObject.activeSelf);
        if (shown == null) return;
        Assert.Equal(shown, manager.textAddedCoins.text);
        // Counted from the payout, the toast is still opaque at 1.15 s (69 frames), fading at 1.3
        // s (78 frames) and gone by 1.8 s (108 frames).
        world.Seconds(1.15f);
        Assert.Equal(1f, toast.alpha);
        world.Seconds(0.15f);
        Assert.True(toast.alpha < 1f);
        world.Seconds(0.5f);
        Assert.False(toast.gameObject.activeSelf);
    }

    /// <summary>
    /// Instance is static, so it has to follow the screen: loading the same screen again replaces
    /// the manager, and a screen that builds no dialogs must leave null and not a manager from the
    /// screen before.
    /// </summary>
    [Fact]
    public void The_current_screen_owns_the_instance_and_a_screen_without_dialogs_leaves_none()
    {
        using var world = new DialogWorld();
        var first = world.Manager;

        world.Runtime.Scenes.LoadScene(DialogWorld.SceneName);
        world.Host.Step(2);
        Assert.NotSame(first, DialogManager.Instance);

        world.Runtime.Scenes.Register("Bare", _ => { });
        world.Runtime.Scenes.LoadScene("Bare");
        world.Host.Step(2);
        Assert.Null(DialogManager.Instance);
        // A payout with no screen to show it still pays.
        AppDataPresenter.IncreaseCoins(10, true);
    }
}
