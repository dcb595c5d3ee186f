/*
 * Lays out the controls page at fixed coordinates and hands its live widgets to a
 * ControlsController, which takes over once the page is built. BuildControlsPage stacks the
 * lane-key, audio-offset and frame-rate sections, then calls BuildCalibration for a card that
 * starts hidden. The code here stores no settings: taps are wired to controller methods, and
 * labels whose text varies start empty or at a placeholder. The controller is attached last, when
 * its widget references are filled in.
 */
using System.Globalization;
using static Keyfall.UI.Palette;
using static Keyfall.UI.ScreenLayout;

namespace Keyfall.Rewards;

/// <summary>The desktop controls page: lane keys, audio offset with its calibration, frame-rate mode.</summary>
public static partial class SettingsPage
{
    /// <summary>
    /// Four keys of 220 leave 120 of the 1000-point row, so the three gaps are 40 each and the keys
    /// start at x 40, 300, 560 and 820. Above 250 the gap would turn negative and the keys would
    /// overlap.
    /// </summary>
    private const float LaneKeyWidth = 220f;
    private const float LaneKeyHeight = 170f;

    private static ControlsController BuildControlsPage(GameObject page, SettingController settings)
    {
        TitleBar(page, "btnControlsBack", "settings_controls", settings.ShowMainSetting);
        var controls = new ControlsController { tvLaneKeys = new Text[4] };

        Section(page, "KeysCaption", "controls_lane_keys", 140);
        var gap = (RowWidth - (4 * LaneKeyWidth)) / 3;
        for (var lane = 0; lane < 4; lane++)
        {
            // Players see lanes numbered from 1, while tvLaneKeys and StartRebind use the index
            // from 0: the key captioned 1 rebinds lane 0.
            var number = (lane + 1).ToString(CultureInfo.InvariantCulture);
            var rect = new RectF(Margin + (lane * (LaneKeyWidth + gap)), 210, LaneKeyWidth, LaneKeyHeight);
            var button = Box("btnLane" + number, page, rect, RowColor);
            Box("Edge", button.gameObject, new RectF(0, LaneKeyHeight - 8, LaneKeyWidth, 8), Accent);
            Label("Lane", button.gameObject, new RectF(0, 10, LaneKeyWidth, 50), number, SmallSize, FontFace.Regular, Soft);
            controls.tvLaneKeys[lane] = Label("tvLaneKey", button.gameObject, new RectF(0, 56, LaneKeyWidth, 100), "", 64, FontFace.Bold, Color.white);
            // A for loop has one variable shared by its passes, so a handler capturing lane itself
            // would read 4 after the loop. The copy gives each button its own index.
            var bound = lane;
            Clickable(button, () => controls.StartRebind(bound));
        }
        controls.tvKeyHint = Label("tvKeyHint", page, new RectF(Margin, 400, RowWidth, 90), "", SmallSize, FontFace.Regular, Soft);
        controls.tvKeyHint.horizontalOverflow = HorizontalWrapMode.Wrap;
        LinkButton(page, "btnResetKeys", "controls_reset_keys", new RectF(Margin + 250, 500, RowWidth - 500, RowHeight), controls.ResetKeys);

        Section(page, "OffsetCaption", "controls_audio_offset", 680);
        // The five offset items fill the row with gaps of 10: buttons at 40–180 and 190–330, the
        // value at 340–740, buttons at 750–890 and 900–1040. Changing the 140 width in OffsetStep
        // means moving these positions too.
        OffsetStep(page, "btnOffsetMinus10", "-10", Margin, -10, controls);
        OffsetStep(page, "btnOffsetMinus1", "-1", Margin + 150, -1, controls);
        controls.tvOffset = Label("tvOffset", page, new RectF(Margin + 300, 750, RowWidth - 600, RowHeight), "", 60, FontFace.Bold, Color.white);
        OffsetStep(page, "btnOffsetPlus1", "+1", Margin + RowWidth - 290, 1, controls);
        OffsetStep(page, "btnOffsetPlus10", "+10", Margin + RowWidth - 140, 10, controls);
        var offsetHint = LocalizedLabel("OffsetHint", page, new RectF(Margin, 870, RowWidth, 90), "controls_offset_hint", SmallSize, FontFace.Regular, Soft);
        offsetHint.horizontalOverflow = HorizontalWrapMode.Wrap;
        LinkButton(page, "btnCalibrate", "controls_calibrate", new RectF(Margin + 200, 970, RowWidth - 400, RowHeight), controls.StartCalibration);

        Section(page, "FrameRateCaption", "controls_frame_rate", 1130);
        var modes = Keyfall.Data.AppSettings.FrameRateModes;
        // Runs parallel to FrameRateModes: button i stands for mode i, so the controller can find
        // the chosen one by index.
        controls.frameRateButtons = new Image[modes.Length];
        // The modes share the row equally after the gaps are taken out; three modes would get
        // (1000 - 24) / 3, about 325 points each.
        var width = (RowWidth - ((modes.Length - 1) * RowGap)) / modes.Length;
        for (var i = 0; i < modes.Length; i++)
        {
            var mode = modes[i];
            // The mode's name becomes part of the string key, so each entry in FrameRateModes
            // needs a matching "controls_frame_" text. Since mode is declared inside the loop
            // body, each handler keeps its own value.
            var button = LinkButton(page, "frameRate:" + mode, "controls_frame_" + mode, new RectF(Margin + (i * (width + RowGap)), 1200, width, RowHeight), () => controls.ChooseFrameRate(mode));
            controls.frameRateButtons[i] = (Image)button.targetGraphic!;
        }

        // Comes after the sections because later siblings draw on top, and the card has to cover
        // the controls from y 660 down.
        BuildCalibration(page, controls);
        return page.AddComponent(controls);
    }

    /// <summary>
    /// The caption is fixed text and is not derived from delta, so the two must be changed
    /// together.
    /// </summary>
    private static void OffsetStep(GameObject page, string name, string caption, float x, int delta, ControlsController controls)
        => TextButton(name, page, new RectF(x, 750, 140, RowHeight), caption, Quiet, Color.white, () => controls.ChangeOffset(delta), 44);

    private const float StripWidth = 800f;

    /// <summary>The calibration card over the offset and frame-rate sections: the count, the marks against the beat, the proposal.</summary>
    private static void BuildCalibration(GameObject page, ControlsController controls)
    {
        var card = EdgedPanel("calibrationLayout", page, new RectF(Margin, 660, RowWidth, 760), Card, Gold, "Edge");
        // Makes the card catch taps that miss its own buttons; otherwise they would reach the
        // offset and frame-rate buttons it covers.
        card.raycastTarget = true;
        LocalizedLabel("Title", card.gameObject, new RectF(40, 30, RowWidth - 80, 80), "controls_calibration_title", 52, FontFace.Bold, Color.white);
        LocalizedLabel("Hint", card.gameObject, new RectF(40, 110, RowWidth - 80, 100), "controls_calibration_hint", SmallSize, FontFace.Regular, Soft)
            .horizontalOverflow = HorizontalWrapMode.Wrap;
        controls.tvCalibrationCount = Label("tvCalibrationCount", card.gameObject, new RectF(40, 210, RowWidth - 80, 70), "0 / 16", 48, FontFace.Bold, Gold);

        // Children are placed from the card's corner, not the page's, so the 800-point strip is
        // centred in the 1000-point card at x 100.
        var stripX = (RowWidth - StripWidth) / 2;
        var strip = Box("Marks", card.gameObject, new RectF(stripX, 300, StripWidth, 140), Quiet);
        // Starts with alpha 0, so the flash is invisible until its colour is changed. It is 8
        // points wide around the strip's centre (396–404), behind the thin permanent line added
        // next.
        controls.beatFlash = Box("Beat", strip.gameObject, new RectF((StripWidth / 2) - 4, 0, 8, 140), new Color(Accent.r, Accent.g, Accent.b, 0f));
        Box("BeatLine", strip.gameObject, new RectF((StripWidth / 2) - 1, 0, 2, 140), Accent);
        // The captions at the strip's ends come from the same MarksRangeMs constant, negated on
        // the early side, so they follow a change of range.
        Label("Early", card.gameObject, new RectF(stripX, 446, 300, 50), ControlsController.Milliseconds(-(int)ControlsController.MarksRangeMs), 30, FontFace.Regular, Soft, TextAnchor.MiddleLeft);
        Label("Late", card.gameObject, new RectF(stripX + StripWidth - 300, 446, 300, 50), ControlsController.Milliseconds((int)ControlsController.MarksRangeMs), 30, FontFace.Regular, Soft, TextAnchor.MiddleRight);
        // Gives the controller the strip's width in points, which it needs to turn a time offset
        // into a distance from the centre.
        controls.marksWidth = StripWidth;
        controls.marks = new Image[OffsetCalibration.PressCount];
        // One mark is made per press and reused, not created while calibrating. Marks cycle
        // through four rows 26 points apart so that close presses stay distinguishable: mark 5
        // falls in row 1 at y 46, and the lowest row ends at 122 of the strip's 140.
        for (var i = 0; i < controls.marks.Length; i++)
        {
            // Every mark starts on the beat line and is moved by its offset.
            var mark = Box("Mark-" + i, strip.gameObject, new RectF((StripWidth / 2) - 3, 20 + ((i % 4) * 26), 6, 24), Gold);
            mark.gameObject.SetActive(false);
            controls.marks[i] = mark;
        }

        controls.tvProposal = Label("tvProposal", card.gameObject, new RectF(40, 500, RowWidth - 80, 90), "", CaptionSize, FontFace.Bold, Color.white);
        controls.tvProposal.horizontalOverflow = HorizontalWrapMode.Wrap;
        LinkButton(card.gameObject, "btnCancelCalibration", "btn_close", new RectF(80, 620, 400, RowHeight), controls.StopCalibration);
        controls.btnConfirmOffset = LinkButton(card.gameObject, "btnConfirmOffset", "btn_use", new RectF(RowWidth - 480, 620, 400, RowHeight), controls.ConfirmCalibration);
        ((Image)controls.btnConfirmOffset.targetGraphic!).color = Accent;
        // LinkButton gives its label white text, so once the button is recoloured to the accent
        // the label is darkened to match.
        controls.btnConfirmOffset.gameObject.GetComponentInChildren<Text>()!.color = Night;
        controls.calibrationLayout = card.gameObject;
        card.gameObject.SetActive(false);
    }

    private static void Section(GameObject page, string name, string key, float y)
        => LocalizedLabel(name, page, new RectF(Margin, y, RowWidth, 60), key, CaptionSize, FontFace.Bold, Accent, TextAnchor.MiddleLeft);
}
