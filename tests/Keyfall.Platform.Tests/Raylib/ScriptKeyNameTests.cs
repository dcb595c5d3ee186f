/*
 * Checks that script key names agree with the window's key map. Each mapped Raylib key is turned
 * into its C name by CName, parsed as a script would name it, and compared with what KeyMap gives
 * for the same key.
 */
using System.Text;
using Keyfall.Platform.Raylib;
using Keyfall.Platform.Scripting;
using Raylib_cs;

namespace Keyfall.Platform.Tests.Raylib;

public class ScriptKeyNameTests
{
    /// <summary>Raylib's C name of a key: <c>KeyboardKey.LeftShift</c> is KEY_LEFT_SHIFT, <c>Kp0</c> KEY_KP_0, <c>F11</c> KEY_F11.</summary>
    private static string CName(KeyboardKey key)
    {
        var name = new StringBuilder("KEY");
        var text = key.ToString();
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            // A digit is split off only after a small letter, so Kp0 gives KP_0 while F11 stays
            // whole. Enum member names cannot start with a digit, so text[i - 1] is not read at
            // index 0.
            if (char.IsUpper(c) || (char.IsDigit(c) && char.IsLower(text[i - 1]))) name.Append('_');
            name.Append(char.ToUpperInvariant(c));
        }
        return name.ToString();
    }

    [Fact]
    public void A_script_names_every_key_the_window_reads_by_its_raylib_name_and_means_the_same_key()
    {
        var checkedKeys = 0;
        foreach (var key in KeyMap.Mapped)
        {
            Assert.Equal(KeyMap.ToKey(key), ScriptKeyNames.Parse(CName(key)));
            checkedKeys++;
        }
        // Without a minimum count, an empty map would pass the loop unnoticed.
        Assert.True(checkedKeys > 40, "the window reads letters, digits, function keys and the named keys");
    }
}
