using Keyfall.Battle;
using Keyfall.Rewards;
using static Keyfall.UI.ScreenLayout;

namespace Keyfall.Home;

/// <summary>The pages: one list per tab, the battle tab's place, the search results and the settings page.</summary>
public static partial class HomeScreen
{
    private static void BuildPages(GameObject pages, HomeController home, HomeKeyboard keyboard)
    {
        home.vocalLayout = ListPage(pages, "vocalLayout", new VocalSongListController(), home, keyboard, null);
        home.instrumentLayout = ListPage(pages, "instrumentLayout", new InstrumentSongListController(), home, keyboard, null);
        home.hotLayout = ListPage(pages, "hotLayout", new HotSongListController(), home, keyboard, null);
        home.newLayout = ListPage(pages, "newLayout", new NewSongListController(), home, keyboard, null);
        var mine = new MySongListController();
        home.mySongsLayout = ListPage(pages, "mySongsLayout", mine, home, keyboard, "my_songs_empty");
        mine.tvNoSongs = home.mySongsLayout.gameObject.FindChild("tvNoFavorite");
        var favorites = new FavoriteSongListController();
        home.favoriteLayout = ListPage(pages, "favoriteLayout", favorites, home, keyboard, "favorite_empty");
        favorites.tvNoFavorite = home.favoriteLayout.gameObject.FindChild("tvNoFavorite");

        // The battle tab's page: its content (the battle entry) has its own layout.
        var battle = Node("battleLayout", pages, new RectF(0, 0, Canvas.ReferenceWidth, PAGES_HEIGHT));
        var content = Node("battleContent", battle, new RectF(0, 0, Canvas.ReferenceWidth, PAGES_HEIGHT));
        BattleTabLayout.Build(content);
        home.battleLayout = Hidden(battle);
    }

    /// <summary>A page with its list, its scroll bar and, for the favourites, the note shown while the list is empty.</summary>
    private static CanvasGroup ListPage(GameObject pages, string name, SongListController controller, HomeController home, HomeKeyboard keyboard, string? emptyKey)
    {
        var page = Node(name, pages, new RectF(0, 0, Canvas.ReferenceWidth, PAGES_HEIGHT));
        controller.songList = List(page, "songList");
        controller.homeController = home;
        (controller.scrollBar, controller.scrollBarThumb) = ScrollBar(page);
        if (emptyKey != null) Note(page, "tvNoFavorite", emptyKey, "Images/UI/Heart-Off");
        page.AddComponent(controller);
        keyboard.lists[controller.TabId] = controller;
        return Hidden(page);
    }

    private static GameObject BuildSearchResults(GameObject pages, HomeController home, InputField field)
    {
        var page = Node("searchLayout", pages, new RectF(0, 0, Canvas.ReferenceWidth, PAGES_HEIGHT));
        var search = new HomeSongListController { searchList = List(page, "searchList"), homeController = home, searchField = field };
        (search.searchListScrollBar, search.searchListScrollBarThumb) = ScrollBar(page);
        search.textSearchEmpty = Note(page, "textSearchEmpty", "search_empty", "Images/UI/Search");
        home.searchLayout = Hidden(page);

        var clear = Box("btnClear", field.gameObject, new RectF(Canvas.ReferenceWidth - 60 - 100, 16, 80, 80), Clear);
        Sprited("Icon", clear.gameObject, new RectF(6, 6, 68, 68), "Images/UI/Clear");
        Clickable(clear, search.ClearSearchField);
        clear.gameObject.SetActive(false);
        search.btnClear = clear.gameObject;
        // The search runs from the field, which is always there, while its results page comes and goes.
        field.gameObject.AddComponent(search);
        home.searchController = search;
        return page;
    }

    /// <summary>The settings page in place of the whole song area; its title bar leads back to the songs.</summary>
    private static void BuildSettingsPage(GameObject screen, HomeController home)
    {
        var height = Canvas.ReferenceHeight - TAB_BAR_Y;
        var page = Node("settingLayout", screen, new RectF(0, TAB_BAR_Y, Canvas.ReferenceWidth, height));
        var group = page.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;
        home.settingLayout = group;
        home.settingController = SettingsPage.Build(Node("settingsContent", page, new RectF(0, 0, Canvas.ReferenceWidth, height)), home.HideSettings);
    }

    private static RecyclingListView List(GameObject page, string name)
    {
        var holder = Box(name, page, new RectF(0, 0, Canvas.ReferenceWidth, PAGES_HEIGHT), Clear);
        // The whole list area takes drags and the wheel, rows or not.
        holder.raycastTarget = true;
        var list = holder.gameObject.AddComponent<RecyclingListView>();
        list.rowFactory = Row;
        list.RowHeight = ROW_HEIGHT;
        return list;
    }

    /// <summary>A thin track at the list's right edge with its thumb; it fades out when the list rests.</summary>
    private static (CanvasGroup, RectTransform) ScrollBar(GameObject page)
    {
        var track = Box("scrollBar", page, new RectF(Canvas.ReferenceWidth - SCROLL_BAR_WIDTH - 6, 10, SCROLL_BAR_WIDTH, PAGES_HEIGHT - 20), Color.FromBytes(255, 255, 255, 24));
        var group = track.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;
        var thumb = Box("thumb", track.gameObject, new RectF(0, 0, SCROLL_BAR_WIDTH, 100), Accent.WithAlpha(0.85f));
        return (group, thumb.rectTransform);
    }

    /// <summary>A page's note for an empty list: a large faint icon over a line or two of text.</summary>
    private static GameObject Note(GameObject page, string name, string key, string icon)
    {
        var note = Node(name, page, new RectF(90, 160, 900, 420));
        var picture = Sprited("Icon", note, new RectF(370, 0, 160, 160), icon);
        picture.color = Color.white.WithAlpha(0.35f);
        var text = Label("Text", note, new RectF(0, 190, 900, 200), "", 44, FontFace.Regular, Soft);
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        text.gameObject.AddComponent(new LocalizedText { key = key });
        note.SetActive(false);
        return note;
    }

    /// <summary>A page starts hidden; the tabs show the one that is on.</summary>
    private static CanvasGroup Hidden(GameObject page)
    {
        var group = page.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;
        page.SetActive(false);
        return group;
    }
}
