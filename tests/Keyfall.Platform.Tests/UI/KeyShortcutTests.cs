/*
 * Checks that a KeyShortcut clicks its button from the keyboard under the same conditions as a
 * touch. Two buttons share Enter and differ by Shift, and both write their names to one list, so
 * the joined list shows which was pressed, or is empty if none was.
 */
using Keyfall.Platform.Input;
using Keyfall.Platform.Scenes;
using Keyfall.Platform.UI;

namespace Keyfall.Platform.Tests.UI;

public class KeyShortcutTests
{
    [Theory]
    [InlineData(Key.Enter, false, false, "ok")]
    [InlineData(Key.Space, false, false, "ok")]
    [InlineData(Key.Enter, true, false, "more")] // Shift+Enter is the other button's
    [InlineData(Key.Escape, false, false, "")]
    [InlineData(Key.Enter, false, true, "")] // a panel over the buttons keeps the key
    public void A_key_presses_the_button_a_tap_at_its_centre_would_reach(Key key, bool withShift, bool covered, string expected)
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Button("ok", 100, 100, 400, 200, clicks).gameObject.AddComponent(new KeyShortcut { keys = [Key.Enter, Key.Space] });
        // No keys are set here, so this shortcut relies on its default keys, which have to include
        // Enter for the Shift case to pass.
        ui.Button("more", 100, 400, 400, 200, clicks).gameObject.AddComponent(new KeyShortcut { shift = true });
        if (covered)
        {
            var over = new GameObject("Over").AddComponent<Canvas>();
            // Order 10 is above the fixture canvas's 0, so the full-screen image would take a tap
            // at either button's centre.
            over.sortingOrder = 10;
            ui.Box("cover", 0, 0, 1080, 1920, over.gameObject).AddComponent<Image>();
        }
        ui.host.Step();

        // Shift goes down first and stays held, so it counts as pressed when the key arrives.
        if (withShift) ui.host.KeyDown(Key.LeftShift);
        ui.host.PressKey(key);
        ui.host.Step(2);

        Assert.Equal(expected, string.Join(",", clicks));
    }
}
