namespace Constant;

/// <summary>Keys of the preference store shared by several screens. Values are integers unless noted.</summary>
public static class PrefKey
{
    /// <summary>Sound-effects switch, 1 = on (default 1). The key's odd name is kept: saved data uses it.</summary>
    public const string GAME_SOUND = "key_background_music";

    /// <summary>Background-music switch, 1 = on (default 1).</summary>
    public const string BG_MUSIC = "key_game_music";

    /// <summary>Haptics switch, 1 = on (default 1).</summary>
    public const string GAME_HAPTIC = "key_game_haptic";

    public const string TOTAL_DIAMONDS = "key_total_diamonds";

    /// <summary>0 until the first launch's data initialisation sets it to 1.</summary>
    public const string FIRST_TIME_PLAY = "first_time_play";

    /// <summary>0 until the end of the player's first game sets it to 1.</summary>
    public const string FIRST_TIME_PLAYING = "first_time_playing";

    /// <summary>Unix seconds of the last settled remote-configuration fetch.</summary>
    public const string REMOTE_FETCH_TIME = "remote_fetch_time";

    /// <summary>Text: id of the song whose audio was loaded last.</summary>
    public const string BG_MUSIC_ID = "bg_music_id";

    /// <summary>1 when that audio was downloaded, 0 when shipped; written only.</summary>
    public const string BG_MUSIC_PATH = "bg_music_path";

    public const string THREE_STARS_COUNT = "3_stars_key";
    public const string ALREADY_AUTO_SHOW_RATE_POPUP = "ALREADY_AUTO_SHOW_RATE_POPUP";

    /// <summary>Text: tile theme in use (default "ShortNote-1").</summary>
    public const string NOTE_THEME_ID = "NOTE_THEME_ID";

    /// <summary>Text: background theme in use (default "BG-1").</summary>
    public const string BACKGROUND_THEME_ID = "BACKGROUND_THEME_ID";

    public const string BATTLE_MATCH_COUNT = "BATTLE_MATCH_COUNT";
    public const string BATTLE_MATCH_WIN = "BATTLE_MATCH_WIN";
    public const string TOTAL_STARS = "TOTAL_STARS";
    public const string TOTAL_CROWNS = "TOTAL_CROWNS";

    /// <summary>Player's avatar number (default 1).</summary>
    public const string AVATAR_ID = "AVATAR_ID";

    /// <summary>Text: battle nickname; generated when empty.</summary>
    public const string NICKNAME = "NICKNAME";

    /// <summary>Visual-effects switch; its default depends on the device.</summary>
    public const string EFFECT_SETTING = "EFFECT_SETTING";

    /// <summary>Milliseconds the song is moved ahead of the tiles (negative: behind), for speakers or headphones
    /// that lag; default 0.</summary>
    public const string PLAYER_OFFSET_MS = "player_offset_ms";

    /// <summary>How the desktop paces its frames: "display" (the default), "double" or "unlimited".</summary>
    public const string FRAME_RATE_MODE = "frame_rate_mode";
}
