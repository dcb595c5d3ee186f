using Keyfall.Battle;
using Keyfall.Platform.Input;
using Keyfall.Platform.Timing;
using Keyfall.Rewards;

namespace Keyfall.Home;

/// <summary>
/// The home screen without a mouse: Left and Right switch tabs, Up and Down move a highlight over the rows of the
/// page in front, Enter plays the highlighted song or, for a locked one, opens its buy choice (Left and Right pick
/// buying with diamonds or watching a video, Enter takes it); on the battle tab Enter starts a battle. Ctrl+F puts
/// the typing into the search field; Enter or Down there goes to the results.
/// </summary>
public sealed class HomeKeyboard : Component
{
    /// <summary>What the highlight covers in a row.</summary>
    public enum Part
    {
        NONE,
        ROW,
        BUY,
        VIDEO,
    }

    public HomeController home = null!;

    /// <summary>The tabs in the order the tab bar shows them.</summary>
    public HomeUItState.Tab[] tabOrder = [];

    /// <summary>Each tab's list; the battle tab has none.</summary>
    public Dictionary<HomeUItState.Tab, SongListController> lists = [];

    public int highlightedRow = -1;
    public Part choice = Part.ROW;

    private RecyclingListView? highlightedList;
    private int editEndedFrame = -1;

    protected override void Start()
    {
        home.searchController?.searchField.onEndEdit.AddListener(_ => editEndedFrame = Time.frameCount);
    }

    protected override void Update()
    {
        var input = runtime.Input;
        // An open dialog or the settings page in front: the keys are theirs.
        if (home.settingLayout.alpha == 1f || DialogManager.Instance is { HasOpenDialog: true }) return;
        var field = home.searchController?.searchField;
        if (field is { isFocused: true })
        {
            if (input.GetKeyDown(Key.Down)) LeaveSearchField(field);
            return;
        }
        var control = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        if (control && input.GetKeyDown(Key.F))
        {
            field?.ActivateInputField();
            return;
        }
        if (input.GetKeyDown(Key.Enter))
        {
            // The Enter that ended the search edit goes to the results, not to a row.
            if (editEndedFrame == Time.frameCount) MoveHighlightTo(0);
            else Activate();
        }
        else if (input.GetKeyDown(Key.Down)) Move(1);
        else if (input.GetKeyDown(Key.Up)) Move(-1);
        else if (input.GetKeyDown(Key.Right)) Sideways(1);
        else if (input.GetKeyDown(Key.Left)) Sideways(-1);
    }

    /// <summary>The back key first leaves the buy choice or the search field, when either is open.</summary>
    public bool ConsumeBack()
    {
        var field = home.searchController?.searchField;
        if (field is { isFocused: true })
        {
            field.DeactivateInputField();
            return true;
        }
        if (highlightedRow >= 0 && choice != Part.ROW)
        {
            SetChoice(Part.ROW);
            return true;
        }
        return false;
    }

    /// <summary>A row was bound: it shows the highlight exactly when it is the highlighted row of the highlighted list.</summary>
    public void OnRowBound(SongItemView row)
    {
        var on = highlightedRow >= 0 && row.ParentList == highlightedList && row.CurrentRow == highlightedRow;
        row.SetHighlighted(on ? choice : Part.NONE);
    }

    /// <summary>The list of the page in front: the search results while they show, else the current tab's list.</summary>
    public RecyclingListView? CurrentList()
    {
        if (home.searchLayout.alpha == 1f) return home.searchController?.searchList;
        return lists.TryGetValue(home.GetCurrentTab(), out var list) ? list.songList : null;
    }

    private void LeaveSearchField(InputField field)
    {
        field.DeactivateInputField();
        MoveHighlightTo(0);
    }

    private void Move(int step)
    {
        var list = CurrentList();
        if (list == null || list.RowCount == 0) return;
        var from = list == highlightedList ? highlightedRow : -1;
        var to = Math.Clamp(from + step, 0, list.RowCount - 1);
        if (from < 0) to = 0;
        // The footer and the free-diamond row take no highlight; skip over them.
        while (to >= 0 && to < list.RowCount && !Selectable(list, to)) to += step > 0 ? 1 : -1;
        if (to < 0 || to >= list.RowCount) return;
        MoveHighlightTo(to, list);
    }

    private void MoveHighlightTo(int row, RecyclingListView? list = null)
    {
        list ??= CurrentList();
        if (list == null || list.RowCount == 0) return;
        Clear();
        highlightedList = list;
        highlightedRow = Math.Clamp(row, 0, list.RowCount - 1);
        choice = Part.ROW;
        KeepInView(list, highlightedRow);
        if (list.GetRowItem(highlightedRow) is SongItemView view) OnRowBound(view);
    }

    private void Sideways(int step)
    {
        if (HighlightedView() is { _song: { } song } && choice != Part.ROW && song.PurchaseRequire())
        {
            SetChoice(choice == Part.BUY ? Part.VIDEO : Part.BUY);
            return;
        }
        var current = Array.IndexOf(tabOrder, home.GetCurrentTab());
        var next = Math.Clamp(current + step, 0, tabOrder.Length - 1);
        if (next == current) return;
        Clear();
        var toggle = home.TabToggle(tabOrder[next]);
        toggle.isOn = true;
        KeepTabInView(next);
    }

    private void Activate()
    {
        if (home.GetCurrentTab() == HomeUItState.Tab.BATTLE)
        {
            // The battle page's one action.
            home.battleLayout.gameObject.GetComponentInChildren<BattleLayoutController>()?.StartBattle();
            return;
        }
        if (HighlightedView() is not { _song: { } song } view)
        {
            // Nothing highlighted yet: Enter shows where the highlight starts.
            Move(1);
            return;
        }
        if (choice == Part.BUY)
        {
            SetChoice(Part.ROW);
            view.OnPurchaseClicked();
        }
        else if (choice == Part.VIDEO)
        {
            SetChoice(Part.ROW);
            view.OnPlayAdsClicked();
        }
        else if (song.AbleToPlay()) view.OnPlayClicked();
        else if (song.PurchaseRequire()) SetChoice(Part.BUY);
    }

    private void SetChoice(Part part)
    {
        choice = part;
        if (HighlightedView() is { } view) OnRowBound(view);
    }

    private SongItemView? HighlightedView()
    {
        if (highlightedList == null || highlightedRow < 0 || highlightedList != CurrentList()) return null;
        return highlightedList.GetRowItem(highlightedRow) as SongItemView;
    }

    private void Clear()
    {
        var old = highlightedList?.GetRowItem(highlightedRow) as SongItemView;
        highlightedRow = -1;
        choice = Part.ROW;
        old?.SetHighlighted(Part.NONE);
    }

    private bool Selectable(RecyclingListView list, int row)
    {
        var songs = list == home.searchController?.searchList
            ? home.searchController.tempList
            : lists.TryGetValue(home.GetCurrentTab(), out var controller) ? controller.Songs : null;
        return songs != null && row < songs.Count && songs[row].id != Data.AppDataPresenter.FREE_COIN_DAILY;
    }

    private static void KeepInView(RecyclingListView list, int row) => list.ScrollToRowInView(row);

    private void KeepTabInView(int index)
    {
        if (tabOrder.Length < 2) return;
        home.tabScrollRect.horizontalNormalizedPosition = index / (float)(tabOrder.Length - 1);
    }
}
