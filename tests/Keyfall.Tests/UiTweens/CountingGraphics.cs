/*
 * Stands in for a renderer in tests: it draws nothing and records two things, how often text is
 * measured and which texts are drawn. Texture loading and text sizes are delegated to a
 * NullGraphics, so callers still get usable results, while the remaining calls do nothing.
 */
using System.Numerics;
using Keyfall.Platform.Rendering;

namespace Keyfall.Tests.UiTweens;

/// <summary>Silent graphics that count text layouts (measures) and keep the texts drawn.</summary>
internal sealed class CountingGraphics : IGraphics
{
    private readonly NullGraphics sizes = new();

    /// <summary>
    /// Only goes up here, by one per MeasureText call; DrawText leaves it alone, so drawing without
    /// measuring adds nothing.
    /// </summary>
    public int measures;
    public readonly List<(string text, Vector2 at, float size)> texts = new();

    public Texture LoadTexture(string path) => sizes.LoadTexture(path);

    public void UnloadTexture(Texture texture) { }

    public Vector2 MeasureText(FontFace face, ReadOnlySpan<char> text, float fontSize)
    {
        measures++;
        return sizes.MeasureText(face, text, fontSize);
    }

    public void Clear(Color color) { }

    public void DrawTexture(Texture texture, RectF source, RectF destination, Vector2 origin, float rotation, Color tint) { }

    public void FillRect(RectF rect, Color color) { }

    public void DrawRectLines(RectF rect, float thickness, Color color) { }

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color) { }

    /// <summary>
    /// The span is copied into a string because a list cannot hold a span.
    /// </summary>
    public void DrawText(FontFace face, ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color)
        => texts.Add((text.ToString(), position, fontSize));

    public void PushClip(RectF rect) { }

    public void PopClip() { }
}
