/*
 * Checks how screen elements are found by name, judged visible or interactable, and then clicked,
 * dragged, waited for or dumped as JSON. Each test builds a small interface through a shared
 * fixture, steps the host so the changes take effect, and queries the host or its element finder.
 * Buttons made by the fixture write their names to a click list, which shows what a click really
 * reached. Boxes are placed with y counted from the bottom of a 1080 × 1920 canvas, whereas the
 * dump and drag distances count it from the top.
 */
using System.Numerics;
using System.Text.Json;
using Keyfall.Platform.Scenes;
using Keyfall.Platform.Scripting;
using Keyfall.Platform.Tests.UI;
using Keyfall.Platform.UI;

namespace Keyfall.Platform.Tests.Scripting;

public class ScreenElementsTests
{
    private readonly UiFixture ui = new();
    private readonly List<string> clicks = new();

    /// <summary>A 400-point viewport at the top-left with a mask, holding three 200-point rows; the view scrolls by moving the content.</summary>
    private (GameObject viewport, RectTransform content) List()
    {
        // The viewport covers y 1420 to 1820. The content is 600 high and shares its top edge, so
        // rows 0 and 1 fill the view and row 2, at 1220 to 1420, lies just below it.
        var viewport = ui.Box("list", 0, 1420, 500, 400);
        viewport.AddComponent<Image>();
        viewport.AddComponent<RectMask2D>();
        var content = ui.Box("content", 0, 1220, 500, 600, viewport);
        for (var i = 0; i < 3; i++)
        {
            var row = ui.Box($"row:song{i}", 0, 1620 - (i * 200), 500, 200, content);
            var rowName = row.name;
            // A click leaves two entries, first the button's own name and then its row's name,
            // because the three buttons share the name btPlay. The name is copied to a local so
            // that each listener keeps its own row.
            ui.Button("btPlay", 300, 1640 - (i * 200), 150, 160, clicks, row).onClick.AddListener(() => clicks.Add(rowName));
        }
        ui.host.Step();
        return (viewport, RectTransform.Of(content));
    }

    /// <summary>
    /// The columns are the setup label, whether the button is visible and whether it is
    /// interactable. An invisible button is not interactable in these rows, but a visible one may
    /// still refuse the press. The labels are matched as text by the switch in the test, so a label
    /// changed only here would run as an untouched button.
    /// </summary>
    public static TheoryData<string, bool, bool> Cases => new()
    {
        { "plain", true, true },
        { "parent inactive", false, false },
        { "group alpha 0", false, false },
        { "parent group not interactable", true, false },
        { "group ignoring a non-interactable parent", true, true },
        { "group lets touches through", true, false },
        { "button not interactable", true, false },
        { "covered by a panel drawn above", false, false },
        { "under an overlay that takes no touches", true, true },
        { "transparent image", false, false },
        { "off the screen", false, false },
        { "no raycast target", true, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Visible_and_interactable_follow_what_a_player_sees_and_can_press(string setup, bool visible, bool interactable)
    {
        var panel = ui.Box("panel", 0, 0, 1080, 1920);
        var button = ui.Button("btTarget", 100, 100, 200, 100, clicks, panel);
        // "plain" has no case and leaves the button as built.
        switch (setup)
        {
            case "parent inactive": panel.SetActive(false); break;
            case "group alpha 0": panel.AddComponent<CanvasGroup>().alpha = 0f; break;
            case "parent group not interactable": panel.AddComponent<CanvasGroup>().interactable = false; break;
            // The button's own group cuts it off from the panel's group, so the panel's
            // interactable = false no longer reaches it.
            case "group ignoring a non-interactable parent":
                panel.AddComponent<CanvasGroup>().interactable = false;
                var own = button.gameObject.AddComponent<CanvasGroup>();
                own.ignoreParentGroups = true;
                break;
            case "group lets touches through": panel.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case "button not interactable": button.interactable = false; break;
            // Created after the panel and therefore drawn above it. What makes it count as a cover
            // is that its image takes touches: the equally large "glow" box in the next case has
            // raycastTarget off and hides nothing.
            case "covered by a panel drawn above": ui.Box("dialog", 0, 0, 1080, 1920).AddComponent<Image>(); break;
            case "under an overlay that takes no touches": ui.Box("glow", 0, 0, 1080, 1920).AddComponent<Image>().raycastTarget = false; break;
            case "transparent image": button.GetComponent<Image>()!.color = Keyfall.Platform.Rendering.Color.clear; break;
            case "off the screen": RectTransform.Of(button.gameObject).anchoredPosition = new Vector2(-500, 100); break;
            case "no raycast target": button.GetComponent<Image>()!.raycastTarget = false; break;
        }
        ui.host.Step();

        // Looking up by name and asking about the object directly have to give the same answer.
        Assert.Equal(visible, ui.host.IsVisible("btTarget"));
        Assert.Equal(visible, ui.host.Elements.IsVisible(button.gameObject));
        Assert.Equal(interactable, ui.host.Elements.IsInteractable(button.gameObject));
        if (interactable)
        {
            ui.host.Click("btTarget");
            Assert.Equal(["btTarget"], clicks);
        }
        else
        {
            // Click demands an interactable element, so it also throws for a button that can be
            // seen but not pressed.
            Assert.Throws<ElementNotFoundException>(() => ui.host.Click("btTarget"));
        }
    }

    [Fact]
    public void A_row_scrolled_out_of_its_viewport_is_not_visible_and_a_half_shown_one_is_tapped_on_its_shown_part()
    {
        var (_, content) = List();
        Assert.True(ui.host.IsVisible("row:song1/btPlay"));
        Assert.False(ui.host.IsVisible("row:song2/btPlay"));

        // Scrolled 300 points: row 0 is gone, row 1 shows its lower half, row 2 shows whole.
        content.anchoredPosition += new Vector2(0, 300);
        ui.host.Step();

        Assert.False(ui.host.IsVisible("row:song0/btPlay"));
        Assert.True(ui.host.IsVisible("row:song2/btPlay"));
        var half = ui.host.Find("row:song1/btPlay")!;
        var tap = ui.host.Elements.TapPoint(half);
        // After the scroll the button of row 1 spans y 1740 to 1900 and the viewport ends at 1820.
        // Only 1740 to 1820 can be seen, so the tap goes to the middle of that, 1780, and not to
        // the button's own centre at 1820, on the very edge of the mask.
        Assert.Equal((1740f + 1820f) / 2, tap.Y, 1);
        ui.host.Click("row:song1/btPlay");
        // The bare name matches a button in each row. Row 0 is scrolled away and is passed over,
        // and row 1 is taken ahead of row 2 although only part of it shows.
        ui.host.Click("btPlay");
        Assert.Equal(["btPlay", "row:song1", "btPlay", "row:song1"], clicks);
    }

    /// <summary>
    /// The name is compared by whole path segments from the end, with case respected. "a/btPlay"
    /// fails because the segment before the button is "row:a", and "Play" fails because it is only
    /// the tail of a segment.
    /// </summary>
    [Theory]
    [InlineData("Canvas/row:a/btPlay", "btPlay", true)]
    [InlineData("Canvas/row:a/btPlay", "row:a/btPlay", true)]
    [InlineData("Canvas/row:a/btPlay", "Canvas/row:a/btPlay", true)]
    [InlineData("Canvas/row:a/btPlay", "Play", false)]
    [InlineData("Canvas/row:a/btPlay", "a/btPlay", false)]
    [InlineData("Canvas/row:a/btPlay", "btplay", false)]
    public void A_name_matches_whole_names_at_the_end_of_the_path(string path, string name, bool matches)
        => Assert.Equal(matches, ScreenElements.PathEndsWith(path, name));

    [Fact]
    public void A_click_that_finds_nothing_says_why_and_names_the_near_elements()
    {
        ui.Button("btPlay", 100, 100, 200, 100, clicks);
        ui.Box("dialog", 0, 0, 1080, 1920).AddComponent<Image>();
        ui.host.Step();

        // Here the name exists but its element is covered, so the message gives the reason; the
        // misspelt name below matches nothing, so the message offers similar names instead.
        var covered = Assert.Throws<ElementNotFoundException>(() => ui.host.Click("btPlay"));
        var typo = Assert.Throws<ElementNotFoundException>(() => ui.host.Click("btPlya"));

        Assert.Contains("'Canvas/btPlay' is covered by 'Canvas/dialog'", covered.Message);
        Assert.Contains("'btPlya'", typo.Message);
        Assert.Contains("Near names: 'Canvas/btPlay'", typo.Message);
        Assert.Empty(clicks);
    }

    [Fact]
    public void Waiting_for_an_element_runs_frames_until_it_can_be_used_and_names_it_when_it_never_can()
    {
        var button = ui.Button("btStart", 100, 100, 200, 100, clicks);
        button.gameObject.SetActive(false);
        // The counter sits on the canvas, since a component on the inactive button would get no
        // updates and could never show it.
        var shower = ui.canvas.gameObject.AddComponent<ShowAfter>();
        shower.target = button.gameObject;
        shower.frames = 5;

        var found = ui.host.WaitFor("btStart", 10);
        var frame = ui.runtime.Clock.FrameCount;
        var missing = Assert.Throws<ElementNotFoundException>(() => ui.host.WaitFor("btStop", 20));

        Assert.Same(button.gameObject, found);
        // The fifth Update activates the button, so the wait cannot end before frame 5; the range
        // leaves two frames of room above that.
        Assert.InRange(frame, 5, 7);
        // A wait that fails uses up exactly its limit of frames before it throws.
        Assert.Equal(frame + 20, ui.runtime.Clock.FrameCount);
        Assert.Contains("Waited 20 frames for 'btStop'", missing.Message);
    }

    [Fact]
    public void The_dump_lists_visible_elements_with_top_down_rectangles_text_and_interactable()
    {
        ui.Button("btPlay", 100, 1720, 200, 100, clicks);
        var label = ui.Box("title", 0, 0, 400, 80).AddComponent<Text>();
        label.text = "Keyfall";
        var hidden = ui.Button("btHidden", 500, 500, 100, 100, clicks);
        hidden.gameObject.SetActive(false);
        ui.host.Step();

        using var json = JsonDocument.Parse(ui.host.Dump());
        // Keyed by path, which works because the elements here have distinct paths; ToDictionary
        // throws on a duplicate.
        var elements = json.RootElement.GetProperty("elements").EnumerateArray().ToDictionary(e => e.GetProperty("path").GetString()!);

        Assert.Equal(ui.runtime.Scenes.activeScene.name, json.RootElement.GetProperty("scene").GetString());
        Assert.Equal(["Canvas/btPlay", "Canvas/title"], elements.Keys.Order());
        var play = elements["Canvas/btPlay"];
        // The box's top edge is at 1720 + 100 = 1820 from the bottom, which is 1920 - 1820 = 100
        // from the top. The title, 80 high at the bottom edge, comes out at 1840 in the same way.
        Assert.Equal(100, play.GetProperty("rect").GetProperty("y").GetSingle());
        Assert.Equal(200, play.GetProperty("rect").GetProperty("width").GetSingle());
        Assert.True(play.GetProperty("interactable").GetBoolean());
        // An element without text still has the property, holding a JSON null.
        Assert.Equal(JsonValueKind.Null, play.GetProperty("text").ValueKind);
        Assert.Equal("Keyfall", elements["Canvas/title"].GetProperty("text").GetString());
        Assert.Equal(1840, elements["Canvas/title"].GetProperty("rect").GetProperty("y").GetSingle());
    }

    [Fact]
    public void Dragging_an_element_up_the_screen_scrolls_its_list_down()
    {
        var scroll = ui.ScrollList(0, 920, 1000, 1000, 1000, 3000);
        // With inertia on, the list could glide on after the release and miss the exact offset.
        scroll.inertia = false;

        // The distance is measured top-down, so -300 moves the finger up by 300 points and the
        // content offset grows by the same amount.
        ui.host.Drag(scroll.gameObject, new Vector2(0, -300), frames: 6);

        Assert.Equal(0f, scroll.contentOffset.X, 1);
        Assert.Equal(300f, scroll.contentOffset.Y, 1);
    }

    [Fact]
    public void Stepping_by_seconds_runs_exact_time_and_keeps_the_frame_time()
    {
        var before = ui.runtime.Clock.RealtimeSinceStartup;
        var frames = ui.runtime.Clock.FrameCount;

        // 1.1 seconds at 0.25 a frame makes four full frames and a last one of 0.1, five in all.
        // The frame length given here applies to this call only, so FrameSeconds is still 1/60
        // afterwards.
        ui.host.StepSeconds(1.1, frameSeconds: 0.25);

        Assert.Equal(1.1, ui.runtime.Clock.RealtimeSinceStartup - before, 9);
        Assert.Equal(frames + 5, ui.runtime.Clock.FrameCount);
        Assert.Equal(1.0 / 60, ui.host.FrameSeconds);
    }

    private sealed class ShowAfter : Component
    {
        public GameObject? target;
        public int frames;

        protected internal override void Update()
        {
            // Fires once, on the update that brings the count to zero, and does nothing as the
            // count goes on below it. The starting value therefore has to be at least 1.
            if (--frames == 0) target!.SetActive(true);
        }
    }
}
