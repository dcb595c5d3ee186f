/*
 * Checks that RecyclingListView keeps row objects just for the rows in sight and rebinds them as
 * the offset moves. List builds a view whose factory makes Row items and whose callback writes
 * "row i" into the item and logs the index; Shown then reads the active rows back in order.
 * Setting RowCount or ContentOffset lays rows out at once, so most checks need no frame. Offsets
 * grow downwards from 0 at the top of the list to content height minus window height.
 */
using System.Numerics;
using Keyfall.Platform.Scenes;
using Keyfall.Platform.UI;

namespace Keyfall.Platform.Tests.UI;

public class RecyclingListViewTests
{
    private sealed class Row : RecyclingListViewItem
    {
        public string shown = "";
        public int binds;
    }

    /// <summary>A list whose window is <paramref name="viewportHeight"/> points tall, rows binding "row i".</summary>
    private static (UiFixture ui, RecyclingListView list, List<int> bound) List(float viewportHeight, float rowHeight, int rows)
    {
        var ui = new UiFixture();
        var list = ui.Box("list", 0, 100, 1080, viewportHeight).AddComponent<RecyclingListView>();
        list.RowHeight = rowHeight;
        var bound = new List<int>();
        // Factory and callback must be set before RowCount, because setting the count creates and
        // binds the first rows immediately.
        list.rowFactory = parent => new GameObject("row", parent).AddComponent<Row>();
        list.ItemCallback = (view, index) =>
        {
            var row = (Row)view;
            row.shown = $"row {index}";
            row.binds++;
            bound.Add(index);
        };
        list.RowCount = rows;
        return (ui, list, bound);
    }

    /// <summary>
    /// Spare row objects stay under the content but inactive, so they are filtered out. Sorting by
    /// CurrentRow is needed because reuse breaks the match between child order and row order.
    /// </summary>
    private static List<string> Shown(RecyclingListView list)
        => list.content.gameObject.Children.Where(c => c.activeSelf).Select(c => c.GetComponent<Row>()!)
            .OrderBy(r => r.CurrentRow).Select(r => r.shown).ToList();

    [Fact]
    public void Rows_are_made_only_for_what_is_in_sight_and_reused_while_scrolling()
    {
        var (_, list, bound) = List(viewportHeight: 500, rowHeight: 100, rows: 1000);

        // 500 / 100 = 5 rows fit exactly at offset 0, so no sixth view is made yet.
        Assert.Equal(5, list.RowViewCount);
        Assert.Equal(["row 0", "row 1", "row 2", "row 3", "row 4"], Shown(list));

        list.ContentOffset = new Vector2(0, 250); // rows 2 to 7 are partly or fully in sight
        Assert.Equal(["row 2", "row 3", "row 4", "row 5", "row 6", "row 7"], Shown(list));
        Assert.Equal(6, list.RowViewCount);

        bound.Clear();
        list.ContentOffset = new Vector2(0, 99_500); // the end of the list
        // The offset is now a multiple of the row height, so five rows fill the window; the sixth
        // view is kept as an inactive spare and not destroyed.
        Assert.Equal(6, list.RowViewCount);
        Assert.Equal(["row 995", "row 996", "row 997", "row 998", "row 999"], Shown(list));
        // Sorted before comparing, since the order of binding is not part of the promise; that
        // each row is bound once is.
        Assert.Equal([995, 996, 997, 998, 999], bound.Order());
    }

    [Fact]
    public void A_row_sits_at_its_place_in_the_content()
    {
        var (_, list, _) = List(viewportHeight: 500, rowHeight: 100, rows: 50);
        list.ContentOffset = new Vector2(0, 1000);

        // The row's top edge is 12 × 100 − 1000 = 200 points below the window's top at y 600, so
        // its lower edge is at 600 − 200 − 100 = 300.
        var rect = RectTransform.Of(list.GetRowItem(12)!.gameObject).canvasRect;

        // The window runs from y 100 to 600; row 10 is at its top, row 12 two rows lower.
        Assert.Equal(new Keyfall.Platform.Rendering.RectF(0, 300, 1080, 100), rect);
    }

    [Fact]
    public void Refreshing_a_range_rebinds_only_those_rows_and_a_new_count_rebinds_all()
    {
        var (_, list, bound) = List(viewportHeight: 500, rowHeight: 100, rows: 20);
        bound.Clear();

        list.Refresh(3, 10);
        // Rows 0 to 4 are in sight, so the part of the range past row 4 has no view to rebind.
        Assert.Equal([3, 4], bound);

        bound.Clear();
        list.RowCount = 3;
        // Rows 0 to 2 were already shown, yet a new count binds them again, as the data behind
        // them may differ.
        Assert.Equal([0, 1, 2], bound);
        Assert.Equal(["row 0", "row 1", "row 2"], Shown(list));
        Assert.True(list.HasRows);
    }

    /// <summary>Offset = row height × (row − 1), kept within 0 .. content − viewport; a short list stays put.</summary>
    [Theory]
    [InlineData(100, 100, 500, 1, 0)]
    [InlineData(100, 100, 500, 0, 0)] // a song not found (index −1) shows the top
    [InlineData(100, 100, 500, 11, 1000)] // index 10 at the top
    [InlineData(100, 100, 500, 99, 9500)] // one of the last songs: the end of the list
    [InlineData(100, 100, 500, 100, 9500)]
    [InlineData(4, 100, 500, 3, 0)] // shorter than the window
    [InlineData(30, 150, 1000, 12, 1650)]
    [InlineData(30, 150, 1000, 28, 3500)]
    public void Scrolling_to_a_row_puts_the_row_before_it_at_the_top(int rows, float rowHeight, float viewport, int row, float expectedOffset)
    {
        var (_, list, _) = List(viewport, rowHeight, rows);

        list.ScrollToRow(row);

        // Row 12 at height 150 gives 11 × 150 = 1650. Row 28 would give 4050, but 30 × 150 − 1000
        // = 3500 is the limit.
        Assert.Equal(expectedOffset, list.ContentOffset.Y, 3);
        // The row at the window's top must have a view, which shows that the rows followed the
        // jump; 3500 / 150 is cut down to row 23.
        Assert.NotNull(list.GetRowItem((int)(expectedOffset / rowHeight)));
    }

    [Fact]
    public void Every_move_raises_the_scroll_event_with_the_offset()
    {
        var (_, list, _) = List(viewportHeight: 500, rowHeight: 100, rows: 20);
        var heard = new List<Vector2>();
        list.onScrollChanged.AddListener(heard.Add);

        list.ScrollToRow(5);
        // The second call leaves the offset at 400, so it raises no event.
        list.ScrollToRow(5);

        Assert.Equal([new Vector2(0, 400)], heard);
    }

    [Fact]
    public void A_finger_scrolls_the_list_and_its_rows_follow()
    {
        var (ui, list, _) = List(viewportHeight: 500, rowHeight: 100, rows: 20);
        list.gameObject.AddComponent<Image>(); // the list's background takes the drag
        ui.host.Step();

        ui.host.TouchDown(0, new Vector2(500, 200));
        ui.host.Step();
        // Moving up by 300 points scrolls three rows away. The finger stays down, so no glide is
        // added to the offset.
        ui.host.TouchMove(0, new Vector2(500, 500));
        ui.host.Step();

        Assert.Equal(300f, list.ContentOffset.Y, 3);
        Assert.Equal("row 3", Shown(list)[0]);
    }
}
