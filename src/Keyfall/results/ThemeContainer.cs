using System.Globalization;
using Keyfall.Data;

namespace Keyfall.Results;

/// <summary>
/// The detail panel of one theme list: the highlighted theme's name and price, and exactly one of the in-use text,
/// the use button and the buy button. The group shows and hides the whole panel.
/// </summary>
public sealed class ThemeContainer : Component
{
    public Theme? _theme;
    public Text textUsing = null!;
    public Button btnBuy = null!;
    public Button btnUse = null!;
    public CanvasGroup canvasGroup = null!;
    public ThemeShopController controller = null!;
    public Text textName = null!;
    public Text textPrice = null!;
    public Image imagePriceDiamond = null!;

    public void SetTheme(Theme theme)
    {
        _theme = theme;
        textName.text = theme.name;
        LiveUpdate();
    }

    public void LiveUpdate()
    {
        if (_theme == null) return;
        var appliedId = _theme.type == "note" ? AppDataPresenter.noteThemeId : AppDataPresenter.backgroundThemeId;
        var inUse = _theme.id == appliedId;
        var owned = _theme.price == 0 || AppDataPresenter.IsThemePurchased(_theme.id);
        textUsing.gameObject.SetActive(inUse);
        btnUse.gameObject.SetActive(owned && !inUse);
        btnBuy.gameObject.SetActive(!owned);
        // A theme still to be bought shows its price; one the player has says so.
        imagePriceDiamond.gameObject.SetActive(!owned);
        textPrice.text = !owned ? _theme.price.ToString(CultureInfo.InvariantCulture)
            : Rewards.Localization.Get(_theme.price == 0 ? "theme_free" : "theme_owned");
    }

    /// <summary>Applies the shown theme: stored and published, so the board follows at once.</summary>
    public void Use()
    {
        if (_theme == null) return;
        if (_theme.type == "note") AppDataPresenter.noteThemeId = _theme.id;
        else AppDataPresenter.backgroundThemeId = _theme.id;
        LiveUpdate();
    }

    /// <summary>Buys the shown theme and applies it; too few diamonds (or a purchase that cannot be saved) opens the whoops notice.</summary>
    public void Buy()
    {
        if (_theme == null) return;
        if (!AppDataPresenter.Purchase(_theme))
        {
            controller.ShowCoinShop();
            return;
        }
        LiveUpdate();
        controller.OnItemPurchased(_theme);
        Use();
    }

    public void Show()
    {
        canvasGroup.alpha = 1f;
        canvasGroup.blocksRaycasts = true;
        canvasGroup.interactable = true;
    }

    public void Hide()
    {
        canvasGroup.alpha = 0f;
        canvasGroup.blocksRaycasts = false;
        canvasGroup.interactable = false;
    }
}
