using Keyfall.Platform.Scenes;

namespace Keyfall.Platform.Rendering;

/// <summary>Something drawn in the world layer, under the screen canvases, through the main camera.</summary>
internal interface IWorldDrawable
{
    /// <summary>Lower draws first; equal orders draw in creation order.</summary>
    int sortingOrder { get; }

    /// <summary>A process-wide creation sequence number, the tie-breaker of equal sorting orders.</summary>
    long creationOrder { get; }

    void Draw(IGraphics graphics, Camera camera);
}

/// <summary>A component that shows one sprite at a time, so an animation can change its picture.</summary>
public interface ISpriteTarget
{
    Sprite? sprite { get; set; }
}

/// <summary>Shared arithmetic for placing transforms in the world.</summary>
internal static class WorldMath
{
    private static long nextCreationOrder;

    /// <summary>The next creation sequence number.</summary>
    public static long NextCreationOrder() => Interlocked.Increment(ref nextCreationOrder);

    /// <summary>Rotation about z in degrees, every parent's added.</summary>
    public static float WorldRotation(Transform transform)
    {
        var sum = 0f;
        for (Transform? t = transform; t != null; t = t.parent) sum += t.localRotation;
        return sum;
    }

    /// <summary>True when a canvas rectangle (y down) may show on the 1080 × 1920 canvas, given a rotation.</summary>
    public static bool MayShow(RectF rect, float rotation)
    {
        if (rotation == 0f) return rect.Overlaps(new RectF(0, 0, Camera.ScreenWidth, Camera.ScreenHeight));
        // Rotated: test the circle that holds the rectangle whatever its angle.
        var radius = MathF.Sqrt((rect.width * rect.width) + (rect.height * rect.height));
        return rect.x - radius < Camera.ScreenWidth && rect.xMax + radius > 0 && rect.y - radius < Camera.ScreenHeight && rect.yMax + radius > 0;
    }
}
