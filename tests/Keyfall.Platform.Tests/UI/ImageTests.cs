/*
 * Checks what an Image hands to the renderer for its fill, colour and aspect settings. Picture
 * puts a RecordingGraphics into the fixture's SceneRenderer, a test sets properties and steps a
 * frame, and the recorded calls are then read back by kind: "texture" with a sprite, "rect"
 * without one, "ring" for a radial fill. Drawn rectangles count y down from the top of the screen,
 * although boxes are placed with y up.
 */
using Keyfall.Platform.Rendering;
using Keyfall.Platform.UI;

namespace Keyfall.Platform.Tests.UI;

public class ImageTests
{
    /// <summary>A 400 × 200 image at the top-left of the screen, so its drawn rectangle is (0, 0, 400, 200).</summary>
    private static (UiFixture ui, Image image, RecordingGraphics graphics) Picture(bool withSprite = true)
    {
        var ui = new UiFixture();
        var graphics = new RecordingGraphics();
        // The recorder has to be in place before a frame is stepped, because the draw calls are
        // made during the step.
        SceneRenderer.Get(ui.runtime).Use(graphics);
        var image = ui.Box("bar", 0, 1720, 400, 200).AddComponent<Image>();
        // The 100 × 50 picture is stretched four times over the 400 × 200 box, so source numbers
        // in the linear cases are a quarter of the drawn ones.
        if (withSprite) image.sprite = Sprite.Create(UiFixture.FakeTexture(100, 50));
        return (ui, image, graphics);
    }

    /// <summary>
    /// Destination and source are cut by the same share. Horizontal from origin 1 at 0.25 keeps 400
    /// × 0.25 = 100 points starting at 400 − 100 = 300, and source columns 75 to 100.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0f, 0f, 100f, 200f, 0f, 0f, 25f, 50f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 300f, 0f, 100f, 200f, 75f, 0f, 25f, 50f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0f, 100f, 400f, 100f, 0f, 25f, 100f, 25f)] // from the bottom: the lower halves
    [InlineData(FillMethod.Vertical, 1, 0.5f, 0f, 0f, 400f, 100f, 0f, 0f, 100f, 25f)]
    [InlineData(FillMethod.Horizontal, 0, 1f, 0f, 0f, 400f, 200f, 0f, 0f, 100f, 50f)]
    public void A_linear_fill_shows_its_share_of_the_picture_from_the_origin(
        FillMethod method, int origin, float amount,
        float dx, float dy, float dw, float dh, float sx, float sy, float sw, float sh)
    {
        var (ui, image, graphics) = Picture();
        image.type = ImageType.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = amount;
        ui.host.Step();

        var drawn = Assert.Single(graphics.Of("texture"));
        Assert.Equal(new RectF(dx, dy, dw, dh), drawn.rect);
        Assert.Equal(new RectF(sx, sy, sw, sh), drawn.source);
    }

    /// <summary>
    /// Angles are degrees clockwise from the top, so origin 0, the bottom, starts at 180 and half a
    /// turn ends at 360. Counter-clockwise, the slice runs from −90 up to its origin at 0.
    /// </summary>
    [Theory]
    [InlineData(2, true, 0.25f, 0f, 90f)] // from the top, clockwise: a quarter to the right
    [InlineData(0, true, 0.5f, 180f, 360f)]
    [InlineData(2, false, 0.25f, -90f, 0f)]
    public void A_radial_fill_is_a_slice_growing_from_its_origin(int origin, bool clockwise, float amount, float from, float to)
    {
        var (ui, image, graphics) = Picture(withSprite: false);
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Radial360;
        image.fillOrigin = origin;
        image.fillClockwise = clockwise;
        image.fillAmount = amount;
        ui.host.Step();

        var ring = Assert.Single(graphics.Of("ring"));
        Assert.Equal((from, to), (ring.start, ring.end));
        Assert.Equal(new System.Numerics.Vector2(200, 100), ring.at);
        Assert.Equal(200f, ring.rect.width); // the inner circle of a 400 × 200 rectangle
    }

    [Fact]
    public void An_empty_fill_draws_nothing_and_fill_is_kept_in_range()
    {
        var (ui, image, graphics) = Picture();
        image.type = ImageType.Filled;
        image.fillAmount = -0.5f;
        ui.host.Step();

        // The setter clamps, so the property reads back 0 rather than −0.5; the 7 below reads back
        // as 1 without a frame.
        Assert.Equal(0f, image.fillAmount);
        Assert.Empty(graphics.Of("texture"));
        image.fillAmount = 7f;
        Assert.Equal(1f, image.fillAmount);
    }

    [Fact]
    public void Without_a_picture_an_image_is_a_rectangle_of_its_colour_at_its_groups_alpha()
    {
        var (ui, image, graphics) = Picture(withSprite: false);
        image.color = new Color(1, 0, 0, 0.8f);
        image.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        ui.host.Step();

        var drawn = Assert.Single(graphics.Of("rect"));
        Assert.Equal(new RectF(0, 0, 400, 200), drawn.rect);
        // The two alphas multiply: 0.8 × 0.5 = 0.4, compared to four decimals because of float
        // rounding.
        Assert.Equal(0.4f, drawn.color.a, 4);
    }

    [Fact]
    public void Preserving_the_aspect_centres_the_picture()
    {
        var (ui, image, graphics) = Picture();
        image.sprite = Sprite.Create(UiFixture.FakeTexture(100, 100));
        image.preserveAspect = true;
        ui.host.Step();

        // The square picture grows by the smaller ratio, min(400 / 100, 200 / 100) = 2, to 200 ×
        // 200; the 200 points left over in width are split, giving x = 100.
        Assert.Equal(new RectF(100, 0, 200, 200), Assert.Single(graphics.Of("texture")).rect);
    }
}
