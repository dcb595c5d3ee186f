using Keyfall.Data;

namespace Keyfall.Results;

/// <summary>The two theme lists: binding rows as the lists create and recycle them, and finding a theme's row.</summary>
public sealed partial class ThemeShopController
{
    public void LoadThemes(RecyclingListView listView, List<Theme> themes)
    {
        var scrollTarget = -1;
        listView.ItemCallback = (view, index) =>
        {
            var row = (ThemeItem)view;
            var theme = themes[index];
            var selectedId = theme.type == "note" ? selectedNoteId : selectedBackgroundId;
            // Rows made later, as the list scrolls, need the shop as much as the first ones.
            row.SetController(this);
            row.SetThemeInfo(theme, selectedId);
            if (scrollTarget < 0 && theme.id == selectedId) scrollTarget = index;
        };
        listView.RowCount = themes.Count;
        SetController(listView);
        // Only the rows in sight are bound, so a highlighted theme further down is looked up in the list itself.
        if (scrollTarget < 0) scrollTarget = Math.Max(0, IndexOf(themes, listView == noteList ? selectedNoteId : selectedBackgroundId));
        listView.ScrollToRow(scrollTarget);
    }

    public void SetController(RecyclingListView listView)
    {
        foreach (var child in listView.content.gameObject.Children)
            child.GetComponent<ThemeItem>()?.SetController(this);
    }

    /// <summary>The row showing theme <paramref name="id"/>, if it is in sight, animates to unselected.</summary>
    public void UnSelectItem(RecyclingListView listView, string id) => RowShowing(listView, id)?.OnUnSelected();

    /// <summary>The row showing <paramref name="theme"/>, if it is in sight, is bound again, selected.</summary>
    public void UpdateItem(RecyclingListView listView, Theme theme) => RowShowing(listView, theme.id)?.SetThemeInfo(theme, theme.id);

    private static ThemeItem? RowShowing(RecyclingListView listView, string id)
    {
        foreach (var child in listView.content.gameObject.Children)
        {
            if (child.GetComponent<ThemeItem>() is { CurrentRow: >= 0 } row && row.GetId() == id) return row;
        }
        return null;
    }

    private static int IndexOf(List<Theme> themes, string id)
    {
        for (var i = 0; i < themes.Count; i++)
            if (themes[i].id == id) return i;
        return -1;
    }
}
