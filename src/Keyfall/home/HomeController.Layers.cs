using Constant;
using Keyfall.Platform.Storage;
using Keyfall.Rewards;
using Keyfall.Services;

namespace Keyfall.Home;

/// <summary>Layers, the settings page, the shared dialogs and the back key.</summary>
public sealed partial class HomeController
{
    public override void HandleNotEnoughCoins() => DialogManager.Instance?.ShowWhoops();

    public override void HandleNoAds() => DialogManager.Instance?.ShowNoAdsError();

    public void ShowSettings()
    {
        ShowMusicLayout(false);
        ShowSettings(true);
    }

    public void HideSettings()
    {
        ShowSettings(false);
        ShowMusicLayout(true);
    }

    public void ShowSettings(bool isShow) => SetLayer(settingLayout, isShow);

    public void ShowMusicLayout(bool isShow) => SetLayer(musicLayout, isShow);

    public void SetSearchInputFieldActive(bool isActive)
    {
        SetLayer(searchInputField, isActive);
        searchInputField.interactable = isActive;
    }

    public void ShowDailyReward() => DialogManager.Instance?.ShowDailyReward();

    /// <summary>Once per installation, after three three-star games, while the remote switch allows it.</summary>
    public void ShowRatePopup()
    {
        var threeStarGames = PlayerPrefs.GetInt(PrefKey.THREE_STARS_COUNT, 0);
        if (PlayerPrefs.GetInt(PrefKey.ALREADY_AUTO_SHOW_RATE_POPUP, 0) != 0) return;
        if (threeStarGames > 2 && FirebaseService.AutoShowRatePopup)
        {
            PlayerPrefs.SetInt(PrefKey.ALREADY_AUTO_SHOW_RATE_POPUP, 1);
            DialogManager.Instance?.ShowRateUs();
        }
    }

    /// <summary>
    /// The back key: an open dialog closes first, then the settings page's own page; with the song area in front
    /// it asks whether to leave the game, with the settings in front it goes back to the songs.
    /// </summary>
    public void OnBackPressed()
    {
        if (keyboard != null && keyboard.ConsumeBack()) return;
        if (DialogManager.Instance?.CloseDialog() == true) return;
        if (settingController?.OnBackPressed() == true) return;
        if (settingLayout.alpha != 1f) DialogManager.Instance?.ShowExit();
        else HideSettings();
    }

    /// <summary>Showing a layer: active, opaque and taking touches; hiding: inactive, clear and letting them through.</summary>
    internal static void ShowLayer(CanvasGroup layer, bool show)
    {
        if (layer.gameObject.activeSelf != show) layer.gameObject.SetActive(show);
        SetLayer(layer, show);
    }

    private static void SetLayer(CanvasGroup layer, bool show)
    {
        layer.alpha = show ? 1f : 0f;
        layer.blocksRaycasts = show;
    }
}
