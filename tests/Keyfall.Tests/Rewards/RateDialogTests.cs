/*
 * Walks the rating prompt from the stars to either the store page or a list of reasons, and on to
 * the thank-you that closes it. Open stores the remote switch, shows the prompt and lets it fade
 * in; the tests then click stars or call the dialog directly. Store visits are read from the
 * launches DialogWorld records, so no browser opens, and the reported reasons are read from the
 * analytics log. The waits are in frames or seconds of the host's clock, since the groups fade in
 * and out.
 */
using Keyfall.Platform.Input;
using Keyfall.Platform.Storage;
using Keyfall.Rewards;
using Keyfall.Services;

namespace Keyfall.Tests.Rewards;

// Alone: the dialogs and the services are process-wide statics.
[Collection(ProcessStateCollection.Name)]
public sealed class RateDialogTests
{
    private const string StorePage = "https://play.google.com/store/apps/details?id=io.keyfall.game";

    /// <summary>Opens the rating prompt, with the remote switch that asks low ratings for reasons, and lets it fade in.</summary>
    private static RateDialog Open(DialogWorld world, bool cheatSwitch = true)
    {
        PlayerPrefs.SetInt(FirebaseService.SHOW_RATEUS_CHEAT_POPUP_KEY, cheatSwitch ? 1 : 0);
        world.Manager.ShowRateUs();
        world.Host.Step(30);
        return world.Manager.rateDialog;
    }

    /// <summary>
    /// The position counts from 0, so 1 means two stars. With the switch on, positions 1 and 2 ask
    /// for reasons and 3 goes to the store; with it off, even two stars go there.
    /// </summary>
    [Theory]
    [InlineData(false, 1, true)] // with the default remote values every rating goes to the store
    [InlineData(true, 1, false)] // two stars ask for reasons
    [InlineData(true, 2, false)]
    [InlineData(true, 3, true)] // four stars go to the store
    public void A_rating_goes_to_the_store_page_or_asks_for_reasons(bool cheatSwitch, int pos, bool toStore)
    {
        using var world = new DialogWorld();
        var manager = world.Manager;
        var rate = Open(world, cheatSwitch);

        // The star elements are named from 1, hence the shift.
        world.Click("ratingGroup/Star-" + (pos + 1));
        world.Host.Step(40);

        // Stars up to and including the clicked one are lit: position 1 gives two active sprites
        // and three disabled.
        Assert.Equal(
            Enumerable.Range(0, 5).Select(i => i <= pos ? rate.starActive : rate.starDisable),
            rate.buttons.Select(b => ((Platform.UI.Image)b.targetGraphic!).sprite));
        Assert.Equal(toStore ? [StorePage] : [], world.Launches);
        // The store path closes the prompt, while the reasons path keeps it open and swaps the
        // rating group for the reason group.
        Assert.Equal(!toStore, manager.rateUsLayout.gameObject.activeSelf);
        Assert.Equal(!toStore, rate.reasonGroup.gameObject.activeSelf);
        if (!toStore) Assert.False(rate.ratingGroup.gameObject.activeSelf);
    }

    /// <summary>
    /// The second click is five stars, which would open the store if it counted. No launch and a
    /// visible reason group show that the first click, one star, decided.
    /// </summary>
    [Fact]
    public void One_rating_per_opening_and_a_new_opening_starts_afresh()
    {
        using var world = new DialogWorld();
        var manager = world.Manager;
        var rate = Open(world);

        rate.OnClicked(0);
        rate.OnClicked(4);
        world.Host.Step(40);
        // Leaves a ticked reason and typed text behind, so the next opening has something to
        // clear.
        rate.toggleReasonLag.isOn = true;
        rate.inputReason.text = "typed";
        Assert.Empty(world.Launches);
        Assert.True(rate.reasonGroup.gameObject.activeSelf);

        // No frame is stepped after this call, so the whole reset must happen inside it, even with
        // the prompt still open from before.
        manager.ShowRateUs();

        Assert.False(rate.clicked);
        Assert.All(rate.buttons, b => Assert.Same(rate.starDisable, ((Platform.UI.Image)b.targetGraphic!).sprite));
        Assert.False(rate.toggleReasonLag.isOn);
        Assert.Equal("", rate.inputReason.text);
        Assert.Equal((true, 1f), (rate.ratingGroup.gameObject.activeSelf, rate.ratingGroup.alpha));
        // The reason group starts hidden and transparent but with raycasts already enabled, so its
        // controls take clicks once it is shown.
        Assert.Equal((false, 0f, true), (rate.reasonGroup.gameObject.activeSelf, rate.reasonGroup.alpha, rate.reasonGroup.blocksRaycasts));
        Assert.Equal((false, 0f), (rate.tvThanksGroup.gameObject.activeSelf, rate.tvThanksGroup.alpha));
    }

    /// <summary>
    /// Other is ticked before the ad reason, yet the ad reason is reported first: the order is the
    /// dialog's own, not that of the clicks. The typed text travels with the Other event as
    /// User_Reason.
    /// </summary>
    [Fact]
    public void The_reasons_are_reported_in_order_with_the_typed_text_then_a_thank_you_closes_the_prompt()
    {
        using var world = new DialogWorld();
        var manager = world.Manager;
        var rate = Open(world);
        world.Click("ratingGroup/Star-2");
        world.Host.Step(40);

        // Nothing to send until a reason is chosen.
        Assert.False(rate.btnRateGroup.gameObject.activeSelf);
        world.Click("reasonGroup/toggleReasonOther");
        world.Click("reasonGroup/toggleReasonAd");
        Assert.True(rate.btnRateGroup.gameObject.activeSelf);
        world.Click("reasonGroup/inputReason");
        // The emoji takes two UTF-16 units, so this also checks that such a character survives
        // typing and logging.
        world.Host.Type("More songs, fewer ads 🎹");
        world.Host.Step(2);
        world.Click("btnRateGroup/btnRate");
        // A second press (Enter does what the button does) sends nothing more.
        world.Host.PressKey(Key.Enter);
        world.Host.Step(2);

        // Reads the log anew on each call, so the pump below sees events as they arrive.
        List<(string, string?, string?)> Rated() => [.. world.Services.Events().Where(e => e.name.StartsWith("Rate_", StringComparison.Ordinal))];
        world.Services.Pump(() => Rated().Count >= 2, 200);
        Assert.Equal(["Rate_Too_many_ads", "Rate_Reason"], Rated().Select(e => e.Item1));
        Assert.Equal(("User_Reason", "More songs, fewer ads 🎹"), (Rated()[1].Item2, Rated()[1].Item3));
        Assert.True(rate.tvThanksGroup.gameObject.activeSelf);
        // The thank-you holds the prompt at full alpha for about two seconds: still opaque after
        // 1.9 s, fading 0.2 s later and closed after another 0.5 s.
        world.Seconds(1.9f);
        Assert.True(manager.rateUsLayout.gameObject.activeSelf);
        Assert.Equal(1f, manager.rateUsLayout.alpha);
        world.Seconds(0.2f);
        Assert.True(manager.rateUsLayout.alpha < 1f);
        world.Seconds(0.5f);
        Assert.False(manager.rateUsLayout.gameObject.activeSelf);
        Assert.Empty(world.Launches);
    }
}
