/*
 * Checks the camera's conversions between screen points, viewport fractions and world points, and
 * which camera counts as the main one. Board builds a runtime and a camera under a parent, so that
 * tests can also move the parent and see the view follow. Screen points run from (0, 0) at the
 * bottom left to (1080, 1920).
 */
using System.Numerics;
using Keyfall.Platform.Hosting;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Scenes;

namespace Keyfall.Platform.Tests.Rendering;

public class CameraTests
{
    /// <summary>A board camera 200 units tall (112.5 wide on the 9:16 screen), looking at (0, 32) from a parent at x 0.</summary>
    private static Camera Board()
    {
        // The runtime has to exist before the game objects are created; the variable itself is not
        // needed.
        _ = new HeadlessHost();
        var rig = new GameObject("rig");
        var camera = new GameObject("camera", rig).AddComponent<Camera>();
        // This is half the visible height, so 200 units span 1920 points and one unit is 9.6
        // points. For the lane row, (134.4 - 540) / 9.6 = -42.25 and (326.4 - 960) / 9.6 + 32 =
        // -34.
        camera.orthographicSize = 100;
        camera.transform.localPosition = new Vector3(0, 32, -10);
        return camera;
    }

    [Theory]
    [InlineData(540f, 960f, 0f, 32f)] // centre of the screen
    [InlineData(0f, 0f, -56.25f, -68f)] // bottom-left corner
    [InlineData(1080f, 1920f, 56.25f, 132f)] // top-right corner
    [InlineData(134.4f, 326.4f, -42.25f, -34f)] // first lane centre, 17 % up the screen
    public void Screen_points_map_to_board_points_and_back(float sx, float sy, float wx, float wy)
    {
        var camera = Board();

        // The z of 10 is the distance in front of the camera, which stands at -10, so the result
        // lies on the plane z = 0.
        var world = camera.ScreenToWorldPoint(new Vector3(sx, sy, 10));
        var screen = camera.WorldToScreenPoint(new Vector3(wx, wy, 0));

        Assert.Equal(wx, world.X, 3);
        Assert.Equal(wy, world.Y, 3);
        Assert.Equal(0f, world.Z, 3);
        Assert.Equal(sx, screen.X, 2);
        Assert.Equal(sy, screen.Y, 2);
    }

    [Fact]
    public void Viewport_points_are_fractions_of_the_screen_and_follow_the_camera()
    {
        var camera = Board();
        camera.gameObject.parent!.transform.localPosition = new Vector3(0, 1000, 0); // the camera climbs

        // The view centre is now 1000 + 32 = 1032, so y is 0.5 + 96 / 200 = 0.98 and x is 0.5 +
        // 28.125 / 112.5 = 0.75.
        var v = camera.WorldToViewportPoint(new Vector3(28.125f, 1032 + 96, 0));

        Assert.Equal(0.75f, v.X, 4);
        Assert.Equal(0.98f, v.Y, 4);
        Assert.Equal(new Vector3(28.125f, 1128, 0), camera.ViewportToWorldPoint(new Vector3(0.75f, 0.98f, 10)));
    }

    [Fact]
    public void The_main_camera_is_the_first_switched_on()
    {
        var first = Board();
        var second = new GameObject("other").AddComponent<Camera>();

        Assert.Same(first, Camera.main);
        first.enabled = false;
        // Disabling a camera is enough to pass the role on; it need not be destroyed.
        Assert.Same(second, Camera.main);
    }
}
