using Keyfall.Battle;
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
        _canPlaySound = false;
        _canPlayMusic = false;
        _canVibrate = false;
    }
}
