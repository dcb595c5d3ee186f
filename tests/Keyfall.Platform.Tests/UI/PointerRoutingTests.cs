/*
 * Checks which element receives a touch and whether it turns into a click. The tests build
 * overlapping boxes, step a frame so that the layout is in place, and send touches through the
 * host; buttons log their names in a list that is compared at the end. Groups, drawing order,
 * canvas order, masks and drags each change the outcome. Where a test needs to look between press
 * and release, it sends TouchDown and TouchUp itself and steps in between, instead of using Tap.
 */
using System.Numerics;
using Keyfall.Platform.Scenes;
using Keyfall.Platform.UI;

namespace Keyfall.Platform.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// A panel (with the group under test) holds a button that covers another button drawn before the panel.
    /// A tap on the shared spot reaches the top button, falls through to the lower one, or reaches nothing.
    /// </summary>
    [Theory]
    [InlineData(1f, true, true, false, "top")]
    [InlineData(0f, true, true, false, "top")] // an invisible layer still takes touches
    [InlineData(1f, false, true, false, "under")] // touches pass through
    [InlineData(0.5f, false, false, false, "under")]
    [InlineData(1f, true, false, false, "")] // takes the touch but does not react: nothing below reacts either
    [InlineData(1f, false, true, true, "top")] // the button's own group ignores its parent's
    [InlineData(1f, true, false, true, "top")]
    public void A_tap_goes_to_the_top_most_element_its_groups_let_take_it(float alpha, bool blocksRaycasts, bool interactable, bool innerIgnoresParents, string expected)
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        // This button spans 100 to 500 on both axes and the top one 200 to 600, so the tap at
        // (300, 300) lies in both.
        ui.Button("under", 100, 100, 400, 400, clicks);
        var panel = ui.Box("panel", 0, 0, 1080, 1920);
        var group = panel.AddComponent<CanvasGroup>();
        group.alpha = alpha;
        group.blocksRaycasts = blocksRaycasts;
        group.interactable = interactable;
        var top = ui.Button("top", 200, 200, 400, 400, clicks, panel);
        // A new group with its default settings blocks touches and is interactable, so cutting it
        // off from the panel's group makes the button clickable again.
        if (innerIgnoresParents) top.gameObject.AddComponent<CanvasGroup>().ignoreParentGroups = true;
        ui.host.Step();

        ui.Tap(300, 300);

        Assert.Equal(expected, string.Join(",", clicks));
    }

    [Fact]
    public void Later_siblings_and_higher_canvases_are_on_top()
    {
        var ui = new UiFixture(sortingOrder: 5);
        var clicks = new List<string>();
        ui.Button("first", 0, 0, 500, 500, clicks);
        ui.Button("second", 0, 0, 500, 500, clicks);
        var low = new GameObject("low canvas").AddComponent<Canvas>(); // created later but sorted under
        low.sortingOrder = 1;
        var lowClicks = new List<string>();
        var lowButton = new GameObject("low", low.gameObject);
        // Stretched over its whole canvas, the low button also lies under the first tap; that it
        // hears just the second shows that canvas order decides before creation order.
        RectTransform.Of(lowButton).Stretch();
        lowButton.AddComponent<Image>();
        lowButton.AddComponent<Button>().onClick.AddListener(() => lowClicks.Add("low"));
        ui.host.Step();

        ui.Tap(100, 100);
        // This point is outside the two 500 × 500 buttons, so the touch falls through to the lower
        // canvas.
        ui.Tap(900, 1500);

        Assert.Equal(["second"], clicks);
        Assert.Equal(["low"], lowClicks);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_pressed_object()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Button("a", 0, 0, 100, 100, clicks);
        ui.Button("b", 500, 0, 100, 100, clicks);
        ui.host.Step();

        ui.host.TouchDown(0, new Vector2(50, 50));
        ui.host.Step();
        // The release lands on "b", which was never pressed, while "a" was pressed but not
        // released over, so neither one clicks.
        ui.host.TouchUp(0, new Vector2(550, 50));
        ui.host.Step();

        Assert.Empty(clicks);
    }

    [Fact]
    public void Dragging_a_row_scrolls_the_list_and_cancels_the_rows_press()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var view = ui.Box("view", 0, 0, 1080, 1000);
        view.AddComponent<Image>();
        view.AddComponent<RectMask2D>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        // The content runs from y −1000 to 1000, so its top edge meets the view's and the scroll
        // offset starts at 0, with 2000 − 1000 = 1000 points to go.
        var content = ui.Box("content", 0, -1000, 1080, 2000, view);
        scroll.content = RectTransform.Of(content);
        var row = ui.Button("row", 0, 800, 1080, 200, clicks, content);
        ui.host.Step();

        ui.host.TouchDown(0, new Vector2(500, 900));
        ui.host.Step();
        // The press has to register in its own frame first; otherwise there would be nothing for
        // the drag to cancel.
        Assert.True(row.isPressed);
        ui.host.TouchMove(0, new Vector2(500, 1000));
        ui.host.Step();
        // Read while the finger is still down, because a released list may glide on. The finger
        // moved up from 900 to 1000, so the offset is 100.
        var offsetAfterDrag = scroll.contentOffset.Y;
        ui.host.TouchUp(0, new Vector2(500, 1000));
        ui.host.Step();

        Assert.Empty(clicks);
        Assert.False(row.isPressed);
        Assert.Equal(100f, offsetAfterDrag, 3);
    }

    [Fact]
    public void Elements_clipped_out_of_a_mask_take_no_touches()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var window = ui.Box("window", 0, 0, 500, 500);
        window.AddComponent<RectMask2D>();
        ui.Button("inside", 0, 0, 500, 1000, clicks, window); // reaches 500 points above the window
        ui.host.Step();

        // Inside the button, which reaches y 1000, but above the window's top edge at 500, so the
        // mask keeps the touch from it.
        ui.Tap(100, 800);
        ui.Tap(100, 100);

        Assert.Equal(["inside"], clicks);
    }

    [Fact]
    public void The_board_knows_which_fingers_the_screen_took()
    {
        var ui = new UiFixture();
        var panel = ui.Box("top bar", 0, 1700, 1080, 220);
        panel.AddComponent<Image>();
        var label = ui.Box("score", 0, 800, 1080, 200);
        label.AddComponent<Text>().text = "12"; // labels let touches through
        ui.host.Step();

        ui.host.TouchDown(0, new Vector2(500, 1800));
        ui.host.TouchDown(1, new Vector2(500, 900));
        ui.host.Step();
        // The answers change from frame to frame, so they are stored here and compared at the end.
        var whileDown = (ui.events.IsPointerOverUI(0), ui.events.IsPointerOverUI(1));
        ui.host.TouchUp(0, new Vector2(500, 1800));
        ui.host.Step();
        // A finger still counts as over the screen in the frame that delivers its release, so code
        // handling the release can still ask; one frame later the answer is false.
        var inReleaseFrame = ui.events.IsPointerOverUI(0);
        ui.host.Step();

        Assert.Equal((true, false), whileDown);
        Assert.True(inReleaseFrame);
        Assert.False(ui.events.IsPointerOverUI(0));
    }

    [Fact]
    public void A_derived_button_can_take_over_the_click()
    {
        var ui = new UiFixture();
        var go = ui.Box("plus", 0, 0, 200, 200);
        go.AddComponent<Image>();
        var button = go.AddComponent<CountingButton>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        ui.host.Step();

        ui.Tap(100, 100);
        // Switching the button off does not stop OnPointerClick from being called; the base method
        // is what holds back onClick. Hence two calls seen but one click.
        button.interactable = false;
        ui.Tap(100, 100);

        Assert.Equal(2, button.seen);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Counts before calling the base method, so calls that raise no onClick are counted too.
    /// </summary>
    private sealed class CountingButton : Button
    {
        public int seen;

        public override void OnPointerClick(PointerEventData eventData)
        {
            seen++;
            base.OnPointerClick(eventData);
        }
    }
}
