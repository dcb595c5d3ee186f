/*
 * Checks a ScrollRect under dragging, gliding and positions set from code. View gives a range of 0
 * to 1000 across and 0 to 2000 down, and Drag moves a finger in even steps, one frame each. The
 * normalized vertical position runs the other way from the offset: 1 is the top and 0 the bottom.
 */
using System.Numerics;
using Keyfall.Platform.UI;

namespace Keyfall.Platform.Tests.UI;

public class ScrollRectTests
{
    /// <summary>A 1000-point window over content 3000 points tall and 2000 wide, scrolled to its top-left.</summary>
    private static (UiFixture ui, ScrollRect scroll) View()
    {
        var ui = new UiFixture();
        return (ui, ui.ScrollList(0, 0, 1000, 1000, 2000, 3000));
    }

    /// <summary>
    /// Leaves the finger down, so a caller can keep dragging or send TouchUp to start a glide.
    /// </summary>
    private static void Drag(UiFixture ui, Vector2 from, Vector2 to, int steps)
    {
        ui.host.TouchDown(0, from);
        ui.host.Step();
        for (var i = 1; i <= steps; i++)
        {
            ui.host.TouchMove(0, Vector2.Lerp(from, to, i / (float)steps));
            ui.host.Step();
        }
    }

    [Fact]
    public void The_content_follows_the_finger_within_its_range()
    {
        var (ui, scroll) = View();

        Drag(ui, new Vector2(800, 200), new Vector2(500, 700), 5);
        var followed = scroll.contentOffset;
        // Far beyond both limits, so the offset has to stop at the lower-right end of the content.
        ui.host.TouchMove(0, new Vector2(-5000, 9000));
        ui.host.Step();

        Assert.Equal(300f, followed.X, 2);
        Assert.Equal(500f, followed.Y, 2);
        Assert.Equal(new Vector2(1000, 2000), scroll.contentOffset);
        Assert.Equal(new Vector2(1, 0), scroll.normalizedPosition);
    }

    [Fact]
    public void A_flick_glides_on_after_the_finger_lifts_and_comes_to_rest()
    {
        var (ui, scroll) = View();
        scroll.horizontal = false;
        // Six frames of 50 points build up the speed that the glide starts with.
        Drag(ui, new Vector2(500, 100), new Vector2(500, 400), 6);
        ui.host.TouchUp(0, new Vector2(500, 400));
        ui.host.Step();
        var atRelease = scroll.contentOffset.Y;

        ui.host.Step(30);
        var later = scroll.contentOffset.Y;
        ui.host.Step(600);

        Assert.True(later > atRelease + 50, $"glided from {atRelease} to {later}");
        Assert.Equal(Vector2.Zero, scroll.velocity);
        // The list may come to rest anywhere from its position after 30 frames to the end of the
        // range, but it must not slide back.
        Assert.InRange(scroll.contentOffset.Y, later, 2000f);
    }

    [Fact]
    public void Positions_set_from_code_are_clamped_and_reported()
    {
        var (_, scroll) = View();
        var heard = new List<Vector2>();
        scroll.onValueChanged.AddListener(heard.Add);

        // Offset (1 − 0.75) × 2000 = 500. The 2 set next is cut to 1, which is offset 1000.
        scroll.verticalNormalizedPosition = 0.75f;
        scroll.horizontalNormalizedPosition = 2f;
        // Assigning the present offset again is no move, so just two events are heard.
        scroll.contentOffset = scroll.contentOffset;

        Assert.Equal(new Vector2(1000, 500), scroll.contentOffset);
        Assert.Equal([new Vector2(0, 0.75f), new Vector2(1, 0.75f)], heard);
    }
}
