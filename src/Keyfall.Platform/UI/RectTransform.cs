using System.Numerics;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Scenes;

namespace Keyfall.Platform.UI;

/// <summary>
/// The transform of a screen element: a rectangle placed inside its parent's rectangle by anchors, a pivot,
/// an anchored position and a size delta, all in canvas points of the 1080 × 1920 reference canvas (y up).
/// The anchored position is the offset of the pivot from the anchors' reference point and is stored in
/// <see cref="Transform.localPosition"/>, so moving the local position moves the element. The local scale
/// scales the element and its children about the pivot. A root canvas always covers the whole screen.
/// </summary>
public sealed class RectTransform : Transform
{
    public RectTransform(GameObject owner)
        : base(owner)
    {
    }

    /// <summary>Lower-left anchor as fractions of the parent's rectangle.</summary>
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor as fractions of the parent's rectangle.</summary>
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point the element is placed and scaled by, as fractions of its own rectangle (0, 0 = bottom-left).</summary>
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The element's size minus the distance between its anchors.</summary>
    public Vector2 sizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Offset of the pivot from the anchors' reference point.</summary>
    public Vector2 anchoredPosition
    {
        get => new(localPosition.X, localPosition.Y);
        set => localPosition = new Vector3(value, localPosition.Z);
    }

    /// <summary>The element's rectangle relative to its pivot, unscaled (x, y of the lower-left corner).</summary>
    public RectF rect
    {
        get
        {
            var size = LayoutOf(this).size;
            return new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The element's rectangle on the screen in canvas points (origin bottom-left, y up), scales applied.</summary>
    public RectF canvasRect => LayoutOf(this).ToRect();

    /// <summary>The transform of an object as a rect transform, installing one when the object has a plain transform.</summary>
    public static RectTransform Of(GameObject gameObject)
    {
        if (gameObject.transform is RectTransform existing) return existing;
        var replacement = new RectTransform(gameObject);
        gameObject.UseTransform(replacement);
        return replacement;
    }

    /// <summary>Fills the parent: anchors at the corners, no size delta, no offset.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>Sets one dimension of the size while keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentLayout(this).size;
        var d = sizeDelta;
        if (axis == Axis.Horizontal) d.X = size - ((anchorMax.X - anchorMin.X) * parentSize.X);
        else d.Y = size - ((anchorMax.Y - anchorMin.Y) * parentSize.Y);
        sizeDelta = d;
    }

    /// <summary>True when a screen point (y up) lies inside the element's canvas rectangle.</summary>
    public bool Contains(Vector2 screenPoint)
    {
        var r = canvasRect;
        return r.Contains(screenPoint.X, screenPoint.Y);
    }

    /// <summary>Places this rectangle inside a parent layout.</summary>
    internal Layout Place(in Layout parentLayout)
    {
        var amin = anchorMin * parentLayout.size;
        var amax = anchorMax * parentLayout.size;
        var size = amax - amin + sizeDelta;
        var pivotLocal = amin + ((amax - amin) * pivot) + anchoredPosition;
        var at = parentLayout.min + (pivotLocal * parentLayout.scale);
        var scale = parentLayout.scale * new Vector2(localScale.X, localScale.Y);
        return new Layout(at - (pivot * size * scale), size, scale);
    }

    /// <summary>The layout of any object: a root canvas (or an object outside any canvas) takes the whole screen.</summary>
    internal static Layout LayoutOf(Transform transform)
    {
        var go = transform.gameObject;
        if (transform is not RectTransform rt) return ParentLayout(transform);
        if (go.GetComponent<Canvas>() is { } canvas && canvas.IsRootCanvas) return Layout.Screen;
        return rt.Place(ParentLayout(transform));
    }

    private static Layout ParentLayout(Transform transform)
    {
        var parent = transform.parent;
        return parent == null ? Layout.Screen : LayoutOf(parent);
    }

    /// <summary>An element's placement: its lower-left corner on the canvas, its unscaled size and its total scale.</summary>
    internal readonly record struct Layout(Vector2 min, Vector2 size, Vector2 scale)
    {
        public static readonly Layout Screen = new(Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight), Vector2.One);

        public RectF ToRect()
        {
            var extent = size * scale;
            var x = extent.X < 0 ? min.X + extent.X : min.X;
            var y = extent.Y < 0 ? min.Y + extent.Y : min.Y;
            return new RectF(x, y, MathF.Abs(extent.X), MathF.Abs(extent.Y));
        }
    }
}

/// <summary>A direction of layout or scrolling.</summary>
public enum Axis
{
    Horizontal,
    Vertical,
}
