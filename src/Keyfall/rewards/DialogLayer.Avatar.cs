using System.Globalization;
using Keyfall.Battle;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Scenes;
using Keyfall.Platform.UI;
using Keyfall.UI;
using static Keyfall.UI.Palette;
using static Keyfall.UI.ScreenLayout;

namespace Keyfall.Rewards;

/// <summary>The avatar chooser and the daily-reward layer.</summary>
public static partial class DialogLayer
{
    /// <summary>The avatars offered, the same ids the generated opponents use.</summary>
    public const int FirstAvatarId = 1;
    public const int LastAvatarId = 21;

    private const int AvatarColumns = 7;
    private const float AvatarCell = 116f;
    private const float AvatarGap = 7f;

    private static CanvasGroup BuildAvatar(GameObject root, DialogManager manager)
    {
        var rows = ((LastAvatarId - FirstAvatarId) / AvatarColumns) + 1;
        var gridHeight = (rows * (AvatarCell + AvatarGap)) - AvatarGap;
        var (layer, card) = Layer("avatarLayout", root, 560, 180 + gridHeight + 200, Accent);
        Title("Title", card, "avatar_title");
        var gridWidth = (AvatarColumns * (AvatarCell + AvatarGap)) - AvatarGap;
        var grid = Node("Avatars", card, new RectF((CardWidth - gridWidth) / 2, 170, gridWidth, gridHeight));
        for (var id = FirstAvatarId; id <= LastAvatarId; id++)
        {
            var index = id - FirstAvatarId;
            var cell = new RectF((index % AvatarColumns) * (AvatarCell + AvatarGap), (index / AvatarColumns) * (AvatarCell + AvatarGap), AvatarCell, AvatarCell);
            AvatarCellAt(grid, id, cell);
        }
        manager.defaultButtons[layer] = Action("btnDone", card, new RectF(250, 170 + gridHeight + 50, 400, ButtonHeight), "btn_ok", Accent, Night, manager.HideAvatar);
        CloseButton(card, manager.HideAvatar);
        return layer;
    }

    /// <summary>One avatar: a ring and a corner dot mark the chosen one.</summary>
    private static void AvatarCellAt(GameObject grid, int id, RectF rect)
    {
        var name = id.ToString(CultureInfo.InvariantCulture);
        var cell = Node("avatar:" + name, grid, rect);
        var ring = Disc("selected", cell, new RectF(0, 0, rect.width, rect.height), Accent, 0.88f);
        var picture = Box("Picture", cell, new RectF(8, 8, rect.width - 16, rect.height - 16), Color.white);
        picture.sprite = ResourceSprite("Images/Avatars/" + name);
        picture.preserveAspect = true;
        picture.raycastTarget = true;
        var check = Disc("selectedCheck", cell, new RectF(rect.width - 38, rect.height - 38, 34, 34), Accent, 0f);
        Disc("Dot", check.gameObject, new RectF(10, 10, 14, 14), Night, 0f);
        var item = cell.AddComponent(new AvatarItem { avatarId = id, selected = ring.gameObject, selectedCheck = check.gameObject });
        picture.gameObject.AddComponent(new ButtonPlus { targetGraphic = picture }).onClick.AddListener(item.OnClick);
        ring.gameObject.SetActive(false);
        check.gameObject.SetActive(false);
    }

    /// <summary>A round shape: a filled disc, or a ring when <paramref name="innerRatio"/> is above 0.</summary>
    private static Image Disc(string name, GameObject parent, RectF rect, Color color, float innerRatio)
    {
        var disc = Box(name, parent, rect, color);
        disc.type = ImageType.Filled;
        disc.fillMethod = FillMethod.Radial360;
        disc.fillAmount = 1f;
        disc.radialInnerRatio = innerRatio;
        return disc;
    }

    /// <summary>The daily-reward layer; its popup fills the card.</summary>
    private static CanvasGroup BuildDailyReward(GameObject root, DialogManager manager)
    {
        var (layer, card) = Layer("dailyRewardLayout", root, 560, 800, Gold);
        Title("Title", card, "daily_reward_title");
        CloseButton(card, manager.HideDailyReward);
        return layer;
    }
}
