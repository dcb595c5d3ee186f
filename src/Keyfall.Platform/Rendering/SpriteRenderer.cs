using System.Numerics;
using Keyfall.Platform.Scenes;

namespace Keyfall.Platform.Rendering;

/// <summary>
/// Draws a sprite in the world at its transform: placed by the sprite's pivot, sized by the sprite
/// (or by <see cref="size"/> once set) times the transform's scale, rotated by the transform, tinted by <see cref="color"/>.
/// World sprites draw under the screen canvases, by <see cref="sortingOrder"/>, then in creation order.
/// </summary>
public sealed class SpriteRenderer : Component, IWorldDrawable, ISpriteTarget
{
    private Vector2? sizeOverride;

    public SpriteRenderer() => creationOrder = WorldMath.NextCreationOrder();

    public Sprite? sprite { get; set; }

    public Color color { get; set; } = Color.white;

    /// <summary>Mirrors the picture across its vertical axis.</summary>
    public bool flipX { get; set; }

    /// <summary>Mirrors the picture across its horizontal axis.</summary>
    public bool flipY { get; set; }

    /// <summary>Lower draws first; equal orders draw in creation order.</summary>
    public int sortingOrder { get; set; }

    public long creationOrder { get; }

    /// <summary>Drawn size in world units before the transform's scale: the sprite's own size until set.</summary>
    public Vector2 size
    {
        get
        {
            if (sizeOverride is { } s) return s;
            var sp = sprite;
            return sp == null ? Vector2.Zero : new Vector2(sp.rect.width, sp.rect.height) / sp.pixelsPerUnit;
        }
        set => sizeOverride = value;
    }

    /// <summary>Returns to the sprite's own size.</summary>
    public void ResetSize() => sizeOverride = null;

    /// <summary>The world box the sprite covers (rotation not applied).</summary>
    public Bounds bounds
    {
        get
        {
            var scale = transform.lossyScale;
            var drawn = size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            var pivot = sprite?.pivot ?? new Vector2(0.5f, 0.5f);
            var p = transform.position;
            var min = new Vector2(p.X, p.Y) - (pivot * drawn);
            return new Bounds(min + (drawn * 0.5f), drawn);
        }
    }

    void IWorldDrawable.Draw(IGraphics graphics, Camera camera)
    {
        var sp = sprite;
        if (sp == null || color.a <= 0f) return;
        var p = transform.position;
        // Behind the camera's eye nothing is seen: a board blink moves a tile there and back.
        if (p.Z < camera.transform.position.Z) return;
        var scale = transform.lossyScale;
        var ppu = camera.PointsPerUnit;
        var s = size;
        var w = s.X * MathF.Abs(scale.X) * ppu.X;
        var h = s.Y * MathF.Abs(scale.Y) * ppu.Y;
        if (w <= 0f || h <= 0f) return;
        var at = camera.WorldToCanvas(new Vector2(p.X, p.Y));
        var origin = new Vector2(sp.pivot.X * w, (1f - sp.pivot.Y) * h);
        var destination = new RectF(at.X - origin.X, at.Y - origin.Y, w, h);
        var rotation = -WorldMath.WorldRotation(transform);
        if (!WorldMath.MayShow(destination, rotation)) return;
        var source = sp.rect;
        if (flipX ^ (scale.X < 0)) source = source with { width = -source.width };
        if (flipY ^ (scale.Y < 0)) source = source with { height = -source.height };
        graphics.DrawTexture(sp.texture, source, destination, origin, rotation, color);
    }
}
