using Keyfall.Platform.Raylib;

namespace Keyfall.Platform.Tests.Raylib;

public sealed class FocusClickFilterTests
{
    // One letter per frame: window focused (F) or not (u), and the mouse button down (capital) or up (small).
    // 'F' focused + down, 'f' focused + up, 'U' unfocused + down, 'u' unfocused + up. The expected string has
    // '1' where the button counts as a touch.
    [Theory]
    [InlineData("fffFFFf", "0001110", "a click while focused is a touch")]
    [InlineData("fffuuUFFffFFf", "0000000000110", "the click that focuses the window is not, the next one is")]
    [InlineData("fffuufFFFfffFf", "00000000000010", "a press in the first frame after focus returns belongs to the focusing click")]
    [InlineData("fffuuffffFFf", "000000000110", "a press after the grace frames is a touch")]
    [InlineData("fffFFuuffFf", "00011000010", "losing focus ends a held touch")]
    public void TheFocusingClickNeverBecomesATouch(string frames, string expected, string because)
    {
        var filter = new FocusClickFilter();
        var seen = string.Concat(frames.Select(f => filter.Filter(f is 'F' or 'f', f is 'F' or 'U') ? '1' : '0'));

        Assert.True(expected == seen, $"{because}: expected {expected}, saw {seen}");
    }
}
