/*
 * Decodes a whole OGG Vorbis stream in memory to interleaved float samples, then packs them behind
 * a 44-byte header as little-endian 16-bit PCM.
 */
using System.Buffers.Binary;

namespace Keyfall.Tools;

/// <summary>Writes 16-bit PCM WAV, the form an imported OGG is kept in so the game's player opens it.</summary>
public static class WavWriter
{
    public static byte[] FromOgg(byte[] ogg)
    {
        using var reader = new NVorbis.VorbisReader(new MemoryStream(ogg, writable: false), closeOnDispose: true);
        // Reserves room for 200 seconds of samples to limit regrowth; longer audio still fits
        // because the list grows.
        var samples = new List<float>(reader.SampleRate * reader.Channels * 200);
        var buffer = new float[4096 * reader.Channels];
        int count;
        while ((count = reader.ReadSamples(buffer, 0, buffer.Length)) > 0) samples.AddRange(buffer.AsSpan(0, count));
        return Pcm16(samples, reader.Channels, reader.SampleRate);
    }

    /// <summary>
    /// Takes samples frame by frame, channels alternating, nominally from -1 to 1; an empty list
    /// gives a header alone.
    /// </summary>
    public static byte[] Pcm16(IReadOnlyList<float> interleaved, int channels, int rate)
    {
        var data = interleaved.Count * 2;
        var bytes = new byte[44 + data];
        "RIFF"u8.CopyTo(bytes);
        // The RIFF size leaves out its own first 8 bytes, hence 44 - 8 = 36 plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 36 + data);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), rate);
        // Bytes per second: 44100 Hz stereo gives 44100 * 2 * 2 = 176400.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), data);
        // Clamping comes before the cast so loud peaks flatten instead of wrapping: 1.2 scales to
        // 39320 and is stored as 32767.
        for (var i = 0; i < interleaved.Count; i++)
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(44 + 2 * i), (short)Math.Clamp(Math.Round(interleaved[i] * 32767), -32768, 32767));
        return bytes;
    }
}
