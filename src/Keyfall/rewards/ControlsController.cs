using System.Globalization;
using Keyfall.Data;
using Keyfall.Gameplay;
using Keyfall.Platform.Input;
using Keyfall.Platform.Localization;

namespace Keyfall.Rewards;

/// <summary>
/// The desktop controls page: the four lane keys, rebound by pressing a key (a key bound elsewhere swaps, the back
/// and full-screen keys are refused), applied at once to the play screen's keys; the audio offset and the frame rate.
/// </summary>
public sealed partial class ControlsController : Component
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    /// <summary>The key name shown on each lane's button.</summary>
    public Text[] tvLaneKeys = [];

    /// <summary>What the key area says: how to rebind, which lane waits for a key, why a key was refused.</summary>
    public Text tvKeyHint = null!;

    /// <summary>The lane waiting for a key, or -1.</summary>
    public int capturingLane = -1;

    private string hintKey = "controls_keys_hint";
    private int hintLane;
    private Action<Locale>? onLocaleChanged;

    protected override void OnEnable()
    {
        onLocaleChanged ??= _ =>
        {
            ShowHint(hintKey, hintLane);
            RefreshOffset();
        };
        Localization.localizationSettings.SelectedLocaleChanged += onLocaleChanged;
    }

    protected override void Start()
    {
        RefreshKeys();
        ShowHint(hintKey, 0);
        RefreshOffset();
        RefreshFrameRate();
    }

    protected override void Update()
    {
        if (capturingLane >= 0) CaptureKey();
        if (calibration != null) UpdateCalibration();
    }

    protected override void OnDisable() => Localization.localizationSettings.SelectedLocaleChanged -= onLocaleChanged;

    /// <summary>A lane's button: the next key pressed becomes that lane's.</summary>
    public void StartRebind(int lane)
    {
        capturingLane = lane;
        RefreshKeys();
        ShowHint("controls_press_key", lane);
    }

    public void ResetKeys()
    {
        capturingLane = -1;
        LaneKeyBindings.ResetToDefaults();
        RefreshKeys();
        ShowHint("controls_keys_hint", 0);
    }

    /// <summary>The back key: stops waiting for a key or the calibration first; false when there was nothing to stop.</summary>
    public bool OnBackPressed()
    {
        if (calibration != null)
        {
            StopCalibration();
            return true;
        }
        if (capturingLane < 0) return false;
        capturingLane = -1;
        RefreshKeys();
        ShowHint("controls_keys_hint", 0);
        return true;
    }

    private void CaptureKey()
    {
        var input = runtime.Input;
        foreach (var key in AllKeys)
        {
            // The back key belongs to OnBackPressed, which the screen's back handling calls.
            if (key == Key.None || key == Key.Escape || !input.GetKeyDown(key)) continue;
            if (!LaneKeyBindings.Bind(capturingLane, key))
            {
                ShowHint("controls_key_reserved", capturingLane);
                return;
            }
            capturingLane = -1;
            RefreshKeys();
            ShowHint("controls_keys_hint", 0);
            return;
        }
    }

    private void RefreshKeys()
    {
        var keys = LaneKeys.keyMap;
        for (var lane = 0; lane < tvLaneKeys.Length; lane++)
            tvLaneKeys[lane].text = lane == capturingLane ? "…" : KeyName(keys[lane]);
    }

    private void ShowHint(string key, int lane)
    {
        hintKey = key;
        hintLane = lane;
        tvKeyHint.text = string.Format(CultureInfo.InvariantCulture, Localization.Get(key), lane + 1);
    }

    /// <summary>How a key is written on its button.</summary>
    public static string KeyName(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        Key.LeftShift => "L-Shift",
        Key.RightShift => "R-Shift",
        Key.LeftControl => "L-Ctrl",
        Key.RightControl => "R-Ctrl",
        _ => key.ToString(),
    };
}
