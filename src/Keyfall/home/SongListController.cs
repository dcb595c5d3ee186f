using System.Numerics;
using Keyfall.Data;
using Keyfall.Platform.Timing;

namespace Keyfall.Home;

/// <summary>
/// One tab's song list: binds its songs to a recycling list view (with a footer row where the tab has one), opens at
/// its saved position and then at the song played last, rebinds its rows when its page is shown again, and fades its
/// scroll bar out between one and two seconds after the list last moved.
/// </summary>
public abstract class SongListController : Component
{
    public static float DEFAULT_DELAY = 1.0f;
    public static float TOTAL_FADE_TIME = DEFAULT_DELAY * 2f;

    public RecyclingListView songList = null!;
    public HomeController? homeController;
    public CanvasGroup? scrollBar;

    /// <summary>The scroll bar's thumb, placed to show which part of the list is in view.</summary>
    public RectTransform? scrollBarThumb;

    public bool shouldRefresh;
    public float scrollBarTime;

    private Action<RecyclingListViewItem, int>? binder;

    public abstract HomeUItState.Tab TabId { get; }

    public abstract List<Song> Songs { get; }

    public abstract Vector2 SavedScrollPosition { get; }

    public abstract bool ShowFooter { get; }

    protected override void Awake()
    {
        binder = BindRow;
        songList.onScrollChanged.AddListener(OnListScrollChanged);
    }

    protected override void OnEnable() => RefreshData();

    protected override void Start()
    {
        LoadSongList();
        RestoreScrollState();
    }

    protected override void LateUpdate()
    {
        UpdateScrollBarAlpha();
        ScrollBarView.Place(scrollBarThumb, songList);
    }

    public virtual void LoadSongList() => LoadSongListWithFooter(songList, Songs);

    /// <summary>The first call only notes that the list was just loaded; later ones rebind the rows, so changes made elsewhere show.</summary>
    public virtual void RefreshData()
    {
        if (!shouldRefresh)
        {
            shouldRefresh = true;
            return;
        }
        if (songList.HasRows) songList.Refresh(0, songList.RowCount);
    }

    public virtual void OnListScrollChanged(Vector2 position) => scrollBarTime = Time.realtimeSinceStartup;

    public void LoadSongListWithFooter(RecyclingListView listView, List<Song> songs)
    {
        SongItemView.PrepareRowNames(songs);
        listView.ItemCallback = binder;
        listView.RowCount = songs.Count + (ShowFooter ? 1 : 0);
    }

    public void RestoreScrollState()
    {
        songList.scrollRect.normalizedPosition = SavedScrollPosition;
        ScrollSelectedTabToRecentSong();
    }

    /// <summary>Back from a game on this tab: the played song is the first row in view (or the list shows its end).</summary>
    public void ScrollSelectedTabToRecentSong()
    {
        if (SharedDataRuntime.songToPlay is not { } played || HomeUItState.selectedTab != TabId) return;
        songList.ScrollToRow(IndexOf(Songs, played.id) + 1);
    }

    /// <summary>Fully visible for a second after the last movement, then fading to nothing over the next.</summary>
    public void UpdateScrollBarAlpha()
    {
        if (scrollBar == null || !scrollBar.gameObject.activeSelf) return;
        var t = Time.realtimeSinceStartup - scrollBarTime;
        if (t > TOTAL_FADE_TIME) return;
        scrollBar.alpha = Math.Clamp(1f - ((t - DEFAULT_DELAY) / DEFAULT_DELAY), 0f, 1f);
    }

    internal static int IndexOf(List<Song> songs, string id)
    {
        for (var i = 0; i < songs.Count; i++)
            if (songs[i].id == id) return i;
        return -1;
    }

    private void BindRow(RecyclingListViewItem view, int row)
    {
        var item = (SongItemView)view;
        var songs = Songs;
        if (ShowFooter && row == songs.Count)
        {
            item.DisplayUpdateSongs();
            return;
        }
        item.DisplaySong(row, songs[row]);
        item.SetController(homeController);
        homeController?.keyboard?.OnRowBound(item);
    }
}
