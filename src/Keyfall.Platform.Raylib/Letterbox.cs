using System.Numerics;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.UI;

namespace Keyfall.Platform.Raylib;

/// <summary>
/// Where the 1080 × 1920 canvas sits in a window: the largest 9:16 rectangle that fits, centred, with bars
/// on the other sides. Window coordinates are the window's screen units, origin top-left, y down.
/// </summary>
public readonly record struct Letterbox(float scale, float offsetX, float offsetY)
{
    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 1920f;

    /// <summary>The letterbox of a window of this size.</summary>
    public static Letterbox Fit(float windowWidth, float windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(1e-6f, 0, 0);
        var scale = MathF.Min(windowWidth / CanvasWidth, windowHeight / CanvasHeight);
        return new Letterbox(scale, (windowWidth - (CanvasWidth * scale)) * 0.5f, (windowHeight - (CanvasHeight * scale)) * 0.5f);
    }

    /// <summary>The canvas's rectangle in window coordinates.</summary>
    public RectF CanvasInWindow => new(offsetX, offsetY, CanvasWidth * scale, CanvasHeight * scale);

    /// <summary>A canvas rectangle (y down) in window coordinates.</summary>
    public RectF ToWindow(RectF canvasRect)
        => new(offsetX + (canvasRect.x * scale), offsetY + (canvasRect.y * scale), canvasRect.width * scale, canvasRect.height * scale);

    /// <summary>A canvas point (y down) in window coordinates.</summary>
    public Vector2 ToWindow(Vector2 canvasPoint) => new(offsetX + (canvasPoint.X * scale), offsetY + (canvasPoint.Y * scale));

    /// <summary>A window point as a touch position: canvas points with the origin bottom-left and y up.</summary>
    public Vector2 ToTouchPosition(Vector2 windowPoint)
        => Canvas.FromTopDown(new Vector2((windowPoint.X - offsetX) / scale, (windowPoint.Y - offsetY) / scale));
}
