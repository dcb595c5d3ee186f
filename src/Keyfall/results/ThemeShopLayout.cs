using Keyfall.Gameplay;
using Keyfall.UI;
using static Keyfall.UI.Palette;
using static Keyfall.UI.ScreenLayout;

namespace Keyfall.Results;

/// <summary>
/// Builds the theme shop onto the play screen and the two components that show the chosen themes: the toggles at
/// the foot of the song panel, the preview of board and start tile, the balance with its more-diamonds button, and
/// one sheet per theme type with its list and detail panel. Every layout value of the shop is here. Rectangles are
/// y-down canvas points from the parent's top-left corner.
/// </summary>
public static class ThemeShopLayout
{
    // The sheet rises over the song panel; the toggles under it stay reachable as its two tabs.
    private static readonly RectF SheetRect = new(0, 880, 1080, 820);
    private static readonly RectF NoteToggleRect = new(60, 1720, 465, 130);
    private static readonly RectF BackgroundToggleRect = new(555, 1720, 465, 130);

    // The preview: a small board at 9:16 with the start tile standing in its second lane.
    private static readonly RectF PreviewFrameRect = new(330, 150, 420, 700);
    private const float PreviewRim = 6f;
    private static readonly RectF NotePreviewRect = new(440, 470, 96, 144);

    private static readonly RectF BalanceRect = new(770, 160, 280, 100);
    private static readonly RectF MoreDiamondsRect = new(770, 280, 280, 110);

    // Lists: rows of a framed thumbnail, the name and the price; a selected frame pops out by ItemSelectedScale.
    private static readonly RectF ListRect = new(30, 130, 570, 660);
    private const float RowHeight = 180f;
    private static readonly RectF FrameRect = new(24, 15, 104, 150);
    private const float ThumbnailInset = 9f;
    private const float ItemSelectedScale = 1.2f;
    private const float ItemSelectDurationSecond = 0.1f;
    private const float PriceDiamondWidth = 50f;

    // The detail column beside the list.
    private const float DetailX = 630f;
    private const float DetailWidth = 420f;

    private static readonly Color Dim = new(0f, 0f, 0.04f, 0.55f);
    private static readonly Color RowBack = new(1f, 1f, 1f, 0.05f);
    private static readonly Color ToggleOn = new(0.3f, 0.82f, 0.88f, 0.35f);

    /// <summary>Adds the shop under the normal game's panel and the theme components to the board and start tile.</summary>
    public static ThemeShopController Build(GamePlayManager manager)
    {
        var root = Node("ThemeShop", manager.normalUI!, FullScreen);
        var shop = new ThemeShopController();

        var (backgroundPreview, backgroundImage) = BuildBackgroundPreview(root);
        shop.backgroundPreview = backgroundPreview;
        var notePreview = Node("notePreview", root, FullScreen);
        var noteImage = Box("bgPreview", notePreview, NotePreviewRect, Color.white);
        shop.notePreview = notePreview;
        BuildBalance(root, shop);

        shop.noteContainer = BuildSheet("notePanel", root, "theme_notes", shop, shop.CloseNoteShop, out shop.noteList);
        shop.backgroundContainer = BuildSheet("backgroundPanel", root, "theme_backgrounds", shop, shop.CloseBackgroundShop, out shop.backgroundList);
        shop.toggleNote = BuildToggle("toggleNote", root, NoteToggleRect, "theme_notes", "Images/V2/Note/ShortNote", shop.ShowNoteShop);
        shop.toggleBackground = BuildToggle("toggleBackground", root, BackgroundToggleRect, "theme_backgrounds", "Images/ThemeResouces/BG-1-Preview", shop.ShowBackgroundShop);

        // The balance and previews show only while a panel is open.
        shop.totalCoins.SetActive(false);
        notePreview.SetActive(false);
        backgroundPreview.SetActive(false);
        root.AddComponent(shop);
        manager.themeShopController = shop;

        var board = manager.cameraGamePlay.gameObject;
        board.AddComponent(new BackgroundTheme
        {
            themeController = shop,
            bg1 = manager.backgrounds[0],
            bg2 = manager.backgrounds[1],
            bg3 = manager.backgrounds[2],
            bgPreview = backgroundImage,
            defaultTexture1 = Picture("Images/Backgrounds/Stage-0"),
            defaultTexture2 = Picture("Images/Backgrounds/Stage-1"),
            defaultTexture3 = Picture("Images/Backgrounds/Stage-2"),
        });
        var startTile = manager.gamePlayInfoManager!.btnStart;
        startTile.AddComponent(new StartButtonTheme
        {
            themeController = shop,
            bg = startTile.GetComponent<Image>()!,
            bgPreview = noteImage,
            defaultTexture = Picture("Images/V2/Note/ShortNote"),
        });
        return shop;
    }

    /// <summary>A dim over the song panel (it takes the touches meant for it) and the framed board preview.</summary>
    private static (GameObject preview, Image picture) BuildBackgroundPreview(GameObject root)
    {
        var preview = Node("backgroundPreview", root, FullScreen);
        Box("Dim", preview, FullScreen, Dim).raycastTarget = true;
        var frame = Box("PreviewFrame", preview, PreviewFrameRect, Accent);
        var inner = new RectF(PreviewRim, PreviewRim, PreviewFrameRect.width - (2 * PreviewRim), PreviewFrameRect.height - (2 * PreviewRim));
        var picture = Box("bgPreview", frame.gameObject, inner, Color.white);
        // Lane lines, as on the board, so the preview reads as one.
        for (var lane = 1; lane < 4; lane++)
            Box("PreviewLane-" + lane, frame.gameObject, new RectF(PreviewRim + (lane * inner.width / 4f), PreviewRim, 2, inner.height), new Color(1f, 1f, 1f, 0.16f));
        return (preview, picture);
    }

    private static void BuildBalance(GameObject root, ThemeShopController shop)
    {
        var coins = Node("totalCoins", root, FullScreen);
        var pill = Box("Balance", coins, BalanceRect, Panel);
        Sprited("Diamond", pill.gameObject, new RectF(20, 20, 60, 60), "Images/UI/Diamond");
        shop.tvCoins = Label("tvCoins", pill.gameObject, new RectF(90, 0, 170, 100), "0", 56, FontFace.Bold, Gold, TextAnchor.MiddleLeft);
        shop.totalCoins = coins;

        var more = Box("btnMoreDiamonds", coins, MoreDiamondsRect, Accent);
        var video = Box("Video", more.gameObject, new RectF(18, 27, 56, 56), Night);
        video.sprite = Picture("Images/UI/Video");
        shop.textMoreDiamonds = Label("textMoreDiamonds", more.gameObject, new RectF(80, 0, 120, 110), "+0", 48, FontFace.Bold, Night);
        Sprited("Diamond", more.gameObject, new RectF(206, 30, 50, 50), "Images/UI/Diamond");
        Clickable(more, shop.OnGetMoreDiamondsClicked);
    }

    /// <summary>One sheet: title and close button, the recycling list, and the detail panel that shows and hides it all.</summary>
    private static ThemeContainer BuildSheet(string name, GameObject root, string titleKey, ThemeShopController shop, Action close, out RecyclingListView list)
    {
        var sheet = EdgedPanel(name, root, SheetRect, Card, Accent, "Edge");
        sheet.raycastTarget = true;
        var group = sheet.gameObject.AddComponent(new CanvasGroup { alpha = 0f, blocksRaycasts = false, interactable = false });
        LocalizedLabel("Title", sheet.gameObject, new RectF(40, 24, 700, 90), titleKey, 60, FontFace.Bold, Color.white, TextAnchor.MiddleLeft);
        var closeButton = Box("btnClose", sheet.gameObject, new RectF(960, 24, 90, 90), Quiet);
        var cross = Box("Cross", closeButton.gameObject, new RectF(20, 20, 50, 50), Color.white);
        cross.sprite = Picture("Images/UI/Close");
        Clickable(closeButton, close);

        list = Node("List", sheet.gameObject, ListRect).AddComponent<RecyclingListView>();
        list.RowHeight = RowHeight;
        list.rowFactory = BuildRow;

        var container = new ThemeContainer { canvasGroup = group, controller = shop };
        container.textName = Label("textName", sheet.gameObject, new RectF(DetailX, 150, DetailWidth, 80), "", 54, FontFace.Bold, Color.white);
        var price = Node("Price", sheet.gameObject, new RectF(DetailX, 240, DetailWidth, 70));
        container.imagePriceDiamond = Sprited("Diamond", price, new RectF(110, 10, 50, 50), "Images/UI/Diamond");
        container.textPrice = Label("textPrice", price, new RectF(60, 0, 300, 70), "", 48, FontFace.Bold, Gold);

        var action = new RectF(DetailX + 20, 380, DetailWidth - 40, 130);
        container.textUsing = LocalizedLabel("textUsing", sheet.gameObject, action, "theme_in_use", 54, FontFace.Bold, Accent);
        container.btnUse = LocalizedButton("btnUse", sheet.gameObject, action, "btn_use", Accent, Night, container.Use);
        container.btnBuy = LocalizedButton("btnBuy", sheet.gameObject, action, "btn_buy", Gold, Night, container.Buy);
        container.textUsing.gameObject.SetActive(false);
        container.btnUse.gameObject.SetActive(false);
        container.btnBuy.gameObject.SetActive(false);
        return sheet.gameObject.AddComponent(container);
    }

    /// <summary>A list row: the whole row is its button; the frame holds the thumbnail and pops out when selected.</summary>
    private static ThemeItem BuildRow(GameObject content)
    {
        var row = new GameObject("theme", content);
        var back = row.AddComponent(new Image { color = RowBack });
        var frame = Box("itemChild", row, FrameRect, ThemeItemChild.colorUnSelected);
        frame.sprite = Picture("Images/UI/ThemeFrame");
        var thumbnail = Box("imagePreview", frame.gameObject, new RectF(ThumbnailInset, ThumbnailInset, FrameRect.width - (2 * ThumbnailInset), FrameRect.height - (2 * ThumbnailInset)), Color.white);
        thumbnail.preserveAspect = true;
        var padlock = Box("imageLock", frame.gameObject, new RectF(FrameRect.width - 40, FrameRect.height - 52, 48, 60), Gold);
        padlock.sprite = Picture("Images/UI/Lock");
        var child = frame.gameObject.AddComponent(new ThemeItemChild { border = frame, selectedScale = ItemSelectedScale, durationSecond = ItemSelectDurationSecond });

        var name = Label("textName", row, new RectF(160, 35, 390, 60), "", 46, FontFace.Bold, Color.white, TextAnchor.MiddleLeft);
        var priceLine = Node("PriceLine", row, new RectF(160, 95, 390, 56));
        var gem = Sprited("Diamond", priceLine, new RectF(0, 8, 40, 40), "Images/UI/Diamond");
        var price = Label("textPrice", priceLine, new RectF(PriceDiamondWidth, 0, 340, 56), "", 40, FontFace.Regular, Soft, TextAnchor.MiddleLeft);

        var item = row.AddComponent(new ThemeItem
        {
            imagePreview = thumbnail,
            itemChild = child,
            imageLock = padlock,
            textName = name,
            textPrice = price,
            imagePriceDiamond = gem,
            priceLine = RectTransform.Of(priceLine),
            diamondWidth = PriceDiamondWidth,
        });
        row.AddComponent(new ButtonPlus { targetGraphic = back }).onClick.AddListener(item.OnSelected);
        return item;
    }

    /// <summary>A tab at the foot of the song panel; its highlight shows while its panel is open.</summary>
    private static Toggle BuildToggle(string name, GameObject root, RectF rect, string key, string icon, Action<bool> onChange)
    {
        var back = Box(name, root, rect, Panel);
        back.raycastTarget = true;
        var highlight = Box("Highlight", back.gameObject, new RectF(0, 0, rect.width, rect.height), ToggleOn);
        Sprited("Icon", back.gameObject, new RectF(30, 25, 80, 80), icon);
        LocalizedLabel("Label", back.gameObject, new RectF(120, 0, rect.width - 140, rect.height), key, 48, FontFace.Bold, Color.white, TextAnchor.MiddleLeft);
        var toggle = back.gameObject.AddComponent(new Toggle { targetGraphic = back, graphic = highlight });
        highlight.enabled = false;
        toggle.onValueChanged.AddListener(onChange);
        return toggle;
    }
}
