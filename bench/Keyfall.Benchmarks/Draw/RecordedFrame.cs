/*
 * Wraps another IGraphics and forwards every call to it, so the frame still appears while it is
 * being recorded. Clear, DrawTexture, FillRect and DrawText first store their arguments, which the
 * bare loop later replays. Nothing resets the lists between frames, so an instance should be in
 * use for a single frame; two frames would double the quads.
 */
using System.Numerics;
using Keyfall.Platform.Rendering;

namespace Keyfall.Benchmarks.Draw;

/// <summary>
/// Passes drawing through to the host's graphics and keeps what one frame drew, so the bare loop can draw
/// exactly the same quads and text.
/// </summary>
internal sealed class RecordedFrame(IGraphics inner) : IGraphics
{
    /// <summary>
    /// The texture is not kept, as the replay draws each quad with its one tile. Separate lists per
    /// kind also mean that the order between quads, rectangles and texts is not recorded.
    /// </summary>
    public readonly List<(RectF source, RectF destination, Vector2 origin, float rotation, Color tint)> quads = new();
    public readonly List<(string text, Vector2 position, float size, Color color)> texts = new();
    public readonly List<(RectF rect, Color color)> rects = new();
    /// <summary>
    /// Holds the colour of the last Clear, or black if there was none.
    /// </summary>
    public Color background = Color.black;

    public Texture LoadTexture(string path) => inner.LoadTexture(path);

    public void UnloadTexture(Texture texture) => inner.UnloadTexture(texture);

    public Vector2 MeasureText(FontFace face, ReadOnlySpan<char> text, float fontSize) => inner.MeasureText(face, text, fontSize);

    public void Clear(Color color)
    {
        background = color;
        inner.Clear(color);
    }

    public void DrawTexture(Texture texture, RectF source, RectF destination, Vector2 origin, float rotation, Color tint)
    {
        quads.Add((source, destination, origin, rotation, tint));
        inner.DrawTexture(texture, source, destination, origin, rotation, tint);
    }

    public void FillRect(RectF rect, Color color)
    {
        rects.Add((rect, color));
        inner.FillRect(rect, color);
    }

    public void DrawRectLines(RectF rect, float thickness, Color color) => inner.DrawRectLines(rect, thickness, color);

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color)
        => inner.FillRing(center, innerRadius, outerRadius, startAngle, endAngle, color);

    public void DrawText(FontFace face, ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color)
    {
        // A span cannot be stored in a list, and its memory may change after the call, so the text
        // is copied.
        texts.Add((text.ToString(), position, fontSize, color));
        inner.DrawText(face, text, position, fontSize, color);
    }

    public void PushClip(RectF rect) => inner.PushClip(rect);

    public void PopClip() => inner.PopClip();
}
