/*
 * Plays whole input scripts against a live interface and checks what reaches it: button clicks,
 * typed text, key states, scrolling and screen dumps. Running a script steps the host's clock by a
 * fixed number of frames per command, which the tests measure through the frame counter. A command
 * that cannot find its element ends the script with an exception naming the script line. Script
 * coordinates count y from the top, while the fixture places boxes from the bottom.
 */
using System.Text.Json;
using Keyfall.Platform.Input;
using Keyfall.Platform.Scenes;
using Keyfall.Platform.Scripting;
using Keyfall.Platform.Tests.UI;
using Keyfall.Platform.UI;
using GameInput = Keyfall.Platform.Input.Input;

namespace Keyfall.Platform.Tests.Scripting;

public class ScriptPlayerTests
{
    private readonly UiFixture ui = new();
    private readonly List<string> clicks = new();

    private long Frame => ui.runtime.Clock.FrameCount;

    [Fact]
    public void Taps_clicks_typing_and_keys_reach_the_screen_through_the_input_queue()
    {
        // A button at the top-left corner (top-down 0..200 × 0..100) and a text field below it.
        ui.Button("btPlay", 0, 1820, 200, 100, clicks);
        var fieldObject = ui.Box("searchInputField", 0, 1500, 600, 100);
        // The image gives the field something for a touch to land on.
        fieldObject.AddComponent<Image>();
        var field = fieldObject.AddComponent<InputField>();
        var keys = ui.canvas.gameObject.AddComponent<KeyRecorder>();
        ui.host.Step();

        var start = Frame;
        ui.host.RunScript(
            """
            tap 100 50
            click searchInputField
            type ab c
            key BACKSPACE
            keydown LEFT_CONTROL
            key F
            keyup LEFT_CONTROL
            wait 3
            """);

        Assert.Equal(["btPlay"], clicks);
        // "ab c" loses its last letter to BACKSPACE, and the space typed before it stays. The F
        // pressed with Ctrl held adds no letter to the field.
        Assert.Equal("ab ", field.text);
        Assert.Equal(["Backspace", "LeftControl", "F with Ctrl", "LeftControl up"], keys.seen);
        // tap 2, click 2, type 1, key 2, keydown 1, key 2, keyup 1, wait 3.
        Assert.Equal(start + 14, Frame);
    }

    [Fact]
    public void The_wheel_and_a_drag_scroll_the_list_under_the_pointer()
    {
        var scroll = ui.ScrollList(0, 920, 1000, 1000, 1000, 3000);
        // Without inertia the offset after a drag is just the distance dragged, so exact values
        // can be compared.
        scroll.inertia = false;

        // From 900 up to 300 is 600 points of finger travel, and the offset becomes 600.
        ui.host.RunScript("drag 500 900 500 300 5");
        var dragged = scroll.contentOffset.Y;
        ui.host.RunScript("wheel 1");
        var wheeledBack = scroll.contentOffset.Y;
        // The tap leaves the pointer at 1900 from the top, below the list, which ends at 1000. The
        // wheel turn that follows must not move the list.
        ui.host.RunScript("tap 500 1900\nwheel -2");
        var outside = scroll.contentOffset.Y;

        Assert.Equal(600f, dragged, 1);
        // A positive wheel step goes back towards the top, by one scrollSensitivity.
        Assert.Equal(600f - scroll.scrollSensitivity, wheeledBack, 1);
        Assert.Equal(wheeledBack, outside);
    }

    [Fact]
    public void Waiting_for_and_clicking_an_element_that_never_comes_stops_the_script_naming_the_line()
    {
        var late = ui.Button("btLate", 100, 100, 200, 100, clicks);
        late.gameObject.SetActive(false);
        ui.host.Step();

        var waited = Assert.Throws<ElementNotFoundException>(() => ui.host.RunScript("wait 1\nwaitfor btLate 30\nclick btLate"));
        var start = Frame;
        var clicked = Assert.Throws<ElementNotFoundException>(() => ui.host.RunScript("# nothing to press\nclick btLate\nwait 50"));

        Assert.StartsWith("Script line 2: waited 30 frames for 'btLate'.", waited.Message);
        Assert.Contains("'Canvas/btLate' is not active", waited.Message);
        Assert.StartsWith("Script line 2: No visible, interactable element named 'btLate'", clicked.Message);
        // A failing click runs no frame, and the 'wait 50' after it is never reached.
        Assert.Equal(start, Frame);
        Assert.Empty(clicks);
    }

    [Fact]
    public void Dump_writes_the_screen_as_it_is_between_the_frames_of_the_script()
    {
        var panel = ui.Button("btClose", 100, 100, 200, 100, clicks);
        // Pressing the button hides it, so the second dump can differ from the first.
        panel.onClick.AddListener(() => panel.gameObject.SetActive(false));
        ui.host.Step();

        var dumps = ui.host.RunScript("dump\nclick btClose\ndump");

        Assert.Equal(2, dumps.Count);
        Assert.Contains("Canvas/btClose", Paths(dumps[0]));
        Assert.DoesNotContain("Canvas/btClose", Paths(dumps[1]));
    }

    private static List<string> Paths(string dump)
    {
        using var json = JsonDocument.Parse(dump);
        // The list is built before the method returns, because the elements cannot be read once
        // the JSON document is disposed.
        return json.RootElement.GetProperty("elements").EnumerateArray().Select(e => e.GetProperty("path").GetString()!).ToList();
    }

    private sealed class KeyRecorder : Component
    {
        public readonly List<string> seen = new();

        protected internal override void Update()
        {
            // Only these keys are watched, in this order within a frame, and the release of Ctrl
            // is checked after them. Letters typed as text leave no entry here, as the expected
            // list shows.
            foreach (var key in new[] { Key.Backspace, Key.LeftControl, Key.F })
            {
                // F is noted as a shortcut only if Ctrl is held in the same frame, which shows
                // that 'keydown' lasts across later commands until 'keyup'.
                if (GameInput.GetKeyDown(key)) seen.Add(key == Key.F && GameInput.GetKey(Key.LeftControl) ? "F with Ctrl" : key.ToString());
            }
            if (GameInput.GetKeyUp(Key.LeftControl)) seen.Add("LeftControl up");
        }
    }
}
