using Keyfall.Data;
using Keyfall.Platform.Input;
using Keyfall.Platform.Reactive;
using Keyfall.Platform.Tweens;
using Keyfall.Rewards;
using Keyfall.Services;

namespace Keyfall.Home;

/// <summary>
/// Runs the home screen: which page shows (one per tab, the search results, the settings page), the back key, the
/// pop-ups on arrival and the arrival event sent once per process. The tab toggles form one group; each toggle's
/// change shows or hides its page. Leaving the screen keeps the tab for the next visit.
/// </summary>
public sealed partial class HomeController : MainController
{
    public Toggle tabVocal = null!;
    public Toggle tabInstrument = null!;
    public Toggle tabBattle = null!;
    public Toggle tabFavorite = null!;
    public Toggle tabNew = null!;
    public Toggle tabHot = null!;
    public Toggle tabMySongs = null!;
    public CanvasGroup musicLayout = null!;
    public CanvasGroup settingLayout = null!;
    public CanvasGroup vocalLayout = null!;
    public CanvasGroup instrumentLayout = null!;
    public CanvasGroup battleLayout = null!;
    public CanvasGroup favoriteLayout = null!;
    public CanvasGroup newLayout = null!;
    public CanvasGroup hotLayout = null!;
    public CanvasGroup mySongsLayout = null!;
    public CanvasGroup searchLayout = null!;
    public CanvasGroup searchInputField = null!;

    /// <summary>The settings page's controller; its language and controls pages take the back key first.</summary>
    public SettingController? settingController;

    public GameObject? snowEffect;
    public ScrollRect tabScrollRect = null!;
    public static bool shouldSendEvent = true;
    public bool soundSkip = true;

    /// <summary>The search, for a tab chosen while results show (it clears them) and for the keyboard.</summary>
    public HomeSongListController? searchController;

    /// <summary>Mouse-free use of the screen.</summary>
    public HomeKeyboard? keyboard;

    protected override void Awake()
    {
        DailyRewardCenter.Init();
        AppSettings.effectEnable.Subscribe(on => snowEffect?.SetActive(on)).AddTo(this);
        Listen(tabVocal, DisplayVocalTab);
        Listen(tabInstrument, DisplayInstrumentTab);
        Listen(tabBattle, DisplayBattleTab);
        Listen(tabFavorite, DisplayFavoriteTab);
        Listen(tabNew, DisplayNewTab);
        Listen(tabHot, DisplayHotTab);
        Listen(tabMySongs, DisplayMySongsTab);
    }

    protected override void Start()
    {
        InitDefaultTabs();
        if (shouldSendEvent)
        {
            shouldSendEvent = false;
            FirebaseService.SendEvent("Home_Open");
        }
        ShowDailyReward();
        ShowRatePopup();
    }

    protected override void Update()
    {
        // The phone's back key arrives as Escape and counts when it is released.
        if (runtime.Input.GetKeyUp(Key.Escape)) OnBackPressed();
    }

    protected override void OnDestroy()
    {
        Tweening.KillAll();
        SaveSelectedTab();
    }

    public void InitDefaultTabs()
    {
        var selected = HomeUItState.selectedTab;
        tabVocal.isOn = selected == HomeUItState.Tab.VOCAL;
        tabInstrument.isOn = selected == HomeUItState.Tab.INSTRUMENT;
        tabBattle.isOn = selected == HomeUItState.Tab.BATTLE;
        tabFavorite.isOn = selected == HomeUItState.Tab.FAVORITE;
        tabNew.isOn = selected == HomeUItState.Tab.NEW;
        tabHot.isOn = selected == HomeUItState.Tab.HOT;
        tabMySongs.isOn = selected == HomeUItState.Tab.MY_SONGS;
        SetSearchInputFieldActive(!tabBattle.isOn);
        soundSkip = false;
    }

    public void SaveSelectedTab() => HomeUItState.selectedTab = GetCurrentTab();

    public HomeUItState.Tab GetCurrentTab()
    {
        if (tabInstrument.isOn) return HomeUItState.Tab.INSTRUMENT;
        if (tabFavorite.isOn) return HomeUItState.Tab.FAVORITE;
        if (tabNew.isOn) return HomeUItState.Tab.NEW;
        if (tabHot.isOn) return HomeUItState.Tab.HOT;
        if (tabBattle.isOn) return HomeUItState.Tab.BATTLE;
        if (tabMySongs.isOn) return HomeUItState.Tab.MY_SONGS;
        return HomeUItState.Tab.VOCAL;
    }

    /// <summary>The tab toggle of a tab, for the keyboard and for tests.</summary>
    public Toggle TabToggle(HomeUItState.Tab tab) => tab switch
    {
        HomeUItState.Tab.INSTRUMENT => tabInstrument,
        HomeUItState.Tab.BATTLE => tabBattle,
        HomeUItState.Tab.FAVORITE => tabFavorite,
        HomeUItState.Tab.NEW => tabNew,
        HomeUItState.Tab.HOT => tabHot,
        HomeUItState.Tab.MY_SONGS => tabMySongs,
        _ => tabVocal,
    };

    public void DisplayVocalTab(bool enable)
    {
        TabSound(enable);
        var newWasHidden = newLayout.alpha == 0f;
        ShowLayer(vocalLayout, enable);
        if (enable && newWasHidden) tabScrollRect.horizontalNormalizedPosition = 0f;
    }

    public void DisplayInstrumentTab(bool enable)
    {
        TabSound(enable);
        ShowLayer(instrumentLayout, enable);
    }

    public void DisplayFavoriteTab(bool enable)
    {
        TabSound(enable);
        var newWasHidden = newLayout.alpha == 0f;
        ShowLayer(favoriteLayout, enable);
        if (enable && newWasHidden) tabScrollRect.horizontalNormalizedPosition = 1f;
    }

    public void DisplayNewTab(bool enable)
    {
        TabSound(enable);
        ShowLayer(newLayout, enable);
    }

    public void DisplayHotTab(bool enable)
    {
        TabSound(enable);
        ShowLayer(hotLayout, enable);
    }

    /// <summary>Shows the imported songs again after one was added or removed.</summary>
    public void RefreshMySongs() => mySongsLayout.gameObject.GetComponent<MySongListController>()?.LoadSongList();

    public void DisplayMySongsTab(bool enable)
    {
        TabSound(enable);
        ShowLayer(mySongsLayout, enable);
    }

    public void DisplayBattleTab(bool enable)
    {
        TabSound(enable);
        ShowLayer(battleLayout, enable);
        SetSearchInputFieldActive(!enable);
    }

    /// <summary>Swaps the search results with the page of the tab that is on (never the battle page).</summary>
    public void DisplaySearchLayout(bool enable)
    {
        if (searchLayout.alpha == (enable ? 1f : 0f)) return;
        ShowLayer(searchLayout, enable);
        if (tabInstrument.isOn) DisplayInstrumentTab(!enable);
        else if (tabFavorite.isOn) DisplayFavoriteTab(!enable);
        else if (tabNew.isOn) DisplayNewTab(!enable);
        else if (tabVocal.isOn) DisplayVocalTab(!enable);
        else if (tabHot.isOn) DisplayHotTab(!enable);
        else if (tabMySongs.isOn) DisplayMySongsTab(!enable);
    }

    /// <summary>The sound plays once per tab change: for the page being hidden.</summary>
    private void TabSound(bool enable)
    {
        if (!soundSkip && !enable) SoundManager.INSTANCE?.PlaySwitchTab();
    }

    private void Listen(Toggle tab, Action<bool> display)
    {
        tab.onValueChanged.AddListener(display);
        // A tab chosen while search results show leaves the search for that tab's page.
        tab.onValueChanged.AddListener(on =>
        {
            if (on && searchLayout.alpha == 1f) searchController?.ClearSearchField();
        });
    }
}
