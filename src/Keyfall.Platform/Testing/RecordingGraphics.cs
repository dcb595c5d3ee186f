using System.Numerics;
using Keyfall.Platform.Rendering;

namespace Keyfall.Platform.Testing;

/// <summary>
/// A drawing back-end for tests and benchmarks that remembers every call, so a test can check what was drawn,
/// where and in what order, how often text was laid out, and which pictures were loaded on which thread.
/// Pictures load and texts measure like <see cref="NullGraphics"/>, unless <see cref="failLoads"/> is set.
/// </summary>
public sealed class RecordingGraphics : IGraphics
{
    private readonly NullGraphics sizes = new();

    /// <summary>One call: its kind ("clear", "texture", "rect", "lines", "ring", "text", "clip", "unclip") and its values.</summary>
    public readonly record struct Call(string kind, RectF rect, RectF source, Color color, string text = "", float start = 0, float end = 0, Vector2 at = default, float size = 0);

    /// <summary>Every drawing call, in order.</summary>
    public List<Call> calls { get; } = new();

    /// <summary>Every picture loaded: its path and the managed thread that loaded it.</summary>
    public List<(string path, int thread)> loads { get; } = new();

    /// <summary>How many times a text was measured (laid out).</summary>
    public int measures { get; private set; }

    /// <summary>Make every picture load fail with an <see cref="IOException"/>, as missing files do.</summary>
    public bool failLoads { get; set; }

    /// <summary>The calls of one kind.</summary>
    public IEnumerable<Call> Of(string kind) => calls.Where(c => c.kind == kind);

    /// <summary>The texts drawn, in order.</summary>
    public List<string> Texts() => Of("text").Select(c => c.text).ToList();

    /// <summary>The calls since the canvas was last cleared: the frame drawn last.</summary>
    public List<Call> LastFrame()
    {
        var start = calls.FindLastIndex(c => c.kind == "clear");
        return calls.GetRange(start + 1, calls.Count - start - 1);
    }

    /// <summary>Forgets the calls drawn so far (the measure count and the loads go on).</summary>
    public void Forget() => calls.Clear();

    public Texture LoadTexture(string path)
    {
        lock (loads) loads.Add((path, Environment.CurrentManagedThreadId));
        if (failLoads) throw new IOException($"Cannot load '{path}' (the test's graphics fail every load).");
        return sizes.LoadTexture(path);
    }

    public void UnloadTexture(Texture texture) { }

    public Vector2 MeasureText(FontFace face, ReadOnlySpan<char> text, float fontSize)
    {
        measures++;
        return sizes.MeasureText(face, text, fontSize);
    }

    public void Clear(Color color) => calls.Add(new Call("clear", default, default, color));

    public void DrawTexture(Texture texture, RectF source, RectF destination, Vector2 origin, float rotation, Color tint)
        => calls.Add(new Call("texture", destination, source, tint, texture.Source));

    public void FillRect(RectF rect, Color color) => calls.Add(new Call("rect", rect, default, color));

    public void DrawRectLines(RectF rect, float thickness, Color color) => calls.Add(new Call("lines", rect, default, color));

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color)
        => calls.Add(new Call("ring", new RectF(center.X - outerRadius, center.Y - outerRadius, outerRadius * 2, outerRadius * 2), default, color, "", startAngle, endAngle, center));

    public void DrawText(FontFace face, ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color)
        => calls.Add(new Call("text", new RectF(position.X, position.Y, 0, fontSize), default, color, text.ToString(), at: position, size: fontSize));

    public void PushClip(RectF rect) => calls.Add(new Call("clip", rect, default, default));

    public void PopClip() => calls.Add(new Call("unclip", default, default, default));
}
