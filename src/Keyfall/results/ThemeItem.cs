using System.Globalization;
using System.Numerics;
using Keyfall.Data;

namespace Keyfall.Results;

/// <summary>
/// One row of a theme list: thumbnail in its frame, name, price, and the lock of a theme still to be bought.
/// Rows are recycled as the list scrolls; the row object is named "theme:" + the theme's id, so a script names
/// the row a player points at.
/// </summary>
public sealed class ThemeItem : RecyclingListViewItem
{
    public Image imagePreview = null!;
    public ThemeItemChild itemChild = null!;
    public Image imageLock = null!;
    public Text textName = null!;
    public Text textPrice = null!;
    public Image imagePriceDiamond = null!;

    /// <summary>The line of diamond and price; without the diamond it moves left by <see cref="diamondWidth"/>.</summary>
    public RectTransform? priceLine;
    public float diamondWidth;

    /// <summary>The thumbnail's colour while its picture is missing: a plain placeholder card.</summary>
    public Color placeholderColor = new(0.35f, 0.37f, 0.5f, 1f);

    public Theme? _theme;
    public ThemeShopController? _controller;

    private Vector2 priceLineHome;

    protected override void Awake()
    {
        base.Awake();
        if (priceLine != null) priceLineHome = priceLine.anchoredPosition;
    }

    public void SetController(ThemeShopController controller) => _controller = controller;

    public string? GetId() => _theme?.id;

    public void SetThemeInfo(Theme theme, string selectedId)
    {
        _theme = theme;
        gameObject.name = "theme:" + theme.id;
        itemChild.SetSelected(theme.id == selectedId);
        LoadImage();
        var locked = theme.price != 0 && !theme.isPurchased;
        imageLock.gameObject.SetActive(locked);
        textName.text = theme.name;
        // The price is what a locked theme asks; an owned one says so.
        imagePriceDiamond.gameObject.SetActive(locked);
        if (priceLine != null) priceLine.anchoredPosition = priceLineHome - new Vector2(locked ? 0f : diamondWidth, 0f);
        textPrice.text = locked ? theme.price.ToString(CultureInfo.InvariantCulture)
            : Rewards.Localization.Get(theme.price == 0 ? "theme_free" : "theme_owned");
    }

    /// <summary>The row's button: highlights and previews its theme, unless it is the highlighted row already.</summary>
    public void OnSelected()
    {
        if (_theme == null || itemChild.IsHighlighted) return;
        itemChild.OnSelected();
        _controller?.OnItemSelected(_theme);
    }

    public void OnUnSelected() => itemChild.OnUnSelected();

    /// <summary>A note theme's row shows its tile picture (by id), a background theme's its preview (by bgId).</summary>
    public void LoadImage()
    {
        if (_theme == null) return;
        var picture = ThemePictures.Load(_theme.type == "note" ? _theme.id : _theme.bgId);
        imagePreview.sprite = picture;
        imagePreview.color = picture != null ? Color.white : placeholderColor;
    }
}
