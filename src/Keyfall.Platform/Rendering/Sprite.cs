using System.Numerics;

namespace Keyfall.Platform.Rendering;

/// <summary>A region of a texture with a pivot (0 to 1, from the bottom-left) and a size in world units.</summary>
public sealed class Sprite(Texture texture, RectF rect, Vector2 pivot, float pixelsPerUnit = 100f, string? name = null)
{
    public Texture texture { get; } = texture;

    /// <summary>The region in texture pixels (origin top-left).</summary>
    public RectF rect { get; } = rect;

    public Vector2 pivot { get; } = pivot;
    public float pixelsPerUnit { get; } = pixelsPerUnit;
    public string name { get; } = name ?? texture.Source;

    /// <summary>The whole texture, pivot in the centre.</summary>
    public static Sprite Create(Texture texture, string? name = null)
        => new(texture, new RectF(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), 100f, name);

    public override string ToString() => name;
}
