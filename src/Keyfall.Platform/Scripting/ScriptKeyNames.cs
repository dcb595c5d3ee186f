using Keyfall.Platform.Input;

namespace Keyfall.Platform.Scripting;

/// <summary>
/// Raylib's key names (<c>ESCAPE</c>, <c>ENTER</c>, <c>F</c>, <c>LEFT</c>, <c>LEFT_SHIFT</c>, <c>ZERO</c>, <c>KP_ENTER</c>;
/// the <c>KEY_</c> prefix and letter case optional) as the platform's keys, for the keys the game reads.
/// </summary>
public static class ScriptKeyNames
{
    private static readonly Dictionary<string, Key> Names = Build();

    /// <summary>The key of a raylib key name, or <see cref="Key.None"/> when the game reads no such key.</summary>
    public static Key Parse(string name)
    {
        var upper = name.ToUpperInvariant();
        if (upper.StartsWith("KEY_", StringComparison.Ordinal)) upper = upper[4..];
        return Names.TryGetValue(upper, out var key) ? key : Key.None;
    }

    /// <summary>Every name understood, for error messages.</summary>
    public static IEnumerable<string> All => Names.Keys.Order(StringComparer.Ordinal);

    private static Dictionary<string, Key> Build()
    {
        var names = new Dictionary<string, Key>(StringComparer.Ordinal);
        for (var c = 'A'; c <= 'Z'; c++) names[c.ToString()] = Key.A + (c - 'A');
        string[] digits = ["ZERO", "ONE", "TWO", "THREE", "FOUR", "FIVE", "SIX", "SEVEN", "EIGHT", "NINE"];
        for (var d = 0; d < digits.Length; d++)
        {
            names[digits[d]] = Key.Digit0 + d;
            names[$"KP_{d}"] = Key.Digit0 + d;
        }
        for (var f = 1; f <= 12; f++) names[$"F{f}"] = Key.F1 + (f - 1);
        names["SPACE"] = Key.Space;
        names["ENTER"] = Key.Enter;
        names["KP_ENTER"] = Key.Enter;
        names["ESCAPE"] = Key.Escape;
        names["BACKSPACE"] = Key.Backspace;
        names["TAB"] = Key.Tab;
        names["DELETE"] = Key.Delete;
        names["LEFT"] = Key.Left;
        names["RIGHT"] = Key.Right;
        names["UP"] = Key.Up;
        names["DOWN"] = Key.Down;
        names["LEFT_SHIFT"] = Key.LeftShift;
        names["RIGHT_SHIFT"] = Key.RightShift;
        names["LEFT_CONTROL"] = Key.LeftControl;
        names["RIGHT_CONTROL"] = Key.RightControl;
        return names;
    }
}
