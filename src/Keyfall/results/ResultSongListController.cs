using System.Numerics;
using Keyfall.Data;
using Keyfall.Home;
using Keyfall.Platform.Timing;

namespace Keyfall.Results;

/// <summary>
/// The finish screen's list of further songs: the played song's own list followed by a second one, shown in the
/// home screen's rows and opened two rows past the song just played. Its scroll bar shows for a second after the
/// player scrolls and fades out during the next.
/// </summary>
public sealed class ResultSongListController : Component
{
    public const float DEFAULT_DELAY = 1.0f;
    public const float TOTAL_FADE_TIME = 2.0f;

    // Set by the screen builder.
    public RecyclingListView listView = null!;
    public FinishGameController finishGameController = null!;
    public CanvasGroup? scrollBar;

    /// <summary>The scroll bar's thumb, placed to show which part of the list is in view.</summary>
    public RectTransform? scrollBarThumb;

    public List<Song> recommendSongs = [];
    public bool scrollBarFlag = true;
    /// <summary>Real time of the player's last scroll; none yet, so a screen opened early in the process shows no bar.</summary>
    public float scrollBarTime = float.NegativeInfinity;

    private Action<RecyclingListViewItem, int>? binder;

    protected override void Awake()
    {
        binder = BindRow;
        listView.onScrollChanged.AddListener(OnListScrollChanged);
    }

    protected override void Start()
    {
        var result = SharedDataRuntime.songResult;
        if (result == null) return;
        var (first, second) = result.type switch
        {
            1 => (AppDataPresenter.vocalSongs, AppDataPresenter.instrumentSongs),
            2 => (AppDataPresenter.instrumentSongs, AppDataPresenter.vocalSongs),
            _ => (AppDataPresenter.hotSongs, AppDataPresenter.vocalSongs),
        };
        recommendSongs = new List<Song>(first.Count + second.Count);
        recommendSongs.AddRange(first);
        recommendSongs.AddRange(second);
        LoadSongs(SongListController.IndexOf(first, result.id));
    }

    protected override void LateUpdate()
    {
        UpdateScrollBarAlpha(Time.realtimeSinceStartup, scrollBar);
        ScrollBarView.Place(scrollBarThumb, listView);
    }

    /// <summary>Binds the rows and opens the list two rows past the played song (row 1 when it is not in its list).</summary>
    public void LoadSongs(int index)
    {
        SongItemView.PrepareRowNames(recommendSongs);
        listView.ItemCallback = binder;
        listView.RowCount = recommendSongs.Count;
        listView.ScrollToRow(index + 2);
    }

    /// <summary>The first event comes from the list's own opening scroll and is not the player's.</summary>
    public void OnListScrollChanged(Vector2 position)
    {
        if (scrollBarFlag)
        {
            scrollBarFlag = false;
            return;
        }
        scrollBarTime = Time.realtimeSinceStartup;
    }

    /// <summary>Fully visible for a second after the last scroll, then fading to nothing over the next.</summary>
    public void UpdateScrollBarAlpha(float time, CanvasGroup? bar)
    {
        if (bar == null || !bar.gameObject.activeSelf) return;
        var elapsed = time - scrollBarTime;
        if (elapsed > TOTAL_FADE_TIME) return;
        bar.alpha = Math.Clamp(1f - (elapsed - DEFAULT_DELAY), 0f, 1f);
    }

    // Rows show their song exactly as on the home screen; their failures open this screen's dialogs.
    private void BindRow(RecyclingListViewItem view, int row)
    {
        var item = (SongItemView)view;
        item.DisplaySong(0, recommendSongs[row]);
        item.SetController(finishGameController);
    }
}
