/*
 * Looks up a song's title and artist in the tags embedded in its bytes. Read picks the parser from
 * the format name, which uses the same words as AudioDecoder, and turns a parser's failure on a
 * broken tag into a pair of nulls. For MP3 the ID3v2 frames at the start are tried first, then the
 * fixed ID3v1 block at the end.
 */
using System.Buffers.Binary;
using System.Text;

namespace Keyfall.Tools;

/// <summary>Title and artist from an MP3's ID3 tags (v2.3/v2.4 text frames, else v1) or an OGG's Vorbis comments.</summary>
public static class AudioTags
{
    public static (string? title, string? author) Read(byte[] bytes, string format)
    {
        try
        {
            // The two ID3 versions are not merged: a v2 tag with only a title leaves the author
            // null, even if v1 names one.
            return format switch
            {
                "mp3" => Id3v2(bytes) is var (t, a) && (t != null || a != null) ? (t, a) : Id3v1(bytes),
                "ogg" => Vorbis(bytes),
                _ => (null, null),
            };
        }
        catch (Exception ex) when (ex is ArgumentException or IndexOutOfRangeException or InvalidDataException or InvalidOperationException)
        {
            // A broken tag is no reason to refuse the music: the file name stands in.
            return (null, null);
        }
    }

    private static (string?, string?) Vorbis(byte[] bytes)
    {
        using var reader = new NVorbis.VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
        return (reader.Tags.Title, reader.Tags.Artist);
    }

    private static (string?, string?) Id3v2(byte[] b)
    {
        if (b.Length < 10 || b[0] != 'I' || b[1] != 'D' || b[2] != '3') return (null, null);
        var version = b[3];
        // The tag's size leaves out its own ten-byte header, and the cap keeps the walk inside the
        // array.
        var end = Math.Min(b.Length, 10 + Synchsafe(b.AsSpan(6, 4)));
        string? title = null, author = null;
        for (var pos = 10; pos + 10 <= end;)
        {
            var id = Encoding.ASCII.GetString(b, pos, 4);
            // A zero byte where a frame name should start means the padding has begun.
            if (id[0] == '\0') break;
            // Version 2.4 stores frame sizes in seven-bit bytes, 2.3 as a plain integer: 00 00 01
            // 00 is 128 in the first and 256 in the second.
            var size = version >= 4 ? Synchsafe(b.AsSpan(pos + 4, 4)) : BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(pos + 4, 4));
            if (size <= 0 || pos + 10 + size > end) break;
            var body = b.AsSpan(pos + 10, size);
            if (id == "TIT2") title = Text(body);
            else if (id == "TPE1") author = Text(body);
            pos += 10 + size;
        }
        return (title, author);
    }

    /// <summary>
    /// Each byte gives its low seven bits, so 00 00 02 01 is 2 * 128 + 1 = 257.
    /// </summary>
    private static int Synchsafe(ReadOnlySpan<byte> s) => (s[0] & 0x7F) << 21 | (s[1] & 0x7F) << 14 | (s[2] & 0x7F) << 7 | (s[3] & 0x7F);

    // A text frame: its encoding byte, then the text (several values are NUL-separated; the first is kept).
    private static string Text(ReadOnlySpan<byte> body)
    {
        if (body.Length < 2) return "";
        var text = body[0] switch
        {
            0 => Encoding.Latin1.GetString(body[1..]),
            1 => Encoding.Unicode.GetString(body[1..]).TrimStart('\uFEFF'),
            2 => Encoding.BigEndianUnicode.GetString(body[1..]),
            _ => Encoding.UTF8.GetString(body[1..]),
        };
        var nul = text.IndexOf('\0', StringComparison.Ordinal);
        return nul < 0 ? text : text[..nul];
    }

    private static (string?, string?) Id3v1(byte[] b)
    {
        // The v1 tag is exactly the last 128 bytes: "TAG", then 30 bytes of title and 30 of
        // artist.
        if (b.Length < 128) return (null, null);
        var tag = b.AsSpan(b.Length - 128);
        if (tag[0] != 'T' || tag[1] != 'A' || tag[2] != 'G') return (null, null);
        // Short values are padded with NULs or spaces; a blank field becomes an empty string, not
        // null.
        static string Field(ReadOnlySpan<byte> s) => Encoding.Latin1.GetString(s).TrimEnd('\0', ' ');
        return (Field(tag.Slice(3, 30)), Field(tag.Slice(33, 30)));
    }
}
