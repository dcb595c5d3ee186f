/*
 * Builds the object tree of one list row and hands its parts to a SongItemView, which goes back to
 * the list that asked for it. Row is the factory that the home lists get in List, so it runs for a
 * row object and not for a particular song: song texts stay empty, and the parts of all three
 * looks are made at once, with the footer, the free-diamond place and the remove button switched
 * off. Clicks run from RowButton's actions to the view, and the outlines made by Frame serve the
 * keyboard highlight.
 */
using Keyfall.Rewards;
using static Keyfall.UI.ScreenLayout;

namespace Keyfall.Home;

/// <summary>
/// The song row: one layout for its three looks (song, footer, free-diamond place). The row's controls are its
/// direct children, so a script reaches them by the row's name ("row:amazing_grace/btPlay").
/// </summary>
public static partial class HomeScreen
{
    /// <summary>
    /// The lists get this as their RowHeight, so it has to cover the whole card: 10 above,
    /// CARD_HEIGHT 200 and 10 below make 220. A taller card needs a larger value here.
    /// </summary>
    public const float ROW_HEIGHT = 220f;
    private const float CARD_X = 24f;
    private const float CARD_WIDTH = Canvas.ReferenceWidth - 48f;
    private const float CARD_HEIGHT = 200f;
    /// <summary>
    /// Measured from the card's left edge, although the buttons hang on the row. Their rectangles
    /// therefore add CARD_X, which puts them at 24 + 776 = 800 in the row, and add the card's top
    /// of 10 to y.
    /// </summary>
    private const float BUTTON_X = 776f;
    private const float BUTTON_WIDTH = 234f;
    private const float HIGHLIGHT = 6f;

    /// <summary>One song row, as every song list of the game shows it (the home tabs, the finish screen's suggestions).</summary>
    internal static SongItemView Row(GameObject content)
    {
        var row = new GameObject("row", content);
        RectTransform.Of(row);
        // Declared ahead of the buttons because their click actions capture the variable, not its
        // present value. It is null until the view is created at the end of the method, and a
        // click comes only after that.
        SongItemView? view = null;

        var song = Box("songInfoContainer", row, new RectF(CARD_X, 10, CARD_WIDTH, CARD_HEIGHT), Panel);
        // The card takes touches so that a drag anywhere on a row scrolls the list.
        song.raycastTarget = true;
        var card = song.gameObject;
        var picture = Box("imgSong", card, new RectF(16, 16, 168, 168), Color.white);
        var name = Label("tvSongName", card, new RectF(208, 24, 440, 66), "", 50, FontFace.Bold, Color.white, TextAnchor.MiddleLeft);
        name.horizontalOverflow = HorizontalWrapMode.Ellipsis;
        var author = Label("tvAuthor", card, new RectF(208, 90, 440, 50), "", 38, FontFace.Regular, Soft, TextAnchor.MiddleLeft);
        author.horizontalOverflow = HorizontalWrapMode.Ellipsis;
        var starsRoot = Node("stars", card, new RectF(208, 142, 180, 48));
        // Takes the same rectangle as the stars, so the two displays would cover each other if
        // both were shown.
        var crownsRoot = Node("crowns", card, new RectF(208, 142, 180, 48));
        var stars = new Image[3];
        var crowns = new Image[3];
        // The first image's object shows or hides the whole display, so the others sit inside it.
        stars[0] = Box("star0", starsRoot, new RectF(0, 0, 48, 48), Color.white);
        crowns[0] = Box("crown0", crownsRoot, new RectF(0, 0, 48, 48), Color.white);
        // The first image is the parent here, so x counts from it: 58 and 116, which leaves 10
        // between icons 48 wide. The last one ends at 164, inside the root's 180.
        for (var i = 1; i < 3; i++)
        {
            stars[i] = Box("star" + i, stars[0].gameObject, new RectF(i * 58, 0, 48, 48), Color.white);
            crowns[i] = Box("crown" + i, crowns[0].gameObject, new RectF(i * 58, 0, 48, 48), Color.white);
        }
        foreach (var icon in stars) icon.preserveAspect = true;
        foreach (var icon in crowns) icon.preserveAspect = true;

        var badge = Box("labelNew", card, new RectF(10, 10, 100, 46), Color.FromBytes(255, 79, 163));
        LocalizedLabel("Text", badge.gameObject, new RectF(0, 0, 100, 46), "label_new", 30, FontFace.Bold, Color.white);

        // Sits in the gap between the texts, which end at 208 + 440 = 648 on the card, and the
        // buttons, which start at 776: the heart covers 662 to 758.
        var heart = Sprited("btFavorite", row, new RectF(CARD_X + 662, 10 + 52, 96, 96), "Images/UI/Heart-Off");
        heart.raycastTarget = true;
        var heartOn = Sprited("On", heart.gameObject, new RectF(0, 0, 96, 96), "Images/UI/Heart-On");
        heartOn.enabled = false;
        var favorite = heart.gameObject.AddComponent(new Toggle { targetGraphic = heart, graphic = heartOn });

        // Shares its column with the buy and video buttons. Play covers y 60 to 160, the other two
        // 28 to 116 and 128 to 194, so play cannot be shown beside them without overlapping.
        var play = RowButton(row, "btPlay", new RectF(CARD_X + BUTTON_X, 10 + 50, BUTTON_WIDTH, 100), Accent, () => view!.OnPlayClicked());
        LocalizedLabel("Text", play, new RectF(0, 0, BUTTON_WIDTH, 100), "btn_play", 46, FontFace.Bold, Night);

        var buy = RowButton(row, "btPurchase", new RectF(CARD_X + BUTTON_X, 10 + 18, BUTTON_WIDTH, 88), Gold, () => view!.OnPurchaseClicked());
        Sprited("Diamond", buy, new RectF(14, 18, 52, 52), "Images/UI/Diamond");
        var price = Label("tvPrice", buy, new RectF(70, 0, BUTTON_WIDTH - 80, 88), "", 46, FontFace.Bold, Night);

        var ads = RowButton(row, "btPlayAds", new RectF(CARD_X + BUTTON_X, 10 + 118, BUTTON_WIDTH, 66), Color.FromBytes(255, 255, 255, 40), () => view!.OnPlayAdsClicked());
        Sprited("Video", ads, new RectF(10, 13, 40, 40), "Images/UI/Video");
        var free = Label("Text", ads, new RectF(54, 0, BUTTON_WIDTH - 60, 66), "", 30, FontFace.Bold, Color.white);
        free.horizontalOverflow = HorizontalWrapMode.Ellipsis;
        free.gameObject.AddComponent(new LocalizedText { key = "btn_watch_video" });

        // Imported songs only: takes the song out of the game.
        var remove = RowButton(row, "btRemove", new RectF(CARD_X + 686, 10, 52, 48), Clear, () => view!.OnRemoveClicked());
        Sprited("Icon", remove, new RectF(4, 0, 48, 48), "Images/UI/Clear");
        // Hidden on a new row, so the view has to switch it on where it applies. It ends at y 58
        // and the heart starts at 62, so both fit when shown together.
        remove.SetActive(false);

        // The card, the buy button and the video button get a frame each, in line with ROW, BUY
        // and VIDEO in HomeKeyboard.Part. Each frame is a child of what it surrounds, so its
        // rectangle starts at 0, 0.
        var highlight = Frame(card, "highlight", new RectF(0, 0, CARD_WIDTH, CARD_HEIGHT), Accent);
        var highlightBuy = Frame(buy, "highlight", new RectF(0, 0, BUTTON_WIDTH, 88), Color.white);
        var highlightAds = Frame(ads, "highlight", new RectF(0, 0, BUTTON_WIDTH, 66), Color.white);

        var footer = Label("tvUpdateSongs", row, new RectF(CARD_X, 10, CARD_WIDTH, CARD_HEIGHT), "", 42, FontFace.Regular, Soft);
        footer.gameObject.AddComponent(new LocalizedText { key = "more_songs_coming" });
        footer.gameObject.SetActive(false);
        // The daily free-diamond offer's place; the daily rewards build what it shows.
        var freeCoin = Node("freeCoinObject", row, new RectF(CARD_X, 10, CARD_WIDTH, CARD_HEIGHT));
        FreeCoinRow.Build(freeCoin);
        freeCoin.SetActive(false);

        // Created last because it needs all the parts above. The assignment also gives the
        // buttons' click actions their target.
        view = row.AddComponent(new SongItemView
        {
            songInfoContainer = card,
            tvUpdateSongs = footer.gameObject,
            stars = stars,
            crowns = crowns,
            defaultStar = Picture("Images/UI/Star-White"),
            activeStar = Picture("Images/UI/Star-Active"),
            defaultCrown = Picture("Images/UI/Crown-White"),
            activeCrown = Picture("Images/UI/Crown-Active"),
            btFavorite = favorite,
            tvSongName = name,
            tvAuthor = author,
            tvPrice = price,
            imgSong = picture,
            btPlay = play,
            btPlayAds = ads,
            btRemove = remove,
            btPurchase = buy,
            labelNew = badge.gameObject,
            freeCoinObject = freeCoin,
            placeholderPicture = Picture("Images/UI/Song-Placeholder"),
            highlight = highlight,
            highlightBuy = highlightBuy,
            highlightAds = highlightAds,
        });
        return view;
    }

    /// <summary>
    /// Returns the object, not the image, because the caller hangs labels and icons on it and the
    /// view keeps it as a reference.
    /// </summary>
    private static GameObject RowButton(GameObject row, string name, RectF rect, Color fill, Action onClick)
    {
        var image = Box(name, row, rect, fill);
        Clickable(image, onClick);
        return image.gameObject;
    }

    /// <summary>The keyboard highlight: four thin edges round a rectangle, hidden until the keyboard points at it.</summary>
    private static GameObject Frame(GameObject parent, string name, RectF rect, Color color)
    {
        // The edges lie inside the rectangle, so the frame never reaches past it: on the card, 200
        // high, the bottom edge starts at 194.
        var frame = Node(name, parent, rect);
        Box("Top", frame, new RectF(0, 0, rect.width, HIGHLIGHT), color);
        Box("Bottom", frame, new RectF(0, rect.height - HIGHLIGHT, rect.width, HIGHLIGHT), color);
        Box("Left", frame, new RectF(0, 0, HIGHLIGHT, rect.height), color);
        Box("Right", frame, new RectF(rect.width - HIGHLIGHT, 0, HIGHLIGHT, rect.height), color);
        frame.SetActive(false);
        return frame;
    }
}
