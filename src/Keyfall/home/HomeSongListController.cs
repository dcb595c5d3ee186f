using System.Numerics;
using Keyfall.Data;
using Keyfall.Platform.Timing;

namespace Keyfall.Home;

/// <summary>
/// The search: every change of the field's text filters the whole catalogue (titles and authors, any type, locked
/// songs too), puts title matches first by where the keyword starts, and shows the results in place of the tab's
/// page. The keyword and the results' position survive a game, so the player comes back to the same results.
/// </summary>
public sealed class HomeSongListController : Component
{
    public const float DEFAULT_DELAY = 1.0f;
    public const float TOTAL_FADE_TIME = 2.0f;

    /// <summary>The lower-cased keyword, kept for the whole process.</summary>
    public static string currentKeyword = "";

    public RecyclingListView searchList = null!;
    public HomeController? homeController;
    public GameObject? btnClear;
    public InputField searchField = null!;
    public GameObject? textSearchEmpty;
    public CanvasGroup? searchListScrollBar;
    public RectTransform? searchListScrollBarThumb;
    public List<Song> emptyList = [];
    public List<Song> tempList = [];
    public float searchListScrollBarTime;

    private Action<RecyclingListViewItem, int>? binder;

    protected override void Awake()
    {
        binder = BindRow;
        searchField.onValueChanged.AddListener(Search);
        searchList.onScrollChanged.AddListener(OnSearchListScrollChanged);
    }

    protected override void Start()
    {
        searchField.SetTextWithoutNotify(currentKeyword);
        Search(currentKeyword);
        RestoreScrollState();
    }

    protected override void LateUpdate()
    {
        UpdateScrollBarAlpha(searchListScrollBarTime, searchListScrollBar);
        ScrollBarView.Place(searchListScrollBarThumb, searchList);
    }

    protected override void OnDestroy() => HomeUItState.searchListPosition = searchList.scrollRect.normalizedPosition;

    public void Search(string keyword)
    {
        keyword ??= "";
        homeController?.DisplaySearchLayout(keyword.Length > 0);
        currentKeyword = keyword.ToLowerInvariant();
        tempList = SearchSongs;
        SetOtherInfo();
        LoadSearchList(tempList);
        textSearchEmpty?.SetActive(tempList.Count == 0);
    }

    /// <summary>The clear button: the field's change then runs an empty search, which hides the results.</summary>
    public void ClearSearchField() => searchField.text = "";

    public void SetOtherInfo() => btnClear?.SetActive(currentKeyword.Length > 0);

    public void LoadSearchList(List<Song> songs)
    {
        // Row names come as rows are first shown: naming every match would cost a keystroke more than its search.
        searchList.ItemCallback = binder;
        searchList.RowCount = songs.Count;
    }

    public void RestoreScrollState()
    {
        searchList.scrollRect.normalizedPosition = HomeUItState.searchListPosition;
        ScrollSelectedTabToRecentSong();
    }

    public void ScrollSelectedTabToRecentSong()
    {
        if (SharedDataRuntime.songToPlay is not { } played || currentKeyword.Length == 0) return;
        searchList.ScrollToRow(SongListController.IndexOf(SearchSongs, played.id) + 1);
    }

    public void OnSearchListScrollChanged(Vector2 position) => searchListScrollBarTime = Time.realtimeSinceStartup;

    public static void UpdateScrollBarAlpha(float time, CanvasGroup? scrollBar)
    {
        if (scrollBar == null || !scrollBar.gameObject.activeSelf) return;
        var t = Time.realtimeSinceStartup - time;
        if (t > TOTAL_FADE_TIME) return;
        scrollBar.alpha = Math.Clamp(1f - (t - DEFAULT_DELAY), 0f, 1f);
    }

    /// <summary>
    /// The catalogue songs whose lower-cased title or author holds the keyword, titles first by where the keyword
    /// starts in them, then author-only matches (key 100 + where it starts there); equal keys keep catalogue order.
    /// </summary>
    public List<Song> SearchSongs => currentKeyword.Length == 0 ? emptyList : SongSearchIndex.Find(currentKeyword);

    private void BindRow(RecyclingListViewItem view, int row)
    {
        var item = (SongItemView)view;
        item.DisplaySong(row, tempList[row]);
        item.SetController(homeController);
        homeController?.keyboard?.OnRowBound(item);
    }
}
