using Keyfall.Gameplay;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Input;
using Keyfall.Platform.Storage;

namespace Keyfall.Data;

/// <summary>
/// The player's four lane keys, kept in the preference store as key names ("D,F,J,K") and applied at once to the
/// play screen's <see cref="LaneKeys"/>. A key already bound to another lane swaps with it; the back key and the
/// full-screen key are never taken.
/// </summary>
public static class LaneKeyBindings
{
    /// <summary>Preference key (text): the four key names, lane 1 first.</summary>
    public const string LANE_KEYS = "lane_keys";

    /// <summary>Keys the game itself needs: the back key and full screen.</summary>
    public static readonly Key[] Reserved = [Key.Escape, Key.F11];

    /// <summary>Reads the stored keys; anything unusable is ignored with a log line and the defaults stand.</summary>
    public static void Load()
    {
        var stored = PlayerPrefs.GetString(LANE_KEYS, "");
        if (stored.Length == 0)
        {
            LaneKeys.keyMap = LaneKeys.DefaultKeys();
            return;
        }
        var keys = Parse(stored);
        if (keys == null) Log.Warn($"Lane keys: stored value '{Printable(stored)}' is not four different usable keys; D F J K are used.");
        LaneKeys.keyMap = keys ?? LaneKeys.DefaultKeys();
    }

    /// <summary>Binds <paramref name="key"/> to <paramref name="lane"/> (0 to 3); false for a reserved key.</summary>
    public static bool Bind(int lane, Key key)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(lane);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(lane, 3);
        if (!IsBindable(key)) return false;
        var keys = (Key[])LaneKeys.keyMap.Clone();
        var other = Array.IndexOf(keys, key);
        if (other >= 0) keys[other] = keys[lane];
        keys[lane] = key;
        Apply(keys);
        return true;
    }

    public static void ResetToDefaults() => Apply(LaneKeys.DefaultKeys());

    public static bool IsBindable(Key key) => key != Key.None && Array.IndexOf(Reserved, key) < 0 && Enum.IsDefined(key);

    private static void Apply(Key[] keys)
    {
        PlayerPrefs.SetString(LANE_KEYS, string.Join(",", keys));
        // A new array, so a frame reading the old one never sees half a change.
        LaneKeys.keyMap = keys;
    }

    private static Key[]? Parse(string stored)
    {
        var names = stored.Split(',');
        if (names.Length != 4) return null;
        var keys = new Key[4];
        for (var i = 0; i < 4; i++)
        {
            // Names only: a number would parse as any value of the enumeration.
            if (names[i].Length == 0 || char.IsDigit(names[i][0]) || names[i][0] == '-') return null;
            if (!Enum.TryParse(names[i], ignoreCase: false, out Key key) || !IsBindable(key)) return null;
            if (Array.IndexOf(keys, key, 0, i) >= 0) return null;
            keys[i] = key;
        }
        return keys;
    }

    private static string Printable(string text)
    {
        var shown = text.Length > 40 ? text[..40] + "…" : text;
        return new string([.. shown.Select(static c => char.IsControl(c) ? '?' : c)]);
    }
}
