using System.Numerics;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Scenes;

namespace Keyfall.Platform.UI;

/// <summary>
/// A screen element that draws into its rect transform's rectangle and, when <see cref="raycastTarget"/> is set,
/// takes the touches that land on it. Derived classes that override <c>Awake</c> call the base.
/// </summary>
public abstract class Graphic : Component
{
    public Color color { get; set; } = Color.white;

    /// <summary>Whether touches landing on this element stop here (it or a parent may handle them).</summary>
    public bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    protected internal override void Awake() => RectTransform.Of(gameObject);

    /// <summary>Draws the element into <paramref name="rect"/> (canvas points, origin top-left, y down) at a group opacity.</summary>
    protected internal abstract void Draw(IGraphics graphics, RectF rect, float alpha);

    /// <summary>Whether a touch at this screen point (y up, already inside the rectangle) hits the element.</summary>
    protected internal virtual bool IsRaycastLocationValid(Vector2 screenPoint) => true;

    /// <summary>The colour with a group opacity applied.</summary>
    protected Color Tint(float alpha) => color.WithAlpha(color.a * alpha);
}
