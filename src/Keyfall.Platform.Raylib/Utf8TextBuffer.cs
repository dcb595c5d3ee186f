using System.Text;

namespace Keyfall.Platform.Raylib;

/// <summary>
/// Turns text into the NUL-terminated UTF-8 that raylib draws, in buffers reused from call to call.
/// Text is composed to NFC first (a decomposed letter would draw its marks as separate glyphs); the common
/// case, text already composed, is detected without normalising or allocating.
/// </summary>
internal sealed class Utf8TextBuffer
{
    private char[] composed = new char[256];
    private byte[] bytes = new byte[1024];

    /// <summary>The text as UTF-8 with a terminating NUL (included in the span); valid until the next call.</summary>
    public ReadOnlySpan<byte> Encode(ReadOnlySpan<char> text)
    {
        if (!IsComposed(text)) text = Compose(text);
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (bytes.Length < needed) bytes = new byte[Math.Max(needed, bytes.Length * 2)];
        var n = Encoding.UTF8.GetBytes(text, bytes);
        bytes[n] = 0;
        return bytes.AsSpan(0, n + 1);
    }

    /// <summary>True when the text needs no composition.</summary>
    public static bool IsComposed(ReadOnlySpan<char> text)
    {
        // Every character below the combining marks (U+0300) is its own NFC form, and nothing after it composes with them.
        foreach (var ch in text)
            if (ch >= '\u0300') return IsNormalizedOrInvalid(text);
        return true;
    }

    private static bool IsNormalizedOrInvalid(ReadOnlySpan<char> text)
    {
        try
        {
            return text.IsNormalized(NormalizationForm.FormC);
        }
        catch (ArgumentException)
        {
            // A lone surrogate cannot be normalised; UTF-8 encoding draws it as U+FFFD.
            return true;
        }
    }

    private ReadOnlySpan<char> Compose(ReadOnlySpan<char> text)
    {
        int written;
        while (!text.TryNormalize(composed, out written, NormalizationForm.FormC))
            composed = new char[Math.Max(composed.Length * 2, text.Length * 3)];
        return composed.AsSpan(0, written);
    }
}
