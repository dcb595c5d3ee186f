using System.Numerics;
using Keyfall.Platform.Rendering;

namespace Keyfall.Platform.UI;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The whole picture stretched over the rectangle.</summary>
    Simple,

    /// <summary>Only a share of the picture, <see cref="Image.fillAmount"/>, shown from the fill origin.</summary>
    Filled,
}

/// <summary>Which way a filled image grows.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A slice of a disc growing round the centre.</summary>
    Radial360,
}

/// <summary>
/// A picture (or, without one, a plain rectangle of its colour). A filled image shows <see cref="fillAmount"/> of
/// itself: horizontally from the left (origin 0) or the right (1), vertically from the bottom (0) or the top (1),
/// or as a disc slice starting at the bottom (0), right (1), top (2) or left (3). A radial fill is drawn as a
/// slice of the colour over the image's inner circle, since a picture cannot be cut along an arc.
/// </summary>
public sealed class Image : Graphic, ISpriteTarget
{
    private float fill = 1f;

    public Sprite? sprite { get; set; }

    public ImageType type { get; set; } = ImageType.Simple;

    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Where the fill starts; see the class notes for the values of each method.</summary>
    public int fillOrigin { get; set; }

    /// <summary>Share shown, 0 to 1.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>A radial fill grows clockwise (otherwise anticlockwise).</summary>
    public bool fillClockwise { get; set; } = true;

    /// <summary>Hole in the middle of a radial fill, as a share of its radius (0 = a full disc slice).</summary>
    public float radialInnerRatio { get; set; }

    /// <summary>Keeps the picture's proportions, centred in the rectangle.</summary>
    public bool preserveAspect { get; set; }

    /// <summary>Sets the rectangle's size to the picture's size in pixels.</summary>
    public void SetNativeSize()
    {
        if (sprite == null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(sprite.rect.width, sprite.rect.height);
    }

    protected internal override void Draw(IGraphics graphics, RectF rect, float alpha)
    {
        var tint = Tint(alpha);
        if (tint.a <= 0f) return;
        if (preserveAspect && sprite != null) rect = Fit(rect, sprite.rect.width, sprite.rect.height);
        if (type == ImageType.Filled && fillMethod == FillMethod.Radial360)
        {
            DrawRadial(graphics, rect, tint);
            return;
        }
        var source = sprite?.rect ?? default;
        if (type == ImageType.Filled)
        {
            if (fill <= 0f) return;
            (rect, source) = CutLinear(rect, source);
        }
        if (sprite != null) graphics.DrawTexture(sprite.texture, source, rect, Vector2.Zero, 0f, tint);
        else graphics.FillRect(rect, tint);
    }

    /// <summary>The part of the rectangle (y down) and of the picture region a linear fill shows.</summary>
    private (RectF destination, RectF source) CutLinear(RectF d, RectF s)
    {
        var a = fill;
        if (fillMethod == FillMethod.Horizontal)
        {
            var fromRight = fillOrigin == 1;
            var dw = d.width * a;
            var sw = s.width * a;
            return (
                new RectF(fromRight ? d.xMax - dw : d.x, d.y, dw, d.height),
                new RectF(fromRight ? s.xMax - sw : s.x, s.y, sw, s.height));
        }
        // Both the canvas and the picture region run y down, so filling from the bottom keeps their lower parts.
        var fromTop = fillOrigin == 1;
        var dh = d.height * a;
        var sh = s.height * a;
        return (
            new RectF(d.x, fromTop ? d.y : d.yMax - dh, d.width, dh),
            new RectF(s.x, fromTop ? s.y : s.yMax - sh, s.width, sh));
    }

    private void DrawRadial(IGraphics graphics, RectF rect, Color tint)
    {
        if (fill <= 0f) return;
        var radius = MathF.Min(rect.width, rect.height) * 0.5f;
        var center = new Vector2(rect.x + (rect.width * 0.5f), rect.y + (rect.height * 0.5f));
        // Angles as the back-end counts them: 0 = up, clockwise.
        var start = (fillOrigin & 3) switch
        {
            0 => 180f,
            1 => 90f,
            2 => 0f,
            _ => 270f,
        };
        var sweep = 360f * fill;
        var (from, to) = fillClockwise ? (start, start + sweep) : (start - sweep, start);
        graphics.FillRing(center, radius * Math.Clamp(radialInnerRatio, 0f, 1f), radius, from, to, tint);
    }

    private static RectF Fit(RectF rect, float width, float height)
    {
        if (width <= 0 || height <= 0 || rect.width <= 0 || rect.height <= 0) return rect;
        var scale = MathF.Min(rect.width / width, rect.height / height);
        var w = width * scale;
        var h = height * scale;
        return new RectF(rect.x + ((rect.width - w) * 0.5f), rect.y + ((rect.height - h) * 0.5f), w, h);
    }
}
