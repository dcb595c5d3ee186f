using System.Numerics;
using Keyfall.Platform.Rendering;

namespace Keyfall.Platform.Physics2D;

/// <summary>
/// An axis-aligned box collider: <see cref="size"/> and <see cref="offset"/> in the object's local units, scaled
/// by the transform's world scale and placed at its world position. Rotation is not applied.
/// </summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size { get; set; } = Vector2.One;

    public Vector2 offset { get; set; }

    public override Bounds bounds
    {
        get
        {
            var t = transform;
            var p = t.position;
            var s = t.lossyScale;
            var scale = new Vector2(s.X, s.Y);
            var extent = size * scale;
            return new Bounds(new Vector2(p.X, p.Y) + (offset * scale), new Vector2(MathF.Abs(extent.X), MathF.Abs(extent.Y)));
        }
    }
}
