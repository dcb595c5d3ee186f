/*
 * Checks the canvas rectangles that RectTransform works out from anchors, pivot, offsets, size and
 * scale. The tests set these values and read canvasRect straight away, with no frame in between,
 * so the result must follow the current values. Coordinates have y up, with the origin at the
 * lower-left corner of the screen.
 */
using System.Numerics;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Scenes;
using Keyfall.Platform.UI;

namespace Keyfall.Platform.Tests.UI;

public class RectTransformTests
{
    /// <summary>A child of a 1000 × 500 parent whose lower-left corner is at (40, 60).</summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 490f, 285f, 100f, 50f)] // centred
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 40f, 60f, 1000f, 500f)] // stretched
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 50f, 80f, 980f, 460f)] // stretched with a margin
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 10f, -10f, 200f, 100f, 50f, 450f, 200f, 100f)] // hung from the top-left
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, 0f, 0f, 300f, 80f, 740f, 60f, 300f, 80f)] // in the lower-right corner
    [InlineData(0f, 0.5f, 1f, 0.5f, 0.5f, 0.5f, 0f, 100f, 0f, 40f, 40f, 390f, 1000f, 40f)] // a bar across the middle
    public void Anchors_pivot_and_offsets_place_the_rectangle(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float deltaX, float deltaY,
        float x, float y, float width, float height)
    {
        var ui = new UiFixture();
        var parent = ui.Box("parent", 40, 60, 1000, 500);
        var child = RectTransform.Of(new GameObject("child", parent));
        child.anchorMin = new Vector2(minX, minY);
        child.anchorMax = new Vector2(maxX, maxY);
        child.pivot = new Vector2(pivotX, pivotY);
        child.anchoredPosition = new Vector2(posX, posY);
        child.sizeDelta = new Vector2(deltaX, deltaY);

        Assert.Equal(new RectF(x, y, width, height), child.canvasRect);
    }

    [Fact]
    public void Scale_works_about_the_pivot_and_carries_to_children()
    {
        var ui = new UiFixture();
        var panel = ui.Box("panel", 100, 100, 200, 200);
        var rt = RectTransform.Of(panel);
        rt.pivot = new Vector2(0.5f, 0.5f);
        // Box puts the pivot at the lower-left corner, so centring it alone would shift the panel
        // by half its size, 100 points each way.
        rt.anchoredPosition += new Vector2(100, 100); // keep the same place with a centred pivot
        // Doubling about the centre (200, 200) turns the 200-point square into one from 0 to 400.
        rt.localScale = new Vector3(2, 2, 1);
        var child = RectTransform.Of(new GameObject("child", panel));
        child.anchorMin = child.anchorMax = child.pivot = Vector2.Zero; // at the panel's lower-left corner
        // The child's offset is scaled along with its size: 25 × 2 = 50 points from the corner,
        // and 50 × 2 = 100 points wide.
        child.anchoredPosition = new Vector2(25, 0);
        child.sizeDelta = new Vector2(50, 50);

        Assert.Equal(new RectF(0, 0, 400, 400), rt.canvasRect);
        Assert.Equal(new RectF(50, 0, 100, 100), child.canvasRect);
    }

    [Fact]
    public void A_root_canvas_covers_the_screen_and_the_local_position_is_the_anchored_position()
    {
        var ui = new UiFixture();
        var canvasRect = RectTransform.Of(ui.canvas.gameObject);
        // A root canvas ignores its own size, so this must leave canvasRect at the full screen.
        canvasRect.sizeDelta = new Vector2(5, 5);
        var go = ui.Box("moved", 0, 0, 10, 10);
        // Box anchors at the lower-left corner with a zero pivot, and the canvas starts at (0, 0),
        // so position, anchored position and rectangle corner agree here.
        go.transform.localPosition = new Vector3(30, 40, 0);

        Assert.Equal(new RectF(0, 0, 1080, 1920), canvasRect.canvasRect);
        Assert.Equal(new Vector2(30, 40), RectTransform.Of(go).anchoredPosition);
        Assert.Equal(new RectF(30, 40, 10, 10), RectTransform.Of(go).canvasRect);
    }
}
