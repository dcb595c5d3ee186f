using System.Numerics;
using Keyfall.Platform.Scenes;

namespace Keyfall.Platform.UI;

/// <summary>A row of a <see cref="RecyclingListView"/>; the game's row views derive from it.</summary>
public class RecyclingListViewItem : Component
{
    /// <summary>The row index this view shows now, or -1 while it is spare.</summary>
    public int CurrentRow { get; internal set; } = -1;

    /// <summary>The list that owns this row.</summary>
    public RecyclingListView? ParentList { get; internal set; }

    protected internal override void Awake() => RectTransform.Of(gameObject);
}

/// <summary>
/// A vertical list of <see cref="RowCount"/> rows of equal height in a scroll view that creates row views only
/// for the rows in sight and hands them to other rows as they scroll away. Whenever a view must show a row,
/// <see cref="ItemCallback"/> is called with the view and the row index. Row 0 is at the top.
/// </summary>
public sealed class RecyclingListView : Component
{
    private readonly List<RecyclingListViewItem> rows = new(16);
    private int rowCount;
    private float rowHeight = 100f;
    private int firstShown;
    private int lastShown = -1;
    private float laidOutViewport = -1f;

    /// <summary>The scroll view that moves the rows (vertical only); created with the list.</summary>
    public ScrollRect scrollRect { get; private set; } = null!;

    /// <summary>The rectangle that holds the rows and moves as the list scrolls.</summary>
    public RectTransform content { get; private set; } = null!;

    /// <summary>Makes a new row view under the given content object; set before the first row count.</summary>
    public Func<GameObject, RecyclingListViewItem>? rowFactory { get; set; }

    /// <summary>Called with a row view and the row it must now show.</summary>
    public Action<RecyclingListViewItem, int>? ItemCallback { get; set; }

    /// <summary>Raised with the content offset whenever the list moves.</summary>
    public UIEvent<Vector2> onScrollChanged { get; } = new();

    /// <summary>Height of every row in canvas points.</summary>
    public float RowHeight
    {
        get => rowHeight;
        set
        {
            if (value <= 0f) throw new ArgumentOutOfRangeException(nameof(value), "A row needs a height.");
            rowHeight = value;
            Rebuild();
        }
    }

    /// <summary>The number of rows; setting it lays out the list again and rebinds every visible row.</summary>
    public int RowCount
    {
        get => rowCount;
        set
        {
            rowCount = Math.Max(0, value);
            Rebuild();
        }
    }

    /// <summary>True once row views exist.</summary>
    public bool HasRows => rows.Count > 0;

    /// <summary>Row views created so far (visible or spare).</summary>
    public int RowViewCount => rows.Count;

    /// <summary>The visible window's height in canvas points.</summary>
    public float ViewportHeight => scrollRect.viewportSize.Y;

    /// <summary>The rows' total height in canvas points.</summary>
    public float ContentHeight => rowCount * rowHeight;

    /// <summary>How far the list is scrolled: x rightwards, y downwards through the list, in canvas points.</summary>
    public Vector2 ContentOffset
    {
        get => scrollRect.contentOffset;
        set
        {
            scrollRect.contentOffset = value;
            UpdateVisibleRows(false);
        }
    }

    public float VerticalNormalizedPosition
    {
        get => scrollRect.verticalNormalizedPosition;
        set => scrollRect.verticalNormalizedPosition = value;
    }

    protected internal override void Awake()
    {
        var rt = RectTransform.Of(gameObject);
        if (gameObject.GetComponent<RectMask2D>() == null) gameObject.AddComponent<RectMask2D>();
        scrollRect = gameObject.GetComponent<ScrollRect>() ?? gameObject.AddComponent<ScrollRect>();
        scrollRect.horizontal = false;
        scrollRect.vertical = true;
        scrollRect.viewport = rt;
        var holder = new GameObject("Content", gameObject);
        content = RectTransform.Of(holder);
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = Vector2.Zero;
        scrollRect.content = content;
        scrollRect.onValueChanged.AddListener(OnScrolled);
    }

    protected internal override void LateUpdate()
    {
        // A window that was resized may show more rows.
        if (ViewportHeight != laidOutViewport) UpdateVisibleRows(false);
    }

    /// <summary>
    /// Scrolls so that the row before <paramref name="row"/> is at the top: the offset becomes the row height times
    /// (row − 1), at most the content height minus the viewport height and at least 0; a list shorter than its
    /// window does not move. Scrolling to index + 1 shows that index at the top, or the end of the list.
    /// </summary>
    public void ScrollToRow(int row)
    {
        var viewportHeight = ViewportHeight;
        var contentHeight = ContentHeight;
        if (contentHeight <= viewportHeight) return;
        var y = MathF.Min(rowHeight * (row - 1), contentHeight - viewportHeight);
        ContentOffset = new Vector2(ContentOffset.X, MathF.Max(0f, y));
    }

    /// <summary>Scrolls as little as needed for the whole of <paramref name="row"/> to be in sight.</summary>
    public void ScrollToRowInView(int row)
    {
        var top = row * rowHeight;
        var offset = ContentOffset.Y;
        if (top < offset) offset = top;
        else if (top + rowHeight > offset + ViewportHeight) offset = top + rowHeight - ViewportHeight;
        else return;
        ContentOffset = new Vector2(ContentOffset.X, offset);
    }

    /// <summary>Rebinds every visible row.</summary>
    public void Refresh() => Refresh(0, rowCount);

    /// <summary>Rebinds the visible rows among <paramref name="rowStart"/> .. <paramref name="rowStart"/> + <paramref name="count"/> − 1.</summary>
    public void Refresh(int rowStart, int count)
    {
        var end = rowStart + count;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row.CurrentRow >= rowStart && row.CurrentRow < end) Bind(row, row.CurrentRow);
        }
    }

    /// <summary>The view showing a row, or null when that row is out of sight.</summary>
    public RecyclingListViewItem? GetRowItem(int row)
    {
        for (var i = 0; i < rows.Count; i++)
            if (rows[i].CurrentRow == row) return rows[i];
        return null;
    }

    private void Rebuild()
    {
        if (content == null) return;
        content.sizeDelta = new Vector2(0f, ContentHeight);
        // Keep the offset inside the new range.
        scrollRect.contentOffset = scrollRect.contentOffset;
        UpdateVisibleRows(true);
    }

    private void OnScrolled(Vector2 normalized)
    {
        UpdateVisibleRows(false);
        onScrollChanged.Invoke(scrollRect.contentOffset);
    }

    private void UpdateVisibleRows(bool rebindAll)
    {
        var viewportHeight = ViewportHeight;
        laidOutViewport = viewportHeight;
        int first, last;
        if (rowCount == 0 || viewportHeight <= 0f)
        {
            first = 0;
            last = -1;
        }
        else
        {
            var top = scrollRect.contentOffset.Y;
            first = Math.Clamp((int)MathF.Floor(top / rowHeight), 0, rowCount - 1);
            // A row whose top edge is exactly at the window's bottom is not in sight.
            last = Math.Clamp((int)MathF.Ceiling((top + viewportHeight) / rowHeight) - 1, first, rowCount - 1);
        }
        if (!rebindAll && first == firstShown && last == lastShown) return;
        firstShown = first;
        lastShown = last;

        // Free the views whose rows went out of sight (all of them when rebuilding).
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row.CurrentRow < 0) continue;
            if (!rebindAll && row.CurrentRow >= first && row.CurrentRow <= last) continue;
            row.CurrentRow = -1;
        }
        for (var index = first; index <= last; index++)
        {
            if (!rebindAll && GetRowItem(index) != null) continue;
            var view = SpareRow() ?? CreateRow();
            if (view == null) return;
            Bind(view, index);
        }
        for (var i = 0; i < rows.Count; i++)
            if (rows[i].CurrentRow < 0 && rows[i].gameObject.activeSelf) rows[i].gameObject.SetActive(false);
    }

    private RecyclingListViewItem? SpareRow()
    {
        for (var i = 0; i < rows.Count; i++)
            if (rows[i].CurrentRow < 0) return rows[i];
        return null;
    }

    private RecyclingListViewItem? CreateRow()
    {
        if (rowFactory == null) return null;
        var view = rowFactory(content.gameObject);
        if (view.gameObject.parent != content.gameObject) view.gameObject.SetParent(content.gameObject);
        view.ParentList = this;
        rows.Add(view);
        return view;
    }

    private void Bind(RecyclingListViewItem view, int index)
    {
        view.CurrentRow = index;
        var rt = RectTransform.Of(view.gameObject);
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.sizeDelta = new Vector2(0f, rowHeight);
        rt.anchoredPosition = new Vector2(0f, -index * rowHeight);
        if (!view.gameObject.activeSelf) view.gameObject.SetActive(true);
        ItemCallback?.Invoke(view, index);
    }
}
