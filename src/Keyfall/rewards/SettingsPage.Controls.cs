using System.Globalization;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Scenes;
using Keyfall.Platform.UI;
using Keyfall.UI;
using static Keyfall.UI.Palette;
using static Keyfall.UI.ScreenLayout;

namespace Keyfall.Rewards;

/// <summary>The desktop controls page: lane keys, audio offset with its calibration, frame-rate mode.</summary>
public static partial class SettingsPage
{
    private const float LaneKeyWidth = 220f;
    private const float LaneKeyHeight = 170f;

    private static ControlsController BuildControlsPage(GameObject page, SettingController settings)
    {
        BackBar(page, "btnControlsBack", "settings_controls", settings.ShowMainSetting);
        var controls = new ControlsController { tvLaneKeys = new Text[4] };

        Section(page, "KeysCaption", "controls_lane_keys", 140);
        var gap = (RowWidth - (4 * LaneKeyWidth)) / 3;
        for (var lane = 0; lane < 4; lane++)
        {
            var number = (lane + 1).ToString(CultureInfo.InvariantCulture);
            var rect = new RectF(Margin + (lane * (LaneKeyWidth + gap)), 210, LaneKeyWidth, LaneKeyHeight);
            var button = Box("btnLane" + number, page, rect, RowColor);
            button.raycastTarget = true;
            Box("Edge", button.gameObject, new RectF(0, LaneKeyHeight - 8, LaneKeyWidth, 8), Accent);
            Label("Lane", button.gameObject, new RectF(0, 10, LaneKeyWidth, 50), number, SmallSize, FontFace.Regular, Soft);
            controls.tvLaneKeys[lane] = Label("tvLaneKey", button.gameObject, new RectF(0, 56, LaneKeyWidth, 100), "", 64, FontFace.Bold, Color.white);
            var bound = lane;
            button.gameObject.AddComponent(new ButtonPlus { targetGraphic = button }).onClick.AddListener(() => controls.StartRebind(bound));
        }
        controls.tvKeyHint = Label("tvKeyHint", page, new RectF(Margin, 400, RowWidth, 90), "", SmallSize, FontFace.Regular, Soft);
        controls.tvKeyHint.horizontalOverflow = HorizontalWrapMode.Wrap;
        LinkButton(page, "btnResetKeys", "controls_reset_keys", new RectF(Margin + 250, 500, RowWidth - 500, RowHeight), controls.ResetKeys);

        return page.AddComponent(controls);
    }

    private static void Section(GameObject page, string name, string key, float y)
        => LocalizedText.Label(name, page, new RectF(Margin, y, RowWidth, 60), key, CaptionSize, FontFace.Bold, Accent).alignment = TextAnchor.MiddleLeft;
}
