using System.Numerics;

namespace Keyfall.Platform.Rendering;

/// <summary>
/// The drawing back-end. Coordinates are canvas points of the 1080 × 1920 reference canvas, origin top-left,
/// y down; the back-end scales the canvas into the window. Calls happen on the main thread during the Draw stage.
/// </summary>
public interface IGraphics
{
    /// <summary>Loads a PNG from disk; throws <see cref="IOException"/> naming the file when it cannot.</summary>
    Texture LoadTexture(string path);

    /// <summary>Frees a texture's memory.</summary>
    void UnloadTexture(Texture texture);

    /// <summary>Size of a text in canvas points at a font size.</summary>
    Vector2 MeasureText(FontFace face, ReadOnlySpan<char> text, float fontSize);

    /// <summary>Fills the canvas with a colour.</summary>
    void Clear(Color color);

    /// <summary>
    /// Draws a texture region into a canvas rectangle, rotated by degrees about <paramref name="origin"/> (relative to the rectangle's corner).
    /// A negative source width or height mirrors the picture across that axis.
    /// </summary>
    void DrawTexture(Texture texture, RectF source, RectF destination, Vector2 origin, float rotation, Color tint);

    void FillRect(RectF rect, Color color);

    void DrawRectLines(RectF rect, float thickness, Color color);

    /// <summary>A ring or disc slice from <paramref name="startAngle"/> to <paramref name="endAngle"/> degrees (0 = up, clockwise).</summary>
    void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color);

    /// <summary>Draws text with its top-left corner at <paramref name="position"/>.</summary>
    void DrawText(FontFace face, ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color);

    /// <summary>Limits drawing to a rectangle until the matching <see cref="PopClip"/>.</summary>
    void PushClip(RectF rect);

    void PopClip();
}
