using System.Numerics;
using Keyfall.Platform.Rendering;
using Keyfall.Platform.Scenes;

namespace Keyfall.Platform.UI;

/// <summary>
/// The root of a set of screen elements on the 1080 × 1920 reference canvas (which the back-end scales into the window).
/// Canvases draw over the world, lower <see cref="sortingOrder"/> first; within a canvas, parents draw before
/// children and siblings in order, so later elements are on top and take touches first. A canvas inside
/// another draws as part of it unless <see cref="overrideSorting"/> is set.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public int sortingOrder { get; set; }

    /// <summary>
    /// A canvas point written top-down (x from the left, y down from the top edge, as drawing, scripts and the
    /// window use it) as a screen point (y up from the bottom edge, as touches and rect transforms use it).
    /// </summary>
    public static Vector2 FromTopDown(Vector2 topDown) => new(topDown.X, ReferenceHeight - topDown.Y);

    /// <summary>A screen point (y up) written top-down (y down from the top edge).</summary>
    public static Vector2 ToTopDown(Vector2 screen) => FromTopDown(screen);

    /// <summary>A screen rectangle (origin bottom-left, y up) written top-down (origin top-left, y down).</summary>
    public static RectF ToTopDown(RectF screen) => new(screen.x, ReferenceHeight - screen.yMax, screen.width, screen.height);

    /// <summary>For a canvas inside another: draw by its own sorting order instead of inline.</summary>
    public bool overrideSorting { get; set; }

    /// <summary>A canvas with no canvas above it; it always covers the whole screen.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var p = gameObject.parent; p != null; p = p.parent)
                if (p.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>Draws separately, by its sorting order (a root canvas, or one overriding its parent's sorting).</summary>
    internal bool SortsOnItsOwn => overrideSorting || IsRootCanvas;

    protected internal override void Awake()
    {
        RectTransform.Of(gameObject);
        EventSystem.Get(runtime);
    }
}
