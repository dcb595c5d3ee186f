/*
 * Collects text into one char array that Clear empties by resetting the length, so the same array
 * serves line after line. Each Append first calls Ensure for room, then writes at the current
 * length and moves it on. Clear and the appends return the builder for chaining, and Span exposes
 * the result.
 */
namespace Keyfall.Platform.Raylib.Diagnostics;

/// <summary>Builds a line of text in a reused buffer, so a screen that changes every frame allocates nothing.</summary>
internal sealed class LineBuilder
{
    private char[] buffer = new char[256];
    private int length;

    /// <summary>
    /// A view of the live array, not a copy: read it before the next Clear or Append, which may
    /// overwrite or replace that array.
    /// </summary>
    public ReadOnlySpan<char> Span => buffer.AsSpan(0, length);

    public LineBuilder Clear()
    {
        length = 0;
        return this;
    }

    public LineBuilder Append(ReadOnlySpan<char> text)
    {
        Ensure(text.Length);
        text.CopyTo(buffer.AsSpan(length));
        length += text.Length;
        return this;
    }

    public LineBuilder Append(char ch)
    {
        Ensure(1);
        buffer[length++] = ch;
        return this;
    }

    public LineBuilder Append(int value)
    {
        // The longest int, -2147483648, takes 11 characters.
        Ensure(11);
        value.TryFormat(buffer.AsSpan(length), out var written, provider: System.Globalization.CultureInfo.InvariantCulture);
        length += written;
        return this;
    }

    /// <summary>A number with a fixed count of decimals (0 to 3).</summary>
    public LineBuilder Append(double value, int decimals)
    {
        Ensure(32);
        var format = decimals switch { 0 => "F0", 1 => "F1", 2 => "F2", _ => "F3" };
        value.TryFormat(buffer.AsSpan(length), out var written, format, System.Globalization.CultureInfo.InvariantCulture);
        length += written;
        return this;
    }

    private void Ensure(int extra)
    {
        // At least doubling keeps resizes rare; the exact need wins when one text is longer than
        // that. With 250 of 256 used, 10 more gives 512, while 400 more gives 650.
        if (length + extra > buffer.Length) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + extra));
    }
}
