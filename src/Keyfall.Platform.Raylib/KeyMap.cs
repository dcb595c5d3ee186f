/*
 * Translates raylib key codes through one switch, ToKey, and derives the list of keys to poll from
 * that same switch. A key given an arm in ToKey therefore joins Mapped without a second edit.
 */
using Raylib_cs;
using Key = Keyfall.Platform.Input.Key;

namespace Keyfall.Platform.Raylib;

/// <summary>Raylib's key codes as the platform's keys.</summary>
internal static class KeyMap
{
    /// <summary>Every raylib key that maps to a platform key, for polling held keys.</summary>
    public static readonly KeyboardKey[] Mapped = BuildMapped();

    /// <summary>
    /// The range arms carry the offset within one enum over to the other, so KeyboardKey.C becomes
    /// Key.A + 2. This needs letters, digits and function keys to run unbroken and in the same
    /// order in both enums. Main-row and keypad digits give the same Key, as do the two Enter keys,
    /// so two physical keys can report one Key. Codes without an arm give Key.None.
    /// </summary>
    public static Key ToKey(KeyboardKey key) => key switch
    {
        >= KeyboardKey.A and <= KeyboardKey.Z => Key.A + (key - KeyboardKey.A),
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => Key.Digit0 + (key - KeyboardKey.Zero),
        >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => Key.Digit0 + (key - KeyboardKey.Kp0),
        >= KeyboardKey.F1 and <= KeyboardKey.F12 => Key.F1 + (key - KeyboardKey.F1),
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.Delete => Key.Delete,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.LeftShift => Key.LeftShift,
        KeyboardKey.RightShift => Key.RightShift,
        KeyboardKey.LeftControl => Key.LeftControl,
        KeyboardKey.RightControl => Key.RightControl,
        _ => Key.None,
    };

    private static KeyboardKey[] BuildMapped()
    {
        var keys = new List<KeyboardKey>();
        // Tests each enum value with ToKey and keeps those that do not come back as Key.None.
        foreach (var key in Enum.GetValues<KeyboardKey>())
            if (ToKey(key) != Key.None) keys.Add(key);
        return keys.ToArray();
    }
}
