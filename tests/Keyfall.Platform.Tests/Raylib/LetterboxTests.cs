/*
 * Checks how the 1080 by 1920 canvas is fitted into a window and how points and rectangles are
 * carried between the two. Fit yields a scale and two offsets, which ToWindow and ToTouchPosition
 * then apply. Window and canvas rectangles count y downwards, touch positions upwards.
 */
using System.Numerics;
using Keyfall.Platform.Raylib;
using Keyfall.Platform.Rendering;

namespace Keyfall.Platform.Tests.Raylib;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0.5f, 0, 0)]       // the default window: exactly 9:16
    [InlineData(1920, 1080, 0.5625f, 656.25f, 0)] // fullscreen on a landscape monitor: bars left and right
    [InlineData(540, 1200, 0.5f, 0, 120)]    // a tall window: bars above and below
    [InlineData(2160, 3840, 2f, 0, 0)]
    public void CanvasIsTheLargestCentred9By16Rectangle(float width, float height, float scale, float offsetX, float offsetY)
    {
        // The scale is the smaller of width / 1080 and height / 1920. For 1920 by 1080 that is
        // 1080 / 1920 = 0.5625, so the canvas is 607.5 wide and each side bar (1920 - 607.5) / 2 =
        // 656.25.
        var box = Letterbox.Fit(width, height);

        Assert.Equal(scale, box.scale, 4);
        Assert.Equal(offsetX, box.offsetX, 2);
        Assert.Equal(offsetY, box.offsetY, 2);
        Assert.Equal(new RectF(offsetX, offsetY, 1080 * scale, 1920 * scale), box.CanvasInWindow);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1920f)]          // window's top-left of the canvas is the canvas's top: y up
    [InlineData(540f, 960f, 1080f, 0f)]
    [InlineData(270f, 480f, 540f, 960f)]
    public void WindowPointsBecomeTouchPositionsWithTheOriginBottomLeft(float windowX, float windowY, float touchX, float touchY)
    {
        // Same scale of 0.5 as the 540 by 960 window, but with bars of (720 - 540) / 2 = 90 at the
        // sides. Points shifted by 90 must give the same touches.
        var inWide = Letterbox.Fit(720, 960);
        var wideOffset = new Vector2(90, 0);

        Assert.Equal(new Vector2(touchX, touchY), Letterbox.Fit(540, 960).ToTouchPosition(new Vector2(windowX, windowY)));
        Assert.Equal(new Vector2(touchX, touchY), inWide.ToTouchPosition(new Vector2(windowX, windowY) + wideOffset));
    }

    [Fact]
    public void CanvasRectanglesAndTouchesRoundTrip()
    {
        var box = Letterbox.Fit(1920, 1080);
        var marker = box.ToWindow(new RectF(100, 200, 300, 400));
        var touch = box.ToTouchPosition(new Vector2(marker.x, marker.y));

        // The marker's top edge lies 200 below the canvas top, which is 1720 above its bottom as a
        // touch.
        Assert.Equal(100, touch.X, 3);
        Assert.Equal(1920 - 200, touch.Y, 3);
    }
}
