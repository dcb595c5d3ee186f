using Keyfall.Battle;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Reactive;
using Keyfall.Platform.Storage;
using Keyfall.Services;
using PrefKey = Constant.PrefKey;

namespace Keyfall.Data;

/// <summary>
/// The player's settings, mirrored in memory so screens read them without the preference store. Every write
/// goes to the store at once, then to the mirror. The avatar and the effect switch are observable so open
/// screens follow changes made on the settings screen.
/// </summary>
public static class AppSettings
{
    public static ObservableValue<int> liveAvatarId = new(1);
    public static ObservableValue<bool> effectEnable = new(false);

    /// <summary>The player's audio offset in ms (positive: the song is played that much earlier against the tiles);
    /// the play screen applies a new value at once.</summary>
    public static ObservableValue<int> playerOffset = new(0);

    /// <summary>How the desktop paces its frames (one of <see cref="FrameRateModes"/>); the host applies a new value at once.</summary>
    public static ObservableValue<string> frameRate = new(FRAME_RATE_DISPLAY);

    /// <summary>Vsync at the monitor's refresh rate.</summary>
    public const string FRAME_RATE_DISPLAY = "display";

    /// <summary>Twice the monitor's refresh rate, vsync off.</summary>
    public const string FRAME_RATE_DOUBLE = "double";

    /// <summary>No cap and no vsync.</summary>
    public const string FRAME_RATE_UNLIMITED = "unlimited";

    /// <summary>The frame-rate modes, in the order a settings page lists them.</summary>
    public static readonly string[] FrameRateModes = [FRAME_RATE_DISPLAY, FRAME_RATE_DOUBLE, FRAME_RATE_UNLIMITED];

    /// <summary>The offsets a player may set, in ms either way.</summary>
    public const int MAX_PLAYER_OFFSET_MS = 300;
    private static bool _canPlaySound;
    private static bool _canPlayMusic;
    private static bool _canVibrate;

    public static bool canPlaySound
    {
        get => _canPlaySound;
        set
        {
            PlayerPrefs.SetInt(PrefKey.GAME_SOUND, value ? 1 : 0);
            _canPlaySound = value;
        }
    }

    public static bool canPlayMusic
    {
        get => _canPlayMusic;
        set
        {
            PlayerPrefs.SetInt(PrefKey.BG_MUSIC, value ? 1 : 0);
            _canPlayMusic = value;
        }
    }

    public static bool canVibrate
    {
        get => _canVibrate;
        set
        {
            PlayerPrefs.SetInt(PrefKey.GAME_HAPTIC, value ? 1 : 0);
            _canVibrate = value;
        }
    }

    /// <summary>Visual effects; setting it tells the subscribers of <see cref="effectEnable"/>.</summary>
    public static bool effectSetting
    {
        get => effectEnable.Value;
        set
        {
            PlayerPrefs.SetInt(PrefKey.EFFECT_SETTING, value ? 1 : 0);
            effectEnable.Value = value;
        }
    }

    public static int AvatarId
    {
        get => liveAvatarId.Value;
        set
        {
            PlayerPrefs.SetInt(PrefKey.AVATAR_ID, value);
            liveAvatarId.Value = value;
        }
    }

    /// <summary>The player's audio offset in ms, kept within ±<see cref="MAX_PLAYER_OFFSET_MS"/>; stored and published at once.</summary>
    public static int PlayerOffsetMs
    {
        get => playerOffset.Value;
        set
        {
            var ms = Math.Clamp(value, -MAX_PLAYER_OFFSET_MS, MAX_PLAYER_OFFSET_MS);
            PlayerPrefs.SetInt(PrefKey.PLAYER_OFFSET_MS, ms);
            playerOffset.Value = ms;
        }
    }

    /// <summary>The frame-rate mode; an unknown name is refused. Stored and published at once.</summary>
    public static string FrameRateMode
    {
        get => frameRate.Value;
        set
        {
            if (Array.IndexOf(FrameRateModes, value) < 0)
                throw new ArgumentException($"Unknown frame-rate mode '{value}'; expected one of {string.Join(", ", FrameRateModes)}.", nameof(value));
            PlayerPrefs.SetString(PrefKey.FRAME_RATE_MODE, value);
            frameRate.Value = value;
        }
    }

    /// <summary>The battle nickname; the first read without one generates and stores it, so it stays the same from then on.</summary>
    public static string Nickname
    {
        get
        {
            var stored = PlayerPrefs.GetString(PrefKey.NICKNAME, "");
            if (stored.Length > 0) return stored;
            var generated = NicknameUtil.GetRandomNickname();
            PlayerPrefs.SetString(PrefKey.NICKNAME, generated);
            return generated;
        }
        set => PlayerPrefs.SetString(PrefKey.NICKNAME, value ?? "");
    }

    /// <summary>Sound, music and haptics switches and the avatar; a stored number other than 1 is off.</summary>
    public static void LoadSettings()
    {
        _canPlaySound = PlayerPrefs.GetInt(PrefKey.GAME_SOUND, 1) == 1;
        _canPlayMusic = PlayerPrefs.GetInt(PrefKey.BG_MUSIC, 1) == 1;
        _canVibrate = PlayerPrefs.GetInt(PrefKey.GAME_HAPTIC, 1) == 1;
        liveAvatarId.Value = PlayerPrefs.GetInt(PrefKey.AVATAR_ID, 1);
        // A stored value out of range, or a mode this build does not know, is ignored for the default.
        var offset = PlayerPrefs.GetInt(PrefKey.PLAYER_OFFSET_MS, 0);
        if (Math.Abs(offset) > MAX_PLAYER_OFFSET_MS)
        {
            Log.Warn($"Settings: stored audio offset {offset} ms is outside ±{MAX_PLAYER_OFFSET_MS} ms; 0 is used.");
            offset = 0;
        }
        playerOffset.Value = offset;
        var mode = PlayerPrefs.GetString(PrefKey.FRAME_RATE_MODE, FRAME_RATE_DISPLAY);
        if (Array.IndexOf(FrameRateModes, mode) < 0)
        {
            Log.Warn($"Settings: stored frame-rate mode is not one of {string.Join(", ", FrameRateModes)}; {FRAME_RATE_DISPLAY} is used.");
            mode = FRAME_RATE_DISPLAY;
        }
        frameRate.Value = mode;
    }

    /// <summary>
    /// The effect switch: the player's stored choice, else on unless the device is short of memory or older than
    /// API level 24. Goes through <see cref="effectSetting"/>, so the value is stored back and published.
    /// </summary>
    public static void LoadEffectSetting()
    {
        var byDevice = EffectDefault(FirebaseService.isLowRamDevice, AndroidInfo.VERSION_CODE);
        effectSetting = PlayerPrefs.GetInt(PrefKey.EFFECT_SETTING, byDevice ? 1 : 0) == 1;
    }

    internal static bool EffectDefault(bool isLowRamDevice, int apiLevel) => !isLowRamDevice && apiLevel > 23;

    internal static void Reset()
    {
        liveAvatarId = new ObservableValue<int>(1);
        effectEnable = new ObservableValue<bool>(false);
        playerOffset = new ObservableValue<int>(0);
        frameRate = new ObservableValue<string>(FRAME_RATE_DISPLAY);
        _canPlaySound = false;
        _canPlayMusic = false;
        _canVibrate = false;
    }
}
