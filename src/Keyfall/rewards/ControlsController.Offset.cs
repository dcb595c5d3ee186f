using System.Globalization;
using Keyfall.Data;
using Keyfall.Gameplay;
using Keyfall.Platform.Timing;
using Keyfall.Services;

namespace Keyfall.Rewards;

/// <summary>
/// The audio offset (changed in 1 and 10 ms steps within ±300 ms, applied at once), its calibration against a click
/// track at 100 beats a minute, and the frame-rate mode.
/// </summary>
public sealed partial class ControlsController
{
    /// <summary>The first click comes this long after the calibration starts, so the player can get ready.</summary>
    public const double LeadInMs = 1000.0;

    /// <summary>How far either side of the beat the marks strip reaches, in ms.</summary>
    public const float MarksRangeMs = 300f;

    public Text tvOffset = null!;
    public GameObject calibrationLayout = null!;
    public Text tvCalibrationCount = null!;
    public Text tvProposal = null!;
    public Button btnConfirmOffset = null!;

    /// <summary>One mark per press on the strip, placed by its offset from the beat.</summary>
    public Image[] marks = [];

    /// <summary>The strip's width in canvas points, for placing the marks.</summary>
    public float marksWidth;

    /// <summary>Flashes on each click.</summary>
    public Image beatFlash = null!;

    /// <summary>Frame-rate choices, in the order of <see cref="AppSettings.FrameRateModes"/>.</summary>
    public Image[] frameRateButtons = [];

    /// <summary>The running calibration, or null.</summary>
    public OffsetCalibration? calibration;

    private int nextBeat;
    private int shownCount = -1;

    public void ChangeOffset(int deltaMs) => SetOffset(AppSettings.PlayerOffsetMs + deltaMs);

    public void StartCalibration()
    {
        capturingLane = -1;
        RefreshKeys();
        calibration = new OffsetCalibration(NowMs() + LeadInMs);
        nextBeat = 0;
        shownCount = -1;
        foreach (var mark in marks) mark.gameObject.SetActive(false);
        tvProposal.text = "";
        btnConfirmOffset.gameObject.SetActive(false);
        calibrationLayout.SetActive(true);
    }

    public void ConfirmCalibration()
    {
        if (calibration?.Proposal() is { } proposal) SetOffset(proposal);
        StopCalibration();
    }

    public void StopCalibration()
    {
        calibration = null;
        calibrationLayout.SetActive(false);
    }

    public void ChooseFrameRate(string mode)
    {
        AppSettings.FrameRateMode = mode;
        RefreshFrameRate();
    }

    private void UpdateCalibration()
    {
        var running = calibration!;
        var now = NowMs();
        if (!running.isDone && now >= running.BeatTime(nextBeat))
        {
            nextBeat++;
            SoundManager.INSTANCE?.PlayClick();
            beatFlash.color = new Color(beatFlash.color.r, beatFlash.color.g, beatFlash.color.b, 1f);
        }
        beatFlash.color = new Color(beatFlash.color.r, beatFlash.color.g, beatFlash.color.b, MathF.Max(0f, beatFlash.color.a - (Time.unscaledDeltaTime * 4f)));
        // Presses before the first click count for nothing.
        if (now >= running.BeatTime(0) - (OffsetCalibration.BeatMs / 2))
        {
            var input = runtime.Input;
            foreach (var key in LaneKeys.keyMap)
                if (input.GetKeyDown(key)) running.Press(now);
        }
        if (running.count == shownCount) return;
        shownCount = running.count;
        ShowMarks(running);
    }

    private void ShowMarks(OffsetCalibration running)
    {
        for (var i = 0; i < running.count; i++)
        {
            var offset = (float)running.OffsetOf(i);
            var mark = marks[i];
            mark.gameObject.SetActive(true);
            mark.color = MathF.Abs(offset) <= OffsetCalibration.OutlierMs ? UI.Palette.Gold : UI.Palette.Danger;
            var x = Math.Clamp(offset / MarksRangeMs, -1f, 1f) * (marksWidth / 2);
            var at = mark.rectTransform.anchoredPosition;
            mark.rectTransform.anchoredPosition = new System.Numerics.Vector2(x, at.Y);
        }
        tvCalibrationCount.text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", running.count, OffsetCalibration.PressCount);
        if (!running.isDone) return;
        var proposal = running.Proposal();
        tvProposal.text = proposal is { } ms
            ? string.Format(CultureInfo.InvariantCulture, Localization.Get("controls_calibration_result"), Signed(ms))
            : Localization.Get("controls_calibration_retry");
        btnConfirmOffset.gameObject.SetActive(proposal != null);
    }

    private void SetOffset(int ms)
    {
        AppSettings.PlayerOffsetMs = Math.Clamp(ms, -AppSettings.MAX_PLAYER_OFFSET_MS, AppSettings.MAX_PLAYER_OFFSET_MS);
        RefreshOffset();
    }

    private void RefreshOffset() => tvOffset.text = Milliseconds(AppSettings.PlayerOffsetMs);

    /// <summary>A signed number of milliseconds with the unit as the player's language writes it.</summary>
    public static string Milliseconds(int ms) => string.Format(CultureInfo.InvariantCulture, Localization.Get("unit_ms"), Signed(ms));

    private void RefreshFrameRate()
    {
        for (var i = 0; i < frameRateButtons.Length; i++)
        {
            var chosen = AppSettings.FrameRateModes[i] == AppSettings.FrameRateMode;
            frameRateButtons[i].color = chosen ? UI.Palette.Accent : UI.Palette.Quiet;
            frameRateButtons[i].gameObject.GetComponentInChildren<Text>()!.color = chosen ? UI.Palette.Night : Color.white;
        }
    }

    private static string Signed(int ms) => ms > 0 ? "+" + ms.ToString(CultureInfo.InvariantCulture) : ms.ToString(CultureInfo.InvariantCulture);

    private static double NowMs() => Time.realtimeSinceStartupAsDouble * 1000.0;
}
