namespace Keyfall.Platform.Rendering;

/// <summary>An axis-aligned rectangle: x, y of its corner and its size.</summary>
public readonly record struct RectF(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;

    public bool Contains(float px, float py) => px >= x && px <= x + width && py >= y && py <= y + height;

    public bool Overlaps(RectF other) => x < other.xMax && other.x < xMax && y < other.yMax && other.y < yMax;

    /// <summary>The part both rectangles cover; zero-sized where they do not meet.</summary>
    public RectF Intersect(RectF other)
    {
        var left = MathF.Max(x, other.x);
        var bottom = MathF.Max(y, other.y);
        return new RectF(left, bottom, MathF.Max(0f, MathF.Min(xMax, other.xMax) - left), MathF.Max(0f, MathF.Min(yMax, other.yMax) - bottom));
    }
}
