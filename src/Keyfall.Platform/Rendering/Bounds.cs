using System.Numerics;

namespace Keyfall.Platform.Rendering;

/// <summary>An axis-aligned box in world units (y up): a centre and a full size.</summary>
public readonly record struct Bounds(Vector2 center, Vector2 size)
{
    public Vector2 extents => size * 0.5f;
    public Vector2 min => center - (size * 0.5f);
    public Vector2 max => center + (size * 0.5f);

    /// <summary>The box spanning two corners given in any order.</summary>
    public static Bounds FromCorners(Vector2 a, Vector2 b)
    {
        var lo = Vector2.Min(a, b);
        var hi = Vector2.Max(a, b);
        return new Bounds((lo + hi) * 0.5f, hi - lo);
    }

    /// <summary>True when the point lies inside or on the edge.</summary>
    public bool Contains(Vector2 point)
    {
        var lo = min;
        var hi = max;
        return point.X >= lo.X && point.X <= hi.X && point.Y >= lo.Y && point.Y <= hi.Y;
    }

    /// <summary>True when the boxes share a point; touching edges count, so a zero-width box can still hit.</summary>
    public bool Intersects(Bounds other)
    {
        var lo = min;
        var hi = max;
        var olo = other.min;
        var ohi = other.max;
        return lo.X <= ohi.X && olo.X <= hi.X && lo.Y <= ohi.Y && olo.Y <= hi.Y;
    }
}
