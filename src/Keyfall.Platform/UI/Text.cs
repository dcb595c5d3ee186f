using System.Numerics;
using Keyfall.Platform.Rendering;

namespace Keyfall.Platform.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>What happens to a line wider than the rectangle.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Breaks lines between words to fit the width.</summary>
    Wrap,

    /// <summary>Lets lines run past the edges.</summary>
    Overflow,

    /// <summary>Cuts a line wider than the rectangle and ends it with an ellipsis, so it keeps to one width.</summary>
    Ellipsis,
}

/// <summary>
/// A text label. Lines are laid out (measured with the drawing back-end) only when something that shapes them
/// changes: setting the text it already shows does nothing, so a label set every frame to the same value costs
/// nothing. Hard line breaks are '\n'; wrapping breaks at spaces. Derived labels may change what a written text
/// shows by overriding <see cref="text"/>.
/// </summary>
public class Text : Graphic
{
    private const string EllipsisMark = "\u2026";

    // The shown characters: a string, or digits written by SetNumber (turned into a string only when read).
    private string? content = string.Empty;
    private readonly char[] digits = new char[20];
    private int digitCount;
    private long number;
    private float size = 40f;
    private FontFace face = FontFace.Regular;
    private HorizontalWrapMode wrap = HorizontalWrapMode.Overflow;
    private float spacing = 1f;
    private bool dirty = true;
    private float laidOutWidth = -1f;
    private Line[] lines = new Line[2];
    private int lineCount;
    private float widest;

    public Text() => raycastTarget = false;

    public virtual string text
    {
        get => content ??= new string(digits, 0, digitCount);
        set
        {
            value ??= string.Empty;
            if (Chars.SequenceEqual(value)) return;
            content = value;
            dirty = true;
        }
    }

    /// <summary>Shows a whole number in decimal without building a string, so a score can change every frame for free.</summary>
    public void SetNumber(long value)
    {
        if (content == null && number == value) return;
        Span<char> formatted = stackalloc char[20];
        value.TryFormat(formatted, out var written, default, System.Globalization.CultureInfo.InvariantCulture);
        if (Chars.SequenceEqual(formatted[..written]))
        {
            number = value;
            return;
        }
        formatted[..written].CopyTo(digits);
        digitCount = written;
        number = value;
        content = null;
        dirty = true;
    }

    /// <summary>Changes a value that shapes the lines; setting the value it already has costs nothing.</summary>
    private void Reshape<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        dirty = true;
    }

    /// <summary>Lays the text out again before the next draw (a derived label changed how it shows its text).</summary>
    protected void SetAllDirty() => dirty = true;

    private ReadOnlySpan<char> Chars => content != null ? content.AsSpan() : digits.AsSpan(0, digitCount);

    /// <summary>Font size in canvas points.</summary>
    public float fontSize
    {
        get => size;
        set => Reshape(ref size, value);
    }

    public FontFace fontStyle
    {
        get => face;
        set => Reshape(ref face, value);
    }

    public HorizontalWrapMode horizontalOverflow
    {
        get => wrap;
        set => Reshape(ref wrap, value);
    }

    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing
    {
        get => spacing;
        set => Reshape(ref spacing, value);
    }

    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Width of the widest line, in canvas points.</summary>
    public float preferredWidth
    {
        get
        {
            EnsureLayout(SceneRenderer.GraphicsOf(runtime), rectTransform.canvasRect.width);
            return widest;
        }
    }

    /// <summary>Height of all lines, in canvas points.</summary>
    public float preferredHeight
    {
        get
        {
            EnsureLayout(SceneRenderer.GraphicsOf(runtime), rectTransform.canvasRect.width);
            return lineCount * LineHeight;
        }
    }

    private float LineHeight => size * spacing;

    protected internal override void Draw(IGraphics graphics, RectF rect, float alpha)
    {
        var tint = Tint(alpha);
        if (tint.a <= 0f || Chars.Length == 0) return;
        EnsureLayout(graphics, rect.width);
        var lineHeight = LineHeight;
        var total = lineCount * lineHeight;
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var top = row switch
        {
            0 => rect.y,
            1 => rect.y + ((rect.height - total) * 0.5f),
            _ => rect.yMax - total,
        };
        for (var i = 0; i < lineCount; i++)
        {
            var line = lines[i];
            var x = column switch
            {
                0 => rect.x,
                1 => rect.x + ((rect.width - line.width) * 0.5f),
                _ => rect.xMax - line.width,
            };
            var at = new Vector2(x, top + (i * lineHeight));
            graphics.DrawText(face, Chars.Slice(line.start, line.length), at, size, tint);
            if (line.cut) graphics.DrawText(face, EllipsisMark, at with { X = x + line.width - line.markWidth }, size, tint);
        }
    }

    private void EnsureLayout(IGraphics graphics, float width)
    {
        if (!dirty && (wrap == HorizontalWrapMode.Overflow || width == laidOutWidth)) return;
        dirty = false;
        laidOutWidth = width;
        lineCount = 0;
        widest = 0f;
        var start = 0;
        var chars = Chars;
        for (var i = 0; i <= chars.Length; i++)
        {
            if (i < chars.Length && chars[i] != '\n') continue;
            if (wrap == HorizontalWrapMode.Wrap) WrapParagraph(graphics, start, i - start, width);
            else if (wrap == HorizontalWrapMode.Ellipsis) FitLine(graphics, start, i - start, width);
            else AddLine(start, i - start, Measure(graphics, start, i - start));
            start = i + 1;
        }
    }

    private void WrapParagraph(IGraphics graphics, int start, int length, float width)
    {
        var end = start + length;
        var lineStart = start;
        while (true)
        {
            // Take words while the line still fits; a single word wider than the line stands alone.
            var lineEnd = NextWordEnd(lineStart, end);
            var fitted = Measure(graphics, lineStart, lineEnd - lineStart);
            while (lineEnd < end)
            {
                var candidate = NextWordEnd(lineEnd + 1, end);
                var w = Measure(graphics, lineStart, candidate - lineStart);
                if (w > width) break;
                lineEnd = candidate;
                fitted = w;
            }
            AddLine(lineStart, lineEnd - lineStart, fitted);
            if (lineEnd >= end) return;
            lineStart = lineEnd + 1;
            while (lineStart < end && Chars[lineStart] == ' ') lineStart++;
            if (lineStart >= end) return;
        }
    }

    private void FitLine(IGraphics graphics, int start, int length, float width)
    {
        var full = Measure(graphics, start, length);
        if (full <= width)
        {
            AddLine(start, length, full);
            return;
        }
        var mark = graphics.MeasureText(face, EllipsisMark, size).X;
        // The longest start of the line that still fits with the mark after it.
        int low = 0, high = length;
        while (low < high)
        {
            var mid = (low + high + 1) / 2;
            if (Measure(graphics, start, mid) + mark <= width) low = mid;
            else high = mid - 1;
        }
        var chars = Chars;
        if (low > 0 && char.IsHighSurrogate(chars[start + low - 1])) low--;
        while (low > 0 && chars[start + low - 1] == ' ') low--;
        var kept = Measure(graphics, start, low);
        if (lineCount == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[lineCount++] = new Line(start, low, kept + mark, true, mark);
        if (kept + mark > widest) widest = kept + mark;
    }

    private int NextWordEnd(int from, int end)
    {
        var chars = Chars;
        var i = from;
        while (i < end && chars[i] == ' ') i++;
        while (i < end && chars[i] != ' ') i++;
        return i;
    }

    private float Measure(IGraphics graphics, int start, int length)
        => length == 0 ? 0f : graphics.MeasureText(face, Chars.Slice(start, length), size).X;

    private void AddLine(int start, int length, float width)
    {
        if (lineCount == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[lineCount++] = new Line(start, length, width);
        if (width > widest) widest = width;
    }

    private readonly record struct Line(int start, int length, float width, bool cut = false, float markWidth = 0f);
}
