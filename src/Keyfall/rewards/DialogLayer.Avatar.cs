/*
 * Builds two closed layers that DialogLayer.Build stores on the manager, which later opens and
 * fades them. Both builders take a layer and card from Layer, place content in card coordinates,
 * register the button Enter presses and add a close button. The avatar grid and its card grow with
 * the id range, while the daily row takes its item count from DailyRewardCenter.rewardAmount.
 * Which day looks claimed is not decided while building: DailyRewardPopup sets it on being enabled
 * and after a claim.
 */
using System.Globalization;
using Keyfall.Battle;
using Keyfall.UI;
using static Keyfall.UI.Palette;
using static Keyfall.UI.ScreenLayout;

namespace Keyfall.Rewards;

/// <summary>The avatar chooser and the daily-reward layer.</summary>
public static partial class DialogLayer
{
    /// <summary>The avatars offered, the same ids the generated opponents use.</summary>
    public const int FirstAvatarId = 1;
    /// <summary>
    /// Inclusive. An id in this range is also the name of its picture under Images/Avatars, so a
    /// new id needs a matching image.
    /// </summary>
    public const int LastAvatarId = 21;

    private const int AvatarColumns = 7;
    private const float AvatarCell = 116f;
    private const float AvatarGap = 7f;

    private static CanvasGroup BuildAvatar(GameObject root, DialogManager manager)
    {
        // Integer division rounds the row count up: 21 ids give 20 / 7 + 1 = 3 rows, and a 22nd
        // would start a fourth. The height is then 3 * 123 - 7 = 362, as the last row has no gap
        // below it.
        var rows = ((LastAvatarId - FirstAvatarId) / AvatarColumns) + 1;
        var gridHeight = (rows * (AvatarCell + AvatarGap)) - AvatarGap;
        var (layer, card) = Layer("avatarLayout", root, 560, 180 + gridHeight + 200, Accent);
        Title("Title", card, "avatar_title");
        var gridWidth = (AvatarColumns * (AvatarCell + AvatarGap)) - AvatarGap;
        var grid = Node("Avatars", card, new RectF((CardWidth - gridWidth) / 2, 170, gridWidth, gridHeight));
        for (var id = FirstAvatarId; id <= LastAvatarId; id++)
        {
            // Positions count from 0 while ids start at 1: id 9 has index 8, so column 1, row 1,
            // at (123, 123).
            var index = id - FirstAvatarId;
            var cell = new RectF((index % AvatarColumns) * (AvatarCell + AvatarGap), (index / AvatarColumns) * (AvatarCell + AvatarGap), AvatarCell, AvatarCell);
            AvatarCellAt(grid, id, cell);
        }
        // Placed from gridHeight so that it moves down with extra rows; with three rows it spans
        // 582 to 702 in a card 742 high.
        manager.defaultButtons[layer] = LocalizedButton("btnDone", card, new RectF(250, 170 + gridHeight + 50, 400, ButtonHeight), "btn_ok", Accent, Night, manager.HideAvatar);
        CloseButton(card, manager.HideAvatar);
        return layer;
    }

    /// <summary>One avatar: a ring and a corner dot mark the chosen one.</summary>
    private static void AvatarCellAt(GameObject grid, int id, RectF rect)
    {
        var name = id.ToString(CultureInfo.InvariantCulture);
        var cell = Node("avatar:" + name, grid, rect);
        var ring = Disc("selected", cell, new RectF(0, 0, rect.width, rect.height), Accent, 0.88f);
        // The inset of 8 on each side leaves the rim of the ring behind visible. The picture, not
        // the ring, takes the tap.
        var picture = Sprited("Picture", cell, new RectF(8, 8, rect.width - 16, rect.height - 16), "Images/Avatars/" + name);
        var check = CheckMark("selectedCheck", cell, new RectF(rect.width - 42, rect.height - 42, 40, 40), Accent, Night);
        var item = cell.AddComponent(new AvatarItem { avatarId = id, selected = ring.gameObject, selectedCheck = check.gameObject });
        Clickable(picture, item.OnClick);
        // Both marks start hidden; the AvatarItem above holds the references to them.
        ring.gameObject.SetActive(false);
        check.gameObject.SetActive(false);
    }

    /// <summary>The daily-reward layer: the four days of the series side by side, then the claim of today's.</summary>
    private static CanvasGroup BuildDailyReward(GameObject root, DialogManager manager)
    {
        var (layer, card) = Layer("dailyRewardLayout", root, 600, 700, Gold);
        Title("Title", card, "daily_reward_title");
        // Created before the claim button because the button's lambda captures it, but attached to
        // the layer only once its fields are filled: its OnEnable runs RefreshLayout, which uses
        // them all.
        var popup = new DailyRewardPopup { items = new DailyRewardItem[DailyRewardCenter.rewardAmount.Length] };
        // Centres the row without the gap after the last day: (900 - (4 * 200 - 20)) / 2 = 60. A
        // fifth amount would make the row 980 wide and the start -40, outside the card.
        var rowStart = (CardWidth - ((popup.items.Length * DayWidth) - DayGap)) / 2;
        for (var day = 0; day < popup.items.Length; day++)
            popup.items[day] = DayItem(card, day, new RectF(rowStart + (day * DayWidth), 170, DayWidth - DayGap, 280));
        var claim = LocalizedButton("btnClaim", card, new RectF(250, 520, 400, ButtonHeight), "btn_claim", Gold, Night, () => popup.ClaimReward());
        popup.btnClaim = claim;
        manager.defaultButtons[layer] = claim;
        // Overlaps the claim button's area (490 to 670 against 520 to 640); RefreshLayout shows
        // just one of the two and picks the final text key.
        var notToday = Message("tvNotToday", card, 490, 180);
        popup.tvNotToday = notToday.gameObject.AddComponent(new LocalizedText { key = "daily_reward_come_back", label = notToday });
        CloseButton(card, manager.HideDailyReward);
        manager.dailyRewardPopup = layer.gameObject.AddComponent(popup);
        return layer;
    }

    /// <summary>
    /// The step from one day to the next, gap included, so a day's box is 180 wide.
    /// </summary>
    private const float DayWidth = 200f;
    private const float DayGap = 20f;

    /// <summary>One day: a background for each state, the day's name, the diamond and its amount.</summary>
    private static DailyRewardItem DayItem(GameObject card, int day, RectF rect)
    {
        var item = Node("day:" + (day + 1).ToString(CultureInfo.InvariantCulture), card, rect);
        var future = Box("bgFuture", item, new RectF(0, 0, rect.width, rect.height), Quiet);
        var today = Box("bgToday", item, new RectF(0, 0, rect.width, rect.height), Color.FromBytes(255, 200, 70, 70));
        Box("Edge", today.gameObject, new RectF(0, rect.height - 8, rect.width, 8), Gold);
        var txtDay = Node("txtDay", item, new RectF(0, 14, rect.width, 60)).AddComponent(new TextPlus
        {
            fontSize = 40,
            fontStyle = FontFace.Bold,
            color = Color.white,
            alignment = TextAnchor.MiddleCenter,
            raycastTarget = false,
        });
        Sprited("Diamond", item, new RectF((rect.width - 90) / 2, 86, 90, 90), "Images/UI/Diamond");
        // The day indexes rewardAmount directly and must be within its bounds; the text is set
        // once, at build time.
        Label("Amount", item, new RectF(0, 190, rect.width, 70), "+" + DailyRewardCenter.GetRewardAmount(day).ToString(CultureInfo.InvariantCulture), 48, FontFace.Bold, Gold);
        // A claimed day is dimmed over its content, with a tick disc on top.
        var claimed = Box("bgClaimed", item, new RectF(0, 0, rect.width, rect.height), Color.FromBytes(0, 0, 0, 130));
        CheckMark("Claimed", claimed.gameObject, new RectF((rect.width - 80) / 2, 92, 80, 80), Accent, Night);
        // dayValue stays 0-based, unlike the node name, because SetState compares it with the
        // number of rewards taken: after two, days 0 and 1 are claimed, 2 is today's and 3 is to
        // come.
        return item.AddComponent(new DailyRewardItem
        {
            bgClaimed = claimed.gameObject,
            bgToday = today.gameObject,
            bgFuture = future.gameObject,
            txtDay = txtDay,
            dayValue = day,
        });
    }
}
