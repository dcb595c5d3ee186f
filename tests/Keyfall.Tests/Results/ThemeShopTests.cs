/*
 * Drives the theme shop on the real play screen the way a player does: open a panel, tap a row to
 * preview it, then buy or use the theme, or leave by the close button, the back key or the start
 * of the game. Each test builds a ThemeShopWorld with the balance, applied themes and ads it
 * needs, and its Click steps ten frames after the tap, so assertions can follow directly. Results
 * are read both from the shop's widgets and from AppDataPresenter, which holds the balance, the
 * purchases and the applied ids, because a preview may change only the former.
 */
using Keyfall.Data;
using Keyfall.Platform.Input;
using Keyfall.Platform.UI;
using Keyfall.Results;
using Keyfall.Rewards;
using Keyfall.Tests.Services;

namespace Keyfall.Tests.Results;

// Alone: the themes, the player totals and the ads are process-wide statics.
[Collection(ProcessStateCollection.Name)]
public sealed class ThemeShopTests
{
    [Fact]
    public void The_toggles_open_one_panel_at_a_time_and_switching_keeps_the_balance_shown()
    {
        using var world = new ThemeShopWorld(coins: 120);
        var shop = world.Shop;
        Assert.False(world.Host.IsVisible("tvCoins"));

        world.Click("toggleNote");
        // A panel is shown and hidden through its canvas group, so both values matter: a panel
        // with alpha 0 that still blocked raycasts would be invisible and yet catch taps.
        Assert.Equal((1f, true), (shop.noteContainer.canvasGroup.alpha, shop.noteContainer.canvasGroup.blocksRaycasts));
        Assert.Equal("120", shop.tvCoins.text);
        Assert.True(shop.notePreview.activeSelf && shop.backgroundPreview.activeSelf);

        world.Click("toggleBackground");
        Assert.False(shop.toggleNote.isOn);
        Assert.Equal((0f, false), (shop.noteContainer.canvasGroup.alpha, shop.noteContainer.canvasGroup.blocksRaycasts));
        Assert.Equal(1f, shop.backgroundContainer.canvasGroup.alpha);
        // Opening one panel switches the other toggle off. That closing must not hide the balance
        // and previews the two panels share, which go only when no panel is left open.
        Assert.True(world.Host.IsVisible("tvCoins"));
        Assert.True(shop.backgroundPreview.activeSelf);

        // The balance follows every change while the shop is open.
        AppDataPresenter.IncreaseCoins(30, false);
        Assert.Equal("150", shop.tvCoins.text);

        world.Click("backgroundPanel/btnClose");
        Assert.False(shop.toggleBackground.isOn);
        Assert.Equal(0f, shop.backgroundContainer.canvasGroup.alpha);
        // Asserting that the joined condition is false requires all three objects to be inactive.
        Assert.False(shop.totalCoins.activeSelf || shop.notePreview.activeSelf || shop.backgroundPreview.activeSelf);
    }

    [Fact]
    public void Rows_show_their_thumbnail_lock_and_price_and_the_applied_theme_highlighted()
    {
        // Only the applied id is stored, without a purchase. That is why ShortNote-3 is expected
        // to be highlighted and still show its lock and price: the highlight follows the applied
        // theme, the lock follows ownership.
        using var world = new ThemeShopWorld(appliedNote: "ShortNote-3");
        world.Click("toggleNote");

        // id, thumbnail (null: the placeholder), lock, price text, highlighted
        (string id, string? picture, bool locked, string price, bool highlighted)[] expected =
        [
            ("ShortNote-1", "ShortNote-1", false, "Free", false),
            ("ShortNote-2", "ShortNote-2", true, "200", false),
            ("ShortNote-3", "ShortNote-3", true, "300", true),
            ("ShortNote-4", null, true, "400", false),
        ];
        foreach (var row in expected)
        {
            // The expected rows stand in catalogue order, so their index is also the list's row
            // index. Scrolling there first brings the row into view before it is looked up by
            // name.
            world.Shop.noteList.ScrollToRow(Array.FindIndex(expected, r => r.id == row.id));
            var item = world.Row(row.id);
            // The id is compared with itself only so that a failure message names the row.
            Assert.Equal((row.id, row.picture, row.locked, row.price, row.highlighted),
                (row.id, item.imagePreview.sprite?.name, item.imageLock.gameObject.activeSelf, item.textPrice.text, item.itemChild.IsHighlighted));
        }
        Assert.Equal(world.Row("ShortNote-4").placeholderColor, world.Row("ShortNote-4").imagePreview.color);

        // A background row shows its preview picture, named by its bgId.
        world.Click("toggleBackground");
        Assert.Equal("BG-2-Preview", world.Row("BG-2").imagePreview.sprite!.name);
        Assert.True(world.Row("BG-1").itemChild.IsHighlighted);
    }

    [Fact]
    public void Selecting_a_row_previews_its_theme_and_moves_the_highlight_without_applying_it()
    {
        using var world = new ThemeShopWorld();
        var shop = world.Shop;
        world.Click("toggleNote");

        world.Click("theme:ShortNote-3");
        Assert.Equal(("ShortNote-3", "ShortNote-3"), (shop.noteTheme.Value, shop.selectedNoteId));
        Assert.Equal("ShortNote-3", shop.notePreview.GetComponentInChildren<Image>()!.sprite!.name);
        // The frame's scale and colour are animated for 0.1 s after a selection, so these values
        // hold only because Click has stepped past the end of it.
        AssertFrame(world.Row("ShortNote-3").itemChild, 1.2f, ThemeItemChild.colorSelected);
        AssertFrame(world.Row("ShortNote-1").itemChild, 1f, ThemeItemChild.colorUnSelected);
        // Only a preview: the stored theme, the start tile and the detail's buttons say so.
        Assert.Equal("ShortNote-1", AppDataPresenter.noteThemeId);
        Assert.Equal("ShortNote-1", world.Component<Image>("btnStart").sprite!.name);
        // The order is the "using" text, the use button, the buy button, and just one of them
        // shows. The balance here is 0, so the buy button depends on the theme being unowned and
        // not on whether the player can pay.
        Assert.Equal((false, false, true), (shop.noteContainer.textUsing.gameObject.activeSelf, shop.noteContainer.btnUse.gameObject.activeSelf, shop.noteContainer.btnBuy.gameObject.activeSelf));

        // Tapping the highlighted row again does nothing.
        shop.noteTheme.Value = "untouched";
        // The marker is no theme id, so it survives only if this tap writes nothing to noteTheme.
        // Comparing with ShortNote-3 instead could not tell a skipped write from a repeated one.
        world.Click("theme:ShortNote-3");
        Assert.Equal("untouched", shop.noteTheme.Value);
        Assert.True(world.Row("ShortNote-3").itemChild.IsHighlighted);
    }

    [Fact]
    public void Buying_with_exactly_enough_diamonds_leaves_zero_unlocks_the_row_and_applies_the_theme()
    {
        using var world = new ThemeShopWorld(coins: 300);
        var shop = world.Shop;
        world.Click("toggleNote");
        world.Click("theme:ShortNote-3");

        world.Click("notePanel/btnBuy");

        // The price is 300, so 300 - 300 leaves 0. This is the edge where a check for more than
        // the price, instead of at least the price, would refuse the sale.
        Assert.Equal((0, "0"), (AppDataPresenter.totalCoins.Value, shop.tvCoins.text));
        Assert.True(AppDataPresenter.IsThemePurchased("ShortNote-3"));
        Assert.Equal("ShortNote-3", Platform.Storage.PlayerPrefs.GetString(Constant.PrefKey.NOTE_THEME_ID));
        // Reads the purchase back from disk, since the check on AppDataPresenter alone would also
        // pass if the mark were never saved. The block closes the file again straight after.
        using (var saved = File.OpenRead(Constant.Path.THEME_INFO_FILE_PATH))
            Assert.Contains(ListFileReader.ReadThemeInfos(saved).Items, i => i is { id: "ShortNote-3", isPurchase: true });
        var row = world.Row("ShortNote-3");
        Assert.Equal((false, "Owned", true), (row.imageLock.gameObject.activeSelf, row.textPrice.text, row.itemChild.IsHighlighted));
        Assert.Equal((true, false, false), (shop.noteContainer.textUsing.gameObject.activeSelf, shop.noteContainer.btnUse.gameObject.activeSelf, shop.noteContainer.btnBuy.gameObject.activeSelf));
        // Applied at once: the start tile and the board's tiles wear it before the game starts.
        Assert.Equal("ShortNote-3", world.Component<Image>("btnStart").sprite!.name);
        Assert.Equal("ShortNote-3", world.Pool.shortNotePool[0].bg.sprite!.name);
    }

    /// <summary>
    /// The two ways to fail: 299 is one short of the price of 300, while 300 is enough but the
    /// purchase cannot be saved. In the second case the balance must still read 300, so a failed
    /// save costs nothing.
    /// </summary>
    [Theory]
    [InlineData(299, false)]
    [InlineData(300, true)]
    public void A_purchase_that_fails_shows_the_whoops_notice_and_changes_nothing(int coins, bool writeFails)
    {
        using var world = new ThemeShopWorld(coins: coins);
        // A folder where the purchase file goes: the write fails and the data layer takes the mark back.
        if (writeFails) Directory.CreateDirectory(Constant.Path.THEME_INFO_FILE_PATH);
        world.Click("toggleNote");
        world.Click("theme:ShortNote-3");

        world.Click("notePanel/btnBuy");

        Assert.True(DialogManager.Instance!.whoopsLayout.gameObject.activeSelf);
        Assert.Equal(coins, AppDataPresenter.totalCoins.Value);
        Assert.False(AppDataPresenter.IsThemePurchased("ShortNote-3"));
        Assert.Equal("ShortNote-1", AppDataPresenter.noteThemeId);
        Assert.True(world.Row("ShortNote-3").imageLock.gameObject.activeSelf);
        Assert.True(world.Shop.noteContainer.btnBuy.gameObject.activeSelf);
    }

    [Fact]
    public void A_free_theme_never_offers_a_buy_button_and_using_it_applies_it()
    {
        // BG-2 is applied so that BG-1 is not in use. BG-1 costs 0 and needs no purchase record,
        // hence the use button and no lock.
        using var world = new ThemeShopWorld(appliedBackground: "BG-2");
        var container = world.Shop.backgroundContainer;
        world.Click("toggleBackground");
        world.Click("theme:BG-1");
        Assert.Equal((false, true, false), (container.textUsing.gameObject.activeSelf, container.btnUse.gameObject.activeSelf, container.btnBuy.gameObject.activeSelf));
        Assert.False(world.Row("BG-1").imageLock.gameObject.activeSelf);

        world.Click("backgroundPanel/btnUse");

        Assert.Equal("BG-1", AppDataPresenter.backgroundThemeId);
        Assert.True(container.textUsing.gameObject.activeSelf);
        Assert.False(container.btnUse.gameObject.activeSelf || container.btnBuy.gameObject.activeSelf);
    }

    [Fact]
    public void The_back_key_closes_a_dialog_first_then_the_open_panel_and_then_does_nothing()
    {
        using var world = new ThemeShopWorld();
        world.Click("toggleNote");
        DialogManager.Instance!.ShowWhoops();
        // Gives the dialog time to open before the key is pressed, and the same wait after the key
        // lets it close.
        world.Host.Step(30);

        world.Host.PressKey(Key.Escape);
        world.Host.Step(30);
        Assert.False(DialogManager.Instance.whoopsLayout.gameObject.activeSelf);
        Assert.True(world.Shop.toggleNote.isOn);

        world.Host.PressKey(Key.Escape);
        world.Host.Step(2);
        Assert.False(world.Shop.toggleNote.isOn);
        Assert.False(world.Shop.totalCoins.activeSelf);

        world.Host.PressKey(Key.Escape);
        world.Host.Step(2);
        // With nothing left to close, the third press must neither start the game nor change its
        // state.
        Assert.Equal(Keyfall.Gameplay.GamePlayManager.GameState.PRE_START, Keyfall.Gameplay.GamePlayManager.gameStatus);
    }

    [Fact]
    public void The_game_start_closes_the_open_panel_and_hides_the_toggles_for_the_game()
    {
        using var world = new ThemeShopWorld();
        world.Click("toggleBackground");

        // Starts the game through the manager while the panel is open, so the shop has to react to
        // the start itself and not to a tap on one of its own controls.
        world.Manager.StartNormalGame();
        world.Host.Step();

        var shop = world.Shop;
        Assert.False(shop.toggleBackground.isOn);
        Assert.False(shop.toggleNote.gameObject.activeSelf || shop.toggleBackground.gameObject.activeSelf);
        Assert.Equal(0f, shop.backgroundContainer.canvasGroup.alpha);
        Assert.False(shop.totalCoins.activeSelf || shop.backgroundPreview.activeSelf);
    }

    [Fact]
    public void The_more_diamonds_button_pays_the_reward_for_a_watched_ad_and_says_when_there_is_none()
    {
        var sdk = new ScriptedAdsSdk();
        using var world = new ThemeShopWorld(coins: 50, ads: sdk);
        world.Click("toggleNote");
        Assert.Equal("+100", world.Shop.textMoreDiamonds!.text);

        // The world has already waited for a rewarded load to be requested; this completes it and
        // returns the ad, so the test decides when the reward and the closing are reported. The
        // payment is 50 + 100 = 150.
        var ad = sdk.FinishRewardedLoad();
        world.Host.Step();
        world.Click("btnMoreDiamonds");
        ad.RaiseEarned();
        ad.RaiseClosed();
        world.Flow.Pump(() => AppDataPresenter.totalCoins.Value == 150, 600);
        Assert.Equal(("150", "+100"), (world.Shop.tvCoins.text, DialogManager.Instance!.textAddedCoins.text));
        Assert.Equal(["OnUserClickReward", "OnUserEarnedReward"], world.Flow.EventNames().Where(e => e.StartsWith("OnUser", StringComparison.Ordinal)));

        // No ad loaded any more: the error dialog, and nothing is paid.
        world.Click("btnMoreDiamonds");
        // The only loaded ad is used up and the script completes no further load, so this tap
        // finds none.
        world.Flow.Pump(() => DialogManager.Instance.errorLayout.gameObject.activeSelf, 600);
        Assert.Equal(150, AppDataPresenter.totalCoins.Value);
    }

    /// <summary>
    /// Compares to four decimals because the values come out of an animation. Only the X scale and
    /// the red, green and blue parts are checked, not alpha.
    /// </summary>
    private static void AssertFrame(ThemeItemChild frame, float scale, Platform.Rendering.Color color)
    {
        Assert.Equal(scale, frame.transform.localScale.X, 4);
        var c = frame.border.color;
        Assert.Equal(color.r, c.r, 4);
        Assert.Equal(color.g, c.g, 4);
        Assert.Equal(color.b, c.b, 4);
    }
}
