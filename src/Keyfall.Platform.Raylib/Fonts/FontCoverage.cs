namespace Keyfall.Platform.Raylib.Fonts;

/// <summary>The codepoints the game's fonts are loaded with: the scripts its texts and player names use.</summary>
public static class FontCoverage
{
    private static readonly (int first, int last)[] Ranges =
    [
        (0x0020, 0x007E), // Basic Latin
        (0x00A0, 0x024F), // Latin-1, Latin Extended A and B
        (0x0300, 0x036F), // combining marks, for text that stays decomposed after normalisation
        (0x0370, 0x03FF), // Greek
        (0x0400, 0x04FF), // Cyrillic
        (0x1EA0, 0x1EF9), // Vietnamese
        (0x2010, 0x2027), // dashes, quotes, bullet, ellipsis
        (0x2030, 0x203A),
        (0x20AB, 0x20AC), // dong and euro signs
        (0x2122, 0x2122),
    ];

    /// <summary>Every codepoint loaded, ascending.</summary>
    public static int[] Codepoints { get; } = Build();

    public static bool Contains(int codepoint)
    {
        foreach (var (first, last) in Ranges)
            if (codepoint >= first && codepoint <= last) return true;
        return false;
    }

    private static int[] Build()
    {
        var list = new List<int>(1200);
        foreach (var (first, last) in Ranges)
            for (var cp = first; cp <= last; cp++) list.Add(cp);
        return list.ToArray();
    }
}
