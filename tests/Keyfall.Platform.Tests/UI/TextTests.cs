/*
 * Checks when a Text measures its string and where it draws the lines. Label places the box
 * against the top of the screen and installs a RecordingGraphics, which counts measurements and
 * keeps the drawn text with its position. With fixed character and line sizes, expected positions
 * follow from plain arithmetic, with y counted down from the top.
 */
using Keyfall.Platform.Rendering;
using Keyfall.Platform.UI;

namespace Keyfall.Platform.Tests.UI;

public class TextTests
{
    private static (UiFixture ui, Text label, RecordingGraphics graphics) Label(float width, float height)
    {
        var ui = new UiFixture();
        var graphics = new RecordingGraphics();
        SceneRenderer.Get(ui.runtime).Use(graphics);
        var label = ui.Box("label", 0, 1920 - height, width, height).AddComponent<Text>();
        label.fontSize = 100; // silent measuring: 55 points a character, 100 a line
        return (ui, label, graphics);
    }

    [Fact]
    public void Setting_the_text_it_shows_lays_out_nothing()
    {
        var (ui, label, graphics) = Label(1080, 200);
        label.text = "1234";
        ui.host.Step();
        var afterFirst = graphics.measures;

        // Neither assigning an equal string nor drawing further frames may raise the measure
        // count.
        for (var i = 0; i < 10; i++)
        {
            label.text = "1234";
            ui.host.Step();
        }
        var afterSame = graphics.measures;
        label.text = "1235";
        ui.host.Step();

        // Guards against a counter that never moves, which would make the equality below pass for
        // nothing.
        Assert.True(afterFirst > 0);
        Assert.Equal(afterFirst, afterSame);
        Assert.True(graphics.measures > afterSame);
        Assert.Equal("1235", graphics.Of("text").Last().text);
    }

    [Fact]
    public void A_number_shows_its_digits_and_an_equal_number_lays_out_nothing()
    {
        var (ui, label, graphics) = Label(1080, 200);
        label.SetNumber(-1205);
        ui.host.Step();
        var measured = graphics.measures;

        label.SetNumber(-1205);
        // The number and the string share one notion of what is shown, so text equal to the
        // number's digits costs no layout either.
        label.text = "-1205";
        ui.host.Step();
        var afterEqual = graphics.measures;
        // No frame follows, so the last drawn text is still "-1205" while the property already
        // reads "40".
        label.SetNumber(40);

        Assert.Equal(measured, afterEqual);
        Assert.Equal("-1205", graphics.Of("text").Last().text);
        Assert.Equal("40", label.text);
    }

    /// <summary>
    /// The free space is 1000 − 220 = 780 across and 200 − 100 = 100 down; the middle takes half of
    /// each and the lower right takes it whole.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 390f, 50f)]
    [InlineData(TextAnchor.LowerRight, 780f, 100f)]
    public void Alignment_places_the_line_in_the_rectangle(TextAnchor alignment, float x, float y)
    {
        var (ui, label, graphics) = Label(1000, 200);
        label.text = "abcd"; // 220 points wide
        label.alignment = alignment;
        ui.host.Step();

        var drawn = Assert.Single(graphics.Of("text"));
        Assert.Equal(x, drawn.at.X, 2);
        Assert.Equal(y, drawn.at.Y, 2);
    }

    [Fact]
    public void Wrapping_breaks_between_words_and_at_line_breaks()
    {
        var (ui, label, graphics) = Label(600, 500); // ten characters fit a line
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        label.text = "one two three four\nfive";
        ui.host.Step();

        // "one two three" has 13 characters and breaks before "three"; "three four" has exactly
        // ten, 550 points, and still fits in 600.
        Assert.Equal(["one two", "three four", "five"], graphics.Of("text").Select(c => c.text));
        Assert.Equal([0f, 100f, 200f], graphics.Of("text").Select(c => c.at.Y));
        // Three lines of 100 points, not the 500 points of the box.
        Assert.Equal(300f, label.preferredHeight);
    }
}
