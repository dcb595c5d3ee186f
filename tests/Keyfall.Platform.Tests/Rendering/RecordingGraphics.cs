/*
 * Records clears, draws and clips as Call values in one list, in the order they arrive, and draws
 * nothing. The list keeps growing over frames, so tests filter it by kind with Of or take the
 * latest entries. Loading textures and measuring text are handed to a NullGraphics, so that layout
 * still gets sizes to work with.
 */
using System.Numerics;
using Keyfall.Platform.Rendering;

namespace Keyfall.Platform.Tests.Rendering;

/// <summary>Graphics that remember every call, so tests can check what was drawn, where and in what order.</summary>
internal sealed class RecordingGraphics : IGraphics
{
    public readonly List<Call> calls = new();
    public int measures;
    private readonly NullGraphics sizes = new();

    /// <summary>
    /// One shape for every kind of call; what a kind does not use keeps its default. For a texture,
    /// text holds the texture's Source, which lets tests tell pictures apart by name.
    /// </summary>
    public readonly record struct Call(string kind, RectF rect, RectF source, Color color, string text = "", float start = 0, float end = 0, Vector2 at = default);

    public IEnumerable<Call> Of(string kind) => calls.Where(c => c.kind == kind);

    public Texture LoadTexture(string path) => sizes.LoadTexture(path);

    public void UnloadTexture(Texture texture) { }

    public Vector2 MeasureText(FontFace face, ReadOnlySpan<char> text, float fontSize)
    {
        // Measuring is counted rather than added to the calls, so it does not disturb the drawing
        // order tests compare.
        measures++;
        return sizes.MeasureText(face, text, fontSize);
    }

    public void Clear(Color color) => calls.Add(new Call("clear", default, default, color));

    /// <summary>
    /// The source is kept as passed, including a negative width for a mirrored picture. Origin and
    /// rotation are not kept.
    /// </summary>
    public void DrawTexture(Texture texture, RectF source, RectF destination, Vector2 origin, float rotation, Color tint)
        => calls.Add(new Call("texture", destination, source, tint, texture.Source));

    public void FillRect(RectF rect, Color color) => calls.Add(new Call("rect", rect, default, color));

    public void DrawRectLines(RectF rect, float thickness, Color color) => calls.Add(new Call("lines", rect, default, color));

    /// <summary>
    /// The rectangle is the square around the outer circle: a radius of 5 gives a width of 10. The
    /// inner radius is not kept.
    /// </summary>
    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color)
        => calls.Add(new Call("ring", new RectF(center.X - outerRadius, center.Y - outerRadius, outerRadius * 2, outerRadius * 2), default, color, "", startAngle, endAngle, center));

    /// <summary>
    /// The width stays 0 because nothing is measured here, and the height is the font size. The
    /// span has to be copied to a string, as a record cannot hold it.
    /// </summary>
    public void DrawText(FontFace face, ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color)
        => calls.Add(new Call("text", new RectF(position.X, position.Y, 0, fontSize), default, color, text.ToString(), at: position));

    public void PushClip(RectF rect) => calls.Add(new Call("clip", rect, default, default));

    public void PopClip() => calls.Add(new Call("unclip", default, default, default));
}
