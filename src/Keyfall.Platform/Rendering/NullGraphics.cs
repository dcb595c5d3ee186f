using System.Buffers.Binary;
using System.Numerics;

namespace Keyfall.Platform.Rendering;

/// <summary>
/// Graphics for headless runs: textures keep their real size (read from the PNG header), text is measured
/// with a fixed advance, and draws are only counted.
/// </summary>
public sealed class NullGraphics : IGraphics
{
    // Average advance of Noto Sans, as a share of the font size, so layouts in tests resemble the window's.
    private const float AdvancePerChar = 0.55f;
    private int nextHandle = 1;

    /// <summary>Draw calls since the last <see cref="ResetCounts"/>.</summary>
    public int DrawCalls { get; private set; }

    public void ResetCounts() => DrawCalls = 0;

    public Texture LoadTexture(string path)
    {
        Span<byte> header = stackalloc byte[24];
        try
        {
            using var file = File.OpenRead(path);
            if (file.Read(header) < 24 || header[1] != (byte)'P' || header[2] != (byte)'N' || header[3] != (byte)'G')
                throw new IOException($"'{path}' is not a PNG picture.");
        }
        catch (Exception ex) when (ex is not IOException)
        {
            throw new IOException($"Cannot read picture '{path}': {ex.Message}", ex);
        }
        var width = BinaryPrimitives.ReadInt32BigEndian(header[16..]);
        var height = BinaryPrimitives.ReadInt32BigEndian(header[20..]);
        return new Texture(nextHandle++, width, height, path);
    }

    public void UnloadTexture(Texture texture) { }

    public Vector2 MeasureText(FontFace face, ReadOnlySpan<char> text, float fontSize)
    {
        var lines = 1;
        var longest = 0;
        var current = 0;
        foreach (var ch in text)
        {
            if (ch == '\n') { lines++; current = 0; continue; }
            current++;
            if (current > longest) longest = current;
        }
        return new Vector2(longest * fontSize * AdvancePerChar, lines * fontSize);
    }

    public void Clear(Color color) => DrawCalls++;

    public void DrawTexture(Texture texture, RectF source, RectF destination, Vector2 origin, float rotation, Color tint) => DrawCalls++;

    public void FillRect(RectF rect, Color color) => DrawCalls++;

    public void DrawRectLines(RectF rect, float thickness, Color color) => DrawCalls++;

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color) => DrawCalls++;

    public void DrawText(FontFace face, ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color) => DrawCalls++;

    public void PushClip(RectF rect) { }

    public void PopClip() { }
}
