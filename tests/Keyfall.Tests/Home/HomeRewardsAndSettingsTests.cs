/*
 * Opens the home screen through HomeWorld and works the free-coin row and the settings pages by
 * clicks, key presses and script commands. The constructor loads the catalogue before a test calls
 * Open, since the rows are built from it. Most actions are followed by a number of stepped frames,
 * which lets fades and delayed changes finish before the layers are read. Results come from the
 * shared player totals, the dialog manager and the visible elements.
 */
using Keyfall.Data;
using Keyfall.Platform.Input;
using Keyfall.Platform.UI;
using Keyfall.Rewards;

namespace Keyfall.Tests.Home;

/// <summary>The free-coin row and the settings page where the home screen puts them.</summary>
// Alone: the catalogue, the player totals and the daily reward are process-wide statics.
[Collection(ProcessStateCollection.Name)]
public sealed class HomeRewardsAndSettingsTests : IDisposable
{
    private readonly HomeWorld world = new();

    public HomeRewardsAndSettingsTests()
    {
        world.Catalogue(HomeWorld.VocalRows);
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_vocal_list_offers_the_free_diamonds_once_a_day_and_then_the_ad_reward_in_their_place()
    {
        world.Open();
        // Taken after the screen has opened, so the check below measures the reward alone and does
        // not depend on the starting balance.
        var balance = AppDataPresenter.totalCoins.Value;

        world.Click("row:FREE_COIN_DAILY/freeCoinObject/freeRewardDaily/btnFreeCoin");
        world.Host.Step(20);

        Assert.Equal(balance + 50, AppDataPresenter.totalCoins.Value);
        Assert.Equal("+50", DialogManager.Instance!.textAddedCoins.text);
        Assert.True(world.Host.IsVisible("row:FREE_COIN_DAILY/freeCoinObject/freeRewardAd/btnAdReward"));

        // Coming home again the same day shows the ad offer straight away.
        world.Open();
        Assert.False(world.Host.IsVisible("row:FREE_COIN_DAILY/freeCoinObject/freeRewardDaily"));
        Assert.True(world.Host.IsVisible("row:FREE_COIN_DAILY/freeCoinObject/freeRewardAd/btnAdReward"));

        // The ad offer also carries a button to the daily reward, so that page stays reachable
        // once the free diamonds are gone.
        world.Click("row:FREE_COIN_DAILY/freeCoinObject/freeRewardAd/btnDailyReward");
        world.Host.Step(30);
        Assert.True(DialogManager.Instance!.dailyRewardLayout.gameObject.activeSelf);
    }

    [Fact]
    public void A_script_goes_through_every_language_and_each_relabels_the_whole_screen()
    {
        world.Open();
        world.Host.RunScript("click btnSettings\nwait 30\nclick btnLanguage\nwait 2");
        // Both texts are looked up once and read again after every switch, so the labels must
        // change in place on the open screen, outside the settings page as well as on it.
        var tab = world.Find("tabVocal")!.GetComponentInChildren<Text>()!;
        var music = world.Find("tgBGMusic/Caption")!.GetComponent<Text>()!;
        var seen = new HashSet<string>();

        // English comes last so that the run ends on it: the stored locale is checked against 'en'
        // below, and the process-wide language is left at that value.
        foreach (var code in new[] { "de", "es", "fr", "id", "pt", "ru", "vi", "en" })
        {
            world.Host.RunScript($"click language:{code}\nwait 2");
            Assert.Equal(code, Keyfall.Rewards.Localization.localizationSettings.SelectedLocale.Code);
            // The expected text is asked for after the switch, so this checks that the label
            // follows the selected language and does not pin any translation.
            Assert.Equal(Keyfall.Rewards.Localization.Get("tab_vocal"), tab.text);
            Assert.Equal(Keyfall.Rewards.Localization.Get("settings_music"), music.text);
            seen.Add(world.Home.settingController!.tvLanguage.text);
        }

        // Eight different names for eight codes show that the language label changed on every
        // click; a repeated name would make the set smaller.
        Assert.Equal(8, seen.Count);
        Assert.Equal("en", Platform.Storage.PlayerPrefs.GetString(Keyfall.Rewards.Localization.LOCALE_KEY));
    }

    /// <summary>
    /// Each press undoes one level. After the first, the settings page is in front again with the
    /// home screen's settings layer still fully shown; the second takes that layer away, and the
    /// third, with nothing left to close, opens the exit dialog.
    /// </summary>
    [Fact]
    public void The_back_key_leaves_the_language_page_then_the_settings_then_asks_to_leave_the_game()
    {
        world.Open();
        var settings = world.Home.settingController!;
        world.Click("btnSettings");
        world.Host.Step(30);
        world.Click("btnLanguage");

        world.Press(Key.Escape);
        Assert.Equal(1f, settings.settingLayout.alpha);
        Assert.Equal(1f, world.Home.settingLayout.alpha);

        world.Press(Key.Escape);
        world.Host.Step(30);
        Assert.NotEqual(1f, world.Home.settingLayout.alpha);
        world.Press(Key.Escape);
        world.Host.Step(30);
        Assert.True(DialogManager.Instance!.exitLayout.gameObject.activeSelf);
    }

    [Fact]
    public void Each_settings_page_shows_one_title_bar_whose_back_button_goes_one_level_up()
    {
        world.Open();
        world.Click("btnSettings");
        world.Host.Step(30);

        // Going in and out of both pages in one run also shows that leaving the first restores the
        // settings bar well enough for the second to be entered.
        foreach (var (entry, back) in new[] { ("btnLanguage", "btnLanguageBack"), ("btnControls", "btnControlsBack") })
        {
            world.Click(entry);
            world.Host.Step(2);
            Assert.True(world.Host.IsVisible(back));
            Assert.False(world.Host.IsVisible("btnSettingsBack"));

            world.Click(back);
            world.Host.Step(2);
            Assert.True(world.Host.IsVisible("btnSettingsBack"));
            Assert.False(world.Host.IsVisible(back));
        }

        world.Click("btnSettingsBack");
        world.Host.Step(30);
        Assert.NotEqual(1f, world.Home.settingLayout.alpha);
    }
}
