/*
 * Puts the home scene together in code. Build makes one HomeController and passes it through the
 * builders, which create the bands and pages and write the references into its fields;
 * HomeKeyboard gets its tab order from TabBar and its lists from the page builders. The order
 * counts: the search field has to exist before the results page, whose controller is attached to
 * it, and the home and keyboard components are added only after the builders have run. The band
 * sizes and colours declared here are shared with the page and row builders.
 */
using System.Numerics;
using Keyfall.Rewards;
using Keyfall.UI;
using static Keyfall.UI.ScreenLayout;

namespace Keyfall.Home;

/// <summary>
/// Builds the screen "Home": the night sky with its snow, the top bar with the counters, the scrollable tab bar, the
/// search field, one song list per tab, the search results, and the places other screens fill (the settings page,
/// the battle tab's content, the free-diamond row). Every layout value is here; rectangles are y-down canvas points.
/// </summary>
public static partial class HomeScreen
{
    public const string NAME = GameSceneManager.HOME;

    // Bands of the screen, top to bottom.
    public const float TOP_BAR_HEIGHT = 170f;
    public const float TAB_BAR_Y = 180f;
    public const float TAB_BAR_HEIGHT = 120f;
    public const float TAB_WIDTH = 290f;
    public const float SEARCH_Y = 318f;
    public const float SEARCH_HEIGHT = 112f;
    /// <summary>
    /// The bands are separate numbers, so moving one means moving those below it by hand. The tab
    /// bar ends at 180 + 120 = 300 and the search field at 318 + 112 = 430, which leaves a gap of
    /// 18 after each.
    /// </summary>
    public const float PAGES_Y = 448f;
    public const float PAGES_HEIGHT = Canvas.ReferenceHeight - PAGES_Y;
    public const float SCROLL_BAR_WIDTH = 10f;
    /// <summary>
    /// Half the height the camera sees, in world units: 9.6 shows 19.2 from bottom to top.
    /// </summary>
    public const float CAMERA_SIZE = 9.6f;

    private static readonly Color Night = Palette.Night;
    private static readonly Color Panel = Palette.Panel;
    private static readonly Color Accent = Palette.Accent;
    private static readonly Color Gold = Palette.Gold;
    private static readonly Color Soft = Palette.Soft;
    /// <summary>
    /// For boxes that draw nothing themselves. With raycastTarget on, such a box still takes
    /// touches, as the tab bar and the tabs do.
    /// </summary>
    private static readonly Color Clear = Color.clear;

    /// <summary>The tabs as the bar shows them: vocal at the start and favourites at the end, as the tab-bar rules expect.</summary>
    public static readonly (HomeUItState.Tab tab, string field, string key)[] TabBar =
    [
        (HomeUItState.Tab.VOCAL, "tabVocal", "tab_vocal"),
        (HomeUItState.Tab.INSTRUMENT, "tabInstrument", "tab_instrument"),
        (HomeUItState.Tab.HOT, "tabHot", "tab_hot"),
        (HomeUItState.Tab.NEW, "tabNew", "tab_new"),
        (HomeUItState.Tab.BATTLE, "tabBattle", "tab_battle"),
        (HomeUItState.Tab.MY_SONGS, "tabMySongs", "tab_my_songs"),
        (HomeUItState.Tab.FAVORITE, "tabFavorite", "tab_favorite"),
    ];

    public static void Register(SceneManager scenes) => scenes.Register(NAME, Build);

    public static void Build(Scene scene)
    {
        // Made first and attached last: the builders store their references in it and bind click
        // actions to its methods.
        var home = new HomeController();
        var snow = BuildSky();

        var ui = new GameObject("HomeUI");
        ui.AddComponent<Canvas>().sortingOrder = 0;
        var screen = Node("Screen", ui, FullScreen);
        BuildTopbar(screen, home);

        // The tab bar, the search field and the pages hang under this one group, so they can be
        // faded or blocked together. The top bar and the settings page are outside it, directly on
        // the screen.
        var music = Node("musicLayout", screen, FullScreen);
        home.musicLayout = music.AddComponent<CanvasGroup>();
        var tabBar = BuildTabBar(music, home);
        var search = BuildSearchBar(music, home);
        var pages = Node("Pages", music, new RectF(0, PAGES_Y, Canvas.ReferenceWidth, PAGES_HEIGHT));
        // Has to exist before BuildPages, which enters the tabs' lists in keyboard.lists. Taking
        // tabOrder from TabBar keeps Left and Right in step with the bar, and lets the keyboard
        // turn a tab's index into a scroll position: index 3 of 7 tabs gives 3 / 6 = 0.5.
        var keyboard = new HomeKeyboard { home = home, tabOrder = Array.ConvertAll(TabBar, t => t.tab) };
        BuildPages(pages, home, keyboard);
        // Needs the field from BuildSearchBar, because the search controller and the clear button
        // are attached to the field's object. It also sets home.searchController.
        var results = BuildSearchResults(pages, home, search);
        BuildSettingsPage(screen, home);
        ImportPanel.Build(screen, home);
        DialogLayer.Build(ui);

        var controller = new GameObject("HomeController");
        home.snowEffect = snow;
        home.keyboard = keyboard;
        // The references are in place by now. HomeKeyboard.Start depends on that: with
        // home.searchController still null it would skip its end-of-edit listener, and the Enter
        // that ends a search would no longer lead to the results.
        controller.AddComponent(home);
        controller.AddComponent(keyboard);
        controller.AddComponent<HomeAudioController>();
        controller.AddComponent(new TurnOffUI { tabBar = tabBar, searchInput = search.gameObject, searchLayout = results });
    }

    /// <summary>The world under the screen: the stage picture, darkened so rows read over it, and the snow.</summary>
    private static GameObject BuildSky()
    {
        var cameraObject = new GameObject("Camera");
        var camera = cameraObject.AddComponent(new Camera { orthographicSize = CAMERA_SIZE, backgroundColor = Night });
        var background = new GameObject("Background", cameraObject);
        // Covers the camera's view: orthographicSize is a half height, so the picture is 2 * 9.6 =
        // 19.2 high and that times the aspect wide. As a child of the camera it moves along with
        // it.
        background.AddComponent(new SpriteRenderer
        {
            sprite = Picture("Images/Backgrounds/Stage-0"),
            size = new Vector2(CAMERA_SIZE * 2f * camera.aspect, CAMERA_SIZE * 2f),
            color = new Color(0.42f, 0.42f, 0.52f, 1f),
            sortingOrder = -100,
        });
        // Passes half the view's width and half its height, unlike the background above, which
        // takes full sizes.
        return LoadingScreen.BuildSnow(cameraObject, CAMERA_SIZE * camera.aspect, CAMERA_SIZE);
    }

    private static void BuildTopbar(GameObject screen, HomeController home)
    {
        var bar = Box("Topbar", screen, new RectF(0, 0, Canvas.ReferenceWidth, TOP_BAR_HEIGHT), Panel).gameObject;
        Box("TopbarEdge", bar, new RectF(0, TOP_BAR_HEIGHT - 4, Canvas.ReferenceWidth, 4), Accent.WithAlpha(0.5f));
        // Filled step by step and attached at the end of the method, when the video button and its
        // amount label are set too.
        var topbar = new TopbarController
        {
            tvDiamonds = Counter(bar, "Diamonds", new RectF(30, 36, 300, 98), "Images/UI/Diamond"),
            tvStars = Counter(bar, "Stars", new RectF(350, 36, 220, 98), "Images/UI/Star-Active"),
            tvCrowns = Counter(bar, "Crowns", new RectF(590, 36, 220, 98), "Images/UI/Crown-Active"),
        };
        // The place of the rewarded-video button; the ad rewards bring its action and show it.
        var ads = Box("adsBtn", bar, new RectF(830, 36, 110, 98), Color.FromBytes(255, 79, 163, 220));
        ads.raycastTarget = true;
        Sprited("Icon", ads.gameObject, new RectF(27, 8, 56, 56), "Images/UI/Video");
        topbar.rewardAmount = Label("rewardAmount", ads.gameObject, new RectF(0, 60, 110, 36), "", 30, FontFace.Bold, Color.white);
        ads.gameObject.SetActive(false);
        topbar.adsBtn = ads.gameObject;

        var settings = Box("btnSettings", bar, new RectF(962, 38, 94, 94), Color.FromBytes(255, 255, 255, 30));
        Sprited("Icon", settings.gameObject, new RectF(15, 15, 64, 64), "Images/UI/Settings");
        // Binds the method of a controller that is not yet on an object; it runs only on a click,
        // after Build has attached it.
        Clickable(settings, home.ShowSettings);
        bar.AddComponent(topbar);
    }

    /// <summary>A counter pill: its icon and its number.</summary>
    private static Text Counter(GameObject bar, string name, RectF rect, string icon)
    {
        var pill = Box(name, bar, rect, Color.FromBytes(0, 0, 0, 90)).gameObject;
        // Centres the icon, 66 high, in the pill: for a height of 98 the top is (98 - 66) / 2 =
        // 16.
        Sprited("Icon", pill, new RectF(14, (rect.height - 66) / 2, 66, 66), icon);
        // Starts at 90 because the icon ends at 14 + 66 = 80. The width leaves 14 free on the
        // right: a pill of 300 gives 196, so the number ends at 286.
        var value = Label("tv" + name, pill, new RectF(90, 0, rect.width - 104, rect.height), "0", 52, FontFace.Bold, Color.white, TextAnchor.MiddleLeft);
        return value;
    }

    private static GameObject BuildTabBar(GameObject music, HomeController home)
    {
        var bar = Box("tabBar", music, new RectF(0, TAB_BAR_Y, Canvas.ReferenceWidth, TAB_BAR_HEIGHT), Clear);
        // Lets a drag start on the bar's margins as well as on a tab.
        bar.raycastTarget = true;
        bar.gameObject.AddComponent<RectMask2D>();
        var scroll = bar.gameObject.AddComponent(new ScrollRect { horizontal = true, vertical = false });
        // A margin of 20 at each end around the tabs: seven of them give 20 + 7 * 290 + 20 = 2070.
        // It follows TabBar's length, so a new entry widens the content by itself.
        var width = 20 + (TabBar.Length * TAB_WIDTH) + 20;
        var content = Node("Content", bar.gameObject, new RectF(0, 0, width, TAB_BAR_HEIGHT));
        scroll.content = RectTransform.Of(content);
        home.tabScrollRect = scroll;
        // Makes the tabs exclusive: turning one on turns the former one off. HomeKeyboard counts
        // on this, as it only sets isOn on the tab it moves to.
        var group = content.AddComponent<ToggleGroup>();
        for (var i = 0; i < TabBar.Length; i++)
        {
            var (tab, field, key) = TabBar[i];
            var toggle = Tab(content, field, key, new RectF(20 + (i * TAB_WIDTH), 0, TAB_WIDTH, TAB_BAR_HEIGHT), group);
            // Gives the toggle to the controller's matching field; the name in TabBar only names
            // the object. FAVORITE is handled by the default, so a new tab needs its own case or
            // it would replace home.tabFavorite.
            switch (tab)
            {
                case HomeUItState.Tab.VOCAL: home.tabVocal = toggle; break;
                case HomeUItState.Tab.INSTRUMENT: home.tabInstrument = toggle; break;
                case HomeUItState.Tab.HOT: home.tabHot = toggle; break;
                case HomeUItState.Tab.NEW: home.tabNew = toggle; break;
                case HomeUItState.Tab.BATTLE: home.tabBattle = toggle; break;
                case HomeUItState.Tab.MY_SONGS: home.tabMySongs = toggle; break;
                default: home.tabFavorite = toggle; break;
            }
        }
        return bar.gameObject;
    }

    /// <summary>A tab: its name, white with an underline while it is on, softer while off.</summary>
    private static Toggle Tab(GameObject content, string name, string key, RectF rect, ToggleGroup group)
    {
        var hit = Box(name, content, rect, Clear);
        hit.raycastTarget = true;
        var label = Label("Label", hit.gameObject, new RectF(10, 10, rect.width - 20, rect.height - 30), "", 46, FontFace.Bold, Soft);
        label.horizontalOverflow = HorizontalWrapMode.Ellipsis;
        label.gameObject.AddComponent(new LocalizedText { key = key });
        var underline = Box("Underline", hit.gameObject, new RectF(40, rect.height - 14, rect.width - 80, 8), Accent);
        underline.enabled = false;
        var toggle = hit.gameObject.AddComponent(new Toggle { targetGraphic = hit, graphic = underline });
        toggle.group = group;
        // Colour and weight of the label change here, while the underline follows the toggle by
        // itself as its graphic.
        toggle.onValueChanged.AddListener(on =>
        {
            label.color = on ? Color.white : Soft;
            label.fontStyle = on ? FontFace.Bold : FontFace.Regular;
        });
        // The listener acts only on a change, so the off look is set by hand: regular weight here,
        // next to the Soft colour and the disabled underline from above. The label was created
        // bold.
        label.fontStyle = FontFace.Regular;
        return toggle;
    }

    private static InputField BuildSearchBar(GameObject music, HomeController home)
    {
        var box = Box("searchInputField", music, new RectF(30, SEARCH_Y, Canvas.ReferenceWidth - 60, SEARCH_HEIGHT), Color.FromBytes(255, 255, 255, 28));
        box.raycastTarget = true;
        // Despite its name, this field holds the CanvasGroup of the whole search bar. The
        // InputField itself is returned, and reaches the controller later as
        // searchController.searchField.
        home.searchInputField = box.gameObject.AddComponent<CanvasGroup>();
        Box("Edge", box.gameObject, new RectF(0, SEARCH_HEIGHT - 4, Canvas.ReferenceWidth - 60, 4), Accent.WithAlpha(0.6f));
        Sprited("Icon", box.gameObject, new RectF(26, 28, 56, 56), "Images/UI/Search");
        var text = Label("Text", box.gameObject, new RectF(104, 0, 780, SEARCH_HEIGHT), "", 46, FontFace.Regular, Color.white, TextAnchor.MiddleLeft);
        text.horizontalOverflow = HorizontalWrapMode.Ellipsis;
        // Lies in the same rectangle as the typed text, so the hint stands where the first letters
        // will appear.
        var hint = Label("Placeholder", box.gameObject, new RectF(104, 0, 780, SEARCH_HEIGHT), "", 44, FontFace.Regular, Soft.WithAlpha(0.7f), TextAnchor.MiddleLeft);
        hint.horizontalOverflow = HorizontalWrapMode.Ellipsis;
        hint.gameObject.AddComponent(new LocalizedText { key = "search_hint" });
        var field = box.gameObject.AddComponent(new InputField { targetGraphic = box, textComponent = text, placeholder = hint, characterLimit = 10_000 });
        // Starts at x 104, the left edge of the text, and leaves 26 above and below: 112 - 52 = 60
        // high. It stays disabled until SearchFieldCaret, which gets the field, the text and this
        // image, shows it.
        var caret = Box("Caret", box.gameObject, new RectF(104, 26, 4, SEARCH_HEIGHT - 52), Accent);
        caret.enabled = false;
        box.gameObject.AddComponent(new SearchFieldCaret { field = field, text = text, caret = caret });
        return field;
    }

}
